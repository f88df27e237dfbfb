using Engine.Net;
using System.Diagnostics;
using App.Showcase;
using Engine.Animation;
using Engine.Content;
using Engine.Content.Sheets;
using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Engine.Input;
using Engine.Platform;
using Engine.Platform.Headless;
using Engine.Platform.Raylib;
using Kettlepod;

namespace App;

/// <summary>
/// Runs the game: picks the platform, makes the engine, hands it to the game's set-up, opens the first scene and
/// steps frames until the window closes, the frame count is reached or a stop is asked for.
/// </summary>
public static class AppHost
{
    public const int Ok = 0;
    public const int Failed = 1;

    /// <summary>The longest step one frame may take; after a stall the game slows down instead of jumping.</summary>
    public const float MaxStep = 0.1f;
    public const float FixedStep = 1f / 60f;

    public static int Run(AppOptions options, TextWriter output, TextWriter error, CancellationToken stop) =>
        Run(options, output, error, stop, afterSetup: null);

    /// <param name="afterSetup">Tests look at or change the world here, after the first scene was built.</param>
    internal static int Run(AppOptions options, TextWriter output, TextWriter error, CancellationToken stop, Action<GameEngine>? afterSetup) =>
        Run(options, output, error, stop, new RunHooks { AfterSetup = afterSetup });

    /// <summary>What tests and benchmarks may add to a normal run of the game.</summary>
    internal sealed class RunHooks
    {
        /// <summary>Called after the first scene was built.</summary>
        public Action<GameEngine>? AfterSetup { get; init; }
        /// <summary>Called after every frame with the number of frames run; returning true ends the run.</summary>
        public Func<GameEngine, long, bool>? AfterFrame { get; init; }
        /// <summary>Where the sheet cache lives instead of the data folder's.</summary>
        public string? CacheDirectory { get; init; }
        /// <summary>Told when each step of the start is done ("run", "window", "setup", "scene"), for the start-up benchmark.</summary>
        public Action<string>? Mark { get; init; }
    }

    /// <summary>The game's window for these options: what players get, and what the window benchmarks draw in.</summary>
    public static WindowSettings WindowSettingsFor(AppOptions options, int targetFps) =>
        new(options.Width, options.Height, options.Fullscreen, Title: "Glimmerfir", TargetFps: targetFps, Multisample: options.Multisample,
            RaylibDetail: options.DebugLog);

