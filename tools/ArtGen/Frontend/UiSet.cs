using ArtGen.Core;
using static ArtGen.Frontend.Kit;

namespace ArtGen.Frontend;

/// <summary>
/// The "ui" sheet: overlay buttons and their icons, popups, the parental gate, the profile screens'
/// keys and cards, the loader and the generic buttons. Icons are separate frames wherever the layout
/// shows them as a child sprite over a button picture.
/// </summary>
public sealed class UiSet : IArtSet
{
    const string Sheet = "ui";

    public void Build(ArtOutput o)
    {
        // Overlay: an 80-unit disc and icon children centred on it (all pivots at the disc centre).
        Both(o, "small_button_bg", down => Disc(72, Blue, down, null));
        Icon(o, "small_button_sound", 64, 0.8, Icons.SoundOn);
        Icon(o, "small_button_soundoff", 64, 0.8, Icons.SoundOff);
        Icon(o, "small_button_back", 64, 0.8, Icons.Back);
        Icon(o, "small_button_pause", 64, 0.8, Icons.Pause);
        Icon(o, "small_button_parents", 64, 0.8, Icons.Parents);
        Icon(o, "small_button_menu", 64, 0.8, HouseIcon);

        // Pause popup icons (children of the wide buttons).
        Icon(o, "main_ui_btn_music_on", 72, 0.92, Icons.Note);
        Icon(o, "main_ui_btn_music_off", 72, 0.92, Icons.NoteOff);
        Icon(o, "popup_icon_parents", 72, 0.92, Icons.Parents);
        Icon(o, "popup_icon_help", 72, 0.92, Icons.Help);
        Icon(o, "popup_icon_menu", 72, 0.92, HouseIcon);
        Icon(o, "popup_icon_play", 72, 0.92, Icons.Play);
        Icon(o, "btn_play_icon", 104, 1.45, Icons.Play);

        o.Sprite(Sheet, "popup_panel", PopupPanel());
        Both(o, "popup_btn_close", down => Disc(84, Red, down, Icons.WhiteCross, 0.95));
        Both(o, "popup_btn_ok", down => Disc(100, Green, down, Icons.Tick, 1.15));
        Both(o, "popup_btn_cancel", down => Disc(100, Red, down, Icons.WhiteCross, 1.15));
        Both(o, "popup_btn_wide", down => Pill(340, 92, Blue, down));

        Both(o, "gate_btn_number", down => Disc(84, Purple, down, null));
        o.Sprite(Sheet, "gate_question_box", QuestionBox());

        o.Sprite(Sheet, "profile_picture_border", PictureBorder());
        o.Sprite(Sheet, "loader_snowflake", Loader());
        Both(o, "btn_tick", down => Disc(120, Green, down, Icons.Tick, 1.45));
        o.Sprite(Sheet, "keyboard_key", KeyboardKey());
        o.Sprite(Sheet, "profile_name_box", NameBox());
        Both(o, "profile_slot_bg", SlotCard);
        Both(o, "profile_btn_delete", down => Disc(84, Red, down, Icons.Bin, 0.95));

        Both(o, "btn_wide", down => Pill(300, 90, Purple, down));
        Both(o, "btn_arrow_prev", down => Disc(96, Blue, down, Icons.ArrowLeft, 1.2));
        Both(o, "btn_arrow_next", down => Disc(96, Blue, down, Icons.ArrowRight, 1.2));
        Both(o, "btn_home", down => Disc(96, Blue, down, HouseIcon, 1.2));
        Both(o, "btn_replay", down => Disc(96, Green, down, Icons.Replay, 1.2));
        // The tree game's undo: the overlay's blue, big enough for a small finger (96 units, a 100-unit touch area).
        Both(o, "btn_undo", down => Disc(96, Blue, down, Icons.Undo, 1.2));
        Both(o, "btn_play", down => Disc(170, Green, down, null));
        o.Sprite(Sheet, "webview_bottom_bar", BottomBar());
    }

