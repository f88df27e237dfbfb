using ArtGen.Core;
using static ArtGen.Characters.Ink;

namespace ArtGen.Characters;

internal sealed record CatPose
{
    /// <summary>How far the lids are open: 1 wide awake, 0.5 sleepy, 0 closed.</summary>
    public double Open { get; init; } = 0.62;
    /// <summary>Where a raised front paw is held (figure units), or null when both paws are down.</summary>
    public (double X, double Y)? PawUp { get; init; }
    /// <summary>How the raised paw is turned, degrees: the toes point at the mouth.</summary>
    public double PawTurn { get; init; }
    public bool Tongue { get; init; }
    public double HeadDip { get; init; }
    public double HeadTilt { get; init; }
    public double Squash { get; init; } = 1;
    public double TailFlick { get; init; }
}

/// <summary>
/// The sleepy black cat of the level select: white paws, green eyes. Figure coordinates: sitting, feet at
/// (0,0), about 170 units tall. The fur is a soft blue-black so the top-left light still shows its shape.
/// </summary>
internal static class Cat
{
    public const string Fur = "#302C42";
    public const string Paws = "#F5F3FA";
    public const string Iris = "#6CCB5F";

    public static El Figure(Ink ink, CatPose pose, bool shadow = true)
    {
        var root = G("cat");
        if (shadow) root.Add(ink.Shadow(0, 0, 58, 11));
        double sy = pose.Squash, sx = 1 / Math.Sqrt(sy);
        var b = G("figure", D($"scale({sx},{sy})"));
        root.Add(b);

        // tail: up behind on the right, tip flicking
        var tail = G("tail", D($"rotate({pose.TailFlick},40,-20)"));
        tail.Add(ink.Limb("M30,-14 Q76,-14 72,-56 Q70,-84 84,-98", Fur, 16, sheen: false));
        b.Add(tail);
        foreach (var s in new[] { -1, 1 })
            b.Add(ink.Blob(() => E(s * 30, -26, 24, 26), Fur, 5, 6, light: 0.3));
        b.Add(ink.Blob(() => P("M-40,-30 C-46,-76 -26,-104 0,-104 C26,-104 46,-76 40,-30 C36,-4 -36,-4 -40,-30 Z"), Fur, 6, 7, light: 0.3));
        b.Add(ink.Flat(E(0, -62, 18, 26), Palette.Tint(Fur, 0.12)));
        // front legs with white paws
        foreach (var s in new[] { -1, 1 })
        {
            if (s == 1 && pose.PawUp != null) continue;
            b.Add(ink.Limb(D($"M{s * 15},-52 L{s * 16},-14"), Fur, 17, sheen: false));
            b.Add(ink.Solid(E(s * 17, -9, 14, 9.5), Paws, 3.5));
            b.Add(ink.Line(P(D($"M{s * 17 - 5},-6 L{s * 17 - 5},-1 M{s * 17 + 5},-6 L{s * 17 + 5},-1")), Palette.Shade(Paws, 0.3), 2, 0.8));
        }
        b.Add(Head(ink, pose, 0, -116 + pose.HeadDip, 1, pose.HeadTilt));
        if (pose.PawUp is { } up)
        {
            // the foreleg folds up from the shoulder, elbow out to the side, and holds the paw at the mouth
            b.Add(ink.Limb(D($"M12,-58 Q20,-34 {up.X + 4},{up.Y + 30} L{up.X + 1},{up.Y + 6}"), Fur, 17, sheen: false));
            b.Add(RaisedPaw(ink, up.X, up.Y, pose.PawTurn));
            // the tongue in front of the paw, so the lick is seen (same place as in the head)
            if (pose.Tongue)
                b.Add(G(null, HeadTransform(0, -116 + pose.HeadDip, 1, pose.HeadTilt)).Add(Tongue(ink)));
        }
        return root;
    }

    /// <summary>
    /// A front paw held up with its pads to us, so it reads as a paw at any size: a round mitten with three toes
    /// and pink beans, turned by <paramref name="turn"/> degrees so the toes point at the mouth.
    /// </summary>
    public static El RaisedPaw(Ink ink, double x, double y, double turn)
    {
        var g = G("paw", D($"translate({x},{y}) rotate({turn})"));
        foreach (var tx in new[] { -8.5, 0, 8.5 })
            g.Add(ink.Solid(Circ(tx, tx == 0 ? -14 : -11, 6.5), Paws, 3));
        g.Add(ink.Solid(E(0, 0, 13, 13.5), Paws, 3.5));
        // the pads: a broad one in the palm and a bean on each toe
        const string pad = "#F28AA8";
        g.Add(ink.Flat(P("M-7,3 Q-7,-3 0,-3 Q7,-3 7,3 Q7,8 0,8 Q-7,8 -7,3 Z"), pad));
        foreach (var tx in new[] { -8.5, 0, 8.5 })
            g.Add(ink.Flat(E(tx, tx == 0 ? -13.5 : -10.5, 2.8, 3.2), pad));
        return g;
    }

