using Engine.Core;

namespace Engine.Content;

/// <summary>Content shortcuts on the engine, through <see cref="GameEngine.Content"/>.</summary>
public static class ContentEngineExtensions
{
    /// <summary>Builds a prefab from the engine's content under a parent; see <see cref="ContentStore.Instantiate"/>.</summary>
    public static GameObject Instantiate(this GameEngine engine, string prefabPath, GameObject? parent = null) =>
        (engine.Content ?? throw new InvalidOperationException("this engine was made without content (EngineOptions.Content)"))
            .Instantiate(engine, prefabPath, parent);

    /// <summary>Copies an object and everything below it; see <see cref="ObjectCloner"/>.</summary>
    public static GameObject Clone(this GameEngine engine, GameObject original, GameObject? parent = null) =>
        ObjectCloner.Of(engine).Clone(original, parent);
}
