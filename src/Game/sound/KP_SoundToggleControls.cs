using System.Numerics;
using Engine.Core;
using Kettlepod.Base;
using Kettlepod.Controls;

namespace Kettlepod.Sound;

/// <summary>
/// A pair of buttons, "btn_sound_on" and "btn_sound_off" (anywhere in the scene), that flip the child's mute
/// switch. Only the one matching the switch is shown; the other waits off screen, out of touch.
/// </summary>
public class KP_SoundToggleControls : KP_Base
{
    public const string BTN_SOUND_ON = "btn_sound_on";
    public const string BTN_SOUND_OFF = "btn_sound_off";

    /// <summary>How far above its place the hidden button waits.</summary>
    public const float OFF_SCREEN_OFFSET_Y = 1000f;

    protected GameObject? _soundOnObject, _soundOffObject;
    protected KP_Button? _soundOnBtn, _soundOffBtn;
    protected bool _isActive = true;
    protected Vector3 _onScreenPosition, _offScreenPosition;
    protected bool _initDone;
    private KP_SoundManager? _manager;

    public override void OnCreate()
    {
        base.OnCreate();
        Setup();
    }

    // A pair added by code before its buttons exist gets a second chance when it starts.
    public override void OnStart()
    {
        base.OnStart();
        Setup();
    }

    private void Setup()
    {
        if (_initDone) return;
        _soundOnObject = FindInScene(BTN_SOUND_ON);
        _soundOffObject = FindInScene(BTN_SOUND_OFF);
        if (_soundOnObject == null || _soundOffObject == null) return;
        _initDone = true;
        _soundOnBtn = _soundOnObject.GetComponent<KP_Button>();
        _soundOffBtn = _soundOffObject.GetComponent<KP_Button>();
        _onScreenPosition = _soundOnObject.Transform.Position;
        _offScreenPosition = _onScreenPosition + new Vector3(0, OFF_SCREEN_OFFSET_Y, 0);
        if (_soundOnBtn != null) _soundOnBtn.OnRelease += ToggleSound;
        if (_soundOffBtn != null) _soundOffBtn.OnRelease += ToggleSound;
        // Following the switch keeps the pair right when something else (the pause popup) flips it.
        _manager = KP_SoundManager.Of(Engine);
        _manager.OnMuted += OnMutedChanged;
        UpdateButtons();
    }

    private GameObject? FindInScene(string name)
    {
        foreach (var root in Engine.Scenes.Active.Roots.Concat(Engine.Scenes.Persistent))
        {
            if (root.IsDestroyed) continue;
            if (root.Name == name) return root;
            var found = root.FindInDescendants(name);
            if (found != null) return found;
        }
        return null;
    }

    private void OnMutedChanged(bool _) => UpdateButtons();

    public void ToggleSound(KP_Button btn, string eventType)
    {
        if (eventType != KP_Button.MOUSE_UP) return;
        var manager = KP_SoundManager.Of(Engine);
        // Setting the switch raises OnMuted, which redraws the pair.
        manager.muted = !manager.muted;
    }

    public void UpdateButtons()
    {
        if (!_isActive || _soundOnObject == null || _soundOffObject == null) return;
        bool isMuted = KP_SoundManager.Of(Engine).muted;
        Show(_soundOnObject, !isMuted);
        Show(_soundOffObject, isMuted);
        Engine.Log.Info("[KP_SoundToggleControls] UpdateButtons() muted: " + (isMuted ? "True" : "False"));
    }

    private void Show(GameObject button, bool shown)
    {
        button.SetActive(shown);
        button.Layer = shown ? KP_Globals.DEFAULT_LAYER : KP_Globals.IGNORE_RAYCAST_LAYER;
        button.Transform.Position = shown ? _onScreenPosition : _offScreenPosition;
    }

    public bool isActive
    {
        get => _isActive;
        set
        {
            _isActive = value;
            if (value) { UpdateButtons(); return; }
            foreach (var b in new[] { _soundOnObject, _soundOffObject })
            {
                if (b == null) continue;
                b.SetActive(false);
                b.Layer = KP_Globals.IGNORE_RAYCAST_LAYER;
            }
        }
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_soundOnBtn != null) _soundOnBtn.OnRelease -= ToggleSound;
        if (_soundOffBtn != null) _soundOffBtn.OnRelease -= ToggleSound;
        if (_manager != null) _manager.OnMuted -= OnMutedChanged;
        _manager = null;
        _soundOnBtn = _soundOffBtn = null;
        _soundOnObject = _soundOffObject = null;
    }
}
