/*
 * Finds the content folder above the test binaries, reads the voice table there, and maps resource
 * paths to clip files and back. Decode loads a whole Vorbis file into a Clip, which measures
 * length, peak, RMS and loudness from its interleaved samples. For loudness, each channel is
 * copied out and passed through two Biquad sections before the blocks are averaged and gated.
 */
using System.Text;
using NVorbis;

namespace Content.Tests.Audio;

/// <summary>The committed clips and the voice line table, found from the test's folder upwards.</summary>
public static class AudioClips
{
    /// <summary>
    /// Static fields initialise in textual order, so this must stay above TablePath, which is built
    /// from it. A failed search surfaces as a TypeInitializationException on first use of the
    /// class.
    /// </summary>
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

    /// <summary>
    /// Short rows give empty strings instead of throwing, and cells past the third are dropped, so
    /// a check on row shape has to read TableLines.
    /// </summary>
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
        /// <summary>
        /// Samples counts every channel: 88200 stereo samples are 44100 frames, one second at 44100
        /// Hz.
        /// </summary>
        public int Frames => Samples.Length / Channels;
        public double Seconds => (double)Frames / SampleRate;
        public float Peak => Samples.Length == 0 ? 0 : Samples.Max(MathF.Abs);

        /// <summary>
        /// The window is clamped to the clip, so the defaults cover all of it. Times are cut to
        /// whole frames before multiplying by Channels, which keeps both ends on a frame boundary.
        /// An empty window gives negative infinity, while digital silence gives -200 dB because of
        /// the 1e-20 term.
        /// </summary>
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

        /// <summary>
        /// The clip's integrated loudness in LUFS, as a broadcast loudness meter reads it (ITU-R BS.1770): each
        /// channel K-weighted (a high shelf of +4 dB above about 1.7 kHz, a high pass at about 38 Hz, made for this
        /// clip's rate), mean squares over 400 ms blocks every 100 ms, blocks under -70 LUFS and then those 10 LU
        /// under the mean of the rest left out. No kept .NET package measures this, and the audio tools' own meter
        /// is a program the tests must not need.
        /// </summary>
        public double IntegratedLoudness()
        {
            var weighted = new double[Channels][];
            for (int c = 0; c < Channels; c++)
            {
                var x = new double[Frames];
                for (int i = 0; i < Frames; i++) x[i] = Sample(i, c);
                // Both filters work in place on the channel's copy, so the second one receives the
                // shelved signal and Samples stays untouched.
                Biquad.HighShelf(SampleRate, 1681.974450955533, 3.999843853973347, 0.7071752369554196).Run(x);
                Biquad.HighPass(SampleRate, 38.13547087602444, 0.5003270373238773).Run(x);
                weighted[c] = x;
            }
            // At 44100 Hz a block is 17640 frames and a step 4410, so neighbours overlap by three
            // quarters. A tail shorter than a block is left out, and a clip under 400 ms has no
            // blocks and ends as negative infinity.
            int block = (int)(0.4 * SampleRate), step = (int)(0.1 * SampleRate);
            var blocks = new List<double>();
            for (int start = 0; start + block <= Frames; start += step)
            {
                double z = 0;
                foreach (var x in weighted)
                {
                    double sum = 0;
                    for (int i = start; i < start + block; i++) sum += x[i] * x[i];
                    // Channels are summed, not averaged: the same signal in two channels reads
                    // about 3 dB above one.
                    z += sum / block;
                }
                blocks.Add(z);
            }
            static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare);
            var loud = blocks.Where(z => Lufs(z) > -70).ToList();
            if (loud.Count == 0) return double.NegativeInfinity;
            // The mean is taken over mean squares and only then turned into LUFS; averaging the
            // decibel values would give another gate. A mean of -16 puts the gate at -26.
            double relative = Lufs(loud.Average()) - 10;
            return Lufs(loud.Where(z => Lufs(z) > relative).DefaultIfEmpty(0).Average());
        }
    }

    /// <summary>A second-order filter section (direct form I), with the loudness meter's two shapes.</summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        public static Biquad HighShelf(int rate, double hz, double gainDb, double q)
        {
            // Dividing by 40 makes a the square root of the shelf's amplitude gain: 4 dB gives
            // about 1.26, and the top of the shelf reaches a * a, about 1.58.
            double a = Math.Pow(10, gainDb / 40), w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
            double root = 2 * Math.Sqrt(a) * alpha;
            double a0 = a + 1 - (a - 1) * cos + root;
            return new Biquad(a * (a + 1 + (a - 1) * cos + root) / a0, -2 * a * (a - 1 + (a + 1) * cos) / a0,
                a * (a + 1 + (a - 1) * cos - root) / a0, 2 * (a - 1 - (a + 1) * cos) / a0, (a + 1 - (a - 1) * cos - root) / a0);
        }

        public static Biquad HighPass(int rate, double hz, double q)
        {
            double w = 2 * Math.PI * hz / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            // The three feed-forward terms sum to zero, so a constant offset is removed entirely.
            return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }

        public void Run(double[] x)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                // The history must shift before x[i] is overwritten, since x1 needs the unfiltered
                // input.
                x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
                x[i] = y;
            }
        }
    }

    public static Clip Decode(string file)
    {
        using var reader = new VorbisReader(file);
        var all = new List<float>();
        var buffer = new float[reader.Channels * 4096];
        int n;
        // Only the n values just read are copied, because the last read may fill part of the
        // buffer and the buffer is reused.
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            all.AddRange(buffer.AsSpan(0, n).ToArray());
        return new Clip(reader.Channels, reader.SampleRate, all.ToArray());
    }
}
