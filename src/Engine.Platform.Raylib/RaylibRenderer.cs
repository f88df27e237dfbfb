using System.Numerics;
using Engine.Graphics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Engine.Graphics.Color;
using Image = Engine.Graphics.Image;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Engine.Platform.Raylib;

/// <summary>
/// Draws the engine's sorted commands with rlgl. Consecutive commands that use the same texture (untextured shapes
/// share raylib's white default texture) go out as one run of quads, which rlgl sends as one draw call.
/// Shapes and glyphs are mapped to pixels by <see cref="QuadGeometry"/>.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private int _nextTextureId = 1;
    private uint _runTexture;
    private bool _inRun;

    /// <summary>Draw calls started in the last frame (one per texture run); for benchmarks and the debug overlay.</summary>
    public int RunsLastFrame { get; private set; }
    private int _runs;

    public void BeginFrame(Color clear)
    {
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(clear));
        _runs = 0;
    }

    public void Draw(ReadOnlySpan<DrawCommand> commands, in CameraView view)
    {
        foreach (ref readonly var cmd in commands)
        {
            var m = QuadGeometry.LocalToScreen(cmd, view);
            switch (cmd.Kind)
            {
                case DrawKind.Rect:
                    Use(Rlgl.GetTextureIdDefault());
                    EmitQuad(QuadGeometry.Box(cmd.Size, cmd.Pivot, cmd.ScreenSpace, m), Vector2.Zero, Vector2.Zero, cmd.Tint);
                    break;
                case DrawKind.Circle:
                    Use(Rlgl.GetTextureIdDefault());
                    EmitCircle(cmd.Size.X, m, cmd.Tint);
                    break;
                case DrawKind.Line:
                {
                    Use(Rlgl.GetTextureIdDefault());
                    var a = Vector2.Transform(cmd.A, m);
                    var b = Vector2.Transform(cmd.B, m);
                    var width = MathF.Max(1f, cmd.Thickness * QuadGeometry.PixelScale(m));
                    EmitQuad(QuadGeometry.Segment(a, b, width), Vector2.Zero, Vector2.Zero, cmd.Tint);
                    break;
                }
                case DrawKind.Sprite:
                {
                    if (cmd.Texture?.BackendData is not Texture2D tex) break;
                    Use(tex.Id);
                    var (uv0, uv1) = QuadGeometry.TexCoords(cmd.Source, tex.Width, tex.Height, cmd.FlipX, cmd.FlipY);
                    EmitQuad(QuadGeometry.Box(cmd.Size, cmd.Pivot, cmd.ScreenSpace, m), uv0, uv1, cmd.Tint);
                    break;
                }
                case DrawKind.Text:
                {
                    if (cmd.Text?.Atlas.BackendData is not Texture2D atlas) break;
                    Use(atlas.Id);
                    foreach (var (source, dest) in cmd.Text.Glyphs)
                    {
                        var (uv0, uv1) = QuadGeometry.TexCoords(source, atlas.Width, atlas.Height, false, false);
                        EmitQuad(QuadGeometry.BoxRect(dest, cmd.ScreenSpace, m), uv0, uv1, cmd.Tint);
                    }
                    break;
                }
            }
        }
        EndRun();
    }

    /// <summary>Reads the drawn (not yet shown) frame; rows top to bottom, RGBA8, alpha 255.</summary>
    public Image ReadPixels(int x, int y, int width, int height)
    {
        var image = new Image(Math.Max(0, width), Math.Max(0, height));
        ReadPixels(x, y, image);
        return image;
    }

    public void ReadPixels(int x, int y, Image into)
    {
        int width = into.Width, height = into.Height;
        if (width <= 0 || height <= 0) return;
        EndRun();
        Rlgl.DrawRenderBatchActive();
        int sw = RL.GetRenderWidth(), sh = RL.GetRenderHeight();
        if (x < 0 || y < 0 || x + width > sw || y + height > sh) Array.Clear(into.Pixels); // what lies off the frame
        byte* screen = Rlgl.ReadScreenPixels(sw, sh); // already flipped to top-down by rlgl
        try
        {
            for (int row = 0; row < height; row++)
            {
                int sy = y + row;
                if (sy < 0 || sy >= sh) continue;
                int x0 = Math.Max(0, x), x1 = Math.Min(sw, x + width);
                if (x1 <= x0) continue;
                new ReadOnlySpan<byte>(screen + ((long)sy * sw + x0) * 4, (x1 - x0) * 4)
                    .CopyTo(into.Pixels.AsSpan((row * width + (x0 - x)) * 4));
            }
        }
        finally { RL.MemFree(screen); }
    }

    public void EndFrame()
    {
        EndRun();
        RunsLastFrame = _runs;
        RL.EndDrawing();
    }

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}×{height}, got {rgba.Length}");
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new RlImage { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img); // copies to the GPU; the span may go away after
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return new TextureHandle(_nextTextureId++, width, height) { BackendData = tex };
    }

    public void UpdateTexture(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (texture.BackendData is not Texture2D tex) throw new ArgumentException("not a texture of this renderer");
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > texture.Width || y + height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"rectangle {x},{y} {width}×{height} is outside the {texture.Width}×{texture.Height} texture");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}");
        if (width == 0 || height == 0) return;
        if (_inRun && _runTexture == tex.Id) EndRun(); // quads already queued must not see the new pixels
        Rlgl.DrawRenderBatchActive();
        RL.UpdateTextureRec(tex, new Rectangle(x, y, width, height), rgba);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (texture.BackendData is not Texture2D tex) return;
        if (_inRun && _runTexture == tex.Id) EndRun();
        Rlgl.DrawRenderBatchActive();
        RL.UnloadTexture(tex);
        texture.BackendData = null;
    }

    // ---------------------------------------------------------------- runs of quads

    private void Use(uint textureId)
    {
        if (_inRun && _runTexture == textureId) return;
        EndRun();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        _runTexture = textureId;
        _inRun = true;
        _runs++;
    }

    private void EndRun()
    {
        if (!_inRun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _inRun = false;
    }

    private static void EmitQuad(in Quad q, Vector2 uv0, Vector2 uv1, Color tint)
    {
        // rlgl flushes its buffer when full and keeps the current texture and mode, so a long run stays one run.
        Rlgl.CheckRenderBatchLimit(4);
        var c = ToRl(tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(q.TopLeft.X, q.TopLeft.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y); Rlgl.Vertex2f(q.BottomLeft.X, q.BottomLeft.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(q.BottomRight.X, q.BottomRight.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y); Rlgl.Vertex2f(q.TopRight.X, q.TopRight.Y);
    }

    /// <summary>
    /// A filled circle with a one-pixel soft rim: the solid disc ends half a pixel inside the radius and a ring of
    /// quads fades from the tint to transparent across the pixel at the edge, so circles are smooth without
    /// multisampling (which the window does not ask for).
    /// </summary>
    private static void EmitCircle(float radius, in Matrix3x2 m, Color tint)
    {
        float scale = QuadGeometry.PixelScale(m);
        int segments = QuadGeometry.CircleSegments(radius * scale);
        float halfPixel = scale > 0 ? 0.5f / scale : 0;
        float inner = MathF.Max(0, radius - halfPixel), outer = radius + halfPixel;
        var centre = Vector2.Transform(Vector2.Zero, m);
        var c = ToRl(tint);
        // Each wedge is a quad whose last corner repeats the previous one, so circles join the same quad run.
        var prevIn = Vector2.Transform(new Vector2(inner, 0), m);
        var prevOut = Vector2.Transform(new Vector2(outer, 0), m);
        for (int i = 1; i <= segments; i++)
        {
            float a = i * (MathF.Tau / segments);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var nextIn = Vector2.Transform(dir * inner, m);
            var nextOut = Vector2.Transform(dir * outer, m);
            Rlgl.CheckRenderBatchLimit(8);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(prevIn.X, prevIn.Y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(nextIn.X, nextIn.Y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(nextIn.X, nextIn.Y);
            // The rim: inner corners in the tint, outer corners transparent.
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(prevIn.X, prevIn.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, 0);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(prevOut.X, prevOut.Y);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(nextOut.X, nextOut.Y);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(nextIn.X, nextIn.Y);
            prevIn = nextIn;
            prevOut = nextOut;
        }
    }

    private static RlColor ToRl(Color c)
    {
        uint v = c.ToRgba32();
        return new RlColor((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24));
    }
}
