using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// A helper worker (stocker or cashier). Carries and walks like the player; the stations read the velocity of its
/// agent. Its work routines come with the helper workers themselves.
/// </summary>
public class Helper : Player
{
    public new const string LOG_TAG = "[Helper] ";

    /// <summary>What a helper does.</summary>
    public enum eHelperType
    {
        UNKNOWN = 0,
        STOCKER = 1,
        CASHIER = 2,
    }

    /// <summary>
    /// For a station a helper stays in: counts the stay on dwell and, once it passed workTime (the count then starts
    /// again), gives the character of the collider when it stands still (agent speed squared below stillSpeedSq).
    /// </summary>
    public static Player? StillAfterDwell(Trazul.Engine.Physics.Collider other, ref float dwell, float workTime, float stillSpeedSq)
    {
        dwell += Time.deltaTime;
        if (dwell <= workTime) return null;
        dwell = 0f;
        var helper = other.GetComponentInParent<Player>();
        if (helper == null) return null;
        var agent = helper.GetComponent<Trazul.Engine.Navigation.NavMeshAgent>();
        return agent == null || agent.velocity.LengthSquared() < stillSpeedSq ? helper : null;
    }

    /// <summary>The agent's current velocity; zero without an agent.</summary>
    public Vector3 _pVelocity => _agent == null ? Vector3.Zero : _agent.velocity;
}
