/*
 * Runs the engine's content checker over a small content tree written to a temporary folder and
 * compares its complete error list. The scene, the controller and a clip file each carry planted
 * mistakes beside parts that are right, so the test shows both what is reported and what is passed
 * over. Expected positions are line numbers within the XML literals, so moving a line there means
 * changing the expected text.
 */
using Engine.Content;

namespace Engine.Tests.Animation;

public class AnimationCheckTests
{
    [Fact]
    public void The_checker_finds_missing_controllers_libraries_unanswered_or_unmarked_events_and_broken_files()
    {
        var root = Path.Combine(Path.GetTempPath(), "engine-anim-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            Write(root, "Scenes/Test.xml", """
                <scene>
                  <object name="Hero">
                    <EventLog />
                    <Animator Controller="Figure" />
                  </object>
                  <object name="Lost"><Animator Controller="Nope" /></object>
                  <object name="Eyes"><SpriteClipPlayer Library="Eyes" /></object>
                </scene>
                """);
            // Say is answered by EventLog and draws no error. Dance has no method on Hero at all,
            // while OpenSomething exists but lacks the attribute, which is why the two get
            // different messages.
            Write(root, "Animations/Figure.xml", """
                <controller>
                  <state name="Wave">
                    <clip><event t="0" call="Say" arg="hi"/><event t="1" call="Dance"/>
                      <event t="1" call="OpenSomething" arg="https://example.org"/></clip>
                  </state>
                </controller>
                """);
            // Neither the scene nor the controller refers to this clip, yet its error is expected:
            // a clip file is checked even when nothing uses it.
            Write(root, "Animations/Figure/Broken.xml", """
                <clip>
                  <scale><key t="0" value="1 2 3"/></scale>
                </clip>
                """);
            var registry = ComponentRegistry.WithEngineComponents();
            // The scene names EventLog, a component of this test project, so it has to be
            // registered beside the engine's own.
            registry.Register<EventLog>();
            var store = new ContentStore(Path.Combine(root, "content"), registry);

            var report = EngineContentChecks.AddBuiltIns(new ContentChecker(store)).Run();

            // The comparison is exact in count and order: the Animations file comes before the
            // scene, and the scene's errors follow its lines.
            Assert.Equal(
                new[]
                {
                    "content/Animations/Figure/Broken.xml:2: scale \"1 2 3\" is not \"s\" or \"x y\"",
                    "content/Scenes/Test.xml:4: Animator.Controller: state \"Wave\" of controller \"Figure\" calls Dance(), which no component on Hero answers (EventLog, Animator)",
                    "content/Scenes/Test.xml:4: Animator.Controller: state \"Wave\" of controller \"Figure\" calls OpenSomething(\"https://example.org\") (content/Animations/Figure.xml:4), but EventLog.OpenSomething is not marked [AnimationEvent], so content may not call it",
                    "content/Scenes/Test.xml:6: Animator.Controller: no animation controller \"Nope\" (looked for content/Animations/Nope.xml)",
                    "content/Scenes/Test.xml:7: SpriteClipPlayer.Library: no sprite clip library \"Eyes\" (looked for content/Animations/SpriteClips/Eyes.xml)",
                },
                report.Errors.Select(e => e.ToString()));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Write(string root, string path, string text)
    {
        var file = Path.Combine(root, "content", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }
}
