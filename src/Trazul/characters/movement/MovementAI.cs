using System.Collections;
using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;

namespace KelvoEngine;

/// <summary>
/// Drives a navigation agent towards destinations, says when it is near and when it has arrived, feeds the
/// animator's walking value, and carries the agent across off-mesh links itself (a straight, level glide) so that
/// the crossing can be paused by <see cref="Stop"/> and resumed by the next <see cref="SetDestination"/>.
/// </summary>
public class MovementAI : Behaviour
{
    public const string LOG_TAG = "[TestAI] ";

    /// <summary>Below this remaining distance the mover counts as near its destination.</summary>
    public const float NEAR_DISTANCE = 2.5f;

    /// <summary>The destination counts as reached below the agent's radius times this.</summary>
    public const float REACHED_RADIUS_FACTOR = 1.18f;

    /// <summary>How far from a requested point the walkable ground may be.</summary>
    public const float DESTINATION_SAMPLE_DISTANCE = 16f;

    public NavMeshAgent? _navAgent;
    public Animator? _animator;
    public bool _useCartoonFastLegMovement;
    /// <summary>Invoked every frame while the destination is reached.</summary>
    [NonSerialized] public Action? _ponReachDestination;

    [NonSerialized] bool _isMovingAcrossNavMeshLink;
    [NonSerialized] readonly AnimatorParameterKey _moveSpeedKey = new(GlobalDefines.ANIM_MOVE_SPEED);
    [NonSerialized] Coroutine? _corountine;
    [NonSerialized] bool _hasReachedDestination;
    [NonSerialized] bool _isNearDestination;
    [NonSerialized] bool _pauseOffMeshLink;

    /// <summary>True while a link crossing runs (also while it is paused).</summary>
    public bool _pIsMovingAcrossNavMeshLink => _isMovingAcrossNavMeshLink;

    /// <summary>True while a crossing is held by <see cref="Stop"/>.</summary>
    public bool _pIsCrossingPaused => _pauseOffMeshLink;

    protected override void Awake()
    {
        // This mover crosses links itself; the agent waits on a link for it.
        if (_navAgent != null) _navAgent.autoTraverseOffMeshLink = false;
    }

    protected override void OnDisable()
    {
        // A crossing cut off by deactivation would otherwise keep refusing every destination.
        EndCrossing();
    }

    protected override void Update()
    {
        var agent = _navAgent;
        if (agent == null || agent.pathPending) return;
        // Only a path can be arrived at: an agent that was never sent anywhere is not "there".
        float remaining = agent.hasPath ? agent.remainingDistance : float.PositiveInfinity;
        _isNearDestination = remaining < NEAR_DISTANCE;
        _hasReachedDestination = remaining < agent.radius * REACHED_RADIUS_FACTOR;
        if (_hasReachedDestination) _ponReachDestination?.Invoke();

        if (_animator != null) _animator.SetFloat(_moveSpeedKey, WalkValue(agent));

        if (!agent.isStopped && agent.isOnOffMeshLink && !_isMovingAcrossNavMeshLink)
        {
            if (_corountine != null) StopCoroutine(_corountine);
            _corountine = StartCoroutine(MoveAcrossNavMeshLink());
        }
    }

    float WalkValue(NavMeshAgent agent)
    {
        if (_pauseOffMeshLink) return 0f;
        if (_useCartoonFastLegMovement)
            // The crossing's value comes from the agent's pace, not its velocity: a stopped agent glides with no velocity.
            return _isMovingAcrossNavMeshLink ? MathF.Min(agent.speed * 1.382f, 0.618f) - 0.18f : agent.velocity.Length();
        return _isMovingAcrossNavMeshLink ? 1f : agent.velocity.Length();
    }

