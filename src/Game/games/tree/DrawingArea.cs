using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Content;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Sound;
using Kettlepod.Utils;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// A picture that the child paints with a finger. The area changes the pixels of its own texture on the CPU,
/// stamping a tinted brush mask along the finger's path, and the renderer receives the changed rows. Paint lands
/// only on pixels whose alpha is above 0, so a tree on a transparent background is painted inside its outline only.
/// It can also scatter glitter stamps, or erase.
///
/// <para>The painted texture is the area's own copy of its picture: the content picture named by
/// <see cref="picture"/>, else the sprite its renderer shows. Painting therefore never changes the content, and the
/// next play starts from the unpainted picture.</para>
///
/// <para>Positions on the picture (the stamp queue, <see cref="lx"/>, <see cref="TexturePoint"/>) are texture pixels
/// with y growing upwards from the bottom row, a stamp's position being its lower-left corner; the texture itself
/// stores rows top first, which the stamping accounts for.</para>
///
/// <para>The area reads the pointer once per frame by itself. Its owner only switches it on and off
/// (<see cref="SetEnabled"/>) and chooses brush, colour and tool, and whether a tap on the picture starts a stroke
/// that goes on with the button up (<see cref="TapToStroke"/>).</para>
/// </summary>
public class DrawingArea : KP_Base
{
    public const int TOOL_GLITTER = 0;
    public const int TOOL_PENCIL = 1;
    public const int TOOL_PAINT = 2;
    public const int TOOL_CRAYON = 3;
    public const int TOOL_FELTPEN = 4;
    public const int TOOL_CHALK = 5;
    public const int TOOL_ERASER = 6;

    /// <summary>The stroke has no previous sample.</summary>
    public const int NO_SAMPLE = -100000;

    public const string SOUND_PATH = "Audio/SFX/Games/Inkwhistle/Snd";

    /// <summary>The standalone picture to paint (a resource path such as "Textures/Trees/Tree1_1x").</summary>
    [ContentRef(ContentKind.Texture)]
    public string? picture;

    /// <summary>A brush mask to start with (a resource path such as "Textures/Brushes/brush_1_2x"); its owner may set others.</summary>
    [ContentRef(ContentKind.Texture)]
    public string? brush;

    public Texture? drawTexture;
    public PaintBrush? drawText;
    public int txmin, tymin, twid, thgt;
    private Texture? _texture;
    internal bool _drawing;
    private SpriteRenderer? _back;
    private float _drawSpeed = 0.05f;
    internal float _drawCount;
    public int lx = NO_SAMPLE, ly;
    internal readonly List<Vector3> _drawPoints = new();
    internal bool _enabled = true;
    public Color brushCol = new(1, 0, 0, 1);
    public Image? originalTex;
    internal bool _erasing;
    internal bool _glitter;
    internal int _toolType = -1;
    public Image[]? glitterTex;
    public Image[]? origGlitterTex;
    public float glitterCount;
    public float glitterRate = 0.05f;
    public int glitterRadius = 15;
    public Color glitterColour = new(1, 1, 1, 1);
    internal float _sndTime;

    private bool _prepared;
    private Sprite? _ownSprite;
    private readonly TapGesture _tap = new();
    private bool _tapStroke;

    /// <summary>
    /// A tap on the picture starts a stroke that follows the pointer with the button up, and the next release ends
    /// it: painting for hands that cannot hold and move at once. A press, move and release paints as ever.
    /// </summary>
    public bool TapToStroke { get; set; }

    /// <summary>A stroke begun by a tap is following the pointer.</summary>
    public bool IsTapStroke => _tapStroke;

    /// <summary>The painted texture, the area's own; null when there is no picture (or after <see cref="FreeMem"/>).</summary>
    public Texture? texture
    {
        get { Prepare(); return _texture; }
    }

    /// <summary>Texture pixels changed by the last paint (top-first rows), for whoever watches uploads.</summary>
    public PixelRect LastPainted { get; private set; }

