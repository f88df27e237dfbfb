using System.Numerics;
using Engine.Graphics;

namespace Engine.Platform.Raylib;

/// <summary>
/// Where a draw command lands in window pixels. Kept apart from the GL calls so that the mapping (pivot from the
/// top-left, world y up, screen y down, flips) can be tested without a window.
///
/// Every shape is laid out in a box frame: origin at the box's top-left corner, x right, y down, in the command's
/// local units. A box point (u, v) becomes the local point (u − pivot.x·w, ±(v − pivot.y·h)); the sign is − in world
/// space, where local y points up, and + in screen space (the GUI pass), where it points down like the box frame.
/// The local point then goes through the command's World matrix, and for world-space commands through the camera.
/// </summary>
public static class QuadGeometry
{
    /// <summary>The matrix that takes a command's local units to window pixels.</summary>
    public static Matrix3x2 LocalToScreen(in DrawCommand cmd, in CameraView view) =>
        cmd.ScreenSpace ? cmd.World : cmd.World * view.WorldToScreenMatrix;

    /// <summary>
    /// Corners of a box of <paramref name="size"/> whose <paramref name="pivot"/> sits at the local origin, in
    /// window pixels: top-left, top-right, bottom-right, bottom-left as the picture shows them.
    /// </summary>
    public static Quad Box(Vector2 size, Vector2 pivot, bool screenSpace, in Matrix3x2 localToScreen) =>
        BoxRect(new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y), screenSpace, localToScreen);

    /// <summary>Corners of a rectangle given in the box frame (x right, y down from the run's origin).</summary>
    public static Quad BoxRect(RectF rect, bool screenSpace, in Matrix3x2 localToScreen)
    {
        float sign = screenSpace ? 1f : -1f;
        var m = localToScreen;
        Vector2 Map(float u, float v) => Vector2.Transform(new Vector2(u, sign * v), m);
        return new Quad(Map(rect.X, rect.Y), Map(rect.Right, rect.Y), Map(rect.Right, rect.Bottom), Map(rect.X, rect.Bottom));
    }

    /// <summary>Texture coordinates (0..1) of a source rectangle in pixels, with the flips applied.</summary>
    public static (Vector2 TopLeft, Vector2 BottomRight) TexCoords(RectF source, int textureWidth, int textureHeight, bool flipX, bool flipY)
    {
        float u0 = source.X / textureWidth, u1 = source.Right / textureWidth;
        float v0 = source.Y / textureHeight, v1 = source.Bottom / textureHeight;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
        return (new Vector2(u0, v0), new Vector2(u1, v1));
    }

    /// <summary>A thick segment from a to b (already in pixels) as a quad of the given width in pixels.</summary>
    public static Quad Segment(Vector2 a, Vector2 b, float width)
    {
        var d = b - a;
        float len = d.Length();
        var n = len > 1e-6f ? new Vector2(-d.Y, d.X) / len * (width * 0.5f) : new Vector2(0, width * 0.5f);
        return new Quad(a + n, b + n, b - n, a - n);
    }

    /// <summary>How many straight pieces make a circle of this pixel radius look round.</summary>
    public static int CircleSegments(float radiusPixels) => Math.Clamp((int)MathF.Ceiling(radiusPixels * 0.75f), 12, 128);

    /// <summary>The length in pixels of one local unit along x (for line widths and circle detail).</summary>
    public static float PixelScale(in Matrix3x2 localToScreen) => new Vector2(localToScreen.M11, localToScreen.M12).Length();
}

/// <summary>Four corners in window pixels, in picture order: top-left, top-right, bottom-right, bottom-left.</summary>
public readonly record struct Quad(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft);
