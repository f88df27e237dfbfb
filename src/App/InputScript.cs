using System.Globalization;
using System.Numerics;
using Engine.Input;

namespace App;

public enum ScriptAction { Down, Move, Up, Key, Type }

/// <summary>One line of an input script: at engine time <see cref="Time"/> (seconds), do this.</summary>
public readonly record struct ScriptEvent(double Time, ScriptAction Action, Vector2? Position, Key Key, int Line, string? Text = null);

/// <summary>A script's problems, each "file:line: what is wrong", all of them, not only the first.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(IReadOnlyList<string> errors) : base(string.Join(Environment.NewLine, errors)) => Errors = errors;
    public IReadOnlyList<string> Errors { get; }
}

/// <summary>
/// Timed pointer and key events for <c>--input</c>, played into the real window (or the headless one) by
/// <see cref="ScriptedPointerInput"/>. While a script runs it owns the pointer; keys from the keyboard still count.
/// </summary>
public sealed class InputScript
{
    public const string FormatHelp =
        "Input scripts (--input FILE): one event per line, TIME ACTION [ARGS], times in seconds of engine time\n" +
        "(not decreasing), coordinates in window pixels from the top-left:\n" +
        "  0.50 down 640 400     press the pointer at x=640 y=400\n" +
        "  0.60 move 700 420     move it (dragging while pressed)\n" +
        "  0.70 up               release it (\"up X Y\" moves first)\n" +
        "  1.00 key back         press a key: " + "back (Escape), enter, space, f11, left, right, up, down, tab, backspace\n" +
        "  1.20 type Ada         type text on the keyboard (percent escapes for spaces and other signs: %20)\n" +
        "  # a comment; blank lines are ignored\n" +
        "Problems are reported as FILE:LINE: what is wrong.";

    private InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Parses a script; throws <see cref="InputScriptException"/> with every problem of the file.</summary>
    public static InputScript Parse(string text, string fileName)
    {
        var events = new List<ScriptEvent>();
        var errors = new List<string>();
        double last = 0;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            void Error(string what) => errors.Add($"{fileName}:{lineNo}: {what}");

            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || time < 0 || !double.IsFinite(time))
            {
                Error($"\"{words[0]}\" is not a time in seconds (like 0.50)");
                continue;
            }
            if (time < last) Error($"time {words[0]} is earlier than the line before ({last.ToString(CultureInfo.InvariantCulture)}); times must not decrease");
            last = Math.Max(last, time);
            if (words.Length < 2) { Error("an action is missing after the time (down, move, up or key)"); continue; }

            var action = words[1].ToLowerInvariant();
            var args = words[2..];
            switch (action)
            {
                case "down" or "move":
                    if (args.Length != 2) { Error($"\"{action}\" needs two coordinates X Y in window pixels"); break; }
                    if (TryPoint(args, out var p)) events.Add(new ScriptEvent(time, action == "down" ? ScriptAction.Down : ScriptAction.Move, p, Key.None, lineNo));
                    else Error($"\"{args[0]} {args[1]}\" are not two numbers X Y");
                    break;
                case "up":
                    if (args.Length == 0) events.Add(new ScriptEvent(time, ScriptAction.Up, null, Key.None, lineNo));
                    else if (args.Length == 2 && TryPoint(args, out var q)) events.Add(new ScriptEvent(time, ScriptAction.Up, q, Key.None, lineNo));
                    else Error("\"up\" takes no coordinates or two numbers X Y");
                    break;
                case "key":
                    if (args.Length != 1) { Error("\"key\" needs one key name, like back"); break; }
                    if (TryKey(args[0], out var key)) events.Add(new ScriptEvent(time, ScriptAction.Key, null, key, lineNo));
                    else Error($"unknown key \"{args[0]}\"; known: {string.Join(", ", KeyNames)}");
                    break;
                case "type":
                    if (args.Length != 1) { Error("\"type\" needs one word of text (%20 for a space)"); break; }
                    var typed = Uri.UnescapeDataString(args[0]);
                    if (typed.Length == 0 || typed.Any(char.IsControl)) { Error($"\"{args[0]}\" is not text to type"); break; }
                    events.Add(new ScriptEvent(time, ScriptAction.Type, null, Key.None, lineNo, typed));
                    break;
                default:
                    Error($"unknown action \"{words[1]}\"; expected down, move, up, key or type");
                    break;
            }
        }
        if (errors.Count > 0) throw new InputScriptException(errors);
        return new InputScript(events);
    }

    private static IEnumerable<string> KeyNames => Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).Select(n => n.ToLowerInvariant());

    private static bool TryKey(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key) && !char.IsDigit(name[0]);

    private static bool TryPoint(string[] args, out Vector2 point)
    {
        point = default;
        if (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)) return false;
        if (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)) return false;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return false;
        point = new Vector2(x, y);
        return true;
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> over another input source. Each poll applies the events whose time has come
/// by the engine's clock. A press and a release each get a frame of their own (moves due in the same frame
/// merge), so a down and an up timed within one frame still make a tap the game can see, a press lands where it
/// was scripted, and the last move before a release is seen as a drag.
/// </summary>
public sealed class ScriptedPointerInput : IInputSource
{
    private const double Tolerance = 1e-4; // summed float steps land a hair before the whole times they aim at

