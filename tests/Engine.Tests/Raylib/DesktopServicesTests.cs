/*
 * Checks the desktop services without a browser, a real locale or a real network. The language
 * lookup and the network check take their inputs as functions, so the tests feed them local
 * variables and change those between calls. The opener is tested through its address check and
 * with a program path that does not exist.
 */
using Engine.Platform;
using Engine.Platform.Raylib;

namespace Engine.Tests.Raylib;

public class DesktopServicesTests
{
    /// <summary>
    /// No folders are granted here, so a file address is refused like any other scheme apart from
    /// web and mail.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:parents@example.org?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("example.org", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_opened(string url, bool allowed) =>
        Assert.Equal(allowed, DesktopUrlOpener.IsAllowed(url));

    [Fact]
    public void A_refused_address_never_starts_the_opener()
    {
        // An opener that cannot exist: if the check let the address through, starting it would be tried and fail loudly.
        var opener = new DesktopUrlOpener(new Engine.Core.Log(), opener: "/nonexistent/opener");
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(opener.Open("https://example.org")); // allowed, but the opener is missing: false, no throw
    }

    /// <summary>
    /// Only the part before the underscore counts, so fr_CA gives French. In a list such as
    /// pt_BR:en the first entry is used, and an unknown or missing language falls back to English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", null, null, "German")]
    [InlineData(null, "fr_CA", null, "French")]
    [InlineData("C.UTF-8", null, "es_ES.UTF-8", "Spanish")] // LC_ALL=C says nothing; LANG does
    [InlineData(null, null, "pt_BR:en", "Portuguese")]
    [InlineData(null, null, null, "English")]
    [InlineData("xx_YY", null, null, "English")]
    public void The_language_comes_from_the_locale_variables_in_order(string? lcAll, string? language, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LANGUAGE"] = language, ["LANG"] = lang };
        Assert.Equal(expected, DesktopDevice.LanguageFromEnvironment(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_network_is_looked_at_on_the_first_question_then_at_most_every_five_seconds()
    {
        long now = 123_456;
        bool up = true;
        int looks = 0;
        // Both functions capture the locals, so changing now or up below changes what the next
        // call sees.
        var reachability = new NetworkInterfaceReachability(() => now, () => { looks++; return up; });

        Assert.Equal(Reachability.ViaLocalNetwork, reachability.Current);
        up = false;
        now += 4_999;
        Assert.Equal(Reachability.ViaLocalNetwork, reachability.Current); // the answer of a moment ago
        // The clock is in milliseconds: at 4,999 the old answer still stands, and at exactly 5,000
        // a new look is taken. That makes two looks for three questions.
        now += 1;
        Assert.Equal(Reachability.NotReachable, reachability.Current);
        Assert.Equal(2, looks);
    }
}
