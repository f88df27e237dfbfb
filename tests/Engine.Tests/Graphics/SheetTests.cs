/*
 * Tests the way from SVG files to drawable frames: packing rectangles on pages, compiling a sheet,
 * caching it on disk and looking its frames up through the sprite library. The packer and compiler
 * tests call their classes directly with sizes or bytes in memory. The library tests write files
 * through a SheetFixture and load them in worlds that share one data folder, so a later world can
 * find an earlier one's cache. Cache files are written in the background, so WaitForCacheWrites
 * has to come before the tests look at them or rely on them.
 */
using System.Numerics;
using Engine.Content.Sheets;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>
/// Packs sets of sizes and checks the layout's rules, not exact positions, so the packing method
/// may change as long as the rules hold.
/// </summary>
public class AtlasPackerTests
{
    /// <summary>
    /// Each row carries only a set's name, which SizesOf turns into rectangles; a new row needs a
    /// case there too, or it throws.
    /// </summary>
    public static TheoryData<string, int, int> Sets => new()
    {
        // name, padding, max page size
        { "mixed", 2, 4096 },
        { "tiny", 0, 4096 },
        { "many pages", 2, 256 },
        { "exact fit", 2, 128 },
    };

    /// <summary>
    /// In the set "exact fit" 124 + 2 * 2 = 128 fills a page to the last pixel, and two cells of 60
    /// + 4 = 64 fill its width. The set "tiny" runs from 1 x 40 to 40 x 1, and "many pages" has
    /// sides of 50 to 130 on pages of 256.
    /// </summary>
    private static (int, int)[] SizesOf(string name) => name switch
    {
        "mixed" => new[] { (240, 320), (24, 30), (1400, 800), (100, 100), (100, 110), (1, 1), (72, 72), (348, 108), (240, 320), (5, 300) },
        "tiny" => Enumerable.Range(1, 40).Select(i => (i, 41 - i)).ToArray(),
        "many pages" => Enumerable.Range(0, 30).Select(i => (60 + i % 7 * 10, 50 + i % 5 * 20)).ToArray(),
        "exact fit" => new[] { (124, 124), (60, 60), (60, 60) },
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Sets))]
    public void Every_rectangle_is_placed_inside_a_page_without_touching_another_padding_included(string set, int padding, int max)
    {
        var sizes = SizesOf(set);
        var layout = AtlasPacker.Pack(sizes, padding, max);

        Assert.Equal(sizes.Length, layout.Placements.Count);
        var cells = new List<(int Page, int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < sizes.Length; i++)
        {
            var p = layout.Placements[i];
            var (w, h) = sizes[i];
            var (pw, ph) = layout.Pages[p.Page];
            Assert.True(pw <= max && ph <= max);
            // The cell is the rectangle grown by the padding on all four sides: 124 x 124 placed
            // at (2, 2) gives 0 to 128.
            var cell = (p.Page, p.X - padding, p.Y - padding, p.X + w + padding, p.Y + h + padding);
            Assert.True(cell.Item2 >= 0 && cell.Item3 >= 0 && cell.Item4 <= pw && cell.Item5 <= ph, $"{set}: rectangle {i} leaves page {p.Page}");
            // Two cells clash when they are on one page and their spans cross on both axes. The
            // strict comparisons let cells share an edge, which an exact fit needs. Comparing with
            // the earlier cells covers each pair once.
            foreach (var other in cells)
                Assert.False(other.Page == cell.Page && other.X0 < cell.Item4 && cell.Item2 < other.X1 && other.Y0 < cell.Item5 && cell.Item3 < other.Y1,
                    $"{set}: rectangle {i} overlaps another one's padded cell");
            cells.Add(cell);
        }
    }

    [Fact]
    public void A_sheet_that_fits_one_page_uses_one_small_page_and_a_larger_one_spreads_over_pages()
    {
        var small = AtlasPacker.Pack(new[] { (100, 100), (50, 50) });
        Assert.Single(small.Pages);
        Assert.True(small.Pages[0].Width <= 256 && small.Pages[0].Height <= 256);

        // Four padded squares of 1000 fit across 4096 and a fifth does not, so a page takes 4 * 4
        // = 16.
        var big = AtlasPacker.Pack(Enumerable.Repeat((1000, 1000), 20).ToArray());
        Assert.Equal(2, big.Pages.Count); // 16 fit a 4096² page with padding, the other 4 go on a second
    }

    [Fact]
    public void A_rectangle_larger_than_a_page_is_refused_with_its_size()
    {
        // 4094 alone would fit in 4096; the padding on both sides makes it too wide.
        var ex = Assert.Throws<ArgumentException>(() => AtlasPacker.Pack(new[] { (10, 10), (4094, 10) }));
        Assert.Contains("4094x10", ex.Message);
    }
}

