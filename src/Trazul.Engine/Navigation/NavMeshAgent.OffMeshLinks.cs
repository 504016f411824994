namespace Trazul.Engine.Navigation;

// Off-mesh links: standing on one, crossing it, completing it.
public partial class NavMeshAgent
{
    /// <summary>True (default) for the agent to cross off-mesh links by itself, straight at its speed; false to wait on the link until <see cref="CompleteOffMeshLink"/>.</summary>
    public bool autoTraverseOffMeshLink { get => _autoTraverseOffMeshLink; set => _autoTraverseOffMeshLink = value; }

    /// <summary>True from the moment the agent reaches the start of an off-mesh link on its path until it has crossed it.</summary>
    public bool isOnOffMeshLink => _onLink && isOnNavMesh;

    /// <summary>The link the agent stands on, with its ground points in the direction of crossing; not valid off a link.</summary>
    public OffMeshLinkData currentOffMeshLinkData => !isOnOffMeshLink ? default : new OffMeshLinkData
    {
        valid = true,
        activated = _link != null && _link.activated,
        startPos = _path.GetCorner(_linkCorner),
        endPos = _path.GetCorner(_linkCorner + 1),
        offMeshLink = _link,
    };

    /// <summary>
    /// Ends the crossing of the link the agent stands on: the agent is put on the link's end and walks on along its path.
    /// Nothing happens off a link.
    /// </summary>
    public void CompleteOffMeshLink()
    {
        if (!_onLink || !_hasPath) return;
        var sys = NavigationSystem.Current;
        var end = _path.GetCorner(_linkCorner + 1);
        _sim = sys.SamplePosition(end, out var hit, NavMesh.SnapDistance, _areaMask) ? hit.position : end;
        _corner = Math.Min(_linkCorner + 2, _path.cornerCount - 1);
        _onLink = false;
        _linkCorner = -1;
        _link = null;
        WriteTransform();
    }

    // Standing on the link's start: the crossing begins (by itself, or held for whoever drives it).
    void EnterLink()
    {
        _onLink = true;
        _desired = Vector3.Zero;
        _speedNow = 0f;
    }

    // One step on a link: a self-crossing agent goes straight to the link's end at its speed; otherwise it holds still.
    void CrossStep(float dt)
    {
        _crossedThisStep = true;
        _move = Vector2.Zero;
        if (!_autoTraverseOffMeshLink || _isStopped || !_hasPath)
        {
            _desired = Vector3.Zero;
            _speedNow = 0f;
            return;
        }
        var end = _path.GetCorner(_linkCorner + 1);
        var to = end - _sim;
        float len = to.Length();
        float stepLen = _speed * dt;
        _desired = len > 1e-6f ? to / len * _speed : Vector3.Zero;
        _speedNow = _speed;
        if (len <= stepLen) CompleteOffMeshLink();
        else _sim += to / len * stepLen;
        _move = Vector2.Zero;
    }
}
