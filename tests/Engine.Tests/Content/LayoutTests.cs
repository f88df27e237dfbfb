/*
 * Checks that XML layouts become scenes and prefabs with the right objects, values and references,
 * and that bad ones are refused with file and line. A ContentFixture writes the files; its engine
 * builds from them through LoadNow, Load or Instantiate, while InspectLayout only reads and
 * returns the errors. The Probe component has a member for each kind of value and keeps in
 * AtCreate what it saw at creation, and Recorder logs the order of creation. Together they show
 * that references are set before OnCreate runs.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;

namespace Engine.Tests.Content;

public class LayoutTests
{
    /// <summary>
    /// The references use each form of path: "Child/Grand" starts at the object that holds the
    /// component, "/Second" at the top of the layout, "../Second" at the parent, and "." is the
    /// object itself. Several name objects that come later in the text.
    /// </summary>
    private const string Everything = """
        <scene>
          <object name="Root" tag="KP_BaseView" layer="2" position="10 20 3" scale="2" rotation="45">
            <Probe Count="3" Speed="1.5" Label="hello" Flag="true" Size="10 20" Offset="1, 2" Tint="#FF000080"
                   Mode="Busy" Numbers="1; 2; 3" Target="Child/Grand" Anchor="Child" Other="/Second" Box="Child"
                   Frame="star_01" _hidden="4.5" Caption="cap">
              <Names>
                <item>first name</item>
                <item>second; with a semicolon</item>
              </Names>
              <Items><item>Child</item><item>../Second</item><item>.</item></Items>
            </Probe>
            <object name="Child">
              <BoxCollider Size="30 40" Offset="5 0" />
              <object name="Grand" active="false" />
            </object>
          </object>
          <object name="Second"><Probe Label="second" Count="-7" /></object>
        </scene>
        """;

    [Fact]
    public void A_scene_sets_transforms_and_every_kind_of_value()
    {
        using var f = new ContentFixture(("Scenes/Main.xml", Everything));
        f.Engine.Scenes.LoadNow("Main");

        var root = f.Engine.Scenes.Find("Root")!;
        Assert.Equal(("KP_BaseView", 2), (root.Tag, root.Layer));
        Assert.Equal(new Vector3(10, 20, 3), root.Transform.LocalPosition);
        // The single number in scale="2" counts for both axes.
        Assert.Equal(new Vector2(2, 2), root.Transform.LocalScale);
        Assert.Equal(45f, root.Transform.LocalRotation);
        // Grand is inactive, yet it can still be found by path.
        Assert.False(root.Find("Child/Grand")!.ActiveSelf);

        var p = root.GetComponent<Probe>()!;
        Assert.Equal((3, 1.5f, "hello", true), (p.Count, p.Speed, p.Label, p.Flag));
        // A comma separates as well as a space does, and a missing z becomes 0.
        Assert.Equal((new Vector2(10, 20), new Vector3(1, 2, 0)), (p.Size, p.Offset));
        // The eight digits are red, green, blue and alpha: 80 in hex is 128.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), p.Tint);
        Assert.Equal(ProbeMode.Busy, p.Mode);
        Assert.Equal(new[] { 1, 2, 3 }, p.Numbers);
        // An <item> is taken whole, so its semicolon stays; only the attribute form, as in Numbers
        // above, splits at semicolons.
        Assert.Equal(new[] { "first name", "second; with a semicolon" }, p.Names);
        Assert.Equal(("star_01", 4.5f, "cap"), (p.Frame, p.Hidden, p.Caption));

        var second = f.Engine.Scenes.Find("Second")!;
        // The type of the field decides what a path yields: the object itself, its Transform, or
        // the component of that type on it.
        Assert.Same(root.Find("Child/Grand"), p.Target);
        Assert.Same(root.Find("Child")!.Transform, p.Anchor);
        Assert.Same(second.GetComponent<Probe>(), p.Other);
        Assert.Same(root.Find("Child")!.GetComponent<BoxCollider>(), p.Box);
        // The paths start at Root, so "../Second" climbs to the top of the scene and "." gives
        // Root back.
        Assert.Equal(new[] { root.Find("Child"), second, root }, p.Items);
        Assert.Equal(new Vector2(30, 40), p.Box!.Size);
        Assert.Equal(-7, second.GetComponent<Probe>()!.Count);
    }

    [Fact]
    public void References_point_forward_and_exist_before_any_OnCreate()
    {
        // A and B name each other, so no order of building one object completely before the next
        // could satisfy both.
        using var f = new ContentFixture(("Scenes/Main.xml", """
            <scene>
              <object name="A">
                <Recorder Id="a" Peer="/B" />
                <Probe Target="/B/Deep" Other="/B"><Items><item>/B</item></Items></Probe>
              </object>
              <object name="B">
                <Probe />
                <Recorder Id="b" Peer="/A" />
                <object name="Deep"><Recorder Id="deep" /></object>
              </object>
            </scene>
            """));
        f.Engine.Scenes.LoadNow("Main");

        var a = f.Engine.Scenes.Find("A")!;
        var b = f.Engine.Scenes.Find("B")!;
        var probe = a.GetComponent<Probe>()!;
        // Read from AtCreate and not from the fields, which would also look right if the
        // references were set after OnCreate. The 1 matches the single entry in Items.
        Assert.Equal((b.Find("Deep"), b.GetComponent<Probe>(), 1), probe.AtCreate);
        Assert.True(a.GetComponent<Recorder>()!.PeerHadRecorder, "B's components existed when A's OnCreate ran");
        // OnCreate runs in the order of the text, a parent's components before its child's.
        Assert.Equal(new[] { "a", "b", "deep" }, CreationLog.Of(f.Engine));
    }

    /// <summary>
    /// The path "label" starts at the prefab's own top object, so it holds wherever the prefab is
    /// placed.
    /// </summary>
    private const string Button = """
        <prefab>
          <object name="Button" tag="Button">
            <BoxCollider Size="100 50" />
            <Probe Target="label" Numbers="1; 2" />
            <object name="label" position="0 5" />
          </object>
        </prefab>
        """;

    [Fact]
    public void A_prefab_placed_in_a_scene_takes_overrides_additions_and_outside_references()
    {
        // Play adds a component and a child to the prefab; Quit changes components the prefab
        // already has. Menu's own Probe points into both.
        using var f = new ContentFixture(("Prefabs/Button.xml", Button), ("Scenes/Main.xml", """
            <scene>
              <object name="Menu">
                <Probe Target="Play/label" Other="Play" Box="Quit" />
                <object prefab="Prefabs/Button" name="Play" position="0 100" active="false">
                  <Recorder Id="extra" Peer="icon" />
                  <object name="icon" />
                </object>
                <object prefab="Prefabs/Button" name="Quit">
                  <Probe Count="9" Target="/Menu" />
                  <BoxCollider Size="1 2" />
                </object>
              </object>
            </scene>
            """));
        f.Engine.Scenes.LoadNow("Main");

        var menu = f.Engine.Scenes.Find("Menu")!;
        var play = menu.Find("Play")!;
        // Position and active state come from the place of use; the tag is not given there and
        // stays the prefab's.
        Assert.Equal(("Button", new Vector3(0, 100, 0), false), (play.Tag, play.Transform.LocalPosition, play.ActiveSelf));
        // The prefab's children come first, those added in the scene after them.
        Assert.Equal(new[] { "label", "icon" }, play.Children.Select(c => c.Name));
        // "icon" starts at Play although the Recorder was added from the scene, and it finds a
        // child added there too.
        Assert.Same(play.Find("icon"), play.GetComponent<Recorder>()!.Peer);
        Assert.Same(play.Find("label"), play.GetComponent<Probe>()!.Target);
        var quit = menu.Find("Quit")!;
        // Naming a component that the prefab already has changes that one and adds no second.
        var quitProbe = Assert.Single(quit.GetComponents<Probe>());
        Assert.Equal(9, quitProbe.Count);
        // Numbers is not mentioned in the override, so the prefab's value stays.
        Assert.Equal(new[] { 1, 2 }, quitProbe.Numbers);
        // "/Menu" starts at the top of the scene and not of the prefab, because the scene's file
        // gave the path.
        Assert.Same(menu, quitProbe.Target);
        // The override was in place before OnCreate, so the component never saw the prefab's own
        // target.
        Assert.Same(menu, quitProbe.AtCreate.Target);
        Assert.Equal(new Vector2(1, 2), Assert.Single(quit.GetComponents<BoxCollider>()).Size);
        // Quit's override does not reach Play: each placing has its own values.
        Assert.Same(menu.Find("Play/label"), play.GetComponent<Probe>()!.Target);

        var outer = menu.GetComponent<Probe>()!;
        // Only the prefab's file declares this label, so paths in a scene are resolved after its
        // prefabs are laid out.
        Assert.Same(play.Find("label"), outer.Target);
        Assert.Same(play.GetComponent<Probe>(), outer.Other);
        Assert.Same(menu.Find("Quit")!.GetComponent<BoxCollider>(), outer.Box);
    }

    [Fact]
    public void A_prefab_instantiated_from_code_is_built_afresh_each_time()
    {
        using var f = new ContentFixture(("Prefabs/Button.xml", Button));
        var parent = f.Engine.CreateObject("Holder");

        var first = f.Engine.Instantiate("Prefabs/Button", parent);
        var second = f.Store.Instantiate(f.Engine, "Prefabs/Button");

        Assert.Same(parent, first.Parent);
        Assert.Null(second.Parent);
        // Without a parent the new object becomes a root of the active scene.
        Assert.Contains(second, f.Engine.Scenes.Active.Roots);
        var a = first.GetComponent<Probe>()!;
        var b = second.GetComponent<Probe>()!;
        // References are set before OnCreate on this way of building too, and lead to the
        // instance's own child.
        Assert.Same(first.Find("label"), a.AtCreate.Target);
        Assert.Same(second.Find("label"), b.Target);
        // The change shows whether the instances share a list: if parsed values were handed out as
        // they are, b would read 99 as well.
        a.Numbers[0] = 99;
        Assert.Equal(1, b.Numbers[0]);
        Assert.NotSame(a.Numbers, b.Numbers);
    }

    [Fact]
    public void Scenes_come_from_the_Scenes_folder_and_an_unknown_one_changes_nothing()
    {
        using var f = new ContentFixture(("Scenes/Main.xml", "<scene><object name=\"Only\" /></scene>"));
        var log = new MemoryLogSink();
        f.Engine.Log.AddSink(log);

        Assert.True(f.Engine.Scenes.Exists("Main"));
        Assert.False(f.Engine.Scenes.Exists("Missing"));
        // This path leads back to a file that exists, but it leaves the Scenes folder on the way.
        // It counts as no scene, without an exception.
        Assert.False(f.Engine.Scenes.Exists("../Scenes/Main"));
        // An unknown name gives false and a log line, so the caller can go on with the scene it
        // has.
        Assert.False(f.Engine.Scenes.Load("Missing"));
        Assert.True(log.Contains("no scene named \"Missing\""));

        f.Engine.Scenes.Load("Main");
        // Load is followed by a frame before the result is looked at, where the tests with LoadNow
        // look at once.
        f.Engine.Step(1 / 60f);
        Assert.Equal("Main", f.Engine.Scenes.Active.Name);
        Assert.NotNull(f.Engine.Scenes.Find("Only"));
        Assert.Equal(new[] { "Main" }, new LayoutSceneSource(f.Store).SceneNames);
    }

    [Fact]
    public void A_prefab_cannot_be_loaded_as_a_scene_nor_a_scene_instantiated()
    {
        // Scenes/P.xml holds a prefab although it lies in the Scenes folder: the root element
        // decides what a layout is, not the folder.
        using var f = new ContentFixture(("Scenes/Main.xml", "<scene />"), ("Prefabs/P.xml", "<prefab><object name=\"P\"/></prefab>"),
                                         ("Scenes/P.xml", "<prefab><object name=\"P\"/></prefab>"));
        Assert.Contains("is a scene, not a prefab", Assert.Throws<ContentException>(() => f.Engine.Instantiate("Scenes/Main")).Message);
        Assert.Contains("is a prefab, not a scene", Assert.Throws<ContentException>(() => f.Engine.Scenes.LoadNow("P")).Message);
    }

    /// <summary>Bad layouts, each with the one message it must give (file:line: what).</summary>
    public static TheoryData<string, string> BadLayouts => new()
    {
        { "<scene>\n<thing/>\n</scene>", "Bad.xml:2: unknown element <thing> in <scene>" },
        { "<layout/>", "Bad.xml:1: a layout starts with <scene> or <prefab>" },
        { "<scene>\n<object name=\"a\"\n</scene>", "Bad.xml:3: unreadable XML" },
        { "<!DOCTYPE scene [<!ENTITY x \"y\">]>\n<scene/>", "Bad.xml: unreadable XML: For security reasons DTD is prohibited" },
        { "<scene>\n<object>\n</object></scene>", "Bad.xml:2: <object> needs a name" },
        { "<scene><object name=\"a\"\n  colour=\"red\"/></scene>", "Bad.xml:2: unknown attribute \"colour\" on <object>" },
        { "<scene><object name=\"a\" layer=\"top\"/></scene>", "Bad.xml:1: layer \"top\" is not a whole number" },
        { "<scene><object name=\"a\" position=\"1\"/></scene>", "Bad.xml:1: position \"1\" is not \"x y\" or \"x y z\"" },
        { "<scene><object name=\"a\">\n\n<Sprite/></object></scene>", "Bad.xml:3: unknown component type \"Sprite\" (not registered)" },
        { "<scene><object name=\"a\">\n<probe/></object></scene>", "Bad.xml:2: unknown component type \"probe\" (did you mean \"Probe\"?)" },
        { "<scene><object name=\"a\">\n<Probe\n Cont=\"1\"/></object></scene>", "Bad.xml:3: Probe has no field or property \"Cont\"" },
        { "<scene><object name=\"a\"><Probe Count=\"three\"/></object></scene>", "Bad.xml:1: Probe.Count: \"three\" is not a whole number" },
        { "<scene><object name=\"a\"><Probe Count=\"1.5\"/></object></scene>", "Bad.xml:1: Probe.Count: \"1.5\" is not a whole number" },
        { "<scene><object name=\"a\"><Probe Size=\"1 x\"/></object></scene>", "Bad.xml:1: Probe.Size: \"1 x\" is not a vector \"x y\"" },
        { "<scene><object name=\"a\"><Probe Mode=\"Asleep\"/></object></scene>", "Bad.xml:1: Probe.Mode: \"Asleep\" is not one of Idle, Busy" },
        { "<scene><object name=\"a\"><Probe Tint=\"#12\"/></object></scene>", "Bad.xml:1: Probe.Tint: \"#12\" is not a colour" },
        { "<scene><object name=\"a\"><Probe Flag=\"yes\"/></object></scene>", "Bad.xml:1: Probe.Flag: \"yes\" is not true or false" },
        { "<scene><object name=\"a\"><Probe>\n<Numbers>\n<item>1</item>\n<item>two</item></Numbers></Probe></object></scene>", "Bad.xml:4: Probe.Numbers: \"two\" is not a whole number" },
        { "<scene><object name=\"a\"><Probe Count=\"1\">\n<Count>2</Count></Probe></object></scene>", "Bad.xml:2: Probe field \"Count\" is set twice" },
        { "<scene><object name=\"a\"><Probe><Count><item>2</item></Count></Probe></object></scene>", "Bad.xml:1: Probe.Count takes one value" },
        { "<scene><object name=\"a\">\n<Probe Target=\"Nope\"/></object></scene>", "Bad.xml:2: Probe.Target: path \"Nope\" names nothing: no object \"Nope\" under \"a\"" },
        { "<scene><object name=\"a\">\n<Probe Target=\"/b/c\"/></object><object name=\"b\"/></scene>", "Bad.xml:2: Probe.Target: path \"/b/c\" names nothing: no object \"c\" under \"b\"" },
        { "<scene><object name=\"a\"><Probe Target=\"../..\"/></object></scene>", "Bad.xml:1: Probe.Target: path \"../..\" climbs above the top of the layout" },
        { "<scene><object name=\"a\"><Probe Box=\".\"/></object></scene>", "Bad.xml:1: Probe.Box: \".\" has no BoxCollider" },
        { "<scene><object name=\"a\"><Probe><Items><item>x</item></Items></Probe></object></scene>", "Bad.xml:1: Probe.Items: path \"x\" names nothing" },
        { "<scene>\n<object prefab=\"Prefabs/Missing\"/></scene>", "Bad.xml:2: prefab \"Prefabs/Missing\" not found (looked for content/Prefabs/Missing.xml)" },
        { "<scene>\n<object prefab=\"../outside\"/></scene>", "Bad.xml:2: resource path \"../outside\" leaves the content folder" },
        { "<scene>\n<object prefab=\"Scenes/Bad\"/></scene>", "Bad.xml:2: prefab \"Scenes/Bad\" contains itself (Scenes/Bad → Scenes/Bad)" },
        { "<prefab><object name=\"a\"/>\n<object name=\"b\"/></prefab>", "Bad.xml:1: a prefab has exactly one top-level <object>, this one has 2" },
        { "<scene><object name=\"a\">hello</object></scene>", "Bad.xml:1: unexpected text \"hello\" in <object>" },
        { "<scene>\n" + string.Concat(Enumerable.Range(0, 20_000).Select(i => $"<object name=\"o{i}\">")) + string.Concat(Enumerable.Repeat("</object>", 20_000)) + "</scene>",
          "Bad.xml:2: objects nest more than 64 deep here" },
    };

    /// <summary>
    /// Each row is a layout and the start of its one error, without the "content/Scenes/" that the
    /// test puts in front. Lines count from 1 at the layout's first line, so for an attribute on a
    /// line of its own the error names that line and not the element's.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_bad_layout_names_the_file_the_line_and_the_fault(string xml, string expected)
    {
        using var f = new ContentFixture(("Scenes/Bad.xml", xml));
        // InspectLayout returns the errors and does not throw, so a row needs no engine. The row
        // with 20,000 nested objects relies on the depth limit stopping the reader early, as
        // unlimited recursion could end the whole test run.
        var plan = f.Store.InspectLayout("Scenes/Bad");
        // Exactly one error: a fault must not bring others after it, such as complaints about the
        // parts that depend on it.
        var error = Assert.Single(plan.Errors);
        // Only the start is compared, because some messages go on with more detail, such as the
        // XML reader's own text.
        Assert.StartsWith("content/Scenes/" + expected, error.ToString());
    }

    [Fact]
    public void Every_error_of_a_file_comes_at_once_and_none_is_built()
    {
        // The faults stand at different levels: an attribute of an object, a component type, the
        // fields of a component and a prefab. Reading has to go on after each to find the next.
        using var f = new ContentFixture(("Scenes/Bad.xml", """
            <scene>
              <object name="a" layer="x">
                <Nope />
                <Probe Count="many" Target="ghost" Wrong="1" />
              </object>
              <object prefab="Prefabs/Missing" />
            </scene>
            """));

        var ex = Assert.Throws<ContentException>(() => f.Engine.Scenes.LoadNow("Bad"));

        Assert.Equal(new[]
        {
            "content/Scenes/Bad.xml:2: layer \"x\" is not a whole number",
            "content/Scenes/Bad.xml:3: unknown component type \"Nope\" (not registered)",
            "content/Scenes/Bad.xml:4: Probe.Count: \"many\" is not a whole number",
            "content/Scenes/Bad.xml:4: Probe has no field or property \"Wrong\"",
            "content/Scenes/Bad.xml:6: prefab \"Prefabs/Missing\" not found (looked for content/Prefabs/Missing.xml)",
            "content/Scenes/Bad.xml:4: Probe.Target: path \"ghost\" names nothing: no object \"ghost\" under \"a\"",
        }, ex.Errors.Select(e => e.ToString()));
        // The exception's message carries the errors as well, so a log that shows only the message
        // loses none.
        foreach (var e in ex.Errors) Assert.Contains(e.ToString(), ex.Message);
        // Nothing was added to the active scene, not even object "a", which has a valid name.
        Assert.Empty(f.Engine.Scenes.Active.Roots);
    }

    [Fact]
    public void A_broken_prefab_reports_its_own_lines_through_the_scene_that_uses_it()
    {
        // The scene uses the broken prefab twice, to show what is repeated and what is not.
        using var f = new ContentFixture(
            ("Prefabs/Broken.xml", "<prefab>\n<object name=\"p\">\n<Probe Count=\"x\"/></object></prefab>"),
            ("Scenes/Main.xml", "<scene>\n<object prefab=\"Prefabs/Broken\"/>\n<object prefab=\"Prefabs/Broken\"/></scene>"));

        var errors = f.Store.InspectLayout("Scenes/Main").Errors.Select(e => e.ToString()).ToList();

        // Each use gets a line of its own in the scene, but the prefab's error is listed only
        // once, after the first use and with the prefab's file and line.
        Assert.Equal(new[]
        {
            "content/Scenes/Main.xml:2: prefab \"Prefabs/Broken\" has 1 error(s), listed with its file",
            "content/Prefabs/Broken.xml:3: Probe.Count: \"x\" is not a whole number",
            "content/Scenes/Main.xml:3: prefab \"Prefabs/Broken\" has 1 error(s), listed with its file",
        }, errors);
    }

    [Fact]
    public void A_field_whose_type_a_layout_cannot_set_is_reported()
    {
        using var f = new ContentFixture(("Scenes/Bad.xml", "<scene><object name=\"a\"><Odd Map=\"x\"/></object></scene>"));
        // Registered first, or the error would be about an unknown component type and not about
        // the field.
        f.Registry.Register<Odd>();
        var error = Assert.Single(f.Store.InspectLayout("Scenes/Bad").Errors);
        // The message writes the type with its arguments, as in C#, and not under the runtime's
        // name for a generic type.
        Assert.Equal("content/Scenes/Bad.xml:1: Odd.Map: a layout cannot set a Dictionary<String, Int32>", error.ToString());
    }

    private sealed class Odd : Component
    {
        /// <summary>
        /// A dictionary has no parser, so the type is refused whatever the text in the attribute
        /// is.
        /// </summary>
        public Dictionary<string, int> Map = new();
    }

    [Fact]
    public void A_subsystem_parser_lets_layouts_set_its_own_types()
    {
        // Two scenes, because the good one is really loaded while the bad one is only inspected.
        using var f = new ContentFixture(("Scenes/Main.xml", "<scene><object name=\"a\"><Styled Font=\"big\"/></object></scene>"),
                                         ("Scenes/Bad.xml", "<scene><object name=\"a\"><Styled Font=\"\"/></object></scene>"));
        f.Registry.Register<Styled>();
        // A parser returns true with a value, or false with a reason. The reason ends up in
        // brackets after the standard message, as "(empty)" in the last assertion. It is added to
        // the fixture's registry, which the store already holds, and before the first layout is
        // read.
        f.Registry.AddValueParser<FontName>((string text, out object? value, out string? error) =>
        {
            value = text.Length > 0 ? new FontName(text) : null;
            error = text.Length > 0 ? null : "empty";
            return value != null;
        });

        f.Engine.Scenes.LoadNow("Main");
        // FontName is a record and compares by its Name, so a new one equals the one the parser
        // made.
        Assert.Equal(new FontName("big"), f.Engine.Scenes.Find("a")!.GetComponent<Styled>()!.Font);
        Assert.Equal("content/Scenes/Bad.xml:1: Styled.Font: \"\" is not a FontName (empty)", Assert.Single(f.Store.InspectLayout("Scenes/Bad").Errors).ToString());
    }

    public sealed record FontName(string Name);

    private sealed class Styled : Component
    {
#pragma warning disable CS0649 // set by the layout
        public FontName? Font;
#pragma warning restore CS0649
    }
}
