using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Navigation;
using Trazul.Engine.Physics;
using Trazul.Engine.Scenes;
using Trazul.Engine.UI;

namespace Trazul.Tests.World.Tiles;

/// <summary>
/// A few cells under a "TileWorld", built in the test: each priced or start cell has a panel (canvas group, three
/// cost rows, a lock obstacle), an "Unlocked" contents object and optionally sand corners; an obstacle manager
/// with a 16 x 1 x 16 obstacle template. <see cref="Start"/> runs the game manager's tile set-up, as start-up does.
/// </summary>
internal sealed class TileFixture
{
    public const string SCENE = "TileFixture";
    public const string OBSTACLE_TEMPLATE = "FixtureTileObstacle";

    public KelvoEngine.World TileWorld = null!;
    public TileWorldObstacleManager Obstacles = null!;
    public readonly Dictionary<string, Tile> Tiles = new();

    public Tile this[string id] => Tiles[id];

    /// <summary>Makes the roots in the scene being built (or the active one).</summary>
    public TileFixture()
    {
        RegisterObstacleTemplate();
        TileWorld = new GameObject("TileWorld").AddComponent<KelvoEngine.World>();
        var managerObj = new GameObject("TileWorldObstacleManager");
        managerObj.SetActive(false);
        Obstacles = managerObj.AddComponent<TileWorldObstacleManager>();
        Obstacles._obstacleTile = Resources.Load<GameObject>(OBSTACLE_TEMPLATE);
        managerObj.SetActive(true);
    }

    static void RegisterObstacleTemplate()
    {
        if (Resources.Contains(OBSTACLE_TEMPLATE)) return;
        Resources.RegisterTemplate(OBSTACLE_TEMPLATE, () =>
        {
            var go = new GameObject("TileObstacle");
            go.AddComponent<NavMeshObstacle>().carving = true;
            return go;
        });
    }

    /// <summary>Registers a scene that builds a fixture with <paramref name="build"/> and hands it back through <paramref name="built"/>.</summary>
    public static void RegisterScene(Action<TileFixture> build, Action<TileFixture>? built = null, string name = SCENE)
    {
        SceneRegistry.Register(name, _ =>
        {
            var f = new TileFixture();
            build(f);
            built?.Invoke(f);
        });
        if (!SceneRegistry.Contains("Empty")) SceneRegistry.Register("Empty", _ => new GameObject("Nothing"));
    }

    public static Tile.ResourceRequirement Coins(int amount) => new(GlobalDefines.EResourceType.COIN, amount);
    public static Tile.ResourceRequirement Wood(int amount) => new(GlobalDefines.EResourceType.WOOD, amount);

    /// <summary>A top-level cell with a panel (a start cell when it has no costs).</summary>
    public Tile Add(string id, int x, int z, Tile.ResourceRequirement[]? costs = null, Action<Tile>? configure = null,
        bool panel = true, bool corners = false, Transform? parent = null, bool lockedNested = false)
    {
        var go = new GameObject(id) { layer = 6 };
        go.SetActive(false);
        go.transform.SetParent(parent ?? TileWorld.transform, false);
        go.transform.localPosition = new Vector3(x, 0f, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(15.2f, 3f, 15.2f);
        var unlocked = new GameObject("Unlocked");
        unlocked.transform.SetParent(go.transform, false);

        var tile = go.AddComponent<Tile>();
        tile._id = id;
        tile._unlocked = unlocked;
        tile._resourceRequirements = costs ?? Array.Empty<Tile.ResourceRequirement>();
        if (panel) MakePanel(go.transform, lockedNested);
        if (corners) tile._groundManager = MakeCorners(go.transform);
        configure?.Invoke(tile);
        go.SetActive(true);
        Tiles[id] = tile;
        return tile;
    }

    /// <summary>A slave cell: no panel, unlocks with its master.</summary>
    public Tile AddSlave(string id, int x, int z, Tile master) => Add(id, x, z, panel: false, configure: t => t._masterTile = master);

    /// <summary>A plain anchor under a cell, at world x = <paramref name="worldX"/>, for nested cells with unique keys.</summary>
    public Transform Anchor(Tile owner, string name, float worldX)
    {
        var a = new GameObject(name);
        a.transform.SetParent(owner.transform, false);
        a.transform.position = new Vector3(worldX, 0f, 0f);
        return a.transform;
    }

    static void MakePanel(Transform tile, bool lockedNested)
    {
        var panelObj = new GameObject("TilePanel");
        panelObj.SetActive(false);
        panelObj.transform.SetParent(tile, false);
        panelObj.transform.localPosition = new Vector3(0f, 6f, 0f);
        var group = panelObj.AddComponent<CanvasGroup>();
        var locked = panelObj.AddComponent<TileLocked>();
        locked._canvasGroup = group;
        locked._canvasTrans = panelObj.transform;
        locked._isLockedNested = lockedNested;
        var costs = new GameObject("Costs");
        costs.transform.SetParent(panelObj.transform, false);
        locked._resourcesPanel = costs;
        var ad = new GameObject("Ad");
        ad.transform.SetParent(panelObj.transform, false);
        locked._adPanel = ad;
        var rows = new TileLocked.ResourceElement[3];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = new GameObject("Row" + i);
            row.transform.SetParent(costs.transform, false);
            var textObj = new GameObject("Amount");
            textObj.transform.SetParent(row.transform, false);
            var iconObj = new GameObject("Icon");
            iconObj.transform.SetParent(row.transform, false);
            rows[i] = new TileLocked.ResourceElement { _panel = row, _amountText = textObj.AddComponent<Text>(), _resourceImg = iconObj.AddComponent<Image>() };
        }
        locked._elements = rows;
        var obstacleObj = new GameObject("LockObstacle");
        obstacleObj.transform.SetParent(panelObj.transform, false);
        var obstacle = obstacleObj.AddComponent<NavMeshObstacle>();
        obstacle.size = new Vector3(16f, 1f, 16f);
        obstacle.enabled = false;
        locked._lockObstacle = obstacle;
        panelObj.SetActive(true);
    }

    static GroundManager MakeCorners(Transform tile)
    {
        var ground = new GameObject("Ground");
        ground.transform.SetParent(tile, false);
        var gm = ground.AddComponent<GroundManager>();
        GameObject Piece(string name)
        {
            var p = new GameObject(name);
            p.transform.SetParent(ground.transform, false);
            return p;
        }
        gm._northEastCorner = Piece("NE"); gm._northEastFull = Piece("NE Full");
        gm._southEastCorner = Piece("SE"); gm._southEastFull = Piece("SE Full");
        gm._southWestCorner = Piece("SW"); gm._southWestFull = Piece("SW Full");
        gm._northWestCorner = Piece("NW"); gm._northWestFull = Piece("NW Full");
        return gm;
    }

    /// <summary>The start-up pass of the game manager over every cell of the loaded scenes.</summary>
    public void Start() => GameManager.SetupTiles();

    /// <summary>The world obstacle stored for a cell, or null.</summary>
    public static NavMeshObstacle? WorldObstacle(Tile tile) =>
        TileWorldObstacleManager._pNavObstacles.TryGetValue(TileWorldObstacleManager.GridPointOf(tile), out var o) ? o : null;

    /// <summary>Pays the whole remaining cost of a cell, as the last landing icon would, and refreshes it.</summary>
    public static void PayAll(Tile tile)
    {
        foreach (var r in tile._runtimeResourceRequirements) if (r is not null) r._amount = 0;
        tile.TryUnlockOrRefreshUI(true);
    }
}
