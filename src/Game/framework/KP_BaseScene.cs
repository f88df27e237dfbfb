using Kettlepod.Analytics;
using System.Collections;
using Engine.Core;
using Engine.Graphics.Pictures;
using Engine.Platform;
using Kettlepod.Data;
using Kettlepod.History;
using Kettlepod.Loaders;
using Kettlepod.Popups;
using Kettlepod.Sound;
using Kettlepod.UI;

namespace Kettlepod.Base;

/// <summary>
/// The controller of a screen: a view that records itself in the scene history, owns a scene loader and a popup
/// manager, pauses while a popup is open, plays its outro before the next scene loads, and hands parameters on.
/// </summary>
public class KP_BaseScene : KP_BaseView
{
    public const string STATE_LOADING_NEXT_SCENE = "stateLoadingNextScene";

    protected KP_SceneLoader? _loader;
    protected string _nextSceneToLoad = "";
    protected KeyValueObject? _nextSceneConfig;
    protected KP_PopupManager? _popupManager;
    protected KP_UIControls? _uiControls;
    protected bool _userPausedGame;
    public bool _addSceneToHistory = true;
    private bool _outroPlayed;
    private bool _holdsVoice;   // this screen paused the narrator for a popup

    /// <summary>The parameters this scene was started with (shared per engine; set by the scene loader).</summary>
    public KeyValueObject? SCENE_CONFIG_OBJECT
    {
        get => KP_GlobalState.Of(Engine).SCENE_CONFIG_OBJECT;
        set => KP_GlobalState.Of(Engine).SCENE_CONFIG_OBJECT = value;
    }

    public KP_SceneLoader? Loader => _loader;
    public KP_PopupManager? PopupManager => _popupManager;

    /// <summary>
    /// The music this screen plays, faded in as it starts while the previous screen's fades out; the same music
    /// goes on undisturbed from screen to screen. Null (the default) leaves whatever plays.
    /// </summary>
    protected virtual MusicCue? SceneMusic => null;

    public override void OnStart()
    {
        if (Engine.Scenes.ParkedName != null && !KeepsSceneSetAside) Engine.Scenes.DropParked();
        if (SceneMusic is { } music) KP_SoundManager.Of(Engine).FadeToMusic(music);
        // The memory collection the design runs here happens once per change, in the empty loader scene, so a
        // scene's start (and its intro) does not pause for it a second time.
        // Every screen but start-up gets the overlay buttons, all hidden until it shows the ones it wants.
        if (Engine.Scenes.Active.Name != KP_Globals.SCENE_MAIN_APP && TakeOverlayButtons() is { } controls) _uiControls = controls;
        KP_Analytics.Of(Engine).SceneView(GetSceneTrackingName());
        _animationStates = new List<string> { "Intro", "Outro" };
        _loader = new KP_SceneLoader(Engine);
        _popupManager = new KP_PopupManager(Engine);
        if (_addSceneToHistory) AddSceneToHistory();
        else KP_SceneHistory.Of(Engine).ToString();
        base.OnStart();
    }

    public override void AddDelegates()
    {
        base.AddDelegates();
        if (_loader != null)
        {
            _loader.OnLoadingComplete += HandleOnLoading;
            _loader.OnLoadingProgress += HandleOnLoading;
        }
        if (_popupManager != null) _popupManager.OnPopupEvent += HandleOnPopupEvent;
        if (_uiControls != null) _uiControls.OnUIControl += OnBtnHandler;
    }

