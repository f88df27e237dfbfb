/*
 * Plays the tree game in a simulated world, stepping frames and moving a finger, then reads back
 * what was heard, shown and painted. Each test builds its own TreeWorld, brings it to a stage with
 * SkipTo or ChooseTree, notes the current frame, acts, and checks only sounds recorded since that
 * frame. Timings are compared as frame counts at 60 to the second, usually with a frame or so of
 * slack. Painting is judged by hashing the tree's texture before and after a stroke.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Popups;
using Kettlepod.Sound;

namespace Game.Tests.TreeGame;

/// <summary>The stage machine's timing: idle prompts, encouragement, pausing, and what the tick shows per stage.</summary>
public class TreeFlowTests
{
    /// <summary>
    /// The idle lines in the order they alternate. The second is also spoken when the stage opens,
    /// so a count of prompts has to begin after the opening lines.
    /// </summary>
    private static readonly string[] StageOneIdle = { "vo_tinsel_taptree", "vo_tinsel_tap_2" };

    /// <summary>
    /// Frames, in play order, at which one of the lines began strictly after the given frame. The
    /// slash before the name makes the whole last part of the path match, so a longer name that
    /// merely ends the same way is not counted.
    /// </summary>
    private static List<long> PromptFrames(TreeWorld t, IEnumerable<string> lines, long after) =>
        t.Audio.Plays.Where(p => p.Frame > after && lines.Any(l => p.Resource.EndsWith("/" + l, StringComparison.Ordinal)))
            .Select(p => p.Frame).ToList();

    [Fact]
    public void A_child_who_never_touches_hears_a_prompt_after_10_s_then_every_5_s_and_the_trees_pulse()
    {
        using var t = new TreeWorld();
        long start = t.Frame;
        // The stage's own two lines come first; the idle ones are the same lines later.
        t.Seconds(26);
        // Skipping the first 6 s (360 frames) drops the opening lines. Prompts are then due at
        // about 10, 15, 20 and 25 s, which is why a 26 s run holds exactly four.
        var frames = PromptFrames(t, StageOneIdle, start + 60 * 6);
        Assert.Equal(4, frames.Count);
        Assert.InRange(frames[0] - start, 599, 601);
        for (int i = 1; i < frames.Count; i++) Assert.InRange(frames[i] - frames[i - 1], 299, 301);
        // Compares everything spoken in that span, so besides the alternation it proves that no
        // other line slipped in.
        Assert.Equal(new[] { "vo_tinsel_taptree", "vo_tinsel_tap_2", "vo_tinsel_taptree", "vo_tinsel_tap_2" },
            t.VoiceLines(start + 60 * 6).ToArray());
        Assert.Contains(t.Find("Game/SceneTrees/Trees").Children, tree => tree.GetComponent<Animator>()!.CurrentState == "Pulse");
    }

    [Fact]
    public void Holding_a_finger_down_anywhere_keeps_the_prompts_away_and_the_countdown_runs_again_after()
    {
        using var t = new TreeWorld();
        long start = t.Frame;
        t.Press(new Vector2(0, 330)); // the wall above the trees
        t.Seconds(25);
        Assert.Empty(PromptFrames(t, StageOneIdle, start + 60 * 6));
        t.Release();
        long lifted = t.Frame;
        // Half a second more than the 5 s countdown: long enough for one prompt, too short for a
        // second.
        t.Seconds(5.5f);
        var after = PromptFrames(t, StageOneIdle, lifted);
        Assert.Single(after);
        // Held, the countdown stood at 5 s less the held frame's step; it runs on from the frame of the lift.
        Assert.InRange(after[0] - lifted, 297, 300);
    }

    [Fact]
    public void In_the_end_stage_the_prompt_comes_every_15_s_after_its_first_and_pulses_the_tick()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_END);
        long entered = t.Frame;
        // Covers the first prompt and at least one full interval of 15 s (900 frames); only the
        // gap between the first two is measured, since the first has its own delay.
        t.Seconds(40);
        var frames = PromptFrames(t, new[] { "vo_tinsel_in_tick" }, entered);
        Assert.True(frames.Count >= 2, "prompts: " + frames.Count);
        Assert.InRange(frames[1] - frames[0], 899, 901);
        Assert.Equal("Pulse", t.Find("TickBtn").GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void While_the_pause_popup_is_open_nothing_reacts_and_no_prompt_plays_then_the_game_goes_on()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_LIGHTS);
        t.Step(60 * 12); // the stage's own lines have finished
        t.Scene.ShowPausePopup();
        t.Step(30);
        Assert.NotNull(t.Scene.PopupManager!.CurrentPopupObject);
        long paused = t.Frame;

        // The finger stays down after the drag and through the 20 s wait, so a drag, a long hold
        // and a lift are all tried against the open popup.
        t.Drag(new Vector2(-100, 0), new Vector2(100, 60), frames: 40, release: false);
        t.Seconds(20);
        t.Release();
        Assert.Empty(t.Scene.PlacedLights);
        Assert.Empty(t.VoiceLines(paused));
        Assert.DoesNotContain("SndLightPlace", t.Effects(paused));

        t.Scene.CurrentPopup!.Close();
        // The popup needs some frames to go away after Close; its object is expected to be gone
        // within this second.
        t.Step(60);
        Assert.Null(t.Scene.PopupManager.CurrentPopupObject);
        Assert.False(t.Scene.UserPausedGame);
        // The same path as the ignored drag, now expected to leave lights, which shows that the
        // earlier one failed because of the pause and not because it missed the tree.
        t.Drag(new Vector2(-100, 0), new Vector2(100, 60), frames: 20);
        Assert.NotEmpty(t.Scene.PlacedLights);
    }

    [Fact]
    public void The_pause_popup_pauses_the_narrator_mid_line_and_holds_its_queue_and_closing_it_picks_the_line_up()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_LIGHTS);
        t.Step(30);
        var sound = KP_SoundManager.Of(t.Engine);
        var voice = sound.VoiceChan()!;
        Assert.True(sound.VoicePlaying(), "the stage's line speaks");
        var line = voice.Clip!.Path;
        const string queued = "Localised/VO/Narrator/Menu/vo_menu_who_1";
        sound.PlayVoiceQueued(queued, 1f);

        t.Scene.ShowPausePopup();
        // One frame for the pause to take hold before the position is read; from here the voice
        // must not advance at all in 15 s.
        t.Step();
        float at = voice.Time;
        t.Seconds(15);
        Assert.True(voice.IsPaused);
        Assert.Equal(at, voice.Time);
        Assert.Equal(line, voice.Clip!.Path);
        Assert.Contains(queued, sound.VoiceQueue);

        t.Scene.CurrentPopup!.Close();
        t.Step(60);
        Assert.Null(t.Scene.PopupManager!.CurrentPopupObject);
        Assert.Equal(line, voice.Clip!.Path);
        Assert.True(voice.Time > at, "the line goes on from where it stopped");
        // Waits at most 20 s for the queued line to take over, so a queue that never resumes ends
        // in the failed assertion below instead of an endless loop.
        for (int i = 0; i < 20 * 60 && voice.Clip!.Path != queued; i++) t.Step();
        Assert.Equal(queued, voice.Clip!.Path); // the queue goes on after it
    }

    [Fact]
    public void After_a_pause_in_the_tinsel_stage_painting_stays_off_until_a_colour_is_tapped()
    {
        using var t = new TreeWorld();
        t.ChooseTree();
        t.Step(30);
        var tree = t.Scene.DrawingTree!;
        Assert.True(tree.IsEnabled);

        t.Scene.ShowPausePopup();
        t.Step(30);
        t.Scene.CurrentPopup!.Close();
        t.Step(60);
        Assert.False(tree.IsEnabled);
        // Taken after the popup has closed, so the two identical strokes that follow differ only
        // in the colour tap between them.
        var before = Hash(tree.texture!);
        t.Drag(new Vector2(-40, -20), new Vector2(40, 20), frames: 20);
        Assert.Equal(before, Hash(tree.texture!));

        t.Tap(t.PositionOf("Game/SceneTinsel/ColourBar/Colour3"));
        t.Drag(new Vector2(-40, -20), new Vector2(40, 20), frames: 20);
        Assert.NotEqual(before, Hash(tree.texture!));
    }

    [Fact]
    public void The_finger_that_chooses_a_tree_leaves_no_tinsel_on_it()
    {
        using var t = new TreeWorld();
        var at = t.PositionOf("Game/SceneTrees/Trees/Tree2");
        t.Press(at);
        // The press alone has already made the drawing tree, so this is its state while the
        // choosing finger is still down. The move that follows would paint if that finger counted
        // as a stroke.
        var before = Hash(t.Scene.DrawingTree!.texture!);
        t.MoveTo(at + new Vector2(20, 20));
        t.Step(10);
        t.Release();
        // Without this check the test could pass merely because no tree had been chosen.
        Assert.Equal(GlimmerfirGameScene1.GSCENE_TINSEL, t.Scene.GameScene);
        Assert.Equal(before, Hash(t.Scene.DrawingTree!.texture!));
    }

    [Fact]
    public void Holding_a_finger_down_for_5_s_while_painting_plays_an_encouragement()
    {
        using var t = new TreeWorld();
        t.ChooseTree();
        // Let the stage's own lines finish so that the praise can be heard.
        var sound = KP_SoundManager.Of(t.Engine);
        // Runs to frame 720 at least, then on until the narrator is silent with nothing queued,
        // giving up after 30 s.
        for (int i = 0; i < 60 * 30 && (t.Frame < 60 * 12 || sound.VoicePlayingOrQueued()); i++) t.Step();
        long from = t.Frame;
        t.Press(new Vector2(0, 0));
        // 4.9 s and then 0.2 s more put the two checks on either side of the 5 s mark.
        t.Seconds(4.9f);
        Assert.DoesNotContain("vo_tinsel_in_excellent", t.VoiceLines(from));
        t.Seconds(0.2f);
        t.Release();
        Assert.Contains("vo_tinsel_in_excellent", t.VoiceLines(from));
    }

    /// <summary>
    /// Stage, border colour, bar colour. The side and top borders share the one border value.
    /// </summary>
    public static IEnumerable<object[]> TickColourCases() => new[]
    {
        new object[] { 2, Color.FromBytes(206, 121, 255), Color.FromBytes(220, 155, 251) },
        new object[] { 3, Color.FromBytes(127, 253, 164), Color.FromBytes(185, 254, 211) },
        new object[] { 5, Color.FromBytes(215, 255, 255), Color.FromBytes(158, 229, 233) },
    };

    [Theory]
    [MemberData(nameof(TickColourCases))]
    public void The_tick_takes_the_colours_of_its_stage(int stage, Color border, Color bar)
    {
        using var t = new TreeWorld();
        t.SkipTo(stage);
        Assert.True(t.Find("TickBtn").ActiveInHierarchy);
        Assert.Equal(border, t.Find("TickBtn/SideBorder").GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(border, t.Find("TickBtn/TopBorder").GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(bar, t.Find("TickBtn/Bar").GetComponent<SpriteRenderer>()!.Color);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void The_tick_shows_only_where_the_child_moves_on_with_it_and_in_the_end_stage_without_its_plate(int stage, bool shown)
    {
        using var t = new TreeWorld();
        // A new world already stands in stage 1, so there is nothing to skip.
        if (stage > 1) t.SkipTo(stage);
        Assert.Equal(shown, t.Find("TickBtn").ActiveInHierarchy);
        // ActiveSelf reads each part's own switch: the button is showing here, so its plate must
        // be turned off piece by piece.
        if (stage == 8)
            foreach (var part in new[] { "SideBorder", "TopBorder", "Bar" }) Assert.False(t.Find("TickBtn/" + part).ActiveSelf);
    }

    [Fact]
    public void The_end_stage_opens_with_one_of_four_lines_chosen_at_random()
    {
        var heard = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            using var t = new TreeWorld(seed: seed);
            t.SkipTo(GlimmerfirGameScene1.GSCENE_LIGHTS);
            long from = t.Frame;
            t.SkipTo(GlimmerfirGameScene1.GSCENE_END);
            // The first prefix also fits vo_tinsel_in_final, the angel stage's line. Listening
            // from the lights stage and taking the last match leaves the end stage's own line.
            heard.Add(t.VoiceLines(from).Last(l => l.StartsWith("vo_tinsel_in_f", StringComparison.Ordinal) || l.StartsWith("vo_tinsel_in_club", StringComparison.Ordinal)));
        }
        Assert.Subset(new HashSet<string> { "vo_tinsel_in_fun", "vo_tinsel_in_fantastic", "vo_tinsel_in_club", "vo_tinsel_in_clubhouse" }, heard);
        // Two different lines over twelve seeds are enough to show that the choice varies; asking
        // for all four would depend on the draw.
        Assert.True(heard.Count >= 2, "only " + string.Join(", ", heard));
    }

    [Fact]
    public void A_visit_to_the_parents_area_keeps_the_squirrel_for_the_next_start_of_the_scene()
    {
        using var t = new TreeWorld(skillLevel: 4);
        t.Scene.HandleOnPopupEvent(t.Scene.CurrentPopup ?? new KP_BasePopup(), KP_PopupManager.GATING_SUCCESS);
        var kept = GameConfig.Of(t.Engine).USER_SCENE_CONFIG_OBJECT;
        Assert.NotNull(kept);
        Assert.Equal(new[] { "skillLevel", "gameId" }, kept!.Keys.ToArray());

        // With the ordinary configuration cleared, squirrel 4 has to come back from the kept one,
        // which the new start must also use up so that it serves only once.
        Kettlepod.KP_GlobalState.Of(t.Engine).SCENE_CONFIG_OBJECT = null;
        t.Engine.Scenes.LoadNow("GlimmerfirGame");
        t.Step();
        Assert.Equal(4, t.Scene.Selection);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_TREES, t.Scene.GameScene);
        Assert.Null(GameConfig.Of(t.Engine).USER_SCENE_CONFIG_OBJECT);
    }

    /// <summary>
    /// Reduces the pixels to one number that can be held while the texture is painted on. HashCode
    /// is seeded per process, so these values may be compared within a run but never stored as
    /// expected results.
    /// </summary>
    private static int Hash(Texture tex)
    {
        var h = new HashCode();
        h.AddBytes(tex.Pixels);
        return h.ToHashCode();
    }
}
