using Engine.Core;
using Engine.Platform.Headless;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Graphics;

/// <summary>
/// A sprites folder written from SVG strings in a temporary directory, and engines on the software renderer that
/// load it. Engines made by one fixture share its data folder, so the second one finds the first one's cache.
/// </summary>
public sealed class SheetFixture : IDisposable
{
    private readonly List<TestWorld> _worlds = new();

    public SheetFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "sheet-tests-" + Guid.NewGuid().ToString("N"));
        SpritesDir = Path.Combine(Dir, "Sprites");
        DataDir = Path.Combine(Dir, "data");
        Directory.CreateDirectory(SpritesDir);
    }

    public string Dir { get; }
    public string SpritesDir { get; }
    public string DataDir { get; }
    public string CacheDir => Path.Combine(DataDir, "cache", "sheets");

    /// <summary>Writes Sprites/&lt;sheet&gt;/&lt;frame&gt;.svg.</summary>
    public string Write(string sheet, string frame, string svg)
    {
        var path = Path.Combine(SpritesDir, sheet, frame + ".svg");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, svg);
        return path;
    }

    /// <summary>Writes Scenes/&lt;name&gt;.xml beside the sprites folder: a scene whose objects show these frames.</summary>
    public void WriteScene(string name, params string[] frames)
    {
        var dir = Path.Combine(Dir, "Scenes");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".xml"),
            "<scene>" + string.Concat(frames.Select((f, i) => $"<object name=\"O{i}\"><SpriteRenderer Frame=\"{f}\" /></object>")) + "</scene>");
    }

    /// <summary>A frame that is one filled rectangle over its whole view box.</summary>
    public static string Box(int w, int h, string fill = "#FF0000", string extra = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\" {extra}>" +
        $"<rect x=\"0\" y=\"0\" width=\"{w}\" height=\"{h}\" fill=\"{fill}\"/></svg>";

    /// <summary>A fresh headless engine drawing in software, its sprites read from this fixture.</summary>
    public TestWorld NewWorld(int width = 400, int height = 300)
    {
        var world = new TestWorld(width: width, height: height, dataDir: DataDir);
        world.Platform.Renderer = new SoftwareRenderer(world.Platform.Window);
        world.Engine.Sprites.SpritesDirectory = SpritesDir;
        world.Engine.Fonts.DefaultFontPath = RepoFiles.Font;
        _worlds.Add(world);
        return world;
    }

    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
        if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
    }
}

/// <summary>Committed files the tests use: the repository's root and the game's font.</summary>
public static class RepoFiles
{
    public static readonly string Root = FindRoot();
    public static readonly string Font = Path.Combine(Root, "content", "Fonts", "Quicksand-Bold.ttf");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Glimmerfir.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("cannot find Glimmerfir.sln above the test binaries");
    }
}

/// <summary>A renderer that keeps nothing but counts what is uploaded (for the texture upload tests).</summary>
public sealed class CountingRenderer : Engine.Graphics.IRenderer
{
    private int _next = 1;
    public int Created { get; private set; }
    public int Destroyed { get; private set; }
    public List<(int X, int Y, int Width, int Height)> Updates { get; } = new();
    public int RowsUploaded => Updates.Sum(u => u.Height);

    public void BeginFrame(Engine.Graphics.Color clear) { }
    public void Draw(ReadOnlySpan<Engine.Graphics.DrawCommand> commands, in Engine.Graphics.CameraView view) { }
    public Engine.Graphics.Image ReadPixels(int x, int y, int width, int height) => new(width, height);
    public void EndFrame() { }
    public Engine.Graphics.TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) { Created++; return new(_next++, width, height); }
    public void UpdateTexture(Engine.Graphics.TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        Assert.Equal(width * height * 4, rgba.Length);
        Updates.Add((x, y, width, height));
    }
    public void DestroyTexture(Engine.Graphics.TextureHandle texture) => Destroyed++;
}
