using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Engine.Graphics;
using SkiaSharp;
using Svg.Skia;

namespace Engine.Content.Sheets;

/// <summary>
/// One frame file of a sheet: its frame name (the path inside the sheet's folder without ".svg", so a file in a
/// sub-folder is named like "gui/select_1") and where it was read from (for messages). Its bytes are read when first
/// asked for: a start whose sheets all come from the cache never reads an SVG.
/// </summary>
public sealed class SheetSource
{
    private byte[]? _bytes;

    public SheetSource(string frameName, string path, byte[] bytes) { FrameName = frameName; Path = path; _bytes = bytes; }

    private SheetSource(string frameName, string path) { FrameName = frameName; Path = path; }

    public string FrameName { get; }
    public string Path { get; }
    public byte[] Bytes => _bytes ??= File.ReadAllBytes(Path);

    /// <summary>Every SVG below a sheet's folder, in name order; the files are not read yet.</summary>
    public static IReadOnlyList<SheetSource> ReadFolder(string sheetDirectory) =>
        Directory.EnumerateFiles(sheetDirectory, "*.svg", SearchOption.AllDirectories)
            .Select(f => new SheetSource(
                System.IO.Path.ChangeExtension(System.IO.Path.GetRelativePath(sheetDirectory, f), null).Replace('\\', '/'), f))
            .OrderBy(s => s.FrameName, StringComparer.Ordinal)
            .ToArray();

    /// <summary>The SHA-256 of the file's bytes, as the cache's file index keeps it.</summary>
    public string ContentHash() => Convert.ToHexString(SHA256.HashData(Bytes)).ToLowerInvariant();
}

/// <summary>
/// How pages are laid out; part of the cache key, so changing it rebuilds every sheet. Pages hold at most
/// <see cref="MaxPageSize"/>² pixels, so a scene decodes and uploads little more than it shows; a frame too big for
/// such a page (a full-screen picture at 2x) gets a page of its own, up to <see cref="MaxSinglePageSize"/>².
/// </summary>
public sealed record SheetLayoutSettings(int Padding = AtlasPacker.DefaultPadding, int MaxPageSize = SheetLayoutSettings.DefaultMaxPageSize,
    int MaxSinglePageSize = AtlasPacker.DefaultMaxPageSize)
{
    public const int DefaultMaxPageSize = 2048;
    public static readonly SheetLayoutSettings Default = new();
}

/// <summary>
/// Turns a sheet's SVG frames into atlas pages: reads each frame's view box and pivot, packs the frames, and
/// rasterises every frame straight into its place on its page on the thread pool. Each frame's outermost pixels
/// are repeated into its padding, so bilinear sampling at the frame's edge never picks up a neighbour at any zoom.
/// </summary>
public static class SheetCompiler
{
    // Bump when the page format, the packing or the rasterising changes, so old caches are not reused.
    public const string FormatVersion = "sheets-6";

