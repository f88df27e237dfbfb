using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Wuffle's mouth in the tree game's lit room: a gasp of surprise when the lights come on and a big smile when the
/// room is dark. Its random "blink" has no clip of its own, so after one the mouth keeps its shape and waits in
/// "stateBlink" until it is told to smile or gasp.
/// </summary>
public class TinselWuffleFace : RandomIdleSprite
{
    public const string STATE_BLINK = "stateBlink";
    public const string STATE_SMILE = "stateSmile";
    public const string STATE_SHOCK = "stateShock";

    public override void SelectRandomState()
    {
        base.SelectRandomState();
        SetState(STATE_BLINK);
    }

    public override void SetState(string state)
    {
        switch (state)
        {
            case STATE_SMILE: PlayAnimation("ToSmile"); break;
            case STATE_SHOCK: PlayAnimation("ToShock"); break;
        }
        base.SetState(state);
    }

    public void PlayIdle() => SetState(STATE_IDLE);
    public void PlaySmile() => SetState(STATE_SMILE);
    public void PlayShock() => SetState(STATE_SHOCK);
}
