using System.Numerics;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.TreeGame;

/// <summary>Tapping Wuffle or the fire gets a small answer, but never over the narrator and never instead of play.</summary>
public class TapReactionTests
{
    [Fact]
    public void Wuffle_wiggles_and_boings_when_tapped_in_a_quiet_moment_and_keeps_still_while_the_narrator_speaks()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_DECORATE);
        var wuffle = t.Find("Game/Wuffle");
        for (int i = 0; i < 60 * 20 && t.Sound.VoicePlayingOrQueued(); i++) t.Step();
        Assert.False(t.Sound.VoicePlayingOrQueued());

        long from = t.Frame;
        t.Tap(new Vector2(-375, -120));
        t.Step(5);
        Assert.NotEqual(0, wuffle.Transform.LocalRotation);
        Assert.Contains("SndBoing", t.Effects(from));
        t.Seconds(1);
        Assert.Equal(0, wuffle.Transform.LocalRotation);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_DECORATE, t.Scene.GameScene);

        t.Sound.PlayVoice(GlimmerfirGameScene1.VO_PATH + "vo_tinsel_in_dragdecorations", 1f);
        from = t.Frame;
        t.Tap(new Vector2(-375, -120));
        t.Step(5);
        Assert.Equal(0, wuffle.Transform.LocalRotation);
        Assert.DoesNotContain("SndBoing", t.Effects(from));
    }

    [Fact]
    public void The_fire_swells_and_twinkles_when_tapped_and_settles_back()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_DECORATE);
        for (int i = 0; i < 60 * 20 && t.Sound.VoicePlayingOrQueued(); i++) t.Step();
        var fire = t.Find("Game/Background/Firelight");
        long from = t.Frame;
        t.Tap(new Vector2(340, -10));
        t.Step(15);
        Assert.True(fire.Transform.LocalScale.X > 1.02f);
        Assert.Contains("SndTwinkle", t.Effects(from));
        t.Seconds(1);
        Assert.Equal(Vector2.One, fire.Transform.LocalScale);
    }
}
