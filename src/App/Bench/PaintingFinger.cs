using System.Numerics;
using Engine.Input;

namespace App.Bench;

/// <summary>
/// A finger that paints without end: strokes round and round a circle on the screen, each held for
/// <see cref="StrokeFrames"/> polls and then lifted for <see cref="LiftFrames"/>, so that a run of frames has steady
/// painting, strokes that begin and strokes that end. The strokes start a quarter turn apart and repeat every
/// <see cref="Pattern"/> strokes, so the undo history, once it has held its twelve of every sort, has all the tiles
/// the strokes will need. Its polls allocate nothing, so what a painting frame allocates is the game's own.
/// </summary>
public sealed class PaintingFinger : IInputSource
{
    public const int StrokeFrames = 45;
    public const int LiftFrames = 3;
    /// <summary>Strokes after which the finger's path repeats.</summary>
    public const int Pattern = 4;

    private readonly List<Key> _noKeys = new();
    private readonly Vector2 _centre;
    private readonly float _radius;
    private int _poll;

    /// <param name="centre">The circle's centre, window pixels from the top-left.</param>
    /// <param name="radius">Its radius, window pixels.</param>
    public PaintingFinger(Vector2 centre, float radius)
    {
        _centre = centre;
        _radius = radius;
    }

    public RawInput Poll()
    {
        int stroke = _poll / (StrokeFrames + LiftFrames) % Pattern, phase = _poll % (StrokeFrames + LiftFrames);
        // Each stroke goes most of the way round, in and out a little, from a quarter turn on from the last one's start.
        float angle = stroke * MathF.PI / 2 + phase * (MathF.Tau / (StrokeFrames * 1.3f));
        float wobble = 1 + 0.25f * MathF.Sin(phase * 0.14f + stroke);
        _poll++;
        return new RawInput
        {
            Pointer = _centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _radius * wobble,
            PointerPressed = phase < StrokeFrames,
            PointerInside = true,
            KeysPressed = _noKeys,
        };
    }
}
