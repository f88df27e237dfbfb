/*
 * Runs audio sources on a headless engine and checks their timing in engine time, so no real sound
 * or clock is involved. AudioWorld writes two WAV files into a temporary folder, builds an engine
 * over it and removes both on Dispose. Tests get a source from Source, start it and move time with
 * Step, at 1/60 s a frame unless told otherwise. Expected times are therefore frame counts over
 * 60: the half-second clip lasts 30 frames.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Platform.Headless;

namespace Engine.Tests.Audio;

/// <summary>A headless engine over a temporary content folder holding small generated WAV files.</summary>
internal sealed class AudioWorld : IDisposable
{
    /// <summary>
    /// The folders must exist before WriteWav creates files in them. The log sink goes on last, so
    /// it holds only what is logged after the engine is built.
    /// </summary>
    public AudioWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content", "Audio", "SFX"));
        WriteWav("Audio/SFX/HalfSecond", seconds: 0.5);
        WriteWav("Audio/SFX/Tenth", seconds: 0.1);
        Engine = new GameEngine(new EngineOptions
        {
            Platform = new HeadlessPlatform(),
            DataDirectory = Path.Combine(Root, "data"),
            Content = new ContentStore(Path.Combine(Root, "content")),
        });
        Engine.Log.AddSink(Log);
    }

    public string Root { get; }
    public GameEngine Engine { get; }
    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// The path is set after the component is added, so a source must be able to take its clip at
    /// that point.
    /// </summary>
    public AudioSource Source(string clipPath)
    {
        var source = Engine.CreateObject("Channel").AddComponent<AudioSource>();
        source.ClipPath = clipPath;
        return source;
    }

    public void Step(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Engine.Step(delta);
    }

    /// <summary>A 16-bit mono 8 kHz tone: its length in the header is the only thing the headless device reads.</summary>
    private void WriteWav(string resourcePath, double seconds)
    {
        const int rate = 8000;
        int samples = (int)Math.Round(rate * seconds);
        using var w = new BinaryWriter(File.Create(Path.Combine(Root, "content", resourcePath + ".wav")));
        // The RIFF size counts what follows it: 4 bytes for WAVE, 24 for the fmt chunk, 8 for the
        // data header and 2 per sample. Half a second is 4000 samples, so 8036.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // The casts matter: BinaryWriter picks the width from the type, and a plain int would
        // write four bytes where the format has two. The values are PCM, one channel, the rate,
        // bytes per second, bytes per sample and bits per sample.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(8000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
    }

    public void Dispose()
    {
        // The engine goes first, since its data and content folders lie below Root.
        Engine.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}

public class AudioSourceTests
{
    [Fact]
    public void A_voice_plays_for_the_clips_real_length_of_engine_time()
    {
        using var w = new AudioWorld();
        var source = w.Source("Audio/SFX/HalfSecond");
        Assert.Equal(0.5f, source.Clip!.Length, 4);
        source.Play();
        // 29 frames are 0.483 s, just short of the clip's end; the thirtieth reaches 0.5 s.
        w.Step(29);
        Assert.True(source.IsPlaying);
        Assert.Equal(29 / 60f, source.Time, 3);
        w.Step(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_voice_started_during_a_frame_counts_from_the_next_frame_whichever_component_runs_first()
    {
        using var w = new AudioWorld();
        var source = w.Source("Audio/SFX/HalfSecond");
        // One frame passes first, so the source is already being updated before the starter
        // exists.
        w.Step(1);
        var starter = w.Engine.CreateObject("Starter").AddComponent<Starter>();
        starter.Source = source; // created later, so its OnFrame runs after the source's
        w.Step(1);               // the starter plays the source after the source's own update
        // The frame in which Play was called does not count, so 29 more leave the voice one frame
        // short of its end. If that frame counted, the voice would already be over here.
        w.Step(29);
        Assert.True(source.IsPlaying);
        w.Step(1);
        Assert.False(source.IsPlaying);
    }

    private sealed class Starter : Component
    {
        public AudioSource Source = null!;
        /// <summary>
        /// Keeps Play to the first OnFrame; a repeated start would spoil the frame count.
        /// </summary>
        private bool _done;
        public override void OnFrame()
        {
            if (_done) return;
            _done = true;
            Source.Play();
        }
    }

    [Fact]
    public void A_delayed_start_waits_in_engine_time_and_counts_as_playing_meanwhile()
    {
        using var w = new AudioWorld();
        var source = w.Source("Audio/SFX/HalfSecond");
        source.PlayDelayed(0.25f);
        // 10 frames are 0.167 s, so the delay of 0.25 s still runs: the source counts as playing
        // while its time stays at 0.
        w.Step(10);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        w.Step(10); // 1/3 s: started at 0.25 s
        // 20 frames less the 15 of the delay leave 5, or 0.083 s.
        Assert.Equal(1 / 3f - 0.25f, source.Time, 3);
        w.Step(24); // 0.733 s
        Assert.True(source.IsPlaying);
        w.Step(1);  // 0.75 s
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loop_pause_resume_and_stop()
    {
        using var w = new AudioWorld();
        var source = w.Source("Audio/SFX/Tenth");
        source.Loop = true;
        source.Play();
        w.Step(33); // 0.55 s: five and a half passes
        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.Time, 3);

        source.Pause();
        // Half a second of pause is five times the clip's length, so time that leaked through
        // would show.
        w.Step(30);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.05f, source.Time, 3);

        source.Resume();
        // 0.05 + 0.033 = 0.083 s stays below the clip's 0.1 s, so no wrap enters the sum.
        w.Step(2);
        Assert.Equal(0.05f + 2 / 60f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
        // Loop is still true here, and must not bring a stopped source back.
        w.Step(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_missing_clip_is_silence_with_one_log_line_and_clips_are_loaded_once_per_engine()
    {
        using var w = new AudioWorld();
        var a = w.Source("Audio/SFX/Nothing");
        var b = w.Source("Audio/SFX/Nothing");
        // Two sources and both ways of starting ask for the same missing path, yet only one line
        // is logged.
        a.Play();
        b.PlayDelayed(0.1f);
        w.Step(10);
        Assert.False(a.IsPlaying);
        Assert.False(b.IsPlaying);
        Assert.Single(w.Log.Entries, e => e.Message.Contains("no sound \"Audio/SFX/Nothing\""));

        var library = AudioClipLibrary.Of(w.Engine);
        Assert.Same(library.Load("Audio/SFX/Tenth"), library.Load("Audio/SFX/Tenth"));
        using var other = new AudioWorld();
        // Clips are shared within one engine only, so a second engine over equal files gets an
        // object of its own.
        Assert.NotSame(library.Load("Audio/SFX/Tenth"), AudioClipLibrary.Of(other.Engine).Load("Audio/SFX/Tenth"));
    }

    [Fact]
    public void The_headless_device_reads_the_length_of_a_committed_ogg_clip()
    {
        // Climbs from the test's output folder until a parent holds the clip. Past the top of the
        // drive dir becomes null, which the next assertion reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", "Audio", "SFX", "Games", "General", "SndButton.ogg"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var clip = new HeadlessAudioDevice().LoadClip(Path.Combine(dir!.FullName, "content", "Audio", "SFX", "Games", "General", "SndButton.ogg"));
        Assert.NotNull(clip);
        Assert.InRange(clip!.LengthSeconds, 0.05f, 0.8f); // effects are short by the content rules
    }
}
