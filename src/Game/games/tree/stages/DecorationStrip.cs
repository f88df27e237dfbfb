using System.Globalization;
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Games.Common.Sprites;
using Kettlepod.Scenes;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The decorations strip and the finger's drag and drop with it, which the decorating stage, the end stage and the
/// sticker wall share: the strip is filled with pictures; an item pulled out of it makes a new copy that follows the
/// finger; a hung one can be picked up again. Where a dropped item goes is the current stage's business
/// (<see cref="TreeStage.PlaceItem"/>).
///
/// <para>With tap to pick up on, a tap on an item in the strip or on a hung one picks it up: it follows the pointer
/// with the button up, swaying gently, and the next release puts it down. Where the stage takes it, it stays; a
/// hung one let go anywhere else goes back to its place (on the strip it comes off the tree, as a dragged one
/// dropped off the tree does), and one from the strip flies back down into it.</para>
/// </summary>
internal sealed class DecorationStrip
{
    /// <summary>Each decoration in the strip takes this much more room than its picture.</summary>
    public const float STRIP_MARGIN = 1.25f;

    /// <summary>The smallest touch area of anything a child picks up, in world units (across and up).</summary>
    public const float MIN_TOUCH = 90;

    private readonly GlimmerfirGameScene1 _game;
    private readonly List<string> _baubles = new();
    private readonly List<string> _stickers = new();
    private GameObject? _dragItem;
    private Vector2 _dragOffset;
    private bool _inCarousel;
    /// <summary>The item on the finger when a tap picked it up: it follows the pointer until the next release.</summary>
    private readonly TapCarry _carry = new(new CarrySway(degrees: 7f, calmDegrees: 2.5f, perSecond: 0.9f));
    /// <summary>Where the item on the finger hung before it was picked up; none for one pulled out of the strip.</summary>
    private Vector3? _hungAt;

    public DecorationStrip(GlimmerfirGameScene1 game) => _game = game;

    public IReadOnlyList<string> Baubles => _baubles;
    public IReadOnlyList<string> Stickers => _stickers;
    public GameObject? DragItem => _dragItem;
    /// <summary>A decoration picked up by a tap follows the pointer.</summary>
    public bool Carrying => _carry.Carrying;

    private GameEngine Engine => _game.Engine;
    private KP_BaseCarousel? Carousel => _game.Carousel;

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

    /// <summary>Fills the strip with one copy of the layout's strip item per decoration (the sticker wall: stickers only) and parks it off the right edge.</summary>
    public void Fill()
    {
        var carousel = Carousel;
        if (carousel == null) return;
        carousel.PlaceAtXPos(0);
        carousel.Disable();
        carousel.ClearCarousel();
        var template = _game.GameObject.Find("Game/CarouselItem");
        if (template == null) return;
        var names = _game.GameScene != GlimmerfirGameScene1.GSCENE_WALL ? _baubles.Concat(_stickers).ToList() : _stickers.ToList();
        var items = new List<GameObject>();
        for (int i = 0; i < names.Count; i++)
        {
            if (i == 9) continue; // the tenth name is never offered
            var item = Engine.Clone(template, template.Parent);
            item.SetActive(true);
            var data = item.GetComponent<KP_CarouselDataItem>() ?? item.AddComponent(new KP_CarouselDataItem());
            data.objectRef = names[i];
            data.objectId = i;
            ShowInStrip(item, data, names[i]);
            items.Add(item);
        }
        // Each decoration takes a finger anywhere in a MIN_TOUCH square that holds its picture, which stays small.
        carousel.minItemTouch = new Vector2(MIN_TOUCH, MIN_TOUCH);
        carousel.SetupItems(items);
        carousel.LockItemsToBottomBounds(50);
        carousel.PlaceAtXPos(_game.ScreenWidth);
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
        if (picture.Sprite is not { } sprite || picture.GameObject == item) return;
        var box = SpriteBox.Local(sprite);
        // A margin round each picture keeps it clear of the band's edges and of its neighbours.
        var slot = box.Size * STRIP_MARGIN;
        data.SetBounds(slot.X, slot.Y);
        // LockItemsToBottomBounds(50) puts the origin 15 below the band's middle (its height is 65); the strip will
        // scale the item to fit the band, and the child's offset is scaled with it.
        float bandHeight = _game.CarouselHeight;
        float scale = MathF.Min(1, bandHeight / slot.Y);
        picture.Transform.LocalPosition = new Vector3(-box.Center + new Vector2(0, (bandHeight - 50) / scale), 0);
    }

    /// <summary>
    /// The strip slides in and takes the finger; painting is off, the tick shows in the stage's colours. The sticker
    /// wall does this with the strip as it is, the decorating stage after filling it.
    /// </summary>
    public void GoLive()
    {
        _game.CarouselOn();
        _game.DrawingEnabled(false);
        _game.GameState = GlimmerfirGameScene1.GSTATE_DECORATE;
        _game.ShowTick(true);
        _game.ColourCarousel();
    }

