using Engine.Platform.Headless;

namespace Engine.Tests.Audio;

/// <summary>A sound file that cannot be read says why, so the log line points at the fault.</summary>
public class AudioFileInfoTests
{
    [Theory]
    [InlineData("a.ogg", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "Exception")]
    [InlineData("b.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'X', 0, 0, 0, 0 }, "not a RIFF file")]
    [InlineData("c.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no data chunk")]
    public void An_unreadable_file_gives_no_length_and_the_reason(string name, byte[] bytes, string reason)
    {
        var path = Path.Combine(Path.GetTempPath(), "audio-info-" + Guid.NewGuid().ToString("N") + name);
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.Null(AudioFileInfo.TryReadLength(path, out var why));
            Assert.Contains(reason, why);
        }
        finally { File.Delete(path); }
    }
}
