using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// One fish of a pond. Its <see cref="FishArea"/> steers it once a frame (<see cref="Move"/>) by a small state
/// machine: roaming between random points of the area, stopping for a while, swimming to a hook and fighting it once
/// hooked. The lure operations (<see cref="SetLure"/>, <see cref="Bite"/>, <see cref="SetHooked"/>,
/// <see cref="SetUnHooked"/>, <see cref="SetDead"/>, <see cref="Shrink"/>, <see cref="SendToShop"/>) are what a fishing
/// feature drives; the game itself only lets the fish swim. The animator's integer "State" says what the fish does.
/// </summary>
public class Fish : Behaviour
{
    public const string LOG_TAG = "[Fish] ";

    public enum FishState
    {
        Roam = 0,
        Stop = 1,
        SwimTowardHook = 2,
        Hooked = 3,
    }

    /// <summary>The animator's integer that mirrors what the fish does.</summary>
    public const string ANIM_STATE = "State";

    /// <summary>A hook point farther than this is too far to swim to: the fish is put near the lure first.</summary>
    public const float TELEPORT_DISTANCE = 25f;

    /// <summary>How deep below the lure the fish aims when it swims to the hook.</summary>
    public const float HOOK_DEPTH = 3f;

    /// <summary>Within this of the hook point the fish has arrived.</summary>
    public const float HOOK_ARRIVE_DISTANCE = 0.5f;

    /// <summary>Above this reeled speed (units a second) a hooked fish fights the line.</summary>
    public const float FIGHT_SPEED = 1f;

    /// <summary>Chance, when a roaming fish picks its next point, that it stops for a while.</summary>
    public const float STOP_CHANCE = 0.18f;

    /// <summary>Chance per frame that a fish whose pause is over swims off again.</summary>
    public const float RESUME_CHANCE = 0.382f;

    /// <summary>Turning rate factor for diving, hanging on the line and fighting.</summary>
    public const float FAST_TURN = 1.618f;

    static readonly int StateHash = Animator.StringToHash(ANIM_STATE);
    static readonly Vector3 Down = -Vector3.UnitY;

    [NonSerialized] public Animator? _animator;
    [NonSerialized] public float timer;
    [NonSerialized] public float lureInterestTimer;
    [NonSerialized] FishState _state;
    [NonSerialized] FishArea? _fishArea;
    [NonSerialized] Transform? _lureTransform;
    [NonSerialized] Vector3 _target;
    /// <summary>The area the editor outline is drawn for; nothing at run time reads it.</summary>
    public FishArea? _gizmoFishArea;
    [NonSerialized] Vector3 _baseScale = Vector3.One;
    [NonSerialized] bool _hasBaseScale;
    [NonSerialized] float _reeledVelocityXZ;
    [NonSerialized] Vector3 _previousPos;
    [NonSerialized] Vector3 _reelDir;
    [NonSerialized] bool _isDead;
    [NonSerialized] bool _hasStartedFighting;
    [NonSerialized] bool _isOnLine;
    [NonSerialized] Renderer? _meshRend;
    [NonSerialized] bool _hasLookedForRenderer, _hadFirstFrame;
    [NonSerialized] bool _warnedNoArea;

    /// <summary>What the fish does now.</summary>
    public FishState _pState => _state;

    /// <summary>The area the fish swims in (null before its area's first frame).</summary>
    public FishArea? _pFishArea => _fishArea;

    /// <summary>The point a roaming fish swims to.</summary>
    public Vector3 _pTarget => _target;

    /// <summary>True once the fish has been killed.</summary>
    public bool _pIsDead => _isDead;

    /// <summary>True once a hooked fish has been reeled faster than <see cref="FIGHT_SPEED"/>.</summary>
    public bool _pHasStartedFighting => _hasStartedFighting;

    /// <summary>The fish's drawn body, found after its first frame (null before).</summary>
    public Renderer? _pMeshRenderer => _meshRend != null ? _meshRend : null;

