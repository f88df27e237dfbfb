/*
 * Plays sprite clips on a FakeSprite in a test world and checks which frame shows, when a clip
 * completes and what a faulty library reports. MakePlayer puts sprite and player on one object and
 * sets the library before a test calls Play. Time moves only through the world's Step, so
 * completion can be pinned to an exact frame.
 */
using Engine.Animation;
using Engine.Content;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Animation;

public class SpriteClipTests
{
    /// <summary>
    /// Blink gives no fps of its own and takes the library's 10. Its ticks are 1 + 2 + 1 = 4, or
    /// 0.4 s.
    /// </summary>
    private static readonly SpriteClipLibrary Eyes = AnimationLoader.ParseSpriteClips("""
        <spriteClips fps="10">
          <clip name="Idle" loop="true" frames="eyes_open"/>
          <clip name="Blink">
            <frame name="eyes_half"/>
            <frame name="eyes_shut" hold="2"/>
            <frame name="eyes_half"/>
          </clip>
        </spriteClips>
        """, "Eyes.xml");

    /// <summary>
    /// The player is never handed the sprite: the two belong together by sitting on the same
    /// object.
    /// </summary>
    private static (SpriteClipPlayer Player, FakeSprite Sprite) MakePlayer(TestWorld w, SpriteClipLibrary library)
    {
        var obj = w.Engine.CreateObject("Eyes");
        var sprite = obj.AddComponent<FakeSprite>();
        var player = obj.AddComponent<SpriteClipPlayer>();
        player.LibraryData = library;
        return (player, sprite);
    }

    [Fact]
    public void A_clip_shows_each_frame_for_its_ticks_then_completes_once_on_its_last_frame()
    {
        using var w = new TestWorld();
        var (player, sprite) = MakePlayer(w, Eyes);
        var completions = new List<long>();
        var frames = new List<string?>();
        // Storing the frame number shows in one list both when the clip completed and how often.
        player.Play("Blink", p => completions.Add(p.Engine.Time.FrameCount));
        Assert.Equal("eyes_half", sprite.Frame); // the first frame shows at once

        // 40 steps of 0.05 s make 2 s, five times the clip's length, which leaves room for a wrong
        // second completion or a restart to show.
        for (int i = 0; i < 40; i++) { w.Step(1, 0.05f); frames.Add(sprite.Frame); }

        // 10 fps, 4 ticks: half 0–0.1 s, shut 0.1–0.3 s, half 0.3–0.4 s; done when 0.4 s have passed.
        Assert.Equal(new[] { "eyes_half", "eyes_shut", "eyes_shut", "eyes_shut", "eyes_shut", "eyes_half", "eyes_half", "eyes_half" },
            frames.Take(8));
        // 8 steps × 0.05 s = 0.4 s, the end of the fourth tick.
        Assert.Equal(new long[] { 8 }, completions);
        Assert.False(player.IsPlaying);
        Assert.Equal("eyes_half", frames[^1]);
    }

    [Fact]
    public void A_looping_clip_never_completes_and_a_missing_one_completes_at_once()
    {
        using var w = new TestWorld();
        var (player, sprite) = MakePlayer(w, Eyes);
        int loopDone = 0;
        player.Play("Idle", _ => loopDone++);
        w.Step(120);
        Assert.Equal(0, loopDone);
        Assert.True(player.IsPlaying);
        Assert.Equal("eyes_open", sprite.Frame);

        var names = new List<string>();
        // Subscribed while Idle still plays, so the names below also show that replacing a clip
        // does not report it as completed.
        player.Completed += (_, name) => names.Add(name);
        int missingDone = 0;
        // Both calls complete before they return, with no step between, so code waiting for a
        // missing clip does not hang. The log line comes only once for the two.
        player.Play("Wink", _ => missingDone++);
        player.Play("Wink", _ => missingDone++);
        Assert.Equal(2, missingDone);
        Assert.Equal(new[] { "Wink", "Wink" }, names);
        Assert.Single(w.LogSink.Entries, e => e.Message.Contains("no sprite clip \"Wink\""));
    }

    [Fact]
    public void A_completion_callback_may_start_the_next_clip()
    {
        using var w = new TestWorld();
        var (player, sprite) = MakePlayer(w, Eyes);
        // The callback runs as Blink ends on step 8 of 10. If the player cleared its playing state
        // after the callback and not before, it would stop the Idle clip just started.
        player.Play("Blink", p => p.Play("Idle"));
        w.Step(10, 0.05f);
        Assert.Equal("Idle", player.CurrentClip);
        Assert.True(player.IsPlaying);
        Assert.Equal("eyes_open", sprite.Frame);
    }

    [Fact]
    public void Library_errors_are_all_reported_with_lines()
    {
        var ex = Assert.Throws<ContentException>(() => AnimationLoader.ParseSpriteClips("""
            <spriteClips>
              <clip name="A" fps="0" frames="a1"/>
              <clip name="B"/>
              <clip name="A" frames="a2"/>
              <clip name="C"><frame name="c" hold="0"/></clip>
            </spriteClips>
            """, "Clips.xml"));
        // The faults are an fps of 0, a clip without frames and a hold of 0.
        Assert.Equal(new[] { 2, 3, 5 }, ex.Errors.Select(e => e.Line));
    }
}
