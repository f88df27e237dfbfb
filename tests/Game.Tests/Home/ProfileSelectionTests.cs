/*
 * Checks the three profile cards: what each shows, where a tap on it leads, how a child is deleted
 * and how the parents' area is reached. Open can fill the profile store first, because the data
 * must be on disk before the cards are built; WithThree is the usual filling. Deletion goes
 * through two popups in turn, the parental gate and then a confirmation, and PassGateAndAnswer
 * walks that path for both possible answers. The tests compare the cards, the files and the
 * current profile afterwards.
 */
using Engine.Graphics;
using Game.Tests.Road;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Popups;
using Kettlepod.Scenes;
using Kettlepod.User;

namespace Game.Tests.Home;

public class ProfileSelectionTests
{
    /// <summary>
    /// The data callback runs before the scene opens, so the cards are built from what it wrote.
    /// Without a callback the world is used as RoadWorld makes it.
    /// </summary>
    private static (RoadWorld R, KP_ProfileSelectionScene Scene) Open(Action<RoadWorld>? data = null)
    {
        var r = new RoadWorld();
        data?.Invoke(r);
        r.Open(KP_Globals.SCENE_PROFILE_SELECTION);
        var scene = r.Controller<KP_ProfileSelectionScene>();
        r.StepUntil(() => scene.State() == KP_BaseView.STATE_READY, 3, "the cards are shown");
        return (r, scene);
    }

    /// <summary>
    /// Tells which picture the sprite holds, not whether it is shown: a card with a photo has its
    /// "pic" switched off, so visibility is checked apart through ActiveSelf.
    /// </summary>
    private static string Frame(KP_ProfileSelectionScene s, int slot) => s.Slot(slot)!.FindChild("pic")!.GetComponent<SpriteRenderer>()!.Frame!;
    private static bool Bin(KP_ProfileSelectionScene s, int slot) => s.Slot(slot)!.FindChild($"btn_profile{slot}_delete")!.ActiveSelf;
    private static string Name(KP_ProfileSelectionScene s, int slot) => s.Slot(slot)!.FindChild("name")!.GetComponent<Kettlepod.Utils.KP_TextField>()!.text;

    /// <summary>
    /// Covers the three kinds of card at once: slot 1 has a stock picture, slot 2 stays free
    /// because nothing is written for it, and slot 3 has a photo. The photo's 100 by 120 size is
    /// what the card test later finds on the sprite.
    /// </summary>
    private static void WithThree(RoadWorld r)
    {
        HomeData.Player(r, 1, "Ada", "profile_4");
        HomeData.Player(r, 3, "Bo", "custom");
        // Slot 3's photo, as the (absent) camera step would have saved it.
        var photo = new Texture(100, 120);
        File.WriteAllBytes(r.Profiles.GetCustomPhotoFilename(3), photo.EncodePng());
        HomeData.Picture(r, 1, 2, Color.FromBytes(200, 0, 0));
        HomeData.Picture(r, 3, 4, Color.FromBytes(0, 0, 200));
    }

    [Fact]
    public void Cards_show_a_named_child_a_free_slot_and_a_photo_and_only_named_cards_have_a_bin()
    {
        var (r, s) = Open(WithThree);
        using var _ = r;
        Assert.Equal(("Ada", "profile_4", true), (Name(s, 1), Frame(s, 1), Bin(s, 1)));
        Assert.Equal(("", KP_ProfileSelectionScene.PROFILE_BLANK, false), (Name(s, 2), Frame(s, 2), Bin(s, 2)));
        Assert.Equal("Bo", Name(s, 3));
        Assert.False(s.Slot(3)!.FindChild("pic")!.ActiveSelf);
        Assert.True(s.Slot(3)!.FindChild("picture_border")!.ActiveSelf);
        var photo = s.Slot(3)!.FindChild("custom_pic")!;
        Assert.True(photo.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(100, 120), photo.GetComponent<SpriteRenderer>()!.Sprite!.Size);
        Assert.Equal(new[] { "Title", "ProfileSelection" }, Kettlepod.History.KP_SceneHistory.Of(r.Engine).Entries);
    }

    [Fact]
    public void A_named_card_opens_the_menu_without_writing_and_a_free_card_opens_naming_with_that_slot_current()
    {
        var (r, s) = Open(WithThree);
        using var _ = r;
        // Whole files are compared byte by byte, so any change of content made by opening the menu
        // would show.
        var before = File.ReadAllBytes(r.Profiles.GetProfileFilename(1));
        r.Tap("ProfileSelection/btn_profile1");
        r.StepUntil(() => r.Active == KP_Globals.SCENE_MAIN_MENU, 3, "the menu opens");
        Assert.Equal(1, r.Profiles.CurrentProfile!.profileId);
        Assert.Equal("Ada", r.Profiles.CurrentProfile.name);
        Assert.Equal(before, File.ReadAllBytes(r.Profiles.GetProfileFilename(1)));

        r.Open(KP_Globals.SCENE_PROFILE_SELECTION);
        // The controller is looked up afresh because the scene has been opened a second time; s
        // belongs to the first opening.
        r.StepUntil(() => r.Controller<KP_ProfileSelectionScene>().State() == KP_BaseView.STATE_READY, 3, "the cards are shown");
        r.Tap("ProfileSelection/btn_profile2");
        r.StepUntil(() => r.Active == KP_Globals.SCENE_PROFILE_NAMING, 3, "naming opens");
        Assert.Equal((2, ""), (r.Profiles.CurrentProfile!.profileId, r.Profiles.CurrentProfile.name));
        // Choosing a free card makes slot 2 current in memory and creates no profile file.
        Assert.False(File.Exists(r.Profiles.GetProfileFilename(2)));
    }

