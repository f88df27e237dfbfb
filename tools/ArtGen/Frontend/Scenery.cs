using ArtGen.Core;
using static ArtGen.Frontend.Kit;

namespace ArtGen.Frontend;

/// <summary>
/// Shared pieces of the front-end scenes: night skies, snow hills, firs, the clubhouse, snowfall.
/// Everything is drawn at its final size (placed with translate only) so outlines stay 4 units.
/// </summary>
public static class Scenery
{
    /// <summary>
    /// Full-screen scenes are drawn in the design space of <see cref="FullScreen"/>: W x H with the 4:3 view
    /// (1024 x 768) in the middle; backgrounds, hills, floors and scatter run on to X0…X1, Y0…Y1, the edges of
    /// the frame <see cref="FullScreen.Wrap"/> puts them in.
    /// </summary>
    public const double W = FullScreen.DesignW, H = FullScreen.DesignH;
    public const double X0 = FullScreen.X0, Y0 = FullScreen.Y0, X1 = FullScreen.X1, Y1 = FullScreen.Y1;

    public static El Translate(double x, double y, params El?[] children) =>
        new El("g").A("transform", $"translate({Num.F(x)} {Num.F(y)})").Add(children);

    /// <summary>A rectangle over the whole full-screen frame (use a user-space gradient so the middle keeps its colours).</summary>
    public static El FullRect(string fill) =>
        new El("rect").A("x", X0).A("y", Y0).A("width", X1 - X0).A("height", Y1 - Y0).Fill(fill);

    /// <summary>Evenly spaced colours from design y 0 to H; above and below, the end colours carry on.</summary>
    public static string VerticalSpan(SvgDoc d, params string[] colors) =>
        LinearUser(d, 0, 0, 0, H, colors.Select((c, i) => (colors.Length == 1 ? 0.0 : (double)i / (colors.Length - 1), c, 1.0)).ToArray());

    /// <summary>
    /// Points scattered with the same density as <paramref name="count"/> points over W x maxY, but only where
    /// the wide frame reaches beyond that rectangle (above it, and at both sides; below too when it reaches the
    /// bottom), so a scatter made for the old picture keeps its points and the new edges get their share.
    /// </summary>
    public static List<(double X, double Y, Random Rnd)> MarginScatter(int seed, int count, double maxY)
    {
        var rnd = new Random(seed);
        double bottom = maxY >= H ? Y1 : maxY;
        double area = (X1 - X0) * (bottom - Y0) - W * maxY;
        int n = (int)Math.Round(count * area / (W * maxY));
        var pts = new List<(double, double, Random)>();
        while (pts.Count < n)
        {
            double x = X0 + rnd.NextDouble() * (X1 - X0), y = Y0 + rnd.NextDouble() * (bottom - Y0);
            if (x >= 0 && x <= W && y >= 0 && y <= maxY) continue;
            pts.Add((x, y, rnd));
        }
        return pts;
    }

    public static El NightSky(SvgDoc d, int seed)
    {
        var g = new El("g").A("id", "sky");
        g.Add(FullRect(VerticalSpan(d, Palette.DeepNight, Palette.NightSky, Palette.Mix(Palette.NightSky, Palette.Violet, 0.25))));
        var rnd = new Random(seed);
        for (int i = 0; i < 70; i++)
        {
            double x = rnd.NextDouble() * W, y = rnd.NextDouble() * H * 0.55, r = 1.5 + rnd.NextDouble() * 2.2;
            g.Add(Circle(x, y, r).Fill("#FFFFFF").Op(0.45 + rnd.NextDouble() * 0.5));
        }
        foreach (var (x, y, rr) in MarginScatter(seed + 1000, 70, H * 0.55))
            g.Add(Circle(x, y, 1.5 + rr.NextDouble() * 2.2).Fill("#FFFFFF").Op(0.45 + rr.NextDouble() * 0.5));
        // a few bigger twinkles, soft four-point sparkles
        foreach (var (x, y) in new[] { (260.0, 120.0), (980.0, 90.0), (1180.0, 210.0), (520.0, 60.0), (130.0, 260.0) })
            g.Add(Path(Icons.T("M 0 -12 Q 2 -2 12 0 Q 2 2 0 12 Q -2 2 -12 0 Q -2 -2 0 -12 Z", x, y, 1)).Fill("#FFFFFF").Op(0.9));
        return g;
    }

