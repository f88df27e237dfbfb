/*
 * Draws the frames of the "decorations" sheet as small vector documents. Build is the entry point:
 * it calls one drawing method per motif, hands in colours and variant numbers, and registers each
 * returned document under its frame name. A drawing method opens its own SvgDoc, lays out shapes
 * in that document's fixed coordinates and adds them back to front, so a later element covers an
 * earlier one. Loop, Cap, Gem, Eyes and the pattern helpers return elements for those methods to
 * place. Nothing is kept between calls, so the drawings do not depend on one another.
 */
using ArtGen.Core;
using static ArtGen.TreeGame.Dr;
using C = ArtGen.Core.Palette;

namespace ArtGen.TreeGame;

/// <summary>
/// The decorations a child hangs on the tree (everything without a face except the snowman) and the light bulbs.
/// Hanging things carry a small gold loop; their pivot is the top of that loop so that they hang from the
/// point where the finger lets go.
/// </summary>
public sealed class DecorationArt : IArtSet
{
    public const string Sheet = "decorations";

    /// <summary>
    /// Reached through IArtSet after the type is created by reflection, so the class must keep a
    /// constructor without parameters. One run registers 53 frames, 18 of them bulbs.
    /// </summary>
    public void Build(ArtOutput output)
    {
        // The bauble names come with the documents, because their ids have a gap and cannot be
        // counted out like the bows and stars below.
        foreach (var (name, doc) in Baubles()) output.Sprite(Sheet, name, doc);
        // The array needs an entry for each of the five passes. The index also selects the ribbon
        // detail in Bow, so reordering the colours changes which bow gets streaks and which gets
        // dots.
        string[] bowCols = { C.BerryRed, C.TinselGold, C.Violet, C.Ice, C.PartyPink };
        for (int i = 0; i < 5; i++) output.Sprite(Sheet, $"decorate_bow_{i + 1:00}", Bow(bowCols[i], i));
        output.Sprite(Sheet, "decorate_candy_cane", CandyCane());
        output.Sprite(Sheet, "decorate_crown", Crown());
        // The index sets both colour and cut: 0 is the ice gem with five corners, 1 the violet one
        // with four, 2 the pink one with six.
        string[] gemCols = { C.Ice, C.Violet, C.PartyPink };
        for (int i = 0; i < 3; i++) output.Sprite(Sheet, $"decorate_diamond_{i + 1:00}", Diamond(gemCols[i], i));
        output.Sprite(Sheet, "decorate_holly_01", Holly(false));
        output.Sprite(Sheet, "decorate_holly_02", Holly(true));
        output.Sprite(Sheet, "decorate_santa_hat", SantaHat());
        output.Sprite(Sheet, "decorate_snowflake", Snowflake());
        output.Sprite(Sheet, "decorate_snowman", Snowman());
        // Both star lists are read with the same index and must stay five long; a shorter one
        // would throw, and extra entries would not be drawn.
        string[] star1 = { C.TinselGold, C.BerryRed, C.Mint, C.Violet, C.Ice };
        string[] star2 = { C.LampGlow, C.PartyPink, C.Ice, C.Mint, C.Violet };
        for (int i = 0; i < 5; i++)
        {
            output.Sprite(Sheet, $"decorate_star1_{i + 1:00}", Star1(star1[i]));
            output.Sprite(Sheet, $"decorate_star2_{i + 1:00}", Star2(star2[i]));
        }
        // Gives lights1_01 to lights3_06. The first number affects only the colour, while the
        // second also sets the tilt and the size of the highlight in Bulb.
        for (int c = 1; c <= 3; c++)
            for (int n = 1; n <= 6; n++)
                output.Sprite(Sheet, $"lights{c}_{n:00}", Bulb(LightColour(c, n), n));
        output.Sprite(Sheet, "lights_halo", BulbHalo());
    }

    /// <summary>Light colour 1 is multicoloured across its six bulbs, 2 warm gold-white, 3 ice blue.</summary>
    public static string LightColour(int colour, int n) => colour switch
    {
        1 => new[] { C.BerryRed, C.TinselGold, C.Mint, C.Violet, C.Ice, C.PartyPink }[(n - 1) % 6],
        2 => C.LampGlow,
        _ => C.Ice,
    };

    // ---------------------------------------------------------------- shared bits

    /// <summary>The gold hanging loop, centred at (x, y).</summary>
    public static El Loop(double x, double y, double r = 5)
    {
        // The same ring is stroked twice, 4.5 wide in dark and then 2 wide in light gold, which
        // leaves a 1.25 dark edge on both sides of the gold.
        var ring = Sh.Circle(x, y, r);
        return G("loop",
            Path(ring, "none").Stroke(C.OutlineOf(C.TinselGold), 4.5),
            Path(ring, "none").Stroke(C.Tint(C.TinselGold, 0.3), 2));
    }

