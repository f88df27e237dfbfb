using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Popups;
using Kettlepod.Scenes;
using Kettlepod.Sound;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The tree game: choose a tree, paint tinsel on it, hang decorations from a strip, lower the squirrel's angel onto
/// the top, string lights, press the big button, turn the dimmer until the room is dark, and admire. Stages only go
/// forward. At the end the scene photographs the tree into the child's profile folder and hands over to the badge
/// award scene with the squirrel and the game id.
///
/// <para>This file holds the stage machine, the tick, the narrator's prompts and the way out; what the child does
/// inside each stage is in GlimmerfirGameScene1.Stages.cs, the pictures in GlimmerfirGameScene1.Picture.cs.</para>
///
/// <para>The per-frame step replaces the game scene's entirely: no view state dispatch and no play-time counting.</para>
/// </summary>
public partial class GlimmerfirGameScene1 : KP_GameScene
{
    public const int GSCENE_WALL = 0;
    public const int GSCENE_TREES = 1;
    public const int GSCENE_TINSEL = 2;
    public const int GSCENE_DECORATE = 3;
    public const int GSCENE_ANGEL = 4;
    public const int GSCENE_LIGHTS = 5;
    public const int GSCENE_BUTTON = 6;
    public const int GSCENE_LIT = 7;
    public const int GSCENE_END = 8;

    public const int GSTATE_IDLE = 0;
    public const int GSTATE_SELECTION = 1;
    public const int GSTATE_DRAWING = 2;
    public const int GSTATE_COLOUR_PICK = 3;
    public const int GSTATE_ANIM = 4;
    public const int GSTATE_PICKING = 5;
    public const int GSTATE_DECORATE = 6;
    public const int GSTATE_COMPLETE = 7;
    public const int GSTATE_DRAGGING = 8;

    public const float ITEM_SCALE = 0.5f;
    public const float ANGEL_YPOS = -72;
    public const float ANGEL_SPEED = 180;
    public const float LIGHT_DISTANCE = 20;
    public const int MAX_LIGHTS = 100;
    public const int MAX_ITEMS = 30;
    public const int MAX_CAROUSEL_ITEMS = 23;

    public const int TOOL_GLITTER = DrawingArea.TOOL_GLITTER;
    public const int TOOL_PENCIL = DrawingArea.TOOL_PENCIL;
    public const int TOOL_PAINT = DrawingArea.TOOL_PAINT;
    public const int TOOL_CRAYON = DrawingArea.TOOL_CRAYON;
    public const int TOOL_FELTPEN = DrawingArea.TOOL_FELTPEN;
    public const int TOOL_CHALK = DrawingArea.TOOL_CHALK;
    public const int TOOL_ERASER = DrawingArea.TOOL_ERASER;

    public const string VO_PATH = "Localised/VO/Narrator/Glimmerfir/";
    public const string VO_YAY = "Localised/VO/Squirrels/VO_yay1";
    public const string SFX_PATH = "Audio/SFX/Games/Glimmerfir/";
    public const string MUSIC = SoundMix.GAME_MUSIC;
    public const float MUSIC_VOLUME = SoundMix.GAME_MUSIC_VOLUME;
    public const string SCENE_BADGE_AWARD = KP_Globals.SCENE_GAME_BADGE_AWARD;

    private static readonly string[] EncourageLines =
    {
        VO_PATH + "vo_tinsel_in_excellent", VO_PATH + "vo_gen_amazing_2", VO_PATH + "vo_tinsel_in_thatsit",
        VO_PATH + "vo_gen_excellent_2", VO_YAY, VO_PATH + "vo_tinsel_in_better", VO_PATH + "vo_gen_nice_1",
    };

    private static readonly string[] EndLines = { "vo_tinsel_in_fun", "vo_tinsel_in_fantastic", "vo_tinsel_in_club", "vo_tinsel_in_clubhouse" };

