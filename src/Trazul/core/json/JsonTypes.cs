/*
 * Sorts a JSON node into one EJsonType and then reads it as the matching CLR type. A JsonValue may
 * wrap either a parsed JsonElement or a plain CLR value, so both the classification and the As
 * readers test for the element first. The readers do not check the kind themselves: callers get it
 * from GetJsonType, then pick the reader. ScalarText follows that same path to produce text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KelvoEngine;

/// <summary>Reads the kind of a document value, keeping whole numbers apart from reals and 32-bit from 64-bit.</summary>
public static class JsonTypes
{
    /// <summary>The nesting depth beyond which documents are refused when read, written, copied or merged.</summary>
    public const int MAX_DEPTH = 64;

    /// <summary>The value's kind; null has none.</summary>
    public static EJsonType GetJsonType(this JsonNode? node)
    {
        switch (node)
        {
            case null: return EJsonType.None;
            case JsonObject: return EJsonType.Object;
            case JsonArray: return EJsonType.Array;
        }
        // The cast holds because a node that is neither object nor array is a JsonValue.
        var value = (JsonValue)node;
        if (value.TryGetValue<JsonElement>(out var element)) return ElementType(element);
        // A CLR-backed value matches only its exact stored type, so 5 stored as long is Long here,
        // while a parsed 5 is Int.
        if (value.TryGetValue<int>(out _)) return EJsonType.Int;
        if (value.TryGetValue<long>(out _)) return EJsonType.Long;
        if (value.TryGetValue<double>(out _)) return EJsonType.Double;
        if (value.TryGetValue<string>(out _)) return EJsonType.String;
        if (value.TryGetValue<bool>(out _)) return EJsonType.Boolean;
        // Reached for other stored types, such as decimal.
        return EJsonType.None;
    }

    static EJsonType ElementType(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String: return EJsonType.String;
            case JsonValueKind.True:
            case JsonValueKind.False: return EJsonType.Boolean;
            case JsonValueKind.Number:
                // Narrowest first: 5 gives Int, 3000000000 gives Long, and 1.5 or digits beyond
                // the 64-bit range fall through to Double.
                if (e.TryGetInt32(out _)) return EJsonType.Int;
                if (e.TryGetInt64(out _)) return EJsonType.Long;
                return EJsonType.Double;
            case JsonValueKind.Object: return EJsonType.Object;
            case JsonValueKind.Array: return EJsonType.Array;
            default: return EJsonType.None;
        }
    }

    internal static int AsInt(JsonValue v) => v.TryGetValue<JsonElement>(out var e) ? e.GetInt32() : v.GetValue<int>();
    /// <summary>
    /// Takes Int and Long kinds; a stored int is tried first because GetValue&lt;long&gt; would
    /// throw on it.
    /// </summary>
    internal static long AsLong(JsonValue v) => v.TryGetValue<JsonElement>(out var e) ? e.GetInt64() : v.TryGetValue<int>(out int i) ? i : v.GetValue<long>();
    /// <summary>
    /// Needs kind Double: a stored int or long makes GetValue&lt;double&gt; throw.
    /// </summary>
    internal static double AsDouble(JsonValue v) => v.TryGetValue<JsonElement>(out var e) ? e.GetDouble() : v.GetValue<double>();
    internal static string AsString(JsonValue v) => v.TryGetValue<JsonElement>(out var e) ? e.GetString()! : v.GetValue<string>();
    internal static bool AsBool(JsonValue v) => v.TryGetValue<JsonElement>(out var e) ? e.GetBoolean() : v.GetValue<bool>();

    /// <summary>The usual text of a scalar (invariant numbers, true/false); the kind's name for objects, arrays and none.</summary>
    internal static string ScalarText(JsonNode? node) => node.GetJsonType() switch
    {
        EJsonType.String => AsString((JsonValue)node!),
        EJsonType.Int => AsInt((JsonValue)node!).ToString(CultureInfo.InvariantCulture),
        EJsonType.Long => AsLong((JsonValue)node!).ToString(CultureInfo.InvariantCulture),
        EJsonType.Double => AsDouble((JsonValue)node!).ToString("R", CultureInfo.InvariantCulture),
        EJsonType.Boolean => AsBool((JsonValue)node!) ? "true" : "false",
        var t => "JsonData " + t,
    };
}
