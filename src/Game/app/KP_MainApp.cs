using Kettlepod.Analytics;
using Engine.Content;
using Kettlepod.Base;
using Kettlepod.Data;
using Kettlepod.User;

namespace Kettlepod;

/// <summary>
/// The controller of the start-up scene: fixes the screen, chooses the sprite resolution, reads the configuration
/// document, selects the first profile and goes on to the splash scene.
/// </summary>
public sealed class KP_MainApp : KP_BaseScene
{
    /// <summary>The configuration document as a content text resource.</summary>
    [ContentRef(ContentKind.Text)] public string configXmlFile = "Localised/Data/config";

    /// <summary>
    /// Graphics memory above which, with at least 1.5 real pixels per world unit, the sharper "2x" sheets load. A
    /// phone's rule was the screen's width; a desktop window can be any size, so what counts is how many pixels one
    /// unit of the art covers: below 1.5, "1x" art is as sharp as the window can show and costs a quarter of the memory.
    /// </summary>
    public const int HIGH_RES_MEMORY_MB = 120;
    public const float HIGH_RES_MIN_PIXELS_PER_UNIT = 1.5f;

    public override void OnStart()
    {
        // Statistics start before the screen reports itself, so the start-up screen is the session's first view.
        var analytics = KP_Analytics.Of(Engine);
        analytics.Init();
        analytics.Setup(DeploymentSettings.Of(Engine).AnalyticsAppId);
        base.OnStart();
        var window = Engine.Platform.Window;
        window.SetOrientationLandscapeOnly(true);
        window.SetSleepTimeout(120);

        var globals = KP_GlobalState.Of(Engine);
        var resolution = globals.ForcedResolution ?? GetPlatform();
        // Decoding the splash's pages starts now, while this scene finishes its start.
        if (Engine.Sprites.IsLoaded && Engine.Sprites.Resolution?.ToString() == resolution) Engine.Sprites.PrepareScene(KP_Globals.SCENE_SPLASH);
        else Engine.Sprites.Load(resolution);

        globals.CONFIG_XML = LoadConfig(Engine, configXmlFile);
        var profiles = KP_UserProfileManager.Of(Engine);
        profiles.CurrentProfile = profiles.GetProfileVO(1);
        _loader!.loadLevel(KP_Globals.SCENE_SPLASH, null);
    }

    /// <summary>"2x" with more than 120 MB of graphics memory and 1.5 or more window pixels per world unit, else "1x".</summary>
    public string GetPlatform() => GetPlatform(Engine.Platform.Device.GraphicsMemoryMB, PixelsPerUnit(Engine.Platform.Window.PixelSize.Height));

    public string GetPlatform(int graphicsMemoryMB, float pixelsPerUnit)
    {
        var resolution = ChooseResolution(graphicsMemoryMB, pixelsPerUnit);
        log(resolution == "2x" ? "** HIGH RES" : "** LOW RES");
        return resolution;
    }

    public static string ChooseResolution(int graphicsMemoryMB, float pixelsPerUnit) =>
        graphicsMemoryMB > HIGH_RES_MEMORY_MB && pixelsPerUnit >= HIGH_RES_MIN_PIXELS_PER_UNIT ? "2x" : "1x";

    /// <summary>Real pixels per world unit of a window this many pixels high (the camera fits 768 units into it).</summary>
    public static float PixelsPerUnit(int pixelHeight) => pixelHeight / global::Engine.Graphics.Camera.DefaultReferenceHeight;

    /// <summary>The resolution the command line forces, or the one the window's size and the graphics memory call for now.</summary>
    public static string ResolutionFor(Engine.Core.GameEngine engine) =>
        KP_GlobalState.Of(engine).ForcedResolution
        ?? ChooseResolution(engine.Platform.Device.GraphicsMemoryMB, PixelsPerUnit(engine.Platform.Window.PixelSize.Height));

    /// <summary>
    /// A missing or malformed document leaves the game without copy (every text shows "x") but running; the log
    /// names the file and the line of the fault.
    /// </summary>
    public static KP_XML_Parser LoadConfig(Engine.Core.GameEngine engine, string configXmlFile)
    {
        const string Prefix = "[Kettlepod.KP_MainApp] ";
        var content = engine.Content;
        if (content == null || !content.TryResolve(configXmlFile, ResourceKind.Text, out var file))
        {
            engine.Log.Error(Prefix + "the configuration document " + configXmlFile + " is missing; every text shows \"x\"");
            return new KP_XML_Parser(null) { Log = engine.Log };
        }
        try
        {
            var parser = KP_XML_Parser.FromFile(file);
            parser.Log = engine.Log;
            return parser;
        }
        catch (Exception ex) when (ex is System.Xml.XmlException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Error(Prefix + "the configuration document cannot be read: " + ex.Message);
            return new KP_XML_Parser(null) { Log = engine.Log };
        }
    }
}
