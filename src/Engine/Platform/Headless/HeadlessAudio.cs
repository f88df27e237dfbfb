namespace Engine.Platform.Headless;

/// <summary>
/// Audio without a sound card: clips know their real length (read from the file), and a voice reports playing
/// until that much frame time has passed, so frame-stepped tests can wait for a line to end.
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    public bool IsReal => false;

    /// <summary>Reads a clip's length; unreadable files give null (the caller logs it).</summary>
    public IAudioClipData? LoadClip(string filePath)
    {
        if (!File.Exists(filePath)) return null;
        float length = AudioFileInfo.TryReadLength(filePath) ?? -1;
        return length < 0 ? null : new HeadlessClip(filePath, length);
    }

    public IAudioVoice CreateVoice() => new HeadlessVoice();

    public void Dispose() { }

    private sealed record HeadlessClip(string Path, float LengthSeconds) : IAudioClipData
    {
        public void Dispose() { }
    }
}

public sealed class HeadlessVoice : IAudioVoice
{
    private IAudioClipData? _clip;
    private bool _loop;

    public void Play(IAudioClipData clip, bool loop) { _clip = clip; _loop = loop; Time = 0; IsPlaying = true; IsPaused = false; }
    public void Stop() { IsPlaying = false; IsPaused = false; Time = 0; }
    public void Pause() { if (IsPlaying) { IsPlaying = false; IsPaused = true; } }
    public void Resume() { if (IsPaused) { IsPlaying = true; IsPaused = false; } }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public float Time { get; private set; }
    public float Volume { get; set; } = 1;

    public void Update(float delta)
    {
        if (!IsPlaying || _clip == null) return;
        Time += delta;
        if (Time < _clip.LengthSeconds) return;
        if (_loop && _clip.LengthSeconds > 0) Time %= _clip.LengthSeconds;
        else { IsPlaying = false; Time = 0; }
    }

    public void Dispose() { }
}

/// <summary>Lengths of OGG Vorbis and WAV files without decoding all of them.</summary>
public static class AudioFileInfo
{
    public static float? TryReadLength(string path) => TryReadLength(path, out _);

    /// <summary>Why a file's length cannot be read (null when it can): what the decoder or the header check said.</summary>
    public static string? WhyUnreadable(string path)
    {
        TryReadLength(path, out var why);
        return why;
    }

    public static float? TryReadLength(string path, out string? why)
    {
        why = null;
        try
        {
            if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                using var reader = new NVorbis.VorbisReader(path);
                return (float)reader.TotalTime.TotalSeconds;
            }
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                using var fs = File.OpenRead(path);
                using var br = new BinaryReader(fs);
                if (new string(br.ReadChars(4)) != "RIFF") { why = "not a RIFF file"; return null; }
                br.ReadInt32();
                if (new string(br.ReadChars(4)) != "WAVE") { why = "a RIFF file that is not WAVE"; return null; }
                int byteRate = 0;
                while (fs.Position + 8 <= fs.Length)
                {
                    var id = new string(br.ReadChars(4));
                    int size = br.ReadInt32();
                    if (size < 0) { why = $"the chunk \"{id}\" has a negative size"; return null; } // it would seek backwards for ever
                    if (id == "fmt ") { br.ReadBytes(8); byteRate = br.ReadInt32(); br.ReadBytes(size - 12); }
                    else if (id == "data")
                    {
                        if (byteRate > 0) return (float)size / byteRate;
                        why = "no format chunk before the data";
                        return null;
                    }
                    else fs.Seek(size + (size & 1), SeekOrigin.Current);
                }
                why = "no data chunk";
                return null;
            }
            why = "neither .ogg nor .wav";
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or EndOfStreamException)
        {
            why = $"{ex.GetType().Name}: {ex.Message}";
        }
        return null;
    }
}
