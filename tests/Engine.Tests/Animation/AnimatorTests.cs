/*
 * Tests how the Animator plays controller states: when events fire, how loops, speed and follow-on
 * states use up time, how tracks reach child objects, and what is logged when something is
 * missing. A typical test builds a TestWorld, gets an object with an Animator and an EventLog from
 * Anim.Animated, calls Play and then steps the engine by a chosen number and length of frames.
 * Results are read from the log's calls, which carry the frame number, from the transforms and
 * from the log sink. Many expected values are plain time sums, so a change to a step count or key
 * time means working them out again.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Two keys share 0.1 s to pin down that events at the same time fire in the order written, and
    /// one sits exactly on the clip's end.
    /// </summary>
    private const string Events = """
        <controller>
          <state name="Intro">
            <clip length="1">
              <event t="0" call="AnimationEvent" arg="IntroStarted"/>
              <event t="0.1" call="Say" arg="a"/>
              <event t="0.1" call="Say" arg="b"/>
              <event t="0.5" call="Ping"/>
              <event t="1" call="AnimationEvent" arg="IntroComplete"/>
            </clip>
          </state>
        </controller>
        """;

    [Fact]
    public void Each_event_fires_once_in_the_update_whose_step_reaches_its_time()
    {
        using var w = new TestWorld();
        var (_, animator, log) = Anim.Animated(w.Engine, Events);
        animator.Play("Intro");
        // Ninety frames are 1.5 s, so half a second passes after the end in which nothing may fire
        // again.
        w.Step(90);

        // Frame n moves the head to n/60 s: the key at 0 fires on the first update, 0.1 s on frame 6, 0.5 s on 30, 1 s on 60.
        Assert.Equal(new[] { "IntroStarted@1", "Say(a)@6", "Say(b)@6", "Ping@30", "IntroComplete@60" }, log.Calls);
        Assert.All(log.InFramePhase, Assert.True); // the update pass, never the drawing
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void A_long_step_fires_every_key_it_crosses_in_time_order()
    {
        using var w = new TestWorld();
        var (_, animator, log) = Anim.Animated(w.Engine, Events);
        animator.Play("Intro");
        // The step ends exactly on the key at 0.5 s, and Ping belongs to this step: the end of a
        // step is included. The next step must therefore not fire it again.
        w.Step(1, 0.5f);
        Assert.Equal(new[] { "IntroStarted", "Say(a)", "Say(b)", "Ping" }, log.Names);
        w.Step(1, 0.5f);
        Assert.Equal("IntroComplete", log.Names.Last());
    }

    private const string Loop = """
        <controller>
          <state name="Spin" loop="true">
            <clip length="1">
              <event t="0" call="Say" arg="start"/>
              <event t="0.75" call="Say" arg="late"/>
            </clip>
          </state>
        </controller>
        """;

    [Fact]
    public void A_loop_fires_its_events_again_on_every_pass_including_the_key_at_the_wrap()
    {
        using var w = new TestWorld();
        var (_, animator, log) = Anim.Animated(w.Engine, Loop);
        animator.Play("Spin");
        // The head stands at 0.5, 1, 1.5 and 2 s after the four steps. The second step crosses
        // 0.75 and lands on the wrap, which fires the key at 0 of the next pass; the third crosses
        // nothing.
        w.Step(4, 0.5f);
        Assert.Equal(new[] { "Say(start)@1", "Say(late)@2", "Say(start)@2", "Say(late)@4", "Say(start)@4" }, log.Calls);

        log.Calls.Clear();
        // The head goes from 2 to 4.5 s, over keys at 2.75, 3, 3.75 and 4. The key at 2 was
        // already fired by the step before.
        w.Step(1, 2.5f); // two and a half passes in one step
        Assert.Equal(new[] { "Say(late)", "Say(start)", "Say(late)", "Say(start)" }, log.Names);
        Assert.True(animator.IsPlaying);
        // StateTime counts within the current pass, so it is 0.5 and not 4.5.
        Assert.Equal(0.5, animator.StateTime, 5);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 2)]
    [InlineData(2f, 4)]
    public void Speed_scales_how_many_keys_are_crossed(float speed, int expected)
    {
        using var w = new TestWorld();
        // The keys lie well away from the wrap, so small rounding errors summed over sixty steps
        // cannot change the count. At speed 2 the head covers two passes and crosses keys at 0.25,
        // 0.75, 1.25 and 1.75.
        var (_, animator, log) = Anim.Animated(w.Engine, """
            <controller>
              <state name="Spin" loop="true">
                <clip length="1"><event t="0.25" call="Ping"/><event t="0.75" call="Ping"/></clip>
              </state>
            </controller>
            """);
        // Set before Play, so this also relies on Play leaving the speed as it is.
        animator.Speed = speed;
        animator.Play("Spin");
        w.Step(60); // one second of engine time
        Assert.Equal(expected, log.Calls.Count);
    }

    [Fact]
    public void A_state_goes_on_to_its_next_state_with_the_rest_of_the_step()
    {
        using var w = new TestWorld();
        var (_, animator, log) = Anim.Animated(w.Engine, """
            <controller start="Intro">
              <state name="Intro" next="Idle"><clip length="0.5"><event t="0.5" call="Say" arg="intro end"/></clip></state>
              <state name="Idle" loop="true" speed="2"><clip length="1"><event t="0" call="Say" arg="idle"/></clip></state>
            </controller>
            """);
        var finished = new List<string>();
        animator.StateFinished += (_, s) => finished.Add(s);

        // Intro uses 0.5 s of the 0.75 s step, and the remaining 0.25 s at speed 2 puts Idle at
        // 0.5.
        w.Step(1, 0.75f); // the controller's start state plays on start; 0.25 s is left for Idle at double speed
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0.5, animator.StateTime, 5);
        Assert.Equal(new[] { "Say(intro end)", "Say(idle)" }, log.Names);
        // Idle loops, so it has not finished and only Intro is listed.
        Assert.Equal(new[] { "Intro" }, finished);
    }

    [Fact]
    public void A_held_state_keeps_its_last_pose_and_then_leaves_the_object_alone()
    {
        using var w = new TestWorld();
        // The clip gives no length, so it runs to its last key at 1 s.
        var (obj, animator, _) = Anim.Animated(w.Engine, """
            <controller>
              <state name="Slide">
                <clip>
                  <position><key t="0" value="0 0"/><key t="1" value="100 50"/></position>
                </clip>
              </state>
            </controller>
            """);
        // The depth of 7 is not in the keys, so it shows whether the track overwrites z.
        obj.Transform.LocalPosition = new Vector3(0, 0, 7);
        int finishedCalls = 0;
        animator.Play("Slide", (_, _) => finishedCalls++);

        // Thirty frames are half a second, halfway between the keys: (50, 25).
        w.Step(30);
        AssertNear(new Vector3(50, 25, 7), obj.Transform.LocalPosition); // "x y" keys keep z
        // Now 1.25 s in, past the end. The pose is compared exactly because it must be the last
        // key's value, not one interpolated close to it.
        w.Step(45);
        Assert.Equal(new Vector3(100, 50, 7), obj.Transform.LocalPosition);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1, finishedCalls);

        // Moved from outside after the state has finished: if the animator still wrote its held
        // pose, the next updates would pull the object back to (100, 50).
        obj.Transform.LocalPosition = new Vector3(-1, -1, 0);
        w.Step(10);
        Assert.Equal(new Vector3(-1, -1, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void Tracks_drive_children_by_path_their_frames_colours_and_active_flags()
    {
        using var w = new TestWorld();
        // The first scale key is marked "step", so the scale stays at 1 until the next key and
        // does not blend towards it. A single number sets both axes, as the check against
        // Vector2.One shows.
        var (obj, animator, _) = Anim.Animated(w.Engine, """
            <controller>
              <state name="Wave">
                <clip>
                  <rotation target="Arm"><key t="0" value="0"/><key t="1" value="90"/></rotation>
                  <frame target="Arm/Hand"><key t="0" value="hand_open"/><key t="0.5" value="hand_fist"/></frame>
                  <alpha target="Arm/Hand"><key t="0" value="1"/><key t="1" value="0"/></alpha>
                  <scale target="Arm/Hand"><key t="0" value="1" interpolation="step"/><key t="0.5" value="2 3"/></scale>
                  <active target="Badge"><key t="0" value="false"/><key t="0.75" value="true"/></active>
                </clip>
              </state>
            </controller>
            """);
        // Track targets are paths of object names below the animated object, so these names and
        // their nesting must match the clip: Arm/Hand is Hand under Arm. They are created before
        // Play.
        var arm = w.Engine.CreateObject("Arm", obj);
        var hand = w.Engine.CreateObject("Hand", arm);
        var sprite = hand.AddComponent<FakeSprite>();
        var badge = w.Engine.CreateObject("Badge", obj);
        animator.Play("Wave");

        // A quarter of the way through, rotation is 0.25 x 90 = 22.5 and alpha is 1 - 0.25 = 0.75.
        // The frame, scale and active tracks still hold their first keys.
        w.Step(15); // 0.25 s
        Assert.Equal(22.5f, arm.Transform.LocalRotation, 3);
        Assert.Equal("hand_open", sprite.Frame);
        Assert.Equal(0.75f, sprite.Color.A, 3);
        Assert.Equal(Vector2.One, hand.Transform.LocalScale);
        Assert.False(badge.ActiveSelf);

        // Forty-five frames in all, which lands on the key that turns Badge on.
        w.Step(30); // 0.75 s
        Assert.Equal("hand_fist", sprite.Frame);
        Assert.Equal(new Vector2(2, 3), hand.Transform.LocalScale);
        Assert.True(badge.ActiveSelf);
        // One set for hand_open and one for hand_fist, over 45 updates.
        Assert.Equal(2, sprite.FrameSets); // a frame is set only when it changes
    }

    [Fact]
    public void A_missing_state_finishes_at_once_and_is_reported_once()
    {
        using var w = new TestWorld();
        // This controller has only the state Spin, so Outro does not exist.
        var (_, animator, _) = Anim.Animated(w.Engine, Loop);
        var finished = new List<string>();
        animator.StateFinished += (_, s) => finished.Add(s);
        int callbacks = 0;

        // There is no engine step in this test, so the callbacks must run inside Play itself. Code
        // that waits for a state to end is thus released even when the state is missing.
        animator.Play("Outro", (_, _) => callbacks++);
        animator.Play("Outro", (_, _) => callbacks++);

        Assert.Equal(2, callbacks);
        Assert.Equal(new[] { "Outro", "Outro" }, finished);
        // The missing name still becomes the current state, although nothing is playing.
        Assert.Equal("Outro", animator.CurrentState);
        Assert.False(animator.IsPlaying);
        // Both calls finished and called back, but the problem is logged only once.
        Assert.Single(w.LogSink.Entries, e => e.Message.Contains("no state \"Outro\""));

        var bare = w.Engine.CreateObject("Bare").AddComponent<Animator>(); // no content at all
        bool done = false;
        bare.Play("Intro", (_, _) => done = true);
        Assert.True(done);
        Assert.False(bare.HasContent);
    }

    [Fact]
    public void An_event_that_plays_another_state_ends_the_old_pass()
    {
        using var w = new TestWorld();
        var (_, animator, log) = Anim.Animated(w.Engine, """
            <controller>
              <state name="A"><clip length="1"><event t="0.1" call="Say" arg="switch"/><event t="0.2" call="Say" arg="never"/></clip></state>
              <state name="B"><clip length="1"><event t="0" call="Say" arg="b"/></clip></state>
            </controller>
            """);
        // Calls Play from inside an event of state A, while the animator is still working through
        // that step.
        log.OnCall = call => { if (call == "Say(switch)") animator.Play("B"); };
        animator.Play("A");
        // This step is long enough to cross the key at 0.2 as well, so "never" would be recorded
        // if A's pass went on.
        w.Step(1, 0.5f);
        w.Step(1);
        // B's key at 0 fires on frame 2: unlike a follow-on state, a state started from an event
        // does not get the rest of the step.
        Assert.Equal(new[] { "Say(switch)@1", "Say(b)@2" }, log.Calls);
    }

    [Fact]
    public void Event_arguments_convert_to_the_parameter_type_and_unanswered_or_unmarked_events_are_reported_once()
    {
        using var w = new TestWorld();
        var (_, animator, log) = Anim.Animated(w.Engine, """
            <controller>
              <state name="S" loop="true">
                <clip length="1">
                  <event t="0.1" call="Slot" arg="2"/>
                  <event t="0.2" call="Slot" arg="two"/>
                  <event t="0.3" call="Nobody"/>
                  <event t="0.4" call="OpenSomething" arg="https://example.org"/>
                </clip>
              </state>
            </controller>
            """);
        animator.Play("S");
        // Two whole passes, so each event comes up twice and the log shows which problems are
        // repeated.
        w.Step(2, 1f);
        Assert.Equal(new[] { "Slot(2)", "Slot(2)" }, log.Names);
        Assert.Single(w.LogSink.Entries, e => e.Message.Contains("no component answers event Nobody"));
        Assert.Single(w.LogSink.Entries, e => e.Message.Contains("no component answers event OpenSomething"));
        // An argument that cannot be converted is logged on each pass and the method is not
        // called, whereas an event without an answer is logged only the first time.
        Assert.Equal(2, w.LogSink.Entries.Count(e => e.Message.Contains("\"two\" is not a Int32")));
    }

    [Fact]
    public void An_unanswered_event_of_a_looping_clip_is_said_once_per_animator_and_costs_nothing_after()
    {
        string dir = Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        var sink = new MemoryLogSink();
        // The engine is built directly, with drawing off. The block disposes it before its data
        // folder is deleted below.
        using (var engine = new GameEngine(new EngineOptions { Platform = new Engine.Platform.Headless.HeadlessPlatform(), DataDirectory = dir, Seed = 1, DrawEnabled = false }))
        {
            engine.Log.AddSink(sink);
            const string spin = """
                <controller>
                  <state name="Spin" loop="true"><clip length="0.1"><event t="0.05" call="Nobody"/></clip></state>
                </controller>
                """;
            var (_, first, _) = Anim.Animated(engine, spin, "First");
            var (_, second, _) = Anim.Animated(engine, spin, "Second");
            first.Play("Spin");
            second.Play("Spin");
            // Half a second of warm-up, in which the one-time messages are logged, so their cost
            // stays out of the measurement.
            for (int i = 0; i < 30; i++) engine.Step(1 / 60f); // the clip loops five times

            // The counter covers only the calling thread, which is the one that steps the engine.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Another second is ten more passes for each animator, and together they may not
            // allocate a single byte.
            for (int i = 0; i < 60; i++) engine.Step(1 / 60f);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // A folder that cannot be removed is left behind, since failed cleanup should not fail the
        // test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        // The exact list asks for one message per animator, in the order they were created. A
        // shared "already reported" mark would lose the second.
        Assert.Equal(new[] { "First", "Second" }, sink.Entries.Where(e => e.Message.Contains("no component answers event Nobody"))
            .Select(e => e.Message.Contains("Second:") ? "Second" : "First"));
    }

    [Fact]
    public void Two_animators_with_the_same_state_names_do_not_share_anything()
    {
        using var w = new TestWorld();
        var (a, animA, logA) = Anim.Animated(w.Engine, Events, "A");
        var (_, animB, logB) = Anim.Animated(w.Engine, Loop, "B");
        animA.Play("Intro");
        animB.Play("Spin");
        // At speed 0 even the key at time 0 does not fire, so B's log stays empty while A runs.
        animB.Speed = 0;
        w.Step(60);
        // Sixty frames reach the key at 1 s, so all five events of Intro have fired.
        Assert.Equal(5, logA.Calls.Count);
        Assert.Empty(logB.Calls);
    }

    /// <summary>
    /// Positions reached by adding up many float steps are compared within a thousandth of a unit,
    /// measured as one distance over the three axes.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
