using System.Numerics;
using Engine.Input;

namespace App.Bench;

/// <summary>
/// A finger that paints without end: strokes round and round a circle on the screen, each held for
/// <see cref="StrokeFrames"/> polls and then lifted for <see cref="LiftFrames"/>, so that a run of frames has steady
/// painting, strokes that begin and strokes that end. Its polls allocate nothing, so what a painting frame allocates
/// is the game's own.
/// </summary>
public sealed class PaintingFinger : IInputSource
{
    public const int StrokeFrames = 45;
    public const int LiftFrames = 3;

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
        int phase = _poll % (StrokeFrames + LiftFrames);
        // The circle turns a little slower than once a stroke, so strokes start at ever new places and overlap.
        float angle = _poll * (MathF.Tau / (StrokeFrames * 1.3f));
        float wobble = 1 + 0.25f * MathF.Sin(_poll * 0.07f);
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
