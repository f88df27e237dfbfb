using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Kettlepod.Base;

namespace Kettlepod.WebView;

/// <summary>A message a page sent to the game: its text, its kind ("exitlink") and its decoded query.</summary>
public sealed class KPWebViewMessage
{
    public string rawMessage = "";
    public string path = "";
    public Dictionary<string, string> args = new(StringComparer.Ordinal);
}

public delegate void KPWebViewEvent(KPWebView view, KPWebViewMessage message);
public delegate void KPWebViewLoadCompleteDelegate(KPWebView view, bool success, string errorMessage);
public delegate void KPWebViewClosedDelegate(KPWebView view);

/// <summary>
/// The one way the game shows web pages. It owns a web view of the platform (a view over the game on a phone, the
/// user's browser on a desktop, a scripted page in tests), loads a page online or — without a connection — from
/// the copies of the packed pages in the data folder, gives up after <see cref="PAGE_TIMEOUT"/> seconds, and turns
/// the texts a page sends ("close", "exitlink?…", "load") into calls and events.
/// </summary>
public class KPWebView : KP_Base
{
    public const float PAGE_TIMEOUT = 20f;
    /// <summary>The data folder's copy of the packed pages; the copy is made while it is missing.</summary>
    public const string OFFLINE_FOLDER = "WebViews";
    /// <summary>The text resource listing the packed pages to copy, one path a line.</summary>
    public const string MANIFEST_RESOURCE = "Manifest";
    public const string PACKED_PAGES_FOLDER = "StreamingAssets";

    public event KPWebViewEvent? OnReceivedMessage;
    public event KPWebViewLoadCompleteDelegate? OnLoadComplete;
    public event KPWebViewClosedDelegate? OnWebViewShouldClose;

    public Vector2 WebViewSize = new(366, 117);
    public Vector2 WebViewCenter = new(0, 35);
    public Action? PageLoaded;
    public Action? PageClosed;
    public float ScaleFactor = 2f;

    public IWebView? embeddedView;
    private bool _showingPage;
    private bool _setup;
    private bool _loaded;
    private Coroutine? _timeout;

    /// <summary>When set, <see cref="ExternalClose"/> closes the view itself instead of leaving it to its owner.</summary>
    public bool shouldSelfManange;

    public void ShouldSelfManage() => shouldSelfManange = true;

    public bool IsLoaded => _loaded;
    /// <summary>The last error the platform's view reported during this load, or null.</summary>
    public string? LastError { get; private set; }

    // ------------------------------------------------------------------ set-up and loading

    public void Setup()
    {
        embeddedView = KP_WebPages.Views(Engine).Create();
        embeddedView.ClearCache();
        embeddedView.Visible = true;
    }

    public void LoadPage(string url)
    {
        QueueFullSize();
        LoadPageWithURL(url, !IsOnline());
    }

    public void LoadBanner(string url, bool forceSize)
    {
        ReInit();
        if (embeddedView == null) return;
        embeddedView.SetCentreAndSize(WebViewCenter, WebViewSize, ScaleFactor);
        if (forceSize) embeddedView.SetCentreAndSize(WebViewCenter, WebViewSize, ScaleFactor);
        LoadPageWithURL(url, !IsOnline());
    }

    public void QueueFullSize()
    {
        ReInit();
        embeddedView?.SetMargins(0, 0, 0, 0);
    }

    /// <summary>Initialises the platform's view with the callbacks; online, only the first time.</summary>
    public void ReInit()
    {
        if (_setup && IsOnline()) return;
        if (embeddedView == null) Setup();
        _setup = true;
        embeddedView!.Init(OnPageMessage, OnPageError, OnPageLoaded);
    }

    public bool IsOnline() => Engine.Platform.Reachability.Current != Reachability.NotReachable;

    public void LoadPageWithURL(string page, bool offline)
    {
        if (_timeout != null) StopCoroutine(_timeout);
        _timeout = StartCoroutine(CloseAfterTimeout());
        // The marker tells a page that it is shown inside the game. Only web addresses take it: a file address
        // with it appended would name a file that does not exist.
        if (!offline && IsWebAddress(page)) page += "&wv=1";
        _loaded = false;
        LastError = null;
        if (offline)
        {
            log("---- loading offline");
            StartCoroutine(LoadOfflinePage(page));
        }
        else
        {
            log(page);
            embeddedView?.Load(page);
        }
    }

    private static bool IsWebAddress(string page) =>
        page.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || page.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    private IEnumerator CloseAfterTimeout()
    {
        yield return new WaitForSeconds(PAGE_TIMEOUT);
        _timeout = null;
        warn("the page did not load within " + PAGE_TIMEOUT + " s");
        Close();
    }

    private void StopTimeout()
    {
        if (_timeout != null) StopCoroutine(_timeout);
        _timeout = null;
    }

    // ------------------------------------------------------------------ offline pages

