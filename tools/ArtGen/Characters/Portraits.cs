/*
 * Builds one SVG document per sprite and hands it to the output under the "avatars" or "frontend"
 * sheet. Medallion and Standing each create the document and an Ink bound to it, then call back a
 * drawing function with that Ink, so gradients and clip shapes land in the document that refers to
 * them. The busts draw in medallion coordinates around (Cx, Cy), while the standing figures draw
 * around their own feet and are moved into place. Later elements paint over earlier ones, so the
 * order of the Add calls is the stacking order.
 */
using ArtGen.Core;
using static ArtGen.Characters.Ink;

namespace ArtGen.Characters;

/// <summary>
/// The avatars (sheet "avatars"): round portrait medallions of the seven characters and a snowman, plus
/// the free-slot picture; and the calm figures of the grown-ups' pages (sheet "frontend").
/// </summary>
public sealed class Portraits : IArtSet
{
    /// <summary>
    /// The difference between Ring and Inner is the visible gold band, 54 - 45 = 9 units. The ring
    /// ends at y 116, which leaves the rest of the 140 for the ribbon tails.
    /// </summary>
    public const double AvatarW = 120, AvatarH = 140, Cx = 60, Cy = 62, Ring = 54, Inner = 45;
    /// <summary>
    /// The feet line sits 20 units above the bottom edge, so the lower half of the ground shadow
    /// still fits.
    /// </summary>
    public const double ParentW = 190, ParentH = 200, ParentFeet = 180;

    public void Build(ArtOutput output)
    {
        // The array order fixes the sprite numbers: five looks give profile_1 to profile_5. The
        // names from 6 on are written out by hand below, so a sixth look would produce profile_6
        // and parents_char_6 twice.
        var looks = SquirrelLook.All;
        for (int i = 0; i < looks.Length; i++)
        {
            var look = looks[i];
            output.Sprite("avatars", $"profile_{i + 1}", Medallion(Palette.Tint(look.Accent, 0.66), look.Accent,
                ink => SquirrelBust(ink, look)));
        }
        output.Sprite("avatars", "profile_6", Medallion(Palette.Tint(Palette.BerryRed, 0.7), Palette.BerryRed, WuffleBust));
        output.Sprite("avatars", "profile_7", Medallion(Palette.Tint(Palette.LampGlow, 0.45), Palette.Mint, CatBust));
        output.Sprite("avatars", "profile_8", Medallion(Palette.Tint(Palette.Ice, 0.55), Palette.NightSky, SnowmanBust));
        output.Sprite("avatars", "profile_blank", Blank());

        // The lambda reads looks[i] through the shared loop variable. That works because Standing
        // runs it before returning; a delayed call would see a later i.
        for (int i = 0; i < looks.Length; i++)
            output.Sprite("frontend", $"parents_char_{i + 1}", Standing(ink =>
                G(null, "scale(0.72)").Add(Squirrel.Figure(ink, looks[i], new SquirrelPose { TailSway = 2 })), looks[i].Key));
        // The scale sits inside the translation made by Standing, so changing it resizes the
        // figure around its feet and never lifts it off the ground line.
        output.Sprite("frontend", "parents_char_6", Standing(ink =>
            G(null, "scale(0.5)").Add(Wuffle.Figure(ink, new DogPose { Face = new DogFace(Mouth: DogMouth.Smile) })), "wuffle"));
        output.Sprite("frontend", "parents_char_7", Standing(ink =>
            G(null, "scale(0.9)").Add(Cat.Figure(ink, new CatPose())), "cat"));
    }

    private static SvgDoc Standing(Func<Ink, El> figure, string id)
    {
        // The pivot is a fraction of the picture size: 180 / 200 = 0.9 down and halfway across. It
        // names the same point as the translation below, so both must move together.
        var doc = new SvgDoc(ParentW, ParentH) { PivotX = 0.5, PivotY = ParentFeet / ParentH };
        var ink = new Ink(doc);
        doc.Add(G(id, D($"translate({ParentW / 2},{ParentFeet})")).Add(figure(ink)));
        return doc;
    }

