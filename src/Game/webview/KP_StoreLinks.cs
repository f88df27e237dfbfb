using Engine.Core;

namespace Kettlepod.WebView;

/// <summary>Store links as a device without the store's app can open them.</summary>
public static class KP_StoreLinks
{
    public const string AMAZON_APP_PREFIX = "amzn://apps/android?";
    /// <summary>The setting that names the Amazon web store's scheme and host; the shop's own site when unset.</summary>
    public const string SETTING_AMAZON_WEB_STORE = "AmazonWebStore";
    public const string DEFAULT_AMAZON_WEB_STORE = "https://www.amazon.com";

    /// <summary>
    /// An Amazon app-store link as the web store's page for the same app, on a device that is not Amazon's own
    /// (which opens the app link itself); any other link unchanged.
    /// </summary>
    public static string ParseAmazonStoreLink(GameEngine engine, string url)
    {
        if (engine.Platform.Device.Model.ToLowerInvariant().Contains("amazon")) return url;
        if (!url.ToLowerInvariant().Contains(AMAZON_APP_PREFIX) || url.Length < AMAZON_APP_PREFIX.Length) return url;
        var store = engine.Settings.GetString(SETTING_AMAZON_WEB_STORE, DEFAULT_AMAZON_WEB_STORE).TrimEnd('/');
        return store + "/gp/mas/dl/android?" + url[AMAZON_APP_PREFIX.Length..];
    }
}
