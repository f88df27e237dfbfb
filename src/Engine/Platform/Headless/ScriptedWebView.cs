using System.Numerics;

namespace Engine.Platform.Headless;

/// <summary>
/// Web views that a test drives: every view it makes is kept, with the addresses it was asked to load; the test
/// then lets the page finish loading, fail, send a message, or do nothing at all (so that a time-out can pass).
/// </summary>
public sealed class ScriptedWebViewService : IWebViewService
{
    public List<ScriptedWebView> Views { get; } = new();

    /// <summary>The view made last; fails when none was made.</summary>
    public ScriptedWebView Last => Views.Count > 0 ? Views[^1] : throw new InvalidOperationException("no web view was made");

    public IWebView Create()
    {
        var view = new ScriptedWebView();
        Views.Add(view);
        return view;
    }
}

public sealed class ScriptedWebView : IWebView
{
    private Action<string>? _onMessage, _onError, _onLoaded;

    /// <summary>Every address asked for, oldest first.</summary>
    public List<string> Loads { get; } = new();
    public string? CurrentUrl => Loads.Count > 0 ? Loads[^1] : null;
    public int InitCount { get; private set; }
    public int CacheClears { get; private set; }
    public bool Visible { get; set; }
    public bool IsDisposed { get; private set; }
    public (int Left, int Top, int Right, int Bottom)? Margins { get; private set; }
    public (Vector2 Centre, Vector2 Size, float Scale)? Rectangle { get; private set; }

    public void Init(Action<string> onMessage, Action<string> onError, Action<string> onLoaded)
    {
        InitCount++;
        _onMessage = onMessage;
        _onError = onError;
        _onLoaded = onLoaded;
    }

    public void Load(string url) => Loads.Add(url);
    public void ClearCache() => CacheClears++;
    public void SetMargins(int left, int top, int right, int bottom) => Margins = (left, top, right, bottom);
    public void SetCentreAndSize(Vector2 centre, Vector2 size, float scale) => Rectangle = (centre, size, scale);
    public void Dispose() => IsDisposed = true;

    /// <summary>The page finished loading (its own address unless another is given).</summary>
    public void FinishLoading(string? url = null) => _onLoaded?.Invoke(url ?? CurrentUrl ?? "");
    public void Fail(string error) => _onError?.Invoke(error);
    /// <summary>The page sends a text to the game ("close", "exitlink?url=…", "load").</summary>
    public void Send(string message) => _onMessage?.Invoke(message);
}
