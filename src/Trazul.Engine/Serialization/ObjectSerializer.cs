/*
 * Turns live object hierarchies into JSON text in two passes. Serialize writes the outer object
 * with its format tag and version, and WriteObjects first numbers the whole set of roots, then
 * writes them one by one. WriteObject recurses down the children and hands authored fields to
 * WriteFields, whose values go through the recursive WriteValue. References are looked up in the
 * id table from the first pass, so numbering must finish before writing starts. That table, the
 * records being written and the warnings already given live in one WriteContext per WriteObjects
 * call.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Trazul.Engine.Scenes;

namespace Trazul.Engine.Serialization;

/// <summary>
/// Writes object hierarchies as JSON and reads them back: objects (name, tag, layer, active flag, children), the
/// transform's local pose, components by registered type name with their enabled flag and authored fields (the
/// fields <c>Instantiate</c> copies), plain records, arrays, lists, enums (as integers), vectors, quaternions and
/// colours (as number arrays). References to objects and components inside the written hierarchy are kept by local
/// id; references to registered resources by resource name; other references are written as null with a warning.
/// Reading is all or nothing: a file that is malformed, too deep or names an unregistered type is refused with an
/// error, and nothing it started to build is left behind.
/// </summary>
public static partial class ObjectSerializer
{
    /// <summary>The JSON nesting limit for writing and reading.</summary>
    public const int MaxDepth = 256;

    /// <summary>The format tag of a serialised hierarchy.</summary>
    public const string Format = "trazul-objects";

    /// <summary>The version written; files of a newer version are refused.</summary>
    public const int Version = 1;

    /// <summary>
    /// A generation of children uses two nesting levels, its array and its object: a root object
    /// sits at level 3 and its child at 5. The limit of 256 is therefore reached before 128
    /// generations, and the writer then throws.
    /// </summary>
    static readonly JsonWriterOptions _writerOptions = new() { MaxDepth = MaxDepth, Indented = false, SkipValidation = false };
    internal static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = MaxDepth, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    // ---- Writing -----------------------------------------------------------------------------

    /// <summary>The JSON text of one hierarchy.</summary>
    public static string Serialize(GameObject root) => Serialize([root]);

    /// <summary>The JSON text of several hierarchies (a scene's roots). Throws for a component type that is not registered.</summary>
    public static string Serialize(IReadOnlyList<GameObject> roots)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffer into the stream. Reading
        // the stream before that could return truncated JSON.
        using (var w = new Utf8JsonWriter(ms, _writerOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WritePropertyName("objects");
            WriteObjects(w, roots);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes an array of hierarchies; ids are local to this array.</summary>
    public static void WriteObjects(Utf8JsonWriter w, IReadOnlyList<GameObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        // Keys are compared by identity, so an Equals override cannot make two objects share an
        // id.
        var ids = new Dictionary<EngineObject, int>(ReferenceEqualityComparer.Instance);
        // Numbering covers the roots together before any token is written, so a field in the first
        // root can refer to an object in the last. A destroyed root also throws here, while the
        // writer is still untouched.
        foreach (var r in roots)
        {
            if (!EngineObject.IsAlive(r)) throw new ArgumentException("A root to write has been destroyed", nameof(roots));
            AssignIds(r, ids);
        }
        var ctx = new WriteContext(ids);
        w.WriteStartArray();
        foreach (var r in roots) WriteObject(w, r, ctx);
        w.WriteEndArray();
    }

    sealed class WriteContext(Dictionary<EngineObject, int> ids)
    {
        public readonly Dictionary<EngineObject, int> Ids = ids;
        /// <summary>
        /// Holds the class-type records on the current path of recursion, not those already
        /// finished. WriteValue adds and removes them to detect cycles.
        /// </summary>
        public readonly HashSet<object> Open = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Keys are field paths, not objects, so a field that fails on a thousand components logs
        /// one warning per WriteObjects call.
        /// </summary>
        public readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Numbers depth first from 1, counting the entries before the new one is added. A first object
    /// with two live components takes 1, 2 and 3, and its first child takes 4. Destroyed components
    /// get no id.
    /// </summary>
    static void AssignIds(GameObject go, Dictionary<EngineObject, int> ids)
    {
        ids[go] = ids.Count + 1;
        foreach (var c in go.Components)
            if (!c.IsDestroyed) ids[c] = ids.Count + 1;
        foreach (var child in go.transform.ChildList) AssignIds(child.gameObject, ids);
    }

    /// <summary>
    /// Nesting in the JSON mirrors the hierarchy, so no parent id is stored. Ids are read with the
    /// indexer, so an object that AssignIds did not number throws.
    /// </summary>
    static void WriteObject(Utf8JsonWriter w, GameObject go, WriteContext ctx)
    {
        w.WriteStartObject();
        w.WriteNumber("id", ctx.Ids[go]);
        w.WriteString("name", go.name);
        w.WriteString("tag", go.tag);
        w.WriteNumber("layer", go.layer);
        w.WriteBoolean("active", go.activeSelf);

        var t = go.transform;
        w.WritePropertyName("transform");
        w.WriteStartObject();
        w.WriteNumber("id", ctx.Ids[t]);
        // A plain Transform needs no type entry, as its absence means the default kind. A derived
        // kind must be registered and also gets its own fields after the pose.
        if (t.GetType() != typeof(Transform))
        {
            RequireRegistered(t.GetType());
            w.WriteString("type", SerializableTypes.NameOf(t.GetType()));
        }
        w.WritePropertyName("position"); WriteFloats(w, t.localPosition.X, t.localPosition.Y, t.localPosition.Z);
        w.WritePropertyName("rotation"); WriteFloats(w, t.localRotation.X, t.localRotation.Y, t.localRotation.Z, t.localRotation.W);
        w.WritePropertyName("scale"); WriteFloats(w, t.localScale.X, t.localScale.Y, t.localScale.Z);
        if (t.GetType() != typeof(Transform)) WriteFields(w, t, ctx);
        w.WriteEndObject();

        w.WritePropertyName("components");
        w.WriteStartArray();
        foreach (var c in go.Components)
        {
            // The transform was written above under its own property. A destroyed component has no
            // id, so the lookup below would throw.
            if (c is Transform || c.IsDestroyed) continue;
            var type = c.GetType();
            RequireRegistered(type);
            w.WriteStartObject();
            w.WriteNumber("id", ctx.Ids[c]);
            w.WriteString("type", SerializableTypes.NameOf(type));
            if (c is Behaviour b) w.WriteBoolean("enabled", b.enabled);
            WriteFields(w, c, ctx);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WritePropertyName("children");
        w.WriteStartArray();
        foreach (var child in t.ChildList) WriteObject(w, child.gameObject, ctx);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Throwing stops the write part way: Serialize then returns no text, while a direct caller of
    /// WriteObjects is left with an incomplete array in its writer.
    /// </summary>
    static void RequireRegistered(Type type)
    {
        if (!SerializableTypes.IsRegistered(type))
            throw new InvalidOperationException($"{SerializableTypes.NameOf(type)} is not registered as serialisable (SerializableTypes.Register); a file holding it could not be read back");
    }

    static void WriteFields(Utf8JsonWriter w, object owner, WriteContext ctx)
    {
        w.WritePropertyName("fields");
        w.WriteStartObject();
        // Runs before reflection reads the fields, so changes the component makes to them here are
        // included in the output.
        if (owner is Component c) c.BeforeFieldsRead();
        foreach (var f in Cloner.AuthoredFields(owner.GetType()))
        {
            // Judged by the declared type, and the property is left out altogether. A delegate
            // held in a field declared as object passes this test and is written as null by
            // WriteValue instead.
            if (!IsWritable(f.FieldType)) continue;
            w.WritePropertyName(f.Name);
            // The path starts with the class that declares the field, so subclasses that inherit
            // it share one warning.
            WriteValue(w, f.GetValue(owner), f.FieldType, ctx, f.DeclaringType!.Name + "." + f.Name);
        }
        w.WriteEndObject();
    }

    static bool IsWritable(Type t) => !(t == typeof(Type) || t == typeof(IntPtr) || t == typeof(UIntPtr) || t.IsPointer || typeof(Delegate).IsAssignableFrom(t));

    static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteFloat(w, v);
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities and the writer throws on them, so they become
    /// strings such as "NaN".
    /// </summary>
    static void WriteFloat(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
    }

    static void WriteDouble(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Chooses the form by the runtime type; the declared type only decides whether a record needs
    /// a "$type" entry. A nullable field arrives here as null or as its plain boxed value.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, object? value, Type declared, WriteContext ctx, string where)
    {
        if (value is null) { w.WriteNullValue(); return; }
        var type = value.GetType();
        switch (value)
        {
            case bool b: w.WriteBooleanValue(b); return;
            case string s: w.WriteStringValue(s); return;
            case char ch: w.WriteStringValue(ch.ToString()); return;
            case float fl: WriteFloat(w, fl); return;
            case double d: WriteDouble(w, d); return;
            case decimal m: w.WriteNumberValue(m); return;
            case Enum: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
            case byte or sbyte or short or ushort or int or uint or long: w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
            // Kept apart from the other integers because Convert.ToInt64 overflows above
            // long.MaxValue.
            case ulong ul: w.WriteNumberValue(ul); return;
            case Vector2 v2: WriteFloats(w, v2.X, v2.Y); return;
            case Vector3 v3: WriteFloats(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: WriteFloats(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q: WriteFloats(w, q.X, q.Y, q.Z, q.W); return;
            case Color c: WriteFloats(w, c.r, c.g, c.b, c.a); return;
            case Color32 c32:
                w.WriteStartArray();
                w.WriteNumberValue(c32.r); w.WriteNumberValue(c32.g); w.WriteNumberValue(c32.b); w.WriteNumberValue(c32.a);
                w.WriteEndArray();
                return;
            // Must come before the record branch, or an engine object would be written out by
            // value instead of as a reference.
            case EngineObject eo: WriteReference(w, eo, ctx, where); return;
        }
        // Items share the path of their field, so many bad items give one warning. Arrays and
        // lists are not tracked in Open; one that directly contains itself runs into the writer's
        // depth limit and throws.
        if (value is Array array)
        {
            var elem = type.GetElementType()!;
            if (array.Rank != 1) { Unsupported(w, type, ctx, where); return; }
            w.WriteStartArray();
            foreach (var item in array) WriteValue(w, item, elem, ctx, where);
            w.WriteEndArray();
            return;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            w.WriteStartArray();
            foreach (var item in (IList)value) WriteValue(w, item, elem, ctx, where);
            w.WriteEndArray();
            return;
        }
        if (!IsRecordType(type)) { Unsupported(w, type, ctx, where); return; }
        // If A holds B and B holds A, the second visit to A finds it still open and throws.
        // Structs are skipped, since they are boxed anew on reading and have no lasting identity.
        if (!type.IsValueType && !ctx.Open.Add(value))
            throw new InvalidOperationException($"{where} holds a record that contains itself; records are written by value and cannot form cycles");
        w.WriteStartObject();
        // A field declared as a nullable struct holds the bare struct when boxed. Unwrapping the
        // declared type keeps that from looking like a subtype that needs "$type" and
        // registration.
        var underlying = Nullable.GetUnderlyingType(declared) ?? declared;
        if (type != underlying)
        {
            RequireRegistered(type);
            w.WriteString("$type", SerializableTypes.NameOf(type));
        }
        foreach (var f in Cloner.AuthoredFields(type))
        {
            if (!IsWritable(f.FieldType)) continue;
            w.WritePropertyName(f.Name);
            WriteValue(w, f.GetValue(value), f.FieldType, ctx, where + "." + f.Name);
        }
        w.WriteEndObject();
        // Closing the record lets the same instance appear again elsewhere; it is then written
        // twice, as two separate copies.
        if (!type.IsValueType) ctx.Open.Remove(value);
    }

    /// <summary>
    /// Refuses types whose fields are not authored data. A DateTime or a Dictionary, for example,
    /// is rejected and ends as null with a warning.
    /// </summary>
    static bool IsRecordType(Type type) =>
        !(type.IsPrimitive || type.IsEnum || type.IsPointer || typeof(IDictionary).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)
          || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true);

    /// <summary>
    /// Writing null keeps the JSON valid after a property name and keeps the positions of later
    /// items in an array.
    /// </summary>
    static void Unsupported(Utf8JsonWriter w, Type type, WriteContext ctx, string where)
    {
        if (ctx.Warned.Add(where)) Debug.LogWarning($"{where}: values of type {type.Name} are not saved");
        w.WriteNullValue();
    }

    static void WriteReference(Utf8JsonWriter w, EngineObject eo, WriteContext ctx, string where)
    {
        if (!EngineObject.IsAlive(eo)) { w.WriteNullValue(); return; }
        // Ids are tried before resource names, so an object inside the written set stays a local
        // link even if it is also a resource.
        if (ctx.Ids.TryGetValue(eo, out var id))
        {
            w.WriteStartObject();
            w.WriteNumber("$ref", id);
            w.WriteEndObject();
            return;
        }
        if (eo is Audio.AudioMixerGroup group && ResourceNameOf(group.audioMixer) is { } mixerName)
        {
            // A mixer group is reached through its mixer's resource name and its path in the mixer.
            w.WriteStartObject();
            w.WriteString("$res", mixerName);
            w.WriteString("$group", group.Path);
            w.WriteEndObject();
            return;
        }
        var resourceName = ResourceNameOf(eo);
        if (resourceName is not null)
        {
            w.WriteStartObject();
            w.WriteString("$res", resourceName);
            w.WriteEndObject();
            return;
        }
        // The suffix keeps this warning apart from the one Unsupported gives for the same path, so
        // one does not silence the other.
        if (ctx.Warned.Add(where + "#ref")) Debug.LogWarning($"{where}: {eo.name} is neither inside the saved objects nor a named resource; saved as null");
        w.WriteNullValue();
    }

    /// <summary>
    /// A matching name is not proof, since an unrelated object can carry the name of a resource.
    /// The name counts only if loading it by the object's runtime type gives back this very
    /// instance.
    /// </summary>
    static string? ResourceNameOf(EngineObject eo)
    {
        var name = eo.name;
        if (string.IsNullOrEmpty(name) || !Resources.Contains(name)) return null;
        var found = Resources.Load(name, eo.GetType());
        return ReferenceEquals(found, eo) ? name : null;
    }
}
