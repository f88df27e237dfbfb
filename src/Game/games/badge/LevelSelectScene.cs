using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Games.Common;
using Kettlepod.Popups;
using Kettlepod.Scenes;
using Kettlepod.Sound;
using Kettlepod.User;
using Kettlepod.Utils;

/// <summary>
/// Where the child picks one of the five squirrels before playing. Each squirrel is one level of the badge game:
/// its place (0 Quilla … 4 Fennick) goes to the game scene as the skill level, and a squirrel that has won the
/// badge shows it in a holder. While nothing is chosen the narrator prompts, naming squirrels still without a badge.
/// </summary>
public class LevelSelectScene : KP_GameScene
{
    public const string VO_WHO = "Localised/VO/Narrator/Menu/vo_menu_who_1";
    public const string VO_TAP_SQUIRREL = "Localised/VO/Narrator/Menu/vo_menu_tapsquirrel_1";
    public const string VO_TITLE_GLIMMERFIR = "Localised/VO/Narrator/Glimmerfir/vo_tinsel_title";
    public const string HELP_PREFAB_GLIMMERFIR = "Games/Glimmerfir/Glimmerfir_GameHelp_Prefab";

    /// <summary>The narrator's prompt naming each squirrel, by squirrel index.</summary>
    public static readonly IReadOnlyList<string> MENU_PROMPTS = KP_Globals.CHARACTERS
        .Select(c => "Localised/VO/Narrator/Menu/vo_menu_" + c.ToLowerInvariant() + "_1").ToArray();

    /// <summary>The narrator's "let's go" line for each squirrel, by squirrel index.</summary>
    public static readonly IReadOnlyList<string> START_LINES = KP_Globals.CHARACTERS
        .Select(c => "Localised/VO/Narrator/General/vo_gen_" + c.ToLowerInvariant() + "_1").ToArray();

    /// <summary>
    /// Title colour and background tint per game id, 0..255. The tree game's room is painted in its own colours, so
    /// it is not tinted (white).
    /// </summary>
    private static readonly (Color Title, Color Background)[] LOOKS =
    {
        (Color.FromBytes(51, 105, 204), Color.FromBytes(84, 216, 255)),
        (Color.FromBytes(0, 153, 102), Color.FromBytes(255, 255, 206)),
        (Color.FromBytes(194, 53, 46), Color.FromBytes(128, 221, 209)),
        (Color.FromBytes(250, 226, 2), Color.FromBytes(117, 220, 255)),
        (Color.FromBytes(145, 224, 255), Color.FromBytes(255, 173, 193)),
        (Color.FromBytes(255, 255, 51), Color.FromBytes(255, 166, 43)),
        (Color.FromBytes(249, 122, 211), Color.FromBytes(255, 255, 255)),
    };

    protected List<GameObject> _btns = new();
    protected int _levelSelected = -1;
    protected KP_TextField? _titleText;
    protected float _idleGap = 6f;
    protected int _idleNum;
    protected List<int> _uncollected = new();

    public LevelSelectScene()
    {
        _gameId = KP_Globals.GAME_ID_GLIMMERFIR;
        _idleCount = 3f;
    }

    public int LevelSelected => _levelSelected;
    public IReadOnlyList<int> Uncollected => _uncollected;
    public IReadOnlyList<GameObject> LevelObjects => _btns;

    /// <summary>The level select is the game's own first screen: the game's music, which its intro has started.</summary>
    protected override MusicCue? SceneMusic => SoundMix.Game;

    public override void OnStart()
    {
        var kept = LevelSelectConfig.Of(Engine);
        if (kept.USER_SCENE_CONFIG_OBJECT != null)
        {
            SCENE_CONFIG_OBJECT = kept.USER_SCENE_CONFIG_OBJECT;
            kept.USER_SCENE_CONFIG_OBJECT = null;
        }
        if (SCENE_CONFIG_OBJECT is { } config && config.TryGetInt("gameId", out int id)) _gameId = id;
        _gameXML = FindGameXML(_gameId);
        if (_gameXML == null)
        {
            error("the configuration document has no game " + _gameId + "; showing the tree game");
            _gameId = KP_Globals.GAME_ID_GLIMMERFIR;
            _gameXML = FindGameXML(_gameId);
        }
        _titleText = GameObject.Find("Game/text/title")?.GetComponent<KP_TextField>();
        SetTitle();
        var badge = BadgeSprite();
        if (badge != null && GameObject.Find("Game/Badge")?.GetComponent<SpriteRenderer>() is { } gameBadge) gameBadge.Frame = badge;
        ApplyLook();
        if (GameObject.Find("Game/Buttons") is { } buttons)
            foreach (var child in buttons.Children)
            {
                _btns.Add(child);
                if (badge != null && child.Find("BadgeHolder/Badge")?.GetComponent<SpriteRenderer>() is { } holder) holder.Frame = badge;
            }
        else warn("no Game/Buttons: there are no squirrels to pick");

        // The game scene's start makes sure there is a current profile, so the badges are read after it.
        base.OnStart();
        for (int i = 0; i < KP_Globals.CHARACTERS.Count; i++)
        {
            bool earned = HasBadge(i);
            log((earned ? "YES " : "NO ") + i);
            if (!earned) _uncollected.Add(i);
        }
        var sound = KP_SoundManager.Of(Engine);
        sound.ClearVOQueue();
        sound.StopAllFX(false);
    }

