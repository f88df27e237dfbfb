using System.Numerics;
using Engine.Graphics;

namespace Kettlepod.Games.Common.Sprites;

/// <summary>The box a sprite's whole frame covers in its object's own space (unscaled, y up), whatever its pivot.</summary>
public readonly record struct SpriteBox(Vector2 Center, Vector2 Size)
{
    public static SpriteBox Local(Sprite sprite)
    {
        var size = sprite.Size;
        // The pivot is measured from the top-left; local y grows upwards.
        return new SpriteBox(new Vector2((0.5f - sprite.Pivot.X) * size.X, (sprite.Pivot.Y - 0.5f) * size.Y), size);
    }
}
