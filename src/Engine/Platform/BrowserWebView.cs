using System.Numerics;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Web views for a desktop, where no page can be shown inside the game: each address goes to the user's browser
/// (or mail program) through the platform's opener, after the address rules have allowed it. A load counts as
/// complete as soon as the opener has started; it fails, with the reason, when the rules refuse the address or
/// nothing could be started. Pages in the browser cannot talk back, so no message ever arrives.
/// </summary>
public sealed class BrowserWebViewService : IWebViewService
{
    /// <summary>How the packed pages are addressed in the configuration, as on a phone.</summary>
    public const string PackedPagesPrefix = "file:///android_asset/";

    private readonly IUrlOpener _opener;
    private readonly string _packedFolder;
    private readonly Log _log;

    /// <param name="packedFolder">the folder that the packed-pages prefix stands for</param>
    public BrowserWebViewService(IUrlOpener opener, string packedFolder, Log log)
    {
        _opener = opener;
        _packedFolder = packedFolder;
        _log = log;
    }

    public IWebView Create() => new BrowserWebView(this);

    /// <summary>A packed-pages address as a file address in the packed folder; any other address unchanged.</summary>
    public string Resolve(string url)
    {
        if (!url.StartsWith(PackedPagesPrefix, StringComparison.Ordinal)) return url;
        var relative = Uri.UnescapeDataString(url[PackedPagesPrefix.Length..]);
        return new Uri(Path.GetFullPath(Path.Combine(_packedFolder, relative))).AbsoluteUri;
    }

    private sealed class BrowserWebView : IWebView
    {
        private readonly BrowserWebViewService _service;
        private Action<string> _onMessage = _ => { }, _onError = _ => { }, _onLoaded = _ => { };

        public BrowserWebView(BrowserWebViewService service) => _service = service;

        public void Init(Action<string> onMessage, Action<string> onError, Action<string> onLoaded)
        {
            _onMessage = onMessage;
            _onError = onError;
            _onLoaded = onLoaded;
        }

        public bool Visible { get; set; }

        public void Load(string url)
        {
            if (url == "about:blank") { _onLoaded(url); return; }
            var address = _service.Resolve(url);
            if (_service._opener.Rules.Refusal(address) is { } reason)
            {
                _service._log.Warning($"[WebView] not opening \"{OutsideAddresses.Shorten(address)}\": {reason}");
                _onError(reason);
                return;
            }
            if (!_service._opener.Open(address))
            {
                _onError("the web browser could not be started");
                return;
            }
            _onLoaded(address);
        }

        public void ClearCache() { }
        public void SetMargins(int left, int top, int right, int bottom) { }
        public void SetCentreAndSize(Vector2 centre, Vector2 size, float scale) { }
        public void Dispose() => _onMessage = _onError = _onLoaded = _ => { };
    }
}
