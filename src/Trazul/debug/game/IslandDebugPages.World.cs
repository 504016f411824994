/*
 * Builds the page that drives the tile grid, the level gate, the world manager and the saved tile
 * data by hand. World creates the page and fills it, partly through three Add methods; the
 * operations themselves run only when a button is pressed. Gate, Worlds and Underfoot wrap Say:
 * they look up their target at press time and answer with a short message when it is missing, so
 * the functions given to them start with a non-null object. The buttons work on the live game, so
 * one press can change what a later one reports.
 */
using System.Globalization;
using Trazul.Engine;
using Trazul.Engine.Navigation;

namespace KelvoEngine;

// The world page: the grid, the tile underfoot, the level gate, the world manager and the game data.
public static partial class IslandDebugPages
{
    static KelvoDebugMenu World()
    {
        var page = new KelvoDebugMenu(WORLD);
        Say(page, "RefreshTiles", () => { GameManager.RefreshTiles(); return "done"; });
        Say(page, "ShakeTiles", () => { GameManager.ShakeTiles(); return "done"; });
        Say(page, "UnlockGroundRipple", () =>
        {
            var p = ThePlayer;
            GameManager.UnlockGroundRipple(p != null ? p.transform.position : Vector3.Zero, 1f);
            return "from the player";
        });
        Say(page, "NumTilesUnlocked", () => Text(GameManager.NumTilesUnlocked()));
        Say(page, "GetTilesAverageCenter", () => Text(GameManager.GetTilesAverageCenter()));
        // The call hands back x and z of one corner, then of the other, while the text pairs them
        // by axis: x0 -2, z0 0, x1 3, z1 5 reads "x -2..3, z 0..5". The values are used only when
        // the call returns true.
        Say(page, "GetTilePosRange", () => GameManager.GetTilePosRange(out int x0, out int z0, out int x1, out int z1)
            ? string.Format(CultureInfo.InvariantCulture, "x {0}..{1}, z {2}..{3}", x0, x1, z0, z1) : "no tiles");
        Say(page, "GetRandomBlankTile", () => Text(Name(GameManager.GetRandomBlankTile())));
        Say(page, "GetTileAtPos (player)", () => Text(Name(TileUnderfoot)));
        // TileUnderfoot may be null and is passed on as it is; a false result is what selects the
        // "no tile underfoot" answer.
        Say(page, "GetTileRowColumn (player)", () => GameManager.GetTileRowColumn(TileUnderfoot, out int row, out int column)
            ? "row " + Text(row) + ", column " + Text(column) : "no tile underfoot");
        // Binding the tile to a name reads TileUnderfoot once. The property does a new lookup at
        // each read, so this keeps the tile that is tested the same as the tile that is asked.
        Say(page, "GetRandomUnlockedNeighbourTile", () => Text(Name(TileUnderfoot is { } here && here != null ? here.GetRandomUnlockedNeighbourTile(null) : null)));
        for (int lvl = 1; lvl <= 3; lvl++)
        {
            // Each lambda needs its own copy. A for loop has a single variable, so capturing lvl
            // itself would make all three buttons pass 4, its value after the loop.
            int level = lvl;
            Say(page, "GetTileCostMultiplierForLvl " + level, () => Text(GameManager.GetTileCostMultiplierForLvl(level)));
        }
        // The flag belongs to this page and is not read from the game. It starts as shown, so the
        // first press passes false and answers "hidden".
        bool lockedShown = true;
        Say(page, "ToggleAllTileLockedVisuals", () =>
        {
            lockedShown = !lockedShown;
            GameManager.ToggleAllTileLockedVisuals(lockedShown);
            return lockedShown ? "shown" : "hidden";
        });
        Say(page, "GameData", () =>
        {
            var gm = GameManager._pInstance;
            var data = gm != null ? gm._gameData : null;
            if (data == null) return "no game data";
            return string.Format(CultureInfo.InvariantCulture, "_pStartMoney {0}, _pStartGems {1}, _pChunkBuyInterval {2}",
                data._pStartMoney, data._pStartGems, data._pChunkBuyInterval);
        });
        Say(page, "DoubleToFormattedString", () => GlobalDefines.DoubleToFormattedString(1234567.0, null, true));
        Say(page, "ReloadCurrentLevel", () =>
        {
            // The menu is closed before the reload is asked for, so the reload does not start with
            // the debug pages still open.
            ExitMenu();
            GameManager.ReloadCurrentLevel();
            return "reloading";
        });
        AddTileButtons(page);
        AddGateButtons(page);
        AddWorldManagerButtons(page);
        return page;
    }

    const string GATED_TILE = "TOOL_SHED";

