using System.Numerics;

namespace Engine.Platform;

/// <summary>
/// One web page shown on behalf of the game. A phone shows it in a view over the game; the desktop hands it to the
/// user's browser; tests script it. The owner initialises it with three callbacks and then loads addresses.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>
    /// Sets the callbacks, replacing earlier ones: a text message the page sent, an error text (the load failed),
    /// and a page that finished loading (with its address).
    /// </summary>
    void Init(Action<string> onMessage, Action<string> onError, Action<string> onLoaded);

    bool Visible { get; set; }

    /// <summary>Starts loading an address; the outcome comes through the callbacks.</summary>
    void Load(string url);

    /// <summary>Forgets what the view holds in memory (not files on disk).</summary>
    void ClearCache();

    /// <summary>Places the view this many screen pixels in from each edge.</summary>
    void SetMargins(int left, int top, int right, int bottom);

    /// <summary>Places the view as a rectangle of <paramref name="size"/> × <paramref name="scale"/> pixels whose centre
    /// lies <paramref name="centre"/> × <paramref name="scale"/> pixels from the screen's centre (y up).</summary>
    void SetCentreAndSize(Vector2 centre, Vector2 size, float scale);
}

/// <summary>Makes web views. The game asks the engine's service for one; a test puts a scripted one in its place.</summary>
public interface IWebViewService
{
    IWebView Create();
}
