using Trazul.Engine;
using Trazul.Engine.Physics;

namespace KelvoEngine;

/// <summary>The trigger at a shop's entrance: it hears the player come and go and does nothing more yet.</summary>
public class ShopReveal : Behaviour
{
    public const string DEBUG_LOG_PREFIX = "[ShopReveal] ";

    public GlobalDefines.EResourceType _resourceExchangeType = GlobalDefines.EResourceType.COIN;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GlobalDefines.TAG_PLAYER)) return;
    }
}
