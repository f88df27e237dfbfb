using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using Engine.Net;
using Engine.Platform;
using Kettlepod.Base;

namespace Kettlepod.Version;

/// <summary>The installed build's version.</summary>
public static class CurrentBundleVersion
{
    public const string version = "1.5.3";
}

/// <summary>A version as "major.minor.revision" numbers (missing pieces are 0, further pieces ignored) with its date text.</summary>
public sealed class BundleVersionVO
{
    public readonly int major, minor, revision;
    public readonly string version;
    public readonly string date;

    /// <exception cref="FormatException">a piece is not a decimal number</exception>
    public BundleVersionVO(string versionStr, string dateStr)
    {
        var pieces = (versionStr ?? "").Split('.');
        major = Piece(pieces, 0);
        minor = pieces.Length > 1 ? Piece(pieces, 1) : 0;
        revision = pieces.Length > 2 ? Piece(pieces, 2) : 0;
        version = versionStr ?? "";
        date = dateStr ?? "";
    }

    private static int Piece(string[] pieces, int i) =>
        int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"\"{string.Join('.', pieces)}\" is not a version of decimal numbers");

    /// <summary>Numbers are compared, not texts: 1.5.10 is greater than 1.5.3.</summary>
    public bool IsGreaterThan(BundleVersionVO other) =>
        major != other.major ? major > other.major
        : minor != other.minor ? minor > other.minor
        : revision > other.revision;

    public override string ToString() => $"major: {major}, minor: {minor}, revision: {revision}, date: {date}";
}

/// <summary>What an "updateRequired" event carries.</summary>
public sealed class VersionInfoVO
{
    private readonly string _currentVersion, _latestVersion, _date;

    public VersionInfoVO(string currentVersion, string latestVersion, string date)
    {
        _currentVersion = currentVersion;
        _latestVersion = latestVersion;
        _date = date;
    }

    public string CurrentVersion => _currentVersion;
    public string LatestVersion => _latestVersion;
    public string Date => _date;

    public override string ToString() => $"CurrentVersion: {_currentVersion}, LatestVersion: {_latestVersion}, Date: {_date}";
}

/// <summary>
/// Compares the installed version with a small XML description the maker publishes, at most once a week, and raises
/// one of four events; it shows nothing itself. The description's address and its credentials are deployment
/// settings (<see cref="DeploymentSettings"/>), never built in.
///
/// <para>Credentials go out only over https, or to this machine's own loopback address (tests): sending a password
/// in the clear over the network would give it to anyone on the way, so a plain-http address with authentication is
/// refused with a log line and reported as a load error. The password is never logged. The next-check date is
/// stored in an invariant round-trip form, so a change of the system's language cannot break it; a date stored in
/// the old culture-dependent form is still read.</para>
/// </summary>
public sealed class VersionChecker : KP_Base
{
    public const string VERSION_CHECK_EXPIRY_KEY = "VersionCheckExpiryDate";
    public const string UPDATE_REQUIRED = "updateRequired";
    public const string UPDATE_NOT_REQUIRED = "updateNotRequired";
    public const string CONFIG_LOAD_ERROR = "configLoadError";
    public const string CONFIG_FILE_INVALID = "configFileInvalid";

    /// <summary>A version description is a few lines; a far larger answer is not one.</summary>
    private const int MaxDescriptionBytes = 256 * 1024;

    public event Action<VersionChecker, string, VersionInfoVO?>? OnEvent;

    public XDocument? _xml;
    public bool _configIsLoading;
    public bool UpdateRequired;
    public BundleVersionVO? CurrentBundleVersionVO;
    public BundleVersionVO? LatestBundleVersionVO;
    public bool USES_AUTHENTICATION = true;
    public string username = "";
    public string password = "";

    /// <summary>The local clock of the weekly rhythm; tests set their own.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>Seconds of play the download may take.</summary>
    public float RequestTimeoutSeconds { get; set; } = 20f;

    /// <summary>The installed version; a constant of the build, a setting for tests.</summary>
    public string InstalledVersion { get; set; } = CurrentBundleVersion.version;

    private WebRequest? _download;

    public override void OnCreate()
    {
        base.OnCreate();
        var deployment = DeploymentSettings.Of(Engine);
        username = deployment.VersionUser;
        password = deployment.VersionPassword;
    }

