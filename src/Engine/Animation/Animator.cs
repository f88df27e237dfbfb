using Engine.Content;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The animation state machine of one object. It plays the states of its controller, applies the clip's pose to the
/// object and the children its tracks name, and fires the clip's events on the components of its object.
///
/// <para><b>Time.</b> The play head moves only in the update pass (this component's OnFrame), by the frame's
/// <see cref="Time.Delta"/> × <see cref="Speed"/> × the state's speed; there is no clock of its own and nothing
/// happens while drawing.</para>
/// <para><b>Events.</b> An event at time t fires in the update in which the play head moves from before t to t or
/// past it, so every key crossed during one update fires, several per update when the step is long, in time order,
/// also across a loop's wrap (once per pass). After <see cref="Play"/> the head stands just before 0, so events at 0
/// fire on the first update that moves it. Speed 0 moves nothing and fires nothing. Times are compared with a
/// tolerance of <see cref="TimeTolerance"/> so that sums of float frame steps land on keys they should reach.</para>
/// <para><b>Ends.</b> A <see cref="StateEnd.Hold"/> state applies its last pose, stops (<see cref="IsPlaying"/>
/// false) and finishes; a <see cref="StateEnd.Next"/> state finishes and the next state starts with the rest of the
/// step; a <see cref="StateEnd.Loop"/> state never finishes. Finishing calls the callback given to Play and raises
/// <see cref="StateFinished"/>. A state the controller lacks (or an animator without a controller) finishes at once
/// inside Play, with one log line per name, so that code waiting for it never hangs.</para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Seconds of slack when comparing the play head with key times.</summary>
    public const double TimeTolerance = 1e-5;
    private const int MaxPassesPerUpdate = 1000;
    private const int MaxTransitionsPerUpdate = 64;

    private AnimatorController? _controller;
    private bool _controllerResolved;
    private AnimatorState? _state;
    private double _time;
    private bool _armed;        // the head stands just before 0: events at 0 fire on the next move
    private int _playSerial;    // changes on every Play, so an event that plays another state ends the old pass
    private Action<Animator, string>? _onFinished;
    private Binding? _binding;
    private readonly Dictionary<AnimationClip, Binding> _bindings = new();
    private HashSet<string>? _reported;
    private HashSet<(string Clip, string Method)>? _unanswered;

    /// <summary>The controller's name: content/Animations/&lt;Controller&gt;.xml.</summary>
    [ContentRef(ContentKind.AnimationController)]
    public string Controller { get; set; } = "";

    /// <summary>Uses a controller built in code instead of <see cref="Controller"/>.</summary>
    public AnimatorController? ControllerData
    {
        get { ResolveController(); return _controller; }
        set { _controller = value; _controllerResolved = value != null; _bindings.Clear(); }
    }

    /// <summary>Playback speed of the whole animator; 0 pauses it. Negative values count as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state last asked for (also a missing one), or null before the first Play.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>True while a state plays: always for a looping state, until the end for the others.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current pass of the current state's clip.</summary>
    public double StateTime => _time;

    /// <summary>Whether animation content is attached (a controller that loaded).</summary>
    public bool HasContent => ControllerData != null;

    public bool HasState(string name) => ControllerData?.HasState(name) == true;

    /// <summary>Raised with the state's name when a state finishes (see the class notes), also for a missing state.</summary>
    public event Action<Animator, string>? StateFinished;

    public override void OnStart()
    {
        base.OnStart();
        var start = ControllerData?.StartState;
        if (start != null && CurrentState == null) Play(start);
    }

    public override void OnFrame()
    {
        base.OnFrame();
        Advance(Engine.Time.Delta);
    }

    /// <summary>
    /// Plays a state from its start; the pose and the events follow in the next update. <paramref name="onFinished"/>
    /// runs when this play of the state finishes (not when another Play interrupts it).
    /// </summary>
    public void Play(string stateName, Action<Animator, string>? onFinished = null)
    {
        _playSerial++;
        CurrentState = stateName;
        _onFinished = onFinished;
        var state = ControllerData?.FindState(stateName);
        if (state == null)
        {
            _state = null;
            _binding = null;
            IsPlaying = false;
            ReportOnce("state:" + stateName, _controller == null
                ? $"[Animator] {GameObject.Path}: no animation controller{(Controller.Length > 0 ? $" \"{Controller}\"" : "")}; state \"{stateName}\" completes at once"
                : $"[Animator] {GameObject.Path}: controller \"{_controller.Name}\" has no state \"{stateName}\"; it completes at once");
            Finish(stateName);
            return;
        }
        Begin(state);
    }

    /// <summary>Stops where it is: the pose stays, nothing finishes.</summary>
    public void Stop()
    {
        _playSerial++;
        IsPlaying = false;
        _onFinished = null;
    }

    private void Begin(AnimatorState state)
    {
        _state = state;
        _time = 0;
        _armed = true;
        IsPlaying = true;
        _binding = BindingFor(state.Clip);
    }

    /// <summary>Moves the play head by <paramref name="delta"/> seconds of engine time, fires events, applies the pose.</summary>
    internal void Advance(float delta)
    {
        if (!IsPlaying || _state == null) return;
        double real = (double)delta * Speed;
        if (!(real > 0)) return;
        int serial = _playSerial;
        int transitions = 0;
        while (real > 0)
        {
            var state = _state!;
            var clip = state.Clip;
            double rate = state.Speed;
            if (rate <= 0) break;
            double length = clip.Length;
            double to = _time + real * rate;
            real = 0;

            if (state.End == StateEnd.Loop && length > 0)
            {
                int passes = 0;
                while (to >= length - TimeTolerance)
                {
                    if (!FireEvents(clip, _time, length, serial)) return;
                    _armed = true;
                    _time = 0;
                    to = Math.Max(0, to - length);
                    if (++passes >= MaxPassesPerUpdate) { to %= length; break; }
                }
                if (!FireEvents(clip, _time, to, serial)) return;
                _time = to;
                break;
            }

            if (to < length - TimeTolerance)
            {
                if (!FireEvents(clip, _time, to, serial)) return;
                _time = to;
                break;
            }

            // The clip ends inside this step.
            if (!FireEvents(clip, _time, length, serial)) return;
            _time = length;
            double leftover = (to - length) / rate;
            ApplyPose();
            var finished = state.Name;
            if (state.End != StateEnd.Next)
            {
                IsPlaying = false;
                Finish(finished);
                return;
            }
            var next = _controller!.FindState(state.Next!);
            if (next == null || ++transitions > MaxTransitionsPerUpdate)
            {
                IsPlaying = false;
                if (next == null) ReportOnce("next:" + state.Next, $"[Animator] {GameObject.Path}: state \"{finished}\" goes on to missing state \"{state.Next}\"");
                Finish(finished);
                return;
            }
            Finish(finished);
            if (_playSerial != serial || IsDestroyed) return; // the finish handler played something else
            CurrentState = next.Name;
            Begin(next);
            real = Math.Max(0, leftover);
        }
        ApplyPose();
    }

    private void Finish(string stateName)
    {
        var callback = _onFinished;
        _onFinished = null;
        callback?.Invoke(this, stateName);
        StateFinished?.Invoke(this, stateName);
    }

    /// <summary>
    /// Fires the events with from &lt; t ≤ to (from ≤ t while the head is armed at 0). Returns false when an event
    /// played another state or destroyed the animator, which ends this update.
    /// </summary>
    private bool FireEvents(AnimationClip clip, double from, double to, int serial)
    {
        var events = clip.Events;
        bool armed = _armed;
        _armed = false;
        if (events.Count == 0) return true;
        var binder = AnimationEventBinder.Of(Engine);
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            double t = ev.Time;
            if (t > to + TimeTolerance) break;
            if (armed ? t < from - TimeTolerance : t <= from + TimeTolerance) continue;
            if (binder.Dispatch(GameObject, ev, Engine.Log) == 0) ReportUnanswered(clip, ev);
            if (_playSerial != serial || IsDestroyed) return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ pose

    /// <summary>The objects and components a clip's tracks drive on this animator, found once per clip.</summary>
    private sealed class Binding
    {
        public required AnimationClip Clip;
        public required GameObject?[] Targets;
        public required ISpriteFrameTarget?[] Frames;
        public required IColorTarget?[] Colors;
        public required TrackSample[] Pose;
    }

    private Binding BindingFor(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var b) && TargetsAlive(b)) return b;
        Engine.CountFirstUse();
        var tracks = clip.Tracks;
        b = new Binding
        {
            Clip = clip,
            Targets = new GameObject?[tracks.Count],
            Frames = new ISpriteFrameTarget?[tracks.Count],
            Colors = new IColorTarget?[tracks.Count],
            Pose = new TrackSample[tracks.Count],
        };
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = GameObject.Find(track.TargetPath);
            if (target == null)
            {
                ReportOnce($"target:{clip.Name}:{track.TargetPath}", $"[Animator] {GameObject.Path}: clip \"{clip.Name}\" animates \"{track.TargetPath}\", which is not below this object");
                continue;
            }
            b.Targets[i] = target;
            if (track.Property == TrackProperty.SpriteFrame)
            {
                b.Frames[i] = AnimationTargets.FrameTargetOf(target);
                if (b.Frames[i] == null) ReportOnce($"frame:{clip.Name}:{track.TargetPath}", $"[Animator] {target.Path}: clip \"{clip.Name}\" sets a sprite frame, but the object shows no sprite");
            }
            else if (track.Property is TrackProperty.Color or TrackProperty.Alpha)
            {
                b.Colors[i] = AnimationTargets.ColorTargetOf(target);
                if (b.Colors[i] == null) ReportOnce($"color:{clip.Name}:{track.TargetPath}", $"[Animator] {target.Path}: clip \"{clip.Name}\" sets a colour, but the object has nothing tinted");
            }
        }
        _bindings[clip] = b;
        return b;
    }

    private static bool TargetsAlive(Binding b)
    {
        foreach (var t in b.Targets) if (t is { IsDestroyed: true }) return false;
        return true;
    }

    private void ApplyPose()
    {
        var b = _binding;
        if (b == null) return;
        var tracks = b.Clip.Tracks;
        b.Clip.Evaluate((float)_time, b.Pose);
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = b.Targets[i];
            if (target == null || target.IsDestroyed) continue;
            ref readonly var s = ref b.Pose[i];
            var tr = target.Transform;
            switch (tracks[i].Property)
            {
                case TrackProperty.Position:
                    tr.LocalPosition = s.HasZ
                        ? new System.Numerics.Vector3(s.Value.X, s.Value.Y, s.Value.Z)
                        : new System.Numerics.Vector3(s.Value.X, s.Value.Y, tr.LocalPosition.Z);
                    break;
                case TrackProperty.Scale:
                    tr.LocalScale = new System.Numerics.Vector2(s.Value.X, s.Value.Y);
                    break;
                case TrackProperty.Rotation:
                    tr.LocalRotation = s.Value.X;
                    break;
                case TrackProperty.Color:
                    if (b.Colors[i] is { } c) c.Color = s.Color;
                    break;
                case TrackProperty.Alpha:
                    if (b.Colors[i] is { } a) a.Color = a.Color.WithAlpha(s.Value.X);
                    break;
                case TrackProperty.Active:
                    if (target.ActiveSelf != s.Flag) target.SetActive(s.Flag);
                    break;
                case TrackProperty.SpriteFrame:
                    if (b.Frames[i] is { } f && f.Frame != s.Text) f.Frame = s.Text;
                    break;
            }
        }
    }

    // ----------------------------------------------------------------- helpers

    private void ResolveController()
    {
        if (_controllerResolved) return;
        _controllerResolved = true;
        if (Controller.Length > 0) _controller = AnimationLibrary.Of(Engine).Controller(Controller);
    }

    /// <summary>
    /// An event nothing answers is said once per clip and method. A looping clip fires it again and again, so it is
    /// recognised without building its key or its text: only the first time costs anything.
    /// </summary>
    private void ReportUnanswered(AnimationClip clip, AnimationEventKey ev)
    {
        _unanswered ??= new HashSet<(string Clip, string Method)>();
        if (_unanswered.Add((clip.Name, ev.Method)))
            Engine.Log.Warning($"[Animator] {GameObject.Path}: no component answers event {ev.Method} of clip \"{clip.Name}\"");
    }

    private void ReportOnce(string key, string message)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(key)) Engine.Log.Warning(message);
    }
}
