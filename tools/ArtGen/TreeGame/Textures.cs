using ArtGen.Core;
using SkiaSharp;
using Svg.Skia;
using static ArtGen.TreeGame.Dr;
using C = ArtGen.Core.Palette;

namespace ArtGen.TreeGame;

/// <summary>
/// CPU-readable pictures of the tree game, rasterised here from the same drawings as the sprites:
/// the decoratable trees (1x 240 × 280, 2x 480 × 560, transparent outside the tree so paint lands only on it),
/// the brush masks (a soft round dab in the blue channel) and the blank polaroid picture.
/// </summary>
public sealed class TreeTextures : IArtSet
{
    public void Build(ArtOutput o)
    {
        foreach (var t in Trees.Names)
        {
            var doc = new SvgDoc(Trees.W, Trees.H, "x");
            doc.Add(Trees.Draw(doc, t));
            o.File($"Textures/Trees/{t}_1x.png", Raster(doc, 1));
            o.File($"Textures/Trees/{t}_2x.png", Raster(doc, 2));
        }
        // The outline where decorations stick (the tree's polygon collider), in world units around the texture's
        // centre with y up, which is where the drawing area sits (the world origin).
        var sb = new System.Text.StringBuilder("# Tree outlines for the decoration colliders: world units, origin at the texture centre, y up.\n");
        foreach (var t in Trees.Names)
            sb.Append(t).Append(':').Append(string.Concat(Trees.Outline(t).Select(pt => $" {Num.F(pt.X - Trees.W / 2)},{Num.F(Trees.H / 2 - pt.Y)}"))).Append('\n');
        o.File("Textures/Trees/outlines.txt", System.Text.Encoding.UTF8.GetBytes(sb.ToString()));
        // Four slots, as the game's brush arrays have; slot 1 is the one painted with.
        double[] hardness = { 0.55, 0.3, 0.15, 0.45 };
        for (int i = 0; i < 4; i++)
        {
            o.File($"Textures/Brushes/brush_{i}_2x.png", Brush(24, hardness[i]));
            o.File($"Textures/Brushes/brush_{i}_1x.png", Brush(12, hardness[i]));
        }
        o.File("Textures/BlankPic.png", Raster(BlankPic(), 1));
    }

    public static byte[] Raster(SvgDoc doc, float scale)
    {
        using var svg = new SKSvg();
        var picture = svg.FromSvg(doc.ToXml()) ?? throw new InvalidOperationException("SVG did not load");
        int w = (int)Math.Round(doc.Width * scale), h = (int)Math.Round(doc.Height * scale);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        surface.Canvas.Scale(scale);
        surface.Canvas.DrawPicture(picture);
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A soft round dab: grey levels on opaque black (so the blue channel carries the mask whether or not a
    /// loader premultiplies alpha). Full white in a core of radius hardness × R, falling smoothly to black at R.
    /// </summary>
    public static byte[] Brush(int size, double hardness)
    {
        using var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Opaque));
        double c = (size - 1) / 2.0, r = size / 2.0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double d = Math.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / r;
                double t = Math.Clamp((d - hardness) / (1 - hardness), 0, 1);
                double v = d >= 1 ? 0 : 1 - t * t * (3 - 2 * t);
                byte b = (byte)Math.Round(v * 255);
                bmp.SetPixel(x, y, new SKColor(b, b, b, 255));
            }
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>The empty polaroid picture: soft snow-white with a faint tree outline.</summary>
    public static SvgDoc BlankPic()
    {
        var doc = new SvgDoc(200, 200, "p");
        doc.Add(Rect(0, 0, 200, 200, Rad(doc, 0.4, 0.35, 0.8, (0, "#FFFFFF", 1), (0.6, C.Snow, 1), (1, C.Mix(C.Snow, C.SnowShadow, 0.6), 1))));
        var tree = G(Trees.Draw(doc, "Tree1")).T("translate(44 8) scale(0.48)").Op(0.13);
        doc.Add(tree,
            Ellipse(100, 176, 60, 8, C.SnowShadow).Op(0.5));
        var rnd = new Random(3);
        for (int i = 0; i < 14; i++)
            doc.Add(Circle(12 + rnd.NextDouble() * 176, 10 + rnd.NextDouble() * 150, 2 + rnd.NextDouble() * 2.5, C.SnowShadow).Op(0.45));
        return doc;
    }
}
