using System.Text;
using KelvoEngine;

/// <summary>
/// Writes and reads flat separator text: records of key-value pairs, and lists of objects that describe themselves
/// as pairs. There is no escaping: keys and values must not hold the separators. A null marker, when set, stands for
/// a missing value. An instance reuses one text builder, so it is not re-entrant.
/// </summary>
public class SimpleDataSerializer
{
    const string LOG_TAG = "[SimpleDataSerializer] ";
    public const char DEFAULT_RECORD_SEPARATOR = '#';
    public const char DEFAULT_PAIR_SEPARATOR = ';';
    public const char DEFAULT_KEY_VALUE_SEPARATOR = '=';
    public const char DEFAULT_LIST_SEPARATOR = '\u00AC';
    public const char INVALID_SEPARATOR = '\0';

    /// <summary>One named property of a self-describing object: writes its value as text and takes it back.</summary>
    public readonly struct SerializableProperty
    {
        public delegate string? DSerialize();
        public delegate void DDeserialize(string? serializedValue);

        public readonly string _key;
        public readonly DSerialize _serialize;
        public readonly DDeserialize _deserialize;

        public SerializableProperty(string key, DSerialize serialize, DDeserialize deserialize)
        {
            _key = key;
            _serialize = serialize;
            _deserialize = deserialize;
        }
    }

    /// <summary>An object that describes itself as an ordered list of named properties.</summary>
    public interface ISerializable
    {
        IReadOnlyList<SerializableProperty> GetKeySerializableProperties();
    }

    readonly char _recordSeparator;
    readonly char _pairSeparator;
    readonly char _keyValueSeparator;
    readonly string? _nullValue;
    readonly StringBuilder _sb = new();

    /// <summary>'#', ';', '=' and no null marker.</summary>
    public SimpleDataSerializer() : this(DEFAULT_RECORD_SEPARATOR, DEFAULT_PAIR_SEPARATOR, DEFAULT_KEY_VALUE_SEPARATOR, null) { }

    /// <summary>'#', ';', '=' and the given null marker.</summary>
    public SimpleDataSerializer(string? nullValue) : this(DEFAULT_RECORD_SEPARATOR, DEFAULT_PAIR_SEPARATOR, DEFAULT_KEY_VALUE_SEPARATOR, nullValue) { }

    /// <summary>Pairs only (no record separator).</summary>
    public SimpleDataSerializer(char pairSeparator, char keyValueSeparator, string? nullValue) : this(INVALID_SEPARATOR, pairSeparator, keyValueSeparator, nullValue) { }

    public SimpleDataSerializer(char recordSeparator, char pairSeparator, char keyValueSeparator, string? nullValue)
    {
        _recordSeparator = recordSeparator;
        _pairSeparator = pairSeparator;
        _keyValueSeparator = keyValueSeparator;
        _nullValue = nullValue;
    }

    // ---- Core operations ---------------------------------------------------------------------

    /// <summary>
    /// The pairs as text. A missing key skips its pair; a missing value skips it too unless there is a null marker,
    /// which is then written. Never two separators in a row, none at either end.
    /// </summary>
    public string SerializePairs(int pairCount, Func<int, string?>? getKey, Func<int, string?>? getValue)
    {
        _sb.Clear();
        WritePairs(_sb, _pairSeparator, _keyValueSeparator, _nullValue, pairCount, getKey, getValue);
        return _sb.ToString();
    }

    /// <summary>The records as text, the record separator before every record but the first (empty records included); empty when a callback is missing.</summary>
    public string SerializeRecords(int recordCount, Func<int, int>? getPairCount, Func<int, int, string?>? getKey, Func<int, int, string?>? getValue)
    {
        _sb.Clear();
        if (getPairCount is null || getKey is null || getValue is null) return "";
        for (int r = 0; r < recordCount; r++)
        {
            if (r > 0) _sb.Append(_recordSeparator);
            int record = r;
            WritePairs(_sb, _pairSeparator, _keyValueSeparator, _nullValue, getPairCount(r), i => getKey(record, i), i => getValue(record, i));
        }
        return _sb.ToString();
    }

    /// <summary>
    /// Reads pairs and calls back once per piece, in order. Empty or missing data holds no pair. A piece without a
    /// key-value separator gives its whole text as the key and no value; parts after the second are ignored; a value
    /// equal to the null marker is no value.
    /// </summary>
    public void DeserializePairs(string? data, Action<int>? setPairCount, Action<int, string, string?> setPair) =>
        ReadPairs(data, _pairSeparator, _keyValueSeparator, _nullValue, setPairCount, setPair);

    /// <summary>Reads records (empty pieces kept, except that empty data holds none) and the pairs of each.</summary>
    public void DeserializeRecords(string? data, Action<int>? setRecordCount, Action<int, int>? setPairCount, Action<int, int, string, string?> setPair)
    {
        ArgumentNullException.ThrowIfNull(setPair);
        if (string.IsNullOrEmpty(data))
        {
            setRecordCount?.Invoke(0);
            return;
        }
        var records = data.Split(_recordSeparator);
        setRecordCount?.Invoke(records.Length);
        for (int r = 0; r < records.Length; r++)
        {
            int record = r;
            ReadPairs(records[r], _pairSeparator, _keyValueSeparator, _nullValue,
                setPairCount is null ? null : n => setPairCount(record, n),
                (i, k, v) => setPair(record, i, k, v));
        }
    }