    /// <summary>
    /// The cache key of a sheet: its files' names and contents, the pack group of each frame, the resolution and
    /// the layout settings. <paramref name="fileHash"/> gives a file's content hash (the cache's file index knows
    /// those of unchanged files); by default the bytes are hashed.
    /// </summary>
    public static string HashSources(IReadOnlyList<SheetSource> sources, SheetResolution resolution, SheetLayoutSettings settings,
        Func<string, string>? groupOf = null, Func<SheetSource, string>? fileHash = null)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes($"{FormatVersion}|{resolution.Name}|{settings.Padding}|{settings.MaxPageSize}|{settings.MaxSinglePageSize}|"));
        foreach (var s in sources.OrderBy(s => s.FrameName, StringComparer.Ordinal))
            hash.AppendData(Encoding.UTF8.GetBytes($"{s.FrameName}|{(fileHash ?? (x => x.ContentHash()))(s)}|{groupOf?.Invoke(s.FrameName) ?? ""}|"));
        return Convert.ToHexString(hash.GetHashAndReset(), 0, 8).ToLowerInvariant();
    }

    /// <summary>Compiles one sheet: plans it, rasterises its frames on the thread pool and finishes it.</summary>
    public static CompiledSheet Compile(string sheetName, IReadOnlyList<SheetSource> sources, SheetResolution resolution,
        SheetLayoutSettings? settings = null, string? sourceHash = null, Func<string, string>? groupOf = null)
    {
        using var build = Plan(sheetName, sources, resolution, settings, sourceHash, groupOf);
        RasteriseAll(new[] { build });
        return build.Finish();
    }

    /// <summary>
    /// Reads the frames' headers, packs them and allocates the pages; the frames are not drawn yet. Cheap, so a
    /// caller with several sheets plans them all and rasterises every frame of every sheet in one pool.
    /// Frames of one pack group (<paramref name="groupOf"/>: the frames one scene shows together) share pages and
    /// never share a page with another group, so a scene's pages hold little it does not draw.
    /// </summary>
    public static SheetBuild Plan(string sheetName, IReadOnlyList<SheetSource> sources, SheetResolution resolution,
        SheetLayoutSettings? settings = null, string? sourceHash = null, Func<string, string>? groupOf = null)
    {
        settings ??= SheetLayoutSettings.Default;
        var errors = new List<ContentError>();
        var frames = new List<SheetBuild.PlannedFrame>();
        int maxInner = settings.MaxPageSize - 2 * settings.Padding;
        int maxSingle = Math.Max(settings.MaxPageSize, settings.MaxSinglePageSize) - 2 * settings.Padding;
        var groups = new List<string>();
        foreach (var source in sources.OrderBy(s => s.FrameName, StringComparer.Ordinal))
        {
            var header = SvgFrameHeader.Read(source.Path, source.Bytes, errors);
            if (header == null) continue;
            header = header with { Name = source.FrameName };
            int w = PixelSize(header.Size.X * resolution.PixelsPerUnit), h = PixelSize(header.Size.Y * resolution.PixelsPerUnit);
            var group = groupOf?.Invoke(source.FrameName) ?? "";
            if (w > maxInner / 2 || h > maxInner / 2)
            {
                // A picture wider or taller than half a shared page gets a page to itself (a group of its own): a
                // full-screen picture is then uploaded alone when it is first shown, not with the next one beside it,
                // and a scene's pages come in pieces small enough for one frame each.
                group = "\u0001" + source.FrameName;
                if (w > maxSingle || h > maxSingle)
                {
                    // Too big even for that: keep its world size, lose detail, and say so.
                    float shrink = Math.Min((float)maxSingle / w, (float)maxSingle / h);
                    errors.Add(new ContentError(source.Path, 1, $"{w}x{h} px at {resolution.Name} does not fit a {settings.MaxSinglePageSize}² page; drawn at {shrink:0.##} of its detail"));
                    w = Math.Min(maxSingle, PixelSize(w * shrink)); h = Math.Min(maxSingle, PixelSize(h * shrink));
                }
            }
            frames.Add(new SheetBuild.PlannedFrame(source, header, w, h));
            groups.Add(group);
        }
        var layout = PackGroups(frames, groups, settings);
        return new SheetBuild(sheetName, resolution, settings, sourceHash ?? HashSources(sources, resolution, settings, groupOf), frames, layout, errors, groups);
    }

    /// <summary>Packs each group on pages of its own, groups in name order; a single-frame group may use a larger page.</summary>
    private static AtlasLayout PackGroups(List<SheetBuild.PlannedFrame> frames, List<string> groups, SheetLayoutSettings settings)
    {
        var pages = new List<(int Width, int Height)>();
        var placements = new AtlasPlacement[frames.Count];
        foreach (var group in groups.Distinct().Order(StringComparer.Ordinal))
        {
            var members = Enumerable.Range(0, frames.Count).Where(i => groups[i] == group).ToArray();
            int max = group.StartsWith('\u0001') ? Math.Max(settings.MaxPageSize, settings.MaxSinglePageSize) : settings.MaxPageSize;
            var layout = AtlasPacker.Pack(members.Select(i => (frames[i].Width, frames[i].Height)).ToArray(), settings.Padding, max);
            for (int m = 0; m < members.Length; m++)
            {
                var p = layout.Placements[m];
                placements[members[m]] = p with { Page = p.Page + pages.Count };
            }
            pages.AddRange(layout.Pages);
        }
        return new AtlasLayout(pages, placements);
    }

    /// <summary>
    /// Rasterises every frame of the planned sheets on the thread pool, largest first, one frame at a time per
    /// worker, so that one big picture started last cannot hold up the whole start.
    /// </summary>
    public static void RasteriseAll(IReadOnlyList<SheetBuild> builds)
    {
        var work = builds.SelectMany(b => Enumerable.Range(0, b.FrameCount).Select(i => (Build: b, Index: i)))
            .OrderByDescending(w => w.Build.FramePixels(w.Index))
            .ToArray();
        Parallel.ForEach(Partitioner.Create(work, EnumerablePartitionerOptions.NoBuffering), w => w.Build.RasteriseFrame(w.Index));
    }

    /// <summary>Rasterises one SVG at its own scale into a straight-alpha RGBA8 picture (not packed).</summary>
    public static Image? RasteriseFrame(SheetSource source, SheetResolution resolution, List<ContentError> errors)
    {
        var header = SvgFrameHeader.Read(source.Path, source.Bytes, errors);
        if (header == null) return null;
        var image = new Image(PixelSize(header.Size.X * resolution.PixelsPerUnit), PixelSize(header.Size.Y * resolution.PixelsPerUnit));
        var pin = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            var failure = Rasterise(source.Bytes, image.Width, image.Height, pin.AddrOfPinnedObject(), image.Width * 4);
            if (failure == null) return image;
            errors.Add(DrawFailure(source, failure.Value));
            return null;
        }
        finally { pin.Free(); }
    }

    /// <summary>What is said of a frame that <see cref="Rasterise"/> could not draw.</summary>
    internal static ContentError DrawFailure(SheetSource source, (int Line, string Why) failure) =>
        new(source.Path, failure.Line, $"the SVG could not be drawn: {failure.Why}");

    private static int PixelSize(float v) => Math.Max(1, (int)MathF.Ceiling(v - 0.001f));

    /// <summary>Draws an SVG into pixels; null when it worked, otherwise why not (with the SVG's line when known).</summary>
    internal static (int Line, string Why)? Rasterise(byte[] svgBytes, int width, int height, IntPtr destination, int destinationRowBytes)
    {
        using var svg = new SKSvg();
        using var stream = new MemoryStream(svgBytes, writable: false);
        SKPicture? picture;
        try { picture = svg.Load(stream); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The header check reports plain XML faults; this is whatever else the drawing refuses, said as it said it.
            int line = ex is System.Xml.XmlException { LineNumber: > 0 } xml ? xml.LineNumber : 1;
            return (line, $"{ex.GetType().Name}: {ex.Message}");
        }
        if (picture == null) return (1, "the SVG renderer made no picture of it");
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0) return (1, $"its drawing is empty ({cull.Width}×{cull.Height})");
        // Skia draws premultiplied; the atlas holds straight alpha, so read the result back converted.
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }
        using var pixmap = bitmap.PeekPixels();
        return pixmap.ReadPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), destination, destinationRowBytes, 0, 0)
            ? null
            : (1, "the drawn pixels could not be read back");
    }

    /// <summary>
    /// Gives fully transparent pixels next to visible ones the average colour of those neighbours (alpha stays 0).
    /// Straight-alpha bilinear filtering mixes a transparent texel's colour into the edge; without this that
    /// colour is black and soft edges get a dark fringe when a sprite is scaled.
    /// </summary>
    internal static void BleedIntoTransparent(Image page, int x, int y, int w, int h)
    {
        var px = MemoryMarshal.Cast<byte, uint>(page.Pixels.AsSpan());
        int stride = page.Width;
        for (int row = y; row < y + h; row++)
        {
            int up = row > y ? -stride : 0, down = row < y + h - 1 ? stride : 0;
            for (int col = x; col < x + w; col++)
            {
                int i = row * stride + col;
                if (px[i] >> 24 != 0) continue;
                int left = col > x ? -1 : 0, right = col < x + w - 1 ? 1 : 0;
                // Most transparent pixels lie in open space: test the neighbours' alpha before averaging.
                uint any = px[i + up + left] | px[i + up] | px[i + up + right] | px[i + left] | px[i + right]
                         | px[i + down + left] | px[i + down] | px[i + down + right];
                if (any >> 24 == 0) continue;
                uint r = 0, g = 0, b = 0, n = 0;
                for (int dy = up; ; dy += stride)
                {
                    for (int dx = left; dx <= right; dx++)
                    {
                        uint p = px[i + dy + dx];
                        if (p >> 24 == 0) continue;
                        r += p & 0xFF; g += (p >> 8) & 0xFF; b += (p >> 16) & 0xFF; n++;
                    }
                    if (dy == down) break;
                }
                px[i] = (r / n) | ((g / n) << 8) | ((b / n) << 16);
            }
        }
    }

    /// <summary>Repeats the frame's edge pixels outward into its padding (corners take the corner pixel).</summary>
    internal static void Extrude(Image page, int x, int y, int w, int h, int padding)
    {
        if (padding == 0) return;
        var px = MemoryMarshal.Cast<byte, uint>(page.Pixels.AsSpan());
        int stride = page.Width;
        for (int row = y; row < y + h; row++)
        {
            int line = row * stride;
            uint left = px[line + x], right = px[line + x + w - 1];
            px.Slice(line + x - padding, padding).Fill(left);
            px.Slice(line + x + w, padding).Fill(right);
        }
        var top = px.Slice(y * stride + x - padding, w + 2 * padding);
        var bottom = px.Slice((y + h - 1) * stride + x - padding, w + 2 * padding);
        for (int p = 1; p <= padding; p++)
        {
            top.CopyTo(px.Slice((y - p) * stride + x - padding, w + 2 * padding));
            bottom.CopyTo(px.Slice((y + h - 1 + p) * stride + x - padding, w + 2 * padding));
        }
    }
}

