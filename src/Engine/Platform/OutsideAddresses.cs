namespace Engine.Platform;

/// <summary>
/// Which addresses may leave the game for the desktop's opener: web pages, mail, and local files inside the folders
/// the game names (its packed pages), or exactly a folder it names (to show it in the file manager). Everything
/// else — scripts, other schemes, files elsewhere, text that is not an address at all — is refused with a reason.
/// </summary>
public sealed class OutsideAddresses
{
    /// <summary>Longer addresses are refused: no page of ours needs more, and some openers truncate them.</summary>
    public const int MaxLength = 2048;

    private readonly List<string> _fileFolders = new();
    private readonly List<string> _openableFolders = new();

    /// <summary>Files below this folder may be opened.</summary>
    public void AllowFilesIn(string folder) => _fileFolders.Add(Normalise(folder));

    /// <summary>This folder itself (not what is in it) may be opened.</summary>
    public void AllowFolder(string folder) => _openableFolders.Add(Normalise(folder));

    /// <summary>Null when <paramref name="url"/> may be opened; otherwise why not.</summary>
    public string? Refusal(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "the address is empty";
        if (url.Length > MaxLength) return $"the address is longer than {MaxLength} characters";
        foreach (char c in url)
            if (!IsAddressCharacter(c))
                return c <= ' ' || c >= 127
                    ? $"the address holds a character that no address holds (U+{(int)c:X4})"
                    : $"the address holds \"{c}\", which no address holds";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "it is not a complete address";
        switch (uri.Scheme)
        {
            case "http":
            case "https":
                return uri.Host.Length == 0 ? "the web address names no host" : null;
            case "mailto":
                return null;
            case "file":
                return FileRefusal(uri);
            default:
                return $"\"{uri.Scheme}:\" addresses are not opened (only http, https, mailto and file)";
        }
    }

    private string? FileRefusal(Uri uri)
    {
        if (!uri.IsFile || uri.IsUnc || (uri.Host.Length > 0 && uri.Host != "localhost")) return "the file is not on this computer";
        string path;
        try { path = Normalise(uri.LocalPath); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return "the file path is not valid"; }
        foreach (var folder in _openableFolders)
            if (path == folder) return null;
        foreach (var folder in _fileFolders)
            if (path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return "the file lies outside the game's own pages";
    }

    /// <summary>An address cut short for a log line.</summary>
    public static string Shorten(string url) => url.Length <= 200 ? url : url[..200] + "…";

    /// <summary>A full path with "." and ".." resolved and no separator at the end.</summary>
    private static string Normalise(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    /// <summary>The characters of an address (letters, digits, the reserved and unreserved marks, "%"); no spaces,
    /// quotes, angle brackets, backslashes, back-ticks, pipes, braces or anything outside ASCII.</summary>
    private static bool IsAddressCharacter(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
        || "-._~:/?#[]@!$&'()*+,;=%".IndexOf(c) >= 0;
}
