/*
 * Checks how pictures are grouped on pages by scene, and how those pages are decoded, uploaded and
 * released as scenes come and go. Many tests start from WarmWorld, whose sheets come from a filled
 * disk cache, and count texture creations on a CountingRenderer. Their usual order is
 * PrepareScene, then WaitForPrepared so that background decoding is over, then Step, which uploads
 * at most one prepared page a frame. SheetCompiler and PageDecoder are also driven directly,
 * without an engine.
 */
using Engine.Content.Sheets;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Pages packed by scene, prepared ahead of the scene that shows them, and released when nothing shows them.</summary>
public class ScenePageTests
{
    /// <summary>
    /// The file name is made from the frame name, so a compile error can be matched to its picture.
    /// </summary>
    private static SheetSource S(string name, int w, int h) => new(name, name + ".svg", System.Text.Encoding.UTF8.GetBytes(SheetFixture.Box(w, h)));

    [Fact]
    public void Frames_of_different_scenes_never_share_a_page_and_a_picture_over_half_a_page_gets_its_own()
    {
        var sources = new[] { S("a1", 40, 40), S("a2", 40, 40), S("a3", 120, 120), S("wide", 130, 20), S("b1", 40, 40), S("loose", 40, 40), S("big", 300, 200), S("huge", 600, 10) };
        // Names missing here (loose, big and huge) fall into the group with the empty name through
        // GetValueOrDefault.
        var groups = new Dictionary<string, string> { ["a1"] = "A", ["a2"] = "A", ["a3"] = "A", ["wide"] = "A", ["b1"] = "B" };
        var settings = new SheetLayoutSettings(Padding: 2, MaxPageSize: 256, MaxSinglePageSize: 512);
        var sheet = SheetCompiler.Compile("t", sources, SheetResolution.OneX, settings, groupOf: n => groups.GetValueOrDefault(n, ""));
        int PageOf(string name) => sheet.Frames.Single(f => f.Name == name).Page;

        Assert.Equal(PageOf("a1"), PageOf("a2"));
        Assert.Equal(PageOf("a1"), PageOf("a3")); // just under half the page's inside (126 of 252)
        // At 130 across, this one passes the limit of 126 and stands alone, though it belongs to
        // scene A and is only 20 tall: one long side is enough.
        Assert.Single(sheet.Frames, f => f.Page == PageOf("wide"));
        // The ungrouped pictures count as a group of their own, so three groups give three pages.
        Assert.Equal(3, new[] { PageOf("a1"), PageOf("b1"), PageOf("loose") }.Distinct().Count());
        Assert.Single(sheet.Frames, f => f.Page == PageOf("big"));
        var bigPage = sheet.Pages[PageOf("big")];
        // The least width is the picture plus padding on both sides, 300 + 2 * 2 = 304; the most
        // is the limit for single pages.
        Assert.True(bigPage.Width >= 304 && bigPage.Width <= 512, $"the big picture's page is {bigPage.Width} wide");
        // Only the two oversized pictures may have pages beyond the normal limit of 256.
        Assert.All(sheet.Pages.Where((_, i) => i != PageOf("big") && i != PageOf("huge")), p => Assert.True(p.Width <= 256 && p.Height <= 256));
        // Beyond even a page of its own it is shrunk, and that is said with the file.
        Assert.Contains(sheet.Errors, e => e.File == "huge.svg" && e.Message.Contains("512"));
        // The grouping is part of the hash. Without it, moving a frame to another scene would go
        // on using cached pages laid out for the old grouping.
        Assert.NotEqual(SheetCompiler.HashSources(sources, SheetResolution.OneX, settings),
            SheetCompiler.HashSources(sources, SheetResolution.OneX, settings, n => groups.GetValueOrDefault(n, "")));
    }

