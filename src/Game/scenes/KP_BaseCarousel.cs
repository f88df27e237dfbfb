using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Tweening;

namespace Kettlepod.Scenes;

/// <summary>
/// A horizontally scrolling strip of items that a child drags with a finger. Items are scaled to fit the area and
/// lined up left to right with a gap. A released strip coasts on, slows down at a constant rate and bounces
/// softly off its ends; optionally it then glides so that the item nearest the middle rests in the middle while
/// its neighbours step aside. Holding a finger on an item selects it (it grows by a fifth and
/// <see cref="OnDragItem"/> is raised), which is how a game learns that the child wants to pull it out. Items can
/// be hidden and shown with the gap closing and opening, and the strip can slide in from off-screen.
///
/// <para>The object needs a child "Content" (the moving layer; items become its children) and a child
/// "CarouselBounds" (a marker whose position and scale, x = width and y = height, give the area where
/// <see cref="carouselOffsets"/> do not). <see cref="Create"/> builds both from code.</para>
///
/// <para>This component is the layout part: the area, the row of items, hiding and showing, hit tests and the
/// selection, and the glue to the engine's input and time. How the row moves — drag, momentum, bounce, the eased
/// glide and when to snap — is <see cref="CarouselScroller"/>, which knows nothing of the engine.</para>
///
/// <para>Motion is per second: the design's tuning is stated per frame at <see cref="REFERENCE_FRAME_RATE"/>, and
/// the slow-down is converted from it, so a fling travels the same distance at any frame rate.</para>
/// </summary>
public class KP_BaseCarousel : KP_Base
{
    public const int POSITION_TOP = 0;
    public const int POSITION_BOTTOM = 1;
    public const int POSITION_LEFT = 2;
    public const int POSITION_RIGHT = 3;
    public const int POSITION_CENTER = 4;
    public const int POSITION_OFF_TOP = 5;
    public const int POSITION_OFF_BOTTOM = 6;
    public const int POSITION_OFF_LEFT = 7;
    public const int POSITION_OFF_RIGHT = 8;

    /// <summary>The frame rate at which the per-frame tuning (<see cref="_scrollDecel"/>) was chosen.</summary>
    public const float REFERENCE_FRAME_RATE = 60f;

    /// <summary>The finger's speed at release is measured over this many recent seconds.</summary>
    public const float RELEASE_VELOCITY_WINDOW = CarouselScroller.RELEASE_VELOCITY_WINDOW;

    private const float NO_CAROUSEL_HEIGHT = -100000f;

    // ------------------------------------------------------------------ settings (layout fields)

    /// <summary>0: a horizontal row, with everything below. Other values leave the placing of items to the content.</summary>
    public int alignment;
    public CarouselOffsets carouselOffsets = new();
    public ScrollLimits scrollLimits;
    /// <summary>After the strip comes to rest, centre the item nearest the middle.</summary>
    public bool snapToClosestCentralItem;
    /// <summary>Items are placed at world depth 51 instead of 1.</summary>
    public bool masked;
    /// <summary>How far the finger may move from the press point before the press no longer counts as a tap.</summary>
    public float isScrollingDist = 10;
    /// <summary>While true the per-frame step does nothing.</summary>
    public bool Paused;
    /// <summary>
    /// Items laid out when the carousel is made, so that a layout alone can fill a strip
    /// (<c>startItems="Content/bauble; Content/star"</c>). Scenes that fill it from code leave this empty.
    /// </summary>
    public List<GameObject> startItems = new();

    /// <summary>Raised by <see cref="NotifyItemSelect"/> with the selected item's object.</summary>
    public event Action<GameObject>? OnSelectItem;
    /// <summary>Raised once when a hold selects an item, with the item's object.</summary>
    public event Action<GameObject>? OnDragItem;

    // ------------------------------------------------------------------ tuning

    /// <summary>Space between neighbouring items.</summary>
    public float _gap = 10;
    /// <summary>When above 0, items wider than this are scaled down to it.</summary>
    public float _maxWidth = -1;
    /// <summary>World units per second of items and layer sliding to their targets.</summary>
    public float _snapSpeed = 1000;
    /// <summary>Slow-down of a released strip in world units per frame, per second, at the reference frame rate.</summary>
    public float _scrollDecel = 100;
    /// <summary>Share of the speed kept, reversed, when the strip hits an end.</summary>
    public float _bounce = 0.2f;
    /// <summary>Most recent pointer positions kept during a drag.</summary>
    public int _dragSensitivity = 20;
    /// <summary>Seconds an item must be held before it is selected.</summary>
    public float _itemHoldRate = 0.001f;
    /// <summary>A selected item grows to its scale times this.</summary>
    public float _selectScale = 1.2f;
    /// <summary>
    /// The least touch area of every item of a row, world units (zero: just the pictures' columns). The row spaces
    /// its items at least this far apart and each item's touch column reaches over the gaps to its neighbours', so
    /// a small finger that lands between two pictures still takes one; the touch band reaches at least this high
    /// above the area's bottom edge (upwards only: a strip sits at the bottom of the screen, where hands rest).
    /// The pictures keep the size and place the area gives them.
    /// </summary>
    public Vector2 minItemTouch;

