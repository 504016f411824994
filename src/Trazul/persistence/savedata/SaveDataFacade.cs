using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The single entry point of the save-data store: typed accessors on the global group (bare keys) or a named group
/// (keys stored as group id + ":" + key, a form no bare key can take), the save and load events, and the moments the store is loaded (each
/// application open) and flushed (each application close, and <see cref="Save"/>). Its state belongs to the current
/// engine runtime: a new runtime starts from what is on disk.
/// </summary>
public static class SaveDataFacade
{
    public const string LOG_TAG = "[SaveDataFacade] ";
    public const string GLOBAL_GROUP_ID = "global";

    // State of one run; see RunScope.
    sealed class RunState
    {
        public SaveDataGroup? _globalData;
        public Dictionary<string, SaveDataGroup>? _extGroups;
        public string? _cachedGroupID;
        public SaveDataGroup? _cachedGroup;
        public Action? _OnSave;
        public Action? _OnLoaded;
        public ISaveDataBackend? _defaultBackend;
        public bool _isSetUp;
        public bool _hasRunInitOnLoad;
    }

    static RunState S => RunScope.Get<RunState>();

    // First use in a runtime: the default back-end, the global group (which reads its key list), the group table,
    // then the open/close wiring (there is no engine hook that runs before the first scene, so first use stands in).
    static void EnsureSetUp()
    {
        if (S._isSetUp) return;
        S._isSetUp = true;
        S._defaultBackend ??= new SaveDataBackend_PlayerPrefs();
        S._globalData = new SaveDataGroup(GLOBAL_GROUP_ID, false);
        S._extGroups = new Dictionary<string, SaveDataGroup>(StringComparer.Ordinal);
        InitOnLoad();
    }

    static SaveDataGroup Global
    {
        get
        {
            EnsureSetUp();
            return S._globalData!;
        }
    }

    static ISaveDataGroup G(ISaveDataGroup? group) => group ?? Global;

    /// <summary>The back-end of every group that has none of its own.</summary>
    public static ISaveDataBackend? _pDefaultBackend
    {
        get => S._defaultBackend;
    }

    /// <summary>The global group (id "global", bare keys).</summary>
    public static ISaveDataGroup _pGlobalGroup => Global;

    // ---- Typed accessors ---------------------------------------------------------------------

    /// <summary>True when the key is listed in the group (global when null) or present in its back-end.</summary>
    public static bool HasKey(string key, ISaveDataGroup? group = null) => G(group).HasKey(key);
    public static bool GetBool(string key, bool defaultValue, ISaveDataGroup? group = null) => G(group).GetBool(key, defaultValue);
    public static int GetInt(string key, int defaultValue, ISaveDataGroup? group = null) => G(group).GetInt(key, defaultValue);
    public static long GetLong(string key, long defaultValue, ISaveDataGroup? group = null) => G(group).GetLong(key, defaultValue);
    public static ulong GetULong(string key, ulong defaultValue, ISaveDataGroup? group = null) => G(group).GetULong(key, defaultValue);
    public static float GetFloat(string key, float defaultValue, ISaveDataGroup? group = null) => G(group).GetFloat(key, defaultValue);
    public static double GetDouble(string key, double defaultValue, ISaveDataGroup? group = null) => G(group).GetDouble(key, defaultValue);
    public static string? GetString(string key, string? defaultValue, ISaveDataGroup? group = null) => G(group).GetString(key, defaultValue);
    public static DateTime GetDateTime(string key, DateTime defaultValue, ISaveDataGroup? group = null) => G(group).GetDateTime(key, defaultValue);

    /// <summary>Lists the key with the type in the group and writes the value to the back-end; nothing is flushed until <see cref="Save"/>.</summary>
    public static void SetBool(string key, bool value, ISaveDataGroup? group = null) => G(group).SetBool(key, value);
    public static void SetInt(string key, int value, ISaveDataGroup? group = null) => G(group).SetInt(key, value);
    public static void SetLong(string key, long value, ISaveDataGroup? group = null) => G(group).SetLong(key, value);
    public static void SetULong(string key, ulong value, ISaveDataGroup? group = null) => G(group).SetULong(key, value);
    public static void SetFloat(string key, float value, ISaveDataGroup? group = null) => G(group).SetFloat(key, value);
    public static void SetDouble(string key, double value, ISaveDataGroup? group = null) => G(group).SetDouble(key, value);
    public static void SetString(string key, string value, ISaveDataGroup? group = null) => G(group).SetString(key, value);
    public static void SetDateTime(string key, DateTime value, ISaveDataGroup? group = null) => G(group).SetDateTime(key, value);

    /// <summary>Deletes the key from the back-end and the group's key list.</summary>
    public static void DeleteKey(string key, ISaveDataGroup? group = null) => G(group).DeleteKey(key);

    /// <summary>Deletes every key listed in the group (global when null) and empties its list.</summary>
    public static void DeleteAll(ISaveDataGroup? group = null) => G(group).DeleteAll();

    // ---- Events ------------------------------------------------------------------------------

    /// <summary>Raised at the start of every save, before anything is flushed; subscribers write their state. Adding a callback twice runs it twice.</summary>
    public static event Action? _pOnSave
    {
        add
        {
            EnsureSetUp();
            S._OnSave += value;
        }
        remove
        {
            EnsureSetUp();
            S._OnSave -= value;
        }
    }