/// <summary>
/// A sheet being compiled: planned by <see cref="SheetCompiler.Plan"/> (frames packed, pages allocated and pinned),
/// its frames rasterised by <see cref="RasteriseFrame"/> from any thread (each into its own part of a page), then
/// turned into a <see cref="CompiledSheet"/> by <see cref="Finish"/>.
/// </summary>
public sealed class SheetBuild : IDisposable
{
    internal sealed record PlannedFrame(SheetSource Source, SvgFrameHeader Header, int Width, int Height);

    private readonly string _name;
    private readonly SheetResolution _resolution;
    private readonly SheetLayoutSettings _settings;
    private readonly string _hash;
    private readonly List<PlannedFrame> _frames;
    private readonly AtlasLayout _layout;
    private readonly List<ContentError> _errors;
    private readonly Image[] _pages;
    private readonly GCHandle[] _pins;
    private readonly (int Line, string Why)?[] _failed;
    private readonly List<string> _groups;

    internal SheetBuild(string name, SheetResolution resolution, SheetLayoutSettings settings, string hash,
        List<PlannedFrame> frames, AtlasLayout layout, List<ContentError> errors, List<string> groups)
    {
        _name = name; _resolution = resolution; _settings = settings; _hash = hash;
        _frames = frames; _layout = layout; _errors = errors; _groups = groups;
        _pages = layout.Pages.Select(p => new Image(p.Width, p.Height)).ToArray();
        _pins = _pages.Select(p => GCHandle.Alloc(p.Pixels, GCHandleType.Pinned)).ToArray();
        _failed = new (int Line, string Why)?[frames.Count];
    }

