namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Stage 8: the child admires the lit tree; the bare tick finishes the game. Leaving hides the strip and the tick,
/// so that the photograph of the tree, taken as the scene goes, shows neither. The strip's frame runs on as in the
/// decorating stage; the strip is empty by now, so it only follows the finger.
/// </summary>
internal sealed class EndStage : StripStage
{
    public EndStage(GlimmerfirGameScene1 game) : base(game) { }

    public override void Enter()
    {
        Game.PlayVO(Game.RandomEndLine());
        Game.ShowTick(true);
        Game.HideTickFrame();
    }

    public override void IdlePrompt()
    {
        Game.PromptVO(GlimmerfirGameScene1.VO_PATH + "vo_tinsel_in_tick");
        Game.TickPulse();
        Game.NextIdlePrompt(1);
    }

    public override void Exit()
    {
        Game.CarouselOff();
        Game.ShowTick(false);
    }
}
