using System.Numerics;
using Kettlepod.Scenes;

namespace Game.Tests.Carousel;

/// <summary>The strip's motion on its own: no engine, times and positions passed in.</summary>
public class CarouselScrollerTests
{
    private static readonly (float Min, float Max) Wide = (-10000, 10000);

    /// <summary>Coasts from <paramref name="x"/> in frames of <paramref name="dt"/> until the strip rests (at most 10 s).</summary>
    private static float CoastToRest(CarouselScroller s, float x, float dt, (float Min, float Max) range)
    {
        for (int i = 0; i < 10 / dt && s.Speed != 0; i++) x = s.Coast(x, dt, range);
        Assert.Equal(0f, s.Speed);
        return x;
    }

    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    [InlineData(0.25f)]
    public void A_released_strip_travels_v_squared_over_twice_the_slow_down_at_any_frame_length(float dt)
    {
        var s = new CarouselScroller { Deceleration = 6000, Speed = 3000 };
        Assert.Equal(750f, CoastToRest(s, 0, dt, Wide), 0.01f);
        var back = new CarouselScroller { Deceleration = 6000, Speed = -1200 };
        Assert.Equal(100f - 120f, CoastToRest(back, 100, dt, Wide), 0.01f);
    }

    [Fact]
    public void An_end_reached_mid_frame_sends_the_strip_back_from_there_with_the_bounce_share_of_its_speed()
    {
        // 1000 units/s towards the left end 30 away, slowing by 6000/s²: contact after 1/30 s at 800 units/s, so
        // 160 units/s back for the frame's last 1/60 s: 160/60 − 3000/3600 units out from the end, at 60 units/s.
        var s = new CarouselScroller { Deceleration = 6000, Bounce = 0.2f, Speed = -1000 };
        float x = s.Coast(0, 0.05f, (-30, 500));
        Assert.Equal(-30f + 160f / 60f - 3000f / 3600f, x, 0.01f);
        Assert.Equal(60f, s.Speed, 0.1f);
        // It rests 160² / 12000 from the end, inside the range.
        Assert.Equal(-30f + 160f * 160f / 12000f, CoastToRest(s, x, 1 / 60f, (-30, 500)), 0.01f);
    }

    [Fact]
    public void A_layer_beyond_an_end_may_be_dragged_back_but_not_further_out()
    {
        var s = new CarouselScroller();
        var range = (Min: -300f, Max: 0f);
        s.BeginPress(0, 0);
        // The layer sits 40 past the right end (an item snapped to the middle): a drag outwards holds it there.
        Assert.Equal(40f, s.Drag(0.1, 30, 40, follow: true, range));
        // Inwards it follows the finger all the way.
        Assert.Equal(10f, s.Drag(0.2, 0, 40, follow: true, range));
        Assert.Equal(-300f, s.Drag(0.3, -1000, 10, follow: true, range));
        Assert.Equal((-300f, 40f), CarouselScroller.ReachableRange(40, range));
        // A finger that has not moved moves nothing; a strip that does not follow never moves.
        Assert.Null(s.Drag(0.4, -1000, -300, follow: true, range));
        Assert.Null(s.Drag(0.5, 0, -300, follow: false, range));
    }

    [Fact]
    public void The_release_speed_is_the_fingers_over_the_last_tenth_of_a_second_not_its_last_frame()
    {
        var s = new CarouselScroller();
        s.BeginPress(0, 0);
        // Slow (100/s) for a tenth of a second, then 600/s, with one frame in which no new touch report came.
        foreach (var (t, x) in new[] { (0.05, 5f), (0.1, 10f), (0.15, 40f), (0.175, 40f), (0.2, 70f) })
            s.Drag(t, x, 0, follow: true, Wide);
        Assert.Equal(600f, s.Speed, 0.5f); // the last frame alone would say 1200
        // Samples taken at one moment count once: a second report in the same frame does not halve the time.
        s.Drag(0.2, 70, 0, follow: true, Wide);
        Assert.Equal(600f, s.Speed, 0.5f);
    }

    [Fact]
    public void A_glide_eases_in_and_out_and_ends_exactly_at_its_target()
    {
        var s = new CarouselScroller();
        s.StartGlide(new Vector3(0, 0, 5), new Vector3(100, -40, 5), now: 2, duration: 0.5f);
        Assert.True(s.Gliding);
        Assert.Equal(Vector2.Zero, s.GlideAt(2));
        Assert.Equal(new Vector2(12.5f, -5f), s.GlideAt(2.125)); // a quarter of the time: an eighth of the way
        Assert.Equal(new Vector2(50, -20), s.GlideAt(2.25));
        Assert.Equal(new Vector2(87.5f, -35f), s.GlideAt(2.375));
        Assert.False(s.FinishGlide(2.49));
        Assert.True(s.FinishGlide(2.5));
        Assert.False(s.Gliding);
    }

    [Fact]
    public void A_snapping_strip_snaps_once_each_time_it_comes_to_rest_after_a_press()
    {
        var s = new CarouselScroller { Speed = 200 };
        Assert.False(s.TakeSnap(pressed: false, snapping: true)); // still moving
        s.Speed = 0;
        Assert.False(s.TakeSnap(pressed: true, snapping: true)); // a finger holds it
        Assert.False(s.TakeSnap(pressed: false, snapping: false)); // a strip that does not snap
        Assert.True(s.TakeSnap(pressed: false, snapping: true));
        Assert.False(s.TakeSnap(pressed: false, snapping: true));
        s.BeginPress(1, 0);
        Assert.True(s.TakeSnap(pressed: false, snapping: true));
    }
}
