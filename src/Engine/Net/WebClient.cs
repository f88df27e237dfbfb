using System.Net;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// The web access of one engine: one HTTP client for all its requests, and the watch that cancels requests whose
/// owner was destroyed or whose time-out has passed: in engine time, and in wall-clock time too, so a paused or
/// stalled engine cannot leave a request pending for ever. Addresses beginning with "file://" are read from the
/// disk instead; both "file:///abs/path" and "file://" + a path are accepted, and only files inside the content
/// and data folders are read (an address is outside input, and must not reach the rest of the disk).
/// </summary>
public sealed class WebClient : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly List<WebRequest> _pending = new();
    private HttpClient? _http;
    private bool _attached;

    private WebClient(GameEngine engine) => _engine = engine;

    public static WebClient Of(GameEngine engine) => engine.Service(static engine => new WebClient(engine));

    /// <summary>Seconds of engine time a request may take when the caller names no time-out.</summary>
    public float DefaultTimeoutSeconds { get; set; } = 30f;

    /// <summary>Requests made since the engine started, "file://" reads included.</summary>
    public long RequestsMade { get; private set; }

    /// <summary>
    /// The wall-clock time-out is the request's time-out, but never shorter than this, so a busy machine does not
    /// cut short what the engine's clock still allows.
    /// </summary>
    public double MinWallClockSeconds { get; set; } = 5;

    /// <summary>Requests that have not completed yet.</summary>
    public int PendingCount { get { Sweep(); return _pending.Count; } }

    public WebRequest Get(string url, Component? owner = null, IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null)
    {
        if (IsFileUrl(url))
        {
            var fileRequest = Make("GET", url, owner, timeoutSeconds);
            var roots = AllowedRoots();
            fileRequest.Task = fileRequest.Run(token => ReadFile(url, roots, token));
            return fileRequest;
        }
        var headerList = headers?.ToList();
        return Send("GET", url, owner, timeoutSeconds, () =>
        {
            var message = new HttpRequestMessage(HttpMethod.Get, url);
            AddHeaders(message, headerList);
            return message;
        });
    }

    /// <summary>
    /// POSTs an HTML form (application/x-www-form-urlencoded, UTF-8) with the fields in the order given, and extra
    /// request headers (a "Content-Type" header replaces the form's own).
    /// </summary>
    public WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, Component? owner = null,
        IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null)
    {
        var fieldList = fields.ToList();
        var headerList = headers?.ToList();
        return Send("POST", url, owner, timeoutSeconds, () =>
        {
            var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new FormUrlEncodedContent(fieldList) };
            AddHeaders(message, headerList);
            return message;
        });
    }

    private WebRequest Send(string method, string url, Component? owner, float? timeoutSeconds, Func<HttpRequestMessage> build)
    {
        var request = Make(method, url, owner, timeoutSeconds);
        var http = _http ??= new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
        {
            Timeout = Timeout.InfiniteTimeSpan, // the watch applies the engine-time time-out
        };
        request.Task = request.Run(async token =>
        {
            using var message = build();
            var response = await http.SendAsync(message, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            return ((int)response.StatusCode, body, response);
        });
        return request;
    }

    private WebRequest Make(string method, string url, Component? owner, float? timeoutSeconds)
    {
        Sweep();
        EnsureWatch();
        float timeout = timeoutSeconds ?? DefaultTimeoutSeconds;
        double wall = Math.Max(MinWallClockSeconds, float.IsFinite(timeout) ? timeout : MinWallClockSeconds);
        var request = new WebRequest(method, url, owner, _engine.Time.SinceStart + timeout, timeout, wall);
        _pending.Add(request);
        RequestsMade++;
        return request;
    }

    private static void AddHeaders(HttpRequestMessage message, List<KeyValuePair<string, string>>? headers)
    {
        if (headers == null) return;
        foreach (var (name, value) in headers)
        {
            if (message.Content != null && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
            {
                message.Content.Headers.Remove(name);
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
            else message.Headers.TryAddWithoutValidation(name, value);
        }
    }

    // ------------------------------------------------------------------ files

    public static bool IsFileUrl(string url) => url.StartsWith("file://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The disk path a "file://" address names: "file:///abs/path", "file://localhost/abs/path" and "file://" + a
    /// plain path all work; percent escapes are decoded only when the path as written does not exist.
    /// </summary>
    public static string FilePathOf(string url)
    {
        string rest = url["file://".Length..];
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest["localhost".Length..];
        if (File.Exists(rest)) return rest;
        string decoded = WebUtility.UrlDecode(rest.Replace("+", "%2B"));
        return File.Exists(decoded) ? decoded : rest;
    }

    /// <summary>The largest file a "file://" address reads.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>The folders "file://" addresses may read from: the content and the data folder (with its cache).</summary>
    private List<string> AllowedRoots()
    {
        var roots = new List<string> { _engine.DataDirectory };
        if (_engine.Options.CacheDirectory != null) roots.Add(_engine.Options.CacheDirectory);
        if (_engine.Content?.Root is { } content) roots.Add(content);
        return roots.Select(r => Path.TrimEndingDirectorySeparator(RealPath(r)) + Path.DirectorySeparatorChar).ToList();
    }

    /// <summary>The absolute path with ".." and links resolved, so neither can lead out of a folder.</summary>
    private static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target) return Path.GetFullPath(target.FullName);
            var dir = new DirectoryInfo(full);
            if (dir.LinkTarget != null && dir.ResolveLinkTarget(returnFinalTarget: true) is { } dirTarget) return Path.GetFullPath(dirTarget.FullName);
            // A link higher up: resolve the parent and keep the name.
            var parent = Path.GetDirectoryName(full);
            if (parent != null && parent != full) return Path.Combine(RealPath(parent), Path.GetFileName(full));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return full;
    }

    /// <summary>Whether a path lies inside one of the folders (after resolving links and "..").</summary>
    public static bool IsInside(string path, IEnumerable<string> roots)
    {
        var real = RealPath(path);
        return roots.Any(r => real.StartsWith(r, StringComparison.Ordinal));
    }

    private static Task<(int, byte[], HttpResponseMessage?)> ReadFile(string url, List<string> roots, CancellationToken token) =>
        Task.Run(() =>
        {
            var path = FilePathOf(url);
            if (!IsInside(path, roots)) return (403, Array.Empty<byte>(), (HttpResponseMessage?)null);
            try
            {
                token.ThrowIfCancellationRequested();
                return (200, Platform.DataFile.ReadAllBytes(path, MaxFileBytes), (HttpResponseMessage?)null);
            }
            catch (FileNotFoundException) { return (404, Array.Empty<byte>(), (HttpResponseMessage?)null); }
            catch (DirectoryNotFoundException) { return (404, Array.Empty<byte>(), (HttpResponseMessage?)null); }
        }, token);

    // ------------------------------------------------------------------ watch

    void IEngineSystem.Tick() => Sweep();
    void IEngineSystem.Shutdown() => Shutdown();

    /// <summary>Cancels what must be cancelled now; the engine calls it every frame.</summary>
    internal void Sweep()
    {
        double now = _engine.Time.SinceStart;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var r = _pending[i];
            if (r.IsDone) { _pending.RemoveAt(i); continue; }
            if (r.Owner is { IsDestroyed: true }) r.Cancel($"cancelled: {r.Owner.GetType().Name} was destroyed");
            else if (now >= r.Deadline - 1e-9) r.TimeOut();
        }
    }

    /// <summary>
    /// Blocks until every pending request is done or <paramref name="limit"/> has passed; for the host's last words
    /// at quit (a session's end), never for a frame. Answers whether all were done.
    /// </summary>
    public bool WaitForPending(TimeSpan limit)
    {
        Sweep();
        if (_pending.Count == 0) return true;
        var tasks = _pending.Select(r => r.Task).ToArray();
        try { return Task.WaitAll(tasks, limit); }
        catch (AggregateException) { return true; } // requests never fault; an odd one is done all the same
    }

    internal void Shutdown()
    {
        foreach (var r in _pending) r.Cancel("cancelled: the engine shut down");
        _pending.Clear();
        _http?.Dispose();
        _http = null;
    }

    private void EnsureWatch()
    {
        if (_attached) return;
        _engine.AddSystem(this);
        _attached = true;
    }
}
