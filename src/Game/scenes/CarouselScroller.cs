using System.Numerics;

namespace Kettlepod.Scenes;

/// <summary>
/// How a strip moves along its row, apart from the engine: it follows a dragging finger and measures the finger's
/// speed, coasts on after release with a constant slow-down, bounces softly off its ends, glides (eased) to a
/// point, and decides when a strip at rest snaps to an item. Positions are the x of the strip's moving layer in
/// world units; times are seconds and are passed in, so the same input gives the same motion at any frame rate.
/// The layout (<see cref="KP_BaseCarousel"/>) owns the layer and the items and says where the ends are.
/// </summary>
public sealed class CarouselScroller
{
    /// <summary>
    /// The finger's speed at release is measured over this many recent seconds. One frame's movement is noise at
    /// high frame rates (touch reports arrive slower than frames, so many frames see no movement at all).
    /// </summary>
    public const float RELEASE_VELOCITY_WINDOW = 0.1f;

    private readonly List<(double Time, float X)> _recent = new();

    /// <summary>World units per second; positive is to the right.</summary>
    public float Speed { get; set; }
    /// <summary>Slow-down of a coasting strip, world units per second per second.</summary>
    public float Deceleration { get; set; } = 6000;
    /// <summary>Share of the speed kept, reversed, when the strip hits an end.</summary>
    public float Bounce { get; set; } = 0.2f;
    /// <summary>Most recent finger positions kept during a drag (at least two).</summary>
    public int MaxSamples { get; set; } = 20;

    /// <summary>An eased glide is under way (<see cref="StartGlide"/>).</summary>
    public bool Gliding { get; private set; }
    public Vector3 GlideFrom { get; private set; }
    public Vector3 GlideTo { get; private set; }
    private double _glideStart;
    private float _glideDuration;

    /// <summary>The strip has snapped since the last press: it snaps once per rest.</summary>
    public bool SnapDone { get; set; }

    // ------------------------------------------------------------------ the finger

    /// <summary>A press on the strip: it stops, forgets the old finger path and may snap again when next at rest.</summary>
    public void BeginPress(double now, float fingerX)
    {
        SnapDone = false;
        _recent.Clear();
        _recent.Add((now, fingerX));
        Speed = 0;
    }

    /// <summary>
    /// One frame of a drag. When <paramref name="follow"/>, the layer moves with the finger's movement since the last
    /// sample, kept within what it can reach from <paramref name="layerX"/>, and the speed becomes the finger's; the
    /// answer is the layer's new x, or none when the finger did not move. The finger's position is sampled once per
    /// point in time.
    /// </summary>
    public float? Drag(double now, float fingerX, float layerX, bool follow, (float Min, float Max) range)
    {
        var newest = _recent.Count > 0 ? _recent[^1] : (Time: now, X: fingerX);
        float? moved = null;
        if (follow)
        {
            float dx = fingerX - newest.X;
            if (dx != 0)
            {
                var (min, max) = ReachableRange(layerX, range);
                moved = Math.Clamp(layerX + dx, min, max);
            }
            Speed = FingerVelocity(now, fingerX);
        }
        if (newest.Time < now)
        {
            _recent.Add((now, fingerX));
            if (_recent.Count > Math.Max(2, MaxSamples)) _recent.RemoveAt(0);
        }
        return moved;
    }

    /// <summary>The finger's speed over the last <see cref="RELEASE_VELOCITY_WINDOW"/> seconds (at least one sample back).</summary>
    private float FingerVelocity(double now, float fingerX)
    {
        if (_recent.Count == 0) return 0;
        var oldest = _recent[^1];
        for (int i = _recent.Count - 1; i >= 0; i--)
        {
            if (now - _recent[i].Time > RELEASE_VELOCITY_WINDOW + 1e-6) break;
            oldest = _recent[i];
        }
        double span = now - oldest.Time;
        return span > 0 ? (float)((fingerX - oldest.X) / span) : 0;
    }

    // ------------------------------------------------------------------ momentum and bounce

