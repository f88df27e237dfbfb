using ArtGen.Core;
using static ArtGen.Characters.Ink;

namespace ArtGen.Characters;

/// <summary>
/// Every picture of Wuffle: the front-end clips, the tree intro (popping up from behind the tree), the badge
/// award hug (sheet "characters"), the tree game's figure with separate eye and mouth overlays (sheet
/// "treegame") and the paw that holds up the badge (sheet "rewards").
/// </summary>
public sealed class WuffleSet : IArtSet
{
    // front end: a sitting full figure, feet at (170, 342)
    public const double FrontW = 340, FrontH = 360, FrontFeet = 342;
    // tree game: smaller, feet at (130, 266); overlays share the box and pivot
    public const double GameW = 260, GameH = 280, GameFeet = 266, GameScale = 0.78;
    // tree intro: the box's bottom edge is the tree line he rises from behind
    public const double IntroW = 340, IntroH = 340, IntroScale = 0.9;
    // badge award: big, feet at (200, 399); wide enough for the arms at their widest
    public const double HugW = 400, HugH = 420, HugFeet = 399, HugScale = 1.1;

    private static readonly DogPose Rest = new() { Face = new DogFace(Blush: false) };

    internal static readonly (string Clip, DogPose[] Frames)[] FrontClips =
    {
        ("Wuffle/idle", new[] { Rest, Rest with { Squash = 1.012, TailWag = 10, EarFlap = 2 } }),
        ("Wuffle/blink", new[]
        {
            Rest with { Face = new DogFace(EyeState.Half) },
            Rest with { Face = new DogFace(EyeState.Closed) },
            Rest with { Face = new DogFace(EyeState.Half) },
        }),
        ("Wuffle/expression2", new[]
        {
            Rest with { Face = new DogFace(Mouth: DogMouth.Smile) },
            Rest with { Face = new DogFace(EyeState.Happy, DogMouth.BigSmile, Blush: true), HeadTilt = -4, TailWag = 12 },
            Rest with { Face = new DogFace(EyeState.Happy, DogMouth.BigSmile, Blush: true), HeadTilt = 3, TailWag = -4 },
        }),
        ("Wuffle/expression3", new[]
        {
            Rest with { Face = new DogFace(Mouth: DogMouth.Oh, BrowsUp: true), EarFlap = -6 },
            Rest with { Face = new DogFace(Mouth: DogMouth.BigOh, BrowsUp: true), EarFlap = -12, Squash = 1.02 },
            Rest with { Face = new DogFace(Mouth: DogMouth.Oh, BrowsUp: true), EarFlap = -6 },
        }),
        ("Wuffle/expression4", new[]
        {
            Rest with { Face = new DogFace(Look: 0.6), HeadTilt = 3 },
            Rest with { Face = new DogFace(Look: 1, LookY: -0.3), HeadTilt = 6, EarFlap = 3 },
            Rest with { Face = new DogFace(Look: 0.5), HeadTilt = 3 },
        }),
        ("Wuffle/expression5", new[]
        {
            Rest with { Face = new DogFace(Mouth: DogMouth.Tongue) },
            Rest with { Face = new DogFace(EyeState.Happy, DogMouth.Tongue, Blush: true), HeadTilt = -5, TailWag = 10 },
            Rest with { Face = new DogFace(Mouth: DogMouth.Tongue), HeadTilt = -2 },
        }),
        ("Wuffle/wave", new[]
        {
            Rest with { ArmR = (-96, -228), Face = new DogFace(Mouth: DogMouth.Smile), TailWag = 6 },
            Rest with { ArmR = (-116, -272), Face = new DogFace(EyeState.Happy, DogMouth.BigSmile), HeadTilt = -3, TailWag = 14 },
            Rest with { ArmR = (-80, -282), Face = new DogFace(EyeState.Happy, DogMouth.BigSmile), HeadTilt = -3, TailWag = 2 },
            Rest with { ArmR = (-116, -272), Face = new DogFace(EyeState.Happy, DogMouth.BigSmile), HeadTilt = -3, TailWag = 14 },
            Rest with { ArmR = (-96, -228), Face = new DogFace(Mouth: DogMouth.Smile), TailWag = 6 },
        }),
    };