    [Fact]
    public void A_start_with_unchanged_files_reads_no_svg_and_a_file_only_touched_keeps_its_cache_entry()
    {
        using var f = new SheetFixture();
        var path = f.Write("ui", "a", SheetFixture.Box(10, 10));
        var cold = f.NewWorld().Engine.Sprites;
        cold.Load("1x");
        // The cache is written in the background; without this wait the next world might start
        // before the entry exists.
        cold.WaitForCacheWrites();

        // Same size and time, other bytes: the index is trusted, so the file is not even read.
        var stamp = File.GetLastWriteTimeUtc(path);
        var length = new FileInfo(path).Length;
        File.WriteAllText(path, new string(' ', (int)length));
        File.SetLastWriteTimeUtc(path, stamp);
        var w = f.NewWorld();
        // Tuple items are evaluated from left to right, so Load has run by the time LastLoad is
        // read.
        Assert.Equal((0, 1), (w.Engine.Sprites.Load("1x").SheetsRasterised, w.Engine.Sprites.LastLoad!.SheetsFromCache));
        // A file of spaces is no SVG, so a silent log agrees with its not having been parsed.
        Assert.Empty(w.LogSink.AtLeast(LogLevel.Warning));

        // The original bytes at a new time: hashed again, same hash, same entry.
        File.WriteAllText(path, SheetFixture.Box(10, 10));
        // An hour's difference means the stored time no longer matches, so the bytes have to be
        // looked at to recognise the entry.
        File.SetLastWriteTimeUtc(path, stamp.AddHours(1));
        Assert.Equal(1, f.NewWorld().Engine.Sprites.Load("1x").SheetsFromCache);
    }

    /// <summary>
    /// Fills the cache with one world, then returns a second one on the same data folder that loads
    /// from it. Sheet a holds red; sheet b holds blue and green on separate pages, since they
    /// belong to different scenes. Load itself uploads nothing, so Created counts only what a test
    /// causes. The caller disposes the fixture.
    /// </summary>
    private static (SheetFixture Fixture, TestSupport.TestWorld World, CountingRenderer Gpu) WarmWorld()
    {
        var f = new SheetFixture();
        f.Write("a", "red", SheetFixture.Box(40, 40));
        f.Write("b", "blue", SheetFixture.Box(40, 40, "#0000FF"));
        f.Write("b", "green", SheetFixture.Box(40, 40, "#00FF00"));
        f.WriteScene("Next", "red", "blue");
        f.WriteScene("Other", "green");
        var cold = f.NewWorld().Engine.Sprites;
        cold.Load("1x");
        cold.WaitForCacheWrites();
        var w = f.NewWorld();
        var gpu = new CountingRenderer();
        // Swapped in before Load and before the first step, so no texture goes to the software
        // renderer uncounted.
        w.Platform.Renderer = gpu;
        w.Engine.Sprites.Load("1x");
        return (f, w, gpu);
    }

    [Fact]
    public void A_coming_scene_s_pages_are_uploaded_one_per_frame_before_its_first_frame_draws_them()
    {
        var (f, w, gpu) = WarmWorld();
        using var _ = f;
        var sprites = w.Engine.Sprites;

        Assert.Equal(2, sprites.PrepareScene("Next")); // red's page of sheet a and blue's of sheet b, not green's
        sprites.WaitForPrepared();
        w.Step();
        // Both pages are decoded by now, yet one frame uploads only one of them.
        Assert.Equal(1, gpu.Created);
        w.Step();
        Assert.Equal(2, gpu.Created);
        Assert.Equal(0, sprites.PreparedPending);

        w.Engine.CreateObject("red").AddComponent(new SpriteRenderer { Frame = "red" });
        w.Engine.CreateObject("blue").AddComponent(new SpriteRenderer { Frame = "blue" });
        w.Step(2);
        Assert.Equal(2, gpu.Created); // drawing found them uploaded
    }

