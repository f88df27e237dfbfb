using Engine.Core;

namespace Kettlepod.Games.Common.UI;

/// <summary>
/// A countdown drawn as a clock face: "hand" sweeps once clockwise while the half discs "half_right" and then
/// "half_left" turn away and uncover the background halves "back_left" and "back_right". The pictures and their
/// drawing order are content; for the uncovering to read right, draw (back to front) back_left, half_left,
/// back_right, half_right, hand.
/// </summary>
public class CircularClock : KP_Timer
{
    public GameObject? _hand;
    public GameObject? _halfLeft;
    public GameObject? _halfRight;
    public GameObject? _backLeft;
    public GameObject? _backRight;
    /// <summary>Degrees per second, clockwise.</summary>
    public float _rotationSpeed;
    public bool _clockPassedHalfway;

    // The rotations the content gave the moving parts, so that every countdown starts from the same face.
    private float _handRest, _halfLeftRest, _halfRightRest;
    private bool _restRecorded;

    public override void OnStart()
    {
        base.OnStart();
        FindParts();
        if (!IsRunning)
        {
            _backLeft?.SetActive(false);
            _backRight?.SetActive(false);
        }
    }

    public override void StartTimer(float duration)
    {
        FindParts();
        _rotationSpeed = duration > 0 ? 360f / duration : 0;
        _clockPassedHalfway = false;
        // A second countdown must not begin with the halves still turned away and hidden from the first.
        SetRotation(_hand, _handRest);
        SetRotation(_halfLeft, _halfLeftRest);
        SetRotation(_halfRight, _halfRightRest);
        _halfLeft?.SetActive(true);
        _halfRight?.SetActive(true);
        _backLeft?.SetActive(true);
        _backRight?.SetActive(true);
        base.StartTimer(duration);
    }

    public override void UpdateTick()
    {
        base.UpdateTick();
        float step = -_rotationSpeed * Engine.Time.Delta;
        Turn(_hand, step);
        Turn(_halfRight, step);
        float swept = _duration > 0 ? _elapsed / _duration * 360f : 360f;
        if (swept > 180f)
        {
            _halfRight?.SetActive(false);
            _clockPassedHalfway = true;
        }
        if (_clockPassedHalfway && _halfLeft != null)
        {
            Turn(_halfLeft, step);
            // Half a turn clockwise: the left half has swept the whole left side.
            if (_halfLeft.Transform.LocalRotation - _halfLeftRest <= -180f) _halfLeft.SetActive(false);
        }
    }

    public override void UpdateFinished()
    {
        SetRotation(_hand, 0);
        // The time is up, so the face is fully uncovered even when the last frame left the left half a hair short
        // of its half turn.
        _halfLeft?.SetActive(false);
        _halfRight?.SetActive(false);
        base.UpdateFinished();
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _hand = _halfLeft = _halfRight = _backLeft = _backRight = null;
    }

    private void FindParts()
    {
        _hand ??= GameObject.FindChild("hand");
        _halfLeft ??= GameObject.FindChild("half_left");
        _halfRight ??= GameObject.FindChild("half_right");
        _backLeft ??= GameObject.FindChild("back_left");
        _backRight ??= GameObject.FindChild("back_right");
        if (_restRecorded) return;
        _restRecorded = true;
        _handRest = _hand?.Transform.LocalRotation ?? 0;
        _halfLeftRest = _halfLeft?.Transform.LocalRotation ?? 0;
        _halfRightRest = _halfRight?.Transform.LocalRotation ?? 0;
        if (_hand == null || _halfLeft == null || _halfRight == null || _backLeft == null || _backRight == null)
            warn("clock " + GameObject.Path + " lacks some of hand, half_left, half_right, back_left, back_right");
    }

    private static void Turn(GameObject? part, float degrees)
    {
        if (part != null) part.Transform.LocalRotation += degrees;
    }

    private static void SetRotation(GameObject? part, float degrees)
    {
        if (part != null) part.Transform.LocalRotation = degrees;
    }
}
