using System.Diagnostics;
using System.Globalization;
using App.Bench;
using App.Showcase;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform.Headless;

namespace App;

/// <summary>
/// --bench SCENARIO: timings of the game and the engine, printed as one line of key=value figures per run, all in
/// the game's own window settings (see <see cref="BenchSupport"/>). Micro-benchmarks live under bench/.
/// </summary>
public static class Benchmarks
{
    public static readonly IReadOnlyList<string> Scenarios = new[] { "step", "paint", "sprites", "tree", "startup", "road" };

    /// <summary>
    /// The sheet cache the window benchmarks share from run to run (a start with a warm cache is what players get
    /// after their first); kept in the temporary folder, rebuilt when it is gone.
    /// </summary>
    public static string SharedCacheDirectory => Path.Combine(Path.GetTempPath(), "glimmerfir-bench-cache");

    public static int Run(string scenario, AppOptions options, TextWriter output, TextWriter error)
    {
        switch (scenario)
        {
            case "step": return BenchSupport.NoArguments("step", options.BenchArgs, error) ? Step(options, output) : AppCommandLine.UsageError;
            case "paint": return PaintBench.Run(options, options.BenchArgs, output, error);
            case "sprites": return SpritesBench.Run(options, options.BenchArgs, output, error);
            case "tree": return TreeBench.Run(options, options.BenchArgs, output, error);
            case "startup": return Startup(options, output, error);
            case "road": return Road(options, output, error);
            default:
                error.WriteLine($"glimmerfir: unknown benchmark \"{scenario}\"; known: {string.Join(", ", Scenarios)}");
                return AppCommandLine.UsageError;
        }
    }