    // ------------------------------------------------------------------ state

    protected readonly List<KP_CarouselDataItem> _items = new();
    protected GameObject? _content;
    protected Vector3 _carouselInitialPos;
    /// <summary>The area, world units.</summary>
    protected KP_Bounds bounds;
    protected float _carouselWidth;
    protected float _carouselMax;
    /// <summary>The last laid-out item's scaled half-width.</summary>
    protected float _itemWidth;
    protected bool _scrollable;
    /// <summary>Where the layer is to be, world position.</summary>
    protected Vector3 _targetPos;
    /// <summary>The row's motion: speed, finger path, glide and snap.</summary>
    private readonly CarouselScroller _scroller = new();
    protected bool _mouseDown;
    protected bool _dragging;
    protected bool _dragable = true;
    protected int _itemSelected = -1;
    protected float _itemHold;
    protected KP_CarouselDataItem? _selectedItem;
    protected int _selectedItemNum = -1;
    protected int _firstPressedItem = -1;
    protected Vector2 _pressPoint;
    /// <summary>The item the current press has selected, so that one hold selects it once.</summary>
    private int _selectedThisPress = -1;
    protected int _centralItem = -1;
    protected KP_CarouselDataItem? _centralCarouselDataItem;
    protected bool _resizing;
    protected float _carouselHeight = NO_CAROUSEL_HEIGHT;

    /// <summary>
    /// Builds a carousel from code: an object at <paramref name="position"/> with its "Content" layer and a
    /// "CarouselBounds" marker of <paramref name="areaSize"/> centred on it. Unless <paramref name="offsets"/> say
    /// otherwise the marker gives both width and height.
    /// </summary>
    public static KP_BaseCarousel Create(GameEngine engine, string name, Vector3 position, Vector2 areaSize,
        GameObject? parent = null, CarouselOffsets? offsets = null, bool snapToClosestCentralItem = false)
    {
        var root = engine.CreateObject(name, parent);
        root.Transform.LocalPosition = position;
        engine.CreateObject("Content", root);
        var marker = engine.CreateObject("CarouselBounds", root);
        marker.Transform.LocalScale = areaSize;
        return root.AddComponent(new KP_BaseCarousel
        {
            carouselOffsets = offsets ?? new CarouselOffsets { useOffsetX = false },
            snapToClosestCentralItem = snapToClosestCentralItem,
        });
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _content = GameObject.FindChild("Content");
        if (_content == null)
        {
            error("no child \"Content\" under " + GameObject.Path + "; the items get an empty layer");
            _content = Engine.CreateObject("Content", GameObject);
        }
        _carouselInitialPos = _content.Transform.Position;
        SetupBounds();
        if (startItems.Count > 0) SetupItems(startItems);
    }

    private Transform Layer => _content!.Transform;

    // ------------------------------------------------------------------ area

    /// <summary>The visible world size of the main camera as it is now (also before its first frame).</summary>
    private Vector2 ScreenSize()
    {
        var (w, h) = Engine.Platform.Window.Size;
        var cam = Engine.MainCamera;
        var view = cam == null
            ? new CameraView(Vector2.Zero, Camera.DefaultReferenceHeight, 1f, w, h)
            : new CameraView(Vector2.Zero, cam.ReferenceHeight, cam.Zoom <= 0 ? 1f : cam.Zoom, w, h);
        return view.VisibleSize;
    }

    private GameObject? Marker
    {
        get
        {
            var marker = GameObject.FindChild("CarouselBounds");
            if (marker == null) warn("no child \"CarouselBounds\" under " + GameObject.Path + "; the area is taken at the carousel's position");
            return marker;
        }
    }

    /// <summary>Computes the area from the marker and the offsets, then hides the marker.</summary>
    public void SetupBounds()
    {
        var marker = Marker;
        var p = marker?.Transform.Position ?? Transform.Position;
        var s = marker?.Transform.LossyScale ?? Vector2.Zero;
        var screen = ScreenSize();
        var o = carouselOffsets;
        var (width, cx) = o.useOffsetX ? ScreenSpan(screen.X, o.left, screen.X - o.right - o.left) : (s.X, p.X);
        var (height, cy) = o.useOffsetY ? ScreenSpan(screen.Y, o.bottom, screen.Y - o.top - o.bottom) : (s.Y, p.Y);
        SetArea(new Vector3(cx, cy, p.Z), width, height);
        marker?.SetActive(false);
    }