    /// <summary>A gold-ringed round portrait with two ribbon tails in the character's colour.</summary>
    private static SvgDoc Medallion(string backdrop, string ribbon, Func<Ink, El> bust)
    {
        var doc = new SvgDoc(AvatarW, AvatarH);
        var ink = new Ink(doc);
        // Ribbons go first because their tops start at y 100, above the ring's lower edge, and the
        // ring has to cover them.
        doc.Add(Ribbons(ink, ribbon));
        doc.Add(ink.Blob(() => Circ(Cx, Cy, Ring), Palette.TinselGold, 4, 5));
        // A local function and not a variable: A changes the element it is called on, so the
        // filled disc, the clip shape and the rim stroke each need a fresh circle.
        El Disc() => Circ(Cx, Cy, Inner);
        doc.Add(Disc().A("fill", ink.Grad(backdrop, 0.55)));
        // The busts reach well past the disc (a squirrel's body ends at y 144, the disc at 107),
        // so this clip is what gives them their round lower edge.
        doc.Add(ink.Clipped(Disc(),
            ink.Flat(E(Cx + 18, Cy + 42, 50, 22), Palette.Shade(backdrop, 0.08), 0.6),
            bust(ink)));
        // Drawn after the bust so the dark rim covers the cut edge of the clipped picture.
        doc.Add(ink.Line(Disc(), Palette.Shade(Palette.TinselGold, 0.35), 3.5));
        // The glint's arc has a radius of 49, which keeps it near the middle of the gold band
        // between 45 and 54.
        doc.Add(ink.Line(P(D($"M{Cx - 44},{Cy - 22} A{Ring - 5},{Ring - 5} 0 0 1 {Cx - 18},{Cy - 46}")), "#FFF3C4", 3, 0.85));
        return doc;
    }

    private static El Ribbons(Ink ink, string color)
    {
        var g = G("ribbons");
        foreach (var s in new[] { -1, 1 })
        {
            double x0 = Cx + s * 18;
            // A swallow-tail strip leaning outwards. For the left one x0 is 42, so the lower
            // points are (20,136), (30,129) and (40,136), with the middle one forming the notch.
            string d = D($"M{x0 - 9},{100} L{x0 + s * 12 - 10},{136} L{x0 + s * 12},{129} L{x0 + s * 12 + 10},{136} L{x0 + 9},{100} Z");
            g.Add(ink.Blob(() => P(d), color, 2, 3, outline: 3.5));
        }
        return g;
    }

    private static El SquirrelBust(Ink ink, SquirrelLook look)
    {
        var g = G(look.Key);
        g.Add(ink.Blob(() => E(Cx, Cy + 52, 36, 30), look.Fur));
        g.Add(ink.Flat(E(Cx, Cy + 56, 22, 22), look.Belly));
        // Only the scarf and mittens are drawn here, since Squirrel.Head adds glasses, hat and
        // flower itself.
        if (look.Extra == Extra.Scarf)
            g.Add(ink.Blob(() => P(D($"M{Cx - 32},{Cy + 26} Q{Cx},{Cy + 40} {Cx + 32},{Cy + 26} Q{Cx + 36},{Cy + 34} {Cx + 30},{Cy + 40} Q{Cx},{Cy + 54} {Cx - 30},{Cy + 40} Q{Cx - 36},{Cy + 34} {Cx - 32},{Cy + 26} Z")), look.Accent, 2, 3));
        if (look.Extra == Extra.Mittens)
            foreach (var s in new[] { -1, 1 })
                g.Add(ink.Solid(Circ(Cx + s * 14, Cy + 44, 10), look.Accent, 3.5));
        // The caps keep long ears from running far out of the clipping disc. Only Fennick changes:
        // tuft 1.9 becomes 1.3 and ear length 1.22 becomes 1.1.
        var small = look with { TuftSize = Math.Min(look.TuftSize, 1.3), EarLength = Math.Min(look.EarLength, 1.1) };
        g.Add(Squirrel.Head(ink, small, new Face(Mouth: MouthState.Smile), Cx, Cy + 8, 0.66));
        return g;
    }

