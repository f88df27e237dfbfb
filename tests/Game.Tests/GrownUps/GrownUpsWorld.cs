using Engine.Platform;
using Engine.Platform.Headless;
using Game.Tests.Road;

namespace Game.Tests.GrownUps;

/// <summary>The game on the headless engine with web views a test drives, and the opener that records what it was asked.</summary>
public sealed class GrownUpsWorld : IDisposable
{
    public readonly RoadWorld R;
    public readonly ScriptedWebViewService Pages = new();

    public GrownUpsWorld(bool online = true, bool scriptedPages = true)
    {
        R = new RoadWorld();
        if (scriptedPages) R.Engine.Service<IWebViewService>(_ => Pages);
        Online = online;
    }

    public bool Online
    {
        set => R.W.Platform.Reachability.Current = value ? Reachability.ViaLocalNetwork : Reachability.NotReachable;
    }

    public RecordingUrlOpener Urls => R.W.Platform.Urls;

    public void Dispose() => R.Dispose();
}
