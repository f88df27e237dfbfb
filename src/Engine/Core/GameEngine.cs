using Engine.Content;
using Engine.Content.Sheets;
using Engine.Graphics;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;

namespace Engine.Core;

public sealed class EngineOptions
{
    public required IPlatform Platform { get; init; }
    /// <summary>The persistent data folder (settings, saves, caches).</summary>
    public required string DataDirectory { get; init; }
    /// <summary>Where rebuildable caches (rasterised sprite sheets) live; by default "cache" in the data folder.</summary>
    public string? CacheDirectory { get; init; }
    /// <summary>The random seed; the host picks one per run (the app: --seed, else the clock), tests fix it.</summary>
    public int Seed { get; init; }
    /// <summary>Skip the draw phase (benchmarks of the update alone).</summary>
    public bool DrawEnabled { get; init; } = true;
    /// <summary>
    /// When true (the default: tests, benchmarks, scripted runs) an exception thrown by a component ends the frame and
    /// reaches the host, which logs it and exits. When false (the shipped game) the fault is logged once, only that
    /// component is switched off, and the game goes on; a scene that faults while it loads is left for the last one
    /// that worked, or for <see cref="SceneManager.FallbackScene"/>.
    /// </summary>
    public bool FailFast { get; init; } = true;
    /// <summary>
    /// The content folder (resources by path, layouts, component types). When given, scenes are built from its
    /// Scenes/ layouts unless the host sets another <see cref="SceneManager.Source"/>.
    /// </summary>
    public ContentStore? Content { get; init; }
    /// <summary>Sheets the host began reading before the engine (see <see cref="SheetReadAhead"/>); the first load that asks for the same takes them.</summary>
    public SheetReadAhead? SheetsReadAhead { get; init; }
    /// <summary>Animation controllers the host began reading before the engine (see <see cref="Animation.AnimationReadAhead"/>); the engine's animation library starts from them.</summary>
    public Animation.AnimationReadAhead? AnimationsReadAhead { get; init; }

    /// <summary>The folder of the compiled sprite sheets for a cache folder (null: the data folder's "cache").</summary>
    public static string SheetCacheDirectory(string? cacheDirectory, string dataDirectory) =>
        Path.Combine(cacheDirectory ?? Path.Combine(dataDirectory, "cache"), "sheets");
}

