using Kettlepod.Analytics;
using System.Globalization;
using System.Xml;
using Engine.Content;
using Engine.Core;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Games.Common.VO;
using Kettlepod.Popups;
using Kettlepod.User;

namespace Kettlepod.Scenes;

/// <summary>
/// What a hosted difficulty-select view offers its game scene besides being a view: showing which skill levels are
/// open. The difficulty-select view implements it.
/// </summary>
public interface IKP_LevelLockView
{
    void LockButtons(int skillLevel, bool unlockRequired);
}

/// <summary>
/// The base of every scene in which a child plays or chooses how to play. It reads the game's entry of the
/// configuration document, keeps the current child's record of the game (played, play time, skill level; the record
/// is the profile's own and is written to the profile file when the scene ends), answers the overlay buttons and the
/// popups they open, can host a difficulty-select view and opens the next skill level at the end of a play.
/// A subclass sets <see cref="_gameXML"/> in its own start before this one runs.
/// </summary>
public class KP_GameScene : KP_BaseScene
{
    /// <summary>The how-to-play section that shows what the child is doing now (0, the first, unless a game says).</summary>
    public virtual int HelpSection => 0;

    public const string STATE_GAME_OVER = "stateGameOver";

    /// <summary>The narrator's framework lines of the idle prompt.</summary>
    public const string VO_GEN_MENU = "Localised/VO/Narrator/vo_gen_menu";
    public const string VO_GEN_NEXT_ACTIVITY = "Localised/VO/Narrator/vo_gen_nextactivity";

    protected int _skillLevel;
    protected int _gameScore;
    protected KP_PopupVO? _gameHelpPopupVO;
    protected GameObject? _difficultySelect;
    protected KP_BaseView? _difficultySelectScript;
    protected GameObject? _skipButtonObject;
    public List<string> _uiButtons = new() { "ui_menu_btn", "ui_pause_btn" };
    protected XmlNode? _gameXML;
    protected int _gameId;
    protected string _gameName = "";
    protected bool _levelslocked;
    protected int[]? _stickerIDs;
    protected GameDataVO? _gameDataVO;
    protected float _gameTimePlayed;
    protected bool _isGameEndScreen;
    protected float _idleCount = 10, _maxIdle = 10;
    protected int _voiceIdleCount, _maxVoiceIdleCount;

    public int GameId => _gameId;
    public string GameName => _gameName;
    public bool LevelsLocked => _levelslocked;
    public IReadOnlyList<int> StickerIds => _stickerIDs ?? Array.Empty<int>();
    public GameDataVO? GameData => _gameDataVO;
    public int SkillLevel => _skillLevel;
    public bool UserPausedGame => _userPausedGame;
    public virtual KP_PopupVO? GameHelpPopupVO => _gameHelpPopupVO;

    public override void OnStart()
    {
        base.OnStart();
        var app = ApplicationState.Of(Engine);
        app.Paused += OnApplicationPaused;
        app.Resumed += OnApplicationResumed;
        _uiControls?.ShowButtons(_uiButtons.ToArray());
        ParseGameXML();
        EnsureCurrentProfile();
        _gameDataVO = GetGameDataVO(-1);

        var skip = Engine.Scenes.Active.Roots.Select(r => r.Name == "btn_skip" ? r : r.FindInDescendants("btn_skip")).FirstOrDefault(o => o != null);
        if (skip?.GetComponent<KP_Button>() is { } skipButton)
        {
            _skipButtonObject = skip;
            skip.SetActive(true);
            if (!_buttons.Contains(skipButton))
            {
                _buttons.Add(skipButton);
                skipButton.OnPress += OnBtnHandler;
                skipButton.OnRelease += OnBtnHandler;
                skipButton.OnOver += OnBtnHandler;
                skipButton.OnOut += OnBtnHandler;
                skipButton.OnChanged += OnBtnHandler;
            }
        }
        else warn("btn_skip not found in this scene!");

        if (_gameDataVO != null) _gameDataVO.hasBeenPlayed = true;
        else error("_gameDataVO is null!!!!");
        warn("_isGameEndScreen: " + _isGameEndScreen);
    }

    /// <summary>
    /// Without a current profile (a scene started straight from the command line, or a deletion called off just
    /// before) the slot last chosen is used, so that records and pictures have somewhere to go.
    /// </summary>
    private void EnsureCurrentProfile() => KP_UserProfileManager.Of(Engine).EnsureCurrentProfile(Engine.Scenes.Active.Name);

