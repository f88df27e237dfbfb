using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.TestSupport;
using Kettlepod.Scenes;

namespace Game.Tests.Carousel;

/// <summary>A carousel on a bare engine, its area centred on the origin, with items 100 × 100 and a finger in world units.</summary>
internal sealed class Strip : IDisposable
{
    public readonly GameWorld World = new();
    public readonly KP_BaseCarousel Carousel;
    public readonly List<GameObject> Items = new();
    public readonly List<GameObject> Dragged = new();

    public Strip(int count, float areaWidth, bool snap = false, Action<KP_CarouselDataItem, int>? setup = null)
    {
        Carousel = KP_BaseCarousel.Create(World.Engine, "Carousel", Vector3.Zero, new Vector2(areaWidth, 120), snapToClosestCentralItem: snap);
        Carousel.OnDragItem += Dragged.Add;
        for (int i = 0; i < count; i++)
        {
            var o = World.Engine.CreateObject("item" + i);
            var rec = o.AddComponent(new KP_CarouselDataItem { objectId = i });
            rec.SetBounds(100, 100);
            setup?.Invoke(rec, i);
            Items.Add(o);
        }
        Carousel.SetupItems(Items);
        World.Step();
    }

    public float LayerX => Carousel.Content!.Transform.Position.X;
    public float X(int item) => Items[item].Transform.Position.X;
    public float LocalX(int item) => Items[item].Transform.LocalPosition.X;

    public void Press(float x, float y = 0) => World.Platform.Input.Press(World.Screen(new Vector2(x, y)));
    public void Move(float x, float y = 0) => World.Platform.Input.Move(World.Screen(new Vector2(x, y)));
    public void Release() => World.Platform.Input.Release();

    /// <summary>Plays the queued input at <paramref name="fps"/>, then steps until the strip rests (at most 10 s).</summary>
    public void PlayUntilRest(float fps = 60)
    {
        while (World.Platform.Input.Pending > 0) World.Engine.Step(1 / fps);
        for (int i = 0; i < fps * 10 && Carousel.ScrollSpeed != 0; i++) World.Engine.Step(1 / fps);
        Assert.Equal(0f, Carousel.ScrollSpeed);
    }

    /// <summary>A finger pressed at <paramref name="fromX"/> that moves at <paramref name="speed"/> units/s for a sixth of a second, then lifts.</summary>
    public void Fling(float fromX, float speed, float fps)
    {
        int frames = (int)MathF.Round(fps / 6);
        Press(fromX);
        for (int k = 1; k <= frames; k++) Move(fromX + speed * k / fps);
        Release();
    }

    public void Dispose() => World.Dispose();
}

public class CarouselLayoutAndHoldTests
{
    [Fact]
    public void A_row_that_fits_is_centred_and_cannot_be_dragged_but_a_hold_still_selects()
    {
        using var s = new Strip(3, areaWidth: 400);
        Assert.Equal(320f, s.Carousel.GetCarouselWidth()); // 3 × 100 + 2 × 10
        Assert.False(s.Carousel.IsScrollable);
        Assert.Equal(new[] { -110f, 0f, 110f }, s.Items.Select((_, i) => s.X(i)));

        s.Press(-110);
        for (int x = -110; x <= 30; x += 20) s.Move(x); // over item 0, then item 1 from x = −50
        s.World.Play();
        Assert.Equal(new[] { -110f, 0f, 110f }, s.Items.Select((_, i) => s.X(i)));
        Assert.True(s.Carousel.MouseDown());
        Assert.Equal(new[] { "item0", "item1" }, s.Dragged.Select(o => o.Name));
        Assert.Equal(1, s.Carousel.GetSelected()!.objectId);
        Assert.Equal(new Vector2(1.2f, 1.2f), s.Items[1].Transform.LocalScale);
        Assert.Equal(Vector2.One, s.Items[0].Transform.LocalScale);
    }

    [Fact]
    public void An_empty_strip_has_minus_one_gap_of_width_and_does_not_scroll()
    {
        using var s = new Strip(0, areaWidth: 400);
        Assert.Equal(-10f, s.Carousel.GetCarouselWidth());
        Assert.False(s.Carousel.IsScrollable);
        s.Press(0);
        s.Move(-100);
        s.Release();
        s.PlayUntilRest();
        Assert.Equal(0, s.Carousel.GetItemCount());
    }

