/*
 * Runs the end screen on top of the normal game scene start-up. OnStart reads the score and
 * display options from the scene configuration, then picks and collects a sticker while its holder
 * stays hidden. Init turns the score into a step size, so it relies on the score already being
 * set. IntroComplete switches to the counting state and reveals the sticker, and from then on
 * OnFrame advances the count. OnFrame also runs an idle timer that queues a spoken prompt and is
 * restarted by button releases.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Sound;
using Kettlepod.User;

namespace Kettlepod.Scenes;

/// <summary>
/// An end-of-game screen: it awards the first sticker of the game that the child has not collected yet, counts the
/// score up over a few seconds and offers menu, next-game and play-again buttons. It is not recorded in the scene
/// history and counts no play time. No scene of this build opens it.
/// </summary>
public class KP_GameFinishedScene : KP_GameScene
{
    public const string STATE_SCORE_COUNT = "stateScoreCount";
    public const string VO_STICKER = "Localised/VO/Narrator/vo_gen_sticker";
    public const string VO_WON_BUILDER = "Localised/VO/Narrator/vo_gen_wonbuilder";
    public const string VO_DO_NOW = "Localised/VO/Narrator/vo_gen_donow";

    public bool _showScoreCount = true;
    public int _score;
    /// <summary>
    /// −1 means there is no sticker to award, and IntroComplete then leaves the holder hidden.
    /// </summary>
    public int _stickerId = -1;
    public int _scoreDisplaySecs = 2;
    public float _scoreIncrementAmount = 1;
    /// <summary>
    /// The running total keeps its fraction between steps; _scoreInt holds only the whole part,
    /// which ScoreShown returns.
    /// </summary>
    public float _scoreCount;
    public int _scoreInt;
    public float updateInterval = 0.2f;
    public float timeleft;
    protected SpriteRenderer? _stickerSprite;
    protected GameObject? _stickerHolder;
    protected StickerRow? _stickerDataVO;
    public float _idleCounter = 7, _idleMax = 14;

    /// <summary>A sticker of the configuration's catalogue as this screen needs it.</summary>
    public sealed record StickerRow(int Id, string Name, bool Enabled);

    public int ScoreShown => _scoreInt;
    public int AwardedSticker => _stickerId;

    public override void OnStart()
    {
        _addSceneToHistory = false;
        // Set before the base start and kept on: the base then adds no play time, counts no play
        // and skips its record update on destruction.
        _isGameEndScreen = true;
        // The base start throws when no game element is set, so one is looked up here first unless
        // a subclass has already supplied it.
        if (_gameXML == null && KP_GlobalState.Of(Engine).SCENE_CONFIG_OBJECT?.GetValue("gameId") is int id) _gameXML = FindGameXML(id);
        base.OnStart();

        var config = SCENE_CONFIG_OBJECT;
        if (config?.GetValue("showScoreCount") is { } show && IsFalse(show)) _showScoreCount = false;
        if (config?.GetValue("score") is int score) _score = score;

        // Must follow the base start, which parses the game element and fills StickerIds.
        _stickerId = GetNextSticker();
        _stickerHolder = GameObject.Find("Panel/StickerHolder");
        if (_stickerHolder != null)
        {
            _stickerHolder.SetActive(false);
            if (_stickerId >= 0) PrepareSticker(_stickerHolder);
        }
        _animationStates = new List<string> { "Intro", "Outro" };
        _uiControls?.ShowButtons("ui_menu_btn", "ui_pause_btn");
    }

    private static bool IsFalse(object value) => value is string s ? s.Equals("false", StringComparison.OrdinalIgnoreCase) : value is int i && i == 0;

    private void PrepareSticker(GameObject holder)
    {
        var star = holder.FindInDescendants("star")?.GetComponent<SpriteRenderer>();
        _stickerSprite = holder.FindInDescendants("sticker")?.GetComponent<SpriteRenderer>();
        _stickerDataVO = FindSticker(_stickerId);
        if (_stickerDataVO is not { Enabled: true } sticker) return;
        warn("User has won sticker: " + sticker.Name);
        // Collected during start-up, before the intro reveals it, so leaving the screen early does
        // not lose the award. A missing sprite does not prevent it either.
        CollectSticker(sticker.Id);
        if (_stickerSprite == null) return;
        _stickerSprite.Frame = sticker.Name;
        if (star?.Sprite is not { } starSprite || _stickerSprite.Sprite is not { } won) return;
        // The sticker may fill at most 70% of the star in each direction. With a 200×200 star the
        // room is 140×140, so a 280×140 sticker gets min(0.5, 1) = 0.5 on both axes and keeps its
        // proportions.
        var room = starSprite.Size * 0.7f;
        if (won.Size.X <= room.X && won.Size.Y <= room.Y) return;
        float fit = MathF.Min(room.X / won.Size.X, room.Y / won.Size.Y);
        if (fit < 1) _stickerSprite.Transform.LocalScale = new Vector2(fit, fit);
    }

    /// <summary>The first of the game's stickers that is enabled and not yet collected by the current child, or −1.</summary>
    public int GetNextSticker()
    {
        var catalogue = Stickers.StickerManager.Of(Engine);
        foreach (var id in StickerIds)
            if (catalogue.GetSticker(id) is { enabled: true, collected: false }) return id;
        return -1;
    }

    /// <summary>A sticker of the catalogue: its name is its sprite; it is enabled when available to the child.</summary>
    protected StickerRow? FindSticker(int id) =>
        Stickers.StickerManager.Of(Engine).GetSticker(id) is { } s ? new StickerRow(s.id, s.name, s.enabled) : null;

    /// <summary>Adds the sticker to the child's collection and saves the profile.</summary>
    protected void CollectSticker(int id) => Stickers.StickerManager.Of(Engine).CollectSticker(id);

    public override void Init()
    {
        base.Init();
        if (!_showScoreCount) return;
        // One step per interval over the display time: 2 s / 0.2 s gives 10 steps, so a score of
        // 50 rises by 5 each time.
        _scoreIncrementAmount = _score / (_scoreDisplaySecs / updateInterval);
        timeleft = updateInterval;
    }

    public override void IntroComplete()
    {
        base.IntroComplete();
        SetState(STATE_SCORE_COUNT);
        if (_stickerId < 0 || _stickerDataVO is not { Enabled: true } || _stickerHolder == null) return;
        _stickerHolder.SetActive(true);
        _stickerHolder.GetComponent<Animator>()?.Play("Intro");
        KP_SoundManager.Of(Engine).PlayVoiceQueued(Engine.Random.Range(0, 2) == 0 ? VO_STICKER : VO_WON_BUILDER, 1f);
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        resetIdle();
        switch (btn.GameObject.Name)
        {
            case "menu_btn": LogButtonEvent("menu"); PlayOutroAndLoad(KP_Globals.SCENE_MAIN_MENU, "Outro", null); break;
            case "nextgame_btn": LogButtonEvent("nextgame"); PlayOutroAndLoad(GetNextGame(), "Outro", null); break;
            case "playagain_btn": LogButtonEvent("playagain"); break;
        }
    }

    public override void OnFrame()
    {
        base.OnFrame();
        _idleCounter -= Engine.Time.Delta;
        if (_idleCounter <= 0) PlayIdle();
        if (_state == STATE_SCORE_COUNT) UpdateScoreCount();
    }

    public virtual void PlayIdle()
    {
        KP_SoundManager.Of(Engine).PlayVoiceQueued(VO_DO_NOW, 1f);
        // Without this restart the prompt would be queued again on every following frame. The
        // first wait is 7 seconds, later ones 14.
        _idleCounter = _idleMax;
    }

    public void resetIdle()
    {
        _idleCounter = _idleMax;
        warn("RESET DONE");
    }

    public virtual void UpdateScoreCount()
    {
        timeleft -= Engine.Time.Delta;
        if (timeleft > 0) return;
        if (_scoreCount < _score)
        {
            // The minimum stops the count exactly at the score, even when fractional steps add up
            // to slightly more or less. With a score of 7 the steps are 0.7, so the shown value
            // runs 0, 1, 2, 2, 3 and so on.
            _scoreCount = MathF.Min(_score, _scoreCount + _scoreIncrementAmount);
            _scoreInt = (int)_scoreCount;
        }
        // The interval restarts in full instead of carrying over the excess, so a long frame
        // yields a single step and the count simply takes longer.
        timeleft = updateInterval;
    }

    public override void OnDestroyed()
    {
        _stickerSprite = null;
        _stickerHolder = null;
        _stickerDataVO = null;
        base.OnDestroyed();
    }
}
