using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;

namespace Trazul.Content.Sample;

/// <summary>
/// Walks its navigation agent round a list of waypoints, pausing at each, and feeds the walk speed to its animator;
/// the walk state's footstep events give the body a small hop. Its path's corners are drawn as debug lines.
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

    /// <summary>Colour of the drawn path.</summary>
    public Color pathColor = new(1f, 0.85f, 0.2f, 1f);

    Vector3[] _corners = new Vector3[16];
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
        if (body != null) _bodyRest = body.localPosition;
        GoToNext();
    }

    protected override void Update()
    {
        if (_agent == null || waypoints.Count == 0) return;
        if (_animator != null) _animator.SetFloat(MoveSpeed, _agent.velocity.Length());
        if (body != null)
        {
            _hop = MathF.Max(0f, _hop - Time.deltaTime * 4f);
            body.localPosition = _bodyRest + new Vector3(0f, MathF.Sin(_hop * MathF.PI) * hopHeight, 0f);
        }
        DrawPath();
        if (_agent.remainingDistance > _agent.stoppingDistance + 0.05f) return;
        if (_waitUntil < 0f) _waitUntil = Time.time + pause;
        else if (Time.time >= _waitUntil) GoToNext();
    }

    void GoToNext()
    {
        if (_agent == null || waypoints.Count == 0) return;
        _waitUntil = -1f;
        _agent.SetDestination(waypoints[_next]);
        _next = (_next + 1) % waypoints.Count;
    }

    void DrawPath()
    {
        if (_agent == null || !_agent.hasPath) return;
        // From the agent through the corners still ahead, lifted a little above the ground.
        var lift = new Vector3(0f, 0.1f, 0f);
        var from = _agent.nextPosition + lift;
        int n = _agent.GetRemainingCornersNonAlloc(_corners);
        if (n == _corners.Length) Array.Resize(ref _corners, n * 2);
        for (int i = 0; i < n; i++)
        {
            var to = _corners[i] + lift;
            Engine.Rendering.DebugDraw.Line(from, to, pathColor);
            from = to;
        }
    }

    // Animation event of the walk state.
    void OnFootStep() => _hop = 1f;
}
