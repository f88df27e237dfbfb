using Engine.Animation;
using Kettlepod.Analytics;
using System.Globalization;
using Engine.Graphics;
using Engine.Platform;
using Kettlepod;
using Kettlepod.Appstore;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Games.BadgeAward;
using Kettlepod.Games.Common.Sprites;
using Kettlepod.Popups;
using Kettlepod.Settings;
using Kettlepod.Sound;
using Kettlepod.User;
using Kettlepod.Utils;

/// <summary>
/// The end of a play: the badge the child has just earned for the chosen squirrel is recorded in the profile at
/// once, a celebration ends in Wuffle's big hug, and then two buttons stay: play again (back to the level select)
/// and, behind the parental gate, a link to a sibling app's store page. The back button never returns here.
/// </summary>
public class BadgeAwardScene : KP_BaseScene
{
    public const string GAME1URL_ANDROID = "market://details?id=com.corvane.barkburygrandapp";
    public const string GAME1URL_AMAZON = "amzn://apps/android?p=com.corvane.barkburygrandapp";
    /// <summary>The setting that holds the sibling app's numeric iOS store id.</summary>
    public const string SETTING_SIBLING_IOS_ID = "SiblingAppIosStoreId";

    public const string VO_WELL_DONE = "Localised/VO/Narrator/Outro/vo_outro_welldone";
    public const string VO_JUST_TIME = "Localised/VO/Narrator/Outro/vo_outro_justtime";
    public const string VO_HUG = "Localised/VO/Narrator/Outro/vo_outro_hug_post";
    public const string VO_PROMO = "Localised/VO/Narrator/Glimmerfir/vo_promo_barkburyappstore";
    public const string VO_KIDS_YAY = "Localised/VO/Squirrels/VO_yay1";

    /// <summary>The badge line per game id; the sibling rows have none in this build.</summary>
    private static readonly Dictionary<int, string> BADGE_LINES = new()
    {
        [KP_Globals.GAME_ID_GLIMMERFIR] = "Localised/VO/Narrator/Glimmerfir/vo_outro_tinsel",
    };

    /// <summary>The ground's tint at the start per sibling game; the tree game keeps the layout's own until the hug.</summary>
    private static readonly Color[] START_TINTS =
    {
        Color.FromBytes(84, 216, 255), Color.FromBytes(255, 228, 63), Color.FromBytes(128, 221, 209),
        Color.FromBytes(255, 176, 195), Color.FromBytes(255, 173, 193), Color.FromBytes(188, 225, 244),
    };

    public AppstoreGameDataVO? GAME1_IOS;
    protected List<BadgeAwardCharacter> _chars = new();
    protected int _gameId = 5;
    protected int _levelSelected;
    protected Color _hugColour = Color.FromBytes(251, 236, 45);
    protected KP_Button? _replayBtn;
    protected KP_Button? _skipBtn;
    protected KP_Button? _buyBtn;
    /// <summary>The calm fade of the ground to the hug colour: where it started and how far it is (−1: none running).</summary>
    private Color _fadeFrom;
    private float _fadeTime = -1, _fadeSeconds;

    public int GameId => _gameId;
    public int LevelSelected => _levelSelected;
    public IReadOnlyList<BadgeAwardCharacter> Chars => _chars;

    public override void OnCreate()
    {
        base.OnCreate();
        int iosId = Engine.Settings.TryGetInt(SETTING_SIBLING_IOS_ID, out var id) ? id : 0;
        GAME1_IOS = new AppstoreGameDataVO(iosId, "fir-trees-wintertime-offers", "38rwKD", "");
    }

    public override void OnStart()
    {
        _addSceneToHistory = false;
        Sound()?.ClearVOQueue();
        if (SCENE_CONFIG_OBJECT is { } config)
        {
            if (config.TryGetInt("gameId", out int game)) _gameId = game;
            if (config.TryGetInt("skillLevel", out int level)) _levelSelected = level;
        }
        // The sibling games' badges are not drawn: without a picture the layout's own badge stays.
        var badge = GameObject.Find("Game/ArmHolder/Badge")?.GetComponent<SpriteRenderer>();
        if (badge != null && _gameId >= 0 && _gameId < KP_Globals.BADGES.Count && Engine.Sprites.Contains(KP_Globals.BADGES[_gameId]))
            badge.Frame = KP_Globals.BADGES[_gameId];
        if (_gameId >= 0 && _gameId < START_TINTS.Length && Background() is { } ground) ground.Color = START_TINTS[_gameId];
        if (GameObject.Find("Game/Chars") is { } chars)
            foreach (var child in chars.Children)
                if (child.GetComponent<BadgeAwardCharacter>() is { } c) _chars.Add(c);
        RecordBadge();
        base.OnStart();
        _animationStates.Clear();
        _animationStates.AddRange(new[] { "Intro", "Menu", "Outro" });
        _replayBtn = GameObject.Find("ReplayBtn")?.GetComponent<KP_Button>();
        _buyBtn = GameObject.Find("HomeBtn")?.GetComponent<KP_Button>();
        _skipBtn = GameObject.Find("SkipBtn")?.GetComponent<KP_Button>();
        if (_skipBtn != null) _skipBtn.isActive = true;
    }

