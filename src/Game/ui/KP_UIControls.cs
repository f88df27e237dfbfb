using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Physics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.History;
using Kettlepod.Popups;
using Kettlepod.Sound;

namespace Kettlepod.UI;

/// <summary>
/// The overlay buttons over every screen — back, pause, grown-ups, sound, menu — on one object that lives across
/// scenes. Each scene hides them all when it starts, attaches itself and shows the ones it wants. The controls
/// handle back and sound themselves and pass every event on to the scene; they also answer the back key and the
/// window's close button.
/// </summary>
public sealed class KP_UIControls : KP_BaseView
{
    public const string BTN_SOUND = "KP_SoundToggleControls";
    public const string BTN_PARENTS = "ui_parents_area_btn";
    public const string BTN_PAUSE = "ui_pause_btn";
    public const string BTN_BACK = "ui_back_btn";
    public const string BTN_MENU = "ui_menu_btn";
    public const string BTN_SOUND_TOGGLE = "ui_btn_sound_toggle";
    public const string resourceName = "Prefabs/KP_UIControls_Prefab";

    /// <summary>A button also counts as touched this close to its centre, in world units.</summary>
    public const float TOUCH_ALLOWANCE = 25f;

    private GameObject? _parentsAreaBtnObject, _pauseBtnObject, _backBtnObject, _menuBtnObject, _soundToggleBtnObject;
    public event Action<KP_Button, string>? OnUIControl;
    private KP_BaseScene? _currentScene;
    private bool _initDone;
    private bool _btnsEnabled;
    private bool _mouseDown;

    /// <summary>The gate the controls opened before quitting, and the manager that shows it.</summary>
    private KP_PopupManager? _quitGate;

    /// <summary>The engine's controls, made from their layout on first use.</summary>
    public static KP_UIControls Of(GameEngine engine) => engine.Service(static engine =>
        engine.Instantiate(resourceName).GetComponent<KP_UIControls>()
        ?? throw new InvalidOperationException(resourceName + " has no KP_UIControls"));

    public KP_BaseScene? currentScene
    {
        get => _currentScene;
        set => _currentScene = value;
    }

    public bool ButtonsAreEnabled => _btnsEnabled;

    public override void OnCreate()
    {
        base.OnCreate();
        Engine.Scenes.DontDestroyOnLoad(GameObject);
        if (!_initDone)
        {
            _parentsAreaBtnObject = GameObject.FindChild(BTN_PARENTS);
            _pauseBtnObject = GameObject.FindChild(BTN_PAUSE);
            _backBtnObject = GameObject.FindChild(BTN_BACK);
            _menuBtnObject = GameObject.FindChild(BTN_MENU);
            _soundToggleBtnObject = GameObject.FindChild(BTN_SOUND_TOGGLE);
            UpdateSoundButtons();
        }
        _initDone = true;
        Engine.CloseGuard = OnWindowCloseRequested;
        KP_SoundManager.Of(Engine).OnMuted += OnMutedChanged;
    }

    public override void IntroComplete()
    {
        UpdateSoundButtons();
        base.IntroComplete();
    }

    // ------------------------------------------------------------------ showing

    public void ShowButtons(params string[] buttonsList)
    {
        HideButtons();
        foreach (var name in buttonsList)
        {
            switch (name)
            {
                case BTN_SOUND: _soundToggleBtnObject?.SetActive(true); break;
                case BTN_PARENTS: _parentsAreaBtnObject?.SetActive(true); break;
                case BTN_PAUSE: _pauseBtnObject?.SetActive(true); break;
                case BTN_BACK: _backBtnObject?.SetActive(true); break;
                case BTN_MENU: break; // accepted, but the menu button is never shown
            }
        }
        CollidersEnabled(true);
    }

    public void HideButtons()
    {
        foreach (var o in GetAllButtons()) o?.SetActive(false);
    }

    public void CollidersEnabled(bool val)
    {
        foreach (var o in new[] { _parentsAreaBtnObject, _pauseBtnObject, _backBtnObject, _soundToggleBtnObject })
            if (o?.GetComponent<Collider>() is { } c) c.Enabled = val;
        if (_menuBtnObject?.GetComponent<Collider>() is { } menu) menu.Enabled = false;
    }

