using System.Text.RegularExpressions;
using App;
using Engine.Content;
using Engine.Graphics.Pictures;
using Game.Tests.TestSupport;

namespace Game.Tests.App;

/// <summary>The app's developer tools: the sprites benchmark and the contact sheet.</summary>
public sealed class AppToolsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "app-tools-" + Guid.NewGuid().ToString("N"));

    public AppToolsTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_sprites_benchmark_prints_one_line_of_figures_and_refuses_a_bad_count()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = new AppOptions { Headless = true, Frames = 3, Bench = "sprites", BenchArgs = new[] { "12" }, DataDirectory = _dir };
        Assert.Equal(0, Benchmarks.Run("sprites", options, output, error));
        Assert.Matches(new Regex(@"^scenario=sprites n=12 size=128 frames=3 .*median_ms=[0-9.]+ p99_ms=[0-9.]+ max_ms=[0-9.]+ alloc_b_per_frame=[0-9.]+ steady_alloc_b_per_frame=[0-9.]+ first_use_frames=\d+ gc=\d+/\d+/\d+\r?\n$"), output.ToString());

        Assert.Equal(AppCommandLine.UsageError, Benchmarks.Run("sprites", options with { BenchArgs = new[] { "many" } }, output, error));
        Assert.Equal(AppCommandLine.UsageError, Benchmarks.Run("sprites", options with { BenchArgs = new[] { "5", "msaa" } }, output, error));
        Assert.Contains("\"many\"", error.ToString());
    }

    [Fact]
    public void The_contact_sheet_draws_each_sheets_frames_at_1x_on_its_own_pages()
    {
        // Two sheets of one plain frame each: a 40 × 30 red one and a 20 × 20 blue one.
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        File.Copy(Path.Combine(GameWorld.ContentDir, "Fonts", "Quicksand-Bold.ttf"), Path.Combine(content, "Fonts", "Quicksand-Bold.ttf"));
        void Frame(string sheet, string name, int w, int h, string fill)
        {
            Directory.CreateDirectory(Path.Combine(content, "Sprites", sheet));
            File.WriteAllText(Path.Combine(content, "Sprites", sheet, name + ".svg"),
                $"""<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}"><rect width="{w}" height="{h}" fill="{fill}"/></svg>""");
        }
        Frame("one", "red_block", 40, 30, "#FF0000");
        Frame("two", "blue_block", 20, 20, "#0000FF");

        var pages = Path.Combine(_dir, "pages");
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ContactSheet.Run(new ContentStore(content, ComponentRegistry.WithEngineComponents()), new AppOptions { DataDirectory = Path.Combine(_dir, "data") }, pages, output, error);

        Assert.True(code == 0, error.ToString());
        Assert.Equal(new[] { "one_1.png", "two_1.png" }, Directory.GetFiles(pages).Select(Path.GetFileName).Order());
        Assert.Contains("2 sheets, 2 frames on 2 pages", output.ToString());
        // At 1x every pixel of the frame is on the page (less the pivot mark), and no frame of the other sheet is.
        int red = Count(Path.Combine(pages, "one_1.png"), 0xFF0000FFu), blue = Count(Path.Combine(pages, "one_1.png"), 0xFFFF0000u);
        Assert.InRange(red, 40 * 30 - 30, 40 * 30);
        Assert.Equal(0, blue);
        Assert.InRange(Count(Path.Combine(pages, "two_1.png"), 0xFFFF0000u), 20 * 20 - 30, 20 * 20);
    }

    /// <summary>Pixels of exactly one colour (RGBA in memory order, read as a little-endian word).</summary>
    private static int Count(string png, uint rgba)
    {
        var image = PngCodec.Decode(File.ReadAllBytes(png));
        return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(image.Pixels).ToArray().Count(p => p == rgba);
    }
}
