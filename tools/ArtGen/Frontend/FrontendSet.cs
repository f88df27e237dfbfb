using ArtGen.Core;
using static ArtGen.Frontend.Kit;
using static ArtGen.Frontend.Scenery;

namespace ArtGen.Frontend;

/// <summary>
/// The "frontend" sheet: splash slides, the title, the clubhouse menu and its boxes, the grown-ups'
/// background, the gallery and the reward backgrounds. Full-screen pictures are drawn in the design space of
/// <see cref="FullScreen"/> (the 4:3 view, 1024 x 768, in the middle) and framed at 1880 x 1000 so that the widest
/// screens see more room, sky and snow; tinted ones are drawn in neutral greys only.
/// </summary>
public sealed class FrontendSet : IArtSet
{
    const string Sheet = "frontend";

    // Neutral greys for tinted pictures (the house shade leans blue, which a tint would muddy).
    const string G0 = "#FFFFFF", G1 = "#F1F1F1", G2 = "#E2E2E2", G3 = "#CBCBCB", G4 = "#A9A9A9", G5 = "#858585";

    public void Build(ArtOutput o)
    {
        o.Sprite(Sheet, "splash_slide_0", Framed(SplashLogo()));
        o.Sprite(Sheet, "splash_slide_1", Framed(NightClubhouse(false)));
        o.Sprite(Sheet, "splash_slide_2", Framed(NightClubhouse(true)));
        o.Sprite(Sheet, "title_bg", Framed(TitleBg()));
        o.Sprite(Sheet, "title_logo", TitleLogo());
        o.Sprite(Sheet, "menu_bg", Framed(MenuBg()));
        var boxes = new (string box, string ribbon, bool dots)[]
        {
            (Palette.BerryRed, Palette.TinselGold, true), (Palette.Ice, Palette.PartyPink, false),
            (Palette.Violet, Palette.Mint, true), (Palette.TinselGold, Palette.BerryRed, false),
            (Palette.PartyPink, Palette.Snow, true), (Palette.Mint, Palette.Violet, false),
        };
        for (int i = 0; i < boxes.Length; i++)
            o.Sprite(Sheet, $"menu_box_{i + 1}", GiftBox(boxes[i].box, boxes[i].ribbon, boxes[i].dots));
        o.Sprite(Sheet, "menu_box_tree", TreeBox());
        o.Sprite(Sheet, "menu_btn_award", UiSet.Disc(110, Gold, false, AwardIcon, 1.2));
        o.Sprite(Sheet, "menu_btn_award_down", UiSet.Disc(110, Gold, true, AwardIcon, 1.2));
        o.Sprite(Sheet, "parents_bg", Framed(ParentsBg()));
        o.Sprite(Sheet, "award_bg", Framed(AwardBg()));
        o.Sprite(Sheet, "award_polaroid", Polaroid(false));
        o.Sprite(Sheet, "award_polaroid_shadow", Polaroid(true));
        o.Sprite(Sheet, "levelselect_bg", Framed(LevelSelectBg()));
        o.Sprite(Sheet, "badgeaward_bg", Framed(BadgeAwardBg()));
        o.Sprite(Sheet, "promo_sibling_app", Promo());
    }

    static SvgDoc Full() => new(W, H);

    /// <summary>
    /// Puts a scene drawn in design space into its full-screen frame, clipped there. Renderers draw outside the
    /// view box when nothing stops them, and rays, hills and curtains run past the edges on purpose.
    /// </summary>
    static SvgDoc Framed(SvgDoc src) => FullScreen.Wrap(FullScreen.Lighten(src));

    // ---- faces and small things shared by several pictures -----------------------------------

    /// <summary>A friendly face: big round eyes with two highlights, pink cheeks, a smile.</summary>
    public static El Face(double cx, double cy, double k, string ink)
    {
        var g = new El("g").A("id", "face");
        foreach (var sx in new[] { -1.0, 1.0 })
        {
            double ex = cx + sx * 13 * k, ey = cy;
            g.Add(Ellipse(ex, ey, 6.5 * k, 8 * k).Fill(ink),
                Circle(ex - 2 * k, ey - 3 * k, 2.6 * k).Fill("#FFFFFF"),
                Circle(ex + 2 * k, ey + 3 * k, 1.2 * k).Fill("#FFFFFF"),
                Ellipse(cx + sx * 24 * k, cy + 10 * k, 6 * k, 3.6 * k).Fill(Palette.PartyPink).Op(0.55));
        }
        g.Add(Path(Icons.T("M -8 11 Q 0 19 8 11", cx, cy, k)).Line(ink, Palette.DetailOutline));
        return g;
    }

    static El Bauble(SvgDoc d, double cx, double cy, double r, string color) => G(
        Rect(cx - r * 0.35, cy - r - 5, r * 0.7, 7, 2).Fill(Lit(d, Palette.TinselGold)).Stroke(Palette.OutlineOf(Palette.TinselGold), 2),
        Circle(cx, cy, r).Fill(Round(d, color)).Stroke(Palette.OutlineOf(color), 3),
        Ellipse(cx - r * 0.35, cy - r * 0.38, r * 0.32, r * 0.22).Fill("#FFFFFF").Op(0.8));

    static El GoldStar(SvgDoc d, double cx, double cy, double r, bool face) => G(
        Circle(cx, cy, r * 1.9).Fill(Fade(d, Palette.LampGlow, 0.6)),
        Path(Icons.StarPath(cx, cy, r, 0.52)).Fill(Round(d, Palette.Tint(Palette.TinselGold, 0.2), 0.55, 0.1)).Stroke(Palette.OutlineOf(Palette.TinselGold)),
        Path(Icons.StarPath(cx - r * 0.08, cy - r * 0.1, r * 0.55, 0.52)).Fill("#FFFFFF").Op(0.25),
        face ? Face(cx, cy + r * 0.08, r / 48, Palette.Shade(Palette.Wood, 0.35)) : null);

    static El Snowman(SvgDoc d, double cx, double baseY, double k)
    {
        string line = Palette.OutlineOf(Palette.SnowShadow);
        return G(
            Ellipse(cx, baseY, 46 * k, 8 * k).Fill(Palette.DeepNight).Op(0.2),
            Circle(cx, baseY - 40 * k, 42 * k).Fill(Round(d, Palette.Snow, 0.5, 0.1)).Stroke(line),
            Circle(cx, baseY - 104 * k, 30 * k).Fill(Round(d, Palette.Snow, 0.5, 0.1)).Stroke(line),
            Path(Icons.T("M -30 -78 Q 0 -66 30 -78 L 30 -68 Q 0 -56 -30 -68 Z M 14 -70 L 24 -44 L 12 -42 L 6 -66 Z", cx, baseY, k)).Fill(Lit(d, Palette.BerryRed)).Stroke(Palette.OutlineOf(Palette.BerryRed), 3),
            Path(Icons.T("M 0 -104 L 24 -98 L 0 -94 Z", cx, baseY, k)).Fill(Palette.TinselGold).Stroke(Palette.OutlineOf(Palette.TinselGold), 2),
            Circle(cx - 10 * k, cy(baseY, -114, k), 4 * k).Fill(Palette.DeepNight),
            Circle(cx + 10 * k, cy(baseY, -114, k), 4 * k).Fill(Palette.DeepNight),
            Circle(cx - 11 * k, cy(baseY, -115.5, k), 1.4 * k).Fill("#FFFFFF"),
            Circle(cx + 9 * k, cy(baseY, -115.5, k), 1.4 * k).Fill("#FFFFFF"),
            Rect(cx - 26 * k, baseY - 140 * k, 52 * k, 8 * k, 3 * k).Fill(Palette.DeepNight).Stroke(Palette.Tint(Palette.DeepNight, 0.2), 2),
            Rect(cx - 17 * k, baseY - 166 * k, 34 * k, 28 * k, 5 * k).Fill(Lit(d, Palette.Tint(Palette.DeepNight, 0.15))).Stroke(Palette.Tint(Palette.DeepNight, 0.2), 2));
        static double cy(double b, double off, double k) => b + off * k;
    }

    // ---- splash --------------------------------------------------------------------------------

