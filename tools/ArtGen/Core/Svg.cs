using System.Globalization;
using System.Text;

namespace ArtGen.Core;

/// <summary>
/// A tiny SVG element tree with deterministic output: attributes keep insertion order and numbers are
/// written with invariant culture and at most two decimals, so regenerating art never produces noise diffs.
/// </summary>
public sealed class El
{
    public string Tag { get; }
    private readonly List<(string Key, string Value)> _attrs = new();
    private readonly List<El> _children = new();

    public El(string tag) => Tag = tag;

    public IReadOnlyList<El> Children => _children;

    public El A(string key, string value)
    {
        for (int i = 0; i < _attrs.Count; i++)
            if (_attrs[i].Key == key) { _attrs[i] = (key, value); return this; }
        _attrs.Add((key, value));
        return this;
    }

    public El A(string key, double value) => A(key, Num.F(value));

    /// <summary>The value of an attribute, or null when it is not set.</summary>
    public string? Get(string key)
    {
        foreach (var (k, v) in _attrs) if (k == key) return v;
        return null;
    }

    /// <summary>Removes an attribute if it is set.</summary>
    public El Remove(string key)
    {
        _attrs.RemoveAll(a => a.Key == key);
        return this;
    }

    public El Add(params El?[] children)
    {
        foreach (var c in children) if (c != null) _children.Add(c);
        return this;
    }

    public El Add(IEnumerable<El> children) { _children.AddRange(children); return this; }

    public void Write(StringBuilder sb, int depth)
    {
        sb.Append(' ', depth * 2).Append('<').Append(Tag);
        foreach (var (k, v) in _attrs)
            sb.Append(' ').Append(k).Append("=\"").Append(Escape(v)).Append('"');
        if (_children.Count == 0) { sb.Append("/>\n"); return; }
        sb.Append(">\n");
        foreach (var c in _children) c.Write(sb, depth + 1);
        sb.Append(' ', depth * 2).Append("</").Append(Tag).Append(">\n");
    }

    private static string Escape(string v) =>
        v.Replace("&", "&amp;").Replace("\"", "&quot;").Replace("<", "&lt;").Replace(">", "&gt;");
}

public static class Num
{
    public static string F(double v)
    {
        double r = Math.Round(v, 2);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// One sprite frame. The view box is the frame's size in world units at 1x; <see cref="PivotX"/>/<see cref="PivotY"/>
/// (0..1 from the top-left) are written as <c>data-pivot</c> when they differ from the centre.
/// </summary>
public sealed class SvgDoc
{
    public double Width { get; }
    public double Height { get; }
    public double? PivotX { get; init; }
    public double? PivotY { get; init; }
    public El Defs { get; } = new("defs");
    public El Root { get; } = new("g");
    private int _nextId;
    private readonly string _idPrefix;

    public SvgDoc(double width, double height, string idPrefix = "a")
    {
        Width = width; Height = height; _idPrefix = idPrefix;
    }

    /// <summary>A fresh id for a gradient or clip path, unique inside this file.</summary>
    public string NewId(string kind) => $"{_idPrefix}{kind}{_nextId++}";

    public SvgDoc Add(params El?[] els) { Root.Add(els); return this; }

    public string ToXml()
    {
        var svg = new El("svg")
            .A("xmlns", "http://www.w3.org/2000/svg")
            .A("width", Width).A("height", Height)
            .A("viewBox", $"0 0 {Num.F(Width)} {Num.F(Height)}");
        if (PivotX is { } px && PivotY is { } py && (Math.Abs(px - 0.5) > 1e-9 || Math.Abs(py - 0.5) > 1e-9))
            svg.A("data-pivot", $"{Num.F(px)} {Num.F(py)}");
        if (Defs.Children.Count > 0) svg.Add(Defs);
        foreach (var c in Root.Children) svg.Add(c);
        var sb = new StringBuilder();
        svg.Write(sb, 0);
        return sb.ToString();
    }
}
