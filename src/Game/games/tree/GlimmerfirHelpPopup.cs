using Engine.Animation;
using Engine.Graphics;
using Kettlepod.Games.Common;
using Kettlepod.Sound;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The tree game's how-to-play popup: five sections (choosing a tree, tinsel, decorations, the angel, lights),
/// each with its picture, an animated finger and a narrator line. A section's animation repeats until its line
/// has been spoken; the next time the animation ends, the next section begins, and after the lights it starts
/// again with the trees.
/// </summary>
public class GlimmerfirHelpPopup : Help
{
    private static readonly string[] SECTIONS = { "Tutorial0", "Tutorial1", "Tutorial2", "Tutorial3", "Tutorial4" };

    private static readonly string[] BACKGROUNDS =
    {
        "Barkbury_glimmer_fir_assets_help_trees",
        "Barkbury_glimmer_fir_assets_help_tinsel",
        "Barkbury_glimmer_fir_assets_help_baubles",
        "Barkbury_glimmer_fir_assets_help_angel",
        "Barkbury_glimmer_fir_assets_help_lights",
    };

    private static readonly string[] LINES =
    {
        "vo_tinsel_taptree", "vo_tinsel_in_dragtinsel", "vo_tinsel_in_dragdecorations", "vo_tinsel_in_draghand", "vo_tinsel_in_draglights",
    };

    protected Engine.Core.GameObject? _finger;
    protected SpriteRenderer? _background;
    protected SpriteClipPlayer? _fingerAnim;
    protected bool _tutorialComplete;
    protected bool _voComplete;
    protected List<string> _voList = new();
    protected string _soundPath = "Localised/VO/Narrator/Glimmerfir/";

    public bool TutorialComplete => _tutorialComplete;
    public bool VoComplete => _voComplete;

    public override void OnStart()
    {
        base.OnStart();
        Sound()?.ClearVOQueue();
        // The view's animation controller holds this very list, so it is filled in place.
        _animationStates.Clear();
        _animationStates.AddRange(new[] { "Intro", "Outro" });
        _animationStates.AddRange(SECTIONS);
        _tutorialScreens = new List<string>(SECTIONS);
        _voList = new List<string>(LINES);
        _background = GameObject.Find("panel/panel_bg")?.GetComponent<SpriteRenderer>();
        _finger = GameObject.Find("panel/finger");
        _fingerAnim = _finger?.GetComponent<SpriteClipPlayer>();
    }

    private KP_SoundManager? Sound() => Engine.TryGetService<KP_SoundManager>(out var s) ? s : null;

    public override void SwitchTutorialSection()
    {
        int i = _currentTutorial;
        if (_background != null) _background.Frame = BACKGROUNDS[i % BACKGROUNDS.Length];
        PlayTutorialVO();
        _tutorialComplete = false;
        _voComplete = false;
        _animationController?.PlayAnimation(_tutorialScreens[i]);
    }

    public void PlayTutorialVO()
    {
        if (_currentTutorial < 0 || _currentTutorial >= _voList.Count) return;
        // With tap to pick up on, the section's line says tap where it would say drag, as the game's narrator does.
        var line = GlimmerfirGameScene1.ForHands(_voList[_currentTutorial], Settings.KP_ParentsSettings.Of(Engine).TapToPickUp);
        KP_SoundManager.Of(Engine).PlayVoice(_soundPath + line, 1f);
    }

    public override void UpdateTutorial()
    {
        // A line that could not be played counts as spoken: the help then moves on when the animation ends.
        if (Sound()?.VoicePlaying() != true) _voComplete = true;
        else if (!_voComplete) return;
        if (_tutorialComplete) PlayNextTutorial();
    }

    /// <summary>Called by name from the popup's animations.</summary>
    [AnimationEvent]
    public void ExtendedAnimationEvent(string eventType)
    {
        switch (eventType)
        {
            case "AnimationComplete":
                if (_currentTutorial < 0) break;
                if (!_voComplete) _animationController?.PlayAnimation(_tutorialScreens[_currentTutorial]);
                else _tutorialComplete = true;
                break;
            case "FingerLift": _fingerAnim?.Play("FingerLift"); break;
            case "FingerPress": _fingerAnim?.Play("FingerDown"); break;
            case "FingerTap": _fingerAnim?.Play("FingerTap"); break;
            case "OutroComplete": OutroComplete(); break;
        }
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _finger = null;
        _background = null;
        _fingerAnim = null;
        _voList.Clear();
    }
}
