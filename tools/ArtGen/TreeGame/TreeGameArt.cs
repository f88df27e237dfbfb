/*
 * Draws the tree game's interface pictures as SVG documents and hands them to the art output under
 * fixed sprite names. Build is the entry point: it asks one method per picture, or a Room method,
 * for a finished document. Each drawing method here makes its own SvgDoc and adds shapes from back
 * to front, so the order of the Add arguments decides what covers what. Pictures with two states
 * come from one method with a flag, which keeps their geometry in step. TinselMarks and IconBulb
 * are public and return elements placed and scaled by the caller, not whole documents.
 */
using ArtGen.Core;
using static ArtGen.TreeGame.Dr;
using C = ArtGen.Core.Palette;

namespace ArtGen.TreeGame;

/// <summary>The tree game's room, tree choices, tinsel bar, light buttons, big button, dimmer, glows and tick.</summary>
public sealed class TreeGameArt : IArtSet
{
    public const string Sheet = "treegame";

    /// <summary>Tinted swatches go from white to this light grey so the tint keeps the shading.</summary>
    private const string Grey = "#C8CCD6";
    /// <summary>
    /// Edge colour for the white swatch, the strips and the tick plate, whose fills are too pale to
    /// show a border by themselves.
    /// </summary>
    private const string GreyLine = "#8A90A0";

    /// <summary>
    /// The loop indexes are 1-based and go straight into the switches of TinselMarks and
    /// LightsButton. Those end in a default case, so raising a bound here without adding a case
    /// repeats the last design under a new name instead of failing.
    /// </summary>
    public void Build(ArtOutput o)
    {
        o.Sprite(Sheet, "tree_room_bg", Room.Background());
        // The tree name becomes part of the sprite name unchanged, as in tree_choice_Tree1. A name
        // added to Trees.Names gets a sprite here, but Trees draws a name it has no case for in
        // its snowy form.
        foreach (var t in Trees.Names) o.Sprite(Sheet, $"tree_choice_{t}", Choice(t));
        o.Sprite(Sheet, "tinsel_colour_white", TinselSwatch());
        o.Sprite(Sheet, "tinsel_colour_selected", TinselSelected());
        for (int i = 1; i <= 4; i++) o.Sprite(Sheet, $"tinsel_pattern_{i}", TinselPattern(i));
        o.Sprite(Sheet, "carousel_band", CarouselBand());
        o.Sprite(Sheet, "angel_holder", AngelHolder());
        for (int i = 1; i <= 3; i++)
        {
            o.Sprite(Sheet, $"lights_btn_{i}", LightsButton(i, false));
            o.Sprite(Sheet, $"lights_btn_{i}_on", LightsButton(i, true));
        }
        o.Sprite(Sheet, "big_button_up", BigButton(false));
        o.Sprite(Sheet, "big_button_down", BigButton(true));
        o.Sprite(Sheet, "dimmer_base", DimmerBase());
        o.Sprite(Sheet, "dimmer_dial", DimmerDial());
        o.Sprite(Sheet, "room_light_1", Room.LampLight());
        o.Sprite(Sheet, "room_light_2", Room.CeilingWash());
        o.Sprite(Sheet, "room_firelight", Room.Firelight());
        o.Sprite(Sheet, "tree_glow", TreeGlow());
        o.Sprite(Sheet, "tree_shadow", TreeShadow());
        o.Sprite(Sheet, "tick_btn", TickButton(false));
        o.Sprite(Sheet, "tick_btn_down", TickButton(true));
        // One method draws both borders: the taller-than-wide call gives the upright strip and the
        // swapped sizes give the lying one.
        o.Sprite(Sheet, "tick_btn_sideborder", TickStrip(18, 150));
        o.Sprite(Sheet, "tick_btn_topborder", TickStrip(150, 18));
        o.Sprite(Sheet, "tick_btn_bar", TickBar());
    }

    // ---------------------------------------------------------------- tree choices

    public const double ChoiceW = 220, ChoiceH = 260;

    private static SvgDoc Choice(string tree)
    {
        var doc = new SvgDoc(ChoiceW, ChoiceH, "c");
        // Standing puts the trunk's foot, y 266 in the tree's own frame, on the base line, here y
        // 250. At scale 0.86 the widest tier, 114 to each side, takes about 98 of the 110 units on
        // each side of the centre, so raising the scale soon cuts off the bushy tree.
        doc.Add(Trees.Standing(doc, tree, ChoiceW / 2, ChoiceH - 10, 0.86));
        return doc;
    }

