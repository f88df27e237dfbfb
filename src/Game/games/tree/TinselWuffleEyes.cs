using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>Wuffle's eyes in the tree game: open, with a blink every 1.44 to 2.88 seconds, back to open after each.</summary>
public class TinselWuffleEyes : RandomIdleSprite
{
    public const string STATE_BLINK = "stateBlink";

    public override void SelectRandomState()
    {
        base.SelectRandomState();
        SetState(STATE_BLINK);
    }

    public override void SetState(string state)
    {
        switch (state)
        {
            case STATE_IDLE: PlayAnimation("Idle"); break;
            case STATE_BLINK: PlayAnimation("Blink"); break;
        }
        base.SetState(state);
    }

    public void PlayIdle() => SetState(STATE_IDLE);
    public void PlayBlink() => SetState(STATE_BLINK);
}
