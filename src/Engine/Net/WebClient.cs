using System.Net;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// The web access of one engine: one HTTP client for all its requests, and the watch that cancels requests whose
/// owner was destroyed or whose time-out (in engine time) has passed. Addresses beginning with "file://" are read
/// from the disk instead; both "file:///abs/path" and "file://" + a path are accepted.
/// </summary>
public sealed class WebClient : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly List<WebRequest> _pending = new();
    private HttpClient? _http;
    private bool _attached;

    private WebClient(GameEngine engine) => _engine = engine;

    public static WebClient Of(GameEngine engine) => engine.Service(() => new WebClient(engine));

    /// <summary>Seconds of engine time a request may take when the caller names no time-out.</summary>
    public float DefaultTimeoutSeconds { get; set; } = 30f;

    /// <summary>Requests made since the engine started, "file://" reads included.</summary>
    public long RequestsMade { get; private set; }

    /// <summary>Requests that have not completed yet.</summary>
    public int PendingCount { get { Sweep(); return _pending.Count; } }

    public WebRequest Get(string url, Component? owner = null, IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null)
    {
        if (IsFileUrl(url))
        {
            var fileRequest = Make("GET", url, owner, timeoutSeconds);
            fileRequest.Task = fileRequest.Run(token => ReadFile(url, token));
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
        var request = new WebRequest(method, url, owner, _engine.Time.SinceStart + timeout, timeout);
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

    private static async Task<(int, byte[], HttpResponseMessage?)> ReadFile(string url, CancellationToken token)
    {
        var path = FilePathOf(url);
        if (!File.Exists(path)) return (404, Array.Empty<byte>(), null);
        var bytes = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
        return (200, bytes, null);
    }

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
