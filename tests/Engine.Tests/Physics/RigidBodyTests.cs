/*
 * Checks how a RigidBody moves by stepping a TestWorld and comparing the body with sums worked out
 * by hand. Gravity is set through PhysicsSettings.Of on a world's own engine before the first
 * step, because the sums assume one constant value from the first frame on. Both tests run 60
 * frames, which the sums count as one second.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void A_body_falls_by_semi_implicit_euler_under_the_engines_gravity(float scale)
    {
        using var w = new TestWorld();
        PhysicsSettings.Of(w.Engine).Gravity = new Vector2(0, -10);
        var body = w.Engine.CreateObject("Confetto").AddComponent<RigidBody>();
        body.Transform.LocalPosition = new Vector3(5, 100, 2);
        body.GravityScale = scale;
        body.Velocity = new Vector2(3, -100);
        body.AngularVelocity = -300;

        const int n = 60;
        const float dt = 1f / 60f;
        w.Step(1); // the body starts and moves in the same frame
        w.Step(n - 1);

        float g = -10 * scale;
        Assert.Equal(-100 + g * dt * n, body.Velocity.Y, 2);
        var p = body.Transform.Position;
        Assert.Equal(5 + 3 * dt * n, p.X, 2);
        // The velocity steps add up as 1 + 2 + ... + n = n(n + 1) / 2. At scale 1 the last term is
        // -10 * 1830 / 3600 = -5.08; moving before the velocity update would give 1770 and -4.92,
        // which two decimals tell apart.
        Assert.Equal(100 + (-100 * dt * n) + g * dt * dt * n * (n + 1) / 2f, p.Y, 2); // velocity updated before position
        Assert.Equal(2f, p.Z);
        // The angle is in degrees and is not wrapped into one turn.
        Assert.Equal(-300f, body.Transform.LocalRotation, 2);
    }

    [Fact]
    public void Gravity_belongs_to_one_engine_and_drag_slows_a_body()
    {
        using var a = new TestWorld();
        using var b = new TestWorld();
        PhysicsSettings.Of(a.Engine).Gravity = Vector2.Zero;
        Assert.Equal(PhysicsSettings.DefaultGravity, PhysicsSettings.Of(b.Engine).Gravity);

        var body = a.Engine.CreateObject("Puck").AddComponent<RigidBody>();
        body.Velocity = new Vector2(60, 0);
        body.LinearDrag = 1;
        a.Step(60);
        Assert.InRange(body.Velocity.X, 20f, 24f); // about e^-1 of the start
        Assert.Equal(0f, body.Velocity.Y);
    }
}
