using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Core;

/// <summary>
/// What game code does every frame (finding objects by path, sorting the draw list, asking for a service, picking
/// the collider under the pointer) gives the right answer and allocates nothing, so steady play makes no garbage.
/// </summary>
public class SteadyFrameTests
{
    private static (TestWorld World, GameObject Root) Tree()
    {
        var w = new TestWorld();
        var root = w.Engine.CreateObject("Root");
        var a = w.Engine.CreateObject("A", root);
        w.Engine.CreateObject("B", a);
        var stale = w.Engine.CreateObject("C", root);
        w.Engine.Destroy(stale);
        w.Step(1);
        w.Engine.CreateObject("C", root); // the live one of two that had the name
        return (w, root);
    }

    [Theory]
    [InlineData("", "Root")]
    [InlineData("A", "A")]
    [InlineData("A/B", "B")]
    [InlineData("A//B", "B")]
    [InlineData("./A/B/", "B")]
    [InlineData("A/B/..", "A")]
    [InlineData("A/../A/B", "B")]
    [InlineData("C", "C")]
    [InlineData("A/X", null)]
    [InlineData("..", null)]
    [InlineData("AB", null)]
    [InlineData("A/B/C", null)]
    public void A_path_is_walked_step_by_step_from_the_object(string path, string? expected)
    {
        var (w, root) = Tree();
        using (w)
        {
            var found = root.Find(path);
            Assert.Equal(expected, found?.Name);
            if (found != null) Assert.False(found.IsDestroyed);
            Assert.Equal(expected == null ? null : found, w.Engine.Scenes.Find(path.Length == 0 ? "Root" : "Root/" + path));
        }
    }

    private sealed class Layered : Component, IDrawable
    {
        public SortKey SortKey { get; set; }
        public void CollectDraw(DrawList list) { }
    }

    private static long AllocatedBy(Action work)
    {
        work(); // first calls compile and set up what they need
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) work();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Frame_work_allocates_nothing()
    {
        var (w, root) = Tree();
        using (w)
        {
            // A collider whose picture is drawn by a child: its draw order is looked up below it at every pick.
            var button = w.Engine.CreateObject("Button", root);
            button.AddComponent(new BoxCollider { Size = new Vector2(100, 100) });
            w.Engine.CreateObject("Picture", button).AddComponent(new Layered { SortKey = new SortKey(0, 3, 0) });
            w.Step(1);

            var list = new DrawList();
            for (int i = 0; i < 40; i++) list.Rect(Matrix3x2.Identity, Vector2.One, Vector2.Zero, Color.White, new SortKey(0, (i * 7) % 5, 0));

            Assert.Equal(0, AllocatedBy(() => root.Find("A/B")));
            Assert.Equal(0, AllocatedBy(() => w.Engine.Scenes.Find("Root/A/B")));
            Assert.Equal(0, AllocatedBy(list.Sort));
            Assert.Equal(0, AllocatedBy(() => AudioClipLibrary.Of(w.Engine)));
            Assert.Same(button, w.Engine.Touch.Pick(Vector2.Zero)?.GameObject);
            Assert.Equal(0, AllocatedBy(() => w.Engine.Touch.Pick(Vector2.Zero)));

            // Sorted by key, and in the order added among equal keys.
            var items = list.Items.ToArray();
            for (int i = 1; i < items.Length; i++)
            {
                int byKey = items[i - 1].Key.CompareTo(items[i].Key);
                Assert.True(byKey < 0 || byKey == 0 && items[i - 1].Sequence < items[i].Sequence);
            }
        }
    }
}
