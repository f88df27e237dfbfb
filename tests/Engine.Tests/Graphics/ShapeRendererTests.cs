/*
 * Draws three shapes into a recording renderer and checks the resulting commands and world bounds
 * instead of pixels. The line and the circle hang under a parent scaled by 2 and moved to x 100,
 * which shows which values are already in world units. Shapes are added in the reverse of their
 * sorting order, so the order asserted cannot come from creation.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Platform.Headless;
using Engine.Tests.TestSupport;

namespace Engine.Tests.Graphics;

public class ShapeRendererTests
{
    [Fact]
    public void Shapes_draw_in_their_objects_space_sorted_by_order()
    {
        using var w = new TestWorld();
        var parent = w.Engine.CreateObject("Parent");
        parent.Transform.LocalScale = new Vector2(2, 2);
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var line = w.Engine.CreateObject("Line", parent);
        line.AddComponent(new ShapeRenderer { Shape = ShapeKind.Line, Size = new Vector2(10, 0), Thickness = 3, SortingOrder = 9 });
        var circle = w.Engine.CreateObject("Circle", parent);
        circle.AddComponent(new ShapeRenderer { Shape = ShapeKind.Circle, Size = new Vector2(50, 50), SortingOrder = 5 });
        var rect = w.Engine.CreateObject("Rect");
        rect.AddComponent(new ShapeRenderer { Size = new Vector2(30, 20), Color = Color.Black, SortingOrder = 2 });
        w.Step(1);

        var drawn = ((RecordingRenderer)w.Platform.Renderer).LastFrame;
        Assert.Equal(new[] { DrawKind.Rect, DrawKind.Circle, DrawKind.Line }, drawn.Select(c => c.Kind));
        Assert.Equal(new Vector2(0.5f, 0.5f), drawn[0].Pivot);
        Assert.Equal(Color.Black, drawn[0].Tint);
        Assert.Equal(25, drawn[1].Size.X);                    // the radius is half the size; the world matrix scales it
        Assert.Equal(new Vector2(100, 0), drawn[1].World.Translation);
        Assert.Equal(new Vector2(100, 0), drawn[2].A);         // lines are drawn in world units, ends and width scaled
        // The line starts at its object's origin, and its length of 10 is doubled: 100 + 10 * 2 =
        // 120. The thickness goes from 3 to 6 likewise.
        Assert.Equal(new Vector2(120, 0), drawn[2].B);
        Assert.Equal(6, drawn[2].Thickness);

        // Bounds do include the scale: a radius of 25 * 2 = 50 around x 100.
        Assert.Equal(new WorldBounds(new Vector2(50, -50), new Vector2(150, 50)), circle.GetComponent<ShapeRenderer>()!.Bounds);
        Assert.Equal(new WorldBounds(new Vector2(-15, -10), new Vector2(15, 10)), rect.GetComponent<ShapeRenderer>()!.Bounds);
    }
}
