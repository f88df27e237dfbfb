using System.Numerics;

namespace Engine.Graphics;

/// <summary>A texture the renderer owns on the GPU (or in memory for the software renderer).</summary>
public sealed class TextureHandle
{
    public TextureHandle(int id, int width, int height) { Id = id; Width = width; Height = height; }
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Backend data (a GL texture, a CPU image); only the backend that made it reads it.</summary>
    public object? BackendData { get; set; }
}

public enum DrawKind : byte { Sprite, Rect, Circle, Line, Text }

/// <summary>
/// Where a drawable sits in the picture: higher sorting layers are in front, then higher order, then smaller depth
/// (z nearer the camera). <see cref="Sequence"/> keeps submission order for ties, so sorting is stable.
/// </summary>
public readonly record struct SortKey(int Layer, int Order, float Depth) : IComparable<SortKey>
{
    public int CompareTo(SortKey other)
    {
        int c = Layer.CompareTo(other.Layer);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        if (c != 0) return c;
        return other.Depth.CompareTo(Depth); // further away (larger z) first
    }
}

/// <summary>
/// One thing to draw, in world units. A sprite is the <see cref="Source"/> rectangle of a texture (pixels) shown as
/// a quad of <see cref="Size"/> world units whose <see cref="Pivot"/> (0..1 from the top-left) sits at the origin of
/// <see cref="World"/>. Rects and circles use Size (a circle's radius is Size.X); lines go from Point A to Point B.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public SortKey Key;
    public int Sequence;
    public Matrix3x2 World;
    public Color Tint;
    public TextureHandle? Texture;
    public RectF Source;
    public Vector2 Size;
    public Vector2 Pivot;
    public bool FlipX, FlipY;
    public Vector2 A, B;
    public float Thickness;
    public TextRun? Text;
    /// <summary>Screen-space command (the GUI pass): World maps pixels, not world units.</summary>
    public bool ScreenSpace;
}

/// <summary>Laid-out text that a renderer can draw: glyph quads from a font atlas texture.</summary>
public sealed class TextRun
{
    public required TextureHandle Atlas { get; init; }
    /// <summary>
    /// Per glyph: the source rectangle in the atlas (pixels) and the destination rectangle in local units, laid out
    /// like a sprite's box: x right and y down from the command's origin (the text's anchor point). As for sprites,
    /// world-space commands turn that y down to the world's y up before <see cref="DrawCommand.World"/>.
    /// </summary>
    public required (RectF Source, RectF Dest)[] Glyphs { get; init; }
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>The frame's draw commands; drawables append, the engine sorts once and hands it to the renderer.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];
    private int _count;

    public int Count => _count;
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, _count);

    public void Clear() => _count = 0;

    public void Add(in DrawCommand cmd)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = cmd;
        _items[_count].Sequence = _count;
        _count++;
    }

    // A span sorted with a comparison delegate allocates nothing; sorting an array through an IComparer wraps it
    // in a new delegate at every call, which would be the frame's only allocation.
    public void Sort() => _items.AsSpan(0, _count).Sort(CompareCommands);

    private static readonly Comparison<DrawCommand> CompareCommands = (a, b) =>
    {
        int c = a.Key.CompareTo(b.Key);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public void Rect(Matrix3x2 world, Vector2 size, Vector2 pivot, Color color, SortKey key) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, World = world, Size = size, Pivot = pivot, Tint = color, Key = key });

    public void Circle(Matrix3x2 world, float radius, Color color, SortKey key) =>
        Add(new DrawCommand { Kind = DrawKind.Circle, World = world, Size = new Vector2(radius, radius), Tint = color, Key = key });

    public void Line(Vector2 a, Vector2 b, float thickness, Color color, SortKey key) =>
        Add(new DrawCommand { Kind = DrawKind.Line, World = Matrix3x2.Identity, A = a, B = b, Thickness = thickness, Tint = color, Key = key });
}

/// <summary>A component that puts something into the frame's picture.</summary>
public interface IDrawable
{
    SortKey SortKey { get; }
    void CollectDraw(DrawList list);
}
