namespace Kettlepod.Analytics;

/// <summary>
/// One usage event: short text keys to text values in insertion order, which is the order of the form fields
/// posted. "evt" comes first, then "aid" and "plt" when they are not empty; a key occurs at most once.
/// </summary>
public class KP_AnalyticEvent
{
    private readonly List<KeyValuePair<string, string>> _entries = new();

    public KP_AnalyticEvent(string evtType, string appid, string platform)
    {
        AddEventParameter("evt", evtType);
        if (!string.IsNullOrEmpty(appid)) AddEventParameter("aid", appid);
        if (!string.IsNullOrEmpty(platform)) AddEventParameter("plt", platform);
    }

    /// <summary>The fields in the order they are posted.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> eventData => _entries;

    public string EventType => _entries[0].Value;

    /// <summary>Adds a field; a key already present keeps its first value.</summary>
    public void AddEventParameter(string key, string value)
    {
        foreach (var entry in _entries)
            if (entry.Key == key) return;
        _entries.Add(new KeyValuePair<string, string>(key, value ?? ""));
    }

    public string? Get(string key)
    {
        foreach (var entry in _entries)
            if (entry.Key == key) return entry.Value;
        return null;
    }

    public override string ToString() => string.Join("&", _entries.Select(e => e.Key + "=" + e.Value));
}

/// <summary>An event that measures how long something took: type "tev", its id as "tid", its length added when it completes.</summary>
public sealed class KP_AnalyticTimedEvent : KP_AnalyticEvent
{
    public KP_AnalyticTimedEvent(string evtid, string appid, string platform, DateTime now) : base("tev", appid, platform)
    {
        _eventId = evtid;
        AddEventParameter("tid", evtid);
        _eventStartTime = now;
        _eventEndTime = now;
    }

    public readonly string _eventId;
    public DateTime _eventStartTime;
    public DateTime _eventEndTime;
    /// <summary>Whole seconds counted so far (the stretches between starts or resumes and pauses).</summary>
    public int _eventLength;

    public void Pause(DateTime now)
    {
        _eventEndTime = now;
        _eventLength += KP_Analytics.WholeSeconds(now - _eventStartTime);
    }

    public void Resume(DateTime now)
    {
        _eventStartTime = now;
        _eventEndTime = now;
    }
}

/// <summary>The running timed events, in start order, at most <see cref="MAX_QUEUE_LENGTH"/>.</summary>
public sealed class KP_AnalyticTimedEventController
{
    public const int MAX_QUEUE_LENGTH = 10;
    public readonly List<KP_AnalyticTimedEvent> _eventQueue = new();

    public void Start(KP_AnalyticTimedEvent timedEvent)
    {
        Cancel(timedEvent._eventId);
        _eventQueue.Add(timedEvent);
        while (_eventQueue.Count > MAX_QUEUE_LENGTH) _eventQueue.RemoveAt(0);
    }

    public void Cancel(string eventid)
    {
        int i = _eventQueue.FindIndex(e => e._eventId == eventid);
        if (i >= 0) _eventQueue.RemoveAt(i);
    }

    /// <summary>Takes the first running event with that id out of the list; null when none runs.</summary>
    public KP_AnalyticTimedEvent? Take(string eventid)
    {
        int i = _eventQueue.FindIndex(e => e._eventId == eventid);
        if (i < 0) return null;
        var found = _eventQueue[i];
        _eventQueue.RemoveAt(i);
        return found;
    }

    public void PauseAll(DateTime now) { foreach (var e in _eventQueue) e.Pause(now); }
    public void ResumeAll(DateTime now) { foreach (var e in _eventQueue) e.Resume(now); }
    public void Clear() => _eventQueue.Clear();
}

/// <summary>The names the game reports.</summary>
public static class KP_AnalyticEventList
{
    public const string MAIN_GAME = "Tinsel";
    public const string BUY_PRESS = "BuyPress";
    public const string BUY_STARTED = "BuyStarted";
    public const string PROFILE_SCREEN = "ProfileSelect";
    public const string PROFILE_CREATE = "ProfileCreate";
    public const string PROFILE_DELETE = "ProfileDelete";
    public const string PAUSE_SCREEN = "PauseScreen";
    public const string MORE_GAMES_BTN = "MoreGamesBtn";
    public const string TERMS_BTN = "TermsBtn";
    public const string PRIVACY_BTN = "PrivacyBtn";
    public const string CONTACT_BTN = "ContactBtn";
    public const string PERMISSIONS_BTN = "PermissionBtn";
    public const string RESET_BTN = "ResetBtn";
    public const string RATE_BTN = "RateBtn";
    public const string INFO_BTN = "InfoBtn";
    public const string HELP_BTN = "HelpBtn";
    public const string PARENTS_BTN = "ParentBtn";
    public const string EXIT_BTN = "ExitBtn";
    public const string CREDITS_BTN = "CreditsBtn";
    public const string GAME_START = "GameStart";
    public const string GAME_END = "GameEnd";
    public const string GAME_INTRO = "GameIntro";
    public const string GAME_REPLAY = "GameReplay";
    public const string GAME_NEXT = "NextGame";
    public const string GAME_DIFFICULTY = "Difficulty";
}
