
using Engine.Core;
using Engine.Net;
using Kettlepod.Base;

namespace Kettlepod.Analytics;

/// <summary>
/// Reports how the game is used to the statistics service a distributor configured (<see cref="DeploymentSettings"/>):
/// sessions, screens seen, scene and game events, followed promotions and timed events, each as its own form POST.
/// Until the service has accepted the session (the "init" exchange) events wait in a queue of the 10 newest; a
/// refused or failed exchange drops everything until the next session. Nothing is stored on the machine but the
/// "Installed" flag, and nothing identifies the child or the machine: the "dev" event carries the device model
/// and the language only.
///
/// <para>With no analytics host configured the client is off: <see cref="Setup"/> behaves as for an empty
/// application id, no request is ever made and the log says so once. Requests never block a frame; an unreachable
/// service costs one failed init request, and at most <see cref="MaxRequestsInFlight"/> requests are outstanding,
/// so a slow service cannot make memory grow.</para>
///
/// <para>Lives on the persistent object "AnalyticContainer", made on first use by <see cref="Of"/>. It follows the
/// application's pause and resume (<see cref="ApplicationState"/>) with <see cref="PauseSession"/> and
/// <see cref="RestartSession"/>, and its quit with <see cref="CompleteSession"/>.</para>
/// </summary>
public sealed class KP_Analytics : KP_Base
{
    public const string OBJECT_NAME = "AnalyticContainer";
    public const string ANALYTIC_REQUEST_PATH = "/clients/corvane/analytics/kpstats_stathandler.php";
    public const string PREFS_INSTALL_KEY = "Installed";
    public const int MAX_QUEUE_LENGTH = 10;

    /// <summary>Ordinary events still in flight beyond this are dropped: they are never retried anyway.</summary>
    public const int MaxRequestsInFlight = 32;

    /// <summary>Seconds of play a request may take before it is given up.</summary>
    public float RequestTimeoutSeconds { get; set; } = 10f;

    public string ANALYTIC_PATH = "";
    public string ANALYTIC_APP_ID = "";
    public string ANALYTIC_APP_PLATFORM = "0";
    public readonly List<KP_AnalyticEvent> eventQueue = new();
    public readonly KP_AnalyticTimedEventController _timedEvents = new();
    public bool _analyticsInitialised;
    public bool _analyticsEnabled;
    public string _currentScene = "";
    public DateTime _sessionStartTime;
    public DateTime _sessionEndTime;
    public int _sessionLength;
    public int SESSION_TIMEOUT = 600;

    /// <summary>The local clock the sessions are measured with; tests set their own.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    private WebRequest? _initRequest;
    private readonly List<WebRequest> _inFlight = new();
    private bool _offSaid;
    private bool _overflowSaid;

    /// <summary>The engine's client; the first call makes the persistent "AnalyticContainer" object with it.</summary>
    public static KP_Analytics Of(GameEngine engine)
    {
        if (engine.TryGetService<KP_Analytics>(out var existing) && !existing!.IsDestroyed) return existing;
        engine.RemoveService<KP_Analytics>();
        var container = engine.CreateObject(OBJECT_NAME);
        var analytics = container.AddComponent(new KP_Analytics());
        engine.Scenes.DontDestroyOnLoad(container);
        engine.Service(_ => analytics);
        var app = ApplicationState.Of(engine);
        app.Paused += analytics.PauseSession;
        app.Resumed += analytics.RestartSession;
        app.Quitting += analytics.CompleteSession;
        return analytics;
    }

    public override void OnDestroyed()
    {
        if (Engine.TryGetService<KP_Analytics>(out var current) && ReferenceEquals(current, this))
        {
            var app = ApplicationState.Of(Engine);
            app.Paused -= PauseSession;
            app.Resumed -= RestartSession;
            app.Quitting -= CompleteSession;
        }
        base.OnDestroyed();
    }

    public void Init() { }

    /// <summary>The platform code: "2" for the Amazon store build, "1" for the Google Play build, "0" otherwise.</summary>
    public string GetPlatform() => KP_GlobalState.Of(Engine).PLATFORM_ID switch
    {
        KP_Globals.PLATFORM_ID_ANDROID_AMAZON => "2",
        KP_Globals.PLATFORM_ID_ANDROID_GOOGLE => "1",
        _ => "0",
    };

