/*
 * Makes one scripted change to a small world and checks the journal of component calls it leaves
 * behind. Run fills a Case and a scene source that puts an Actor into scene One; after two warm-up
 * frames the Case is armed, and the Actor makes the change when the chosen phase next comes round.
 * Probes share the journal of the Case, so assertions can compare order and frames across objects.
 * For OnCreate and OnStart a Spawner makes the Actor in mid-frame, as those calls have already
 * passed for objects built with the scene. The last two tests do without Run and record scene
 * builds directly.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Core;

/// <summary>
/// Every change to the world's structure, made from every place a component runs, lands at the frame's apply point:
/// nothing escapes <see cref="GameEngine.Step"/>, every component starts once before its first frame and hears
/// nothing after it is destroyed, and a new scene has started before the frame that first shows it is drawn.
/// </summary>
public class ApplyPointTests
{
    public enum Phase { OnCreate, OnStart, OnFrame, Touch, Routine, OnDestroyed, OnDrawGui }

    public enum Mutation { Create, Destroy, LoadScene, Disable, Enable }

    private sealed record Call(long Frame, string Who, string What);

    /// <summary>Journals every call it receives.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before OnCreate runs, because that call already writes to it. AddProbe
        /// therefore hands over an instance that is filled in.
        /// </summary>
        public List<Call> Journal = null!;
        public string Id = "";
        private void Note(string what) => Journal.Add(new Call(Engine.Time.FrameCount, Id, what));
        public override void OnCreate() => Note("create");
        public override void OnStart() => Note("start");
        public override void OnFrame() => Note("frame");
        public override void OnDestroyed() => Note("destroyed");
        public override void OnTouchDown(TouchEvent touch) => Note("touch");
        public override void OnDrawGui(Gui gui) => Note("gui");
    }

    /// <summary>Makes the change once, from the phase it is told, after it is armed.</summary>
    private sealed class Actor : Component
    {
        public Phase When;
        public Func<bool> Armed = null!;
        public Action Act = null!;
        private bool _done;

        private void At(Phase phase)
        {
            if (phase != When || _done || !Armed()) return;
            // Set before Act, so a change that sets off the same phase again, or throws, is not
            // made twice.
            _done = true;
            Act();
        }

        public override void OnCreate() => At(Phase.OnCreate);
        public override void OnStart()
        {
            At(Phase.OnStart);
            // Started whatever the chosen phase is; At ignores the routine's calls unless When is
            // Routine.
            StartCoroutine(Routine());
        }
        public override void OnFrame() => At(Phase.OnFrame);
        public override void OnTouchDown(TouchEvent touch) => At(Phase.Touch);
        public override void OnDestroyed() => At(Phase.OnDestroyed);
        public override void OnDrawGui(Gui gui) => At(Phase.OnDrawGui);

        private IEnumerator Routine()
        {
            // Keeps polling, because the Case is armed only some frames after the routine starts.
            while (true)
            {
                At(Phase.Routine);
                yield return null;
            }
        }
    }

    /// <summary>Makes the actor in the middle of a frame, for the phases that only a new component has.</summary>
    private sealed class Spawner : Component
    {
        public Func<bool> Armed = null!;
        public Func<GameEngine, Actor> Spawn = null!;
        private bool _done;
        public override void OnFrame()
        {
            // Waits for the same flag as the Actor it makes, so that Actor is armed from its very
            // first OnCreate.
            if (_done || !Armed()) return;
            _done = true;
            Spawn(Engine);
        }
    }

    private sealed class Source : ISceneSource
    {
        public Action<GameEngine, Scene> Build = (_, _) => { };
        public bool Exists(string sceneName) => sceneName is "One" or "Two" or "Three";
        /// <summary>
        /// Implemented explicitly because the field already takes the name Build. The call in the
        /// body goes to that delegate, which each test replaces to decide what its scenes contain.
        /// </summary>
        void ISceneSource.Build(GameEngine engine, Scene scene) => Build(engine, scene);
    }

    private sealed class Case
    {
        public required TestWorld World;
        public readonly List<Call> Journal = new();
        public Probe Target = null!;
        /// <summary>
        /// Stays -1 until the change is made. Frame counts start at 0, so the check for 0 or more
        /// proves that the Actor really acted.
        /// </summary>
        public long ActedAt = -1;
        public bool Armed;
    }

    private static Probe AddProbe(GameEngine engine, Case k, string id, GameObject? parent = null)
    {
        var o = engine.CreateObject(id, parent);
        return o.AddComponent(new Probe { Journal = k.Journal, Id = id });
    }

    /// <summary>
    /// Returns a Case whose World the caller must dispose; if anything throws, no Case gets out and
    /// the catch disposes the world instead. A given act replaces the switch on mutation, though
    /// mutation still decides whether the target begins disabled.
    /// </summary>
    private static Case Run(Phase phase, Mutation mutation, Action<Case>? act = null)
    {
        var w = new TestWorld();
        var k = new Case { World = w };
        var engine = w.Engine;
        var source = new Source();
        engine.Scenes.Source = source;

        // The target hangs under an object that outlives scene changes. Otherwise loading a scene
        // would destroy it, and the OnDestroyed phase loads one for every mutation.
        var keeper = engine.CreateObject("Keeper");
        engine.Scenes.DontDestroyOnLoad(keeper);
        k.Target = AddProbe(engine, k, "target", keeper);
        // Switched off before any frame has run, so its OnStart is still to come when the Actor
        // enables it.
        if (mutation == Mutation.Enable) k.Target.Enabled = false;

        void Act()
        {
            k.ActedAt = engine.Time.FrameCount;
            // This entry divides the journal: the test takes whatever follows it as the effect of
            // the change.
            k.Journal.Add(new Call(k.ActedAt, "actor", "act"));
            if (act != null) { act(k); return; }
            switch (mutation)
            {
                case Mutation.Create: AddProbe(engine, k, "made"); break;
                case Mutation.Destroy: engine.Destroy(k.Target.GameObject); break;
                // While "One" is torn down a load of "Two" is already under way; the new request follows it.
                case Mutation.LoadScene: engine.Scenes.Load(phase == Phase.OnDestroyed ? "Three" : "Two"); break;
                case Mutation.Disable: k.Target.Enabled = false; break;
                case Mutation.Enable: k.Target.Enabled = true; break;
            }
        }

        Actor MakeActor(GameEngine e)
        {
            var o = e.CreateObject("actor");
            // The tap lands at Vector2.Zero, and the box gives it something to hit.
            o.AddComponent(new BoxCollider { Size = new Vector2(200, 200) });
            // The lambda reads k.Armed on each call, so arming the Case later also reaches an
            // Actor that already exists.
            return o.AddComponent(new Actor { When = phase, Armed = () => k.Armed, Act = Act });
        }

        // Each scene gets a probe named after it in lower case, but only One gets an Actor, so a
        // scene loaded by the change does not bring in a second one.
        source.Build = (e, scene) =>
        {
            AddProbe(e, k, scene.Name.ToLowerInvariant());
            if (scene.Name != "One") return;
            if (phase is Phase.OnCreate or Phase.OnStart)
                e.CreateObject("spawner").AddComponent(new Spawner { Armed = () => k.Armed, Spawn = MakeActor });
            else MakeActor(e);
        };

        try
        {
            // LoadNow is accepted here because no frame is running; from inside a frame it throws.
            engine.Scenes.LoadNow("One");
            // Lets the scene's components start and run before arming, so the change hits a world
            // in mid-life.
            w.Step(2);
            k.Armed = true;
            if (phase == Phase.Touch) w.Tap(Vector2.Zero);
            // The Actor hears OnDestroyed only when it dies, so this load ends scene One and takes
            // the Actor with it.
            if (phase == Phase.OnDestroyed) engine.Scenes.Load("Two");
            // More than one frame, because a change made as late as OnDrawGui shows its effect
            // only in the frames after it.
            w.Step(4);
            return k;
        }
        catch
        {
            w.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Crosses 7 phases with 5 mutations into 35 cases. A new enum value joins by itself, but a new
    /// mutation also needs a branch in Run and in the test's switch, or it would change and check
    /// nothing.
    /// </summary>
    public static TheoryData<Phase, Mutation> EveryPhaseAndMutation()
    {
        var data = new TheoryData<Phase, Mutation>();
        foreach (var p in Enum.GetValues<Phase>())
            foreach (var m in Enum.GetValues<Mutation>())
                data.Add(p, m);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryPhaseAndMutation))]
    public void A_change_from_any_phase_lands_whole_and_every_component_keeps_its_life_cycle(Phase phase, Mutation mutation)
    {
        var k = Run(phase, mutation);
        using var w = k.World;
        var engine = w.Engine;
        Assert.True(k.ActedAt >= 0, "the change was made");
        Assert.Empty(engine.Faults);

        // The Actor is left out because its one entry, "act", is not a life cycle call.
        foreach (var who in k.Journal.Select(c => c.Who).Distinct().Where(n => n != "actor"))
        {
            var calls = k.Journal.Where(c => c.Who == who).Select(c => c.What).ToList();
            Assert.True(calls.Count(c => c == "start") <= 1, $"{who} started once: {string.Join(",", calls)}");
            // IndexOf gives -1 for a missing call. A frame without any start thus fails on start
            // >= 0, while a component that was never destroyed skips the second check.
            int start = calls.IndexOf("start"), destroyed = calls.IndexOf("destroyed");
            for (int i = 0; i < calls.Count; i++)
            {
                if (calls[i] is "frame" or "gui" or "touch") Assert.True(start >= 0 && start < i, $"{who}: {calls[i]} before its start");
                if (destroyed >= 0 && i > destroyed) Assert.Fail($"{who}: {calls[i]} after it was destroyed");
            }
        }

        var afterAct = k.Journal.SkipWhile(c => c.What != "act").Skip(1).ToList();
        var target = afterAct.Where(c => c.Who == "target").Select(c => c.What).ToList();
        switch (mutation)
        {
            case Mutation.Create:
                var made = k.Journal.Where(c => c.Who == "made").Select(c => c.What).ToList();
                Assert.Equal("create", made[0]);
                Assert.Contains("frame", made);
                var madeObject = engine.Scenes.Find("made");
                Assert.NotNull(madeObject);
                // In the OnDestroyed case Two is active by now, so this also shows that the object
                // did not go down with scene One.
                Assert.Same(engine.Scenes.Active, madeObject.Scene);
                Assert.Contains(madeObject.Components[0], engine.AllComponents);
                break;
            case Mutation.Destroy:
                // The whole list is compared, so a single frame, touch or gui call after the
                // change fails the test, as does a second destroyed.
                Assert.Equal(new[] { "destroyed" }, target);
                Assert.Null(engine.Scenes.Find("Keeper/target"));
                Assert.DoesNotContain(k.Target, engine.AllComponents);
                break;
            case Mutation.LoadScene:
                var name = phase == Phase.OnDestroyed ? "three" : "two";
                Assert.Equal(name, engine.Scenes.Active.Name.ToLowerInvariant());
                Assert.Null(engine.Scenes.Find("actor"));
                // The frame in which the old scene ends already draws the new one, started.
                var ended = k.Journal.Single(c => c.Who == "one" && c.What == "destroyed").Frame;
                var shown = k.Journal.Where(c => c.Who == name).ToList();
                Assert.Equal(ended, shown.Single(c => c.What == "start").Frame);
                Assert.Equal(ended, shown.First(c => c.What == "gui").Frame);
                break;
            case Mutation.Disable:
                Assert.DoesNotContain("frame", target);
                Assert.DoesNotContain("gui", target);
                break;
            case Mutation.Enable:
                // Being first after "act", start shows that the call was held back for as long as
                // the component was disabled.
                Assert.Equal("start", target[0]);
                Assert.Contains("frame", target);
                break;
        }
    }

    [Theory]
    [InlineData(Phase.OnCreate)]
    [InlineData(Phase.OnStart)]
    [InlineData(Phase.OnFrame)]
    [InlineData(Phase.Touch)]
    [InlineData(Phase.Routine)]
    [InlineData(Phase.OnDestroyed)]
    [InlineData(Phase.OnDrawGui)]
    public void LoadNow_inside_a_frame_is_refused_with_the_way_to_do_it(Phase phase)
    {
        // What a component throws leaves Run wrapped in a ComponentException, so the refusal
        // itself is the inner exception. The act given here replaces the Scenes.Load that
        // LoadScene would otherwise make.
        var ex = Assert.Throws<ComponentException>(() => Run(phase, Mutation.LoadScene, k => k.World.Engine.Scenes.LoadNow("Two")));
        var inner = Assert.IsType<InvalidOperationException>(ex.InnerException);
        Assert.Contains("use Scenes.Load(\"Two\")", inner.Message);
    }

    [Fact]
    public void What_a_scene_makes_while_it_is_torn_down_goes_to_the_next_scene_or_with_its_dying_parent()
    {
        // An object made in OnDestroyed during a scene change once landed in the discarded scene and had frames for
        // ever, out of reach of Scenes.Find.
        var k = Run(Phase.OnDestroyed, Mutation.Create, k =>
        {
            var engine = k.World.Engine;
            // Made without a parent, so it has to land in the scene that comes next; the orphan
            // below is tied to an object already on its way out.
            AddProbe(engine, k, "made");
            var orphan = engine.CreateObject("orphan", FindDying(engine));
            orphan.AddComponent(new Probe { Journal = k.Journal, Id = "orphan" });
        });
        using var w = k.World;
        Assert.Equal("Two", w.Engine.Scenes.Active.Name);
        Assert.Same(w.Engine.Scenes.Active, w.Engine.Scenes.Find("made")!.Scene);
        Assert.Contains(k.Journal, c => c.Who == "made" && c.What == "frame");
        // No entry of any kind, so not even OnCreate ran for the orphan's probe.
        Assert.DoesNotContain(k.Journal, c => c.Who == "orphan");
        Assert.DoesNotContain(w.Engine.AllComponents, c => c.GameObject.Name == "orphan");
        Assert.True(w.LogSink.Contains("while that is being destroyed"));
    }

    /// <summary>
    /// Looks through AllComponents, where the dying Actor is still listed while its OnDestroyed
    /// runs. Throws when there is none, since a null parent would turn the orphan into an ordinary
    /// object and the test would check something else.
    /// </summary>
    private static GameObject FindDying(GameEngine engine)
    {
        // The actor itself is the object being destroyed; it is no longer in the active scene.
        foreach (var c in engine.AllComponents)
            if (c is Actor { GameObject.IsDestroyed: true } a) return a.GameObject;
        throw new InvalidOperationException("no dying actor");
    }

    [Fact]
    public void A_loader_scene_that_asks_for_the_next_one_while_it_is_built_costs_no_frame()
    {
        using var w = new TestWorld();
        var built = new List<(long Frame, string Name)>();
        var source = new Source();
        source.Build = (e, scene) =>
        {
            built.Add((e.Time.FrameCount, scene.Name));
            if (scene.Name == "Two") e.Scenes.Load("Three"); // "Two" is the empty loader
        };
        w.Engine.Scenes.Source = source;
        w.Engine.Scenes.LoadNow("One");
        w.Step(1);
        w.Engine.Scenes.Load("Two");
        w.Step(1);
        // LoadNow builds One before any step, at frame 0. Step(1) uses up frame 1, so Two is built
        // in frame 2, and Three, requested during that build, follows within the same frame.
        Assert.Equal(new[] { (0L, "One"), (2L, "Two"), (2L, "Three") }, built);
        Assert.Equal("Three", w.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Scenes_that_keep_asking_for_each_other_stop_after_a_few_changes_and_say_so()
    {
        using var w = new TestWorld();
        int builds = 0;
        // One asks for Two and Two asks for One, so only the engine's limit can end the chain.
        var source = new Source { Build = (e, scene) => { builds++; e.Scenes.Load(scene.Name == "One" ? "Two" : "One"); } };
        w.Engine.Scenes.Source = source;
        w.Engine.Scenes.LoadNow("One");
        // The first build of One counts towards the limit as well.
        Assert.Equal(SceneManager.MaxChainedLoads, builds);
        Assert.True(w.LogSink.Contains("scene changes in one frame"));
        // The request made by the last build is kept pending, not dropped.
        Assert.True(w.Engine.Scenes.IsLoadPending);
    }
}