    public GameObject? GetButton(string name) => name switch
    {
        BTN_SOUND => _soundToggleBtnObject,
        BTN_PARENTS => _parentsAreaBtnObject,
        BTN_PAUSE => _pauseBtnObject,
        BTN_BACK => _backBtnObject,
        BTN_MENU => _menuBtnObject,
        _ => null,
    };

    public GameObject?[] GetAllButtons() => new[] { _parentsAreaBtnObject, _pauseBtnObject, _backBtnObject, _menuBtnObject, _soundToggleBtnObject };

    public override void ButtonsEnabled(bool val)
    {
        _btnsEnabled = val;
        base.ButtonsEnabled(val);
    }

    // ------------------------------------------------------------------ sound

    public void UpdateSoundButtons()
    {
        bool muted = KP_SoundManager.Of(Engine).muted;
        var sprite = _soundToggleBtnObject?.FindChild("Sprite")?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Frame = muted ? "small_button_soundoff" : "small_button_sound";
        Engine.Log.Info("[KP_SoundToggleControls] UpdateButtons() muted: " + (muted ? "True" : "False"));
    }

    private void OnMutedChanged(bool muted) => UpdateSoundButtons();

    public void ToggleSound(KP_Button btn, string eventType)
    {
        var sound = KP_SoundManager.Of(Engine);
        sound.muted = !sound.muted;
        UpdateSoundButtons();
    }

