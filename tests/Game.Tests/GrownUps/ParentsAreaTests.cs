/*
 * Opens the grown-ups' pages by name and checks their layout, the parameters they pass on and the
 * addresses they open. Each test makes its own GrownUpsWorld, whose two switches decide whether a
 * connection is reported and whether web pages are scripted. Pages are driven through the
 * RoadWorld inside it, and outgoing addresses are read from its recording opener.
 */
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Scenes;

namespace Game.Tests.GrownUps;

public class ParentsAreaTests
{
    /// <summary>
    /// The path starts below the content of whichever scene is active, so the page must be open
    /// before this is called.
    /// </summary>
    private static KP_Button Button(GrownUpsWorld g, string path) =>
        g.R.Object(g.R.Active + "/content/" + path).GetComponent<KP_Button>()!;

    /// <summary>
    /// Without a connection the games and rating buttons are hidden, yet their places are still
    /// checked: the remaining buttons do not close up the gaps.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "more_games_btn", "more_info_btn", "help_btn", "rate_app_btn" })]
    [InlineData(false, new[] { "more_info_btn", "help_btn" })]
    public void The_row_of_four_stands_at_its_places_and_without_a_connection_keeps_only_info_and_help(bool online, string[] shown)
    {
        using var g = new GrownUpsWorld(online);
        g.R.Open("ParentsArea", frames: 30);
        var row = g.R.Object("ParentsArea/content/buttons");
        var names = new[] { "more_games_btn", "more_info_btn", "help_btn", "rate_app_btn" };
        float helpY = row.Find("help_btn")!.Transform.LocalPosition.Y;
        for (int i = 0; i < names.Length; i++)
        {
            var b = row.Find(names[i])!;
            // BUTTON_X is matched by index, so names must list the buttons in the same order, left
            // as it is even when some are hidden.
            Assert.Equal(KP_ParentsAreaScene.BUTTON_X[i], b.Transform.LocalPosition.X);
            Assert.Equal(helpY, b.Transform.LocalPosition.Y);
            Assert.Equal(shown.Contains(names[i]), b.ActiveSelf);
        }
        Assert.Equal("Grown-ups", g.R.Object("ParentsArea/content/text/title").GetComponent<Kettlepod.Utils.KP_TextField>()!.text);
        Assert.Equal("How to play", Button(g, "buttons/help_btn").label);
        Assert.InRange(g.R.Controller<KP_ParentsAreaScene>().CharacterPicture, 1, 7);
        Assert.StartsWith("© Kettlepod", g.R.Object("ParentsArea/content/footer/legals").GetComponent<Kettlepod.Utils.KP_TextField>()!.text);
    }

    [Fact]
    public void Terms_passes_exactly_name_url_and_url_offline_to_the_generic_page()
    {
        using var g = new GrownUpsWorld();
        g.R.Open("MoreInfo", frames: 30);
        g.R.Tap("MoreInfo/content/buttons/terms_btn");
        g.R.StepUntil(() => g.R.Active == "WebViewGeneric", 2, "the terms page opens");
        var parameters = KP_GlobalState.Of(g.R.Engine).SCENE_CONFIG_OBJECT!;
        // The keys are sorted before comparing, so their order does not matter, but an extra or
        // missing key fails.
        Assert.Equal(new[] { "name", "url", "url_offline" }, parameters.Keys.OrderBy(k => k));
        Assert.Equal("Webview_Terms", parameters.GetText("name"));
        Assert.Equal("https://pages.kettlepod.example/terms.html", parameters.GetText("url"));
        Assert.Equal("WebViews/terms.html", parameters.GetText("url_offline"));
    }

    /// <summary>
    /// With a single row both arrows lead back to index 0, so the index alone cannot show that a
    /// tap worked. The test therefore checks that the old view was destroyed and a new one made.
    /// </summary>
    [Fact]
    public void Help_with_its_one_row_shows_the_same_page_again_on_either_arrow()
    {
        using var g = new GrownUpsWorld();
        g.R.Open("Help", frames: 30);
        var help = g.R.Controller<KP_HelpScene>();
        var first = help.HelpView!;
        Assert.Equal(0, help.Index);
        Assert.False(first.Find("bg_trans_60pc")!.ActiveSelf);
        // The help view's own close button is shrunk to nothing and its dark backing is off,
        // because here it is part of a page and not a popup.
        Assert.Equal(System.Numerics.Vector2.Zero, first.Find("panel/close_btn")!.Transform.LocalScale);
        foreach (var arrow in new[] { "next_btn", "prev_btn" })
        {
            var before = help.HelpView!;
            g.R.Tap("Help/content/" + arrow);
            g.R.Seconds(0.2f);
            Assert.Equal(0, help.Index);
            Assert.True(before.IsDestroyed);
            Assert.NotSame(before, help.HelpView);
            Assert.Equal("How to play", g.R.Object("Help/content/text/title").GetComponent<Kettlepod.Utils.KP_TextField>()!.text);
        }
        // Shown at full size once its skipped intro is over, not at the intro's first pose.
        Assert.Equal(System.Numerics.Vector2.One, help.HelpView!.Find("panel")!.Transform.LocalScale);
    }

    /// <summary>
    /// Spaces must come out as %20 and not as +, which mail programs may show as a plain plus sign.
    /// </summary>
    [Fact]
    public void The_contact_mail_writes_the_spaces_of_its_copy_as_percent_20()
    {
        using var g = new GrownUpsWorld();
        Assert.Equal("mailto:hello@kettlepod.example?subject=A%20question%20about%20the%20Christmas%20tree%20game&body=Please%20write%20your%20message%20here.",
            KP_MoreInfoScene.ContactMailAddress(g.R.Engine));
    }

    [Fact]
    public void Rate_opens_the_stores_web_page_and_the_promotion_card_opens_its_packed_copy()
    {
        // With scriptedPages false the scripted service is not registered, so the promotion page
        // ends up at the recording opener, where its address can be read.
        using var g = new GrownUpsWorld(scriptedPages: false);
        g.R.Open("ParentsArea", frames: 30);
        g.R.Tap("ParentsArea/content/buttons/rate_app_btn");
        Assert.Equal("https://play.google.com/store/apps/details?id=com.kettlepod.glimmerfir", Assert.Single(g.Urls.Opened));

        // The shipped promotion address is a placeholder, so the packed page opens in the browser.
        g.R.Tap("ParentsArea/content/promo/promo_btn");
        // The opener keeps its earlier entry, so the promotion is the second address, at index 1.
        Assert.Equal(2, g.Urls.Opened.Count);
        var page = new Uri(g.Urls.Opened[1]);
        Assert.True(page.IsFile);
        Assert.Equal(Path.Combine(Game.Tests.TestSupport.GameWorld.ContentDir, "StreamingAssets", "WebViews", "promo.html"), page.LocalPath);
        // Reported to the statistics client (which, with no host, only holds it); the placeholder promotion carries no
        // promotion id, so no promotion event goes with it.
        var events = Kettlepod.Analytics.KP_Analytics.Of(g.R.Engine).eventQueue;
        Assert.Contains(events, e => e.EventType == "sevt" && e.Get("sevt") == "PromoBtn");
        Assert.DoesNotContain(events, e => e.EventType == "prm");
    }
}
