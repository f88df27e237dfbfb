using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Kettlepod.Scenes;

/// <summary>
/// What a <see cref="KP_BaseCarousel"/> knows about one of its items: the owner's payload and ids, whether it is
/// in the strip, how big it is and where it belongs. Sits on the item's object.
/// </summary>
public class KP_CarouselDataItem : Component
{
    /// <summary>Payload for the scene that owns the carousel.</summary>
    public object? data;
    /// <summary>The owner's reference for the item, a sprite name for instance.</summary>
    public string objectRef = "";
    public int objectId;
    /// <summary>The item's index in the carousel, numbered at set-up.</summary>
    public int position;
    /// <summary>Counts in the strip's width and is hit-tested only while also <see cref="active"/>.</summary>
    public bool visible = true;
    /// <summary>False while the item is taken out of the strip (<see cref="KP_BaseCarousel.RemoveItemAt"/>).</summary>
    public bool active = true;
    public bool isSelectable = true;
    /// <summary>A hold never selects a locked item.</summary>
    public bool locked;
    /// <summary>The object shown: the item's own object once the carousel has set it up.</summary>
    public GameObject? item;
    /// <summary>An optional object whose sprite gives the item's size.</summary>
    public GameObject? boundsItem;
    /// <summary>Use <see cref="scale"/> instead of a scale fitted to the carousel's area.</summary>
    public bool forceScaleInCarousel;
    /// <summary>The item's scale in the strip (recorded at set-up).</summary>
    public float scale = 1;
    /// <summary>The item's local place in the row.</summary>
    public Vector3 defaultPos;
    /// <summary>Where the item is to be, world position.</summary>
    public Vector3 targetPos;
    /// <summary>The item's local size when no sprite gives one, or when set by <see cref="SetBounds"/>.</summary>
    public KP_Bounds bounds = new(Vector3.Zero, new Vector3(50, 50, 0.5f));
    public bool _boundsSet;
    /// <summary>The item's unscaled width, recorded at set-up.</summary>
    public float _cwidth;

    /// <summary>In the strip: both <see cref="active"/> and <see cref="visible"/>.</summary>
    public bool isActive => active && visible;

    /// <summary>
    /// The item's local, unscaled bounds: those of the first sprite found on <see cref="boundsItem"/>, else
    /// <see cref="item"/>, else this object (each looked for on the object, then below it); <see cref="bounds"/>
    /// when none shows a sprite or when bounds were set explicitly.
    /// </summary>
    public KP_Bounds GetBounds()
    {
        if (_boundsSet) return bounds;
        return SpriteBounds(boundsItem) ?? SpriteBounds(item) ?? SpriteBounds(GameObject) ?? bounds;
    }

    private static KP_Bounds? SpriteBounds(GameObject? candidate)
    {
        if (candidate == null || candidate.IsDestroyed) return null;
        var renderer = candidate.GetComponent<SpriteRenderer>() ?? candidate.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (renderer?.Sprite is not { } sprite) return null;
        var size = sprite.Size;
        // The pivot is measured from the top-left with y down; local space has y up.
        var centre = new Vector3((0.5f - sprite.Pivot.X) * size.X, (sprite.Pivot.Y - 0.5f) * size.Y, 0);
        return new KP_Bounds(centre, new Vector3(size.X / 2, size.Y / 2, 0));
    }

    public void SetBounds(KP_Bounds b)
    {
        bounds = b;
        _boundsSet = true;
    }

    /// <summary>Sets the size from a width and height centred on the object.</summary>
    public void SetBounds(float width, float height) => SetBounds(new KP_Bounds(Vector3.Zero, new Vector3(width / 2, height / 2, 0.5f)));

    public void SetCarouselWidth(float w) => _cwidth = w;
    public float GetCarouselWidth() => _cwidth;

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        item = null;
    }
}
