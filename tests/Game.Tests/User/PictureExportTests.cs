/*
 * Checks the export of children's tree pictures from their profile folders to a pictures folder
 * that grown-ups can open. Child lays out a slot on disk, KP_PictureExport copies from it, and the
 * tests compare file names and bytes. Two static helpers of the exporter are tested apart from any
 * world: the one that turns a child's name into a folder name and the one that finds the pictures
 * folder.
 */
using Kettlepod.User;
using static Game.Tests.User.ProfileTestData;

namespace Game.Tests.User;

public class PictureExportTests
{
    /// <summary>
    /// Sets up a slot with a readable profile and its pictures. The bytes are markers, not real
    /// images: slot, squirrel and 0 for the small copy, slot, squirrel, 1 and 1 for the full one,
    /// so an exported file can be traced to its source. The name goes into a single-quoted
    /// attribute as it stands, so it must not contain a quote or an ampersand.
    /// </summary>
    private static void Child(ProfileWorld world, int slot, string name, params (int Squirrel, bool Full)[] pictures)
    {
        var store = KP_UserProfileManager.Of(world.Engine);
        File.WriteAllBytes(store.GetProfileFilename(slot), Utf16(ProfileFile($"profileId='{slot}' name='{name}' avatarId='profile_2' collectedStickers=''", SevenGames())));
        var folder = store.GetProfileFolder(slot);
        Directory.CreateDirectory(folder);
        foreach (var (s, full) in pictures)
        {
            File.WriteAllBytes(folder + $"{slot}_Pic_6_{s}.png", new byte[] { (byte)slot, (byte)s, 0 });
            if (full) File.WriteAllBytes(folder + $"{slot}_Pic_6_{s}@full.png", new byte[] { (byte)slot, (byte)s, 1, 1 });
        }
    }

    [Fact]
    public void A_childs_pictures_go_to_their_own_folder_sharp_copies_first_and_nothing_is_ever_overwritten()
    {
        using var world = new ProfileWorld();
        string pictures = Path.Combine(world.DataDir, "Pictures");
        // Ada has a small copy of picture 0 and both copies of picture 3, so one export meets both
        // cases. They come out as Quilla and Mimsy.
        Child(world, 1, "Ada", (0, false), (3, true));
        Child(world, 2, "Bo", (1, false));
        var export = new KP_PictureExport(world.Engine, pictures);

        var first = export.ExportChild(1);
        Assert.True(first.Succeeded);
        Assert.Equal(Path.Combine(pictures, "Glimmerfir", "Ada"), first.Folder);
        Assert.Equal(new[] { "Tree - Mimsy.png", "Tree - Quilla.png" }, Directory.GetFiles(first.Folder).Select(Path.GetFileName).Order());
        Assert.Equal(new byte[] { 1, 3, 1, 1 }, File.ReadAllBytes(Path.Combine(first.Folder, "Tree - Mimsy.png"))); // the sharp one
        Assert.False(Directory.Exists(Path.Combine(pictures, "Glimmerfir", "Bo")));

        // A grown-up's own file of that name, and the first copies, stay as they are.
        File.WriteAllBytes(Path.Combine(first.Folder, "Tree - Quilla (2).png"), new byte[] { 9 });
        // Repeating the export must number the new files past whatever is there: Mimsy gets (2),
        // but Quilla (2) is now taken, so Quilla gets (3).
        var again = export.ExportChild(1);
        Assert.Equal(new[] { "Tree - Mimsy (2).png", "Tree - Quilla (3).png" }, again.Written.Select(Path.GetFileName).Order());
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(Path.Combine(first.Folder, "Tree - Quilla (2).png")));
        Assert.Equal(new byte[] { 1, 0, 0 }, File.ReadAllBytes(Path.Combine(first.Folder, "Tree - Quilla.png")));

        // Ada's two pictures are written again although they were exported before, and Bo's one
        // makes three.
        var all = export.ExportAll();
        Assert.Equal(3, all.Written.Count);
        Assert.Contains(Path.Combine(pictures, "Glimmerfir", "Bo", "Tree - Dovet.png"), all.Written);
        Assert.Empty(export.ExportChild(3).Written); // a free slot
    }

    /// <summary>
    /// Separators vanish without a substitute and leading dots go too, while accents, spaces and
    /// apostrophes stay. A name with nothing usable left, such as "..", falls back to Player and
    /// the number passed in.
    /// </summary>
    [Theory]
    [InlineData("../../etc", "etc")]
    [InlineData("Ann/Bo", "AnnBo")]
    [InlineData("..", "Player 2")]
    [InlineData("Zoë O'Neil", "Zoë O'Neil")]
    public void A_name_becomes_one_safe_folder_name(string name, string folder) =>
        Assert.Equal(folder, KP_PictureExport.SafeFolderName(name, 2));

    [Fact]
    public void The_pictures_folder_comes_from_the_environment_then_user_dirs_then_home()
    {
        // A home of its own under a random name keeps runs apart, and it is deleted at the end
        // even when a check fails.
        string home = Path.Combine(Path.GetTempPath(), "export-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        try
        {
            // The lookup is passed in as a function, so the real environment is neither read nor
            // changed. A name absent from the dictionary gives null, like an unset variable.
            var none = new Dictionary<string, string?>();
            Assert.Equal(Path.Combine(home, "Pictures"), KP_PictureExport.FindPicturesFolder(k => none.GetValueOrDefault(k), home));

            // The wanted entry comes after a comment and another folder's entry, so the reader has
            // to pick it by its key and put the given home in place of $HOME.
            File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by xdg\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
            Assert.Equal(home + "/Bilder", KP_PictureExport.FindPicturesFolder(k => none.GetValueOrDefault(k), home));

            // A relative path in the variable is passed over and the entry in user-dirs.dirs is
            // used. The absolute path below wins although that file is still there.
            var relative = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = "Pics" };
            Assert.Equal(home + "/Bilder", KP_PictureExport.FindPicturesFolder(k => relative.GetValueOrDefault(k), home));
            var set = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = "/srv/photos" };
            Assert.Equal("/srv/photos", KP_PictureExport.FindPicturesFolder(k => set.GetValueOrDefault(k), home));
        }
        finally { Directory.Delete(home, true); }
    }
}
