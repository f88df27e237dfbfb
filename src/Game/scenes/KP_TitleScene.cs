using Kettlepod.Base;

namespace Kettlepod.Scenes;

/// <summary>
/// The "Title" screen: as <see cref="KP_IntroTitle"/>, with its objects at the top of its own object, and a play
/// button that plays the outro before the profiles open.
/// </summary>
public class KP_TitleScene : KP_IntroTitle
{
    protected override string ContentRoot => "";

    protected override void OnPlayPressed()
    {
        StopNarrator();
        PlayOutroAndLoad(KP_Globals.SCENE_PROFILE_SELECTION, "Outro", null);
    }
}
