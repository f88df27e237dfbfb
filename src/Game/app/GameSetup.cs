using System.Text.RegularExpressions;
using Engine.Content;
using Engine.Core;
using Kettlepod.Utils;

namespace Kettlepod;

/// <summary>How the executable starts the game; <see cref="GameSetup.Configure"/> may change the first scene.</summary>
public sealed class GameStart
{
    /// <summary>The scene to open first. The app sets its default; a --scene on the command line wins over both.</summary>
    public required string FirstScene { get; set; }
    /// <summary>"1x" or "2x" when the command line forces the sprite-sheet resolution; null lets the game choose.</summary>
    public string? Resolution { get; init; }
    /// <summary>The folder that holds the content (layouts, art, audio, configuration).</summary>
    public required string ContentRoot { get; init; }
    /// <summary>Show the on-screen developer log (never in a child's normal run).</summary>
    public bool DebugLog { get; init; }
    /// <summary>Captions of the spoken lines switched on (true) or off (false) and stored; null keeps the stored choice.</summary>
    public bool? Captions { get; init; }
    /// <summary>The user's configuration folder, whose deployment.xml overrides the content's; null for none.</summary>
    public string? UserConfigDirectory { get; init; }
    /// <summary>Full screen asked for on the command line (and stored); null keeps the stored choice.</summary>
    public bool? Fullscreen { get; init; }
}

/// <summary>The one place where the executable hands the engine to the game before the first scene opens.</summary>
public static class GameSetup
{
    /// <summary>
    /// Registers the game's component types under the names its layouts use. Called before any layout is read,
    /// also by --check-content, which needs the names without starting the game.
    /// </summary>
    public static void RegisterComponents(ComponentRegistry registry) => GameComponents.Register(registry);

    /// <summary>The scenes a start opens before the first picture, in order: worth compiling while the window opens.</summary>
    public static readonly IReadOnlyList<string> StartScenes = new[] { KP_Globals.SCENE_MAIN_APP, KP_Globals.SCENE_EMPTY_LOADER, KP_Globals.SCENE_SPLASH };

    /// <summary>
    /// The sheet resolution the game will pick for a window this many pixels high, guessed before the window exists
    /// (the forced one, else by pixels per unit with enough graphics memory), so the host can read those sheets
    /// while the window opens. A wrong guess costs only that read.
    /// </summary>
    public static string LikelyResolution(string? forced, int windowPixelHeight) =>
        forced ?? KP_MainApp.ChooseResolution(int.MaxValue, KP_MainApp.PixelsPerUnit(windowPixelHeight));

    /// <summary>Sets the game up on a new engine: sorting layers, forced resolution, the developer log.</summary>
    public static void Configure(GameEngine engine, GameStart start)
    {
        engine.SortingLayers.Define(KP_Globals.SORTING_LAYERS.ToArray());
        engine.Fonts.DefaultFontPath = Path.Combine(start.ContentRoot, "Fonts", "Quicksand-Bold.ttf");
        var globals = KP_GlobalState.Of(engine);
        globals.ForcedResolution = start.Resolution;
        // Sheets load before the first scene, whichever it is; start-up keeps them when it picks the same resolution,
        // and a window resized later keeps them too.
        engine.Sprites.Load(KP_MainApp.ResolutionFor(engine));
        // Copy is there from the first frame whichever scene opens first; start-up reads it again as designed.
        globals.CONFIG_XML = KP_MainApp.LoadConfig(engine, "Localised/Data/config");
        DeploymentSettings.Load(engine, start.ContentRoot, start.UserConfigDirectory);
        engine.Scenes.Loaded += scene => engine.Log.Info("scene: " + scene.Name);
        // A scene that breaks while it opens (in the shipped game, which does not stop at a fault) gives way to the
        // scene before it, or else to the main menu: the child never faces a dead screen.
        engine.Scenes.FallbackScene = KP_Globals.SCENE_MAIN_MENU;
        WebView.KP_WebPages.AllowGamePages(engine);
        engine.Scenes.Resumed += scene =>
        {
            foreach (var root in scene.Roots)
                if (root.GetComponent<Base.KP_BaseScene>() is { } controller) controller.ResumeAfterReturn();
        };
        if (start.DebugLog) DebugLog.Create(engine);
        var captions = UI.KP_Captions.Of(engine);
        if (start.Captions is { } on) captions.CaptionsOn = on;
        Settings.KP_ParentsSettings.Of(engine).ApplyAtStart(start.Fullscreen);
        start.FirstScene = KP_Globals.SCENE_MAIN_APP;
    }

    /// <summary>
    /// What of the game's log reaches the console (stderr) in a normal run. The framework writes many ordinary events
    /// at warning or error level (the scene history, the popup handler's farewells, the platform banner, "GAME ID 6",
    /// "TURNED ON"…); they stay in log.txt but would drown real problems on the console. --debug-log shows all.
    /// </summary>
    public static readonly ConsoleRule ConsoleRule = new()
    {
        DefaultMinimum = LogLevel.Warning,
        SourceMinimum = new Dictionary<string, LogLevel?>(StringComparer.Ordinal)
        {
            ["KP_SceneHistory"] = null,        // the history trace, at warning and error level
            ["KP_BuildSettings"] = null,       // the platform banner
            ["KP_PopupManager"] = LogLevel.Error,
            ["KP_UIControls"] = LogLevel.Error,
            ["raylib"] = LogLevel.Error,       // its audio warning is said again, once, by [Audio]
        },
        OrdinaryEvents = new[]
        {
            "GAME ID ", "COLOR ", "TURNED ON", "CAROUSEL REMOVED", "RESET HISTORY", "OnApplicationPause: ",
            "KP_Globals.PLATFORM_ID: ", "** THIS IS A REMOTE BUILD", "Is touching btn ", "*** ",
            "Filename not found! ", "** User has not collected any stickers", // a first start, not a fault
            // Every load and save of a profile, and every start and end of a game, dumps its whole record.
            "---------------------------------------", "----------- SaveProfileData", "profileVO: ", "profileVO.collectedStickers: ",
            "Saving profile data to path: ", "----UNLOCKED STICKER: ", "UPDATING GAME DATA VO ", "_isGameEndScreen: ",
            "btn_skip not found in this scene!", // no game of this build has a skip button
            "GetPosition(",                       // the carousel's trace of every named position it is asked for
        },
        // Which profile file a load read, written alone between two rules.
        OrdinaryLines = new[] { new Regex(@"^.*[/\\]userprofile\d+\.xml$", RegexOptions.CultureInvariant) },
    };
}