    public GameDataVO? GetGameDataVO(int gameId)
    {
        if (gameId == -1) gameId = _gameId;
        var profile = KP_UserProfileManager.Of(Engine).CurrentProfile;
        return profile?.gameData.FirstOrDefault(g => g != null && g.id == gameId);
    }

    /// <exception cref="InvalidOperationException">the subclass set no game element, or one attribute is missing</exception>
    public void ParseGameXML()
    {
        if (_gameXML == null) throw new InvalidOperationException("KP_GameScene.ParseGameXML() :: Error - game xml is null!");
        string Attr(string name) => _gameXML.Attributes?[name]?.Value
            ?? throw new InvalidOperationException($"KP_GameScene.ParseGameXML() :: the game element has no \"{name}\" attribute");
        string id = Attr("id"), name = Attr("name"), locked = Attr("levelslocked"), stickers = Attr("stickers");
        _gameId = int.Parse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        _gameName = name;
        _levelslocked = bool.Parse(locked);
        _stickerIDs = stickers.Length == 0
            ? Array.Empty<int>()
            : stickers.Split(',').Select(s => int.Parse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToArray();
        foreach (var s in _stickerIDs) warn("STICKER " + s);
        log("----------------------");
        log("_gameId: " + _gameId);
        log("_gameName: " + _gameName);
        log("_levelslocked: " + _levelslocked);
        log("_stickerIDs: " + stickers);
        log("----------------------");
    }

    /// <summary>The element of "config/games/game" whose id is <paramref name="gameId"/>, or null.</summary>
    protected XmlNode? FindGameXML(int gameId) =>
        KP_GlobalState.Of(Engine).CONFIG_XML.GetNode("config/games/game", "id", gameId.ToString(CultureInfo.InvariantCulture));

    public virtual void InitGame()
    {
        log("InitGame");
        if (_isGameEndScreen) return;
        _gameTimePlayed = 0;
        if (_gameDataVO != null)
        {
            _gameDataVO.sessionSecsPlayed = 0;
            _gameDataVO.numberOfPlays++;
        }
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_isGameEndScreen) return;
        _gameTimePlayed += Engine.Time.Delta;
        if (_gameDataVO != null) _gameDataVO.sessionSecsPlayed = (int)_gameTimePlayed;
    }

    /// <summary>Adds this scene's play time to the record and writes the whole profile.</summary>
    public virtual void UpdateGameDataVO()
    {
        if (_isGameEndScreen) return;
        var profiles = KP_UserProfileManager.Of(Engine);
        var profile = profiles.CurrentProfile;
        if (profile == null || _gameDataVO == null) return;
        int i = Array.FindIndex(profile.gameData, g => g != null && g.id == _gameId);
        if (i < 0) return;
        _gameDataVO.totalSecsPlayed += (int)_gameTimePlayed;
        warn("UPDATING GAME DATA VO " + _gameDataVO);
        profile.gameData[i] = _gameDataVO;
        profiles.SaveProfileData(profile);
    }

    /// <summary>Ends a play: with levels locked, the next skill level opens.</summary>
    public virtual void GameOver()
    {
        log("GAME OVER!!!!!!!");
        SetState(STATE_GAME_OVER);
        log("_levelslocked: " + _levelslocked + ", _gameDataVO.skillLevel: " + (_gameDataVO?.skillLevel.ToString(CultureInfo.InvariantCulture) ?? "none") + ", _skillLevel: " + _skillLevel);
        if (_levelslocked && _gameDataVO != null && _gameDataVO.skillLevel < _skillLevel + 1)
        {
            warn("*** User has unlocked a new level!");
            _gameDataVO.unlockRequired = true;
            _gameDataVO.skillLevel = _skillLevel + 1;
        }
    }

    /// <summary>The scene the menu buttons (the pause popup's among them) lead to.</summary>
    public string menuScene = KP_Globals.SCENE_MAIN_MENU;

    public virtual void ReturnToMenu() => LoadScene(menuScene, null, true);

    public virtual void QuitGame() => LoadScene(menuScene, null, true);

    public virtual void MoveToNextGame() => LoadScene(GetNextGame(), null, true);

    /// <summary>The parents' area, with this game set aside so that it carries on where it was when the grown-up comes back.</summary>
    public virtual void LoadParentsArea()
    {
        _keepForReturn = true;
        LoadScene(KP_Globals.SCENE_PARENTS_AREA, null, true);
    }

    protected override void OnResumed()
    {
        base.OnResumed();
        _userPausedGame = false;
        _uiControls?.ShowButtons(_uiButtons.ToArray());
    }

    /// <summary>The scene of the game after the current one in the games table; the current scene after the last.</summary>
    public string GetNextGame() => GetNextGame(Engine.Scenes.Active.Name);

