using System.Text;

namespace KelvoEngine;

/// <summary>
/// One named set of typed save-data entries in one back-end, with a key list (every key and its type, in the order
/// the keys joined) stored beside the entries under "SDGKLK". Values are never cached here: every read goes to the
/// back-end. A damaged stored key list is read as far as it makes sense; what cannot be read is logged and skipped.
/// </summary>
/// <remarks>
/// Stored keys: the global group keeps bare keys; a named group stores group id + ':' + key. ':' is a character no
/// key may hold, so no bare key can take a named group's form and the last ':' always splits id from key: two
/// different (group, key) pairs never share a stored value. Earlier builds stored group id + '_' + key, which could
/// collide; a group still holding entries in that form moves them to the new form when it is opened or when such an
/// entry is first read, unless another group's key list or the global list also claims the same stored key (then
/// the entry stays where it is and a warning says so).
/// </remarks>
public partial class SaveDataGroup : ISaveDataGroup
{
    /// <summary>Value types of entries; the numbers are stable.</summary>
    public enum EValueType
    {
        UNKNOWN = -1,
        NULL = 0,
        INT = 1,
        FLOAT = 2,
        STRING = 3,
        BOOL = 4,
        LONG = 5,
        ULONG = 6,
        DOUBLE = 7,
        DATE_TIME = 8,
    }

    /// <summary>A value type and the id it is written with in key lists and exports.</summary>
    public sealed class ValueTypeData
    {
        public readonly EValueType _valueType;
        public readonly string _serializedTypeId;

        public ValueTypeData(EValueType valueType) : this(valueType, valueType.ToString()) { }

        public ValueTypeData(EValueType valueType, string serializedTypeId)
        {
            _valueType = valueType;
            _serializedTypeId = serializedTypeId;
        }
    }

    /// <summary>One listed key: as the caller gave it, as stored, and its type.</summary>
    public sealed class KeyData
    {
        public readonly string _key;
        public readonly string _fullKey;
        public EValueType _valueType;

        public KeyData(string key, string fullKey, EValueType valueType)
        {
            _key = key;
            _fullKey = fullKey;
            _valueType = valueType;
        }
    }

    public const string S_LOG_TAG = "[SaveDataGroup] ";
    public const string KEY_LIST_KEY = "SDGKLK";
    public const char KEY_LIST_KEY_SEPARATOR = ';';
    public const char KEY_LIST_TYPE_SEPARATOR = ':';
    /// <summary>Between a named group's id and a key in the stored key; no key may hold it.</summary>
    public const char GROUP_KEY_SEPARATOR = ':';
    /// <summary>The separator of the stored form of earlier builds, read (and moved) where it is unambiguous.</summary>
    public const char LEGACY_GROUP_KEY_SEPARATOR = '_';

    static readonly ValueTypeData[] s_valueTypeData =
    {
        new(EValueType.UNKNOWN), new(EValueType.INT), new(EValueType.FLOAT), new(EValueType.STRING), new(EValueType.BOOL),
        new(EValueType.LONG), new(EValueType.ULONG), new(EValueType.DOUBLE), new(EValueType.DATE_TIME),
    };

    static readonly SimpleDataSerializer s_keyListSerializer = new(KEY_LIST_KEY_SEPARATOR, KEY_LIST_TYPE_SEPARATOR, "null");

    readonly string _groupId;
    readonly bool _isPrefixKeys;
    ISaveDataBackend? _nonDefaultBackend;
    List<KeyData> _keyDataList = new();
    Dictionary<string, KeyData> _keyDataDict = new(StringComparer.Ordinal);
    JobCounter _keyListChanges;
    readonly StringBuilder _keyListText = new();

    /// <summary>Creates the group and reads its stored key list from the back-end it uses.</summary>
    public SaveDataGroup(string groupId, bool isPrefixKeys)
    {
        ArgumentNullException.ThrowIfNull(groupId);
        _groupId = groupId;
        _isPrefixKeys = isPrefixKeys;
        _keyListChanges = new JobCounter(OnKeyListChanged);
        InitKeyData();
    }

    /// <summary>"[SaveDataGroup(" + id + ")] ", the prefix of this group's messages.</summary>
    public string LOG_TAG => "[SaveDataGroup(" + _groupId + ")] ";
    public string _pGroupId => _groupId;
    /// <summary>The group's own back-end, or null when it uses the facade's default.</summary>
    public ISaveDataBackend? _pNonDefaultBackend { get => _nonDefaultBackend; set => SetNonDefaultBackend(value); }
    /// <summary>Set by the facade when it deleted the group; the interface operations then only log an error.</summary>
    public bool _pIsDeleted { get; set; }
    /// <summary>The back-end in use: the group's own, else the facade's default.</summary>
    public ISaveDataBackend? _pBackend => _nonDefaultBackend ?? SaveDataFacade._pDefaultBackend;
    /// <summary>The listed keys in list order.</summary>
    public IReadOnlyList<KeyData> _pKeyDataList => _keyDataList;

