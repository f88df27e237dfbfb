/*
 * Checks that an unfinished tree reaches the disk and comes back from it, by playing the tree game
 * in a test world and reading what TreeResumeStore left in the slot's resume folder. Saves reach
 * the disk some time after they are asked for, so a test flushes the store before it reads, copies
 * or looks for kept files. Where the scene does the saving, the test lets a little more than
 * RESUME_SAVE_SECONDS pass first; other tests hand records and buffers straight to the store. A
 * restart is played by copying the user1 folder into a second world, choosing profile 1 and then
 * opening the main menu.
 */
using System.Numerics;
using Game.Tests.Road;
using Kettlepod;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.Scenes;

namespace Game.Tests.TreeGame;

/// <summary>An unfinished tree is kept in the child's slot and carried on from the main menu after a restart.</summary>
public class CarryOnTests
{
    /// <summary>
    /// Limit handed to Flush, whose answer is asserted: a store that does not report its writes
    /// done fails the test there, instead of letting it go on to compare old files.
    /// </summary>
    private static readonly TimeSpan WriteWait = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Looks through the root objects of the active scene, and First throws when none carries the
    /// component, so call it once the tree game has opened.
    /// </summary>
    private static GlimmerfirGameScene1 TreeScene(RoadWorld r) =>
        r.Engine.Scenes.Active.Roots.Select(o => o.GetComponent<GlimmerfirGameScene1>()).First(s => s != null)!;

    /// <summary>
    /// Baubles as text, the item's reference and its place to two decimals: one at x -40, y 12.5
    /// ends in "-40.00,12.50". Differences too small to show in the second decimal pass, but the
    /// order of the baubles counts when two lists are compared.
    /// </summary>
    private static string[] Hung(GlimmerfirGameScene1 s) =>
        s.PlacedBaubles.Select(b => b.GetComponent<KP_CarouselDataItem>()!.objectRef + " " + b.Transform.Position.X.ToString("F2") + "," + b.Transform.Position.Y.ToString("F2")).ToArray();

    /// <summary>
    /// Unlike the baubles, bulbs are compared without rounding, so their coordinates must survive
    /// the trip through the record exactly. Depth is left out.
    /// </summary>
    private static Vector2[] Bulbs(GlimmerfirGameScene1 s) =>
        s.PlacedLights.Select(b => new Vector2(b.Transform.Position.X, b.Transform.Position.Y)).ToArray();

    /// <summary>
    /// Takes the tinsel, baubles and bulbs from the first world as the expected values, reopens a
    /// copy of its slot through the menu, and compares the second world's scene with them.
    /// </summary>
    [Fact]
    public void A_tree_left_at_the_lights_is_offered_on_the_menu_and_comes_back_whole_and_a_fresh_start_gives_it_up()
    {
        using var t = new TreeWorld();
        t.ChooseTree();
        t.Seconds(1);
        t.Stroke(TreeWorld.TinselZigzag);
        t.TapTick();
        t.Seconds(1);
        t.HangFromStrip(6, new Vector2(-40, -40));
        t.HangFromStrip(8, new Vector2(40, -50));
        t.SkipTo(GlimmerfirGameScene1.GSCENE_LIGHTS);
        t.Stroke(new Vector2(-60, -30), new Vector2(-20, -20), new Vector2(20, -10), new Vector2(60, 0));
        // No stage change since the bulbs: the few seconds' keeping takes them.
        t.Seconds(GlimmerfirGameScene1.RESUME_SAVE_SECONDS + 0.5f);
        // Must come before the folder is copied below, or the copy could miss the bulbs' save.
        Assert.True(TreeResumeStore.Of(t.Engine).Flush(WriteWait));
        var pixels = t.Scene.DrawingTree!.texture!.Pixels.ToArray();
        var hung = Hung(t.Scene);
        var bulbs = Bulbs(t.Scene);
        // Comparing two empty lists would pass, so the play must first be shown to have hung both
        // baubles and strung some bulbs.
        Assert.Equal(2, hung.Length);
        Assert.True(bulbs.Length >= 3, bulbs.Length + " bulbs");

        // The next start of the same slot: the kept files and nothing else of the first run.
        using var r = new RoadWorld();
        TreeWorld.CopyFolder(Path.Combine(t.DataDir, "user1"), Path.Combine(r.W.Dir, "user1"));
        // Chosen after the files are in place and before the menu opens, so that the menu finds
        // the kept tree in the slot it looks at.
        r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(1);
        r.Open(KP_Globals.SCENE_MAIN_MENU);
        Assert.True(r.Controller<KP_MainMenuScene>().OffersCarryOn);
        Assert.True(r.Object("MainMenu/CarryOn").ActiveInHierarchy);
        // The offer can be showing before the menu is ready, so the tap waits for the ready state.
        r.StepUntil(() => r.Controller<KP_MainMenuScene>().State() == Kettlepod.Base.KP_BaseView.STATE_READY, 10, "the menu is ready");
        r.Tap("MainMenu/CarryOn/CarryOnBtn");
        r.StepUntil(() => r.Active == "GlimmerfirGame", 20, "the tree game opens");
        r.Seconds(1);

        var s = TreeScene(r);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_LIGHTS, s.GameScene);
        Assert.True(s.DrawingTree!.texture!.Pixels.SequenceEqual(pixels), "the tinsel is not as it was");
        Assert.Equal(hung, Hung(s));
        Assert.Equal(bulbs, Bulbs(s));
        // The angel has no entry of its own in the values compared above, so its return is checked
        // on the tree itself.
        Assert.True(s.PlayerTree!.FindChild("Angel")!.ActiveSelf);
        Assert.DoesNotContain(r.Errors, e => e.Contains("TreeResume"));

