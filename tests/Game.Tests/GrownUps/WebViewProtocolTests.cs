/*
 * Exercises KPWebView against a scripted page that loads, fails or sends messages on command. A
 * nested Wrapper builds the world and the view and writes the view's callbacks as short strings
 * into one Events list, so a test can compare both what was reported and in which order. Time
 * moves only when a test calls Seconds, which lets the time-out be approached and crossed exactly.
 * The last tests turn to addresses: the marker added online and the copies in the data folder used
 * offline.
 */
using Engine.Platform.Headless;
using Kettlepod.WebView;

namespace Game.Tests.GrownUps;

/// <summary>The web view wrapper on a scripted page: loading, the page's messages, the time-out and the offline copies.</summary>
public class WebViewProtocolTests
{
    /// <summary>
    /// Owns the world and disposes of it, so a test needs one using. Page is looked up at each use
    /// and gives the latest scripted view.
    /// </summary>
    private sealed class Wrapper : IDisposable
    {
        public readonly GrownUpsWorld G;
        public readonly KPWebView View;
        public readonly List<string> Events = new();
        public readonly List<KPWebViewMessage> Messages = new();

        public Wrapper(bool online = true, bool listen = true)
        {
            G = new GrownUpsWorld(online);
            View = G.R.Engine.CreateObject("WebView").AddComponent<KPWebView>();
            // One step runs between adding the component and Setup, and the listeners are attached
            // before a test loads anything, so no event is missed.
            G.R.W.Step(1);
            View.Setup();
            if (!listen) return;
            // A null error adds nothing to the string, so a clean load reads "loaded True"; an
            // error text would be appended and break the comparison.
            View.OnLoadComplete += (_, ok, err) => Events.Add("loaded " + ok + err);
            View.OnWebViewShouldClose += _ => Events.Add("close");
            View.OnReceivedMessage += (_, m) => { Events.Add("message"); Messages.Add(m); };
        }

        public ScriptedWebView Page => G.Pages.Last;
        public void Seconds(float s) => G.R.Seconds(s);
        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_page_that_sends_close_closes_once_without_reporting_a_load_even_after_the_time_out_would_have_passed()
    {
        using var w = new Wrapper();
        w.View.LoadPage("https://pages.test/a.html?pl=1&loc=0");
        w.Page.Send("close");
        // Runs one second past the time-out: if close had left the wait running, a second "close"
        // would appear in the list.
        w.Seconds(KPWebView.PAGE_TIMEOUT + 1);
        Assert.Equal(new[] { "close" }, w.Events);
        Assert.False(w.Page.Visible);
    }

    [Fact]
    public void Exit_links_reach_the_listeners_decoded_and_are_dropped_without_one()
    {
        using var w = new Wrapper();
        w.View.LoadPage("https://pages.test/a.html?x=1");
        w.Page.Send("exitlink?url=abc&x=1");
        var m = Assert.Single(w.Messages);
        Assert.Equal("exitlink", m.path);
        Assert.Equal("exitlink?url=abc&x=1", m.rawMessage);
        // The text before "?" becomes the path and the rest the arguments, while rawMessage keeps
        // the whole string as sent.
        Assert.Equal(new Dictionary<string, string> { ["url"] = "abc", ["x"] = "1" }, m.args);

        using var quiet = new Wrapper(listen: false);
        quiet.View.LoadPage("https://pages.test/a.html?x=1");
        quiet.Page.Send("exitlink?url=abc"); // nobody listens: nothing happens, nothing fails
        // An exception inside the engine's frame would be recorded here, so an empty list shows
        // that the message was dropped quietly.
        Assert.Empty(quiet.G.R.Engine.Faults);
    }

    [Theory]
    [InlineData("url=abc&x=1", "url=abc;x=1")]
    [InlineData("?url=a?b&&y=2", "url=ab;y=2")]     // every "?" goes; an empty piece carries nothing
    [InlineData("url=a=b", "url=a")]                 // a value ends at its next "="
    [InlineData("flag&url=1&url=2", "url=2")]       // a piece without "=" is skipped, a repeated key keeps its last value
    public void Query_pairs_split_at_ampersands_and_equals(string query, string expected) =>
        Assert.Equal(expected, string.Join(";", KPWebView.DecodeQueryParameters(query).Select(p => p.Key + "=" + p.Value)));

