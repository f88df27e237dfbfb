using Engine.Animation;
using Engine.Core;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// A thing that goes somewhere by itself over a fixed time, slow away and slow in, so that a child's eye can
/// follow it. Each flight says how a moment of the way looks and what happens on arrival.
/// </summary>
public abstract class EasedFlight : Component
{
    private float _progress;

    /// <summary>How long the whole way takes.</summary>
    protected abstract float Seconds { get; }

    /// <summary>Shows the thing <paramref name="eased"/> of the way along: 0 at the start, exactly 1 on arrival.</summary>
    protected abstract void Show(float eased);

    /// <summary>The frame of arrival, right after the thing was shown at the end of its way.</summary>
    protected abstract void Arrive();

    public override void OnFrame()
    {
        base.OnFrame();
        _progress = MathF.Min(1f, _progress + Engine.Time.Delta / Seconds);
        Show(Ease.SmoothStep(_progress));
        if (_progress >= 1f) Arrive();
    }
}
