using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using Engine.Core;

namespace Engine.Net;

/// <summary>
/// One web request (GET, form POST, or a "file://" read) running in the background. A routine waits for it with
/// <c>yield return request;</c>: the request is a nested routine that ends in the first routines phase after the
/// response is complete, so the frame never blocks. The results (<see cref="StatusCode"/>, <see cref="Text"/>,
/// <see cref="Bytes"/>, <see cref="Error"/>) are read once <see cref="IsDone"/> is true.
///
/// <para>A request made for an owner component is cancelled when that component is destroyed. Its time-out counts
/// engine time (the frames' steps), like everything else in the engine, so a test can step past a time-out at
/// once. The same time-out also counts wall-clock time (at least <see cref="WebClient.MinWallClockSeconds"/>), so a
/// paused or stalled engine cannot leave a request pending for ever.</para>
/// </summary>
public sealed class WebRequest : IEnumerator
{
    private readonly CancellationTokenSource _cancel = new();
    private volatile string? _cancelReason;
    private byte[] _bytes = Array.Empty<byte>();
    private string? _text;
    private Encoding _encoding = Encoding.UTF8;

    internal WebRequest(string method, string url, Component? owner, double deadline, float timeoutSeconds, double wallClockSeconds)
    {
        Method = method;
        Url = url;
        Owner = owner;
        Deadline = deadline;
        TimeoutSeconds = timeoutSeconds;
        double wall = wallClockSeconds;
        _cancel.Token.Register(() => _cancelReason ??= $"timed out after {wall:0.###} s of wall-clock time");
        _cancel.CancelAfter(TimeSpan.FromSeconds(Math.Min(wall, int.MaxValue / 1000.0)));
    }


    /// <summary>A GET (or a "file://" read) on behalf of <paramref name="owner"/>; see <see cref="WebClient.Get"/>.</summary>
    public static WebRequest Get(Component owner, string url, IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null) =>
        WebClient.Of(owner.Engine).Get(url, owner, headers, timeoutSeconds);

    /// <summary>A form POST on behalf of <paramref name="owner"/>; see <see cref="WebClient.PostForm"/>.</summary>
    public static WebRequest PostForm(Component owner, string url, IEnumerable<KeyValuePair<string, string>> fields,
        IEnumerable<KeyValuePair<string, string>>? headers = null, float? timeoutSeconds = null) =>
        WebClient.Of(owner.Engine).PostForm(url, fields, owner, headers, timeoutSeconds);

    public string Method { get; }
    public string Url { get; }
    /// <summary>The component whose destruction cancels the request, or none.</summary>
    public Component? Owner { get; }
    /// <summary>The engine time (<see cref="Time.SinceStart"/>) at which the request is given up.</summary>
    internal double Deadline { get; }
    public float TimeoutSeconds { get; }

    /// <summary>Completes when the request is done, whatever the outcome; it never faults.</summary>
    public Task Task { get; internal set; } = Task.CompletedTask;

    public bool IsDone => Task.IsCompleted;

    /// <summary>The HTTP status (200 for a file that was read, 404 for a missing one); 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Null on success (a 2xx answer or a file read); otherwise what went wrong, time-outs and cancels included.</summary>
    public string? Error { get; private set; }

    public bool IsCancelled { get; private set; }
    public bool TimedOut { get; private set; }

    /// <summary>The response body (empty before the request is done or when nothing came back).</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The body as text, decoded with the charset the server named (UTF-8 otherwise).</summary>
    public string Text => _text ??= _encoding.GetString(_bytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Gives the request up; it completes with <see cref="IsCancelled"/> and an error.</summary>
    public void Cancel(string reason = "cancelled")
    {
        if (IsDone) return;
        _cancelReason ??= reason;
        // The request may finish on its worker between the check above and here, disposing its token source.
        try { _cancel.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    internal void TimeOut() => Cancel($"timed out after {TimeoutSeconds:0.###} s");

    internal CancellationToken Token => _cancel.Token;

    internal async Task Run(Func<CancellationToken, Task<(int Status, byte[] Body, HttpResponseMessage? Response)>> send)
    {
        try
        {
            var (status, body, response) = await send(_cancel.Token).ConfigureAwait(false);
            StatusCode = status;
            _bytes = body;
            if (response != null)
            {
                using (response)
                {
                    var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                    foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
                    foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
                    ResponseHeaders = headers;
                    _encoding = EncodingOf(response.Content.Headers.ContentType);
                    if (status is < 200 or > 299) Error = $"HTTP {status} {response.ReasonPhrase}".TrimEnd();
                }
            }
            else if (status == 404) Error = $"no file at {Url}";
            else if (status == 403) Error = $"{Url} lies outside the game's content and data folders; not read";
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            IsCancelled = true;
            TimedOut = _cancelReason?.StartsWith("timed out", StringComparison.Ordinal) == true;
            Error = _cancelReason ?? "cancelled";
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException or UriFormatException or ArgumentException)
        {
            Error = ex.Message;
        }
        finally
        {
            _cancel.Dispose();
        }
    }

    private static Encoding EncodingOf(MediaTypeHeaderValue? type)
    {
        var charset = type?.CharSet?.Trim('"');
        if (string.IsNullOrEmpty(charset)) return Encoding.UTF8;
        try { return Encoding.GetEncoding(charset); }
        catch (ArgumentException) { return Encoding.UTF8; }
    }

    // A routine that yields the request runs it as a nested routine that ends when the request is done.
    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() { }

    public override string ToString() => $"{Method} {Url}";
}
