using System.Globalization;
using System.Text;
using System.Xml;
using Kettlepod.Data;
using Kettlepod.Games.Common.VO;

namespace Kettlepod.User;

/// <summary>A profile file that the reader cannot take; the message says why, for the log and for a grown-up.</summary>
public sealed class KP_ProfileFormatException : Exception
{
    public KP_ProfileFormatException(string reason, Exception? inner = null) : base(reason, inner) { }
}

/// <summary>What a readable profile file holds. The root's profileId is not kept: the slot read is the slot.</summary>
internal sealed record KP_ProfileFileContent(string Name, string AvatarId, string CollectedStickers, List<GameDataVO> Games);

/// <summary>
/// The profile file's encoding and its reader. The file is XML text stored as UTF-16 code units, little-endian,
/// with no byte-order mark and no declaration. Attribute values are escaped on writing, so a name or a stored value
/// may hold any character; files written before escaping hold no entities and read the same.
/// </summary>
internal static class KP_ProfileXml
{
    /// <summary>UTF-16 little-endian without a byte-order mark; a lone surrogate becomes U+FFFD.</summary>
    public static readonly Encoding Encoding = new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: false);

    /// <summary>
    /// Appends a value for a single-quoted attribute. Besides the five markup characters, tabs, line breaks and other
    /// control characters are written as character references: a parser turns raw ones into spaces (or refuses
    /// them), so they would not read back as they were.
    /// </summary>
    public static void AppendAttribute(StringBuilder sb, string value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            switch (c)
            {
                case '&': sb.Append("&amp;"); break;
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                case '\'': sb.Append("&apos;"); break;
                case '"': sb.Append("&quot;"); break;
                default:
                    if (c < 0x20 || c == '\uFFFE' || c == '\uFFFF')
                        sb.Append("&#x").Append(((int)c).ToString("X", CultureInfo.InvariantCulture)).Append(';');
                    else if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                        sb.Append(c).Append(value[++i]);
                    else if (char.IsSurrogate(c))
                        sb.Append('\uFFFD'); // half a pair cannot be stored as UTF-16 text
                    else
                        sb.Append(c);
                    break;
            }
        }
    }

    public static byte[] Encode(string xml) => Encoding.GetBytes(xml);

    /// <summary>Reads a whole profile file.</summary>
    /// <exception cref="KP_ProfileFormatException">the file is not what the writer writes</exception>
    public static KP_ProfileFileContent Read(byte[] bytes, string sourceName)
    {
        if (bytes.Length == 0) throw new KP_ProfileFormatException("the file is empty");
        var doc = Parse(Decode(bytes), sourceName);

        var root = doc.SelectSingleNode("userprofile") as XmlElement
                   ?? throw new KP_ProfileFormatException("it has no userprofile element");
        string name = Required(root, "name", "the userprofile element");
        string avatarId = Required(root, "avatarId", "the userprofile element");
        string stickers = Required(root, "collectedStickers", "the userprofile element");
        if (stickers.Length > 0)
            foreach (var piece in stickers.Split(','))
                if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                    throw new KP_ProfileFormatException($"collectedStickers holds '{piece}', which is not a sticker number");

        var games = new List<GameDataVO>();
        int index = 0;
        foreach (XmlNode node in doc.SelectNodes("userprofile/games/game")!)
        {
            var game = (XmlElement)node;
            string where = $"game element {index + 1}";
            int id = Int(game, "id", where);
            string gameName = Required(game, "name", where);
            bool played = Bool(game, "hasBeenPlayed", where);
            int skill = Int(game, "skillLevel", where);
            int session = Int(game, "sessionSecsPlayed", where);
            int total = Int(game, "totalSecsPlayed", where);
            int plays = Int(game, "numberOfPlays", where);
            bool unlock = Bool(game, "unlockRequired", where);
            var content = new KeyValueObject();
            foreach (XmlNode data in game.SelectNodes("userContent/kvobject/data")!)
            {
                var e = (XmlElement)data;
                content.SetKeyValue(Required(e, "key", where + ", data element"), Required(e, "value", where + ", data element"));
            }
            games.Add(new GameDataVO(id, gameName, played, skill, session, total, plays, content) { unlockRequired = unlock });
            index++;
        }
        return new KP_ProfileFileContent(name, avatarId, stickers, games);
    }

    /// <summary>
    /// The file's text. The game writes UTF-16 little-endian without a byte-order mark; a parent's editor may save
    /// it again as UTF-8 or as UTF-16 with a mark or big-endian, which read the same. The encoding is told by the
    /// mark, or else by where the zero bytes of the leading "&lt;" fall.
    /// </summary>
    private static string Decode(byte[] bytes)
    {
        var b = bytes.AsSpan();
        if (b.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) return Utf8(b[3..]);
        if (b.StartsWith(new byte[] { 0xFF, 0xFE })) return Utf16(b[2..], bigEndian: false);
        if (b.StartsWith(new byte[] { 0xFE, 0xFF })) return Utf16(b[2..], bigEndian: true);
        if (b.Length >= 2 && b[0] == 0 && b[1] != 0) return Utf16(b, bigEndian: true);
        if (b.Length >= 2 && b[0] != 0 && b[1] != 0) return Utf8(b);
        return Utf16(b, bigEndian: false);
    }

    private static string Utf16(ReadOnlySpan<byte> b, bool bigEndian)
    {
        if (b.Length % 2 != 0)
            throw new KP_ProfileFormatException($"it has an odd number of bytes ({b.Length}), so it is not UTF-16 text");
        return bigEndian ? new UnicodeEncoding(true, false, false).GetString(b) : Encoding.GetString(b);
    }

    private static string Utf8(ReadOnlySpan<byte> b) => new UTF8Encoding(false, false).GetString(b);

    private static XmlDocument Parse(string text, string sourceName)
    {
        // No DTD and no resolver: a file cannot pull in anything. Character checks are off so that the references
        // written for control characters read back.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            CheckCharacters = false,
        };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings, sourceName);
            doc.Load(reader);
        }
        catch (XmlException ex)
        {
            throw new KP_ProfileFormatException($"it is not well-formed XML (line {ex.LineNumber}, position {ex.LinePosition}: {ex.Message})", ex);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // The reader refuses some declarations ("1.0x", an unknown encoding) with these rather than XmlException.
            throw new KP_ProfileFormatException($"it is not XML the game can read ({ex.Message})", ex);
        }
        return doc;
    }

    private static string Required(XmlElement e, string attribute, string where) =>
        e.GetAttributeNode(attribute)?.Value ?? throw new KP_ProfileFormatException($"{where} has no {attribute} attribute");

    private static int Int(XmlElement e, string attribute, string where)
    {
        var s = Required(e, attribute, where);
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new KP_ProfileFormatException($"{where} has {attribute}='{s}', which is not a whole number");
        return v;
    }

    private static bool Bool(XmlElement e, string attribute, string where)
    {
        var s = Required(e, attribute, where);
        if (!bool.TryParse(s, out var v))
            throw new KP_ProfileFormatException($"{where} has {attribute}='{s}', which is neither True nor False");
        return v;
    }
}
