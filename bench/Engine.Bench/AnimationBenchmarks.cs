using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform.Headless;

namespace Engine.Bench;

/// <summary>Answers the benchmark clip's event, as a figure's controller would.</summary>
public sealed class Beat : Component
{
    public int Count;

    [AnimationEvent]
    public void OnBeat() => Count++;
}

/// <summary>500 animated figures: every frame each one moves its play head, fires its events and poses a child.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private const string ControllerXml = """
        <controller start="Bob">
          <state name="Bob" loop="true">
            <clip length="1.2">
              <position><key t="0" value="0 0"/><key t="0.6" value="0 12" interpolation="smooth"/><key t="1.2" value="0 0"/></position>
              <rotation target="Arm"><key t="0" value="-20"/><key t="0.6" value="20"/><key t="1.2" value="-20"/></rotation>
              <scale target="Arm"><key t="0" value="1"/><key t="0.3" value="1.1"/><key t="0.9" value="0.9"/><key t="1.2" value="1"/></scale>
              <alpha target="Arm"><key t="0" value="1"/><key t="0.6" value="0.6"/><key t="1.2" value="1"/></alpha>
              <event t="0" call="OnBeat"/>
              <event t="0.6" call="OnBeat"/>
            </clip>
          </state>
        </controller>
        """;

    private GameEngine _engine = null!;
    private string _dir = null!;
    private AnimationClip _clip = null!;
    private readonly TrackSample[] _pose = new TrackSample[4];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        _engine = new GameEngine(new EngineOptions { Platform = new HeadlessPlatform(), DataDirectory = _dir, Seed = 1, DrawEnabled = false });
        var controller = AnimationLoader.ParseController(ControllerXml, "bench.xml", (_, _, _) => null);
        _clip = controller.States[0].Clip;
        for (int i = 0; i < 500; i++)
        {
            var figure = _engine.CreateObject("Figure" + i);
            figure.AddComponent<Beat>();
            var arm = _engine.CreateObject("Arm", figure);
            arm.AddComponent<ShapeRenderer>();
            var animator = figure.AddComponent<Animator>();
            animator.ControllerData = controller;
            animator.Speed = 0.5f + i % 7 * 0.1f; // figures out of step with each other
        }
        _engine.Step(1 / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() { _engine.Dispose(); Directory.Delete(_dir, true); }

    /// <summary>One frame of 500 animators (update only). Goal: well under 1 ms, no allocation.</summary>
    [Benchmark]
    public void Step500Animators() => _engine.Step(1 / 60f);

    /// <summary>The pure evaluation alone: 500 poses of the clip at spread times.</summary>
    [Benchmark]
    public float Evaluate500Poses()
    {
        float sum = 0;
        for (int i = 0; i < 500; i++)
        {
            _clip.Evaluate(i * 0.0024f, _pose);
            sum += _pose[1].Value.X;
        }
        return sum;
    }
}
