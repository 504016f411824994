using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

// The tile half of the game manager: set-up in id order, purchase enabling, the lock and edge passes, the grid
// queries, the chest reward, the ground ripple, and the player with the stacks it carried.
public partial class GameManager
{
    public const string RIPPLE_TIME_INDEX = "_TimeIndex";
    public const string RIPPLE_ANIM_TIME = "_AnimTime";
    public const string RIPPLE_ORIGIN = "_Origin";
    const float RIPPLE_GRACE_SECONDS = 2f;
    const float RIPPLE_DUST_LIFETIME = 3f;
    public const string STOCK_ITEM_TAG = GlobalDefines.TAG_STOCK_ITEM;


    /// <summary>The island's tiles and their cell index.</summary>
    static TileGrid Grid => TileGrid.Current;

    /// <summary>All tiles sorted by id; null before set-up and after a stage switch.</summary>
    public static Tile[]? _pTiles => Grid.Tiles;

    /// <summary>All tiles sorted by id (see <see cref="_pTiles"/>).</summary>
    public static Tile[]? _tiles => _pTiles;

    // ---- set-up --------------------------------------------------------------------------------------------------

    public void InitialiseTiles(bool bypassHomeBaseTiles) => SetupTiles();

    public static void RefreshTiles()
    {
        var gm = _pInstance;
        if (gm != null) gm.InitialiseTiles(false);
    }

    /// <summary>
    /// Collects every tile of the loaded scenes (inactive ones too), sorts them by id with an ordinal, stable sort,
    /// initialises each in that order, opens purchasing, refreshes the lock and edge visuals and puts the world
    /// obstacle on every cell that cannot be walked.
    /// </summary>
    public static void SetupTiles()
    {
        var found = FindObjectsOfType<Tile>(true);
        var sorted = SortTilesById(found);
        Grid.Tiles = sorted;
        if (sorted.Length == 0) return;

        for (int i = 0; i < sorted.Length; i++) sorted[i].Initialise(true, true);
        EnableAllTilesForPurchasing();
        UpdateAllTileLockedVisuals();
        for (int i = 0; i < sorted.Length; i++)
        {
            var tile = sorted[i];
            if (tile == null) continue;
            var unlocked = tile._unlocked;
            if (!tile._pIsUnlocked || unlocked == null || !unlocked.activeInHierarchy)
                TileWorldObstacleManager.UpdateTileWorldObstacle(tile, true);
        }
    }

    /// <summary>Ordinal, stable sort by id: equal ids keep the order in which they were found.</summary>
    public static Tile[] SortTilesById(Tile[] tiles)
    {
        var sorted = new Tile[tiles.Length];
        Array.Copy(tiles, sorted, tiles.Length);
        // Insertion sort is stable and the island holds about a hundred tiles.
        for (int i = 1; i < sorted.Length; i++)
        {
            var t = sorted[i];
            int j = i - 1;
            while (j >= 0 && string.CompareOrdinal(sorted[j]._id, t._id) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = t;
        }
        return sorted;
    }

    public static void EnableAllTilesForPurchasing()
    {
        var tiles = _pTiles;
        if (tiles == null) return;
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null) tiles[i].EnablePurchasing(true);
    }

    public static void SetupPurchasingForStage() => EnableAllTilesForPurchasing();
    public static void SetupPurchasingForStageOnTileUnlock(bool unlockedDuringGameplay) => EnableAllTilesForPurchasing();
    public static void EnableAllTilesForPurchasingOnTileUnlock(bool unlockedDuringGameplay) => EnableAllTilesForPurchasing();