    [Fact]
    public void Pictures_hanging_from_a_top_pivot_are_fitted_and_centred_in_the_band_and_hit_where_they_are_drawn()
    {
        using var w = new GameWorld();
        var carousel = KP_BaseCarousel.Create(w.Engine, "Strip", new Vector3(0, -300, 0), new Vector2(1000, 55));
        var texture = new Texture(100, 110);
        var items = Enumerable.Range(0, 3).Select(i =>
        {
            var o = w.Engine.CreateObject("bauble" + i);
            o.AddComponent(new SpriteRenderer { Sprite = Sprite.FromTexture(texture, new Vector2(0.5f, 0.03f)) });
            return o;
        }).ToList();
        carousel.SetupItems(items);

        var rec = items[1].GetComponent<KP_CarouselDataItem>()!; // made by the carousel
        Assert.Equal(0.5f, rec.scale, 4); // 110 high into 55
        var drawn = items[1].GetComponent<SpriteRenderer>()!.Bounds;
        Assert.Equal(new Vector2(0, -300), drawn.Center, new Vector2Comparer(1e-3f));
        Assert.Equal(1, carousel.GetItemAtPoint(new Vector2(24, -290)));
        Assert.Equal(-1, carousel.GetItemAtPoint(new Vector2(24, -270))); // above the band
    }

    [Fact]
    public void A_least_touch_size_spaces_the_row_and_grows_every_touch_area_but_not_the_pictures()
    {
        KP_BaseCarousel Row(GameWorld w, Vector2 touch, List<Engine.Core.GameObject> items)
        {
            var carousel = KP_BaseCarousel.Create(w.Engine, "Strip", new Vector3(0, -300, 0), new Vector2(1000, 55));
            carousel.minItemTouch = touch;
            var texture = new Texture(100, 110);
            for (int i = 0; i < 4; i++)
            {
                var o = w.Engine.CreateObject("bauble" + i);
                o.AddComponent(new SpriteRenderer { Sprite = Sprite.FromTexture(texture, new Vector2(0.5f, 0.03f)) });
                items.Add(o);
            }
            carousel.SetupItems(items);
            return carousel;
        }
        using var w = new GameWorld();
        var plain = new List<Engine.Core.GameObject>();
        var spaced = new List<Engine.Core.GameObject>();
        Row(w, Vector2.Zero, plain);
        var carousel = Row(w, new Vector2(90, 90), spaced);

        for (int i = 0; i < 4; i++)
        {
            var (a, b) = (plain[i].GetComponent<SpriteRenderer>()!.Bounds, spaced[i].GetComponent<SpriteRenderer>()!.Bounds);
            Assert.Equal(a.Size, b.Size); // the same picture, at the same fitted scale, in the band's middle
            Assert.Equal(a.Center.Y, b.Center.Y, 3);
        }
        float x0 = spaced[0].GetComponent<SpriteRenderer>()!.Bounds.Center.X, x1 = spaced[1].GetComponent<SpriteRenderer>()!.Bounds.Center.X;
        Assert.Equal(90, x1 - x0, 3); // 50-wide pictures, 90 apart instead of 60
        Assert.Equal(new Vector3(500, 27.5f, 0), carousel.GetArea().Extents);

        // The touch band: from the area's bottom edge (−327.5) 90 up; a column meets its neighbour's halfway.
        Assert.Equal(0, carousel.GetItemAtPoint(new Vector2(x0 + 44, -327)));
        Assert.Equal(1, carousel.GetItemAtPoint(new Vector2(x0 + 46, -240)));
        Assert.Equal(-1, carousel.GetItemAtPoint(new Vector2(x0, -236))); // above the band
        Assert.Equal(-1, carousel.GetItemAtPoint(new Vector2(x0, -328))); // below it
        Assert.True(carousel.IsInCarousel(new Vector2(x0, -240)));
        var (lo, hi) = carousel.ItemTouchArea(1);
        Assert.Equal((x1 - 45, -327.5f, x1 + 45, -237.5f), (lo.X, lo.Y, hi.X, hi.Y));
    }

