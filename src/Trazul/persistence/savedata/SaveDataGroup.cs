using System.Globalization;
using System.Text;

namespace KelvoEngine;

/// <summary>
/// One named set of typed save-data entries in one back-end, with a key list (every key and its type, in the order
/// the keys joined) stored beside the entries under "SDGKLK". Values are never cached here: every read goes to the
/// back-end. A damaged stored key list is read as far as it makes sense; what cannot be read is logged and skipped.
/// </summary>
public class SaveDataGroup : ISaveDataGroup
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

    /// <summary>The key as stored in the back-end.</summary>
    public string GetFullKey(string key) => _isPrefixKeys ? _groupId + "_" + key : key;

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
        if (string.IsNullOrEmpty(text)) return;
        DeserializeKeyList(text);
        ValidateKeyList();
    }

    internal void DeserializeKeyList(string text)
    {
        _keyListChanges.BeginJob();
        try
        {
            s_keyListSerializer.DeserializePairs(text, null, (_, key, typeId) =>
            {
                if (key.Length == 0)
                {
                    PersistenceLog.Error(LOG_TAG + "DeserializeKeyList: Skipped an entry without a key (type id '" + typeId + "')");
                    return;
                }
                var typeData = FindValueTypeData(typeId);
                if (typeData is null)
                {
                    PersistenceLog.Error(LOG_TAG + "DeserializeKeyList: Failed to find value type data for deserialized value type: " + (typeId ?? "null"));
                    return;
                }
                if (!IsValidKey(key)) return;
                EnsureKeyData(key, typeData._valueType);
            });
        }
        finally
        {
            _keyListChanges.EndJob();
        }
    }

    internal void ValidateKeyList()
    {
        var backend = _pBackend;
        if (backend is null) return;
        _keyListChanges.BeginJob();
        try
        {
            for (int i = 0; i < _keyDataList.Count;)
            {
                var kd = _keyDataList[i];
                if (backend.HasKey(kd._fullKey))
                {
                    i++;
                    continue;
                }
                _keyDataList.RemoveAt(i);
                _keyDataDict.Remove(kd._key);
            }
        }
        finally
        {
            _keyListChanges.EndJob();
        }
    }

    // Writes the complete list; its own entry is listed first, so a nested write (the list growing by that entry)
    // is followed by this one with the final text.
    void OnKeyListChanged()
    {
        var backend = _pBackend;
        if (backend is null || _keyDataList.Count == 0) return;
        EnsureKeyData(KEY_LIST_KEY, EValueType.STRING);
        backend.SetString(GetFullKey(KEY_LIST_KEY), SerializeKeyList());
    }

    internal string SerializeKeyList()
    {
        var sb = _keyListText;
        sb.Clear();
        for (int i = 0; i < _keyDataList.Count; i++)
        {
            var kd = _keyDataList[i];
            if (i > 0) sb.Append(KEY_LIST_KEY_SEPARATOR);
            sb.Append(kd._key).Append(KEY_LIST_TYPE_SEPARATOR);
            var typeData = FindValueTypeData(kd._valueType);
            if (typeData is null)
            {
                PersistenceLog.Error(LOG_TAG + "SerializeKeyList: Failed to find value type data for value type: " + kd._valueType);
                sb.Append("null");
            }
            else sb.Append(typeData._serializedTypeId);
        }
        return sb.ToString();
    }

    internal KeyData? FindKeyData(string key)
    {
        if (_keyDataDict.TryGetValue(key, out var kd)) return kd;
        var backend = _pBackend;
        if (backend is null) return null;
        string full = GetFullKey(key);
        if (!backend.HasKey(full)) return null;
        kd = new KeyData(key, full, EValueType.UNKNOWN);
        AddKeyData(kd);
        return kd;
    }

    internal KeyData EnsureKeyData(string key, EValueType valueType)
    {
        var kd = FindKeyData(key);
        if (kd is not null)
        {
            if (kd._valueType == EValueType.UNKNOWN)
            {
                kd._valueType = valueType;
                return kd;
            }
            if (kd._valueType == valueType) return kd;
            PersistenceLog.Error(LOG_TAG + "EnsureKeyData: Value type mismatch for key: " + key + "(" + kd._valueType + " != " + valueType + ")");
            RemoveKeyData(key);
        }
        kd = new KeyData(key, GetFullKey(key), valueType);
        AddKeyData(kd);
        return kd;
    }

    void AddKeyData(KeyData kd)
    {
        _keyListChanges.BeginJob();
        try
        {
            _keyDataList.Add(kd);
            _keyDataDict[kd._key] = kd;
        }
        finally
        {
            _keyListChanges.EndJob();
        }
    }

    internal void RemoveKeyData(string key)
    {
        if (!_keyDataDict.TryGetValue(key, out var kd)) return;
        _keyListChanges.BeginJob();
        try
        {
            _keyDataDict.Remove(key);
            _keyDataList.Remove(kd);
        }
        finally
        {
            _keyListChanges.EndJob();
        }
    }

    internal void RemoveAllKeyData()
    {
        _keyListChanges.BeginJob();
        try
        {
            _keyDataList.Clear();
            _keyDataDict.Clear();
        }
        finally
        {
            _keyListChanges.EndJob();
        }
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

    // ---- Export and import of entries --------------------------------------------------------

    /// <summary>One line "key|type|value" per listed key, in list order; entries that cannot be exported are logged and left out.</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _keyDataList.Count; i++)
        {
            var key = _keyDataList[i]._key;
            var line = SerializeEntry(key);
            if (string.IsNullOrEmpty(line))
            {
                PersistenceLog.Error(LOG_TAG + "Serialize: Failed to serialize entry: " + i.ToString(CultureInfo.InvariantCulture) + ": " + key);
                continue;
            }
            sb.Append(line).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>The export line of one key, or null (with an information message) when it cannot be made.</summary>
    public string? SerializeEntry(string key)
    {
        var backend = _pBackend;
        if (backend is null) return null;
        if (!_keyDataDict.TryGetValue(key, out var kd))
        {
            PersistenceLog.Info(LOG_TAG + "SerializeEntry: Failed to find key: " + key);
            return null;
        }
        var typeData = FindValueTypeData(kd._valueType);
        if (typeData is null)
        {
            PersistenceLog.Info(LOG_TAG + "SerializeEntry: Failed to find value type data for type: " + kd._valueType);
            return null;
        }
        var value = GetValueString(backend, kd);
        if (value is null)
        {
            PersistenceLog.Info(LOG_TAG + "SerializeEntry: Failed to get value string for key: " + key);
            return null;
        }
        return key + "|" + typeData._serializedTypeId + "|" + value;
    }

    string? GetValueString(ISaveDataBackend b, KeyData kd)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (kd._valueType)
        {
            case EValueType.INT: return b.GetInt(kd._fullKey, 0).ToString(inv);
            case EValueType.LONG: return b.GetLong(kd._fullKey, 0).ToString(inv);
            case EValueType.ULONG: return b.GetULong(kd._fullKey, 0).ToString(inv);
            case EValueType.FLOAT: return b.GetFloat(kd._fullKey, 0f).ToString("R", inv);
            case EValueType.DOUBLE: return b.GetDouble(kd._fullKey, 0.0).ToString("R", inv);
            case EValueType.BOOL: return b.GetBool(kd._fullKey, false) ? "True" : "False";
            case EValueType.STRING: return b.GetString(kd._fullKey, null);
            case EValueType.DATE_TIME: return PlayerPrefsUtils.FormatDateTime(b.GetDateTime(kd._fullKey, DateTime.MinValue));
            default:
                PersistenceLog.Error(LOG_TAG + "GetValue: Unexpected value type: " + kd._valueType);
                return null;
        }
    }

    /// <summary>Imports export lines; each line that fails is logged and skipped. The key list's own line is skipped (the list follows the imported entries).</summary>
    public void Deserialize(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        using var reader = new StringReader(text);
        string? line;
        while ((line = reader.ReadLine()) is not null)
        {
            if (line.Length == 0) continue;
            if (!DeserializeEntry(line)) PersistenceLog.Error(LOG_TAG + "Deserialize: Failed to deserialize entry: " + line);
        }
    }

    /// <summary>Imports one line "key|type|value"; false (logged) when it is malformed or its value does not parse.</summary>
    public bool DeserializeEntry(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        bool ok = TryDeserializeEntry(line);
        if (!ok) PersistenceLog.Error(LOG_TAG + "DeserializeEntry: Failed to deserialize entry: " + line);
        return ok;
    }

    bool TryDeserializeEntry(string line)
    {
        int first = line.IndexOf('|');
        if (first < 1)
        {
            PersistenceLog.Error(S_LOG_TAG + "DeserializeEntry: Failed to find key string in entry: " + line);
            return false;
        }
        int second = line.IndexOf('|', first + 1);
        if (second < 0 || second == first + 1)
        {
            PersistenceLog.Error(S_LOG_TAG + "DeserializeEntry: Failed to find value type string in entry: " + line);
            return false;
        }
        string key = line[..first];
        string id = line[(first + 1)..second];
        string value = line[(second + 1)..];
        var typeData = FindValueTypeData(id);
        if (typeData is null)
        {
            PersistenceLog.Error(S_LOG_TAG + "DeserializeEntry: Failed to find value type: '" + id + "' for entry '" + line + "'");
            return false;
        }
        if (key == KEY_LIST_KEY) return true;
        if (!IsValidKey(key))
        {
            PersistenceLog.Error(LOG_TAG + "DeserializeEntry: Invalid save data key: " + key);
            return false;
        }
        return SetValue(key, typeData._valueType, value);
    }

    bool SetValue(string key, EValueType type, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (type)
        {
            case EValueType.INT:
                if (!int.TryParse(text, NumberStyles.Integer, inv, out int i)) return ParseFailed("int", text);
                SetInt(key, i);
                return true;
            case EValueType.FLOAT:
                if (!float.TryParse(text, NumberStyles.Float, inv, out float f)) return ParseFailed("float", text);
                SetFloat(key, f);
                return true;
            case EValueType.BOOL:
                if (!bool.TryParse(text, out bool b)) return ParseFailed("bool", text);
                SetBool(key, b);
                return true;
            case EValueType.LONG:
                if (!PlayerPrefsUtils.TryParseLong(text, out long l)) return ParseFailed("long", text);
                SetLong(key, l);
                return true;
            case EValueType.ULONG:
                if (!PlayerPrefsUtils.TryParseULong(text, out ulong u)) return ParseFailed("ulong", text);
                SetULong(key, u);
                return true;
            case EValueType.DOUBLE:
                if (!PlayerPrefsUtils.TryParseDouble(text, out double d)) return ParseFailed("double", text);
                SetDouble(key, d);
                return true;
            case EValueType.DATE_TIME:
                if (!PlayerPrefsUtils.TryParseDateTime(text, out var t)) return ParseFailed("DateTime", text);
                SetDateTime(key, t);
                return true;
            case EValueType.STRING:
                SetString(key, text);
                return true;
            default:
                PersistenceLog.Error(LOG_TAG + "SetValue: Unexpected value type: " + type);
                return false;
        }
    }

    bool ParseFailed(string typeName, string text)
    {
        PersistenceLog.Error(LOG_TAG + "SetValue: Failed to parse value as " + typeName + ": " + text);
        return false;
    }

    // ---- Server placeholders (no server in this system) --------------------------------------

    /// <summary>No server exists: calls back at once.</summary>
    public void UploadToServer(string tag, Action? onComplete) => onComplete?.Invoke();
    /// <summary>No server exists: calls back at once.</summary>
    public void SearchServer(string deviceID, string tag, int resultsPerPage, int pageIdx, Action? onResult) => onResult?.Invoke();
    /// <summary>No server exists: calls back at once.</summary>
    public void DownloadFromServer(string saveDataId, Action? onComplete) => onComplete?.Invoke();

    public override string ToString() => LOG_TAG.TrimEnd();
}
