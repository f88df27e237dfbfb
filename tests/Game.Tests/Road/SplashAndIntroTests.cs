/*
 * Covers the way from the splash through the tree intro to the level select, and the step from an
 * outro to the badge award. The tests tap or wait, then read the active scene, the animator's
 * state, the voice and the shared SCENE_CONFIG_OBJECT in which one scene leaves the game and
 * squirrel for the next. Time is counted in frames of a sixtieth of a second, so the waits are
 * exact game time and not real time.
 */
using Engine.Animation;
using Kettlepod;
using Kettlepod.Scenes;
using Kettlepod.Sound;

namespace Game.Tests.Road;

public class SplashAndIntroTests
{
    [Fact]
    public void Three_taps_on_the_splash_show_the_two_slides_and_then_open_the_tree_intro_with_game_6()
    {
        using var r = new RoadWorld();
        r.Open("Splash");
        var splash = r.Controller<KP_SplashScene>();
        var animator = splash.GetComponent<Animator>()!;
        r.Seconds(5); // no timer: the splash waits
        Assert.Equal("Intro", animator.CurrentState);

        r.TapAt(new(300, -200)); // anywhere
        // Read without further stepping, since TapAt itself plays the press and the release.
        Assert.Equal("Slide1", animator.CurrentState);
        r.TapAt(new(-400, 250));
        Assert.Equal("Slide2", animator.CurrentState);
        r.TapAt(new(0, 0));
        r.StepUntil(() => r.Active == "GlimmerfirIntro", 1, "the tree intro opens");
        // Gives the intro a frame of its own before its fields are read.
        r.W.Step();

        var intro = r.Controller<GlimmerfirIntro>();
        Assert.Equal(6, intro.GameId);
        Assert.True(KP_GlobalState.Of(r.Engine).SCENE_CONFIG_OBJECT!.TryGetInt("gameId", out int id) && id == 6);
        Assert.Equal(SoundMix.INTRO_MUSIC, r.Sound.CurrentMusic); // the flourish, leading into the game's music
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void While_the_splash_waits_for_a_tap_the_intro_s_pictures_reach_the_renderer()
    {
        using var r = new RoadWorld();
        r.Open("Splash");
        var sprites = r.Engine.Sprites;
        // Many frames can share one page, so the list is cut down to the distinct pages.
        var introPages = sprites.SceneFrames.Of(KP_SplashScene.INTRO_SCENE).Select(f => sprites.Get(f).Page).Distinct().ToArray();
        // Without this, the check of all pages below would pass on an empty list.
        Assert.NotEmpty(introPages);

        // Waits for the preparation to finish first, so the second that follows is spent on
        // uploads; its 60 frames allow for up to 60 pages.
        sprites.WaitForPrepared();
        r.Seconds(1); // one upload a frame
        Assert.All(introPages, p => Assert.True(p!.IsUploaded));
    }

    [Fact]
    public void The_splash_invites_a_tap_within_two_seconds_and_says_it_again_whenever_the_child_waits()
    {
        using var r = new RoadWorld();
        r.Open("Splash", frames: 0);
        var hint = r.Object("Splash/TapHint");
        var heard = new List<double>(); // seconds at which "Tap the screen!" starts
        // Kept outside Run, so a line still sounding when one call ends is not counted again by
        // the next.
        bool was = false;
        void Run(float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                r.W.Step();
                bool now = r.Sound.VoicePlaying() && r.Sound.SpecVoicePlaying(KP_SplashScene.VO_TAP_SCREEN);
                // Counts the change from silent to speaking, not each frame of speech.
                if (now && !was) heard.Add(Math.Round(r.Engine.Time.SinceStart, 1));
                was = now;
            }
        }

        Run(2);
        Assert.True(hint.ActiveInHierarchy, "the hand shows within two seconds");
        Assert.Single(heard);
        Assert.InRange(heard[0], 1, 2);

        r.TapAt(new(0, 0)); // the clubhouse: the hand goes, and comes back a moment later
        Assert.False(hint.ActiveSelf);
        Run(1.5f);
        Assert.True(hint.ActiveSelf);
        Assert.Equal("fingertap_01", hint.GetComponent<Engine.Graphics.SpriteRenderer>()!.Frame);

        // Waiting on: the line again about eight seconds after the tap, not before.
        double tapped = r.Engine.Time.SinceStart - 1.5;
        // Reaches about 6.5 s after the tap, still too early for the second line; the 4 s below go
        // on to about 10.5 s, past the eight or so it needs.
        Run(5);
        Assert.Single(heard);
        Run(4);
        Assert.Equal(2, heard.Count);
        Assert.InRange(heard[1] - tapped, 7.5, 8.7);
    }

    [Fact]
    public void An_outro_scene_hands_the_squirrel_and_the_game_to_the_badge_award_when_its_animation_ends()
    {
        using var r = new RoadWorld();
        r.Open("Splash");
        // Set after Open, which would overwrite it with its own parameters. The keys stand in the
        // other order than the one expected below, so passing this object on unchanged would fail.
        KP_GlobalState.Of(r.Engine).SCENE_CONFIG_OBJECT = RoadWorld.Params(("gameId", 6), ("skillLevel", 4));
        r.Engine.CreateObject("Outro").AddComponent(new OutroScene()); // no animation: it ends at once
        r.StepUntil(() => r.Active == "BadgeAwardScene", 1, "the badge award opens");
        var given = KP_GlobalState.Of(r.Engine).SCENE_CONFIG_OBJECT!;
        Assert.Equal(new[] { "skillLevel", "gameId" }, given.Keys);
        Assert.Equal(new object[] { 4, 6 }, given.Entries.Select(e => e.Value));
    }

    [Fact]
    public void The_tree_intro_speaks_its_lines_and_leads_to_the_level_select_at_its_end_or_on_skip()
    {
        using var r = new RoadWorld();
        r.Open("GlimmerfirIntro", RoadWorld.Params(("gameId", 6)));
        r.Seconds(1);
        Assert.Equal(GlimmerfirIntro.VO_PATH + "vo_tinsel_intro_1", r.Sound.VoiceChan()!.Clip!.Path);
        // The limit leaves room for the whole intro to play out.
        r.StepUntil(() => r.Active == "LevelSelectScene", 20, "the intro ends in the level select");
        Assert.True(KP_GlobalState.Of(r.Engine).SCENE_CONFIG_OBJECT!.TryGetInt("gameId", out int id) && id == 6);
        Assert.Empty(r.Errors);

        // The same world plays the intro a second time, now to leave it early.
        r.Open("GlimmerfirIntro", RoadWorld.Params(("gameId", 6)));
        r.Seconds(1);
        r.Tap("GlimmerfirIntro/SkipBtn");
        // The voice must stop with the tap itself, before the next scene has opened.
        Assert.False(r.Sound.VoicePlaying());
        // One second is far less than the intro's own length, so an ordinary ending cannot pass
        // for a skip.
        r.StepUntil(() => r.Active == "LevelSelectScene", 1, "skip leads to the level select at once");
    }
}