    protected int _gameState = GSTATE_SELECTION;
    protected int _gameScene = GSCENE_WALL;
    protected int _selection = 3;
    public bool lowMem;
    protected KP_Button? _tickBtn;
    protected bool _drawingEnabled;
    protected DrawingArea? _drawingTree;
    protected GameObject? _playerTree;
    protected bool _mouseDown;
    protected float _idleCount2 = 10, _maxIdle2 = 5;
    protected int _idleNum2;
    protected float _encourageCount = 5, _maxEncourage = 5;
    protected int _encourageNum;

    /// <summary>The scene has handed over to the next one; nothing of the play reacts any more.</summary>
    private bool _leaving;
    /// <summary>The touch in progress began on a control (the tick, an overlay button, a light button): it is a press, not a stroke.</summary>
    private bool _touchOnControl;

    // Read-only views for whoever watches the play (tests, the benchmark).
    public int GameScene => _gameScene;
    public int GameState => _gameState;
    public int Selection => _selection;
    public DrawingArea? DrawingTree => _drawingTree;
    public GameObject? PlayerTree => _playerTree;
    public bool DrawingIsEnabled => _drawingEnabled;
    public float IdleCountdown => _idleCount2;
    public float EncourageCountdown => _encourageCount;
    public bool IsLeaving => _leaving;

    private KP_SoundManager Sound => KP_SoundManager.Of(Engine);

    // ------------------------------------------------------------------ start

    public override void OnStart()
    {
        var config = GameConfig.Of(Engine);
        if (config.USER_SCENE_CONFIG_OBJECT != null)
        {
            SCENE_CONFIG_OBJECT = config.USER_SCENE_CONFIG_OBJECT;
            config.USER_SCENE_CONFIG_OBJECT = null;
        }
        if (SCENE_CONFIG_OBJECT is { } parameters)
        {
            if (parameters.TryGetInt("skillLevel", out int squirrel)) _selection = squirrel;
            if (parameters.TryGetInt("gameId", out int gameId)) _gameId = gameId;
        }
        _gameXML = FindGameXML(GameConfig.GAME_ID);
        _gameHelpPopupVO = new KP_PopupVO(KP_PopupTypes.GAME_HELP_POPUP, GameConfig.HELP_POPUP_RESOURCE_NAME, "", "");
        lowMem = Engine.Platform.Window.Size.Width < 980 || Engine.Platform.Device.GraphicsMemoryMB <= 128
                 || Engine.Sprites.Resolution?.ToString() == "1x";

        base.OnStart();

        FindStageObjects();
        SetupItems();
        SetupCarousel();
        for (int i = 0; i < _colourHits.Count; i++)
            if (_colourHits[i]?.FindChild("White")?.GetComponent<SpriteRenderer>() is { } white) white.Color = _colours[i];
        StartMusicWhenSilent();
        SetScene(GSCENE_TREES);
        IntroComplete();
    }

    /// <summary>
    /// The game's music runs from its intro onwards; a scene opened straight from the command line has had no intro,
    /// so it starts the music itself when none is playing.
    /// </summary>
    private void StartMusicWhenSilent()
    {
        var music = Sound.MusicChan();
        if (music != null && music.IsPlaying) return;
        if (Engine.Content?.Exists(MUSIC, ResourceKind.Audio) == true) Sound.PlayNewMusic(MUSIC, MUSIC_VOLUME);
    }

    public override void Init() { }

    /// <summary>A load that the loader refused brings the scene back: the child may tick again.</summary>
    public override void IntroComplete()
    {
        base.IntroComplete();
        if (!_leaving) return;
        _leaving = false;
        GameObject.Find("Game/Veil")?.SetActive(false);
        if (_gameScene == GSCENE_END) ShowTick(true);
    }

    // ------------------------------------------------------------------ stages

