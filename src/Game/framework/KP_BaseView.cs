using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Animation;
using Engine.Core;
using Kettlepod.Controllers;
using Kettlepod.Controls;
using Kettlepod.Sound;
using Kettlepod.Utils;

namespace Kettlepod.Base;

/// <summary>
/// A screen element with a life of its own: a named state, an intro and an outro driven by animation events (or
/// completed at once without an animation), the buttons below it, and pausing together with the views nested in it.
/// </summary>
public class KP_BaseView : KP_Base
{
    public const string STATE_IDLE = "stateIdle";
    public const string STATE_READY = "stateReady";
    public const string STATE_PLAYING = "statePlaying";
    public const string STATE_PAUSED = "statePaused";
    public const string STATE_INTRO = "stateIntro";
    public const string STATE_INTRO_COMPLETE = "stateIntroComplete";
    public const string STATE_OUTRO = "stateOutro";
    public const string STATE_OUTRO_COMPLETE = "stateOutroComplete";

    public const string TAG_VIEW = "KP_BaseView";
    public const string TAG_BUTTON = "Button";
    public const string TAG_UNTAGGED = "Untagged";

    /// <summary>The effect every button release plays.</summary>
    public const string SOUND_BUTTON = "Audio/SFX/Games/General/SndButton";

    protected string _stateBeforePause = "";
    protected string _state = STATE_READY;
    protected KP_AnimationController? _animationController;
    public List<string> _animationStates = new();
    protected List<KP_Button> _buttons = new();
    public int textSortingLayerId;
    public int textSortingOrder = 1;

    public event Action<KP_BaseView, KP_Button, string>? OnButton;
    public event Action<KP_BaseView, string>? OnStateChanged;

    public override void OnStart()
    {
        base.OnStart();
        _animationController = new KP_AnimationController(GetComponent<Animator>(), _animationStates);
        FindButtons();
        ButtonsEnabled(false);
        AddDelegates();
        PlayIntro("Intro");
        StartCoroutine(WaitThenInit());
        if (GameObject.Tag == TAG_UNTAGGED) GameObject.Tag = TAG_VIEW;
    }

    protected virtual IEnumerator WaitThenInit()
    {
        yield return new WaitForSeconds(0.01f);
        Init();
    }

    /// <summary>Runs 0.01 s after the start, when every view started in the same frame is set up.</summary>
    public virtual void Init() { }

    public void FindButtons()
    {
        foreach (var o in KP_Utils.GetChildrenWithTagType(GameObject, TAG_BUTTON, recursive: true))
        {
            var b = o.GetComponent<KP_Button>();
            if (b != null) _buttons.Add(b);
        }
    }

    public IReadOnlyList<KP_Button> Buttons => _buttons;

    public virtual void AddDelegates()
    {
        foreach (var b in _buttons)
        {
            b.OnPress += OnBtnHandler;
            b.OnRelease += OnBtnHandler;
            b.OnOver += OnBtnHandler;
            b.OnOut += OnBtnHandler;
            b.OnChanged += OnBtnHandler;
        }
    }

    public virtual void RemoveDelegates()
    {
        foreach (var b in _buttons)
        {
            b.OnPress -= OnBtnHandler;
            b.OnRelease -= OnBtnHandler;
            b.OnOver -= OnBtnHandler;
            b.OnOut -= OnBtnHandler;
            b.OnChanged -= OnBtnHandler;
        }
    }

    public virtual void OnBtnHandler(KP_Button btn, string eventType)
    {
        if (eventType == KP_Button.MOUSE_UP) Engine.PlayEffect(SOUND_BUTTON, 1f, 0);
        OnButton?.Invoke(this, btn, eventType);
    }

    public virtual void ButtonsEnabled(bool val)
    {
        if (_state == STATE_OUTRO || _state == STATE_OUTRO_COMPLETE) return;
        foreach (var b in _buttons)
            if (!b.IsDestroyed) b.isActive = val;
        foreach (var v in NestedViews()) v.ButtonsEnabled(val);
    }

    public virtual void Pause(bool val)
    {
        if (val)
        {
            if (_state == STATE_PAUSED) return;
            _stateBeforePause = _state;
            SetState(STATE_PAUSED);
        }
        else SetState(_stateBeforePause);
        _animationController?.Pause(val);
        foreach (var v in NestedViews()) v.Pause(val);
        GameObject.Layer = val ? KP_Globals.IGNORE_RAYCAST_LAYER : _gameObjectLayer;
    }

