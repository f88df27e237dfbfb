using Engine.Core;
using Kettlepod.Data;

namespace Kettlepod;

/// <summary>
/// The globals of the game's design that change while it runs. There is one per engine (created on first use),
/// so two engines in one test process never share a configuration document or a pending scene name.
/// </summary>
public sealed class KP_GlobalState
{
    /// <summary>The configuration document; replaced at start-up.</summary>
    public KP_XML_Parser CONFIG_XML { get; set; } = new(null);

    /// <summary>The scene the empty loader scene loads next.</summary>
    public string nextSceneName { get; set; } = "";

    /// <summary>
    /// The store platform of this build. The desktop build stands in for the Google Play build, so that the back key
    /// and the Android-only paths of the design apply.
    /// </summary>
    public int PLATFORM_ID { get; set; } = KP_Globals.PLATFORM_ID_ANDROID_GOOGLE;

    public int LOCALE_ID { get; set; } = KP_Globals.LOCALE_ID_EN;

    /// <summary>The parameters handed to the scene being started; kept until the next scene change asks again.</summary>
    public KeyValueObject? SCENE_CONFIG_OBJECT { get; set; }

    /// <summary>True only when tests switch it on; the app always runs with it off.</summary>
    public bool TEST_MODE { get; set; }

    /// <summary>"1x" or "2x" when the command line forces the sprite resolution; null lets start-up choose.</summary>
    public string? ForcedResolution { get; set; }

    /// <summary>The Android services of the device; the desktop answers "not Android".</summary>
    public IAndroidServices Android { get; set; } = new DesktopAndroidServices();

    public static KP_GlobalState Of(GameEngine engine) => engine.Service(static _ => new KP_GlobalState());
}
