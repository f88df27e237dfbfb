using Engine.Animation;
using Kettlepod.Scenes;
using Kettlepod.Sound;
using Kettlepod.Utils;

/// <summary>
/// The animated title: the title text from the copy, the tap prompt after ten quiet seconds, and the squirrels'
/// giggling hello when the intro animation asks for it.
/// </summary>
public class TitleSceneAnims : KP_TitleScene
{
    public const string VO_TAP = "Localised/VO/Narrator/title/vo_splash_tap_1";
    public const string VO_BARKBURY = "Localised/VO/Squirrels/VO_barkbury";

    public override void OnStart()
    {
        base.OnStart();
        var title = GameObject.Find("text/title")?.GetComponent<KP_TextField>();
        if (title != null) title.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/title/text", "title");
        else warn("no title text at text/title");
    }

    public override void PlayIdleVO() => KP_SoundManager.Of(Engine).PlayVoice(VO_TAP, 1f);

    /// <summary>Called by the intro animation.</summary>
    [AnimationEvent]
    public void PlayAudioBarkbury() => KP_SoundManager.Of(Engine).PlaySound(VO_BARKBURY, 1f, -1);
}