    /// <summary>
    /// A stretch of one screen axis that begins <paramref name="from"/> units after the screen's low edge (left,
    /// bottom) and is <paramref name="size"/> long: its size and its centre, with the screen's middle at 0.
    /// </summary>
    private static (float Size, float Centre) ScreenSpan(float screen, float from, float size) => (size, from + size / 2 - screen / 2);

    /// <summary>Like <see cref="SetupBounds"/>, but the area's height is ymax − ymin and its centre y is ymin + half that height − half the screen height.</summary>
    public void SetupBoundsWithYVals(float ymin, float ymax)
    {
        SetupBounds();
        var (height, cy) = ScreenSpan(ScreenSize().Y, ymin, ymax - ymin);
        var c = bounds.Center;
        SetArea(new Vector3(c.X, cy, c.Z), bounds.Size.X, height);
    }

    private void SetArea(Vector3 centre, float width, float height)
    {
        bounds = new KP_Bounds(centre, new Vector3(width / 2, height / 2, 0));
        log("set bounds(" + Text(bounds.Center) + "," + Text(bounds.Size) + ")");
    }

    /// <summary>The area in world units.</summary>
    public KP_Bounds GetArea() => bounds;

    // ------------------------------------------------------------------ items

    /// <summary>
    /// Lays out the given objects, in order, as the strip's items (appended to any already there; call
    /// <see cref="ClearCarousel"/> first to refill). An object without a <see cref="KP_CarouselDataItem"/> gets one.
    /// </summary>
    public void SetupItems(IEnumerable<GameObject> objects)
    {
        var list = objects.ToList();
        if (alignment == 0)
        {
            var lp = Layer.Position;
            Layer.Position = new Vector3(0, lp.Y, 0);
            float sum = 0;
            foreach (var obj in list)
            {
                var rec = obj.GetComponent<KP_CarouselDataItem>() ?? obj.AddComponent(new KP_CarouselDataItem());
                ScaleObject(rec);
                var b = rec.GetBounds();
                rec._cwidth = 2 * b.Extents.X;
                rec.scale = obj.Transform.LocalScale.X;
                float half = RowWidth(rec) / 2;
                _itemWidth = half;
                obj.SetParent(_content);
                // The picture's centre, not its pivot, goes to the row's slot and the band's middle: hanging
                // decorations have their pivot at the top of their loop.
                var s = obj.Transform.LossyScale;
                obj.Transform.Position = new Vector3(sum + half - b.Center.X * s.X, bounds.Center.Y - b.Center.Y * s.Y, masked ? 51 : 1);
                rec.item = obj;
                rec.defaultPos = obj.Transform.LocalPosition;
                rec.targetPos = obj.Transform.Position;
                _items.Add(rec);
                sum += 2 * half + _gap;
            }
            SetCarouselWidth();
            var c = Layer.Position;
            Layer.Position = new Vector3(bounds.Center.X - _carouselWidth / 2, c.Y, c.Z);
        }
        else
        {
            foreach (var obj in list)
            {
                var rec = obj.GetComponent<KP_CarouselDataItem>() ?? obj.AddComponent(new KP_CarouselDataItem());
                rec.item = obj;
                _items.Add(rec);
            }
        }
        for (int i = 0; i < _items.Count; i++) _items[i].position = i;
        RefreshTargets();
    }

    /// <summary>Fits an item into the area's height (and <see cref="_maxWidth"/>), or applies its forced scale.</summary>
    protected void ScaleObject(KP_CarouselDataItem rec)
    {
        if (alignment != 0) return;
        var b = rec.GetBounds();
        float w = b.Size.X, h = b.Size.Y, sc = 1;
        var t = rec.Transform;
        if (rec.forceScaleInCarousel)
        {
            sc = rec.scale;
            t.LocalScale = new Vector2(sc, sc);
        }
        float areaHeight = bounds.Size.Y;
        if (h > areaHeight)
        {
            sc = rec.forceScaleInCarousel ? rec.scale : areaHeight / h;
            t.LocalScale = new Vector2(sc, sc);
        }
        if (_maxWidth > 0 && w * sc > _maxWidth)
        {
            sc = rec.forceScaleInCarousel ? rec.scale : _maxWidth / w;
            t.LocalScale = new Vector2(sc, sc);
        }
    }

    /// <summary>The room an item takes in the row, gaps aside: its picture's width, or more for <see cref="minItemTouch"/>.</summary>
    private float RowWidth(KP_CarouselDataItem rec) => MathF.Max(rec._cwidth * rec.scale, minItemTouch.X - _gap);

