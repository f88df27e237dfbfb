using Engine.Core;
using Engine.Tests.Net;
using Game.Tests.Road;
using Game.Tests.TreeGame;
using Kettlepod;
using Kettlepod.Analytics;
using WebClient = Engine.Net.WebClient;
using WebUtility = System.Net.WebUtility;

namespace Game.Tests.Analytics;

/// <summary>The whole road of a play with a statistics host: what the service hears of it.</summary>
public class AnalyticsRoadTests
{
    [Fact]
    public void A_whole_play_reports_the_session_the_screens_and_the_game_and_ends_the_session_at_quit()
    {
        using var server = new LoopbackServer();
        server.Respond = r => (200, r.Body == "evt=init" ? "900" : "ok", "text/plain");
        using var t = new TreeWorld(start: false);
        DeploymentSettings.Of(t.Engine).AnalyticsHost = server.Url;
        // The test steps the play far faster than real time; a request must not run out of play time on a busy machine.
        KP_Analytics.Of(t.Engine).RequestTimeoutSeconds = 3600;

        // The init exchange ends before the road goes on, so no early event can be pushed out of the waiting queue.
        RoadEndToEndTests.PlayTheRoad(t, started: () => Assert.True(WebClient.Of(t.Engine).WaitForPending(TimeSpan.FromSeconds(60))));
        ApplicationState.Of(t.Engine).Quit();
        Assert.True(WebClient.Of(t.Engine).WaitForPending(TimeSpan.FromSeconds(60)));

        var heard = server.Received.Select(r => r.Body.Split('&').Select(kv => kv.Split('='))
            .ToDictionary(kv => kv[0], kv => WebUtility.UrlDecode(kv[1]))).ToList();
        string Name(Dictionary<string, string> f) => f["evt"] switch
        {
            "ssvt" => "ssvt:" + f["ssvt"],
            "scn" => "scn:" + f["sid"],
            "game" => "game:" + f["gid"] + ":" + f["gevt"],
            "sevt" => "sevt:" + f["sevt"],
            var other => other,
        };
        Assert.Equal("init", Name(heard[0]));
        // Requests run side by side, so the service may hear them in another order; what it hears is this.
        var expected = new[]
        {
            "ssvt:SessionStart", "dev", "scn:MainApp", "scn:Splash", "scn:GlimmerfirIntro",
            "scn:Glimmerfir_LevelSelectScene", "game:Tinsel:GameStart", "scn:GlimmerfirGame",
            "game:Tinsel:GameEnd", "scn:Glimmerfir_BadgeAwardScene", "game:Tinsel:GameReplay",
            "scn:Glimmerfir_LevelSelectScene", "ssvt:SessionEnd", "sess",
        };
        Assert.Equal(expected.Order(), heard.Skip(1).Select(Name).Order());
        Assert.All(heard.Skip(1), f => Assert.Equal("8", f["aid"]));
        Assert.Empty(t.Engine.Faults);
    }
}
