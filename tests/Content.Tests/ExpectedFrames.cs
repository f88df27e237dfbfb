/*
 * Turns the expected-frames list into full frame names per section. Sections reads the file line
 * by line and passes each pattern to Expand, which other tests also call directly for their own
 * patterns.
 */
using System.Text.RegularExpressions;

namespace Content.Tests;

/// <summary>Reads expected-frames.txt: sections of frame names with {a..b} and {x,y} patterns.</summary>
public static class ExpectedFrames
{
    public static Dictionary<string, List<string>> Sections()
    {
        var sections = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        List<string>? current = null;
        foreach (var raw in File.ReadLines(Path.Combine(Repo.Root, "tests/Content.Tests/expected-frames.txt")))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // The new list is both stored and made current, so the lines that follow fill the
            // stored section.
            if (line.StartsWith('[')) { sections[line.Trim('[', ']')] = current = new(); continue; }
            if (current == null) throw new InvalidDataException($"'{line}' comes before any [section]");
            current.AddRange(Expand(line));
        }
        return sections;
    }

    /// <summary>Expands the first brace group and recurses: {1..3} counts (keeping zero padding), {a,b} lists.</summary>
    public static IEnumerable<string> Expand(string pattern)
    {
        var m = Regex.Match(pattern, @"\{([^{}]*)\}");
        if (!m.Success) { yield return pattern; yield break; }
        string head = pattern[..m.Index], tail = pattern[(m.Index + m.Length)..];
        IEnumerable<string> options;
        var range = Regex.Match(m.Groups[1].Value, @"^(\d+)\.\.(\d+)$");
        if (range.Success)
        {
            // The first bound sets the padding: {08..11} gives 08, 09, 10, 11, while {8..11}
            // starts at plain 8. An end more than one below the start makes Range throw.
            int from = int.Parse(range.Groups[1].Value), to = int.Parse(range.Groups[2].Value), width = range.Groups[1].Value.Length;
            options = Enumerable.Range(from, to - from + 1).Select(i => i.ToString().PadLeft(width, '0'));
        }
        else options = m.Groups[1].Value.Split(',');
        // Later groups vary fastest: a{1..2}{x,y} yields a1x, a1y, a2x, a2y.
        foreach (var option in options)
            foreach (var rest in Expand(head + option + tail))
                yield return rest;
    }
}
