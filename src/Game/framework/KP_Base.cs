using Engine.Core;

namespace Kettlepod.Base;

/// <summary>
/// Root of the framework's components: logging with the class's full name as prefix, the start-up flag and the
/// object layer remembered at creation (a paused view returns to it).
/// </summary>
public abstract class KP_Base : Component
{
    public bool _debugEnabled = true;
    protected bool _startupDone;
    protected int _gameObjectLayer;

    public override void OnCreate()
    {
        base.OnCreate();
        _gameObjectLayer = GameObject.Layer;
        _startupDone = true;
    }

    public override void OnStart()
    {
        base.OnStart();
        _startupDone = true;
    }

    /// <summary>
    /// A popup above this object owns the pointer this frame (see <c>TouchDispatcher</c>): code that reads the
    /// pointer itself, rather than through a collider, leaves it alone.
    /// </summary>
    protected bool PointerBelongsToPopup => Engine.Touch.IsPointerBlockedFor(GameObject);

    private string Prefix => "[" + GetType().FullName + "] ";

    public void log(string msg) { if (_debugEnabled) Engine.Log.Info(Prefix + msg); }
    public void warn(string msg) { if (_debugEnabled) Engine.Log.Warning(Prefix + msg); }
    public void error(string msg) { if (_debugEnabled) Engine.Log.Error(Prefix + msg); }
    public void exception(Exception e) { if (_debugEnabled) Engine.Log.Error(Prefix + e); }
}
