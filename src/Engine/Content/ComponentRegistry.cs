using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Turns the text of a layout value into a value of one type. Return false with a short reason ("expected a
/// sprite frame name") when the text does not fit; the loader adds the file and line. The value must not be
/// changed by the components it is given to: one parsed value serves every instance of the layout.
/// </summary>
public delegate bool LayoutValueParser(string text, out object? value, out string? error);

/// <summary>
/// The component types layouts may name, each with the factory that makes it. Filled explicitly: the engine's own
/// types through <see cref="EngineComponents.RegisterBuiltIns"/>, the game's by the game. Nothing is found by
/// scanning assemblies. For each registered type the settable fields and properties are looked up once and kept.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, FieldTable> _fieldTables = new();
    private readonly Dictionary<Type, LayoutValueParser> _parsers = new();
    private readonly object _gate = new();

    /// <summary>A registry with the engine's own components already in it.</summary>
    public static ComponentRegistry WithEngineComponents()
    {
        var registry = new ComponentRegistry();
        EngineComponents.RegisterBuiltIns(registry);
        return registry;
    }

    /// <summary>Registers <typeparamref name="T"/> under its class name, or under <paramref name="name"/>.</summary>
    public ComponentType Register<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(string? name = null) where T : Component, new() =>
        Register(name ?? typeof(T).Name, typeof(T), static () => new T());

    public ComponentType Register(string name, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type, Func<Component> factory)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var existing))
                throw new InvalidOperationException($"component name \"{name}\" is already registered for {existing.Type.FullName}");
            if (!_fieldTables.TryGetValue(type, out var table)) _fieldTables[type] = table = new FieldTable(type);
            var entry = new ComponentType(name, type, factory, table);
            _byName[name] = entry;
            return entry;
        }
    }

    public bool TryGet(string name, out ComponentType type)
    {
        lock (_gate) return _byName.TryGetValue(name, out type!);
    }

    public IReadOnlyCollection<ComponentType> All
    {
        get { lock (_gate) return _byName.Values.ToArray(); }
    }

    /// <summary>
    /// Lets layouts set fields of type <typeparamref name="T"/> (a sprite, a font…) from text. Add parsers before
    /// the first layout loads: compiled layouts keep the values they parsed.
    /// </summary>
    public void AddValueParser<T>(LayoutValueParser parser)
    {
        lock (_gate) _parsers[typeof(T)] = parser;
    }

    internal LayoutValueParser? ParserFor(Type type)
    {
        lock (_gate) return _parsers.TryGetValue(type, out var p) ? p : null;
    }
}

/// <summary>A component type a layout may name: its name there, its class and how to make one.</summary>
public sealed class ComponentType
{
    private readonly Func<Component> _factory;
    private readonly FieldTable _fields;

    internal ComponentType(string name, Type type, Func<Component> factory, FieldTable fields)
    {
        Name = name;
        Type = type;
        _factory = factory;
        _fields = fields;
    }

    public string Name { get; }
    public Type Type { get; }

    public Component Create() => _factory();

    /// <summary>Every field and property a layout can set on this type.</summary>
    public IReadOnlyList<FieldBinding> Fields => _fields.All;

    /// <summary>
    /// The member a layout name means: the exact name, else the only one that matches ignoring case. When several
    /// match ignoring case, <paramref name="ambiguous"/> lists them and null is returned.
    /// </summary>
    public FieldBinding? FindField(string name, out IReadOnlyList<string>? ambiguous) => _fields.Find(name, out ambiguous);

    public override string ToString() => Name;
}

/// <summary>One settable field or property of a component type.</summary>
public sealed class FieldBinding
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal FieldBinding(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        ValueType = field.FieldType;
        ContentKind = field.GetCustomAttribute<ContentRefAttribute>()?.Kind;
    }

    internal FieldBinding(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        ValueType = property.PropertyType;
        ContentKind = property.GetCustomAttribute<ContentRefAttribute>()?.Kind;
    }

    public string Name { get; }
    public Type ValueType { get; }

    /// <summary>The kind of content this field names, from its <see cref="ContentRefAttribute"/>, or null.</summary>
    public string? ContentKind { get; }

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The settable members of one component class and its bases up to <see cref="Component"/>: instance fields of any
/// visibility (not compiler-made backing fields, which their properties stand for) and properties with a setter.
/// Of <see cref="Component"/> itself only <see cref="Component.Enabled"/> is open to layouts.
/// </summary>
internal sealed class FieldTable
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private readonly Dictionary<string, FieldBinding> _exact = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<FieldBinding>> _folded = new(StringComparer.OrdinalIgnoreCase);

    public FieldTable([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        var all = new List<FieldBinding>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Members))
            {
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                Add(new FieldBinding(f));
            }
            foreach (var p in t.GetProperties(Members))
            {
                if (p.SetMethod == null || p.GetIndexParameters().Length > 0) continue;
                Add(new FieldBinding(p));
            }
        }
        Add(new FieldBinding(typeof(Component).GetProperty(nameof(Component.Enabled))!));
        All = all;

        void Add(FieldBinding binding)
        {
            // A derived member hides a base one of the same name.
            if (!_exact.TryAdd(binding.Name, binding)) return;
            all.Add(binding);
            if (!_folded.TryGetValue(binding.Name, out var list)) _folded[binding.Name] = list = new List<FieldBinding>(1);
            list.Add(binding);
        }
    }

    public IReadOnlyList<FieldBinding> All { get; }

    public FieldBinding? Find(string name, out IReadOnlyList<string>? ambiguous)
    {
        ambiguous = null;
        if (_exact.TryGetValue(name, out var exact)) return exact;
        if (!_folded.TryGetValue(name, out var list)) return null;
        if (list.Count == 1) return list[0];
        ambiguous = list.Select(b => b.Name).ToArray();
        return null;
    }
}
