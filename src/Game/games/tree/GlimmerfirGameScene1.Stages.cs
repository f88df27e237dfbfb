/*
 * Turns the pointer into progress through the tree-decorating stages. FindStageObjects fills the
 * object lists and SetDecoratingTree supplies _playerTree and _drawingTree, so both must run
 * before the stages that use them. Each stage's input method handles one frame; tree, angel,
 * button and dimmer call NextScene themselves once their goal is met, while tinsel, decorations
 * and lights only change the tree. A decoration travels from the strip through AddDragItem,
 * StartDrag and DraggingState to PlaceItem, with _dragItem and _gameState carrying it from frame
 * to frame. Hanging, picking up and removing choose their list by _gameScene, so they depend on
 * the stage they are called in.
 */
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Games.Common.Sprites;
using Kettlepod.Scenes;
using Kettlepod.Utils;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>What the child does inside each stage: tree, tinsel, decorations, angel, lights, button and dimmer.</summary>
public partial class GlimmerfirGameScene1
{
    /// <summary>A decoration dropped this close to the tree's outline (world units) still hangs: small fingers miss.</summary>
    public const float SNAP_DISTANCE = 12f;
    /// <summary>Stage 1: a tree is chosen by a press this close to its centre, or anywhere on its picture.</summary>
    public const float TREE_TAP_DISTANCE = 40f;
    /// <summary>
    /// The angel's holder settles this far below the finger, in its parent's units, so the finger
    /// does not cover it: with the finger at 100 it comes to rest at 75.
    /// </summary>
    public const float ANGEL_FINGER_OFFSET = 25f;
    /// <summary>How fast the angel follows the finger, world units per second.</summary>
    public const float ANGEL_MAX_SPEED = 270f;
    /// <summary>Each decoration in the strip takes this much more room than its picture.</summary>
    public const float STRIP_MARGIN = 1.25f;

    /// <summary>
    /// In the order of the colour bar: entry 0 belongs to the object Colour1, entry 3 to Colour4.
    /// SetColour uses one index for both, so the two orders must stay the same.
    /// </summary>
    private static readonly Color[] TinselColours =
    {
        Color.FromBytes(252, 165, 0), Color.FromBytes(127, 253, 164), Color.FromBytes(206, 121, 255), Color.FromBytes(95, 233, 255),
    };

    /// <summary>
    /// Indexed by _selection in GetAngelSprite, so the order decides which figure a selection
    /// shows. The holder's angel and the one on the tree both take their picture from here.
    /// </summary>
    private static readonly string[] AngelSprites =
    {
        "decorate_tree_angel_quilla", "decorate_tree_angel_dovet", "decorate_tree_angel_zibbo", "decorate_tree_angel_mimsy", "decorate_tree_angel_fennick",
    };

    /// <summary>The brush masks per tool, high resolution and low resolution (resource paths of standalone pictures).</summary>
    [ContentRef(ContentKind.Texture)] public string[] textures = Array.Empty<string>();
    [ContentRef(ContentKind.Texture)] public string[] lowTextures = Array.Empty<string>();
    /// <summary>
    /// Loaded from textures and lowTextures at the same index as the tool. An empty path leaves a
    /// null entry instead of shortening the array, which keeps the later tools matched to their
    /// brushes.
    /// </summary>
    private Texture?[] _brushes = Array.Empty<Texture?>();
    private Texture?[] _lowBrushes = Array.Empty<Texture?>();

    // Tinsel
    protected readonly List<GameObject?> _tools = new();
    protected int _maxTools = 4;
    /// <summary>
    /// Index into _tools, where 0 is Tool1. It starts at -1 so that the first DoSelect is not taken
    /// for a repeat and does load its brush.
    /// </summary>
    protected int _selectedTool = -1;
    protected readonly List<Color> _colours = new(TinselColours);
    protected readonly List<GameObject?> _colourHits = new();
    protected int _maxColours = 4;

    // Decorations
    protected readonly List<string> _baubles = new();
    protected readonly List<string> _stickers = new();
    protected KP_BaseCarousel? _carousel;
    protected GameObject? _carouselContentHolder;
    protected float _carouselHeight = 65, _carouselWidth = 606;
    /// <summary>
    /// World y of the strip's upper edge. Decorations and bulbs let go at or below it are not
    /// placed.
    /// </summary>
    protected float _carouselTop;
    protected float _screenWidth, _screenHeight;
    /// <summary>
    /// Whether the pointer was inside the strip on the previous frame. CheckForCarouselInput
    /// compares it with the present frame to notice the moment a finger leaves the strip, so it is
    /// updated last there.
    /// </summary>
    protected bool _inCarousel;
    /// <summary>
    /// Left and upper limits of the bottom right corner in which leaving the strip does not start a
    /// drag.
    /// </summary>
    protected Vector2 _tickBounds;
    protected GameObject? _dragItem;
    /// <summary>
    /// From the decoration's position to the finger at the moment it was picked up. It stays fixed
    /// during the drag, so that the picture does not jump to the finger.
    /// </summary>
    protected Vector2 _dragOffset;
    /// <summary>
    /// Decorations on the tree, oldest first. The order matters: past MAX_ITEMS the entry at 0 is
    /// removed.
    /// </summary>
    protected readonly List<GameObject> _placedBaubles = new();
    protected readonly List<GameObject> _placedItems = new();
    protected GameObject? _stickerArea;

    // Angel
    protected bool _angelPlaced;
    protected GameObject? _angelHolder;

    // Lights
    protected readonly List<GameObject?> _lights = new();
    protected int _lightChoice;
    /// <summary>
    /// Number of the picture for the next bulb, running 1 to 6 and round again.
    /// </summary>
    protected int _lastLight = 1;
    /// <summary>
    /// Where the last bulb was strung. The next one waits until the finger is more than
    /// LIGHT_DISTANCE from here, which spaces the bulbs along a stroke.
    /// </summary>
    protected Vector2 _lastLightPos;
    protected readonly List<GameObject> _placedLights = new();

