/*
 * Loads the showcase scene into a headless GameWorld and checks how its objects behave over time
 * and when pressed. The showcase's components are registered before the world is built on that
 * registry, and only then is the scene loaded. Each test gets a fresh world, and input is queued
 * first, then takes effect as the world advances.
 */
using System.Numerics;
using App;
using App.Showcase;
using Engine.Animation;
using Engine.Audio;
using Engine.Content;
using Engine.Graphics;
using Game.Tests.TestSupport;

namespace Game.Tests.App;

/// <summary>The showcase's animated squirrel and clicking button, on the real scene, headless.</summary>
public sealed class ShowcaseTests : IDisposable
{
    private readonly GameWorld _world;

    public ShowcaseTests()
    {
        var registry = ComponentRegistry.WithEngineComponents();
        ShowcaseComponents.Register(registry);
        _world = new GameWorld(registry);
        _world.Engine.Scenes.LoadNow(ShowcaseComponents.SceneName);
    }

    public void Dispose() => _world.Dispose();

    private Vector2 ScreenOf(string path)
    {
        var p = _world.Engine.Scenes.Find(path)!.Transform.Position;
        return _world.Screen(new Vector2(p.X, p.Y + 60)); // the squirrel's pivot is at its feet: press its body
    }

    [Fact]
    public void The_idle_animation_writes_the_label_and_a_tap_hops_with_a_sound_and_new_words()
    {
        var squirrel = _world.Engine.Scenes.Find("Squirrel")!;
        var label = _world.Engine.Scenes.Find("SpeechLabel")!.GetComponent<TextMesh>()!;
        var animator = squirrel.GetComponent<Animator>()!;
        var sound = squirrel.GetComponent<AudioSource>()!;
        // No frame has run since the scene was loaded, so the label is still empty; the words
        // checked below therefore appear only once the world steps.
        Assert.Equal("", label.Text);

        _world.Step(2);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal("Tap me!", label.Text);
        // Only the start of the frame name is compared, so the test does not depend on which
        // picture of the animation is showing.
        Assert.StartsWith("quilla_idle_", squirrel.GetComponent<SpriteRenderer>()!.Frame);

        // The whole tap is queued and played out before the 20 steps are counted.
        _world.Platform.Input.Press(ScreenOf("Squirrel"));
        _world.Platform.Input.Release();
        _world.Play();
        _world.Step(20); // a third of a second: past the top of the hop
        Assert.Equal("Hop", animator.CurrentState);
        Assert.True(sound.IsPlaying);
        Assert.Equal("Audio/SFX/Games/Glimmerfir/SndBoing", sound.Clip!.Path);
        Assert.Equal("Wheee!", label.Text);
        Assert.StartsWith("quilla_select_", squirrel.GetComponent<SpriteRenderer>()!.Frame);

        _world.Step(60); // the hop has ended: idle again, and idle says its line again
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal("Tap me!", label.Text);
        Assert.Empty(_world.Engine.Faults);
    }

    [Fact]
    public void The_button_clicks_when_pressed()
    {
        var button = _world.Engine.Scenes.Find("Button")!;
        _world.Step();
        // The button is pressed right at its position, without the 60 units that ScreenOf adds for
        // the squirrel.
        _world.Platform.Input.Press(_world.Screen(new Vector2(button.Transform.Position.X, button.Transform.Position.Y)));
        _world.Play();
        Assert.True(button.GetComponent<AudioSource>()!.IsPlaying);
    }
}
