using System.Globalization;
using ArtGen.Core;

namespace ArtGen.Characters;

/// <summary>
/// Drawing helpers for one frame: gradient fills lit from the top-left, outlined blobs with a shade
/// crescent on the side away from the light, and a colour "tone" so one figure can be drawn in room
/// light or in the dark without a second drawing.
/// </summary>
internal sealed class Ink
{
    public SvgDoc Doc { get; }
    /// <summary>Applied to every colour this ink paints with (lighting of the scene the figure stands in).</summary>
    public Func<string, string> Tone { get; init; } = c => c;
    private readonly Dictionary<string, string> _grads = new(StringComparer.Ordinal);

    public const string Ground = Palette.DeepNight;
    public const string EyeDark = "#2A1B33";

    public Ink(SvgDoc doc) => Doc = doc;

    public string C(string color) => Tone(color);

    /// <summary>A radial fill from a lighter tint (top-left) to the base colour.</summary>
    public string Grad(string color, double light = 0.42)
    {
        var key = $"r{color}/{light}";
        if (!_grads.TryGetValue(key, out var id))
        {
            id = Doc.NewId("g");
            var c = C(color);
            Doc.Defs.Add(new El("radialGradient").A("id", id)
                .A("cx", 0.36).A("cy", 0.3).A("r", 0.78).A("fx", 0.3).A("fy", 0.24)
                .Add(Stop(0, Palette.Tint(c, light)), Stop(0.72, c), Stop(1, Palette.Shade(c, 0.06))));
            _grads[key] = id;
        }
        return $"url(#{id})";
    }

    /// <summary>A vertical fill, lighter at the top.</summary>
    public string Lin(string top, string bottom)
    {
        var key = $"l{top}/{bottom}";
        if (!_grads.TryGetValue(key, out var id))
        {
            id = Doc.NewId("l");
            Doc.Defs.Add(new El("linearGradient").A("id", id).A("x1", 0).A("y1", 0).A("x2", 0.3).A("y2", 1)
                .Add(Stop(0, C(top)), Stop(1, C(bottom))));
            _grads[key] = id;
        }
        return $"url(#{id})";
    }

    /// <summary>A soft radial glow from a colour to transparent.</summary>
    public string Glow(string color, double opacity = 0.8)
    {
        var key = $"g{color}/{opacity}";
        if (!_grads.TryGetValue(key, out var id))
        {
            id = Doc.NewId("w");
            Doc.Defs.Add(new El("radialGradient").A("id", id)
                .Add(Stop(0, C(color)).A("stop-opacity", opacity), Stop(0.55, C(color)).A("stop-opacity", opacity * 0.45),
                     Stop(1, C(color)).A("stop-opacity", 0)));
            _grads[key] = id;
        }
        return $"url(#{id})";
    }

    private static El Stop(double at, string color) => new El("stop").A("offset", at).A("stop-color", color);

    public string Outline(string fill) => C(Palette.OutlineOf(fill));

    // ---- shapes -------------------------------------------------------------------------------

    public static El E(double cx, double cy, double rx, double ry) =>
        new El("ellipse").A("cx", cx).A("cy", cy).A("rx", rx).A("ry", ry);

    public static El Circ(double cx, double cy, double r) => new El("circle").A("cx", cx).A("cy", cy).A("r", r);

    public static El P(string d) => new El("path").A("d", d);

    public static El Rect(double x, double y, double w, double h, double r) =>
        new El("rect").A("x", x).A("y", y).A("width", w).A("height", h).A("rx", r).A("ry", r);

    public static El G(string? id = null, string? transform = null)
    {
        var g = new El("g");
        if (id != null) g.A("id", id);
        if (transform != null) g.A("transform", transform);
        return g;
    }

    /// <summary>Formats a path or transform with every number written the deterministic way.</summary>
    public static string D(FormattableString fs)
    {
        var args = fs.GetArguments().Select(a => a is double or float or int ? (object)Num.F(Convert.ToDouble(a, CultureInfo.InvariantCulture)) : a).ToArray();
        return string.Format(CultureInfo.InvariantCulture, fs.Format, args);
    }

    // ---- paint --------------------------------------------------------------------------------

    /// <summary>Gradient fill and the house outline in a darker shade of the fill.</summary>
    public El Solid(El shape, string color, double outline = Palette.Outline, double light = 0.42) =>
        shape.A("fill", Grad(color, light)).A("stroke", Outline(color)).A("stroke-width", outline)
             .A("stroke-linejoin", "round").A("stroke-linecap", "round");

    public El Flat(El shape, string color, double opacity = 1)
    {
        shape.A("fill", C(color));
        if (opacity < 1) shape.A("opacity", opacity);
        return shape;
    }

    public El Line(El shape, string color, double width, double opacity = 1)
    {
        shape.A("fill", "none").A("stroke", C(color)).A("stroke-width", width)
             .A("stroke-linecap", "round").A("stroke-linejoin", "round");
        if (opacity < 1) shape.A("opacity", opacity);
        return shape;
    }

