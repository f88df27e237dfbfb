/*
 * Serves HTTP to the web request tests from inside the test process. The constructor binds a port
 * and starts an accept loop, which gives each connection its own background task. That task reads
 * one request, records it, and then either answers through Respond or stays silent until the
 * client leaves. Tests run on another thread, so they follow progress through the queue and the
 * two completion sources. Dispose cancels the shared token, which ends the loop and pending reads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>A received request as the loopback server saw it.</summary>
internal sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body);

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for the web request tests. <see cref="Respond"/> answers each request; when it
/// is null the server never answers and reports when the client hangs up.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        // The listener has to start before Url is built, because the real port is known only once
        // it is bound.
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    public string Url { get; }
    public Func<ReceivedRequest, (int Status, string Body, string ContentType)>? Respond { get; set; } =
        _ => (200, "ok", "text/plain; charset=utf-8");
    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();
    /// <summary>Completes when a client whose request got no answer closes its connection.</summary>
    public TaskCompletionSource ClientHungUp { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>Completes when the first request has been read.</summary>
    public TaskCompletionSource FirstRequest { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // is the loop's normal way out.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection on every way out, which matches the "Connection: close" in the
        // reply.
        using var _ = client;
        var stream = client.GetStream();
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        // A request may arrive in several pieces, so reading goes on until the blank line that
        // ends the head is in the buffer. A client that closes earlier leaves no record.
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) return;
            buffer.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        var head = Encoding.ASCII.GetString(buffer.GetRange(0, headEnd).ToArray()).Split("\r\n");
        var requestLine = head[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in head.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length header the body counts as empty, as for a GET.
        int length = headers.TryGetValue("Content-Length", out var cl) ? int.Parse(cl) : 0;
        // Skips the four bytes of the blank line and keeps any body bytes that came in along with
        // the head.
        var body = buffer.Skip(headEnd + 4).ToList();
        while (body.Count < length)
        {
            int n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) return;
            body.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        var request = new ReceivedRequest(requestLine[0], requestLine[1], headers, Encoding.UTF8.GetString(body.ToArray()));
        // Queued before the signal, so a test that awaits FirstRequest finds the request in
        // Received.
        Received.Enqueue(request);
        FirstRequest.TrySetResult();

        var respond = Respond;
        if (respond == null)
        {
            // A read of 0 bytes means an orderly close and an exception means a reset or Dispose;
            // each of them completes ClientHungUp.
            try { while (await stream.ReadAsync(chunk, _stop.Token) > 0) { } } catch (Exception) { }
            ClientHungUp.TrySetResult();
            return;
        }
        var (status, text, type) = respond(request);
        // Content-Length counts bytes, not characters: "✓" is one character but three bytes in
        // UTF-8.
        var bytes = Encoding.UTF8.GetBytes(text);
        var reply = $"HTTP/1.1 {status} {(status == 200 ? "OK" : status == 404 ? "Not Found" : "Status")}\r\n" +
                    $"Content-Type: {type}\r\nContent-Length: {bytes.Length}\r\nX-Served-By: loopback\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
        await stream.WriteAsync(bytes);
    }

    /// <summary>
    /// Returns the index of the first byte of CR LF CR LF, or -1 while it is incomplete. For "GET /
    /// HTTP/1.1" followed by the blank line it is 14, so the body starts at 18.
    /// </summary>
    private static int IndexOfHeadEnd(List<byte> b)
    {
        for (int i = 0; i + 3 < b.Count; i++)
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n') return i;
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
