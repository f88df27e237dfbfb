namespace Engine.Animation;

/// <summary>What a state does when its clip reaches the end.</summary>
public enum StateEnd
{
    /// <summary>Stays on the last pose; the animator stops playing and reports the state finished.</summary>
    Hold,
    /// <summary>Starts the clip again (events fire again on every pass).</summary>
    Loop,
    /// <summary>Reports the state finished and plays <see cref="AnimatorState.Next"/> from its start.</summary>
    Next,
}

/// <summary>One state of a controller: the clip it plays, how fast, and what follows.</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, StateEnd End = StateEnd.Hold, string? Next = null, float Speed = 1f);

/// <summary>
/// An immutable state machine description: named states, each playing one clip. Names are scoped to the controller,
/// so two controllers may both have an "Idle". Shared by every <see cref="Animator"/> that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states;

    public AnimatorController(string name, IEnumerable<AnimatorState> states, string? startState = null)
    {
        Name = name;
        States = states.ToArray();
        _states = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        foreach (var s in States) _states.TryAdd(s.Name, s);
        StartState = startState;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    /// <summary>The state an animator plays when it starts (unless something played another first), or none.</summary>
    public string? StartState { get; }

    public bool HasState(string name) => _states.ContainsKey(name);
    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);

    /// <summary>Every method name that any state's clip calls (for the content checker).</summary>
    public IEnumerable<AnimationEventKey> AllEvents() => States.SelectMany(s => s.Clip.Events);
}
