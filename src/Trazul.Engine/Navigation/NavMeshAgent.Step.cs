namespace Trazul.Engine.Navigation;

// The step: steering along the path, then the constrained move and the turn.
public partial class NavMeshAgent
{
    internal void PrepareStep(NavigationSystem sys, float dt)
    {
        Push = Vector2.Zero;
        _move = Vector2.Zero;
        if (_rest.Holds(this, sys))
        {
            // Standing as after the last step, over the same ground: this step would come to the same standstill.
            _stepStart = _sim;
            return;
        }
        _rest.Kept = false;
        if (_updatePosition && !NavigationSystem.IsFinite(transform.position))
        {
            // Someone wrote a position that is not a number: put the object back where the agent is.
            sys.Warn($"Navigation: the object of agent '{name}' was moved to a position that is not a number; put back on the ground");
            if (_onMesh) WriteTransform();
            else return;
        }
        if (_updatePosition && (_resync || Vector3.DistanceSquared(transform.position, _lastWritten) > 1e-6f))
        {
            // The object was moved by someone else: continue from there.
            Snap(sys);
        }
        else if (!_onMesh) Snap(sys);
        if (!_onMesh)
        {
            if (!_warnedOffGround)
            {
                _warnedOffGround = true;
                sys.Warn($"Navigation: agent '{name}' is not close enough to the walkable ground; it stays where it is");
            }
            _velocity = Vector3.Zero;
            _desired = Vector3.Zero;
            _speedNow = 0f;
            return;
        }
        _warnedOffGround = false;

        if (_gridVersion != sys.Grid.Version) OnGroundChanged(sys);

        _stepStart = _sim;
        // A standstill is a speed of positive zero (a negative zero turns into it at the next step).
        bool wasStill = BitConverter.SingleToInt32Bits(_speedNow) == 0;
        float budget;
        if (_onLink)
        {
            CrossStep(dt);
            return;
        }
        if (_hasPath && !_isStopped)
        {
            int cornerBefore = _corner;
            while (_corner < _path.cornerCount - 1 && Flat(_path.GetCorner(_corner) - _sim).Length() < CornerReach)
            {
                if (_corner == _linkCorner) { EnterLink(); return; }
                _corner++;
            }
            var toCorner = Flat(_path.GetCorner(_corner) - _sim);
            float remaining = remainingDistance;
            float left = MathF.Max(0f, remaining - _stoppingDistance);
            float want = left <= CornerReach ? 0f : _speed;
            if (_autoBraking && want > 0f) want = MathF.Min(want, MathF.Sqrt(2f * _acceleration * left));
            float len = toCorner.Length();
            _desired = len > 1e-6f ? new Vector3(toCorner.X / len * want, 0f, toCorner.Y / len * want) : Vector3.Zero;
            _speedNow = Mathf.MoveTowards(_speedNow, want, _acceleration * dt);
            budget = MathF.Min(_speedNow * dt, left);
            WalkPath(budget);
            if (_corner == _path.cornerCount - 1 && MathF.Max(0f, remainingDistance - _stoppingDistance) <= CornerReach)
            {
                // Arrived: standing agents report no speed.
                _speedNow = 0f;
                _desired = Vector3.Zero;
            }
            // Not wanting to move, with no speed before or after and the same corner ahead: the next step over the
            // same state does the same, whatever its time step.
            if (want == 0f && wasStill && IsStill(_speedNow) && _corner == cornerBefore && !_onLink && _move == Vector2.Zero)
                _rest.Keep(this, sys);
        }
        else
        {
            _desired = Vector3.Zero;
            _speedNow = Mathf.MoveTowards(_speedNow, 0f, _acceleration * dt);
            var v = Flat(_velocity);
            if (_speedNow > 1e-4f && v.LengthSquared() > 1e-10f) _move = Vector2.Normalize(v) * (_speedNow * dt);
            else _speedNow = 0f;
            if (wasStill && IsStill(_speedNow) && _move == Vector2.Zero) _rest.Keep(this, sys);
        }
    }

    /// <summary>The last step came to a standstill the next one may keep without stepping (tests).</summary>
    internal bool KeptAtRest => _rest.Kept;

    static bool IsStill(float speed) => BitConverter.SingleToInt32Bits(speed) == 0;

    // The standstill the last step came to, with everything the step read that decided it, as it was.
    Rest _rest;

    // Bumped by every write of the path's corners, so a kept standstill knows the path it stood on.
    int _pathEdits;

    struct Rest
    {
        public bool Kept;
        Transform _transform;
        int _pose, _grid, _pathEdits, _corner;
        Vector3 _sim, _lastWritten;
        float _speed, _stoppingDistance;
        bool _hasPath, _isStopped, _updatePosition;

        public void Keep(NavMeshAgent a, NavigationSystem sys)
        {
            if (!sys.KeepsRest) return;
            Kept = true;
            _transform = a.transform;
            _pose = _transform.WorldVersion;
            _grid = sys.Grid.Version;
            _pathEdits = a._pathEdits;
            _corner = a._corner;
            _sim = a._sim;
            _lastWritten = a._lastWritten;
            _speed = a._speed;
            _stoppingDistance = a._stoppingDistance;
            _hasPath = a._hasPath;
            _isStopped = a._isStopped;
            _updatePosition = a._updatePosition;
        }