    public static El Moon(SvgDoc d, double cx, double cy, double r) => G(
        Circle(cx, cy, r * 2.6).Fill(Fade(d, Palette.LampGlow, 0.28)),
        Circle(cx, cy, r).Fill(Round(d, "#FFF4D6", 0.5, 0.05)).Stroke(Palette.Shade("#FFF4D6", 0.3)),
        Circle(cx + r * 0.3, cy + r * 0.25, r * 0.18).Fill("#F0DFB4").Op(0.8),
        Circle(cx - r * 0.35, cy + r * 0.35, r * 0.11).Fill("#F0DFB4").Op(0.8),
        Circle(cx - r * 0.1, cy - r * 0.4, r * 0.13).Fill("#F0DFB4").Op(0.7)).A("id", "moon");

    /// <summary>A rolling band of snow whose top passes through the given heights across the frame.</summary>
    public static El Hill(SvgDoc d, double[] ys, string color, string shade, double bottom = Y1)
    {
        // The heights are knots across W with flat tangents; one more knot beyond each end, mirroring its
        // neighbour, rolls the hill on past the frame's sides without changing it inside W.
        double step = W / (ys.Length - 1);
        var knots = new List<(double X, double Y)> { (-step, ys[1]) };
        for (int i = 0; i < ys.Length; i++) knots.Add((i * step, ys[i]));
        knots.Add((W + step, ys[^2]));
        var s = new System.Text.StringBuilder($"M {Num.F(-step - 10)} {Num.F(bottom + 10)} L {Num.F(-step - 10)} {Num.F(knots[0].Y)} L {Num.F(-step)} {Num.F(knots[0].Y)}");
        for (int i = 1; i < knots.Count; i++)
        {
            var (x0, y0) = knots[i - 1];
            var (x1, y1) = knots[i];
            s.Append($" C {Num.F(x0 + step * 0.5)} {Num.F(y0)} {Num.F(x1 - step * 0.5)} {Num.F(y1)} {Num.F(x1)} {Num.F(y1)}");
        }
        s.Append($" L {Num.F(W + step + 10)} {Num.F(knots[^1].Y)} L {Num.F(W + step + 10)} {Num.F(bottom + 10)} Z");
        double top = ys.Min();
        var fill = LinearUser(d, 0, top, 0, top + 260, (0, Palette.Tint(color, 0.6), 1), (0.4, color, 1), (1, shade, 1));
        return Path(s.ToString()).Fill(fill).Stroke(Palette.OutlineOf(shade));
    }

