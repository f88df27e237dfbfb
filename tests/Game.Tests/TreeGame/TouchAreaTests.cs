using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Kettlepod.Controls;
using Kettlepod.Games.Glimmerfir;
using Kettlepod.UI;

namespace Game.Tests.TreeGame;

/// <summary>
/// Everything a child taps or picks up in the tree game takes a finger anywhere in a 90 × 90 square around it (its
/// picture may be smaller): the trees on offer, every item the strip shows, hung decorations, the angel, the colour
/// and light buttons, the big button, the dimmer, the tick, undo and pause. Each stage is reached on the headless
/// engine at 4:3 and at 21:9 and every such thing is probed at the corners, edges and middle of its square, by the
/// same picking the play uses. Where neighbours' squares overlap, the one nearest the finger takes it.
/// </summary>
public class TouchAreaTests
{
    /// <summary>Half the side of the square probed, just inside 90.</summary>
    private const float Half = 44.5f;

    private static readonly Vector2[] Square =
    {
        new(0, 0), new(-Half, -Half), new(Half, -Half), new(-Half, Half), new(Half, Half),
        new(0, -Half), new(0, Half), new(-Half, 0), new(Half, 0),
    };

    /// <summary>A round button's area: a disc 90 across (its middle, and 45 out in eight directions).</summary>
    private static readonly Vector2[] Disc = new[] { Vector2.Zero }
        .Concat(Enumerable.Range(0, 8).Select(k => new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)) * Half)).ToArray();

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1024, 768), (2560, 1080) })
            for (int stage = GlimmerfirGameScene1.GSCENE_TREES; stage <= GlimmerfirGameScene1.GSCENE_END; stage++) data.Add(stage, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Everything_a_child_taps_or_picks_up_takes_a_finger_anywhere_in_90_by_90(int stage, int width, int height)
    {
        using var t = new TreeWorld(width: width, height: height);
        t.Seconds(1);
        if (stage > GlimmerfirGameScene1.GSCENE_TREES) t.SkipTo(stage);
        var misses = new List<string>();
        int probed = 0;

        // Something to take back shows the undo button; two decorations close together overlap their areas.
        if (stage == GlimmerfirGameScene1.GSCENE_TINSEL) t.Stroke(new Vector2(-20, 0), new Vector2(0, 10), new Vector2(20, 0));
        if (stage == GlimmerfirGameScene1.GSCENE_DECORATE)
            foreach (var x in new[] { -30f, 30f })
            {
                var d = t.Scene.CreateNewDragItem("decorate_snowflake", -1);
                d.Transform.Position = new Vector3(x, -40, -1);
                t.Scene.PlaceItem(d, false);
            }
        if (stage == GlimmerfirGameScene1.GSCENE_LIGHTS) t.Tap(new Vector2(0, -20));
        t.Step(2);

        // The controls and the props: every live collider, by its own shape; a control owns its whole square (nothing
        // in front of it takes the finger), a prop may lie behind a control. The tree's outline is where things are
        // dropped, not a thing to touch.
        foreach (var c in t.Engine.Touch.Colliders.ToList())
        {
            if (!c.IsLive || c.GameObject.Layer == GameObject.IgnoreTouchLayer || c is PolygonCollider) continue;
            if (t.Scene.PlacedBaubles.Contains(c.GameObject)) continue; // picked by the game, below
            var (lo, hi) = c.WorldBounds;
            var middle = (lo + hi) * 0.5f;
            bool prop = c.GameObject.GetComponent<KP_TapReaction>() != null;
            foreach (var o in c is CircleCollider ? Disc : Square)
            {
                probed++;
                var p = middle + o;
                if (!c.OverlapPoint(p)) misses.Add($"{c.GameObject.Path} misses {o}");
                else if (!prop && t.Engine.Touch.Pick(p) is { } top && top != c) misses.Add($"{c.GameObject.Path} loses {o} to {top.GameObject.Path}");
            }
        }
        Assert.Contains(t.Engine.Touch.Colliders, c => c.IsLive && c.GameObject.GetComponent<KP_Button>() != null);

        switch (stage)
        {
            case GlimmerfirGameScene1.GSCENE_TREES:
                var trees = t.Find("Game/SceneTrees/Trees").Children.ToList();
                probed += Nearest(misses, "tree", trees.Select(tr => (tr, tr.GetComponent<SpriteRenderer>()!.Bounds.Center)).ToList(),
                    p => t.Scene.TreeChoice.TreeAt(p));
                break;
            case GlimmerfirGameScene1.GSCENE_DECORATE:
                probed += StripItems(t, misses);
                probed += Nearest(misses, "hung decoration", t.Scene.PlacedBaubles.Select(d => (d, Centre(d.GetComponent<Collider>()!))).ToList(),
                    p => t.Scene.GetItemAtPosition(p));
                break;
            case GlimmerfirGameScene1.GSCENE_ANGEL:
                // The angel follows a finger held anywhere: pressed around its picture it comes down towards it.
                var angel = t.Find("Game/SceneAngel/AngelPlacement/Angel");
                foreach (var o in Square)
                {
                    probed++;
                    float before = t.Scene.AngelHolder!.Transform.Position.Y;
                    t.Press(angel.GetComponent<SpriteRenderer>()!.Bounds.Center + o);
                    t.Step(3);
                    t.Release();
                    if (!(t.Scene.AngelHolder.Transform.Position.Y < before)) misses.Add($"the angel does not follow a finger at {o}");
                    t.Scene.Undo(); // back on its hook for the next probe
                }
                Assert.False(t.Scene.AngelPlaced);
                break;
        }

        Assert.True(probed > 0);
        Assert.True(misses.Count == 0, $"stage {stage} at {width}x{height}:\n" + string.Join("\n", misses));
    }

    /// <summary>
    /// Every item the strip shows, pressed and held by a real finger at each point of its square (from the strip's
    /// bottom edge up): the strip selects that item, the nearest one, and its picture keeps the strip's scale.
    /// </summary>
    private static int StripItems(TreeWorld t, List<string> misses)
    {
        var strip = t.Scene.Carousel!;
        for (int i = 0; i < 240 && strip.ScrollSpeed != 0; i++) t.Step();
        var (band, top) = strip.TouchBand();
        var shown = Enumerable.Range(0, strip.GetItemCount())
            .Where(i => strip.ItemTouchArea(i) is var (a, b) && a.X >= band.X && b.X <= top.X).ToList();
        Assert.True(shown.Count >= 8, $"the strip shows {shown.Count} items whole");
        int probed = 0;
        foreach (int i in shown)
        {
            var item = strip.GetItemAtIndex(i);
            float scale = item.Transform.LocalScale.X;
            var (a, _) = strip.ItemTouchArea(i);
            var middle = new Vector2(a.X + 45, band.Y + 45);
            foreach (var o in Square)
            {
                probed++;
                t.Press(middle + o);
                t.Step(2);
                var selected = strip.GetSelected();
                t.Release();
                if (selected != item) misses.Add($"strip item {i} at {o}: the strip took {selected?.position.ToString() ?? "nothing"}");
            }
            if (item.Transform.LocalScale.X > scale * 1.21f) misses.Add($"strip item {i} grew from {scale} to {item.Transform.LocalScale.X}");
        }
        return probed;
    }

    /// <summary>Each thing's square, probed with the game's own picking: the answer is there, and of overlapping neighbours the nearest.</summary>
    private static int Nearest(List<string> misses, string what, List<(GameObject Thing, Vector2 Middle)> things, Func<Vector2, GameObject?> pick)
    {
        Assert.NotEmpty(things);
        int probed = 0;
        foreach (var (thing, middle) in things)
            foreach (var o in Square)
            {
                probed++;
                var p = middle + o;
                var nearest = things.MinBy(x => Vector2.DistanceSquared(x.Middle, p)).Thing;
                var got = pick(p);
                if (got != nearest) misses.Add($"{what} {thing.Name} at {o}: took {got?.Name ?? "nothing"}, nearest is {nearest.Name}");
            }
        return probed;
    }

    private static Vector2 Centre(Collider c)
    {
        var (lo, hi) = c.WorldBounds;
        return (lo + hi) * 0.5f;
    }
}
