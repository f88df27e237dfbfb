using System.Diagnostics;
using App.Showcase;
using Engine.Core;
using Engine.Platform.Headless;

namespace App;

/// <summary>
/// --bench SCENARIO: quick timings of the engine on the headless platform, printed as one line per scenario.
/// Real measurement suites live under bench/; these are the app-level smoke numbers.
/// </summary>
public static class Benchmarks
{
    public static readonly IReadOnlyList<string> Scenarios = new[] { "step", "paint", "sprites", "tree" };

    public static int Run(string scenario, AppOptions options, TextWriter output, TextWriter error)
    {
        switch (scenario)
        {
            case "step": return Step(options, output);
            case "paint": return Bench.PaintBench.Run(options, options.BenchArgs, output, error);
            case "sprites": return Bench.SpritesBench.Run(options, options.BenchArgs, output, error);
            case "tree": return Bench.TreeBench.Run(options, options.BenchArgs, output, error);
            default:
                error.WriteLine($"glimmerfir: unknown benchmark \"{scenario}\"; known: {string.Join(", ", Scenarios)}");
                return AppCommandLine.UsageError;
        }
    }

    /// <summary>Frames of the showcase scene, update and draw-list building, after a warm-up.</summary>
    private static int Step(AppOptions options, TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "glimmerfir-bench-" + Environment.ProcessId);
        try
        {
            var content = AppHost.CreateContent(ContentLocator.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder"));
            using var engine = new GameEngine(new EngineOptions
            {
                Platform = new HeadlessPlatform(options.Width, options.Height), DataDirectory = data, Seed = 1, Content = content,
            });
            engine.Scenes.LoadNow(ShowcaseComponents.SceneName);
            for (int i = 0; i < 600; i++) engine.Step(AppHost.FixedStep);
            int frames = options.Frames ?? 20000;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) engine.Step(AppHost.FixedStep);
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            output.WriteLine($"bench step: {frames} frames of {ShowcaseComponents.SceneName}, {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, {allocated / frames} B/frame allocated");
            return AppHost.Ok;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
