/*
 * Saves random profiles through the store, loads them again and compares the Describe text of
 * both. The generators build on one another: pieces make text, text and integers make maps, maps
 * go into records, and seven records make a profile. One store and one folder serve the whole run,
 * so later samples overwrite slots that earlier ones filled.
 */
using CsCheck;
using Kettlepod.Data;
using Kettlepod.Games.Common.VO;
using Kettlepod.User;
using static Game.Tests.User.ProfileTestData;

namespace Game.Tests.User;

/// <summary>Whatever a profile holds comes back from its file unchanged.</summary>
public class ProfileRoundTripProperties
{
    // Pieces that break naive writers: markup, entity look-alikes, whitespace a parser would fold, control
    // characters, characters outside the basic plane (surrogate pairs) and the replacement character itself.
    private static readonly string[] Pieces =
    {
        "a", "Z", "7", " ", "'", "\"", "<", ">", "&", "&amp;", "&#x41;", "]]>", "<!--", "\t", "\n", "\r\n", "\r",
        "\u0000", "\u0001", "\u001f", "\u007f", "\u00a0", "é", "雪", "🎄", "😀", "\ufffd", "\ufeff", "-", ",",
    };

    private static readonly Gen<string> Piece = Gen.Int[0, Pieces.Length - 1].Select(i => Pieces[i]);

    /// <summary>
    /// Out of ten texts, about one is empty and one has 500 to 3000 pieces, to reach long values as
    /// well.
    /// </summary>
    private static readonly Gen<string> Text = Gen.Frequency(
        (1, Gen.Const("")),
        (8, Piece.Array[1, 12].Select(string.Concat)),
        (1, Piece.Array[500, 3000].Select(string.Concat)));

    private static readonly Gen<object> Value = Gen.OneOf(Text.Select(s => (object)s), Gen.Int.Select(i => (object)i));

    /// <summary>
    /// Keys may be empty or repeat; a repeated key replaces the earlier value, so a map can hold
    /// fewer entries than were drawn.
    /// </summary>
    private static readonly Gen<KeyValueObject> Map = Gen.Select(Text, Value, (k, v) => (k, v)).Array[0, 6].Select(entries =>
    {
        var kv = new KeyValueObject();
        foreach (var (k, v) in entries)
            if (v is int i) kv.SetKeyValue(k, i); else kv.SetKeyValue(k, (string)v);
        return kv;
    });

    private static readonly Gen<GameDataVO> Record =
        Gen.Select(Gen.Int, Text, Gen.Bool, Gen.Int, Gen.Int, Gen.Int, Gen.Int, Gen.Bool, Map,
            (id, name, played, skill, session, total, plays, unlock, map) =>
                new GameDataVO(id, name, played, skill, session, total, plays, map) { unlockRequired = unlock });

    /// <summary>
    /// Seven records match the games table, as loading would drop extra ones and fill up missing
    /// ones. The custom avatar is kept out because loading it looks for a photo.
    /// </summary>
    private static readonly Gen<KP_ProfileVO> Profile =
        Gen.Select(Gen.Int[1, 3], Text, Text, Gen.Int[-5, 99999].Array[0, 6], Record.Array[7],
            (slot, name, avatar, stickers, games) =>
               new KP_ProfileVO(slot, name, avatar == KP_ProfileVO.AVATAR_CUSTOM ? "" : avatar, string.Join(",", stickers), games));

    [Fact]
    public void Any_profile_survives_save_and_load_unchanged()
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        store.DebugEnabled = false; // long values would fill the memory log

        // One thread, because samples share the three slots and a parallel save could replace a
        // file before it is read back.
        Profile.Sample(p =>
        {
            Assert.True(store.SaveProfileData(p));
            var back = store.GetProfileVO(p.profileId);
            // Describe compares values by their text form, so an integer matches the decimal text
            // it comes back as.
            Assert.Equal(Describe(p), Describe(back));
        }, iter: 300, threads: 1);
    }
}