    [Fact]
    public void A_hold_selects_an_item_once_growing_it_by_a_fifth_but_never_a_locked_one()
    {
        using var s = new Strip(3, areaWidth: 400, setup: (rec, i) => rec.locked = i == 2);
        s.Press(0);
        for (int i = 0; i < 30; i++) s.World.Platform.Input.Idle();
        s.World.Play();
        Assert.Equal(new[] { "item1" }, s.Dragged.Select(o => o.Name)); // once per hold, not every other frame
        Assert.Equal(new Vector2(1.2f, 1.2f), s.Items[1].Transform.LocalScale);
        Assert.Same(s.Carousel.GetSelected(), s.Carousel.GetTapped());
        s.Release();
        s.World.Play();

        s.Press(110);
        for (int i = 0; i < 30; i++) s.World.Platform.Input.Idle();
        s.World.Play();
        Assert.Single(s.Dragged);
        Assert.Null(s.Carousel.GetSelected()); // the press on the locked item dropped the old selection
        Assert.Equal(Vector2.One, s.Items[2].Transform.LocalScale);
        Assert.Equal(Vector2.One, s.Items[1].Transform.LocalScale);
    }
}

public class CarouselMotionTests
{
    // 30 items 110 apart in an area 1000 wide: the layer's x runs from −2790 (right end at the area's right edge)
    // to −500 (left end at the left edge) and starts at −1645, the row centred.
    private const float MAX = -500;
    private const float DECEL = 100 * 60; // the design's 100 units per frame per second, at 60 frames a second

    public static TheoryData<string, float, float, float> Flings => new()
    {
        // name, layer x before, finger speed, where it comes to rest
        { "free", -1645, -900, -1645 - 150 - 900 * 900 / (2 * DECEL) },
        // 100 units short of the end at 1800 u/s: meets it at √(1800² − 2·6000·100) and keeps a fifth, reversed
        { "into the end", MAX - 400, 1800, MAX - (0.2f * 0.2f * (1800 * 1800 - 2 * DECEL * 100)) / (2 * DECEL) },
    };

    [Theory]
    [MemberData(nameof(Flings))]
    public void The_same_fling_comes_to_rest_at_the_same_place_at_30_60_and_144_frames_a_second(string name, float startX, float speed, float rest)
    {
        var stops = new List<float>();
        foreach (float fps in new[] { 30f, 60f, 144f })
        {
            using var s = new Strip(30, areaWidth: 1000);
            s.Carousel.PlaceAtXPos(startX);
            s.Fling(0, speed, fps);
            s.PlayUntilRest(fps);
            stops.Add(s.LayerX);
        }
        Assert.True(stops.Max() - stops.Min() < 2, $"{name}: rests at {string.Join(", ", stops)}");
        Assert.All(stops, x => Assert.Equal(rest, x, 2f));
    }

    [Fact]
    public void A_fling_past_the_left_end_stops_exactly_there_and_comes_back_at_a_fifth_of_the_speed_slowing_down()
    {
        using var s = new Strip(30, areaWidth: 1000);
        s.Carousel.PlaceAtXPos(MAX - 15);
        s.Fling(0, 30 * 60, 60); // 30 units a frame
        var xs = new List<float>();
        while (s.World.Platform.Input.Pending > 0)
        {
            s.World.Step();
            xs.Add(s.LayerX);
        }
        Assert.Equal(MAX, xs[^2]); // the last held frame: at the end, not past it
        for (int i = 0; i < 10; i++)
        {
            s.World.Step();
            xs.Add(s.LayerX);
        }
        Assert.True(xs.Max() <= MAX);
        var steps = xs.Skip(xs.Count - 12).Zip(xs.Skip(xs.Count - 11), (a, b) => a - b).ToList(); // from the last held frame on
        Assert.InRange(steps[0], 5f, 6f); // 6 units a frame back, less this frame's slow-down
        Assert.True(steps.Zip(steps.Skip(1)).All(p => p.Second <= p.First), "slowing down");
    }

    [Fact]
    public void The_strip_follows_the_finger_while_dragged_even_outside_its_band_and_coasts_to_rest_after_release()
    {
        using var s = new Strip(30, areaWidth: 1000);
        float start = s.LayerX;
        s.Press(0);
        s.Move(-30, 40);
        s.Move(-60, 200); // well above the band
        s.Move(-90, 220);
        s.World.Play();
        Assert.Equal(start - 90, s.LayerX, 2f);

        s.Release();
        s.PlayUntilRest();
        float rest = s.LayerX;
        Assert.True(rest < start - 90);

        // The lifted mouse hovering back over the strip moves nothing.
        s.Move(0);
        s.Move(200);
        s.PlayUntilRest();
        Assert.Equal(rest, s.LayerX);
        Assert.False(s.Carousel.MouseDown());
    }

