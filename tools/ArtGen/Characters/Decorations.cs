using ArtGen.Core;
using static ArtGen.Characters.Ink;

namespace ArtGen.Characters;

/// <summary>
/// The character decorations of the tree (sheet "decorations"): each squirrel as a tree-top angel, and the
/// face baubles of the five squirrels and Wuffle.
/// </summary>
public sealed class CharacterDecorations : IArtSet
{
    public const double AngelW = 90, AngelH = 110, AngelSeat = 99;
    public const double BaubleW = 100, WuffleBaubleW = 132, BaubleH = 110, HookY = 4.4;

    public void Build(ArtOutput output)
    {
        foreach (var look in SquirrelLook.All)
            output.Sprite("decorations", $"decorate_tree_angel_{look.Key}", Angel(look));
        foreach (var look in SquirrelLook.All)
        {
            // the decoration list spells Mimsy's bauble with "ey"
            var name = look == SquirrelLook.Mimsy ? "mimsey" : look.Key;
            output.Sprite("decorations", $"decorate_bauble_{name}", SquirrelBauble(look));
        }
        output.Sprite("decorations", "decorate_bauble_wuffle", WuffleBauble());
    }

    /// <summary>
    /// White robe, small wings, golden halo; the pivot is the hem's centre, where it sits on the tree top. The game
    /// shows it at half size (about 45 × 55 px), so it is drawn for that: a big head (about 60 % of the height) that
    /// a child knows as their squirrel, a bold halo, and a short robe with the wings peeking out either side.
    /// </summary>
    private static SvgDoc Angel(SquirrelLook look)
    {
        var doc = new SvgDoc(AngelW, AngelH) { PivotX = 0.5, PivotY = AngelSeat / AngelH };
        var ink = new Ink(doc);
        var robe = "#FFFFFF";
        double cx = AngelW / 2;
        const double headY = 47, haloY = 9, haloRx = 25, haloRy = 6.5;

        doc.Add(E(cx, haloY + 2, 40, 14).A("fill", ink.Glow(Palette.LampGlow, 0.95)));
        foreach (var s in new[] { -1, 1 })
        {
            var wing = G(s < 0 ? "wing_l" : "wing_r", D($"translate({cx},0) scale({s},1) translate({-cx},0)"));
            const string w = "M38,74 C28,58 6,56 3,72 C1,82 7,88 11,88 C8,94 16,101 24,97 C29,101 38,97 40,90 Z";
            wing.Add(ink.Blob(() => P(w), "#FFFFFF", 3, 4, outline: 3.5, shade: 0.12));
            wing.Add(ink.Line(P("M10,76 Q21,73 32,79 M15,88 Q24,86 33,88"), Palette.SnowShadow, 2.5, 0.9));
            doc.Add(wing);
        }
        // halo: its back half behind the head, its front half in front of the ears; thick and bright, so it reads
        // at half size
        string haloBack = D($"M{cx - haloRx},{haloY} A{haloRx},{haloRy} 0 0 1 {cx + haloRx},{haloY}");
        string haloFront = D($"M{cx - haloRx},{haloY} A{haloRx},{haloRy} 0 0 0 {cx + haloRx},{haloY}");
        doc.Add(ink.Line(P(haloBack), Palette.Shade(Palette.TinselGold, 0.35), 10));
        doc.Add(ink.Line(P(haloBack), Palette.TinselGold, 6.5));

        const string bell = "M45,68 C33,68 28,79 25,88 C23,95 19,100 14,104 Q29,109 45,108 Q61,109 76,104 C71,100 67,95 65,88 C62,79 57,68 45,68 Z";
        doc.Add(ink.Blob(() => P(bell), robe, 6, 6, shade: 0.12));
        doc.Add(ink.Clipped(P(bell),
            ink.Line(P("M8,102 Q45,112 82,102"), Palette.TinselGold, 7),
            ink.Line(P("M8,102 Q45,112 82,102"), "#FFE58A", 2.5, 0.9)));
        if (look.Extra == Extra.Scarf)
        {
            doc.Add(ink.Blob(() => P("M29,69 Q45,77 61,69 Q64,75 60,79 Q45,85 30,79 Q26,75 29,69 Z"), look.Accent, 2, 2, outline: 3));
            doc.Add(ink.Solid(P("M33,78 Q30,88 32,96 L40,96 Q39,88 40,80 Z"), look.Accent, 3));
        }
        // sleeves meeting at the front, paws (or mittens) together
        foreach (var s in new[] { -1, 1 })
            doc.Add(ink.Limb(D($"M{cx + s * 11},{75} Q{cx + s * 13},{86} {cx + s * 4},{91}"), robe, 9));
        string paw = look.Extra == Extra.Mittens ? look.Accent : look.Fur;
        doc.Add(ink.Solid(Circ(cx - 4, 91, 6), paw, 3));
        doc.Add(ink.Solid(Circ(cx + 4, 91, 6), paw, 3));

        var small = look.Extra == Extra.Mittens ? look with { TuftSize = 1.0, EarLength = 1.0 } : look;
        doc.Add(Squirrel.Head(ink, small, new Face(Mouth: MouthState.Smile), cx, headY, 0.56));
        doc.Add(ink.Line(P(haloFront), Palette.Shade(Palette.TinselGold, 0.35), 10));
        doc.Add(ink.Line(P(haloFront), Palette.TinselGold, 6.5));
        doc.Add(ink.Line(P(D($"M{cx - 13},{haloY + 4.6} Q{cx},{haloY + 6.4} {cx + 13},{haloY + 4.6}")), "#FFF6C8", 2.5, 0.95));
        return doc;
    }

