using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A touchable shape on its object, tested in the object's local space so that scale and rotation apply.
/// World-space bounds are cached per transform change, which keeps picking among many colliders cheap.
/// </summary>
public abstract class Collider : Component
{
    private Transform? _boundsFor;
    private int _boundsStamp;
    private Matrix3x2 _inverse;
    private Vector2 _min, _max;
    private int _shapeVersion, _boundsShapeVersion = -1;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector2 Offset { get => _offset; set { _offset = value; _shapeVersion++; } }
    private Vector2 _offset;

    protected void ShapeChanged() => _shapeVersion++;

    /// <summary>Local-space bounds of the shape.</summary>
    protected abstract (Vector2 Min, Vector2 Max) LocalBounds();

    /// <summary>Whether a point in local space is inside the shape.</summary>
    protected abstract bool ContainsLocal(Vector2 local);

    public bool OverlapPoint(Vector2 world)
    {
        Refresh();
        if (world.X < _min.X || world.X > _max.X || world.Y < _min.Y || world.Y > _max.Y) return false;
        return ContainsLocal(Vector2.Transform(world, _inverse));
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds { get { Refresh(); return (_min, _max); } }

    private void Refresh()
    {
        var t = Transform;
        int stamp = t.WorldStamp;
        if (_boundsFor == t && stamp == _boundsStamp && _boundsShapeVersion == _shapeVersion) return;
        var m = t.WorldMatrix;
        _boundsFor = t;
        _boundsStamp = stamp;
        _boundsShapeVersion = _shapeVersion;
        if (!Matrix3x2.Invert(m, out _inverse)) _inverse = new Matrix3x2(float.NaN, 0, 0, float.NaN, 0, 0);
        var (lo, hi) = LocalBounds();
        Span<Vector2> corners = stackalloc Vector2[4]
        {
            Vector2.Transform(lo, m), Vector2.Transform(new Vector2(hi.X, lo.Y), m),
            Vector2.Transform(hi, m), Vector2.Transform(new Vector2(lo.X, hi.Y), m),
        };
        _min = _max = corners[0];
        foreach (var c in corners) { _min = Vector2.Min(_min, c); _max = Vector2.Max(_max, c); }
    }
}

public sealed class BoxCollider : Collider
{
    private Vector2 _size = new(100, 100);
    public Vector2 Size { get => _size; set { _size = value; ShapeChanged(); } }

    protected override (Vector2 Min, Vector2 Max) LocalBounds() => (Offset - _size * 0.5f, Offset + _size * 0.5f);

    protected override bool ContainsLocal(Vector2 p)
    {
        var d = p - Offset;
        return MathF.Abs(d.X) <= _size.X * 0.5f && MathF.Abs(d.Y) <= _size.Y * 0.5f;
    }
}

public sealed class CircleCollider : Collider
{
    private float _radius = 50;
    public float Radius { get => _radius; set { _radius = value; ShapeChanged(); } }

    protected override (Vector2 Min, Vector2 Max) LocalBounds() => (Offset - new Vector2(_radius), Offset + new Vector2(_radius));

    protected override bool ContainsLocal(Vector2 p) => Vector2.DistanceSquared(p, Offset) <= _radius * _radius;
}

/// <summary>A closed polygon (any winding, may be concave); points in local units relative to the offset.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] _points = Array.Empty<Vector2>();
    public Vector2[] Points { get => _points; set { _points = value ?? Array.Empty<Vector2>(); ShapeChanged(); } }

    protected override (Vector2 Min, Vector2 Max) LocalBounds()
    {
        if (_points.Length == 0) return (Offset, Offset);
        Vector2 lo = _points[0], hi = _points[0];
        foreach (var p in _points) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        return (lo + Offset, hi + Offset);
    }

    protected override bool ContainsLocal(Vector2 world)
    {
        var p = world - Offset;
        bool inside = false;
        for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
        {
            var a = _points[i]; var b = _points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }
}
