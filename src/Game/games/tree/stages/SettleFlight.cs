using System.Numerics;
using Engine.Core;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// A decoration that has just been put back in its place glides there from where it was let go, instead of
/// jumping; its place is already its own (it is on the tree and can be picked up) while it glides.
/// </summary>
public sealed class SettleFlight : EasedFlight
{
    public const float SECONDS = 0.25f;

    private Vector3 _from;
    private Vector3 _to;

    protected override float Seconds => SECONDS;

    /// <summary>Makes <paramref name="item"/>, already at its place, glide there from <paramref name="from"/>.</summary>
    public static SettleFlight Send(GameObject item, Vector3 from)
    {
        var flight = item.AddComponent(new SettleFlight());
        flight._to = item.Transform.Position;
        flight._from = new Vector3(from.X, from.Y, flight._to.Z);
        item.Transform.Position = flight._from;
        return flight;
    }

    protected override void Show(float eased) => Transform.Position = Vector3.Lerp(_from, _to, eased);

    /// <summary>It ends exactly at its place, and is left alone there.</summary>
    protected override void Arrive()
    {
        Transform.Position = _to;
        Engine.Destroy(this);
    }
}
