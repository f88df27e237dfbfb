using System.Numerics;
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Sound;

namespace Kettlepod.UI;

/// <summary>
/// Captions for the spoken lines: while a line of the line table plays, its words show in a rounded strip at the
/// top centre of the screen, between the overlay buttons and above every popup, white on night blue (at the bottom
/// instead while something to touch lies under the top). A queued line replaces the words when it starts; the
/// strip goes when the voice stops. Lines the squirrels cheer on an effect channel are captioned too, with their
/// speaker. Off unless the grown-ups switch it on (setting
/// <see cref="SETTING_CAPTIONS_ON"/>, or the app's --captions).
/// <para>It only watches the sound manager's channels, so no scene needs to know about it. One per engine
/// (<see cref="Of"/>), kept across scene changes.</para>
/// </summary>
public sealed class KP_Captions : KP_Base
{
    /// <summary>1 shows captions, 0 or absent does not.</summary>
    public const string SETTING_CAPTIONS_ON = "CaptionsOn";
    /// <summary>The line table: tab-separated path, speaker, text, with a header row.</summary>
    public const string LINES_RESOURCE = "Localised/VO/lines";
    private const string NARRATOR = "Narrator";

    public const float TEXT_SIZE = 34f;
    private const float PAD_X = 30f, PAD_Y = 14f, RIM = 4f, TOP_MARGIN = 18f;
    /// <summary>The overlay buttons take the corners: 80-unit discs out to 208 units from each side.</summary>
    private const float CORNER_RESERVE = 215f;
    private const float MIN_TEXT_WIDTH = 360f, MAX_TEXT_WIDTH = 780f;
    private static readonly Color STRIP_COLOUR = Color.FromBytes(14, 36, 64, 240);
    private static readonly Color RIM_COLOUR = Color.FromBytes(255, 211, 107);
    private const string SORTING_LAYER = "Popup";
    private const int SORTING_ORDER = 900;

    private readonly Dictionary<string, string> _lines = new(StringComparer.Ordinal);
    private bool _on;
    private string? _shownPath;
    private TextMesh? _text;
    private ShapeRenderer? _strip, _left, _right, _rimStrip, _rimLeft, _rimRight;
    private GameObject? _panel;
    private ScreenAnchor? _anchor;
    private Vector2? _size;

    /// <summary>The engine's captions, made on first use (reading the line table and the setting).</summary>
    public static KP_Captions Of(GameEngine engine)
    {
        if (engine.TryGetService<KP_Captions>(out var existing) && !existing!.IsDestroyed) return existing;
        engine.RemoveService<KP_Captions>();
        var root = engine.CreateObject("KP_Captions");
        engine.Scenes.DontDestroyOnLoad(root);
        var captions = root.AddComponent(new KP_Captions());
        engine.Service(_ => captions);
        return captions;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _on = Engine.Settings.TryGetInt(SETTING_CAPTIONS_ON, out var v) && v == 1;
        LoadLines();
        Build();
    }

    /// <summary>Whether captions show; setting it stores the choice.</summary>
    public bool CaptionsOn
    {
        get => _on;
        set
        {
            _on = value;
            Engine.Settings.SetInt(SETTING_CAPTIONS_ON, value ? 1 : 0);
            if (!value) Show(null);
        }
    }

    /// <summary>The words on show, or null while the strip is hidden.</summary>
    public string? ShownText => _panel is { ActiveSelf: true } ? _text?.Text : null;

    /// <summary>The caption of a resource path, or null when the table has no row for it.</summary>
    public string? CaptionFor(string path) => _lines.GetValueOrDefault(path);

    private void LoadLines()
    {
        var content = Engine.Content;
        if (content == null || !content.TryResolve(LINES_RESOURCE, ResourceKind.Text, out var file))
        {
            warn("no line table " + LINES_RESOURCE + ": no captions");
            return;
        }
        string[] rows;
        try { rows = File.ReadAllLines(file, Encoding.UTF8); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn("cannot read the line table " + file + ": " + ex.Message + "; no captions");
            return;
        }
        foreach (var (path, caption) in ParseLines(rows, content.DisplayName(file), warn)) _lines[path] = caption;
    }

