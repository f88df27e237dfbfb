/*
 * Drives the sound manager in a headless engine stepped at 60 Hz and checks what its music
 * channels hold when the requested music changes. Most tests build a world with Make, ask for
 * music with FadeToMusic, step a counted number of frames and read the playing channels back
 * through Sounding. Time passes only in those steps, so positions and volumes can be compared
 * exactly. The last test opens whole scenes in a RoadWorld instead and looks only at which music
 * is current.
 */
using Engine.Audio;
using Game.Tests.Road;
using Game.Tests.TestSupport;
using Kettlepod.Sound;

namespace Game.Tests.Sound;

/// <summary>Scenes' music: cross-fades at changes, no restart of the same music, no doubling, flourish then loop.</summary>
public class MusicFadeTests
{
    private static readonly MusicCue Theme = SoundMix.FrontEnd, Game = SoundMix.Game;
    /// <summary>
    /// Rounded up so that this many steps cover the whole fade: 0.51 s would be 30.6 frames and
    /// gives 31.
    /// </summary>
    private static readonly int FadeFrames = (int)Math.Ceiling(SoundMix.MUSIC_FADE_SECONDS * 60);

    /// <summary>
    /// The caller owns the returned world and has to dispose it, which also deletes its data
    /// folder.
    /// </summary>
    private static (GameWorld, KP_SoundManager) Make()
    {
        var w = new GameWorld(SoundManagerTests.Registry());
        return (w, KP_SoundManager.Of(w.Engine));
    }

    /// <summary>The music channels playing, with the clip each holds and its volume.</summary>
    private static List<(string Clip, float Volume, float Time)> Sounding(KP_SoundManager m) =>
        m.GameObject.Children.Select(o => o.GetComponent<AudioSource>()).OfType<AudioSource>()
            .Where(c => c.IsPlaying && c.Clip?.Path.StartsWith("Audio/Music/", StringComparison.Ordinal) == true)
            .Select(c => (c.Clip!.Path, c.Volume, c.Time)).OrderBy(c => c.Path, StringComparer.Ordinal).ToList();

    [Fact]
    public void A_new_scene_music_fades_in_while_the_old_one_fades_out_and_then_stops()
    {
        var (w, m) = Make();
        using var _ = w;
        m.FadeToMusic(Theme);
        // One frame more than the fade, because the volume is compared without tolerance and must
        // have landed on the cue's own value.
        w.Step(FadeFrames + 1);
        Assert.Equal([(Theme.Id, Theme.Volume)], Sounding(m).Select(c => (c.Clip, c.Volume)));

        m.FadeToMusic(Game);
        w.Step(FadeFrames / 2);
        var half = Sounding(m);
        Assert.Equal([Game.Id, Theme.Id], half.Select(c => c.Clip));
        // The band is wide because each channel is scaled by its own cue's volume and the integer
        // division may stop just short of the middle.
        Assert.All(half, c => Assert.InRange(c.Volume, 0.2f, 0.8f));
        Assert.Equal(Game.Id, m.CurrentMusic);
        // With two channels playing, MusicChan has to mean the incoming one, in step with
        // CurrentMusic.
        Assert.Same(m.MusicChan(), m.GameObject.Children.Select(o => o.GetComponent<AudioSource>()).First(c => c?.Clip?.Path == Game.Id));

        w.Step(FadeFrames);
        Assert.Equal([(Game.Id, Game.Volume)], Sounding(m).Select(c => (c.Clip, c.Volume)));
    }

    [Fact]
    public void The_same_music_goes_on_and_a_quick_way_back_fades_the_old_one_in_where_it_was()
    {
        var (w, m) = Make();
        using var _ = w;
        m.FadeToMusic(Theme);
        w.Step(120);
        float themeAt = m.MusicChan()!.Time;
        m.FadeToMusic(Theme);
        w.Step();
        // A restart would leave the position about one frame from zero, well below the 120 frames
        // played before.
        Assert.True(m.MusicChan()!.Time > themeAt, "the theme restarted");

        m.FadeToMusic(Game);
        w.Step(20);
        m.FadeToMusic(Theme); // back before the theme has faded out
        Assert.Equal(Theme.Id, m.CurrentMusic);
        // Read before any step, so the position can only come from the channel that was fading
        // out.
        Assert.True(m.MusicChan()!.Time > themeAt, "the theme restarted on the way back");
        Assert.True(Sounding(m).Count <= 2);
        w.Step(FadeFrames + 1);
        Assert.Equal([(Theme.Id, Theme.Volume)], Sounding(m).Select(c => (c.Clip, c.Volume)));

        // A third music in quick succession never lets three play at once.
        m.FadeToMusic(Game);
        w.Step(10);
        m.FadeToMusic(SoundMix.GameIntro);
        w.Step();
        Assert.Equal(2, Sounding(m).Count);
    }

