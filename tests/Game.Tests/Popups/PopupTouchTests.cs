using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Game.Tests.Road;
using Game.Tests.TreeGame;
using Kettlepod.Base;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Popups;
using Kettlepod.Scenes;

namespace Game.Tests.Popups;

/// <summary>A popup owns every touch while it is open; the overlay's quit gate is forgotten however it goes.</summary>
public class PopupTouchTests
{
    private static KP_GatingPopup? OpenGate(GameEngine engine) => engine.Touch.Modal?.GetComponent<KP_GatingPopup>();

    private static Vector2 KeyAt(KP_GatingPopup gate, int digit)
    {
        var p = gate.GameObject.Find("panel/input_buttons/input_" + digit)!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static int Wrong(KP_GatingPopup gate) => gate.Answer == 11 ? 12 : 11;

    [Fact]
    public void On_the_splash_taps_on_the_window_close_gate_and_its_right_answer_never_turn_a_slide()
    {
        using var r = new RoadWorld();
        r.Open("Splash");
        var splash = r.Controller<KP_SplashScene>();
        r.Seconds(1);
        r.TapAt(new(300, -200));
        r.TapAt(new(300, -200));
        Assert.Equal(2, splash.SlideNum); // the next tap would open the intro

        Assert.False(r.Engine.CloseGuard!());
        r.Seconds(0.5f);
        var gate = OpenGate(r.Engine)!;
        r.TapAt(new(500, 300)); // beside the board, on the veil
        r.TapAt(KeyAt(gate, gate.Answer / 10));
        r.TapAt(KeyAt(gate, gate.Answer % 10));
        r.Seconds(1.5f);
        Assert.True(r.Engine.QuitRequested);
        Assert.Equal(2, splash.SlideNum);
        Assert.Equal("Splash", r.Active);
        Assert.Equal("Slide2", splash.GetComponent<Animator>()!.CurrentState);
    }

    [Theory]
    [InlineData("window close gate")]
    [InlineData("parents gate")]
    [InlineData("pause popup")]
    public void In_the_tree_game_taps_through_a_popup_over_the_middle_tree_choose_no_tree(string popup)
    {
        using var t = new TreeWorld();
        t.Seconds(3);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_TREES, t.Scene.GameScene);
        var tree = t.PositionOf("Game/SceneTrees/Trees/Tree2");
        switch (popup)
        {
            case "window close gate": Assert.False(t.Engine.CloseGuard!()); break;
            case "parents gate": t.Scene.ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
            default: t.Scene.ShowPausePopup(); break;
        }
        t.Seconds(0.5f);
        Assert.NotNull(t.Engine.Touch.Modal);
        // The tree's own centre, then a wrong answer on the key that lies over the middle tree ("3").
        t.Tap(tree);
        if (OpenGate(t.Engine) is { } gate)
        {
            int wrong = gate.Answer == 33 ? 34 : 33;
            t.Tap(KeyAt(gate, wrong / 10));
            t.Tap(KeyAt(gate, wrong % 10));
            t.Seconds(0.5f);
        }
        t.Seconds(0.2f);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_TREES, t.Scene.GameScene);

        // With the popup gone, the same tap chooses the tree.
        t.Engine.Touch.Modal?.GetComponent<KP_BasePopup>()?.Close();
        t.Seconds(1);
        Assert.Null(t.Engine.Touch.Modal);
        t.Tap(tree);
        t.Seconds(0.2f);
        Assert.NotEqual(GlimmerfirGameScene1.GSCENE_TREES, t.Scene.GameScene);
    }

    [Theory]
    [InlineData("answered wrong")]
    [InlineData("closed")]
    [InlineData("back key")]
    [InlineData("destroyed with its scene")]
    public void However_the_window_close_gate_goes_closing_the_window_asks_again_and_the_back_key_pauses(string way)
    {
        using var t = new TreeWorld();
        t.Seconds(3);
        Assert.False(t.Engine.CloseGuard!());
        t.Seconds(0.5f);
        var gate = OpenGate(t.Engine)!;
        switch (way)
        {
            case "answered wrong":
                t.Tap(KeyAt(gate, Wrong(gate) / 10));
                t.Tap(KeyAt(gate, Wrong(gate) % 10));
                break;
            case "closed": t.Tap(Pos(gate.GameObject.Find("panel/close_btn")!)); break;
            case "back key": t.W.Platform.Input.Key(Key.Back); break;
            default: t.Start(2, 6); break; // a new game scene replaces the one the gate was shown in
        }
        t.Seconds(1.5f);
        Assert.True(gate.IsDestroyed);
        Assert.Null(t.Engine.Touch.Modal);
        Assert.False(t.Engine.QuitRequested);

        // The back key reaches the scene again: it opens the pause popup, not an invisible gate.
        t.W.Platform.Input.Key(Key.Back);
        t.Seconds(0.5f);
        Assert.IsType<KP_GamePausedPopup>(t.Scene.CurrentPopup);
        t.Scene.CurrentPopup!.Close();
        t.Seconds(1);

        // Closing the window asks again, and a grown-up's answer closes it.
        KP_GateRest.Of(t.Engine).Passed(); // a wrong answer above left the gate resting
        Assert.False(t.Engine.CloseGuard!());
        t.Seconds(0.5f);
        var again = OpenGate(t.Engine)!;
        Assert.NotSame(gate, again);
        t.Tap(KeyAt(again, again.Answer / 10));
        t.Tap(KeyAt(again, again.Answer % 10));
        t.Seconds(1.5f);
        Assert.True(t.Engine.QuitRequested);
    }

    private static Vector2 Pos(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);
}