    [Fact]
    public void After_coming_to_rest_a_snapping_strip_centres_the_nearest_item_in_half_a_second_and_a_press_undoes_the_side_step()
    {
        using var s = new Strip(8, areaWidth: 400, snap: true);
        s.Press(0);
        s.Move(-20);
        s.Move(-40);
        s.Release();
        s.PlayUntilRest();
        // The nearest item is a few units off the middle now; half a second later it sits exactly there.
        int central = s.Carousel.GetClosestCentralItem();
        s.World.Step(31);
        Assert.Equal(0f, s.X(central), 3f);
        Assert.Equal(-130f, s.X(central - 1), 3f); // 110 apart plus 2 × 10 stepped aside
        Assert.Equal(130f, s.X(central + 1), 3f);
        Assert.Equal(-240f, s.X(central - 2), 3f);

        s.Press(300, 100); // a press outside the band changes nothing
        s.Release();
        s.World.Play();
        Assert.Equal(-130f, s.X(central - 1), 3f);

        s.Press(0);
        s.World.Play();
        Assert.Equal(-110f, s.X(central - 1), 3f);
        Assert.Equal(110f, s.X(central + 1), 3f);
    }

    [Theory]
    [InlineData(8, 0f)]     // scrollable: the first item ends in the middle
    [InlineData(3, -110f)]  // fits: the row ends centred
    public void Scrolling_on_from_the_left_starts_off_screen_and_ends_in_place_after_the_time(int count, float firstItemX)
    {
        using var s = new Strip(count, areaWidth: 400);
        s.Carousel.ScrollOn(KP_BaseCarousel.POSITION_CENTER, 0.7f);
        float width = s.Carousel.GetCarouselWidth();
        Assert.Equal(-2 * width, s.LayerX);
        Assert.True(s.X(count - 1) + 50 < -width / 2, "the whole row starts to the left");
        s.World.Step(21);
        Assert.InRange(s.X(0), -2 * width + 50, firstItemX); // halfway, eased
        s.World.Step(22);
        Assert.Equal(firstItemX, s.X(0), 3f);
    }
}

public class CarouselHideAndShowTests
{
    [Fact]
    public void Hiding_an_item_slides_the_later_ones_left_to_close_the_gap_and_showing_it_moves_them_back_at_once()
    {
        using var s = new Strip(4, areaWidth: 300);
        var before = s.Items.Select((_, i) => s.X(i)).ToArray();
        s.Carousel.RemoveItemAt(1, immediate: false);
        Assert.False(s.Items[1].ActiveSelf);
        s.World.Step();
        Assert.Equal(before[2] - 1000f / 60, s.X(2), 3f); // 1000 units a second
        s.World.Step(6);
        Assert.Equal(before[2] - 110, s.X(2), 3f);
        Assert.Equal(before[3] - 110, s.X(3), 3f);
        Assert.Equal(320f, s.Carousel.GetCarouselWidth());
        Assert.Equal(2, s.Carousel.GetItemAtPoint(new Vector2(before[1], 0)));

        s.Carousel.AddObjectAt(1, doResize: true);
        Assert.True(s.Items[1].ActiveSelf);
        Assert.Equal(before.Skip(1), s.Items.Skip(1).Select(o => o.Transform.Position.X));
        Assert.Equal(1, s.Carousel.GetItemAtPoint(new Vector2(before[1], 0)));
    }

    [Fact]
    public void Two_items_hidden_in_quick_succession_close_both_gaps_and_a_row_that_now_fits_is_centred_again()
    {
        using var s = new Strip(4, areaWidth: 300);
        s.Carousel.RemoveItemAt(1, immediate: false);
        s.World.Step(2);
        s.Carousel.RemoveItemAt(2, immediate: false);
        s.World.Step(60);
        Assert.Equal(50f, s.LocalX(0), 3f);
        Assert.Equal(380f - 2 * 110, s.LocalX(3), 3f);
        Assert.Equal(210f, s.Carousel.GetCarouselWidth());
        Assert.Equal(-55f, s.X(0), 3f); // the row of two spans −105 … 105
        Assert.Equal(55f, s.X(3), 3f);
    }
}

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
