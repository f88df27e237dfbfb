/*
 * Drives a `DrawingArea` with scripted touches or direct stamp calls, then checks the pixels, the
 * queue of unpainted stamps and the sounds asked for. All but two tests go through `PaintFixture`,
 * whose `Stroke` presses, moves one frame per point, releases and plays every frame out before
 * returning. The other two need a picture loaded by content path or by scene, so they build a
 * `GameWorld` and call `QueueStamp` and `DoDraw` themselves. A test that needs stamps still
 * waiting must use the raw input and step the world itself, because a finished stroke leaves none.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.TestSupport;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.Drawing;

public class DrawingAreaTests
{
    private static readonly Color Paper = Color.White;

    /// <summary>
    /// Any difference from white counts, however faint, so the answer means something only where
    /// the picture started as solid `Paper`.
    /// </summary>
    private static bool Painted(PaintFixture f, int x, int row) => f.Painted.GetPixel32(x, row) != Paper.ToRgba32();

    [Theory]
    [InlineData(1)]   // the whole line in one frame
    [InlineData(3)]
    [InlineData(240)] // slower than a pixel a frame
    public void A_stroke_paints_an_unbroken_line_at_any_speed(int frames)
    {
        using var f = new PaintFixture(PaintFixture.Solid(200, 100, Paper));
        var from = new Vector2(10, 80);
        var to = new Vector2(190, 15);
        // One point more than `frames`, truncated to whole pixels. With 1 the finger jumps 180
        // columns in a single move; with 240 it advances 0.75 of a column per frame, so some
        // points repeat.
        var path = Enumerable.Range(0, frames + 1)
            .Select(i => Vector2.Lerp(from, to, i / (float)frames))
            .Select(p => ((int)p.X, (int)p.Y)).ToArray();

        f.Stroke(path);

        // A step of 0.002 moves 0.36 of a column along the 180-column line, so no column is
        // skipped and a one-pixel gap would be seen.
        for (float t = 0; t <= 1; t += 0.002f)
        {
            var p = Vector2.Lerp(from, to, t);
            Assert.True(Painted(f, (int)p.X, (int)p.Y), $"gap at ({(int)p.X}, {(int)p.Y}) after a {frames}-frame stroke");
        }
        // At column 100 the line runs near row 47, so row 90 must stay white; without this,
        // flooding the whole picture would pass.
        Assert.False(Painted(f, 100, 90));
        Assert.Empty(f.Area.QueuedStamps);
    }

    [Fact]
    public void Lifting_the_finger_paints_what_the_last_batch_had_not_painted_yet()
    {
        using var f = new PaintFixture(PaintFixture.Solid(100, 100, Paper));
        var input = f.World.Platform.Input;

        f.Stroke((10, 10), (12, 10));   // the first stamp is painted at once; the next batch is 0.05 s away
        input.Press(f.ScreenOf(50, 50)); // a quick tap
        f.World.Step(1);
        // One frame with the finger down only queues the tap, because the batch interval has not
        // run out. The release below has to paint it without waiting for that interval.
        Assert.False(Painted(f, 50, 50));
        Assert.Single(f.Area.QueuedStamps);
        input.Release();
        f.World.Step(1);

        Assert.True(Painted(f, 50, 50));
        Assert.True(Painted(f, 12, 10));
        Assert.False(f.Area.IsDrawing);
        Assert.Empty(f.Area.QueuedStamps);
    }

    [Fact]
    public void A_strand_colour_changes_along_the_stroke_in_world_units_and_a_plain_colour_ends_it()
    {
        // Half scale: 40 texture pixels of stroke are 20 world units, red for 5 of every 10.
        using var f = new PaintFixture(PaintFixture.Solid(60, 40, Paper), PaintFixture.Brush(1, 1), scale: 0.5f);
        Color red = new(1, 0, 0), blue = new(0, 0, 1);
        // At half scale a unit is two pixels and the stroke starts at column 5, so columns 5-14
        // are red, 15-24 blue, 25-34 red and 35-44 blue. The columns checked below sit inside
        // those bands, away from the blurred joins.
        f.Area.StrandColour = d => d % 10 < 5 ? red : blue;
        f.Stroke(Enumerable.Range(0, 41).Select(i => (5 + i, 20)).ToArray());
        // White paper has equal red and blue, so an unpainted pixel is neither reddish nor bluish
        // and fails both checks.
        bool Reddish(int x) { var c = f.Painted.GetPixel(x, 20); return c.R > c.B + 0.1f; }
        bool Bluish(int x) { var c = f.Painted.GetPixel(x, 20); return c.B > c.R + 0.1f; }
        Assert.True(Reddish(9) && Reddish(12), "the first 5 units (10 pixels) are red");
        Assert.True(Bluish(19) && Bluish(23), "the next 5 units are blue");
        Assert.True(Reddish(29) && Bluish(39));

        f.Area.SetColour(new Color(0, 1, 0)); // a plain colour again: one colour all along
        // Row 30 keeps clear of the first stroke on row 20. The red limit in the check matters
        // because unpainted white also has full green.
        f.Stroke(Enumerable.Range(0, 41).Select(i => (5 + i, 30)).ToArray());
        Assert.All(new[] { 9, 19, 29, 39 }, x => Assert.True(f.Painted.GetPixel(x, 30).G > 0.9f && f.Painted.GetPixel(x, 30).R < 0.7f));
    }

    [Fact]
    public void Switching_painting_off_drops_the_unpainted_stamps_and_ignores_the_finger()
    {
        using var f = new PaintFixture(PaintFixture.Solid(100, 100, Paper));
        var input = f.World.Platform.Input;
        // The first stamp of a stroke is painted at once, so this dot uses that up and the next
        // press and move stay in the queue.
        f.Stroke((10, 10));
        input.Press(f.ScreenOf(60, 60));
        input.Move(f.ScreenOf(70, 60));
        f.World.Play();
        // Guards the test itself: with an empty queue, nothing would be left for `SetEnabled` to
        // drop and the later checks would prove little.
        Assert.NotEmpty(f.Area.QueuedStamps);

        f.Area.SetEnabled(false);
        input.Release();
        input.Press(f.ScreenOf(30, 30));
        input.Release();
        f.World.Play();

        Assert.False(Painted(f, 70, 60));
        Assert.False(Painted(f, 30, 30));
        Assert.False(f.Area.IsDrawing);
    }

    [Fact]
    public void Paint_lands_only_inside_the_picture_and_turns_soft_edges_opaque()
    {
        var tree = PaintFixture.Solid(40, 40, Color.Clear);
        // Columns 10-29 are opaque, column 30 is half transparent and the rest are clear. The
        // stroke from column 2 to 38 therefore crosses empty space on both sides.
        for (int y = 0; y < 40; y++)
            for (int x = 10; x < 30; x++) tree.SetPixel(x, y, new Color(0.1f, 0.5f, 0.2f));
        for (int y = 0; y < 40; y++) tree.SetPixel(30, y, new Color(0.1f, 0.5f, 0.2f, 0.5f));
        using var f = new PaintFixture(tree, PaintFixture.Brush(9, 9));

        for (int i = 0; i < 5; i++) f.Stroke((2, 20), (38, 20));

        for (int x = 0; x < 40; x++)
        {
            // The top byte is alpha. Clear pixels must stay exactly 0, colour included, while the
            // soft column 30 must rise to 255.
            uint p = f.Painted.GetPixel32(x, 20);
            if (x < 10 || x > 30) Assert.Equal(0u, p);
            else Assert.Equal(255u, p >> 24);
        }
        // Columns 10-29 were opaque from the start, so the alpha check alone would not show that
        // their colour changed.
        Assert.NotEqual(tree.GetPixel32(20, 20), f.Painted.GetPixel32(20, 20));
    }

    [Fact]
    public void Painting_changes_only_the_areas_own_copy_so_the_next_play_starts_unpainted()
    {
        var content = ComponentRegistry.WithEngineComponents();
        // Decoded straight from the file, so the reference does not pass through the content
        // loading that is being tested.
        var original = Texture.DecodePng(File.ReadAllBytes(Path.Combine(GameWorld.ContentDir, "Textures/Trees/Tree1_1x.png")));
        for (int play = 0; play < 2; play++)
        {
            using var w = new GameWorld(content);
            var o = w.Engine.CreateObject("DrawingArea");
            var shown = o.AddComponent(new SpriteRenderer());
            var area = o.AddComponent(new DrawingArea { picture = "Textures/Trees/Tree1_1x" });
            w.Step(1);
            var tex = area.texture!;
            Assert.True(PaintFixture.SamePixels(original, tex), $"play {play} starts from the unpainted tree");
            // The renderer must show the very texture being painted, or the strokes would change
            // pixels nobody sees.
            Assert.Same(tex, shown.Sprite!.Texture);

            area.SetTexture(PaintFixture.Brush(12, 12), erase: false);
            // Stamps 3 columns apart under a 12-pixel brush overlap into a band. If that paint
            // reached shared pixels, the second round would fail its first check.
            for (int x = 0; x < tex.Width; x += 3) area.QueueStamp(x, tex.Height / 2);
            area.DoDraw();
            Assert.False(PaintFixture.SamePixels(original, tex));
        }
    }

    [Fact]
    public void A_layout_gives_the_area_its_picture_brush_colour_and_tool()
    {
        var registry = ComponentRegistry.WithEngineComponents();
        Kettlepod.GameComponents.Register(registry);
        using var w = new GameWorld(registry);
        w.Engine.Scenes.LoadNow("PaintTest");
        w.Step(1);
        var area = w.Engine.Scenes.Find("Tree1")!.GetComponent<DrawingArea>()!;

        Assert.Equal((480, 560), (area.texture!.Width, area.texture.Height));
        Assert.Equal((24, 24), (area.twid, area.thgt));
        Assert.Equal(DrawingArea.TOOL_PENCIL, area.ToolType);
        var gold = Color.FromBytes(0xF2, 0xC9, 0x4C);
        Assert.Equal(gold, area.brushCol);
        // Half the 24-pixel brush added to (228, 268) gives (240, 280), the centre of the 480 x
        // 560 picture and the pixel read below.
        for (int i = 0; i < 10; i++) area.QueueStamp(228, 268); // the middle of the tree, many times over
        area.DoDraw();
        Assert.Equal(gold.ToRgba32(), area.texture.GetPixel32(240, 280), new ToleranceComparer(3));
    }

    /// <summary>Packed colours equal within a tolerance per channel.</summary>
    private sealed class ToleranceComparer(int tolerance) : IEqualityComparer<uint>
    {
        public bool Equals(uint a, uint b)
        {
            // Visits the four bytes at shifts 0, 8, 16 and 24, alpha included. Casting to int
            // before subtracting keeps 2 - 5 at -3 instead of wrapping to a huge unsigned number.
            for (int ch = 0; ch < 32; ch += 8)
                if (Math.Abs((int)((a >> ch) & 0xFF) - (int)((b >> ch) & 0xFF)) > tolerance) return false;
            return true;
        }
        /// <summary>
        /// Values within tolerance count as equal and so must share a hash; one constant is the
        /// simple way to keep that rule.
        /// </summary>
        public int GetHashCode(uint v) => 0;
    }

    [Fact]
    public void Reset_clears_to_a_white_silhouette_of_the_starting_picture()
    {
        var picture = PaintFixture.Solid(10, 10, new Color(0.1f, 0.5f, 0.2f, 0.6f));
        picture.SetPixel(3, 3, Color.Clear);
        using var f = new PaintFixture(picture);
        f.Stroke((2, 2), (8, 8));
        f.Area.resetArea();
        // Expected values keep the starting alpha and set all colour bits, so the clear pixel at
        // (3, 3) becomes 0x00FFFFFF: white, but still invisible.
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                Assert.Equal((picture.GetPixel32(x, y) & 0xFF000000) | 0x00FFFFFF, f.Painted.GetPixel32(x, y));
    }

    [Fact]
    public void A_scaled_and_moved_area_paints_under_the_finger()
    {
        // The 2x tree is drawn at half scale; the finger must still land on the pixel beneath it.
        using var f = new PaintFixture(PaintFixture.Solid(80, 60, Paper), PaintFixture.Brush(1, 1), position: new Vector2(-200, 120), scale: 0.5f);
        f.Stroke((70, 5));
        Assert.True(Painted(f, 70, 5));
        // With a 1 x 1 brush a tap must change exactly one pixel; a wrong scale or offset would
        // miss (70, 5) or mark others.
        Assert.Equal(1, CountPainted(f));
    }

    private static int CountPainted(PaintFixture f)
    {
        int n = 0;
        for (int y = 0; y < f.Painted.Height; y++)
            for (int x = 0; x < f.Painted.Width; x++)
                if (Painted(f, x, y)) n++;
        return n;
    }

    [Fact]
    public void Glitter_lands_only_on_the_pictures_pixels_and_needs_stamps()
    {
        var half = PaintFixture.Solid(60, 60, Color.Clear);
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 30; x++) half.SetPixel(x, y, Paper);
        using var f = new PaintFixture(half);

        f.Area.SetGlitter(true);
        // Switching glitter on has no effect until stamps are added, which is why `AddGlitter`
        // comes before the second `SetGlitter`.
        Assert.False(f.Area.IsGlitter);

        f.Area.AddGlitter(new[] { PaintFixture.Solid(5, 5, new Color(1, 1, 1, 0.8f)) });
        f.Area.ColourGlitter(new Color(0.9f, 0.8f, 0.1f));
        f.Area.SetGlitter(true);
        var input = f.World.Platform.Input;
        // Column 30 is the first clear one, so the finger rests on the edge and glitter can fall
        // to either side while it is held still for 60 frames.
        input.Press(f.ScreenOf(30, 30));
        for (int i = 0; i < 60; i++) input.Idle();
        input.Release();
        f.World.Play();

        int sparkles = 0;
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 60; x++)
            {
                uint p = f.Painted.GetPixel32(x, y);
                if (x >= 30) Assert.Equal(0u, p);
                else if (p != Paper.ToRgba32()) sparkles++;
            }
        // One 5 x 5 stamp covers at most 25 pixels, so a larger count needs more than one to have
        // landed.
        Assert.True(sparkles > 25, $"only {sparkles} glittered pixels");
        Assert.Contains("Audio/SFX/Games/Inkwhistle/SndGlitter", f.Sounds.Played);
    }

    [Theory]
    [InlineData(-1, false, null, 0)]
    [InlineData(DrawingArea.TOOL_PENCIL, false, "SndScribble2", 3)]  // every 0.4 s of a 1-second stroke
    [InlineData(DrawingArea.TOOL_PAINT, false, "SndPaint1", 1)]
    [InlineData(DrawingArea.TOOL_FELTPEN, false, "SndScribble", 2)]
    [InlineData(-1, true, "SndErase", 3)]
    public void Stroke_sounds_follow_the_tool_and_are_spaced_out(int tool, bool erasing, string? sound, int times)
    {
        using var f = new PaintFixture(PaintFixture.Solid(100, 100, Paper));
        f.Area.SetTool(tool);
        f.Area.SetTexture(PaintFixture.Brush(3, 3), erasing);
        var stroke = Enumerable.Range(0, 61).Select(i => (20 + i, 50)).ToArray();
        f.Stroke(stroke);
        // For the row with a null sound the list is empty and this passes without comparing
        // anything; the count below is what proves silence.
        Assert.All(f.Sounds.Played, s => Assert.Equal("Audio/SFX/Games/Inkwhistle/" + sound, s));
        Assert.Equal(times, f.Sounds.Played.Count);
    }
}
