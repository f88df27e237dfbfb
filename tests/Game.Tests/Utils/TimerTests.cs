/*
 * Checks KP_Timer and CircularClock frame by frame, in steps of a quarter second. Watched creates
 * the timer in its own world and records every state change, tick and finish, so the tests can
 * compare whole sequences. A countdown runs through started, ticking, finished and idle: the first
 * step after StartTimer only begins the ticking, the following ones count, and one more reports
 * the finish. Expected step counts are therefore the counting steps plus two.
 */
using Engine.Core;
using Game.Tests.TestSupport;
using Kettlepod.Base;
using Kettlepod.Games.Common.UI;

namespace Game.Tests.Utils;

public class TimerTests
{
    /// <summary>A timer with a record of what it reported; steps are a quarter second so the sums are exact.</summary>
    private sealed class Watched<T> where T : KP_Timer, new()
    {
        /// <summary>
        /// Each Watched creates its own world, and the test that made it disposes it through
        /// t.World.
        /// </summary>
        public readonly GameWorld World = new();
        public readonly T Timer;
        public readonly List<string> States = new();
        public readonly List<(string State, float Elapsed, float Duration)> Ticks = new();
        public readonly List<string> Finished = new();

        public Watched(Action<GameObject>? build = null, bool settle = true)
        {
            var o = World.Engine.CreateObject("Timer");
            // Runs before the timer is added, so child objects the timer needs already exist when
            // it starts.
            build?.Invoke(o);
            Timer = o.AddComponent(new T());
            Timer.OnStateChanged += (_, s) => States.Add(s);
            Timer.OnClockTick += (_, s, e, d) => Ticks.Add((s, e, d));
            Timer.OnClockFinished += (_, s) => Finished.Add(s);
            // Two steps bring the timer to its ready state; settle: false leaves it before its
            // first frame.
            if (settle) Step(2);
        }

        public void Step(int n = 1) { for (int i = 0; i < n; i++) World.Engine.Step(0.25f); }
    }

