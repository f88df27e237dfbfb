using Kettlepod.Base;

namespace Kettlepod.Loaders;

/// <summary>
/// The only component of the empty scene every change passes through: by the time it is created the previous
/// scene is gone, so it releases what nothing uses any more and then loads the scene the loader recorded.
/// </summary>
public sealed class KP_EmptyLoader : KP_Base
{
    public override void OnCreate()
    {
        base.OnCreate();
        var next = KP_GlobalState.Of(Engine).nextSceneName;
        // The window may have been resized or put in full screen since the sheets were chosen; they change here,
        // between scenes, never while one shows.
        var wanted = KP_MainApp.ResolutionFor(Engine);
        if (Engine.Sprites.IsLoaded && Engine.Sprites.Resolution?.ToString() != wanted)
        {
            log("sheets " + Engine.Sprites.Resolution + " -> " + wanted + " for the window's " + Engine.Platform.Window.PixelSize);
            Engine.Sprites.Load(wanted);
            Engine.Sprites.PrepareScene(next);
        }
        Engine.ReleaseUnusedResources();
        if (!Engine.Scenes.Load(next))
            error("cannot load \"" + next + "\"");
    }
}

/// <summary>A loading indicator a layout may carry; it has no behaviour of its own.</summary>
public sealed class KP_Loader : KP_Base
{
    public void SetText(string text) { }
}
