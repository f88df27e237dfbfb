/*
 * Checks that KP_TextureLoader saves textures as PNG files in the current profile's folder and
 * loads them back. Profile sets up a world with a current profile, which decides the folder, and
 * Pattern makes pixel data that a round trip must reproduce. Saves finish within the call and are
 * checked on disk straight away, while loads are coroutines that need a host component and stepped
 * frames. The last tests cover what happens with a missing file, a refused name or no profile.
 */
using System.Collections;
using Engine.Core;
using Engine.Graphics;
using Engine.Net;
using Game.Tests.TestSupport;
using Kettlepod.Games.Common.VO;
using Kettlepod.User;
using Kettlepod.Utils;

namespace Game.Tests.Utils;

public class TextureLoaderTests
{
    /// <summary>
    /// Carries no behaviour; the load coroutines just need a component to run on.
    /// </summary>
    private sealed class Host : Component { }

    private static (GameWorld World, Host Host, string Folder) Profile(int slot = 3)
    {
        var w = new GameWorld();
        // Saving depends on CurrentProfile: its slot number names the folder, so slot 3 writes to
        // "user3" under the world's directory.
        KP_UserProfileManager.Of(w.Engine).CurrentProfile = new KP_ProfileVO(slot, "Ada", "profile_1", "", Array.Empty<GameDataVO>());
        var host = w.Engine.CreateObject("Host").AddComponent(new Host());
        return (w, host, Path.Combine(w.Dir, "user" + slot));
    }

    private static Texture Pattern(int w, int h, int seed)
    {
        var t = new Texture(w, h);
        // A fixed seed makes the pixels repeatable. The bytes fill every channel, alpha included,
        // so a round trip that loses any of them fails.
        new Random(seed).NextBytes(t.Pixels);
        return t;
    }

    private static Texture ReadPng(string file) => Texture.DecodePng(File.ReadAllBytes(file));