    /// <summary>
    /// Sends the agent to the walkable point nearest to point (within 16 units). False, and the agent keeps what it was
    /// doing, when there is no agent, a crossing runs (the request resumes a paused crossing but is not taken), the
    /// point is not a number or there is no walkable ground near it.
    /// </summary>
    public bool SetDestination(Vector3 point)
    {
        var agent = _navAgent;
        if (agent == null) return false;
        _hasReachedDestination = false;
        _isNearDestination = false;
        _pauseOffMeshLink = false;
        if (_isMovingAcrossNavMeshLink) return false;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return false;
        if (!NavMesh.SamplePosition(point, out var hit, DESTINATION_SAMPLE_DISTANCE, NavMesh.AllAreas)) return false;
        agent.isStopped = false;
        return agent.SetDestination(hit.position);
    }

    /// <summary>Stops the agent; a running crossing pauses where it is.</summary>
    public void Stop()
    {
        if (_navAgent == null) return;
        _navAgent.isStopped = true;
        if (_isMovingAcrossNavMeshLink) _pauseOffMeshLink = true;
    }

    /// <summary>The agent's stopped flag (false without an agent).</summary>
    public bool IsStopped() => _navAgent != null && _navAgent.isStopped;

    /// <summary>True while the remaining distance is below the agent's radius × 1.18.</summary>
    public bool HasReachedDestination() => _hasReachedDestination;

    /// <summary>True while the remaining distance is below 2.5.</summary>
    public bool IsNearDestination() => _isNearDestination;

    /// <summary>Puts the mover at point (a running crossing ends where it is, so it does not drag the mover back).</summary>
    public void MoveToPosition(Vector3 point)
    {
        if (_navAgent == null) return;
        EndCrossing();
        _navAgent.enabled = false;
        transform.position = point;
        _navAgent.enabled = true;
    }

    /// <summary>Switches the cartoon walking values on or off.</summary>
    public void UseCartoonMovement(bool cartoon) => _useCartoonFastLegMovement = cartoon;

    /// <summary>The crossing of the link the agent stands on: a level glide at the agent's speed, held while paused.</summary>
    public IEnumerator MoveAcrossNavMeshLink()
    {
        var agent = _navAgent!;
        var data = agent.currentOffMeshLinkData;
        var t0 = transform;
        float height = t0.position.Y;
        var start = agent.transform.position with { Y = height };
        var end = (data.endPos + Vector3.UnitY * agent.baseOffset) with { Y = height };
        _isMovingAcrossNavMeshLink = true;
        agent.updateRotation = false;
        agent.updatePosition = false;
        agent.isStopped = true;
        float length = Vector3.Distance(start, end);
        // A link of no length, or an agent with no pace, is crossed at once rather than never.
        float step = length > 1e-4f && agent.speed > 0f ? agent.speed / length : float.PositiveInfinity;
        float t = 0f;
        bool first = true;
        while (true)
        {
            if (!first)
            {
                while (_pauseOffMeshLink) yield return new WaitForEndOfFrame();
                if (t >= 1f)
                {
                    transform.position = end;
                    FinishCrossing(agent);
                    yield break;
                }
            }
            first = false;
            var position = start + (end - start) * Mathf.Clamp01(t);
            transform.position = position;
            agent.nextPosition = position;
            var ahead = end - position;
            if (ahead.LengthSquared() > 1e-8f)
                transform.rotation = Quaternions.Slerp(transform.rotation, Quaternions.LookRotation(ahead), agent.speed * Time.deltaTime);
            t += step * Time.deltaTime;
            yield return null;
        }
    }

    void FinishCrossing(NavMeshAgent agent)
    {
        agent.updateRotation = true;
        agent.updatePosition = true;
        agent.CompleteOffMeshLink();
        agent.isStopped = false;
        _isMovingAcrossNavMeshLink = false;
        _pauseOffMeshLink = false;
        _corountine = null;
    }

    // Ends a crossing early, leaving the mover where it is with its agent back in charge.
    void EndCrossing()
    {
        if (!_isMovingAcrossNavMeshLink) return;
        if (_corountine != null) StopCoroutine(_corountine);
        _corountine = null;
        _isMovingAcrossNavMeshLink = false;
        _pauseOffMeshLink = false;
        if (_navAgent == null) return;
        _navAgent.updateRotation = true;
        _navAgent.updatePosition = true;
        _navAgent.isStopped = false;
        _navAgent.ResetPath();
    }
}
