using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The scene "Empty": a start-up facade and a scene loader behind a start-up proxy that loads "Game" again, forced
/// even when it is loaded, so the stage switch lands in a freshly built island.
/// </summary>
public static class EmptySceneBuilder
{
    public const string LOG_TAG = "[EmptySceneBuilder] ";

    public static void Build()
    {
        new GameObject("InitialisationFacade").AddComponent<InitialisationFacade>();
        var go = new GameObject("SceneLoader");
        var loader = go.AddComponent<SceneLoader>();
        loader.levelName = GameScenes.GAME;
        loader.forceLoadIfAlreadyLoaded = true;
        loader.loadAsync = true;
        // The loader belongs to this scene: one per stage switch would otherwise pile up in the survive-loads scene.
        loader._dontDestroyOnLoad = false;
        go.AddComponent<InitialisationProxy>()._targetScript = loader;
    }
}
