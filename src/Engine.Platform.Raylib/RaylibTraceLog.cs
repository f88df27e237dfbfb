using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Platform.Raylib;

/// <summary>
/// raylib's own messages, routed into the platform's log instead of stdout: its chatter at debug level, its
/// warnings and errors as such. raylib has one trace log per process (as it has one window), so the target is
/// process-wide here; <see cref="RaylibWindow"/> sets it while it lives.
/// <para>
/// It also watches for the one failure raylib does not survive: when its window system does not start, raylib
/// carries on and crashes the process a moment later. The watcher turns that into <see cref="OnWindowSystemFailed"/>
/// with the window system's own reason, which ends the process cleanly before raylib can crash it.
/// </para>
/// </summary>
internal static unsafe class RaylibTraceLog
{
    private static Log? s_target;
    private static bool s_detail;
    private static string? s_lastWindowSystemError;

    /// <summary>Called with the reason when raylib's window system failed to start; must not return.</summary>
    internal static Action<string>? OnWindowSystemFailed;

    /// <param name="detail">raylib's information lines are logged too; otherwise they are dropped before they are
    /// formatted (the window's start says about forty, each a call into managed code and a log line).</param>
    internal static void Route(Log target, bool detail)
    {
        s_target = target;
        s_detail = detail;
        s_lastWindowSystemError = null;
        RL.SetTraceLogLevel(TraceLogLevel.Info);
        RL.SetTraceLogCallback(&Receive);
    }

    internal static void Stop()
    {
        RL.SetTraceLogCallback(null);
        s_target = null;
        OnWindowSystemFailed = null;
    }

    /// <summary>The level a raylib message is logged at: raylib's information is debug detail for this game.</summary>
    internal static LogLevel LevelOf(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Debug,
    };

    /// <summary>
    /// True for raylib's words when its window system (GLFW) did not start; after them raylib dereferences what
    /// never came up. The error line just before says why (for example "X11: Failed to open display :1").
    /// </summary>
    internal static bool IsWindowSystemFailure(string message) =>
        message.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
        || message.Contains("Failed to initialize Platform", StringComparison.Ordinal);

    /// <summary>Whether a message's format holds the words <see cref="IsWindowSystemFailure"/> or its reason look for.</summary>
    private static bool MayTellWindowSystemFailure(sbyte* format)
    {
        var text = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)format);
        return text.IndexOf("Failed to initialize"u8) >= 0 || text.IndexOf("Description:"u8) >= 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Receive(int level, sbyte* format, sbyte* args)
    {
        try
        {
            // The window system's failure is told at any level, so information lines are looked at unformatted first.
            if (!s_detail && (TraceLogLevel)level < TraceLogLevel.Warning && !MayTellWindowSystemFailure(format)) return;
            var message = Logging.GetLogMessage((nint)format, (nint)args);
            s_target?.Write(LevelOf(level), $"[raylib] {message}");
            if (message.Contains("Description:", StringComparison.Ordinal))
                s_lastWindowSystemError = message[(message.IndexOf("Description:", StringComparison.Ordinal) + 12)..].Trim();
            if (IsWindowSystemFailure(message))
                OnWindowSystemFailed?.Invoke(s_lastWindowSystemError ?? message);
        }
        catch
        {
            // An exception must not cross back into native code; a lost trace line is the lesser harm.
        }
    }
}
