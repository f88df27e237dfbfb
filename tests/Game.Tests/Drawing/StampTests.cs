using Engine.Graphics;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.Drawing;

/// <summary>
/// The vectorised stamping against a plain reading of the painting rule, in float colours and with y up as the
/// area's positions are: new = brush × a + old × (1 − a), opaque, a = 0.4 × the mask's blue; pixels with alpha 0 and
/// pixels outside the picture are left alone.
/// </summary>
public class StampTests
{
    private static Texture RandomPicture(Random r, int w, int h)
    {
        var t = new Texture(w, h);
        r.NextBytes(t.Pixels);
        for (int i = 3; i < t.Pixels.Length; i += 4)
            if (r.Next(4) == 0) t.Pixels[i] = 0; // a quarter of the picture is fully transparent
        return t;
    }

    [Theory]
    [InlineData(24, 24)]
    [InlineData(12, 12)]
    [InlineData(13, 7)]  // odd sizes exercise every tail of the row loop
    [InlineData(64, 64)]
    public void Stamps_match_the_painting_rule_everywhere_including_clipped_edges(int bw, int bh)
    {
        var r = new Random(bw * 100 + bh);
        const int W = 61, H = 47;
        var picture = RandomPicture(r, W, H);
        var mask = RandomPicture(r, bw, bh);
        for (int row = 0; row < bh; row++) // a fully transparent row, which is skipped
            if (row == bh / 3) for (int x = 0; x < bw; x++) mask.Pixels[(row * bw + x) * 4 + 2] = 0;
        var colour = new Color(0.9f, 0.3f, 0.1f);
        using var f = new PaintFixture(picture, mask);
        f.Area.SetColour(colour);
        var expected = picture.ToImage().Pixels.Select(b => b / 255f).ToArray();

        var stamps = new[] { (5, 5), (-bw / 2, -bh / 2), (W - bw / 2, H - 3), (20, 30), (20, 30), (W + 5, 0), (-bw - 1, 10) };
        foreach (var (sx, sy) in stamps)
        {
            f.Area.QueueStamp(sx, sy);
            for (int i = 0; i < bw; i++)
                for (int j = 0; j < bh; j++)
                {
                    int x = sx + i, y = sy + j;
                    if (x < 0 || y < 0 || x >= W || y >= H) continue;
                    // Coverage is kept in bytes like the picture: 0.4 × blue, rounded to a 255th.
                    float a = MathF.Round(0.4f * mask.Pixels[((bh - 1 - j) * bw + i) * 4 + 2]) / 255f;
                    int p = ((H - 1 - y) * W + x) * 4;
                    if (a == 0 || expected[p + 3] == 0) continue;
                    expected[p] = colour.R * a + expected[p] * (1 - a);
                    expected[p + 1] = colour.G * a + expected[p + 1] * (1 - a);
                    expected[p + 2] = colour.B * a + expected[p + 2] * (1 - a);
                    expected[p + 3] = 1;
                }
        }
        f.Area.DoDraw();

        var got = f.Painted.Pixels.ToArray();
        int worst = 0;
        for (int i = 0; i < got.Length; i++) worst = Math.Max(worst, Math.Abs(got[i] - (int)MathF.Round(expected[i] * 255)));
        Assert.True(worst <= 2, $"largest difference from the rule: {worst}/255"); // byte rounding accumulates over repeated stamps
        Assert.Empty(f.Area.QueuedStamps);
        Assert.True(f.Painted.DirtyRows.HasValue);
    }

    [Fact]
    public void Only_the_rows_a_batch_touched_go_to_the_renderer()
    {
        using var f = new PaintFixture(PaintFixture.Solid(100, 100, Color.White), PaintFixture.Brush(4, 4));
        f.Painted.Sync(f.Engine.Platform.Renderer);
        f.Area.QueueStamp(10, 10);
        f.Area.QueueStamp(50, 20);
        f.Area.DoDraw();
        // y up: stamps over rows 10..13 and 20..23 from the bottom are rows 76..89 from the top.
        Assert.Equal((76, 14), f.Painted.DirtyRows);
        Assert.Equal(new PixelRect(10, 76, 44, 14), f.Area.LastPainted);
    }

    [Fact]
    public void Erasing_brings_back_the_original_picture_exactly_alpha_included()
    {
        var picture = PaintFixture.Solid(20, 20, new Color(0.2f, 0.6f, 0.3f));
        picture.SetPixel(10, 10, Color.FromBytes(40, 150, 60, 128)); // a soft edge pixel
        picture.SetPixel(11, 10, Color.Clear);                       // outside the picture
        var before = picture.ToImage().Pixels;
        using var f = new PaintFixture(picture, PaintFixture.Brush(8, 8));
        for (int i = 0; i < 10; i++) f.Area.QueueStamp(7, 6);
        f.Area.DoDraw();
        Assert.Equal(255u, f.Painted.GetPixel32(10, 10) >> 24); // painting made the soft edge opaque
        Assert.Equal(0u, f.Painted.GetPixel32(11, 10));

        f.Area.SetTexture(PaintFixture.Brush(8, 8), erase: true);
        for (int i = 0; i < 40; i++) f.Area.QueueStamp(7, 6);
        f.Area.DoDraw();

        Assert.Equal(before, f.Painted.Pixels.ToArray());
    }
}
