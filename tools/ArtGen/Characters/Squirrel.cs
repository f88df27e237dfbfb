/*
 * Draws the shared squirrel body, varied by a look (colours, proportions, one accessory) and a
 * pose (face, paws, lift, squash, tilt). Squirrel.Figure stacks the whole animal from back to
 * front, since later elements paint over earlier ones. Head can also be called alone at another
 * place and scale, as the portraits do, and brings its own ears, eyes, mouth and head-worn
 * accessory. The methods keep no state: gradients and clip shapes go into the document behind the
 * Ink, so the returned element must be added to that same document.
 */
using ArtGen.Core;
using static ArtGen.Characters.Ink;

namespace ArtGen.Characters;

/// <summary>
/// Each value is handled where it is worn: Scarf in Figure, Mittens in ArmShape, the other three in
/// Head. The portraits draw their own scarf and mittens, so a new body-worn value needs a branch
/// there as well.
/// </summary>
internal enum Extra { Scarf, Glasses, BobbleHat, Flower, Mittens }

/// <summary>What tells one squirrel from another: fur colours and one accessory (see ART.md's table).</summary>
internal sealed record SquirrelLook(
    string Name, string Fur, string Belly, string EarInner, Extra Extra, string Accent,
    string? Tuft = null, double TuftSize = 1, double EarLength = 1, double TailSize = 1)
{
    /// <summary>
    /// Used as the id of the drawn group. Invariant casing keeps the id the same whatever the
    /// machine's culture.
    /// </summary>
    public string Key => Name.ToLowerInvariant();

    public static readonly SquirrelLook Quilla = new("Quilla", "#C4452F", "#FBE6C6", "#F2A38E", Extra.Scarf, Palette.FirLight, TailSize: 1.12);
    public static readonly SquirrelLook Dovet = new("Dovet", "#A4A6B8", "#EEEBF3", "#E2C4EE", Extra.Glasses, Palette.TinselGold,
        Tuft: "#C58CEB", TuftSize: 1.1);
    public static readonly SquirrelLook Zibbo = new("Zibbo", "#8C5532", "#F1D7B4", "#E6A98A", Extra.BobbleHat, "#F28A1E");
    public static readonly SquirrelLook Mimsy = new("Mimsy", "#E2A63A", "#FFF0CC", "#F7B7A0", Extra.Flower, Palette.PartyPink);
    /// <summary>
    /// The extreme proportions of the set: the tuft tips reach y -64.8 in ear coordinates, against
    /// -42 with the default sizes.
    /// </summary>
    public static readonly SquirrelLook Fennick = new("Fennick", "#EC8433", "#FFE9CC", "#F6B28E", Extra.Mittens, "#3F86E0",
        Tuft: "#C8601E", TuftSize: 1.9, EarLength: 1.22);

    /// <summary>
    /// Must stay below the looks, because static fields are initialised in textual order and an
    /// earlier array would hold nulls. The portraits number their sprites by this order.
    /// </summary>
    public static readonly SquirrelLook[] All = { Quilla, Dovet, Zibbo, Mimsy, Fennick };
}

/// <summary>
/// Open and Half use the round eye with different openings; Closed and Happy are drawn as a single
/// arc.
/// </summary>
internal enum EyeState { Open, Half, Closed, Happy }
internal enum MouthState { Soft, Smile, BigSmile, Oh }

/// <summary>A face: eyes, where they look, the mouth.</summary>
internal sealed record Face(EyeState Eyes = EyeState.Open, MouthState Mouth = MouthState.Soft, double Look = 0, double LookY = 0)
{
    /// <summary>
    /// One shared instance can serve as the default of every pose, since its properties are
    /// init-only.
    /// </summary>
    public static readonly Face Idle = new();
}

/// <summary>Paw positions in figure coordinates for the figure's left side (mirrored for the right).</summary>
internal static class Arm
{
    /// <summary>
    /// The paw lies in front of the belly, slightly inwards of the shoulder at (-30,-94).
    /// </summary>
    public static readonly (double X, double Y) Rest = (-19, -70);
    public static readonly (double X, double Y) Down = (-44, -58);
    public static readonly (double X, double Y) Out = (-74, -112);
    public static readonly (double X, double Y) Up = (-64, -160);
    public static readonly (double X, double Y) High = (-72, -180);
    public static readonly (double X, double Y) Wave = (-70, -176);
}