    // ------------------------------------------------------------------ buttons and keys

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        if (eventType == KP_Button.MOUSE_UP)
        {
            var name = btn.GameObject.Name;
            if (name == BTN_BACK && _currentScene != null && PreviousScene() is { } previous)
            {
                ButtonsEnabled(false);
                KP_SceneHistory.Of(Engine).GetPreviousItem(true);
                _currentScene.PlayOutroAndLoad(previous, "Outro", null);
            }
            else if (name == BTN_SOUND_TOGGLE) ToggleSound(btn, eventType);
        }
        OnUIControl?.Invoke(btn, eventType);
    }

    /// <summary>Whether the pointer is within reach of a shown overlay button; optionally presses it for the caller.</summary>
    public bool IsTouchingUIButton(bool forceScriptedInteraction)
    {
        if (!_btnsEnabled) return false;
        // Asked at every touch of the play: the buttons are looked at one by one, with no array made for them.
        return IsTouching(_parentsAreaBtnObject, forceScriptedInteraction) || IsTouching(_pauseBtnObject, forceScriptedInteraction)
            || IsTouching(_backBtnObject, forceScriptedInteraction) || IsTouching(_menuBtnObject, forceScriptedInteraction)
            || IsTouching(_soundToggleBtnObject, forceScriptedInteraction);
    }

    private bool IsTouching(GameObject? o, bool forceScriptedInteraction)
    {
        if (o == null || !o.ActiveInHierarchy) return false;
        var pos = o.Transform.Position;
        if (System.Numerics.Vector2.Distance(new(pos.X, pos.Y), Engine.Input.PointerWorld) >= TOUCH_ALLOWANCE) return false;
        if (forceScriptedInteraction && o.GetComponent<KP_Button>() is { } b)
        {
            if (Engine.Input.PointerDown) b.SetMouseDown();
            else if (Engine.Input.PointerUp) b.SetMouseUp();
        }
        warn("Is touching btn " + o.Name);
        return true;
    }

    /// <summary>Replaces the view's state dispatch: the controls watch the pointer and the back key instead.</summary>
    public override void OnFrame()
    {
        var input = Engine.Input;
        if (input.PointerDown) { _mouseDown = true; return; }
        if (input.PointerUp) _mouseDown = false;
        else if (_mouseDown) return;
        if (!input.BackPressed) return;
        var globals = KP_GlobalState.Of(Engine);
        warn("ESCAPE RELEASED!! KP_Globals.PLATFORM_ID: " + globals.PLATFORM_ID + " " + Environment.OSVersion.Platform);
        if (globals.PLATFORM_ID != KP_Globals.PLATFORM_ID_ANDROID_AMAZON) HandleBackButton();
    }

    /// <summary>The back key: close a popup, leave from the title (after the gate), pause a game, or go back a screen.</summary>
    public void HandleBackButton()
    {
        if (KP_GlobalState.Of(Engine).PLATFORM_ID == KP_Globals.PLATFORM_ID_IOS) return;
        if (_quitGate?.CurrentPopupScript is { } gate)
        {
            warn("*** Close popup ***");
            gate.Close();
            return;
        }
        if (_currentScene != null && _currentScene.CurrentPopup != null)
        {
            warn("*** Close popup ***");
            _currentScene.CurrentPopup.Close();
            return;
        }
        if (Engine.Scenes.Active.Name == KP_Globals.SCENE_TITLE)
        {
            warn("*** Quit the application ***");
            AskBeforeQuitting();
            return;
        }
        if (!_btnsEnabled) return;
        if (_pauseBtnObject?.ActiveSelf == true)
        {
            warn("*** Show pause popup ***");
            if (_currentScene != null && _currentScene.State() != STATE_PAUSED) _currentScene.ShowPausePopup();
            return;
        }
        if (_backBtnObject?.ActiveSelf == true)
        {
            warn("*** Load previous scene ***");
            if (_currentScene != null && PreviousScene() is { } previous)
            {
                KP_SceneHistory.Of(Engine).GetPreviousItem(true);
                _currentScene.LoadScene(previous, null, true);
            }
        }
    }

    /// <summary>
    /// The screen before this one, when there is one this build can load. With nothing to go back to (a first
    /// screen) going back does nothing at all, rather than playing an outro that leads nowhere.
    /// </summary>
    private string? PreviousScene()
    {
        var previous = KP_SceneHistory.Of(Engine).GetPreviousItem(false);
        return previous.Length > 0 && Engine.Scenes.Exists(previous) ? previous : null;
    }

    // ------------------------------------------------------------------ leaving the game

    /// <summary>
    /// The window's close button, and the back key on the title: a grown-up answers the gate first, so a child
    /// cannot close the game by accident. Without a scene to pause (start-up) the game closes at once.
    /// </summary>
    private bool OnWindowCloseRequested()
    {
        if (_currentScene == null || _currentScene.IsDestroyed) return true;
        AskBeforeQuitting();
        return false;
    }

    private void AskBeforeQuitting()
    {
        var scene = _currentScene;
        if (scene == null || scene.IsDestroyed) { Engine.RequestQuit(); return; }
        if (_quitGate?.PopupIsShowing == true) return;
        if (scene.CurrentPopup != null) scene.CurrentPopup.Close();
        _quitGate ??= new KP_PopupManager(Engine);
        _quitGate.OnPopupEvent -= OnQuitGateEvent;
        _quitGate.OnPopupEvent += OnQuitGateEvent;
        scene.ButtonsEnabled(false);
        scene.Pause(true);
        ButtonsEnabled(false);
        if (!_quitGate.ShowPopup(KP_PopupTypes.GATING_POPUP, null)) Engine.RequestQuit();
    }

    private void OnQuitGateEvent(KP_BasePopup popup, string eventType)
    {
        if (eventType == KP_PopupManager.GATING_SUCCESS) Engine.RequestQuit();
        else if (eventType == KP_BasePopup.POPUP_CLOSED && _currentScene is { IsDestroyed: false } scene)
        {
            ButtonsEnabled(true);
            scene.PopupClosed();
        }
    }

    public override void OnDestroyed()
    {
        _parentsAreaBtnObject = _pauseBtnObject = _backBtnObject = _menuBtnObject = _soundToggleBtnObject = null;
        _currentScene = null;
        OnUIControl = null;
        _quitGate?.OnDestroyed();
        if (Engine.CloseGuard == OnWindowCloseRequested) Engine.CloseGuard = null;
        if (Engine.TryGetService<KP_SoundManager>(out var sound)) sound!.OnMuted -= OnMutedChanged;
        base.OnDestroyed();
    }
}
