using System.Text;

namespace Game.Tests.Fuzz;

/// <summary>
/// Seeded mutations of a valid input: bit flips, cut, repeated and inserted spans, and tokens that readers of
/// XML, JSON and numbers tend to choke on. The same seed always gives the same inputs.
/// </summary>
public sealed class Mutator
{
    private static readonly string[] Tokens =
    {
        "<", ">", "&", "&amp;", "&#0;", "&#xD800;", "\"", "'", "<!DOCTYPE a [<!ENTITY x \"y\">]>", "<?xml version=\"1.0x\"?>",
        "<![CDATA[", "]]>", "<!--", "-->", "\0", "\uFEFF", "\uFFFF", "\uD800", "{", "}", "[", "]", ":", ",", "\t", "\n", "\r",
        "1e39", "-1e39", "NaN", "Infinity", "-0", "2147483648", "-2147483649", "99999999999999999999", "0x1F", "1.5", "true",
        "null", "{\"int\": 1}", "<object name=\"o\">", "</object>", "<event t=\"0\" call=\"OpenExternalLink\" arg=\"x\"/>",
        "down", "up", "move", "key", "back", "-1", "1e308", "../", "/etc/passwd", "file:///etc/passwd",
    };

    private readonly Random _random;
    public Mutator(int seed) => _random = new Random(seed);

    public byte[] Mutate(byte[] input)
    {
        var data = new List<byte>(input);
        int rounds = 1 + _random.Next(4);
        for (int r = 0; r < rounds; r++)
        {
            int at = data.Count == 0 ? 0 : _random.Next(data.Count);
            switch (_random.Next(9))
            {
                case 0 when data.Count > 0: data[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1 when data.Count > 0: data[at] = (byte)_random.Next(256); break;
                case 2 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + _random.Next(64))); break;
                case 3 when data.Count > 0:
                    {
                        int len = Math.Min(data.Count - at, 1 + _random.Next(256));
                        var span = data.GetRange(at, len);
                        int times = 1 + _random.Next(_random.Next(2) == 0 ? 3 : 200);
                        for (int t = 0; t < times && data.Count < 4_000_000; t++) data.InsertRange(at, span);
                        break;
                    }
                case 4: data.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[_random.Next(Tokens.Length)])); break;
                case 5: data.InsertRange(at, Encoding.Unicode.GetBytes(Tokens[_random.Next(Tokens.Length)])); break;
                case 6 when data.Count > 0: data.RemoveRange(at, data.Count - at); break; // cut short
                case 7:
                    {
                        var junk = new byte[1 + _random.Next(32)];
                        _random.NextBytes(junk);
                        data.InsertRange(at, junk);
                        break;
                    }
                default:
                    {
                        // A span from elsewhere in the input over this place.
                        if (data.Count < 2) break;
                        int from = _random.Next(data.Count), len = Math.Min(Math.Min(data.Count - from, data.Count - at), 1 + _random.Next(32));
                        var span = data.GetRange(from, len);
                        for (int i = 0; i < len; i++) data[at + i] = span[i];
                        break;
                    }
            }
        }
        return data.ToArray();
    }

    /// <summary>Text readers see the bytes as the game would read them: UTF-8 (bad sequences become U+FFFD).</summary>
    public static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes);
}
