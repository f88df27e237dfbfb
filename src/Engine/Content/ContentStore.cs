using Engine.Core;

namespace Engine.Content;

/// <summary>A kind of file a resource path can name, with the extensions tried in order.</summary>
public sealed record ResourceKind(string Name, params string[] Extensions)
{
    public static readonly ResourceKind Layout = new("layout", ".xml");
    public static readonly ResourceKind Audio = new("audio", ".ogg", ".wav");
    public static readonly ResourceKind Texture = new("texture", ".png");
    public static readonly ResourceKind Text = new("text", ".txt", ".xml", ".tsv");

    public override string ToString() => Name;
}

/// <summary>
/// The game's content folder, addressed by extension-free resource paths such as "Prefabs/KP_UIControls_Prefab" or
/// "Audio/SFX/Games/General/SndButton". Paths use '/' and are matched exactly, case included; a path that would
/// leave the folder is refused. The store also knows the component types layouts may name and keeps every layout
/// it has read, compiled, so that instantiating one again costs only the building of its objects.
/// A store holds no engine: one store may serve several engines.
/// </summary>
public sealed class ContentStore
{
    private readonly LayoutLibrary _layouts;

    public ContentStore(string root, ComponentRegistry? components = null)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"content folder {Root} does not exist");
        Components = components ?? ComponentRegistry.WithEngineComponents();
        DisplayRoot = Path.GetFileName(Root.TrimEnd(Path.DirectorySeparatorChar));
        _layouts = new LayoutLibrary(this);
    }

    /// <summary>The content folder, absolute.</summary>
    public string Root { get; }

    /// <summary>The component types (and value parsers) layouts may use. Fill it before the first layout loads.</summary>
    public ComponentRegistry Components { get; }

    /// <summary>The folder name that starts file names in messages ("content/Scenes/Splash.xml:4: …").</summary>
    internal string DisplayRoot { get; }

    // ---------------------------------------------------------------- paths

    /// <summary>
    /// The file a resource path names, trying the kind's extensions in order; false when none exists.
    /// Throws <see cref="ArgumentException"/> for a path that is absolute or climbs out with "..".
    /// </summary>
    public bool TryResolve(string resourcePath, ResourceKind kind, out string file)
    {
        var baseFile = FullPathOf(resourcePath);
        foreach (var ext in kind.Extensions)
        {
            var candidate = baseFile + ext;
            if (File.Exists(candidate)) { file = candidate; return true; }
        }
        file = "";
        return false;
    }

    public bool Exists(string resourcePath, ResourceKind kind) => TryResolve(resourcePath, kind, out _);

    /// <summary>The file a resource path names, or a <see cref="ContentException"/> that says where it looked.</summary>
    public string Resolve(string resourcePath, ResourceKind kind)
    {
        if (TryResolve(resourcePath, kind, out var file)) return file;
        throw new ContentException(new ContentError(DisplayRoot, 0,
            $"no {kind} \"{resourcePath}\" (looked for {string.Join(", ", kind.Extensions.Select(e => resourcePath + e))})"));
    }

    public string ReadText(string resourcePath, ResourceKind? kind = null) => File.ReadAllText(Resolve(resourcePath, kind ?? ResourceKind.Text));

    public byte[] ReadBytes(string resourcePath, ResourceKind kind) => File.ReadAllBytes(Resolve(resourcePath, kind));

    /// <summary>
    /// The resource paths of the files of one kind below a folder ("" for the whole store), sorted, without
    /// extensions. A name present with two of the kind's extensions is listed once.
    /// </summary>
    public IReadOnlyList<string> List(string folder, ResourceKind kind, bool recursive = true)
    {
        var dir = folder.Length == 0 ? Root : FullPathOf(folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var option = recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        foreach (var file in Directory.EnumerateFiles(dir, "*", option))
        {
            var ext = Path.GetExtension(file);
            if (!kind.Extensions.Contains(ext, StringComparer.Ordinal)) continue;
            found.Add(ResourcePathOf(file));
        }
        return found.ToArray();
    }

    /// <summary>The resource path of a file inside the store ("Scenes/Splash" for …/content/Scenes/Splash.xml).</summary>
    public string ResourcePathOf(string file)
    {
        var rel = Path.GetRelativePath(Root, Path.GetFullPath(file)).Replace(Path.DirectorySeparatorChar, '/');
        var ext = Path.GetExtension(rel);
        return ext.Length == 0 ? rel : rel[..^ext.Length];
    }

    /// <summary>How messages name a file of the store: "content/Scenes/Splash.xml".</summary>
    public string DisplayName(string file) =>
        DisplayRoot + "/" + Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/');

    private string FullPathOf(string resourcePath)
    {
        CheckResourcePath(resourcePath);
        var full = Path.GetFullPath(Path.Combine(Root, resourcePath));
        // Belt and braces: the checks above already keep the path inside, whatever the platform's path rules.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != Root)
            throw new ArgumentException($"resource path \"{resourcePath}\" leaves the content folder");
        return full;
    }

    /// <summary>Refuses a path that is empty, absolute, uses '\' or climbs with "..".</summary>
    public static void CheckResourcePath(string resourcePath)
    {
        if (string.IsNullOrWhiteSpace(resourcePath)) throw new ArgumentException("empty resource path");
        if (resourcePath.StartsWith('/') || Path.IsPathRooted(resourcePath) || resourcePath.Contains('\\') || resourcePath.Contains(':'))
            throw new ArgumentException($"resource path \"{resourcePath}\" must be relative to the content folder, with '/' between folders");
        foreach (var part in resourcePath.Split('/'))
            if (part == "..")
                throw new ArgumentException($"resource path \"{resourcePath}\" leaves the content folder");
    }

    // ---------------------------------------------------------------- layouts

    /// <summary>
    /// The compiled layout at a resource path (read once, then kept). Throws <see cref="ContentException"/> with
    /// every problem of the file when it has any.
    /// </summary>
    public LayoutPlan LoadLayout(string resourcePath)
    {
        var plan = _layouts.Get(resourcePath);
        if (plan.Errors.Count > 0) throw new ContentException(plan.Errors);
        return plan;
    }

    /// <summary>The compiled layout with its problems, without throwing (the checker's view).</summary>
    public LayoutPlan InspectLayout(string resourcePath) => _layouts.Get(resourcePath);

    /// <summary>
    /// Builds a prefab under a parent (or at the top of the active scene) and returns its root object. Every
    /// object, field and reference exists before the first OnCreate runs.
    /// </summary>
    public GameObject Instantiate(GameEngine engine, string prefabPath, GameObject? parent = null)
    {
        var plan = LoadLayout(prefabPath);
        if (plan.IsScene)
            throw new ContentException(new ContentError(plan.File, plan.RootLine, $"\"{prefabPath}\" is a scene, not a prefab"));
        return LayoutBuilder.BuildPrefab(engine, plan, parent);
    }

    /// <summary>Builds a scene layout's top-level objects into the engine's active scene.</summary>
    public IReadOnlyList<GameObject> BuildScene(GameEngine engine, string resourcePath)
    {
        var plan = LoadLayout(resourcePath);
        if (!plan.IsScene)
            throw new ContentException(new ContentError(plan.File, plan.RootLine, $"\"{resourcePath}\" is a prefab, not a scene"));
        return LayoutBuilder.BuildScene(engine, plan);
    }
}
