/*
 * Draws the reward art: a round cloth badge with a fir tree, a ribboned rosette with an empty
 * seat, and five small confetti pieces. Build makes one SvgDoc for each and hands it to the
 * ArtOutput under the "rewards" sheet. The badge and the rosette are stacks of concentric layers
 * painted from back to front, so radius and order together decide which rims stay visible. The
 * confetti helpers all use a 12 by 18 canvas and take their colour from Build.
 */
using ArtGen.Core;
using static ArtGen.TreeGame.Dr;
using C = ArtGen.Core.Palette;

namespace ArtGen.TreeGame;

/// <summary>The tree game's cloth badge, the level-select badge holder and the confetti pieces.</summary>
public sealed class RewardsArt : IArtSet
{
    public const string Sheet = "rewards";

    public void Build(ArtOutput o)
    {
        o.Sprite(Sheet, "badge_tinsel", Badge());
        o.Sprite(Sheet, "levelselect_badge_holder", Holder());
        o.Sprite(Sheet, "confetti_1", Strip(C.BerryRed, 0));
        o.Sprite(Sheet, "confetti_2", Strip(C.Ice, 1));
        o.Sprite(Sheet, "confetti_3", Dot(C.Mint));
        o.Sprite(Sheet, "confetti_4", Strip(C.PartyPink, 2));
        o.Sprite(Sheet, "confetti_5", Star(C.TinselGold));
    }

    private static SvgDoc Badge()
    {
        var doc = new SvgDoc(160, 160, "b");
        const double cx = 80, cy = 80;
        string cloth = C.BerryRed;
        // Radius 56 sits inside the gold disc of radius 60, leaving a 4-unit gold rim around the
        // night scene.
        var inner = Sh.Circle(cx, cy, 56);
        // The fir tree motif, wrapped in a gold tinsel swag, under a star.
        Shape tree = p => p.M(cx, 38).Q(cx + 6, 46, cx + 16, 60).Q(cx + 10, 62, cx + 8, 62).Q(cx + 18, 76, cx + 28, 88)
            .Q(cx + 20, 90, cx + 16, 90).Q(cx + 26, 102, cx + 36, 112).Q(cx, 120, cx - 36, 112).Q(cx - 26, 102, cx - 16, 90)
            .Q(cx - 20, 90, cx - 28, 88).Q(cx - 18, 76, cx - 8, 62).Q(cx - 10, 62, cx - 16, 60).Q(cx - 6, 46, cx, 38).Z();
        var sky = new List<El>
        {
            Rect(0, 0, 160, 160, Rad(doc, 0.4, 0.3, 0.8, (0, C.Tint(C.NightSky, 0.25), 1), (1, C.NightSky, 1))),
            Path("M0,118Q80,100 160,118V160H0Z", C.Snow),
        };
        // The fixed seed repeats the same star pattern on each run. Every star takes three numbers
        // in the order x, y, radius, so an extra draw would shift all the later ones. Stars stay
        // between y 30 and 90, above the snow, whose crest is at 109.
        var rnd = new Random(11);
        for (int i = 0; i < 10; i++) sky.Add(Circle(30 + rnd.NextDouble() * 100, 30 + rnd.NextDouble() * 60, 1.8 + rnd.NextDouble() * 1.5, C.Snow).Op(0.8));
        // Ring alternates radii 76 and 71 over 24 points, giving 12 scallops. The count must stay
        // even, or two equal radii would meet where the curve closes.
        doc.Add(
            GroundShadow(cx, 152, 60, 6, 0.2),
            // Scalloped cloth edge with a row of stitches.
            Body(doc, Sh.Smooth(Ring(cx, cy, 24, i => i % 2 == 0 ? 76 : 71), 1), cloth, 6, 8, tint: 0.4),
            Path(Sh.Circle(cx, cy, 66), "none").Stroke(C.Tint(cloth, 0.6), 2.5).A("stroke-dasharray", "5 5"),
            Body(doc, Sh.Circle(cx, cy, 60), C.TinselGold, 4, 5, tint: 0.5),
            Clipped(doc, inner, sky.ToArray()),
            Path(inner, "none").Stroke(C.Shade(C.TinselGold, 0.35), 3),
            G("tree", Body(doc, tree, C.FirLight, 4, 5, tint: 0.4, width: 3.5),
                Body(doc, Sh.RoundRect(cx - 7, 114, 14, 10, 3), C.Wood, 1, 2, width: 3)),
            G("tinsel",
                Line("M58,66Q80,80 100,62M52,92Q80,108 108,88", C.Shade(C.TinselGold, 0.3), 8),
                Line("M58,66Q80,80 100,62M52,92Q80,108 108,88", C.TinselGold, 5),
                Line("M58,66Q80,80 100,62M52,92Q80,108 108,88", C.Tint(C.TinselGold, 0.7), 2).A("stroke-dasharray", "2 5")),
            Circle(70, 82, 4, C.BerryRed).Stroke(C.OutlineOf(C.BerryRed), 2), Circle(92, 100, 4, C.Ice).Stroke(C.OutlineOf(C.Ice), 2),
            Circle(88, 74, 3.5, C.Violet).Stroke(C.OutlineOf(C.Violet), 2),
            Body(doc, Sh.Star(cx, 36, 5, 13, 6.5, -90, 0.5), C.LampGlow, 2, 3, outline: C.Shade(C.TinselGold, 0.35), width: 3),
            Shine(46, 40, 10, 5, -45, 0.35));
        return doc;
    }

