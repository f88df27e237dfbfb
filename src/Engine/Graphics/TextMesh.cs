using System.Numerics;
using Engine.Core;

namespace Engine.Graphics;

/// <summary>
/// Text at its object's transform, in the engine's font: <see cref="Size"/> is the font size in world units, lines
/// break at "\n", <see cref="Alignment"/> lines them up inside the block and <see cref="Anchor"/> says which point
/// of the block sits at the object's position. <see cref="Bounds"/> is the measured block in the world.
/// Glyphs are drawn at the sheet resolution, so text is as sharp as the sprites around it.
/// </summary>
public sealed class TextMesh : Component, IBoundedDrawable
{
    private LaidOutText? _layout;
    private (string Text, float Size, TextAlignment Alignment, TextAnchor Anchor, float LineSpacing, float PixelsPerUnit, Font? Font) _laidOutFor;
    private TextRun? _run;

    public string Text { get; set; } = "";
    public float Size { get; set; } = 32f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Distance between lines as a multiple of the font's own line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    public string SortingLayer { get; set; } = SortingLayers.DefaultName;
    public int SortingOrder { get; set; }

    /// <summary>The font; null uses the engine's default font.</summary>
    public Font? Font { get; set; }

    public SortKey SortKey => new(Engine.SortingLayers.IndexOf(SortingLayer), SortingOrder, Transform.Position.Z);

    /// <summary>The laid-out block in local units (x right, y down from the anchor); empty without a font.</summary>
    public RectF LocalBox => Layout()?.Box ?? default;

    /// <summary>Width and height of the block in local units.</summary>
    public Vector2 MeasuredSize => Layout()?.Size ?? Vector2.Zero;

    public WorldBounds Bounds
    {
        get
        {
            var box = LocalBox;
            // The box frame is y down; the object's local space is y up.
            return WorldBounds.Of(Transform.WorldMatrix,
                new Vector2(box.X, -box.Y), new Vector2(box.Right, -box.Y),
                new Vector2(box.Right, -box.Bottom), new Vector2(box.X, -box.Bottom));
        }
    }

    public void CollectDraw(DrawList list)
    {
        var layout = Layout();
        if (layout == null || layout.Glyphs.Length == 0 || Color.A <= 0) return;
        var font = Font ?? Engine.Fonts.Default!;
        var atlas = font.Atlas.Sync(Engine.Platform.Renderer);
        if (_run == null || _run.Atlas != atlas || !ReferenceEquals(_run.Glyphs, layout.Glyphs))
            _run = new TextRun { Atlas = atlas, Glyphs = layout.Glyphs };
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Key = SortKey,
            World = Transform.WorldMatrix,
            Tint = Color,
            Text = _run,
        });
    }

    private LaidOutText? Layout()
    {
        var font = Font ?? Engine.Fonts.Default;
        if (font == null) return null;
        float ppu = Engine.Sprites.Resolution?.PixelsPerUnit ?? 1f;
        var key = (Text ?? "", Size, Alignment, Anchor, LineSpacing, ppu, font);
        if (_layout == null || key != _laidOutFor || _layout.FontGeneration != font.Generation)
        {
            _layout = TextLayout.Layout(font, key.Item1, Size, ppu, Alignment, Anchor, LineSpacing);
            _laidOutFor = key;
        }
        return _layout;
    }
}
