/*
 * Checks how links that leave the game are rewritten before they are opened. The first test calls
 * the store link parser directly with a device model set beforehand; the second opens the parents'
 * area, taps its promotion and lets the scripted page send exit messages. What was opened outside
 * is read from the world's Urls, and what was passed on from the handler's delegate.
 */
using Kettlepod.Scenes;
using Kettlepod.WebView;

namespace Game.Tests.GrownUps;

public class StoreAndPromoLinkTests
{
    /// <summary>
    /// Rows cover an Amazon link on another device (rewritten), the same link on an Amazon model
    /// (kept), and a link of another store (kept).
    /// </summary>
    [Theory]
    [InlineData("headless", "amzn://apps/android?p=com.kettlepod.glimmerfir", "https://www.amazon.com/gp/mas/dl/android?p=com.kettlepod.glimmerfir")]
    [InlineData("Amazon KFTRWI", "amzn://apps/android?p=com.kettlepod.glimmerfir", "amzn://apps/android?p=com.kettlepod.glimmerfir")]
    [InlineData("headless", "market://details?id=com.kettlepod.glimmerfir", "market://details?id=com.kettlepod.glimmerfir")]
    public void An_amazon_app_link_becomes_the_web_stores_page_except_on_an_amazon_device(string model, string link, string expected)
    {
        using var g = new GrownUpsWorld();
        g.R.W.Platform.Device.Model = model;
        Assert.Equal(expected, KP_StoreLinks.ParseAmazonStoreLink(g.R.Engine, link));
    }

    [Fact]
    public void The_promotions_exit_link_gets_its_scheme_back_and_its_escapes_decoded_and_an_empty_one_goes_to_the_listeners()
    {
        using var g = new GrownUpsWorld();
        g.R.Open("ParentsArea", frames: 30);
        var handler = g.R.Controller<KP_ParentsAreaScene>().WebViewHandler!;
        var heard = new List<string>();
        handler.OnExitLinkDelegate += heard.Add;
        g.R.Tap("ParentsArea/content/promo/promo_btn");
        // Picks the view that was actually given an address; Single fails if none or more than one
        // was loaded.
        var page = g.Pages.Views.Single(v => v.Loads.Count > 0);
        page.FinishLoading();
        page.Send("exitlink?url=httpsshop.test%2Fapps%2Fglimmer&p=7");
        page.Send("exitlink?url=&p=8");
        // Two messages were sent but one address opened: the empty one must not reach the browser,
        // and the filled one must not reach the listener.
        Assert.Equal("https://shop.test/apps/glimmer", Assert.Single(g.Urls.Opened));
        Assert.Equal(new[] { "" }, heard);
        Assert.Equal("ParentsArea", g.R.Active); // the area stays whatever the promotion does
    }
}