    /// <summary>
    /// Loads the data folder's copy of a packed page, copying the packed pages there first while the copy is
    /// missing. <paramref name="page"/> is a path below the data folder, or a packed-pages address (whose path
    /// below the packed folder is the same).
    /// </summary>
    public IEnumerator LoadOfflinePage(string page)
    {
        if (page.StartsWith(BrowserWebViewService.PackedPagesPrefix, StringComparison.Ordinal))
            page = Uri.UnescapeDataString(page[BrowserWebViewService.PackedPagesPrefix.Length..]);
        var dataFolder = Engine.DataDirectory;
        var dest = Path.Combine(dataFolder, page);
        var offlineFolder = Path.Combine(dataFolder, OFFLINE_FOLDER);
        log("What is offline path " + offlineFolder);
        if (!Directory.Exists(offlineFolder) && !CopyOfflinePages(dataFolder))
        {
            OnPageError("the offline pages could not be copied to " + offlineFolder);
            yield break;
        }
        yield return null;
        var url = new Uri(Path.GetFullPath(dest)).AbsoluteUri;
        log("What is offline URL " + url);
        embeddedView?.Load(url);
    }

    /// <summary>
    /// Copies every page the manifest lists from the packed folder to the data folder. The pages are gathered
    /// in a folder of their own and moved into place together, so a copy that fails half-way leaves nothing
    /// behind and the next offline load tries again.
    /// </summary>
    private bool CopyOfflinePages(string dataFolder)
    {
        var content = Engine.Content;
        if (content == null || !content.TryResolve(MANIFEST_RESOURCE, global::Engine.Content.ResourceKind.Text, out var manifest))
        {
            error("no " + MANIFEST_RESOURCE + " of the offline pages");
            return false;
        }
        var packed = Path.Combine(content.Root, PACKED_PAGES_FOLDER);
        var staging = Path.Combine(dataFolder, "." + OFFLINE_FOLDER + "-" + Environment.ProcessId + ".partial");
        try
        {
            if (Directory.Exists(staging)) Directory.Delete(staging, true);
            var lines = File.ReadAllLines(manifest);
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i].Trim();
                if (line.Length == 0) continue;
                var relative = line.TrimStart('/');
                if (!relative.StartsWith(OFFLINE_FOLDER + "/", StringComparison.Ordinal) || relative.Split('/').Contains(".."))
                    throw new InvalidDataException($"{content.DisplayName(manifest)}:{i + 1}: \"{line}\" is not a path below /{OFFLINE_FOLDER}/");
                var source = Path.Combine(packed, relative);
                var target = Path.Combine(staging, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target, overwrite: true);
            }
            Directory.Move(Path.Combine(staging, OFFLINE_FOLDER), Path.Combine(dataFolder, OFFLINE_FOLDER));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error("copying the offline pages failed: " + ex.Message);
            return false;
        }
        finally
        {
            try { if (Directory.Exists(staging)) Directory.Delete(staging, true); } catch (IOException) { }
        }
    }

    // ------------------------------------------------------------------ the page's callbacks

    private void OnPageMessage(string msg)
    {
        log("Message: " + msg);
        if (msg == "close") { Close(); return; }
        if (msg.Contains("exitlink"))
        {
            var rest = msg.Replace("exitlink?", "");
            var message = new KPWebViewMessage { rawMessage = msg, path = "exitlink", args = DecodeQueryParameters(rest) };
            OnReceivedMessage?.Invoke(this, message);
            return;
        }
        if (msg.Contains("load")) Loaded();
    }

    private void OnPageError(string errorText)
    {
        error(errorText);
        LastError = errorText;
        Close();
    }

    private void OnPageLoaded(string url)
    {
        if (url == "about:blank") Close();
        else Loaded();
    }

    /// <summary>Once per load: shows the page, reports success and stops the time-out.</summary>
    private void Loaded()
    {
        if (_loaded) return;
        _loaded = true;
        PageLoaded?.Invoke();
        Show();
        OnLoadComplete?.Invoke(this, true, "");
        StopTimeout();
    }

    /// <summary>
    /// The query pairs of a message, split at "&amp;" and then at "=": the first part is the key, the second the
    /// value. A piece without "=" carries nothing and is skipped; a key given twice keeps its last value.
    /// </summary>
    public static Dictionary<string, string> DecodeQueryParameters(string uri)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in uri.Split('&'))
        {
            var parts = piece.Replace("?", "").Split('=');
            if (parts.Length < 2) continue;
            map[parts[0]] = parts[1];
        }
        return map;
    }

    // ------------------------------------------------------------------ showing and closing

    public void Show()
    {
        if (embeddedView != null) embeddedView.Visible = true;
        _showingPage = true;
    }

    public void HidePage() => _showingPage = false;

    public void ToggleVisibility(bool visible) { if (embeddedView != null) embeddedView.Visible = visible; }

    public bool ShowingPage() => _showingPage;

    /// <summary>Ends the page: hidden, the owner told. A time-out still running is stopped, so a page closes once.</summary>
    public void Close()
    {
        log("Closed");
        StopTimeout();
        _showingPage = false;
        if (embeddedView != null) embeddedView.Visible = false;
        PageClosed?.Invoke();
        OnWebViewShouldClose?.Invoke(this);
    }

    public void ExternalClose()
    {
        if (shouldSelfManange) Close();
        else PageClosed?.Invoke();
    }

    /// <summary>Initialises the view again with callbacks that do nothing.</summary>
    public void KillCallbacks() => embeddedView?.Init(_ => { }, _ => { }, _ => { });

    public override void OnDestroyed()
    {
        StopTimeout();
        if (embeddedView != null)
        {
            embeddedView.Visible = false;
            embeddedView.Dispose();
            embeddedView = null;
        }
        OnReceivedMessage = null;
        OnLoadComplete = null;
        OnWebViewShouldClose = null;
        base.OnDestroyed();
    }
}
