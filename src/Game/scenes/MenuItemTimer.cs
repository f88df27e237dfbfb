using Engine.Animation;
using Engine.Core;
using Kettlepod.Games.Common.UI;
using Kettlepod.Settings;

namespace Kettlepod.Games.MainMenu;

/// <summary>
/// Makes groups of menu objects wiggle in turn, so small children see what can be tapped: each turn one group
/// plays <see cref="animToPlay"/> while the group before it goes back to "Idle"; after the last group the
/// sequence starts again from the first. A first and a second duration let the first round go faster.
/// </summary>
public class MenuItemTimer : KP_Timer
{
    public string animToPlay = "Wiggle";
    public float timerDurationSecs = 2;

    private float _firstDuration = -1, _secondDuration = -1;
    private readonly List<List<GameObject>> _itemGroups = new();
    private List<GameObject>? _currentGroup;
    private int _currentAnimatingMenuItemsIndex = -1;
    private float _currentDuration = -1;

    public int currentAnimatingMenuItemsIndex => _currentAnimatingMenuItemsIndex;
    public float CurrentDuration => _currentDuration;
    public IReadOnlyList<IReadOnlyList<GameObject>> ItemGroups => _itemGroups;

    public override void OnStart()
    {
        base.OnStart();
        OnClockFinished += OnTurnOver;
    }

    public void AddItemGroup(List<GameObject> group) => _itemGroups.Add(group);

    public void StartTimer()
    {
        if (_currentDuration < 0) _currentDuration = timerDurationSecs;
        StartTimer(_currentDuration);
    }

    public void StartTimerWith(float first, float second)
    {
        _firstDuration = first;
        _secondDuration = second;
        _currentDuration = first < 0 ? timerDurationSecs : first;
        StartTimer(_currentDuration);
    }

    /// <summary>Makes group <paramref name="n"/> the wiggling one; past the last group the sequence wraps to the first.</summary>
    public void AnimateMenuItems(int n)
    {
        if (_itemGroups.Count == 0) return;
        _currentAnimatingMenuItemsIndex = n;
        if (n >= _itemGroups.Count || n < 0)
        {
            _currentAnimatingMenuItemsIndex = 0;
            if (_secondDuration > 0) _currentDuration = _secondDuration;
        }
        if (_currentGroup != null)
            foreach (var o in _currentGroup) Play(o, "Idle");
        _currentGroup = _itemGroups[_currentAnimatingMenuItemsIndex];
        foreach (var o in _currentGroup) Play(o, animToPlay);
    }

    /// <summary>Plays the state, or its calm twin when calmer motion is on.</summary>
    private void Play(GameObject o, string state)
    {
        if (!o.IsDestroyed && o.GetComponent<Animator>() is { } item) item.Play(KP_CalmMotion.Of(Engine).StateFor(item, state));
    }

    private void OnTurnOver(KP_Timer timer, string state)
    {
        AnimateMenuItems(_currentAnimatingMenuItemsIndex + 1);
        StartTimer(_currentDuration);
    }

    public override void OnDestroyed()
    {
        OnClockFinished -= OnTurnOver;
        foreach (var g in _itemGroups) g.Clear();
        _itemGroups.Clear();
        _currentGroup = null;
        base.OnDestroyed();
    }
}
