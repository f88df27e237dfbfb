namespace Engine.Core;

/// <summary>
/// The engine's clock. Only <see cref="GameEngine.Step"/> advances it, by the delta the host passes in, so a
/// test can drive a minute of play in a few milliseconds with a fixed step.
/// </summary>
public sealed class Time
{
    /// <summary>Seconds since the previous frame (the step passed to <see cref="GameEngine.Step"/>).</summary>
    public float Delta { get; private set; }

    /// <summary>Seconds since the engine started, summed in double precision so long sessions do not drift.</summary>
    public double SinceStart { get; private set; }

    /// <summary>Frames stepped so far; the first frame is number 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float delta)
    {
        Delta = delta;
        SinceStart += delta;
        FrameCount++;
    }
}
