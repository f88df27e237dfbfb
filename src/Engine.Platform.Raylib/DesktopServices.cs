using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Platform.Raylib;

/// <summary>
/// A cheap guess at the network: some interface other than loopback is up. Asked at most every few seconds,
/// since listing interfaces costs more than a frame should spend.
/// </summary>
public sealed class NetworkInterfaceReachability : IReachability
{
    private const long RefreshMilliseconds = 5000;
    private readonly Func<long> _milliseconds;
    private readonly Func<bool> _anyInterfaceUp;
    private bool _asked;
    private long _checkedAt;
    private Reachability _last;

    public NetworkInterfaceReachability() : this(() => Environment.TickCount64, AnyInterfaceUp) { }

    /// <param name="milliseconds">a steadily rising clock</param>
    /// <param name="anyInterfaceUp">whether some interface other than loopback is up now</param>
    internal NetworkInterfaceReachability(Func<long> milliseconds, Func<bool> anyInterfaceUp)
    {
        _milliseconds = milliseconds;
        _anyInterfaceUp = anyInterfaceUp;
    }

    public Reachability Current
    {
        get
        {
            long now = _milliseconds();
            // The first question always looks: no start value of the clock may stand for "long ago", since the
            // subtraction would overflow and the answer would never be looked up at all.
            if (_asked && now - _checkedAt < RefreshMilliseconds) return _last;
            _asked = true;
            _checkedAt = now;
            _last = _anyInterfaceUp() ? Reachability.ViaLocalNetwork : Reachability.NotReachable;
            return _last;
        }
    }

    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return false; }
    }
}

/// <summary>Facts about the desktop machine, asked of the window and the environment.</summary>
public sealed class DesktopDevice : IDeviceInfo
{
    private readonly Func<(int, int)> _screen;

    internal DesktopDevice(Func<(int, int)> screen, int graphicsMemoryMB, string language)
    {
        _screen = screen;
        GraphicsMemoryMB = graphicsMemoryMB;
        Language = language;
    }

    public int GraphicsMemoryMB { get; }

    /// <summary>The window's size, as a phone's full-screen app would report its screen.</summary>
    public (int Width, int Height) ScreenSize => _screen();

    public string Model => "Desktop (" + RuntimeInformation.OSDescription + ")";
    public string Language { get; }
    public bool IsAndroid => false;

    private static readonly Dictionary<string, string> LanguageNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["de"] = "German", ["fr"] = "French", ["es"] = "Spanish", ["it"] = "Italian",
        ["pt"] = "Portuguese", ["nl"] = "Dutch", ["sv"] = "Swedish", ["da"] = "Danish", ["nb"] = "Norwegian",
        ["no"] = "Norwegian", ["fi"] = "Finnish", ["pl"] = "Polish", ["cs"] = "Czech", ["ru"] = "Russian",
        ["uk"] = "Ukrainian", ["tr"] = "Turkish", ["el"] = "Greek", ["hu"] = "Hungarian", ["ro"] = "Romanian",
        ["ja"] = "Japanese", ["ko"] = "Korean", ["zh"] = "Chinese", ["ar"] = "Arabic", ["he"] = "Hebrew",
        ["hi"] = "Hindi", ["id"] = "Indonesian", ["th"] = "Thai", ["vi"] = "Vietnamese",
    };

    /// <summary>
    /// The user's language as an English name ("German"), from LC_ALL, LC_MESSAGES, LANGUAGE or LANG in that order
    /// ("de_DE.UTF-8", "de:en"), the first that names a known language; "English" when none does ("C", "POSIX", unset).
    /// </summary>
    public static string LanguageFromEnvironment(Func<string, string?> getVariable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANGUAGE", "LANG" })
        {
            var value = getVariable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var first = value.Split(':')[0];
            var code = first.Split('_', '.', '@', '-')[0];
            if (LanguageNames.TryGetValue(code, out var language)) return language;
        }
        return "English";
    }
}
