using Engine.Core;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Atlas pages reach the renderer when a frame on them is first drawn, not when the sheets load.</summary>
public class LazyPageTests
{
    [Fact]
    public void A_first_start_shows_a_frame_in_the_first_frame_that_draws_it_and_caches_each_sheet_once_it_is_whole()
    {
        using var f = new SheetFixture();
        f.Write("a", "red", SheetFixture.Box(40, 40));
        f.Write("b", "blue", SheetFixture.Box(40, 40, "#0000FF"));
        var w = f.NewWorld();
        Assert.Equal(2, w.Engine.Sprites.Load("1x").SheetsRasterised); // returns before the pages are drawn

        w.Engine.CreateObject("shown").AddComponent(new SpriteRenderer { Frame = "blue" });
        w.Step(1);
        var centre = ((Engine.Platform.Headless.SoftwareRenderer)w.Platform.Renderer).ReadPixels(200, 150, 1, 1);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, centre.Pixels);

        w.Engine.Sprites.WaitForCacheWrites();
        var warm = f.NewWorld().Engine.Sprites.Load("1x");
        Assert.Equal((0, 2), (warm.SheetsRasterised, warm.SheetsFromCache));

        // Once cached, the pages are let go from memory and read from their files when shown again.
        var blue = w.Engine.Sprites.Get("blue").Page!;
        var red = w.Engine.Sprites.Get("red").Page!;
        Assert.False(blue.HoldsPixels); // the renderer has it
        Assert.False(red.HoldsPixels);  // nothing needed it yet
        w.Engine.Sprites.ReleaseUnused(Array.Empty<Sprite>());
        w.Step(1);
        centre = ((Engine.Platform.Headless.SoftwareRenderer)w.Platform.Renderer).ReadPixels(200, 150, 1, 1);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, centre.Pixels);
    }

    [Fact]
    public void Pages_from_the_cache_upload_only_when_one_of_their_frames_is_drawn()
    {
        using var f = new SheetFixture();
        f.Write("a", "red", SheetFixture.Box(40, 40));
        f.Write("b", "blue", SheetFixture.Box(40, 40, "#0000FF"));
        var first = f.NewWorld().Engine.Sprites;
        first.Load("1x");   // rasterises and fills the cache
        first.WaitForCacheWrites();

        var w = f.NewWorld();
        var gpu = new CountingRenderer();
        w.Platform.Renderer = gpu;
        w.Engine.Sprites.Load("1x");
        Assert.Equal(0, gpu.Created);

        var o = w.Engine.CreateObject("shown");
        o.AddComponent(new SpriteRenderer { Frame = "red" });
        w.Step(2);
        Assert.Equal(1, gpu.Created);   // sheet a's page only
    }

    [Fact]
    public void A_damaged_cached_page_shows_the_placeholder_logs_once_and_is_rebuilt_next_time()
    {
        using var f = new SheetFixture();
        f.Write("a", "red", SheetFixture.Box(40, 40));
        var first = f.NewWorld();
        first.Engine.Sprites.Load("1x");
        first.Engine.Sprites.WaitForCacheWrites();
        foreach (var png in Directory.GetFiles(f.CacheDir, "*.png")) File.WriteAllText(png, "not a picture");

        var w = f.NewWorld();
        w.Engine.Sprites.Load("1x");
        w.Engine.CreateObject("shown").AddComponent(new SpriteRenderer { Frame = "red" });
        w.Step(3);
        Assert.Single(w.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("cannot be read"));
        Assert.Empty(Directory.GetFiles(f.CacheDir, "a_1x_*.json")); // the frame table is gone; the file index may stay

        var again = f.NewWorld();
        Assert.Equal(1, again.Engine.Sprites.Load("1x").SheetsRasterised);
    }
}
