using Engine.Core;

namespace Kettlepod.Settings;

/// <summary>
/// What a grown-up sets once for the whole game and the window: full screen, a hidden pointer (for touch screens),
/// calmer motion and tap to pick up. Each choice is stored at once and applied at once; the next start uses the stored choice.
/// The volumes and captions keep their own settings (the sound manager's and the captions').
/// </summary>
public sealed class KP_ParentsSettings
{
    public const string SETTING_FULLSCREEN = "Fullscreen";
    public const string SETTING_HIDE_POINTER = "HidePointer";
    /// <summary>
    /// Calmer motion: no screen-wide flashes, no strong shakes or camera moves, quieter celebrations. Whatever moves
    /// on screen reads <see cref="ReducedMotion"/> and takes its calm form.
    /// </summary>
    public const string SETTING_REDUCED_MOTION = "ReducedMotion";
    /// <summary>
    /// For hands that find holding and dragging hard: a tap picks a thing up, it follows the pointer, and the next tap
    /// puts it down; tinsel is painted from one tap to the next. Dragging works as well. Read live by the tree game.
    /// </summary>
    public const string SETTING_TAP_TO_PICK_UP = "TapToPickUp";

    private readonly GameEngine _engine;

    private KP_ParentsSettings(GameEngine engine) => _engine = engine;

    public static KP_ParentsSettings Of(GameEngine engine) => engine.Service(static engine => new KP_ParentsSettings(engine));

    public bool ReducedMotion
    {
        get => _engine.Settings.GetInt(SETTING_REDUCED_MOTION) != 0;
        set => _engine.Settings.SetInt(SETTING_REDUCED_MOTION, value ? 1 : 0);
    }

    public bool TapToPickUp
    {
        get => _engine.Settings.GetInt(SETTING_TAP_TO_PICK_UP) != 0;
        set => _engine.Settings.SetInt(SETTING_TAP_TO_PICK_UP, value ? 1 : 0);
    }

    public bool HidePointer
    {
        get => _engine.Settings.GetInt(SETTING_HIDE_POINTER) != 0;
        set
        {
            _engine.Settings.SetInt(SETTING_HIDE_POINTER, value ? 1 : 0);
            _engine.Platform.Window.PointerHidden = value;
        }
    }

    public bool Fullscreen
    {
        get => _engine.Platform.Window.IsFullscreen;
        set
        {
            _engine.Settings.SetInt(SETTING_FULLSCREEN, value ? 1 : 0);
            if (_engine.Platform.Window.IsFullscreen != value) _engine.Platform.Window.ToggleFullscreen();
        }
    }

    /// <summary>
    /// At start: a full screen asked for on the command line is stored as the choice; otherwise the stored choice
    /// is applied. The stored pointer choice is applied too.
    /// </summary>
    public void ApplyAtStart(bool? fullscreenFromCommandLine)
    {
        if (fullscreenFromCommandLine is { } asked) Fullscreen = asked;
        else if (_engine.Settings.TryGetInt(SETTING_FULLSCREEN, out var stored)) Fullscreen = stored != 0;
        if (HidePointer) _engine.Platform.Window.PointerHidden = true;
    }
}
