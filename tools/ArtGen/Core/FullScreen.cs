namespace ArtGen.Core;

/// <summary>
/// The size of full-screen pictures. The camera fits 768 units of height and shows more at the sides on wider
/// windows (a squarer window than 4:3 keeps the 1024-unit width and shows more above and below): 16:9 sees about
/// 1365 × 768, 21:9 (2560 × 1080) about 1820 × 768, 5:4 about 1024 × 819. A full-screen frame is 1880 × 1000 so
/// that no edge shows up to a 2.4:1 window.
///
/// Scenes are drawn in a design space whose middle 1024 × 768 (x 188…1212, y 16…784, centre (700, 400)) is what
/// a 4:3 screen shows; the frame reaches from <see cref="X0"/>…<see cref="X1"/> and <see cref="Y0"/>…<see cref="Y1"/>
/// of that space. <see cref="Wrap"/> moves a design-space drawing into the frame and clips it there, so the frame's
/// centre stays the design centre and everything the layouts place by world position stays put.
/// </summary>
public static class FullScreen
{
    /// <summary>The frame, in world units at 1x.</summary>
    public const double W = 1880, H = 1000;

    /// <summary>The design space's old picture (the 4:3 middle plus some width), where scenes keep their coordinates.</summary>
    public const double DesignW = 1400, DesignH = 800;

    /// <summary>Where the design space sits in the frame.</summary>
    public const double Dx = (W - DesignW) / 2, Dy = (H - DesignH) / 2;

    /// <summary>The frame's edges in design-space coordinates.</summary>
    public const double X0 = -Dx, Y0 = -Dy, X1 = DesignW + Dx, Y1 = DesignH + Dy;

    /// <summary>
    /// Rewrites, in place, `opacity` on single painted shapes as `fill-opacity` (shapes with no stroke) or
    /// `stroke-opacity` (lines with no fill), which draws the same picture. Why: the renderer paints an element
    /// with `opacity` through an offscreen layer, and for stroked shapes that layer is the whole canvas; a
    /// full-screen frame at 2x is 7 million pixels, so each faint floorboard line cost milliseconds at start.
    /// Shapes with both fill and stroke, groups and filtered glows keep their `opacity` (there it means more).
    /// </summary>
    public static SvgDoc Lighten(SvgDoc doc)
    {
        foreach (var c in doc.Root.Children) Lighten(c, fillNone: false, stroked: false);
        return doc;
    }

    private static readonly HashSet<string> Shapes = new() { "path", "rect", "circle", "ellipse", "line", "polygon", "polyline" };

    private static void Lighten(El e, bool fillNone, bool stroked)
    {
        if (e.Get("fill") is { } f) fillNone = f == "none";
        if (e.Get("stroke") is { } s) stroked = s != "none";
        foreach (var c in e.Children) Lighten(c, fillNone, stroked);
        if (!Shapes.Contains(e.Tag) || e.Children.Count > 0 || e.Get("opacity") is not { } op
            || e.Get("filter") != null || e.Get("mask") != null) return;
        string? target = fillNone && stroked ? "stroke-opacity" : !stroked && !fillNone ? "fill-opacity" : null;
        if (target == null) return;
        double value = double.Parse(op, System.Globalization.CultureInfo.InvariantCulture);
        if (e.Get(target) is { } own) value *= double.Parse(own, System.Globalization.CultureInfo.InvariantCulture);
        e.Remove("opacity").A(target, value);
    }

    /// <summary>
    /// A full-screen frame holding a drawing made in design space, moved into place and clipped to the frame
    /// (renderers draw outside the view box when nothing stops them).
    /// </summary>
    public static SvgDoc Wrap(SvgDoc design, string idPrefix = "frame")
    {
        var d = new SvgDoc(W, H, idPrefix);
        d.Defs.Add(design.Defs.Children);
        var clipId = d.NewId("c");
        d.Defs.Add(new El("clipPath").A("id", clipId).Add(new El("rect").A("width", W).A("height", H)));
        d.Add(new El("g").A("clip-path", $"url(#{clipId})")
            .Add(new El("g").A("transform", $"translate({Num.F(Dx)} {Num.F(Dy)})").Add(design.Root.Children)));
        return d;
    }
}
