using System.Numerics;
using Engine.Core;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// A decoration taken back: it flies down to the strip it came from, shrinking as it goes, and is gone when it
/// arrives. Nothing can pick it up on the way (its colliders are off).
/// </summary>
public sealed class UndoFlight : EasedFlight
{
    public const float SECONDS = 0.35f;

    private Vector3 _from;
    private Vector2 _to;
    private Vector2 _scale;

    protected override float Seconds => SECONDS;

    public static UndoFlight Send(GameObject item, Vector2 to)
    {
        foreach (var collider in item.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true)) collider.Enabled = false;
        var flight = item.AddComponent(new UndoFlight());
        flight._from = item.Transform.Position;
        flight._to = to;
        flight._scale = item.Transform.LocalScale;
        return flight;
    }

    protected override void Show(float eased)
    {
        var at = Vector2.Lerp(new Vector2(_from.X, _from.Y), _to, eased);
        Transform.Position = new Vector3(at, _from.Z);
        Transform.LocalScale = _scale * (1f - 0.6f * eased);
    }

    protected override void Arrive() => Engine.Destroy(GameObject);
}
