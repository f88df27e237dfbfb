/*
 * Runs the built-in content checks over a small set of sprite files and one scene, then pins both
 * the wording and the total number of complaints.
 */
using Engine.Content;
using Engine.Tests.Content;

namespace Engine.Tests.Graphics;

public class SpriteContentCheckTests
{
    [Fact]
    public void Layouts_naming_missing_frames_and_broken_frame_files_are_reported_with_file_and_line()
    {
        using var f = new ContentFixture(
            ("Sprites/ui/star.svg", SheetFixture.Box(10, 10)),
            ("Sprites/ui/gui/select_1.svg", SheetFixture.Box(10, 10)),
            ("Sprites/decor/star.svg", SheetFixture.Box(12, 12)),
            ("Sprites/decor/bent.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"\n viewBox=\"0 0 10\"/>"),
            ("Scenes/Tree.xml", "<scene>\n" +
                                "<object name=\"a\"><SpriteRenderer Frame=\"star\" /></object>\n" +
                                "<object name=\"b\"><SpriteRenderer Frame=\"gui/select_1\" /></object>\n" +
                                "<object name=\"c\"><SpriteRenderer Frame=\"Star\" /></object>\n" +
                                "<object name=\"d\"><TextMesh Text=\"Hi\" Size=\"20\" Anchor=\"UpperLeft\" /></object>\n" +
                                "</scene>"));
        var report = EngineContentChecks.AddBuiltIns(new ContentChecker(f.Store)).Run();
        var lines = report.Errors.Select(e => e.ToString()).ToArray();

        Assert.Contains(lines, l => l.StartsWith("content/Scenes/Tree.xml:4: ") && l.Contains("no sprite frame \"Star\"") && l.Contains("did you mean \"star\""));
        Assert.Contains(lines, l => l.StartsWith("content/Sprites/decor/bent.svg:1: ") && l.Contains("viewBox"));
        Assert.Contains(lines, l => l.StartsWith("content/Sprites/ui/star.svg:1: ") && l.Contains("content/Sprites/decor/star.svg"));
        // The exact count shows that the correct frame names and the TextMesh raise nothing.
        Assert.Equal(3, lines.Length);
    }
}
