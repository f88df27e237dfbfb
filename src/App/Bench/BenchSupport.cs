using System.Diagnostics;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Headless;
using Engine.Platform.Raylib;

namespace App.Bench;

/// <summary>Frame times of a benchmark run and what the run allocated and collected while they were taken.</summary>
/// <param name="AllocatedPerFrame">Bytes allocated on the main thread per counted frame.</param>
/// <param name="SteadyAllocatedPerFrame">The same without the frames that made something on its first use.</param>
/// <param name="FirstUseFrames">Frames that read a sound the engine had not loaded yet (its file read and decoded) or
/// bound an animation state for the first time.</param>
/// <param name="KeepFrames">Frames that handed the game's state to a writer off the main thread (see
/// <see cref="BenchSupport.TimeFrames"/>), also left out of the steady figure.</param>
/// <param name="KeepAllocatedMax">The most bytes one of those frames allocated.</param>
public sealed record FrameTimes(int Frames, double Median, double P99, double Max, double AllocatedPerFrame,
    double SteadyAllocatedPerFrame, int FirstUseFrames, int Gen0, int Gen1, int Gen2, int KeepFrames = 0, long KeepAllocatedMax = 0)
{
    /// <summary>The figures as key=value pairs, in the order every scenario prints them.</summary>
    public string Keys() => string.Create(CultureInfo.InvariantCulture,
        $"median_ms={Median:0.###} p99_ms={P99:0.###} max_ms={Max:0.###} alloc_b_per_frame={AllocatedPerFrame:0.#} steady_alloc_b_per_frame={SteadyAllocatedPerFrame:0.#} first_use_frames={FirstUseFrames} gc={Gen0}/{Gen1}/{Gen2}");
}

/// <summary>
/// What the benchmarks share: the window they draw in (the game's own settings, without a frame cap), the timed
/// frame loop, the summary of frame times, the checking of their arguments and a data folder of their own.
/// </summary>
public static class BenchSupport
{
    public const int WarmUpFrames = 60;

    /// <summary>The game's window as players get it, except that frames are not capped; or the headless platform.</summary>
    public static IPlatform CreatePlatform(AppOptions options) => options.Headless
        ? new HeadlessPlatform(options.Width, options.Height)
        : new RaylibPlatform(AppHost.WindowSettingsFor(options, targetFps: 0));

    /// <summary>"raylib" or "headless", and whether the window multisamples, as every scenario prints them.</summary>
    public static string RendererKeys(AppOptions options, IPlatform platform)
    {
        var runs = (platform.Renderer as RaylibRenderer)?.RunsLastFrame;
        return string.Create(CultureInfo.InvariantCulture,
            $"renderer={(options.Headless ? "headless" : "raylib")} {MultisampleKey(options)} draw_calls={(runs?.ToString(CultureInfo.InvariantCulture) ?? "-")}");
    }

    /// <summary>Whether the window multisamples: never without a window, whatever was asked.</summary>
    public static string MultisampleKey(AppOptions options) => $"msaa={(options.Multisample && !options.Headless ? "4x" : "off")}";