    // ---------------------------------------------------------------- tinsel bar

    private static SvgDoc TinselSwatch()
    {
        // Canvas size and centre (48, 50) match TinselPattern, so the two pictures line up when
        // laid over each other. Move both together.
        var doc = new SvgDoc(96, 96, "w");
        var ball = Sh.Circle(48, 50, 38);
        doc.Add(
            GroundShadow(48, 90, 30, 4, 0.18),
            Body(doc, ball, "#FFFFFF", 6, 8, new[]
            {
                // A ribbon of tinsel across the swatch so it reads as tinsel, not just a dot.
                Line("M4,62C24,44 40,76 60,56S86,44 96,50", Grey, 9).Op(0.55),
                Line("M4,62C24,44 40,76 60,56S86,44 96,50", "#FFFFFF", 3).Op(0.9),
            }, tint: 0.0, outline: GreyLine, shadeAmount: 0.5),
            Shine(34, 34, 8, 5));
        return doc;
    }

    private static SvgDoc TinselSelected()
    {
        // This canvas is the 96-unit swatch with a margin of 10 on each side, which moves the
        // centre from (48, 50) to (58, 60). The 12-wide stroke on radius 50 covers 44 to 56,
        // leaving a gap round the swatch's radius of 38 and just reaching the bottom edge at 116.
        var doc = new SvgDoc(116, 116, "s");
        // The same circle is stroked twice, 12 wide in the dark colour and then 7 wide in gold, so
        // 2.5 of dark shows on either side.
        var ring = Sh.Circle(58, 60, 50);
        doc.Add(
            Circle(58, 60, 52, C.LampGlow).Op(0.45).A("filter", Blur(doc, 4)),
            Path(ring, "none").Stroke(C.OutlineOf(C.TinselGold), 12),
            Path(ring, "none").Stroke(LinUser(doc, 10, 10, 106, 110, (0, C.Tint(C.TinselGold, 0.6), 1), (1, C.TinselGold, 1)), 7),
            Path("M22,36A44,44 0 0 1 46,16", "none").Stroke("#FFFFFF", 3).Op(0.8));
        foreach (var (x, y) in new[] { (100.0, 22.0), (12.0, 98.0), (104.0, 96.0) })
            doc.Add(Body(doc, Sh.Star(x, y, 4, 9, 3.5, -90, 0.6), C.LampGlow, 1.5, 2, outline: C.Shade(C.TinselGold, 0.3), width: 2.5));
        return doc;
    }

    /// <summary>Marks that tell the four tinsel colours apart without colour: 1 stripes, 2 dots, 3 stars, 4 zigzag.</summary>
    private static SvgDoc TinselPattern(int i)
    {
        var doc = new SvgDoc(96, 96, "p");
        // The radius of 36 is 2 less than the swatch's 38, so the marks stay inside the swatch's
        // edge. It is also the radius the marks were drawn for, so they come out unscaled.
        doc.Add(Clipped(doc, Sh.Circle(48, 50, 36), TinselMarks(i, 48, 50, 36)));
        return doc;
    }

