/*
 * Covers the main menu's voice lines, the wiggling that draws attention to its buttons, and the
 * ways out of it. OpenMenu puts the screen the child came from into the history before the scene
 * opens, since the greeting depends on it. The tests then step engine time and watch the item
 * timer's index, the idle counter and the sound manager, or tap and wait for the next scene. An
 * index of 0 is the tree box, 1 the award button and -1 nothing yet.
 */
using Game.Tests.Road;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.History;
using Kettlepod.Scenes;

namespace Game.Tests.Home;

public class MainMenuTests
{
    /// <summary>
    /// History and the before action both have to be in place ahead of Open, as the menu chooses
    /// its lines and its wiggle order while starting.
    /// </summary>
    private static (RoadWorld R, MainMenuAnims Menu) OpenMenu(string? cameFrom, Action<RoadWorld>? before = null)
    {
        var r = new RoadWorld();
        if (cameFrom != null) KP_SceneHistory.Of(r.Engine).AddScene(cameFrom);
        before?.Invoke(r);
        r.Open(KP_Globals.SCENE_MAIN_MENU);
        return (r, r.Controller<MainMenuAnims>());
    }

    /// <summary>
    /// Reads the animators themselves, so it shows what is seen on screen and not just the timer's
    /// index. Gives null when neither button wiggles.
    /// </summary>
    private static string? Wiggling(RoadWorld r) =>
        new[] { "MainMenu/MainMenu/HitAreas/Btn7", "MainMenu/AwardBtn" }
            .FirstOrDefault(p => r.Object(p).GetComponent<Engine.Animation.Animator>()!.CurrentState == "Wiggle");

    [Fact]
    public void A_new_child_from_the_profiles_hears_the_four_lines_and_the_tree_box_wiggles_first_then_turns_alternate()
    {
        var (r, menu) = OpenMenu(KP_Globals.SCENE_PROFILE_SELECTION);
        using var _ = r;
        // Only the tree game can start in this build: the six sibling boxes are gone.
        Assert.Equal(new[] { 6 }, menu.BoxGames);
        for (int i = 1; i <= 6; i++) Assert.False(r.Object("MainMenu/MainMenu/HitAreas").Children[i - 1].ActiveSelf);
        // Four lines in all: VO_HELP is already playing, so the queue holds the other three in
        // order.
        Assert.Equal(new[] { KP_MainMenuScene.VO_EARN, KP_MainMenuScene.VO_SIX, KP_MainMenuScene.VO_TAP_BADGE }, r.Sound.VoiceQueue);
        Assert.True(r.Sound.SpecVoicePlaying(KP_MainMenuScene.VO_HELP));
        Assert.Equal(Kettlepod.Sound.SoundMix.MAIN_THEME, r.Sound.CurrentMusic);

        // The menu animation puts the unplayed tree game first, before the timer's first turn (1 s).
        r.StepUntil(() => menu.ItemTimer!.currentAnimatingMenuItemsIndex >= 0, 2, "something wiggles");
        Assert.Equal(0, menu.ItemTimer!.currentAnimatingMenuItemsIndex);
        Assert.Contains(r.Log.Entries, e => e.Message.EndsWith("*** Found unplayed game: Glimmerfir"));
        Assert.Equal("MainMenu/MainMenu/HitAreas/Btn7", Wiggling(r));

        // Turns of 1 s in the first round, then 2 s; after the award button the tree box again.
        var turns = new List<(int Group, float At)>();
        // The tree box is wiggling already, so starting from 0 records only changes after it.
        int last = 0;
        // Nine seconds at 60 steps each, enough for a turn of one second and several of two.
        for (int i = 0; i < 60 * 9; i++)
        {
            r.W.Step();
            int now = menu.ItemTimer.currentAnimatingMenuItemsIndex;
            if (now != last) turns.Add((now, (float)r.Engine.Time.SinceStart));
            last = now;
        }
        // The first change goes to the award button, then the two alternate.
        Assert.Equal(new[] { 1, 0, 1, 0 }, turns.Take(4).Select(t => t.Group));
        // The first gap belongs to the opening round (1 s), the next to the slower rhythm (2 s);
        // 0.1 s either way allows for frame steps.
        Assert.InRange(turns[1].At - turns[0].At, 0.9f, 1.1f);
        Assert.InRange(turns[2].At - turns[1].At, 1.9f, 2.1f);
    }

