using Engine.Platform;
using Engine.Platform.Headless;
using Engine.Platform.Raylib;

namespace App.Bench;

/// <summary>What the frame benchmarks share: the window they draw in, and how frame times are summarised.</summary>
public static class BenchSupport
{
    /// <summary>A window without a frame cap (or the headless platform); multisampling can be switched off to compare renderers.</summary>
    public static IPlatform CreatePlatform(AppOptions options, bool multisample) => options.Headless
        ? new HeadlessPlatform(options.Width, options.Height)
        : new RaylibPlatform(new WindowSettings(options.Width, options.Height, TargetFps: 0, Multisample: multisample));

    /// <summary>Median, 99th percentile and maximum of a set of frame times; the array is sorted in place.</summary>
    public static (double Median, double P99, double Max) Summarise(double[] times)
    {
        Array.Sort(times);
        int n = times.Length;
        double median = n % 2 == 1 ? times[n / 2] : (times[n / 2 - 1] + times[n / 2]) / 2;
        double p99 = times[Math.Clamp((int)Math.Ceiling(0.99 * n) - 1, 0, n - 1)];
        return (median, p99, times[^1]);
    }
}