    /// <summary>
    /// The marks of tinsel colour <paramref name="i"/> (1 stripes, 2 dots, 3 stars, 4 zigzag) over a swatch of radius
    /// <paramref name="r"/> centred at (<paramref name="cx"/>, <paramref name="cy"/>), light with a faint dark edge, to
    /// be clipped to the swatch. Drawn for a radius of 36 and laid out for any other, lines no thinner than 2.5.
    /// </summary>
    public static El TinselMarks(int i, double cx, double cy, double r)
    {
        // The shapes below are written in the swatch's 96-unit coordinates. X and Y move them from
        // the centre (48, 50) to the caller's centre and scale by k. With r 18 and cx 20, k is 0.5
        // and X(60) gives 20 + 12 * 0.5 = 26.
        double k = r / 36;
        double X(double x) => cx + (x - 48) * k;
        double Y(double y) => cy + (y - 50) * k;
        // Only line widths go through this floor; dots and stars shrink freely. At k 0.5 a width
        // of 6 becomes 3, while 4.5 would become 2.25 and is held at 2.5.
        double W(double w) => Math.Max(2.5, w * k);
        const string light = "#FFFFFF", dark = "#1A1020";
        var marks = new El("g");
        switch (i)
        {
            case 1:
                // Seven stripes 17 apart, each 8 wide with a dark line along its right edge, so
                // the swatch colour shows between them. They reach 60 above and below the centre,
                // well past the radius of 36, so their ends stay outside the clip after the 35
                // degree turn.
                for (int n = -3; n <= 3; n++)
                {
                    double x = 48 + n * 17;
                    string turn = $"rotate(35 {Num.F(cx)} {Num.F(cy)})";
                    marks.Add(Rect(X(x - 4), Y(-10), 8 * k, 120 * k, light).Op(0.55).T(turn));
                    marks.Add(Rect(X(x + 4), Y(-10), W(2.5), 120 * k, dark).Op(0.18).T(turn));
                }
                break;
            case 2:
                // Each dot lies on a dark one that is half a unit larger and shifted by (1, 1.5),
                // which leaves a thin shadow at the lower right.
                foreach (var (x, y) in new[] { (34.0, 30.0), (60.0, 28.0), (26.0, 54.0), (48.0, 48.0), (70.0, 52.0), (38.0, 72.0), (62.0, 74.0) })
                {
                    marks.Add(Circle(X(x + 1), Y(y + 1.5), 6 * k, dark).Op(0.18));
                    marks.Add(Circle(X(x), Y(y), 5.5 * k, light).Op(0.7));
                }
                break;
            case 3:
                foreach (var (x, y, rr) in new[] { (36.0, 34.0, 10.0), (62.0, 44.0, 12.0), (38.0, 66.0, 9.0), (64.0, 72.0, 7.0) })
                {
                    marks.Add(Path(Sh.Star(X(x + 1), Y(y + 1.5), 5, rr * k, rr * k * 0.5, -90, 0.5), dark).Op(0.18));
                    marks.Add(Path(Sh.Star(X(x), Y(y), 5, rr * k, rr * k * 0.5, -90, 0.5), light).Op(0.75));
                }
                break;
            default:
                // Three rows of eleven points, from x 0 to 100 so that both ends lie beyond the
                // swatch. Even points go 6 up and odd ones 6 down: the row at 32 runs 26, 38, 26
                // and so on.
                foreach (double y in new[] { 32.0, 52.0, 72.0 })
                {
                    var pts = new List<(double, double)>();
                    for (int n = 0; n <= 10; n++) pts.Add((X(n * 10.0), Y(y + (n % 2 == 0 ? -6 : 6))));
                    marks.Add(Line(Polyline(pts), dark, W(6)).Op(0.22).T($"translate({Num.F(k)} {Num.F(2 * k)})"));
                    marks.Add(Line(Polyline(pts), light, W(4.5)).Op(0.7));
                }
                break;
        }
        return marks;
    }

    // ---------------------------------------------------------------- carousel band

    private static SvgDoc CarouselBand()
    {
        // A wooden shelf with a snowy lip; every feature repeats every 200 units so the band tiles. It is wider
        // than the widest full screen (see FullScreen) and a whole number of the 400-unit joint period of the
        // planks and the two-size scallops, so its ends still meet.
        const int BandW = 2000;
        var doc = new SvgDoc(BandW, 65, "k");
        string wood = C.Mix(C.Wood, C.WarmRoom, 0.25);
        doc.Add(
            Rect(0, 10, BandW, 55, LinUser(doc, 0, 10, 0, 65, (0, C.Tint(wood, 0.25), 1), (0.5, wood, 1), (1, C.Shade(wood, 0.25), 1))),
            Rect(0, 10, BandW, 4, C.Shade(wood, 0.35)).Op(0.5),
            Rect(0, 58, BandW, 7, C.Shade(wood, 0.35)).Op(0.6));
        var seams = G("planks");
        var snow = G("snow");
        // Everything drawn in a step stays between x + 20 and x + 185, so no line is cut where one
        // copy meets the next. The plank joint is at x + 100, with a nail 8 to either side and the
        // grain lines stopping short of it.
        for (int x = 0; x < BandW; x += 200)
        {
            seams.Add(Line($"M{x + 100},16V56", C.Shade(wood, 0.3), 3).Op(0.5));
            seams.Add(Line($"M{x + 20},30Q{x + 60},26 {x + 90},32M{x + 120},44Q{x + 150},40 {x + 185},46", C.Tint(wood, 0.3), 2.5).Op(0.5));
            seams.Add(Circle(x + 92, 22, 2.5, C.Shade(wood, 0.4)), Circle(x + 108, 22, 2.5, C.Shade(wood, 0.4)));
        }
        // Snowy scallops along the top edge, 40 apart in two sizes, so they meet across the tile seam.
        var lip = new System.Text.StringBuilder($"M0,0H{BandW}V10");
        // Walks left from the top right corner in steps of 40, each made of two curves that meet
        // at y 14 and end at y 10. The integer x / 40 picks the depths: 2000 gives 50, even, so 22
        // and 19; 1960 gives 49, odd, so 18 and 23. The pattern therefore repeats every 80, and
        // the band's width must be a multiple of that.
        for (int x = BandW; x > 0; x -= 40) lip.Append($"Q{x - 10},{(x / 40 % 2 == 0 ? 22 : 18)} {x - 20},14Q{x - 30},{(x / 40 % 2 == 0 ? 19 : 23)} {x - 40},10");
        lip.Append("Z");
        snow.Add(Path(lip.ToString(), C.SnowShadow).T("translate(0 3)"), Path(lip.ToString(), C.Snow),
            Rect(0, 0, BandW, 3, "#FFFFFF").Op(0.8));
        doc.Add(seams, snow);
        return doc;
    }

