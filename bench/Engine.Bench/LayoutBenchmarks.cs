/*
 * Measures two halves of loading a scene: compiling layout XML into a plan, and building objects
 * from a plan already held. Setup writes a generated layout to a temporary folder, loads it
 * through a ContentStore and checks its size, which also leaves the plan ready for the build
 * benchmark. The compile benchmark makes a new store over the same folder for each call, so that
 * it reads the file again, and shares only the component registry.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Content;
using Engine.Core;
using Engine.Physics;
using Engine.Platform.Headless;

namespace Engine.Bench;

/// <summary>A component with reference fields, as game controllers have.</summary>
public sealed class Linker : Component
{
    /// <summary>
    /// The generated layout fills these fields by name from XML attributes, so renaming one means
    /// changing BigLayout too.
    /// </summary>
    public GameObject? Target;
    public BoxCollider? Box;
    public List<Transform> Points = new();
    public string Label = "";
}

/// <summary>A 500-object scene layout: 50 groups, each with 9 children, colliders, values and references.</summary>
[MemoryDiagnoser]
public class LayoutBenchmark
{
    private string _dir = null!;
    private ComponentRegistry _registry = null!;
    private ContentStore _store = null!;
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Big.xml"), BigLayout());
        _registry = ComponentRegistry.WithEngineComponents();
        // The layout names Linker, so it has to be registered before the layout is loaded.
        _registry.Register<Linker>();
        _store = new ContentStore(content, _registry);
        _engine = new GameEngine(new EngineOptions
        {
            Platform = new HeadlessPlatform(), DataDirectory = Path.Combine(_dir, "data"), Seed = 1, DrawEnabled = false, Content = _store,
        });
        // Guards the benchmark names and goals: 50 groups of 10 objects (the group, Item0 to
        // Item7, and Item8) make 500. Change the loops in BigLayout and this number together.
        if (_store.LoadLayout("Scenes/Big").ObjectCount != 500) throw new InvalidOperationException("the layout should have 500 objects");
    }

    private static string BigLayout()
    {
        var xml = new StringBuilder("<scene>\n");
        for (int g = 0; g < 50; g++)
        {
            xml.Append($"  <object name=\"Group{g}\" position=\"{g * 10} 0\">\n");
            xml.Append($"    <Linker Target=\"Item8\" Box=\"Item0\" Points=\"Item1; Item2; Item3\" Label=\"group {g}\" />\n");
            for (int i = 0; i < 8; i++)
                xml.Append($"    <object name=\"Item{i}\" position=\"{i} {i * 2} 1\" scale=\"1.5\"><BoxCollider Size=\"20 30\" Offset=\"1 2\" /></object>\n");
            // Covers the other path forms: /Group0 starts at the scene's root and ../Item7 names a
            // sibling, while the group's own Linker names its children directly.
            xml.Append("    <object name=\"Item8\" rotation=\"30\"><CircleCollider Radius=\"12.5\" /><Linker Target=\"/Group0\" Box=\"../Item7\" /></object>\n");
            xml.Append("  </object>\n");
        }
        return xml.Append("</scene>\n").ToString();
    }

    [GlobalCleanup]
    public void Cleanup() { _engine.Dispose(); Directory.Delete(_dir, true); }

    /// <summary>Reading and checking the file (XML, component types, fields, values, paths). Goal: under 5 ms.</summary>
    [Benchmark]
    public int Compile500Objects() => new ContentStore(_store.Root, _registry).LoadLayout("Scenes/Big").ObjectCount;

    /// <summary>Building the objects from the kept plan, with OnCreate, then destroying them. Goal: under 2 ms.</summary>
    [Benchmark]
    public void InstantiateAndDestroy500Objects()
    {
        foreach (var root in _store.BuildScene(_engine, "Scenes/Big")) _engine.Destroy(root);
        // A frame of zero length, so the measurement includes the engine's frame work after the
        // Destroy calls without advancing game time.
        _engine.Step(0);
    }
}
