/*
 * Checks the level select by its narrator lines, its badges and the parameters it passes on.
 * Badges are text values in the current profile's data for game 6, and Earned must write them
 * before the scene opens. ListenFor steps the world and lists the voice lines as they start, so
 * prompt order and timing can be compared as a plain list. The chosen game travels between scenes
 * in the shared config objects, which two tests read directly.
 */
using Engine.Animation;
using Engine.Graphics;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Common;
using Kettlepod.Popups;
using Kettlepod.Utils;

namespace Game.Tests.Road;

public class LevelSelectTests
{
    private const string Menu = "Localised/VO/Narrator/Menu/";

    /// <summary>Each voice line as it starts, by its path without the menu folder.</summary>
    private static List<string> ListenFor(RoadWorld r, float seconds)
    {
        var heard = new List<string>();
        Engine.Audio.AudioClip? last = null;
        float lastTime = 0;
        for (int i = 0; i < seconds * 60; i++)
        {
            r.W.Step();
            var voice = r.Sound.VoiceChan()!;
            // A start is a new clip, or the same clip with its time jumped back, which catches a
            // line replayed without a silent frame between.
            if (voice.IsPlaying && voice.Clip != null && (voice.Clip != last || voice.Time < lastTime))
                heard.Add(voice.Clip.Path.Replace(Menu, ""));
            // Silence clears the memory, so the same line spoken again after a pause counts as a
            // new start.
            last = voice.IsPlaying ? voice.Clip : null;
            lastTime = voice.Time;
        }
        return heard;
    }

    private static void Earned(RoadWorld r, params (int Squirrel, string Value)[] badges)
    {
        // Set here because Open picks slot 1 only when no profile is current, and the badges must
        // be stored before that.
        r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(1);
        // The value is stored as given, which lets a test write a text that should not count.
        foreach (var (s, v) in badges) r.Profiles.CurrentProfile.gameData[6].userContent.SetKeyValue("level" + s, v);
    }

    [Fact]
    public void Picking_squirrel_3_says_her_line_and_hands_skill_level_3_and_game_6_to_the_tree_game()
    {
        using var r = new RoadWorld();
        r.Open("LevelSelectScene", RoadWorld.Params(("gameId", 6)));
        r.Seconds(3);
        r.Tap("LevelSelectScene/Game/Buttons/Mimsy/CharBtn");
        // Her line is checked straight after the tap, while the level select may still be up; the
        // scene change is waited for below.
        Assert.Equal("Localised/VO/Narrator/General/vo_gen_mimsy_1", r.Sound.VoiceChan()!.Clip!.Path);
        r.StepUntil(() => r.Active == "GlimmerfirGame", 2, "the tree game opens");
        var given = KP_GlobalState.Of(r.Engine).SCENE_CONFIG_OBJECT!;
        // The order of the keys is part of the check, as the values are compared by position
        // below.
        Assert.Equal(new[] { "skillLevel", "gameId" }, given.Keys);
        Assert.Equal(new object[] { 3, 6 }, given.Entries.Select(e => e.Value));
    }