    [Fact]
    public void Coming_back_from_elsewhere_only_the_badge_line_plays_and_with_the_tree_played_the_plain_sequence_runs()
    {
        // Marks game 6 as played before the menu opens, so no unplayed game is found and nothing
        // is put first.
        var (r, menu) = OpenMenu("GlimmerfirGame", r => r.Profiles.EnsureCurrentProfile("test").gameData[6].hasBeenPlayed = true);
        using var _ = r;
        Assert.True(r.Sound.SpecVoicePlaying(KP_MainMenuScene.VO_TAP_BADGE));
        Assert.Empty(r.Sound.VoiceQueue);
        // Stops between the two rhythms: a first turn after 1 s would already show, one after 2 s
        // must not.
        r.Seconds(1.5f);
        Assert.Contains(r.Log.Entries, e => e.Message.EndsWith("*** All games have been played"));
        Assert.Equal(-1, menu.ItemTimer!.currentAnimatingMenuItemsIndex);
        r.Seconds(1);
        Assert.Equal(0, menu.ItemTimer.currentAnimatingMenuItemsIndex); // the timer's first turn, after 2 s
        // Back always leads to the profiles, however the child came.
        Assert.Equal(new[] { KP_Globals.SCENE_PROFILE_SELECTION, KP_Globals.SCENE_MAIN_MENU }, KP_SceneHistory.Of(r.Engine).Entries);
    }

    [Fact]
    public void Fifteen_quiet_seconds_bring_an_idle_line_but_never_over_the_narrator()
    {
        var (r, menu) = OpenMenu("GlimmerfirGame");
        using var _ = r;
        r.StepUntil(() => menu.State() == KP_BaseView.STATE_READY, 3, "the menu is ready");
        // The counter runs down from 15. Stopping just above zero lets the narrator start before
        // the idle line is due.
        r.StepUntil(() => menu.IdleCounter < 0.1f, 16, "the first idle wait is nearly over");
        r.Sound.PlayVoice("Localised/VO/Narrator/Menu/vo_menu_who_1", 1f);
        // A value near 15 shows that the wait ran out and started over while the narrator was
        // speaking.
        r.StepUntil(() => menu.IdleCounter > 14.9f, 1, "the idle wait comes round");
        // The line started by the test is still the one playing, so that round of the idle wait
        // was passed over.
        Assert.True(r.Sound.SpecVoicePlaying("Localised/VO/Narrator/Menu/vo_menu_who_1"));
        r.StepUntil(() => !r.Sound.VoicePlaying(), 10, "that line ends");
        r.StepUntil(() => r.Sound.VoicePlaying(), 16, "an idle line plays");
        // Either of the two idle lines may come, so both are accepted.
        Assert.True(r.Sound.SpecVoicePlaying(KP_MainMenuScene.VO_TAP_BADGE) || r.Sound.SpecVoicePlaying(KP_MainMenuScene.VO_PICK));
    }

    [Fact]
    public void A_press_ending_on_the_tree_box_opens_the_tree_intro_with_game_6_after_the_outro()
    {
        var (r, menu) = OpenMenu(KP_Globals.SCENE_PROFILE_SELECTION);
        using var _ = r;
        r.StepUntil(() => menu.State() == KP_BaseView.STATE_READY, 3, "the menu is ready");
        r.TapAt(new System.Numerics.Vector2(120, -200)); // off-centre, still on the present
        // Checked straight after the tap: the menu leaves its ready state at once, while the scene
        // changes only later.
        Assert.Equal(KP_BaseView.STATE_OUTRO, menu.State());
        r.StepUntil(() => r.Active == "GlimmerfirIntro", 3, "the tree intro opens");
        // The intro learns which game to run from this shared object, so the number has to be
        // there when the scene opens.
        Assert.Equal(6, KP_GlobalState.Of(r.Engine).SCENE_CONFIG_OBJECT!.GetValue("gameId"));
    }

    [Fact]
    public void The_back_button_leads_to_the_profiles_with_the_history_emptied_even_when_the_child_came_from_the_game()
    {
        var (r, menu) = OpenMenu("GlimmerfirGame");
        using var _ = r;
        r.StepUntil(() => menu.State() == KP_BaseView.STATE_READY, 3, "the menu is ready");
        r.Tap("KP_UIControls/ui_back_btn");
        r.StepUntil(() => r.Active == KP_Globals.SCENE_PROFILE_SELECTION, 3, "the profiles open");
        // Two more frames let the newly opened scene enter itself in the history before it is
        // read.
        r.W.Step(2);
        // "GlimmerfirGame" was put there by OpenMenu and must be gone, so that going back from the
        // profiles leads to the title and not into the game.
        Assert.Equal(new[] { "Title", "ProfileSelection" }, KP_SceneHistory.Of(r.Engine).Entries);
    }
}
