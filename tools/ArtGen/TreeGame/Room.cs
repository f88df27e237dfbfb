using ArtGen.Core;
using static ArtGen.TreeGame.Dr;
using C = ArtGen.Core.Palette;

namespace ArtGen.TreeGame;

/// <summary>
/// The cosy room of the tree game at night, a full-screen frame (see <see cref="FullScreen"/>). It is drawn in the
/// design space: the part a 4:3 screen shows is x 188…1212, y 16…784; the extra width holds an armchair and a
/// bookshelf, and wall, ceiling moulding and floor run on to the frame's edges (X0…X1, Y0…Y1) for the widest screens.
/// The tree stands at the centre (700, 400), its foot on the rug at y 540; the lamp's shade is centred at (225, 290),
/// the fire at (1040, 500) (add Dx, Dy for the frame's own coordinates).
/// </summary>
public static class Room
{
    public const double W = FullScreen.DesignW, H = FullScreen.DesignH;
    private const double X0 = FullScreen.X0, Y0 = FullScreen.Y0, X1 = FullScreen.X1, Y1 = FullScreen.Y1;
    public const double LampX = 225, LampY = 290;

    private static readonly string WallTop = C.Mix(C.WarmRoom, "#5E3A5C", 0.55);
    private static readonly string WallLow = C.Mix(C.WarmRoom, "#9A5A5A", 0.3);
    private static readonly string Curtain = C.Mix(C.BerryRed, C.NightSky, 0.2);

    public static SvgDoc Background()
    {
        var doc = new SvgDoc(W, H, "r");
        doc.Add(Wall(doc), Garland(doc), Window(doc), Fireplace(doc), Floor(doc), WallPicture(doc), Wreath(doc), Armchair(doc), Bookshelf(doc), Lamp(doc));
        return FullScreen.Wrap(FullScreen.Lighten(doc));
    }

    /// <summary>
    /// What a Gaussian-blurred ellipse looks like, drawn as a radial gradient: the room is a full-screen picture
    /// rasterised at start, and at 2x a blur this wide costs a large share of that time, a gradient next to nothing.
    /// </summary>
    private static El SoftGlow(SvgDoc doc, double cx, double cy, double rx, double ry, string col, double op, double sd)
    {
        double ext = 2.5 * sd, edge = (rx / (rx + ext) + ry / (ry + ext)) / 2, u = (1 - edge) / 2.5;
        return Ellipse(cx, cy, rx + ext, ry + ext, Rad(doc, 0.5, 0.5, 0.5,
            (0, col, op * 0.98), (Math.Max(0, edge - 2 * u), col, op * 0.98), (edge - u, col, op * 0.84), (edge, col, op * 0.5),
            (edge + u, col, op * 0.16), (1, col, 0)));
    }

    private static El Wall(SvgDoc doc)
    {
        // The gradient is fixed in design space, so the wall above the old top edge keeps the top colour.
        var g = G("wall", Rect(X0, Y0, X1 - X0, 500 - Y0, LinUser(doc, 0, 0, 0, 500, (0, WallTop, 1), (1, WallLow, 1))));
        // Wallpaper: soft stripes and a row of little hearts-of-dots, lighter than the wall.
        for (int x = -210; x < X1; x += 70)
        {
            g.Add(Rect(x + 22, Y0, 26, 470 - Y0, "#FFFFFF").Op(0.07));
            for (int y = -40; y < 470; y += 80)
                g.Add(Circle(x + 35 + ((y + 40) / 80 % 2 == 1 ? 0 : 35), y, 4, "#FFFFFF").Op(0.12));
        }
        // The ceiling and its moulding, seen only on tall windows; the garland hangs just below.
        string ceiling = C.Shade(WallTop, 0.3);
        g.Add(Rect(X0, Y0, X1 - X0, -36 - Y0, ceiling),
            Rect(X0, -40, X1 - X0, 26, LinUser(doc, 0, -40, 0, -14, (0, C.Tint(C.Wood, 0.25), 1), (1, C.Shade(C.Wood, 0.15), 1))),
            Rect(X0, -40, X1 - X0, 4, C.Tint(C.Wood, 0.45)).Op(0.7), Rect(X0, -16, X1 - X0, 4, C.Shade(C.Wood, 0.4)));
        // Warm lamp light on the wall, part of the room itself (the overlays add more).
        g.Add(SoftGlow(doc, LampX, LampY + 30, 260, 240, C.LampGlow, 0.22, 50));
        g.Add(SoftGlow(doc, 1040, 400, 240, 160, C.TinselGold, 0.18, 50));
        // Skirting board.
        g.Add(Rect(X0, 468, X1 - X0, 32, LinUser(doc, 0, 468, 0, 500, (0, C.Tint(C.Wood, 0.2), 1), (1, C.Shade(C.Wood, 0.2), 1))),
            Rect(X0, 468, X1 - X0, 4, C.Tint(C.Wood, 0.4)).Op(0.7), Rect(X0, 496, X1 - X0, 4, C.Shade(C.Wood, 0.4)));
        return g;
    }

