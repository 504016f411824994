using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Scenes;

namespace KelvoEngine;

/// <summary>
/// Loads one level by name, from the registered scenes or from a scene-bundle file, optionally as a start-up job
/// (through an <see cref="InitialisationProxy"/>, finishing when the load completes). Keeps the process-wide list of
/// the scenes it has loaded. Every attempt that stores a callback answers it: true when the level has loaded (or was
/// loaded already), false when a newer attempt replaced it or the level could not be loaded.
/// </summary>
public class SceneLoader : Behaviour, InitialisationProxy.ITarget
{
    public const int DELAY_FRAMES = 2;
    const string LOG_TAG = "[SceneLoader] ";
    const string PLATFORM_FOLDER = "Android";
    const string BUNDLE_EXTENSION = ".assetbundle";

    public string? levelName;
    public bool assetbundle;
    public bool forceLoadIfAlreadyLoaded;
    public bool loadAdditively;
    public bool loadAsync = true;
    public bool _isClearResourcesOnLoadComplete;
    [NonSerialized] public AsyncOperation? levelLoader;
    public bool _dontDestroyOnLoad = true;
    [NonSerialized] int _delayFrames = DELAY_FRAMES;
    [NonSerialized] InitialisationState _initialisationState;
    [NonSerialized] Action<bool>? _onLoadCompleteAction;

    // State of one run; see RunScope.
    sealed class RunState
    {
        public List<string>? _sLoadedSceneNames;
    }

    static RunState S => RunScope.Get<RunState>();

    static List<string> LoadedNames
    {
        get
        {
            CheckInitLoadedScenes();
            return S._sLoadedSceneNames!;
        }
    }

    /// <summary>Creates the loaded-scene list when it is missing.</summary>
    public static void CheckInitLoadedScenes() => S._sLoadedSceneNames ??= new List<string>(1);

    /// <summary>The platform folder of scene bundles.</summary>
    public static string GetPlatformFolder() => PLATFORM_FOLDER;

    /// <summary>The packaged bundle file of <see cref="levelName"/>.</summary>
    public string streamingFilePath => Path.Combine(Application.streamingAssetsPath, PLATFORM_FOLDER, (levelName ?? "") + BUNDLE_EXTENSION);

    /// <summary>The bundle file of <see cref="levelName"/> in the data folder.</summary>
    public string persistantFilePath => Path.Combine(Application.persistentDataPath, PLATFORM_FOLDER, (levelName ?? "") + BUNDLE_EXTENSION);

    // A level name becomes a path: it must not lead out of its bundle folder.
    bool IsSafeBundlePath(string path, string root)
    {
        if (FileHelper.IsPathUnderRoot(Path.Combine(root, PLATFORM_FOLDER), path)) return true;
        PersistenceLog.Error(LOG_TAG + "Level name [" + levelName + "] does not name a file inside the scene-bundle folder");
        return false;
    }

    /// <summary>The name loaded last, or null.</summary>
    public static string? _pLastLoadedSceneName => LoadedNames.Count > 0 ? LoadedNames[^1] : null;
    public static bool IsSceneLoaded(string? name) => name is not null && LoadedNames.Contains(name);
    public static bool IsSceneLoadedLast(string? name) => LoadedNames.Count > 0 && LoadedNames[^1] == name;
    /// <summary>The list becomes just that name.</summary>
    public static void SetLoadedScene(string name)
    {
        var list = LoadedNames;
        list.Clear();
        list.Add(name);
    }

    /// <summary>Appends the name (moving it to the end when it is already listed).</summary>
    public static void AddLoadedScene(string name)
    {
        var list = LoadedNames;
        if (list.Count > 0 && list[^1] == name) return;
        list.Remove(name);
        list.Add(name);
    }

    /// <summary>The names loaded by the loader, most recent last.</summary>
    public static IReadOnlyList<string> _pLoadedSceneNames => LoadedNames;

    public bool isLoading => levelLoader is { isDone: false };
    public float _pLoadingProgress => levelLoader?.progress ?? 0f;