    /// <summary>The maker's emblem: a smiling star resting in a crescent moon on a night-blue badge.</summary>
    static SvgDoc SplashLogo()
    {
        var d = Full();
        double cx = 700, cy = 380;
        d.Add(FullRect(LinearUser(d, 0, 0, 0, H, (0, "#FFFFFF", 1), (1, Palette.Tint(Palette.SnowShadow, 0.3), 1))));
        d.Add(Circle(cx, cy, 330).Fill(Fade(d, Palette.LampGlow, 0.35)));
        string gold = Palette.OutlineOf(Gold);
        d.Add(G(
            Circle(cx + 6, cy + 16, 200).Fill(Palette.DeepNight).Op(0.18),
            Circle(cx, cy, 200).Fill(Lit(d, Gold, 0.4, 0.12)).Stroke(gold),
            Circle(cx, cy, 176).Fill(Round(d, Palette.NightSky, 0.25, 0.3)).Stroke(gold),
            Path(Kit.P($"M {cx - 150} {cy - 40} Q {cx - 120} {cy - 150} {cx} {cy - 160}")).Line("#FFFFFF", 8).Op(0.25)).A("id", "badge"));
        // crescent moon: two circles made one shape with an even-odd cut
        string moon = Kit.P($"M {cx - 30} {cy - 120} C {cx - 150} {cy - 110} {cx - 160} {cy + 60} {cx - 60} {cy + 110} C {cx + 10} {cy + 140} {cx + 90} {cy + 110} {cx + 120} {cy + 60} C {cx + 40} {cy + 96} {cx - 60} {cy + 60} {cx - 70} {cy - 20} C {cx - 74} {cy - 70} {cx - 56} {cy - 104} {cx - 30} {cy - 120} Z");
        d.Add(Path(moon).Fill(Round(d, "#FFF1C4", 0.5, 0.1)).Stroke(Palette.OutlineOf("#F3D27A")));
        d.Add(GoldStar(d, cx + 40, cy - 10, 78, true));
        var rnd = new Random(3);
        foreach (var (sx, sy, r) in new[] { (-100.0, -110.0, 10.0), (110, -100, 8), (130, 10, 6), (-10, 120, 7), (60, -140, 5) })
            d.Add(Path(Icons.T("M 0 -12 Q 2 -2 12 0 Q 2 2 0 12 Q -2 2 -12 0 Q -2 -2 0 -12 Z", cx + sx, cy + sy, r / 10)).Fill("#FFFFFF").Op(0.9));
        // a ribbon across the foot of the badge: tails behind, band in front, three bright dots for a motto
        string red = Palette.BerryRed, redLine = Palette.OutlineOf(red);
        d.Add(G(
            Path(Kit.P($"M {cx - 250} {cy + 150} L {cx - 190} {cy + 130} L {cx - 170} {cy + 220} L {cx - 230} {cy + 236} L {cx - 210} {cy + 192} Z")).Fill(Palette.Shade(red, 0.2)).Stroke(redLine),
            Path(Kit.P($"M {cx + 250} {cy + 150} L {cx + 190} {cy + 130} L {cx + 170} {cy + 220} L {cx + 230} {cy + 236} L {cx + 210} {cy + 192} Z")).Fill(Palette.Shade(red, 0.2)).Stroke(redLine),
            Path(Kit.P($"M {cx - 200} {cy + 120} Q {cx} {cy + 170} {cx + 200} {cy + 120} L {cx + 190} {cy + 200} Q {cx} {cy + 250} {cx - 190} {cy + 200} Z")).Fill(Lit(d, red, 0.3, 0.1)).Stroke(redLine),
            Path(Kit.P($"M {cx - 176} {cy + 138} Q {cx} {cy + 184} {cx + 176} {cy + 138}")).Line("#FFFFFF", 4).Op(0.35)).A("id", "ribbon"));
        foreach (var dx in new[] { -60.0, 0, 60 })
            d.Add(Path(Icons.StarPath(cx + dx, cy + 188 + Math.Abs(dx) * -0.12, 15, 0.5)).Fill(Round(d, Palette.LampGlow)).Stroke(Palette.OutlineOf(Gold), 3));
        return d;
    }

    /// <summary>The clubhouse on a snowy night; on the last slide its door is open and friends wave.</summary>
    static SvgDoc NightClubhouse(bool open)
    {
        var d = Full();
        d.Add(NightSky(d, open ? 12 : 11));
        d.Add(Moon(d, 1060, 150, 58));
        d.Add(Hill(d, new[] { 520.0, 470, 500, 450, 490, 460, 510 }, Palette.SnowShadow, Palette.Shade(Palette.SnowShadow, 0.2)).Op(0.9));
        foreach (var (x, y, h) in new[] { (120.0, 520.0, 190.0), (260, 500, 150), (1150, 505, 170), (1290, 520, 200), (980, 520, 120), (-60, 512, 170), (1480, 508, 180) })
            d.Add(Fir(d, x, y, h, true, Palette.Shade(Palette.FirMid, 0.25), false).Op(0.85));
        d.Add(Hill(d, new[] { 640.0, 600, 580, 600, 590, 620 }, Palette.Snow, Palette.SnowShadow));
        d.Add(Translate(700, 612, Clubhouse(d, open)));
        if (open)
        {
            // Quilla steps out into the doorway light and waves "come in and play": in her own colours, lit from
            // the door and the lantern, big enough (about 125 units) for a child to see who it is
            var ink = new Characters.Ink(d);
            var wave = new Characters.SquirrelPose
            {
                Face = new Characters.Face(Characters.EyeState.Open, Characters.MouthState.BigSmile),
                ArmL = Characters.Arm.Wave, HeadTilt = -6, TailSway = 6,
            };
            d.Add(Ellipse(700, 616, 120, 22).Fill(Palette.LampGlow).Op(0.35));
            d.Add(new El("g").A("transform", "translate(700 622) scale(0.62)").Add(Characters.Squirrel.Figure(ink, Characters.SquirrelLook.Quilla, wave)));
        }
        d.Add(Fir(d, 380, 650, 250, true), Fir(d, 1040, 655, 230, true), Fir(d, 230, 700, 300, true), Fir(d, 1200, 700, 290, true));
        // the wide screens' edges: two more big firs in the deep snow
        d.Add(Fir(d, 30, 770, 290, true), Fir(d, 1390, 775, 280, true));
        d.Add(Snowman(d, open ? 520 : 540, 730, 0.8));
        d.Add(Snowfall(open ? 22 : 21, 110, wide: true));
        return d;
    }

    // ---- title ---------------------------------------------------------------------------------

    /// <summary>A sunburst over snowy hills, in greys for the code's warm yellow tint.</summary>
    static SvgDoc TitleBg()
    {
        var d = Full();
        d.Add(FullRect(G1));
        d.Add(Rays(700, 330, 18, G0, 1));
        d.Add(Circle(700, 330, 420).Fill(Fade(d, "#FFFFFF", 0.9, 0.3)));
        d.Add(Snowfall(31, 60, 560, G3, wide: true).Op(0.7));
        d.Add(GreyHill(d, new[] { 600.0, 560, 590, 550, 580 }, G2, G4));
        foreach (var (x, y, h) in new[] { (150.0, 610.0, 200.0), (1250, 600, 220), (290, 620, 140), (1110, 610, 150), (-70, 612, 190), (1470, 606, 200) })
            d.Add(GreyFir(d, x, y, h));
        d.Add(GreyHill(d, new[] { 700.0, 660, 680, 650, 690 }, G0, G3));
        return d;
    }

    static El Rays(double cx, double cy, int n, string color, double opacity)
    {
        var g = new El("g").A("id", "rays");
        double R = 1400;
        for (int i = 0; i < n; i++)
        {
            double a0 = 2 * Math.PI * i / n, a1 = a0 + Math.PI / n;
            g.Add(Path(Kit.P($"M {cx} {cy} L {cx + R * Math.Cos(a0)} {cy + R * Math.Sin(a0)} L {cx + R * Math.Cos(a1)} {cy + R * Math.Sin(a1)} Z")).Fill(color).Op(opacity));
        }
        return g;
    }

    static El GreyHill(SvgDoc d, double[] ys, string color, string shade) =>
        Hill(d, ys, color, shade).A("stroke", G5);

    static El GreyFir(SvgDoc d, double cx, double baseY, double h)
    {
        double w = h * 0.6;
        var g = new El("g");
        for (int t = 0; t < 3; t++)
        {
            double bot = baseY - t * h * 0.26, top = bot - h * 0.44, tw = w * (1 - t * 0.24);
            g.Add(Path(Kit.P($"M {cx} {top} Q {cx + tw * 0.12} {top} {cx + tw * 0.3} {top + h * 0.2} L {cx + tw * 0.5} {bot - 10} Q {cx + tw * 0.54} {bot} {cx + tw * 0.4} {bot} L {cx - tw * 0.4} {bot} Q {cx - tw * 0.54} {bot} {cx - tw * 0.5} {bot - 10} L {cx - tw * 0.3} {top + h * 0.2} Q {cx - tw * 0.12} {top} {cx} {top} Z"))
                .Fill(LinearUser(d, cx - tw / 2, top, cx + tw / 2, bot, (0, G1, 1), (1, G3, 1))).Stroke(G5));
            g.Add(Path(Kit.P($"M {cx - tw * 0.42} {bot - 4} Q {cx - tw * 0.2} {bot - 16} {cx} {bot - 6} Q {cx + tw * 0.2} {bot - 16} {cx + tw * 0.42} {bot - 4}")).Line(G0, 6));
        }
        return g;
    }

    /// <summary>
    /// The game's logo: a decorated fir in its tub with a smiling star, standing on the ribbon banner the title is
    /// written on. The banner keeps its place under the title text; the tree stands on it, so the tub and every
    /// bauble show whole.
    /// </summary>
    static SvgDoc TitleLogo()
    {
        // 20 more units above and below than the old 600 x 600 picture, so the centre (the pivot) stays on the
        // same point of the banner and the star's glow has room.
        var d = new SvgDoc(600, 640);
        var logo = TitleLogoParts(d);
        d.Add(Translate(0, 60, logo.Children.ToArray()));
        return d;
    }