    // ---------------------------------------------------------------- angel holder

    private static SvgDoc AngelHolder()
    {
        // The ribbon reaches far up so that it still leaves the top of the screen when the holder is at its lowest.
        var doc = new SvgDoc(120, 640, "a") { PivotX = 0.5, PivotY = 0.86 };
        string red = C.BerryRed;
        // Starts 20 above the canvas, so the rounded top corners are cut away and the ribbon
        // leaves the picture at full width. It ends at y 540, where the star handle, added later,
        // covers the end.
        Shape ribbon = Sh.RoundRect(48, -20, 24, 560, 8);
        var stripes = new List<El>();
        // Slanted bands 36 apart that run from x 40 to 80, 8 past each side of the ribbon, so
        // their ends never show within it.
        for (int y = -20; y < 560; y += 36) stripes.Add(Path($"M40,{y}L80,{y - 14}L80,{y - 2}L40,{y + 12}Z", C.Tint(C.TinselGold, 0.2)));
        Shape hook = p => p.M(60, 566).L(60, 600).C(60, 626, 84, 626, 84, 604);
        doc.Add(
            G("ribbon", Body(doc, ribbon, red, 4, 0, stripes, tint: 0.35)),
            G("hook", Line(Sh.D(hook), C.OutlineOf(C.TinselGold), 13), Line(Sh.D(hook), C.TinselGold, 7),
                Line("M57,570V598", "#FFFFFF", 2.5).Op(0.7), Circle(84, 604, 6, C.TinselGold).Stroke(C.OutlineOf(C.TinselGold), 3)),
            G("handle", Body(doc, Sh.Star(60, 546, 5, 34, 17, -90, 0.5), C.TinselGold, 5, 6, tint: 0.55),
                Body(doc, Sh.Circle(60, 548, 9), C.BerryRed, 2, 2, tint: 0.5, width: 3), Shine(50, 536, 5, 3, -40, 0.8)));
        return doc;
    }

    // ---------------------------------------------------------------- light buttons

    /// <summary>A round button disc shared by the light buttons (night blue, so the bulbs glow on it).</summary>
    private static El Disc(SvgDoc doc, double cx, double cy, double r, string col, bool on)
    {
        var g = G();
        // The halo goes in first, so the disc covers its middle and only the blurred edge shows
        // round the rim.
        if (on) g.Add(Circle(cx, cy, r + 4, C.LampGlow).Op(0.6).A("filter", Blur(doc, 4)));
        g.Add(GroundShadow(cx, cy + r - 2, r * 0.85, 6, 0.25));
        g.Add(Body(doc, Sh.Circle(cx, cy, r), col, 6, 8, tint: 0.3));
        if (on) g.Add(Path(Sh.Circle(cx, cy, r - 1), "none").Stroke(C.TinselGold, 6), Path(Sh.Circle(cx, cy, r - 1), "none").Stroke(C.Tint(C.LampGlow, 0.5), 2.5));
        // Highlight arc at the upper left. Both ends are set as fractions of r, roughly three
        // quarters of the way out, so it stays inside the rim at any size.
        g.Add(Path($"M{Num.F(cx - r * 0.6)},{Num.F(cy - r * 0.45)}A{Num.F(r * 0.8)},{Num.F(r * 0.8)} 0 0 1 {Num.F(cx - r * 0.05)},{Num.F(cy - r * 0.78)}", "none")
            .Stroke("#FFFFFF", 4).Op(0.35));
        return g;
    }

