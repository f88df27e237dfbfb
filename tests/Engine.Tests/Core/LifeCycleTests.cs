/*
 * Verifies the order of component callbacks, when creation and destruction take effect, and what
 * survives a scene change. Probes write their calls into one journal list shared by the objects of
 * a test, so comparing the whole list checks both the order and the absence of extra calls. Other
 * tests cover path lookup among persistent objects, the separation of two engines, and exceptions
 * leaving Step.
 */
using System.Collections;
using Engine.Core;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Core;

public class LifeCycleTests
{
    /// <summary>Writes every call it receives into a shared journal.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Has to be set before the probe is added to an object, because AddComponent calls
        /// OnCreate straight away and that already writes here.
        /// </summary>
        public List<string> Journal = null!;
        public string Id = "";
        public Action<Probe>? OnFrameAction;
        public override void OnCreate() => Journal.Add($"{Id}.create");
        public override void OnStart() => Journal.Add($"{Id}.start");
        /// <summary>
        /// The entry is written before the action runs, so whatever the action causes appears after
        /// "frame" in the journal.
        /// </summary>
        public override void OnFrame() { Journal.Add($"{Id}.frame"); OnFrameAction?.Invoke(this); }
        public override void OnDestroyed() => Journal.Add($"{Id}.destroyed");
    }

    /// <summary>
    /// Sets the probe's fields before attaching it, as OnCreate needs them. A null parent puts the
    /// object at the top of the scene.
    /// </summary>
    private static Probe AddProbe(GameEngine engine, List<string> journal, string id, GameObject? parent = null, Action<Probe>? onFrame = null)
    {
        var o = engine.CreateObject(id, parent);
        var p = new Probe { Journal = journal, Id = id, OnFrameAction = onFrame };
        o.AddComponent(p);
        return p;
    }

    [Fact]
    public void Create_start_frame_destroy_run_in_order_and_a_destroyed_object_gets_no_further_calls()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        var a = AddProbe(w.Engine, j, "a");
        // Creation is reported without any step, while the start waits for the first one.
        Assert.Equal(new[] { "a.create" }, j);

        w.Step(2);
        Assert.Equal(new[] { "a.create", "a.start", "a.frame", "a.frame" }, j);

        j.Clear();
        w.Engine.Destroy(a.GameObject);
        w.Step(2);
        Assert.Equal(new[] { "a.destroyed" }, j);
        Assert.DoesNotContain(a, w.Engine.AllComponents);
    }

    [Fact]
    public void An_object_created_during_a_frame_starts_before_its_first_frame_which_is_the_next_one()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        bool spawned = false;
        AddProbe(w.Engine, j, "spawner", onFrame: p =>
        {
            // Without this guard the second frame would spawn another child and spoil the expected
            // journal.
            if (spawned) return;
            spawned = true;
            AddProbe(p.Engine, j, "child");
        });

        w.Step(2);
        Assert.Equal(new[] { "spawner.create", "spawner.start", "spawner.frame", "child.create", "child.start", "spawner.frame", "child.frame" }, j);
    }

    [Fact]
    public void Destroy_during_a_frame_stops_calls_at_once_and_applies_after_the_frame_phase()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        Probe? victim = null;
        AddProbe(w.Engine, j, "killer", onFrame: p =>
        {
            if (victim != null && !victim.IsDestroyed) { p.Engine.Destroy(victim.GameObject); j.Add("killed"); }
        });
        // The lambda captures the variable, not its value, so the killer sees the victim although
        // it is assigned later. The order of creation matters: the killer must have its frame
        // first for the skipped call to be tested.
        victim = AddProbe(w.Engine, j, "victim");
        w.Step(1);

        // The victim was created after the killer, so in the frame that kills it, it would come next: it must be skipped.
        Assert.Equal(new[] { "killer.create", "victim.create", "killer.start", "victim.start", "killer.frame", "killed", "victim.destroyed" }, j);
        // One step is enough: the removal is applied in the same step as the kill, so a lookup by
        // name right after it finds nothing.
        Assert.Null(w.Engine.Scenes.Active.Find("victim"));
    }

    [Fact]
    public void Children_are_destroyed_with_their_parent_children_first_and_inactive_objects_get_no_calls()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        var parent = AddProbe(w.Engine, j, "parent");
        AddProbe(w.Engine, j, "kid", parent.GameObject);
        var sleeper = AddProbe(w.Engine, j, "sleeper");
        sleeper.GameObject.SetActive(false);
        w.Step(1);
        Assert.DoesNotContain("sleeper.start", j);

        sleeper.GameObject.SetActive(true);
        w.Step(1);
        Assert.Contains("sleeper.start", j);

        j.Clear();
        w.Engine.Destroy(parent.GameObject);
        w.Step(1);
        // The destroy was asked for between steps, yet its callbacks come after the sleeper's
        // frame: removal waits for the end of the frame phase, but parent and kid already get no
        // frame.
        Assert.Equal(new[] { "sleeper.frame", "kid.destroyed", "parent.destroyed" }, j);
    }

    [Fact]
    public void Scene_load_destroys_everything_but_persistent_objects()
    {
        using var w = new TestWorld();
        var built = new List<string>();
        w.Engine.Scenes.Source = new FakeSceneSource(built, "One", "Two");
        w.Engine.Scenes.LoadNow("One");
        var keeper = w.Engine.CreateObject("Keeper");
        w.Engine.Scenes.DontDestroyOnLoad(keeper);
        var doomed = w.Engine.CreateObject("Doomed");

        // A refused load returns false, logs the name and leaves the current scene alone, so the
        // valid request below is the one the step carries out.
        Assert.False(w.Engine.Scenes.Load("Missing"));
        Assert.True(w.LogSink.Contains("no scene named \"Missing\""));
        Assert.True(w.Engine.Scenes.Load("Two"));
        w.Step(1);

        Assert.Equal("Two", w.Engine.Scenes.Active.Name);
        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, w.Engine.Scenes.Find("Keeper"));
        Assert.NotNull(w.Engine.Scenes.Find("Two-root"));
        // "Missing" never reached the builder, and each valid scene was built once.
        Assert.Equal(new[] { "One", "Two" }, built);
    }

    [Fact]
    public void A_path_is_found_under_whichever_persistent_object_of_its_first_name_holds_it()
    {
        using var w = new TestWorld();
        var first = w.Engine.CreateObject("Keeper");
        var second = w.Engine.CreateObject("Keeper");
        var bag = w.Engine.CreateObject("Bag", second);
        w.Engine.Scenes.DontDestroyOnLoad(first);
        w.Engine.Scenes.DontDestroyOnLoad(second);

        // The first "Keeper" has no "Bag", so the search must move on to the second instead of
        // giving up. The bare name gives the first one marked persistent, and "Keeper/Box" gives
        // null because neither holds it.
        Assert.Same(bag, w.Engine.Scenes.Find("Keeper/Bag"));
        Assert.Same(first, w.Engine.Scenes.Find("Keeper"));
        Assert.Null(w.Engine.Scenes.Find("Keeper/Box"));
    }

    [Fact]
    public void Two_engines_in_one_process_do_not_share_time_random_or_objects()
    {
        using var a = new TestWorld(seed: 5);
        using var b = new TestWorld(seed: 5);
        a.Step(3);
        a.Engine.CreateObject("only-in-a");
        Assert.Equal(3, a.Engine.Time.FrameCount);
        Assert.Equal(0, b.Engine.Time.FrameCount);
        Assert.Null(b.Engine.Scenes.Find("only-in-a"));
        // Equal seeds give equal draws even though one engine has run three frames more. With a
        // shared generator the second call would get the next number of the sequence instead.
        Assert.Equal(a.Engine.Random.Range(0, 1000), b.Engine.Random.Range(0, 1000));
    }

    [Fact]
    public void An_exception_in_a_component_reaches_the_host_with_the_component_named()
    {
        using var w = new TestWorld();
        AddProbe(w.Engine, new List<string>(), "bomb", onFrame: _ => throw new InvalidOperationException("boom"));
        // The test world fails fast by default, so the fault leaves Step wrapped in an exception
        // naming the callback, component type and object. The cause is still logged.
        var ex = Assert.Throws<ComponentException>(() => w.Step(1));
        Assert.Contains("OnFrame of Probe on bomb", ex.Message);
        Assert.True(w.LogSink.Contains("boom"));
    }

    private sealed class FakeSceneSource : ISceneSource
    {
        private readonly List<string> _built;
        private readonly HashSet<string> _names;
        public FakeSceneSource(List<string> built, params string[] names) { _built = built; _names = names.ToHashSet(); }
        public bool Exists(string sceneName) => _names.Contains(sceneName);
        /// <summary>
        /// Records the build order in the caller's list and leaves a root object named after the
        /// scene, so "Two-root" proves that the new scene was filled.
        /// </summary>
        public void Build(GameEngine engine, Scene scene) { _built.Add(scene.Name); engine.CreateObject(scene.Name + "-root"); }
    }
}
