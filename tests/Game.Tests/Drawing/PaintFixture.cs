using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.TestSupport;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Sound;

namespace Game.Tests.Drawing;

/// <summary>
/// A world whose camera shows one world unit per screen pixel, with a drawing area at the origin over a CPU
/// picture (one pixel per unit, pivot in the middle), and a recorder in place of the sound manager.
/// </summary>
internal sealed class PaintFixture : IDisposable
{
    public readonly GameWorld World;
    public readonly DrawingArea Area;
    public readonly Texture Picture;
    public readonly SoundRecorder Sounds = new();

    public PaintFixture(Texture picture, Texture? brush = null, Engine.Content.ComponentRegistry? content = null, Vector2? position = null, float scale = 1)
    {
        World = new GameWorld(content);
        World.Engine.Service<IEffectPlayer>(_ => Sounds);
        var cam = World.Engine.CreateObject("Camera");
        cam.AddComponent(new Camera { ReferenceHeight = World.Platform.Window.Size.Height });
        Picture = picture;
        var o = World.Engine.CreateObject("DrawingArea");
        o.Transform.LocalPosition = new Vector3(position ?? Vector2.Zero, 0);
        o.Transform.LocalScale = new Vector2(scale);
        o.AddComponent(new SpriteRenderer { Sprite = Sprite.FromTexture(picture) });
        Area = o.AddComponent(new DrawingArea());
        World.Step(1);
        Area.SetTexture(brush ?? Brush(3, 3), erase: false);
    }

    public GameEngine Engine => World.Engine;
    public Texture Painted => Area.texture!;

    /// <summary>The screen point over texture pixel (x, row) of the area (row counted from the top), at its centre.</summary>
    public Vector2 ScreenOf(int x, int row)
    {
        var tex = Painted;
        var world = Area.Transform.TransformPoint(new Vector2(x + 0.5f - tex.Width / 2f, tex.Height / 2f - row - 0.5f) / tex.PixelsPerUnit);
        return World.Screen(world);
    }

    /// <summary>Press at the first pixel, move through the others one frame each, release; all frames played.</summary>
    public void Stroke(params (int X, int Row)[] pixels)
    {
        var input = World.Platform.Input;
        input.Press(ScreenOf(pixels[0].X, pixels[0].Row));
        foreach (var p in pixels.Skip(1)) input.Move(ScreenOf(p.X, p.Row));
        input.Release();
        World.Play();
    }

    public void Dispose() => World.Dispose();

    // ------------------------------------------------------------------ pictures

    public static Texture Solid(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>A square brush mask, full strength (blue 255) in every cell.</summary>
    public static Texture Brush(int w, int h) => Solid(w, h, new Color(0, 0, 1));

    public static bool SamePixels(Texture a, Texture b) => a.Width == b.Width && a.Height == b.Height && a.Pixels.SequenceEqual(b.Pixels);
}

internal sealed class SoundRecorder : IEffectPlayer
{
    public readonly List<string> Played = new();
    public void PlayEffect(string soundId, float volume, int channel) => Played.Add(soundId);
    public void PlayMusicLoop(string soundId, float volume) { }
}
