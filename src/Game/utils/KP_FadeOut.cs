using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.Utils;

/// <summary>
/// Fades the alpha of the sprite on its object from one value to another over a time, linearly; red, green and
/// blue stay. The sprite is the object's own <see cref="SpriteRenderer"/>, found when first needed.
/// </summary>
public class KP_FadeOut : KP_Base
{
    public float _duration;
    /// <summary>Seconds left of the running fade.</summary>
    public float _currentTime;
    public bool _doFade;
    public float _startAlpha = 1;
    public float _targetAlpha = 1;
    public bool _fadingIn;
    public SpriteRenderer? _sprite;

    public bool IsFading => _doFade;

    public override void OnStart()
    {
        base.OnStart();
        FindSprite();
    }

    /// <summary>Shows <paramref name="fromAlpha"/> at once and fades to <paramref name="toAlpha"/> in <paramref name="duration"/> seconds.</summary>
    public void FadeFrom(float fromAlpha, float toAlpha, float duration)
    {
        if (FindSprite() is not { } sprite)
        {
            warn("no sprite on " + GameObject.Path + " to fade");
            return;
        }
        _startAlpha = fromAlpha;
        _targetAlpha = toAlpha;
        _fadingIn = fromAlpha < toAlpha;
        _duration = duration;
        _currentTime = duration;
        _doFade = true;
        sprite.Color = sprite.Color.WithAlpha(fromAlpha);
    }

    /// <summary>Fades from the sprite's current alpha to <paramref name="toAlpha"/>.</summary>
    public void FadeTo(float toAlpha, float duration)
    {
        if (FindSprite() is not { } sprite)
        {
            warn("no sprite on " + GameObject.Path + " to fade");
            return;
        }
        FadeFrom(sprite.Color.A, toAlpha, duration);
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (!_doFade || _sprite == null) return;
        _currentTime -= Engine.Time.Delta;
        if (_currentTime <= 0)
        {
            _sprite.Color = _sprite.Color.WithAlpha(_targetAlpha);
            _doFade = false;
            return;
        }
        // f runs from 1 (just started) to 0 (done): the share of the time left.
        float f = _currentTime / _duration;
        _sprite.Color = _sprite.Color.WithAlpha(_targetAlpha + (_startAlpha - _targetAlpha) * f);
    }

    private SpriteRenderer? FindSprite()
    {
        if (_sprite == null || _sprite.IsDestroyed) _sprite = GetComponent<SpriteRenderer>();
        return _sprite;
    }
}