    public string Name => _name;
    public int FrameCount => _frames.Count;
    public long FramePixels(int index) => (long)_frames[index].Width * _frames[index].Height;
    public int PageCount => _pages.Length;
    public long PagePixels(int page) => (long)_pages[page].Width * _pages[page].Height;
    internal Image PageImage(int page) => _pages[page];

    /// <summary>The pack groups of the frames on a page (a page holds one group, or one big picture).</summary>
    internal string GroupOfPage(int page)
    {
        for (int i = 0; i < _frames.Count; i++)
            if (_layout.Placements[i].Page == page) return _groups[i];
        return "";
    }

    /// <summary>Draws every frame of one page. Safe to call for different pages (or frames) at once.</summary>
    public void RasterisePage(int page)
    {
        for (int i = 0; i < _frames.Count; i++)
            if (_layout.Placements[i].Page == page) RasteriseFrame(i);
    }

    /// <summary>
    /// The sheet as planned, before its frames are drawn: every planned frame in the table, on the build's own
    /// pages (which fill as they are rasterised), with the problems found while planning. Frames that fail to draw
    /// stay blank; <see cref="Finish"/> says which.
    /// </summary>
    internal CompiledSheet Planned(IReadOnlyList<SheetPage> pageSources)
    {
        var table = new List<SheetFrame>(_frames.Count);
        for (int i = 0; i < _frames.Count; i++) table.Add(TableRow(i));
        return new CompiledSheet
        {
            Name = _name, Resolution = _resolution, Pages = _pages, PageSources = pageSources, Frames = table, Errors = _errors.ToArray(), SourceHash = _hash,
        };
    }

