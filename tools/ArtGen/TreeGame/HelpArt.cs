/*
 * Draws the vector art for the game's help: five step panels, a pointing hand in still and
 * animated poses, and a dim full-screen veil. Build creates the SvgDocs and hands them to the
 * ArtOutput under the "help" sheet. Each panel method first calls Panel, which returns a framed
 * room and an empty scene group, then adds its items to that group from back to front, so the
 * order of the Add calls decides what covers what. Hand is shared by the panels and by
 * FingerFrame, which turns a lift, scale, shadow and ring value into one animation frame. No state
 * passes between sprites, because each gets its own document.
 */
using ArtGen.Core;
using static ArtGen.TreeGame.Dr;
using C = ArtGen.Core.Palette;

namespace ArtGen.TreeGame;

/// <summary>
/// The how-to-play panels (600 × 400, one per step, drawn with the game's own trees and decorations), the help
/// finger and its clip frames, and the dark veil behind the help popup.
/// </summary>
public sealed class HelpArt : IArtSet
{
    public const string Sheet = "help";
    /// <summary>
    /// Goes in front of the five panel names only; the finger, its clip frames and the veil are
    /// registered under bare names.
    /// </summary>
    private const string Prefix = "Barkbury_glimmer_fir_assets_help_";
    private static readonly string Skin = C.Mix(C.WarmRoom, C.PartyPink, 0.22);

    // The finger frame: the fingertip (the pivot) sits at (40, 24) in 120 × 150.
    public const double FW = 120, FH = 150, TipX = 40, TipY = 24;

    public void Build(ArtOutput o)
    {
        o.Sprite(Sheet, Prefix + "trees", PanelTrees());
        o.Sprite(Sheet, Prefix + "tinsel", PanelTinsel());
        o.Sprite(Sheet, Prefix + "baubles", PanelBaubles());
        o.Sprite(Sheet, Prefix + "angel", PanelAngel());
        o.Sprite(Sheet, Prefix + "lights", PanelLights());
        // The resting pose uses the same values as the first lift frame (lift 0, scale 1, shadow
        // 0.3), so a lift can start from it without a jump.
        o.Sprite(Sheet, "help_finger", FingerFrame(0, 1, 0.3, 0));
        // FingerLift: the finger rises off the glass (moves up and grows a little, its shadow fades).
        double[] lift = { 0, 4, 9, 14 };
        // Scale and shadow both follow from the lift: frame 1 has scale 1 and shadow 0.3, while
        // frame 4, at lift 14, has scale 1.084 and shadow 0.09.
        for (int i = 0; i < 4; i++) o.Sprite(Sheet, $"fingerlift_{i + 1:00}", FingerFrame(lift[i], 1 + lift[i] * 0.006, 0.3 - lift[i] * 0.015, 0));
        // FingerDown: the reverse, ending pressed (slightly squashed).
        for (int i = 0; i < 4; i++) o.Sprite(Sheet, $"fingerdown_{i + 1:00}", FingerFrame(lift[3 - i], i == 3 ? 0.97 : 1 + lift[3 - i] * 0.006, 0.1 + i * 0.07, 0));
        // FingerTap: down, a press with a ring spreading from the fingertip, and back up.
        var tap = new (double Lift, double Scale, double Shadow, double Ring)[]
            { (10, 1.06, 0.15, 0), (3, 1.02, 0.25, 0), (0, 0.96, 0.35, 0.35), (0, 0.97, 0.35, 0.7), (4, 1.02, 0.25, 1), (10, 1.06, 0.15, 0) };
        // The first and last entries are equal, so the clip ends in the pose it started from. Only
        // the middle entries with a ring above zero (0.35, 0.7, 1) draw the spreading circles.
        for (int i = 0; i < tap.Length; i++) o.Sprite(Sheet, $"fingertap_{i + 1:00}", FingerFrame(tap[i].Lift, tap[i].Scale, tap[i].Shadow, tap[i].Ring));
        // The veil covers the widest screen, like the full-screen backgrounds.
        var veil = new SvgDoc(FullScreen.W, FullScreen.H, "v");
        veil.Add(Rect(0, 0, FullScreen.W, FullScreen.H, C.DeepNight).Op(0.6));
        o.Sprite(Sheet, "help_veil", veil);
    }

    // ---------------------------------------------------------------- finger

