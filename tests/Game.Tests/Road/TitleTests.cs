/*
 * Checks the title scene's idle prompt and its way to the parents' area. The first test counts
 * quiet time from the moment the scene is ready and restarts it with a button event; the second
 * passes the gate and waits for the scene change.
 */
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.History;
using Kettlepod.Popups;

namespace Game.Tests.Road;

public class TitleTests
{
    [Fact]
    public void Ten_quiet_seconds_on_the_title_bring_the_tap_prompt_and_any_button_event_starts_the_wait_again()
    {
        using var r = new RoadWorld();
        r.Open("Title");
        var title = r.Controller<TitleSceneAnims>();
        Assert.Equal(new[] { "Title" }, KP_SceneHistory.Of(r.Engine).Entries);
        Assert.Equal("The Glimmerfir Tree", title.GameObject.Find("text/title")!.GetComponent<Kettlepod.Utils.KP_TextField>()!.text);
        // The quiet seconds count from the ready state, so the test lines up with it first.
        r.StepUntil(() => title.State() == KP_BaseView.STATE_READY, 3, "the title is ready");
        Assert.True(title.GameObject.Find("btn_play")!.ActiveSelf);
        Assert.Equal("Play", title.GameObject.Find("btn_play")!.GetComponent<KP_Button>()!.label);

        r.Seconds(9);
        var play = title.GameObject.Find("btn_play")!.GetComponent<KP_Button>()!;
        title.OnBtnHandler(play, KP_Button.MOUSE_OVER); // any event, not only a press
        // Now 18.5 s after ready but 9.5 s after the event: silence shows that the wait began
        // again. The next 0.6 s pass the ten seconds.
        r.Seconds(9.5f);
        Assert.False(r.Sound.SpecVoicePlaying(TitleSceneAnims.VO_TAP));
        r.Seconds(0.6f);
        Assert.True(r.Sound.SpecVoicePlaying(TitleSceneAnims.VO_TAP) && r.Sound.VoicePlaying());
    }

    [Fact]
    public void The_grown_ups_button_opens_the_gate_and_passing_it_asks_for_the_parents_area_at_once()
    {
        using var r = new RoadWorld();
        r.Open("Title");
        var title = r.Controller<TitleSceneAnims>();
        r.Seconds(2);
        r.Tap("KP_UIControls/ui_parents_area_btn");
        r.Seconds(0.5f);
        var gate = Assert.IsType<KP_GatingPopup>(title.CurrentPopup);
        // Gives the gate its success answer directly, without solving it.
        gate.OptionChosen(KP_PopupManager.GATING_SUCCESS);
        r.Seconds(0.5f);
        r.StepUntil(() => r.Active == "ParentsArea", 1, "the parents' area opens");
    }
}
