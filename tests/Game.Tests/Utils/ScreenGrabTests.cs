/*
 * Checks how ScreenGrab and KP_GrabCamera turn part of the drawn screen into a texture, and how an
 * object's screen rectangle is worked out. RedSquare builds a scene whose pixels can be predicted:
 * a red square on a blue background, drawn in software at one unit per pixel. Copies are requested
 * first and examined only after a step, because a frame has to be drawn before there are pixels to
 * read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform.Headless;
using Game.Tests.TestSupport;
using Kettlepod.Cam;
using Kettlepod.Utils;

namespace Game.Tests.Utils;

public class ScreenGrabTests
{
    /// <summary>
    /// Has no behaviour; it only gives the tests a component to start coroutines on.
    /// </summary>
    private sealed class Host : Component { }

    /// <summary>A world drawn in software, one world unit per screen pixel, with a 100 × 100 red square at the origin.</summary>
    private static (GameWorld World, Camera Camera, Host Host) RedSquare()
    {
        var w = new GameWorld();
        w.Platform.Renderer = new SoftwareRenderer(w.Platform.Window);
        var cam = w.Engine.CreateObject("Camera").AddComponent(new Camera { ReferenceHeight = w.Platform.Window.Size.Height, Background = Color.FromBytes(0, 0, 255) });
        w.Engine.CreateObject("Square").AddComponent(new SpriteRenderer { Sprite = Sprite.FromTexture(Solid(100, 100, Color.FromBytes(255, 0, 0))) });
        var host = w.Engine.CreateObject("Host").AddComponent(new Host());
        return (w, cam, host);
    }

    private static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    [Fact]
    public void An_objects_screen_rectangle_is_centred_on_its_position_not_on_its_bounds()
    {
        using var w = new GameWorld();
        var cam = w.Engine.CreateObject("Camera").AddComponent(new Camera { ReferenceHeight = w.Platform.Window.Size.Height });
        w.Step(1);
        var o = w.Engine.CreateObject("Board");
        // A 1280 × 800 screen: world (−140, 100) is screen point (500, 300). The pivot at the corner puts the
        // bounds' centre elsewhere.
        o.Transform.LocalPosition = new Vector3(-140, 100, 0);
        o.AddComponent(new SpriteRenderer { Sprite = Sprite.FromTexture(new Texture(200, 100), new Vector2(0, 0)) });

        // The size is 200 × 100 around (500, 300), so the corner is at (500 - 100, 300 - 50) =
        // (400, 250).
        Assert.Equal(new RectF(400, 250, 200, 100), ScreenGrab.GetWorldObjectRect(o, cam));
        cam.Zoom = 2;
        // Zoom doubles the offset from the screen centre (640, 400) as well as the size: (-140,
        // -100) becomes (-280, -200), the middle lands on (360, 200), and the corner on (160,
        // 100).
        Assert.Equal(new RectF(160, 100, 400, 200), ScreenGrab.GetWorldObjectRect(o, cam));

        var bare = w.Engine.CreateObject("Bare");
        var error = Assert.Throws<ArgumentException>(() => ScreenGrab.GetWorldObjectRect(bare, cam));
        Assert.Contains("GetWorldObjectRect", error.Message);
        Assert.Contains("No renderer found", error.Message);
    }

    [Fact]
    public void Screen_pixels_are_copied_at_the_end_of_the_frame_into_a_texture_and_onto_an_object()
    {
        var (w, _, host) = RedSquare();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the world.
        using var _w = w;
        var grab = ScreenGrab.Of(w.Engine);
        Texture? copied = null, raised = null, meshed = null;
        // Each announcement overwrites raised, so after the frame it holds the last texture
        // announced.
        grab.OnPixelsCopied += t => raised = t;
        var target = w.Engine.CreateObject("Photo");
        var shown = target.AddComponent(new SpriteRenderer());

        // The square covers screen pixels 590..689 × 350..449; this portion straddles its left edge.
        host.StartCoroutine(grab.CopyPixelsFromScreen(t => copied = t, new RectF(580, 360, 20, 10), 0, 0, GrabFormat.RGBA32));
        host.StartCoroutine(grab.CopyPixelsIntoMesh(new RectF(600, 360, 10, 10), target, 0, 0, GrabFormat.RGB24, t => meshed = t));
        // Starting the coroutines copies nothing yet; the callback has to wait for the frame.
        Assert.Null(copied);
        w.Step(1);

        Assert.Equal((20, 10), (copied!.Width, copied.Height));
        // The grab starts at screen x 580 and the square at 590, so columns 0 to 9 are blue and 10
        // to 19 red. Column 2 is screen x 582, column 15 is 595.
        Assert.Equal(Color.FromBytes(0, 0, 255).ToRgba32(), copied.GetPixel32(2, 5));
        Assert.Equal(Color.FromBytes(255, 0, 0).ToRgba32(), copied.GetPixel32(15, 5));
        Assert.Same(meshed, raised);
        Assert.Same(meshed, shown.Sprite!.Texture);

        var bare = w.Engine.CreateObject("Bare");
        // MoveNext is called by hand so that an exception from the coroutine's body reaches this
        // assertion and not the engine's coroutine runner.
        Assert.Throws<ArgumentException>(() => grab.CopyPixelsIntoMesh(new RectF(0, 0, 4, 4), bare, 0, 0).MoveNext());
    }

    [Fact]
    public void A_transparent_grab_of_an_empty_view_is_all_clear_and_the_camera_keeps_its_background()
    {
        var (w, cam, _) = RedSquare();
        using var _w = w;
        cam.Transform.LocalPosition = new Vector3(5000, 0, -10); // looking where nothing is
        var grabber = cam.GameObject.AddComponent(new KP_GrabCamera { showBoundsPreview = true });
        w.Step(1);

        var tex = grabber.TakeScreenGrab(new RectF(0, 0, 1280, 800), transparent: true);
        w.Step(1);

        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(tex.Pixels);
        // Each uint is one whole pixel, so 0 means colour and alpha are all zero; a negative index
        // means no other value was found.
        Assert.True(pixels.IndexOfAnyExcept(0u) < 0, "a pixel is not transparent");
        Assert.Equal(Color.FromBytes(0, 0, 255), cam.Background);

        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        // This area, 630 to 649 by 390 to 409, lies wholly inside the square, so its middle must
        // be pure red even with showBoundsPreview on.
        var opaque = grabber.TakeScreenGrab(new RectF(630, 390, 20, 20), transparent: false);
        w.Step(1);
        Assert.Equal(Color.FromBytes(255, 0, 0).ToRgba32(), opaque.GetPixel32(10, 10)); // not veiled by the preview
        Assert.True(w.Log.Contains("[KP_GrabCamera] rect: "));
    }
}
