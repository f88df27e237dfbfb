using System.Diagnostics;
using Engine.Core;

namespace Engine.Platform;

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open). Only what the address rules allow is passed on (web and
/// mail addresses, and the local files the game names), and the address is handed over as one argument without a
/// shell, so nothing in it can run as a command.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log _log;
    private readonly string _opener;

    public DesktopUrlOpener(Log log, string opener = "xdg-open") { _log = log; _opener = opener; }

    public OutsideAddresses Rules { get; } = new();

    /// <summary>Whether the rules as first made (no local files) let an address through.</summary>
    public static bool IsAllowed(string url) => new OutsideAddresses().Refusal(url) == null;

    public bool Open(string url)
    {
        if (Rules.Refusal(url) is { } reason)
        {
            _log.Warning($"[Urls] refused to open \"{OutsideAddresses.Shorten(url)}\": {reason}");
            return false;
        }
        try
        {
            // No shell and no redirected pipes: the opener and the browser it starts outlive this process's handle.
            var start = new ProcessStartInfo(_opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            _log.Info($"[Urls] opened {url}");
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"[Urls] cannot open {url}: {ex.Message}");
            return false;
        }
    }
}