    // tree game overlays: the figure looks at the tree, to his left (the viewer's right)
    private const double GameLook = 0.55;
    internal static readonly (string Clip, DogFace[] Frames)[] GameEyes =
    {
        ("Wuffle/Eyes/Idle", new[] { new DogFace(Look: GameLook) }),
        ("Wuffle/Eyes/Blink", new[] { new DogFace(EyeState.Half, Look: GameLook), new DogFace(EyeState.Closed, Look: GameLook), new DogFace(EyeState.Half, Look: GameLook) }),
    };
    internal static readonly (string Clip, DogFace[] Frames)[] GameMouth =
    {
        // ToSmile starts from the surprise (it plays after ToShock) and settles into a wide smile
        ("Wuffle/Mouth/ToSmile", new[] { new DogFace(Mouth: DogMouth.Oh, Look: GameLook), new DogFace(Mouth: DogMouth.Smile, Look: GameLook), new DogFace(Mouth: DogMouth.BigSmile, Look: GameLook) }),
        ("Wuffle/Mouth/ToShock", new[] { new DogFace(Mouth: DogMouth.Soft, Look: GameLook), new DogFace(Mouth: DogMouth.Oh, Look: GameLook), new DogFace(Mouth: DogMouth.BigOh, Look: GameLook) }),
    };

    internal static readonly (string Clip, double Rise, DogPose Pose, int Box)[] IntroFrames =
    {
        ("Wuffle/Intro/Idle", 1, Rest, 0),
        ("Wuffle/Intro/Idle", 1, Rest with { Squash = 1.012, TailWag = 8, EarFlap = 2 }, 0),
        // the first reveal frame shows the top of his head and his ear tips over the tree line, not yet his eyes
        ("Wuffle/Intro/Reveal", 0.3, Rest with { Face = new DogFace(LookY: -0.6), EarFlap = -10 }, 0),
        ("Wuffle/Intro/Reveal", 0.42, Rest with { Face = new DogFace(LookY: -0.3, BrowsUp: true), EarFlap = -14 }, 0),
        ("Wuffle/Intro/Reveal", 0.8, Rest with { Face = new DogFace(Mouth: DogMouth.Smile, BrowsUp: true), EarFlap = -16 }, 0),
        ("Wuffle/Intro/Reveal", 1.08, Rest with { ArmL = (-104, -236), ArmR = (-104, -236), Face = new DogFace(EyeState.Happy, DogMouth.BigSmile), EarFlap = -8, TailWag = 10 }, 0),
        ("Wuffle/Intro/Reveal", 1, Rest with { Face = new DogFace(Mouth: DogMouth.Smile), EarFlap = 2 }, 0),
        ("Wuffle/Intro/Open", 1, Rest with { ArmL = (-62, -116), ArmR = (-62, -116), Face = new DogFace(Mouth: DogMouth.Smile, LookY: 0.7) }, 1),
        ("Wuffle/Intro/Open", 1, Rest with { ArmL = (-62, -116), ArmR = (-62, -116), Face = new DogFace(Mouth: DogMouth.Oh, LookY: 0.7, BrowsUp: true) }, 2),
        ("Wuffle/Intro/Open", 1, Rest with { ArmL = (-62, -116), ArmR = (-62, -116), Face = new DogFace(Mouth: DogMouth.BigSmile, LookY: 0.5, BrowsUp: true), EarFlap = -6 }, 3),
        ("Wuffle/Intro/Open", 1, Rest with { ArmL = (-62, -116), ArmR = (-62, -116), Face = new DogFace(EyeState.Happy, DogMouth.BigSmile, Blush: true), EarFlap = -8, TailWag = 12 }, 4),
        ("Wuffle/Intro/Open", 1, Rest with { ArmL = (-62, -116), ArmR = (-62, -116), Face = new DogFace(EyeState.Happy, DogMouth.BigSmile, Blush: true), HeadTilt = -4, TailWag = 0 }, 5),
    };

