using Engine.Core;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Atlas pages reach the renderer when a frame on them is first drawn, not when the sheets load.</summary>
public class LazyPageTests
{
    [Fact]
    public void Pages_from_the_cache_upload_only_when_one_of_their_frames_is_drawn()
    {
        using var f = new SheetFixture();
        f.Write("a", "red", SheetFixture.Box(40, 40));
        f.Write("b", "blue", SheetFixture.Box(40, 40, "#0000FF"));
        f.NewWorld().Engine.Sprites.Load("1x");   // rasterises and fills the cache
        f.NewWorld().Engine.Sprites.WaitForCacheWrites();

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
