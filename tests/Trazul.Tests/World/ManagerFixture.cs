/*
 * Builds a small playable scene in code for tests that need a real GameManager without the
 * authored island. Register only stores the player template and the scene factories; Build runs
 * when the named scene is loaded, and again on a later load. It creates the stores, pools, worlds
 * and tiles first and the manager last, since the manager refers to them and lists some as
 * initialisation dependencies. Objects are mostly made inactive, filled in and then switched on,
 * so their components start with their fields set.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World;

/// <summary>One tile of a fixture island: id, cell and what it costs (no costs: a start tile).</summary>
internal sealed record FixtureTile(string Id, int X, int Z, params Tile.ResourceRequirement[] Costs);

/// <summary>
/// A small game scene built in code: the two stores, the game pool with bullet, dynamite and scrap pools, the three
/// worlds, a handful of tiles and the game manager with its frame-rate display child. Scenes named "Empty" and the
/// fixture's own name are registered so the stage switch can go through "Empty" and back.
/// </summary>
internal sealed class ManagerFixture
{
    public const string PLAYER_TEMPLATE = "FixturePlayer";

    /// <summary>
    /// Null until the scene is first built. A later build assigns new objects to these fields, so
    /// read them again after a reload.
    /// </summary>
    public GameManager Manager = null!;
    public CurrencyManager Currency = null!;
    public ResourceManager Resources = null!;
    /// <summary>
    /// Holds the tiles in layout order, which need not be the id order of the manager's own array.
    /// </summary>
    public readonly List<Tile> Tiles = new();
    /// <summary>
    /// Counts the builds, so a test can tell whether a stage switch really made the scene anew.
    /// </summary>
    public int Builds;

    /// <summary>
    /// The ids are out of order on purpose of sorting: ordinal order is t1, t10, t2. Only t1 has no
    /// cost and so starts open.
    /// </summary>
    public static readonly FixtureTile[] SmallIsland =
    {
        new("t2", 16, 0, new Tile.ResourceRequirement(GlobalDefines.EResourceType.COIN, 50)),
        new("t10", 0, 16, new Tile.ResourceRequirement(GlobalDefines.EResourceType.COIN, 40)),
        new("t1", 0, 0),
    };

    /// <summary>
    /// Read during Build, so a change takes effect only if it is made before the scene loads.
    /// </summary>
    public FixtureTile[] Layout = SmallIsland;
    /// <summary>Adds a fidelity facade forced to low fidelity, as a weak device would score.</summary>
    public bool LowFidelity;

    /// <summary>
    /// Nothing is built here, so Layout and LowFidelity can still be set on the returned fixture
    /// until the scene is loaded.
    /// </summary>
    public ManagerFixture Register(string sceneName = "Game")
    {
        RegisterPlayerTemplate();
        SceneRegistry.Register(sceneName, _ => Build());
        SceneRegistry.Register(GameManager.EMPTY_SCENE_NAME, _ => new GameObject("Nothing"));
        return this;
    }

    static void RegisterPlayerTemplate()
    {
        // A template that is already registered is kept, so several fixtures can share the key.
        // The full name is needed because the field Resources hides the engine class of that name
        // inside this class.
        if (Trazul.Engine.Resources.Contains(PLAYER_TEMPLATE)) return;
        Trazul.Engine.Resources.RegisterTemplate(PLAYER_TEMPLATE, () =>
        {
            var go = new GameObject("Player") { tag = "Player" };
            var player = go.AddComponent<Player>();
            player._carryPoint = go.transform;
            player._carryLeftPoint = Child(go, "CarryLeft", new Vector3(-1.1f, 0.9f, 0f));
            player._carryRightPoint = Child(go, "CarryRight", new Vector3(0.75f, 0.9f, 0f));
            return go;
        });
    }

    static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = local;
        return child.transform;
    }

    /// <summary>
    /// Gives callers an object that is switched off, so they can add components and set fields
    /// before activating it.
    /// </summary>
    static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Switching the pool on at the end does not yet make it active in the scene, because its
    /// parent stays inactive until Build has wired up the ObjectPool. The pool is set to 6
    /// instances and to grow by one when none can be handed out.
    /// </summary>
    static PrefabPool MakePool(Transform parent, string name, GameObject template)
    {
        var go = Inactive(name);
        go.transform.SetParent(parent, false);
        var pool = go.AddComponent<PrefabPool>();
        pool._prefabs = new[] { new PrefabPool.PrefabInfo { _prefab = template, _count = 6 } };
        pool._onInstantiateFailed = PrefabPool.EInstantiateFailedPolicy.GROW_BY_ONE;
        go.SetActive(true);
        return pool;
    }

    /// <summary>
    /// The template is inactive itself and also sits under a parent that Build never switches on,
    /// so it stays out of play. Only the bullet variant gets a projectile and explicit item types;
    /// the others keep the defaults of ProducedItem.
    /// </summary>
    static GameObject ItemTemplate(Transform parent, string name, bool isBullet)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localScale = new Vector3(0.9f, 0.5f, 0.6f);
        var produced = go.AddComponent<ProducedItem>();
        produced._activeMeshRend = go.GetComponent<MeshRenderer>();
        if (isBullet)
        {
            go.AddComponent<TurretProjectile>();
            produced._producedItemType = ProducedItem.EProducedItemType.WEAPONS;
            produced._producedVisualType = ProducedItem.EProducedItemSubType.AMMO;
        }
        return go;
    }

    void Build()
    {
        Builds++;
        // The same fixture can be built again after a stage switch, and tiles of the earlier scene
        // must not remain in the list.
        Tiles.Clear();
        var stores = new GameObject("Stores");
        stores.SetActive(false);
        Currency = stores.AddComponent<CurrencyManager>();
        Currency._playerStartCoins = 50;
        Resources = stores.AddComponent<ResourceManager>();
        stores.SetActive(true);

        var poolRoot = Inactive("ObjectPool");
        var templates = Inactive("Templates");
        var pool = poolRoot.AddComponent<ObjectPool>();
        pool._turretBulletPool = MakePool(poolRoot.transform, "Bullets", ItemTemplate(templates.transform, "AmmoPack", true));
        pool._dynamitePool = MakePool(poolRoot.transform, "Dynamite", ItemTemplate(templates.transform, "DynamiteItem", false));
        pool._metalPool = MakePool(poolRoot.transform, "Scrap", ItemTemplate(templates.transform, "ScrapItem", false));
        // The manager's dependency list gets this proxy, which points at the pool, instead of the
        // pool itself.
        var proxy = poolRoot.AddComponent<InitialisationProxy>();
        proxy._targetScript = pool;
        poolRoot.SetActive(true);

        InitialisationProxy? fidelityProxy = null;
        // An existing facade is reused, so a rebuild may leave the proxy null; the manager then
        // gets no dependency for it.
        if (LowFidelity && !FidelityFacade._pExists)
        {
            var framework = Inactive("Framework");
            var fidelity = framework.AddComponent<FidelityFacade>();
            fidelity._isForceLowFidelity = true;
            fidelityProxy = framework.AddComponent<InitialisationProxy>();
            fidelityProxy._targetScript = fidelity;
            framework.SetActive(true);
        }

        var staticWorld = new GameObject("StaticWorld").AddComponent<KelvoEngine.World>();
        var tileWorld = new GameObject("TileWorld").AddComponent<KelvoEngine.World>();
        var pileWorld = new GameObject("PileWorld").AddComponent<KelvoEngine.World>();
        var playerStart = new GameObject("PlayerStart");
        playerStart.transform.SetParent(staticWorld.transform, false);
        playerStart.transform.position = new Vector3(4f, 0f, -16f);

        foreach (var spec in Layout) Tiles.Add(MakeTile(tileWorld.transform, spec));

        var gmObj = Inactive("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        gm._playerPrefab = Trazul.Engine.Resources.Load<GameObject>(PLAYER_TEMPLATE);
        gm._playerStart = playerStart;
        gm._staticWorld = staticWorld;
        gm._tileWorld = tileWorld;
        gm._itemPileGridWorld = pileWorld;
        // The cost factor test expects exactly these three entries, for levels 1 to 3.
        gm._tileCostMultiplierByLvl = new[] { 1f, 1.1f, 1.25f };
        gm._initDepends.Add(Currency);
        gm._initDepends.Add(Resources);
        gm._initDepends.Add(proxy);
        if (fidelityProxy != null) gm._initDepends.Add(fidelityProxy);
        // Never switched on here, so the display stays off when its parent, the manager, is
        // activated.
        var fps = Inactive("FPSDisplay");
        fps.AddComponent<DebugFPSDisplay>();
        fps.transform.SetParent(gmObj.transform, false);
        Manager = gm;
        // Comes last, once the references and dependencies are in place, because activation lets
        // the manager start.
        gmObj.SetActive(true);
    }

    static Tile MakeTile(Transform parent, FixtureTile spec)
    {
        var go = Inactive(spec.Id);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(spec.X, 0f, spec.Z);
        go.layer = 6;
        var box = go.AddComponent<BoxCollider>();
        // Cells are 16 apart, so a 15.2 wide trigger leaves a gap of 0.8 between neighbours and a
        // point cannot lie in two of them.
        box.size = new Vector3(15.2f, 3f, 15.2f);
        box.isTrigger = true;
        var unlocked = new GameObject("Unlocked");
        unlocked.transform.SetParent(go.transform, false);
        // Every priced or start cell carries its panel; the panel is what lets a cell with nothing to pay open.
        var panel = new GameObject("TilePanel");
        panel.transform.SetParent(go.transform, false);
        panel.transform.localPosition = new Vector3(0f, 6f, 0f);
        var locked = panel.AddComponent<TileLocked>();
        locked._canvasGroup = panel.AddComponent<Trazul.Engine.UI.CanvasGroup>();
        var tile = go.AddComponent<Tile>();
        tile._id = spec.Id;
        tile._unlocked = unlocked;
        // A tile given no costs gets an empty array here, not null, because Costs is a params
        // parameter.
        tile._resourceRequirements = spec.Costs;
        go.SetActive(true);
        return tile;
    }
}
