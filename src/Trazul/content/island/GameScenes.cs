using Trazul.Engine.Scenes;

namespace KelvoEngine;

/// <summary>
/// The game's scenes, registered by code in their build order: 0 "FrontEnd" (launch, screens, then loads the game),
/// 1 "Game" (the island), 2 "Empty" (the stage switch passes through it and it loads "Game" again).
/// </summary>
public static class GameScenes
{
    public const string LOG_TAG = "[GameScenes] ";

    public const string FRONT_END = GlobalDefines.FRONT_END_SCENE_NAME;
    public const string GAME = GlobalDefines.GAME_SCENE_NAME;
    public const string EMPTY = GlobalDefines.EMPTY_SCENE_NAME;

    /// <summary>The scene names in build order.</summary>
    public static readonly string[] BuildOrder = [FRONT_END, GAME, EMPTY];

    /// <summary>Registers the three scenes (again registering replaces the builders, keeping the order).</summary>
    public static void Register()
    {
        SceneRegistry.Register(FRONT_END, _ => FrontEndSceneBuilder.Build());
        SceneRegistry.Register(GAME, _ => GameSceneBuilder.Build());
        SceneRegistry.Register(EMPTY, _ => EmptySceneBuilder.Build());
    }
}