    /// <summary>
    /// The buttons that lock, unlock or load the gate answer with GetIsUnlocked read after the
    /// call, so the information area shows the state the operation left behind rather than the one
    /// it found.
    /// </summary>
    static void AddGateButtons(KelvoDebugMenu page)
    {
        Gate(page, "Gate GetIsUnlocked", static g => Text(g.GetIsUnlocked()));
        Gate(page, "Gate IsLockShowing", static g => Text(g.IsLockShowing()));
        Gate(page, "Gate GetResourceTile", static g => Text(Name(g.GetResourceTile())));
        Gate(page, "Gate SetLevelText", static g => { g.SetLevelText("LVL 2"); return "LVL 2"; });
        Gate(page, "Gate ShowLocked", static g => { g.ShowLocked(); return Text(g.GetIsUnlocked()); });
        Gate(page, "Gate LockedByLevel", static g => { g.LockedByLevel(); return Text(g.GetIsUnlocked()); });
        Gate(page, "Gate UnlockedByLevel", static g => { g.UnlockedByLevel(); return Text(g.GetIsUnlocked()); });
        // The argument is the opposite of what the gate shows now, so repeated presses alternate
        // without a flag kept here, and the button stays in step when another one changes the
        // lock.
        Gate(page, "Gate ToggleLockedVisual", static g => { g.ToggleLockedVisual(!g.IsLockShowing()); return "done"; });
        Gate(page, "Gate DoScalePopAnimation", static g => { g.DoScalePopAnimation(); return "done"; });
        Gate(page, "Gate Load", static g => { g.Load(); return Text(g.GetIsUnlocked()); });
    }

    /// <summary>
    /// Finds the gate in two steps, the tile by its id and then that tile's level-up tile. Either
    /// may be missing, and both cases give the same answer. The lookup is repeated at each press,
    /// so no gate is held between presses.
    /// </summary>
    static void Gate(KelvoDebugMenu page, string label, Func<TileLevelLocked, string> run) => Say(page, label, () =>
    {
        var tile = GameManager.GetTileById(GATED_TILE);
        var gate = tile != null ? tile.GetLevelUpTile() : null;
        return gate != null ? run(gate) : "no level gate on " + GATED_TILE;
    });

    static void AddWorldManagerButtons(KelvoDebugMenu page)
    {
        Worlds(page, "WorldManager ResetWorld", static w => { w.ResetWorld(); return "ends at the frame's end"; });
        // Asks for a section one track length beyond the current position: with _currentTrackZPos
        // 100 and _trackSize 20 the argument is 120. The count is read after the call.
        // SpawnTerrain below derives its argument in the same way from the terrain's own position
        // and size.
        Worlds(page, "WorldManager SpawnTrack", static w => { w.SpawnTrack(w._currentTrackZPos + w._trackSize); return Text(w._activeTrackSections.Count) + " sections"; });
        Worlds(page, "WorldManager MoveOldestTrack", static w => { w.MoveOldestTrack(); return Text(w._currentTrackZPos); });
        Worlds(page, "WorldManager SpawnTerrain", static w => { w.SpawnTerrain(w._currentZPos + w._terrainSize); return Text(w._currentZPos); });
        Worlds(page, "WorldManager RemoveOldestTerrain", static w => { w.RemoveOldestTerrain(); return "done"; });
        // The empty list runs the operation without naming any object for it to disable.
        Worlds(page, "WorldManager DisableResources (none)", static w => { w.DisableResources(new List<GameObject?>()); return "done"; });
        Worlds(page, "WorldManager AddOutlineIfNeeded (pickups)", static w =>
        {
            var pickups = EngineObject.FindObjectsOfType<ResourcePickup>();
            var objects = new List<GameObject?>(pickups.Length);
            foreach (var p in pickups) objects.Add(p.gameObject);
            w.AddOutlineIfNeeded(objects);
            return Text(objects.Count) + " pickups";
        });
        Worlds(page, "WorldManager IsDestinationReachedable (start)", static w =>
        {
            var p = ThePlayer;
            var gm = GameManager._pInstance;
            // Both ends of the path must exist before the query: the player's position is where it
            // starts and _playerStart is where it leads.
            if (p == null || gm == null || gm._playerStart == null) return "no player";
            return Text(w.IsDestinationReachedable(p.transform.position, gm._playerStart.transform.position, NavMesh.AllAreas));
        });
    }

    static void Worlds(KelvoDebugMenu page, string label, Func<WorldManager, string> run) => Say(page, label, () =>
    {
        // _pInstance is read only once _pExists is true, so a press in a scene without a world
        // manager never touches the instance accessor.
        var world = WorldManager._pExists ? WorldManager._pInstance : null;
        return world != null ? run(world) : "no world manager";
    });

    /// <summary>
    /// The gate's id does not begin with the market prefix, so the filter that uses these has to
    /// test for it separately.
    /// </summary>
    const string MARKET_PREFIX = "MARKET_", MARKET_GATE = "SOUTH_ISLAND_UNLOCK";

