/*
 * Runs the choice of a picture as a small state machine in _pageState, stepped by OnFrame: the
 * strip slides in, the choosing goes on until the tick, the strip flies apart, and then only the
 * confetti is still tended. OnStart finds the parts and builds the strip; Init relies on them to
 * fill in the texts and park the strip off to the right. ConfirmPicture leads from choosing to the
 * welcome: it saves the profile and starts an animation, and the methods marked as animation
 * events greet the child, clear up and load the next scene. The physics gravity is changed in
 * OnStart and put back in OnDestroyed.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Popups;
using Kettlepod.Settings;
using Kettlepod.Sound;
using Kettlepod.Tweening;
using Kettlepod.UI;
using Kettlepod.User;
using Kettlepod.Utils;

namespace Kettlepod.Scenes;

/// <summary>
/// "ProfilePicture": the new player slides a strip of eight pictures until the one they like sits in the middle
/// (the big picture above shows it), then taps the tick: the profile is saved for the first time, the strip flies
/// apart, confetti rains and a welcome greets the child, then the players' cards come back with the new one on
/// its card. The photo variant stays hidden: this build has no camera.
/// </summary>
public class KP_ProfilePictureScene : KP_BaseScene
{
    /// <summary>
    /// The states run in this order and never go back. The numbers matter: IntroComplete compares
    /// with &lt;= to cover both states before the tick.
    /// </summary>
    public const int PSTATE_CAROUSELON = 0, PSTATE_READY = 1, PSTATE_CAROUSELOFF = 2, PSTATE_FINISHED = 3;
    public const string STATE_PIC_CHOSEN = "statePicChosen";
    public const float MAX_CAROUSEL_CHECK_TIME = 0.2f;
    public const string VO_CHOOSE = "Localised/VO/Narrator/Profile/vo_profile_choosepicture_2";
    public const string VO_TAP_TICK = "Localised/VO/Narrator/Profile/vo_profile_tapthetick_1";
    public const string VO_NICE_TO_MEET = "Localised/VO/Narrator/Profile/vo_profile_nicetomeet_1";
    public const string VO_HELLO_THERE = "Localised/VO/Narrator/Profile/vo_profile_hellothere_1";
    public const string BTN_OK = "ok_btn";

    /// <summary>
    /// Doubles as the frame name of the big picture and the avatarId that is saved. It starts
    /// filled, so the tick has a picture to save even if the strip is missing or was never moved.
    /// </summary>
    protected string _selectedPicId = "profile_1";
    protected int _pageState = PSTATE_CAROUSELON;
    protected float _carouselTop;
    protected float _screenWidth, _screenHeight;
    protected float _idleMax = 10;
    /// <summary>
    /// Counts the waits started by resetIdle; 1 means none has started yet.
    /// </summary>
    private int _idleNumber = 1;
    private float _idleCounter;
    private float _checkTimer;
    protected readonly List<GameObject> _confetti = new();
    protected KP_BaseCarousel? _carousel;
    protected SpriteRenderer? _avatar;
    protected GameObject? _okBtn, _confettiTemplate;
    /// <summary>
    /// The gravity found by OnStart, kept so that OnDestroyed can restore it.
    /// </summary>
    private Vector2 _gravityBefore;

    protected override MusicCue? SceneMusic => SoundMix.FrontEnd;

    public string SelectedPicId => _selectedPicId;
    public int PageState => _pageState;
    public KP_BaseCarousel? Carousel => _carousel;
    public IReadOnlyList<GameObject> Confetti => _confetti;

    public override void OnStart()
    {
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK, KP_UIControls.BTN_SOUND, KP_UIControls.BTN_PARENTS);
        var visible = Engine.View.VisibleSize;
        _screenWidth = visible.X;
        _screenHeight = visible.Y;
        _avatar = GameObject.Find("profile/avatar")?.GetComponent<SpriteRenderer>();
        GameObject.Find("profile/custom_avatar")?.SetActive(false);
        if (_avatar != null) _avatar.Frame = _selectedPicId;
        _okBtn = GameObject.Find(BTN_OK);
        _okBtn?.SetActive(false);
        _confettiTemplate = GameObject.Find("Confetti");
        _confettiTemplate?.SetActive(false);

        _carousel = GameObject.Find("Carousel")?.GetComponent<KP_BaseCarousel>();
        // Must be set, like _screenHeight, before BandLine is read below. With a screen 640 high
        // this is 100 - 320 = -220, and BandLine gives -320 + 110 = -210.
        _carouselTop = 100 - _screenHeight / 2;
        GameObject.Find("CameraButton")?.SetActive(false); // no camera in this build
        if (_carousel != null)
        {
            // The strip is laid out in its band from the start: its row keeps world positions of its own, so
            // moving the strip's object afterwards would leave the pictures behind.
            var cp = _carousel.Transform.Position;
            _carousel.Transform.Position = new Vector3(cp.X, BandLine, cp.Z);
            _carousel.SetupBounds();
            // Stays disabled until RiseStrip enables it on the first stepped frame.
            _carousel.Disable();
            var template = GameObject.Find("CarouselItem");
            var items = new List<GameObject>();
            if (template != null)
            {
                for (int i = 0; i < KP_Globals.AVATARS_CAROUSEL.Count; i++)
                {
                    // One clone per entry of AVATARS_CAROUSEL, in list order, so an item's index
                    // in the strip equals its objectId. The same string serves as object name,
                    // sprite frame and objectRef; CheckCentre reads objectRef back and uses it as
                    // a frame name, so the three must stay equal.
                    var item = Engine.Clone(template, template.Parent);
                    item.Name = KP_Globals.AVATARS_CAROUSEL[i];
                    item.SetActive(true);
                    if (item.GetComponent<SpriteRenderer>() is { } sprite) sprite.Frame = KP_Globals.AVATARS_CAROUSEL[i];
                    if (item.GetComponent<KP_CarouselDataItem>() is { } record)
                    {
                        record.objectId = i;
                        record.objectRef = KP_Globals.AVATARS_CAROUSEL[i];
                    }
                    items.Add(item);
                }
                // Hidden only after the loop, so that the template itself does not show beside its
                // clones. It is not in the items list.
                template.SetActive(false);
            }
            else error("no CarouselItem template: the strip stays empty");
            _carousel.SetupItems(items);
        }
        else error("no carousel at Carousel: the child cannot choose a picture");

        _animationStates = new List<string> { "Intro", "Outro", "OutroWelcome" };
        var physics = PhysicsSettings.Of(Engine);
        // Read before the next line overwrites it, or the old gravity would be lost. The new value
        // is what the confetti's GravityScale multiplies.
        _gravityBefore = physics.Gravity;
        physics.Gravity = new Vector2(0, -10);
        KP_SoundManager.Of(Engine).PlayVoiceQueued(VO_CHOOSE, 1f);
    }

    public override void Init()
    {
        base.Init();
        string Copy(string id) => KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/profile_picture/text", id);
        if (GameObject.Find("text/title")?.GetComponent<KP_TextField>() is { } title) title.text = Copy("title");
        if (GameObject.Find("text/welcome")?.GetComponent<KP_TextField>() is { } welcome) welcome.text = Copy("welcome");
        var profile = KP_UserProfileManager.Of(Engine).EnsureCurrentProfile("the picture scene");
        if (GameObject.Find("profile/name")?.GetComponent<KP_TextField>() is { } name) name.text = profile.name;
        // Sets the starting point of the slide that RiseStrip makes to the centre, so it has to
        // come after OnStart has filled the strip.
        _carousel?.PlaceAtPoint(KP_BaseCarousel.POSITION_OFF_RIGHT);
    }

    public override void IntroComplete()
    {
        base.IntroComplete();
        // The tick appears only once the intro is over, and not if the picture has already been
        // confirmed.
        if (_pageState <= PSTATE_READY) _okBtn?.SetActive(true);
    }

    /// <summary>
    /// Hides the tick on every outro, so it cannot be pressed while the scene is leaving by another
    /// button.
    /// </summary>
    public override void PlayOutro(string stateName)
    {
        base.PlayOutro(stateName);
        _okBtn?.SetActive(false);
    }

    public override void OnFrame()
    {
        base.OnFrame();
        float bottom = -_screenHeight / 2 - 50;
        // Walks backwards because RemoveAt shifts the later entries down; going forwards would
        // skip the piece after each one removed. Pieces already destroyed elsewhere are dropped
        // before their transform is read. With a screen 640 high, a piece goes once it is below
        // -370.
        for (int i = _confetti.Count - 1; i >= 0; i--)
        {
            if (_confetti[i].IsDestroyed) { _confetti.RemoveAt(i); continue; }
            if (_confetti[i].Transform.Position.Y >= bottom) continue;
            Engine.Destroy(_confetti[i]);
            _confetti.RemoveAt(i);
        }
        switch (_pageState)
        {
            case PSTATE_CAROUSELON: RiseStrip(); break;
            // Both states must be ready: the page state gets there on the first stepped frame,
            // while the scene's own state may still be a different one, and choosing waits for it.
            case PSTATE_READY: if (_state == STATE_READY) UpdateChoosing(); break;
            case PSTATE_CAROUSELOFF: FlyApart(); break;
        }
    }

    /// <summary>The height of the strip's band: a quarter of the screen above its bottom edge, less 50.</summary>
    private float BandLine => -_screenHeight / 2 - _carouselTop / 2;

    /// <summary>The strip slides in along its band and ends with its first picture in the middle.</summary>
    private void RiseStrip()
    {
        // Without a strip the page still becomes ready, so the tick works and saves the starting
        // picture.
        if (_carousel == null) { _pageState = PSTATE_READY; return; }
        _carousel.Enable();
        _carousel.ScrollOn(KP_BaseCarousel.POSITION_CENTER, 0.7f);
        _pageState = PSTATE_READY;
    }

    private void UpdateChoosing()
    {
        _checkTimer += Engine.Time.Delta;
        // While the strip is held the timer is filled up at once, so the middle is checked every
        // frame and the big picture follows the finger. Otherwise, as when the strip glides on
        // after release, a check every 0.2 seconds is enough.
        if (_carousel?.MouseDown() == true) _checkTimer = MAX_CAROUSEL_CHECK_TIME;
        if (_checkTimer >= MAX_CAROUSEL_CHECK_TIME)
        {
            _checkTimer = 0;
            CheckCentre();
        }
        var input = Engine.Input;
        if (input.PointerDown) _carousel?.UnselectItem();
        if (input.PointerUp) resetIdle();
        // The counter starts at 0, so the first choosing frame already runs out and starts the 4.5
        // second wait. A release of the pointer anywhere also starts a new wait.
        _idleCounter -= Engine.Time.Delta;
        if (_idleCounter <= 0) PlayIdlePrompt();
    }

    /// <summary>The picture nearest the middle of the strip becomes the big picture and the chosen one.</summary>
    private void CheckCentre()
    {
        if (_carousel == null) return;
        int i = _carousel.GetClosestCentralItem();
        // A negative index means no item was found; the earlier choice then stands.
        if (i < 0) return;
        string name = _carousel.GetItemAtIndex(i).objectRef;
        if (name.Length == 0 || name == _selectedPicId) return;
        log("CENTRAL sprName: " + name);
        if (_avatar != null) _avatar.Frame = name;
        _selectedPicId = name;
    }

    private void PlayIdlePrompt()
    {
        var sound = KP_SoundManager.Of(Engine);
        // Skipped while another voice line is playing, but the wait starts afresh either way, so
        // the prompt is not retried on the next frame.
        if (!sound.VoicePlaying()) sound.PlayVoice(VO_TAP_TICK, 1f);
        log("idle " + _idleNumber);
        resetIdle();
    }

    /// <summary>The first wait is 4.5 seconds, every later one <see cref="_idleMax"/>.</summary>
    public void resetIdle()
    {
        _idleCounter = _idleNumber == 1 ? 4.5f : _idleMax;
        _idleNumber++;
    }

    private void FlyApart()
    {
        // Set first, so this runs for one frame only, even without a strip.
        _pageState = PSTATE_FINISHED;
        if (_carousel == null) return;
        int centre = _carousel.GetClosestCentralItem();
        var items = _carousel.GetItems();
        for (int i = 0; i < items.Count; i++)
        {
            var o = items[i].GameObject;
            // The chosen picture vanishes and its neighbours part around it: with centre 3, items
            // 0 to 2 move 500 to the left and items 4 and up 500 to the right.
            if (i == centre) { o.SetActive(false); continue; }
            var p = o.Transform.LocalPosition;
            KP_Tweener.TweenPosition(o, 0.75f, new Vector3(p.X + (i < centre ? -500 : 500), p.Y, p.Z));
        }
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case KP_UIControls.BTN_PARENTS: ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
            case BTN_OK: ConfirmPicture(); break;
        }
    }

    /// <summary>Saves the new player with the chosen picture (their first save) and plays the welcome.</summary>
    private void ConfirmPicture()
    {
        // The page state check makes a second tap do nothing, so the profile is saved and the
        // welcome started once.
        if (_selectedPicId.Length == 0 || _pageState != PSTATE_READY) return;
        // The strip may have moved since the last timed check, so the middle is read once more
        // before the id is logged and saved.
        CheckCentre();
        // Drops voice lines still waiting, since PlayEndVO stays silent if a voice is playing when
        // its moment comes.
        KP_SoundManager.Of(Engine).ClearVOQueue();
        var profiles = KP_UserProfileManager.Of(Engine);
        var profile = profiles.EnsureCurrentProfile("the picture's tick");
        LogSceneEvent("ProfilePic_" + _selectedPicId);
        profile.avatarId = _selectedPicId;
        profile.name = profile.name.Trim();
        profiles.SaveProfileData(profile);
        _uiControls?.HideButtons();
        SetState(STATE_PIC_CHOSEN);
        _okBtn?.SetActive(false);
        _carousel?.Disable();
        _animationController?.PlayAnimation("OutroWelcome");
        if (GameObject.Find("text/title")?.GetComponent<KP_TextField>() is { } title) title.text = "";
        // The next OnFrame sees this and calls FlyApart.
        _pageState = PSTATE_CAROUSELOFF;
        GenerateConfetti(30);
    }

    // ---------------------------------------------------------------- the welcome (animation events)

    [AnimationEvent]
    public void PlayEndVO()
    {
        var sound = KP_SoundManager.Of(Engine);
        if (!sound.VoicePlaying()) sound.PlayVoice(Engine.Random.Range(0, 2) == 0 ? VO_NICE_TO_MEET : VO_HELLO_THERE, 1f);
    }

    [AnimationEvent]
    public void GenerateConfetti(int n)
    {
        if (_confettiTemplate == null) return;
        int w = (int)_screenWidth, h = (int)_screenHeight;
        var calm = KP_CalmMotion.Of(Engine);
        // The calm motion setting decides how many pieces are really made, and its FallScale also
        // scales their gravity and spin below.
        n = calm.Pieces(n);
        for (int i = 0; i < n; i++)
        {
            var piece = Engine.Clone(_confettiTemplate, _confettiTemplate.Parent);
            piece.SetActive(true);
            var z = _confettiTemplate.Transform.Position.Z;
            // Pieces start 30 to 300 above the top edge, spread over the full width, so they drift
            // into view at different times.
            piece.Transform.Position = new Vector3(Engine.Random.Range(-w / 2, w / 2), h / 2 + Engine.Random.Range(30, 300), z);
            if (piece.GetComponent<SpriteRenderer>() is { } sprite) sprite.Frame = "confetti_" + Engine.Random.Range(1, 6);
            if (piece.GetComponent<RigidBody>() is { } body)
            {
                body.GravityScale = Engine.Random.Range(2, 12) * calm.FallScale;
                body.Velocity = new Vector2(0, -100);
                body.AngularVelocity = Engine.Random.Range(-300, 300) * calm.FallScale;
            }
            _confetti.Add(piece);
        }
    }

    [AnimationEvent]
    public void EndingComplete()
    {
        ClearConfetti();
        OnWelcomeCelebrateComplete();
    }

    private void ClearConfetti()
    {
        // Pieces may already be destroyed, hence the check. Emptying the list makes a second call
        // harmless, which happens when OnDestroyed follows EndingComplete.
        foreach (var c in _confetti)
            if (!c.IsDestroyed) Engine.Destroy(c);
        _confetti.Clear();
    }

    [AnimationEvent]
    public void OnWelcomeCelebrateComplete() => PlayOutroAndLoad(KP_Globals.SCENE_PROFILE_SELECTION, "Outro", null);

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        // Read before the base handler runs, as that may change which popup is current.
        int type = _popupManager?.CurrentPopupType ?? -1;
        base.HandleOnPopupEvent(popup, eventType);
        if (eventType == KP_PopupManager.GATING_SUCCESS && type == KP_PopupTypes.GATING_POPUP)
            LoadScene(KP_Globals.SCENE_PARENTS_AREA, null, true);
        else if (eventType == KP_BasePopup.POPUP_CLOSED && _pageState == PSTATE_READY) _carousel?.Enable();
    }

    public override void OnDestroyed()
    {
        // Covers leaving the scene before the welcome has ended, when EndingComplete has not
        // cleared the pieces.
        ClearConfetti();
        PhysicsSettings.Of(Engine).Gravity = _gravityBefore;
        _carousel = null;
        _avatar = null;
        _okBtn = _confettiTemplate = null;
        base.OnDestroyed();
    }
}