/// <summary>One pose of the shared squirrel body (feet at the origin, up is negative y).</summary>
internal sealed record SquirrelPose
{
    public Face Face { get; init; } = Face.Idle;
    /// <summary>
    /// Height of the feet above the ground, in figure units. It also shrinks the shadow.
    /// </summary>
    public double Lift { get; init; }
    /// <summary>Vertical squash (&lt;1) or stretch (&gt;1) around the feet; width keeps the volume.</summary>
    public double Squash { get; init; } = 1;
    public (double X, double Y) ArmL { get; init; } = Arm.Rest;
    /// <summary>
    /// Given in left-side coordinates like ArmL; Figure negates X, so equal values make a symmetric
    /// pose.
    /// </summary>
    public (double X, double Y) ArmR { get; init; } = Arm.Rest;
    /// <summary>
    /// Degrees around the head centre, clockwise when positive.
    /// </summary>
    public double HeadTilt { get; init; }
    /// <summary>
    /// Degrees around the tail's root at (22,-40).
    /// </summary>
    public double TailSway { get; init; }
    /// <summary>Feet drawn up under the body (in the air).</summary>
    public bool Tuck { get; init; }
}

/// <summary>
/// The one squirrel body every squirrel shares. Figure coordinates: feet at (0,0), the head centre at
/// (0,-142), about 200 units tall; the tail curls up behind on the figure's right.
/// </summary>
internal static class Squirrel
{
    public const double HeadY = -142;

    public static El Figure(Ink ink, SquirrelLook look, SquirrelPose pose)
    {
        var root = G(look.Key);
        // The shadow shrinks as the figure rises: lift 0 gives 1, lift 35 gives 0.5, and from 38.5
        // on it stays at 0.45.
        double sh = Math.Clamp(1 - pose.Lift / 70, 0.45, 1);
        // Added to the root and not to the body group, so that it stays on the ground and is not
        // squashed.
        root.Add(ink.Shadow(0, 0, 54 * sh, 10 * sh));
        // Squash must be above zero because of the root and the division. At 0.81 the width grows
        // to 1.11, and width twice times height stays at 1.
        double sy = pose.Squash, sx = 1 / Math.Sqrt(sy);
        // The scale acts first, around the feet at the origin, and the lift follows; squashing
        // therefore never moves the feet.
        var body = G("figure", D($"translate(0,{-pose.Lift}) scale({sx},{sy})"));
        root.Add(body);

        body.Add(Tail(ink, look, pose.TailSway));
        var fur = look.Fur;

        // legs and feet: haunches either side, feet in front
        double fy = pose.Tuck ? -20 : -8, fx = pose.Tuck ? 30 : 24;
        var legs = G("legs");
        foreach (var s in new[] { -1, 1 })
        {
            legs.Add(ink.Blob(() => E(s * 30, -32, 21, 25), fur));
        }
        body.Add(legs);
        // Covers the inner parts of the haunches, so only their outer curves show.
        body.Add(ink.Blob(() => E(0, -62, 43, 53), fur, 6, 8));
        body.Add(G("belly").Add(ink.Flat(E(0, -58, 28, 38), look.Belly),
            ink.Flat(E(-6, -66, 16, 24), Palette.Tint(look.Belly, 0.5), 0.7)));
        // Feet come after the belly so they stand in front of it. Tucking moves them from (±24,-8)
        // to (±30,-20).
        var feet = G("feet");
        foreach (var s in new[] { -1, 1 })
        {
            El Foot() { var f = E(s * fx, fy, 21, 10.5); return pose.Tuck ? f.A("transform", D($"rotate({s * -18},{s * fx},{fy})")) : f; }
            feet.Add(ink.Blob(Foot, fur, 3, 4));
        }
        body.Add(feet);

        body.Add(ArmShape(ink, look, -1, pose.ArmL));
        // Mirrors the left-side paw position: Rest (-19,-70) becomes (19,-70).
        body.Add(ArmShape(ink, look, 1, (-pose.ArmR.X, pose.ArmR.Y)));

        body.Add(Head(ink, look, pose.Face, 0, HeadY, 1, pose.HeadTilt));
        // Goes over the chin, hence after the head. It is outside the head group, so a head tilt
        // leaves it in place.
        if (look.Extra == Extra.Scarf) body.Add(Scarf(ink, look));
        return root;
    }

