using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.Road;

public class HelpPopupTests
{
    [Fact]
    public void The_pause_popup_opens_the_help_from_the_level_select()
    {
        using var r = new RoadWorld();
        r.Open("LevelSelectScene", RoadWorld.Params(("gameId", 6)));
        r.Seconds(3);
        r.Tap("KP_UIControls/ui_pause_btn");
        r.Seconds(1);
        var scene = r.Controller<KP_BaseScene>();
        Assert.NotNull(scene.CurrentPopup);
        r.Tap(scene.CurrentPopup!.GameObject.Find("panel/howtoplay_btn")!);
        r.StepUntil(() => scene.CurrentPopup is GlimmerfirHelpPopup, 2, "the help popup is open");
    }
}
