using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Platform.Raylib;

/// <param name="Multisample">4x multisampling, off unless asked for. Nearly everything drawn is a sprite whose edges are
/// smoothed in its own pixels, and circles get a soft rim from the renderer; on a software GL multisampling doubles
/// the cost of every frame and slows the window's opening, for a few pixels' difference.</param>
/// <param name="RaylibDetail">raylib's information lines (the driver, the GL version, every texture made) go to the
/// log as debug lines; otherwise only its warnings and errors do.</param>
public sealed record WindowSettings(int Width = 1280, int Height = 800, bool Fullscreen = false, string Title = "Game", int TargetFps = 60,
    bool Multisample = false, bool RaylibDetail = false);

/// <summary>
/// The desktop window: resizable, F11 toggles a borderless full screen (the desktop's own mode is kept, so
/// switching is instant and the window's size comes back), the close button asks the host to quit.
/// </summary>
public sealed class RaylibWindow : IWindow
{
    private readonly Log _log;

    /// <param name="startFailed">Told the reason when the window system cannot start at all; the process then
    /// ends with exit code 1 at once, because raylib would crash it a moment later.</param>
    internal RaylibWindow(WindowSettings settings, Log log, Action<string> startFailed)
    {
        _log = log;
        // A bare X server resets when its last client leaves; holding our own connection until the window is up
        // keeps it from resetting under the window system while that connects.
        var display = OperatingSystem.IsLinux() ? OpenDisplay(log) : IntPtr.Zero;
        try
        {
            RaylibTraceLog.Route(log, settings.RaylibDetail);
            RaylibTraceLog.OnWindowSystemFailed = reason =>
            {
                startFailed(reason);
                Environment.Exit(1);
            };
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
            if (settings.Multisample) flags |= ConfigFlags.Msaa4xHint;
            RL.SetConfigFlags(flags);
            RL.InitWindow(settings.Width, settings.Height, settings.Title);
            RaylibTraceLog.OnWindowSystemFailed = null;
            if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        }
        finally
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
        }
        RL.SetWindowMinSize(320, 200);
        RL.SetExitKey(KeyboardKey.Null); // Escape is the back key, not "quit"
        if (settings.TargetFps > 0) RL.SetTargetFPS(settings.TargetFps);
        Rlgl.DisableBackfaceCulling(); // mirrored objects (negative scale) turn their quads over
        if (settings.Fullscreen) ToggleFullscreen();
    }

    public (int Width, int Height) Size => (RL.GetScreenWidth(), RL.GetScreenHeight());

    public (int Width, int Height) PixelSize => (RL.GetRenderWidth(), RL.GetRenderHeight());

    public bool CloseRequested => RL.WindowShouldClose();

    public bool IsFullscreen { get; private set; }
    public bool IsFocused => RL.IsWindowFocused();
    public bool IsMinimised => RL.IsWindowMinimized();

    public void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        _log.Info($"[Window] full screen {(IsFullscreen ? "on" : "off")}");
    }

    public bool PointerHidden
    {
        get => RL.IsCursorHidden();
        set
        {
            if (value == RL.IsCursorHidden()) return;
            if (value) RL.HideCursor();
            else RL.ShowCursor();
            _log.Info($"[Window] pointer {(value ? "hidden" : "shown")}");
        }
    }

    public void SetOrientationLandscapeOnly(bool landscapeOnly) =>
        _log.Info($"[Window] landscape only: {landscapeOnly} (a desktop window has no orientation)");

    public void SetSleepTimeout(int seconds) =>
        _log.Info($"[Window] screen sleep time-out {seconds} s (left to the desktop)");

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>How often the display is tried before giving up; a virtual display that is still starting or is
    /// resetting after its last client left refuses connections for a moment.</summary>
    internal const int DisplayAttempts = 5;

    /// <summary>
    /// Connects to the display, trying a few times, and returns the connection for the caller to hold while the
    /// window starts. raylib crashes the process when its window system finds no display, so its absence is an
    /// ordinary error with a hint here.
    /// </summary>
    private static IntPtr OpenDisplay(Log log)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new InvalidOperationException("there is no display (DISPLAY is not set); use --headless, or xvfb-run for a virtual one");
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                var handle = XOpenDisplay(IntPtr.Zero);
                if (handle != IntPtr.Zero) return handle;
                if (attempt == DisplayAttempts)
                    throw new InvalidOperationException($"the display {display} cannot be opened; use --headless, or xvfb-run for a virtual one");
                log.Info($"[Window] the display {display} refused a connection; trying again ({attempt} of {DisplayAttempts - 1})");
                Thread.Sleep(100 * attempt);
            }
        }
        catch (DllNotFoundException)
        {
            throw new InvalidOperationException("the X11 library (libX11.so.6) is not installed");
        }
    }

    internal void Close()
    {
        if (RL.IsWindowReady()) RL.CloseWindow();
        RaylibTraceLog.Stop();
    }
}