    /// <summary>A stroke is in progress.</summary>
    public bool IsDrawing => _drawing;
    public bool IsEnabled => _enabled;
    public bool IsErasing => _erasing;
    public bool IsGlitter => _glitter;
    public int ToolType => _toolType;
    /// <summary>Seconds between two paintings of the queued stamps while the finger moves.</summary>
    public float DrawSpeed => _drawSpeed;
    /// <summary>Stamp positions waiting for the next batch (lower-left corners, texture pixels, y up).</summary>
    public IReadOnlyList<Vector3> QueuedStamps => _drawPoints;

    /// <summary>Brush stamps painted since the area was made.</summary>
    public long StampsPainted { get; private set; }

    /// <summary>What the last finger strokes painted over, for taking them back (<see cref="UndoStroke"/>).</summary>
    public PaintUndo UndoHistory { get; } = new();

    /// <summary>A finished stroke can be taken back.</summary>
    public bool CanUndo => UndoHistory.Count > 0;

    /// <summary>Takes back the newest finished stroke; false when there is none.</summary>
    public bool UndoStroke()
    {
        var tex = texture;
        if (tex == null) return false;
        if (_drawing) FinishStroke();
        if (UndoHistory.Undo(tex.Pixels, tex.Width, tex.Height) is not { } rows) return false;
        tex.MarkDirty(rows.Top, rows.Count);
        return true;
    }

    public override void OnStart()
    {
        base.OnStart();
        Prepare();
        lx = NO_SAMPLE;
        if (!string.IsNullOrEmpty(brush) && drawTexture == null && KP_TextureLoader.LoadContentTexture(Engine, brush) is { } mask)
            SetTexture(mask, erase: false);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        ReleaseTexture();
        drawTexture = null;
        drawText = null;
        glitterTex = origGlitterTex = null;
        _drawPoints.Clear();
    }

    // ------------------------------------------------------------------ settings

    /// <summary>Switches painting on or off at once; a stroke in progress ends and its unpainted stamps are dropped.</summary>
    public void SetEnabled(bool val)
    {
        _enabled = val;
        _drawing = false;
        _tapStroke = false;
        _tap.Cancel();
        UndoHistory.End();
        lx = NO_SAMPLE;
        _drawPoints.Clear();
    }

    public void SetTexture(Texture tex, bool erase)
    {
        drawTexture = tex;
        SetBrush(brushCol, tex);
        _erasing = erase;
        _glitter = false;
    }

    /// <summary>The paint colour; the prepared brush is re-tinted (its mask was read when the brush was set).</summary>
    public void SetColour(Color col)
    {
        brushCol = col;
        StrandColour = null;
        if (drawText != null) drawText.Colour = col;
    }

    /// <summary>
    /// A colour that changes along the stroke (world units from its start → colour), for paint that is more than one
    /// colour, such as tinsel; none paints <see cref="brushCol"/> throughout.
    /// </summary>
    public Func<float, Color>? StrandColour { get; set; }

    private float _strokeLength = -1; // texture pixels the stroke's stamps have covered so far (−1 before its first)
    private Vector2 _lastStamp;

    /// <summary>Prepares the brush from the mask's blue channel, tinted with <paramref name="col"/>.</summary>
    public void SetBrush(Color col, Texture tex)
    {
        drawText = new PaintBrush(tex, col);
        txmin = -(tex.Width / 2);
        tymin = -(tex.Height / 2);
        twid = tex.Width;
        thgt = tex.Height;
    }

    public void SetTool(int toolType) => _toolType = toolType;

    /// <summary>Glitter mode needs stamps (<see cref="AddGlitter"/>); without them it stays off.</summary>
    public void SetGlitter(bool val)
    {
        if (val && (glitterTex == null || glitterTex.Length == 0))
        {
            warn("SetGlitter(true) without glitter stamps; glitter stays off");
            val = false;
        }
        _glitter = val;
    }

    public void AddGlitter(Texture[] gtex)
    {
        glitterTex = new Image[gtex.Length];
        origGlitterTex = new Image[gtex.Length];
        for (int k = 0; k < gtex.Length; k++)
        {
            glitterTex[k] = gtex[k].ToImage();
            origGlitterTex[k] = gtex[k].ToImage();
        }
    }

