namespace Engine.Core;

/// <summary>
/// A named node of the scene graph: a transform, components, children. Objects are created through an
/// engine and belong to it; see <see cref="Component"/> for when their components are called.
/// </summary>
public sealed class GameObject
{
    /// <summary>Objects on this layer are ignored by touch picking (the game's way of switching input off).</summary>
    public const int IgnoreTouchLayer = 2;

    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private GameObject? _parent;
    private bool _activeSelf = true;

    internal GameObject(GameEngine engine, string name, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null once it is persistent (kept across scene loads).</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyApplied { get; set; }
    public GameObject? Parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active) => _activeSelf = active;

    /// <summary>"Root/Child/Grandchild": the names from the top of the hierarchy.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public GameObject Root
    {
        get
        {
            var o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    /// <summary>
    /// Moves this object under another (or to the top of its scene when null). With <paramref name="keepWorld"/>
    /// the world position stays where it is; otherwise the local values are kept.
    /// </summary>
    public void SetParent(GameObject? parent, bool keepWorld = false)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot put {Path} under its own descendant {parent!.Path}");
        var world = Transform.Position;
        if (_parent != null) _parent._children.Remove(this);
        else Engine.Scenes.RemoveRoot(this);
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            Scene = parent.Scene;
        }
        else Engine.Scenes.AddRoot(this);
        if (keepWorld) Transform.Position = world;
    }

    /// <summary>Places a just-made object under its parent (it is in no scene list yet).</summary>
    internal void SetParentInitial(GameObject parent)
    {
        _parent = parent;
        parent._children.Add(this);
        Scene = parent.Scene;
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Engine.Scenes.RemoveRoot(this);
        _parent = null;
    }

    /// <summary>A direct child by name, or null.</summary>
    public GameObject? FindChild(string name) => FindChild(name.AsSpan());

    /// <summary>A direct child by name, or null (a name given as part of a longer string: no substring is made).</summary>
    public GameObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (!c.IsDestroyed && name.SequenceEqual(c.Name)) return c;
        return null;
    }

    /// <summary>
    /// A descendant by relative path "A/B/C" (each step a direct child by name), or null. Inactive objects are found
    /// too. An empty path is this object.
    /// </summary>
    public GameObject? Find(string path) => Find(path.AsSpan());

    /// <summary>As <see cref="Find(string)"/>; walks the path in place, so a lookup made every frame allocates nothing.</summary>
    public GameObject? Find(ReadOnlySpan<char> path)
    {
        GameObject? o = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            if (part.Length != 0 && !part.SequenceEqual("."))
            {
                o = part.SequenceEqual("..") ? o._parent : o.FindChild(part);
                if (o == null) return null;
            }
            if (slash < 0) return o;
            path = path[(slash + 1)..];
        }
    }

    /// <summary>The first descendant with this name, depth first, or null.</summary>
    public GameObject? FindInDescendants(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindInDescendants(name);
            if (d != null) return d;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component; its <see cref="Component.OnCreate"/> runs now; it joins the frame at the apply
    /// point (at once between frames) and starts there (see <see cref="Component"/>).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AddComponent(component, callCreate: true);
        return component;
    }

    internal Component AddComponent(Component component, bool callCreate)
    {
        component.Attach(this);
        if (IsDestroyed)
        {
            // Typically an OnDestroyed that dresses up an object it just made under itself: the component is born
            // destroyed and gets no calls, rather than failing the teardown.
            component.IsDestroyed = true;
            Engine.Log.Info($"[Engine] {component.GetType().Name} was added to {Path} while that is being destroyed; it gets no calls");
            return component;
        }
        _components.Add(component);
        Engine.Register(component);
        if (callCreate) Engine.CallCreate(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>This object's component or the first one below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (o.IsDestroyed || (!inactive && !o._activeSelf)) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var c in o._children) Collect(c, into, inactive);
        }
    }

    /// <summary>This object and all below it, depth first, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => Path;
}
