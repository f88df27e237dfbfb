using System.Numerics;
using System.Text.Json;
using Engine.Graphics;
using Engine.Graphics.Pictures;

namespace Engine.Content.Sheets;

/// <summary>
/// Compiled sheets on disk: <c>&lt;sheet&gt;_&lt;res&gt;_&lt;hash&gt;.json</c> (the frame table) beside one
/// <c>…_&lt;page&gt;.png</c> per atlas page. The table is written last and atomically, so a table on disk always
/// describes complete pages; entries with another hash for the same sheet and resolution are removed once they are
/// an hour old.
/// </summary>
public sealed class SheetCache
{
    // Pages are written once per change of the art and read at every start: favour writing speed a little.
    private const int PngCompression = 3;

    public SheetCache(string directory) => Directory = directory;

    public string Directory { get; }

    private string Key(string sheet, SheetResolution res, string hash) => $"{sheet}_{res.Name}_{hash}";

    /// <summary>The cached sheet, or null when there is none (or it is damaged, which <paramref name="problem"/> says).</summary>
    public CompiledSheet? TryLoad(string sheet, SheetResolution res, string hash, out string? problem)
    {
        problem = null;
        var tablePath = Path.Combine(Directory, Key(sheet, res, hash) + ".json");
        if (!File.Exists(tablePath)) return null;
        try
        {
            var table = JsonSerializer.Deserialize<FrameTable>(File.ReadAllBytes(tablePath))
                        ?? throw new InvalidDataException("empty frame table");
            if (table.Pages == null || table.Frames == null) throw new InvalidDataException("the frame table has no pages or no frames");
            // Pages are only checked to exist here; they are decoded when a frame on them is first drawn.
            var pages = new SheetPage[table.Pages.Length];
            for (int i = 0; i < pages.Length; i++)
            {
                var page = table.Pages[i] ?? throw new InvalidDataException($"page {i} of the table is empty");
                var file = Path.Combine(Directory, page.File);
                if (!File.Exists(file)) throw new InvalidDataException($"page {page.File} is missing");
                pages[i] = new SheetPage(page.Width, page.Height, () => PngCodec.Decode(File.ReadAllBytes(file)));
            }
            var frames = table.Frames.Select(f => new SheetFrame(f.Name, f.Page, new RectF(f.X, f.Y, f.W, f.H),
                new Vector2(f.Width, f.Height), new Vector2(f.PivotX, f.PivotY))).ToArray();
            if (frames.Any(f => f.Page < 0 || f.Page >= pages.Length)) throw new InvalidDataException("a frame names a page the table does not have");
            return new CompiledSheet { Name = sheet, Resolution = res, SourceHash = hash, PageSources = pages, Frames = frames, FromCache = true };
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonException or AggregateException or UnauthorizedAccessException)
        {
            problem = $"{tablePath}: cached sheet is unreadable, rasterising again ({(ex as AggregateException)?.InnerException?.Message ?? ex.Message})";
            return null;
        }
    }

    /// <summary>Drops every cached entry of a sheet at a resolution, so the next load rasterises it again.</summary>
    public void Forget(string sheet, SheetResolution res)
    {
        if (!System.IO.Directory.Exists(Directory)) return;
        foreach (var file in System.IO.Directory.EnumerateFiles(Directory, $"{sheet}_{res.Name}_*.json"))
            try { File.Delete(file); } catch (IOException) { }
    }

    public void Store(CompiledSheet sheet)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var key = Key(sheet.Name, sheet.Resolution, sheet.SourceHash);
        var pageFiles = new FramePage[sheet.Pages.Count];
        Parallel.For(0, sheet.Pages.Count, i =>
        {
            var file = $"{key}_{i}.png";
            WriteAtomically(Path.Combine(Directory, file), PngCodec.Encode(sheet.Pages[i], PngCompression));
            pageFiles[i] = new FramePage(file, sheet.Pages[i].Width, sheet.Pages[i].Height);
        });
        var table = new FrameTable(pageFiles, sheet.Frames.Select(f => new FrameRow(f.Name, f.Page,
            (int)f.Source.X, (int)f.Source.Y, (int)f.Source.Width, (int)f.Source.Height, f.Size.X, f.Size.Y, f.Pivot.X, f.Pivot.Y)).ToArray());
        WriteAtomically(Path.Combine(Directory, key + ".json"), JsonSerializer.SerializeToUtf8Bytes(table));
        RemoveStale(sheet.Name, sheet.Resolution, key);
    }

    /// <summary>
    /// Entries younger than this are left alone: another process sharing the cache (a second copy of the game, or
    /// test runs of other checkouts with other art) may have just loaded that table and still read its pages.
    /// </summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromHours(1);

    private void RemoveStale(string sheet, SheetResolution res, string keep)
    {
        var prefix = $"{sheet}_{res.Name}_";
        var before = DateTime.UtcNow - StaleAfter;
        foreach (var file in System.IO.Directory.EnumerateFiles(Directory, prefix + "*"))
        {
            var name = Path.GetFileName(file);
            // Only this sheet's own entries: the rest must be a hash and a page or table suffix.
            if (!EntrySuffix.IsMatch(name[prefix.Length..]) || name.StartsWith(keep + "_", StringComparison.Ordinal) || name == keep + ".json")
                continue;
            try { if (File.GetLastWriteTimeUtc(file) < before) File.Delete(file); } catch (IOException) { }
        }
    }

    private static readonly System.Text.RegularExpressions.Regex EntrySuffix =
        new(@"^[0-9a-f]+(_[0-9]+\.png|\.json)$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    private sealed record FrameTable(FramePage[] Pages, FrameRow[] Frames);
    private sealed record FramePage(string File, int Width, int Height);
    private sealed record FrameRow(string Name, int Page, int X, int Y, int W, int H, float Width, float Height, float PivotX, float PivotY);
}
