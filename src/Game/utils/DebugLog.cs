/*
 * Gathers engine log entries in one capped text buffer and draws its newest lines over the game.
 * Create builds a persistent object whose OnCreate registers the component as service and log
 * sink. Write then fills the buffer that OnDrawGui shows, and OnDestroyed withdraws both
 * registrations.
 */
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.Utils;

/// <summary>
/// An on-screen log for developers. It exists only when the app runs with --debug-log: a child must never see a
/// "Logs" button. It lives across scene loads; a second one removes itself.
/// </summary>
public sealed class DebugLog : KP_Base, ILogSink
{
    private readonly System.Text.StringBuilder _log = new();
    private bool _showText;
    private const int MaxChars = 20000;

    public static DebugLog Create(GameEngine engine)
    {
        var o = engine.CreateObject("DebugLog");
        engine.Scenes.DontDestroyOnLoad(o);
        return o.AddComponent<DebugLog>();
    }

    public override void OnCreate()
    {
        base.OnCreate();
        // Checked before registering, so a duplicate returns without replacing the service or
        // adding a second sink.
        if (Engine.TryGetService<DebugLog>(out var existing) && existing != this)
        {
            Engine.Destroy(GameObject);
            return;
        }
        Engine.Service(_ => this);
        Engine.Log.AddSink(this);
    }

    public void Write(in LogEntry entry)
    {
        _log.Append(entry.Message).Append(entry.Level == LogLevel.Info ? "\n\n" : "\n");
        // Drops the oldest characters, so the text may open mid-line: at 20050 the first 50 go.
        if (_log.Length > MaxChars) _log.Remove(0, _log.Length - MaxChars);
    }

    public string Text => _log.ToString();

    public override void OnDrawGui(Gui gui)
    {
        var (w, h) = Engine.Platform.Window.Size;
        if (gui.Button(new RectF(w - 100, h - 100, 100, 100), "Logs")) _showText = !_showText;
        if (!_showText) return;
        gui.Box(new RectF(0, 0, w, h - 100), new Color(0, 0, 0, 0.8f));
        var lines = _log.ToString().Split('\n');
        // Whole 18-pixel rows that fit: a height of 768 gives 628 / 18 = 34; a tiny window still
        // gets one.
        int visible = Math.Max(1, (h - 140) / 18);
        int first = Math.Max(0, lines.Length - visible);
        for (int i = first; i < lines.Length; i++)
            gui.Label(new RectF(8, 8 + (i - first) * 18, w - 16, 18), lines[i], 14);
        if (gui.Button(new RectF(8, h - 140, 120, 32), "Clear")) _log.Clear();
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        Engine.Log.RemoveSink(this);
        // The identity check keeps a duplicate's removal from unregistering the first log.
        if (Engine.TryGetService<DebugLog>(out var s) && s == this) Engine.RemoveService<DebugLog>();
    }
}
