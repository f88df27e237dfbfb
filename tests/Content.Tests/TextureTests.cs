/*
 * Checks bitmap files under the Textures folder by decoding them and sampling a few telling
 * pixels. Each test goes through Load, which turns a missing or unreadable file into a failure
 * that names it. Trees are found by listing their folder, while the brush masks and the blank
 * picture have fixed names and sizes.
 */
using SkiaSharp;

namespace Content.Tests;

/// <summary>The CPU-readable pictures: paintable trees, brush masks, the blank gallery picture.</summary>
public class TextureTests
{
    static readonly string Textures = Path.Combine(Repo.Content, "Textures");

    /// <summary>
    /// The caller owns the returned bitmap and must dispose it. Decode gives null for data it
    /// cannot read, which becomes an exception here.
    /// </summary>
    static SKBitmap Load(string relative)
    {
        var path = Path.Combine(Textures, relative);
        Assert.True(File.Exists(path), $"missing texture {relative}");
        return SKBitmap.Decode(path) ?? throw new InvalidDataException($"{relative} is not a readable image");
    }

    [Fact]
    public void Each_tree_has_a_1x_and_a_2x_texture_at_double_size()
    {
        // A missing folder becomes an empty list, so the test fails on the assertion below and not
        // with an exception from GetFiles.
        var ones = Directory.Exists(Path.Combine(Textures, "Trees"))
            ? Directory.GetFiles(Path.Combine(Textures, "Trees"), "*_1x.png").OrderBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();
        // Without this check the loop would pass with nothing to look at.
        Assert.NotEmpty(ones);
        foreach (var one in ones)
        {
            // Cuts the suffix that the search pattern matched: "oak_1x.png" gives "oak", from
            // which both file names are built.
            var name = Path.GetFileName(one)[..^"_1x.png".Length];
            using var a = Load($"Trees/{name}_1x.png");
            using var b = Load($"Trees/{name}_2x.png");
            Assert.True(b.Width == 2 * a.Width && b.Height == 2 * a.Height,
                $"{name}: 2x is {b.Width} x {b.Height}, 1x is {a.Width} x {a.Height}");
            // Paint lands only where alpha is above zero, so the tree needs clear surroundings and a solid body.
            foreach (var bmp in new[] { a, b })
            {
                Assert.Equal(0, bmp.GetPixel(0, 0).Alpha);
                Assert.Equal(0, bmp.GetPixel(bmp.Width - 1, 0).Alpha);
                // The solid body is sampled on the middle column two thirds of the way down: in a
                // 100 x 90 picture that is pixel (50, 60).
                Assert.Equal(255, bmp.GetPixel(bmp.Width / 2, bmp.Height * 2 / 3).Alpha);
            }
        }
    }

    [Theory]
    [InlineData("1x", 12)]
    [InlineData("2x", 24)]
    public void Brush_masks_fill_all_four_slots_as_soft_round_dabs(string scale, int size)
    {
        for (int i = 0; i < 4; i++)
        {
            using var bmp = Load($"Brushes/brush_{i}_{scale}.png");
            Assert.Equal((size, size), (bmp.Width, bmp.Height));
            // read from the blue channel: bright in the middle, dark at the corners
            Assert.True(bmp.GetPixel(size / 2, size / 2).Blue > 200, $"brush {i} {scale}: centre is not white");
            Assert.True(Level(bmp.GetPixel(0, 0)) < 30, $"brush {i} {scale}: corner is not dark");
        }
        // Weighs blue by alpha, so a corner counts as dark when it is black or when it is nearly
        // clear: blue 255 at alpha 20 gives 20, under the limit of 30.
        static int Level(SKColor c) => c.Blue * c.Alpha / 255;
    }

    [Fact]
    public void Blank_gallery_picture_is_200_square_and_opaque()
    {
        using var bmp = Load("BlankPic.png");
        Assert.Equal((200, 200), (bmp.Width, bmp.Height));
        // One corner and the centre stand for the whole picture.
        Assert.Equal(255, bmp.GetPixel(0, 0).Alpha);
        Assert.Equal(255, bmp.GetPixel(100, 100).Alpha);
    }
}
