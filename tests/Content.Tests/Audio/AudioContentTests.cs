using System.Text.RegularExpressions;
using static Content.Tests.Audio.AudioClips;

namespace Content.Tests.Audio;

/// <summary>
/// Checks the committed OGG clips by decoding them (no audio tools needed): the voice line table and its
/// files agree, every clip the game loads is there, decodes, is neither silent nor clipped, and keeps to
/// its kind's limits.
/// </summary>
public class AudioContentTests
{
    const double SilenceFloorDb = -45;   // whole-clip RMS; the quietest committed effect is about -30
    const float MaxPeak = 0.95f;         // below full scale with headroom for playback resampling
    const double VoiceLufs = -16;        // integrated loudness of every voice line; the music sits 4 LU under it

    static readonly string[] Speakers = ["Narrator", "Squirrels"];

    public static TheoryData<string> VoiceRows()
    {
        var data = new TheoryData<string>();
        foreach (var line in Lines()) data.Add(line.Path);
        return data;
    }

    /// <summary>Every effect the scenes load, by resource path.</summary>
    public static TheoryData<string> Effects() => new()
    {
        "Audio/SFX/Games/General/SndButton",
        "Audio/SFX/Games/Glimmerfir/SndButton",
        "Audio/SFX/Games/Glimmerfir/SndLightPlace",
        "Audio/SFX/Games/Glimmerfir/SndPlace",
        "Audio/SFX/Games/Glimmerfir/SndChime",
        "Audio/SFX/Games/Glimmerfir/SndSparkle",
        "Audio/SFX/Games/Glimmerfir/SndTwinkle",
        "Audio/SFX/Games/Glimmerfir/SndWhoosh",
        "Audio/SFX/Games/Glimmerfir/SndBoing",
        "Audio/SFX/Games/Glimmerfir/SndPop",
        "Audio/SFX/Games/Inkwhistle/SndScribble2",
        "Audio/SFX/Games/Inkwhistle/SndPaint1",
        "Audio/SFX/Games/Inkwhistle/SndScribbleP",
        "Audio/SFX/Games/Inkwhistle/SndScribble",
        "Audio/SFX/Games/Inkwhistle/SndErase",
        "Audio/SFX/Games/Inkwhistle/SndGlitter",
        "Audio/SFX/Intro/SndWuffleBark",
        "Audio/SFX/Intro/SndWoof",
    };

    public static TheoryData<string> MusicLoops() => new()
    {
        "Audio/Music/MainTheme",
        "Audio/Music/Games/GlimmerfirMusic",
    };

    /// <summary>Every committed clip, found on disk, so that a new file is checked without being listed.</summary>
    public static TheoryData<string> AllClips()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(ContentDir, "*.ogg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(ResourceOf(f));
        return data;
    }

    /// <summary>
    /// The format each kind is written in: effects and voices are mono (a mono clip is heard equally from both
    /// speakers; a stereo or three-channel copy of the same sound only wastes memory and is mixed down unevenly),
    /// music is stereo. Voices are speech and need no more than 24 kHz.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clip_has_its_kinds_channel_count_and_sample_rate(string resource)
    {
        (int channels, int rate) expected =
            resource.StartsWith("Localised/VO/", StringComparison.Ordinal) ? (1, 24000)
            : resource.StartsWith("Audio/SFX/", StringComparison.Ordinal) ? (1, 44100)
            : resource.StartsWith("Audio/Music/", StringComparison.Ordinal) ? (2, 44100)
            : throw new Xunit.Sdk.XunitException($"{resource}: a clip outside Audio/SFX, Audio/Music and Localised/VO");
        using var reader = new NVorbis.VorbisReader(OggFor(resource));
        Assert.Equal(expected, (reader.Channels, reader.SampleRate));
    }

    [Fact]
    public void Table_is_utf8_with_a_header_and_one_well_formed_row_per_clip()
    {
        var raw = TableLines();   // throws on invalid UTF-8
        Assert.Equal("path\tspeaker\ttext", raw[0]);
        Assert.All(raw.Skip(1), l => Assert.Equal(3, l.Split('\t').Length));

        var lines = Lines();
        Assert.All(lines, l =>
        {
            Assert.StartsWith("Localised/VO/", l.Path);
            Assert.False(Path.HasExtension(l.Path), $"{l.Path}: resource paths have no extension");
            Assert.Contains(l.Speaker, Speakers);
            Assert.False(string.IsNullOrWhiteSpace(l.Text), $"{l.Path}: no caption text");
            Assert.Equal(l.Text.Trim(), l.Text);
        });
        var duplicates = lines.GroupBy(l => l.Path).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(duplicates);
    }

