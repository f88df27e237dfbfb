/*
 * Checks how the length of a sound file is read, and the reason given when it cannot be. Ogg files
 * have two ways: OggVorbisPages works from the page data, and AudioFileInfo still gets a length
 * from the decoder when the pages give none. The NVorbis decoder serves as the measure for both.
 */
using Engine.Platform.Headless;

namespace Engine.Tests.Audio;

/// <summary>A sound file that cannot be read says why, so the log line points at the fault.</summary>
public class AudioFileInfoTests
{
    /// <summary>
    /// The eight bytes named .ogg make the reader fail with an exception, whose type name is part
    /// of the reason. The second file has a wrong fourth letter, and the third stops right after a
    /// correct WAVE header.
    /// </summary>
    [Theory]
    [InlineData("a.ogg", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, "Exception")]
    [InlineData("b.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'X', 0, 0, 0, 0 }, "not a RIFF file")]
    [InlineData("c.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no data chunk")]
    public void An_unreadable_file_gives_no_length_and_the_reason(string name, byte[] bytes, string reason)
    {
        // The name goes last so that the file keeps its extension; the Guid keeps parallel runs
        // apart.
        var path = Path.Combine(Path.GetTempPath(), "audio-info-" + Guid.NewGuid().ToString("N") + name);
        File.WriteAllBytes(path, bytes);
        try
        {
            Assert.Null(AudioFileInfo.TryReadLength(path, out var why));
            Assert.Contains(reason, why);
        }
        finally { File.Delete(path); }
    }

    private static string ContentFolder() => Path.Combine(Engine.Tests.Graphics.RepoFiles.Root, "content");

    private static double DecoderLength(string path)
    {
        using var reader = new NVorbis.VorbisReader(path);
        return reader.TotalTime.TotalSeconds;
    }

    [Fact]
    public void The_length_read_from_the_pages_is_the_decoders_for_every_shipped_ogg()
    {
        var files = Directory.GetFiles(ContentFolder(), "*.ogg", SearchOption.AllDirectories);
        // Without this, a wrong folder or an empty list would pass with nothing compared.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var fromPages = OggVorbisPages.TryReadLength(file);
            Assert.True(fromPages != null, $"{file}: the pages gave no length");
            Assert.True(Math.Abs(fromPages!.Value - DecoderLength(file)) < 0.001, $"{file}: {fromPages} s from the pages, {DecoderLength(file)} s decoded");
        }
    }

    [Fact]
    public void A_file_whose_pages_do_not_tell_gets_its_length_from_the_decoder()
    {
        // Bytes after the last page: no page ends where the file does.
        var source = Directory.GetFiles(ContentFolder(), "*.ogg", SearchOption.AllDirectories).OrderBy(f => new FileInfo(f).Length).First();
        // The smallest file keeps the copy and the decoding short.
        var path = Path.Combine(Path.GetTempPath(), "audio-info-" + Guid.NewGuid().ToString("N") + ".ogg");
        File.WriteAllBytes(path, File.ReadAllBytes(source).Concat(new byte[100]).ToArray());
        try
        {
            // With null from the pages, the length below can only come from the decoder.
            Assert.Null(OggVorbisPages.TryReadLength(path));
            var length = AudioFileInfo.TryReadLength(path, out var why);
            Assert.Null(why);
            // Compared with the untouched source: the 100 added bytes must not change the length.
            Assert.Equal(DecoderLength(source), length!.Value, 3);
        }
        finally { File.Delete(path); }
    }
}