    public static El Head(Ink ink, CatPose pose, double x, double y, double scale, double tilt = 0)
    {
        var g = G("head", HeadTransform(x, y, scale, tilt));
        foreach (var s in new[] { -1, 1 })
        {
            var ear = G(null, D($"scale({s},1)"));
            ear.Add(ink.Solid(P("M-44,-8 Q-52,-52 -38,-54 Q-26,-50 -10,-32 Z"), Fur, Palette.Outline, 0.3));
            ear.Add(ink.Flat(P("M-38,-16 Q-44,-42 -36,-44 Q-28,-40 -20,-30 Z"), "#E89AB4", 0.85));
            g.Add(ear);
        }
        g.Add(ink.Blob(() => E(0, 0, 48, 39), Fur, 6, 7, light: 0.32));
        g.Add(ink.Flat(E(0, 16, 22, 14), Palette.Tint(Fur, 0.1)));
        foreach (var s in new[] { -1, 1 })
        {
            g.Add(Eye(ink, s * 20, -2, pose.Open));
            g.Add(ink.Blush(s * 32, 14, 8, 5, 0.35));
            g.Add(ink.Line(P(D($"M{s * 26},12 L{s * 52},8 M{s * 26},17 L{s * 52},19")), "#B8B3CC", 2, 0.75));
        }
        g.Add(ink.Solid(P("M-6,8 Q0,5 6,8 Q2,14 0,14 Q-2,14 -6,8 Z"), "#F28AA8", 2.5));
        if (pose.Tongue && pose.PawUp == null)
            g.Add(Tongue(ink));
        g.Add(ink.Line(P("M0,14 L0,17 M-8,19 Q-4,22 0,17 Q4,22 8,19"), "#A9A3BF", 2.5));
        return g;
    }

    static string HeadTransform(double x, double y, double scale, double tilt) => D($"translate({x},{y}) rotate({tilt}) scale({scale})");

    /// <summary>The tongue, out of the mouth and reaching to the side, where a raised paw is held.</summary>
    static El Tongue(Ink ink) => ink.Solid(P("M1,18 Q3,28 12,28 Q18,27 17,21 Q10,17 1,18 Z"), "#F07C8E", 2.5);

    /// <summary>A green almond eye with a slit pupil; the lid comes down as it closes.</summary>
    public static El Eye(Ink ink, double cx, double cy, double open)
    {
        const double rx = 12.5, ry = 13;
        if (open <= 0.05)
            return ink.Line(P(D($"M{cx - rx},{cy + 1} Q{cx},{cy + 8} {cx + rx},{cy + 1}")), "#B8B3CC", 3);
        var g = G();
        var iris = new El("g").Add(
            E(cx, cy, rx, ry).A("fill", ink.Grad(Iris, 0.45)),
            ink.Flat(E(cx, cy + 1, 3.2, 8), "#16221A"),
            ink.Flat(Circ(cx - 4, cy - 4, 3.4), "#FFFFFF"),
            ink.Flat(Circ(cx + 3.5, cy + 4.5, 1.6), "#FFFFFF", 0.9));
        double lidY = cy - ry + 2 * ry * (1 - open);
        g.Add(ink.Clipped(E(cx, cy, rx, ry), iris,
            ink.Flat(Rect(cx - rx - 2, cy - ry - 3, 2 * rx + 4, lidY - (cy - ry - 3), 0), Palette.Tint(Fur, 0.12))));
        g.Add(ink.Line(E(cx, cy, rx, ry), Palette.Shade(Iris, 0.5), 2.5));
        if (open < 1)
            g.Add(ink.Line(P(D($"M{cx - rx - 1},{lidY} Q{cx},{lidY + 3} {cx + rx + 1},{lidY}")), "#B8B3CC", 3));
        return g;
    }
}

/// <summary>The cat's clips (sheet "characters"): idle, blink, lick, nod. 220 × 200, feet at (110, 180).</summary>
public sealed class CatSet : IArtSet
{
    public const double W = 220, H = 200, FeetY = 180;

    internal static readonly (string Clip, CatPose[] Frames)[] Clips =
    {
        ("idle", new[] { new CatPose(), new CatPose { Squash = 1.015, TailFlick = 8 } }),
        ("blink", new[] { new CatPose { Open = 0.3 }, new CatPose { Open = 0 }, new CatPose { Open = 0.3 } }),
        // the paw comes up, the head bends to it and the tongue strokes it twice, then the paw goes down
        ("lick", new[]
        {
            new CatPose { PawUp = (32, -72), PawTurn = -20, Open = 0.4 },
            new CatPose { PawUp = (29, -80), PawTurn = -40, Open = 0, Tongue = true, HeadTilt = -6, HeadDip = 3 },
            new CatPose { PawUp = (28, -84), PawTurn = -46, Open = 0, Tongue = true, HeadTilt = -9, HeadDip = 5 },
            new CatPose { PawUp = (29, -80), PawTurn = -40, Open = 0, Tongue = true, HeadTilt = -6, HeadDip = 3 },
            new CatPose { PawUp = (32, -72), PawTurn = -20, Open = 0.4 },
        }),
        ("nod", new[]
        {
            new CatPose { Open = 0.2, HeadDip = 4 },
            new CatPose { Open = 0, HeadDip = 10, HeadTilt = -4 },
            new CatPose { Open = 0, HeadDip = 14, HeadTilt = -6, Squash = 0.98 },
            new CatPose { Open = 0.9, HeadDip = -2, TailFlick = 10 },
            new CatPose(),
        }),
    };

    public void Build(ArtOutput output)
    {
        foreach (var (clip, frames) in Clips)
            for (int i = 0; i < frames.Length; i++)
            {
                var doc = new SvgDoc(W, H) { PivotX = 0.5, PivotY = FeetY / H };
                var ink = new Ink(doc);
                doc.Add(G(null, D($"translate({W / 2},{FeetY})")).Add(Cat.Figure(ink, frames[i])));
                output.Sprite("characters", Clip.Frame($"cat/{clip}", i + 1), doc);
            }
    }
}
