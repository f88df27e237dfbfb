using System.Xml;
using System.Xml.Linq;
using Engine.Core;

namespace Kettlepod;

/// <summary>
/// What a distributor sets for one deployment and the code must not hold: where usage statistics go, and where the
/// version description lives with its credentials. Read from <c>deployment.xml</c> beside the content, then from
/// <c>deployment.xml</c> in the user's configuration folder (<c>$XDG_CONFIG_HOME/glimmerfir/</c>), whose attributes
/// win one by one. Empty by default: with no analytics host nothing is ever sent, with no version address nothing
/// is checked.
///
/// <code>
/// &lt;deployment&gt;
///   &lt;analytics host="https://stats.example.org" appId="8"/&gt;
///   &lt;versionCheck url="https://example.org/version.xml" user="…" password="…"/&gt;
/// &lt;/deployment&gt;
/// </code>
/// <para>The password is never written to the log or into an exception text: <see cref="ToString"/> leaves it out.</para>
/// </summary>
public sealed class DeploymentSettings
{
    public const string FileName = "deployment.xml";

    /// <summary>A deployment file is a few lines; anything far larger is not one.</summary>
    private const long MaxFileBytes = 64 * 1024;

    /// <summary>The analytics service's base address (scheme, host and any path prefix), used as given; "" for none.</summary>
    public string AnalyticsHost { get; set; } = "";

    /// <summary>The application's id at the analytics service; the game's own id when the file names none.</summary>
    public string AnalyticsAppId { get; set; } = KP_Globals.ANALYTICS_APP_ID;

    /// <summary>The version description's full address; "" for no version check.</summary>
    public string VersionUrl { get; set; } = "";
    public string VersionUser { get; set; } = "";
    public string VersionPassword { get; set; } = "";

    public bool AnalyticsConfigured => AnalyticsHost.Trim().Length > 0;
    public bool VersionCheckConfigured => VersionUrl.Trim().Length > 0;

    /// <summary>The settings of this engine (empty until <see cref="Load"/> or a test fills them).</summary>
    public static DeploymentSettings Of(GameEngine engine) => engine.Service(static _ => new DeploymentSettings());

    /// <summary>
    /// Fills the engine's settings from the content folder's file and the user's one; a file that cannot be read is
    /// said in the log with its line and left out, so a damaged file never stops the game.
    /// </summary>
    public static DeploymentSettings Load(GameEngine engine, string contentRoot, string? userConfigDirectory)
    {
        var settings = Of(engine);
        settings.ReadFile(engine.Log, Path.Combine(contentRoot, FileName));
        if (!string.IsNullOrEmpty(userConfigDirectory)) settings.ReadFile(engine.Log, Path.Combine(userConfigDirectory, FileName));
        return settings;
    }

    /// <summary>The user's configuration folder for the game: <c>$XDG_CONFIG_HOME/glimmerfir</c>, else <c>~/.config/glimmerfir</c>.</summary>
    public static string? DefaultUserConfigDirectory(Func<string, string?> environment)
    {
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "glimmerfir");
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".config", "glimmerfir");
    }

    /// <summary>Reads one file over the current values; false (with a log line) when it exists but cannot be used.</summary>
    public bool ReadFile(Log log, string path)
    {
        const string Prefix = "[Kettlepod.DeploymentSettings] ";
        var info = new FileInfo(path);
        if (!info.Exists) return true;
        if (info.Length > MaxFileBytes)
        {
            log.Warning($"{Prefix}{path}: {info.Length} bytes is far too large for a deployment file; it is left out");
            return false;
        }
        try
        {
            var readerSettings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(path, readerSettings);
            var root = XDocument.Load(reader, LoadOptions.SetLineInfo).Root;
            if (root == null || root.Name.LocalName != "deployment")
            {
                log.Warning($"{Prefix}{path}:1: the root element must be <deployment>; the file is left out");
                return false;
            }
            if (root.Element("analytics") is { } analytics)
            {
                if (analytics.Attribute("host") is { } host) AnalyticsHost = host.Value.Trim();
                if (analytics.Attribute("appId") is { } id) AnalyticsAppId = id.Value.Trim();
            }
            if (root.Element("versionCheck") is { } version)
            {
                if (version.Attribute("url") is { } url) VersionUrl = url.Value.Trim();
                if (version.Attribute("user") is { } user) VersionUser = user.Value;
                if (version.Attribute("password") is { } password) VersionPassword = password.Value;
            }
            return true;
        }
        catch (XmlException ex)
        {
            // The reader's message quotes markup around the fault, which may be a password: give the place only.
            log.Warning($"{Prefix}{path}:{ex.LineNumber}: the file is not well-formed XML; it is left out");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{Prefix}{path}: cannot be read ({ex.GetType().Name}); it is left out");
            return false;
        }
    }

    public override string ToString() =>
        $"analytics host: \"{AnalyticsHost}\", app id: \"{AnalyticsAppId}\", version address: \"{VersionUrl}\", " +
        $"version user: {(VersionUser.Length > 0 ? "set" : "none")}, password: {(VersionPassword.Length > 0 ? "set" : "none")}";
}
