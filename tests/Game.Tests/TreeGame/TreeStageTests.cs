/*
 * Plays single stages of the tree game on a headless engine and checks what the finger's moves do
 * to the scene. Each test builds its own TreeWorld through AtStage, works it with presses and
 * drags or by calling the scene directly, then reads the scene's lists, its objects and the
 * recorded sounds. Time moves only when the world steps: a press, a move and a release each run
 * one frame, and 60 frames make a second. Frame counts are therefore part of what is tested, and
 * an extra step can change a result. No world is shared, so the tests do not depend on their
 * order.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Scenes;

namespace Game.Tests.TreeGame;

/// <summary>What the child does inside the stages: decorations, angel, lights, the big button and the dimmer.</summary>
public class TreeStageTests
{
    /// <summary>
    /// Reaches the stage by tapping the middle tree and then calling the scene's NextScene until
    /// the stage number is met, so the stages between are passed without being played: no tinsel,
    /// decorations or lights are left from them. Another 45 frames let the stage slide in before
    /// the test touches anything. The caller owns the world and has to dispose it.
    /// </summary>
    private static TreeWorld AtStage(int stage, int skillLevel = 2)
    {
        var t = new TreeWorld(skillLevel);
        t.SkipTo(stage);
        return t;
    }

    /// <summary>
    /// The whole gesture takes at least 19 frames and ends with the frame of the release, so the
    /// result can be read from PlacedBaubles straight after it.
    /// </summary>
    private static void HangFromStrip(TreeWorld t, int item, Vector2 to) => t.HangFromStrip(item, to);

    // ------------------------------------------------------------------ decorations

    [Fact]
    public void The_strip_offers_39_decorations_without_the_tenth_name()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        var items = t.Scene.Carousel!.GetItems();
        Assert.Equal(39, items.Count);
        Assert.DoesNotContain(items, i => i.objectRef == "decorate_bauble_05");
        // The ids keep a gap where the tenth name was left out. Numbering the 39 items afresh from
        // 0 would bring 9 back and fail here.
        Assert.DoesNotContain(items, i => i.objectId == 9);
        // Baubles come first and stickers after them, in their own order. The index counts through
        // the joined list of 40, so 9 is the tenth name wherever the baubles end.
        Assert.Equal(t.Scene.Baubles.Concat(t.Scene.Stickers).Where((_, i) => i != 9), items.Select(i => i.objectRef));
        // Every picture sits inside the band, whatever its pivot.
        var band = t.Scene.Carousel.GetArea();
        foreach (var i in items)
        {
            var b = i.GameObject.GetComponentInChildren<SpriteRenderer>()!.Bounds;
            Assert.InRange(b.Center.Y, band.Center.Y - 3, band.Center.Y + 3);
            Assert.True(b.Size.Y <= band.Size.Y, i.objectRef + " is taller than the band");
        }
    }

    [Fact]
    public void A_decoration_dragged_onto_the_tree_hangs_there_at_half_size_and_dragged_off_again_it_is_gone()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        HangFromStrip(t, 6, new Vector2(-20, 10));
        // Single both checks that exactly one decoration hangs and hands it back for the checks
        // that follow.
        var hung = Assert.Single(t.Scene.PlacedBaubles);
        Assert.Equal(t.Scene.PlayerTree!.FindChild("Decorations"), hung.Parent);
        Assert.Equal(new Vector2(0.5f, 0.5f), hung.Transform.LocalScale);
        Assert.Equal(6, hung.GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Contains("SndPlace", t.Effects());

        // Picked up again where it hangs and let go beside the tree.
        var p = hung.Transform.Position;
        // The press lands 20 units below the object's position and still has to pick it up, which
        // relies on the touch area being larger than the small picture.
        t.Drag(new Vector2(p.X, p.Y - 20), new Vector2(330, 200), frames: 15);
        Assert.Empty(t.Scene.PlacedBaubles);
        Assert.True(hung.IsDestroyed);
        // The state has to come back from dragging even though the decoration was thrown away, or
        // the next one could not be picked up from a clean start.
        Assert.Equal(GlimmerfirGameScene1.GSTATE_DECORATE, t.Scene.GameState);
    }

    [Theory]
    [InlineData(8f, true)]   // a near miss: pulled onto the edge
    [InlineData(11f, true)]
    [InlineData(20f, false)] // clearly beside the tree
    public void A_decoration_let_go_just_beside_the_tree_is_pulled_onto_it(float beside, bool hangs)
    {
        // The three cases fix the pull's reach only loosely: 11 units beside the tip still hangs
        // and 20 does not, so the limit may move between those two without failing here.
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        var outline = t.Scene.PlayerTree!.GetComponent<PolygonCollider>()!;
        // Tree2's right-hand tip of the bottom tier is (114, -102); go straight out to the right of it.
        var drop = new Vector2(114 + beside, -102);
        // The drop point must start outside the outline; otherwise the decoration would hang
        // without being pulled and the near-miss cases would prove nothing.
        Assert.False(outline.OverlapPoint(drop));
        // Created and placed by direct calls, without the finger, so that the drop point is exact.
        var item = t.Scene.CreateNewDragItem("decorate_star1_01", -1);
        item.Transform.Position = new Vector3(drop, -1);
        t.Scene.PlaceItem(item, false);
        Assert.Equal(hangs, t.Scene.PlacedBaubles.Contains(item));
        // A decoration let go ends in one of two ways, hung or destroyed; none may be left loose
        // in the scene.
        Assert.Equal(!hangs, item.IsDestroyed);
        if (hangs) Assert.True(outline.OverlapPoint(new Vector2(item.Transform.Position.X, item.Transform.Position.Y)));
    }

    [Fact]
    public void A_decoration_let_go_over_the_strip_disappears()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        var item = t.Scene.CreateNewDragItem("decorate_crown", -1);
        // Five units under the strip's top edge, so the point counts as over the strip.
        item.Transform.Position = new Vector3(0, t.Scene.CarouselTop - 5, -1);
        t.Scene.PlaceItem(item, false);
        Assert.True(item.IsDestroyed);
        Assert.Empty(t.Scene.PlacedBaubles);
    }

    [Fact]
    public void A_finger_leaving_the_strip_into_the_ticks_corner_drags_nothing_elsewhere_it_drags_the_held_decoration()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        var strip = t.Scene.Carousel!;
        // Let the strip reach under the tick, so that the corner rule is what keeps the drag out.
        strip.carouselOffsets = new CarouselOffsets { useOffsetX = true, right = 0 };
        // The offsets were changed on a strip that already stood, so its bounds are set up again
        // before the band is read; the finger's positions below are all taken from that band.
        strip.SetupBounds();
        var band = strip.GetArea();
        var corner = t.Scene.TickBounds;
        // The very edge of the screen, just beside the tick (a touch that began on the tick would press it).
        float x = band.Center.X + band.Extents.X - 3;
        // These two checks guard the set-up: x must lie in the corner, to the right of its limit,
        // yet off the tick's own collider, or the press would go to the tick and not to the strip.
        Assert.True(x > corner.X);
        Assert.False(t.Find("TickBtn").GetComponent<Collider>()!.OverlapPoint(new Vector2(x, band.Center.Y)));

        strip.ScrollOn(KP_BaseCarousel.POSITION_RIGHT, 0.01f);
        t.Step(5);
        t.Press(new Vector2(x, band.Center.Y));
        t.Step(3);
        // Without a selected item there would be nothing to drag, and the check that no drag
        // starts would pass for the wrong reason.
        Assert.NotNull(strip.GetSelected());
        t.MoveTo(new Vector2(x, corner.Y - 10)); // out of the band, still in the corner
        t.Step(2);
        Assert.Equal(GlimmerfirGameScene1.GSTATE_DECORATE, t.Scene.GameState);
        Assert.Null(t.Scene.DragItem);
        t.Release();

        // Takes the item nearest to the middle of the screen, by the size of its x, which is well
        // away from the corner. The same lift out of the band has to start a drag here, which
        // shows that it was the corner that stopped the first one.
        float mid = strip.GetItems().Select(i => i.Transform.Position.X).OrderBy(MathF.Abs).First();
        t.Press(new Vector2(mid, band.Center.Y));
        t.Step(3);
        Assert.NotNull(strip.GetSelected());
        t.MoveTo(new Vector2(mid, band.Center.Y + 60));
        Assert.Equal(GlimmerfirGameScene1.GSTATE_DRAGGING, t.Scene.GameState);
        t.Release();
    }

    [Fact]
    public void Pressing_the_tick_and_sliding_off_it_never_starts_a_drag_and_the_tick_is_big_enough_for_a_small_finger()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        var tick = t.Find("TickBtn");
        var collider = tick.GetComponent<Collider>()!;
        // The touch area and the picture are measured separately, because either could shrink
        // without the other: both must be at least 90 units each way.
        var (min, max) = collider.WorldBounds;
        Assert.True(max.X - min.X >= 90 && max.Y - min.Y >= 90, $"the tick's touch area is {max - min}");
        var art = tick.GetComponent<SpriteRenderer>()!.Bounds.Size;
        Assert.True(art.X >= 90 && art.Y >= 90, $"the tick's picture is {art}");

        var p = t.PositionOf("TickBtn");
        t.Drag(p, p + new Vector2(-80, 90), frames: 10);
        Assert.Null(t.Scene.DragItem);
        Assert.Empty(t.Scene.PlacedBaubles);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_DECORATE, t.Scene.GameScene); // slid off: no tick either
    }

    [Fact]
    public void From_a_full_count_the_fourth_decoration_hung_is_praised_not_the_third()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        t.Step(60 * 10); // the stage's lines are over, the narrator is free
        // Marks the frame from which voice lines count, so that what the narrator said during the
        // stage's opening is left out.
        long from = t.Frame;
        var spots = new[] { new Vector2(-30, -60), new Vector2(30, -60), new Vector2(0, 0), new Vector2(0, -90) };
        for (int i = 0; i < 3; i++) HangFromStrip(t, 10 + i, spots[i]);
        Assert.Equal(3, t.Scene.PlacedBaubles.Count);
        Assert.DoesNotContain("vo_tinsel_in_excellent", t.VoiceLines(from));
        // Single-precision: 5 − 3 × (5 / 3) leaves a sliver above 0.
        Assert.InRange(t.Scene.EncourageCountdown, 1e-8f, 1e-6f);
        // Each decoration takes 5 / 3 off the count: 5, 3.33, 1.67, then the sliver. The third
        // therefore does not quite reach zero, and only the fourth takes the count past it and
        // brings the praise.
        HangFromStrip(t, 13, spots[3]);
        Assert.Equal(4, t.Scene.PlacedBaubles.Count);
        Assert.Contains("vo_tinsel_in_excellent", t.VoiceLines(from));
    }

    [Fact]
    public void A_hung_decoration_is_picked_up_within_90_units_and_of_two_near_ones_the_nearer_is_taken()
    {
        // The two hang 60 units apart with touch areas 90 wide, so each reaches about 45 to either
        // side and they overlap around x = 0, where the nearer one has to win.
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        var a = t.Scene.CreateNewDragItem("decorate_snowflake", -1);
        a.Transform.Position = new Vector3(-30, -40, -1);
        t.Scene.PlaceItem(a, false);
        var b = t.Scene.CreateNewDragItem("decorate_snowflake", -1);
        b.Transform.Position = new Vector3(30, -40, -1);
        t.Scene.PlaceItem(b, false);
        Assert.Equal(2, t.Scene.PlacedBaubles.Count);

        var (lo, hi) = a.GetComponent<Collider>()!.WorldBounds;
        Assert.True(hi.X - lo.X >= 89.9f && hi.Y - lo.Y >= 89.9f, $"touch area {hi - lo}");
        // The middle is taken from the collider's bounds, as the touch area need not be centred on
        // the object's position.
        var middle = (lo + hi) * 0.5f;
        Assert.Same(a, t.Scene.GetItemAtPosition(middle + new Vector2(-40, 0))); // far past the small picture's edge
        Assert.Same(a, t.Scene.GetItemAtPosition(new Vector2(-5, middle.Y)));     // in both areas, nearer a
        // At x = 5 the distances are about 35 to the first and 25 to the second; at x = -5 it is
        // the other way round.
        Assert.Same(b, t.Scene.GetItemAtPosition(new Vector2(5, middle.Y)));
    }

    [Fact]
    public void At_most_30_decorations_hang_the_oldest_go_first()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        var placed = new List<Engine.Core.GameObject>();
        for (int i = 0; i < 32; i++)
        {
            var item = t.Scene.CreateNewDragItem("decorate_snowflake", -1);
            // The 32 positions run from x = -40 to 37.5 in steps of 2.5, a row across the tree, so
            // none is lost for missing it.
            item.Transform.Position = new Vector3(-40 + i * 2.5f, -40, -1);
            t.Scene.PlaceItem(item, false);
            placed.Add(item);
        }
        Assert.Equal(30, t.Scene.PlacedBaubles.Count);
        Assert.True(placed[0].IsDestroyed && placed[1].IsDestroyed);
        // Also fixes the order of the list: it is kept in the order of hanging, with the first two
        // gone from its front.
        Assert.Equal(placed.Skip(2), t.Scene.PlacedBaubles);
    }

    // ------------------------------------------------------------------ the angel

    [Fact]
    public void The_angel_follows_the_finger_no_faster_than_270_a_second_stops_on_the_treetop_and_ends_the_stage_when_unhooked()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_ANGEL, skillLevel: 0);
        var holder = t.Scene.AngelHolder!;
        Assert.Equal("decorate_tree_angel_quilla", holder.FindChild("Angel")!.GetComponent<SpriteRenderer>()!.Frame);
        float start = holder.Transform.LocalPosition.Y;
        // The finger goes far below the treetop at once, so it is the speed limit and not the
        // finger that sets the pace.
        t.Press(new Vector2(0, -300));
        float last = holder.Transform.LocalPosition.Y;
        int frames = 0;
        // The limit of 600 frames makes an angel that never arrives fail the check after the loop
        // and not hang the test.
        while (!t.Scene.AngelPlaced && frames < 600)
        {
            t.Step();
            frames++;
            float y = holder.Transform.LocalPosition.Y;
            // 270 a second is 4.5 units a frame, with 0.001 allowed for rounding. The lower bound
            // of 0 means the angel may rest but not rise.
            Assert.InRange(last - y, 0, 270f / 60f + 1e-3f);
            last = y;
        }
        Assert.True(t.Scene.AngelPlaced);
        Assert.Equal(GlimmerfirGameScene1.ANGEL_YPOS, holder.Transform.LocalPosition.Y);
        // The way at full speed gives the fewest frames possible: 180 units, say, would need 40.
        // One is taken off because the press has already run a frame before the counting starts.
        Assert.True(frames >= (start - GlimmerfirGameScene1.ANGEL_YPOS) / 270f * 60f - 1, $"{frames} frames for {start - GlimmerfirGameScene1.ANGEL_YPOS} units");
        Assert.Contains("SndChime", t.Effects());
        Assert.Equal("Unhook", holder.GetComponent<Animator>()!.CurrentState);

        t.MoveTo(new Vector2(0, 300)); // placed: the finger moves it no more
        Assert.Equal(GlimmerfirGameScene1.ANGEL_YPOS, holder.Transform.LocalPosition.Y);
        t.Release();
        t.Seconds(1.2f);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_LIGHTS, t.Scene.GameScene);
        var onTree = t.Scene.PlayerTree!.FindChild("Angel")!;
        Assert.True(onTree.ActiveSelf);
        Assert.Equal("decorate_tree_angel_quilla", onTree.GetComponent<SpriteRenderer>()!.Frame);
        // The angel on the tree is where the ribbon left it.
        Assert.True(Vector3.Distance(onTree.Transform.Position, holder.FindChild("Angel")!.Transform.Position) < 0.5f);
    }

    [Fact]
    public void Releasing_the_finger_stops_the_angel_where_it_is()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_ANGEL);
        var holder = t.Scene.AngelHolder!;
        t.Press(new Vector2(0, -300));
        t.Step(5);
        t.Release();
        // Read after the frame of the release, so the 30 frames that follow must leave the height
        // exactly as it is.
        float y = holder.Transform.LocalPosition.Y;
        t.Step(30);
        Assert.Equal(y, holder.Transform.LocalPosition.Y);
        // Shows that lifting the finger stopped the angel, and not its arrival on the treetop.
        Assert.False(t.Scene.AngelPlaced);
    }

    // ------------------------------------------------------------------ lights

    [Fact]
    public void Lights_are_strung_20_apart_on_the_tree_only_a_near_miss_snapping_to_its_edge_and_each_wired_to_the_last()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_LIGHTS);
        Assert.Equal(1, t.Scene.LightChoice);
        t.Press(new Vector2(10, 10));
        // The first bulb is spaced from the world's origin and not from the press: (14, 14) is
        // 19.8 away, just short of 20, while (15, 15) is far enough although it is only about 7
        // from where the finger went down.
        t.MoveTo(new Vector2(14, 14));
        Assert.Empty(t.Scene.PlacedLights);
        t.MoveTo(new Vector2(15, 15)); // 21.2 from the origin
        var first = Assert.Single(t.Scene.PlacedLights);
        Assert.Equal("lights2_01", first.GetComponent<SpriteRenderer>()!.Frame);
        // On across the tree's right edge (at this height about x = 54) and well beyond it, into the room.
        for (int i = 1; i <= 40; i++) t.MoveTo(new Vector2(15 + i * 3, 15));
        t.Release();

        var lights = t.Scene.PlacedLights;
        // The finger moves 3 units at a time, so 18 is too near and the next bulb falls at 21,
        // which gives the steps from 15 to 36 and 57.
        Assert.Equal(3, lights.Count); // at x 15 and 36 on the tree, 57 snapped onto the edge; none in the air after it
        Assert.Equal(new[] { "lights2_01", "lights2_02", "lights2_03" }, lights.Select(l => l.GetComponent<SpriteRenderer>()!.Frame));
        var outline = t.Find("Game/TreeSelection/Tree2").GetComponent<PolygonCollider>()!;
        Assert.All(lights, l => Assert.True(outline.OverlapPoint(new Vector2(l.Transform.Position.X, l.Transform.Position.Y))));
        // The finger was at 57 when this bulb was strung, so an x of 48 to 55 shows it was pulled
        // back to the edge.
        Assert.InRange(lights[2].Transform.Position.X, 48, 55);
        Assert.All(lights, l => Assert.Equal(t.Find("Game/Background/Lights"), l.Parent));

        // Each bulb after the first hangs on a wire back to the one before it.
        Assert.Null(lights[0].FindChild("Wire"));
        for (int i = 1; i < lights.Count; i++)
        {
            var wire = lights[i].FindChild("Wire")!.GetComponent<ShapeRenderer>()!;
            float gap = Vector2.Distance(new Vector2(lights[i].Transform.Position.X, lights[i].Transform.Position.Y),
                new Vector2(lights[i - 1].Transform.Position.X, lights[i - 1].Transform.Position.Y));
            Assert.Equal(gap, wire.Size.X, 2);
        }

        // A new stroke starts a new string: its first bulb has no wire to the last stroke's.
        t.Drag(new Vector2(-60, -70), new Vector2(-20, -70), frames: 4);
        // Index 3 is the first bulb of the second stroke, after the three of the first.
        Assert.Null(t.Scene.PlacedLights[3].FindChild("Wire"));
    }

    [Fact]
    public void A_light_colour_is_chosen_when_the_finger_lifts_and_pressing_it_strings_no_light()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_LIGHTS);
        var button = t.PositionOf("Game/SceneLights/Buttons/Button1");
        t.Press(button);
        t.Step(5);
        // Five frames of holding must leave the choice as it was; it changes with the release.
        Assert.Equal(1, t.Scene.LightChoice);
        Assert.Empty(t.Scene.PlacedLights);
        t.Release();
        // Choices count from 0 while the buttons and picture names count from 1: Button1 is choice
        // 0 and strings lights1 pictures.
        Assert.Equal(0, t.Scene.LightChoice);
        Assert.True(t.Find("Game/SceneLights/Buttons/Button1/Selected").ActiveSelf);
        Assert.False(t.Find("Game/SceneLights/Buttons/Button2/Selected").ActiveSelf);
        Assert.True(t.Find("Game/SceneLights/Buttons/Button2/Unselected").ActiveSelf);
        t.Drag(new Vector2(-60, 0), new Vector2(60, 0), frames: 12);
        Assert.All(t.Scene.PlacedLights, l => Assert.StartsWith("lights1_", l.GetComponent<SpriteRenderer>()!.Frame));
    }

    [Fact]
    public void At_most_100_lights_are_strung_and_none_over_the_strip()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_LIGHTS);
        t.Scene.PlaceLight(new Vector2(0, t.Scene.CarouselTop - 1));
        Assert.Empty(t.Scene.PlacedLights);
        var first = new List<Engine.Core.GameObject>();
        for (int i = 0; i < 103; i++)
        {
            // Fills rows of ten from (-50, -100) upwards. The bulbs are only 10 apart, closer than
            // a stroke would string them, because a direct PlaceLight call is not held to the
            // spacing of 20.
            t.Scene.PlaceLight(new Vector2(-50 + (i % 10) * 10, -100 + (i / 10) * 10)); // all on the tree
            // The newest light stands last in the list, so this collects the first three strung,
            // the ones that 103 lights push out of a limit of 100.
            if (i < 3) first.Add(t.Scene.PlacedLights[^1]);
        }
        Assert.Equal(100, t.Scene.PlacedLights.Count);
        Assert.All(first, l => Assert.True(l.IsDestroyed));
    }

    // ------------------------------------------------------------------ button and dimmer

    [Fact]
    public void The_big_button_ends_its_stage_1_5_s_after_it_is_released_over_it()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_BUTTON);
        var button = t.PositionOf("Game/SceneButton/Button");
        t.Drag(button, button + new Vector2(200, 0), frames: 5); // slid off first: nothing
        // Longer than the 1.5 seconds a proper release needs, so a stage end that was merely on
        // its way would show.
        t.Seconds(2);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_BUTTON, t.Scene.GameScene);

        t.Press(button);
        Assert.Equal("Press", t.Find("Game/SceneButton/Button").GetComponent<Animator>()!.CurrentState);
        t.Step(10);
        t.Release();
        Assert.Equal("Release", t.Find("Game/SceneButton/Button").GetComponent<Animator>()!.CurrentState);
        // 84 frames after the release the stage must still stand, and 12 more take it past the 90
        // frames of 1.5 seconds.
        t.Seconds(1.4f);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_BUTTON, t.Scene.GameScene);
        t.Seconds(0.2f);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_LIT, t.Scene.GameScene);
        Assert.Equal(1, t.Effects().Count(e => e == "SndLightPlace"));
    }

    [Fact]
    public void The_dimmer_clicks_once_as_its_stage_begins_and_once_per_tenth_then_holding_it_one_second_darkens_the_room()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_BUTTON);
        // Enters the stage by hand, because AtStage would already have stepped past its first
        // frame, where the click and the twinkle are heard.
        t.Scene.NextScene();
        long entered = t.Frame;
        t.Step();
        Assert.Single(t.Effects(entered), e => e == "SndPlace");
        Assert.Contains("SndTwinkle", t.Effects(entered));
        t.Step(60);
        Assert.Single(t.Effects(entered), e => e == "SndPlace");
        Assert.Equal("TurnOn", t.Find("Game/SceneLit").GetComponent<Animator>()!.CurrentState);

        var light1 = t.Find("Game/SceneLit/Lights/Light1").GetComponent<SpriteRenderer>()!;
        // The brightness before the turn is the measure for the half-way check, so it has to be
        // read before the dimmer is pressed.
        float lit = light1.Color.A;
        var dimmer = t.PositionOf("Game/SceneLit/ButtonHolder/Sprite");
        t.Press(dimmer);
        t.Seconds(0.5f);
        t.Release();
        Assert.InRange(light1.Color.A, lit * 0.45f, lit * 0.55f);
        Assert.InRange(t.Find("Game/SceneLit/ButtonHolder/Sprite/Dial").Transform.LocalRotation, 85, 95);
        // The turn goes on from where the first hold left it: 0.5 and 0.55 seconds together pass
        // the one second needed, which neither does alone.
        t.Press(dimmer);
        t.Seconds(0.55f);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_END, t.Scene.GameScene);
        Assert.Equal(0, light1.Color.A);
        Assert.False(t.Find("Game/Wuffle/Lit").ActiveSelf);
        // His eyes and mouth take the dark room's cast with his body, so a blink shows no warm patch.
        Assert.Equal(DimmerStage.DarkRoomCast, t.Find("Game/Wuffle/Eyes").GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(DimmerStage.DarkRoomCast, t.Find("Game/Wuffle/Mouth").GetComponent<SpriteRenderer>()!.Color);
        // One click when the stage begins and one for every tenth of the turn.
        Assert.Equal(11, t.Effects(entered).Count(e => e == "SndPlace"));
        Assert.Contains("SndChime", t.Effects(entered));
    }

    [Fact]
    public void The_lit_room_stays_lit_up_it_never_falls_back_to_idle()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_LIT);
        // 300 frames, to give the animator time to leave its state if it were going to.
        t.Seconds(5);
        var lit = t.Find("Game/SceneLit").GetComponent<Animator>()!;
        Assert.Equal("TurnOn", lit.CurrentState);
        Assert.Equal(1, t.Find("Game/SceneLit/Glow").GetComponent<SpriteRenderer>()!.Color.A, 3);
        // Counted over the whole play, so the twinkle must not sound again while the room stays
        // lit.
        Assert.Equal(1, t.Effects().Count(e => e == "SndTwinkle"));
    }
}
