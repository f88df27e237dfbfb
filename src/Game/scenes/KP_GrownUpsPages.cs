using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.Scenes;

/// <summary>What the grown-ups' screens share: the calm character picture in their logo group.</summary>
public static class KP_GrownUpsPages
{
    public const int CHARACTER_PICTURES = 7;
    public const string LOGO_PATH = "logo/character";

    /// <summary>Shows one of the seven character pictures, chosen at random, in the scene's logo group.</summary>
    public static int ChooseCharacter(KP_BaseScene scene)
    {
        int n = scene.Engine.Random.Range(1, CHARACTER_PICTURES + 1);
        var sprite = scene.GameObject.Find(LOGO_PATH)?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Frame = "parents_char_" + n;
        else scene.warn("no logo picture at " + LOGO_PATH);
        return n;
    }
}
