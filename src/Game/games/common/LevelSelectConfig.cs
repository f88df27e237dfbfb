using Kettlepod.Data;

namespace Kettlepod.Games.Common;

/// <summary>
/// Keeps the level select scene's parameters while the child visits the grown-ups' area, which does not hand them
/// back; the next level select scene takes them. One per engine.
/// </summary>
public sealed class LevelSelectConfig
{
    public KeyValueObject? USER_SCENE_CONFIG_OBJECT { get; set; }

    public static LevelSelectConfig Of(Engine.Core.GameEngine engine) => engine.Service(static _ => new LevelSelectConfig());
}
