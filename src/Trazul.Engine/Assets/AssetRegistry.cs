namespace Trazul.Engine.Assets;

/// <summary>
/// The assets held in memory: textures, meshes, materials, shaders and audio clips. Each adds itself to
/// <see cref="Loaded"/> when it is made; an asset leaves the registry when it is destroyed or when nothing refers to
/// it any more and the garbage collector has taken it (the registry holds it only weakly, so being listed never keeps
/// an asset alive). A fresh instance is an empty registry that a caller fills itself (a report over chosen assets).
/// </summary>
public sealed class AssetRegistry
{
    readonly object _gate = new();
    readonly List<WeakReference<EngineObject>> _entries = new(256);
    int _pruneAt = 256;

    /// <summary>
    /// The registry of every asset made in this process. Assets are process-wide like the built-in shaders and the
    /// shared white texture, so this is the one static list of them.
    /// </summary>
    public static AssetRegistry Loaded { get; } = new();

    /// <summary>Lists an asset; add each one once. Assets made by the engine add themselves when they are made.</summary>
    public void Add(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        lock (_gate)
        {
            if (_entries.Count >= _pruneAt)
            {
                PruneLocked();
                // Grow the threshold with the live count, so a registry of many live assets is not scanned on every add.
                _pruneAt = Math.Max(256, _entries.Count * 2);
            }
            _entries.Add(new WeakReference<EngineObject>(asset));
        }
    }

    /// <summary>Appends every live listed asset of type T to <paramref name="into"/>, oldest first.</summary>
    public void GetAll<T>(List<T> into) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (_gate)
            foreach (var w in _entries)
                if (w.TryGetTarget(out var o) && !o.IsDestroyed && o is T t) into.Add(t);
    }

    /// <summary>The number of live listed assets of every kind.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            lock (_gate)
                foreach (var w in _entries)
                    if (w.TryGetTarget(out var o) && !o.IsDestroyed) n++;
            return n;
        }
    }

    /// <summary>
    /// Lets go of assets nothing refers to: runs a full garbage collection, then drops the entries of collected or
    /// destroyed assets. Answers how many entries were dropped.
    /// </summary>
    public int UnloadUnused()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        lock (_gate) return PruneLocked();
    }

    int PruneLocked()
    {
        int before = _entries.Count;
        _entries.RemoveAll(static w => !w.TryGetTarget(out var o) || o.IsDestroyed);
        return before - _entries.Count;
    }

    /// <summary>
    /// The bytes an object holds in memory by the engine's estimate: pixel data for textures (4 bytes a pixel),
    /// vertex and index data for meshes, sample data for audio clips (4 bytes a sample), the property tables of
    /// materials and shaders; 0 for a destroyed object or one the engine does not size.
    /// </summary>
    public static long GetRuntimeMemorySize(EngineObject? obj) => EngineObject.IsAlive(obj) ? obj.RuntimeMemorySize : 0;

    /// <summary>Game objects in the loaded scenes of the current runtime, active or not.</summary>
    public static int CountSceneObjects()
    {
        var rt = EngineRuntime.CurrentOrNull;
        if (rt is null) return 0;
        int n = 0;
        foreach (var s in rt.Scenes.Loaded)
            foreach (var root in s.Roots) n += CountTree(root, false);
        return n;
    }

    /// <summary>
    /// Every engine object loaded: the listed assets plus the game objects of the loaded scenes and their components.
    /// </summary>
    public int CountLoadedObjects()
    {
        int n = Count;
        var rt = EngineRuntime.CurrentOrNull;
        if (rt is null) return n;
        foreach (var s in rt.Scenes.Loaded)
            foreach (var root in s.Roots) n += CountTree(root, true);
        return n;
    }

    static int CountTree(GameObject go, bool withComponents)
    {
        if (go.IsDestroyed) return 0;
        int n = 1;
        if (withComponents)
            foreach (var c in go.Components)
                if (!c.IsDestroyed) n++;
        foreach (var child in go.transform.ChildList) n += CountTree(child.gameObject, withComponents);
        return n;
    }
}
