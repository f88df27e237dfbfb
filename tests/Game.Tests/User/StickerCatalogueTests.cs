using System.Text;
using Kettlepod.Stickers;
using Kettlepod.User;

namespace Game.Tests.User;

public class StickerCatalogueTests
{
    /// <summary>
    /// Five stickers: 1 collected; 2 collected with a capital "True" (not collected); 3 disabled but listed by a pack;
    /// 4 collected but not available; 5 plain. Three backgrounds: enabled, disabled, enabled. Pack 1 lists a sticker
    /// that does not exist, and one background's regions are not two numbers.
    /// </summary>
    private const string Catalogue = """
        <config>
          <games><game id="6" name="Glimmerfir" levelslocked="false" stickers="1,2,3,4,5"/></games>
          <stickers>
            <sticker id="1" collected="true" enabled="true" type="1" anim="Hop">sticker_star</sticker>
            <sticker id="2" collected="True" enabled="true" type="2" anim="Float">sticker_moon</sticker>
            <sticker id="3" collected="false" enabled="false" type="1" anim="Hop">sticker_sled</sticker>
            <sticker id="4" collected="true" enabled="false" type="0" anim="">sticker_hill</sticker>
            <sticker id="5" collected="false" enabled="true" type="1" anim="Hop">sticker_hat</sticker>
            <sticker id="x" collected="false" enabled="true" type="1" anim="Hop">sticker_broken</sticker>
          </stickers>
          <backgrounds>
            <background id="0" enabled="true" regions="0.25,0.6" scale="0.5,1">bg_snow</background>
            <background id="1" enabled="false" regions="0.1,0.5" scale="0.4,0.9">bg_night</background>
            <background id="2" enabled="true" regions="0.3,0.7" scale="0.6,1.2">bg_room</background>
            <background id="3" enabled="true" regions="0.3" scale="0.6,1.2">bg_broken</background>
          </backgrounds>
          <packs>
            <pack id="0" stickers="3"/>
            <pack id="1" stickers="5,42"/>
          </packs>
        </config>
        """;

    private static int[] Ids(IEnumerable<StickerDataVO> stickers) => stickers.Select(s => s.id).ToArray();

    [Fact]
    public void The_document_and_its_packs_decide_what_is_collected_and_available_and_the_queries_keep_catalogue_order()
    {
        using var world = new ProfileWorld(Catalogue);
        var c = StickerManager.Of(world.Engine);

        Assert.False(c.GetSticker(2)!.collected);              // only the exact "true" counts
        Assert.True(c.GetSticker(3)!.enabled);                 // a pack opens it
        Assert.Equal(new[] { 1 }, Ids(c.GetUnlockedStickers()));
        Assert.Equal(new[] { 2, 3, 5 }, Ids(c.GetLockedStickers(false)));
        Assert.Equal(new[] { 2, 3, 5 }, Ids(c.GetLockedStickers(true)));
        // Collected but not available: in neither part of the whole list.
        Assert.Equal(new[] { 1, 2, 3, 5 }, Ids(c.GetAllStickers()));
        Assert.Equal(new[] { 4 }, Ids(c.GetDisbledStickers()));
        Assert.Equal(2, c.GetNumPacks());
        Assert.Equal("id: 2, name: sticker_moon, anim: Float, collected: False, enabled: True, type: 2", c.GetSticker(2)!.ToString());

        Assert.Equal("bg_room", c.GetBackgroundAt(1)!.name);    // the disabled one is skipped
        Assert.Null(c.GetBackgroundAt(2));
        Assert.Equal(new[] { 0, 2, 1 }, c.GetAllBackgrounds().Select(b => b.id));
        var snow = c.GetBackground(0)!;
        Assert.Equal((0.25f, 0.6f, 0.5f, 1f), (snow.regionBottom, snow.regionTop, snow.scaleMin, snow.scaleMax));

        // What the reader cannot take is skipped and named.
        Assert.Equal(new[]
        {
            "config sticker id=\"x\": \"id\" is not a whole number",
            "config background id=\"3\": \"regions\" is not two numbers \"bottom,top\"",
            "config pack id=\"1\": lists sticker 42, which the catalogue does not have",
        }, c.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Collecting_saves_the_childs_whole_collected_list_and_a_reset_goes_back_to_the_document()
    {
        using var world = new ProfileWorld(Catalogue);
        var store = KP_UserProfileManager.Of(world.Engine);
        var c = StickerManager.Of(world.Engine);
        store.CurrentProfile = store.GetProfileVO(2);
        store.CurrentProfile.name = "Ada";

        Assert.True(c.CollectSticker(3));
        Assert.Equal("1,3", store.CurrentProfile.collectedStickers);
        string file = Encoding.Unicode.GetString(File.ReadAllBytes(store.GetProfileFilename(2)));
        Assert.Contains("collectedStickers='1,3'", file);
        Assert.False(c.CollectSticker(42));

        // Records are the catalogue's own: changing one changes the catalogue, until the next reset.
        c.GetSticker(5)!.enabled = false;
        Assert.DoesNotContain(5, Ids(c.GetEnabledStickers()));
        c.Reset();
        Assert.True(c.GetSticker(5)!.enabled);
        Assert.False(c.GetSticker(3)!.collected);

        // Loading the profile marks its stickers again.
        store.GetProfileVO(2);
        Assert.True(c.GetSticker(3)!.collected);
    }

    [Fact]
    public void The_shipped_catalogue_is_empty()
    {
        using var world = new ProfileWorld();
        var c = StickerManager.Of(world.Engine);
        Assert.Empty(c.GetAllStickers());
        Assert.Empty(c.GetAllBackgrounds());
        Assert.Empty(c.Problems);
    }
}
