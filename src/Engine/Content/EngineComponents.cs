using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

namespace Engine.Content;

/// <summary>
/// The engine's own component types under the names layouts use. Each subsystem adds its line here when it
/// ships a component (SpriteRenderer, TextMesh, Animator, AudioSource, RigidBody…).
/// </summary>
public static class EngineComponents
{
    public static void RegisterBuiltIns(ComponentRegistry registry)
    {
        registry.Register<Camera>();
        registry.Register<BoxCollider>();
        registry.Register<CircleCollider>();
        registry.Register<PolygonCollider>();
        registry.Register<ShapeRenderer>();
        registry.Register<SpriteRenderer>();
        registry.Register<TextMesh>();
        registry.Register<Animator>();
        registry.Register<SpriteClipPlayer>();
        registry.Register<AudioSource>();
        registry.Register<RigidBody>();
        registry.Register<SpringJoint>();
        registry.Register<ScreenAnchor>();
    }
}