    /// <summary>Starts the client for the given application id, if the deployment names a host to send to.</summary>
    public void Setup(string analyticsAppId)
    {
        var deployment = DeploymentSettings.Of(Engine);
        ANALYTIC_PATH = EndpointOf(deployment.AnalyticsHost) ?? "";
        ANALYTIC_APP_ID = ANALYTIC_PATH.Length == 0 ? "" : analyticsAppId ?? "";
        ANALYTIC_APP_PLATFORM = GetPlatform();
        if (ANALYTIC_APP_ID.Length == 0)
        {
            if (!_offSaid) Engine.Log.Info("[Kettlepod.Analytics.KP_Analytics] usage statistics are off: no analytics address is configured");
            _offSaid = true;
            return;
        }
        InitAnalytics();
        if (IsNewInstallation())
        {
            var dev = NewEvent("dev");
            dev.AddEventParameter("dev", Engine.Platform.Device.Model);
            dev.AddEventParameter("lan", Engine.Platform.Device.Language);
            AddAnalyticEvent(dev);
        }
    }

    /// <summary>
    /// The request address for a configured host: the base address as given (https where the distributor gives
    /// https) with the service's path. Null, with a log line, for an address that is not an absolute http(s) one.
    /// </summary>
    private string? EndpointOf(string host)
    {
        host = host.Trim();
        if (host.Length == 0) return null;
        if (!Uri.TryCreate(host, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            Engine.Log.Warning("[Kettlepod.Analytics.KP_Analytics] the analytics address is not a plain http or https base address; statistics are off");
            return null;
        }
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + ANALYTIC_REQUEST_PATH;
    }

    private bool IsNewInstallation()
    {
        var settings = Engine.Settings;
        int installed = settings.GetInt(PREFS_INSTALL_KEY, 0);
        if (installed != 0) return false;
        settings.SetInt(PREFS_INSTALL_KEY, 1);
        settings.Save();
        return true;
    }

    /// <summary>A session begins: the queue empties, "SessionStart" waits in it, and the "init" exchange starts.</summary>
    public void InitAnalytics()
    {
        eventQueue.Clear();
        _analyticsInitialised = false;
        _analyticsEnabled = false;
        _sessionLength = 0;
        _sessionStartTime = _sessionEndTime = Clock();
        SessionEvent("SessionStart", -1);
        _timedEvents.Clear();
        if (ANALYTIC_PATH.Length == 0) return;
        _initRequest?.Cancel("a new session began");
        var init = new KP_AnalyticEvent("init", "", "");
        _initRequest = WebClient.Of(Engine).PostForm(ANALYTIC_PATH, init.eventData, this, timeoutSeconds: RequestTimeoutSeconds);
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_initRequest is { IsDone: true } done)
        {
            _initRequest = null;
            FinishInit(done);
        }
        if (_inFlight.Count > 0) _inFlight.RemoveAll(r => r.IsDone);
    }

    private void FinishInit(WebRequest reply)
    {
        bool accepted = false;
        if (reply.Error != null) log("ERROR " + reply.Error);
        else if (int.TryParse(reply.Text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int timeout) && timeout > 0)
        {
            accepted = true;
            SESSION_TIMEOUT = timeout;
        }
        _analyticsInitialised = true;
        _analyticsEnabled = accepted;
        var waiting = eventQueue.ToList();
        eventQueue.Clear();
        if (accepted) foreach (var e in waiting) Send(e);
    }

    // ------------------------------------------------------------------ events

    private KP_AnalyticEvent NewEvent(string type) => new(type, ANALYTIC_APP_ID, ANALYTIC_APP_PLATFORM);

    public void SceneView(string sceneid)
    {
        _currentScene = sceneid ?? "";
        var e = NewEvent("scn");
        e.AddEventParameter("sid", _currentScene);
        AddAnalyticEvent(e);
    }

    public void SceneEvent(string sceneevent) => SceneEvent(_currentScene, sceneevent);

    public void SceneEvent(string sceneid, string sceneevent)
    {
        var e = NewEvent("sevt");
        e.AddEventParameter("sid", sceneid ?? "");
        e.AddEventParameter("sevt", sceneevent ?? "");
        AddAnalyticEvent(e);
    }

    public void GameEvent(string gameid, string gameevent)
    {
        var e = NewEvent("game");
        e.AddEventParameter("gid", gameid ?? "");
        e.AddEventParameter("gevt", gameevent ?? "");
        AddAnalyticEvent(e);
    }

    /// <summary>A followed promotional link: its "p" (else "id") query value as the promotion id; nothing without one.</summary>
    public void PromoEvent(string promourl, bool isBanner)
    {
        var id = PromoIdOf(promourl);
        if (id.Length == 0) return;
        var e = NewEvent("prm");
        e.AddEventParameter("pid", id);
        e.AddEventParameter("pbf", isBanner ? "1" : "0");
        AddAnalyticEvent(e);
    }