    static El HouseIcon(SvgDoc d, double cx, double cy, double k, string outline) =>
        Icons.House(d, cx, cy, k, outline, Palette.Tint(Blue, 0.15));

    static void Both(ArtOutput o, string name, Func<bool, SvgDoc> make)
    {
        o.Sprite(Sheet, name, make(false));
        o.Sprite(Sheet, name + "_down", make(true));
    }

    /// <summary>An icon on its own, centred in a square frame; outlined in the overlay's dark blue.</summary>
    static void Icon(ArtOutput o, string name, double size, double k, Icons.Icon icon)
    {
        var d = new SvgDoc(size, size);
        d.Add(icon(d, size / 2, size / 2, k, Palette.OutlineOf(Blue)));
        o.Sprite(Sheet, name, d);
    }

    public static SvgDoc Disc(double dia, string color, bool down, Icons.Icon? icon, double k = 1)
    {
        var d = DiscDoc(dia, out var cx, out var cy);
        d.Add(Button(d, cx - dia / 2, cy - dia / 2, dia, dia, dia / 2, color, down));
        if (icon != null)
            d.Add(icon(d, cx, cy + FaceOffset(down), k, Palette.OutlineOf(color)));
        return d;
    }

    public static SvgDoc Pill(double w, double h, string color, bool down)
    {
        var d = PillDoc(w, h, out var x, out var y);
        d.Add(Button(d, x, y, w, h, h / 2, color, down));
        return d;
    }

    /// <summary>A rounded board with a blue rim and a drift of snow along its top edge.</summary>
    static SvgDoc PopupPanel()
    {
        const double W = 640, H = 460, R = 46, Rim = 18;
        var d = new SvgDoc(W + 16, H + 36);
        double x = 8, y = 24;
        string rimOutline = Palette.OutlineOf(Blue);
        d.Add(Rect(x + 4, y + 12, W - 8, H, R).Fill(Palette.DeepNight).Op(0.25));
        d.Add(G(Rect(x, y, W, H, R).Fill(Lit(d, Blue, 0.3, 0.12)).Stroke(rimOutline)).A("id", "rim"));
        // the board: snow white, shaded towards the bottom-right, with a soft inner shadow under the rim
        var inner = Rect(x + Rim, y + Rim, W - 2 * Rim, H - 2 * Rim, R - Rim * 0.6);
        var clip = Clip(d, Rect(x + Rim, y + Rim, W - 2 * Rim, H - 2 * Rim, R - Rim * 0.6));
        d.Add(G(
            inner.Fill(Lit(d, Palette.Snow, 0.6, 0.0)),
            G(Ellipse(x + W * 0.7, y + H * 1.02, W * 0.6, H * 0.28).Fill(Palette.SnowShadow).Op(0.45),
              Rect(x + Rim - 20, y + Rim - 30, W, 36, 18).Fill(Palette.SnowShadow).Op(0.5)).A("clip-path", clip),
            Rect(x + Rim, y + Rim, W - 2 * Rim, H - 2 * Rim, R - Rim * 0.6).Line(Palette.Tint(rimOutline, 0.25), Palette.DetailOutline)
        ).A("id", "board"));
        d.Add(G(Gloss(d, x, y, W, Rim * 2.2, R, 0.45)).A("clip-path", Clip(d, Rect(x, y, W, Rim, R))));
        // a drift of snow sitting on the top rim, lumpy like fresh snow
        const string drift = "M 0 10 Q 0 -4 16 -4 Q 30 -16 52 -8 Q 70 -18 92 -8 Q 110 -14 124 -4 Q 140 -2 140 10 " +
                             "Q 140 18 124 18 Q 104 24 84 18 Q 64 26 44 18 Q 28 24 14 20 Q 0 22 0 10 Z";
        string snowLine = Palette.Shade(Palette.SnowShadow, 0.3);
        d.Add(G(
            Path(Icons.T(drift, x + 34, y + 10, 1.5)).Fill(Lit(d, "#FFFFFF", 0, 0.05)).Stroke(snowLine),
            Path(Icons.T(drift, x + W - 300, y + 10, 1.8)).Fill(Lit(d, "#FFFFFF", 0, 0.05)).Stroke(snowLine),
            Ellipse(x + 84, y + 10, 26, 5).Fill("#FFFFFF").Op(0.9),
            Ellipse(x + W - 200, y + 8, 30, 5).Fill("#FFFFFF").Op(0.9)
        ).A("id", "snow"));
        return d;
    }

