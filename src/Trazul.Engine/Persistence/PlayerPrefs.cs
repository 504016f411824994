namespace Trazul.Engine.Persistence;

/// <summary>
/// The game's preference store: a static front for the current runtime's <see cref="PreferenceStore"/>. Unless the host
/// chooses one with <see cref="Use"/>, it is "prefs.json" in the runtime's data folder (<see cref="Application.persistentDataPath"/>),
/// opened at first use. Changes reach the disk on <see cref="Save"/> and when the runtime shuts down; a new runtime
/// starts from what is on disk.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    static PreferenceSystem System => EngineRuntime.Current.GetSystem<PreferenceSystem>();

    /// <summary>The store the static calls go to.</summary>
    public static PreferenceStore Current => System.Store(EngineRuntime.Current);

    /// <summary>Makes store the current runtime's store; null goes back to the default one in its data folder.</summary>
    public static void Use(PreferenceStore? store) => System.Chosen = store;

    /// <inheritdoc cref="PreferenceStore.GetInt"/>
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    /// <inheritdoc cref="PreferenceStore.GetFloat"/>
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    /// <inheritdoc cref="PreferenceStore.GetString"/>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    /// <inheritdoc cref="PreferenceStore.SetInt"/>
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    /// <inheritdoc cref="PreferenceStore.SetFloat"/>
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    /// <inheritdoc cref="PreferenceStore.SetString"/>
    public static void SetString(string key, string value) => Current.SetString(key, value);
    /// <inheritdoc cref="PreferenceStore.HasKey"/>
    public static bool HasKey(string key) => Current.HasKey(key);
    /// <inheritdoc cref="PreferenceStore.DeleteKey"/>
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    /// <inheritdoc cref="PreferenceStore.DeleteAll"/>
    public static void DeleteAll() => Current.DeleteAll();
    /// <summary>
    /// Writes the current store to disk (see <see cref="PreferenceStore.Save"/>); a failure is logged. Asked for while the
    /// runtime quits (a quit hook), the write is the quit's own, made once after every hook when the runtime shuts down.
    /// </summary>
    public static void Save()
    {
        var store = Current;
        if (System.HoldSave()) return;
        store.Save();
    }

    /// <summary>
    /// Writes the current store to disk on a worker thread (see <see cref="PreferenceStore.SaveInBackground"/>); while
    /// the runtime quits, as <see cref="Save"/>: the quit's own write, made on the calling thread at the shutdown.
    /// </summary>
    public static void SaveInBackground()
    {
        var store = Current;
        if (System.HoldSave()) return;
        store.SaveInBackground();
    }
}
