using System.Text;
using ArtGen.Core;

namespace ArtGen.TreeGame;

/// <summary>
/// Path data built in absolute coordinates with an offset applied to every point, so that the same shape can be
/// drawn again shifted (the shade crescent is "the shape minus itself moved towards the light").
/// </summary>
public sealed class P
{
    private readonly StringBuilder _sb = new();
    private readonly double _dx, _dy;

    public P(double dx = 0, double dy = 0) { _dx = dx; _dy = dy; }

    private P Cmd(string c, params double[] xy)
    {
        _sb.Append(c);
        for (int i = 0; i < xy.Length; i++)
        {
            if (i > 0) _sb.Append(i % 2 == 1 ? ',' : ' ');
            _sb.Append(Num.F(xy[i] + (i % 2 == 0 ? _dx : _dy)));
        }
        return this;
    }

    public P M(double x, double y) => Cmd("M", x, y);
    public P L(double x, double y) => Cmd("L", x, y);
    public P Q(double x1, double y1, double x, double y) => Cmd("Q", x1, y1, x, y);
    public P C(double x1, double y1, double x2, double y2, double x, double y) => Cmd("C", x1, y1, x2, y2, x, y);

    public P A(double rx, double ry, double rot, bool large, bool sweep, double x, double y)
    {
        _sb.Append($"A{Num.F(rx)},{Num.F(ry)} {Num.F(rot)} {(large ? 1 : 0)},{(sweep ? 1 : 0)} ");
        _sb.Append(Num.F(x + _dx)).Append(',').Append(Num.F(y + _dy));
        return this;
    }

    public P Z() { _sb.Append('Z'); return this; }

    /// <summary>A closed smooth curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public P Smooth(IReadOnlyList<(double X, double Y)> pts, double tension = 1)
    {
        int n = pts.Count;
        M(pts[0].X, pts[0].Y);
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n]; var p1 = pts[i]; var p2 = pts[(i + 1) % n]; var p3 = pts[(i + 2) % n];
            double k = tension / 6;
            C(p1.X + (p2.X - p0.X) * k, p1.Y + (p2.Y - p0.Y) * k, p2.X - (p3.X - p1.X) * k, p2.Y - (p3.Y - p1.Y) * k, p2.X, p2.Y);
        }
        return Z();
    }

    public override string ToString() => _sb.ToString();
}

/// <summary>A shape is a function that writes its outline into a path builder (which may be offset).</summary>
public delegate P Shape(P p);

public static class Sh
{
    public static Shape Circle(double cx, double cy, double r) => p =>
        p.M(cx - r, cy).A(r, r, 0, true, false, cx + r, cy).A(r, r, 0, true, false, cx - r, cy).Z();

    public static Shape Ellipse(double cx, double cy, double rx, double ry) => p =>
        p.M(cx - rx, cy).A(rx, ry, 0, true, false, cx + rx, cy).A(rx, ry, 0, true, false, cx - rx, cy).Z();

    public static Shape RoundRect(double x, double y, double w, double h, double r) => p =>
    {
        r = Math.Min(r, Math.Min(w, h) / 2);
        return p.M(x + r, y).L(x + w - r, y).A(r, r, 0, false, true, x + w, y + r).L(x + w, y + h - r)
            .A(r, r, 0, false, true, x + w - r, y + h).L(x + r, y + h).A(r, r, 0, false, true, x, y + h - r)
            .L(x, y + r).A(r, r, 0, false, true, x + r, y).Z();
    };

    public static Shape Smooth(IReadOnlyList<(double X, double Y)> pts, double tension = 1) => p => p.Smooth(pts, tension);

    /// <summary>Two or more shapes as one path (non-zero fill keeps overlaps solid).</summary>
    public static Shape Union(params Shape[] shapes) => p => { foreach (var s in shapes) s(p); return p; };

    /// <summary>A rounded star: points at radius ro, valleys at ri, corners softened by smoothing.</summary>
    public static Shape Star(double cx, double cy, int points, double ro, double ri, double rotDeg = -90, double tension = 0.55)
    {
        var pts = new List<(double, double)>();
        for (int i = 0; i < points * 2; i++)
        {
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            double r = i % 2 == 0 ? ro : ri;
            pts.Add((cx + r * Math.Cos(a), cy + r * Math.Sin(a)));
        }
        return Smooth(pts, tension);
    }

    public static string D(Shape s, double dx = 0, double dy = 0) => s(new P(dx, dy)).ToString();
}

