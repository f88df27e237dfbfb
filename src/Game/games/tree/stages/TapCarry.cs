using Engine.Core;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The thing a tap picked up ("Tap to pick up"): it is carried, swaying, until it is put down, and hangs straight
/// again from then on. How it follows the pointer and where it goes when put down are the stage's own business.
/// </summary>
internal sealed class TapCarry
{
    private readonly CarrySway _sway;
    private GameObject? _item;

    public TapCarry(CarrySway sway) => _sway = sway;

    /// <summary>What is carried; none once it is put down or gone.</summary>
    public GameObject? Item => _item is { IsDestroyed: false } ? _item : null;

    public bool Carrying => Item != null;

    /// <summary><paramref name="item"/> is carried from now on, starting upright.</summary>
    public void PickUp(GameObject item)
    {
        _item = item;
        _sway.Reset();
    }

    /// <summary>The carried thing swings to its angle for this frame; nothing happens when nothing is carried.</summary>
    public void Swing()
    {
        if (Item is { } item) _sway.Swing(item);
    }

    /// <summary>Nothing is carried any more: the thing (returned, if it is still there) hangs straight.</summary>
    public GameObject? PutDown()
    {
        var item = Item;
        _item = null;
        if (item != null) _sway.Settle(item);
        else _sway.Reset();
        return item;
    }
}