    private static El Garland(SvgDoc doc)
    {
        // A fir garland swagged along the top of the wall with small warm lights.
        var g = G("garland");
        // Swags every 240 from x −260 to 1660, so the garland runs off both edges of the widest frame.
        string d = "M-260,40";
        for (int i = -1; i < 7; i++) { double x0 = -20 + i * 240; d += $"Q{x0 + 120},{110} {x0 + 240},40"; }
        g.Add(Line(d, C.FirDark, 26), Line(d, C.FirMid, 18), Line(d, C.FirLight, 6).Op(0.6).T("translate(-2 -4)"));
        for (int i = -1; i < 7; i++)
        {
            double x0 = -20 + i * 240;
            for (int k = 1; k <= 3; k++)
            {
                double t = k / 4.0;
                double x = (1 - t) * (1 - t) * x0 + 2 * (1 - t) * t * (x0 + 120) + t * t * (x0 + 240);
                double y = (1 - t) * (1 - t) * 40 + 2 * (1 - t) * t * 110 + t * t * 40;
                string col = new[] { C.BerryRed, C.LampGlow, C.Ice, C.Mint, C.PartyPink, C.Violet }[((i * 3 + k) % 6 + 6) % 6];
                g.Add(Circle(x, y + 10, 11, col).Op(0.5).A("filter", Blur(doc, 4)), Circle(x, y + 10, 6, col).Stroke(C.OutlineOf(col), 2.5),
                    Circle(x - 2, y + 8, 1.8, "#FFFFFF").Op(0.9));
            }
            // A red bow at each high point of the swag.
            g.Add(Ellipse(x0 + 240 - 12, 42, 13, 9, C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 3),
                Ellipse(x0 + 240 + 12, 42, 13, 9, C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 3),
                Circle(x0 + 240, 43, 7, C.Tint(C.BerryRed, 0.2)).Stroke(C.OutlineOf(C.BerryRed), 3));
        }
        return g;
    }

