/*
 * Draws small scenes with the software renderer and compares pixels with colours worked out by
 * hand, then checks the PNG codec and the image resizer on plain byte arrays without an engine.
 * The drawing tests take a fixture and a world from PixelWorld, add components, call Step so that
 * a frame is drawn, and only then read the screen. World y points up from the centre while image
 * rows run down, so in the 400 x 300 window world (x, y) lands on pixel (200 + x, 150 - y). The
 * caller disposes the fixture, which disposes its worlds too.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Engine.Platform.Headless;

namespace Engine.Tests.Graphics;

/// <summary>Starts a routine from a test.</summary>
internal sealed class RoutineHost : Component { }

public class PictureTests
{
    private static readonly Color Background = Color.FromBytes(10, 20, 30);

    /// <summary>An engine on the software renderer whose camera shows one world unit per pixel, centred at the origin.</summary>
    private static (SheetFixture Fixture, Engine.Tests.TestSupport.TestWorld World) PixelWorld(int width = 400, int height = 300)
    {
        var f = new SheetFixture();
        var w = f.NewWorld(width, height);
        var cam = w.Engine.CreateObject("Camera").AddComponent<Camera>();
        // Must equal the window height: 300 units over 300 pixels gives the scale of one on which
        // the expected pixel positions rest.
        cam.ReferenceHeight = height;
        cam.Background = Background;
        return (f, w);
    }

    private static SoftwareRenderer Screen(Engine.Tests.TestSupport.TestWorld w) => (SoftwareRenderer)w.Platform.Renderer;

    private static void AssertPixel(Image image, int x, int y, Color expected, int tolerance = 3)
    {
        // Four bytes a pixel, rows from the top: pixel (2, 1) of an image 10 wide starts at byte
        // (1 * 10 + 2) * 4 = 48.
        int i = (y * image.Width + x) * 4;
        uint e = expected.ToRgba32();
        // The packed colour holds red in its lowest byte, so these shifts give the R, G, B, A
        // order of the image's bytes.
        var want = new[] { (byte)e, (byte)(e >> 8), (byte)(e >> 16), (byte)(e >> 24) };
        for (int c = 0; c < 4; c++)
            Assert.True(Math.Abs(image.Pixels[i + c] - want[c]) <= tolerance,
                $"pixel ({x}, {y}) is {string.Join(",", image.Pixels.Skip(i).Take(4))}, expected about {string.Join(",", want)}");
    }

    [Fact]
    public void A_captured_red_rectangle_survives_resize_png_encoding_and_decoding()
    {
        var (f, w) = PixelWorld();
        using var _ = f;
        var rect = w.Engine.CreateObject("Rect").AddComponent(new ShapeRenderer { Size = new Vector2(100, 80), Color = new Color(1, 0, 0) });
        Texture? captured = null;
        var host = w.Engine.CreateObject("Host").AddComponent<RoutineHost>();
        w.Step();
        // The rectangle covers screen x 150..250, y 110..190; capture a region half on it, half beside it.
        host.StartCoroutine(ScreenCapture.CaptureAtEndOfFrame(w.Engine, new RectF(100, 110, 100, 80), t => captured = t));
        // The callback has run by the end of this step; before it the captured texture is still
        // null.
        w.Step();

        Assert.NotNull(captured);
        captured!.Resize(200, 200);
        var png = captured.EncodePng();
        var decoded = Texture.DecodePng(png).ToImage();

        Assert.Equal((200, 200), (decoded.Width, decoded.Height));
        // The region starts at screen x 100 and is stretched to twice its width, so column 150
        // comes from screen x 175 and column 40 from x 120. The rectangle's edge at x 150 falls on
        // column 100.
        AssertPixel(decoded, 150, 100, new Color(1, 0, 0));   // right half: the rectangle
        AssertPixel(decoded, 40, 100, Background);             // left half: the camera's background
        // The corner is red because the region's rows, 110 to 190, are exactly the rectangle's; a
        // capture one row too high would blend in background here.
        AssertPixel(decoded, 199, 0, new Color(1, 0, 0));
    }

    [Fact]
    public void Sprites_are_drawn_through_their_world_matrix_with_rotation_scale_tint_and_alpha()
    {
        var (f, w) = PixelWorld();
        using var _ = f;
        f.Write("s", "bar", SheetFixture.Box(40, 10, "#FFFFFF"));
        var o = w.Engine.CreateObject("Bar");
        o.Transform.LocalPosition = new Vector3(50, 20, 0);
        o.Transform.LocalRotation = 90;          // counter-clockwise: the bar stands upright
        o.Transform.LocalScale = new Vector2(2, 1);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.Frame = "bar";
        sprite.Color = new Color(0, 0, 1, 0.5f);
        w.Step();

        var screen = Screen(w).Snapshot();
        // Centre at screen (250, 130); 80 tall (40 × 2 along the rotated x axis) and 10 wide.
        var halfBlue = Color.Lerp(Background, new Color(0, 0, 1), 0.5f);
        // Half of (10, 20, 30) plus half of (0, 0, 255) is about (5, 10, 142).
        AssertPixel(screen, 250, 130, halfBlue);
        // The upright bar covers rows 90 to 170 and columns 245 to 255, so rows 95 and 165 are
        // inside, while row 175 and column 260 are just outside.
        AssertPixel(screen, 250, 95, halfBlue);
        AssertPixel(screen, 250, 165, halfBlue);
        AssertPixel(screen, 250, 175, Background);
        AssertPixel(screen, 260, 130, Background);
        // Bounds are in world units with y up: 50 ± 5 across and 20 ± 40 upwards. They are rounded
        // because a turn by 90 degrees leaves small float errors.
        Assert.Equal(new WorldBounds(new Vector2(45, -20), new Vector2(55, 60)), Round(sprite.Bounds));
    }

    [Fact]
    public void A_flipped_sprite_mirrors_about_its_pivot()
    {
        var (f, w) = PixelWorld();
        using var _ = f;
        // Left half red, right half blue; the pivot is at the left edge.
        f.Write("s", "half", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 40 20\" data-pivot=\"0 0.5\">" +
                             "<rect width=\"20\" height=\"20\" fill=\"#FF0000\"/><rect x=\"20\" width=\"20\" height=\"20\" fill=\"#0000FF\"/></svg>");
        var sprite = w.Engine.CreateObject("S").AddComponent<SpriteRenderer>();
        sprite.Frame = "half";
        w.Step();
        var plain = Screen(w).Snapshot();
        // The pivot sits at screen x 200, so the picture covers 200 to 240 as drawn here and 160
        // to 200 once flipped.
        AssertPixel(plain, 205, 150, new Color(1, 0, 0));
        AssertPixel(plain, 235, 150, new Color(0, 0, 1));

        sprite.FlipX = true;
        w.Step();
        var flipped = Screen(w).Snapshot();
        AssertPixel(flipped, 195, 150, new Color(1, 0, 0));   // red stays next to the pivot, now on its left
        AssertPixel(flipped, 165, 150, new Color(0, 0, 1));
        AssertPixel(flipped, 205, 150, Background);
        // The last argument is a number of decimal places, not a tolerance of 3.
        Assert.Equal(-40, sprite.Bounds.Min.X, 3);
    }

    [Fact]
    public void Shapes_lines_and_gui_boxes_are_rasterised_where_the_camera_puts_them()
    {
        var (f, w) = PixelWorld();
        using var _ = f;
        var circle = w.Engine.CreateObject("C");
        circle.Transform.LocalPosition = new Vector3(-100, 0, 0);
        circle.AddComponent(new ShapeRenderer { Shape = ShapeKind.Circle, Size = new Vector2(40, 40), Color = new Color(0, 1, 0) });
        w.Engine.CreateObject("Gui").AddComponent<GuiBox>();
        w.Step();

        var screen = Screen(w).Snapshot();
        AssertPixel(screen, 100, 150, new Color(0, 1, 0));     // circle centre: world (-100, 0)
        // Row 125 is 25 pixels above the centre, beyond the radius.
        AssertPixel(screen, 100, 125, Background);              // radius 20
        AssertPixel(screen, 15, 15, new Color(1, 1, 0));       // GUI box at window pixels (10, 10, 20, 20)
        AssertPixel(screen, 35, 15, Background);
    }

    [Fact]
    public void Png_encoding_keeps_straight_alpha_and_decoding_garbage_fails_clearly()
    {
        var image = new Image(3, 1, new byte[] { 255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0 });
        var back = PngCodec.Decode(PngCodec.Encode(image));
        // Only the first two pixels are compared in full. The third has zero alpha, so just its
        // alpha byte is checked and its hidden colour may change.
        Assert.Equal(image.Pixels[..8], back.Pixels[..8]);
        Assert.Equal(0, back.Pixels[11]);
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(new byte[] { 1, 2, 3, 4 }));
    }

    /// <summary>
    /// In 32 bits 32769 * 32768 * 4 is 2^32 + 131072, which wraps to 131072. The last two rows,
    /// 1,073,741,824 and 400,000,000 bytes, fit an int and so must be refused for their size alone.
    /// </summary>
    [Theory]
    [InlineData(32769u, 32768u, true)] // width × height × 4 wraps round to a small buffer
    [InlineData(65535u, 65535u, true)]
    [InlineData(16384u, 16384u, false)] // a gigabyte
    [InlineData(100_000u, 1000u, false)]
    public void A_picture_whose_header_claims_a_huge_size_is_refused_before_anything_is_allocated(uint width, uint height, bool overflows)
    {
        var png = Engine.Tests.TestSupport.PngForge.Claiming(width, height);
        // The file is tiny, so the huge size exists only as a claim in its header.
        Assert.True(png.Length < 4000);
        var ex = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png));
        Assert.Contains($"{width} x {height}", ex.Message);
        if (overflows) Assert.Throws<ArgumentOutOfRangeException>(() => new Image((int)width, (int)height));
    }

    [Fact]
    public void A_small_forged_picture_still_decodes()
    {
        // The same forge with a modest claim decodes, which shows that the refusals come from the
        // size and not from a malformed file.
        var image = PngCodec.Decode(Engine.Tests.TestSupport.PngForge.Claiming(16, 8));
        Assert.Equal((16, 8), (image.Width, image.Height));
    }

    [Fact]
    public void Bilinear_resize_blends_neighbours_and_gives_the_asked_size()
    {
        var image = new Image(2, 1, new byte[] { 0, 0, 0, 255, 255, 255, 255, 255 });
        var wide = ImageResize.Bilinear(image, 8, 3);
        Assert.Equal((8, 3), (wide.Width, wide.Height));
        // Reads the red bytes of the middle row: its pixels start at index 8 because the image is
        // 8 wide.
        var row = Enumerable.Range(0, 8).Select(x => (int)wide.Pixels[(8 + x) * 4]).ToArray();
        Assert.Equal(0, row[0]);
        Assert.Equal(255, row[7]);
        Assert.True(row.Zip(row.Skip(1)).All(p => p.First <= p.Second), "a black-to-white ramp: " + string.Join(",", row));
        // Copying the nearest pixel would pass the ramp check with only 0 and 255, so a value in
        // between is required.
        Assert.Contains(row, v => v > 40 && v < 215);
    }

    private static WorldBounds Round(WorldBounds b) =>
        new(new Vector2(MathF.Round(b.Min.X), MathF.Round(b.Min.Y)), new Vector2(MathF.Round(b.Max.X), MathF.Round(b.Max.Y)));

    /// <summary>
    /// Draws from the GUI callback in window pixels, so the camera does not move it.
    /// </summary>
    private sealed class GuiBox : Component
    {
        public override void OnDrawGui(Gui gui) => gui.Box(new RectF(10, 10, 20, 20), new Color(1, 1, 0));
    }
}
