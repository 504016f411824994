using System.Runtime.CompilerServices;

namespace Trazul.Engine.Rendering;

/// <summary>
/// Base of components that draw: materials, shadow flags, sorting and world bounds. Enabled renderers on active
/// objects are drawn by every camera whose culling mask includes their layer.
/// </summary>
[MemberOf<RenderSystem>]
public abstract class Renderer : Behaviour
{
    [SerializeField] Material?[] _materials = [];
    [SerializeField] ShadowCastingMode _shadowCastingMode = ShadowCastingMode.On;
    [SerializeField] bool _receiveShadows = true;
    [SerializeField] int _sortingOrder;

    [NonSerialized] bool _instancedMaterials;
    [NonSerialized] internal int SystemSlot = -1;
    /// <summary>The render system this renderer is listed in (it keeps whether a camera drew it).</summary>
    [NonSerialized] internal RenderSystem? Owner;
    /// <summary>Counts changes of what the render system caches about this renderer (materials, shadow flags, sorting, layer, mesh, bounds).</summary>
    [NonSerialized] internal int Version;
    // The system this renderer was counted in when it was made: it keeps room for every renderer that exists.
    [NonSerialized] RenderSystem? _countedIn;

    internal override void OnAttached()
    {
        _countedIn = EngineRuntime.Current.GetSystem<RenderSystem>();
        _countedIn.Made(+1);
    }

    internal override void DestroyInternal()
    {
        _countedIn?.Made(-1);
        _countedIn = null;
        base.DestroyInternal();
    }

    /// <summary>Something the render system keeps about this renderer changed: it reads the renderer again in the next build.</summary>
    internal void Changed()
    {
        Version++;
        Owner?.MarkStale(this);
    }

    // World bounds cache, keyed by the matrix and local bounds they were computed from.
    [NonSerialized] Matrix4x4 _boundsMatrix;
    [NonSerialized] Bounds _boundsLocal, _boundsWorld;
    [NonSerialized] bool _boundsValid;

    /// <summary>The first material (shared with every renderer that uses it); null when none.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            Changed();
        }
    }

    /// <summary>All materials, one per sub-mesh (a copy; set to replace them).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = (Material?[])(value ?? []).Clone(); _instancedMaterials = false; Changed(); }
    }

    /// <summary>
    /// This renderer's own copy of the first material: the first access copies the shared material, so edits
    /// affect only this renderer. Setting replaces the first material.
    /// </summary>
    public Material? material
    {
        get
        {
            MakeInstances();
            return sharedMaterial;
        }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all materials (see <see cref="material"/>).</summary>
    public Material?[] materials
    {
        get { MakeInstances(); return sharedMaterials; }
        set => sharedMaterials = value;
    }

    void MakeInstances()
    {
        if (_instancedMaterials) return;
        _instancedMaterials = true;
        Changed();
        for (int i = 0; i < _materials.Length; i++)
        {
            var m = _materials[i];
            if (IsAlive(m)) _materials[i] = new Material(m) { name = m.name + " (Instance)" };
        }
    }

    /// <summary>Whether it casts shadows.</summary>
    public ShadowCastingMode shadowCastingMode { get => _shadowCastingMode; set { _shadowCastingMode = value; Changed(); } }
    /// <summary>Whether shadows fall on it.</summary>
    public bool receiveShadows { get => _receiveShadows; set { _receiveShadows = value; Changed(); } }
    /// <summary>Order among transparent renderers (lower first, then back to front).</summary>
    public int sortingOrder { get => _sortingOrder; set { _sortingOrder = value; Changed(); } }

    /// <summary>True when some camera drew it in the last rendered frame.</summary>
    public bool isVisible => Owner is not null && Owner.WasDrawn(SystemSlot);

    /// <summary>The local bounds of what is drawn (the mesh's bounds); a zero box when there is nothing to draw.</summary>
    public abstract Bounds localBounds { get; }

    /// <summary>
    /// The axis-aligned box in world space around the local bounds box after the object's scale, rotation and
    /// position (and its parents'): exact for boxes, a safe enclosure for round shapes.
    /// </summary>
    public Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var local = localBounds;
            if (_boundsValid && m.Equals(_boundsMatrix) && local == _boundsLocal) return _boundsWorld;
            _boundsMatrix = m;
            _boundsLocal = local;
            _boundsWorld = TransformBounds(local, m);
            _boundsValid = true;
            return _boundsWorld;
        }
    }

    /// <summary>The world box around a local box transformed by a row-vector matrix.</summary>
    public static Bounds TransformBounds(Bounds local, in Matrix4x4 m)
    {
        // A row at a time, as the centre's transform and the per-axis sums of the absolute rows compute it.
        ref readonly var rows = ref Matrices.Rows(in m);
        var m0 = rows;
        var m1 = Unsafe.Add(ref Unsafe.AsRef(in rows), 1);
        var m2 = Unsafe.Add(ref Unsafe.AsRef(in rows), 2);
        var m3 = Unsafe.Add(ref Unsafe.AsRef(in rows), 3);
        var c = local.center;
        var e = local.extents;
        var center = Vector4.MultiplyAddEstimate(m2, Vector4.Create(c.Z), Vector4.MultiplyAddEstimate(m1, Vector4.Create(c.Y), m0 * c.X)) + m3;
        var extents = Vector4.Abs(m0) * e.X + Vector4.Abs(m1) * e.Y + Vector4.Abs(m2) * e.Z;
        var world = default(Bounds);
        world.center = center.AsVector3();
        world.extents = extents.AsVector3();
        return world;
    }

    /// <summary>The mesh drawn, or null when there is nothing to draw.</summary>
    internal abstract Mesh? DrawMesh { get; }

    /// <summary>The material for a sub-mesh (the last one repeats when there are fewer materials than sub-meshes).</summary>
    internal Material? MaterialFor(int submesh)
    {
        if (_materials.Length == 0) return null;
        var m = _materials[Math.Min(submesh, _materials.Length - 1)];
        return IsAlive(m) ? m : null;
    }

    internal int MaterialCount => _materials.Length;
}
