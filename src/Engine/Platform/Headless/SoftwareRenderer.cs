/*
 * Commands are painted into one bitmap as large as the window, and that bitmap stays readable
 * until the next frame begins. BeginFrame sizes and clears it, Draw turns each command into a
 * matrix and hands it to the method for its shape, and ReadPixels copies a part of the result out.
 * The bitmap and its canvas are made and released as a pair. Textures live apart from the frame:
 * each handle carries its pixels in BackendData, which the sprite and text methods look up while
 * drawing.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Graphics;
using SkiaSharp;
using Color = Engine.Graphics.Color;
using Image = Engine.Graphics.Image;

namespace Engine.Platform.Headless;

/// <summary>
/// Draws the frame's commands into an image in memory with Skia, so that screen capture, screenshots and picture
/// tests work without a window. It maps shapes the way the window renderer does: each sprite, rectangle and
/// glyph is laid out in a box frame (x right, y down from the top-left, the pivot at the local origin) that is
/// flipped to y up for world-space commands, then carried by the command's World matrix and, for world-space
/// commands, by the camera. Textures are sampled bilinearly and tinted by multiplication, alpha included.
/// </summary>
public sealed class SoftwareRenderer : IRenderer, IDisposable
{
    private readonly IWindow _window;
    /// <summary>
    /// Null until the first frame begins and again after Dispose; the canvas draws straight into
    /// this bitmap.
    /// </summary>
    private SKBitmap? _frame;
    private SKCanvas? _canvas;
    private int _nextTexture = 1;
    private static readonly SKSamplingOptions Bilinear = new(SKFilterMode.Linear, SKMipmapMode.None);

    public SoftwareRenderer(IWindow window) => _window = window;

    /// <summary>The sorted commands of the last frame, as they were drawn.</summary>
    public DrawCommand[] LastFrame { get; private set; } = Array.Empty<DrawCommand>();
    /// <summary>
    /// Counts EndFrame calls, whether or not anything was drawn between them.
    /// </summary>
    public int FramesDrawn { get; private set; }
    public int TexturesAlive { get; private set; }

    public void BeginFrame(Color clear)
    {
        var (w, h) = _window.Size;
        // A window may report a zero size; 800x0 becomes an 800x1 frame, so there is always a
        // bitmap to draw into.
        w = Math.Max(1, w); h = Math.Max(1, h);
        // The bitmap is kept from frame to frame and replaced only when the window's size changes,
        // the canvas going first because it points into the bitmap.
        if (_frame == null || _frame.Width != w || _frame.Height != h)
        {
            _canvas?.Dispose();
            _frame?.Dispose();
            _frame = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            _canvas = new SKCanvas(_frame);
        }
        _canvas!.ResetMatrix();
        _canvas.Clear(ToSk(clear));
    }

    /// <summary>
    /// Paints in the order given, without sorting, so later commands cover earlier ones.
    /// </summary>
    public void Draw(ReadOnlySpan<DrawCommand> commands, in CameraView view)
    {
        if (_canvas == null) BeginFrame(Color.Clear);
        var canvas = _canvas!;
        var worldToScreen = view.WorldToScreenMatrix;
        foreach (ref readonly var cmd in commands)
        {
            // System.Numerics multiplies row vectors, so the left matrix acts first: World, then
            // the camera. Screen-space commands skip the camera.
            var localToScreen = cmd.ScreenSpace ? cmd.World : cmd.World * worldToScreen;
            // The box frame is y down; in world space local y points up, so the box is turned over first.
            var boxToScreen = Matrix3x2.CreateScale(1, cmd.ScreenSpace ? 1 : -1) * localToScreen;
            // Circles and lines take the unflipped matrix: a circle looks the same turned over,
            // and a line's ends are already local points, not box positions.
            switch (cmd.Kind)
            {
                case DrawKind.Sprite: DrawSprite(canvas, cmd, boxToScreen); break;
                case DrawKind.Rect: DrawRect(canvas, cmd, boxToScreen); break;
                case DrawKind.Circle: DrawCircle(canvas, cmd, localToScreen); break;
                case DrawKind.Line: DrawLine(canvas, cmd, localToScreen); break;
                case DrawKind.Text: DrawText(canvas, cmd, boxToScreen); break;
            }
        }
        canvas.ResetMatrix();
        // A span cannot be kept after the call, so the commands are copied; a second Draw in the
        // same frame replaces the first one's list.
        LastFrame = commands.ToArray();
    }

    public void EndFrame() => FramesDrawn++;

    /// <summary>A rectangle of the drawn frame, straight alpha; the parts outside the frame are transparent black.</summary>
    public Image ReadPixels(int x, int y, int width, int height)
    {
        var image = new Image(Math.Max(0, width), Math.Max(0, height));
        if (_frame == null || width <= 0 || height <= 0) return image;
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y);
        // Clips the request to the frame: x = -10 with width 30 reads columns 0 to 19.
        int x1 = Math.Min(_frame.Width, x + width), y1 = Math.Min(_frame.Height, y + height);
        if (x1 <= x0 || y1 <= y0) return image;
        // Skia writes through a raw address, so the garbage collector must not move the array
        // until the copy ends; the finally block unpins it even after an exception.
        var pin = GCHandle.Alloc(image.Pixels, GCHandleType.Pinned);
        try
        {
            // Skips the clipped rows and columns in the target. With x = -10, y = -5 and width 30
            // the copy starts at byte (5 * 30 + 10) * 4 = 640, and rows stay width * 4 bytes
            // apart.
            var at = pin.AddrOfPinnedObject() + ((y0 - y) * width + (x0 - x)) * 4;
            // The frame holds premultiplied colour; asking for Unpremul makes Skia divide by
            // alpha, so a stored 128,128,128,128 comes out as 255,255,255,128.
            var info = new SKImageInfo(x1 - x0, y1 - y0, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = _frame.PeekPixels();
            pixmap.ReadPixels(info, at, width * 4, x0, y0);
        }
        finally { pin.Free(); }
        return image;
    }

    /// <summary>The whole last frame (a screenshot).</summary>
    public Image Snapshot() => _frame == null ? new Image(0, 0) : ReadPixels(0, 0, _frame.Width, _frame.Height);

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height}, got {rgba.Length}");
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        rgba.CopyTo(bitmap.GetPixelSpan());
        TexturesAlive++;
        // Numbers only count up, so a destroyed texture's number is not handed out again.
        return new TextureHandle(_nextTexture++, width, height) { BackendData = new SoftwareTexture(bitmap) };
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (texture.BackendData is not SoftwareTexture tex) throw new ArgumentException("not a texture of this renderer");
        // All checks come before the first write, so a refused update leaves the texture as it
        // was.
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"rectangle {x},{y} {width}x{height} is outside the {texture.Width}x{texture.Height} texture");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}");
        var pixels = tex.Bitmap.GetPixelSpan();
        // Source rows are packed, while target rows are a full texture width apart: in a texture
        // 64 wide, an update at (2,3) starts at byte 3 * 256 + 2 * 4 = 776.
        int stride = texture.Width * 4;
        for (int row = 0; row < height; row++)
            rgba.Slice(row * width * 4, width * 4).CopyTo(pixels.Slice((y + row) * stride + x * 4));
        tex.Changed();
    }

    public void DestroyTexture(TextureHandle texture)
    {
        // Clearing BackendData makes a second call do nothing, so the count drops once, and
        // commands still naming the texture are skipped when drawn.
        if (texture.BackendData is not SoftwareTexture tex) return;
        tex.Dispose();
        texture.BackendData = null;
        TexturesAlive--;
    }

    /// <summary>
    /// Releases the frame only; textures are released through DestroyTexture.
    /// </summary>
    public void Dispose()
    {
        _canvas?.Dispose();
        _frame?.Dispose();
        _canvas = null;
        _frame = null;
    }

    // ---------------------------------------------------------------- shapes

    private static void DrawSprite(SKCanvas canvas, in DrawCommand cmd, Matrix3x2 boxToScreen)
    {
        if (cmd.Texture?.BackendData is not SoftwareTexture tex) return;
        var size = cmd.Size;
        // The pivot is a fraction of the size: 100x40 with pivot (0.5, 1) moves the box by (-50,
        // -40), putting its bottom middle at the local origin.
        var box = Matrix3x2.CreateTranslation(-cmd.Pivot.X * size.X, -cmd.Pivot.Y * size.Y);
        // A flip mirrors the picture inside its quad, as swapping texture coordinates does on the GPU.
        var flip = Matrix3x2.CreateScale(cmd.FlipX ? -1 : 1, cmd.FlipY ? -1 : 1, new Vector2(size.X * 0.5f, size.Y * 0.5f));
        // The flip acts first, about the quad's own centre, so the quad stays in place: at width
        // 100, x = 30 goes to 70.
        canvas.SetMatrix(ToSk(flip * box * boxToScreen));
        using var paint = TintPaint(cmd.Tint);
        canvas.DrawImage(tex.Image, ToSk(cmd.Source), new SKRect(0, 0, size.X, size.Y), Bilinear, paint);
    }

    /// <summary>
    /// Glyph rectangles are used as they stand; the command's pivot is not applied here, so it must
    /// already be in them.
    /// </summary>
    private static void DrawText(SKCanvas canvas, in DrawCommand cmd, Matrix3x2 boxToScreen)
    {
        if (cmd.Text?.Atlas.BackendData is not SoftwareTexture atlas) return;
        canvas.SetMatrix(ToSk(boxToScreen));
        using var paint = TintPaint(cmd.Tint);
        foreach (var (source, dest) in cmd.Text.Glyphs)
            canvas.DrawImage(atlas.Image, ToSk(source), ToSk(dest), Bilinear, paint);
    }

    private static void DrawRect(SKCanvas canvas, in DrawCommand cmd, Matrix3x2 boxToScreen)
    {
        canvas.SetMatrix(ToSk(boxToScreen));
        using var paint = new SKPaint { Color = ToSk(cmd.Tint), IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.DrawRect(-cmd.Pivot.X * cmd.Size.X, -cmd.Pivot.Y * cmd.Size.Y, cmd.Size.X, cmd.Size.Y, paint);
    }

    private static void DrawCircle(SKCanvas canvas, in DrawCommand cmd, Matrix3x2 localToScreen)
    {
        canvas.SetMatrix(ToSk(localToScreen));
        using var paint = new SKPaint { Color = ToSk(cmd.Tint), IsAntialias = true, Style = SKPaintStyle.Fill };
        // Size.X is the radius, and the centre is the local origin.
        canvas.DrawCircle(0, 0, cmd.Size.X, paint);
    }

    private static void DrawLine(SKCanvas canvas, in DrawCommand cmd, Matrix3x2 localToScreen)
    {
        // The ends are transformed by hand and the canvas left unscaled, so that the stroke width
        // is in pixels and can be held to at least one.
        canvas.ResetMatrix();
        var a = Vector2.Transform(cmd.A, localToScreen);
        var b = Vector2.Transform(cmd.B, localToScreen);
        // Length of the transformed local x axis, which rotation does not change: at scale 2 a
        // thickness of 3 gives 6 pixels, at 0.1 it gives the minimum of 1.
        float scale = new Vector2(localToScreen.M11, localToScreen.M12).Length();
        using var paint = new SKPaint
        {
            Color = ToSk(cmd.Tint), IsAntialias = true, Style = SKPaintStyle.Stroke,
            StrokeWidth = MathF.Max(1f, cmd.Thickness * scale), StrokeCap = SKStrokeCap.Butt,
        };
        canvas.DrawLine(a.X, a.Y, b.X, b.Y, paint);
    }

    /// <summary>
    /// The caller disposes the paint. White needs no filter; otherwise each row scales one channel,
    /// so a tint alpha of 0.5 turns alpha 200 into 100.
    /// </summary>
    private static SKPaint TintPaint(Color tint)
    {
        var paint = new SKPaint { IsAntialias = true };
        if (tint != Color.White)
        {
            paint.ColorFilter = SKColorFilter.CreateColorMatrix(new float[]
            {
                tint.R, 0, 0, 0, 0,
                0, tint.G, 0, 0, 0,
                0, 0, tint.B, 0, 0,
                0, 0, 0, tint.A, 0,
            });
        }
        return paint;
    }

    /// <summary>
    /// Skia multiplies column vectors, so the matrix is transposed: M21 lands in the x skew and M12
    /// in the y skew.
    /// </summary>
    private static SKMatrix ToSk(in Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);
    private static SKRect ToSk(RectF r) => new(r.X, r.Y, r.Right, r.Bottom);

    private static SKColor ToSk(Color c)
    {
        // Red is in the lowest byte and alpha in the highest: 0x80FF0010 is red 16, green 0, blue
        // 255, alpha 128.
        uint v = c.ToRgba32();
        return new SKColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }

    /// <summary>A texture's pixels, and the Skia image drawn from them (remade after an update).</summary>
    private sealed class SoftwareTexture : IDisposable
    {
        private SKImage? _image;
        public SoftwareTexture(SKBitmap bitmap) => Bitmap = bitmap;
        public SKBitmap Bitmap { get; }
        /// <summary>
        /// Built at the first draw after a change, so several updates in a row cost one rebuild.
        /// FromBitmap copies the pixels of a mutable bitmap, which is why an old image would not
        /// show an update.
        /// </summary>
        public SKImage Image => _image ??= SKImage.FromBitmap(Bitmap);
        public void Changed() { _image?.Dispose(); _image = null; }
        public void Dispose() { Changed(); Bitmap.Dispose(); }
    }
}
