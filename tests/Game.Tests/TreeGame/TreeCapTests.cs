using System.Numerics;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.TreeGame;

/// <summary>The caps on what a child can pile up belong to the things capped, not to the stage being played.</summary>
public class TreeCapTests
{
    [Fact]
    public void Lights_strung_through_the_scene_after_their_stage_are_still_capped_at_100()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_BUTTON);
        for (int i = 0; i <= GlimmerfirGameScene1.MAX_LIGHTS; i++)
            t.Scene.PlaceLight(new Vector2(-50 + (i % 10) * 10, -100 + (i / 10) * 10)); // all on the tree
        Assert.Equal(GlimmerfirGameScene1.MAX_LIGHTS, t.Scene.PlacedLights.Count);
    }
}
