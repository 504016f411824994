using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The player's arrival on an island: the player made from the manager's template, and the carried stacks its
/// stored counts stand for. Owned by the island scope; <see cref="GameManager.InitialisePlayer"/> and
/// <see cref="GameManager.InitStacksFromLoad"/> forward here.
/// </summary>
public sealed class PlayerSpawn
{
    /// <summary>The current island's spawn.</summary>
    public static PlayerSpawn Current => IslandScope.Get<PlayerSpawn>();

    /// <summary>The player made from gm's template at position under parent; null (and an error) without one.</summary>
    public Player? Spawn(GameManager gm, Vector3 position, Transform? parent)
    {
        if (gm._playerPrefab == null)
        {
            Debug.LogError(GameManager.LOG_TAG + "InitialisePlayer: no player template");
            return null;
        }
        var obj = EngineObject.Instantiate(gm._playerPrefab, position, Quaternion.Identity, parent);
        var player = obj.GetComponent<Player>();
        if (player == null) Debug.LogError(GameManager.LOG_TAG + "InitialisePlayer: the player template has no Player component");
        return player;
    }

    /// <summary>
    /// Puts the carried items of one stored count on the player: one item per pack or resource stack, rounded up.
    /// The stores are not changed; they stay the truth and the items only show them.
    /// </summary>
    public void BuildStack(GameManager gm, Player? player, GameManager.EStackInitType stackType, int stackAmount, Player.CarryItemPlacement placement)
    {
        if (stackAmount <= 0) return;
        if (player == null)
        {
            Debug.LogError(GameManager.LOG_TAG + "InitStacksFromLoad: no player to carry " + stackType);
            return;
        }
        Debug.Log(GameManager.LOG_TAG + "InitStacksFromLoad " + stackType + " : " + stackAmount);
        int remaining = stackAmount;
        int built = 0;
        while (remaining > 0)
        {
            int n = PerItemCount(gm, stackType);
            if (n <= 0) break;
            // The stored count is untrusted: a damaged one would otherwise build items until memory runs out.
            // The store keeps its count; only the picture stops here.
            if (built == MAX_CARRIED_ITEMS_FROM_LOAD)
            {
                Debug.LogWarning(GameManager.LOG_TAG + "InitStacksFromLoad: " + stackType + " : " + stackAmount + " would need more than "
                    + MAX_CARRIED_ITEMS_FROM_LOAD + " carried items; only those are shown");
                break;
            }
            built++;
            remaining -= n;
            var item = stackType switch
            {
                GameManager.EStackInitType.AMMO => ObjectPool.AllocateTurretBulletFromPool(gm.transform.position),
                GameManager.EStackInitType.DYNAMITE => ObjectPool.AllocateDynamiteFromPool(gm.transform.position),
                _ => ObjectPool.AllocateMetalFromPool(gm.transform.position),
            };
            if (item == null)
            {
                Debug.LogError(GameManager.LOG_TAG + "InitStacksFromLoad: the pool gave no " + stackType + " item");
                break;
            }

            player.PlaceOnStack(item, stackType == GameManager.EStackInitType.AMMO ? Player.CarryItemPlacement.Center : placement);
        }
    }

    /// <summary>The most items one carried stack is built with from a stored count.</summary>
    public const int MAX_CARRIED_ITEMS_FROM_LOAD = 1000;

    static int PerItemCount(GameManager gm, GameManager.EStackInitType stackType) => stackType switch
    {
        GameManager.EStackInitType.AMMO => Math.Min(CurrencyManager._ammo, gm._turretBulletsPerAmmoPack),
        GameManager.EStackInitType.DYNAMITE => Math.Min(ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE), gm._itemsPerResourceStack),
        _ => Math.Min(ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP), gm._itemsPerResourceStack),
    };
}
