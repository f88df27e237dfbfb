/*
 * Stores sheets that differ only in their source hash in one cache folder, and checks which files
 * each later store leaves behind. The folder is a new temporary one, deleted at the end even when
 * an assertion fails.
 */
using Engine.Content.Sheets;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>A cache shared by processes with different art keeps the other's fresh entries; old ones go.</summary>
public class SheetCacheSharingTests
{
    /// <summary>
    /// The smallest sheet the cache can store here: one 4 x 4 page with one frame, so the hash
    /// alone tells entries apart.
    /// </summary>
    private static CompiledSheet Sheet(string hash) => new()
    {
        Name = "ui", Resolution = SheetResolution.OneX, SourceHash = hash,
        Pages = new[] { new Image(4, 4) },
        Frames = new[] { new SheetFrame("dot", 0, new RectF(0, 0, 4, 4), new System.Numerics.Vector2(4, 4), new System.Numerics.Vector2(0.5f, 0.5f)) },
    };

    [Fact]
    public void Another_hash_is_removed_only_once_it_is_old_so_a_reader_that_just_loaded_it_finds_its_pages()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sheet-cache-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cache = new SheetCache(dir);
            cache.Store(Sheet("aaaa"));
            var loaded = cache.TryLoad("ui", SheetResolution.OneX, "aaaa", out _)!;
            cache.Store(Sheet("bbbb")); // another checkout's art, a moment later
            // The page is resolved only after the other hash was stored, as a slower reader would
            // do.
            Assert.NotNull(loaded.PageSources[0].Resolve(new Engine.Platform.Headless.RecordingRenderer(new Engine.Platform.Headless.HeadlessWindow(8, 8))));
            Assert.NotNull(cache.TryLoad("ui", SheetResolution.OneX, "aaaa", out _));

            // Ages only the first entry, to one minute past the limit, so the next store may
            // remove it but must keep the fresh one.
            foreach (var f in Directory.GetFiles(dir, "ui_1x_*aaaa*")) File.SetLastWriteTimeUtc(f, DateTime.UtcNow - SheetCache.StaleAfter - TimeSpan.FromMinutes(1));
            cache.Store(Sheet("cccc"));
            Assert.Empty(Directory.GetFiles(dir, "ui_1x_*aaaa*"));
            Assert.NotEmpty(Directory.GetFiles(dir, "ui_1x_*bbbb*"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