        // Starting the tree afresh gives the kept one up.
        r.Open("GlimmerfirGame", RoadWorld.Params(("gameId", 6), ("skillLevel", 2)));
        // Giving the tree up also goes through the store, so the record's absence is looked at
        // after a flush.
        Assert.True(TreeResumeStore.Of(r.Engine).Flush(WriteWait));
        Assert.False(File.Exists(Path.Combine(r.W.Dir, "user1", "resume", TreeResumeStore.RECORD_FILE)));
    }

    /// <summary>
    /// Follows the store's count of encoded tinsel PNGs across three keepings: the first sets the
    /// baseline, a new stroke must add one, and a stage change with a bauble must add none.
    /// </summary>
    [Fact]
    public void The_tinsel_is_encoded_again_only_when_it_changed_and_a_reused_file_is_byte_for_byte_a_fresh_one()
    {
        using var t = new TreeWorld();
        var store = TreeResumeStore.Of(t.Engine);
        string folder = Path.Combine(t.DataDir, "user1", "resume");
        byte[] KeptTinsel() => File.ReadAllBytes(Path.Combine(folder, TreeResumeStore.TINSEL_FILE));
        byte[] FreshTinsel() => Engine.Graphics.Pictures.PngCodec.Encode(t.Scene.DrawingTree!.texture!.ToImage());
        void KeepNowAndThen()
        {
            // Half a second over the interval, so that a timed keeping falls within the wait
            // whatever point the timer had reached.
            t.Seconds(GlimmerfirGameScene1.RESUME_SAVE_SECONDS + 0.5f);
            Assert.True(store.Flush(WriteWait));
        }
        t.ChooseTree();
        t.Seconds(1);
        t.Stroke(TreeWorld.TinselZigzag);
        KeepNowAndThen();
        var first = KeptTinsel();
        // Taken as a baseline, because choosing the tree and painting may already have led to more
        // than one encoding.
        int encoded = store.TinselPngsEncoded;

        t.Stroke(new Vector2(-50, -40), new Vector2(0, -20), new Vector2(50, -40));
        KeepNowAndThen();
        var second = KeptTinsel();
        Assert.Equal(encoded + 1, store.TinselPngsEncoded);
        Assert.NotEqual(first, second);
        Assert.Equal(FreshTinsel(), second);

        // Past the tinsel stage the tinsel stays as it is: the stage change and the bauble are kept, its PNG reused.
        t.TapTick();
        t.Seconds(1);
        t.HangFromStrip(6, new Vector2(-40, -40));
        KeepNowAndThen();
        // Shows that a later record really was written; without it, an unchanged count could just
        // mean that nothing was saved.
        Assert.Contains("<decoration ", File.ReadAllText(Path.Combine(folder, TreeResumeStore.RECORD_FILE)));
        Assert.Equal(encoded + 1, store.TinselPngsEncoded);
        Assert.Equal(FreshTinsel(), KeptTinsel());
    }

    /// <summary>
    /// Drives the store with an 8 by 8 texture and no scene, varying the image object and its
    /// stated origin separately to show which of them decides whether the PNG is reused.
    /// </summary>
    [Fact]
    public void The_store_knows_the_tinsel_by_where_it_was_copied_from_not_by_the_picture_it_arrives_in()
    {
        using var world = new Game.Tests.User.ProfileWorld();
        var store = TreeResumeStore.Of(world.Engine);
        string file = Path.Combine(store.FolderOf(1), TreeResumeStore.TINSEL_FILE);
        var texture = new Engine.Graphics.Texture(8, 8);
        // Saves to slot 1 and answers the PNG bytes then on disk; the flush makes them the result
        // of this save and not of the one before.
        byte[] Keep(Engine.Graphics.Image copy, TinselOrigin? from)
        {
            store.Save(1, new TreeResumeRecord { Stage = GlimmerfirGameScene1.GSCENE_TINSEL, Tree = "Tree2", Tinsel = copy, TinselFrom = from });
            Assert.True(store.Flush(WriteWait));
            return File.ReadAllBytes(file);
        }
        texture.SetPixel(1, 1, Engine.Graphics.Color.White);
        var buffer = texture.ToImage();
        var first = Keep(buffer, TinselOrigin.Of(texture));
        Assert.Equal(first, Keep(texture.ToImage(), TinselOrigin.Of(texture))); // another copy of the same pixels
        Assert.Equal(1, store.TinselPngsEncoded);

        // The same buffer filled again from the changed texture, as a pool of buffers would.
        texture.SetPixel(2, 2, Engine.Graphics.Color.Black);
        // The image object stays the same while its pixels change. A store that went by the object
        // would write the old PNG again and fail the comparison below.
        texture.Pixels.CopyTo(buffer.Pixels);
        Assert.Equal(Engine.Graphics.Pictures.PngCodec.Encode(buffer), Keep(buffer, TinselOrigin.Of(texture)));
        Keep(buffer, null); // of unknown origin: never taken for another
        // One encoding for the first save, none for the second copy, one after the texture changed
        // and one for the unknown origin: 1 + 0 + 1 + 1 = 3.
        Assert.Equal(3, store.TinselPngsEncoded);
    }

    /// <summary>
    /// Follows the picture file through three moments: absent during the fade, a bare tree after
    /// it, then a decorated one, which the menu of a second world must show pixel for pixel.
    /// </summary>
    [Fact]
    public void The_menu_offers_the_whole_tree_as_it_was_seen_taken_once_the_scene_has_faded_in()
    {
        using var t = new TreeWorld(pixels: true, width: 640, height: 400);
        string folder = Path.Combine(t.DataDir, "user1", "resume");
        string picturePath = Path.Combine(folder, TreeResumeStore.PICTURE_FILE);
        // Chosen at once, while the scene still fades in: the tree is kept, but not yet pictured.
        t.ChooseTree();
        Assert.True(TreeResumeStore.Of(t.Engine).Flush(WriteWait));
        Assert.True(File.Exists(Path.Combine(folder, TreeResumeStore.RECORD_FILE)));
        Assert.False(File.Exists(picturePath));

        // The next look pictures it even though nothing changed; the tinsel and a bauble are in the next one.
        t.Seconds(GlimmerfirGameScene1.RESUME_SAVE_SECONDS + 0.5f);
        Assert.True(TreeResumeStore.Of(t.Engine).Flush(WriteWait));
        var bare = Engine.Graphics.Pictures.PngCodec.Decode(File.ReadAllBytes(picturePath));
        // Sets the zero for the tinsel count further down: the tree and its background alone
        // contain nothing that counts as ice tinsel.
        Assert.Equal(0, TreeWorld.CountIceTinsel(bare));
        t.PaintTheZigzag();
        t.HangFromStrip(6, new Vector2(-40, -40));
        t.Seconds(GlimmerfirGameScene1.RESUME_SAVE_SECONDS + 0.5f);
        Assert.True(TreeResumeStore.Of(t.Engine).Flush(WriteWait));

        var picture = Engine.Graphics.Pictures.PngCodec.Decode(File.ReadAllBytes(picturePath));
        Assert.Equal((TreeResumeStore.PICTURE_SIZE, TreeResumeStore.PICTURE_SIZE), (picture.Width, picture.Height));
        // The counts are lower bounds, enough to tell a drawn tree with tinsel from an empty or
        // partly drawn picture without fixing the exact rendering.
        Assert.True(TreeWorld.CountTreeGreen(picture) > 4000, "tree green: " + TreeWorld.CountTreeGreen(picture));
        Assert.True(TreeWorld.CountIceTinsel(picture) > 100, "ice tinsel: " + TreeWorld.CountIceTinsel(picture));
        Assert.False(picture.Pixels.AsSpan().SequenceEqual(bare.Pixels), "the bauble and the tinsel did not make a new picture");

        using var r = new RoadWorld();
        TreeWorld.CopyFolder(Path.Combine(t.DataDir, "user1"), Path.Combine(r.W.Dir, "user1"));
        r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(1);
        r.Open(KP_Globals.SCENE_MAIN_MENU);
        var shown = r.Object("MainMenu/CarryOn/" + KP_MainMenuScene.CARRY_ON_PICTURE).GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite!.Texture!;
        Assert.True(shown.Pixels.SequenceEqual(picture.Pixels), "the menu does not show the kept picture");
    }

    /// <summary>
    /// The offer sits on the room's left while the corner controls keep to the window's corners: in a narrow window
    /// the two come together, and neither the card nor its button may then lie under (or over) another control.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_offer_keeps_clear_of_the_menus_other_controls_at_every_window_shape(int width, int height)
    {
        using var r = new RoadWorld(width: width, height: height);
        r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(1);
        var store = TreeResumeStore.Of(r.Engine);
        // Saved without tinsel or a picture, since the record is enough to bring up the offer
        // whose layout is measured here.
        store.Save(1, new TreeResumeRecord { Stage = GlimmerfirGameScene1.GSCENE_TINSEL, Tree = "Tree2", Squirrel = 2, GameId = 6 });
        Assert.True(store.Flush(WriteWait));
        r.Open(KP_Globals.SCENE_MAIN_MENU);
        r.StepUntil(() => r.Controller<KP_MainMenuScene>().State() == Kettlepod.Base.KP_BaseView.STATE_READY, 10, "the menu is ready");

        // The card's frame is measured by its sprite's bounds and put in by hand, because the loop
        // below gathers button colliders.
        var card = r.Object("MainMenu/CarryOn/Card/Frame").GetComponent<Engine.Graphics.SpriteRenderer>()!.Bounds;
        var offer = new List<(string What, Vector2 Lo, Vector2 Hi)> { ("the card", card.Min, card.Max) };
        var controls = new List<(string What, Vector2 Lo, Vector2 Hi)>();
        foreach (var c in r.Engine.Touch.Colliders)
        {
            // Leaves the controls a finger could press: live colliders, on a layer that takes
            // touches, that belong to a button.
            if (!c.IsLive || c.GameObject.Layer == Engine.Core.GameObject.IgnoreTouchLayer || c.GameObject.GetComponent<Kettlepod.Controls.KP_Button>() == null) continue;
            var (lo, hi) = c.WorldBounds;
            if (c.GameObject.Path.StartsWith("MainMenu/CarryOn/", StringComparison.Ordinal)) offer.Add((c.GameObject.Path, lo, hi));
            else controls.Add((c.GameObject.Path, lo, hi));
        }
        // Guards against an empty pass: if the menu's own buttons were not gathered, there would
        // be nothing to overlap and the test would succeed.
        Assert.Contains(controls, c => c.What.Contains(Kettlepod.UI.KP_UIControls.BTN_BACK));
        // Two boxes overlap when their ranges cross on both axes. The comparisons are strict, so
        // boxes that merely touch are allowed: with x from 0 to 10 and from 10 to 20, 10 < 10 is
        // false.
        var overlaps = offer.SelectMany(o => controls.Where(c => o.Lo.X < c.Hi.X && c.Lo.X < o.Hi.X && o.Lo.Y < c.Hi.Y && c.Lo.Y < o.Hi.Y)
            .Select(c => o.What + " and " + c.What)).ToList();
        Assert.True(overlaps.Count == 0, $"at {width}x{height}: " + string.Join("; ", overlaps));
    }

    /// <summary>
    /// Two conditions must both hold before a buffer is lent again: its save has been written and
    /// its holder has let it go. The steps below take them one at a time, then try an image the
    /// store did not lend.
    /// </summary>
    [Fact]
    public void A_lent_picture_goes_round_again_only_when_nothing_needs_it_and_is_then_encoded_afresh()
    {
        using var r = new RoadWorld();
        r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(1);
        var store = TreeResumeStore.Of(r.Engine);
        string tinselFile = Path.Combine(store.FolderOf(1), TreeResumeStore.TINSEL_FILE);
        // Four bytes for each pixel of a 4 by 3 image, 48 in all, set to one value so that a stale
        // PNG is easy to tell from a new one.
        byte[] Filled(byte value) => Enumerable.Repeat(value, 4 * 3 * 4).ToArray();
        byte[] OnDisk() => Engine.Graphics.Pictures.PngCodec.Decode(File.ReadAllBytes(tinselFile)).Pixels;
        TreeResumeRecord With(Engine.Graphics.Image tinsel) => new() { Stage = GlimmerfirGameScene1.GSCENE_TINSEL, Tree = "Tree2", Tinsel = tinsel };

        var first = store.Lend(4, 3);
        Filled(200).CopyTo(first.Pixels);
        store.Save(1, With(first));
        store.LetGo(first);
        // Let go by the scene, but its save may still be on its way to the disk: the next one is another buffer.
        var meanwhile = store.Lend(4, 3);
        Assert.NotSame(first, meanwhile);
        Assert.True(store.Flush(WriteWait));
        Assert.Equal(Filled(200), OnDisk());

        // Written and let go: lent again, and its new pixels are what the next save writes, not the last PNG.
        var again = store.Lend(4, 3);
        // Being the same object is what makes the next check count: the store sees a buffer it has
        // already encoded, now holding other pixels.
        Assert.Same(first, again);
        Filled(70).CopyTo(again.Pixels);
        store.Save(1, With(again));
        Assert.True(store.Flush(WriteWait));
        Assert.Equal(Filled(70), OnDisk());

        // Still kept by its holder after the save: never lent to another.
        for (int i = 0; i < 8; i++) Assert.NotSame(again, store.Lend(4, 3));
        var notLent = new Engine.Graphics.Image(4, 3);
        store.Save(1, With(notLent));
        // Letting go of an image made outside the store must not bring it into circulation, even
        // after its save is written.
        store.LetGo(notLent);
        Assert.True(store.Flush(WriteWait));
        for (int i = 0; i < 8; i++) Assert.NotSame(notLent, store.Lend(4, 3));
    }

    /// <summary>
    /// The texts fail at different depths, among them one that does not parse, one with another
    /// root element, one with a NaN coordinate and one that declares an entity. The outcome must be
    /// the same: no offer, and the menu still opens.
    /// </summary>
    [Theory]
    [InlineData("not xml at all")]
    [InlineData("<other version=\"1\" />")]
    [InlineData("<treeResume version=\"1\" stage=\"1\" tree=\"Tree2\" squirrel=\"2\" gameId=\"6\" />")]
    [InlineData("<treeResume version=\"1\" stage=\"3\" tree=\"Tree2\" squirrel=\"2\" gameId=\"6\"><decoration sprite=\"a\" type=\"1\" x=\"NaN\" y=\"0\" /></treeResume>")]
    [InlineData("<!DOCTYPE treeResume [<!ENTITY e \"x\">]><treeResume version=\"1\" stage=\"3\" tree=\"&e;\" squirrel=\"2\" gameId=\"6\" />")]
    public void A_damaged_record_is_set_aside_with_a_log_line_and_the_menu_starts_without_an_offer(string text)
    {
        using var r = new RoadWorld();
        r.Profiles.CurrentProfile = r.Profiles.GetProfileVO(1);
        string folder = Path.Combine(r.W.Dir, "user1", "resume");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, TreeResumeStore.RECORD_FILE), text);
        // Opening the menu is what makes the record be read, so the damaged file has to be in the
        // folder by now.
        r.Open(KP_Globals.SCENE_MAIN_MENU);

        Assert.False(r.Controller<KP_MainMenuScene>().OffersCarryOn);
        Assert.False(r.Object("MainMenu/CarryOn").ActiveSelf);
        Assert.False(File.Exists(Path.Combine(folder, TreeResumeStore.RECORD_FILE)));
        // The record is renamed and not deleted: exactly one file with the damaged suffix remains,
        // while its usual name is free for the next save.
        Assert.Single(Directory.GetFiles(folder, TreeResumeStore.RECORD_FILE + ".damaged-*"));
        Assert.Contains(r.Log.Entries, e => e.Message.Contains("[TreeResume]") && e.Message.Contains("kept it as"));
    }
}
