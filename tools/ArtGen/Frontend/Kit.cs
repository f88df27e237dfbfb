using ArtGen.Core;

namespace ArtGen.Frontend;

/// <summary>
/// The one panel and button style of the interface: chunky rounded shapes lit from the top-left, a darker
/// "side" under the face so a button looks like a soft key, a glossy highlight, the house outline in a
/// darker shade of the fill. Pressed versions sink onto their side, go a little darker and lose most of
/// the shadow, so up and down frames share one size and pivot and can be swapped in place.
/// </summary>
public static class Kit
{
    /// <summary>How far the face of a button stands above its side when up; pressed it sinks by <see cref="Press"/>.</summary>
    public const double Lift = 6, Press = 4, Margin = 4;

    // The interface colours, all mixed from the house palette.
    public static readonly string Blue = Palette.Mix(Palette.Ice, Palette.NightSky, 0.42);
    public static readonly string Green = Palette.FirLight;
    public static readonly string Red = Palette.BerryRed;
    public static readonly string Gold = Palette.TinselGold;
    public static readonly string Purple = Palette.Mix(Palette.Violet, Palette.NightSky, 0.25);
    public static readonly string Pink = Palette.PartyPink;

    // ---- element helpers -------------------------------------------------------------------------

    public static El Rect(double x, double y, double w, double h, double r) =>
        new El("rect").A("x", x).A("y", y).A("width", w).A("height", h).A("rx", r).A("ry", r);

    public static El Circle(double cx, double cy, double r) => new El("circle").A("cx", cx).A("cy", cy).A("r", r);

    public static El Ellipse(double cx, double cy, double rx, double ry) =>
        new El("ellipse").A("cx", cx).A("cy", cy).A("rx", rx).A("ry", ry);

    public static El Path(string d) => new El("path").A("d", d);

    public static El G(params El?[] children) => new El("g").Add(children);

    public static El Fill(this El e, string fill) => e.A("fill", fill);

    public static El Op(this El e, double opacity) => e.A("opacity", opacity);

    public static El Stroke(this El e, string color, double width = Palette.Outline) =>
        e.A("stroke", color).A("stroke-width", width).A("stroke-linejoin", "round").A("stroke-linecap", "round");

    public static El Line(this El e, string color, double width) => e.Fill("none").Stroke(color, width);

    public static string Url(string id) => $"url(#{id})";

    /// <summary>A path string builder with invariant numbers.</summary>
    public static string P(FormattableString s) => FormattableString.Invariant(s);

    /// <summary>A linear gradient in the frame's own units; stops are (offset, colour, opacity).</summary>
    public static string LinearUser(SvgDoc d, double x1, double y1, double x2, double y2, params (double o, string c, double a)[] stops)
    {
        var id = d.NewId("l");
        var g = new El("linearGradient").A("id", id).A("gradientUnits", "userSpaceOnUse")
            .A("x1", x1).A("y1", y1).A("x2", x2).A("y2", y2);
        foreach (var (o, c, a) in stops) g.Add(Stop(o, c, a));
        d.Defs.Add(g);
        return Url(id);
    }

    /// <summary>The house light: a gradient running from the top-left (lighter) to the bottom-right.</summary>
    public static string Lit(SvgDoc d, string color, double light = 0.35, double dark = 0.08)
    {
        var id = d.NewId("l");
        d.Defs.Add(new El("linearGradient").A("id", id).A("x1", 0.15).A("y1", 0).A("x2", 0.6).A("y2", 1)
            .Add(Stop(0, Palette.Tint(color, light), 1), Stop(0.55, color, 1), Stop(1, Palette.Shade(color, dark), 1)));
        return Url(id);
    }

    /// <summary>A radial version of the light for round things, bright spot up and left.</summary>
    public static string Round(SvgDoc d, string color, double light = 0.4, double dark = 0.12)
    {
        var id = d.NewId("r");
        d.Defs.Add(new El("radialGradient").A("id", id).A("cx", 0.38).A("cy", 0.32).A("r", 0.75)
            .A("fx", 0.32).A("fy", 0.25)
            .Add(Stop(0, Palette.Tint(color, light), 1), Stop(0.6, color, 1), Stop(1, Palette.Shade(color, dark), 1)));
        return Url(id);
    }

    /// <summary>A top-to-bottom gradient through the given colours, evenly spaced.</summary>
    public static string Vertical(SvgDoc d, params string[] colors)
    {
        var id = d.NewId("v");
        var g = new El("linearGradient").A("id", id).A("x1", 0).A("y1", 0).A("x2", 0).A("y2", 1);
        for (int i = 0; i < colors.Length; i++) g.Add(Stop(colors.Length == 1 ? 0 : (double)i / (colors.Length - 1), colors[i], 1));
        d.Defs.Add(g);
        return Url(id);
    }

    /// <summary>A radial fade from a colour to transparent (glows, light pools, soft shadows).</summary>
    public static string Fade(SvgDoc d, string color, double opacity, double innerStop = 0)
    {
        var id = d.NewId("f");
        d.Defs.Add(new El("radialGradient").A("id", id).A("cx", 0.5).A("cy", 0.5).A("r", 0.5)
            .Add(Stop(0, color, opacity), Stop(innerStop, color, opacity), Stop(1, color, 0)));
        return Url(id);
    }

    public static El Stop(double offset, string color, double opacity)
    {
        var s = new El("stop").A("offset", offset).A("stop-color", color);
        if (opacity < 1) s.A("stop-opacity", opacity);
        return s;
    }

