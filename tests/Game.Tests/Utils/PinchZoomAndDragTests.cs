/*
 * Runs KP_PinchZoom and DragRigidBody2D in a GameWorld and reads the outcome from transforms and
 * physics bodies. Each test adds its component and steps the world before using it, then acts
 * through direct calls or headless input. Input is given in screen points, which w.Screen makes
 * from world points, so the finger and the body can be compared in world units.
 */
using System.Numerics;
using Engine.Physics;
using Game.Tests.TestSupport;
using Kettlepod.Utils;

namespace Game.Tests.Utils;

public class PinchZoomAndDragTests
{
    /// <summary>
    /// The scale stays within 1 and 2: 1.5 + 1 = 2.5 becomes 2, 1.5 - 1 = 0.5 becomes 1, and 1.2 +
    /// 0.3 = 1.5 is kept.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 2f)]   // clamped to the maximum
    [InlineData(1.5f, -1f, 1f)]  // clamped to the minimum
    [InlineData(1.2f, 0.3f, 1.5f)]
    public void Zooming_clamps_by_the_x_scale(float scale, float amount, float expected)
    {
        using var w = new GameWorld();
        var zoom = w.Engine.CreateObject("Picture").AddComponent(new KP_PinchZoom());
        zoom.Transform.LocalScale = new Vector2(scale, scale);
        w.Step();
        // The amount carries its own sign, so ZoomOut is given -1, not 1.
        if (amount > 0) zoom.ZoomIn(amount); else zoom.ZoomOut(amount);
        Assert.Equal(new Vector2(expected, expected), zoom.Transform.LocalScale);
    }

    [Fact]
    public void The_object_moves_with_its_scale_and_the_mouse_wheel_zooms_it()
    {
        using var w = new GameWorld();
        var zoom = w.Engine.CreateObject("Picture").AddComponent(new KP_PinchZoom());
        zoom.Transform.LocalPosition = new Vector3(3, 0, 0);
        w.Step();
        zoom.ZoomIn(1);
        // The scale went from 1 to 2, so the position doubles from 3 to 6.
        Assert.Equal(new Vector3(6, 0, 0), zoom.Transform.LocalPosition);

        w.Platform.Input.Scroll(-4); // four notches towards the user: 0.4 smaller
        w.Play();
        Assert.Equal(1.6f, zoom.Transform.LocalScale.X, 4);
        // The position follows the ratio of the scales: 6 × 1.6 / 2 = 4.8.
        Assert.Equal(4.8f, zoom.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void A_dragged_body_follows_the_finger_and_gets_its_own_drag_back_on_release()
    {
        using var w = new GameWorld();
        // Without gravity only the spring moves the body, so it can settle at the finger.
        PhysicsSettings.Of(w.Engine).Gravity = Vector2.Zero;
        w.Engine.CreateObject("Camera").AddComponent(new Engine.Graphics.Camera());
        var body = w.Engine.CreateObject("Ball").AddComponent(new RigidBody { LinearDrag = 0.25f, AngularDrag = 0.5f, GravityScale = 0 });
        var dragger = w.Engine.CreateObject("Dragger").AddComponent(new DragRigidBody2D());
        w.Step();

        var target = new Vector2(200, 100);
        w.Platform.Input.Press(w.Screen(Vector2.Zero));
        w.Platform.Input.Move(w.Screen(target));
        w.Step(2);
        dragger.BeginDrag(body);
        w.Step();
        // While held, the body has the dragger's values 1 and 5 in place of its own 0.25 and 0.5.
        Assert.Equal((1f, 5f), (body.LinearDrag, body.AngularDrag));
        w.Step(120); // two seconds on the spring
        var at = new Vector2(body.Transform.Position.X, body.Transform.Position.Y);
        Assert.True(Vector2.Distance(at, target) < 10, $"the body is at {at}, the finger at {target}");

        w.Platform.Input.Release();
        w.Play();
        w.Step();
        Assert.Equal((0.25f, 0.5f), (body.LinearDrag, body.AngularDrag));
        // Release detaches the body but keeps the joint object itself.
        Assert.Null(dragger.springJoint!.ConnectedBody);
    }
}