    [Theory]
    [InlineData(true)]  // the page shown came ahead in the frame before (the game's first picture)
    [InlineData(false)] // the page shown is uploaded by its first draw
    public void A_frame_that_first_shows_a_page_uploads_none_ahead_and_the_next_frame_goes_on(bool shownPageAhead)
    {
        var (f, w, gpu) = WarmWorld();
        using var _ = f;
        var sprites = w.Engine.Sprites;
        sprites.PrepareScene("Next");
        sprites.WaitForPrepared();
        if (shownPageAhead)
        {
            w.Step();
            Assert.Equal(1, gpu.Created); // red's page, prepared first
        }

        w.Engine.CreateObject("red").AddComponent(new SpriteRenderer { Frame = "red" });
        w.Step();
        // Both cases arrive at one upload. Either red's page came a frame earlier and this frame
        // adds none, or red's first draw uploads it now. Blue's page stays pending in both.
        Assert.Equal(1, gpu.Created);
        Assert.Equal(1, sprites.PreparedPending);
        w.Step(); // red's page is no news any more
        Assert.Equal(2, gpu.Created);
        Assert.Equal(0, sprites.PreparedPending);
    }

    [Fact]
    public void A_read_ahead_starts_decoding_the_first_scenes_pages_from_the_cache_and_no_others()
    {
        var (f, _, _) = WarmWorld();
        using var __ = f;
        // Only Other's frames are named, so green's page is the one whose decoding starts here.
        var ahead = SheetReadAhead.Start(f.SpritesDir, f.CacheDir, SheetResolution.OneX, firstScenes: new[] { "Other" });
        var w = f.NewWorld();
        // Built by hand because the fixture's worlds make their libraries without a read-ahead;
        // the world only lends its renderer.
        var sprites = new SpriteLibrary(new Log(), () => w.Platform.Renderer, f.CacheDir, readAhead: ahead) { SpritesDirectory = f.SpritesDir };
        // Declared after the fixture, so it is disposed first, while the folders it uses still
        // exist.
        using var _ = sprites;
        sprites.Load(SheetResolution.OneX);

        Assert.True(sprites.Get("green").Page!.IsPending);
        Assert.False(sprites.Get("red").Page!.IsPending);
        Assert.False(sprites.Get("blue").Page!.IsPending);
        // The scene's own preparation finds it on its way and uploads it like the pages it started itself.
        sprites.PrepareScene("Other");
        sprites.WaitForPrepared();
        // No engine steps this library, so the upload that a frame would do is called directly.
        Assert.True(sprites.UploadPrepared(w.Platform.Renderer));
        Assert.True(sprites.Get("green").Page!.IsUploaded);
    }