    /// <summary>The strip's width over the items in it; a strip that fits the area cannot scroll and is centred.</summary>
    protected void SetCarouselWidth()
    {
        if (alignment != 0) return;
        float w = 0;
        foreach (var rec in _items)
            if (rec.isActive) w += RowWidth(rec) + _gap;
        w -= _gap;
        _carouselWidth = _carouselMax = w;
        _scrollable = true;
        if (w <= bounds.Size.X)
        {
            _scrollable = false;
            var c = Layer.Position;
            _targetPos = new Vector3(bounds.Center.X - w / 2, c.Y, c.Z);
        }
    }

    /// <summary>Takes the layer's and every item's current position as their targets.</summary>
    private void RefreshTargets()
    {
        foreach (var rec in _items)
            if (!rec.IsDestroyed) rec.targetPos = rec.Transform.Position;
        _targetPos = Layer.Position;
    }

    /// <summary>Shows a hidden item again; the items after it move right at once to open its gap.</summary>
    public void AddObjectAt(int index, bool doResize)
    {
        var rec = _items[index];
        if (rec.active) return;
        if (alignment == 0)
        {
            rec.active = true;
            rec.GameObject.SetActive(true);
            ScaleObject(rec);
            float a = RowWidth(rec) + _gap;
            for (int i = index + 1; i < _items.Count; i++)
            {
                var later = _items[i];
                var target = later.targetPos + new Vector3(a, 0, 0);
                SetX(later.Transform, target.X);
                later.targetPos = target;
            }
        }
        SetCarouselWidth();
        if (doResize) _resizing = true;
    }

    /// <summary>
    /// Hides an item; the items after it slide left (at <see cref="_snapSpeed"/>) to close its gap, or jump there
    /// with <paramref name="immediate"/>.
    /// </summary>
    public void RemoveItemAt(int index, bool immediate)
    {
        var rec = _items[index];
        if (!rec.active) return;
        if (alignment == 0)
        {
            rec.active = false;
            rec.GameObject.SetActive(false);
            float a = RowWidth(rec) + _gap;
            for (int i = index + 1; i < _items.Count; i++)
            {
                var later = _items[i];
                // While a gap is still closing, from the target: a second item hidden meanwhile adds its width to
                // the slide instead of cutting the first one short. At rest target and place are the same.
                var from = _resizing ? later.targetPos : later.Transform.Position;
                later.targetPos = from - new Vector3(a, 0, 0);
                if (immediate) SetX(later.Transform, later.targetPos.X);
            }
        }
        SetCarouselWidth();
        if (!immediate) _resizing = true;
        else if (alignment == 0)
        {
            // At once means the whole row: a strip that fits is centred again now, not at some later slide.
            SetX(Layer, _targetPos.X);
            RefreshTargets();
        }
    }

    public void RemoveItem(KP_CarouselDataItem item, bool immediate)
    {
        int index = _items.IndexOf(item);
        if (index >= 0) RemoveItemAt(index, immediate);
    }

    /// <summary>Destroys every item, clears the selection and puts the layer back where it started.</summary>
    public void ClearCarousel()
    {
        foreach (var rec in _items)
            if (!rec.GameObject.IsDestroyed) Engine.Destroy(rec.GameObject);
        _items.Clear();
        EndWithEmptyStrip();
    }

    /// <summary>Moves every item out to <paramref name="target"/> (shown, scale 1, y −1000) and empties the strip.</summary>
    public void MoveOutOfCarousel(GameObject target)
    {
        foreach (var rec in _items.ToList())
        {
            var obj = rec.GameObject;
            obj.SetActive(true);
            obj.Transform.LocalScale = Vector2.One;
            obj.SetParent(target);
            var p = obj.Transform.Position;
            obj.Transform.Position = new Vector3(p.X, -1000, p.Z);
            _items.Remove(rec);
        }
        EndWithEmptyStrip();
    }

    private void EndWithEmptyStrip()
    {
        _selectedItem = null;
        _selectedItemNum = -1;
        _centralItem = -1;
        _centralCarouselDataItem = null;
        // An emptied strip has nothing left to coast or slide; a refill must not inherit the old motion.
        _scroller.Speed = 0;
        _resizing = false;
        if (_content == null || _content.IsDestroyed) return;
        Layer.Position = _carouselInitialPos;
        _targetPos = _carouselInitialPos;
    }

    /// <summary>Sets every item's y to (marker y − marker height + <paramref name="y"/>), keeping x and depth.</summary>
    public void LockItemsToBottomBounds(float y)
    {
        var marker = Marker;
        float my = marker?.Transform.Position.Y ?? Transform.Position.Y;
        float mh = marker?.Transform.LossyScale.Y ?? 0;
        foreach (var rec in _items)
        {
            var p = rec.Transform.Position;
            rec.Transform.Position = new Vector3(p.X, my - mh + y, p.Z);
            rec.targetPos = rec.Transform.Position;
        }
    }