    [Fact]
    public void The_intro_flourish_plays_once_and_leads_into_the_games_loop_which_the_next_scene_keeps()
    {
        var (w, m) = Make();
        using var _ = w;
        m.FadeToMusic(Theme);
        w.Step(FadeFrames + 1);
        m.FadeToMusic(SoundMix.GameIntro);
        w.Step();
        // The flourish starts at full volume, its first notes not faded; the theme fades out under it.
        var start = Sounding(m);
        // Sounding sorts by clip path, which puts the flourish at index 0 and the theme at index 1
        // for the checks below.
        Assert.Equal([SoundMix.INTRO_MUSIC, Theme.Id], start.Select(c => c.Clip));
        Assert.Equal(SoundMix.INTRO_MUSIC_VOLUME, start[0].Volume);
        Assert.True(start[1].Volume < Theme.Volume);
        w.Step(59);
        Assert.Equal(SoundMix.INTRO_MUSIC, m.CurrentMusic);
        Assert.False(m.MusicChan()!.Loop);
        m.FadeToMusic(Game); // the level select, reached by skipping: the flourish is not cut off
        Assert.Equal(SoundMix.INTRO_MUSIC, m.CurrentMusic);

        // Stops on the first frame the loop is current, or after 600 frames (10 s), in which case
        // the next assertion fails.
        for (int i = 0; i < 10 * 60 && m.CurrentMusic != Game.Id; i++) w.Step();
        Assert.Equal(Game.Id, m.CurrentMusic);
        Assert.True(m.MusicChan()!.Loop);
        // Checked on the handover frame itself: the loop is alone and at full volume, so it
        // follows the flourish without a fade.
        Assert.Equal([(Game.Id, Game.Volume)], Sounding(m).Select(c => (c.Clip, c.Volume)));
        float at = m.MusicChan()!.Time;
        m.FadeToMusic(Game);
        w.Step();
        Assert.True(m.MusicChan()!.Time > at);
    }

    [Fact]
    public void Muting_silences_both_music_channels_during_a_fade_and_the_grown_ups_volume_scales_them()
    {
        var (w, m) = Make();
        using var _ = w;
        m.FadeToMusic(Theme);
        w.Step(FadeFrames + 1);
        m.FadeToMusic(Game);
        w.Step(10);
        m.MuteAllSounds();
        // Repeats the filter of Sounding because its tuples do not carry Mute.
        var music = m.GameObject.Children.Select(o => o.GetComponent<AudioSource>()).OfType<AudioSource>()
            .Where(c => c.IsPlaying && c.Clip?.Path.StartsWith("Audio/Music/", StringComparison.Ordinal) == true).ToList();
        // The count comes first, since Assert.All would also pass on an empty list.
        Assert.Equal(2, music.Count);
        Assert.All(music, c => Assert.True(c.Mute));
        m.UnmuteAllSounds();
        m.VolumeMusic = 0.5f;
        w.Step(FadeFrames + 1);
        Assert.Equal([(Game.Id, Game.Volume * 0.5f)], Sounding(m).Select(c => (c.Clip, c.Volume)));
    }

    [Fact]
    public void The_front_end_screens_play_the_theme_and_the_intro_its_flourish()
    {
        using var r = new RoadWorld();
        r.Open("Splash");
        Assert.Equal(SoundMix.MAIN_THEME, r.Sound.CurrentMusic);
        r.Open("Title");
        Assert.Equal(SoundMix.MAIN_THEME, r.Sound.CurrentMusic);
        r.Open("GlimmerfirIntro", RoadWorld.Params(("gameId", 6)));
        Assert.Equal(SoundMix.INTRO_MUSIC, r.Sound.CurrentMusic);
        r.StepUntil(() => r.Active == "LevelSelectScene", 20, "the intro ends in the level select");
        // No step lies between the scene change and this check, so the loop must already be
        // current when the level select becomes active.
        Assert.Equal(SoundMix.GAME_MUSIC, r.Sound.CurrentMusic);
    }
}