/// <summary>Elements, gradients, clips and the house "shaded body" look, all written into one <see cref="SvgDoc"/>.</summary>
public static class Dr
{
    public const string ShadowCol = Palette.DeepNight;

    public static El Path(string d, string fill) => new El("path").A("d", d).A("fill", fill);
    public static El Path(Shape s, string fill) => Path(Sh.D(s), fill);

    public static El Circle(double cx, double cy, double r, string fill) =>
        new El("circle").A("cx", cx).A("cy", cy).A("r", r).A("fill", fill);

    public static El Ellipse(double cx, double cy, double rx, double ry, string fill) =>
        new El("ellipse").A("cx", cx).A("cy", cy).A("rx", rx).A("ry", ry).A("fill", fill);

    public static El Rect(double x, double y, double w, double h, string fill, double rx = 0)
    {
        var e = new El("rect").A("x", x).A("y", y).A("width", w).A("height", h).A("fill", fill);
        if (rx > 0) e.A("rx", rx);
        return e;
    }

    public static El G(params El?[] children) => new El("g").Add(children);
    public static El G(string id, params El?[] children) => new El("g").A("id", id).Add(children);

    public static El Stroke(this El e, string colour, double width = Palette.Outline)
    {
        e.A("stroke", colour).A("stroke-width", width).A("stroke-linejoin", "round").A("stroke-linecap", "round");
        return e;
    }

    public static El Op(this El e, double opacity) => e.A("opacity", opacity);
    public static El T(this El e, string transform) => e.A("transform", transform);

    /// <summary>An outline-only copy of a shape in the darker shade of its fill.</summary>
    public static El Outline(Shape s, string baseCol, double width = Palette.Outline) =>
        Path(s, "none").Stroke(Palette.OutlineOf(baseCol), width);

    public static El Line(string d, string colour, double width) => Path(d, "none").Stroke(colour, width);

    /// <summary>Linear gradient in the shape's bounding box; defaults run from the top-left to the bottom-right.</summary>
    public static string Lin(SvgDoc doc, string from, string to, double x1 = 0.2, double y1 = 0, double x2 = 0.8, double y2 = 1) =>
        LinStops(doc, x1, y1, x2, y2, (0, from, 1), (1, to, 1));

    public static string LinStops(SvgDoc doc, double x1, double y1, double x2, double y2, params (double Off, string Col, double Op)[] stops)
    {
        var id = doc.NewId("lg");
        var g = new El("linearGradient").A("id", id).A("x1", x1).A("y1", y1).A("x2", x2).A("y2", y2);
        foreach (var s in stops) g.Add(Stop(s.Off, s.Col, s.Op));
        doc.Defs.Add(g);
        return $"url(#{id})";
    }

    /// <summary>Linear gradient in user space (for backgrounds and glows that span several shapes).</summary>
    public static string LinUser(SvgDoc doc, double x1, double y1, double x2, double y2, params (double Off, string Col, double Op)[] stops)
    {
        var id = doc.NewId("lu");
        var g = new El("linearGradient").A("id", id).A("gradientUnits", "userSpaceOnUse")
            .A("x1", x1).A("y1", y1).A("x2", x2).A("y2", y2);
        foreach (var s in stops) g.Add(Stop(s.Off, s.Col, s.Op));
        doc.Defs.Add(g);
        return $"url(#{id})";
    }

    public static string Rad(SvgDoc doc, double cx, double cy, double r, params (double Off, string Col, double Op)[] stops)
    {
        var id = doc.NewId("rg");
        var g = new El("radialGradient").A("id", id).A("cx", cx).A("cy", cy).A("r", r);
        foreach (var s in stops) g.Add(Stop(s.Off, s.Col, s.Op));
        doc.Defs.Add(g);
        return $"url(#{id})";
    }

    public static string RadUser(SvgDoc doc, double cx, double cy, double r, params (double Off, string Col, double Op)[] stops)
    {
        var id = doc.NewId("ru");
        var g = new El("radialGradient").A("id", id).A("gradientUnits", "userSpaceOnUse").A("cx", cx).A("cy", cy).A("r", r);
        foreach (var s in stops) g.Add(Stop(s.Off, s.Col, s.Op));
        doc.Defs.Add(g);
        return $"url(#{id})";
    }