    /// <summary>A small bulb for icons: glass hanging below a socket at (x, y).</summary>
    public static El IconBulb(SvgDoc doc, double x, double y, double s, string col, double angle, bool glow)
    {
        // In units of s the glass hangs from 5 to 26 below (x, y). The left side is the right side
        // with the signs of the x offsets flipped, so change both halves together or the bulb
        // turns lopsided.
        Shape glass = p => p.M(x, y + 5 * s).C(x + 8 * s, y + 5 * s, x + 9 * s, y + 13 * s, x + 8.5 * s, y + 17 * s)
            .C(x + 8 * s, y + 23 * s, x + 3.5 * s, y + 26 * s, x, y + 26 * s).C(x - 3.5 * s, y + 26 * s, x - 8 * s, y + 23 * s, x - 8.5 * s, y + 17 * s)
            .C(x - 9 * s, y + 13 * s, x - 8 * s, y + 5 * s, x, y + 5 * s).Z();
        // Lamp-coloured glass takes a darkened gold line in place of the outline derived from its
        // own colour.
        string line = col == C.LampGlow ? C.Shade(C.TinselGold, 0.35) : C.OutlineOf(col);
        var g = G();
        if (glow) g.Add(Circle(x, y + 16 * s, 13 * s, col).Op(0.6).A("filter", Blur(doc, 3 * s)));
        // The socket follows the glass because it must cover the glass's top: it reaches 7 * s
        // below y and the glass begins at 5 * s. The outline widths don't scale with s.
        g.Add(Body(doc, glass, col, 2 * s, 3 * s, tint: 0.6, outline: line, width: 3),
            Body(doc, Sh.RoundRect(x - 4.5 * s, y - 2 * s, 9 * s, 9 * s, 2.5 * s), C.FirDark, 1, 1, width: 2.5),
            Ellipse(x - 3 * s, y + 12 * s, 2.2 * s, 3.6 * s, "#FFFFFF").Op(0.85));
        // Turning the whole group about (x, y) keeps the socket in place while the glass and glow
        // swing. A positive angle is clockwise, so the glass swings left.
        g.T($"rotate({Num.F(angle)} {Num.F(x)} {Num.F(y)})");
        return g;
    }

