using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Graphics;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// A brush mask made ready for stamping with one colour. The mask is read from the blue channel of the brush picture;
/// each cell covers the picture with <see cref="STRENGTH"/> × blue at most. Everything a stamp needs per cell is
/// worked out here once (when the brush or its colour changes), so that stamping is a multiply-add per byte:
/// <c>new = (colour × cover + old × (255 − cover)) / 255</c> for the colour channels, and an alpha that becomes
/// opaque wherever the brush covers. Rows are stored as in the brush picture (top row first), and each row knows
/// the span of columns it covers, so the transparent rim of a round dab costs nothing.
/// </summary>
public sealed class PaintBrush
{
    /// <summary>The strongest brush cell covers the picture with 40 %.</summary>
    public const float STRENGTH = 0.4f;

    private readonly ushort[] _source;   // per cell and channel: colour × cover; alpha lane 255 × 255 where covered
    private readonly ushort[] _keep;     // per cell and channel: 255 − cover; alpha lane 0 where covered
    private ushort[]? _cover;            // per cell and channel: cover (the eraser mixes the original picture in)
    private ushort[]? _keepAll;          // per cell and channel: 255 − cover, alpha lane included (the eraser)
    private readonly int[] _rowFirst, _rowEnd;

    /// <summary>Builds the brush from a mask picture's blue channel, tinted with <paramref name="colour"/>.</summary>
    public PaintBrush(Texture mask, Color colour)
    {
        Width = mask.Width;
        Height = mask.Height;
        Colour = colour;
        int cells = Width * Height;
        _source = new ushort[cells * 4];
        _keep = new ushort[cells * 4];
        _rowFirst = new int[Height];
        _rowEnd = new int[Height];
        Coverage = new byte[cells];

        uint rgba = colour.ToRgba32();
        int r = (int)(rgba & 0xFF), g = (int)((rgba >> 8) & 0xFF), b = (int)((rgba >> 16) & 0xFF);
        ReadOnlySpan<byte> pixels = mask.Pixels;
        for (int row = 0; row < Height; row++)
        {
            int first = Width, end = 0;
            for (int col = 0; col < Width; col++)
            {
                int cell = row * Width + col;
                int cover = (4 * pixels[cell * 4 + 2] + 5) / 10; // round(STRENGTH × blue)
                Coverage[cell] = (byte)cover;
                if (cover == 0)
                {
                    // Leaves the pixel exactly as it is: old × 255 / 255.
                    _keep.AsSpan(cell * 4, 4).Fill(255);
                    continue;
                }
                int at = cell * 4, keep = 255 - cover;
                _source[at] = (ushort)(r * cover);
                _source[at + 1] = (ushort)(g * cover);
                _source[at + 2] = (ushort)(b * cover);
                _source[at + 3] = 255 * 255; // covered pixels turn opaque
                _keep[at] = _keep[at + 1] = _keep[at + 2] = (ushort)keep;
                if (first == Width) first = col;
                end = col + 1;
            }
            _rowFirst[row] = first < end ? first : 0;
            _rowEnd[row] = first < end ? end : 0;
        }
    }

    public int Width { get; }
    public int Height { get; }
    public Color Colour { get; }

    /// <summary>Cover of each cell, 0..255, rows top first.</summary>
    public byte[] Coverage { get; }

    /// <summary>The covered columns [First, End) of a brush row; equal when the row covers nothing.</summary>
    public (int First, int End) RowSpan(int row) => (_rowFirst[row], _rowEnd[row]);

