using System.Numerics;
using System.Text;

namespace Engine.Graphics;

public enum TextAlignment { Left, Center, Right }

/// <summary>Which point of the text block sits at the object's origin.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text laid out in the box frame that <see cref="TextRun"/> uses: x right, y down, in the units the size was
/// given in, relative to the anchor point. <see cref="Box"/> is the block (line boxes, not ink), which is what a
/// text's measured bounds are.
/// </summary>
public sealed record LaidOutText((RectF Source, RectF Dest)[] Glyphs, RectF Box, int FontGeneration)
{
    public Vector2 Size => new(Box.Width, Box.Height);
}

/// <summary>
/// Lays out lines of text with one font: lines break at "\n", each line is aligned inside the widest one, and
/// the block is placed by its anchor. Needs no window: the font's atlas is a CPU texture.
/// </summary>
public static class TextLayout
{
    /// <param name="size">The font size (em height) in output units.</param>
    /// <param name="pixelsPerUnit">Atlas pixels per output unit: the sheet resolution for world text, 1 for the GUI.</param>
    public static LaidOutText Layout(Font font, string text, float size, float pixelsPerUnit = 1f,
        TextAlignment alignment = TextAlignment.Left, TextAnchor anchor = TextAnchor.UpperLeft, float lineSpacing = 1f)
    {
        // A full atlas starts afresh while glyphs are added; then the first glyphs of this layout are gone too.
        while (true)
        {
            int generation = font.Generation;
            var laid = LayoutOnce(font, text, size, pixelsPerUnit, alignment, anchor, lineSpacing);
            if (font.Generation == generation) return laid;
        }
    }

    private static LaidOutText LayoutOnce(Font font, string text, float size, float pixelsPerUnit,
        TextAlignment alignment, TextAnchor anchor, float lineSpacing)
    {
        int px = Font.PixelSizeFor(size * pixelsPerUnit);
        float unit = size / px; // output units per atlas pixel, so the em is exactly `size`
        var metrics = font.Metrics(px);
        float lineHeight = metrics.LineHeight * lineSpacing;

        var lines = text.Replace("\r\n", "\n").Split('\n');
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++)
            foreach (var rune in lines[i].EnumerateRunes())
                widths[i] += font.GetGlyph(rune, px).Advance;
        float blockWidth = widths.Length == 0 ? 0 : widths.Max();
        float blockHeight = lines.Length * lineHeight;

        int column = (int)anchor % 3, row = (int)anchor / 3;
        float left = -blockWidth * column * 0.5f, top = -blockHeight * row * 0.5f;
        float align = alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f };

        var glyphs = new List<(RectF, RectF)>(text.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            float pen = MathF.Round(left + (blockWidth - widths[i]) * align);
            float baseline = MathF.Round(top - metrics.Ascent + i * lineHeight);
            foreach (var rune in lines[i].EnumerateRunes())
            {
                var g = font.GetGlyph(rune, px);
                if (g.Source.Width > 0)
                {
                    var dest = new RectF((MathF.Round(pen) + g.Offset.X) * unit, (baseline + g.Offset.Y) * unit, g.Source.Width * unit, g.Source.Height * unit);
                    glyphs.Add((g.Source, dest));
                }
                pen += g.Advance;
            }
        }
        return new LaidOutText(glyphs.ToArray(), new RectF(left * unit, top * unit, blockWidth * unit, blockHeight * unit), font.Generation);
    }
}
