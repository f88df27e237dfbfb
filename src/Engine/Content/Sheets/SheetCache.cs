using System.Buffers;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Graphics;
using Engine.Graphics.Pictures;

namespace Engine.Content.Sheets;

/// <summary>
/// Compiled sheets on disk: <c>&lt;sheet&gt;_&lt;res&gt;_s5-&lt;hash&gt;.json</c> (the frame table) beside one
/// <c>…_&lt;page&gt;.png</c> per atlas page, and per sheet a file index <c>&lt;sheet&gt;_files_s5.json</c> with each
/// SVG's size, modification time and content hash, so a start with unchanged art reads no SVG at all. Tables are
/// written last and atomically, so a table on disk always describes complete pages; entries of this format with
/// another hash for the same sheet and resolution are removed once they are an hour old. Entries of other formats (the "s5-" part differs)
/// are left alone, so an older build sharing the folder keeps its own.
/// </summary>
public sealed class SheetCache
{
    // Pages are written once per change of the art and read at every start: favour writing speed a little.
    private const int PngCompression = 3;
    private const string Format = "s5";

    public SheetCache(string directory) => Directory = directory;

    public string Directory { get; }

    /// <summary>Where decode buffers of the pages read from here come from; the shared pool unless set.</summary>
    public ArrayPool<byte> PagePool { get; set; } = ArrayPool<byte>.Shared;

    /// <summary>Where the pages read from here are decoded ahead of time.</summary>
    public PageDecoder? PageDecoder { get; set; }

    /// <summary>Where the pages of sheets not found here are drawn (in the background); the thread pool unless set.</summary>
    public PageRasteriser? PageRasteriser { get; set; }

    private static string Key(string sheet, SheetResolution res, string hash) => $"{sheet}_{res.Name}_{Format}-{hash}";

    private string IndexPath(string sheet) => Path.Combine(Directory, $"{sheet}_files_{Format}.json");

    /// <summary>
    /// The content hash of every source, taken from the file index for files whose size and modification time are
    /// unchanged and from their bytes for the rest; the index is rewritten when anything changed.
    /// </summary>
    public Dictionary<SheetSource, string> ContentHashes(string sheet, IReadOnlyList<SheetSource> sources)
    {
        var known = new Dictionary<string, FileRow>(StringComparer.Ordinal);
        var indexPath = IndexPath(sheet);
        try
        {
            if (File.Exists(indexPath) && JsonSerializer.Deserialize(File.ReadAllBytes(indexPath), SheetCacheJson.Default.FileIndex) is { Files: { } rows })
                foreach (var row in rows)
                    if (row?.Name != null && row.Hash != null) known[row.Name] = row;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException) { } // hash everything again

        var result = new Dictionary<SheetSource, string>(sources.Count);
        var fresh = new FileRow[sources.Count];
        bool changed = known.Count != sources.Count;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            var info = new FileInfo(s.Path);
            long size = info.Exists ? info.Length : -1, ticks = info.Exists ? info.LastWriteTimeUtc.Ticks : 0;
            if (known.TryGetValue(s.FrameName, out var row) && row.Size == size && row.Ticks == ticks)
                fresh[i] = row;
            else
            {
                fresh[i] = new FileRow(s.FrameName, size, ticks, s.ContentHash());
                changed = true;
            }
            result[s] = fresh[i].Hash;
        }
        if (changed)
        {
            try
            {
                System.IO.Directory.CreateDirectory(Directory);
                WriteAtomically(indexPath, JsonSerializer.SerializeToUtf8Bytes(new FileIndex(fresh), SheetCacheJson.Default.FileIndex));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // the next start hashes again
        }
        return result;
    }

