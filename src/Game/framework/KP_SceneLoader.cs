using Engine.Core;
using Kettlepod.Data;

namespace Kettlepod.Loaders;

/// <summary>
/// Changes scene in two hops: the parameters and the target are recorded, the empty scene loads, releases what
/// nothing uses any more and then loads the target, so two full scenes are never in memory together.
/// One loader belongs to one scene; a second request on it is ignored, so double taps start one change only.
/// </summary>
public class KP_SceneLoader
{
    public const string LOADER_PROGRESS = "loaderProgress";
    public const string LOADER_COMPLETE = "loaderComplete";

    private readonly GameEngine _engine;
    private bool _isLoadingLevel;
    private bool _additiveInProgress;

    public event Action<KP_SceneLoader, string>? OnLoadingComplete;
    // Listeners may subscribe, but it is never raised: the engine builds an additive scene in one go, so a
    // progress check always finds the load complete.
#pragma warning disable CS0067
    public event Action<KP_SceneLoader, string>? OnLoadingProgress;
#pragma warning restore CS0067

    public KP_SceneLoader(GameEngine engine) => _engine = engine;

    public bool IsLoadingLevel => _isLoadingLevel;

    /// <summary>
    /// Records the parameters and the target and switches to the empty scene. A scene the build does not have is
    /// refused with an error naming it (returns false), and nothing changes, so the child stays where they are.
    /// </summary>
    public bool loadLevel(string levelId, KeyValueObject? sceneConfig)
    {
        if (_isLoadingLevel) return false;
        if (!_engine.Scenes.Exists(levelId))
        {
            _engine.Log.Error($"[KP_SceneLoader] there is no scene \"{levelId}\" in this build; staying in \"{_engine.Scenes.Active.Name}\"");
            return false;
        }
        if (!_engine.Scenes.Exists(KP_Globals.SCENE_EMPTY_LOADER))
        {
            _engine.Log.Error("[KP_SceneLoader] the build has no " + KP_Globals.SCENE_EMPTY_LOADER + " scene; staying in \"" + _engine.Scenes.Active.Name + "\"");
            return false;
        }
        _isLoadingLevel = true;
        var globals = KP_GlobalState.Of(_engine);
        globals.SCENE_CONFIG_OBJECT = sceneConfig;
        globals.nextSceneName = levelId;
        _engine.Log.Info("[KP_SceneLoader] switching to " + KP_Globals.SCENE_EMPTY_LOADER + " on the way to " + levelId);
        _engine.Sprites.PrepareScene(levelId);
        _engine.Scenes.Load(KP_Globals.SCENE_EMPTY_LOADER);
        return true;
    }

    /// <summary>
    /// Builds another scene's objects into the current one. The engine builds a layout in one go, so the load is
    /// complete as soon as it starts; <see cref="CheckProgress"/> then reports completion.
    /// </summary>
    public void loadLevelAdditive(string levelId)
    {
        if (_isLoadingLevel) return;
        _isLoadingLevel = true;
        _engine.Log.Info("[KP_SceneLoader] loading " + levelId + " in the background");
        if (_engine.Scenes.Exists(levelId) && _engine.Content != null)
        {
            _engine.Content.BuildScene(_engine, "Scenes/" + levelId);
            _additiveInProgress = true;
        }
        else _engine.Log.Error($"[KP_SceneLoader] there is no scene \"{levelId}\" in this build");
        CheckProgress();
    }

    public void CheckProgress()
    {
        _engine.Log.Info("[KP_SceneLoader] CheckProgress " + getProgressPercentage() + "%");
        if (!_additiveInProgress) return;
        _additiveInProgress = false;
        _isLoadingLevel = false;
        OnLoadingComplete?.Invoke(this, LOADER_COMPLETE);
    }

    public float getProgress() => _additiveInProgress ? 1f : 0f;

    public float getProgressPercentage() => _additiveInProgress ? MathF.Round(getProgress() * 100f, MidpointRounding.ToEven) : 0f;

    public void OnDestroyed()
    {
        _additiveInProgress = false;
        OnLoadingComplete = null;
    }
}
