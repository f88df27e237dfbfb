using Engine.Platform.Headless;
namespace Engine.Platform;

/// <summary>A loaded sound. Its length is known from the file, also without a sound card.</summary>
public interface IAudioClipData : IDisposable
{
    string Path { get; }
    float LengthSeconds { get; }
}

/// <summary>One voice that plays one clip at a time.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(IAudioClipData clip, bool loop);
    void Stop();
    void Pause();
    void Resume();
    bool IsPlaying { get; }
    bool IsPaused { get; }
    /// <summary>Seconds into the current clip.</summary>
    float Time { get; }
    float Volume { get; set; }
    /// <summary>Called once per frame with the frame's step; backends that keep their own clock may ignore the step.</summary>
    void Update(float delta);
}

public interface IAudioDevice : IDisposable
{
    /// <summary>True when sound really comes out; false for the headless clock.</summary>
    bool IsReal { get; }
    IAudioClipData? LoadClip(string filePath);

    /// <summary>Why <see cref="LoadClip"/> gave nothing for this file, when the device can tell; asked only then.</summary>
    string? WhyNotLoaded(string filePath) => AudioFileInfo.WhyUnreadable(filePath);

    IAudioVoice CreateVoice();
}
