using Engine.Core;
using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.Common.Engines.Placement;

/// <summary>
/// A tappable target that reports a press with its value (by default the name of the frame it shows). An inactive
/// target notes the touch in the log and reports nothing. No scene of this build places one.
/// </summary>
public class PlacementTarget : AnimatedSprite
{
    public const string MOUSE_DOWN = "MouseDown";

    public event Action<PlacementTarget, string>? OnPress;

    public string _value = "";
    public bool _isActive = true;
    public int position;

    public string Value { get => _value; set => _value = value ?? ""; }
    public bool isActive { get => _isActive; set => _isActive = value; }

    public override void OnStart()
    {
        base.OnStart();
        if (_value.Length == 0 && _sprite?.Frame is { } frame)
        {
            _value = frame;
            Engine.Log.Info("PlacementTarget SPRITE NAME >>>> Value " + frame);
        }
    }

    public override void OnTouchDown(TouchEvent touch)
    {
        log("OnMouseDown " + GameObject.Name + ", isActive: " + _isActive);
        if (_isActive) OnPress?.Invoke(this, MOUSE_DOWN);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        OnPress = null;
    }
}
