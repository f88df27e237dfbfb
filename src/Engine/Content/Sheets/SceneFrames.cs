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
    private readonly Dictionary<string, string> _groupOfFrame;

    private SceneFrames(Dictionary<string, HashSet<string>> byScene)
    {
        _byScene = byScene;
        var scenesOfFrame = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (scene, frames) in byScene.OrderBy(p => p.Key, StringComparer.Ordinal))
            foreach (var frame in frames)
            {
                if (!scenesOfFrame.TryGetValue(frame, out var list)) scenesOfFrame[frame] = list = new List<string>();
                list.Add(scene);
            }
        _groupOfFrame = scenesOfFrame.ToDictionary(p => p.Key, p => string.Join("+", p.Value), StringComparer.Ordinal);
    }

    public static readonly SceneFrames None = new(new Dictionary<string, HashSet<string>>(StringComparer.Ordinal));

    public IReadOnlyCollection<string> Scenes => _byScene.Keys;

    /// <summary>The frames a scene's layout names (empty for a scene it does not know).</summary>
    public IReadOnlySet<string> Of(string scene) => _byScene.TryGetValue(scene, out var set) ? set : EmptySet;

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
        var wordsOfFile = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var scene in Directory.EnumerateFiles(scenesDir, "*.xml").Order(StringComparer.Ordinal))
        {
            var frames = new HashSet<string>(StringComparer.Ordinal);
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
                    else if (files.TryGetValue(word, out var other)) todo.Push(other);
                }
            }
            byScene[Path.GetFileNameWithoutExtension(scene)] = frames;
        }
        return new SceneFrames(byScene);
    }

    /// <summary>Layout and animation files by the names a layout may use for them: "Prefabs/X", "X" and the path below Animations/.</summary>
    private static Dictionary<string, string> ContentFiles(string root)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "Prefabs", "Animations" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.ChangeExtension(Path.GetRelativePath(dir, file), null).Replace('\\', '/');
                files.TryAdd(folder + "/" + relative, file);
                files.TryAdd(relative, file);
                files.TryAdd(Path.GetFileNameWithoutExtension(file), file);
            }
        }
        return files;
    }

    private static readonly char[] Separators = { ' ', '\t', '\r', '\n', ',', ';' };

    /// <summary>The words of every attribute value in a file; an unreadable file has none (the content check reports it).</summary>
    private static string[] Words(string file)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true });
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
