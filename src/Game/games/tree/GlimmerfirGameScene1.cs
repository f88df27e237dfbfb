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
using Kettlepod.Settings;
using Kettlepod.Sound;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The tree game: choose a tree, paint tinsel on it, hang decorations from a strip, lower the squirrel's angel onto
/// the top, string lights, press the big button, turn the dimmer until the room is dark, and admire. Stages only go
/// forward. At the end the scene photographs the tree into the child's profile folder and hands over to the badge
/// award scene with the squirrel and the game id.
///
/// <para>The scene is the stages' shared context: the stage machine, the tick, the narrator and its counters, the
/// chosen tree, the strip's place on the screen and the way out. What the child does inside a stage is in that
/// stage's own class (stages/, one per stage, behind <see cref="TreeStage"/>); the drag and drop of decorations that
/// stages 3, 8 and the sticker wall share is <see cref="DecorationStrip"/>; the pictures are in
/// GlimmerfirGameScene1.Picture.cs.</para>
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
    /// <summary>Takes back the child's last action of the stage; shown only while there is one.</summary>
    protected KP_Button? _undoBtn;
    protected bool _drawingEnabled;
    protected DrawingArea? _drawingTree;
    protected GameObject? _playerTree;
    protected bool _mouseDown;
    /// <summary>The last frame found the play paused (the pause popup, another popup, or the pointer on one).</summary>
    private bool _playPaused;
    private readonly SoundFolder _voiceLines = new(VO_PATH), _effects = new(SFX_PATH), _tapTwins = new("", suffix: "_tap");
    protected float _idleCount2 = 10, _maxIdle2 = 5;
    protected int _idleNum2;
    protected float _encourageCount = 5, _maxEncourage = 5;
    protected int _encourageNum;

    /// <summary>The brush masks per tool, high resolution and low resolution (resource paths of standalone pictures).</summary>
    [ContentRef(ContentKind.Texture)] public string[] textures = Array.Empty<string>();
    [ContentRef(ContentKind.Texture)] public string[] lowTextures = Array.Empty<string>();

    // The strip's place on the screen, which several stages measure against.
    protected KP_BaseCarousel? _carousel;
    protected float _carouselHeight = 65, _carouselWidth = 606;
    protected float _carouselTop;
    protected float _screenWidth, _screenHeight;
    protected Vector2 _tickBounds;
    private Vector2 _geometrySeen;

    /// <summary>The scene has handed over to the next one; nothing of the play reacts any more.</summary>
    private bool _leaving;
    /// <summary>The touch in progress began on a control (the tick, an overlay button, a light button): it is a press, not a stroke.</summary>
    private bool _touchOnControl;
    private readonly TapGesture _tap = new();

    // The stages, indexed by their number; each keeps what only it needs.
    private readonly TreeChoiceStage _treeChoice;
    private readonly TinselStage _tinsel;
    private readonly DecorateStage _decorate;
    private readonly AngelStage _angel;
    private readonly LightsStage _lights;
    private readonly BigButtonStage _bigButton;
    private readonly DimmerStage _dimmer;
    private readonly EndStage _end;
    private readonly WallStage _wall;
    private readonly TreeStage[] _stages;
    private readonly DecorationStrip _strip;

    public GlimmerfirGameScene1()
    {
        _strip = new DecorationStrip(this);
        _wall = new WallStage(this);
        _treeChoice = new TreeChoiceStage(this);
        _tinsel = new TinselStage(this);
        _decorate = new DecorateStage(this);
        _angel = new AngelStage(this);
        _lights = new LightsStage(this);
        _bigButton = new BigButtonStage(this);
        _dimmer = new DimmerStage(this);
        _end = new EndStage(this);
        _stages = new TreeStage[] { _wall, _treeChoice, _tinsel, _decorate, _angel, _lights, _bigButton, _dimmer, _end };
    }

    // Read-only views for whoever watches the play (tests, the benchmark); the stages also set some of them.
    public int GameScene => _gameScene;

    /// <summary>How to play opens at the stage the child is in: choose a tree, tinsel, decorations, angel, lights (and the lights for the stages after them).</summary>
    public override int HelpSection => Math.Clamp(_gameScene - GSCENE_TREES, 0, 4);
    public int GameState { get => _gameState; internal set => _gameState = value; }
    public int Selection => _selection;
    public DrawingArea? DrawingTree => _drawingTree;
    public GameObject? PlayerTree { get => _playerTree; internal set => _playerTree = value; }
    public bool DrawingIsEnabled => _drawingEnabled;
    public float IdleCountdown => _idleCount2;
    public float EncourageCountdown => _encourageCount;
    public bool IsLeaving => _leaving;
    public IReadOnlyList<GameObject> PlacedBaubles => _decorate.Hung;
    public IReadOnlyList<GameObject> PlacedLights => _lights.Strung;
    public KP_BaseCarousel? Carousel => _carousel;
    public float CarouselTop => _carouselTop;
    public Vector2 TickBounds => _tickBounds;
    public bool AngelPlaced => _angel.Lowered;
    public GameObject? AngelHolder => _angel.Holder;
    public float LightPercent => _dimmer.LightPercent;
    public int LightChoice => _lights.Choice;
    public int SelectedTool => _tinsel.SelectedTool;
    public GameObject? DragItem => _strip.DragItem;
    public IReadOnlyList<string> Baubles => _strip.Baubles;
    public IReadOnlyList<string> Stickers => _strip.Stickers;

    /// <summary>The stage being played, or none for a number outside the table.</summary>
    internal TreeStage? CurrentStage => _gameScene >= 0 && _gameScene < _stages.Length ? _stages[_gameScene] : null;
    internal TreeChoiceStage TreeChoice => _treeChoice;
    internal TinselStage Tinsel => _tinsel;
    internal LightsStage Lights => _lights;
    internal DecorationStrip Strip => _strip;
    /// <summary>The primary pointer is held; the drag and drop lets it go itself when a drop ends the touch.</summary>
    internal bool MouseDown { get => _mouseDown; set => _mouseDown = value; }
    internal bool TouchOnControl => _touchOnControl;
    /// <summary>Whether this frame's release ended a tap of the play (one begun while nothing paused it).</summary>
    internal TapGesture Tap => _tap;

    /// <summary>
    /// The grown-ups' "Tap to pick up": a tap picks a thing up and the next one puts it down, and tinsel runs from one
    /// tap to the next. Read every time, so that a change in the grown-ups' corner holds when the child comes back.
    /// </summary>
    public bool TapToPickUp => KP_ParentsSettings.Of(Engine).TapToPickUp;

    /// <summary>Something picked up by a tap is following the pointer (a decoration, the angel, a bulb).</summary>
    public bool Carrying => CurrentStage?.Carrying == true;
    internal float CarouselHeight => _carouselHeight;
    internal float ScreenWidth => _screenWidth;

    internal KP_SoundManager Sound => KP_SoundManager.Of(Engine);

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

        _tickBtn = Need("TickBtn")?.GetComponent<KP_Button>();
        _undoBtn = Need("UndoBtn")?.GetComponent<KP_Button>();
        _undoBtn?.GameObject.SetActive(false);
        _carousel = Need("Game/Carousel")?.GetComponent<KP_BaseCarousel>();
        Need("Game/Carousel/Content"); // the strip scrolls its items inside it: a layout without it is named in the log
        foreach (var stage in _stages) stage.FindObjects();
        SetupItems();
        SetupCarousel();
        _sceneShownAt = Engine.Time.SinceStart;
        if (!CarryOnIfAsked(SCENE_CONFIG_OBJECT)) SetScene(GSCENE_TREES);
        IntroComplete();
    }

    /// <summary>An object of the scene's layout; a missing one is named in the log and that part of the game is skipped.</summary>
    internal GameObject? Need(string path)
    {
        var o = GameObject.Find(path);
        if (o == null) error("the scene has no object " + GameObject.Name + "/" + path);
        return o;
    }

    /// <summary>
    /// The game's music, which runs from its intro onwards and goes on undisturbed here (also while the intro's
    /// flourish still leads into it); a scene opened straight from the command line fades it in itself.
    /// </summary>
    protected override MusicCue? SceneMusic => Engine.Content?.Exists(MUSIC, ResourceKind.Audio) == true ? SoundMix.Game : null;

    public override void Init() { }

    /// <summary>
    /// The pause popup's way out led nowhere (a scene the build lacks): the outro's veil goes and the play carries
    /// on where it was, prompts and all.
    /// </summary>
    protected override void ComeBackAfterRefusedLoad()
    {
        _leaving = false;
        GameObject.Find("Game/Veil")?.SetActive(false);
        if (_gameScene == GSCENE_END) ShowTick(true);
    }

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

    /// <summary>Enters a stage: the narrator's queue is cleared, the idle rotation starts over, the content's stage animation plays.</summary>
    public void SetScene(int scene)
    {
        Sound.ClearVOQueue();
        _idleNum2 = 0;
        _gameScene = scene;
        GetComponent<Animator>()?.Play("Stage" + (scene + 1).ToString(CultureInfo.InvariantCulture));
        CurrentStage?.Enter();
        KeepForCarryingOn();
    }

    /// <summary>Leaves the current stage for the next one; leaving the last one leaves the scene.</summary>
    public void NextScene()
    {
        if (_leaving) return;
        Sound.StopAllVO();
        CurrentStage?.PutBack();
        CurrentStage?.Exit();
        if (_gameScene < GSCENE_END)
        {
            SetScene(_gameScene + 1);
            return;
        }
        ReportGameEvent("Tinsel", "GameEnd");
        DiscardCarryOn();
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

    /// <summary>
    /// The chosen tree's paintable area. The area starts out accepting paint; the scene's own record of it must agree
    /// before it switches it.
    /// </summary>
    internal void UseDrawingArea(DrawingArea? area)
    {
        _drawingTree = area;
        _drawingTree?.SetEnabled(false);
        _drawingEnabled = false;
    }

    /// <summary>"skillLevel" = the squirrel, then "gameId": what the badge award scene (and a restart) needs.</summary>
    public KeyValueObject GetKeyValueObject()
    {
        var kv = new KeyValueObject();
        kv.SetKeyValue("skillLevel", _selection);
        kv.SetKeyValue("gameId", _gameId);
        return kv;
    }

    internal void ShowTick(bool show) => _tickBtn?.GameObject.SetActive(show);

    /// <summary>The tick hides its border and bar: the end stage shows it bare.</summary>
    internal void HideTickFrame()
    {
        foreach (var part in new[] { "SideBorder", "TopBorder", "Bar" }) _tickBtn?.GameObject.FindChild(part)?.SetActive(false);
    }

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

    // ------------------------------------------------------------------ the strip and the screen

    public void SetupItems() => _strip.SetupItems();

    /// <summary>Authored lengths turned into what the camera shows now.</summary>
    public float ZoomPoint(float pt)
    {
        var camera = Engine.MainCamera?.GetComponent<Kettlepod.Cam.KP_GameCamera>();
        return pt * (camera?.ZoomRatio ?? 1f);
    }

    /// <summary>
    /// How far the strip sits above the bottom edge, where small hands rest (and where a finger that lands a little
    /// low is still on the strip's side of the screen).
    /// </summary>
    public const float STRIP_LIFT = 16;

    public void SetupCarousel()
    {
        _carouselHeight = 65;
        _carouselWidth = 606;
        ApplyScreenGeometry();
        SetCarouselItems();
    }

    public void SetCarouselItems() => _strip.Fill();

    /// <summary>
    /// Places the strip at the bottom edge and works out the lines that depend on the screen. The engine's camera
    /// reports the visible world with its zoom already applied, so the lengths are taken as they are; scaling them by
    /// the zoom ratio again would push the strip off a zoomed-out screen.
    /// </summary>
    private void ApplyScreenGeometry()
    {
        var visible = Engine.View.VisibleSize;
        _geometrySeen = visible;
        _screenWidth = visible.X;
        _screenHeight = visible.Y;
        float c = (_carouselHeight - _screenHeight) * 0.5f + STRIP_LIFT;
        _carouselTop = _carouselHeight - _screenHeight * 0.5f + STRIP_LIFT;
        _tickBounds = new Vector2(_screenWidth * 0.5f - 50, c + _carouselHeight);
        if (_carousel == null) return;
        var p = _carousel.Transform.Position;
        _carousel.Transform.Position = new Vector3(p.X, c, p.Z);
        _carousel.SetupBounds();
    }

    /// <summary>A window that changes shape moves the strip and the lines with it.</summary>
    private void RefreshScreenGeometry()
    {
        if (Engine.View.VisibleSize == _geometrySeen) return;
        ApplyScreenGeometry();
        _carousel?.CarouselMove();
    }

    /// <summary>The strip slides away, empty and deaf.</summary>
    internal void CarouselOff()
    {
        if (_carousel == null) return;
        _carousel.PlaceAtXPos(0);
        _carousel.Disable();
        _carousel.ClearCarousel();
    }

    internal void CarouselOn()
    {
        if (_carousel == null) return;
        _carousel.ScrollOn(KP_BaseCarousel.POSITION_LEFT, 0.7f);
        _carousel.Enable();
    }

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
        _tap.Update(input);

        if (_userPausedGame || _popupManager?.CurrentPopupObject != null || PointerBelongsToPopup)
        {
            if (_carousel != null) _carousel.Paused = true;
            DrawingEnabled(false);
            // Nothing waits on the pointer while the play is paused: what was carried goes back where it came from,
            // and the tap that closes the popup is not taken for a tap of the play. Only a stage's frame picks
            // things up, and none runs until the play goes on, so putting back once as it pauses is enough.
            _tap.Cancel();
            if (!_playPaused) CurrentStage?.PutBack();
            _playPaused = true;
            return;
        }
        _playPaused = false;
        if (_leaving) return;
        RefreshScreenGeometry();

        CurrentStage?.Frame();
        if (_leaving) return;
        ShowUndo();
        KeepForCarryingOnNowAndThen();

        if (_mouseDown || Carrying) _idleCount2 = _maxIdle2;
        _idleCount2 -= Engine.Time.Delta;
        if (_idleCount2 <= 0)
        {
            _idleCount2 = _maxIdle2;
            if (_gameScene == GSCENE_END) _maxIdle2 = 15;
            PlayIdleVO();
        }
    }

    /// <summary>A held finger (or a stroke begun by a tap) runs the praise countdown down (the tinsel and lights stages, after their input).</summary>
    internal void Encourage()
    {
        if (!_mouseDown && !Carrying) return;
        _encourageCount -= Engine.Time.Delta;
        if (_encourageCount > 0) return;
        _encourageCount = _maxEncourage;
        PlayEncourageVO();
    }

    /// <summary>
    /// A hung decoration spends a third of the praise countdown. The count is single precision on purpose: from a
    /// full count three placements leave a sliver, so the praise comes with the fourth.
    /// </summary>
    internal void EncourageForPlacement()
    {
        if (_restoring) return;
        _encourageCount -= _maxEncourage / 3f;
        if (_encourageCount > 0) return;
        _encourageCount = _maxEncourage;
        PlayEncourageVO();
    }

    /// <summary>A finger busy with a decoration counts as play: the idle prompt waits.</summary>
    internal void HoldIdle() => _idleCount2 = _maxIdle2;

    /// <summary>
    /// Whether a touch that begins here presses a control rather than the play: the tick, a light colour button or
    /// an overlay button. Such a touch strings no lights and moves no angel.
    /// </summary>
    private bool TouchBeginsOnControl(Vector2 p)
    {
        if (_tickBtn != null && _tickBtn.GameObject.ActiveInHierarchy
            && _tickBtn.GetComponent<Engine.Physics.Collider>() is { } tick && tick.OverlapPoint(p)) return true;
        if (_undoBtn != null && _undoBtn.GameObject.ActiveInHierarchy
            && _undoBtn.GetComponent<Engine.Physics.Collider>() is { } undo && undo.OverlapPoint(p)) return true;
        if (_gameScene == GSCENE_LIGHTS && _lights.IsOnButton(p)) return true;
        return _uiControls?.IsTouchingUIButton(false) == true;
    }

    // ------------------------------------------------------------------ narrator

    [AnimationEvent]
    internal void PlayVO(string line) => Sound.PlayVoice(ForHandsId(_voiceLines[line]), 1f);

    internal void QueueVO(string line) => Sound.PlayVoiceQueued(ForHandsId(_voiceLines[line]), 1f);

    internal void PromptVO(string id) => Sound.PlayVoiceIfNotPlaying(ForHandsId(id), 1f);

    /// <summary>
    /// The line to play for a narrator line's id: its tap twin's when taps carry and it tells the child to drag.
    /// Looked up without cutting the id, and each twin's id joined once, so a prompt builds no string.
    /// </summary>
    private string ForHandsId(string id)
    {
        if (!TapToPickUp || !id.StartsWith(VO_PATH, StringComparison.Ordinal)) return id;
        return DragInstructionNames.Contains(id.AsSpan(VO_PATH.Length)) ? _tapTwins[id] : id;
    }

    /// <summary>The instructions that tell the child to drag; each has a twin (the same name + "_tap") that says tap.</summary>
    public static readonly IReadOnlySet<string> DragInstructions = new HashSet<string>(StringComparer.Ordinal)
    {
        "vo_tinsel_in_dragtinsel", "vo_tinsel_in_dragdecorations", "vo_tinsel_in_remove", "vo_tinsel_in_top",
        "vo_tinsel_in_squirrel", "vo_tinsel_in_draghand", "vo_tinsel_in_draglights",
    };

    // After the set it reads (static fields start in the order written).
    private static readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> DragInstructionNames =
        ((HashSet<string>)DragInstructions).GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The line to play for <paramref name="line"/>: its tap twin when taps carry and it tells the child to drag.</summary>
    public static string ForHands(string line, bool tapToPickUp) => tapToPickUp && DragInstructions.Contains(line) ? line + "_tap" : line;

    internal void PlaySfx(string name)
    {
        if (!_restoring) Sound.PlaySound(_effects[name], 1f, -1);
    }

    /// <summary>The idle prompt of the current stage; each stage rotates through its own lines.</summary>
    public virtual void PlayIdleVO()
    {
        _idleCount2 = _maxIdle2;
        CurrentStage?.IdlePrompt();
    }

    /// <summary>The position of the stage's idle rotation, which then moves on among <paramref name="count"/> prompts.</summary>
    internal int NextIdlePrompt(int count)
    {
        int n = _idleNum2;
        _idleNum2 = (n + 1) % count;
        return n;
    }

    /// <summary>Three prompts in turn (the lines' ids); the third one points at the tick, which pulses.</summary>
    internal void RotatingPrompt(string first, string second, string tick)
    {
        int n = NextIdlePrompt(3);
        PromptVO(n switch { 0 => first, 1 => second, _ => tick });
        if (n == 2) TickPulse();
    }

    public void PlayEncourageVO()
    {
        PromptVO(EncourageLines[_encourageNum]);
        _encourageNum = (_encourageNum + 1) % EncourageLines.Length;
    }

    /// <summary>The line that names the chosen squirrel's angel.</summary>
    public void AngelVO() => PromptVO(_selection switch
    {
        0 => VO_PATH + "vo_tinsel_in_quilla",
        1 => VO_PATH + "vo_tinsel_in_dovet",
        2 => VO_PATH + "vo_tinsel_in_zibbo",
        3 => VO_PATH + "vo_tinsel_in_mimsy",
        4 => VO_PATH + "vo_tinsel_in_fennick",
        _ => VO_PATH + "vo_tinsel_in_squirrel",
    });

    /// <summary>One of the stage 8 entry lines, at random.</summary>
    internal string RandomEndLine() => EndLines[Engine.Random.Range(0, EndLines.Length)];

    // The narrator hooks that the games' shared scene shape offers; the tree game leaves them empty.
    public virtual void LoadDrawing() { }
    public virtual void PlayDrawingVO() { }
    public virtual void PlayDecorateVO() { }
    public virtual bool RepeatVO() => true;
    public virtual void PlayEncouragementVO() { }
    public virtual void PlayTickVO() { }
    public virtual void PlayDrawVO() { }

    // ------------------------------------------------------------------ what the stages do, under the scene's names

    public void SetDecoratingTree(string treeChoice) => _treeChoice.SetDecoratingTree(treeChoice);
    public void resetTexture(string treeChoice) => _treeChoice.ResetTexture(treeChoice);
    public void DoSelect(int snum) => _tinsel.DoSelect(snum);
    public void SelectTool(Vector2 point) => _tinsel.SelectTool(point);
    public void SetColour(int num) => _tinsel.SetColour(num);
    public void SelectColour(Vector2 point) => _tinsel.SelectColour(point);
    public void CheckForCarouselInput() => _strip.CheckForCarouselInput();
    public void DraggingState() => _strip.DraggingState();
    public GameObject? GetItemAtPosition(Vector2 p) => _strip.GetItemAtPosition(p);
    public void StartDrag() => _strip.StartDrag();
    public void StopDrag() => _strip.StopDrag();
    public GameObject AddDragItem(GameObject g, Vector2 p) => _strip.AddDragItem(g, p);
    public GameObject CreateNewDragItem(string spriteName, int type) => _strip.CreateNewDragItem(spriteName, type);

    /// <summary>A decoration let go: the current stage hangs it, sticks it or takes it away.</summary>
    public void PlaceItem(GameObject obj, bool loading) => CurrentStage?.PlaceItem(obj);

    /// <summary>Takes away the <paramref name="num"/>th (oldest first) of what the current stage has placed.</summary>
    public void RemovePlacedItemAt(int num)
    {
        var list = CurrentStage?.Placed;
        if (list == null || num < 0 || num >= list.Count) return;
        var item = list[num];
        list.RemoveAt(num);
        Engine.Destroy(item);
    }

    public string GetAngelSprite() => AngelStage.SpriteFor(_selection);
    public void SetLight(int num) => _lights.SetLight(num);
    public void SelectLight(Vector2 point) => _lights.SelectLight(point);
    public void PlaceLight(Vector2 p) => _lights.PlaceLight(p);

    // ------------------------------------------------------------------ buttons and popups

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType == KP_Button.MOUSE_UP && btn == _tickBtn) NextScene();
        else if (eventType == KP_Button.MOUSE_UP && btn == _undoBtn) Undo();
    }

    /// <summary>Takes back the child's last action of this stage, with a soft whoosh; the narrator says nothing.</summary>
    public void Undo()
    {
        CurrentStage?.PutBack();
        if (_leaving || CurrentStage is not { CanUndo: true } stage) return;
        stage.Undo();
        _undoneCount++;
        PlaySfx("SndWhoosh");
        ShowUndo();
    }

    /// <summary>Whether the undo button is there: only while the stage has something to take back.</summary>
    public bool CanUndo => CurrentStage?.CanUndo == true;

    private void ShowUndo()
    {
        bool show = !_leaving && CurrentStage?.CanUndo == true;
        if (_undoBtn != null && _undoBtn.GameObject.ActiveSelf != show) _undoBtn.GameObject.SetActive(show);
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        if (eventType == KP_PopupManager.GATING_SUCCESS)
        {
            GameConfig.Of(Engine).USER_SCENE_CONFIG_OBJECT = GetKeyValueObject();
            KeepForCarryingOn(); // the grown-up may close the window from here
        }
        base.HandleOnPopupEvent(popup, eventType);
    }

    public override void OnDestroyed()
    {
        KeepWaitingRecord();
        base.OnDestroyed();
        _decorate.Hung.Clear();
        _lights.Strung.Clear();
        _wall.Stuck.Clear();
        _drawingTree = null;
        _playerTree = null;
        _strip.Forget();
        _tickBtn = null;
        _undoBtn = null;
        _carousel = null;
    }
}
