using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Platform.Headless;

namespace Engine.Platform.Raylib;

/// <summary>
/// The desktop platform: a real window with GL drawing, mouse and keyboard, and the desktop's URL opener. Open one
/// per process (raylib has one window). The engine's log is attached after the engine exists (<see cref="AttachLog"/>);
/// the window's own messages before that are dropped.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private readonly RaylibWindow _window;
    private Log? _log;
    private bool _disposed;

    /// <param name="audio">The sound device; without one, the headless clock stands in (no sound, real lengths).</param>
    public RaylibPlatform(WindowSettings settings, Func<IAudioDevice>? audio = null)
    {
        _window = new RaylibWindow(settings, () => _log);
        Renderer = new RaylibRenderer();
        Input = new RaylibInput(_window);
        var (memory, reported) = GraphicsMemory.Query();
        GraphicsMemoryReported = reported;
        Device = new DesktopDevice(() => _window.Size, memory, DesktopDevice.LanguageFromEnvironment(Environment.GetEnvironmentVariable));
        Urls = new DesktopUrlOpener(() => _log);
        Reachability = new NetworkInterfaceReachability();
        Audio = audio?.Invoke() ?? new HeadlessAudioDevice();
    }

    public IWindow Window => _window;
    public RaylibRenderer Renderer { get; }
    IRenderer IPlatform.Renderer => Renderer;
    public IInputSource Input { get; }
    public IAudioDevice Audio { get; }
    public IDeviceInfo Device { get; }
    public IUrlOpener Urls { get; }
    public IReachability Reachability { get; }

    /// <summary>False when the driver did not tell its video memory and <see cref="IDeviceInfo.GraphicsMemoryMB"/> is a guess.</summary>
    public bool GraphicsMemoryReported { get; }

    public void AttachLog(Log log)
    {
        _log = log;
        log.Info($"[Platform] window {_window.Size.Width}×{_window.Size.Height}, graphics memory {Device.GraphicsMemoryMB} MB"
                 + (GraphicsMemoryReported ? "" : " (not reported by the driver; conservative guess)")
                 + $", language {Device.Language}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Audio.Dispose();
        _window.Close();
    }
}
