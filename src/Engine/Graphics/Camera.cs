using System.Numerics;
using Engine.Core;

namespace Engine.Graphics;

/// <summary>
/// How world units map to the window for one frame. The camera fits <see cref="ReferenceHeight"/> world units
/// (divided by the zoom) into the window's height; a wider window shows more world at the sides, never a stretched
/// picture. World y points up, screen y points down.
/// </summary>
public readonly record struct CameraView(Vector2 Center, float ReferenceHeight, float Zoom, int ScreenWidth, int ScreenHeight)
{
    public float PixelsPerUnit => ScreenHeight / (ReferenceHeight / Zoom);

    public (int Width, int Height) ScreenSize => (ScreenWidth, ScreenHeight);

    /// <summary>Half the visible width and height, in world units.</summary>
    public Vector2 Extents => new(ScreenWidth / PixelsPerUnit * 0.5f, ScreenHeight / PixelsPerUnit * 0.5f);

    public Vector2 VisibleSize => Extents * 2;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(Center.X + (screen.X - ScreenWidth * 0.5f) / ppu, Center.Y - (screen.Y - ScreenHeight * 0.5f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(ScreenWidth * 0.5f + (world.X - Center.X) * ppu, ScreenHeight * 0.5f - (world.Y - Center.Y) * ppu);
    }

    /// <summary>World → screen pixels as a matrix (for renderers).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            float ppu = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-Center.X, -Center.Y)
                   * Matrix3x2.CreateScale(ppu, -ppu)
                   * Matrix3x2.CreateTranslation(ScreenWidth * 0.5f, ScreenHeight * 0.5f);
        }
    }
}

/// <summary>
/// The orthographic camera of a scene: its object's position is the centre of the view. The first live camera is
/// the main one; without any, the engine looks at the origin with the default reference height.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>World units that fill the window's height at zoom 1 (the design's 4:3 world is 1024 × 768).</summary>
    public const float DefaultReferenceHeight = 768f;

    public float ReferenceHeight { get; set; } = DefaultReferenceHeight;

    /// <summary>Zoom factor: 2 shows half as much world, twice as large.</summary>
    public float Zoom { get; set; } = 1f;

    public Color Background { get; set; } = Color.FromBytes(14, 36, 64);
}