    private static El ArmShape(Ink ink, SquirrelLook look, int side, (double X, double Y) paw)
    {
        double shx = side * 30, shy = -94;
        // a slight bend so the arm reads as soft, not as a stick
        double mx = (shx + paw.X) / 2 + side * 6, my = (shy + paw.Y) / 2 + 4;
        var g = G(side < 0 ? "arm_l" : "arm_r");
        // The curve's control point is the midpoint between shoulder and paw, pushed 6 outwards
        // and 4 down. For the left arm at Rest that is (-30.5,-78).
        g.Add(ink.Limb(D($"M{shx},{shy} Q{mx},{my} {paw.X},{paw.Y}"), look.Fur, 15));
        if (look.Extra == Extra.Mittens)
        {
            // mitten: a round blue paw with a thumb and a fluffy cream cuff at the wrist
            double ang = Math.Atan2(paw.Y - my, paw.X - mx);
            // Unit vector from the control point to the paw, which is the direction in which the
            // curve ends. It lines the mitten up with the forearm in any pose.
            double ux = Math.Cos(ang), uy = Math.Sin(ang);
            double cx = paw.X - ux * 9, cy = paw.Y - uy * 9;
            double deg = ang * 180 / Math.PI;
            // The thumb sits 9 units to the side, at right angles to the arm, and side mirrors it.
            // With an arm pointing straight up it lies on the outer side.
            g.Add(ink.Solid(E(paw.X - uy * side * 9, paw.Y + ux * side * 9, 6.5, 5.5), look.Accent, 3));
            g.Add(ink.Solid(E(paw.X + ux * 2, paw.Y + uy * 2, 11.5, 10.5).A("transform", D($"rotate({deg},{paw.X + ux * 2},{paw.Y + uy * 2})")), look.Accent, 3.5));
            // The cuff is centred 9 units back from the paw. After the turn its long axis runs
            // across the wrist, and being last it covers the mitten's edge.
            g.Add(ink.Solid(E(cx, cy, 5.5, 11).A("transform", D($"rotate({deg},{cx},{cy})")), "#F6F2EA", 3));
        }
        else
        {
            g.Add(ink.Solid(Circ(paw.X, paw.Y, 10), look.Fur, 3.5));
        }
        return g;
    }

    public static El Tail(Ink ink, SquirrelLook look, double sway)
    {
        double k = look.TailSize;
        // Transforms apply from right to left: the root moves to the origin, is scaled there,
        // moves back, and then the sway turns it. The root stays put at any size; at 1.12 the
        // point (98,-102) goes to about (107,-109).
        var tr = D($"rotate({sway},22,-40) translate(22,-40) scale({k}) translate(-22,40)");
        var g = G("tail", tr);
        const string outer = "M20,-16 Q64,-4 82,-40 Q108,-64 98,-102 Q112,-142 90,-172 Q78,-208 40,-204 Q6,-202 4,-174 Q6,-150 32,-154 Q56,-160 56,-130 Q60,-92 28,-58 Z";
        // The negative dx shifts the lit copy to the right, so the shade falls on the lower left,
        // towards the body, unlike on the other blobs.
        g.Add(ink.Blob(() => P(outer), look.Fur, -7, 6, shade: 0.2));
        // the lighter fur of the tail's inner side, and two soft fur lines
        g.Add(ink.Flat(P("M22,-60 Q56,-90 52,-130 Q50,-150 36,-152 Q60,-150 66,-128 Q72,-90 30,-52 Z"), Palette.Tint(look.Fur, 0.35), 0.55));
        g.Add(ink.Line(P("M70,-58 Q88,-92 80,-140"), Palette.Shade(look.Fur, 0.25), 3, 0.55));
        g.Add(ink.Line(P("M52,-186 Q76,-184 84,-160"), Palette.Tint(look.Fur, 0.4), 3, 0.7));
        return g;
    }

    private static El Scarf(Ink ink, SquirrelLook look)
    {
        var g = G("scarf");
        var green = look.Accent;
        // hanging end first, then the wrap around the neck over it
        const string end = "M-34,-92 Q-44,-70 -40,-44 L-20,-42 Q-18,-66 -14,-90 Z";
        g.Add(ink.Blob(() => P(end), green, 3, 4));
        // The stripes are plain rectangles wider than the scarf end; the clip cuts them to its
        // slanted sides.
        g.Add(ink.Clipped(P(end),
            ink.Flat(Rect(-46, -76, 36, 6, 2), Palette.Tint(green, 0.45), 0.9),
            ink.Flat(Rect(-46, -61, 36, 6, 2), Palette.Tint(green, 0.45), 0.9)));
        // The fringe strands start just inside the lower edge so that no gap shows.
        foreach (var x in new[] { -37.0, -30, -23 })
            g.Add(ink.Line(P(D($"M{x},-43 L{x - 1},-34")), Palette.Shade(green, 0.1), 5));
        const string wrap = "M-44,-102 Q0,-84 44,-102 Q52,-90 44,-80 Q0,-62 -44,-80 Q-52,-90 -44,-102 Z";
        g.Add(ink.Blob(() => P(wrap), green, 3, 5));
        g.Add(ink.Clipped(P(wrap),
            ink.Line(P("M-40,-86 Q0,-68 40,-86"), Palette.Tint(green, 0.45), 4, 0.9),
            ink.Line(P("M-40,-95 Q0,-78 40,-95"), Palette.Shade(green, 0.2), 2.5, 0.6)));
        return g;
    }

