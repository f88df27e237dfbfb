/*
 * Connects the sliders, switches and buttons of one settings screen to the objects that own the
 * settings, and keeps no copy of any value itself. OnStart finds the sliders and the status line
 * and shows the current volumes; Init fills in the texts and draws the switches. After that a
 * slider move goes through OnSlider to the sound manager, and a button release goes through
 * OnBtnHandler, which flips a setting and redraws or runs one of the two folder actions. Widgets
 * are found by object name, so the name constants must match the objects in the layout.
 */
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Scenes;
using Kettlepod.Sound;
using Kettlepod.UI;
using Kettlepod.User;
using Kettlepod.Utils;

namespace Kettlepod.Settings;

/// <summary>
/// "ParentsSettings": what a grown-up sets once — the voice, sound and music volumes, words on screen, full
/// screen, calmer motion, a hidden pointer, tap to pick up — each stored and applied the moment it changes; and two things to do:
/// copy every child's pictures to the pictures folder, and show the game's data folder in the file manager.
/// </summary>
public class KP_ParentsSettingsScene : KP_BaseScene
{
    public const string COPY_PATH = "config/copy/parents_settings/text";
    public const string SLIDER_VOICE = "voice_slider", SLIDER_EFFECTS = "effects_slider", SLIDER_MUSIC = "music_slider";
    public const string SWITCH_CAPTIONS = "captions_switch", SWITCH_FULLSCREEN = "fullscreen_switch";
    public const string SWITCH_REDUCED_MOTION = "reduced_motion_switch", SWITCH_HIDE_POINTER = "hide_pointer_switch";
    public const string SWITCH_TAP_TO_PICK_UP = "tap_to_pick_up_switch";
    public const string BTN_DATA_FOLDER = "data_folder_btn", BTN_EXPORT = "export_btn";

    /// <summary>
    /// Holds only the sliders OnStart found, keyed by object name; empty again after OnDestroyed.
    /// </summary>
    private readonly Dictionary<string, KP_Slider> _sliders = new();
    private KP_TextField? _status;

    /// <summary>The line under the buttons that says what the last action did.</summary>
    public string StatusText => _status?.text ?? "";
    /// <summary>
    /// Null for an unknown name, a slider missing from the layout, or a call before OnStart has
    /// run.
    /// </summary>
    public KP_Slider? Slider(string name) => _sliders.GetValueOrDefault(name);

    /// <summary>
    /// Asked for afresh at each use, because Of builds the manager on first need and replaces one
    /// that was destroyed.
    /// </summary>
    private KP_SoundManager Sound => KP_SoundManager.Of(Engine);
    private KP_ParentsSettings Choices => KP_ParentsSettings.Of(Engine);

    protected override bool KeepsSceneSetAside => true;

