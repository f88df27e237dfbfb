/*
 * Plays the tree game mostly with the setting on, through TreeWorld, which moves the pointer, taps
 * and steps the engine. Two long tests run whole plays with an AfterFrame hook that watches as the
 * frames go by, because the tree scene is gone when the results are checked. The shorter ones
 * enter one stage with AtStage, pick something up, put it down, and check the Carrying flag and
 * the lists of placed things. Putting down takes effect at the tap but a flight home takes time,
 * so they wait out the flight before they expect an item to be destroyed.
 */
using System.Numerics;
using System.Text;
using Engine.Graphics.Pictures;
using Game.Tests.Road;
using Kettlepod;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Settings;
using Kettlepod.User;

namespace Game.Tests.TreeGame;

/// <summary>
/// The grown-ups' "Tap to pick up": a tap picks a thing up, it follows the pointer with the button up, the next tap
/// puts it down; tinsel runs from tap to tap; the narrator says tap. Dragging still works with it on.
/// </summary>
public class TapToCarryTests
{
    private static TreeWorld AtStage(int stage, bool taps = true)
    {
        var t = new TreeWorld();
        // The setting is made before SkipTo, so that the stage is entered with it already in
        // force.
        KP_ParentsSettings.Of(t.Engine).TapToPickUp = taps;
        t.SkipTo(stage);
        return t;
    }

    private static Vector2 XY(Vector3 p) => new(p.X, p.Y);