    /// <summary>A gold bauble cap with ridges, its bottom edge at y.</summary>
    public static El Cap(SvgDoc doc, double cx, double bottom, double w = 26, double h = 15)
    {
        // The cap is measured upwards from its bottom edge. With bottom 29 and h 15 it covers y 14
        // to 29.
        var cap = Sh.RoundRect(cx - w / 2, bottom - h, w, h, 4);
        var g = G("cap", Body(doc, cap, C.TinselGold, 3, 3, tint: 0.5));
        for (int i = 1; i <= 3; i++)
        {
            // The ridges stand at the quarter points of the width: for cx 50 and w 26 the left
            // edge is 37, so they fall at 43.5, 50 and 56.5.
            double x = cx - w / 2 + i * w / 4;
            // A ridge stops 4 short of the top and 3 short of the bottom, so h has to be more than
            // 7 or the line would run backwards.
            g.Add(Line($"M{Num.F(x)},{Num.F(bottom - h + 4)}V{Num.F(bottom - 3)}", C.Shade(C.TinselGold, 0.25), 2).Op(0.6));
        }
        return g;
    }

    /// <summary>
    /// Each band spans x 0 to 100, wider than the ball's 10 to 90, and nothing here trims it. The
    /// bands are meant to be passed to Body together with the ball's shape. They are painted in
    /// list order.
    /// </summary>
    private static El HorizontalBands(double cy, double r, IEnumerable<(double Y, double H, string Col)> bands)
    {
        var g = new El("g");
        foreach (var (y, h, col) in bands)
        {
            // Bands bow slightly downwards, as if wrapped round a ball.
            double x0 = 0, x1 = 100, bow = 5;
            // The control point lies 5 lower than the ends, so the curve itself sags by half of
            // that. A band at y 50 with height 9 has its top edge at 52.5 and its bottom edge at
            // 61.5 in the middle; both edges use the same bow, which keeps the thickness even.
            string d = $"M{x0},{Num.F(y)}Q50,{Num.F(y + bow)} {x1},{Num.F(y)}V{Num.F(y + h)}Q50,{Num.F(y + h + bow)} {x0},{Num.F(y + h)}Z";
            g.Add(Path(d, col));
        }
        return g;
    }

    /// <summary>
    /// Covers the square around the ball, corners included, with staggered rows. Rows 0.87 of the
    /// spacing apart and shifted by half a spacing put neighbours at nearly equal distances: for
    /// spacing 19, about 19.07 diagonally against 19 along a row. The spacing must be above zero or
    /// the loops would not end.
    /// </summary>
    private static El Dots(double cx, double cy, double r, double spacing, double dotR, string col, double offset = 0)
    {
        var g = new El("g");
        int row = 0;
        for (double y = cy - r + offset; y <= cy + r + dotR; y += spacing * 0.87, row++)
            for (double x = cx - r - (row % 2) * spacing / 2; x <= cx + r + dotR; x += spacing)
            {
                // Dots shrink towards the edge of the ball, which makes it read as round.
                double dist = Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
                // The factor is 1.15 in the middle, clamped to 1.1, and 0.7 at the rim; beyond
                // about 1.25 radii it stays at 0.45. A dot of radius 5 is therefore drawn at 5.5
                // in the centre and 3.5 on the edge.
                double s = dotR * Math.Clamp(1.15 - 0.45 * dist * dist, 0.45, 1.1);
                g.Add(Circle(x, y, s, col));
            }
        return g;
    }

    private static El Swirls(double cx, double cy, double r, string col, double width)
    {
        var g = new El("g");
        for (int k = -2; k <= 2; k++)
        {
            double y = cy + k * 22;
            string d = $"M{Num.F(cx - r - 10)},{Num.F(y)}";
            for (int i = 0; i < 5; i++)
            {
                // Each wave is 24 wide and made of two curves, the second ending at (x + 24, y).
                // That is exactly where the next wave begins, so the line stays unbroken without
                // another move command.
                double x = cx - r - 10 + i * 24;
                d += $"C{Num.F(x + 6)},{Num.F(y - 14)} {Num.F(x + 18)},{Num.F(y - 14)} {Num.F(x + 12)},{Num.F(y - 2)}" +
                     $"C{Num.F(x + 8)},{Num.F(y + 6)} {Num.F(x + 20)},{Num.F(y + 10)} {Num.F(x + 24)},{Num.F(y)}";
            }
            g.Add(Line(d, col, width));
        }
        return g;
    }

    /// <summary>
    /// Points start at x -5 and alternate above and below y, the even ones above. With step 10 and
    /// amp 5 at y 64 that is twelve points from x -5 to 105, switching between 59 and 69. The step
    /// must be positive.
    /// </summary>
    private static El Zigzag(double y, double amp, double step, string col, double width)
    {
        var pts = new List<(double, double)>();
        for (int i = 0; i * step <= 110; i++) pts.Add((i * step - 5, y + (i % 2 == 0 ? -amp : amp)));
        return Line(Polyline(pts), col, width);
    }

