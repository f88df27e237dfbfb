using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Calls the method an animation event names on the components of an object. A method answers an event when it is
/// marked <see cref="AnimationEventAttribute"/> (itself or the virtual method it overrides), has the event's name
/// and either no parameter, or one parameter of type string, int, float or bool (the event's argument text is
/// converted; an event without an argument passes the type's default). Public and private instance methods count,
/// base classes included; when a type has both forms, an event with an argument takes the
/// one-parameter method and one without takes the parameterless one. The lookup runs once per component type and
/// method name and is kept per engine.
/// </summary>
public sealed class AnimationEventBinder
{
    private readonly Dictionary<(Type, string, bool), Invoker?> _cache = new();

    private sealed record Invoker(MethodInfo Method, Type? Parameter);

    public static AnimationEventBinder Of(GameEngine engine) => engine.Service(static _ => new AnimationEventBinder());

    /// <summary>Whether a component of this type answers the event (the content checker asks this).</summary>
    public static bool Answers([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type componentType, string method, bool hasArgument) => Find(componentType, method, hasArgument) != null;

    /// <summary>
    /// Whether the type has a method of that name that would answer but lacks the mark, so the content checker
    /// can say what is missing instead of only that nothing answers.
    /// </summary>
    public static bool HasUnmarked([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type componentType, string method, bool hasArgument) =>
        Find(componentType, method, hasArgument, requireMark: false) != null && Find(componentType, method, hasArgument) == null;

    public static bool IsMarked(MethodInfo m) => m.GetCustomAttribute<AnimationEventAttribute>(inherit: true) != null;

    /// <summary>
    /// Calls the event on every live component of <paramref name="target"/> that answers it; returns how many did.
    /// An argument that does not convert to the parameter's type is logged and that call is skipped.
    /// </summary>
    public int Dispatch(GameObject target, AnimationEventKey ev, Log log)
    {
        int answered = 0;
        bool hasArg = ev.Argument != null;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            var type = c.GetType();
            var key = (type, ev.Method, hasArg);
            if (!_cache.TryGetValue(key, out var invoker))
            {
                invoker = Find(type, ev.Method, hasArg);
                _cache[key] = invoker;
            }
            if (invoker == null) continue;
            answered++;
            if (invoker.Parameter == null) { InvokeUnwrapped(invoker.Method, c, null); continue; }
            if (!TryConvert(ev.Argument, invoker.Parameter, out var value))
            {
                log.Warning($"[Animator] {target.Path}: event {ev.Method}(\"{ev.Argument}\") — \"{ev.Argument}\" is not a {invoker.Parameter.Name} for {c.GetType().Name}.{ev.Method}");
                continue;
            }
            InvokeUnwrapped(invoker.Method, c, new[] { value });
        }
        return answered;
    }

    /// <summary>Calls an event method so that its own exception, not the reflection wrapper, reaches the engine.</summary>
    private static void InvokeUnwrapped(MethodInfo method, object target, object?[]? args)
    {
        try { method.Invoke(target, args); }
        catch (TargetInvocationException tie) when (tie.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
        }
    }

    private static readonly Type[] ParameterTypes = { typeof(string), typeof(int), typeof(float), typeof(bool) };

    private static Invoker? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, string name, bool hasArgument, bool requireMark = true)
    {
        MethodInfo? none = null, one = null;
        int oneRank = int.MaxValue;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || (requireMark && !IsMarked(m))) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) none ??= m;
                else if (ps.Length == 1)
                {
                    int rank = Array.IndexOf(ParameterTypes, ps[0].ParameterType);
                    if (rank >= 0 && rank < oneRank) { one = m; oneRank = rank; }
                }
            }
        }
        var chosen = hasArgument ? (one ?? none) : (none ?? one);
        if (chosen == null) return null;
        return new Invoker(chosen, chosen.GetParameters().Length == 0 ? null : chosen.GetParameters()[0].ParameterType);
    }

    private static bool TryConvert(string? text, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (text == null) { value = type == typeof(int) ? 0 : type == typeof(float) ? 0f : type == typeof(bool) ? false : null; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        value = null;
        return false;
    }
}
