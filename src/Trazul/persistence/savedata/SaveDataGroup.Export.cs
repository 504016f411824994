using System.Globalization;
using System.Text;

namespace KelvoEngine;

// The save-data group: export and import of its entries as text.
public partial class SaveDataGroup
{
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
}
