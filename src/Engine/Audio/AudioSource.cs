using Engine.Content;
using Engine.Core;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// An audio channel on an object: one clip at a time, with volume, loop, mute, pause and a delayed start. The
/// voice it drives advances in the update pass (this component's OnFrame) by the engine's frame time, starting
/// with the frame after <see cref="Play"/>, so a clip of L seconds reports playing for L seconds of engine time on
/// the headless clock. A missing clip plays as silence: <see cref="IsPlaying"/> stays false.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private AudioClip? _clip;
    private bool _clipResolved;
    private float _volume = 1f;
    private bool _mute;
    private double _delayLeft = -1;   // ≥ 0 while a delayed start is pending
    private long _startFrame = -1;    // the voice does not advance in the frame it started

    /// <summary>The clip's resource path, as layouts give it; resolved on first use.</summary>
    [ContentRef(ContentKind.AudioClip)]
    public string ClipPath { get; set; } = "";

    /// <summary>Starts the clip when the component starts.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>The clip to play; changing it stops the current one. Null is silence.</summary>
    public AudioClip? Clip
    {
        get
        {
            if (!_clipResolved && ClipPath.Length > 0 && IsAttached) _clip = AudioClipLibrary.Of(Engine).Load(ClipPath);
            _clipResolved = true;
            return _clip;
        }
        set
        {
            if (_clipResolved && ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
            _clipResolved = true;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    /// <summary>Silences the channel without stopping it (time goes on).</summary>
    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>Whether the next Play loops; changing it while playing takes effect at the next Play.</summary>
    public bool Loop { get; set; }

    /// <summary>True while the clip plays or waits for its delayed start; false when paused.</summary>
    public bool IsPlaying => _delayLeft >= 0 || _voice?.IsPlaying == true;

    public bool IsPaused => _voice?.IsPaused == true;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _voice?.Time ?? 0f;

    public override void OnStart()
    {
        base.OnStart();
        if (PlayOnStart) Play();
    }

    /// <summary>Plays the clip from its start, cutting off what played.</summary>
    public void Play()
    {
        _delayLeft = -1;
        var clip = Clip;
        if (clip == null) { _voice?.Stop(); return; }
        StartVoice(clip);
    }

    /// <summary>Plays the clip from its start after <paramref name="seconds"/> of engine time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (seconds <= 0) { Play(); return; }
        _voice?.Stop();
        _delayLeft = Clip == null ? -1 : seconds;
    }

    public void Stop()
    {
        _delayLeft = -1;
        _voice?.Stop();
    }

    public void Pause() => _voice?.Pause();

    public void Resume() => _voice?.Resume();

    public override void OnFrame()
    {
        base.OnFrame();
        float delta = Engine.Time.Delta;
        if (_voice != null && _startFrame != Engine.Time.FrameCount) _voice.Update(delta);
        if (_delayLeft < 0) return;
        _delayLeft -= delta;
        if (_delayLeft > 1e-7) return;
        double late = -_delayLeft;
        _delayLeft = -1;
        var clip = Clip;
        if (clip == null) return;
        StartVoice(clip);
        _voice!.Update((float)late); // the start fell inside this frame: the voice is that much into the clip
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        _delayLeft = -1;
        _voice?.Stop();
        _voice?.Dispose();
        _voice = null;
    }

    private void StartVoice(AudioClip clip)
    {
        _voice ??= Engine.Platform.Audio.CreateVoice();
        ApplyVolume();
        _voice.Play(clip.Data, Loop);
        _startFrame = Engine.Time.FrameCount;
    }

    private void ApplyVolume()
    {
        if (_voice != null) _voice.Volume = _mute ? 0f : _volume;
    }
}
