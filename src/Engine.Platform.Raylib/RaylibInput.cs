using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Platform.Raylib;

/// <summary>
/// The mouse is the one finger (left button); keys map to the engine's keys, Escape being the back key; typed
/// characters come as text.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (KeyboardKey From, Key To)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Back), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.F11, Key.F11), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
    };

    private readonly List<Key> _keys = new(); // reused: the engine reads the keys during the poll's frame only
    private readonly System.Text.StringBuilder _typed = new();

    public RawInput Poll()
    {
        var keys = _keys;
        keys.Clear();
        foreach (var (from, to) in KeyMap)
            if (RL.IsKeyPressed(from)) keys.Add(to);
        _typed.Clear();
        for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        return new RawInput
        {
            Pointer = RL.GetMousePosition(),
            PointerPressed = RL.IsMouseButtonDown(MouseButton.Left),
            PointerInside = RL.IsCursorOnScreen(),
            KeysPressed = keys,
            TypedText = _typed.Length == 0 ? null : _typed.ToString(),
            Wheel = RL.GetMouseWheelMove(),
        };
    }
}
