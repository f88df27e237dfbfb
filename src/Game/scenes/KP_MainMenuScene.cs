using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.Games.MainMenu;
using Kettlepod.History;
using Kettlepod.Popups;
using Kettlepod.Sound;
using Kettlepod.UI;
using Kettlepod.User;
using Kettlepod.Utils;

namespace Kettlepod.Scenes;

/// <summary>
/// "MainMenu", the child's home: one box per game of the games table that this build can start, and the award
/// button to the gallery of the child's trees. Boxes and the award button take turns to wiggle, a game the child
/// has never played goes first, and the narrator invites the child to pick a game and to earn badges.
/// <para>
/// "MainMenu/HitAreas" has one child per row of the games table, in game order; a box whose game has no intro
/// scene in the build is switched off (no picture, no touch), and the boxes left are spread evenly over the rug,
/// so a game added later needs only its scenes and its box.
/// </para>
/// </summary>
public class KP_MainMenuScene : KP_BaseScene
{
    public const string VO_HELP = "Localised/VO/Narrator/Menu/vo_menu_help_1";
    public const string VO_EARN = "Localised/VO/Narrator/Menu/vo_menu_earn_1";
    public const string VO_SIX = "Localised/VO/Narrator/Menu/vo_menu_six_1";
    public const string VO_TAP_BADGE = "Localised/VO/Narrator/Menu/vo_menu_tapbadge_1";
    public const string VO_PICK = "Localised/VO/Narrator/Menu/vo_menu_pick_1";
    public const string HIT_AREAS = "MainMenu/HitAreas";
    public const string AWARD_BTN = "AwardBtn";
    public const string CARRY_ON = "CarryOn";
    public const string CARRY_ON_BTN = "CarryOnBtn";
    /// <summary>Where the unfinished tree's picture shows, inside <see cref="CARRY_ON"/>.</summary>
    public const string CARRY_ON_PICTURE = "Card/Tree";

    /// <summary>The widest row of boxes, in world units, so that every box stays inside the 4:3 middle.</summary>
    public float boxRowWidth = 860;
    /// <summary>The most distance between two neighbouring boxes' centres.</summary>
    public float boxSpacing = 280;

    protected float _idleCounter = 15, _idleMax = 15;
    protected KP_Button? _awardBtn;
    protected MenuItemTimer? _menuItemTimer;
    /// <summary>The game id of each wiggle group of a box, in group order (the award button's group comes after).</summary>
    protected readonly List<int> _boxGames = new();

    public float IdleCounter => _idleCounter;

    /// <summary>The front end's theme, as on the title: the music of the child's home.</summary>
    protected override MusicCue? SceneMusic => SoundMix.FrontEnd;
    public MenuItemTimer? ItemTimer => _menuItemTimer;
    public IReadOnlyList<int> BoxGames => _boxGames;