    private static SvgDoc LightsButton(int i, bool on)
    {
        var doc = new SvgDoc(100, 100, "l");
        const double cx = 50, cy = 48, r = 42;
        // The icon's geometry is the same in both states. Being on lightens the disc, adds the
        // halo and ring, makes the bulbs glow and raises the opacity of the rays or snowflake.
        string disc = on ? C.Tint(C.NightSky, 0.12) : C.NightSky;
        doc.Add(Disc(doc, cx, cy, r, disc, on));
        var icon = G("icon");
        switch (i)
        {
            case 1: // Multicolour: three bulbs on a drooping wire, and three coloured dots as its mark.
                // A quadratic curve goes only halfway to its control point, so the wire's lowest
                // point is (50, 38), exactly where the middle bulb hangs. The outer bulbs sit at y
                // 35, close to the wire there; move them if the sag changes.
                icon.Add(Line("M16,30Q50,46 84,30", C.FirDark, 3));
                icon.Add(IconBulb(doc, 26, 35, 0.95, C.BerryRed, 14, on), IconBulb(doc, 50, 38, 0.95, C.TinselGold, 0, on),
                    IconBulb(doc, 74, 35, 0.95, C.Mint, -14, on));
                foreach (var (x, col) in new[] { (38.0, C.BerryRed), (50.0, C.TinselGold), (62.0, C.Mint) })
                    icon.Add(Circle(x, 76, 4.5, col).Stroke(C.OutlineOf(col), 2));
                break;
            case 2: // Warm gold-white: one big bulb with glow rays.
                for (int k = 0; k < 8; k++)
                {
                    // The extra 22.5 degrees is half a step, so no ray points straight up into the
                    // socket or straight down.
                    double a = (k * 45 + 22.5) * Math.PI / 180;
                    double x0 = cx + Math.Cos(a) * 24, y0 = cy + 4 + Math.Sin(a) * 24, x1 = cx + Math.Cos(a) * 33, y1 = cy + 4 + Math.Sin(a) * 33;
                    icon.Add(Line($"M{Num.F(x0)},{Num.F(y0)}L{Num.F(x1)},{Num.F(y1)}", C.LampGlow, 4.5).Op(on ? 1 : 0.75));
                }
                icon.Add(IconBulb(doc, cx, 20, 1.35, C.LampGlow, 0, on));
                break;
            default: // Ice blue: a bulb in front of a snowflake.
                string d = "";
                for (int k = 0; k < 6; k++)
                {
                    // Six arms 60 degrees apart, the first pointing up because y grows downwards.
                    // For k 0 the arm runs from (50, 48) to (50, 16), and its two barbs leave (50,
                    // 26) at 0.8 radians to either side.
                    double a = (k * 60 - 90) * Math.PI / 180;
                    d += $"M{cx},{cy}L{Num.F(cx + Math.Cos(a) * 32)},{Num.F(cy + Math.Sin(a) * 32)}";
                    double bx = cx + Math.Cos(a) * 22, by = cy + Math.Sin(a) * 22;
                    foreach (double sd in new[] { -0.8, 0.8 })
                        d += $"M{Num.F(bx)},{Num.F(by)}L{Num.F(bx + Math.Cos(a + sd) * 8)},{Num.F(by + Math.Sin(a + sd) * 8)}";
                }
                // All arms are in one path, so the opacity applies once and the crossing at the
                // centre doesn't come out brighter.
                icon.Add(Line(d, C.Tint(C.Ice, 0.55), 4).Op(on ? 0.95 : 0.7));
                icon.Add(IconBulb(doc, cx, 22, 1.2, C.Ice, 0, on));
                break;
        }
        doc.Add(icon);
        return doc;
    }

    // ---------------------------------------------------------------- big button

    private static SvgDoc BigButton(bool down)
    {
        var doc = new SvgDoc(200, 200, "g");
        const double cx = 100, cy = 96;
        // Added to the y of the dome, symbol and shine only. The rim and side stay put, which
        // makes the dome look as if it sinks into them.
        double push = down ? 7 : 0;
        string red = down ? C.Shade(C.BerryRed, 0.12) : C.BerryRed;
        Shape rim = Sh.Circle(cx, cy + 6, 86);
        Shape side = Sh.Ellipse(cx, cy + 16, 64, 60);
        // Pressed, the dome moves down 7 and its height radius shrinks from 60 to 55.8. Its top
        // drops from y 36 to 47.2 but its bottom only from 156 to 158.8, so it stays within the
        // side, which ends at 172.
        Shape dome = Sh.Ellipse(cx, cy + push, 64, 60 - push * 0.6);
        doc.Add(
            GroundShadow(cx, 188, 80, 9, 0.25),
            G("rim", Body(doc, rim, C.TinselGold, 8, 10, tint: 0.5)),
            Path(Sh.Circle(cx, cy + 6, 72), C.Shade(C.TinselGold, 0.35)).Op(0.6),
            G("side", Path(side, C.Shade(red, 0.3)).Stroke(C.OutlineOf(red))),
            G("dome", Body(doc, dome, red, 8, 10, tint: 0.5)),
            // A light-bulb symbol on the dome: pressing it switches the tree on.
            G("symbol", Path(Sh.D(p => p.M(cx, cy - 34 + push).C(cx + 20, cy - 34 + push, cx + 26, cy - 14 + push, cx + 16, cy + 2 + push)
                    .L(cx + 12, cy + 10 + push).L(cx - 12, cy + 10 + push).L(cx - 16, cy + 2 + push)
                    .C(cx - 26, cy - 14 + push, cx - 20, cy - 34 + push, cx, cy - 34 + push).Z()), C.Tint(C.LampGlow, down ? 0.2 : 0.45))
                    .Stroke(C.Shade(C.BerryRed, 0.3), 3),
                Body(doc, Sh.RoundRect(cx - 11, cy + 12 + push, 22, 12, 4), C.Snow, 1, 2, outline: C.Shade(C.BerryRed, 0.3), width: 3)),
            Shine(cx - 32, cy - 26 + push, 13, 7, -35, down ? 0.45 : 0.75));
        return doc;
    }

