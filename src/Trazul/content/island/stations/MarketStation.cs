using Trazul.Engine;
using Trazul.Engine.Animation;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Rigs;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Puts the retail loop on the built market: each display's slot holders and stock room, the tills and queue points
/// of the stalls on their shops, and the guest manager with its customer template at the tram stop.
/// </summary>
public static class MarketStation
{
    public const string LOG_TAG = "[MarketStation] ";
    public const string CUSTOMER_TEMPLATE = "Customer";

    /// <summary>The stall of each shop type: its site tile and its name.</summary>
    public static readonly (Shop.eShopType Type, string Site, string Stall)[] Stalls =
    [
        (Shop.eShopType.PLUSHY_TOY, "TOY_SITE_2", "ToyStall"),
        (Shop.eShopType.SPORTS_EQIPMENT, "SPORTS_SITE_2", "SportsStall"),
        (Shop.eShopType.CLOTHES, "CLOTHES_SITE_2", "ClothesStall"),
    ];

    /// <summary>The displays' slot holders and the tills (tile world built).</summary>
    public static void WireFloor(IslandBuild b)
    {
        var holders = new Dictionary<IslandTileObjects, List<ItemDest>>();
        foreach (var (display, _, holder) in b.SlotHolders)
        {
            var dest = holder.GetComponent<ItemDest>();
            if (dest == null) continue;
            if (!holders.TryGetValue(display, out var list)) holders[display] = list = new List<ItemDest>();
            list.Add(dest);
        }
        foreach (var t in b.Tiles)
        {
            var display = t.Tile.GetComponent<StockDisplay>();
            if (display == null) continue;
            display._tile = t.Component;
            display._slotHolders = holders.TryGetValue(t, out var list) ? list.ToArray() : Array.Empty<ItemDest?>();
            if (display._slotHolders.Length == 0) Debug.LogError(LOG_TAG + "WireFloor: " + t.Row.Id + " has no slot holder");
            WireIconBubble(t, display);
        }
        foreach (var (_, site, stall) in Stalls)
        {
            var till = Stall(b, site, stall)?.Find("TillPoint");
            if (till == null) continue;
            if (till.GetComponent<Till>() == null) till.gameObject.AddComponent<Till>();
            IslandStations.Hear(till.gameObject);
        }
    }

    /// <summary>The shops' tills and queue points, and the guest manager (shops built).</summary>
    public static void WireShops(IslandBuild b, ShopManager shops)
    {
        foreach (var (type, site, stall) in Stalls)
        {
            var shop = ShopOf(shops, type);
            var s = Stall(b, site, stall);
            if (shop == null || s == null)
            {
                Debug.LogError(LOG_TAG + "WireShops: no shop or stall for " + type);
                continue;
            }
            shop._tillObj = s.Find("TillPoint");
            shop._queuePoint = s.Find("QueuePoint");
        }
        var host = b.StaticWorld != null ? b.StaticWorld.transform.Find("GuestManager") : null;
        if (host == null)
        {
            Debug.LogError(LOG_TAG + "WireShops: no GuestManager object; the market has no customers");
            return;
        }
        // Customers and helpers roam the whole market for minutes before each has entered every broad-phase cell of it:
        // the cells are made ahead (over the frames after the first), so a walker's first step into one allocates nothing.
        var reservation = host.gameObject.AddComponent<BroadPhaseReservation>();
        reservation._min = StationTuning.MarketWalkMin;
        reservation._max = StationTuning.MarketWalkMax;
        reservation._crowd = StationTuning.MARKET_CELL_CROWD;
        reservation._crowdTop = StationTuning.CROWD_BAND_TOP;
        var guests = host.gameObject.AddComponent<GuestManager>();
        if (!Resources.Contains(CUSTOMER_TEMPLATE)) Resources.RegisterTemplate(CUSTOMER_TEMPLATE, BuildCustomer);
        guests._genericBaseGuest = IslandTemplates.Load(CUSTOMER_TEMPLATE);
        guests._ExitObj = IslandShapes.Empty(host.parent, "GuestExit", new Vector3(0f, 0f, StationTuning.GUEST_EXIT_Z));
        guests._shop = ShopOf(shops, Shop.eShopType.PLUSHY_TOY);
    }

    static Shop? ShopOf(ShopManager shops, Shop.eShopType type)
    {
        var obj = shops.ShopObjOf(type);
        return obj != null ? obj.GetComponent<Shop>() : null;
    }

    // The bubble over a bought display that says what it waits for: one icon per kind (0 a question mark), of which
    // the display keeps its own kind's.
    static void WireIconBubble(IslandTileObjects t, StockDisplay display)
    {
        display._iconBubble = StationBubbles.IconBubble(t.Unlocked.transform, "IconBubble", DisplayBubbleAt, 0f, out var content);
        var icons = new GameObject?[StockKinds];
        var unknown = StationBubbles.Label(content, "Icon 0", new Vector2(0f, 6f), 64, 80f);
        unknown.text = "?";
        icons[0] = unknown.gameObject;
        for (int kind = 1; kind < StockKinds; kind++)
        {
            // The class's picture in the kind's colour, lightened so the picture still reads.
            var tint = Color.Lerp(IslandPalette.Kind(kind), Color.white, 0.35f);
            icons[kind] = StationBubbles.Icon(content, "Icon " + kind, KindIcon(kind), tint).gameObject;
        }
        display._stockIcons = icons;
    }

    static readonly Vector3 DisplayBubbleAt = new(0f, 5f, 4f);
    const int StockKinds = 13;

    static string KindIcon(int kind) => kind switch
    {
        <= (int)StockItem.EStockItemSubType.SHOES => SpriteFactory.Shirt,
        <= (int)StockItem.EStockItemSubType.GOLF => SpriteFactory.Ball,
        _ => SpriteFactory.PlushBear,
    };

    static Transform? Stall(IslandBuild b, string site, string stall)
    {
        var t = b.Find(site);
        return t?.Unlocked.transform.Find(stall);
    }

    // A shopper: tagged "Customer" on the characters layer, a thin trigger capsule and its own kinematic body (so
    // the volumes it walks through hear it), an agent, the rig in a customer look under "Visual".
    static GameObject BuildCustomer()
    {
        var go = new GameObject(CUSTOMER_TEMPLATE) { tag = GlobalDefines.TAG_CUSTOMER, layer = IslandTemplates.CHARACTERS_LAYER };
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.isTrigger = true;
        capsule.radius = StationTuning.CUSTOMER_CAPSULE_RADIUS;
        capsule.height = StationTuning.CUSTOMER_CAPSULE_HEIGHT;
        capsule.center = new Vector3(0f, StationTuning.CUSTOMER_CAPSULE_HEIGHT * 0.5f, 0f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.radius = BehaviourCustomerMoveOnWorld.AGENT_RADIUS;
        agent.speed = StationTuning.CUSTOMER_SPEED;
        var visual = IslandRigs.Humanoid(go.transform, "Visual", HumanoidLook.Customer, Vector3.Zero);
        visual.AddComponent<AnimationEvents>();
        var customer = go.AddComponent<Customer>();
        customer._animator = visual.GetComponent<Animator>();
        customer._visual = visual.transform;
        customer._moveSpeed = StationTuning.CUSTOMER_SPEED;
        customer._capsule = capsule;
        customer._rightHand = IslandShapes.Empty(go.transform, "HandRight", new Vector3(0.8f, 1.4f, 0.4f)).transform;
        return go;
    }
}
