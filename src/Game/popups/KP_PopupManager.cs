using Engine.Content;
using Engine.Core;
using Kettlepod.Base;
using Kettlepod.Utils;

namespace Kettlepod.Popups;

/// <summary>
/// Shows one popup at a time for its scene, keeps at most one further request waiting (a newer one replaces it),
/// gives popups their copy and passes every popup event and option on to the scene through
/// <see cref="OnPopupEvent"/>. Owned by one scene and cleaned up with it.
/// </summary>
public class KP_PopupManager
{
    public const string PREFAB_GATING_POPUP = "Prefabs/KP_GatingPopup_Prefab";
    public const string PREFAB_GAME_PAUSED_POPUP = "Prefabs/KP_GamePausedPopup_Prefab";
    public const string PREFAB_CONFIRM_DELETE_PROFILE_POPUP = "Prefabs/KP_ConfirmDeleteProfilePopup_Prefab";
    public const string PREFAB_GAME_QUIT_POPUP = "Prefabs/KP_GameQuitPopup_Prefab";
    public const string PREFAB_CAMERA_POPUP = "Prefabs/KP_CameraPopup_Prefab";

    public const string GATING_SUCCESS = "gatingSuccess";
    public const string GATING_FAILED = "gatingFailed";

    private readonly GameEngine _engine;
    private GameObject? _popupObject;
    private KP_BasePopup? _popupScript;
    private KP_PopupVO? _popupVO;
    private int _nextPopupType = -1;
    private KP_PopupVO? _nextPopupVO;

    public event Action<KP_BasePopup, string>? OnPopupEvent;

    public KP_PopupManager(GameEngine engine) => _engine = engine;

    public GameObject? CurrentPopupObject { get { ForgetIfGone(); return _popupObject; } }
    public KP_BasePopup? CurrentPopupScript { get { ForgetIfGone(); return _popupScript; } }
    public int CurrentPopupType { get { ForgetIfGone(); return _popupVO?.popupType ?? -1; } }

    /// <summary>A popup is on screen or a request is waiting.</summary>
    public bool PopupIsShowing { get { ForgetIfGone(); return _popupObject != null || _nextPopupType != -1; } }

    /// <summary>
    /// A popup can go without closing: destroyed with the scene it was shown in (a manager that outlives scenes,
    /// like the overlay's quit gate) or by anything else. Then no "popupClosed" will come; the manager forgets it,
    /// and the request waiting behind it, so it never believes an invisible popup is still showing.
    /// </summary>
    private void ForgetIfGone()
    {
        if (_popupObject == null || !_popupObject.IsDestroyed) return;
        warn("the popup " + _popupObject.Name + " was destroyed without closing");
        RemoveDelegates();
        _popupObject = null;
        _popupScript = null;
        _popupVO = null;
        _nextPopupType = -1;
        _nextPopupVO = null;
    }

    /// <summary>
    /// Shows a popup, or queues it while another is on screen. Returns false when nothing was shown or queued
    /// (a type that needs a description got none, or its layout is missing), so the caller can resume.
    /// </summary>
    public bool ShowPopup(int popupType, KP_PopupVO? popupVO)
    {
        log("ShowPopup " + popupType);
        if (popupVO != null) log("ShowPopup popupVO: " + popupVO);
        else warn("popupVO is null!");

        ForgetIfGone();
        if (_popupObject != null)
        {
            _nextPopupType = popupType;
            _nextPopupVO = popupVO;
            return true;
        }

        var vo = popupVO ?? DescriptionFor(popupType);
        if (vo == null)
        {
            error("_popupVO is null!!");
            return false;
        }

        var stars = new string('*', 47);
        log(stars);
        log("   >>>>>>  " + vo);
        log(stars);
        log("_popupVO.prefabType: " + vo.prefabType);

        GameObject obj;
        try
        {
            obj = _engine.Instantiate(vo.prefabType);
        }
        catch (Exception ex) when (ex is ContentException or FileNotFoundException or ArgumentException)
        {
            error("cannot create popup from " + vo.prefabType + ": " + ex.Message);
            return false;
        }
        if (obj.GetComponent<KP_BasePopup>() == null)
        {
            // Nothing could ever report this popup closed: it would keep its scene paused for good.
            error(vo.prefabType + " has no popup component; nothing is shown");
            _engine.Destroy(obj);
            return false;
        }
        _popupObject = obj;
        _popupVO = vo;
        _popupScript = obj.GetComponent<KP_BasePopup>();
        if (popupType is not (0 or 1 or 2 or 3 or 4 or 6 or KP_PopupTypes.MESSAGE_POPUP)) warn("ShowPopup() Unexpected popupType: " + popupType);
        if (_popupScript != null) _popupScript.vo = vo;
        AddDelegates();
        return true;
    }