    [Fact]
    public void Without_badges_the_prompts_run_who_tap_and_a_squirrel_to_earn_one_every_6_s_after_3_s_of_ready()
    {
        using var r = new RoadWorld(seed: 3);
        // With no frames stepped on opening, ListenFor sees the scene from its first frame and
        // cannot miss the title line.
        r.Open("LevelSelectScene", RoadWorld.Params(("gameId", 6)), frames: 0);
        var heard = ListenFor(r, 31);
        // The title line lies outside the menu folder, so its path keeps its full length.
        Assert.Equal("Localised/VO/Narrator/Glimmerfir/vo_tinsel_title", heard[0]);
        Assert.Equal(new[] { "vo_menu_who_1", "vo_menu_tapsquirrel_1" }, heard.Skip(1).Take(2));
        Assert.StartsWith("vo_menu_", heard[3]);
        Assert.Contains(heard[3], LevelSelectScene.MENU_PROMPTS.Select(p => p.Replace(Menu, "")));
        Assert.Equal(new[] { "vo_menu_tapsquirrel_1" }, heard.Skip(4).Take(1));
        // The title and five prompts: at 3, 9, 15, 21 and 27 s after ready they fit into 31 s, and
        // the next, at 33 s, does not.
        Assert.Equal(6, heard.Count);
        var scene = r.Controller<LevelSelectScene>();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, scene.Uncollected);
        Assert.All(scene.LevelObjects, o => Assert.NotEqual("CharBadgeOn", o.FindChild("BadgeHolder")!.GetComponent<Animator>()!.CurrentState));
    }

    [Fact]
    public void With_all_five_badges_the_prompts_are_who_then_tap_ever_after_and_every_holder_shows_its_badge()
    {
        using var r = new RoadWorld();
        Earned(r, (0, "yes"), (1, "yes"), (2, "yes"), (3, "yes"), (4, "yes"));
        r.Open("LevelSelectScene", RoadWorld.Params(("gameId", 6)), frames: 0);
        var heard = ListenFor(r, 25);
        // Prompts at 3, 9, 15 and 21 s after ready make four in 25 s. With nobody left to earn a
        // badge, the third is the tap line again instead of a squirrel's prompt.
        Assert.Equal(new[] { "vo_menu_who_1", "vo_menu_tapsquirrel_1", "vo_menu_tapsquirrel_1", "vo_menu_tapsquirrel_1" }, heard.Skip(1));
        var scene = r.Controller<LevelSelectScene>();
        Assert.All(scene.LevelObjects, o => Assert.Equal("CharBadgeOn", o.FindChild("BadgeHolder")!.GetComponent<Animator>()!.CurrentState));
    }

    [Fact]
    public void Only_the_exact_text_yes_earns_a_badge()
    {
        using var r = new RoadWorld();
        Earned(r, (0, "yes"), (2, "Yes"), (3, "true"));
        r.Open("LevelSelectScene", RoadWorld.Params(("gameId", 6)));
        r.Seconds(3);
        var scene = r.Controller<LevelSelectScene>();
        // Squirrels 2 and 3 hold a near miss, 1 and 4 hold nothing, and all four still count as
        // uncollected.
        Assert.Equal(new[] { 1, 2, 3, 4 }, scene.Uncollected);
        Assert.Equal(new[] { "CharBadgeOn", null, null, null, null },
            scene.LevelObjects.Select(o => o.FindChild("BadgeHolder")!.GetComponent<Animator>()!.CurrentState));
    }

    [Fact]
    public void After_the_gate_the_next_level_select_shows_the_same_game_without_being_told()
    {
        using var r = new RoadWorld();
        r.Open("LevelSelectScene", RoadWorld.Params(("gameId", 3)));
        r.Seconds(3);
        var scene = r.Controller<LevelSelectScene>();
        scene.ShowPopup(KP_PopupTypes.GATING_POPUP, null);
        r.Seconds(1);
        // Answers the gate directly, so its question plays no part in this test.
        scene.CurrentPopup!.OptionChosen(KP_PopupManager.GATING_SUCCESS);
        var kept = LevelSelectConfig.Of(r.Engine).USER_SCENE_CONFIG_OBJECT!;
        Assert.Equal(new object[] { -1, 3 }, kept.Entries.Select(e => e.Value));

        // No parameters are passed, so the game can come only from the object kept at the gate.
        r.Open("LevelSelectScene", null);
        // The kept object is used up by the opening, so it cannot steer a later level select.
        Assert.Null(LevelSelectConfig.Of(r.Engine).USER_SCENE_CONFIG_OBJECT);
        var title = r.Object("LevelSelectScene/Game/text/title");
        // The title and both colours must be those of game 3, which shows that the kept id was
        // really used.
        Assert.Equal("Snow Globe", title.GetComponent<KP_TextField>()!.text);
        Assert.Equal(Color.FromBytes(250, 226, 2), title.GetComponent<TextMesh>()!.Color);
        Assert.Equal(Color.FromBytes(117, 220, 255), r.Object("LevelSelectScene/Game/background").GetComponent<SpriteRenderer>()!.Color);
    }
}