    static El TitleLogoParts(SvgDoc doc)
    {
        var d = new El("g");
        double cx = 300;
        // The tree is drawn at 0.84 of its first size around the tub's foot, which stands on the banner's top edge
        // (y 408; the banner's upper curve is at 407 to 410 under the tub).
        const double k = 0.84, footY = 408;
        double X(double x) => cx + (x - cx) * k;
        double Y(double y) => footY + (y - 512) * k;
        d.Add(Ellipse(cx, footY - 2, 112, 12).Fill(Palette.DeepNight).Op(0.2));
        d.Add(Fir(doc, cx, Y(452), 400 * k, true, shadow: false));
        // a wooden tub with two gold hoops (wood, not red, so it stands apart from the red banner it rests on)
        string wood = Palette.Wood, woodLine = Palette.OutlineOf(wood), hoop = Palette.OutlineOf(Gold);
        d.Add(Path(Kit.P($"M {X(240)} {Y(440)} L {X(360)} {Y(440)} L {X(348)} {Y(506)} Q {X(346)} {Y(512)} {X(340)} {Y(512)} L {X(260)} {Y(512)} Q {X(254)} {Y(512)} {X(252)} {Y(506)} Z"))
                .Fill(Lit(doc, Palette.Tint(wood, 0.15), 0.3, 0.15)).Stroke(woodLine),
            Path(Kit.P($"M {X(256)} {Y(458)} L {X(344)} {Y(458)} M {X(259)} {Y(490)} L {X(341)} {Y(490)}")).Line(hoop, 7),
            Path(Kit.P($"M {X(256)} {Y(458)} L {X(344)} {Y(458)} M {X(259)} {Y(490)} L {X(341)} {Y(490)}")).Line(Palette.Tint(Gold, 0.25), 3.5),
            Rect(X(232), Y(430), 136 * k, 24 * k, 10 * k).Fill(Lit(doc, Palette.Tint(wood, 0.35))).Stroke(woodLine));
        // garlands of tinsel swooping across the tiers
        foreach (var (gy, gw) in new[] { (180.0, 62.0), (270, 100), (360, 140) })
        {
            string swag = Kit.P($"M {X(cx - gw)} {Y(gy - 26)} Q {cx} {Y(gy + 26)} {X(cx + gw)} {Y(gy - 10)}");
            d.Add(Path(swag).Line(Palette.OutlineOf(Gold), 12),
                Path(swag).Line(Palette.Tint(Gold, 0.2), 6.5),
                Path(swag).Line("#FFFFFF", 2).A("stroke-dasharray", "2 9").Op(0.9));
        }
        foreach (var (x, y, r, c) in new[] { (262.0, 210.0, 14.0, Palette.BerryRed), (338, 172, 12, Palette.Ice), (230, 310, 16, Palette.Violet),
                     (360, 290, 15, Palette.BerryRed), (300, 250, 12, Palette.Mint), (196, 398, 17, Palette.Ice), (286, 382, 16, Palette.PartyPink), (398, 380, 17, Palette.Violet) })
            d.Add(Bauble(doc, X(x), Y(y), r * k, c));
        d.Add(GoldStar(doc, cx, Y(66), 56 * k, true));
        // the banner the title sits on
        string red = Palette.BerryRed, line = Palette.OutlineOf(red);
        d.Add(G(
            Path("M 40 420 L 110 398 L 120 486 L 56 500 L 78 456 Z").Fill(Palette.Shade(red, 0.22)).Stroke(line),
            Path("M 560 420 L 490 398 L 480 486 L 544 500 L 522 456 Z").Fill(Palette.Shade(red, 0.22)).Stroke(line),
            Path("M 92 380 Q 300 440 508 380 L 500 468 Q 300 528 100 468 Z").Fill(Lit(doc, red, 0.32, 0.1)).Stroke(line),
            Path("M 112 400 Q 300 456 488 400").Line("#FFFFFF", 5).Op(0.35),
            Path("M 104 458 Q 300 514 496 458").Line(Palette.Shade(red, 0.3), 3).Op(0.5)).A("id", "banner"));
        return d;
    }

    // ---- main menu -----------------------------------------------------------------------------

    /// <summary>The clubhouse room: warm walls, a big window onto the snow, bunting, a hearth and a rug.</summary>
    static SvgDoc MenuBg()
    {
        var d = Full();
        d.Add(FullRect(VerticalSpan(d, Palette.Tint(Palette.WarmRoom, 0.25), Palette.WarmRoom, Palette.Mix(Palette.WarmRoom, Palette.LampGlow, 0.35))));
        var stripes = new El("g").A("id", "wallpaper");
        for (double x = -220; x < X1; x += 80)
        {
            stripes.Add(Rect(x, Y0 - 10, 26, 560 - Y0, 13).Fill(Palette.Tint(Palette.LampGlow, 0.45)).Op(0.35));
            for (double y = -50; y < 520; y += 110)
                stripes.Add(Path(Icons.StarPath(x + 53, y + ((x % 160 + 160) % 160 == 20 ? 0 : 55), 9, 0.5)).Fill(Palette.Tint(Palette.TinselGold, 0.45)).Op(0.45));
        }
        d.Add(stripes);
        d.Add(Cornice(d, Palette.Shade(Palette.WarmRoom, 0.25)));
        d.Add(Circle(700, 250, 380).Fill(Fade(d, "#FFFFFF", 0.35)));
        d.Add(ArchWindow(d, 700, 300, 360, 300, Palette.Wood, true));
        // the wainscot and the floor
        string wood = Palette.Wood, woodLine = Palette.OutlineOf(wood);
        d.Add(Rect(X0 - 10, 470, X1 - X0 + 20, 100, 0).Fill(Lit(d, Palette.Tint(wood, 0.35), 0.2, 0.1)).Stroke(woodLine));
        for (double x = -200; x < X1; x += 120)
            d.Add(Rect(x, 488, 90, 62, 12).Fill(Palette.Tint(wood, 0.45)).Stroke(Palette.Tint(woodLine, 0.3), 3).Op(0.8));
        d.Add(Rect(X0 - 10, 462, X1 - X0 + 20, 16, 8).Fill(Lit(d, Palette.Tint(wood, 0.1))).Stroke(woodLine));
        // the floor's gradient is fixed to its old 240-unit depth; the boards below it keep the darkest shade
        d.Add(Rect(X0 - 10, 570, X1 - X0 + 20, Y1 - 560, 0).Fill(LinearUser(d, 0, 570, 0, 810, (0, Palette.Tint(wood, 0.2), 1), (0.5, wood, 1), (1, Palette.Shade(wood, 0.15), 1))).Stroke(woodLine));
        for (int i = 1; i < 9; i++)
            d.Add(Path(Kit.P($"M {X0 - 10} {570 + i * 40} L {X1 + 10} {570 + i * 40}")).Line(Palette.Shade(wood, 0.25), 3).Op(0.6));
        for (int i = 0; i < 9; i++)
            for (int j = -1; j < 10; j++)
            {
                double x = j * 170 + (i % 2) * 85 + 20;
                d.Add(Path(Kit.P($"M {x} {572 + i * 40} L {x} {608 + i * 40}")).Line(Palette.Shade(wood, 0.25), 3).Op(0.5));
            }
        // a striped rug where the boxes stand
        d.Add(Ellipse(700, 700, 470, 74).Fill(Palette.Shade(wood, 0.3)).Op(0.35),
            Ellipse(700, 690, 460, 70).Fill(Lit(d, Palette.PartyPink, 0.3, 0.1)).Stroke(Palette.OutlineOf(Palette.PartyPink)),
            Ellipse(700, 690, 400, 54).Line(Palette.Tint(Palette.PartyPink, 0.6), 8),
            Ellipse(700, 690, 320, 38).Line(Palette.Violet, 6).Op(0.6));
        d.Add(Hearth(d, 120, 570));
        d.Add(Fir(d, 1260, 600, 260, false));
        foreach (var (x, y, c) in new[] { (1240.0, 460.0, Palette.BerryRed), (1282, 410, Palette.TinselGold), (1230, 520, Palette.Ice), (1290, 500, Palette.Violet) })
            d.Add(Bauble(d, x, y, 11, c));
        d.Add(GoldStar(d, 1260, 350, 22, false));
        d.Add(Bunting(d, 0, 40, W, 110, 24));
        // short swags on to the frame's edges for the widest screens
        d.Add(Bunting(d, X0 - 40, 40, 0, 24, 4, id: "bunting_left"), Bunting(d, W, 40, X1 + 40, 24, 4, id: "bunting_right"));
        return d;
    }

    /// <summary>A wooden moulding where wall meets ceiling, above the old top edge: only tall screens see it.</summary>
    static El Cornice(SvgDoc d, string ceiling, bool grey = false)
    {
        string wood = grey ? G2 : Palette.Wood, line = grey ? G5 : Palette.OutlineOf(Palette.Wood);
        return G(
            Rect(X0 - 10, Y0 - 10, X1 - X0 + 20, -40 - Y0 + 10, 0).Fill(ceiling),
            Rect(X0 - 10, -44, X1 - X0 + 20, 26, 0).Fill(LinearUser(d, 0, -44, 0, -18, (0, grey ? G0 : Palette.Tint(wood, 0.3), 1), (1, grey ? G3 : Palette.Shade(wood, 0.1), 1))).Stroke(line),
            Rect(X0 - 10, -40, X1 - X0 + 20, 5, 0).Fill("#FFFFFF").Op(0.3)).A("id", "cornice");
    }