    [Theory]
    [MemberData(nameof(VoiceRows))]
    public void Voice_clip_exists_and_is_clear_mono_speech(string resource)
    {
        var file = OggFor(resource);
        Assert.True(File.Exists(file), $"missing {file}");
        var clip = Decode(file);

        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.SampleRate, 22050, 32000);
        Assert.InRange(clip.Seconds, 0.1, 30);
        AssertAudible(clip, resource);
        // Not cut off: the clip starts and ends in near-silence, after the speech has finished.
        Assert.True(clip.RmsDb(0, 0.02) < -45, $"{resource}: starts abruptly");
        Assert.True(clip.RmsDb(clip.Seconds - 0.05) < -45, $"{resource}: cut off at the end");
    }

    /// <summary>Every voice line and every piece of music, with the loudness it is made to (LUFS).</summary>
    public static TheoryData<string, double> LoudnessTargets()
    {
        var data = new TheoryData<string, double>();
        foreach (var line in Lines()) data.Add(line.Path, VoiceLufs);
        foreach (var music in new[] { "Audio/Music/MainTheme", "Audio/Music/IntroMusic", "Audio/Music/Games/GlimmerfirMusic" })
            data.Add(music, VoiceLufs - 4);
        return data;
    }

    /// <summary>
    /// Every line is as loud as every other, so that no instruction is missed and none startles, and the music sits
    /// under the voice so that the narrator is always clear.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoudnessTargets))]
    public void Clip_is_at_its_loudness(string resource, double target)
    {
        double lufs = Decode(OggFor(resource)).IntegratedLoudness();
        Assert.True(Math.Abs(lufs - target) <= 1, $"{resource}: {lufs:F1} LUFS, not {target} ± 1");
    }

    /// <summary>
    /// The narrator's styles (tools/audio/prosody.tsv) name lines of the table by file name: a row left behind by
    /// a renamed line, an unknown style or a key word the line does not say would silently give a line the plain
    /// narration voice or no pause.
    /// </summary>
    [Fact]
    public void Every_prosody_row_names_a_narrator_line_a_known_style_and_a_key_word_the_line_says()
    {
        var lines = Lines().Where(l => l.Speaker == "Narrator").ToDictionary(l => Path.GetFileName(l.Path), l => l.Text);
        var table = Path.Combine(ContentDir, "..", "tools", "audio", "prosody.tsv");
        string[] styles = ["praise", "cheer", "instruction", "narration"];
        var problems = new List<string>();
        var seen = new HashSet<string>();
        int n = 0;
        foreach (var raw in File.ReadLines(table))
        {
            n++;
            if (raw.Length == 0 || raw.StartsWith('#') || raw.StartsWith("file\t", StringComparison.Ordinal)) continue;
            var cells = raw.Split('\t');
            string where = $"prosody.tsv:{n}";
            if (!seen.Add(cells[0])) problems.Add($"{where}: {cells[0]} is listed twice");
            if (!lines.TryGetValue(cells[0], out var text)) { problems.Add($"{where}: no narrator line {cells[0]}"); continue; }
            if (cells.Length < 2 || !styles.Contains(cells[1])) problems.Add($"{where}: unknown style '{cells.ElementAtOrDefault(1)}'");
            if (cells.Length > 2 && cells[2].Length > 0
                && !Regex.IsMatch(text, $@"\b{Regex.Escape(cells[2])}\b", RegexOptions.IgnoreCase))
                problems.Add($"{where}: key word '{cells[2]}' is not in \"{text}\"");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void Every_voice_file_has_a_table_row()
    {
        var rows = Lines().Select(l => l.Path).ToHashSet();
        var files = Directory.EnumerateFiles(Path.Combine(ContentDir, "Localised", "VO"), "*.ogg", SearchOption.AllDirectories)
            .Select(ResourceOf);
        Assert.DoesNotContain(files, f => !rows.Contains(f));
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_short_soft_and_audible(string resource)
    {
        var file = OggFor(resource);
        Assert.True(File.Exists(file), $"missing {file}");
        var clip = Decode(file);

        Assert.InRange(clip.Seconds, 0.05, 1.0);
        AssertAudible(clip, resource);
        // Soft attack: the first 2 ms stay well under the clip's peak (no click at the start).
        var head = clip.Samples.Take((int)(0.002 * clip.SampleRate) * clip.Channels).Select(MathF.Abs).DefaultIfEmpty().Max();
        Assert.True(head < 0.5f * clip.Peak, $"{resource}: hard attack ({head:F3} of {clip.Peak:F3})");
    }

    [Theory]
    [MemberData(nameof(MusicLoops))]
    public void Music_loops_without_a_jump_at_the_wrap(string resource)
    {
        var file = OggFor(resource);
        Assert.True(File.Exists(file), $"missing {file}");
        var clip = Decode(file);

        Assert.Equal(2, clip.Channels);
        Assert.True(clip.Seconds > 10, $"{resource}: {clip.Seconds:F1} s is too short to loop gently");
        AssertAudible(clip, resource);
        for (int c = 0; c < clip.Channels; c++)
        {
            // The step from the last frame back to the first must look like the steps around it.
            float local = 0;
            for (int i = 1; i < 32; i++)
            {
                local = Math.Max(local, Math.Abs(clip.Sample(i, c) - clip.Sample(i - 1, c)));
                local = Math.Max(local, Math.Abs(clip.Sample(clip.Frames - i, c) - clip.Sample(clip.Frames - i - 1, c)));
            }
            var wrap = Math.Abs(clip.Sample(0, c) - clip.Sample(clip.Frames - 1, c));
            Assert.True(wrap <= 2 * local + 0.002f, $"{resource} channel {c}: wrap step {wrap:F4} vs local {local:F4}");
        }
    }

    static void AssertAudible(Clip clip, string resource)
    {
        Assert.True(clip.RmsDb() > SilenceFloorDb, $"{resource}: silent ({clip.RmsDb():F1} dBFS RMS)");
        Assert.True(clip.Peak < MaxPeak, $"{resource}: clipped (peak {clip.Peak:F3})");
    }
}
