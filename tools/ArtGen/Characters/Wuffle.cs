/*
 * Draws Wuffle as nested SVG groups from a DogPose, which says how he sits, and a DogFace, which
 * says what his face does. Figure stacks the parts from back to front, since whatever is added
 * later covers what came before, and Head does the same for the face. Both keep parts in local
 * coordinates around a fixed point, the feet or the head's centre, and leave placing to group
 * transforms. Head, Eyes, MouthShape and Heart can also be called on their own, which is how
 * separate eye and mouth overlays are made to fit the body.
 */
using ArtGen.Core;
using static ArtGen.Characters.Ink;

namespace ArtGen.Characters;

/// <summary>
/// Soft is a closed line, and Tongue is the same line with a tongue hanging out. The Big forms
/// reuse the Smile and Oh shapes with a larger factor.
/// </summary>
internal enum DogMouth { Soft, Smile, BigSmile, Oh, BigOh, Tongue }

/// <summary>Wuffle's face: eyes, where they look, brows up for surprise, the mouth.</summary>
internal sealed record DogFace(EyeState Eyes = EyeState.Open, DogMouth Mouth = DogMouth.Soft, double Look = 0,
    double LookY = 0, bool BrowsUp = false, bool Blush = false);

internal sealed record DogPose
{
    public DogFace Face { get; init; } = new();
    /// <summary>
    /// Both paws are given as for the side with negative x. ArmShape mirrors the right one, so
    /// equal values make a symmetrical pose.
    /// </summary>
    public (double X, double Y) ArmL { get; init; } = Wuffle.ArmRest;
    public (double X, double Y) ArmR { get; init; } = Wuffle.ArmRest;
    /// <summary>
    /// Height factor: below 1 is squashed, above 1 is stretched. It must stay above zero, because
    /// Figure divides by its square root.
    /// </summary>
    public double Squash { get; init; } = 1;
    public double HeadTilt { get; init; }
    public double TailWag { get; init; }
    /// <summary>
    /// Degrees added to the ears' resting angle of 8; positive values swing both tips outward.
    /// </summary>
    public double EarFlap { get; init; }
    /// <summary>Paws drawn over the chest in the order right then left (a hug crossing in front).</summary>
    public bool ArmsInFront { get; init; } = true;
    /// <summary>
    /// Turned off together with DrawMouth when eyes and mouth come as separate overlay sprites.
    /// </summary>
    public bool DrawEyes { get; init; } = true;
    public bool DrawMouth { get; init; } = true;
    public bool DrawShadow { get; init; } = true;
}

/// <summary>
/// Wuffle, the big friendly white dog: tan patches, floppy tan ears, a red collar with a gold bell.
/// Figure coordinates: sitting, feet at (0,0), head centre at (0,-236), about 310 units tall.
/// </summary>
internal static class Wuffle
{
    public const string Fur = "#F7F2EA";
    public const string Tan = "#D99E5E";
    public const string Collar = Palette.BerryRed;
    public const double HeadY = -236;
    public static readonly (double X, double Y) ArmRest = (-26, -20);

    /// <summary>
    /// The held element is in figure coordinates and sits inside the scaled group, so it squashes
    /// along with him.
    /// </summary>
    public static El Figure(Ink ink, DogPose pose, El? held = null)
    {
        var root = G("wuffle");
        // Added to the root, outside the scaled group, so the shadow keeps its size while the body
        // squashes.
        if (pose.DrawShadow) root.Add(ink.Shadow(0, 0, 104, 15));
        // The width makes up for the height, keeping sx * sx * sy at 1: a Squash of 0.81 gives sx
        // = 1 / 0.9, about 1.11. Scaling is about (0, 0), so the feet stay on the ground.
        double sy = pose.Squash, sx = 1 / Math.Sqrt(sy);
        var b = G("figure", D($"scale({sx},{sy})"));
        root.Add(b);

        b.Add(Tail(ink, pose.TailWag));
        // haunches and hind feet
        foreach (var s in new[] { -1, 1 })
        {
            b.Add(ink.Blob(() => E(s * 58, -42, 36, 38), Fur, 6, 7));
        }
        // The clip repeats the ellipse of the haunch on the positive side, so the patch ends at
        // its edge. Change the two together; the same goes for the body and its patch below.
        b.Add(ink.Clipped(E(58, -42, 36, 38), ink.Flat(E(74, -58, 26, 22), Tan, 0.9)));
        b.Add(ink.Blob(() => E(0, -94, 78, 90), Fur, 8, 9));
        b.Add(ink.Clipped(E(0, -94, 78, 90), ink.Flat(E(-52, -126, 34, 30), Tan, 0.9)));
        b.Add(ink.Flat(P("M-40,-150 Q-46,-90 -26,-44 Q0,-30 26,-44 Q46,-90 40,-150 Q0,-166 -40,-150 Z"), "#FFFFFF", 0.75));
        // two soft scallops of chest fur
        b.Add(ink.Line(P("M-18,-112 Q-12,-104 -6,-112 M6,-96 Q12,-88 18,-96"), Palette.Shade(Fur, 0.22), 3, 0.7));
        foreach (var s in new[] { -1, 1 })
            b.Add(HindFoot(ink, s * 56, -12));

        // Drawn here, raised arms pass behind the collar and head. Otherwise they are drawn last,
        // over the held thing, so that the paws seem to grip it.
        if (!pose.ArmsInFront) { b.Add(ArmShape(ink, 1, pose.ArmR)); b.Add(ArmShape(ink, -1, pose.ArmL)); }
        b.Add(CollarShape(ink));
        b.Add(Head(ink, pose.Face, 0, HeadY, 1, pose.HeadTilt, pose.EarFlap, pose.DrawEyes, pose.DrawMouth));
        if (held != null) b.Add(held);
        if (pose.ArmsInFront) { b.Add(ArmShape(ink, 1, pose.ArmR)); b.Add(ArmShape(ink, -1, pose.ArmL)); }
        return root;
    }

