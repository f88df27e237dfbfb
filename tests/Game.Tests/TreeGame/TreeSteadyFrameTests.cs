using System.Numerics;
using Kettlepod.Games.Glimmerfir;

namespace Game.Tests.TreeGame;

/// <summary>The tree game's steady play makes no garbage, painting included (the tree bench measures the same in a window).</summary>
public class TreeSteadyFrameTests
{
    [Fact]
    public void Painting_tinsel_stroke_after_stroke_allocates_nothing_once_the_undo_history_is_full()
    {
        // Not drawn: the headless renderer keeps a copy of every frame's commands, which is its own garbage.
        using var t = new TreeWorld(draw: false);
        t.ChooseTree();
        t.Seconds(1);
        var input = t.W.Platform.Input;
        int stroke = 0;
        // Arcs round the middle of the tree, each a quarter turn on from the last. Once the history has held twelve
        // of every sort, it has as many tiles as the strokes need: from then on it reuses them.
        void QueueStroke()
        {
            for (int i = 0; i <= 30; i++)
            {
                float a = stroke % 4 * MathF.PI / 2 + i * 0.09f;
                var at = t.Screen(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 45);
                if (i == 0) input.Press(at);
                else input.Move(at);
            }
            input.Release();
            input.Idle();
            stroke++;
        }
        for (int i = 0; i < 2 * (PaintUndo.MaxStrokes + 1); i++) QueueStroke();
        t.W.Step(input.Pending);
        long painted = t.Scene.DrawingTree!.StampsPainted;
        for (int i = 0; i < 6; i++) QueueStroke();

        // Frames that keep the tree for carrying on, or play a sound, hand new objects on by nature: they are left out.
        var store = TreeResumeStore.Of(t.Engine);
        long steady = 0;
        int steadyFrames = 0;
        while (input.Pending > 0)
        {
            long keeps = store.Queued;
            int sounds = t.Audio.Plays.Count, firstUses = t.Engine.FirstUses;
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.W.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (store.Queued != keeps || t.Audio.Plays.Count != sounds || t.Engine.FirstUses != firstUses) continue;
            steady += bytes;
            steadyFrames++;
        }
        Assert.True(t.Scene.DrawingTree.StampsPainted > painted, "the strokes painted nothing");
        Assert.True(steadyFrames > 150, steadyFrames + " steady frames");
        Assert.Equal(0, steady);
    }
}