/// <summary>
/// Follows sheets from source files through compiler, cache and library to the frames that sprites
/// draw, including what is logged when a file is broken or missing.
/// </summary>
public class SheetTests
{
    [Fact]
    public void Frames_take_size_from_the_view_box_pivot_from_data_pivot_and_names_from_their_path()
    {
        using var f = new SheetFixture();
        f.Write("ui", "plain", SheetFixture.Box(40, 20));
        // The pivot is given as fractions of the frame, so "0.5 0" is the middle of one edge
        // whatever the size.
        f.Write("ui", "hanging", SheetFixture.Box(30, 60, extra: "data-pivot=\"0.5 0\""));
        f.Write("ui", "gui/select_1", SheetFixture.Box(10, 10));
        // The view box, not width/height, is the size in world units.
        f.Write("other", "scaled", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"100\" viewBox=\"0 0 20 10\"><rect width=\"20\" height=\"10\"/></svg>");
        var w = f.NewWorld();
        var sprites = w.Engine.Sprites;
        sprites.Load("2x");

        var plain = sprites.Get("plain");
        Assert.Equal(new Vector2(40, 20), plain.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), plain.Pivot);
        // Source is in page pixels, so 40 x 20 units become 80 x 40. X and Y are copied from the
        // result because the packer is free to choose them.
        Assert.Equal(new RectF(plain.Source.X, plain.Source.Y, 80, 40), plain.Source); // 2 px per unit
        Assert.Equal(new Vector2(0.5f, 0f), sprites.Get("hanging").Pivot);
        Assert.True(sprites.Contains("gui/select_1"));
        Assert.Equal(new Vector2(20, 10), sprites.Get("scaled").Size);
        // A subfolder stays in the frame's name with a slash, while the sheet's own folder does
        // not appear. Ordinal sorting keeps the order the same under any culture.
        Assert.Equal(new[] { "gui/select_1", "hanging", "plain", "scaled" }, sprites.FrameNames.Order(StringComparer.Ordinal));
        Assert.Empty(w.LogSink.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Frames_load_at_1x_unless_told_and_sprites_follow_a_reload_at_another_resolution()
    {
        using var f = new SheetFixture();
        f.Write("ui", "box", SheetFixture.Box(30, 10));
        var w = f.NewWorld();
        var sprite = w.Engine.CreateObject("S").AddComponent<SpriteRenderer>();
        sprite.Frame = "box";
        // Nothing has called Load yet; drawing the sprite is what triggers it.
        w.Step();
        Assert.Equal(SheetResolution.OneX, w.Engine.Sprites.Resolution); // the first lookup loaded the default
        Assert.Equal(30, sprite.Sprite!.Source.Width);

        w.Engine.Sprites.Load("2x");
        w.Step();
        // The sprite has to look its frame up again after the reload. Its source doubles to 60
        // pixels, while its bounds stay 30 x 10 units.
        Assert.Equal(60, sprite.Sprite!.Source.Width);
        Assert.Equal(new Vector2(30, 10), sprite.Bounds.Size);
        // With a predicate, Assert.Single also returns the one match, here the only sprite command
        // of the last frame.
        var drawn = Assert.Single(w.Engine.LastDrawList.ToArray(), c => c.Kind == DrawKind.Sprite);
        Assert.NotNull(drawn.Texture!.BackendData); // a live page, not one the reload destroyed
    }

    [Fact]
    public void Frame_pixels_are_drawn_and_their_edges_extruded_into_the_padding()
    {
        var sources = new[]
        {
            new SheetSource("red", "red.svg", System.Text.Encoding.UTF8.GetBytes(SheetFixture.Box(8, 6, "#FF0000"))),
            new SheetSource("blue", "blue.svg", System.Text.Encoding.UTF8.GetBytes(SheetFixture.Box(5, 9, "#0000FF"))),
        };
        var sheet = SheetCompiler.Compile("test", sources, SheetResolution.OneX, new SheetLayoutSettings(Padding: 2));

        Assert.Empty(sheet.Errors);
        // BitConverter reads the bytes R, G, B, A as a little-endian number, so alpha comes first
        // in these constants: opaque red is 0xFF0000FF and opaque blue 0xFFFF0000.
        foreach (var (name, rgba) in new[] { ("red", 0xFF0000FFu), ("blue", 0xFFFF0000u) })
        {
            var frame = sheet.Frames.Single(x => x.Name == name);
            var page = sheet.Pages[frame.Page];
            // Source leaves out the padding, so the loops start two pixels before it and end two
            // after it.
            int x0 = (int)frame.Source.X, y0 = (int)frame.Source.Y, x1 = (int)frame.Source.Right, y1 = (int)frame.Source.Bottom;
            // The frame itself and the two-pixel ring around it are all the frame's colour.
            for (int y = y0 - 2; y < y1 + 2; y++)
                for (int x = x0 - 2; x < x1 + 2; x++)
                    Assert.Equal(rgba, BitConverter.ToUInt32(page.Pixels, (y * page.Width + x) * 4));
        }
    }

    [Fact]
    public void Transparent_pixels_beside_the_art_take_its_colour_so_filtering_does_not_darken_edges()
    {
        // A green square in the middle of a transparent 12x12 frame.
        var svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 12 12\"><rect x=\"4\" y=\"4\" width=\"4\" height=\"4\" fill=\"#00FF00\"/></svg>";
        var sheet = SheetCompiler.Compile("t", new[] { new SheetSource("g", "g.svg", System.Text.Encoding.UTF8.GetBytes(svg)) }, SheetResolution.OneX);
        var frame = sheet.Frames[0];
        var page = sheet.Pages[0];
        // Turns a position inside the frame into a byte offset on the page by adding the frame's
        // own corner, so the test does not depend on where it was packed.
        byte[] At(int fx, int fy) => page.Pixels.AsSpan((((int)frame.Source.Y + fy) * page.Width + (int)frame.Source.X + fx) * 4, 4).ToArray();

        Assert.Equal(new byte[] { 0, 255, 0, 255 }, At(5, 5));
        // The square starts at x 4, so this pixel touches it. Bilinear filtering mixes in the
        // colours of transparent neighbours too, and black there would show as a dark rim.
        Assert.Equal(new byte[] { 0, 255, 0, 0 }, At(3, 5));   // beside the square: green, still invisible
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, At(0, 0));     // far away: untouched
    }

