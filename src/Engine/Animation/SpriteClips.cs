using Engine.Content;
using Engine.Core;

namespace Engine.Animation;

/// <summary>One frame of a sprite clip, shown for <see cref="Hold"/> ticks of the clip's rate.</summary>
public readonly record struct SpriteClipFrame(string Name, int Hold = 1);

/// <summary>An immutable frame animation: frame names shown at <see cref="Fps"/> ticks per second, once or looping.</summary>
public sealed class SpriteClip
{
    private readonly SpriteClipFrame[] _frames;
    private readonly int[] _tickStarts; // tick at which each frame begins

    public SpriteClip(string name, IEnumerable<SpriteClipFrame> frames, float fps, bool loop)
    {
        if (fps <= 0) throw new ArgumentOutOfRangeException(nameof(fps), "fps must be > 0");
        Name = name;
        _frames = frames.ToArray();
        if (_frames.Length == 0) throw new ArgumentException("a sprite clip needs a frame", nameof(frames));
        _tickStarts = new int[_frames.Length];
        int ticks = 0;
        for (int i = 0; i < _frames.Length; i++) { _tickStarts[i] = ticks; ticks += Math.Max(1, _frames[i].Hold); }
        TotalTicks = ticks;
        Fps = fps;
        Loop = loop;
    }

    public string Name { get; }
    public IReadOnlyList<SpriteClipFrame> Frames => _frames;
    public float Fps { get; }
    public bool Loop { get; }
    public int TotalTicks { get; }
    /// <summary>Seconds of one pass: every frame shown for its full hold.</summary>
    public float Duration => TotalTicks / Fps;

    /// <summary>The frame index shown <paramref name="seconds"/> after the start (wrapped when looping, the last one after the end).</summary>
    public int FrameIndexAt(double seconds)
    {
        long tick = (long)Math.Floor(seconds * Fps + 1e-9);
        if (tick < 0) tick = 0;
        if (Loop) tick %= TotalTicks;
        else if (tick >= TotalTicks) return _frames.Length - 1;
        int index = Array.BinarySearch(_tickStarts, (int)tick);
        return index >= 0 ? index : ~index - 1;
    }

    public string FrameAt(double seconds) => _frames[FrameIndexAt(seconds)].Name;
}

/// <summary>
/// The sprite clips of one player (one file of content/Animations/SpriteClips). Names are scoped to the library,
/// so the dog's "Idle" and the eyes' "Idle" live side by side in two libraries.
/// </summary>
public sealed class SpriteClipLibrary
{
    private readonly Dictionary<string, SpriteClip> _clips;

    public SpriteClipLibrary(string name, IEnumerable<SpriteClip> clips)
    {
        Name = name;
        _clips = new Dictionary<string, SpriteClip>(StringComparer.Ordinal);
        foreach (var c in clips) _clips.TryAdd(c.Name, c);
    }

    public string Name { get; }
    public IEnumerable<SpriteClip> Clips => _clips.Values;
    public bool Has(string clip) => _clips.ContainsKey(clip);
    public SpriteClip? Find(string clip) => _clips.GetValueOrDefault(clip);
}

/// <summary>
/// Plays sprite clips of its library on the <see cref="ISpriteFrameTarget"/> of its own object: the frame changes
/// in the update pass (its OnFrame) as engine time goes by. A clip that plays once keeps its last frame and then
/// calls the completion callback and raises <see cref="Completed"/>; a looping clip never completes. A clip the
/// library lacks completes at once with one log line, so code waiting for it goes on.
/// </summary>
public sealed class SpriteClipPlayer : Component
{
    private SpriteClipLibrary? _library;
    private bool _libraryResolved;
    private SpriteClip? _clip;
    private double _time;
    private int _shownIndex = -1;
    private Action<SpriteClipPlayer>? _onComplete;
    private bool _completingMissing;
    private ISpriteFrameTarget? _target;
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    /// <summary>The clip library's name: content/Animations/SpriteClips/&lt;Library&gt;.xml.</summary>
    [ContentRef(AnimationContentKinds.SpriteClipLibrary)]
    public string Library { get; set; } = "";

    /// <summary>A clip to play when the player starts (empty for none).</summary>
    public string StartClip { get; set; } = "";

    /// <summary>Multiplies engine time; 0 freezes the clip.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Uses a library built in code instead of <see cref="Library"/>.</summary>
    public SpriteClipLibrary? LibraryData
    {
        get { ResolveLibrary(); return _library; }
        set { _library = value; _libraryResolved = value != null; }
    }

    public string? CurrentClip => _clip?.Name;
    public bool IsPlaying { get; private set; }
    public int FrameIndex => _shownIndex;
    public double ClipTime => _time;

    /// <summary>Raised when a clip that plays once has shown its last frame in full (or a missing clip was asked for).</summary>
    public event Action<SpriteClipPlayer, string>? Completed;

    public override void OnStart()
    {
        base.OnStart();
        if (StartClip.Length > 0 && _clip == null && !IsPlaying) Play(StartClip);
    }

    /// <summary>Plays a clip of the library from its first frame, which is shown at once.</summary>
    public void Play(string clipName, Action<SpriteClipPlayer>? onComplete = null)
    {
        ResolveLibrary();
        var clip = _library?.Find(clipName);
        if (clip == null)
        {
            if (_reportedMissing.Add(clipName))
                Engine.Log.Warning($"[SpriteClipPlayer] {GameObject.Path}: no sprite clip \"{clipName}\" in library \"{_library?.Name ?? Library}\"; completing at once");
            _clip = null;
            IsPlaying = false;
            // A handler that answers completion by playing another missing clip would recurse without end.
            if (_completingMissing) return;
            _completingMissing = true;
            try
            {
                onComplete?.Invoke(this);
                Completed?.Invoke(this, clipName);
            }
            finally { _completingMissing = false; }
            return;
        }
        _clip = clip;
        _time = 0;
        _shownIndex = -1;
        _onComplete = onComplete;
        IsPlaying = true;
        ShowFrame(0);
    }

    public void Stop()
    {
        IsPlaying = false;
        _onComplete = null;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        var clip = _clip;
        if (!IsPlaying || clip == null || Speed <= 0) return;
        _time += Engine.Time.Delta * Speed;
        ShowFrame(clip.FrameIndexAt(_time));
        if (clip.Loop || _time < clip.Duration - 1e-9) return;
        IsPlaying = false;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke(this);
        Completed?.Invoke(this, clip.Name);
    }

    private void ShowFrame(int index)
    {
        if (index == _shownIndex || _clip == null) return;
        _shownIndex = index;
        _target ??= AnimationTargets.FrameTargetOf(GameObject);
        if (_target != null) _target.Frame = _clip.Frames[index].Name;
    }

    private void ResolveLibrary()
    {
        if (_libraryResolved) return;
        _libraryResolved = true;
        if (Library.Length > 0) _library = AnimationLibrary.Of(Engine).SpriteClips(Library);
    }
}