    /// <summary>
    /// Ears, head, face and head-worn accessory around a head centre. Head coordinates: the head is an
    /// ellipse 104 × 92 centred on (0,0); <paramref name="bauble"/> draws the head as a shiny round bauble.
    /// </summary>
    public static El Head(Ink ink, SquirrelLook look, Face face, double x, double y, double scale, double tilt = 0, bool bauble = false)
    {
        // Scaling and tilt happen around the head centre before the move, so x and y are in the
        // caller's units whatever the scale.
        var g = G("head", D($"translate({x},{y}) rotate({tilt}) scale({scale})"));
        var fur = look.Fur;
        bool hat = look.Extra == Extra.BobbleHat;

        // Ears go behind the head, which hides their bases. With a hat, BobbleHat draws them
        // instead, further out. The bauble needs a wider and higher anchor because its circle is
        // taller than the normal head.
        if (!hat) g.Add(Ears(ink, look, bauble ? 36 : 31, bauble ? -38 : -34));
        // Here the head partly covers the flower; on a bauble the flower is added after the circle
        // and lies on top of it.
        if (look.Extra == Extra.Flower && !bauble) g.Add(Flower(ink, look, -46, -28));

        if (bauble)
        {
            g.Add(ink.Blob(() => Circ(0, 0, 52), fur, 8, 10, shade: 0.22));
        }
        else
        {
            g.Add(ink.Blob(() => E(0, 0, 52, 46), fur, 6, 7));
            // two little scallops of fur on the crown
            g.Add(ink.Solid(P("M-8,-44 Q-4,-58 6,-54 Q0,-50 4,-44 Z"), fur, 3));
        }
        if (look.Extra == Extra.Flower && bauble) g.Add(Flower(ink, look, -40, -34));

        // Looking sideways shifts the features by different shares to suggest a turning head: eyes
        // the full 6 units at Look 1, nose and mouth 0.7 of that, muzzle 0.6, cheeks 0.3.
        double lk = face.Look * 6;
        // muzzle
        g.Add(ink.Flat(E(lk * 0.6, 21, 29, 19), look.Belly));
        g.Add(ink.Flat(E(lk * 0.6 - 7, 16, 13, 7), Palette.Tint(look.Belly, 0.6), 0.7));
        g.Add(ink.Blush(-36 + lk * 0.3, 20, 9.5, 6));
        g.Add(ink.Blush(36 + lk * 0.3, 20, 9.5, 6));
        // Freckles belong to the flower look and move with the cheeks.
        if (look.Extra == Extra.Flower)
            foreach (var (fx, fy) in new[] { (-32.0, 12.0), (-26.0, 17.0), (-35.0, 19.0), (32, 12), (26, 17), (35, 19) })
                g.Add(ink.Flat(Circ(fx + lk * 0.3, fy, 2.1), Palette.Shade(fur, 0.3), 0.8));

        g.Add(Eyes(ink, fur, face, -19 + lk, 19 + lk, 1));
        // nose and mouth
        var nose = Palette.Shade(fur, 0.6);
        g.Add(ink.Solid(P(D($"M{lk * 0.7 - 7},{11} Q{lk * 0.7},{7} {lk * 0.7 + 7},{11} Q{lk * 0.7 + 3},{18} {lk * 0.7},{18} Q{lk * 0.7 - 3},{18} {lk * 0.7 - 7},{11} Z")), "#5A3440", 2.5, 0.5));
        // The variable called nose colours the mouth's line; the nose itself has a fixed colour.
        g.Add(Mouth(ink, face.Mouth, lk * 0.7, 20, 1, nose));

        if (look.Extra == Extra.Glasses) g.Add(Glasses(ink, look, lk));
        if (hat) g.Add(BobbleHat(ink, look, bauble));
        return g;
    }