    private static SvgDoc SquirrelBauble(SquirrelLook look)
    {
        var doc = Bauble(out var ink);
        const double cx = 50, cy = 64, s = 0.78;
        var small = look with { TuftSize = Math.Min(look.TuftSize, 0.85), EarLength = Math.Min(look.EarLength, 1.0) };
        var head = Squirrel.Head(ink, small, new Face(Mouth: MouthState.Smile), cx, cy, s, 0, bauble: true);
        doc.Add(head);
        El Ball() => Circ(cx, cy, 52 * s);
        if (look.Extra == Extra.Scarf)
        {
            doc.Add(ink.Clipped(Ball(),
                ink.Blob(() => P(D($"M{cx - 50},{cy + 20} Q{cx},{cy + 40} {cx + 50},{cy + 20} L{cx + 50},{cy + 50} L{cx - 50},{cy + 50} Z")), look.Accent, 2, 3, outline: 0),
                ink.Line(P(D($"M{cx - 50},{cy + 27} Q{cx},{cy + 47} {cx + 50},{cy + 27}")), Palette.Tint(look.Accent, 0.45), 3, 0.9)));
            doc.Add(ink.Line(Ball(), Palette.OutlineOf(look.Fur), Palette.Outline));
        }
        if (look.Extra == Extra.Mittens)
            foreach (var side in new[] { -1, 1 })
            {
                doc.Add(ink.Solid(E(cx + side * 33, cy + 28, 11, 10), look.Accent, 3.5));
                doc.Add(ink.Solid(E(cx + side * 30, cy + 37, 7.5, 4.5), "#F6F2EA", 3));
            }
        Shine(doc, ink, cx, cy, 52 * s);
        Cap(doc, ink, cx);
        return doc;
    }

    private static SvgDoc WuffleBauble()
    {
        // wider than the squirrels' so his floppy ears hang free beside the ball
        var doc = Bauble(out var ink, WuffleBaubleW);
        const double cx = WuffleBaubleW / 2, cy = 64, s = 0.5;
        doc.Add(Wuffle.Head(ink, new DogFace(Mouth: DogMouth.Smile), cx, cy, s, 0, 0, round: true));
        El Ball() => Circ(cx, cy, 84 * s);
        doc.Add(ink.Clipped(Ball(),
            ink.Blob(() => P(D($"M{cx - 50},{cy + 20} Q{cx},{cy + 40} {cx + 50},{cy + 20} L{cx + 50},{cy + 50} L{cx - 50},{cy + 50} Z")), Wuffle.Collar, 2, 3, outline: 0)));
        doc.Add(ink.Line(Ball(), Palette.OutlineOf(Wuffle.Fur), Palette.Outline));
        doc.Add(Wuffle.Bell(ink, cx, cy + 36, 0.55));
        Shine(doc, ink, cx, cy, 84 * s);
        Cap(doc, ink, cx);
        return doc;
    }

    private static SvgDoc Bauble(out Ink ink, double width = BaubleW)
    {
        var doc = new SvgDoc(width, BaubleH) { PivotX = 0.5, PivotY = HookY / BaubleH };
        ink = new Ink(doc);
        return doc;
    }

    /// <summary>The glassy highlight that makes a face read as a bauble.</summary>
    private static void Shine(SvgDoc doc, Ink ink, double cx, double cy, double r)
    {
        doc.Add(ink.Flat(E(cx - r * 0.5, cy - r * 0.55, r * 0.26, r * 0.13).A("transform", D($"rotate(-38,{cx - r * 0.5},{cy - r * 0.55})")), "#FFFFFF", 0.75));
        doc.Add(ink.Flat(Circ(cx - r * 0.74, cy - r * 0.2, r * 0.06), "#FFFFFF", 0.7));
        doc.Add(ink.Line(P(D($"M{cx + r * 0.5},{cy + r * 0.62} Q{cx + r * 0.72},{cy + r * 0.4} {cx + r * 0.8},{cy + r * 0.12}")), "#FFFFFF", 2.5, 0.35));
    }

    /// <summary>The gold cap and the hook loop at the top (the pivot).</summary>
    private static void Cap(SvgDoc doc, Ink ink, double cx)
    {
        doc.Add(ink.Line(Circ(cx, HookY + 1.6, 3.6), Palette.Shade(Palette.TinselGold, 0.35), 3));
        doc.Add(ink.Solid(Rect(cx - 11, 9, 22, 13, 3.5), Palette.TinselGold, 3));
        doc.Add(ink.Line(P(D($"M{cx - 6},{11.5} L{cx - 6},{19.5} M{cx},{11.5} L{cx},{19.5} M{cx + 6},{11.5} L{cx + 6},{19.5}")), Palette.Shade(Palette.TinselGold, 0.3), 1.8, 0.7));
        doc.Add(ink.Flat(Rect(cx - 9, 10.5, 6, 3, 1.5), "#FFFFFF", 0.6));
    }
}
