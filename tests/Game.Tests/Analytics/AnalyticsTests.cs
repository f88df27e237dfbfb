using WebUtility = System.Net.WebUtility;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;
using Engine.Core;
using Engine.Net;
using Engine.Platform.Headless;
using Engine.Tests.Net;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Analytics;

namespace Game.Tests.Analytics;

/// <summary>The statistics client against a loopback service: the init exchange, the queue, the fields, sessions.</summary>
public class AnalyticsTests
{
    private static readonly TimeSpan IoLimit = TimeSpan.FromSeconds(60); // loopback I/O on a very busy machine

    /// <summary>A bare engine whose analytics point at <paramref name="host"/> (none when null), on a clock the test moves.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameWorld W;
        public DateTime Now = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Local);
        public readonly KP_Analytics Analytics;

        public Rig(string? host)
        {
            W = new GameWorld();
            DeploymentSettings.Of(W.Engine).AnalyticsHost = host ?? "";
            Analytics = KP_Analytics.Of(W.Engine);
            Analytics.Clock = () => Now;
            Analytics.RequestTimeoutSeconds = 3600; // the frames step far faster than real time
        }

        public void Setup() => Analytics.Setup(KP_Globals.ANALYTICS_APP_ID);

        /// <summary>Lets every request in flight finish (real I/O, never engine time), then steps a frame so the client sees it.</summary>
        public void Settle()
        {
            for (int round = 0; round < 3; round++)
            {
                W.Step();
                Assert.True(WebClient.Of(W.Engine).WaitForPending(IoLimit), "requests did not finish");
            }
            W.Step();
        }

        public void Dispose() => W.Dispose();
    }

    private static Dictionary<string, string> Form(ReceivedRequest r) =>
        r.Body.Split('&', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('='))
            .ToDictionary(kv => WebUtility.UrlDecode(kv[0]), kv => WebUtility.UrlDecode(kv[1]));

    /// <summary>The form's field names in the order they were posted.</summary>
    private static string Keys(ReceivedRequest r) => string.Join(",", r.Body.Split('&').Select(kv => kv.Split('=')[0]));

    private static string Evt(ReceivedRequest r) => Form(r)["evt"];

    [Fact]
    public void The_first_start_queues_the_session_start_then_the_device_and_marks_the_installation_the_next_start_does_not()
    {
        using var server = new LoopbackServer { Respond = _ => (200, "900", "text/plain") };
        using var first = new Rig(server.Url);
        first.Setup();
        Assert.Equal(new[] { "ssvt", "dev" }, first.Analytics.eventQueue.Select(e => e.EventType));
        Assert.Equal("SessionStart", first.Analytics.eventQueue[0].Get("ssvt"));
        Assert.Equal(new[] { "evt", "aid", "plt", "dev", "lan" }, first.Analytics.eventQueue[1].eventData.Select(e => e.Key));
        Assert.Equal(("headless", "English"), (first.Analytics.eventQueue[1].Get("dev"), first.Analytics.eventQueue[1].Get("lan")));
        // Written to the file at once, not at the end of the frame: a start that crashes at once still counts.
        var stored = new Engine.Platform.SettingsStore(first.W.Engine.Settings.FilePath, new Log());
        Assert.Equal(1, stored.GetInt("Installed"));

        first.Setup(); // the next start, with the flag set
        Assert.Equal(new[] { "ssvt" }, first.Analytics.eventQueue.Select(e => e.EventType));
    }

    [Fact]
    public void An_accepted_session_posts_the_queue_in_order_then_every_event_at_once_with_its_fields_in_order()
    {
        using var server = new LoopbackServer { Respond = r => (200, Evt(r) == "init" ? "900" : "ok", "text/plain") };
        using var rig = new Rig(server.Url + "/base/");
        rig.Setup();
        rig.Analytics.SceneView("Splash");
        rig.Settle();
        Assert.True(rig.Analytics._analyticsEnabled);
        Assert.Equal(900, rig.Analytics.SESSION_TIMEOUT);

        rig.Analytics.SceneEvent("HelpBtn");
        rig.Analytics.SceneEvent("PauseScreen", "ParentBtn");
        rig.Analytics.GameEvent("Tinsel", "GameStart");
        rig.Analytics.PromoEvent("https://store.example/app?id=42&p=org.example.game", isBanner: true);
        rig.Analytics.SceneView("Grown ups & co ✓");
        rig.Settle();

        var got = server.Received.ToList();
        Assert.All(got, r => Assert.Equal("/base" + KP_Analytics.ANALYTIC_REQUEST_PATH, r.Path));
        Assert.Equal("evt", Keys(got[0]));
        // The queue goes out oldest first, each as its own request; their arrival order is not promised.
        Assert.Equal(new[] { "dev", "scn", "ssvt" }, got.Skip(1).Take(3).Select(Evt).Order());
        var later = got.Skip(4).ToDictionary(r => Evt(r) + ":" + Form(r).GetValueOrDefault("sevt", Form(r).GetValueOrDefault("sid", "")), Keys);
        Assert.Equal("evt,aid,plt,sid,sevt", later["sevt:HelpBtn"]);
        Assert.Equal("evt,aid,plt,sid,sevt", later["sevt:ParentBtn"]);
        Assert.Equal("evt,aid,plt,gid,gevt", later["game:"]);
        Assert.Equal("evt,aid,plt,pid,pbf", later["prm:"]);
        Assert.Equal("evt,aid,plt,sid", later["scn:Grown ups & co ✓"]); // the form encoder carried "&", spaces and "✓" whole

        var forms = got.Skip(4).Select(Form).ToList();
        Assert.Contains(forms, f => f["evt"] == "sevt" && f["sid"] == "Splash" && f["sevt"] == "HelpBtn");
        Assert.Contains(forms, f => f["evt"] == "sevt" && f["sid"] == "PauseScreen" && f["sevt"] == "ParentBtn");
        Assert.Contains(forms, f => f["evt"] == "prm" && f["pid"] == "org.example.game" && f["pbf"] == "1");
        Assert.All(forms, f => Assert.Equal(("8", "1"), (f["aid"], f["plt"])));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("soon")]
    [InlineData("-5")]
    [InlineData("http 500")]
    [InlineData("unreachable")]
    public void A_refused_or_failed_init_sends_nothing_after_it(string reply)
    {
        string? host;
        LoopbackServer? server = null;
        if (reply == "unreachable")
        {
            var closed = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            closed.Start();
            host = $"http://127.0.0.1:{((IPEndPoint)closed.LocalEndpoint).Port}";
            closed.Stop();
        }
        else
        {
            server = new LoopbackServer { Respond = _ => reply == "http 500" ? (500, "900", "text/plain") : (200, reply, "text/plain") };
            host = server.Url;
        }
        using (server)
        using (var rig = new Rig(host))
        {
            rig.Setup();
            rig.Analytics.SceneView("Splash");
            rig.Settle();
            rig.Analytics.GameEvent("Tinsel", "GameStart");
            rig.Settle();
            Assert.True(rig.Analytics._analyticsInitialised);
            Assert.False(rig.Analytics._analyticsEnabled);
            Assert.Empty(rig.Analytics.eventQueue);
            if (server != null) Assert.Equal(new[] { "init" }, server.Received.Select(Evt));
            if (reply is "http 500" or "unreachable") Assert.Contains(rig.W.Log.Entries, e => e.Message.Contains("ERROR "));
        }
    }

    [Fact]
    public void Before_the_init_exchange_ends_the_queue_keeps_the_ten_newest()
    {
        using var rig = new Rig(host: null);
        rig.Setup();
        for (int i = 1; i <= 11; i++) rig.Analytics.SceneView("S" + i); // with "SessionStart" that makes twelve
        Assert.Equal(Enumerable.Range(2, 10).Select(i => "S" + i), rig.Analytics.eventQueue.Select(e => e.Get("sid")));
    }

    [Fact]
    public void With_no_host_nothing_is_ever_requested_and_the_log_says_once_that_statistics_are_off()
    {
        using var rig = new Rig(host: null);
        rig.Setup();
        rig.Setup();
        rig.Analytics.SceneView("Splash");
        rig.Analytics.PauseSession();
        rig.Analytics.RestartSession();
        rig.Analytics.CompleteSession();
        rig.Settle();
        Assert.Equal(0, WebClient.Of(rig.W.Engine).RequestsMade);
        Assert.Single(rig.W.Log.Entries, e => e.Message.Contains("usage statistics are off"));
        Assert.Equal(0, rig.W.Engine.Settings.GetInt("Installed")); // not even the installation is marked
    }

    [Theory]
    [InlineData("ftp://stats.example.org")]
    [InlineData("stats.example.org")]
    [InlineData("http://user:secret@stats.example.org")]
    [InlineData("http://stats.example.org/?x=1")]
    public void A_host_that_is_not_a_plain_http_base_address_leaves_statistics_off_without_quoting_it(string host)
    {
        using var rig = new Rig(host);
        rig.Setup();
        rig.Settle();
        Assert.Equal(0, WebClient.Of(rig.W.Engine).RequestsMade);
        Assert.DoesNotContain(rig.W.Log.Entries, e => e.Message.Contains("secret"));
    }

    [Fact]
    public void A_short_absence_continues_the_session_a_long_one_reports_the_total_and_begins_a_new_one()
    {
        using var server = new LoopbackServer { Respond = r => (200, Evt(r) == "init" ? "900" : "ok", "text/plain") };
        using var rig = new Rig(server.Url);
        rig.Setup();
        rig.Settle();
        rig.Now += TimeSpan.FromSeconds(100.9);
        rig.Analytics.PauseSession();
        rig.Now += TimeSpan.FromSeconds(800);
        rig.Analytics.RestartSession();
        rig.Settle();
        var forms = server.Received.Select(Form).ToList();
        Assert.Contains(forms, f => f["evt"] == "ssvt" && f["ssvt"] == "SessionPause" && f["stm"] == "100");
        Assert.Contains(forms, f => f["evt"] == "ssvt" && f["ssvt"] == "SessionResume" && !f.ContainsKey("stm"));
        Assert.Single(forms, f => f["evt"] == "init");

        rig.Now += TimeSpan.FromSeconds(50);
        rig.Analytics.PauseSession();
        rig.Now += TimeSpan.FromSeconds(901);
        int before = server.Received.Count;
        rig.Analytics.RestartSession();
        // The old session's total goes out at once; the new session waits for its own init with its start and resume.
        Assert.Equal(new[] { "ssvt", "ssvt" }, rig.Analytics.eventQueue.Select(e => e.EventType));
        Assert.Equal(new[] { "SessionStart", "SessionResume" }, rig.Analytics.eventQueue.Select(e => e.Get("ssvt")));
        rig.Settle();
        var after = server.Received.Skip(before).Select(Form).ToList();
        Assert.Contains(after, f => f["evt"] == "sess" && f["stm"] == "150");
        Assert.Single(after, f => f["evt"] == "init");
    }

    [Fact]
    public void Quitting_reports_the_end_and_the_session_length()
    {
        using var server = new LoopbackServer { Respond = r => (200, Evt(r) == "init" ? "900" : "ok", "text/plain") };
        using var rig = new Rig(server.Url);
        rig.Setup();
        rig.Settle();
        rig.Now += TimeSpan.FromSeconds(42.5);
        ApplicationState.Of(rig.W.Engine).Quit();
        Assert.True(WebClient.Of(rig.W.Engine).WaitForPending(IoLimit));
        var forms = server.Received.Select(Form).ToList();
        Assert.Contains(forms, f => f["evt"] == "ssvt" && f["ssvt"] == "SessionEnd");
        Assert.Contains(forms, f => f["evt"] == "sess" && f["stm"] == "42");
    }

    [Fact]
    public void The_window_losing_and_regaining_the_focus_pauses_and_resumes_the_session()
    {
        // A service that never answers: the init exchange stays open and every event waits in the queue.
        using var server = new LoopbackServer { Respond = null };
        using var rig = new Rig(server.Url);
        rig.Setup();
        var window = (HeadlessWindow)rig.W.Platform.Window;
        rig.W.Step();
        rig.Now += TimeSpan.FromSeconds(30);
        window.IsFocused = false;
        rig.W.Step();
        Assert.True(ApplicationState.Of(rig.W.Engine).IsPaused);
        window.IsFocused = true;
        window.IsMinimised = true;
        rig.W.Step();
        Assert.True(ApplicationState.Of(rig.W.Engine).IsPaused);
        rig.Now += TimeSpan.FromSeconds(10);
        window.IsMinimised = false;
        rig.W.Step();
        Assert.False(ApplicationState.Of(rig.W.Engine).IsPaused);
        var sessions = rig.Analytics.eventQueue.Where(e => e.EventType == "ssvt").ToList();
        Assert.Equal(new[] { "SessionStart", "SessionPause", "SessionResume" }, sessions.Select(e => e.Get("ssvt")));
        Assert.Equal("30", sessions[1].Get("stm"));
    }

    [Fact]
    public void A_window_that_never_had_the_focus_is_not_a_paused_application()
    {
        // A service that never answers: the init exchange stays open and every event waits in the queue.
        using var server = new LoopbackServer { Respond = null };
        using var rig = new Rig(server.Url);
        var window = (HeadlessWindow)rig.W.Platform.Window;
        window.IsFocused = false;
        rig.Setup();
        rig.W.Step(5);
        Assert.False(ApplicationState.Of(rig.W.Engine).IsPaused);
        Assert.Equal(new[] { "SessionStart" }, rig.Analytics.eventQueue.Where(e => e.EventType == "ssvt").Select(e => e.Get("ssvt")));
    }

    [Theory]
    [InlineData("https://store.example/details?id=42", "42")]
    [InlineData("market://details?p=org.example.game&id=7", "org.example.game")]
    [InlineData("exitlink?url=https%3A%2F%2Fstore.example%2Fapp%3Fid%3D99", "99")]
    [InlineData("id=5", "5")]
    [InlineData("https://store.example/app?ref=banner", "")]
    [InlineData("https://store.example/app", "")]
    [InlineData("", "")]
    public void The_promotion_id_is_the_p_else_the_id_of_the_last_query(string link, string id) =>
        Assert.Equal(id, KP_Analytics.PromoIdOf(link));

    [Fact]
    public void Timed_events_measure_their_running_time_and_only_the_newest_of_an_id_counts()
    {
        // A service that never answers: the init exchange stays open and every event waits in the queue.
        using var server = new LoopbackServer { Respond = null };
        using var rig = new Rig(server.Url);
        rig.Setup();
        rig.Analytics.CompleteTimedEvent("never started");
        rig.Analytics.StartTimedEvent("tree");
        rig.Now += TimeSpan.FromSeconds(5);
        rig.Analytics.StartTimedEvent("tree"); // starts again: the first one is gone
        rig.Now += TimeSpan.FromSeconds(3);
        rig.Analytics.PauseSession();
        rig.Now += TimeSpan.FromSeconds(60); // time away does not count
        rig.Analytics.RestartSession();
        rig.Now += TimeSpan.FromSeconds(4);
        rig.Analytics.CompleteTimedEvent("tree");
        var timed = rig.Analytics.eventQueue.Where(e => e.EventType == "tev").ToList();
        Assert.Single(timed);
        Assert.Equal(new[] { "evt", "aid", "plt", "tid", "eln" }, timed[0].eventData.Select(e => e.Key));
        Assert.Equal(("tree", "7"), (timed[0].Get("tid"), timed[0].Get("eln")));
        Assert.Empty(rig.Analytics._timedEvents._eventQueue);
    }
}
