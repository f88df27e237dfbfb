using Kettlepod.Games.Common.Sprites;

namespace Kettlepod.Games.LevelSelect;

/// <summary>
/// A squirrel on the level select: it breathes, and every 1.44 to 2.88 seconds it blinks or looks aside; now and
/// then a blink becomes a little hop, unless the figure is marked as having its badge.
/// </summary>
public class LevelSelectCharacter : RandomIdleSprite
{
    public const string STATE_BLINK = "stateBlink";
    public const string STATE_LOOK = "stateLook";
    public const string STATE_SELECT = "stateSelect";

    /// <summary>The clip prefix: "Quilla", "Dovet", …; set per figure in the layout.</summary>
    public string CharacterName = "";
    protected string _animIdle = "", _animBlink = "", _animLook = "", _animSelect = "";
    /// <summary>A layout flag (not the profile's badge): a figure with it set always blinks and never hops.</summary>
    public bool badgeCollected;

    public override void OnStart()
    {
        _animIdle = CharacterName + "/idle";
        _animBlink = CharacterName + "/blink";
        _animLook = CharacterName + "/lookside";
        _animSelect = CharacterName + "/select";
        base.OnStart();
    }

    public override void SelectRandomState()
    {
        base.SelectRandomState();
        int r = Engine.Random.Range(0, 10);
        SetState(r is >= 1 and <= 4 ? STATE_LOOK : STATE_BLINK);
    }

    public override void SetState(string state)
    {
        switch (state)
        {
            case STATE_IDLE: PlayAnimation(_animIdle); break;
            case STATE_LOOK: PlayAnimation(_animLook); break;
            case STATE_SELECT: PlayAnimation(_animSelect); break;
            case STATE_BLINK:
                PlayAnimation(badgeCollected || Engine.Random.Range(0, 10) != 9 ? _animBlink : _animSelect);
                break;
        }
        base.SetState(state);
    }

    /// <summary>Called by name from the scene's animations.</summary>
    public void PlaySelect() => SetState(STATE_SELECT);
}
