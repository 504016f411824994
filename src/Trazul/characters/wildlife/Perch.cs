using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>
/// A bird's perch post. Whatever walks into its volume is logged; the player is asked to wait for the eagle, an
/// activity it does not have, so it keeps walking as before.
/// </summary>
public class Perch : Behaviour
{
    public const string LOG_TAG = "[Perch] ";

    protected override void OnTriggerEnter(Collider other)
    {
        Debug.Log(LOG_TAG + "OnTriggerEnter: Perch:" + other.name);
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
        var player = other.GetComponent<Player>();
        if (player == null) return;
        player.TryStartBehaviour(BehaviourBase.EBehaviour.PLAYER_WAIT_FOR_EAGLE);
    }
}
