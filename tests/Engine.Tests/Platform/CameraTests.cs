/*
 * Checks the mapping between window pixels and world units in CameraView. The visible height is
 * the reference height divided by the zoom, and the width follows from the window's shape.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Platform;

public class CameraTests
{
    [Theory]
    [InlineData(1024, 768, 1024, 768)]    // 4:3 shows the design's world exactly
    [InlineData(1920, 1080, 1365.33, 768)] // 16:9 shows more at the sides, never less height
    [InlineData(2340, 1080, 1664, 768)]   // 19.5:9
    public void The_visible_world_keeps_the_reference_height_and_widens_with_the_window(int w, int h, double visW, double visH)
    {
        // For 1920 by 1080 the width is 768 * 1920 / 1080 = 1365.33.
        var view = new CameraView(Vector2.Zero, 768, 1, w, h);
        Assert.Equal(visW, view.VisibleSize.X, 1);
        Assert.Equal(visH, view.VisibleSize.Y, 1);
    }

    [Theory]
    [InlineData(1024, 768, 1f)]
    [InlineData(1920, 1080, 0.8f)]
    [InlineData(2340, 1080, 2f)]
    public void Screen_and_world_round_trip_and_corners_map_to_the_extents(int w, int h, float zoom)
    {
        var view = new CameraView(new Vector2(100, -50), 768, zoom, w, h);
        var ext = view.Extents;
        // Extents are half the visible size, and pixel (0, 0) is the top left, so Y is added here
        // and subtracted at the opposite corner. At 1920 by 1080 and zoom 0.8 the view is 960 high
        // and this corner is at Y = -50 + 480 = 430.
        AssertClose(new Vector2(100 - ext.X, -50 + ext.Y), view.ScreenToWorld(Vector2.Zero));
        AssertClose(new Vector2(100 + ext.X, -50 - ext.Y), view.ScreenToWorld(new Vector2(w, h)));
        AssertClose(new Vector2(100, -50), view.ScreenToWorld(new Vector2(w / 2f, h / 2f)));
        var p = new Vector2(123.5f, 77.25f);
        AssertClose(p, view.ScreenToWorld(view.WorldToScreen(p)));
        AssertClose(view.WorldToScreen(p), Vector2.Transform(p, view.WorldToScreenMatrix));
        Assert.Equal(768 / zoom, view.VisibleSize.Y, 2);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
    }
}