    // Button and dimmer
    protected GameObject? _bigButton;
    protected GameObject? _lightButton;
    protected bool _firstPress = true;
    /// <summary>
    /// Seconds until the button stage ends; below zero no countdown is running.
    /// </summary>
    protected float _endDelay = -1;
    /// <summary>
    /// Share of the room light that is left, from 1 down to 0. The lamps, the dial and the shadow
    /// are all worked out from it.
    /// </summary>
    protected float _lightPercent = 1;
    /// <summary>
    /// The lamps' alpha as SwitchOn measured it, before any dimming. Each dimming step multiplies
    /// these by _lightPercent, so the steps do not build on each other's results.
    /// </summary>
    protected float _light1Value, _light2Value;
    /// <summary>
    /// Last tenth of the light for which the dial clicked. The starting 11 lies outside the
    /// possible 0 to 10, so the first TurnDial always counts as a change.
    /// </summary>
    protected int _dialState = 11;
    private bool _switchedOn;

    private readonly List<GameObject> _trees = new();
    private Animator? _sceneLitAnimator;
    /// <summary>
    /// Holds painting back until the finger that chose the tree is lifted. TinselInput clears it on
    /// release, SelectColour when a colour is pressed.
    /// </summary>
    private bool _paintAfterRelease;
    /// <summary>
    /// The visible size the strip was last laid out for. RefreshScreenGeometry does nothing while
    /// it still matches.
    /// </summary>
    private Vector2 _geometrySeen;

    /// <summary>
    /// These lists are live views, not copies: an entry disappears as soon as its object is taken
    /// off or pushed out by the limit, so don't change the tree while looping over one.
    /// </summary>
    public IReadOnlyList<GameObject> PlacedBaubles => _placedBaubles;
    public IReadOnlyList<GameObject> PlacedLights => _placedLights;
    public KP_BaseCarousel? Carousel => _carousel;
    public float CarouselTop => _carouselTop;
    public Vector2 TickBounds => _tickBounds;
    public bool AngelPlaced => _angelPlaced;
    public GameObject? AngelHolder => _angelHolder;
    public float LightPercent => _lightPercent;
    public int LightChoice => _lightChoice;
    public int SelectedTool => _selectedTool;
    public GameObject? DragItem => _dragItem;
    public IReadOnlyList<string> Baubles => _baubles;
    public IReadOnlyList<string> Stickers => _stickers;

    // ------------------------------------------------------------------ set-up

    private void FindStageObjects()
    {
        // The lists are added to without being cleared, so this must run once for a scene. A
        // missing object goes in as null, which keeps index = number - 1 true for the rest; that
        // is why the users of _tools, _colourHits and _lights test each entry.
        for (int i = 1; i <= _maxTools; i++) _tools.Add(Need("Game/Tools/Tool" + i));
        _stickerArea = Need("Game/Background/Stickers");
        for (int i = 1; i <= _maxColours; i++) _colourHits.Add(Need("Game/SceneTinsel/ColourBar/Colour" + i));
        for (int i = 1; i <= 3; i++) _lights.Add(Need("Game/SceneLights/Buttons/Button" + i));
        _bigButton = Need("Game/SceneButton/Button");
        _lightButton = Need("Game/SceneLit/ButtonHolder/Sprite");
        _tickBtn = Need("TickBtn")?.GetComponent<Kettlepod.Controls.KP_Button>();
        _sceneLitAnimator = Need("Game/SceneLit")?.GetComponent<Animator>();
        _carousel = Need("Game/Carousel")?.GetComponent<KP_BaseCarousel>();
        _carouselContentHolder = Need("Game/Carousel/Content");
        if (Need("Game/SceneTrees/Trees") is { } trees) _trees.AddRange(trees.Children);
        _brushes = textures.Select(LoadBrush).ToArray();
        _lowBrushes = lowTextures.Select(LoadBrush).ToArray();
    }

    /// <summary>
    /// Gives null for an empty path, so that a tool without a mask still takes its place in the
    /// brush array. DoSelect then warns and leaves the brush as it was.
    /// </summary>
    private Texture? LoadBrush(string path) => string.IsNullOrEmpty(path) ? null : KP_TextureLoader.LoadContentTexture(Engine, path);

    /// <summary>An object of the scene's layout; a missing one is named in the log and that part of the game is skipped.</summary>
    private GameObject? Need(string path)
    {
        var o = GameObject.Find(path);
        if (o == null) error("the scene has no object " + GameObject.Name + "/" + path);
        return o;
    }

    /// <summary>
    /// Fills the two name lists that SetCarouselItems builds the strip from, so it has to run
    /// first. Clearing them beforehand lets it be called again without doubling the strip. The
    /// names are sprite frames, and their order is the order in the strip.
    /// </summary>
    public void SetupItems()
    {
        _baubles.Clear();
        _baubles.AddRange(new[]
        {
            "decorate_bauble_wuffle", "decorate_bauble_quilla", "decorate_bauble_zibbo", "decorate_bauble_dovet", "decorate_bauble_mimsey",
            "decorate_bauble_fennick", "decorate_bauble_01", "decorate_bauble_02", "decorate_bauble_04", "decorate_bauble_05",
            "decorate_bauble_06", "decorate_bauble_07", "decorate_bauble_08", "decorate_bauble_09", "decorate_bauble_10",
        });
        _stickers.Clear();
        _stickers.AddRange(new[]
        {
            "decorate_bow_01", "decorate_bow_02", "decorate_bow_03", "decorate_bow_04", "decorate_bow_05", "decorate_candy_cane",
            "decorate_crown", "decorate_diamond_01", "decorate_diamond_02", "decorate_diamond_03", "decorate_holly_01",
            "decorate_holly_02", "decorate_santa_hat", "decorate_snowflake", "decorate_snowman", "decorate_star1_01",
            "decorate_star1_02", "decorate_star1_03", "decorate_star1_04", "decorate_star1_05", "decorate_star2_01",
            "decorate_star2_02", "decorate_star2_03", "decorate_star2_04", "decorate_star2_05",
        });
    }

