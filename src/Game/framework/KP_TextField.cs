using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Base;

namespace Kettlepod.Utils;

/// <summary>
/// Shows a piece of copy in a text mesh and shrinks it to fit the box of the box collider on the same object
/// (never enlarging it beyond its authored scale). "\n" in copy becomes a line break and "%26" an ampersand.
/// </summary>
public class KP_TextField : KP_Base
{
    protected TextMesh? _textField;
    protected string _txt = "";
    protected BoxCollider? _boxCollider2D;
    protected Vector3 _meshSize;
    protected float _ratio;
    protected int _maxWidthPx, _maxHeightPx;
    public string textSortingLayerName = "Default";
    public int textSortingLayerId;
    public int textSortingOrder = 1;
    protected Vector2 _defaultScale;
    public string defaultText = "";

    public override void OnStart()
    {
        base.OnStart();
        _textField = GetComponent<TextMesh>();
        _boxCollider2D = GetComponent<BoxCollider>();
        _defaultScale = Transform.LocalScale;
        MeasureBox();
        if (_boxCollider2D != null) _boxCollider2D.Enabled = false; // the box lays text out; it takes no touches
        if (!string.IsNullOrEmpty(defaultText)) text = defaultText;
        ApplySortingOrder();
    }

    public string text
    {
        get => _txt;
        set
        {
            var t = (value ?? "").Replace("\\n", "\n").Replace("%26", "&");
            _txt = t;
            defaultText = t;
            UpdateTextField();
        }
    }

    public void UpdateTextField()
    {
        if (_textField == null) return;
        _textField.Text = _txt;
        ResizeTextField();
    }

    public void ApplySortingOrder()
    {
        if (_textField == null) return;
        _textField.SortingLayer = textSortingLayerName;
        _textField.SortingOrder = textSortingOrder;
    }

    private void MeasureBox()
    {
        if (_boxCollider2D == null) return;
        var s = Transform.LocalScale;
        float w = _boxCollider2D.Size.X * s.X, h = _boxCollider2D.Size.Y * s.Y;
        _ratio = h == 0 ? 0 : w / h;
        _maxWidthPx = (int)w;
        _maxHeightPx = (int)h;
    }

    public void ResizeTextField()
    {
        if (_boxCollider2D == null || _textField == null) return;
        Transform.LocalScale = _defaultScale;
        MeasureBox();
        var size = _textField.MeasuredSize;
        _meshSize = new Vector3(size.X, size.Y, 0); // the text's own size, before the object's scale
        ApplySortingOrder();
        float w = _meshSize.X, h = _meshSize.Y, r = _ratio;
        if (w <= 0 || h <= 0 || r <= 0) return;
        float g = 1;
        if (w > h / r) g = _maxWidthPx / w;
        else if (h > w / r) g = _maxHeightPx / h;
        // g is the scale at which the text fills the (scaled) box; text only ever shrinks.
        var current = Transform.LocalScale;
        if (g < current.X || g < current.Y) Transform.LocalScale = new Vector2(g, g);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_textField != null && !_textField.IsDestroyed) Engine.Destroy(_textField);
        _textField = null;
        _boxCollider2D = null;
    }
}
