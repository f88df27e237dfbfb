using System.Numerics;
using Engine.Input;

namespace Engine.Graphics;

/// <summary>
/// The immediate-mode pass: components draw screen-space panels, labels and buttons over the finished picture
/// (debug tools, the on-screen log). Coordinates are window pixels, y down.
/// </summary>
public sealed class Gui
{
    private readonly DrawList _list;
    private readonly InputState _input;
    private int _order;

    internal Gui(DrawList list, InputState input) { _list = list; _input = input; }

    /// <summary>Lays text out for <see cref="Label"/>; set by the text system when a font is loaded.</summary>
    public Func<string, float, TextRun?>? TextLayout { get; set; }

    internal void BeginPass() => _order = 0;

    public void Box(RectF rect, Color color) => _list.Add(new DrawCommand
    {
        Kind = DrawKind.Rect, ScreenSpace = true, World = Matrix3x2.CreateTranslation(rect.X, rect.Y),
        Size = new Vector2(rect.Width, rect.Height), Pivot = Vector2.Zero, Tint = color, Key = new SortKey(int.MaxValue, _order++, 0),
    });

    public void Label(RectF rect, string text, float size = 16, Color? color = null)
    {
        var run = TextLayout?.Invoke(text, size);
        if (run == null) return;
        _list.Add(new DrawCommand
        {
            Kind = DrawKind.Text, ScreenSpace = true, World = Matrix3x2.CreateTranslation(rect.X, rect.Y),
            Text = run, Tint = color ?? Color.White, Key = new SortKey(int.MaxValue, _order++, 0),
        });
    }

    /// <summary>Draws a button; true in the frame the pointer is released over it after pressing it.</summary>
    public bool Button(RectF rect, string text)
    {
        bool over = rect.Contains(_input.PointerScreen);
        Box(rect, over && _input.PointerHeld ? new Color(0.3f, 0.3f, 0.35f, 0.9f) : new Color(0.15f, 0.15f, 0.2f, 0.85f));
        Label(new RectF(rect.X + 8, rect.Y + 6, rect.Width - 16, rect.Height - 12), text);
        return over && _input.PointerUp;
    }
}
