using System.Numerics;
using Engine.Physics;
using Kettlepod.Base;
using Kettlepod.Sound;

namespace Kettlepod.UI;

/// <summary>
/// A character or prop of the room that answers a child's tap with a small reaction: a wiggle (a quick side-to-side
/// rock) or a glow (a soft swell), and a little sound. It only watches the finger, never takes it, so a tap that
/// also does something in the game still does it; and it keeps quiet while the narrator is speaking, so it never
/// talks over an instruction. Needs a collider on its object (the touch area).
/// </summary>
public sealed class KP_TapReaction : KP_Base
{
    public const string WIGGLE = "wiggle", GLOW = "glow";

    /// <summary>"wiggle" or "glow".</summary>
    public string kind = WIGGLE;

    /// <summary>The effect to play, a resource path; empty plays none.</summary>
    public string sound = "";

    public float volume = 0.8f;

    /// <summary>Seconds a reaction lasts; a tap during one is ignored.</summary>
    public const float DURATION = 0.6f;

    private float _time = -1;
    private Vector2 _restScale;
    private float _restRotation;

    /// <summary>Whether a reaction is playing now.</summary>
    public bool IsReacting => _time >= 0;

    public override void OnFrame()
    {
        base.OnFrame();
        var input = Engine.Input;
        if (_time < 0 && input.PointerUp && GetComponent<Collider>() is { } area && area.OverlapPoint(input.PointerWorld)
            && !(Engine.TryGetService<KP_SoundManager>(out var voice) && voice!.VoicePlaying()))
            Begin();
        if (_time < 0) return;
        _time += Engine.Time.Delta;
        float t = MathF.Min(_time / DURATION, 1);
        float fade = 1 - t;
        if (kind == GLOW)
            Transform.LocalScale = _restScale * (1 + 0.08f * MathF.Sin(t * MathF.PI));
        else
            Transform.LocalRotation = _restRotation + 6f * fade * MathF.Sin(t * MathF.PI * 4);
        if (t >= 1) End();
    }

    private void Begin()
    {
        _time = 0;
        _restScale = Transform.LocalScale;
        _restRotation = Transform.LocalRotation;
        if (sound.Length > 0 && Engine.TryGetService<KP_SoundManager>(out var s)) s!.PlaySound(sound, volume, -1);
    }

    private void End()
    {
        _time = -1;
        Transform.LocalScale = _restScale;
        Transform.LocalRotation = _restRotation;
    }
}
