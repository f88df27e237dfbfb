using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.BadgeAward;

/// <summary>
/// A squirrel at the badge celebration: it breathes, blinks every 1.44 to 2.88 seconds, and smiles or leaps when
/// the celebration says so; every clip ends back at the idle loop.
/// </summary>
public class BadgeAwardCharacter : RandomIdleSprite
{
    public const string STATE_BLINK = "stateBlink";
    public const string STATE_SMILE = "stateSmile";
    public const string STATE_LEAP = "stateLeap";

    /// <summary>The clip prefix: "Quilla", "Dovet", …; set per figure in the layout.</summary>
    public string CharacterName = "";
    protected string _animIdle = "", _animBlink = "", _animSmile = "", _animLeap = "";

    public override void OnStart()
    {
        _animIdle = CharacterName + "/idle";
        _animBlink = CharacterName + "/blink";
        _animSmile = CharacterName + "/smile";
        _animLeap = CharacterName + "/leap";
        base.OnStart();
    }

    public override void SelectRandomState()
    {
        base.SelectRandomState();
        SetState(STATE_BLINK);
    }

    public override void SetState(string state)
    {
        switch (state)
        {
            case STATE_IDLE: PlayAnimation(_animIdle); break;
            case STATE_BLINK: PlayAnimation(_animBlink); break;
            case STATE_SMILE: PlayAnimation(_animSmile); break;
            case STATE_LEAP: PlayAnimation(_animLeap); break;
        }
        base.SetState(state);
    }

    public void PlaySmile() => SetState(STATE_SMILE);
    public void PlayLeap() => SetState(STATE_LEAP);
}
