using Engine.Core;

namespace Engine.Graphics;

/// <summary>
/// The engine's sorting layers: names mapped to the layer number of <see cref="SortKey"/>, higher in front.
/// "Default" is 0 and always exists. An unknown name draws on Default and is reported once.
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal) { [DefaultName] = 0 };
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Log _log;

    public SortingLayers(Log log) => _log = log;

    /// <summary>
    /// Sets the layers from back to front. "Default" keeps the number 0: layers listed before it get negative
    /// numbers, layers after it positive ones. When "Default" is not listed it goes behind all of them.
    /// </summary>
    public void Define(params string[] backToFront)
    {
        if (backToFront.Distinct(StringComparer.Ordinal).Count() != backToFront.Length)
            throw new ArgumentException("a sorting layer is listed twice: " + string.Join(", ", backToFront));
        int defaultAt = Array.IndexOf(backToFront, DefaultName);
        _byName.Clear();
        _byName[DefaultName] = 0;
        for (int i = 0; i < backToFront.Length; i++)
            _byName[backToFront[i]] = defaultAt < 0 ? i + 1 : i - defaultAt;
    }

    public bool TryGet(string name, out int layer) => _byName.TryGetValue(name, out layer);

    public bool Contains(string name) => _byName.ContainsKey(name);

    /// <summary>The layer number of a name; an unknown name is 0 (Default) and logged once.</summary>
    public int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        if (_byName.TryGetValue(name, out var layer)) return layer;
        if (_reported.Add(name)) _log.Warning($"[Graphics] unknown sorting layer \"{name}\"; drawing it on {DefaultName}");
        return 0;
    }

    /// <summary>The names from back to front.</summary>
    public IReadOnlyList<string> Names => _byName.OrderBy(p => p.Value).Select(p => p.Key).ToArray();
}
