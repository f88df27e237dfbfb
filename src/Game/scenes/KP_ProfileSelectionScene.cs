/*
 * Fills and shows the player cards on cue from the intro animation: OnStart finds and hides them,
 * then each SetupUserProfile event fetches one profile and passes it to SetupProfile, which draws
 * the card. Taps arrive in OnBtnHandler, which either leaves for another scene or opens a popup,
 * whose answer comes back through HandleOnPopupEvent. The state that ties these steps together is
 * the profile manager's CurrentProfile: it names the player who was chosen, and during a deletion
 * it carries the slot across both popups.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.History;
using Kettlepod.Popups;
using Kettlepod.Sound;
using Kettlepod.UI;
using Kettlepod.User;
using Kettlepod.Utils;

namespace Kettlepod.Scenes;

/// <summary>
/// "ProfileSelection": the three player slots as three big cards, each with the child's name and picture. A named
/// card leads to the main menu with that child playing; a free card starts a new player (naming, then a picture);
/// a grown-up deletes a player with the small bin on a card, behind the parental gate and a confirmation.
/// The back button leads to the title. The cards appear one by one as the intro reaches them.
/// </summary>
public class KP_ProfileSelectionScene : KP_BaseScene
{
    public const string VO_WHO_WANTS = "Localised/VO/Narrator/Profile/vo_profile_whowants_3";
    public const string PROFILE_BLANK = "profile_blank";

    /// <summary>
    /// Indexed directly by slot number, hence the extra element; index 0 stays null.
    /// </summary>
    private readonly GameObject?[] _slots = new GameObject?[KP_Globals.NUM_PROFILES + 1];
    /// <summary>
    /// Flipped by "btn_toggle" and also read in SetupProfile, so a card drawn after the toggle
    /// follows it too.
    /// </summary>
    private bool _showPhotos = true;

    protected override MusicCue? SceneMusic => SoundMix.FrontEnd;

    /// <summary>The card of a slot (1 to 3), or null.</summary>
    public GameObject? Slot(int n) => n >= 1 && n <= KP_Globals.NUM_PROFILES ? _slots[n] : null;

    public override void OnStart()
    {
        var history = KP_SceneHistory.Of(Engine);
        // Whatever route led here, the history is cut down to the title alone.
        history.Reset();
        history.AddScene(KP_Globals.SCENE_TITLE);
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK, KP_UIControls.BTN_SOUND, KP_UIControls.BTN_PARENTS);
        for (int n = 1; n <= KP_Globals.NUM_PROFILES; n++)
        {
            _slots[n] = GameObject.Find("btn_profile" + Num(n));
            // A missing card is only logged: its entry stays null, and SetupProfile and the photo
            // toggle pass over it.
            if (_slots[n] == null) error("no card btn_profile" + Num(n));
            _slots[n]?.SetActive(false);
        }
        KP_SoundManager.Of(Engine).PlayVoiceQueued(VO_WHO_WANTS, 1f);
    }

    public override void Init()
    {
        base.Init();
        if (GameObject.Find("text/title")?.GetComponent<KP_TextField>() is { } title)
            title.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/profile_selection/text", "title");
    }

    /// <summary>Called by the intro animation, once per slot: loads the slot and shows its card.</summary>
    [AnimationEvent]
    public void SetupUserProfile(int slot)
    {
        // The number comes from animation data, so it is checked before the profile manager is
        // asked for it.
        if (slot < 1 || slot > KP_Globals.NUM_PROFILES)
        {
            error("there is no slot " + Num(slot));
            return;
        }
        log("SetupUserProfile id: " + Num(slot));
        SetupProfile(KP_UserProfileManager.Of(Engine).GetProfileVO(slot));
    }

    /// <summary>Shows a profile on its card: name, picture (or photo), and the bin only for a slot in use.</summary>
    public void SetupProfile(KP_ProfileVO profile)
    {
        var card = Slot(profile.profileId);
        // Null covers both an id outside the slots and a card that OnStart did not find.
        if (card == null) return;
        card.SetActive(true);
        if (card.FindChild("name")?.GetComponent<KP_TextField>() is { } name) name.text = profile.name;
        // An empty name is what marks a slot as free; ChooseSlot applies the same test.
        card.FindChild("btn_profile" + Num(profile.profileId) + "_delete")?.SetActive(profile.name.Length > 0);

        bool custom = profile.avatarId == KP_ProfileVO.AVATAR_CUSTOM;
        var pic = card.FindChild("pic");
        // The blank frame stands in for an empty id, for a custom picture, and for an id the
        // sprite library does not hold.
        if (pic?.GetComponent<SpriteRenderer>() is { } picture)
            picture.Frame = profile.avatarId.Length > 0 && !custom && Engine.Sprites.Contains(profile.avatarId) ? profile.avatarId : PROFILE_BLANK;
        var photo = card.FindChild("custom_pic");
        var border = card.FindChild("picture_border");
        // A custom avatar whose photo is missing takes the ordinary picture route, so the card is
        // not left empty.
        if (!custom || profile.customProfilePic == null)
        {
            if (custom) warn("slot " + Num(profile.profileId) + " has no photo to show; showing the blank picture");
            else log("--not a custom pic");
            if (custom && pic?.GetComponent<SpriteRenderer>() is { } blank) blank.Frame = PROFILE_BLANK;
            pic?.SetActive(true);
            photo?.SetActive(false);
            border?.SetActive(false);
            return;
        }
        log("--using a custom pic");
        // Hiding "pic" also marks the card as having a photo: the toggle in OnBtnHandler tests for
        // exactly this.
        pic?.SetActive(false);
        border?.SetActive(true);
        if (photo?.GetComponent<SpriteRenderer>() is { } view)
        {
            view.Sprite = Sprite.FromTexture(profile.customProfilePic);
            // Raises the order to at least 4 and never lowers it: 2 becomes 4, 7 stays 7.
            view.SortingOrder = Math.Max(view.SortingOrder, 4);
        }
        photo?.SetActive(_showPhotos);
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        string name = btn.GameObject.Name;
        for (int n = 1; n <= KP_Globals.NUM_PROFILES; n++)
        {
            // Whole names are compared, so "btn_profile2_delete" cannot pass for card 2. Both
            // matches return, leaving the switch below only the other buttons.
            if (name == "btn_profile" + Num(n)) { ChooseSlot(n); return; }
            if (name == "btn_profile" + Num(n) + "_delete") { DeleteSlot(n); return; }
        }
        switch (name)
        {
            case KP_UIControls.BTN_PARENTS: ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
            case "btn_toggle":
                _showPhotos = !_showPhotos;
                // Only cards whose "pic" is hidden get their photo back; a card showing an
                // ordinary picture keeps "custom_pic" off whichever way the toggle stands.
                for (int n = 1; n <= KP_Globals.NUM_PROFILES; n++)
                    if (Slot(n)?.FindChild("custom_pic") is { } photo)
                        photo.SetActive(_showPhotos && Slot(n)!.FindChild("pic")?.ActiveSelf == false);
                break;
        }
    }

    private void ChooseSlot(int n)
    {
        KP_SoundManager.Of(Engine).ClearVOQueue();
        var profiles = KP_UserProfileManager.Of(Engine);
        var profile = profiles.GetProfileVO(n);
        // Set before the scene change and for a free slot as well, so the chosen slot is already
        // recorded when naming begins.
        profiles.CurrentProfile = profile;
        PlayOutroAndLoad(profile.name.Length == 0 ? KP_Globals.SCENE_PROFILE_NAMING : KP_Globals.SCENE_MAIN_MENU, "Outro", null);
    }

    private void DeleteSlot(int n)
    {
        KP_SoundManager.Of(Engine).ClearVOQueue();
        var profiles = KP_UserProfileManager.Of(Engine);
        // Nothing is deleted yet. This records which slot is meant until HandleOnPopupEvent
        // receives the confirmation, or clears it on cancel or close.
        profiles.CurrentProfile = profiles.GetProfileVO(n);
        ShowPopup(KP_PopupTypes.GATING_POPUP_DELETE_PROFILE, null);
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        // Read before the base class handles the event, so the cases below judge by the popup that
        // was current when it arrived.
        int type = _popupManager?.CurrentPopupType ?? -1;
        base.HandleOnPopupEvent(popup, eventType);
        var profiles = KP_UserProfileManager.Of(Engine);
        switch (eventType)
        {
            // Both gates report the same success event; only the popup type tells a deletion from
            // a visit to the parents' area.
            case KP_PopupManager.GATING_SUCCESS when type == KP_PopupTypes.GATING_POPUP_DELETE_PROFILE:
                ShowPopup(KP_PopupTypes.CONFIRM_DELETE_PROFILE_POPUP, null);
                break;
            case KP_PopupManager.GATING_SUCCESS when type == KP_PopupTypes.GATING_POPUP:
                LoadScene(KP_Globals.SCENE_PARENTS_AREA, null, true);
                break;
            case KP_ConfirmProfileDeletePopup.OPTION_OK when type == KP_PopupTypes.CONFIRM_DELETE_PROFILE_POPUP:
                if (profiles.CurrentProfile is { } doomed)
                {
                    warn("deleting the player in slot " + Num(doomed.profileId));
                    // DeleteProfileData returns the profile to draw next, so the card is refreshed
                    // in place without reloading the scene.
                    SetupProfile(profiles.DeleteProfileData(doomed));
                }
                break;
            // No popup type is checked here, so closing the parents' gate clears the current
            // profile too.
            case KP_ConfirmProfileDeletePopup.OPTION_CANCEL:
            case KP_BasePopup.OPTION_CLOSE:
                profiles.CurrentProfile = null;
                break;
        }
    }

    public override void OnDestroyed()
    {
        // Once cleared, Slot returns null, so a late SetupProfile call stops at its null check.
        Array.Clear(_slots);
        base.OnDestroyed();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
