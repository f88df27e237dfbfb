namespace Kettlepod.Games.Common.VO;

/// <summary>Whether a game opens with its intro and with the difficulty choice; both on by default.</summary>
public sealed class GameStartupConfigVO
{
    public bool hasIntro { get; set; } = true;
    public bool hasDifficultySelect { get; set; } = true;

    public override string ToString() => "hasIntro: " + hasIntro + ", hasDifficultySelect: " + hasDifficultySelect;
}
