namespace Trazul.Engine.Scenes;

/// <summary>Loads and unloads scenes built by code; see <see cref="SceneRegistry"/>.</summary>
public static class SceneManager
{
    static SceneState S => EngineRuntime.Current.Scenes;

    /// <summary>The number of loaded scenes (the survive-loads scene counts once it holds objects).</summary>
    public static int sceneCount => S.Loaded.Count;
    /// <summary>The number of registered scenes.</summary>
    public static int sceneCountInBuildSettings => S.RegisteredNames.Count;

    /// <summary>Loads a scene by name. Inside a frame it takes effect at the end of the frame, outside one at once. An unknown name logs an error and changes nothing.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadNow(S.IndexOf(name), name, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadNow(buildIndex, buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), mode);

    /// <summary>Loads over frames; progress reaches 0.9, then the scene activates once allowed. An unknown name logs an error and returns null.</summary>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadAsync(S.IndexOf(name), name, mode);
    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadAsync(buildIndex, buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), mode);

    /// <summary>Unloads a loaded scene at the next frame; null for a scene that is not loaded or is the last one.</summary>
    public static AsyncOperation? UnloadSceneAsync(string name) => S.UnloadAsync(S.FindLoaded(name));
    public static AsyncOperation? UnloadSceneAsync(Scene scene) => S.UnloadAsync(scene.Data);

    public static Scene GetActiveScene() => S.Active is null ? default : new Scene(S.Active);

    /// <summary>Makes a loaded scene the one new objects go to; false for a scene that is not loaded.</summary>
    public static bool SetActiveScene(Scene scene) => S.SetActive(scene.Data);

    public static Scene GetSceneAt(int index) => new(S.Loaded[index]);
    public static Scene GetSceneByName(string name) => S.FindLoaded(name) is { } d ? new Scene(d) : default;
    public static Scene GetSceneByBuildIndex(int index) { foreach (var d in S.Loaded) if (d.BuildIndex == index) return new Scene(d); return default; }

    /// <summary>Moves a root object into another loaded scene.</summary>
    public static void MoveGameObjectToScene(GameObject go, Scene scene) => S.MoveRoot(go, scene.Data);

    /// <summary>Creates an empty scene and adds it to the loaded ones.</summary>
    public static Scene CreateScene(string name) => new(S.Create(name, -1));

    public static event Action<Scene, LoadSceneMode>? sceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }
    public static event Action<Scene>? sceneUnloaded { add => S.SceneUnloaded += value; remove => S.SceneUnloaded -= value; }
    public static event Action<Scene, Scene>? activeSceneChanged { add => S.ActiveSceneChanged += value; remove => S.ActiveSceneChanged -= value; }
}