    /// <summary>The game's badge, or null: the sibling games' badges are not drawn, and the layout's own picture stays.</summary>
    private string? BadgeSprite() =>
        _gameId >= 0 && _gameId < KP_Globals.BADGES.Count && Engine.Sprites.Contains(KP_Globals.BADGES[_gameId]) ? KP_Globals.BADGES[_gameId] : null;

    private void SetTitle()
    {
        if (_titleText == null) return;
        string id = "title_" + _gameId.ToString(CultureInfo.InvariantCulture);
        _titleText.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/game_titles/text", id);
    }

    private void ApplyLook()
    {
        if (_gameId < 0 || _gameId >= LOOKS.Length) return;
        var (title, background) = LOOKS[_gameId];
        if (GameObject.Find("Game/text/title")?.GetComponent<TextMesh>() is { } text) text.Color = title;
        if (GameObject.Find("Game/background")?.GetComponent<SpriteRenderer>() is { } ground) ground.Color = background;
        if (_gameId == KP_Globals.GAME_ID_GLIMMERFIR)
            _gameHelpPopupVO = new KP_PopupVO(KP_PopupTypes.GAME_HELP_POPUP, HELP_PREFAB_GLIMMERFIR, "", "");
    }

    /// <summary>Whether the current profile holds the badge of squirrel <paramref name="index"/> for this game: exactly "yes".</summary>
    public bool HasBadge(int index)
    {
        var profile = KP_UserProfileManager.Of(Engine).CurrentProfile;
        if (profile == null || _gameId < 0 || _gameId >= profile.gameData.Length) return false;
        return profile.gameData[_gameId].userContent.GetText("level" + index.ToString(CultureInfo.InvariantCulture)) == "yes";
    }

    public override void Init()
    {
        base.Init();
        SetTitle();
    }

    // ---------------------------------------------------------------- animation events

    [AnimationEvent]
    public void ShowBadge(int charnum)
    {
        if (charnum < 0 || charnum >= _btns.Count || !HasBadge(charnum)) return;
        _btns[charnum].FindChild("BadgeHolder")?.GetComponent<Animator>()?.Play("CharBadgeOn");
    }

    [AnimationEvent]
    public void PlayTitleVO()
    {
        if (_gameId == KP_Globals.GAME_ID_GLIMMERFIR) KP_SoundManager.Of(Engine).PlayVoiceIfNotPlaying(VO_TITLE_GLIMMERFIR, 1f);
    }

    // ---------------------------------------------------------------- prompts

    public override void UpdateReady()
    {
        base.UpdateReady();
        _idleCount -= Engine.Time.Delta;
        if (_idleCount >= 0) return;
        _idleCount = _idleGap;
        PlayPickVO();
    }

    public void PlayPickVO()
    {
        var sound = KP_SoundManager.Of(Engine);
        switch (_idleNum)
        {
            case 0: sound.PlayVoiceIfNotPlaying(VO_WHO, 1f); break;
            case 1: sound.PlayVoiceIfNotPlaying(VO_TAP_SQUIRREL, 1f); break;
            default: PlayNextSquirrelVO(); break;
        }
        _idleNum++;
    }

    public void PlayNextSquirrelVO()
    {
        var sound = KP_SoundManager.Of(Engine);
        if (_uncollected.Count == 0)
        {
            sound.PlayVoiceIfNotPlaying(VO_TAP_SQUIRREL, 1f);
            return;
        }
        int squirrel = _uncollected[Engine.Random.Range(0, _uncollected.Count)];
        sound.PlayVoiceIfNotPlaying(MENU_PROMPTS[squirrel], 1f);
        _idleNum = 0;
    }

    // ---------------------------------------------------------------- picking

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        for (int i = 0; i < _btns.Count; i++)
            if (_btns[i].FindChild("CharBtn")?.GetComponent<KP_Button>() == btn) StartLevel(i);
    }

    public void StartLevel(int lvl)
    {
        if (lvl >= 0 && lvl < START_LINES.Count) KP_SoundManager.Of(Engine).PlayVoice(START_LINES[lvl], 1f);
        _levelSelected = lvl;
        ReportGameEvent("Tinsel", "GameStart");
        PlayOutroAndLoad(KP_Globals.SCENE_GAMES[_gameId] + "Game", "Outro", GetKeyValueObject());
    }

    public KeyValueObject GetKeyValueObject()
    {
        var record = new KeyValueObject();
        record.SetKeyValue("skillLevel", _levelSelected);
        record.SetKeyValue("gameId", _gameId);
        return record;
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        if (eventType == KP_PopupManager.GATING_SUCCESS) LevelSelectConfig.Of(Engine).USER_SCENE_CONFIG_OBJECT = GetKeyValueObject();
        base.HandleOnPopupEvent(popup, eventType);
    }

    public override string GetSceneTrackingName() =>
        (_gameId == KP_Globals.GAME_ID_GLIMMERFIR ? "Glimmerfir" : "") + "_" + Engine.Scenes.Active.Name;

    public override void OnDestroyed()
    {
        foreach (var b in _btns)
            if (!b.IsDestroyed) Engine.Destroy(b);
        _btns.Clear();
        _titleText = null;
        base.OnDestroyed();
    }
}