    public List<KP_CarouselDataItem> GetItems() => _items;
    public KP_CarouselDataItem GetItemAtIndex(int i) => _items[i];
    public int GetItemCount() => _items.Count;
    public float GetCarouselWidth() => _carouselWidth;
    public float GetCarouselMax() => _carouselMax;
    public float GetItemWidth() => _itemWidth;
    public bool MouseDown() => _mouseDown;
    public bool IsScrollable => _scrollable;
    /// <summary>The strip's speed in world units per second (positive: to the right).</summary>
    public float ScrollSpeed => _scroller.Speed;
    /// <summary>The moving layer the items live on.</summary>
    public GameObject? Content => _content;

    // ------------------------------------------------------------------ placing the layer

    public void PlaceAtPoint(int position)
    {
        Layer.Position = GetPosition(position);
        _targetPos = Layer.Position;
        CarouselMove();
    }

    public void PlaceAtXPos(float x)
    {
        var p = Layer.Position;
        Layer.Position = new Vector3(x, p.Y, p.Z);
        _targetPos = Layer.Position;
        CarouselMove();
    }

    /// <summary>Recomputes the area, then takes the layer's and every item's current position as their targets.</summary>
    public void CarouselMove()
    {
        SetupBounds();
        RefreshTargets();
    }

    /// <summary>Eases the layer to <paramref name="point"/> over <paramref name="time"/> seconds, only when the strip can scroll.</summary>
    public void ScrollToPoint(Vector3 point, float time)
    {
        var dashes = new string('-', 34);
        log(dashes);
        log("ScrollToPoint - targetPos: " + Text(point) + ", _scrollable: " + _scrollable);
        log(dashes);
        if (!_scrollable)
        {
            _scroller.CancelGlide();
            return;
        }
        StartMove(Layer.Position, point, time);
    }

    public void ScrollToPoint(int position, float time) => ScrollToPoint(GetPosition(position), time);

    /// <summary>When the strip can scroll: puts the layer at one named position and eases it to another.</summary>
    public void ScrollFromTo(int from, int to, float time)
    {
        if (!_scrollable) return;
        Layer.Position = GetPosition(from);
        ScrollToPoint(GetPosition(to), time);
    }

    /// <summary>
    /// Slides the whole strip in from off-screen to a named position (or, when it fits the area, to the centred
    /// row) over <paramref name="time"/> seconds.
    /// </summary>
    public void ScrollOn(int position, float time)
    {
        var lp = Layer.Position;
        var start = position switch
        {
            POSITION_LEFT or POSITION_CENTER => new Vector3(-(_carouselMax + _carouselWidth), lp.Y, lp.Z),
            POSITION_RIGHT => new Vector3(bounds.Center.X + bounds.Extents.X, lp.Y, lp.Z),
            _ => _scroller.GlideFrom,
        };
        var end = _scrollable ? GetPosition(position) : new Vector3(bounds.Center.X - _carouselWidth / 2, lp.Y, lp.Z);
        Layer.Position = start;
        StartMove(start, end, time);
    }

    private void StartMove(Vector3 from, Vector3 to, float time) => _scroller.StartGlide(from, to, Engine.Time.SinceStart, time);

    /// <summary>One frame of the eased move; the layer's depth stays.</summary>
    protected void DoScrolling()
    {
        double now = Engine.Time.SinceStart;
        // The move ends before snapping may start the next one.
        if (_scroller.FinishGlide(now))
        {
            Layer.Position = _scroller.GlideTo;
            CarouselMove();
            if (snapToClosestCentralItem) BeginSnapping();
            return;
        }
        var at = _scroller.GlideAt(now);
        Layer.Position = new Vector3(at.X, at.Y, Layer.Position.Z);
    }

    /// <summary>The layer's position for a named position.</summary>
    public Vector3 GetPosition(int position)
    {
        error("GetPosition(" + position + ") bounds(" + Text(bounds.Center) + "," + Text(bounds.Size) + ") _carouselWidth: "
              + Text(_carouselWidth) + ", _carouselMax: " + Text(_carouselMax) + ", _itemWidth: " + Text(_itemWidth));
        var lp = Layer.Position;
        float left = bounds.Center.X - bounds.Extents.X, right = bounds.Center.X + bounds.Extents.X;
        float x = position switch
        {
            POSITION_LEFT => left,
            POSITION_RIGHT or POSITION_OFF_LEFT => right - _carouselMax,
            POSITION_CENTER => -_itemWidth,
            POSITION_OFF_RIGHT => right,
            _ => lp.X,
        };
        return new Vector3(x, lp.Y, lp.Z);
    }

    // ------------------------------------------------------------------ hit tests

