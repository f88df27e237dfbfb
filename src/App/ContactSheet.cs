using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Engine.Platform.Headless;

namespace App;

/// <summary>
/// --contact-sheet DIR: every sprite frame at 1x with its name under it, one sheet after another, on PNG pages
/// <c>&lt;sheet&gt;_&lt;n&gt;.png</c> in DIR. The pages are drawn by the engine itself: its sprite library (and so its sheet
/// cache in the data folder), its texts and its software renderer, so what they show is what the game draws.
/// Each frame sits on a slightly lighter box of its own size, so its transparent margins and its pivot (a small
/// mark) can be seen.
/// </summary>
public static class ContactSheet
{
    public const int PageWidth = 2048;
    public const int MaxPageHeight = 2048;
    private const int Gap = 16;
    private const int LabelSize = 13;
    private const int LabelHeight = 20;
    private const int TitleHeight = 44;
    private static readonly Color Paper = Color.FromBytes(54, 60, 74);
    private static readonly Color FrameBox = Color.FromBytes(72, 80, 98);
    private static readonly Color PivotMark = Color.FromBytes(255, 80, 200);

    /// <summary>Where a frame goes on a page: the top-left of its box, in pixels from the page's top-left.</summary>
    private readonly record struct Placement(string Frame, Sprite Sprite, Vector2 TopLeft, float CellWidth);

