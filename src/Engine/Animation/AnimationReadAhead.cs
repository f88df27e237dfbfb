using Engine.Content;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The animation controllers that the first scenes' layouts name, with their clips, read on a background thread
/// before the engine exists, so that parsing them does not hold up the first picture. The layouts are compiled to
/// find them and the content store keeps them, so building those scenes later costs only the objects. Hand it to
/// the engine (<see cref="EngineOptions.AnimationsReadAhead"/>): its animation library starts from what was read
/// here and reads anything else when first asked, as usual.
/// </summary>
public sealed class AnimationReadAhead
{
    private readonly ContentStore _store;
    private readonly Task<AnimationLibrary> _read;
    private int _taken;

    private AnimationReadAhead(ContentStore store, IReadOnlyList<string> layouts)
    {
        _store = store;
        // A thread of its own: at start the pool is busy reading the sheets, and the first scene waits for these layouts.
        _read = Task.Factory.StartNew(() =>
        {
            var library = new AnimationLibrary(store, log: null);
            foreach (var controller in ControllersNamedBy(store, layouts)) library.Controller(controller);
            return library;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts reading the controllers named in <paramref name="layouts"/> (resource paths, "Scenes/Splash") and the prefabs they use.</summary>
    public static AnimationReadAhead Start(ContentStore store, IReadOnlyList<string> layouts) => new(store, layouts);

    /// <summary>Every controller name an Animator in these layouts, or in a prefab they use at any depth, is given; each once.</summary>
    public static IReadOnlyList<string> ControllersNamedBy(ContentStore store, IReadOnlyList<string> layouts)
    {
        var names = new List<string>();
        var seenNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (_, plan) in LayoutsBuiltBy(store, layouts))
            foreach (var reference in plan.ContentReferences)
                if (reference.Kind == ContentKind.AnimationController && seenNames.Add(reference.Value)) names.Add(reference.Value);
        return names;
    }

    /// <summary>
    /// The layouts that building these layouts reads: themselves and the prefabs they place, at any depth, each once,
    /// compiled. A path that cannot name a layout is left out; it is said when the layout itself is built.
    /// </summary>
    public static IEnumerable<(string Path, LayoutPlan Plan)> LayoutsBuiltBy(ContentStore store, IReadOnlyList<string> layouts)
    {
        var seenLayouts = new HashSet<string>(StringComparer.Ordinal);
        var toVisit = new Stack<string>(layouts.Reverse());
        while (toVisit.Count > 0)
        {
            var path = toVisit.Pop();
            if (!seenLayouts.Add(path)) continue;
            LayoutPlan plan;
            try { plan = store.InspectLayout(path); }
            catch (ArgumentException) { continue; }
            yield return (path, plan);
            foreach (var prefab in plan.PrefabsUsed) toVisit.Push(prefab);
        }
    }

    /// <summary>Blocks until the read is done (tests).</summary>
    public void Wait() => ((IAsyncResult)_read).AsyncWaitHandle.WaitOne();

    /// <summary>The library read ahead, now reporting to <paramref name="log"/>, when it read this store's files and was not taken before; waits for it.</summary>
    internal AnimationLibrary? TryTake(ContentStore? store, Log log)
    {
        if (store != _store || Interlocked.Exchange(ref _taken, 1) != 0) return null;
        var library = _read.GetAwaiter().GetResult();
        library.ReportTo(log);
        return library;
    }
}
