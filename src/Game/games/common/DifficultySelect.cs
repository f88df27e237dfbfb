using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Scenes;

namespace Kettlepod.Games.Common;

/// <summary>
/// A panel of level buttons "level1_btn" … "level10_btn" that a game scene hosts so the child picks a level. With
/// locked levels only those reached so far can be pressed; the others show a lock, and a level reached just now
/// shows its padlock springing open. The host calls <see cref="LockButtons"/> right after making the view.
/// </summary>
public class DifficultySelect : KP_BaseView, IKP_LevelLockView
{
    public const string LEVEL_1_BTN = "level1_btn";
    public const string LEVEL_2_BTN = "level2_btn";
    public const string LEVEL_3_BTN = "level3_btn";
    public const string LEVEL_4_BTN = "level4_btn";
    public const string LEVEL_5_BTN = "level5_btn";
    public const string LEVEL_6_BTN = "level6_btn";
    public const string LEVEL_7_BTN = "level7_btn";
    public const string LEVEL_8_BTN = "level8_btn";
    public const string LEVEL_9_BTN = "level9_btn";
    public const string LEVEL_10_BTN = "level10_btn";
    public const int MAX_LEVELS = 10;

    protected int _currentSkillLevel;
    protected bool _unlockingRequired;
    protected DifficultySelectPadlock? _padlock;

    public override void OnStart()
    {
        _animationStates = new List<string> { "Intro", "Outro" };
        base.OnStart();
        SetupLocks();
    }

    public void LockButtons(int currentSkillLevel, bool unlockingRequired)
    {
        log("LockButtons() currentSkillLevel: " + currentSkillLevel + ", unlockingRequired: " + unlockingRequired);
        _currentSkillLevel = currentSkillLevel;
        _unlockingRequired = unlockingRequired;
    }

    public override void IntroComplete()
    {
        base.IntroComplete();
        ApplyLocks();
    }

    public override void ButtonsEnabled(bool val)
    {
        base.ButtonsEnabled(val);
        // Enabling must not open the levels still locked.
        if (val) ApplyLocks();
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        if (LevelOf(btn.GameObject.Name) > 0) PlayOutro("Outro");
        else warn("Unexpected button name: " + btn.GameObject.Name);
    }

    /// <summary>1 … 10 for a level button's name, 0 for any other.</summary>
    public static int LevelOf(string name)
    {
        for (int n = 1; n <= MAX_LEVELS; n++)
            if (name == "level" + n + "_btn") return n;
        return 0;
    }

    /// <summary>
    /// The level buttons in the order of the view's button list: level 1 first, then level 2 after it, and so on,
    /// so a level button standing before its predecessor in the list is passed over.
    /// </summary>
    protected IEnumerable<(int Level, KP_Button Button)> LevelButtons()
    {
        int next = 1;
        foreach (var b in _buttons)
        {
            if (next > MAX_LEVELS) yield break;
            if (b.IsDestroyed || b.GameObject.Name != "level" + next + "_btn") continue;
            yield return (next, b);
            next++;
        }
    }

    private bool IsUnlocking(int level) => _unlockingRequired && level == _currentSkillLevel + 1;

    protected void SetupLocks()
    {
        foreach (var (n, b) in LevelButtons())
        {
            var lockObject = b.GameObject.FindChild("lock");
            if (lockObject == null) continue;
            if (n <= _currentSkillLevel + 1 && !IsUnlocking(n)) lockObject.SetActive(false);
        }
    }

    protected void ApplyLocks()
    {
        foreach (var (n, b) in LevelButtons())
        {
            var lockObject = b.GameObject.FindChild("lock");
            if (lockObject == null) continue;
            if (n > _currentSkillLevel + 1)
            {
                b.isActive = false;
                continue;
            }
            b.isActive = true;
            if (!IsUnlocking(n))
            {
                lockObject.SetActive(false);
                continue;
            }
            if (_padlock != null) continue;
            _padlock = lockObject.GetComponent<DifficultySelectPadlock>();
            if (_padlock == null) continue;
            _padlock.OnStateChanged += OnPadlockStateChanged;
            // A padlock that finished its intro before the view listened would otherwise never open.
            if (_padlock.IsStarted && _padlock.State() is STATE_INTRO_COMPLETE or STATE_READY) _padlock.Unlock();
        }
    }

    protected void OnPadlockStateChanged(KP_BaseView view, string state)
    {
        if (_padlock == null) return;
        if (state == STATE_INTRO_COMPLETE) _padlock.Unlock();
        else if (state == STATE_OUTRO_COMPLETE)
        {
            _padlock.OnStateChanged -= OnPadlockStateChanged;
            _padlock.GameObject.SetActive(false);
        }
    }

    public override void OnDestroyed()
    {
        if (_padlock != null) _padlock.OnStateChanged -= OnPadlockStateChanged;
        _padlock = null;
        base.OnDestroyed();
    }
}
