/*
 * Checks the award gallery with two players whose pictures differ in colour, so one pixel tells
 * whose picture is shown. Open writes the profiles and pictures to disk before the scene starts,
 * chooses the current player, and returns once the gallery is ready and its background reads have
 * finished. The tests then look at the polaroids, go home, or follow the export through the gate
 * popup to the files it wrote.
 */
using Engine.Graphics;
using Game.Tests.Road;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Common.Sprites;
using Kettlepod.Popups;

namespace Game.Tests.Home;

public class GalleryTests
{
    /// <summary>
    /// One colour per child: a centre pixel in Ada's red while Bo is playing would mean that the
    /// profiles were mixed up.
    /// </summary>
    private static readonly Color Ada = Color.FromBytes(200, 30, 30), Bo = Color.FromBytes(30, 30, 200);

    private static (RoadWorld R, AwardScene Gallery) Open(int current)
    {
        var r = new RoadWorld();
        HomeData.Player(r, 1, "Ada", "profile_4");
        HomeData.Player(r, 2, "Bo", "profile_2");
        // Ada has squirrel 0 and Bo squirrel 2, so their pictures also sit on different polaroids.
        HomeData.Picture(r, 1, 0, Ada);
        HomeData.Picture(r, 2, 2, Bo);
        // Set before the scene opens, because the gallery loads the pictures of the player who is
        // current then.
        r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(current);
        r.Open(KP_Globals.SCENE_AWARD);
        var gallery = r.Controller<AwardScene>();
        r.StepUntil(() => gallery.State() == KP_BaseView.STATE_READY, 3, "the gallery is ready");
        // Ready does not mean loaded: the files are read in the background, and without this wait
        // a pixel could still come from the blank polaroid.
        HomeData.SettleReads(r);
        return (r, gallery);
    }

    /// <summary>
    /// The test pictures are 200 x 200 in one colour, so (100, 100) is well inside and free of edge
    /// effects.
    /// </summary>
    private static Color Centre(AwardScene g, int i) =>
        g.Pictures[i].FindChild("Pic")!.GetComponent<ContentPicture>()!.Texture!.GetPixel(100, 100);

    /// <summary>
    /// An enabled shadow marks a polaroid without a picture.
    /// </summary>
    private static bool Shadow(AwardScene g, int i) => g.Pictures[i].FindChild("PolaroidShadow")!.GetComponent<SpriteRenderer>()!.Enabled;

    [Fact]
    public void It_opens_on_the_trees_and_shows_exactly_this_childs_pictures_with_blank_polaroids_for_the_rest()
    {
        var (r, g) = Open(current: 2);
        // A using cannot be put on the deconstructed pair, so this extra name disposes of the
        // world at the end.
        using var _ = r;
        Assert.Equal(6, g.GameId);
        Assert.Equal("My Christmas trees", r.Object("AwardScene/Game/text/title").GetComponent<Kettlepod.Utils.KP_TextField>()!.text);
        Assert.Equal(Bo, Centre(g, 2));
        Assert.False(Shadow(g, 2));
        foreach (int i in new[] { 0, 1, 3, 4 })
        {
            Assert.True(Shadow(g, i));
            Assert.NotEqual(Ada, Centre(g, i)); // Ada's picture (slot 1, squirrel 0) never shows for Bo
            // The blanks must also match one another, which catches a stray picture in a colour
            // that neither child has.
            Assert.Equal(Centre(g, 1), Centre(g, i));
        }
        // One game in this build: no next arrow.
        Assert.False(r.Object("AwardScene/NextBtn").ActiveSelf);
        Assert.DoesNotContain(r.Errors, e => e.Contains("Pic"));
    }

    [Fact]
    public void Home_leads_back_to_the_menu()
    {
        var (r, _) = Open(current: 1);
        using var __ = r;
        r.Tap("AwardScene/HomeBtn");
        r.StepUntil(() => r.Active == KP_Globals.SCENE_MAIN_MENU, 3, "the menu opens");
    }

    [Fact]
    public void The_grown_ups_copy_goes_behind_the_gate_and_a_message_says_where_the_pictures_went()
    {
        var (r, g) = Open(current: 1);
        using var _ = r;
        // Redirected into the world's own directory before the tap, so the export does not write
        // to the real pictures folder of whoever runs the tests.
        g.PicturesFolder = Path.Combine(r.W.Dir, "Pictures");
        r.Tap("AwardScene/ExportBtn");
        r.Seconds(0.5f);
        var gate = Assert.IsType<KP_GatingPopup>(g.CurrentPopup);
        Assert.False(Directory.Exists(g.PicturesFolder)); // nothing before the gate is passed
        // Answers the gate directly with its success option; solving the gate is not what is
        // tested here.
        gate.OptionChosen(KP_PopupManager.GATING_SUCCESS);
        r.StepUntil(() => g.PopupManager!.CurrentPopupType == KP_PopupTypes.MESSAGE_POPUP, 3, "the message opens");
        r.Seconds(0.5f);
        string folder = Path.Combine(g.PicturesFolder, "Glimmerfir", "Ada");
        // Exactly one file, although Bo has a picture too: the copy covers the current child. Game
        // 6 with squirrel 0 is named "Tree - Quilla".
        Assert.Equal(new[] { Path.Combine(folder, "Tree - Quilla.png") }, g.LastExport!.Written);
        Assert.Contains(folder, g.CurrentPopup!.GameObject.Find("panel/text/body")!.GetComponent<Kettlepod.Utils.KP_TextField>()!.text);
        // Byte for byte the same as the saved picture, so the export must copy the file and not
        // encode it again.
        Assert.Equal(r.Scene1Picture(), File.ReadAllBytes(Path.Combine(folder, "Tree - Quilla.png")));
        r.Tap(g.CurrentPopup.GameObject.Find("close_btn")!);
        // Both are needed: the popup has to be gone and the gallery has to accept input again.
        r.StepUntil(() => g.CurrentPopup == null && g.State() == KP_BaseView.STATE_READY, 3, "the gallery is back");
        Assert.Equal(KP_Globals.SCENE_AWARD, r.Active);
    }
}

internal static class GalleryWorldExtensions
{
    /// <summary>
    /// Ada's picture as Open wrote it: slot 1, game 6, squirrel 0. The name is joined on directly,
    /// so the folder must end in a separator.
    /// </summary>
    public static byte[] Scene1Picture(this RoadWorld r) => File.ReadAllBytes(r.Profiles.GetProfileFolder(1) + "1_Pic_6_0.png");
}
