namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// A stage played with the decoration strip: each frame is the strip's, and what a tap picked up is the strip's to
/// carry and to put back.
/// </summary>
internal abstract class StripStage : TreeStage
{
    protected StripStage(GlimmerfirGameScene1 game) : base(game) { }

    public override void Frame() => Game.Strip.Frame();

    public override bool Carrying => Game.Strip.Carrying;

    public override void PutBack() => Game.Strip.PutBack();
}
