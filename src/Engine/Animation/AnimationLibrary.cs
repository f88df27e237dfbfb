using Engine.Content;
using Engine.Core;

namespace Engine.Animation;

/// <summary>Content kinds that animation adds for the content checker.</summary>
public static class AnimationContentKinds
{
    /// <summary>A sprite clip library: content/Animations/SpriteClips/&lt;name&gt;.xml.</summary>
    public const string SpriteClipLibrary = "SpriteClipLibrary";
}

/// <summary>
/// The animation content of one engine, read from its content store on first use and kept: controllers by name
/// ("Splash" → content/Animations/Splash.xml), clips by path below Animations/ ("Splash/Intro"), sprite clip
/// libraries by name ("Quilla" → content/Animations/SpriteClips/Quilla.xml). A file with problems is reported once,
/// every problem as "file:line: what", and then treated as missing.
/// </summary>
public sealed class AnimationLibrary
{
    public const string Folder = "Animations";
    public const string SpriteClipFolder = "Animations/SpriteClips";
    public static readonly ResourceKind FileKind = new("animation", ".xml");

    private readonly ContentStore? _store;
    private Log? _log;
    private readonly List<ContentError> _unreported = new(); // problems found before a log was attached
    private readonly Dictionary<string, Entry<AnimatorController>> _controllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry<AnimationClip>> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry<SpriteClipLibrary>> _spriteClips = new(StringComparer.Ordinal);

    private sealed record Entry<T>(T? Value, IReadOnlyList<ContentError> Errors, bool Missing = false) where T : class;

    /// <param name="store">Where the files are; null for an engine without content (everything is missing).</param>
    /// <param name="log">Where problems go once per file; null to keep quiet (the checker reads the errors itself).</param>
    public AnimationLibrary(ContentStore? store, Log? log)
    {
        _store = store;
        _log = log;
    }

    /// <summary>
    /// The engine's library, made on first use from the engine's content; what the host read ahead for the same
    /// content (<see cref="EngineOptions.AnimationsReadAhead"/>) is taken over.
    /// </summary>
    public static AnimationLibrary Of(GameEngine engine) => engine.Service(static engine =>
        engine.Options.AnimationsReadAhead?.TryTake(engine.Content, engine.Log) ?? new AnimationLibrary(engine.Content, engine.Log));

    /// <summary>Files read so far say their problems to <paramref name="log"/> now, later ones as they are read.</summary>
    internal void ReportTo(Log log)
    {
        _log = log;
        foreach (var err in _unreported) log.Error($"[Animation] {err}");
        _unreported.Clear();
    }

    /// <summary>A controller by name, or null (reported once) when it is missing or broken.</summary>
    public AnimatorController? Controller(string name) => GetController(name).Value;

    /// <summary>A clip by path below Animations/, or null (reported once) when it is missing or broken.</summary>
    public AnimationClip? Clip(string path) => GetClip(path).Value;

    /// <summary>A sprite clip library by name, or null (reported once) when it is missing or broken.</summary>
    public SpriteClipLibrary? SpriteClips(string name) => GetSpriteClips(name).Value;

    /// <summary>The problems of a controller file and of the clip files it names (empty when it loads).</summary>
    public IReadOnlyList<ContentError> ControllerErrors(string name) => GetController(name).Errors;
    public IReadOnlyList<ContentError> ClipErrors(string path) => GetClip(path).Errors;
    public IReadOnlyList<ContentError> SpriteClipErrors(string name) => GetSpriteClips(name).Errors;

    public bool ControllerExists(string name) => _store != null && SafeExists(Folder + "/" + name);
    public bool SpriteClipsExist(string name) => _store != null && SafeExists(SpriteClipFolder + "/" + name);

    private Entry<AnimatorController> GetController(string name)
    {
        if (_controllers.TryGetValue(name, out var e)) return e;
        e = Load(Folder + "/" + name, "animation controller", (text, label) =>
            AnimationLoader.ParseController(text, label, ResolveClipReference, name));
        _controllers[name] = e;
        return e;
    }

    private Entry<AnimationClip> GetClip(string path)
    {
        if (_clips.TryGetValue(path, out var e)) return e;
        e = Load(Folder + "/" + path, "animation clip", (text, label) => AnimationLoader.ParseClip(text, label, path));
        _clips[path] = e;
        return e;
    }

    private Entry<SpriteClipLibrary> GetSpriteClips(string name)
    {
        if (_spriteClips.TryGetValue(name, out var e)) return e;
        e = Load(SpriteClipFolder + "/" + name, "sprite clip library", (text, label) => AnimationLoader.ParseSpriteClips(text, label, name));
        _spriteClips[name] = e;
        return e;
    }

    /// <summary>A controller's clip="…": the clip file's own problems join the controller's list.</summary>
    private AnimationClip? ResolveClipReference(string clipPath, List<ContentError> errors, ContentError at)
    {
        var clip = GetClipQuietly(clipPath);
        if (clip.Value != null) return clip.Value;
        if (clip.Missing) errors.Add(at with { Message = $"no animation clip \"{clipPath}\" ({Folder}/{clipPath}.xml)" });
        else errors.AddRange(clip.Errors);
        return null;
    }

    private Entry<AnimationClip> GetClipQuietly(string path)
    {
        if (_clips.TryGetValue(path, out var e)) return e;
        e = Load(Folder + "/" + path, "animation clip", (text, label) => AnimationLoader.ParseClip(text, label, path), report: false);
        _clips[path] = e;
        return e;
    }

    private Entry<T> Load<T>(string resourcePath, string what, Func<string, string, T> parse, bool report = true) where T : class
    {
        Entry<T> entry;
        if (_store == null)
            entry = new Entry<T>(null, new[] { new ContentError(resourcePath, 0, $"no {what} \"{resourcePath}\": the engine has no content") }, Missing: true);
        else if (!SafeResolve(resourcePath, out var file))
            entry = new Entry<T>(null, new[] { new ContentError(resourcePath + FileKind.Extensions[0], 0, $"no {what} \"{resourcePath}\"") }, Missing: true);
        else
        {
            var label = _store.DisplayName(file);
            try { entry = new Entry<T>(parse(File.ReadAllText(file), label), Array.Empty<ContentError>()); }
            catch (ContentException ex) { entry = new Entry<T>(null, ex.Errors); }
            catch (IOException ex) { entry = new Entry<T>(null, new[] { new ContentError(label, 0, ex.Message) }); }
        }
        if (report && _log != null)
            foreach (var err in entry.Errors) _log.Error($"[Animation] {err}");
        else if (report) _unreported.AddRange(entry.Errors);
        return entry;
    }

    private bool SafeResolve(string resourcePath, out string file)
    {
        try { return _store!.TryResolve(resourcePath, FileKind, out file); }
        catch (ArgumentException) { file = ""; return false; }
    }

    private bool SafeExists(string resourcePath) => SafeResolve(resourcePath, out _);
}
