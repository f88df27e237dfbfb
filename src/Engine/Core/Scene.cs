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
    public GameObject? Find(string path) => FindAmong(_roots, path);

    /// <summary>
    /// The first of <paramref name="roots"/> of the path's first name that holds the rest of it: roots may share a
    /// name, and the one holding the path may not be the first.
    /// </summary>
    internal static GameObject? FindAmong(List<GameObject> roots, string path)
    {
        int slash = path.IndexOf('/');
        var head = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var r in roots)
        {
            if (r.IsDestroyed || !head.SequenceEqual(r.Name)) continue;
            var found = slash < 0 ? r : r.Find(path.AsSpan(slash + 1));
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
/// Loads scenes by name. A load happens at the frame's apply point (see <see cref="Component"/>): the new scene
/// becomes the active one, every object of the old one is destroyed, then the new scene is built and started.
/// Objects marked with <see cref="DontDestroyOnLoad"/> live on across loads.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine _engine;
    private readonly List<GameObject> _persistent = new();
    private readonly HashSet<string> _fallbacksTried = new();
    private string? _requested;
    private Scene? _loading;
    private bool _loadFailed;
    private string? _lastGood;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        Active = new Scene("");
    }

    public ISceneSource? Source { get; set; }

    /// <summary>
    /// Where the game goes when a scene faults while it loads and the scene before it cannot be had either (the
    /// game's menu); null for none. Only used when the engine does not fail fast.
    /// </summary>
    public string? FallbackScene { get; set; }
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

    private Scene? _parked;
    private List<(GameObject Root, bool WasActive)> _parkedRoots = new();
    private bool _parkOnNextChange;

    /// <summary>
    /// Sets the active scene aside at the next change instead of destroying it: its objects stay as they are, switched
    /// off (no frames, routines, touches or drawing). Loading a scene of its name again brings it back as it was,
    /// and <see cref="Resumed"/> tells it so. One scene is kept at most; <see cref="DropParked"/> gives it up.
    /// </summary>
    public void ParkActiveOnNextChange(bool park = true) => _parkOnNextChange = park;

    /// <summary>The name of the scene set aside, or null.</summary>
    public string? ParkedName => _parked?.Name;

    /// <summary>Raised when a scene set aside has come back as the active one (its objects switched on again).</summary>
    public event Action<Scene>? Resumed;

    /// <summary>Destroys the scene set aside, if there is one.</summary>
    public void DropParked()
    {
        if (_parked == null) return;
        _engine.Log.Info($"[SceneManager] the scene \"{_parked.Name}\" that was set aside is given up");
        foreach (var (root, _) in _parkedRoots) if (!root.IsDestroyed) _engine.Destroy(root);
        _parked = null;
        _parkedRoots = new();
    }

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
    public GameObject? Find(string path) => Active.Find(path) ?? Scene.FindAmong(_persistent, path);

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

    /// <summary>How many scene changes may follow each other in one apply point (a loader scene that asks for the
    /// next scene while it is built is one); a longer chain is a loop, and the rest waits for the next frame.</summary>
    public const int MaxChainedLoads = 8;

    /// <summary>Applies a requested load, and any that the new scene asks for while it is built. Called by the
    /// engine at the apply point, and by <see cref="LoadNow"/> between frames.</summary>
    internal void ApplyPendingLoads()
    {
        for (int chained = 0; _requested != null; chained++)
        {
            if (chained == MaxChainedLoads)
            {
                _engine.Log.Error($"[SceneManager] {MaxChainedLoads} scene changes in one frame; \"{_requested}\" waits for the next frame");
                return;
            }
            var name = _requested;
            _requested = null;
            Change(name);
        }
    }

    /// <summary>
    /// The new scene becomes the active one first, so that whatever is made while the old one is torn down (an
    /// OnDestroyed that makes an object) lands in the new scene rather than in one that is gone; objects made under
    /// a dying parent go with it. The old scene's objects are destroyed until none remain, then the new scene is built.
    /// </summary>
    private void Change(string name)
    {
        var old = Active;
        if (_parked != null && _parked.Name == name && !_parkOnNextChange)
        {
            Resume(old);
            return;
        }
        if (_parkOnNextChange)
        {
            _parkOnNextChange = false;
            DropParked();
            _parked = old;
            _parkedRoots = old.Roots.Select(r => (r, r.ActiveSelf)).ToList();
            foreach (var (root, _) in _parkedRoots) root.SetActive(false);
            old = new Scene("");
        }
        Active = new Scene(name);
        for (int pass = 0; old.Roots.Count > 0; pass++)
        {
            if (pass == 100)
            {
                _engine.Log.Error($"[SceneManager] the objects of \"{old.Name}\" keep coming back while it is torn down; {old.Roots.Count} left behind");
                break;
            }
            foreach (var root in old.Roots.ToArray()) _engine.Destroy(root);
            _engine.ApplyDestructions();
        }
        _loading = Active;
        _loadFailed = false;
        try
        {
            Source!.Build(_engine, Active);
        }
        catch (Exception ex) when (!_engine.Options.FailFast)
        {
            _engine.Log.Error($"[SceneManager] the scene \"{name}\" could not be built: {ex}");
            _loadFailed = true;
        }
        Loaded?.Invoke(Active);
    }

    /// <summary>A component faulted (the engine goes on): when it belongs to the scene being loaded, that scene failed.</summary>
    internal void NoteFault(Component c)
    {
        if (_loading != null && c.IsAttached && c.GameObject.Scene == _loading) _loadFailed = true;
    }

    /// <summary>The loaded scene's components have had their start: unless one faulted, it is the last scene that worked.</summary>
    internal void LoadingStarted()
    {
        if (_loading == null || _loadFailed) return;
        _lastGood = _loading.Name;
        _fallbacksTried.Clear();
        _loading = null;
    }

    /// <summary>
    /// When the scene that was loading faulted, asks for the last scene that worked, or else the
    /// <see cref="FallbackScene"/>; each is tried once. True when a load was asked for.
    /// </summary>
    internal bool FallBackIfLoadFailed()
    {
        if (_loading == null || !_loadFailed) return false;
        var failed = _loading.Name;
        _loading = null;
        _loadFailed = false;
        _fallbacksTried.Add(failed);
        string? target = null;
        foreach (var candidate in new[] { _lastGood, FallbackScene })
            if (candidate != null && !_fallbacksTried.Contains(candidate) && Exists(candidate)) { target = candidate; break; }
        if (target == null)
        {
            _engine.Log.Error($"[SceneManager] \"{failed}\" failed while it loaded and there is no scene left to go back to; staying");
            return false;
        }
        _engine.Log.Warning($"[SceneManager] \"{failed}\" failed while it loaded; going back to \"{target}\"");
        _fallbacksTried.Add(target);
        _requested = target;
        return true;
    }

    /// <summary>The scene set aside becomes the active one again; the scene it replaces is torn down as in a change.</summary>
    private void Resume(Scene old)
    {
        var parked = _parked!;
        var roots = _parkedRoots;
        _parked = null;
        _parkedRoots = new();
        Active = parked;
        foreach (var root in old.Roots.ToArray()) _engine.Destroy(root);
        _engine.ApplyDestructions();
        foreach (var (root, wasActive) in roots) if (!root.IsDestroyed) root.SetActive(wasActive);
        _engine.Log.Info($"[SceneManager] \"{parked.Name}\" comes back as it was set aside");
        Resumed?.Invoke(parked);
    }

    /// <summary>
    /// Changes the scene at once: for hosts and tests, before the first frame or between frames. Inside a frame the
    /// world is being iterated, so there it throws; use <see cref="Load"/>, which changes the scene at the frame's
    /// apply point.
    /// </summary>
    public void LoadNow(string name)
    {
        if (_engine.InFrame)
            throw new InvalidOperationException(
                $"Scenes.LoadNow(\"{name}\") was called inside a frame; use Scenes.Load(\"{name}\"), which changes the scene at the frame's apply point");
        if (!Load(name)) return;
        _engine.ApplyDestructions();
        ApplyPendingLoads();
    }
}