    /// <summary>A fir of three rounded tiers standing on (cx, baseY), optionally with snow on each tier.</summary>
    public static El Fir(SvgDoc d, double cx, double baseY, double h, bool snowy, string? green = null, bool shadow = true)
    {
        string mid = green ?? Palette.FirMid;
        string outline = Palette.OutlineOf(Palette.FirDark);
        double w = h * 0.62;
        var g = new El("g");
        if (shadow) g.Add(Ellipse(cx, baseY, w * 0.45, h * 0.045).Fill(Palette.DeepNight).Op(0.22));
        double trunkH = h * 0.12;
        g.Add(Rect(cx - w * 0.07, baseY - trunkH - 6, w * 0.14, trunkH + 6, 4).Fill(Lit(d, Palette.Wood)).Stroke(Palette.OutlineOf(Palette.Wood)));
        var fill = Lit(d, mid, 0.25, 0.15);
        var shade = Palette.Shade(mid, 0.22);
        for (int t = 0; t < 3; t++)
        {
            double tierBot = baseY - trunkH - t * h * 0.25 + 2;
            double tw = w * (1.0 - t * 0.22);
            double tierTop = tierBot - h * (0.42 - t * 0.03);
            string tier = Kit.P($"M {cx} {tierTop} Q {cx + tw * 0.1} {tierTop} {cx + tw * 0.28} {tierTop + (tierBot - tierTop) * 0.4} L {cx + tw * 0.5} {tierBot - 12} Q {cx + tw * 0.55} {tierBot} {cx + tw * 0.4} {tierBot} L {cx - tw * 0.4} {tierBot} Q {cx - tw * 0.55} {tierBot} {cx - tw * 0.5} {tierBot - 12} L {cx - tw * 0.28} {tierTop + (tierBot - tierTop) * 0.4} Q {cx - tw * 0.1} {tierTop} {cx} {tierTop} Z");
            g.Add(Path(tier).Fill(fill).Stroke(outline));
            // the shaded right flank
            g.Add(Path(Kit.P($"M {cx + tw * 0.12} {tierBot - 2} L {cx + tw * 0.4} {tierBot - 2} Q {cx + tw * 0.52} {tierBot - 2} {cx + tw * 0.47} {tierBot - 14} L {cx + tw * 0.26} {tierTop + (tierBot - tierTop) * 0.45} Z")).Fill(shade).Op(0.55));
            if (snowy)
            {
                double sy = tierTop + (tierBot - tierTop) * 0.1;
                g.Add(Path(Kit.P($"M {cx - tw * 0.2} {sy + (tierBot - tierTop) * 0.32} Q {cx - tw * 0.12} {sy - 4} {cx} {sy - 6} Q {cx + tw * 0.12} {sy - 4} {cx + tw * 0.2} {sy + (tierBot - tierTop) * 0.32} Q {cx + tw * 0.1} {sy + (tierBot - tierTop) * 0.22} {cx + tw * 0.02} {sy + (tierBot - tierTop) * 0.3} Q {cx - tw * 0.08} {sy + (tierBot - tierTop) * 0.2} {cx - tw * 0.2} {sy + (tierBot - tierTop) * 0.32} Z"))
                    .Fill(Palette.Snow).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3));
                g.Add(Path(Kit.P($"M {cx - tw * 0.44} {tierBot - 6} Q {cx - tw * 0.2} {tierBot - 18} {cx} {tierBot - 8} Q {cx + tw * 0.2} {tierBot - 18} {cx + tw * 0.44} {tierBot - 6} Q {cx + tw * 0.45} {tierBot + 2} {cx + tw * 0.36} {tierBot + 2} L {cx - tw * 0.36} {tierBot + 2} Q {cx - tw * 0.45} {tierBot + 2} {cx - tw * 0.44} {tierBot - 6} Z"))
                    .Fill(Lit(d, Palette.Snow, 0.5, 0.05)).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3));
            }
        }
        return g;
    }

    /// <summary>
    /// Falling snow: soft dots of a few sizes, fixed by the seed, over W x maxY; <paramref name="wide"/> adds
    /// the same density over the rest of the full-screen frame.
    /// </summary>
    public static El Snowfall(int seed, int count, double maxY = H, string color = "#FFFFFF", bool wide = false)
    {
        var rnd = new Random(seed);
        var g = new El("g").A("id", "snowfall");
        for (int i = 0; i < count; i++)
        {
            double x = rnd.NextDouble() * W, y = rnd.NextDouble() * maxY, r = 2.5 + rnd.NextDouble() * 4;
            g.Add(Circle(x, y, r).Fill(color).Op(0.55 + rnd.NextDouble() * 0.4));
        }
        if (wide)
            foreach (var (x, y, rr) in MarginScatter(seed + 1000, count, maxY))
                g.Add(Circle(x, y, 2.5 + rr.NextDouble() * 4).Fill(color).Op(0.55 + rr.NextDouble() * 0.4));
        return g;
    }

    /// <summary>
    /// The squirrels' clubhouse: a log cabin with a snowy roof, a chimney, a round window and an arched
    /// door. Drawn with its base centre at (0, 0); open, the door swings in and warm light pours out.
    /// </summary>
    public static El Clubhouse(SvgDoc d, bool doorOpen)
    {
        string wood = Palette.Wood, woodLine = Palette.OutlineOf(Palette.Wood);
        string roof = Palette.BerryRed, roofLine = Palette.OutlineOf(Palette.BerryRed);
        var g = new El("g").A("id", "clubhouse");
        g.Add(Ellipse(0, 4, 300, 26).Fill(Palette.DeepNight).Op(0.3));
        if (doorOpen)
            g.Add(Path("M -46 0 L 46 0 L 150 120 L -150 120 Z").Fill(LinearUser(d, 0, 0, 0, 120, (0, Palette.LampGlow, 0.7), (1, Palette.LampGlow, 0))));
        // chimney with smoke puffs
        g.Add(Rect(110, -330, 46, 100, 6).Fill(Lit(d, Palette.Mix(Palette.BerryRed, Palette.Wood, 0.5))).Stroke(Palette.OutlineOf(Palette.Wood)),
            Rect(102, -342, 62, 22, 8).Fill(Palette.Snow).Stroke(Palette.OutlineOf(Palette.SnowShadow)),
            Circle(140, -372, 16).Fill(Palette.SnowShadow).Op(0.45), Circle(156, -404, 21).Fill(Palette.SnowShadow).Op(0.35),
            Circle(178, -444, 26).Fill(Palette.SnowShadow).Op(0.25));
        // the walls: logs
        var walls = Rect(-210, -210, 420, 210, 14);
        g.Add(Rect(-210, -210, 420, 210, 14).Fill(Lit(d, wood, 0.25, 0.15)));
        var clip = Clip(d, walls);
        var logs = new El("g").A("clip-path", clip);
        for (int i = 0; i < 6; i++)
        {
            double y = -210 + i * 35;
            logs.Add(Path(Kit.P($"M -214 {y + 33} L 214 {y + 33}")).Line(Palette.Shade(wood, 0.25), 3),
                Rect(-200, y + 8, 380, 6, 3).Fill(Palette.Tint(wood, 0.2)).Op(0.45));
        }
        logs.Add(Rect(80, -212, 140, 215, 0).Fill(Palette.Shade(wood, 0.2)).Op(0.35));
        g.Add(logs, walls.Line(woodLine, Palette.Outline));
        // log ends at the corners
        foreach (var x in new[] { -210.0, 210.0 })
            for (int i = 0; i < 6; i++)
                g.Add(Circle(x, -192 + i * 35, 13).Fill(Round(d, Palette.Tint(wood, 0.35))).Stroke(woodLine, 3),
                    Circle(x, -192 + i * 35, 5).Line(Palette.Shade(wood, 0.1), 2));
        // the roof, heavy with snow
        g.Add(Path("M -262 -196 L 0 -350 L 262 -196 Q 270 -186 258 -184 L -258 -184 Q -270 -186 -262 -196 Z")
            .Fill(Lit(d, roof, 0.2, 0.2)).Stroke(roofLine));
        g.Add(Path("M -250 -204 Q -150 -262 -10 -346 Q 0 -356 10 -346 Q 150 -262 250 -204 Q 262 -192 246 -190 Q 214 -200 190 -186 Q 160 -206 130 -190 Q 96 -210 60 -194 Q 20 -214 -20 -194 Q -60 -212 -96 -192 Q -130 -208 -164 -190 Q -196 -206 -226 -188 Q -262 -190 -250 -204 Z")
            .Fill(Lit(d, Palette.Snow, 0.6, 0.04)).Stroke(Palette.OutlineOf(Palette.SnowShadow)));
        g.Add(Path("M -170 -238 Q -90 -290 -20 -330").Line("#FFFFFF", 8).Op(0.8));
        // icicles, short and round-tipped
        foreach (var x in new[] { -200.0, -140, -70, 80, 150, 200 })
            g.Add(Path(Kit.P($"M {x - 7} -186 Q {x} -160 {x + 7} -186 Z")).Fill(Palette.Tint(Palette.Ice, 0.55)).Stroke(Palette.OutlineOf(Palette.Ice), 2));
        // round window with warm light and a wreath
        g.Add(Circle(-120, -110, 58).Fill(Fade(d, Palette.LampGlow, 0.55)),
            Circle(-120, -110, 40).Fill(Round(d, Palette.LampGlow, 0.55, 0.0)).Stroke(woodLine, 6),
            Path("M -120 -150 L -120 -70 M -160 -110 L -80 -110").Line(woodLine, 5),
            Circle(-120, -110, 40).Line(Palette.FirMid, 9).Op(0.95),
            Circle(-120, -110, 40).Line(Palette.OutlineOf(Palette.FirDark), 2).Op(0.6));
        foreach (var a in new[] { -40.0, 40, 160 })
        {
            double rad = (a - 90) * Math.PI / 180;
            g.Add(Circle(-120 + 40 * Math.Cos(rad), -110 + 40 * Math.Sin(rad), 6).Fill(Palette.BerryRed).Stroke(Palette.OutlineOf(Palette.BerryRed), 2));
        }
        // square window on the right
        g.Add(Rect(92, -150, 76, 70, 10).Fill(Fade(d, Palette.LampGlow, 0.5)).A("transform", "translate(-20 -20) scale(1)"),
            Rect(92, -150, 76, 70, 10).Fill(Vertical(d, Palette.Tint(Palette.LampGlow, 0.4), Palette.LampGlow)).Stroke(woodLine, 6),
            Path("M 130 -150 L 130 -80 M 92 -115 L 168 -115").Line(woodLine, 5),
            Rect(86, -84, 88, 14, 6).Fill(Palette.Snow).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3));
        // the arched door
        string arch = "M -46 0 L -46 -100 Q -46 -146 0 -146 Q 46 -146 46 -100 L 46 0 Z";
        if (doorOpen)
        {
            g.Add(Path(arch).Fill(Vertical(d, Palette.Tint(Palette.LampGlow, 0.5), Palette.LampGlow, Palette.WarmRoom)).Stroke(woodLine));
            g.Add(Path("M -46 0 L -46 -100 Q -46 -146 -10 -146 L -26 -136 L -30 -8 Z").Fill(Lit(d, Palette.Shade(wood, 0.15))).Stroke(woodLine, 3));
        }
        else
        {
            g.Add(Path(arch).Fill(Lit(d, Palette.Shade(wood, 0.1), 0.2, 0.2)).Stroke(woodLine));
            g.Add(Path("M -16 -138 L -16 -4 M 16 -138 L 16 -4").Line(Palette.Shade(wood, 0.35), 3),
                Circle(30, -66, 6).Fill(Round(d, Palette.TinselGold)).Stroke(Palette.OutlineOf(Palette.TinselGold), 2));
        }
        // a wreath on the door frame top and a lantern
        g.Add(Circle(0, -170, 10).Fill(Round(d, Palette.LampGlow, 0.6)).Stroke(Palette.OutlineOf(Palette.TinselGold), 3),
            Circle(0, -170, 24).Fill(Fade(d, Palette.LampGlow, 0.5)));
        // step of snow at the base
        g.Add(Path("M -230 0 Q -240 -16 -214 -18 Q -180 -8 -150 -14 Q -100 -4 -50 -6 Q 0 2 50 -6 Q 110 -6 150 -14 Q 190 -6 214 -18 Q 240 -16 230 0 Z")
            .Fill(Lit(d, Palette.Snow, 0.5, 0.05)).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3));
        return g;
    }
}
