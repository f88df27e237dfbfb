namespace Engine.Content;

/// <summary>
/// Checks that a name is a resource of the store: a prefab path ("Prefabs/KP_GatingPopup_Prefab"), a scene name
/// ("Splash", looked for in Scenes/), an audio clip path ("Audio/SFX/Games/General/SndButton").
/// </summary>
public sealed class ResourceExistsValidator : IContentReferenceValidator
{
    private readonly ContentStore _store;
    private readonly ResourceKind _resource;
    private readonly string _prefix;
    private readonly string _what;

    public ResourceExistsValidator(ContentStore store, string kind, ResourceKind resource, string what, string prefix = "")
    {
        _store = store;
        Kind = kind;
        _resource = resource;
        _what = what;
        _prefix = prefix;
    }

    public string Kind { get; }

    public void Validate(ContentReference reference, ICollection<string> problems)
    {
        var path = _prefix + reference.Value;
        try
        {
            if (!_store.TryResolve(path, _resource, out _))
                problems.Add($"no {_what} \"{reference.Value}\" (looked for {string.Join(", ", _resource.Extensions.Select(e => _store.DisplayRoot + "/" + path + e))})");
        }
        catch (ArgumentException ex)
        {
            problems.Add(ex.Message);
        }
    }
}

/// <summary>A prefab name must be a layout that is a prefab (its own problems are reported with its own file).</summary>
public sealed class PrefabValidator : IContentReferenceValidator
{
    private readonly ContentStore _store;
    private readonly ResourceExistsValidator _exists;

    public PrefabValidator(ContentStore store)
    {
        _store = store;
        _exists = new ResourceExistsValidator(store, ContentKind.Prefab, ResourceKind.Layout, "prefab");
    }

    public string Kind => ContentKind.Prefab;

    public void Validate(ContentReference reference, ICollection<string> problems)
    {
        int before = problems.Count;
        _exists.Validate(reference, problems);
        if (problems.Count > before) return;
        if (_store.InspectLayout(reference.Value).IsScene) problems.Add($"\"{reference.Value}\" is a scene, not a prefab");
    }
}

/// <summary>
/// The checks every engine has; each subsystem adds its validators here (sprite frames, animation controllers and
/// clips with their event methods…).
/// </summary>
public static class EngineContentChecks
{
    public static ContentChecker AddBuiltIns(ContentChecker checker, string sceneFolder = "Scenes")
    {
        var store = checker.Store;
        checker.Add(new PrefabValidator(store));
        checker.Add(new ResourceExistsValidator(store, ContentKind.Scene, ResourceKind.Layout, "scene", sceneFolder.TrimEnd('/') + "/"));
        checker.Add(new ResourceExistsValidator(store, ContentKind.AudioClip, ResourceKind.Audio, "audio clip"));
        checker.Add(new ResourceExistsValidator(store, ContentKind.Texture, ResourceKind.Texture, "texture"));
        checker.Add(new ResourceExistsValidator(store, ContentKind.Text, ResourceKind.Text, "text"));
        checker.Add(new Sheets.SpriteFrameValidator(store));
        checker.Add(new Sheets.SpriteSheetFileCheck());
        checker.Add(new AnimationFrameNamesCheck());
        Animation.AnimationContentChecks.AddTo(checker);
        return checker;
    }
}
