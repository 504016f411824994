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

    /// <summary>The agent's current velocity; zero without an agent.</summary>
    public Vector3 _pVelocity => _agent == null ? Vector3.Zero : _agent.velocity;
}
