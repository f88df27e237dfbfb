using System.Numerics;
using Engine.Content;
using Engine.Core;

namespace Engine.Graphics;

/// <summary>
/// Shows a sprite at its object's transform: a sheet frame chosen by name (<see cref="Frame"/>) or any
/// <see cref="Graphics.Sprite"/>, for example one over a CPU <see cref="Texture"/>. The picture is multiplied by
/// <see cref="Color"/> (alpha included); flips mirror it about its pivot. It sorts by sorting layer (a name in
/// <see cref="GameEngine.SortingLayers"/>), then <see cref="SortingOrder"/>, then depth.
/// </summary>
public sealed class SpriteRenderer : Component, IBoundedDrawable
{
    private string? _frame;
    private Sprite? _sprite;
    private bool _frameResolved;
    private int _resolvedGeneration;

    /// <summary>The sheet frame shown; setting it replaces any sprite set directly.</summary>
    [ContentRef(ContentKind.SpriteFrame)]
    public string? Frame
    {
        get => _frame;
        set
        {
            if (value == _frame && (_frameResolved || _sprite == null)) return;
            _frame = value;
            _sprite = null;
            _frameResolved = false;
        }
    }

    /// <summary>The sprite shown: the resolved <see cref="Frame"/>, or one set directly (then Frame is null).</summary>
    public Sprite? Sprite
    {
        get
        {
            if (_frame != null && GameObjectOrNull != null && (!_frameResolved || _resolvedGeneration != Engine.Sprites.Generation))
            {
                _sprite = Engine.Sprites.Get(_frame);
                _resolvedGeneration = Engine.Sprites.Generation; // after Get, which may load the sheets first
                _frameResolved = true;
            }
            return _sprite;
        }
        set
        {
            _sprite = value;
            _frame = null;
            _frameResolved = true;
        }
    }

    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public string SortingLayer { get; set; } = SortingLayers.DefaultName;
    public int SortingOrder { get; set; }

    public SortKey SortKey => new(Engine.SortingLayers.IndexOf(SortingLayer), SortingOrder, Transform.Position.Z);

    /// <summary>The world box the sprite covers (empty at the object's position when it shows nothing).</summary>
    public WorldBounds Bounds
    {
        get
        {
            var sprite = Sprite;
            var world = Transform.WorldMatrix;
            return sprite == null ? new WorldBounds(world.Translation, world.Translation) : WorldBounds.OfBox(sprite.Size, DrawnPivot(sprite), world);
        }
    }

    public void CollectDraw(DrawList list)
    {
        var sprite = Sprite;
        if (sprite == null || Color.A <= 0) return;
        var renderer = Engine.Platform.Renderer;
        var texture = sprite.Resolve(renderer);
        if (texture == null)
        {
            // Its atlas page could not be read (logged once): the frame shows as the missing-frame stand-in.
            sprite = Engine.Sprites.Placeholder;
            texture = sprite.Resolve(renderer);
        }
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Key = SortKey,
            World = Transform.WorldMatrix,
            Tint = Color,
            Texture = texture,
            Source = sprite.Source,
            Size = sprite.Size,
            Pivot = DrawnPivot(sprite),
            FlipX = FlipX,
            FlipY = FlipY,
        });
    }

    /// <summary>
    /// The renderer flips the picture inside its quad; mirroring the pivot too makes the flip turn about the
    /// pivot, so a flipped figure stays standing where it stood.
    /// </summary>
    private Vector2 DrawnPivot(Sprite sprite) =>
        new(FlipX ? 1 - sprite.Pivot.X : sprite.Pivot.X, FlipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y);

    private GameObject? GameObjectOrNull => IsAttached ? GameObject : null;
}
