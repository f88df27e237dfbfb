/*
 * Turns the engine's touch callbacks into button events, and the pictures, sounds and animations
 * that go with them. OnCreate sets the first picture and the tag by which a view finds its
 * buttons; OnStart later connects the label and the animation. Pointer touches and the
 * SetMouseDown/SetMouseUp calls share TouchBegan and TouchEnded, which carry one press through
 * _isPressed and one drag through _dragging. The owning view subscribes to the press, release,
 * over, out and changed events, and switches the button on and off through isActive.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Controllers;
using Kettlepod.Sound;
using Kettlepod.Utils;

namespace Kettlepod.Controls;

/// <summary>
/// Turns an object with a collider and a sprite into a button for small fingers: up, hover and pressed pictures,
/// "Press"/"Release"/"Hover"/"Idle" animation states, a sound per phase, optional drag tracking, a text label, and
/// events that carry the button and an event name.
/// </summary>
public class KP_Button : KP_Base
{
    public const string MOUSE_DOWN = "MouseDown";
    public const string MOUSE_UP = "MouseUp";
    public const string MOUSE_OVER = "MouseOver";
    public const string MOUSE_OUT = "MouseOut";
    public const string DRAG_START = "DragStart";
    public const string DRAGGING = "Dragging";
    public const string DRAG_FINISHED = "DragFinished";
    public const string CHANGE = "Change";

    public const string ANIM_IDLE = "Idle";
    public const string ANIM_HOVER = "Hover";
    public const string ANIM_PRESS = "Press";
    public const string ANIM_RELEASE = "Release";

    /// <summary>
    /// KP_BaseView.AddDelegates subscribes to OnPress, OnRelease, OnOver, OnOut and OnChanged only,
    /// so code that wants the three drag events must subscribe to them on the button itself.
    /// </summary>
    public event Action<KP_Button, string>? OnPress, OnRelease, OnOver, OnOut, OnDragStart, OnDragging, OnDragFinished, OnChanged;

    [ContentRef(ContentKind.SpriteFrame)] public string? up;
    [ContentRef(ContentKind.SpriteFrame)] public string? hover;
    [ContentRef(ContentKind.SpriteFrame)] public string? clicked;
    [ContentRef(ContentKind.SpriteFrame)] public string? inactive;
    [ContentRef(ContentKind.AudioClip)] public string upSoundId = "";
    [ContentRef(ContentKind.AudioClip)] public string hoverSoundId = "";
    [ContentRef(ContentKind.AudioClip)] public string clickedSoundId = "";
    public bool useMusicChannel;
    public int soundChannel = -1;
    public object? data;
    public bool hasRollover = true;
    public bool isDraggable = true;

    /// <summary>
    /// Set by an accepted press on an unselected button and cleared by the release or by sliding
    /// off. If a press handler selects the button, the flag outlives the release, and the Selected
    /// setter uses it to restore the up picture later.
    /// </summary>
    protected bool _isPressed;
    protected bool _isActive = true;
    protected bool _previousActiveState = true;
    protected bool _selected;
    protected Vector3 _startDragVector, _currentDragVector;
    protected float _distance;
    protected float _distanceDragged;
    protected bool _dragging;
    protected SpriteRenderer? _spriteRenderer;
    protected KP_TextField? _labelTextField;
    protected string _labelString = "";
    protected KP_AnimationController? _animationController;
    protected List<string> _animationStates = new() { ANIM_IDLE, ANIM_HOVER, ANIM_PRESS, ANIM_RELEASE };

    /// <summary>
    /// Shows the up picture and tags an untagged button "Button": a view looks for its buttons by that tag when it
    /// starts, which is before the buttons below it start. A button neither records its layer nor counts as started here.
    /// </summary>
    public override void OnCreate()
    {
        ShowSprite(up);
        if (GameObject.Tag == KP_BaseView.TAG_UNTAGGED) GameObject.Tag = KP_BaseView.TAG_BUTTON;
    }

    public override void OnStart()
    {
        _startupDone = true;
        var labelObject = GameObject.FindChild("label");
        if (labelObject != null)
        {
            _labelTextField = labelObject.GetComponent<KP_TextField>();
            // A label assigned before the start had no text field to go to, so the stored string
            // is handed over here.
            if (_labelTextField != null) { _labelTextField.defaultText = _labelString; _labelTextField.text = _labelString; }
        }
        // An Animator is added when the object has none, so the controller gets one either way;
        // PlayAnimation still checks for a state machine before it plays anything.
        var animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        _animationController = new KP_AnimationController(animator, _animationStates);
    }

    public string label
    {
        get => _labelString;
        set
        {
            _labelString = value;
            if (_labelTextField != null) { _labelTextField.defaultText = value; _labelTextField.text = value; }
        }
    }

    /// <summary>
    /// Before OnStart, or when the label object carries no KP_TextField, the cached field is null
    /// and the child is looked up by name.
    /// </summary>
    public GameObject? LabelObject => _labelTextField?.GameObject ?? GameObject.FindChild("label");

    public bool isActive
    {
        get => _isActive;
        set
        {
            // Holds the value before the latest assignment, not before the latest change: starting
            // from true, setting false twice leaves false here.
            _previousActiveState = _isActive;
            _isActive = value;
            ShowSprite(up);
            // The layer keeps raycasts off an inactive button, while the _isActive checks in the
            // touch methods also stop presses made through SetMouseDown.
            GameObject.Layer = value ? KP_Globals.DEFAULT_LAYER : KP_Globals.IGNORE_RAYCAST_LAYER;
            // Raised on every assignment, even when the value stays the same, so a handler that
            // sets isActive on this button again would recurse.
            OnChanged?.Invoke(this, CHANGE);
        }
    }

    public bool PreviousActiveState => _previousActiveState;

    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            if (value) ShowSprite(clicked);
            else if (_isPressed)
            {
                ShowSprite(up);
                _isPressed = false;
                PlayAnimation(ANIM_RELEASE, -1);
            }
        }
    }

    public bool IsPressed => _isPressed;
    public bool IsDragging => _dragging;
    public float DistanceDragged => _distanceDragged;
    public Vector3 StartDragVector => _startDragVector;
    public Vector3 CurrentDragVector => _currentDragVector;

    public virtual void ShowSprite(string? spr)
    {
        // An empty name keeps the current picture, so a button without a hover or pressed picture
        // goes on showing the one it has.
        if (string.IsNullOrEmpty(spr)) return;
        // Looked up on first use because OnCreate already shows a picture before OnStart has run.
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (_spriteRenderer != null) _spriteRenderer.Frame = spr;
    }

    public void PlaySound(string soundId)
    {
        if (string.IsNullOrEmpty(soundId)) return;
        if (!Engine.TryGetService<IEffectPlayer>(out var player)) return;
        // The music route loops the sound and ignores soundChannel.
        if (useMusicChannel) player!.PlayMusicLoop(soundId, 1f);
        else player!.PlayEffect(soundId, 1f, soundChannel);
    }

    /// <summary>Plays a state of the button's animation; a button without animation content simply stays still.</summary>
    public virtual void PlayAnimation(string stateName, int layerIndex = -1)
    {
        if (_animationController?.StateMachineExists() == true) _animationController.PlayAnimation(stateName, layerIndex);
    }

    /// <summary>
    /// Raises no event. Later moves of the same touch are ignored and its end brings no
    /// DragFinished, but the release is still reported.
    /// </summary>
    public void StopDrag() => _dragging = false;

    /// <summary>The pointer's world point at the button's depth (the camera is orthographic, so distance only sets z).</summary>
    public Vector3 GetCurrentDragPoint(float distance)
    {
        var p = Engine.Input.PointerWorld;
        // Taking z from the button puts the start and current points of a drag at the same depth
        // as long as the button's own z stays put.
        return new Vector3(p.X, p.Y, Transform.Position.Z);
    }

    public void SetMouseDown() => TouchBegan();
    public void SetMouseUp() => TouchEnded();

    public override void OnTouchDown(TouchEvent touch) => TouchBegan();
    public override void OnTouchUp(TouchEvent touch) => TouchEnded();

    public override void OnTouchDrag(TouchEvent touch)
    {
        if (!isDraggable || !_dragging) return;
        _currentDragVector = GetCurrentDragPoint(_distance);
        // Measured from the start point each time, not added up along the path, so dragging back
        // towards the start shrinks it.
        _distanceDragged = KP_Utils.GetDistance(_startDragVector, _currentDragVector);
        OnDragging?.Invoke(this, DRAGGING);
    }

    public override void OnTouchEnter(TouchEvent touch)
    {
        if (!_isActive || !hasRollover) return;
        // A selected button keeps its picture and stays silent, but the event still goes out.
        if (!_selected)
        {
            ShowSprite(hover);
            PlaySound(hoverSoundId);
        }
        OnOver?.Invoke(this, MOUSE_OVER);
    }

    public override void OnTouchExit(TouchEvent touch)
    {
        // With hasRollover off this returns before the press is cancelled, so sliding off leaves
        // _isPressed set.
        if (!_isActive || !hasRollover) return;
        if (!_selected)
        {
            ShowSprite(up);
            if (_isPressed)
            {
                PlayAnimation(ANIM_HOVER, -1);
                _isPressed = false; // sliding off cancels the press: no MouseUp at the end of this touch
            }
            else PlayAnimation(ANIM_IDLE, -1);
        }
        OnOut?.Invoke(this, MOUSE_OUT);
    }

    private void TouchBegan()
    {
        if (!_isActive) return;
        if (!_selected)
        {
            ShowSprite(clicked);
            PlayAnimation(ANIM_PRESS, -1);
            PlaySound(clickedSoundId);
            // Set before the events below, so their handlers already read IsPressed as true.
            _isPressed = true;
        }
        if (isDraggable && !_dragging)
        {
            var cam = Engine.MainCamera;
            var camPos = cam != null ? cam.Transform.Position : Vector3.Zero;
            _distance = Vector3.Distance(Transform.Position, camPos);
            _startDragVector = GetCurrentDragPoint(_distance);
            _dragging = true;
            // Drag start comes before the press event, and at the end DragFinished comes before
            // the release.
            OnDragStart?.Invoke(this, DRAG_START);
        }
        OnPress?.Invoke(this, MOUSE_DOWN);
    }

    private void TouchEnded()
    {
        // Without a held press nothing is reported, so a touch that slid off a rollover button
        // does not count as a click.
        if (!_isActive || !_isPressed) return;
        if (!_selected)
        {
            ShowSprite(hover);
            PlayAnimation(ANIM_RELEASE, -1);
            PlaySound(upSoundId);
            _isPressed = false;
        }
        if (isDraggable && _dragging)
        {
            // Cleared first, so DragFinished handlers see IsDragging as false.
            _dragging = false;
            OnDragFinished?.Invoke(this, DRAG_FINISHED);
        }
        OnRelease?.Invoke(this, MOUSE_UP);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        up = hover = clicked = inactive = null;
        // Drops the references to subscribers; a view that unsubscribes afterwards does no harm,
        // since removing a handler from an empty event does nothing.
        OnPress = OnRelease = OnOver = OnOut = OnDragStart = OnDragging = OnDragFinished = OnChanged = null;
        if (_spriteRenderer != null && !_spriteRenderer.IsDestroyed) Engine.Destroy(_spriteRenderer);
        _animationController?.OnDestroyed();
        _animationController = null;
        // The controller was given this same list, so it is emptied only after the controller has
        // been shut down.
        _animationStates.Clear();
    }
}
