using Engine.Core;
using Kettlepod.Data;

namespace Kettlepod.Games.Glimmerfir;

/// <summary>
/// The tree game's constants, and the few values that outlive one start of its scene. Those live once per engine
/// (<see cref="Of"/>), so that a fresh engine never inherits a parameter record from an earlier one.
/// </summary>
public sealed class GameConfig
{
    public const int GAME_ID = 6;
    public const string HELP_POPUP_RESOURCE_NAME = "Games/Glimmerfir/Glimmerfir_GameHelp_Prefab";

    /// <summary>The scene parameters to restore when the scene starts again after a visit to the parents' area.</summary>
    public KeyValueObject? USER_SCENE_CONFIG_OBJECT { get; set; }

    /// <summary>Kept for the games' shared configuration; the tree game neither reads nor writes it.</summary>
    public int NUMBER_OF_PLAYS { get; set; }

    public static GameConfig Of(GameEngine engine) => engine.Service(static _ => new GameConfig());
}