    /// <summary>A child's hand pointing up-left, fingertip at (tipX, tipY), in a knitted ice-blue sleeve.</summary>
    public static El Hand(SvgDoc doc, double tipX, double tipY, double scale = 1)
    {
        // The three shapes are in local units with the fingertip near the origin and the arm
        // running down the y axis; Hand's final transform places them. The finger's curved end
        // peaks at y = -3.5.
        Shape finger = p => p.M(-9, 4).C(-9, -6, 9, -6, 9, 4).L(10, 52).L(-10, 52).Z();
        Shape fist = p => p.M(-14, 40).C(-16, 30, 0, 28, 8, 36).C(22, 32, 34, 40, 34, 50).C(42, 52, 44, 64, 40, 72)
            .C(42, 84, 32, 98, 14, 100).L(-6, 100).C(-22, 96, -24, 78, -20, 62).Z();
        Shape sleeve = Sh.RoundRect(-14, 94, 48, 34, 12);
        // Painted from the sleeve up to the finger: the fist, reaching y = 100, covers the cuff
        // that starts at 94, and the finger's base at 52 lies over the fist, which hides the
        // joins.
        var g = G("hand",
            G("sleeve", Body(doc, sleeve, C.Ice, 4, 5, new[] { Line("M-6,98V126M4,98V126M14,98V126M24,98V126", C.Tint(C.Ice, 0.5), 3).Op(0.6) }, tint: 0.4)),
            G("fist", Body(doc, fist, Skin, 5, 6, tint: 0.4),
                Line("M8,36C6,46 10,52 20,52M20,52C22,60 26,64 34,66M24,70C28,76 34,78 40,76", C.Shade(Skin, 0.25), 3).Op(0.6)),
            G("finger", Body(doc, finger, Skin, 4, 5, tint: 0.45),
                Path("M-5,2C-5,-2 5,-2 5,2L5,10C2,12 -2,12 -5,10Z", C.Tint(Skin, 0.6)).Op(0.9)));
        // SVG applies this list from right to left: nudge down by 2, scale, tilt 18 degrees
        // anticlockwise, then move to the target. Scaling and tilting happen around the local
        // origin, so the tip stays at (tipX, tipY) whatever the scale; moving the translate
        // further right would break that.
        g.T($"translate({Num.F(tipX)} {Num.F(tipY)}) rotate(-18) scale({Num.F(scale)}) translate(0 2)");
        return g;
    }

    /// <summary>
    /// Lift is in frame units, scale is relative to the normal hand size, shadow is an opacity, and
    /// ring runs from 0 (none) to 1 (fully spread).
    /// </summary>
    private static SvgDoc FingerFrame(double lift, double scale, double shadow, double ring)
    {
        // The pivot is given as a fraction of the frame, here 40/120 and 24/150, so it follows the
        // constants if the frame is resized.
        var doc = new SvgDoc(FW, FH, "f") { PivotX = TipX / FW, PivotY = TipY / FH };
        // The rings grow while they thin and fade. At ring 1 the white one has radius 20 and
        // stroke 2, reaching 21 units from the tip, which still fits under the frame's top edge 24
        // units away.
        if (ring > 0)
            doc.Add(Circle(TipX, TipY, 6 + 14 * ring, "none").Stroke("#FFFFFF", 4 - 2 * ring).Op(0.9 - 0.6 * ring),
                Circle(TipX, TipY, 4 + 8 * ring, "none").Stroke(C.LampGlow, 3).Op(0.8 - 0.5 * ring));
        // The shadow stays by the pivot and spreads as the finger rises, from 8 by 5 to 12.2 by
        // 7.8 at lift 14. Its opacity is held at 0.05 or more.
        doc.Add(Ellipse(TipX + 2, TipY + 3, 8 + lift * 0.3, 5 + lift * 0.2, C.DeepNight).Op(Math.Max(0.05, shadow)));
        // Only the hand moves, up by the lift and left by 0.3 of it: at lift 14 the tip is at
        // (35.8, 10). The pivot therefore marks the touch point on the glass, not the raised tip.
        doc.Add(Hand(doc, TipX - lift * 0.3, TipY - lift, scale * 0.85));
        return doc;
    }

    // ---------------------------------------------------------------- panels

