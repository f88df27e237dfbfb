using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.Settings;

/// <summary>
/// A big horizontal slider for grown-ups: press anywhere on it or drag along it, and the knob follows the finger or
/// the mouse. The value runs from 0 at the left end of the track to 1 at the right; <see cref="Changed"/> tells each
/// new value while the finger moves.
/// </summary>
public class KP_Slider : KP_Base
{
    /// <summary>Length of the track in the slider's own units, centred on its object.</summary>
    public float trackLength = 360f;
    public string knob = "knob";
    public string fill = "fill";

    private float _value;
    private float _fillScaleX = 1f;
    private GameObject? _knob, _fill;

    public event Action<KP_Slider, float>? Changed;

    /// <summary>Whether a finger moves it; the screen switches this off while it is not ready.</summary>
    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            Place();
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _knob = GameObject.FindChild(knob);
        _fill = GameObject.FindChild(fill);
        if (_fill != null) _fillScaleX = _fill.Transform.LocalScale.X;
        Place();
    }

    public override void OnTouchDown(TouchEvent touch) => Follow(touch);
    public override void OnTouchDrag(TouchEvent touch) => Follow(touch);

    private void Follow(TouchEvent touch)
    {
        if (!Interactable) return;
        float scale = Transform.LossyScale.X == 0 ? 1 : Transform.LossyScale.X;
        float local = (touch.World.X - Transform.Position.X) / scale;
        float v = Math.Clamp(local / trackLength + 0.5f, 0f, 1f);
        if (MathF.Abs(v - _value) < 0.0001f) return;
        Value = v;
        Changed?.Invoke(this, _value);
    }

    private void Place()
    {
        float left = -trackLength / 2;
        if (_knob != null) _knob.Transform.LocalPosition = new Vector3(left + trackLength * _value, 0, _knob.Transform.LocalPosition.Z);
        if (_fill != null)
        {
            _fill.Transform.LocalPosition = new Vector3(left + trackLength * _value / 2, 0, _fill.Transform.LocalPosition.Z);
            _fill.Transform.LocalScale = new Vector2(_fillScaleX * _value, _fill.Transform.LocalScale.Y);
        }
    }

    public override void OnDestroyed()
    {
        Changed = null;
        _knob = _fill = null;
        base.OnDestroyed();
    }
}
