/*
 * Checks the tweens of KP_Tweener and the alpha fades of KP_FadeOut against positions, scales and
 * colours worked out by hand. Tweens attach to game objects as KP_TweenedItem components and are
 * tracked per engine, so a test can pause or stop those of one world while another carries on.
 * Both kinds of motion advance only when the engine is stepped. Float sums of frame times can fall
 * just short of a duration, so the fade tests allow an extra frame before expecting the exact end
 * value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.TestSupport;
using Kettlepod.Tweening;
using Kettlepod.Utils;

namespace Game.Tests.Utils;

public class TweenTests
{
    /// <summary>
    /// Frame lengths in seconds; the test repeats each array for as long as the tween runs.
    /// </summary>
    public static TheoryData<float[]> FrameTimes => new()
    {
        new[] { 1 / 60f },
        new[] { 1 / 30f },
        new[] { 0.05f },
        new[] { 0.01f, 0.1f, 0.002f, 0.03f }, // irregular, cycled
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_position_tween_moves_at_constant_speed_and_lands_exactly_on_the_frame_that_passes_its_duration(float[] steps)
    {
        using var w = new GameWorld();
        var obj = w.Engine.CreateObject("Bauble");
        int callbacks = 0;
        var tween = KP_Tweener.TweenPosition(obj, 0.125f, new Vector3(100, 0, 5), _ => callbacks++);

        float elapsed = 0;
        // Ends after the first frame that reaches the duration. With 0.05 steps, X reads 40, then
        // 80, and the third frame, at 0.15, must land on 100 and not overshoot to 120.
        for (int frame = 0; elapsed < 0.125f; frame++)
        {
            float dt = steps[frame % steps.Length];
            w.Engine.Step(dt);
            elapsed += dt;
            var p = obj.Transform.Position;
            if (elapsed < 0.125f)
            {
                Assert.Equal(800f * elapsed, p.X, 0.01f); // 100 units in 0.125 s
                // Z does not move in proportion like X: it stays at 0 until the landing frame sets
                // it to 5.
                Assert.Equal(0f, p.Z);
                Assert.Equal(0, callbacks);
            }
            else Assert.Equal(new Vector3(100, 0, 5), p);
        }
        Assert.Equal(1, callbacks);
        Assert.True(tween.IsDestroyed);
        Assert.True(tween._tweenFinished);
        // Further frames must neither move the object nor leave the tween in the engine's list.
        w.Step(3);
        Assert.Equal(new Vector3(100, 0, 5), obj.Transform.Position);
        Assert.Empty(KP_Tweener.Tweens(w.Engine));
    }

    [Fact]
    public void A_scale_tween_grows_x_and_y_linearly_to_the_target()
    {
        using var w = new GameWorld();
        var obj = w.Engine.CreateObject("Star");
        KP_Tweener.TweenScale(obj, 0.5f, new Vector3(2, 3, 1));
        w.Engine.Step(0.25f);
        // Half the time has passed, so X is 1 + (2 - 1) / 2 = 1.5 and Y is 1 + (3 - 1) / 2 = 2.
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 4);
        Assert.Equal(2f, obj.Transform.LocalScale.Y, 4);
        // 0.25 + 0.3 = 0.55 goes past the 0.5 duration, and the scale must stop at the target
        // exactly.
        w.Engine.Step(0.3f);
        Assert.Equal(new Vector2(2, 3), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_tweened_child_lands_on_its_place_relative_to_a_parent_that_moved_meanwhile()
    {
        using var w = new GameWorld();
        var strip = w.Engine.CreateObject("Strip");
        var item = w.Engine.CreateObject("Item", strip);
        // The target is a local position, so the parent's own movement adds to it: 40 frames of 3
        // units make 120, and the item ends at 120 + 20 in the world.
        KP_Tweener.TweenPosition(item, 0.5f, new Vector3(20, 0, 0));
        for (int i = 0; i < 40; i++)
        {
            strip.Transform.LocalPosition += new Vector3(3, 0, 0);
            w.Step();
        }
        Assert.Equal(new Vector3(20, 0, 0), item.Transform.LocalPosition);
        Assert.Equal(120 + 20, item.Transform.Position.X, 3);
    }

    [Fact]
    public void Pause_resume_stop_and_remove_act_on_the_tweens_of_one_engine_only()
    {
        using var w = new GameWorld();
        using var other = new GameWorld();
        var a = w.Engine.CreateObject("A");
        var b = w.Engine.CreateObject("B");
        var bChild = w.Engine.CreateObject("BChild", b);
        var elsewhere = other.Engine.CreateObject("Elsewhere");
        bool called = false;
        KP_Tweener.TweenPosition(a, 0.16f, new Vector3(100, 0, 0), _ => called = true); // ten frames
        var otherTween = KP_Tweener.TweenPosition(elsewhere, 0.16f, new Vector3(100, 0, 0));
        w.Step(4);
        other.Step(4);

        KP_Tweener.PauseAllTweens(w.Engine);
        float held = a.Transform.Position.X;
        w.Step(20);
        Assert.Equal(held, a.Transform.Position.X);
        // The pause on the first engine must not reach the tween of the other.
        Assert.False(otherTween.Paused);

        KP_Tweener.ResumeAllTweens(w.Engine);
        // Four frames ran before the pause, so these five make nine; the tenth, below, lands the
        // tween.
        w.Step(5);
        Assert.True(a.Transform.Position.X < 100, "six of the ten frames were still to run");
        w.Step(1);
        Assert.Equal(100f, a.Transform.Position.X);
        Assert.True(called);

        // Stopping is not finishing: the object stays where it was and the callback is not called,
        // which would fail the test.
        var again = KP_Tweener.TweenPosition(a, 1, new Vector3(0, 0, 0), _ => Assert.Fail("no callback when stopped"));
        KP_Tweener.TweenPosition(bChild, 1, new Vector3(50, 50, 0));
        w.Step(6);
        var aAt = a.Transform.Position;
        KP_Tweener.StopAllTweens(w.Engine);
        w.Step(10);
        Assert.Equal(aAt, a.Transform.Position);
        Assert.True(again.IsDestroyed);
        Assert.Empty(KP_Tweener.Tweens(w.Engine));
        // The other world has run only four of its ten frames, so its tween is still there.
        Assert.Single(KP_Tweener.Tweens(other.Engine));

        KP_Tweener.TweenPosition(bChild, 1, new Vector3(50, 50, 0));
        KP_Tweener.TweenPosition(a, 1, new Vector3(-50, 0, 0));
        // Removing the tweens of b takes those of its children too, while a keeps its own.
        KP_Tweener.RemoveAllTweensOf(b);
        Assert.Empty(bChild.GetComponents<KP_TweenedItem>());
        Assert.Single(a.GetComponents<KP_TweenedItem>());
    }
}

public class FadeTests
{
    private static (GameWorld World, SpriteRenderer Sprite, KP_FadeOut Fade) Faded(float alpha)
    {
        var w = new GameWorld();
        var o = w.Engine.CreateObject("Light");
        var sprite = o.AddComponent(new SpriteRenderer { Color = new Color(1, 0.5f, 0.25f, alpha) });
        var fade = o.AddComponent(new KP_FadeOut());
        // One frame lets the fade component start before a test uses it.
        w.Step();
        return (w, sprite, fade);
    }

    [Fact]
    public void A_fade_out_to_zero_over_two_seconds_is_at_half_after_one_and_leaves_the_colour_alone()
    {
        var (w, sprite, fade) = Faded(1);
        using var _ = w;
        fade.FadeTo(0, 2);
        // Sixty steps are one second, half of the fade, so alpha is 1 - 0.5.
        w.Step(60);
        Assert.Equal(0.5f, sprite.Color.A, 3);
        w.Step(60);
        Assert.Equal(0f, sprite.Color.A, 5); // 120 sixtieths of a second add up to a hair under 2 in floats
        w.Step();
        Assert.Equal(0f, sprite.Color.A);
        Assert.False(fade.IsFading);
        Assert.Equal((1f, 0.5f, 0.25f), (sprite.Color.R, sprite.Color.G, sprite.Color.B));
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f)]    // fade in from nothing
    [InlineData(0.5f, 1f, 0.75f)] // from half: starts at half, no jump to 0
    [InlineData(1f, 0.4f, 0.7f)]  // fade down to a dim glow, never below it
    public void A_fade_runs_straight_from_its_start_to_its_target(float from, float to, float atHalfTime)
    {
        // 0.9 differs from every start value in the cases, so the check after FadeFrom proves that
        // the start is applied at once, before any frame.
        var (w, sprite, fade) = Faded(0.9f);
        using var _ = w;
        fade.FadeFrom(from, to, 1);
        Assert.Equal(from, sprite.Color.A);
        float lowest = 1, highest = 0;
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            lowest = MathF.Min(lowest, sprite.Color.A);
            highest = MathF.Max(highest, sprite.Color.A);
        }
        // Thirty frames are half of the one second, so alpha is midway: (0.5 + 1) / 2 = 0.75, or
        // (1 + 0.4) / 2 = 0.7.
        Assert.Equal(atHalfTime, sprite.Color.A, 3);
        // Thirty would complete the second; the extra frame covers a float sum that falls just
        // short of it.
        w.Step(31);
        Assert.Equal(to, sprite.Color.A);
        // The extremes were gathered in every frame of the first half, so a brief jump outside the
        // range shows up even when the halfway value is right.
        Assert.InRange(lowest, MathF.Min(from, to) - 1e-4f, 1);
        Assert.InRange(highest, 0, MathF.Max(from, to) + 1e-4f);
    }
}
