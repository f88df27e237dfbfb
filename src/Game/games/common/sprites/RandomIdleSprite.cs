namespace Kettlepod.Games.Common.Sprites;

/// <summary>
/// A figure that, while idle, does something every 1.44 to 2.88 seconds (a blink, a glance, a lick): the waiting
/// time is drawn anew from the engine's seeded random each time, so the figures of a screen never blink together
/// and a test can fix the sequence. Subclasses say what happens in <see cref="SelectRandomState"/>.
/// </summary>
public abstract class RandomIdleSprite : AnimatedSprite
{
    /// <summary>Milliseconds.</summary>
    public float MinIdleTimeout = 1440f;
    public float MaxIdleTimeout = 2880f;
    protected float _timeoutMax = 2880f;
    protected float _timeoutCounter;

    /// <summary>The current wait, in milliseconds.</summary>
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

    /// <summary>Picks the next wait; subclasses then choose the state to go to.</summary>
    public virtual void SelectRandomState() => ChooseTimeout();
}
