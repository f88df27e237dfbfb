using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.TreeGame;

/// <summary>The undo history on its own: tiles reused from strokes that went still put back the very pixels.</summary>
public class PaintUndoTests
{
    // Not a multiple of the tile: the right and bottom tiles are cut by the edge.
    private const int W = 70, H = 45;

    /// <summary>A stroke of square dabs, as a drawing area paints one: each rectangle saved, then changed.</summary>
    private static void Stroke(PaintUndo history, byte[] pixels, Random random, bool wholePicture = false)
    {
        history.Begin(W, H);
        for (int dab = 0; dab < 3; dab++)
        {
            int left = random.Next(-10, W), top = random.Next(-10, H), size = random.Next(4, 30);
            if (wholePicture) (left, top, size) = (0, 0, W);
            history.Save(pixels, W, H, left, top, size, size);
            byte value = (byte)random.Next(256);
            for (int y = Math.Max(top, 0); y < Math.Min(top + size, H); y++)
                for (int x = Math.Max(left, 0); x < Math.Min(left + size, W); x++)
                    pixels.AsSpan((y * W + x) * 4, 4).Fill(value);
        }
        history.End();
    }

    [Fact]
    public void Strokes_on_recycled_tiles_come_off_to_the_very_pixels_and_a_full_history_paints_without_allocating()
    {
        var random = new Random(7);
        var history = new PaintUndo();
        var pixels = new byte[W * H * 4];
        random.NextBytes(pixels);
        // Far more strokes than are kept, some taken back between, so that later strokes keep their tiles in
        // buffers that earlier ones (of other tiles, some cut by the edge) used. The last ones cover the picture,
        // so the history then holds as many tiles as any strokes can need.
        var before = new List<byte[]>();
        for (int i = 0; i < 4 * PaintUndo.MaxStrokes; i++)
        {
            before.Add(pixels.ToArray());
            Stroke(history, pixels, random, wholePicture: i >= 3 * PaintUndo.MaxStrokes - 1);
            if (i % 5 == 4 && i < 3 * PaintUndo.MaxStrokes)
            {
                Assert.NotNull(history.Undo(pixels, W, H));
                Assert.Equal(before[^1], pixels);
                before.RemoveAt(before.Count - 1);
            }
        }

        var states = new List<byte[]>();
        for (int i = 0; i < PaintUndo.MaxStrokes; i++) states.Add(new byte[pixels.Length]);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < PaintUndo.MaxStrokes; i++)
        {
            pixels.CopyTo(states[i], 0);
            Stroke(history, pixels, random);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.Equal(0, allocated);

        Assert.Equal(PaintUndo.MaxStrokes, history.Count);
        for (int i = PaintUndo.MaxStrokes - 1; i >= 0; i--)
        {
            Assert.NotNull(history.Undo(pixels, W, H));
            Assert.Equal(states[i], pixels);
        }
        Assert.Null(history.Undo(pixels, W, H));
    }
}
