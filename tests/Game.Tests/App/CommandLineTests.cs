using App;

namespace Game.Tests.App;

public class CommandLineTests
{
    private static (int Code, AppOptions? Options, string Out, string Err) Parse(params string[] args)
    {
        AppOptions? seen = null;
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AppCommandLine.Run(args, o => { seen = o; return 0; }, output, error);
        return (code, seen, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--size", "12x")]
    [InlineData("--size", "1280x0")]
    [InlineData("--size", "widexhigh")]
    [InlineData("--size", "1280x800x3")]
    [InlineData("--resolution", "3x")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--bench", "nothing-such")]
    public void Usage_errors_exit_with_2_and_say_what_is_wrong_without_running(params string[] args)
    {
        var (code, options, _, err) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(options);
        Assert.Contains("glimmerfir:", err);
        Assert.Contains("--help", err);
    }

    [Fact]
    public void A_bad_size_names_the_value_it_could_not_read()
    {
        Assert.Contains("\"12x\"", Parse("--size", "12x").Err);
    }

    [Fact]
    public void Options_reach_the_run_and_the_defaults_are_a_1280x800_window_in_the_games_first_scene()
    {
        var (code, defaults, _, _) = Parse();
        Assert.Equal(0, code);
        Assert.Equal((1280, 800), (defaults!.Width, defaults.Height));
        Assert.Null(defaults.Scene);
        Assert.Null(defaults.Frames);
        Assert.False(defaults.Headless);
        Assert.EndsWith("glimmerfir", defaults.DataDirectory);

        var (_, o, _, _) = Parse("--size", "640x480", "--fullscreen", "--scene", "Splash", "--frames", "7", "--screenshot", "a.png",
            "--input", "s.txt", "--seed", "42", "--progress", "--headless", "--resolution", "2x", "--debug-log", "--data-dir", "/tmp/d", "--bench", "step");
        Assert.Equal(new AppOptions
        {
            Width = 640, Height = 480, Fullscreen = true, Scene = "Splash", Frames = 7, ScreenshotPath = "a.png", InputScriptPath = "s.txt",
            Seed = 42, Progress = true, Headless = true, Resolution = "2x", DebugLog = true, DataDirectory = "/tmp/d", Bench = "step",
        }, o);
    }

    [Fact]
    public void Help_lists_the_options_and_the_input_script_format()
    {
        var (code, options, output, _) = Parse("--help");
        Assert.Equal(0, code);
        Assert.Null(options);
        foreach (var name in new[] { "--data-dir", "--size", "--fullscreen", "--scene", "--frames", "--screenshot", "--input", "--seed", "--headless", "--check-content" })
            Assert.Contains(name, output);
        Assert.Contains("0.50 down 640 400", output);
    }

    [Theory]
    [InlineData("/x/data", null, "/x/data/glimmerfir")]
    [InlineData(null, "/home/kid", "/home/kid/.local/share/glimmerfir")]
    [InlineData("relative/not/allowed", "/home/kid", "/home/kid/.local/share/glimmerfir")]
    public void The_data_folder_follows_the_xdg_rules(string? xdg, string? home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, AppOptions.DefaultDataDirectory(k => env.GetValueOrDefault(k)));
    }
}