    public static string GetNextGame(string loaded)
    {
        int k = loaded.IndexOf("Game", StringComparison.Ordinal);
        if (k < 0) k = loaded.Length - 1;
        string stem = loaded[..Math.Max(0, k)];
        var games = KP_Globals.SCENE_GAMES;
        for (int i = 0; i < games.Count - 1; i++)
            if (games[i].Contains(stem, StringComparison.Ordinal)) return games[i + 1];
        return loaded;
    }

    public virtual GameObject CreateTemplateInstance(string resourceName) => Engine.Instantiate(resourceName);

    // ------------------------------------------------------------------ difficulty select

    public virtual void ShowDifficultySelect(string resourceName, string animationClipName)
    {
        _difficultySelect = CreateTemplateInstance(resourceName);
        _difficultySelectScript = _difficultySelect.GetComponent<KP_BaseView>();
        if (_difficultySelectScript != null)
        {
            _difficultySelectScript.OnButton += OnViewButton;
            _difficultySelectScript.OnStateChanged += OnViewStateChanged;
            if (_levelslocked && _gameDataVO != null && _difficultySelectScript is IKP_LevelLockView lockable)
            {
                lockable.LockButtons(_gameDataVO.skillLevel, _gameDataVO.unlockRequired);
                _gameDataVO.unlockRequired = false;
            }
        }
        GetComponent<Engine.Animation.Animator>()?.Play(animationClipName);
    }

    public virtual void OnViewButton(KP_BaseView view, KP_Button btn, string eventType)
    {
        if (eventType != KP_Button.MOUSE_UP) return;
        var name = btn.GameObject.Name;
        if (view == _difficultySelectScript && name.StartsWith("level", StringComparison.Ordinal) && name.EndsWith("_btn", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5, name.Length - 9), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 10)
            _skillLevel = n - 1;
        LogButtonEvent("skilllevel_" + _skillLevel);
    }

    public virtual void OnViewStateChanged(KP_BaseView view, string state)
    {
        if (state != STATE_OUTRO_COMPLETE) return;
        view.OnButton -= OnViewButton;
        view.OnStateChanged -= OnViewStateChanged;
        if (view == _difficultySelectScript) OnDifficultyViewDestroyed();
        Engine.Destroy(view.GameObject);
    }

    public virtual void OnDifficultyViewDestroyed()
    {
        _difficultySelect = null;
        _difficultySelectScript = null;
    }

    // ------------------------------------------------------------------ idle prompt offered to subclasses

    public void UpdateVoiceIdle()
    {
        _idleCount -= Engine.Time.Delta;
        if (_idleCount > 0) return;
        _idleCount = _maxIdle;
        PlayIdleVO(0);
    }

    public virtual void PlayIdleVO(int startFrom)
    {
        _maxVoiceIdleCount = startFrom;
        var back = FindButton("btn_back");
        var next = FindButton("btn_next");
        foreach (var b in new[] { back, next })
        {
            if (b == null) continue;
            _maxVoiceIdleCount++;
            b.PlayAnimation("Idle");
        }
        var sound = Sound.KP_SoundManager.Of(Engine);
        if (_voiceIdleCount == 0 && back != null)
        {
            sound.PlayVoiceQueued(VO_GEN_MENU, 1f);
            back.PlayAnimation("Pulsate");
        }
        else if (_voiceIdleCount == 1 && next != null)
        {
            sound.PlayVoiceQueued(VO_GEN_NEXT_ACTIVITY, 1f);
            next.PlayAnimation("Pulsate");
        }
        _voiceIdleCount++;
        if (_voiceIdleCount > _maxVoiceIdleCount) _voiceIdleCount = 0;
    }

    /// <summary>An active button of this name anywhere in the scene, or null.</summary>
    private KP_Button? FindButton(string name)
    {
        foreach (var root in Engine.Scenes.Active.Roots)
        {
            var o = root.Name == name ? root : root.FindInDescendants(name);
            if (o != null && o.ActiveInHierarchy) return o.GetComponent<KP_Button>();
        }
        return null;
    }

    // ------------------------------------------------------------------ buttons and popups

