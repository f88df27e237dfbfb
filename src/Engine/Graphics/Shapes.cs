using System.Numerics;
using Engine.Core;

namespace Engine.Graphics;

public enum ShapeKind { Rectangle, Circle, Line }

/// <summary>
/// A plain coloured shape on its object: a rectangle of <see cref="Size"/> centred on the object (or placed by
/// <see cref="Pivot"/>), a circle of diameter Size.X, or a line from the object's origin to the local point Size,
/// <see cref="Thickness"/> world units wide. Scale and rotation of the object apply. Meant for tests, the showcase
/// and debug drawing; the game's art is sprites.
/// </summary>
public sealed class ShapeRenderer : Component, IBoundedDrawable
{
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>The point of a rectangle that sits on the object's origin, 0..1 from its top-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Color Color { get; set; } = Color.White;
    public float Thickness { get; set; } = 4;
    /// <summary>A name in <see cref="GameEngine.SortingLayers"/>, as for sprites.</summary>
    public string SortingLayer { get; set; } = SortingLayers.DefaultName;
    public int SortingOrder { get; set; }

    public SortKey SortKey => new(Engine.SortingLayers.IndexOf(SortingLayer), SortingOrder, Transform.Position.Z);

    /// <summary>The world box the shape covers (a circle's is its square; a line's ignores its width).</summary>
    public WorldBounds Bounds
    {
        get
        {
            var world = Transform.WorldMatrix;
            return Shape switch
            {
                ShapeKind.Circle => WorldBounds.OfBox(new Vector2(Size.X, Size.X), new Vector2(0.5f, 0.5f), world),
                ShapeKind.Line => WorldBounds.Of(world, Vector2.Zero, Size),
                _ => WorldBounds.OfBox(Size, Pivot, world),
            };
        }
    }

    public void CollectDraw(DrawList list)
    {
        var world = Transform.WorldMatrix;
        switch (Shape)
        {
            case ShapeKind.Rectangle:
                list.Rect(world, Size, Pivot, Color, SortKey);
                break;
            case ShapeKind.Circle:
                list.Circle(world, Size.X * 0.5f, Color, SortKey);
                break;
            case ShapeKind.Line:
                // The thickness is in world units: scale it like the ends, by the object's overall x scale.
                float scale = new Vector2(world.M11, world.M12).Length();
                list.Line(Vector2.Transform(Vector2.Zero, world), Vector2.Transform(Size, world), Thickness * scale, Color, SortKey);
                break;
        }
    }
}
