using System.Numerics;
using Engine.Graphics;
using Engine.Graphics.Pictures;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.User;

namespace Game.Tests.TreeGame;

/// <summary>The photograph of the finished tree: its file names, one per squirrel, and what it shows.</summary>
public class TreePictureTests
{
    /// <summary>Plays from the end stage to the photograph and the handover.</summary>
    private static void Finish(TreeWorld t)
    {
        if (t.Scene.GameScene != GlimmerfirGameScene1.GSCENE_END) t.SkipTo(GlimmerfirGameScene1.GSCENE_END);
        t.TapTick();
        t.Step(2);
    }

    [Fact]
    public void Plays_with_each_squirrel_in_slot_3_leave_five_pictures_named_by_slot_game_and_squirrel()
    {
        using var t = new TreeWorld(profileSlot: 3, start: false);
        for (int squirrel = 0; squirrel < 5; squirrel++)
        {
            t.Start(squirrel, 6);
            Finish(t);
        }
        var folder = KP_UserProfileManager.Of(t.Engine).GetProfileFolder(3);
        var names = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[]
        {
            "3_Pic_6_0.png", "3_Pic_6_0@full.png", "3_Pic_6_1.png", "3_Pic_6_1@full.png", "3_Pic_6_2.png", "3_Pic_6_2@full.png",
            "3_Pic_6_3.png", "3_Pic_6_3@full.png", "3_Pic_6_4.png", "3_Pic_6_4@full.png",
        }, names);
        foreach (var full in Directory.GetFiles(folder, "*@full.png"))
        {
            // The photo square at the window's own pixels: square, and not the small size.
            var picture = PngCodec.Decode(File.ReadAllBytes(full));
            Assert.Equal(picture.Width, picture.Height);
            Assert.NotEqual(200, picture.Width);
        }
        foreach (var file in Directory.GetFiles(folder, "*.png").Where(f => !f.EndsWith("@full.png")))
        {
            var picture = PngCodec.Decode(File.ReadAllBytes(file));
            Assert.Equal((200, 200), (picture.Width, picture.Height));
        }
    }

    [Fact]
    public void The_photograph_shows_the_decorated_tree_as_it_stood_not_the_outro_and_the_next_play_with_that_squirrel_replaces_it()
    {
        using var t = new TreeWorld(skillLevel: 1, pixels: true, width: 640, height: 400);
        t.ChooseTree("Tree1");
        t.Tap(t.PositionOf("Game/SceneTinsel/ColourBar/Colour4"));
        t.Stroke(new Vector2(-40, -30), new Vector2(-10, -20), new Vector2(20, -30), new Vector2(45, -50), new Vector2(10, -60), new Vector2(-30, -70));
        t.SkipTo(GlimmerfirGameScene1.GSCENE_END);
        t.Step(30);
        var before = Centre(t);

        Finish(t);
        var file = Path.Combine(KP_UserProfileManager.Of(t.Engine).GetProfileFolder(1), "1_Pic_6_1.png");
        var photo = PngCodec.Decode(File.ReadAllBytes(file));
        Assert.True(TreeWorld.CountTreeGreen(photo) > 4000, "tree green: " + TreeWorld.CountTreeGreen(photo));
        Assert.True(TreeWorld.CountIceTinsel(photo) > 50, "ice tinsel: " + TreeWorld.CountIceTinsel(photo));
        // The outro's veil had not begun: the picture is the tree as it stood the frame before the tick.
        Assert.InRange(MeanDifference(before, photo), 0, 4);

        // The outro itself does darken the screen, so the comparison above would have caught a late photograph.
        t.Step(40);
        Assert.True(MeanDifference(before, Centre(t)) > 20);

        // Same squirrel, another tree: one file, the later picture.
        t.Start(1, 6);
        t.ChooseTree("Tree3");
        Finish(t);
        var folder = KP_UserProfileManager.Of(t.Engine).GetProfileFolder(1);
        Assert.Equal(new[] { "1_Pic_6_1.png", "1_Pic_6_1@full.png" }, Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order());
        Assert.NotEqual(File.ReadAllBytes(file), PngCodec.Encode(photo));
    }

    [Fact]
    public void Keeping_the_tree_for_the_outro_route_stores_an_empty_sticker_record_in_this_game()
    {
        using var t = new TreeWorld(skillLevel: 4);
        t.ChooseTree();
        t.Scene.SaveTree();
        var record = KP_UserProfileManager.Of(t.Engine).CurrentProfile!.gameData[6];
        Assert.Equal("", record.userContent.GetText("cake_4"));
        Assert.True(t.W.Log.Contains("[Kettlepod.Games.Glimmerfir.GlimmerfirGameScene1] "));
    }

    /// <summary>The photograph's square of the last drawn frame, scaled like the photograph.</summary>
    private static Image Centre(TreeWorld t)
    {
        var view = t.Engine.View;
        var area = GlimmerfirGameScene1.PHOTO_AREA;
        int pw = (int)(area.Width / view.VisibleSize.X * view.ScreenWidth), ph = (int)(area.Height / view.VisibleSize.Y * view.ScreenHeight);
        int px = (int)((view.VisibleSize.X * 0.5f + area.X) / view.VisibleSize.X * view.ScreenWidth);
        int py = view.ScreenHeight - (int)((view.VisibleSize.Y * 0.5f + area.Y) / view.VisibleSize.Y * view.ScreenHeight) - ph;
        return ImageResize.Bilinear(t.Engine.Platform.Renderer.ReadPixels(px, py, pw, ph), 200, 200);
    }

    private static double MeanDifference(Image a, Image b)
    {
        long sum = 0;
        for (int i = 0; i < a.Pixels.Length; i++) if (i % 4 != 3) sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        return sum / (a.Pixels.Length * 0.75);
    }
}
