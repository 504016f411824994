/*
 * Turns objects into JSON text and back by walking a value and its JsonShape together, so the
 * shape alone decides which fields count and how a value is stored. Writing goes from ToJson into
 * WriteValue, which calls itself for fields and items and carries the nesting depth along. Reading
 * parses the whole text first, then ReadRecord and ReadValue call each other, handing down the
 * value already in place and a path such as Save.items[2].x that serves error messages only. The
 * class keeps no state between calls beyond its fixed read options; the shapes come from
 * JsonShape's shared cache.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Trazul.Engine.Persistence;

/// <summary>
/// Converts plain records to and from JSON. Stored are public instance fields and non-public ones marked
/// <see cref="SerializeField"/> (not readonly, not <see cref="NonSerializedAttribute"/>), by name, base class first and then in
/// declaration order. Supported values: numbers, bools, strings, enums (as integers), arrays and <see cref="List{T}"/>,
/// nested records, and <see cref="Vector2"/>/<see cref="Vector3"/>/<see cref="Vector4"/>/<see cref="Quaternion"/> as
/// {"x":..} objects; fields of other types are left out. Numbers use the invariant culture and floats round-trip exactly
/// (non-finite floats are written as the strings "NaN", "Infinity", "-Infinity"). Reading keeps the default of any field
/// the text lacks and ignores names the type lacks. Malformed text, a value of the wrong type and nesting deeper than
/// <see cref="MaxDepth"/> throw <see cref="ArgumentException"/>.
/// </summary>
public static class JsonUtility
{
    /// <summary>The deepest nesting of objects and arrays accepted when reading or produced when writing.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// The parser enforces the depth limit, so the reading methods carry no depth counter of their
    /// own. It accepts 64 levels and fails on the 65th, the same bound CheckDepth applies when
    /// writing, so text written at the limit can be read again. In the initialiser the left
    /// MaxDepth is the option and the right one the constant above.
    /// </summary>
    static readonly JsonDocumentOptions _readOptions = new()
    {
        MaxDepth = MaxDepth,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The JSON text of a record's stored fields; prettyPrint indents it for people to read.</summary>
    /// <exception cref="ArgumentNullException">obj is null.</exception>
    /// <exception cref="ArgumentException">obj is not a plain record, or it nests deeper than <see cref="MaxDepth"/> (for example a reference cycle).</exception>
    public static string ToJson(object obj, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var shape = JsonShape.Of(obj.GetType());
        // The root must become a JSON object, so strings, numbers, enums, arrays and lists are
        // refused here, though all of them are stored as fields. A list has to be wrapped in a
        // record to be saved.
        if (shape.Kind is not (JsonShape.Kinds.Record or JsonShape.Kinds.Vector2 or JsonShape.Kinds.Vector3 or JsonShape.Kinds.Vector4 or JsonShape.Kinds.Quaternion))
            throw new ArgumentException($"JsonUtility stores plain records (classes and structs), not {obj.GetType()}.", nameof(obj));

        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer's own limit sits one level above MaxDepth so that CheckDepth fails first,
        // with the documented ArgumentException, before the writer would raise an exception of its
        // own kind.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = prettyPrint,
            // Stored text, not HTML: keep non-ASCII letters readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            MaxDepth = MaxDepth + 1,
        }))
        {
            // The root counts as level 1, so a record in one of its fields is level 2.
            WriteValue(writer, obj, shape, 1);
        }
        // The writer may hold back bytes until it is disposed at the end of the using block.
        // Decoding the buffer inside the block could therefore miss the end of the text.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A new T with the fields the JSON names set; the others keep the values T's constructor gives them.</summary>
    /// <exception cref="ArgumentException">The text is malformed, not an object, or a value does not fit its field.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>A new instance of type with the fields the JSON names set (see <see cref="FromJson{T}"/>).</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var shape = JsonShape.Of(type);
        if (shape.Kind != JsonShape.Kinds.Record && !IsVector(shape.Kind))
            throw new ArgumentException($"JsonUtility reads plain records (classes and structs), not {type}.", nameof(type));
        // The elements read below are views into this document and stop working once it is
        // disposed. That is why the whole result is built before the method returns, with strings
        // and numbers copied out.
        using var document = Parse(json);
        var root = document.RootElement;
        // A record goes through its shape so that its parameterless constructor, if any, sets the
        // defaults for fields the text lacks.
        object target = shape.Kind == JsonShape.Kinds.Record ? shape.CreateInstance() : Activator.CreateInstance(type)!;
        // The type's name starts the error path; ReadRecord adds ".field" and the collection cases
        // add "[index]".
        return ReadInto(root, shape, target, type.Name);
    }

    /// <summary>
    /// Sets the fields of an existing object that the JSON names; fields it does not name keep their current values.
    /// Nested records already present are updated in place. A boxed struct is updated inside the box.
    /// </summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        // The runtime type picks the shape, so fields of a derived class are set even when the
        // caller holds the object as its base class.
        var shape = JsonShape.Of(objectToOverwrite.GetType());
        // Vectors are refused here although ToJson and FromJson take them: ReadValue returns a new
        // vector instead of changing the box it was given, so the caller would see no update.
        if (shape.Kind != JsonShape.Kinds.Record)
            throw new ArgumentException($"JsonUtility overwrites plain records (classes and structs), not {objectToOverwrite.GetType()}.", nameof(objectToOverwrite));
        // Parsing finishes before the object is touched, so malformed text changes nothing. Fields
        // are then set one at a time: if the third property has the wrong type, the first two have
        // already been changed when the exception arrives.
        using var document = Parse(json);
        ReadRecord(document.RootElement, shape, objectToOverwrite, objectToOverwrite.GetType().Name);
    }

    static JsonDocument Parse(string json)
    {
        // Callers get one exception type for bad text and bad values alike; the parser's exception
        // stays as the inner one, and its message tells where the text broke. The caller owns the
        // returned document and must dispose it.
        try
        {
            return JsonDocument.Parse(json, _readOptions);
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"JSON text could not be read (malformed, or nested deeper than {MaxDepth} levels): {e.Message}", nameof(json), e);
        }
    }

    static bool IsVector(JsonShape.Kinds kind)
        => kind is JsonShape.Kinds.Vector2 or JsonShape.Kinds.Vector3 or JsonShape.Kinds.Vector4 or JsonShape.Kinds.Quaternion;

    // ---- writing ----

    static void WriteValue(Utf8JsonWriter w, object? value, JsonShape shape, int depth)
    {
        // Null comes from a reference or from an empty nullable, which boxes to null. Handling it
        // before the switch keeps the unboxing casts below from meeting it. ReadValue takes null
        // back for these same types and refuses it for the other value types.
        if (value is null)
        {
            w.WriteNullValue();
            return;
        }
        switch (shape.Kind)
        {
            case JsonShape.Kinds.Bool: w.WriteBooleanValue((bool)value); break;
            case JsonShape.Kinds.SByte: w.WriteNumberValue((sbyte)value); break;
            case JsonShape.Kinds.Byte: w.WriteNumberValue((byte)value); break;
            case JsonShape.Kinds.Int16: w.WriteNumberValue((short)value); break;
            case JsonShape.Kinds.UInt16: w.WriteNumberValue((ushort)value); break;
            case JsonShape.Kinds.Int32: w.WriteNumberValue((int)value); break;
            case JsonShape.Kinds.UInt32: w.WriteNumberValue((uint)value); break;
            case JsonShape.Kinds.Int64: w.WriteNumberValue((long)value); break;
            case JsonShape.Kinds.UInt64: w.WriteNumberValue((ulong)value); break;
            case JsonShape.Kinds.Single: WriteFloat(w, (float)value); break;
            case JsonShape.Kinds.Double: WriteDouble(w, (double)value); break;
            case JsonShape.Kinds.Decimal: w.WriteNumberValue((decimal)value); break;
            case JsonShape.Kinds.Char: w.WriteStringValue(((char)value).ToString()); break;
            case JsonShape.Kinds.String: w.WriteStringValue((string)value); break;
            // A ulong enum needs its own branch because Convert.ToInt64 throws for values above
            // long.MaxValue. The other underlying types all fit in a long.
            case JsonShape.Kinds.Enum:
                if (Enum.GetUnderlyingType(shape.Type) == typeof(ulong)) w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // A nullable that has a value boxes as the plain value, so the casts for the element
            // kind fit it. No JSON level is opened, hence the unchanged depth.
            case JsonShape.Kinds.Nullable: WriteValue(w, value, shape.Element, depth); break;
            case JsonShape.Kinds.Vector2:
            {
                var v = (Vector2)value;
                CheckDepth(depth);
                w.WriteStartObject();
                w.WritePropertyName("x"); WriteFloat(w, v.X);
                w.WritePropertyName("y"); WriteFloat(w, v.Y);
                w.WriteEndObject();
                break;
            }
            case JsonShape.Kinds.Vector3:
            {
                var v = (Vector3)value;
                CheckDepth(depth);
                w.WriteStartObject();
                w.WritePropertyName("x"); WriteFloat(w, v.X);
                w.WritePropertyName("y"); WriteFloat(w, v.Y);
                w.WritePropertyName("z"); WriteFloat(w, v.Z);
                w.WriteEndObject();
                break;
            }
            case JsonShape.Kinds.Vector4:
            {
                var v = (Vector4)value;
                WriteFour(w, v.X, v.Y, v.Z, v.W, depth);
                break;
            }
            case JsonShape.Kinds.Quaternion:
            {
                var q = (Quaternion)value;
                WriteFour(w, q.X, q.Y, q.Z, q.W, depth);
                break;
            }
            case JsonShape.Kinds.Array:
            case JsonShape.Kinds.List:
            {
                // Checked before the bracket is written and before the items are visited, so that
                // objects which contain themselves through a list end in an exception rather than
                // in endless recursion.
                CheckDepth(depth);
                var element = shape.Element;
                w.WriteStartArray();
                // Arrays and lists both implement IList, so one loop serves both. Null items are
                // written as null and keep their place, so indexes survive a round trip.
                foreach (var item in (IList)value) WriteValue(w, item, element, depth + 1);
                w.WriteEndArray();
                break;
            }
            case JsonShape.Kinds.Record:
            {
                CheckDepth(depth);
                // A field declared as a base type may hold a derived record; store what it holds.
                var actual = value.GetType() == shape.Type ? shape : JsonShape.Of(value.GetType());
                w.WriteStartObject();
                // Names come from the runtime type's shape, but each value is written by its
                // field's declared shape. A nested record picks its own runtime shape again when
                // the recursion reaches it.
                foreach (var field in actual.Fields)
                {
                    w.WritePropertyName(field.Name);
                    WriteValue(w, field.Info.GetValue(value), field.Shape, depth + 1);
                }
                w.WriteEndObject();
                break;
            }
            default:
                w.WriteNullValue();
                break;
        }
    }

    static void WriteFour(Utf8JsonWriter w, float x, float y, float z, float ww, int depth)
    {
        // Vector4 and Quaternion share this layout. The last component is called ww because w is
        // the writer.
        CheckDepth(depth);
        w.WriteStartObject();
        w.WritePropertyName("x"); WriteFloat(w, x);
        w.WritePropertyName("y"); WriteFloat(w, y);
        w.WritePropertyName("z"); WriteFloat(w, z);
        w.WritePropertyName("w"); WriteFloat(w, ww);
        w.WriteEndObject();
    }

    static void CheckDepth(int depth)
    {
        // Only values that open an object or array are checked. A record at level 64 passes and
        // may hold numbers, strings and nulls, but a vector, list or record in one of its fields
        // would be level 65 and throws.
        if (depth > MaxDepth)
            throw new ArgumentException($"The object nests deeper than {MaxDepth} levels (a reference cycle?); JsonUtility will not write it.");
    }

    // The writer formats floats in the shortest text that parses back to the same bits, independent of culture.
    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        // JSON has no number for NaN or the infinities and WriteNumberValue throws on them, so
        // they become strings. ReadFloat and ReadDouble match these spellings exactly, so both
        // sides must change together.
        if (float.IsFinite(f)) w.WriteNumberValue(f);
        else w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>
    /// Kept apart from WriteFloat because widening a float first would spoil its short text: 0.1f
    /// would come out as 0.10000000149011612.
    /// </summary>
    static void WriteDouble(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteNumberValue(d);
        else w.WriteStringValue(double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity");
    }

    // ---- reading ----

    static object ReadInto(JsonElement e, JsonShape shape, object target, string path)
    {
        // Records are changed in place while a vector comes back as a new box, so callers must use
        // the return value, not the target they passed. A vector result is not null, since
        // ReadValue throws on null for value types.
        if (shape.Kind == JsonShape.Kinds.Record)
        {
            ReadRecord(e, shape, target, path);
            return target;
        }
        return ReadValue(e, shape, target, path)!;
    }

    static void ReadRecord(JsonElement e, JsonShape shape, object target, string path)
    {
        // Nested records have passed this test in ReadValue already; here it catches a root that
        // is an array, a number or null.
        if (e.ValueKind != JsonValueKind.Object)
            throw Mismatch(path, "an object", e);
        // The text drives the loop, not the type, which is why fields it lacks stay untouched. A
        // repeated name is applied again in order: a later number replaces the earlier one, while
        // two objects for the same record field merge.
        foreach (var property in e.EnumerateObject())
        {
            if (!shape.TryGetField(property.Name, out var field)) continue;
            string fieldPath = path + "." + field.Name;
            object? current = field.Info.GetValue(target);
            // Storing is needed even when a nested record was updated in place: GetValue returns a
            // boxed copy of a struct, and changes to it reach the target only through SetValue.
            field.Info.SetValue(target, ReadValue(property.Value, field.Shape, current, fieldPath));
        }
    }

    static object? ReadValue(JsonElement e, JsonShape shape, object? current, string path)
    {
        // An explicit null differs from a missing name: {"name":null} clears a string field, while
        // {} leaves its default.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!shape.Type.IsValueType || shape.Kind == JsonShape.Kinds.Nullable) return null;
            throw Mismatch(path, Describe(shape), e);
        }
        switch (shape.Kind)
        {
            case JsonShape.Kinds.Bool:
                if (e.ValueKind == JsonValueKind.True) return true;
                if (e.ValueKind == JsonValueKind.False) return false;
                throw Mismatch(path, "true or false", e);
            // ReadInteger has enforced the range before the cast, so these narrowing casts lose
            // nothing: 300 for a byte throws instead of wrapping to 44.
            case JsonShape.Kinds.SByte: return (sbyte)ReadInteger(e, sbyte.MinValue, sbyte.MaxValue, path);
            case JsonShape.Kinds.Byte: return (byte)ReadInteger(e, byte.MinValue, byte.MaxValue, path);
            case JsonShape.Kinds.Int16: return (short)ReadInteger(e, short.MinValue, short.MaxValue, path);
            case JsonShape.Kinds.UInt16: return (ushort)ReadInteger(e, ushort.MinValue, ushort.MaxValue, path);
            case JsonShape.Kinds.Int32: return (int)ReadInteger(e, int.MinValue, int.MaxValue, path);
            case JsonShape.Kinds.UInt32: return (uint)ReadInteger(e, uint.MinValue, uint.MaxValue, path);
            case JsonShape.Kinds.Int64: return ReadInteger(e, long.MinValue, long.MaxValue, path);
            // Values above long.MaxValue do not fit ReadInteger's long, so this type is parsed
            // directly. Only plain digits pass; 3.0 and 1e3, which ReadInteger takes, are a
            // mismatch here.
            case JsonShape.Kinds.UInt64:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt64(out ulong u)) return u;
                throw Mismatch(path, "an unsigned integer", e);
            case JsonShape.Kinds.Single: return ReadFloat(e, path);
            case JsonShape.Kinds.Double: return ReadDouble(e, path);
            case JsonShape.Kinds.Decimal:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal m)) return m;
                throw Mismatch(path, "a number", e);
            case JsonShape.Kinds.Char:
                // Length counts UTF-16 units, so a character that needs a surrogate pair is
                // refused. A number is taken as the character code, 65 giving 'A'.
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } s) return s[0];
                if (e.ValueKind == JsonValueKind.Number) return (char)ReadInteger(e, char.MinValue, char.MaxValue, path);
                throw Mismatch(path, "a one-character string", e);
            case JsonShape.Kinds.String:
                if (e.ValueKind == JsonValueKind.String) return e.GetString();
                throw Mismatch(path, "a string", e);
            case JsonShape.Kinds.Enum: return ReadEnum(e, shape.Type, path);
            case JsonShape.Kinds.Nullable: return ReadValue(e, shape.Element, current, path);
            case JsonShape.Kinds.Vector2:
            {
                // Starting from the current value lets the text name just some components: {"y":5}
                // over (1, 2) gives (1, 5). Array and list items have no current value and start
                // from 0.
                var v = current is Vector2 c ? c : default;
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an {\"x\",\"y\"} object", e);
                v.X = ReadComponent(e, "x", v.X, path);
                v.Y = ReadComponent(e, "y", v.Y, path);
                return v;
            }
            case JsonShape.Kinds.Vector3:
            {
                var v = current is Vector3 c ? c : default;
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an {\"x\",\"y\",\"z\"} object", e);
                v.X = ReadComponent(e, "x", v.X, path);
                v.Y = ReadComponent(e, "y", v.Y, path);
                v.Z = ReadComponent(e, "z", v.Z, path);
                return v;
            }
            case JsonShape.Kinds.Vector4:
            {
                var v = current is Vector4 c ? c : default;
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an {\"x\",\"y\",\"z\",\"w\"} object", e);
                v.X = ReadComponent(e, "x", v.X, path);
                v.Y = ReadComponent(e, "y", v.Y, path);
                v.Z = ReadComponent(e, "z", v.Z, path);
                v.W = ReadComponent(e, "w", v.W, path);
                return v;
            }
            case JsonShape.Kinds.Quaternion:
            {
                // With no current value the missing components are 0, w included, so the start is
                // not the identity rotation.
                var q = current is Quaternion c ? c : default;
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an {\"x\",\"y\",\"z\",\"w\"} object", e);
                q.X = ReadComponent(e, "x", q.X, path);
                q.Y = ReadComponent(e, "y", q.Y, path);
                q.Z = ReadComponent(e, "z", q.Z, path);
                q.W = ReadComponent(e, "w", q.W, path);
                return q;
            }
            case JsonShape.Kinds.Array:
            {
                // A collection is replaced, not merged: [9] read over an array of three gives an
                // array of one. The old array object is left as it was.
                if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e);
                var element = shape.Element;
                var array = Array.CreateInstance(element.Type, e.GetArrayLength());
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    array.SetValue(ReadElement(item, element, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"), i);
                    i++;
                }
                return array;
            }
            case JsonShape.Kinds.List:
            {
                if (e.ValueKind != JsonValueKind.Array) throw Mismatch(path, "an array", e);
                var element = shape.Element;
                // The argument is the list's capacity, not its count, so the items must be added
                // rather than set by index.
                var list = (IList)Activator.CreateInstance(shape.Type, e.GetArrayLength())!;
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    list.Add(ReadElement(item, element, path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
                    i++;
                }
                return list;
            }
            case JsonShape.Kinds.Record:
            {
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch(path, "an object", e);
                // Update what is there so that nested fields the text lacks keep their values.
                object target = current ?? shape.CreateInstance();
                // The shape is that of the declared type. If the field holds a derived record, the
                // object stays, but names known only to the derived class are ignored.
                ReadRecord(e, shape, target, path);
                return target;
            }
            default:
                return current;
        }
    }

    static object? ReadElement(JsonElement e, JsonShape element, string path)
    {
        // An item never inherits from the one previously at its index; it starts with its
        // constructor's values. For null or a wrong kind nothing is created, and ReadValue returns
        // null or throws.
        object? fresh = element.Kind == JsonShape.Kinds.Record && e.ValueKind == JsonValueKind.Object ? element.CreateInstance() : null;
        return ReadValue(e, element, fresh, path);
    }

    static float ReadComponent(JsonElement e, string name, float current, string path)
        => e.TryGetProperty(name, out var c) ? ReadFloat(c, path + "." + name) : current;

    static long ReadInteger(JsonElement e, long min, long max, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            long value;
            // Fails for a fraction, an exponent or a value beyond long. The double then decides:
            // 1e3 becomes 1000, while 2.5 differs from its floor and throws.
            if (!e.TryGetInt64(out value))
            {
                // Accept integral values written with a fraction or exponent (3.0, 1e3).
                double d = e.GetDouble();
                if (d != Math.Floor(d) || d < min || d > max) throw OutOfRange(path, e, min, max);
                value = (long)d;
            }
            // Needed for numbers that parsed directly as long and so skipped the range test above,
            // such as 300 for a byte.
            if (value < min || value > max) throw OutOfRange(path, e, min, max);
            return value;
        }
        throw Mismatch(path, "an integer", e);
    }

    static float ReadFloat(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // A number too large for a float, such as 1e39, fails the finite test, and the cast
            // below turns it into infinity instead of an error.
            if (e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
            return (float)e.GetDouble();
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            // Other strings fall out of the switch into the mismatch, so a quoted number such as
            // "1.5" is refused.
            switch (e.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        }
        throw Mismatch(path, "a number", e);
    }

    static double ReadDouble(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.GetDouble();
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": return double.NaN;
                case "Infinity": return double.PositiveInfinity;
                case "-Infinity": return double.NegativeInfinity;
            }
        }
        throw Mismatch(path, "a number", e);
    }

    static object ReadEnum(JsonElement e, Type type, string path)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // Tried first for ulong enums, whose upper half does not fit a long. ToObject does not
            // ask for a named member: 9 is accepted for an enum whose members stop at 4.
            if (Enum.GetUnderlyingType(type) == typeof(ulong) && e.TryGetUInt64(out ulong u)) return Enum.ToObject(type, u);
            if (e.TryGetInt64(out long l)) return Enum.ToObject(type, l);
        }
        // Names are accepted too, for hand-written data.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named) && named != null)
            return named;
        throw Mismatch(path, $"an integer of {type.Name}", e);
    }

    /// <summary>
    /// Supplies the expected part of the message when null meets a value type; the other mismatches
    /// in ReadValue bring their own wording.
    /// </summary>
    static string Describe(JsonShape shape) => shape.Kind switch
    {
        JsonShape.Kinds.Bool => "true or false",
        JsonShape.Kinds.Record => "an object",
        JsonShape.Kinds.Single or JsonShape.Kinds.Double or JsonShape.Kinds.Decimal => "a number",
        _ => "a value of " + shape.Type.Name,
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write throw and the compiler
    /// sees that the path ends there. The parameter name is a literal because the public methods
    /// call their text json.
    /// </summary>
    static ArgumentException Mismatch(string path, string expected, JsonElement found)
        => new($"JSON value at {path} should be {expected}, found {Found(found)}.", "json");

    static ArgumentException OutOfRange(string path, JsonElement found, long min, long max)
        => new($"JSON value at {path} should be an integer in [{min}, {max}], found {found.GetRawText()}.", "json");

    /// <summary>
    /// Objects and arrays are only named, which keeps a large subtree out of the message; simple
    /// values are shown as the text spells them.
    /// </summary>
    static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string " + e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };
}