    public void SetScene(int scene)
    {
        Sound.ClearVOQueue();
        _idleNum2 = 0;
        _gameScene = scene;
        GetComponent<Animator>()?.Play("Stage" + (scene + 1).ToString(CultureInfo.InvariantCulture));

        switch (scene)
        {
            case GSCENE_TREES:
                PlayVO("vo_tinsel_whichtree");
                QueueVO("vo_tinsel_tap_2");
                GameObject.Find("Game/TreeSelection")?.SetActive(false);
                CarouselOff();
                ShowTick(false);
                _gameState = GSTATE_SELECTION;
                break;
            case GSCENE_TINSEL:
                PlayVO("vo_tinsel_in_lets");
                QueueVO("vo_tinsel_in_first");
                QueueVO("vo_tinsel_in_taptinsel");
                QueueVO("vo_tinsel_in_dragtinsel");
                QueueVO("vo_tinsel_in_tinseltick");
                CarouselOff();
                ShowTick(true);
                DrawingEnabled(true);
                ColourCarousel();
                break;
            case GSCENE_DECORATE:
                PlayVO("vo_tinsel_in_decorations");
                QueueVO("vo_tinsel_in_dragdecorations");
                QueueVO("vo_tinsel_in_decoratetick");
                SetCarouselItems();
                CarouselOn();
                DrawingEnabled(false);
                _gameState = GSTATE_DECORATE;
                ShowTick(true);
                ColourCarousel();
                break;
            case GSCENE_ANGEL:
                PlayVO("vo_tinsel_in_final");
                QueueVO("vo_tinsel_in_top");
                CarouselOff();
                ShowTick(false);
                PrepareAngel();
                break;
            case GSCENE_LIGHTS:
                PlayVO("vo_tinsel_in_time");
                QueueVO("vo_tinsel_in_taplights");
                QueueVO("vo_tinsel_in_draglights");
                QueueVO("vo_tinsel_in_decoratetick");
                ShowAngelOnTree();
                ColourCarousel();
                SetLight(1);
                ShowTick(true);
                break;
            case GSCENE_BUTTON:
                PlayVO("vo_tinsel_in_turnon");
                ShowTick(false);
                break;
            case GSCENE_LIT:
                PlayVO("vo_tinsel_in_oh");
                ShowTick(false);
                _sceneLitAnimator?.Play("TurnOn");
                break;
            case GSCENE_END:
                PlayVO(EndLines[Engine.Random.Range(0, EndLines.Length)]);
                ShowTick(true);
                foreach (var part in new[] { "SideBorder", "TopBorder", "Bar" }) _tickBtn?.GameObject.FindChild(part)?.SetActive(false);
                break;
            case GSCENE_WALL:
                CarouselOn();
                DrawingEnabled(false);
                _gameState = GSTATE_DECORATE;
                ShowTick(true);
                ColourCarousel();
                break;
        }
    }

    public void NextScene()
    {
        if (_leaving) return;
        Sound.StopAllVO();
        if (_gameScene < GSCENE_END)
        {
            SetScene(_gameScene + 1);
            return;
        }
        CarouselOff();
        ShowTick(false);
        ReportGameEvent("Tinsel", "GameEnd");
        SaveTreePicture();
        GameOver();
        var record = GetKeyValueObject();
        error("GAME ID " + _gameId);
        _leaving = true;
        PlayOutroAndLoad(SCENE_BADGE_AWARD, "Outro", record);
    }

    public void DrawingEnabled(bool val)
    {
        if (val == _drawingEnabled) return;
        _drawingEnabled = val;
        _drawingTree?.SetEnabled(val);
    }

    /// <summary>"skillLevel" = the squirrel, then "gameId": what the badge award scene (and a restart) needs.</summary>
    public KeyValueObject GetKeyValueObject()
    {
        var kv = new KeyValueObject();
        kv.SetKeyValue("skillLevel", _selection);
        kv.SetKeyValue("gameId", _gameId);
        return kv;
    }

    private void ShowTick(bool show) => _tickBtn?.GameObject.SetActive(show);

    public void TickPulse() => _tickBtn?.GetComponent<Animator>()?.Play("Pulse");

