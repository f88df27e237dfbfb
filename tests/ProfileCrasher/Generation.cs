using System.Globalization;
using Kettlepod.Games.Common.VO;
using Kettlepod.User;

namespace ProfileCrasher;

/// <summary>
/// Content that changes with every save, every field derived from one number, so that a reader can tell a whole
/// profile of some generation from a mixture or a torn file. Generation 0 is a free slot.
/// </summary>
public static class Generation
{
    public static void Apply(KP_ProfileVO profile, int n)
    {
        string s = n.ToString(CultureInfo.InvariantCulture);
        profile.name = "Child" + s;
        profile.avatarId = "profile_" + (n % 8 + 1).ToString(CultureInfo.InvariantCulture);
        foreach (var game in profile.gameData)
        {
            game.numberOfPlays = n;
            game.totalSecsPlayed = n * 7;
            game.hasBeenPlayed = n % 2 == 1;
            game.userContent.SetKeyValue("generation", s);
            // Grows and shrinks, so that the file's length changes from save to save.
            game.userContent.SetKeyValue("filler", new string((char)('a' + n % 26), 200 + n % 17 * 150) + "<&'\">");
        }
    }

    /// <summary>The generation a profile holds; throws when it is not exactly one whole generation.</summary>
    public static int Of(KP_ProfileVO profile)
    {
        if (profile.name.Length == 0) return 0;
        if (!profile.name.StartsWith("Child", StringComparison.Ordinal)
            || !int.TryParse(profile.name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            throw new InvalidDataException("unexpected name '" + profile.name + "'");
        var expected = new KP_ProfileVO(profile.profileId, "", "", profile.collectedStickers,
            profile.gameData.Select(g => new GameDataVO(g.id, g.name, false, 0, 0, 0, 0)).ToArray());
        Apply(expected, n);
        if (expected.ToXML() != profile.ToXML())
            throw new InvalidDataException("slot " + profile.profileId + " does not hold whole generation " + n);
        return n;
    }
}