    /// <summary>The lure the fish is interested in, or null.</summary>
    public Transform? _pLure => _lureTransform != null ? _lureTransform : null;

    protected override void Awake()
    {
        // Taken at creation rather than on the first frame, so a shrink ordered before then does not scale to zero.
        TakeBaseScale();
    }

    void TakeBaseScale()
    {
        if (_hasBaseScale) return;
        _hasBaseScale = true;
        _baseScale = transform.localScale;
    }

    protected override void Update()
    {
        // Looked for once, after the first frame, when the rig has built its shapes.
        if (!_hasLookedForRenderer)
        {
            if (_hadFirstFrame)
            {
                _hasLookedForRenderer = true;
                _meshRend = GetComponentInChildren<Renderer>();
            }
            _hadFirstFrame = true;
        }
        if (_state != FishState.Hooked)
        {
            // Only a hooked fish measures its reeling here (the area steers every fish): the others rest out of the
            // update walk once their body is found, until one is hooked.
            if (_hasLookedForRenderer) WantsUpdate = false;
            return;
        }
        float dt = Time.deltaTime;
        if (dt <= 0.001f) return;
        var position = transform.position;
        var moved = position - _previousPos;
        _reeledVelocityXZ = new Vector2(moved.X, moved.Z).Length() / dt;
        _previousPos = position;
    }

    /// <summary>Joins area: roaming, towards a first random point of it, driven by its own animator.</summary>
    public void SetupFishInArea(FishArea area)
    {
        _state = FishState.Roam;
        _fishArea = area;
        _warnedNoArea = false;
        _animator = GetComponentInChildren<Animator>();
        if (area != null) _target = area.GetRandomPoint();
    }

    /// <summary>One steering step with the frame's time; the area calls it once a frame.</summary>
    public void Move()
    {
        float dt = Time.deltaTime;
        timer -= dt;
        lureInterestTimer -= dt;

        var lure = _lureTransform != null ? _lureTransform : null;
        Vector3 nearLure = Vector3.Zero, deepLure = Vector3.Zero;
        if (lure != null)
        {
            nearLure = lure.position - transform.forward * 0.1f + Down;
            deepLure = nearLure + Down;
        }

        switch (_state)
        {
            case FishState.Roam: Roam(dt); break;
            case FishState.Stop: Stopped(dt, lure, nearLure); break;
            case FishState.SwimTowardHook: SwimTowardHook(dt, lure); break;
            case FishState.Hooked: Hooked(dt, lure, nearLure, deepLure); break;
        }
    }

    void Roam(float dt)
    {
        SetAnimState(1);
        var area = _fishArea;
        if (area == null)
        {
            // Said once: a fish that lost its area would otherwise fill the log every frame.
            if (!_warnedNoArea) Debug.LogWarning(LOG_TAG + "Move: FISH AREA = NULL (" + name + " stays where it is)");
            _warnedNoArea = true;
            return;
        }

        // The step is worked out on locals and written once: each write of the pose marks the fish's whole rig moved,
        // and reading the position back between writes composed its world matrix again.
        var t = transform;
        var pos = t.position;
        var rot = t.rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        bool turned = false;
        if (Physics.Raycast(pos, forward, area._raycastDistance, Physics.DefaultRaycastLayers))
        {
            _target = area.GetRandomPoint();
            timer = 4f + EngineRandom.value + EngineRandom.value;
        }

        var f = forward;
        // The height is compared in the area's own frame, where its bounds are.
        if (area.transform.InverseTransformPoint(pos).Y > area._pMax.Y - 0.1f)
            turned |= Turn(ref rot, ref forward, Vectors.RotateTowards(forward, Down, area._rotationSpeed * FAST_TURN * dt, 0f));
        pos += f * (area._speed * dt);
        var toTarget = _target - pos;
        if (toTarget.LengthSquared() >= 1e-12f)
            turned |= Turn(ref rot, ref forward, Vectors.RotateTowards(forward, toTarget, area._rotationSpeed * dt, 0f));

        if (Vector3.Distance(pos, _target) < area._speed * dt * 3f || timer <= 0f)
        {
            _target = area.GetRandomPoint();
            timer = 2f + EngineRandom.value * 8f;
            if (EngineRandom.value > 1f - STOP_CHANCE) _state = FishState.Stop;
        }
        if (area.Clamp(ref pos)) PickNewTarget();
        Place(t, pos, rot, turned);
    }

