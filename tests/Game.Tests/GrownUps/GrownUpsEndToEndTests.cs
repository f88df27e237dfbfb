/*
 * Walks one long route through the running game by taps: pause, gate, grown-ups' pages, and back
 * to the tree. The tree scene's object and stage are noted at the start and compared at the end,
 * so a return that rebuilt the game would fail. TapPath finds objects by their path and hands them
 * to Tap, while WaitFor steps until the expected scene is active. The steps depend on each other,
 * since each tap needs the page opened by the one before.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Headless;
using Game.Tests.TreeGame;
using Kettlepod.Base;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.History;
using Kettlepod.Popups;
using Kettlepod.Scenes;
using Kettlepod.UI;
using Kettlepod.Utils;

namespace Game.Tests.GrownUps;

public class GrownUpsEndToEndTests
{
    private static void Tap(TreeWorld t, GameObject o)
    {
        var p = o.Transform.Position;
        t.Tap(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Names the missing path and the active scene when the object is not found, which tells at
    /// which page the route broke off.
    /// </summary>
    private static void TapPath(TreeWorld t, string path) =>
        Tap(t, t.Engine.Scenes.Find(path) ?? throw new InvalidOperationException("no object " + path + " in " + t.Engine.Scenes.Active.Name));

    /// <summary>
    /// Gives the change of scene up to 180 frames, then asserts, so a scene that never opens fails
    /// by name instead of looping for ever.
    /// </summary>
    private static void WaitFor(TreeWorld t, string scene)
    {
        for (int i = 0; i < 180 && t.Engine.Scenes.Active.Name != scene; i++) t.Step();
        Assert.Equal(scene, t.Engine.Scenes.Active.Name);
        t.Seconds(0.6f); // its intro
    }

    [Fact]
    public void From_a_tree_half_made_through_the_gate_and_every_grown_ups_page_and_back_to_the_same_tree()
    {
        using var t = new TreeWorld();
        var pages = new ScriptedWebViewService();
        // The same instance is returned to the game and kept here, so the test can finish loading
        // the page the scene opened.
        t.Engine.Service<IWebViewService>(_ => pages);
        t.Seconds(1.5f);
        t.ChooseTree();
        t.Seconds(2);
        var game = t.Scene;
        int stage = game.GameScene;
        Assert.Equal(GlimmerfirGameScene1.GSCENE_TINSEL, stage);

        // Pause, then the grown-ups' button, then the gate answered right.
        TapPath(t, "KP_UIControls/" + KP_UIControls.BTN_PAUSE);
        t.Seconds(0.6f);
        Tap(t, game.CurrentPopup!.GameObject.Find("panel/parentsarea_btn")!);
        t.Seconds(1);
        var gate = Assert.IsType<KP_GatingPopup>(game.CurrentPopup);
        string Field(string n) => gate.GameObject.Find("panel/question/" + n)!.GetComponent<KP_TextField>()!.text;
        int a = int.Parse(Field("num1")), sum = int.Parse(Field("sum"));
        // The gate shows num1, an operator and the result, and asks for the second number. 7 + ? =
        // 12 gives 12 - 7 = 5; 15 - ? = 4 gives 15 - 4 = 11.
        int answer = Field("operator") == KP_GatingPopup.OPERATION_ADD ? sum - a : a - sum;
        // Two digits are pressed, tens first, so 5 is entered as 0 then 5. This holds for answers
        // from 0 to 99.
        Tap(t, gate.GameObject.Find("panel/input_buttons/input_" + answer / 10)!);
        Tap(t, gate.GameObject.Find("panel/input_buttons/input_" + answer % 10)!);
        WaitFor(t, "ParentsArea");

        TapPath(t, "ParentsArea/content/buttons/more_info_btn");
        WaitFor(t, "MoreInfo");
        TapPath(t, "MoreInfo/content/buttons/privacy_btn");
        WaitFor(t, "WebViewGeneric");
        var card = t.Engine.Scenes.Active.Roots.Select(r => r.GetComponent<KP_WebViewGenericScene>()).First(c => c != null)!;
        Assert.Equal("file:///android_asset/WebViews/privacy.html", pages.Last.CurrentUrl);
        pages.Last.FinishLoading();
        Assert.Equal("The page has opened in your web browser.", card.CardText);

        TapPath(t, "KP_UIControls/" + KP_UIControls.BTN_BACK);
        WaitFor(t, "MoreInfo");
        TapPath(t, "KP_UIControls/" + KP_UIControls.BTN_BACK);
        WaitFor(t, "ParentsArea");
        TapPath(t, "ParentsArea/content/settings_btn");
        WaitFor(t, "ParentsSettings");
        TapPath(t, "ParentsSettings/content/switches/captions_switch");
        Assert.True(KP_Captions.Of(t.Engine).CaptionsOn);

        TapPath(t, "KP_UIControls/" + KP_UIControls.BTN_BACK);
        WaitFor(t, "ParentsArea");
        TapPath(t, "KP_UIControls/" + KP_UIControls.BTN_BACK);
        WaitFor(t, "GlimmerfirGame");

        // The very same tree game, at the same stage, playing again, with the pause button back and nothing lost.
        Assert.Same(game, t.Scene);
        Assert.Equal(stage, t.Scene.GameScene);
        Assert.NotEqual(KP_BaseView.STATE_PAUSED, game.State());
        Assert.True(t.Engine.Scenes.Find("KP_UIControls/" + KP_UIControls.BTN_PAUSE)!.ActiveSelf);
        Assert.Equal("GlimmerfirGame", KP_SceneHistory.Of(t.Engine).Entries[^1]);
        Assert.Null(t.Engine.Scenes.ParkedName);
        Assert.Empty(t.Engine.Faults);

        // And it plays on: the tick button of the tinsel stage leads to the decorations.
        t.TapTick();
        t.Seconds(2);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_DECORATE, t.Scene.GameScene);
    }
}
