using System.Globalization;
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

    // ---- Entries of the earlier stored form --------------------------------------------------

    enum EMigration { MOVED, GONE, KEPT }

    // A group with no key list in the current form may still have one (and its entries) in the earlier form.
    void MigrateLegacyKeyList(ISaveDataBackend backend)
    {
        string legacyListKey = GetLegacyFullKey(KEY_LIST_KEY);
        string? legacy;
        try
        {
            legacy = backend.GetString(legacyListKey, null);
        }
        catch (Exception e)
        {
            PersistenceLog.Error(LOG_TAG + "MigrateLegacyKeyList: Failed to read the key list: " + e.Message);
            return;
        }
        if (string.IsNullOrEmpty(legacy)) return;
        int moved = 0, kept = 0;
        _keyListChanges.BeginJob();
        try
        {
            foreach (var pair in legacy.Split(KEY_LIST_KEY_SEPARATOR))
            {
                int colon = pair.IndexOf(KEY_LIST_TYPE_SEPARATOR);
                string key = colon < 0 ? pair : pair[..colon];
                string typeId = colon < 0 ? "" : pair[(colon + 1)..];
                if (key.Length == 0 || key == KEY_LIST_KEY || !IsValidKey(key)) continue;
                var typeData = FindValueTypeData(typeId);
                if (typeData is null)
                {
                    PersistenceLog.Error(LOG_TAG + "MigrateLegacyKeyList: Failed to find value type data for deserialized value type: " + Trazul.Engine.LogText.Quote(typeId));
                    kept++;
                    continue;
                }
                switch (MigrateLegacyEntry(backend, key))
                {
                    case EMigration.MOVED:
                        EnsureKeyData(key, typeData._valueType);
                        moved++;
                        break;
                    case EMigration.KEPT:
                        kept++;
                        break;
                }
            }
        }
        finally
        {
            _keyListChanges.EndJob();
        }
        // An entry left behind keeps the old list, so that the old form can still be told apart later.
        if (kept == 0) backend.DeleteKey(legacyListKey);
        PersistenceLog.Info(LOG_TAG + "MigrateLegacyKeyList: Moved " + moved.ToString(CultureInfo.InvariantCulture)
            + " entries to the current stored form; left " + kept.ToString(CultureInfo.InvariantCulture));
    }

    EMigration MigrateLegacyEntry(ISaveDataBackend backend, string key)
    {
        string from = GetLegacyFullKey(key), to = GetFullKey(key);
        if (backend.HasKey(to)) return EMigration.MOVED; // already in the current form: that value wins
        if (!backend.HasKey(from)) return EMigration.GONE;
        if (IsLegacyKeyClaimedElsewhere(backend, from))
        {
            PersistenceLog.Warning(LOG_TAG + "MigrateLegacyEntry: Left '" + from + "' in the old stored form: another group or the global group claims the same stored key");
            return EMigration.KEPT;
        }
        if (!CopyStoredValue(backend, from, to))
        {
            PersistenceLog.Warning(LOG_TAG + "MigrateLegacyEntry: Left '" + from + "' in the old stored form: its value could not be read");
            return EMigration.KEPT;
        }
        backend.DeleteKey(from);
        return EMigration.MOVED;
    }

    // The old stored key is ambiguous when the global list names it as a bare key, or when it also splits, at another
    // '_', into a group whose old list names the rest.
    bool IsLegacyKeyClaimedElsewhere(ISaveDataBackend backend, string legacyFullKey)
    {
        if (KeyListNames(backend.GetString(KEY_LIST_KEY, null), legacyFullKey)) return true;
        for (int i = legacyFullKey.IndexOf(LEGACY_GROUP_KEY_SEPARATOR); i >= 0; i = legacyFullKey.IndexOf(LEGACY_GROUP_KEY_SEPARATOR, i + 1))
        {
            if (i == _groupId.Length) continue;
            string otherGroup = legacyFullKey[..i];
            string otherKey = legacyFullKey[(i + 1)..];
            if (KeyListNames(backend.GetString(otherGroup + LEGACY_GROUP_KEY_SEPARATOR + KEY_LIST_KEY, null), otherKey)) return true;
        }
        return false;
    }

    // Keys hold neither separator, so a plain split reads a stored list exactly.
    static bool KeyListNames(string? listText, string key)
    {
        if (string.IsNullOrEmpty(listText)) return false;
        foreach (var pair in listText.Split(KEY_LIST_KEY_SEPARATOR))
        {
            int colon = pair.IndexOf(KEY_LIST_TYPE_SEPARATOR);
            if ((colon < 0 ? pair : pair[..colon]) == key) return true;
        }
        return false;
    }

    // Copies the value as the back-end holds it (text, integer or float), so nothing is reinterpreted on the way.
    static bool CopyStoredValue(ISaveDataBackend backend, string from, string to)
    {
        var text = backend.GetString(from, null);
        if (text is not null)
        {
            backend.SetString(to, text);
            return true;
        }
        int i0 = backend.GetInt(from, 0);
        if (i0 == backend.GetInt(from, 1))
        {
            backend.SetInt(to, i0);
            return true;
        }
        float f0 = backend.GetFloat(from, 0f);
        if (f0.Equals(backend.GetFloat(from, 1f)))
        {
            backend.SetFloat(to, f0);
            return true;
        }
        return false;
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
                    PersistenceLog.Error(LOG_TAG + "DeserializeKeyList: Skipped an entry without a key (type id " + Trazul.Engine.LogText.Quote(typeId) + ")");
                    return;
                }
                var typeData = FindValueTypeData(typeId);
                if (typeData is null)
                {
                    PersistenceLog.Error(LOG_TAG + "DeserializeKeyList: Failed to find value type data for deserialized value type: " + Trazul.Engine.LogText.Quote(typeId));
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
        if (!backend.HasKey(full))
        {
            // An unlisted entry may still stand in the earlier stored form; it is moved on this first read.
            // The old key list is not an entry: it stays for the opening of the group to read.
            if (!_isPrefixKeys || key == KEY_LIST_KEY || !backend.HasKey(GetLegacyFullKey(key))
                || MigrateLegacyEntry(backend, key) != EMigration.MOVED) return null;
        }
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
                // A key listed without a readable type (a damaged list, or an entry adopted on a read) takes the
                // type of its first typed use; the stored list is rewritten at once so it never keeps UNKNOWN.
                if (valueType == EValueType.UNKNOWN) return kd;
                _keyListChanges.BeginJob();
                try { kd._valueType = valueType; }
                finally { _keyListChanges.EndJob(); }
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

    /// <summary>
    /// One line "key|type|value" per listed key, in list order ("key|type#length|value" when the value holds a line
    /// break or carriage return); entries that cannot be exported are logged and left out.
    /// </summary>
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
        // A value with a line break (or a lone carriage return, which line readers also take as a line end) is
        // written with its length after the type id, so the import takes exactly that many characters back.
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            return key + "|" + typeData._serializedTypeId + LENGTH_MARK + value.Length.ToString(CultureInfo.InvariantCulture) + "|" + value;
        return key + "|" + typeData._serializedTypeId + "|" + value;
    }

    /// <summary>Follows the type id of an export line whose value is given by length (it may span lines).</summary>
    public const char LENGTH_MARK = '#';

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
        int pos = 0;
        while (pos < text.Length)
        {
            int lineEnd = text.AsSpan(pos).IndexOfAny('\r', '\n');
            lineEnd = lineEnd < 0 ? text.Length : pos + lineEnd;
            int entryEnd = lineEnd;
            // An entry given by length runs over its line ends for exactly that many characters.
            if (TryFindLengthPrefix(text.AsSpan(pos, lineEnd - pos), out int valueStart, out int length))
                entryEnd = (long)pos + valueStart + length <= text.Length ? pos + valueStart + length : lineEnd; // cut short: only its line fails
            string entry = text[pos..entryEnd];
            pos = SkipLineEnd(text, entryEnd);
            if (entry.Length == 0) continue;
            if (!DeserializeEntry(entry)) PersistenceLog.Error(LOG_TAG + "Deserialize: Failed to deserialize entry: " + entry);
        }
    }

    static int SkipLineEnd(string text, int i)
    {
        if (i >= text.Length) return text.Length;
        if (text[i] == '\r') return i + 1 < text.Length && text[i + 1] == '\n' ? i + 2 : i + 1;
        return text[i] == '\n' ? i + 1 : i;
    }

    // "key|TYPE#n|...": where the value starts (after the second '|') and its length n.
    static bool TryFindLengthPrefix(ReadOnlySpan<char> line, out int valueStart, out int length)
    {
        valueStart = 0;
        length = 0;
        int first = line.IndexOf('|');
        if (first < 1) return false;
        int second = line[(first + 1)..].IndexOf('|');
        if (second < 0) return false;
        second += first + 1;
        var id = line[(first + 1)..second];
        int mark = id.IndexOf(LENGTH_MARK);
        if (mark < 1 || !int.TryParse(id[(mark + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out length)) return false;
        valueStart = second + 1;
        return true;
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
        if (TryFindLengthPrefix(line, out _, out int length))
        {
            id = id[..id.IndexOf(LENGTH_MARK)];
            if (value.Length != length)
            {
                PersistenceLog.Error(S_LOG_TAG + "DeserializeEntry: Value length " + value.Length.ToString(CultureInfo.InvariantCulture)
                    + " does not match the stated " + length.ToString(CultureInfo.InvariantCulture) + " in entry: " + line);
                return false;
            }
        }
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
