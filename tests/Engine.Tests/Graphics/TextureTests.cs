/*
 * Checks how a Texture tracks its changes and hands them to the renderer. Writes mark rows as
 * dirty and raise a revision number, and Sync sends the dirty rows on. CountingRenderer stands in
 * for the graphics device and records creations, updates and destructions, so the tests can assert
 * how much was sent as well as what the pixels hold. One test goes through whole engine frames to
 * show that sprites sharing a texture share its upload.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Platform.Headless;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Graphics;

public class TextureTests
{
    [Fact]
    public void Only_the_rows_changed_since_the_last_sync_are_uploaded_in_one_call()
    {
        var gpu = new CountingRenderer();
        var texture = new Texture(64, 32);
        texture.Sync(gpu);
        // The first sync creates the device texture with its pixels, so no update is recorded.
        Assert.Equal((1, 0), (gpu.Created, gpu.Updates.Count));

        texture.SetPixel(3, 10, Color.White);
        texture.SetPixel(60, 20, Color.Black);
        texture.SetPixel(0, 12, Color.Black);
        texture.Sync(gpu);
        // Rows 10, 12 and 20 merge into one span at full width: x 0, y 10, width 64 and 20 - 10 +
        // 1 = 11 rows.
        Assert.Equal(new[] { (0, 10, 64, 11) }, gpu.Updates);

        texture.Sync(gpu);                      // nothing changed: nothing sent
        Assert.Single(gpu.Updates);

        texture.Pixels[(31 * 64 + 5) * 4] = 9;  // a direct write counts once it is marked
        texture.MarkDirty(31, 1);
        texture.Sync(gpu);
        Assert.Equal((0, 31, 64, 1), gpu.Updates[^1]);
        // 11 rows from the first update plus 1 from the second; the 32 rows sent at creation are
        // not counted.
        Assert.Equal(12, gpu.RowsUploaded);

        texture.Resize(32, 16);                 // a new size needs a new texture
        texture.Sync(gpu);
        Assert.Equal((2, 1), (gpu.Created, gpu.Destroyed));
    }

    [Fact]
    public void Every_kind_of_write_raises_the_revision_and_reading_or_uploading_keeps_it()
    {
        var texture = new Texture(8, 8);
        // The new size comes last because it shrinks the texture to 4 by 4, while the other writes
        // are meant for 8 by 8.
        var writes = new (string What, Action Write)[]
        {
            ("a pixel", () => texture.SetPixel(1, 1, Color.White)),
            ("a packed pixel", () => texture.SetPixel32(2, 2, 0xFF00FF00)),
            ("a marked direct write", () => texture.MarkDirty(3, 2)),
            ("all pixels", () => texture.SetPixels(new Image(8, 8))),
            ("a new size", () => texture.Replace(new Image(4, 4))),
        };
        foreach (var (what, write) in writes)
        {
            // Read again before each write, so every write has to raise the number by itself.
            long before = texture.Revision;
            write();
            Assert.True(texture.Revision > before, what);
        }

        long seen = texture.Revision;
        texture.Sync(new CountingRenderer());
        _ = texture.ToImage();
        _ = texture.GetPixel(0, 0);
        texture.MarkDirty(40, 3); // rows the texture does not have
        Assert.Equal(seen, texture.Revision);
    }

    [Fact]
    public void A_sprite_over_a_texture_uploads_its_changes_once_per_frame_however_many_show_it()
    {
        var gpu = new CountingRenderer();
        using var w = new TestWorld();
        // The renderer is swapped before the first step, so the texture's creation is counted too.
        w.Platform.Renderer = gpu;
        var texture = new Texture(16, 16) { PixelsPerUnit = 2 };
        var sprite = Sprite.FromTexture(texture, new Vector2(0, 1));
        var a = w.Engine.CreateObject("A").AddComponent<SpriteRenderer>();
        var b = w.Engine.CreateObject("B").AddComponent<SpriteRenderer>();
        a.Sprite = sprite;
        b.Sprite = sprite;
        w.Step();
        Assert.Equal(1, gpu.Created);

        for (int y = 4; y < 8; y++) texture.SetPixel(1, y, Color.White);
        w.Step();
        w.Step();
        // Rows 4 to 7 make one update of 4 rows, although two renderers show the sprite and a
        // second frame follows without changes.
        Assert.Equal(new[] { (0, 4, 16, 4) }, gpu.Updates);
        Assert.Equal(new WorldBounds(new Vector2(0, 0), new Vector2(8, 8)), a.Bounds); // 16 px at 2 px per unit, pivot bottom-left
    }

    [Fact]
    public void Pixels_read_back_as_written_and_loading_a_png_takes_its_size()
    {
        var texture = new Texture(4, 4);
        texture.SetPixel(2, 1, Color.FromBytes(10, 20, 30, 40));
        Assert.Equal(Color.FromBytes(10, 20, 30, 40), texture.GetPixel(2, 1));
        // Packed pixels keep red in the lowest byte and alpha in the highest, so opaque red reads
        // 0xFF0000FF.
        Assert.Equal(0xFFu | (0xFFu << 24), new Texture(new Image(1, 1, new byte[] { 255, 0, 0, 255 })).GetPixel32(0, 0));
        // Valid x runs from 0 to 3 here, so 4 is the first value past the edge.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.GetPixel(4, 0));

        var png = new Texture(7, 3).EncodePng();
        texture.LoadPng(png);
        Assert.Equal((7, 3), (texture.Width, texture.Height));
        // Loading replaces the 4 by 4 pixels and marks all 3 new rows, from row 0, for the next
        // sync.
        Assert.Equal((0, 3), texture.DirtyRows);
    }
}
