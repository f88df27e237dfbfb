/*
 * Checks the configuration document parser and the helpers in KP_Utils that read from it. Some
 * tests open the shipped config.xml, while others hand KP_XML_Parser short inline documents.
 * Lookups by key take their document from the engine's global state, so CONFIG_XML has to be set
 * before them, and a lookup that finds nothing returns "x". Tests that need an engine take it from
 * NewEngine and delete its data directory at the end.
 */
using System.Numerics;
using System.Xml;
using Engine.Core;
using Engine.Platform.Headless;
using Kettlepod;
using Kettlepod.Data;
using Kettlepod.Utils;

namespace Game.Tests.Framework;

public class ConfigDocumentTests
{
    /// <summary>
    /// The GUID in the folder name gives each engine a data directory of its own, so tests running
    /// side by side share no files. The caller disposes the engine and deletes the directory.
    /// </summary>
    private static GameEngine NewEngine(out string dir)
    {
        dir = Path.Combine(Path.GetTempPath(), "cfg-tests-" + Guid.NewGuid().ToString("N"));
        return new GameEngine(new EngineOptions { Platform = new HeadlessPlatform(), DataDirectory = dir, Seed = 1 });
    }

    [Fact]
    public void The_shipped_document_has_every_game_in_id_order_matching_the_games_table()
    {
        var parser = KP_XML_Parser.FromFile(Path.Combine(Game.Tests.TestSupport.GameWorld.ContentDir, "Localised/Data/config.xml"));
        var games = parser.GetNodeList("config/games/game");
        Assert.Equal(KP_Globals.SCENE_GAMES.Count, games.Count);
        // Ids must run 0, 1, 2 and so on in document order, because each is compared with its
        // index, and the same index picks the name in SCENE_GAMES. A game added or moved in one
        // place must be added or moved in the other.
        for (int i = 0; i < games.Count; i++)
        {
            Assert.Equal(i.ToString(), parser.GetNodeAttribute(games[i], "id"));
            Assert.Equal(KP_Globals.SCENE_GAMES[i], parser.GetNodeAttribute(games[i], "name"));
            Assert.Contains(parser.GetNodeAttribute(games[i], "levelslocked"), new[] { "true", "false" });
            Assert.NotNull(parser.GetNodeAttribute(games[i], "stickers"));
        }
    }

    [Fact]
    public void Copy_lookup_finds_text_by_id_and_missing_copy_shows_x_with_a_warning_naming_the_key()
    {
        using var engine = NewEngine(out var dir);
        var sink = new MemoryLogSink();
        engine.Log.AddSink(sink);
        // The text with id 'other' stands first, so a lookup that ignored the id and took the
        // first match would return "No".
        KP_GlobalState.Of(engine).CONFIG_XML = new KP_XML_Parser(
            "<config><copy><title><text id='other'>No</text><text id='title'>The Tree</text></title></copy></config>");

        Assert.Equal("The Tree", KP_Utils.GetNodeValueFromConfigXML(engine, "config/copy/title/text", "title", "id"));
        Assert.Equal("x", KP_Utils.GetNodeValueFromConfigXML(engine, "config/copy/title/text", "nope", "id"));
        Assert.True(sink.Contains("config/copy/title/text[@id='nope']"));
        // An id is compared as a value, never spliced into the query.
        Assert.Equal("x", KP_Utils.GetNodeValueFromConfigXML(engine, "config/copy/title/text", "x' or '1'='1", "id"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Without_a_document_every_lookup_shows_x()
    {
        using var engine = NewEngine(out var dir);
        Assert.Equal("x", KP_Utils.GetNodeValueFromConfigXML(engine, "config/copy/title/text", "title"));
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("<config><a></config>", 1)]
    [InlineData("<config>\n<a>\n</b></config>", 3)]
    [InlineData("<!DOCTYPE config [<!ENTITY x SYSTEM 'file:///etc/passwd'>]><config>&x;</config>", 1)]
    [InlineData("<?xml version=\"1.0x\"?><config/>", 1)]
    public void Malformed_or_dtd_documents_are_refused_with_their_line(string text, int line)
    {
        var ex = Assert.Throws<XmlException>(() => new KP_XML_Parser(text));
        Assert.StartsWith($"config.xml:{line}:", ex.Message);
    }

    /// <summary>
    /// The scale is the smaller of the two side ratios, so the whole box fits. For 50 × 50 into 200
    /// × 100 the ratios are 4 and 2, giving 2; a small box is therefore enlarged.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 100, 100, 0.5f)]
    [InlineData(100, 200, 100, 100, 0.5f)]
    [InlineData(50, 50, 200, 100, 2f)]
    public void Resize_fits_a_box_inside_another(float ax, float ay, float bx, float by, float s)
    {
        Assert.Equal(new Vector2(s, s), KP_Utils.Resize(new Vector2(ax, ay), new Vector2(bx, by)));
    }

    [Fact]
    public void Ease_angle_and_text_encoding_helpers_keep_their_contracts()
    {
        Assert.Equal(0f, KP_Utils.EaseInOut(0, 0, 10, 2), 4);
        Assert.Equal(5f, KP_Utils.EaseInOut(1, 0, 10, 2), 4);
        Assert.Equal(10f, KP_Utils.EaseInOut(2, 0, 10, 2), 4);
        // Angle and distance use x and y only. The point (0, 5, 9) lies straight up at 90 degrees
        // whatever its z, and the offset (3, 4) gives 5 although the depths differ by 107.
        Assert.Equal(90f, KP_Utils.GetAngle(Vector3.Zero, new Vector3(0, 5, 9)), 3);
        Assert.Equal(5f, KP_Utils.GetDistance(new Vector3(0, 0, 100), new Vector3(3, 4, -7)), 4);

        var bytes = KP_Utils.StringToByteArray("Zoë🎄");
        // Text is stored as two bytes per UTF-16 unit, low byte first: three letters and a
        // surrogate pair make 5 units, so 10 bytes. An odd length such as 3 cannot be whole units
        // and is refused.
        Assert.Equal(10, bytes.Length);
        Assert.Equal((byte)'Z', bytes[0]);
        Assert.Equal("Zoë🎄", KP_Utils.ByteArrayToString(bytes));
        Assert.Throws<ArgumentException>(() => KP_Utils.ByteArrayToString(new byte[3]));
        Assert.Equal("A%20question%20%26%20more", KP_Utils.EscapeString("A question & more", "+", "%20"));
    }

    [Fact]
    public void Tagged_children_come_depth_first_and_only_direct_ones_without_recursion()
    {
        using var engine = NewEngine(out var dir);
        var root = engine.CreateObject("root");
        var a = engine.CreateObject("a", root); a.Tag = "Button";
        var a1 = engine.CreateObject("a1", a); a1.Tag = "Button";
        var b = engine.CreateObject("b", root); b.Tag = "Button";
        engine.CreateObject("c", root);
        // The nested a1 comes directly after its parent a and before b; a breadth-first walk would
        // give a, b, a1.
        Assert.Equal(new[] { a, a1, b }, KP_Utils.GetChildrenWithTagType(root, "Button", recursive: true));
        Assert.Equal(new[] { a, b }, KP_Utils.GetChildrenWithTagType(root, "Button", recursive: false));
        Directory.Delete(dir, true);
    }
}
