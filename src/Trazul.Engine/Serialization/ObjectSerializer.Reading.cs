/*
 * Turns serialised JSON back into live object hierarchies, refusing the input with an error text
 * when it breaks a rule. A Reader first checks the type names, then creates all objects and
 * components while recording their ids, and then fills fields, when each id in the input can be
 * resolved. Enabled flags follow, and Place puts the roots into a scene and wakes them. That order
 * matters: references can point forward, and hooks should find finished objects. A refusal at any
 * step destroys the roots made so far. The pending fields are views into the JSON document, which
 * must stay undisposed until they are filled.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Trazul.Engine.Scenes;

namespace Trazul.Engine.Serialization;

public static partial class ObjectSerializer
{
    // ---- Reading -----------------------------------------------------------------------------

    /// <summary>
    /// Builds the hierarchies of a file written by <see cref="Serialize(IReadOnlyList{GameObject})"/> into the scene being
    /// built, or else the active scene, and returns their roots; null with <paramref name="error"/> set when refused.
    /// </summary>
    public static List<GameObject>? Deserialize(string json, out string? error)
    {
        // A null argument throws, while bad content is reported through the error text.
        ArgumentNullException.ThrowIfNull(json);
        return Deserialize(Encoding.UTF8.GetBytes(json), out error);
    }

    /// <summary>The same, from UTF-8 bytes.</summary>
    public static List<GameObject>? Deserialize(ReadOnlyMemory<byte> utf8, out string? error)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, ReaderOptions); }
        catch (JsonException e) { error = "Malformed JSON: " + e.Message; return null; }
        using (doc)
        {
            var root = doc.RootElement;
            // The value kind is tested before GetString, which throws on anything but text or
            // null.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var fmt) || fmt.ValueKind != JsonValueKind.String || fmt.GetString() != Format)
            {
                error = "Not a serialised object file";
                return null;
            }
            // Versions from 1 up to the current one are accepted, so older files still load and
            // newer ones are refused.
            if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out var v) || v < 1 || v > Version)
            {
                error = "Unsupported object file version";
                return null;
            }
            if (!root.TryGetProperty("objects", out var objects)) { error = "The file holds no objects"; return null; }
            // Has to run inside the using block, because the reader keeps JSON elements that are
            // unusable once the document is disposed.
            return ReadObjects(objects, EngineRuntime.Current.CreationScene, out error);
        }
    }

    /// <summary>Builds an array of hierarchies into <paramref name="target"/> (null: as templates outside any scene).</summary>
    internal static List<GameObject>? ReadObjects(JsonElement objects, SceneData? target, out string? error)
    {
        var reader = new Reader();
        try
        {
            if (objects.ValueKind != JsonValueKind.Array) throw new Failure("'objects' is not an array");
            // Every type the file names must be allowed before anything is built.
            reader.CheckTypes(objects);
            var roots = new List<GameObject>();
            foreach (var o in objects.EnumerateArray()) roots.Add(reader.Create(o, null, 0));
            // Starts after all hierarchies exist, so a field in the first object can refer to a
            // component in the last.
            foreach (var (owner, fields) in reader.PendingFields) reader.Fill(owner, fields);
            foreach (var (b, enabled) in reader.Enabled) b.SetEnabledSilently(enabled);
            Place(roots, target);
            error = null;
            // Roots come back in the order of the input array.
            return roots;
        }
        catch (Exception e) when (e is Failure or JsonException or InvalidOperationException or FormatException or OverflowException or ArgumentException or TargetInvocationException or MissingMethodException)
        {
            // Created holds the roots alone, since children hang below them. When the type check
            // is what failed, the list is still empty and nothing has to be undone.
            foreach (var r in reader.Created) EngineObject.DestroyImmediate(r);
            // Reflection wraps an exception thrown by a constructor, so the inner message is the
            // one that tells the cause.
            error = e is TargetInvocationException tie && tie.InnerException is not null ? tie.InnerException.Message : e.Message;
            return null;
        }
    }

    static void Place(List<GameObject> roots, SceneData? target)
    {
        // Templates stop here: they get no scene, are added to no root list and are not activated.
        if (target is null) return;
        foreach (var root in roots)
        {
            SetScene(root.transform, target);
            target.AddRoot(root);
        }
        var lifecycle = EngineRuntime.Current.Lifecycle;
        // A second loop, so the hooks of the first root already find the other roots in the scene.
        // Inactive roots are not woken.
        foreach (var root in roots)
            if (root.activeInHierarchy) lifecycle.Activate(root); // deferred by the lifecycle while the scene is being built
    }

    static void SetScene(Transform t, SceneData s)
    {
        t.gameObject.SceneData = s;
        foreach (var c in t.ChildList) SetScene(c, s);
    }

    /// <summary>
    /// Marks a rule broken by the input; ReadObjects catches it and turns its message into the
    /// error text.
    /// </summary>
    sealed class Failure(string message) : Exception(message);

    /// <summary>
    /// Holds the state of one ReadObjects call, so ids need to be unique within that call and a
    /// missing resource is warned about again by the next one.
    /// </summary>
    sealed class Reader
    {
        public readonly List<GameObject> Created = new();
        /// <summary>
        /// Game objects, transforms and other components share this one id space; a game object and
        /// its own transform therefore need different ids.
        /// </summary>
        public readonly Dictionary<int, EngineObject> Ids = new();
        /// <summary>
        /// Field records set aside by Create, to be read once Ids is complete.
        /// </summary>
        public readonly List<(object Owner, JsonElement Fields)> PendingFields = new();
        public readonly List<(Behaviour B, bool Enabled)> Enabled = new();
        public readonly HashSet<string> Warned = new(StringComparer.Ordinal);

        public void CheckTypes(JsonElement objects)
        {
            foreach (var o in objects.EnumerateArray()) CheckObject(o, 0);
        }

        static void CheckName(JsonElement name)
        {
            var text = name.ValueKind == JsonValueKind.String ? name.GetString() ?? "" : name.ToString();
            // Non-text values are turned into text and looked up too, so they are refused as
            // unknown names unless such a type is registered.
            if (SerializableTypes.Find(text) is null) throw new Failure($"The file names the type '{text}', which is not registered as serialisable");
        }

        /// <summary>
        /// Follows the same layout as Create, which relies on it when it uses the result of a type
        /// lookup without a null check. A new place where a type can be named has to be added to
        /// both. Wrongly shaped lists are passed over here, because Create refuses them.
        /// </summary>
        void CheckObject(JsonElement o, int depth)
        {
            if (depth > MaxDepth / 4) throw new Failure("The hierarchy nests too deeply");
            if (o.ValueKind != JsonValueKind.Object) throw new Failure("An object entry is not a JSON object");
            if (o.TryGetProperty("transform", out var t) && t.ValueKind == JsonValueKind.Object)
            {
                if (t.TryGetProperty("type", out var tt)) CheckName(tt);
                if (t.TryGetProperty("fields", out var tf)) CheckRecords(tf, 0);
            }
            if (o.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array)
                foreach (var c in comps.EnumerateArray())
                {
                    if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var ct)) throw new Failure("A component entry has no type");
                    CheckName(ct);
                    if (c.TryGetProperty("fields", out var cf)) CheckRecords(cf, 0);
                }
            if (o.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                foreach (var ch in children.EnumerateArray()) CheckObject(ch, depth + 1);
        }

        /// <summary>
        /// Visits each property whether or not a field matches it, so an unregistered $type refuses
        /// the input even inside data that Fill would ignore.
        /// </summary>
        static void CheckRecords(JsonElement e, int depth)
        {
            if (depth > MaxDepth) throw new Failure("The file nests too deeply");
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject())
                {
                    if (p.NameEquals("$type")) CheckName(p.Value);
                    CheckRecords(p.Value, depth + 1);
                }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var x in e.EnumerateArray()) CheckRecords(x, depth + 1);
        }

        /// <summary>
        /// For required values: an absent property, a JSON null and a value of another kind all end
        /// in a Failure that names the property.
        /// </summary>
        static JsonElement Prop(JsonElement o, string name, JsonValueKind kind)
        {
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v)) throw new Failure($"Missing '{name}'");
            if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False)) throw new Failure($"'{name}' is not a {kind}");
            return v;
        }

        /// <summary>
        /// Treats a JSON null like an absent property, so the object keeps its default in both
        /// cases.
        /// </summary>
        static bool TryProp(JsonElement o, string name, out JsonElement v) => o.TryGetProperty(name, out v) && v.ValueKind != JsonValueKind.Null;

        void Remember(int id, EngineObject o)
        {
            // A repeated id would make references ambiguous, so it refuses the input instead of
            // letting the later object win.
            if (!Ids.TryAdd(id, o)) throw new Failure($"The id {id} is used twice");
        }

        public GameObject Create(JsonElement o, Transform? parent, int depth)
        {
            if (depth > MaxDepth / 4) throw new Failure("The hierarchy nests too deeply");
            if (o.ValueKind != JsonValueKind.Object) throw new Failure("An object entry is not a JSON object");
            // Created outside any scene, so no lifecycle hook runs on a half-built object; Place
            // assigns the scene at the end.
            var go = new GameObject(Prop(o, "name", JsonValueKind.String).GetString()!, (SceneData?)null, null);
            if (parent is null) Created.Add(go);
            else
            {
                // Both directions of the link are set by hand: the child's parent and the parent's
                // child list, which SetScene later walks.
                go.transform.ParentTransform = parent;
                parent.ChildList.Add(go.transform);
            }
            Remember(Prop(o, "id", JsonValueKind.Number).GetInt32(), go);
            if (TryProp(o, "tag", out var tag)) go.tag = tag.GetString() ?? GameObject.Untagged;
            if (TryProp(o, "layer", out var layer)) go.layer = layer.GetInt32();
            if (TryProp(o, "active", out var active)) go.SetActiveFlagSilently(active.GetBoolean());

            var t = Prop(o, "transform", JsonValueKind.Object);
            if (TryProp(t, "type", out var tt))
            {
                var type = SerializableTypes.Find(tt.GetString()!)!;
                if (!typeof(Transform).IsAssignableFrom(type)) throw new Failure($"{type.Name} is not a transform");
                // The second argument allows a non-public parameterless constructor. A type
                // without one throws MissingMethodException, which ReadObjects reports as a
                // refusal.
                go.AddCreated((Transform)Activator.CreateInstance(type, true)!);
            }
            // Read after a transform of a special type may have been added, so the id, the pose
            // and the children go to the transform the object ends up with.
            var tr = go.transform;
            Remember(Prop(t, "id", JsonValueKind.Number).GetInt32(), tr);
            if (TryProp(t, "position", out var pos)) tr.localPosition = (Vector3)ReadFixed(pos, typeof(Vector3));
            // Normalised because stored numbers may be rounded or edited, and a rotation needs
            // unit length; (0, 0, 0, 2) becomes (0, 0, 0, 1).
            if (TryProp(t, "rotation", out var rot)) tr.localRotation = Quaternion.Normalize((Quaternion)ReadFixed(rot, typeof(Quaternion)));
            if (TryProp(t, "scale", out var scale)) tr.localScale = (Vector3)ReadFixed(scale, typeof(Vector3));
            if (TryProp(t, "fields", out var tf)) PendingFields.Add((tr, tf));

            if (TryProp(o, "components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) throw new Failure("'components' is not an array");
                foreach (var c in comps.EnumerateArray())
                {
                    var type = SerializableTypes.Find(Prop(c, "type", JsonValueKind.String).GetString()!)!;
                    // A transform is refused in this list because it has its own entry on the
                    // object.
                    if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
                        throw new Failure($"{type.Name} is not a component that can be added");
                    var comp = (Component)Activator.CreateInstance(type, true)!;
                    go.AddCreated(comp); // an object outside any scene: no lifecycle yet
                    Remember(Prop(c, "id", JsonValueKind.Number).GetInt32(), comp);
                    // Kept for later, so the flag is applied after the fields have been filled and
                    // without the usual reaction to a change.
                    if (comp is Behaviour b && TryProp(c, "enabled", out var en)) Enabled.Add((b, en.GetBoolean()));
                    if (TryProp(c, "fields", out var cf)) PendingFields.Add((comp, cf));
                }
            }
            if (TryProp(o, "children", out var children))
            {
                if (children.ValueKind != JsonValueKind.Array) throw new Failure("'children' is not an array");
                // The result is not used, because the child has already linked itself to this
                // transform.
                foreach (var ch in children.EnumerateArray()) Create(ch, tr, depth + 1);
            }
            return go;
        }

        /// <summary>
        /// Goes by the fields of the type, not by the properties in the input, so a property
        /// without a matching authored field is ignored.
        /// </summary>
        public void Fill(object owner, JsonElement fields)
        {
            if (fields.ValueKind != JsonValueKind.Object) throw new Failure($"The fields of {owner.GetType().Name} are not a JSON object");
            foreach (var f in Cloner.AuthoredFields(owner.GetType()))
            {
                if (!fields.TryGetProperty(f.Name, out var v)) continue; // missing: keeps its default
                f.SetValue(owner, ReadValue(v, f.FieldType, f.DeclaringType!.Name + "." + f.Name, 0));
            }
        }

        /// <summary>
        /// Converts one JSON value to the declared type, calling itself for list elements and
        /// record fields. The where text grows with each record field, so an error can name the
        /// full path, as in Door.settings.speed; list elements keep the path of their list.
        /// </summary>
        object? ReadValue(JsonElement e, Type declared, string where, int depth)
        {
            if (depth > MaxDepth) throw new Failure($"{where} nests too deeply");
            var nullable = Nullable.GetUnderlyingType(declared);
            if (e.ValueKind == JsonValueKind.Null)
            {
                // A null is refused for an int but accepted for an int?, whose underlying type is
                // used from here on.
                if (declared.IsValueType && nullable is null) throw new Failure($"{where} cannot be null");
                return null;
            }
            var type = nullable ?? declared;
            try
            {
                if (type == typeof(bool))
                {
                    if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new Failure($"{where} should be true or false");
                    return e.GetBoolean();
                }
                if (type == typeof(string)) return e.ValueKind == JsonValueKind.String ? e.GetString() : throw new Failure($"{where} should be text");
                if (type == typeof(char))
                {
                    var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
                    return s.Length == 1 ? s[0] : throw new Failure($"{where} should be one character");
                }
                if (type == typeof(float)) return ReadFloat(e, where);
                // Text is accepted because a JSON number cannot express NaN or infinity; the
                // invariant culture makes 1.5 read the same on each machine.
                if (type == typeof(double)) return e.ValueKind == JsonValueKind.String ? double.Parse(e.GetString()!, CultureInfo.InvariantCulture) : e.GetDouble();
                // Goes by the number and does no name check, so a value that matches no named
                // member is still accepted.
                if (type.IsEnum) return Enum.ToObject(type, e.GetInt64());
                if (type == typeof(int)) return e.GetInt32();
                if (type == typeof(long)) return e.GetInt64();
                if (type == typeof(short)) return e.GetInt16();
                // The getters check the range themselves: 300 for a byte throws FormatException,
                // which is reported below with the field's path.
                if (type == typeof(byte)) return e.GetByte();
                if (type == typeof(sbyte)) return e.GetSByte();
                if (type == typeof(ushort)) return e.GetUInt16();
                if (type == typeof(uint)) return e.GetUInt32();
                if (type == typeof(ulong)) return e.GetUInt64();
                if (type == typeof(decimal)) return e.GetDecimal();
            }
            catch (InvalidOperationException) { throw new Failure($"{where} has a value of the wrong kind ({e.ValueKind})"); }
            catch (FormatException) { throw new Failure($"{where} has a number out of range"); }
            if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Color32))
                return ReadFixed(e, type, where);
            // Comes before the record handling, so engine objects are looked up by reference and
            // not built as copies.
            if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(e, type, where);
            if (type.IsArray)
            {
                if (e.ValueKind != JsonValueKind.Array) throw new Failure($"{where} should be a list");
                var elem = type.GetElementType()!;
                var arr = Array.CreateInstance(elem, e.GetArrayLength());
                int i = 0;
                // Passing the same path on means an error in any element is reported under the
                // name of the list.
                foreach (var x in e.EnumerateArray()) arr.SetValue(ReadValue(x, elem, where, depth + 1), i++);
                return arr;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (e.ValueKind != JsonValueKind.Array) throw new Failure($"{where} should be a list");
                var elem = type.GetGenericArguments()[0];
                // The number is the list's initial capacity; it starts empty and the loop adds the
                // elements.
                var list = (IList)Activator.CreateInstance(type, e.GetArrayLength())!;
                foreach (var x in e.EnumerateArray()) list.Add(ReadValue(x, elem, where, depth + 1));
                return list;
            }
            if (!IsRecordType(type)) return null; // written as null: not saved
            if (e.ValueKind != JsonValueKind.Object) throw new Failure($"{where} should be a record");
            var actual = type;
            // Lets a field declared as a base type or interface hold a derived record. The named
            // type has to be registered and must fit the declared one.
            if (e.TryGetProperty("$type", out var tn))
            {
                actual = SerializableTypes.Find(tn.GetString() ?? "") ?? throw new Failure($"{where} names an unregistered type");
                if (!type.IsAssignableFrom(actual)) throw new Failure($"{where}: {actual.Name} is not a {type.Name}");
            }
            if (actual.IsAbstract || actual.IsInterface) throw new Failure($"{where}: the record's type is not given");
            // Typed as object so that a struct stays in one box: SetValue below changes that box,
            // where an unboxed copy would lose the changes.
            object record;
            if (actual.IsValueType) record = Activator.CreateInstance(actual)!;
            else
            {
                try { record = Activator.CreateInstance(actual, true)!; }
                catch (MissingMethodException) { record = RuntimeHelpers.GetUninitializedObject(actual); }
            }
            foreach (var f in Cloner.AuthoredFields(actual))
            {
                // An absent field keeps what the constructor gave it, so records written before a
                // field was added can still be read.
                if (!e.TryGetProperty(f.Name, out var fv)) continue;
                f.SetValue(record, ReadValue(fv, f.FieldType, where + "." + f.Name, depth + 1));
            }
            return record;
        }

        static float ReadFloat(JsonElement e, string where)
        {
            // Covers NaN and infinity written as text. Text that does not parse falls through to
            // the kind check and is refused there.
            if (e.ValueKind == JsonValueKind.String && float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) return s;
            if (e.ValueKind != JsonValueKind.Number) throw new Failure($"{where} should be a number");
            return e.GetSingle();
        }

        public static object ReadFixed(JsonElement e, Type type, string where = "a transform")
        {
            // Four covers Vector4, Quaternion, Color and Color32; the length has to match exactly,
            // which also keeps the loop within the buffer.
            int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) throw new Failure($"{where} should be {n} numbers");
            Span<float> v = stackalloc float[4];
            int i = 0;
            foreach (var x in e.EnumerateArray()) v[i++] = ReadFloat(x, where);
            if (type == typeof(Vector2)) return new Vector2(v[0], v[1]);
            if (type == typeof(Vector3)) return new Vector3(v[0], v[1], v[2]);
            if (type == typeof(Vector4)) return new Vector4(v[0], v[1], v[2], v[3]);
            if (type == typeof(Quaternion)) return new Quaternion(v[0], v[1], v[2], v[3]);
            if (type == typeof(Color)) return new Color(v[0], v[1], v[2], v[3]);
            // Clamped before the cast, which then drops the fraction: 300 becomes 255, -4 becomes
            // 0 and 12.7 becomes 12.
            return new Color32((byte)Math.Clamp(v[0], 0, 255), (byte)Math.Clamp(v[1], 0, 255), (byte)Math.Clamp(v[2], 0, 255), (byte)Math.Clamp(v[3], 0, 255));
        }

        /// <summary>
        /// Resolves one of three forms: an id within the same input, a mixer group inside a named
        /// mixer, or a resource by name. An unknown id refuses the whole input, while a missing
        /// resource or group leaves the field empty with a warning. An empty reference is a JSON
        /// null, which ReadValue has already handled.
        /// </summary>
        object? ReadReference(JsonElement e, Type declared, string where)
        {
            if (e.ValueKind != JsonValueKind.Object) throw new Failure($"{where} should be a reference");
            if (e.TryGetProperty("$ref", out var r))
            {
                if (!Ids.TryGetValue(r.GetInt32(), out var target)) throw new Failure($"{where} refers to id {r.GetInt32()}, which the file does not hold");
                // Checks the type here, so a mismatch is reported with the field's path before
                // SetValue is reached.
                if (!declared.IsInstanceOfType(target)) throw new Failure($"{where} refers to a {target.GetType().Name}, not a {declared.Name}");
                return target;
            }
            // Tested before the plain resource form, since a group reference carries $res as well
            // and would otherwise be loaded as a resource of the declared type.
            if (e.TryGetProperty("$res", out var res) && e.TryGetProperty("$group", out var groupPath))
            {
                var mixerName = res.GetString() ?? "";
                var path = groupPath.GetString() ?? "";
                Audio.AudioMixerGroup? found = null;
                if (Resources.Load<Audio.AudioMixer>(mixerName) is { } mixer)
                    foreach (var g in mixer.Groups)
                        if (g.Path == path) { found = g; break; }
                // Add returns false for a name already in the set, so many fields pointing at the
                // same missing group give one warning per read.
                if (found is null && Warned.Add(mixerName + "/" + path)) Debug.LogWarning($"{where}: the mixer group '{path}' of '{mixerName}' is missing; left empty");
                if (found is not null && !declared.IsInstanceOfType(found)) throw new Failure($"{where} refers to a mixer group, not a {declared.Name}");
                return found;
            }
            if (e.TryGetProperty("$res", out var res2))
            {
                var name = res2.GetString() ?? "";
                var found = Resources.Load(name, declared);
                if (found is null && Warned.Add(name)) Debug.LogWarning($"{where}: the resource '{name}' is missing; left empty");
                return found;
            }
            throw new Failure($"{where} is neither a $ref nor a $res reference");
        }
    }
}
