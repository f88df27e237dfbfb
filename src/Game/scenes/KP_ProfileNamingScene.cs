using Engine.Input;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Popups;
using Kettlepod.Sound;
using Kettlepod.UI;
using Kettlepod.User;
using Kettlepod.Utils;

namespace Kettlepod.Scenes;

/// <summary>
/// "ProfileNaming": a child who chose a free slot types their name on the big letter keyboard (or on the computer's
/// keyboard: letters, Backspace, Enter), sees it grow in the name box and taps the tick, which stays greyed out
/// and takes no touch while the name is empty. The name goes into the current profile, trimmed; nothing is saved
/// until the picture scene's tick.
/// </summary>
public class KP_ProfileNamingScene : KP_BaseScene
{
    public const int MAX_NAME_LENGTH = 9;
    public const string VO_WHATS_YOUR_NAME = "Localised/VO/Narrator/Profile/vo_profile_whatsyourname_3";
    public const string BTN_OK = "ok_btn";

    /// <summary>How the tick looks while it cannot be pressed.</summary>
    public static readonly global::Engine.Graphics.Color DISABLED_TINT = new(1, 1, 1, 0.35f);

    protected KP_TextField? _titleText;
    protected KP_TextField? _nameText;
    protected ProfileKeyboardInput? _keyboard;
    protected KP_Button? _okBtn;
    /// <summary>The text a valid name must differ from.</summary>
    protected string _promptText = "";
    private bool _confirmed;

    protected override MusicCue? SceneMusic => SoundMix.FrontEnd;

    public KP_Keyboard? Keyboard => _keyboard;
    public KP_Button? OkButton => _okBtn;
    public string DisplayedName => _nameText?.text ?? "";

    public override void OnStart()
    {
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK, KP_UIControls.BTN_SOUND, KP_UIControls.BTN_PARENTS);
        _titleText = GameObject.Find("text/title")?.GetComponent<KP_TextField>();
        _nameText = GameObject.Find("profile_name/text_input")?.GetComponent<KP_TextField>();
        _keyboard = GameObject.Find("Keyboard")?.GetComponent<ProfileKeyboardInput>();
        _okBtn = GameObject.Find(BTN_OK)?.GetComponent<KP_Button>();
        if (_keyboard != null)
        {
            _keyboard.maxLength = MAX_NAME_LENGTH;
            LeaveKeysToKeyboard(_keyboard.GameObject);
        }
        else error("no keyboard at Keyboard");
        if (_okBtn == null) error("no tick at " + BTN_OK);
        ShowTick(false);
        KP_SoundManager.Of(Engine).PlayVoiceQueued(VO_WHATS_YOUR_NAME, 1f);
    }

    public override void Init()
    {
        base.Init();
        if (_titleText != null) _titleText.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/profile_naming/text", "title");
        _promptText = "";
    }

    public override void UpdateReady()
    {
        base.UpdateReady();
        TypeFromComputerKeyboard();
        string typed = _keyboard?.inputString ?? "";
        if (_nameText != null && _nameText.text != typed) _nameText.text = typed;
        ShowTick(IsValid(typed));
    }

    /// <summary>The keys are the keyboard's buttons (it answers them and plays their click), not the scene's.</summary>
    private void LeaveKeysToKeyboard(global::Engine.Core.GameObject keyboard)
    {
        foreach (var b in _buttons.Where(b => IsBelow(b.GameObject, keyboard)).ToList())
        {
            b.OnPress -= OnBtnHandler;
            b.OnRelease -= OnBtnHandler;
            b.OnOver -= OnBtnHandler;
            b.OnOut -= OnBtnHandler;
            b.OnChanged -= OnBtnHandler;
            _buttons.Remove(b);
        }
    }

    private static bool IsBelow(global::Engine.Core.GameObject o, global::Engine.Core.GameObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Letters typed on the computer's keyboard press the matching on-screen key; Backspace presses delete; Enter
    /// presses the tick when the name may be confirmed. Anything else is ignored.
    /// </summary>
    private void TypeFromComputerKeyboard()
    {
        if (_keyboard == null || _popupManager?.PopupIsShowing == true) return;
        var input = Engine.Input;
        foreach (char c in input.TypedText)
            if (c != '<') _keyboard.PressKeyFor(c);
        if (input.KeyPressed(Key.Backspace)) _keyboard.PressDelete();
        if (input.KeyPressed(Key.Enter) && _okBtn != null && _okBtn.isActive && IsValid(_keyboard.inputString))
        {
            _okBtn.SetMouseDown();
            _okBtn.SetMouseUp();
        }
    }

    private bool IsValid(string name) =>
        name.Trim() != _promptText || KP_GlobalState.Of(Engine).TEST_MODE;

    /// <summary>The tick always stands in its place; while the name is empty it is faded and takes no touch.</summary>
    private void ShowTick(bool enabled)
    {
        if (_okBtn == null || _confirmed) return;
        if (_okBtn.isActive != enabled) _okBtn.isActive = enabled;
        if (_okBtn.GetComponent<global::Engine.Graphics.SpriteRenderer>() is { } sprite)
            sprite.Color = enabled ? global::Engine.Graphics.Color.White : DISABLED_TINT;
    }

    /// <summary>The tick is switched on by the name, not by the intro: the view enables it only while the name is valid.</summary>
    public override void ButtonsEnabled(bool val)
    {
        base.ButtonsEnabled(val);
        if (val) ShowTick(IsValid(_keyboard?.inputString ?? ""));
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        log("Pressed: " + btn.GameObject.Name);
        switch (btn.GameObject.Name)
        {
            case KP_UIControls.BTN_PARENTS: ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
            case BTN_OK: ConfirmName(); break;
        }
    }

    private void ConfirmName()
    {
        string name = (_nameText?.text ?? _keyboard?.inputString ?? "").Trim();
        if (_confirmed || !IsValid(name)) return;
        _confirmed = true;
        _keyboard?.HideKeyboard();
        var profile = KP_UserProfileManager.Of(Engine).EnsureCurrentProfile("the naming scene");
        profile.name = name;
        log("currentProfile.name: " + name);
        KP_SoundManager.Of(Engine).ClearVOQueue();
        PlayOutroAndLoad(KP_Globals.SCENE_PROFILE_PICTURE, "Outro", null);
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        int type = _popupManager?.CurrentPopupType ?? -1;
        base.HandleOnPopupEvent(popup, eventType);
        if (eventType == KP_PopupManager.GATING_SUCCESS && type == KP_PopupTypes.GATING_POPUP)
            LoadScene(KP_Globals.SCENE_PARENTS_AREA, null, true);
    }

    public override void StartLoadingNextScene()
    {
        _keyboard?.HideKeyboard();
        base.StartLoadingNextScene();
    }

    public override void OnDestroyed()
    {
        _titleText = _nameText = null;
        _keyboard = null;
        _okBtn = null;
        base.OnDestroyed();
    }
}
