using Kettlepod.Base;
using Kettlepod.Sound;

namespace Kettlepod.Games.Common;

/// <summary>
/// The base of a game's how-to-play popup: after its intro it shows its tutorial sections one after another,
/// starting over after the last, until the child closes it. A subclass names the sections and decides when
/// each is done (<see cref="UpdateTutorial"/>); closing clears the narrator's queue.
/// </summary>
public class Help : KP_BasePopup
{
    public const string STATE_TUTORIAL = "state_tutorial";

    /// <summary>The sections' animation names, in order.</summary>
    protected List<string> _tutorialScreens = new();
    protected int _currentTutorial = -1;
    public bool skipIntro;

    public int CurrentTutorial => _currentTutorial;
    public IReadOnlyList<string> TutorialScreens => _tutorialScreens;

    public override void Init()
    {
        base.Init();
        if (skipIntro) base.IntroComplete();
    }

    public override void UpdateReady()
    {
        base.UpdateReady();
        PlayNextTutorial();
    }

    public virtual void PlayNextTutorial()
    {
        // Without sections there is nothing to cycle through; the popup just stays open.
        if (_tutorialScreens.Count == 0) return;
        // The first section shown is the one for what the child is doing now (asked from the game being played).
        if (_currentTutorial < 0) _currentTutorial = Math.Clamp(FirstSection(), 0, _tutorialScreens.Count - 1) - 1;
        _currentTutorial++;
        if (_currentTutorial >= _tutorialScreens.Count) _currentTutorial = 0;
        SetState(STATE_TUTORIAL);
        SwitchTutorialSection();
    }

    /// <summary>The section to begin with: the game scene playing under the popup says which; otherwise the first.</summary>
    private int FirstSection()
    {
        foreach (var root in Engine.Scenes.Active.Roots)
            if (root.GetComponent<Kettlepod.Scenes.KP_GameScene>() is { } game) return game.HelpSection;
        return 0;
    }

    /// <summary>Every frame of a section.</summary>
    public virtual void UpdateTutorial() { }

    /// <summary>Shows section <see cref="_currentTutorial"/>.</summary>
    public virtual void SwitchTutorialSection() { }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_state == STATE_TUTORIAL) UpdateTutorial();
    }

    public override void PlayOutro(string stateName)
    {
        if (Engine.TryGetService<KP_SoundManager>(out var sound)) sound!.ClearVOQueue();
        base.PlayOutro(stateName);
    }

    public override void OnDestroyed()
    {
        _tutorialScreens.Clear();
        base.OnDestroyed();
    }
}
