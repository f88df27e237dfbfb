/*
 * Records input, replays the recording and compares the two. One test polls an InputRecorder on a
 * hand-driven clock, then polls a ScriptedPointerInput built from the recorded text. The other
 * runs the whole app headless twice through Run: the first run plays a halved script and records
 * itself, the second plays that recording, and the files picked by Kept must match byte for byte.
 */
using System.Globalization;
using System.Numerics;
using App;
using Engine.Input;
using Engine.Platform.Headless;
using Game.Tests.TestSupport;

namespace Game.Tests.App;

/// <summary>--record writes a play as an input script; replaying it with the same seed plays the same game.</summary>
public sealed class RecordReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "record-tests-" + Guid.NewGuid().ToString("N"));

    public RecordReplayTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void What_the_recorder_writes_is_a_script_that_plays_the_same_input_back()
    {
        var input = new ScriptedInput();
        double time = 0;
        var writer = new StringWriter();
        var recorder = new InputRecorder(input, writer, () => time, seed: 7, width: 640, height: 400);
        input.Move(new Vector2(10, 10));       // hovering
        input.Press(new Vector2(20.5f, 30));
        input.Move(new Vector2(40, 50));
        input.Release();
        input.Key(Key.Back);
        input.Type("Ada Zoë#1");
        var played = new List<RawInput>();
        // Six inputs are queued, so eight frames leave room for one input a frame and two frames
        // to spare.
        for (int frame = 0; frame < 8; frame++)
        {
            time += 1 / 60.0;
            played.Add(Copy(recorder.Poll()));
        }

        var text = writer.ToString();
        Assert.StartsWith("# A play recorded with --record: seed 7, window 640x400.", text);
        Assert.Contains("--input FILE --seed 7 --size 640x400", text);
        var script = InputScript.Parse(text, "recording.txt");
        Assert.Equal(new[] { ScriptAction.Move, ScriptAction.Down, ScriptAction.Move, ScriptAction.Up, ScriptAction.Key, ScriptAction.Type },
            script.Events.Select(e => e.Action));
        Assert.Equal("Ada Zoë#1", script.Events[^1].Text);

        // Played back on the same clock, frame by frame, the game sees what it saw.
        time = 0;
        // Recorder and replay read the same local variable as their clock. Setting it back to 0
        // and adding the same steps of 1/60 gives the replay exactly the times at which the
        // recorder was polled.
        var replay = new ScriptedPointerInput(new ScriptedInput(), script, () => time);
        for (int frame = 0; frame < 8; frame++)
        {
            time += 1 / 60.0;
            var again = replay.Poll();
            Assert.Equal((played[frame].Pointer, played[frame].PointerPressed), (again.Pointer, again.PointerPressed));
            Assert.Equal(played[frame].KeysPressed, again.KeysPressed);
            // Null and an empty string both mean that nothing was typed, so they count as equal
            // here.
            Assert.Equal(played[frame].TypedText ?? "", again.TypedText ?? "");
        }
    }

    /// <summary>
    /// A with expression alone would copy only the reference to the key list. Cloning the list
    /// keeps a stored frame unchanged even if a later poll refills the same list; a missing list
    /// becomes an empty one.
    /// </summary>
    private static RawInput Copy(RawInput raw) => raw with { KeysPressed = new List<Key>(raw.KeysPressed ?? new List<Key>()) };

    [Fact]
    public void A_recorded_tree_replays_to_the_same_picture_and_records()
    {
        // The road of a play (recorded in a 1280 x 800 window) at half the size: the same world, a quarter of the pixels.
        var road = Path.Combine(Path.GetDirectoryName(GameWorld.ContentDir)!, "tools", "road", "road.input");
        var half = Path.Combine(_dir, "road-half.input");
        File.WriteAllLines(half, File.ReadAllLines(road).Select(Halve));

        var recording = Path.Combine(_dir, "play.input");
        // The order matters, as the second run reads the script that the first one writes.
        // Separate data directories keep the second run from starting with the first one's saved
        // files.
        var first = Run(Path.Combine(_dir, "first"), half, recording);
        var second = Run(Path.Combine(_dir, "second"), recording, record: null);
        Assert.Equal((0, 0), (first, second));

        var files = Kept(Path.Combine(_dir, "first"));
        // Without this check, two runs that both failed to finish a picture could still compare as
        // equal.
        Assert.Contains(files, f => f.EndsWith("1_Pic_6_1.png")); // the tree's picture, after a whole tree
        Assert.Equal(files, Kept(Path.Combine(_dir, "second")));
        foreach (var f in files)
            Assert.True(File.ReadAllBytes(Path.Combine(_dir, "first", f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_dir, "second", f))), f + " differs");
    }

    private static int Run(string data, string input, string? record)
    {
        // Both runs share the seed, the window size and the frame count, so they differ only in
        // data directory, script and recording.
        var options = new AppOptions
        {
            Headless = true, Frames = 1500, Width = 640, Height = 400, Seed = 1, DataDirectory = data, InputScriptPath = input, RecordPath = record,
        };
        var output = new StringWriter();
        var error = new StringWriter();
        int code = AppHost.Run(options, output, error, CancellationToken.None);
        // Fails with the app's error output as the message, which the comparison of exit codes in
        // the caller would not show.
        Assert.True(code == 0, error.ToString());
        return code;
    }

    /// <summary>The child's files: profiles and pictures (not the log, the settings or the sheet cache).</summary>
    private static List<string> Kept(string data) =>
        Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(data, f))
            .Where(f => (f.EndsWith(".png") || f.EndsWith(".xml")) && !f.StartsWith("cache"))
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Halves the coordinates of a line made of time, action, x and y: "0.50 down 641 400" becomes
    /// "0.50 down 320.5 200". Comments and lines of fewer than four words pass unchanged. Any
    /// longer line must have numbers as its third and fourth words, or float.Parse throws, and
    /// words after the fourth are dropped.
    /// </summary>
    private static string Halve(string line)
    {
        var words = line.Split(' ');
        if (line.StartsWith('#') || words.Length < 4) return line;
        // The invariant culture keeps the decimal point a point on every machine. At most two
        // decimals are kept, so 700.5 becomes 350.25 and 640 becomes 320.
        string Half(string v) => (float.Parse(v, CultureInfo.InvariantCulture) / 2).ToString("0.##", CultureInfo.InvariantCulture);
        return $"{words[0]} {words[1]} {Half(words[2])} {Half(words[3])}";
    }
}
