/*
 * Measures two engine costs with the headless platform and drawing off: stepping 2,000 rotating
 * objects, and finding the collider under a touch point among 1,000. Each benchmark class builds
 * its world once in Setup, runs one frame before measuring starts, and reuses that world for its
 * measured calls. Cleanup disposes the engine before deleting the temporary folder it was given.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;
using Engine.Platform.Headless;

namespace Engine.Bench;

/// <summary>A trivial behaviour: what 2,000 small figures cost the frame when none of them draws.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// Scaled by frame time, so a 1/60 s step adds 1.5 to the rotation.
    /// </summary>
    public override void OnFrame() => Transform.LocalRotation += 90f * Engine.Time.Delta;
}

[MemoryDiagnoser]
public class FrameStepBenchmark
{
    private GameEngine _engine = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        _engine = new GameEngine(new EngineOptions { Platform = new HeadlessPlatform(), DataDirectory = _dir, Seed = 1, DrawEnabled = false });
        for (int i = 0; i < 2000; i++)
        {
            var o = _engine.CreateObject("o" + i);
            o.Transform.LocalPosition = new Vector3(i % 50 * 10, i / 50 * 10, 0);
            o.AddComponent<Spinner>();
        }
        _engine.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() { _engine.Dispose(); Directory.Delete(_dir, true); }

    /// <summary>Goal: at most 0.5 ms per step.</summary>
    [Benchmark]
    public void Step2000Objects() => _engine.Step(1 / 60f);
}

[MemoryDiagnoser]
public class TouchPickBenchmark
{
    private GameEngine _engine = null!;
    private string _dir = null!;
    private Vector2[] _points = null!;
    /// <summary>
    /// Counts picks; masked with 63 it cycles through the 64 points, so pick 64 uses point 0 again,
    /// and a count that overflows to negative still gives an index from 0 to 63.
    /// </summary>
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        _engine = new GameEngine(new EngineOptions { Platform = new HeadlessPlatform(), DataDirectory = _dir, Seed = 1, DrawEnabled = false });
        // The fixed seed repeats the same world. The points below are drawn from this generator
        // after the colliders, so changing the loop's count or draws changes the points too.
        var random = new Random(3);
        for (int i = 0; i < 1000; i++)
        {
            var o = _engine.CreateObject("c" + i);
            o.Transform.LocalPosition = new Vector3(random.Next(-600, 600), random.Next(-380, 380), random.Next(-5, 5));
            o.Transform.LocalRotation = random.Next(0, 360);
            if (i % 3 == 0) o.AddComponent(new CircleCollider { Radius = 40 });
            else o.AddComponent(new BoxCollider { Size = new Vector2(90, 90) });
        }
        _engine.Step(1 / 60f);
        _points = Enumerable.Range(0, 64).Select(_ => new Vector2(random.Next(-640, 640), random.Next(-400, 400))).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() { _engine.Dispose(); Directory.Delete(_dir, true); }

    /// <summary>Goal: at most 20 µs per pick.</summary>
    [Benchmark]
    public Collider? Pick1000Colliders() => _engine.Touch.Pick(_points[_next++ & 63]);
}
