/*
 * Drives the pause menu, the quit and delete-profile confirmations and the camera popup on top of
 * KP_BasePopup. Init runs the base set-up, then looks up layout objects by path and fills in copy
 * and pictures. Button events reach OnBtnHandler, which passes them to the base first and then
 * acts on the release alone, picking the action by the name of the button's object. A choice goes
 * out through OptionChosen and is followed by the "Outro", except for the music toggle, which
 * leaves the pause menu open. Both confirmations hand this step to OkCancel, so they report the
 * same option strings.
 */
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Sound;
using Kettlepod.UI;
using Kettlepod.User;
using Kettlepod.Utils;

namespace Kettlepod.Popups;

/// <summary>The pause menu of a game: music on/off (stays open), grown-ups, how to play, menu, continue.</summary>
public sealed class KP_GamePausedPopup : KP_BasePopup
{
    /// <summary>
    /// Passed to OptionChosen. This is the one option of the pause menu that arrives without the
    /// popup leaving, so a listener must not take it as the end of the pause.
    /// </summary>
    public const string OPTION_MUSIC = "optionMusic";
    public const string OPTION_PARENTS_AREA = "optionParentsArea";
    public const string OPTION_HOW_TO_PLAY = "optionHowToPlay";
    public const string OPTION_MENU = "optionMenu";

    private SpriteRenderer? _musicBtnSprite;
    private KP_Button? _musicBtn, _grownUpsBtn, _helpBtn, _menuBtn, _continueBtn;

    public override void Init()
    {
        base.Init();
        _musicBtnSprite = GameObject.Find("panel/music_btn/Sprite")?.GetComponent<SpriteRenderer>();
        // Needs the sprite found just above, so that the button shows the current mute state as
        // the menu opens.
        UpdateMusicButton();
        _musicBtn = Button("panel/music_btn", "music");
        _grownUpsBtn = Button("panel/parentsarea_btn", "grownups");
        _helpBtn = Button("panel/howtoplay_btn", "help");
        _menuBtn = Button("panel/menu_btn", "menu");
        _continueBtn = Button("panel/continue_btn", "continue");
    }

    /// <summary>
    /// Finds a button and labels it with the config/buttons/button entry for labelId. A layout
    /// without that button gives null and no label is set.
    /// </summary>
    private KP_Button? Button(string path, string labelId)
    {
        var b = GameObject.Find(path)?.GetComponent<KP_Button>();
        if (b != null) b.label = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/buttons/button", labelId);
        return b;
    }

    /// <summary>
    /// Reads the mute flag back from the sound manager and keeps no copy here: muted true shows
    /// "main_ui_btn_music_off".
    /// </summary>
    public void UpdateMusicButton()
    {
        bool muted = KP_SoundManager.Of(Engine).muted;
        log("UpdateMusicButton KP_SoundManager.instance.muted: " + (muted ? "True" : "False"));
        if (_musicBtnSprite != null) _musicBtnSprite.Frame = muted ? "main_ui_btn_music_off" : "main_ui_btn_music_on";
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case "music_btn":
                var sound = KP_SoundManager.Of(Engine);
                // The flag must flip before the redraw, which reads it: from false it becomes true
                // and the "off" frame appears.
                sound.muted = !sound.muted;
                UpdateMusicButton();
                OptionChosen(OPTION_MUSIC);
                // Sound buttons outside this popup show the same flag, so they are refreshed too
                // when a KP_UIControls service exists.
                if (Engine.TryGetService<KP_UIControls>(out var controls)) controls!.UpdateSoundButtons();
                break;
            // The names matched here must equal the object names in the layout. The choice is
            // reported before the outro starts.
            case "parentsarea_btn": LogButtonEvent("parents"); OptionChosen(OPTION_PARENTS_AREA); PlayOutro("Outro"); break;
            case "howtoplay_btn": LogButtonEvent("howtoplay"); OptionChosen(OPTION_HOW_TO_PLAY); PlayOutro("Outro"); break;
            case "menu_btn": LogButtonEvent("menu"); OptionChosen(OPTION_MENU); PlayOutro("Outro"); break;
            case "continue_btn": OptionChosen(OPTION_CLOSE); PlayOutro("Outro"); break;
        }
    }

    public override void OnDestroyed()
    {
        _musicBtn = _grownUpsBtn = _helpBtn = _menuBtn = _continueBtn = null;
        _musicBtnSprite = null;
        base.OnDestroyed();
    }
}

