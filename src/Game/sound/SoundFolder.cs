namespace Kettlepod.Sound;

/// <summary>
/// The sound ids of one folder. A name is joined to the folder the first time it is asked for and kept, so an effect
/// or a line played again and again in play builds no new string each time.
/// </summary>
public sealed class SoundFolder
{
    private readonly string _folder, _suffix;
    private readonly Dictionary<string, string> _ids = new(StringComparer.Ordinal);

    /// <param name="suffix">Put after every name (variants of a set of sounds named alike).</param>
    public SoundFolder(string folder, string suffix = "")
    {
        _folder = folder;
        _suffix = suffix;
    }

    /// <summary>The id of the sound <paramref name="name"/> in this folder: the folder's path, the name and the suffix.</summary>
    public string this[string name]
    {
        get
        {
            if (!_ids.TryGetValue(name, out var id)) _ids[name] = id = _folder + name + _suffix;
            return id;
        }
    }
}
