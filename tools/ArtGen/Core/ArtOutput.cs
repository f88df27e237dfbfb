namespace ArtGen.Core;

/// <summary>
/// A family of pictures (characters, decorations, UI …). Each set writes its frames through the output;
/// the program finds every set in this assembly, so adding a set needs no registration.
/// </summary>
public interface IArtSet
{
    void Build(ArtOutput output);
}

/// <summary>Collects generated files in memory, then writes or compares them as one batch.</summary>
public sealed class ArtOutput
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    /// <summary>A sprite frame: <c>Sprites/&lt;sheet&gt;/&lt;frame&gt;.svg</c> below content/.</summary>
    public void Sprite(string sheet, string frame, SvgDoc doc) =>
        Put($"Sprites/{sheet}/{frame}.svg", System.Text.Encoding.UTF8.GetBytes(doc.ToXml()));

    /// <summary>Any other file below content/ (standalone PNG textures and the like).</summary>
    public void File(string relativePath, byte[] bytes) => Put(relativePath, bytes);

    private void Put(string path, byte[] bytes)
    {
        if (_files.ContainsKey(path))
            throw new InvalidOperationException($"two art sets both write {path}");
        _files[path] = bytes;
    }
}
