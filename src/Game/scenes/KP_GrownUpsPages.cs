using Engine.Core;
using Engine.Graphics;
using Kettlepod.Base;

namespace Kettlepod.Scenes;

/// <summary>What the grown-ups' screens share: the calm character picture in their logo group.</summary>
public static class KP_GrownUpsPages
{
    public const int CHARACTER_PICTURES = 7;
    public const string LOGO_PATH = "logo/character";

    /// <summary>
    /// An object of a grown-ups' screen by its path, looked for first in the "content" group that the screen's
    /// intro and outro move, then directly below the controller.
    /// </summary>
    public static GameObject? Part(KP_BaseScene scene, string path) =>
        scene.GameObject.Find("content/" + path) ?? scene.GameObject.Find(path);

    /// <summary>Shows one of the seven character pictures, chosen at random, in the scene's logo group.</summary>
    public static int ChooseCharacter(KP_BaseScene scene)
    {
        int n = scene.Engine.Random.Range(1, CHARACTER_PICTURES + 1);
        var sprite = Part(scene, LOGO_PATH)?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Frame = "parents_char_" + n;
        else scene.warn("no logo picture at " + LOGO_PATH);
        return n;
    }
}
