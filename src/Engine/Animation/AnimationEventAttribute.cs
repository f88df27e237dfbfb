namespace Engine.Animation;

/// <summary>
/// Marks a method that animation content may call by name (an event's <c>call="…"</c>). Only marked methods
/// answer events: content is data, and without the mark one line in a clip could call any method of a component
/// that takes one text, an outside address opener among them. A mark on a virtual method covers its overrides.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class AnimationEventAttribute : Attribute { }
