using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.Intrinsics;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform.Headless;
using Kettlepod.Games.Glimmerfir;

namespace App.Bench;

/// <summary>
/// --bench paint [SIZE]: the drawing area's painting on a SIZE² picture (default 1024). Two figures:
/// <list type="bullet">
/// <item>ns per 64 × 64 stamp: 200 soft stamps along a wave, through the area's own batch painting (queue, clipping,
/// transparency test, dirty rows), brush rebuilt once per stroke; timed like the raw-loop baseline it is compared
/// with (warm-up, then the median of 9 batches of about 100 ms).</item>
/// <item>frame times of a fast scribble: the finger circles the picture at about 140 pixels a frame for --frames
/// frames (default 300), with the engine's whole frame and a renderer that copies every uploaded row, as a GPU
/// upload does.</item>
/// </list>
/// </summary>
public static class PaintBench
{
    public const int BRUSH = 64;
    private const int STAMPS = 200;

    public static int Run(AppOptions options, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (!BenchSupport.TryNumberArgument("paint", args, "picture size", BRUSH * 2, 8192, 1024, error, out int size))
            return AppCommandLine.UsageError;
        int frames = options.Frames ?? 300;
        using var bench = new BenchData("paint");
        var data = bench.Directory;
        double ns = StampNanoseconds(data, size);
        var (median, p99, max, stampsPerFrame, rowsPerPaint) = Scribble(data, size, frames);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=paint s={size} brush={BRUSH} stamps_per_stroke={STAMPS} frames={frames} frame_median_ms={median:0.###} frame_p99_ms={p99:0.###} frame_max_ms={max:0.###} stamps_per_frame={stampsPerFrame:0.#} upload_rows_per_paint={rowsPerPaint:0.#} vec256_hw={(Vector256.IsHardwareAccelerated ? 1 : 0)} ns_per_stamp={ns:0.###}"));
        return AppHost.Ok;
    }

    /// <summary>A soft round dab in the blue channel: full in the middle, a smooth fall-off to nothing at the rim.</summary>
    public static Texture SoftBrush()
    {
        var mask = new Texture(BRUSH, BRUSH);
        for (int y = 0; y < BRUSH; y++)
            for (int x = 0; x < BRUSH; x++)
            {
                double dx = x + 0.5 - BRUSH / 2.0, dy = y + 0.5 - BRUSH / 2.0, d = Math.Sqrt(dx * dx + dy * dy) / (BRUSH / 2.0);
                double t = Math.Clamp((d - 0.4) / 0.6, 0, 1), soft = 1 - t * t * (3 - 2 * t);
                mask.SetPixel(x, y, new Color(1, 1, (float)soft));
            }
        return mask;
    }

    private static (GameEngine Engine, DrawingArea Area) World(string data, int size, IRenderer? renderer, HeadlessPlatform platform)
    {
        if (renderer != null) platform.Renderer = renderer;
        var engine = new GameEngine(new EngineOptions { Platform = platform, DataDirectory = data, Seed = 1 });
        engine.CreateObject("Camera").AddComponent(new Camera { ReferenceHeight = size * 1.1f }); // the whole picture in view
        var picture = new Texture(size, size);
        picture.Pixels.Fill(255);
        var o = engine.CreateObject("DrawingArea");
        o.AddComponent(new SpriteRenderer { Sprite = Sprite.FromTexture(picture) });
        var area = o.AddComponent(new DrawingArea());
        engine.Step(AppHost.FixedStep);
        area.SetTexture(SoftBrush(), erase: false);
        return (engine, area);
    }

    private static double StampNanoseconds(string data, int size)
    {
        var (engine, area) = World(data, size, null, new HeadlessPlatform());
        using var _ = engine;
        var colour = Color.FromBytes(200, 40, 60);
        var points = new (int X, int Y)[STAMPS];
        for (int i = 0; i < STAMPS; i++)
        {
            double t = i / (STAMPS - 1.0);
            int top = (int)((size - BRUSH) / 2.0 * (1 + 0.9 * Math.Sin(t * Math.PI * 4)));
            points[i] = ((int)((size - BRUSH) * t), size - BRUSH - top); // lower-left corners, y up, never clipped
        }
        void Stroke()
        {
            area.SetColour(colour);
            foreach (var (x, y) in points) area.QueueStamp(x, y);
            area.DoDraw();
        }

        for (int i = 0; i < 20; i++) Stroke();
        long t0 = Stopwatch.GetTimestamp();
        Stroke();
        double oneMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        int reps = Math.Max(5, (int)(100 / Math.Max(oneMs, 0.001)));
        var perStamp = new List<double>();
        for (int batch = 0; batch < 9; batch++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < reps; i++) Stroke();
            perStamp.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / (reps * (double)STAMPS));
        }
        perStamp.Sort();
        return perStamp[perStamp.Count / 2];
    }

    private static (double Median, double P99, double Max, double StampsPerFrame, double RowsPerPaint) Scribble(string data, int size, int frames)
    {
        var platform = new HeadlessPlatform();
        var renderer = new CopyingRenderer();
        var (engine, area) = World(data, size, renderer, platform);
        using var _ = engine;
        Vector2 Finger(int frame)
        {
            float t = frame * AppHost.FixedStep;
            var world = new Vector2(MathF.Sin(t * MathF.Tau * 3f), MathF.Sin(t * MathF.Tau * 4.1f + 1f)) * (0.45f * size);
            return engine.View.WorldToScreen(world);
        }
        platform.Input.Press(Finger(0));
        for (int i = 1; i < frames; i++) platform.Input.Move(Finger(i));
        platform.Input.Release();

        var times = new List<double>(frames);
        long rows = 0, paints = 0;
        for (int i = 0; i <= frames; i++)
        {
            long before = renderer.RowsUploaded;
            long start = Stopwatch.GetTimestamp();
            engine.Step(AppHost.FixedStep);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (renderer.RowsUploaded > before) { paints++; rows += renderer.RowsUploaded - before; }
        }
        var (median, p99, max) = BenchSupport.Summarise(times.ToArray());
        return (median, p99, max, area.StampsPainted / (double)frames, paints == 0 ? 0 : rows / (double)paints);
    }

    /// <summary>Draws nothing, but copies every texture upload into its own memory as a driver does.</summary>
    private sealed class CopyingRenderer : IRenderer
    {
        private int _next = 1;
        public long RowsUploaded { get; private set; }
        public void BeginFrame(Color clear) { }
        public void Draw(ReadOnlySpan<DrawCommand> commands, in CameraView view) { }
        public Image ReadPixels(int x, int y, int width, int height) => new(width, height);
        public void EndFrame() { }
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) =>
            new(_next++, width, height) { BackendData = rgba.ToArray() };
        public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
        {
            var store = (byte[])texture.BackendData!;
            for (int row = 0; row < height; row++)
                rgba.Slice(row * width * 4, width * 4).CopyTo(store.AsSpan(((y + row) * texture.Width + x) * 4));
            RowsUploaded += height;
        }
        public void DestroyTexture(TextureHandle texture) => texture.BackendData = null;
    }
}
