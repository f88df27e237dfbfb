using System.Collections;
using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Base;

namespace Kettlepod.Utils;

/// <summary>
/// Drags a rigid body with a spring that follows the finger: while the pointer is held the spring's end sits under
/// it and the body swings after it with the drag values given here; on release the body keeps its own drag values
/// again and flies on. A game connects a body to <see cref="springJoint"/> and starts <see cref="DragObject"/>
/// (or calls <see cref="BeginDrag"/>, which does both).
/// </summary>
public sealed class DragRigidBody2D : KP_Base
{
    public float distance = 0.2f;
    /// <summary>Kept for content that sets it; the spring's own damping decides.</summary>
    public float damper = 0.5f;
    /// <summary>Kept for content that sets it; the spring's own frequency decides.</summary>
    public float frequency = 8f;
    /// <summary>The body's linear drag while it is dragged.</summary>
    public float drag = 1f;
    /// <summary>The body's angular drag while it is dragged.</summary>
    public float angularDrag = 5f;
    public bool attachToCenterOfMass;
    public SpringJoint? springJoint;

    public override void OnCreate()
    {
        base.OnCreate();
        if (springJoint == null)
        {
            var end = Engine.CreateObject("SpringEnd", GameObject);
            springJoint = end.AddComponent(new SpringJoint());
        }
    }

    /// <summary>Connects <paramref name="body"/> to the spring and drags it until the pointer is released.</summary>
    public void BeginDrag(RigidBody body)
    {
        if (springJoint == null) return;
        springJoint.ConnectedBody = body;
        StartCoroutine(DragObject(distance));
    }

    /// <summary>Its own camera when it has one, else the main camera.</summary>
    public Camera? FindCamera() => GameObject.GetComponent<Camera>() ?? Engine.MainCamera;

    public IEnumerator DragObject(float distance)
    {
        var body = springJoint?.ConnectedBody;
        if (springJoint == null || body == null) yield break;
        float oldDrag = body.LinearDrag, oldAngularDrag = body.AngularDrag;
        body.LinearDrag = drag;
        body.AngularDrag = angularDrag;
        // The views are orthographic: the point "distance" along the camera's ray through the pointer is the
        // pointer's own world point, which the engine works out with the main camera.
        while (Engine.Input.PointerHeld)
        {
            var world = Engine.Input.PointerWorld;
            springJoint.Transform.Position = new Vector3(world, springJoint.Transform.Position.Z);
            yield return null;
        }
        if (springJoint.ConnectedBody is { } connected)
        {
            connected.LinearDrag = oldDrag;
            connected.AngularDrag = oldAngularDrag;
            springJoint.ConnectedBody = null;
        }
    }
}
