using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform;
using Kettlepod.Data;
using Kettlepod.Games.Common.VO;

namespace Kettlepod.User;

/// <summary>
/// The profile store: reads a slot's profile from "userprofile" + N + ".xml" in the data folder, writes it back,
/// empties it, and holds the profile in use. One per engine (<see cref="Of"/>), made on first use.
/// <para>
/// Writes never leave a half-written file: the new content goes to a temporary file in the same folder, is flushed
/// to disk, and then replaces the old file, which is kept as "userprofile" + N + ".xml.bak". A file that cannot be
/// read makes the slot load as free (or from its backup) and is left untouched until the next save, which first
/// moves it aside as "userprofile" + N + ".xml.corrupt-" + a UTC time, so that a grown-up can still recover it.
/// </para>
/// All calls come from the engine's main thread.
/// </summary>
public sealed class KP_UserProfileManager
{
    private const string LOG_PREFIX = "[Kettlepod.User.KP_UserProfileManager] ";
    private static readonly string RULE = new('-', 39);

    private readonly GameEngine _engine;
    private KP_ProfileVO? _currentProfile;
    private KP_IStickerCatalogue? _stickers;
    private bool _debugEnabled = true;

    private KP_UserProfileManager(GameEngine engine)
    {
        _engine = engine;
        if (KP_GlobalState.Of(engine).TEST_MODE) _currentProfile = GetProfileVO(1);
    }

    /// <summary>The engine's store, made on first use (in test mode that loads slot 1 and makes it current).</summary>
    public static KP_UserProfileManager Of(GameEngine engine) => engine.Service(static engine => new KP_UserProfileManager(engine));

    /// <summary>The profile in use, or null. Only <see cref="DeleteProfileData"/> (and test mode) set it by themselves.</summary>
    public KP_ProfileVO? CurrentProfile
    {
        get => _currentProfile;
        set
        {
            _currentProfile = value;
            if (value != null) LastChosenSlot = value.profileId;
        }
    }

    /// <summary>The slot of the profile last made current (slot 1 until one is); kept when no profile is current.</summary>
    public int LastChosenSlot { get; private set; } = 1;

    /// <summary>
    /// The current profile; when there is none (after a deletion was confirmed or called off, or in a scene
    /// started on its own), the slot last chosen is loaded and made current, with a log line naming
    /// <paramref name="who"/> asked. Whatever runs next (a game, a badge, the gallery) always has a profile to
    /// read and write, and never one of another child than the last chosen.
    /// </summary>
    public KP_ProfileVO EnsureCurrentProfile(string who)
    {
        if (_currentProfile != null) return _currentProfile;
        Warn($"no current profile when {who} needed one; using slot {Num(LastChosenSlot)}, the one last chosen");
        CurrentProfile = GetProfileVO(LastChosenSlot);
        return _currentProfile!;
    }

    /// <summary>Log lines are written while this is on (the default).</summary>
    public bool DebugEnabled { get => _debugEnabled; set => _debugEnabled = value; }

    /// <summary>The clock that names files kept aside; UTC. Tests pass a fixed one.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    /// <summary>The sticker catalogue that loads reset and fill; by default the engine's <see cref="Kettlepod.Stickers.StickerManager"/>.</summary>
    public KP_IStickerCatalogue Stickers
    {
        get => _stickers ??= Kettlepod.Stickers.StickerManager.Of(_engine);
        set => _stickers = value ?? throw new ArgumentNullException(nameof(value));
    }

    // ---------------------------------------------------------------- paths

    /// <summary>The data folder as an absolute path without a trailing separator.</summary>
    private string DataFolder => Path.TrimEndingDirectorySeparator(Path.GetFullPath(_engine.DataDirectory));

    public string GetProfileFilename(int id) => DataFolder + "/userprofile" + Num(id) + ".xml";

    /// <summary>The slot's picture folder, with a trailing "/".</summary>
    public string GetProfileFolder(int id) => DataFolder + "/user" + Num(id) + "/";

    /// <summary>The slot's photo, shown while its avatar is "custom".</summary>
    public string GetCustomPhotoFilename(int id) => DataFolder + "/custom" + Num(id) + ".png";

    /// <summary>The folder of the current profile; null when there is none.</summary>
    public string? CurrentProfileFolder => _currentProfile == null ? null : GetProfileFolder(_currentProfile.profileId);

    public static string GetBackupFilename(string profileFile) => profileFile + ".bak";

    // ---------------------------------------------------------------- load

