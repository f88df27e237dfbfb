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
        Assert.False(again.TryGetInt("Name", out _));
        Assert.Equal(0.25f, again.GetFloat("VolumeVoice"));
        Assert.Equal("Zoë \"<&>\"", again.GetString("Name"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": {\"int\": \"text\"}}")]
    [InlineData("{\"a\": {\"colour\": 3}}")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var s = new SettingsStore(FilePath, _log);
        Assert.False(s.HasKey("a"));
        Assert.True(File.Exists(FilePath + ".corrupt"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("unreadable"));

        s.SetInt("b", 1);
        s.Save();
        Assert.Equal(1, new SettingsStore(FilePath, _log).GetInt("b"));
    }

    [Fact]
    public void Saving_replaces_the_file_whole_and_leaves_no_temporary_files()
    {
        var s = new SettingsStore(FilePath, _log);
        for (int i = 0; i < 20; i++) { s.SetInt("n", i); s.Save(); }
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(19, new SettingsStore(FilePath, _log).GetInt("n"));
    }

    [Fact]
    public void An_atomic_write_with_a_backup_keeps_the_previous_version()
    {
        var path = Path.Combine(_dir, "profile.xml");
        AtomicFile.WriteAllBytes(path, "one"u8);
        AtomicFile.WriteAllBytes(path, "two"u8, backupPath: path + ".bak");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
    }
}
