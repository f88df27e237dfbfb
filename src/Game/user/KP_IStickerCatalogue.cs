namespace Kettlepod.User;

/// <summary>
/// What the profile store needs of the sticker catalogue: it rebuilds the catalogue at every load and delete and
/// marks the loaded profile's stickers collected in it. <see cref="Kettlepod.Stickers.StickerManager"/> is the
/// catalogue; tests may hand the store another through <see cref="KP_UserProfileManager.Stickers"/>.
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
