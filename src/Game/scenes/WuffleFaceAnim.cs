using Kettlepod.Games.Common.Sprites;

/// <summary>
/// Wuffle's face on the front-end screens: he sits and breathes, and every 1.44 to 2.88 seconds he blinks, smiles,
/// looks surprised, glances aside or puts his tongue out. Each clip ends back at the idle loop.
/// </summary>
public class WuffleFaceAnim : RandomIdleSprite
{
    public const string STATE_BLINK = "stateBlink";
    public const string STATE_EXPRESSION_1 = "stateExpression1";
    public const string STATE_EXPRESSION_2 = "stateExpression2";
    public const string STATE_EXPRESSION_3 = "stateExpression3";
    public const string STATE_EXPRESSION_4 = "stateExpression4";

    public const string ANIM_IDLE = "Wuffle/idle";
    public const string ANIM_BLINK = "Wuffle/blink";
    // The art has no "expression1": the four expressions are clips 2 to 5.
    public const string ANIM_EXPRESSION_1 = "Wuffle/expression2";
    public const string ANIM_EXPRESSION_2 = "Wuffle/expression3";
    public const string ANIM_EXPRESSION_3 = "Wuffle/expression4";
    public const string ANIM_EXPRESSION_4 = "Wuffle/expression5";

    public float Timeout => _timeoutMax;

    public override void SelectRandomState()
    {
        base.SelectRandomState();
        SetState(Engine.Random.Range(0, 8) switch
        {
            0 => STATE_EXPRESSION_1,
            1 => STATE_EXPRESSION_2,
            2 => STATE_EXPRESSION_3,
            3 => STATE_EXPRESSION_4,
            7 => STATE_IDLE,
            _ => STATE_BLINK,
        });
    }

    public override void SetState(string state)
    {
        string? clip = state switch
        {
            STATE_IDLE => ANIM_IDLE,
            STATE_BLINK => ANIM_BLINK,
            STATE_EXPRESSION_1 => ANIM_EXPRESSION_1,
            STATE_EXPRESSION_2 => ANIM_EXPRESSION_2,
            STATE_EXPRESSION_3 => ANIM_EXPRESSION_3,
            STATE_EXPRESSION_4 => ANIM_EXPRESSION_4,
            _ => null,
        };
        if (clip != null && _clipPlayer != null) PlayAnimation(clip);
        base.SetState(state);
    }
}
