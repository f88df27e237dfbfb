using ArtGen.Core;
using static ArtGen.TreeGame.Dr;
using C = ArtGen.Core.Palette;

namespace ArtGen.TreeGame;

/// <summary>
/// The three fir trees, drawn in the 240 × 280 frame of the decoratable texture (1 unit = 1 px at 1x). The same
/// drawing is the choice picture, the texture, and the tree in the help panels, so they always match.
/// The foliage top stays 40+ units below the frame top so the angel on the treetop still fits the photo square.
/// </summary>
public static class Trees
{
    public const double W = 240, H = 280;
    public static readonly string[] Names = { "Tree1", "Tree2", "Tree3" };

    private sealed record Form(double Top, double Bottom, double[] HalfWidths, string Col, bool Snowy, double Round);

    private static Form Of(string tree) => tree switch
    {
        "Tree1" => new Form(40, 248, new double[] { 38, 54, 68, 80 }, C.FirMid, false, 0.55),   // tall and slim
        "Tree2" => new Form(56, 248, new double[] { 70, 96, 114 }, C.FirLight, false, 0.9),     // round and bushy
        _ => new Form(44, 248, new double[] { 50, 70, 88, 104 }, C.FirDark, true, 0.65),        // snowy-tipped
    };

    /// <summary>Scalloped tier: a rounded top, bulging sides and round lobes along the bottom.</summary>
    private static Shape Tier(double cx, double top, double bottom, double hw, double round, int lobes)
    {
        var pts = new List<(double, double)>();
        double h = bottom - top;
        pts.Add((cx, top));
        pts.Add((cx + hw * (0.35 + 0.2 * round), top + h * 0.42));
        pts.Add((cx + hw, bottom - 4));
        double lobeW = 2 * hw / lobes;
        for (int i = 0; i < lobes; i++)
        {
            double xMid = cx + hw - lobeW * (i + 0.5);
            double xEnd = cx + hw - lobeW * (i + 1);
            pts.Add((xMid, bottom + 7));
            if (i < lobes - 1) pts.Add((xEnd, bottom - 1));
        }
        pts.Add((cx - hw, bottom - 4));
        pts.Add((cx - hw * (0.35 + 0.2 * round), top + h * 0.42));
        return Sh.Smooth(pts, 0.95);
    }

    private static List<(Shape Shape, double Top, double Bottom, double Hw, int Lobes)> Tiers(string tree)
    {
        var s = Of(tree);
        int n = s.HalfWidths.Length;
        double step = (s.Bottom - s.Top) / n;
        var list = new List<(Shape, double, double, double, int)>();
        for (int i = 0; i < n; i++)
        {
            double bottom = s.Top + step * (i + 1) - 6;
            double top = i == 0 ? s.Top : s.Top + step * i - step * (0.7 + 0.25 * s.Round);
            int lobes = Math.Max(3, (int)Math.Round(s.HalfWidths[i] / 17));
            list.Add((Tier(W / 2, top, bottom, s.HalfWidths[i], s.Round, lobes), top, bottom, s.HalfWidths[i], lobes));
        }
        return list;
    }

    /// <summary>The whole tree (trunk and foliage) in texture coordinates, with no shadow and nothing outside it.</summary>
    public static El Draw(SvgDoc doc, string tree)
    {
        var s = Of(tree);
        var g = G(tree.ToLowerInvariant());
        var trunk = Sh.RoundRect(W / 2 - 15, s.Bottom - 16, 30, 34, 6);
        g.Add(G("trunk", Body(doc, trunk, C.Wood, 5, 4, tint: 0.35)));
        var tiers = Tiers(tree);
        // Bottom tier first, so each upper tier overlaps the one below it.
        for (int i = tiers.Count - 1; i >= 0; i--)
        {
            var (shape, top, bottom, hw, lobes) = tiers[i];
            var pattern = new List<El>
            {
                // Needle tufts: short soft strokes in the lighter green, a texture without noise.
                Line(NeedleStrokes(top, bottom, hw, i), C.Tint(s.Col, 0.3), 3).Op(0.55),
            };
            var tierG = G($"tier{i + 1}", Body(doc, shape, s.Col, 10, 12, pattern, tint: 0.4, shadeAmount: 0.4));
            // Snow goes over the shading (it is brighter than the needles) but inside the outline.
            if (s.Snowy) tierG.Add(Clipped(doc, shape, SnowCaps(bottom, hw, lobes, i == 0, top)), Dr.Outline(shape, s.Col));
            g.Add(tierG);
        }
        // A small highlight band on the lit side of the top tier.
        g.Add(Path($"M{Num.F(W / 2 - 6)},{Num.F(s.Top + 14)}Q{Num.F(W / 2 - 20)},{Num.F(s.Top + 30)} {Num.F(W / 2 - 24)},{Num.F(s.Top + 48)}", "none")
            .Stroke("#FFFFFF", 4).Op(0.25));
        return g;
    }

