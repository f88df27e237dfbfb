using System.Numerics;
using Kettlepod.Base;

namespace Kettlepod.Utils;

/// <summary>
/// Scales its object between <see cref="minimumScale"/> and <see cref="maximumScale"/>, keeping its position in
/// proportion to its scale, so it grows towards or away from the world's origin as a pinch would. A game calls
/// <see cref="ZoomIn"/> or <see cref="ZoomOut"/>; on the desktop the mouse wheel (or a touchpad's two-finger scroll,
/// which the window reports as the wheel) zooms by <see cref="wheelStep"/> a notch while <see cref="followWheel"/>
/// is on.
/// </summary>
public sealed class KP_PinchZoom : KP_Base
{
    public float minimumScale = 1f;
    public float maximumScale = 2f;
    /// <summary>Scale change per wheel notch; away from the user zooms in.</summary>
    public float wheelStep = 0.1f;
    public bool followWheel = true;

    private Engine.Core.Transform? _transform;

    public override void OnStart()
    {
        base.OnStart();
        _transform = Transform;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        float notches = Engine.Input.Wheel;
        if (!followWheel || notches == 0 || PointerBelongsToPopup) return;
        DoZoom(notches * wheelStep);
    }

    /// <summary>Applies the amount as it is given.</summary>
    public void ZoomIn(float amount) => DoZoom(amount);

    /// <summary>Applies the amount as it is given: a caller that wants to shrink passes a negative amount.</summary>
    public void ZoomOut(float amount) => DoZoom(amount);

    /// <summary>Only the x scale decides the clamp; the position follows the scale (the limits keep it non-zero).</summary>
    public void DoZoom(float amount)
    {
        var t = _transform ?? Transform;
        var p = t.LocalPosition;
        var s = t.LocalScale;
        float x = s.X + amount;
        var scaled = x < minimumScale ? new Vector2(minimumScale, minimumScale)
            : x > maximumScale ? new Vector2(maximumScale, maximumScale)
            : new Vector2(s.X + amount, s.Y + amount);
        t.LocalScale = scaled;
        if (s.X != 0 && s.Y != 0) t.LocalPosition = new Vector3(p.X / s.X * scaled.X, p.Y / s.Y * scaled.Y, p.Z);
    }
}
