/*
 * Guards the vector frame files that Repo lists. Files() feeds each file name to two theories, so
 * a bad picture fails as its own test case: one theory reads the file as XML and checks its size,
 * pivot, elements and internal references, the other draws it with Skia and looks for visible
 * pixels. The last test works on the whole set at once and compares frame names between files. The
 * tests share no state and can run in any order.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace Content.Tests;

/// <summary>Each frame file is a self-contained, renderable picture in the house rules.</summary>
public class SpriteFileTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Repo.SpriteFiles()) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Frame_is_plain_vector_with_its_size_as_view_box(string file)
    {
        var doc = XDocument.Load(Path.Combine(Repo.Sprites, file));
        var root = doc.Root!;
        Assert.Equal("svg", root.Name.LocalName);
        // The parsed numbers serve only the positivity test. The view box below is compared as raw
        // text, so width="64" with a view box of "0 0 64.0 64" fails although the numbers are
        // equal.
        double w = Repo.Num(root.Attribute("width")?.Value), h = Repo.Num(root.Attribute("height")?.Value);
        Assert.True(w > 0 && h > 0, "width and height must be positive numbers");
        // one world unit per view-box unit at 1x
        Assert.Equal($"0 0 {root.Attribute("width")!.Value} {root.Attribute("height")!.Value}", root.Attribute("viewBox")?.Value);
        // The pivot is optional; a file without the attribute skips this check.
        if (root.Attribute("data-pivot") is { } pivot)
        {
            // The split is on single spaces: "0.5 1" gives two fractions and passes, while a
            // doubled space gives an empty third part and cannot.
            var p = pivot.Value.Split(' ').Select(Repo.Num).ToArray();
            Assert.True(p.Length == 2 && p.All(v => v is >= 0 and <= 1), $"data-pivot '{pivot.Value}' must be two fractions 0..1");
        }

        // The root element is in this list too, so its attributes are checked with the rest.
        var elements = doc.Descendants().ToList();
        var forbidden = elements.Select(e => e.Name.LocalName).Where(n => n is "text" or "image" or "foreignObject" or "script").ToList();
        Assert.True(forbidden.Count == 0, $"not allowed in a frame: {string.Join(", ", forbidden.Distinct())}");

        // Repeats are kept on purpose, because the duplicate check below counts how often an id
        // occurs in this list.
        var ids = elements.Select(e => (string?)e.Attribute("id")).Where(i => i != null).ToList();
        // A reference resolves to the first element with the id, so a repeated gradient or clip id silently
        // paints with the wrong one. (Repeated names of drawn groups, say two hearts, are harmless.)
        var defined = elements.Where(e => e.Ancestors().Any(a => a.Name.LocalName == "defs"))
            .Select(e => (string?)e.Attribute("id")).Where(i => i != null).ToList();
        // Candidates come from inside defs but are counted over the whole file, so a gradient id
        // that is used again on a drawn group is reported as well.
        var twice = defined.Where(i => ids.Count(x => x == i) > 1).Distinct().ToList();
        Assert.True(twice.Count == 0, "definition ids repeat inside the file: " + string.Join(", ", twice));
        foreach (var attr in elements.SelectMany(e => e.Attributes()))
        {
            // Matching the local name covers both href and xlink:href. The slice after the # is
            // reached only when the value starts with one, so an empty value fails the assertion
            // instead of throwing.
            if (attr.Name.LocalName == "href")
                Assert.True(attr.Value.StartsWith('#') && ids.Contains(attr.Value[1..]), $"href '{attr.Value}' must point at an id in this file");
            // Paint references can sit in any attribute, and one style value may hold several, so
            // each match is checked.
            foreach (Match m in Regex.Matches(attr.Value, @"url\(([^)]*)\)"))
            {
                // Quotes are optional inside url(), so url('#a') and url(#a) both come down to #a.
                var target = m.Groups[1].Value.Trim('\'', '"', ' ');
                Assert.True(target.StartsWith('#') && ids.Contains(target[1..]), $"{attr.Name.LocalName}=\"{attr.Value}\" must point at an id in this file");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Frame_renders_something_at_1x_and_2x(string file)
    {
        var (w, h) = Repo.Size(file);
        using var svg = new SKSvg();
        var picture = svg.Load(Path.Combine(Repo.Sprites, file));
        Assert.NotNull(picture);
        foreach (var scale in new[] { 1, 2 })
        {
            // Rounding up keeps a fractional last row or column: a width of 10.5 needs 11 pixels
            // at 1x. The colour type fixes the byte order that the alpha scan below depends on.
            var info = new SKImageInfo((int)Math.Ceiling(w * scale), (int)Math.Ceiling(h * scale), SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(scale);
                canvas.DrawPicture(picture);
            }
            var pixels = bitmap.GetPixelSpan();
            int opaque = 0;
            // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4.
            // Values under 8 of 255 are too faint to count as drawn.
            for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] >= 8) opaque++;
            Assert.True(opaque > 0, $"nothing visible is drawn inside the frame at {scale}x");
        }
    }

    [Fact]
    public void Frame_names_are_unique_across_sheets()
    {
        // The code looks frames up by name alone, whatever sheet they live on.
        var clashes = Repo.FramesByName().Where(kv => kv.Value.Count > 1)
            .Select(kv => $"{kv.Key}: {string.Join(", ", kv.Value)}").ToList();
        // The message names every clashing frame with its files, so one run shows all that must be
        // renamed.
        Assert.True(clashes.Count == 0, "frames with the same name on several sheets:\n" + string.Join("\n", clashes));
    }
}