    [Fact]
    public void A_decoder_holds_at_most_its_places_of_decoded_pages_and_a_place_comes_back_when_a_page_lets_go()
    {
        // One job runs at a time, and at most two places are held, so of three jobs that keep
        // their place the third must wait.
        var decoder = new PageDecoder(maxRunning: 1, maxHeld: 2);
        var held = new System.Collections.Concurrent.ConcurrentQueue<SemaphoreSlim>();
        using var ran = new SemaphoreSlim(0);
        // Returning true keeps the place until the test releases it; returning false gives it back
        // at once. The place is queued before the signal, so once Ran succeeds it can be dequeued.
        bool Hold(SemaphoreSlim? place) { held.Enqueue(place!); ran.Release(); return true; }
        for (int i = 0; i < 3; i++) decoder.Queue(Hold);
        decoder.Queue(_ => { ran.Release(); return false; }); // done elsewhere meanwhile: it keeps no place
        // The time limit turns a job that never runs into a failed test instead of a hang.
        bool Ran() => ran.Wait(TimeSpan.FromSeconds(30));

        Assert.True(Ran() && Ran());
        Assert.Equal(0, decoder.FreePlaces); // the third waits for a place
        Assert.True(held.TryDequeue(out var first));
        first.Release();                       // that page was uploaded
        Assert.True(Ran());                    // the third
        Assert.Equal(0, decoder.FreePlaces);
        while (held.TryDequeue(out var place)) place.Release();
        Assert.True(Ran());                    // the fourth, whose place comes back as soon as it returns
        // The place is given back on another thread after the job has signalled, so the count is
        // polled and not read once.
        Assert.True(SpinWait.SpinUntil(() => decoder.FreePlaces == 2, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Every_place_a_page_s_decode_held_is_back_once_it_is_uploaded_or_let_go()
    {
        var (f, w, _) = WarmWorld();
        using var __ = f;
        var sprites = w.Engine.Sprites;
        var decoder = sprites.Cache.PageDecoder!;
        // Taken before anything is prepared, as the number that both ways of letting go must
        // restore.
        int places = decoder.FreePlaces;

        sprites.PrepareScene("Next");
        sprites.WaitForPrepared();
        w.Step(2); // one upload a frame
        Assert.Equal(0, sprites.PreparedPending);
        Assert.Equal(places, decoder.FreePlaces);

        sprites.PrepareScene("Other");
        sprites.WaitForPrepared();
        // Loading again replaces the sheets while green's page is decoded but not uploaded; its
        // place must come back all the same.
        sprites.Load("1x"); // the decoded page is dropped unuploaded
        Assert.Equal(places, decoder.FreePlaces);
    }

    [Fact]
    public void Pages_no_live_sprite_shows_are_released_and_read_again_when_next_drawn()
    {
        var (f, w, gpu) = WarmWorld();
        using var _ = f;
        w.Engine.CreateObject("red").AddComponent(new SpriteRenderer { Frame = "red" });
        var blue = w.Engine.CreateObject("blue");
        blue.AddComponent(new SpriteRenderer { Frame = "blue" });
        w.Step();
        Assert.Equal(2, gpu.Created);

        w.Engine.Destroy(blue);
        w.Step();
        w.Engine.ReleaseUnusedResources();
        Assert.Equal(1, gpu.Destroyed);
        // Only red's page remains, because its sprite is still alive.
        Assert.Equal(1, w.Engine.Sprites.Uploaded.Pages);

        w.Engine.CreateObject("blue again").AddComponent(new SpriteRenderer { Frame = "blue" });
        w.Step();
        // Two uploads at first and one more for blue, whose page had been released.
        Assert.Equal(3, gpu.Created);
        Assert.Empty(w.LogSink.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void A_page_the_coming_scene_shows_survives_the_release_between_scenes_though_the_leaving_one_uploaded_it()
    {
        var (f, w, gpu) = WarmWorld();
        using var _ = f;
        var leaving = w.Engine.CreateObject("leaving scene's red");
        leaving.AddComponent(new SpriteRenderer { Frame = "red" });
        w.Step();
        Assert.Equal(1, gpu.Created);

        // Called while the old sprite still lives, so the coming scene already claims red's page
        // when the release looks for unused ones.
        w.Engine.Sprites.PrepareScene("Next"); // shows red too, and blue
        w.Engine.Destroy(leaving);
        w.Step();
        w.Engine.ReleaseUnusedResources();
        Assert.Equal(0, gpu.Destroyed);

        w.Engine.Sprites.WaitForPrepared();
        w.Engine.Sprites.NoteSceneStarted("Next");
        w.Engine.CreateObject("red").AddComponent(new SpriteRenderer { Frame = "red" });
        w.Engine.CreateObject("blue").AddComponent(new SpriteRenderer { Frame = "blue" });
        w.Step(2);
        Assert.Equal(2, gpu.Created); // red's page once, blue's page once
    }

    [Fact]
    public void A_frame_that_code_shows_in_a_scene_is_prepared_on_the_next_visit_to_it()
    {
        var (f, w, gpu) = WarmWorld();
        using var _ = f;
        var sprites = w.Engine.Sprites;
        // Frames drawn from here on are noted for Next, until another scene is announced.
        sprites.NoteSceneStarted("Next");
        var picked = w.Engine.CreateObject("picked by code");
        picked.AddComponent(new SpriteRenderer { Frame = "green" }); // no layout of "Next" names it
        w.Step();
        sprites.NoteSceneStarted("Other");
        w.Engine.Destroy(picked);
        w.Step();
        w.Engine.ReleaseUnusedResources();
        // Even green's page has gone, so the next count comes from what was remembered and not
        // from a page still loaded.
        Assert.Equal(0, sprites.Uploaded.Pages);

        Assert.Equal(3, sprites.PrepareScene("Next")); // red's and blue's pages from the layout, green's learned
    }
}
