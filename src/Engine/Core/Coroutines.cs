using System.Collections;

namespace Engine.Core;

/// <summary>Handle of a running routine; yield it from another routine to wait until it finishes.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Coroutine(Component owner) => Owner = owner;
    public Component Owner { get; }
    public bool IsDone { get; internal set; }
    internal object? Waiting;          // the instruction it is waiting on
    internal double SecondsLeft;       // for WaitForSeconds
    internal int FramesLeft;           // for WaitFrames
    internal long YieldFrame;          // the frame in which it last yielded: it never resumes in that same phase
}

/// <summary>Yield to resume after this many seconds of engine time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield to resume after this many frames (1 = next frame, like yielding null).</summary>
public sealed class WaitFrames
{
    public WaitFrames(int frames) => Frames = Math.Max(1, frames);
    public int Frames { get; }
}

/// <summary>Yield to resume in the first frame in which the condition holds (tested once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Yield to resume after this frame is drawn and before it is shown (screen pixels are readable).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>
/// Runs routines (C# iterators). A routine runs at once up to its first yield, then resumes in the routines phase
/// of later frames, or at the end of a frame for <see cref="WaitForEndOfFrame"/>. Yielding another iterator runs it
/// as a nested routine; yielding a <see cref="Coroutine"/> waits for it. Routines stop when their owner is
/// destroyed, and pause while the owner's object is inactive.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();

    internal CoroutineScheduler(GameEngine engine) => _engine = engine;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner);
        co.Stack.Push(routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
    }

    public void StopAll(Component owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner) Stop(co);
    }

    /// <summary>Resumes routines whose wait is over; called once per frame in the routines phase.</summary>
    internal void Tick(float delta)
    {
        // Only the routines that existed when the phase began run now; new ones already ran to their first yield.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed) { Stop(co); continue; }
            if (!co.Owner.GameObject.ActiveInHierarchy) continue;
            if (co.Waiting is WaitForEndOfFrame) continue;
            if (co.YieldFrame == _engine.Time.FrameCount) continue;
            if (!WaitIsOver(co, delta)) continue;
            Advance(co);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    /// <summary>Resumes routines that wait for the end of the frame; called after drawing.</summary>
    internal void TickEndOfFrame()
    {
        _endOfFrame.Clear();
        foreach (var co in _running)
            if (!co.IsDone && co.Waiting is WaitForEndOfFrame && !co.Owner.IsDestroyed && co.Owner.GameObject.ActiveInHierarchy)
                _endOfFrame.Add(co);
        foreach (var co in _endOfFrame) Advance(co);
        _running.RemoveAll(c => c.IsDone);
    }

    private static bool WaitIsOver(Coroutine co, float delta)
    {
        switch (co.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                co.SecondsLeft -= delta;
                return co.SecondsLeft <= 1e-7;
            case WaitFrames:
                return --co.FramesLeft <= 0;
            case WaitUntil until:
                return until.Condition();
            case Coroutine other:
                return other.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // The routine is over; the failure counts like any other component fault (and ends the frame when
                // the engine fails fast), so that nothing waits silently on a routine that died.
                Stop(co);
                _engine.ReportFault(co.Owner, "routine", ex);
                return;
            }
            if (co.IsDone) return; // stopped from inside itself
            if (!moved)
            {
                co.Stack.Pop();
                continue; // the parent routine goes on in the same frame
            }
            var instruction = top.Current;
            switch (instruction)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.SecondsLeft = w.Seconds;
                    break;
                case WaitFrames f:
                    co.FramesLeft = f.Frames;
                    break;
                case WaitUntil u when u.Condition():
                    continue; // already true: no frame is lost
                case Coroutine other when other.IsDone:
                    continue;
            }
            co.Waiting = instruction;
            co.YieldFrame = _engine.Time.FrameCount;
            return;
        }
        co.IsDone = true;
    }
}