    /// <summary>
    /// Whether a world point lies strictly inside the touch band (the area, grown upwards to
    /// <see cref="minItemTouch"/>'s height), or below the height set by <see cref="SetCarouselHeight"/>.
    /// </summary>
    public bool IsInCarousel(Vector2 point)
    {
        if (_carouselHeight > NO_CAROUSEL_HEIGHT) return point.Y < _carouselHeight;
        var (min, max) = TouchBand();
        return point.X > min.X && point.X < max.X && point.Y > min.Y && point.Y < max.Y;
    }

    /// <summary>Where the strip takes a finger: the area, at least <see cref="minItemTouch"/>.Y high from its bottom edge.</summary>
    public (Vector2 Min, Vector2 Max) TouchBand()
    {
        var min = new Vector2(bounds.Min.X, bounds.Min.Y);
        var max = new Vector2(bounds.Max.X, MathF.Max(bounds.Max.Y, bounds.Min.Y + minItemTouch.Y));
        return (min, max);
    }

    /// <summary>
    /// Where item <paramref name="i"/> takes a finger (a row's shown item): its column, over the half gaps on either
    /// side, across the touch band. What a finger takes there depends also on the band and the neighbours
    /// (<see cref="GetItemAtPoint"/>).
    /// </summary>
    public (Vector2 Min, Vector2 Max) ItemTouchArea(int i)
    {
        var rec = _items[i];
        var (band, top) = TouchBand();
        float half = (RowWidth(rec) + _gap) / 2, x = VisualCentre(rec).X;
        return (new Vector2(x - half, band.Y), new Vector2(x + half, top.Y));
    }

    public bool IsInCarousel(Vector3 point) => IsInCarousel(new Vector2(point.X, point.Y));

    /// <summary>Replaces the area test of <see cref="IsInCarousel(Vector2)"/> by "the point's y is below <paramref name="h"/>".</summary>
    public void SetCarouselHeight(float h) => _carouselHeight = h;

    /// <summary>
    /// The index of the shown item whose column contains the point, or −1. Without <see cref="minItemTouch"/> a
    /// column is the picture's width; with it, it reaches over the half gaps to the neighbours'. Where columns
    /// overlap (items sliding to close a gap), the item whose middle is nearest takes the finger.
    /// </summary>
    public int GetItemAtPoint(Vector2 point)
    {
        if (alignment != 0) return -1;
        var (band, top) = TouchBand();
        if (!(point.Y > band.Y && point.Y < top.Y)) return -1;
        int found = -1;
        float nearest = float.MaxValue;
        for (int i = 0; i < _items.Count; i++)
        {
            var rec = _items[i];
            if (!rec.isActive || rec.IsDestroyed) continue;
            float half = minItemTouch.X > 0 ? (RowWidth(rec) + _gap) / 2 : rec._cwidth / 2 * rec.scale;
            float d = MathF.Abs(VisualCentre(rec).X - point.X);
            if (d <= half && d < nearest)
            {
                nearest = d;
                found = i;
            }
        }
        return found;
    }

    // ------------------------------------------------------------------ selection

    public KP_CarouselDataItem? GetSelected() =>
        _selectedItemNum >= 0 && _selectedItemNum < _items.Count ? _selectedItem : null;

    /// <summary>The selection, when it is the item first pressed and the finger has stayed within <see cref="isScrollingDist"/>.</summary>
    public KP_CarouselDataItem? GetTapped()
    {
        if (_selectedItem == null || _selectedItemNum != _firstPressedItem) return null;
        return Vector2.Distance(Engine.Input.PointerWorld, _pressPoint) <= isScrollingDist ? _selectedItem : null;
    }

    public void NotifyItemSelect()
    {
        if (_selectedItem != null) OnSelectItem?.Invoke(_selectedItem.GameObject);
    }

    protected void SelectItem(int n)
    {
        UnselectItem();
        var rec = _items[n];
        if (rec.locked) return;
        if (rec.isSelectable)
        {
            _selectedItem = rec;
            _selectedItemNum = n;
            _selectedThisPress = n;
            var t = rec.Transform;
            if (t.LocalScale.X == rec.scale) t.LocalScale = new Vector2(rec.scale * _selectScale, rec.scale * _selectScale);
        }
        if (_selectedItem != null) OnDragItem?.Invoke(_selectedItem.GameObject);
        HoldReset();
        if (_selectedItemNum != _firstPressedItem) _firstPressedItem = -1;
    }

    /// <summary>Gives the selected item its strip scale back and clears the selection.</summary>
    public void UnselectItem()
    {
        if (_selectedItem != null && !_selectedItem.IsDestroyed)
            _selectedItem.Transform.LocalScale = new Vector2(_selectedItem.scale, _selectedItem.scale);
        _selectedItem = null;
        _selectedItemNum = -1;
        HoldReset();
    }

    private void HoldReset()
    {
        _itemHold = 0;
        _itemSelected = -1;
        ResetItems();
        log("ResetItem");
    }