    private static El WuffleBust(Ink ink)
    {
        var g = G("wuffle");
        g.Add(ink.Blob(() => E(Cx, Cy + 56, 40, 30), Wuffle.Fur));
        g.Add(ink.Blob(() => P(D($"M{Cx - 34},{Cy + 28} Q{Cx},{Cy + 42} {Cx + 34},{Cy + 28} Q{Cx + 38},{Cy + 34} {Cx + 32},{Cy + 40} Q{Cx},{Cy + 56} {Cx - 32},{Cy + 40} Q{Cx - 38},{Cy + 34} {Cx - 34},{Cy + 28} Z")), Wuffle.Collar, 2, 3));
        g.Add(Wuffle.Bell(ink, Cx, Cy + 50, 0.6));
        g.Add(Wuffle.Head(ink, new DogFace(Mouth: DogMouth.Smile), Cx, Cy + 4, 0.42));
        return g;
    }

    private static El CatBust(Ink ink)
    {
        var g = G("cat");
        // A weaker highlight than the default 0.42 for this fur.
        g.Add(ink.Blob(() => E(Cx, Cy + 56, 34, 30), Cat.Fur, light: 0.3));
        foreach (var s in new[] { -1, 1 })
            g.Add(ink.Solid(E(Cx + s * 14, Cy + 44, 10, 7), Cat.Paws, 3));
        g.Add(Cat.Head(ink, new CatPose { Open = 0.75 }, Cx, Cy + 8, 0.78));
        return g;
    }

    private static El SnowmanBust(Ink ink)
    {
        var g = G("snowman");
        const string snow = Palette.Snow;
        g.Add(ink.Blob(() => Circ(Cx, Cy + 62, 36), snow, 4, 6, shade: 0.12));
        // a mint scarf, the head, coal eyes, a carrot nose, a berry-red bobble hat
        g.Add(ink.Blob(() => P(D($"M{Cx - 30},{Cy + 22} Q{Cx},{Cy + 34} {Cx + 30},{Cy + 22} Q{Cx + 34},{Cy + 30} {Cx + 28},{Cy + 36} Q{Cx},{Cy + 48} {Cx - 28},{Cy + 36} Q{Cx - 34},{Cy + 30} {Cx - 30},{Cy + 22} Z")), Palette.FirLight, 2, 3));
        g.Add(ink.Blob(() => Circ(Cx, Cy + 4, 30), snow, 4, 6, shade: 0.12));
        // With open at 1 the eye has no lid, so the lid colour passed here has no effect.
        g.Add(ink.Eye(Cx - 11, Cy, 5.5, 6.5, 1, snow));
        g.Add(ink.Eye(Cx + 11, Cy, 5.5, 6.5, 1, snow));
        g.Add(ink.Blush(Cx - 20, Cy + 10, 6, 4));
        g.Add(ink.Blush(Cx + 20, Cy + 10, 6, 4));
        g.Add(ink.Solid(P(D($"M{Cx - 3},{Cy + 6} Q{Cx + 14},{Cy + 9} {Cx + 22},{Cy + 13} Q{Cx + 10},{Cy + 15} {Cx - 2},{Cy + 14} Q{Cx - 6},{Cy + 10} {Cx - 3},{Cy + 6} Z")), "#F5922E", 2.5));
        // The coal mouth: y grows downwards, so the lower middle dots make it a smile.
        foreach (var (dx, dy) in new[] { (-10.0, 18.0), (-4.0, 21.0), (3.0, 21.5), (10.0, 19.0) })
            g.Add(ink.Flat(Circ(Cx + dx, Cy + dy, 2), EyeDark));
        g.Add(ink.Blob(() => P(D($"M{Cx - 28},{Cy - 10} C{Cx - 28},{Cy - 44} {Cx + 28},{Cy - 44} {Cx + 28},{Cy - 10} Z")), Palette.BerryRed, 3, 4));
        // The brim spans y 46 to 57 and hides the dome's straight lower edge at 52.
        g.Add(ink.Solid(Rect(Cx - 31, Cy - 16, 62, 11, 5.5), "#FFFFFF", 3));
        g.Add(ink.Blob(() => Circ(Cx + 6, Cy - 40, 8), "#FFFFFF", 2, 2, outline: 3));
        return g;
    }

