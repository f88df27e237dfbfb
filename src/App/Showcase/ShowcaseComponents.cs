using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Content;
using Engine.Graphics;

namespace App.Showcase;

/// <summary>Follows the pointer while it is pressed on this object's collider, keeping the grab offset.</summary>
public sealed class Draggable : Component
{
    private Vector2 _grabOffset;

    public bool IsDragging { get; private set; }

    public override void OnTouchDown(TouchEvent touch)
    {
        var p = Transform.Position;
        _grabOffset = new Vector2(p.X, p.Y) - touch.World;
        IsDragging = true;
    }

    public override void OnTouchDrag(TouchEvent touch) => MoveTo(touch.World);

    public override void OnTouchUp(TouchEvent touch)
    {
        MoveTo(touch.World);
        IsDragging = false;
    }

    private void MoveTo(Vector2 pointer)
    {
        var p = Transform.Position;
        var target = pointer + _grabOffset;
        Transform.Position = new Vector3(target.X, target.Y, p.Z);
    }
}

/// <summary>A button-like collider: its shape takes <see cref="PressedColor"/> while pressed and counts the taps.</summary>
public sealed class PressColor : Component
{
    private ShapeRenderer? _shape;

    public Color NormalColor { get; set; } = Color.FromBytes(46, 160, 90);
    public Color PressedColor { get; set; } = Color.FromBytes(255, 170, 40);
    /// <summary>Releases that ended on the button after pressing it.</summary>
    public int Taps { get; private set; }

    public override void OnStart()
    {
        _shape = GetComponent<ShapeRenderer>();
        if (_shape != null) _shape.Color = NormalColor;
    }

    public override void OnTouchDown(TouchEvent touch)
    {
        if (_shape != null) _shape.Color = PressedColor;
    }

    public override void OnTouchUp(TouchEvent touch)
    {
        if (_shape != null) _shape.Color = NormalColor;
        var hit = Engine.Touch.Pick(touch.World);
        if (hit != null && hit.GameObject == GameObject) Taps++;
    }
}

/// <summary>Plays the <see cref="AudioSource"/> of its object when the object is pressed.</summary>
public sealed class TapSound : Component
{
    private AudioSource? _source;

    public override void OnStart() => _source = GetComponent<AudioSource>();

    public override void OnTouchDown(TouchEvent touch) => _source?.Play();
}

/// <summary>Plays a state of the <see cref="Animator"/> of its object when the object is pressed.</summary>
public sealed class TapToPlay : Component
{
    private Animator? _animator;

    public string State { get; set; } = "";

    public override void OnStart() => _animator = GetComponent<Animator>();

    public override void OnTouchDown(TouchEvent touch)
    {
        if (_animator != null && State.Length > 0) _animator.Play(State);
    }
}

/// <summary>Answers the animation event <c>Say</c>: its argument becomes the text of <see cref="Label"/>.</summary>
public sealed class Speech : Component
{
    public TextMesh? Label { get; set; }

    [AnimationEvent]
    public void Say(string text)
    {
        if (Label != null) Label.Text = text;
    }
}

/// <summary>The showcase's component types under the names content/Scenes/EngineTest.xml uses.</summary>
public static class ShowcaseComponents
{
    public const string SceneName = "EngineTest";

    public static void Register(ComponentRegistry registry)
    {
        registry.Register<Draggable>();
        registry.Register<PressColor>();
        registry.Register<TapSound>();
        registry.Register<TapToPlay>();
        registry.Register<Speech>();
    }
}
