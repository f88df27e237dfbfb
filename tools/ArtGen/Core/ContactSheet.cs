/*
 * Draws the SVG frames in each folder under Sprites onto PNG pages. Render cuts a folder's sorted
 * files into pages, and on each page paints the checker first, then each frame through DrawFrame
 * and its name below. It reads from disk, not from an ArtOutput, so frames must be written before
 * they can appear here.
 */
using SkiaSharp;
using Svg.Skia;

namespace ArtGen.Core;

/// <summary>
/// Renders every frame at 1x with its name under it, one or more PNG pages per sheet, on a mid-grey
/// checker so that white and transparent parts stay visible.
/// </summary>
public static class ContactSheet
{
    /// <summary>
    /// A full page holds 30 frames and measures 1200 x 1090 pixels: 6 x 200 across and 5 x (200 +
    /// 18) down.
    /// </summary>
    private const int Cell = 200, Label = 18, Cols = 6, RowsPerPage = 5;

    public static void Render(string contentDir, string outDir)
    {
        Directory.CreateDirectory(outDir);
        var spritesDir = Path.Combine(contentDir, "Sprites");
        // The native Skia asset has no font discovery, so the default typeface may draw nothing:
        // use the game's own font for the labels.
        using var typeface = LoadTypeface(contentDir);
        using var font = new SKFont(typeface, 13);
        foreach (var sheetDir in Directory.GetDirectories(spritesDir).OrderBy(d => d, StringComparer.Ordinal))
        {
            // Ordinal sorting keeps the cell order independent of how the file system lists files.
            // A folder without SVGs gives no page, as the loop below ends at once.
            var files = Directory.GetFiles(sheetDir, "*.svg").OrderBy(f => f, StringComparer.Ordinal).ToList();
            int perPage = Cols * RowsPerPage;
            for (int page = 0; page * perPage < files.Count; page++)
            {
                var chunk = files.Skip(page * perPage).Take(perPage).ToList();
                // Rounds up, so a short last page has just the rows it fills: 8 frames give (8 +
                // 5) / 6 = 2.
                int rows = (chunk.Count + Cols - 1) / Cols;
                using var surface = SKSurface.Create(new SKImageInfo(Cols * Cell, rows * (Cell + Label)));
                var canvas = surface.Canvas;
                DrawChecker(canvas, Cols * Cell, rows * (Cell + Label));
                for (int i = 0; i < chunk.Count; i++)
                {
                    float x = (i % Cols) * Cell, y = (i / Cols) * (Cell + Label);
                    DrawFrame(canvas, chunk[i], x, y, typeface);
                    using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
                    canvas.DrawText(Path.GetFileNameWithoutExtension(chunk[i]), x + 4, y + Cell + 14, SKTextAlign.Left, font, paint);
                }
                using var img = surface.Snapshot();
                using var data = img.Encode(SKEncodedImageFormat.Png, 90);
                var name = Path.Combine(outDir, $"{Path.GetFileName(sheetDir)}_{page + 1}.png");
                File.WriteAllBytes(name, data.ToArray());
                Console.WriteLine(name);
            }
        }
    }

    private static SKTypeface LoadTypeface(string contentDir)
    {
        var path = Path.Combine(contentDir, "Fonts", "Quicksand-Bold.ttf");
        return (File.Exists(path) ? SKTypeface.FromFile(path) : null) ?? SKTypeface.Default;
    }

    private static void DrawFrame(SKCanvas canvas, string file, float x, float y, SKTypeface typeface)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(file);
        // The cell stays empty, but Render still prints the name under it.
        if (picture == null) return;
        var b = picture.CullRect;
        // 1x when it fits, otherwise shrunk to the cell (the label then says so).
        float scale = Math.Min(1f, Math.Min((Cell - 8) / Math.Max(1, b.Width), (Cell - 8) / Math.Max(1, b.Height)));
        canvas.Save();
        // Translating before scaling keeps the centring offset in page pixels. An 1880 x 1000
        // frame gets scale 192 / 1880, about 0.102, so it is drawn about 192 x 102 and moved 4
        // right and 49 down within its cell.
        canvas.Translate(x + (Cell - b.Width * scale) / 2, y + (Cell - b.Height * scale) / 2);
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
        canvas.Restore();
        if (scale < 1f)
        {
            using var paint = new SKPaint { Color = new SKColor(160, 0, 0), IsAntialias = true };
            using var small = new SKFont(typeface, 11);
            canvas.DrawText($"{scale:0.##}x", x + Cell - 34, y + 12, SKTextAlign.Left, small, paint);
        }
    }

    private static void DrawChecker(SKCanvas canvas, int w, int h)
    {
        using var a = new SKPaint { Color = new SKColor(150, 150, 150) };
        using var b = new SKPaint { Color = new SKColor(175, 175, 175) };
        // x and y are multiples of 16, so this is the parity of column plus row: (16, 0) gives 1,
        // the lighter grey, and (16, 16) gives 2, the darker.
        for (int y = 0; y < h; y += 16)
            for (int x = 0; x < w; x += 16)
                canvas.DrawRect(x, y, 16, 16, ((x + y) / 16) % 2 == 0 ? a : b);
    }
}
