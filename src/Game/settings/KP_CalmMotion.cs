using Engine.Animation;
using Engine.Core;

namespace Kettlepod.Settings;

/// <summary>
/// How strongly the game moves, asked at the one place each lively effect starts. With the grown-ups' "calmer
/// motion" switch on (<see cref="KP_ParentsSettings.ReducedMotion"/>), each effect takes its calm form; the setting
/// is read every time, so a change shows from the next effect on, without a restart. The sounds and the voice never
/// change. What calmer motion changes:
/// <list type="bullet">
/// <item>any animator state with a "…Calm" twin plays the twin instead (<see cref="StateFor"/>; views, popups and
/// buttons ask through their animation controller), so content decides each calm pose;</item>
/// <item>the tree's bulbs switching on: no bright pop and swell, a one-second warm-up, then a slower, shallower
/// twinkle (Light: OnCalm, TwinkleCalm);</item>
/// <item>the lit tree's glow fades up over 2.4 s without growing (SceneLit: TurnOnCalm);</item>
/// <item>the dimmer darkens the room at half the speed (<see cref="DimmerSpeed"/>);</item>
/// <item>the badge award: the room's sudden change to yellow becomes a 1.5 s fade (<see cref="ColourChangeSeconds"/>);
/// the squirrels smile instead of leaping; Wuffle rises without his bounce and the badge does not wobble (IntroCalm);</item>
/// <item>the welcome's confetti: a third of the pieces, falling slower and spinning gently (<see cref="Pieces"/>,
/// <see cref="FallScale"/>);</item>
/// <item>the title: the logo and the name fade in and glide a short way down, without the long drop and bounce
/// (Title: IntroCalm);</item>
/// <item>the main menu's turn-by-turn wiggle of what can be tapped: one slow, small sway without the squash
/// (Box, AwardBtn: WiggleCalm);</item>
/// <item>the tree intro: the squirrels smile instead of leaping, the cheer still heard.</item>
/// </list>
/// </summary>
public sealed class KP_CalmMotion
{
    /// <summary>The ending of a state's calm twin: "On" → "OnCalm".</summary>
    public const string CALM_SUFFIX = "Calm";

    private readonly GameEngine _engine;

    private KP_CalmMotion(GameEngine engine) => _engine = engine;

    public static KP_CalmMotion Of(GameEngine engine) => engine.Service(static engine => new KP_CalmMotion(engine));

    /// <summary>Whether the calm forms are wanted now.</summary>
    public bool On => KP_ParentsSettings.Of(_engine).ReducedMotion;

    /// <summary>The state to play for <paramref name="state"/>: its calm twin when calm motion is on and the animator has one.</summary>
    public string StateFor(Animator? animator, string state) =>
        On && animator != null && animator.HasState(state + CALM_SUFFIX) ? state + CALM_SUFFIX : state;

    /// <summary>How many pieces a burst throws: a third of the lively number (at least one) when calm.</summary>
    public int Pieces(int lively) => On ? Math.Max(1, (lively + 2) / 3) : lively;

    /// <summary>Falling pieces' gravity and spin are multiplied by this.</summary>
    public float FallScale => On ? 0.35f : 1f;

    /// <summary>Seconds a screen-wide colour change takes: none (a snap) normally, a soft fade when calm.</summary>
    public float ColourChangeSeconds => On ? 1.5f : 0f;

    /// <summary>The dimmer's speed: the share of the room's light it takes away per second held.</summary>
    public float DimmerSpeed => On ? 0.5f : 1f;
}