    /// <summary>The sunken box behind each part of the gate's sum; text sits on it in dark blue.</summary>
    static SvgDoc QuestionBox()
    {
        var d = new SvgDoc(84, 84);
        var clip = Clip(d, Rect(4, 4, 76, 76, 20));
        d.Add(Rect(4, 4, 76, 76, 20).Fill(Vertical(d, Palette.SnowShadow, Palette.Snow, "#FFFFFF")),
            G(Rect(-4, -6, 92, 18, 9).Fill(Palette.Shade(Palette.SnowShadow, 0.15)).Op(0.55)).A("clip-path", clip),
            Rect(4, 4, 76, 76, 20).Line(Palette.OutlineOf(Palette.SnowShadow), Palette.Outline));
        return d;
    }

    /// <summary>A golden frame around a 120 x 140 avatar (or the 119 x 140 photo), hollow in the middle.</summary>
    static SvgDoc PictureBorder()
    {
        const double W = 152, H = 172, T = 14;
        var d = new SvgDoc(W, H);
        string ring(double inset, double r, double t) =>
            Icons.T($"M {inset} {inset + r} Q {inset} {inset} {inset + r} {inset} L {W - inset - r} {inset} Q {W - inset} {inset} {W - inset} {inset + r} " +
                    $"L {W - inset} {H - inset - r} Q {W - inset} {H - inset} {W - inset - r} {H - inset} L {inset + r} {H - inset} Q {inset} {H - inset} {inset} {H - inset - r} Z " +
                    $"M {inset + t} {inset + t + r * 0.6} Q {inset + t} {inset + t} {inset + t + r * 0.6} {inset + t} L {W - inset - t - r * 0.6} {inset + t} Q {W - inset - t} {inset + t} {W - inset - t} {inset + t + r * 0.6} " +
                    $"L {W - inset - t} {H - inset - t - r * 0.6} Q {W - inset - t} {H - inset - t} {W - inset - t - r * 0.6} {H - inset - t} L {inset + t + r * 0.6} {H - inset - t} Q {inset + t} {H - inset - t} {inset + t} {H - inset - t - r * 0.6} Z",
                0, 0, 1);
        string outline = Palette.OutlineOf(Gold);
        d.Add(Path(ring(4, 26, T)).A("fill-rule", "evenodd").Fill(Lit(d, Gold, 0.45, 0.1)).Stroke(outline));
        // a brighter bevel on the lit top and left edges
        d.Add(Path(Icons.T($"M 12 {H - 40} L 12 34 Q 12 12 34 12 L {W - 40} 12", 0, 0, 1)).Line("#FFFFFF", 3).Op(0.55));
        // little tinsel dots round the frame
        foreach (var (px, py) in new[] { (W / 2, 11.0), (W / 2, H - 11), (11.0, H / 2), (W - 11, H / 2) })
            d.Add(Circle(px, py, 4).Fill(Palette.Tint(Palette.BerryRed, 0.1)).Stroke(Palette.OutlineOf(Palette.BerryRed), 2),
                Circle(px - 1.2, py - 1.4, 1.2).Fill("#FFFFFF"));
        return d;
    }