    /// <summary>Authored lengths turned into what the camera shows now.</summary>
    public float ZoomPoint(float pt)
    {
        // Without a game camera the ratio counts as 1 and the length comes back unchanged; with a
        // ratio of 2, a length of 65 becomes 130.
        var camera = Engine.MainCamera?.GetComponent<Kettlepod.Cam.KP_GameCamera>();
        return pt * (camera?.ZoomRatio ?? 1f);
    }

    public void SetupCarousel()
    {
        _carouselHeight = 65;
        _carouselWidth = 606;
        // Geometry goes before the items, because SetCarouselItems parks the finished strip at
        // _screenWidth, which is only known after this call.
        ApplyScreenGeometry();
        SetCarouselItems();
    }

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
        // The strip's centre, with the view centred on world y 0. In a view 600 wide and 400 high,
        // c = (65 - 400) / 2 = -167.5, the strip's top is 65 - 200 = -135, and the corner limits
        // become x = 300 - 50 = 250 and y = -167.5 + 65 = -102.5.
        float c = (_carouselHeight - _screenHeight) * 0.5f;
        _carouselTop = _carouselHeight - _screenHeight * 0.5f;
        _tickBounds = new Vector2(_screenWidth * 0.5f - 50, c + _carouselHeight);
        // The lines above are set even without a strip, since hanging decorations and stringing
        // bulbs test against _carouselTop.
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

    /// <summary>
    /// Rebuilds the strip from nothing: the old items are cleared, one clone of the template is
    /// made for each name, and the full strip is parked at x = _screenWidth until CarouselOn
    /// scrolls it in. Without the template the strip stays empty and disabled.
    /// </summary>
    public void SetCarouselItems()
    {
        if (_carousel == null) return;
        _carousel.PlaceAtXPos(0);
        _carousel.Disable();
        _carousel.ClearCarousel();
        var template = GameObject.Find("Game/CarouselItem");
        if (template == null) return;
        // The wall stage offers stickers only, the others baubles followed by stickers: 15 + 25 =
        // 40 names, of which 39 become items because index 9 is passed over.
        var names = _gameScene != GSCENE_WALL ? _baubles.Concat(_stickers).ToList() : _stickers.ToList();
        var items = new List<GameObject>();
        for (int i = 0; i < names.Count; i++)
        {
            if (i == 9) continue; // the tenth name is never offered
            var item = Engine.Clone(template, template.Parent);
            item.SetActive(true);
            var data = item.GetComponent<KP_CarouselDataItem>() ?? item.AddComponent(new KP_CarouselDataItem());
            data.objectRef = names[i];
            // The position in the names list, not in the strip: after the skipped index 9 the two
            // differ by one.
            data.objectId = i;
            ShowInStrip(item, data, names[i]);
            items.Add(item);
        }
        _carousel.SetupItems(items);
        _carousel.LockItemsToBottomBounds(50);
        _carousel.PlaceAtXPos(_screenWidth);
    }

    /// <summary>
    /// The strip lines items up by their origin, while a hanging decoration's pivot is the top of its loop: the
    /// picture sits on a child, moved so that its middle is where the strip puts the item, in the band's middle.
    /// </summary>
    private void ShowInStrip(GameObject item, KP_CarouselDataItem data, string frame)
    {
        var picture = item.FindChild("Sprite")?.GetComponent<SpriteRenderer>() ?? item.GetComponent<SpriteRenderer>();
        if (picture == null) return;
        picture.Frame = frame;
        // A picture that sits on the item itself cannot be moved against the item's origin, so it
        // keeps the template's bounds and position.
        if (picture.Sprite is not { } sprite || picture.GameObject == item) return;
        var box = SpriteBox.Local(sprite);
        // A margin round each picture keeps it clear of the band's edges and of its neighbours.
        var slot = box.Size * STRIP_MARGIN;
        data.SetBounds(slot.X, slot.Y);
        // LockItemsToBottomBounds(50) puts the origin 15 below the band's middle (its height is 65); the strip will
        // scale the item to fit the band, and the child's offset is scaled with it.
        float scale = MathF.Min(1, _carouselHeight / slot.Y);
        // The strip's own scaling shrinks this offset too, so it is divided by the scale first. A
        // picture 80 high gets a slot of 80 * 1.25 = 100 and a scale of 65 / 100 = 0.65; the
        // offset 15 / 0.65 is about 23 and comes out as 15 on screen. A picture 40 high has a slot
        // of 50, stays at scale 1 and is moved by 15.
        picture.Transform.LocalPosition = new Vector3(-box.Center + new Vector2(0, (_carouselHeight - 50) / scale), 0);
    }

    /// <summary>
    /// Empties the strip as well as hiding it, so SetCarouselItems has to build it again before the
    /// next CarouselOn.
    /// </summary>
    private void CarouselOff()
    {
        if (_carousel == null) return;
        _carousel.PlaceAtXPos(0);
        _carousel.Disable();
        _carousel.ClearCarousel();
    }

    /// <summary>
    /// Scrolls in whatever SetCarouselItems prepared; it does not build any items itself.
    /// </summary>
    private void CarouselOn()
    {
        if (_carousel == null) return;
        _carousel.ScrollOn(KP_BaseCarousel.POSITION_LEFT, 0.7f);
        _carousel.Enable();
    }

    // ------------------------------------------------------------------ stage 1: the tree

    private void TreeChoiceInput()
    {
        // Only the frame of the press counts, so a finger sliding onto a tree chooses nothing.
        // Where trees overlap, the first in the layout's order wins.
        if (!Engine.Input.PointerDown) return;
        var p = Engine.Input.PointerWorld;
        foreach (var tree in _trees)
        {
            if (!IsTreeTapped(tree, p)) continue;
            // The tree is set up before the stage changes, so that the next stage finds
            // _playerTree and _drawingTree in place.
            SetDecoratingTree(tree.Name);
            NextScene();
            // The finger that chose the tree is still down on it: it must not leave a dab of tinsel.
            _paintAfterRelease = true;
            // This has to come after SetDecoratingTree, whose DoSelect and SetColour both end by
            // switching drawing on.
            DrawingEnabled(false);
            return;
        }
    }

