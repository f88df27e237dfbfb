using System.Text.RegularExpressions;
using SkiaSharp;
using Svg.Skia;

namespace Content.Tests;

/// <summary>
/// Pictures that stand on their own in a scene (not backgrounds, not pieces that run off the screen's edge) are
/// drawn whole inside their frame: a glow or a tail that reaches the frame's edge is cut off there with a
/// straight line on screen.
/// </summary>
public class WholePictureTests
{
    public static TheoryData<string> Patterns() => new()
    {
        "menu_box_*", "menu_btn_award*", "title_logo", "badge_tinsel", "cat_*",
        // the characters, except Wuffle rising from behind his box in the intro, whose bottom edge is the box's
        "quilla_*", "dovet_*", "zibbo_*", "mimsy_*", "fennick_*", "wuffle_blink_*", "wuffle_expression*", "wuffle_idle_*",
        "wuffle_wave_*", "wufflehug*",
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Nothing_visible_touches_the_frame_edge(string pattern)
    {
        var regex = new Regex("^(" + string.Join("|", ExpectedFrames.Expand(pattern).Select(p => Regex.Escape(p).Replace(@"\*", ".*"))) + ")$");
        var frames = Repo.FramesByName().Where(kv => regex.IsMatch(kv.Key)).ToList();
        Assert.True(frames.Count > 0, $"no frame matches {pattern}");
        var cut = new List<string>();
        foreach (var (name, files) in frames)
        {
            var (w, h) = Repo.Size(files[0]);
            using var svg = new SKSvg();
            var picture = svg.Load(Path.Combine(Repo.Sprites, files[0]))!;
            const int scale = 2;
            int pw = (int)Math.Ceiling(w * scale), ph = (int)Math.Ceiling(h * scale);
            using var bitmap = new SKBitmap(new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(scale);
                canvas.DrawPicture(picture);
            }
            var edges = new List<string>();
            // alpha 8 is the visibility threshold the other frame checks use
            bool Visible(int x, int y) => bitmap.GetPixel(x, y).Alpha >= 8;
            if (Enumerable.Range(0, pw).Any(x => Visible(x, 0))) edges.Add("top");
            if (Enumerable.Range(0, pw).Any(x => Visible(x, ph - 1))) edges.Add("bottom");
            if (Enumerable.Range(0, ph).Any(y => Visible(0, y))) edges.Add("left");
            if (Enumerable.Range(0, ph).Any(y => Visible(pw - 1, y))) edges.Add("right");
            if (edges.Count > 0) cut.Add($"{name} ({string.Join(", ", edges)})");
        }
        Assert.True(cut.Count == 0, "drawn up to the frame's edge, so cut off there: " + string.Join("; ", cut));
    }
}
