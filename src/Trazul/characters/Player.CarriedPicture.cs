using Trazul.Engine;

namespace KelvoEngine;

// The carried picture. The stores are the truth; the side stacks and the pack stack only show them: after any
// change of scrap, dynamite or bullets the matching stack holds ceil(count / per item) settled items. Items on
// their way (flying on, or still hanging while their amount has already been taken) are not settled: whoever
// moves them marks them, so a sync never takes away or doubles an item another routine is about to move.
public partial class Player
{
    /// <summary>Carry offset of side items in front of their carry point.</summary>
    public const float SIDE_ITEM_FORWARD = 0.6154231f;
    /// <summary>Side offset of the right stack's items.</summary>
    public const float RIGHT_ITEM_SIDE = 0.375f;
    /// <summary>
    /// Side items stand this many stack steps apart: the carry interface counts a side stack in steps of
    /// <see cref="RESOURCE_ITEM_HEIGHT"/>, and the scrap and dynamite items are about twice that high.
    /// </summary>
    public const float SIDE_ITEM_RISE = 2f;
    /// <summary>Forward offset of a centre pack per unit of its depth.</summary>
    public const float PACK_DEPTH_FACTOR = 1.18f;

    [NonSerialized] readonly HashSet<GameObject> _itemsInMotion = new();
    [NonSerialized] int _packsLeaving;
    [NonSerialized] int _stackItemsFallingCount;
    [NonSerialized] bool _subscribedToStores;

    /// <summary>Carried items of a falling pass still dropping; hand-overs wait for 0.</summary>
    public int _pStackItemsFallingCount => _stackItemsFallingCount;

    /// <summary>Finished falling passes over this stack, for the next pass to take.</summary>
    [NonSerialized] internal readonly Stack<CarriedStackFall.FallingPass> _fallingPasses = new();

    /// <summary>Counts one more (or, with a negative delta, one fewer) item of a falling pass on this stack.</summary>
    public void AddFallingItems(int delta) => _stackItemsFallingCount = Math.Max(0, _stackItemsFallingCount + delta);

    /// <summary>Marks a listed item as on its way: the picture does not count it until <see cref="SettleItem"/>.</summary>
    public void MarkItemInMotion(GameObject item) => _itemsInMotion.Add(item);

    /// <summary>Counts a marked item as part of the picture again.</summary>
    public void SettleItem(GameObject item) => _itemsInMotion.Remove(item);

    /// <summary>True while the item is marked as on its way.</summary>
    public bool IsItemInMotion(GameObject item) => _itemsInMotion.Contains(item);

    /// <summary>
    /// A pack has left the centre stack but its bullets are still on the counter (they leave when the turret takes
    /// them): the picture counts it as carried until <see cref="EndPackLeaving"/>.
    /// </summary>
    public void BeginPackLeaving() => _packsLeaving++;

