using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoEngine;

/// <summary>
/// JSON helpers: lookups by path, lenient typed getters, one program-wide writer (BeginJson … EndJson), value
/// writers, a safe document writer, deep copy and merge, and debug printing. Numbers use the invariant culture.
/// </summary>
public static partial class Extensions
{
    const string JSON_LOG_TAG = "[JsonExtensions] ";

    static Utf8JsonWriter? _jsonWriter;
    static ArrayBufferWriter<byte>? _jsonStringWriter;
    static bool _jsonIsBeginObject;

    // ---- Paths and keyed getters ----

    /// <summary>The value at a path of object keys separated by '.' or '/'; null as soon as a part is missing.</summary>
    public static JsonNode? JsonAtPath(this JsonNode? root, string? path) =>
        path == null ? null : JsonAtPath(root, path.Replace('.', '/').Split('/'), 0);

    /// <summary>The value reached from root through the object keys from startIndex on; null as soon as one is missing.</summary>
    public static JsonNode? JsonAtPath(this JsonNode? root, string[] nodes, int startIndex)
    {
        var current = root;
        for (int i = startIndex; current != null && i < nodes.Length; i++) current = TryGet(current, nodes[i]);
        return current;
    }

    /// <summary>data[key] when data is an object holding the key, else null.</summary>
    public static JsonNode? TryGet(this JsonNode? data, string key) =>
        data is JsonObject obj && obj.TryGetPropertyValue(key, out var v) ? v : null;

    /// <summary>data[key] when present and of the given kind, else null.</summary>
    public static JsonNode? TryGet(this JsonNode? data, string key, EJsonType type)
    {
        var v = TryGet(data, key);
        return v != null && v.GetJsonType() == type ? v : null;
    }

    /// <summary>The string at key, else defaultValue.</summary>
    public static string TryGetString(this JsonNode? data, string key, string defaultValue = "")
    {
        var v = TryGet(data, key, EJsonType.String);
        return v != null ? JsonTypes.AsString((JsonValue)v) : defaultValue;
    }

    /// <summary>The int at key; a long or double value gives the default.</summary>
    public static int TryGetInt(this JsonNode? data, string key, int defaultValue = 0)
    {
        var v = TryGet(data, key, EJsonType.Int);
        return v != null ? JsonTypes.AsInt((JsonValue)v) : defaultValue;
    }

    /// <summary>The double at key; a whole number gives the default.</summary>
    public static double TryGetDouble(this JsonNode? data, string key, double defaultValue = 0)
    {
        var v = TryGet(data, key, EJsonType.Double);
        return v != null ? JsonTypes.AsDouble((JsonValue)v) : defaultValue;
    }

    /// <summary>The boolean at key, else defaultValue.</summary>
    public static bool TryGetBool(this JsonNode? data, string key, bool defaultValue = false)
    {
        var v = TryGet(data, key, EJsonType.Boolean);
        return v != null ? JsonTypes.AsBool((JsonValue)v) : defaultValue;
    }

    // ---- Lenient value getters ----

    /// <summary>A string's text; with allowNonString any other value's text form.</summary>
    public static bool TryGetStringValue(this JsonNode? data, out string? result, bool allowNonString = false)
    {
        result = null;
        var t = data.GetJsonType();
        if (data == null) return false;
        if (t == EJsonType.String) { result = JsonTypes.AsString((JsonValue)data); return true; }
        if (!allowNonString) return false;
        result = JsonTypes.ScalarText(data);
        return true;
    }

