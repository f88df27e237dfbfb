using Engine.Graphics;
using Game.Tests.Road;
using Kettlepod.User;
using static Game.Tests.User.ProfileTestData;

namespace Game.Tests.Home;

/// <summary>Players and pictures written into a road world's data folder as the game would have left them.</summary>
internal static class HomeData
{
    public static void Player(RoadWorld r, int slot, string name, string avatar, string games = "")
    {
        var store = r.Profiles;
        File.WriteAllBytes(store.GetProfileFilename(slot),
            Utf16(ProfileFile($"profileId='{slot}' name='{name}' avatarId='{avatar}' collectedStickers=''", games.Length > 0 ? games : SevenGames())));
    }

    /// <summary>A 200 x 200 picture of one colour for game 6 and a squirrel, in the slot's folder.</summary>
    public static string Picture(RoadWorld r, int slot, int squirrel, Color colour)
    {
        var folder = r.Profiles.GetProfileFolder(slot);
        Directory.CreateDirectory(folder);
        var texture = new Texture(200, 200);
        for (int y = 0; y < 200; y++) for (int x = 0; x < 200; x++) texture.SetPixel(x, y, colour);
        var path = folder + $"{slot}_Pic_6_{squirrel}.png";
        File.WriteAllBytes(path, texture.EncodePng());
        return path;
    }

    /// <summary>
    /// Lets the pictures' background file reads finish (waiting on the I/O only, never on engine time), then
    /// steps the frames that hand them over: a loaded machine may take a while to start a read's thread.
    /// </summary>
    public static void SettleReads(RoadWorld r)
    {
        var client = Engine.Net.WebClient.Of(r.Engine);
        for (int i = 0; i < 5; i++)
        {
            Xunit.Assert.True(SpinWait.SpinUntil(() => client.PendingCount == 0, TimeSpan.FromSeconds(60)), "a file read did not complete");
            r.W.Step();
        }
    }
}
