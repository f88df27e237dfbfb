namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// What the last strokes of a drawing area painted over, so that they can be taken back one by one. A stroke keeps
/// only the tiles of the picture it touched, copied just before its first stamp on each, never a copy of the whole
/// picture: a tinsel stroke across the tree keeps a few dozen 32-pixel tiles. At most <see cref="MaxStrokes"/>
/// strokes are kept; the oldest go first.
/// </summary>
public sealed class PaintUndo
{
    public const int Tile = 32;
    public const int MaxStrokes = 12;

    private sealed class Stroke
    {
        public readonly int Width, Height, Columns;
        public readonly bool[] Saved;
        public readonly List<(int Column, int Row, byte[] Pixels)> Tiles = new();

        public Stroke(int width, int height)
        {
            Width = width;
            Height = height;
            Columns = (width + Tile - 1) / Tile;
            Saved = new bool[Columns * ((height + Tile - 1) / Tile)];
        }
    }

    private readonly List<Stroke> _strokes = new();
    private Stroke? _open;

    /// <summary>Strokes that can be taken back.</summary>
    public int Count => _strokes.Count;

    /// <summary>Bytes of picture the kept strokes hold.</summary>
    public long BytesKept => _strokes.Sum(s => (long)s.Tiles.Count * Tile * Tile * 4);

    public bool IsRecording => _open != null;

    /// <summary>A stroke begins on a picture of this size.</summary>
    public void Begin(int width, int height) => _open = new Stroke(width, height);

    /// <summary>
    /// Before pixels of the rectangle (rows top first) change, keeps every tile under it that the open stroke has not
    /// kept yet. Does nothing outside a stroke or when the picture is not the stroke's size.
    /// </summary>
    public void Save(Span<byte> pixels, int width, int height, int left, int top, int w, int h)
    {
        var stroke = _open;
        if (stroke == null || stroke.Width != width || stroke.Height != height) return;
        int x0 = Math.Max(left, 0), y0 = Math.Max(top, 0);
        int x1 = Math.Min(left + w, width), y1 = Math.Min(top + h, height);
        if (x0 >= x1 || y0 >= y1) return;
        for (int row = y0 / Tile; row <= (y1 - 1) / Tile; row++)
            for (int column = x0 / Tile; column <= (x1 - 1) / Tile; column++)
            {
                int index = row * stroke.Columns + column;
                if (stroke.Saved[index]) continue;
                stroke.Saved[index] = true;
                stroke.Tiles.Add((column, row, Copy(pixels, width, height, column, row)));
            }
    }

    /// <summary>The stroke ends; one that changed nothing is not kept.</summary>
    public void End()
    {
        var stroke = _open;
        _open = null;
        if (stroke == null || stroke.Tiles.Count == 0) return;
        _strokes.Add(stroke);
        while (_strokes.Count > MaxStrokes) _strokes.RemoveAt(0);
    }

    /// <summary>
    /// Puts back what the newest stroke painted over; answers the rows it changed (top, count), or none when there
    /// was nothing to take back or the picture is no longer the stroke's size.
    /// </summary>
    public (int Top, int Count)? Undo(Span<byte> pixels, int width, int height)
    {
        End();
        if (_strokes.Count == 0) return null;
        var stroke = _strokes[^1];
        _strokes.RemoveAt(_strokes.Count - 1);
        if (stroke.Width != width || stroke.Height != height) return null;
        int top = int.MaxValue, bottom = 0;
        foreach (var (column, row, saved) in stroke.Tiles)
        {
            int x = column * Tile, y = row * Tile;
            int w = Math.Min(Tile, width - x), h = Math.Min(Tile, height - y);
            for (int j = 0; j < h; j++)
                saved.AsSpan(j * w * 4, w * 4).CopyTo(pixels.Slice(((y + j) * width + x) * 4, w * 4));
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y + h);
        }
        return (top, bottom - top);
    }

    /// <summary>Forgets every stroke (a new stage, or a new picture).</summary>
    public void Clear()
    {
        _strokes.Clear();
        _open = null;
    }

    private static byte[] Copy(Span<byte> pixels, int width, int height, int column, int row)
    {
        int x = column * Tile, y = row * Tile;
        int w = Math.Min(Tile, width - x), h = Math.Min(Tile, height - y);
        var tile = new byte[w * h * 4];
        for (int j = 0; j < h; j++)
            pixels.Slice(((y + j) * width + x) * 4, w * 4).CopyTo(tile.AsSpan(j * w * 4, w * 4));
        return tile;
    }
}
