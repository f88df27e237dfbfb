namespace Engine.Content.Sheets;

/// <summary>Where one frame landed: its page and the top-left of its pixels (the padding lies around them).</summary>
public readonly record struct AtlasPlacement(int Page, int X, int Y);

/// <summary>The result of packing: page sizes and one placement per input rectangle, in input order.</summary>
public sealed record AtlasLayout(IReadOnlyList<(int Width, int Height)> Pages, IReadOnlyList<AtlasPlacement> Placements);

/// <summary>
/// Packs rectangles into as few atlas pages as possible with a bottom-left skyline: tallest first, each placed
/// where its top stays lowest. A sheet that fits one page gets the smallest power-of-two page that holds it
/// (trimmed to what is used); a larger sheet fills pages of the maximum size. Each rectangle is surrounded by
/// <c>padding</c> pixels that belong to it alone, so its edge can be extruded into them.
/// Pure and deterministic: the same sizes give the same layout.
/// </summary>
public static class AtlasPacker
{
    public const int DefaultMaxPageSize = 4096;
    public const int DefaultPadding = 2;

    public static AtlasLayout Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding = DefaultPadding, int maxPageSize = DefaultMaxPageSize)
    {
        if (padding < 0) throw new ArgumentOutOfRangeException(nameof(padding));
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0) throw new ArgumentException($"rectangle {i} has no area ({w}x{h})");
            if (w + 2 * padding > maxPageSize || h + 2 * padding > maxPageSize)
                throw new ArgumentException($"rectangle {i} ({w}x{h}) with its padding is larger than a {maxPageSize}² page");
        }
        if (sizes.Count == 0) return new AtlasLayout(Array.Empty<(int, int)>(), Array.Empty<AtlasPlacement>());

        var order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ThenBy(i => i)
            .ToArray();

        long area = 0;
        foreach (var (w, h) in sizes) area += (long)(w + 2 * padding) * (h + 2 * padding);
        foreach (var (pw, ph) in SinglePageCandidates(maxPageSize))
        {
            if ((long)pw * ph < area) continue;
            var single = TryPack(sizes, order, padding, pw, ph, maxPages: 1);
            if (single != null) return single;
        }
        return TryPack(sizes, order, padding, maxPageSize, maxPageSize, maxPages: int.MaxValue)!;
    }

    private static IEnumerable<(int, int)> SinglePageCandidates(int max)
    {
        for (int w = 64; ; w *= 2)
        {
            int cw = Math.Min(w, max);
            if (cw / 2 >= 64) yield return (cw, cw / 2);
            yield return (cw, cw);
            if (cw == max) yield break;
        }
    }

    private static AtlasLayout? TryPack(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int pageW, int pageH, int maxPages)
    {
        var pages = new List<Skyline>();
        var placements = new AtlasPlacement[sizes.Count];
        foreach (int i in order)
        {
            int cw = sizes[i].Width + 2 * padding, ch = sizes[i].Height + 2 * padding;
            int page = -1, x = 0, y = 0;
            for (int p = 0; p < pages.Count && page < 0; p++)
                if (pages[p].TryPlace(cw, ch, out x, out y)) page = p;
            if (page < 0)
            {
                if (pages.Count == maxPages) return null;
                pages.Add(new Skyline(pageW, pageH));
                page = pages.Count - 1;
                if (!pages[page].TryPlace(cw, ch, out x, out y)) return null;
            }
            placements[i] = new AtlasPlacement(page, x + padding, y + padding);
        }
        return new AtlasLayout(pages.Select(p => (p.UsedWidth, p.UsedHeight)).ToArray(), placements);
    }

    /// <summary>One page's top outline: segments of (x, width, height of what is stacked there).</summary>
    private sealed class Skyline
    {
        private readonly List<(int X, int Width, int Top)> _segments = new();
        private readonly int _width, _height;

        public Skyline(int width, int height)
        {
            _width = width; _height = height;
            _segments.Add((0, width, 0));
        }

        public int UsedWidth { get; private set; }
        public int UsedHeight { get; private set; }

        public bool TryPlace(int w, int h, out int bestX, out int bestY)
        {
            bestX = bestY = 0;
            int bestIndex = -1, bestTop = int.MaxValue, bestWaste = int.MaxValue;
            for (int i = 0; i < _segments.Count; i++)
            {
                int x = _segments[i].X;
                if (x + w > _width) break;
                int top = 0, waste = 0, covered = 0;
                for (int j = i; covered < w; j++)
                {
                    top = Math.Max(top, _segments[j].Top);
                    covered = _segments[j].X + _segments[j].Width - x;
                }
                if (top + h > _height) continue;
                for (int j = i, from = x; from < x + w; j++)
                {
                    int to = Math.Min(x + w, _segments[j].X + _segments[j].Width);
                    waste += (to - from) * (top - _segments[j].Top);
                    from = to;
                }
                if (top < bestTop || (top == bestTop && waste < bestWaste))
                {
                    bestIndex = i; bestTop = top; bestWaste = waste; bestX = x; bestY = top;
                }
            }
            if (bestIndex < 0) return false;
            Raise(bestIndex, bestX, w, bestY + h);
            UsedWidth = Math.Max(UsedWidth, bestX + w);
            UsedHeight = Math.Max(UsedHeight, bestY + h);
            return true;
        }

        private void Raise(int index, int x, int w, int top)
        {
            int end = x + w;
            // Drop or shorten the segments now under the new rectangle, then merge equal neighbours.
            int i = index;
            while (i < _segments.Count && _segments[i].X < end)
            {
                var s = _segments[i];
                int sEnd = s.X + s.Width;
                if (sEnd <= end) { _segments.RemoveAt(i); continue; }
                _segments[i] = (end, sEnd - end, s.Top);
                break;
            }
            _segments.Insert(index, (x, w, top));
            for (int k = Math.Max(0, index - 1); k + 1 < _segments.Count && k <= index + 1;)
            {
                if (_segments[k].Top == _segments[k + 1].Top)
                {
                    _segments[k] = (_segments[k].X, _segments[k].Width + _segments[k + 1].Width, _segments[k].Top);
                    _segments.RemoveAt(k + 1);
                }
                else k++;
            }
        }
    }
}
