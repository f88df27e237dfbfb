using System.Xml;
using Engine.Animation;
using Engine.Content.Sheets;

namespace Engine.Content;

/// <summary>
/// Checks the sprite frames that animation files name against the store's sheets: the keys of every
/// <c>&lt;frame&gt;</c> track of clips and controllers, and the frames of sprite clip libraries (<c>frames="…"</c> and
/// <c>&lt;frame name="…"/&gt;</c>). Layout fields are checked by <see cref="SpriteFrameValidator"/>; these names live
/// in animation files, which no layout field carries, so they are read here with their lines. A store without a
/// Sprites/ folder has nothing to check against; unreadable files are reported by the animation file check.
/// </summary>
public sealed class AnimationFrameNamesCheck : IContentFileCheck
{
    public void Check(ContentStore store, ICollection<ContentError> errors)
    {
        var sprites = Path.Combine(store.Root, "Sprites");
        if (!Directory.Exists(sprites)) return;
        var index = SpriteFrameIndex.Read(sprites);
        foreach (var path in store.List(AnimationLibrary.Folder, AnimationLibrary.FileKind))
        {
            var file = store.Resolve(path, AnimationLibrary.FileKind);
            var label = store.DisplayName(file);
            try
            {
                foreach (var (name, line) in FrameNames(file))
                {
                    if (index.Contains(name)) continue;
                    var near = index.NearMiss(name);
                    errors.Add(new ContentError(label, line, $"no sprite frame \"{name}\" in any sheet" + (near != null ? $" (did you mean \"{near}\"?)" : "")));
                }
            }
            catch (XmlException) { } // the animation file check reports the file's own problems
        }
    }

    /// <summary>Every frame name in an animation file with its line.</summary>
    private static IEnumerable<(string Name, int Line)> FrameNames(string file)
    {
        using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true });
        var lines = (IXmlLineInfo)reader;
        string? root = null;
        int frameTrackDepth = -1; // inside a <frame> track of a clip: its <key value> are frame names
        while (reader.Read())
        {
            if (reader.NodeType == XmlNodeType.EndElement && reader.Depth == frameTrackDepth) frameTrackDepth = -1;
            if (reader.NodeType != XmlNodeType.Element) continue;
            root ??= reader.LocalName;
            int line = lines.LineNumber;
            if (root == "spriteClips")
            {
                if (reader.LocalName == "clip" && reader.GetAttribute("frames") is { } list)
                    foreach (var name in list.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)) yield return (name, line);
                else if (reader.LocalName == "frame" && reader.GetAttribute("name") is { } name)
                    yield return (name, line);
            }
            else if (reader.LocalName == "frame")
            {
                if (!reader.IsEmptyElement) frameTrackDepth = reader.Depth;
            }
            else if (frameTrackDepth >= 0 && reader.LocalName == "key" && reader.GetAttribute("value") is { } value)
                yield return (value.Trim(), line);
        }
    }
}