    /// <summary>
    /// Upright bars fill a 180-unit square about the centre, and the whole group is then turned.
    /// The square's half side of 90 is far more than the ball's radius of 40, so no angle can leave
    /// part of the ball without stripes.
    /// </summary>
    private static El DiagonalStripes(double cx, double cy, string col, double w, double gap, double angle)
    {
        var g = new El("g").T($"rotate({Num.F(angle)} {Num.F(cx)} {Num.F(cy)})");
        for (double x = cx - 90; x < cx + 90; x += w + gap) g.Add(Rect(x, cy - 90, w, 180, col));
        return g;
    }

    // ---------------------------------------------------------------- baubles

    private static IEnumerable<(string, SvgDoc)> Baubles()
    {
        // The ball fills x 10 to 90 and y 25 to 105 of the 100 by 110 frame. The bands and zigzags
        // below are written in those frame coordinates, not relative to the ball, so moving or
        // resizing it means adjusting them as well.
        const double cx = 50, cy = 65, r = 40;
        // The id becomes part of the frame name, so changing one renames a frame. Patterns are
        // held as functions and built only when the loop reaches their bauble; within one pattern,
        // later elements lie over earlier ones.
        var kinds = new (string Id, string Base, Func<El[]> Pattern)[]
        {
            ("01", C.BerryRed, () => new[] { HorizontalBands(cy, r, new[] { (50.0, 9.0, C.Snow), (74.0, 9.0, C.Snow) }),
                                             HorizontalBands(cy, r, new[] { (63.0, 3.0, C.TinselGold) }) }),
            ("02", C.Ice, () => new[] { Dots(cx, cy, r, 19, 5, C.Snow) }),
            ("04", C.Violet, () => new[] { Swirls(cx, cy, r, C.Tint(C.TinselGold, 0.2), 5) }),
            ("05", C.TinselGold, () => new[] { HorizontalBands(cy, r, new[] { (55.0, 18.0, C.BerryRed) }),
                                               Zigzag(64, 5, 10, C.Snow, 3.5), Dots(cx, 36, 14, 14, 3, C.Tint(C.TinselGold, 0.55)) }),
            ("06", C.Mint, () => new[] { Dots(cx, cy, r, 24, 7, C.PartyPink, 4) }),
            ("07", C.PartyPink, () => new[] { DiagonalStripes(cx, cy, C.Snow, 8, 11, 35) }),
            ("08", C.FirLight, () => new[] { HorizontalBands(cy, r, new[] { (54.0, 20.0, C.Snow) }),
                                             new El("g").Add(Enumerable.Range(0, 5).Select(k => Circle(22 + k * 14, 64.5, 4.5, C.BerryRed))), HorizontalBands(cy, r, new[] { (52.0, 2.5, C.TinselGold), (73.5, 2.5, C.TinselGold) }) }),
            ("09", C.Snow, () => new[] { Swirls(cx, cy, r, C.Ice, 5.5) }),
            ("10", C.BerryRed, () => new[] { Dots(cx, cy, r, 17, 3.5, C.Tint(C.TinselGold, 0.15)),
                                             HorizontalBands(cy, r, new[] { (60.0, 10.0, C.TinselGold) }) }),
        };
        foreach (var k in kinds)
        {
            // The pivot works out at (50, 3.3), close to the top of the ring drawn at y 8 with
            // radius 4.5.
            var doc = new SvgDoc(100, 110, "b") { PivotX = 0.5, PivotY = 0.03 };
            var ball = Sh.Circle(cx, cy, r);
            // The snow bauble takes both its outline and its body colour from the snow's shadow
            // tone, where the others derive the outline from their own base colour.
            string outline = k.Base == C.Snow ? C.Shade(C.SnowShadow, 0.35) : C.OutlineOf(k.Base);
            string baseCol = k.Base == C.Snow ? C.Tint(C.SnowShadow, 0.4) : k.Base;
            // The order hides the joints: the cap covers the foot of the loop, and the ball, whose
            // top is at y 25, covers the lower part of the cap that ends at 29.
            doc.Add(Loop(50, 8, 4.5), Cap(doc, 50, 29),
                G("ball", Body(doc, ball, baseCol, 8, 10, k.Pattern(), outline: outline, tint: 0.5)),
                Shine(34, 46, 10, 6));
            yield return ($"decorate_bauble_{k.Id}", doc);
        }
    }

    // ---------------------------------------------------------------- bows