    public static El Eyes(Ink ink, string fur, Face face, double lx, double rx, double s)
    {
        var g = G("eyes");
        // s changes the size of the eyes only. Their centres come from the caller and the height
        // stays at 2.
        double ey = 2, w = 10.5 * s, h = 12.5 * s;
        var lid = Palette.Shade(fur, 0.55);
        foreach (var ex in new[] { lx, rx })
        {
            switch (face.Eyes)
            {
                case EyeState.Open: g.Add(ink.Eye(ex, ey, w, h, 1, fur, face.Look, face.LookY)); break;
                // At scale 1 an opening of 0.45 puts the lid's edge at 2 - 12.5 + 25 * 0.55 =
                // 3.25, just below the middle of the eye.
                case EyeState.Half: g.Add(ink.Eye(ex, ey, w, h, 0.45, fur, face.Look, face.LookY)); break;
                case EyeState.Closed: g.Add(ink.ClosedEye(ex, ey + 3, w, lid, false)); break;
                case EyeState.Happy: g.Add(ink.ClosedEye(ex, ey + 2, w, lid, true)); break;
            }
        }
        return g;
    }

    /// <summary>
    /// (x, y) is the middle of the upper lip. The scale is on the group, so it thickens the lines
    /// too.
    /// </summary>
    public static El Mouth(Ink ink, MouthState m, double x, double y, double s, string color)
    {
        var g = G("mouth", D($"translate({x},{y}) scale({s})"));
        switch (m)
        {
            case MouthState.Soft:
                g.Add(ink.Line(P("M-10,0 Q-5,6 0,0.5 Q5,6 10,0"), color, 3));
                break;
            case MouthState.Smile:
            case MouthState.BigSmile:
                // The big smile is the same shape enlarged, with half width 14.3 and depth 20.8.
                // The dark rectangle below is fixed at 40 by 30 and still has to cover it.
                double k = m == MouthState.BigSmile ? 1.3 : 1;
                var open = P(D($"M{-11 * k},0 Q0,{3 * k} {11 * k},0 Q{9 * k},{15 * k} 0,{16 * k} Q{-9 * k},{15 * k} {-11 * k},0 Z"));
                g.Add(ink.Clipped(P(D($"M{-11 * k},0 Q0,{3 * k} {11 * k},0 Q{9 * k},{15 * k} 0,{16 * k} Q{-9 * k},{15 * k} {-11 * k},0 Z")),
                    ink.Flat(Rect(-20, -2, 40, 30, 0), "#7C2A3C"),
                    ink.Flat(E(0, 15 * k, 8 * k, 6 * k), "#F07C8E"),
                    ink.Solid(Rect(-4.5, -2, 9, 7, 2), "#FFFFFF", 1.5)));
                // The outline follows the clipped inside so it covers the cut edges of tongue and
                // teeth.
                g.Add(ink.Line(open, color, 3));
                break;
            case MouthState.Oh:
                // This mouth ignores the colour passed in.
                g.Add(ink.Solid(E(0, 6, 6.5, 8), "#7C2A3C", 3));
                g.Add(ink.Flat(E(0, 10, 4, 3), "#F07C8E"));
                break;
        }
        return g;
    }

    private static El Ears(Ink ink, SquirrelLook look, double ex, double ey)
    {
        var g = G("ears");
        double len = look.EarLength;
        foreach (var s in new[] { -1, 1 })
        {
            // Each ear has its own coordinates with the origin near its base, and the 16 degrees
            // lean it outwards on both sides.
            var ear = G(null, D($"translate({s * ex},{ey}) rotate({s * 16})"));
            {
                // tuft on the ear tip: lilac for Dovet, tall ginger for Fennick, a small fur tuft otherwise
                var tc = look.Tuft ?? look.Fur;
                double t = look.TuftSize;
                // Height of the tuft's tip, growing with both ear and tuft. With sizes of 1 it is
                // -42, which is 14 above the ear's own tip at -28.
                double top = -22 * len - 20 * t;
                ear.Add(ink.Solid(P(D($"M{-10},{-16 * len} C{-14},{top + 14} {-6},{top + 2} {s * 4},{top} C{s * 2 + 10},{top + 6} {11},{top + 16} {10},{-16 * len} Z")), tc, 3.5));
            }
            // Drawn over the tuft to hide its lower end.
            ear.Add(ink.Blob(() => E(0, -8 * len, 14, 20 * len), look.Fur, 3, 4));
            ear.Add(ink.Flat(E(0, -7 * len, 7, 12 * len), look.EarInner));
            g.Add(ear);
        }
        return g;
    }

