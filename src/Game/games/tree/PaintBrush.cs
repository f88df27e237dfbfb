using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Engine.Graphics;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// A brush mask made ready for stamping. The mask is read from the blue channel of the brush picture; each cell
/// covers the picture with <see cref="STRENGTH"/> × blue at most. Per cell and channel the brush keeps one number,
/// k = 255 − cover (for alpha: 0 where the brush covers, 255 where it does not), so that a stamp is a multiply-add
/// per byte, <c>new = (colour × (255 − k) + old × k) / 255</c>: the colour channels mix towards the colour and a
/// covered pixel turns opaque. The colour is a plain setting, so a new colour costs nothing. Rows are kept as in
/// the brush picture (top row first), and each row knows the span of columns it covers, so the transparent rim of
/// a round dab costs nothing.
/// </summary>
public sealed class PaintBrush
{
    /// <summary>The strongest brush cell covers the picture with 40 %.</summary>
    public const float STRENGTH = 0.4f;

    private readonly ushort[] _keep;
    private ushort[]? _keepAll; // the eraser's: 255 − cover in every channel, alpha included
    private readonly int[] _rowFirst, _rowEnd;

    /// <summary>Reads the mask picture's blue channel.</summary>
    public PaintBrush(Texture mask, Color colour)
    {
        Width = mask.Width;
        Height = mask.Height;
        Colour = colour;
        int cells = Width * Height;
        _keep = new ushort[cells * 4];
        _rowFirst = new int[Height];
        _rowEnd = new int[Height];
        Coverage = new byte[cells];
        ReadOnlySpan<byte> pixels = mask.Pixels;
        for (int row = 0; row < Height; row++)
        {
            int first = Width, end = 0;
            for (int col = 0; col < Width; col++)
            {
                int cell = row * Width + col;
                int cover = (4 * pixels[cell * 4 + 2] + 5) / 10; // round(STRENGTH × blue)
                Coverage[cell] = (byte)cover;
                int at = cell * 4;
                _keep[at] = _keep[at + 1] = _keep[at + 2] = (ushort)(255 - cover);
                _keep[at + 3] = (ushort)(cover > 0 ? 0 : 255);
                if (cover == 0) continue;
                if (first == Width) first = col;
                end = col + 1;
            }
            if (first < end)
            {
                // Widen the span to whole blocks of 8 pixels where the brush has room: uncovered cells leave pixels
                // exactly as they are, and a block costs less than the pixels of a ragged end one by one.
                int pad = (8 - (end - first) % 8) % 8;
                int grow = Math.Min(pad, Width - end);
                end += grow;
                first -= Math.Min(pad - grow, first);
            }
            _rowFirst[row] = first < end ? first : 0;
            _rowEnd[row] = first < end ? end : 0;
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The paint colour (its alpha is not used: the mask alone says how much a stamp covers).</summary>
    public Color Colour
    {
        get => _colour;
        set { _colour = value; _tint = value.ToRgba32() | 0xFF000000; }
    }
    private Color _colour;
    private uint _tint;

    /// <summary>Cover of each cell, 0..255, rows top first.</summary>
    public byte[] Coverage { get; }

    /// <summary>The columns [First, End) of a brush row that a stamp visits (the covered ones, widened to blocks of 8); equal when the row covers nothing.</summary>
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
        if (erase && _keepAll == null) BuildEraser();
        var changed = PixelRect.Empty;
        int rowFrom = Math.Max(0, -top), rowTo = Math.Min(Height, height - top);
        for (int row = rowFrom; row < rowTo; row++)
        {
            int first = Math.Max(_rowFirst[row], -left), end = Math.Min(_rowEnd[row], width - left);
            if (first >= end) continue;
            int pixel = (top + row) * width + left + first;
            int lane = (row * Width + first) * 4;
            ref byte dst = ref Unsafe.Add(ref MemoryMarshal.GetReference(pixels), pixel * 4);
            if (erase)
                EraseRow(ref dst, ref Unsafe.Add(ref MemoryMarshal.GetReference(original), pixel * 4), lane, end - first);
            else
                PaintRow(ref dst, lane, end - first);
            changed = changed.Include(left + first, top + row, end - first, 1);
        }
        return changed;
    }

    // ------------------------------------------------------------------ rows

    private void PaintRow(ref byte dst, int lane, int count)
    {
        ref ushort keep = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_keep), lane);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var tint = Vector256.Widen(Vector256.Create(_tint).AsByte()).Lower; // r g b 255, four pixels
            var full = Vector256.Create((ushort)255);
            for (; i + 8 <= count; i += 8)
            {
                nuint b = (nuint)(i * 4);
                var d = Vector256.LoadUnsafe(ref dst, b);
                var (lo, hi) = Vector256.Widen(d);
                var kl = Vector256.LoadUnsafe(ref keep, b);
                var kh = Vector256.LoadUnsafe(ref keep, b + 16);
                var xl = Div255(tint * (full - kl) + lo * kl);
                var xh = Div255(tint * (full - kh) + hi * kh);
                var empty = Vector256.Equals(d.AsUInt32() & Vector256.Create(0xFF000000u), Vector256<uint>.Zero).AsByte();
                Vector256.ConditionalSelect(empty, d, Vector256.Narrow(xl, xh)).StoreUnsafe(ref dst, b);
            }
        }
        if (Vector128.IsHardwareAccelerated)
        {
            var tint = Vector128.Widen(Vector128.Create(_tint).AsByte()).Lower; // r g b 255, two pixels
            var full = Vector128.Create((ushort)255);
            for (; i + 4 <= count; i += 4)
            {
                nuint b = (nuint)(i * 4);
                var d = Vector128.LoadUnsafe(ref dst, b);
                var (lo, hi) = Vector128.Widen(d);
                var kl = Vector128.LoadUnsafe(ref keep, b);
                var kh = Vector128.LoadUnsafe(ref keep, b + 8);
                var xl = Div255(tint * (full - kl) + lo * kl);
                var xh = Div255(tint * (full - kh) + hi * kh);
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
                int k = Unsafe.Add(ref keep, b + ch);
                p = (byte)Div255((int)((_tint >> (8 * ch)) & 0xFF) * (255 - k) + p * k);
            }
        }
    }

    /// <summary>
    /// Mixes the original back in. The division rounds towards the original, so that repeated erasing reaches it
    /// exactly instead of stopping a step short of it.
    /// </summary>
    private void EraseRow(ref byte dst, ref byte orig, int lane, int count)
    {
        ref ushort keep = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_keepAll!), lane);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var up = Vector256.Create((ushort)254);
            var full = Vector256.Create((ushort)255);
            for (; i + 8 <= count; i += 8)
            {
                nuint b = (nuint)(i * 4);
                var d = Vector256.LoadUnsafe(ref dst, b);
                var (dl, dh) = Vector256.Widen(d);
                var (ol, oh) = Vector256.Widen(Vector256.LoadUnsafe(ref orig, b));
                var kl = Vector256.LoadUnsafe(ref keep, b);
                var kh = Vector256.LoadUnsafe(ref keep, b + 16);
                var xl = ol * (full - kl) + dl * kl + (Vector256.GreaterThan(ol, dl) & up);
                var xh = oh * (full - kh) + dh * kh + (Vector256.GreaterThan(oh, dh) & up);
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
                int o = Unsafe.Add(ref orig, b + ch), k = Unsafe.Add(ref keep, b + ch);
                p = (byte)FloorDiv255(o * (255 - k) + p * k + (o > p ? 254 : 0));
            }
        }
    }

    /// <summary>The eraser's table depends on the mask only; most brushes never erase, so it is made on first use.</summary>
    private void BuildEraser()
    {
        var keep = new ushort[Coverage.Length * 4];
        for (int cell = 0; cell < Coverage.Length; cell++) keep.AsSpan(cell * 4, 4).Fill((ushort)(255 - Coverage[cell]));
        _keepAll = keep;
    }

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
