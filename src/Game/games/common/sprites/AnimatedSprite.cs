using System.Numerics;
using Engine.Animation;
using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.Games.Common.Sprites;

/// <summary>
/// The base of the games' small animated figures: a view with one sprite and one sprite-clip player on its own
/// object. Whenever a clip finishes the figure goes back to "stateIdle", so a subclass only has to pick what to play
/// next (the random blink of the characters lives in the subclasses, driven from <see cref="KP_BaseView.UpdateIdle"/>).
/// Without a sprite or a clip player the operations that need them do nothing.
/// </summary>
public class AnimatedSprite : KP_BaseView
{
    protected SpriteRenderer? _sprite;
    protected SpriteClipPlayer? _clipPlayer;

    public override void OnStart()
    {
        base.OnStart();
        _sprite = GetComponent<SpriteRenderer>();
        _clipPlayer = GetComponent<SpriteClipPlayer>();
        if (_clipPlayer != null) _clipPlayer.Completed += OnAnimationCompletedDelegate;
        SetState(STATE_IDLE);
    }

    public virtual void OnAnimationCompletedDelegate(SpriteClipPlayer player, string clip) => SetState(STATE_IDLE);

    public virtual void ShowSprite(string? name)
    {
        if (!string.IsNullOrEmpty(name) && _sprite != null) _sprite.Frame = name;
    }

    public virtual void PlayAnimation(string? name)
    {
        if (!string.IsNullOrEmpty(name) && _clipPlayer != null) _clipPlayer.Play(name);
    }

    /// <summary>Mirrors the figure with −1; any value other than −1 or 1 counts as 1 (not mirrored).</summary>
    public void FlipX(int val)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(val is -1 or 1 ? val : 1, s.Y);
    }

    public void FlipY(int val)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(s.X, val is -1 or 1 ? val : 1);
    }

    /// <summary>The width of the picture shown (its whole frame, transparent margins included), in world units.</summary>
    public float GetWidth() => _sprite?.Sprite?.Size.X ?? 0;

    public float GetHeight() => _sprite?.Sprite?.Size.Y ?? 0;

    public SpriteRenderer? GetSprite() => _sprite;

    /// <summary>A paused figure freezes its clip where it is.</summary>
    public override void Pause(bool val)
    {
        base.Pause(val);
        if (_clipPlayer != null) _clipPlayer.Enabled = !val;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _sprite = null;
        if (_clipPlayer != null) _clipPlayer.Completed -= OnAnimationCompletedDelegate;
        _clipPlayer = null;
    }
}