    protected override void Awake()
    {
        if (_dontDestroyOnLoad && transform.parent == null) DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Starts a load of <see cref="levelName"/> with the current settings; true when a load was started. A callback
    /// still pending from an earlier attempt is answered false first.
    /// </summary>
    public bool AttemptLoadLevel(Action<bool>? onLoadComplete = null)
    {
        Log("Attempting to load level [" + levelName + "]");
        _delayFrames = DELAY_FRAMES;
        SafeCallOnLoadCompleteAction(false);
        _onLoadCompleteAction = onLoadComplete;
        if (IsSceneLoaded(levelName) && !forceLoadIfAlreadyLoaded)
        {
            Log("Level loading not required.");
            SafeCallOnLoadCompleteAction(true);
            return false;
        }
        if (!assetbundle)
        {
            Log("Loading level.");
            LoadLevel(null);
            return true;
        }
        bool streaming = IsSafeBundlePath(streamingFilePath, Application.streamingAssetsPath) && File.Exists(streamingFilePath);
        bool persistent = !streaming && IsSafeBundlePath(persistantFilePath, Application.persistentDataPath) && File.Exists(persistantFilePath);
        if (streaming || persistent)
        {
            Log("Loading scene from file.");
            if (StartCoroutine(LoadSceneBundleAsync()) is not null) return true;
        }
        Log("Unable to find scene bundle at path [" + persistantFilePath + "]");
        // Answered now, so a start-up job waiting on it does not wait for ever.
        SafeCallOnLoadCompleteAction(false);
        return false;
    }

    /// <summary>The asynchronous routine when <see cref="loadAsync"/>, else the blocking load.</summary>
    public void LoadLevel(SceneBundle? bundle)
    {
        if (loadAsync && StartCoroutine(LoadLevelAsync(bundle)) is not null) return;
        LoadLevelBlocking(bundle);
    }

    /// <summary>Two end-of-frame waits, the engine's asynchronous load, the bundle's unload, the optional sweep, then the post-load step.</summary>
    public IEnumerator LoadLevelAsync(SceneBundle? bundle)
    {
        while (_delayFrames > 0)
        {
            _delayFrames--;
            yield return new WaitForEndOfFrame();
        }
        var name = levelName ?? "";
        Log((loadAdditively ? "Loading scene additively: " : "Loading scene now: ") + name);
        var operation = SceneManager.LoadSceneAsync(name, loadAdditively ? LoadSceneMode.Additive : LoadSceneMode.Single);
        if (operation is null)
        {
            Log("Could not load level " + name);
            SafeCallOnLoadCompleteAction(false);
            yield break;
        }
        levelLoader = operation;
        yield return operation;
        if (bundle != null)
        {
            yield return new WaitForEndOfFrame();
            bundle.Unload(false);
        }
        if (_isClearResourcesOnLoadComplete)
        {
            Log("Unloading unused assets");
            yield return Resources.UnloadUnusedAssets();
            yield return new WaitForSeconds(0.1f);
        }
        OnPostSceneLoad();
        levelLoader = null;
    }

    /// <summary>Loads at once, unloads the bundle keeping its objects, starts the optional sweep (not waited for), then the post-load step.</summary>
    public void LoadLevelBlocking(SceneBundle? bundle)
    {
        var name = levelName ?? "";
        if (!SceneRegistry.Contains(name))
        {
            Log("Could not load level " + name);
            SceneManager.LoadScene(name); // logs the engine's error
            SafeCallOnLoadCompleteAction(false);
            return;
        }
        SceneManager.LoadScene(name, loadAdditively ? LoadSceneMode.Additive : LoadSceneMode.Single);
        if (bundle != null) bundle.Unload(false);
        if (_isClearResourcesOnLoadComplete) Resources.UnloadUnusedAssets();
        OnPostSceneLoad();
    }

    /// <summary>Reads the level's bundle through the global download queue, then loads the level from it.</summary>
    public IEnumerator LoadSceneBundleAsync()
    {
        var path = File.Exists(streamingFilePath) ? streamingFilePath : persistantFilePath;
        foreach (var loaded in SceneBundle.GetAllLoadedBundles())
            if (loaded.Contains(levelName ?? ""))
            {
                // Already registered by a loaded bundle: loading the file again would be refused.
                yield return LoadLevelAsync(null);
                yield break;
            }
        var address = FileHelper.AddLocalFileUrlScheme(path);
        Log("Retrieving [" + address + "]");
        var request = new DownloadRequest_LocalOnly { requestUrl = address, requestName = levelName ?? "" };
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        request.UseLocalFile(path);
        var queue = GlobalDownloadQueue._pInstance;
        if (queue == null || queue.Download(request) < 0)
        {
            Log("Unable to download: " + path);
            SafeCallOnLoadCompleteAction(false);
            yield break;
        }
        while (request._pCurrentStatus is not (DownloadStatus.SUCCEEDED or DownloadStatus.ERROR or DownloadStatus.FAILED)) yield return null;
        if (request._pCurrentStatus == DownloadStatus.SUCCEEDED && request._pAssetBundle is { } bundle && bundle != null)
        {
            Log("SceneLoader: Level loaded from file. Loading scene");
            yield return LoadLevelAsync(bundle);
            yield break;
        }
        Log("Unable to download: " + path);
        SafeCallOnLoadCompleteAction(false);
    }

    /// <summary>Records the level in the loaded list and answers the pending callback with true.</summary>
    public void OnPostSceneLoad()
    {
        var name = levelName ?? "";
        if (loadAdditively) AddLoadedScene(name);
        else SetLoadedScene(name);
        Log("Scene loading complete. Current level name [" + SceneManager.GetActiveScene().name + "]");
        SafeCallOnLoadCompleteAction(true);
    }

    /// <summary>Takes the pending callback out, then calls it; nothing when none is pending.</summary>
    public void SafeCallOnLoadCompleteAction(bool success)
    {
        var action = _onLoadCompleteAction;
        _onLoadCompleteAction = null;
        if (action is null) return;
        try { action(success); }
        catch (Exception e) { PersistenceLog.Exception(e); }
    }

    /// <summary>An empty hook for loading feedback.</summary>
    public virtual void UpdateLoadingFeedback() { }

    public InitialisationState _pInitialisationState { get => _initialisationState; set => _initialisationState = value; }

    public void OnStartInitialising()
    {
        _initialisationState = InitialisationState.INITIALISING;
        if (!AttemptLoadLevel(_ => _initialisationState = InitialisationState.FINISHED)) _initialisationState = InitialisationState.FINISHED;
    }

    public InitialisationState OnUpdateInitialising() => _initialisationState;

    /// <summary>Trace hook (quiet unless <see cref="DO_TRACE"/>).</summary>
    protected void Log(string message, EngineObject? context = null)
    {
        if (DO_TRACE) Debug.Log(LOG_TAG + message, context);
    }

    /// <summary>Turns the loader's trace lines on.</summary>
    public static bool DO_TRACE;
}
