namespace Engine.Graphics;

/// <summary>An RGBA8 picture in memory, rows top to bottom.</summary>
public sealed class Image
{
    public Image(int width, int height, byte[]? pixels = null)
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        // Checked: a size whose byte count overflows must fail here, not wrap round to a small buffer that a
        // decoder then writes far past.
        long bytes = checked((long)width * height * 4);
        if (bytes > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(width), $"a {width} x {height} picture is too large");
        Width = width; Height = height;
        Pixels = pixels ?? new byte[bytes];
        if (Pixels.Length != bytes) throw new ArgumentException("pixel buffer does not match the size");
    }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}

/// <summary>
/// Draws a frame's sorted commands. Between <see cref="BeginFrame"/> and <see cref="EndFrame"/> the frame is drawn
/// but not shown, which is when <see cref="ReadPixels"/> sees it.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Color clear);
    void Draw(ReadOnlySpan<DrawCommand> commands, in CameraView view);
    /// <summary>Pixels of a rectangle of the current frame, in window pixels from the top-left.</summary>
    Image ReadPixels(int x, int y, int width, int height);
    /// <summary>
    /// The same into a picture the caller keeps (its size is the rectangle's), so that reading the screen again and
    /// again makes no new buffer; parts outside the frame come out transparent black.
    /// </summary>
    void ReadPixels(int x, int y, Image into) => ReadPixels(x, y, into.Width, into.Height).Pixels.CopyTo(into.Pixels, 0);
    void EndFrame();

    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>Replaces a rectangle of a texture; <paramref name="rgba"/> holds just that rectangle's rows.</summary>
    void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);
    void DestroyTexture(TextureHandle texture);
}
