using Engine.Core;
using Kettlepod.Settings;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The gentle swing of a thing carried on the pointer with the button up, like something hanging from a finger, so a
/// child sees at a glance that it is held. Calmer motion swings it less. Each carried thing has its own beat.
/// </summary>
public sealed class CarrySway
{
    private readonly float _degrees, _calmDegrees, _perSecond;
    private float _time;

    /// <param name="degrees">How far it swings to each side.</param>
    /// <param name="calmDegrees">How far with calmer motion on.</param>
    /// <param name="perSecond">Whole swings a second.</param>
    public CarrySway(float degrees, float calmDegrees, float perSecond)
    {
        _degrees = degrees;
        _calmDegrees = calmDegrees;
        _perSecond = perSecond;
    }

    /// <summary>The angle, in degrees, <paramref name="delta"/> seconds on.</summary>
    public float Next(float delta, bool calm)
    {
        _time += delta;
        return (calm ? _calmDegrees : _degrees) * MathF.Sin(_time * _perSecond * 2 * MathF.PI);
    }

    /// <summary>The next carry starts upright.</summary>
    public void Reset() => _time = 0;

    /// <summary>Turns the carried <paramref name="item"/> to its angle this frame (calmer with reduced motion on).</summary>
    public void Swing(GameObject item) =>
        item.Transform.LocalRotation = Next(item.Engine.Time.Delta, KP_ParentsSettings.Of(item.Engine).ReducedMotion);

    /// <summary>The carry is over: <paramref name="item"/> hangs straight and the next carry starts upright.</summary>
    public void Settle(GameObject item)
    {
        item.Transform.LocalRotation = 0;
        Reset();
    }
}