    /// <summary>
    /// The circle round the centre works without a picture too; the second test accepts the whole
    /// bounding box of the picture, its transparent corners included.
    /// </summary>
    private static bool IsTreeTapped(GameObject tree, Vector2 p)
    {
        var c = tree.Transform.Position;
        if (Vector2.Distance(new Vector2(c.X, c.Y), p) <= TREE_TAP_DISTANCE) return true;
        return tree.GetComponent<SpriteRenderer>() is { Sprite: not null } picture && picture.Bounds.Contains(p);
    }

    /// <summary>
    /// Makes one tree the player's and destroys the others, so the choice is final for this scene.
    /// If the name is unknown, _playerTree ends up null, which callers can test for. Of the two
    /// drawing areas only the one matching lowMem is kept, and resetTexture comes last because it
    /// paints into the area found here.
    /// </summary>
    public void SetDecoratingTree(string treeChoice)
    {
        var selection = GameObject.Find("Game/TreeSelection");
        if (selection == null) return;
        selection.SetActive(true);
        // Loops over a copy, because destroying a child changes the collection being walked.
        foreach (var child in selection.Children.ToArray())
            if (child.Name != treeChoice) Engine.Destroy(child);
        _playerTree = selection.FindChild(treeChoice);
        if (_playerTree == null)
        {
            error("no decoratable tree " + treeChoice + " in Game/TreeSelection");
            return;
        }
        _drawingTree = _playerTree.Find((lowMem ? "DrawAreas1x" : "DrawAreas2x") + "/DrawingArea1/DrawingArea")?.GetComponent<DrawingArea>();
        if (_playerTree.FindChild(lowMem ? "DrawAreas2x" : "DrawAreas1x") is { } other) Engine.Destroy(other);
        // The area starts out accepting paint; the scene's own record of it must agree before it switches it.
        _drawingTree?.SetEnabled(false);
        _drawingEnabled = false;
        // Both indexes count from 0, so this selects Tool2 and Colour2.
        DoSelect(1);
        SetColour(1);
        resetTexture(treeChoice);
    }

    /// <summary>The chosen tree's painting starts as its unpainted picture.</summary>
    public void resetTexture(string treeChoice)
    {
        var tree = GameObject.Find("Game/TreeSelection/" + treeChoice);
        var original = tree?.FindChild(lowMem ? "OriginalImage1x" : "OriginalImage2x");
        // The unpainted picture is read from its ContentPicture if there is one, else from its
        // sprite. It must be fetched before the loop at the end destroys both original images,
        // after which the tree cannot be reset again.
        var source = original?.GetComponent<ContentPicture>()?.Texture ?? original?.GetComponent<SpriteRenderer>()?.Sprite?.Texture;
        var target = _drawingTree?.texture;
        if (source != null && target != null)
        {
            // The pixels are copied one for one without scaling, so the sizes have to be equal;
            // otherwise the drawing area keeps what it holds.
            if (source.Width == target.Width && source.Height == target.Height)
            {
                source.Pixels.CopyTo(target.Pixels);
                target.MarkAllDirty();
            }
            else error($"the unpainted {treeChoice} is {source.Width}x{source.Height}, its drawing area {target.Width}x{target.Height}; the tree is not reset");
        }
        foreach (var name in new[] { "OriginalImage1x", "OriginalImage2x" })
            if (tree?.FindChild(name) is { } image) Engine.Destroy(image);
    }

    /// <summary>
    /// Moves the highlight from the old tool to the new one and gives the drawing area the matching
    /// brush. Drawing is off during the change and on when it ends, even if no brush was found, so
    /// a caller that wants it off must switch it off afterwards. Choosing the tool already selected
    /// does nothing at all.
    /// </summary>
    public void DoSelect(int snum)
    {
        if (snum == _selectedTool) return;
        DrawingEnabled(false);
        if (_selectedTool >= 0 && _selectedTool < _tools.Count) _tools[_selectedTool]?.Find("Tool/Selected")?.SetActive(false);
        if (snum >= 0 && snum < _tools.Count) _tools[snum]?.Find("Tool/Selected")?.SetActive(true);
        _selectedTool = snum;
        var brushes = lowMem ? _lowBrushes : _brushes;
        if (_drawingTree != null && snum >= 0 && snum < brushes.Length && brushes[snum] is { } brush) _drawingTree.SetTexture(brush, false);
        else warn("no brush for tool " + snum);
        DrawingEnabled(true);
    }

    /// <summary>Reachable only in the drawing state, which this game never enters.</summary>
    public void SelectTool(Vector2 point)
    {
        for (int i = 0; i < _tools.Count; i++)
            if (_tools[i]?.GetComponent<Collider>() is { } c && c.OverlapPoint(point)) DoSelect(i);
    }

    // ------------------------------------------------------------------ stage 2: tinsel

    public void SetColour(int num)
    {
        // As in DoSelect, drawing is off while the colour changes and on afterwards. An index
        // outside the palette leaves the paint as it was but takes the highlight off all the
        // colours.
        DrawingEnabled(false);
        if (num >= 0 && num < _colours.Count) _drawingTree?.SetColour(_colours[num]);
        for (int i = 0; i < _colourHits.Count; i++) _colourHits[i]?.FindChild("Selected")?.SetActive(i == num);
        DrawingEnabled(true);
    }

    public void SelectColour(Vector2 point)
    {
        for (int i = 0; i < _colourHits.Count; i++)
        {
            if (_colourHits[i]?.GetComponent<Collider>() is not { } box || !box.OverlapPoint(point)) continue;
            // A press on a colour ends the wait for the first finger; otherwise TinselInput would
            // go on switching off the drawing that SetColour switches on.
            _paintAfterRelease = false;
            SetColour(i);
            PlaySfx("SndButton");
        }
    }