    // ---------------------------------------------------------------- dimmer

    private static SvgDoc DimmerBase()
    {
        var doc = new SvgDoc(170, 170, "d");
        const double cx = 85, cy = 85;
        doc.Add(
            GroundShadow(cx, 160, 66, 8, 0.22),
            Body(doc, Sh.Circle(cx, cy, 78), C.Wood, 7, 9, tint: 0.35),
            Path(Sh.Circle(cx, cy, 64), C.Shade(C.Wood, 0.3)).Op(0.55));
        // Dots round the rim, big and bright on the right (room lit) to small and dim on the left (dark);
        // drawn on both halves so the scale reads whichever way the dial turns.
        for (int k = 0; k <= 10; k++)
        {
            double t = k / 10.0;
            foreach (double sign in new[] { -1.0, 1.0 })
            {
                // At t 0 and 1 the sine is zero, so both signs land on the same spot. Skipping one
                // keeps the end dots from being drawn twice and leaves 20 dots in all.
                if (sign > 0 && (k == 0 || k == 10)) continue;
                double a = sign * Math.PI * t;
                // Radius 71 is midway between the inner face at 64 and the wood's edge at 78.
                // Subtracting the sine puts positive angles in the upper half: t 0.5 with sign 1
                // gives (85, 14) and a dot of radius 4.
                double x = cx + Math.Cos(a) * 71, y = cy - Math.Sin(a) * 71;
                string col = C.Mix(C.LampGlow, C.NightSky, t);
                doc.Add(Circle(x, y, 5.5 - 3 * t, col).Stroke(C.OutlineOf(C.Wood), 1.5));
            }
        }
        return doc;
    }

    private static SvgDoc DimmerDial()
    {
        // At 0° the pointer points right (room fully lit); the code turns it half a turn towards the dark end.
        var doc = new SvgDoc(170, 170, "i");
        // Canvas and centre are those of DimmerBase, so the dial stays centred on the plate when
        // it turns about its middle.
        const double cx = 85, cy = 85;
        var knob = Sh.Circle(cx, cy, 52);
        var ridges = new List<El>();
        for (int k = 0; k < 12; k++)
        {
            double a = k * Math.PI / 6;
            ridges.Add(Line($"M{Num.F(cx + Math.Cos(a) * 44)},{Num.F(cy + Math.Sin(a) * 44)}L{Num.F(cx + Math.Cos(a) * 56)},{Num.F(cy + Math.Sin(a) * 56)}",
                C.Shade(C.TinselGold, 0.2), 3).Op(0.5));
        }
        // The curved tip goes halfway to its control point and ends 49 right of the centre, inside
        // the knob's radius of 52.
        Shape pointer = p => p.M(cx + 10, cy - 8).L(cx + 44, cy - 6).Q(cx + 54, cy, cx + 44, cy + 6).L(cx + 10, cy + 8).Z();
        doc.Add(
            Circle(cx + 3, cy + 5, 52, Dr.ShadowCol).Op(0.25),
            Body(doc, knob, C.TinselGold, 6, 8, ridges, tint: 0.55),
            Path(Sh.Circle(cx, cy, 30), C.Tint(C.TinselGold, 0.25)).Stroke(C.Shade(C.TinselGold, 0.25), 2.5),
            Body(doc, pointer, C.BerryRed, 2, 3, tint: 0.45, width: 3),
            Shine(cx - 24, cy - 26, 9, 5, -40, 0.75));
        return doc;
    }

    // ---------------------------------------------------------------- glows and shadow

    private static SvgDoc TreeGlow()
    {
        var doc = new SvgDoc(440, 480, "t");
        // The gradient fades out at 200 units. At the ellipse's sides, 190 out, its opacity is
        // already down to about 0.03, so the cut doesn't show as an edge.
        doc.Add(
            Ellipse(220, 250, 190, 210, RadUser(doc, 220, 250, 200,
                (0, C.LampGlow, 0.75), (0.45, C.LampGlow, 0.4), (0.8, C.TinselGold, 0.12), (1, C.TinselGold, 0))),
            Ellipse(220, 200, 90, 120, C.Tint(C.LampGlow, 0.5)).Op(0.35).A("filter", Blur(doc, 30)));
        return doc;
    }