    /// <summary>Raised at the end of every load.</summary>
    public static event Action? _pOnLoaded
    {
        add
        {
            EnsureSetUp();
            S._OnLoaded += value;
        }
        remove
        {
            EnsureSetUp();
            S._OnLoaded -= value;
        }
    }

    // ---- Store-wide operations ---------------------------------------------------------------

    /// <summary>
    /// Raises <see cref="_pOnSave"/>, then flushes the global group's back-end and each named group's. A subscriber
    /// that throws is logged and the others still run, and the flush always happens: what was written is never lost
    /// to one faulty subscriber.
    /// </summary>
    public static void Save()
    {
        var global = Global;
        Raise(S._OnSave, "Save");
        SafeCall(global.Save, "Save");
        foreach (var group in S._extGroups!.Values) SafeCall(group.Save, "Save");
    }

    /// <summary>Calls every group's back-end load, then raises <see cref="_pOnLoaded"/>. Values and key lists are not re-read.</summary>
    public static void Load()
    {
        var global = Global;
        SafeCall(global.Load, "Load");
        foreach (var group in S._extGroups!.Values) SafeCall(group.Load, "Load");
        Raise(S._OnLoaded, "Load");
    }

    static void Raise(Action? handlers, string operation)
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                PersistenceLog.Error(LOG_TAG + operation + ": A subscriber failed: " + e.Message);
                PersistenceLog.Exception(e);
            }
        }
    }

    static void SafeCall(Action action, string operation)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            PersistenceLog.Error(LOG_TAG + operation + ": " + e.Message);
        }
    }

    /// <summary>Replaces the default back-end; groups without their own use it from the next call on (no key list is re-read).</summary>
    public static void SetDefaultBackend(ISaveDataBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        S._defaultBackend = backend;
    }

    /// <summary>Gives the global group a back-end of its own (null returns it to the default); a change re-reads its key list.</summary>
    public static void SetBackend(ISaveDataBackend? backend) => Global.SetNonDefaultBackend(backend);

    /// <summary>The named group with that id, or null ("global" is never found: the global group is not a named group).</summary>
    public static ISaveDataGroup? FindSaveDataGroup(string groupID) => Lookup(groupID);

    static SaveDataGroup? Lookup(string groupID)
    {
        ArgumentNullException.ThrowIfNull(groupID);
        EnsureSetUp();
        if (S._cachedGroup is not null && string.Equals(groupID, S._cachedGroupID, StringComparison.Ordinal)) return S._cachedGroup;
        if (!S._extGroups!.TryGetValue(groupID, out var group)) return null;
        S._cachedGroupID = groupID;
        S._cachedGroup = group;
        return group;
    }

    /// <summary>Creates a named group with prefixed keys (reading its stored key list); an existing id logs an error and gives the existing group.</summary>
    public static ISaveDataGroup CreateSaveDataGroup(string groupID, ISaveDataBackend? nonDefaultBackend = null)
    {
        var existing = Lookup(groupID);
        if (existing is not null)
        {
            PersistenceLog.Error(LOG_TAG + "CreateSaveDataGroup: Group already exists:" + groupID);
            return existing;
        }
        var group = new SaveDataGroup(groupID, true);
        if (nonDefaultBackend is not null) group.SetNonDefaultBackend(nonDefaultBackend);
        S._extGroups!.Add(groupID, group);
        return group;
    }

    /// <summary>The existing group (an explicit back-end that is not its own logs an error), else a new one.</summary>
    public static ISaveDataGroup FindOrCreateSaveDataGroup(string groupID, ISaveDataBackend? nonDefaultBackend = null)
    {
        var existing = Lookup(groupID);
        if (existing is null) return CreateSaveDataGroup(groupID, nonDefaultBackend);
        if (nonDefaultBackend is not null && !ReferenceEquals(nonDefaultBackend, existing._pNonDefaultBackend))
            PersistenceLog.Error(LOG_TAG + "FindOrCreateSaveDataGroup: Found group with wrong back-end");
        return existing;
    }

    /// <summary>Deletes every key of a named group, removes it and marks it deleted; unknown ids are ignored.</summary>
    public static void DeleteSaveDataGroup(string groupID)
    {
        var group = Lookup(groupID);
        if (group is null) return;
        group.DeleteAll();
        S._extGroups!.Remove(groupID);
        group._pIsDeleted = true;
        if (ReferenceEquals(S._cachedGroup, group))
        {
            S._cachedGroup = null;
            S._cachedGroupID = null;
        }
    }

    /// <summary>
    /// The start-up wiring, once per runtime: loads now if the application open was already reported, then loads at
    /// every open and saves at every close reported by <see cref="AppOpenCloseEvents"/>. The facade's first use runs
    /// it; a host may call it before its first scene.
    /// </summary>
    public static void InitOnLoad()
    {
        EnsureSetUp();
        if (S._hasRunInitOnLoad) return;
        S._hasRunInitOnLoad = true;
        if (AppOpenCloseEvents._pHasHandledAppOpen) Load();
        AppOpenCloseEvents._pOnAppOpen += Load;
        AppOpenCloseEvents._pOnAppClose += Save;
    }
}