    private static SvgDoc Panel(out El content)
    {
        var doc = new SvgDoc(600, 400, "h");
        var frame = Sh.RoundRect(4, 4, 592, 392, 28);
        // The group goes into the document while still empty and callers fill it afterwards
        // through the out parameter. It sits inside the clip and before the two border strokes, so
        // scene items are cut at the rounded frame and cannot cover the gold edge.
        content = G("scene");
        doc.Add(Clipped(doc, frame,
                Rect(0, 0, 600, 400, LinUser(doc, 0, 0, 0, 300, (0, C.Mix(C.WarmRoom, "#5E3A5C", 0.35), 1), (1, C.Mix(C.WarmRoom, "#9A5A5A", 0.15), 1))),
                Rect(0, 300, 600, 100, LinUser(doc, 0, 300, 0, 400, (0, C.Mix(C.Wood, C.WarmRoom, 0.3), 1), (1, C.Mix(C.Wood, C.WarmRoom, 0.1), 1))),
                Rect(0, 296, 600, 8, C.Shade(C.Wood, 0.2)).Op(0.6),
                Ellipse(300, 340, 230, 34, C.Shade(C.BerryRed, 0.05)).Stroke(C.OutlineOf(C.BerryRed), 3),
                Ellipse(300, 339, 200, 26, "none").Stroke(C.TinselGold, 4).Op(0.9),
                content),
            Path(frame, "none").Stroke(C.Shade(C.TinselGold, 0.3), 8),
            Path(frame, "none").Stroke(C.Tint(C.TinselGold, 0.2), 4));
        return doc;
    }

    /// <summary>
    /// Snow sparkles take their outline from the snow shadow colour; other colours darken
    /// themselves.
    /// </summary>
    private static El Sparkle(double x, double y, double r, string col) =>
        Path(Sh.Star(x, y, 4, r, r * 0.35, -90, 0.6), col).Stroke(C.Shade(col == C.Snow ? C.SnowShadow : col, 0.35), 2);

    /// <summary>
    /// Stroke sets round caps, so a 2-unit dash of width 6 shows as a bead about 8 long. Both lines
    /// need the same dash pattern to keep each dark bead centred under its bright one. No arrowhead
    /// is drawn here.
    /// </summary>
    private static El Arrow(string d, string col) =>
        G(Line(d, C.Shade(col, 0.35), 10).A("stroke-dasharray", "2 16"), Line(d, col, 6).A("stroke-dasharray", "2 16"));

    private static SvgDoc PanelTrees()
    {
        var doc = Panel(out var c);
        double[] xs = { 130, 300, 470 };
        for (int i = 0; i < 3; i++)
        {
            // The middle tree is the chosen one: its glow is added just before it, so it shines
            // from behind, and it is drawn at 0.78 against 0.62 for its neighbours.
            if (i == 1) c.Add(Glow(doc, xs[i], 220, 90, 110, C.LampGlow, 0.55, 14));
            c.Add(Trees.Standing(doc, Trees.Names[i], xs[i], 340, i == 1 ? 0.78 : 0.62));
        }
        c.Add(Sparkle(232, 110, 12, C.LampGlow), Sparkle(372, 130, 9, C.LampGlow), Sparkle(250, 250, 7, C.Snow));
        // Tap rings on the chosen tree and the finger tapping it.
        c.Add(Circle(300, 220, 26, "none").Stroke("#FFFFFF", 4).Op(0.8), Circle(300, 220, 40, "none").Stroke("#FFFFFF", 3).Op(0.45));
        c.Add(Hand(doc, 300, 220, 0.72));
        return doc;
    }

    /// <summary>
    /// The point (x, y) is the centre of the first swatch and the others follow downwards; with y
    /// 90 and step 64 they sit at 90, 154, 218 and 282. An index outside 0 to 3 leaves every swatch
    /// without a ring.
    /// </summary>
    private static El ColourBar(SvgDoc doc, double x, double y, double step, int chosen)
    {
        string[] cols = { C.TinselGold, C.Mint, C.Violet, C.Ice };
        var g = G("colourbar");
        for (int i = 0; i < 4; i++)
        {
            double cy = y + i * step;
            if (i == chosen) g.Add(Circle(x, cy, 27, "none").Stroke(C.OutlineOf(C.TinselGold), 8), Circle(x, cy, 27, "none").Stroke(C.Tint(C.TinselGold, 0.3), 4));
            // Each swatch carries its colour's mark, as the colour buttons and the painted tinsel do.
            g.Add(Body(doc, Sh.Circle(x, cy, 21), cols[i], 3, 4, new[] { TreeGameArt.TinselMarks(i + 1, x, cy + 0.6, 20) }, tint: 0.5),
                Circle(x - 7, cy - 7, 4, "#FFFFFF").Op(0.8));
        }
        return g;
    }

    /// <summary>
    /// Three strokes on one path: a wide dark edge, the coloured body and a thin dashed glint.
    /// </summary>
    private static El TinselStroke(string d, string col) =>
        G(Line(d, C.Shade(col, 0.35), 17).Op(0.9), Line(d, col, 12), Line(d, C.Tint(col, 0.6), 4).A("stroke-dasharray", "3 9"));