    private static SvgDoc Bow(string col, int variant)
    {
        // The bow is mirrored about x 50: a left-hand x has its partner at 100 - x, as with 36 and
        // 64. A change to one loop or tail needs the same change on the other side.
        var doc = new SvgDoc(100, 80, "w");
        Shape loopL = p => p.M(50, 34).C(36, 8, 8, 6, 6, 26).C(4, 44, 30, 50, 50, 36).Z();
        Shape loopR = p => p.M(50, 34).C(64, 8, 92, 6, 94, 26).C(96, 44, 70, 50, 50, 36).Z();
        Shape tailL = p => p.M(46, 40).C(42, 52, 34, 62, 24, 72).Q(32, 70, 38, 77).C(44, 66, 50, 54, 54, 42).Z();
        Shape tailR = p => p.M(54, 40).C(58, 52, 66, 62, 76, 72).Q(68, 70, 62, 77).C(56, 66, 50, 54, 46, 42).Z();
        Shape knot = Sh.RoundRect(40, 27, 20, 18, 7);
        string inner = C.Shade(col, 0.3);
        // Tails lie behind the loops, and the knot comes after both because it hides where their
        // ends cross near the middle. Even variants get ribbon streaks, odd ones four
        // pairs-matched dots.
        doc.Add(
            G("tails", Body(doc, tailL, col, 3, 4, tint: 0.35), Body(doc, tailR, col, 3, 4, tint: 0.35)),
            G("loops", Body(doc, loopL, col, 4, 6, tint: 0.5), Body(doc, loopR, col, 4, 6, tint: 0.5)),
            // The inside of each loop, where the ribbon folds back.
            Ellipse(31, 31, 10, 6, inner).Op(0.45).T("rotate(-25 31 31)"),
            Ellipse(69, 31, 10, 6, inner).Op(0.45).T("rotate(25 69 31)"),
            variant % 2 == 0
                ? Line("M14,24C22,16 34,18 42,30M86,24C78,16 66,18 58,30", C.Tint(col, 0.55), 2.5).Op(0.8)
                : G(Circle(22, 22, 2.5, C.Tint(col, 0.7)), Circle(78, 22, 2.5, C.Tint(col, 0.7)),
                    Circle(30, 36, 2, C.Tint(col, 0.7)), Circle(70, 36, 2, C.Tint(col, 0.7))),
            G("knot", Body(doc, knot, col, 3, 4, tint: 0.55)),
            Shine(45, 32, 3.5, 2.2, -20, 0.7));
        return doc;
    }

    // ---------------------------------------------------------------- candy cane

    private static SvgDoc CandyCane()
    {
        // The cane has no gold loop and hangs by its hook: the pivot at (27, 11) falls on the
        // outer edge of the bend, straight above its highest stretch.
        var doc = new SvgDoc(60, 110, "c") { PivotX = 0.45, PivotY = 0.1 };
        const string d = "M40,100V36C40,14 14,14 14,32";
        string red = C.BerryRed;
        // One path is stroked again and again, each time narrower. The 22-wide outline under the
        // 15-wide body leaves 3.5 showing on each side. The red dashes are 7 long with gaps of 8
        // and need butt ends, since round ends on a 15-wide stroke would add 7.5 at both ends and
        // close the gaps.
        doc.Add(
            GroundlessShadowLine(d),
            Line(d, C.OutlineOf(red), 22),
            Line(d, C.Snow, 15),
            Line(d, red, 15).A("stroke-dasharray", "7 8").A("stroke-linecap", "butt"),
            Line("M44,96V37", C.Shade(red, 0.3), 4).Op(0.35),
            Line("M35,92V37C35,24 24,22 19,28", "#FFFFFF", 3.5).Op(0.65));
        return doc;
    }

    // The cane has no ground; a faint offset stroke gives it the same "lifted" feel as the baubles' crescents.
    private static El GroundlessShadowLine(string d) => Line(d, Dr.ShadowCol, 20).Op(0.12).T("translate(2 3)");

    // ---------------------------------------------------------------- crown

    private static SvgDoc Crown()
    {
        var doc = new SvgDoc(100, 80, "k");
        string gold = C.TinselGold;
        Shape crown = p => p.M(14, 64).L(12, 30).Q(12, 24, 18, 28).L(32, 40).L(46, 20).Q(50, 15, 54, 20).L(68, 40)
            .L(82, 28).Q(88, 24, 88, 30).L(86, 64).Q(50, 72, 14, 64).Z();
        Shape band = p => p.M(14, 56).Q(50, 64, 86, 56).L(86, 66).Q(50, 75, 14, 66).Z();
        // The band goes over the foot of the crown, and the gems go on last: three on the tips,
        // three along the band. Both outlines are symmetrical or nearly so about x 50, so the gems
        // are paired around it too.
        doc.Add(
            GroundShadow(50, 72, 36, 5, 0.18),
            Body(doc, crown, gold, 5, 6, tint: 0.55),
            Body(doc, band, C.Shade(gold, 0.1), 2, 3, tint: 0.4),
            Gem(doc, 15, 24, 6, C.BerryRed), Gem(doc, 50, 14, 7, C.Ice), Gem(doc, 85, 24, 6, C.BerryRed),
            Gem(doc, 32, 58, 5, C.Mint), Gem(doc, 50, 61, 6, C.Violet), Gem(doc, 68, 58, 5, C.Mint),
            Shine(28, 40, 5, 3, -40, 0.7));
        return doc;
    }