/// <summary>
/// One running game world: objects, time, input, routines, settings, the platform. Everything that would be
/// process-wide elsewhere lives here, so two engines in one process never see each other. The host calls
/// <see cref="Step"/> once per frame with the time that passed; see <see cref="Component"/> for what a frame does.
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly List<Component> _components = new();
    private readonly List<Component> _joining = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<IDrawable> _drawables = new();
    private readonly List<Camera> _cameras = new();
    private readonly DrawList _drawList = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<IEngineSystem> _systems = new();
    private bool _inFramePhase;
    private bool _inStep;

    public GameEngine(EngineOptions options)
    {
        Options = options;
        Platform = options.Platform;
        Time = new Time();
        Log = new Log(() => Time.FrameCount);
        Random = new SeededRandom(options.Seed);
        Scenes = new SceneManager(this);
        Coroutines = new CoroutineScheduler(this);
        Input = new InputState();
        Touch = new TouchDispatcher();
        Directory.CreateDirectory(options.DataDirectory);
        Settings = new SettingsStore(Path.Combine(options.DataDirectory, "settings.json"), Log);
        Gui = new Gui(_drawList, Input);
        SortingLayers = new SortingLayers(Log);
        Sprites = new SpriteLibrary(Log, () => Platform.Renderer, EngineOptions.SheetCacheDirectory(options.CacheDirectory, options.DataDirectory), () => Content?.Root,
            options.SheetsReadAhead);
        Fonts = new FontLibrary(Log, () => Content?.Root);
        Gui.TextLayout = (text, size) => Fonts.LayoutGuiLabel(text, size, Platform.Renderer);
        var (w, h) = Platform.Window.Size;
        View = MakeView(w, h);
        if (options.Content != null) Scenes.Source = new LayoutSceneSource(options.Content);
        AllComponents = new JoinedThenJoining(_components, _joining);
        Scenes.Loaded += scene => Sprites.NoteSceneStarted(scene.Name);
    }

    public EngineOptions Options { get; }
    public IPlatform Platform { get; }
    public Time Time { get; }
    public Log Log { get; }
    public SeededRandom Random { get; }
    public SceneManager Scenes { get; }
    public CoroutineScheduler Coroutines { get; }
    public InputState Input { get; }
    public TouchDispatcher Touch { get; }
    public SettingsStore Settings { get; }
    public Gui Gui { get; }
    /// <summary>Sorting-layer names for sprites and texts ("Default" is 0).</summary>
    public SortingLayers SortingLayers { get; }
    /// <summary>Sprite frames by name; the host picks the resolution with <c>Sprites.Load("1x" or "2x")</c>.</summary>
    public SpriteLibrary Sprites { get; }
    /// <summary>The fonts texts are drawn with.</summary>
    public FontLibrary Fonts { get; }
    public string DataDirectory => Options.DataDirectory;
    /// <summary>The content this engine loads from; null for an engine made without content.</summary>
    public ContentStore? Content => Options.Content;

    /// <summary>The view of the main camera (the first live one) for this frame.</summary>
    public CameraView View { get; private set; }

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras) if (c.IsLive) return c;
            return null;
        }
    }

    /// <summary>
    /// All components alive in the world, in creation order: those taking part in frames, then those created during
    /// this frame that join at its apply point.
    /// </summary>
    public IReadOnlyList<Component> AllComponents { get; }

    /// <summary>True from the start of <see cref="Step"/> to its end: the world is being iterated.</summary>
    public bool InFrame => _inStep;

    // ---------------------------------------------------------------- objects

    /// <summary>
    /// Creates an empty active object at the top of the active scene, or under a parent. It is in the hierarchy at
    /// once (found by path, its components' OnCreate runs as they are added); its components take part in frames
    /// from the apply point (see <see cref="Component"/>). An object made under a parent that is being destroyed is
    /// destroyed with it.
    /// </summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name, parent?.Scene ?? Scenes.Active);
        if (parent != null) o.SetParentInitial(parent);
        else Scenes.AddRoot(o);
        if (parent is { IsDestroyed: true })
        {
            Log.Info($"[Engine] {o.Path} was made under {parent.Path} while that is being destroyed; it goes with it");
            Destroy(o);
        }
        return o;
    }

    /// <summary>
    /// Marks an object and everything below it destroyed at once (no further calls) and queues their removal for
    /// the apply point of this frame.
    /// </summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        foreach (var o in obj.SelfAndDescendants())
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components) c.IsDestroyed = true;
        }
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component; its object stays.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed) return;
        component.IsDestroyed = true;
        _destroyQueue.Add(component.GameObject); // the apply point looks for destroyed components on it
    }

    /// <summary>
    /// A process-wide object of the game's design, created on first use and owned by this engine (disposed with it
    /// when it is <see cref="IDisposable"/>). It is made from the engine, so a static lambda captures nothing and
    /// asking for the service every frame allocates nothing.
    /// </summary>
    public T Service<T>(Func<GameEngine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// How many times something was made on its first use in play, work that allocates by nature (an animation state
    /// bound to the objects it moves); the benchmarks count such frames apart from the steady ones.
    /// </summary>
    public int FirstUses { get; private set; }

    internal void CountFirstUse() => FirstUses++;

    public bool TryGetService<T>(out T? service) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) { service = (T)s; return true; }
        service = null;
        return false;
    }

    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));

    /// <summary>
    /// Adds a subsystem that is not a component (a request queue, a cache): it is ticked after the routines of every
    /// frame and shut down with the engine.
    /// </summary>
    public void AddSystem(IEngineSystem system) { if (!_systems.Contains(system)) _systems.Add(system); }

    /// <summary>A new component: during a frame it waits for the apply point; between frames nothing is being
    /// iterated, so it joins at once (and starts at the next frame's start).</summary>
    internal void Register(Component c)
    {
        if (_inStep) _joining.Add(c);
        else Join(c);
    }

    private void Join(Component c)
    {
        _components.Add(c);
        _pendingStart.Add(c);
        if (c is IDrawable d) _drawables.Add(d);
        if (c is Camera cam) _cameras.Add(cam);
        if (c is Collider col) Touch.Register(col);
    }

    internal void CallCreate(Component c)
    {
        try { c.OnCreate(); }
        catch (Exception ex) { Fail(c, "OnCreate", ex); }
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame that lasted <paramref name="delta"/> seconds. See <see cref="Component"/>.</summary>
    public void Step(float delta)
    {
        if (_inStep) throw new InvalidOperationException("Step was called from inside a frame");
        _inStep = true;
        try { RunFrame(delta); }
        finally
        {
            _inStep = false;
            _inFramePhase = false;
        }
    }

    private void RunFrame(float delta)
    {
        if (delta < 0 || float.IsNaN(delta)) delta = 0;
        Time.Advance(delta);

        var (w, h) = Platform.Window.Size;
        View = MakeView(w, h);
        Input.Apply(Platform.Input.Poll());
        Input.PointerWorld = View.ScreenToWorld(Input.PointerScreen);

        StartPending();
        // A scene loaded between frames (the host's first one) starts here; a fault in its start leaves it at this
        // frame's apply point.
        Scenes.LoadingStarted();
        Scenes.FallBackIfLoadFailed(); // the way back is taken at this frame's apply point, before anything is drawn
        Touch.Dispatch(Input);
        StartPending();

        _inFramePhase = true;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsStarted || !c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            try { c.OnFrame(); }
            catch (Exception ex) { Fail(c, "OnFrame", ex); }
        }
        _inFramePhase = false;

        Coroutines.Tick(delta);
        foreach (var system in _systems)
        {
            try { system.Tick(); }
            catch (Exception ex) when (!Options.FailFast)
            {
                Log.Error($"[Engine] {system.GetType().Name} failed: {ex}");
                Faults.Add(ex);
            }
        }

        Apply();
        Settings.SaveIfDirty();

        // The camera may have changed with the scene: the drawn frame uses the one that is there now.
        View = MakeView(w, h);
        if (Options.DrawEnabled) Draw(w, h);
        else Coroutines.TickEndOfFrame();
    }

    /// <summary>
    /// The apply point, the one place in a frame where the world's structure changes: queued destructions, then a
    /// requested scene change (a scene that asks for the next one while it is built, as a loader scene does, hands
    /// over in the same pass), then the components made during the frame join and start, so that whatever the
    /// frame drawn next shows has started.
    /// </summary>
    private void Apply()
    {
        ApplyDestructions();
        do
        {
            Scenes.ApplyPendingLoads();
            JoinAndStart();
            Scenes.LoadingStarted();
        } while (Scenes.FallBackIfLoadFailed());
    }

    /// <summary>Joins the components made during this frame and starts every waiting one whose object is active;
    /// starting may make more, which join and start in the same pass.</summary>
    private void JoinAndStart()
    {
        do
        {
            var batch = _joining.ToArray();
            _joining.Clear();
            foreach (var c in batch)
                if (!c.IsDestroyed) Join(c);
            StartPending(); // also those enabled or activated during the frame
        } while (_joining.Count > 0);
    }

    /// <summary>True while OnFrame calls run (components created now get their first OnFrame next frame).</summary>
    public bool InFramePhase => _inFramePhase;

    private CameraView MakeView(int w, int h)
    {
        // A minimised window reports no size; a one-pixel view keeps every conversion finite.
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        var cam = MainCamera;
        if (cam == null) return new CameraView(System.Numerics.Vector2.Zero, Camera.DefaultReferenceHeight, 1f, w, h);
        var p = cam.Transform.Position;
        return new CameraView(new System.Numerics.Vector2(p.X, p.Y), cam.ReferenceHeight, cam.Zoom <= 0 ? 1f : cam.Zoom, w, h);
    }

    private void StartPending()
    {
        // Starting may create more components; they start in the same pass when their object is active.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed) { _pendingStart.RemoveAt(i--); continue; }
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            _pendingStart.RemoveAt(i--);
            c.IsStarted = true;
            try { c.OnStart(); }
            catch (Exception ex) { Fail(c, "OnStart", ex); }
        }
    }

    internal void ApplyDestructions()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
            {
                if (obj.IsDestroyed)
                {
                    if (!obj.DestroyApplied) DestroyTree(obj);
                }
                else
                {
                    foreach (var c in obj.Components.ToArray())
                        if (c.IsDestroyed) Remove(c);
                }
            }
        }
    }

    private void DestroyTree(GameObject obj)
    {
        foreach (var child in obj.Children.ToArray()) DestroyTree(child);
        obj.DestroyApplied = true;
        foreach (var c in obj.Components.ToArray()) Remove(c);
        if (obj.Parent == null || !obj.Parent.IsDestroyed) obj.DetachForDestroy();
    }

    private void Remove(Component c)
    {
        c.IsDestroyed = true;
        try { c.OnDestroyed(); }
        catch (Exception ex) { Fail(c, "OnDestroyed", ex); }
        Coroutines.StopAll(c);
        _faultCounts.Remove(c);
        _components.Remove(c);
        _joining.Remove(c);
        _pendingStart.Remove(c);
        if (c is IDrawable d) _drawables.Remove(d);
        if (c is Camera cam) _cameras.Remove(cam);
        if (c is Collider col) Touch.Unregister(col);
        c.GameObject.RemoveComponent(c);
    }

    private void Draw(int w, int h)
    {
        _drawList.Clear();
        for (int i = 0; i < _drawables.Count; i++)
            if (_drawables[i] is Component comp && comp.IsLive && comp.IsStarted) _drawables[i].CollectDraw(_drawList);
        _drawList.Sort();

        Gui.BeginPass();
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsStarted || !c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            try { c.OnDrawGui(Gui); }
            catch (Exception ex) { Fail(c, "OnDrawGui", ex); }
        }

        var renderer = Platform.Renderer;
        // One page of a coming scene per frame reaches the renderer ahead of the frame that first draws it.
        Sprites.UploadPrepared(renderer);
        renderer.BeginFrame(MainCamera?.Background ?? Color.FromBytes(14, 36, 64));
        renderer.Draw(_drawList.Items, View);
        Coroutines.TickEndOfFrame();
        renderer.EndFrame();
    }

    /// <summary>The game asked to end the run (the host stops after this frame).</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// Decides what the window's close button does: return true to close now, false when the game first asks
    /// (and calls <see cref="RequestQuit"/> once the answer is yes). Without a guard the window closes at once.
    /// </summary>
    public Func<bool>? CloseGuard { get; set; }

    /// <summary>
    /// Raised by <see cref="ReleaseUnusedResources"/>: caches drop what nothing uses any more (clips, pictures).
    /// </summary>
    public event Action? ReleasingUnusedResources;

    /// <summary>
    /// Frees memory between scenes: caches drop unused entries and the sprite pages no live sprite shows give back
    /// their pixels and textures. Objects that own GPU textures release them when they are destroyed, which a scene
    /// change has already done. No collection is forced: a full one costs a long frame, and the page buffers that
    /// made it worth it once are reused now.
    /// </summary>
    public void ReleaseUnusedResources()
    {
        ReleasingUnusedResources?.Invoke();
        Sprites.ReleaseUnused(LiveSprites());
    }

    private IEnumerable<Sprite> LiveSprites()
    {
        foreach (var c in AllComponents) // those still joining too: a scene just built shows them next frame
            if (c is SpriteRenderer { IsDestroyed: false } r && r.Sprite is { } sprite) yield return sprite;
    }

    /// <summary>The draw commands of the last frame, sorted (for tests and the software renderer).</summary>
    public ReadOnlySpan<DrawCommand> LastDrawList => _drawList.Items;

    /// <summary>A component's touch call or routine threw: handled like a life-cycle call (see <see cref="Fail"/>).</summary>
    public void ReportFault(Component c, string call, Exception ex) => Fail(c, call, ex);

    /// <summary>
    /// A component threw. With <see cref="EngineOptions.FailFast"/> the error is logged with its stack trace and ends
    /// the frame. Without it the first fault of the component is logged with the object's path and the stack, the
    /// component is switched off (its object and scene go on), and later faults of the same component (it may be
    /// switched on again) are only counted, with a line now and then; a fault of a scene that is loading makes the
    /// scene manager leave it.
    /// </summary>
    private void Fail(Component c, string call, Exception ex)
    {
        // A component that made another whose life-cycle call failed: that failure was logged and is on its way out.
        if (ex is ComponentException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
        if (Faults.Count < MaxFaultsKept) Faults.Add(ex);
        if (Options.FailFast)
        {
            Log.Error($"[Engine] {call} of {c} threw: {ex}");
            throw new ComponentException($"{call} of {c} threw {ex.GetType().Name}: {ex.Message}", ex);
        }

        _faultCounts.TryGetValue(c, out int before);
        int count = before + 1;
        _faultCounts[c] = count;
        if (count == 1)
            Log.Error($"[Engine] {call} of {c.GetType().Name} on {(c.IsAttached ? c.GameObject.Path : "(detached)")} threw; "
                      + $"that component is switched off and the game goes on: {ex}");
        else if (IsPowerOfTen(count))
            Log.Warning($"[Engine] {c.GetType().Name} on {(c.IsAttached ? c.GameObject.Path : "(detached)")} has failed {count} times (last in {call}: {ex.Message})");
        c.Enabled = false;
        Scenes.NoteFault(c);
    }

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    /// <summary>Exceptions thrown by components since start (the first hundred; a fault repeating every frame
    /// must not grow the list without end).</summary>
    public List<Exception> Faults { get; } = new();
    private const int MaxFaultsKept = 100;
    private readonly Dictionary<Component, int> _faultCounts = new(ReferenceEqualityComparer.Instance);

    public void Dispose()
    {
        foreach (var system in _systems) system.Shutdown();
        _systems.Clear();
        foreach (var root in Scenes.Active.Roots.ToArray()) Destroy(root);
        foreach (var root in Scenes.Persistent.ToArray()) Destroy(root);
        ApplyDestructions();
        Settings.SaveIfDirty();
        // A service with work in flight (a file being written off the main thread) finishes it before the end.
        foreach (var service in _services.Values.OfType<IDisposable>().ToArray()) service.Dispose();
        Fonts.Dispose();
        Sprites.Dispose();
        Platform.Dispose();
    }
}

/// <summary>The components taking part in frames, then those waiting to join, as one read-only list.</summary>
internal sealed class JoinedThenJoining : IReadOnlyList<Component>
{
    private readonly List<Component> _joined;
    private readonly List<Component> _joining;

    public JoinedThenJoining(List<Component> joined, List<Component> joining) { _joined = joined; _joining = joining; }

    public int Count => _joined.Count + _joining.Count;
    public Component this[int index] => index < _joined.Count ? _joined[index] : _joining[index - _joined.Count];

    public IEnumerator<Component> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A component's life-cycle call threw; the inner exception is the original one.</summary>
public sealed class ComponentException : Exception
{
    public ComponentException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>A subsystem the engine ticks once per frame (after routines) and shuts down when it is disposed.</summary>
public interface IEngineSystem
{
    void Tick();
    void Shutdown();
}