    /// <summary>
    /// A lit blob: the shape filled with its shade colour, the lit gradient copy shifted towards the light
    /// on top (clipped to the shape) so a crescent of shade stays on the bottom-right, then the outline.
    /// </summary>
    public El Blob(Func<El> shape, string color, double dx = 5, double dy = 7, double outline = Palette.Outline,
        double shade = 0.16, double light = 0.42)
    {
        var clip = Doc.NewId("c");
        Doc.Defs.Add(new El("clipPath").A("id", clip).Add(shape()));
        var g = new El("g");
        g.Add(shape().A("fill", C(Palette.Shade(color, shade))));
        g.Add(new El("g").A("clip-path", $"url(#{clip})")
            .Add(shape().A("fill", Grad(color, light)).A("transform", D($"translate({-dx},{-dy})"))));
        if (outline > 0)
            g.Add(shape().A("fill", "none").A("stroke", Outline(color)).A("stroke-width", outline).A("stroke-linejoin", "round"));
        return g;
    }

    /// <summary>Children drawn only inside a shape (stripes on a scarf, a patch on fur).</summary>
    public El Clipped(El clipShape, params El[] children)
    {
        var clip = Doc.NewId("c");
        Doc.Defs.Add(new El("clipPath").A("id", clip).Add(clipShape));
        return new El("g").A("clip-path", $"url(#{clip})").Add(children);
    }

    /// <summary>A limb: a rounded stroke with an outline, from a joint to the paw.</summary>
    public El Limb(string d, string color, double width, bool sheen = true)
    {
        var g = new El("g").Add(
            Line(P(d), Palette.OutlineOf(color), width + 2 * Palette.Outline),
            Line(P(d), color, width));
        if (sheen)
            g.Add(Line(P(d), Palette.Tint(color, 0.35), width * 0.35, 0.55).A("transform", D($"translate({-width * 0.18},{-width * 0.18})")));
        return g;
    }

    /// <summary>The flat, soft ground shadow under anything that stands or sits.</summary>
    public El Shadow(double cx, double cy, double rx, double ry) => Flat(E(cx, cy, rx, ry), Ground, 0.22);

    /// <summary>Round eye with a big and a small highlight; <paramref name="open"/> 1 open, 0.5 half-lidded.</summary>
    public El Eye(double cx, double cy, double rx, double ry, double open, string lidColor, double lookX = 0, double lookY = 0)
    {
        var g = new El("g");
        var eye = E(cx, cy, rx, ry).A("fill", Grad(EyeDark, 0.3));
        if (open >= 1)
        {
            g.Add(eye);
        }
        else
        {
            // the lid comes down over the top of the eye: the eye clipped, then a lid in fur colour
            double lidY = cy - ry + 2 * ry * (1 - open);
            g.Add(Clipped(E(cx, cy, rx, ry), eye,
                Flat(Rect(cx - rx - 2, cy - ry - 4, 2 * rx + 4, lidY - (cy - ry - 4), 0), lidColor)));
            g.Add(Line(P(D($"M{cx - rx - 1},{lidY} Q{cx},{lidY + ry * 0.25} {cx + rx + 1},{lidY}")), Palette.Shade(lidColor, 0.55), Math.Max(2, rx * 0.28)));
        }
        double hx = cx + lookX * rx * 0.25, hy = cy + lookY * ry * 0.2;
        if (open >= 1)
            g.Add(Flat(Circ(hx - rx * 0.34, hy - ry * 0.36, rx * 0.4), "#FFFFFF"));
        else
        {
            double lidY = cy - ry + 2 * ry * (1 - open);
            g.Add(Flat(Circ(hx - rx * 0.3, (lidY + cy + ry) / 2 - ry * 0.12, rx * 0.3), "#FFFFFF"));
        }
        g.Add(Flat(Circ(hx + rx * 0.34, hy + ry * 0.4, rx * 0.17), "#FFFFFF", 0.9));
        return g;
    }

    /// <summary>Closed eye as an arc: <paramref name="happy"/> curves up (a smile of the eyes), otherwise down (a blink).</summary>
    public El ClosedEye(double cx, double cy, double rx, string color, bool happy, double width = 3.5)
    {
        var d = happy
            ? D($"M{cx - rx},{cy + rx * 0.3} Q{cx},{cy - rx * 0.9} {cx + rx},{cy + rx * 0.3}")
            : D($"M{cx - rx},{cy - rx * 0.1} Q{cx},{cy + rx * 0.75} {cx + rx},{cy - rx * 0.1}");
        return Line(P(d), color, width);
    }

    /// <summary>A soft pink cheek blush.</summary>
    public El Blush(double cx, double cy, double rx, double ry, double opacity = 0.5) =>
        Flat(E(cx, cy, rx, ry), "#F58FA8", opacity);
}