    /// <summary>
    /// Shading and highlight scale with the radius, but the outline stays 3 wide, so it weighs more
    /// on small gems. For r 6 the highlight has radius 1.8 and sits 2.1 up and to the left.
    /// </summary>
    private static El Gem(SvgDoc doc, double x, double y, double r, string col) =>
        G(Body(doc, Sh.Circle(x, y, r), col, r * 0.3, r * 0.35, tint: 0.6, outline: C.OutlineOf(col), width: 3),
          Circle(x - r * 0.35, y - r * 0.35, r * 0.3, "#FFFFFF").Op(0.85));

    // ---------------------------------------------------------------- diamonds

    private static SvgDoc Diamond(string col, int variant)
    {
        // The variant is used in two switches, one for the outline and one for the facet lines,
        // and they have to agree: variant 0 is widest at y 42, which is where its cross line runs.
        // Numbers other than 0 and 1 give the six-cornered cut in both.
        var doc = new SvgDoc(80, 100, "d") { PivotX = 0.5, PivotY = 0.04 };
        var pts = variant switch
        {
            0 => new List<(double, double)> { (24, 22), (56, 22), (72, 42), (40, 92), (8, 42) },
            1 => new List<(double, double)> { (40, 16), (70, 50), (40, 92), (10, 50) },
            _ => new List<(double, double)> { (22, 26), (40, 18), (58, 26), (72, 48), (40, 92), (8, 48) },
        };
        var gem = Sh.Smooth(pts, 0.32);
        string facet = C.Tint(col, 0.6);
        string facets = variant switch
        {
            0 => "M10,42H70M24,24L30,42L40,88L50,42L56,24M30,42L40,24L50,42",
            1 => "M12,50H68M40,20L28,50L40,88L52,50Z",
            _ => "M10,48H70M22,28L30,48L40,88L50,48L58,28M30,48L40,20L50,48",
        };
        // The pale polygon lightens only the part left of x 40 and above y 48, so the gem looks
        // lit from the upper left.
        doc.Add(
            Loop(40, 8, 4.5),
            Body(doc, gem, col, 6, 8, new[] { Line(facets, facet, 2.5).Op(0.75),
                                              Path("M-10,-10L40,-10L40,48L-10,48Z", "#FFFFFF").Op(0.12) }, tint: 0.55),
            Shine(26, 34, 6, 3.5, -40, 0.85));
        return doc;
    }

    // ---------------------------------------------------------------- holly

    public static Shape HollyLeaf(double cx, double cy, double len, double wid, double angleDeg)
    {
        // A leaf with round scallops along both sides (no spikes), pointing along angleDeg.
        var pts = new List<(double, double)>();
        // Math.Cos and Math.Sin need radians. As y grows downwards in SVG, -90 points the leaf up
        // and positive angles turn it clockwise.
        double a = angleDeg * Math.PI / 180, ca = Math.Cos(a), sa = Math.Sin(a);
        const int n = 14;
        // Points go round an ellipse, with every other one pulled in to make the scallops. Keep n
        // even: points i and n - i then share the same parity, so both sides of the leaf match.
        for (int i = 0; i < n; i++)
        {
            double t = i * 2 * Math.PI / n;
            double scallop = (i % 2 == 0) ? 1.0 : 0.72;
            if (i == 0 || i == n / 2) scallop = 1.05;
            // The scallop scales only the offset across the leaf, so the length stays at len. For
            // wid 26, point 3 lies about 9.1 from the midrib and point 4 about 12.7. The next line
            // turns this offset by the angle and moves it to the centre.
            double u = Math.Cos(t) * len / 2, v = Math.Sin(t) * wid / 2 * scallop;
            pts.Add((cx + u * ca - v * sa, cy + u * sa + v * ca));
        }
        return Sh.Smooth(pts, 0.8);
    }

