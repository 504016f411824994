using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KelvoEngine;

/// <summary>
/// Builds a document value tree from the JSON token reader: objects, arrays and scalars map directly, a JSON null in an
/// object becomes the text "Null", nulls in arrays are dropped, and input that stored no object member gives no result.
/// Nesting is limited to <see cref="JsonTypes.MAX_DEPTH"/>; deeper input is refused by the reader.
/// </summary>
public static class JsonMapperLite
{
    /// <summary>Enables trace lines.</summary>
    public static bool DO_DEBUG = false;

    static bool _loadedAnything;

    /// <summary>Reader options used for text input: the nesting limit, comments skipped.</summary>
    public static JsonReaderOptions ReaderOptions => new() { MaxDepth = JsonTypes.MAX_DEPTH, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Maps a JSON text; throws <see cref="JsonException"/> for malformed or too deep input.</summary>
    public static JsonNode? ToObject(string json)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), ReaderOptions);
        return ToObject(ref reader);
    }

    /// <summary>The root value, or null when the input held no object member or began with a token that cannot start one.</summary>
    public static JsonNode? ToObject(ref Utf8JsonReader reader)
    {
        _loadedAnything = false;
        JsonNode? result = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    Trace("JsonMapperLite: Json checked and started with a Object.");
                    result = ParseObject(ref reader, true);
                    break;
                case JsonTokenType.StartArray:
                    Trace("JsonMapperLite: Json checked and started with a Array.");
                    var root = result as JsonArray;
                    parseArray(ref reader, ref root);
                    result = root;
                    break;
                case JsonTokenType.EndObject:
                    break;
                default:
                    CoreLog.Error("Unexpected Token when reading JSONData");
                    return null;
            }
        }
        return _loadedAnything ? result : null;
    }

    /// <summary>The object read after an object-start token, up to its end.</summary>
    public static JsonObject ParseObject(ref Utf8JsonReader reader, bool isRoot = false)
    {
        Trace("JsonMapperLite: Object Started");
        var node = new JsonObject();
        string name = "";
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    name = reader.GetString()!;
                    Trace("JsonMapperLite: Property name found [" + name + "]");
                    break;
                case JsonTokenType.StartObject:
                    node[name] = ParseObject(ref reader);
                    _loadedAnything = true;
                    break;
                case JsonTokenType.StartArray:
                    _loadedAnything = true;
                    JsonArray? arr = null;
                    parseArray(ref reader, ref arr);
                    node[name] = arr;
                    break;
                case JsonTokenType.Number:
                case JsonTokenType.String:
                case JsonTokenType.True:
                case JsonTokenType.False:
                    node[name] = Scalar(ref reader, false);
                    _loadedAnything = true;
                    break;
                case JsonTokenType.Null:
                    Trace("JsonMapperLite: String found [Null]");
                    node[name] = JsonValue.Create("Null");
                    _loadedAnything = true;
                    break;
                case JsonTokenType.EndObject:
                    Trace("JsonMapperLite: Object Ended");
                    return node;
                default:
                    CoreLog.Warning("Unhandled Token: " + reader.TokenType);
                    break;
            }
        }
        return node;
    }

    /// <summary>Fills arrayRoot (created when null) with the elements read after an array-start token, up to its end.</summary>
    public static void parseArray(ref Utf8JsonReader reader, ref JsonArray? arrayRoot)
    {
        Trace("JsonMapperLite: Array Started");
        arrayRoot ??= new JsonArray();
        arrayRoot.Clear();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    Trace("JsonMapperLite: Array Object Started");
                    arrayRoot.Add(ParseObject(ref reader));
                    break;
                case JsonTokenType.StartArray:
                    JsonArray? inner = null;
                    parseArray(ref reader, ref inner);
                    arrayRoot.Add(inner);
                    break;
                case JsonTokenType.Number:
                case JsonTokenType.String:
                case JsonTokenType.True:
                case JsonTokenType.False:
                    arrayRoot.Add(Scalar(ref reader, true));
                    break;
                case JsonTokenType.EndArray:
                    Trace("JsonMapperLite: Array Ended");
                    return;
            }
        }
    }

    static JsonValue Scalar(ref Utf8JsonReader reader, bool inArray)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int i)) { Trace(inArray ? "JsonMapperLite: Array int found [" : "JsonMapperLite: Int found [", i); return JsonValue.Create(i); }
                if (reader.TryGetInt64(out long l)) { Trace(inArray ? "JsonMapperLite: Array long found [" : "JsonMapperLite: Long found [", l); return JsonValue.Create(l); }
                double d = reader.GetDouble();
                // JSON has no infinities: a number beyond the double range is malformed input.
                if (!double.IsFinite(d)) throw new JsonException("Number out of range: " + System.Text.Encoding.UTF8.GetString(reader.ValueSpan));
                Trace(inArray ? "JsonMapperLite: Array double found [" : "JsonMapperLite: Double found [", d);
                return JsonValue.Create(d);
            case JsonTokenType.String:
                string s = reader.GetString()!;
                Trace(inArray ? "JsonMapperLite: Array string found [" : "JsonMapperLite: String found [", s);
                return JsonValue.Create(s);
            default:
                bool b = reader.GetBoolean();
                Trace(inArray ? "JsonMapperLite: Array bool found [" : "JsonMapperLite: Boolean found [", b);
                return JsonValue.Create(b);
        }
    }

    static void Trace(string text)
    {
        if (DO_DEBUG) CoreLog.Info(text);
    }

    static void Trace(string prefix, object value)
    {
        if (DO_DEBUG) CoreLog.Info(prefix + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) + "]");
    }
}