    public override void RemoveDelegates()
    {
        base.RemoveDelegates();
        if (_loader != null)
        {
            _loader.OnLoadingComplete -= HandleOnLoading;
            _loader.OnLoadingProgress -= HandleOnLoading;
        }
        if (_popupManager != null) _popupManager.OnPopupEvent -= HandleOnPopupEvent;
        if (_uiControls is { IsDestroyed: false }) _uiControls.OnUIControl -= OnBtnHandler;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_state == STATE_LOADING_NEXT_SCENE) UpdateLoadingNextScene();
    }

    public virtual void UpdateLoadingNextScene() { }

    /// <summary>The overlay's buttons, all hidden and answering to this scene; null when the content has none.</summary>
    private KP_UIControls? TakeOverlayButtons()
    {
        if (Engine.Content?.Exists(KP_UIControls.resourceName, global::Engine.Content.ResourceKind.Layout) != true) return null;
        var controls = KP_UIControls.Of(Engine);
        controls.HideButtons();
        controls.currentScene = this;
        return controls;
    }

    public override void IntroComplete()
    {
        base.IntroComplete();
        _uiControls?.ButtonsEnabled(true);
    }

    public override void OutroComplete()
    {
        base.OutroComplete();
        StartLoadingNextScene();
    }

    public virtual string GetSceneTrackingName() => Engine.Scenes.Active.Name;
    public virtual void LogSceneEvent(string eventName) { }
    public virtual void LogButtonEvent(string btnName) { }

    public void AddSceneToHistory() => KP_SceneHistory.Of(Engine).AddScene(Engine.Scenes.Active.Name);

    // ------------------------------------------------------------------ leaving

    public virtual void LoadScene(string nextSceneToLoad, KeyValueObject? nextSceneConfig, bool immediate)
    {
        _nextSceneToLoad = nextSceneToLoad;
        _nextSceneConfig = nextSceneConfig;
        if (immediate) StartLoadingNextScene();
    }

    public void PlayOutroAndLoad(string nextSceneToLoad, string stateName, KeyValueObject? nextSceneConfig)
    {
        log("PlayOutroAndLoad " + nextSceneToLoad + ", stateName: " + stateName);
        _outroPlayed = true;
        // The next scene's pictures decode on the thread pool while the outro plays.
        Engine.Sprites.PrepareScene(nextSceneToLoad);
        LoadScene(nextSceneToLoad, nextSceneConfig, false);
        PlayOutro(stateName);
    }

    /// <summary>The object a screen may have below its controller, hidden until the next scene starts loading: the loading sign.</summary>
    public const string LOADING_SIGN = "Loader";

    public virtual void StartLoadingNextScene()
    {
        if (string.IsNullOrEmpty(_nextSceneToLoad)) return;
        GameObject.Find(LOADING_SIGN)?.SetActive(true);
        if (_state != STATE_LOADING_NEXT_SCENE) _stateBeforeLeaving = _state;
        _state = STATE_LOADING_NEXT_SCENE;
        StartCoroutine(LoadAfterDelay(_nextSceneToLoad, _nextSceneConfig));
    }

    private IEnumerator LoadAfterDelay(string scene, KeyValueObject? config)
    {
        yield return new WaitForSeconds(0.2f);
        if (_loader == null || _loader.IsLoadingLevel) yield break;
        if (_keepForReturn) Engine.Scenes.ParkActiveOnNextChange();
        if (!_loader.loadLevel(scene, config))
        {
            if (_keepForReturn) Engine.Scenes.ParkActiveOnNextChange(false);
            StayAfterRefusedLoad();
        }
    }

    // ------------------------------------------------------------------ leaving for a while

    /// <summary>
    /// Set before leaving for the grown-ups' corner: the scene is set aside instead of destroyed, and going back to
    /// it finds it as it was (a tree half decorated stays half decorated).
    /// </summary>
    protected bool _keepForReturn;
    private string _stateBeforeLeaving = STATE_READY;

    /// <summary>The grown-ups' screens keep a scene set aside while a grown-up moves among them; any other screen gives it up.</summary>
    protected virtual bool KeepsSceneSetAside => false;

    /// <summary>
    /// The scene comes back after it was set aside: it is the screen in the history again, with the overlay's
    /// buttons, its music and its own state as it was before it left, and it can leave again.
    /// </summary>
    public void ResumeAfterReturn()
    {
        _keepForReturn = false;
        _nextSceneToLoad = "";
        _nextSceneConfig = null;
        _outroPlayed = false;
        if (_loader != null)
        {
            _loader.OnLoadingComplete -= HandleOnLoading;
            _loader.OnLoadingProgress -= HandleOnLoading;
        }
        _loader = new KP_SceneLoader(Engine);
        _loader.OnLoadingComplete += HandleOnLoading;
        _loader.OnLoadingProgress += HandleOnLoading;
        if (TakeOverlayButtons() is { } controls)
        {
            controls.OnUIControl -= OnBtnHandler;
            controls.OnUIControl += OnBtnHandler;
            _uiControls = controls;
        }
        if (_addSceneToHistory) AddSceneToHistory();
        if (SceneMusic is { } music) KP_SoundManager.Of(Engine).FadeToMusic(music);
        _state = _stateBeforeLeaving;
        if (_popupManager?.PopupIsShowing != true) PopupClosed();
        OnResumed();
        log("back where it was, in " + _state);
    }

    /// <summary>What a scene does besides when it comes back (shows its overlay buttons).</summary>
    protected virtual void OnResumed() { }

    /// <summary>
    /// The target scene does not exist: rather than leave the child on a screen that has played its outro and
    /// switched its buttons off, the scene comes back as it was when it opened.
    /// </summary>
    private void StayAfterRefusedLoad()
    {
        _nextSceneToLoad = "";
        _nextSceneConfig = null;
        bool outro = _outroPlayed;
        _outroPlayed = false;
        // Whatever led here (the pause popup's menu or grown-ups' choice) is over: a pause the child asked for
        // must not outlive it, or a game would keep skipping its frames with no popup left to end the pause.
        _userPausedGame = false;
        _state = STATE_READY;
        if (outro) PlayIntro("Intro");
        else ButtonsEnabled(true);
        if (_popupManager?.PopupIsShowing != true) _uiControls?.ButtonsEnabled(true);
        ComeBackAfterRefusedLoad();
    }

    /// <summary>After a refused load, once the scene is ready again: a scene puts back what its leaving changed.</summary>
    protected virtual void ComeBackAfterRefusedLoad() { }

    // ------------------------------------------------------------------ popups

    public KP_BasePopup? CurrentPopup => _popupManager?.CurrentPopupScript;

    /// <summary>
    /// Switches the scene's buttons off, pauses it and opens the popup. When nothing can be shown (a type that
    /// needs a description got none), the scene resumes at once instead of waiting for a close that never comes.
    /// </summary>
    public virtual void ShowPopup(int popupType, KP_PopupVO? popupVO)
    {
        ButtonsEnabled(false);
        _uiControls?.ButtonsEnabled(false);
        Pause(true);
        HoldVoice(true);
        if (_popupManager == null || !_popupManager.ShowPopup(popupType, popupVO)) PopupClosed();
    }

    public void ShowPausePopup()
    {
        _userPausedGame = true;
        ShowPopup(KP_PopupTypes.GAME_PAUSED_POPUP, null);
    }

    public virtual void PopupClosed()
    {
        if (_popupManager?.PopupIsShowing == true) return;
        ButtonsEnabled(true);
        _uiControls?.ButtonsEnabled(true);
        Pause(false);
        HoldVoice(false);
    }

    /// <summary>The narrator pauses with the screen: a popup over the play is no time for the play's lines.</summary>
    private void HoldVoice(bool hold)
    {
        if (hold == _holdsVoice) return;
        _holdsVoice = hold;
        KP_SoundManager.Of(Engine).HoldVoice(hold);
    }

    public virtual void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        log("HandleOnPopupEvent " + eventType);
        if (eventType == KP_BasePopup.POPUP_CLOSED) PopupClosed();
    }

    public virtual void HandleOnLoading(KP_SceneLoader loader, string eventType) { }

    /// <summary>Ends at the end of the first frame in which the child has not paused the game.</summary>
    public IEnumerator sync()
    {
        while (_userPausedGame) yield return null;
        yield return WaitForEndOfFrame.Instance;
    }

    // ------------------------------------------------------------------ sound

    public void PlaySoundOnChannel(string sndname, float volume, int chan) => Engine.PlayEffect("Audio/SFX/" + sndname, volume, chan);

    public void PlaySound(string sndname) => PlaySoundOnChannel(sndname, 1f, -1);

    // ------------------------------------------------------------------ pictures

    /// <summary>
    /// Saves a rectangle of the drawn screen (world units relative to the camera centre: xMin, yMin, width, height)
    /// as a PNG in the current profile's folder, named by the profile id, "_" and <paramref name="filename"/>.
    /// </summary>
    public Coroutine? SaveScreenArea(Engine.Graphics.RectF area, string filename, System.Numerics.Vector2 finalsize)
    {
        var profiles = Kettlepod.User.KP_UserProfileManager.Of(Engine);
        var profile = profiles.EnsureCurrentProfile("the picture " + filename);
        return SaveScreenArea(area, filename, finalsize, profiles.GetProfileFolder(profile.profileId), profile.profileId);
    }

    /// <summary>The same, into a given folder with a given profile id.</summary>
    public Coroutine SaveScreenArea(Engine.Graphics.RectF area, string filename, System.Numerics.Vector2 finalsize, string profileFolder, int profileId) =>
        StartCoroutine(SaveScreenAreaRoutine(area, filename, finalsize, profileFolder, profileId));

    private IEnumerator SaveScreenAreaRoutine(Engine.Graphics.RectF area, string filename, System.Numerics.Vector2 finalsize, string profileFolder, int profileId)
    {
        yield return WaitForEndOfFrame.Instance;
        var picture = ReadScreenArea(area);
        var baseName = Path.Combine(profileFolder, profileId + "_" + filename);
        if (finalsize.X > 0 && ((int)finalsize.X != picture.Width || (int)finalsize.Y != picture.Height))
        {
            // The screen's own pixels are kept beside the small picture, so a grown-up's copy can be sharp.
            WritePicture(baseName + FULL_SIZE_SUFFIX + ".png", picture);
            picture = ImageResize.Bilinear(picture, (int)finalsize.X, (int)finalsize.Y);
        }
        else TryDelete(baseName + FULL_SIZE_SUFFIX + ".png"); // an older sharp copy of another picture must not outlive it
        WritePicture(baseName + ".png", picture);
    }

    /// <summary>
    /// The drawn screen's pixels in a rectangle of world units relative to the camera centre (xMin, yMin, width, height),
    /// at the screen's own resolution. Only at the end of a frame (<see cref="WaitForEndOfFrame"/>) is the frame whole.
    /// </summary>
    protected Engine.Graphics.Image ReadScreenArea(Engine.Graphics.RectF area)
    {
        var (x, y, width, height) = ScreenPixelsOf(area);
        return Engine.Platform.Renderer.ReadPixels(x, y, width, height);
    }

    /// <summary>Where a rectangle of world units relative to the camera centre lies on the screen, in window pixels from the top-left.</summary>
    protected (int X, int Y, int Width, int Height) ScreenPixelsOf(Engine.Graphics.RectF area)
    {
        var view = Engine.View;
        var (w, h) = (view.VisibleSize.X, view.VisibleSize.Y);
        int sw = view.ScreenWidth, sh = view.ScreenHeight;
        int pw = (int)(area.Width / w * sw), ph = (int)(area.Height / h * sh);
        int px = (int)((w * 0.5f + area.X) / w * sw);
        int pyFromBottom = (int)((h * 0.5f + area.Y) / h * sh);
        int pyFromTop = sh - pyFromBottom - ph;
        return (px, pyFromTop, pw, ph);
    }

    /// <summary>Added to a saved picture's name for its copy at the screen's own resolution.</summary>
    public const string FULL_SIZE_SUFFIX = "@full";

    private void WritePicture(string path, Engine.Graphics.Image picture)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, PngCodec.Encode(picture));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error("cannot save " + path + ": " + ex.Message);
            KP_GrownUpNotice.Of(Engine).Show("For grown-ups: a picture cannot be saved just now (see the log).");
        }
    }

    private void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { warn("cannot remove " + path + ": " + ex.Message); }
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _nextSceneToLoad = "";
        if (_uiControls is { IsDestroyed: false } && _uiControls.currentScene == this) _uiControls.currentScene = null;
        _uiControls = null;
        _loader?.OnDestroyed();
        _loader = null;
        _popupManager?.OnDestroyed();
        _popupManager = null;
        // A screen that goes while its popup holds the narrator (a quit confirmed) leaves the paused line behind;
        // lines queued for the next screen go on.
        if (_holdsVoice && Engine.TryGetService<KP_SoundManager>(out var sound) && !sound!.IsDestroyed) sound.DropHeldVoice();
        _holdsVoice = false;
    }
}
