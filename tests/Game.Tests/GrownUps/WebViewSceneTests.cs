/*
 * Opens the generic web page scene with chosen parameters and checks which address it ends up
 * loading. Open puts a previous screen in the history, starts the scene, waits for its connection
 * test and then steps engine time so the outcome is acted on. Where a server's answer matters, a
 * loopback server gives it; elsewhere the address is a placeholder that is not contacted. With
 * scripted pages a test reads the view's address and sends messages; without them it reads what
 * was opened in the browser.
 */
using Engine.Net;
using Engine.Platform;
using Engine.Platform.Headless;
using Engine.Tests.Net;
using Kettlepod.Data;
using Kettlepod.History;
using Kettlepod.Scenes;

namespace Game.Tests.GrownUps;

/// <summary>The generic page scene: which address it asks for, the card it shows, and how it ends.</summary>
public class WebViewSceneTests
{
    /// <summary>
    /// Real time, not engine time: the connection test is a true network request on its own task.
    /// </summary>
    private static readonly TimeSpan IoLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Builds the scene's parameters: a tracking name, the online address and the packed page to
    /// fall back on.
    /// </summary>
    private static KeyValueObject Page(string url, string offline = "WebViews/privacy.html")
    {
        var p = new KeyValueObject();
        p.SetKeyValue("name", "Webview_Privacy");
        p.SetKeyValue("url", url);
        p.SetKeyValue("url_offline", offline);
        return p;
    }

    /// <summary>Opens the page from "MoreInfo" (so there is a screen to go back to) and lets its connection test finish.</summary>
    private static KP_WebViewGenericScene Open(GrownUpsWorld g, KeyValueObject parameters)
    {
        KP_SceneHistory.Of(g.R.Engine).AddScene("MoreInfo");
        // Two frames are enough for the scene to begin, after which its connection test can be
        // picked up.
        g.R.Open("WebViewGeneric", parameters, frames: 2);
        var scene = g.R.Controller<KP_WebViewGenericScene>();
        // ConnectionTest is null when no server is asked. Otherwise the task is waited for here,
        // because stepping the engine does not make the network any faster.
        if (scene.ConnectionTest is { } request) Assert.True(request.Task.Wait(IoLimit), "the connection test did not finish");
        // The finished answer is handled in engine frames, so the page address settles only after
        // these.
        g.R.Seconds(0.5f);
        return scene;
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(298, true)]
    [InlineData(299, false)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    public void The_online_page_opens_when_its_server_answers_2xx_up_to_298_and_the_packed_copy_otherwise(int status, bool online)
    {
        // Answers every request with the row's status and an empty body, so the status alone
        // decides.
        using var server = new LoopbackServer { Respond = _ => (status, "", "text/html") };
        using var g = new GrownUpsWorld();
        var scene = Open(g, Page(server.Url + "/privacy.html"));
        // The scene adds "pl" and "loc", and the web view then adds "wv". The packed copy gets
        // none of them.
        var expected = online
            ? server.Url + "/privacy.html?pl=1&loc=0&wv=1"
            : "file:///android_asset/WebViews/privacy.html";
        Assert.Equal(expected, g.Pages.Last.CurrentUrl);
        // The one request received is the connection test, sent before the web view added its
        // marker; the scripted page itself asks the server for nothing.
        Assert.Equal("/privacy.html?pl=1&loc=0", server.Received.Single().Path);
        Assert.Equal("Webview_Privacy", scene.GetSceneTrackingName());
    }

    [Fact]
    public void A_placeholder_address_asks_no_server_and_the_desktop_opens_the_packed_page_in_the_browser()
    {
        using var g = new GrownUpsWorld(scriptedPages: false);
        var scene = Open(g, Page("https://pages.kettlepod.example/privacy.html"));
        Assert.Null(scene.ConnectionTest);
        var opened = new Uri(Assert.Single(g.Urls.Opened));
        Assert.Equal(Path.Combine(Game.Tests.TestSupport.GameWorld.ContentDir, "StreamingAssets", "WebViews", "privacy.html"), opened.LocalPath);
        Assert.Equal("The page has opened in your web browser.", scene.CardText);
        Assert.Equal("WebViewGeneric", g.R.Active);
    }

    [Fact]
    public void Offline_the_page_opens_from_the_data_folders_copy_and_without_a_copy_nothing_opens_and_the_card_says_so()
    {
        using (var g = new GrownUpsWorld(online: false, scriptedPages: false))
        {
            Open(g, Page("https://pages.kettlepod.example/privacy.html"));
            Assert.Equal(new Uri(Path.Combine(g.R.Engine.DataDirectory, "WebViews", "privacy.html")).AbsoluteUri, Assert.Single(g.Urls.Opened));
        }
        using (var g = new GrownUpsWorld(online: false, scriptedPages: false))
        {
            // Neither the online page nor its offline name exists as a copy, so the scene has
            // nothing to open and must stay with its message.
            var scene = Open(g, Page("https://pages.kettlepod.example/nothing.html", offline: "WebViews/nothing.html"));
            Assert.Empty(g.Urls.Opened);
            Assert.Contains("offline", scene.CardText);
            Assert.Equal("WebViewGeneric", g.R.Active);
        }
    }

    [Fact]
    public void The_pages_close_message_returns_to_the_screen_before_and_a_failed_load_stays_with_the_reason()
    {
        using (var g = new GrownUpsWorld())
        {
            Open(g, Page("https://pages.kettlepod.example/privacy.html"));
            g.Pages.Last.FinishLoading();
            g.Pages.Last.Send("close");
            // Going back is a scene change that takes some frames, hence the wait of up to two
            // seconds for the screen that Open put in the history.
            g.R.StepUntil(() => g.R.Active == "MoreInfo", 2, "the close message returns to more info");
        }
        using (var g = new GrownUpsWorld())
        {
            var scene = Open(g, Page("https://pages.kettlepod.example/privacy.html"));
            g.Pages.Last.Fail("the web browser could not be started");
            // A full second is given in which a wrong return to the previous screen would show.
            g.R.Seconds(1);
            Assert.Equal("WebViewGeneric", g.R.Active);
            Assert.Equal("The page could not be opened.", scene.CardText);
        }
    }

    [Fact]
    public void A_full_screen_pages_exit_link_opens_outside_and_is_reported()
    {
        using var g = new GrownUpsWorld();
        Open(g, Page("https://pages.kettlepod.example/moregames.html"));
        g.Pages.Last.FinishLoading();
        g.Pages.Last.Send("exitlink?url=https://shop.test/app&p=12");
        Assert.Equal("https://shop.test/app", Assert.Single(g.Urls.Opened));
        var promo = Assert.Single(Kettlepod.Analytics.KP_Analytics.Of(g.R.Engine).eventQueue, e => e.EventType == "prm");
        // The message's "p" value becomes "pid" in the reported event, here 12, while "pbf" is
        // "0".
        Assert.Equal(("12", "0"), (promo.Get("pid"), promo.Get("pbf")));
    }
}