    internal static readonly (string Clip, DogPose Pose, int Hearts)[] HugFrames =
    {
        ("WuffleHug", Rest with { ArmL = (-128, -190), ArmR = (-128, -190), ArmsInFront = false, Face = new DogFace(Mouth: DogMouth.BigSmile), TailWag = 8 }, 0),
        ("WuffleHug", Rest with { ArmL = (-140, -230), ArmR = (-140, -230), ArmsInFront = false, Face = new DogFace(EyeState.Happy, DogMouth.BigSmile), HeadTilt = -3, TailWag = 16, Squash = 1.03 }, 0),
        // arms swing down and round, wide at the sides, as if around the squirrels pressed close to him
        ("WuffleHug", Rest with { ArmL = (-150, -175), ArmR = (-150, -175), ArmsInFront = false, Face = new DogFace(EyeState.Happy, DogMouth.BigSmile, Blush: true), TailWag = 4 }, 0),
        ("WuffleHug", Rest with { ArmL = (-148, -120), ArmR = (-150, -126), ArmsInFront = false, Face = new DogFace(EyeState.Happy, DogMouth.Soft, Blush: true), Squash = 0.97, HeadTilt = 4, TailWag = 12 }, 1),
        ("WuffleHug", Rest with { ArmL = (-136, -96), ArmR = (-140, -102), ArmsInFront = false, Face = new DogFace(EyeState.Happy, DogMouth.Soft, Blush: true), Squash = 0.95, HeadTilt = -4, TailWag = -2 }, 2),
        ("WuffleHug", Rest with { ArmL = (-132, -92), ArmR = (-136, -98), ArmsInFront = false, Face = new DogFace(EyeState.Happy, DogMouth.Smile, Blush: true), Squash = 0.98, TailWag = 10 }, 3),
        ("WuffleHugged", Rest with { ArmL = (-134, -94), ArmR = (-134, -94), ArmsInFront = false, Face = new DogFace(EyeState.Happy, DogMouth.Smile, Blush: true), HeadTilt = -3, TailWag = 10 }, 4),
        ("WuffleHugged", Rest with { ArmL = (-136, -96), ArmR = (-136, -96), ArmsInFront = false, Face = new DogFace(EyeState.Happy, DogMouth.Smile, Blush: true), TailWag = 0, Squash = 1.01 }, 5),
        ("WuffleHugged", Rest with { ArmL = (-134, -94), ArmR = (-134, -94), ArmsInFront = false, Face = new DogFace(EyeState.Happy, DogMouth.Smile, Blush: true), HeadTilt = 3, TailWag = -8 }, 6),
    };

    public void Build(ArtOutput output)
    {
        foreach (var (clip, frames) in FrontClips)
            for (int i = 0; i < frames.Length; i++)
                output.Sprite("characters", Clip.Frame(clip, i + 1), Standing(FrontW, FrontH, FrontFeet, 1, frames[i]));

        BuildGame(output);

        int n = 0; string? last = null;
        foreach (var (clip, rise, pose, box) in IntroFrames)
        {
            n = clip == last ? n + 1 : 1; last = clip;
            var doc = new SvgDoc(IntroW, IntroH) { PivotX = 0.5, PivotY = 1 };
            var ink = new Ink(doc);
            // risen fully, the tree line cuts him at the haunches; before that, lower down behind it
            double feet = IntroH + 70 + (1 - rise) * 240;
            var g = G(null, D($"translate({IntroW / 2},{feet}) scale({IntroScale})"));
            g.Add(Wuffle.Figure(ink, pose with { DrawShadow = false }, box > 0 ? GiftBox(ink, 0, -64, box) : null));
            doc.Add(g);
            output.Sprite("characters", Clip.Frame(clip, n), doc);
        }

        n = 0; last = null;
        foreach (var (clip, pose, hearts) in HugFrames)
        {
            n = clip == last ? n + 1 : 1; last = clip;
            var doc = new SvgDoc(HugW, HugH) { PivotX = 0.5, PivotY = HugFeet / HugH };
            var ink = new Ink(doc);
            var g = G(null, D($"translate({HugW / 2},{HugFeet}) scale({HugScale})"));
            g.Add(Wuffle.Figure(ink, pose));
            doc.Add(g);
            if (hearts > 0) doc.Add(Hearts(ink, hearts));
            output.Sprite("characters", Clip.Frame(clip, n), doc);
        }

        output.Sprite("rewards", "badgeaward_arm", BadgeArm());
    }

    private static SvgDoc Standing(double w, double h, double feet, double scale, DogPose pose, Func<string, string>? tone = null)
    {
        var doc = new SvgDoc(w, h) { PivotX = 0.5, PivotY = feet / h };
        var ink = new Ink(doc) { Tone = tone ?? (c => c) };
        doc.Add(G(null, D($"translate({w / 2},{feet}) scale({scale})")).Add(Wuffle.Figure(ink, pose)));
        return doc;
    }

