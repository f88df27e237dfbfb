/*
 * Feeds seeded mutations of valid inputs to a table of readers and fails on an unclean error or a
 * slow read. The Readers table holds, for each name, the seeds, the call that reads an input and
 * the test for a clean refusal; the theory runs once per name. A run first reads the unchanged
 * seeds, then mutates them in turn with one Mutator and counts each result as read, refused or
 * crashed. Readers that need files or a store use a Scratch, which lasts for the whole run of one
 * name.
 */
using System.Diagnostics;
using System.Text;
using System.Xml;
using App;
using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Engine.Platform;
using Engine.Tests.TestSupport;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Data;
using Kettlepod.UI;
using Kettlepod.User;
using Xunit.Abstractions;
using static Game.Tests.User.ProfileTestData;

namespace Game.Tests.Fuzz;

/// <summary>
/// Every reader of the game fed seeded mutations of a valid input: each input is read, or refused with the
/// reader's own clean error; nothing else may come out, and no input may take long. A few hundred inputs per
/// reader in the normal run; GLIMMERFIR_SOAK=1 runs 100,000 (see tests/README.md).
/// </summary>
public class ReaderFuzzTests(ITestOutputHelper output)
{
    private static readonly bool Soak = Environment.GetEnvironmentVariable("GLIMMERFIR_SOAK") == "1";
    /// <summary>
    /// A whole number in GLIMMERFIR_FUZZ_INPUTS wins over the soak switch; if it is missing or does
    /// not parse, the count is 100,000 in a soak and 300 otherwise. A value of 0 leaves just the
    /// seeds to be read.
    /// </summary>
    private static int Inputs => int.TryParse(Environment.GetEnvironmentVariable("GLIMMERFIR_FUZZ_INPUTS"), out var n) ? n : Soak ? 100_000 : 300;

    /// <summary>An input that takes longer than this counts as a hang.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(5);

    private static string RepoRoot => Path.GetDirectoryName(GameWorld.ContentDir)!;
    private static byte[] ContentFile(string path) => File.ReadAllBytes(Path.Combine(GameWorld.ContentDir, path));

    /// <summary>A reader: its valid seeds, how the game reads an input, and which exceptions are its clean refusals.</summary>
    private sealed record Reader(Func<List<byte[]>> Seeds, Action<byte[], Scratch> Read, Func<Exception, bool> Clean);

