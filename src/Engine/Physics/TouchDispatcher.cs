using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;

namespace Engine.Physics;

/// <summary>
/// Sends the pointer to colliders. A press goes to the topmost live collider under the pointer, by draw order
/// (sorting layer, then order, then depth) of the object's drawable — or, when the object draws nothing itself, of
/// the front-most drawable below it; objects on <see cref="GameObject.IgnoreTouchLayer"/> are skipped. Drags and the
/// release go to the collider where the press began, wherever the pointer is by then. Enter and exit follow the
/// topmost collider under the pointer as it moves.
/// <para>
/// A modal object (a popup) owns the pointer while it lives: only colliders at or below the topmost modal get
/// touches, and code that reads the pointer itself asks <see cref="IsPointerBlockedFor"/> first. A press that began
/// while a modal was open stays the modal's until it is released, even if the modal has gone meanwhile, so the
/// finger that closed a popup does not also tap the screen below it. A press that began on a collider before a
/// modal opened still ends there (its drags and release), so no button is left held down for good.
/// </para>
/// </summary>
public sealed class TouchDispatcher
{
    private readonly List<Collider> _colliders = new();
    private Collider? _pressed;
    private Collider? _hover;
    private readonly List<GameObject> _modals = new();
    private bool _pressOwnedByModal;

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The collider that received the current press, while the pointer is held.</summary>
    public Collider? Pressed => _pressed;

    internal void Register(Collider c) => _colliders.Add(c);
    internal void Unregister(Collider c)
    {
        _colliders.Remove(c);
        if (_pressed == c) _pressed = null;
        if (_hover == c) _hover = null;
    }

    /// <summary>Makes an object modal until it is destroyed or <see cref="EndModal"/> is called; the latest is on top.</summary>
    public void BeginModal(GameObject root)
    {
        _modals.Remove(root);
        _modals.Add(root);
    }

    public void EndModal(GameObject root) => _modals.Remove(root);

    /// <summary>
    /// The topmost modal object still alive and switched on, or null. A modal that is switched off (with a scene set
    /// aside) owns nothing meanwhile, and owns the pointer again when it is switched back on.
    /// </summary>
    public GameObject? Modal
    {
        get
        {
            for (int i = _modals.Count - 1; i >= 0; i--)
            {
                if (_modals[i].IsDestroyed) { _modals.RemoveAt(i); continue; }
                if (_modals[i].ActiveInHierarchy) return _modals[i];
            }
            return null;
        }
    }

    /// <summary>
    /// Whether the pointer of this frame belongs to a modal that <paramref name="reader"/> is not part of: a modal
    /// is open above it, or the current press (up to and including its release) began while one was.
    /// </summary>
    public bool IsPointerBlockedFor(GameObject reader)
    {
        var modal = Modal;
        if (modal != null) return !IsWithin(reader, modal);
        return _pressOwnedByModal;
    }

    private static bool IsWithin(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private bool Touchable(Collider c, GameObject? modal) =>
        c.IsLive && c.GameObject.Layer != GameObject.IgnoreTouchLayer && (modal == null || IsWithin(c.GameObject, modal));

    /// <summary>The topmost live collider under a world point, or null.</summary>
    public Collider? Pick(Vector2 world)
    {
        Collider? best = null;
        SortKey bestKey = default;
        var modal = Modal;
        foreach (var c in _colliders)
        {
            if (!Touchable(c, modal)) continue;
            if (!c.OverlapPoint(world)) continue;
            var key = KeyOf(c.GameObject);
            // Later colliders win ties: the object created last is drawn last in its layer.
            if (best == null || key.CompareTo(bestKey) >= 0) { best = c; bestKey = key; }
        }
        return best;
    }

    /// <summary>All live colliders under a world point, topmost first.</summary>
    public List<Collider> PickAll(Vector2 world)
    {
        var hits = new List<(Collider C, SortKey K, int I)>();
        var modal = Modal;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Touchable(c, modal) && c.OverlapPoint(world))
                hits.Add((c, KeyOf(c.GameObject), i));
        }
        hits.Sort((a, b) => { int k = b.K.CompareTo(a.K); return k != 0 ? k : b.I.CompareTo(a.I); });
        return hits.ConvertAll(h => h.C);
    }

    internal static SortKey KeyOf(GameObject o)
    {
        var components = o.Components; // by index: a foreach over the list's interface would box its enumerator
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IDrawable d && components[i].IsLive) return d.SortKey;
        SortKey? best = null;
        FrontMostBelow(o, ref best); // walked without allocating: this runs for every hovered collider each frame
        return best ?? new SortKey(0, 0, o.Transform.Position.Z);
    }

    private static void FrontMostBelow(GameObject o, ref SortKey? best)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed || !child.ActiveSelf) continue;
            var components = child.Components;
            for (int j = 0; j < components.Count; j++)
                if (components[j] is IDrawable d && components[j].IsLive && (best == null || d.SortKey.CompareTo(best.Value) > 0))
                    best = d.SortKey;
            FrontMostBelow(child, ref best);
        }
    }

    internal void Dispatch(InputState input)
    {
        var world = input.PointerWorld;
        var under = input.PointerInside ? Pick(world) : null;
        if (input.PointerDown) _pressOwnedByModal = Modal != null;
        else if (!input.PointerHeld && !input.PointerUp) _pressOwnedByModal = false;

        if (_pressed != null && !_pressed.IsLive) _pressed = null;

        if (_hover != null && !_hover.IsLive) _hover = null;

        if (under != _hover)
        {
            var old = _hover;
            _hover = under;
            if (old != null) Send(old, world, input, static (c, e) => c.OnTouchExit(e));
            if (under != null) Send(under, world, input, static (c, e) => c.OnTouchEnter(e));
        }

        if (input.PointerDown)
        {
            _pressed = under;
            if (under != null) Send(under, world, input, static (c, e) => c.OnTouchDown(e));
        }
        else if (input.PointerHeld && _pressed != null)
        {
            Send(_pressed, world, input, static (c, e) => c.OnTouchDrag(e));
        }

        if (input.PointerUp && _pressed != null)
        {
            var p = _pressed;
            _pressed = null;
            Send(p, world, input, static (c, e) => c.OnTouchUp(e));
        }
    }

    private static void Send(Collider target, Vector2 world, InputState input, Action<Component, TouchEvent> call)
    {
        var obj = target.GameObject;
        var e = new TouchEvent(world, input.PointerScreen, obj);
        var components = obj.Components;
        // By index: a touch handler may add components (they get touches from the next event on).
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsLive || !comp.IsStarted) continue;
            try { call(comp, e); }
            catch (Exception ex) { obj.Engine.ReportFault(comp, "touch", ex); }
        }
    }
}
