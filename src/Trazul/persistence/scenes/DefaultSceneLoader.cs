using Trazul.Engine;
using Trazul.Engine.Scenes;

namespace KelvoEngine;

/// <summary>
/// The one way scenes are loaded by name: drives one shared <see cref="SceneLoader"/> (on an object that survives
/// scene loads). Names must be registered scenes; "Empty" clears the world. The completion says the request has
/// ended, not whether it succeeded; it can wait for the start-up facade to finish the new scene, and start screens
/// can be held back while the switch runs.
/// </summary>
public static class DefaultSceneLoader
{
    const string LOG_TAG = "[DefaultSceneLoader] ";
    public const string EMPTY_SCENE = "Empty";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public SceneLoader? _instance;
        public string[] _scenesInBuildSettings = Array.Empty<string>();
    }

    static RunState S => RunScope.Get<RunState>();

    // Scenes are registered by code; the list follows the registry when it grows.
    static string[] ScenesInBuildSettings()
    {
        var names = SceneRegistry.Names;
        if (names.Count == S._scenesInBuildSettings.Length) return S._scenesInBuildSettings;
        var list = new string[names.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Path.GetFileNameWithoutExtension(names[i]);
        return S._scenesInBuildSettings = list;
    }

    /// <summary>The shared loader.</summary>
    public static SceneLoader _pInstance
    {
        get
        {
            CheckCreateInstance();
            return S._instance!;
        }
    }

    /// <summary>Creates the shared loader when it is missing or destroyed.</summary>
    public static void CheckCreateInstance()
    {
        if (EngineObject.IsAlive(S._instance)) return;
        var go = new GameObject("DefaultSceneLoader");
        EngineObject.DontDestroyOnLoad(go);
        S._instance = go.AddComponent<SceneLoader>();
    }

    /// <summary>True when a registered scene has exactly this name.</summary>
    public static bool IsInBuildSettings(string? sceneName)
    {
        return sceneName is not null && Array.IndexOf(ScenesInBuildSettings(), sceneName) >= 0;
    }

    /// <summary>Starts loading a scene by name; true when a load was started (see the type's notes).</summary>
    public static bool LoadLevel(string? sceneName, bool isAsync = true, bool isAdditive = false, bool isReload = false, Action? onComplete = null,
        bool isWaitForSceneInit = false, bool isIgnoreScreenFlowInit = false)
    {
        if (string.IsNullOrEmpty(sceneName))
        {
            PersistenceLog.Error(LOG_TAG + "LoadLevel() - sceneName is null or empty");
            return false;
        }
        if (!IsInBuildSettings(sceneName))
        {
            PersistenceLog.Error(LOG_TAG + "LoadLevel() - Scene \"" + sceneName + "\" is not in build settings");
            return false;
        }
        var loader = _pInstance;
        loader.levelName = sceneName;
        loader.assetbundle = false;
        loader.forceLoadIfAlreadyLoaded = isReload;
        loader.loadAdditively = isAdditive;
        loader.loadAsync = isAsync;
        // One token per request, so an older request that ends cannot withdraw a newer one's hold on start screens.
        var requester = new ScreenFlowHold(loader);
        if (isIgnoreScreenFlowInit) ScreenFlowInit.DisableAll(requester);

        void Finish()
        {
            if (isIgnoreScreenFlowInit) ScreenFlowInit.ReenableAll(requester);
            onComplete?.Invoke();
        }

        return loader.AttemptLoadLevel(success =>
        {
            if (isWaitForSceneInit && success && InitialisationFacade._pExists && InitialisationFacade._pInstance is { _pHasFinished: false } facade)
            {
                facade._pOnFinished += Finish;
                return;
            }
            Finish();
        });
    }

    sealed class ScreenFlowHold
    {
        public readonly SceneLoader Loader;
        public ScreenFlowHold(SceneLoader loader) => Loader = loader;
        public override string ToString() => "DefaultSceneLoader(" + Loader.levelName + ")";
    }

    /// <summary>Loads "Empty" (single).</summary>
    public static bool ClearScene(bool isAsync = true, Action? onComplete = null) => LoadLevel(EMPTY_SCENE, isAsync, false, false, onComplete);

    /// <summary>Loads the last loaded scene again.</summary>
    public static bool ReloadLevel(Action? onComplete = null, bool isWaitForSceneInit = false, bool isIgnoreScreenFlowInit = false)
    {
        return LoadLevel(SceneLoader._pLastLoadedSceneName, true, false, true, onComplete, isWaitForSceneInit, isIgnoreScreenFlowInit);
    }
}
