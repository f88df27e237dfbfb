/*
 * Checks how KP_UserProfileManager loads and saves a slot when its file, its backup or its
 * surroundings are in a bad state. Most tests write raw bytes to the slot's path or to the .bak
 * beside it, load through GetProfileVO, save through SaveProfileData, and then inspect the
 * directory and the log. A load has to leave the disk as it found it, while a save moves an
 * unreadable file to a .corrupt- name and turns a readable one into the backup. Tests that predict
 * a .corrupt- name stop the store's clock first, since the name is made from the time.
 */
using System.Text;
using Engine.Core;
using Kettlepod.User;
using static Game.Tests.User.ProfileTestData;

namespace Game.Tests.User;

/// <summary>
/// Files the reader cannot take load as a free slot (or from the backup) and survive until the next save, which
/// keeps them aside; saves keep the previous version as a backup.
/// </summary>
public class DamagedProfileTests
{
    /// <summary>
    /// Fixed clock reading whose digits, from year to second, form the suffix of the .corrupt-
    /// names expected below. Its parts all differ, so a swapped pair would show.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private const string Root = "profileId='1' name='Ann' avatarId='profile_1' collectedStickers='1'";
    /// <summary>
    /// Builds a readable profile as text. A row of the tables can replace the root attributes or
    /// the games and leave the rest good, so that the fault under test is the one the reader meets.
    /// </summary>
    private static string Valid(string root = Root, string? games = null) => ProfileFile(root, games ?? SevenGames());

    /// <summary>
    /// Each row holds a label for failure messages, the bytes on disk and a piece of the reason the
    /// warning must give. UTF-16 takes two bytes a character here, so a cut at 301 leaves half a
    /// character, while a cut at 300 leaves whole characters but broken XML. The 600,000 letters of
    /// the comment come to 1,200,000 bytes, past the limit of 1,048,576, though the profile before
    /// them is good. The value 99999999999 is all digits but does not fit a 32-bit integer, whose
    /// maximum is 2147483647.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged() => new()
    {
        { "empty", Array.Empty<byte>(), "the file is empty" },
        { "cut short", Utf16(Valid())[..301], "odd number of bytes (301)" },
        { "torn mid-element", Utf16(Valid())[..300], "not well-formed XML" },
        { "a declaration the reader refuses", Utf16("<?xml version=\"1.0x\"?>" + Valid()), "not XML the game can read" },
        { "far too large", Utf16(Valid() + "<!--" + new string('x', 600_000) + "-->"), "more than the 1048576" },
        { "a value with a raw quote", Utf16(Valid("profileId='1' name='O'Neil' avatarId='' collectedStickers=''")), "not well-formed XML" },
        { "another root", Utf16("<profile name='Ann' avatarId='' collectedStickers=''/>"), "no userprofile element" },
        { "no name", Utf16(Valid("profileId='1' avatarId='profile_1' collectedStickers=''")), "the userprofile element has no name attribute" },
        { "no stickers", Utf16(Valid("profileId='1' name='Ann' avatarId='profile_1'")), "has no collectedStickers attribute" },
        { "a sticker that is no number", Utf16(Valid("profileId='1' name='Ann' avatarId='' collectedStickers='1,,2'")), "collectedStickers holds ''" },
        { "a word for a number", Utf16(Valid(games: GameXml(0, "hasBeenPlayed='False' skillLevel='two' sessionSecsPlayed='0' totalSecsPlayed='0' numberOfPlays='0' unlockRequired='False'"))), "game element 1 has skillLevel='two'" },
        { "a number too big", Utf16(Valid(games: GameXml(0, "hasBeenPlayed='False' skillLevel='0' sessionSecsPlayed='0' totalSecsPlayed='99999999999' numberOfPlays='0' unlockRequired='False'"))), "totalSecsPlayed='99999999999'" },
        { "yes for a flag", Utf16(Valid(games: GameXml(0, "hasBeenPlayed='yes' skillLevel='0' sessionSecsPlayed='0' totalSecsPlayed='0' numberOfPlays='0' unlockRequired='False'"))), "hasBeenPlayed='yes'" },
        { "a game without plays", Utf16(Valid(games: GameXml(0, "hasBeenPlayed='False' skillLevel='0' sessionSecsPlayed='0' totalSecsPlayed='0' unlockRequired='False'"))), "game element 1 has no numberOfPlays attribute" },
        { "data without a value", Utf16(Valid(games: GameXml(0, data: "<data key='k' />"))), "data element has no value attribute" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_loads_as_a_free_slot_stays_untouched_and_is_kept_aside_by_the_next_save(string what, byte[] bytes, string reason)
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);
        store.Clock = () => Noon;
        string path = store.GetProfileFilename(1);
        File.WriteAllBytes(path, bytes);

        var p = store.GetProfileVO(1);

        // No damaged row holds the stickers '1,3', so this also shows that nothing was salvaged
        // from the broken file: the slot gets fresh values.
        Assert.Equal(("", "", "1,3"), (p.name, p.avatarId, p.collectedStickers));
        Assert.Equal(7, p.gameData.Length);
        // Exactly one entry may match, so a load that warned twice about the same file would fail.
        var warning = Assert.Single(world.Log.Entries, e => e.Message.Contains(" is unreadable ("));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
        Assert.True(warning.Message.Contains(reason), $"{what}: '{warning.Message}' does not say '{reason}'");
        // A damaged slot must count as free here too, in agreement with the blank name that
        // GetProfileVO gave.
        Assert.Equal(0, store.NumberOfActiveProfiles(3));
        Assert.Equal(bytes, File.ReadAllBytes(path)); // loading neither deletes nor rewrites it

        p.name = "Bea";
        Assert.True(store.SaveProfileData(p));

        // The save moves the old bytes aside unchanged, so whatever can still be rescued from them
        // is not lost when the new profile takes the path.
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt-20240102030405"));
        Assert.False(File.Exists(path + ".bak"), "a damaged file must not become the backup");
        Assert.Equal("Bea", store.GetProfileVO(1).name);
    }