    private static void BuildGame(ArtOutput output)
    {
        var pose = Rest with { Face = new DogFace(Look: GameLook), HeadTilt = 4, DrawEyes = false, DrawMouth = false };
        // the dark room: a cool evening cast; the lit room: warm lamp light
        output.Sprite("treegame", "wuffle_game_body", Standing(GameW, GameH, GameFeet, GameScale, pose,
            c => Palette.Mix(c, Palette.NightSky, 0.28)));
        output.Sprite("treegame", "wuffle_game_lit", Standing(GameW, GameH, GameFeet, GameScale, pose,
            c => Palette.Mix(c, Palette.LampGlow, 0.12)));

        foreach (var (clip, frames) in GameEyes.Concat(GameMouth))
            for (int i = 0; i < frames.Length; i++)
            {
                var doc = new SvgDoc(GameW, GameH) { PivotX = 0.5, PivotY = GameFeet / GameH };
                var ink = new Ink(doc);
                var face = frames[i];
                double lk = face.Look * 8;
                // same transform chain as the head inside the figure, so the overlay lands on the face
                var head = G(null, D($"translate({GameW / 2},{GameFeet}) scale({GameScale}) translate(0,{Wuffle.HeadY}) rotate(4)"));
                head.Add(clip.Contains("/Eyes/") ? Wuffle.Eyes(ink, face, lk) : Wuffle.MouthShape(ink, face, lk));
                doc.Add(head);
                output.Sprite("treegame", Clip.Frame(clip.Replace("Wuffle/", "wuffle_").Replace("/", "_"), i + 1), doc);
            }
    }

    /// <summary>A red box of decorations with a gold ribbon; stage 1 closed … 5 open with baubles popping out.</summary>
    private static El GiftBox(Ink ink, double x, double y, int stage)
    {
        var g = G("box", D($"translate({x},{y})"));
        const string red = Palette.BerryRed;
        if (stage >= 3)
        {
            // open: the lid stands up behind the box, seen from inside
            g.Add(ink.Blob(() => Rect(-64, -84, 128, 48, 8), Palette.Shade(red, 0.2), 3, 4));
            g.Add(ink.Solid(Rect(-11, -84, 22, 48, 3), Palette.Shade(Palette.TinselGold, 0.15), 3));
        }
        if (stage >= 2)
            g.Add(ink.Flat(E(0, -46, 80, 40 + stage * 6), "#FFE7A0", 0.5), ink.Flat(E(0, -40, 50, 26 + stage * 4), Palette.LampGlow, 0.55));
        if (stage >= 3)
        {
            double rise = stage switch { 3 => 0, 4 => 26, _ => 34 };
            var cols = new[] { Palette.Ice, Palette.PartyPink, Palette.Mint };
            for (int i = 0; i < 3; i++)
            {
                double bx = (i - 1) * 34, by = -42 - rise - (i == 1 ? 14 : 0);
                g.Add(ink.Blob(() => Circ(bx, by, 16), cols[i], 4, 5, outline: 3.5));
                g.Add(ink.Solid(Rect(bx - 5, by - 21, 10, 7, 2), Palette.TinselGold, 2.5));
                g.Add(ink.Flat(E(bx - 6, by - 6, 5, 3.5), "#FFFFFF", 0.8));
            }
            if (stage >= 4)
                foreach (var (sx, sy) in new[] { (-70.0, -96.0), (66.0, -110.0), (-10.0, -128.0) })
                    g.Add(Sparkle(ink, sx, sy, stage == 4 ? 9 : 12));
        }
        g.Add(ink.Blob(() => Rect(-66, -40, 132, 76, 10), red, 6, 8));
        g.Add(ink.Solid(Rect(-12, -40, 24, 76, 3), Palette.TinselGold, 3));
        if (stage <= 2)
        {
            // the lid: on at stage 1, lifting and tipping at 2
            var lid = G("lid", D($"translate(0,{(stage == 1 ? -40 : -54)}) rotate({(stage == 2 ? -8 : 0)})"));
            lid.Add(ink.Blob(() => Rect(-74, -22, 148, 26, 9), red, 4, 5));
            lid.Add(ink.Solid(Rect(-13, -22, 26, 26, 3), Palette.TinselGold, 3));
            lid.Add(ink.Solid(P("M0,-20 C-26,-44 -40,-18 -4,-20 Z"), Palette.TinselGold, 3));
            lid.Add(ink.Solid(P("M0,-20 C26,-44 40,-18 4,-20 Z"), Palette.TinselGold, 3));
            g.Add(lid);
        }
        return g;
    }

