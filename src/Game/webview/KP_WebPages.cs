using Kettlepod.Analytics;
using Engine.Core;
using Engine.Platform;
using Kettlepod.Utils;

namespace Kettlepod.WebView;

/// <summary>
/// What the grown-ups' pages share: the engine's web views, the links of the configuration, the folders whose
/// pages may be opened, and the rule that a placeholder address has no page behind it.
/// </summary>
public static class KP_WebPages
{
    /// <summary>The engine's web views: the user's browser unless something (a test) put others in their place.</summary>
    public static IWebViewService Views(GameEngine engine) =>
        engine.Service<IWebViewService>(static engine => new BrowserWebViewService(engine.Platform.Urls, PackedFolder(engine), engine.Log));

    /// <summary>The packed pages that ship with the game (what a phone addresses as its assets).</summary>
    public static string PackedFolder(GameEngine engine) =>
        Path.Combine(engine.Content?.Root ?? AppContext.BaseDirectory, KPWebView.PACKED_PAGES_FOLDER);

    /// <summary>
    /// Lets the opener open the game's own pages (packed, and their copy in the data folder) and show the data
    /// folder itself; every other local file stays refused.
    /// </summary>
    public static void AllowGamePages(GameEngine engine)
    {
        var rules = engine.Platform.Urls.Rules;
        rules.AllowFilesIn(Path.Combine(PackedFolder(engine), KPWebView.OFFLINE_FOLDER));
        rules.AllowFilesIn(Path.Combine(engine.DataDirectory, KPWebView.OFFLINE_FOLDER));
        rules.AllowFolder(engine.DataDirectory);
    }

    /// <summary>The link "config/links/link" with this id ("x" when the configuration lacks it).</summary>
    public static string Link(GameEngine engine, string id) => KP_Utils.GetNodeValueFromConfigXML(engine, "config/links/link", id);

    /// <summary>
    /// Whether an address only holds the place of the owner's real one: its host lies under a name reserved for
    /// examples (".example", ".invalid", ".test"). Such an address has no page, so the packed copy is shown.
    /// </summary>
    public static bool IsPlaceholder(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0) return false;
        var host = uri.Host.TrimEnd('.');
        foreach (var reserved in new[] { "example", "invalid", "test" })
            if (host == reserved || host.EndsWith("." + reserved, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether the packed folder holds the page a packed-pages address or relative path names.</summary>
    public static bool PackedPageExists(GameEngine engine, string offlinePath)
    {
        if (string.IsNullOrWhiteSpace(offlinePath) || offlinePath == KP_Utils.MISSING_COPY) return false;
        var relative = offlinePath.StartsWith(BrowserWebViewService.PackedPagesPrefix, StringComparison.Ordinal)
            ? Uri.UnescapeDataString(offlinePath[BrowserWebViewService.PackedPagesPrefix.Length..])
            : offlinePath;
        try
        {
            var folder = Path.GetFullPath(PackedFolder(engine));
            var file = Path.GetFullPath(Path.Combine(folder, relative));
            return file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    /// <summary>A followed promotional link, reported for analytics (from the panel, or from the full-screen page).</summary>
    public static void PromoEvent(GameEngine engine, string rawMessage, bool fromPanel) =>
        KP_Analytics.Of(engine).PromoEvent(rawMessage, fromPanel);
}
