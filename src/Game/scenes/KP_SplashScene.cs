using Kettlepod.Base;
using Kettlepod.Data;
using Kettlepod.Sound;

namespace Kettlepod.Scenes;

/// <summary>
/// The first screen: the maker's emblem, then two slides, each brought on by a tap anywhere. The third tap opens
/// the tree game's intro. There is no timer: the splash waits for the child.
/// </summary>
public class KP_SplashScene : KP_BaseScene
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";
    public const string ANIM_SLIDE_1 = "Slide1";
    public const string ANIM_SLIDE_2 = "Slide2";

    private int _slideNum;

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
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (Engine.Input.PointerUp && !PointerBelongsToPopup) NextSlide();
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
                LoadScene(KP_Globals.SCENE_GAMES[KP_Globals.GAME_ID_GLIMMERFIR] + "Intro", config, true);
                break;
        }
    }
}