    // ---- Objects -----------------------------------------------------------------------------

    /// <summary>The properties as pairs (key, serialized value); absent separators mean the instance's own.</summary>
    public string SerializeProperties(IReadOnlyList<SerializableProperty> properties, char? pairSeparator = null, char? keyValueSeparator = null)
    {
        ArgumentNullException.ThrowIfNull(properties);
        _sb.Clear();
        WritePairs(_sb, pairSeparator ?? _pairSeparator, keyValueSeparator ?? _keyValueSeparator, _nullValue, properties.Count,
            i => properties[i]._key, i => properties[i]._serialize?.Invoke());
        return _sb.ToString();
    }

    /// <summary>
    /// Feeds pair i's value to property i (by position, whatever key the pair holds). Pairs beyond the last property
    /// are ignored. A property whose deserializer throws is logged and the others are still filled.
    /// </summary>
    public void DeserializeProperties(IReadOnlyList<SerializableProperty> properties, string? data, char? pairSeparator = null, char? keyValueSeparator = null)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ReadPairs(data, pairSeparator ?? _pairSeparator, keyValueSeparator ?? _keyValueSeparator, _nullValue, null, (i, key, value) =>
        {
            if (i >= properties.Count) return;
            var property = properties[i];
            try
            {
                property._deserialize?.Invoke(value);
            }
            catch (Exception e)
            {
                PersistenceLog.Error(LOG_TAG + " An exception was thrown in SerializableProperty._deserialize(): key = \"" + property._key
                    + "\", serialized value = \"" + value + "\". The exception was:");
                PersistenceLog.Error(string.Format("{0} {1}", LOG_TAG, e));
            }
        });
    }

    /// <summary>The object's properties with a default serializer.</summary>
    public static string Serialize(ISerializable obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new SimpleDataSerializer().SerializeProperties(obj.GetKeySerializableProperties());
    }

    /// <summary>A new T filled from data with a default serializer.</summary>
    public static T Deserialize<T>(string? data) where T : ISerializable, new()
    {
        var obj = new T();
        new SimpleDataSerializer().DeserializeProperties(obj.GetKeySerializableProperties(), data);
        return obj;
    }

    /// <summary>Each object's properties text, joined by the list separator (default U+00AC).</summary>
    public static string SerializeList(IReadOnlyList<ISerializable> list, char? pairSeparator = null, char? keyValueSeparator = null, char? listSeparator = null)
    {
        ArgumentNullException.ThrowIfNull(list);
        var serializer = new SimpleDataSerializer();
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(listSeparator ?? DEFAULT_LIST_SEPARATOR);
            if (list[i] is { } item) sb.Append(serializer.SerializeProperties(item.GetKeySerializableProperties(), pairSeparator, keyValueSeparator));
        }
        return sb.ToString();
    }

    /// <summary>One new T per list piece (empty pieces kept); empty or missing data gives an empty array.</summary>
    public static T[] DeserializeList<T>(string? data, char? pairSeparator = null, char? keyValueSeparator = null, char? listSeparator = null) where T : ISerializable, new()
    {
        if (string.IsNullOrEmpty(data)) return Array.Empty<T>();
        var pieces = data.Split(listSeparator ?? DEFAULT_LIST_SEPARATOR);
        var serializer = new SimpleDataSerializer();
        var result = new T[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var obj = new T();
            serializer.DeserializeProperties(obj.GetKeySerializableProperties(), pieces[i], pairSeparator, keyValueSeparator);
            result[i] = obj;
        }
        return result;
    }

    // ---- Workers -----------------------------------------------------------------------------

    static void WritePairs(StringBuilder sb, char pairSeparator, char keyValueSeparator, string? nullValue, int pairCount, Func<int, string?>? getKey, Func<int, string?>? getValue)
    {
        if (getKey is null || getValue is null) return;
        bool first = true;
        for (int i = 0; i < pairCount; i++)
        {
            var key = getKey(i);
            if (key is null) continue;
            var value = getValue(i);
            if (value is null && nullValue is null) continue;
            if (!first) sb.Append(pairSeparator);
            first = false;
            sb.Append(key).Append(keyValueSeparator).Append(value ?? nullValue);
        }
    }

    static void ReadPairs(string? data, char pairSeparator, char keyValueSeparator, string? nullValue, Action<int>? setPairCount, Action<int, string, string?> setPair)
    {
        ArgumentNullException.ThrowIfNull(setPair);
        if (string.IsNullOrEmpty(data))
        {
            setPairCount?.Invoke(0);
            return;
        }
        var pieces = data.Split(pairSeparator);
        setPairCount?.Invoke(pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            int sep = piece.IndexOf(keyValueSeparator);
            string key;
            string? value;
            if (sep < 0)
            {
                key = piece;
                value = null;
            }
            else
            {
                key = piece[..sep];
                int next = piece.IndexOf(keyValueSeparator, sep + 1);
                value = next < 0 ? piece[(sep + 1)..] : piece[(sep + 1)..next];
                if (nullValue is not null && value == nullValue) value = null;
            }
            setPair(i, key, value);
        }
    }
}
