using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.History;
using Kettlepod.Popups;
using Kettlepod.Sound;
using Kettlepod.UI;
using Kettlepod.Utils;

namespace Kettlepod.Scenes;

/// <summary>
/// A title screen: the game's logo on a warm yellow ground, a big play button that appears when the intro ends,
/// and the overlay's sound and grown-ups buttons. Every title-like screen starts a fresh scene history, so the
/// back key leaves the game from here. Its objects sit below "Title/"; <see cref="KP_TitleScene"/> keeps them at
/// the top of its own object instead.
/// </summary>
public class KP_IntroTitle : KP_BaseScene
{
    /// <summary>The ground colour of the title-like screens, (254, 236, 90).</summary>
    public static readonly Color BACKGROUND_COLOUR = Color.FromBytes(254, 236, 90);

    public const string BTN_PLAY = "btn_play";

    protected float _idleCounter;
    protected float _idleMax = 10f;
    protected GameObject? _background;
    protected KP_Button? _playBtn;

    /// <summary>Where this screen's own objects sit below the controller: "Title/" here.</summary>
    protected virtual string ContentRoot => "Title/";

    protected GameObject? FindContent(string path) => GameObject.Find(ContentRoot + path);

    protected override MusicCue? SceneMusic => SoundMix.FrontEnd;

    public float IdleCounter => _idleCounter;

    public override void OnStart()
    {
        _idleCounter = _idleMax;
        KP_SceneHistory.Of(Engine).Reset();
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_SOUND, KP_UIControls.BTN_PARENTS);
        _playBtn = FindContent(BTN_PLAY)?.GetComponent<KP_Button>();
        if (_playBtn != null) _playBtn.label = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/buttons/button", "play");
        else warn("no play button at " + ContentRoot + BTN_PLAY);
        _background = FindContent("background");
        ColourBackground();
    }

    [AnimationEvent]
    protected void ColourBackground()
    {
        var sprite = _background?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = BACKGROUND_COLOUR;
    }

    public override void UpdateReady()
    {
        base.UpdateReady();
        _idleCounter -= Engine.Time.Delta;
        if (_idleCounter > 0) return;
        _idleCounter = _idleMax;
        PlayIdleVO();
    }

    /// <summary>The prompt after ten quiet seconds; the plain title has none.</summary>
    public virtual void PlayIdleVO() { }

    public override void IntroComplete()
    {
        ColourBackground();
        _playBtn?.GameObject.SetActive(true);
        base.IntroComplete();
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        resetIdle();
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case BTN_PLAY: OnPlayPressed(); break;
            case KP_UIControls.BTN_PARENTS: ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
        }
    }

    /// <summary>The play button: the logo and the play icon go, the narrator stops, the profiles open at once.</summary>
    protected virtual void OnPlayPressed()
    {
        FindContent("LogoContainer")?.SetActive(false);
        FindContent("text/title")?.SetActive(false);
        FindContent(BTN_PLAY + "/Sprite")?.SetActive(false);
        StopNarrator();
        LoadScene(KP_Globals.SCENE_PROFILE_SELECTION, null, true);
    }

    protected void StopNarrator()
    {
        if (Engine.TryGetService<KP_SoundManager>(out var sound)) sound!.ClearVOQueue();
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        base.HandleOnPopupEvent(popup, eventType);
        if (eventType == KP_PopupManager.GATING_SUCCESS) LoadScene(KP_Globals.SCENE_PARENTS_AREA, null, true);
    }

    public void resetIdle() => _idleCounter = _idleMax;

    public override void OnDestroyed()
    {
        _background = null;
        _playBtn = null;
        base.OnDestroyed();
    }
}