    [Fact]
    public void A_second_start_reads_the_cache_and_a_changed_svg_is_rasterised_again()
    {
        using var f = new SheetFixture();
        f.Write("ui", "a", SheetFixture.Box(10, 10));
        f.Write("ui", "b", SheetFixture.Box(20, 10));
        f.Write("decor", "c", SheetFixture.Box(30, 10));

        var coldLibrary = f.NewWorld().Engine.Sprites;
        var cold = coldLibrary.Load("1x");
        // The counts are sheets, that is folders, not files: ui with two frames and decor with
        // one.
        Assert.Equal((2, 0), (cold.SheetsRasterised, cold.SheetsFromCache));
        coldLibrary.WaitForCacheWrites(); // pages are written in the background
        var cacheFiles = Directory.GetFiles(f.CacheDir).Select(Path.GetFileName).Order().ToArray();
        Assert.Contains(cacheFiles, n => n!.StartsWith("ui_1x_") && n.EndsWith(".json"));
        // Pages are numbered from 0 at the end of the file name, beside one JSON file for the
        // entry.
        Assert.Contains(cacheFiles, n => n!.StartsWith("ui_1x_") && n.EndsWith("_0.png"));

        var warm = f.NewWorld().Engine.Sprites;
        var warmReport = warm.Load("1x");
        Assert.Equal((0, 2), (warmReport.SheetsRasterised, warmReport.SheetsFromCache));
        Assert.Equal(new Vector2(20, 10), warm.Get("b").Size);

        // The other resolution has a key of its own.
        var twoX = f.NewWorld().Engine.Sprites;
        // Both sheets are rasterised although their files are unchanged, because the entries
        // stored so far are for 1x.
        Assert.Equal(2, twoX.Load("2x").SheetsRasterised);
        twoX.WaitForCacheWrites();

        f.Write("ui", "b", SheetFixture.Box(20, 12));
        // Old entries are removed only once they are old (a fresh one may be in use by another process).
        foreach (var file in Directory.GetFiles(f.CacheDir, "ui_1x_*"))
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow - Engine.Content.Sheets.SheetCache.StaleAfter - TimeSpan.FromMinutes(1));
        var changed = f.NewWorld().Engine.Sprites;
        var changedReport = changed.Load("1x");
        // Only ui holds the changed file, so decor still comes from the cache.
        Assert.Equal((1, 1), (changedReport.SheetsRasterised, changedReport.SheetsFromCache));
        Assert.Equal(new Vector2(20, 12), changed.Get("b").Size);
        // Needed before the folder is listed: the new entry must be stored and the aged one
        // removed by then.
        changed.WaitForCacheWrites();
        // The entry of the old ui art is gone; the decor and 2x entries stay.
        Assert.Single(Directory.GetFiles(f.CacheDir, "ui_1x_*.json"));
        // The loop above aged only the ui files at 1x, so this entry and the 2x one are still
        // fresh.
        Assert.Single(Directory.GetFiles(f.CacheDir, "decor_1x_*.json"));
        Assert.Single(Directory.GetFiles(f.CacheDir, "ui_2x_*.json"));
    }

    [Fact]
    public void A_read_ahead_is_taken_once_by_a_load_that_asks_for_the_same_and_left_for_any_other()
    {
        using var f = new SheetFixture();
        f.Write("ui", "box", SheetFixture.Box(30, 10));
        // No pixels are checked here, so a renderer that only records is enough.
        var renderer = new Engine.Platform.Headless.RecordingRenderer(new Engine.Platform.Headless.HeadlessPlatform(100, 100).Window);
        SpriteLibrary Library(SheetReadAhead ahead) => new(new Log(), () => renderer, f.CacheDir, readAhead: ahead) { SpritesDirectory = f.SpritesDir };

        // Taken: what the read found, even though the art changed after it (the library reads nothing itself).
        var ahead = SheetReadAhead.Start(f.SpritesDir, f.CacheDir, SheetResolution.OneX);
        // The read must be over before the next file is written, or it might pick up the added
        // frame and the count of 1 would be a matter of timing.
        ahead.Wait();
        f.Write("ui", "added", SheetFixture.Box(5, 5));
        using var taking = Library(ahead);
        // Two files are on disk by now; a count of one proves that the result comes from the
        // read-ahead.
        Assert.Equal(1, taking.Load(SheetResolution.OneX).Frames);
        Assert.Equal(30, taking.Get("box").Source.Width);
        // Once: the next load reads afresh and sees the new frame.
        Assert.Equal(2, taking.Load(SheetResolution.OneX).Frames);

        // Another resolution, or another sprites folder, reads for itself.
        using var twoX = Library(SheetReadAhead.Start(f.SpritesDir, f.CacheDir, SheetResolution.OneX));
        // The read-ahead was made for 1x, so it does not match. A width of 30 * 2 = 60 shows that
        // the library read the files itself.
        twoX.Load(SheetResolution.TwoX);
        Assert.Equal(60, twoX.Get("box").Source.Width);
        // This folder does not exist. Had its result been taken, the library would have no frames
        // instead of the two in the real folder.
        var elsewhere = SheetReadAhead.Start(Path.Combine(f.Dir, "none"), f.CacheDir, SheetResolution.OneX);
        using var fromElsewhere = Library(elsewhere);
        Assert.Equal(2, fromElsewhere.Load(SheetResolution.OneX).Frames);
    }

    [Fact]
    public void The_cache_key_covers_file_names_bytes_and_resolution()
    {
        static SheetSource S(string name, string svg) => new(name, name + ".svg", System.Text.Encoding.UTF8.GetBytes(svg));
        var settings = SheetLayoutSettings.Default;
        var baseline = SheetCompiler.HashSources(new[] { S("a", SheetFixture.Box(10, 10)) }, SheetResolution.OneX, settings);

        // The sources are built anew, so equal hashes show that the content counts and not the
        // objects.
        Assert.Equal(baseline, SheetCompiler.HashSources(new[] { S("a", SheetFixture.Box(10, 10)) }, SheetResolution.OneX, settings));
        // One hex digit differs from the default fill, so the file keeps its length; a key made
        // from names and sizes would miss the change.
        Assert.NotEqual(baseline, SheetCompiler.HashSources(new[] { S("a", SheetFixture.Box(10, 10, "#FF0001")) }, SheetResolution.OneX, settings));
        Assert.NotEqual(baseline, SheetCompiler.HashSources(new[] { S("renamed", SheetFixture.Box(10, 10)) }, SheetResolution.OneX, settings));
        Assert.NotEqual(baseline, SheetCompiler.HashSources(new[] { S("a", SheetFixture.Box(10, 10)) }, SheetResolution.TwoX, settings));
        // Padding changes where frames lie on a page, so pages cached with another padding must
        // not be reused.
        Assert.NotEqual(baseline, SheetCompiler.HashSources(new[] { S("a", SheetFixture.Box(10, 10)) }, SheetResolution.OneX, settings with { Padding = 3 }));
    }

    [Fact]
    public void A_missing_frame_is_logged_once_by_name_and_drawn_as_a_magenta_placeholder()
    {
        using var f = new SheetFixture();
        f.Write("ui", "present", SheetFixture.Box(10, 10));
        var w = f.NewWorld();
        w.Engine.Sprites.Load("1x");
        var a = w.Engine.CreateObject("A").AddComponent<SpriteRenderer>();
        a.Frame = "no_such_frame";
        var b = w.Engine.CreateObject("B").AddComponent<SpriteRenderer>();
        b.Frame = "no_such_frame";
        // Two sprites over three frames ask for the missing name again and again, yet one log line
        // is allowed.
        w.Step(3);

        Assert.True(a.Sprite!.IsPlaceholder);
        Assert.Equal(SpriteLibrary.PlaceholderSize, a.Bounds.Size);
        var lines = w.LogSink.Entries.Where(e => e.Message.Contains("no_such_frame")).ToArray();
        Assert.Single(lines);
        Assert.Equal(LogLevel.Error, lines[0].Level);
        // Both objects stand at the world origin, which is the centre of the 400 x 300 window.
        var centre = ((Engine.Platform.Headless.SoftwareRenderer)w.Platform.Renderer).ReadPixels(200, 150, 1, 1);
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, centre.Pixels);
    }

    [Fact]
    public void A_broken_frame_file_is_reported_with_file_and_line_and_the_rest_of_the_sheet_loads()
    {
        using var f = new SheetFixture();
        f.Write("ui", "good", SheetFixture.Box(10, 10));
        var noBox = f.Write("ui", "nobox", "<svg xmlns=\"http://www.w3.org/2000/svg\">\n<rect/></svg>");
        var badPivot = f.Write("ui", "badpivot", "\n\n" + SheetFixture.Box(10, 10, extra: "data-pivot=\"0.5\""));
        var notXml = f.Write("ui", "notxml", "<svg viewBox=\"0 0 1 1\">\n\n<g></svg>");
        var w = f.NewWorld();
        w.Engine.Sprites.Load("1x");

        Assert.True(w.Engine.Sprites.Contains("good"));
        // A frame with an error is left out altogether; it does not load with a default pivot.
        Assert.False(w.Engine.Sprites.Contains("badpivot"));
        var errors = w.LogSink.AtLeast(LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Contains(errors, e => e.StartsWith(noBox + ":1: ") && e.Contains("viewBox"));
        Assert.Contains(errors, e => e.StartsWith(badPivot + ":3: ") && e.Contains("data-pivot"));
        Assert.Contains(errors, e => e.StartsWith(notXml + ":3: "));
    }

    [Fact]
    public void Every_committed_sheet_compiles_without_errors()
    {
        var sprites = Path.Combine(RepoFiles.Root, "content", "Sprites");
        // Walks the folders that exist, so a new sheet is covered without a change here.
        foreach (var dir in Directory.GetDirectories(sprites))
        {
            var sheet = SheetCompiler.Compile(Path.GetFileName(dir), SheetSource.ReadFolder(dir), SheetResolution.OneX);
            // The compiler collects errors in the result instead of throwing, so they have to be
            // asserted.
            Assert.Empty(sheet.Errors);
            // A folder without pictures would have no errors either, so an empty sheet is caught
            // separately.
            Assert.NotEmpty(sheet.Frames);
        }
    }
}
