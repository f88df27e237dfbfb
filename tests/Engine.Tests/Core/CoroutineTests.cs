/*
 * Pins down when coroutines resume, in exact frame numbers or tick counts, and when they stop.
 * Make builds a world with one host component, local iterator methods note their progress in
 * captured lists or counters, and Step moves the fixed clock on. StartCoroutine runs a routine at
 * once up to its first yield, so expected values count from the frame in which it was started.
 */
using System.Collections;
using Engine.Core;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// Steps once so the host has started and the frame count is 1, the base of the expected frame
    /// numbers. The caller takes over the world and must dispose it.
    /// </summary>
    private static (TestWorld World, Host Host) Make()
    {
        var w = new TestWorld();
        var h = w.Engine.CreateObject("host").AddComponent<Host>();
        w.Step(1);
        return (w, h);
    }

    [Fact]
    public void Waits_resume_after_the_right_number_of_frames_under_a_fixed_step()
    {
        var (w, h) = Make();
        using var _ = w;
        var log = new List<(string, long)>();
        IEnumerator Routine()
        {
            log.Add(("begin", w.Engine.Time.FrameCount));
            yield return null;
            log.Add(("null", w.Engine.Time.FrameCount));
            yield return new WaitFrames(3);
            log.Add(("frames", w.Engine.Time.FrameCount));
            // The wait begins in frame 5, and 0.1 s × 60 = 6 frames, so it ends in frame 11.
            yield return new WaitForSeconds(0.1f); // 6 frames at 60 Hz
            log.Add(("seconds", w.Engine.Time.FrameCount));
            bool flag = false;
            h.StartCoroutine(SetLater(() => flag = true));
            yield return new WaitUntil(() => flag);
            log.Add(("until", w.Engine.Time.FrameCount));
        }
        IEnumerator SetLater(Action set) { yield return new WaitFrames(2); set(); }

        h.StartCoroutine(Routine());
        w.Step(20);
        // The flag is set in frame 13 by a routine that runs after the waiting one, so the wait sees it in frame 14.
        Assert.Equal(new (string, long)[] { ("begin", 1), ("null", 2), ("frames", 5), ("seconds", 11), ("until", 14) }, log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_and_a_coroutine_handle_can_be_awaited()
    {
        var (w, h) = Make();
        using var _ = w;
        var order = new List<string>();
        IEnumerator Inner(string tag) { order.Add(tag + "-in"); yield return new WaitFrames(2); order.Add(tag + "-out"); }
        IEnumerator Outer()
        {
            yield return Inner("nested");
            order.Add("after-nested");
            var other = h.StartCoroutine(Inner("handle"));
            // The inner routine has already logged "handle-in" by now, because starting it ran its
            // first part; this yield just waits for its end.
            yield return other;
            order.Add("after-handle");
        }
        var co = h.StartCoroutine(Outer());
        w.Step(10);
        Assert.True(co.IsDone);
        Assert.Equal(new[] { "nested-in", "nested-out", "after-nested", "handle-in", "handle-out", "after-handle" }, order);
    }

    [Fact]
    public void End_of_frame_resumes_after_drawing_in_the_same_frame()
    {
        var (w, h) = Make();
        using var _ = w;
        var seen = new List<(long Frame, int Drawn)>();
        var renderer = (Engine.Platform.Headless.RecordingRenderer)w.Platform.Renderer;
        IEnumerator Routine()
        {
            yield return WaitForEndOfFrame.Instance;
            seen.Add((w.Engine.Time.FrameCount, renderer.FramesDrawn));
            // Asked for during the end-of-frame phase of frame 2, this wait must last until the
            // same phase of frame 3 and not finish at once.
            yield return WaitForEndOfFrame.Instance;
            seen.Add((w.Engine.Time.FrameCount, renderer.FramesDrawn));
        }
        h.StartCoroutine(Routine());
        w.Step(3);
        // Frame 2 is drawn (not yet shown: FramesDrawn counts shown frames, 1 so far) when the routine resumes.
        Assert.Equal(new (long, int)[] { (2, 1), (3, 2) }, seen);
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_by_owner_and_pause_while_inactive()
    {
        var (w, h) = Make();
        using var _ = w;
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        h.StartCoroutine(Forever());
        w.Step(3);
        Assert.Equal(4, ticks); // the first run happens at start, then once per frame

        h.GameObject.SetActive(false);
        w.Step(3);
        Assert.Equal(4, ticks);
        // The paused routine carries on where it stood and makes up no missed frames: one step
        // gives 5 ticks, not 8.
        h.GameObject.SetActive(true);
        w.Step(1);
        Assert.Equal(5, ticks);

        h.StopAllCoroutines();
        w.Step(2);
        Assert.Equal(5, ticks);

        // A fresh routine is needed, since the earlier one was stopped; destroying the owner must
        // then remove it from the engine's count without a StopAllCoroutines call.
        h.StartCoroutine(Forever());
        w.Engine.Destroy(h.GameObject);
        w.Step(3);
        Assert.Equal(0, w.Engine.Coroutines.Count);
    }
}
