using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Games.Common.UI;
using Kettlepod.UI;

namespace Kettlepod.Scenes;

/// <summary>
/// A place to try the framework's pieces by hand (--scene Playground): the overlay buttons, the pause popup and
/// the gate, a strip of decorations that can be dragged out into the room, a countdown clock, and whatever else its
/// layout puts on it (a bauble that the mouse wheel zooms, a ball to pull on a spring). Children never reach it.
/// </summary>
public sealed class PlaygroundScene : KP_BaseScene
{
    /// <summary>The decorations strip; an item held on it comes out as a copy that follows the finger.</summary>
    public KP_BaseCarousel? strip;
    /// <summary>A countdown that starts again whenever it runs out.</summary>
    public CircularClock? clock;
    public float clockSeconds = 10f;
    /// <summary>A tree to paint; the buttons "Colour1"…"Colour4" choose the tinsel colour (their sprite's tint).</summary>
    public Games.Glimmerfir.DrawingArea? tree;
    /// <summary>A bauble on a spring: press it and pull, let go and it coasts to a stop.</summary>
    public Engine.Physics.RigidBody? ball;
    public Utils.DragRigidBody2D? dragger;

    private GameObject? _dragged;

    public override void OnStart()
    {
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_PAUSE, KP_UIControls.BTN_SOUND, KP_UIControls.BTN_PARENTS);
        if (strip != null) strip.OnDragItem += DragOut;
        if (clock != null) clock.OnClockFinished += (_, _) => clock.StartTimer(clockSeconds);
    }

    public override void Init()
    {
        base.Init();
        clock?.StartTimer(clockSeconds);
    }

    private void DragOut(GameObject item)
    {
        if (_dragged != null) return;
        var frame = item.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.Frame;
        if (frame == null) return;
        _dragged = Engine.CreateObject("Dragged " + frame, GameObject);
        _dragged.AddComponent(new SpriteRenderer { Frame = frame, SortingOrder = 20 });
        Follow();
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (ball != null && dragger != null && Engine.Input.PointerDown && !PointerBelongsToPopup
            && ball.GetComponent<Engine.Physics.Collider>()?.OverlapPoint(Engine.Input.PointerWorld) == true)
            dragger.BeginDrag(ball);
        if (_dragged == null || PointerBelongsToPopup) return;
        if (Engine.Input.PointerHeld) Follow();
        else _dragged = null; // let go: it stays where the finger left it
    }

    private void Follow()
    {
        var p = Engine.Input.PointerWorld;
        _dragged!.Transform.Position = new Vector3(p, -1);
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        if (tree != null && btn.GameObject.Name.StartsWith("Colour") && btn.GetComponent<SpriteRenderer>() is { } swatch)
        {
            tree.SetColour(swatch.Color);
            return;
        }
        switch (btn.GameObject.Name)
        {
            case KP_UIControls.BTN_PAUSE: ShowPausePopup(); break;
            case KP_UIControls.BTN_PARENTS: ShowPopup(KP_PopupTypes.GATING_POPUP, null); break;
        }
    }

    public override void HandleOnPopupEvent(KP_BasePopup popup, string eventType)
    {
        base.HandleOnPopupEvent(popup, eventType);
        if (eventType == KP_BasePopup.POPUP_CLOSED) _userPausedGame = false;
    }

    public override void OnDestroyed()
    {
        if (strip is { IsDestroyed: false }) strip.OnDragItem -= DragOut;
        base.OnDestroyed();
    }
}
