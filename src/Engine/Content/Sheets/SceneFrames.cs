using System.Xml;

namespace Engine.Content.Sheets;

/// <summary>
/// Which sprite frames each scene names: every word of every attribute of the scene's layout that is a frame name,
/// following words that name another content file (a prefab, an animation controller or clip library) into that
/// file. Frames chosen by code at run time are not seen here; the sprite library learns those as they are drawn.
/// Read from the files alone, without building anything, so the sheets can be packed by scene and a scene's pages
/// decoded before the scene is built.
/// </summary>
public sealed class SceneFrames
{
    private readonly Dictionary<string, HashSet<string>> _byScene;
    private readonly Dictionary<string, HashSet<string>> _prefabsByScene;
    private readonly Dictionary<string, string> _groupOfFrame;

    private SceneFrames(Dictionary<string, HashSet<string>> byScene, Dictionary<string, HashSet<string>> prefabsByScene)
    {
        _byScene = byScene;
        _prefabsByScene = prefabsByScene;
        var scenesOfFrame = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (scene, frames) in byScene.OrderBy(p => p.Key, StringComparer.Ordinal))
            foreach (var frame in frames)
            {
                if (!scenesOfFrame.TryGetValue(frame, out var list)) scenesOfFrame[frame] = list = new List<string>();
                list.Add(scene);
            }
        _groupOfFrame = scenesOfFrame.ToDictionary(p => p.Key, p => string.Join("+", p.Value), StringComparer.Ordinal);
    }

    public static readonly SceneFrames None = new(new Dictionary<string, HashSet<string>>(StringComparer.Ordinal), new Dictionary<string, HashSet<string>>(StringComparer.Ordinal));

    public IReadOnlyCollection<string> Scenes => _byScene.Keys;

    /// <summary>The frames a scene's layout names (empty for a scene it does not know).</summary>
    public IReadOnlySet<string> Of(string scene) => _byScene.TryGetValue(scene, out var set) ? set : EmptySet;

    /// <summary>
    /// The prefabs (resource paths: "Prefabs/X", "Games/Y/Z") whose frames count as the scene's: those its layout
    /// names in any attribute, at any depth, so the prefabs it places and those its components show later alike.
    /// </summary>
    public IReadOnlySet<string> PrefabsOf(string scene) => _prefabsByScene.TryGetValue(scene, out var set) ? set : EmptySet;

    /// <summary>
    /// The pack group of a frame: the scenes that name it, joined ("Splash", "BadgeAwardScene+LevelSelectScene"),
    /// or "" for a frame no layout names.
    /// </summary>
    public string GroupOf(string frame) => _groupOfFrame.TryGetValue(frame, out var g) ? g : "";

    private static readonly HashSet<string> EmptySet = new();

    /// <summary>Reads Scenes/*.xml below the content folder against the frame names the sheets have.</summary>
    public static SceneFrames Read(string contentRoot, IReadOnlyCollection<string> frameNames)
    {
        var scenesDir = Path.Combine(contentRoot, "Scenes");
        if (!Directory.Exists(scenesDir)) return None;
        var names = frameNames as IReadOnlySet<string> ?? frameNames.ToHashSet(StringComparer.Ordinal);
        var files = ContentFiles(contentRoot);
        var byScene = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var prefabsByScene = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var wordsOfFile = new Dictionary<string, string[]>(StringComparer.Ordinal);

        string? FileNamed(string word)
        {
            if (files.TryGetValue(word, out var known)) return known;
            // A prefab outside Prefabs/ (in a game's own folder) is named by its resource path, as a layout places it.
            string? found = null;
            if (word.Contains('/') && IsResourcePath(word))
            {
                var file = Path.Combine(contentRoot, word + ".xml");
                if (File.Exists(file) && IsPrefab(file)) found = file; // not a scene a field names, nor a data file
            }
            files[word] = found; // a word is looked for once
            return found;
        }

        foreach (var scene in Directory.EnumerateFiles(scenesDir, "*.xml").Order(StringComparer.Ordinal))
        {
            var frames = new HashSet<string>(StringComparer.Ordinal);
            var prefabs = new HashSet<string>(StringComparer.Ordinal);
            var visited = new HashSet<string>(StringComparer.Ordinal);
            var todo = new Stack<string>();
            todo.Push(scene);
            while (todo.Count > 0)
            {
                var file = todo.Pop();
                if (!visited.Add(file)) continue;
                if (!wordsOfFile.TryGetValue(file, out var words)) wordsOfFile[file] = words = Words(file);
                foreach (var word in words)
                {
                    if (names.Contains(word)) frames.Add(word);
                    else if (FileNamed(word) is { } other)
                    {
                        todo.Push(other);
                        var path = RelativeName(contentRoot, other);
                        if (!path.StartsWith("Animations/", StringComparison.Ordinal)) prefabs.Add(path);
                    }
                }
            }
            var name = Path.GetFileNameWithoutExtension(scene);
            byScene[name] = frames;
            prefabsByScene[name] = prefabs;
        }
        return new SceneFrames(byScene, prefabsByScene);
    }

    /// <summary>Layout and animation files by the names a layout may use for them: "Prefabs/X", "X" and the path below Animations/.</summary>
    private static Dictionary<string, string?> ContentFiles(string root)
    {
        var files = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var folder in new[] { "Prefabs", "Animations" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = RelativeName(dir, file);
                files.TryAdd(folder + "/" + relative, file);
                files.TryAdd(relative, file);
                files.TryAdd(Path.GetFileNameWithoutExtension(file), file);
            }
        }
        return files;
    }

    private static string RelativeName(string root, string file) => Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/');

    private static bool IsResourcePath(string word)
    {
        try { ContentStore.CheckResourcePath(word); return true; }
        catch (ArgumentException) { return false; }
    }

    private static bool IsPrefab(string file)
    {
        try
        {
            using var reader = XmlReader.Create(file, Settings());
            return reader.MoveToContent() == XmlNodeType.Element && reader.LocalName == "prefab";
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException) { return false; }
    }

    // A reader marks its settings read-only: each gets its own, since sheets may be read on two threads at once.
    private static XmlReaderSettings Settings() => new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };

    private static readonly char[] Separators = { ' ', '\t', '\r', '\n', ',', ';' };

    /// <summary>The words of every attribute value in a file; an unreadable file has none (the content check reports it).</summary>
    private static string[] Words(string file)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var reader = XmlReader.Create(file, Settings());
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element || !reader.HasAttributes) continue;
                while (reader.MoveToNextAttribute())
                    foreach (var w in reader.Value.Split(Separators, StringSplitOptions.RemoveEmptyEntries)) words.Add(w);
                reader.MoveToElement();
            }
        }
        catch (Exception ex) when (ex is XmlException or IOException or UnauthorizedAccessException) { }
        return words.ToArray();
    }
}
