using Trazul.Engine;
using Trazul.Engine.Navigation;

namespace KelvoEngine;

/// <summary>
/// A helper worker (stocker or cashier). Carries like the player; the stations read the velocity of its agent.
/// Its work routines come with the helper workers themselves.
/// </summary>
public class Helper : Player
{
    public new const string LOG_TAG = "[Helper] ";

    /// <summary>The worker's navigation agent (found on the object when not set).</summary>
    public NavMeshAgent? _agent;

    /// <summary>The agent's current velocity; zero without an agent.</summary>
    public Vector3 _pVelocity => _agent == null ? Vector3.Zero : _agent.velocity;

    protected override void Awake()
    {
        base.Awake();
        if (_agent == null) _agent = GetComponent<NavMeshAgent>();
    }
}