    /// <summary>A folder for readers that read files, reused input after input.</summary>
    private sealed class Scratch : IDisposable
    {
        public readonly string Dir = Path.Combine(Path.GetTempPath(), "fuzz-" + Guid.NewGuid().ToString("N"));
        public readonly Log Log = new();
        public int Count;
        public ContentStore? Store;
        public Scratch() => Directory.CreateDirectory(Dir);
        public void Dispose() { if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true); }
    }

    /// <summary>
    /// The seeds are functions, so content files are opened when a case runs, not when the table is
    /// built. A Clean test that returns false, as for settings and the line table, means that any
    /// exception counts as a crash.
    /// </summary>
    private static readonly Dictionary<string, Reader> Readers = new()
    {
        ["profile"] = new(
            () => new() { Utf16(ProfileFile("profileId='1' name='Ann &amp; Bo' avatarId='custom' collectedStickers='1,3'",
                GameXml(0), GameXml(6, data: "<data key='level2' value='yes' />"))) },
            (bytes, _) => KP_ProfileXml.Read(bytes, "userprofile1.xml"),
            ex => ex is KP_ProfileFormatException),
        ["settings"] = new(
            () => new() { Encoding.UTF8.GetBytes("{\n  \"Captions\": {\"int\": 1},\n  \"SoundMuted\": {\"int\": 0},\n  \"VolumeMusic\": {\"float\": 0.5},\n  \"Name\": {\"string\": \"Zo\\u00eb\"}\n}") },
            (bytes, s) =>
            {
                var path = Path.Combine(s.Dir, "settings.json");
                File.Delete(path + ".corrupt");
                File.WriteAllBytes(path, bytes);
                var store = new SettingsStore(path, s.Log);
                store.GetFloat("VolumeMusic");
                store.SetInt("Captions", 2);
                store.Save(); // must never throw, whatever was read
                // Save reports trouble by leaving HasUnsavedChanges set; throwing here turns that
                // into a crash, since no exception is clean for settings.
                if (store.HasUnsavedChanges) throw new InvalidOperationException("a save after reading failed");
            },
            _ => false),
        ["configuration"] = new(
            () => new() { ContentFile("Localised/Data/config.xml") },
            (bytes, _) =>
            {
                var parser = new KP_XML_Parser(Mutator.Text(bytes));
                parser.GetNodeList("config/games/game");
                parser.GetNodeList("config/copy/gating_popup/numbers/text");
            },
            ex => ex is XmlException),
        ["layouts"] = new(
            () => new() { ContentFile("Prefabs/KP_GatingPopup_Prefab.xml"), ContentFile("Scenes/Splash.xml"), ContentFile("Scenes/GateTest.xml") },
            (bytes, s) =>
            {
                // A fresh store now and then: each keeps every plan it compiled.
                if (s.Store == null || s.Count % 200 == 0)
                {
                    Directory.CreateDirectory(Path.Combine(s.Dir, "content", "Scenes"));
                    var registry = ComponentRegistry.WithEngineComponents();
                    GameSetup.RegisterComponents(registry);
                    s.Store = new ContentStore(Path.Combine(s.Dir, "content"), registry);
                }
                // Each input gets a new name, since the store keeps compiled plans. The three
                // seeds take F0 to F2, the first mutation F3, and the store is replaced when Count
                // reaches 200, 400 and so on.
                var name = "Scenes/F" + s.Count++;
                File.WriteAllBytes(Path.Combine(s.Dir, "content", name + ".xml"), bytes);
                s.Store.InspectLayout(name);
            },
            ex => ex is ContentException),
        ["animations"] = new(
            () => new() { ContentFile("Animations/Splash.xml"), ContentFile("Animations/Popups/KP_GatingPopup.xml"), ContentFile("Animations/SpriteClips/Cat.xml"),
                          Encoding.UTF8.GetBytes("<clip length=\"1\"><position target=\"A/B\"><key t=\"0\" value=\"0 0\"/><key t=\"1\" value=\"10 5\" interpolation=\"smooth\"/></position><event t=\"0.5\" call=\"PlayFX\" arg=\"SndPop\"/></clip>") },
            (bytes, _) =>
            {
                var text = Mutator.Text(bytes);
                // Each parser on every input (a file may claim any top element): read when one of them takes it.
                ContentException? refused = null;
                bool taken = false;
                // The inner catch takes ContentException alone: another error from one parser
                // escapes and counts as a crash, even if an earlier parser accepted the input.
                foreach (var parse in new Action[]
                {
                    () => AnimationLoader.ParseController(text, "Animations/F.xml", (path, errors, at) => { errors.Add(at with { Message = "no clip " + path }); return null; }),
                    () => AnimationLoader.ParseClip(text, "Animations/F/C.xml"),
                    () => AnimationLoader.ParseSpriteClips(text, "Animations/SpriteClips/F.xml"),
                })
                {
                    try { parse(); taken = true; }
                    catch (ContentException ex) { refused = ex; }
                }
                // refused cannot be null here: with none taken, all three parsers threw a
                // ContentException, and the last one is passed on.
                if (!taken) throw refused!;
            },
            ex => ex is ContentException),
        ["line table"] = new(
            () => new() { ContentFile("Localised/VO/lines.tsv") },
            (bytes, _) => KP_Captions.ParseLines(Mutator.Text(bytes).Split('\n'), "Localised/VO/lines.tsv", _ => { }),
            _ => false),
        ["input script"] = new(
            () => new() { File.ReadAllBytes(Path.Combine(RepoRoot, "tools/road/road.input")) },
            (bytes, _) => InputScript.Parse(Mutator.Text(bytes), "road.input"),
            ex => ex is InputScriptException),
        ["pictures"] = new(
            () => new() { PngForge.Claiming(16, 8), PngCodec.Encode(Gradient(24, 24)) },
            (bytes, _) => PngCodec.Decode(bytes),
            ex => ex is InvalidDataException),
    };

    private static Image Gradient(int w, int h)
    {
        var image = new Image(w, h);
        // The casts wrap at 256, so the values repeat instead of overflowing: at pixel 37 the
        // first byte is 259 - 256 = 3, and at pixel 256 the fourth is 255 again.
        for (int i = 0; i < w * h; i++) { image.Pixels[i * 4] = (byte)(i * 7); image.Pixels[i * 4 + 1] = (byte)(i * 3); image.Pixels[i * 4 + 3] = (byte)(255 - i); }
        return image;
    }

    public static TheoryData<string> ReaderNames() => new(Readers.Keys);

    [Theory]
    [MemberData(nameof(ReaderNames))]
    public void Seeded_mutations_are_read_or_refused_cleanly_and_none_hangs(string name)
    {
        var reader = Readers[name];
        var seeds = reader.Seeds();
        using var scratch = new Scratch();
        // Not inside a try: a seed that its own reader refuses fails the test at once.
        foreach (var seed in seeds) reader.Read(seed, scratch); // the seeds themselves read

        // The seed depends on the name alone, for example 15 + 7 * 1000 + 112 = 7127 for profile,
        // so each run repeats the same inputs. One Mutator serves the whole loop, so input i can
        // be made again only by making those before it.
        var mutator = new Mutator(seed: 15 + name.Length * 1000 + name[0]);
        var crashes = new List<string>();
        int read = 0, refused = 0, hangs = 0;
        var slowest = TimeSpan.Zero;
        var clock = new Stopwatch();
        int inputs = Inputs;
        for (int i = 0; i < inputs; i++)
        {
            var input = mutator.Mutate(seeds[i % seeds.Count]);
            // Restarted after the mutation, which is not timed; the time is taken below for
            // refused and crashed inputs too.
            clock.Restart();
            try
            {
                reader.Read(input, scratch);
                read++;
            }
            catch (Exception ex) when (reader.Clean(ex)) { refused++; }
            catch (Exception ex)
            {
                // Five crashes get a full report, later ones just their index, which still counts
                // towards the total.
                if (crashes.Count < 5) crashes.Add($"input {i} ({input.Length} bytes): {ex.GetType().Name}: {ex.Message}\n{Preview(input)}");
                else crashes.Add($"input {i}");
            }
            var took = clock.Elapsed;
            if (took > slowest) slowest = took;
            if (took > HangLimit) hangs++;
        }
        output.WriteLine($"{name}: {inputs} inputs, {read} read, {refused} refused cleanly, {crashes.Count} crashes, {hangs} hangs, slowest {slowest.TotalMilliseconds:0.#} ms");
        Assert.True(crashes.Count == 0, $"{name}: {crashes.Count} inputs ended in an unclean error:\n" + string.Join("\n", crashes.Take(5)));
        Assert.Equal(0, hangs);
    }

    /// <summary>
    /// Base64 because a mutated input need not be text; beyond 300 bytes it is cut, so a longer
    /// input must be made again from its seed.
    /// </summary>
    private static string Preview(byte[] input) => Convert.ToBase64String(input.AsSpan(0, Math.Min(input.Length, 300)));
}
