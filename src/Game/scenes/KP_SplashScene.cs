using Kettlepod.Base;
using Kettlepod.Data;
using Kettlepod.Sound;

namespace Kettlepod.Scenes;

/// <summary>
/// The first screen: the maker's emblem, then two slides, each brought on by a tap anywhere. The third tap opens
/// the tree game's intro. There is no timer: the splash waits for the child, but never looks frozen: a moment after
/// each picture a pointing hand taps on it, the narrator says "Tap the screen!" soon after start, and says it
/// again whenever the child has waited a while without touching.
/// </summary>
public class KP_SplashScene : KP_BaseScene
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";
    public const string ANIM_SLIDE_1 = "Slide1";
    public const string ANIM_SLIDE_2 = "Slide2";

    public const string VO_TAP_SCREEN = "Localised/VO/Narrator/title/vo_splash_tapscreen_1";
    public const string HINT = "TapHint", HINT_SHOW = "Show";

    /// <summary>Seconds of waiting on a picture before the hand shows, before the line is first said, and between sayings.</summary>
    public const float HINT_DELAY = 1.2f, FIRST_LINE_DELAY = 1.5f, LINE_REPEAT = 8f;

    private int _slideNum;
    private float _waited;      // seconds since the picture came or the child last touched
    private float _nextLineAt = FIRST_LINE_DELAY;
    private Engine.Core.GameObject? _hint; // the pointing hand, looked up once rather than every waiting frame

    protected override MusicCue? SceneMusic => SoundMix.FrontEnd;

    /// <summary>The slide on show: 0 the emblem, 1 and 2 the slides; 3 once the intro is on its way.</summary>
    public int SlideNum => _slideNum;

    public override void OnStart()
    {
        base.OnStart();
        // The scene base has just made the state list {Intro, Outro}; the view's animation controller holds that
        // list itself, so the slides are added to it rather than set as a new list.
        _animationStates.AddRange(new[] { ANIM_SLIDE_1, ANIM_SLIDE_2 });
        log("Splash");
        // The splash always leads to the intro, whose many pictures would otherwise be read in the few frames of the
        // change to it; the child looks at the splash for seconds, which is time enough to have them ready.
        Engine.Sprites.PrepareScene(INTRO_SCENE);
        _hint = GameObject.FindChild(HINT);
    }

    /// <summary>The scene the third tap opens: the tree game's intro.</summary>
    public static string INTRO_SCENE => KP_Globals.SCENE_GAMES[KP_Globals.GAME_ID_GLIMMERFIR] + "Intro";

    public override void OnFrame()
    {
        base.OnFrame();
        if (Engine.Input.PointerUp && !PointerBelongsToPopup)
        {
            NextSlide();
            _waited = 0;
            _nextLineAt = LINE_REPEAT;
            ShowHint(false);
            return;
        }
        if (_slideNum > 2) return;
        _waited += Engine.Time.Delta;
        if (_waited >= HINT_DELAY && _hint is { ActiveSelf: false }) ShowHint(true);
        if (_waited >= _nextLineAt)
        {
            KP_SoundManager.Of(Engine).PlayVoiceIfNotPlaying(VO_TAP_SCREEN, 1f);
            _nextLineAt = _waited + LINE_REPEAT;
        }
    }

    private void ShowHint(bool show)
    {
        if (_hint is not { } hint) return;
        hint.SetActive(show);
        if (show) hint.GetComponent<Engine.Animation.Animator>()?.Play(HINT_SHOW);
    }

    public void NextSlide()
    {
        int n = _slideNum++;
        switch (n)
        {
            case 0: _animationController?.PlayAnimation(ANIM_SLIDE_1); break;
            case 1: _animationController?.PlayAnimation(ANIM_SLIDE_2); break;
            case 2:
                var config = new KeyValueObject();
                config.SetKeyValue("gameId", KP_Globals.GAME_ID_GLIMMERFIR);
                LoadScene(INTRO_SCENE, config, true);
                break;
        }
    }
}