    public override void OnStart()
    {
        var history = KP_SceneHistory.Of(Engine);
        string me = Engine.Scenes.Active.Name;
        while (history.ContainsScene(me) && history.GetCurrentItem(false) != me) history.GetCurrentItem(true);
        _idleCounter = _idleMax;
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK, KP_UIControls.BTN_SOUND, KP_UIControls.BTN_PARENTS);
        _animationStates = new List<string> { "Intro", "Menu", "Outro" };
        _awardBtn = GameObject.Find(AWARD_BTN)?.GetComponent<KP_Button>();
        if (_awardBtn == null) warn("no award button at " + AWARD_BTN);
        ArrangeBoxes();
        OfferCarryOn();
    }

    /// <summary>The unfinished tree kept for the child is carried on from the menu.</summary>
    public bool OffersCarryOn { get; private set; }

    /// <summary>
    /// When the child left a tree unfinished (the window closed, a crash, the power gone), its picture and a big
    /// "carry on" button stand beside the games; the tree's box still starts afresh, which gives the kept tree up.
    /// </summary>
    private void OfferCarryOn()
    {
        var offer = GameObject.Find(CARRY_ON);
        if (offer == null) return;
        int slot = KP_UserProfileManager.Of(Engine).EnsureCurrentProfile("the main menu").profileId;
        var record = Engine.Scenes.Exists(KP_Globals.SCENE_GAMES[KP_Globals.GAME_ID_GLIMMERFIR] + "Game")
            ? Kettlepod.Games.Glimmerfir.TreeResumeStore.Of(Engine).Load(slot) : null;
        OffersCarryOn = record != null;
        offer.SetActive(OffersCarryOn);
        if (record == null) return;
        // The whole tree as the child left it; a record kept without that picture shows at least its tinsel.
        if ((record.Picture ?? record.Tinsel) is { } picture && offer.Find(CARRY_ON_PICTURE)?.GetComponent<SpriteRenderer>() is { } tree)
        {
            // Whatever its pixels, the picture fills the card's hollow.
            var texture = new Texture(picture) { PixelsPerUnit = Math.Max(picture.Width, picture.Height) / (float)KP_Globals.AWARD_PIC_SIZE };
            tree.Sprite = Sprite.FromTexture(texture, name: "CarryOnTree");
        }
        if (offer.Find(CARRY_ON_BTN)?.GetComponent<KP_Button>() is { } btn)
            btn.label = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/buttons/button", "carry_on");
    }

    /// <summary>Opens the tree game on the kept tree, at the stage where the child stopped.</summary>
    public void CarryOn()
    {
        var parameters = new KeyValueObject();
        parameters.SetKeyValue("gameId", KP_Globals.GAME_ID_GLIMMERFIR);
        parameters.SetKeyValue(Kettlepod.Games.Glimmerfir.GlimmerfirGameScene1.RESUME_PARAMETER, 1);
        PlayOutroAndLoad(KP_Globals.SCENE_GAMES[KP_Globals.GAME_ID_GLIMMERFIR] + "Game", "Outro", parameters);
    }

    /// <summary>The boxes of games this build can start stay, spread evenly in their row; the others go.</summary>
    private void ArrangeBoxes()
    {
        _boxGames.Clear();
        var areas = GameObject.Find(HIT_AREAS);
        if (areas == null)
        {
            error("no " + HIT_AREAS + ": there is no game to pick");
            return;
        }
        var shown = new List<GameObject>();
        for (int i = 0; i < areas.Children.Count; i++)
        {
            var box = areas.Children[i];
            bool playable = i < KP_Globals.SCENE_GAMES.Count && Engine.Scenes.Exists(KP_Globals.SCENE_GAMES[i] + "Intro");
            box.SetActive(playable);
            if (!playable) continue;
            shown.Add(box);
            _boxGames.Add(i);
        }
        if (shown.Count == 0) error("no game of the games table has an intro scene in this build");
        float spacing = shown.Count <= 1 ? 0 : MathF.Min(boxSpacing, boxRowWidth / shown.Count);
        for (int k = 0; k < shown.Count; k++)
        {
            var p = shown[k].Transform.LocalPosition;
            shown[k].Transform.LocalPosition = new Vector3((k - (shown.Count - 1) / 2f) * spacing, p.Y, p.Z);
        }
    }

    public override void Init()
    {
        base.Init();
        _menuItemTimer = GameObject.Find("menuItemTimer")?.GetComponent<MenuItemTimer>();
        if (_menuItemTimer != null)
        {
            var areas = GameObject.Find(HIT_AREAS);
            foreach (int game in _boxGames)
                _menuItemTimer.AddItemGroup(new List<GameObject> { areas!.Children[game] });
            if (_awardBtn != null) _menuItemTimer.AddItemGroup(new List<GameObject> { _awardBtn.GameObject });
        }
        else warn("no MenuItemTimer on menuItemTimer: nothing wiggles");

        var history = KP_SceneHistory.Of(Engine);
        var sound = KP_SoundManager.Of(Engine);
        if (history.GetPreviousItem(false) == KP_Globals.SCENE_PROFILE_SELECTION)
        {
            foreach (var vo in new[] { VO_HELP, VO_EARN, VO_SIX, VO_TAP_BADGE }) sound.PlayVoiceQueued(vo, 1f);
            _menuItemTimer?.StartTimerWith(1, 2);
        }
        else
        {
            sound.PlayVoiceQueued(VO_TAP_BADGE, 1f);
            _menuItemTimer?.StartTimer();
        }
        // Back (the button and the key alike) always leads to the profiles, however the child came here.
        history.Reset();
        history.AddScene(KP_Globals.SCENE_PROFILE_SELECTION);
        history.AddScene(Engine.Scenes.Active.Name);
    }

    public override void IntroComplete()
    {
        base.IntroComplete();
        _animationController?.PlayAnimation("Menu");
    }

    /// <summary>
    /// Called by the menu's animation: before anything has wiggled, the box of the first game the child has never
    /// played wiggles first. Only boxes that exist count: a game the build cannot start is never put forward.
    /// </summary>
    [AnimationEvent]
    public void HighlightFirstUnplayedGame()
    {
        if (_menuItemTimer == null || _menuItemTimer.currentAnimatingMenuItemsIndex >= 0) return;
        var profile = KP_UserProfileManager.Of(Engine).EnsureCurrentProfile("the main menu");
        foreach (var game in profile.gameData)
        {
            if (game == null || game.hasBeenPlayed) continue;
            int group = _boxGames.IndexOf(game.id);
            if (group < 0) continue;
            log("*** Found unplayed game: " + game.name);
            _menuItemTimer.AnimateMenuItems(group);
            return;
        }
        log("*** All games have been played");
    }

    public override void UpdateReady()
    {
        base.UpdateReady();
        _idleCounter -= Engine.Time.Delta;
        if (_idleCounter <= 0)
        {
            _idleCounter = _idleMax;
            var sound = KP_SoundManager.Of(Engine);
            if (!sound.VoicePlaying()) sound.PlayVoice(Engine.Random.Range(0, 2) == 0 ? VO_TAP_BADGE : VO_PICK, 1f);
        }
        if (Engine.Input.PointerUp)
        {
            var p = Engine.Input.PointerWorld;
            MenuPress(new Vector3(p.X, p.Y, 0));
            _idleCounter = _idleMax;
        }
    }

    /// <summary>A press that ended on a game's box starts that game's intro, after the menu's outro.</summary>
    public void MenuPress(Vector3 point)
    {
        if (_state != STATE_READY) return;
        var areas = GameObject.Find(HIT_AREAS);
        if (areas == null) return;
        for (int i = 0; i < areas.Children.Count && i < KP_Globals.SCENE_GAMES.Count; i++)
        {
            var box = areas.Children[i];
            if (!box.ActiveInHierarchy || box.GetComponent<BoxCollider>() is not { } collider) continue;
            var (min, max) = collider.WorldBounds;
            if (point.X < min.X || point.X > max.X || point.Y < min.Y || point.Y > max.Y) continue;
            KP_SoundManager.Of(Engine).PlaySound(SOUND_BUTTON, 1f, -1);
            var parameters = new KeyValueObject();
            parameters.SetKeyValue("gameId", i);
            PlayOutroAndLoad(KP_Globals.SCENE_GAMES[i] + "Intro", "Outro", parameters);
        }
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        _idleCounter = _idleMax;
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case KP_UIControls.BTN_BACK:
                KP_SceneHistory.Of(Engine).Reset();
                // The overlay has already set off the outro towards the profiles; otherwise it is set off here.
                if (_state != STATE_OUTRO && _state != STATE_OUTRO_COMPLETE)
                    PlayOutroAndLoad(KP_Globals.SCENE_PROFILE_SELECTION, "Outro", null);
                break;
            case KP_UIControls.BTN_PARENTS: ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
            case CARRY_ON_BTN:
                btn.GameObject.SetActive(false);
                CarryOn();
                break;
            case AWARD_BTN:
                btn.GameObject.SetActive(false);
                PlayOutroAndLoad(KP_Globals.SCENE_AWARD, "Outro", null);
                break;
        }
    }

    /// <summary>For boxes that wire it: a box the finger slid off pulsates.</summary>
    public void OnUnplayedBtnHandler(KP_Button btn, string eventType)
    {
        if (eventType == KP_Button.MOUSE_OUT) btn.PlayAnimation("Pulsate");
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        base.HandleOnPopupEvent(popup, eventType);
        if (eventType == KP_PopupManager.GATING_SUCCESS) LoadScene(KP_Globals.SCENE_PARENTS_AREA, null, true);
    }

    public override void StartLoadingNextScene()
    {
        KP_SoundManager.Of(Engine).ClearVOQueue();
        base.StartLoadingNextScene();
    }

    public void resetIdle() => _idleCounter = _idleMax;

    public override void OnDestroyed()
    {
        _awardBtn = null;
        _menuItemTimer = null;
        _boxGames.Clear();
        base.OnDestroyed();
    }
}
