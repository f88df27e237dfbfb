/*
 * Exercises web requests against a loopback server and the local disk, covering answers, errors,
 * timeouts, cancellation and the limits on file addresses. Two clocks matter: engine time moves
 * only when a test steps the world, while the I/O runs in the background in real time. Tests with
 * an owner use Start to create a Fetcher whose coroutine makes the request, and Finish to wait for
 * the I/O and step once more so the coroutine resumes. The others call WebClient directly and
 * await the request's task.
 */
using System.Collections;
using Engine.Core;
using Engine.Net;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Net;

public class WebRequestTests
{
    /// <summary>
    /// Caps each real-time wait, so a request that never completes fails its test instead of
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan IoLimit = TimeSpan.FromSeconds(10);

    /// <summary>A component whose routine makes a request, waits for it and keeps what came back.</summary>
    private sealed class Fetcher : Component
    {
        /// <summary>
        /// Has to be set before the first step, because OnStart runs the routine that calls it.
        /// </summary>
        public Func<Fetcher, WebRequest> Make = null!;
        public WebRequest? Request;
        public string? Result;
        public override void OnStart() => StartCoroutine(Fetch());

        /// <summary>
        /// Request is stored before the yield, so a test can inspect it while it is in flight.
        /// Result stays null until the routine resumes, and an error takes precedence over the body
        /// text.
        /// </summary>
        private IEnumerator Fetch()
        {
            Request = Make(this);
            yield return Request;
            Result = Request.Error ?? Request.Text;
        }
    }

    private static Fetcher Start(TestWorld w, Func<Fetcher, WebRequest> make)
    {
        var f = w.Engine.CreateObject("Fetcher").AddComponent<Fetcher>();
        f.Make = make;
        // This frame runs OnStart, which sends the request; it does not wait for the answer.
        w.Step(1);
        return f;
    }

    /// <summary>Waits for the background I/O (never for engine time), then lets the routine go on.</summary>
    private static void Finish(TestWorld w, WebRequest request)
    {
        // Blocks the test thread, so the request must be able to complete without further frames.
        // The step after it resumes the routine and fills Result.
        Assert.True(request.Task.Wait(IoLimit), $"{request} did not complete");
        w.Step(1);
    }

    [Fact]
    public void A_routine_yields_a_get_and_goes_on_with_the_answer_and_headers()
    {
        // The reply echoes a request header, which proves that it was sent, and ends in a
        // non-ASCII character to test the UTF-8 decoding.
        using var server = new LoopbackServer { Respond = r => (200, $"hello {r.Headers.GetValueOrDefault("X-Child")} ✓", "text/plain; charset=utf-8") };
        using var w = new TestWorld();
        var f = Start(w, me => WebRequest.Get(me, server.Url + "/greet", new Dictionary<string, string> { ["X-Child"] = "Quilla" }));
        Assert.Null(f.Result); // the frame did not wait
        Finish(w, f.Request!);

        Assert.Equal("hello Quilla ✓", f.Result);
        Assert.Equal(200, f.Request!.StatusCode);
        Assert.Null(f.Request.Error);
        Assert.Equal("loopback", f.Request.ResponseHeaders["X-Served-By"]);
        Assert.Equal("/greet", server.Received.Single().Path);
    }

    [Fact]
    public void A_form_post_sends_its_fields_in_order_with_the_extra_headers()
    {
        using var server = new LoopbackServer();
        using var w = new TestWorld();
        // A list keeps the order that the body is checked for. The values cover form encoding: a
        // space becomes "+", "&" becomes "%26" and "=" becomes "%3D".
        var fields = new List<KeyValuePair<string, string>> { new("evt", "scene view"), new("aid", "7"), new("x", "a&b=c") };
        var f = Start(w, me => WebRequest.PostForm(me, server.Url + "/stats", fields,
            new Dictionary<string, string> { ["Authorization"] = "Basic dTpw" }));
        Finish(w, f.Request!);

        var got = server.Received.Single();
        Assert.Equal("POST", got.Method);
        Assert.Equal("evt=scene+view&aid=7&x=a%26b%3Dc", got.Body);
        Assert.StartsWith("application/x-www-form-urlencoded", got.Headers["Content-Type"]);
        Assert.Equal("Basic dTpw", got.Headers["Authorization"]);
        Assert.Equal("ok", f.Result);
    }

    [Fact]
    public void An_http_error_status_is_reported_with_the_body_kept()
    {
        using var server = new LoopbackServer { Respond = _ => (404, "nothing here", "text/plain") };
        using var w = new TestWorld();
        var f = Start(w, me => WebRequest.Get(me, server.Url + "/missing"));
        Finish(w, f.Request!);
        Assert.Equal(404, f.Request!.StatusCode);
        // The words after the number match the reason phrase in the server's status line. The
        // error does not discard the body, which is still readable as Text.
        Assert.Equal("HTTP 404 Not Found", f.Request.Error);
        Assert.Equal("nothing here", f.Request.Text);
    }

    [Fact]
    public async Task File_addresses_read_from_the_disk_in_both_spellings()
    {
        using var w = new TestWorld();
        // The space in the folder name is what makes the plain and the escaped spelling differ.
        var dir = Path.Combine(w.DataDir, "user 1");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "1_Pic_6_0.png");
        File.WriteAllBytes(file, new byte[] { 137, 80, 78, 71 });
        var client = WebClient.Of(w.Engine);