    [Theory]
    [InlineData("an earlier damaged version")]
    [InlineData("a folder")]
    public void A_damaged_file_is_kept_under_the_next_free_name_when_the_first_is_taken_even_within_one_second(string taker)
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        store.Clock = () => Noon;
        string path = store.GetProfileFilename(1);
        string first = path + ".corrupt-20240102030405";
        // Loaded before there is any file at the path. The junk is written afterwards, so the save
        // has to examine what is on disk at that moment and cannot rely on what the load found.
        var p = store.GetProfileVO(1);
        // A folder on the wanted name must count as taken too, which a check for files alone would
        // miss.
        if (taker == "a folder") Directory.CreateDirectory(first);
        else
        {
            // The first save moves this text to the plain .corrupt- name. As the clock stands
            // still, the next damaged file asks for the same name and has to get the one ending in
            // -2.
            File.WriteAllText(path, "first");
            Assert.True(store.SaveProfileData(p));
        }

        File.WriteAllText(path, "second");
        p.name = "Bea";
        Assert.True(store.SaveProfileData(p));

        Assert.Equal("second", File.ReadAllText(first + "-2"));
        // Whatever held the name first must still be there, the folder as a folder or the file
        // with its text.
        Assert.True(taker == "a folder" ? Directory.Exists(first) : File.ReadAllText(first) == "first");
        Assert.Contains("name='Bea'", KP_ProfileXml.Encoding.GetString(File.ReadAllBytes(path))); // saved at its own name,
        Assert.False(File.Exists(path + ".bak")); // not beside it
    }

    [Fact]
    public void Every_save_keeps_the_previous_version_as_the_backup()
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        var p = store.GetProfileVO(1);
        string path = store.GetProfileFilename(1);
        p.name = "One";
        store.SaveProfileData(p);
        // The first save has no earlier version to keep, so no backup may appear yet.
        Assert.False(File.Exists(path + ".bak"));
        p.name = "Two";
        store.SaveProfileData(p);
        p.name = "Three";
        // One generation is kept: after One, Two and Three the file holds Three, the backup holds
        // Two, and One is gone.
        store.SaveProfileData(p);

        Assert.Contains("name='Three'", KP_ProfileXml.Encoding.GetString(File.ReadAllBytes(path)));
        Assert.Contains("name='Two'", KP_ProfileXml.Encoding.GetString(File.ReadAllBytes(path + ".bak")));
        // Compares the whole directory listing, so a forgotten temporary file or a second backup
        // would fail the test. settings.json is filtered out because it is no part of the slot.
        Assert.Equal(new[] { "user1", "userprofile1.xml", "userprofile1.xml.bak" },
            Directory.GetFileSystemEntries(world.DataDir).Select(Path.GetFileName).Where(n => n != "settings.json").Order());
    }

    [Theory]
    [InlineData(true, "is unreadable (the file is empty); loaded the previous version from")]
    [InlineData(false, "is missing; loaded the previous version from")]
    public void When_the_file_is_damaged_or_missing_the_backup_is_loaded_and_logged(bool damaged, string logged)
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        store.Clock = () => Noon;
        string path = store.GetProfileFilename(1);
        // The backup is written by hand and is the sole good copy, so the name Ann can come from
        // nowhere else.
        File.WriteAllBytes(path + ".bak", Utf16(Valid()));
        if (damaged) File.WriteAllBytes(path, Array.Empty<byte>());

        var p = store.GetProfileVO(1);

        Assert.Equal("Ann", p.name);
        // The warning has to name both paths, the file that failed and the backup used in its
        // place.
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path + " " + logged + " " + path + ".bak"));

        p.name = "Ann2";
        store.SaveProfileData(p);
        Assert.Equal("Ann2", store.GetProfileVO(1).name);
        // An empty file is put aside by the save, but a missing one leaves nothing to put aside,
        // so the .corrupt- file exists exactly when damaged is true.
        Assert.Equal(damaged, File.Exists(path + ".corrupt-20240102030405"));
        Assert.Contains("name='Ann'", KP_ProfileXml.Encoding.GetString(File.ReadAllBytes(path + ".bak"))); // the good one stays
    }

    [Fact]
    public void When_file_and_backup_are_both_damaged_the_slot_is_free_and_both_are_left_alone()
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        string path = store.GetProfileFilename(1);
        File.WriteAllText(path, "junk");
        File.WriteAllText(path + ".bak", "older junk");

        // No save follows in this test, so both files must keep their junk: the load alone may not
        // move or delete either.
        Assert.Equal("", store.GetProfileVO(1).name);
        Assert.Contains(world.Log.Entries, e => e.Message.Contains("the backup " + path + ".bak is unreadable too"));
        Assert.Equal("junk", File.ReadAllText(path));
        Assert.Equal("older junk", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void A_save_removes_temporary_files_left_by_processes_that_were_killed_while_writing()
    {
        using var world = new ProfileWorld();
        var store = KP_UserProfileManager.Of(world.Engine);
        // The name follows the pattern of a save's temporary file: a dot, the profile's file name,
        // a process id and .tmp. The id tells the store whether the writer can still be running.
        string leftover = world.DataDir + "/.userprofile1.xml.2147483646.tmp"; // no process has this id
        string otherSlot = world.DataDir + "/.userprofile2.xml.2147483646.tmp";
        File.WriteAllText(leftover, "half");
        File.WriteAllText(otherSlot, "half");

        store.SaveProfileData(store.GetProfileVO(1));

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(otherSlot)); // only the slot being saved is tidied
    }

    /// <summary>
    /// The rows carry the same profile text, and what varies is the encoding, the byte order mark
    /// and the declaration. GetBytes adds no mark, so GetPreamble is put in front where one is
    /// wanted. Big-endian text without a mark has to be recognised from its bytes alone.
    /// </summary>
    public static TheoryData<string, byte[]> Encodings() => new()
    {
        { "UTF-8", Encoding.UTF8.GetBytes(Valid()) },
        { "UTF-8 with a mark", Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(Valid())).ToArray() },
        { "UTF-8 with a declaration", Encoding.UTF8.GetBytes("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n" + Valid()) },
        { "UTF-16 with a mark", Encoding.Unicode.GetPreamble().Concat(Utf16(Valid())).ToArray() },
        { "UTF-16 big-endian", Encoding.BigEndianUnicode.GetBytes(Valid()) },
        { "UTF-16 big-endian with a mark", Encoding.BigEndianUnicode.GetPreamble().Concat(Encoding.BigEndianUnicode.GetBytes(Valid())).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_profile_a_parents_editor_saved_in_another_encoding_loads_and_is_saved_back_as_the_design_writes_it(string what, byte[] bytes)
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);
        string path = store.GetProfileFilename(1);
        File.WriteAllBytes(path, bytes);

        var p = store.GetProfileVO(1);
        Assert.True(p.name == "Ann", what);
        // Without this check, a warning logged on the way to a good name would go unnoticed.
        Assert.DoesNotContain(world.Log.Entries, e => e.Message.Contains("unreadable"));

        Assert.True(store.SaveProfileData(p));
        var saved = File.ReadAllBytes(path);
        // A mark would put 0xEF, 0xFE or 0xFF first, and big-endian text would put a 0 there.
        // UTF-8 would start with the same character but have no 0 after it.
        Assert.Equal((byte)'<', saved[0]);
        Assert.Equal(0, saved[1]); // UTF-16 little-endian, no mark
        Assert.Contains("name='Ann'", KP_ProfileXml.Encoding.GetString(saved));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public void Something_that_is_not_a_file_at_the_profile_path_never_blocks_and_the_next_save_puts_it_aside(string kind)
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);
        store.Clock = () => Noon;
        string path = store.GetProfileFilename(1);
        // With a good backup in place, the load can still give Ann although the path itself cannot
        // be read as a file.
        File.WriteAllBytes(path + ".bak", Utf16(Valid()));
        // The file inside makes the folder non-empty, so the save has to move it whole. The pipe
        // is made by the Unix command mkfifo, and waiting for it to exit ensures the pipe exists
        // before the load.
        if (kind == "folder") { Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "keep"), "x"); }
        else System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();

        var p = store.GetProfileVO(1); // a pipe opened here would wait for a writer for ever
        Assert.Equal("Ann", p.name); // from the backup

        p.name = "Ann2";
        Assert.True(store.SaveProfileData(p));
        Assert.Equal("Ann2", store.GetProfileVO(1).name);
        var aside = path + ".corrupt-20240102030405";
        // The folder must arrive with its content. File.Exists is true for a pipe as well, so it
        // serves for the other case.
        Assert.True(kind == "folder" ? File.Exists(Path.Combine(aside, "keep")) : File.Exists(aside));
    }

    [Fact]
    public void A_save_that_cannot_be_written_says_so_to_a_grown_up_once_and_the_next_save_after_the_fault_works()
    {
        using var world = new ProfileWorld(StickerConfig);
        var store = KP_UserProfileManager.Of(world.Engine);
        var p = store.GetProfileVO(1);
        string path = store.GetProfileFilename(1);
        // Standing in for a full disk: the temporary file the save writes first cannot be made.
        var temporary = Path.Combine(world.DataDir, $".userprofile1.xml.{Environment.ProcessId}.tmp");
        // A folder on the exact temporary name blocks the write. The name carries this process's
        // id because the save runs inside the test process.
        Directory.CreateDirectory(temporary);

        p.name = "Ann";
        Assert.False(store.SaveProfileData(p));
        // The second failure repeats the first on purpose: the notice must still be a single line
        // afterwards, not one line per failed save.
        Assert.False(store.SaveProfileData(p));
        var notice = Kettlepod.UI.KP_GrownUpNotice.Of(world.Engine);
        Assert.StartsWith("For grown-ups: progress cannot be saved", notice.Shown);
        Assert.Single(notice.Shown!.Split('\n'));

        // Clears the fault, after which the same profile object must save, so the failed attempts
        // may not leave the store or the profile unusable.
        Directory.Delete(temporary);
        Assert.True(store.SaveProfileData(p));
        Assert.Equal("Ann", store.GetProfileVO(1).name);
    }
}
