using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>The physics settings of one engine.</summary>
public sealed class PhysicsSettings
{
    /// <summary>World units per second², y up. One world unit is one pixel at 1x, so this is a gentle fall; games set their own.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>The acceleration every rigid body gets, times its <see cref="RigidBody.GravityScale"/>.</summary>
    public Vector2 Gravity { get; set; } = DefaultGravity;

    public static PhysicsSettings Of(GameEngine engine) => engine.Service(static _ => new PhysicsSettings());
}

/// <summary>
/// A tiny rigid body: gravity, velocity and spin, without collisions. In the update pass (its OnFrame) it
/// integrates one frame step with semi-implicit Euler: velocity first (gravity × scale, then drag), then the
/// world position by the new velocity and the rotation by the angular velocity.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Multiplies the engine's <see cref="PhysicsSettings.Gravity"/>; 0 floats.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Fraction of the velocity lost per second (0 for none); the decay is v / (1 + drag × dt) each step.</summary>
    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; }

    public override void OnFrame()
    {
        base.OnFrame();
        Integrate(Engine.Time.Delta);
    }

    private void Integrate(float dt)
    {
        if (dt <= 0) return;
        var v = Velocity + PhysicsSettings.Of(Engine).Gravity * (GravityScale * dt);
        if (LinearDrag > 0) v /= 1f + LinearDrag * dt;
        Velocity = v;
        float w = AngularVelocity;
        if (AngularDrag > 0) w /= 1f + AngularDrag * dt;
        AngularVelocity = w;

        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + v.X * dt, p.Y + v.Y * dt, p.Z);
        if (w != 0) Transform.LocalRotation += w * dt;
    }
}
