using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace KelvoEngine;

/// <summary>
/// Puts the game's components on the built tile objects once every tile exists, so masters and path lists can
/// name other tiles: the <see cref="Tile"/> with its authored values, the panel's <see cref="TileLocked"/>, the
/// sand corners' <see cref="GroundManager"/>, the tool shed's level gate, the kinematic bodies of displays and
/// nested tiles, the stock rooms, displays and slot holders, and the logs and coils.
/// </summary>
public static class IslandComponents
{
    public const string LOG_TAG = "[IslandComponents] ";

    public const float TILT_MAX_ANGLE = 1.5f;

    public static void WireTiles(IslandBuild b)
    {
        var tiles = new Dictionary<string, Tile>(StringComparer.Ordinal);
        foreach (var t in b.Tiles)
        {
            if (t.Panel != null) WirePanel(t);
            var tile = t.Tile.AddComponent<Tile>();
            tiles[t.Row.Id] = tile;
            t.Component = tile;
        }
        foreach (var t in b.Tiles)
        {
            var row = t.Row;
            var tile = t.Component!;
            tile._id = row.Id;
            tile._isObjectOnLand = row.Has(IslandTileFlags.ObjectOnLand);
            tile._isBridge = row.Has(IslandTileFlags.Bridge);
            tile._snapToGrid = true;
            tile._isAd = false;
            tile._animateUnlock = !row.Has(IslandTileFlags.NoUnlockPunch);
            // The unlock's payoff: a burst of dust and confetti, and the sparkle of a cell placed from a blueprint.
            // A cell without the punch plays no effects, so it carries no burst.
            if (tile._animateUnlock) tile._unlockedPfx = UnlockBurst(t.Tile.transform);
            tile._spawnedPfx = IslandTemplates.Load("FX_Sparkle");
            bool tilts = row.Has(IslandTileFlags.Tilts);
            tile._removeTilt = !tilts;
            if (tilts) tile._tiltMaxAngle = TILT_MAX_ANGLE;
            tile._unlocked = t.Unlocked;
            tile._lockedCanvas = t.PanelGroup != null ? t.PanelGroup.gameObject : null;
            if (row.Has(IslandTileFlags.PanOnUnlock)) tile._panTargetOnUnlock = t.PanTarget;
            var costs = new Tile.ResourceRequirement[row.Costs.Length];
            for (int i = 0; i < costs.Length; i++) costs[i] = new Tile.ResourceRequirement(row.Costs[i].Type, row.Costs[i].Amount);
            tile._resourceRequirements = costs;
            if (row.Master is not null)
            {
                if (tiles.TryGetValue(row.Master, out var master)) tile._masterTile = master;
                else Debug.LogError(LOG_TAG + "WireTiles: " + row.Id + " names the master " + row.Master + ", which was not built");
            }
            foreach (var id in row.PathIds)
            {
                if (tiles.TryGetValue(id, out var p)) tile._linearTilePathUnlocks.Add(p);
                else Debug.LogError(LOG_TAG + "WireTiles: " + row.Id + " names the path tile " + id + ", which was not built");
            }
            int kind = KindOfRow(row);
            if (kind > 0)
            {
                tile._itemSubType = (StockItem.EStockItemSubType)kind;
                tile._itemType = ContentValidator.ClassOf(kind);
            }
            if (row.Contents == IslandContents.Cashier) tile._itemType = CashierClass(row.Id);
            if (!row.IsNested && t.FullCorners[0] != null) tile._groundManager = WireGround(t);
            // Displays and every nested tile carry their own kinematic body, so nested boxes do not join the display's.
            if (row.Contents == IslandContents.Display || row.IsNested)
            {
                var body = t.Tile.AddComponent<Rigidbody>();
                body.isKinematic = true;
                body.useGravity = false;
            }
            if (row.Contents == IslandContents.StockRoom) t.Tile.AddComponent<StockRefill>();
            if (row.Contents == IslandContents.Display) t.Tile.AddComponent<StockDisplay>();
            if (row.Has(IslandTileFlags.Spawner)) WireSpawner(t, tile);
            var gate = t.Tile.transform.Find("LevelLock");
            if (gate != null) tile._levelUpTile = WireLevelGate(gate.gameObject, tile);
            // The lighthouse's logs and coils are the North Isle's: their arrows answer the tutorial's call for wood and rope.
            var stageType = row.Id == "NORTH_ISLAND_UNLOCK" ? FtueStageModifier.EFtueStageType.RESOURCE : FtueStageModifier.EFtueStageType.NONE;
            foreach (var p in t.Pickups) WirePickup(p, stageType);
        }
        foreach (var (display, kind, holder) in b.SlotHolders) WireSlots(holder, kind);
    }

