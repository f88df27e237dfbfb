using System.Numerics;
using Engine.Core;
using Engine.Platform.Headless;

namespace Engine.Tests.TestSupport;

/// <summary>
/// A fresh headless engine with its own temporary data folder, stepped at a fixed 60 Hz. Dispose removes the folder.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Step60 = 1f / 60f;

    public TestWorld(int seed = 1, int width = 1280, int height = 800, string? dataDir = null, bool failFast = true)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        OwnsDataDir = dataDir == null;
        Platform = new HeadlessPlatform(width, height);
        Engine = new GameEngine(new EngineOptions { Platform = Platform, DataDirectory = DataDir, Seed = seed, FailFast = failFast });
        Engine.Log.MinimumLevel = LogLevel.Debug;
        Engine.Log.AddSink(LogSink);
    }

    public GameEngine Engine { get; }
    public HeadlessPlatform Platform { get; }
    public string DataDir { get; }
    private bool OwnsDataDir { get; }
    public MemoryLogSink LogSink { get; } = new();
    public ScriptedInput Input => Platform.Input;

    public void Step(int frames = 1, float delta = Step60)
    {
        for (int i = 0; i < frames; i++) Engine.Step(delta);
    }

    /// <summary>Steps until the queued input has been played in (one change per frame).</summary>
    public void StepThroughInput()
    {
        while (Input.Pending > 0) Engine.Step(Step60);
    }

    public Vector2 ToScreen(Vector2 world) => Engine.View.WorldToScreen(world);

    /// <summary>Presses at a world point, optionally drags through more points, releases; all played in.</summary>
    public void Tap(Vector2 world) { Input.Press(ToScreen(world)); Input.Release(); StepThroughInput(); }

    public void Drag(params Vector2[] worldPath)
    {
        Input.Press(ToScreen(worldPath[0]));
        foreach (var p in worldPath.Skip(1)) Input.Move(ToScreen(p));
        Input.Release();
        StepThroughInput();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (OwnsDataDir && Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
    }
}
