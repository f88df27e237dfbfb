/*
 * Checks which collider a pointer hits and which objects then hear about it. Pad builds a square
 * object with a collider, a sort key and a Recorder, and the Recorders of one test write to one
 * shared list, so the list shows the order of events across objects. Picking is asked directly
 * through Engine.Touch, while press, drag and release go through the world's input and are
 * delivered as frames are stepped. The shape test needs neither and calls OverlapPoint on the
 * colliders.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Physics;

public class TouchTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Has no list of its own: the creator must set it, as Pad does in the initializer, or the
        /// first touch event would throw.
        /// </summary>
        public List<string> Events = null!;
        public override void OnTouchDown(TouchEvent t) => Events.Add($"{GameObject.Name}.down");
        public override void OnTouchUp(TouchEvent t) => Events.Add($"{GameObject.Name}.up");
        public override void OnTouchDrag(TouchEvent t) => Events.Add($"{GameObject.Name}.drag");
        public override void OnTouchEnter(TouchEvent t) => Events.Add($"{GameObject.Name}.enter");
        public override void OnTouchExit(TouchEvent t) => Events.Add($"{GameObject.Name}.exit");
    }

    /// <summary>Just a sort key, so that draw order decides which collider is on top.</summary>
    private sealed class Layered : Component, IDrawable
    {
        public SortKey Key;
        public SortKey SortKey => Key;
        public void CollectDraw(DrawList list) { }
    }

    /// <summary>
    /// The depth goes into both the key and the Z position, so the two agree. With the default size
    /// a pad reaches 50 units to each side of its centre.
    /// </summary>
    private static GameObject Pad(TestWorld w, List<string> events, string name, Vector2 at, SortKey key, float size = 100)
    {
        var o = w.Engine.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(at, key.Depth);
        o.AddComponent(new BoxCollider { Size = new Vector2(size, size) });
        o.AddComponent(new Layered { Key = key });
        o.AddComponent(new Recorder { Events = events });
        return o;
    }

    [Fact]
    public void The_press_goes_to_the_topmost_by_layer_then_order_then_depth_and_layer_2_is_ignored()
    {
        using var w = new TestWorld();
        var ev = new List<string>();
        Pad(w, ev, "back", Vector2.Zero, new SortKey(0, 5, 0));
        Pad(w, ev, "front-layer", Vector2.Zero, new SortKey(1, 0, 0));
        Pad(w, ev, "higher-order-same-layer", Vector2.Zero, new SortKey(0, 9, 0));
        // This pad and the inactive one have the highest sort layers, 5 and 6, so either would win
        // the pick if it were not left out. GameObject.Layer, set next, is separate from the layer
        // in the sort key.
        var ignored = Pad(w, ev, "ignored", Vector2.Zero, new SortKey(5, 0, 0));
        ignored.Layer = GameObject.IgnoreTouchLayer;
        var inactive = Pad(w, ev, "inactive", Vector2.Zero, new SortKey(6, 0, 0));
        inactive.SetActive(false);
        w.Step(1);

        Assert.Equal("front-layer", w.Engine.Touch.Pick(Vector2.Zero)!.GameObject.Name);
        Assert.Equal(new[] { "front-layer", "higher-order-same-layer", "back" },
            w.Engine.Touch.PickAll(Vector2.Zero).Select(c => c.GameObject.Name));

        // Layer and order are equal here, so depth alone decides, and the lower value (-1 against
        // 3) is on top.
        var near = Pad(w, ev, "nearer", new Vector2(300, 0), new SortKey(0, 0, -1));
        Pad(w, ev, "further", new Vector2(300, 0), new SortKey(0, 0, 3));
        w.Step(1);
        Assert.Same(near, w.Engine.Touch.Pick(new Vector2(300, 0))!.GameObject);
    }

    [Fact]
    public void Drag_and_release_go_to_the_pressed_collider_and_enter_exit_follow_the_pointer()
    {
        using var w = new TestWorld();
        var ev = new List<string>();
        Pad(w, ev, "a", new Vector2(-200, 0), new SortKey(0, 0, 0));
        Pad(w, ev, "b", new Vector2(200, 0), new SortKey(0, 0, 0));
        w.Input.Move(w.ToScreen(new Vector2(0, 300)));   // start over nothing
        w.Step(2);
        w.Drag(new Vector2(-200, 0), new Vector2(200, 0));

        // Hover and press are tracked apart. Moving from a to b gives a.exit and b.enter, yet the
        // drag and the release still go to a, where the press began, although the pointer is over
        // b by then. Within the move, exit and enter come before the drag.
        Assert.Equal(new[] { "a.enter", "a.down", "a.exit", "b.enter", "a.drag", "a.up" }, ev);
    }

    [Fact]
    public void Colliders_follow_rotation_and_scale_and_polygons_and_circles_test_their_shape()
    {
        using var w = new TestWorld();
        var box = w.Engine.CreateObject("box");
        box.Transform.LocalRotation = 45;
        box.Transform.LocalScale = new Vector2(2, 1);
        // Scaled, the box reaches 100 units from its centre along the diagonal, so (60, 60), about
        // 85 away, is inside. Without the scale it would reach only 50 and miss.
        var boxCol = box.AddComponent(new BoxCollider { Size = new Vector2(100, 20) });
        var circle = w.Engine.CreateObject("circle").AddComponent(new CircleCollider { Radius = 10, Offset = new Vector2(50, 0) });
        var tri = w.Engine.CreateObject("tri").AddComponent(new PolygonCollider { Points = new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, 100) } });

        // The box is 200 wide after scaling and lies along the diagonal.
        Assert.True(boxCol.OverlapPoint(new Vector2(60, 60)));
        // Also about 85 from the centre, but across the box, which reaches only 10 that way.
        Assert.False(boxCol.OverlapPoint(new Vector2(60, -60)));
        Assert.True(circle.OverlapPoint(new Vector2(55, 5)));
        Assert.False(circle.OverlapPoint(new Vector2(0, 0)));
        Assert.True(tri.OverlapPoint(new Vector2(20, 20)));
        // This point lies inside the triangle's bounding square but beyond its slanted side, where
        // x + y = 100, so a test of bounds alone would wrongly accept it.
        Assert.False(tri.OverlapPoint(new Vector2(80, 80)));

        box.Transform.LocalRotation = 0; // bounds are cached: a change must be seen
        Assert.False(boxCol.OverlapPoint(new Vector2(60, 60)));
        Assert.True(boxCol.OverlapPoint(new Vector2(90, 0)));
    }

    [Fact]
    public void A_pressed_object_that_is_disabled_mid_press_gets_no_drag_or_release()
    {
        using var w = new TestWorld();
        var ev = new List<string>();
        var a = Pad(w, ev, "a", Vector2.Zero, new SortKey(0, 0, 0));
        w.Step(1);
        w.Input.Press(w.ToScreen(Vector2.Zero));
        w.Step(1);
        a.SetActive(false);
        w.Input.Move(w.ToScreen(new Vector2(10, 0)));
        w.Input.Release();
        w.StepThroughInput();
        // No exit is recorded either: after SetActive(false) the object hears nothing more,
        // although the pointer moved and was released.
        Assert.Equal(new[] { "a.enter", "a.down" }, ev);
    }
}