    /// <summary>The promotion id a link carries: the value of "p", else of "id", in its (last) query; "" for none.</summary>
    public static string PromoIdOf(string? promourl)
    {
        string s = System.Net.WebUtility.UrlDecode(promourl ?? "");
        if (string.IsNullOrEmpty(s)) return "";
        var parts = s.Split('?');
        if (parts.Length >= 2) s = parts[^1];
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var piece in s.Contains('&') ? s.Split('&') : new[] { s })
        {
            var pair = piece.Replace("?", "").Split('=');
            if (pair.Length >= 2) map.TryAdd(pair[0], pair[1]);
        }
        return map.TryGetValue("p", out var p) ? p : map.TryGetValue("id", out var id) ? id : "";
    }

    public void SessionEvent(string sessionevent, int sessionTime)
    {
        var e = NewEvent("ssvt");
        e.AddEventParameter("ssvt", sessionevent);
        if (sessionTime >= 0) e.AddEventParameter("stm", sessionTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AddAnalyticEvent(e);
    }

    public void SessionLength()
    {
        var e = NewEvent("sess");
        e.AddEventParameter("stm", _sessionLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AddAnalyticEvent(e);
    }

    /// <summary>Queues the event before the init exchange has ended, sends it after an accepted one, drops it otherwise.</summary>
    public void AddAnalyticEvent(KP_AnalyticEvent analyticEvent)
    {
        if (!_analyticsInitialised)
        {
            eventQueue.Add(analyticEvent);
            while (eventQueue.Count > MAX_QUEUE_LENGTH) eventQueue.RemoveAt(0);
            return;
        }
        if (_analyticsEnabled) Send(analyticEvent);
    }

    private void Send(KP_AnalyticEvent analyticEvent)
    {
        if (ANALYTIC_PATH.Length == 0) return;
        _inFlight.RemoveAll(r => r.IsDone);
        if (_inFlight.Count >= MaxRequestsInFlight)
        {
            if (!_overflowSaid) log("the statistics service is not answering; events are dropped until it does");
            _overflowSaid = true;
            return;
        }
        _overflowSaid = false;
        _inFlight.Add(WebClient.Of(Engine).PostForm(ANALYTIC_PATH, analyticEvent.eventData, null, timeoutSeconds: RequestTimeoutSeconds));
    }

    // ------------------------------------------------------------------ timed events

    public void StartTimedEvent(string eventid) =>
        _timedEvents.Start(new KP_AnalyticTimedEvent(eventid, ANALYTIC_APP_ID, ANALYTIC_APP_PLATFORM, Clock()));

    public void CancelTimedEvent(string eventid) => _timedEvents.Cancel(eventid);

    public void CompleteTimedEvent(string eventid)
    {
        var timed = _timedEvents.Take(eventid);
        if (timed == null) return;
        timed.Pause(Clock());
        if (timed._eventLength >= 0) timed.AddEventParameter("eln", timed._eventLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
        AddAnalyticEvent(timed);
    }

    // ------------------------------------------------------------------ sessions

    /// <summary>The application went to the background: the stretch just ended is counted and reported.</summary>
    public void PauseSession()
    {
        var now = Clock();
        _sessionEndTime = now;
        int t = WholeSeconds(now - _sessionStartTime);
        _sessionLength += t;
        SessionEvent("SessionPause", t);
        _timedEvents.PauseAll(now);
    }

    /// <summary>The application came back: after an absence longer than the time-out a new session begins.</summary>
    public void RestartSession()
    {
        var now = Clock();
        int away = WholeSeconds(now - _sessionEndTime);
        if (away > SESSION_TIMEOUT)
        {
            SessionLength();
            InitAnalytics();
        }
        else
        {
            _sessionStartTime = _sessionEndTime = now;
            _timedEvents.ResumeAll(now);
        }
        SessionEvent("SessionResume", -1);
    }

    /// <summary>The application quits: the session's end and its total are reported.</summary>
    public void CompleteSession()
    {
        _timedEvents.Clear();
        SessionEvent("SessionEnd", -1);
        var now = Clock();
        _sessionLength += WholeSeconds(now - _sessionStartTime);
        _sessionEndTime = now;
        SessionLength();
    }

    /// <summary>Whole seconds of a difference, truncated toward zero.</summary>
    public static int WholeSeconds(TimeSpan span) => (int)Math.Clamp(Math.Truncate(span.TotalSeconds), int.MinValue, int.MaxValue);
}