    private static string NeedleStrokes(double top, double bottom, double hw, int tier)
    {
        var d = new System.Text.StringBuilder();
        double h = bottom - top;
        for (int row = 0; row < 2; row++)
        {
            double y = top + h * (0.55 + 0.22 * row);
            double span = hw * (0.45 + 0.3 * row);
            int n = 2 + row;
            for (int k = 0; k < n; k++)
            {
                double x = W / 2 - span + (2 * span) * (k + 0.5) / n + (tier % 2 == 0 ? 4 : -4);
                d.Append($"M{Num.F(x - 6)},{Num.F(y - 6)}Q{Num.F(x)},{Num.F(y + 3)} {Num.F(x + 6)},{Num.F(y - 6)}");
            }
        }
        return d.ToString();
    }

    private static El SnowCaps(double bottom, double hw, int lobes, bool topTier, double top)
    {
        var g = G();
        double lobeW = 2 * hw / lobes;
        for (int i = 0; i < lobes; i++)
        {
            double x = W / 2 + hw - lobeW * (i + 0.5);
            // Snow lies on the tips: round lumps sitting on each lobe, with a soft blue underside.
            g.Add(Ellipse(x, bottom + 2, lobeW * 0.46, 9, C.SnowShadow),
                  Ellipse(x - 1.5, bottom, lobeW * 0.42, 7.5, C.Snow),
                  Ellipse(x - lobeW * 0.15, bottom - 2.5, lobeW * 0.14, 2.2, "#FFFFFF").Op(0.9));
        }
        if (topTier)
            g.Add(Ellipse(W / 2, top + 10, 14, 11, C.SnowShadow), Ellipse(W / 2 - 1, top + 8, 12, 9, C.Snow));
        return g;
    }

    /// <summary>A tree standing in a frame of the given size: ground shadow, then the tree scaled to fit.</summary>
    public static El Standing(SvgDoc doc, string tree, double cx, double baseY, double scale, bool shadow = true)
    {
        var g = G();
        if (shadow) g.Add(GroundShadow(cx, baseY - 2 * scale, 84 * scale, 12 * scale, 0.25));
        g.Add(G(Draw(doc, tree)).T($"translate({Num.F(cx - W / 2 * scale)} {Num.F(baseY - 266 * scale)}) scale({Num.F(scale)})"));
        return g;
    }

    /// <summary>The tree's outline as a polygon (for the collider where decorations stick), in texture pixels.</summary>
    public static List<(double X, double Y)> Outline(string tree)
    {
        var s = Of(tree);
        var tiers = Tiers(tree);
        var pts = new List<(double, double)> { (W / 2, s.Top) };
        for (int i = 0; i < tiers.Count; i++)
        {
            var t = tiers[i];
            pts.Add((W / 2 + t.Hw, t.Bottom));
            if (i + 1 < tiers.Count) pts.Add((W / 2 + t.Hw * 0.62, t.Bottom - 2));
        }
        pts.Add((W / 2 + 15, s.Bottom + 18));
        pts.Add((W / 2 - 15, s.Bottom + 18));
        for (int i = tiers.Count - 1; i >= 0; i--)
        {
            var t = tiers[i];
            if (i + 1 < tiers.Count) pts.Add((W / 2 - t.Hw * 0.62, t.Bottom - 2));
            pts.Add((W / 2 - t.Hw, t.Bottom));
        }
        return pts;
    }
}
