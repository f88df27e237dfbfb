/*
 * Draws the still pictures of the brand intro and hands each to ArtOutput as a named sprite. Build
 * is the entry point, and each picture comes from a method that creates its own SvgDoc, adds
 * shapes from back to front and returns it. Wheel and GroundShadow are shared by several vehicles,
 * and helpers that make fills are given the document being drawn. Shapes are placed by plain
 * canvas numbers, so parts that touch, such as a hull and its shading or a frame and its wheels,
 * must be moved together.
 */
using ArtGen.Core;
using static ArtGen.Frontend.Kit;
using static ArtGen.Frontend.Scenery;

namespace ArtGen.Frontend;

/// <summary>
/// The brand intro's pictures (sheet "frontend"): the sky, the clubhouse and the five vehicles the squirrels
/// ride in. The riders are separate clip players drawn over the vehicles, so every vehicle is open where its
/// squirrel sits. Vehicles have their pivot on the ground between the wheels.
/// </summary>
public sealed class IntroSet : IArtSet
{
    const string Sheet = "frontend";

    public void Build(ArtOutput o)
    {
        o.Sprite(Sheet, "intro_sky", Sky());
        o.Sprite(Sheet, "intro_clubhouse", ClubhouseFrame());
        o.Sprite(Sheet, "intro_fennick_bus", Bus());
        o.Sprite(Sheet, "intro_mimsy_bike", Bike());
        // Both cars come from the same drawing and differ only in body and stripe colour, so any
        // change to the shape in Car affects both sprites.
        o.Sprite(Sheet, "intro_zibbo_car", Car(Palette.Mix(Palette.TinselGold, Palette.BerryRed, 0.3), Palette.BerryRed));
        o.Sprite(Sheet, "intro_dovet_car", Car(Palette.Mix(Palette.Violet, Palette.Snow, 0.25), Palette.TinselGold));
        o.Sprite(Sheet, "intro_quilla_sub", Sub());
    }

    static SvgDoc Sky()
    {
        var d = new SvgDoc(W, H);
        // Added from the back forwards: sky, moon, a far hill at 0.85 opacity, a near hill at full
        // strength, then the snowfall over everything.
        d.Add(NightSky(d, 71), Moon(d, 1080, 170, 62),
            Hill(d, new[] { 600.0, 560, 590, 540, 580, 560 }, Palette.SnowShadow, Palette.Shade(Palette.SnowShadow, 0.2)).Op(0.85),
            Hill(d, new[] { 690.0, 670, 650, 675, 660 }, Palette.Snow, Palette.SnowShadow),
            Snowfall(72, 90, 700, wide: true));
        // Lighten works on the finished picture and Wrap takes its result, so new scenery has to
        // be added above this line.
        return FullScreen.Wrap(FullScreen.Lighten(d));
    }

    static SvgDoc ClubhouseFrame()
    {
        // The pivot is a fraction of the canvas and marks the same point, (310, 520), that the
        // Translate call uses as the clubhouse's origin; change both together. The .0 matters,
        // because 520 / 560 in whole numbers would give 0.
        var d = new SvgDoc(620, 560) { PivotX = 0.5, PivotY = 520.0 / 560 };
        d.Add(Translate(310, 520, Clubhouse(d, true)));
        return d;
    }

