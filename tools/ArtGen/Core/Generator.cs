/*
 * Brings the files collected in an ArtOutput to disk, or reports how the disk differs from them.
 * Write and Compare use the same byte-for-byte test, so right after a Write, Compare returns an
 * empty list unless something else touched the files.
 */
namespace ArtGen.Core;

public static class Generator
{
    /// <summary>Writes files that changed; returns how many were written.</summary>
    public static int Write(ArtOutput output, string contentDir)
    {
        int n = 0;
        foreach (var (rel, bytes) in output.Files)
        {
            var path = Path.Combine(contentDir, rel);
            // Identical files are left untouched, so a repeated run writes nothing and returns 0.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            n++;
        }
        return n;
    }

    /// <summary>Lists every generated file that is missing or differs on disk.</summary>
    public static List<string> Compare(ArtOutput output, string contentDir)
    {
        var drift = new List<string>();
        foreach (var (rel, bytes) in output.Files)
        {
            var path = Path.Combine(contentDir, rel);
            if (!File.Exists(path)) drift.Add($"missing: {rel}");
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) drift.Add($"differs: {rel}");
        }
        return drift;
    }
}
