using Engine.Animation;
using Kettlepod.Settings;

namespace Kettlepod.Controllers;

/// <summary>
/// A view's or button's handle on its object's animator. Whether a state can play is decided by the owner's list
/// of state names (shared with the owner, not copied), not by the animator's own content.
/// </summary>
public class KP_AnimationController
{
    public KP_AnimationController(Animator? stateMachine, List<string>? animationStates)
    {
        this.stateMachine = stateMachine;
        this.animationStates = animationStates;
    }

    public Animator? stateMachine { get; set; }
    public List<string>? animationStates { get; set; }

    /// <summary>
    /// Plays a state from its start (its calm twin when the grown-ups asked for calmer motion and the content has
    /// one); the layer index is kept for callers and not used.
    /// </summary>
    public virtual void PlayAnimation(string stateName, int layerIndex = -1) => stateMachine?.Play(Form(stateName));

    /// <summary>Plays a state and calls <paramref name="finished"/> when the animator finishes it (or cannot play it).</summary>
    public void PlayAnimation(string stateName, Action finished) => stateMachine?.Play(Form(stateName), (_, _) => finished());

    private string Form(string stateName) =>
        stateMachine is { IsDestroyed: false } animator ? KP_CalmMotion.Of(animator.Engine).StateFor(animator, stateName) : stateName;

    public bool StateMachineExists() => stateMachine != null && stateMachine.HasContent;

    public bool StateExists(string stateName) => animationStates != null && animationStates.Contains(stateName);

    public bool CanPlayAnimation(string stateName) => StateMachineExists() && StateExists(stateName);

    /// <summary>Whether the animator's own content has the state (or its calm twin), whatever the owner's list says.</summary>
    public bool ContentHasState(string stateName) => stateMachine is { IsDestroyed: false } animator && animator.HasState(Form(stateName));

    public void Pause(bool val)
    {
        if (stateMachine != null) stateMachine.Speed = val ? 0f : 1f;
    }

    public virtual void OnDestroyed()
    {
        stateMachine = null;
        animationStates = null;
    }
}
