/*
 * Runs GameEngine.Clone on small object trees and checks what the copy shares with its source and
 * what it gets of its own. The first test builds its source from scene XML through ContentFixture,
 * changes one field in code, clones the object under another parent, then compares state and
 * references. The second test fills a component with delegates in code and checks that they stay
 * behind.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Content;

public class ObjectClonerTests
{
    private sealed class Listener : Component
    {
        public readonly List<Action> Listeners = new();
        public Action? OnPop;
        public List<Action> More = new();
    }

    [Fact]
    public void A_copy_has_the_current_state_with_inner_references_pointing_at_the_copy()
    {
        // A path such as "label" or ".." is resolved from the object that carries the component,
        // while a leading slash starts at the scene root.
        using var f = new ContentFixture(("Scenes/Main.xml", """
            <scene>
              <object name="Outside"><BoxCollider /></object>
              <object name="Templates">
                <object name="Key" tag="Button" layer="2" position="5 6 1" scale="2" rotation="10">
                  <Probe Count="3" Numbers="1; 2" Target="label" Anchor="label" Box="/Outside" Enabled="false" _hidden="2.5">
                    <Items><item>label</item><item>/Outside</item></Items>
                  </Probe>
                  <object name="label" active="false"><Recorder Id="label" Peer=".." /></object>
                </object>
              </object>
            </scene>
            """));
        f.Engine.Scenes.LoadNow("Main");
        var template = f.Engine.Scenes.Find("Templates/Key")!;
        var outside = f.Engine.Scenes.Find("Outside")!;
        template.GetComponent<Probe>()!.Count = 42; // state changed by code after the layout built it
        var holder = f.Engine.CreateObject("Holder");

        var copy = f.Engine.Clone(template, holder);

        Assert.Same(holder, copy.Parent);
        Assert.Equal(("Key", "Button", 2), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal((new Vector3(5, 6, 1), new Vector2(2, 2), 10f), (copy.Transform.LocalPosition, copy.Transform.LocalScale, copy.Transform.LocalRotation));
        var label = copy.Find("label")!;
        Assert.False(label.ActiveSelf);

        var p = copy.GetComponent<Probe>()!;
        Assert.NotSame(template.GetComponent<Probe>(), p);
        // The 42 set in code wins over the layout's 3, so the clone reads the live component. 2.5
        // sits in a private field, which must be copied too.
        Assert.Equal((42, 2.5f, false), (p.Count, p.Hidden, p.Enabled));
        Assert.Same(label, p.Target);
        Assert.Same(label.Transform, p.Anchor);
        // The box lies outside the cloned tree, so the copy keeps pointing at the very same one.
        Assert.Same(outside.GetComponent<BoxCollider>(), p.Box);
        Assert.Equal(new[] { label, outside }, p.Items);
        // AtCreate is filled in OnCreate, so references must already point into the copy when that
        // call runs.
        Assert.Same(label, p.AtCreate.Target);
        Assert.NotSame(template.GetComponent<Probe>()!.Numbers, p.Numbers);
        Assert.Equal(new[] { 1, 2 }, p.Numbers);
        Assert.Same(copy, label.GetComponent<Recorder>()!.Peer);
        // One entry comes from loading the scene and one from cloning. The label object is
        // inactive both times, so OnCreate does not wait for activation.
        Assert.Equal(new[] { "label", "label" }, CreationLog.Of(f.Engine));
    }

    [Fact]
    public void Listeners_are_not_copied()
    {
        using var f = new ContentFixture();
        var original = f.Engine.CreateObject("o");
        var listener = original.AddComponent<Listener>();
        listener.Listeners.Add(() => { });
        listener.More.Add(() => { });
        listener.OnPop = () => { };

        var copy = f.Engine.Clone(original).GetComponent<Listener>()!;

        Assert.Empty(copy.Listeners);
        Assert.Empty(copy.More);
        Assert.Null(copy.OnPop);
    }
}
