using System.Numerics;
using Engine.Core;
using Engine.Graphics;

namespace Kettlepod.UI;

/// <summary>
/// A small line at the bottom of the screen for a grown-up's eye, when the game cannot keep the child's progress
/// (the data folder cannot be used, a profile cannot be saved). The child plays on undisturbed: the text is small
/// and quiet, shows for <see cref="SHOW_SECONDS"/> and never takes a touch. Each message shows once per run.
/// </summary>
public sealed class KP_GrownUpNotice : Component
{
    public const float SHOW_SECONDS = 20f;
    public const float TEXT_SIZE = 18f;
    private static readonly Color TEXT_COLOUR = Color.FromBytes(40, 48, 64, 230);

    private readonly HashSet<string> _said = new(StringComparer.Ordinal);
    private TextMesh? _text;
    private float _left;

    /// <summary>The engine's notice, made on first use on an object that lives across scenes.</summary>
    public static KP_GrownUpNotice Of(GameEngine engine) => engine.Service(static engine =>
    {
        var o = engine.CreateObject("GrownUpNotice");
        engine.Scenes.DontDestroyOnLoad(o);
        return o.AddComponent(new KP_GrownUpNotice());
    });

    /// <summary>What is on show, or null.</summary>
    public string? Shown => _text is { Enabled: true } ? _text.Text : null;

    public override void OnCreate()
    {
        base.OnCreate();
        GameObject.AddComponent(new ScreenAnchor { Edge = ScreenEdge.Bottom, Offset = new Vector2(0, 18) });
        GameObject.Transform.LocalPosition = new Vector3(0, 0, -9);
        _text = GameObject.AddComponent(new TextMesh
        {
            Size = TEXT_SIZE, Color = TEXT_COLOUR, Alignment = TextAlignment.Center, Anchor = TextAnchor.LowerCenter,
            SortingLayer = "Popup", SortingOrder = 950, Enabled = false,
        });
    }

    /// <summary>Shows a message (once per run; a repeat is ignored). The caller has already logged why.</summary>
    public void Show(string message)
    {
        if (!_said.Add(message) || _text == null) return;
        _text.Text = _text.Enabled && _left > 0 ? _text.Text + "\n" + message : message;
        _text.Enabled = true;
        _left = SHOW_SECONDS;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_text is not { Enabled: true }) return;
        _left -= Engine.Time.Delta;
        if (_left <= 0) _text.Enabled = false;
    }
}
