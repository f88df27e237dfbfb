using Engine.Content;
using Engine.Core;
using Engine.Platform.Headless;

namespace Engine.Tests.Content;

/// <summary>
/// A content folder written from strings in a temporary directory, with a store whose registry holds the engine's
/// components and the test ones, and (on demand) a headless engine that loads from it.
/// </summary>
public sealed class ContentFixture : IDisposable
{
    private GameEngine? _engine;

    public ContentFixture(params (string Path, string Text)[] files)
    {
        Dir = Path.Combine(Path.GetTempPath(), "content-tests-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(Dir, "content");
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files) Write(path, text);
        Registry = ComponentRegistry.WithEngineComponents();
        Registry.Register<Probe>();
        Registry.Register<Recorder>();
        Store = new ContentStore(Root, Registry);
    }

    public string Dir { get; }
    public string Root { get; }
    public ComponentRegistry Registry { get; }
    public ContentStore Store { get; }

    public GameEngine Engine => _engine ??= new GameEngine(new EngineOptions
    {
        Platform = new HeadlessPlatform(),
        DataDirectory = Path.Combine(Dir, "data"),
        Seed = 1,
        Content = Store,
    });

    /// <summary>Writes a file below the content folder ("Scenes/A.xml").</summary>
    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        _engine?.Dispose();
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }
}
