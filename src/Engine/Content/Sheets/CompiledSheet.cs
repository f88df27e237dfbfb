using System.Numerics;
using Engine.Graphics;

namespace Engine.Content.Sheets;

/// <summary>One frame of a compiled sheet: where its pixels are and how big it is in the world.</summary>
/// <param name="Source">The frame's pixels on its page (the padding lies outside).</param>
/// <param name="Size">Size in world units (the SVG's view box).</param>
/// <param name="Pivot">0..1 of the size from the top-left.</param>
public sealed record SheetFrame(string Name, int Page, RectF Source, Vector2 Size, Vector2 Pivot);

/// <summary>A sheet rasterised at one resolution: atlas pages in memory and the frame table, ready for upload.</summary>
public sealed class CompiledSheet
{
    public required string Name { get; init; }
    public required SheetResolution Resolution { get; init; }
    /// <summary>Hash of the sources and the settings the pages were made with; the cache key.</summary>
    public required string SourceHash { get; init; }
    /// <summary>The pages in memory (a sheet just rasterised; empty for one from the cache, see <see cref="PageSources"/>).</summary>
    public IReadOnlyList<Image> Pages { get; init; } = Array.Empty<Image>();
    /// <summary>The pages as the library hands them to the renderer: in memory, or read from the cache when first drawn.</summary>
    public IReadOnlyList<SheetPage> PageSources
    {
        get => _pageSources ??= Pages.Select(p => new SheetPage(p)).ToArray();
        init => _pageSources = value;
    }
    private IReadOnlyList<SheetPage>? _pageSources;
    public required IReadOnlyList<SheetFrame> Frames { get; init; }
    /// <summary>True when the pages came from the disk cache rather than from rasterising.</summary>
    public bool FromCache { get; init; }
    /// <summary>Problems with single frame files, as <c>file:line: what is wrong</c>; such frames are left out.</summary>
    public IReadOnlyList<ContentError> Errors { get; init; } = Array.Empty<ContentError>();
}
