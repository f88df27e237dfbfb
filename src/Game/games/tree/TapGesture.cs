using System.Numerics;
using Engine.Input;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Tells a tap from a drag: a press and its release with the pointer never further than <see cref="SLOP"/> world
/// units from where it went down is a tap, however long the press lasted (small hands are slow, not still).
/// Fed once a frame; <see cref="Tapped"/> holds only in the frame of the release.
/// </summary>
public sealed class TapGesture
{
    /// <summary>How far a finger may wander during a tap, in world units.</summary>
    public const float SLOP = 16f;

    private Vector2 _pressedAt;
    private bool _tracking;
    private bool _moved;

    /// <summary>The release in this frame ended a tap.</summary>
    public bool Tapped { get; private set; }

    /// <summary>Where the press of the current (or the last) touch went down, in world units.</summary>
    public Vector2 PressedAt => _pressedAt;

    public void Update(InputState input)
    {
        Tapped = false;
        var p = input.PointerWorld;
        if (input.PointerDown)
        {
            _pressedAt = p;
            _tracking = true;
            _moved = false;
        }
        if (!_tracking) return;
        if (Vector2.Distance(p, _pressedAt) > SLOP) _moved = true;
        if (input.PointerUp || !input.PointerHeld)
        {
            Tapped = input.PointerUp && !_moved;
            _tracking = false;
        }
    }

    /// <summary>
    /// The thing that a tap ended in this frame went down and came up on: its number by <paramref name="thingAt"/>
    /// (−1 for nothing) at the press and at <paramref name="releasedAt"/>; −1 when there was no tap or it moved
    /// from one thing to another.
    /// </summary>
    public int TappedOn(Vector2 releasedAt, Func<Vector2, int> thingAt)
    {
        if (!Tapped) return -1;
        int pressed = thingAt(_pressedAt);
        return pressed >= 0 && pressed == thingAt(releasedAt) ? pressed : -1;
    }

    /// <summary>The touch in progress is no tap whatever it does next (a popup took it, the play changed under it).</summary>
    public void Cancel()
    {
        _tracking = false;
        Tapped = false;
    }
}
