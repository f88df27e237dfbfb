/*
 * Checks which addresses may leave the game and what happens to the others. OutsideAddresses gives
 * null for an address that may pass and a readable reason for one that may not, and the table of
 * cases pins a fragment of each reason. The other tests follow an address further, through
 * DesktopUrlOpener to a real process and through the browser view to a recording opener. The
 * folders are only names under the temporary path; these tests create no files in them.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Headless;

namespace Engine.Tests.Platform;

public class OutsideAddressesTests
{
    private static readonly string Pages = Path.Combine(Path.GetTempPath(), "glimmer-rules", "content", "StreamingAssets", "WebViews");
    private static readonly string Data = Path.Combine(Path.GetTempPath(), "glimmer-rules", "data");

    /// <summary>
    /// The two grants differ: AllowFilesIn admits files below a folder at any depth, while
    /// AllowFolder admits the folder itself and not its contents.
    /// </summary>
    private static OutsideAddresses Rules()
    {
        var rules = new OutsideAddresses();
        rules.AllowFilesIn(Pages);
        rules.AllowFolder(Data);
        return rules;
    }

    /// <summary>
    /// Uri resolves ".." while building the address, so the secret.txt case reaches the rules as a
    /// plain path three levels above Pages. The name hides System.IO.File inside this class, which
    /// is why that type is written out in full below.
    /// </summary>
    private static string File(string path) => new Uri(path).AbsoluteUri;

    /// <summary>
    /// Each row is an address and a fragment its refusal must contain, or null if it must pass.
    /// Forbidden characters are named in the reason, either in quotes or by code point when they
    /// are blank, control or non-ASCII characters.
    /// </summary>
    public static TheoryData<string, string?> Cases() => new()
    {
        { "https://pages.kettlepod.example/terms.html?pl=1&loc=0&wv=1", null },
        { "http://127.0.0.1:8080/privacy.html", null },
        { "mailto:hello@kettlepod.example?subject=A%20question&body=Hi", null },
        { File(Path.Combine(Pages, "privacy.html")), null },
        { File(Path.Combine(Pages, "css", "pages.css")), null },
        { File(Data), null },                                                  // the data folder itself, for the file manager
        { File(Path.Combine(Data, "userprofile1.xml")), "outside" },           // but not what is in it
        { File(Path.Combine(Pages, "..", "..", "..", "secret.txt")), "outside" },
        { "file:///etc/passwd", "outside" },
        { "file://server/share/page.html", "not on this computer" },
        { "javascript:alert(document.cookie)", "\"javascript:\"" },
        { "JavaScript:alert(1)", "\"javascript:\"" },
        { "data:text/html,<script>alert(1)</script>", "\"<\"" },
        { "ftp://example.org/file", "\"ftp:\"" },
        { "https://example.org/`reboot`", "\"`\"" },
        { "https://example.org/a|b", "\"|\"" },
        { "https://example.org/a b", "U+0020" },
        { "https://example.org/\nrm -rf ~", "U+000A" },
        { "https://example.org/\"; rm -rf ~; \"", "\"\"\"" },
        { "https://exämple.org/", "U+00E4" },
        { "--help", "not a complete address" },
        { "terms.html", "not a complete address" },
        { "https:///nohost", "not a complete address" },
        { "", "empty" },
        { "https://example.org/" + new string('a', OutsideAddresses.MaxLength), "longer than" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_web_mail_and_the_games_own_files_pass_and_every_refusal_says_why(string url, string? refusal)
    {
        var reason = Rules().Refusal(url);
        if (refusal == null) Assert.Null(reason);
        else Assert.Contains(refusal, reason);
    }

    [Fact]
    public void Shell_marks_that_an_address_may_hold_reach_the_opener_as_one_argument_and_run_nothing()
    {
        // "$(...)", ";" and "&" are legal in an address; with no shell in between they are only text.
        var marker = Path.Combine(Path.GetTempPath(), "glimmer-no-shell-" + Guid.NewGuid().ToString("N"));
        var url = "https://example.org/$(touch%20" + marker + ");touch&x=1";
        // With echo as the opener, Open can start a real process and succeed without bringing up a
        // browser.
        var opener = new DesktopUrlOpener(new Log(), opener: "/bin/echo");
        Assert.True(opener.Open(url));
        Assert.False(System.IO.File.Exists(marker));
        // The opener itself works, as shown above, so this false comes from the address rules.
        Assert.False(opener.Open("javascript:alert(1)"));
    }

    [Fact]
    public void The_browser_view_opens_packed_page_addresses_in_the_packed_folder_and_reports_a_refusal_as_a_failed_load()
    {
        var opener = new RecordingUrlOpener();
        opener.Rules.AllowFilesIn(Pages);
        // The service gets the parent of WebViews, because the part of the address after
        // android_asset already begins with WebViews.
        var view = new BrowserWebViewService(opener, Path.GetDirectoryName(Pages)!, new Log()).Create();
        var outcome = new List<string>();
        view.Init(m => outcome.Add("message " + m), e => outcome.Add("error " + e), u => outcome.Add("loaded " + u));

        view.Load("file:///android_asset/WebViews/terms.html");
        view.Load("file:///android_asset/../../../etc/passwd");
        view.Load("about:blank");
        // One entry for three loads: the refused file never reached the opener, and about:blank is
        // reported as loaded without being passed on.
        Assert.Equal(new[] { File(Path.Combine(Pages, "terms.html")) }, opener.Opened);
        Assert.Equal("loaded " + File(Path.Combine(Pages, "terms.html")), outcome[0]);
        Assert.StartsWith("error the file lies outside", outcome[1]);
        Assert.Equal("loaded about:blank", outcome[2]);
    }
}
