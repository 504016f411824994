using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;

namespace Trazul.Content.Sample;

/// <summary>
/// Walks its navigation agent round a list of waypoints, pausing at each, and feeds the walk speed to its animator;
/// the walk state's footstep events give the body a small hop.
/// </summary>
public sealed class SampleWaypointWalker : Behaviour
{
    /// <summary>The points visited in turn (world space).</summary>
    public List<Vector3> waypoints = new();
    /// <summary>Seconds spent standing at each point.</summary>
    public float pause = 1f;
    /// <summary>The child that hops on footsteps.</summary>
    public Transform? body;
    /// <summary>Height of the footstep hop.</summary>
    public float hopHeight = 0.35f;

    NavMeshAgent? _agent;
    Animator? _animator;
    int _next;
    float _waitUntil;
    float _hop;
    Vector3 _bodyRest;

    const string MoveSpeed = "MoveSpeed";

    protected override void Start()
    {
        _agent = GetComponent<NavMeshAgent>();
        _animator = GetComponent<Animator>();
        if (body is not null) _bodyRest = body.localPosition;
        GoToNext();
    }

    protected override void Update()
    {
        if (_agent is null || waypoints.Count == 0) return;
        if (_animator is not null) _animator.SetFloat(MoveSpeed, _agent.velocity.Length());
        if (body is not null)
        {
            _hop = MathF.Max(0f, _hop - Time.deltaTime * 4f);
            body.localPosition = _bodyRest + new Vector3(0f, MathF.Sin(_hop * MathF.PI) * hopHeight, 0f);
        }
        if (_agent.remainingDistance > _agent.stoppingDistance + 0.05f) return;
        if (_waitUntil < 0f) _waitUntil = Time.time + pause;
        else if (Time.time >= _waitUntil) GoToNext();
    }

    void GoToNext()
    {
        if (_agent is null || waypoints.Count == 0) return;
        _waitUntil = -1f;
        _agent.SetDestination(waypoints[_next]);
        _next = (_next + 1) % waypoints.Count;
    }

    // Animation event of the walk state.
    void OnFootStep() => _hop = 1f;
}