    /// <summary>Seconds the unlock burst's confetti stays in the air at most.</summary>
    public const float UNLOCK_BURST_TIME = 1.8f;

    // Sand-coloured dust thrown out low over the whole cell, with a fountain of confetti from its middle.
    static ParticleSystem UnlockBurst(Transform tile)
    {
        var dustGo = new GameObject("UnlockPfx");
        dustGo.transform.SetParent(tile, false);
        dustGo.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        dustGo.transform.localRotation = Quaternions.Euler(-90f, 0f, 0f);
        var dust = dustGo.AddComponent<ParticleSystem>();
        Burst(dust, 36, new Vector2(3f, 7f), new Vector2(0.5f, 1f), new Vector2(1.4f, 2.4f), 0.2f, 75f, 6f);
        dust.startColor = IslandPalette.Sand;
        dust.endColor = new Color(IslandPalette.Sand.r, IslandPalette.Sand.g, IslandPalette.Sand.b, 0f);
        dust.endSizeMultiplier = 1.8f;

        var confettiGo = new GameObject("Confetti");
        confettiGo.transform.SetParent(dustGo.transform, false);
        var confetti = confettiGo.AddComponent<ParticleSystem>();
        Burst(confetti, 60, new Vector2(10f, 16f), new Vector2(1.1f, UNLOCK_BURST_TIME), new Vector2(0.35f, 0.6f), 1.2f, 30f, 1.5f);
        confetti.startColor = IslandPalette.Yellow;
        confetti.startColorMax = IslandPalette.Red;
        confetti.endColor = new Color(1f, 1f, 1f, 0f);
        confetti.endSizeMultiplier = 0.8f;
        return dust;
    }

    static void Burst(ParticleSystem ps, int count, Vector2 speed, Vector2 life, Vector2 size, float gravity, float angle, float radius)
    {
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = UNLOCK_BURST_TIME;
        ps.rateOverTime = 0f;
        ps.startSpeed = speed;
        ps.startLifetime = life;
        ps.startSize = size;
        ps.gravityModifier = gravity;
        ps.shapeAngle = angle;
        ps.shapeRadius = radius;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.bursts.Add(new ParticleBurst(0f, count));
    }

    static TileLocked WirePanel(IslandTileObjects t)
    {
        var locked = t.Panel!.AddComponent<TileLocked>();
        locked._canvasGroup = t.PanelGroup;
        locked._canvasTrans = t.PanelGroup != null ? t.PanelGroup.transform : null;
        locked._resourcesPanel = t.PanelCosts;
        locked._lockObstacle = t.LockObstacle;
        locked._ftueUnlockArrow = t.FtueArrow;
        locked._isLockedNested = t.Row.IsNested && t.Row.Costs.Length > 0;
        var rows = new TileLocked.ResourceElement[t.PanelRows.Count];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = new TileLocked.ResourceElement { _panel = t.PanelRows[i].Panel, _amountText = t.PanelRows[i].Amount, _resourceImg = t.PanelRows[i].Icon };
        locked._elements = rows;
        return locked;
    }

