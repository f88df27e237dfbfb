using System.Text.RegularExpressions;

namespace Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>Where log lines go. The host chooses: stderr, a file, a list for tests.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's logger. Owned by one engine; there is no process-wide logger.</summary>
public sealed class Log
{
    private readonly List<ILogSink> _sinks = new();
    private readonly Func<long> _frame;

    public Log(Func<long>? frame = null) => _frame = frame ?? (() => 0);

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether a line of this level is kept: callers building a costly message ask first.</summary>
    public bool Keeps(LogLevel level) => level >= MinimumLevel;

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, RichText.Strip(message), _frame());
        foreach (var s in _sinks) s.Write(entry);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries => _entries;
    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
    public bool Contains(string fragment) => _entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public IEnumerable<LogEntry> AtLeast(LogLevel level) => _entries.Where(e => e.Level >= level);
}

/// <summary>Writes "LEVEL message" lines to a text writer (stderr or a log file), flushing each line.</summary>
public sealed class TextLogSink : ILogSink
{
    private readonly TextWriter _writer;
    private readonly object _gate = new();
    public TextLogSink(TextWriter writer) => _writer = writer;
    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _writer.WriteLine($"{LevelName(entry.Level)} {entry.Message}");
            _writer.Flush();
        }
    }
    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info ",
        LogLevel.Warning => "warn ",
        _ => "error",
    };
}

/// <summary>
/// Rich-text tags that some messages carry for an on-screen console ("&lt;color=orange&gt;", "&lt;b&gt;"); a text
/// log shows the words without them. Only these tags are taken out, so "&lt;scene&gt;" in a content error stays.
/// </summary>
public static partial class RichText
{
    // Generated at build time: a regex compiled at run time costs its first user (an early log line) about 15 ms.
    [System.Text.RegularExpressions.GeneratedRegex("</?(?:color|b|i|size|material)(?:=[^>]*)?>", System.Text.RegularExpressions.RegexOptions.IgnoreCase)]
    private static partial System.Text.RegularExpressions.Regex Tag();

    public static string Strip(string message) => message.IndexOf('<') < 0 ? message : Tag().Replace(message, "");
}

/// <summary>
/// Which log lines a console shows. A message names its source first, "[Kettlepod.Popups.KP_PopupManager] …"; the
/// rule looks the source up by its last dotted part ("KP_PopupManager") for the lowest level that is shown, or uses
/// <see cref="DefaultMinimum"/>; a source mapped to null is never shown. Lines that begin (after the source) with one
/// of <see cref="OrdinaryEvents"/>, or that are whole of the form of one of <see cref="OrdinaryLines"/>, are ordinary
/// happenings written at a high level and are never shown either. The log file is not filtered by this: it keeps
/// every line.
/// </summary>
public sealed class ConsoleRule
{
    public LogLevel DefaultMinimum { get; init; } = LogLevel.Warning;
    public IReadOnlyDictionary<string, LogLevel?> SourceMinimum { get; init; } = new Dictionary<string, LogLevel?>();
    public IReadOnlyList<string> OrdinaryEvents { get; init; } = Array.Empty<string>();
    /// <summary>For ordinary lines that no fixed start tells apart (a bare file path, say); matched against the text.</summary>
    public IReadOnlyList<Regex> OrdinaryLines { get; init; } = Array.Empty<Regex>();

    public bool Shows(in LogEntry entry)
    {
        var (source, text) = Split(entry.Message);
        var minimum = DefaultMinimum;
        if (source != null && SourceMinimum.TryGetValue(source[(source.LastIndexOf('.') + 1)..], out var mapped))
        {
            if (mapped == null) return false;
            minimum = mapped.Value;
        }
        if (entry.Level < minimum) return false;
        foreach (var ordinary in OrdinaryEvents)
            if (text.StartsWith(ordinary, StringComparison.Ordinal)) return false;
        foreach (var line in OrdinaryLines)
            if (line.IsMatch(text)) return false;
        return true;
    }

    /// <summary>"[Source] text" into its source (null when there is none) and its text.</summary>
    public static (string? Source, string Text) Split(string message)
    {
        if (message.Length < 2 || message[0] != '[') return (null, message);
        int end = message.IndexOf(']');
        if (end < 0) return (null, message);
        return (message[1..end], message[(end + 1)..].TrimStart());
    }
}

/// <summary>Passes on the lines a <see cref="ConsoleRule"/> shows.</summary>
public sealed class ConsoleRuleSink : ILogSink
{
    private readonly ILogSink _inner;
    private readonly ConsoleRule _rule;
    public ConsoleRuleSink(ILogSink inner, ConsoleRule rule) { _inner = inner; _rule = rule; }
    public void Write(in LogEntry entry) { if (_rule.Shows(entry)) _inner.Write(entry); }
}
