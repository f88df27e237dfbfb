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
        Engine.ReleaseUnusedResources();
        var next = KP_GlobalState.Of(Engine).nextSceneName;
        if (!Engine.Scenes.Load(next))
            error("cannot load \"" + next + "\"");
    }
}

/// <summary>A loading indicator a layout may carry; it has no behaviour of its own.</summary>
public sealed class KP_Loader : KP_Base
{
    public void SetText(string text) { }
}