    /// <summary>A boolean; with allowInt a non-zero whole number; with allowString a boolean text (or an integer text with allowInt).</summary>
    public static bool TryGetBoolValue(this JsonNode? data, out bool result, bool allowString = false, bool allowInt = false)
    {
        result = false;
        switch (data.GetJsonType())
        {
            case EJsonType.Boolean: result = JsonTypes.AsBool((JsonValue)data!); return true;
            case EJsonType.Int:
            case EJsonType.Long:
                if (!allowInt) return false;
                result = JsonTypes.AsLong((JsonValue)data!) != 0;
                return true;
            case EJsonType.String:
                if (!allowString) return false;
                string s = JsonTypes.AsString((JsonValue)data!);
                if (bool.TryParse(s, out result)) return true;
                if (allowInt)
                {
                    if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { result = i != 0; return true; }
                    if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)) { result = l != 0; return true; }
                }
                result = false;
                return false;
            default: return false;
        }
    }

    /// <summary>A 32-bit value: ints, longs that fit, doubles in range (truncated, allowDouble), integer texts (allowString), booleans as 1/0 (allowBool).</summary>
    public static bool TryGetIntValue(this JsonNode? data, out int result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        result = 0;
        switch (data.GetJsonType())
        {
            case EJsonType.Int: result = JsonTypes.AsInt((JsonValue)data!); return true;
            case EJsonType.Long:
                long l = JsonTypes.AsLong((JsonValue)data!);
                if (l < int.MinValue || l > int.MaxValue) return false;
                result = (int)l;
                return true;
            case EJsonType.Double:
                if (!allowDouble) return false;
                double d = JsonTypes.AsDouble((JsonValue)data!);
                if (!(d >= int.MinValue && d <= int.MaxValue)) return false;
                result = (int)d;
                return true;
            case EJsonType.String:
                return allowString && int.TryParse(JsonTypes.AsString((JsonValue)data!), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case EJsonType.Boolean:
                if (!allowBool) return false;
                result = JsonTypes.AsBool((JsonValue)data!) ? 1 : 0;
                return true;
            default: return false;
        }
    }

    /// <summary>A 64-bit value: whole numbers, doubles within ±2^63 (truncated; 2^63 gives the largest long), integer texts, booleans.</summary>
    public static bool TryGetLongValue(this JsonNode? data, out long result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        result = 0;
        switch (data.GetJsonType())
        {
            case EJsonType.Int:
            case EJsonType.Long: result = JsonTypes.AsLong((JsonValue)data!); return true;
            case EJsonType.Double:
                if (!allowDouble) return false;
                double d = JsonTypes.AsDouble((JsonValue)data!);
                const double two63 = 9223372036854775808.0;
                if (!(d >= -two63 && d <= two63)) return false;
                result = d >= two63 ? long.MaxValue : (long)d;
                return true;
            case EJsonType.String:
                return allowString && long.TryParse(JsonTypes.AsString((JsonValue)data!), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case EJsonType.Boolean:
                if (!allowBool) return false;
                result = JsonTypes.AsBool((JsonValue)data!) ? 1 : 0;
                return true;
            default: return false;
        }
    }

    /// <summary>An unsigned 64-bit value: whole numbers by two's complement, doubles in 0..2^64 (truncated), unsigned texts, booleans.</summary>
    public static bool TryGetULongValue(this JsonNode? data, out ulong result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        result = 0;
        switch (data.GetJsonType())
        {
            case EJsonType.Int:
            case EJsonType.Long: result = unchecked((ulong)JsonTypes.AsLong((JsonValue)data!)); return true;
            case EJsonType.Double:
                if (!allowDouble) return false;
                double d = JsonTypes.AsDouble((JsonValue)data!);
                const double two64 = 18446744073709551616.0;
                if (!(d >= 0 && d <= two64)) return false;
                result = d >= two64 ? ulong.MaxValue : (ulong)d;
                return true;
            case EJsonType.String:
                return allowString && ulong.TryParse(JsonTypes.AsString((JsonValue)data!), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            case EJsonType.Boolean:
                if (!allowBool) return false;
                result = JsonTypes.AsBool((JsonValue)data!) ? 1UL : 0UL;
                return true;
            default: return false;
        }
    }

    /// <summary>A float from whole numbers, doubles within the float range, or float texts (allowString); never from booleans.</summary>
    public static bool TryGetFloatValue(this JsonNode? data, out float result, bool allowString = false)
    {
        result = 0;
        switch (data.GetJsonType())
        {
            case EJsonType.Int:
            case EJsonType.Long: result = JsonTypes.AsLong((JsonValue)data!); return true;
            case EJsonType.Double:
                double d = JsonTypes.AsDouble((JsonValue)data!);
                if (!(d >= -3.4028234663852886e38 && d <= 3.4028234663852886e38)) return false;
                result = (float)d;
                return true;
            case EJsonType.String:
                return allowString && float.TryParse(JsonTypes.AsString((JsonValue)data!), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
            default: return false;
        }
    }

    /// <summary>A double from any number, or from a number text (allowString).</summary>
    public static bool TryGetDoubleValue(this JsonNode? data, out double result, bool allowString = false)
    {
        result = 0;
        switch (data.GetJsonType())
        {
            case EJsonType.Int:
            case EJsonType.Long: result = JsonTypes.AsLong((JsonValue)data!); return true;
            case EJsonType.Double: result = JsonTypes.AsDouble((JsonValue)data!); return true;
            case EJsonType.String:
                return allowString && double.TryParse(JsonTypes.AsString((JsonValue)data!), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
            default: return false;
        }
    }

    static JsonNode? Child(JsonNode? parentData, string childKey, out bool found)
    {
        found = parentData is JsonObject obj && obj.ContainsKey(childKey);
        return found ? ((JsonObject)parentData!)[childKey] : null;
    }

    /// <summary>TryGetStringValue on parentData[childKey]; false when parentData is not an object holding it.</summary>
    public static bool TryGetStringChildValue(this JsonNode? parentData, string childKey, out string? result, bool allowNonString = false)
    {
        var c = Child(parentData, childKey, out bool found);
        if (!found) { result = null; return false; }
        return TryGetStringValue(c, out result, allowNonString);
    }

    /// <summary>TryGetBoolValue on parentData[childKey]; false when parentData is not an object holding it.</summary>
    public static bool TryGetBoolChildValue(this JsonNode? parentData, string childKey, out bool result, bool allowString = false, bool allowInt = false)
    {
        var c = Child(parentData, childKey, out bool found);
        if (!found) { result = false; return false; }
        return TryGetBoolValue(c, out result, allowString, allowInt);
    }

    /// <summary>TryGetIntValue on parentData[childKey]; false when parentData is not an object holding it.</summary>
    public static bool TryGetIntChildValue(this JsonNode? parentData, string childKey, out int result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        var c = Child(parentData, childKey, out bool found);
        if (!found) { result = 0; return false; }
        return TryGetIntValue(c, out result, allowDouble, allowString, allowBool);
    }

    /// <summary>TryGetLongValue on parentData[childKey]; false when parentData is not an object holding it.</summary>
    public static bool TryGetLongChildValue(this JsonNode? parentData, string childKey, out long result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        var c = Child(parentData, childKey, out bool found);
        if (!found) { result = 0; return false; }
        return TryGetLongValue(c, out result, allowDouble, allowString, allowBool);
    }

    /// <summary>TryGetULongValue on parentData[childKey]; false when parentData is not an object holding it.</summary>
    public static bool TryGetULongChildValue(this JsonNode? parentData, string childKey, out ulong result, bool allowDouble = true, bool allowString = false, bool allowBool = false)
    {
        var c = Child(parentData, childKey, out bool found);
        if (!found) { result = 0; return false; }
        return TryGetULongValue(c, out result, allowDouble, allowString, allowBool);
    }

    /// <summary>TryGetFloatValue on parentData[childKey]; false when parentData is not an object holding it.</summary>
    public static bool TryGetFloatChildValue(this JsonNode? parentData, string childKey, out float result, bool allowString = false)
    {
        var c = Child(parentData, childKey, out bool found);
        if (!found) { result = 0; return false; }
        return TryGetFloatValue(c, out result, allowString);
    }

    /// <summary>TryGetDoubleValue on parentData[childKey]; false when parentData is not an object holding it.</summary>
    public static bool TryGetDoubleChildValue(this JsonNode? parentData, string childKey, out double result, bool allowString = false)
    {
        var c = Child(parentData, childKey, out bool found);
        if (!found) { result = 0; return false; }
        return TryGetDoubleValue(c, out result, allowString);
    }

}
