using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A damped spring from a point in the world (this object's position) to a rigid body: it pulls the body towards
/// the point until they are <see cref="Distance"/> apart, oscillating at <see cref="Frequency"/> with
/// <see cref="DampingRatio"/> (1 settles without overshoot). It acts on the body's velocity in the update pass, so
/// the body's own integration moves it. Without a connected body it does nothing.
/// </summary>
public sealed class SpringJoint : Component
{
    public RigidBody? ConnectedBody { get; set; }
    /// <summary>The rest length in world units.</summary>
    public float Distance { get; set; }
    /// <summary>Oscillations per second of the spring with the body on it.</summary>
    public float Frequency { get; set; } = 5f;
    public float DampingRatio { get; set; } = 0.7f;

    public override void OnFrame()
    {
        base.OnFrame();
        var body = ConnectedBody;
        float dt = Engine.Time.Delta;
        if (body == null || body.IsDestroyed || dt <= 0) return;
        var anchor = new Vector2(Transform.Position.X, Transform.Position.Y);
        var at = new Vector2(body.Transform.Position.X, body.Transform.Position.Y);
        var offset = at - anchor;
        float length = offset.Length();
        var stretch = length > 1e-5f ? offset / length * (length - Distance) : Vector2.Zero;
        float omega = 2f * MathF.PI * Frequency;
        // Implicit in the spring term, so a stiff spring at a long frame step cannot blow up.
        var v = body.Velocity;
        v = (v - stretch * (omega * omega * dt)) / (1f + 2f * DampingRatio * omega * dt + omega * omega * dt * dt);
        body.Velocity = v;
    }
}