    /// <summary>The house light: a lighter tint top-left fading into the base colour.</summary>
    public static string Lit(SvgDoc doc, string baseCol, double tint = 0.45) =>
        Rad(doc, 0.32, 0.28, 0.8, (0, Palette.Tint(baseCol, tint), 1), (0.55, Palette.Tint(baseCol, tint * 0.25), 1), (1, baseCol, 1));

    private static El Stop(double off, string col, double op)
    {
        var s = new El("stop").A("offset", off).A("stop-color", col);
        if (op < 1) s.A("stop-opacity", op);
        return s;
    }

    public static string Clip(SvgDoc doc, params El[] shapes)
    {
        var id = doc.NewId("cp");
        doc.Defs.Add(new El("clipPath").A("id", id).Add(shapes));
        return $"url(#{id})";
    }

    public static string Clip(SvgDoc doc, Shape s) => Clip(doc, Path(s, "#FFFFFF"));

    public static El Clipped(SvgDoc doc, Shape s, params El?[] content) =>
        new El("g").A("clip-path", Clip(doc, s)).Add(content);

    /// <summary>A soft blur, used only for glows.</summary>
    public static string Blur(SvgDoc doc, double sd)
    {
        var id = doc.NewId("bl");
        doc.Defs.Add(new El("filter").A("id", id).A("x", "-60%").A("y", "-60%").A("width", "220%").A("height", "220%")
            .Add(new El("feGaussianBlur").A("stdDeviation", sd)));
        return $"url(#{id})";
    }

    /// <summary>
    /// The house body: lit gradient, optional clipped pattern, a darker crescent on the side away from the light
    /// (the shape minus itself moved up-left), an optional highlight, and the outline.
    /// </summary>
    public static El Body(SvgDoc doc, Shape s, string baseCol, double shadeDx = 6, double shadeDy = 8,
        IEnumerable<El>? pattern = null, double tint = 0.45, string? outline = null, double shadeAmount = 0.35,
        double width = Palette.Outline)
    {
        var g = new El("g");
        g.Add(Path(s, Lit(doc, baseCol, tint)));
        if (pattern != null) g.Add(Clipped(doc, s, pattern.ToArray()));
        string crescent = "M-2000,-2000H4000V4000H-2000Z" + Sh.D(s, -shadeDx, -shadeDy);
        g.Add(Clipped(doc, s, Path(crescent, Palette.Shade(baseCol, 0.4)).A("fill-rule", "evenodd").Op(shadeAmount)));
        g.Add(Path(s, "none").Stroke(outline ?? Palette.OutlineOf(baseCol), width));
        return g;
    }

    /// <summary>A highlight placed by the caller: a soft white oval and a small dot, top-left of a shiny thing.</summary>
    public static El Shine(double x, double y, double rx, double ry, double rotDeg = -35, double opacity = 0.8) =>
        G(Ellipse(x, y, rx, ry, "#FFFFFF").Op(opacity).T($"rotate({Num.F(rotDeg)} {Num.F(x)} {Num.F(y)})"),
          Circle(x + rx * 0.9, y + ry * 1.6, Math.Max(1.5, ry * 0.35), "#FFFFFF").Op(opacity * 0.9));

    public static El GroundShadow(double cx, double cy, double rx, double ry, double opacity = 0.22) =>
        Ellipse(cx, cy, rx, ry, ShadowCol).Op(opacity);

    /// <summary>A glow blob: blurred, semi-transparent.</summary>
    public static El Glow(SvgDoc doc, double cx, double cy, double rx, double ry, string col, double opacity, double blur)
    {
        return Ellipse(cx, cy, rx, ry, col).Op(opacity).A("filter", Blur(doc, blur));
    }

    /// <summary>Points of a regular polygon, for hand-built shapes.</summary>
    public static List<(double X, double Y)> Ring(double cx, double cy, int n, Func<int, double> radius, double startDeg = -90)
    {
        var pts = new List<(double, double)>();
        for (int i = 0; i < n; i++)
        {
            double a = (startDeg + i * 360.0 / n) * Math.PI / 180;
            double r = radius(i);
            pts.Add((cx + r * Math.Cos(a), cy + r * Math.Sin(a)));
        }
        return pts;
    }

    public static string Polyline(IEnumerable<(double X, double Y)> pts)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (var (x, y) in pts)
        {
            sb.Append(first ? 'M' : 'L').Append(Num.F(x)).Append(',').Append(Num.F(y));
            first = false;
        }
        return sb.ToString();
    }
}
