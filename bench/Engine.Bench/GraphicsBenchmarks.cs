using BenchmarkDotNet.Attributes;
using Engine.Content.Sheets;
using Engine.Graphics;

namespace Engine.Bench;

/// <summary>The committed content, found above the benchmark's binaries.</summary>
internal static class Repo
{
    public static readonly string Content = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfir.sln"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("cannot find Glimmerfir.sln above the benchmark binaries");
    }
}

/// <summary>Packing every frame of every committed sheet at 2x (layout only, no pixels).</summary>
[MemoryDiagnoser]
public class AtlasPackBenchmark
{
    private (int, int)[][] _sheets = null!;

    [GlobalSetup]
    public void Setup()
    {
        _sheets = Directory.GetDirectories(Path.Combine(Repo.Content, "Sprites")).Select(dir =>
        {
            var errors = new List<Engine.Content.ContentError>();
            return SheetSource.ReadFolder(dir)
                .Select(s => SvgFrameHeader.Read(s.Path, s.Bytes, errors))
                .Where(h => h != null)
                .Select(h => ((int)MathF.Ceiling(h!.Size.X * 2), (int)MathF.Ceiling(h.Size.Y * 2)))
                .ToArray();
        }).ToArray();
    }

    [Benchmark]
    public int PackAllSheets()
    {
        int pages = 0;
        foreach (var sizes in _sheets) pages += AtlasPacker.Pack(sizes).Pages.Count;
        return pages;
    }
}

/// <summary>Rasterising and packing one committed sheet, as a cold start does for each sheet.</summary>
public class SheetCompileBenchmark
{
    private IReadOnlyList<SheetSource> _ui = null!;

    [Params("1x", "2x")]
    public string Resolution { get; set; } = "1x";

    [GlobalSetup]
    public void Setup() => _ui = SheetSource.ReadFolder(Path.Combine(Repo.Content, "Sprites", "ui"));

    [Benchmark]
    public int CompileUiSheet() => SheetCompiler.Compile("ui", _ui, SheetResolution.Parse(Resolution)).Frames.Count;
}

/// <summary>Laying out a three-line label with a warm glyph atlas (what a changing text costs per change).</summary>
[MemoryDiagnoser]
public class TextLayoutBenchmark
{
    private Font _font = null!;

    [GlobalSetup]
    public void Setup()
    {
        _font = Font.FromFile(Path.Combine(Repo.Content, "Fonts", "Quicksand-Bold.ttf"));
        TextLayout.Layout(_font, Text, 32, 2);
    }

    private const string Text = "Decorate the tree!\nDrag a bauble onto a branch,\nthen press the big button.";

    [Benchmark]
    public int LayoutLabel() => TextLayout.Layout(_font, Text, 32, 2, TextAlignment.Center, TextAnchor.MiddleCenter).Glyphs.Length;

    [GlobalCleanup]
    public void Cleanup() => _font.Dispose();
}