    /// <summary>Where a thing is, to a hundredth of a unit (the camera's sums round).</summary>
    private static void At(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, XY(actual)) < 0.01f, $"at {XY(actual)}, not {expected}");

    /// <summary>Taps strip item <paramref name="item"/> once the strip rests: it comes onto the pointer.</summary>
    private static void TapStripItem(TreeWorld t, int item)
    {
        // A tap on a moving strip could miss, since the item slides away from the point worked out
        // for it. The wait gives up after 240 frames. Only the x comes from the item; the height
        // is the middle of the strip.
        var strip = t.Scene.Carousel!;
        for (int i = 0; i < 240 && strip.ScrollSpeed != 0; i++) t.Step();
        t.Tap(new Vector2(strip.GetItemAtIndex(item).Transform.Position.X, strip.GetArea().Center.Y));
    }

    [Theory]
    [InlineData(TreeWorld.Hands.Drag)]
    [InlineData(TreeWorld.Hands.Tap)]
    public void A_whole_tree_is_made_by_either_hands_through_the_same_stages_and_the_narrator_says_how(TreeWorld.Hands hands)
    {
        // The game is not started yet: the hook and the setting must be in place before Start, or
        // the first stage and its line could go unrecorded. Pixels are drawn because the tinsel in
        // the photograph is counted at the end.
        using var t = new TreeWorld(pixels: true, start: false, width: 640, height: 400);
        var stages = new List<int>();
        var said = new HashSet<string>(); // what each stage began with: the line playing and the lines queued after it
        int hung = 0, lights = 0;
        bool angel = false;
        t.AfterFrame = () =>
        {
            if (t.Engine.Scenes.Active.Roots.Select(r => r.GetComponent<GlimmerfirGameScene1>()).FirstOrDefault(s => s != null) is not { } scene) return;
            if (stages.Count == 0 || stages[^1] != scene.GameScene)
            {
                // A stage is noted when it differs from the last one noted, so going back to an
                // earlier stage would add it a second time and break the check for 1 to 8.
                stages.Add(scene.GameScene);
                var playing = t.Sound.VoiceChan()?.Clip?.Path ?? "";
                foreach (var line in t.Sound.VoiceQueue.Append(playing)) said.Add(Path.GetFileNameWithoutExtension(line));
            }
            // The peaks are kept, as the scene's lists cannot be asked any more once the badge
            // scene has taken over.
            hung = Math.Max(hung, scene.PlacedBaubles.Count);
            lights = Math.Max(lights, scene.PlacedLights.Count);
            angel |= scene.AngelPlaced;
        };
        if (hands == TreeWorld.Hands.Tap) KP_ParentsSettings.Of(t.Engine).TapToPickUp = true;
        t.Start(2, 6);
        t.PlayWholeTree(hands, new Vector2(-40, -40), new Vector2(40, -50), new Vector2(0, 20));
        t.Seconds(1.5f);

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, stages);
        Assert.Equal(KP_Globals.SCENE_GAME_BADGE_AWARD, t.Engine.Scenes.Active.Name);
        Assert.Equal(3, hung);
        Assert.True(angel);
        Assert.True(lights >= 6, "lights: " + lights);
        var profiles = KP_UserProfileManager.Of(t.Engine);
        var photo = PngCodec.Decode(File.ReadAllBytes(Path.Combine(profiles.GetProfileFolder(1), "1_Pic_6_2.png")));
        Assert.True(TreeWorld.CountIceTinsel(photo) > 100, "ice tinsel: " + TreeWorld.CountIceTinsel(photo));

        // Every instruction to drag has its tap twin, and the child hears the one that fits the hands.
        var instructions = new[] { "vo_tinsel_in_dragtinsel", "vo_tinsel_in_dragdecorations", "vo_tinsel_in_top", "vo_tinsel_in_draglights" };
        bool taps = hands == TreeWorld.Hands.Tap;
        // The names are compared whole, so the twins are told apart: with taps,
        // vo_tinsel_in_top_tap must have been heard and vo_tinsel_in_top must not; with dragging
        // it is the other way round.
        foreach (var line in instructions)
        {
            Assert.True(said.Contains(taps ? line + "_tap" : line), line + (taps ? "_tap" : "") + " not in " + string.Join(", ", said));
            Assert.DoesNotContain(taps ? line : line + "_tap", said);
        }
        // This goes past the four lines heard above: each drag instruction the game lists needs a
        // sound under the same name with _tap at its end.
        foreach (var line in GlimmerfirGameScene1.DragInstructions)
            Assert.True(t.Engine.Content!.Exists(GlimmerfirGameScene1.VO_PATH + line + "_tap", Engine.Content.ResourceKind.Audio), line + "_tap");
        Assert.Empty(t.Engine.Faults);
    }

    /// <summary>Set to a folder, and each road below is written there as an input script for the app's window.</summary>
    public const string ScriptsVariable = "GLIMMERFIR_TAP_SCRIPTS";

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    public void The_whole_road_from_start_up_is_played_by_taps_alone_in_a_wide_and_a_squarer_window(int width, int height)
    {
        // Half the window's pixels, the same world: the tree's photograph needs them drawn.
        using var t = new TreeWorld(pixels: true, start: false, width: width / 2, height: height / 2);
        KP_ParentsSettings.Of(t.Engine).TapToPickUp = true;
        var script = RoadEndToEndTests.RecordInputScript(t,
            "The road of a play by taps alone (Tap to pick up on), recorded by TapToCarryTests", markScenes: true, hover: true);
        // RecordInputScript has put its own hook on AfterFrame. It is kept and called first inside
        // the new one; simply replacing it would stop the recording.
        var record = t.AfterFrame!;
        bool carrying = false;
        t.AfterFrame = () =>
        {
            record();
            // Where each carry begins, as a comment: the frames a screenshot of a carried thing picks from.
            bool now = t.Engine.Scenes.Active.Roots.Select(r => r.GetComponent<GlimmerfirGameScene1>()).FirstOrDefault(s => s != null)?.Carrying == true;
            // Written only in the frame where carrying turns from false to true, so one carry
            // gives one line. The invariant format keeps the decimal point whatever the machine's
            // language.
            if (now && !carrying) script.Append(FormattableString.Invariant($"# {t.Engine.Time.SinceStart:0.000} (frame {t.Engine.Time.FrameCount}): carrying\n"));
            carrying = now;
        };
        var scenes = RoadEndToEndTests.PlayTheRoad(t, hands: TreeWorld.Hands.Tap);

        Assert.Equal(new[] { "GlimmerfirGame", "EmptyLoader", "BadgeAwardScene", "EmptyLoader", "LevelSelectScene" }, scenes.TakeLast(5));
        var profiles = KP_UserProfileManager.Of(t.Engine);
        Assert.Contains("<game id='6' name='Glimmerfir' hasBeenPlayed='True'", Encoding.Unicode.GetString(File.ReadAllBytes(profiles.GetProfileFilename(1))));
        var photo = PngCodec.Decode(File.ReadAllBytes(Path.Combine(profiles.GetProfileFolder(1), "1_Pic_6_1.png")));
        Assert.True(TreeWorld.CountIceTinsel(photo) > 100, "ice tinsel: " + TreeWorld.CountIceTinsel(photo));
        Assert.Empty(t.Engine.Faults);

        // Nothing is written unless the variable holds some text. The name carries the full window
        // size, not the halved one played here: 1280 by 800 is played at 640 by 400 and saved as
        // tap-road-1280x800.input.
        if (Environment.GetEnvironmentVariable(ScriptsVariable) is { Length: > 0 } folder)
            File.WriteAllText(Path.Combine(folder, FormattableString.Invariant($"tap-road-{width}x{height}.input")), script.ToString());
    }

    [Fact]
    public void A_decoration_tapped_up_sways_on_the_pointer_and_goes_back_when_put_down_off_the_tree()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        TapStripItem(t, 6);
        var carried = t.Scene.DragItem!;
        Assert.True(t.Scene.Carrying);
        // Moves the pointer to the right in sixty steps of one unit, which from -330 means -329 to
        // -270, and gathers the angle at each. The thing must be on the pointer at every step;
        // only its angle may swing.
        List<float> Carry(int from)
        {
            var angles = new List<float>();
            for (int i = 1; i <= 60; i++)
            {
                t.MoveTo(new Vector2(from + i, 100));
                At(new Vector2(from + i, 100), carried.Transform.Position);
                angles.Add(carried.Transform.LocalRotation);
            }
            return angles;
        }
        var angles = Carry(-330);
        // It has to swing past 2 on both sides, while two samples in a row must differ by less
        // than 2, so a sudden flip from side to side fails.
        Assert.True(angles.Max() > 2 && angles.Min() < -2, "it sways: " + angles.Min() + " to " + angles.Max());
        Assert.True(angles.Zip(angles.Skip(1)).All(a => MathF.Abs(a.First - a.Second) < 2), "gently");
        // With calmer motion it sways less, and still sways.
        KP_ParentsSettings.Of(t.Engine).ReducedMotion = true;
        var calm = Carry(-360).Select(MathF.Abs).Max();
        // At most half the full sway, but at least 0.5: zero would mean the motion was switched
        // off instead of calmed.
        Assert.InRange(calm, 0.5f, angles.Select(MathF.Abs).Max() / 2);
        KP_ParentsSettings.Of(t.Engine).ReducedMotion = false;

        // Beside the tree: back down into the strip, nothing hung, nothing left on the pointer.
        t.Tap(new Vector2(-240, 100));
        Assert.False(t.Scene.Carrying);
        Assert.Empty(t.Scene.PlacedBaubles);
        t.Seconds(UndoFlight.SECONDS + 0.1f);
        Assert.True(carried.IsDestroyed);
        Assert.Equal(GlimmerfirGameScene1.GSTATE_DECORATE, t.Scene.GameState);

        // Onto the tree: it hangs at the tap, upright, and undo takes it back as it does a dragged one.
        TapStripItem(t, 8);
        t.HoverTo(new Vector2(-20, 10));
        t.Tap(new Vector2(-20, 10));
        var hung = Assert.Single(t.Scene.PlacedBaubles);
        At(new Vector2(-20, 10), hung.Transform.Position);
        Assert.Equal(0, hung.Transform.LocalRotation);
        t.Scene.Undo();
        Assert.Empty(t.Scene.PlacedBaubles);
    }

    [Fact]
    public void A_hung_decoration_tapped_up_goes_back_to_its_place_off_the_tree_and_comes_off_on_the_strip()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        t.TapFromStrip(6, new Vector2(-20, 10));
        var hung = Assert.Single(t.Scene.PlacedBaubles);
        // The whole position is kept, depth included, and compared exactly further down: the item
        // must land on its old place, not just near it.
        var place = hung.Transform.Position;

        // Picked up 15 units below its place, so the way back must not depend on where it was
        // grabbed.
        t.Tap(XY(place) + new Vector2(0, -15));
        Assert.True(t.Scene.Carrying);
        t.HoverTo(new Vector2(-330, 150));
        t.Tap(new Vector2(-330, 150));
        // It counts as hung from the tap on, before the flight back to its place is over.
        Assert.Same(hung, Assert.Single(t.Scene.PlacedBaubles));
        t.Seconds(SettleFlight.SECONDS + 0.1f);
        Assert.Equal(place, hung.Transform.Position);

        // Moved to another place on the tree, then taken off by putting it on the strip.
        t.Tap(XY(place));
        t.HoverTo(new Vector2(30, -40));
        t.Tap(new Vector2(30, -40));
        At(new Vector2(30, -40), Assert.Single(t.Scene.PlacedBaubles).Transform.Position);
        t.Tap(new Vector2(30, -40));
        var strip = XY(t.Scene.Carousel!.GetArea().Center);
        t.HoverTo(strip);
        t.Tap(strip);
        Assert.Empty(t.Scene.PlacedBaubles);
        t.Seconds(UndoFlight.SECONDS + 0.1f);
        Assert.True(hung.IsDestroyed);
    }

    [Fact]
    public void With_the_setting_on_a_drag_still_hangs_a_decoration_and_a_carried_one_goes_back_when_the_play_pauses()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        t.HangFromStrip(6, new Vector2(-40, -40));
        Assert.Single(t.Scene.PlacedBaubles);
        Assert.False(t.Scene.Carrying);

        TapStripItem(t, 8);
        var carried = t.Scene.DragItem!;
        t.HoverTo(new Vector2(40, -50));
        t.Scene.ShowPausePopup();
        t.Step(30);
        Assert.False(t.Scene.Carrying);
        // The flight home has to finish while the popup is still open, as it is closed only after
        // this check.
        t.Seconds(UndoFlight.SECONDS + 0.1f);
        Assert.True(carried.IsDestroyed);
        t.Scene.PopupManager!.CurrentPopupScript!.Close();
        t.Step(60);

        // Nothing stuck: the next tap picks up again and the one after hangs it.
        t.TapFromStrip(8, new Vector2(40, -50));
        Assert.Equal(2, t.Scene.PlacedBaubles.Count);
    }

    [Fact]
    public void Tinsel_runs_from_one_tap_to_the_next_and_comes_off_with_one_undo()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_TINSEL);
        var area = t.Scene.DrawingTree!;
        // A copy, since painting changes the texture's own pixels and there would be nothing left
        // to compare with.
        var bare = area.texture!.Pixels.ToArray();
        // A tap beside the tree starts nothing.
        t.Tap(new Vector2(-300, 0));
        Assert.False(area.IsTapStroke);

        t.Tap(new Vector2(-40, 20));
        Assert.True(area.IsTapStroke);
        t.HoverTo(new Vector2(40, 20), 20);
        t.HoverTo(new Vector2(40, -60), 20);
        // Painted where the pointer went with the button up, far from either tap.
        bool Painted(Vector2 world)
        {
            // Texture points count up from the bottom while rows are stored from the top, so in a
            // texture 100 high a y of 0 is row 99. Four bytes make a pixel, and a difference in
            // any of them counts as painted.
            var p = area.TexturePoint(world);
            int i = ((area.texture!.Height - 1 - (int)p.Y) * area.texture.Width + (int)p.X) * 4;
            return !area.texture.Pixels.Slice(i, 4).SequenceEqual(bare.AsSpan(i, 4));
        }
        // These points lie halfway along the two hovers: from (-40, 20) to (40, 20), then down to
        // (40, -60).
        Assert.True(Painted(new Vector2(0, 20)));
        Assert.True(Painted(new Vector2(40, -20)));
        t.Tap(new Vector2(40, -60));
        Assert.False(area.IsTapStroke);
        t.HoverTo(new Vector2(-60, -60), 20);
        Assert.False(Painted(new Vector2(-20, -60))); // ended: the pointer paints no more

        t.Scene.Undo();
        Assert.True(area.texture.Pixels.SequenceEqual(bare));
        // A drag still paints with the setting on, and ends at its release.
        t.Stroke(new Vector2(-30, 0), new Vector2(0, 0), new Vector2(30, 0));
        Assert.False(area.IsTapStroke);
        Assert.True(Painted(new Vector2(0, 0)));
    }

    [Fact]
    public void The_angel_tapped_up_follows_the_pointer_down_onto_the_tree_or_goes_home_when_put_down_above_it()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_ANGEL);
        var holder = t.Find("Game/SceneAngel/AngelPlacement");
        var hooked = holder.Transform.LocalPosition;
        var handle = t.PositionOf("Game/SceneAngel/AngelPlacement/Holder");
        t.Tap(handle);
        Assert.True(t.Scene.Carrying);
        t.HoverTo(new Vector2(handle.X, handle.Y - 60), 30);
        // The pointer went down 60; more than 30 of that is asked for, so the holder may trail
        // behind.
        Assert.True(holder.Transform.LocalPosition.Y < hooked.Y - 30, "it follows the pointer down");
        t.Tap(new Vector2(handle.X, handle.Y - 60)); // still above the tree: it goes back up
        t.Seconds(1);
        Assert.Equal(hooked.Y, holder.Transform.LocalPosition.Y, 2);
        Assert.Equal(0, holder.Transform.LocalRotation);
        Assert.False(t.Scene.AngelPlaced);

        // Undo while it is carried: back on its hook and off the pointer.
        t.Tap(handle);
        t.HoverTo(new Vector2(handle.X, handle.Y - 60), 30);
        t.Scene.Undo();
        // The pointer moves on after the undo, which would pull the angel along if it were still
        // held.
        t.HoverTo(new Vector2(handle.X, handle.Y - 100), 10);
        Assert.False(t.Scene.Carrying);
        Assert.Equal(hooked.Y, holder.Transform.LocalPosition.Y, 2);

        t.Tap(handle);
        t.HoverTo(new Vector2(handle.X, handle.Y - 100), 10);
        t.Tap(new Vector2(0, 0)); // on the tree: it glides on down onto the top
        Assert.False(t.Scene.Carrying);
        t.Seconds(1);
        Assert.True(t.Scene.AngelPlaced);
    }

    [Fact]
    public void A_bulb_tapped_up_from_its_button_hangs_alone_on_the_tree_and_flies_home_from_beside_it()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_LIGHTS);
        t.Drag(new Vector2(-60, 40), new Vector2(60, 30), frames: 30); // a string by dragging, as ever
        // How many bulbs a drag strings is not fixed here, only that it is more than one; the
        // count is the base for the checks below.
        int strung = t.Scene.PlacedLights.Count;
        Assert.True(strung > 1);

        t.Tap(t.PositionOf("Game/SceneLights/Buttons/Button3"));
        Assert.True(t.Scene.Carrying);
        // Choices count from 0, the buttons and picture names from 1: Button3 gives choice 2 and a
        // frame starting with lights3_.
        Assert.Equal(2, t.Scene.LightChoice);
        t.HoverTo(new Vector2(0, -40));
        t.Tap(new Vector2(0, -40));
        Assert.False(t.Scene.Carrying);
        Assert.Equal(strung + 1, t.Scene.PlacedLights.Count);
        var bulb = t.Scene.PlacedLights[^1];
        At(new Vector2(0, -40), bulb.Transform.Position);
        Assert.StartsWith("lights3_", bulb.GetComponent<Engine.Graphics.SpriteRenderer>()!.Frame);
        Assert.Null(bulb.FindChild("Wire")); // not joined to the string before it
        t.Scene.Undo();
        Assert.Equal(strung, t.Scene.PlacedLights.Count); // and taken back alone

        t.Tap(t.PositionOf("Game/SceneLights/Buttons/Button1"));
        t.HoverTo(new Vector2(-330, 100));
        t.Tap(new Vector2(-330, 100));
        Assert.False(t.Scene.Carrying);
        Assert.Equal(strung, t.Scene.PlacedLights.Count);
    }

    [Fact]
    public void On_a_touch_screen_the_pointer_jumps_from_tap_to_tap_and_the_second_tap_puts_the_thing_down_where_it_lands()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE);
        TapStripItem(t, 6);
        // There is no HoverTo between the taps, unlike in the tests above: the first new place the
        // pointer goes to is already the place to put the thing down.
        t.Tap(new Vector2(-20, 10));
        At(new Vector2(-20, 10), Assert.Single(t.Scene.PlacedBaubles).Transform.Position);
        Assert.False(t.Scene.Carrying);

        t.Scene.NextScene();
        t.Step(45);
        t.Tap(t.PositionOf("Game/SceneAngel/AngelPlacement/Holder"));
        t.Tap(new Vector2(0, 0));
        t.Seconds(2);
        // The test does not call NextScene here: once the angel is on, the game goes on to the
        // lights by itself.
        Assert.Equal(GlimmerfirGameScene1.GSCENE_LIGHTS, t.Scene.GameScene);

        t.Tap(t.PositionOf("Game/SceneLights/Buttons/Button3"));
        t.Tap(new Vector2(0, -40));
        // The carried bulb alone: the tap that put it down strings no second one.
        At(new Vector2(0, -40), Assert.Single(t.Scene.PlacedLights).Transform.Position);
    }

    [Fact]
    public void The_undo_button_tapped_while_something_is_carried_puts_it_back_and_takes_back_the_last_action()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_TINSEL);
        var area = t.Scene.DrawingTree!;
        t.Stroke(new Vector2(-30, 0), new Vector2(0, 0), new Vector2(30, 0));
        var oneStroke = area.texture!.Pixels.ToArray();
        t.Tap(new Vector2(-40, 20));
        t.HoverTo(new Vector2(40, 20), 20);
        // The stroke still running is itself the last action, so this tap ends it and takes back
        // that one alone.
        t.Tap(t.PositionOf("UndoBtn"));
        Assert.False(area.IsTapStroke);
        Assert.True(area.texture.Pixels.SequenceEqual(oneStroke), "the stroke on the pointer comes off, the one before stays");

        t.Scene.NextScene();
        t.Step(45);
        t.TapFromStrip(6, new Vector2(-40, -40));
        TapStripItem(t, 8);
        var carried = t.Scene.DragItem!;
        t.HoverTo(new Vector2(40, -50));
        // Here the one tap does two things, unlike with the tinsel: the carried item goes home and
        // the hung one is taken back.
        t.Tap(t.PositionOf("UndoBtn"));
        t.Seconds(UndoFlight.SECONDS + 0.1f);
        Assert.False(t.Scene.Carrying);
        Assert.True(carried.IsDestroyed, "the carried one went back into the strip");
        Assert.Empty(t.Scene.PlacedBaubles); // and the hung one came off

        // The first step leads to the angel and the second passes over it, so the play is then at
        // the lights.
        t.Scene.NextScene();
        t.Step(45);
        t.Scene.NextScene();
        t.Step(45);
        t.Tap(t.PositionOf("Game/SceneLights/Buttons/Button2"));
        t.Tap(new Vector2(0, 0));
        t.Tap(new Vector2(-20, 20));
        Assert.Equal(2, t.Scene.PlacedLights.Count);
        t.Tap(t.PositionOf("Game/SceneLights/Buttons/Button3"));
        t.HoverTo(new Vector2(20, -40));
        t.Tap(t.PositionOf("UndoBtn"));
        Assert.False(t.Scene.Carrying);
        // The bulb at (0, 0) was hung first, so the undo took the later one at (-20, 20), and the
        // carried one left none behind.
        At(new Vector2(0, 0), Assert.Single(t.Scene.PlacedLights).Transform.Position);
    }

    [Fact]
    public void With_the_setting_off_a_tap_picks_nothing_up()
    {
        using var t = AtStage(GlimmerfirGameScene1.GSCENE_DECORATE, taps: false);
        TapStripItem(t, 6);
        Assert.False(t.Scene.Carrying);
        Assert.Null(t.Scene.DragItem);
        t.Scene.NextScene();
        t.Step(45);
        t.Tap(t.PositionOf("Game/SceneAngel/AngelPlacement/Holder"));
        Assert.False(t.Scene.Carrying);
        t.Scene.NextScene();
        t.Step(45);
        t.Tap(t.PositionOf("Game/SceneLights/Buttons/Button3"));
        Assert.False(t.Scene.Carrying);
        // The tap still reaches the button and chooses the light; only the picking up is gone.
        Assert.Equal(2, t.Scene.LightChoice);
    }
}