    internal static int Run(AppOptions options, TextWriter output, TextWriter error, CancellationToken stop, RunHooks hooks)
    {
        if (options.Bench != null) return Benchmarks.Run(options.Bench, options, output, error);
        hooks.Mark?.Invoke("run");

        var contentRoot = ContentLocator.Find(AppContext.BaseDirectory);
        if (contentRoot == null)
        {
            error.WriteLine($"glimmerfir: no content folder found beside {AppContext.BaseDirectory} or above it");
            return Failed;
        }
        // The background work below reads the options as they were asked for; the data folder may change later.
        var asked = options;
        // The game's own start scenes are looked up on the background threads too: that sets up the game's static
        // tables (the console rule among them), work the window need not wait for.
        IReadOnlyList<string> FirstScenes() => asked.Scene != null ? new[] { asked.Scene } : GameSetup.StartScenes;
        // The content store (its component types found by reflection) is made, and the first scenes' layouts compiled
        // and their animations read (the animation read-ahead compiles the layouts to find them), on background
        // threads while this one opens the window.
        var contentAhead = Task.Run(() =>
        {
            var store = CreateContent(contentRoot);
            if (asked.CheckContent || asked.ContactSheetDirectory != null) return (store, (AnimationReadAhead?)null);
            var layouts = FirstScenes().Select(scene => "Scenes/" + scene).ToArray();
            return (store, AnimationReadAhead.Start(store, layouts));
        });
        if (options.CheckContent) return ContentCheck.Run(contentAhead.GetAwaiter().GetResult().store, output, error);
        if (options.ContactSheetDirectory != null) return ContactSheet.Run(contentAhead.GetAwaiter().GetResult().store, options, options.ContactSheetDirectory, output, error);

        InputScript? script = null;
        if (options.InputScriptPath != null)
        {
            try { script = InputScript.Load(options.InputScriptPath); }
            catch (InputScriptException ex)
            {
                foreach (var e in ex.Errors) error.WriteLine(e);
                return AppCommandLine.UsageError;
            }
            catch (IOException ex)
            {
                error.WriteLine($"glimmerfir: cannot read the input script: {ex.Message}");
                return AppCommandLine.UsageError;
            }
        }

        StreamWriter? recording = null;
        if (options.RecordPath != null)
        {
            try { recording = OpenRecording(options.RecordPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"glimmerfir: cannot write the recording {options.RecordPath}: {ex.Message}");
                return AppCommandLine.UsageError;
            }
        }

        // The data folder is checked, the log opened and the sheets' read-ahead started on a pool thread while this
        // one opens the window; nothing else writes to stderr until the two meet, so the lines come out as before.
        // On a first start the first scenes' pages are drawn first.
        var filesAhead = Task.Run(() =>
        {
            var notices = new List<string>();
            var dataDirectory = UsableDataFolder(asked.DataDirectory, error, notices);
            var log = OpenLog(dataDirectory, error);
            var sheets = SheetReadAhead.Start(Path.Combine(Path.GetFullPath(contentRoot), "Sprites"),
                EngineOptions.SheetCacheDirectory(hooks.CacheDirectory, dataDirectory),
                SheetResolution.Parse(GameSetup.LikelyResolution(asked.Resolution, asked.Height)), firstScenes: FirstScenes());
            return (dataDirectory, notices, log, sheets);
        });

        HostPlatform platform;
        // raylib cannot go on when its window system does not start; the process ends right after this line.
        void WindowStartFailed(string reason)
        {
            var line = $"glimmerfir: cannot open the window: the window system did not start ({reason})";
            var log = filesAhead.GetAwaiter().GetResult().log;
            log.WriteLine($"error {line}");
            log.Flush();
            error.WriteLine(line);
            error.Flush();
        }
        try { platform = new HostPlatform(CreatePlatform(options, WindowStartFailed)); }
        catch (Exception ex)
        {
            // The pool thread may still be saying why the data folder or the log cannot be used: it finishes first, so
            // stderr keeps its order and one writer. Should it have failed, that is thrown below, after this line.
            Task.WhenAny(filesAhead).Wait();
            error.WriteLine($"glimmerfir: cannot open the window: {ex.Message}");
            using var log = filesAhead.GetAwaiter().GetResult().log;
            log.WriteLine($"error cannot open the window: {ex}");
            return Failed;
        }
        var files = filesAhead.GetAwaiter().GetResult();
        using var logFile = files.log;
        options = options with { DataDirectory = files.dataDirectory };

        var (content, animationsAhead) = contentAhead.GetAwaiter().GetResult();
        hooks.Mark?.Invoke("window");
        GameEngine? engine = null;
        try
        {
            engine = new GameEngine(new EngineOptions
            {
                Platform = platform,
                DataDirectory = options.DataDirectory,
                Seed = options.Seed ?? Environment.TickCount,
                Content = content,
                FailFast = options.FailFastInEffect,
                CacheDirectory = hooks.CacheDirectory,
                SheetsReadAhead = files.sheets,
                AnimationsReadAhead = animationsAhead,
            });
            engine.Log.MinimumLevel = options.DebugLog ? LogLevel.Debug : LogLevel.Info;
            engine.Log.AddSink(new TextLogSink(logFile));
            // The console shows this build's real warnings and errors (the game's rule); --debug-log copies every line.
            ILogSink console = new TextLogSink(error);
            engine.Log.AddSink(options.DebugLog ? console : new ConsoleRuleSink(console, GameSetup.ConsoleRule));
            (platform.Inner as RaylibPlatform)?.AttachLog(engine.Log);
            engine.Log.Info($"[App] content {content.Root}, data {options.DataDirectory}, seed {engine.Random.Seed}");
            // The one line a normal run says on the console before any problem: where to read the rest.
            if (!options.DebugLog) error.WriteLine($"glimmerfir: running; the whole log is in {Path.Combine(options.DataDirectory, "log.txt")}");

            if (script != null)
            {
                var clock = engine.Time;
                platform.InputOverride = new ScriptedPointerInput(platform.Inner.Input, script, () => clock.SinceStart);
            }
            if (recording != null)
            {
                var clock = engine.Time;
                var (w, h) = platform.Window.Size;
                platform.InputOverride = new InputRecorder(platform.Input, recording!, () => clock.SinceStart, engine.Random.Seed, w, h);
            }

            var start = new GameStart { FirstScene = AppOptions.DefaultScene, Resolution = options.Resolution, ContentRoot = content.Root, DebugLog = options.DebugLog, Captions = options.Captions,
                UserConfigDirectory = DeploymentSettings.DefaultUserConfigDirectory(Environment.GetEnvironmentVariable),
                Fullscreen = options.Fullscreen ? true : null };
            GameSetup.Configure(engine, start);
            hooks.Mark?.Invoke("setup");
            foreach (var notice in files.notices) Kettlepod.UI.KP_GrownUpNotice.Of(engine).Show(notice);
            var first = options.Scene ?? start.FirstScene;
            if (!engine.Scenes.Exists(first))
            {
                IEnumerable<string> known = engine.Scenes.Source is LayoutSceneSource layouts ? layouts.SceneNames.Order(StringComparer.Ordinal) : [];
                error.WriteLine($"glimmerfir: there is no scene named \"{first}\"; the scenes are: {string.Join(", ", known)}");
                return AppCommandLine.UsageError;
            }
            engine.Scenes.LoadNow(first);
            hooks.Mark?.Invoke("scene");
            hooks.AfterSetup?.Invoke(engine);

            RunFrames(engine, platform, options, stop, hooks.AfterFrame, output);
            SayGoodbye(engine);

            if (options.ScreenshotPath != null && !SaveScreenshot(platform.Capture.Captured, options.ScreenshotPath, output, error))
                return Failed;
            engine.Log.Info($"[App] stopped after {engine.Time.FrameCount} frames");
            return Ok;
        }
        catch (Exception ex)
        {
            // The whole trace goes to the log file and stderr; the child never sees it, the developer does. A
            // component's exception was already logged with its trace by the engine; the stop is said in one line.
            // Content problems are file:line lists, where a trace would only hide them.
            var message = ex is ComponentException or ContentException
                ? $"error [App] the game stopped: {ex.Message}"
                : $"error [App] the game stopped: {ex}";
            logFile.WriteLine(message);
            logFile.Flush();
            error.WriteLine(message);
            return Failed;
        }
        finally
        {
            recording?.Dispose();
            try { if (engine != null) engine.Dispose(); else platform.Dispose(); }
            catch (Exception ex) { error.WriteLine($"glimmerfir: shutting down failed: {ex.Message}"); }
            if (options.DataDirectory == UnkeptFolder)
            {
                logFile.Dispose();
                try { Directory.Delete(UnkeptFolder, recursive: true); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The recording's file, made (with its folder) afresh; an existing recording is replaced.</summary>
    private static StreamWriter OpenRecording(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        return new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
    }

    /// <summary>Where a run plays when its data folder cannot be used; removed when the run ends.</summary>
    private static string UnkeptFolder => Path.Combine(Path.GetTempPath(), "glimmerfir-unkept-" + Environment.ProcessId);

    /// <summary>The content store with every component type layouts may name: the engine's, the showcase's, the game's.</summary>
    public static ContentStore CreateContent(string root)
    {
        var registry = ComponentRegistry.WithEngineComponents();
        ShowcaseComponents.Register(registry);
        GameSetup.RegisterComponents(registry);
        return new ContentStore(root, registry);
    }

    private static IPlatform CreatePlatform(AppOptions options, Action<string> windowStartFailed)
    {
        if (options.Headless)
        {
            var headless = new HeadlessPlatform(options.Width, options.Height);
            headless.Renderer = new SoftwareRenderer(headless.Window);
            return headless;
        }
        // A --frames run steps a fixed 1/60 s whatever the clock says, so it need not wait for the clock either.
        return new RaylibPlatform(WindowSettingsFor(options, targetFps: options.Frames != null ? 0 : 60), windowStartFailed: windowStartFailed);
    }

    /// <summary>
    /// With --frames every frame is exactly 1/60 s, so a run and its screenshot repeat exactly; otherwise the
    /// measured time since the last frame, clamped to <see cref="MaxStep"/>. The window (vsync and raylib's frame
    /// limit) paces the loop; headless runs without --frames pace themselves at 60 Hz.
    /// </summary>
    private static void RunFrames(GameEngine engine, HostPlatform platform, AppOptions options, CancellationToken stop, Func<GameEngine, long, bool>? afterFrame,
        TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        long frame = 0;
        while (!stop.IsCancellationRequested && !engine.QuitRequested)
        {
            // The window's close button asks the game first (a child must not close it by accident); scripted runs
            // with a frame count and stop signals end at once.
            if (platform.Window.CloseRequested && (options.Frames != null || engine.CloseGuard?.Invoke() != false)) break;
            if (options.Frames is { } total && frame >= total) break;
            if (options.Frames is { } n && frame == n - 1 && options.ScreenshotPath != null) platform.Capture.RequestCapture();

            float step;
            if (options.Frames != null) step = FixedStep;
            else
            {
                double now = clock.Elapsed.TotalSeconds;
                if (options.Headless && now - last < FixedStep) Thread.Sleep(TimeSpan.FromSeconds(FixedStep - (now - last)));
                now = clock.Elapsed.TotalSeconds;
                step = (float)Math.Clamp(now - last, 0, MaxStep);
                last = now;
            }
            engine.Step(step);
            frame++;
            if (options.Progress)
            {
                // Flushed at once: whoever watches may stop the process the moment it reads the line.
                output.WriteLine(FormattableString.Invariant($"frame {frame} {engine.Time.SinceStart:0.000}"));
                output.Flush();
            }
            if (afterFrame?.Invoke(engine, frame) == true) break;
            // Here rather than in the backend, so that a scripted F11 does it too.
            if (engine.Input.KeyPressed(Key.F11)) Kettlepod.Settings.KP_ParentsSettings.Of(engine).Fullscreen = !platform.Window.IsFullscreen; // kept for the next start
        }
        // A run stopped early (window closed, Ctrl+C) or one without --frames still leaves a picture of where it
        // was: the window is still there until the platform is disposed.
        if (options.ScreenshotPath != null && platform.Capture.Captured == null)
        {
            platform.Capture.RequestCapture();
            engine.Step(0);
        }
    }

    /// <summary>
    /// The game's last words before the engine goes: the session's end is reported while requests can still be sent,
    /// waiting for them at most <see cref="QuitWaitLimit"/> so closing the window never hangs.
    /// </summary>
    private static void SayGoodbye(GameEngine engine)
    {
        ApplicationState.Of(engine).Quit();
        WebClient.Of(engine).WaitForPending(QuitWaitLimit);
    }

    /// <summary>How long quitting may wait for the last requests.</summary>
    public static readonly TimeSpan QuitWaitLimit = TimeSpan.FromSeconds(1);

    private static bool SaveScreenshot(Image? image, string path, TextWriter output, TextWriter error)
    {
        if (image == null || image.Width == 0 || image.Height == 0)
        {
            error.WriteLine("glimmerfir: no frame was captured for the screenshot");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, PngCodec.Encode(image));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"glimmerfir: cannot write the screenshot {path}: {ex.Message}");
            return false;
        }
        output.WriteLine($"screenshot {path}: {image.Width}x{image.Height}, {DistinctColours(image)} distinct colours, "
                         + $"{PlaceholderPercent(image)}% missing-sprite magenta");
        return true;
    }

    /// <summary>
    /// How much of a picture, in whole percent, is the magenta that stands in for a missing sprite frame (no art in
    /// this game uses that colour): a frame that is mostly magenta shows placeholders instead of pictures.
    /// </summary>
    public static int PlaceholderPercent(Image image)
    {
        var p = image.Pixels;
        long magenta = 0, all = p.Length / 4;
        for (int i = 0; i + 3 < p.Length; i += 4)
            if (p[i] >= 230 && p[i + 1] <= 30 && p[i + 2] >= 230) magenta++;
        return all == 0 ? 0 : (int)(magenta * 100 / all);
    }

    /// <summary>How many different colours a picture has: a blank or failed frame has one.</summary>
    public static int DistinctColours(Image image)
    {
        var seen = new HashSet<uint>();
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Pixels);
        foreach (var p in pixels) seen.Add(p);
        return seen.Count;
    }

    /// <summary>
    /// The data folder to play with. A folder that cannot be made (a file stands there, no permission) gives way to
    /// a temporary one, so the game still starts; one that cannot be written to for now (read-only, full disk) is
    /// kept, since every save tries again. Either way stderr says once that progress cannot be kept, and why.
    /// </summary>
    internal static string UsableDataFolder(string dataDirectory, TextWriter error, List<string>? notices = null)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var temporary = UnkeptFolder;
            error.WriteLine($"glimmerfir: progress cannot be kept: the data folder {dataDirectory} cannot be used ({ex.Message}); playing with {temporary}, which is not kept");
            notices?.Add("For grown-ups: progress is not kept this time, as the data folder cannot be used.");
            Directory.CreateDirectory(temporary);
            return temporary;
        }
        var probe = Path.Combine(dataDirectory, ".write-test-" + Environment.ProcessId);
        try
        {
            File.WriteAllBytes(probe, new byte[1]);
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(probe); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            error.WriteLine($"glimmerfir: progress cannot be kept for now: nothing can be written in {dataDirectory} ({ex.Message}); the game plays and every save tries again");
            notices?.Add("For grown-ups: progress cannot be saved for now, as nothing can be written in the data folder.");
        }
        return dataDirectory;
    }

    /// <summary>
    /// The log file: "log.txt" (the previous run's kept as "log.1.txt", so a crash can still be read after the game
    /// restarts). When something else stands at that name, or the folder cannot be written, another name or none;
    /// stderr says which.
    /// </summary>
    internal static TextWriter OpenLog(string dataDirectory, TextWriter error)
    {
        var logPath = Path.Combine(dataDirectory, "log.txt");
        // When the previous log cannot be moved aside it is kept: this run's lines go on after it instead of over it.
        var mode = FileMode.Create;
        if (File.Exists(logPath))
        {
            var previous = Path.Combine(dataDirectory, "log.1.txt");
            try { File.Move(logPath, previous, overwrite: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"glimmerfir: cannot keep the previous log as {previous} ({ex.Message}); this run's log follows it in {logPath}");
                mode = FileMode.Append;
            }
        }
        Exception? refused = null;
        foreach (var path in new[] { logPath, Path.Combine(dataDirectory, "log-" + Environment.ProcessId + ".txt") })
        {
            try
            {
                var writer = new StreamWriter(new FileStream(path, path == logPath ? mode : FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
                if (mode == FileMode.Append && path == logPath) writer.WriteLine($"---- a new run, {DateTime.Now:yyyy-MM-dd HH:mm:ss}");
                if (refused != null) error.WriteLine($"glimmerfir: cannot write the log {logPath} ({refused.Message}); logging to {path} instead");
                return writer;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                refused ??= ex;
            }
        }
        error.WriteLine($"glimmerfir: cannot write the log {logPath} ({refused!.Message}); the log goes to stderr only");
        return TextWriter.Null;
    }
}
