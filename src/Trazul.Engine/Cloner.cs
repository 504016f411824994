/*
 * Copies a live object graph in two passes. Clone first has CloneTree build the bare hierarchy,
 * recording each source object and component against its copy in a reference-keyed map; CopyFields
 * then fills every component through CopyValue, which consults that map to redirect internal
 * references. The clone gets its parent, scene and pose only afterwards, and activation comes
 * last, so lifecycle hooks meet a finished object. Data assets skip the tree and placement.
 * Reflection results are cached per type for the life of the process.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trazul.Engine;

/// <summary>
/// Clones objects for <see cref="EngineObject.Instantiate{T}(T)"/>. Authored fields (public, or marked
/// <see cref="SerializeFieldAttribute"/>; not readonly, not <see cref="NonSerializedAttribute"/>) are copied; plain records,
/// arrays and lists are deep-copied; references to objects and components inside the cloned hierarchy point to
/// their clones, references outside stay as they are. Delegates and events are not copied.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> _fields = new();

    public static T Clone<T>(T original, Transform? parent, bool worldStays, Vector3? position, Quaternion? rotation) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!EngineObject.IsAlive(original)) throw new ArgumentException("The object to clone has been destroyed", nameof(original));
        var rt = EngineRuntime.Current;

        if (original is DataAsset asset)
        {
            var copy = (DataAsset)Activator.CreateInstance(asset.GetType(), true)!;
            // Seeding the map with the asset itself makes a field that refers back to it point to
            // the copy.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance) { [asset] = copy };
            CopyFields(asset, copy, map);
            copy.name = asset.name + "(Clone)";
            copy.RunEnable();
            return (T)(EngineObject)copy;
        }

        var srcRoot = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"{original.GetType().Name} cannot be cloned", nameof(original));

        var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();
        var root = CloneTree(srcRoot, objects, pairs);
        // Fields wait until the whole tree is mapped: a component may refer to a sibling or child
        // created after it, and an unmapped reference would keep pointing into the source
        // hierarchy.
        foreach (var (src, dst) in pairs)
        {
            CopyFields(src, dst, objects);
            if (src is Behaviour sb) ((Behaviour)dst).SetEnabledSilently(sb.enabled);
        }
        root.name = srcRoot.name + "(Clone)";

        // Place the clone, then let it live.
        var targetScene = parent is not null ? parent.gameObject.SceneData : rt.CreationScene;
        var rt0 = root.transform;
        if (parent is not null)
        {
            rt0.ParentTransform = parent;
            parent.ChildList.Add(rt0);
            SetScene(rt0, targetScene);
        }
        else if (targetScene is not null)
        {
            // With neither a parent nor a creation scene, the clone stays a root that belongs to
            // no scene.
            SetScene(rt0, targetScene);
            targetScene.AddRoot(root);
        }
        var st = srcRoot.transform;
        // An explicit position wins over worldStays, and a missing rotation then means identity.
        // If neither branch runs, the local pose copied by CloneTree stands: a source at local
        // (1,0,0) under a parent at (5,0,0) lands at (1,0,0) relative to its new parent, or in the
        // world without one.
        if (position.HasValue)
        {
            rt0.position = position.Value;
            rt0.rotation = rotation ?? Quaternion.Identity;
        }
        else if (parent is not null && worldStays)
        {
            rt0.position = st.position;
            rt0.rotation = st.rotation;
        }
        parent?.NotifyChildrenChanged();
        if (root.activeInHierarchy) rt.Lifecycle.Activate(root);

        if (original is GameObject) return (T)(EngineObject)root;
        // A component was passed in, so the caller gets its counterpart, although the whole object
        // was cloned.
        return (T)objects[original];
    }

    static void SetScene(Transform t, Scenes.SceneData? s)
    {
        t.gameObject.SceneData = s;
        foreach (var c in t.ChildList) SetScene(c, s);
    }

    static GameObject CloneTree(GameObject src, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name, (Scenes.SceneData?)null, null);
        go.tag = src.tag;
        go.layer = src.layer;
        go.SetActiveFlagSilently(src.activeSelf);
        map[src] = go;

        var srcT = src.transform;
        // A transform of a derived type needs an instance of that same type, because CopyFields
        // later writes the source type's fields into it. dstT is read only after this swap.
        if (srcT.GetType() != typeof(Transform))
        {
            var replacement = (Transform)Activator.CreateInstance(srcT.GetType(), true)!;
            go.AddCreated(replacement);
        }
        var dstT = go.transform;
        dstT.localPosition = srcT.localPosition;
        dstT.localRotation = srcT.localRotation;
        dstT.localScale = srcT.localScale;
        map[srcT] = dstT;
        pairs.Add((srcT, dstT));

        foreach (var c in src.Components)
        {
            // The transform is already mapped and paired above. A destroyed component gets no map
            // entry.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), true)!;
            go.AddCreated(copy); // an asset object: no lifecycle yet
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in srcT.ChildList)
        {
            var cgo = CloneTree(child.gameObject, map, pairs);
            // Both directions of the link are set by hand, as Clone does for the root; appending
            // in source order keeps the child order.
            cgo.transform.ParentTransform = dstT;
            dstT.ChildList.Add(cgo.transform);
        }
        return go;
    }

    /// <summary>The authored fields of a type and its bases (engine base types excluded), base first.</summary>
    internal static FieldInfo[] AuthoredFields(Type type) => _fields.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Walking type by type with DeclaredOnly is needed because GetFields on a derived type
        // leaves out the private fields of its bases.
        for (var x = t; x is not null && x != typeof(object) && x != typeof(EngineObject) && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(DataAsset); x = x.BaseType)
            chain.Add(x);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var x in chain)
        {
            if (x == typeof(Transform)) continue; // the pose is copied explicitly
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The compiler-generated test drops auto-property backing fields. In
                // VirtualCamera, _priority passes these filters, while _extensions (readonly) and
                // LastUpdateStamp (non-serialized) keep what the new instance was constructed
                // with.
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        // Must precede the reads below, since a component may hold an authored value in another
        // form until this call writes it back.
        if (src is Component c) c.BeforeFieldsRead();
        foreach (var f in AuthoredFields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A miss means the object lies outside the clone, so source and copy share it.
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate: return null;
            case Type: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal)) return value;
        // A list held by two fields is copied once and both copied fields share the result. Each
        // container below enters the map before its contents are copied, which also ends cycles.
        if (map.TryGetValue(value, out var seen)) return seen;

        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = copy;
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsValueType)
        {
            // Without references the boxed value can be handed on as it is, because SetValue
            // copies it out of the box. LensSettings, four floats, takes this path whole,
            // including its non-serialized Aspect.
            if (!HasReferences(type)) return value;
            // The struct is filled field by field while boxed, so SetValue changes this one box.
            // It uses AllFields, not the authored filter, so private and readonly fields survive
            // too.
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in AllFields(type)) f.SetValue(boxed, CopyValue(f.GetValue(value), map));
            return boxed;
        }
        if (value is IDictionary || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
            return value; // run-time containers are not authored data: shared, as before cloning
        // A plain record: a fresh instance with its authored fields copied.
        object record;
        try { record = Activator.CreateInstance(type, true)!; }
        catch (MissingMethodException) { record = RuntimeHelpers.GetUninitializedObject(type); }
        map[value] = record;
        CopyFields(value, record, map);
        return record;
    }

    static readonly ConcurrentDictionary<Type, bool> _hasRefs = new();

    static bool HasReferences(Type t) => _hasRefs.GetOrAdd(t, static type =>
    {
        foreach (var f in AllFields(type))
        {
            var ft = f.FieldType;
            // This check also ends the recursion: a primitive such as int declares an instance
            // field of its own type.
            if (ft.IsPrimitive || ft.IsEnum) continue;
            if (!ft.IsValueType || HasReferences(ft)) return true;
        }
        return false;
    });

    static FieldInfo[] AllFields(Type t) => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
}
