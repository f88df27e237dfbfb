using System.Numerics;
using Engine.Graphics;

namespace Engine.Animation;

/// <summary>What a track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Local position; "x y" keeps the object's z, "x y z" sets it.</summary>
    Position,
    /// <summary>Local scale; one number scales both axes.</summary>
    Scale,
    /// <summary>Local rotation about z, degrees counter-clockwise.</summary>
    Rotation,
    /// <summary>The tint of the object's <see cref="IColorTarget"/>.</summary>
    Color,
    /// <summary>Only the alpha of the object's <see cref="IColorTarget"/> (0..1).</summary>
    Alpha,
    /// <summary>The object's own active flag; always stepped.</summary>
    Active,
    /// <summary>The frame name of the object's <see cref="ISpriteFrameTarget"/>; always stepped.</summary>
    SpriteFrame,
}

/// <summary>How the value travels from a key to the next one.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
    /// <summary>Eases in and out (smoothstep) between the two keys.</summary>
    Smooth,
}

/// <summary>One key: numbers in <see cref="Value"/> (unused components are 0), or a frame name in <see cref="Text"/>.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, string? Text, Interpolation Interpolation);

/// <summary>
/// The value of one track at one time. Numbers are in <see cref="Value"/>: x, y, z for a position (with
/// <see cref="HasZ"/>), x, y for a scale, x for a rotation or an alpha, r, g, b, a for a colour, x ≠ 0 for active.
/// </summary>
public struct TrackSample
{
    public Vector4 Value;
    public string? Text;
    public bool HasZ;

    public readonly bool Flag => Value.X != 0;
    public readonly Color Color => new(Value.X, Value.Y, Value.Z, Value.W);
}

/// <summary>A keyframed curve of one property of one object below the animated one.</summary>
public sealed class AnimationTrack
{
    private readonly Keyframe[] _keys;

    public AnimationTrack(string targetPath, TrackProperty property, IEnumerable<Keyframe> keys, bool hasZ = false)
    {
        TargetPath = targetPath;
        Property = property;
        HasZ = hasZ;
        _keys = keys.OrderBy(k => k.Time).ToArray(); // stable: keys at equal times keep file order
        if (_keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        if (property is TrackProperty.Active or TrackProperty.SpriteFrame)
            for (int i = 0; i < _keys.Length; i++) _keys[i] = _keys[i] with { Interpolation = Interpolation.Step };
    }

    /// <summary>Path of the target relative to the animated object ("Arm/Hand"); "" is the object itself.</summary>
    public string TargetPath { get; }
    public TrackProperty Property { get; }
    /// <summary>Position keys that set z as well.</summary>
    public bool HasZ { get; }
    public ReadOnlySpan<Keyframe> Keys => _keys;
    public float LastKeyTime => _keys[^1].Time;

    /// <summary>The value at <paramref name="time"/>; before the first key the first key holds, after the last the last.</summary>
    public TrackSample Sample(float time)
    {
        var keys = _keys;
        int next = UpperBound(keys, time); // first key strictly after time
        if (next == 0) return Make(keys[0].Value, keys[0].Text);
        var a = keys[next - 1];
        if (next == keys.Length || a.Interpolation == Interpolation.Step) return Make(a.Value, a.Text);
        var b = keys[next];
        float span = b.Time - a.Time;
        float u = span <= 0 ? 1 : (time - a.Time) / span;
        if (a.Interpolation == Interpolation.Smooth) u = Ease.SmoothStep(u);
        return Make(Vector4.Lerp(a.Value, b.Value, u), null);
    }

    private TrackSample Make(Vector4 value, string? text) => new() { Value = value, Text = text, HasZ = HasZ };

    private static int UpperBound(Keyframe[] keys, float time)
    {
        int lo = 0, hi = keys.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

/// <summary>
/// A named moment of a clip that calls a method by name on the components of the animated object, with no argument
/// or with the text <see cref="Argument"/> (converted to an int, float or bool parameter when the method wants one).
/// </summary>
public sealed record AnimationEventKey(float Time, string Method, string? Argument, int Line = 0, string? File = null);

/// <summary>
/// Immutable keyframed animation: tracks and named events over <see cref="Length"/> seconds. <see cref="Evaluate"/>
/// is pure: the same time always gives the same pose, and nothing in the world is touched; applying a pose to
/// objects is the <see cref="Animator"/>'s job.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;
    private readonly AnimationEventKey[] _events;

    public AnimationClip(string name, IEnumerable<AnimationTrack> tracks, IEnumerable<AnimationEventKey>? events = null, float? length = null)
    {
        Name = name;
        _tracks = tracks.ToArray();
        _events = (events ?? Array.Empty<AnimationEventKey>()).OrderBy(e => e.Time).ToArray();
        float last = 0;
        foreach (var t in _tracks) last = MathF.Max(last, t.LastKeyTime);
        foreach (var e in _events) last = MathF.Max(last, e.Time);
        Length = length ?? last;
    }

    /// <summary>The clip's name as its file or its state calls it; names are only meaningful inside one controller.</summary>
    public string Name { get; }
    public float Length { get; }
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;
    /// <summary>Events sorted by time; events at the same time keep the order of the file.</summary>
    public IReadOnlyList<AnimationEventKey> Events => _events;

    /// <summary>Writes each track's value at <paramref name="time"/> into <paramref name="pose"/> (one entry per track).</summary>
    public void Evaluate(float time, Span<TrackSample> pose)
    {
        if (pose.Length < _tracks.Length) throw new ArgumentException($"the pose needs {_tracks.Length} entries", nameof(pose));
        for (int i = 0; i < _tracks.Length; i++) pose[i] = _tracks[i].Sample(time);
    }

    /// <summary>A fresh pose at <paramref name="time"/>; the allocation-free form fills a span.</summary>
    public TrackSample[] Evaluate(float time)
    {
        var pose = new TrackSample[_tracks.Length];
        Evaluate(time, pose);
        return pose;
    }

    public override string ToString() => $"clip {Name} ({Length:0.###} s, {_tracks.Length} tracks, {_events.Length} events)";
}
