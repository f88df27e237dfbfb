using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Graphics.Pictures;
using Game.Tests.TreeGame;
using Kettlepod;
using Kettlepod.History;
using Kettlepod.User;

namespace Game.Tests.Road;

/// <summary>
/// The whole road of a play on the real content, by the finger alone, from start-up with an empty data folder:
/// the splash, the tree intro, the level select, a whole tree, the badge, and play again.
/// </summary>
public class RoadEndToEndTests
{
    [Fact]
    public void From_start_up_through_a_whole_tree_to_the_badge_and_back_to_the_level_select()
    {
        using var t = ScriptWorld();
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(t.DataDir), p => !p.EndsWith("settings.json"));
        var script = RecordInputScript(t);
        var scenes = PlayTheRoad(t);

        Assert.Equal(new[] { "MainApp", "EmptyLoader", "Splash", "EmptyLoader", "GlimmerfirIntro", "EmptyLoader", "LevelSelectScene",
            "EmptyLoader", "GlimmerfirGame", "EmptyLoader", "BadgeAwardScene", "EmptyLoader", "LevelSelectScene" }, scenes);
        Assert.Equal(new[] { "MainApp", "Splash", "GlimmerfirIntro", "LevelSelectScene", "GlimmerfirGame", "LevelSelectScene" },
            KP_SceneHistory.Of(t.Engine).Entries);

        // The badge, in the profile file, and shown on Dovet's rosette now.
        var profiles = KP_UserProfileManager.Of(t.Engine);
        var file = Encoding.Unicode.GetString(File.ReadAllBytes(profiles.GetProfileFilename(1)));
        Assert.Contains("<data key='level1' value='yes' />", file);
        Assert.Contains("<game id='6' name='Glimmerfir' hasBeenPlayed='True'", file);
        Assert.Equal("CharBadgeOn", t.Engine.Scenes.Find("LevelSelectScene/Game/Buttons/Dovet/BadgeHolder")!
            .GetComponent<Engine.Animation.Animator>()!.CurrentState);

        // The tree's picture for Dovet, 200 x 200, with the tree on it.
        var photo = PngCodec.Decode(File.ReadAllBytes(Path.Combine(profiles.GetProfileFolder(1), "1_Pic_6_1.png")));
        Assert.Equal((200, 200), (photo.Width, photo.Height));
        Assert.True(TreeWorld.CountTreeGreen(photo) > 4000, "tree green: " + TreeWorld.CountTreeGreen(photo));

        // What a grown-up running the game from a terminal would see: nothing but real problems, and this road has none.
        Assert.Equal(Array.Empty<string>(), t.W.Log.Entries.Where(e => GameSetup.ConsoleRule.Shows(e)).Select(e => e.Message));
        Assert.Empty(t.Engine.Faults);
        // No statistics host is configured: the whole play made no request at all.
        Assert.Equal(0, Engine.Net.WebClient.Of(t.Engine).RequestsMade);

