using Engine.Graphics;

namespace Engine.Animation;

/// <summary>
/// A component that shows one named sprite frame (the sprite renderer). Sprite-frame tracks and sprite clip players
/// set the frame through it, so animation does not depend on how frames are drawn.
/// </summary>
public interface ISpriteFrameTarget
{
    string? Frame { get; set; }
}

/// <summary>A component with a tint (sprite renderer, text): colour and alpha tracks drive it.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>
/// Finds what a track drives on an object: a component that implements the target interface, or one of the
/// engine's drawables (sprite, text, shape), wrapped.
/// </summary>
internal static class AnimationTargets
{
    public static ISpriteFrameTarget? FrameTargetOf(Core.GameObject o) =>
        o.GetComponent<ISpriteFrameTarget>() ?? (o.GetComponent<SpriteRenderer>() is { } sprite ? new SpriteFrame(sprite) : null);

    public static IColorTarget? ColorTargetOf(Core.GameObject o)
    {
        if (o.GetComponent<IColorTarget>() is { } own) return own;
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case SpriteRenderer s: return new Tint(() => s.Color, v => s.Color = v);
                case TextMesh t: return new Tint(() => t.Color, v => t.Color = v);
                case ShapeRenderer r: return new Tint(() => r.Color, v => r.Color = v);
            }
        }
        return null;
    }

    private sealed class SpriteFrame : ISpriteFrameTarget
    {
        private readonly SpriteRenderer _sprite;
        public SpriteFrame(SpriteRenderer sprite) => _sprite = sprite;
        public string? Frame { get => _sprite.Frame; set => _sprite.Frame = value; }
    }

    private sealed class Tint : IColorTarget
    {
        private readonly Func<Color> _get;
        private readonly Action<Color> _set;
        public Tint(Func<Color> get, Action<Color> set) { _get = get; _set = set; }
        public Color Color { get => _get(); set => _set(value); }
    }
}