    /// <summary>Ends one <see cref="BeginPackLeaving"/>; call it just before the bullets leave the counter.</summary>
    public void EndPackLeaving() => _packsLeaving = Math.Max(0, _packsLeaving - 1);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_subscribedToStores) return;
        _subscribedToStores = true;
        ResourceManager._OnResourceChanged += OnResourceChangedForPicture;
        CurrencyManager._OnAmmoValueChanged += OnAmmoChangedForPicture;
    }

    protected override void OnDisable()
    {
        if (_subscribedToStores)
        {
            _subscribedToStores = false;
            ResourceManager._OnResourceChanged -= OnResourceChangedForPicture;
            CurrencyManager._OnAmmoValueChanged -= OnAmmoChangedForPicture;
        }
        base.OnDisable();
    }

    void OnResourceChangedForPicture(GlobalDefines.EResourceType type, int delta)
    {
        if (type == GlobalDefines.EResourceType.SCRAP) SyncCarriedStack(CarryItemPlacement.Right);
        else if (type == GlobalDefines.EResourceType.DYNAMITE) SyncCarriedStack(CarryItemPlacement.Left);
    }

    void OnAmmoChangedForPicture(int delta) => SyncCarriedStack(CarryItemPlacement.Center);

    /// <summary>Brings all three stacks in line with the stores.</summary>
    public void SyncCarriedPicture()
    {
        SyncCarriedStack(CarryItemPlacement.Right);
        SyncCarriedStack(CarryItemPlacement.Left);
        SyncCarriedStack(CarryItemPlacement.Center);
    }

    /// <summary>
    /// Adds or takes away items at the top of one stack until its settled items show the store's count. Only the
    /// game's player is synced (helpers carry for themselves).
    /// </summary>
    public void SyncCarriedStack(CarryItemPlacement placement)
    {
        if (!ReferenceEquals(GameManager._pPlayer, this) || !EngineObject.IsAlive(this)) return;
        int needed = NeededItems(placement);
        int settled = CountSettled(placement);
        if (needed == settled) return;
        Debug.Log(LOG_TAG + "SyncCarriedStack " + placement + " settled " + settled + " needed " + needed);
        // Bounded by the store's count; a damaged count is held at the load limit.
        needed = Math.Min(needed, GameManager.MAX_CARRIED_ITEMS_FROM_LOAD);
        while (settled > needed)
        {
            var top = TopSettled(placement);
            if (top == null) break;
            RemoveCarryItem(top, placement);
            ReturnCarriedToPool(top, placement);
            settled--;
        }
        while (settled < needed)
        {
            if (!AddPictureItem(placement)) break;
            settled++;
        }
    }

    int NeededItems(CarryItemPlacement placement)
    {
        if (placement == CarryItemPlacement.Center)
        {
            int per = GameManager._pBulletsPerStackedAmmo;
            int packs = per <= 0 ? 0 : CeilDiv(CurrencyManager._ammo, per);
            return Math.Max(0, packs - _packsLeaving);
        }
        int perStack = GameManager._pResourcesPerStack;
        var type = placement == CarryItemPlacement.Left ? GlobalDefines.EResourceType.DYNAMITE : GlobalDefines.EResourceType.SCRAP;
        return perStack <= 0 ? 0 : CeilDiv(ResourceManager.GetResource(type), perStack);
    }

    static int CeilDiv(int count, int per) => count <= 0 ? 0 : (int)(((long)count + per - 1) / per);

    List<GameObject?> ListOf(CarryItemPlacement placement) => placement switch
    {
        CarryItemPlacement.Left => _carryLeftItems,
        CarryItemPlacement.Right => _carryRightItems,
        _ => _carryItems,
    };

    Transform? PointOf(CarryItemPlacement placement) => placement switch
    {
        CarryItemPlacement.Left => _carryLeftPoint,
        CarryItemPlacement.Right => _carryRightPoint,
        _ => _carryPoint,
    };

    bool IsSettled(GameObject? item, CarryItemPlacement placement)
    {
        if (item == null || _itemsInMotion.Contains(item)) return false;
        if (item.transform.parent != PointOf(placement)) return false;
        if (placement != CarryItemPlacement.Center) return true;
        var produced = item.GetComponent<ProducedItem>();
        return produced != null && produced._producedVisualType == ProducedItem.EProducedItemSubType.AMMO;
    }

    int CountSettled(CarryItemPlacement placement)
    {
        var list = ListOf(placement);
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (IsSettled(list[i], placement)) n++;
        return n;
    }

    GameObject? TopSettled(CarryItemPlacement placement)
    {
        var list = ListOf(placement);
        for (int i = list.Count - 1; i >= 0; i--)
            if (IsSettled(list[i], placement)) return list[i];
        return null;
    }

    static void ReturnCarriedToPool(GameObject item, CarryItemPlacement placement)
    {
        switch (placement)
        {
            case CarryItemPlacement.Left: ObjectPool.ReturnDynamiteToPool(item, 0f); break;
            case CarryItemPlacement.Right: ObjectPool.ReturnMetalToPool(item, 0f); break;
            default: ObjectPool.ReturnTurretBulletToPool(item, 0f); break;
        }
        // The pool takes it back at the next frame; until then it must not show on the stack.
        item.SetActive(false);
    }

    bool AddPictureItem(CarryItemPlacement placement)
    {
        var point = PointOf(placement);
        if (point == null) return false;
        var at = point.position;
        var item = placement switch
        {
            CarryItemPlacement.Left => ObjectPool.AllocateDynamiteFromPool(at),
            CarryItemPlacement.Right => ObjectPool.AllocateMetalFromPool(at),
            _ => ObjectPool.AllocateTurretBulletFromPool(at),
        };
        if (item == null)
        {
            Debug.LogWarning(LOG_TAG + "SyncCarriedStack: the pool gave no item for the " + placement + " stack");
            return false;
        }
        item.SetActive(true);
        PlaceOnStack(item, placement);
        return true;
    }

    /// <summary>
    /// Lists an item on a stack and puts it at the stack's top in its carried pose: packs show their stacked crate
    /// in front of the character, side items hang beside their carry point (dynamite lying down).
    /// </summary>
    public void PlaceOnStack(GameObject item, CarryItemPlacement placement)
    {
        AddCarryItem(item, placement);
        var point = PointOf(placement);
        item.transform.SetParent(point, false);
        float yaw = transform.localEulerAngles.Y;
        if (placement == CarryItemPlacement.Center)
        {
            var projectile = item.GetComponent<TurretProjectile>();
            if (projectile != null) projectile.SetAmmo(true, true);
            var produced = item.GetComponent<ProducedItem>();
            if (produced != null) produced.SetStacked(true);
            item.tag = GlobalDefines.TAG_STOCK_ITEM;
            float depth = produced != null ? produced.GetDepth() : 1f;
            item.transform.localPosition = new Vector3(0f, 1f + _stackHeight, PACK_DEPTH_FACTOR * depth);
            item.transform.eulerAngles = new Vector3(0f, yaw, 0f);
            return;
        }
        float x = placement == CarryItemPlacement.Right ? RIGHT_ITEM_SIDE : 0f;
        float h = placement == CarryItemPlacement.Right ? _stackRightHeight : _stackLeftHeight;
        item.transform.localPosition = new Vector3(x, h * SIDE_ITEM_RISE, SIDE_ITEM_FORWARD);
        item.transform.eulerAngles = new Vector3(placement == CarryItemPlacement.Left ? -90f : 0f, yaw, 0f);
    }
}