    /// <summary>The problems of frames that could not be drawn (known once they were rasterised).</summary>
    internal IEnumerable<ContentError> DrawFailures()
    {
        for (int i = 0; i < _frames.Count; i++)
            if (_failed[i] is { } failure) yield return SheetCompiler.DrawFailure(_frames[i].Source, failure);
    }

    /// <summary>A planned frame's row of the frame table: its place on its page.</summary>
    private SheetFrame TableRow(int index)
    {
        var (_, header, w, h) = _frames[index];
        var at = _layout.Placements[index];
        return new SheetFrame(header.Name, at.Page, new RectF(at.X, at.Y, w, h), header.Size, header.Pivot);
    }

    /// <summary>Draws one frame into its place and fills its padding. Safe to call for different frames at once.</summary>
    public void RasteriseFrame(int index)
    {
        var f = _frames[index];
        var at = _layout.Placements[index];
        var page = _pages[at.Page];
        var destination = _pins[at.Page].AddrOfPinnedObject() + (at.Y * page.Width + at.X) * 4;
        if (SheetCompiler.Rasterise(f.Source.Bytes, f.Width, f.Height, destination, page.Width * 4) is { } failure)
        {
            _failed[index] = failure;
            return;
        }
        SheetCompiler.BleedIntoTransparent(page, at.X, at.Y, f.Width, f.Height);
        SheetCompiler.Extrude(page, at.X, at.Y, f.Width, f.Height, _settings.Padding);
    }

    /// <summary>The compiled sheet: the frames that were drawn, and every problem, in frame order.</summary>
    public CompiledSheet Finish()
    {
        Dispose();
        var errors = new List<ContentError>(_errors);
        var table = new List<SheetFrame>(_frames.Count);
        for (int i = 0; i < _frames.Count; i++)
        {
            if (_failed[i] is { } failure) errors.Add(SheetCompiler.DrawFailure(_frames[i].Source, failure));
            else table.Add(TableRow(i));
        }
        return new CompiledSheet
        {
            Name = _name, Resolution = _resolution, Pages = _pages, Frames = table, Errors = errors, SourceHash = _hash,
        };
    }

    /// <summary>Unpins the pages (they stay; <see cref="Finish"/> hands them on).</summary>
    public void Dispose()
    {
        for (int i = 0; i < _pins.Length; i++)
            if (_pins[i].IsAllocated) _pins[i].Free();
    }
}
