/*
 * Runs the version checker and the notice built on it inside a headless game world, with a
 * loopback HTTP server supplying the version description. A test builds a Rig with a reply, makes
 * a checker, starts a load, calls Settle to drive frames and the network, then inspects the
 * recorded events, the requests the server received and the stored expiry date. Checkers from one
 * Rig share its engine settings, clock and event list, so what one check stores decides whether a
 * later one downloads. The expected results depend on the running build counting as version 1.5.3
 * on the google platform.
 */
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Tests.Net;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Version;
using WebClient = Engine.Net.WebClient;

namespace Game.Tests.Version;

/// <summary>The weekly version check against a loopback server, and the grown-ups' notice it feeds.</summary>
public class VersionCheckerTests
{
    /// <summary>
    /// Builds one element per pair, in the order given. The date is the same throughout and
    /// reappears in the text expected of an update event.
    /// </summary>
    private static string Description(params (string Id, string Version)[] builds) =>
        "<application>" + string.Concat(builds.Select(b => $"<build id='{b.Id}' bundleid='org.example.tree' version='{b.Version}' date='2026-12-01'/>")) + "</application>";

    private sealed class Rig : IDisposable
    {
        public readonly GameWorld W = new();
        public readonly LoopbackServer Server = new();
        /// <summary>
        /// Checkers read this through a closure, so assigning a later time moves the clock of those
        /// already created too.
        /// </summary>
        public DateTime Now = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Local);
        public readonly List<(string Type, VersionInfoVO? Info)> Events = new();

        public Rig(string reply)
        {
            // The path is ignored: whatever is requested gets this reply until a test replaces
            // Respond.
            Server.Respond = _ => (200, reply, "text/xml");
            var deployment = DeploymentSettings.Of(W.Engine);
            // The notice takes its address from these settings, while tests that call
            // LoadVersionConfig pass the address themselves; the user and password apply in both
            // cases.
            deployment.VersionUrl = Server.Url + "/version.xml";
            deployment.VersionUser = "tree-checker";
            deployment.VersionPassword = "s3cret:pass";
        }

        public VersionChecker NewChecker()
        {
            var checker = W.Engine.CreateObject("Checker").AddComponent(new VersionChecker());
            checker.Clock = () => Now;
            checker.RequestTimeoutSeconds = 3600; // the frames step far faster than real time
            // Events from successive checkers collect in the same list, so a count covers the
            // whole Rig.
            checker.OnEvent += (_, type, info) => Events.Add((type, info));
            W.Step();
            return checker;
        }

        public void Settle()
        {
            W.Step();
            // The limit is real time, not game time. A request still pending after it fails here
            // instead of showing up later as a missing event.
            Assert.True(WebClient.Of(W.Engine).WaitForPending(TimeSpan.FromSeconds(60)));
            W.Step(2);
        }