    /// <summary>A chunky ice snowflake; it turns round its centre while something loads.</summary>
    static SvgDoc Loader()
    {
        var d = new SvgDoc(88, 88);
        string path = Icons.SnowflakePath(44, 44, 36);
        string outline = Palette.OutlineOf(Palette.Ice);
        d.Add(Circle(44, 44, 30).Fill(Fade(d, Palette.Ice, 0.35)),
            Path(path).Line(outline, 10 + 2 * Palette.Outline),
            Path(path).Line(LinearUser(d, 10, 8, 78, 80, (0, "#FFFFFF", 1), (0.5, Palette.Tint(Palette.Ice, 0.55), 1), (1, Palette.Ice, 1)), 10),
            Circle(44, 44, 9).Fill(Round(d, Palette.Tint(Palette.Ice, 0.5))).Stroke(outline),
            Circle(41, 41, 3).Fill("#FFFFFF"));
        return d;
    }

    /// <summary>A white rounded key, drawn in greys because the code tints it with the key's colour.</summary>
    static SvgDoc KeyboardKey()
    {
        var d = new SvgDoc(42, 44);
        d.Add(Rect(3, 7, 36, 35, 10).Fill("#6E6E6E"),
            Rect(3, 3, 36, 35, 10).Fill(Vertical(d, "#FFFFFF", "#F2F2F2", "#D2D2D2")),
            Rect(8, 6, 26, 9, 4.5).Fill("#FFFFFF").Op(0.85),
            Circle(10.5, 10.5, 1.8).Fill("#FFFFFF"),
            Rect(3, 3, 36, 39, 10).Line("#7A7A7A", 3),
            Path("M 5 37 L 37 37").Line("#9A9A9A", 1.5));
        return d;
    }

    /// <summary>The box the name appears in while it is typed (nine capital letters).</summary>
    static SvgDoc NameBox()
    {
        var d = new SvgDoc(448, 100);
        string rim = Palette.OutlineOf(Blue);
        d.Add(Rect(6, 12, 436, 84, 30).Fill(Palette.DeepNight).Op(0.2),
            Rect(4, 4, 440, 88, 32).Fill(Lit(d, Blue, 0.3)).Stroke(rim),
            Rect(14, 14, 420, 68, 24).Fill(Vertical(d, Palette.SnowShadow, Palette.Snow, "#FFFFFF")),
            Rect(14, 14, 420, 14, 7).Fill(Palette.Shade(Palette.SnowShadow, 0.1)).Op(0.4),
            Rect(14, 14, 420, 68, 24).Line(Palette.Tint(rim, 0.25), Palette.DetailOutline));
        return d;
    }

    /// <summary>A player's slot: a pale card with room for the avatar and the name below it.</summary>
    static SvgDoc SlotCard(bool down)
    {
        const double W = 232, H = 290;
        var d = PillDoc(W, H, out var x, out var y);
        string card = Palette.Tint(Blue, 0.62);
        d.Add(Button(d, x, y, W, H, 34, card, down));
        double fy = y + FaceOffset(down);
        // the avatar's snowy window and the name's plate, both sunk into the card
        d.Add(Rect(x + 46, fy + 24, 140, 160, 24).Fill(Vertical(d, Palette.SnowShadow, Palette.Snow)).Op(0.9),
            Rect(x + 46, fy + 24, 140, 160, 24).Line(Palette.OutlineOf(card), Palette.DetailOutline).Op(0.6),
            Rect(x + 18, fy + 204, W - 36, 62, 22).Fill(Vertical(d, Palette.SnowShadow, "#FFFFFF")).Op(0.9),
            Rect(x + 18, fy + 204, W - 36, 62, 22).Line(Palette.OutlineOf(card), Palette.DetailOutline).Op(0.6));
        return d;
    }

    /// <summary>The strip under a full-screen web page: deep night, not black, with a faint top edge; as wide as the widest screen.</summary>
    static SvgDoc BottomBar()
    {
        var d = new SvgDoc(FullScreen.W, 64);
        d.Add(new El("rect").A("width", FullScreen.W).A("height", 64).Fill(Vertical(d, Palette.Tint(Palette.DeepNight, 0.08), Palette.DeepNight)),
            new El("rect").A("width", FullScreen.W).A("height", 3).Fill(Palette.Tint(Palette.NightSky, 0.2)));
        return d;
    }
}