    /// <summary>
    /// The flag counts leaves, not berries: true gives three leaves with two berries, false two
    /// leaves with three berries.
    /// </summary>
    private static SvgDoc Holly(bool three)
    {
        var doc = new SvgDoc(100, 80, "h");
        var leaves = three
            ? new[] { (30.0, 36.0, -160.0, C.FirMid), (70.0, 36.0, -20.0, C.FirMid), (50.0, 22.0, -90.0, C.FirLight) }
            : new[] { (30.0, 40.0, -150.0, C.FirLight), (70.0, 40.0, -30.0, C.FirMid) };
        var g = G("leaves");
        foreach (var (x, y, ang, col) in leaves)
        {
            var leaf = HollyLeaf(x, y, 50, 26, ang);
            double a = ang * Math.PI / 180;
            // The vein runs 20 each way from the leaf's centre along the same angle, which leaves
            // 5 free at either tip of the 50-long leaf.
            string vein = $"M{Num.F(x - Math.Cos(a) * 20)},{Num.F(y - Math.Sin(a) * 20)}L{Num.F(x + Math.Cos(a) * 20)},{Num.F(y + Math.Sin(a) * 20)}";
            g.Add(Body(doc, leaf, col, 4, 5, new[] { Line(vein, C.Tint(col, 0.45), 2.5).Op(0.8) }, tint: 0.45));
        }
        var berries = three
            ? new[] { (44.0, 48.0, 9.0), (57.0, 50.0, 9.0) }
            : new[] { (42.0, 46.0, 9.0), (58.0, 46.0, 9.0), (50.0, 58.0, 9.5) };
        var b = G("berries");
        foreach (var (x, y, r) in berries)
            b.Add(Body(doc, Sh.Circle(x, y, r), C.BerryRed, 2.5, 3, tint: 0.5), Circle(x - 3, y - 3.5, 2.5, "#FFFFFF").Op(0.85));
        doc.Add(g, b);
        return doc;
    }

    // ---------------------------------------------------------------- santa hat

    private static SvgDoc SantaHat()
    {
        var doc = new SvgDoc(100, 90, "s");
        Shape cone = p => p.M(18, 66).C(20, 36, 34, 14, 58, 12).C(74, 11, 86, 22, 88, 44).C(84, 36, 78, 30, 72, 30)
            .C(76, 44, 80, 56, 82, 66).Z();
        Shape brim = Sh.RoundRect(10, 60, 80, 20, 10);
        Shape bobble = Sh.Circle(86, 48, 10);
        // The brim, from y 60 to 80, hides the cone's lower edge at 66, and the bobble covers the
        // cone's drooping tip near (88, 44).
        doc.Add(
            GroundShadow(50, 83, 38, 5, 0.18),
            G("cone", Body(doc, cone, C.BerryRed, 6, 7, tint: 0.45)),
            G("brim", Body(doc, brim, C.Snow, 3, 5, new[] { FluffBumps(10, 90, 70, 8, C.SnowShadow) },
                outline: C.Shade(C.SnowShadow, 0.3))),
            G("bobble", Body(doc, bobble, C.Snow, 3, 4, outline: C.Shade(C.SnowShadow, 0.3))),
            Shine(40, 30, 6, 3, -50, 0.55));
        return doc;
    }

    /// <summary>Soft round shade bumps along a fur trim.</summary>
    private static El FluffBumps(double x0, double x1, double y, double r, string col)
    {
        var g = new El("g");
        // Bumps are 1.4 r wide and 1.8 r apart, so they never touch. With r 8 the first two
        // centres are at x 18 and 32.4, and each has radius 5.6. A radius of zero would keep the
        // loop from ending.
        for (double x = x0 + r; x < x1; x += r * 1.8) g.Add(Circle(x, y + r * 0.7, r * 0.7, col).Op(0.55));
        return g;
    }

    // ---------------------------------------------------------------- snowflake

    private static SvgDoc Snowflake()
    {
        var doc = new SvgDoc(100, 100, "f") { PivotX = 0.5, PivotY = 0.04 };
        const double cx = 50, cy = 54, len = 36;
        string d = "";
        for (int i = 0; i < 6; i++)
        {
            // The first arm points straight up, towards the loop, and the others follow at 60
            // degrees.
            double a = (-90 + i * 60) * Math.PI / 180;
            double ex = cx + Math.Cos(a) * len, ey = cy + Math.Sin(a) * len;
            d += $"M{Num.F(cx)},{Num.F(cy)}L{Num.F(ex)},{Num.F(ey)}";
            double bx = cx + Math.Cos(a) * len * 0.58, by = cy + Math.Sin(a) * len * 0.58;
            foreach (double side in new[] { -1.0, 1.0 })
            {
                // Two barbs, each 11 long, leave the arm 58 percent of the way out, about 20.9
                // from the centre, at 0.9 radians (roughly 52 degrees) to either side.
                double b = a + side * 0.9;
                d += $"M{Num.F(bx)},{Num.F(by)}L{Num.F(bx + Math.Cos(b) * 11)},{Num.F(by + Math.Sin(b) * 11)}";
            }
        }
        string ice = C.Ice;
        var hex = Sh.Smooth(Ring(cx, cy, 6, _ => 12, -90), 0.4);
        // All arms and barbs share one path, so the complete outline is laid down before the ice
        // colour and no dark line cuts across a joint. Widths 15 and 9 leave a rim of 3 on each
        // side.
        doc.Add(
            Line(d, Dr.ShadowCol, 14).Op(0.12).T("translate(2 3)"),
            Line(d, C.OutlineOf(ice), 15),
            Line(d, C.Tint(ice, 0.35), 9),
            Line(d, "#FFFFFF", 3).Op(0.55).T("translate(-1.5 -1.5)"),
            Body(doc, hex, C.Tint(ice, 0.2), 3, 4, tint: 0.6),
            Circle(cx - 3, cy - 4, 3, "#FFFFFF").Op(0.85),
            Loop(50, 7, 4.5));
        return doc;
    }

