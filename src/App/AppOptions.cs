namespace App;

/// <summary>What the command line asked for; <see cref="AppCommandLine"/> fills it, <see cref="AppHost"/> runs it.</summary>
public sealed record AppOptions
{
    public const string DefaultScene = "MainApp";

    public string DataDirectory { get; init; } = DefaultDataDirectory(Environment.GetEnvironmentVariable);
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
    public bool Fullscreen { get; init; }
    /// <summary>4x multisampling in the window (off by default: the art is smoothed in its own pixels).</summary>
    public bool Multisample { get; init; }
    /// <summary>The first scene; null leaves the choice to the game's set-up (see Kettlepod.GameSetup).</summary>
    public string? Scene { get; init; }
    /// <summary>Run this many frames at a fixed 1/60 s step, then exit 0; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? InputScriptPath { get; init; }
    /// <summary>Write the play's input as an input script here (--record); null records nothing.</summary>
    public string? RecordPath { get; init; }
    public int? Seed { get; init; }
    /// <summary>After every frame, "frame N SECONDS" on stdout (--progress), for a tool that follows or stops a run.</summary>
    public bool Progress { get; init; }
    public bool Headless { get; init; }
    /// <summary>"1x" or "2x" to force the sprite-sheet resolution; null lets the game choose.</summary>
    public string? Resolution { get; init; }
    /// <summary>Captions of the spoken lines switched on or off (and kept); null leaves the kept choice.</summary>
    public bool? Captions { get; init; }
    public bool DebugLog { get; init; }
    /// <summary>
    /// Whether a component's exception ends the run (on) or is logged once while only that component is switched off
    /// (off). Null: on for --frames runs, which check that nothing fails, off for play.
    /// </summary>
    public bool? FailFast { get; init; }

    /// <summary>What <see cref="FailFast"/> comes to for this run.</summary>
    public bool FailFastInEffect => FailFast ?? Frames != null;
    public bool CheckContent { get; init; }
    public string? Bench { get; init; }
    /// <summary>Where --contact-sheet writes its pages; null for a normal run.</summary>
    public string? ContactSheetDirectory { get; init; }
    /// <summary>What follows the scenario on the command line (for example a picture size).</summary>
    public IReadOnlyList<string> BenchArgs { get; init; } = Array.Empty<string>();

    /// <summary>$XDG_DATA_HOME/glimmerfir, or ~/.local/share/glimmerfir when XDG_DATA_HOME is unset or relative.</summary>
    public static string DefaultDataDirectory(Func<string, string?> env)
    {
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "glimmerfir");
        var home = env("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "glimmerfir");
    }
}