        var plain = client.Get("file://" + file);
        var escaped = client.Get("file:///" + file.TrimStart('/').Replace(" ", "%20"));
        var missing = client.Get("file://" + Path.Combine(dir, "none.png"));
        foreach (var r in new[] { plain, escaped, missing }) await r.Task.WaitAsync(IoLimit);

        Assert.Equal(new byte[] { 137, 80, 78, 71 }, plain.Bytes);
        Assert.Equal(plain.Bytes, escaped.Bytes);
        Assert.Null(plain.Error);
        Assert.Equal(200, plain.StatusCode);
        // A missing file is reported like an HTTP 404; its task completes normally, or the await
        // above would have thrown.
        Assert.Equal(404, missing.StatusCode);
        Assert.NotNull(missing.Error);
    }

    [Fact]
    public async Task A_request_times_out_after_its_engine_time_without_waiting_for_the_clock()
    {
        using var server = new LoopbackServer { Respond = null };
        using var w = new TestWorld();
        var f = Start(w, me => WebRequest.Get(me, server.Url + "/slow", timeoutSeconds: 0.5f));
        // Makes sure the server has the request before engine time moves on, so that the timeout
        // hits an open connection.
        await server.FirstRequest.Task.WaitAsync(IoLimit);
        w.Step(29); // 0.483 s since the request
        Assert.False(f.Request!.IsDone);
        // The 30th step of 1/60 s reaches the limit of 0.5 s.
        w.Step(1);
        Finish(w, f.Request);
        Assert.True(f.Request.TimedOut);
        Assert.Equal("timed out after 0.5 s", f.Result);
        // No status line ever arrived, so the code stays 0.
        Assert.Equal(0, f.Request.StatusCode);
        // Proves that the timeout also closed the socket, not just the request object.
        await server.ClientHungUp.Task.WaitAsync(IoLimit);
    }

    [Fact]
    public async Task Destroying_the_owner_cancels_its_request_and_the_connection()
    {
        using var server = new LoopbackServer { Respond = null };
        using var w = new TestWorld();
        var f = Start(w, me => WebRequest.Get(me, server.Url + "/forever"));
        await server.FirstRequest.Task.WaitAsync(IoLimit);
        // Kept in a local so that the request can still be examined once its owner is gone.
        var request = f.Request!;

        w.Engine.Destroy(f.GameObject);
        w.Step(1);
        await request.Task.WaitAsync(IoLimit);
        Assert.True(request.IsCancelled);
        // Cancellation and timeout are separate outcomes, and the error names the destroyed owner.
        Assert.False(request.TimedOut);
        Assert.Contains("Fetcher was destroyed", request.Error);
        await server.ClientHungUp.Task.WaitAsync(IoLimit);
        // The client must also drop the request from its pending list.
        Assert.Equal(0, WebClient.Of(w.Engine).PendingCount);
    }

    [Fact]
    public async Task A_request_also_times_out_in_wall_clock_time_while_the_engine_stands_still()
    {
        using var server = new LoopbackServer { Respond = null };
        using var w = new TestWorld();
        var client = WebClient.Of(w.Engine);
        // Lowered to the request's own timeout, so the wall-clock limit is reached after 0.2 s of
        // real time.
        client.MinWallClockSeconds = 0.2;
        var request = client.Get(server.Url + "/stalled", timeoutSeconds: 0.2f);
        // No frame is stepped: a paused engine must not keep the request for ever.
        await request.Task.WaitAsync(IoLimit);
        Assert.True(request.TimedOut);
        Assert.Equal("timed out after 0.2 s of wall-clock time", request.Error);
    }

    /// <summary>
    /// Three ways out of the data folder: an absolute path elsewhere, a climb with "..", and a
    /// symbolic link that lies inside the folder but points to its parent.
    /// </summary>
    [Theory]
    [InlineData("/etc/hostname")]
    [InlineData("{data}/../{name}")]
    [InlineData("{data}/link-out/{name}")]
    public async Task File_addresses_outside_the_content_and_data_folders_are_not_read(string where)
    {
        using var w = new TestWorld();
        var name = "outside-" + Guid.NewGuid().ToString("N") + ".txt";
        // The trailing separator has to go first: GetDirectoryName of "/a/b/" is "/a/b", the data
        // folder itself, while that of "/a/b" is "/a".
        var outside = Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(w.DataDir))!, name);
        // The file really exists, so a 403 for the last two cases comes from its location and not
        // from a failed lookup.
        File.WriteAllText(outside, "secret");
        try
        {
            Directory.CreateSymbolicLink(Path.Combine(w.DataDir, "link-out"), Path.GetDirectoryName(outside)!);
            var request = WebClient.Of(w.Engine).Get("file://" + where.Replace("{data}", w.DataDir).Replace("{name}", name));
            await request.Task.WaitAsync(IoLimit);
            Assert.Equal(403, request.StatusCode);
            Assert.Empty(request.Bytes);
            Assert.Contains("outside the game's content and data folders", request.Error);
        }
        finally { File.Delete(outside); }
    }
}
