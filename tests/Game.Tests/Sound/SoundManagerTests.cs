/*
 * Checks the sound manager's voice queue, effect channels, music, mute switch and volume settings,
 * and how it copes with missing clips or layouts. Each test has its own headless world, calls the
 * manager directly and reads the result from its channels, stepping frames where a clip must end
 * or the queue must advance. Two tests open a second engine on the same data folder to see what a
 * restart would load. Registry also serves the music fade and toggle tests.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Platform.Headless;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Sound;

namespace Game.Tests.Sound;

public class SoundManagerTests
{
    /// <summary>
    /// These ids must name real clips in the content folder, because the tests play them and wait
    /// on their length. Ids are paths without a file extension.
    /// </summary>
    internal const string LineA = "Localised/VO/Narrator/Profile/vo_profile_nicetomeet_1";
    internal const string LineB = "Localised/VO/Narrator/Profile/vo_profile_hellothere_1";
    internal const string LineC = "Localised/VO/Narrator/Menu/vo_menu_pick_1";
    internal const string LineD = "Localised/VO/Narrator/Menu/vo_menu_who_1";
    internal const string Click = "Audio/SFX/Games/General/SndButton";
    internal const string Chime = "Audio/SFX/Games/Glimmerfir/SndChime";
    internal const string Theme = "Audio/Music/MainTheme";

    /// <summary>
    /// The game's own components are added to the engine's because the channel layout names
    /// KP_SoundManager as an element. Each call builds a new registry, so worlds do not share one.
    /// </summary>
    internal static ComponentRegistry Registry()
    {
        var r = ComponentRegistry.WithEngineComponents();
        GameComponents.Register(r);
        return r;
    }

    private static (GameWorld, KP_SoundManager) Make()
    {
        var w = new GameWorld(Registry());
        return (w, KP_SoundManager.Of(w.Engine));
    }

    /// <summary>Steps one frame at a time until the voice falls silent; returns the frames stepped.</summary>
    private static int StepUntilVoiceSilent(GameWorld w, KP_SoundManager m, int limit = 600)
    {
        // Steps before it looks, so the result is at least 1 and the world is left on the very
        // frame the voice ended. The default limit of 600 frames is 10 s; a voice still playing
        // then fails the test.
        for (int i = 1; i <= limit; i++)
        {
            w.Step();
            if (!m.VoicePlaying()) return i;
        }
        throw new Xunit.Sdk.XunitException("the voice never fell silent");
    }

    [Fact]
    public void The_channel_set_comes_from_the_layout_lives_across_scenes_and_is_one_per_engine()
    {
        var (w, m) = Make();
        using var _ = w;
        using var other = new GameWorld(Registry());

        Assert.Same(m, KP_SoundManager.Of(w.Engine));
        Assert.NotSame(m, KP_SoundManager.Of(other.Engine));
        Assert.Equal("Music", m.MusicChan()!.GameObject.Name);
        Assert.Equal("Voice", m.VoiceChan()!.GameObject.Name);
        Assert.Equal(new[] { "Sfx0", "Sfx1", "Sfx2", "Sfx3" }, m.SoundFxChannels.Select(c => c.GameObject.Name));
        // Being under a persistent root is what carries the channels over a scene change.
        Assert.Contains(m.GameObject.Root, w.Engine.Scenes.Persistent);
        // The manager is also the engine's effect player, the route that framework clicks take.
        Assert.True(w.Engine.TryGetService<IEffectPlayer>(out var player));
        Assert.Same(m, player);

        w.Step(2); // its start must not run Init a second time (that would double the channels)
        Assert.Equal(4, m.SoundFxChannels.Count);
        Assert.Empty(w.Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Framework_clicks_play_through_the_manager_on_the_channel_they_name()
    {
        var (w, m) = Make();
        using var _ = w;
        // Called on the engine, not on the manager, to prove that the effect arrives at channel 2
        // of the manager.
        w.Engine.PlayEffect(KP_BaseView.SOUND_BUTTON, 1f, 2);
        Assert.True(m.SoundFxChannels[2].IsPlaying);
        Assert.Equal(KP_BaseView.SOUND_BUTTON, m.SoundFxChannels[2].Clip!.Path);
    }

    [Fact]
    public void Queued_lines_play_in_order_each_on_the_frame_after_the_last_ends_at_volume_1()
    {
        var (w, m) = Make();
        using var _ = w;
        m.PlayVoice(LineA, 0.5f);
        foreach (var id in new[] { LineB, LineC, LineD }) m.PlayVoiceQueued(id, 0.3f);
        Assert.Equal(new[] { LineB, LineC, LineD }, m.VoiceQueue);

        var played = new List<string> { LineA };
        for (int line = 0; line < 3; line++)
        {
            StepUntilVoiceSilent(w, m);
            // For the first round the queue holds 3 lines here and 2 after the next step; for the
            // last round it goes from 1 to 0.
            Assert.Equal(3 - line, m.VoiceQueue.Count); // nothing started in the frame the last line ended
            w.Step();
            Assert.True(m.VoicePlaying());
            played.Add(m.VoiceChan()!.Clip!.Path);
            Assert.Equal(2 - line, m.VoiceQueue.Count);
            // The 0.3 passed when queuing has no effect on the line once it starts. AskedVolume is
            // the volume before the user's setting scales it.
            Assert.Equal(1f, m.AskedVolume(m.VoiceChan()!));
        }
        Assert.Equal(new[] { LineA, LineB, LineC, LineD }, played);
        StepUntilVoiceSilent(w, m);
        w.Step(3);
        Assert.False(m.VoicePlayingOrQueued());
    }

    [Fact]
    public void A_missing_line_in_the_queue_costs_its_frame_and_the_next_line_starts_on_the_following_one()
    {
        var (w, m) = Make();
        using var _ = w;
        m.PlayVoice(LineA, 1f);
        m.PlayVoiceQueued("Localised/VO/Narrator/no_such_line", 1f);
        m.PlayVoiceQueued(LineB, 1f);
        StepUntilVoiceSilent(w, m);
        // This step takes the missing line off the queue and starts nothing, so the queue goes
        // from two entries to one while the voice stays silent.
        w.Step();
        Assert.False(m.VoicePlaying());
        Assert.Equal(new[] { LineB }, m.VoiceQueue);
        w.Step();
        Assert.True(m.SpecVoicePlaying(LineB) && m.VoicePlaying());
    }

    [Theory]
    [InlineData("IfNotPlaying", LineA, 0)] // dropped: neither cut in nor queued
    [InlineData("Queued", LineA, 1)]
    [InlineData("Now", LineB, 0)]          // cuts the line off
    public void A_second_line_while_one_plays(string how, string expectedCurrent, int expectedQueued)
    {
        var (w, m) = Make();
        using var _ = w;
        m.PlayVoice(LineA, 1f);
        w.Step(10);
        switch (how)
        {
            case "IfNotPlaying": m.PlayVoiceIfNotPlaying(LineB, 1f); break;
            case "Queued": m.PlayVoiceQueued(LineB, 1f); break;
            default: m.PlayVoice(LineB, 1f); break;
        }
        // The dropped and the cut-in case both leave the queue empty, so the current line is what
        // tells them apart.
        Assert.True(m.SpecVoicePlaying(expectedCurrent));
        Assert.Equal(expectedQueued, m.VoiceQueue.Count);

        StepUntilVoiceSilent(w, m);
        w.Step();
        // Only the queued case may have LineB playing now. In the cut-in case LineB is the line
        // that has just ended, so its name alone would not settle it and VoicePlaying is asked
        // too.
        Assert.Equal(expectedQueued == 1, m.SpecVoicePlaying(LineB) && m.VoicePlaying());
    }

    [Fact]
    public void Clearing_the_queue_stops_the_line_but_stopping_the_voice_lets_the_queue_go_on()
    {
        var (w, m) = Make();
        using var _ = w;
        m.PlayVoice(LineA, 1f);
        m.PlayVoiceQueued(LineB, 1f);
        // Ends LineA but leaves LineB queued, and the next step starts it.
        m.StopAllVO();
        w.Step();
        Assert.True(m.SpecVoicePlaying(LineB) && m.VoicePlaying());

        m.PlayVoiceQueued(LineC, 1f);
        m.ClearVOQueue();
        // Two steps give a line left in the queue the chance to start, which would show up in the
        // check below.
        w.Step(2);
        Assert.False(m.VoicePlayingOrQueued());
    }

    [Fact]
    public void The_mute_switch_silences_music_only_and_a_new_engine_on_the_same_data_folder_starts_muted()
    {
        var (w, m) = Make();
        using var _ = w;
        // Creating the manager must not write the setting; the key appears only once the switch is
        // used.
        Assert.False(w.Engine.Settings.HasKey(KP_SoundManager.SETTING_MUTED));
        var heard = new List<bool>();
        m.OnMuted += heard.Add;
        m.PlayMusic(Theme, 0.7f, true);
        m.PlayVoice(LineA, 1f);
        m.PlaySound(Click, 1f, 0);

        m.muted = true;
        Assert.True(m.MusicChan()!.Mute && m.MusicChan()!.IsPlaying);
        Assert.False(m.VoiceChan()!.Mute || m.SoundFxChannels[0].Mute);
        // One entry means one call of the event for one change, carrying the new state.
        Assert.Equal(new[] { true }, heard);
        w.Step(); // settings are written at the end of the frame

        // Built by hand because a GameWorld makes a new data folder for itself. It is declared
        // after the world, so it is disposed first and the folder is deleted last.
        using var again = new GameEngine(new EngineOptions
        {
            Platform = new HeadlessPlatform(), DataDirectory = w.Dir,
            Content = new ContentStore(GameWorld.ContentDir, Registry()),
        });
        var restarted = KP_SoundManager.Of(again);
        Assert.True(restarted.muted);
        Assert.True(restarted.MusicChan()!.Mute);
        Assert.Equal(1, again.Settings.GetInt(KP_SoundManager.SETTING_MUTED));

        m.muted = false;
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, w.Engine.Settings.GetInt(KP_SoundManager.SETTING_MUTED, -1));
        Assert.False(m.MusicChan()!.Mute);
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void Volume_settings_scale_every_channel_of_their_kind_also_while_playing_and_survive_a_restart()
    {
        var (w, m) = Make();
        using var _ = w;
        m.PlayMusic(Theme, 0.8f, true);
        m.PlayVoice(LineA, 1f);
        m.PlaySound(Click, 0.5f, 1);

        m.VolumeMusic = 0.5f;
        m.VolumeVoice = 0.25f;
        m.VolumeEffects = 2f; // clamped
        // Each channel's volume is the asked volume times the setting of its kind: 0.8 * 0.5 = 0.4
        // for music, 1 * 0.25 for the voice, and 0.5 * 1 for the effect, since 2 is clamped to 1.
        Assert.Equal(0.4f, m.MusicChan()!.Volume, 5);
        Assert.Equal(0.25f, m.VoiceChan()!.Volume, 5);
        Assert.Equal(0.5f, m.SoundFxChannels[1].Volume, 5);

        m.VolumeEffects = 0.5f;
        // Worked out again from the asked 0.5, giving 0.5 * 0.5 = 0.25, so repeated changes of the
        // setting do not pile up.
        Assert.Equal(0.25f, m.SoundFxChannels[1].Volume, 5);
        m.PlaySound(Chime, 1f, 3);
        Assert.Equal(0.5f, m.SoundFxChannels[3].Volume, 5);
        w.Step();

        using var again = new GameEngine(new EngineOptions
        {
            Platform = new HeadlessPlatform(), DataDirectory = w.Dir,
            Content = new ContentStore(GameWorld.ContentDir, Registry()),
        });
        var restarted = KP_SoundManager.Of(again);
        Assert.Equal((0.5f, 0.25f, 0.5f), (restarted.VolumeMusic, restarted.VolumeVoice, restarted.VolumeEffects));
        // The loaded voice setting applies to new lines as well: 0.8 * 0.25 = 0.2.
        restarted.PlayVoice(LineB, 0.8f);
        Assert.Equal(0.2f, restarted.VoiceChan()!.Volume, 5);
    }

    [Fact]
    public void A_missing_clip_is_logged_once_stays_silent_and_never_throws()
    {
        var (w, m) = Make();
        using var _ = w;
        const string noLine = "Localised/VO/Narrator/no_such_line";
        const string noEffect = "Audio/SFX/Games/General/NoSuchSound";
        m.PlayVoice(LineA, 1f);
        m.PlaySound(Click, 1f, 0);

        // Each missing id is asked for twice, so that the single log entry below proves the repeat
        // was kept quiet.
        m.PlayVoice(noLine, 1f);
        m.PlayVoice(noLine, 1f);
        m.PlaySound(noEffect, 1f, 0);
        m.PlaySound(noEffect, 1f, 0);
        m.PlayMusic("Audio/Music/NoSuchTune", 1f, true);
        w.Step(5);

        Assert.True(m.SpecVoicePlaying(LineA) && m.VoicePlaying()); // a missing line does not cut the last one off
        Assert.False(m.SoundFxChannels[0].IsPlaying);               // a missing effect takes its channel, silently
        Assert.False(m.MusicChan()!.IsPlaying);
        Assert.Single(w.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains(noLine));
        Assert.Single(w.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains(noEffect));
        Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Message.EndsWith("ERROR @ PlayVoice() id: " + noLine));
        // A missing clip is reported in the log only and must not count as an engine fault.
        Assert.Empty(w.Engine.Faults);
    }

    [Theory]
    [InlineData(null)]                                                                        // no content at all
    [InlineData("<prefab><object name=\"Channels\"><KP_SoundManager volum=\"1\" /></object></prefab>")] // a broken layout
    [InlineData("<prefab><object name=\"Channels\" /></prefab>")]                               // no manager in it
    public void Without_a_usable_channel_layout_the_manager_is_still_there_and_stays_silent(string? layout)
    {
        // Stays null in the case without content, where the world also gets no registry and
        // therefore no content store.
        string? dir = null;
        if (layout != null)
        {
            dir = Path.Combine(Path.GetTempPath(), "sound-content-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(dir, "Prefabs"));
            File.WriteAllText(Path.Combine(dir, KP_SoundManager.resourceName + ".xml"), layout);
        }
        try
        {
            using var w = new GameWorld(layout == null ? null : Registry(), contentDir: dir);
            var m = KP_SoundManager.Of(w.Engine);
            m.PlayVoice(LineA, 1f);
            m.PlaySound(Click, 1f, -1);
            w.Step();
            Assert.Same(m, KP_SoundManager.Of(w.Engine));
            // The manager makes its four effect channels even when no layout supplied them, so
            // callers can index them as usual.
            Assert.Equal(4, m.SoundFxChannels.Count);
            Assert.False(m.VoicePlaying());
            Assert.Contains(w.Log.AtLeast(LogLevel.Error), e => e.Message.Contains(KP_SoundManager.resourceName));
            Assert.Empty(w.Engine.Faults);
        }
        finally
        {
            // The world is disposed on leaving the try block, before this runs. It deletes only
            // its own data folder, so the content folder made here has to be removed separately.
            if (dir != null) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Effects_go_to_the_lowest_free_channel_else_channel_0_and_a_too_large_index_means_channel_0()
    {
        var (w, m) = Make();
        using var _ = w;
        var fx = m.SoundFxChannels;
        // An index of -1 asks PlaySound to choose the channel itself.
        Assert.Same(fx[0], m.PlaySound(Chime, 1f, -1));
        Assert.Same(fx[1], m.PlaySound(Chime, 1f, -1));
        // Takes channel 3 by name, which leaves channel 2 as the only free one for the next call.
        m.PlaySound(Chime, 1f, 3);
        Assert.Same(fx[2], m.PlaySound(Chime, 1f, -1));
        w.Step(10);
        Assert.Same(fx[0], m.PlaySound(Click, 1f, -1)); // all busy: channel 0 is cut off
        Assert.Equal(Click, fx[0].Clip!.Path);
        // Valid indexes are 0 to 3, so 7 falls back to channel 0.
        Assert.Same(fx[0], m.PlaySound(Click, 1f, 7));
        // The plain lookup does not choose a channel for -1; only PlaySound does.
        Assert.Null(m.GetSoundChannel(-1));
        Assert.True(fx.All(c => c.IsPlaying));
    }

    [Fact]
    public void Resuming_effects_continues_paused_ones_without_replaying_finished_ones()
    {
        var (w, m) = Make();
        using var _ = w;
        var fx = m.SoundFxChannels;
        m.PlaySound(Click, 1f, 0);
        w.Step(30); // the click (0.14 s) is over but its channel keeps the clip
        m.PlaySound(Chime, 1f, 1);
        m.PlaySound(Chime, 1f, 2);
        w.Step(5);

        // Pauses the effects except on channel 2, the index given as the exception.
        m.PauseSoundFX(true, 2);
        Assert.False(fx[1].IsPlaying);
        Assert.True(fx[1].IsPaused && fx[2].IsPlaying);
        float pausedAt = fx[1].Time;
        w.Step(5);
        // Resumes, with -1 meaning no exception.
        m.PauseSoundFX(false, -1);
        Assert.True(fx[1].IsPlaying);
        // Equal without tolerance: the five paused frames did not move the position, and no step
        // has run since resuming.
        Assert.Equal(pausedAt, fx[1].Time);
        // Channel 0 still holds the finished click, so resuming by clip alone would play it again.
        Assert.False(fx[0].IsPlaying);
    }

    [Fact]
    public void New_music_of_the_same_id_goes_on_undisturbed_and_another_id_restarts()
    {
        var (w, m) = Make();
        using var _ = w;
        m.PlayNewMusic(Theme, 0.7f);
        w.Step(60);
        float t = m.MusicChan()!.Time;
        m.PlayNewMusic(Theme, 0.7f);
        // No step lies between the two reads, so any difference would come from the second call.
        Assert.Equal(t, m.MusicChan()!.Time);
        Assert.True(m.MusicChan()!.Loop);
        m.PlayNewMusic("Audio/Music/Games/GlimmerfirMusic", 0.25f);
        Assert.Equal("Audio/Music/Games/GlimmerfirMusic", m.CurrentMusic);
        Assert.Equal(0f, m.MusicChan()!.Time);
    }

    [Fact]
    public void Variants_in_range_are_numbered_1_to_max_and_about_equally_likely()
    {
        var (w, m) = Make();
        using var _ = w;
        const string family = "Localised/VO/Narrator/Glimmerfir/vo_tinsel_intro_";
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 300; i++)
        {
            // The number is appended to the family name. All calls use channel 0, each replacing
            // the clip before it, so no frames need to pass.
            var path = m.PlaySoundInRange(family, 3, 1f, 0)!.Clip!.Path;
            counts[path] = counts.GetValueOrDefault(path) + 1;
        }
        // The exact key set also shows that neither 0 nor 4 was ever drawn.
        Assert.Equal(new[] { family + "1", family + "2", family + "3" }, counts.Keys.Order());
        // An even spread of 300 draws gives 100 each, and the band allows 30 either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 70, 130));
    }
}
