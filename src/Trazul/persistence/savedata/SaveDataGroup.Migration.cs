using System.Globalization;

namespace KelvoEngine;

// The save-data group: entries of the earlier stored form (group id + '_' + key) and their move to the current one.
public partial class SaveDataGroup
{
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
}
