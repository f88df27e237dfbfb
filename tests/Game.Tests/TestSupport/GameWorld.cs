using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Platform.Headless;
using Kettlepod.Controls;

namespace Game.Tests.TestSupport;

/// <summary>A fresh headless engine with its own temporary data folder, stepped at 60 Hz; pointer input in world units.</summary>
public sealed class GameWorld : IDisposable
{
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessPlatform Platform;
    public readonly GameEngine Engine;
    public readonly MemoryLogSink Log = new();

    /// <param name="content">the component registry for the repository's content/ folder (layouts, art, sound); none for a bare engine</param>
    /// <param name="contentDir">another content folder than the repository's (a copy a test has changed)</param>
    /// <param name="platform">a headless platform made by the test (another window size, renderer or audio device)</param>
    /// <param name="draw">false skips the draw phase, for long runs that look only at behaviour</param>
    public GameWorld(Engine.Content.ComponentRegistry? content = null, int seed = 1, string? contentDir = null, HeadlessPlatform? platform = null, bool draw = true)
    {
        Platform = platform ?? new HeadlessPlatform();
        Engine = new GameEngine(new EngineOptions
        {
            Platform = Platform, DataDirectory = Dir, Seed = seed, DrawEnabled = draw,
            // Sheets rasterised once serve every test of the run (the cache is keyed by the art's content).
            CacheDirectory = Path.Combine(Path.GetTempPath(), "glimmerfir-test-cache"),
            Content = content == null ? null : new Engine.Content.ContentStore(contentDir ?? ContentDir, content),
        });
        Engine.Log.AddSink(Log);
    }

    /// <summary>The repository's content/ folder.</summary>
    public static string ContentDir
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Glimmerfir.sln"))) return Path.Combine(d.FullName, "content");
            throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public void Step(int n = 1) { for (int i = 0; i < n; i++) Engine.Step(1 / 60f); }

    public void Play() { while (Platform.Input.Pending > 0) Step(); }

    public Vector2 Screen(Vector2 world) => Engine.View.WorldToScreen(world);

    public KP_Button AddButton(GameObject parent, string name, Vector2 at)
    {
        var o = Engine.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.AddComponent(new BoxCollider { Size = new Vector2(100, 100) });
        return o.AddComponent(new KP_Button());
    }

    public void Dispose() { Engine.Dispose(); Directory.Delete(Dir, true); }
}

