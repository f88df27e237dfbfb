/*
 * Each test brings the tree game to a stage through QuietAt, taps a point in the world, and checks
 * how the tapped thing looks and which sounds were played since. The frame number taken just
 * before a tap tells Effects where to start, so earlier sounds do not count. Where a reaction is
 * expected, its look is checked twice: while it runs, and a second later, when rotation, scale or
 * alpha must be exactly at rest again.
 */
using System.Numerics;
using Engine.Graphics;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.TreeGame;

/// <summary>Tapping Wuffle or the fire gets a small answer, but never over the narrator and never instead of play.</summary>
public class TapReactionTests
{
    /// <summary>The tree game at <paramref name="stage"/>, once the narrator has said what he says there.</summary>
    private static TreeWorld QuietAt(int stage)
    {
        var t = new TreeWorld();
        t.SkipTo(stage);
        // The wait ends after at most 1200 frames and does not fail by itself if the narrator is
        // still talking then; a test that depends on silence has to assert it.
        for (int i = 0; i < 60 * 20 && t.Sound.VoicePlayingOrQueued(); i++) t.Step();
        return t;
    }

    [Fact]
    public void Wuffle_wiggles_and_boings_when_tapped_in_a_quiet_moment_and_keeps_still_while_the_narrator_speaks()
    {
        using var t = QuietAt(GlimmerfirGameScene1.GSCENE_DECORATE);
        var wuffle = t.Find("Game/Wuffle");
        Assert.False(t.Sound.VoicePlayingOrQueued());

        long from = t.Frame;
        t.Tap(new Vector2(-375, -120));
        t.Step(5);
        Assert.NotEqual(0, wuffle.Transform.LocalRotation);
        Assert.Contains("SndBoing", t.Effects(from));
        t.Seconds(1);
        Assert.Equal(0, wuffle.Transform.LocalRotation);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_DECORATE, t.Scene.GameScene);

        // The same tap again, now with a line playing. The frame is taken anew, or the boing of
        // the first tap would still be found and fail the last check.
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
        using var t = QuietAt(GlimmerfirGameScene1.GSCENE_DECORATE);
        var fire = t.Find("Game/Background/Firelight");
        long from = t.Frame;
        t.Tap(new Vector2(340, -10));
        t.Step(15);
        Assert.True(fire.Transform.LocalScale.X > 1.02f);
        Assert.Contains("SndTwinkle", t.Effects(from));
        t.Seconds(1);
        Assert.Equal(Vector2.One, fire.Transform.LocalScale);
    }

    [Fact]
    public void The_lamp_clicks_and_its_light_flickers_up_then_goes_back_to_nothing_without_holding_up_the_play()
    {
        using var t = QuietAt(GlimmerfirGameScene1.GSCENE_DECORATE);
        var light = t.Find("Game/Background/Lamp").GetComponent<SpriteRenderer>()!;
        Assert.Equal(0, light.Color.A);
        long from = t.Frame;
        t.Tap(new Vector2(-470, 120));
        float brightest = 0;
        // The peak over 20 frames is kept, because a single sample could fall in a dark moment of
        // the flicker.
        for (int i = 0; i < 20; i++) { t.Step(); brightest = MathF.Max(brightest, light.Color.A); }
        Assert.InRange(brightest, 0.3f, 0.6f);
        Assert.Contains("SndButton", t.Effects(from));
        t.Seconds(1);
        Assert.Equal(0, light.Color.A);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_DECORATE, t.Scene.GameScene);
        Assert.Null(t.Scene.DragItem);
    }

    [Fact]
    public void A_tap_on_a_button_drawn_in_front_of_a_prop_is_the_buttons_alone()
    {
        using var t = QuietAt(GlimmerfirGameScene1.GSCENE_TINSEL);
        var fire = t.Find("Game/Background/Firelight");
        var colour = t.PositionOf("Game/SceneTinsel/ColourBar/Colour3");
        Assert.True(fire.GetComponent<Engine.Physics.Collider>()!.OverlapPoint(colour)); // the fire's touch area lies behind it
        long from = t.Frame;
        t.Tap(colour);
        t.Step(10);
        // The button's own mark shows that the tap did arrive; without this, a tap lost altogether
        // would pass the two checks below.
        Assert.True(t.Find("Game/SceneTinsel/ColourBar/Colour3/Selected").ActiveSelf);
        Assert.DoesNotContain("SndTwinkle", t.Effects(from));
        Assert.Equal(Vector2.One, fire.Transform.LocalScale);
    }
}
