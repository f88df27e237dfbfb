/*
 * Turns the command line into an AppOptions and hands it to a function supplied by the caller,
 * whose result becomes the exit code. Run declares the options, adds a rule that spans two of
 * them, attaches the action that fills AppOptions, and only then parses. Errors from the library,
 * the accepted-value lists, the custom parsers and the validator all collect in the parse result;
 * if there are any, they are printed and the action does not run. So the action can read its
 * values without checking them again.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace App;

/// <summary>The options of the executable. Usage errors (unknown option, bad value) exit with code 2.</summary>
public static class AppCommandLine
{
    /// <summary>
    /// AppHost returns this code too, for an input script it cannot load, a recording it cannot
    /// open or a scene that does not exist.
    /// </summary>
    public const int UsageError = 2;

    /// <summary>Parses <paramref name="args"/> and runs <paramref name="run"/> with the options, or prints help or errors.</summary>
    public static int Run(string[] args, Func<AppOptions, int> run, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "The persistent data folder (settings, profiles, pictures, log.txt, caches).", HelpName = "DIR" };
        // The value is a plain tuple, so an absent option reads as (0, 0), not null; the action
        // below asks whether the option was given before using it.
        var size = new Option<(int W, int H)>("--size")
        {
            Description = "Window size in pixels (default 1280x800); the window stays resizable.", HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles)." };
        var multisample = new Option<bool>("--multisample") { Description = "Smooth edges with 4x multisampling (costs a lot on a software-drawn display; the art is smooth without it)." };
        var scene = new Option<string>("--scene") { Description = $"Start in this scene (default: the game's first scene, now \"{AppOptions.DefaultScene}\").", HelpName = "NAME" };
        // Nullable, because absence has a meaning: null lets the game run in measured time until
        // it is closed, while a number fixes both the step and the frame count.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames at a fixed 1/60 s step, then exit 0 (reproducible runs and screenshots).", HelpName = "N",
            CustomParser = r => ParseCount(r, "--frames"),
        };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as a PNG file.", HelpName = "FILE.png" };
        var input = new Option<string>("--input") { Description = "Play a script of timed pointer and key events into the window (format above).", HelpName = "FILE" };
        var record = new Option<string>("--record") { Description = "Write the play's pointer and key input to FILE as an input script, with the seed and window size to replay it with.", HelpName = "FILE" };
        // Stays null when not given, and AppHost then takes a seed from the system's tick count.
        // Zero therefore remains a seed one can ask for.
        var seed = new Option<int?>("--seed") { Description = "Seed of the engine's random numbers.", HelpName = "N" };
        var progress = new Option<bool>("--progress") { Description = "After every frame print \"frame N SECONDS\" (its number and the game's time) on stdout, for a tool that follows or stops the run." };
        var headless = new Option<bool>("--headless") { Description = "No window: the headless platform, software-drawn screenshots." };
        var resolution = new Option<string>("--resolution") { Description = "Force the sprite-sheet resolution.", HelpName = "1x|2x" };
        resolution.AcceptOnlyFromAmong("1x", "2x");
        // Has three outcomes: absent gives null, "--captions" alone or with "on" gives true, and
        // "--captions off" gives false. The zero-or-one arity is what allows the bare form.
        var captions = new Option<string>("--captions")
        {
            Description = "Show the words of every spoken line at the top of the screen: on (also when no value is given) or off. The choice is kept.",
            HelpName = "on|off", Arity = ArgumentArity.ZeroOrOne,
        };
        captions.AcceptOnlyFromAmong("on", "off");
        var debugLog = new Option<bool>("--debug-log") { Description = "Log debug lines too, and copy the whole log to stderr." };
        var failFast = new Option<string>("--fail-fast")
        {
            Description = "on: a component's error ends the run (the default with --frames); off: it is logged once, only that component stops, the game goes on (the default when playing).",
            HelpName = "on|off",
        };
        failFast.AcceptOnlyFromAmong("on", "off");
        // Nothing here stops this being combined with --bench or --contact-sheet. AppHost looks at
        // --bench first, then at this, then at --contact-sheet, and runs only the first one it
        // finds.
        var checkContent = new Option<bool>("--check-content") { Description = "Check every content file and reference, print the problems, exit 1 if any." };
        var bench = new Option<string>("--bench") { Description = $"Run a benchmark scenario and print its timings ({string.Join(", ", Benchmarks.Scenarios)}).", HelpName = "SCENARIO" };
        // The help text and the accepted values both come from Benchmarks.Scenarios, so the two
        // cannot drift apart.
        bench.AcceptOnlyFromAmong(Benchmarks.Scenarios.ToArray());
        var contactSheet = new Option<string>("--contact-sheet") { Description = "Draw every sprite frame at 1x with its name, grouped by sheet, into PNG pages in DIR, then exit.", HelpName = "DIR" };
        var benchArgs = new Argument<string[]>("BENCH-ARGS") { Arity = ArgumentArity.ZeroOrMore, Description = "Arguments of the --bench scenario (for example: --bench paint 1024)." };

        var root = new RootCommand("Glimmerfir: decorate a Christmas tree.\n\n" + InputScript.FormatHelp)
        {
            dataDir, size, fullscreen, multisample, scene, frames, screenshot, input, record, seed, progress, headless, resolution, captions, debugLog, failFast, checkContent, bench,
            contactSheet, benchArgs,
        };
        // BENCH-ARGS takes any stray word, so without this rule a mistyped call such as
        // "glimmerfir foo" would start the game and ignore "foo". Only the first extra word is
        // named in the error.
        root.Validators.Add(r =>
        {
            if (r.GetValue(benchArgs) is { Length: > 0 } extra && r.GetResult(bench) == null)
                r.AddError($"unexpected argument \"{extra[0]}\" (only --bench takes arguments)");
        });
        root.SetAction(result =>
        {
            var (w, h) = result.GetResult(size) != null ? result.GetValue(size) : (1280, 800);
            // Options that were not given stay null or false where AppHost must tell "not asked"
            // from a choice: a null Scene gives way to the game's first scene, and a null FailFast
            // leaves the default to depend on the kind of run.
            var options = new AppOptions
            {
                DataDirectory = result.GetValue(dataDir) ?? AppOptions.DefaultDataDirectory(Environment.GetEnvironmentVariable),
                Width = w, Height = h,
                Fullscreen = result.GetValue(fullscreen),
                Multisample = result.GetValue(multisample),
                Scene = result.GetValue(scene),
                Frames = result.GetValue(frames),
                ScreenshotPath = result.GetValue(screenshot),
                InputScriptPath = result.GetValue(input),
                RecordPath = result.GetValue(record),
                Seed = result.GetValue(seed),
                Progress = result.GetValue(progress),
                Headless = result.GetValue(headless),
                Resolution = result.GetValue(resolution),
                Captions = result.GetResult(captions) == null ? null : result.GetValue(captions) != "off",
                DebugLog = result.GetValue(debugLog),
                FailFast = result.GetValue(failFast) switch { "on" => true, "off" => false, _ => null },
                CheckContent = result.GetValue(checkContent),
                Bench = result.GetValue(bench),
                ContactSheetDirectory = result.GetValue(contactSheet),
                BenchArgs = result.GetValue(benchArgs) is { Length: > 0 } extra ? extra : Array.Empty<string>(), // the shared empty array keeps options comparable
            };
            return run(options);
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Each error is printed, not just the first, so several mistakes can be corrected at
            // once.
            foreach (var e in parsed.Errors) error.WriteLine($"glimmerfir: {e.Message}");
            error.WriteLine("Try --help for the options.");
            return UsageError;
        }
        // Runs the action above, or prints help to the given writer when that was asked for. The
        // null timeout turns off the library's own handling of Ctrl+C and termination signals,
        // leaving them to the caller.
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, ProcessTerminationTimeout = null });
    }

    /// <summary>"1280x800" (or with X or ×); both sides 64..16384.</summary>
    public static bool TryParseSize(string text, out (int W, int H) size)
    {
        // Set first, so that each early return leaves (0, 0) behind.
        size = default;
        var parts = text.Trim().Split('x', 'X', '×');
        if (parts.Length != 2) return false;
        // NumberStyles.None accepts digits only: a sign, an inner space as in "1280 x 800" or a
        // number too big for an int makes the parse fail. Spaces around the whole text were
        // trimmed above.
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        if (w < 64 || h < 64 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    private static int? ParseCount(ArgumentResult r, string option)
    {
        // Anything but exactly one token counts as empty text, which fails the parse below and is
        // reported like any other bad value.
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // "0", "-5", "1.5" and numbers beyond the int range are all refused, so a frame count that
        // reaches AppOptions is at least 1.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        r.AddError($"{option}: \"{text}\" is not a whole number of at least 1");
        return null;
    }

    private static (int W, int H) ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (TryParseSize(text, out var size)) return size;
        // The returned default is never used as a size: the added error makes Run stop before the
        // action reads it. The limits in this text repeat those in TryParseSize and must change
        // with them.
        r.AddError($"--size: \"{text}\" is not a window size WxH such as 1280x800 (each side 64 to 16384)");
        return default;
    }
}
