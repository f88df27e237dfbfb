using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.UI;

/// <summary>
/// Marks a picture the captions must not cover, such as a handle that the child drags but that has no collider of
/// its own: while it is shown, a caption strip that would lie over it hangs at the bottom of the screen instead.
/// Touch targets (colliders) need no mark.
/// </summary>
public sealed class KP_CaptionKeepClear : KP_Base
{
    private IBoundedDrawable? _picture;

    public override void OnStart()
    {
        base.OnStart();
        _picture = GameObject.Components.OfType<IBoundedDrawable>().FirstOrDefault();
        if (_picture == null) warn(GameObject.Path + " has no picture to keep clear");
    }

    /// <summary>The world box to keep clear, or null while it is not shown.</summary>
    public (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)? Bounds =>
        _picture is Component { IsLive: true } && IsLive ? (_picture.Bounds.Min, _picture.Bounds.Max) : null;
}