    private void TinselInput()
    {
        var input = Engine.Input;
        if (_paintAfterRelease)
        {
            // On the frame of the release PointerUp already ends the wait, whatever PointerHeld
            // still says.
            if (input.PointerHeld && !input.PointerUp) DrawingEnabled(false);
            else
            {
                _paintAfterRelease = false;
                DrawingEnabled(true);
            }
        }
        // Comes after the waiting step, so that a colour pressed on this frame has the last word
        // on whether drawing is on.
        if (input.PointerDown) SelectColour(input.PointerWorld);
    }

    // ------------------------------------------------------------------ stage 3: decorations

    public void CheckForCarouselInput()
    {
        // One frame of the decorating state. A release is handled first, then a held pointer
        // either pulls a new decoration out of the strip or picks up a hung one; both hand over to
        // DraggingState through StartDrag.
        if (_carousel == null) return;
        var input = Engine.Input;
        var p = input.PointerWorld;
        if (input.PointerDown)
        {
            _mouseDown = true;
            _idleCount2 = _maxIdle2;
        }
        if (input.PointerUp)
        {
            _mouseDown = false;
            _idleCount2 = _maxIdle2;
            // Let go outside the strip with an item still selected and no drag begun, as after a
            // very quick flick: the decoration is made and placed in one go, without passing
            // through DraggingState.
            if (!_carousel.IsInCarousel(p) && _carousel.GetSelected() is { } selected)
            {
                _dragItem = AddDragItem(selected.GameObject, p);
                if (_dragItem.GetComponent<KP_CarouselDataItem>() is { } dragData) dragData.objectId = selected.objectId;
                _dragItem.Transform.Position = new Vector3(p, -1);
                PlaceItem(_dragItem, false);
                StopDrag();
                _carousel.UnselectItem();
            }
        }
        if (_mouseDown)
        {
            _idleCount2 = _maxIdle2;
            bool inside = _carousel.IsInCarousel(p);
            // True only on the frame the finger crosses out of the strip.
            if (_inCarousel && !inside)
            {
                // Leaving through the corner by the tick button starts no drag. With limits of 250
                // and -102.5, a finger at (280, -120) fails both tests, while (100, -120) passes
                // the first and takes the decoration along.
                if ((p.X < _tickBounds.X || p.Y > _tickBounds.Y) && _carousel.GetSelected() is { } selected)
                {
                    _dragItem = AddDragItem(selected.GameObject, p);
                    StartDrag();
                    _dragOffset = Vector2.Zero;
                }
            }
            else if (!inside && !_touchOnControl && GetItemAtPosition(p) is { } hung)
            {
                // While in the hand the decoration is off the list and does not count towards
                // MAX_ITEMS; hung again, it goes to the end as the newest.
                _placedBaubles.Remove(hung);
                _dragItem = hung;
                StartDrag();
                var at = hung.Transform.Position;
                _dragOffset = p - new Vector2(at.X, at.Y);
            }
        }
        // Must stay the last step: the crossing test above needs the previous frame's value.
        _inCarousel = _carousel.IsInCarousel(p);
    }

    public void DraggingState()
    {
        var input = Engine.Input;
        // The decoration may have been destroyed while it was dragged; the state then falls back
        // to decorating instead of waiting for a release.
        if (_dragItem != null && !_dragItem.IsDestroyed)
        {
            var p = input.PointerWorld;
            // The -1 is a depth, not a height; PlaceItem carries it over to the hung decoration.
            _dragItem.Transform.Position = new Vector3(p.X - _dragOffset.X, p.Y - _dragOffset.Y, -1);
            if (input.PointerUp)
            {
                _mouseDown = false;
                PlaceItem(_dragItem, false);
                StopDrag();
            }
        }
        else _gameState = GSTATE_DECORATE;
        _idleCount2 = _maxIdle2;
    }

    public GameObject? GetItemAtPosition(Vector2 p)
    {
        // Stages other than decorating and the wall have nothing to pick up. Where several
        // decorations overlap, the one placed earliest is returned, since the lists are in order
        // of placing.
        var list = _gameScene == GSCENE_DECORATE ? _placedBaubles : _gameScene == GSCENE_WALL ? _placedItems : null;
        if (list == null) return null;
        foreach (var item in list)
            if (item.GetComponent<Collider>() is { } c && c.OverlapPoint(p)) return item;
        return null;
    }

    /// <summary>
    /// Expects _dragItem to be set already. The strip is disabled so that it does not scroll under
    /// the dragging finger; StopDrag is the counterpart that enables it again.
    /// </summary>
    public void StartDrag()
    {
        _gameState = GSTATE_DRAGGING;
        _carousel?.Disable();
        if (_dragItem == null) return;
        _dragItem.Transform.LocalScale = Vector2.One;
        var sprite = _dragItem.GetComponent<SpriteRenderer>();
        if (sprite != null && _dragItem.GetComponent<KP_CarouselDataItem>() is { } data) sprite.Frame = data.objectRef;
        PlaySfx("SndLightPlace");
        if (sprite != null) sprite.SortingOrder = 31;
        _dragItem.Transform.LocalScale = new Vector2(ITEM_SCALE, ITEM_SCALE);
    }

    public void StopDrag()
    {
        _gameState = GSTATE_DECORATE;
        _carousel?.Enable();
    }

