/*
 * Checks text layout, first as plain geometry and then as drawn output. The layout tests call
 * TextLayout directly on one shared font and compare boxes and glyph rectangles. The later tests
 * build a world, step a frame and inspect the draw list, and the mesh test also reads the rendered
 * pixels back. Most expectations are ratios or positions relative to the measured box, so they do
 * not depend on the font's exact metrics.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class TextTests
{
    /// <summary>
    /// Loaded on first use and then shared, so the font file is read once for the tests that use
    /// it.
    /// </summary>
    private static readonly Lazy<Font> SharedFont = new(() => Font.FromFile(RepoFiles.Font));

    [Fact]
    public void The_block_grows_with_the_text_and_with_each_line()
    {
        var font = SharedFont.Value;
        float Width(string s) => TextLayout.Layout(font, s, 32).Box.Width;
        Assert.True(Width("A") > 0);
        Assert.True(Width("AB") > Width("A"));
        Assert.True(Width("Hello, tree!") > Width("Hello"));
        // The widest line sets the block's width, so adding the shorter "Hi" above "Hello" changes
        // nothing.
        Assert.Equal(Width("Hello"), Width("Hi\nHello"));

        var one = TextLayout.Layout(font, "Hello", 32).Box;
        var three = TextLayout.Layout(font, "Hello\nthere\nfriend", 32).Box;
        Assert.Equal(one.Height * 3, three.Height, 3);
        Assert.Equal(one.Height * 2, TextLayout.Layout(font, "Hello", 64).Box.Height, 0); // size scales it
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAnchor.LowerRight, -1f, -1f)]
    [InlineData(TextAnchor.UpperCenter, -0.5f, 0f)]
    public void The_anchor_point_of_the_block_sits_at_the_origin(TextAnchor anchor, float fx, float fy)
    {
        var box = TextLayout.Layout(SharedFont.Value, "Snow\nfall", 40, anchor: anchor).Box;
        // The box is measured from the anchor, with y growing downwards: LowerRight gives X =
        // -Width and Y = -Height, which puts the bottom right corner at (0, 0).
        Assert.Equal(fx * box.Width, box.X, 3);
        Assert.Equal(fy * box.Height, box.Y, 3);
    }

    [Theory]
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.Right)]
    public void Short_lines_are_aligned_inside_the_widest(TextAlignment alignment)
    {
        var laid = TextLayout.Layout(SharedFont.Value, "WWWWWW\ni", 40, alignment: alignment);
        var box = laid.Box;
        var dot = laid.Glyphs[^1].Dest; // the "i" of the second line
        // The glyph's centre is compared with an edge of the box for left and right alignment, so
        // it is off by about half a glyph even when the layout is right. The 12 units of slack
        // below cover that and stay far below the width of the six W's.
        float centre = dot.X + dot.Width / 2;
        float expected = alignment switch { TextAlignment.Left => box.X, TextAlignment.Center => box.X + box.Width / 2, _ => box.Right };
        Assert.InRange(centre, expected - 12, expected + 12);
    }

    [Fact]
    public void At_2x_glyphs_have_twice_the_pixels_and_the_same_world_size()
    {
        var font = SharedFont.Value;
        var oneX = TextLayout.Layout(font, "Tinsel", 24, pixelsPerUnit: 1);
        var twoX = TextLayout.Layout(font, "Tinsel", 24, pixelsPerUnit: 2);
        Assert.Equal(oneX.Box.Width, twoX.Box.Width, 0);
        Assert.Equal(oneX.Glyphs.Length, twoX.Glyphs.Length);
        // The first rectangle is in font pixels and the second in world units, so doubling the
        // density should double the one and leave the other nearly unchanged.
        var (src1, dst1) = oneX.Glyphs[0];
        var (src2, dst2) = twoX.Glyphs[0];
        Assert.InRange(src2.Height / src1.Height, 1.7f, 2.3f);
        Assert.InRange(dst2.Height / dst1.Height, 0.85f, 1.15f);
        Assert.Empty(TextLayout.Layout(font, "   ", 24).Glyphs); // blanks advance the pen and draw nothing
    }

    [Fact]
    public void A_text_mesh_measures_and_draws_its_text_in_the_world()
    {
        using var f = new SheetFixture();
        var w = f.NewWorld();
        var cam = w.Engine.CreateObject("Camera").AddComponent<Engine.Graphics.Camera>();
        cam.ReferenceHeight = 300;
        // The pixel count below takes bright pixels for text, so the background has to be dark.
        cam.Background = Color.Black;
        var o = w.Engine.CreateObject("Label");
        o.Transform.LocalPosition = new Vector3(-50, 40, 0);
        var text = o.AddComponent<TextMesh>();
        text.Text = "Merry";
        text.Size = 40;
        text.Anchor = TextAnchor.UpperLeft;
        float before = text.Bounds.Size.X;
        text.Text = "Merry Christmas";
        Assert.True(text.Bounds.Size.X > before);
        Assert.Equal(-50, text.Bounds.Min.X, 3);
        Assert.Equal(40, text.Bounds.Max.Y, 3);       // upper-left anchor: the block hangs below the position
        // The draw list and the renderer's picture exist only after a frame has run.
        w.Step();

        var cmd = Assert.Single(w.Engine.LastDrawList.ToArray(), c => c.Kind == DrawKind.Text);
        Assert.Equal(text.Color, cmd.Tint);
        var screen = ((Engine.Platform.Headless.SoftwareRenderer)w.Platform.Renderer).Snapshot();
        var b = text.Bounds;
        int inside = 0, outside = 0;
        for (int y = 0; y < screen.Height; y++)
            for (int x = 0; x < screen.Width; x++)
            {
                // Four bytes per pixel; the first one decides whether the pixel is lit, with 128
                // as the threshold.
                if (screen.Pixels[(y * screen.Width + x) * 4] < 128) continue;
                // Half a pixel is added to test the pixel's centre rather than its corner.
                var world = w.Engine.View.ScreenToWorld(new Vector2(x + 0.5f, y + 0.5f));
                if (b.Contains(world)) inside++; else outside++;
            }
        // The lower limit keeps a blank picture from passing, since that would also have no lit
        // pixels outside the bounds.
        Assert.True(inside > 200, $"only {inside} lit pixels inside the text's bounds");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void Gui_labels_are_laid_out_by_the_engine_font()
    {
        using var f = new SheetFixture();
        var w = f.NewWorld();
        w.Engine.CreateObject("Gui").AddComponent<Label>();
        w.Step();
        var cmd = Assert.Single(w.Engine.LastDrawList.ToArray(), c => c.Kind == DrawKind.Text);
        // A screen-space command, unlike the mesh's text, which is placed in the world through the
        // camera.
        Assert.True(cmd.ScreenSpace);
        Assert.NotEmpty(cmd.Text!.Glyphs);
    }

    /// <summary>
    /// Gives the frame one label to draw, through the same OnDrawGui hook that any component can
    /// override.
    /// </summary>
    private sealed class Label : Engine.Core.Component
    {
        public override void OnDrawGui(Gui gui) => gui.Label(new RectF(5, 5, 200, 30), "Score", 20);
    }
}
