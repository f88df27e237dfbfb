using System.Xml;
using System.Xml.XPath;

namespace Kettlepod.Data;

/// <summary>
/// The configuration document and XPath lookups over it. Parsing never touches the network or the file system:
/// DTDs are refused and there is no resolver, so a document cannot pull in outside entities.
/// </summary>
public sealed class KP_XML_Parser
{
    private XmlDocument? _xml;
    private readonly HashSet<string> _badPathsSaid = new(StringComparer.Ordinal);

    /// <summary>Where a lookup with a malformed XPath is said (once per path); the lookup then finds nothing.</summary>
    public Engine.Core.Log? Log { get; set; }

    /// <summary>Parses <paramref name="xmlString"/>; with none, the parser starts without a document.</summary>
    /// <exception cref="XmlException">the text is not well-formed (its line and position are in the message)</exception>
    public KP_XML_Parser(string? xmlString)
    {
        if (xmlString != null) _xml = Parse(xmlString, "config.xml");
    }

    /// <summary>The document, or null when none was loaded.</summary>
    public XmlDocument? xml => _xml;

    public bool HasDocument => _xml != null;

    /// <summary>Reads and parses a file. A missing or malformed file throws with the file name (and line) named.</summary>
    public static KP_XML_Parser FromFile(string path)
    {
        var parser = new KP_XML_Parser(null);
        var bytes = Engine.Platform.DataFile.ReadAllBytes(path, MaxFileBytes);
        parser._xml = Parse(new System.Text.UTF8Encoding(false, false).GetString(bytes).TrimStart('\uFEFF'), path);
        return parser;
    }

    /// <summary>The largest configuration document read; the shipped one is a few kilobytes.</summary>
    public const long MaxFileBytes = 4L << 20;

    public static XmlDocument Parse(string text, string sourceName)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            MaxCharactersInDocument = MaxFileBytes,
        };
        var doc = new XmlDocument { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings, sourceName);
        try
        {
            doc.Load(reader);
        }
        catch (XmlException ex)
        {
            // Some refusals (a DTD) carry no position of their own; the reader still knows where it stopped.
            int line = ex.LineNumber > 0 ? ex.LineNumber : Math.Max(1, ((IXmlLineInfo)reader).LineNumber);
            throw new XmlException($"{sourceName}:{line}: {ex.Message}", ex, line, ex.LinePosition);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // The reader refuses some declarations ("1.0x") with these instead: the same kind of fault to callers.
            int line = Math.Max(1, ((IXmlLineInfo)reader).LineNumber);
            throw new XmlException($"{sourceName}:{line}: {ex.Message}", ex, line, 0);
        }
        return doc;
    }

    /// <summary>All nodes the XPath expression selects from the document root, in document order.</summary>
    public List<XmlNode> GetNodeList(string nodePath)
    {
        var result = new List<XmlNode>();
        if (_xml == null) return result;
        XmlNodeList? nodes;
        try { nodes = _xml.SelectNodes(nodePath); }
        catch (XPathException ex)
        {
            if (_badPathsSaid.Add(nodePath)) Log?.Error($"[Kettlepod.Data.KP_XML_Parser] the lookup \"{nodePath}\" is not a valid XPath ({ex.Message}); it finds nothing");
            return result;
        }
        if (nodes == null) return result;
        foreach (XmlNode n in nodes) result.Add(n);
        return result;
    }

    public XmlNode? GetNode(string nodePath)
    {
        var list = GetNodeList(nodePath);
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>
    /// The first node selected by <paramref name="nodePath"/> whose attribute equals the value exactly (a missing
    /// attribute counts as ""). The value is compared in code, not spliced into the expression, so any text is safe.
    /// </summary>
    public XmlNode? GetNode(string nodePath, string attributeName, string attributeValue)
    {
        foreach (var n in GetNodeList(nodePath))
            if ((n.Attributes?[attributeName]?.Value ?? "") == attributeValue) return n;
        return null;
    }

    /// <summary>The value of a named attribute, or null when the node has none.</summary>
    public string? GetNodeAttribute(XmlNode node, string attributeName) => node.Attributes?[attributeName]?.Value;

    /// <summary>The text content of the node (all descendant text joined); the attribute name is not used.</summary>
    public string GetNodeValue(XmlNode node, string? attributeName = null) => node.InnerText;
}