    private static El HindFoot(Ink ink, double x, double y)
    {
        var g = G();
        g.Add(ink.Blob(() => E(x, y, 31, 14), Fur, 3, 4));
        g.Add(ink.Line(P(D($"M{x - 9},{y - 2} L{x - 9},{y + 8} M{x + 9},{y - 2} L{x + 9},{y + 8}")), Palette.Shade(Fur, 0.3), 2.5, 0.8));
        return g;
    }

    /// <summary>A front leg from the shoulder to a paw at <paramref name="paw"/> (given for the figure's left; side mirrors x).</summary>
    private static El ArmShape(Ink ink, int side, (double X, double Y) paw)
    {
        double px = side < 0 ? paw.X : -paw.X, py = paw.Y;
        double shx = side * 44, shy = -150;
        // The curve's control point lies halfway along the arm, pushed 8 units outward for a
        // slight bend. For the left arm at rest it is (-43, -85).
        double mx = (shx + px) / 2 + side * 8, my = (shy + py) / 2;
        var g = G(side < 0 ? "arm_l" : "arm_r");
        g.Add(ink.Limb(D($"M{shx},{shy} Q{mx},{my} {px},{py}"), Fur, 30));
        // A quadratic curve ends in the direction from its control point to its end, so the paw
        // takes that angle. The 90 is subtracted because the paw is drawn pointing down: an arm
        // hanging straight gets 0.
        g.Add(Paw(ink, px, py, Math.Atan2(py - my, px - mx) * 180 / Math.PI - 90));
        return g;
    }

    public static El Paw(Ink ink, double x, double y, double rot)
    {
        // Turns about the paw's own centre, so the paw stays at the end of the arm at any angle.
        var g = G(null, D($"rotate({rot},{x},{y})"));
        g.Add(ink.Blob(() => E(x, y, 21, 16), Fur, 3, 4));
        g.Add(ink.Line(P(D($"M{x - 7},{y + 4} L{x - 7},{y + 14} M{x + 7},{y + 4} L{x + 7},{y + 14}")), Palette.Shade(Fur, 0.3), 2.5, 0.8));
        return g;
    }

    private static El Tail(Ink ink, double wag)
    {
        // Turns about a point near the tail's root, which keeps it joined to the body.
        var g = G("tail", D($"rotate({wag},58,-44)"));
        const string t = "M50,-36 Q92,-40 112,-80 Q124,-108 140,-112 Q154,-100 140,-74 Q118,-26 60,-18 Z";
        g.Add(ink.Blob(() => P(t), Fur, 3, 5));
        g.Add(ink.Clipped(P(t), ink.Flat(Circ(142, -104, 20), Tan)));
        // Stroked last, because the tan tip is clipped right at the path's edge and would
        // otherwise lie over the line.
        g.Add(ink.Line(P(t), Palette.OutlineOf(Fur), 4));
        return g;
    }

    private static El CollarShape(Ink ink)
    {
        var g = G("collar");
        const string band = "M-60,-180 Q0,-150 60,-180 Q66,-168 60,-158 Q0,-126 -60,-158 Q-66,-168 -60,-180 Z";
        g.Add(ink.Blob(() => P(band), Collar, 3, 5));
        g.Add(ink.Line(P("M-54,-168 Q0,-140 54,-168"), Palette.Tint(Collar, 0.4), 3, 0.7));
        // The band's lower edge dips to -142 in the middle, so a bell centred at -132 hangs across
        // it.
        g.Add(Bell(ink, 0, -132, 1));
        return g;
    }