        public void Dispose() { Server.Dispose(); W.Dispose(); }
    }

    [Theory]
    [InlineData("1.5.10", VersionChecker.UPDATE_REQUIRED)]
    [InlineData("2", VersionChecker.UPDATE_REQUIRED)]
    [InlineData("1.6.0", VersionChecker.UPDATE_REQUIRED)]
    [InlineData("1.5.3", VersionChecker.UPDATE_NOT_REQUIRED)]
    [InlineData("1.5", VersionChecker.UPDATE_NOT_REQUIRED)]
    [InlineData("1.4.99", VersionChecker.UPDATE_NOT_REQUIRED)]
    [InlineData("1.x.0", VersionChecker.CONFIG_FILE_INVALID)]
    public void The_published_version_is_compared_by_numbers(string published, string expected)
    {
        // Against 1.5.3, 1.5.10 is newer because 10 exceeds 3, although it would sort lower as
        // text. A short version is compared by the parts it has: 2 wins on the first number, while
        // 1.5 is not newer.
        using var rig = new Rig(Description(("google", published)));
        rig.NewChecker().LoadVersionConfig(rig.Server.Url + "/version.xml");
        rig.Settle();
        // Single also fails when no event or more than one was raised.
        Assert.Equal(expected, rig.Events.Single().Type);
        if (expected == VersionChecker.UPDATE_REQUIRED)
            Assert.Equal("CurrentVersion: 1.5.3, LatestVersion: " + published + ", Date: 2026-12-01", rig.Events[0].Info!.ToString());
    }

    [Theory]
    [InlineData("<notes/>", VersionChecker.CONFIG_FILE_INVALID)]
    [InlineData("not xml at all", VersionChecker.CONFIG_FILE_INVALID)]
    [InlineData("<application><build id='ios' version='9.0.0'/></application>", VersionChecker.CONFIG_FILE_INVALID)]
    [InlineData("<application><build id='google' version='9.0.0'/><build id='google' version='1.0.0'/></application>", VersionChecker.UPDATE_NOT_REQUIRED)]
    public void A_description_without_a_build_for_this_platform_is_invalid_and_the_last_matching_build_decides(string reply, string expected)
    {
        // In the last case 9.0.0 alone would require an update, but the google entry after it says
        // 1.0.0, which is older than 1.5.3.
        using var rig = new Rig(reply);
        rig.NewChecker().LoadVersionConfig(rig.Server.Url + "/version.xml");
        rig.Settle();
        Assert.Equal(expected, rig.Events.Single().Type);
    }

    [Fact]
    public void The_first_check_runs_at_once_and_the_next_waits_a_week()
    {
        using var rig = new Rig(Description(("google", "1.6.0")));
        rig.NewChecker().LoadVersionConfig(rig.Server.Url + "/version.xml");
        rig.Settle();
        var stored = rig.W.Engine.Settings.GetString(VersionChecker.VERSION_CHECK_EXPIRY_KEY);
        Assert.Equal(rig.Now.AddDays(7), VersionChecker.ParseExpiry(stored));

        // Day 6 lies inside the seven-day wait, so neither a request nor an event is added to the
        // first ones.
        rig.Now = rig.Now.AddDays(6);
        rig.NewChecker().LoadVersionConfig(rig.Server.Url + "/version.xml");
        rig.Settle();
        Assert.Single(rig.Server.Received);
        Assert.Single(rig.Events);

        // Now 7.5 days after the first check, past the stored expiry, so one more download is due.
        rig.Now = rig.Now.AddDays(1.5);
        var checker = rig.NewChecker();
        checker.LoadVersionConfig(rig.Server.Url + "/version.xml");
        checker.LoadVersionConfig(rig.Server.Url + "/version.xml"); // one download per checker
        rig.Settle();
        Assert.Equal(2, rig.Server.Received.Count);
    }

    [Fact]
    public void A_failed_download_is_a_load_error()
    {
        using var rig = new Rig("");
        rig.Server.Respond = _ => (500, "oops", "text/plain");
        rig.NewChecker().LoadVersionConfig(rig.Server.Url + "/version.xml");
        rig.Settle();
        Assert.Equal(VersionChecker.CONFIG_LOAD_ERROR, rig.Events.Single().Type);
    }

    [Fact]
    public void Credentials_go_as_basic_authentication_to_loopback_and_never_in_the_clear_over_the_network()
    {
        using var rig = new Rig(Description(("google", "1.6.0")));
        rig.NewChecker().LoadVersionConfig(rig.Server.Url + "/version.xml");
        rig.Settle();
        var request = rig.Server.Received.Single();
        Assert.Equal("POST", request.Method);
        Assert.Equal("name=value", request.Body);
        // The password contains a colon itself, which Basic authentication permits because only
        // the first colon separates user from password.
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.ASCII.GetBytes("tree-checker:s3cret:pass")), request.Headers["Authorization"]);

        rig.Events.Clear();
        // The first check stored an expiry a week ahead; left in place, it would suppress the
        // second check and no event would arrive.
        rig.W.Engine.Settings.DeleteKey(VersionChecker.VERSION_CHECK_EXPIRY_KEY);
        rig.NewChecker().LoadVersionConfig("http://versions.example.org/version.xml");
        rig.Settle();
        Assert.Equal(VersionChecker.CONFIG_LOAD_ERROR, rig.Events.Single().Type);
        // Nothing is left waiting and the loopback server still has only the first request, so the
        // load error came without a request left in flight.
        Assert.Equal(0, WebClient.Of(rig.W.Engine).PendingCount);
        Assert.Single(rig.Server.Received);
        Assert.DoesNotContain(rig.W.Log.Entries, e => e.Message.Contains("s3cret"));
    }

    [Fact]
    public void A_date_stored_in_the_old_culture_dependent_form_is_still_read()
    {
        // The culture outlives the method on this thread, so it is restored even when an assertion
        // fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A day-first culture, as earlier builds running in such a language wrote the date.
            var dayFirst = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // Default date formatting joins these two patterns, giving 27.12.2026 10:00:00 for the
            // first stored value. No month is 27, so a month-first reading cannot succeed by
            // accident.
            dayFirst.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
            dayFirst.DateTimeFormat.LongTimePattern = "HH:mm:ss";
            CultureInfo.CurrentCulture = dayFirst;
            using var rig = new Rig(Description(("google", "1.6.0")));
            rig.W.Engine.Settings.SetString(VersionChecker.VERSION_CHECK_EXPIRY_KEY, rig.Now.AddDays(3).ToString(CultureInfo.CurrentCulture));
            Assert.False(rig.NewChecker().OkToCheckForLatestVersion());
            rig.W.Engine.Settings.SetString(VersionChecker.VERSION_CHECK_EXPIRY_KEY, rig.Now.AddDays(-3).ToString(CultureInfo.CurrentCulture));
            // A true answer also stores the next expiry, seven days on, which the last assertion
            // reads although no load was started.
            Assert.True(rig.NewChecker().OkToCheckForLatestVersion());
            // The new date is written so that any language reads it back.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(rig.Now.AddDays(7), VersionChecker.ParseExpiry(rig.W.Engine.Settings.GetString(VersionChecker.VERSION_CHECK_EXPIRY_KEY)));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void The_grown_ups_notice_shows_a_newer_version_and_stays_until_the_build_catches_up()
    {
        using var rig = new Rig(Description(("google", "1.6.2")));
        var screen = rig.W.Engine.CreateObject("ParentsArea");
        var notice = KP_VersionNotice.AttachTo(screen)!;
        rig.Settle();
        Assert.Equal("A newer version is available (1.6.2)", notice.Shown);

        // The second notice shows the version without another request, so the result is remembered
        // beyond the notice that fetched it.
        var again = KP_VersionNotice.AttachTo(rig.W.Engine.CreateObject("ParentsArea2"))!; // within the week: no check
        rig.Settle();
        Assert.Single(rig.Server.Received);
        Assert.Equal("A newer version is available (1.6.2)", again.Shown);

        DeploymentSettings.Of(rig.W.Engine).VersionUrl = "";
        Assert.Null(KP_VersionNotice.AttachTo(rig.W.Engine.CreateObject("ParentsArea3")));
    }
}
