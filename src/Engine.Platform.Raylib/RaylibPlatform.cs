using Engine.Core;
using Engine.Graphics;
using Engine.Input;

namespace Engine.Platform.Raylib;

/// <summary>
/// The desktop platform: a real window with GL drawing, mouse and keyboard, sound, and the desktop's URL opener.
/// Open one per process (raylib has one window). The platform exists before the engine, so its messages go to a
/// log of its own that is relayed into the engine's log once <see cref="AttachLog"/> is called; earlier lines wait.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private readonly RaylibWindow _window;
    private readonly LogRelay _relay = new();
    private bool _disposed;

    /// <param name="audio">Opens the sound device; by default raylib's, which falls back to the silent headless clock.</param>
    /// <param name="windowStartFailed">Says, in one line, why the window system could not start; the process ends
    /// with exit code 1 right after it (raylib cannot go on). By default the reason goes to stderr.</param>
    public RaylibPlatform(WindowSettings settings, Func<Log, IAudioDevice>? audio = null, Action<string>? windowStartFailed = null)
    {
        Log = new Log { MinimumLevel = LogLevel.Debug }; // the engine's log filters by its own level
        Log.AddSink(_relay);
        // The sound device opens on a pool thread while this one opens the window: raylib's sound and window start
        // share nothing, and finding (or not finding) a sound server can take as long as the window.
        var audioOpening = Task.Run(() => (audio ?? RaylibAudioDevice.TryCreate)(Log));
        try
        {
            _window = new RaylibWindow(settings, Log,
                windowStartFailed ?? (reason => Console.Error.WriteLine($"cannot open the window: the window system did not start ({reason})")));
        }
        catch
        {
            audioOpening.ContinueWith(opened => opened.Result.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
            throw;
        }
        Renderer = new RaylibRenderer();
        Input = new RaylibInput();
        var (memory, reported) = GraphicsMemory.Query();
        GraphicsMemoryReported = reported;
        Device = new DesktopDevice(() => _window.Size, memory, DesktopDevice.LanguageFromEnvironment(Environment.GetEnvironmentVariable));
        Urls = new DesktopUrlOpener(Log);
        Reachability = new NetworkInterfaceReachability();
        Log.Info($"[Platform] window {_window.Size.Width}×{_window.Size.Height}, graphics memory {Device.GraphicsMemoryMB} MB"
                 + (GraphicsMemoryReported ? "" : " (not reported by the driver; conservative guess)")
                 + $", language {Device.Language}");
        Audio = audioOpening.GetAwaiter().GetResult();
    }

    /// <summary>The platform's own messages (window, URLs, sound device), relayed to the engine's log.</summary>
    public Log Log { get; }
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

    /// <summary>From now on the platform's messages go to <paramref name="log"/>, starting with those that waited.</summary>
    public void AttachLog(Log log) => _relay.Attach(log);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Audio.Dispose();
        _window.Close();
    }

    private sealed class LogRelay : ILogSink
    {
        private readonly List<LogEntry> _early = new();
        private Log? _target;

        // Lines come from the main thread and, while the sound device opens, from a pool thread too.
        public void Attach(Log target)
        {
            lock (_early)
            {
                _target = target;
                foreach (var e in _early) target.Write(e.Level, e.Message);
                _early.Clear();
            }
        }

        public void Write(in LogEntry entry)
        {
            lock (_early)
            {
                if (_target != null) _target.Write(entry.Level, entry.Message);
                else _early.Add(entry);
            }
        }
    }
}
