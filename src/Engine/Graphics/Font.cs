using System.Text;
using SkiaSharp;

namespace Engine.Graphics;

/// <summary>One glyph in a font's atlas: where its pixels are and how it sits on the baseline, in pixels.</summary>
/// <param name="Source">The glyph's pixels in the atlas (empty for a blank glyph such as a space).</param>
/// <param name="Offset">From the pen position on the baseline to the top-left of <paramref name="Source"/>, y down.</param>
/// <param name="Advance">How far the pen moves after the glyph.</param>
public readonly record struct Glyph(RectF Source, System.Numerics.Vector2 Offset, float Advance);

/// <summary>Vertical measures of a font at one pixel size, y down from the baseline (ascent is negative).</summary>
public readonly record struct LineMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>
/// A TrueType font rasterised by Skia into one glyph atlas: white pixels whose alpha is the glyph's coverage, so
/// a tint gives the text its colour. Glyphs are drawn on first use at the exact pixel size asked for (so text is
/// crisp at 1x and at 2x) and packed in shelves; the atlas is a <see cref="Texture"/>, so new glyphs reach the
/// renderer as an upload of the rows they landed on. When the atlas is full at its largest size it is cleared and
/// <see cref="Generation"/> goes up: layouts made before then must be made again.
/// Used from the main thread only.
/// </summary>
public sealed class Font : IDisposable
{
    private const int Padding = 2, StartSize = 512, MaxSize = 4096;
    private const int MinPixelSize = 4, MaxPixelSize = 512;

    private readonly SKTypeface _typeface;
    private readonly Dictionary<int, SKFont> _sizes = new();
    private readonly Dictionary<(int Rune, int Size), Glyph> _glyphs = new();
    private int _shelfX, _shelfY, _shelfHeight;

    public Font(byte[] ttf, string name)
    {
        Name = name;
        using var data = SKData.CreateCopy(ttf);
        _typeface = SKTypeface.FromData(data) ?? throw new InvalidDataException($"{name}: not a font Skia can read");
        Atlas = new Texture(StartSize, StartSize);
    }

    public static Font FromFile(string path) => new(File.ReadAllBytes(path), path);

    public string Name { get; }

    /// <summary>The glyph atlas; sprites of text draw from it.</summary>
    public Texture Atlas { get; private set; }

    /// <summary>Goes up when the atlas was cleared; glyph rectangles from an older generation are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Rounds a wanted size to the pixel size glyphs are drawn at.</summary>
    public static int PixelSizeFor(float pixels) => Math.Clamp((int)MathF.Round(pixels), MinPixelSize, MaxPixelSize);

    public LineMetrics Metrics(int pixelSize)
    {
        var font = SizeOf(pixelSize);
        font.GetFontMetrics(out var m);
        float height = m.Descent - m.Ascent + m.Leading;
        return new LineMetrics(m.Ascent, m.Descent, height > 0 ? height : pixelSize * 1.2f);
    }

    /// <summary>The glyph of a character at a pixel size, drawn into the atlas the first time it is asked for.</summary>
    public Glyph GetGlyph(Rune rune, int pixelSize)
    {
        if (_glyphs.TryGetValue((rune.Value, pixelSize), out var glyph)) return glyph;
        var font = SizeOf(pixelSize);
        Span<ushort> id = stackalloc ushort[1];
        id[0] = font.GetGlyph(rune.Value);
        float advance = font.MeasureText(id, out var ink, null);
        var bounds = SKRectI.Ceiling(ink);
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            glyph = new Glyph(default, System.Numerics.Vector2.Zero, advance);
        }
        else
        {
            var place = Reserve(bounds.Width, bounds.Height);
            Draw(font, rune, bounds, place);
            glyph = new Glyph(new RectF(place.X, place.Y, bounds.Width, bounds.Height), new System.Numerics.Vector2(bounds.Left, bounds.Top), advance);
        }
        _glyphs[(rune.Value, pixelSize)] = glyph;
        return glyph;
    }

    private SKFont SizeOf(int pixelSize)
    {
        if (_sizes.TryGetValue(pixelSize, out var font)) return font;
        font = new SKFont(_typeface, pixelSize) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = false };
        _sizes[pixelSize] = font;
        return font;
    }

    private SKPointI Reserve(int w, int h)
    {
        while (true)
        {
            if (_shelfX + w + Padding > Atlas.Width) { _shelfY += _shelfHeight + Padding; _shelfX = 0; _shelfHeight = 0; }
            if (_shelfY + h + Padding <= Atlas.Height && w + Padding <= Atlas.Width)
            {
                var at = new SKPointI(_shelfX + Padding, _shelfY + Padding);
                _shelfX += w + Padding;
                _shelfHeight = Math.Max(_shelfHeight, h + Padding);
                return at;
            }
            Grow();
        }
    }

    /// <summary>Doubles the atlas keeping every glyph where it is; at the largest size starts it afresh.</summary>
    private void Grow()
    {
        if (Atlas.Width >= MaxSize)
        {
            _glyphs.Clear();
            Atlas.Replace(new Image(Atlas.Width, Atlas.Height));
            _shelfX = _shelfY = _shelfHeight = 0;
            Generation++;
            return;
        }
        var bigger = new Image(Atlas.Width * 2, Atlas.Height * 2);
        var old = Atlas.Pixels;
        int rowBytes = Atlas.Width * 4;
        for (int y = 0; y < Atlas.Height; y++)
            old.Slice(y * rowBytes, rowBytes).CopyTo(bigger.Pixels.AsSpan(y * bigger.Width * 4, rowBytes));
        Atlas.Replace(bigger);
    }

    private void Draw(SKFont font, Rune rune, SKRectI bounds, SKPointI place)
    {
        using var coverage = new SKBitmap(new SKImageInfo(bounds.Width, bounds.Height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(coverage))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawText(rune.ToString(), -bounds.Left, -bounds.Top, SKTextAlign.Left, font, paint);
        }
        var src = coverage.GetPixelSpan();
        var dst = Atlas.Pixels;
        int stride = coverage.RowBytes;
        for (int y = 0; y < bounds.Height; y++)
        {
            int row = ((place.Y + y) * Atlas.Width + place.X) * 4;
            for (int x = 0; x < bounds.Width; x++)
            {
                int i = row + x * 4;
                dst[i] = dst[i + 1] = dst[i + 2] = 255;
                dst[i + 3] = src[y * stride + x];
            }
        }
        Atlas.MarkDirty(place.Y, bounds.Height);
    }

    public void Dispose()
    {
        foreach (var f in _sizes.Values) f.Dispose();
        _sizes.Clear();
        _typeface.Dispose();
        Atlas.Dispose();
    }
}