    internal static El Sparkle(Ink ink, double x, double y, double r)
    {
        var g = G("sparkle", D($"translate({x},{y})"));
        string d = D($"M0,{-r} Q{r * 0.18},{-r * 0.18} {r},0 Q{r * 0.18},{r * 0.18} 0,{r} Q{-r * 0.18},{r * 0.18} {-r},0 Q{-r * 0.18},{-r * 0.18} 0,{-r} Z");
        g.Add(ink.Flat(Circ(0, 0, r * 1.2), Palette.LampGlow, 0.35));
        g.Add(ink.Solid(P(d), "#FFF3B8", 2.5));
        return g;
    }

    private static El Hearts(Ink ink, int step)
    {
        var g = G("hearts");
        // hearts float up from the hug, one more each frame, then drift in the loop; x from the frame's middle
        var spots = new[] { (-144.0, 170.0, 1.1), (148.0, 150.0, 0.9), (-128.0, 84.0, 0.8), (132.0, 64.0, 1.0) };
        int count = Math.Min(step, 3);
        double drift = step > 3 ? (step - 4) * 6 : 0;
        for (int i = 0; i < count + (step > 3 ? 1 : 0); i++)
        {
            var (hx, hy, s) = spots[i];
            g.Add(Wuffle.Heart(ink, HugW / 2 + hx, hy - drift, s * 1.3, i % 2 == 0 ? Palette.PartyPink : Palette.BerryRed));
        }
        return g;
    }

    /// <summary>
    /// The area a round-capped stroke of half-width <paramref name="half"/> along a quadratic curve covers, as a
    /// closed path (clip paths take no strokes). The start is left square: it runs off the frame's edge.
    /// </summary>
    private static string StrokeArea((double X, double Y) a, (double X, double Y) c, (double X, double Y) b, double half)
    {
        const int steps = 24;
        var left = new List<(double X, double Y)>();
        var right = new List<(double X, double Y)>();
        for (int i = 0; i <= steps; i++)
        {
            double t = (double)i / steps, u = 1 - t;
            double x = u * u * a.X + 2 * u * t * c.X + t * t * b.X, y = u * u * a.Y + 2 * u * t * c.Y + t * t * b.Y;
            double dx = 2 * u * (c.X - a.X) + 2 * t * (b.X - c.X), dy = 2 * u * (c.Y - a.Y) + 2 * t * (b.Y - c.Y);
            double len = Math.Sqrt(dx * dx + dy * dy);
            dx /= len; dy /= len;
            left.Add((x - dy * half, y + dx * half));
            right.Add((x + dy * half, y - dx * half));
        }
        var sb = new System.Text.StringBuilder();
        sb.Append(D($"M{left[0].X},{left[0].Y}"));
        foreach (var p in left.Skip(1)) sb.Append(D($" L{p.X},{p.Y}"));
        // the round cap at the paw end
        var r = right[^1];
        sb.Append(D($" A{half},{half} 0 0 0 {r.X},{r.Y}"));
        for (int i = right.Count - 2; i >= 0; i--) sb.Append(D($" L{right[i].X},{right[i].Y}"));
        sb.Append(" Z");
        return sb.ToString();
    }

    /// <summary>
    /// Wuffle's paw raised from below, holding the badge up. The pivot is where the badge's centre goes
    /// (a 160 × 160 badge sits on the toes); the arm comes up from the bottom edge.
    /// </summary>
    private static SvgDoc BadgeArm()
    {
        const double w = 180, h = 360;
        var doc = new SvgDoc(w, h) { PivotX = 0.5, PivotY = 0.25 };
        var ink = new Ink(doc);
        var fur = Wuffle.Fur;
        var g = G("arm");
        g.Add(ink.Limb("M96,380 Q84,290 90,196", fur, 62));
        // the tan patch wraps round the arm's side: clipped to the arm's own width, so it stops at the outline
        g.Add(ink.Clipped(P(StrokeArea((96, 380), (84, 290), (90, 196), 31)), ink.Flat(E(72, 290, 26, 36), Wuffle.Tan, 0.85)));
        // paw: a broad pad with four toes curled up under the badge's lower edge
        g.Add(ink.Blob(() => E(90, 190, 48, 32), fur, 5, 6));
        foreach (var (tx, ty) in new[] { (56.0, 166.0), (78.0, 156.0), (102.0, 156.0), (124.0, 166.0) })
            g.Add(ink.Blob(() => E(tx, ty, 13, 15), fur, 3, 3, outline: 3.5));
        g.Add(ink.Line(P("M67,178 L67,196 M90,172 L90,196 M113,178 L113,196"), Palette.Shade(fur, 0.3), 3, 0.7));
        doc.Add(g);
        return doc;
    }
}
