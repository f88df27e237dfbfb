using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Physics;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// Stage 3: the child drags decorations out of the strip onto the tree. One dropped on the tree (or just off its
/// outline) hangs there; one dropped anywhere else is gone. A hung one can be picked up and moved again.
/// </summary>
internal sealed class DecorateStage : StripStage
{
    /// <summary>A decoration dropped this close to the tree's outline (world units) still hangs: small fingers miss.</summary>
    public const float SNAP_DISTANCE = 12f;

    private readonly List<GameObject> _hung = new();

    public DecorateStage(GlimmerfirGameScene1 game) : base(game) { }

    /// <summary>The decorations on the tree, oldest first.</summary>
    public List<GameObject> Hung => _hung;

    public override List<GameObject>? Placed => _hung;

    public override bool PlacedCanBePickedUp => true;

    public override bool CanUndo => _hung.Any(d => !d.IsDestroyed);

    /// <summary>The decoration hung last flies back down into the strip.</summary>
    public override void Undo()
    {
        _hung.RemoveAll(d => d.IsDestroyed);
        if (_hung.Count == 0) return;
        var last = _hung[^1];
        _hung.RemoveAt(_hung.Count - 1);
        var at = last.Transform.Position;
        UndoFlight.Send(last, new Vector2(at.X, Game.CarouselTop - Game.CarouselHeight * 0.5f));
    }

    public override void Enter()
    {
        Game.PlayVO("vo_tinsel_in_decorations");
        Game.QueueVO("vo_tinsel_in_dragdecorations");
        Game.QueueVO("vo_tinsel_in_decoratetick");
        Game.SetCarouselItems();
        Game.Strip.GoLive();
    }

    public override bool TakesItemAt(Vector2 p) =>
        p.Y > Game.CarouselTop && Game.PlayerTree?.GetComponent<PolygonCollider>() is { } outline && HangPoint(outline, p) != null;

    public override void IdlePrompt() => Game.RotatingPrompt(Voice + "vo_tinsel_in_dragdecorations", Voice + "vo_tinsel_in_remove", Voice + "vo_tinsel_in_decoratetick");

    public override void PlaceItem(GameObject obj)
    {
        var pos = obj.Transform.Position;
        Game.PlaySfx("SndPlace");
        var tree = Game.PlayerTree;
        if (pos.Y > Game.CarouselTop && tree?.GetComponent<PolygonCollider>() is { } outline && HangPoint(outline, new Vector2(pos.X, pos.Y)) is { } at)
        {
            obj.SetParent(tree.FindChild("Decorations") ?? tree, keepWorld: true);
            obj.Transform.Position = new Vector3(at, pos.Z);
            _hung.Add(obj);
            obj.Transform.LocalScale = new Vector2(GlimmerfirGameScene1.ITEM_SCALE, GlimmerfirGameScene1.ITEM_SCALE);
            if (obj.GetComponent<SpriteRenderer>() is { } sprite) sprite.SortingOrder = 6;
            Game.EncourageForPlacement();
            KeepAtMost(_hung, GlimmerfirGameScene1.MAX_ITEMS);
            return;
        }
        Game.Strip.Discard(obj);
    }

    /// <summary>Where a decoration dropped at <paramref name="p"/> hangs: there when on the tree, else the nearest edge point within reach, else nowhere.</summary>
    public static Vector2? HangPoint(PolygonCollider outline, Vector2 p)
    {
        if (outline.OverlapPoint(p)) return p;
        var local = outline.Transform.InverseTransformPoint(p) - outline.Offset;
        var points = outline.Points;
        if (points.Length < 2) return null;
        Vector2 best = default;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var ab = b - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(local - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            var q = a + ab * t;
            float d = Vector2.Distance(local, q);
            if (d < bestDistance) { bestDistance = d; best = q; }
        }
        var scale = outline.Transform.LossyScale;
        if (bestDistance * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) > SNAP_DISTANCE) return null;
        // A little past the edge, so that the decoration is on the tree, not on its rim.
        var inward = best - local;
        var onTree = inward.LengthSquared() > 0 ? best + Vector2.Normalize(inward) * 1.5f : best;
        var world = outline.Transform.TransformPoint(onTree + outline.Offset);
        return outline.OverlapPoint(world) ? world : outline.Transform.TransformPoint(best + outline.Offset);
    }
}