    /// <summary>Gives every glitter stamp the colour <paramref name="col"/>, keeping each cell's alpha as loaded.</summary>
    public void ColourGlitter(Color col)
    {
        if (glitterTex == null || origGlitterTex == null) return;
        uint rgb = col.ToRgba32() & 0x00FFFFFF;
        for (int k = 0; k < glitterTex.Length; k++)
        {
            var from = MemoryMarshal.Cast<byte, uint>(origGlitterTex[k].Pixels.AsSpan());
            var to = MemoryMarshal.Cast<byte, uint>(glitterTex[k].Pixels.AsSpan());
            for (int i = 0; i < from.Length; i++) to[i] = rgb | (from[i] & 0xFF000000);
        }
    }

    public void StopDrawing() => _drawing = false;

    /// <summary>Clears the painting to a white silhouette of the picture as it was when the area started.</summary>
    public void resetArea()
    {
        var tex = texture;
        if (tex == null || originalTex == null) return;
        UndoHistory.Clear();
        if (tex.Width != originalTex.Width || tex.Height != originalTex.Height)
            tex.Replace(new Image(originalTex.Width, originalTex.Height)); // a loaded picture of another size goes
        var from = MemoryMarshal.Cast<byte, uint>(originalTex.Pixels.AsSpan());
        var to = MemoryMarshal.Cast<byte, uint>(tex.Pixels);
        for (int i = 0; i < from.Length; i++) to[i] = (from[i] & 0xFF000000) | 0x00FFFFFF;
        tex.MarkAllDirty();
    }

    /// <summary>Frees the painted texture (its pixels and the renderer's copy); the area paints nothing after.</summary>
    public void FreeMem()
    {
        ReleaseTexture();
        originalTex = null;
    }

    // ------------------------------------------------------------------ frame

    public override void OnFrame()
    {
        base.OnFrame();
        if (!_enabled) return;
        if (PointerBelongsToPopup)
        {
            // The popup has the finger now: the stroke ends here rather than carry on once it has gone.
            if (_drawing) FinishStroke();
            return;
        }
        var input = Engine.Input;
        _tap.Update(input);
        if (input.PointerDown)
        {
            // The press that will end a tap's stroke goes on painting it until it is let go.
            if (!_tapStroke)
            {
                _drawing = true;
                if (texture is { } painted) UndoHistory.Begin(painted.Width, painted.Height);
            }
        }
        else if (input.PointerUp)
        {
            if (!_tapStroke && TapToStroke && _tap.Tapped && _drawing && PaintableAt(_tap.PressedAt)) _tapStroke = true;
            else FinishStroke();
        }
        if (!_drawing || texture == null) return;

        var at = TexturePoint(input.PointerWorld);
        float px = at.X, py = at.Y;
        float dt = Engine.Time.Delta;
        if (_glitter)
        {
            glitterCount -= dt;
            if (glitterCount > 0) return;
            glitterCount = glitterRate;
            PlaceGlitter(txmin + (int)px, tymin + (int)py);
            PlaySnd("Glitter");
            return;
        }

        int x = txmin + (int)px, y = tymin + (int)py;
        if (lx != NO_SAMPLE)
        {
            QueueLine(lx, ly, x, y);
            ColourAudio();
        }
        lx = x;
        ly = y;
        _drawPoints.Add(new Vector3(x, y, 0));

        _drawCount -= dt;
        if (_drawCount <= 0)
        {
            _drawCount = _drawSpeed;
            DoDraw();
        }
    }

    /// <summary>
    /// The finger lifted: what it drew since the last batch is painted now, so that the end of every stroke and a
    /// quick tap show too.
    /// </summary>
    private void FinishStroke()
    {
        if (_drawPoints.Count > 0) DoDraw();
        _drawing = false;
        _tapStroke = false;
        _strokeLength = -1;
        lx = NO_SAMPLE;
        UndoHistory.End();
    }

    /// <summary>Whether the picture has a pixel to paint at the world point (a tap beside it starts no stroke).</summary>
    public bool PaintableAt(Vector2 world)
    {
        var tex = texture;
        if (tex == null) return false;
        var at = TexturePoint(world);
        int x = (int)MathF.Floor(at.X), yUp = (int)MathF.Floor(at.Y);
        if ((uint)x >= (uint)tex.Width || (uint)yUp >= (uint)tex.Height) return false;
        int row = tex.Height - 1 - yUp;
        return tex.Pixels[(row * tex.Width + x) * 4 + 3] > 0;
    }