    /// <summary>
    /// The radii are shares of r, so a wheel of 28 gets an inner disc of 14 and a cap of about 4.5,
    /// while the inner line widths stay fixed. The highlight runs at roughly 0.69 to 0.79 of r from
    /// the centre at its ends, which keeps it on the tyre, outside the disc.
    /// </summary>
    static El Wheel(SvgDoc d, double cx, double cy, double r)
    {
        string tyre = Palette.Mix(Palette.DeepNight, Palette.Wood, 0.2);
        return G(
            Circle(cx, cy, r).Fill(Round(d, Palette.Tint(tyre, 0.15), 0.2, 0.2)).Stroke(Palette.Shade(tyre, 0.3)),
            Circle(cx, cy, r * 0.5).Fill(Round(d, Palette.SnowShadow, 0.6)).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3),
            Circle(cx, cy, r * 0.16).Fill(Palette.Shade(Palette.SnowShadow, 0.3)),
            Path(Kit.P($"M {cx - r * 0.62} {cy - r * 0.3} Q {cx - r * 0.5} {cy - r * 0.7} {cx - r * 0.1} {cy - r * 0.78}")).Line("#FFFFFF", 3).Op(0.35));
    }

    /// <summary>
    /// Only the width varies; the half-height is always 10. Vehicles add it before their other
    /// parts so that it lies beneath them.
    /// </summary>
    static El GroundShadow(double cx, double y, double rx) => Ellipse(cx, y, rx, 10).Fill(Palette.DeepNight).Op(0.25);

    /// <summary>Fennick's bus: a round-nosed blue bus with big windows and a ski rack of snow on the roof.</summary>
    static SvgDoc Bus()
    {
        // The pivot height of 220 is where the wheels touch the ground: their centre at 192 plus
        // the radius of 28.
        var d = new SvgDoc(380, 230) { PivotX = 0.5, PivotY = 220.0 / 230 };
        string body = Blue, line = Palette.OutlineOf(body);
        d.Add(GroundShadow(190, 218, 170));
        d.Add(Path("M 24 180 L 24 70 Q 24 34 60 34 L 300 34 Q 340 34 352 80 L 362 130 Q 366 150 362 180 Q 360 192 348 192 L 36 192 Q 24 192 24 180 Z")
            .Fill(Lit(d, body, 0.35, 0.15)).Stroke(line));
        // This darker band retraces the lower body, including its rounded corners, so a change to
        // the body's lower outline has to be repeated here.
        d.Add(Path("M 26 150 L 362 150 L 362 178 Q 362 192 348 192 L 38 192 Q 26 192 26 178 Z").Fill(Palette.Shade(body, 0.2)).Op(0.6));
        // The strip covers 140 to 152 and so hides the band's upper edge at 150.
        d.Add(Rect(26, 140, 336, 12, 6).Fill(Lit(d, Palette.Snow, 0.5)).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3));
        // the windows: the driver's at the front is open for Fennick, the others glow warmly
        for (int i = 0; i < 3; i++)
            d.Add(Rect(44 + i * 78, 54, 62, 62, 14).Fill(Vertical(d, Palette.Tint(Palette.LampGlow, 0.4), Palette.LampGlow)).Stroke(line, 3),
                Rect(50 + i * 78, 60, 22, 10, 5).Fill("#FFFFFF").Op(0.6));
        // The three square windows start at 44, 122 and 200 and the last ends at 262, which leaves
        // this pane its own space from 282. Its right edge slants to follow the nose.
        d.Add(Path("M 282 54 L 318 54 Q 334 54 340 80 L 346 116 L 282 116 Z").Fill(Palette.Tint(Palette.Ice, 0.6)).Stroke(line, 3).Op(0.9));
        d.Add(Circle(352, 160, 9).Fill(Fade(d, Palette.LampGlow, 0.9)), Circle(352, 160, 6).Fill(Palette.LampGlow).Stroke(Palette.OutlineOf(Palette.TinselGold), 2));
        // snow on the roof
        d.Add(Path("M 56 38 Q 60 18 90 22 Q 110 8 140 20 Q 170 10 196 22 Q 226 10 250 24 Q 290 16 300 36 Z").Fill(Lit(d, Palette.Snow, 0.5, 0.05)).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3));
        // Centred on the body's bottom edge at 192 and added last, the wheels cover that edge.
        d.Add(Wheel(d, 90, 192, 28), Wheel(d, 300, 192, 28));
        return d;
    }

    /// <summary>Mimsy's bike: a pink bicycle with a basket of flowers and a bell.</summary>
    static SvgDoc Bike()
    {
        var d = new SvgDoc(300, 210) { PivotX = 0.5, PivotY = 200.0 / 210 };
        string frame = Palette.PartyPink, line = Palette.OutlineOf(frame);
        d.Add(GroundShadow(150, 198, 130));
        // The wheels go in before the frame so that the tubes cross over their hubs.
        d.Add(Wheel(d, 62, 150, 46), Wheel(d, 238, 150, 46));
        // The tube ends at (62, 150) and (238, 150) are the wheel centres, so moving a wheel means
        // editing this string too.
        string tubes = "M 62 150 L 120 80 L 200 80 L 238 150 M 120 80 L 150 150 L 200 80 M 150 150 L 62 150 M 200 80 L 212 50";
        // The same path is drawn twice, dark at 16 and then coloured at 9, which leaves a border
        // of 3.5 on each side. With all tubes in one path, no dark line cuts across the joints.
        d.Add(Path(tubes).Line(line, 16), Path(tubes).Line(Lit(d, frame, 0.3), 9));
        d.Add(Path("M 96 70 Q 120 60 140 70").Line(Palette.Shade(Palette.Wood, 0.3), 14),
            Path("M 120 80 L 118 70").Line(line, 8));
        d.Add(Path("M 198 52 Q 214 40 232 46").Line(Palette.OutlineOf(Palette.SnowShadow), 10), Path("M 198 52 Q 214 40 232 46").Line(Palette.SnowShadow, 5));
        // the basket with flowers
        d.Add(Path("M 214 58 L 268 58 L 262 96 Q 260 102 254 102 L 228 102 Q 222 102 220 96 Z").Fill(Lit(d, Palette.Tint(Palette.Wood, 0.3))).Stroke(Palette.OutlineOf(Palette.Wood), 3),
            Path("M 218 72 L 266 72 M 220 86 L 263 86").Line(Palette.Shade(Palette.Wood, 0.1), 2));
        // The flower centres lie just above the basket's rim at 58 and are added after it, so
        // their lower petals overlap the rim.
        foreach (var (x, y, c) in new[] { (228.0, 52.0, Palette.PartyPink), (246, 46, Palette.TinselGold), (262, 54, Palette.Violet) })
        {
            for (int p = 0; p < 5; p++)
            {
                // Five petals sit 72 degrees apart on a ring of radius 6. Neighbours are about 7
                // apart and each is 10 across, so they overlap into a closed flower.
                double a = p * 72 * Math.PI / 180;
                d.Add(Circle(x + 6 * Math.Cos(a), y + 6 * Math.Sin(a), 5).Fill(Palette.Tint(c, 0.15)).Stroke(Palette.OutlineOf(c), 2));
            }
            // Added after the petals so that it covers the middle where their outlines meet.
            d.Add(Circle(x, y, 3.5).Fill(Palette.LampGlow));
        }
        d.Add(Circle(206, 40, 7).Fill(Round(d, Palette.TinselGold)).Stroke(Palette.OutlineOf(Palette.TinselGold), 2));
        return d;
    }

    /// <summary>A round little open-top car; the colour and the stripe tell Zibbo's from Dovet's.</summary>
    static SvgDoc Car(string body, string stripe)
    {
        // As on the bus, the pivot height is the bottom of the wheels, here 164 + 26 = 190.
        var d = new SvgDoc(320, 200) { PivotX = 0.5, PivotY = 190.0 / 200 };
        string line = Palette.OutlineOf(body);
        d.Add(GroundShadow(160, 188, 140));
        // the windscreen behind the seat, then the body
        d.Add(Path("M 188 92 L 204 48 Q 206 42 212 44 L 220 48 Q 224 50 222 56 L 210 96 Z").Fill(Palette.Tint(Palette.Ice, 0.55)).Stroke(Palette.OutlineOf(Palette.Ice), 3).Op(0.9));
        // The body hides the foot of the windscreen, which ends at 92 to 96, and so has to follow
        // it. Its top edge dips from 92 to 96 between x 130 and 180 to form the seat.
        d.Add(Path("M 20 150 Q 14 100 60 94 L 110 92 Q 120 96 130 96 L 180 96 Q 190 96 200 92 L 260 92 Q 304 96 304 140 Q 306 164 290 166 L 30 166 Q 18 164 20 150 Z")
            .Fill(Lit(d, body, 0.35, 0.15)).Stroke(line));
        // The lighter line of 4 runs down the middle of the 10-wide stripe and leaves 3 of the
        // full colour on each side.
        d.Add(Path("M 30 140 L 300 136").Line(stripe, 10), Path("M 30 140 L 300 136").Line(Palette.Tint(stripe, 0.35), 4));
        d.Add(Path("M 48 104 Q 100 98 120 102").Line("#FFFFFF", 6).Op(0.45));
        // the seat is open: a dark rim where the driver sits
        d.Add(Path("M 110 94 Q 155 84 196 94").Line(Palette.Shade(body, 0.35), 6));
        d.Add(Circle(294, 124, 10).Fill(Fade(d, Palette.LampGlow, 0.9)), Circle(294, 124, 7).Fill(Palette.LampGlow).Stroke(Palette.OutlineOf(Palette.TinselGold), 2),
            Rect(12, 150, 28, 12, 6).Fill(Palette.SnowShadow).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3),
            Rect(284, 150, 28, 12, 6).Fill(Palette.SnowShadow).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3));
        d.Add(Wheel(d, 80, 164, 26), Wheel(d, 244, 164, 26));
        return d;
    }

    /// <summary>Quilla's snow submarine: a round hull on sledge runners with a porthole, periscope and propeller.</summary>
    static SvgDoc Sub()
    {
        var d = new SvgDoc(360, 220) { PivotX = 0.5, PivotY = 210.0 / 220 };
        string hull = Palette.Mix(Palette.Mint, Palette.FirMid, 0.45), line = Palette.OutlineOf(hull);
        d.Add(GroundShadow(180, 206, 150));
        // runners
        d.Add(Path("M 50 196 L 300 196 Q 330 196 330 176").Line(Palette.OutlineOf(Palette.SnowShadow), 12), Path("M 50 196 L 300 196 Q 330 196 330 176").Line(Palette.SnowShadow, 6),
            Path("M 100 170 L 100 196 M 260 170 L 260 196").Line(Palette.OutlineOf(Palette.SnowShadow), 8));
        // propeller at the back
        d.Add(Path("M 30 120 Q 6 90 18 80 Q 30 96 34 116 Q 6 150 18 160 Q 32 144 34 124 Z").Fill(Lit(d, Palette.TinselGold)).Stroke(Palette.OutlineOf(Palette.TinselGold), 3));
        // the open hatch tower where Quilla stands, and the periscope
        d.Add(Path("M 150 76 L 150 40 Q 150 30 160 30 L 214 30 Q 224 30 224 40 L 224 76 Z").Fill(Lit(d, Palette.Tint(hull, 0.1))).Stroke(line),
            Path("M 206 30 L 206 6 L 232 6").Line(line, 12), Path("M 206 30 L 206 6 L 232 6").Line(Palette.SnowShadow, 6),
            Rect(146, 24, 82, 12, 6).Fill(Palette.Shade(hull, 0.2)).Stroke(line, 3));
        // The hull spans 30 to 330 across and 64 to 176 down. Coming after the tower and the
        // propeller, it covers the tower's base at 76 and the propeller's inner end at x 34, so
        // both seem to grow out of it.
        d.Add(Ellipse(180, 120, 150, 56).Fill(Lit(d, hull, 0.35, 0.15)).Stroke(line));
        // The shading ellipse reaches x 350 and y 186, beyond the hull, and is cut back by a clip
        // that repeats the hull's four numbers. If the hull changes and the clip does not, the
        // shading spills out or falls short.
        d.Add(G(Ellipse(200, 160, 150, 26).Fill(Palette.Shade(hull, 0.25)).Op(0.5)).A("clip-path", Clip(d, Ellipse(180, 120, 150, 56))));
        d.Add(Path("M 70 96 Q 120 72 190 70").Line("#FFFFFF", 7).Op(0.45));
        // The portholes are 70 apart with a radius of 19. Each glint is shifted 6 left and 6 up,
        // and its far edge is about 13.5 from the centre, so it stays on the glass.
        foreach (var x in new[] { 120.0, 190, 260 })
            d.Add(Circle(x, 118, 19).Fill(Round(d, Palette.Tint(Palette.Ice, 0.4), 0.5)).Stroke(Palette.OutlineOf(Palette.TinselGold), 6),
                Circle(x - 6, 112, 5).Fill("#FFFFFF").Op(0.8));
        return d;
    }
}
