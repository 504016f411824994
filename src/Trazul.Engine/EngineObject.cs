using System.Runtime.CompilerServices;

namespace Trazul.Engine;

/// <summary>
/// Base of everything the engine owns (objects, components, assets). A destroyed object compares equal to
/// null and converts to false, so game code tests engine references with <c>== null</c> or <c>if (obj)</c>.
/// </summary>
public abstract class EngineObject
{
    static int _nextId;

    readonly int _instanceId = Interlocked.Increment(ref _nextId);
    string _name = "";

    /// <summary>True once the object has been destroyed (the engine's null).</summary>
    internal bool IsDestroyed;

    /// <summary>The object's name; a component shares its game object's name.</summary>
    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>How tools show the object (see <see cref="HideFlags"/>); <see cref="HideFlags.None"/> unless set. Not copied to clones.</summary>
    [NonSerialized] public HideFlags hideFlags;

    /// <summary>A number unique to this object for the life of the process.</summary>
    public int GetInstanceID() => _instanceId;

    /// <summary>True when <paramref name="obj"/> is a live (not destroyed) engine object.</summary>
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool([NotNullWhen(true)] EngineObject? obj) => IsAlive(obj);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- Destruction -------------------------------------------------------------------------

    /// <summary>Destroys an object, a component or an asset at the end of the current frame (or of the next one when called between frames), or after <paramref name="delay"/> seconds of scaled time. It keeps working until then.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys an object at once: its hooks run inside the call and it compares equal to null afterwards.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        EngineRuntime.Current.DestroyNow(obj);
    }

    /// <summary>Moves a root object (or the root of a component's object) into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        EngineRuntime.Current.Scenes.MoveToDontDestroyOnLoad(go.transform.root.gameObject);
    }

    internal virtual void DestroyInternal()
    {
        IsDestroyed = true;
        NoteDestroyed();
    }

    /// <summary>Counts a destroy in the current runtime's <see cref="EngineRuntime.DestroyedVersion"/>.</summary>
    internal static void NoteDestroyed()
    {
        if (EngineRuntime.CurrentOrNull is { } rt) rt.DestroyedVersion++;
    }

    /// <summary>The bytes this object holds by the engine's estimate (see <see cref="Assets.AssetRegistry.GetRuntimeMemorySize"/>).</summary>
    internal virtual long RuntimeMemorySize => 0;

    // ---- Cloning -----------------------------------------------------------------------------

    /// <summary>Clones an object (with its whole hierarchy) or a component's object into the active scene; references inside the clone are remapped to the clone. Creation hooks of the clone run before the call returns.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => Cloner.Clone(original, null, false, null, null);

    /// <summary>Clones under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> false the clone keeps its local pose under the new parent.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => Cloner.Clone(original, parent, worldPositionStays, null, null);

    /// <summary>Clones at a world position and rotation, optionally under a parent.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Clone(original, parent, true, position, rotation);

    // ---- Finding -----------------------------------------------------------------------------

    /// <summary>The first component or data asset of type T in the loaded scenes (scene order, then hierarchy pre-order), or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : EngineObject
        => EngineRuntime.Current.FindFirst<T>(includeInactive);

    /// <summary>Every component of type T in the loaded scenes, in scene then hierarchy pre-order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : EngineObject
    {
        var list = new List<T>();
        EngineRuntime.Current.FindAll(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Same as <see cref="FindObjectOfType{T}(bool)"/>.</summary>
    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : EngineObject => FindObjectOfType<T>(includeInactive);

    /// <summary>Same as <see cref="FindObjectsOfType{T}(bool)"/>.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : EngineObject => FindObjectsOfType<T>(includeInactive);
}
