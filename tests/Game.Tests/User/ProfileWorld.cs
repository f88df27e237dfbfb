using Engine.Core;
using Engine.Platform.Headless;
using Kettlepod;
using Kettlepod.Data;

namespace Game.Tests.User;

/// <summary>
/// A fresh headless engine for the profile tests, with its own temporary data folder and a log kept in memory. The configuration document
/// is the shipped one unless a test gives its own text. Dispose removes the folder.
/// </summary>
public sealed class ProfileWorld : IDisposable
{
    public ProfileWorld(string? configXml = null, bool testMode = false, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "profile-tests-" + Guid.NewGuid().ToString("N"));
        _ownsDataDir = dataDir == null;
        Engine = new GameEngine(new EngineOptions { Platform = new HeadlessPlatform(), DataDirectory = DataDir, Seed = 1 });
        Engine.Log.MinimumLevel = LogLevel.Debug;
        Engine.Log.AddSink(Log);
        var state = KP_GlobalState.Of(Engine);
        state.CONFIG_XML = configXml != null ? new KP_XML_Parser(configXml) : KP_XML_Parser.FromFile(ConfigPath);
        state.TEST_MODE = testMode;
    }

    private readonly bool _ownsDataDir;

    public GameEngine Engine { get; }
    public string DataDir { get; }
    public MemoryLogSink Log { get; } = new();

    public static string RepoRoot
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Glimmerfir.sln"))) return d.FullName;
            throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string ConfigPath => Path.Combine(RepoRoot, "content/Localised/Data/config.xml");

    /// <summary>A file of the test project (copied beside nothing: read from the repository).</summary>
    public static string TestFile(string relative) => Path.Combine(RepoRoot, "tests/Game.Tests", relative);

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsDataDir && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}
