/*
 * Builds a fixed demo scene in code when asked for it by name. Build creates the objects parent
 * first, because the Shape and Line helpers attach each new object to a parent that must already
 * exist, and child positions are relative to that parent. Most objects are only drawn; the bauble
 * and the button also get a collider and a component that reacts to touches. Layer and order
 * numbers passed to the helpers set how overlapping shapes sort.
 */
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;

namespace App.Showcase;

/// <summary>
/// The engine's showcase, built in code: shapes of every kind, a bauble to drag and a button that lights up while
/// pressed. World units: the camera shows 768 units of height around the origin, y up.
/// </summary>
public sealed class EngineTestScene : ISceneSource
{
    /// <summary>
    /// ShowcaseComponents.SceneName holds the same text as a separate constant, so renaming one
    /// does not rename the other.
    /// </summary>
    public const string Name = "EngineTest";

    /// <summary>
    /// The match is exact, including case: "enginetest" is not found.
    /// </summary>
    public bool Exists(string sceneName) => sceneName == Name;

    public void Build(GameEngine engine, Scene scene)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.AddComponent(new Camera { Background = Color.FromBytes(20, 40, 78) });

        var backdrop = engine.CreateObject("Backdrop");
        Shape(engine, "Snow", backdrop, ShapeKind.Rectangle, new Vector2(1600, 170), new Vector2(0, -320), Color.FromBytes(236, 244, 255), 0);
        Shape(engine, "Moon", backdrop, ShapeKind.Circle, new Vector2(110, 110), new Vector2(-470, 260), Color.FromBytes(255, 244, 200), 0);
        var flakes = new[] { (-300f, 300f), (-120f, 220f), (90f, 320f), (260f, 240f), (470f, 300f), (-520f, 80f), (540f, 110f) };
        // The size cycles with i % 3 through 14, 20 and 26, so flake 4 is 20 units across.
        for (int i = 0; i < flakes.Length; i++)
            Shape(engine, $"Flake{i}", backdrop, ShapeKind.Circle, new Vector2(14 + i % 3 * 6), new Vector2(flakes[i].Item1, flakes[i].Item2), Color.White.WithAlpha(0.85f), 0);

        var tree = engine.CreateObject("Tree");
        // Moves the whole tree: the star's local y of 210 ends up at 170 in the world.
        tree.Transform.LocalPosition = new Vector3(0, -40, 0);
        Shape(engine, "Trunk", tree, ShapeKind.Rectangle, new Vector2(60, 90), new Vector2(0, -215), Color.FromBytes(120, 72, 40), 1);
        float[] widths = { 380, 300, 220, 140 };
        // Tiers are 100 high but only 90 apart (y -120, -30, 60, 150), so neighbours overlap by 10
        // and leave no gap; the order rises with i to settle which one sorts later.
        for (int i = 0; i < widths.Length; i++)
            Shape(engine, $"Tier{i}", tree, ShapeKind.Rectangle, new Vector2(widths[i], 100), new Vector2(0, -120 + i * 90), Color.FromBytes(34, 130 + i * 12, 70), 1, order: i);
        var star = Shape(engine, "Star", tree, ShapeKind.Rectangle, new Vector2(56, 56), new Vector2(0, 210), Color.FromBytes(255, 210, 60), 2);
        star.Transform.LocalRotation = 45;
        var garland = engine.CreateObject("Garland", tree);
        Line(engine, garland, new Vector2(-180, -150), new Vector2(170, -80), Color.FromBytes(255, 215, 90));
        Line(engine, garland, new Vector2(-140, -55), new Vector2(135, 15), Color.FromBytes(255, 215, 90));
        Line(engine, garland, new Vector2(-100, 35), new Vector2(95, 105), Color.FromBytes(255, 215, 90));
        // Each entry is x, y in the tree's space, then red, green and blue as bytes.
        var baubles = new[] { (-120f, -130f, 200, 60, 70), (90f, -100f, 70, 140, 230), (-60f, -20f, 240, 200, 60), (60f, 60f, 230, 80, 160), (-30f, 120f, 120, 220, 255) };
        for (int i = 0; i < baubles.Length; i++)
        {
            var (x, y, r, g, b) = baubles[i];
            Shape(engine, $"Bauble{i}", tree, ShapeKind.Circle, new Vector2(36), new Vector2(x, y), Color.FromBytes(r, g, b), 2);
        }

        var gift = Shape(engine, "Gift", null, ShapeKind.Rectangle, new Vector2(110, 90), new Vector2(-330, -250), Color.FromBytes(200, 50, 80), 1);
        // The ribbon is a child of the gift, so it tilts along with it.
        gift.Transform.LocalRotation = -12;
        Shape(engine, "Ribbon", gift, ShapeKind.Rectangle, new Vector2(18, 90), Vector2.Zero, Color.FromBytes(255, 220, 120), 1, order: 1);

        var drag = Shape(engine, "DragBauble", null, ShapeKind.Circle, new Vector2(100, 100), new Vector2(-420, 20), Color.FromBytes(220, 40, 50), 5);
        Shape(engine, "Shine", drag, ShapeKind.Circle, new Vector2(26, 26), new Vector2(-18, 18), Color.White.WithAlpha(0.7f), 5, order: 1);
        // Half the circle's size of 100, so the touch area matches what is drawn; change both
        // together.
        drag.AddComponent(new CircleCollider { Radius = 50 });
        drag.AddComponent<Draggable>();

        // PressColor sets its own NormalColor on the shape at start, so this colour lasts only
        // because that default has the same values.
        var button = Shape(engine, "Button", null, ShapeKind.Rectangle, new Vector2(220, 90), new Vector2(420, -250), Color.FromBytes(46, 160, 90), 3);
        Shape(engine, "ButtonFace", button, ShapeKind.Circle, new Vector2(44, 44), Vector2.Zero, Color.White.WithAlpha(0.9f), 3, order: 1);
        button.AddComponent(new BoxCollider { Size = new Vector2(220, 90) });
        button.AddComponent<PressColor>();
    }

    private static GameObject Shape(GameEngine engine, string name, GameObject? parent, ShapeKind kind, Vector2 size, Vector2 at, Color color, int layer, int order = 0)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0);
        o.AddComponent(new ShapeRenderer { Shape = kind, Size = size, Color = color, SortingLayer = layer, SortingOrder = order });
        return o;
    }

    /// <summary>
    /// The object sits at the start point and Size carries the offset to the end, not a width and
    /// height: (-180, -150) to (170, -80) gives (350, 70).
    /// </summary>
    private static void Line(GameEngine engine, GameObject parent, Vector2 from, Vector2 to, Color color)
    {
        var o = engine.CreateObject("Strand", parent);
        o.Transform.LocalPosition = new Vector3(from, 0);
        o.AddComponent(new ShapeRenderer { Shape = ShapeKind.Line, Size = to - from, Thickness = 6, Color = color, SortingLayer = 2 });
    }
}