    /// <summary>
    /// Makes a new decoration from an item's data and leaves the item itself in the strip, so the
    /// same one can be taken any number of times. The position passed in is not applied; the
    /// callers place the result.
    /// </summary>
    public GameObject AddDragItem(GameObject g, Vector2 p)
    {
        var data = g.GetComponent<KP_CarouselDataItem>();
        // The type may be stored as a number or as text, read the same way in every language
        // setting: 7 and "7" both give 7, anything else -1.
        int type = -1;
        if (data?.data is int i) type = i;
        else if (data?.data is string s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed)) type = parsed;
        return CreateNewDragItem(data?.objectRef ?? "", type);
    }

    public GameObject CreateNewDragItem(string spriteName, int type)
    {
        var template = GameObject.Find("Game/DragItem");
        var item = template != null ? Engine.Clone(template, template.Parent) : Engine.CreateObject("DragItem", GameObject.Find("Game"));
        item.SetActive(true);
        var data = item.GetComponent<KP_CarouselDataItem>() ?? item.AddComponent(new KP_CarouselDataItem());
        data.objectRef = spriteName;
        // Stored as a number, the first of the forms AddDragItem can read back.
        data.data = type;
        var sprite = item.GetComponent<SpriteRenderer>() ?? item.AddComponent(new SpriteRenderer());
        sprite.Frame = spriteName;
        item.Transform.LocalScale = Vector2.One;
        // Provisional: StartDrag sets 31 while the decoration is carried and PlaceItem 6 once it
        // hangs on the tree.
        sprite.SortingOrder = 200;
        // The collider that picks a hung decoration up again covers its whole picture, whatever its pivot.
        if (sprite.Sprite is { } picture && (item.GetComponent<BoxCollider>() ?? item.AddComponent(new BoxCollider())) is { } box)
        {
            // Measured after the frame is set, because the box comes from the picture now shown.
            // Without a picture the collider stays as the template had it.
            var local = SpriteBox.Local(picture);
            box.Size = local.Size;
            box.Offset = local.Center;
        }
        return item;
    }

    /// <summary>
    /// A decoration let go: on the tree (or within <see cref="SNAP_DISTANCE"/> of its outline, where it is pulled
    /// onto the edge) it hangs there; anywhere else it is gone, which is how the child takes one off.
    /// </summary>
    public void PlaceItem(GameObject obj, bool loading)
    {
        // The outcome depends on the stage: decorating needs a spot on or near the tree, the wall
        // takes any spot above the strip, and in other stages the object is left untouched,
        // neither placed nor destroyed.
        var pos = obj.Transform.Position;
        if (_gameScene == GSCENE_DECORATE)
        {
            PlaySfx("SndPlace");
            if (pos.Y > _carouselTop && _playerTree?.GetComponent<PolygonCollider>() is { } outline && HangPoint(outline, new Vector2(pos.X, pos.Y)) is { } at)
            {
                obj.SetParent(_playerTree.FindChild("Decorations") ?? _playerTree, keepWorld: true);
                obj.Transform.Position = new Vector3(at, pos.Z);
                // Added before the limit is checked, so the newest stays and the oldest at index 0
                // makes room.
                _placedBaubles.Add(obj);
                obj.Transform.LocalScale = new Vector2(ITEM_SCALE, ITEM_SCALE);
                if (obj.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = 6;
                // Each decoration hung takes a third off the countdown to the next praise, so from
                // a full count it takes about three of them.
                _encourageCount -= _maxEncourage / 3f;
                if (_encourageCount <= 0)
                {
                    _encourageCount = _maxEncourage;
                    PlayEncourageVO();
                }
                while (_placedBaubles.Count > MAX_ITEMS) RemovePlacedItemAt(0);
                return;
            }
        }
        else if (_gameScene == GSCENE_WALL)
        {
            if (pos.Y > _carouselTop && _stickerArea != null)
            {
                obj.SetParent(_stickerArea, keepWorld: true);
                if (obj.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = 0;
                obj.Transform.LocalScale = new Vector2(ITEM_SCALE, ITEM_SCALE);
                _placedItems.Add(obj);
                while (_placedItems.Count > MAX_ITEMS) RemovePlacedItemAt(0);
                return;
            }
        }
        else return;
        // Reached only when the decoration found no place. _dragItem is cleared first, so it does
        // not go on pointing at a destroyed object.
        _carousel?.UnselectItem();
        if (obj == _dragItem) _dragItem = null;
        Engine.Destroy(obj);
    }

    /// <summary>Where a decoration dropped at <paramref name="p"/> hangs: there when on the tree, else the nearest edge point within reach, else nowhere.</summary>
    public static Vector2? HangPoint(PolygonCollider outline, Vector2 p)
    {
        if (outline.OverlapPoint(p)) return p;
        // From here the search runs in the outline's own space, where its points are given; the
        // collider's offset is taken off now and added again before going back to the world.
        var local = outline.Transform.InverseTransformPoint(p) - outline.Offset;
        var points = outline.Points;
        if (points.Length < 2) return null;
        Vector2 best = default;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            // The last point joins up with the first, so the closing edge is searched as well.
            var b = points[(i + 1) % points.Length];
            var ab = b - a;
            // How far along the edge the nearest point lies, held between its two ends. For an
            // edge from (0, 0) to (10, 0) and a drop at (4, 3), t = 40 / 100 = 0.4, the point is
            // (4, 0) and the distance 3. Two equal points make an edge without length, where t = 0
            // avoids dividing by zero.
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(local - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            var q = a + ab * t;
            float d = Vector2.Distance(local, q);
            if (d < bestDistance) { bestDistance = d; best = q; }
        }
        var scale = outline.Transform.LossyScale;
        // SNAP_DISTANCE is in world units, so the local distance is scaled up first; the larger
        // axis is used, which under uneven scaling makes the reach shorter rather than longer. At
        // scale 2, a local distance of 7 counts as 14 and is out of reach.
        if (bestDistance * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) > SNAP_DISTANCE) return null;
        // A little past the edge, so that the decoration is on the tree, not on its rim.
        var inward = best - local;
        // Goes 1.5 local units further along the line from the drop to the edge. A drop exactly on
        // the edge has no direction to normalise and stays put.
        var onTree = inward.LengthSquared() > 0 ? best + Vector2.Normalize(inward) * 1.5f : best;
        var world = outline.Transform.TransformPoint(onTree + outline.Offset);
        // At a thin tip the extra step can come out on the far side; then the edge point itself is
        // used.
        return outline.OverlapPoint(world) ? world : outline.Transform.TransformPoint(best + outline.Offset);
    }

    /// <summary>
    /// Destroys one placed object and takes it off the list belonging to the current stage. The
    /// trimming loops in PlaceItem and PlaceLight rely on that stage matching the list they trim,
    /// or the list would not get shorter. An index outside the list is ignored.
    /// </summary>
    public void RemovePlacedItemAt(int num)
    {
        var list = _gameScene switch
        {
            GSCENE_WALL => _placedItems,
            GSCENE_DECORATE => _placedBaubles,
            GSCENE_LIGHTS => _placedLights,
            _ => null,
        };
        if (list == null || num < 0 || num >= list.Count) return;
        var item = list[num];
        list.RemoveAt(num);
        Engine.Destroy(item);
    }

    // ------------------------------------------------------------------ stage 4: the angel

    public string GetAngelSprite() => _selection >= 0 && _selection < AngelSprites.Length ? AngelSprites[_selection] : "";

    /// <summary>
    /// Has to run before the angel can move, as AngelInput does nothing while _angelHolder is null.
    /// </summary>
    private void PrepareAngel()
    {
        _angelHolder = GameObject.Find("Game/SceneAngel/AngelPlacement");
        if (_angelHolder?.FindChild("Angel")?.GetComponent<SpriteRenderer>() is { } angel) angel.Frame = GetAngelSprite();
    }

    /// <summary>
    /// The holder follows the finger up and down, never faster than <see cref="ANGEL_MAX_SPEED"/>, until it reaches
    /// the treetop line and lets go. Its height is measured in its parent's space, so the content decides where that
    /// line is on screen (with the parent at the origin it is world y −72).
    /// </summary>
    private void AngelInput()
    {
        if (_angelHolder == null) return;
        if (_angelPlaced)
        {
            // The angel is down; the stage ends only when the unhooking animation has arrived at
            // its resting state.
            if (_angelHolder.GetComponent<Animator>()?.CurrentState == "Unhooked") NextScene();
            return;
        }
        if (!_mouseDown || _touchOnControl) return;
        var parent = _angelHolder.Parent?.Transform;
        var finger = parent != null ? parent.InverseTransformPoint(Engine.Input.PointerWorld) : Engine.Input.PointerWorld;
        var at = _angelHolder.Transform.LocalPosition;
        // The furthest the holder may move on this frame: 270 / 60 = 4.5 units at 60 frames a
        // second. A slow frame allows a longer step, so the speed stays the same.
        float limit = ANGEL_MAX_SPEED * Engine.Time.Delta;
        float d = Math.Clamp(finger.Y - (at.Y + ANGEL_FINGER_OFFSET), -limit, limit);
        float y = at.Y + d;
        // Reaching or passing the line snaps the holder onto it. Setting _angelPlaced sends later
        // frames into the branch above, so the sounds and the animation start once.
        if (y <= ANGEL_YPOS)
        {
            y = ANGEL_YPOS;
            _angelPlaced = true;
            _angelHolder.GetComponent<Animator>()?.Play("Unhook");
            PlaySfx("SndChime");
            PlaySfx("SndSparkle");
        }
        _angelHolder.Transform.LocalPosition = new Vector3(at.X, y, 0);
    }

    /// <summary>
    /// The tree carries an angel of its own, which is given the chosen figure and switched on; the
    /// holder is not moved here. Without a chosen tree nothing happens.
    /// </summary>
    private void ShowAngelOnTree()
    {
        if (_playerTree?.FindChild("Angel") is not { } angel) return;
        if (angel.GetComponent<SpriteRenderer>() is { } sprite) sprite.Frame = GetAngelSprite();
        angel.SetActive(true);
    }

    // ------------------------------------------------------------------ stage 5: lights

    public void SetLight(int num)
    {
        // Counts from 0 like _lights; PlaceLight adds 1 for the sprite name.
        _lightChoice = num;
        for (int i = 0; i < _lights.Count; i++)
        {
            _lights[i]?.FindChild("Selected")?.SetActive(i == num);
            _lights[i]?.FindChild("Unselected")?.SetActive(i != num);
        }
    }

    public void SelectLight(Vector2 point)
    {
        for (int i = 0; i < _lights.Count; i++)
        {
            if (_lights[i]?.GetComponent<Collider>() is not { } box || !box.OverlapPoint(point)) continue;
            SetLight(i);
            PlaySfx("SndButton");
        }
    }

    private void LightsInput()
    {
        var input = Engine.Input;
        var p = input.PointerWorld;
        // Buttons react to the release, and that frame strings no bulb.
        if (input.PointerUp) SelectLight(p);
        else if (_mouseDown && !_touchOnControl && Vector2.Distance(p, _lastLightPos) > LIGHT_DISTANCE) PlaceLight(p);
    }

    public void PlaceLight(Vector2 p)
    {
        // Strings one bulb and remembers its place for the spacing in LightsInput. Call it only in
        // the lights stage, because RemovePlacedItemAt trims _placedLights in no other.
        if (p.Y <= _carouselTop) return;
        var template = GameObject.Find("Game/SceneLights/Light");
        var parent = GameObject.Find("Game/Background/Lights");
        if (template == null || parent == null) return;
        PlaySfx("SndLightPlace");
        var light = Engine.Clone(template, parent);
        light.SetActive(true);
        if (light.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Frame = "lights" + (_lightChoice + 1).ToString(CultureInfo.InvariantCulture) + "_0" + _lastLight.ToString(CultureInfo.InvariantCulture);
        // Goes 1, 2, 3, 4, 5, 6 and back to 1, since 6 % 6 + 1 = 1. With the first light chosen,
        // the names run from lights1_01 to lights1_06.
        _lastLight = _lastLight % 6 + 1;
        light.Transform.Position = new Vector3(p, 0);
        // Strung bulbs twinkle out of step with each other once they are switched on.
        if (light.GetComponent<Animator>() is { } twinkle) twinkle.Speed = Engine.Random.Range(0.8f, 1.25f);
        _lastLightPos = p;
        _placedLights.Add(light);
        while (_placedLights.Count > MAX_LIGHTS) RemovePlacedItemAt(0);
    }

    // ------------------------------------------------------------------ stage 6: the big button

    private void BigButtonInput()
    {
        // Once the countdown runs, the button no longer listens, so a second press cannot start it
        // over.
        if (_endDelay >= 0)
        {
            _endDelay -= Engine.Time.Delta;
            if (_endDelay <= 0) NextScene();
            return;
        }
        if (_bigButton == null) return;
        var input = Engine.Input;
        var p = input.PointerWorld;
        var collider = _bigButton.GetComponent<Collider>();
        var animator = _bigButton.GetComponent<Animator>();
        bool over = collider != null && collider.OverlapPoint(p);
        if (over && _mouseDown)
        {
            // Playing the press again while it shows would only restart it; the button stays down.
            if (animator != null && animator.CurrentState != "Press") animator.Play("Press");
            // This branch runs on each frame the button is held, so the flag keeps the press sound
            // to one.
            if (_firstPress)
            {
                PlaySfx("SndLightPlace");
                _firstPress = false;
            }
        }
        if (input.PointerUp)
        {
            // The button springs back wherever the finger is lifted, but only a release over it
            // counts as a press; sliding off first takes it back.
            animator?.Play("Release");
            if (over)
            {
                PlaySfx("SndButton");
                _endDelay = 1.5f;
            }
        }
    }

    // ------------------------------------------------------------------ stage 7: the dimmer

    private void DimmerInput()
    {
        if (!_switchedOn) SwitchOn();
        var p = Engine.Input.PointerWorld;
        // One second of holding in all takes the light from 1 to 0, and letting go in between
        // keeps what was reached. The test for more than 0 keeps the ending below from running
        // twice.
        if (_lightButton?.GetComponent<Collider>() is { } dimmer && dimmer.OverlapPoint(p) && _mouseDown && _lightPercent > 0)
        {
            _lightPercent = MathF.Max(0, _lightPercent - Engine.Time.Delta);
            SetRoomLight("Game/SceneLit/Lights/Light1", _light1Value * _lightPercent);
            SetRoomLight("Game/SceneLit/Lights/Light2", _light2Value * _lightPercent);
            if (_lightPercent <= 0)
            {
                GameObject.Find("Game/Wuffle/Lit")?.SetActive(false);
                Face?.SetState(FACE_SMILE);
                Eyes?.SetState(EYES_BLINK);
                PlaySfx("SndChime");
                // The dial is turned to its end position before the stage changes, since the
                // return skips the call at the bottom.
                TurnDial();
                NextScene();
                return;
            }
        }
        TurnDial();
    }

    /// <summary>
    /// The tree lights come on once, on the stage's first frame: the room's lights are measured before the dial
    /// dims them, the strung bulbs light up, Wuffle is amazed.
    /// </summary>
    private void SwitchOn()
    {
        // Set first, so that DimmerInput comes here only once; a second run would measure lamps
        // already dimmed.
        _switchedOn = true;
        PlaySfx("SndTwinkle");
        PlaySfx("SndSparkle");
        _sceneLitAnimator?.Play("TurnOn");
        error("TURNED ON");
        _light1Value = RoomLightAlpha("Game/SceneLit/Lights/Light1");
        _light2Value = RoomLightAlpha("Game/SceneLit/Lights/Light2");
        Face?.SetState(FACE_SHOCK);
        Eyes?.SetState(EYES_BLINK);
        GameObject.Find("Game/Wuffle/Lit")?.SetActive(true);
        foreach (var light in _placedLights) light.GetComponent<Animator>()?.Play("On");
    }

    private void TurnDial()
    {
        // Full light is 0 degrees, a quarter is 180 - 45 = 135 and darkness 180. The shadow widens
        // along with it, from 1 to 1.2 times its width.
        if (GameObject.Find("Game/SceneLit/ButtonHolder/Sprite/Dial") is { } dial) dial.Transform.LocalRotation = 180 - _lightPercent * 180;
        if (GameObject.Find("Game/Background/Shadow") is { } shadow) shadow.Transform.LocalScale = new Vector2((1 - _lightPercent) * 0.2f + 1, 1);
        // The fraction is cut off, so 0.75 gives 7. The dial clicks only when this tenth changes,
        // not on each frame.
        int s = (int)(_lightPercent * 10);
        if (s == _dialState) return;
        _dialState = s;
        PlaySfx("SndPlace");
    }

    /// <summary>
    /// A missing lamp counts as 0, and SetRoomLight passes over it, so the dimmer works without it.
    /// </summary>
    private float RoomLightAlpha(string path) => GameObject.Find(path)?.GetComponent<SpriteRenderer>()?.Color.A ?? 0;

    /// <summary>
    /// Changes only the alpha and leaves the lamp's colour as it is.
    /// </summary>
    private void SetRoomLight(string path, float alpha)
    {
        if (GameObject.Find(path)?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = sprite.Color.WithAlpha(alpha);
    }

    // Wuffle's mouth and eyes are figures that play a clip for each state they are put in.
    private const string FACE_SMILE = "stateSmile", FACE_SHOCK = "stateShock", EYES_BLINK = "stateBlink";
    /// <summary>
    /// Looked up anew at each use, and null if the object is missing; the callers then leave out
    /// the expression.
    /// </summary>
    private AnimatedSprite? Face => GameObject.Find("Game/Wuffle/Mouth")?.GetComponent<AnimatedSprite>();
    private AnimatedSprite? Eyes => GameObject.Find("Game/Wuffle/Eyes")?.GetComponent<AnimatedSprite>();

    /// <summary>
    /// Takes the bare sound name; the folder is put in front here.
    /// </summary>
    private void PlaySfx(string name) => Sound.PlaySound(SFX_PATH + name, 1f, -1);
}
