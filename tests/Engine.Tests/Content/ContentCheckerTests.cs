/*
 * Runs ContentChecker over temporary content folders and checks what it finds, which validators it
 * asks and how it reports. A validator is added for a ContentKind and gets each reference of that
 * kind, returning null or a message; the checker puts file, line, component and field in front.
 * Kinds without a validator are counted, not failed. A file check can add errors for files that
 * are not layouts.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentCheckerTests
{
    /// <summary>
    /// Help_Prefab lies outside the Prefabs folder and must be found all the same, while config.xml
    /// has a &lt;scene&gt; element inside another root and must not pass for a layout. Pop.ogg
    /// holds only text, as references are checked for a file that exists, not for its sound.
    /// </summary>
    private static ContentFixture Game() => new(
        ("Scenes/Menu.xml", """
            <scene>
              <object name="Menu">
                <Probe Frame="star" Spawn="Prefabs/Popup" Next="Game" Sounds="Audio/Pop; Audio/Missing" />
                <object name="Bad">
                  <Probe Frame="no_such_frame" Spawn="Prefabs/Nope" Next="Nowhere" Sounds="Audio/Pop" />
                </object>
                <object name="Scene"><Probe Spawn="Scenes/Game" /></object>
              </object>
            </scene>
            """),
        ("Scenes/Game.xml", "<scene>\n<object name=\"g\"><Probe Count=\"x\" /></object></scene>"),
        ("Prefabs/Popup.xml", "<prefab><object name=\"Popup\"><Recorder /></object></prefab>"),
        ("Audio/Pop.ogg", "ogg"),
        ("Config/config.xml", "<config><scene name=\"not a layout\"/></config>"),
        ("Games/Tree/Help_Prefab.xml", "<prefab>\n<object name=\"h\"><Probe Next=\"Lost\" /></object></prefab>"));

    [Fact]
    public void Every_layout_and_every_name_in_it_is_checked_and_all_problems_reported()
    {
        using var f = Game();
        var checker = EngineContentChecks.AddBuiltIns(new ContentChecker(f.Store));
        // The folder has no sheets, so this test's own validator decides that "star" is the one
        // known frame.
        checker.Add(ContentKind.SpriteFrame, r => r.Value == "star" ? null : $"no sprite frame \"{r.Value}\"");

        var report = checker.Run();

        Assert.Equal(new[] { "Games/Tree/Help_Prefab", "Prefabs/Popup", "Scenes/Game", "Scenes/Menu" }, report.Layouts.OrderBy(p => p, StringComparer.Ordinal));
        Assert.Equal(new[]
        {
            "content/Games/Tree/Help_Prefab.xml:2: Probe.Next: no scene \"Lost\" (looked for content/Scenes/Lost.xml)",
            "content/Scenes/Game.xml:2: Probe.Count: \"x\" is not a whole number",
            "content/Scenes/Menu.xml:3: Probe.Sounds: no audio clip \"Audio/Missing\" (looked for content/Audio/Missing.ogg, content/Audio/Missing.wav)",
            "content/Scenes/Menu.xml:5: Probe.Frame: no sprite frame \"no_such_frame\"",
            "content/Scenes/Menu.xml:5: Probe.Spawn: no prefab \"Prefabs/Nope\" (looked for content/Prefabs/Nope.xml)",
            "content/Scenes/Menu.xml:5: Probe.Next: no scene \"Nowhere\" (looked for content/Scenes/Nowhere.xml)",
            "content/Scenes/Menu.xml:7: Probe.Spawn: \"Scenes/Game\" is a scene, not a prefab",
        }, report.Errors.Select(e => e.ToString()));
        Assert.False(report.Ok);
        // Each kind of name used in these layouts found a validator.
        Assert.Empty(report.UncheckedKinds);
    }

    [Fact]
    public void Validators_see_the_components_on_the_object_and_unvalidated_kinds_are_listed()
    {
        using var f = new ContentFixture(("Scenes/A.xml", """
            <scene>
              <object name="a"><Probe Frame="f" Spawn="p" /><Recorder /></object>
              <object name="b"><Probe Frame="f" /></object>
            </scene>
            """));
        var seen = new List<string>();
        var checker = new ContentChecker(f.Store)
            .Add(ContentKind.SpriteFrame, r =>
            {
                // Notes the object's path and its component types, so the test can see what a
                // validator is told about the neighbours of the field it checks.
                seen.Add($"{r.ObjectPath}: {string.Join(" ", r.ComponentsOnObject.Select(t => t.Name))}");
                return r.ComponentsOnObject.Contains(typeof(Recorder)) ? null : "no component answers the event OnPop";
            });

        var report = checker.Run();

        Assert.Equal(new[] { "a: Probe Recorder", "b: Probe" }, seen);
        Assert.Equal("content/Scenes/A.xml:3: Probe.Frame: no component answers the event OnPop", Assert.Single(report.Errors).ToString());
        // Spawn="p" names a prefab, but only sprite frames have a validator here. The name goes
        // unchecked and is counted, so the gap can be seen in the report.
        Assert.Equal(1, report.UncheckedKinds[ContentKind.Prefab]);
        Assert.Contains("not checked (no validator): Prefab ×1", report.ToString());
    }

    [Fact]
    public void File_checks_add_problems_of_files_that_no_layout_names()
    {
        using var f = new ContentFixture(("Animations/Broken.xml", "<clip/>"));
        var report = new ContentChecker(f.Store).Add(new ClipFiles()).Run();
        Assert.Equal("content/Animations/Broken.xml:1: clip has no tracks", Assert.Single(report.Errors).ToString());
        // The root <clip> makes the file no layout, so only the file check could have reported it.
        Assert.Empty(report.Layouts);
    }

    private sealed class ClipFiles : IContentFileCheck
    {
        /// <summary>
        /// Lists the XML files below Animations through the Layout kind and adds an error for each
        /// without reading it. DisplayName turns the resolved path into the "content/..." form that
        /// errors use.
        /// </summary>
        public void Check(ContentStore store, ICollection<ContentError> errors)
        {
            foreach (var path in store.List("Animations", ResourceKind.Layout))
                errors.Add(new ContentError(store.DisplayName(store.Resolve(path, ResourceKind.Layout)), 1, "clip has no tracks"));
        }
    }
}