    [Fact]
    public void Ranges_write_one_file_per_texture_named_from_one()
    {
        var (w, _, folder) = Profile();
        using var _w = w;
        var textures = new[] { Pattern(4, 3, 1), Pattern(5, 2, 2) };

        KP_TextureLoader.SaveTextureRange(w.Engine, "3_tinsel", textures);
        KP_TextureLoader.SaveScaledTextureRange(w.Engine, "3_small", textures, 2f);
        // An empty range writes nothing, which is why no "3_none" name appears in the listing
        // below.
        KP_TextureLoader.SaveTextureRange(w.Engine, "3_none", Array.Empty<Texture>());

        // Directory.GetFiles promises no order, so the names are sorted before they are compared.
        Assert.Equal(new[] { "3_small_1.png", "3_small_2.png", "3_tinsel_1.png", "3_tinsel_2.png" },
            Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(textures[1].Pixels.ToArray(), ReadPng(Path.Combine(folder, "3_tinsel_2.png")).Pixels.ToArray());
        Assert.Equal((10, 4), (ReadPng(Path.Combine(folder, "3_small_2.png")).Width, ReadPng(Path.Combine(folder, "3_small_2.png")).Height));
    }

    [Fact]
    public void A_scaled_save_truncates_the_size_and_leaves_the_texture_as_it_was()
    {
        var (w, _, folder) = Profile();
        using var _w = w;
        var tex = Pattern(301, 200, 3);
        var before = tex.Pixels.ToArray();

        Assert.True(KP_TextureLoader.SaveScaledTexture(w.Engine, "3_thumb", tex, 0.5f));

        var saved = ReadPng(Path.Combine(folder, "3_thumb.png"));
        // 301 × 0.5 = 150.5 is cut to 150, and 200 × 0.5 is exactly 100.
        Assert.Equal((150, 100), (saved.Width, saved.Height));
        Assert.Equal(before, tex.Pixels.ToArray());
        Assert.Equal((301, 200), (tex.Width, tex.Height));
    }

    [Theory]
    [InlineData("LoadTexture")]
    [InlineData("LoadTextureSized")]
    [InlineData("LoadIntoTexture")]
    public void Every_load_reads_a_saved_picture_back_through_a_file_request(string operation)
    {
        var (w, host, _) = Profile();
        using var _w = w;
        var saved = Pattern(7, 5, 4);
        KP_TextureLoader.SaveTexture(w.Engine, "3_tree", saved);
        // The target starts at 2 × 2, so ending at 7 × 5 proves that the load resizes it.
        var target = new Texture(2, 2);
        // Any name not listed falls through to LoadIntoTexture. The same text is looked for in the
        // log below, so each name must match its method exactly.
        Func<GameEngine, string, Texture, IEnumerator> load = operation switch
        {
            "LoadTexture" => KP_TextureLoader.LoadTexture,
            "LoadTextureSized" => KP_TextureLoader.LoadTextureSized,
            _ => KP_TextureLoader.LoadIntoTexture,
        };

        var routine = host.StartCoroutine(load(w.Engine, "3_tree", target));
        // The file is read in the background, so the frames needed are not fixed; StepUntil lets
        // pending reads finish before each frame.
        FileReads.StepUntil(w, () => routine.IsDone);

        Assert.Equal((7, 5), (target.Width, target.Height));
        Assert.Equal(saved.Pixels.ToArray(), target.Pixels.ToArray());
        Assert.True(w.Log.Contains($"[KP_TextureLoader] {operation}() Attempting to load from: {w.Engine.DataDirectory}"));
    }

    [Fact]
    public void Both_file_address_forms_name_the_saved_picture()
    {
        var (w, _, folder) = Profile();
        using var _w = w;
        KP_TextureLoader.SaveTexture(w.Engine, "3_tree", Pattern(3, 3, 5));
        var path = KP_TextureLoader.FullPath(w.Engine, "3_tree")!;
        Assert.True(Path.IsPathRooted(path));
        Assert.StartsWith("file:///", KP_TextureLoader.FileUrl("file:///", path));
        Assert.DoesNotContain("////", KP_TextureLoader.FileUrl("file:///", path));

        // Both forms are turned back into a path and normalised, so differences in separators do
        // not count.
        foreach (var scheme in new[] { "file:///", "file://" })
            Assert.Equal(Path.GetFullPath(Path.Combine(folder, "3_tree.png")), Path.GetFullPath(WebClient.FilePathOf(KP_TextureLoader.FileUrl(scheme, path))));
    }

    [Fact]
    public void A_missing_picture_leaves_the_texture_and_the_load_ends_after_one_frame()
    {
        var (w, host, _) = Profile();
        using var _w = w;
        var target = Pattern(4, 4, 6);
        var before = target.Pixels.ToArray();

        var routine = host.StartCoroutine(KP_TextureLoader.LoadTexture(w.Engine, "3_nothing", target));
        // Even with no file to read the coroutine does not finish inside StartCoroutine; it takes
        // one frame, so callers can wait on it as on any other load.
        Assert.False(routine.IsDone);
        w.Step(1);

        Assert.True(routine.IsDone);
        Assert.Equal(before, target.Pixels.ToArray());
    }

    /// <summary>
    /// A refused name makes SaveTexture answer false and FullPath answer null; neither throws.
    /// </summary>
    [Theory]
    [InlineData("../userprofile1")]
    [InlineData("sub/1_tree")]
    [InlineData("..")]
    [InlineData("")]
    public void Names_that_would_leave_the_profile_folder_are_refused(string name)
    {
        var (w, _, _) = Profile();
        using var _w = w;
        Assert.False(KP_TextureLoader.SaveTexture(w.Engine, name, Pattern(2, 2, 7)));
        Assert.Null(KP_TextureLoader.FullPath(w.Engine, name));
        // The search covers the whole world directory and not just "user3", because
        // "../userprofile1" would land one level above the profile folder.
        Assert.Empty(Directory.GetFiles(w.Dir, "*.png", SearchOption.AllDirectories));
    }

    [Fact]
    public void Without_a_profile_nothing_is_written()
    {
        // Unlike Profile(), this world is given no current profile, so there is no folder to save
        // into.
        using var w = new GameWorld();
        Assert.False(KP_TextureLoader.SaveTexture(w.Engine, "1_tree", Pattern(2, 2, 8)));
        Assert.Empty(Directory.GetFiles(w.Dir, "*.png", SearchOption.AllDirectories));
    }
}
