using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoEngine;

// JSON helpers: the program-wide writer and the value writers.
public static partial class Extensions
{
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
}
