using Kettlepod.Base;

namespace Kettlepod.Games.Common.UI;

/// <summary>
/// A countdown that lives in the view state machine. <see cref="StartTimer"/> moves it to "stateTimerStarted";
/// the next frame it is ticking, from the frame after that it counts the engine's frame time and raises
/// <see cref="OnClockTick"/> each frame; the frame after the count reaches the duration it raises
/// <see cref="OnClockFinished"/> once and rests in "stateTimerIdle". A listener of OnClockFinished may start it
/// again at once.
/// </summary>
public class KP_Timer : KP_BaseView
{
    public const string STATE_TIMER_IDLE = "stateTimerIdle";
    public const string STATE_TIMER_STARTED = "stateTimerStarted";
    public const string STATE_TIMER_TICKING = "stateTimerTicking";
    public const string STATE_TIMER_FINISHED = "stateTimerFinished";

    public float _duration;
    /// <summary>The engine time at the start; kept for diagnostics, the count itself adds frame times.</summary>
    public float _startTime;
    public float _elapsed;

    /// <summary>Every counting frame: (timer, state, elapsed, duration).</summary>
    public event Action<KP_Timer, string, float, float>? OnClockTick;
    /// <summary>Once when the time is up: (timer, "stateTimerIdle").</summary>
    public event Action<KP_Timer, string>? OnClockFinished;

    public float Duration => _duration;
    public float Elapsed => _elapsed;

    /// <summary>Started and not yet finished (paused in between still counts as running).</summary>
    public bool IsRunning => _state is STATE_TIMER_STARTED or STATE_TIMER_TICKING or STATE_TIMER_FINISHED
                             || (_state == STATE_PAUSED && _stateBeforePause is STATE_TIMER_STARTED or STATE_TIMER_TICKING or STATE_TIMER_FINISHED);

    public override void OnStart()
    {
        // A scene may start the timer before the timer's own start (its component comes first in the layout);
        // the view's intro would overwrite that state, so the start is kept across it.
        bool startedEarly = IsRunning;
        string early = _state;
        base.OnStart();
        if (startedEarly) SetState(early);
    }

    /// <summary>An intro that completes while the timer runs enables the buttons but leaves the count alone.</summary>
    public override void IntroDone()
    {
        if (IsRunning)
        {
            ButtonsEnabled(true);
            return;
        }
        base.IntroDone();
    }

    public override void OnFrame()
    {
        base.OnFrame();
        switch (_state)
        {
            case STATE_TIMER_STARTED: SetState(STATE_TIMER_TICKING); break;
            case STATE_TIMER_TICKING: UpdateTick(); break;
            case STATE_TIMER_FINISHED: UpdateFinished(); break;
        }
    }

    public virtual void StartTimer(float duration)
    {
        _duration = duration;
        _startTime = (float)Engine.Time.SinceStart;
        _elapsed = 0;
        SetState(STATE_TIMER_STARTED);
    }

    /// <summary>Stops counting (the view's idle state); <see cref="Elapsed"/> keeps the time counted.</summary>
    public virtual void StopTimer() => SetState(STATE_IDLE);

    public virtual void UpdateTick()
    {
        _elapsed += Engine.Time.Delta;
        OnClockTick?.Invoke(this, _state, _elapsed, _duration);
        // A tick listener may have stopped or restarted the timer.
        if (_state == STATE_TIMER_TICKING && _elapsed >= _duration) SetState(STATE_TIMER_FINISHED);
    }

    public virtual void UpdateFinished()
    {
        SetState(STATE_TIMER_IDLE);
        Reset();
        OnClockFinished?.Invoke(this, STATE_TIMER_IDLE);
    }

    public virtual void Reset()
    {
        _duration = 0;
        _startTime = 0;
        _elapsed = 0;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        OnClockTick = null;
        OnClockFinished = null;
    }
}