    private static SvgDoc PanelTinsel()
    {
        var doc = Panel(out var c);
        c.Add(Trees.Standing(doc, "Tree1", 320, 352, 1.12));
        // Index 1 is Mint in ColourBar, matching the colour of the tinsel strokes below; change
        // both together.
        c.Add(ColourBar(doc, 60, 90, 64, 1));
        c.Add(TinselStroke("M258,200Q320,230 384,196M238,262Q320,300 404,258", C.Mint));
        c.Add(TinselStroke("M272,128Q320,150 364,128", C.Mint));
        c.Add(Sparkle(412, 240, 9, C.Snow), Sparkle(236, 180, 7, C.Snow));
        // The tip sits at (404, 258), the end of the lower tinsel curve, so the finger appears to
        // be drawing it.
        c.Add(Hand(doc, 404, 258, 0.72));
        return doc;
    }

    private static SvgDoc PanelBaubles()
    {
        var doc = Panel(out var c);
        c.Add(Trees.Standing(doc, "Tree2", 300, 318, 0.92));
        // Decorations already hung.
        c.Add(Mini(doc, 250, 180, C.BerryRed), Mini(doc, 345, 230, C.Ice), Mini(doc, 280, 262, C.Violet));
        // The strip of decorations along the bottom.
        c.Add(Rect(0, 350, 600, 50, LinUser(doc, 0, 350, 0, 400, (0, C.Tint(C.Wood, 0.3), 1), (1, C.Wood, 1))),
            Rect(0, 346, 600, 8, C.Snow));
        string[] strip = { C.TinselGold, C.Mint, C.PartyPink, C.Ice, C.BerryRed, C.Violet };
        // At scale 0.75 a bauble hung at 362 ends at about 395, just inside the 400-high panel.
        for (int i = 0; i < 6; i++) c.Add(Mini(doc, 60 + i * 96, 362, strip[i], 0.75));
        // One bauble being dragged up to the tree.
        c.Add(Arrow("M444,350Q470,260 390,200", C.Snow), Mini(doc, 378, 170, C.PartyPink, 1.1), Hand(doc, 386, 200, 0.72));
        return doc;
    }

    /// <summary>A small patterned bauble for the help panels, its loop at (x, y).</summary>
    private static El Mini(SvgDoc doc, double x, double y, string col, double s = 1)
    {
        // The ball hangs below the loop: with s = 1 its radius is 17 and its centre is 27 under y.
        // The snow band is as wide as the ball and relies on Body's pattern clip to take the
        // ball's curve.
        double r = 17 * s, cy = y + 10 * s + r;
        return G(Circle(x, y + 3 * s, 3.5 * s, "none").Stroke(C.OutlineOf(C.TinselGold), 2.5),
            Body(doc, Sh.RoundRect(x - 6 * s, y + 5 * s, 12 * s, 8 * s, 2), C.TinselGold, 1, 1, width: 2.5),
            Body(doc, Sh.Circle(x, cy, r), col, 3 * s, 4 * s, new[] { Rect(x - r, cy - 3 * s, 2 * r, 6 * s, C.Snow).Op(0.85) }, tint: 0.5, width: 3),
            Circle(x - r * 0.4, cy - r * 0.4, r * 0.22, "#FFFFFF").Op(0.85));
    }

    private static SvgDoc PanelAngel()
    {
        var doc = Panel(out var c);
        c.Add(Trees.Standing(doc, "Tree3", 300, 352, 0.72));
        // The holder's ribbon from the top with its star handle, the angel hanging below, moving down.
        c.Add(Rect(292, -10, 16, 40, C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 3),
            Body(doc, Sh.Star(300, 42, 5, 20, 10, -90, 0.5), C.TinselGold, 3, 4, tint: 0.55, width: 3),
            Line("M300,60V100", C.OutlineOf(C.TinselGold), 6), Line("M300,60V100", C.TinselGold, 3));
        // The angel's top equals the end of the cord at y = 100; moving one without the other
        // detaches it.
        c.Add(MiniAngel(doc, 300, 100));
        c.Add(Arrow("M228,70V150", C.Snow), Path("M216,150L228,168L240,150Z", C.Snow).Stroke(C.Shade(C.SnowShadow, 0.35), 3));
        c.Add(Sparkle(372, 120, 9, C.LampGlow), Sparkle(350, 40, 7, C.LampGlow), Sparkle(262, 196, 6, C.LampGlow));
        c.Add(Hand(doc, 316, 40, 0.66));
        return doc;
    }

