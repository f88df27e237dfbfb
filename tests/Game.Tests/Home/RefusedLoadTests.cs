/*
 * Points a scene's menu button at a scene that does not exist and checks that the child can carry
 * on where they were. Both tests take the same path: open the pause popup, tap its menu button,
 * wait while the load is refused, then use the scene again. The last step matters most, since a
 * scene can look restored and still ignore input.
 */
using Game.Tests.Road;
using Game.Tests.TreeGame;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Popups;
using Kettlepod.Scenes;

namespace Game.Tests.Home;

/// <summary>A scene the loader refuses (one the build lacks) never leaves the child stuck: the scene comes back whole.</summary>
public class RefusedLoadTests
{
    [Fact]
    public void The_tree_game_comes_back_whole_after_the_pause_popups_menu_leads_nowhere()
    {
        using var t = new TreeWorld();
        t.Seconds(1);
        // Replaced before the pause popup opens, so the button's tap leads to the missing scene.
        t.Scene.menuScene = "NoSuchScene";
        t.Tap(UiPause(t));
        t.Seconds(0.8f);
        var popup = Assert.IsType<KP_GamePausedPopup>(t.Scene.CurrentPopup);
        t.Tap(Flat(popup.GameObject.Find("panel/menu_btn")!.Transform.Position));
        t.Seconds(2);
        Assert.Contains(t.W.Log.Entries, e => e.Message.Contains("there is no scene \"NoSuchScene\""));
        Assert.Equal("GlimmerfirGame", t.Engine.Scenes.Active.Name);
        Assert.Null(t.Scene.CurrentPopup);
        // A veil that is absent counts the same as one that is switched off; it fails when a veil
        // is still covering the game.
        Assert.False(t.Engine.Scenes.Find("GlimmerfirGame/Game/Veil")?.ActiveSelf ?? false);
        Assert.True(Kettlepod.UI.KP_UIControls.Of(t.Engine).ButtonsAreEnabled);

        // The game goes on: choosing a tree still works, and its prompt plays.
        t.ChooseTree("Tree2");
        Assert.Equal(GlimmerfirGameScene1.GSCENE_TINSEL, t.Scene.GameScene);
    }

    /// <summary>
    /// Drops the depth, because taps take a flat position.
    /// </summary>
    private static System.Numerics.Vector2 Flat(System.Numerics.Vector3 p) => new(p.X, p.Y);

    private static System.Numerics.Vector2 UiPause(TreeWorld t) => Flat(t.Engine.Scenes.Find("KP_UIControls/ui_pause_btn")!.Transform.Position);

    [Fact]
    public void The_level_select_comes_back_whole_too()
    {
        using var r = new RoadWorld();
        r.Open(KP_Globals.SCENE_GAME_LEVEL_SELECT, RoadWorld.Params(("gameId", 6)));
        var scene = r.Controller<LevelSelectScene>();
        r.StepUntil(() => scene.State() == KP_BaseView.STATE_READY, 4, "the level select is ready");
        scene.menuScene = "NoSuchScene";
        r.Tap("KP_UIControls/ui_pause_btn");
        r.Seconds(0.8f);
        r.Tap(scene.CurrentPopup!.GameObject.Find("panel/menu_btn")!);
        r.Seconds(2);
        Assert.Contains(r.Errors, e => e.Contains("there is no scene \"NoSuchScene\""));
        // The refused load has taken the scene out of its ready state or may still be bringing it
        // back, so the test waits again before using it.
        r.StepUntil(() => scene.State() == KP_BaseView.STATE_READY, 4, "the level select is ready again");
        // The pause was the child's own, and it must end with the popup or the scene would stay
        // paused.
        Assert.False(scene.UserPausedGame);
        r.StepUntil(() => r.Sound.VoicePlaying(), 8, "a prompt plays");
        r.Tap("LevelSelectScene/Game/Buttons/Dovet/CharBtn");
        r.StepUntil(() => r.Active == "GlimmerfirGame", 3, "the game opens");
    }
}
