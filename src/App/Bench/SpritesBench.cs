using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform;
using Engine.Platform.Headless;
using Engine.Platform.Raylib;

namespace App.Bench;

/// <summary>
/// --bench sprites [N]: N sprites of 128 × 128 pixels from one 512² atlas (default 1000), every one a scene object
/// with a <see cref="SpriteRenderer"/>, drawn by the engine's frame and renderer in the game's own window (1280 × 800
/// unless --size says otherwise, multisampled only with --multisample, as the game). All of them move every frame, a
/// third also turn and are scaled, every fifth is see-through: the same picture as the raw baseline's "sprites N",
/// so the two can be compared as a ratio. --frames F counted frames (default 600) after 60 warm-up frames.
/// --headless measures the engine without a window (the renderer only records).
/// </summary>
public static class SpritesBench
{
    public const int Cell = 128;
    private const int AtlasCells = 4;

    public static int Run(AppOptions options, IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (!BenchSupport.TryNumberArgument("sprites", args, "number of sprites", 1, 1_000_000, 1000, error, out int count))
            return AppCommandLine.UsageError;
        int frames = options.Frames ?? 600;
        using var data = new BenchData("sprites");
        IPlatform platform = BenchSupport.CreatePlatform(options);
        using var engine = new GameEngine(new EngineOptions { Platform = platform, DataDirectory = data.Directory, Seed = options.Seed ?? 1 });
        var (w, h) = platform.Window.Size;
        // One world unit is one pixel, the origin at the top-left corner like the baseline's screen.
        var camera = engine.CreateObject("Camera").AddComponent(new Camera { ReferenceHeight = h, Background = Color.FromBytes(30, 34, 44) });
        camera.Transform.Position = new Vector3(w / 2f, -h / 2f, 0);
        var atlas = platform.Renderer.CreateTexture(Cell * AtlasCells, Cell * AtlasCells, AtlasPixels());
        var cells = new Sprite[AtlasCells * AtlasCells];
        for (int c = 0; c < cells.Length; c++)
            cells[c] = new Sprite($"cell{c}", atlas, new RectF(c % AtlasCells * Cell, c / AtlasCells * Cell, Cell, Cell), new Vector2(Cell), new Vector2(0.5f));
        var random = new Random(options.Seed ?? 1);
        var screen = new Vector2(w, h);
        for (int i = 0; i < count; i++)
        {
            bool turns = i % 3 == 0;
            var o = engine.CreateObject("Sprite" + i);
            o.Transform.Position = new Vector3(random.NextSingle() * w, -random.NextSingle() * h, 0);
            o.Transform.LocalScale = new Vector2(turns ? 0.5f + random.NextSingle() : 1f);
            o.AddComponent(new SpriteRenderer
            {
                Sprite = cells[random.Next(cells.Length)],
                Color = i % 5 == 0 ? Color.FromBytes(255, 255, 255, 180) : Color.White,
            });
            o.AddComponent(new Drift
            {
                Velocity = new Vector2(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2) * 60f,
                Spin = turns ? (random.NextSingle() * 4 - 2) * 60f : 0,
                Screen = screen,
            });
            if (turns) o.Transform.LocalRotation = random.NextSingle() * 360;
        }

        var times = BenchSupport.TimeFrames(engine, frames);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"scenario=sprites n={count} size={Cell} frames={frames} warmup={BenchSupport.WarmUpFrames} {BenchSupport.RendererKeys(options, platform)} {times.Keys()}"));
        return AppHost.Ok;
    }

    /// <summary>
    /// 4 × 4 cells of soft round blobs fading to transparent at the rim, each with a light bar and a dark dot, so
    /// every sprite blends over its neighbours as the baseline's do.
    /// </summary>
    private static byte[] AtlasPixels()
    {
        int size = Cell * AtlasCells;
        var pixels = new byte[size * size * 4];
        var random = new Random(7);
        for (int c = 0; c < AtlasCells * AtlasCells; c++)
        {
            var colour = (R: random.Next(60, 256), G: random.Next(60, 256), B: random.Next(60, 256));
            float inner = 0.2f + 0.05f * (c % 4);
            int ox = c % AtlasCells * Cell, oy = c / AtlasCells * Cell;
            for (int y = 0; y < Cell; y++)
                for (int x = 0; x < Cell; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Cell / 2f)) / (Cell / 2f);
                    float a = Math.Clamp((1 - d) / (1 - inner), 0, 1);
                    (int r, int g, int b, int alpha) = (colour.R, colour.G, colour.B, (int)(a * 255));
                    if (x >= 40 && x < 88 && y >= 40 + c && y < 60 + c) (r, g, b, alpha) = (255, 255, 255, Math.Max(alpha, 160));
                    if (Vector2.Distance(new Vector2(x, y), new Vector2(40 + c * 3, 80)) < 10) (r, g, b, alpha) = (0, 0, 0, 200);
                    int i = ((oy + y) * size + ox + x) * 4;
                    pixels[i] = (byte)r; pixels[i + 1] = (byte)g; pixels[i + 2] = (byte)b; pixels[i + 3] = (byte)alpha;
                }
        }
        return pixels;
    }

    /// <summary>Moves its object at a constant speed, wrapping round the screen, and turns it.</summary>
    private sealed class Drift : Component
    {
        public Vector2 Velocity;
        public float Spin;
        public Vector2 Screen;

        public override void OnFrame()
        {
            float dt = Engine.Time.Delta;
            var p = Transform.Position;
            float x = p.X + Velocity.X * dt, y = p.Y + Velocity.Y * dt;
            if (x < 0) x += Screen.X; else if (x >= Screen.X) x -= Screen.X;
            if (y > 0) y -= Screen.Y; else if (y <= -Screen.Y) y += Screen.Y;
            Transform.Position = new Vector3(x, y, p.Z);
            if (Spin != 0) Transform.LocalRotation += Spin * dt;
        }
    }
}