    /// <summary>Stamps one pixel apart from (fromX, fromY) up to, not including, (toX, toY).</summary>
    private void QueueLine(int fromX, int fromY, int toX, int toY)
    {
        var at = new Vector2(fromX, fromY);
        var delta = new Vector2(toX, toY) - at;
        float length = delta.Length();
        if (length < 1) return;
        var step = delta / length;
        for (int i = (int)length; i > 0; i--)
        {
            at += step;
            _drawPoints.Add(new Vector3(at, 0));
        }
    }

    /// <summary>
    /// Where a world point falls on the texture, in pixels from its bottom-left corner (y up). The sprite's own
    /// geometry is used (transform, pivot, pixels per unit), so an area that is scaled or moved maps correctly.
    /// </summary>
    public Vector2 TexturePoint(Vector2 world)
    {
        var tex = texture;
        if (tex == null) return Vector2.Zero;
        var local = Transform.InverseTransformPoint(world);
        var pivot = _ownSprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        float ppu = tex.PixelsPerUnit;
        // Pivot is measured from the top-left; the bottom edge lies (1 − pivot.y) × height below the origin.
        return new Vector2(local.X * ppu + pivot.X * tex.Width, local.Y * ppu + (1 - pivot.Y) * tex.Height);
    }

    /// <summary>Queues a stamp with its lower-left corner at texture pixel (x, y), y up; the next batch paints it.</summary>
    public void QueueStamp(int x, int y) => _drawPoints.Add(new Vector3(x, y, 0));

    /// <summary>Paints every queued stamp, oldest first, and hands the changed rows to the renderer once.</summary>
    public void DoDraw()
    {
        var tex = texture;
        var brush = drawText;
        if (tex == null || brush == null || (_erasing && originalTex == null))
        {
            _drawPoints.Clear();
            return;
        }
        int w = tex.Width, h = tex.Height;
        var pixels = tex.Pixels;
        ReadOnlySpan<byte> original = _erasing && originalTex!.Width == w && originalTex.Height == h ? originalTex.Pixels : default;
        if (_erasing && original.IsEmpty)
        {
            warn("the picture changed size since the area started, so it cannot be erased");
            _drawPoints.Clear();
            return;
        }
        var changed = PixelRect.Empty;
        bool undo = UndoHistory.IsRecording;
        var strand = _erasing ? null : StrandColour;
        // World units per texture pixel, as the area's scale shows it.
        float unitsPerPixel = MathF.Abs(Transform.LossyScale.X) / MathF.Max(tex.PixelsPerUnit, 0.01f);
        foreach (var q in CollectionsMarshal.AsSpan(_drawPoints))
        {
            if (strand != null)
            {
                var at = new Vector2(q.X, q.Y);
                _strokeLength = _strokeLength < 0 ? 0 : _strokeLength + Vector2.Distance(at, _lastStamp);
                _lastStamp = at;
                brush.Colour = strand(_strokeLength * unitsPerPixel);
            }
            int sx = (int)q.X, sy = (int)q.Y;
            // (sx, sy) is the lower-left corner with y up; the picture's rows run top first.
            if (undo) UndoHistory.Save(pixels, w, h, sx, h - sy - brush.Height, brush.Width, brush.Height);
            changed = changed.Include(brush.Stamp(pixels, w, h, sx, h - sy - brush.Height, original));
        }
        StampsPainted += _drawPoints.Count;
        _drawPoints.Clear();
        LastPainted = changed;
        if (!changed.IsEmpty) tex.MarkDirty(changed.Y, changed.Height);
    }