    /// <summary>
    /// Loads a slot; never null. A missing file gives a free slot with the default stickers; so does a file that
    /// cannot be read, unless its backup can. Resets the sticker catalogue and marks the profile's stickers in it.
    /// Writes nothing and leaves <see cref="CurrentProfile"/> alone.
    /// </summary>
    public KP_ProfileVO GetProfileVO(int profileId)
    {
        var stickers = Stickers;
        stickers.Reset();

        string path = GetProfileFilename(profileId);
        string backup = GetBackupFilename(path);
        ClearPictureFolderBlocker(profileId);
        var main = ReadFile(path);
        var used = main;
        string usedPath = path;
        if (main.Content == null && File.Exists(backup))
        {
            var fromBackup = ReadFile(backup);
            if (fromBackup.Content != null)
            {
                Warn(main.Missing
                    ? $"{path} is missing; loaded the previous version from {backup}"
                    : $"{path} is unreadable ({main.Problem}); loaded the previous version from {backup}");
                used = fromBackup;
                usedPath = backup;
            }
            else
            {
                Warn($"the backup {backup} is unreadable too ({fromBackup.Problem})");
            }
        }

        KP_ProfileVO profile;
        if (used.Content is { } content)
        {
            Warn(RULE);
            Warn(usedPath);
            Warn(RULE);
            profile = new KP_ProfileVO(profileId, content.Name, content.AvatarId, content.CollectedStickers,
                ArrangeGames(content.Games, usedPath), GetCustomPhotoFilename(profileId));
            if (profile.avatarId == KP_ProfileVO.AVATAR_CUSTOM && profile.PhotoProblem != null)
                Warn($"slot {Num(profileId)} shows no photo: {profile.PhotoProblem}");
            Warn("profileVO: " + profile);
        }
        else
        {
            if (main.Missing) Warn("Filename not found! " + path);
            else
                Warn($"{path} is unreadable ({main.Problem}); slot {Num(profileId)} loads as free, and the file stays as it is "
                     + "until the next save, which keeps it aside as " + Path.GetFileName(path) + ".corrupt-<time>");
            profile = new KP_ProfileVO(profileId, "", "", GetDefaultStickers(), CreateEmptyGameData());
        }

        if (profile.collectedStickers.Length == 0)
        {
            Warn("** User has not collected any stickers");
        }
        else
        {
            Warn("profileVO.collectedStickers: '" + profile.collectedStickers + "'");
            foreach (var piece in profile.collectedStickers.Split(','))
            {
                if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
                    Warn($"sticker '{piece}' of slot {Num(profileId)} is not a number; skipped");
                else if (!stickers.MarkCollected(id))
                    Warn($"sticker {Num(id)} of slot {Num(profileId)} is not in the sticker catalogue; skipped");
            }
        }
        return profile;
    }

    /// <summary>
    /// The name stored in a slot ("" for a free slot, or one whose file and backup cannot be read), read without
    /// loading the profile: the sticker catalogue and the current profile stay as they are.
    /// </summary>
    public string GetProfileName(int profileId)
    {
        string path = GetProfileFilename(profileId);
        var read = ReadFile(path);
        if (read.Content == null) read = ReadFile(GetBackupFilename(path));
        return read.Content?.Name ?? "";
    }

    private readonly record struct FileRead(KP_ProfileFileContent? Content, bool Missing, string? Problem);

    private static FileRead ReadFile(string path)
    {
        byte[] bytes;
        try { bytes = DataFile.ReadAllBytes(path, DataFile.SmallDocumentLimit); }
        catch (FileNotFoundException) { return new FileRead(null, true, null); }
        catch (DirectoryNotFoundException) { return new FileRead(null, true, null); }
        catch (DataFileException ex) { return new FileRead(null, false, ex.Message); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FileRead(null, false, "cannot read it: " + ex.Message);
        }
        try { return new FileRead(KP_ProfileXml.Read(bytes, path), false, null); }
        catch (KP_ProfileFormatException ex) { return new FileRead(null, false, ex.Message); }
    }

    /// <summary>
    /// One record per row of the games table: records the file lacks are fresh ones, records beyond the table are
    /// dropped (other scenes reach records by position, so the array never changes length).
    /// </summary>
    private GameDataVO[] ArrangeGames(List<GameDataVO> read, string path)
    {
        int rows = KP_Globals.SCENE_GAMES.Count;
        if (read.Count > rows)
            Warn($"{path} has {read.Count} game elements but the games table has {rows}; the extra ones are ignored");
        var games = new GameDataVO[rows];
        GameDataVO[]? fresh = read.Count < rows ? CreateEmptyGameData() : null;
        for (int i = 0; i < rows; i++) games[i] = i < read.Count ? read[i] : fresh![i];
        return games;
    }

    // ---------------------------------------------------------------- save

