using Engine.Graphics;

namespace Engine.Content.Sheets;

/// <summary>
/// The frame names a sprites folder provides, read from file names alone (nothing is rasterised), with the
/// files each name comes from. A name with more than one file is a conflict the checker reports.
/// </summary>
public sealed class SpriteFrameIndex
{
    private readonly Dictionary<string, List<string>> _files;

    private SpriteFrameIndex(Dictionary<string, List<string>> files) => _files = files;

    public static SpriteFrameIndex Read(string spritesDirectory)
    {
        var files = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (Directory.Exists(spritesDirectory))
            foreach (var sheet in Directory.GetDirectories(spritesDirectory).OrderBy(d => d, StringComparer.Ordinal))
                foreach (var file in Directory.EnumerateFiles(sheet, "*.svg", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
                {
                    var name = Path.ChangeExtension(Path.GetRelativePath(sheet, file), null).Replace('\\', '/');
                    if (!files.TryGetValue(name, out var list)) files[name] = list = new List<string>();
                    list.Add(file);
                }
        return new SpriteFrameIndex(files);
    }

    public bool Contains(string frameName) => _files.ContainsKey(frameName);

    public IReadOnlyCollection<string> Names => _files.Keys;

    public IReadOnlyList<string> FilesOf(string frameName) => _files.TryGetValue(frameName, out var list) ? list : Array.Empty<string>();

    /// <summary>A frame whose name differs only in case, for a hint in the message.</summary>
    public string? NearMiss(string frameName) =>
        _files.Keys.FirstOrDefault(k => string.Equals(k, frameName, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// Checks that a layout's sprite frame name is a frame of the store's Sprites/ folder. A store without that folder
/// has no sheets to check against (a small test store), so its frame names are left to other validators.
/// </summary>
public sealed class SpriteFrameValidator : IContentReferenceValidator
{
    private readonly Lazy<SpriteFrameIndex?> _index;

    public SpriteFrameValidator(ContentStore store) =>
        _index = new Lazy<SpriteFrameIndex?>(() =>
        {
            var dir = Path.Combine(store.Root, "Sprites");
            return Directory.Exists(dir) ? SpriteFrameIndex.Read(dir) : null;
        });

    public string Kind => ContentKind.SpriteFrame;

    public void Validate(ContentReference reference, ICollection<string> problems)
    {
        var index = _index.Value;
        if (index == null) return;
        if (index.Contains(reference.Value)) return;
        var near = index.NearMiss(reference.Value);
        problems.Add($"no sprite frame \"{reference.Value}\" in any sheet" + (near != null ? $" (did you mean \"{near}\"?)" : ""));
    }
}

/// <summary>
/// Checks every frame file of the store's sheets the way loading reads them (well-formed, a view box, a valid
/// data-pivot) and that no frame name is given by two files.
/// </summary>
public sealed class SpriteSheetFileCheck : IContentFileCheck
{
    public void Check(ContentStore store, ICollection<ContentError> errors)
    {
        var index = SpriteFrameIndex.Read(Path.Combine(store.Root, "Sprites"));
        var found = new List<ContentError>();
        foreach (var name in index.Names.Order(StringComparer.Ordinal))
        {
            var files = index.FilesOf(name);
            foreach (var file in files)
                SvgFrameHeader.Read(store.DisplayName(file), File.ReadAllBytes(file), found);
            if (files.Count > 1)
                found.Add(new ContentError(store.DisplayName(files[1]), 1,
                    $"frame \"{name}\" is also given by {store.DisplayName(files[0])}; frame names must be unique across sheets"));
        }
        foreach (var e in found) errors.Add(e);
    }
}