    [Fact]
    public void A_started_timer_ticks_from_the_second_frame_and_reports_finished_the_frame_after_reaching_its_duration()
    {
        var t = new Watched<KP_Timer>();
        using var _ = t.World;
        Assert.Equal(KP_BaseView.STATE_READY, t.Timer.State());
        // Drops the changes recorded while settling, so the list below holds only those of the
        // countdown.
        t.States.Clear();

        t.Timer.StartTimer(1);
        Assert.Equal(KP_Timer.STATE_TIMER_STARTED, t.Timer.State());
        t.Step();
        Assert.Equal(KP_Timer.STATE_TIMER_TICKING, t.Timer.State());
        Assert.Empty(t.Ticks);
        t.Step(4);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, t.Ticks.Select(k => k.Elapsed));
        Assert.All(t.Ticks, k => Assert.Equal((KP_Timer.STATE_TIMER_TICKING, 1f), (k.State, k.Duration)));
        Assert.Equal(KP_Timer.STATE_TIMER_FINISHED, t.Timer.State());
        // The state is already finished in the frame of the last tick, but the event comes one
        // frame later.
        Assert.Empty(t.Finished);
        t.Step();
        // The event carries the state the timer has moved on to, idle, and by then duration and
        // elapsed time are back at 0.
        Assert.Equal(new[] { KP_Timer.STATE_TIMER_IDLE }, t.Finished);
        Assert.Equal((0f, 0f), (t.Timer.Duration, t.Timer.Elapsed));
        Assert.Equal(new[] { KP_Timer.STATE_TIMER_STARTED, KP_Timer.STATE_TIMER_TICKING, KP_Timer.STATE_TIMER_FINISHED, KP_Timer.STATE_TIMER_IDLE }, t.States);
        t.Step(4);
        Assert.Single(t.Finished);
        Assert.Equal(4, t.Ticks.Count);
    }

    [Fact]
    public void A_zero_timer_finishes_after_its_first_counting_frame()
    {
        var t = new Watched<KP_Timer>();
        using var _ = t.World;
        t.Timer.StartTimer(0);
        // The first step begins the ticking; the second counts 0.25, which is already past 0, so
        // there is still exactly one tick.
        t.Step(2);
        Assert.Single(t.Ticks);
        Assert.Equal(KP_Timer.STATE_TIMER_FINISHED, t.Timer.State());
        t.Step();
        Assert.Single(t.Finished);
    }

    [Fact]
    public void Stopping_a_ticking_timer_keeps_the_time_counted_and_never_reports_finished()
    {
        var t = new Watched<KP_Timer>();
        using var _ = t.World;
        t.Timer.StartTimer(1);
        t.Step(3);
        t.Timer.StopTimer();
        t.Step(10);
        Assert.Equal(KP_BaseView.STATE_IDLE, t.Timer.State());
        // Three steps are one to begin and two that count, 2 × 0.25 = 0.5. Unlike a finish, a stop
        // does not clear this.
        Assert.Equal(0.5f, t.Timer.Elapsed);
        Assert.Empty(t.Finished);
    }

    [Fact]
    public void A_finished_listener_can_start_the_next_countdown_from_zero()
    {
        var t = new Watched<KP_Timer>();
        using var _ = t.World;
        int rounds = 0;
        // Restarts after the first and second finish only, so three rounds run in all.
        t.Timer.OnClockFinished += (timer, _) => { if (++rounds < 3) timer.StartTimer(0.5f); };
        t.Timer.StartTimer(0.5f);
        t.Step(1 + 2 + 1);
        Assert.Equal(1, rounds);
        // The timer must clear its values before it raises the event; clearing them afterwards
        // would wipe out the countdown the listener has just started.
        Assert.Equal((0.5f, 0f, KP_Timer.STATE_TIMER_STARTED), (t.Timer.Duration, t.Timer.Elapsed, t.Timer.State()));
        // Each further round takes four steps: one to begin, two that count and one that reports.
        t.Step(2 * 4);
        Assert.Equal(3, rounds);
        Assert.Equal(new[] { 0.25f, 0.5f, 0.25f, 0.5f, 0.25f, 0.5f }, t.Ticks.Select(k => k.Elapsed));
    }

    [Fact]
    public void A_timer_started_before_its_own_first_frame_still_counts_down()
    {
        // A scene controller earlier in a layout starts the clock in its OnStart, before the clock has started.
        var t = new Watched<KP_Timer>(settle: false);
        using var _ = t.World;
        t.Timer.StartTimer(0.5f);
        // One step more than the four a settled timer needs for 0.5 seconds, as it has yet to have
        // its first frame.
        t.Step(5);
        Assert.Equal(2, t.Ticks.Count);
        Assert.Single(t.Finished);
    }

    [Fact]
    public void The_circular_clock_sweeps_its_hand_clockwise_once_and_uncovers_the_right_half_then_the_left()
    {
        var parts = new Dictionary<string, GameObject>();
        var t = new Watched<CircularClock>(o =>
        {
            foreach (var name in new[] { "back_left", "half_left", "back_right", "half_right", "hand" })
                parts[name] = o.Engine.CreateObject(name, o);
        });
        using var _ = t.World;
        Assert.False(parts["back_left"].ActiveSelf);
        Assert.False(parts["back_right"].ActiveSelf);

        // The second round shows that a start restores the halves and the hand that the first
        // round moved or hid.
        for (int round = 0; round < 2; round++)
        {
            t.Timer.StartTimer(4);
            Assert.True(parts["back_left"].ActiveSelf && parts["back_right"].ActiveSelf);
            Assert.True(parts["half_left"].ActiveSelf && parts["half_right"].ActiveSelf);
            Assert.Equal(0f, parts["half_right"].Transform.LocalRotation);
            t.Step();
            for (int tick = 1; tick <= 16; tick++)
            {
                t.Step();
                float elapsed = tick * 0.25f;
                // A full turn in 4 seconds is 360 / 4 = 90 degrees a second. The angle is not
                // wrapped: tick 16 reads -360.
                Assert.Equal(-90f * elapsed, parts["hand"].Transform.LocalRotation, 3); // 90°/s clockwise
                // The right half is still shown at exactly 2 seconds (tick 8) and goes at tick 9.
                Assert.Equal(elapsed <= 2, parts["half_right"].ActiveSelf);
                float leftTurn = parts["half_left"].Transform.LocalRotation;
                if (elapsed <= 2) Assert.Equal(0f, leftTurn);
                else Assert.Equal(-90f * (elapsed - 2), leftTurn, 3); // from the frame that passed halfway on
                // The left half turns from -22.5 at tick 9 to -180 at tick 16, where it is hidden.
                Assert.Equal(leftTurn > -180f, parts["half_left"].ActiveSelf);
            }
            t.Step();
            Assert.Equal(0f, parts["hand"].Transform.LocalRotation);
            Assert.False(parts["half_left"].ActiveSelf || parts["half_right"].ActiveSelf);
            Assert.Equal(round + 1, t.Finished.Count);
        }
    }
}
