using System.Numerics;
using App;
using App.Showcase;
using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Engine.Physics;

namespace Game.Tests.App;

/// <summary>The app as a whole, headless: the real main loop, the showcase scene, scripted input, screenshots.</summary>
public sealed class HeadlessRunTests : IDisposable, IClassFixture<HeadlessRunTests.SharedData>
{
    /// <summary>One data folder for the class, so the sprite-sheet cache the game's set-up fills is warm after the first run.</summary>
    public sealed class SharedData : IDisposable
    {
        public string Dir { get; } = Path.Combine(Path.GetTempPath(), "app-tests-data-" + Guid.NewGuid().ToString("N"));
        public void Dispose() { if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true); }
    }

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "app-tests-" + Guid.NewGuid().ToString("N"));
    private readonly string _data;

    public HeadlessRunTests(SharedData data)
    {
        _data = data.Dir;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int Code, string Out, string Err) Run(AppOptions options, Action<GameEngine>? inspect = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The showcase unless a test names another scene: the game's own start is the game's tests' business.
        var run = options with { Headless = true, DataDirectory = _data, Scene = options.Scene ?? ShowcaseComponents.SceneName };
        int code = AppHost.Run(run, output, error, CancellationToken.None, inspect);
        return (code, output.ToString(), error.ToString());
    }

    private string Script(string text)
    {
        var path = Path.Combine(_dir, "input.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private static Vector2 ScreenOf(GameEngine engine, GameObject o) =>
        engine.View.WorldToScreen(new Vector2(o.Transform.Position.X, o.Transform.Position.Y));

    private static uint PixelAt(Image picture, Vector2 screen) =>
        BitConverter.ToUInt32(picture.Pixels, ((int)screen.Y * picture.Width + (int)screen.X) * 4);

    // Components are read through references kept from the hook: after the run the world is torn down.
    private static (PressColor, ShapeRenderer) ButtonOf(GameEngine e)
    {
        var button = e.Scenes.Find("Button")!;
        return (button.GetComponent<PressColor>()!, button.GetComponent<ShapeRenderer>()!);
    }

    private static Vector2 ScreenOf(GameEngine engine, string path) => ScreenOf(engine, engine.Scenes.Find(path)!);

    [Fact]
    public void A_scripted_drag_moves_the_bauble_and_a_held_press_colours_the_button()
    {
        GameEngine? world = null;
        GameObject? draggable = null;
        Color sky = default, red = default;
        PressColor? press = null;
        ShapeRenderer? shape = null;
        Vector2 bauble = default, button = default;
        // Where things start, read from the scene itself so the test does not restate its layout.
        Run(new AppOptions { Frames = 1 }, e => { bauble = ScreenOf(e, "DragBauble"); button = ScreenOf(e, "Button"); });

        var input = Script($"""
            0.20 down {bauble.X} {bauble.Y}
            0.30 move {bauble.X + 100} {bauble.Y - 50}
            0.40 up {bauble.X + 200} {bauble.Y - 100}
            0.60 down {button.X} {button.Y}
            """);
        var shot = Path.Combine(_dir, "drag.png");
        var (code, _, err) = Run(new AppOptions { Frames = 60, InputScriptPath = input, ScreenshotPath = shot }, e =>
        {
            world = e;
            draggable = e.Scenes.Find("DragBauble");
            red = draggable!.GetComponent<ShapeRenderer>()!.Color;
            sky = e.MainCamera!.Background;
            (press, shape) = ButtonOf(e);
        });

        Assert.True(code == 0, err);
        var moved = ScreenOf(world!, draggable!);
        Assert.Equal(bauble.X + 200, moved.X, 0.5f);
        Assert.Equal(bauble.Y - 100, moved.Y, 0.5f);
        Assert.Equal(press!.PressedColor, shape!.Color);

        // The screenshot shows it: the button's edge is orange, and where the bauble was is sky again.
        var picture = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal(press.PressedColor.ToRgba32(), PixelAt(picture, button + new Vector2(90, 0)));
        Assert.Equal(sky.ToRgba32(), PixelAt(picture, bauble));
        Assert.Equal(red.ToRgba32(), PixelAt(picture, moved + new Vector2(20, 20)));
    }

    [Fact]
    public void A_tap_on_the_button_counts_and_restores_its_colour()
    {
        PressColor? press = null;
        ShapeRenderer? shape = null;
        Vector2 button = default;
        Run(new AppOptions { Frames = 1 }, e => button = ScreenOf(e, "Button"));
        var input = Script($"0.1 down {button.X} {button.Y}\n0.2 up\n0.3 down {button.X} {button.Y}\n0.4 up 5 5\n");

        Assert.Equal(0, Run(new AppOptions { Frames = 40, InputScriptPath = input }, e => (press, shape) = ButtonOf(e)).Code);

        Assert.Equal(1, press!.Taps); // the second release ended off the button
        Assert.Equal(press.NormalColor, shape!.Color);
    }

    [Fact]
    public void F11_toggles_full_screen_also_from_a_script()
    {
        Engine.Platform.IWindow? window = null;
        Assert.Equal(0, Run(new AppOptions { Frames = 20, InputScriptPath = Script("0.1 key f11\n") }, e => window = e.Platform.Window).Code);
        Assert.True(window!.IsFullscreen);
    }

    [Fact]
    public void A_run_writes_its_log_and_screenshot_and_problems_give_exit_codes()
    {
        var shot = Path.Combine(_dir, "shot.png");
        var (code, output, _) = Run(new AppOptions { Frames = 3, ScreenshotPath = shot });
        Assert.Equal(0, code);
        Assert.True(new FileInfo(shot).Length > 0);
        Assert.Contains("1280x800", output);
        Assert.Contains("stopped after 3 frames", File.ReadAllText(Path.Combine(_data, "log.txt")));

        var (badScript, _, scriptErr) = Run(new AppOptions { Frames = 3, InputScriptPath = Script("0.1 down 1 2\n0.2 wiggle\n") });
        Assert.Equal(2, badScript);
        Assert.Contains("input.txt:2: unknown action \"wiggle\"", scriptErr);

        var (noScene, _, sceneErr) = Run(new AppOptions { Frames = 3, Scene = "Nowhere" });
        Assert.Equal(2, noScene);
        Assert.Contains("Nowhere", sceneErr);
        Assert.Contains("the scenes are: ", sceneErr);
        Assert.Contains("Splash", sceneErr);
    }

    private sealed class Thrower : Component
    {
        public override void OnFrame()
        {
            if (Engine.Time.FrameCount == 5) throw new InvalidOperationException("the sky fell");
        }
    }

    [Fact]
    public void An_exception_in_the_loop_ends_the_run_with_1_and_its_stack_trace_in_the_log_and_on_stderr()
    {
        var (code, _, err) = Run(new AppOptions { Frames = 1000 }, e => e.CreateObject("Trouble").AddComponent<Thrower>());

        Assert.Equal(1, code);
        var log = File.ReadAllText(Path.Combine(_data, "log.txt"));
        foreach (var text in new[] { log, err })
        {
            Assert.Contains("the sky fell", text);
            Assert.Contains(nameof(Thrower.OnFrame), text); // the stack trace, not only the message
        }
    }

    [Fact]
    public void With_fail_fast_off_the_faulty_component_stops_and_the_game_plays_every_frame_to_the_end()
    {
        GameEngine? world = null;
        Thrower? thrower = null;
        var (code, _, err) = Run(new AppOptions { Frames = 120, FailFast = false }, e =>
        {
            world = e;
            thrower = e.CreateObject("Trouble").AddComponent<Thrower>();
        });

        Assert.True(code == 0, err);
        Assert.Equal(120, world!.Time.FrameCount);
        Assert.False(thrower!.Enabled);
        Assert.Single(err.Split('\n'), l => l.Contains("the sky fell"));
        Assert.Contains("stopped after 120 frames", File.ReadAllText(Path.Combine(_data, "log.txt")));
    }

    [Theory]
    [InlineData(new[] { "--frames", "3" }, true)]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--frames", "3", "--fail-fast", "off" }, false)]
    [InlineData(new[] { "--fail-fast", "on" }, true)]
    public void Scripted_runs_fail_fast_and_play_does_not_unless_told(string[] args, bool failFast)
    {
        AppOptions? parsed = null;
        AppCommandLine.Run(args, o => { parsed = o; return 0; }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(failFast, parsed!.FailFastInEffect);
    }

    [Fact]
    public void A_clean_start_says_one_line_on_the_console_and_keeps_the_designs_lines_in_the_log_without_markup()
    {
        var (code, _, err) = Run(new AppOptions { Frames = 120, Scene = AppOptions.DefaultScene });

        Assert.True(code == 0, err);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("glimmerfir: running; the whole log is in ", Assert.Single(lines));
        var log = File.ReadAllText(Path.Combine(_data, "log.txt"));
        Assert.Contains("REMOVING THE POPUP HANDLER", log);
        Assert.Contains("HISTORY:", log);
        Assert.DoesNotContain("<color", log);
    }
}
