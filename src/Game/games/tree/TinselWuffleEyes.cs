using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>Wuffle's eyes in the tree game: open, with a blink every 1.44 to 2.88 seconds, back to open after each.</summary>
public class TinselWuffleEyes : AnimatedSprite
{
    public const string STATE_BLINK = "stateBlink";

    /// <summary>Milliseconds.</summary>
    public float MinIdleTimeout = 1440f;
    public float MaxIdleTimeout = 2880f;
    protected float _timeoutMax = 2880f;
    protected float _timeoutCounter;

    public float TimeoutMax => _timeoutMax;

    public override void OnStart()
    {
        ChooseTimeout();
        base.OnStart();
    }

    protected void ChooseTimeout() =>
        _timeoutMax = MinIdleTimeout + MathF.Truncate(Engine.Random.Range(0f, MaxIdleTimeout - MinIdleTimeout));

    public override void UpdateIdle()
    {
        base.UpdateIdle();
        _timeoutCounter += Engine.Time.Delta * 1000f;
        if (_timeoutCounter <= _timeoutMax) return;
        _timeoutCounter = 0;
        SelectRandomState();
    }

    public virtual void SelectRandomState()
    {
        ChooseTimeout();
        SetState(STATE_BLINK);
    }

    public override void SetState(string state)
    {
        switch (state)
        {
            case STATE_IDLE: PlayAnimation("Idle"); break;
            case STATE_BLINK: PlayAnimation("Blink"); break;
        }
        base.SetState(state);
    }

    public void PlayIdle() => SetState(STATE_IDLE);
    public void PlayBlink() => SetState(STATE_BLINK);
}