    /// <summary>Frames of the showcase scene, update and draw-list building, after a warm-up.</summary>
    private static int Step(AppOptions options, TextWriter output)
    {
        using var data = new BenchData("step");
        var content = AppHost.CreateContent(ContentLocator.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder"));
        using var engine = new GameEngine(new EngineOptions
        {
            Platform = new HeadlessPlatform(options.Width, options.Height), DataDirectory = data.Directory, Seed = 1, Content = content,
            CacheDirectory = SharedCacheDirectory,
        });
        engine.Scenes.LoadNow(ShowcaseComponents.SceneName);
        int frames = options.Frames ?? 20000;
        var watch = Stopwatch.StartNew();
        var times = BenchSupport.TimeFrames(engine, frames, warmUp: 600);
        watch.Stop();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=step scene={ShowcaseComponents.SceneName} frames={frames} us_per_frame={watch.Elapsed.TotalMilliseconds * 1000 / (frames + 600):0.0} {times.Keys()}"));
        return AppHost.Ok;
    }

    /// <summary>
    /// --bench startup [cold]: the game started as a player starts it (its first scene, its window), timed from the
    /// process's start to the end of the first frame that shows a picture (a sprite or text that is not fully
    /// transparent; the first frames are the background colour alone). "cold" starts with an empty sheet cache.
    /// Prints the time, the frame's number, what each step of the start took (to the host's start, the window, the
    /// game's set-up, the first scene, the frames), the first frame alone, the methods JIT-compiled by then (a
    /// precompiled build compiles few), the main thread's time on a core and waiting for one, the whole process's
    /// processor time (all threads, in the system's 10 ms ticks) and how long the sheets took to read (on background
    /// threads while the window opens).
    /// </summary>
    private static int Startup(AppOptions options, TextWriter output, TextWriter error)
    {
        bool cold = options.BenchArgs is ["cold"];
        if (!cold && !BenchSupport.NoArguments("startup", options.BenchArgs, error)) return AppCommandLine.UsageError;
        using var data = new BenchData("startup");
        var processStart = Process.GetCurrentProcess().StartTime;
        double SinceStart() => (DateTime.Now - processStart).TotalMilliseconds;
        var marks = new List<(string Step, double Ms)>();
        long shownAtFrame = 0;
        double shownAtMs = 0, firstFrameMs = 0, frameStartMs = 0;
        long jitMethods = 0;
        (double Cpu, double Waited)? mainThread = null;
        double processCpuMs = 0;
        SpriteLoadFigures? sheets = null;
        var hooks = new AppHost.RunHooks
        {
            CacheDirectory = cold ? Path.Combine(data.Directory, "cold-cache") : SharedCacheDirectory,
            Mark = step => marks.Add((step, SinceStart())),
            AfterSetup = _ => frameStartMs = SinceStart(),
            AfterFrame = (engine, frame) =>
            {
                double now = SinceStart();
                if (frame == 1) firstFrameMs = now - frameStartMs;
                if (!ShowsPicture(engine.LastDrawList)) return false;
                shownAtMs = now;
                shownAtFrame = frame;
                jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
                mainThread = MainThreadSchedule();
                processCpuMs = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
                sheets = new SpriteLoadFigures(engine.Sprites.LastLoad?.Elapsed.TotalMilliseconds ?? 0, engine.Sprites.LastLoad?.SheetsRasterised ?? 0);
                return true;
            },
        };
        var run = options with { Bench = null, BenchArgs = Array.Empty<string>(), Frames = options.Frames ?? 600, DataDirectory = data.Directory, Seed = options.Seed ?? 1 };
        int code = AppHost.Run(run, TextWriter.Null, error, CancellationToken.None, hooks);
        if (code != AppHost.Ok) return code;
        if (shownAtFrame == 0)
        {
            error.WriteLine($"glimmerfir: no frame of the first {run.Frames} showed a picture");
            return AppHost.Failed;
        }
        // Each step as the time it took since the one before: to the host's start, the window, the game's set-up, the
        // first scene's build, then the frames up to the one with the picture.
        var steps = new System.Text.StringBuilder();
        double before = 0;
        foreach (var (step, ms) in marks)
        {
            steps.Append(CultureInfo.InvariantCulture, $" {step}_ms={ms - before:0.#}");
            before = ms;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=startup cache={(cold ? "cold" : "warm")} size={options.Width}x{options.Height} {BenchSupport.MultisampleKey(options)} ms={shownAtMs:0.#} frame={shownAtFrame}{steps} frames_ms={shownAtMs - before:0.#} first_frame_ms={firstFrameMs:0.#} jit_methods={jitMethods}{(mainThread is var (cpu, waited) ? $" main_cpu_ms={cpu:0.#} main_waited_ms={waited:0.#}" : "")} cpu_ms={processCpuMs:0} sheets_ms={sheets!.Milliseconds:0.#} sheets_rasterised={sheets.Rasterised}"));
        return AppHost.Ok;
    }

    private sealed record SpriteLoadFigures(double Milliseconds, int Rasterised);

    /// <summary>
    /// How long the calling thread has run on a core and waited for one since it started, in milliseconds (Linux's
    /// per-thread scheduler figures; null elsewhere). On a machine other processes keep busy the wall time to the first
    /// picture swings with their load; the main thread's own time much less, and its wait says how much the load took.
    /// </summary>
    private static (double Cpu, double Waited)? MainThreadSchedule()
    {
        try
        {
            var fields = File.ReadAllText("/proc/thread-self/schedstat").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return (long.Parse(fields[0], CultureInfo.InvariantCulture) / 1e6, long.Parse(fields[1], CultureInfo.InvariantCulture) / 1e6);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException) { return null; }
    }

    private static bool ShowsPicture(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
            if (c.Kind is DrawKind.Sprite or DrawKind.Text && c.Tint.A > 0.01f) return true;
        return false;
    }

    /// <summary>
    /// --bench road [SCRIPT]: the road of a play (tools/road/road.input unless a script is given) in the game's window
    /// with a warm sheet cache: splash, intro, level select, the whole tree game, the badge award and back to the level
    /// select. For every scene change it prints the longest frame from the outro before it (45 frames ahead of the
    /// loader) to the tenth frame of the new scene; at the end the resident memory (now and at its peak), the pages
    /// the renderer holds and the collections made, by generation.
    /// </summary>
    private static int Road(AppOptions options, TextWriter output, TextWriter error)
    {
        if (options.BenchArgs.Count > 1)
        {
            error.WriteLine($"glimmerfir: --bench road takes one input script at most, not \"{string.Join(" ", options.BenchArgs)}\"");
            return AppCommandLine.UsageError;
        }
        var script = options.BenchArgs.Count == 1 ? options.BenchArgs[0] : FindRoadScript();
        if (script == null || !File.Exists(script))
        {
            error.WriteLine($"glimmerfir: --bench road: no road script {(script ?? "tools/road/road.input")}");
            return AppCommandLine.UsageError;
        }
        using var data = new BenchData("road");
        var frameMs = new List<double>(4096);
        var loads = new List<(long Frame, string Scene)>();
        long last = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        (int Pages, long Bytes) uploaded = default;
        var hooks = new AppHost.RunHooks
        {
            CacheDirectory = SharedCacheDirectory,
            AfterSetup = engine =>
            {
                engine.Scenes.Loaded += scene => loads.Add((frameMs.Count + 1, scene.Name));
                (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                last = Stopwatch.GetTimestamp();
            },
            AfterFrame = (engine, frame) =>
            {
                long now = Stopwatch.GetTimestamp();
                frameMs.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                last = now;
                uploaded = engine.Sprites.Uploaded;
                return false;
            },
        };
        var run = options with
        {
            Bench = null, BenchArgs = Array.Empty<string>(), Frames = options.Frames ?? 2400, DataDirectory = data.Directory,
            Seed = options.Seed ?? 1, InputScriptPath = script, Captions = options.Captions ?? true,
        };
        int code = AppHost.Run(run, TextWriter.Null, error, CancellationToken.None, hooks);
        if (code != AppHost.Ok) return code;
        (gen0, gen1, gen2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);

        var changes = new List<string>();
        long windowStart = 1;
        for (int i = 0; i < loads.Count; i++)
        {
            var (frame, scene) = loads[i];
            if (scene == "EmptyLoader") continue;
            long from = Math.Max(windowStart, i > 0 && loads[i - 1].Scene == "EmptyLoader" ? loads[i - 1].Frame - 45 : frame);
            long to = Math.Min(frameMs.Count, frame + 10);
            double longest = 0;
            long at = from;
            for (long f = from; f <= to; f++)
                if (frameMs[(int)f - 1] > longest) { longest = frameMs[(int)f - 1]; at = f; }
            changes.Add(string.Create(CultureInfo.InvariantCulture, $"{scene}={longest:0.#}@{at}"));
            windowStart = to + 1;
        }
        var steady = frameMs.ToArray();
        var (median, p99, max) = BenchSupport.Summarise(steady);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=road size={options.Width}x{options.Height} {BenchSupport.MultisampleKey(options)} frames={frameMs.Count} change_longest_ms={string.Join(",", changes)} median_ms={median:0.###} p99_ms={p99:0.###} max_ms={max:0.#} rss_mb={Environment.WorkingSet / (1024 * 1024)} peak_rss_mb={PeakResidentMB()} gc_committed_mb={GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} pages={uploaded.Pages} pages_mb={uploaded.Bytes / (1024 * 1024)} gc={gen0}/{gen1}/{gen2}"));
        return AppHost.Ok;
    }

    private static string? FindRoadScript()
    {
        var content = ContentLocator.Find(AppContext.BaseDirectory);
        var root = content == null ? null : Path.GetDirectoryName(content);
        return root == null ? null : Path.Combine(root, "tools", "road", "road.input");
    }

    /// <summary>The process's peak resident memory in megabytes (Linux), or -1 where it is not known.</summary>
    private static long PeakResidentMB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { }
        return -1;
    }
}
