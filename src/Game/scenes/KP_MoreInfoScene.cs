using Kettlepod.Analytics;
using Kettlepod.Base;
using Kettlepod.Controls;
using Kettlepod.UI;
using Kettlepod.Utils;
using Kettlepod.WebView;

namespace Kettlepod.Scenes;

/// <summary>"MoreInfo": the terms, privacy, contact and disclaimer pages, each opened in the generic web view scene.</summary>
public class KP_MoreInfoScene : KP_BaseScene
{
    /// <summary>Button, hook name, analytics event, page name and link id of each page.</summary>
    public static readonly IReadOnlyList<(string Button, string Hook, string Event, string Name, string Link)> PAGES = new[]
    {
        ("terms_btn", "terms", "TermsBtn", "Webview_Terms", "moreinfo_terms"),
        ("privacy_btn", "privacy", "PrivacyBtn", "Webview_Privacy", "moreinfo_privacy"),
        ("contact_btn", "contact", "ContactBtn", "Webview_ContactUs", "moreinfo_contact_us"),
        ("disclaimer_btn", "disclaimer", "PermissionBtn", "Webview_Disclaimer", "moreinfo_disclaimer"),
    };

    protected KP_TextField? _title;
    public int CharacterPicture { get; private set; }

    protected override bool KeepsSceneSetAside => true;

    public override void OnStart()
    {
        base.OnStart();
        _uiControls?.ShowButtons(KP_UIControls.BTN_BACK);
        CharacterPicture = KP_GrownUpsPages.ChooseCharacter(this);
    }

    public override void Init()
    {
        base.Init();
        _title = KP_GrownUpsPages.Part(this, "text/title")?.GetComponent<KP_TextField>();
        if (_title != null) _title.text = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/copy/more_info/text", "title");
        foreach (var page in PAGES)
        {
            var b = KP_GrownUpsPages.Part(this, "buttons/" + page.Button)?.GetComponent<KP_Button>();
            if (b != null) b.label = KP_Utils.GetNodeValueFromConfigXML(Engine, "config/buttons/button", page.Hook);
            else warn("no button " + page.Button);
        }
    }

    public override void OnBtnHandler(KP_Button btn, string eventType)
    {
        base.OnBtnHandler(btn, eventType);
        if (eventType != KP_Button.MOUSE_UP) return;
        foreach (var page in PAGES)
        {
            if (btn.GameObject.Name != page.Button) continue;
            LogButtonEvent(page.Hook);
            KP_Analytics.Of(Engine).SceneEvent(page.Event);
            LoadScene(KP_Globals.SCENE_WEBVIEW_GENERIC, KP_ParentsAreaScene.PageParameters(Engine, page.Name, page.Link), true);
            return;
        }
    }

    /// <summary>The contact e-mail's address: "mailto:" with the configured address, subject and body, spaces as "%20".</summary>
    public static string ContactMailAddress(Engine.Core.GameEngine engine)
    {
        var address = KP_WebPages.Link(engine, "moreinfo_contact_us_email");
        var subject = EscapeForMail(KP_Utils.GetNodeValueFromConfigXML(engine, "config/copy/more_info/text", "contact_us_title"));
        var body = EscapeForMail(KP_Utils.GetNodeValueFromConfigXML(engine, "config/copy/more_info/text", "contact_us_body"));
        return "mailto:" + address + "?subject=" + subject + "&body=" + body;
    }

    /// <summary>Form-encoded (spaces as "+"), then every "+" written as "%20", which mail programs read as a space.</summary>
    private static string EscapeForMail(string text) => System.Net.WebUtility.UrlEncode(text).Replace("+", "%20");

    /// <summary>Opens a new e-mail to the game's maker in the user's mail program.</summary>
    public void DoContactUs()
    {
        var url = ContactMailAddress(Engine);
        log("DoContactUs() mailto:" + url["mailto:".Length..]);
        OpenExternalLink(url);
    }

    public override void OnDestroyed()
    {
        _title = null;
        base.OnDestroyed();
    }
}