/// <summary>"Are you sure?" with a tick and a cross.</summary>
public sealed class KP_GameQuitPopup : KP_BasePopup
{
    public const string OPTION_CANCEL = OkCancel.OPTION_CANCEL;
    public const string OPTION_OK = OkCancel.OPTION_OK;

    public override void Init()
    {
        base.Init();
        SetText("Are you sure?", "");
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        OkCancel.Handle(this, btn, eventType);
    }
}

/// <summary>Shows the current player's picture and name and asks to confirm deleting them.</summary>
public sealed class KP_ConfirmProfileDeletePopup : KP_BasePopup
{
    public const string OPTION_CANCEL = OkCancel.OPTION_CANCEL;
    public const string OPTION_OK = OkCancel.OPTION_OK;

    private SpriteRenderer? _customPic;
    private SpriteRenderer? _profilePic;
    private KP_TextField? _profileNameText;

    public override void Init()
    {
        base.Init();
        _customPic = GameObject.Find("panel/profile/custom_pic")?.GetComponent<SpriteRenderer>();
        _profilePic = GameObject.Find("panel/profile/pic")?.GetComponent<SpriteRenderer>();
        _profileNameText = GameObject.Find("panel/profile/name")?.GetComponent<KP_TextField>();
        var profile = KP_UserProfileManager.Of(Engine).CurrentProfile;
        // Without a current profile the picture and name stay as laid out, while the tick and
        // cross still work.
        if (profile == null) return;
        log("init delete: " + profile.avatarId);
        if (profile.avatarId == "custom")
        {
            // There is no camera in this build, so a photo never exists; the picture stays as laid out.
            _profilePic?.GameObject.SetActive(false);
            // Swaps which of the two picture objects is visible, leaving the frame of custom_pic
            // alone.
            _customPic?.GameObject.SetActive(true);
        }
        else if (profile.avatarId != "")
        {
            error("Attempting to set avatar to " + profile.avatarId);
            // The avatar id is itself the sprite frame name, so the two must match. An empty id
            // skips both branches, yet the name below is still filled in.
            if (_profilePic != null) _profilePic.Frame = profile.avatarId;
            _customPic?.GameObject.SetActive(false);
        }
        if (_profileNameText != null)
        {
            _profileNameText.defaultText = profile.name;
            _profileNameText.text = profile.name;
        }
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        // This class only reports the answer; removing the profile is left to whoever receives
        // OPTION_OK.
        OkCancel.Handle(this, btn, eventType);
    }

    public override void OnDestroyed()
    {
        _customPic = null;
        _profilePic = null;
        _profileNameText = null;
        base.OnDestroyed();
    }
}

/// <summary>The tick and cross of the confirmation popups: each reports its choice and then leaves.</summary>
internal static class OkCancel
{
    public const string OPTION_CANCEL = "optionCancel";
    public const string OPTION_OK = "optionOk";

    public static void Handle(KP_BasePopup popup, KP_Button btn, string eventType)
    {
        if (eventType != KP_Button.MOUSE_UP) return;
        // Releasing "ok_btn" gives OPTION_OK, which is reported before the outro. Any other name
        // gives null and returns, so further buttons do not close the popup from here.
        string? option = btn.GameObject.Name switch { "cancel_btn" => OPTION_CANCEL, "ok_btn" => OPTION_OK, _ => null };
        if (option == null) return;
        popup.OptionChosen(option);
        popup.PlayOutro("Outro");
    }
}

/// <summary>The camera popup of the framework; this build has no camera and never shows it.</summary>
public sealed class KP_CameraPopup : KP_BasePopup
{
    public const string PHOTO_SAVED = "photoSaved";
}