    /// <summary>The cached sheet, or null when there is none (or it is damaged, which <paramref name="problem"/> says).</summary>
    public CompiledSheet? TryLoad(string sheet, SheetResolution res, string hash, out string? problem)
    {
        problem = null;
        var tablePath = Path.Combine(Directory, Key(sheet, res, hash) + ".json");
        if (!File.Exists(tablePath)) return null;
        try
        {
            var table = JsonSerializer.Deserialize(File.ReadAllBytes(tablePath), SheetCacheJson.Default.FrameTable)
                        ?? throw new InvalidDataException("empty frame table");
            if (table.Pages == null || table.Frames == null) throw new InvalidDataException("the frame table has no pages or no frames");
            // Pages are only checked to exist here; they are decoded when their scene is on its way or first drawn.
            var pages = new SheetPage[table.Pages.Length];
            for (int i = 0; i < pages.Length; i++)
            {
                var page = table.Pages[i] ?? throw new InvalidDataException($"page {i} of the table is empty");
                if (page.File == null || page.File != Path.GetFileName(page.File)) throw new InvalidDataException($"page {i} names no file of the cache folder");
                if (page.Width <= 0 || page.Height <= 0 || page.Width > 16384 || page.Height > 16384) throw new InvalidDataException($"page {i} is {page.Width}x{page.Height}");
                var file = Path.Combine(Directory, page.File);
                if (!File.Exists(file)) throw new InvalidDataException($"page {page.File} is missing");
                pages[i] = new SheetPage(page.Width, page.Height, file, PagePool) { Decoder = PageDecoder };
            }
            var frames = table.Frames.Select(f => f == null || f.Name == null ? throw new InvalidDataException("a frame row is empty")
                : new SheetFrame(f.Name, f.Page, new RectF(f.X, f.Y, f.W, f.H), new Vector2(f.Width, f.Height), new Vector2(f.PivotX, f.PivotY))).ToArray();
            if (frames.Any(f => f.Page < 0 || f.Page >= pages.Length)) throw new InvalidDataException("a frame names a page the table does not have");
            return new CompiledSheet { Name = sheet, Resolution = res, SourceHash = hash, PageSources = pages, Frames = frames, FromCache = true };
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            problem = $"{tablePath}: cached sheet is unreadable, rasterising again ({ex.Message})";
            return null;
        }
    }

    /// <summary>Drops every cached entry of a sheet at a resolution, so the next load rasterises it again.</summary>
    public void Forget(string sheet, SheetResolution res)
    {
        if (!System.IO.Directory.Exists(Directory)) return;
        foreach (var file in System.IO.Directory.EnumerateFiles(Directory, $"{sheet}_{res.Name}_{Format}-*.json"))
            try { File.Delete(file); } catch (IOException) { }
    }

    /// <summary>Writes a sheet just drawn; returns the files of its pages, in page order.</summary>
    public string[] Store(CompiledSheet sheet)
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
        WriteAtomically(Path.Combine(Directory, key + ".json"), JsonSerializer.SerializeToUtf8Bytes(table, SheetCacheJson.Default.FrameTable));
        RemoveStale(sheet.Name, sheet.Resolution, key);
        return pageFiles.Select(p => Path.Combine(Directory, p.File)).ToArray();
    }

    /// <summary>
    /// Entries younger than this are left alone: another process sharing the cache (a second copy of the game, or
    /// test runs of other checkouts with other art) may have just loaded that table and still read its pages.
    /// </summary>
    public static readonly TimeSpan StaleAfter = TimeSpan.FromHours(1);

    private void RemoveStale(string sheet, SheetResolution res, string keep)
    {
        var prefix = $"{sheet}_{res.Name}_{Format}-";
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

    internal sealed record FrameTable(FramePage[] Pages, FrameRow[] Frames);
    internal sealed record FramePage(string File, int Width, int Height);
    internal sealed record FrameRow(string Name, int Page, int X, int Y, int W, int H, float Width, float Height, float PivotX, float PivotY);
    internal sealed record FileIndex(FileRow[] Files);
    internal sealed record FileRow(string Name, long Size, long Ticks, string Hash);
}

/// <summary>The cache's tables, read and written by generated code: no reflection (and its start-up cost) at every start.</summary>
[JsonSerializable(typeof(SheetCache.FrameTable))]
[JsonSerializable(typeof(SheetCache.FileIndex))]
internal sealed partial class SheetCacheJson : JsonSerializerContext;
