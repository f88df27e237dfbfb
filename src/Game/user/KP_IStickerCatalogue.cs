using System.Globalization;
using Engine.Core;

namespace Kettlepod.User;

/// <summary>
/// What the profile store needs of the sticker catalogue: it rebuilds the catalogue at every load and delete and
/// marks the loaded profile's stickers collected in it. The full catalogue implements this and is handed to
/// <see cref="KP_UserProfileManager.Stickers"/>; until then the store uses <see cref="KP_ConfigStickerCatalogue"/>.
/// </summary>
public interface KP_IStickerCatalogue
{
    /// <summary>Back to the configuration document's initial state.</summary>
    void Reset();

    /// <summary>Ids of the stickers that are both collected and enabled, in catalogue order.</summary>
    IReadOnlyList<int> GetUnlockedStickerIds();

    /// <summary>Marks a sticker collected; false when the catalogue has no sticker of that id.</summary>
    bool MarkCollected(int id);
}

/// <summary>
/// The smallest catalogue that gives the store its default sticker list: the "config/stickers/sticker" rows with
/// their "id", "collected" and "enabled" attributes (only the exact text "true" counts), every sticker listed by a
/// "config/packs/pack" enabled.
/// </summary>
public sealed class KP_ConfigStickerCatalogue : KP_IStickerCatalogue
{
    private readonly GameEngine _engine;
    private readonly List<(int Id, bool Collected, bool Enabled)> _stickers = new();

    public KP_ConfigStickerCatalogue(GameEngine engine)
    {
        _engine = engine;
        Reset();
    }

    public void Reset()
    {
        _stickers.Clear();
        var config = KP_GlobalState.Of(_engine).CONFIG_XML;
        foreach (var node in config.GetNodeList("config/stickers/sticker"))
        {
            if (!TryInt(config.GetNodeAttribute(node, "id"), out int id)) continue;
            _stickers.Add((id, config.GetNodeAttribute(node, "collected") == "true", config.GetNodeAttribute(node, "enabled") == "true"));
        }
        foreach (var pack in config.GetNodeList("config/packs/pack"))
            foreach (var piece in (config.GetNodeAttribute(pack, "stickers") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (!TryInt(piece, out int id)) continue;
                int i = _stickers.FindIndex(s => s.Id == id);
                if (i >= 0) _stickers[i] = _stickers[i] with { Enabled = true };
            }
    }

    public IReadOnlyList<int> GetUnlockedStickerIds() => _stickers.Where(s => s.Collected && s.Enabled).Select(s => s.Id).ToList();

    public bool MarkCollected(int id)
    {
        int i = _stickers.FindIndex(s => s.Id == id);
        if (i < 0) return false;
        _stickers[i] = _stickers[i] with { Collected = true };
        return true;
    }

    private static bool TryInt(string? s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
}
