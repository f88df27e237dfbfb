using System.Collections;
using Engine.Core;
using Engine.Net;
using Kettlepod.Base;
using Kettlepod.History;
using Kettlepod.UI;
using Kettlepod.Utils;
using Kettlepod.WebView;

namespace Kettlepod.Scenes;

/// <summary>
/// "WebViewGeneric": one grown-ups' page (terms, privacy, contact, disclaimer, more games), online when its
/// server answers and otherwise the packed copy. Where the page opens outside the game (the desktop's browser) the
/// scene shows a calm card: the page's title, what happened, and the back button. The page's own close message,
/// or a page that never loads, returns to the screen before.
/// </summary>
public class KP_WebViewGenericScene : KP_BaseScene
{
    public const string WEBVEW_EXPIRY_KEY = "WebviewExpiryDate";
    public const string COPY_PATH = "config/copy/webview/text";
    /// <summary>How long the connection test waits for the page's server. The scene stays drawn meanwhile.</summary>
    public const float CONNECTION_TEST_SECONDS = 8f;

    protected KPWebView? _webView;
    protected string _url = "";
    protected string _offlineUrl = "";
    protected string _sceneName = "";
    private KP_TextField? _cardTitle, _cardBody;

    /// <summary>The address handed to the web view, once chosen; null while the connection test runs or when none could be.</summary>
    public string? PageRequested { get; private set; }
    public string Url => _url;
    /// <summary>The request that tests the page's server, while or after it runs; null when no request was needed.</summary>
    public WebRequest? ConnectionTest { get; private set; }
    public string OfflineUrl => _offlineUrl;
    public KPWebView? WebView => _webView;
    /// <summary>The card's words now on show.</summary>
    public string CardText => _cardBody?.text ?? "";

    public override void OnCreate()
    {
        base.OnCreate();
        GameObject.FindChild("bottom_black_bar")?.SetActive(true);
    }

    protected override bool KeepsSceneSetAside => true;