    public static El Bell(Ink ink, double x, double y, double s)
    {
        var g = G("bell", D($"translate({x},{y}) scale({s})"));
        // The loop comes first so that the ball hides its lower half.
        g.Add(ink.Line(Circ(0, -14, 5), Palette.Shade(Palette.TinselGold, 0.3), 3));
        g.Add(ink.Blob(() => Circ(0, 0, 14), Palette.TinselGold, 3, 4, outline: 3.5));
        g.Add(ink.Line(P("M-9,3 L9,3"), Palette.Shade(Palette.TinselGold, 0.45), 3));
        g.Add(ink.Flat(Circ(0, 8, 3), Palette.Shade(Palette.TinselGold, 0.5)));
        g.Add(ink.Flat(E(-5, -6, 4.5, 3), "#FFFFFF", 0.85));
        return g;
    }

    /// <summary>
    /// Head around a centre: ellipse 172 × 144, tan patch round the left eye, floppy tan ears.
    /// </summary>
    public static El Head(Ink ink, DogFace face, double x, double y, double scale, double tilt = 0, double earFlap = 0,
        bool drawEyes = true, bool drawMouth = true, bool round = false)
    {
        // The last transform applies first: scale, then tilt about the head's centre, then
        // placing. The tree game overlays in WuffleSet repeat this chain by hand, with a tilt of
        // 4, so keep them in step.
        var g = G("head", D($"translate({x},{y}) rotate({tilt}) scale({scale})"));
        El HeadShape() => round ? Circ(0, 0, 84) : E(0, 0, 86, 72);
        g.Add(ink.Blob(HeadShape, Fur, 7, 8));
        // A sideways look also slides the features, up to 8 units at Look = 1. The outline and
        // ears stay still and the muzzle and cheeks move less than the nose, which makes the head
        // seem to turn.
        double lk = face.Look * 8;
        g.Add(ink.Clipped(HeadShape(), ink.Flat(E(-32 + lk, -14, 32, 30), Tan, 0.92),
            ink.Flat(E(-10, -60, 20, 14), "#FFFFFF", 0.6)));
        g.Add(Ears(ink, earFlap));
        g.Add(Muzzle(ink, face, lk));
        if (drawEyes) g.Add(Eyes(ink, face, lk));
        if (drawMouth) g.Add(MouthShape(ink, face, lk));
        return g;
    }

    private static El Ears(Ink ink, double flap)
    {
        var g = G("ears");
        foreach (var s in new[] { -1, 1 })
        {
            // The ear is drawn for the left, so the right one is mirrored by scale(-1, 1) and its
            // angle changes sign. With flap 2 the angles are 10 and -10 degrees.
            var ear = G(null, D($"translate({s * 72},{-40}) rotate({s * (-8 - flap)}) scale({-s},1)"));
            const string e = "M10,-6 C-18,-22 -44,6 -42,52 C-40,86 -12,96 -2,76 C8,56 16,24 10,-6 Z";
            ear.Add(ink.Blob(() => P(e), Tan, 5, 6, shade: 0.18));
            ear.Add(ink.Line(P("M-6,4 C-22,14 -28,40 -24,62"), Palette.Shade(Tan, 0.25), 3, 0.6));
            g.Add(ear);
        }
        return g;
    }

    private static El Muzzle(Ink ink, DogFace face, double lk)
    {
        var g = G("muzzle");
        g.Add(ink.Flat(E(lk * 0.8, 26, 48, 33), "#FFFFFF", 0.9));
        g.Add(ink.Line(P(D($"M{lk * 0.8 - 44},{36} Q{lk * 0.8},{66} {lk * 0.8 + 44},{36}")), Palette.Shade(Fur, 0.2), 3, 0.45));
        double nx = lk;
        // The cheeks are never bare: Blush only makes them stronger.
        g.Add(ink.Blush(-56 + lk * 0.5, 24, 13, 8, face.Blush ? 0.75 : 0.4));
        g.Add(ink.Blush(56 + lk * 0.5, 24, 13, 8, face.Blush ? 0.75 : 0.4));
        g.Add(ink.Solid(P(D($"M{nx - 17},{4} Q{nx},{-4} {nx + 17},{4} Q{nx + 10},{20} {nx},{20} Q{nx - 10},{20} {nx - 17},{4} Z")), "#3E2C3C", 3, 0.45));
        g.Add(ink.Flat(E(nx - 6, 3, 5, 3), "#FFFFFF", 0.8));
        return g;
    }