    static GroundManager WireGround(IslandTileObjects t)
    {
        var g = t.Tile.AddComponent<GroundManager>();
        g._northEastCorner = t.RoundedCorners[0];
        g._southEastCorner = t.RoundedCorners[1];
        g._southWestCorner = t.RoundedCorners[2];
        g._northWestCorner = t.RoundedCorners[3];
        g._northEastFull = t.FullCorners[0];
        g._southEastFull = t.FullCorners[1];
        g._southWestFull = t.FullCorners[2];
        g._northWestFull = t.FullCorners[3];
        return g;
    }

    // A spawn cell offers a movement blueprint; the game has none to offer, so the cell leaves the world as it
    // initialises at start-up.
    static TileSpawner WireSpawner(IslandTileObjects t, Tile tile)
    {
        var spawner = t.Tile.AddComponent<TileSpawner>();
        spawner._tile = tile;
        spawner._movementTileType = TileSpawner.TileType.Blank;
        var option = new GameObject("SpawnerOption_Movement");
        option.transform.SetParent(t.Tile.transform, false);
        option.AddComponent<TileSpawnerOption>();
        tile._tileSpawner = spawner;
        tile._spawnedType = TileSpawner.SpawnType.Movement;
        tile._bluePrintSpawnType = TileSpawner.SpawnType.Movement;
        return spawner;
    }

    static TileLevelLocked WireLevelGate(GameObject canvas, Tile tile)
    {
        var gate = canvas.AddComponent<TileLevelLocked>();
        gate._canvasGroup = canvas.GetComponent<CanvasGroup>();
        gate._canvasTrans = canvas.transform;
        var panel = canvas.transform.Find("Panel");
        var text = panel != null ? panel.Find("LevelText") : null;
        gate._elements = [new TileLevelLocked.UIElement { _panel = panel != null ? panel.gameObject : null, _levelText = text != null ? text.GetComponent<Text>() : null }];
        gate._resourceTile = tile;
        return gate;
    }

    static void WirePickup(GameObject go, FtueStageModifier.EFtueStageType stageType) =>
        LogsAndCoils.Wire(go, go.name.StartsWith("WoodLog", StringComparison.Ordinal) ? GlobalDefines.EResourceType.WOOD : GlobalDefines.EResourceType.ROPE, stageType);

    static void WireSlots(GameObject holder, int kind)
    {
        var dest = holder.AddComponent<ItemDest>();
        var sub = (StockItem.EStockItemSubType)kind;
        var items = new ItemDest.ItemDisplayFormat[holder.transform.childCount];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = new ItemDest.ItemDisplayFormat
            {
                _type = sub,
                _pos = holder.transform.GetChild(i),
                // Shirts and shorts lie folded; dresses hang on a rail, turned a quarter.
                _folded = sub is StockItem.EStockItemSubType.SHIRT or StockItem.EStockItemSubType.SHORTS,
                _localEularOffset = sub == StockItem.EStockItemSubType.DRESS ? new Vector3(0f, 90f, 0f) : Vector3.Zero,
            };
        }
        dest._items = items;
    }

    /// <summary>The goods class a cashier tile serves (its till is that class's stall).</summary>
    public static StockItem.EStockItemType CashierClass(string id) => id switch
    {
        "HIRE_CASHIER_TOYS" => StockItem.EStockItemType.ANIMAL_TOY,
        "HIRE_CASHIER_SPORTS" => StockItem.EStockItemType.SPORTS,
        "HIRE_CASHIER_CLOTHES" => StockItem.EStockItemType.CLOTHES,
        _ => StockItem.EStockItemType.UNKNOWN,
    };

    /// <summary>The goods kind of a display, stock room or stocker row (1-12), 0 for any other row.</summary>
    public static int KindOfRow(IslandTileRow row)
    {
        if (row.Contents is not (IslandContents.Display or IslandContents.StockRoom or IslandContents.StockerTile)) return 0;
        if (row.Id == "STAND_BEAR_2") return 9;
        foreach (var d in IslandLayout.DisplayKinds)
            if (row.Id == "STAND_" + d.Kind || row.Id == "HIRE_STOCKER_" + d.Kind || row.Id == d.Class + "_STOCK_" + d.SubType) return d.SubType;
        return 0;
    }
}