    /// <summary>
    /// Taps slot 3's bin, passes the gate, and taps the named button in the confirmation; answer is
    /// "ok_btn" or "cancel_btn". It needs the WithThree data, since the confirmation must show
    /// "Bo". On return the confirmation has closed, so the caller can check the result at once.
    /// </summary>
    private static void PassGateAndAnswer(RoadWorld r, KP_ProfileSelectionScene s, string answer)
    {
        r.Tap("ProfileSelection/btn_profile3/btn_profile3_delete");
        r.Seconds(0.5f);
        var gate = Assert.IsType<KP_GatingPopup>(s.CurrentPopup);
        Assert.Equal(KP_PopupTypes.GATING_POPUP_DELETE_PROFILE, s.PopupManager!.CurrentPopupType);
        // Reports success directly instead of solving the sum, because the sum itself is covered
        // by the gate's own tests.
        gate.OptionChosen(KP_PopupManager.GATING_SUCCESS);
        r.StepUntil(() => s.CurrentPopup is KP_ConfirmProfileDeletePopup, 3, "the confirmation opens");
        // Gives the confirmation time to settle before its button is tapped.
        r.Seconds(0.8f);
        Assert.Equal("Bo", s.CurrentPopup!.GameObject.Find("panel/profile/name")!.GetComponent<Kettlepod.Utils.KP_TextField>()!.text);
        r.Tap(s.CurrentPopup.GameObject.Find(answer)!);
        r.StepUntil(() => s.CurrentPopup == null, 3, "the confirmation closes");
    }

    [Fact]
    public void Deleting_behind_the_gate_and_the_confirmation_empties_that_slot_and_its_pictures_and_leaves_the_others()
    {
        var (r, s) = Open(WithThree);
        using var _ = r;
        var ada = File.ReadAllBytes(r.Profiles.GetProfileFilename(1));
        PassGateAndAnswer(r, s, "ok_btn");

        Assert.Equal(("", KP_ProfileSelectionScene.PROFILE_BLANK, false), (Name(s, 3), Frame(s, 3), Bin(s, 3)));
        // The card must go back from the photo to the ordinary picture object, or the blank frame
        // would be set on a sprite nobody sees.
        Assert.True(s.Slot(3)!.FindChild("pic")!.ActiveSelf);
        Assert.False(s.Slot(3)!.FindChild("custom_pic")!.ActiveSelf);
        Assert.Equal("", r.Profiles.GetProfileName(3));
        Assert.False(Directory.Exists(r.Profiles.GetProfileFolder(3)));
        Assert.False(File.Exists(KP_UserProfileManager.GetBackupFilename(r.Profiles.GetProfileFilename(3))));
        Assert.Equal(ada, File.ReadAllBytes(r.Profiles.GetProfileFilename(1)));
        // A picture of another child must survive, while slot 3's folder goes as a whole.
        Assert.True(File.Exists(r.Profiles.GetProfileFolder(1) + "1_Pic_6_2.png"));
        Assert.Null(r.Profiles.CurrentProfile);
        Assert.Equal(KP_BaseView.STATE_READY, s.State());
    }

    [Fact]
    public void Calling_the_deletion_off_changes_nothing_and_what_runs_next_falls_back_to_the_slot_last_chosen()
    {
        var (r, s) = Open(WithThree);
        using var _ = r;
        var bo = File.ReadAllBytes(r.Profiles.GetProfileFilename(3));
        PassGateAndAnswer(r, s, "cancel_btn");
        Assert.Equal("Bo", Name(s, 3));
        Assert.True(Bin(s, 3));
        Assert.Equal(bo, File.ReadAllBytes(r.Profiles.GetProfileFilename(3)));
        // Calling off the deletion leaves no child current, which sets up the fallback below.
        Assert.Null(r.Profiles.CurrentProfile);

        // A scene that needs a child now gets the last chosen one, with a log line, and never crashes.
        var profile = r.Profiles.EnsureCurrentProfile("a test");
        // Slot 3 is the last one touched, through its bin, so it is the one handed back. The text
        // passed in reappears in the log line as the place that needed a profile.
        Assert.Equal(3, profile.profileId);
        Assert.Contains(r.Log.Entries, e => e.Message.Contains("no current profile when a test needed one; using slot 3"));
    }

    [Fact]
    public void The_grown_ups_gate_asks_for_the_parents_area_at_once()
    {
        var (r, s) = Open();
        using var _ = r;
        r.Tap("KP_UIControls/ui_parents_area_btn");
        r.Seconds(0.5f);
        Assert.Equal(KP_PopupTypes.GATING_POPUP, s.PopupManager!.CurrentPopupType);
        Assert.IsType<KP_GatingPopup>(s.CurrentPopup).OptionChosen(KP_PopupManager.GATING_SUCCESS);
        // Either the scene becomes active or an error quotes its name; both show that it was asked
        // for.
        r.StepUntil(() => r.Active == KP_Globals.SCENE_PARENTS_AREA || r.Errors.Any(e => e.Contains("\"ParentsArea\"")), 3, "the parents' area is asked for");
    }
}