    private static SvgDoc TreeShadow()
    {
        var doc = new SvgDoc(300, 70, "h");
        // These gradients take fractions of the shape, unlike RadUser in TreeGlow, so the fade
        // flattens with the ellipse. Near the middle the two layers add up to an opacity of about
        // 0.65.
        doc.Add(Ellipse(150, 35, 146, 32, Rad(doc, 0.5, 0.5, 0.5, (0, C.DeepNight, 0.5), (0.6, C.DeepNight, 0.32), (1, C.DeepNight, 0))),
            Ellipse(150, 33, 96, 16, Rad(doc, 0.5, 0.5, 0.5, (0, C.DeepNight, 0.3), (1, C.DeepNight, 0))));
        return doc;
    }

    // ---------------------------------------------------------------- tick

    private static SvgDoc TickButton(bool down)
    {
        var doc = new SvgDoc(110, 110, "k");
        const double cx = 55, cy = 53, r = 46;
        // The disc, mark and shine move down while the ground shadow stays at y 103. The disc's
        // lower edge goes from 99 to 103 and so meets the shadow when pressed.
        double push = down ? 4 : 0;
        string green = down ? C.Shade(C.FirLight, 0.1) : C.FirLight;
        // An open path, stroked three times: 20 wide for the edge, 13 for the body and 4 for the
        // highlight. The shift of the widest stroke makes the edge heavier at the lower right.
        Shape tick = p => p.M(cx - 24, cy + 2 + push).L(cx - 7, cy + 18 + push).L(cx + 24, cy - 16 + push);
        doc.Add(
            GroundShadow(cx, cy + r + 4, r * 0.85, 5, 0.25),
            Body(doc, Sh.Circle(cx, cy + push, r), green, 6, 8, tint: down ? 0.3 : 0.5),
            Line(Sh.D(tick), C.OutlineOf(C.FirLight), 20).T("translate(1 2)"),
            Line(Sh.D(tick), C.Snow, 13),
            Line(Sh.D(tick), "#FFFFFF", 4).Op(0.6).T("translate(-1.5 -2)"),
            Shine(cx - 24, cy - 24 + push, 9, 5, -40, down ? 0.4 : 0.7));
        return doc;
    }

    private static SvgDoc TickStrip(double w, double h)
    {
        var doc = new SvgDoc(w, h, "b");
        double t = Math.Min(w, h);
        // Half the remaining thickness as corner radius gives fully round ends: a strip 18 thick
        // leaves 14 and a radius of 7.
        var strip = Sh.RoundRect(2, 2, w - 4, h - 4, (t - 4) / 2);
        // The w < h tests turn the shading and highlight with the strip: the highlight runs down
        // the left side of an upright strip and along the top of a lying one, stopping 12 short of
        // each end.
        doc.Add(Body(doc, strip, "#FFFFFF", w < h ? 3 : 0, w < h ? 0 : 3, tint: 0, outline: GreyLine, width: 3, shadeAmount: 0.45),
            Path(Sh.RoundRect(w < h ? 5 : 12, w < h ? 12 : 5, w < h ? 3 : w - 24, w < h ? h - 24 : 3, 1.5), "#FFFFFF").Op(0.9));
        return doc;
    }

    private static SvgDoc TickBar()
    {
        // The plate behind the tick in the bottom-right corner: a large rounding at the top-left, flat at the
        // screen edges (right and bottom), which run off the screen.
        var doc = new SvgDoc(150, 150, "r");
        Shape plate = p => p.M(150, 0).L(60, 0).C(26, 0, 0, 26, 0, 60).L(0, 150).L(150, 150).Z();
        // Only the filled plate is a closed path. The two lines over it stay open, running from
        // the right edge round the corner to the bottom edge, so no border appears along the
        // screen's sides.
        doc.Add(Path(plate, LinUser(doc, 0, 0, 150, 150, (0, "#FFFFFF", 1), (1, Grey, 1))),
            Path(p => p.M(150, 14).L(64, 14).C(36, 14, 14, 36, 14, 64).L(14, 150), "none").Stroke("#FFFFFF", 5).Op(0.8),
            Path(p => p.M(150, 2).L(60, 2).C(28, 2, 2, 28, 2, 60).L(2, 150), "none").Stroke(GreyLine, 3));
        return doc;
    }
}
