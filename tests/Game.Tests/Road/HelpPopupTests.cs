/*
 * Plays the help popup of the tree game in a headless world, one frame at a time, and checks which
 * section, picture and narrator line are up at each moment. Three tests reach the popup through
 * Open, from the level select's pause popup; the stage test pauses the tree game itself.
 * CurrentTutorial is negative until a section shows, so every reading of it waits for zero or
 * more. The voice channel's clip path tells which line is spoken.
 */
using Engine.Graphics;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Settings;

namespace Game.Tests.Road;

public class HelpPopupTests
{
    /// <summary>The help as the pause popup's how-to-play opens it, over the level select.</summary>
    private static (RoadWorld R, KP_BaseScene Scene, GlimmerfirHelpPopup Help) Open(bool tapToPickUp = false)
    {
        // The world goes back to the caller undisposed, so each test binds it again with a using
        // of its own.
        var r = new RoadWorld();
        // Set before any scene opens, so the choice already holds when the popup is made.
        KP_ParentsSettings.Of(r.Engine).TapToPickUp = tapToPickUp;
        r.Open("LevelSelectScene", RoadWorld.Params(("gameId", 6)));
        r.Seconds(3);
        r.Tap("KP_UIControls/ui_pause_btn");
        r.Seconds(0.5f);
        var scene = r.Controller<KP_BaseScene>();
        r.Tap(scene.CurrentPopup!.GameObject.Find("panel/howtoplay_btn")!);
        // The popups change over across several frames, and the cast below would fail while the
        // pause popup is still current.
        r.StepUntil(() => scene.CurrentPopup is GlimmerfirHelpPopup, 2, "the help popup is open");
        return (r, scene, (GlimmerfirHelpPopup)scene.CurrentPopup!);
    }

