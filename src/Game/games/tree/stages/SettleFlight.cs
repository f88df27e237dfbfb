using System.Numerics;
using Engine.Core;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// A decoration that has just been put back in its place glides there from where it was let go, instead of
/// jumping; its place is already its own (it is on the tree and can be picked up) while it glides.
/// </summary>
public sealed class SettleFlight : Component
{
    public const float SECONDS = 0.25f;

    private Vector3 _from;
    private Vector3 _to;
    private float _t;

    /// <summary>Makes <paramref name="item"/>, already at its place, glide there from <paramref name="from"/>.</summary>
    public static SettleFlight Send(GameObject item, Vector3 from)
    {
        var flight = item.AddComponent(new SettleFlight());
        flight._to = item.Transform.Position;
        flight._from = new Vector3(from.X, from.Y, flight._to.Z);
        item.Transform.Position = flight._from;
        return flight;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        _t = MathF.Min(1f, _t + Engine.Time.Delta / SECONDS);
        float eased = _t * _t * (3 - 2 * _t);
        Transform.Position = _t >= 1f ? _to : Vector3.Lerp(_from, _to, eased);
        if (_t >= 1f) Engine.Destroy(this);
    }
}