    public static int Run(ContentStore content, AppOptions options, string directory, TextWriter output, TextWriter error)
    {
        var spritesDir = Path.Combine(content.Root, "Sprites");
        var sheets = Directory.Exists(spritesDir)
            ? Directory.GetDirectories(spritesDir).OrderBy(d => d, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
        if (sheets.Length == 0)
        {
            error.WriteLine($"glimmerfir: no sprite sheets below {spritesDir}");
            return AppHost.Failed;
        }
        try { Directory.CreateDirectory(directory); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"glimmerfir: cannot make the folder {directory}: {ex.Message}");
            return AppHost.Failed;
        }

        var platform = new HeadlessPlatform(PageWidth, MaxPageHeight);
        var renderer = new SoftwareRenderer(platform.Window);
        platform.Renderer = renderer;
        using var engine = new GameEngine(new EngineOptions { Platform = platform, DataDirectory = options.DataDirectory, Seed = 1, Content = content });
        engine.Sprites.Load("1x");

        int pages = 0, frames = 0;
        foreach (var sheetDir in sheets)
        {
            var sheet = Path.GetFileName(sheetDir);
            var names = Directory.EnumerateFiles(sheetDir, "*.svg", SearchOption.AllDirectories)
                .Select(f => Path.ChangeExtension(Path.GetRelativePath(sheetDir, f), null).Replace('\\', '/'))
                .Where(engine.Sprites.Contains)
                .OrderBy(n => n, StringComparer.Ordinal)
                .ToArray();
            var layout = Layout(engine, names);
            for (int page = 0; page < layout.Count; page++)
            {
                var (placements, height) = layout[page];
                var image = DrawPage(engine, renderer, platform, $"{sheet} — page {page + 1} of {layout.Count}, {names.Length} frames at 1x", placements, height);
                var file = Path.Combine(directory, $"{sheet}_{page + 1}.png");
                try { File.WriteAllBytes(file, PngCodec.Encode(image)); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"glimmerfir: cannot write {file}: {ex.Message}");
                    return AppHost.Failed;
                }
                pages++;
            }
            frames += names.Length;
        }
        output.WriteLine($"contact sheet {directory}: {sheets.Length} sheets, {frames} frames on {pages} pages");
        return AppHost.Ok;
    }

    /// <summary>Rows of frames in name order, each cell as wide as its frame or its name; a new page when a row would not fit.</summary>
    private static List<(List<Placement> Placements, int Height)> Layout(GameEngine engine, IReadOnlyList<string> names)
    {
        var pages = new List<(List<Placement>, int)>();
        var current = new List<Placement>();
        float x = Gap, y = TitleHeight, rowHeight = 0;
        var measure = engine.CreateObject("measure").AddComponent(new TextMesh { Size = LabelSize });
        foreach (var name in names)
        {
            var sprite = engine.Sprites.Get(name);
            measure.Text = name;
            float width = MathF.Ceiling(MathF.Max(sprite.Size.X, measure.MeasuredSize.X));
            float height = MathF.Ceiling(sprite.Size.Y) + LabelHeight;
            if (x + width + Gap > PageWidth && x > Gap)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            if (x == Gap && y > TitleHeight && y + height + Gap > MaxPageHeight)
            {
                pages.Add((current, (int)y));
                current = new List<Placement>();
                y = TitleHeight;
            }
            current.Add(new Placement(name, sprite, new Vector2(x, y), width));
            x += width + Gap;
            rowHeight = MathF.Max(rowHeight, height);
        }
        engine.Destroy(measure.GameObject);
        if (current.Count > 0) pages.Add((current, (int)(y + rowHeight + Gap)));
        return pages;
    }

    private static Image DrawPage(GameEngine engine, SoftwareRenderer renderer, HeadlessPlatform platform, string title, List<Placement> placements, int height)
    {
        platform.Window.Size = (PageWidth, height);
        // One world unit per pixel, y up, the page's top-left corner at the world origin.
        var page = engine.CreateObject("ContactSheetPage");
        var camera = engine.CreateObject("Camera", page);
        camera.AddComponent(new Camera { ReferenceHeight = height, Background = Paper });
        camera.Transform.Position = new Vector3(PageWidth / 2f, -height / 2f, 0);
        Add(engine, page, "Title", new Vector2(Gap, -TitleHeight / 2f)).AddComponent(new TextMesh
        {
            Text = title, Size = 22, Anchor = TextAnchor.MiddleLeft, Color = Color.FromBytes(255, 244, 200),
        });
        foreach (var p in placements)
        {
            var size = p.Sprite.Size;
            float left = MathF.Floor(p.TopLeft.X + (p.CellWidth - size.X) / 2); // whole pixels: sharp at 1x
            var box = Add(engine, page, p.Frame + " box", new Vector2(left, -p.TopLeft.Y));
            box.AddComponent(new ShapeRenderer { Shape = ShapeKind.Rectangle, Size = size, Pivot = Vector2.Zero, Color = FrameBox, SortingOrder = 0 });
            // The pivot is measured from the frame's top-left, y down: the sprite is placed so its box lands on the cell.
            var pivot = new Vector2(left + p.Sprite.Pivot.X * size.X, -p.TopLeft.Y - p.Sprite.Pivot.Y * size.Y);
            var sprite = Add(engine, page, p.Frame, pivot);
            sprite.AddComponent(new SpriteRenderer { Sprite = p.Sprite, SortingOrder = 1 });
            Add(engine, sprite, "pivot", Vector2.Zero, local: true).AddComponent(new ShapeRenderer { Shape = ShapeKind.Circle, Size = new Vector2(4), Color = PivotMark, SortingOrder = 2 });
            Add(engine, page, p.Frame + " name", new Vector2(p.TopLeft.X + p.CellWidth / 2, -p.TopLeft.Y - size.Y - 3)).AddComponent(new TextMesh
            {
                Text = p.Frame, Size = LabelSize, Anchor = TextAnchor.UpperCenter, Color = Color.White, SortingOrder = 3,
            });
        }
        engine.Step(0);
        var image = renderer.ReadPixels(0, 0, PageWidth, height);
        engine.Destroy(page);
        engine.Step(0);
        return image;
    }

    private static GameObject Add(GameEngine engine, GameObject parent, string name, Vector2 at, bool local = false)
    {
        var o = engine.CreateObject(name, parent);
        if (local) o.Transform.LocalPosition = new Vector3(at, 0);
        else o.Transform.Position = new Vector3(at, 0);
        return o;
    }
}
