using System.Text;
using NVorbis;

namespace Content.Tests.Audio;

/// <summary>The committed clips and the voice line table, found from the test's folder upwards.</summary>
public static class AudioClips
{
    public static readonly string ContentDir = FindContent();
    public static readonly string TablePath = Path.Combine(ContentDir, "Localised", "VO", "lines.tsv");

    public sealed record Line(string Path, string Speaker, string Text);

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, "Localised", "VO", "lines.tsv")))
                return candidate;
        }
        throw new DirectoryNotFoundException("content/Localised/VO/lines.tsv not found above " + AppContext.BaseDirectory);
    }

    public static IReadOnlyList<string> TableLines() =>
        File.ReadAllLines(TablePath, new UTF8Encoding(false, throwOnInvalidBytes: true));

    public static IReadOnlyList<Line> Lines() =>
        TableLines().Skip(1).Where(l => l.Length > 0).Select(l => l.Split('\t'))
            .Select(f => new Line(f[0], f.ElementAtOrDefault(1) ?? "", f.ElementAtOrDefault(2) ?? "")).ToList();

    public static string OggFor(string resourcePath) =>
        System.IO.Path.Combine(ContentDir, resourcePath.Replace('/', System.IO.Path.DirectorySeparatorChar) + ".ogg");

    public static string ResourceOf(string oggFile) =>
        System.IO.Path.ChangeExtension(System.IO.Path.GetRelativePath(ContentDir, oggFile), null)!.Replace('\\', '/');

    /// <summary>A fully decoded clip: interleaved samples in [-1, 1].</summary>
    public sealed record Clip(int Channels, int SampleRate, float[] Samples)
    {
        public int Frames => Samples.Length / Channels;
        public double Seconds => (double)Frames / SampleRate;
        public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

        public double RmsDb(double fromSeconds = 0, double toSeconds = double.MaxValue)
        {
            int a = (int)Math.Clamp(fromSeconds * SampleRate, 0, Frames) * Channels;
            int b = (int)Math.Clamp(toSeconds * SampleRate, 0, Frames) * Channels;
            if (b <= a) return double.NegativeInfinity;
            double sum = 0;
            for (int i = a; i < b; i++) sum += Samples[i] * (double)Samples[i];
            return 10 * Math.Log10(sum / (b - a) + 1e-20);
        }

        public float Sample(int frame, int channel) => Samples[frame * Channels + channel];
    }

    public static Clip Decode(string file)
    {
        using var reader = new VorbisReader(file);
        var all = new List<float>();
        var buffer = new float[reader.Channels * 4096];
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            all.AddRange(buffer.AsSpan(0, n).ToArray());
        return new Clip(reader.Channels, reader.SampleRate, all.ToArray());
    }
}
