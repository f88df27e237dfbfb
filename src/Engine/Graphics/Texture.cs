using Engine.Graphics.Pictures;

namespace Engine.Graphics;

/// <summary>
/// A picture whose pixels live on the CPU (RGBA8, straight alpha, rows top to bottom, x to the right) and reach
/// the renderer lazily: the first <see cref="Sync"/> uploads everything, later ones only the span of rows that
/// changed since, in one <see cref="IRenderer.UpdateTexture"/> call. Painting many stamps in a frame therefore
/// costs one upload of the rows they touched, made when the texture is next drawn.
/// </summary>
public sealed class Texture : IDisposable
{
    private byte[] _pixels;
    private int _dirtyTop = int.MaxValue, _dirtyBottom = int.MinValue; // rows [top, bottom) to upload
    private TextureHandle? _handle;
    private IRenderer? _owner;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        Width = width; Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture holding a copy of the picture.</summary>
    public Texture(Image image) : this(image.Width, image.Height) => image.Pixels.CopyTo(_pixels, 0);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>How many pixels make one world unit when a sprite shows this texture (1: a pixel per unit).</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>
    /// The raw pixels. Writing them directly is allowed; call <see cref="MarkDirty"/> with the rows written, or the
    /// renderer keeps showing the old ones.
    /// </summary>
    public Span<byte> Pixels => _pixels;

    /// <summary>
    /// Rises every time pixels are marked changed (<see cref="MarkDirty"/>, and so every setter and
    /// <see cref="Replace"/>), and never falls: a copy of the pixels taken at one revision still matches them while
    /// the revision stays the same, so work done on the copy (an encoded file) can be reused.
    /// </summary>
    public long Revision { get; private set; }

    /// <summary>Rows still to be uploaded, or null when the renderer is up to date.</summary>
    public (int Top, int Count)? DirtyRows => _dirtyTop < _dirtyBottom ? (_dirtyTop, _dirtyBottom - _dirtyTop) : null;

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        uint v = color.ToRgba32();
        _pixels[i] = (byte)v; _pixels[i + 1] = (byte)(v >> 8); _pixels[i + 2] = (byte)(v >> 16); _pixels[i + 3] = (byte)(v >> 24);
        MarkDirty(y, 1);
    }

    /// <summary>Packed RGBA of a pixel as <see cref="Color.ToRgba32"/> gives it (no float conversion).</summary>
    public uint GetPixel32(int x, int y) => BitConverter.ToUInt32(_pixels, Index(x, y));

    public void SetPixel32(int x, int y, uint rgba)
    {
        BitConverter.TryWriteBytes(_pixels.AsSpan(Index(x, y), 4), rgba);
        MarkDirty(y, 1);
    }

    /// <summary>Notes that rows [top, top + count) changed; they go to the renderer at the next sync.</summary>
    public void MarkDirty(int top, int count)
    {
        int from = Math.Max(0, top), to = Math.Min(Height, top + count);
        if (from >= to) return;
        Revision++;
        _dirtyTop = Math.Min(_dirtyTop, from);
        _dirtyBottom = Math.Max(_dirtyBottom, to);
    }

    public void MarkAllDirty() => MarkDirty(0, Height);

    /// <summary>Replaces every pixel with a copy of a picture of the same size.</summary>
    public void SetPixels(Image image)
    {
        if (image.Width != Width || image.Height != Height)
            throw new ArgumentException($"picture is {image.Width}x{image.Height}, the texture {Width}x{Height}");
        image.Pixels.CopyTo(_pixels, 0);
        MarkAllDirty();
    }

    /// <summary>Takes the size and pixels of a picture (the texture's GPU copy is remade at the next sync).</summary>
    public void Replace(Image image)
    {
        if (image.Width <= 0 || image.Height <= 0) throw new ArgumentException("cannot show an empty picture");
        if (image.Width != Width || image.Height != Height)
        {
            Width = image.Width; Height = image.Height;
            _pixels = new byte[Width * Height * 4];
        }
        image.Pixels.CopyTo(_pixels, 0);
        MarkAllDirty();
    }

    /// <summary>A copy of the pixels as a picture.</summary>
    public Image ToImage() => new(Width, Height, (byte[])_pixels.Clone());

    /// <summary>Resizes in place, sampling the old pixels bilinearly.</summary>
    public void Resize(int width, int height) => Replace(ImageResize.Bilinear(ToImage(), width, height));

    public byte[] EncodePng() => PngCodec.Encode(new Image(Width, Height, _pixels));

    public static Texture DecodePng(ReadOnlySpan<byte> png) => new(PngCodec.Decode(png));

    /// <summary>Decodes a picture into this texture, which takes the picture's size.</summary>
    public void LoadPng(ReadOnlySpan<byte> png) => Replace(PngCodec.Decode(png));

    /// <summary>
    /// The renderer's copy, made or brought up to date: created on first use (or after a size change, or for
    /// another renderer), else the dirty rows are uploaded. Call on the main thread, as drawing does.
    /// </summary>
    public TextureHandle Sync(IRenderer renderer)
    {
        ObjectDisposedException.ThrowIf(_pixels.Length == 0, this);
        if (_handle == null || _owner != renderer || _handle.Width != Width || _handle.Height != Height)
        {
            if (_handle != null) _owner!.DestroyTexture(_handle);
            _handle = renderer.CreateTexture(Width, Height, _pixels);
            _owner = renderer;
        }
        else if (DirtyRows is var (top, count))
        {
            renderer.UpdateTexture(_handle, 0, top, Width, count, _pixels.AsSpan(top * Width * 4, count * Width * 4));
        }
        _dirtyTop = int.MaxValue; _dirtyBottom = int.MinValue;
        return _handle;
    }

    /// <summary>Frees the renderer's copy; the CPU pixels go too.</summary>
    public void Dispose()
    {
        if (_handle != null) _owner!.DestroyTexture(_handle);
        _handle = null; _owner = null;
        _pixels = Array.Empty<byte>();
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} texture");
        return (y * Width + x) * 4;
    }
}
