using System.Text;
using Kettlepod.Games.Common.VO;
using Kettlepod.User;

namespace Game.Tests.User;

/// <summary>Configuration documents and file texts shared by the profile tests.</summary>
internal static class ProfileTestData
{
    public static readonly string[] Games = { "Puddlehop", "Acornbridge", "Lanternwick", "Snowglobe", "Mittenmarch", "Berrybake", "Glimmerfir" };

    /// <summary>
    /// The seven games and three stickers: 1 collected, 2 not, 3 collected but enabled only through a pack, so the
    /// default sticker list is "1,3".
    /// </summary>
    public static readonly string StickerConfig =
        "<config><games>"
        + string.Concat(Games.Select((g, i) => $"<game id='{i}' name='{g}'/>"))
        + "</games><stickers>"
        + "<sticker id='1' collected='true' enabled='true' type='1' anim='a'>One</sticker>"
        + "<sticker id='2' collected='false' enabled='true' type='1' anim='a'>Two</sticker>"
        + "<sticker id='3' collected='true' enabled='false' type='1' anim='a'>Three</sticker>"
        + "</stickers><packs><pack id='0' stickers='3'/></packs></config>";

    public static byte[] Utf16(string text) => Encoding.Unicode.GetBytes(text);

    /// <summary>A file as the writer of old wrote it (values unescaped), with the given game elements.</summary>
    public static string ProfileFile(string rootAttributes, params string[] games) =>
        $"<userprofile {rootAttributes}>\n\t<games>" + string.Concat(games) + "\n\t</games>\n</userprofile>";

    public static string GameXml(int id, string attributes = "hasBeenPlayed='False' skillLevel='0' sessionSecsPlayed='0' totalSecsPlayed='0' numberOfPlays='0' unlockRequired='False'", string data = "") =>
        $"\n\t\t<game id='{id}' name='{Games[id % Games.Length]}' {attributes}>\n\t\t\t<userContent>\n\t\t\t\t<kvobject>{data}\n\t\t\t\t</kvobject>\n\t\t\t</userContent>\n\t\t</game>";

    public static string SevenGames() => string.Concat(Enumerable.Range(0, 7).Select(i => GameXml(i)));

    /// <summary>Every field of a profile, for comparing two of them.</summary>
    public static string Describe(KP_ProfileVO p)
    {
        var sb = new StringBuilder();
        sb.Append($"slot={p.profileId}|name={p.name}|avatar={p.avatarId}|stickers={p.collectedStickers}|games={p.gameData.Length}");
        foreach (var g in p.gameData) sb.Append('\n').Append(Describe(g));
        return sb.ToString();
    }

    public static string Describe(GameDataVO g)
    {
        var sb = new StringBuilder($"{g.id}|{g.name}|{g.hasBeenPlayed}|{g.skillLevel}|{g.sessionSecsPlayed}|{g.totalSecsPlayed}|{g.numberOfPlays}|{g.unlockRequired}|");
        foreach (var (k, v) in g.userContent.Entries) sb.Append('[').Append(k).Append("]=[").Append(Kettlepod.Data.KeyValueObject.TextForm(v)).Append(']');
        return sb.ToString();
    }
}