    /// <summary>The free slot: a soft snowy ring with snow on top and a chunky friendly plus.</summary>
    private static SvgDoc Blank()
    {
        // Same size and ring geometry as Medallion, so a free slot lines up with the filled ones.
        var doc = new SvgDoc(AvatarW, AvatarH);
        var ink = new Ink(doc);
        doc.Add(Ribbons(ink, Palette.SnowShadow));
        doc.Add(ink.Blob(() => Circ(Cx, Cy, Ring), Palette.Snow, 4, 5, shade: 0.1));
        doc.Add(Circ(Cx, Cy, Inner).A("fill", ink.Grad(Palette.Tint(Palette.Ice, 0.8), 0.6)));
        doc.Add(ink.Line(Circ(Cx, Cy, Inner), Palette.SnowShadow, 3.5));
        // snow lumps resting on the ring's top
        foreach (var (x, y, r) in new[] { (36.0, 18.0, 9.0), (50.0, 13.0, 11.0), (66.0, 13.0, 10.0), (80.0, 17.0, 8.0) })
            doc.Add(ink.Flat(Circ(x, y, r), Palette.Snow));
        // One line runs over the tops of all the lumps; they have no outlines of their own and so
        // merge into a single drift.
        doc.Add(ink.Line(P("M27,21 Q32,10 42,10 Q48,3 58,4 Q70,2 76,8 Q86,8 90,18"), Palette.SnowShadow, 3.5));
        const string blue = "#6FB7EA";
        // The arms reach 28 units from the centre and are 14 wide. Each outer corner is rounded
        // over 4 units, the inner corners stay sharp.
        string plus = D($"M{Cx - 7},{Cy - 24} Q{Cx - 7},{Cy - 28} {Cx - 3},{Cy - 28} L{Cx + 3},{Cy - 28} Q{Cx + 7},{Cy - 28} {Cx + 7},{Cy - 24} L{Cx + 7},{Cy - 7} L{Cx + 24},{Cy - 7} Q{Cx + 28},{Cy - 7} {Cx + 28},{Cy - 3} L{Cx + 28},{Cy + 3} Q{Cx + 28},{Cy + 7} {Cx + 24},{Cy + 7} L{Cx + 7},{Cy + 7} L{Cx + 7},{Cy + 24} Q{Cx + 7},{Cy + 28} {Cx + 3},{Cy + 28} L{Cx - 3},{Cy + 28} Q{Cx - 7},{Cy + 28} {Cx - 7},{Cy + 24} L{Cx - 7},{Cy + 7} L{Cx - 24},{Cy + 7} Q{Cx - 28},{Cy + 7} {Cx - 28},{Cy + 3} L{Cx - 28},{Cy - 3} Q{Cx - 28},{Cy - 7} {Cx - 24},{Cy - 7} L{Cx - 7},{Cy - 7} Z");
        doc.Add(ink.Blob(() => P(plus), blue, 2, 3));
        doc.Add(ink.Flat(Rect(Cx - 4, Cy - 25, 4, 12, 2), "#FFFFFF", 0.6));
        return doc;
    }
}