    /// <summary>
    /// Paints one stamp whose top-left cell lands on pixel (<paramref name="left"/>, <paramref name="top"/>) of an
    /// RGBA8 picture (rows top first). Pixels outside the picture are clipped; pixels whose alpha is 0 are never
    /// touched. With <paramref name="original"/> (a picture of the same size) the stamp erases: it mixes the
    /// original picture back in, alpha included, instead of the colour. Returns the rectangle it may have changed.
    /// </summary>
    public PixelRect Stamp(Span<byte> pixels, int width, int height, int left, int top, ReadOnlySpan<byte> original = default)
    {
        if (pixels.Length < width * height * 4) throw new ArgumentException("the pixel buffer is smaller than the picture");
        bool erase = !original.IsEmpty;
        if (erase && original.Length != pixels.Length) throw new ArgumentException("the original picture differs in size");
        var changed = PixelRect.Empty;
        int rowFrom = Math.Max(0, -top), rowTo = Math.Min(Height, height - top);
        for (int row = rowFrom; row < rowTo; row++)
        {
            int first = Math.Max(_rowFirst[row], -left), end = Math.Min(_rowEnd[row], width - left);
            if (first >= end) continue;
            int pixel = (top + row) * width + left + first;
            int cell = row * Width + first;
            ref byte dst = ref Unsafe.Add(ref MemoryMarshal.GetReference(pixels), pixel * 4);
            if (erase)
                EraseRow(ref dst, ref Unsafe.Add(ref MemoryMarshal.GetReference(original), pixel * 4), cell * 4, end - first);
            else
                PaintRow(ref dst, cell * 4, end - first);
            changed = changed.Include(left + first, top + row, end - first, 1);
        }
        return changed;
    }

    // ------------------------------------------------------------------ rows

