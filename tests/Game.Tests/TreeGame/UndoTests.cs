/*
 * Plays the tree game through a TreeWorld and checks what a tap on the undo button takes back. A
 * test reaches a stage, records the state it wants to see again (a pixel copy, a position, a list
 * or a count), acts with strokes or drags, and then taps through TapUndo. The button's visibility
 * stands for whether there is anything left to undo, so it is checked where the history should be
 * empty. Each test has its own world, so no history passes from one to another.
 */
using System.Numerics;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.TreeGame;

/// <summary>The undo button: the last thing of the stage comes off, nothing of an earlier stage, with a whoosh.</summary>
public class UndoTests
{
    /// <summary>
    /// ToArray takes a snapshot, so later strokes or undos cannot alter a picture already recorded
    /// for comparison. A tree drawing with a texture must exist by then.
    /// </summary>
    private static byte[] Pixels(TreeWorld t) => t.Scene.DrawingTree!.texture!.Pixels.ToArray();

    private static bool UndoShown(TreeWorld t) => t.Find("UndoBtn").ActiveSelf;

    /// <summary>Taps the undo button where the child sees it.</summary>
    private static void TapUndo(TreeWorld t)
    {
        // Checked before the tap so that an empty history fails here by name and not as a puzzling
        // mismatch further on.
        Assert.True(UndoShown(t), "the undo button is not showing");
        t.Tap(t.PositionOf("UndoBtn"));
        t.Step(2);
    }

    [Fact]
    public void Tinsel_strokes_come_off_one_by_one_to_the_very_pixels_and_at_most_twelve_are_kept()
    {
        using var t = new TreeWorld();
        t.ChooseTree();
        t.Seconds(1);
        Assert.False(UndoShown(t));
        var bare = Pixels(t);
        t.Stroke(TreeWorld.TinselZigzag);
        var one = Pixels(t);
        Assert.False(bare.AsSpan().SequenceEqual(one));
        t.Stroke(new Vector2(-60, 0), new Vector2(0, 10), new Vector2(60, 0));
        t.Step(2);

        // Read after the strokes and before the undo, so the whoosh is looked for from this frame
        // on.
        long before = t.Frame;
        TapUndo(t);
        Assert.True(Pixels(t).AsSpan().SequenceEqual(one));
        Assert.Contains(t.Effects(before), e => e.EndsWith("SndWhoosh"));
        TapUndo(t);
        Assert.True(Pixels(t).AsSpan().SequenceEqual(bare));
        Assert.False(UndoShown(t));

        // Draws three strokes more than the history may hold, each starting 6 units right of the
        // one before. With a limit of twelve, i runs from 0 to 14 and the start from x = -50 to
        // 34, and the count must still end at twelve.
        for (int i = 0; i < PaintUndo.MaxStrokes + 3; i++) t.Stroke(new Vector2(-50 + i * 6, 40), new Vector2(-40 + i * 6, -60));
        var history = t.Scene.DrawingTree!.UndoHistory;
        Assert.Equal(PaintUndo.MaxStrokes, history.Count);
        // Tiles, not copies of the picture: twelve strokes keep far less than twelve pictures.
        Assert.True(history.BytesKept < 3L * t.Scene.DrawingTree.texture!.Pixels.Length, history.BytesKept + " bytes kept");
    }

    [Fact]
    public void Undo_never_reaches_back_into_an_earlier_stage_and_works_after_the_pause_popup()
    {
        using var t = new TreeWorld();
        t.ChooseTree();
        t.Seconds(1);
        t.Stroke(TreeWorld.TinselZigzag);
        // Finishes the tinsel stage while a stroke is still undoable, so the hidden button below
        // shows that the history was dropped with the stage.
        t.TapTick();
        t.Seconds(1);
        Assert.Equal(GlimmerfirGameScene1.GSCENE_DECORATE, t.Scene.GameScene);
        Assert.False(UndoShown(t)); // the tinsel is finished

        t.HangFromStrip(6, new Vector2(-40, -40));
        t.HangFromStrip(8, new Vector2(40, -50));
        Assert.Equal(2, t.Scene.PlacedBaubles.Count);
        // Both references are taken now because the undo removes the second bauble from the list,
        // and its destruction is checked later.
        var first = t.Scene.PlacedBaubles[0];
        var second = t.Scene.PlacedBaubles[1];

        t.Scene.ShowPausePopup();
        t.Step(60);
        t.Scene.PopupManager!.CurrentPopupScript!.Close();
        t.Step(60);

        // The list loses the bauble at once, but the object lives on for its flight. Hence the
        // wait of UndoFlight.SECONDS, plus a margin of 0.2, before IsDestroyed is checked.
        TapUndo(t);
        Assert.Equal(new[] { first }, t.Scene.PlacedBaubles);
        t.Seconds(UndoFlight.SECONDS + 0.2f); // it flies back down to the strip and is gone
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_angel_goes_back_on_its_hook_while_it_is_still_on_its_way_down()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_ANGEL);
        var holder = t.Find("Game/SceneAngel/AngelPlacement");
        var hooked = holder.Transform.LocalPosition;
        Assert.False(UndoShown(t));
        var handle = t.PositionOf("Game/SceneAngel/AngelPlacement/Holder");
        t.Drag(handle, new Vector2(handle.X, handle.Y - 60), frames: 20);
        Assert.NotEqual(hooked, holder.Transform.LocalPosition);
        // TapUndo steps two frames after the tap, so the holder must be back at exactly its
        // recorded position by then, with no flight to wait for.
        TapUndo(t);
        Assert.Equal(hooked, holder.Transform.LocalPosition);
        Assert.False(UndoShown(t));
    }

    [Fact]
    public void The_bulbs_of_the_last_drag_come_off_the_tree()
    {
        using var t = new TreeWorld();
        t.SkipTo(GlimmerfirGameScene1.GSCENE_LIGHTS);
        t.Drag(new Vector2(-60, 40), new Vector2(60, 30), frames: 30);
        int firstDrag = t.Scene.PlacedLights.Count;
        // The first drag must hang more than one bulb, otherwise an undo that removed single bulbs
        // could pass the last two checks as well.
        Assert.True(firstDrag > 1);
        t.Drag(new Vector2(-70, -40), new Vector2(70, -50), frames: 30);
        Assert.True(t.Scene.PlacedLights.Count > firstDrag);
        TapUndo(t);
        Assert.Equal(firstDrag, t.Scene.PlacedLights.Count);
        TapUndo(t);
        Assert.Empty(t.Scene.PlacedLights);
        Assert.False(UndoShown(t));
    }
}