    // ---------------------------------------------------------------- snowman

    private static SvgDoc Snowman()
    {
        var doc = new SvgDoc(80, 110, "m") { PivotX = 0.5, PivotY = 0.04 };
        string snowLine = C.Shade(C.SnowShadow, 0.3);
        var body = Sh.Circle(40, 78, 26);
        var head = Sh.Circle(40, 44, 19);
        Shape hatTop = Sh.RoundRect(27, 12, 26, 20, 5);
        Shape hatBrim = Sh.RoundRect(20, 28, 40, 7, 3.5);
        Shape scarf = p => p.M(23, 58).Q(40, 66, 57, 58).L(57, 66).Q(40, 74, 23, 66).Z();
        Shape scarfEnd = p => p.M(48, 64).L(56, 84).Q(50, 86, 46, 84).L(42, 66).Z();
        Shape nose = p => p.M(40, 46).Q(52, 48, 56, 51).Q(50, 53, 40, 52).Z();
        // The order matters: the scarf covers the seam where head and body overlap between y 52
        // and 63, its hanging end is drawn first so that its top tucks under the wrap, and the hat
        // goes over both the head and the foot of the loop. The ground shadow is centred on the
        // body's lowest point, y 104.
        doc.Add(
            Loop(40, 7, 4.5),
            GroundShadow(40, 104, 24, 4, 0.16),
            G("body", Body(doc, body, C.Snow, 6, 8, outline: snowLine, shadeAmount: 0.25)),
            G("buttons", Circle(40, 76, 3, C.NightSky), Circle(40, 88, 3, C.NightSky)),
            G("head", Body(doc, head, C.Snow, 5, 6, outline: snowLine, shadeAmount: 0.25)),
            G("scarf", Body(doc, scarfEnd, C.BerryRed, 2, 3), Body(doc, scarf, C.BerryRed, 2, 3),
                Line("M30,62.5L30,69M40,64.5L40,71M50,62.5L50,69", C.Tint(C.BerryRed, 0.5), 2).Op(0.7)),
            G("hat", Body(doc, hatTop, C.NightSky, 3, 4, tint: 0.3),
                Rect(27, 23, 26, 5, C.BerryRed), Body(doc, hatBrim, C.NightSky, 2, 2, tint: 0.3)),
            Eyes(33, 45, 47, 45, 4.2),
            Body(doc, nose, C.TinselGold, 1.5, 2, tint: 0.4, width: 3),
            Ellipse(28, 52, 4, 2.5, C.PartyPink).Op(0.45), Ellipse(52, 52, 4, 2.5, C.PartyPink).Op(0.45),
            Line("M34,56Q40,60 46,56", C.NightSky, 2.5),
            Shine(30, 36, 4, 2.5, -40, 0.6));
        return doc;
    }

    /// <summary>Two round eyes set low and close, each with a big and a small highlight (dark night-blue, never black).</summary>
    public static El Eyes(double lx, double ly, double rx, double ry, double r)
    {
        var g = G("eyes");
        foreach (var (x, y) in new[] { (lx, ly), (rx, ry) })
        {
            // Highlights are placed and sized in proportion to r: for 4.2 the large one has radius
            // about 1.6, up and to the left, and the small one about 0.7, down and to the right.
            g.Add(Circle(x, y, r, C.DeepNight), Circle(x - r * 0.35, y - r * 0.38, r * 0.38, "#FFFFFF"),
                Circle(x + r * 0.35, y + r * 0.3, r * 0.16, "#FFFFFF"));
        }
        return g;
    }

    // ---------------------------------------------------------------- stars

    private static SvgDoc Star1(string col)
    {
        var doc = new SvgDoc(100, 100, "t") { PivotX = 0.5, PivotY = 0.05 };
        // The pale inner star repeats the centre, point count and start angle of the outer one;
        // change them together or the two stars no longer line up.
        var star = Sh.Star(50, 56, 5, 44, 21, -90, 0.45);
        var inner = Sh.Star(50, 56, 5, 26, 13, -90, 0.45);
        doc.Add(
            Loop(50, 7, 4.5),
            Body(doc, star, col, 6, 8, new[] { Path(inner, C.Tint(col, 0.35)).Op(0.45) }, tint: 0.5),
            Shine(36, 42, 6, 3.5, -40, 0.8));
        return doc;
    }

