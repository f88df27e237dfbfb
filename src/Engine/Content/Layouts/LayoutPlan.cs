using System.Numerics;

namespace Engine.Content;

/// <summary>
/// One layout file (a scene or a prefab) read and checked: every component type, field, value, prefab and object
/// reference in it is known to be good when <see cref="Errors"/> is empty. Immutable once made, so one plan serves
/// every instance, in any engine.
/// </summary>
public sealed class LayoutPlan
{
    internal LayoutPlan(string resourcePath, string file)
    {
        ResourcePath = resourcePath;
        File = file;
    }

    public string ResourcePath { get; }

    /// <summary>The file as messages name it ("content/Prefabs/X.xml").</summary>
    public string File { get; }

    /// <summary>A scene file (<c>&lt;scene&gt;</c>, any number of top-level objects) rather than a prefab (one root).</summary>
    public bool IsScene { get; internal set; }

    internal int RootLine { get; set; }

    /// <summary>Every problem of the file, including those of the prefabs it uses; empty when the plan can be built.</summary>
    public IReadOnlyList<ContentError> Errors { get; internal set; } = Array.Empty<ContentError>();

    /// <summary>The content the file's fields name (sprite frames, clips, scenes…), for the checker.</summary>
    public IReadOnlyList<ContentReference> ContentReferences { get; internal set; } = Array.Empty<ContentReference>();

    /// <summary>Objects one build of this file makes, counting those of the prefabs it instantiates.</summary>
    public int ObjectCount { get; internal set; }

    internal List<ObjectPlan> Roots { get; } = new();

    /// <summary>The prefabs this file instantiates directly.</summary>
    public IReadOnlyCollection<string> PrefabsUsed => _prefabsUsed;
    internal readonly SortedSet<string> _prefabsUsed = new(StringComparer.Ordinal);
}

/// <summary>
/// A piece of content that a layout field names, where it is named and what else is on that object (so that, for
/// example, an animation's event names can be checked against the components that would receive them).
/// </summary>
public sealed record ContentReference(
    string Kind,
    string Value,
    string File,
    int Line,
    string ObjectPath,
    string Component,
    string Field,
    IReadOnlyList<Type> ComponentsOnObject)
{
    public override string ToString() => $"{File}:{Line}: {Kind} \"{Value}\" ({Component}.{Field} on {ObjectPath})";
}

/// <summary>One object of a layout; for a prefab instance, the prefab plus what the instance changes or adds.</summary>
internal sealed class ObjectPlan
{
    public string Name { get; set; } = "";
    public bool NameGiven { get; set; }
    public int Line { get; init; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector2? Scale { get; set; }
    public float? Rotation { get; set; }
    public LayoutPlan? Prefab { get; set; }
    public List<ComponentPlan> Components { get; } = new();
    public List<ObjectPlan> Children { get; } = new();

    /// <summary>The children a live object of this plan has, in order: the prefab root's, then the ones added here.</summary>
    public List<ObjectPlan> AllChildren { get; } = new();

    /// <summary>The component types a live object of this plan has: the prefab root's, then the ones added here.</summary>
    public List<Type> AllComponentTypes { get; } = new();

    public ObjectPlan? PrefabRoot => Prefab?.Roots.Count > 0 ? Prefab.Roots[0] : null;

    public override string ToString() => Name;
}

internal sealed class ComponentPlan
{
    public ComponentPlan(ComponentType type, int line) { Type = type; Line = line; }
    public ComponentType Type { get; }
    public int Line { get; }
    public List<FieldAssignment> Fields { get; } = new();

    /// <summary>For a placed prefab: the index of the prefab root's component whose fields this one sets, instead of adding one.</summary>
    public int? Overrides { get; init; }
}

internal readonly record struct FieldAssignment(FieldBinding Field, CompiledValue Value, int Line);
