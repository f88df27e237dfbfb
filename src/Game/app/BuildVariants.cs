using Kettlepod.Base;

namespace Kettlepod;

public enum KP_BuildPlatforms { iOS = 0, GooglePlay = 1, Amazon = 2, Samsung = 3, Mac = 4, Windows = 5, Linux = 6 }

public class KP_BuildOptions
{
    public string trackingId = "";
    public override string ToString() => "trackingId: " + trackingId;
}

public sealed class KP_BuildOptionsGoogle : KP_BuildOptions
{
    /// <summary>The build ships its assets in an expansion file.</summary>
    public bool spltApplicationBinary;
}

public sealed class KP_BuildOptionsAmazon : KP_BuildOptions { }

/// <summary>
/// Sets the store platform of the running build. The desktop build stands in for the Google Play build, which is
/// what the build symbol chooses.
/// </summary>
public sealed class KP_BuildSettings : KP_Base
{
    /// <summary>The store platform the build symbol selects for this build.</summary>
    public const KP_BuildPlatforms BUILD_SYMBOL_PLATFORM = KP_BuildPlatforms.GooglePlay;

    public KP_BuildPlatforms platform = KP_BuildPlatforms.GooglePlay;
    public KP_BuildOptions iOS = new();
    public KP_BuildOptionsGoogle GooglePlay = new();
    public KP_BuildOptionsAmazon Amazon = new();
    public KP_BuildOptions Samsung = new();

    public override void OnCreate()
    {
        base.OnCreate();
        var globals = KP_GlobalState.Of(Engine);
        globals.PLATFORM_ID = (int)platform;
        log("<color=orange>** THIS IS A REMOTE BUILD!!!!!!!!! (KP_Globals.PLATFORM_ID is determined by 'KP_PLATFORM' pre-processor)</color>");
        globals.PLATFORM_ID = (int)BUILD_SYMBOL_PLATFORM;
        log("<color=orange>** Platform = Google Play</color>");
        warn("platform: " + globals.PLATFORM_ID + "\niOS " + iOS + "\nGooglePlay " + GooglePlay + "\nAmazon " + Amazon + "\nSamsung " + Samsung);
        log("<color=orange>KP_Globals.PLATFORM_ID: " + globals.PLATFORM_ID + ", int value: " + globals.PLATFORM_ID + "</color>");
    }
}

/// <summary>
/// The store build's expansion-file check. On a desktop (not Android) it settles the platform id and then does
/// nothing every frame.
/// </summary>
public sealed class OBBDownloader : KP_Base
{
    public bool googlePlayBuild = true;
    public bool splitApplicationBinary = true;
    public bool _obbPresent;
    public string? expPath;

    private IAndroidServices Android => KP_GlobalState.Of(Engine).Android;

    public override void OnStart()
    {
        base.OnStart();
        var globals = KP_GlobalState.Of(Engine);
        // Android devices and the desktop (which stands in for the Android store build, as the authoring editor did)
        // take the store from the flag; there is no other platform in this build.
        globals.PLATFORM_ID = googlePlayBuild ? KP_Globals.PLATFORM_ID_ANDROID_GOOGLE : KP_Globals.PLATFORM_ID_ANDROID_AMAZON;
        error("KP_Globals.PLATFORM_ID: " + globals.PLATFORM_ID);
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (_obbPresent || !splitApplicationBinary || !googlePlayBuild || !Android.IsAndroid) return;
        var path = Android.ExpansionStoragePath;
        expPath = path;
        if (path == null)
        {
            error("External storage is not availible");
            return;
        }
        if (Android.MainExpansionFileExists(path)) _obbPresent = true;
        else Android.StartExpansionDownload();
    }
}

/// <summary>
/// The Android first scene: asks for the audio permission on new devices and, on old ones, for storage before
/// going on. On the desktop there is nothing to ask and the next scene loads at once.
/// </summary>
public sealed class AndroidLoader : KP_Base
{
    /// <summary>The scene the first scene leads to.</summary>
    public string nextScene = KP_Globals.SCENE_MAIN_APP;

    public override void OnCreate()
    {
        base.OnCreate();
        var android = KP_GlobalState.Of(Engine).Android;
        int sdk = android.SdkLevel;
        log("WHAT IS SDK LEVEL " + sdk);
        if (!android.IsAndroid)
        {
            Engine.Scenes.Load(nextScene);
            return;
        }
        if (sdk > 30) android.RequestPermission("android.permission.RECORD_AUDIO", null);
        if (sdk < 24)
            android.RequestPermission("android.permission.READ_EXTERNAL_STORAGE", granted => { if (granted) Engine.Scenes.Load(nextScene); });
        else Engine.Scenes.Load(nextScene);
    }
}
