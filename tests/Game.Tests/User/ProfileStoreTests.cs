/*
 * Drives the profile store through its public calls and checks the returned profiles, the files in
 * a temporary data folder and the log. Tests build their own ProfileWorld, so slots, sticker
 * catalogue and current profile start fresh. Those that check log lines often note the number of
 * entries first and then look only at what a call added. Where a test needs a file the store would
 * not write, it puts the bytes in the slot's path before loading.
 */
using Engine.Core;
using Engine.Graphics;
using Kettlepod;
using Kettlepod.User;
using static Game.Tests.User.ProfileTestData;

namespace Game.Tests.User;

/// <summary>Loading, saving, deleting and counting slots; folders, photos, stickers and the log.</summary>
public class ProfileStoreTests
{
    /// <summary>
    /// The store starts its log lines with its full type name in brackets, which lets Lines tell
    /// them from those of other classes.
    /// </summary>
    private const string P = "[Kettlepod.User.KP_UserProfileManager] ";

    /// <summary>The store's own log lines from entry <paramref name="from"/> on (the sticker catalogue it resets logs too).</summary>
    private static (LogLevel, string)[] Lines(ProfileWorld world, int from) =>
        world.Log.Entries.Skip(from).Where(e => e.Message.StartsWith(P, StringComparison.Ordinal)).Select(e => (e.Level, e.Message)).ToArray();

