using Kettlepod.Base;

namespace Kettlepod.Games.Common;

/// <summary>A view that plays its intro and, the frame after it completes, its outro.</summary>
public class Intro : KP_BaseView
{
    public override void OnStart()
    {
        _animationStates = new List<string> { "Intro", "Outro" };
        base.OnStart();
    }

    public override void UpdateIntroComplete() => PlayOutro("Outro");
}