    private readonly IInputSource _inner;
    private readonly InputScript _script;
    private readonly Func<double> _clock;
    private int _next;
    private Vector2 _pointer;
    private bool _pressed;

    public ScriptedPointerInput(IInputSource inner, InputScript script, Func<double> clock)
    {
        _inner = inner;
        _script = script;
        _clock = clock;
    }

    public bool Finished => _next >= _script.Events.Count;

    public RawInput Poll()
    {
        var raw = _inner.Poll();
        var keys = raw.KeysPressed is { } k ? new List<Key>(k) : new List<Key>();
        string? typed = raw.TypedText;
        double now = _clock();
        bool moved = false;
        while (_next < _script.Events.Count)
        {
            var e = _script.Events[_next];
            if (e.Time > now + Tolerance) break;
            bool pressOrRelease = e.Action is ScriptAction.Down or ScriptAction.Up;
            if (pressOrRelease && moved) break; // the game sees the last drag position before the release
            _next++;
            if (e.Position is { } p) { _pointer = p; moved = true; }
            if (e.Action == ScriptAction.Key) keys.Add(e.Key);
            if (e.Action == ScriptAction.Type) typed += e.Text;
            if (pressOrRelease)
            {
                _pressed = e.Action == ScriptAction.Down;
                break;
            }
        }
        return new RawInput { Pointer = _pointer, PointerPressed = _pressed, PointerInside = true, KeysPressed = keys, TypedText = typed };
    }
}

/// <summary>
/// Writes what another input source does as an input script (the format <c>--input</c> reads), one line per change,
/// stamped with the engine time the game sees it at, so a play can be sent as a report and replayed with
/// <c>--input FILE --seed N</c> in a window of the same size. Each poll writes at most one press, release or move
/// (a move folded into the press or release it came with), as the player plays one frame each; times are rounded
/// down, so a replay applies each line in the same frame. Lines are flushed as they are written, so a play that
/// ends in a crash is still recorded up to it.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private readonly TextWriter _writer;
    private readonly Func<double> _clock;
    private bool _pressed;
    private Vector2 _pointer = new(float.NaN, float.NaN);

    public InputRecorder(IInputSource inner, TextWriter writer, Func<double> clock, int seed, int width, int height)
    {
        _inner = inner;
        _writer = writer;
        _clock = clock;
        _writer.WriteLine($"# A play recorded with --record: seed {seed}, window {width}x{height}.");
        _writer.WriteLine($"# Replay it with: --input FILE --seed {seed} --size {width}x{height}");
        _writer.Flush();
    }

    public RawInput Poll()
    {
        var raw = _inner.Poll();
        string at = (Math.Floor(_clock() * 1e6) / 1e6).ToString("0.000000", CultureInfo.InvariantCulture);
        string xy = raw.Pointer.X.ToString("0.##", CultureInfo.InvariantCulture) + " " + raw.Pointer.Y.ToString("0.##", CultureInfo.InvariantCulture);
        bool moved = raw.Pointer != _pointer;
        if (raw.PointerPressed && !_pressed) Write(at, "down " + xy);
        else if (!raw.PointerPressed && _pressed) Write(at, "up " + xy);
        else if (moved) Write(at, "move " + xy); // hovering too: buttons answer a pointer over them
        _pressed = raw.PointerPressed;
        _pointer = raw.Pointer;
        if (raw.KeysPressed != null)
            foreach (var key in raw.KeysPressed) Write(at, "key " + key.ToString().ToLowerInvariant());
        if (!string.IsNullOrEmpty(raw.TypedText)) Write(at, "type " + Uri.EscapeDataString(raw.TypedText));
        return raw;
    }

    private void Write(string at, string what)
    {
        _writer.Write(at);
        _writer.Write(' ');
        _writer.WriteLine(what);
        _writer.Flush();
    }

    public void Dispose() => _writer.Dispose();
}
