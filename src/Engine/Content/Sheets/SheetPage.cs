using Engine.Graphics;

namespace Engine.Content.Sheets;

/// <summary>
/// One atlas page that reaches the renderer only when a frame on it is first drawn. A game has many pages (tens of
/// megabytes each at 2x) and a screen shows a few of them, so uploading on first use keeps start-up short and the
/// graphics memory to what has been seen. Resolving happens on the main thread, while drawing.
/// </summary>
public sealed class SheetPage
{
    private Image? _pixels;
    private readonly Func<Image>? _load;
    private TextureHandle? _handle;
    private IRenderer? _owner;
    private bool _failed;

    /// <summary>A page whose pixels are in memory (just rasterised).</summary>
    public SheetPage(Image pixels) { _pixels = pixels; Width = pixels.Width; Height = pixels.Height; }

    /// <summary>A page read when first needed (from the disk cache).</summary>
    public SheetPage(int width, int height, Func<Image> load) { Width = width; Height = height; _load = load; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Whether the renderer has it yet.</summary>
    public bool IsUploaded => _handle != null;

    /// <summary>Called once if the page cannot be read; the library logs it and its frames show the placeholder.</summary>
    public Action<SheetPage, Exception>? OnFailed { get; set; }

    /// <summary>The renderer's texture, uploading the page first if needed; null when the page could not be read.</summary>
    public TextureHandle? Resolve(IRenderer renderer)
    {
        if (_handle != null && _owner == renderer) return _handle;
        if (_failed) return null;
        if (_handle != null) _owner!.DestroyTexture(_handle);
        Image pixels;
        try
        {
            pixels = _pixels ?? _load!();
            if (pixels.Width != Width || pixels.Height != Height)
                throw new InvalidDataException($"the page is {pixels.Width}x{pixels.Height}, its table says {Width}x{Height}");
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            _failed = true;
            OnFailed?.Invoke(this, ex);
            return null;
        }
        _handle = renderer.CreateTexture(Width, Height, pixels.Pixels);
        _owner = renderer;
        // The renderer keeps its own copy; a page read from the cache can be read again if the renderer changes.
        if (_load != null) _pixels = null;
        else _pixels = pixels;
        return _handle;
    }

    public void Destroy()
    {
        if (_handle != null) _owner!.DestroyTexture(_handle);
        _handle = null;
        _owner = null;
    }
}
