/*
 * Checks how ContentStore turns resource paths into files: which extension wins, which paths are
 * refused and what a listing holds. A resource path has forward slashes and no extension; the
 * ResourceKind passed with it supplies the extensions to try. The tests share one set of files,
 * written anew for each.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ContentStoreTests
{
    /// <summary>
    /// SndButton exists as both .ogg and .wav to test which comes first, and Readme.txt lies among
    /// the sounds to be left out of listings.
    /// </summary>
    private static ContentFixture Files() => new(
        ("Audio/SFX/Games/General/SndButton.ogg", "ogg"),
        ("Audio/SFX/Games/General/SndButton.wav", "wav"),
        ("Audio/SFX/Games/General/SndPop.wav", "wav"),
        ("Audio/SFX/Readme.txt", "not audio"),
        ("Audio/Music/Theme.ogg", "ogg"),
        ("Prefabs/KP_UIControls_Prefab.xml", "<prefab/>"),
        ("Localised/VO/Narrator/title/vo_title.ogg", "ogg"));

    [Fact]
    public void A_resource_path_names_a_file_by_the_first_extension_of_its_kind_that_exists()
    {
        using var f = Files();
        Assert.True(f.Store.TryResolve("Audio/SFX/Games/General/SndButton", ResourceKind.Audio, out var both));
        Assert.EndsWith("SndButton.ogg", both);
        Assert.EndsWith("SndPop.wav", f.Store.Resolve("Audio/SFX/Games/General/SndPop", ResourceKind.Audio));
        Assert.True(f.Store.Exists("Prefabs/KP_UIControls_Prefab", ResourceKind.Layout));
        // The same path with another kind looks for other extensions and finds nothing.
        Assert.False(f.Store.Exists("Prefabs/KP_UIControls_Prefab", ResourceKind.Audio));
        // An extension in the path is taken as part of the name, so this looks for "….xml.xml".
        Assert.False(f.Store.Exists("Prefabs/KP_UIControls_Prefab.xml", ResourceKind.Layout));
        Assert.True(f.Store.Exists("Localised/VO/Narrator/title/vo_title", ResourceKind.Audio));
        // The folder is "title": case counts, even where the file system itself would accept
        // "Title".
        Assert.False(f.Store.Exists("Localised/VO/Narrator/Title/vo_title", ResourceKind.Audio));

        var missing = Assert.Throws<ContentException>(() => f.Store.Resolve("Audio/Music/Nope", ResourceKind.Audio));
        Assert.Equal("content: no audio \"Audio/Music/Nope\" (looked for Audio/Music/Nope.ogg, Audio/Music/Nope.wav)", missing.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Audio/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Audio\\Music\\Theme")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    public void A_path_that_would_leave_the_content_folder_is_refused(string path)
    {
        using var f = Files();
        // This file lies just where "../secret" leads, so without the refusal the lookup would
        // find it. The refusal is an exception, apart from the plain false for a missing file.
        File.WriteAllText(Path.Combine(f.Dir, "secret.ogg"), "outside");
        Assert.Throws<ArgumentException>(() => f.Store.TryResolve(path, ResourceKind.Audio, out _));
        Assert.Throws<ArgumentException>(() => f.Store.LoadLayout(path));
    }

    [Fact]
    public void Listing_gives_sorted_extension_free_paths_of_one_kind_each_once()
    {
        using var f = Files();
        // SndButton appears once although it has two files.
        Assert.Equal(new[] { "Audio/SFX/Games/General/SndButton", "Audio/SFX/Games/General/SndPop" }, f.Store.List("Audio/SFX", ResourceKind.Audio));
        // Audio itself holds only folders, so the listing without recursion adds nothing and Theme
        // comes from the second one.
        Assert.Equal(new[] { "Audio/Music/Theme" }, f.Store.List("Audio", ResourceKind.Audio, recursive: false).Concat(f.Store.List("Audio/Music", ResourceKind.Audio)));
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(f.Store.List("Nowhere", ResourceKind.Audio));
        Assert.Equal(new[] { "Prefabs/KP_UIControls_Prefab" }, f.Store.List("", ResourceKind.Layout));
    }
}