    /// <summary>Stops the strip following the finger and clears the selection.</summary>
    public void Disable()
    {
        _dragging = false;
        _dragable = false;
        UnselectItem();
    }

    public void Enable()
    {
        _dragable = true;
        _mouseDown = false;
        _dragging = false;
        _scrollable = _carouselWidth > 2 * bounds.Extents.X;
    }

    // ------------------------------------------------------------------ the frame

    public override void OnFrame()
    {
        base.OnFrame();
        if (Paused || PointerBelongsToPopup) return;
        if (_scroller.Gliding) DoScrolling();
        else if (_resizing) DoResizing();
        else PointerAndMomentum();
    }

    private void PointerAndMomentum()
    {
        var input = Engine.Input;
        var p = input.PointerWorld;
        float dt = Engine.Time.Delta;

        if (_dragable)
        {
            // A press ends when the finger lifts, wherever it is and even if this step missed the frame it
            // lifted in (paused, sliding); otherwise a mouse hovering back over the strip would drag it.
            if (_mouseDown && (!input.PointerHeld || input.PointerDown)) EndPress();
            if (input.PointerDown && IsInCarousel(p)) BeginPress(p);

            _dragging = false;
            if (_mouseDown) Drag(p, dt);
        }

        if (!_dragging && _scroller.Speed != 0) Coast(dt);
        if (_scroller.Speed == 0 && snapToClosestCentralItem) BeginSnapping();
    }

    private void BeginPress(Vector2 p)
    {
        _mouseDown = true;
        HoldReset();
        _scroller.BeginPress(Engine.Time.SinceStart, p.X);
        _pressPoint = p;
        _firstPressedItem = GetItemAtPoint(p);
        _selectedThisPress = -1;
    }

    private void EndPress()
    {
        _mouseDown = false;
        if (_content != null) KP_Tweener.RemoveAllTweensOf(_content);
    }

    /// <summary>While pressed the strip follows the finger's horizontal movement; a hold on one item selects it.</summary>
    private void Drag(Vector2 p, float dt)
    {
        _scroller.MaxSamples = _dragSensitivity;
        if (_scroller.Drag(Engine.Time.SinceStart, p.X, Layer.Position.X, alignment == 0 && _scrollable, ScrollRange()) is { } x)
        {
            SetX(Layer, x);
            RefreshTargets();
        }
        if (Vector2.Distance(p, _pressPoint) > isScrollingDist) _firstPressedItem = -1;
        _dragging = true;

        int b = GetItemAtPoint(p);
        if (b < 0)
        {
            HoldReset();
            _firstPressedItem = -1;
        }
        else if (b == _selectedThisPress)
        {
            // Already selected by this press: one selection (and one OnDragItem) per hold, not one every few frames.
        }
        else if (b == _itemSelected)
        {
            _itemHold += dt;
            if (_itemHold >= _itemHoldRate) SelectItem(_itemSelected);
        }
        else _itemSelected = b;
    }

    /// <summary>The layer's x range: from the row's right end at the area's right edge to its left end at the left edge.</summary>
    private (float Min, float Max) ScrollRange()
    {
        if (scrollLimits.enabled) return (-(_carouselMax - scrollLimits.limitX), scrollLimits.limitX);
        return (bounds.Center.X + bounds.Extents.X - _carouselMax, bounds.Center.X - bounds.Extents.X);
    }

    /// <summary>One frame of coasting (momentum and the bounce off the ends: <see cref="CarouselScroller.Coast"/>).</summary>
    private void Coast(float dt)
    {
        // Every coasting frame: a developer's trace (--debug-log), not a warning for stderr.
        float before = _scroller.Speed;
        Engine.Log.Debug("[Kettlepod.Scenes.KP_BaseCarousel] " + (before > 0 ? "----------->" : "<-----------"));
        _scroller.Deceleration = _scrollDecel * REFERENCE_FRAME_RATE;
        _scroller.Bounce = _bounce;
        float x = _scroller.Coast(Layer.Position.X, dt, ScrollRange());
        if (_scroller.Speed == 0) log(before > 0 ? "FINISHED (a)" : "FINISHED (b)");
        SetX(Layer, x);
        RefreshTargets();
    }

    /// <summary>One frame of closing or opening gaps: items slide to their targets first, then the layer to its target.</summary>
    protected void DoResizing()
    {
        _resizing = false;
        float step = _snapSpeed * Engine.Time.Delta;
        if (alignment == 0)
        {
            foreach (var rec in _items)
            {
                if (rec.IsDestroyed) continue;
                float x = rec.Transform.Position.X;
                if (x == rec.targetPos.X) continue;
                x = StepToward(x, rec.targetPos.X, step);
                SetX(rec.Transform, x);
                if (x != rec.targetPos.X) _resizing = true;
            }
        }
        if (_resizing) return;
        // Only x slides; a target whose y went stale (the carousel object moved) must not keep the slide alive.
        float lx = Layer.Position.X;
        if (alignment == 0 && lx != _targetPos.X)
        {
            SetX(Layer, StepToward(lx, _targetPos.X, step));
            _resizing = true;
            foreach (var rec in _items)
                if (!rec.IsDestroyed) rec.targetPos = rec.Transform.Position;
        }
    }