    /// <summary>Starts a check of the description at <paramref name="url"/> when the network is there and a week has passed.</summary>
    public void LoadVersionConfig(string url)
    {
        if (Engine.Platform.Reachability.Current == Reachability.NotReachable || _configIsLoading) return;
        if (!OkToCheckForLatestVersion())
        {
            log("NOT CHECKING FOR AN UPDATE");
            return;
        }
        _configIsLoading = true;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log("----> ERROR: the version address is not an http or https address");
            Raise(CONFIG_LOAD_ERROR, null);
            return;
        }
        if (USES_AUTHENTICATION)
        {
            if (uri.Scheme != Uri.UriSchemeHttps && !uri.IsLoopback)
            {
                warn("----> ERROR: the version check sends a password, which is only done over https; not checking " + uri.GetLeftPart(UriPartial.Path));
                Raise(CONFIG_LOAD_ERROR, null);
                return;
            }
            var token = Convert.ToBase64String(Encoding.ASCII.GetBytes(username + ":" + password));
            _download = WebClient.Of(Engine).PostForm(url, new[] { KeyValuePair.Create("name", "value") }, this,
                new[] { KeyValuePair.Create("Authorization", "Basic " + token) }, RequestTimeoutSeconds);
        }
        else _download = WebClient.Of(Engine).Get(url, this, timeoutSeconds: RequestTimeoutSeconds);
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_download is not { IsDone: true } done) return;
        _download = null;
        Finish(done);
    }

    private void Finish(WebRequest reply)
    {
        if (reply.Error != null)
        {
            log("----> ERROR: " + reply.Error);
            Raise(CONFIG_LOAD_ERROR, null);
            return;
        }
        if (reply.Bytes.Length > MaxDescriptionBytes)
        {
            log("INVALID VERSION XML FILE! (" + reply.Bytes.Length + " bytes)");
            Raise(CONFIG_FILE_INVALID, null);
            return;
        }
        log("----------response: " + reply.Text);
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(reply.Text), settings);
            _xml = XDocument.Load(reader);
        }
        catch (XmlException ex)
        {
            log("INVALID VERSION XML FILE! " + ex.Message);
            Raise(CONFIG_FILE_INVALID, null);
            return;
        }
        if (_xml.Root?.Name.LocalName != "application")
        {
            log("INVALID VERSION XML FILE!");
            Raise(CONFIG_FILE_INVALID, null);
            return;
        }
        CheckIfBuildUpToDate();
    }

    /// <summary>
    /// Compares the installed version with the description's build for this store platform (the last matching
    /// element wins). A description without a well-formed build for this platform is reported as invalid: it says
    /// nothing about this build.
    /// </summary>
    public void CheckIfBuildUpToDate()
    {
        CurrentBundleVersionVO = new BundleVersionVO(InstalledVersion, "");
        string platform = KP_GlobalState.Of(Engine).PLATFORM_ID switch
        {
            KP_Globals.PLATFORM_ID_IOS => "ios",
            KP_Globals.PLATFORM_ID_ANDROID_AMAZON => "amazon",
            _ => "google",
        };
        LatestBundleVersionVO = null;
        foreach (var build in _xml?.Root?.Elements("build") ?? Enumerable.Empty<XElement>())
        {
            string id = (string?)build.Attribute("id") ?? "", bundle = (string?)build.Attribute("bundleid") ?? "";
            string version = (string?)build.Attribute("version") ?? "", date = (string?)build.Attribute("date") ?? "";
            log($"BUILD - id: {id}, bundleid: {bundle}, version: {version}, date: {date}");
            if (id != platform) continue;
            try { LatestBundleVersionVO = new BundleVersionVO(version, date); }
            catch (FormatException ex) { log("INVALID VERSION XML FILE! " + ex.Message); LatestBundleVersionVO = null; }
        }
        if (LatestBundleVersionVO == null)
        {
            log("INVALID VERSION XML FILE! no build for " + platform);
            Raise(CONFIG_FILE_INVALID, null);
            return;
        }
        if (LatestBundleVersionVO.IsGreaterThan(CurrentBundleVersionVO))
        {
            log("NEW VERSION AVAILABLE!!!");
            UpdateRequired = true;
            Raise(UPDATE_REQUIRED, new VersionInfoVO(CurrentBundleVersionVO.version, LatestBundleVersionVO.version, LatestBundleVersionVO.date));
        }
        else
        {
            log("APPLICATION IS UP TO DATE");
            Raise(UPDATE_NOT_REQUIRED, null);
        }
    }

    /// <summary>True when the stored next-check date has passed (or none is stored); it then moves a week on.</summary>
    public bool OkToCheckForLatestVersion()
    {
        var now = Clock();
        var stored = Engine.Settings.GetString(VERSION_CHECK_EXPIRY_KEY, "");
        var expiry = ParseExpiry(stored) ?? now.AddDays(-1);
        if (now <= expiry) return false;
        Engine.Settings.SetString(VERSION_CHECK_EXPIRY_KEY, now.AddDays(7).ToString("o", CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>
    /// The stored date: the round-trip form this build writes, else the general date-and-time form of the current
    /// culture (what earlier builds wrote), else of the invariant culture; null for empty or unreadable text.
    /// </summary>
    public static DateTime? ParseExpiry(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var roundTrip))
            return roundTrip.Kind == DateTimeKind.Utc ? roundTrip.ToLocalTime() : roundTrip;
        if (DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var current)) return current;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var invariant)) return invariant;
        return null;
    }

    public void ResetExpiryKey() => Engine.Settings.DeleteKey(VERSION_CHECK_EXPIRY_KEY);

    private void Raise(string eventType, VersionInfoVO? info) => OnEvent?.Invoke(this, eventType, info);

    public override void OnDestroyed()
    {
        _xml = null;
        OnEvent = null;
        CurrentBundleVersionVO = null;
        LatestBundleVersionVO = null;
        base.OnDestroyed();
    }
}
