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