    private static SvgDoc Star2(string col)
    {
        var doc = new SvgDoc(100, 100, "u") { PivotX = 0.5, PivotY = 0.05 };
        // A puffy four-point sparkle: concave sides, fat rounded points (radius swells smoothly towards each point).
        var pts = new List<(double, double)>();
        for (int i = 0; i < 48; i++)
        {
            double a = (-90 + i * 7.5) * Math.PI / 180;
            // The absolute value turns the cosine's two positive swings into four equal points.
            // The radius is 44 at i = 0, straight up, 19 at i = 6, halfway to the next point, and
            // about 27.8 at i = 3. The cube keeps the points narrow and the sides hollow.
            double r = 19 + 25 * Math.Pow(Math.Abs(Math.Cos(2 * (a + Math.PI / 2))), 3);
            pts.Add((50 + r * Math.Cos(a), 56 + r * Math.Sin(a)));
        }
        var sparkle = Sh.Smooth(pts, 0.9);
        // Lamp glow takes its outline from the darker tinsel gold; the other colours derive it
        // from themselves. Bulb makes the same exception.
        string line = col == C.LampGlow ? C.Shade(C.TinselGold, 0.3) : C.OutlineOf(col);
        doc.Add(
            Loop(50, 7, 4.5),
            Body(doc, sparkle, col, 5, 7, new[] { Circle(50, 56, 12, C.Tint(col, 0.6)).Op(0.6) }, tint: 0.55, outline: line),
            Circle(80, 28, 5, C.Tint(col, 0.4)).Stroke(line, 3),
            Circle(22, 84, 4, C.Tint(col, 0.4)).Stroke(line, 3),
            Shine(42, 44, 4.5, 2.8, -40, 0.8));
        return doc;
    }

    // ---------------------------------------------------------------- light bulbs

    /// <summary>
    /// One bulb, hanging from its socket (the pivot). The frame has room around the glass so that a tilted bulb and
    /// its soft glow are never cut off; the wide halo that lights up when the tree is switched on is its own frame.
    /// </summary>
    private static SvgDoc Bulb(string col, int n)
    {
        const double Pad = 6;
        // Shapes below use a 24 by 30 space that is later shifted by Pad, giving a 36 by 42 frame.
        // The pivot is therefore the socket's top centre, (12, 3), moved to (18, 9); its y
        // fraction is 9 / 42.
        var doc = new SvgDoc(24 + 2 * Pad, 30 + 2 * Pad, "l") { PivotX = 0.5, PivotY = (3 + Pad) / (30 + 2 * Pad) };
        double[] tilt = { 0, -14, 10, -6, 15, -10 };
        // Bulbs are numbered from 1, and n = 0 would index below the array. The tilt repeats after
        // six.
        double angle = tilt[(n - 1) % 6];
        Shape glass = p => p.M(12, 9).C(19, 9, 20, 16, 19.5, 20).C(19, 25, 15, 28.5, 12, 28.5).C(9, 28.5, 5, 25, 4.5, 20)
            .C(4, 16, 5, 9, 12, 9).Z();
        Shape socket = Sh.RoundRect(8, 3, 8, 8, 2.5);
        string line = col == C.LampGlow ? C.Shade(C.TinselGold, 0.35) : C.OutlineOf(col);
        bool big = n % 2 == 1;
        var g = G("bulb",
            Circle(12, 19, 11, RadUser(doc, 12, 19, 11, (0, col, 0.6), (0.6, col, 0.3), (1, col, 0))),
            Body(doc, glass, col, 2.5, 3, tint: col == C.LampGlow ? 0.8 : 0.65, outline: line, width: 3),
            Body(doc, socket, C.FirDark, 1.5, 1.5, tint: 0.35, width: 2.5),
            Line("M9.5,6H14.5", C.Tint(C.FirDark, 0.4), 1.5),
            Ellipse(9, big ? 15 : 16, big ? 2.6 : 1.9, big ? 4 : 3, "#FFFFFF").Op(0.85).T("rotate(20 9 16)"));
        // SVG applies the rightmost transform first, so the bulb turns about its socket at (12, 3)
        // and is then shifted by the padding. The turning point lands on the pivot, so bulbs of
        // every tilt hang from the same spot.
        g.T($"translate({Num.F(Pad)} {Num.F(Pad)}) rotate({Num.F(angle)} 12 3)");
        doc.Add(g);
        return doc;
    }

    /// <summary>
    /// The halo of a lit bulb, in white for the code to tint with the bulb's colour: a soft round glow, bright in the
    /// middle, that shows in the dark room around each bulb. Its centre is the glass's centre, 16 below the socket.
    /// </summary>
    public static SvgDoc BulbHalo()
    {
        var doc = new SvgDoc(96, 96, "h");
        // The glow reaches the frame's edge at radius 48 with zero opacity, so no square border
        // shows. Opacity falls fastest near the middle and is down to 0.32 at radius 24.
        doc.Add(Circle(48, 48, 48, RadUser(doc, 48, 48, 48, (0, "#FFFFFF", 1), (0.2, "#FFFFFF", 0.8), (0.5, "#FFFFFF", 0.32), (0.75, "#FFFFFF", 0.1), (1, "#FFFFFF", 0))));
        return doc;
    }
}