    [Fact]
    public void The_sections_follow_in_order_each_with_its_picture_and_line_and_start_over_after_the_lights()
    {
        var (r, _, help) = Open();
        using var _r = r;
        var seen = new List<(int Section, long Frame, string Picture, string Line)>();
        // Six entries are the five sections and the first one again; the 45 s limit ends the loop
        // if the sections stop moving on.
        for (int i = 0; i < 45 * 60 && seen.Count < 6; i++)
        {
            r.W.Step();
            if (help.CurrentTutorial < 0) continue; // still springing up
            // A section is noted on the first frame its number differs from the last one noted, so
            // 4 to 0 counts as a new entry. Picture and voice are read on that same frame, so both
            // must have changed with the number.
            if (seen.Count == 0 || seen[^1].Section != help.CurrentTutorial)
                seen.Add((help.CurrentTutorial, r.Engine.Time.FrameCount,
                    help.GameObject.Find("panel/panel_bg")!.GetComponent<SpriteRenderer>()!.Frame!,
                    r.Sound.VoiceChan()!.Clip!.Path.Replace("Localised/VO/Narrator/Glimmerfir/", "")));
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0 }, seen.Select(s => s.Section));
        Assert.Equal(new[] { "vo_tinsel_taptree", "vo_tinsel_in_dragtinsel", "vo_tinsel_in_dragdecorations", "vo_tinsel_in_draghand", "vo_tinsel_in_draglights", "vo_tinsel_taptree" },
            seen.Select(s => s.Line));
        Assert.Equal("Barkbury_glimmer_fir_assets_help_tinsel", seen[1].Picture);
        Assert.Equal("Barkbury_glimmer_fir_assets_help_lights", seen[4].Picture);
        // A section lasts until its line has ended and its animation has come round: the tinsel line (5.7 s)
        // outlasts its 3.4 s animation, which therefore runs twice, as does the trees' 3 s one under its slow,
        // clear 3.3 s line.
        Assert.InRange((seen[2].Frame - seen[1].Frame) / 60f, 6.7f, 7.0f);
        // Two rounds of 3 s give about 6.0 s here, and two of 3.4 s give about 6.8 s above. A
        // section cut off at the end of its line would fall short of both ranges.
        Assert.InRange((seen[1].Frame - seen[0].Frame) / 60f, 5.9f, 6.2f);
    }

    [Fact]
    public void With_tap_to_pick_up_on_the_sections_say_tap_where_they_would_say_drag()
    {
        var (r, _, help) = Open(tapToPickUp: true);
        using var _r = r;
        var lines = new List<string>();
        for (int i = 0; i < 30 * 60 && lines.Count < 4; i++)
        {
            r.W.Step();
            // Section n is taken when n lines are already listed. With section 1 showing and two
            // lines listed, 2 > 1 skips the frame, so a line is not added twice.
            if (help.CurrentTutorial < 0 || lines.Count > help.CurrentTutorial) continue;
            lines.Add(r.Sound.VoiceChan()!.Clip!.Path.Replace("Localised/VO/Narrator/Glimmerfir/", ""));
        }
        // The first line is about tapping a tree and stays as it is; the three drag lines gain the
        // ending _tap.
        Assert.Equal(new[] { "vo_tinsel_taptree", "vo_tinsel_in_dragtinsel_tap", "vo_tinsel_in_dragdecorations_tap", "vo_tinsel_in_draghand_tap" }, lines);
    }

    [Theory]
    [InlineData(GlimmerfirGameScene1.GSCENE_TREES, 0)]
    [InlineData(GlimmerfirGameScene1.GSCENE_DECORATE, 2)]
    [InlineData(GlimmerfirGameScene1.GSCENE_LIGHTS, 4)]
    [InlineData(GlimmerfirGameScene1.GSCENE_LIT, 4)]
    public void In_the_tree_game_how_to_play_opens_at_the_section_of_the_stage_the_child_is_in(int stage, int section)
    {
        using var r = new RoadWorld();
        r.Open("GlimmerfirGame", RoadWorld.Params(("skillLevel", 2), ("gameId", 6)));
        var game = r.Controller<GlimmerfirGameScene1>();
        if (stage > GlimmerfirGameScene1.GSCENE_TREES) r.Tap("GlimmerfirGame/Game/SceneTrees/Trees/Tree2");
        // Relies on the stage constants rising in the order of play; each stage gets one frame
        // before the next call.
        while (game.GameScene < stage) { game.NextScene(); r.W.Step(); }
        r.Seconds(1);
        r.Tap("KP_UIControls/ui_pause_btn");
        r.Seconds(0.5f);
        r.Tap(game.CurrentPopup!.GameObject.Find("panel/howtoplay_btn")!);
        // The type alone is not enough: while the popup springs up its section is still negative,
        // and the comparison below would fail.
        r.StepUntil(() => game.CurrentPopup is GlimmerfirHelpPopup { CurrentTutorial: >= 0 }, 3, "the help shows a section");
        Assert.Equal(section, ((GlimmerfirHelpPopup)game.CurrentPopup!).CurrentTutorial);
    }

    [Fact]
    public void Closing_the_help_mid_line_stops_the_narrator_and_empties_its_queue_and_the_pause_popup_comes_back()
    {
        var (r, scene, help) = Open();
        using var _r = r;
        r.Seconds(1);
        // Puts a second line behind the one being spoken, so that the empty queue after closing
        // proves something.
        r.Sound.PlayVoiceQueued("Localised/VO/Narrator/Menu/vo_menu_who_1", 1f);
        Assert.NotEmpty(r.Sound.VoiceQueue);
        r.Tap(help.GameObject.Find("panel/close_btn")!);
        // Checked straight after the tap, with no waiting in which the line could have run out by
        // itself.
        Assert.Empty(r.Sound.VoiceQueue);
        Assert.False(r.Sound.VoicePlaying());
        r.StepUntil(() => scene.CurrentPopup is Kettlepod.Popups.KP_GamePausedPopup, 2, "the pause popup is back");
    }
}
