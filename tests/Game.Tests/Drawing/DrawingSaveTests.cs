/*
 * Saves a painted area as a PNG in the current profile's folder and loads it back, and also tries
 * a file that was never written and one that is not a picture. `Holder` builds the object tree and
 * sets the profile that decides the file's path, so it has to run before any save or load. Loading
 * is a coroutine, so each test steps the world before comparing pixels with those it noted
 * earlier.
 */
using Engine.Core;
using Engine.Graphics;
using Kettlepod.Games.Common.VO;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.User;
using Game.Tests.Utils;

namespace Game.Tests.Drawing;

public class DrawingSaveTests
{
    /// <summary>A holder with its area at DrawAreas/DrawingArea1/DrawingArea, over the fixture's own world.</summary>
    private static (Kettlepod.Games.Glimmerfir.Drawing Holder, DrawingArea Area) Holder(PaintFixture f, string name)
    {
        var root = f.Engine.CreateObject("Drawing1");
        var areas = f.Engine.CreateObject("DrawAreas", root);
        f.Area.GameObject.SetParent(f.Engine.CreateObject("DrawingArea1", areas));
        var holder = root.AddComponent(new Kettlepod.Games.Glimmerfir.Drawing { drawingName = name });
        // Id 2 yields both the `user2` folder and the `2_` file prefix that the tests spell out in
        // their paths.
        KP_UserProfileManager.Of(f.Engine).CurrentProfile = new KP_ProfileVO(2, "Mia", "profile_3", "", Array.Empty<GameDataVO>());
        return (holder, f.Area);
    }

    [Fact]
    public void A_saved_drawing_loads_back_with_the_same_pixels_from_the_profiles_folder()
    {
        using var f = new PaintFixture(PaintFixture.Solid(64, 48, new Color(0.2f, 0.6f, 0.3f)));
        var (holder, area) = Holder(f, "tinsel");
        f.Stroke((5, 5), (60, 40));
        var painted = area.texture!.ToImage().Pixels;

        Assert.True(holder.SaveDrawing());
        Assert.True(File.Exists(Path.Combine(f.World.Dir, "user2", "2_tinsel.png")));

        holder.ClearMat();
        // Proves the clear really altered the picture, so the match at the end can only come from
        // the saved file.
        Assert.NotEqual(painted, area.texture!.Pixels.ToArray());
        f.Engine.Coroutines.Start(holder, holder.IterateLoadDrawing());
        FileReads.StepUntil(f.World, holder.IsBuilt);

        Assert.Equal(painted, area.texture!.Pixels.ToArray());
        Assert.True(f.World.Log.Contains("[MatDrawing] loadAsset() Attempting to load from: " + f.Engine.DataDirectory));
    }

    [Fact]
    public void Loading_a_drawing_that_was_never_saved_leaves_the_picture_and_ends_after_a_frame()
    {
        using var f = new PaintFixture(PaintFixture.Solid(16, 16, Color.White));
        var (holder, area) = Holder(f, "never");
        var before = area.texture!.ToImage().Pixels;

        var routine = f.Engine.Coroutines.Start(holder, holder.IterateLoadDrawing());
        holder.LoadDrawing();
        f.World.Step(1);

        Assert.True(routine.IsDone);
        // The routine finishes but `IsBuilt` stays false, so code waiting on `IsBuilt` alone would
        // wait forever when no file exists.
        Assert.False(holder.IsBuilt());
        Assert.Equal(before, area.texture!.Pixels.ToArray());
    }

    [Fact]
    public void A_damaged_file_gives_the_callback_nothing_and_the_picture_stays()
    {
        using var f = new PaintFixture(PaintFixture.Solid(16, 16, Color.White));
        var (holder, area) = Holder(f, "broken");
        // No save has run in this test, so the profile's folder has to be made by hand.
        Directory.CreateDirectory(Path.Combine(f.World.Dir, "user2"));
        File.WriteAllText(Path.Combine(f.World.Dir, "user2", "2_broken.png"), "not a picture");
        var before = area.texture!.ToImage().Pixels;
        var results = new List<Texture?>();

        var routine = f.Engine.Coroutines.Start(holder, holder.loadAsset("2_broken", area.texture!, results.Add));
        FileReads.StepUntil(f.World, () => routine.IsDone);

        // Comparing the whole list also checks that the callback ran exactly once; a failed load
        // still reports, with null.
        Assert.Equal(new Texture?[] { null }, results);
        Assert.Equal(before, area.texture!.Pixels.ToArray());
    }
}
