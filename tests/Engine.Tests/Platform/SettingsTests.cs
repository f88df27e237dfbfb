/*
 * Checks that settings survive on disk through damage, blocked writes and stray files. xUnit
 * builds a new instance of the class for each test, so each gets its own folder, log and sink, and
 * Dispose removes the folder. Most tests write through one SettingsStore and read back through a
 * second one on the same path, which proves that the values came from the file and not from
 * memory. The sink shows what was logged, including that a problem is not reported twice.
 */
using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "settings-tests-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly MemoryLogSink _sink = new();

    public SettingsTests() { Directory.CreateDirectory(_dir); _log.AddSink(_sink); }
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, "settings.json");

    [Fact]
    public void Values_survive_a_new_store_and_missing_is_told_from_zero_and_from_another_type()
    {
        var s = new SettingsStore(FilePath, _log);
        s.SetInt("SoundMuted", 0);
        s.SetFloat("VolumeVoice", 0.25f);
        s.SetString("Name", "Zoë \"<&>\"");
        s.Save();

        var again = new SettingsStore(FilePath, _log);
        Assert.True(again.TryGetInt("SoundMuted", out var muted));
        Assert.Equal(0, muted);
        Assert.False(again.TryGetInt("Absent", out _));
        // The key exists but holds a string, so asking for an int fails rather than converting it.
        Assert.False(again.TryGetInt("Name", out _));
        Assert.Equal(0.25f, again.GetFloat("VolumeVoice"));
        Assert.Equal("Zoë \"<&>\"", again.GetString("Name"));
    }

    /// <summary>
    /// Valid JSON is not enough. The root must be an object, each key may appear once, and each
    /// entry must hold one known type with a fitting value. 1e39 is refused because a float ends
    /// near 3.4e38. One bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": {\"int\": \"text\"}}")]
    [InlineData("{\"a\": {\"colour\": 3}}")]
    [InlineData("")]
    [InlineData("{\"a\": {\"int\": 1}, \"a\": {\"int\": 2}}")]
    [InlineData("{\"a\": {\"float\": 1e39}}")]
    [InlineData("{\"a\": {\"float\": \"NaN\"}}")]
    [InlineData("{\"a\": {\"int\": 1, \"string\": \"x\"}}")]
    [InlineData("{\"a\": {\"string\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}}")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new SettingsStore(FilePath, _log);
        // Asked first because the store must have read the file before the .corrupt copy can be
        // looked for.
        Assert.False(s.HasKey("a"));
        Assert.True(File.Exists(FilePath + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable"));

        // The store must stay usable after the damage: the new save has to produce a file that
        // loads.
        s.SetInt("b", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(FilePath, _log).GetInt("b"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_files()
    {
        var s = new SettingsStore(FilePath, _log);
        for (int i = 0; i < 20; i++) { s.SetInt("n", i); s.Save(); }
        // Lists the whole folder, so a leftover temporary or .corrupt file would also fail the
        // test.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(19, new SettingsStore(FilePath, _log).GetInt("n"));
    }

    [Fact]
    public void An_atomic_write_with_a_backup_keeps_the_previous_version()
    {
        var path = Path.Combine(_dir, "profile.xml");
        AtomicFile.WriteAllBytes(path, "one"u8);
        // The first write found nothing to keep. This one has to move "one" to the backup path
        // while "two" takes its place.
        AtomicFile.WriteAllBytes(path, "two"u8, backupPath: path + ".bak");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void A_float_that_json_cannot_hold_is_refused_and_every_later_save_still_works()
    {
        var s = new SettingsStore(FilePath, _log);
        s.SetFloat("Volume", 0.5f);
        s.SetFloat("Volume", float.PositiveInfinity);
        s.SetFloat("Other", float.NaN);
        s.Save();
        var again = new SettingsStore(FilePath, _log);
        // The refused infinity leaves the earlier value in place, while the refused NaN, under a
        // new key, creates no key at all.
        Assert.Equal(0.5f, again.GetFloat("Volume"));
        Assert.False(again.HasKey("Other"));
        Assert.Equal(2, _sink.Entries.Count(e => e.Message.Contains("refused")));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("too large")]
    public void Something_other_than_a_small_plain_file_is_set_aside_without_opening_it(string kind)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(FilePath); File.WriteAllText(Path.Combine(FilePath, "inside"), "x"); break;
            // mkfifo is a Unix command, so this case needs a system that has it.
            case "pipe": System.Diagnostics.Process.Start("mkfifo", FilePath)!.WaitForExit(); break;
            // One byte over the limit, the smallest size that is refused.
            default: File.WriteAllBytes(FilePath, new byte[DataFile.SmallDocumentLimit + 1]); break;
        }
        // A pipe would block the first read for ever if it were opened.
        var s = new SettingsStore(FilePath, _log);
        Assert.False(s.HasKey("b"));
        Assert.False(File.Exists(FilePath) || Directory.Exists(FilePath));
        // The item is moved as it is, so the folder case ends as a directory and the others as
        // files.
        Assert.True(File.Exists(FilePath + ".corrupt") || Directory.Exists(FilePath + ".corrupt"));
        Assert.Single(_sink.Entries, e => e.Message.Contains("kept it as"));
        s.SetInt("b", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(FilePath, _log).GetInt("b"));
    }

    [Fact]
    public void A_failed_save_says_so_once_keeps_its_changes_pending_leaves_no_temporary_and_the_next_change_saves()
    {
        var s = new SettingsStore(FilePath, _log);
        Assert.False(s.HasKey("n")); // read now, before anything stands in the way
        // A directory with the same name as the settings file makes the final rename fail, after
        // the temporary file has been written.
        Directory.CreateDirectory(FilePath); // something in the way of the rename
        s.SetInt("n", 1);
        s.SaveIfDirty();
        s.SetInt("n", 2);
        s.SaveIfDirty();
        Assert.True(s.HasUnsavedChanges);
        // Two failed calls give one error entry, so a save that keeps failing does not fill the
        // log.
        Assert.Single(_sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot write"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories).Concat(Directory.GetFiles(_dir, ".*")));

        // With the obstacle gone, the next change and save must write the file and clear the
        // pending mark.
        Directory.Delete(FilePath);
        s.SetInt("n", 3);
        s.SaveIfDirty();
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(3, new SettingsStore(FilePath, _log).GetInt("n"));
    }

    [Fact]
    public void A_temporary_left_by_a_process_that_died_is_removed_when_the_store_opens()
    {
        var stray = Path.Combine(_dir, ".settings.json.999999.tmp");
        // The process ID is part of the temporary name. A file with this process's own ID may
        // belong to a write still going on, so cleaning up must leave it alone.
        var mine = Path.Combine(_dir, $".settings.json.{Environment.ProcessId}.tmp");
        File.WriteAllText(stray, "half");
        File.WriteAllText(mine, "mine, being written");
        _ = new SettingsStore(FilePath, _log).HasKey("n");
        Assert.False(File.Exists(stray));
        Assert.True(File.Exists(mine));
    }
}
