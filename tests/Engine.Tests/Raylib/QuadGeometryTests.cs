using System.Numerics;
using Engine.Graphics;
using Engine.Platform.Raylib;

namespace Engine.Tests.Raylib;

/// <summary>The pixel mapping of the window renderer, checked without a window.</summary>
public class QuadGeometryTests
{
    // 1280×800 window looking at the origin with 800 units of height: one unit is one pixel, y flipped.
    private static readonly CameraView View = new(Vector2.Zero, 800, 1, 1280, 800);

    private static DrawCommand At(Matrix3x2 world, bool screen = false) => new() { World = world, ScreenSpace = screen };

    [Fact]
    public void A_world_box_hangs_from_its_pivot_with_the_top_up_and_lands_flipped_on_the_screen()
    {
        // Pivot at the top-left: the box lies right of and below the object, which is at world (100, 50).
        var m = QuadGeometry.LocalToScreen(At(Matrix3x2.CreateTranslation(100, 50)), View);
        var q = QuadGeometry.Box(new Vector2(40, 20), Vector2.Zero, screenSpace: false, m);
        Assert.Equal(new Vector2(740, 350), q.TopLeft);
        Assert.Equal(new Vector2(780, 350), q.TopRight);
        Assert.Equal(new Vector2(780, 370), q.BottomRight);
        Assert.Equal(new Vector2(740, 370), q.BottomLeft);

        // Centred pivot, object turned 90° counter-clockwise: the box's top now faces left on the screen.
        var turned = QuadGeometry.LocalToScreen(At(Matrix3x2.CreateRotation(MathF.PI / 2)), View);
        var r = QuadGeometry.Box(new Vector2(40, 20), new Vector2(0.5f, 0.5f), false, turned);
        AssertNear(new Vector2(630, 420), r.TopLeft);
        AssertNear(new Vector2(650, 380), r.BottomRight);
    }

    [Fact]
    public void A_screen_box_is_in_pixels_with_y_down_and_text_glyphs_follow_the_same_frame()
    {
        var m = QuadGeometry.LocalToScreen(At(Matrix3x2.CreateTranslation(10, 20), screen: true), View);
        var box = QuadGeometry.Box(new Vector2(100, 30), Vector2.Zero, screenSpace: true, m);
        Assert.Equal(new Vector2(10, 20), box.TopLeft);
        Assert.Equal(new Vector2(110, 50), box.BottomRight);

        // A glyph 5 units right and 2 below the run's origin, in world space: below means lower y in the world.
        var world = QuadGeometry.LocalToScreen(At(Matrix3x2.Identity), View);
        var glyph = QuadGeometry.BoxRect(new RectF(5, 2, 8, 10), screenSpace: false, world);
        Assert.Equal(new Vector2(645, 402), glyph.TopLeft);
        Assert.Equal(new Vector2(653, 412), glyph.BottomRight);
    }

    [Theory]
    [InlineData(false, false, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(true, false, 0.75f, 0.5f, 0.25f, 1f)]
    [InlineData(false, true, 0.25f, 1f, 0.75f, 0.5f)]
    public void Texture_coordinates_come_from_the_source_rectangle_and_flips_swap_them(bool flipX, bool flipY, float u0, float v0, float u1, float v1)
    {
        var (tl, br) = QuadGeometry.TexCoords(new RectF(16, 32, 32, 32), 64, 64, flipX, flipY);
        Assert.Equal(new Vector2(u0, v0), tl);
        Assert.Equal(new Vector2(u1, v1), br);
    }

    [Fact]
    public void A_segment_is_as_wide_as_asked_across_its_direction_and_a_zero_length_one_still_shows()
    {
        var q = QuadGeometry.Segment(new Vector2(0, 0), new Vector2(10, 0), 4);
        Assert.Equal(4, Vector2.Distance(q.TopLeft, q.BottomLeft), 3);
        Assert.Equal(10, Vector2.Distance(q.TopLeft, q.TopRight), 3);
        var dot = QuadGeometry.Segment(new Vector2(5, 5), new Vector2(5, 5), 2);
        Assert.Equal(2, Vector2.Distance(dot.TopLeft, dot.BottomLeft), 3);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
