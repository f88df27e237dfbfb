/*
 * Checks which log entries a console rule lets through and what text a log stores. One rule,
 * shared because the tests don't change it, judges a table of level and message pairs; the second
 * test writes through a log and reads back what its memory sink received.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class ConsoleRuleTests
{
    /// <summary>
    /// A key matches the last part of the bracketed source, so KP_History governs
    /// "[Kettlepod.History.KP_History]". Null hides even that source's errors; KP_Popups hides a
    /// Warning and shows an Error.
    /// </summary>
    private static readonly ConsoleRule Rule = new()
    {
        SourceMinimum = new Dictionary<string, LogLevel?> { ["KP_History"] = null, ["KP_Popups"] = LogLevel.Error },
        OrdinaryEvents = new[] { "GAME ID " },
        OrdinaryLines = new[] { new System.Text.RegularExpressions.Regex(@"^/.*\.xml$") },
    };

    /// <summary>
    /// The path pattern is anchored at both ends: a bare path is hidden, but the same path followed
    /// by "is unreadable" is shown.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Warning, "[Engine] a real warning", true)]
    [InlineData(LogLevel.Info, "[Engine] an ordinary line", false)]
    [InlineData(LogLevel.Error, "[Kettlepod.History.KP_History] HISTORY: > Splash", false)]
    [InlineData(LogLevel.Warning, "[Kettlepod.Popups.KP_Popups] POPUP MANAGER DESTROYED", false)]
    [InlineData(LogLevel.Error, "[Kettlepod.Popups.KP_Popups] cannot create popup", true)]
    [InlineData(LogLevel.Error, "[Kettlepod.Games.Tree] GAME ID 6", false)]
    [InlineData(LogLevel.Error, "no source at all", true)]
    [InlineData(LogLevel.Warning, "[Store] /data/userprofile1.xml", false)]
    [InlineData(LogLevel.Warning, "[Store] /data/userprofile1.xml is unreadable (not XML); kept it aside", true)]
    public void A_console_shows_real_warnings_and_errors_by_source_and_not_the_ordinary_events(LogLevel level, string message, bool shown) =>
        Assert.Equal(shown, Rule.Shows(new LogEntry(level, message, 0)));

    [Fact]
    public void Rich_text_tags_leave_the_log_but_other_angle_brackets_stay()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        log.Info("<color=orange>** Platform = Google Play</color> <b>now</b>");
        log.Info("the top element is <scene>");
        Assert.Equal(new[] { "** Platform = Google Play now", "the top element is <scene>" }, sink.Entries.Select(e => e.Message));
    }
}
