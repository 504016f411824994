/*
 * Maps names to engine objects that are either given ready-made or built from a template on first
 * load. Registering only stores an entry. Load finds it by exact, case-sensitive name, has Resolve
 * produce the object, then fits that to the requested type.
 */
namespace Trazul.Engine;

/// <summary>The resources of one runtime.</summary>
internal sealed class ResourceRegistry
{
    sealed class Entry
    {
        public EngineObject? Asset;
        public Func<GameObject>? Build;
        public bool Building;
    }

    readonly EngineRuntime _rt;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Names in first-registration order, for LoadAll. Replacing a name keeps its place: A, B, then
    /// A again stays A, B.
    /// </summary>
    readonly List<string> _order = new();

    public ResourceRegistry(EngineRuntime rt) => _rt = rt;

    public void Register(string name, EngineObject asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        if (string.IsNullOrEmpty(asset.name)) asset.name = name;
        if (!_entries.ContainsKey(name)) _order.Add(name);
        _entries[name] = new Entry { Asset = asset };
    }

    public void RegisterTemplate(string name, Func<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_entries.ContainsKey(name)) _order.Add(name);
        _entries[name] = new Entry { Build = build };
    }

    public bool Contains(string name) => name is not null && _entries.ContainsKey(name);

    public EngineObject? Load(string name, Type type)
    {
        if (string.IsNullOrEmpty(name) || !_entries.TryGetValue(name, out var e)) return null;
        var asset = Resolve(name, e);
        if (asset is null) return null;
        if (type.IsInstanceOfType(asset)) return asset;
        if (asset is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        return null;
    }

    EngineObject? Resolve(string name, Entry e)
    {
        // A destroyed asset gives null and is not rebuilt, even from a template, until its name is
        // registered again.
        if (e.Asset is not null && !EngineObject.IsAlive(e.Asset)) return null;
        if (e.Asset is not null || e.Build is null) return e.Asset;
        // Reached when a builder loads its own name, directly or through another template;
        // returning here stops endless recursion.
        if (e.Building)
        {
            Debug.LogError($"Template {name} refers to itself while it is being built");
            return null;
        }
        e.Building = true;
        // Counted, not flagged, because builds nest when a builder loads another template.
        _rt.AssetDepth++;
        try
        {
            var go = e.Build();
            if (go is null) { Debug.LogError($"Template {name} built nothing"); return null; }
            if (!go.IsAsset) Debug.LogWarning($"Template {name} was built inside a scene; it should be built by its template builder only");
            if (string.IsNullOrEmpty(go.name) || go.name == "GameObject") go.name = name;
            // Only success is kept, so after a null result or an exception the next load runs the
            // builder again.
            e.Asset = go;
            return go;
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
            return null;
        }
        finally
        {
            _rt.AssetDepth--;
            e.Building = false;
        }
    }

    public T[] LoadAll<T>() where T : EngineObject
    {
        var list = new List<T>();
        // This builds each pending template whatever T is, since the object's type is checked only
        // after building.
        foreach (var name in _order)
            if (Load(name, typeof(T)) is T t) list.Add(t);
        return list.ToArray();
    }
}