    /// <summary>Views below this one (all depths), found by their tag; this view's own object is not among them.</summary>
    private IEnumerable<KP_BaseView> NestedViews()
    {
        foreach (var o in KP_Utils.GetChildrenWithTagType(GameObject, TAG_VIEW, recursive: true))
            foreach (var v in o.GetComponents<KP_BaseView>())
                yield return v;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        switch (_state)
        {
            case STATE_READY: UpdateReady(); break;
            case STATE_IDLE: UpdateIdle(); break;
            case STATE_PLAYING: UpdatePlaying(); break;
            case STATE_PAUSED: UpdatePaused(); break;
            case STATE_INTRO: UpdateIntro(); break;
            case STATE_INTRO_COMPLETE: UpdateIntroComplete(); break;
            case STATE_OUTRO: UpdateOutro(); break;
            case STATE_OUTRO_COMPLETE: UpdateOutroComplete(); break;
        }
    }

    public virtual void UpdateReady() { }
    public virtual void UpdateIdle() { }
    public virtual void UpdatePlaying() { }
    public virtual void UpdatePaused() { }
    public virtual void UpdateIntro() { }
    /// <summary>The intro-complete state lasts until the next frame.</summary>
    public virtual void UpdateIntroComplete() => SetState(STATE_READY);
    public virtual void UpdateOutro() { }
    public virtual void UpdateOutroComplete() { }

    public virtual void IntroStarted() => SetState(STATE_INTRO);

    public virtual void IntroComplete() => IntroDone();

    public virtual void IntroDone()
    {
        ButtonsEnabled(true);
        SetState(STATE_INTRO_COMPLETE);
    }

    public virtual void OutroStarted()
    {
        ButtonsEnabled(false);
        SetState(STATE_OUTRO);
    }

    public virtual void OutroComplete() => SetState(STATE_OUTRO_COMPLETE);

    public virtual void SetState(string state)
    {
        if (state == _state) return;
        _state = state;
        OnStateChanged?.Invoke(this, state);
    }

    public string State() => _state;

    public bool hasAnimationController() => GetComponent<Animator>() != null;

    public void PlayIntro(string stateName)
    {
        _state = STATE_INTRO;
        if (Animates(stateName, "starts", notePlainView: false))
            // The clip's "IntroComplete" event normally ends the intro; should the content lack that event, the end
            // of the state does, so a view can never stay in its intro with its buttons off.
            _animationController.PlayAnimation(stateName, () => { if (_state == STATE_INTRO) IntroComplete(); });
        else IntroComplete();
    }

    public virtual void PlayOutro(string stateName)
    {
        log("PlayOutro stateName: " + stateName);
        _state = STATE_OUTRO;
        if (Animates(stateName, "closes", notePlainView: true))
        {
            _animationController.PlayAnimation(stateName, () => { if (_state == STATE_OUTRO) OutroComplete(); });
            return;
        }
        OutroComplete();
    }

    /// <summary>
    /// Whether the view has an animation for its intro or outro. Every view is offered both, and whether to have
    /// them is each view's own choice: one without (a plain popup has no animation at all) starts or closes at once,
    /// an ordinary event that the log notes as such. The many views with no animation whatever start unnoted.
    /// </summary>
    [MemberNotNullWhen(true, nameof(_animationController))]
    private bool Animates(string stateName, string otherwise, bool notePlainView)
    {
        if (_animationController?.CanPlayAnimation(stateName) == true && _animationController.ContentHasState(stateName)) return true;
        if (notePlainView || _animationController?.StateMachineExists() == true) log("no \"" + stateName + "\" animation: it " + otherwise + " at once");
        return false;
    }

    /// <summary>The animation content's entry point for the four view events.</summary>
    [AnimationEvent]
    public virtual void AnimationEvent(string eventType)
    {
        switch (eventType)
        {
            case "IntroStarted": IntroStarted(); break;
            case "IntroComplete": IntroComplete(); break;
            case "OutroStarted": OutroStarted(); break;
            case "OutroComplete": OutroComplete(); break;
            default: warn("AnimationEvent() unexpected event type: " + eventType); break;
        }
    }

    /// <summary>Opens a web, store or mail address; an empty address does nothing.</summary>
    public virtual void OpenExternalLink(string url)
    {
        if (!string.IsNullOrEmpty(url)) Engine.Platform.Urls.Open(url);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        OnButton = null;
        OnStateChanged = null;
        RemoveDelegates();
        foreach (var b in _buttons) if (!b.IsDestroyed) Engine.Destroy(b);
        _buttons.Clear();
        _animationController?.OnDestroyed();
        _animationController = null;
        _animationStates.Clear();
    }
}
