using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The scene "FrontEnd": the launch scene. A camera, the start-up facade and a scene loader behind a start-up
/// proxy that loads "Game" asynchronously once the front end's own jobs have finished.
/// </summary>
public static class FrontEndSceneBuilder
{
    public const string LOG_TAG = "[FrontEndSceneBuilder] ";

    public static void Build()
    {
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = IslandPalette.Sea;

        new GameObject("InitialisationFacade").AddComponent<InitialisationFacade>();

        var go = new GameObject("SceneLoader");
        var loader = go.AddComponent<SceneLoader>();
        loader.levelName = GameScenes.GAME;
        loader.loadAsync = true;
        loader._dontDestroyOnLoad = false;
        go.AddComponent<InitialisationProxy>()._targetScript = loader;
    }
}
