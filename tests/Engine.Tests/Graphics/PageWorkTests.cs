using Engine.Content.Sheets;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Engine.Platform.Headless;

namespace Engine.Tests.Graphics;

/// <summary>The background work behind pages: run once by whoever needs it first, queued on bounded threads.</summary>
public class PageWorkTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Two_threads_wanting_one_job_at_once_run_it_once_and_both_return_only_when_it_is_done(bool fails)
    {
        using var started = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        int runs = 0;
        bool finished = false;
        var job = new PageJob(() =>
        {
            Interlocked.Increment(ref runs);
            started.Set();
            go.Wait();
            Volatile.Write(ref finished, true);
            if (fails) throw new InvalidOperationException("broken page");
        });

        var first = Task.Run(() => { job.RunOrWait(); return Volatile.Read(ref finished); });
        Assert.True(started.Wait(Patience));
        var second = Task.Run(() => { job.RunOrWait(); return Volatile.Read(ref finished); });
        Assert.False(job.TryRun()); // taken: a third comer neither runs it nor waits
        go.Set();

        Assert.True(await first.WaitAsync(Patience)); // each saw the work finished when it returned
        Assert.True(await second.WaitAsync(Patience));
        Assert.Equal(1, runs);
        Assert.True(job.IsCompleted);
        Assert.Equal(fails, job.Error is InvalidOperationException);
    }

    [Fact]
    public void A_hurried_job_is_drawn_next_and_a_job_hurried_while_drawn_is_not_drawn_again()
    {
        var rasteriser = new PageRasteriser(maxRunning: 1);
        using var started = new ManualResetEventSlim();
        using var go = new ManualResetEventSlim();
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var blocker = new PageJob(() => { order.Enqueue("blocker"); started.Set(); go.Wait(); }, rasteriser);
        PageJob Job(string name) => new(() => order.Enqueue(name), rasteriser);
        var (a, b, c) = (Job("a"), Job("b"), Job("c"));

        rasteriser.Queue(new[] { blocker, a, b, c });
        Assert.True(started.Wait(Patience)); // the one thread is busy with the blocker
        c.Hurry();
        blocker.Hurry();
        go.Set();

        Assert.True(SpinWait.SpinUntil(() => b.IsCompleted, Patience)); // the last; a second blocker would come before it
        Assert.Equal(new[] { "blocker", "c", "a", "b" }, order);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // nothing to hold: a failed decode must not keep a place, or a few broken pages stall the decoder
    public void A_place_a_decode_on_the_decoder_took_is_back_once_the_page_is_uploaded_or_cannot_be_read(bool readable)
    {
        var dir = Directory.CreateTempSubdirectory("page-work-");
        try
        {
            var file = Path.Combine(dir.FullName, "page.png");
            if (readable) File.WriteAllBytes(file, PngCodec.Encode(new Image(8, 8)));
            else File.WriteAllText(file, "not a picture");
            var decoder = new PageDecoder(maxRunning: 1, maxHeld: 1);
            var page = new SheetPage(8, 8, file) { Decoder = decoder };
            bool failed = false;
            page.OnFailed = (_, _) => failed = true;
            var renderer = new RecordingRenderer(new HeadlessWindow(8, 8));

            page.BeginDecode(); // nothing here takes it over, so the decoder's thread decodes it
            Assert.True(SpinWait.SpinUntil(() => page.TryUploadDecoded(renderer) || failed, Patience));
            Assert.Equal(readable, page.IsUploaded);
            Assert.Equal(1, decoder.FreePlaces);
        }
        finally { dir.Delete(recursive: true); }
    }
}
