namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// What the last strokes of a drawing area painted over, so that they can be taken back one by one. A stroke keeps
/// only the tiles of the picture it touched, copied just before its first stamp on each, never a copy of the whole
/// picture: a tinsel stroke across the tree keeps a few dozen 32-pixel tiles. At most <see cref="MaxStrokes"/>
/// strokes are kept; the oldest go first.
/// <para>
/// Painting goes on for minutes, stroke after stroke, so the tiles and strokes that go (the oldest stroke dropped,
/// one taken back, one that changed nothing) are kept for the next strokes rather than left to the collector: once
/// the history is full, painting allocates nothing. <see cref="Clear"/> lets them all go.
/// </para>
/// </summary>
public sealed class PaintUndo
{
    public const int Tile = 32;
    public const int MaxStrokes = 12;

    /// <summary>Bytes of one kept tile; a tile cut by the picture's edge uses the start of one.</summary>
    private const int TileBytes = Tile * Tile * 4;

    private sealed class Stroke
    {
        public int Width, Height, Columns;
        public bool[] Saved = Array.Empty<bool>();
        public readonly List<(int Column, int Row, byte[] Pixels)> Tiles = new();

        /// <summary>Made ready for a picture of this size, with no tile kept.</summary>
        public void Reset(int width, int height)
        {
            Width = width;
            Height = height;
            Columns = (width + Tile - 1) / Tile;
            int cells = Columns * ((height + Tile - 1) / Tile);
            if (Saved.Length == cells) Array.Clear(Saved);
            else Saved = new bool[cells];
            Tiles.Clear();
            Tiles.EnsureCapacity(cells); // room for every tile once, so a stroke larger than the last never grows it
        }
    }

    private readonly List<Stroke> _strokes = new();
    private Stroke? _open;
    private readonly Stack<Stroke> _spareStrokes = new();
    private readonly Stack<byte[]> _spareTiles = new();
    private int _tilesMade; // the spares' room grows with it, so handing tiles back never grows it

    /// <summary>Strokes that can be taken back.</summary>
    public int Count => _strokes.Count;

    /// <summary>Bytes of picture the kept strokes hold.</summary>
    public long BytesKept => _strokes.Sum(s => (long)s.Tiles.Count * Tile * Tile * 4);

    public bool IsRecording => _open != null;

    /// <summary>A stroke begins on a picture of this size.</summary>
    public void Begin(int width, int height)
    {
        if (_open != null) Recycle(_open);
        if (!_spareStrokes.TryPop(out var stroke))
        {
            stroke = new Stroke();
            _spareStrokes.EnsureCapacity(MaxStrokes + 1); // the kept ones and the open one
        }
        stroke.Reset(width, height);
        _open = stroke;
    }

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
        if (stroke == null) return;
        if (stroke.Tiles.Count == 0)
        {
            Recycle(stroke);
            return;
        }
        _strokes.Add(stroke);
        while (_strokes.Count > MaxStrokes)
        {
            Recycle(_strokes[0]);
            _strokes.RemoveAt(0);
        }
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
        try { return PutBack(stroke, pixels, width, height); }
        finally { Recycle(stroke); }
    }

    private static (int Top, int Count)? PutBack(Stroke stroke, Span<byte> pixels, int width, int height)
    {
        if (stroke.Width != width || stroke.Height != height) return null;
        int top = int.MaxValue, bottom = 0;
        foreach (var (column, row, saved) in stroke.Tiles)
        {
            var (x, y, w, h) = TileRect(column, row, width, height);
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
        _spareStrokes.Clear();
        _spareTiles.Clear();
        _tilesMade = 0;
    }

    /// <summary>A stroke that is no longer kept: it and its tiles serve the next strokes.</summary>
    private void Recycle(Stroke stroke)
    {
        foreach (var (_, _, pixels) in stroke.Tiles) _spareTiles.Push(pixels);
        stroke.Tiles.Clear();
        _spareStrokes.Push(stroke);
    }

    private byte[] Copy(Span<byte> pixels, int width, int height, int column, int row)
    {
        var (x, y, w, h) = TileRect(column, row, width, height);
        if (!_spareTiles.TryPop(out var tile))
        {
            tile = new byte[TileBytes];
            _spareTiles.EnsureCapacity(++_tilesMade);
        }
        for (int j = 0; j < h; j++)
            pixels.Slice(((y + j) * width + x) * 4, w * 4).CopyTo(tile.AsSpan(j * w * 4, w * 4));
        return tile;
    }

    /// <summary>Where a tile lies in the picture; tiles at the right and bottom edges are cut to the picture.</summary>
    private static (int X, int Y, int Width, int Height) TileRect(int column, int row, int width, int height)
    {
        int x = column * Tile, y = row * Tile;
        return (x, y, Math.Min(Tile, width - x), Math.Min(Tile, height - y));
    }
}
