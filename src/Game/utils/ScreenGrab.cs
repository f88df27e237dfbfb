using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;

namespace Kettlepod.Utils;

/// <summary>How a grabbed picture keeps the frame's pixels.</summary>
public enum GrabFormat
{
    /// <summary>Colour and alpha as drawn.</summary>
    RGBA32,
    /// <summary>Colour only: every pixel opaque.</summary>
    RGB24,
}

/// <summary>
/// Copies rectangles of the drawn frame into new textures and finds the screen rectangle that an object covers.
/// Screen rectangles are window pixels from the top-left, y down, as the engine's capture reads them. One per
/// engine (<see cref="Of"/>), for its <see cref="OnPixelsCopied"/> event; it holds nothing else.
/// </summary>
public sealed class ScreenGrab
{
    private readonly GameEngine _engine;

    private ScreenGrab(GameEngine engine) => _engine = engine;

    public static ScreenGrab Of(GameEngine engine) => engine.Service(static engine => new ScreenGrab(engine));

    /// <summary>Raised with the texture after <see cref="CopyPixelsIntoMesh"/> has copied it.</summary>
    public event Action<Texture>? OnPixelsCopied;

    /// <summary>
    /// The screen rectangle of the object's drawn bounds as seen by <paramref name="cam"/> (the main camera when
    /// null), centred on the object's position rather than on its bounds' centre.
    /// </summary>
    public static RectF GetWorldObjectRect(GameObject g, Camera? cam = null)
    {
        var drawable = g.GetComponent<IBoundedDrawable>()
            ?? throw new ArgumentException("ScreenGrab.GetWorldObjectRect() :: Error - No renderer found on " + g.Path, nameof(g));
        var size = drawable.Bounds.Extents * 2;
        var view = cam == null ? g.Engine.View : ViewOf(cam, g.Engine.View);
        var position = g.Transform.Position;
        var p = view.WorldToScreen(new Vector2(position.X, position.Y));
        double w = size.X * view.PixelsPerUnit, h = size.Y * view.PixelsPerUnit;
        return new RectF((float)(p.X - w / 2), (float)(p.Y - h / 2), (float)w, (float)h);
    }

    /// <summary>The view a camera would give this frame's screen.</summary>
    public static CameraView ViewOf(Camera cam, CameraView screen)
    {
        var p = cam.Transform.Position;
        return new CameraView(new Vector2(p.X, p.Y), cam.ReferenceHeight, cam.Zoom <= 0 ? 1f : cam.Zoom, screen.ScreenWidth, screen.ScreenHeight);
    }

    /// <summary>
    /// A routine: at the end of this frame, copies <paramref name="portion"/> of the screen into a new texture of the
    /// portion's size, at (<paramref name="destinationX"/>, <paramref name="destinationY"/>) inside it, and hands the
    /// texture to <paramref name="callbackHandler"/>.
    /// </summary>
    public IEnumerator CopyPixelsFromScreen(Action<Texture> callbackHandler, RectF portion, int destinationX, int destinationY,
        GrabFormat textureFormat = GrabFormat.RGBA32)
    {
        yield return WaitForEndOfFrame.Instance;
        var tex = Read(portion, destinationX, destinationY, textureFormat);
        if (tex != null) callbackHandler(tex);
    }

    /// <summary>
    /// The same copy, then shown by <paramref name="destinationMesh"/>'s sprite renderer when one is given, then
    /// <see cref="OnPixelsCopied"/> and <paramref name="callback"/> get the texture.
    /// </summary>
    public IEnumerator CopyPixelsIntoMesh(RectF portion, GameObject? destinationMesh, int destinationX, int destinationY,
        GrabFormat textureFormat = GrabFormat.RGBA32, Action<Texture>? callback = null)
    {
        var renderer = destinationMesh?.GetComponent<SpriteRenderer>();
        if (destinationMesh != null && renderer == null)
            throw new ArgumentException("ScreenGrab.CopyPixelsIntoMesh() :: Error - No renderer found on destinationMesh", nameof(destinationMesh));
        yield return WaitForEndOfFrame.Instance;
        var tex = Read(portion, destinationX, destinationY, textureFormat);
        if (tex == null) yield break;
        if (renderer != null) renderer.Sprite = Sprite.FromTexture(tex, name: "ScreenGrab");
        OnPixelsCopied?.Invoke(tex);
        callback?.Invoke(tex);
    }

    private Texture? Read(RectF portion, int destinationX, int destinationY, GrabFormat format)
    {
        int w = (int)portion.Width, h = (int)portion.Height;
        if (w <= 0 || h <= 0)
        {
            _engine.Log.Error($"[Kettlepod.Utils.ScreenGrab] cannot copy the empty screen rectangle {portion}");
            return null;
        }
        var tex = new Texture(w, h);
        // The part of the portion that lands inside the texture after the offset.
        int cw = w - Math.Max(0, destinationX), ch = h - Math.Max(0, destinationY);
        if (destinationX < w && destinationY < h && cw > 0 && ch > 0)
        {
            var shot = ScreenCapture.Read(_engine.Platform.Renderer, portion with { Width = cw, Height = ch });
            Blit(shot, tex, destinationX, destinationY);
        }
        if (format == GrabFormat.RGB24)
        {
            var px = tex.Pixels;
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        }
        tex.MarkAllDirty();
        return tex;
    }

    private static void Blit(Texture from, Texture to, int x, int y)
    {
        var src = from.Pixels;
        var dst = to.Pixels;
        int fromX = Math.Max(0, -x), fromY = Math.Max(0, -y);
        int cols = Math.Min(from.Width, to.Width - x) - fromX;
        for (int row = fromY; row < from.Height && row + y < to.Height; row++)
        {
            if (cols <= 0) break;
            src.Slice((row * from.Width + fromX) * 4, cols * 4).CopyTo(dst.Slice(((row + y) * to.Width + fromX + x) * 4));
        }
    }
}