    [Fact]
    public void A_slot_without_a_file_is_free_with_the_default_stickers_and_fresh_records_and_nothing_is_written()
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);

        var p = store.GetProfileVO(2);

        // The stickers are the ones StickerConfig marks as collected, 1 and 3, whether or not they
        // are enabled.
        Assert.Equal((2, "", "", "1,3"), (p.profileId, p.name, p.avatarId, p.collectedStickers));
        Assert.Equal(Games, p.gameData.Select(g => g.name));
        Assert.All(p.gameData, g => Assert.Equal($"{g.id}|{g.name}|False|0|0|0|0|False|", Describe(g)));
        Assert.NotSame(p, store.GetProfileVO(2)); // every load makes a new profile
        // Loading a slot does not make it the current one; in normal mode that is left to the
        // caller.
        Assert.Null(store.CurrentProfile);
        // The folder is also the engine's data directory, so settings.json may be there and is let
        // through.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(world.DataDir), f => !f.EndsWith("settings.json"));
        Assert.Contains((LogLevel.Warning, P + "Filename not found! " + world.DataDir + "/userprofile2.xml"), Lines(world, 0));
    }

    [Fact]
    public void Save_then_load_write_the_log_lines_in_order()
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);
        var p = store.GetProfileVO(1);
        p.name = "Ann";
        string path = world.DataDir + "/userprofile1.xml";

        // Entries are only added at the end, so the count taken now is the index of the first line
        // the save writes.
        int mark = world.Log.Entries.Count;
        store.SaveProfileData(p);
        // Comparing whole arrays fixes the number and order of the store's lines, so a new log
        // call in SaveProfileData must be added here.
        Assert.Equal(new[]
        {
            (LogLevel.Warning, P + "----------- SaveProfileData -----------"),
            (LogLevel.Warning, P + "profileVO: " + p),
            (LogLevel.Info, P + "subdirectory doesnt exist, create subdirectory"),
            (LogLevel.Warning, P + "Saving profile data to path: " + path),
        }, Lines(world, mark));

        mark = world.Log.Entries.Count;
        store.SaveProfileData(p);
        // The first save made the slot's folder, so the second takes the other branch; only the
        // line that differs is checked.
        Assert.Contains((LogLevel.Info, P + "subdirectory already exists"), Lines(world, mark));

        mark = world.Log.Entries.Count;
        var back = store.GetProfileVO(1);
        Assert.Equal(new[]
        {
            (LogLevel.Warning, P + new string('-', 39)),
            (LogLevel.Warning, P + path),
            (LogLevel.Warning, P + new string('-', 39)),
            (LogLevel.Warning, P + "profileVO: " + back),
            (LogLevel.Warning, P + "profileVO.collectedStickers: '1,3'"),
        }, Lines(world, mark));
        Assert.Equal(p.ToString(), back.ToString());

        // The switch silences warnings too, not just the lower levels: the same load wrote five
        // lines a moment ago.
        store.DebugEnabled = false;
        mark = world.Log.Entries.Count;
        store.GetProfileVO(1);
        Assert.Empty(Lines(world, mark));
    }

    [Fact]
    public void Deleting_empties_the_slot_keeps_its_file_and_photo_and_removes_its_folder_and_backup()
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);
        // All three slots are filled so that the end of the test can show the neighbours of slot 2
        // unharmed.
        foreach (var slot in new[] { 1, 2, 3 })
        {
            var p = store.GetProfileVO(slot);
            p.name = "Child" + slot;
            p.collectedStickers = "1,2,3";
            p.gameData[6].numberOfPlays = 4;
            store.SaveProfileData(p);
            store.SaveProfileData(p); // the second save leaves a backup
        }
        // The picture lies inside the slot's folder and goes with it, while the custom photo lies
        // outside and stays.
        File.WriteAllBytes(store.GetProfileFolder(2) + "2_Pic_6_0.png", new byte[] { 1 });
        File.WriteAllBytes(store.GetCustomPhotoFilename(2), new byte[] { 2 });
        Assert.Equal(3, store.NumberOfActiveProfiles(KP_Globals.NUM_PROFILES));

        var current = store.GetProfileVO(2);
        store.CurrentProfile = current;
        int mark = world.Log.Entries.Count;
        var emptied = store.DeleteProfileData(current);

        // Deleting resets the object it is given and returns that same object, so whoever still
        // holds the profile sees it emptied.
        Assert.Same(current, emptied);
        // The stickers go back to the configured default "1,3", not to an empty list.
        Assert.Equal(("", "", "1,3", 0), (emptied.name, emptied.avatarId, emptied.collectedStickers, emptied.gameData[6].numberOfPlays));
        Assert.Null(store.CurrentProfile);
        // The file is rewritten with an empty name instead of being removed, so a free slot may
        // have a file. The count below drops from 3 to 2 all the same.
        Assert.Contains("name=''", KP_ProfileXml.Encoding.GetString(File.ReadAllBytes(store.GetProfileFilename(2))));
        Assert.False(File.Exists(store.GetProfileFilename(2) + ".bak"), "the backup would still hold the deleted child's data");
        Assert.False(Directory.Exists(store.GetProfileFolder(2)));
        Assert.True(File.Exists(store.GetCustomPhotoFilename(2)));
        Assert.Contains((LogLevel.Info, P + "Delete contents of directory: " + world.DataDir + "/user2/"), Lines(world, mark));
        Assert.Equal(2, store.NumberOfActiveProfiles(KP_Globals.NUM_PROFILES));
        Assert.Equal("", store.GetProfileVO(2).name);
        Assert.Equal("Child3", store.GetProfileVO(3).name); // the others are untouched
    }

    [Fact]
    public void Saving_after_the_folder_was_removed_makes_it_again_beside_the_file()
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        var p = store.GetProfileVO(3);
        p.name = "Cy";
        store.SaveProfileData(p);
        // The folder vanishes behind the store's back, so a save has to look for it each time and
        // not rely on having made it once.
        Directory.Delete(store.GetProfileFolder(3), recursive: true);

        store.SaveProfileData(p);

        Assert.Equal(world.DataDir + "/user3/", store.GetProfileFolder(3));
        Assert.True(Directory.Exists(world.DataDir + "/user3"));
        Assert.True(File.Exists(world.DataDir + "/userprofile3.xml"));
        // The profile file lies next to the folder, not in it, so the new folder is empty.
        Assert.Empty(Directory.GetFileSystemEntries(world.DataDir + "/user3"));
    }

    [Fact]
    public void A_custom_avatar_decodes_the_slots_photo_at_load_and_a_missing_photo_is_skipped_with_a_warning()
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        // Unequal sides make swapped width and height show up.
        var photo = new Texture(7, 5);
        photo.SetPixel(3, 2, Color.FromBytes(200, 10, 20));
        File.WriteAllBytes(store.GetCustomPhotoFilename(1), photo.EncodePng());
        // The three slots cover a custom avatar with its photo, a custom avatar without one, and a
        // stock avatar that ignores the photo lying in its slot.
        foreach (var (slot, avatar) in new[] { (1, "custom"), (2, "custom"), (3, "profile_4") })
        {
            var p = store.GetProfileVO(slot);
            p.name = "Kid";
            p.avatarId = avatar;
            store.SaveProfileData(p);
        }
        File.WriteAllBytes(store.GetCustomPhotoFilename(3), photo.EncodePng()); // not used: avatar is a stock one

        var withPhoto = store.GetProfileVO(1);
        Assert.NotNull(withPhoto.customProfilePic);
        Assert.Equal((7, 5), (withPhoto.customProfilePic!.Width, withPhoto.customProfilePic.Height));
        Assert.Equal(Color.FromBytes(200, 10, 20), withPhoto.customProfilePic.GetPixel(3, 2));

        Assert.Null(store.GetProfileVO(3).customProfilePic);

        int mark = world.Log.Entries.Count;
        var missing = store.GetProfileVO(2);
        Assert.Null(missing.customProfilePic);
        Assert.Equal(("Kid", "custom"), (missing.name, missing.avatarId)); // kept, so the photo shows once it is back
        Assert.Contains(Lines(world, mark), l => l.Item1 == LogLevel.Warning && l.Item2.Contains("custom2.png is missing"));

        // Reset also lets go of the decoded picture, so an emptied profile does not go on showing
        // the old photo.
        withPhoto.Reset();
        Assert.Null(withPhoto.customProfilePic);
    }

    [Fact]
    public void Stickers_of_a_loaded_profile_are_marked_in_the_catalogue_and_unknown_ones_are_skipped_with_a_warning()
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);
        File.WriteAllBytes(store.GetProfileFilename(1),
            Utf16(ProfileFile("profileId='1' name='Ann' avatarId='profile_1' collectedStickers='2,99'", SevenGames())));

        var p = store.GetProfileVO(1);

        Assert.Equal("2,99", p.collectedStickers); // kept as it was, so nothing is lost when it is saved again
        // The profile's list is added to the catalogue's defaults: 1 and 3 are collected from the
        // start, 2 comes from the file, and 99 has no entry to mark.
        Assert.Equal(new[] { 1, 2, 3 }, store.Stickers.GetUnlockedStickerIds());
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == P + "sticker 99 of slot 1 is not in the sticker catalogue; skipped");

        // The next load starts from the document's catalogue again.
        store.GetProfileVO(2);
        // Slot 2 has no file and gets the defaults; sticker 2, unlocked by the load of slot 1,
        // must not carry over.
        Assert.Equal(new[] { 1, 3 }, store.Stickers.GetUnlockedStickerIds());
        Assert.Contains(world.Log.Entries, e => e.Message == P + "----UNLOCKED STICKER: 3");
    }

    /// <summary>
    /// With 2 games in the file, records 0 and 1 are read and 2 to 6 are fresh; with none, all
    /// seven are fresh. With 9, the first seven are read and the other two are dropped.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 0)]
    [InlineData(9, 1)]
    public void A_file_with_fewer_games_than_the_table_gets_fresh_records_and_extra_games_are_ignored_with_a_warning(int inFile, int warnings)
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        // The flags are written as 'true' and 'FALSE', unlike the 'True' and 'False' of a saved
        // file, so reading them must ignore case.
        var games = Enumerable.Range(0, inFile).Select(i => GameXml(i, "hasBeenPlayed='true' skillLevel='1' sessionSecsPlayed='2' totalSecsPlayed='3' numberOfPlays='4' unlockRequired='FALSE'"));
        File.WriteAllBytes(store.GetProfileFilename(1), Utf16(ProfileFile("profileId='1' name='Ann' avatarId='profile_1' collectedStickers=''", games.ToArray())));

        var p = store.GetProfileVO(1);

        Assert.Equal("Ann", p.name);
        Assert.Equal(7, p.gameData.Length);
        for (int i = 0; i < 7; i++)
            Assert.Equal(i < inFile ? $"{i}|{Games[i]}|True|1|2|3|4|False|" : $"{i}|{Games[i]}|False|0|0|0|0|False|", Describe(p.gameData[i]));
        // The warning comes once for the file, not once for each extra game.
        Assert.Equal(warnings, world.Log.Entries.Count(e => e.Message.Contains("game elements but the games table has 7")));
    }

    [Fact]
    public void In_test_mode_the_store_makes_slot_1_current_when_it_is_made()
    {
        // ProfileWorld sets the test mode before anything asks for the store; the first call of Of
        // then makes the store, which picks slot 1.
        using var world = new ProfileWorld(testMode: true);
        Assert.Equal(1, KP_UserProfileManager.Of(world.Engine).CurrentProfile?.profileId);
        // Later calls with the same engine give the same store, so the current profile is shared
        // by all code that goes through Of.
        Assert.Same(KP_UserProfileManager.Of(world.Engine), KP_UserProfileManager.Of(world.Engine));

        using var other = new ProfileWorld();
        Assert.Null(KP_UserProfileManager.Of(other.Engine).CurrentProfile); // each engine has its own store
    }

    /// <summary>
    /// An empty component whose only use is to run coroutines, which need an object in the engine
    /// to belong to.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void LoadTexture_reads_a_picture_of_the_current_profiles_folder_on_a_later_frame()
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        var p = store.GetProfileVO(1);
        p.name = "Ann";
        // Saving comes first because it makes the slot's folder, into which the picture is written
        // below.
        store.SaveProfileData(p);
        // LoadTexture is given only a name without folder or extension and looks in the current
        // profile's folder, so a current profile must be set before it starts.
        store.CurrentProfile = p;
        File.WriteAllBytes(store.CurrentProfileFolder + "1_Pic_6_2.png", new Texture(9, 4).EncodePng());
        var host = world.Engine.CreateObject("host").AddComponent<Host>();
        var found = new Texture(1, 1);
        var missing = new Texture(1, 1);

        host.StartCoroutine(KP_UserProfileManager.LoadTexture(world.Engine, "1_Pic_6_2", found));
        host.StartCoroutine(KP_UserProfileManager.LoadTexture(world.Engine, "1_Pic_6_3", missing));
        // Starting the coroutine leaves the texture at its old size; the picture arrives with the
        // next step, so a caller cannot use it at once.
        Assert.Equal(1, found.Width);
        world.Engine.Step(1 / 60f);

        // The texture passed in is changed in place, from 1 by 1 to the picture's 9 by 4, so
        // references to it stay valid.
        Assert.Equal((9, 4), (found.Width, found.Height));
        // With no file of that name the coroutine leaves the texture as it was and does not throw.
        Assert.Equal((1, 1), (missing.Width, missing.Height));
    }
}
