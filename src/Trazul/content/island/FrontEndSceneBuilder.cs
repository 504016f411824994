using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The scene "FrontEnd": the launch scene. A camera, the start-up facade, the screen system that lives on from
/// here (facade, event system, back button, screen loader showing the loading screen) and a scene loader behind
/// a start-up proxy that loads "Game" asynchronously once the screens are registered.
/// </summary>
public static class FrontEndSceneBuilder
{
    public const string LOG_TAG = "[FrontEndSceneBuilder] ";

    public static void Build()
    {
        DiagnosticsBuilder.BuildLogSerializer();
        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = IslandPalette.Sea;

        new GameObject("InitialisationFacade").AddComponent<InitialisationFacade>();
        var screens = IslandScreens.BuildScreenSystem(withLoading: true);

        var go = new GameObject("SceneLoader");
        var loader = go.AddComponent<SceneLoader>();
        loader.levelName = GameScenes.GAME;
        loader.loadAsync = true;
        loader._dontDestroyOnLoad = false;
        var proxy = go.AddComponent<InitialisationProxy>();
        proxy._targetScript = loader;
        // The game loads once every screen is registered, so its screen-flow start finds the facade ready.
        proxy._initDepends.Add(screens);
    }
}
