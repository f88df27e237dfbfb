using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml;
using App;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Scenes;
using Xunit.Abstractions;
using static Game.Tests.Road.RoadEndToEndTests;

namespace Game.Tests.TreeGame;

/// <summary>
/// The real app, killed (SIGKILL) at seeded-random frames of a scripted tree and started again: each time the main
/// menu's "Carry on" brings the tree back as it was at most a few seconds before the kill, nothing in the data folder
/// is damaged, and the fourth run finishes the tree with every stroke kept.
/// <para>
/// Each run's input script is recorded from the same play on a test world; what the tree was at every frame comes
/// from the same run of the app in this process (same data, script and seed), which the killed process repeats
/// exactly until it dies. The process tells each frame it finished (--progress), so the test knows how far it got.
/// </para>
/// </summary>
public sealed class CarryOnKillTests : IDisposable
{
    // Small: the headless app draws every frame in software.
    private const int Width = 320, Height = 200;
    /// <summary>What a kill may lose: the time between two keepings, and a margin for a write still on its way.</summary>
    private const int LostFrames = (int)(GlimmerfirGameScene1.RESUME_SAVE_SECONDS * 60) + 90;
    private static readonly string SheetCache = Path.Combine(Path.GetTempPath(), "glimmerfir-test-cache");

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "carry-on-kill-" + Guid.NewGuid().ToString("N"));
    private readonly string _data;

    public CarryOnKillTests(ITestOutputHelper output)
    {
        _output = output;
        _data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(_data);
        Directory.CreateSymbolicLink(Path.Combine(_data, "cache"), SheetCache);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The tree at the end of a frame: its record as it would be kept, and a hash of its tinsel pixels.</summary>
    private readonly record struct Kept(string Xml, int Tinsel);

    /// <summary>An input script for the app and the frames the play noted on the way.</summary>
    private sealed record Recorded(string File, bool FromMenu, Dictionary<string, long> Marks, long End);

    [Fact]
    public void Killed_three_times_in_the_middle_of_a_tree_it_carries_on_each_time_and_the_fourth_run_finishes_it()
    {
        var random = new Random(20261224);

        // 1: from an empty data folder, the road to the tree and a dozen strokes of tinsel; killed while painting.
        var first = Record("first", fromMenu: false, (t, mark) =>
        {
            Road(t);
            t.ChooseTree("Tree2");
            mark("tinsel");
            t.Tap(t.PositionOf("Game/SceneTinsel/ColourBar/Colour4"));
            for (int i = 0; i < 12; i++)
            {
                float y = 80 - i * 13;
                t.Stroke(Enumerable.Range(0, 16).Select(k => new Vector2(-75 + k * 10, y + (k % 2) * 9)).ToArray());
                t.Seconds(0.3f);
            }
            mark("painted");
        });
        // Late enough that strokes were kept before it.
        long killAt = Between(random, first.Marks["tinsel"] + LostFrames + 60, first.Marks["painted"]);
        var (kept, record) = KillAndCheck(first, killAt, random, carriedOn: null, GlimmerfirGameScene1.GSCENE_TINSEL);
        var firstTinsel = record.Tinsel!;
        Assert.True(Painted(firstTinsel) > 500, "the kept tinsel is bare: the kill came too soon to show anything");

        // 2: carried on from the menu; more tinsel, the tick, decorations; killed while decorating.
        var second = Record("second", fromMenu: true, (t, mark) =>
        {
            CarryOnFromTheMenu(t);
            mark("carried on");
            for (int i = 0; i < 4; i++) t.Stroke(Enumerable.Range(0, 12).Select(k => new Vector2(-60 + k * 10, -40 - i * 15 - (k % 2) * 8)).ToArray());
            t.TapTick();
            t.Seconds(1);
            mark("decorations");
            foreach (var (item, at) in new[] { (6, new Vector2(-40, -40)), (8, new Vector2(40, -50)), (10, new Vector2(0, 20)), (12, new Vector2(-30, 50)), (14, new Vector2(35, 30)) })
            {
                t.HangFromStrip(item, at);
                t.Seconds(1.5f);
            }
            mark("hung");
        });
        killAt = Between(random, second.Marks["decorations"] + LostFrames + 120, second.Marks["hung"]);
        (kept, record) = KillAndCheck(second, killAt, random, carriedOn: kept, GlimmerfirGameScene1.GSCENE_DECORATE);
        Assert.NotEmpty(record.Decorations);

        // 3: carried on again, one more decoration, the tick, the angel and the lights; killed in the lights' stage.
        var third = Record("third", fromMenu: true, (t, mark) =>
        {
            CarryOnFromTheMenu(t);
            t.HangFromStrip(7, new Vector2(30, 10));
            t.TapTick();
            t.LowerTheAngel();
            t.StringTheLights();
            mark("strung");
            t.Seconds(8);
            mark("waited");
        });
        killAt = Between(random, third.Marks["strung"] + LostFrames + 30, third.Marks["waited"]);
        (kept, record) = KillAndCheck(third, killAt, random, carriedOn: kept, GlimmerfirGameScene1.GSCENE_LIGHTS);
        Assert.NotEmpty(record.Bulbs);

        // 4: carried on at the lights, and the rest of the tree to the badge; this run ends by itself.
        var fourth = Record("fourth", fromMenu: true, (t, mark) =>
        {
            CarryOnFromTheMenu(t);
            t.TapTick();
            t.FinishFromTheButton();
            for (int i = 0; i < 4 * 60 && t.Engine.Scenes.Active.Name != KP_Globals.SCENE_GAME_BADGE_AWARD; i++) t.Step();
            Assert.Equal(KP_Globals.SCENE_GAME_BADGE_AWARD, t.Engine.Scenes.Active.Name);
            t.Seconds(1);
        });
        string referenceData = CopyOfData();
        var finished = Reference(fourth, referenceData, upTo: fourth.End, carriedOn: kept);
        var (code, err) = RunToTheEnd(fourth);
        Assert.True(code == 0, $"the last run failed ({code}):\n{err}");

        // Finished: the badge is in the profile, the tree's photograph is the one the same play makes here, and its
        // tinsel holds every stroke the first run kept before it was killed; nothing is left to carry on, nothing in
        // the folder is damaged and no temporary file is left.
        string profile = System.Text.Encoding.Unicode.GetString(File.ReadAllBytes(Path.Combine(_data, "userprofile1.xml")));
        Assert.Contains("<data key='level1' value='yes' />", profile);
        string photo = Path.Combine(_data, "user1", "1_Pic_6_1.png");
        Assert.Equal(File.ReadAllBytes(Path.Combine(referenceData, "user1", "1_Pic_6_1.png")), File.ReadAllBytes(photo));
        int lost = Uncovered(firstTinsel, finished.LastTinsel!);
        Assert.True(lost == 0, $"{lost} pixels of the tinsel kept at the first kill are bare in the finished tree");
        Assert.False(File.Exists(Path.Combine(_data, "user1", "resume", TreeResumeStore.RECORD_FILE)), "the finished tree is still offered");
        Assert.Empty(CheckWhole(_data, deadProcess: null));
    }

    // ------------------------------------------------------------------ the plays

    /// <summary>From start-up: the splash's three slides, the intro skipped, Dovet at the level select, the tree game.</summary>
    private static void Road(TreeWorld t)
    {
        t.Engine.Scenes.LoadNow(KP_Globals.SCENE_MAIN_APP);
        t.Step();
        t.TapThroughTheSplash();
        t.UntilScene("GlimmerfirIntro", 2);
        t.Seconds(2);
        t.Tap(t.ScenePosition("GlimmerfirIntro/SkipBtn"));
        t.UntilScene("LevelSelectScene", 2);
        t.Seconds(3);
        t.Tap(t.ScenePosition("LevelSelectScene/Game/Buttons/Dovet/CharBtn"));
        t.UntilScene("GlimmerfirGame", 3);
    }

    /// <summary>The app started at the main menu (a child back at her menu): "Carry on", and the tree game opens.</summary>
    private static void CarryOnFromTheMenu(TreeWorld t)
    {
        t.Engine.Scenes.LoadNow(KP_Globals.SCENE_MAIN_MENU);
        t.Step();
        var menu = t.Engine.Scenes.Active.Roots.Select(o => o.GetComponent<KP_MainMenuScene>()).First(m => m != null)!;
        for (int i = 0; i < 10 * 60 && menu.State() != KP_BaseView.STATE_READY; i++) t.Step();
        Assert.True(menu.OffersCarryOn, "the menu does not offer the kept tree");
        t.Seconds(0.5f);
        t.Tap(t.ScenePosition("MainMenu/CarryOn/CarryOnBtn"));
        t.UntilScene("GlimmerfirGame", 3);
        t.Seconds(1);
    }

    /// <summary>
    /// Plays <paramref name="play"/> on a test world the size of the app's window, with the data folder's unfinished
    /// tree, and writes what the finger did as the app's input script.
    /// </summary>
    private Recorded Record(string name, bool fromMenu, Action<TreeWorld, Action<string>> play)
    {
        using var t = new TreeWorld(start: false, width: Width, height: Height);
        string resume = Path.Combine(_data, "user1", "resume");
        if (Directory.Exists(resume)) TreeWorld.CopyFolder(resume, Path.Combine(t.DataDir, "user1", "resume"));
        var script = RecordInputScript(t, "A run of the carry-on kill test" + (fromMenu ? ", from the main menu" : ""), scale: 1);
        var marks = new Dictionary<string, long>();
        play(t, mark => marks[mark] = t.Frame);
        string file = Path.Combine(_dir, name + ".input");
        File.WriteAllText(file, script.ToString());
        return new Recorded(file, fromMenu, marks, t.Frame);
    }

    // ------------------------------------------------------------------ the app's runs

    private static AppOptions Options(Recorded script, string data, int frames) => new()
    {
        Headless = true, Width = Width, Height = Height, Resolution = "1x", Seed = 1, DataDirectory = data,
        InputScriptPath = script.File, Frames = frames, Scene = script.FromMenu ? KP_Globals.SCENE_MAIN_MENU : null,
    };

    private static string[] Arguments(AppOptions o) =>
    [
        "--headless", "--size", $"{o.Width}x{o.Height}", "--resolution", o.Resolution!, "--seed", "1", "--data-dir", o.DataDirectory,
        "--input", o.InputScriptPath!, "--frames", o.Frames!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
        .. o.Scene is { } scene ? new[] { "--scene", scene } : [],
    ];

    /// <summary>
    /// The same run in this process, on its own copy of the data: the tree at the end of every frame up to
    /// <paramref name="upTo"/>, and its tinsel as last seen. When the run carries a tree on, the tree it opens must be
    /// <paramref name="carriedOn"/>.
    /// </summary>
    private static (Dictionary<long, Kept> Frames, Image? LastTinsel) Reference(Recorded script, string data, long upTo, Kept? carriedOn = null)
    {
        var frames = new Dictionary<long, Kept>();
        Image? lastTinsel = null;
        var err = new StringWriter();
        long opened = -1;
        int code = AppHost.Run(Options(script, data, (int)upTo + 1), TextWriter.Null, err, CancellationToken.None, new AppHost.RunHooks
        {
            CacheDirectory = SheetCache,
            AfterFrame = (engine, frame) =>
            {
                var scene = engine.Scenes.Active.Roots.Select(o => o.GetComponent<GlimmerfirGameScene1>()).FirstOrDefault(s => s != null);
                if (scene?.ResumeSnapshot() is not { } record) return false;
                var kept = new Kept(record.ToXml(), Hash(record.Tinsel!.Pixels));
                if (opened < 0 && carriedOn is { } expected)
                {
                    opened = frame;
                    Assert.True(expected == kept, $"frame {frame}: the tree carried on is not the one kept\n{expected.Xml}\n{kept.Xml}");
                }
                frames[frame] = kept;
                lastTinsel = record.Tinsel;
                return false;
            },
        });
        Assert.True(code == 0, $"the reference run failed ({code}):\n{err}");
        if (carriedOn != null) Assert.True(opened >= 0, "the reference run never opened the kept tree");
        return (frames, lastTinsel);
    }

    private static string Dll => Path.Combine(AppContext.BaseDirectory, "Glimmerfir.dll");

    private static string DotnetHost => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    private Process Start(Recorded script, bool progress, int frames)
    {
        var start = new ProcessStartInfo(DotnetHost) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Dll);
        foreach (var a in Arguments(Options(script, _data, frames))) start.ArgumentList.Add(a);
        if (progress) start.ArgumentList.Add("--progress");
        return Process.Start(start)!;
    }

    /// <summary>
    /// Kills the app on the data folder after frame <paramref name="killAt"/> of <paramref name="script"/>, then plays
    /// the same run here on a copy of the folder as it was before, as far as the app got, and checks what the kill
    /// left against it (<see cref="CheckKept"/>).
    /// </summary>
    private (Kept Kept, TreeResumeRecord Record) KillAndCheck(Recorded script, long killAt, Random random, Kept? carriedOn, int stage)
    {
        string before = CopyOfData();
        long last = RunAndKill(script, killAt, random);
        var reference = Reference(script, before, upTo: last + 1, carriedOn).Frames;
        return CheckKept(reference, last, stage);
    }

    /// <summary>
    /// Runs the app on the data folder until it has finished frame <paramref name="killAt"/>, kills it a moment later
    /// (a seeded number of spins, so that the kill lands anywhere in the next frame or a write under way) and answers
    /// the last frame it said it finished.
    /// </summary>
    private long RunAndKill(Recorded script, long killAt, Random random)
    {
        using var child = Start(script, progress: true, frames: (int)script.End + 600);
        var err = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        long last = 0;
        try
        {
            while (last < killAt)
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null)
                {
                    child.WaitForExit();
                    lock (err) throw new Xunit.Sdk.XunitException($"the app ended by itself at frame {last} (exit {child.ExitCode}), before frame {killAt}:\n{err}");
                }
                last = Frame(line) ?? last;
            }
            Thread.SpinWait(random.Next(0, 400_000));
            child.Kill(); // SIGKILL: no handler, finalizer or flush of the app's runs
            child.WaitForExit();
            // What it said before it died.
            for (string? line; (line = child.StandardOutput.ReadLine()) != null;) last = Frame(line) ?? last;
        }
        finally
        {
            if (!child.HasExited) { child.Kill(); child.WaitForExit(); }
        }
        _output.WriteLine($"{Path.GetFileName(script.File)}: asked to die after frame {killAt}, died after frame {last}");
        Assert.Empty(CheckWhole(_data, child.Id));
        return last;
    }

    private static long? Frame(string line)
    {
        var m = Regex.Match(line, @"^frame (\d+) ");
        return m.Success ? long.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    private (int Code, string Err) RunToTheEnd(Recorded script)
    {
        using var child = Start(script, progress: false, frames: (int)script.End + 1);
        var err = child.StandardError.ReadToEndAsync();
        child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (child.ExitCode, err.Result);
    }

    private static long Between(Random random, long from, long to)
    {
        Assert.True(to > from, $"the play leaves no frames to kill in ({from}..{to})");
        return random.NextInt64(from, to);
    }

    // ------------------------------------------------------------------ what the kill left

    /// <summary>
    /// The kept tree reads, and it is the tree as it was at the end of a frame in the last few seconds before the kill
    /// (its record and its tinsel each), at the stage expected; its picture, when there is one, is whole.
    /// </summary>
    private (Kept Kept, TreeResumeRecord Record) CheckKept(Dictionary<long, Kept> reference, long last, int stage)
    {
        string folder = Path.Combine(_data, "user1", "resume");
        string xmlPath = Path.Combine(folder, TreeResumeStore.RECORD_FILE);
        Assert.True(File.Exists(xmlPath), $"nothing was kept before the kill after frame {last}");
        string xml = File.ReadAllText(xmlPath);
        var tinsel = PngCodec.Decode(File.ReadAllBytes(Path.Combine(folder, TreeResumeStore.TINSEL_FILE)));
        var record = TreeResumeRecord.FromXml(xml, tinsel);
        Assert.Equal(stage, record.Stage);
        string picture = Path.Combine(folder, TreeResumeStore.PICTURE_FILE);
        if (File.Exists(picture))
        {
            var image = PngCodec.Decode(File.ReadAllBytes(picture));
            Assert.Equal((TreeResumeStore.PICTURE_SIZE, TreeResumeStore.PICTURE_SIZE), (image.Width, image.Height));
        }

        var recent = Enumerable.Range((int)(last - LostFrames), LostFrames + 2).Select(f => (long)f).Where(reference.ContainsKey).ToList();
        Assert.NotEmpty(recent);
        int hash = Hash(tinsel.Pixels);
        Assert.True(recent.Any(f => reference[f].Tinsel == hash),
            $"the kept tinsel is not the tree of any frame of the {LostFrames} before the kill after frame {last}; "
            + $"it is that of frames [{string.Join(", ", reference.Where(r => r.Value.Tinsel == hash).Select(r => r.Key).Take(5))}]");
        Assert.True(recent.Any(f => reference[f].Xml == xml), $"the kept record is not the tree of any frame of the {LostFrames} before the kill after frame {last}:\n{xml}");
        return (new Kept(xml, hash), record);
    }

    /// <summary>How many pixels of a picture are painted (not wholly transparent).</summary>
    private static int Painted(Image image)
    {
        int n = 0;
        for (int i = 3; i < image.Pixels.Length; i += 4) if (image.Pixels[i] != 0) n++;
        return n;
    }

    /// <summary>How many pixels painted in <paramref name="before"/> are bare in <paramref name="after"/>.</summary>
    private static int Uncovered(Image before, Image after)
    {
        Assert.Equal((before.Width, before.Height), (after.Width, after.Height));
        int n = 0;
        for (int i = 3; i < before.Pixels.Length; i += 4) if (before.Pixels[i] != 0 && after.Pixels[i] == 0) n++;
        return n;
    }

    private static int Hash(ReadOnlySpan<byte> pixels)
    {
        var h = new HashCode();
        h.AddBytes(pixels);
        return h.ToHashCode();
    }

    /// <summary>
    /// Every file of the data folder (its sheet cache aside) whole: XML parses, pictures decode, settings are JSON. A
    /// temporary file may only be one the killed process was writing, named so that the next start finds it.
    /// </summary>
    private static List<string> CheckWhole(string data, int? deadProcess)
    {
        var problems = new List<string>();
        var pending = new Stack<string>();
        pending.Push(data);
        while (pending.Count > 0)
        {
            string dir = pending.Pop();
            foreach (var sub in Directory.GetDirectories(dir))
                if (!(dir == data && Path.GetFileName(sub) == "cache")) pending.Push(sub);
            foreach (var file in Directory.GetFiles(dir))
            {
                string name = Path.GetFileName(file);
                try
                {
                    if (name.EndsWith(".tmp", StringComparison.Ordinal))
                    {
                        var temp = Regex.Match(name, @"^\.(.+)\.(\d+)\.tmp$");
                        if (deadProcess == null || !temp.Success || temp.Groups[2].Value != deadProcess.ToString())
                            problems.Add($"{file}: a temporary file left behind");
                    }
                    else if (name.EndsWith(".xml", StringComparison.Ordinal) || name.EndsWith(".xml.bak", StringComparison.Ordinal))
                    {
                        var doc = new XmlDocument { XmlResolver = null };
                        using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
                        doc.Load(reader);
                    }
                    else if (name.EndsWith(".png", StringComparison.Ordinal)) PngCodec.Decode(File.ReadAllBytes(file));
                    else if (name.EndsWith(".json", StringComparison.Ordinal)) JsonDocument.Parse(File.ReadAllText(file)).Dispose();
                }
                catch (Exception ex) when (ex is XmlException or FormatException or InvalidDataException or JsonException or ArgumentException)
                {
                    problems.Add($"{file}: {ex.Message}");
                }
            }
        }
        return problems;
    }

    private string CopyOfData()
    {
        string copy = Path.Combine(_dir, "reference-" + Guid.NewGuid().ToString("N")[..8]);
        TreeWorld.CopyFolder(_data, copy, skip: "cache");
        return copy;
    }
}
