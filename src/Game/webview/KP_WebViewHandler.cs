using Kettlepod.Base;
using Kettlepod.Scenes;

namespace Kettlepod.WebView;

/// <summary>
/// The promotional panel of the parents' area. A phone shows the promotion's page as a banner (or full screen)
/// in the area itself; on a desktop the panel is a card that a grown-up taps to open the promotion in the browser
/// (the gate already lies behind them). Links the page asks for open outside, and each is reported.
/// </summary>
public class KP_WebViewHandler : KP_Base
{
    public const string WEBVEW_EXPIRY_KEY = KP_WebViewGenericScene.WEBVEW_EXPIRY_KEY;

    private KPWebView? _webView;
    public bool isBanner;
    public event Action<string>? OnExitLinkDelegate;

    public KPWebView? WebView => _webView;

    /// <summary>The promotion's address: online with the build's platform and locale, else its copy in the data folder.</summary>
    public string PromotionPage()
    {
        var globals = KP_GlobalState.Of(Engine);
        var online = KP_WebPages.Link(Engine, "parents_promo_webview");
        var offline = KP_WebPages.Link(Engine, "parents_promo_webview_offline");
        if (Engine.Platform.Reachability.Current == global::Engine.Platform.Reachability.NotReachable) return offline;
        if (!KP_WebPages.IsPlaceholder(online)) return online + "&pl=" + globals.PLATFORM_ID + "&loc=" + globals.LOCALE_ID;
        // A connection but no real promotion address: the packed copy, addressed as the packed pages are.
        return global::Engine.Platform.BrowserWebViewService.PackedPagesPrefix + offline;
    }

    public override void OnStart()
    {
        base.OnStart();
        _webView = GetComponent<KPWebView>();
        if (_webView == null) { warn("no KPWebView beside the promotional panel"); return; }
        _webView.Setup();
        CacheClearCheck();
        _webView.OnLoadComplete += OnLoadComplete;
        _webView.OnReceivedMessage += OnReceivedMessage;
        _webView.OnWebViewShouldClose += OnWebViewShouldClose;
    }

    /// <summary>Loads the promotion: the card's tap on a desktop.</summary>
    public void OpenPromotion()
    {
        if (_webView == null) return;
        var page = PromotionPage();
        log("[KP_WebViewHandler] url: " + page);
        if (isBanner) _webView.LoadBanner(page, false);
        else _webView.LoadPage(page);
        KP_WebPages.PromoEvent(Engine, page, true);
    }

    public void CacheClearCheck()
    {
        var settings = Engine.Settings;
        var now = DateTime.Now;
        var expiry = DateTime.TryParse(settings.GetString(WEBVEW_EXPIRY_KEY), out var parsed) ? parsed : now.AddDays(-1);
        if (now <= expiry) return;
        log("CacheClearCheck() Expired!");
        var next = now.AddDays(1);
        log("CacheClearCheck() Setting new expiry date: " + next);
        settings.SetString(WEBVEW_EXPIRY_KEY, next.ToString());
    }

    public void OnLoadComplete(KPWebView view, bool success, string errorMessage)
    {
        log("OnLoadComplete " + (success ? "True" : "False"));
        if (success) return;
        log("Something wrong in webview loading: " + errorMessage);
        Unsubscribe();
    }

    /// <summary>
    /// A link the promotion asks for: its "url" value writes the scheme as "https" without "://" and
    /// percent-encodes the rest. An empty one is handed to the listeners instead.
    /// </summary>
    public void OnReceivedMessage(KPWebView view, KPWebViewMessage message)
    {
        log(message.rawMessage);
        if (message.path != "exitlink") return;
        var url = Uri.UnescapeDataString(message.args.GetValueOrDefault("url", "").Replace("https", "https://"));
        if (url.Length > 0)
        {
            log("Opening URL " + url);
            Engine.Platform.Urls.Open(url);
        }
        else OnExitLinkDelegate?.Invoke(url);
        KP_WebPages.PromoEvent(Engine, message.rawMessage, true);
    }

    /// <summary>The parents' area stays when the promotion closes.</summary>
    public void OnWebViewShouldClose(KPWebView view) { }

    private void Unsubscribe()
    {
        if (_webView == null) return;
        _webView.OnLoadComplete -= OnLoadComplete;
        _webView.OnReceivedMessage -= OnReceivedMessage;
        _webView.OnWebViewShouldClose -= OnWebViewShouldClose;
    }

    public override void OnDestroyed()
    {
        Unsubscribe();
        if (_webView is { IsDestroyed: false })
        {
            _webView.Close();
            Engine.Destroy(_webView);
        }
        _webView = null;
        OnExitLinkDelegate = null;
        base.OnDestroyed();
    }
}
