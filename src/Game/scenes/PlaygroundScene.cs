using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.UI;

namespace Kettlepod.Scenes;

/// <summary>
/// A place to try the framework's pieces by hand (--scene Playground): the overlay buttons, the pause popup and
/// the gate, and whatever widgets its layout puts on it. Children never reach it.
/// </summary>
public sealed class PlaygroundScene : KP_BaseScene
{
    public override void OnStart()
    {
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_PAUSE, KP_UIControls.BTN_SOUND, KP_UIControls.BTN_PARENTS);
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case KP_UIControls.BTN_PAUSE: ShowPausePopup(); break;
            case KP_UIControls.BTN_PARENTS: ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
        }
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        base.HandleOnPopupEvent(popup, eventType);
        if (eventType == Popups.KP_GamePausedPopup.OPTION_CLOSE) _userPausedGame = false;
    }
}