    public override void OnStart()
    {
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK);
        KP_GrownUpsPages.ChooseCharacter(this);
        foreach (var name in new[] { SLIDER_VOICE, SLIDER_EFFECTS, SLIDER_MUSIC })
        {
            var slider = KP_GrownUpsPages.Part(this, "sliders/" + name)?.GetComponent<KP_Slider>();
            if (slider == null) { warn("no slider " + name); continue; }
            _sliders[name] = slider;
            // Setting Value moves the knob without raising Changed, so showing a stored volume
            // does not write it back.
            slider.Value = name switch { SLIDER_VOICE => Sound.VolumeVoice, SLIDER_EFFECTS => Sound.VolumeEffects, _ => Sound.VolumeMusic };
            slider.Changed += OnSlider;
            // Stays off until ButtonsEnabled(true) arrives, so a touch before then cannot change a
            // volume.
            slider.Interactable = false;
        }
        _status = KP_GrownUpsPages.Part(this, "status")?.GetComponent<KP_TextField>();
    }

    public override void Init()
    {
        base.Init();
        var title = KP_GrownUpsPages.Part(this, "text/title")?.GetComponent<KP_TextField>();
        if (title != null) title.text = Copy("title");
        SetText("sliders/voice_label", Copy("voice"));
        SetText("sliders/effects_label", Copy("effects"));
        SetText("sliders/music_label", Copy("music"));
        SetText("switches/captions_label", Copy("captions"));
        SetText("switches/fullscreen_label", Copy("fullscreen"));
        SetText("switches/reduced_motion_label", Copy("reduced_motion"));
        SetText("switches/hide_pointer_label", Copy("hide_pointer"));
        SetText("switches/tap_to_pick_up_label", Copy("tap_to_pick_up"));
        Label(BTN_DATA_FOLDER, KP_Utils.GetNodeValueFromConfigXML(Engine, "config/buttons/button", "datafolder"));
        Label(BTN_EXPORT, KP_Utils.GetNodeValueFromConfigXML(Engine, "config/buttons/button", "exportall"));
        ShowSwitches();
    }

    private string Copy(string id) => KP_Utils.GetNodeValueFromConfigXML(Engine, COPY_PATH, id);

    /// <summary>
    /// A missing field is logged and skipped, so the remaining texts are still set.
    /// </summary>
    private void SetText(string path, string text)
    {
        var field = KP_GrownUpsPages.Part(this, path)?.GetComponent<KP_TextField>();
        if (field != null) field.text = text;
        else warn("no text field " + path);
    }

    private void Label(string button, string text)
    {
        var b = KP_GrownUpsPages.Part(this, "actions/" + button)?.GetComponent<KP_Button>();
        if (b != null) b.label = text;
    }

    /// <summary>Each switch shows a green tick when on and a red cross when off, with the word under it.</summary>
    private void ShowSwitches()
    {
        foreach (var name in Switches) ShowSwitch(name, SwitchIsOn(name));
    }

    /// <summary>
    /// A new switch needs its name here to be drawn, an arm in SwitchIsOn to be read, and a case in
    /// OnBtnHandler to be flipped.
    /// </summary>
    private static readonly string[] Switches =
        { SWITCH_CAPTIONS, SWITCH_FULLSCREEN, SWITCH_REDUCED_MOTION, SWITCH_HIDE_POINTER, SWITCH_TAP_TO_PICK_UP };

    private void ShowSwitch(string name, bool on)
    {
        var button = KP_GrownUpsPages.Part(this, "switches/" + name)?.GetComponent<KP_Button>();
        if (button == null) { warn("no switch " + name); return; }
        string frame = on ? "popup_btn_ok" : "popup_btn_cancel";
        // The resting and hover pictures are the same; the pressed one adds a suffix, so a switch
        // that is on uses popup_btn_ok and popup_btn_ok_down.
        button.up = button.hover = frame;
        button.clicked = frame + "_down";
        button.ShowSprite(frame);
        button.label = Copy(on ? "on" : "off");
    }

    /// <summary>
    /// Reads the live setting from its owner; an unknown name counts as off.
    /// </summary>
    public bool SwitchIsOn(string name) => name switch
    {
        SWITCH_CAPTIONS => KP_Captions.Of(Engine).CaptionsOn,
        SWITCH_FULLSCREEN => Choices.Fullscreen,
        SWITCH_REDUCED_MOTION => Choices.ReducedMotion,
        SWITCH_HIDE_POINTER => Choices.HidePointer,
        SWITCH_TAP_TO_PICK_UP => Choices.TapToPickUp,
        _ => false,
    };

    /// <summary>
    /// Runs for each step of a drag. The volume setters store the value and rescale channels
    /// already playing, so the change is heard while the finger still moves.
    /// </summary>
    private void OnSlider(KP_Slider slider, float value)
    {
        var name = slider.GameObject.Name;
        switch (name)
        {
            case SLIDER_VOICE: Sound.VolumeVoice = value; break;
            case SLIDER_EFFECTS: Sound.VolumeEffects = value; break;
            case SLIDER_MUSIC: Sound.VolumeMusic = value; break;
        }
    }

    public override void ButtonsEnabled(bool val)
    {
        base.ButtonsEnabled(val);
        foreach (var s in _sliders.Values) s.Interactable = val;
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        // Acts on release only; other events of the same press would otherwise flip the switch
        // again.
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case SWITCH_CAPTIONS: KP_Captions.Of(Engine).CaptionsOn = !KP_Captions.Of(Engine).CaptionsOn; break;
            case SWITCH_FULLSCREEN: Choices.Fullscreen = !Choices.Fullscreen; break;
            case SWITCH_REDUCED_MOTION: Choices.ReducedMotion = !Choices.ReducedMotion; break;
            case SWITCH_HIDE_POINTER: Choices.HidePointer = !Choices.HidePointer; break;
            case SWITCH_TAP_TO_PICK_UP: Choices.TapToPickUp = !Choices.TapToPickUp; break;
            // The two actions return early because they report through the status line and change
            // no switch.
            case BTN_DATA_FOLDER: OpenDataFolder(); return;
            case BTN_EXPORT: ExportAllPictures(); return;
            default: return;
        }
        LogButtonEvent(btn.GameObject.Name);
        // Redraws from the settings just written, so the ticks show what the owners now hold.
        ShowSwitches();
    }

    /// <summary>The data folder itself in the desktop's file manager, through the same opener as the pages.</summary>
    public void OpenDataFolder()
    {
        var folder = new Uri(Path.GetFullPath(Engine.DataDirectory)).AbsoluteUri;
        bool opened = Engine.Platform.Urls.Open(folder);
        SetStatus(opened ? Engine.DataDirectory : Copy("folder_failed"));
    }

    /// <summary>Every child's pictures copied to the pictures folder; the line under the buttons says where, or what failed.</summary>
    public void ExportAllPictures()
    {
        var result = new KP_PictureExport(Engine).ExportAll();
        // Failure is tested before the count, so a failed export is reported as such even if
        // Written has entries. Relies on Problems holding at least one entry whenever Succeeded is
        // false.
        if (!result.Succeeded) SetStatus(Copy("export_failed") + " " + result.Problems[0]);
        else if (result.Written.Count == 0) SetStatus(Copy("export_none"));
        else SetStatus(Copy("export_done").Replace("{count}", result.Written.Count.ToString()).Replace("{folder}", result.Folder));
    }

    /// <summary>
    /// The text is logged even when the layout has no status field.
    /// </summary>
    private void SetStatus(string text)
    {
        if (_status != null) _status.text = text;
        log(text);
    }

    public override void OnDestroyed()
    {
        // Unsubscribes before the dictionary is cleared, as it is the only list of the sliders
        // listened to.
        foreach (var s in _sliders.Values) s.Changed -= OnSlider;
        _sliders.Clear();
        _status = null;
        base.OnDestroyed();
    }
}