    /// <summary>Registers a clip path holding the given shape and returns its url.</summary>
    public static string Clip(SvgDoc d, El shape)
    {
        var id = d.NewId("c");
        d.Defs.Add(new El("clipPath").A("id", id).Add(shape));
        return Url(id);
    }

    /// <summary>A soft glow: a blurred copy of a shape (the only use of blur in the house style).</summary>
    public static string Glow(SvgDoc d, double blur)
    {
        var id = d.NewId("g");
        d.Defs.Add(new El("filter").A("id", id).A("x", "-50%").A("y", "-50%").A("width", "200%").A("height", "200%")
            .Add(new El("feGaussianBlur").A("stdDeviation", blur)));
        return Url(id);
    }

    // ---- the button ------------------------------------------------------------------------------

    /// <summary>
    /// A chunky button of any rounded-rectangle shape (a disc when r = w/2 = h/2) whose face's top-left is
    /// (x, y) when up. Returns the layers back to front; the caller adds the icon on top, offset by
    /// <see cref="FaceOffset"/>.
    /// </summary>
    public static El Button(SvgDoc d, double x, double y, double w, double h, double r, string color, bool down)
    {
        string face = down ? Palette.Shade(color, 0.14) : color;
        string outline = Palette.OutlineOf(color);
        double fy = y + FaceOffset(down);
        var g = new El("g").A("id", down ? "button_down" : "button");
        // ground shadow: smaller and fainter when the button sits low
        g.Add(Rect(x + (down ? 5 : 2), y + Lift + (down ? 2 : 4), w - (down ? 10 : 4), h, r)
            .Fill(Palette.DeepNight).Op(down ? 0.14 : 0.24));
        // the side under the face
        g.Add(Rect(x, y + Lift, w, h, r).Fill(Palette.Shade(color, 0.32)).Stroke(outline));
        // the face: light gradient, a shade on the side away from the light, gloss
        var faceShape = Rect(x, fy, w, h, r);
        g.Add(Rect(x, fy, w, h, r).Fill(Lit(d, face)));
        var clip = Clip(d, faceShape);
        g.Add(G(Ellipse(x + w * 0.62, fy + h * 1.02, w * 0.62, h * 0.36).Fill(Palette.Shade(face, 0.18)).Op(0.45))
            .A("clip-path", clip));
        g.Add(Gloss(d, x, fy, w, h, r, down ? 0.35 : 0.55));
        g.Add(Rect(x, fy, w, h, r).Line(outline, Palette.Outline));
        return g;
    }

    public static double FaceOffset(bool down) => down ? Press : 0;

    /// <summary>The glossy band near the top of a face, plus a small sparkle top-left.</summary>
    public static El Gloss(SvgDoc d, double x, double y, double w, double h, double r, double strength)
    {
        double inset = Math.Min(w, h) * 0.1 + Math.Min(r, Math.Min(w, h) / 2) * 0.25;
        double gw = w - 2 * inset, gh = h * 0.34;
        var fill = LinearUser(d, 0, y + inset * 0.6, 0, y + inset * 0.6 + gh,
            (0, "#FFFFFF", strength), (1, "#FFFFFF", 0.04));
        var sparkleR = Math.Max(2.5, Math.Min(w, h) * 0.055);
        return G(Rect(x + inset, y + inset * 0.6, gw, gh, Math.Min(gh / 2, Math.Max(0, r - inset))).Fill(fill),
            Ellipse(x + inset + sparkleR * 1.6, y + inset * 0.6 + gh * 0.45, sparkleR, sparkleR * 0.8).Fill("#FFFFFF").Op(strength + 0.2));
    }

    /// <summary>A frame for a round button: disc of the given diameter, pivot at the disc's centre.</summary>
    public static SvgDoc DiscDoc(double dia, out double cx, out double cy)
    {
        double w = dia + 2 * Margin, h = dia + 2 * Margin + Lift + 2;
        cx = w / 2; cy = Margin + dia / 2;
        return new SvgDoc(w, h) { PivotX = 0.5, PivotY = cy / h };
    }

    /// <summary>A frame for a rounded-rectangle button with the pivot at the face's centre.</summary>
    public static SvgDoc PillDoc(double w, double h, out double x, out double y)
    {
        double fw = w + 2 * Margin, fh = h + 2 * Margin + Lift + 2;
        x = Margin; y = Margin;
        return new SvgDoc(fw, fh) { PivotX = 0.5, PivotY = (Margin + h / 2) / fh };
    }

    // ---- icons -----------------------------------------------------------------------------------

    /// <summary>The snowy-white fill used for every icon, lit from the top-left across the icon's box.</summary>
    public static string IconFill(SvgDoc d, double cx, double cy, double size) =>
        LinearUser(d, cx - size * 0.5, cy - size * 0.5, cx + size * 0.4, cy + size * 0.6,
            (0, "#FFFFFF", 1), (0.6, Palette.Snow, 1), (1, Palette.SnowShadow, 1));

    /// <summary>A stroked icon (arrows, ticks, crosses): a thick white line with the outline around it.</summary>
    public static El StrokeIcon(string path, double width, string fill, string outline) =>
        G(Path(path).Line(outline, width + 2 * Palette.Outline), Path(path).Line(fill, width));

    /// <summary>A filled icon shape with the house outline.</summary>
    public static El FillIcon(El shape, string fill, string outline) => shape.Fill(fill).Stroke(outline);
}
