/*
 * Pins down the exact text a saved profile has on disk, what loading makes of such text, and the
 * strings the records give to the log. The disk tests build a ProfileWorld, take the store from
 * its engine and go through a real file in that world's temporary folder, written either by the
 * store or by the test itself. The escaping tests need no engine and look at ToXML directly.
 * FixtureProfile and the committed fixture hold the same profile, one in code and one in bytes, so
 * a change to either must be matched in the other.
 */
using System.Text;
using Kettlepod.Data;
using Kettlepod.Games.Common.VO;
using Kettlepod.User;
using static Game.Tests.User.ProfileTestData;

namespace Game.Tests.User;

/// <summary>The profile file, byte for byte, and the records' text forms.</summary>
public class ProfileFileFormatTests
{
    private static readonly string FixturePath = ProfileWorld.TestFile("User/Fixtures/userprofile2.xml");

    /// <summary>
    /// Starts from the store's own empty records, so ids and names come from the configured games
    /// table. Only record 6 is filled in; the other six show how untouched records are written.
    /// </summary>
    private static KP_ProfileVO FixtureProfile(KP_UserProfileManager store)
    {
        var games = store.CreateEmptyGameData();
        var tree = games[6];
        tree.hasBeenPlayed = true;
        tree.skillLevel = 2;
        tree.sessionSecsPlayed = 41;
        tree.totalSecsPlayed = 300;
        tree.numberOfPlays = 3;
        tree.unlockRequired = true;
        tree.userContent.SetKeyValue("level0", "yes");
        tree.userContent.SetKeyValue("level3", "yes");
        // The apostrophe, angle brackets, ampersand and quotes bring escaping into the byte
        // comparison.
        tree.userContent.SetKeyValue("note", "O'Neil <&> \"x\"");
        return new KP_ProfileVO(2, "Mia", "profile_3", "1,3", games);
    }

