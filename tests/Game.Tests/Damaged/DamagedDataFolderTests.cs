using System.Diagnostics;
using System.Security.Cryptography;
using App;
using Engine.Core;
using Engine.Tests.TestSupport;
using static Game.Tests.User.ProfileTestData;

namespace Game.Tests.Damaged;

/// <summary>
/// The real game, started by the app host on the headless platform, against a data folder with one thing wrong
/// in it. Whatever it is, the game starts, a scripted tap on the splash reaches the tree intro, the exit code is 0,
/// the child's other files are as they were, and one line on stderr names what was set aside.
/// </summary>
public sealed class DamagedDataFolderTests : IClassFixture<DamagedDataFolderTests.WarmCache>
{
    /// <summary>One normal run first, so every case finds the sprite sheets already rasterised.</summary>
    public sealed class WarmCache : IDisposable
    {
        public string Dir { get; } = Path.Combine(Path.GetTempPath(), "damaged-warm-" + Guid.NewGuid().ToString("N"));
        public string Cache => Path.Combine(Dir, "cache");
        public WarmCache() => AppHost.Run(new AppOptions { Headless = true, DataDirectory = Dir, Frames = 2, Seed = 1 }, TextWriter.Null, TextWriter.Null, CancellationToken.None);
        public void Dispose() { if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true); }
    }

    private readonly WarmCache _warm;
    public DamagedDataFolderTests(WarmCache warm) => _warm = warm;

    private const string Ann = "profileId='1' name='Ann' avatarId='profile_1' collectedStickers='1'";
    private const string Bea = "profileId='2' name='Bea' avatarId='profile_2' collectedStickers=''";
    private static byte[] Profile(string root) => Utf16(ProfileFile(root, SevenGames()));

    /// <summary>A damage: what it does to the data folder, and the name of the file the game must name.</summary>
    public sealed record Damage(string What, Action<string> Apply, string Named)
    {
        public override string ToString() => What;
    }

    private static void Mkfifo(string path) => Process.Start("mkfifo", path)!.WaitForExit();

    public static TheoryData<Damage> Damages() => new()
    {
        new("a photo whose header claims 32769 x 32768", d =>
        {
            File.WriteAllBytes(Path.Combine(d, "userprofile1.xml"), Profile("profileId='1' name='Ann' avatarId='custom' collectedStickers='1'"));
            File.WriteAllBytes(Path.Combine(d, "custom1.png"), PngForge.Claiming(32769, 32768));
        }, "custom1.png"),
        new("a profile with a declaration the reader refuses", d =>
        {
            File.WriteAllBytes(Path.Combine(d, "userprofile1.xml"), Utf16("<?xml version=\"1.0x\"?>" + ProfileFile(Ann, SevenGames())));
            File.WriteAllBytes(Path.Combine(d, "userprofile1.xml.bak"), Profile(Ann));
        }, "userprofile1.xml"),
        new("a profile far too large", d =>
        {
            File.WriteAllBytes(Path.Combine(d, "userprofile1.xml"), Utf16(ProfileFile(Ann, SevenGames()) + "<!--" + new string('x', 2_000_000) + "-->"));
        }, "userprofile1.xml"),
        new("a profile path that is a folder", d => Directory.CreateDirectory(Path.Combine(d, "userprofile1.xml")), "userprofile1.xml"),
        new("a profile path that is a pipe", d => Mkfifo(Path.Combine(d, "userprofile1.xml")), "userprofile1.xml"),
        new("settings with a key twice", d => File.WriteAllText(Path.Combine(d, "settings.json"),
            "{\"SoundMuted\": {\"int\": 0}, \"SoundMuted\": {\"int\": 1}}"), "settings.json"),
        new("settings with a float too large for JSON", d => File.WriteAllText(Path.Combine(d, "settings.json"),
            "{\"VolumeMusic\": {\"float\": 1e39}}"), "settings.json"),
        new("settings that are a pipe", d => Mkfifo(Path.Combine(d, "settings.json")), "settings.json"),
        new("a log file that is a folder", d => Directory.CreateDirectory(Path.Combine(d, "log.txt")), "log.txt"),
        new("a slot's picture folder that is a file", d => File.WriteAllText(Path.Combine(d, "user1"), "not a folder"), "user1"),
        new("the data folder is a file", d =>
        {
            Directory.Delete(d, recursive: true);
            File.WriteAllText(d, "not a folder");
        }, "data folder"),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_starts_plays_keeps_the_other_files_and_names_what_it_set_aside(Damage damage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "damaged-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = Path.Combine(dir, "data");
            Directory.CreateDirectory(data);
            Directory.CreateSymbolicLink(Path.Combine(data, "cache"), _warm.Cache);
            File.WriteAllBytes(Path.Combine(data, "userprofile2.xml"), Profile(Bea));
            damage.Apply(data);
            var others = Snapshot(data, damage.Named);

            var (code, scenes, err) = Run(dir, data);

            Assert.True(code == 0, $"{damage}: exit {code}\n{err}");
            Assert.Contains("GlimmerfirIntro", scenes);
            Assert.Equal(others, Snapshot(data, damage.Named));
            // The one line that names the file and says what became of it (the design also logs bare paths).
            var naming = err.Split('\n').Where(l => l.Contains(damage.Named, StringComparison.Ordinal) && Reasons.Any(l.Contains)).ToList();
            Assert.True(naming.Count == 1, $"{damage}: {naming.Count} lines on stderr name {damage.Named}:\n{err}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static readonly string[] Reasons = { "unreadable", "cannot", "kept it as", "instead", "no photo" };

    private static (int Code, List<string> Scenes, string Err) Run(string dir, string data)
    {
        var script = Path.Combine(dir, "taps.txt");
        // Three taps anywhere on the splash: two slides, then the tree intro.
        File.WriteAllText(script, "0.8 down 240 150\n0.85 up\n1.1 down 240 150\n1.15 up\n1.4 down 240 150\n1.45 up\n");
        var scenes = new List<string>();
        var err = new StringWriter();
        // A small window: the headless renderer draws every frame in software.
        int code = AppHost.Run(new AppOptions { Headless = true, DataDirectory = data, Frames = 110, Width = 480, Height = 300, Seed = 1, InputScriptPath = script },
            TextWriter.Null, err, CancellationToken.None, engine => engine.Scenes.Loaded += s => scenes.Add(s.Name));
        return (code, scenes, err.ToString());
    }

    /// <summary>Every file the child had, by content, except the damaged one and what the game itself rewrites.</summary>
    private static Dictionary<string, string> Snapshot(string data, string damaged)
    {
        var kept = new Dictionary<string, string>();
        if (!Directory.Exists(data)) return kept;
        foreach (var f in Directory.EnumerateFiles(data, "*", new EnumerationOptions { RecurseSubdirectories = false }))
        {
            var name = Path.GetFileName(f);
            if (name.StartsWith(damaged, StringComparison.Ordinal) || name.StartsWith("log", StringComparison.Ordinal) || name.StartsWith("settings", StringComparison.Ordinal)) continue;
            if (new FileInfo(f).Length == 0) continue; // a pipe has no content to compare
            kept[name] = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)));
        }
        return kept;
    }
}
