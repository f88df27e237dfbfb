using Kettlepod.Controls;
using Kettlepod.Popups;
using Kettlepod.Utils;

namespace Kettlepod.Base;

/// <summary>
/// A view a scene opens over itself. It tells its manager when it has started, is open and has closed, and passes
/// on the option the child chose; its copy goes into the children "panel/text/title" and "panel/text/body".
/// </summary>
public class KP_BasePopup : KP_BaseView
{
    public const string POPUP_STARTED = "popupStarted";
    public const string POPUP_OPEN = "popupOpen";
    public const string POPUP_CLOSED = "popupClosed";
    public const string OPTION_CLOSE = "optionClose";

    protected KP_TextField? _titleText;
    protected KP_TextField? _bodyText;
    public KP_PopupVO? vo;

    public event Action<KP_BasePopup, string>? OnPopupStarted, OnPopupOpen, OnPopupClosed, OnOptionChosen;

    /// <summary>
    /// A popup owns every touch from the moment it exists until it is destroyed: the scene below, its colliders
    /// and anything reading the pointer itself, see none of them (its outro included).
    /// </summary>
    public override void OnCreate()
    {
        base.OnCreate();
        Engine.Touch.BeginModal(GameObject);
    }

    /// <summary>
    /// "popupStarted" goes out before the view start plays the intro: a popup without an intro animation is open
    /// within that start, and its scene must still see started before open.
    /// </summary>
    public override void OnStart()
    {
        _animationStates = new List<string> { "Intro", "Outro" };
        OnPopupStarted?.Invoke(this, POPUP_STARTED);
        base.OnStart();
    }

    public override void Init()
    {
        base.Init();
        _titleText = GameObject.Find("panel/text/title")?.GetComponent<KP_TextField>();
        _bodyText = GameObject.Find("panel/text/body")?.GetComponent<KP_TextField>();
        if (vo != null) SetText(vo.title, vo.body);
    }

    public void SetText(string title, string body)
    {
        if (_titleText != null) _titleText.text = title;
        if (_bodyText != null) _bodyText.text = body;
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType == KP_Button.MOUSE_UP && btn.GameObject.Name == "close_btn") Close();
    }

    public void Close()
    {
        OnOptionChosen?.Invoke(this, OPTION_CLOSE);
        PlayOutro("Outro");
    }

    /// <summary>
    /// Passes a choice on to the scene. Popups with results of their own (the gate's "gatingSuccess" and
    /// "gatingFailed") raise them through here too, so the manager needs no knowledge of each popup kind.
    /// </summary>
    public void OptionChosen(string optionName) => OnOptionChosen?.Invoke(this, optionName);

    public void PopupOpen() => OnPopupOpen?.Invoke(this, POPUP_OPEN);

    public void PopupClosed()
    {
        log("PopupClosed");
        OnPopupClosed?.Invoke(this, POPUP_CLOSED);
    }

    public override void IntroComplete()
    {
        PopupOpen();
        base.IntroComplete();
    }

    public override void OutroComplete()
    {
        log("OutroComplete");
        PopupClosed();
        base.OutroComplete();
    }

    public virtual string GetSceneTrackingName() => Engine.Scenes.Active.Name;
    public virtual void LogPopupEvent(string eventName) { }
    public virtual void LogButtonEvent(string btnName) { }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        Engine.Touch.EndModal(GameObject);
        _titleText = null;
        _bodyText = null;
        OnPopupStarted = OnPopupOpen = OnPopupClosed = OnOptionChosen = null;
    }
}