    /// <summary>The frame of a stage with the strip live: a decoration on the finger follows it, else the strip is watched for a pull.</summary>
    public void Frame()
    {
        if (Carousel != null) Carousel.Paused = false;
        if (_game.GameState == GlimmerfirGameScene1.GSTATE_DRAGGING) DraggingState();
        else if (_game.GameState == GlimmerfirGameScene1.GSTATE_DECORATE) CheckForCarouselInput();
    }

    public void CheckForCarouselInput()
    {
        var carousel = Carousel;
        if (carousel == null) return;
        var input = Engine.Input;
        var p = input.PointerWorld;
        if (input.PointerDown)
        {
            _game.MouseDown = true;
            _game.HoldIdle();
        }
        if (input.PointerUp)
        {
            _game.MouseDown = false;
            _game.HoldIdle();
            if (!carousel.IsInCarousel(p) && carousel.GetSelected() is { } selected)
            {
                _dragItem = AddDragItem(selected.GameObject, p);
                if (_dragItem.GetComponent<KP_CarouselDataItem>() is { } dragData) dragData.objectId = selected.objectId;
                _dragItem.Transform.Position = new Vector3(p, -1);
                _game.PlaceItem(_dragItem, false);
                StopDrag();
                carousel.UnselectItem();
            }
            else if (_game.TapToPickUp && !_game.TouchOnControl && carousel.IsInCarousel(p)
                     && _game.Tap.TappedOn(p, carousel.GetItemAtPoint) is var tapped and >= 0)
                PickUpFromStrip(carousel.GetItemAtIndex(tapped), p);
        }
        if (_game.MouseDown)
        {
            _game.HoldIdle();
            bool inside = carousel.IsInCarousel(p);
            var tickBounds = _game.TickBounds;
            if (_inCarousel && !inside)
            {
                if ((p.X < tickBounds.X || p.Y > tickBounds.Y) && carousel.GetSelected() is { } selected)
                {
                    _dragItem = AddDragItem(selected.GameObject, p);
                    StartDrag();
                    _dragOffset = Vector2.Zero;
                }
            }
            else if (!inside && !_game.TouchOnControl && GetItemAtPosition(p) is { } hung)
            {
                _game.CurrentStage?.Placed?.Remove(hung);
                _dragItem = hung;
                var at = hung.Transform.Position;
                _hungAt = at;
                StartDrag();
                _dragOffset = p - new Vector2(at.X, at.Y);
            }
        }
        _inCarousel = carousel.IsInCarousel(p);
    }

    public void DraggingState()
    {
        var input = Engine.Input;
        if (_dragItem != null && !_dragItem.IsDestroyed)
        {
            var p = input.PointerWorld;
            _dragItem.Transform.Position = new Vector3(p.X - _dragOffset.X, p.Y - _dragOffset.Y, -1);
            _carry.Swing();
            if (input.PointerUp)
            {
                _game.MouseDown = false;
                // A hung decoration tapped (pressed and let go where it was) stays on the finger instead.
                if (!_carry.Carrying && _game.TapToPickUp && _game.Tap.Tapped) _carry.PickUp(_dragItem);
                else if (_carry.Carrying) PutDown(p);
                else
                {
                    _game.PlaceItem(_dragItem, false);
                    StopDrag();
                }
            }
        }
        else
        {
            _game.GameState = GlimmerfirGameScene1.GSTATE_DECORATE;
            _carry.PutDown();
        }
        _game.HoldIdle();
    }

    /// <summary>A tap on an item in the strip: a new copy of it goes onto the finger and follows the pointer.</summary>
    private void PickUpFromStrip(KP_CarouselDataItem item, Vector2 p)
    {
        _dragItem = AddDragItem(item.GameObject, p);
        if (_dragItem.GetComponent<KP_CarouselDataItem>() is { } data) data.objectId = item.objectId;
        _dragItem.Transform.Position = new Vector3(p, -1);
        _hungAt = null;
        _dragOffset = Vector2.Zero;
        StartDrag();
        _carry.PickUp(_dragItem);
        Carousel?.UnselectItem();
    }

    /// <summary>
    /// The release after a tap pick-up: where the stage takes the decoration it stays; a hung one let go anywhere
    /// but the strip goes back to its place; otherwise it flies down into the strip (for a hung one: it comes off).
    /// </summary>
    private void PutDown(Vector2 p)
    {
        var item = _dragItem!;
        var stage = _game.CurrentStage;
        var home = _hungAt;
        _carry.PutDown();
        if (stage?.TakesItemAt(new Vector2(item.Transform.Position.X, item.Transform.Position.Y)) == true) _game.PlaceItem(item, false);
        else if (home is { } at && Carousel?.IsInCarousel(p) != true) GoBackToTree(item, at);
        else BackIntoStrip(item);
        StopDrag();
    }