    /// <summary>
    /// "level" + the squirrel = "yes" in the profile's record of the game, saved at once: a child who leaves during
    /// the celebration keeps the badge. Written again on every visit.
    /// </summary>
    private void RecordBadge()
    {
        var profiles = KP_UserProfileManager.Of(Engine);
        var profile = profiles.EnsureCurrentProfile("the badge award");
        if (_gameId < 0 || _gameId >= profile.gameData.Length || _levelSelected < 0 || _levelSelected >= KP_Globals.CHARACTERS.Count)
        {
            error("there is no badge for squirrel " + _levelSelected + " of game " + _gameId + ": nothing is recorded");
            return;
        }
        profile.gameData[_gameId].userContent.SetKeyValue("level" + _levelSelected.ToString(CultureInfo.InvariantCulture), "yes");
        profiles.SaveProfileData(profile);
    }

    public override void Init() { }

    public override void UpdateIntroComplete() => StartMenu();

    private SpriteRenderer? Background() => GameObject.Find("Game/background")?.GetComponent<SpriteRenderer>();

    private AnimatedSprite? Wuffle() => GameObject.Find("Game/Wuffle")?.GetComponent<AnimatedSprite>();

    private KP_SoundManager? Sound() => Engine.TryGetService<KP_SoundManager>(out var s) ? s : null;

    // ---------------------------------------------------------------- the celebration's events

    [AnimationEvent]
    public void PlayAudioWellDone() => KP_SoundManager.Of(Engine).PlayVoice(VO_WELL_DONE, 1f);

    [AnimationEvent]
    public void PlayAudioBadge()
    {
        if (BADGE_LINES.TryGetValue(_gameId, out var line)) KP_SoundManager.Of(Engine).PlayVoiceQueued(line, 1f);
    }

    [AnimationEvent]
    public void PlayAudioJustTime() => KP_SoundManager.Of(Engine).PlayVoiceQueued(VO_JUST_TIME, 1f);

    [AnimationEvent]
    public void PlayAudioHug() => KP_SoundManager.Of(Engine).PlayVoice(VO_HUG, 1f);

    [AnimationEvent]
    public void PlayKidsYay() => KP_SoundManager.Of(Engine).PlaySound(VO_KIDS_YAY, 1f, -1);

    [AnimationEvent]
    public void Celebrate() { foreach (var c in _chars) c.PlaySmile(); }

    /// <summary>The big cheer: every squirrel leaps (with calmer motion they smile instead).</summary>
    [AnimationEvent]
    public void AllCelebrate()
    {
        bool calm = KP_CalmMotion.Of(Engine).On;
        foreach (var c in _chars)
            if (calm) c.PlaySmile();
            else c.PlayLeap();
    }

    [AnimationEvent]
    public void DoHug() => Wuffle()?.PlayAnimation("WuffleHug");