    [Fact]
    public void Saving_writes_the_committed_fixture_byte_for_byte()
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);

        Assert.True(store.SaveProfileData(FixtureProfile(store)));

        string path = world.DataDir + "/userprofile2.xml";
        Assert.Equal(path, store.GetProfileFilename(2));
        var expected = File.ReadAllBytes(FixturePath);
        var written = File.ReadAllBytes(path);
        Assert.Equal(Encoding.Unicode.GetString(expected), Encoding.Unicode.GetString(written)); // readable diff first
        // Decoding can hide a difference, since invalid UTF-16 turns into the replacement
        // character on both sides; the raw bytes settle it.
        Assert.Equal(expected, written);
        Assert.Equal((byte)'<', written[0]); // no byte-order mark, no declaration
        // In little-endian UTF-16 '<' is the two bytes 3C 00, while a byte-order mark would put FF
        // FE here.
        Assert.Equal(0, written[1]);
    }

    [Fact]
    public void The_fixture_reads_back_field_by_field_into_whichever_slot_holds_it()
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);
        // The file says profileId='2'; lying in slot 3 it is slot 3's profile.
        File.Copy(FixturePath, store.GetProfileFilename(3));

        var p = store.GetProfileVO(3);

        Assert.Equal(3, p.profileId);
        Assert.Equal(("Mia", "profile_3", "1,3"), (p.name, p.avatarId, p.collectedStickers));
        Assert.Null(p.customProfilePic);
        Assert.Equal(7, p.gameData.Length);
        Assert.Equal(Games, p.gameData.Select(g => g.name));
        Assert.Equal(Enumerable.Range(0, 7), p.gameData.Select(g => g.id));
        Assert.All(p.gameData.Take(6), g => Assert.Equal($"{g.id}|{g.name}|False|0|0|0|0|False|", Describe(g)));
        // Describe appends the map's entries as Entries yields them, so this string also fixes
        // their order.
        Assert.Equal("6|Glimmerfir|True|2|41|300|3|True|[level0]=[yes][level3]=[yes][note]=[O'Neil <&> \"x\"]", Describe(p.gameData[6]));
        Assert.Equal(new[] { 1, 3 }, store.Stickers.GetUnlockedStickerIds());
    }

    [Fact]
    public void A_map_reads_back_as_text_with_the_later_of_two_equal_keys_and_an_empty_map_stays_empty()
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        // Written by hand because SetKeyValue replaces an equal key, so no saved map could hold
        // 'k' twice. Three elements leave two entries, as 'k' and 'K' are different keys.
        var data = "\n\t\t\t\t\t<data key='k' value='first' />\n\t\t\t\t\t<data key='K' value='other case' />\n\t\t\t\t\t<data key='k' value='second' />";
        File.WriteAllBytes(store.GetProfileFilename(1), Utf16(ProfileFile("profileId='1' name='Ann' avatarId='profile_1' collectedStickers=''",
            GameXml(0, data: data), GameXml(1), GameXml(2), GameXml(3), GameXml(4), GameXml(5), GameXml(6))));

        var p = store.GetProfileVO(1);

        Assert.Equal("second", p.gameData[0].userContent.GetValue("k"));
        Assert.Equal("other case", p.gameData[0].userContent.GetValue("K"));
        Assert.Equal(2, p.gameData[0].userContent.Count);
        Assert.Equal(0, p.gameData[1].userContent.Count);
        // An empty map still writes its opening and closing tags, each on its own line.
        Assert.Equal("\n\t\t\t\t<kvobject>\n\t\t\t\t</kvobject>", p.gameData[1].userContent.ToXML());
        Assert.Null(p.gameData[1].userContent.GetValue("k"));
    }

    [Fact]
    public void An_integer_parameter_stays_an_integer_in_memory_and_comes_back_from_the_file_as_its_decimal_text()
    {
        // The map keeps the type it was given, but the file has only attribute text. GetValue
        // therefore gives the integer 6 before the save and the string "6" after the load, and a
        // caller must be ready for either.
        var kv = new KeyValueObject();
        kv.SetKeyValue("gameId", 6);
        kv.SetKeyValue("skillLevel", "old");
        kv.SetKeyValue("skillLevel", -3); // replaces the text
        Assert.Equal(6, kv.GetValue("gameId"));
        Assert.Equal(-3, kv.GetValue("skillLevel"));
        Assert.Null(kv.GetValue("GAMEID"));

        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        var p = store.GetProfileVO(1);
        p.name = "Ann";
        p.gameData[6].userContent = kv;
        store.SaveProfileData(p);

        var back = store.GetProfileVO(1).gameData[6].userContent;
        Assert.Equal("6", back.GetValue("gameId"));
        Assert.Equal("-3", back.GetValue("skillLevel"));
    }

    /// <summary>
    /// The expected text of the second row holds "&amp;amp;amp;" because an ampersand is escaped
    /// even where the value already looks like an entity; otherwise "&amp;amp;" would read back as
    /// a bare "&amp;".
    /// </summary>
    [Theory]
    [InlineData("O'Neil", "O&apos;Neil")]
    [InlineData("<b>&amp;\"", "&lt;b&gt;&amp;amp;&quot;")]
    [InlineData("tab\tline\nreturn\r", "tab&#x9;line&#xA;return&#xD;")] // raw ones would read back as spaces
    [InlineData("\u0001\u001f", "&#x1;&#x1F;")]
    [InlineData("Zoë 🎄 雪", "Zoë 🎄 雪")]
    public void Attribute_values_are_escaped_in_the_file(string value, string inFile)
    {
        // No game records are needed, as only the start of the root element is compared. Including
        // avatarId in the comparison shows that the name's closing quote is where it belongs.
        var p = new KP_ProfileVO(1, value, "", "", Array.Empty<GameDataVO>());
        Assert.StartsWith($"<userprofile profileId='1' name='{inFile}' avatarId=''", p.ToXML());
    }

    [Fact]
    public void Half_a_surrogate_pair_is_stored_as_the_replacement_character()
    {
        // D83C is the first half of a pair such as 🎄 (D83C DF84); alone it is not valid UTF-16, so
        // this value does not come back as it was.
        var p = new KP_ProfileVO(1, "half \ud83c pair", "", "", Array.Empty<GameDataVO>());
        Assert.StartsWith("<userprofile profileId='1' name='half \ufffd pair'", p.ToXML());
    }

    [Fact]
    public void Text_forms_for_the_log()
    {
        var kv = new KeyValueObject();
        kv.SetKeyValue("level0", "yes");
        kv.SetKeyValue("n", 12);
        var game = new GameDataVO(6, "Glimmerfir", true, 2, 5, 60, 3, kv) { unlockRequired = true };
        // The second record is made without a map and still prints an empty userContent.
        var profile = new KP_ProfileVO(1, "Ann", "profile_2", "4,5", new[] { game, new GameDataVO(0, "Puddlehop", false, 0, 0, 0, 0) });

        Assert.Equal("level0:yes, n:12, ", kv.ToString());
        Assert.Equal("", new KeyValueObject().ToString());
        Assert.Equal("id: 6, name: Glimmerfir, hasBeenPlayed: True, skillLevel: 2, sessionSecsPlayed: 5, totalSecsPlayed: 60, "
                     + "numberOfPlays: 3, unlockRequired: True, userContent: level0:yes, n:12, ", game.ToString());
        // The map ends every entry with a comma and a space, and the profile puts the same before
        // each game, so "n:12, " is followed by ", id: 0".
        Assert.Equal("profileId: 1, name: Ann, avatarId: profile_2, collectedStickers: 4,5, " + game
                     + ", id: 0, name: Puddlehop, hasBeenPlayed: False, skillLevel: 0, sessionSecsPlayed: 0, totalSecsPlayed: 0, "
                     + "numberOfPlays: 0, unlockRequired: False, userContent: ", profile.ToString());
        Assert.Equal("hasIntro: True, hasDifficultySelect: False", new GameStartupConfigVO { hasDifficultySelect = false }.ToString());
    }

    [Fact]
    public void Reset_empties_a_game_record_but_keeps_id_name_and_the_unlock_flag()
    {
        var kv = new KeyValueObject();
        kv.SetKeyValue("level0", "yes");
        var game = new GameDataVO(6, "Glimmerfir", true, 2, 5, 60, 3, kv) { unlockRequired = true };
        game.Reset();
        // The last True is unlockRequired, the one value set above, besides id and name, that
        // Reset leaves alone.
        Assert.Equal("6|Glimmerfir|False|0|0|0|0|True|", Describe(game));
        Assert.Equal("yes", kv.GetValue("level0")); // a new map, not the old one emptied: whoever holds the old keeps it
    }
}
