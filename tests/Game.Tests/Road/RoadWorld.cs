using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Platform.Headless;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Sound;
using Kettlepod.User;

namespace Game.Tests.Road;

/// <summary>
/// The game as the app sets it up (sorting layers, sheets, copy, captions), on a headless engine with the
/// repository's content, opened at any scene with any parameters; a finger that taps objects by their path.
/// </summary>
public sealed class RoadWorld : IDisposable
{
    public readonly GameWorld W;

    /// <param name="pixels">Draws every frame with the software renderer (<see cref="Pixels"/>), at a small size.</param>
    /// <param name="width">the window's width in pixels (its shape decides what the camera shows)</param>
    public RoadWorld(int seed = 1, bool captions = false, bool pixels = false, int width = 1280, int height = 800)
    {
        var r = ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(r);
        HeadlessPlatform platform;
        if (pixels)
        {
            platform = new HeadlessPlatform(320, 200);
            platform.Renderer = Pixels = new SoftwareRenderer(platform.Window);
        }
        else platform = new HeadlessPlatform(width, height);
        W = new GameWorld(r, seed, platform: platform);
        var start = new GameStart { FirstScene = "", ContentRoot = GameWorld.ContentDir, Resolution = "1x", Captions = captions ? true : null };
        GameSetup.Configure(W.Engine, start);
    }

    public GameEngine Engine => W.Engine;
    /// <summary>The software renderer when the world was made with pixels.</summary>
    public SoftwareRenderer? Pixels { get; }
    public MemoryLogSink Log => W.Log;
    public KP_SoundManager Sound => KP_SoundManager.Of(Engine);
    public KP_UserProfileManager Profiles => KP_UserProfileManager.Of(Engine);

    /// <summary>Opens a scene directly, as the loader would, with these parameters; slot 1 is the current profile.</summary>
    public void Open(string scene, KeyValueObject? parameters = null, int frames = 2)
    {
        if (Profiles.CurrentProfile == null) Profiles.CurrentProfile = Profiles.GetProfileVO(1);
        KP_GlobalState.Of(Engine).SCENE_CONFIG_OBJECT = parameters;
        Engine.Scenes.LoadNow(scene);
        W.Step(frames);
    }

    public static KeyValueObject Params(params (string Key, int Value)[] entries)
    {
        var p = new KeyValueObject();
        foreach (var (k, v) in entries) p.SetKeyValue(k, v);
        return p;
    }

    public string Active => Engine.Scenes.Active.Name;

    public T Controller<T>() where T : class =>
        Engine.Scenes.Active.Roots.Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null)
        ?? throw new InvalidOperationException($"no {typeof(T).Name} at the top of {Active}");

    /// <summary>An object of the active scene (or a persistent one) by its path from the top.</summary>
    public GameObject Object(string path) => Engine.Scenes.Find(path) ?? throw new InvalidOperationException($"no object {path} in {Active}");

    /// <summary>A finger pressing and lifting at a world point.</summary>
    public void TapAt(Vector2 world)
    {
        W.Platform.Input.Press(W.Screen(world));
        W.Platform.Input.Release();
        W.Play();
    }

    public void Tap(GameObject o)
    {
        var p = o.Transform.Position;
        TapAt(new Vector2(p.X, p.Y));
    }

    public void Tap(string path) => Tap(Object(path));

    /// <summary>Steps until the condition holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (condition()) return;
            W.Step();
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"after {seconds} s: {what} (in {Active})");
    }

    public void Seconds(float seconds) => W.Step((int)MathF.Round(seconds * 60));

    public IEnumerable<string> Errors => Log.AtLeast(LogLevel.Error).Select(e => e.Message);

    public void Dispose() => W.Dispose();
}
