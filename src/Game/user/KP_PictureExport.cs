using System.Globalization;
using System.Text;
using Engine.Core;
using Kettlepod.Base;

namespace Kettlepod.User;

/// <summary>What an export did: where the copies went, which files it wrote, and what it could not copy.</summary>
public sealed record PictureExportResult(string Folder, IReadOnlyList<string> Written, IReadOnlyList<string> Problems)
{
    public bool Succeeded => Problems.Count == 0;
}

/// <summary>
/// Copies children's saved pictures out of the game's data folder into the user's pictures folder, as PNG files
/// under "Glimmerfir/&lt;child's name&gt;/", for grown-ups to keep or print. The sharp copy at the screen's own size
/// is taken where one was saved, else the small one. Nothing already there is ever overwritten: a name in use gets
/// a number, "Tree - Quilla (2).png". Only the game's own picture files are read, and a child's name is made safe
/// as a folder name first, so a profile file cannot send copies anywhere else.
/// </summary>
public sealed class KP_PictureExport
{
    public const string APP_FOLDER = "Glimmerfir";

    private readonly GameEngine _engine;
    private readonly string _picturesFolder;

    /// <param name="picturesFolder">the user's pictures folder; by default <see cref="FindPicturesFolder"/></param>
    public KP_PictureExport(GameEngine engine, string? picturesFolder = null)
    {
        _engine = engine;
        _picturesFolder = picturesFolder ?? FindPicturesFolder(Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    public string PicturesFolder => _picturesFolder;

    /// <summary>
    /// The user's pictures folder on a desktop: XDG_PICTURES_DIR as the environment or "user-dirs.dirs" (in
    /// XDG_CONFIG_HOME, else ~/.config) gives it, with "$HOME" expanded; else ~/Pictures. A value that is not an
    /// absolute path is ignored.
    /// </summary>
    public static string FindPicturesFolder(Func<string, string?> environment, string home)
    {
        static string? Absolute(string? p) => !string.IsNullOrWhiteSpace(p) && Path.IsPathRooted(p) ? p : null;
        if (Absolute(environment("XDG_PICTURES_DIR")) is { } fromEnvironment) return fromEnvironment;
        string config = Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        string dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
                foreach (var raw in File.ReadLines(dirs))
                {
                    var line = raw.Trim();
                    if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                    var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                    value = value.Replace("${HOME}", home, StringComparison.Ordinal).Replace("$HOME", home, StringComparison.Ordinal);
                    if (Absolute(value) is { } fromFile) return fromFile;
                }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>Copies the pictures of the child in <paramref name="slot"/>; a free slot copies nothing.</summary>
    public PictureExportResult ExportChild(int slot)
    {
        var store = KP_UserProfileManager.Of(_engine);
        string name = store.GetProfileName(slot);
        var written = new List<string>();
        var problems = new List<string>();
        string folder = Path.Combine(_picturesFolder, APP_FOLDER, SafeFolderName(name, slot));
        var pictures = PicturesOf(store.GetProfileFolder(slot), slot);
        if (pictures.Count == 0)
        {
            Log($"slot {Num(slot)} has no pictures to copy");
            return new PictureExportResult(folder, written, problems);
        }
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add($"cannot make {folder}: {ex.Message}");
            Error(problems[^1]);
            return new PictureExportResult(folder, written, problems);
        }
        foreach (var (source, title) in pictures)
        {
            try
            {
                written.Add(CopyWithoutOverwriting(source, folder, title));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problems.Add($"cannot copy {source}: {ex.Message}");
                Error(problems[^1]);
            }
        }
        Log($"copied {Num(written.Count)} picture(s) of slot {Num(slot)} to {folder}");
        return new PictureExportResult(folder, written, problems);
    }

    /// <summary>Copies the pictures of every child who has a name; the result's folder is the game's folder.</summary>
    public PictureExportResult ExportAll()
    {
        var written = new List<string>();
        var problems = new List<string>();
        var store = KP_UserProfileManager.Of(_engine);
        for (int slot = 1; slot <= KP_Globals.NUM_PROFILES; slot++)
        {
            if (store.GetProfileName(slot).Length == 0 && PicturesOf(store.GetProfileFolder(slot), slot).Count == 0) continue;
            var one = ExportChild(slot);
            written.AddRange(one.Written);
            problems.AddRange(one.Problems);
        }
        return new PictureExportResult(Path.Combine(_picturesFolder, APP_FOLDER), written, problems);
    }

    /// <summary>
    /// The slot's saved pictures, one per game and squirrel, in game and squirrel order: the sharp copy where it
    /// exists, else the small one; with the title each is exported under.
    /// </summary>
    private static List<(string Source, string Title)> PicturesOf(string profileFolder, int slot)
    {
        var found = new List<(string, string)>();
        if (!Directory.Exists(profileFolder)) return found;
        for (int game = 0; game < KP_Globals.SCENE_GAMES.Count; game++)
            for (int squirrel = 0; squirrel < KP_Globals.CHARACTERS.Count; squirrel++)
            {
                string stem = Path.Combine(profileFolder, Num(slot) + "_Pic_" + Num(game) + "_" + Num(squirrel));
                string full = stem + KP_BaseScene.FULL_SIZE_SUFFIX + ".png", small = stem + ".png";
                string? source = File.Exists(full) ? full : File.Exists(small) ? small : null;
                if (source == null) continue;
                string what = game == KP_Globals.GAME_ID_GLIMMERFIR ? "Tree" : KP_Globals.SCENE_GAMES[game];
                found.Add((source, what + " - " + KP_Globals.CHARACTERS[squirrel]));
            }
        return found;
    }

    /// <summary>Writes the copy as "title.png", or "title (2).png" and so on when that name is taken; never replaces a file.</summary>
    private static string CopyWithoutOverwriting(string source, string folder, string title)
    {
        var bytes = File.ReadAllBytes(source);
        for (int n = 1; ; n++)
        {
            string target = Path.Combine(folder, n == 1 ? title + ".png" : $"{title} ({Num(n)}).png");
            try
            {
                using var file = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
                file.Write(bytes);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
        }
    }

    /// <summary>
    /// A child's name as one folder name: letters, digits, spaces, dashes and apostrophes kept, anything else
    /// (separators, dots, control characters) dropped; an empty result becomes "Player" and the slot number.
    /// </summary>
    public static string SafeFolderName(string name, int slot)
    {
        var sb = new StringBuilder();
        foreach (char c in name ?? "")
            if (char.IsLetterOrDigit(c) || c is ' ' or '-' or '\'' or '_') sb.Append(c);
        string safe = sb.ToString().Trim();
        if (safe.Length > 40) safe = safe[..40].Trim();
        return safe.Length == 0 ? "Player " + Num(slot) : safe;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Log(string message) => _engine.Log.Info("[Kettlepod.User.KP_PictureExport] " + message);
    private void Error(string message) => _engine.Log.Error("[Kettlepod.User.KP_PictureExport] " + message);
}
