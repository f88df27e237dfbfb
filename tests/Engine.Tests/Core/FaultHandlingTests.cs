/*
 * Exercises how the engine contains exceptions from components and from scene building. With
 * failFast off, Faulty throws at a chosen point while Counter shows that its surroundings still
 * run, and a scene that fails to load is replaced by the last working one or by the fallback. The
 * last test leaves failFast at the test world's default and expects the exception to come out of
 * Step.
 */
using System.Collections;
using Engine.Core;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Core;

/// <summary>The shipped game does not fail fast: a faulty component is switched off and the rest plays on.</summary>
public class FaultHandlingTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        public override void OnFrame() => Frames++;
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Picks the one place that throws. The same text is expected at the start of the logged
        /// message, so it must match the engine's wording, including the lower-case "routine".
        /// </summary>
        public string Where = "OnFrame";
        public override void OnStart() { if (Where == "OnStart") throw new InvalidOperationException("bad start"); if (Where == "routine") StartCoroutine(Routine()); }
        public override void OnFrame() { if (Where == "OnFrame") throw new InvalidOperationException("bad frame"); }
        public override void OnDrawGui(Engine.Graphics.Gui gui) { if (Where == "OnDrawGui") throw new InvalidOperationException("bad gui"); }

        private IEnumerator Routine()
        {
            // Yielding first puts the throw in a later resume, outside OnStart; otherwise the
            // fault would surface during the StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("bad routine");
        }
    }

    [Theory]
    [InlineData("OnStart")]
    [InlineData("OnFrame")]
    [InlineData("routine")]
    [InlineData("OnDrawGui")]
    public void A_fault_is_logged_once_with_its_path_and_stack_and_only_that_component_stops(string where)
    {
        using var w = new TestWorld(failFast: false);
        var box = w.Engine.CreateObject("Room");
        var o = w.Engine.CreateObject("Bauble", box);
        var faulty = o.AddComponent(new Faulty { Where = where });
        var neighbour = o.AddComponent(new Counter());
        var elsewhere = w.Engine.CreateObject("Other").AddComponent(new Counter());

        w.Step(30);

        var errors = w.LogSink.AtLeast(LogLevel.Error).ToList();
        // Thirty steps with a single error show that the component was switched off after its
        // first fault: one left running would throw again in each later frame or drawing pass.
        var line = Assert.Single(errors).Message;
        Assert.Contains($"{where} of Faulty on Room/Bauble threw", line);
        Assert.Contains("at Engine.Tests.Core.FaultHandlingTests", line); // the stack
        Assert.False(faulty.Enabled);
        // Switched off is not destroyed: the component stays on its object and can be enabled
        // again, which the next test relies on.
        Assert.False(faulty.IsDestroyed);
        // The bound is 29 of 30 steps, leaving room for one frame lost around the fault.
        Assert.True(neighbour.Frames >= 29, "the object's other components go on");
        Assert.True(elsewhere.Frames >= 29, "the rest of the world goes on");
    }

    [Fact]
    public void A_component_switched_on_again_that_keeps_failing_is_counted_not_logged_every_frame()
    {
        using var w = new TestWorld(failFast: false);
        var faulty = w.Engine.CreateObject("Bauble").AddComponent(new Faulty());
        for (int i = 0; i < 100; i++)
        {
            faulty.Enabled = true; // a button that switches itself back on
            w.Step();
        }
        // All 100 steps fail, yet one entry reaches Error level; the "has failed" reminders are
        // therefore written at a lower level.
        Assert.Single(w.LogSink.AtLeast(LogLevel.Error));
        var repeats = w.LogSink.Entries.Where(e => e.Message.Contains("has failed")).Select(e => e.Message).ToList();
        Assert.Equal(2, repeats.Count); // at 10 and at 100
        Assert.Contains("has failed 100 times", repeats[1]);
    }

    private sealed class Scenes : ISceneSource
    {
        /// <summary>
        /// Open to change, so a test can swap a scene's builder between two loads. Build throws on
        /// a name that has no entry, so Exists has to be asked first.
        /// </summary>
        public readonly Dictionary<string, Action<GameEngine>> Builders = new();
        public bool Exists(string sceneName) => Builders.ContainsKey(sceneName);
        public void Build(GameEngine engine, Scene scene) => Builders[scene.Name](engine);
    }

    private static Scenes Source(TestWorld w)
    {
        var s = new Scenes();
        s.Builders["Menu"] = e => e.CreateObject("menu").AddComponent(new Counter());
        s.Builders["Good"] = e => e.CreateObject("good").AddComponent(new Counter());
        // Builds without trouble and fails when its component starts, whereas "Unbuildable" throws
        // inside Build itself. Together they cover both stages at which a load can fail.
        s.Builders["Broken"] = e => e.CreateObject("broken").AddComponent(new Faulty { Where = "OnStart" });
        s.Builders["Unbuildable"] = _ => throw new FormatException("the layout is damaged");
        w.Engine.Scenes.Source = s;
        w.Engine.Scenes.FallbackScene = "Menu";
        return s;
    }

    [Theory]
    [InlineData("Broken")]
    [InlineData("Unbuildable")]
    public void A_scene_that_faults_while_it_loads_gives_way_to_the_last_one_that_worked_before_a_frame_is_drawn(string broken)
    {
        using var w = new TestWorld(failFast: false);
        Source(w);
        w.Engine.Scenes.LoadNow("Good");
        // These frames let "Good" run without a fault, which makes it the scene to go back to.
        // Load then just requests the change, and the next Step carries it out.
        w.Step(2);
        w.Engine.Scenes.Load(broken);
        w.Step(1);

        Assert.Equal("Good", w.Engine.Scenes.Active.Name);
        Assert.NotNull(w.Engine.Scenes.Find("good"));
        Assert.True(w.LogSink.Contains($"\"{broken}\" failed while it loaded; going back to \"Good\""));
        // The way back was taken in the same frame: the good scene has started and is drawn.
        Assert.True(w.Engine.Scenes.Find("good")!.GetComponent<Counter>()!.IsStarted);
    }

    [Fact]
    public void A_first_scene_that_faults_goes_to_the_fallback_and_a_failing_fallback_stays_without_a_loop()
    {
        using var w = new TestWorld(failFast: false);
        var source = Source(w);
        // No scene has worked yet, so there is nothing to go back to and the fallback "Menu" is
        // taken.
        w.Engine.Scenes.LoadNow("Broken");
        w.Step(2);
        Assert.Equal("Menu", w.Engine.Scenes.Active.Name);

        // "Menu" is now the last scene that worked, but rebuilding it will fail too. The load of
        // "Unbuildable" goes back to "Menu", that faults in turn, and the engine must give up: no
        // load may be left pending, or the two would alternate for ever.
        source.Builders["Menu"] = source.Builders["Broken"];
        w.Engine.Scenes.Load("Unbuildable");
        w.Step(3);
        Assert.True(w.LogSink.Contains("going back to \"Menu\""));
        Assert.True(w.LogSink.Contains("no scene left to go back to"));
        Assert.False(w.Engine.Scenes.IsLoadPending);
    }

    [Fact]
    public void Failing_fast_a_fault_while_loading_reaches_the_host()
    {
        using var w = new TestWorld();
        Source(w);
        w.Engine.Scenes.LoadNow("Good");
        w.Engine.Scenes.Load("Unbuildable");
        // Assert.Throws wants the exact type, so this also shows that an exception from a scene
        // builder arrives unwrapped, not inside a ComponentException.
        Assert.Throws<FormatException>(() => w.Step(1));
    }
}
