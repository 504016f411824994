namespace Trazul.Engine.Physics;

/// <summary>
/// The collision world of one runtime: every enabled collider and rigid body, a spatial-hash broad phase, the
/// contact pairs of the last fixed step, and the queries behind <see cref="Physics"/>. Each fixed step it moves the
/// bodies, re-reads every collider's pose (so objects moved by their transform, an agent or a body are picked up),
/// finds the touching pairs and delivers enter, stay and exit. Steady steps allocate nothing.
/// </summary>
/// <remarks>
/// Pairs: a pair with a trigger reports trigger callbacks only when one side belongs to a rigid body (kinematic or
/// not) or is a character controller, so volumes never hear the static scenery they stand in; a pair of solid
/// colliders reports collision callbacks only when at least one of them belongs to a rigid body. Colliders of one body never
/// pair with each other. A pair's first step delivers enter only, each later step while it lasts stay, and the
/// step it ends exit; a pair seen only along a fast mover's path (swept) delivers enter, then exit on the next step.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem, IMemberSystem, IPoseWatcher
{
    /// <summary>Physics runs after other systems' fixed-step work, so their moves count in the same step.</summary>
    public override int Order => SystemOrder.Physics;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case Collider c: Register(c); break;
            case Rigidbody b: Register(b); break;
            default: throw new InvalidOperationException($"PhysicsWorld takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case Collider c: c.World?.Unregister(c); break;
            case Rigidbody b: b.World?.Unregister(b); break;
        }
    }

    /// <summary>The default size of a broad-phase cell in world units.</summary>
    public const float DefaultCellSize = 4f;

    internal readonly string[] LayerNames = CreateLayerNames();
    internal readonly List<Collider> Colliders = new();

    /// <summary>An empty world with cells of <see cref="DefaultCellSize"/>.</summary>
    public PhysicsWorld() => _hash = new SpatialHash(DefaultCellSize, Colliders);
    internal readonly List<Rigidbody> Bodies = new();
    readonly SpatialHash _hash;
    readonly List<ContactPair> _pairs = new();
    readonly Dictionary<long, ContactPair> _pairMap = new();
    readonly Stack<ContactPair> _pool = new();
    readonly List<ContactPair> _exitQueue = new();
    // The look-around's candidates, by their index in the world.
    readonly List<int> _nearIds = new();
    readonly List<Collider> _queryCandidates = new();
    readonly List<RaycastHit> _hits = new();
    readonly uint[] _ignoreLayers = new uint[32];
    readonly HashSet<long> _ignoredPairs = new();
    Vector3 _worldMin, _worldMax;
    bool _hasWorldBounds;
    int _stamp, _step;
    readonly List<Transform> _moved = new();
    int _pairingVersion, _detectedPairingVersion = -1;
    bool _attachDirty, _dispatching;

    /// <summary>Acceleration applied to every body that uses gravity.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they ask for <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers = true;

    /// <summary>Solid colliders closer than this count as touching, so resting contacts stay steady.</summary>
    public float ContactOffset = 0.01f;

    /// <summary>How deep a collider must reach into a trigger to count as inside it.</summary>
    public const float TriggerOverlap = 1e-4f;

    /// <summary>A collider that jumps farther than this within one step is treated as teleported, not swept along its path.</summary>
    public float MaxSweepDistance = 64f;

    /// <summary>Whether queries first re-read poses that changed since the last step (else they see the poses of the last step).</summary>
    public bool AutoSyncTransforms = true;

    /// <summary>The number of enabled colliders.</summary>
    public int ColliderCount => Colliders.Count;

    /// <summary>The number of pairs in contact after the last step.</summary>
    public int PairCount => _pairMap.Count;

    /// <summary>The number of fixed steps run.</summary>
    public int StepCount => _step;

    /// <summary>Most broad-phase cells one <see cref="ReserveCells"/> makes.</summary>
    public const int MaxReservedCells = 1 << 18;

    /// <summary>The number of broad-phase cells made so far (they are kept once made).</summary>
    public int CellCount => _hash.CellCount;

    /// <summary>The colliders a broad-phase cell holds before it grows, unless it was reserved for more.</summary>
    public const int CellCrowd = SpatialHash.Cell.Slots;

    /// <summary>The most colliders <see cref="ReserveCells"/> makes a cell's room for.</summary>
    public const int MaxCellCrowd = 256;

    /// <summary>
    /// Makes the broad-phase cells of a region up front (at most <see cref="MaxReservedCells"/>), so that colliders
    /// moving into it for the first time allocate nothing; returns the cells made. Every cell of the region, new or
    /// made before, gets room for <paramref name="crowd"/> colliders at once (at most <see cref="MaxCellCrowd"/>), so
    /// a crowd of figures meeting in one of them does not grow it either. A box that is not finite or is inside out
    /// makes none. The cells belong to the current cell size.
    /// </summary>
    public int ReserveCells(Vector3 min, Vector3 max, int crowd = CellCrowd)
    {
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) return 0;
        if (max.X < min.X || max.Y < min.Y || max.Z < min.Z) return 0;
        return _hash.Reserve(min, max, MaxReservedCells, Math.Clamp(crowd, 1, MaxCellCrowd));
    }

    /// <summary>
    /// Makes room for <paramref name="pairs"/> contacts at once (at most <see cref="MaxReservedCells"/>): pooled pair
    /// records and the lookups' capacity, so a scene whose crowd of movers meets many colliders at once does not grow
    /// them during play.
    /// </summary>
    public void ReserveContacts(int pairs)
    {
        pairs = Math.Clamp(pairs, 0, MaxReservedCells);
        for (int i = _pool.Count + _pairMap.Count; i < pairs; i++) _pool.Push(new ContactPair());
        _pairMap.EnsureCapacity(pairs);
        if (_pairs.Capacity < pairs) _pairs.Capacity = pairs;
        if (_exitQueue.Capacity < pairs) _exitQueue.Capacity = pairs;
        // The scratch lists of the broad phase and the queries meet at most a fraction of the pairs at once.
        int scratch = Math.Max(64, pairs / 8);
        if (_nearIds.Capacity < scratch) _nearIds.Capacity = scratch;
        if (_queryCandidates.Capacity < scratch) _queryCandidates.Capacity = scratch;
        if (_hits.Capacity < scratch) _hits.Capacity = scratch;
        if (OverlapResults.Capacity < scratch) OverlapResults.Capacity = scratch;
        if (_moved.Capacity < pairs) _moved.Capacity = pairs;
    }

    /// <summary>The broad-phase cell size; setting it re-files every collider.</summary>
    public float CellSize
    {
        get => _hash.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be positive");
            for (int i = 0; i < Colliders.Count; i++) _hash.Remove(Colliders[i]);
            EveryLayerChanged();
            _hash.SetCellSize(value);
            for (int i = 0; i < Colliders.Count; i++) if (Colliders[i].ShapeValid) _hash.Update(Colliders[i]);
        }
    }

    static string[] CreateLayerNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }

    internal readonly SolidContact[] ContactBuffer = new SolidContact[16];

    protected internal override void Shutdown()
    {
        _pairs.Clear();
        _pairMap.Clear();
        _exitQueue.Clear();
    }
}
