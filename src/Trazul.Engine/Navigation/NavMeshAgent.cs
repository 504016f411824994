namespace Trazul.Engine.Navigation;

/// <summary>
/// Moves its object over the walkable ground: follows a path at <see cref="speed"/> with <see cref="acceleration"/>,
/// turns at <see cref="angularSpeed"/>, keeps apart from other agents by <see cref="radius"/>. Paths are computed at once
/// (<see cref="pathPending"/> is always false); movement happens at the navigation step at the start of each frame.
/// </summary>
[MemberOf<NavigationSystem>]
public partial class NavMeshAgent : Behaviour
{
    // Authored settings (copied by Instantiate).
    [SerializeField] float _speed = 3.5f;
    [SerializeField] float _angularSpeed = 120f;
    [SerializeField] float _acceleration = 8f;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] float _stoppingDistance;
    [SerializeField] bool _autoBraking = true;
    [SerializeField] bool _autoRepath = true;
    [SerializeField] int _areaMask = NavMesh.AllAreas;
    [SerializeField] float _baseOffset;
    [SerializeField] ObstacleAvoidanceType _obstacleAvoidanceType = ObstacleAvoidanceType.HighQualityObstacleAvoidance;
    [SerializeField] int _avoidancePriority = 50;
    [SerializeField] bool _autoTraverseOffMeshLink = true;

    // Run-time state.
    readonly NavMeshPath _path = new();
    Vector3 _sim;
    bool _onMesh;
    bool _hasPath;
    int _corner;
    Vector3 _requested;
    bool _isStopped;
    Vector3 _velocity;
    Vector3 _desired;
    float _speedNow;
    Vector2 _move;
    Vector3 _lastWritten;
    int _gridVersion;
    bool _warnedOffGround;
    bool _resync;
    bool _updatePosition = true;
    bool _updateRotation = true;
    // The corner where the path's off-mesh link starts (-1: none), and whether the agent stands on it.
    int _linkCorner = -1;
    OffMeshLink? _link;
    bool _onLink;
    bool _crossedThisStep;
    Vector3 _stepStart;
    internal Vector2 Push;

    // Corners closer than this are taken as reached.
    const float CornerReach = 1e-3f;

    // ---- Settings ------------------------------------------------------------------------------

    /// <summary>Top speed along the path, units per second (negative values read as 0).</summary>
    public float speed { get => _speed; set => _speed = Finite(value, _speed, 0f); }
    /// <summary>Fastest turn of the object while moving, degrees per second.</summary>
    public float angularSpeed { get => _angularSpeed; set => _angularSpeed = Finite(value, _angularSpeed, 0f); }
    /// <summary>How fast the agent speeds up and brakes, units per second squared.</summary>
    public float acceleration { get => _acceleration; set => _acceleration = Finite(value, _acceleration, 0f); }
    /// <summary>Radius of the agent's disc: overlapping agents push each other apart until their discs just touch.</summary>
    public float radius { get => _radius; set => _radius = Finite(value, _radius, 0f); }
    /// <summary>Height of the agent (agents whose heights do not overlap do not push each other).</summary>
    public float height { get => _height; set => _height = Finite(value, _height, 0f); }
    /// <summary>The agent stops when the remaining distance is at most this.</summary>
    public float stoppingDistance { get => _stoppingDistance; set => _stoppingDistance = Finite(value, _stoppingDistance, 0f); }
    /// <summary>True to slow down before the end of the path so the agent does not overshoot; false to stop dead at the end.</summary>
    public bool autoBraking { get => _autoBraking; set => _autoBraking = value; }
    /// <summary>True to recompute the path when the ground under it changes (an obstacle appears on it).</summary>
    public bool autoRepath { get => _autoRepath; set => _autoRepath = value; }
    /// <summary>The areas the agent may walk (bit i for area i; -1 for all).</summary>
    public int areaMask { get => _areaMask; set => _areaMask = value; }
    /// <summary>Height of the object's origin above the ground point the agent stands on.</summary>
    public float baseOffset { get => _baseOffset; set => _baseOffset = Finite(value, _baseOffset, float.MinValue); }
    /// <summary>Whether the agent keeps apart from others (none: it passes through them and they through it).</summary>
    public ObstacleAvoidanceType obstacleAvoidanceType { get => _obstacleAvoidanceType; set => _obstacleAvoidanceType = value; }
    /// <summary>0..99; when two agents push apart, the one with the lower number gives way less.</summary>
    public int avoidancePriority { get => _avoidancePriority; set => _avoidancePriority = Math.Clamp(value, 0, 99); }
    /// <summary>True (default) for the agent to move the object's position; false to only simulate (<see cref="nextPosition"/>).</summary>
    public bool updatePosition
    {
        get => _updatePosition;
        set
        {
            if (_updatePosition == value) return;
            _updatePosition = value;
            // Turning it back on continues from where the object is now.
            if (value) _resync = true;
        }
    }
    /// <summary>True (default) for the agent to turn the object towards where it moves.</summary>
    public bool updateRotation { get => _updateRotation; set => _updateRotation = value; }

    static float Finite(float value, float old, float min) => float.IsFinite(value) ? MathF.Max(min, value) : old;

    // ---- State ---------------------------------------------------------------------------------

    /// <summary>True while the agent is enabled on an active object and stands on the walkable ground.</summary>
    public bool isOnNavMesh => _onMesh && isActiveAndEnabled;

    /// <summary>Always false: paths are computed inside <see cref="SetDestination"/>.</summary>
    public bool pathPending => false;

    /// <summary>True while the agent holds a path (until <see cref="ResetPath"/>, a disable, or a failed request).</summary>
    public bool hasPath => _hasPath;

    /// <summary>The status of the current path; invalid when there is none.</summary>
    public NavMeshPathStatus pathStatus => _hasPath ? _path.status : NavMeshPathStatus.PathInvalid;

    /// <summary>True to brake to a halt and stay; the path is kept and resumed when set back to false.</summary>
    public bool isStopped { get => _isStopped; set => _isStopped = value; }

    /// <summary>A copy of the current path (allocates); setting it is <see cref="SetPath"/>.</summary>
    public NavMeshPath path
    {
        get
        {
            var copy = new NavMeshPath();
            if (_hasPath) copy.CopyFrom(_path);
            return copy;
        }
        set => SetPath(value);
    }

    /// <summary>
    /// Copies the corners still ahead (the steering target first, the destination last) into results without
    /// allocating; returns how many were copied (0 without a path).
    /// </summary>
    public int GetRemainingCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!_hasPath) return 0;
        int n = 0;
        for (int i = _corner; i < _path.cornerCount && n < results.Length; i++) results[n++] = _path.GetCorner(i);
        return n;
    }

    /// <summary>Where the agent is heading: the last corner of its path (for a partial path, the reachable point nearest to the target); without a path, its own position.</summary>
    public Vector3 destination
    {
        get => _hasPath && _path.cornerCount > 0 ? _path.GetCorner(_path.cornerCount - 1) : _sim;
        set => SetDestination(value);
    }

    /// <summary>The corner the agent is walking towards now; its own position without a path.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path.cornerCount ? _path.GetCorner(_corner) : _sim;

    /// <summary>
    /// Distance left along the path from the agent's position; valid right after <see cref="SetDestination"/>. Without a
    /// path (none set yet, a refused destination, a reset, a disable) it is infinite until the next path, so a wait for
    /// "arrived" never passes on a path that does not exist.
    /// </summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return float.PositiveInfinity;
            if (_corner >= _path.cornerCount) return 0f;
            float d = Vector3.Distance(_sim, _path.GetCorner(_corner));
            for (int i = _corner + 1; i < _path.cornerCount; i++) d += _path.LegLength(i);
            return d;
        }
    }

    /// <summary>The velocity of the last step (horizontal); exactly zero while standing. Setting it gives the agent that speed.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            if (!NavigationSystem.IsFinite(value)) return;
            _velocity = new Vector3(value.X, 0f, value.Z);
            _speedNow = _velocity.Length();
        }
    }

    /// <summary>The velocity the agent wants along its path (braking included); zero without a path or when stopped.</summary>
    public Vector3 desiredVelocity => _desired;

    /// <summary>
    /// The simulated position (ground point plus <see cref="baseOffset"/>). Setting it moves the agent straight towards
    /// that point, sliding along the edges of the walkable ground, and moves the object too when <see cref="updatePosition"/>.
    /// </summary>
    public Vector3 nextPosition
    {
        get => _sim + new Vector3(0f, _baseOffset, 0f);
        set
        {
            if (!NavigationSystem.IsFinite(value))
            {
                NavigationSystem.Current.Warn($"Navigation: nextPosition of '{name}' was set to a position that is not a number; ignored");
                return;
            }
            if (!isOnNavMesh) return;
            // A crossing leaves the walkable grid on purpose: whoever drives it places the agent freely.
            if (_onLink) _sim = value - new Vector3(0f, _baseOffset, 0f);
            else MoveTo(value - new Vector3(0f, _baseOffset, 0f));
        }
    }

    internal Vector3 SimPosition => _sim;

    /// <summary>How far separation may push the agent in one step: its walking pace, at least 1 unit a second.</summary>
    internal float MaxPush(float dt) => MathF.Max(_speed, 1f) * dt;
    internal bool Separates => _onMesh && _obstacleAvoidanceType != ObstacleAvoidanceType.NoObstacleAvoidance;
    internal int SeparationSeed => GetInstanceID();

    // ---- Operations ----------------------------------------------------------------------------

    /// <summary>
    /// Computes a path to the target and starts following it. False (with a warning) when the agent is not on the ground
    /// or the target is not a number, or when no path exists; a refused destination drops the old path too, so the agent
    /// does not read as arrived. An unreachable target gives a partial path and true.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        var sys = NavigationSystem.Current;
        if (!NavigationSystem.IsFinite(target))
        {
            sys.Warn($"Navigation: SetDestination on '{name}' was given a position that is not a number; refused");
            ResetPath();
            return false;
        }
        if (!isOnNavMesh)
        {
            sys.Warn($"Navigation: SetDestination needs an enabled agent standing on the walkable ground ('{name}' is not)");
            ResetPath();
            return false;
        }
        if (!Plan(sys, target))
        {
            ResetPath();
            return false;
        }
        _requested = target;
        StartPath(sys);
        return true;
    }

    /// <summary>Follows a path computed elsewhere (from its first corner, or straight to its second when the agent stands at the first). False for an invalid or empty path.</summary>
    public bool SetPath(NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.status == NavMeshPathStatus.PathInvalid || path.cornerCount == 0 || !isOnNavMesh)
        {
            ResetPath();
            return false;
        }
        _path.CopyFrom(path);
        _pathEdits++;
        _linkCorner = -1;
        _link = null;
        _onLink = false;
        _requested = _path.GetCorner(_path.cornerCount - 1);
        StartPath(NavigationSystem.Current);
        if (Flat(_path.GetCorner(0) - _sim).Length() > NavMesh.CellSize) _corner = 0;
        return true;
    }

    bool Plan(NavigationSystem sys, Vector3 target)
    {
        _onLink = false;
        _pathEdits++;
        return sys.CalculatePathWithLinks(_sim, target, _areaMask, _path, out _linkCorner, out _link);
    }

    void StartPath(NavigationSystem sys)
    {
        _hasPath = true;
        _corner = _path.cornerCount > 1 ? 1 : 0;
        _gridVersion = sys.Grid.Version;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _path.ClearCorners();
        _pathEdits++;
        _corner = 0;
        _linkCorner = -1;
        _link = null;
        _onLink = false;
    }

    /// <summary>
    /// Puts the agent at the ground point nearest to <paramref name="newPosition"/> (within <see cref="NavMesh.SnapDistance"/>),
    /// drops its path and stops it. On a disabled agent it moves the object, and the agent starts there when enabled.
    /// False, with a warning, when there is no ground near the position.
    /// </summary>
    public bool Warp(Vector3 newPosition)
    {
        var sys = NavigationSystem.Current;
        if (!NavigationSystem.IsFinite(newPosition))
        {
            sys.Warn($"Navigation: Warp of '{name}' was given a position that is not a number; refused");
            return false;
        }
        var ground = newPosition - new Vector3(0f, _baseOffset, 0f);
        if (!sys.SamplePosition(ground, out var hit, NavMesh.SnapDistance, _areaMask))
        {
            sys.Warn($"Navigation: Warp of '{name}' failed: no walkable ground near {newPosition}");
            return false;
        }
        if (!isActiveAndEnabled)
        {
            transform.position = hit.position + new Vector3(0f, _baseOffset, 0f);
            return true;
        }
        ResetPath();
        _sim = hit.position;
        _onMesh = true;
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        _speedNow = 0f;
        WriteTransform();
        return true;
    }

    /// <summary>Moves the agent by an offset, sliding along the edges of the walkable ground; the path is kept.</summary>
    public void Move(Vector3 offset)
    {
        if (!NavigationSystem.IsFinite(offset) || !isOnNavMesh) return;
        MoveTo(_sim + offset);
    }

    /// <summary>Computes a path from the agent to a target over its area mask without following it; false when the agent is not on the ground.</summary>
    public bool CalculatePath(Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!isOnNavMesh)
        {
            path.ClearCorners();
            return false;
        }
        return NavigationSystem.Current.CalculatePath(_sim, targetPosition, _areaMask, path);
    }

    /// <summary>Always false: paths are recomputed when the ground under them changes (see <see cref="autoRepath"/>).</summary>
    public bool isPathStale => false;

    void MoveTo(Vector3 target)
    {
        var sys = NavigationSystem.Current;
        sys.EnsureBuilt();
        var grid = sys.Grid;
        // A walker standing still is sent to where it stands every frame: the same move over the same ground ends
        // where it ended last time, without tracing the grid again.
        if (!_moveKept || _movedFrom != _sim || _movedTo != target || _movedMask != _areaMask || _movedOver != grid.Version)
        {
            _movedFrom = _sim;
            _movedTo = target;
            _movedMask = _areaMask;
            _movedOver = grid.Version;
            _movedEnd = grid.MoveConstrained(_sim, target, _areaMask);
            _moveKept = true;
        }
        _sim = _movedEnd;
        if (_updatePosition) WriteTransform();
    }

    // The last constrained move: from, to, mask and grid version, and where it ended.
    Vector3 _movedFrom, _movedTo, _movedEnd;
    int _movedMask, _movedOver;
    bool _moveKept;

    void WriteTransform()
    {
        if (!_updatePosition) return;
        var t = transform;
        var at = _sim + new Vector3(0f, _baseOffset, 0f);
        // An agent standing still is written where it already is: the write would mark its whole rig moved.
        if (t.position != at) t.position = at;
        _lastWritten = t.position;
    }

    /// <summary>Turns the object to <paramref name="turn"/> and writes the position, in one change of its pose.</summary>
    void WriteTransform(Quaternion turn)
    {
        var t = transform;
        if (!_updatePosition)
        {
            t.rotation = turn;
            return;
        }
        var at = _sim + new Vector3(0f, _baseOffset, 0f);
        t.TurnAndMove(turn, t.position != at, at);
        _lastWritten = t.position;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // ---- Registration --------------------------------------------------------------------------

    internal override void OnEngineEnable()
    {
        var sys = NavigationSystem.Current;
        ResetPath();
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        _speedNow = 0f;
        _warnedOffGround = false;
        Snap(sys);
    }

    internal override void OnEngineDisable()
    {
        ResetPath();
        _onMesh = false;
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        _speedNow = 0f;
    }

    /// <summary>Places the agent on the ground under its object; false when there is none near.</summary>
    bool Snap(NavigationSystem sys)
    {
        _resync = false;
        var p = transform.position - new Vector3(0f, _baseOffset, 0f);
        _onMesh = sys.SamplePosition(p, out var hit, NavMesh.SnapDistance, _areaMask);
        if (_onMesh)
        {
            _sim = hit.position;
            WriteTransform();
        }
        else
        {
            _sim = p;
            _lastWritten = transform.position;
        }
        _gridVersion = sys.Grid.Version;
        return _onMesh;
    }
}