        if (Environment.GetEnvironmentVariable(ScriptVariable) is { Length: > 0 } path) File.WriteAllText(path, script.ToString());
    }

    /// <summary>
    /// Plays the road from start-up by the finger alone: the splash, the intro, Dovet at the level select, a whole
    /// tree, the badge's celebration and play again. Answers the scenes loaded on the way.
    /// </summary>
    internal static List<string> PlayTheRoad(TreeWorld t, Action? started = null, TreeWorld.Hands hands = TreeWorld.Hands.Drag)
    {
        var scenes = new List<string>();
        t.Engine.Scenes.Loaded += s => scenes.Add(s.Name);
        t.Engine.Scenes.LoadNow(KP_Globals.SCENE_MAIN_APP);
        t.Step();
        started?.Invoke();

        // The splash: the emblem, two slides, then the intro.
        t.TapThroughTheSplash();

        // The intro: a few seconds of it, then the skip arrow.
        t.UntilScene("GlimmerfirIntro", 2);
        t.Seconds(4);
        t.Tap(t.ScenePosition("GlimmerfirIntro/SkipBtn"));

        // The level select: Dovet, squirrel 1.
        t.UntilScene("LevelSelectScene", 2);
        t.Seconds(3);
        t.Tap(t.ScenePosition("LevelSelectScene/Game/Buttons/Dovet/CharBtn"));

        // The tree, played as the tree game's own whole-play test plays it.
        t.UntilScene("GlimmerfirGame", 3);
        t.PlayWholeTree(hands, new Vector2(-40, -40), new Vector2(40, -50));

        // The badge: the whole celebration, then play again.
        t.UntilScene("BadgeAwardScene", 4);
        for (int i = 0; i < 14 * 60 && !t.Engine.Scenes.Find("BadgeAwardScene/ReplayBtn")!.ActiveSelf; i++) t.Step();
        t.Seconds(0.5f);
        t.Tap(t.ScenePosition("BadgeAwardScene/ReplayBtn"));
        t.UntilScene("LevelSelectScene", 2);
        t.Seconds(3);

        return scenes;
    }

    /// <summary>Set to a file name, and the run above is written there as an input script for the app's window.</summary>
    public const string ScriptVariable = "GLIMMERFIR_ROAD_SCRIPT";

    /// <summary>
    /// Set to a window size ("2560x1080"), and the plays that write input scripts run in a world of that shape and
    /// write their scripts for that window, to take screenshots at that size. Unset, the window is 1280 x 800, the
    /// committed scripts' size.
    /// </summary>
    public const string WindowVariable = "GLIMMERFIR_SCRIPT_WINDOW";

    /// <summary>
    /// The world a recorded play runs in: a quarter of the pixels of the script's window, the same world (the tree's
    /// photograph needs them drawn).
    /// </summary>
    internal static TreeWorld ScriptWorld()
    {
        var (width, height) = (1280, 800);
        if (Environment.GetEnvironmentVariable(WindowVariable) is { Length: > 0 } asked)
        {
            var parts = asked.Split('x');
            if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height) || width < 2 || height < 2)
                throw new ArgumentException($"{WindowVariable}={asked}: expected a window size such as 2560x1080");
        }
        return new TreeWorld(pixels: true, start: false, width: width / 2, height: height / 2);
    }

    /// <summary>
    /// The finger's every press, move and release, at the engine time it was seen, in the pixels of a window
    /// <paramref name="scale"/> times as wide and high as this world's (by default 1280 x 800 for the 640 x 400 of the
    /// whole-play worlds; the same world shows in both). With <paramref name="hover"/> the moves with the button up
    /// are written too (what a thing carried by a tap follows).
    /// </summary>
    internal static StringBuilder RecordInputScript(TreeWorld t, string what = "The road of a play, recorded by RoadEndToEndTests",
        bool markScenes = false, float scale = 2, bool hover = false)
    {
        var (w, h) = t.W.Platform.Window.Size;
        var script = new StringBuilder(FormattableString.Invariant($"# {what}: run with --seed 1 in a {w * scale}x{h * scale} window.\n"));
        // Where each scene begins, as a comment: the frame numbers that a screenshot list picks from.
        if (markScenes)
            t.Engine.Scenes.Loaded += scene => script.Append(FormattableString.Invariant(
                $"# {t.Engine.Time.SinceStart:0.000} (frame {t.Engine.Time.FrameCount}): {scene.Name}\n"));
        Vector2 last = default;
        t.AfterFrame = () =>
        {
            var input = t.Engine.Input;
            var p = input.PointerScreen * scale;
            string at = FormattableString.Invariant($"{t.Engine.Time.SinceStart:0.000}");
            string xy = FormattableString.Invariant($"{p.X:0.#} {p.Y:0.#}");
            if (input.PointerDown) script.Append(at).Append(" down ").AppendLine(xy);
            else if (input.PointerUp) script.Append(at).Append(" up ").AppendLine(xy);
            else if ((input.PointerHeld || hover) && p != last) script.Append(at).Append(" move ").AppendLine(xy);
            last = p;
        };
        return script;
    }
}