    /// <summary>
    /// Steps <paramref name="warmUp"/> frames, then <paramref name="frames"/> timed ones at the fixed step, each timed
    /// from one presented frame to the next, and counts what the main thread allocated and the collections made
    /// during the timed ones. A frame that loads a sound heard for the first time reads and decodes its file, and one
    /// that plays an animation state for the first time binds it to its objects; both allocate by nature, so such
    /// frames are counted apart and what steady play allocates shows on its own.
    /// <paramref name="beforeFrame"/> runs before each step (its index counts from 0). When <paramref name="keeps"/>
    /// is given (a count of saves handed to a writer), the frames in which it moves are counted apart too: a save
    /// hands over a new record of what is kept, a few small objects, while the pictures it copies reuse buffers;
    /// what such frames allocate at most is reported so that a bench can bound it.
    /// </summary>
    public static FrameTimes TimeFrames(GameEngine engine, int frames, int warmUp = WarmUpFrames, Action<int>? beforeFrame = null, Func<long>? keeps = null)
    {
        for (int f = 0; f < warmUp; f++)
        {
            beforeFrame?.Invoke(f);
            engine.Step(AppHost.FixedStep);
        }
        var times = new double[frames];
        var sounds = AudioClipLibrary.Of(engine);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = 0, firstUseAllocated = 0;
        int firstUseFrames = 0, keepFrames = 0;
        long keepAllocated = 0, keepAllocatedMax = 0;
        long previous = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke(warmUp + f);
            int firstUsesBefore = sounds.LoadCount + engine.FirstUses;
            long keepsBefore = keeps?.Invoke() ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(AppHost.FixedStep);
            long frameAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
            long now = Stopwatch.GetTimestamp();
            times[f] = Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds;
            previous = now;
            allocated += frameAllocated;
            if (sounds.LoadCount + engine.FirstUses != firstUsesBefore)
            {
                firstUseFrames++;
                firstUseAllocated += frameAllocated;
            }
            else if (keeps != null && keeps() != keepsBefore)
            {
                keepFrames++;
                keepAllocated += frameAllocated;
                keepAllocatedMax = Math.Max(keepAllocatedMax, frameAllocated);
            }
        }
        var (median, p99, max) = Summarise(times);
        double PerFrame(long bytes) => frames == 0 ? 0 : bytes / (double)frames;
        return new FrameTimes(frames, median, p99, max, PerFrame(allocated), PerFrame(allocated - firstUseAllocated - keepAllocated), firstUseFrames,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, keepFrames, keepAllocatedMax);
    }

    /// <summary>Median, 99th percentile and maximum of a set of frame times; the array is sorted in place.</summary>
    public static (double Median, double P99, double Max) Summarise(double[] times)
    {
        if (times.Length == 0) return (0, 0, 0);
        Array.Sort(times);
        int n = times.Length;
        double median = n % 2 == 1 ? times[n / 2] : (times[n / 2 - 1] + times[n / 2]) / 2;
        double p99 = times[Math.Clamp((int)Math.Ceiling(0.99 * n) - 1, 0, n - 1)];
        return (median, p99, times[^1]);
    }

    /// <summary>
    /// The scenario's arguments: at most <paramref name="maxCount"/>, the first optionally a whole number in
    /// [<paramref name="min"/>, <paramref name="max"/>] (else <paramref name="fallback"/>). Says what is wrong and
    /// returns false otherwise.
    /// </summary>
    public static bool TryNumberArgument(string scenario, IReadOnlyList<string> args, string what, int min, int max, int fallback,
        TextWriter error, out int value)
    {
        value = fallback;
        if (args.Count > 1)
        {
            error.WriteLine($"glimmerfir: --bench {scenario} takes one {what} at most, not \"{string.Join(" ", args)}\"");
            return false;
        }
        if (args.Count == 1 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max))
        {
            error.WriteLine($"glimmerfir: --bench {scenario} takes a {what} from {min} to {max}, not \"{args[0]}\"");
            return false;
        }
        return true;
    }

    /// <summary>Refuses any argument (for scenarios that take none).</summary>
    public static bool NoArguments(string scenario, IReadOnlyList<string> args, TextWriter error)
    {
        if (args.Count == 0) return true;
        error.WriteLine($"glimmerfir: --bench {scenario} takes no arguments, not \"{string.Join(" ", args)}\" (the window's options, such as --multisample or --size, go before --bench)");
        return false;
    }
}

/// <summary>A data folder of the benchmark's own (settings, profiles, the sheet cache), removed afterwards.</summary>
public sealed class BenchData : IDisposable
{
    public BenchData(string scenario) => Directory = Path.Combine(Path.GetTempPath(), $"glimmerfir-bench-{scenario}-{Environment.ProcessId}");

    public string Directory { get; }

    public void Dispose()
    {
        try { if (System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { } // a left-over temporary folder is harmless
    }
}
