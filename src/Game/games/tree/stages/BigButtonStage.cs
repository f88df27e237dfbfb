using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>Stage 6: the child presses the big button; a moment after it is released over the button the lights come on.</summary>
internal sealed class BigButtonStage : TreeStage
{
    /// <summary>Seconds from the release over the button to the next stage.</summary>
    private const float EndDelay = 1.5f;

    private GameObject? _bigButton;
    private bool _firstPress = true;
    private float _endDelay = -1;

    public BigButtonStage(GlimmerfirGameScene1 game) : base(game) { }

    public override void FindObjects() => _bigButton = Game.Need("Game/SceneButton/Button");

    public override void Enter()
    {
        Game.PlayVO("vo_tinsel_in_turnon");
        Game.ShowTick(false);
    }

    public override void Frame()
    {
        if (_endDelay >= 0)
        {
            _endDelay -= Engine.Time.Delta;
            if (_endDelay <= 0) Game.NextScene();
            return;
        }
        if (_bigButton == null) return;
        var input = Engine.Input;
        var p = input.PointerWorld;
        var collider = _bigButton.GetComponent<Collider>();
        var animator = _bigButton.GetComponent<Animator>();
        bool over = collider != null && collider.OverlapPoint(p);
        if (over && Game.MouseDown)
        {
            // Playing the press again while it shows would only restart it; the button stays down.
            if (animator != null && animator.CurrentState != "Press") animator.Play("Press");
            if (_firstPress)
            {
                Game.PlaySfx("SndLightPlace");
                _firstPress = false;
            }
        }
        if (input.PointerUp)
        {
            animator?.Play("Release");
            if (over)
            {
                Game.PlaySfx("SndButton");
                _endDelay = EndDelay;
            }
        }
    }

    public override void IdlePrompt()
    {
        Game.PromptVO(GlimmerfirGameScene1.VO_PATH + "vo_tinsel_in_turn");
        Game.NextIdlePrompt(1);
    }
}
