using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.LevelSelect;

/// <summary>The sleepy cat on the level select: it dozes, blinks, licks a paw or nods off now and then.</summary>
public class CatAnim : RandomIdleSprite
{
    public const string STATE_BLINK = "stateBlink";
    public const string STATE_LOOK = "stateLook";
    public const string STATE_SELECT = "stateSelect";

    protected string _animIdle = "idle", _animBlink = "blink", _animLook = "lick", _animSelect = "nod";
    public bool badgeCollected;

    public override void SelectRandomState()
    {
        base.SelectRandomState();
        SetState(Engine.Random.Range(0, 8) switch
        {
            1 or 2 => STATE_LOOK,
            3 or 4 => STATE_SELECT,
            _ => STATE_BLINK,
        });
    }

    public override void SetState(string state)
    {
        switch (state)
        {
            case STATE_IDLE: PlayAnimation(_animIdle); break;
            case STATE_BLINK: PlayAnimation(_animBlink); break;
            case STATE_LOOK: PlayAnimation(_animLook); break;
            case STATE_SELECT: PlayAnimation(_animSelect); break;
        }
        base.SetState(state);
    }

    /// <summary>Called by name from the scene's animations.</summary>
    public void PlaySelect() => SetState(STATE_SELECT);
}