    // Faces the fish along direction (a zero one leaves it as it is); true when it turned.
    static bool Turn(ref Quaternion rotation, ref Vector3 forward, Vector3 direction)
    {
        if (direction.LengthSquared() <= 1e-12f) return false;
        rotation = Quaternions.LookRotation(direction);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return true;
    }

    static void Place(Transform t, Vector3 position, Quaternion rotation, bool turned)
    {
        if (turned) t.SetPositionAndRotation(position, rotation);
        else t.position = position;
    }

    void Stopped(float dt, Transform? lure, Vector3 nearLure)
    {
        // A dead fish's animator stays stopped.
        if (_animator != null && !_isDead) _animator.speed = 1f;
        var area = _fishArea;
        var t = transform;
        float speed = area != null ? area._speed : 0f;
        if (!_isDead)
        {
            var pos = t.position;
            if (lureInterestTimer < 1f) pos += t.forward * (speed / 18f * dt);
            if (timer <= 0f && EngineRandom.value < RESUME_CHANCE && lureInterestTimer < 1f) _state = FishState.Roam;
            if (lure == null && area != null && area.Clamp(ref pos)) PickNewTarget();
            t.position = pos;
            return;
        }
        // A dead fish hangs on the line; with no line it floats where it died.
        if (lure == null) return;
        float turn = area != null ? area._rotationSpeed : 0f;
        TurnTowards(lure.position + Down * 0.3f - t.position, turn * FAST_TURN * dt);
        t.position = nearLure;
    }

    void SwimTowardHook(float dt, Transform? lure)
    {
        if (lure == null)
        {
            LoseLure();
            return;
        }
        var area = _fishArea;
        float speed = area != null ? area._speed : 0f, turn = area != null ? area._rotationSpeed : 0f;
        var t = transform;
        var offset = lure.position + Down * HOOK_DEPTH - t.position;
        float distance = offset.Length();
        if (distance > 1e-6f) TurnTowards(offset / distance, turn * 10f * dt);
        t.position += t.forward * (speed * dt * (distance + 0.382f));
        if (timer <= 0f) _state = FishState.Stop;
        if (distance < HOOK_ARRIVE_DISTANCE)
        {
            timer = 3f;
            _state = FishState.Stop;
            SetAnimState(0);
        }
    }

    void Hooked(float dt, Transform? lure, Vector3 nearLure, Vector3 deepLure)
    {
        if (lure == null)
        {
            LoseLure();
            return;
        }
        if (_animator != null) _animator.speed = 1f - Mathf.Clamp(_reeledVelocityXZ * 0.125f, 0.382f, 0.82f);
        var area = _fishArea;
        float turn = (area != null ? area._rotationSpeed : 0f) * FAST_TURN * dt;
        var t = transform;
        if (_reeledVelocityXZ > FIGHT_SPEED)
        {
            _hasStartedFighting = true;
            TurnTowards(_reelDir, turn);
            t.position = deepLure;
        }
        else
        {
            var aim = _hasStartedFighting ? (_reelDir + lure.position - t.position) * 0.5f : lure.position + Down * 0.6f - t.position;
            TurnTowards(aim, turn);
            t.position = nearLure;
        }
        // The jump onto the line is not reeling: the speed is measured from where the line put the fish.
        if (!_isOnLine)
        {
            _isOnLine = true;
            _previousPos = t.position;
        }
    }

