using System.Numerics;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Base;
using Kettlepod.Sound;

namespace Kettlepod.UI;

/// <summary>
/// A character or prop of the room that answers a child's tap with a small reaction: a wiggle (a quick side-to-side
/// rock), a glow (a soft swell) or a flicker (its light brightens and wavers like a lamp switched, then settles),
/// and a little sound. It only watches the finger, never takes it, so a tap that also does something in the game
/// still does it; a tap on a control drawn in front of it (a colour button before the fire) is the control's, not
/// the prop's; and it keeps quiet while the narrator is speaking, so it never talks over an instruction. Needs a
/// collider on its object (the touch area); a flicker also a sprite there (the light, see-through at rest).
/// </summary>
public sealed class KP_TapReaction : KP_Base
{
    public const string WIGGLE = "wiggle", GLOW = "glow", FLICKER = "flicker";

    /// <summary>"wiggle", "glow" or "flicker".</summary>
    public string kind = WIGGLE;

    /// <summary>A flicker's brightest opacity of the light (0..1).</summary>
    public float peak = 0.5f;

    /// <summary>The effect to play, a resource path; empty plays none.</summary>
    public string sound = "";

    public float volume = 0.8f;

    /// <summary>Seconds a reaction lasts; a tap during one is ignored.</summary>
    public const float DURATION = 0.6f;

    private float _time = -1;
    private Vector2 _restScale;
    private float _restRotation;
    private float _restAlpha;

    /// <summary>Whether a reaction is playing now.</summary>
    public bool IsReacting => _time >= 0;

    public override void OnFrame()
    {
        base.OnFrame();
        var input = Engine.Input;
        if (_time < 0 && input.PointerUp && GetComponent<Collider>() is { } area && area.OverlapPoint(input.PointerWorld)
            && Engine.Touch.Pick(input.PointerWorld) == area
            && !(Engine.TryGetService<KP_SoundManager>(out var voice) && voice!.VoicePlaying()))
            Begin();
        if (_time < 0) return;
        _time += Engine.Time.Delta;
        float t = MathF.Min(_time / DURATION, 1);
        float fade = 1 - t;
        if (kind == GLOW)
            Transform.LocalScale = _restScale * (1 + 0.08f * MathF.Sin(t * MathF.PI));
        else if (kind == FLICKER)
        {
            // One soft swell with a gentle waver on it: never a flash (it stays well lit between the wavers).
            if (GetComponent<SpriteRenderer>() is { } light)
                light.Color = light.Color.WithAlpha(_restAlpha + (peak - _restAlpha) * FlickerAt(t));
        }
        else
            Transform.LocalRotation = _restRotation + 6f * fade * MathF.Sin(t * MathF.PI * 4);
        if (t >= 1) End();
    }

    /// <summary>How far up a flicker's light is at <paramref name="t"/> (0..1 of the reaction): 0 at both ends, 1 at most.</summary>
    public static float FlickerAt(float t)
    {
        float swell = MathF.Sin(MathF.Min(t * 1.6f, 1) * MathF.PI * 0.5f) * (1 - MathF.Max(0, t - 0.35f) / 0.65f);
        return Math.Clamp(swell * (0.85f + 0.15f * MathF.Cos(t * MathF.PI * 4)), 0, 1);
    }

    private void Begin()
    {
        _time = 0;
        _restScale = Transform.LocalScale;
        _restRotation = Transform.LocalRotation;
        _restAlpha = GetComponent<SpriteRenderer>()?.Color.A ?? 0;
        if (sound.Length > 0 && Engine.TryGetService<KP_SoundManager>(out var s)) s!.PlaySound(sound, volume, -1);
    }

    private void End()
    {
        _time = -1;
        Transform.LocalScale = _restScale;
        Transform.LocalRotation = _restRotation;
        if (kind == FLICKER && GetComponent<SpriteRenderer>() is { } light) light.Color = light.Color.WithAlpha(_restAlpha);
    }
}