    /// <summary>Opens purchasing on the tiles whose id is listed and closes it on every other tile.</summary>
    public void EnableTilesForPurchasing(string[]? ids)
    {
        var tiles = _pTiles;
        if (tiles == null) return;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null) continue;
            if (ids != null && Array.IndexOf(ids, tile._id) >= 0) tile.EnablePurchasing(true);
            else tile.DisablePurchasing(true);
        }
    }

    /// <summary>How many whole-board refreshes of the lock visuals this island has made (for checks and benchmarks).</summary>
    internal static int _pBoardRefreshCount => Grid.Refreshes;

    /// <summary>Lock visuals of every tile, then their rounded edges (two passes: edges read the new states).</summary>
    public static void UpdateAllTileLockedVisuals()
    {
        var tiles = _pTiles;
        if (tiles == null) return;
        Grid.NoteRefresh();
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null) tiles[i].UpdateLockedVisual(true);
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null) tiles[i].UpdateRoundedEdges();
    }

    public static void ToggleAllTileLockedVisuals(bool isShown)
    {
        var tiles = _pTiles;
        if (!Isle._sIsInitialised || tiles == null) return;
        if (isShown)
        {
            UpdateAllTileLockedVisuals();
            return;
        }
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null) tiles[i].HideLockedVisual();
    }

    // ---- grid queries --------------------------------------------------------------------------------------------

    public static int NumTilesUnlocked()
    {
        var tiles = _pTiles;
        if (tiles == null) return 0;
        int count = 0;
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null && tiles[i]._pIsUnlocked) count++;
        return count;
    }

    /// <summary>North, east, south and west neighbours; empty entries where no tile is; an empty array without tiles.</summary>
    public static Tile?[] GetTileNeighbours(Tile tile)
    {
        if (_pTiles == null || tile == null) return Array.Empty<Tile?>();
        var result = new Tile?[4];
        FillTileNeighbours(tile, result);
        return result;
    }

    /// <summary>Writes the four neighbours of tile into into (see <see cref="TileGrid.FillNeighbours"/>).</summary>
    internal static void FillTileNeighbours(Tile tile, Tile?[] into) => Grid.FillNeighbours(tile, into);

    /// <summary>A tile's cell changed (it initialised or took over another's address): the index is built again.</summary>
    internal static void OnTileCellsChanged() => Grid.CellsChanged();

    /// <summary>True when the two tiles share a row or a column (at any distance) but not a cell.</summary>
    public static bool IsAdjacentTile(Tile? fromTile, Tile? toTile)
    {
        if (fromTile == null || toTile == null)
        {
            Debug.LogError(LOG_TAG + " IsAdjacentTile null fromTile:[" + (fromTile != null ? fromTile.ToString() : "") +
                           "] toTile:[" + (toTile != null ? toTile.ToString() : "") + "]");
            return false;
        }
        bool sameZ = fromTile._zPos == toTile._zPos, sameX = fromTile._xPos == toTile._xPos;
        return (sameZ && !sameX) || (sameX && !sameZ);
    }

    /// <summary>The tile of the grid cell nearest to pos (halves round to even); none without tiles.</summary>
    public static Tile? GetTileAtPos(Vector3 pos)
    {
        var tiles = _pTiles;
        if (tiles == null) return null;
        int size = GlobalDefines.TILE_SIZE;
        int cx = (int)MathF.Round(pos.X / size, MidpointRounding.ToEven) * size;
        int cz = (int)MathF.Round(pos.Z / size, MidpointRounding.ToEven) * size;
        Debug.Log(LOG_TAG + "FindTile: " + new Vector2Int(cx, cz));
        return Grid.FirstAt(cx, cz);
    }

    public static Tile? GetTileById(string? id)
    {
        var tiles = _pTiles;
        if (tiles == null || id == null) return null;
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null && string.Equals(tiles[i]._id, id, StringComparison.Ordinal)) return tiles[i];
        return null;
    }

    /// <summary>Whether an unlocked tile has that id.</summary>
    public static bool GetTileHasSpawnedByID(string? id)
    {
        var tiles = _pTiles;
        if (tiles == null || id == null) return false;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile != null && tile._pIsUnlocked && string.Equals(tile._id, id, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Mean x and z of the unlocked tiles (y 0); zero when there are no tiles or none is unlocked.</summary>
    public static Vector3 GetTilesAverageCenter()
    {
        var tiles = _pTiles;
        if (tiles == null) return Vector3.Zero;
        float sx = 0f, sz = 0f;
        int n = 0;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null || !tile._pIsUnlocked) continue;
            var p = tile.transform.position;
            sx += p.X;
            sz += p.Z;
            n++;
        }
        return n == 0 ? Vector3.Zero : new Vector3(sx / n, 0f, sz / n);
    }

    /// <summary>The unlocked tile nearest to from; the earlier tile wins a tie; none when nothing is unlocked.</summary>
    public static Tile? GetNearestUnlockedTile(Vector3 from)
    {
        var tiles = _pTiles;
        if (tiles == null) return null;
        Tile? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null || !tile._pIsUnlocked) continue;
            float d = Vector3.DistanceSquared(tile.transform.position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tile;
            }
        }
        return best;
    }

    /// <summary>The smallest and largest grid positions over all tiles; false and zeros without tiles.</summary>
    public static bool GetTilePosRange(out int xMin, out int zMin, out int xMax, out int zMax)
    {
        xMin = zMin = xMax = zMax = 0;
        var tiles = _pTiles;
        if (tiles == null) return false;
        bool any = false;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null) continue;
            if (!any)
            {
                xMin = xMax = tile._xPos;
                zMin = zMax = tile._zPos;
                any = true;
                continue;
            }
            xMin = Math.Min(xMin, tile._xPos);
            xMax = Math.Max(xMax, tile._xPos);
            zMin = Math.Min(zMin, tile._zPos);
            zMax = Math.Max(zMax, tile._zPos);
        }
        return any;
    }

    /// <summary>Column from the west edge and row from the north edge (row 0 northernmost); false for no tile.</summary>
    public static bool GetTileRowColumn(Tile? tile, out int row, out int column)
    {
        row = column = 0;
        if (tile == null) return false;
        if (!GetTilePosRange(out int xMin, out _, out _, out int zMax)) return false;
        int size = GlobalDefines.TILE_SIZE;
        column = (tile._xPos - xMin) / size;
        row = (zMax - tile._zPos) / size;
        return true;
    }

    /// <summary>A uniform pick among unlocked tiles of open land; none when there is none.</summary>
    public static Tile? GetRandomBlankTile()
    {
        var tiles = _pTiles;
        if (tiles == null) return null;
        Grid.Scratch.Clear();
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile != null && tile._pIsUnlocked && tile._pLandUnlock) Grid.Scratch.Add(tile);
        }
        return PickScratch();
    }

    /// <summary>A uniform pick among unlocked display tiles with few enough customers; none when there is none.</summary>
    public static Tile? GetFreeRandomStockDisplayTile()
    {
        var tiles = _pTiles;
        if (tiles == null) return null;
        Grid.Scratch.Clear();
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null || !tile._pIsUnlocked) continue;
            var display = tile.GetComponent<StockDisplay>();
            if (display != null && display._pCustomersAtDisplay < StockDisplay.MAX_CUSTOMERS_AT_DISPLAY) Grid.Scratch.Add(tile);
        }
        return PickScratch();
    }

    static Tile? PickScratch()
    {
        if (Grid.Scratch.Count == 0) return null;
        var pick = Grid.Scratch[EngineRandom.Range(0, Grid.Scratch.Count)];
        Grid.Scratch.Clear();
        return pick;
    }

    /// <summary>The tile cost factor of a player level; the level is clamped into the table (level 1 is the first entry).</summary>
    public static float GetTileCostMultiplierForLvl(int lvl)
    {
        var table = NTestMapping.tile_cost_by_lvl_multiplier;
        if (table == null)
        {
            var gm = Isle._instance;
            table = gm != null ? gm._tileCostMultiplierByLvl : null;
        }
        if (table == null || table.Length == 0) return 1f;
        int index = Math.Clamp(lvl - 1, 0, table.Length - 1);
        return table[index];
    }

    /// <summary>Every unlocked tile shakes for half a second, harder the farther it is from the player.</summary>
    public static void ShakeTiles()
    {
        var tiles = _pTiles;
        var player = _pPlayer;
        if (tiles == null) return;
        var from = player != null ? player._pPosition : Vector3.Zero;
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null || !tile._pIsUnlocked) continue;
            tile.Shake(0.5f, Vector3.Distance(tile.transform.position, from) * 0.5f);
        }
    }

    // ---- effects and rewards -------------------------------------------------------------------------------------

    /// <summary>A dust ring and a ripple of the ground material from pos; nothing in the first seconds of a scene.</summary>
    public static void UnlockGroundRipple(Vector3 pos, float rippleTime)
    {
        if (Time.timeSinceLevelLoad < RIPPLE_GRACE_SECONDS) return;
        var dust = ObjectPool.AllocateDustCircleSmallFromPool(pos + Vector3.UnitY * 0.5f);
        if (dust != null) ObjectPool.ReturnDustCircleSmallToPool(dust, RIPPLE_DUST_LIFETIME);
        var gm = _pInstance;
        var material = gm != null ? gm._dynamicRippleMaterial : null;
        if (material == null) return;
        material.SetFloat(RIPPLE_TIME_INDEX, Time.timeSinceLevelLoad + rippleTime);
        material.SetFloat(RIPPLE_ANIM_TIME, rippleTime);
        material.SetVector(RIPPLE_ORIGIN, new Vector4(pos, 0f));
    }

    /// <summary>
    /// A chest's reward: coins for a beacon chest; otherwise the first resource the visible tile costs still need
    /// more of than the player holds, else a random resource the tiles cost at all (wood when none).
    /// </summary>
    public GlobalDefines.Reward GetChestReward(Vector3 rewardedPos, bool isBeaconChest)
    {
        var reward = new GlobalDefines.Reward
        {
            rewardType = isBeaconChest ? GlobalDefines.ERewardType.SOS_BEACON_COINS : GlobalDefines.ERewardType.RESOURCE,
        };
        if (isBeaconChest)
        {
            reward.currencyType = GlobalDefines.ECurrencyType.COIN;
            return reward;
        }
        var tiles = _pTiles ?? Array.Empty<Tile>();
        var totals = new List<KeyValuePair<GlobalDefines.EResourceType, int>>();
        for (int i = 0; i < tiles.Length; i++)
        {
            var tile = tiles[i];
            if (tile == null || !tile.GetLockedVisible()) continue;
            AddCosts(totals, tile._runtimeResourceRequirements, true);
        }
        for (int i = 0; i < totals.Count; i++)
        {
            var entry = totals[i];
            if (entry.Value >= 1 && ResourceManager.GetResource(entry.Key) < entry.Value)
            {
                reward.resourceType = entry.Key;
                return reward;
            }
        }
        var kinds = new List<KeyValuePair<GlobalDefines.EResourceType, int>>();
        for (int i = 0; i < tiles.Length; i++)
            if (tiles[i] != null) AddCosts(kinds, tiles[i]._runtimeResourceRequirements, false);
        reward.resourceType = kinds.Count == 0
            ? GlobalDefines.EResourceType.WOOD
            : kinds[EngineRandom.Range(0, kinds.Count)].Key;
        return reward;
    }

    static void AddCosts(List<KeyValuePair<GlobalDefines.EResourceType, int>> table, Tile.ResourceRequirement[]? costs, bool sum)
    {
        if (costs == null) return;
        for (int c = 0; c < costs.Length; c++)
        {
            var cost = costs[c];
            if (cost == null) continue;
            int index = -1;
            for (int k = 0; k < table.Count; k++)
                if (table[k].Key == cost._resourceType) { index = k; break; }
            if (index < 0) table.Add(new KeyValuePair<GlobalDefines.EResourceType, int>(cost._resourceType, sum ? cost._amount : 0));
            else if (sum) table[index] = new KeyValuePair<GlobalDefines.EResourceType, int>(cost._resourceType, table[index].Value + cost._amount);
        }
    }

    // ---- the player --------------------------------------------------------------------------------------------

    /// <summary>Creates the player at position under parent and rebuilds the stacks its stored counts stand for.</summary>
    public void InitialisePlayer(Vector3 position, Transform? parent)
    {
        var player = PlayerSpawn.Current.Spawn(this, position, parent);
        if (player == null) return;
        Isle._sPlayer = player;
        InitStacksFromLoad(EStackInitType.AMMO, CurrencyManager._ammo, Player.CarryItemPlacement.Center);
        InitStacksFromLoad(EStackInitType.DYNAMITE, ResourceManager.GetResource(GlobalDefines.EResourceType.DYNAMITE), Player.CarryItemPlacement.Left);
        InitStacksFromLoad(EStackInitType.METAL, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP), Player.CarryItemPlacement.Right);
    }

    /// <summary>
    /// Puts the carried items of one stored count on the player: one item per pack or resource stack, rounded up.
    /// The stores are not changed; they stay the truth and the items only show them.
    /// </summary>
    public void InitStacksFromLoad(EStackInitType stackType, int stackAmount, Player.CarryItemPlacement placement) =>
        PlayerSpawn.Current.BuildStack(this, Isle._sPlayer as Player, stackType, stackAmount, placement);

    /// <summary>The most items one carried stack is built with from a stored count.</summary>
    public const int MAX_CARRIED_ITEMS_FROM_LOAD = PlayerSpawn.MAX_CARRIED_ITEMS_FROM_LOAD;
}
