using Engine.Core;
using Engine.Platform.Headless;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Platform.Raylib;

/// <summary>
/// Sound through the Raylib audio device. Short clips load whole into memory and every voice plays its own alias of
/// them, so one effect can overlap itself on several channels; clips longer than <see cref="StreamAboveSeconds"/>
/// (music, long narration) are streamed from the file and refilled in each voice's per-frame update. All calls run
/// on the main thread.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Clips longer than this stream from disk instead of being decoded whole.</summary>
    public const float StreamAboveSeconds = 12f;

    /// <summary>
    /// Frames a stream keeps decoded ahead (about a second). A stream is refilled only in the per-frame update, and
    /// Raylib's default (a few thousand frames, under a tenth of a second) runs dry whenever one frame takes longer,
    /// as a scene change does: the music would cut out just where it should cross-fade.
    /// </summary>
    public const int StreamBufferFrames = 48000;

    private readonly Log _log;
    private readonly List<IAudioClipData> _clips = new();
    private bool _disposed;

    private RaylibAudioDevice(Log log) => _log = log;

    /// <summary>
    /// Opens the default sound device. When none opens (no sound card, no sound server) it logs that once and
    /// returns the headless device instead, so that clips still take their real time and the game runs the same.
    /// </summary>
    public static IAudioDevice TryCreate(Log log)
    {
        try
        {
            bool ready;
            using (var alsa = AlsaMessages.Silence())
            {
                RL.InitAudioDevice();
                ready = RL.IsAudioDeviceReady();
                if (alsa.Heard is { Count: > 0 } heard)
                    log.Info($"[Audio] ALSA gave {heard.Count} messages while the sound device opened (the first from {heard.First}); "
                             + "a machine without a sound card says this");
            }
            if (ready) return new RaylibAudioDevice(log);
            log.Warning("[Audio] no sound device opened; sounds run on the silent headless clock");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Warning($"[Audio] the sound library did not load ({ex.Message}); sounds run on the silent headless clock");
        }
        return new HeadlessAudioDevice();
    }

    public bool IsReal => true;

    public IAudioClipData? LoadClip(string filePath)
    {
        if (!File.Exists(filePath)) return null;
        float? length = AudioFileInfo.TryReadLength(filePath);
        IAudioClipData? clip = null;
        if (length is > StreamAboveSeconds)
        {
            RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            var music = RL.LoadMusicStream(filePath);
            if (RL.IsMusicValid(music)) clip = new StreamedClip(filePath, music, RL.GetMusicTimeLength(music));
        }
        else
        {
            var sound = RL.LoadSound(filePath);
            if (RL.IsSoundValid(sound))
                clip = new MemoryClip(filePath, sound, length ?? (sound.FrameCount / (float)Math.Max(1u, sound.Stream.SampleRate)));
        }
        if (clip == null) _log.Warning($"[Audio] the sound device cannot read {filePath}");
        else _clips.Add(clip);
        return clip;
    }

    public IAudioVoice CreateVoice() => new RaylibVoice();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _clips) c.Dispose();
        _clips.Clear();
        RL.CloseAudioDevice();
    }

    internal sealed class MemoryClip : IAudioClipData
    {
        public MemoryClip(string path, Sound sound, float length) { Path = path; Sound = sound; LengthSeconds = length; }
        public string Path { get; }
        public float LengthSeconds { get; }
        public Sound Sound { get; }
        public bool Disposed { get; private set; }
        public void Dispose() { if (!Disposed) { Disposed = true; RL.UnloadSound(Sound); } }
    }

    internal sealed class StreamedClip : IAudioClipData
    {
        public StreamedClip(string path, Music music, float length) { Path = path; Music = music; LengthSeconds = length; }
        public string Path { get; }
        public float LengthSeconds { get; }
        /// <summary>The stream; one voice at a time drives it (a second Play restarts it for the new voice).</summary>
        public Music Music;
        public RaylibVoice? Owner;
        public bool Disposed { get; private set; }
        public void Dispose() { if (!Disposed) { Disposed = true; RL.UnloadMusicStream(Music); } }
    }

    /// <summary>
    /// One channel. A memory clip plays through an alias of the clip's sound (aliases share the samples but play
    /// independently); its time is counted from the frame steps, as the device reports no position for sounds.
    /// A streamed clip reports the stream's own position.
    /// </summary>
    internal sealed class RaylibVoice : IAudioVoice
    {
        private MemoryClip? _memory;
        private Sound _alias;
        private bool _hasAlias;
        private StreamedClip? _stream;
        private bool _loop;
        private float _volume = 1f;
        private float _time;

        public bool IsPlaying { get; private set; }
        public bool IsPaused { get; private set; }
        public float Time => _stream != null && _stream.Owner == this ? RL.GetMusicTimePlayed(_stream.Music) : _time;

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (_hasAlias) RL.SetSoundVolume(_alias, _volume);
                if (OwnsStream) RL.SetMusicVolume(_stream!.Music, _volume);
            }
        }

        private bool OwnsStream => _stream != null && _stream.Owner == this && !_stream.Disposed;

        public void Play(IAudioClipData clip, bool loop)
        {
            Stop();
            _loop = loop;
            _time = 0;
            switch (clip)
            {
                case MemoryClip m when !m.Disposed:
                    if (_stream != null && _stream.Owner == this) _stream.Owner = null;
                    _stream = null;
                    if (!ReferenceEquals(m, _memory)) ReleaseAlias();
                    if (!_hasAlias) { _alias = RL.LoadSoundAlias(m.Sound); _hasAlias = true; _memory = m; }
                    RL.SetSoundVolume(_alias, _volume);
                    RL.PlaySound(_alias);
                    break;
                case StreamedClip s when !s.Disposed:
                    ReleaseAlias();
                    if (s.Owner != null && s.Owner != this) s.Owner.LoseStream();
                    _stream = s;
                    s.Owner = this;
                    s.Music.Looping = loop;
                    RL.SetMusicVolume(s.Music, _volume);
                    RL.PlayMusicStream(s.Music);
                    break;
                default:
                    return; // a clip of another device, or one already released: silence
            }
            IsPlaying = true;
            IsPaused = false;
        }

        public void Stop()
        {
            if (_hasAlias) RL.StopSound(_alias);
            if (OwnsStream) RL.StopMusicStream(_stream!.Music);
            IsPlaying = false;
            IsPaused = false;
            _time = 0;
        }

        public void Pause()
        {
            if (!IsPlaying) return;
            if (_hasAlias) RL.PauseSound(_alias);
            if (OwnsStream) RL.PauseMusicStream(_stream!.Music);
            IsPlaying = false;
            IsPaused = true;
        }

        public void Resume()
        {
            if (!IsPaused) return;
            if (_hasAlias) RL.ResumeSound(_alias);
            if (OwnsStream) RL.ResumeMusicStream(_stream!.Music);
            IsPlaying = true;
            IsPaused = false;
        }

        public void Update(float delta)
        {
            if (!IsPlaying) return;
            if (OwnsStream)
            {
                RL.UpdateMusicStream(_stream!.Music);
                if (!RL.IsMusicStreamPlaying(_stream.Music)) { IsPlaying = false; }
                return;
            }
            if (!_hasAlias) { IsPlaying = false; return; }
            _time += delta;
            if (RL.IsSoundPlaying(_alias)) return;
            // The device finished the sound. Its start may lag the request (a sound server warms up), so the
            // counted time is only a guide; the device decides when it ended.
            if (_loop) { RL.PlaySound(_alias); _time = 0; }
            else { IsPlaying = false; _time = 0; }
        }

        private void LoseStream()
        {
            IsPlaying = false;
            IsPaused = false;
            _stream = null;
        }

        private void ReleaseAlias()
        {
            if (!_hasAlias) return;
            RL.StopSound(_alias);
            if (_memory is { Disposed: false }) RL.UnloadSoundAlias(_alias);
            _hasAlias = false;
            _memory = null;
        }

        public void Dispose()
        {
            Stop();
            ReleaseAlias();
            if (_stream != null && _stream.Owner == this) _stream.Owner = null;
            _stream = null;
        }
    }
}
