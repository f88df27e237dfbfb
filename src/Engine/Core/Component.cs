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
/// <see cref="OnStart"/>, exactly once. Components created during the previous frame start here, so OnStart always
/// runs before a component's first touch call and its first <see cref="OnFrame"/>.</item>
/// <item><b>Touch.</b> The touch calls (<see cref="OnTouchDown"/>, <see cref="OnTouchDrag"/>, <see cref="OnTouchUp"/>,
/// <see cref="OnTouchEnter"/>, <see cref="OnTouchExit"/>) go to the components on the collider's object.
/// Components created by a touch call start right after this phase.</item>
/// <item><b>Frame.</b> <see cref="OnFrame"/> on every started, enabled component of an active object, in creation
/// order. Components created during this phase get their first OnFrame next frame.</item>
/// <item><b>Routines.</b> Coroutines waiting on time, frames or a condition resume; then the engine's systems
/// (<see cref="IEngineSystem"/>, such as the web request queue) tick.</item>
/// <item><b>Apply.</b> The queued destructions happen: each destroyed component gets <see cref="OnDestroyed"/>
/// (children's components before their parent's), its routines stop, and it gets no call after. Then a requested
/// scene change happens (which destroys the old scene's objects the same way). This is the only point where
/// objects leave the world; <see cref="GameEngine.Destroy(GameObject)"/> marks them at once, so a destroyed
/// object receives no further calls even during the rest of the frame that destroyed it.</item>
/// <item><b>Draw.</b> Drawables are drawn sorted by (sorting layer, order, depth); then <see cref="OnDrawGui"/>
/// runs, the immediate-mode pass over the finished picture.</item>
/// <item><b>End of frame.</b> Routines waiting for the end of the frame resume: the frame is drawn but not yet
/// shown, so they can read the screen's pixels.</item>
/// </list>
/// <para><see cref="OnCreate"/> runs at once when the component is added (for a layout, after all of the
/// layout's objects and references exist). A derived class that replaces a life-cycle call calls the base version
/// first, unless its own documentation says it replaces it entirely.</para>
/// <para>Inactive objects (see <see cref="GameObject.ActiveInHierarchy"/>) get no start, frame, touch or GUI call;
/// their routines keep their place and go on when they are active again.</para>
/// </summary>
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
