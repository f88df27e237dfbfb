using Kettlepod.Version;
using Kettlepod.Analytics;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.Data;
using Kettlepod.UI;
using Kettlepod.Utils;
using Kettlepod.WebView;

namespace Kettlepod.Scenes;

/// <summary>
/// "ParentsArea", reached only through the parental gate: more games, more information, the game's help, rating
/// the game, the parents' settings and, where the content has one, the promotional card. Without a connection the
/// two buttons that need one (more games, rate) are hidden and the others keep their places.
/// </summary>
public class KP_ParentsAreaScene : KP_BaseScene
{
    public const string BTN_MORE_GAMES = "more_games_btn";
    public const string BTN_MORE_INFO = "more_info_btn";
    public const string BTN_HELP = "help_btn";
    public const string BTN_RATE_APP = "rate_app_btn";
    public const string BTN_SETTINGS = "settings_btn";
    public const string BTN_PROMO = "promo_btn";
    /// <summary>Where the four buttons stand, in the order more games, more info, help, rate.</summary>
    public static readonly float[] BUTTON_X = { -121f, -40f, 40f, 121f };

    protected KP_TextField? _title;
    protected KP_WebViewHandler? _webViewHandler;
    public int CharacterPicture { get; private set; }

    protected override bool KeepsSceneSetAside => true;

    public override void OnStart()
    {
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK);
        CharacterPicture = KP_GrownUpsPages.ChooseCharacter(this);
        LayoutButtons();
        KP_VersionNotice.AttachTo(GameObject);
    }

    /// <summary>
    /// The four buttons in a row at the height of the help button. Without any connection more games and rate are
    /// hidden; the other two stay where they stand.
    /// </summary>
    public void LayoutButtons()
    {
        var help = KP_GrownUpsPages.Part(this, "buttons/" + BTN_HELP);
        if (help == null) { warn("no help button to lay the buttons out by"); return; }
        float y = help.Transform.LocalPosition.Y;
        var names = new[] { BTN_MORE_GAMES, BTN_MORE_INFO, BTN_HELP, BTN_RATE_APP };
        bool online = Engine.Platform.Reachability.Current != Reachability.NotReachable;
        for (int i = 0; i < names.Length; i++)
        {
            var button = KP_GrownUpsPages.Part(this, "buttons/" + names[i]);
            if (button == null) { warn("no button " + names[i]); continue; }
            button.Transform.LocalPosition = new Vector3(BUTTON_X[i], y, 0);
            if (names[i] is BTN_MORE_GAMES or BTN_RATE_APP) button.SetActive(online);
        }
    }

    public override void Init()
    {
        base.Init();
        _title = KP_GrownUpsPages.Part(this, "text/title")?.GetComponent<KP_TextField>();
        if (_title != null) _title.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/parents/text", "title");
        Label(BTN_MORE_GAMES, "moregames");
        Label(BTN_MORE_INFO, "moreinfo");
        Label(BTN_HELP, "help");
        Label(BTN_RATE_APP, "rateapp");
        Label(BTN_SETTINGS, "settings");
        Label("promo/" + BTN_PROMO, "promo");
        foreach (var o in GameObject.SelfAndDescendants())
            if (o.Tag == "WebView" && o.GetComponent<KP_WebViewHandler>() is { } handler) { _webViewHandler = handler; break; }
    }

    private void Label(string button, string copyId)
    {
        var b = (KP_GrownUpsPages.Part(this, "buttons/" + button) ?? KP_GrownUpsPages.Part(this, button))?.GetComponent<KP_Button>();
        if (b != null) b.label = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/buttons/button", copyId);
    }

    public KP_WebViewHandler? WebViewHandler => _webViewHandler;

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        switch (btn.GameObject.Name)
        {
            case BTN_MORE_INFO:
                Report("moreinfo", "InfoBtn");
                PlayOutroAndLoad(KP_Globals.SCENE_MORE_INFO, "Outro", null);
                break;
            case BTN_HELP:
                Report("help", "HelpBtn");
                PlayOutroAndLoad(KP_Globals.SCENE_HELP, "Outro", null);
                break;
            case BTN_MORE_GAMES:
                Report("moregames", "MoreGamesBtn");
                LoadScene(KP_Globals.SCENE_WEBVIEW_GENERIC, PageParameters(Engine, "Webview_MoreGames", "parents_more_games"), true);
                break;
            case BTN_RATE_APP:
                Report("rateapp", "RateBtn");
                OpenStorePage();
                break;
            case BTN_PROMO:
                Report("promo", "PromoBtn");
                _webViewHandler?.OpenPromotion();
                break;
            case BTN_SETTINGS:
                Report("settings", "SettingsBtn");
                PlayOutroAndLoad(KP_Globals.SCENE_PARENTS_SETTINGS, "Outro", null);
                break;
        }
    }

    /// <summary>The three parameters of a page for the generic web view scene: its name and its two addresses.</summary>
    public static KeyValueObject PageParameters(GameEngine engine, string name, string linkId)
    {
        var parameters = new KeyValueObject();
        parameters.SetKeyValue("name", name);
        parameters.SetKeyValue("url", KP_WebPages.Link(engine, linkId));
        parameters.SetKeyValue("url_offline", KP_WebPages.Link(engine, linkId + "_offline"));
        return parameters;
    }

    protected void Report(string hookName, string analyticsEvent)
    {
        LogButtonEvent(hookName);
        KP_Analytics.Of(Engine).SceneEvent(analyticsEvent);
    }

    /// <summary>
    /// The store page for rating the game. The store's app is not on a desktop, so its link becomes the store's web
    /// page, as the badge award's store link does; an empty address opens nothing.
    /// </summary>
    public void OpenStorePage()
    {
        string url = KP_GlobalState.Of(Engine).PLATFORM_ID == KP_Globals.PLATFORM_ID_ANDROID_AMAZON
            ? KP_StoreLinks.ParseAmazonStoreLink(Engine, KP_WebPages.Link(Engine, "parents_rate_app_android_amazon"))
            : KP_WebPages.Link(Engine, "parents_rate_app_android");
        if (!Engine.Platform.Device.IsAndroid) url = global::BadgeAwardScene.WebAddressOf(url) ?? "";
        log("url: " + url);
        if (url.Length > 0) OpenExternalLink(url);
    }

    public override void OnDestroyed()
    {
        _title = null;
        if (_webViewHandler is { IsDestroyed: false }) Engine.Destroy(_webViewHandler);
        _webViewHandler = null;
        base.OnDestroyed();
    }
}

/// <summary>The parents' area footer: the owner's legal notice.</summary>
public class ParentsAreaFooter : KP_BaseView
{
    public override void Init()
    {
        base.Init();
        var legals = GameObject.Find("legals")?.GetComponent<KP_TextField>();
        if (legals != null) legals.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/parents/text", "legals");
        else warn("no legals text field in the footer");
    }
}