    /// <summary>A round-topped window with the snowy night outside; optional red curtains.</summary>
    static El ArchWindow(SvgDoc d, double cx, double cy, double w, double h, string frame, bool curtains, bool grey = false)
    {
        double x0 = cx - w / 2, y0 = cy - h / 2, r = w / 2;
        string arch = Kit.P($"M {x0} {y0 + h} L {x0} {y0 + r} Q {x0} {y0} {cx} {y0} Q {x0 + w} {y0} {x0 + w} {y0 + r} L {x0 + w} {y0 + h} Z");
        string line = grey ? G5 : Palette.OutlineOf(frame);
        var g = new El("g").A("id", "window");
        var clip = Clip(d, Path(arch));
        var night = new El("g").A("clip-path", clip);
        night.Add(Rect(x0, y0, w, h, 0).Fill(grey ? Vertical(d, G5, G4, G3) : Vertical(d, Palette.DeepNight, Palette.NightSky)));
        var rnd = new Random(9);
        for (int i = 0; i < 18; i++)
            night.Add(Circle(x0 + rnd.NextDouble() * w, y0 + rnd.NextDouble() * h * 0.6, 1.5 + rnd.NextDouble() * 2).Fill("#FFFFFF").Op(0.8));
        night.Add(Circle(cx + w * 0.22, y0 + h * 0.28, 26).Fill(grey ? G0 : "#FFF4D6").Stroke(grey ? G3 : "#F0DFB4", 3));
        night.Add(Path(Kit.P($"M {x0} {y0 + h * 0.78} Q {cx - w * 0.2} {y0 + h * 0.62} {cx + w * 0.1} {y0 + h * 0.74} Q {cx + w * 0.3} {y0 + h * 0.66} {x0 + w} {y0 + h * 0.72} L {x0 + w} {y0 + h} L {x0} {y0 + h} Z"))
            .Fill(grey ? G1 : Palette.Snow).Stroke(grey ? G3 : Palette.SnowShadow, 3));
        foreach (var (fx, fh) in new[] { (x0 + w * 0.2, h * 0.32), (x0 + w * 0.75, h * 0.26) })
            night.Add(grey ? GreyFir(d, fx, y0 + h * 0.78, fh) : Fir(d, fx, y0 + h * 0.78, fh, true, Palette.Shade(Palette.FirMid, 0.3), false));
        night.Add(Snowfall(41, 14).A("transform", $"translate({Num.F(x0)} {Num.F(y0)}) scale({Num.F(w / W)} {Num.F(h / H)})"));
        g.Add(night);
        string frameFill = grey ? G0 : Palette.Tint(frame, 0.3);
        g.Add(Path(arch).Line(line, 26), Path(arch).Line(frameFill, 18));
        g.Add(Path(Kit.P($"M {cx} {y0 + 10} L {cx} {y0 + h} M {x0 + 6} {y0 + h * 0.5} L {x0 + w - 6} {y0 + h * 0.5}")).Line(line, 14),
            Path(Kit.P($"M {cx} {y0 + 10} L {cx} {y0 + h} M {x0 + 6} {y0 + h * 0.5} L {x0 + w - 6} {y0 + h * 0.5}")).Line(frameFill, 7));
        g.Add(Rect(x0 - 26, y0 + h - 4, w + 52, 26, 10).Fill(grey ? G1 : Lit(d, Palette.Tint(frame, 0.2))).Stroke(line));
        g.Add(Path(Kit.P($"M {x0 - 20} {y0 + h - 4} Q {x0 + 20} {y0 + h - 22} {x0 + 60} {y0 + h - 8} Q {cx} {y0 + h - 24} {x0 + w - 40} {y0 + h - 8} Q {x0 + w + 10} {y0 + h - 22} {x0 + w + 20} {y0 + h - 4} Z"))
            .Fill(grey ? G0 : Palette.Snow).Stroke(grey ? G4 : Palette.OutlineOf(Palette.SnowShadow), 3));
        if (curtains)
        {
            string c = Palette.BerryRed, cl = Palette.OutlineOf(c);
            foreach (var s in new[] { -1.0, 1.0 })
            {
                double ox = cx + s * (w / 2 + 24);
                g.Add(Path(Kit.P($"M {ox - s * 40} {y0 - 30} L {ox + s * 40} {y0 - 30} Q {ox + s * 44} {y0 + h * 0.6} {ox + s * 56} {y0 + h + 10} L {ox - s * 10} {y0 + h + 10} Q {ox - s * 4} {y0 + h * 0.62} {ox - s * 50} {y0 + h * 0.45} Z"))
                    .Fill(Lit(d, c, 0.3, 0.15)).Stroke(cl));
                g.Add(Path(Kit.P($"M {ox} {y0 - 20} Q {ox + s * 6} {y0 + h * 0.4} {ox + s * 20} {y0 + h}")).Line(Palette.Shade(c, 0.25), 4).Op(0.6));
                g.Add(Rect(ox - 14 + s * 10, y0 + h * 0.5 - 8, 28, 16, 8).Fill(Lit(d, Gold)).Stroke(Palette.OutlineOf(Gold), 3));
            }
            g.Add(Rect(x0 - 90, y0 - 44, w + 180, 20, 10).Fill(Lit(d, Palette.Wood)).Stroke(Palette.OutlineOf(Palette.Wood)));
        }
        return g;
    }

    /// <summary>A string of rounded pennants sagging across the top of a room.</summary>
    static El Bunting(SvgDoc d, double x0, double y0, double x1, double sag, int flags, bool grey = false, string id = "bunting") =>
        Bunting(d, x0, y0, x1, y0, sag, flags, grey, id);

    /// <summary>
    /// A string of pennants from (x0, y0) to (x1, y1) sagging by <paramref name="sag"/> below the straight line at
    /// its middle, the flags spread evenly along the string between <paramref name="from"/> and <paramref name="to"/>
    /// (fractions of the string).
    /// </summary>
    static El Bunting(SvgDoc d, double x0, double y0, double x1, double y1, double sag, int flags, bool grey, string id,
        double from = 0, double to = 1)
    {
        var g = new El("g").A("id", id);
        string[] colors = grey ? new[] { G0, G2, G1, G3 } : new[] { Palette.BerryRed, Palette.TinselGold, Palette.Mint, Palette.Ice, Palette.Violet, Palette.PartyPink };
        double cx = (x0 + x1) / 2, cy = (y0 + y1) / 2 + sag * 2;
        (double x, double y) At(double t) =>
            ((1 - t) * (1 - t) * x0 + 2 * (1 - t) * t * cx + t * t * x1, (1 - t) * (1 - t) * y0 + 2 * (1 - t) * t * cy + t * t * y1);
        g.Add(Path(Kit.P($"M {x0} {y0} Q {cx} {cy} {x1} {y1}")).Line(grey ? G5 : Palette.Shade(Palette.Wood, 0.2), 4));
        for (int i = 0; i < flags; i++)
        {
            var (x, y) = At(from + (to - from) * (i + 0.5) / flags);
            string c = colors[i % colors.Length];
            string line = grey ? G5 : Palette.OutlineOf(c);
            g.Add(Path(Kit.P($"M {x - 22} {y - 2} L {x + 22} {y - 2} L {x + 3} {y + 44} Q {x} {y + 49} {x - 3} {y + 44} Z"))
                .Fill(grey ? c : Lit(d, c, 0.3, 0.1)).Stroke(line));
            g.Add(Circle(x - 5, y + 10, 4).Fill("#FFFFFF").Op(0.5));
        }
        return g;
    }