    /// <summary>
    /// Positions are relative to the head's centre. A caller outside Head must pass lk as Look * 8
    /// itself, or the eyes will miss the tan patch.
    /// </summary>
    public static El Eyes(Ink ink, DogFace face, double lk)
    {
        var g = G("eyes");
        double ey = -14, w = 13, h = 15.5;
        var line = Palette.Shade(Tan, 0.55);
        // The left eye lies on the tan patch and the right one on plain fur, so each lid takes the
        // colour behind it.
        foreach (var (ex, lid) in new[] { (-30 + lk, Tan), (30 + lk, Fur) })
        {
            switch (face.Eyes)
            {
                case EyeState.Open: g.Add(ink.Eye(ex, ey, w, h, 1, lid, face.Look, face.LookY)); break;
                case EyeState.Half: g.Add(ink.Eye(ex, ey, w, h, 0.45, lid, face.Look, face.LookY)); break;
                case EyeState.Closed: g.Add(ink.ClosedEye(ex, ey + 3, w, line, false, 4)); break;
                case EyeState.Happy: g.Add(ink.ClosedEye(ex, ey + 3, w, line, true, 4)); break;
            }
            // Smaller y is higher: brows sit at -39 and rise to -46 in surprise, with a steeper
            // arch.
            double by = face.BrowsUp ? ey - 32 : ey - 25;
            g.Add(ink.Line(P(D($"M{ex - 9},{by + 3} Q{ex},{by - (face.BrowsUp ? 6 : 3)} {ex + 9},{by + 3}")), Palette.Shade(lid, 0.45), 3.5, 0.85));
        }
        return g;
    }

    public static El MouthShape(Ink ink, DogFace face, double lk)
    {
        // The origin is the lower tip of the nose, at y = 20 in the head, so the short line down
        // from (0, 0) joins the two.
        var g = G("mouth", D($"translate({lk},{20})"));
        var line = Palette.Shade(Fur, 0.62);
        switch (face.Mouth)
        {
            case DogMouth.Soft:
            case DogMouth.Tongue:
                if (face.Mouth == DogMouth.Tongue)
                {
                    g.Add(ink.Solid(P("M2,14 Q0,40 14,40 Q26,40 24,14 Z"), "#F07C8E", 3));
                    g.Add(ink.Line(P("M13,18 L13,32"), Palette.Shade("#F07C8E", 0.3), 2.5, 0.7));
                }
                g.Add(ink.Line(P("M0,0 L0,10 M-26,12 Q-13,24 0,10 Q13,24 26,12"), line, 4));
                break;
            case DogMouth.Smile:
            case DogMouth.BigSmile:
                // A big smile is 1.25 times as wide and deep, but its corners stay at y = 10: the
                // half-width goes from 26 to 32.5.
                double k = face.Mouth == DogMouth.BigSmile ? 1.25 : 1;
                string open = D($"M{-26 * k},10 Q0,{16} {26 * k},10 Q{22 * k},{40 * k} 0,{42 * k} Q{-22 * k},{40 * k} {-26 * k},10 Z");
                g.Add(ink.Line(P("M0,0 L0,12"), line, 4));
                // The rectangle only has to cover the opening, and the clip trims it. It reaches
                // 40 to each side, so a k above about 1.5 would leave the corners unfilled.
                g.Add(ink.Clipped(P(open), ink.Flat(Rect(-40, 0, 80, 70, 0), "#7C2A3C"),
                    ink.Flat(E(0, 40 * k, 18 * k, 13 * k), "#F07C8E")));
                g.Add(ink.Line(P(open), line, 4));
                break;
            case DogMouth.Oh:
            case DogMouth.BigOh:
                double o = face.Mouth == DogMouth.BigOh ? 1.35 : 1;
                g.Add(ink.Line(P("M0,0 L0,9"), line, 4));
                // The centre moves down as the radius grows, so the top stays at y = 10 and the
                // mouth opens downward, to 38 for Oh and 47.8 for BigOh.
                g.Add(ink.Solid(E(0, 10 + 14 * o, 11 * o, 14 * o), "#7C2A3C", 4));
                g.Add(ink.Flat(E(0, 10 + 22 * o, 7 * o, 5 * o), "#F07C8E"));
                break;
        }
        return g;
    }

    /// <summary>
    /// The point (x, y) is inside the heart, with the tip 10 * s below it.
    /// </summary>
    public static El Heart(Ink ink, double x, double y, double s, string color)
    {
        var g = G("heart", D($"translate({x},{y}) scale({s})"));
        g.Add(ink.Solid(P("M0,10 C-4,6 -16,-2 -16,-10 C-16,-18 -6,-20 0,-12 C6,-20 16,-18 16,-10 C16,-2 4,6 0,10 Z"), color, 3));
        g.Add(ink.Flat(E(-8, -11, 4, 2.5), "#FFFFFF", 0.7));
        return g;
    }
}
