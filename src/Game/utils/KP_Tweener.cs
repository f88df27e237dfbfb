using System.Globalization;
using System.Numerics;
using Engine.Core;
using Kettlepod.Utils;

namespace Kettlepod.Tweening;

public enum TweenType { Position = 0, Scale = 1 }

/// <summary>
/// Moves an object to a position, or scales it to a size, over a fixed time at constant speed, by attaching a
/// <see cref="KP_TweenedItem"/> to it. The tweens started here are kept per engine so that they can be paused,
/// resumed or stopped together.
/// </summary>
public static class KP_Tweener
{
    /// <summary>The tweens one engine started, in start order.</summary>
    private sealed class TweenRegistry
    {
        public readonly List<KP_TweenedItem> _tweens = new();
    }

    private static List<KP_TweenedItem> Registry(GameEngine engine) => engine.Service(static _ => new TweenRegistry())._tweens;

    /// <summary>Every tween started through the tweener in this engine and still running, in start order.</summary>
    public static IReadOnlyList<KP_TweenedItem> Tweens(GameEngine engine) => Registry(engine).Where(IsAlive).ToList();

    /// <summary>
    /// Moves <paramref name="obj"/> in a straight line to <paramref name="target"/> in <paramref name="duration"/>
    /// seconds. The target is in the object's parent space (the world for a top-level object), so a tweened child
    /// rides along with a parent that moves meanwhile and still lands on its place relative to it.
    /// </summary>
    public static KP_TweenedItem TweenPosition(GameObject obj, float duration, Vector3 target, Action<KP_TweenedItem>? callback = null)
    {
        Log(obj.Engine, "TweenPosition " + obj + ", dur: " + duration.ToString(CultureInfo.InvariantCulture));
        var item = obj.AddComponent(new KP_TweenedItem());
        item.MoveTo(target, duration, callback);
        Add(obj.Engine, item);
        return item;
    }

    /// <summary>Scales <paramref name="obj"/> (its local scale, x and y) to <paramref name="target"/> in <paramref name="duration"/> seconds.</summary>
    public static KP_TweenedItem TweenScale(GameObject obj, float duration, Vector3 target, Action<KP_TweenedItem>? callback = null)
    {
        Log(obj.Engine, "Tween " + obj + ", dur: " + duration.ToString(CultureInfo.InvariantCulture));
        var item = obj.AddComponent(new KP_TweenedItem());
        item.ScaleTo(target, duration, callback);
        Add(obj.Engine, item);
        return item;
    }

    public static void PauseAllTweens(GameEngine engine)
    {
        foreach (var t in Registry(engine)) if (IsAlive(t)) t.Paused = true;
    }

    public static void ResumeAllTweens(GameEngine engine)
    {
        foreach (var t in Registry(engine)) if (IsAlive(t)) t.Paused = false;
    }

    /// <summary>Ends every tween at once where its object stands; no callback runs.</summary>
    public static void StopAllTweens(GameEngine engine)
    {
        var list = Registry(engine);
        foreach (var t in list) if (IsAlive(t)) t.Kill();
        list.Clear();
    }

    /// <summary>Ends every tween on <paramref name="obj"/> and below it, wherever it was started; no callback runs.</summary>
    public static void RemoveAllTweensOf(GameObject obj)
    {
        foreach (var o in obj.SelfAndDescendants())
            foreach (var t in o.GetComponents<KP_TweenedItem>().ToList())
                t.Kill();
    }

    public static void Log(GameEngine engine, string msg) => engine.Log.Info("[KP_Tween] " + msg);

    private static void Add(GameEngine engine, KP_TweenedItem item)
    {
        var list = Registry(engine);
        // Ended tweens are out of reach of every registry operation; dropping them keeps a long session (and the
        // objects of scenes long gone) from piling up here.
        list.RemoveAll(t => !IsAlive(t));
        list.Add(item);
    }

    private static bool IsAlive(KP_TweenedItem t) => !t.IsDestroyed;
}

/// <summary>
/// One running tween on its object: a constant velocity in parent space (position) or a constant rate of growth
/// (local scale), landing exactly on the target on the frame whose step passes the duration. It removes itself
/// when done. Several may run on one object; each adds its own velocity.
/// </summary>
public class KP_TweenedItem : Component
{
    public Vector3 _targetVec;
    public float _xVal, _yVal;
    public float _speed;
    public float _angle;
    public float _elapsed;
    public float _duration;
    public TweenType _tweenType = TweenType.Position;
    public bool _tweenFinished;
    public Action<KP_TweenedItem>? _tweenFinishedCallback;
    public bool Paused;

    /// <summary>Starts a position tween to <paramref name="target"/> (parent space) lasting <paramref name="duration"/> seconds.</summary>
    public void MoveTo(Vector3 target, float duration, Action<KP_TweenedItem>? callback = null)
    {
        _targetVec = target;
        _duration = duration;
        _tweenFinishedCallback = callback;
        _tweenType = TweenType.Position;
        var from = Transform.LocalPosition;
        _speed = duration > 0 ? KP_Utils.GetDistance(from, target) / duration : 0;
        _angle = KP_Utils.GetAngle(from, target);
        var v = KP_Utils.GetXY(_speed, _angle);
        _xVal = v.X;
        _yVal = v.Y;
        Log(FormattableString.Invariant($"MoveTo {target}, velocity ({_xVal}, {_yVal}), speed {_speed}, angle {_angle}"));
    }

    /// <summary>Starts a scale tween of the local x and y scale to those of <paramref name="target"/>.</summary>
    public void ScaleTo(Vector3 target, float duration, Action<KP_TweenedItem>? callback = null)
    {
        _targetVec = target;
        _duration = duration;
        _tweenFinishedCallback = callback;
        _tweenType = TweenType.Scale;
        var from = Transform.LocalScale;
        _xVal = duration > 0 ? (target.X - from.X) / duration : 0;
        _yVal = duration > 0 ? (target.Y - from.Y) / duration : 0;
    }

    public override void OnFrame()
    {
        base.OnFrame();
        if (Paused || _tweenFinished) return;
        float dt = Engine.Time.Delta;
        _elapsed += dt;
        bool done = _elapsed >= _duration;
        if (_tweenType == TweenType.Position)
        {
            var p = Transform.LocalPosition;
            p.X += _xVal * dt;
            p.Y += _yVal * dt;
            if (done)
            {
                _xVal = _yVal = 0;
                p = _targetVec;
            }
            Transform.LocalPosition = p;
        }
        else
        {
            var s = Transform.LocalScale;
            s.X += _xVal * dt;
            s.Y += _yVal * dt;
            if (done) s = new Vector2(_targetVec.X, _targetVec.Y);
            Transform.LocalScale = s;
        }
        if (done) Finish();
    }

    private void Finish()
    {
        var callback = _tweenFinishedCallback;
        _tweenFinishedCallback = null;
        callback?.Invoke(this);
        _tweenFinished = true;
        Log("FINISHED!");
        Kill();
    }

    /// <summary>Removes this tween from its object at once: it gets no further frame.</summary>
    public void Kill()
    {
        if (!IsDestroyed) Engine.Destroy(this);
    }

    public void Log(string msg) => Engine.Log.Info("[KP_TweenedItem] " + msg);
}
