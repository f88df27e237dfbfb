/*
 * Covers reading animation controllers ahead of engine start, and the walk over scenes and prefabs
 * which that rests on. Each test writes its own content tree, starts from a ContentStore on it
 * and, where an engine is involved, deletes controller files after the read-ahead has finished, so
 * that an answer shows where it came from. The last test needs no engine: it compares the layout
 * walk of AnimationReadAhead with the one SceneFrames does on the raw files.
 */
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Platform.Headless;

namespace Engine.Tests.Animation;

/// <summary>Controllers read before the engine exists are the ones its animation library then uses.</summary>
public class AnimationReadAheadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "engine-anim-ahead-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder comes into being only with the first write, so it may not be there yet.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    private void Write(string path, string text)
    {
        var file = Path.Combine(_root, "content", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private const string WaveController = """<controller><state name="Wave"><clip><event t="0" call="Say" arg="hi"/></clip></state></controller>""";

    [Fact]
    public void The_controllers_of_the_first_scenes_and_their_prefabs_are_read_ahead_and_their_problems_said_once_taken()
    {
        Write("Scenes/First.xml", """
            <scene>
              <object name="Hero"><Animator Controller="Hero" /></object>
              <object name="Broken"><Animator Controller="Broken" /></object>
              <object prefab="Prefabs/Box" name="Box" />
            </scene>
            """);
        // Lid is reachable only through this prefab, and Hinge only through Box, so the walk has
        // to follow prefabs inside prefabs.
        Write("Prefabs/Box.xml", """
            <prefab><object name="Box"><Animator Controller="Lid" /><object prefab="Prefabs/Hinge" name="Hinge" /></object></prefab>
            """);
        // Names Hero a second time; the expected list below still has it once.
        Write("Prefabs/Hinge.xml", """<prefab><object name="Hinge"><Animator Controller="Hero" /></object></prefab>""");
        // First does not place or name this scene, so its controller must stay out of the
        // read-ahead.
        Write("Scenes/Later.xml", """<scene><object name="Other"><Animator Controller="Later" /></object></scene>""");
        Write("Animations/Hero.xml", WaveController);
        Write("Animations/Lid.xml", WaveController);
        Write("Animations/Later.xml", WaveController);
        // The open elements are never closed, so this file cannot be parsed as XML.
        Write("Animations/Broken.xml", "<controller><state name=\"Wave\"><clip>");
        var store = new ContentStore(Path.Combine(_root, "content"));

        // Sorted before comparing, because only the set of names matters.
        Assert.Equal(new[] { "Broken", "Hero", "Lid" }, AnimationReadAhead.ControllersNamedBy(store, new[] { "Scenes/First" }).Order());

        var ahead = AnimationReadAhead.Start(store, new[] { "Scenes/First" });
        // The files are deleted next, so the reading must be over first; otherwise the outcome
        // would depend on timing.
        ahead.Wait();
        // Gone from the disk now: only what was read ahead can answer.
        File.Delete(Path.Combine(_root, "content", "Animations", "Hero.xml"));
        File.Delete(Path.Combine(_root, "content", "Animations", "Lid.xml"));

        var log = new MemoryLogSink();
        // The engine gets the same store object that the read-ahead was started with. The test
        // after this one passes a different store and gets the opposite result.
        using var engine = new GameEngine(new EngineOptions
        {
            Platform = new HeadlessPlatform(), DataDirectory = Path.Combine(_root, "data"), Content = store, AnimationsReadAhead = ahead,
        });
        // The sink joins after the engine is built but before a controller is asked for, so it
        // catches a problem that is reported on taking the controller.
        engine.Log.AddSink(log);
        var library = AnimationLibrary.Of(engine);

        Assert.NotNull(library.Controller("Hero"));
        Assert.NotNull(library.Controller("Lid"));
        Assert.NotNull(library.Controller("Later")); // not read ahead: read when asked for
        Assert.Null(library.Controller("Broken"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Broken.xml"));
    }

    [Fact]
    public void An_engine_with_other_content_reads_its_own()
    {
        Write("Scenes/First.xml", """<scene><object name="Hero"><Animator Controller="Hero" /></object></scene>""");
        Write("Animations/Hero.xml", WaveController);
        // This store is a separate object from the one given to the engine below, although both
        // point at the same folder.
        var ahead = AnimationReadAhead.Start(new ContentStore(Path.Combine(_root, "content")), new[] { "Scenes/First" });
        ahead.Wait();
        // With the file gone, the engine's own store has nothing to read, so a controller could
        // only come from the read-ahead.
        File.Delete(Path.Combine(_root, "content", "Animations", "Hero.xml"));

        using var engine = new GameEngine(new EngineOptions
        {
            Platform = new HeadlessPlatform(), DataDirectory = Path.Combine(_root, "data"),
            Content = new ContentStore(Path.Combine(_root, "content")), AnimationsReadAhead = ahead,
        });

        // Null shows that the read-ahead result was not used for a store it was not started with.
        Assert.Null(AnimationLibrary.Of(engine).Controller("Hero"));
    }

    /// <summary>
    /// The sprite library finds a scene's frames in the raw files, before any layout is compiled; a prefab the scene
    /// places that its walk misses would leave that prefab's pages out of the scene's preparation.
    /// </summary>
    [Fact]
    public void The_sheets_walk_finds_every_prefab_a_scene_places_wherever_it_lives_and_no_other_scene()
    {
        static string Shows(string name, string frame) => $"""<object name="{name}"><SpriteRenderer Frame="{frame}" /></object>""";
        // The two prefabs live in different folders, so a walk that looked only under Prefabs
        // would miss Help.
        Write("Scenes/First.xml", $"""<scene>{Shows("Star", "star")}<object prefab="Prefabs/Box" name="Box" /><object prefab="Games/Tree/Help" name="Help" /></scene>""");
        Write("Prefabs/Box.xml", $"""<prefab><object name="Box"><SpriteRenderer Frame="box" /><object prefab="Prefabs/Hinge" name="Hinge" /></object></prefab>""");
        Write("Prefabs/Hinge.xml", $"""<prefab>{Shows("Hinge", "hinge")}</prefab>""");
        Write("Games/Tree/Help.xml", $"""<prefab>{Shows("Help", "help")}</prefab>""");
        // The tag holds the path of another scene as plain text, to catch a walk that takes any
        // matching string for a reference.
        Write("Scenes/Later.xml", $"""<scene><object name="Back" tag="Scenes/First"><SpriteRenderer Frame="later" /></object></scene>""");
        var content = Path.Combine(_root, "content");
        var store = new ContentStore(content);
        var sheets = Engine.Content.Sheets.SceneFrames.Read(content, new[] { "star", "box", "hinge", "help", "later" });

        foreach (var scene in new[] { "First", "Later" })
        {
            // The first layout is dropped because only the prefabs are compared.
            var placed = AnimationReadAhead.LayoutsBuiltBy(store, new[] { "Scenes/" + scene }).Skip(1).Select(l => l.Path);
            Assert.Equal(placed.Order(), sheets.PrefabsOf(scene).Order());
        }
        // Star is in the scene itself, box and help in the prefabs it places, and hinge one level
        // deeper inside Box.
        Assert.Equal(new[] { "box", "help", "hinge", "star" }, sheets.Of("First").Order());
        Assert.Equal(new[] { "later" }, sheets.Of("Later")); // naming another scene does not bring its frames
    }
}
