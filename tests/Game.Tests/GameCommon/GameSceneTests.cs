/*
 * Runs game scenes on an engine the tests advance frame by frame, then checks the scene's own
 * state and what it left in the profile. The earlier tests build a bare world with World, put a
 * scene into it with Add, and read the record, the award or the score back. The last two use the
 * whole tree game from TreeWorld instead, and reach its popups by taps or by window changes. State
 * passes between steps through the engine's global state and its profile manager, so
 * configuration, profile and scene parameters are set before the scene is added.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.TestSupport;
using Game.Tests.TreeGame;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Data;
using Kettlepod.Popups;
using Kettlepod.Scenes;
using Kettlepod.User;

namespace Game.Tests.GameCommon;

/// <summary>The game scene base and the game-finished scene: records, level unlocking, stickers, popups.</summary>
public class GameSceneTests
{
    /// <summary>
    /// Game 4 is the only one with locked levels and stickers, and its upper-case TRUE must still
    /// count as true. Sticker 3 is enabled by itself; sticker 5 is not, but pack 0 lists it, which
    /// the award test relies on.
    /// </summary>
    private const string Config = """
        <config>
          <games>
            <game id="0" name="Puddlehop" levelslocked="false" stickers=""/>
            <game id="1" name="Acornbridge" levelslocked="false" stickers=""/>
            <game id="2" name="Lanternwick" levelslocked="false" stickers=""/>
            <game id="3" name="Snowglobe" levelslocked="false" stickers=""/>
            <game id="4" name="Mittenmarch" levelslocked="TRUE" stickers="3,5"/>
            <game id="5" name="Berrybake" levelslocked="false" stickers=""/>
            <game id="6" name="Glimmerfir" levelslocked="false" stickers=""/>
          </games>
          <stickers>
            <sticker id="3" collected="false" enabled="true" type="1" anim="a">decorate_crown</sticker>
            <sticker id="5" collected="false" enabled="false" type="1" anim="a">decorate_snowman</sticker>
          </stickers>
          <packs><pack id="0" stickers="5"/></packs>
        </config>
        """;

    /// <summary>A game scene of a game of the configuration above, on a bare engine with slot 1 current.</summary>
    private sealed class TestGame : KP_GameScene
    {
        /// <summary>
        /// Set it in the object initialiser: OnStart reads it on the first step, and later changes
        /// have no effect on the element chosen.
        /// </summary>
        public int Game = 4;
        public override void OnStart()
        {
            // The element has to be in place before the base start, which stops with an error when
            // it is null, as with id 9.
            _gameXML = FindGameXML(Game);
            base.OnStart();
        }
        /// <summary>
        /// Sets the level being played, not the level stored in the record; GameOver works from
        /// this one.
        /// </summary>
        public void PlayAt(int skill) => _skillLevel = skill;
    }

    /// <summary>
    /// Gives a world with slot 1 as the current profile; the caller disposes it. With null the
    /// profile stays as loaded, while a list such as "3" goes through a save and a reload first.
    /// </summary>
    private static GameWorld World(string? collected = null)
    {
        var w = new GameWorld();
        KP_GlobalState.Of(w.Engine).CONFIG_XML = new KP_XML_Parser(Config);
        var profiles = KP_UserProfileManager.Of(w.Engine);
        profiles.CurrentProfile = profiles.GetProfileVO(1);
        if (collected != null)
        {
            // Saved and loaded again, as a child's collection always arrives: the catalogue then knows it too.
            profiles.CurrentProfile.collectedStickers = collected;
            profiles.SaveProfileData(profiles.CurrentProfile);
            profiles.CurrentProfile = profiles.GetProfileVO(1);
        }
        return w;
    }

    /// <summary>
    /// Builds Scene/Panel/StickerHolder with its two children, adds the scene component and runs
    /// one frame. The paths matter, because the finished-screen tests look the objects up by them.
    /// </summary>
    private static T Add<T>(GameWorld w, T scene) where T : KP_GameScene
    {
        var root = w.Engine.CreateObject("Scene");
        // The finished screen's sticker holder: a star and the sticker in front of it.
        var holder = w.Engine.CreateObject("StickerHolder", w.Engine.CreateObject("Panel", root));
        w.Engine.CreateObject("star", holder).AddComponent(new Engine.Graphics.SpriteRenderer { Frame = "sticker_star" });
        w.Engine.CreateObject("sticker", holder).AddComponent(new Engine.Graphics.SpriteRenderer());
        // Added last so that the holder and its children already exist when the scene starts in
        // the step below.
        root.AddComponent(scene);
        w.Step();
        return scene;
    }

    /// <summary>
    /// The bare scene has no skip button, so the log line also shows that a missing button is
    /// reported without stopping the start.
    /// </summary>
    [Fact]
    public void The_game_element_gives_id_name_locking_and_stickers_and_the_record_is_marked_played()
    {
        using var w = World();
        var scene = Add(w, new TestGame());
        Assert.Equal(4, scene.GameId);
        Assert.Equal("Mittenmarch", scene.GameName);
        Assert.True(scene.LevelsLocked);
        Assert.Equal(new[] { 3, 5 }, scene.StickerIds);
        Assert.True(scene.GameData!.hasBeenPlayed);
        Assert.True(w.Log.Contains("btn_skip not found in this scene!"));
    }

    /// <summary>
    /// Adding the component does not throw; the error comes out of the first step, wrapped in a
    /// ComponentException that carries the scene's own message.
    /// </summary>
    [Fact]
    public void A_scene_without_its_game_element_stops_at_its_start()
    {
        using var w = World();
        var o = w.Engine.CreateObject("Scene");
        o.AddComponent(new TestGame { Game = 9 });
        var ex = Assert.Throws<ComponentException>(() => w.Step());
        Assert.Contains("KP_GameScene.ParseGameXML() :: Error - game xml is null!", ex.Message);
    }

    /// <summary>
    /// Level 2 is played both times, so the record must end at 2 + 1 = 3; a second advance would
    /// give 4. Game 5 has levelslocked false, and its record stays at 0 with no unlock asked for.
    /// </summary>
    [Fact]
    public void With_levels_locked_two_game_overs_at_level_2_open_level_3_once_without_locking_nothing_changes()
    {
        using var w = World();
        var locked = Add(w, new TestGame());
        locked.PlayAt(2);
        locked.GameOver();
        locked.GameOver();
        Assert.Equal(3, locked.GameData!.skillLevel);
        Assert.True(locked.GameData.unlockRequired);
        Assert.Equal(KP_GameScene.STATE_GAME_OVER, locked.State());

        var open = Add(w, new TestGame { Game = 5 });
        open.PlayAt(2);
        open.GameOver();
        Assert.Equal(0, open.GameData!.skillLevel);
        Assert.False(open.GameData.unlockRequired);
    }

    /// <summary>
    /// The argument is a loaded scene's name with the Game suffix, and the answer is the next
    /// game's name without it. For the last game the argument comes back unchanged, suffix
    /// included. No world is built, so the configuration above plays no part.
    /// </summary>
    [Theory]
    [InlineData("PuddlehopGame", "Acornbridge")]
    [InlineData("BerrybakeGame", "Glimmerfir")]
    [InlineData("GlimmerfirGame", "GlimmerfirGame")]
    public void The_next_game_follows_the_games_table_and_the_last_game_stays(string loaded, string next) =>
        Assert.Equal(next, KP_GameScene.GetNextGame(loaded));

    [Fact]
    public void The_scene_writes_its_record_into_the_profile_file_when_it_ends()
    {
        using var w = World();
        var scene = Add(w, new TestGame());
        w.Step(130); // two seconds
        // Destroying the object ends the scene, and the following step lets that take effect
        // before the record is read. The 130 frames are about 2.17 seconds at 60 a second, which
        // the record holds as 2 whole seconds.
        w.Engine.Destroy(scene.GameObject);
        w.Step();
        var saved = KP_UserProfileManager.Of(w.Engine).GetProfileVO(1).gameData[4];
        Assert.True(saved.hasBeenPlayed);
        Assert.Equal(2, saved.totalSecsPlayed);
    }

    /// <summary>
    /// Game 4 offers 3 and 5. Sticker 3 is already collected, so 5 is awarded, joins the profile's
    /// list as "3,5" and has its frame shown in the holder.
    /// </summary>
    [Fact]
    public void The_finished_screen_awards_the_first_enabled_sticker_not_yet_collected_and_counts_the_score_up_in_2_s()
    {
        using var w = World(collected: "3");
        var kv = new KeyValueObject();
        kv.SetKeyValue("gameId", 4);
        kv.SetKeyValue("score", 10);
        KP_GlobalState.Of(w.Engine).SCENE_CONFIG_OBJECT = kv;
        var scene = Add(w, new KP_GameFinishedScene());
        Assert.Equal(5, scene.AwardedSticker); // enabled by its pack
        Assert.Equal("3,5", KP_UserProfileManager.Of(w.Engine).CurrentProfile!.collectedStickers);
        Assert.Equal("decorate_snowman", w.Engine.Scenes.Find("Scene/Panel/StickerHolder/sticker")!.GetComponent<Engine.Graphics.SpriteRenderer>()!.Frame);
        w.Step(1);
        var counted = new List<int>();
        for (int i = 0; i < 130; i++) { w.Step(); counted.Add(scene.ScoreShown); }
        Assert.Equal(10, scene.ScoreShown);
        // Distinct keeps the order of first appearance, so this fails if the count skips a value,
        // runs backwards to a new one or passes 10.
        Assert.Equal(Enumerable.Range(1, 10), counted.Distinct().Where(v => v > 0));
        // Ten points in 2 seconds is one every 12 frames, so 10 is due near frame 120; the range
        // allows a few frames either way. If 10 never came up, the index would be -1 and fail too.
        int reachedAt = counted.IndexOf(10);
        Assert.InRange(reachedAt, 114, 122);
    }

    /// <summary>
    /// No score is passed here, so the scene must also start with that key absent. With nothing to
    /// award, the sticker reads -1 and the holder is switched off.
    /// </summary>
    [Fact]
    public void With_every_sticker_collected_nothing_is_awarded()
    {
        using var w = World(collected: "3,5");
        var kv = new KeyValueObject();
        kv.SetKeyValue("gameId", 4);
        KP_GlobalState.Of(w.Engine).SCENE_CONFIG_OBJECT = kv;
        var scene = Add(w, new KP_GameFinishedScene());
        Assert.Equal(-1, scene.AwardedSticker);
        w.Step(5);
        Assert.False(w.Engine.Scenes.Find("Scene/Panel/StickerHolder")!.ActiveSelf);
    }

    /// <summary>
    /// The popup type changes from pause to gate and back, while UserPausedGame stays true until
    /// the pause popup itself is closed. The steps between give each popup time to come and go.
    /// </summary>
    [Fact]
    public void The_pause_button_pauses_the_gate_from_the_pause_popup_returns_to_it_when_closed_and_closing_the_pause_clears_it()
    {
        using var t = new TreeWorld();
        var pause = Kettlepod.UI.KP_UIControls.Of(t.Engine).GetButton("ui_pause_btn")!;
        Assert.True(pause.ActiveInHierarchy);
        var p = pause.Transform.Position;
        t.Tap(new Vector2(p.X, p.Y));
        t.Step(30);
        Assert.True(t.Scene.UserPausedGame);
        Assert.Equal(KP_PopupTypes.GAME_PAUSED_POPUP, t.Scene.PopupManager!.CurrentPopupType);

        PressIn(t, "parentsarea_btn");
        t.Step(60);
        Assert.Equal(KP_PopupTypes.GATING_POPUP, t.Scene.PopupManager.CurrentPopupType);
        t.Scene.CurrentPopup!.Close();
        t.Step(60);
        Assert.Equal(KP_PopupTypes.GAME_PAUSED_POPUP, t.Scene.PopupManager.CurrentPopupType);
        Assert.True(t.Scene.UserPausedGame);

        PressIn(t, "continue_btn");
        t.Step(60);
        Assert.False(t.Scene.UserPausedGame);
        Assert.Null(t.Scene.PopupManager.CurrentPopupObject);
    }

    [Fact]
    public void Setting_the_window_aside_opens_the_pause_popup_once_and_coming_back_leaves_it_for_the_child_to_close()
    {
        using var t = new TreeWorld();
        var window = (Engine.Platform.Headless.HeadlessWindow)t.Engine.Platform.Window;
        t.Step(30);
        window.IsMinimised = true;
        t.Step(30);
        Assert.Equal(KP_PopupTypes.GAME_PAUSED_POPUP, t.Scene.PopupManager!.CurrentPopupType);
        // Kept so that the later check compares the object itself: a second pause popup would have
        // the same type and go unnoticed.
        var popup = t.Scene.PopupManager.CurrentPopupObject;
        window.IsMinimised = false;
        window.IsFocused = false; // back, then away again while the popup is up: no second popup
        t.Step(30);
        window.IsFocused = true;
        t.Step(30);
        Assert.Same(popup, t.Scene.PopupManager.CurrentPopupObject);
        PressIn(t, "continue_btn");
        t.Step(60);
        Assert.Null(t.Scene.PopupManager.CurrentPopupObject);
    }

    /// <summary>
    /// Searches only inside the current popup, then taps at the button's position as a child would.
    /// A popup must already be up and hold that button, or the lookup fails with a null reference.
    /// </summary>
    private static void PressIn(TreeWorld t, string button)
    {
        var o = t.Scene.PopupManager!.CurrentPopupObject!.FindInDescendants(button)!;
        var p = o.Transform.Position;
        t.Tap(new Vector2(p.X, p.Y));
    }
}
