using System.Collections;
using Engine.Core;

namespace Engine.Graphics.Pictures;

/// <summary>
/// Copies part of the drawn frame into a texture. The frame is readable only between drawing and showing, which
/// is when routines waiting on <see cref="WaitForEndOfFrame"/> resume; <see cref="CaptureAtEndOfFrame"/> waits
/// for that point itself.
/// </summary>
public static class ScreenCapture
{
    /// <summary>
    /// Reads a rectangle of the current frame (window pixels from the top-left; position and size are truncated to
    /// whole pixels). Only meaningful at the end of a frame.
    /// </summary>
    public static Texture Read(IRenderer renderer, RectF rect)
    {
        int w = (int)rect.Width, h = (int)rect.Height;
        if (w <= 0 || h <= 0) throw new ArgumentException($"cannot capture an empty rectangle {rect}");
        return new Texture(renderer.ReadPixels((int)rect.X, (int)rect.Y, w, h));
    }

    /// <summary>A routine: waits for the end of this frame, then hands the captured rectangle to <paramref name="done"/>.</summary>
    public static IEnumerator CaptureAtEndOfFrame(GameEngine engine, RectF rect, Action<Texture> done)
    {
        yield return WaitForEndOfFrame.Instance;
        done(Read(engine.Platform.Renderer, rect));
    }
}
