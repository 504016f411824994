namespace Trazul.Engine.Persistence;

/// <summary>
/// The game's preference store: a static front for the current <see cref="PreferenceStore"/>. The runtime chooses the
/// store with <see cref="Use"/>; until then it is "prefs.json" in the <see cref="DataFolder"/>, opened at first use.
/// Changes reach the disk on <see cref="Save"/>.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    static PreferenceStore? s_current;

    /// <summary>The store the static calls go to.</summary>
    public static PreferenceStore Current => s_current ??= new PreferenceStore(Path.Combine(DataFolder.Path, FileName));

    /// <summary>Makes store the current one; null goes back to the default store, opened again at next use.</summary>
    public static void Use(PreferenceStore? store) => s_current = store;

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
    /// <summary>Writes the current store to disk (see <see cref="PreferenceStore.Save"/>); a failure is logged.</summary>
    public static void Save() => Current.Save();
}