    private static El Glasses(Ink ink, SquirrelLook look, double lk)
    {
        var g = G("glasses");
        var gold = look.Accent;
        // The lenses use the same centres as the eyes, shift included, so they stay in front of
        // them.
        foreach (var ex in new[] { -19 + lk, 19 + lk })
        {
            g.Add(ink.Flat(Circ(ex, 2, 15), "#FFFFFF", 0.18));
            // A dark ring 7 wide under a gold one 4 wide leaves a 1.5 unit edge on both sides.
            g.Add(ink.Line(Circ(ex, 2, 15), Palette.Shade(gold, 0.3), 7));
            g.Add(ink.Line(Circ(ex, 2, 15), gold, 4));
            g.Add(ink.Line(P(D($"M{ex - 9},{-6} Q{ex - 5},{-10} {ex},{-10}")), "#FFFFFF", 2.5, 0.8));
        }
        g.Add(ink.Line(P(D($"M{lk - 5},{-1} Q{lk},{-5} {lk + 5},{-1}")), gold, 4));
        // The inner end follows the lens edge (-19 - 15 = -34) while the outer end stays at the
        // side of the head, so the temple stretches as the gaze moves.
        g.Add(ink.Line(P(D($"M{-34 + lk},{-1} L{-48},{-6}")), gold, 3.5));
        g.Add(ink.Line(P(D($"M{34 + lk},{-1} L{48},{-6}")), gold, 3.5));
        return g;
    }

    private static El Flower(Ink ink, SquirrelLook look, double x, double y)
    {
        var g = G("flower", D($"translate({x},{y}) rotate(-12)"));
        var pink = look.Accent;
        for (int i = 0; i < 5; i++)
        {
            // Petals stand 72 degrees apart, starting straight up at -90; the second lies at about
            // (9.5,-3.1). Their radius of 9 makes neighbours overlap.
            double a = (i * 72 - 90) * Math.PI / 180;
            g.Add(ink.Solid(Circ(Math.Cos(a) * 10, Math.Sin(a) * 10, 9), pink, 3));
        }
        g.Add(ink.Solid(Circ(0, 0, 7), Palette.TinselGold, 3));
        g.Add(ink.Flat(Circ(-2, -2, 2.5), "#FFFFFF", 0.8));
        return g;
    }

    private static El BobbleHat(Ink ink, SquirrelLook look, bool bauble)
    {
        var g = G("hat");
        var orange = look.Accent;
        // ears poke out of the hat's sides
        g.Add(Ears(ink, look with { Tuft = null }, 40, -26));
        const string dome = "M-47,-22 C-50,-72 50,-72 47,-22 Z";
        g.Add(ink.Blob(() => P(dome), orange, 5, 6));
        g.Add(ink.Clipped(P(dome),
            ink.Flat(Rect(-50, -48, 100, 9, 0), Palette.Tint(orange, 0.55), 0.85),
            ink.Line(P("M-20,-62 L-16,-24 M0,-66 L0,-24 M20,-62 L16,-24"), Palette.Shade(orange, 0.2), 2.5, 0.45)));
        // The band spans y -30 to -13 and hides the dome's lower edge at -22.
        g.Add(ink.Solid(Rect(-52, -30, 104, 17, 8.5), Palette.Shade(orange, 0.1)));
        // The clip repeats the band's rounded rectangle, so a change to one must be made to the
        // other.
        g.Add(ink.Clipped(Rect(-52, -30, 104, 17, 8.5),
            ink.Line(P("M-40,-30 L-40,-13 M-28,-30 L-28,-13 M-16,-30 L-16,-13 M-4,-30 L-4,-13 M8,-30 L8,-13 M20,-30 L20,-13 M32,-30 L32,-13 M44,-30 L44,-13"),
                Palette.Shade(orange, 0.3), 2.5, 0.5)));
        // The bobble sits on the crown of a normal head, but hangs to the right side on a bauble,
        // leaving the top middle free.
        if (!bauble)
        {
            g.Add(ink.Blob(() => Circ(6, -70, 14), "#FFF4E2", 3, 4, shade: 0.12));
        }
        else
        {
            g.Add(ink.Blob(() => Circ(34, -56, 12), "#FFF4E2", 3, 4, shade: 0.12));
        }
        return g;
    }
}