    /// <summary>
    /// The tails are added before the rosette so that its lower edge, at about y = 192, hides where
    /// they begin. The seat disc has radius 78 against 76 for the badge's scallops, so at equal
    /// scale the badge covers nearly all of it; resize them together. The lighter disc is moved by
    /// (3, 4), which leaves a dark crescent up to 9 units wide at the upper left. Body puts its
    /// crescent at the lower right, so this reversal makes the seat look hollow.
    /// </summary>
    private static SvgDoc Holder()
    {
        // A felt rosette the badge pops onto: its empty round seat (164 across) is centred at (100, 96).
        var doc = new SvgDoc(200, 240, "h");
        const double cx = 100, cy = 96;
        string felt = C.Violet;
        Shape tailL = p => p.M(80, 150).L(50, 232).L(66, 222).L(78, 236).L(100, 156).Z();
        Shape tailR = p => p.M(120, 150).L(150, 232).L(134, 222).L(122, 236).L(100, 156).Z();
        doc.Add(
            GroundShadow(cx, 234, 60, 5, 0.15),
            Body(doc, tailL, C.Mint, 3, 4, tint: 0.35), Body(doc, tailR, C.Mint, 3, 4, tint: 0.35),
            Body(doc, Sh.Smooth(Ring(cx, cy, 28, i => i % 2 == 0 ? 96 : 89), 1), felt, 7, 8, tint: 0.4),
            Path(Sh.Circle(cx, cy, 84), "none").Stroke(C.Tint(felt, 0.55), 2.5).A("stroke-dasharray", "5 6"),
            // The empty seat, a little darker and sunken, so a missing badge still looks intended.
            Path(Sh.Circle(cx, cy, 78), C.Shade(felt, 0.3)).Stroke(C.OutlineOf(felt), 3),
            Path(Sh.Circle(cx + 3, cy + 4, 74), C.Shade(felt, 0.15)),
            Path(Sh.Star(cx, cy, 5, 24, 12, -90, 0.5), C.Shade(felt, 0.4)).Op(0.5),
            Shine(46, 36, 9, 5, -45, 0.4));
        return doc;
    }

    /// <summary>
    /// Bend selects the outline: 0 is a straight strip, 1 a curved one, and any other value, such
    /// as the 2 passed by Build, a slanted one.
    /// </summary>
    private static SvgDoc Strip(string col, int bend)
    {
        var doc = new SvgDoc(12, 18, "c");
        string d = bend switch
        {
            0 => "M3,2L9,2L9,16L3,16Z",
            1 => "M2,3Q7,1 10,4L8,16Q5,14 3,15Z",
            _ => "M2,3L9,1L10,15L3,17Z",
        };
        doc.Add(Path(d, Lin(doc, C.Tint(col, 0.4), col)).Stroke(C.OutlineOf(col), 1.5), Line("M4.5,4V9", "#FFFFFF", 1.2).Op(0.6));
        return doc;
    }

    /// <summary>
    /// Radius 5 plus half the 1.5 stroke makes 5.75, which just fits the 6 units on either side of
    /// the centre.
    /// </summary>
    private static SvgDoc Dot(string col)
    {
        var doc = new SvgDoc(12, 18, "c");
        doc.Add(Circle(6, 9, 5, Lit(doc, col, 0.5)).Stroke(C.OutlineOf(col), 1.5), Circle(4.5, 7.5, 1.3, "#FFFFFF").Op(0.85));
        return doc;
    }

    private static SvgDoc Star(string col)
    {
        var doc = new SvgDoc(12, 18, "c");
        // The centre is at 9.5, not 9, because a five-pointed star reaches 6 units up but only
        // about 4.9 down; this spans roughly 3.5 to 14.4 and looks centred on the canvas.
        doc.Add(Path(Sh.Star(6, 9.5, 5, 6, 3, -90, 0.5), Lit(doc, col, 0.5)).Stroke(C.OutlineOf(col), 1.5));
        return doc;
    }
}