    /// <summary>
    /// The range the layer may move in from <paramref name="x"/>: a layer already beyond an end (an item snapped to
    /// the middle, a strip that lost items) may come back but not go further out, and never jumps to the end.
    /// </summary>
    public static (float Min, float Max) ReachableRange(float x, (float Min, float Max) range) =>
        (MathF.Min(range.Min, x), MathF.Max(range.Max, x));

    /// <summary>
    /// One frame of coasting from <paramref name="x"/>: the speed drops at a constant rate, solved exactly within the
    /// frame so that the distance does not depend on the frame rate; an end reached inside the frame reverses the
    /// speed at the moment of contact, keeping <see cref="Bounce"/> of it. Answers the new x; <see cref="Speed"/> is
    /// 0 once the strip rests.
    /// </summary>
    public float Coast(float x, float dt, (float Min, float Max) range)
    {
        float decel = Deceleration;
        float v = Speed;
        float left = dt;
        for (int pass = 0; pass < 8 && left > 0 && v != 0; pass++)
        {
            float sign = MathF.Sign(v), speed = MathF.Abs(v);
            float stopIn = decel > 0 ? speed / decel : float.PositiveInfinity;
            float t = MathF.Min(left, stopIn);
            float dx = sign * (speed * t - 0.5f * decel * t * t);
            var (min, max) = ReachableRange(x, range);
            float end = sign > 0 ? max : min;
            float room = MathF.Abs(end - x);
            if (MathF.Abs(dx) > room)
            {
                // Time to cover the room: speed·t − ½·decel·t² = room.
                float hit = decel > 0 ? (speed - MathF.Sqrt(MathF.Max(0, speed * speed - 2 * decel * room))) / decel : room / speed;
                x = end;
                v = -sign * (speed - decel * hit) * Bounce;
                left -= hit;
                continue;
            }
            x += dx;
            v = t >= stopIn ? 0 : sign * (speed - decel * t);
            left -= t;
        }
        Speed = v;
        return x;
    }

    // ------------------------------------------------------------------ the eased glide and the snap

    /// <summary>Starts a glide from <paramref name="from"/> to <paramref name="to"/> taking <paramref name="duration"/> seconds.</summary>
    public void StartGlide(Vector3 from, Vector3 to, double now, float duration)
    {
        Gliding = true;
        GlideFrom = from;
        GlideTo = to;
        _glideStart = now;
        _glideDuration = duration;
    }

    public void CancelGlide() => Gliding = false;

    /// <summary>Whether the glide's time is up; it then counts as ended (the layer belongs at <see cref="GlideTo"/>).</summary>
    public bool FinishGlide(double now)
    {
        if (now < _glideStart + _glideDuration) return false;
        Gliding = false;
        return true;
    }

    /// <summary>Where the glide is at <paramref name="now"/>: quadratic ease-in-out in x and y.</summary>
    public Vector2 GlideAt(double now)
    {
        float t = (float)(now - _glideStart) / (_glideDuration / 2);
        return new Vector2(Ease(t, GlideFrom.X, GlideTo.X), Ease(t, GlideFrom.Y, GlideTo.Y));
    }

    /// <summary>Quadratic ease-in-out over t from 0 to 2 (half-durations).</summary>
    public static float Ease(float t, float start, float end)
    {
        float d = end - start;
        if (t < 1) return start + d / 2 * t * t;
        float u = t - 1;
        return start - d / 2 * (u * (u - 2) - 1);
    }

    /// <summary>
    /// Whether a snapping strip should snap now: it is at rest, no finger is on it, and it has not snapped since
    /// the last press. Answering yes counts as the snap.
    /// </summary>
    public bool TakeSnap(bool pressed, bool snapping)
    {
        if (Speed != 0 || pressed || !snapping || SnapDone) return false;
        SnapDone = true;
        return true;
    }

    /// <summary>One step of at most <paramref name="step"/> from <paramref name="from"/> toward <paramref name="to"/>.</summary>
    public static float StepToward(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;
}
