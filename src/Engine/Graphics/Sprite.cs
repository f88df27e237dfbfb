using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A picture a <see cref="SpriteRenderer"/> can show: a rectangle of an uploaded atlas page (a sheet frame) or a
/// whole CPU <see cref="Graphics.Texture"/>. It knows its size in world units and its pivot (0..1 from the top-left).
/// </summary>
public sealed class Sprite
{
    private readonly TextureHandle? _page;
    private readonly RectF _source;
    private readonly Vector2 _size;

    /// <summary>A sheet frame: <paramref name="source"/> in the page's pixels, <paramref name="size"/> in world units.</summary>
    public Sprite(string name, TextureHandle page, RectF source, Vector2 size, Vector2 pivot, bool isPlaceholder = false)
    {
        Name = name; _page = page; _source = source; _size = size; Pivot = pivot; IsPlaceholder = isPlaceholder;
    }

    /// <summary>A sheet frame on a page that is uploaded when first drawn.</summary>
    public Sprite(string name, Content.Sheets.SheetPage page, RectF source, Vector2 size, Vector2 pivot)
    {
        Name = name; _sheetPage = page; _source = source; _size = size; Pivot = pivot;
    }

    private readonly Content.Sheets.SheetPage? _sheetPage;

    /// <summary>The atlas page of a sheet frame (null for a CPU texture or a fixed texture).</summary>
    public Content.Sheets.SheetPage? Page => _sheetPage;

    private Sprite(string name, Texture texture, Vector2 pivot)
    {
        Name = name; Texture = texture; Pivot = pivot;
    }

    /// <summary>A sprite showing all of a CPU texture, <see cref="Texture.PixelsPerUnit"/> pixels to a world unit.</summary>
    public static Sprite FromTexture(Texture texture, Vector2? pivot = null, string name = "texture") =>
        new(name, texture, pivot ?? new Vector2(0.5f, 0.5f));

    public string Name { get; }
    public Vector2 Pivot { get; }

    /// <summary>The CPU texture this sprite shows, or null for a sheet frame.</summary>
    public Texture? Texture { get; }

    /// <summary>True for the stand-in shown where a frame is missing.</summary>
    public bool IsPlaceholder { get; }

    /// <summary>The pixels shown, on the texture the renderer draws from.</summary>
    public RectF Source => Texture is { } t ? new RectF(0, 0, t.Width, t.Height) : _source;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Texture is { } t ? new Vector2(t.Width, t.Height) / t.PixelsPerUnit : _size;

    /// <summary>The renderer's texture: the atlas page, or the CPU texture brought up to date (main thread).</summary>
    /// <remarks>Null only for a sheet page that could not be read (the library has logged it).</remarks>
    public TextureHandle? Resolve(IRenderer renderer) =>
        Texture is { } t ? t.Sync(renderer) : _sheetPage != null ? _sheetPage.Resolve(renderer) : _page!;

    public override string ToString() => Name;
}

/// <summary>An axis-aligned box in world units (y up).</summary>
public readonly record struct WorldBounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    /// <summary>Half the size.</summary>
    public Vector2 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>The bounds of a local box (pivot at the local origin, y up) carried through a world matrix.</summary>
    public static WorldBounds OfBox(Vector2 size, Vector2 pivot, in Matrix3x2 world)
    {
        float left = -pivot.X * size.X, right = left + size.X;
        float top = pivot.Y * size.Y, bottom = top - size.Y;
        return Of(world, new Vector2(left, top), new Vector2(right, top), new Vector2(right, bottom), new Vector2(left, bottom));
    }

    public static WorldBounds Of(in Matrix3x2 world, params ReadOnlySpan<Vector2> localPoints)
    {
        if (localPoints.Length == 0) return new WorldBounds(world.Translation, world.Translation);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in localPoints)
        {
            var w = Vector2.Transform(p, world);
            min = Vector2.Min(min, w);
            max = Vector2.Max(max, w);
        }
        return new WorldBounds(min, max);
    }
}

/// <summary>A drawable that covers a known area of the world (sprites and texts).</summary>
public interface IBoundedDrawable : IDrawable
{
    WorldBounds Bounds { get; }
}
