/*
 * Runs the built-in content checks over a small folder and expects frame names that no sheet holds
 * to be reported with file and line. Names come from two places: the frame tracks of clips inside
 * a controller, and the sprite clip libraries, both as a frames list and as frame elements.
 */
using Engine.Content;
using Engine.Tests.Graphics;

namespace Engine.Tests.Content;

public class AnimationFrameNamesCheckTests
{
    [Fact]
    public void Frames_named_by_clip_tracks_and_sprite_clip_libraries_must_be_in_a_sheet()
    {
        // The two SVG files are the only frames there are. "Cat_2" differs from one only in case
        // and must still fail. The position track is there to show that other tracks' values are
        // not taken for frame names.
        using var f = new ContentFixture(
            ("Sprites/pets/cat_1.svg", SheetFixture.Box(10, 10)),
            ("Sprites/pets/cat_2.svg", SheetFixture.Box(10, 10)),
            ("Animations/Cat.xml", "<controller>\n" +
                                   "  <state name=\"Idle\" loop=\"true\">\n" +
                                   "    <clip length=\"1\">\n" +
                                   "      <frame><key t=\"0\" value=\"cat_1\"/>\n" +
                                   "        <key t=\"0.5\" value=\"Cat_2\"/></frame>\n" +
                                   "      <position><key t=\"0\" value=\"0 0\"/></position>\n" +
                                   "    </clip>\n" +
                                   "  </state>\n" +
                                   "</controller>"),
            ("Animations/SpriteClips/Cat.xml", "<spriteClips fps=\"12\">\n" +
                                               "  <clip name=\"Blink\" frames=\"cat_1 cat_3\"/>\n" +
                                               "  <clip name=\"Nod\">\n" +
                                               "    <frame name=\"cat_2\"/><frame name=\"dog_1\"/>\n" +
                                               "  </clip>\n" +
                                               "</spriteClips>"));
        var report = EngineContentChecks.AddBuiltIns(new ContentChecker(f.Store)).Run();

        // Sorted, so the test does not depend on which check runs first. Only the name that
        // differs by case gets a suggestion.
        Assert.Equal(new[]
        {
            "content/Animations/Cat.xml:5: no sprite frame \"Cat_2\" in any sheet (did you mean \"cat_2\"?)",
            "content/Animations/SpriteClips/Cat.xml:2: no sprite frame \"cat_3\" in any sheet",
            "content/Animations/SpriteClips/Cat.xml:4: no sprite frame \"dog_1\" in any sheet",
        }, report.Errors.Select(e => e.ToString()).Order(StringComparer.Ordinal));
    }
}
