namespace Kettlepod;

/// <summary>
/// The game's fixed names and tables. Values that change while the game runs (the configuration document, the
/// next scene, the store platform) live in <see cref="KP_GlobalState"/>, one per engine, so that tests can start
/// afresh.
/// </summary>
public static class KP_Globals
{
    public const string APP_ID = "BarkburyTinsel_";
    public const string PHOTO_ALBUM_NAME = "BarkburyTinsel";
    public const string ANALYTICS_APP_ID = "8";
    public const string CONFIG_XML_PATH = "/Resources/Localised/Data/config.xml";

    public const string SCENE_MAIN_APP = "MainApp";
    public const string SCENE_SPLASH = "Splash";
    public const string SCENE_INTRO = "Intro";
    public const string SCENE_TITLE = "Title";
    public const string SCENE_PROFILE_SELECTION = "ProfileSelection";
    public const string SCENE_PROFILE_NAMING = "ProfileNaming";
    public const string SCENE_PROFILE_PICTURE = "ProfilePicture";
    public const string SCENE_MAIN_MENU = "MainMenu";
    public const string SCENE_EMPTY_LOADER = "EmptyLoader";
    public const string SCENE_GAME_FINISHED = "GameFinished";
    public const string SCENE_PARENTS_AREA = "ParentsArea";
    public const string SCENE_MORE_INFO = "MoreInfo";
    public const string SCENE_HELP = "Help";
    public const string SCENE_WEBVIEW_GENERIC = "WebViewGeneric";
    public const string SCENE_PARENTS_SETTINGS = "ParentsSettings";
    public const string SCENE_GAME_LEVEL_SELECT = "LevelSelectScene";
    public const string SCENE_GAME_BADGE_AWARD = "BadgeAwardScene";
    public const string SCENE_AWARD = "AwardScene";

    public const int CHAR_QUILLA = 0, CHAR_DOVET = 1, CHAR_ZIBBO = 2, CHAR_MIMSY = 3, CHAR_FENNICK = 4;
    public const int AWARD_PIC_SIZE = 200;
    public const int DEFAULT_LAYER = 0;
    public const int IGNORE_RAYCAST_LAYER = 2;
    public const int NUM_PROFILES = 3;
    public const int SORTING_LAYER_DEFAULT = 0, SORTING_LAYER_UI = 1, SORTING_LAYER_POPUP = 2;
    public const int PLATFORM_ID_IOS = 0, PLATFORM_ID_ANDROID_GOOGLE = 1, PLATFORM_ID_ANDROID_AMAZON = 2;
    public const int LOCALE_ID_EN = 0;

    /// <summary>This game's row in <see cref="SCENE_GAMES"/>: its id everywhere (profiles, parameters, configuration).</summary>
    public const int GAME_ID_GLIMMERFIR = 6;

    /// <summary>
    /// Game name per game id; a game's scenes are its name followed by "Intro", "Game" or "Outro". Rows 0–5 are the
    /// sibling games of the family, which this build never starts. The same names stand in the configuration document.
    /// </summary>
    public static readonly IReadOnlyList<string> SCENE_GAMES = new[]
    {
        "Puddlehop", "Acornbridge", "Lanternwick", "Snowglobe", "Mittenmarch", "Berrybake", "Glimmerfir",
    };

    /// <summary>Badge sprite per game id.</summary>
    public static readonly IReadOnlyList<string> BADGES = new[]
    {
        "badge_puddle", "badge_bridge", "badge_lantern", "badge_globe", "badge_mitten", "badge_berry", "badge_tinsel",
    };

    public static readonly IReadOnlyList<string> CHARACTERS = new[] { "Quilla", "Dovet", "Zibbo", "Mimsy", "Fennick" };

    // Written out rather than made with a LINQ range, whose iterators the JIT would compile on the main thread at start.
    public static readonly IReadOnlyList<string> AVATARS_CAROUSEL = ProfilePictures();
    public static readonly IReadOnlyList<string> AVATARS = ProfilePictures();

    private static string[] ProfilePictures() =>
        new[] { "profile_1", "profile_2", "profile_3", "profile_4", "profile_5", "profile_6", "profile_7", "profile_8" };

    /// <summary>Sorting layer names by number, registered with the engine at start.</summary>
    public static readonly IReadOnlyList<string> SORTING_LAYERS = new[] { "Default", "UI", "Popup" };
}