        // The object's pose (its own or an ancestor's move bumps the version), the ground, the path and the agent's
        // state and settings a standing step reads: all as when the standstill was kept.
        public readonly bool Holds(NavMeshAgent a, NavigationSystem sys) =>
            Kept && sys.KeepsRest && a._onMesh && !a._onLink && !a._resync && IsStill(a._speedNow)
            && a._pathEdits == _pathEdits && a._corner == _corner && a._hasPath == _hasPath && a._isStopped == _isStopped
            && a._updatePosition == _updatePosition && a._sim == _sim && a._lastWritten == _lastWritten
            && a._speed == _speed && a._stoppingDistance == _stoppingDistance && sys.Grid.Version == _grid
            && ReferenceEquals(a.transform, _transform) && _transform.WorldVersion == _pose;
    }

    // Advances along the corners by up to budget units, leaving the displacement in _move.
    void WalkPath(float budget)
    {
        var pos = Flat(_sim);
        while (budget > 0f)
        {
            var c = Flat(_path.GetCorner(_corner));
            var seg = c - pos;
            float len = seg.Length();
            if (len <= budget)
            {
                pos = c;
                budget -= len;
                if (_corner >= _path.cornerCount - 1) break;
                if (_corner == _linkCorner)
                {
                    // The rest of this step waits: the crossing starts at the next step.
                    _onLink = true;
                    break;
                }
                _corner++;
            }
            else
            {
                pos += seg * (budget / len);
                budget = 0f;
            }
        }
        _move = pos - Flat(_sim);
    }

    void OnGroundChanged(NavigationSystem sys)
    {
        _gridVersion = sys.Grid.Version;
        if (sys.Grid.CellAt(_sim.X, _sim.Z, _areaMask) < 0 && !Snap(sys)) return;
        if (!_hasPath || !_autoRepath || _onLink) return;
        // Re-plan only when something now blocks the rest of the path.
        var from = Flat(_sim);
        for (int i = _corner; i < _path.cornerCount; i++)
        {
            var to = Flat(_path.GetCorner(i));
            if (!sys.Grid.Trace(from, to, _areaMask, out _, out _))
            {
                if (!Plan(sys, _requested)) ResetPath();
                else StartPath(sys);
                return;
            }
            from = to;
        }
    }

    // The walkable cell the last step ended in, with the mask and grid version it was walkable for and its height.
    int _stepCell = -1, _stepCellMask, _stepCellVersion;
    float _stepCellHeight;

    /// <summary>
    /// The grid's constrained move from where the agent stands to <paramref name="to"/>. A step that begins and ends in
    /// the cell the last one ended in, over the same grid and mask, crosses no cell edge: it ends at the target at that
    /// cell's height, as the grid's trace would, without reading the grid's cells again (most steps of a walker).
    /// </summary>
    Vector3 StepOnGround(NavGrid grid, Vector3 to)
    {
        int cx = grid.CellX(_sim.X), cz = grid.CellZ(_sim.Z);
        if (_stepCell >= 0 && _stepCellVersion == grid.Version && _stepCellMask == _areaMask && grid.InBounds(cx, cz)
            && grid.Index(cx, cz) == _stepCell && grid.CellX(to.X) == cx && grid.CellZ(to.Z) == cz)
            return new Vector3(to.X, _stepCellHeight, to.Z);
        var end = grid.MoveConstrained(_sim, to, _areaMask);
        _stepCell = grid.CellAt(end.X, end.Z, _areaMask);
        if (_stepCell >= 0)
        {
            _stepCellMask = _areaMask;
            _stepCellVersion = grid.Version;
            _stepCellHeight = grid.Height[_stepCell];
        }
        return end;
    }

    // The step's turn towards the way to face, with the reach it was last worked out for.
    NavTurnLimit _turn;

    internal void FinishStep(NavigationSystem sys, float dt)
    {
        if (!_onMesh) return;
        if (_crossedThisStep)
        {
            // Crossing: the move is the link's own, neither constrained to the grid nor pushed by neighbours.
            var movedOnLink = Flat(_sim - _stepStart);
            _velocity = dt > 0f ? new Vector3(movedOnLink.X / dt, 0f, movedOnLink.Y / dt) : Vector3.Zero;
            if (_updateRotation && _angularSpeed > 0f && _desired.LengthSquared() > 1e-6f)
                WriteTransform(_turn.Turn(transform.rotation, Quaternions.LookRotation(_desired), _angularSpeed * dt));
            else WriteTransform();
            _crossedThisStep = false;
            return;
        }
        var push = Push;
        float maxPush = MaxPush(dt);
        if (push.LengthSquared() > maxPush * maxPush) push = Vector2.Normalize(push) * maxPush;
        var delta = _move + push;
        if (delta.LengthSquared() < 1e-12f)
        {
            _velocity = Vector3.Zero;
            return;
        }
        var old = _sim;
        _sim = StepOnGround(sys.Grid, _sim + new Vector3(delta.X, 0f, delta.Y));
        var moved = Flat(_sim - old);
        _velocity = dt > 0f && moved.LengthSquared() > 1e-12f ? new Vector3(moved.X / dt, 0f, moved.Y / dt) : Vector3.Zero;

        if (_updateRotation && _angularSpeed > 0f)
        {
            var face = _desired.LengthSquared() > 1e-6f ? _desired : _velocity;
            if (face.LengthSquared() > 1e-6f)
            {
                WriteTransform(_turn.Turn(transform.rotation, Quaternions.LookRotation(face), _angularSpeed * dt));
                return;
            }
        }
        WriteTransform();
    }
}
