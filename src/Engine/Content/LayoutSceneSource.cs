using Engine.Core;

namespace Engine.Content;

/// <summary>Scenes built from the layouts in a folder of the content store: scene "Splash" is Scenes/Splash.xml.</summary>
public sealed class LayoutSceneSource : ISceneSource
{
    private readonly ContentStore _store;
    private readonly string _folder;

    public LayoutSceneSource(ContentStore store, string folder = "Scenes")
    {
        _store = store;
        _folder = folder.TrimEnd('/');
    }

    public string PathOf(string sceneName) => _folder + "/" + sceneName;

    public bool Exists(string sceneName)
    {
        if (string.IsNullOrEmpty(sceneName) || sceneName.Contains('/') || sceneName.Contains('\\') || sceneName.Contains("..")) return false;
        return _store.Exists(PathOf(sceneName), ResourceKind.Layout);
    }

    /// <summary>The names of every scene layout in the folder.</summary>
    public IReadOnlyList<string> SceneNames =>
        _store.List(_folder, ResourceKind.Layout, recursive: false).Select(p => p[(p.LastIndexOf('/') + 1)..]).ToArray();

    public void Build(GameEngine engine, Scene scene) => _store.BuildScene(engine, PathOf(scene.Name));
}