    private KP_PopupVO? DescriptionFor(int popupType)
    {
        string? prefab = popupType switch
        {
            KP_PopupTypes.GATING_POPUP or KP_PopupTypes.GATING_POPUP_DELETE_PROFILE => PREFAB_GATING_POPUP,
            KP_PopupTypes.CONFIRM_DELETE_PROFILE_POPUP => PREFAB_CONFIRM_DELETE_PROFILE_POPUP,
            KP_PopupTypes.GAME_PAUSED_POPUP => PREFAB_GAME_PAUSED_POPUP,
            KP_PopupTypes.GAME_QUIT_POPUP => PREFAB_GAME_QUIT_POPUP,
            _ => null,
        };
        string? copy = popupType switch
        {
            KP_PopupTypes.GATING_POPUP => "config/copy/gating_popup/parents/text",
            KP_PopupTypes.GATING_POPUP_DELETE_PROFILE => "config/copy/gating_popup/profile_delete/text",
            KP_PopupTypes.CONFIRM_DELETE_PROFILE_POPUP => "config/copy/confirm_profile_delete_popup/text",
            KP_PopupTypes.GAME_PAUSED_POPUP => "config/copy/game_paused_popup/text",
            KP_PopupTypes.GAME_QUIT_POPUP => "config/copy/game_quit_popup/text",
            _ => null,
        };
        if (prefab != null && copy != null)
            return new KP_PopupVO(popupType, prefab,
                KP_Utils.GetNodeValueFromConfigXML(_engine, copy, "title", "id"),
                KP_Utils.GetNodeValueFromConfigXML(_engine, copy, "body", "id"));
        if (popupType == KP_PopupTypes.CAMERA_POPUP) return new KP_PopupVO(popupType, PREFAB_CAMERA_POPUP, "", "");
        return null;
    }

    public virtual void AddDelegates()
    {
        if (_popupScript == null)
        {
            error("AddPopupDelegates() - _popupScript is null, cannot add delegates");
            return;
        }
        _popupScript.OnPopupStarted += OnPopupHandler;
        _popupScript.OnPopupOpen += OnPopupHandler;
        _popupScript.OnPopupClosed += OnPopupHandler;
        _popupScript.OnOptionChosen += OnPopupHandler;
    }

    public virtual void RemoveDelegates()
    {
        if (_popupScript == null) return;
        _popupScript.OnPopupStarted -= OnPopupHandler;
        _popupScript.OnPopupOpen -= OnPopupHandler;
        _popupScript.OnPopupClosed -= OnPopupHandler;
        _popupScript.OnOptionChosen -= OnPopupHandler;
    }

    public virtual void OnPopupHandler(KP_BasePopup popup, string eventType)
    {
        switch (eventType)
        {
            case KP_BasePopup.POPUP_STARTED:
                if (_popupVO != null) popup.SetText(_popupVO.title, _popupVO.body);
                else warn("Not setting popup text, _popupVO is null!");
                break;
            case KP_BasePopup.POPUP_CLOSED:
                if (_popupObject != null) _engine.Destroy(_popupObject);
                RemoveDelegates();
                _popupObject = null;
                _popupScript = null;
                _popupVO = null;
                if (_nextPopupType != -1)
                {
                    int type = _nextPopupType;
                    var vo = _nextPopupVO;
                    _nextPopupType = -1;
                    _nextPopupVO = null;
                    ShowPopup(type, vo);
                }
                break;
            case GATING_SUCCESS:
                popup.PlayOutro("Outro");
                break;
        }
        OnPopupEvent?.Invoke(popup, eventType);
    }

    public virtual void OnDestroyed()
    {
        warn(string.Concat(Enumerable.Repeat("REMOVING THE POPUP HANDLER ", 7)));
        RemoveDelegates();
        if (_popupObject != null && !_popupObject.IsDestroyed) _engine.Destroy(_popupObject);
        _popupObject = null;
        _popupScript = null;
        _popupVO = null;
        _nextPopupVO = null;
        _nextPopupType = -1;
        OnPopupEvent = null;
        warn("POPUP MANAGER DESTROYED");
    }

    private const string Prefix = "[Kettlepod.Popups.KP_PopupManager] ";
    public void log(string msg) => _engine.Log.Info(Prefix + msg);
    public void warn(string msg) => _engine.Log.Warning(Prefix + msg);
    public void error(string msg) => _engine.Log.Error(Prefix + msg);
}
