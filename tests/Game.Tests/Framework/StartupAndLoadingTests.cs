/*
 * Runs start-up, scene changes, popups and the Android entry components in worlds that move only
 * when stepped, at 60 steps a second, so many assertions rest on step counts. The start-up tests
 * use the shipped content through GameSetup, and one uses a copy with a broken configuration. The
 * popup tests use a small content folder with a single layout, and the Android tests replace the
 * device services and the scene source with fakes. The last class opens real screens to check
 * their loading sign.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Graphics;
using Game.Tests.TestSupport;
using Kettlepod;
using Kettlepod.Base;
using Kettlepod.Cam;
using Kettlepod.Data;
using Kettlepod.History;
using Kettlepod.Loaders;
using Kettlepod.Popups;

namespace Game.Tests.Framework;

public class StartupAndLoadingTests
{
    private static ComponentRegistry Registry()
    {
        var r = ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(r);
        return r;
    }

    /// <summary>
    /// FirstScene is handed over empty and read again after Configure, so LoadNow has to come
    /// second; the scene active afterwards is MainApp. The fixed "1x" keeps the choice of sheets
    /// independent of the window.
    /// </summary>
    private static GameWorld Started()
    {
        var w = new GameWorld(Registry());
        var start = new GameStart { FirstScene = "", ContentRoot = GameWorld.ContentDir, Resolution = "1x" };
        GameSetup.Configure(w.Engine, start);
        w.Engine.Scenes.LoadNow(start.FirstScene);
        return w;
    }

    [Fact]
    public void The_app_starts_in_MainApp_and_reaches_the_splash_through_the_empty_loader_with_its_copy_loaded()
    {
        using var w = Started();
        // MainApp is already loaded when the handler is attached, so it is put in the list by
        // hand.
        var scenes = new List<string> { w.Engine.Scenes.Active.Name };
        w.Engine.Scenes.Loaded += s => scenes.Add(s.Name);
        w.Step(30);

        Assert.Equal(new[] { "MainApp", "EmptyLoader", "Splash" }, scenes);
        Assert.Equal("The Glimmerfir Tree", Kettlepod.Utils.KP_Utils.GetNodeValueFromConfigXML(w.Engine, "config/copy/title/text", "title"));
        Assert.True(w.Log.Contains("[Kettlepod.Scenes.KP_SplashScene] Splash"));
        // EmptyLoader was loaded on the way but is not in the history, so going back does not land
        // on it.
        Assert.Equal(new[] { "MainApp", "Splash" }, KP_SceneHistory.Of(w.Engine).Entries);
        Assert.Empty(w.Log.AtLeast(LogLevel.Error));
        Assert.True(w.Engine.Sprites.IsLoaded);
    }

    [Fact]
    public void A_window_grown_past_one_and_a_half_pixels_per_unit_gets_sharper_sheets_at_the_next_scene_change_not_before()
    {
        using var w = new GameWorld(Registry());
        // Resolution is left unset here, unlike in Started, so that the game chooses the sheets
        // from the window's size.
        var start = new GameStart { FirstScene = "", ContentRoot = GameWorld.ContentDir };
        GameSetup.Configure(w.Engine, start);
        w.Engine.Scenes.LoadNow(start.FirstScene);
        w.Step(30);
        Assert.Equal(("Splash", "1x"), (w.Engine.Scenes.Active.Name, w.Engine.Sprites.Resolution!.Name)); // 1280 × 800: a pixel per unit

        // At 1152 rows for 1.5 pixels per unit, a unit is 1/768 of the height, so 1440 rows give
        // 1.875, past the threshold for 2x.
        w.Platform.Window.Size = (2560, 1440); // full screen on a large display
        w.Step(5);
        Assert.Equal("1x", w.Engine.Sprites.Resolution!.Name); // never in the middle of a scene

        // Loading the same scene again is enough of a scene change for the sheets to be chosen
        // anew.
        Assert.True(new KP_SceneLoader(w.Engine).loadLevel("Splash", null));
        w.Step(5);
        Assert.Equal(("Splash", "2x"), (w.Engine.Scenes.Active.Name, w.Engine.Sprites.Resolution!.Name));
        var slide = w.Engine.Scenes.Find("Splash/Slide0")!.GetComponent<SpriteRenderer>()!;
        // The sprite keeps its size in units while its source rectangle has twice as many pixels
        // across, so the layout does not move when the sheets change.
        Assert.Equal(2 * slide.Sprite!.Size.X, slide.Sprite.Source.Width);
        Assert.Empty(w.Log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void A_second_load_on_the_same_loader_is_ignored_and_an_unknown_scene_keeps_the_child_where_they_are()
    {
        using var w = Started();
        w.Step(30);
        // One loader serves the whole test: the refused name does not use it up, so the load of
        // Splash is still accepted, and only after that is it spent.
        var loader = new KP_SceneLoader(w.Engine);
        Assert.False(loader.loadLevel("NoSuchScene", null));
        Assert.True(w.Log.Contains("there is no scene \"NoSuchScene\""));
        w.Step(5);
        Assert.Equal("Splash", w.Engine.Scenes.Active.Name);

        var config = new KeyValueObject();
        config.SetKeyValue("gameId", 6);
        Assert.True(loader.loadLevel("Splash", config));
        Assert.False(loader.loadLevel("MainApp", null));
        w.Step(5);
        Assert.Equal("Splash", w.Engine.Scenes.Active.Name);
        // The configuration of the accepted load is still in place, so the ignored call with null
        // did not overwrite it.
        Assert.Equal(6, (int)KP_GlobalState.Of(w.Engine).SCENE_CONFIG_OBJECT!.GetValue("gameId")!);
    }

    [Fact]
    public void A_scene_whose_outro_leads_nowhere_comes_back_usable()
    {
        using var w = Started();
        w.Step(30);
        var scene = w.Engine.Scenes.Find("Splash")!.GetComponent<KP_BaseScene>()!;
        scene.PlayOutroAndLoad("NoSuchScene", "Outro", null); // a scene this build does not have
        // 90 steps are 1.5 s, which leaves room for the 1 s that the refusal and the intro take
        // together.
        w.Step(90); // the refusal comes after 0.2 s, then the splash plays its 0.8 s intro again
        Assert.Equal("Splash", w.Engine.Scenes.Active.Name);
        Assert.Equal(KP_BaseView.STATE_READY, scene.State());
        Assert.True(w.Log.Contains("there is no scene \"NoSuchScene\""));
    }

    [Fact]
    public void Loading_immediately_skips_the_outro_and_waits_a_fifth_of_a_second()
    {
        using var w = Started();
        w.Step(30);
        var scene = w.Engine.Scenes.Find("Splash")!.GetComponent<KP_BaseScene>()!;
        scene.LoadScene("Splash", null, immediate: true);
        Assert.Equal(KP_BaseScene.STATE_LOADING_NEXT_SCENE, scene.State());
        // A fifth of a second is 12 steps: after 11 the old scene must still stand, and after 14
        // (0.233 s) it must be gone. The old controller is watched rather than the scene's name,
        // since both scenes are called Splash.
        w.Step(11);  // 0.183 s
        Assert.False(scene.IsDestroyed);
        w.Step(3);
        Assert.True(scene.IsDestroyed);
    }

    /// <summary>
    /// The ratio is height over width cut to two decimals, as 800 / 1280 = 0.625 gives 0.62. Up to
    /// 0.75 the authored zoom stands; above it the zoom shrinks by 0.75 over the uncut ratio. For
    /// 768 × 1024 that is 0.9 × 0.75 / 1.3333 = 0.50625, whereas the cut 1.33 would give about
    /// 0.5075.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080, 0.42f, 0.9f)]
    [InlineData(1920, 1080, 0.56f, 0.9f)]
    [InlineData(1280, 800, 0.62f, 0.9f)]
    [InlineData(1024, 768, 0.75f, 0.9f)]
    [InlineData(1280, 1024, 0.8f, 0.84375f)]
    [InlineData(768, 1024, 1.33f, 0.50625f)]
    public void The_game_camera_keeps_the_whole_4x3_middle_at_full_height_or_full_width(int width, int height, float ratio, float zoom)
    {
        Assert.Equal(ratio, KP_GameCamera.RatioOf(width, height));
        Assert.Equal(zoom, KP_GameCamera.ZoomFor(width, height, authored: 0.9f), 5);
    }

    /// <summary>
    /// Both conditions must hold for 2x, and the rows sit on either side of each limit: memory has
    /// to be above 120, and the height has to reach 1152.
    /// </summary>
    [Theory]
    [InlineData(121, 1152, "2x")]  // 1.5 pixels per unit: the first height where 2x art shows more detail
    [InlineData(4096, 1151, "1x")]
    [InlineData(4096, 800, "1x")]  // the default 1280 × 800 window: one pixel per unit
    [InlineData(4096, 1080, "1x")] // full HD
    [InlineData(4096, 2160, "2x")]
    [InlineData(120, 2160, "1x")]  // too little graphics memory
    public void Sheets_are_sharper_only_with_enough_memory_and_enough_real_pixels_per_unit(int memory, int pixelHeight, string expected)
    {
        Assert.Equal(expected, KP_MainApp.ChooseResolution(memory, KP_MainApp.PixelsPerUnit(pixelHeight)));
    }

    [Fact]
    public void A_malformed_configuration_still_starts_with_x_for_every_text_and_the_line_logged()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cfg-bad-" + Guid.NewGuid().ToString("N"));
        CopyDir(GameWorld.ContentDir, dir, skip: Path.Combine("Localised", "Data", "config.xml"));
        // CopyDir makes folders only for files it copies, so this one may not exist once
        // config.xml is left out.
        Directory.CreateDirectory(Path.Combine(dir, "Localised", "Data"));
        // The copy element is still open when the closing config tag arrives on the third line,
        // hence the "config.xml:3:" expected in the log.
        File.WriteAllText(Path.Combine(dir, "Localised", "Data", "config.xml"), "<config>\n<copy>\n</config>");
        // The world is declared inside the try, so it is disposed before the finally block deletes
        // the folder it reads from.
        try
        {
            using var w = new GameWorld(Registry(), contentDir: dir);
            var start = new GameStart { FirstScene = "", ContentRoot = dir, Resolution = "1x" };
            GameSetup.Configure(w.Engine, start);
            w.Engine.Scenes.LoadNow(start.FirstScene);
            w.Step(30);
            Assert.Equal("Splash", w.Engine.Scenes.Active.Name);
            Assert.Contains(w.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("config.xml:3:"));
            Assert.Equal("x", Kettlepod.Utils.KP_Utils.GetNodeValueFromConfigXML(w.Engine, "config/copy/title/text", "title"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The skip path is compared whole with each path relative to the source, so it must use the
    /// platform's separators, as Path.Combine does. Paths beginning with Audio or Localised/VO are
    /// left out, so the copy has no such sound files. File.Copy does not overwrite, so the target
    /// must not already hold these files.
    /// </summary>
    private static void CopyDir(string from, string to, string skip)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (rel == skip || rel.StartsWith("Audio") || rel.StartsWith("Localised" + Path.DirectorySeparatorChar + "VO")) continue;
            var target = Path.Combine(to, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

public class PopupManagerTests
{
    /// <summary>
    /// Adds nothing to KP_BaseScene, so the pausing and resuming seen in these tests is the base's
    /// own.
    /// </summary>
    private sealed class Host : KP_BaseScene { }

    /// <summary>A content folder with one plain popup layout, so the manager's queue can be watched without art.</summary>
    private static string PopupContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "popup-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Prefabs"));
        File.WriteAllText(Path.Combine(dir, "Prefabs", "TestPopup.xml"),
            "<prefab><object name=\"TestPopup\"><KP_BasePopup /></object></prefab>");
        return dir;
    }

    /// <summary>
    /// Configure is not called here, so the shipped copy is put into the global state by hand. The
    /// two steps let the scene start before a test uses its PopupManager. The caller disposes the
    /// world.
    /// </summary>
    private static (GameWorld W, Host Scene) Make()
    {
        var r = ComponentRegistry.WithEngineComponents();
        GameSetup.RegisterComponents(r);
        var w = new GameWorld(r, contentDir: PopupContent());
        KP_GlobalState.Of(w.Engine).CONFIG_XML = KP_XML_Parser.FromFile(Path.Combine(GameWorld.ContentDir, "Localised/Data/config.xml"));
        var scene = w.Engine.CreateObject("Scene").AddComponent(new Host());
        w.Step(2);
        return (w, scene);
    }

    /// <summary>
    /// The type is written into the title, so the recorded events tell which request each popup
    /// came from.
    /// </summary>
    private static KP_PopupVO Vo(int type) => new(type, "Prefabs/TestPopup", "T" + type, "B" + type);

    [Fact]
    public void One_popup_at_a_time_a_newer_request_replaces_the_waiting_one_and_the_scene_resumes_after_the_last()
    {
        var (w, scene) = Make();
        using var _ = w;
        var events = new List<string>();
        scene.PopupManager!.OnPopupEvent += (p, e) => events.Add(e + ":" + p.vo!.title);
        scene.SetState(KP_BaseView.STATE_PLAYING);

        // Type 4 opens at once and 5 waits; 6 then takes the waiting place, so T5 appears nowhere
        // in the events.
        scene.ShowPopup(4, Vo(4));
        scene.ShowPopup(5, Vo(5));
        scene.ShowPopup(6, Vo(6));
        w.Step(3);
        Assert.Equal(KP_BaseView.STATE_PAUSED, scene.State());
        Assert.Equal(new[] { "popupStarted:T4", "popupOpen:T4" }, events);

        // Closing one popup brings up the waiting one with no return to play between them. Only
        // when nothing waits does the scene go back to the state it had before the first popup.
        scene.CurrentPopup!.Close();
        w.Step(3);
        Assert.Equal(KP_BaseView.STATE_PAUSED, scene.State()); // the waiting one (6, which replaced 5) is up
        Assert.Equal("T6", scene.CurrentPopup!.vo!.title);
        scene.CurrentPopup!.Close();
        w.Step(3);
        Assert.Equal(KP_BaseView.STATE_PLAYING, scene.State());
        Assert.Equal(new[] { "popupStarted:T4", "popupOpen:T4", "optionClose:T4", "popupClosed:T4",
            "popupStarted:T6", "popupOpen:T6", "optionClose:T6", "popupClosed:T6" }, events);
    }

    [Fact]
    public void A_type_that_needs_a_description_shows_nothing_and_the_scene_does_not_stay_paused()
    {
        var (w, scene) = Make();
        using var _ = w;
        // A known state is set first, so the test can tell that the refused popup left the scene
        // as it was.
        scene.SetState(KP_BaseView.STATE_PLAYING);
        scene.ShowPopup(KP_PopupTypes.GAME_HELP_POPUP, null);
        Assert.True(w.Log.Contains("_popupVO is null!!"));
        Assert.Equal(KP_BaseView.STATE_PLAYING, scene.State());
        Assert.Null(scene.CurrentPopup);
    }
}

public class AndroidStartupTests
{
    /// <summary>
    /// Stands in for the device and records what is asked of it. Permission requests are not
    /// answered by themselves: the storage answer is kept for the test to give, so the time spent
    /// waiting can be observed.
    /// </summary>
    private sealed class FakeAndroid : IAndroidServices
    {
        public bool IsAndroid { get; init; } = true;
        public int SdkLevel { get; init; }
        public List<string> Asked { get; } = new();
        public Action<bool>? PendingStorageAnswer;
        public string? ExpansionStoragePath { get; set; } = "/sdcard/obb";
        public bool FilePresent;
        public int Downloads;
        public void RequestPermission(string permission, Action<bool>? answered)
        {
            Asked.Add(permission);
            // Only the storage callback is kept. A microphone request never gets an answer, so a
            // loader that waited for one would fail the SDK 31 case.
            if (permission.EndsWith("READ_EXTERNAL_STORAGE")) PendingStorageAnswer = answered;
        }
        public bool MainExpansionFileExists(string storagePath) => FilePresent;
        public void StartExpansionDownload() => Downloads++;
    }

    /// <summary>
    /// Accepts every scene name and builds nothing, so a load can be pending without any content.
    /// </summary>
    private sealed class FakeScenes : Engine.Core.ISceneSource
    {
        public bool Exists(string sceneName) => true;
        public void Build(Engine.Core.GameEngine engine, Engine.Core.Scene scene) { }
    }

    /// <summary>
    /// At 23 the storage permission is asked for and the load waits for its answer. At 24 and 30
    /// nothing is asked, and at 31 the microphone is asked for but the load goes ahead.
    /// </summary>
    [Theory]
    [InlineData(30, new string[0], true)]
    [InlineData(31, new[] { "android.permission.RECORD_AUDIO" }, true)]
    [InlineData(24, new string[0], true)]
    [InlineData(23, new[] { "android.permission.READ_EXTERNAL_STORAGE" }, false)]
    public void The_first_scene_asks_for_what_the_sdk_level_needs(int sdk, string[] asked, bool loadsAtOnce)
    {
        using var w = new GameWorld();
        w.Engine.Scenes.Source = new FakeScenes();
        var android = new FakeAndroid { SdkLevel = sdk };
        // The services must be in place before the component is added, because the requests are
        // checked straight after AddComponent, with no step between.
        KP_GlobalState.Of(w.Engine).Android = android;
        w.Engine.CreateObject("First").AddComponent(new AndroidLoader());
        Assert.Equal(asked, android.Asked);
        Assert.Equal(loadsAtOnce, w.Engine.Scenes.IsLoadPending);
        if (!loadsAtOnce)
        {
            android.PendingStorageAnswer!(true);
            Assert.True(w.Engine.Scenes.IsLoadPending);
        }
    }

    [Fact]
    public void The_desktop_asks_nothing_and_the_expansion_check_downloads_until_the_file_is_there()
    {
        using var w = new GameWorld();
        w.Engine.Scenes.Source = new FakeScenes();
        // No Android services have been set at this point, which is the desktop case: the load is
        // pending at once.
        w.Engine.CreateObject("First").AddComponent(new AndroidLoader());
        Assert.True(w.Engine.Scenes.IsLoadPending);

        var android = new FakeAndroid();
        KP_GlobalState.Of(w.Engine).Android = android;
        w.Engine.CreateObject("Amazon").AddComponent(new OBBDownloader { googlePlayBuild = false });
        w.Step(3);
        Assert.Equal(KP_Globals.PLATFORM_ID_ANDROID_AMAZON, KP_GlobalState.Of(w.Engine).PLATFORM_ID);
        Assert.Equal(0, android.Downloads); // only the store build with an expansion file downloads

        // While the file is absent the download is requested on each step, so three steps make
        // three requests. Once the file is present the flag is set and the count stays at 3.
        var obb = w.Engine.CreateObject("Obb").AddComponent(new OBBDownloader());
        w.Step(3);
        Assert.Equal(KP_Globals.PLATFORM_ID_ANDROID_GOOGLE, KP_GlobalState.Of(w.Engine).PLATFORM_ID);
        Assert.Equal(3, android.Downloads);
        android.FilePresent = true;
        w.Step(2);
        Assert.True(obb._obbPresent);
        Assert.Equal(3, android.Downloads);
    }
}

/// <summary>The loading sign of the screens that have one, shown by the scene base for all of them.</summary>
public class LoadingSignTests
{
    /// <summary>
    /// These screens share one rule, so each layout needs a child named LOADING_SIGN somewhere the
    /// controller's object can find it; a missing one fails the test at its first use.
    /// </summary>
    [Theory]
    [InlineData("Title")]
    [InlineData("MainMenu")]
    [InlineData("ProfileSelection")]
    [InlineData("ProfileNaming")]
    [InlineData("ProfilePicture")]
    [InlineData("AwardScene")]
    [InlineData("BadgeAwardScene")]
    public void A_screens_loading_sign_is_hidden_until_the_next_scene_starts_loading(string scene)
    {
        using var r = new Game.Tests.Road.RoadWorld();
        r.Open(scene, Game.Tests.Road.RoadWorld.Params(("gameId", KP_Globals.GAME_ID_GLIMMERFIR), ("skillLevel", 1)));
        var controller = r.Controller<KP_BaseScene>();
        var sign = controller.GameObject.FindChild(KP_BaseScene.LOADING_SIGN)!;
        Assert.False(sign.ActiveSelf);
        // The sign is checked without a step in between, so it has to appear within the LoadScene
        // call itself, before the wait for the next scene.
        controller.LoadScene(KP_Globals.SCENE_MAIN_MENU, null, immediate: true);
        Assert.True(sign.ActiveSelf);
    }
}
