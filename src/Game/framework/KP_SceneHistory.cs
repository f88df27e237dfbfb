using Engine.Core;
using Kettlepod.Base;

namespace Kettlepod.History;

/// <summary>
/// The names of the screens the child has passed through, oldest first; the last entry is the current screen.
/// One lives on a persistent object per engine for the whole run; it is not saved.
/// </summary>
public sealed class KP_SceneHistory : KP_Base
{
    private readonly List<string> _history = new();
    private string _previousScene = "";

    /// <summary>The engine's history, created with its persistent object on first use.</summary>
    public static KP_SceneHistory Of(GameEngine engine) => engine.Service(static engine =>
    {
        var o = engine.CreateObject("KP_SceneHistory");
        engine.Scenes.DontDestroyOnLoad(o);
        return o.AddComponent<KP_SceneHistory>();
    });

    public int Length => _history.Count;

    public IReadOnlyList<string> Entries => _history;

    /// <summary>Appends a name unless it already is the last entry.</summary>
    public bool AddScene(string sceneName)
    {
        if (_history.Count > 0 && _history[^1] == sceneName) return false;
        _history.Add(sceneName);
        ToString();
        return true;
    }

    public string GetCurrentItem(bool pop)
    {
        if (_history.Count == 0) return "";
        var item = _history[^1];
        if (pop) _history.RemoveAt(_history.Count - 1);
        return item;
    }

    /// <summary>
    /// The entry before the current one, or "" with fewer than two entries. Popping removes both the screen being left
    /// and the one returned to, which records itself again when it starts.
    /// </summary>
    public string GetPreviousItem(bool pop)
    {
        if (_history.Count < 2) return "";
        var item = _history[^2];
        if (pop) _history.RemoveRange(_history.Count - 2, 2);
        return item;
    }

    /// <summary>Removes and returns the last entry; the first screen is never removed this way.</summary>
    public string RemoveLastItem()
    {
        if (_history.Count < 2) return "";
        var item = _history[^1];
        _history.RemoveAt(_history.Count - 1);
        return item;
    }

    public bool ContainsScene(string sceneName) => _history.Contains(sceneName);

    public void Reset()
    {
        const string rule = "---****---***---****---***---****---***---****---***";
        error(rule);
        error("RESET HISTORY");
        error(rule);
        _history.Clear();
    }

    public override string ToString()
    {
        var text = string.Concat(_history.Select(h => " > " + h));
        var line = new string('-', 42);
        warn(line);
        warn("HISTORY: " + text);
        warn(line);
        return text;
    }

    public string PreviousScene { get => _previousScene; set => _previousScene = value; }
}