    /// <summary>The key as stored in the back-end: bare in the global group, group id + ':' + key in a named group.</summary>
    public string GetFullKey(string key) => _isPrefixKeys ? _groupId + GROUP_KEY_SEPARATOR + key : key;

    /// <summary>The key as earlier builds stored it in a named group (group id + '_' + key).</summary>
    public string GetLegacyFullKey(string key) => _groupId + LEGACY_GROUP_KEY_SEPARATOR + key;

    /// <summary>Throws for a key holding a key-list separator.</summary>
    public static void ValidateKey(string key)
    {
        if (!IsValidKey(key)) throw new ArgumentException("Invalid save data key: " + key, nameof(key));
    }

    static bool IsValidKey(string? key) =>
        key is not null && key.IndexOf(KEY_LIST_KEY_SEPARATOR) < 0 && key.IndexOf(KEY_LIST_TYPE_SEPARATOR) < 0;

    // A key with a separator would split the stored key list and lose track of other keys, so it is refused
    // (logged) rather than listed; the list's own key is written only by the group itself.
    bool CheckKey(string key, bool forWrite, string operation)
    {
        if (!IsValidKey(key))
        {
            PersistenceLog.Error(LOG_TAG + operation + ": Invalid save data key: " + key);
            return false;
        }
        if (forWrite && key == KEY_LIST_KEY)
        {
            PersistenceLog.Error(LOG_TAG + operation + ": The key '" + KEY_LIST_KEY + "' is reserved for the group's key list");
            return false;
        }
        return true;
    }

    // ---- Value-type table --------------------------------------------------------------------

    /// <summary>The table entry of a type, or null.</summary>
    public static ValueTypeData? FindValueTypeData(EValueType valueType)
    {
        foreach (var d in s_valueTypeData) if (d._valueType == valueType) return d;
        return null;
    }

    /// <summary>The table entry of a type id (exact, case-sensitive), or null.</summary>
    public static ValueTypeData? FindValueTypeData(string? serializedTypeId)
    {
        if (serializedTypeId is null) return null;
        foreach (var d in s_valueTypeData) if (string.Equals(d._serializedTypeId, serializedTypeId, StringComparison.Ordinal)) return d;
        return null;
    }

    // ---- Back-end and key list ---------------------------------------------------------------

    internal void SetNonDefaultBackend(ISaveDataBackend? backend)
    {
        if (ReferenceEquals(backend, _nonDefaultBackend)) return;
        _nonDefaultBackend = backend;
        InitKeyData();
    }

    internal void InitKeyData()
    {
        _keyDataList = new List<KeyData>();
        _keyDataDict = new Dictionary<string, KeyData>(StringComparer.Ordinal);
        _keyListChanges = new JobCounter(OnKeyListChanged);
        var backend = _pBackend;
        if (backend is null) return;
        string? text;
        try
        {
            text = backend.GetString(GetFullKey(KEY_LIST_KEY), null);
        }
        catch (Exception e)
        {
            PersistenceLog.Error(LOG_TAG + "InitKeyData: Failed to read the key list: " + e.Message);
            return;
        }
        if (string.IsNullOrEmpty(text))
        {
            if (_isPrefixKeys) MigrateLegacyKeyList(backend);
            return;
        }
        DeserializeKeyList(text);
        ValidateKeyList();
    }

    // ---- The group's own operations (no deleted-group check) ---------------------------------

    public bool HasKey(string key) => CheckKey(key, false, "HasKey") && _pBackend is not null && FindKeyData(key) is not null;

    public bool GetBool(string key, bool defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetBool(k, d));
    public int GetInt(string key, int defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetInt(k, d));
    public long GetLong(string key, long defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetLong(k, d));
    public ulong GetULong(string key, ulong defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetULong(k, d));
    public float GetFloat(string key, float defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetFloat(k, d));
    public double GetDouble(string key, double defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetDouble(k, d));
    public string? GetString(string key, string? defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetString(k, d));
    public DateTime GetDateTime(string key, DateTime defaultValue) => Get(key, defaultValue, static (b, k, d) => b.GetDateTime(k, d));

    T Get<T>(string key, T defaultValue, Func<ISaveDataBackend, string, T, T> read)
    {
        if (!CheckKey(key, false, "Get")) return defaultValue;
        var backend = _pBackend;
        if (backend is null) return defaultValue;
        var kd = FindKeyData(key);
        return kd is null ? defaultValue : read(backend, kd._fullKey, defaultValue);
    }

    public void SetBool(string key, bool value) => Set(key, value, EValueType.BOOL, "SetBool( ", static (b, k, v) => b.SetBool(k, v));
    public void SetInt(string key, int value) => Set(key, value, EValueType.INT, "SetInt( ", static (b, k, v) => b.SetInt(k, v));
    public void SetLong(string key, long value) => Set(key, value, EValueType.LONG, "SetLong( ", static (b, k, v) => b.SetLong(k, v));
    public void SetULong(string key, ulong value) => Set(key, value, EValueType.ULONG, "SetULong( ", static (b, k, v) => b.SetULong(k, v));
    public void SetFloat(string key, float value) => Set(key, value, EValueType.FLOAT, "SetFloat( ", static (b, k, v) => b.SetFloat(k, v));
    public void SetDouble(string key, double value) => Set(key, value, EValueType.DOUBLE, "SetDouble( ", static (b, k, v) => b.SetDouble(k, v));
    public void SetString(string key, string value) => Set(key, value ?? "", EValueType.STRING, "SetString( ", static (b, k, v) => b.SetString(k, v));
    public void SetDateTime(string key, DateTime value) => Set(key, value, EValueType.DATE_TIME, "SetDateTime( ", static (b, k, v) => b.SetDateTime(k, v));

