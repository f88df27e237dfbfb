/*
 * Drives the back key, the overlay buttons and the window's close guard against the real
 * Playground scene. Each test builds a configured world, sends input through the platform, and
 * advances the world before it reads the scene's state, its popup or the scenes loaded. The
 * controls, the scene history and the global state are reached through the engine, so a change
 * made by a test stays within its own world.
 */
using Engine.Content;
using Engine.Input;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.History;
using Kettlepod.UI;

namespace Game.Tests.Framework;

public class OverlayControlsTests
{
    /// <summary>
    /// Component types are registered before the world is made, and Configure runs before the scene
    /// loads. Loading Playground directly skips the start-up scenes, and the steps let it settle
    /// before a test sends input.
    /// </summary>
    private static GameWorld Playground()
    {
        var r = ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(r);
        var w = new GameWorld(r);
        var start = new GameStart { FirstScene = "", ContentRoot = GameWorld.ContentDir, Resolution = "1x" };
        GameSetup.Configure(w.Engine, start);
        w.Engine.Scenes.LoadNow("Playground");
        w.Step(3);
        return w;
    }

    private static KP_BaseScene Scene(GameWorld w) => w.Engine.Scenes.Find("Playground")!.GetComponent<KP_BaseScene>()!;

    private static void Back(GameWorld w) { w.Platform.Input.Key(Key.Back); w.Play(); w.Step(2); }

    [Fact]
    public void On_a_game_screen_the_back_key_pauses_and_with_the_popup_open_it_closes_it()
    {
        using var w = Playground();
        var scene = Scene(w);
        Back(w);
        Assert.NotNull(scene.CurrentPopup);
        Assert.Equal(KP_BaseView.STATE_PAUSED, scene.State());
        Back(w);
        w.Step(3);
        Assert.Null(scene.CurrentPopup);
        Assert.NotEqual(KP_BaseView.STATE_PAUSED, scene.State());
    }

    [Fact]
    public void The_back_key_waits_while_a_finger_is_down_and_never_acts_on_the_amazon_build()
    {
        using var w = Playground();
        var scene = Scene(w);
        // The finger stays down until Release, so the key arrives during a touch. The last
        // assertion also shows that this key was not saved up: a popup opened after the release
        // would still be there, since the Amazon build ignores Back.
        w.Platform.Input.Press(w.Screen(new(0, -200)));
        w.Platform.Input.Key(Key.Back);
        w.Play();
        Assert.Null(scene.CurrentPopup);
        w.Platform.Input.Release();
        w.Play();

        KP_GlobalState.Of(w.Engine).PLATFORM_ID = KP_Globals.PLATFORM_ID_ANDROID_AMAZON;
        Back(w);
        Assert.Null(scene.CurrentPopup);
    }

    [Fact]
    public void With_the_back_button_shown_the_key_goes_back_one_screen_at_once_and_the_menu_button_stays_hidden()
    {
        using var w = Playground();
        var history = KP_SceneHistory.Of(w.Engine);
        // The history is rebuilt by hand so that exactly one screen, Splash, lies beneath
        // Playground for the key to return to.
        history.Reset();
        history.AddScene("Splash");
        history.AddScene("Playground");
        var controls = KP_UIControls.Of(w.Engine);
        controls.ShowButtons(KP_UIControls.BTN_BACK, KP_UIControls.BTN_MENU);
        Assert.False(controls.GetButton(KP_UIControls.BTN_MENU)!.ActiveSelf);
        Assert.Null(controls.GetButton(KP_UIControls.BTN_SOUND_TOGGLE));

        var loaded = new List<string>();
        w.Engine.Scenes.Loaded += s => loaded.Add(s.Name);
        Back(w);
        w.Step(20);
        Assert.Equal(new[] { "EmptyLoader", "Splash" }, loaded);
        Assert.Same(controls, KP_UIControls.Of(w.Engine)); // the controls live on across scenes
    }

    [Fact]
    public void Closing_the_window_asks_a_grown_up_first_and_a_lone_start_up_closes_at_once()
    {
        using var w = Playground();
        // The guard answers true when the window may close now. With the gating popup's layout in
        // the content it must refuse and pause the scene; without that layout it has to let the
        // game quit, either by its answer or by a quit request.
        var guard = w.Engine.CloseGuard!;
        bool closeNow = guard();
        if (w.Engine.Content!.Exists("Prefabs/KP_GatingPopup_Prefab", ResourceKind.Layout))
        {
            Assert.False(closeNow);
            Assert.Equal(KP_BaseView.STATE_PAUSED, Scene(w).State());
            Assert.False(w.Engine.QuitRequested);
        }
        else Assert.True(w.Engine.QuitRequested || closeNow);

        // With no current scene there is nothing to show the question on, so the guard must not
        // hold the window open.
        KP_UIControls.Of(w.Engine).currentScene = null;
        Assert.True(guard());
    }
}