    /// <summary>What a tap picked up goes back: a hung decoration to its place, one from the strip into the strip.</summary>
    public void PutBack()
    {
        if (_carry.PutDown() is not { } item) return;
        var home = _hungAt;
        if (home is { } at) GoBackToTree(item, at);
        else BackIntoStrip(item);
        _game.MouseDown = false;
        StopDrag();
    }

    private void GoBackToTree(GameObject item, Vector3 at)
    {
        var from = item.Transform.Position;
        item.Transform.Position = at;
        _game.PlaceItem(item, false);
        if (!item.IsDestroyed) SettleFlight.Send(item, from);
    }

    private void BackIntoStrip(GameObject item)
    {
        if (item == _dragItem) _dragItem = null;
        Carousel?.UnselectItem();
        var at = item.Transform.Position;
        UndoFlight.Send(item, new Vector2(at.X, _game.CarouselTop - _game.CarouselHeight * 0.5f));
    }

    /// <summary>The placed item of the current stage under the finger, when that stage lets them be picked up.</summary>
    public GameObject? GetItemAtPosition(Vector2 p)
    {
        var stage = _game.CurrentStage;
        if (stage is not { PlacedCanBePickedUp: true, Placed: { } list }) return null;
        // Touch areas are larger than the pictures and may overlap: the item whose middle is nearest wins.
        GameObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (var item in list)
        {
            if (item.GetComponent<Collider>() is not { } c || !c.OverlapPoint(p)) continue;
            var (lo, hi) = c.WorldBounds;
            float d = Vector2.DistanceSquared((lo + hi) * 0.5f, p);
            if (d < bestDistance) { bestDistance = d; best = item; }
        }
        return best;
    }

    public void StartDrag()
    {
        _game.GameState = GlimmerfirGameScene1.GSTATE_DRAGGING;
        Carousel?.Disable();
        if (_dragItem == null) return;
        _dragItem.Transform.LocalScale = Vector2.One;
        var sprite = _dragItem.GetComponent<SpriteRenderer>();
        if (sprite != null && _dragItem.GetComponent<KP_CarouselDataItem>() is { } data) sprite.Frame = data.objectRef;
        _game.PlaySfx("SndLightPlace");
        if (sprite != null) sprite.SortingOrder = 31;
        _dragItem.Transform.LocalScale = new Vector2(GlimmerfirGameScene1.ITEM_SCALE, GlimmerfirGameScene1.ITEM_SCALE);
    }

    public void StopDrag()
    {
        _game.GameState = GlimmerfirGameScene1.GSTATE_DECORATE;
        _hungAt = null;
        // The strip was last watched before the drag (a tap pick-up starts in it): a pull out of it starts afresh.
        _inCarousel = false;
        Carousel?.Enable();
    }

    public GameObject AddDragItem(GameObject g, Vector2 p)
    {
        var data = g.GetComponent<KP_CarouselDataItem>();
        int type = -1;
        if (data?.data is int i) type = i;
        else if (data?.data is string s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int parsed)) type = parsed;
        return CreateNewDragItem(data?.objectRef ?? "", type);
    }

    public GameObject CreateNewDragItem(string spriteName, int type)
    {
        var template = _game.GameObject.Find("Game/DragItem");
        var item = template != null ? Engine.Clone(template, template.Parent) : Engine.CreateObject("DragItem", _game.GameObject.Find("Game"));
        item.SetActive(true);
        var data = item.GetComponent<KP_CarouselDataItem>() ?? item.AddComponent(new KP_CarouselDataItem());
        data.objectRef = spriteName;
        data.data = type;
        var sprite = item.GetComponent<SpriteRenderer>() ?? item.AddComponent(new SpriteRenderer());
        sprite.Frame = spriteName;
        item.Transform.LocalScale = Vector2.One;
        sprite.SortingOrder = 200;
        // The collider that picks a hung decoration up again covers its whole picture, whatever its pivot, and at
        // least MIN_TOUCH × MIN_TOUCH world units once it hangs at its half scale: small fingers are not precise.
        if (sprite.Sprite is { } picture && (item.GetComponent<BoxCollider>() ?? item.AddComponent(new BoxCollider())) is { } box)
        {
            var local = SpriteBox.Local(picture);
            float least = MIN_TOUCH / GlimmerfirGameScene1.ITEM_SCALE;
            box.Size = Vector2.Max(local.Size, new Vector2(least, least));
            box.Offset = local.Center;
        }
        return item;
    }

    /// <summary>A dropped item that nothing takes disappears; this is how the child takes a decoration off.</summary>
    public void Discard(GameObject item)
    {
        Carousel?.UnselectItem();
        if (item == _dragItem) _dragItem = null;
        Engine.Destroy(item);
    }

    /// <summary>The scene is going: nothing is held any more.</summary>
    public void Forget()
    {
        _dragItem = null;
        _carry.PutDown();
    }
}
