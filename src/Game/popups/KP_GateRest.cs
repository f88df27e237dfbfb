using Engine.Core;

namespace Kettlepod.Popups;

/// <summary>
/// The parental gate's memory of failed openings, kept per engine so that closing and reopening the gate (from
/// any scene, the window's close button included) does not clear it. After a failed opening the gate rests: its
/// keys take no answer until the wait has passed, and every tap on a resting key starts the wait again. A grown-up
/// who slipped waits a few calm seconds; a child mashing the keys keeps the gate asleep.
/// </summary>
public sealed class KP_GateRest
{
    /// <summary>The waits after the first, second, third and every further failed opening in a row, in seconds.</summary>
    public static readonly IReadOnlyList<double> WAITS = new double[] { 5, 20, 60, 180 };

    /// <summary>A run of failures is forgotten after this long without another, in seconds.</summary>
    public const double FORGET_AFTER = 15 * 60;

    private int _failures;
    private double _lastFailure = double.NegativeInfinity;
    private double _restUntil = double.NegativeInfinity;

    public static KP_GateRest Of(GameEngine engine) => engine.Service(static _ => new KP_GateRest());

    /// <summary>Failed openings in the current run.</summary>
    public int Failures => _failures;

    public bool IsResting(double now) => now < _restUntil;

    public double Remaining(double now) => Math.Max(0, _restUntil - now);

    private double CurrentWait => _failures == 0 ? 0 : WAITS[Math.Min(_failures, WAITS.Count) - 1];

    /// <summary>An opening ended with a wrong answer: the next wait is longer than the last.</summary>
    public void Failed(double now)
    {
        if (now - _lastFailure > FORGET_AFTER) _failures = 0;
        _failures++;
        _lastFailure = now;
        _restUntil = now + CurrentWait;
    }

    /// <summary>A right answer: the gate is awake and the run of failures is over.</summary>
    public void Passed()
    {
        _failures = 0;
        _restUntil = double.NegativeInfinity;
    }

    /// <summary>A key was tapped while the gate rests: the wait starts again from now.</summary>
    public void Disturbed(double now)
    {
        if (IsResting(now)) _restUntil = Math.Max(_restUntil, now + CurrentWait);
    }
}