    // The grid's and the record's operations play never reaches with these arguments.
    static void AddTileButtons(KelvoDebugMenu page)
    {
        Say(page, "EnableTilesForPurchasing (market)", () =>
        {
            var gm = GameManager._pInstance;
            var tiles = GameManager._pTiles;
            if (gm == null || tiles == null) return "no tiles";
            // Keeps the gate by equality and the market tiles by a case-sensitive prefix:
            // "MARKET_3" passes, "market_3" does not. A null id fails both tests, which is what
            // makes the null-forgiving Select valid. ToArray finishes the walk over the tiles
            // before the call below can change them.
            var ids = tiles.Where(t => t != null && (t._id == MARKET_GATE || (t._id?.StartsWith(MARKET_PREFIX, StringComparison.Ordinal) ?? false)))
                .Select(t => t._id!).ToArray();
            gm.EnableTilesForPurchasing(ids);
            return Text(ids.Length) + " tiles open";
        });
        Say(page, "EnableAllTilesForPurchasing", () => { GameManager.EnableAllTilesForPurchasing(); return "done"; });
        Say(page, "GetChestReward", () =>
        {
            var gm = GameManager._pInstance;
            if (gm == null) return "no game manager";
            // Asks twice to show both values of the flag: false at the player's position, or at
            // the origin without a player, and true at the origin. Only the reward type is shown
            // for the second.
            var reward = gm.GetChestReward(PlayerTransform != null ? PlayerTransform.position : Vector3.Zero, false);
            var beacon = gm.GetChestReward(Vector3.Zero, true);
            return reward.rewardType + " " + reward.resourceType + "; beacon " + beacon.rewardType;
        });
        Say(page, "GetTileHasSpawnedByID " + MARKET_GATE, () => Text(GameManager.GetTileHasSpawnedByID(MARKET_GATE)));
        Say(page, "SetLevelIndex (current)", () =>
        {
            // The stage stays as it is; the store is written again.
            GameManager.SetLevelIndex(GameManager.GetStage() + 1);
            // The stage is read again for the answer, so this reports what the game holds after
            // the call: a stage of 2 reads "level 3".
            return "level " + Text(GameManager.GetStage() + 1);
        });
        Underfoot(page, "IsAdjacentTile (underfoot, random blank)", static here =>
        {
            // The tile is picked anew at each press, so the answer carries its name; without it, a
            // True or False could not be matched to a tile.
            var other = GameManager.GetRandomBlankTile();
            return other != null ? Text(other.name) + " " + Text(GameManager.IsAdjacentTile(here, other)) : "no blank tile";
        });
        Underfoot(page, "HasValidPathToMasterTile", static t => Text(t.HasValidPathToMasterTile()));
        Underfoot(page, "HasValidPathToTarget (start)", static t =>
        {
            var gm = GameManager._pInstance;
            if (gm == null || gm._playerStart == null) return "no start";
            return Text(t.HasValidPathToTarget(gm._playerStart.transform.position, NavMesh.AllAreas));
        });
        Underfoot(page, "OverrideResourcesForFtue (coins 10)", static t =>
        {
            t.OverrideResourcesForFtue([new Tile.ResourceRequirement { _resourceType = GlobalDefines.EResourceType.COIN, _amount = 10 }]);
            return t.name;
        });
        Underfoot(page, "SnapTileToGridAndSetColliderSize", static t => { t.SnapTileToGridAndSetColliderSize(); return Text(t.transform.position); });
        Underfoot(page, "Shake", static t => { t.Shake(0.5f, 10f); return t.name; });
        Underfoot(page, "SpawnFX", static t => { t.SpawnFX(); return t.name; });
        Say(page, "TileSnapper.SnapToGrid", () =>
        {
            var snappers = EngineObject.FindObjectsOfType<TileSnapper>();
            foreach (var s in snappers) s.SnapToGrid();
            return Text(snappers.Length) + " snapped";
        });
        Say(page, "SetSafeAreaTileData (unlocked)", () =>
        {
            var tiles = GameManager._pTiles;
            // Without a tile list this is an empty array, so the save data is still called, with
            // nothing in it, and the answer is "0 tiles".
            var unlocked = tiles != null ? tiles.Where(t => t != null && t._pIsUnlocked).ToArray() : [];
            GameManager._pSaveData.SetSafeAreaTileData(unlocked);
            return Text(unlocked.Length) + " tiles";
        });
        Say(page, "TryGetSafeAreaTileData (underfoot)", () =>
        {
            var here = TileUnderfoot;
            // A tile that has no save key is answered like no tile at all, since there is nothing
            // to look up.
            if (here == null || here._pSaveKey is not { } key) return "no tile underfoot";
            // Separates two cases that are easily confused: "unlocked False" means the key was
            // found with a locked tile, "not listed" means the key was not found.
            return GameManager._pSaveData.TryGetSafeAreaTileData(key, out bool unlocked, out _) ? "unlocked " + Text(unlocked) : "not listed";
        });
        Say(page, "ClearSafeAreaTileData", () => { GameManager._pSaveData.ClearSafeAreaTileData(); return "done"; });
        Say(page, "ClearLevelTileData", () => { GameManager._pSaveData.ClearLevelTileData(); return "done"; });
    }

    /// <summary>
    /// The tile is looked up when the button is pressed, so walking to another tile changes the
    /// target without rebuilding the page.
    /// </summary>
    static void Underfoot(KelvoDebugMenu page, string label, Func<Tile, string> run) => Say(page, label, () =>
    {
        var here = TileUnderfoot;
        return here != null ? run(here) : "no tile underfoot";
    });
}
