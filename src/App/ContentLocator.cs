namespace App;

/// <summary>
/// Finds the content folder: a "content" folder beside the executable (a published copy) wins; otherwise the first
/// ancestor of the executable's folder that holds one, which during development is the repository's own content/
/// (so edits to content show on the next run without a build).
/// </summary>
public static class ContentLocator
{
    public static string? Find(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
