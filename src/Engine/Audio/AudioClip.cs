using Engine.Content;
using Engine.Core;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>A sound loaded through the engine's audio device, named by its resource path.</summary>
public sealed class AudioClip
{
    internal AudioClip(string resourcePath, IAudioClipData data)
    {
        Path = resourcePath;
        Data = data;
    }

    /// <summary>The resource path it was loaded from ("Audio/SFX/Games/General/SndButton").</summary>
    public string Path { get; }

    /// <summary>The last part of the path ("SndButton").</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Seconds, read from the file (also without a sound card).</summary>
    public float Length => Data.LengthSeconds;

    public IAudioClipData Data { get; }

    public override string ToString() => Path;
}

/// <summary>
/// The sounds of one engine, loaded from its content through its audio device on first use and kept for the
/// engine's life. A path that names no sound gives null and one log line; playing null is silence.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly ContentStore? _content;
    private readonly IAudioDevice _device;
    private readonly Log _log;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    public AudioClipLibrary(ContentStore? content, IAudioDevice device, Log log)
    {
        _content = content;
        _device = device;
        _log = log;
    }

    /// <summary>How many times a sound was read from its file (first uses, and uses after a release between scenes).</summary>
    public int LoadCount { get; private set; }

    public static AudioClipLibrary Of(GameEngine engine) => engine.Service(static engine =>
    {
        var library = new AudioClipLibrary(engine.Content, engine.Platform.Audio, engine.Log);
        engine.ReleasingUnusedResources += () => library.ReleaseUnused(engine);
        return library;
    });

    /// <summary>
    /// Between scenes: forgets and frees every loaded sound that no audio source still holds, so a long play does not
    /// keep every narrator line it ever spoke in memory. Paths that had no sound stay remembered (no second warning).
    /// </summary>
    public void ReleaseUnused(GameEngine engine)
    {
        var inUse = new HashSet<AudioClip>();
        foreach (var c in engine.AllComponents)
            if (c is AudioSource { IsDestroyed: false, Clip: { } clip }) inUse.Add(clip);
        foreach (var (path, clip) in _clips.ToArray())
        {
            if (clip == null || inUse.Contains(clip)) continue;
            _clips.Remove(path);
            clip.Data.Dispose();
        }
    }

    /// <summary>The clip at a resource path, or null (logged once per path) when there is no readable sound there.</summary>
    public AudioClip? Load(string resourcePath)
    {
        if (string.IsNullOrEmpty(resourcePath)) return null;
        if (_clips.TryGetValue(resourcePath, out var known)) return known;
        LoadCount++;
        AudioClip? clip = null;
        string? problem = null;
        if (_content == null) problem = "the engine has no content";
        else if (!TryResolve(resourcePath, out var file)) problem = $"no .ogg or .wav file at {resourcePath}";
        else
        {
            var data = _device.LoadClip(file);
            if (data == null)
                problem = $"{_content.DisplayName(file)} is not a sound the device can read"
                          + (_device.WhyNotLoaded(file) is { } why ? $": {why}" : "");
            else clip = new AudioClip(resourcePath, data);
        }
        if (problem != null) _log.Warning($"[Audio] no sound \"{resourcePath}\" ({problem}); it stays silent");
        _clips[resourcePath] = clip;
        return clip;
    }

    /// <summary>Whether a sound file is there; a sound already loaded is answered without asking the file system,
    /// so a sound played again and again in play touches no file.</summary>
    public bool Exists(string resourcePath) =>
        _clips.TryGetValue(resourcePath, out var loaded) && loaded != null || _content != null && TryResolve(resourcePath, out _);

    private bool TryResolve(string resourcePath, out string file)
    {
        try { return _content!.TryResolve(resourcePath, ResourceKind.Audio, out file); }
        catch (ArgumentException) { file = ""; return false; }
    }
}
