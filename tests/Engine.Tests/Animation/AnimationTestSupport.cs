using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;

namespace Engine.Tests.Animation;

/// <summary>Builders shared by the animation tests: controllers from inline XML, and components that record.</summary>
internal static class Anim
{
    /// <summary>A controller whose states hold their clips inline (a clip="…" reference is an error here).</summary>
    public static AnimatorController Controller(string xml) =>
        AnimationLoader.ParseController(xml, "test.xml", (path, errors, at) =>
        {
            errors.Add(at with { Message = $"no animation clip \"{path}\"" });
            return null;
        });

    public static (GameObject Obj, Animator Animator, EventLog Log) Animated(GameEngine engine, string controllerXml, string name = "Figure")
    {
        var obj = engine.CreateObject(name);
        var log = obj.AddComponent<EventLog>();
        var animator = obj.AddComponent<Animator>();
        animator.ControllerData = Controller(controllerXml);
        return (obj, animator, log);
    }
}

/// <summary>Receives animation events and writes "Method(arg)@frame" lines.</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Calls = new();
    public readonly List<bool> InFramePhase = new();
    public Action<string>? OnCall;

    private void Note(string call)
    {
        Calls.Add($"{call}@{Engine.Time.FrameCount}");
        InFramePhase.Add(Engine.InFramePhase);
        OnCall?.Invoke(call);
    }

    [AnimationEvent] private void Ping() => Note("Ping");
    [AnimationEvent] public void Say(string text) => Note($"Say({text})");
    [AnimationEvent] public void Slot(int slot) => Note($"Slot({slot})");
    [AnimationEvent] public void AnimationEvent(string type) => Note(type);
    /// <summary>Takes one text like the others, but is not marked: content must not reach it.</summary>
    public void OpenSomething(string what) => Note($"OpenSomething({what})");

    /// <summary>The calls without their frame numbers.</summary>
    public IEnumerable<string> Names => Calls.Select(c => c[..c.LastIndexOf('@')]);
}

/// <summary>Stands in for a sprite renderer: a frame name and a tint.</summary>
internal sealed class FakeSprite : Component, ISpriteFrameTarget, IColorTarget
{
    public string? Frame { get; set; }
    public Color Color { get; set; } = Color.White;
    public int FrameSets;
    string? ISpriteFrameTarget.Frame { get => Frame; set { Frame = value; FrameSets++; } }
}
