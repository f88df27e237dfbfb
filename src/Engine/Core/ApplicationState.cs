namespace Engine.Core;

/// <summary>
/// Whether the application is in the user's hands or set aside, as a phone would say "paused" and "resumed": on
/// the desktop the window losing the focus or being minimised pauses it, getting the focus back resumes it.
/// Components subscribe to <see cref="Paused"/>, <see cref="Resumed"/> and <see cref="Quitting"/>; the engine
/// polls the window once per frame (with its systems, after routines), so the events arrive in the update pass.
///
/// <para>A window that never had the focus does not count as set aside: a window opened on a display without a
/// window manager (a test display) or behind another program starts unfocused, and pausing a game the user never
/// looked away from would be wrong. Only a change after the first focus is reported.</para>
/// </summary>
public sealed class ApplicationState : IEngineSystem
{
    private readonly GameEngine _engine;
    private bool _everFocused;
    private bool _quitSaid;

    private ApplicationState(GameEngine engine) => _engine = engine;

    /// <summary>The one per engine; made, and registered to be polled every frame, on first use.</summary>
    public static ApplicationState Of(GameEngine engine) => engine.Service(static engine =>
    {
        var state = new ApplicationState(engine);
        engine.AddSystem(state);
        return state;
    });

    /// <summary>The application is set aside now (between a <see cref="Paused"/> and the next <see cref="Resumed"/>).</summary>
    public bool IsPaused { get; private set; }

    public event Action? Paused;
    public event Action? Resumed;

    /// <summary>Raised once when the application is about to quit, while requests can still be sent.</summary>
    public event Action? Quitting;

    void IEngineSystem.Tick() => Poll();
    void IEngineSystem.Shutdown() { }

    /// <summary>Reads the window and raises <see cref="Paused"/> or <see cref="Resumed"/> when its state changed.</summary>
    public void Poll()
    {
        var window = _engine.Platform.Window;
        bool inHand = window.IsFocused && !window.IsMinimised;
        if (inHand) _everFocused = true;
        if (!_everFocused || _quitSaid) return;
        bool away = !inHand;
        if (away == IsPaused) return;
        IsPaused = away;
        _engine.Log.Info(away ? "[App] paused: the window lost the focus or was minimised" : "[App] resumed");
        Raise(away ? Paused : Resumed, away ? "Paused" : "Resumed");
    }

    /// <summary>Says <see cref="Quitting"/> to its subscribers, once; the host calls it before the engine is disposed.</summary>
    public void Quit()
    {
        if (_quitSaid) return;
        _quitSaid = true;
        Raise(Quitting, "Quitting");
    }

    // A subscriber's fault must not keep the others from hearing of the change, nor stop the frame.
    private void Raise(Action? handlers, string what)
    {
        if (handlers == null) return;
        foreach (Action handler in handlers.GetInvocationList())
        {
            try { handler(); }
            catch (Exception ex) when (!_engine.Options.FailFast)
            {
                _engine.Log.Error($"[App] a handler of {what} threw {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