    /// <summary>
    /// The captions of a line table's rows (the first row is the header): path → caption. A row that is not three
    /// tab-separated cells with a path is reported as "file:line: what is wrong" and skipped.
    /// </summary>
    public static Dictionary<string, string> ParseLines(IReadOnlyList<string> rows, string name, Action<string> warn)
    {
        var lines = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < rows.Count; i++)
        {
            if (rows[i].Length == 0) continue;
            var cells = rows[i].Split('\t');
            if (cells.Length != 3 || cells[0].Length == 0)
            {
                warn($"{name}:{i + 1}: expected three tab-separated cells: path, speaker, text");
                continue;
            }
            lines[cells[0]] = cells[1] == NARRATOR ? cells[2] : cells[1] + ": " + cells[2];
        }
        return lines;
    }

    private void Build()
    {
        // The strip's top lines up with the tops of the overlay buttons beside it.
        _anchor = GameObject.AddComponent(new ScreenAnchor { Edge = ScreenEdge.Top, Offset = new Vector2(0, -TOP_MARGIN) });
        GameObject.Transform.LocalPosition = new Vector3(0, 0, -9);
        _panel = Engine.CreateObject("Strip", GameObject);
        _rimStrip = Shape(_panel, "RimBar", ShapeKind.Rectangle, RIM_COLOUR, 0);
        _rimLeft = Shape(_panel, "RimLeft", ShapeKind.Circle, RIM_COLOUR, 0);
        _rimRight = Shape(_panel, "RimRight", ShapeKind.Circle, RIM_COLOUR, 0);
        _strip = Shape(_panel, "Bar", ShapeKind.Rectangle, STRIP_COLOUR, 1);
        _left = Shape(_panel, "Left", ShapeKind.Circle, STRIP_COLOUR, 1);
        _right = Shape(_panel, "Right", ShapeKind.Circle, STRIP_COLOUR, 1);
        var text = Engine.CreateObject("Text", _panel);
        _text = text.AddComponent(new TextMesh
        {
            Size = TEXT_SIZE, Color = Color.White, Alignment = TextAlignment.Center, Anchor = TextAnchor.MiddleCenter,
            SortingLayer = SORTING_LAYER, SortingOrder = SORTING_ORDER + 2,
        });
        _panel.SetActive(false);
    }

    private ShapeRenderer Shape(GameObject parent, string name, ShapeKind kind, Color colour, int order)
    {
        var o = Engine.CreateObject(name, parent);
        return o.AddComponent(new ShapeRenderer { Shape = kind, Color = colour, SortingLayer = SORTING_LAYER, SortingOrder = SORTING_ORDER + order });
    }

    public override void OnFrame()
    {
        base.OnFrame();
        Show(_on ? SpeakingPath() : null);
        // Something to touch that slides in under the strip while a line is read sends it down, once.
        if (_shownPath != null && !AtBottom && _size is { } size && ChooseBottom(size.X, size.Y)) HangAt(bottom: true);
    }

    /// <summary>The line heard now: the voice channel first, else a captioned clip on an effect channel.</summary>
    private string? SpeakingPath()
    {
        if (!Engine.TryGetService<KP_SoundManager>(out var sound) || sound!.IsDestroyed) return null;
        if (sound.VoiceChan() is { IsPlaying: true, Clip: { } voice } && _lines.ContainsKey(voice.Path)) return voice.Path;
        foreach (var channel in sound.SoundFxChannels)
            if (channel is { IsPlaying: true, Clip: { } clip } && _lines.ContainsKey(clip.Path)) return clip.Path;
        return null;
    }

    private void Show(string? path)
    {
        if (path == _shownPath) return;
        _shownPath = path;
        if (path == null || _text == null || _panel == null)
        {
            _panel?.SetActive(false);
            return;
        }
        var view = Engine.View;
        float maxWidth = Math.Clamp(view.VisibleSize.X - 2 * CORNER_RESERVE - 2 * PAD_X, MIN_TEXT_WIDTH, MAX_TEXT_WIDTH);
        _text.Text = Wrap(_lines[path], maxWidth);
        var size = _text.MeasuredSize;
        float h = size.Y + 2 * PAD_Y;
        float bar = Math.Max(0, size.X + 2 * PAD_X - h);
        Place(_strip!, _left!, _right!, bar, h);
        Place(_rimStrip!, _rimLeft!, _rimRight!, bar, h + 2 * RIM);
        _size = new Vector2(bar + h + 2 * RIM, h + 2 * RIM);
        HangAt(ChooseBottom(_size.Value.X, _size.Value.Y));
        _panel.SetActive(true);
    }

    private void HangAt(bool bottom)
    {
        _anchor!.Edge = bottom ? ScreenEdge.Bottom : ScreenEdge.Top;
        _anchor.Offset = new Vector2(0, bottom ? TOP_MARGIN : -TOP_MARGIN);
        // Hung from the edge: a second line makes the strip grow towards the middle, never off the screen.
        _panel!.Transform.LocalPosition = new Vector3(0, (bottom ? 1 : -1) * (_size!.Value.Y / 2), 0);
    }

    /// <summary>Whether the strip goes to the bottom edge this time.</summary>
    public bool AtBottom => _anchor?.Edge == ScreenEdge.Bottom;

    /// <summary>
    /// The strip hangs at the top unless something the child can touch lies under it there (a collider, or a
    /// picture marked <see cref="KP_CaptionKeepClear"/>) and the bottom edge has less. Decided when a line starts; during a line it only
    /// ever moves down, so it never jumps back and forth while being read.
    /// </summary>
    private bool ChooseBottom(float width, float height)
    {
        var view = Engine.View;
        float left = view.Center.X - width / 2, right = view.Center.X + width / 2;
        float top = view.Center.Y + view.Extents.Y - TOP_MARGIN, bottom = view.Center.Y - view.Extents.Y + TOP_MARGIN;
        int atTop = Covered(left, right, top - height, top);
        return atTop > 0 && Covered(left, right, bottom, bottom + height) < atTop;
    }

    private int Covered(float xMin, float xMax, float yMin, float yMax)
    {
        int n = 0;
        foreach (var c in Engine.Touch.Colliders)
        {
            // The overlay buttons live beside the strip on purpose, on a persistent object.
            if (!c.IsLive || c.GameObject.Layer == GameObject.IgnoreTouchLayer || Engine.Scenes.Persistent.Contains(c.GameObject.Root)) continue;
            if (Overlaps(c.WorldBounds, xMin, xMax, yMin, yMax)) n++;
        }
        var all = Engine.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is KP_CaptionKeepClear { Bounds: { } box } && Overlaps(box, xMin, xMax, yMin, yMax)) n++;
        return n;
    }

    private static bool Overlaps((Vector2 Min, Vector2 Max) box, float xMin, float xMax, float yMin, float yMax) =>
        box.Min.X < xMax && box.Max.X > xMin && box.Min.Y < yMax && box.Max.Y > yMin;

    private static void Place(ShapeRenderer bar, ShapeRenderer left, ShapeRenderer right, float width, float height)
    {
        bar.Size = new Vector2(width, height);
        left.Size = right.Size = new Vector2(height, height);
        left.Transform.LocalPosition = new Vector3(-width / 2, 0, 0);
        right.Transform.LocalPosition = new Vector3(width / 2, 0, 0);
    }

    /// <summary>
    /// Breaks a caption at spaces into as few lines as fit <paramref name="maxWidth"/>, and then as even as they can
    /// be: a last line of one word is hard to read as part of the sentence.
    /// </summary>
    private string Wrap(string caption, float maxWidth)
    {
        var font = Engine.Fonts.Default;
        if (font == null) return caption;
        float ppu = Engine.Sprites.Resolution?.PixelsPerUnit ?? 1f;
        var lines = Greedy(caption, maxWidth, font, ppu);
        for (float width = maxWidth - 20; lines.Count > 1 && width > MIN_TEXT_WIDTH / 2; width -= 20)
        {
            var narrower = Greedy(caption, width, font, ppu);
            if (narrower.Count != lines.Count) break;
            lines = narrower;
        }
        return string.Join("\n", lines);
    }

    private static List<string> Greedy(string caption, float maxWidth, Font font, float ppu)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in caption.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && TextLayout.Layout(font, candidate, TEXT_SIZE, ppu).Size.X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (Engine.TryGetService<KP_Captions>(out var current) && ReferenceEquals(current, this)) Engine.RemoveService<KP_Captions>();
        _lines.Clear();
        _text = null;
        _panel = null;
        _anchor = null;
        _strip = _left = _right = _rimStrip = _rimLeft = _rimRight = null;
    }
}
