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

    /// <summary>Why a file's length cannot be read (null when it can): what the decoder or the header check said.
    /// An OGG file's headers are all decoded here, so a file whose pages look right but whose codec setup is broken says so.</summary>
    public static string? WhyUnreadable(string path)
    {
        ReadLength(path, fromPagesFirst: false, out var why);
        return why;
    }

    /// <summary>
    /// The length in seconds, or null with the reason. An OGG file's length is read from its pages (the sample rate
    /// on the first, the sample count on the last), which takes a few reads of the file; only when the pages do not
    /// tell is the decoder started (setting it up costs a scene's start several milliseconds).
    /// </summary>
    public static float? TryReadLength(string path, out string? why) => ReadLength(path, fromPagesFirst: true, out why);

    private static float? ReadLength(string path, bool fromPagesFirst, out string? why)
    {
        why = null;
        try
        {
            if (path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                if (fromPagesFirst && OggVorbisPages.TryReadLength(path) is { } seconds) return seconds;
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

/// <summary>
/// An Ogg Vorbis file's length from its page headers: the first page carries the Vorbis identification header with
/// the sample rate, and the granule position of the stream's last page is the number of samples in the stream.
/// Anything unexpected (another codec, several streams, bytes after the last page) gives null, and the caller
/// asks the full decoder instead.
/// </summary>
internal static class OggVorbisPages
{
    private const int PageHeaderSize = 27;
    private const int MaxPageSize = PageHeaderSize + 255 + 255 * 255;
    private const byte FirstPageOfStream = 0x02;

    public static float? TryReadLength(string path)
    {
        using var file = File.OpenRead(path);
        long fileLength = file.Length;
        if (fileLength < PageHeaderSize) return null;

        // The first page: its header, its segment table, then the identification packet (type 1, "vorbis", the
        // version, the channel count, the sample rate).
        Span<byte> head = stackalloc byte[PageHeaderSize + 255 + 16];
        int read = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (read < PageHeaderSize || !IsPageHeader(head) || (head[5] & FirstPageOfStream) == 0) return null;
        uint serial = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(head[14..]);
        int packetStart = PageHeaderSize + head[26];
        if (read < packetStart + 16) return null;
        var id = head[packetStart..];
        if (id[0] != 1 || !id[1..7].SequenceEqual("vorbis"u8)) return null;
        uint sampleRate = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        if (sampleRate == 0) return null;

        // The last page lies within the file's last MaxPageSize bytes and ends exactly where the file ends; "OggS"
        // may occur inside audio data, so a candidate counts only when its own sizes reach the end.
        int tailLength = (int)Math.Min(fileLength, MaxPageSize);
        var tail = new byte[tailLength];
        file.Seek(fileLength - tailLength, SeekOrigin.Begin);
        file.ReadExactly(tail);
        for (int at = tailLength - PageHeaderSize; at >= 0; at--)
        {
            var page = tail.AsSpan(at);
            if (!IsPageHeader(page)) continue;
            int segments = page[26];
            if (PageHeaderSize + segments > page.Length) continue;
            int size = PageHeaderSize + segments;
            foreach (byte lacing in page.Slice(PageHeaderSize, segments)) size += lacing;
            if (size != page.Length) continue;
            if (System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(page[14..]) != serial) return null;
            long samples = System.Buffers.Binary.BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            return samples < 0 ? null : (float)((double)samples / sampleRate);
        }
        return null;
    }

    private static bool IsPageHeader(ReadOnlySpan<byte> at) => at.Length >= PageHeaderSize && at[..4].SequenceEqual("OggS"u8) && at[4] == 0;
}
