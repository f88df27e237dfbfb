using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Position, scale and rotation of one object relative to its parent. The world matrix is cached and rebuilt
/// only after this transform or one of its ancestors changed (a version counter stands in for dirty flags
/// spread over the whole subtree). World space: x to the right, y up, z is depth (larger z is further away).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private int _version = 1;          // bumped by every local change
    private int _builtFromVersion;      // the local version the cached matrix was built from
    private Transform? _builtParent;    // the parent it was built under, and that parent's stamp then
    private int _builtParentStamp = -1;
    private int _stamp;                 // bumped on every rebuild, so children know to rebuild too

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; _version++; } }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; _version++; } }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; _version++; } }
    }

    public Matrix3x2 WorldMatrix { get { Rebuild(); return _world; } }

    /// <summary>Changes whenever the world matrix changes, so that caches of world-space data can tell they are stale.</summary>
    public int WorldStamp { get { Rebuild(); return _stamp; } }

    public Vector3 Position
    {
        get { Rebuild(); return new Vector3(_world.Translation, _worldZ); }
        set
        {
            var p = Parent;
            if (p == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(p.WorldMatrix, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(local, value.Z - p.Position.Z);
        }
    }

    /// <summary>The product of the scales up the hierarchy (rotation ignored), as a sprite toolkit reports it.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public float Rotation
    {
        get
        {
            float r = _localRotation;
            for (var p = Parent; p != null; p = p.Parent) r += p._localRotation;
            return r;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : Vector2.Zero;
    }

    private void Rebuild()
    {
        var parent = Parent;
        parent?.Rebuild();
        int parentStamp = parent?._stamp ?? 0;
        if (_builtFromVersion == _version && ReferenceEquals(_builtParent, parent) && _builtParentStamp == parentStamp) return;
        var local = Matrix3x2.CreateScale(_localScale)
                    * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (parent != null)
        {
            _world = local * parent._world;
            _worldZ = _localPosition.Z + parent._worldZ;
        }
        else
        {
            _world = local;
            _worldZ = _localPosition.Z;
        }
        _builtFromVersion = _version;
        _builtParent = parent;
        _builtParentStamp = parentStamp;
        _stamp++;
    }
}