    [Fact]
    public void A_load_message_completes_the_load_once_and_cancels_the_time_out()
    {
        using var w = new Wrapper();
        w.View.LoadPage("https://pages.test/a.html?pl=1");
        // Stops one second short of the time-out, so the load is still waiting when the messages
        // come.
        w.Seconds(KPWebView.PAGE_TIMEOUT - 1);
        w.Page.Send("loadcomplete");
        // A second message and the browser's own finish follow the first; all three can signal a
        // completed load, yet one event is expected.
        w.Page.Send("load");
        w.Page.FinishLoading();
        // Together with the wait above this passes the time-out by four seconds, so a wait that
        // was not cancelled would add a "close".
        w.Seconds(5);
        Assert.Equal(new[] { "loaded True" }, w.Events);
        Assert.True(w.View.ShowingPage());
        Assert.True(w.Page.Visible);
    }

    [Fact]
    public void A_page_that_never_loads_is_closed_twenty_seconds_after_its_load_began_and_a_new_load_starts_the_wait_again()
    {
        using var w = new Wrapper();
        w.View.LoadPage("https://pages.test/a.html?pl=1");
        w.Seconds(15);
        w.View.LoadPage("https://pages.test/b.html?pl=1");
        // Counts from the second load: 15 + 19.9 = 34.9 seconds have passed since the first, so a
        // wait left over from it would have closed the view by now.
        w.Seconds(KPWebView.PAGE_TIMEOUT - 0.1f);
        Assert.Empty(w.Events);
        // Takes the second load to 20.1 seconds, just over its limit.
        w.Seconds(0.2f);
        Assert.Equal(new[] { "close" }, w.Events);
    }

    [Fact]
    public void Loading_about_blank_or_an_error_closes_the_view_and_the_error_is_kept()
    {
        using var w = new Wrapper();
        w.View.LoadPage("https://pages.test/a.html?pl=1");
        w.Page.FinishLoading("about:blank");
        Assert.Equal(new[] { "close" }, w.Events);
        // A blank page closes the view without counting as an error, so LastError stays null until
        // the failure below.
        Assert.Null(w.View.LastError);

        // The same view is loaded again after closing, so closing must leave it usable.
        w.View.LoadPage("https://pages.test/a.html?pl=1");
        w.Page.Fail("net::ERR_NAME_NOT_RESOLVED");
        Assert.Equal(new[] { "close", "close" }, w.Events);
        Assert.Equal("net::ERR_NAME_NOT_RESOLVED", w.View.LastError);
    }

    [Fact]
    public void Online_web_loads_carry_the_in_game_marker_and_offline_and_file_loads_do_not()
    {
        using var w = new Wrapper();
        w.View.LoadPage("https://pages.test/a.html?pl=1&loc=0");
        w.View.LoadPage("https://pages.test/promo.html"); // added whether or not the address has a "?"
        w.View.LoadPage("file:///android_asset/WebViews/terms.html");
        Assert.Equal(new[] { "https://pages.test/a.html?pl=1&loc=0&wv=1", "https://pages.test/promo.html&wv=1", "file:///android_asset/WebViews/terms.html" },
            w.Page.Loads);

        // The world goes offline after the view was set up, so the connection has to be looked at
        // for each load and not once at the start.
        w.G.Online = false;
        w.View.LoadPage("WebViews/promo.html");
        w.Seconds(0.1f);
        // Offline, a relative address becomes a file address in the data folder, without the
        // marker. The short wait before it gives the copying time to run.
        Assert.Equal(new Uri(Path.Combine(w.G.R.Engine.DataDirectory, "WebViews", "promo.html")).AbsoluteUri, w.Page.CurrentUrl);
    }

    [Fact]
    public void The_first_offline_load_copies_the_manifests_pages_and_the_next_leaves_them_in_place()
    {
        using var w = new Wrapper(online: false);
        var copy = Path.Combine(w.G.R.Engine.DataDirectory, "WebViews");
        w.View.LoadPage("file:///android_asset/WebViews/privacy.html");
        w.Seconds(0.1f);
        Assert.Equal(new Uri(Path.Combine(copy, "privacy.html")).AbsoluteUri, w.Page.CurrentUrl);
        // The manifest's leading "/" is cut off because Path.Combine would take the line as a
        // rooted path and drop the data folder.
        foreach (var line in File.ReadAllLines(Path.Combine(Game.Tests.TestSupport.GameWorld.ContentDir, "Manifest.txt")))
            Assert.True(File.Exists(Path.Combine(w.G.R.Engine.DataDirectory, line.TrimStart('/'))), line);

        // Overwrites a copied page with marker text; a second copying would replace it and fail
        // the check below.
        File.WriteAllText(Path.Combine(copy, "privacy.html"), "kept");
        w.View.LoadPage("WebViews/privacy.html");
        w.Seconds(0.1f);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(copy, "privacy.html")));
        // Nothing whose name starts with ".WebViews" may be left beside the finished copy.
        Assert.Empty(Directory.GetDirectories(w.G.R.Engine.DataDirectory, ".WebViews*"));
    }
}
