using System.Text.RegularExpressions;
using Game.Tests.TestSupport;
using Kettlepod.Data;

namespace Game.Tests.Framework;

/// <summary>
/// Every piece of copy the code asks for must be in the configuration document, or a child sees "x". The code is
/// read as text: each copy path it names must exist, and each lookup with a literal id must find that id.
/// </summary>
public class CopyKeysTests
{
    private static readonly Regex CopyPath = new("\"(config/(?:copy|buttons|links)/[^\"]+)\"", RegexOptions.Compiled);
    // A literal id is one the call ends with; "title_" + n is built at run time and is not looked up as written.
    private static readonly Regex LiteralLookup = new(
        "GetNodeValueFromConfigXML\\(\\s*[^,]+,\\s*\"([^\"]+)\"\\s*,\\s*\"([^\"]+)\"\\s*\\)", RegexOptions.Compiled);

    private static string SourceDir => Path.Combine(Path.GetDirectoryName(GameWorld.ContentDir)!, "src", "Game");

    [Fact]
    public void Every_copy_path_and_literal_key_in_the_code_is_in_the_document()
    {
        var config = KP_XML_Parser.FromFile(Path.Combine(GameWorld.ContentDir, "Localised/Data/config.xml"));
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(SourceDir, "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (Match m in CopyPath.Matches(text))
                if (config.GetNodeList(m.Groups[1].Value).Count == 0) missing.Add($"{Path.GetFileName(file)}: {m.Groups[1].Value}");
            foreach (Match m in LiteralLookup.Matches(text))
                if (config.GetNode(m.Groups[1].Value, "id", m.Groups[2].Value) == null)
                    missing.Add($"{Path.GetFileName(file)}: {m.Groups[1].Value}[@id='{m.Groups[2].Value}']");
        }
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("config/copy/gating_popup/parents/text")]
    [InlineData("config/copy/gating_popup/profile_delete/text")]
    [InlineData("config/copy/confirm_profile_delete_popup/text")]
    [InlineData("config/copy/game_paused_popup/text")]
    [InlineData("config/copy/game_quit_popup/text")]
    public void Every_popup_with_built_in_copy_has_a_title_and_a_body(string path)
    {
        var config = KP_XML_Parser.FromFile(Path.Combine(GameWorld.ContentDir, "Localised/Data/config.xml"));
        Assert.NotNull(config.GetNode(path, "id", "title"));
        Assert.NotNull(config.GetNode(path, "id", "body"));
    }
}