    private void PaintRow(ref byte dst, int lane, int count)
    {
        ref ushort src = ref Unsafe.Add(ref MemoryArray(_source), lane);
        ref ushort keep = ref Unsafe.Add(ref MemoryArray(_keep), lane);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i + 8 <= count; i += 8)
            {
                nuint b = (nuint)(i * 4);
                var d = Vector256.LoadUnsafe(ref dst, b);
                var (lo, hi) = Vector256.Widen(d);
                var xl = Div255(Vector256.LoadUnsafe(ref src, b) + lo * Vector256.LoadUnsafe(ref keep, b));
                var xh = Div255(Vector256.LoadUnsafe(ref src, b + 16) + hi * Vector256.LoadUnsafe(ref keep, b + 16));
                var empty = Vector256.Equals(d.AsUInt32() & Vector256.Create(0xFF000000u), Vector256<uint>.Zero).AsByte();
                Vector256.ConditionalSelect(empty, d, Vector256.Narrow(xl, xh)).StoreUnsafe(ref dst, b);
            }
        }
        if (Vector128.IsHardwareAccelerated)
        {
            for (; i + 4 <= count; i += 4)
            {
                nuint b = (nuint)(i * 4);
                var d = Vector128.LoadUnsafe(ref dst, b);
                var (lo, hi) = Vector128.Widen(d);
                var xl = Div255(Vector128.LoadUnsafe(ref src, b) + lo * Vector128.LoadUnsafe(ref keep, b));
                var xh = Div255(Vector128.LoadUnsafe(ref src, b + 8) + hi * Vector128.LoadUnsafe(ref keep, b + 8));
                var empty = Vector128.Equals(d.AsUInt32() & Vector128.Create(0xFF000000u), Vector128<uint>.Zero).AsByte();
                Vector128.ConditionalSelect(empty, d, Vector128.Narrow(xl, xh)).StoreUnsafe(ref dst, b);
            }
        }
        for (; i < count; i++)
        {
            int b = i * 4;
            if (Unsafe.Add(ref dst, b + 3) == 0) continue;
            for (int ch = 0; ch < 4; ch++)
            {
                ref byte p = ref Unsafe.Add(ref dst, b + ch);
                p = (byte)Div255(Unsafe.Add(ref src, b + ch) + p * Unsafe.Add(ref keep, b + ch));
            }
        }
    }

    /// <summary>
    /// Mixes the original back in. The division rounds towards the original, so that repeated erasing reaches it
    /// exactly instead of stopping a step short of it.
    /// </summary>
    private void EraseRow(ref byte dst, ref byte orig, int lane, int count)
    {
        if (_cover == null || _keepAll == null) BuildEraser();
        ref ushort cover = ref Unsafe.Add(ref MemoryArray(_cover!), lane);
        ref ushort keep = ref Unsafe.Add(ref MemoryArray(_keepAll!), lane);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var up = Vector256.Create((ushort)254);
            for (; i + 8 <= count; i += 8)
            {
                nuint b = (nuint)(i * 4);
                var d = Vector256.LoadUnsafe(ref dst, b);
                var (dl, dh) = Vector256.Widen(d);
                var (ol, oh) = Vector256.Widen(Vector256.LoadUnsafe(ref orig, b));
                var xl = ol * Vector256.LoadUnsafe(ref cover, b) + dl * Vector256.LoadUnsafe(ref keep, b) + (Vector256.GreaterThan(ol, dl) & up);
                var xh = oh * Vector256.LoadUnsafe(ref cover, b + 16) + dh * Vector256.LoadUnsafe(ref keep, b + 16) + (Vector256.GreaterThan(oh, dh) & up);
                var empty = Vector256.Equals(d.AsUInt32() & Vector256.Create(0xFF000000u), Vector256<uint>.Zero).AsByte();
                Vector256.ConditionalSelect(empty, d, Vector256.Narrow(FloorDiv255(xl), FloorDiv255(xh))).StoreUnsafe(ref dst, b);
            }
        }
        for (; i < count; i++)
        {
            int b = i * 4;
            if (Unsafe.Add(ref dst, b + 3) == 0) continue;
            for (int ch = 0; ch < 4; ch++)
            {
                ref byte p = ref Unsafe.Add(ref dst, b + ch);
                int o = Unsafe.Add(ref orig, b + ch);
                int x = o * Unsafe.Add(ref cover, b + ch) + p * Unsafe.Add(ref keep, b + ch) + (o > p ? 254 : 0);
                p = (byte)FloorDiv255(x);
            }
        }
    }

    /// <summary>The eraser's tables depend on the mask only; most brushes never erase, so they are made on first use.</summary>
    private void BuildEraser()
    {
        var cover = new ushort[Coverage.Length * 4];
        var keep = new ushort[Coverage.Length * 4];
        for (int cell = 0; cell < Coverage.Length; cell++)
        {
            cover.AsSpan(cell * 4, 4).Fill(Coverage[cell]);
            keep.AsSpan(cell * 4, 4).Fill((ushort)(255 - Coverage[cell]));
        }
        _cover = cover;
        _keepAll = keep;
    }

    private static ref ushort MemoryArray(ushort[] a) => ref MemoryMarshal.GetArrayDataReference(a);

    /// <summary>round(x / 255), exact for 0..65025.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int Div255(int x) { x += 128; return (x + (x >> 8)) >> 8; }

    /// <summary>floor(x / 255), exact for 0..65279.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int FloorDiv255(int x) { x += 1; return (x + (x >> 8)) >> 8; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> Div255(Vector256<ushort> x)
    {
        x += Vector256.Create((ushort)128);
        return (x + (x >> 8)) >> 8;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<ushort> Div255(Vector128<ushort> x)
    {
        x += Vector128.Create((ushort)128);
        return (x + (x >> 8)) >> 8;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<ushort> FloorDiv255(Vector256<ushort> x)
    {
        x += Vector256<ushort>.One;
        return (x + (x >> 8)) >> 8;
    }
}

/// <summary>A rectangle of pixels (x right, y down); empty when its width or height is 0.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static readonly PixelRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public PixelRect Include(int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return this;
        if (IsEmpty) return new PixelRect(x, y, width, height);
        int left = Math.Min(X, x), top = Math.Min(Y, y);
        return new PixelRect(left, top, Math.Max(Right, x + width) - left, Math.Max(Bottom, y + height) - top);
    }

    public PixelRect Include(PixelRect other) => Include(other.X, other.Y, other.Width, other.Height);
}
