using System.Numerics;

namespace Engine.Input;

/// <summary>Keys the engine knows. <see cref="Back"/> is the platform back key (Escape on a desktop).</summary>
public enum Key { None, Back, Enter, Space, F11, Left, Right, Up, Down, Tab, Backspace }

/// <summary>What a backend reports once per frame: one pointer (the mouse or the first finger) and the keys pressed.</summary>
public struct RawInput
{
    public Vector2 Pointer;          // screen pixels, y down
    public bool PointerPressed;      // held now
    public bool PointerInside;       // the pointer is over the window
    public List<Key> KeysPressed;    // pressed since the last poll
    public string? TypedText;        // characters typed since the last poll, in order (the keyboard's layout applied)
    public float Wheel;              // mouse wheel (or touchpad scroll) notches since the last poll; positive is away from the user
}

public interface IInputSource
{
    RawInput Poll();
}

/// <summary>The pointer and keys for the current frame, derived from two successive polls.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keys = new();

    public Vector2 PointerScreen { get; private set; }
    public Vector2 PointerWorld { get; internal set; }
    public bool PointerInside { get; private set; }
    /// <summary>Went down in this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>Is down now (also in the frame it went down).</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>Went up in this frame.</summary>
    public bool PointerUp { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    public bool KeyPressed(Key key) => _keys.Contains(key);

    /// <summary>The characters typed in this frame, in order, as the keyboard's layout makes them ("" when none).</summary>
    public string TypedText { get; private set; } = "";
    public bool BackPressed => _keys.Contains(Key.Back);

    /// <summary>Notches the mouse wheel turned in this frame (positive: away from the user); 0 when it did not.</summary>
    public float Wheel { get; private set; }

    internal void Apply(in RawInput raw)
    {
        bool was = PointerHeld;
        PointerDelta = raw.Pointer - PointerScreen;
        PointerScreen = raw.Pointer;
        PointerInside = raw.PointerInside;
        PointerHeld = raw.PointerPressed;
        PointerDown = raw.PointerPressed && !was;
        PointerUp = !raw.PointerPressed && was;
        TypedText = raw.TypedText ?? "";
        Wheel = float.IsFinite(raw.Wheel) ? raw.Wheel : 0f;
        _keys.Clear();
        if (raw.KeysPressed != null) foreach (var k in raw.KeysPressed) _keys.Add(k);
    }
}