    public override void IntroComplete()
    {
        base.IntroComplete();
        _skipButtonObject?.SetActive(false);
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case "ui_menu_btn": LogButtonEvent("menu"); ShowPopup(KP_PopupTypes.GAME_QUIT_POPUP, null); break;
            case "ui_pause_btn": LogButtonEvent("pause"); _userPausedGame = true; ShowPopup(KP_PopupTypes.GAME_PAUSED_POPUP, null); break;
            case "ui_parents_area_btn": LogButtonEvent("parents"); ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
            case "btn_skip": LogButtonEvent("skipintro"); IntroComplete(); break;
            case "btn_back": LogButtonEvent("backpress"); ReturnToMenu(); break;
            case "btn_next": LogButtonEvent("backpress"); MoveToNextGame(); break;
        }
    }

    public override void ShowPopup(int popupType, KP_PopupVO? popupVO)
    {
        base.ShowPopup(popupType, popupVO);
        // A pause popup that could not be shown would leave the game frozen for good: nothing would ever close it.
        if (popupType == KP_PopupTypes.GAME_PAUSED_POPUP && _popupManager?.PopupIsShowing != true && _userPausedGame)
        {
            warn("the pause popup could not be shown; the game goes on");
            _userPausedGame = false;
        }
        if (_difficultySelectScript != null) _difficultySelectScript.ButtonsEnabled(false);
    }

    public override void PopupClosed()
    {
        base.PopupClosed();
        if (_popupManager?.PopupIsShowing != true && _difficultySelectScript != null) _difficultySelectScript.ButtonsEnabled(true);
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        // The type of the popup that raised the event, read before the base lets a close forget it.
        int type = _popupManager?.CurrentPopupType ?? -1;
        base.HandleOnPopupEvent(popup, eventType);
        log("GAME - OnPopupHandler - eventType: " + eventType);
        switch (eventType)
        {
            case KP_GameQuitPopup.OPTION_OK:
                if (type == KP_PopupTypes.GAME_QUIT_POPUP)
                {
                    ReportSceneEvent("ExitBtn");
                    QuitGame();
                }
                break;
            case KP_BasePopup.OPTION_CLOSE:
                if (type is KP_PopupTypes.GATING_POPUP or KP_PopupTypes.GAME_HELP_POPUP)
                {
                    if (_userPausedGame) ShowPopup(KP_PopupTypes.GAME_PAUSED_POPUP, null);
                }
                else if (type == KP_PopupTypes.GAME_PAUSED_POPUP) _userPausedGame = false;
                log("A popup was closed.. _userPausedGame: " + _userPausedGame);
                break;
            case KP_GamePausedPopup.OPTION_PARENTS_AREA:
                ReportSceneEvent("PauseScreen", "ParentBtn");
                ShowPopup(KP_PopupTypes.GATING_POPUP, null);
                break;
            case KP_GamePausedPopup.OPTION_HOW_TO_PLAY:
                ReportSceneEvent("HelpBtn");
                ShowPopup(KP_PopupTypes.GAME_HELP_POPUP, GameHelpPopupVO);
                break;
            case KP_GamePausedPopup.OPTION_MENU:
                ReportSceneEvent("ExitBtn");
                PlayOutroAndLoad(menuScene, "Outro", null);
                break;
            case KP_PopupManager.GATING_SUCCESS:
                // The popup manager has already sent the gate on its way out.
                LoadParentsArea();
                break;
        }
    }

    /// <summary>A scene event for analytics: for the current screen, or (with a detail) the pair (screen id, event).</summary>
    protected virtual void ReportSceneEvent(string eventName, string? detail = null)
    {
        var analytics = KP_Analytics.Of(Engine);
        if (detail == null) analytics.SceneEvent(eventName);
        else analytics.SceneEvent(eventName, detail);
    }

    /// <summary>A game event for analytics.</summary>
    protected virtual void ReportGameEvent(string gameName, string action) => KP_Analytics.Of(Engine).GameEvent(gameName, action);

    /// <summary>
    /// The application was set aside (the window lost the focus or was minimised) or came back: a play that is not
    /// paused already opens the pause popup, so the child comes back to a calm screen rather than a running stage.
    /// </summary>
    private void OnApplicationPaused() => OnApplicationPause(true);
    private void OnApplicationResumed() => OnApplicationPause(false);

    public virtual void OnApplicationPause(bool paused)
    {
        error("OnApplicationPause: " + paused);
        if (paused && _state != STATE_PAUSED && _popupManager?.PopupIsShowing != true) ShowPausePopup();
    }

    public override void OnDestroyed()
    {
        var app = ApplicationState.Of(Engine);
        app.Paused -= OnApplicationPaused;
        app.Resumed -= OnApplicationResumed;
        UpdateGameDataVO();
        _gameDataVO = null;
        _gameXML = null;
        _skipButtonObject = null;
        if (_difficultySelect != null && !_difficultySelect.IsDestroyed) Engine.Destroy(_difficultySelect);
        _difficultySelect = null;
        _difficultySelectScript = null;
        base.OnDestroyed();
    }
}
