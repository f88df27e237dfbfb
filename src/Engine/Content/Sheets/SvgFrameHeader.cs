using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Engine.Content.Sheets;

/// <summary>
/// What the root <c>&lt;svg&gt;</c> element of a frame file says about the frame: its size in world units (the view
/// box) and its pivot, 0..1 of the size from the top-left (<c>data-pivot="px py"</c>, the centre when absent).
/// </summary>
public sealed record SvgFrameHeader(string Name, Vector2 Size, Vector2 Pivot)
{
    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };

    /// <summary>
    /// Reads the header of one frame file; every problem is added to <paramref name="errors"/> as
    /// <c>file:line: what is wrong</c>. Returns null when the frame cannot be used.
    /// </summary>
    public static SvgFrameHeader? Read(string path, byte[] bytes, List<ContentError> errors)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        int before = errors.Count;
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(bytes, writable: false), ReaderSettings);
            var info = (IXmlLineInfo)reader;
            while (reader.Read() && reader.NodeType != XmlNodeType.Element) { }
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != "svg")
            {
                errors.Add(new ContentError(path, Math.Max(1, info.LineNumber), "the root element is not <svg>"));
                return null;
            }
            int line = info.LineNumber;
            var size = ReadSize(reader, path, line, errors);
            var pivot = ReadPivot(reader.GetAttribute("data-pivot"), path, line, errors);
            // Read on to the end, so a file that is not well-formed is reported here with its line.
            while (reader.Read()) { }
            return errors.Count == before && size is { } s ? new SvgFrameHeader(name, s, pivot) : null;
        }
        catch (XmlException ex)
        {
            errors.Add(new ContentError(path, ex.LineNumber, $"not well-formed XML: {ex.Message}"));
            return null;
        }
    }

    private static Vector2? ReadSize(XmlReader svg, string path, int line, List<ContentError> errors)
    {
        var viewBox = svg.GetAttribute("viewBox");
        if (viewBox != null)
        {
            var parts = Numbers(viewBox);
            if (parts is not { Length: 4 } || parts[2] <= 0 || parts[3] <= 0)
            {
                errors.Add(new ContentError(path, line, $"viewBox \"{viewBox}\" must be four numbers with a positive width and height"));
                return null;
            }
            return new Vector2(parts[2], parts[3]);
        }
        // Without a view box the width and height attributes (plain user units) are the size.
        if (TryLength(svg.GetAttribute("width"), out var w) && TryLength(svg.GetAttribute("height"), out var h) && w > 0 && h > 0)
            return new Vector2(w, h);
        errors.Add(new ContentError(path, line, "the <svg> element needs a viewBox (or a positive width and height)"));
        return null;
    }

    private static Vector2 ReadPivot(string? text, string path, int line, List<ContentError> errors)
    {
        var centre = new Vector2(0.5f, 0.5f);
        if (text == null) return centre;
        var parts = Numbers(text);
        if (parts is not { Length: 2 } || parts.Any(p => p < 0 || p > 1))
        {
            errors.Add(new ContentError(path, line, $"data-pivot \"{text}\" must be two fractions 0..1 (x y from the top-left)"));
            return centre;
        }
        return new Vector2(parts[0], parts[1]);
    }

    private static float[]? Numbers(string text)
    {
        var parts = text.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
                return null;
        return result;
    }

    private static bool TryLength(string? text, out float value)
    {
        value = 0;
        if (text == null) return false;
        text = text.Trim();
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}
