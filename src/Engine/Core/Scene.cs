namespace Engine.Core;

/// <summary>One loaded scene: its name and its top-level objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void Add(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void Remove(GameObject o) => _roots.Remove(o);

    /// <summary>A top-level object by name, or an object by path "Root/Child".</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != head || r.IsDestroyed) continue;
            var found = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>Builds a scene's objects by name; the content layer provides it (scene layouts), tests may fake it.</summary>
public interface ISceneSource
{
    bool Exists(string sceneName);
    void Build(GameEngine engine, Scene scene);
}

/// <summary>
/// Loads scenes by name. A load requested during a frame happens at the frame's apply point (see
/// <see cref="Component"/>): every object that is not persistent is destroyed, then the new scene is built.
/// Objects marked with <see cref="DontDestroyOnLoad"/> live on across loads.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<GameObject> _persistent = new();
    private string? _requested;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Active = new Scene("");
    }

    public ISceneSource? Source { get; set; }
    public Scene Active { get; private set; }
    public IReadOnlyList<GameObject> Persistent => _persistent;

    /// <summary>Raised after a new scene's objects were built (before they start).</summary>
    public event Action<Scene>? Loaded;

    public bool Exists(string name) => Source?.Exists(name) == true;

    /// <summary>
    /// Asks for a scene change at the end of this frame. Returns false, logs an error and changes nothing when the
    /// build has no scene of that name.
    /// </summary>
    public bool Load(string name)
    {
        if (!Exists(name))
        {
            _engine.Log.Error($"[SceneManager] no scene named \"{name}\" in this build; staying in \"{Active.Name}\"");
            return false;
        }
        _requested = name;
        return true;
    }

    public bool IsLoadPending => _requested != null;

    /// <summary>Keeps a top-level object (and everything below it) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Root;
        if (root.Scene == null) return;
        root.Scene.Remove(root);
        foreach (var o in root.SelfAndDescendants()) o.Scene = null;
        _persistent.Add(root);
    }

    /// <summary>Finds a top-level object of the active scene or a persistent one, by name or path.</summary>
    public GameObject? Find(string path)
    {
        var found = Active.Find(path);
        if (found != null) return found;
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var r in _persistent)
            if (r.Name == head && !r.IsDestroyed)
                return slash < 0 ? r : r.Find(path[(slash + 1)..]);
        return null;
    }

    /// <summary>Puts a parentless object at the top of its scene, or among the persistent ones when it has none.</summary>
    internal void AddRoot(GameObject o)
    {
        if (o.Scene != null) o.Scene.Add(o);
        else if (!_persistent.Contains(o)) _persistent.Add(o);
    }

    internal void RemoveRoot(GameObject o)
    {
        Active.Remove(o);
        o.Scene?.Remove(o);
        _persistent.Remove(o);
    }

    /// <summary>Applies a requested load. Called by the engine at the apply point only.</summary>
    internal void ApplyPendingLoad()
    {
        if (_requested == null) return;
        var name = _requested;
        _requested = null;
        foreach (var root in Active.Roots.ToArray()) _engine.Destroy(root);
        _engine.ApplyDestructions();
        Active = new Scene(name);
        Source!.Build(_engine, Active);
        Loaded?.Invoke(Active);
    }

    /// <summary>Starts the engine in a scene at once (used by hosts and tests before the first frame).</summary>
    public void LoadNow(string name)
    {
        if (Load(name)) ApplyPendingLoad();
    }
}
