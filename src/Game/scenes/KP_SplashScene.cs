using Kettlepod.Base;

namespace Kettlepod.Scenes;

/// <summary>
/// The splash screen's controller. For now it only shows the first slide and says in the log that the splash
/// has started; the slides and the taps that lead on to the tree game come with the front-end scenes.
/// </summary>
public class KP_SplashScene : KP_BaseScene
{
    public override void OnStart()
    {
        base.OnStart();
        log("Splash");
    }
}