    // A lure destroyed under a fish that followed it: the fish pauses and goes back to roaming.
    void LoseLure()
    {
        _lureTransform = null;
        lureInterestTimer = 0f;
        timer = 0f;
        _state = FishState.Stop;
        SetAnimState(0);
    }

    void TurnTowards(Vector3 direction, float maxRadians)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        var turned = Vectors.RotateTowards(transform.forward, direction, maxRadians, 0f);
        if (turned.LengthSquared() > 1e-12f) transform.forward = turned;
    }

    void SetAnimState(int value)
    {
        if (_animator != null) _animator.SetInteger(StateHash, value);
    }

    /// <summary>Points a roaming fish at a new spot now (its area does this when a fish has strayed out).</summary>
    internal void PickNewTarget()
    {
        if (_fishArea != null) _target = _fishArea.GetRandomPoint();
    }

    // ---- the lure and the hook -------------------------------------------------------------------------------

    /// <summary>Horizontal speed while hooked (units a second), measured from the fish's own motion.</summary>
    public float GetHookedVel() => _reeledVelocityXZ;

    /// <summary>
    /// Makes the fish swim to a point 3 below the lure for up to 3 s and stay interested for 12 s; a fish more than
    /// 25 from that point is first put near the lure. A missing lure is refused with a warning.
    /// </summary>
    public void SetLure(Transform? lure)
    {
        if (lure == null)
        {
            Debug.LogWarning(LOG_TAG + "SetLure: no lure given; " + name + " carries on");
            return;
        }
        _lureTransform = lure;
        var t = transform;
        var lurePos = lure.position;
        var offset = lurePos + Down * HOOK_DEPTH - t.position;
        float distance = offset.Length();
        if (distance > TELEPORT_DISTANCE)
        {
            var along = offset / distance * (distance * 0.182f);
            var to = new Vector3(lurePos.X + along.X, lurePos.Y - 2f, lurePos.Z + along.Z);
            t.position = to;
            Debug.Log(LOG_TAG + "SetLure: Teleport:" + to + " distance:" + Vector3.Distance(to, lurePos));
        }
        Debug.Log(LOG_TAG + "SetLure: Fish --- SetLure distance:" + distance);
        _state = FishState.SwimTowardHook;
        timer = 3f;
        lureInterestTimer = 12f;
    }

    /// <summary>The fish takes the bait (animator "State" 2).</summary>
    public void Bite()
    {
        Debug.Log(LOG_TAG + "Bite: Fish Bite");
        SetAnimState(2);
    }

    /// <summary>The fish is on the hook and is reeled along reelDir (animator "State" 3).</summary>
    public void SetHooked(Vector3 reelDir)
    {
        _reelDir = reelDir;
        _state = FishState.Hooked;
        // Measured from the fish's place on the line: the jump onto it would read as a burst of reeling.
        _isOnLine = false;
        _previousPos = transform.position;
        _reeledVelocityXZ = 0f;
        WantsUpdate = true;
        SetAnimState(3);
    }

    /// <summary>The fish comes off the hook and pauses for 2 s.</summary>
    public void SetUnHooked()
    {
        timer = 2f;
        _state = FishState.Stop;
        SetAnimState(0);
    }

    /// <summary>Kills the fish: belly up, its animator stopped, hanging on the line if there is one.</summary>
    public void SetDead()
    {
        _isDead = true;
        _reeledVelocityXZ = 0f;
        transform.forward = Vector3.UnitY;
        if (_animator != null)
        {
            _animator.StopPlayback();
            _animator.speed = 0f;
        }
        _state = FishState.Stop;
        SetAnimState(0);
    }

    /// <summary>Sets the fish to 0.618 of its size at creation (again and again gives the same size).</summary>
    public void Shrink()
    {
        TakeBaseScale();
        transform.localScale = _baseScale * 0.618f;
    }

    /// <summary>Takes the fish out of the pond for good (destroyed at the end of the frame).</summary>
    public void SendToShop() => Destroy(gameObject);
}