    /// <summary>
    /// The whole room turns the hug's yellow: at once, or with calmer motion as a soft fade (which a second call,
    /// such as the menu's, lets run on rather than cutting short).
    /// </summary>
    [AnimationEvent]
    public void ColourBackground()
    {
        if (Background() is not { } ground || _fadeTime >= 0 || ground.Color == _hugColour) return;
        float seconds = KP_CalmMotion.Of(Engine).ColourChangeSeconds;
        if (seconds <= 0)
        {
            ground.Color = _hugColour;
            return;
        }
        _fadeFrom = ground.Color;
        _fadeSeconds = seconds;
        _fadeTime = 0;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_fadeTime < 0 || Background() is not { } ground) return;
        _fadeTime = MathF.Min(_fadeSeconds, _fadeTime + Engine.Time.Delta);
        float t = _fadeTime / _fadeSeconds;
        // The hue only: the outro's fade of the ground's alpha may already be running.
        var colour = t >= 1 ? _hugColour : Color.Lerp(_fadeFrom, _hugColour, Ease.SmoothStep(t));
        ground.Color = colour.WithAlpha(ground.Color.A);
        if (t >= 1) _fadeTime = -1;
    }

    /// <summary>Kept for content that asks for it; the celebration itself must not open the gate.</summary>
    public void ShowGating() => ShowPopup(KP_PopupTypes.GATING_POPUP, null);

    // ---------------------------------------------------------------- the menu

    /// <summary>The end of the celebration, or the skip button: the hug pose, the two buttons and the promo line.</summary>
    public void StartMenu()
    {
        _animationController?.PlayAnimation("Menu");
        SetState(STATE_READY);
        ColourBackground();
        Wuffle()?.PlayAnimation("WuffleHugged");
        _skipBtn?.GameObject.SetActive(false);
        var caption = GameObject.Find("HomeBtn/Canvas/Title")?.GetComponent<TextMesh>();
        if (caption != null)
            caption.Text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/badgeRewardAndroid/text", "badgeRewardAndroid")
                .Replace("\\n", "\n").Replace("%26", "&");
        // Queued, not played over: the hug line that the celebration (or the skip button) has just started is
        // heard to its end before the grown-ups' line.
        KP_SoundManager.Of(Engine).PlayVoiceQueued(VO_PROMO, 1f);
        ButtonsEnabled(true);
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        log("BTN PRESSED: " + btn.GameObject.Name);
        var sound = KP_SoundManager.Of(Engine);
        // Leaving the menu silences the narrator, the promo line that may still wait behind the hug included.
        if (btn == _replayBtn)
        {
            ReportGameEvent("Tinsel", "GameReplay");
            sound.ClearVOQueue();
            var record = new KeyValueObject();
            record.SetKeyValue("skillLevel", _levelSelected);
            record.SetKeyValue("gameId", _gameId);
            PlayOutroAndLoad(KP_Globals.SCENE_GAME_LEVEL_SELECT, "Outro", record);
        }
        else if (btn == _buyBtn)
        {
            ReportSceneEvent("BuyPress");
            sound.ClearVOQueue();
            ShowPopup(KP_PopupTypes.GATING_POPUP, null);
        }
        else if (btn == _skipBtn)
        {
            if (!sound.SpecVoicePlaying(VO_HUG))
            {
                // The skipped celebration's waiting lines go with it; only the hug is still told.
                sound.ClearVOQueue();
                sound.PlayVoiceIfNotPlaying(VO_HUG, 1f);
            }
            StartMenu();
        }
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        base.HandleOnPopupEvent(popup, eventType);
        if (_popupManager?.CurrentPopupType != KP_PopupTypes.GATING_POPUP || eventType != KP_PopupManager.GATING_SUCCESS) return;
        ReportSceneEvent("BuyStarted");
        OpenStoreLink(KP_GlobalState.Of(Engine).PLATFORM_ID == KP_Globals.PLATFORM_ID_ANDROID_AMAZON ? GAME1URL_AMAZON : GAME1URL_ANDROID);
    }

    /// <summary>
    /// Opens a store link. Off the device the store app is missing, so the desktop opens the same page on the
    /// store's web site; offline nothing opens.
    /// </summary>
    protected void OpenStoreLink(string link)
    {
        if (Engine.Platform.Reachability.Current == Reachability.NotReachable)
        {
            warn("offline: the store page " + link + " is not opened");
            return;
        }
        var address = Engine.Platform.Device.IsAndroid ? link : WebAddressOf(link);
        if (address == null)
        {
            warn("the store link " + link + " has no web page to open on this device");
            return;
        }
        log("opening the store page " + address);
        Engine.Platform.Urls.Open(address);
    }

    /// <summary>The web page of a store app link ("market://details?id=…", "amzn://apps/android?p=…"); web addresses stay as they are.</summary>
    public static string? WebAddressOf(string link)
    {
        const string market = "market://details?id=", amazon = "amzn://apps/android?p=";
        if (link.StartsWith(market, StringComparison.Ordinal))
            return "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(link[market.Length..]);
        if (link.StartsWith(amazon, StringComparison.Ordinal))
            return "https://www.amazon.com/gp/mas/dl/android?p=" + Uri.EscapeDataString(link[amazon.Length..]);
        return Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? link : null;
    }

    /// <summary>A scene event for analytics, for this screen.</summary>
    protected virtual void ReportSceneEvent(string eventName) => KP_Analytics.Of(Engine).SceneEvent(eventName);

    /// <summary>A game event for analytics.</summary>
    protected virtual void ReportGameEvent(string gameName, string action) => KP_Analytics.Of(Engine).GameEvent(gameName, action);

    public override string GetSceneTrackingName() =>
        (_gameId == KP_Globals.GAME_ID_GLIMMERFIR ? "Glimmerfir" : "") + "_" + Engine.Scenes.Active.Name;

    public override void OnDestroyed()
    {
        foreach (var c in _chars)
            if (!c.GameObject.IsDestroyed) Engine.Destroy(c.GameObject);
        _chars.Clear();
        _replayBtn = _skipBtn = _buyBtn = null;
        base.OnDestroyed();
    }
}