    /// <summary>
    /// Writes the profile to its slot's file, creating the slot's folder when it is missing. Returns false (after
    /// logging an error) when the file could not be written; the old file is then still whole.
    /// </summary>
    public bool SaveProfileData(KP_ProfileVO profileVO)
    {
        ArgumentNullException.ThrowIfNull(profileVO);
        Warn("----------- SaveProfileData -----------");
        Warn("profileVO: " + profileVO);

        int id = profileVO.profileId;
        string path = GetProfileFilename(id);
        byte[] bytes = KP_ProfileXml.Encode(profileVO.ToXML());
        try
        {
            string folder = GetProfileFolder(id);
            ClearPictureFolderBlocker(id);
            if (!Directory.Exists(folder))
            {
                Info("subdirectory doesnt exist, create subdirectory");
                Directory.CreateDirectory(folder);
            }
            else
            {
                Info("subdirectory already exists");
            }

            Warn("Saving profile data to path: " + path);
            if (!KeepDamagedFileAside(path))
            {
                // Whatever stands at the profile's name cannot be moved: the progress goes to the backup's name,
                // which loading tries next, so nothing of this play is lost.
                string backup = GetBackupFilename(path);
                RemoveLeftoverTemporaries(backup);
                AtomicFile.WriteAllBytes(backup, bytes);
                Warn($"saved slot {Num(id)} into {backup} instead");
                Kettlepod.UI.KP_GrownUpNotice.Of(_engine).Show("For grown-ups: a player file is damaged and cannot be moved; progress is saved beside it (see the log).");
                return true;
            }
            RemoveLeftoverTemporaries(path);
            // A damaged file has just been moved away, so the backup is only ever a file that could be read.
            AtomicFile.WriteAllBytes(path, bytes, backupPath: GetBackupFilename(path));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error($"cannot write {path}: {ex.Message}");
            // Logged for the developer; said on screen for the grown-up, who can make room or fix the folder.
            Kettlepod.UI.KP_GrownUpNotice.Of(_engine).Show("For grown-ups: progress cannot be saved just now; the game tries again at the next save.");
            return false;
        }
    }

    /// <summary>
    /// A file standing where the slot's picture folder belongs would make every picture of the slot fail to save.
    /// It is renamed (never deleted), so the folder can be made and the child's pictures are kept.
    /// </summary>
    private void ClearPictureFolderBlocker(int id)
    {
        string folder = GetProfileFolder(id).TrimEnd('/');
        if (!File.Exists(folder)) return;
        string aside = AsideName(folder);
        try
        {
            File.Move(folder, aside);
            Directory.CreateDirectory(folder);
            Warn($"{folder} is a file where slot {Num(id)}'s picture folder belongs; kept it as {aside} and made the folder, so pictures are saved");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error($"{folder} is a file where slot {Num(id)}'s picture folder belongs and cannot be moved ({ex.Message}); its pictures cannot be saved");
        }
    }

    /// <summary>Moves an unreadable profile file out of the way; false when it is unreadable and cannot be moved.</summary>
    private bool KeepDamagedFileAside(string path)
    {
        var existing = ReadFile(path);
        if (existing.Content != null || existing.Missing) return true;
        string aside = AsideName(path);
        try
        {
            // Anything may stand in the way, a folder too: it is renamed, never opened or deleted.
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Error($"{path} is unreadable ({existing.Problem}) and cannot be kept aside ({ex.Message}); not saving over it");
            return false;
        }
        Warn($"{path} was unreadable ({existing.Problem}); kept it as {aside}");
        Kettlepod.UI.KP_GrownUpNotice.Of(_engine).Show("For grown-ups: a damaged player file was kept aside and a good one saved (see the log).");
        return true;
    }

    /// <summary>
    /// The first free name "path.corrupt-&lt;UTC time&gt;[-n]" to keep a damaged file or folder under. A name a folder
    /// holds is as taken as one a file holds: nothing can be moved onto either.
    /// </summary>
    private string AsideName(string path)
    {
        string first = path + ".corrupt-" + Clock().ToUniversalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = first;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = first + "-" + Num(n);
        return aside;
    }