    private static El Window(SvgDoc doc)
    {
        const double x = 310, y = 130, w = 260, h = 300;
        var g = G("window");
        var pane = Sh.RoundRect(x, y, w, h, 18);
        var outside = new List<El>
        {
            Rect(x, y, w, h, LinUser(doc, 0, y, 0, y + h, (0, C.DeepNight, 1), (0.7, C.NightSky, 1), (1, C.Tint(C.NightSky, 0.2), 1))),
            Circle(x + 200, y + 62, 26, C.Tint(C.LampGlow, 0.6)).Op(0.25).A("filter", Blur(doc, 10)),
            Circle(x + 200, y + 62, 20, C.Tint(C.LampGlow, 0.7)),
            Circle(x + 209, y + 56, 17, C.DeepNight).Op(0.9),
        };
        // Distant snowy hills and little fir silhouettes.
        outside.Add(Path($"M{x},{y + 230}Q{x + 70},{y + 190} {x + 140},{y + 220}T{x + w},{y + 205}V{y + h}H{x}Z", C.SnowShadow));
        foreach (var (tx, ty, s) in new[] { (x + 50, y + 215, 1.0), (x + 80, y + 222, 0.7), (x + 180, y + 210, 0.9), (x + 230, y + 206, 0.6) })
            outside.Add(Path($"M{Num.F(tx)},{Num.F(ty - 46 * s)}L{Num.F(tx + 16 * s)},{Num.F(ty)}H{Num.F(tx - 16 * s)}Z", C.Shade(C.FirDark, 0.35)).Stroke(C.Shade(C.FirDark, 0.35), 6));
        outside.Add(Path($"M{x},{y + 255}Q{x + 110},{y + 228} {x + w},{y + 250}V{y + h}H{x}Z", C.Snow));
        // Falling snow: a fixed scatter.
        var rnd = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            double sx = x + 10 + rnd.NextDouble() * (w - 20), sy = y + 10 + rnd.NextDouble() * (h - 80);
            outside.Add(Circle(sx, sy, 2.5 + rnd.NextDouble() * 2.5, C.Snow).Op(0.85));
        }
        g.Add(GroundShadow(x + w / 2 + 6, y + h + 8, w / 2 + 30, 8, 0.0));
        g.Add(Path(Sh.RoundRect(x - 18, y - 18, w + 36, h + 36, 26), C.Tint(C.Wood, 0.15)).Stroke(C.OutlineOf(C.Wood)));
        g.Add(Clipped(doc, pane, outside.ToArray()));
        // Frame bars and a snowy ledge in the corners of the panes.
        g.Add(Rect(x + w / 2 - 7, y, 14, h, C.Tint(C.Wood, 0.15)).Stroke(C.OutlineOf(C.Wood), 3),
            Rect(x, y + h * 0.45 - 7, w, 14, C.Tint(C.Wood, 0.15)).Stroke(C.OutlineOf(C.Wood), 3));
        foreach (double px in new[] { x + 6, x + w / 2 + 10 })
            foreach (double py in new[] { y + h * 0.45 - 8, y + h - 6 })
                g.Add(Path($"M{px},{py}Q{px + 30},{py - 14} {px + w / 2 - 16},{py}Z", C.Snow).Op(0.9));
        g.Add(Outline(pane, C.Wood, 4));
        // Sill.
        g.Add(Body(doc, Sh.RoundRect(x - 34, y + h + 12, w + 68, 22, 8), C.Tint(C.Wood, 0.1), 3, 4, tint: 0.35));
        // Curtains, tied back.
        foreach (double side in new[] { -1.0, 1.0 })
        {
            double cxo = side < 0 ? x - 22 : x + w + 22;
            double inward = -side;
            Shape curtain = p => p.M(cxo - 40 * inward, 90).L(cxo + 44 * inward, 90)
                .C(cxo + 30 * inward, 200, cxo - 4 * inward, 250, cxo + 10 * inward, 300)
                .C(cxo + 30 * inward, 360, cxo + 40 * inward, 420, cxo + 36 * inward, 470)
                .L(cxo - 44 * inward, 470).C(cxo - 48 * inward, 360, cxo - 40 * inward, 200, cxo - 40 * inward, 90).Z();
            g.Add(Body(doc, curtain, Curtain, 8 * inward, 6, new[]
            {
                Line($"M{Num.F(cxo - 20 * inward)},100C{Num.F(cxo - 24 * inward)},220 {Num.F(cxo - 20 * inward)},360 {Num.F(cxo - 26 * inward)},470", C.Shade(Curtain, 0.3), 5).Op(0.5),
                Line($"M{Num.F(cxo + 6 * inward)},100C{Num.F(cxo + 6 * inward)},200 {Num.F(cxo - 6 * inward)},240 {Num.F(cxo)},290", C.Tint(Curtain, 0.3), 4).Op(0.5),
            }, tint: 0.3));
            g.Add(Body(doc, Sh.RoundRect(cxo - 30, 288, 60, 16, 8), C.TinselGold, 2, 3, tint: 0.5));
        }
        g.Add(Body(doc, Sh.RoundRect(x - 90, 80, w + 180, 16, 8), C.Wood, 2, 3, tint: 0.4),
            Body(doc, Sh.Circle(x - 92, 88, 12), C.TinselGold, 2, 3), Body(doc, Sh.Circle(x + w + 92, 88, 12), C.TinselGold, 2, 3));
        return g;
    }

    private static El Fireplace(SvgDoc doc)
    {
        const double x = 900, y = 236, w = 280, h = 244;
        var g = G("fireplace");
        string stone = C.Mix("#C9A48A", C.NightSky, 0.25);
        var body = Sh.RoundRect(x, y, w, h + 20, 14);
        var bricks = new List<El>();
        for (int row = 0; row < 9; row++)
            for (int col = -1; col < 6; col++)
            {
                double bx = x + col * 56 + (row % 2) * 28, by = y + 10 + row * 30;
                bricks.Add(Rect(bx + 3, by + 3, 50, 24, C.Tint(stone, 0.12), 8).Stroke(C.Shade(stone, 0.25), 2));
            }
        g.Add(Body(doc, body, stone, 8, 8, bricks, tint: 0.3));
        // The fire opening: an arch with a warm glowing inside and round flames.
        g.Add(FireInside(doc, stone));
        // Mantel shelf with two stockings and a candle.
        g.Add(Body(doc, Sh.RoundRect(x - 24, y - 26, w + 48, 30, 10), C.Wood, 3, 5, tint: 0.4));
        foreach (var (sx, col) in new[] { (x + 60, C.BerryRed), (x + w - 90, C.FirMid) })
        {
            Shape sock = p => p.M(sx, y + 4).L(sx + 30, y + 4).L(sx + 30, y + 58).C(sx + 30, y + 74, sx + 22, y + 84, sx + 4, y + 84)
                .C(sx - 14, y + 84, sx - 20, y + 70, sx - 8, y + 64).L(sx, y + 58).Z();
            g.Add(Body(doc, sock, col, 3, 4, new[] { Rect(sx - 30, y + 40, 80, 8, C.Snow).Op(0.8) }, tint: 0.4),
                Body(doc, Sh.RoundRect(sx - 5, y - 2, 40, 16, 7), C.Snow, 2, 3, outline: C.Shade(C.SnowShadow, 0.3)));
        }
        g.Add(Body(doc, Sh.RoundRect(x + w / 2 - 9, y - 66, 18, 42, 5), C.Snow, 2, 3, outline: C.Shade(C.SnowShadow, 0.3)));
        g.Add(CandleFlame(doc));
        return g;
    }

    private const double FireX = 900, FireY = 236, FireW = 280, FireH = 244;

    /// <summary>The fire opening: the dark arch, its warm inside, the round flames and the log.</summary>
    private static El FireInside(SvgDoc doc, string stone)
    {
        const double x = FireX, y = FireY, w = FireW, h = FireH;
        var arch = (Shape)(p => p.M(x + 50, y + h + 20).L(x + 50, y + 150).C(x + 50, y + 80, x + w - 50, y + 80, x + w - 50, y + 150).L(x + w - 50, y + h + 20).Z());
        return G(Path(arch, C.Shade(C.DeepNight, 0.2)).Stroke(C.Shade(stone, 0.45), 4),
            Clipped(doc, arch,
            SoftGlow(doc, x + w / 2, y + h, 110, 90, C.TinselGold, 0.55, 22),
            Path($"M{x + w / 2 - 60},{y + h + 6}C{x + w / 2 - 70},{y + 200} {x + w / 2 - 30},{y + 190} {x + w / 2 - 28},{y + 150}C{x + w / 2 - 10},{y + 180} {x + w / 2},{y + 170} {x + w / 2 + 4},{y + 120}C{x + w / 2 + 30},{y + 160} {x + w / 2 + 40},{y + 175} {x + w / 2 + 34},{y + 150}C{x + w / 2 + 70},{y + 190} {x + w / 2 + 66},{y + 230} {x + w / 2 + 60},{y + h + 6}Z",
                C.TinselGold).Stroke(C.Shade(C.TinselGold, 0.3), 4),
            Path($"M{x + w / 2 - 34},{y + h + 6}C{x + w / 2 - 40},{y + 220} {x + w / 2 - 10},{y + 210} {x + w / 2},{y + 178}C{x + w / 2 + 14},{y + 210} {x + w / 2 + 40},{y + 226} {x + w / 2 + 34},{y + h + 6}Z",
                C.LampGlow),
            Path($"M{x + w / 2 - 14},{y + h + 6}C{x + w / 2 - 16},{y + 236} {x + w / 2},{y + 226} {x + w / 2 + 2},{y + 214}C{x + w / 2 + 8},{y + 232} {x + w / 2 + 18},{y + 240} {x + w / 2 + 14},{y + h + 6}Z",
                C.Tint(C.LampGlow, 0.7)),
            Body(doc, Sh.RoundRect(x + 70, y + h - 6, 140, 20, 10), C.Shade(C.Wood, 0.1), 3, 4)));
    }

    /// <summary>The candle's flame on the mantel, with its little glow.</summary>
    private static El CandleFlame(SvgDoc doc)
    {
        const double x = FireX + FireW / 2, y = FireY;
        return G(Ellipse(x, y - 78, 16, 20, C.LampGlow).Op(0.5).A("filter", Blur(doc, 6)),
            Path($"M{x},{y - 92}C{x + 8},{y - 80} {x + 6},{y - 70} {x},{y - 68}C{x - 6},{y - 70} {x - 8},{y - 80} {x},{y - 92}Z", C.LampGlow)
                .Stroke(C.Shade(C.TinselGold, 0.3), 2.5));
    }

    /// <summary>The firelight frame's size and where its top-left corner lies in design space.</summary>
    public const double FirelightW = 560, FirelightH = 620, FirelightX = FireX + FireW / 2 - FirelightW / 2, FirelightY = 40;

    /// <summary>
    /// The fire and the candle as they glow, over the room (both the lit one and the moonlit one): the same flames
    /// as the room's own, a warm halo around the opening that spills onto the hearth and the floor, and the candle's
    /// halo. When the dimmer darkens the room these stay lit, so the tree is the star of a warm dark room.
    /// The frame is centred on the fire's middle (design x 1040), top at design y 40.
    /// </summary>
    public static SvgDoc Firelight()
    {
        var doc = new SvgDoc(FirelightW, FirelightH, "f");
        string stone = C.Mix("#C9A48A", C.NightSky, 0.25);
        var g = G("firelight").T($"translate({Num.F(-FirelightX)} {Num.F(-FirelightY)})");
        double cx = FireX + FireW / 2;
        g.Add(SoftGlow(doc, cx, FireY + FireH - 20, 150, 120, C.TinselGold, 0.32, 40),
            SoftGlow(doc, cx, FireY + FireH + 40, 170, 40, C.LampGlow, 0.3, 24),
            SoftGlow(doc, cx, FireY - 80, 34, 40, C.LampGlow, 0.45, 16));
        g.Add(FireInside(doc, stone), CandleFlame(doc));
        doc.Add(g);
        return doc;
    }

    private static El Floor(SvgDoc doc)
    {
        var g = G("floor", Rect(X0, 500, X1 - X0, Y1 - 500, LinUser(doc, 0, 500, 0, 800,
            (0, C.Mix(C.Wood, C.NightSky, 0.35), 1), (1, C.Mix(C.Wood, C.WarmRoom, 0.1), 1))));
        // Boards widen towards the viewer; the last two rows are for tall windows.
        double[] ys = { 522, 550, 586, 632, 690, 762, 850, 956 };
        foreach (double y in ys) g.Add(Rect(X0, y, X1 - X0, 3, C.Shade(C.Wood, 0.4)).Op(0.45));
        for (int i = 0; i < ys.Length - 1; i++)
            for (int k = -1; k < 9; k++)
            {
                double x = k * 190 + (i % 2) * 95 + 20;
                g.Add(Rect(x, ys[i] + 3, 3, ys[i + 1] - ys[i] - 3, C.Shade(C.Wood, 0.4)).Op(0.35));
            }
        // A round rug where the tree stands.
        g.Add(GroundShadow(700, 566, 345, 70, 0.2),
            Ellipse(700, 560, 340, 66, C.Shade(C.BerryRed, 0.1)).Stroke(C.OutlineOf(C.BerryRed)),
            Ellipse(700, 558, 300, 53, "none").Stroke(C.TinselGold, 6).Op(0.9),
            Ellipse(700, 558, 250, 42, C.Tint(C.BerryRed, 0.12)).Stroke(C.Shade(C.BerryRed, 0.25), 3),
            Ellipse(700, 558, 200, 31, "none").Stroke(C.Snow, 3).A("stroke-dasharray", "10 12").Op(0.7));
        return g;
    }

    /// <summary>A little framed snow picture above the armchair, for the wall that only the widest screens show at the
    /// left: low enough to clear the pause and undo buttons there, and wholly out of sight on 16:9, where a sliver of it
    /// would peek out from behind the undo button.</summary>
    private static El WallPicture(SvgDoc doc)
    {
        const double x = -145, y = 262, w = 150, h = 120;
        var inner = Sh.RoundRect(x + 14, y + 14, w - 28, h - 28, 6);
        return G("wall_picture",
            Rect(x + 8, y + 10, w, h, C.DeepNight, 12).Op(0.18),
            Body(doc, Sh.RoundRect(x, y, w, h, 12), C.TinselGold, 4, 5, tint: 0.5),
            Clipped(doc, inner,
                Rect(x, y, w, h, LinUser(doc, 0, y, 0, y + h, (0, C.DeepNight, 1), (1, C.NightSky, 1))),
                Circle(x + 96, y + 40, 11, C.Tint(C.LampGlow, 0.7)),
                Path($"M{x},{y + 84}Q{x + 50},{y + 62} {x + w},{y + 80}V{y + h}H{x}Z", C.Snow),
                Path($"M{x + 48},{y + 40}L{x + 64},{y + 78}H{x + 32}Z", C.FirMid).Stroke(C.OutlineOf(C.FirMid), 3)),
            Outline(inner, C.TinselGold, 3));
    }

    /// <summary>A fir wreath with a red bow on the strip of wall right of the bookshelf.</summary>
    private static El Wreath(SvgDoc doc)
    {
        const double cx = 1488, cy = 250, r = 30;
        var g = G("wreath",
            Line($"M{cx},{cy - r - 6}V{cy - r - 44}", C.BerryRed, 4),
            Circle(cx, cy - r - 46, 4, C.TinselGold).Stroke(C.OutlineOf(C.TinselGold), 2),
            Circle(cx + 4, cy + 6, r + 10, C.DeepNight).Op(0.15),
            Circle(cx, cy, r, "none").Stroke(C.OutlineOf(C.FirDark), 26),
            Circle(cx, cy, r, "none").Stroke(C.FirMid, 18),
            Circle(cx, cy, r, "none").Stroke(C.FirLight, 5).A("stroke-dasharray", "6 10").Op(0.8).T($"translate(-2 -2)"));
        foreach (double a in new[] { 20.0, 70, 150, 200, 250, 320 })
        {
            double rad = a * Math.PI / 180;
            double bx = cx + r * Math.Cos(rad), by = cy + r * Math.Sin(rad);
            g.Add(Circle(bx, by, 5, C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 2), Circle(bx - 1.5, by - 1.5, 1.5, "#FFFFFF").Op(0.9));
        }
        g.Add(Ellipse(cx - 12, cy + r - 2, 13, 9, C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 3),
            Ellipse(cx + 12, cy + r - 2, 13, 9, C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 3),
            Path($"M{cx - 4},{cy + r + 4}L{cx - 12},{cy + r + 26}L{cx - 2},{cy + r + 22}Z", C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 3),
            Path($"M{cx + 4},{cy + r + 4}L{cx + 12},{cy + r + 26}L{cx + 2},{cy + r + 22}Z", C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 3),
            Circle(cx, cy + r - 1, 7, C.Tint(C.BerryRed, 0.2)).Stroke(C.OutlineOf(C.BerryRed), 3));
        return g;
    }

    private static El Armchair(SvgDoc doc)
    {
        string col = C.Mix(C.Violet, C.NightSky, 0.35);
        var g = G("armchair",
            GroundShadow(70, 690, 130, 18, 0.25),
            Body(doc, Sh.RoundRect(-60, 380, 210, 240, 60), col, 10, 10, tint: 0.3),
            Body(doc, Sh.RoundRect(-60, 540, 230, 110, 30), col, 8, 8, tint: 0.3),
            Body(doc, Sh.RoundRect(110, 470, 70, 190, 35), C.Tint(col, 0.08), 6, 8, tint: 0.3),
            Body(doc, Sh.RoundRect(-10, 470, 110, 70, 30), C.Mint, 5, 6, new[] { Line("M0,505H90", C.Tint(C.Mint, 0.5), 4) }, tint: 0.4),
            Rect(0, 650, 16, 40, C.Shade(C.Wood, 0.2), 5), Rect(140, 650, 16, 40, C.Shade(C.Wood, 0.2), 5));
        return g;
    }

    private static El Bookshelf(SvgDoc doc)
    {
        const double x = 1236, y = 150;
        var g = G("bookshelf", GroundShadow(x + 90, 700, 110, 14, 0.25),
            Body(doc, Sh.RoundRect(x, y, 200, 540, 14), C.Shade(C.Wood, 0.1), 8, 8, tint: 0.3));
        string[] cols = { C.BerryRed, C.Ice, C.TinselGold, C.FirMid, C.Violet, C.PartyPink, C.Mint };
        for (int shelf = 0; shelf < 4; shelf++)
        {
            double sy = y + 30 + shelf * 128;
            g.Add(Rect(x + 16, sy, 168, 110, C.Shade(C.Wood, 0.45)));
            double bx = x + 22;
            for (int b = 0; b < 6; b++)
            {
                double bw = 18 + (b * 7 + shelf * 3) % 12, bh = 70 + (b * 13 + shelf * 11) % 34;
                string col = C.Mix(cols[(b + shelf * 2) % cols.Length], C.NightSky, 0.25);
                g.Add(Rect(bx, sy + 110 - bh, bw, bh, col, 4).Stroke(C.OutlineOf(col), 3),
                    Rect(bx + 4, sy + 120 - bh, bw - 8, 4, C.Tint(col, 0.4)).Op(0.8));
                bx += bw + 4;
            }
            g.Add(Rect(x + 10, sy + 106, 180, 12, C.Tint(C.Wood, 0.1), 4).Stroke(C.OutlineOf(C.Wood), 3));
        }
        return g;
    }

    private static El Lamp(SvgDoc doc)
    {
        const double x = LampX, y = LampY;
        string shade = C.Mix(C.WarmRoom, C.LampGlow, 0.4);
        Shape lampShade = p => p.M(x - 44, y - 48).L(x + 44, y - 48).L(x + 70, y + 34).Q(x, y + 48, x - 70, y + 34).Z();
        return G("lamp",
            GroundShadow(x, 706, 70, 12, 0.3),
            SoftGlow(doc, x, y + 60, 120, 60, C.LampGlow, 0.35, 18),
            Line($"M{x},{y + 30}V690", C.Shade(C.Wood, 0.3), 14), Line($"M{x},{y + 30}V690", C.Wood, 8),
            Body(doc, Sh.Ellipse(x, 696, 56, 14), C.Wood, 3, 4, tint: 0.35),
            Body(doc, lampShade, shade, 8, 8, new[] { Rect(x - 80, y + 18, 160, 8, C.BerryRed).Op(0.7), Rect(x - 80, y - 36, 160, 5, C.BerryRed).Op(0.6) }, tint: 0.6,
                outline: C.Shade(C.TinselGold, 0.3)),
            Ellipse(x, y + 38, 56, 9, C.Tint(C.LampGlow, 0.6)).Op(0.9));
    }

    /// <summary>The lamp's warm glow, 600 × 600, centred on the lamp shade: world (−475, 110) with y up.</summary>
    public static SvgDoc LampLight()
    {
        var doc = new SvgDoc(600, 600, "m");
        doc.Add(Circle(300, 300, 300, RadUser(doc, 300, 300, 300,
            (0, C.Tint(C.LampGlow, 0.5), 0.75), (0.3, C.LampGlow, 0.45), (0.7, C.LampGlow, 0.15), (1, C.LampGlow, 0))));
        return doc;
    }

    /// <summary>A warm wash over the whole room (same size and place as the background), brightest at the top.</summary>
    public static SvgDoc CeilingWash()
    {
        var doc = new SvgDoc(W, H, "n");
        doc.Add(Rect(X0, Y0, X1 - X0, Y1 - Y0, LinUser(doc, 0, 0, 0, H, (0, C.WarmRoom, 0.42), (0.6, C.WarmRoom, 0.22), (1, C.WarmRoom, 0.1))),
            Ellipse(700, 0, 640, 300, RadUser(doc, 700, 0, 640, (0, "#FFFFFF", 0.35), (1, "#FFFFFF", 0))),
            Ellipse(1040, 520, 300, 220, RadUser(doc, 1040, 520, 300, (0, C.TinselGold, 0.3), (1, C.TinselGold, 0))));
        return FullScreen.Wrap(FullScreen.Lighten(doc));
    }
}