    /// <summary>A simple tree-top angel: white robe, small wings, golden halo, a round squirrel head.</summary>
    private static El MiniAngel(SvgDoc doc, double x, double top)
    {
        string fur = C.Mix(C.BerryRed, C.Wood, 0.5);
        Shape robe = p => p.M(x - 8, top + 30).C(x - 14, top + 44, x - 22, top + 58, x - 22, top + 64).Q(x, top + 70, x + 22, top + 64)
            .C(x + 22, top + 58, x + 14, top + 44, x + 8, top + 30).Z();
        // The right wing mirrors this one around x, so edits must be made to both with the sign of
        // each x offset swapped.
        Shape wingL = p => p.M(x - 6, top + 36).C(x - 30, top + 22, x - 38, top + 40, x - 26, top + 52).C(x - 18, top + 50, x - 10, top + 46, x - 6, top + 40).Z();
        Shape wingR = p => p.M(x + 6, top + 36).C(x + 30, top + 22, x + 38, top + 40, x + 26, top + 52).C(x + 18, top + 50, x + 10, top + 46, x + 6, top + 40).Z();
        string line = C.Shade(C.SnowShadow, 0.35);
        // Wings come first so the robe hides their roots, and the head comes after the halo and
        // the ears so it overlaps both.
        return G("angel",
            Body(doc, wingL, C.Snow, 2, 3, outline: line, width: 3), Body(doc, wingR, C.Snow, 2, 3, outline: line, width: 3),
            Body(doc, robe, C.Snow, 3, 4, outline: line, width: 3),
            Ellipse(x, top + 8, 14, 4, "none").Stroke(C.OutlineOf(C.TinselGold), 5), Ellipse(x, top + 8, 14, 4, "none").Stroke(C.LampGlow, 2.5),
            Body(doc, Sh.Circle(x - 10, top + 13, 5), fur, 1, 1, width: 2.5), Body(doc, Sh.Circle(x + 10, top + 13, 5), fur, 1, 1, width: 2.5),
            Body(doc, Sh.Circle(x, top + 22, 12), fur, 2, 3, tint: 0.45, width: 3),
            Ellipse(x, top + 27, 7, 5, C.Tint(C.WarmRoom, 0.3)),
            Circle(x - 4.5, top + 21, 2.6, C.DeepNight), Circle(x + 4.5, top + 21, 2.6, C.DeepNight),
            Circle(x - 5.3, top + 20.2, 1, "#FFFFFF"), Circle(x + 3.7, top + 20.2, 1, "#FFFFFF"));
    }

    private static SvgDoc PanelLights()
    {
        var doc = Panel(out var c);
        c.Add(Trees.Standing(doc, "Tree1", 320, 352, 1.12));
        // Three light buttons on the left, the multicoloured one chosen.
        for (int i = 0; i < 3; i++)
        {
            // Button centres fall at 110, 194 and 278; the first alone gets the glow, the gold
            // ring and a true last argument for its bulb.
            double y = 110 + i * 84;
            if (i == 0) c.Add(Circle(62, y, 34, C.LampGlow).Op(0.6).A("filter", Blur(doc, 4)));
            c.Add(Body(doc, Sh.Circle(62, y, 30), C.NightSky, 4, 5, tint: 0.3));
            if (i == 0) c.Add(Circle(62, y, 29, "none").Stroke(C.TinselGold, 4));
            string col = i switch { 0 => C.BerryRed, 1 => C.LampGlow, _ => C.Ice };
            c.Add(TreeGameArt.IconBulb(doc, 62, y - 14, 0.95, col, 0, i == 0));
        }
        // A string of bulbs across the tree, following the finger.
        const string wire = "M246,260Q320,296 396,252";
        c.Add(Line(wire, C.FirDark, 3));
        for (int k = 0; k < 6; k++)
        {
            // Half steps keep the bulbs off both ends of the wire. The two lines after this
            // evaluate the quadratic Bézier with the same three points as the wire string, so all
            // must change together; for k = 0, t is 1/12 and the bulb lands near (258.3, 265.4).
            double t = (k + 0.5) / 6;
            double x = (1 - t) * (1 - t) * 246 + 2 * (1 - t) * t * 320 + t * t * 396;
            double y = (1 - t) * (1 - t) * 260 + 2 * (1 - t) * t * 296 + t * t * 252;
            c.Add(TreeGameArt.IconBulb(doc, x, y, 0.8, DecorationArt.LightColour(1, k + 1), (k % 2 == 0 ? 8 : -8), true));
        }
        c.Add(Line("M270,160Q320,184 366,158", C.FirDark, 3).A("stroke-dasharray", "4 10").Op(0.8));
        c.Add(Hand(doc, 398, 252, 0.72));
        return doc;
    }
}