    public override void OnStart()
    {
        var parameters = SCENE_CONFIG_OBJECT;
        var globals = KP_GlobalState.Of(Engine);
        if (parameters != null)
        {
            log("1) _sceneName: " + _sceneName);
            _sceneName = parameters.GetText("name") ?? Engine.Scenes.Active.Name;
            log("2) _sceneName: " + _sceneName);
            _url = parameters.GetText("url") ?? "";
            _offlineUrl = parameters.GetText("url_offline") ?? "";
            _url += "?pl=" + globals.PLATFORM_ID + "&loc=" + globals.LOCALE_ID;
            log("3) _sceneName: " + _sceneName);
        }
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK);
        log("url: " + _url);
        log("url_offline: " + _offlineUrl);
        _cardTitle = KP_GrownUpsPages.Part(this, "card/title")?.GetComponent<KP_TextField>();
        _cardBody = KP_GrownUpsPages.Part(this, "card/body")?.GetComponent<KP_TextField>();
        SetCard("opening");
        _webView = FindWebView();
        if (_webView == null)
        {
            error("no object labelled WebView with a KPWebView in " + Engine.Scenes.Active.Name);
            SetCard("failed");
            return;
        }
        _webView.Setup();
        CacheClearCheck();
        StartCoroutine(ChooseAndLoadPage());
    }

    private KPWebView? FindWebView()
    {
        foreach (var o in GameObject.SelfAndDescendants())
            if (o.Tag == "WebView" && o.GetComponent<KPWebView>() is { } view) return view;
        return null;
    }

    public override void Init()
    {
        base.Init();
        if (_cardTitle != null) _cardTitle.text = KP_Utils.GetNodeValueFromConfigXML(Engine, COPY_PATH, _sceneName.Length > 0 ? _sceneName : "title");
    }

    /// <summary>
    /// The online page when its server answers with success, else the packed copy; neither when the page has no
    /// copy, which the card then says. The test runs in the background so the window never stops drawing.
    /// </summary>
    private IEnumerator ChooseAndLoadPage()
    {
        bool online = false;
        yield return TestInternetConnection(_url, answer => online = answer);
        string page;
        if (online) page = _url;
        else if (KP_WebPages.PackedPageExists(Engine, _offlineUrl)) page = global::Engine.Platform.BrowserWebViewService.PackedPagesPrefix + _offlineUrl;
        else
        {
            warn("no connection and no offline copy of " + _sceneName + " (\"" + _offlineUrl + "\")");
            SetCard("offline");
            yield break;
        }
        PageRequested = page;
        // Listening first: where the page opens at once (the desktop's browser), the answer comes during the load.
        _webView!.OnLoadComplete += OnLoadComplete;
        _webView.OnReceivedMessage += OnReceivedMessage;
        _webView.OnWebViewShouldClose += OnWebViewShouldClose;
        _webView.LoadPage(page);
    }

    /// <summary>
    /// Answers true when the address's server replies with a status from 200 to 298. No network, an invalid or
    /// placeholder address, a time-out or any other status answers false.
    /// </summary>
    public IEnumerator TestInternetConnection(string targetURL, Action<bool> answer)
    {
        if (KP_WebPages.IsPlaceholder(targetURL) || !Uri.TryCreate(targetURL, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || Engine.Platform.Reachability.Current == global::Engine.Platform.Reachability.NotReachable)
        {
            answer(false);
            yield break;
        }
        var request = WebRequest.Get(this, targetURL, timeoutSeconds: CONNECTION_TEST_SECONDS);
        ConnectionTest = request;
        yield return request;
        answer(request.StatusCode is >= 200 and <= 298);
    }

    public void CacheClearCheck()
    {
        var settings = Engine.Settings;
        var expiryStr = settings.GetString(WEBVEW_EXPIRY_KEY);
        log("CacheClearCheck() expiryStr: " + expiryStr);
        var now = DateTime.Now;
        var expiry = DateTime.TryParse(expiryStr, out var parsed) ? parsed : now.AddDays(-1);
        if (now <= expiry) return;
        log("CacheClearCheck() Expired!");
        var next = now.AddDays(1);
        log("CacheClearCheck() Setting new expiry date: " + next);
        settings.SetString(WEBVEW_EXPIRY_KEY, next.ToString());
    }

    // ------------------------------------------------------------------ the wrapper's events

    public virtual void OnLoadComplete(KPWebView view, bool success, string errorMessage)
    {
        if (success)
        {
            view.Show();
            SetCard("opened");
            return;
        }
        warn("Something wrong in webview loading: " + errorMessage);
        Unsubscribe();
        view.Close();
    }

    public virtual void OnReceivedMessage(KPWebView view, KPWebViewMessage message)
    {
        warn("OnReceivedMessage()");
        log(message.rawMessage);
        if (message.path != "exitlink") return;
        var url = message.args.GetValueOrDefault("url", "");
        if (KP_GlobalState.Of(Engine).PLATFORM_ID == KP_Globals.PLATFORM_ID_ANDROID_AMAZON) url = KP_StoreLinks.ParseAmazonStoreLink(Engine, url);
        warn("Opening exit link url: " + url);
        OpenExternalLink(url);
        KP_WebPages.PromoEvent(Engine, message.rawMessage, false);
    }

    public virtual void OnWebViewShouldClose(KPWebView view) => WebViewClosed();

    /// <summary>
    /// The page has ended. After an error the card says what went wrong and the back button stays, so a grown-up
    /// is never sent back without knowing why; otherwise the screen before opens again.
    /// </summary>
    public void WebViewClosed()
    {
        if (_webView?.LastError is { } reason)
        {
            SetCard("failed");
            warn("the page could not be opened: " + reason);
            return;
        }
        var history = KP_SceneHistory.Of(Engine);
        var previous = history.GetPreviousItem(false);
        if (previous.Length == 0 || !Engine.Scenes.Exists(previous)) return;
        history.GetPreviousItem(true);
        LoadScene(previous, null, true);
    }

    private void SetCard(string copyId)
    {
        if (_cardBody != null) _cardBody.text = KP_Utils.GetNodeValueFromConfigXML(Engine, COPY_PATH, copyId);
    }

    public override string GetSceneTrackingName() => _sceneName;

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
        if (_webView is { IsDestroyed: false }) Engine.Destroy(_webView);
        _webView = null;
        base.OnDestroyed();
    }
}
