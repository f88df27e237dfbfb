using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Copies a live object and everything below it, as the game copies templates that live in its layouts (a carousel
/// item, a key of the on-screen keyboard, a light bulb). What is copied: name, tag, layer, active flag, local
/// transform, and every instance field of every component (private ones too). References to objects, transforms and
/// components inside the copied tree point at their copies; references outside it stay as they were. Arrays and
/// lists are new ones, so the copy can change them alone. Delegates and lists of delegates (event listeners) are
/// not copied: the copy starts with no listeners; readonly fields keep what the constructor gave them. As with layouts, every copied field is in place before the first
/// OnCreate of the copy runs. One cloner per engine keeps the field lists of the types it has seen.
/// </summary>
public sealed class ObjectCloner
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private readonly GameEngine _engine;
    private readonly Dictionary<Type, FieldInfo[]> _fields = new();

    private ObjectCloner(GameEngine engine) => _engine = engine;

    public static ObjectCloner Of(GameEngine engine) => engine.Service(static engine => new ObjectCloner(engine));

    public GameObject Clone(GameObject original, GameObject? parent)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed {original.Path}");
        var objects = new Dictionary<GameObject, GameObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CopyTree(original, parent, objects, components);

        foreach (var (from, to) in components)
        {
            to.Enabled = from.Enabled;
            foreach (var field in FieldsOf(from.GetType()))
                field.SetValue(to, Remap(field.GetValue(from), objects, components));
        }
        foreach (var to in components.Values)
            if (!to.IsDestroyed) _engine.CallCreate(to);
        return copy;
    }

    private GameObject CopyTree(GameObject from, GameObject? parent, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        var to = _engine.CreateObject(from.Name, parent);
        objects[from] = to;
        to.Tag = from.Tag;
        to.Layer = from.Layer;
        to.SetActive(from.ActiveSelf);
        to.Transform.LocalPosition = from.Transform.LocalPosition;
        to.Transform.LocalScale = from.Transform.LocalScale;
        to.Transform.LocalRotation = from.Transform.LocalRotation;
        foreach (var c in from.Components)
        {
            if (c.IsDestroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            to.AddComponent(made, callCreate: false);
            components[c] = made;
        }
        foreach (var child in from.Children)
            if (!child.IsDestroyed) CopyTree(child, to, objects, components);
        return to;
    }

    // A component's list is copied as a new list of its own type; the dependency keeps List<T>'s constructors.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The value is a List<T>, whose public constructors the dependency above keeps.")]
    private static object? Remap(object? value, Dictionary<GameObject, GameObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null: return null;
            case GameObject o: return objects.GetValueOrDefault(o, o);
            case Transform t: return objects.TryGetValue(t.GameObject, out var to) ? to.Transform : t;
            case Component c: return components.GetValueOrDefault(c, c);
            case Array array:
            {
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), objects, components), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, objects, components));
                return copy;
            }
            default: return value;
        }
    }

    private FieldInfo[] FieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        if (_fields.TryGetValue(type, out var known)) return known;
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Members))
                if (!f.IsInitOnly && !IsListeners(f.FieldType)) list.Add(f);
        return _fields[type] = list.ToArray();
    }

    private static bool IsListeners(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType ? t.GetGenericArguments().FirstOrDefault() : null;
        return element != null && typeof(Delegate).IsAssignableFrom(element);
    }
}
