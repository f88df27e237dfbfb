using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Numerics;
using Engine.Graphics;

namespace Engine.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
///
/// <para><b>Life cycle</b> — the one place it is written down. Each call of <see cref="GameEngine.Step"/> is one
/// frame, and a frame runs these phases in this order:</para>
/// <list type="number">
/// <item><b>Time and input.</b> <see cref="GameEngine.Time"/> advances by the step; the pointer and keys are read.</item>
/// <item><b>Start.</b> Every component that has not started and whose object is active in the hierarchy gets
/// <see cref="OnStart"/>, exactly once (those made between frames, and those enabled or activated since the last
/// apply point). OnStart always runs before a component's first touch call, <see cref="OnFrame"/> or drawing.</item>
/// <item><b>Touch.</b> The touch calls (<see cref="OnTouchDown"/>, <see cref="OnTouchDrag"/>, <see cref="OnTouchUp"/>,
/// <see cref="OnTouchEnter"/>, <see cref="OnTouchExit"/>) go to the components on the collider's object.</item>
/// <item><b>Frame.</b> <see cref="OnFrame"/> on every started, enabled component of an active object, in creation
/// order.</item>
/// <item><b>Routines.</b> Coroutines waiting on time, frames or a condition resume; then the engine's systems
/// (<see cref="IEngineSystem"/>, such as the web request queue) tick.</item>
/// <item><b>Apply.</b> The only point where the world's structure changes, in this order:
/// (1) queued destructions: each destroyed component gets <see cref="OnDestroyed"/> (children's components before
/// their parent's), its routines stop, and it gets no call after; destructions asked for meanwhile follow until none
/// are left; (2) a requested scene change: the new scene becomes the active one, the old scene's objects are
/// destroyed the same way until none remain, and the new scene is built (a scene that asks for another while it is
/// built, like an empty loader scene, hands over in the same pass); (3) components made during the frame join it,
/// and every waiting component whose object is active starts, so the frame drawn next shows the new scene started,
/// never a blank one.</item>
/// <item><b>Draw.</b> Drawables are drawn sorted by (sorting layer, order, depth); then <see cref="OnDrawGui"/>
/// runs, the immediate-mode pass over the finished picture.</item>
/// <item><b>End of frame.</b> Routines waiting for the end of the frame resume: the frame is drawn but not yet
/// shown, so they can read the screen's pixels.</item>
/// </list>
/// <para><b>Changing the world from a component.</b> <see cref="GameEngine.CreateObject"/> and
/// <see cref="GameObject.AddComponent{T}(T)"/> put the object into the hierarchy at once, so it is found by path and
/// its <see cref="OnCreate"/> runs at once (for a layout, after all of the layout's objects and references exist);
/// its components take part in the frame from the next apply point. <see cref="GameEngine.Destroy(GameObject)"/>
/// marks at once (no further calls, even in the rest of the frame) and removes at the apply point.
/// <see cref="SceneManager.Load"/> changes the scene at the apply point; <see cref="SceneManager.LoadNow"/> is for
/// hosts and tests between frames and throws inside one. <see cref="Enabled"/> and
/// <see cref="GameObject.SetActive"/> take effect at once. What is made while a scene is torn down belongs to the new
/// scene; what is made under an object that is being destroyed goes with it. Between frames nothing is iterated:
/// components made there join at once and start at the next frame's start.</para>
/// <para>A derived class that replaces a life-cycle call calls the base version first, unless its own
/// documentation says it replaces it entirely.</para>
/// <para>Inactive objects (see <see cref="GameObject.ActiveInHierarchy"/>) get no start, frame, touch or GUI call;
/// their routines keep their place and go on when they are active again.</para>
/// </summary>
// Layouts set a component's fields and properties by name, the cloner copies its fields and makes a new one of its
// type, animation events call its methods by name: all through reflection on the component's own type. Kept whole
// for every component class, so a trimmed or natively compiled build still has what they look up.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;

    /// <summary>A disabled component gets no frame, touch or GUI calls; it still receives OnDestroyed.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Active and enabled and alive: this component takes part in the frame.</summary>
    public bool IsLive => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => _gameObject = owner;
    internal bool IsAttached => _gameObject != null;

    public virtual void OnCreate() { }
    public virtual void OnStart() { }
    public virtual void OnFrame() { }
    public virtual void OnDestroyed() { }

    public virtual void OnTouchDown(TouchEvent touch) { }
    public virtual void OnTouchUp(TouchEvent touch) { }
    public virtual void OnTouchDrag(TouchEvent touch) { }
    public virtual void OnTouchEnter(TouchEvent touch) { }
    public virtual void OnTouchExit(TouchEvent touch) { }

    public virtual void OnDrawGui(Gui gui) { }

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => Engine.Coroutines.Stop(routine);
    public void StopAllCoroutines() => Engine.Coroutines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {(_gameObject == null ? "(detached)" : _gameObject.Path)}";
}

/// <summary>A pointer event as a touched object sees it.</summary>
public readonly record struct TouchEvent(Vector2 World, Vector2 Screen, GameObject Target);