    /// <summary>The tick's border and bar take the colours of the stage.</summary>
    public void ColourCarousel()
    {
        var (border, bar) = TickColours(_gameScene);
        error("COLOR " + border);
        if (_tickBtn == null) return;
        foreach (var part in new[] { "SideBorder", "TopBorder" })
            if (_tickBtn.GameObject.FindChild(part)?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = border;
        if (_tickBtn.GameObject.FindChild("Bar")?.GetComponent<SpriteRenderer>() is { } barSprite) barSprite.Color = bar;
    }

    public static (Color Border, Color Bar) TickColours(int stage) => stage switch
    {
        0 or 5 => (Color.FromBytes(215, 255, 255), Color.FromBytes(158, 229, 233)),
        2 => (Color.FromBytes(206, 121, 255), Color.FromBytes(220, 155, 251)),
        3 => (Color.FromBytes(127, 253, 164), Color.FromBytes(185, 254, 211)),
        _ => (Color.FromBytes(0, 0, 0), Color.FromBytes(0, 0, 0)),
    };

    // ------------------------------------------------------------------ the frame

    public override void OnFrame()
    {
        var input = Engine.Input;
        if (input.PointerDown)
        {
            _mouseDown = true;
            _touchOnControl = TouchBeginsOnControl(input.PointerWorld);
        }
        else if (input.PointerUp) _mouseDown = false;

        if (_userPausedGame || _popupManager?.CurrentPopupObject != null || PointerBelongsToPopup)
        {
            if (_carousel != null) _carousel.Paused = true;
            DrawingEnabled(false);
            return;
        }
        if (_leaving) return;
        RefreshScreenGeometry();

        switch (_gameScene)
        {
            case GSCENE_TREES: TreeChoiceInput(); break;
            case GSCENE_TINSEL: TinselInput(); Encourage(); break;
            case GSCENE_ANGEL: AngelInput(); break;
            case GSCENE_LIGHTS: LightsInput(); Encourage(); break;
            case GSCENE_BUTTON: BigButtonInput(); break;
            case GSCENE_LIT: DimmerInput(); break;
            case GSCENE_DECORATE or GSCENE_END or GSCENE_WALL:
                if (_carousel != null) _carousel.Paused = false;
                if (_gameState == GSTATE_DRAGGING) DraggingState();
                else if (_gameState == GSTATE_DECORATE) CheckForCarouselInput();
                break;
        }
        if (_leaving) return;

        if (_mouseDown) _idleCount2 = _maxIdle2;
        _idleCount2 -= Engine.Time.Delta;
        if (_idleCount2 <= 0)
        {
            _idleCount2 = _maxIdle2;
            if (_gameScene == GSCENE_END) _maxIdle2 = 15;
            PlayIdleVO();
        }
    }

    private void Encourage()
    {
        if (!_mouseDown) return;
        _encourageCount -= Engine.Time.Delta;
        if (_encourageCount > 0) return;
        _encourageCount = _maxEncourage;
        PlayEncourageVO();
    }

    /// <summary>
    /// Whether a touch that begins here presses a control rather than the play: the tick, a light colour button or
    /// an overlay button. Such a touch strings no lights and moves no angel.
    /// </summary>
    private bool TouchBeginsOnControl(Vector2 p)
    {
        if (_tickBtn != null && _tickBtn.GameObject.ActiveInHierarchy
            && _tickBtn.GetComponent<Engine.Physics.Collider>() is { } tick && tick.OverlapPoint(p)) return true;
        if (_gameScene == GSCENE_LIGHTS)
            foreach (var b in _lights)
                if (b?.GetComponent<Engine.Physics.Collider>() is { } c && c.OverlapPoint(p)) return true;
        return _uiControls?.IsTouchingUIButton(false) == true;
    }

    // ------------------------------------------------------------------ narrator

    private void PlayVO(string line) => Sound.PlayVoice(VO_PATH + line, 1f);

    private void QueueVO(string line) => Sound.PlayVoiceQueued(VO_PATH + line, 1f);

    private void PromptVO(string path) => Sound.PlayVoiceIfNotPlaying(path, 1f);

    /// <summary>The idle prompt of the current stage; each stage rotates through its own lines.</summary>
    public virtual void PlayIdleVO()
    {
        _idleCount2 = _maxIdle2;
        switch (_gameScene)
        {
            case GSCENE_TREES:
                PromptVO(VO_PATH + (_idleNum2 == 0 ? "vo_tinsel_taptree" : "vo_tinsel_tap_2"));
                if (_trees.Count > 0) _trees[Engine.Random.Range(0, _trees.Count)].GetComponent<Animator>()?.Play("Pulse");
                _idleNum2 = (_idleNum2 + 1) % 2;
                break;
            case GSCENE_TINSEL:
                RotatingPrompt("vo_tinsel_in_taptinsel", "vo_tinsel_in_dragtinsel", "vo_tinsel_in_tinseltick");
                break;
            case GSCENE_DECORATE:
                RotatingPrompt("vo_tinsel_in_dragdecorations", "vo_tinsel_in_remove", "vo_tinsel_in_decoratetick");
                break;
            case GSCENE_ANGEL:
                if (_idleNum2 == 0) AngelVO();
                else PromptVO(VO_PATH + "vo_tinsel_in_squirrel");
                _idleNum2 = (_idleNum2 + 1) % 2;
                break;
            case GSCENE_LIGHTS:
                RotatingPrompt("vo_tinsel_in_taplights", "vo_tinsel_in_draglights", "vo_tinsel_in_decoratetick");
                break;
            case GSCENE_BUTTON:
                PromptVO(VO_PATH + "vo_tinsel_in_turn");
                _idleNum2 = 0;
                break;
            case GSCENE_LIT:
                PromptVO(VO_PATH + "vo_tinsel_in_button");
                GameObject.Find("Game/SceneLit/ButtonHolder")?.GetComponent<Animator>()?.Play("Pulse");
                _idleNum2 = 0;
                break;
            case GSCENE_END:
                PromptVO(VO_PATH + "vo_tinsel_in_tick");
                TickPulse();
                _idleNum2 = 0;
                break;
        }
    }

    /// <summary>Three prompts in turn; the third one points at the tick, which pulses.</summary>
    private void RotatingPrompt(string first, string second, string tick)
    {
        PromptVO(VO_PATH + (_idleNum2 switch { 0 => first, 1 => second, _ => tick }));
        if (_idleNum2 == 2) TickPulse();
        _idleNum2 = (_idleNum2 + 1) % 3;
    }

    public void PlayEncourageVO()
    {
        PromptVO(EncourageLines[_encourageNum]);
        _encourageNum = (_encourageNum + 1) % EncourageLines.Length;
    }

    /// <summary>The line that names the chosen squirrel's angel.</summary>
    public void AngelVO() => PromptVO(VO_PATH + (_selection switch
    {
        0 => "vo_tinsel_in_quilla",
        1 => "vo_tinsel_in_dovet",
        2 => "vo_tinsel_in_zibbo",
        3 => "vo_tinsel_in_mimsy",
        4 => "vo_tinsel_in_fennick",
        _ => "vo_tinsel_in_squirrel",
    }));

    // The narrator hooks that the games' shared scene shape offers; the tree game leaves them empty.
    public virtual void LoadDrawing() { }
    public virtual void PlayDrawingVO() { }
    public virtual void PlayDecorateVO() { }
    public virtual bool RepeatVO() => true;
    public virtual void PlayEncouragementVO() { }
    public virtual void PlayTickVO() { }
    public virtual void PlayDrawVO() { }

    // ------------------------------------------------------------------ buttons and popups

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType == KP_Button.MOUSE_UP && btn == _tickBtn) NextScene();
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        if (eventType == KP_PopupManager.GATING_SUCCESS) GameConfig.Of(Engine).USER_SCENE_CONFIG_OBJECT = GetKeyValueObject();
        base.HandleOnPopupEvent(popup, eventType);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _placedBaubles.Clear();
        _placedLights.Clear();
        _placedItems.Clear();
        _drawingTree = null;
        _playerTree = null;
        _dragItem = null;
        _tickBtn = null;
        _carousel = null;
    }
}
