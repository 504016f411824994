using System.Buffers;
using System.Globalization;
using System.Text;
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

    // ---- Writing ----

    /// <summary>
    /// Opens the one program-wide writer (an object start first when asked) and returns it; null with an error
    /// when a writer is already open. Close it with <see cref="EndJson"/>.
    /// </summary>
    public static Utf8JsonWriter? BeginJson(bool isBeginObject = true, bool isWantValidate = true)
    {
        if (_jsonWriter != null)
        {
            CoreLog.Error("BeginJson: need to EndJson() first!");
            return null;
        }
        _jsonStringWriter = new ArrayBufferWriter<byte>();
        _jsonWriter = new Utf8JsonWriter(_jsonStringWriter, new JsonWriterOptions { SkipValidation = !isWantValidate, MaxDepth = JsonTypes.MAX_DEPTH + 1 });
        _jsonIsBeginObject = isBeginObject;
        if (isBeginObject) _jsonWriter.WriteStartObject();
        return _jsonWriter;
    }

    /// <summary>
    /// Closes the writer opened by <see cref="BeginJson"/> and returns its text; null with an error when none is open.
    /// The writer slot is always freed, also when the text could not be closed (then the result is null).
    /// </summary>
    public static string? EndJson()
    {
        if (_jsonWriter == null)
        {
            CoreLog.Error("EndJson: need to BeginJson() first!");
            return null;
        }
        var writer = _jsonWriter;
        var buffer = _jsonStringWriter!;
        _jsonWriter = null;
        _jsonStringWriter = null;
        try
        {
            if (_jsonIsBeginObject) writer.WriteEndObject();
            writer.Flush();
            // A caller that stopped part-way (a container left open, a name without its value) leaves text that is
            // not JSON; without validation the writer takes it all, so the text itself is checked before it is handed out.
            if (writer.CurrentDepth != 0 || !IsWellFormed(buffer.WrittenSpan))
            {
                CoreLog.Error("EndJson: Failed to close json: the written text is incomplete or malformed");
                return null;
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            CoreLog.Error("EndJson: Failed to close json: " + e.Message);
            return null;
        }
        finally
        {
            writer.Dispose();
        }
    }

    // Nothing written is no document but no damage either; anything else must read back as exactly one JSON value.
    static bool IsWellFormed(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty) return true;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonTypes.MAX_DEPTH + 2 });
        try
        {
            while (reader.Read()) { }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Writes the property name, then the value (likewise for the other typed overloads).</summary>
    public static void WriteValue(this Utf8JsonWriter writer, string propertyName, bool value) { writer.WritePropertyName(propertyName); writer.WriteBooleanValue(value); }
    public static void WriteValue(this Utf8JsonWriter writer, string propertyName, decimal value) { writer.WritePropertyName(propertyName); writer.WriteNumberValue(value); }
    public static void WriteValue(this Utf8JsonWriter writer, string propertyName, double value) { writer.WritePropertyName(propertyName); writer.WriteNumberValue(value); }
    public static void WriteValue(this Utf8JsonWriter writer, string propertyName, int value) { writer.WritePropertyName(propertyName); writer.WriteNumberValue(value); }
    public static void WriteValue(this Utf8JsonWriter writer, string propertyName, long value) { writer.WritePropertyName(propertyName); writer.WriteNumberValue(value); }
    public static void WriteValue(this Utf8JsonWriter writer, string propertyName, ulong value) { writer.WritePropertyName(propertyName); writer.WriteNumberValue(value); }
    public static void WriteValue(this Utf8JsonWriter writer, string propertyName, string? value) { writer.WritePropertyName(propertyName); writer.WriteStringValue(value); }

    /// <summary>
    /// Writes the property, then obj by its exact type: bool, decimal, double, int, long and ulong as JSON values,
    /// anything else (floats and enumeration values included) as a string of its invariant text form; null as JSON null.
    /// </summary>
    public static void WriteValue(this Utf8JsonWriter writer, string propertyName, object? obj)
    {
        writer.WritePropertyName(propertyName);
        switch (obj)
        {
            case null: writer.WriteNullValue(); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case decimal m: writer.WriteNumberValue(m); break;
            case double d: writer.WriteNumberValue(d); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case ulong u: writer.WriteNumberValue(u); break;
            default: writer.WriteStringValue(Convert.ToString(obj, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Writes the property name and an array of the values in order (likewise for the other arrays and lists).</summary>
    public static void WriteArray(this Utf8JsonWriter writer, string propertyName, int[] values)
    {
        writer.WritePropertyName(propertyName);
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    public static void WriteArray(this Utf8JsonWriter writer, string propertyName, string?[] values)
    {
        writer.WritePropertyName(propertyName);
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteStringValue(v);
        writer.WriteEndArray();
    }

    public static void WriteArray(this Utf8JsonWriter writer, string propertyName, bool[] values)
    {
        writer.WritePropertyName(propertyName);
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteBooleanValue(v);
        writer.WriteEndArray();
    }

    public static void WriteList(this Utf8JsonWriter writer, string propertyName, List<int> values)
    {
        writer.WritePropertyName(propertyName);
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    public static void WriteList(this Utf8JsonWriter writer, string propertyName, List<bool> values)
    {
        writer.WritePropertyName(propertyName);
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteBooleanValue(v);
        writer.WriteEndArray();
    }

    /// <summary>
    /// Writes a document value; a JSON null (a property or element without a value) is written as null. Problems (a
    /// value of no JSON kind, nesting beyond the limit, a missing root) go to errorHandler (value, message): false stops
    /// the writing and is returned; true goes on with null written in the bad value's place, so the output stays well
    /// formed. Without a handler the answer is false.
    /// </summary>
    public static bool WriteJsonData(this Utf8JsonWriter writer, JsonNode? jd, Func<JsonNode?, string, bool>? errorHandler = null) =>
        WriteJsonData(writer, jd, errorHandler, 0, isRoot: true);

    static bool WriteJsonData(Utf8JsonWriter writer, JsonNode? jd, Func<JsonNode?, string, bool>? errorHandler, int depth, bool isRoot)
    {
        if (jd == null)
        {
            // Inside a document a null is a legal JSON value; only a missing document is a problem.
            if (!isRoot)
            {
                writer.WriteNullValue();
                return true;
            }
            return Report(writer, jd, "Null JsonData", errorHandler);
        }
        if (depth > JsonTypes.MAX_DEPTH) return Report(writer, jd, "JsonData nested too deeply", errorHandler);
        switch (jd.GetJsonType())
        {
            case EJsonType.Object:
                writer.WriteStartObject();
                foreach (var (name, value) in (JsonObject)jd)
                {
                    if (name == null)
                    {
                        // No name to write the value under: a handler that goes on skips the property.
                        if (errorHandler != null && errorHandler(jd, "Null or invalid object key")) continue;
                        return false;
                    }
                    writer.WritePropertyName(name);
                    if (!WriteJsonData(writer, value, errorHandler, depth + 1, isRoot: false)) return false;
                }
                writer.WriteEndObject();
                return true;
            case EJsonType.Array:
                writer.WriteStartArray();
                foreach (var element in (JsonArray)jd)
                {
                    if (!WriteJsonData(writer, element, errorHandler, depth + 1, isRoot: false)) return false;
                }
                writer.WriteEndArray();
                return true;
            case EJsonType.String: writer.WriteStringValue(JsonTypes.AsString((JsonValue)jd)); return true;
            case EJsonType.Int: writer.WriteNumberValue(JsonTypes.AsInt((JsonValue)jd)); return true;
            case EJsonType.Long: writer.WriteNumberValue(JsonTypes.AsLong((JsonValue)jd)); return true;
            case EJsonType.Double: writer.WriteNumberValue(JsonTypes.AsDouble((JsonValue)jd)); return true;
            case EJsonType.Boolean: writer.WriteBooleanValue(JsonTypes.AsBool((JsonValue)jd)); return true;
            default: return Report(writer, jd, "Invalid JsonData", errorHandler);
        }
    }

    static bool Report(Utf8JsonWriter writer, JsonNode? jd, string message, Func<JsonNode?, string, bool>? errorHandler)
    {
        if (errorHandler == null || !errorHandler(jd, message)) return false;
        // Going on: the value's place (a property name may already stand before it) gets null, never nothing.
        writer.WriteNullValue();
        return true;
    }

    /// <summary>
    /// The compact JSON text of jd; the empty text when jd is null or cannot be written (errorHandler then hears the
    /// specific problem and "Failed to write json"), or when the shared writer is open ("Cannot write json").
    /// </summary>
    public static string SafeToJson(this JsonNode? jd, Action<string>? errorHandler = null)
    {
        if (jd == null) return "";
        var w = BeginJson(false, false);
        if (w == null)
        {
            errorHandler?.Invoke("Cannot write json");
            return "";
        }
        bool ok;
        try
        {
            ok = WriteJsonData(w, jd, (_, message) => { errorHandler?.Invoke(message); return false; });
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            errorHandler?.Invoke(e.Message);
            ok = false;
        }
        var text = EndJson();
        if (ok && text != null) return text;
        errorHandler?.Invoke("Failed to write json");
        return "";
    }

    // ---- Documents ----

    /// <summary>The document of a JSON text; null for no text, malformed or too deep text, or text without an object member.</summary>
    public static JsonNode? LoadJson(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            return JsonMapperLite.ToObject(json);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            CoreLog.Error(JSON_LOG_TAG + "LoadJson: Failed to read json: " + e.Message);
            return null;
        }
    }

    /// <summary>The value as indented JSON; the empty text when it cannot be written.</summary>
    public static string PrettyPrint(this JsonNode? data)
    {
        var buffer = new ArrayBufferWriter<byte>();
        try
        {
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, MaxDepth = JsonTypes.MAX_DEPTH + 1 }))
            {
                if (data == null) w.WriteNullValue();
                else data.WriteTo(w);
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            CoreLog.Error(JSON_LOG_TAG + "PrettyPrint: " + e.Message);
            return "";
        }
    }

    /// <summary>A line per value with its kind (and the title first when given), indented by depth.</summary>
    public static string ToDebug(this JsonNode? data, string? title = null)
    {
        var sb = new StringBuilder();
        if (title != null) sb.Append(title).Append(':').Append('\n');
        DebugJson(data, sb, 0);
        return sb.ToString();
    }

    /// <summary>Writes obj's kind right-aligned in 14 characters after two blanks per level, then its children one level deeper.</summary>
    public static void DebugJson(JsonNode? obj, StringBuilder sw, int indent)
    {
        sw.Append(' ', indent * 2).AppendFormat(CultureInfo.InvariantCulture, "{0,14}", obj.GetJsonType()).Append('\n');
        if (indent >= JsonTypes.MAX_DEPTH) return;
        if (obj is JsonArray arr) foreach (var e in arr) DebugJson(e, sw, indent + 1);
        else if (obj is JsonObject o) foreach (var (_, v) in o) DebugJson(v, sw, indent + 1);
    }

    /// <summary>
    /// Sets data[name] for each property of the object root. A value can belong to one document only, so each is copied.
    /// </summary>
    public static void AddChildren(this JsonNode? data, JsonNode? root)
    {
        if (data is not JsonObject target || root is not JsonObject source) return;
        foreach (var (name, value) in source) target[name] = value?.DeepClone();
    }

    /// <summary>The action for each property of the object data, in order.</summary>
    public static void Enumerate(this JsonNode? data, Action<string, JsonNode?> action)
    {
        if (data is not JsonObject obj) return;
        foreach (var (name, value) in obj) action(name, value);
    }

    /// <summary>A deep copy; null for null, for a value of no JSON kind, or (with an error) when nested beyond the limit.</summary>
    public static JsonNode? DeepCopyJson(this JsonNode? src)
    {
        bool tooDeep = false;
        var copy = DeepCopyJson(src, 0, ref tooDeep);
        if (!tooDeep) return copy;
        CoreLog.Error(JSON_LOG_TAG + "DeepCopyJson: nested too deeply");
        return null;
    }

    static JsonNode? DeepCopyJson(JsonNode? src, int depth, ref bool tooDeep)
    {
        if (src == null || tooDeep) return null;
        if (depth > JsonTypes.MAX_DEPTH)
        {
            tooDeep = true;
            return null;
        }
        switch (src.GetJsonType())
        {
            case EJsonType.Object:
                var obj = new JsonObject();
                foreach (var (name, value) in (JsonObject)src) obj[name] = DeepCopyJson(value, depth + 1, ref tooDeep);
                return obj;
            case EJsonType.Array:
                var arr = new JsonArray();
                foreach (var e in (JsonArray)src) arr.Add(DeepCopyJson(e, depth + 1, ref tooDeep));
                return arr;
            case EJsonType.String: return JsonValue.Create(JsonTypes.AsString((JsonValue)src));
            case EJsonType.Int: return JsonValue.Create(JsonTypes.AsInt((JsonValue)src));
            case EJsonType.Long: return JsonValue.Create(JsonTypes.AsLong((JsonValue)src));
            case EJsonType.Double: return JsonValue.Create(JsonTypes.AsDouble((JsonValue)src));
            case EJsonType.Boolean: return JsonValue.Create(JsonTypes.AsBool((JsonValue)src));
            default: return null;
        }
    }

    /// <summary>A new object: a copy of objA with objB merged in (objB wins), else a copy of objB, else empty. Inputs are unchanged.</summary>
    public static JsonNode MergeJsonObjects(JsonNode? objA, JsonNode? objB)
    {
        if (objA is JsonObject)
        {
            var copy = DeepCopyJson(objA) ?? new JsonObject();
            if (objB is JsonObject) MergeJsonObjectChildren(copy, objB);
            return copy;
        }
        if (objB is JsonObject) return DeepCopyJson(objB) ?? new JsonObject();
        return new JsonObject();
    }

    /// <summary>Merges objB's properties into objA in place (objects recursively, anything else replaced by a copy). False unless both are objects.</summary>
    public static bool MergeJsonObjectChildren(JsonNode? objA, JsonNode? objB) => MergeJsonObjectChildren(objA, objB, 0);

    static bool MergeJsonObjectChildren(JsonNode? objA, JsonNode? objB, int depth)
    {
        if (objA is not JsonObject a || objB is not JsonObject b) return false;
        foreach (var (name, valueB) in b)
        {
            if (valueB is JsonObject && depth < JsonTypes.MAX_DEPTH && a.TryGetPropertyValue(name, out var valueA) && valueA is JsonObject)
                MergeJsonObjectChildren(valueA, valueB, depth + 1);
            else
                a[name] = DeepCopyJson(valueB);
        }
        return true;
    }

    /// <summary>Removes the property key of an object, if present.</summary>
    public static void TryRemove(this JsonNode? thisData, string key)
    {
        if (thisData is JsonObject obj) obj.Remove(key);
    }

    /// <summary>Removes the first element or property whose value is that very node (identity).</summary>
    public static void TryRemove(this JsonNode? thisData, JsonNode? childData)
    {
        if (thisData is JsonArray arr)
        {
            for (int i = 0; i < arr.Count; i++)
                if (ReferenceEquals(arr[i], childData)) { arr.RemoveAt(i); return; }
        }
        else if (thisData is JsonObject obj)
        {
            string? found = null;
            foreach (var (name, value) in obj)
                if (ReferenceEquals(value, childData)) { found = name; break; }
            if (found != null) obj.Remove(found);
        }
    }
}