    /// <summary>Moves an object's x toward the point's x by the x part of one step of <paramref name="speed"/> along the line to it.</summary>
    public void MoveToPoint(GameObject obj, Vector3 point, float speed)
    {
        var p = obj.Transform.Position;
        var d = new Vector2(point.X - p.X, point.Y - p.Y);
        float dist = d.Length(), step = speed * Engine.Time.Delta;
        float x = dist <= step || dist == 0 ? point.X : p.X + d.X / dist * step;
        obj.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Where the item's picture is centred in the world (its pivot need not be the centre).</summary>
    private static Vector2 VisualCentre(KP_CarouselDataItem rec)
    {
        var p = rec.Transform.Position;
        var c = rec.GetBounds().Center;
        var s = rec.Transform.LossyScale;
        return new Vector2(p.X + c.X * s.X, p.Y + c.Y * s.Y);
    }

    private static float StepToward(float from, float to, float step) => CarouselScroller.StepToward(from, to, step);

    private static void SetX(Transform t, float x)
    {
        var p = t.Position;
        t.Position = new Vector3(x, p.Y, p.Z);
    }

    // ------------------------------------------------------------------ snapping

    private void BeginSnapping()
    {
        if (!_scroller.TakeSnap(_mouseDown, snapToClosestCentralItem)) return;
        log("SNAPPING TO CLOSEST ITEM");
        ScrollToClosestItem();
    }

    private void ScrollToClosestItem()
    {
        if (_centralItem >= 0) return;
        int n = GetClosestCentralItem();
        if (n < 0) return;
        _centralItem = n;
        var central = _centralCarouselDataItem = _items[n];
        var sprite = central.GetComponent<SpriteRenderer>();
        log("----------- CENTRAL ITEM:" + (sprite?.Sprite?.Name ?? sprite?.Frame ?? "custom"));
        var lp = Layer.Position;
        var cp = Transform.Position;
        ScrollToPoint(new Vector3(lp.X - VisualCentre(central).X, cp.Y, cp.Z), 0.5f);
        for (int i = 0; i < _items.Count; i++)
        {
            var rec = _items[i];
            if (rec.IsDestroyed) continue;
            KP_Tweener.RemoveAllTweensOf(rec.GameObject);
            // The place to come back to when the next press undoes the side-step: the row as it is now, which
            // may differ from the set-up after items were hidden or moved.
            rec.defaultPos = rec.Transform.LocalPosition;
            if (i == n) continue;
            float offset = (i < n ? -2 : 2) * _gap;
            float parentScale = rec.GameObject.Parent?.Transform.LossyScale.X ?? 1;
            var target = rec.Transform.LocalPosition + new Vector3(parentScale != 0 ? offset / parentScale : offset, 0, 0);
            KP_Tweener.TweenPosition(rec.GameObject, 0.125f, target);
        }
    }

    /// <summary>The shown item nearest the carousel object's own position (x and y), the first of equals; −1 when none.</summary>
    public int GetClosestCentralItem()
    {
        var c = Transform.Position;
        float best = 9999999;
        int found = -1;
        for (int i = 0; i < _items.Count; i++)
        {
            var rec = _items[i];
            if (!rec.isActive || rec.IsDestroyed) continue;
            float d = Vector2.Distance(VisualCentre(rec), new Vector2(c.X, c.Y));
            if (d < best)
            {
                best = d;
                found = i;
            }
        }
        return found;
    }

    /// <summary>Undoes the side-step of snapping: every item back at its place in the row, at its strip scale.</summary>
    public void ResetItems()
    {
        if (_centralItem >= 0 || _centralCarouselDataItem != null)
        {
            foreach (var rec in _items)
            {
                if (rec.IsDestroyed) continue;
                KP_Tweener.RemoveAllTweensOf(rec.GameObject);
                rec.Transform.LocalPosition = rec.defaultPos;
                rec.Transform.LocalScale = new Vector2(rec.scale, rec.scale);
            }
        }
        _centralItem = -1;
        _centralCarouselDataItem = null;
    }

    // ------------------------------------------------------------------ life cycle

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        ClearCarousel();
        OnSelectItem = null;
        OnDragItem = null;
        _content = null;
        error("CAROUSEL REMOVED");
    }

    private static string Text(Vector3 v) => FormattableString.Invariant($"({v.X}, {v.Y}, {v.Z})");
    private static string Text(float f) => f.ToString(CultureInfo.InvariantCulture);
}