    /// <summary>
    /// A process killed while writing leaves its temporary file (named by <see cref="AtomicFile"/> as "." + file
    /// name + "." + process id + ".tmp"). Those of processes that no longer run are removed.
    /// </summary>
    private void RemoveLeftoverTemporaries(string path)
    {
        string dir = Path.GetDirectoryName(path)!;
        string prefix = "." + Path.GetFileName(path) + ".";
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            string pidText = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
            if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
            if (pid == Environment.ProcessId || IsRunning(pid)) continue;
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    // ---------------------------------------------------------------- delete and count

    /// <summary>
    /// Empties the slot: the profile object is reset and saved (so the file stays, with an empty name), its
    /// backup (which still holds the child's data) and its picture folder are removed, and no profile is current
    /// any more. The slot's photo stays.
    /// </summary>
    public KP_ProfileVO DeleteProfileData(KP_ProfileVO profileVO)
    {
        ArgumentNullException.ThrowIfNull(profileVO);
        Stickers.Reset();
        profileVO.Reset();
        profileVO.collectedStickers = GetDefaultStickers();
        if (SaveProfileData(profileVO))
        {
            string backup = GetBackupFilename(GetProfileFilename(profileVO.profileId));
            try { File.Delete(backup); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Error($"cannot remove {backup}: {ex.Message}"); }
        }

        string folder = GetProfileFolder(profileVO.profileId);
        if (Directory.Exists(folder))
        {
            Info("Delete contents of directory: " + folder);
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Error($"cannot remove {folder}: {ex.Message}"); }
        }
        else
        {
            Info("Directory doesn't exist");
        }
        _currentProfile = null;
        return profileVO;
    }

    /// <summary>How many of the slots 1 to maxProfiles have a name. Loads each; the catalogue ends as the last slot's.</summary>
    public int NumberOfActiveProfiles(int maxProfiles)
    {
        int count = 0;
        for (int slot = 1; slot <= maxProfiles; slot++)
            if (GetProfileVO(slot).name.Length > 0) count++;
        return count;
    }

    // ---------------------------------------------------------------- new profiles

    /// <summary>The collected-sticker list of a new profile: the catalogue's collected and enabled stickers.</summary>
    public string GetDefaultStickers()
    {
        var ids = Stickers.GetUnlockedStickerIds();
        foreach (var id in ids) Warn("----UNLOCKED STICKER: " + Num(id));
        return string.Join(",", ids.Select(Num));
    }

    /// <summary>
    /// One fresh record per row of the games table, from the configuration document's game list in its order. Rows
    /// the document does not fill take the table's own id and name, so that every position holds a record.
    /// </summary>
    public GameDataVO[] CreateEmptyGameData()
    {
        int rows = KP_Globals.SCENE_GAMES.Count;
        var games = new GameDataVO[rows];
        var config = KP_GlobalState.Of(_engine).CONFIG_XML;
        var nodes = config.GetNodeList("config/games/game");
        if (nodes.Count > rows)
            Warn($"the configuration document lists {nodes.Count} games but the games table has {rows}; the extra ones are ignored");
        else if (config.HasDocument && nodes.Count < rows)
            Warn($"the configuration document lists {nodes.Count} games, the games table {rows}; the rest come from the table");
        for (int i = 0; i < rows; i++)
        {
            int id = i;
            string name = KP_Globals.SCENE_GAMES[i];
            if (i < nodes.Count)
            {
                string? idText = config.GetNodeAttribute(nodes[i], "id");
                if (int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed)) id = parsed;
                else Warn($"game {Num(i + 1)} of the configuration document has id '{idText}', which is not a number; using {Num(i)}");
                name = config.GetNodeAttribute(nodes[i], "name") ?? name;
            }
            games[i] = new GameDataVO(id, name, false, 0, 0, 0, 0, new KeyValueObject());
        }
        return games;
    }

    // ---------------------------------------------------------------- pictures

    /// <summary>
    /// A routine that reads the current profile's picture <paramref name="name"/> + ".png" from its folder into
    /// <paramref name="texture"/> (which takes the picture's size). A missing or unreadable picture leaves the
    /// texture as it was. Start it with the engine's routines.
    /// </summary>
    public static IEnumerator LoadTexture(GameEngine engine, string name, Texture texture)
    {
        var store = Of(engine);
        string? folder = store.CurrentProfileFolder;
        yield return null; // the picture arrives on a later frame, as a request would
        if (folder == null)
        {
            store.Warn($"no current profile, so the picture {name} is not loaded");
            yield break;
        }
        string path = folder + name + ".png";
        try
        {
            texture.LoadPng(DataFile.ReadAllBytes(path, DataFile.PictureLimit));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            store.Warn($"cannot load the picture {path}: {ex.Message}");
        }
    }

    // ---------------------------------------------------------------- helpers

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Info(string message) { if (_debugEnabled) _engine.Log.Info(LOG_PREFIX + message); }
    private void Warn(string message) { if (_debugEnabled) _engine.Log.Warning(LOG_PREFIX + message); }
    private void Error(string message) { if (_debugEnabled) _engine.Log.Error(LOG_PREFIX + message); }
}