    static El Hearth(SvgDoc d, double cx, double floorY)
    {
        string stone = Palette.Mix(Palette.SnowShadow, Palette.Wood, 0.35), line = Palette.OutlineOf(stone);
        var g = new El("g").A("id", "hearth");
        g.Add(Ellipse(cx, floorY - 80, 190, 150).Fill(Fade(d, Palette.LampGlow, 0.45)));
        g.Add(Path(Kit.P($"M {cx - 140} {floorY + 4} L {cx - 140} {floorY - 230} L {cx + 140} {floorY - 230} L {cx + 140} {floorY + 4} Z")).Fill(Lit(d, stone, 0.3, 0.15)).Stroke(line));
        var rnd = new Random(2);
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 4; c++)
                g.Add(Rect(cx - 132 + c * 66 + (r % 2) * 30 - 15, floorY - 222 + r * 44, 52, 34, 12).Fill(Palette.Tint(stone, 0.2 + rnd.NextDouble() * 0.2)).Stroke(Palette.Tint(line, 0.3), 2).Op(0.9));
        g.Add(Path(Kit.P($"M {cx - 80} {floorY} L {cx - 80} {floorY - 100} Q {cx - 80} {floorY - 150} {cx} {floorY - 150} Q {cx + 80} {floorY - 150} {cx + 80} {floorY - 100} L {cx + 80} {floorY} Z"))
            .Fill(Vertical(d, Palette.Shade(Palette.DeepNight, 0.1), Palette.Shade(Palette.Wood, 0.5))).Stroke(line));
        // the fire: rounded flames of gold and red, and two logs
        g.Add(Ellipse(cx, floorY - 40, 70, 50).Fill(Fade(d, Palette.LampGlow, 0.8)),
            Path(Kit.P($"M {cx - 44} {floorY - 18} Q {cx - 56} {floorY - 70} {cx - 20} {floorY - 96} Q {cx - 20} {floorY - 66} {cx} {floorY - 60} Q {cx - 4} {floorY - 104} {cx + 26} {floorY - 120} Q {cx + 22} {floorY - 80} {cx + 44} {floorY - 60} Q {cx + 56} {floorY - 40} {cx + 44} {floorY - 18} Z"))
                .Fill(Vertical(d, Palette.TinselGold, Palette.BerryRed)).Stroke(Palette.OutlineOf(Palette.BerryRed), 3),
            Path(Kit.P($"M {cx - 22} {floorY - 20} Q {cx - 28} {floorY - 50} {cx - 4} {floorY - 68} Q {cx} {floorY - 44} {cx + 14} {floorY - 50} Q {cx + 28} {floorY - 34} {cx + 20} {floorY - 20} Z")).Fill(Palette.LampGlow),
            Rect(cx - 60, floorY - 24, 120, 18, 9).Fill(Lit(d, Palette.Wood)).Stroke(Palette.OutlineOf(Palette.Wood), 3));
        g.Add(Rect(cx - 166, floorY - 250, 332, 28, 10).Fill(Lit(d, Palette.Wood)).Stroke(Palette.OutlineOf(Palette.Wood)));
        // stockings on the mantel
        foreach (var (x, c) in new[] { (cx - 80, Palette.BerryRed), (cx + 70, Palette.FirLight) })
            g.Add(Path(Kit.P($"M {x - 14} {floorY - 222} L {x + 14} {floorY - 222} L {x + 14} {floorY - 178} Q {x + 14} {floorY - 164} {x + 2} {floorY - 164} L {x - 20} {floorY - 164} Q {x - 32} {floorY - 166} {x - 30} {floorY - 178} Q {x - 26} {floorY - 188} {x - 14} {floorY - 188} Z")).Fill(Lit(d, c)).Stroke(Palette.OutlineOf(c), 3),
                Rect(x - 18, floorY - 226, 36, 14, 6).Fill(Palette.Snow).Stroke(Palette.OutlineOf(Palette.SnowShadow), 3));
        return g;
    }

    /// <summary>A wrapped present for a game that is still to come: closed, ribboned, bowed.</summary>
    static SvgDoc GiftBox(string box, string ribbon, bool dots)
    {
        var d = new SvgDoc(190, 190) { PivotX = 0.5, PivotY = 0.5 };
        string line = Palette.OutlineOf(box), rline = Palette.OutlineOf(ribbon == Palette.Snow ? Palette.SnowShadow : ribbon);
        d.Add(Ellipse(95, 176, 76, 10).Fill(Palette.DeepNight).Op(0.22));
        var body = Rect(28, 84, 134, 92, 14);
        d.Add(Rect(28, 84, 134, 92, 14).Fill(Lit(d, box, 0.3, 0.12)));
        var clip = Clip(d, body);
        var pattern = new El("g").A("clip-path", clip);
        if (dots)
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 6; c++)
                    pattern.Add(Circle(34 + c * 26 + (r % 2) * 13, 96 + r * 24, 5).Fill(Palette.Tint(box, 0.55)).Op(0.8));
        else
            for (int i = -2; i < 8; i++)
                pattern.Add(Path(Kit.P($"M {20 + i * 28} 190 L {70 + i * 28} 80")).Line(Palette.Tint(box, 0.45), 9).Op(0.7));
        pattern.Add(Rect(110, 80, 60, 100, 0).Fill(Palette.Shade(box, 0.2)).Op(0.35));
        d.Add(pattern, Rect(28, 84, 134, 92, 14).Line(line, Palette.Outline));
        d.Add(Rect(82, 84, 26, 92, 0).Fill(Lit(d, ribbon, 0.3, 0.1)).Stroke(rline, 3));
        // the lid
        d.Add(Rect(18, 64, 154, 34, 12).Fill(Lit(d, Palette.Tint(box, 0.08), 0.35, 0.1)).Stroke(line),
            Rect(80, 64, 30, 34, 0).Fill(Lit(d, ribbon, 0.3, 0.1)).Stroke(rline, 3),
            Rect(28, 70, 80, 9, 4.5).Fill("#FFFFFF").Op(0.45));
        // the bow: two round loops and a knot, and ribbon tails
        var rf = Lit(d, ribbon, 0.35, 0.1);
        d.Add(Path("M 90 62 Q 62 20 40 38 Q 28 56 56 64 Q 74 68 90 62 Z").Fill(rf).Stroke(rline),
            Path("M 100 62 Q 128 20 150 38 Q 162 56 134 64 Q 116 68 100 62 Z").Fill(rf).Stroke(rline),
            Path("M 60 50 Q 70 42 84 56").Line(Palette.Shade(ribbon, 0.25), 3).Op(0.6),
            Path("M 130 50 Q 120 42 106 56").Line(Palette.Shade(ribbon, 0.25), 3).Op(0.6),
            Ellipse(95, 60, 15, 13).Fill(Round(d, ribbon)).Stroke(rline),
            Ellipse(91, 56, 5, 3.5).Fill("#FFFFFF").Op(0.7));
        return d;
    }

    /// <summary>The tree game's box: an open present with a decorated fir growing out of it.</summary>
    static SvgDoc TreeBox()
    {
        // The star's glow reaches above the old 240-high picture: the frame grows upwards by 34 and the
        // pivot stays on the same point of the box (0.55 of 280 is 154 = 120 + 34), so layouts keep their places.
        var d = new SvgDoc(200, 280) { PivotX = 0.5, PivotY = 0.55 };
        d.Add(Translate(0, 34, TreeBoxParts(d).Children.ToArray()));
        return d;
    }

    static El TreeBoxParts(SvgDoc doc)
    {
        var d = new El("g");
        string box = Palette.BerryRed, line = Palette.OutlineOf(box), gold = Palette.TinselGold;
        d.Add(Ellipse(100, 226, 80, 10).Fill(Palette.DeepNight).Op(0.22));
        // the lid leaning against the back
        d.Add(Rect(118, 120, 70, 30, 10).A("transform", "rotate(28 150 135)").Fill(Lit(doc, Palette.Tint(box, 0.1))).Stroke(line));
        d.Add(Fir(doc, 100, 160, 150, true, shadow: false));
        foreach (var (x, y, c) in new[] { (84.0, 80.0, Palette.Ice), (116, 96, Palette.TinselGold), (76, 120, Palette.Violet), (124, 130, Palette.Mint), (100, 108, Palette.PartyPink) })
            d.Add(Bauble(doc, x, y, 7.5, c));
        d.Add(GoldStar(doc, 100, 24, 20, false));
        // the box front
        d.Add(Rect(30, 140, 140, 84, 14).Fill(Lit(doc, box, 0.3, 0.12)).Stroke(line),
            Rect(30, 140, 140, 16, 8).Fill(Palette.Shade(box, 0.3)).Op(0.5),
            Rect(86, 140, 28, 84, 0).Fill(Lit(doc, gold, 0.3, 0.1)).Stroke(Palette.OutlineOf(gold), 3),
            Rect(30, 140, 140, 84, 14).Line(line, Palette.Outline));
        foreach (var (x, y) in new[] { (52.0, 176.0), (148, 196), (60, 208), (144, 164) })
            d.Add(Path(Icons.StarPath(x, y, 8, 0.5)).Fill(Palette.Tint(gold, 0.3)));
        return d;
    }

    static El AwardIcon(SvgDoc d, double cx, double cy, double k, string outline)
    {
        var f = IconFill(d, cx, cy, 64 * k);
        return G(
            G(Rect(cx - 20 * k, cy - 22 * k, 40 * k, 46 * k, 5 * k).Fill(f).Stroke(outline),
              Rect(cx - 14 * k, cy - 16 * k, 28 * k, 26 * k, 3 * k).Fill(Palette.Tint(Palette.NightSky, 0.2)),
              Path(Icons.T("M 0 -12 L 8 4 L -8 4 Z", cx, cy, k)).Fill(Palette.FirLight).Stroke(Palette.FirDark, 1.5)
            ).A("transform", Icons.Rot(-10, cx, cy)),
            Path(Icons.StarPath(cx + 17 * k, cy + 14 * k, 13 * k, 0.5)).Fill(Round(d, Palette.Tint(Palette.BerryRed, 0.1))).Stroke(outline, 3));
    }

    // ---- grown-ups, gallery, rewards -------------------------------------------------------------

    /// <summary>A calm, pale winter morning for the grown-ups' screens: little contrast, nothing moving.</summary>
    static SvgDoc ParentsBg()
    {
        var d = Full();
        d.Add(FullRect(VerticalSpan(d, Palette.Tint(Palette.Ice, 0.72), Palette.Tint(Palette.SnowShadow, 0.4), Palette.Snow)));
        d.Add(Circle(1120, 150, 200).Fill(Fade(d, "#FFFFFF", 0.7)));
        d.Add(Hill(d, new[] { 560.0, 520, 545, 510, 540, 520 }, Palette.Tint(Palette.SnowShadow, 0.3), Palette.SnowShadow).Op(0.8));
        foreach (var (x, y, h) in new[] { (140.0, 560.0, 170.0), (260, 545, 120), (1150, 540, 160), (1270, 555, 130), (-60, 552, 150), (1460, 545, 160) })
            d.Add(Fir(d, x, y, h, true, Palette.Tint(Palette.FirMid, 0.45), false).Op(0.55));
        d.Add(Hill(d, new[] { 660.0, 640, 620, 645, 630, 650 }, Palette.Snow, Palette.Tint(Palette.SnowShadow, 0.3)));
        d.Add(Snowfall(51, 40, 600, "#FFFFFF", wide: true).Op(0.7));
        return d;
    }

    /// <summary>The gallery wall: warm stripes, a string of fairy lights, a picture rail and a wooden floor.</summary>
    static SvgDoc AwardBg()
    {
        var d = Full();
        d.Add(FullRect(VerticalSpan(d, Palette.Tint(Palette.WarmRoom, 0.3), Palette.WarmRoom)));
        for (double x = -200; x < X1; x += 100)
            d.Add(Rect(x + 30, Y0 - 10, 40, 610 - Y0, 0).Fill(Palette.Tint(Palette.PartyPink, 0.7)).Op(0.35));
        d.Add(Cornice(d, Palette.Shade(Palette.WarmRoom, 0.2)));
        d.Add(Circle(700, 380, 520).Fill(Fade(d, "#FFFFFF", 0.4)));
        // the picture rail and a sagging string of lights
        string wood = Palette.Wood, wl = Palette.OutlineOf(wood);
        d.Add(Rect(X0 - 10, 120, X1 - X0 + 20, 18, 9).Fill(Lit(d, Palette.Tint(wood, 0.15))).Stroke(wl));
        var lights = new El("g").A("id", "fairy_lights");
        // two long swags across the old picture and a shorter one on to each edge of the wide frame
        lights.Add(Path(Kit.P($"M {X0 - 20} 60 Q {X0 / 2 - 15} 100 -10 60 Q 350 130 700 60 Q 1050 130 1410 60 Q {(1410 + X1 + 20) / 2} 100 {X1 + 20} 60")).Line(Palette.FirDark, 3));
        string[] cols = { Palette.BerryRed, Palette.TinselGold, Palette.Mint, Palette.Ice, Palette.Violet, Palette.PartyPink };
        var bulbs = new List<(double X, double Y, string C)>();
        for (int i = 0; i < 28; i++)
        {
            double t = (i + 0.5) / 28.0, x = -10 + t * 1420, local = (t * 2) % 1;
            bulbs.Add((x, 60 + 70 * 4 * local * (1 - local) * 0.5, cols[i % cols.Length]));
        }
        for (int i = 0; i < 4; i++)
        {
            // on the side swags (a quadratic from one nail to the next that sags 20 at its middle)
            double t = (i + 0.5) / 4.0, sag = 20 * 4 * t * (1 - t);
            bulbs.Add((X0 - 20 + t * (-10 - (X0 - 20)), 60 + sag, cols[(i + 2) % cols.Length]));
            bulbs.Add((1410 + t * (X1 + 20 - 1410), 60 + sag, cols[(i + 4) % cols.Length]));
        }
        foreach (var (x, y, c) in bulbs)
        {
            lights.Add(Circle(x, y + 14, 18).Fill(Fade(d, c, 0.45)),
                Rect(x - 4, y - 2, 8, 8, 2).Fill(Palette.FirDark),
                Ellipse(x, y + 14, 7, 10).Fill(Round(d, c, 0.5)).Stroke(Palette.OutlineOf(c), 2),
                Circle(x - 2, y + 10, 2).Fill("#FFFFFF").Op(0.85));
        }
        d.Add(lights);
        // the wainscot and floor
        d.Add(Rect(X0 - 10, 560, X1 - X0 + 20, 80, 0).Fill(Lit(d, Palette.Tint(wood, 0.35))).Stroke(wl));
        for (double x = -300; x < X1; x += 110)
            d.Add(Rect(x, 574, 84, 52, 10).Fill(Palette.Tint(wood, 0.5)).Stroke(Palette.Tint(wl, 0.3), 3));
        d.Add(Rect(X0 - 10, 552, X1 - X0 + 20, 16, 8).Fill(Lit(d, Palette.Tint(wood, 0.1))).Stroke(wl));
        d.Add(Rect(X0 - 10, 640, X1 - X0 + 20, Y1 - 630, 0).Fill(LinearUser(d, 0, 640, 0, 810, (0, Palette.Tint(wood, 0.15), 1), (1, Palette.Shade(wood, 0.1), 1))).Stroke(wl));
        for (int i = 1; i < 8; i++)
            d.Add(Path(Kit.P($"M {X0 - 10} {640 + i * 38} L {X1 + 10} {640 + i * 38}")).Line(Palette.Shade(wood, 0.25), 3).Op(0.6));
        // potted firs at the far sides, a smaller one further out for the widest screens
        d.Add(Fir(d, -70, 690, 230, false), Fir(d, 1470, 690, 230, false));
        d.Add(Fir(d, 90, 700, 300, false), Fir(d, 1310, 700, 300, false));
        return d;
    }

    /// <summary>
    /// A polaroid around a 200 x 200 picture, its pivot at the picture's centre; the shadow frame has the
    /// same size and pivot so both sit at one position.
    /// </summary>
    static SvgDoc Polaroid(bool shadow)
    {
        const double W = 244, H = 290, Px = 22, Py = 22, S = 200;
        var d = new SvgDoc(W, H) { PivotX = 0.5, PivotY = (Py + S / 2) / H };
        if (shadow)
        {
            // soft edge from stacked translucent cards (no blur: blur is kept for glows)
            for (int i = 0; i < 5; i++)
                d.Add(Rect(8 + 10 - i * 2.5, 8 + 14 - i * 2.5, W - 16 - 20 + i * 5, H - 16 - 20 + i * 5, 10 + i * 2).Fill(Palette.DeepNight).Op(0.09));
            return d;
        }
        string card = Palette.Snow, line = Palette.OutlineOf(Palette.SnowShadow);
        string frame = Kit.P($"M 20 12 L {W - 20} 12 Q {W - 8} 12 {W - 8} 24 L {W - 8} {H - 20} Q {W - 8} {H - 8} {W - 20} {H - 8} L 20 {H - 8} Q 8 {H - 8} 8 {H - 20} L 8 24 Q 8 12 20 12 Z ") +
                       Kit.P($"M {Px} {Py} L {Px + S} {Py} L {Px + S} {Py + S} L {Px} {Py + S} Z");
        d.Add(Path(frame).A("fill-rule", "evenodd").Fill(Lit(d, card, 0.6, 0.04)).Stroke(line));
        d.Add(Rect(Px, Py, S, S, 0).Line(Palette.Shade(Palette.SnowShadow, 0.1), 2));
        d.Add(Path(Kit.P($"M 16 {H - 20} L 16 22")).Line("#FFFFFF", 4).Op(0.8));
        // a strip of tape holding it to the wall
        d.Add(Rect(W / 2 - 36, 0, 72, 26, 4).A("transform", Icons.Rot(-4, W / 2, 13)).Fill(Palette.Mint).Op(0.65),
            Rect(W / 2 - 36, 0, 72, 26, 4).A("transform", Icons.Rot(-4, W / 2, 13)).Line(Palette.OutlineOf(Palette.Mint), 2).Op(0.5));
        return d;
    }

    /// <summary>
    /// The level-select room on a winter evening, in its own colours: blue wallpaper with little gold stars, a low
    /// arched window onto the snow, a shelf with jars and a lit candle, the cat's plump cushion on the other shelf,
    /// a green braided rug where the squirrels stand, bunting, and for wide screens a bookcase, a floor lamp and a
    /// little lit fir with presents. Lamp and candle light pool warm on the walls, so the room reads cosy, not flat.
    /// The title is written over the wall above the window, where the wall stays dark enough for its pink.
    /// </summary>
    static SvgDoc LevelSelectBg()
    {
        var d = Full();
        string wall = "#2B4577", wallLow = "#3A5A8E", wood = Palette.Wood, woodLine = Palette.OutlineOf(wood);
        d.Add(FullRect(VerticalSpan(d, Palette.Shade(wall, 0.15), wall, wallLow)));
        // wallpaper: soft stripes with a small gold star between each pair
        var paper = new El("g").A("id", "wallpaper");
        for (double x = -230; x < X1; x += 90)
        {
            paper.Add(Rect(x, Y0 - 10, 30, 510 - Y0, 15).Fill(Palette.Tint(wall, 0.12)).Op(0.55));
            for (double y = -60; y < 480; y += 120)
                paper.Add(Path(Icons.StarPath(x + 60, y + (((int)((x + 230) / 90)) % 2 == 0 ? 0 : 60), 7, 0.5)).Fill(Palette.TinselGold).Op(0.3));
        }
        d.Add(paper);
        d.Add(Cornice(d, Palette.Shade(wall, 0.3)));
        // warm light pools from the lamp, the candle and the room's middle
        d.Add(Ellipse(700, 380, 560, 300).Fill(Fade(d, Palette.LampGlow, 0.22)),
            Circle(330, 250, 190).Fill(Fade(d, Palette.LampGlow, 0.4)),
            Circle(60, 260, 260).Fill(Fade(d, Palette.LampGlow, 0.42)),
            Circle(1370, 380, 220).Fill(Fade(d, Palette.LampGlow, 0.3)));
        d.Add(ArchWindow(d, 700, 345, 400, 260, wood, false));
        d.Add(Wreath(d, 1545, 190, 38));
        // the skirting board and the floor
        d.Add(Rect(X0 - 10, 500, X1 - X0 + 20, 30, 10).Fill(Lit(d, Palette.Tint(wood, 0.25))).Stroke(woodLine));
        d.Add(Rect(X0 - 10, 528, X1 - X0 + 20, Y1 - 518, 0)
            .Fill(LinearUser(d, 0, 528, 0, 818, (0, Palette.Tint(wood, 0.15), 1), (0.5, wood, 1), (1, Palette.Shade(wood, 0.2), 1))).Stroke(woodLine));
        for (int i = 1; i < 11; i++)
            d.Add(Path(Kit.P($"M {X0 - 10} {528 + i * 38} L {X1 + 10} {528 + i * 38}")).Line(Palette.Shade(wood, 0.3), 3).Op(0.55));
        for (int i = 0; i < 10; i++)
            for (int j = -2; j < 11; j++)
            {
                double x = j * 180 + (i % 2) * 90 + 40;
                d.Add(Path(Kit.P($"M {x} {530 + i * 38} L {x} {564 + i * 38}")).Line(Palette.Shade(wood, 0.3), 3).Op(0.45));
            }
        d.Add(Ellipse(700, 560, 620, 60).Fill(Fade(d, Palette.LampGlow, 0.25)));
        d.Add(Bookcase(d, -196, 210));
        d.Add(FloorLamp(d, 60, 560));
        d.Add(BraidedRug(d, 660, 680, 430, 76));
        // the shelves: jars and a candle on the left, the cat's cushion on the right (the cat sleeps up there,
        // where a 4:3 window still shows it whole); both fit inside the 4:3 view (x 188 to 1212)
        d.Add(Shelf(d, 294, 300, 100), Shelf(d, 1124, 300, 86));
        d.Add(Jar(d, 240, 300, 46, 52, Palette.Ice, Palette.BerryRed, cookies: true),
            Jar(d, 294, 300, 38, 40, Palette.Mint, Palette.TinselGold, cookies: false),
            Candle(d, 352, 300));
        d.Add(Cushion(d, 1132, 290));
        // a little lit fir with presents at the right for the wide screens
        d.Add(Fir(d, 1440, 600, 240, false));
        foreach (var (x, y, c) in new[] { (1418.0, 470.0, Palette.BerryRed), (1462, 430, Palette.TinselGold), (1410, 530, Palette.Ice), (1476, 515, Palette.Violet), (1440, 398, Palette.PartyPink) })
            d.Add(Bauble(d, x, y, 10, c));
        d.Add(GoldStar(d, 1440, 360, 20, false));
        d.Add(Present(d, 1340, 606, 70, 56, Palette.Violet, Palette.Mint), Present(d, 1545, 612, 84, 62, Palette.BerryRed, Palette.TinselGold),
            Present(d, 1560, 550, 52, 44, Palette.Ice, Palette.PartyPink));
        // bunting high enough to leave the title clear
        d.Add(Bunting(d, 60, 34, W - 60, 26, 20));
        d.Add(Bunting(d, X0 - 40, 34, 60, 16, 5, id: "bunting_left"), Bunting(d, W - 60, 34, X1 + 40, 16, 5, id: "bunting_right"));
        return d;
    }

    /// <summary>A wall shelf on two brackets, its top at <paramref name="top"/>, <paramref name="half"/> wide either side.</summary>
    static El Shelf(SvgDoc d, double cx, double top, double half)
    {
        string wood = Palette.Wood, line = Palette.OutlineOf(wood);
        double b = half - 30;
        return G(
            Path(Kit.P($"M {cx - b} {top + 16} L {cx - b} {top + 44} Q {cx - b} {top + 50} {cx - b + 6} {top + 46} L {cx - b + 24} {top + 18} Z")).Fill(Lit(d, wood)).Stroke(line, 3),
            Path(Kit.P($"M {cx + b} {top + 16} L {cx + b} {top + 44} Q {cx + b} {top + 50} {cx + b - 6} {top + 46} L {cx + b - 24} {top + 18} Z")).Fill(Lit(d, wood)).Stroke(line, 3),
            Rect(cx - half, top, half * 2, 18, 7).Fill(Lit(d, Palette.Tint(wood, 0.2))).Stroke(line),
            Rect(cx - half + 8, top + 3, half * 2 - 16, 4, 2).Fill("#FFFFFF").Op(0.25));
    }

    /// <summary>A glass jar with a coloured lid standing on (cx, bottom): cookies or striped sweets inside.</summary>
    static El Jar(SvgDoc d, double cx, double bottom, double w, double h, string lid, string inside, bool cookies)
    {
        double x = cx - w / 2, y = bottom - h;
        var g = new El("g");
        g.Add(Rect(x, y + 8, w, h - 8, 12).Fill(Palette.Tint(Palette.Ice, 0.75)).Op(0.55));
        var clip = Clip(d, Rect(x + 3, y + 11, w - 6, h - 14, 10));
        var fill = new El("g").A("clip-path", clip);
        if (cookies)
            foreach (var (ox, oy) in new[] { (0.3, 0.78), (0.72, 0.8), (0.5, 0.55), (0.25, 0.4), (0.75, 0.45) })
                fill.Add(Circle(x + w * ox, y + h * oy, w * 0.2).Fill("#D9A066").Stroke("#9C6A3A", 2),
                    Circle(x + w * ox - 3, y + h * oy - 2, 2).Fill("#5A3A22"), Circle(x + w * ox + 3, y + h * oy + 3, 1.8).Fill("#5A3A22"));
        else
            for (int i = 0; i < 6; i++)
                fill.Add(Circle(x + w * (0.25 + 0.5 * (i % 2)), y + h - 8 - i * 6.5, 7).Fill(i % 3 == 0 ? inside : i % 3 == 1 ? Palette.Snow : Palette.PartyPink)
                    .Stroke(Palette.OutlineOf(i % 3 == 0 ? inside : Palette.PartyPink), 2));
        g.Add(fill);
        g.Add(Rect(x, y + 8, w, h - 8, 12).Line(Palette.Shade(Palette.SnowShadow, 0.35), 3));
        g.Add(Rect(x + 6, y + 14, 6, h - 26, 3).Fill("#FFFFFF").Op(0.6));
        g.Add(Rect(x - 3, y, w + 6, 12, 5).Fill(Lit(d, lid)).Stroke(Palette.OutlineOf(lid), 3));
        return g;
    }

    static El Candle(SvgDoc d, double cx, double bottom)
    {
        string wax = Palette.Tint(Palette.BerryRed, 0.15);
        return G(
            Circle(cx, bottom - 56, 34).Fill(Fade(d, Palette.LampGlow, 0.7)),
            Ellipse(cx, bottom - 4, 24, 7).Fill(Lit(d, Palette.TinselGold)).Stroke(Palette.OutlineOf(Palette.TinselGold), 3),
            Rect(cx - 10, bottom - 44, 20, 40, 5).Fill(Lit(d, wax)).Stroke(Palette.OutlineOf(wax), 3),
            Path(Kit.P($"M {cx - 10} {bottom - 38} Q {cx - 4} {bottom - 34} {cx - 2} {bottom - 40}")).Line("#FFFFFF", 3).Op(0.45),
            Path(Kit.P($"M {cx} {bottom - 46} L {cx} {bottom - 50}")).Line(Palette.Shade(Palette.Wood, 0.4), 2.5),
            Path(Kit.P($"M {cx} {bottom - 72} Q {cx + 9} {bottom - 58} {cx + 5} {bottom - 52} Q {cx} {bottom - 47} {cx - 5} {bottom - 52} Q {cx - 9} {bottom - 58} {cx} {bottom - 72} Z"))
                .Fill(Vertical(d, "#FFF3B8", Palette.TinselGold)).Stroke(Palette.Shade(Palette.TinselGold, 0.2), 2));
    }

    /// <summary>The cat's plump velvet cushion with gold piping and tassels; the cat sits in its middle.</summary>
    static El Cushion(SvgDoc d, double cx, double cy)
    {
        string red = Palette.BerryRed, line = Palette.OutlineOf(red), gold = Palette.TinselGold;
        var g = new El("g").A("id", "cushion");
        foreach (var s in new[] { -1.0, 1.0 })
            g.Add(Path(Kit.P($"M {cx + s * 70} {cy + 2} L {cx + s * 78} {cy + 22} L {cx + s * 68} {cy + 24} Z")).Fill(Lit(d, gold)).Stroke(Palette.OutlineOf(gold), 2.5));
        g.Add(Ellipse(cx, cy, 74, 22).Fill(Round(d, red, 0.35, 0.15)).Stroke(line));
        g.Add(Ellipse(cx, cy, 74, 22).Line(gold, 3).A("stroke-dasharray", "4 6").Op(0.8));
        g.Add(Ellipse(cx - 30, cy - 8, 34, 6).Fill("#FFFFFF").Op(0.25));
        return g;
    }

    /// <summary>A round braided rug of fir-green, cream and gold rings: the squirrels' stage.</summary>
    static El BraidedRug(SvgDoc d, double cx, double cy, double rx, double ry)
    {
        var g = new El("g").A("id", "rug");
        g.Add(Ellipse(cx, cy + 10, rx + 10, ry + 4).Fill(Palette.Shade(Palette.Wood, 0.45)).Op(0.35));
        g.Add(Ellipse(cx, cy, rx, ry).Fill(Lit(d, Palette.FirMid, 0.25, 0.1)).Stroke(Palette.OutlineOf(Palette.FirDark)));
        string[] rings = { "#F6E7C8", Palette.FirDark, Palette.TinselGold, Palette.FirLight, "#F6E7C8" };
        for (int i = 0; i < rings.Length; i++)
        {
            double k = 0.86 - i * 0.16;
            g.Add(Ellipse(cx, cy, rx * k, ry * k).Line(rings[i], 9).Op(0.85));
            g.Add(Ellipse(cx, cy, rx * k, ry * k).Line("#FFFFFF", 2).A("stroke-dasharray", "6 10").Op(0.3));
        }
        return g;
    }

    /// <summary>A round wreath of fir with berries and a red bow.</summary>
    static El Wreath(SvgDoc d, double cx, double cy, double r)
    {
        var g = new El("g").A("id", "wreath");
        g.Add(Circle(cx, cy, r).Line(Palette.OutlineOf(Palette.FirDark), 22), Circle(cx, cy, r).Line(Palette.FirMid, 15));
        for (int i = 0; i < 12; i++)
        {
            double a = i * Math.PI / 6;
            g.Add(Ellipse(cx + Math.Cos(a) * r, cy + Math.Sin(a) * r, 9, 6).A("transform", Icons.Rot(i * 30 + 60, cx + Math.Cos(a) * r, cy + Math.Sin(a) * r)).Fill(i % 2 == 0 ? Palette.FirLight : Palette.FirDark));
        }
        foreach (var a in new[] { 0.4, 1.5, 2.6, 3.7, 4.9 })
            g.Add(Circle(cx + Math.Cos(a) * r, cy + Math.Sin(a) * r, 5).Fill(Round(d, Palette.BerryRed)).Stroke(Palette.OutlineOf(Palette.BerryRed), 2));
        string red = Palette.BerryRed, line = Palette.OutlineOf(red);
        double by = cy + r;
        g.Add(Path(Kit.P($"M {cx} {by} L {cx - 14} {by + 30} L {cx - 4} {by + 26} Z M {cx} {by} L {cx + 14} {by + 30} L {cx + 4} {by + 26} Z")).Fill(Lit(d, red)).Stroke(line, 3),
            Path(Kit.P($"M {cx} {by} Q {cx - 26} {by - 18} {cx - 24} {by + 2} Q {cx - 20} {by + 12} {cx} {by} Z M {cx} {by} Q {cx + 26} {by - 18} {cx + 24} {by + 2} Q {cx + 20} {by + 12} {cx} {by} Z")).Fill(Lit(d, red)).Stroke(line, 3),
            Circle(cx, by, 6).Fill(Round(d, red)).Stroke(line, 3));
        return g;
    }

    /// <summary>A wooden bookcase of bright, round-topped books (seen only on wide screens).</summary>
    static El Bookcase(SvgDoc d, double x, double top)
    {
        string wood = Palette.Wood, line = Palette.OutlineOf(wood);
        const double w = 190, h = 352;
        var g = new El("g").A("id", "bookcase");
        g.Add(Rect(x, top, w, h, 10).Fill(Lit(d, Palette.Shade(wood, 0.1))).Stroke(line));
        g.Add(Rect(x + 12, top + 12, w - 24, h - 24, 6).Fill(Palette.Shade(wood, 0.45)));
        string[] cols = { Palette.BerryRed, Palette.Ice, Palette.TinselGold, Palette.Violet, Palette.Mint, Palette.PartyPink };
        var rnd = new Random(5);
        for (int shelf = 0; shelf < 3; shelf++)
        {
            double bottom = top + 12 + (shelf + 1) * (h - 24) / 3;
            double bx = x + 16;
            int n = 0;
            while (bx < x + w - 36)
            {
                double bw = 16 + rnd.Next(0, 3) * 4, bh = 60 + rnd.Next(0, 4) * 8;
                string c = cols[(shelf * 2 + n++) % cols.Length];
                g.Add(Rect(bx, bottom - bh - 8, bw, bh, 4).Fill(Lit(d, c)).Stroke(Palette.OutlineOf(c), 3),
                    Rect(bx + 4, bottom - bh + 6, bw - 8, 6, 2).Fill(Palette.Tint(c, 0.55)));
                bx += bw + 3;
            }
            g.Add(Rect(x + 8, bottom - 8, w - 16, 12, 4).Fill(Lit(d, Palette.Tint(wood, 0.2))).Stroke(line, 3));
        }
        return g;
    }

    /// <summary>A tall floor lamp with a warm, glowing shade, standing on (cx, floorY).</summary>
    static El FloorLamp(SvgDoc d, double cx, double floorY)
    {
        string brass = Palette.Mix(Palette.TinselGold, Palette.Wood, 0.35), line = Palette.OutlineOf(brass);
        string shade = Palette.Tint(Palette.LampGlow, 0.35);
        return G(
            Ellipse(cx, floorY, 46, 9).Fill(Palette.DeepNight).Op(0.3),
            Rect(cx - 5, floorY - 300, 10, 296, 4).Fill(Lit(d, brass)).Stroke(line, 3),
            Ellipse(cx, floorY - 6, 34, 10).Fill(Lit(d, brass)).Stroke(line, 3),
            Circle(cx, floorY - 330, 110).Fill(Fade(d, Palette.LampGlow, 0.55)),
            Path(Kit.P($"M {cx - 34} {floorY - 370} L {cx + 34} {floorY - 370} L {cx + 58} {floorY - 296} Q {cx} {floorY - 286} {cx - 58} {floorY - 296} Z"))
                .Fill(Vertical(d, shade, Palette.LampGlow)).Stroke(Palette.OutlineOf(Palette.TinselGold)),
            Path(Kit.P($"M {cx - 50} {floorY - 300} Q {cx} {floorY - 290} {cx + 50} {floorY - 300}")).Line("#FFFFFF", 4).Op(0.5));
    }

    /// <summary>A wrapped present standing on (cx, bottom).</summary>
    static El Present(SvgDoc d, double cx, double bottom, double w, double h, string box, string ribbon)
    {
        double x = cx - w / 2, y = bottom - h;
        string line = Palette.OutlineOf(box), rl = Palette.OutlineOf(ribbon);
        return G(
            Ellipse(cx, bottom, w * 0.6, 7).Fill(Palette.DeepNight).Op(0.25),
            Rect(x, y, w, h, 8).Fill(Lit(d, box, 0.3, 0.12)).Stroke(line),
            Rect(cx - 7, y, 14, h, 0).Fill(Lit(d, ribbon)).Stroke(rl, 2.5),
            Path(Kit.P($"M {cx} {y} Q {cx - 24} {y - 22} {cx - 20} {y - 4} Z M {cx} {y} Q {cx + 24} {y - 22} {cx + 20} {y - 4} Z")).Fill(Lit(d, ribbon)).Stroke(rl, 3));
    }

    /// <summary>The celebration backdrop in greys (the code tints it bright yellow): rays, bunting, confetti.</summary>
    static SvgDoc BadgeAwardBg()
    {
        var d = Full();
        d.Add(FullRect(G1));
        d.Add(Rays(700, 380, 24, G0, 1));
        d.Add(Circle(700, 380, 360).Fill(Fade(d, "#FFFFFF", 1, 0.35)));
        var confetti = new El("g").A("id", "confetti");
        El Piece(int i, double x, double y, Random rnd)
        {
            string c = i % 3 == 0 ? G3 : i % 3 == 1 ? G2 : G4;
            return (i % 4) switch
            {
                0 => Circle(x, y, 7).Fill(c),
                1 => Rect(x, y, 10, 18, 3).A("transform", Icons.Rot(rnd.Next(0, 180), x + 5, y + 9)).Fill(c),
                2 => Path(Icons.StarPath(x, y, 11, 0.5)).Fill(c),
                _ => Path(Icons.T("M -10 0 Q -5 -8 0 0 Q 5 8 10 0", x, y, 1)).Line(c, 4),
            };
        }
        var rnd = new Random(61);
        for (int i = 0; i < 70; i++)
        {
            double x = rnd.NextDouble() * W, y = rnd.NextDouble() * 620;
            if (Math.Abs(x - 700) < 260 && Math.Abs(y - 380) < 220) continue;
            confetti.Add(Piece(i, x, y, rnd));
        }
        int k = 0;
        foreach (var (x, y, rr) in MarginScatter(62, 70, 620)) confetti.Add(Piece(k++, x, y, rr));
        d.Add(confetti);
        d.Add(GreyHill(d, new[] { 690.0, 660, 680, 655, 685 }, G0, G3));
        // The strings climb away over the top edge towards the middle, so no end hangs in the air at any width
        // (the top 16 units are above what a 4:3 window shows, and wider windows show no more height).
        d.Add(Bunting(d, -10, 30, 620, -120, 125, 8, true, "bunting_left", 0, 0.72),
            Bunting(d, W + 10, 30, W - 620, -120, 125, 8, true, "bunting_right", 0, 0.72));
        d.Add(Bunting(d, X0 - 40, 30, -10, 20, 3, grey: true, id: "bunting_left_end"), Bunting(d, W + 10, 30, X1 + 40, 20, 3, grey: true, id: "bunting_right_end"));
        return d;
    }

    /// <summary>The sibling app's button: a card with its snowy picture and a plate for the caption.</summary>
    static SvgDoc Promo()
    {
        const double Wd = 300, Ht = 210;
        var d = PillDoc(Wd, Ht, out var x, out var y);
        d.Add(Button(d, x, y, Wd, Ht, 30, Purple, false));
        double px = x + 70, py = y + 16, pw = 160, ph = 118;
        var clip = Clip(d, Rect(px, py, pw, ph, 24));
        d.Add(G(
            Rect(px, py, pw, ph, 0).Fill(Vertical(d, Palette.NightSky, Palette.Mix(Palette.NightSky, Palette.Violet, 0.4))),
            Circle(px + 126, py + 30, 14).Fill("#FFF4D6"),
            Circle(px + 30, py + 24, 2.5).Fill("#FFFFFF"), Circle(px + 60, py + 14, 2).Fill("#FFFFFF"), Circle(px + 96, py + 36, 2).Fill("#FFFFFF"),
            Path(Kit.P($"M {px - 4} {py + 100} Q {px + 60} {py + 80} {px + pw + 4} {py + 96} L {px + pw + 4} {py + ph + 4} L {px - 4} {py + ph + 4} Z")).Fill(Palette.Snow),
            Snowman(d, px + 80, py + 108, 0.5),
            Fir(d, px + 28, py + 100, 56, true, shadow: false),
            Fir(d, px + 136, py + 102, 46, true, shadow: false)).A("clip-path", clip));
        d.Add(Rect(px, py, pw, ph, 24).Line(Palette.OutlineOf(Purple), Palette.Outline),
            Rect(px + 8, py + 6, pw - 16, 22, 11).Fill("#FFFFFF").Op(0.25));
        d.Add(Rect(x + 18, y + 146, Wd - 36, 50, 20).Fill(Vertical(d, Palette.Tint(Purple, 0.8), Palette.Tint(Purple, 0.6))).Stroke(Palette.OutlineOf(Purple), 3));
        return d;
    }
}