    void Set<T>(string key, T value, EValueType type, string name, Action<ISaveDataBackend, string, T> write)
    {
        if (!CheckKey(key, true, name.TrimEnd(' ', '('))) return;
        var backend = _pBackend;
        if (backend is null)
        {
            PersistenceLog.Error(LOG_TAG + name + key + " ): No backend");
            return;
        }
        var kd = EnsureKeyData(key, type);
        write(backend, kd._fullKey, value);
    }

    public void DeleteKey(string key)
    {
        if (!CheckKey(key, true, "DeleteKey")) return;
        var backend = _pBackend;
        if (backend is null) return;
        var kd = FindKeyData(key);
        if (kd is null) return;
        backend.DeleteKey(kd._fullKey);
        RemoveKeyData(key);
    }

    public void DeleteAll()
    {
        var backend = _pBackend;
        if (backend is null) return;
        for (int i = 0; i < _keyDataList.Count; i++) backend.DeleteKey(_keyDataList[i]._fullKey);
        RemoveAllKeyData();
    }

    /// <summary>The back-end's save, when there is a back-end.</summary>
    public void Save() => _pBackend?.Save();

    /// <summary>The back-end's load, when there is a back-end.</summary>
    public void Load() => _pBackend?.Load();

    // ---- Through the interface: refused once the group was deleted ---------------------------

    bool Deleted()
    {
        if (!_pIsDeleted) return false;
        PersistenceLog.Error(LOG_TAG + "Group has been deleted: " + _groupId);
        return true;
    }

    bool ISaveDataGroup.HasKey(string key) => !Deleted() && HasKey(key);
    bool ISaveDataGroup.GetBool(string key, bool defaultValue) => Deleted() ? defaultValue : GetBool(key, defaultValue);
    int ISaveDataGroup.GetInt(string key, int defaultValue) => Deleted() ? defaultValue : GetInt(key, defaultValue);
    long ISaveDataGroup.GetLong(string key, long defaultValue) => Deleted() ? defaultValue : GetLong(key, defaultValue);
    ulong ISaveDataGroup.GetULong(string key, ulong defaultValue) => Deleted() ? defaultValue : GetULong(key, defaultValue);
    float ISaveDataGroup.GetFloat(string key, float defaultValue) => Deleted() ? defaultValue : GetFloat(key, defaultValue);
    double ISaveDataGroup.GetDouble(string key, double defaultValue) => Deleted() ? defaultValue : GetDouble(key, defaultValue);
    string? ISaveDataGroup.GetString(string key, string? defaultValue) => Deleted() ? defaultValue : GetString(key, defaultValue);
    DateTime ISaveDataGroup.GetDateTime(string key, DateTime defaultValue) => Deleted() ? defaultValue : GetDateTime(key, defaultValue);
    void ISaveDataGroup.SetBool(string key, bool value) { if (!Deleted()) SetBool(key, value); }
    void ISaveDataGroup.SetInt(string key, int value) { if (!Deleted()) SetInt(key, value); }
    void ISaveDataGroup.SetLong(string key, long value) { if (!Deleted()) SetLong(key, value); }
    void ISaveDataGroup.SetULong(string key, ulong value) { if (!Deleted()) SetULong(key, value); }
    void ISaveDataGroup.SetFloat(string key, float value) { if (!Deleted()) SetFloat(key, value); }
    void ISaveDataGroup.SetDouble(string key, double value) { if (!Deleted()) SetDouble(key, value); }
    void ISaveDataGroup.SetString(string key, string value) { if (!Deleted()) SetString(key, value); }
    void ISaveDataGroup.SetDateTime(string key, DateTime value) { if (!Deleted()) SetDateTime(key, value); }
    void ISaveDataGroup.DeleteAll() { if (!Deleted()) DeleteAll(); }
    void ISaveDataGroup.DeleteKey(string key) { if (!Deleted()) DeleteKey(key); }

    // ---- Server placeholders (no server in this system) --------------------------------------

    /// <summary>No server exists: calls back at once.</summary>
    public void UploadToServer(string tag, Action? onComplete) => onComplete?.Invoke();
    /// <summary>No server exists: calls back at once.</summary>
    public void SearchServer(string deviceID, string tag, int resultsPerPage, int pageIdx, Action? onResult) => onResult?.Invoke();
    /// <summary>No server exists: calls back at once.</summary>
    public void DownloadFromServer(string saveDataId, Action? onComplete) => onComplete?.Invoke();

    public override string ToString() => LOG_TAG.TrimEnd();
}