    /// <summary>Lays one random glitter stamp over the picture near texture pixel (gx, gy), y up.</summary>
    public void PlaceGlitter(int gx, int gy)
    {
        var tex = texture;
        if (tex == null || glitterTex == null || glitterTex.Length == 0) return;
        var random = Engine.Random;
        int k = random.Range(0, glitterTex.Length);
        int ox = random.Range(0, 2 * glitterRadius);
        int oy = random.Range(0, 2 * glitterRadius);
        var stamp = glitterTex[k];
        int w = tex.Width, h = tex.Height;
        int left = gx + ox - glitterRadius, bottom = gy + oy - glitterRadius;
        int top = h - bottom - stamp.Height; // rows top first
        var pixels = tex.Pixels;
        var cells = stamp.Pixels;
        var changed = PixelRect.Empty;
        for (int j = 0; j < stamp.Height; j++)
        {
            int ty = top + j;
            if ((uint)ty >= (uint)h) continue;
            for (int i = 0; i < stamp.Width; i++)
            {
                int tx = left + i;
                if ((uint)tx >= (uint)w) continue;
                int s = (j * stamp.Width + i) * 4, d = (ty * w + tx) * 4;
                if (cells[s + 3] == 0 || pixels[d + 3] == 0) continue;
                float ta = cells[s + 3] / 255f;
                for (int ch = 0; ch < 3; ch++)
                {
                    float c = pixels[d + ch] / 255f, t = cells[s + ch] / 255f;
                    float g = ch == 0 ? glitterColour.R : ch == 1 ? glitterColour.G : glitterColour.B;
                    float v = c * (1 - ta) + (g - (1 - t)) * ta;
                    pixels[d + ch] = (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
                }
                pixels[d + 3] = 255;
                changed = changed.Include(tx, ty, 1, 1);
            }
        }
        LastPainted = changed;
        if (!changed.IsEmpty) tex.MarkDirty(changed.Y, changed.Height);
    }

    // ------------------------------------------------------------------ sound

    /// <summary>The stroke sound of the tool, at most once per the tool's interval.</summary>
    public void ColourAudio()
    {
        _sndTime -= Engine.Time.Delta;
        if (_sndTime > 0) return;
        if (_erasing)
        {
            PlaySnd("Erase");
            _sndTime = 0.4f;
            return;
        }
        (string name, float next)? sound = _toolType switch
        {
            TOOL_PENCIL => ("Scribble2", 0.4f),
            TOOL_PAINT => ("Paint1", 1.4f),
            TOOL_CRAYON => ("ScribbleP", 0.7f),
            TOOL_FELTPEN => ("Scribble", 0.7f),
            TOOL_CHALK => ("ScribbleP", 0.7f),
            _ => null,
        };
        if (sound is not var (soundName, interval)) return;
        PlaySnd(soundName);
        _sndTime = interval;
    }

    public void PlaySnd(string name) => Engine.PlayEffect(_sounds[name], 1f, -1);

    private readonly SoundFolder _sounds = new(SOUND_PATH);

    // ------------------------------------------------------------------ the texture

    /// <summary>
    /// Makes the area's own texture once: a copy of its picture, shown by its sprite renderer from then on. The
    /// first use may come before the area starts (a scene copying a picture in), so it is made on demand.
    /// </summary>
    private void Prepare()
    {
        if (_prepared || IsDestroyed) return;
        _prepared = true;
        _back = GetComponent<SpriteRenderer>();
        Texture? own = null;
        var pivot = new Vector2(0.5f, 0.5f);
        if (!string.IsNullOrEmpty(picture))
        {
            own = KP_TextureLoader.LoadContentTexture(Engine, picture);
            if (own == null) warn($"picture \"{picture}\" cannot be loaded; nothing to paint");
        }
        else if (_back?.Frame is { } frame)
        {
            own = Engine.Sprites.CreateTexture(frame);
            pivot = _back.Sprite?.Pivot ?? pivot;
        }
        else if (_back?.Sprite is { Texture: { } shown } sprite)
        {
            own = new Texture(shown.ToImage()) { PixelsPerUnit = shown.PixelsPerUnit };
            pivot = sprite.Pivot;
        }
        if (own == null)
        {
            if (string.IsNullOrEmpty(picture)) warn("no picture to paint: set picture or give the sprite renderer one");
            return;
        }
        _texture = own;
        originalTex = own.ToImage();
        _ownSprite = Sprite.FromTexture(own, pivot, "DrawingArea " + (picture ?? GameObject.Name));
        if (_back != null) _back.Sprite = _ownSprite;
        else warn("no SpriteRenderer on the area's object, so the painting is not shown");
    }

    private void ReleaseTexture()
    {
        if (_back != null && !_back.IsDestroyed && ReferenceEquals(_back.Sprite, _ownSprite)) _back.Sprite = null;
        _texture?.Dispose();
        _texture = null;
        _ownSprite = null;
    }
}
