using System.Globalization;
using System.Xml.Linq;

namespace Content.Tests;

/// <summary>Finds the repository and reads the sprite frames the way the game sees them.</summary>
public static class Repo
{
    public static readonly string Root = FindRoot();
    public static readonly string Content = Path.Combine(Root, "content");
    public static readonly string Sprites = Path.Combine(Content, "Sprites");

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfir.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("cannot find Glimmerfir.sln above the test binaries");
    }

    /// <summary>Every frame file, as a path relative to content/Sprites with forward slashes.</summary>
    public static IEnumerable<string> SpriteFiles() =>
        Directory.Exists(Sprites)
            ? Directory.GetFiles(Sprites, "*.svg", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Sprites, f).Replace('\\', '/'))
                .OrderBy(f => f, StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    /// <summary>Frame name (file name without .svg; a frame in a sub-folder keeps it, e.g. gui/select_1) to file.</summary>
    public static Dictionary<string, List<string>> FramesByName()
    {
        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var rel in SpriteFiles())
        {
            var parts = rel.Split('/');
            var name = string.Join('/', parts.Skip(1))[..^4];
            if (!map.TryGetValue(name, out var list)) map[name] = list = new();
            list.Add(rel);
        }
        return map;
    }

    public static (double W, double H) Size(string relativeFile)
    {
        var root = XDocument.Load(Path.Combine(Sprites, relativeFile)).Root!;
        return (Num(root.Attribute("width")?.Value), Num(root.Attribute("height")?.Value));
    }

    public static double Num(string? s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
}
