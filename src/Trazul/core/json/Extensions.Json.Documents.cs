using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using KelvoEngine;

// JSON helpers: documents (safe writing, deep copy and merge, debug printing).
public static partial class Extensions
{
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
