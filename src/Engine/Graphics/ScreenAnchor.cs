using System.Numerics;
using Engine.Core;

namespace Engine.Graphics;

public enum ScreenEdge { Center, TopLeft, Top, TopRight, Left, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Keeps its object at an edge or corner of what the camera shows, plus an offset in world units (positive x to
/// the right, positive y up), so overlay buttons stay in the corners however wide the window is.
/// </summary>
public sealed class ScreenAnchor : Component
{
    public ScreenEdge Edge { get; set; } = ScreenEdge.TopLeft;
    public Vector2 Offset { get; set; }

    public override void OnStart() { base.OnStart(); Apply(); }
    public override void OnFrame() { base.OnFrame(); Apply(); }

    /// <summary>Where the anchor puts its object for a view (world units).</summary>
    public static Vector2 PointFor(in CameraView view, ScreenEdge edge, Vector2 offset)
    {
        var e = view.Extents;
        float x = edge switch
        {
            ScreenEdge.TopLeft or ScreenEdge.Left or ScreenEdge.BottomLeft => -e.X,
            ScreenEdge.TopRight or ScreenEdge.Right or ScreenEdge.BottomRight => e.X,
            _ => 0,
        };
        float y = edge switch
        {
            ScreenEdge.TopLeft or ScreenEdge.Top or ScreenEdge.TopRight => e.Y,
            ScreenEdge.BottomLeft or ScreenEdge.Bottom or ScreenEdge.BottomRight => -e.Y,
            _ => 0,
        };
        return view.Center + new Vector2(x, y) + offset;
    }

    private void Apply()
    {
        var p = PointFor(Engine.View, Edge, Offset);
        Transform.Position = new Vector3(p, Transform.Position.Z);
    }
}
