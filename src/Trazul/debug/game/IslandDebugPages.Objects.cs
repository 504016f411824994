using Trazul.Engine;
using Trazul.Engine.Navigation;

namespace KelvoEngine;

// The buttons on the scene's single objects: the level gate, the world manager, the pools and effects, the health
// bars, the player's markers and the helpers' own page.
public static partial class IslandDebugPages
{
    public const string HELPERS = "Helpers";
    const string GATED_TILE = "TOOL_SHED";

    static void AddGateButtons(KelvoDebugMenu page)
    {
        Gate(page, "Gate GetIsUnlocked", static g => Text(g.GetIsUnlocked()));
        Gate(page, "Gate IsLockShowing", static g => Text(g.IsLockShowing()));
        Gate(page, "Gate GetResourceTile", static g => Text(Name(g.GetResourceTile())));
        Gate(page, "Gate SetLevelText", static g => { g.SetLevelText("LVL 2"); return "LVL 2"; });
        Gate(page, "Gate ShowLocked", static g => { g.ShowLocked(); return Text(g.GetIsUnlocked()); });
        Gate(page, "Gate LockedByLevel", static g => { g.LockedByLevel(); return Text(g.GetIsUnlocked()); });
        Gate(page, "Gate UnlockedByLevel", static g => { g.UnlockedByLevel(); return Text(g.GetIsUnlocked()); });
        Gate(page, "Gate ToggleLockedVisual", static g => { g.ToggleLockedVisual(!g.IsLockShowing()); return "done"; });
        Gate(page, "Gate DoScalePopAnimation", static g => { g.DoScalePopAnimation(); return "done"; });
        Gate(page, "Gate Load", static g => { g.Load(); return Text(g.GetIsUnlocked()); });
    }

    static void Gate(KelvoDebugMenu page, string label, Func<TileLevelLocked, string> run) => Say(page, label, () =>
    {
        var tile = GameManager.GetTileById(GATED_TILE);
        var gate = tile != null ? tile.GetLevelUpTile() : null;
        return gate != null ? run(gate) : "no level gate on " + GATED_TILE;
    });

    static void AddWorldManagerButtons(KelvoDebugMenu page)
    {
        Worlds(page, "WorldManager ResetWorld", static w => { w.ResetWorld(); return "ends at the frame's end"; });
        Worlds(page, "WorldManager SpawnTrack", static w => { w.SpawnTrack(w._currentTrackZPos + w._trackSize); return Text(w._activeTrackSections.Count) + " sections"; });
        Worlds(page, "WorldManager MoveOldestTrack", static w => { w.MoveOldestTrack(); return Text(w._currentTrackZPos); });
        Worlds(page, "WorldManager SpawnTerrain", static w => { w.SpawnTerrain(w._currentZPos + w._terrainSize); return Text(w._currentZPos); });
        Worlds(page, "WorldManager RemoveOldestTerrain", static w => { w.RemoveOldestTerrain(); return "done"; });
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
            if (p == null || gm == null || gm._playerStart == null) return "no player";
            return Text(w.IsDestinationReachedable(p.transform.position, gm._playerStart.transform.position, NavMesh.AllAreas));
        });
    }

    static void Worlds(KelvoDebugMenu page, string label, Func<WorldManager, string> run) => Say(page, label, () =>
    {
        var world = WorldManager._pExists ? WorldManager._pInstance : null;
        return world != null ? run(world) : "no world manager";
    });

    static void AddParticleButtons(KelvoDebugMenu page)
    {
        var getters = new (string Name, Func<GameObject?> Get)[]
        {
            ("Get_RandomHitFX", ParticleManager.Get_RandomHitFX),
            ("Get_FinalBlowHitFX", ParticleManager.Get_FinalBlowHitFX),
            ("GetPaintImpactFX", ParticleManager.GetPaintImpactFX),
            ("Get_HeliFloorFX", ParticleManager.Get_HeliFloorFX),
            ("Get_CelebrateConfettiFX", ParticleManager.Get_CelebrateConfettiFX),
            ("Get_ColorChangeFX", ParticleManager.Get_ColorChangeFX),
            ("Get_PushedBackDustFX", ParticleManager.Get_PushedBackDustFX),
            ("Get_DustChunkRevealFX", ParticleManager.Get_DustChunkRevealFX),
            ("Get_DustTrailFX", ParticleManager.Get_DustTrailFX),
            ("Get_CollectItemFX", ParticleManager.Get_CollectItemFX),
            ("Get_GrassPullFX", ParticleManager.Get_GrassPullFX),
            ("Get_FootstepDustFX", ParticleManager.Get_FootstepDustFX),
        };
        foreach (var (label, get) in getters) Say(page, "ParticleManager." + label, () => Text(Name(get())));
    }

    static void AddPoolButtons(KelvoDebugMenu page)
    {
        Say(page, "Zombie pool out and back", () =>
        {
            var pool = ObjectPool._pExists ? ObjectPool._pInstance : null;
            if (pool == null) return "no object pool";
            var body = ObjectPool.AllocateZombieFromPool(new Vector3(0f, -100f, 0f));
            if (body == null) return "the pool gave no body";
            int during = pool._pNumZombies;
            ObjectPool.ReturnZombieToPool(body);
            return "_pNumZombies " + Text(during) + " -> " + Text(pool._pNumZombies);
        });
        foreach (var type in new[] { GlobalDefines.EResourceType.WOOD, GlobalDefines.EResourceType.ROPE, GlobalDefines.EResourceType.COIN })
        {
            var t = type;
            Say(page, "_resourceParams " + t + " pool out and back", () =>
            {
                var row = ResourceRow(t);
                if (row == null) return "no row for " + t;
                row.InitialisePool(false);
                var item = row.AllocateFromPool();
                if (item == null) return "the row's pool gave nothing";
                string what = item.name;
                row.ReturnToPool(item);
                return what + " back";
            });
        }
    }

    static GameManager.ResourceParams? ResourceRow(GlobalDefines.EResourceType type)
    {
        var gm = GameManager._pInstance;
        if (gm == null || gm._resourceParams == null) return null;
        foreach (var row in gm._resourceParams)
            if (row != null && row._resourceType == type) return row;
        return null;
    }

    static void AddHealthBarButtons(KelvoDebugMenu page)
    {
        Bars(page, "HealthBar Show", static b => b.Show(false));
        Bars(page, "HealthBar Show (locked)", static b => b.Show(true));
        Bars(page, "HealthBar React", static b => b.React());
        Bars(page, "HealthBar SetCaptureFrac 0.5", static b => b.SetCaptureFrac(0.5f));
        Bars(page, "HealthBar Flash", static b => b.StartCoroutine(b.Flash()));
        Bars(page, "HealthBar Hide", static b => b.Hide());
        Say(page, "HealthBar GetStatus", () => string.Join(", ", Array.ConvertAll(EngineObject.FindObjectsOfType<HealthBar>(), b => b.GetStatus() + " " + Text(b.GetAnimatedHealthFrac()))));
        bool hidden = false;
        Say(page, "HealthBar.HideAll", () => { hidden = !hidden; HealthBar.HideAll(hidden); return Text(hidden); });
    }

    static void Bars(KelvoDebugMenu page, string label, Action<HealthBar> run) => Say(page, label, () =>
    {
        var bars = EngineObject.FindObjectsOfType<HealthBar>();
        foreach (var b in bars) run(b);
        return Text(bars.Length) + " bars";
    });

    static void AddMarkerButton(KelvoDebugMenu page) => page.AddButton(new KelvoDebugMenuButton(page,
        static () => PlayerDebugMarkers._pIsShown ? "Hide player markers" : "Show player markers",
        () =>
        {
            bool show = !PlayerDebugMarkers._pIsShown;
            PlayerDebugMarkers.SetShown(show);
            page._pInfoText = (show ? "Show player markers" : "Hide player markers") + ":" + KelvoDebugMenu.TAB + Text(PlayerDebugMarkers._pIsShown);
        }));

    static KelvoDebugMenu Helpers()
    {
        var page = new KelvoDebugMenu(HELPERS);
        Helpful(page, "Helper WalkFastSpeed", static h => { h.WalkFastSpeed(); return h.name; });
        Helpful(page, "Helper WalkNormalSpeed", static h => { h.WalkNormalSpeed(); return h.name; });
        bool leaves = false;
        Helpful(page, "Helper DropTrapLeaves", h => { leaves = !leaves; h.DropTrapLeaves(leaves); return h.name + " " + Text(leaves); });
        bool bat = false;
        Helpful(page, "Helper ToggleBatActive", h => { bat = !bat; h.ToggleBatActive(bat); return h.name + " " + Text(bat); });
        Helpful(page, "Helper IsShowingHelp", static h => Text(h.IsShowingHelp()));
        Helpful(page, "Helper state", static h => h._pState + ", holding " + Text(Name(h._pStockItemHold)) + ", paid " + Text(h._pHasPaid));
        Helpful(page, "Helper FindParentShop", static h => Text(h.FindParentShop()));
        Helpful(page, "Helper FindStockerPlaces", static h => { h.FindStockerPlaces(); return "done"; });
        Work(page, "Work StartAI", static w => { w.StartAI(); return Text(w._pIsWorking); });
        Work(page, "Work StartMovingRefillStock", static w => { w.StartMovingRefillStock(); return Text(w._pIsWorking); });
        Work(page, "Work StartMovingTakeMoneyAtTill", static w => { w.StartMovingTakeMoneyAtTill(); return Text(w._pIsWorking); });
        Work(page, "Work DropPoint", static w => w._pDisplayTile != null ? Text(w.DropPoint()) : "no display to stock");
        Work(page, "Work ItemsOnDisplay", static w =>
        {
            var tile = w._pDisplayTile;
            var display = tile != null ? tile.GetComponentInChildren<StockDisplay>() : null;
            return display != null ? Text(BehaviourHelperMoveOnWorld.ItemsOnDisplay(display)) : "no display to stock";
        });
        Work(page, "Work ApproachPoint 0..2", static w =>
        {
            var tile = w._pStockTile;
            if (tile == null) return "no stock room";
            var at = tile.transform.position;
            return string.Join(" ", Enumerable.Range(0, 3).Select(n => Text(BehaviourHelperMoveOnWorld.ApproachPoint(at, n))));
        });
        return page;
    }

    static void Helpful(KelvoDebugMenu page, string label, Func<Helper, string> run) => Say(page, label, () =>
    {
        var helper = EngineObject.FindObjectOfType<Helper>();
        return helper != null ? run(helper) : "no helper hired";
    });

    static void Work(KelvoDebugMenu page, string label, Func<BehaviourHelperMoveOnWorld, string> run) => Helpful(page, label, h =>
        h._pWork is { } work ? run(work) : "the helper has no work behaviour");

    // The stations' operations nothing in play calls with these values, on the first of each in the scene.
    static void AddStationButtons(KelvoDebugMenu page)
    {
        float speed = 1f;
        First<ItemProducer>(page, "Producer SetProductionMultiplier", p =>
        {
            speed = speed > 1f ? 1f : 2f;
            p.SetProductionMultiplier(speed);
            return Text(p._productionSpeed);
        });
        First<ItemProducerUpgrader>(page, "Producer upgrader MaxLevelReached", static u => Text(u.MaxLevelReached()));
        First<ShopUpgrader>(page, "Shop upgrader MaxLevelReached", static u => Text(u.MaxLevelReached()));
        bool icon = true;
        First<ItemConsumer>(page, "Intake SetIconVisible", c => { icon = !icon; c.SetIconVisible(icon); return Text(icon); });
        First<ItemConsumer>(page, "Intake UpdateFailSafe", static c => { c.UpdateFailSafe(); return "done"; });
        First<SimpleShop>(page, "Exchange ShowSignAlert", static s => { s.ShowSignAlert(); return s.name; });
        First<SimpleShop>(page, "Exchange HideSignAlert", static s => { s.HideSignAlert(); return s.name; });
        First<StockRefill>(page, "Stock room StartStockRefill", static r => { r.StartStockRefill(0f); return r.name; });
        First<GrassTuft>(page, "GrassTuft.ShrinkGrass", static g => { g.ShrinkGrass(); return g.name; });
        // Only a bought shop: buying one from here would skip its drop-in and its station.
        BoughtShop(page, "Shop PlayerPurchaseShop", static s => { s.PlayerPurchaseShop(false); return s.name + " level " + Text(s._pLvl); });
        BoughtShop(page, "Shop RevealReact", static s => { s.RevealReact(s.gameObject); return s.name; });
        BoughtShop(page, "Shop AssignUpgrader (its own)", static s => { s.AssignUpgrader(s._upgrader); return Text(Name(s._upgrader)); });
    }

    static void First<T>(KelvoDebugMenu page, string label, Func<T, string> run) where T : Behaviour => Say(page, label, () =>
    {
        var found = EngineObject.FindObjectOfType<T>();
        return found != null ? run(found) : "no " + typeof(T).Name + " in play";
    });

    static void BoughtShop(KelvoDebugMenu page, string label, Func<Shop, string> run) => Say(page, label, () =>
    {
        foreach (var shop in EngineObject.FindObjectsOfType<Shop>())
            if (shop._pLvl > 0) return run(shop);
        return "no shop bought";
    });

    const string MARKET_PREFIX = "MARKET_", MARKET_GATE = "SOUTH_ISLAND_UNLOCK";

    // The grid's and the record's operations play never reaches with these arguments.
    static void AddTileButtons(KelvoDebugMenu page)
    {
        Say(page, "EnableTilesForPurchasing (market)", () =>
        {
            var gm = GameManager._pInstance;
            var tiles = GameManager._pTiles;
            if (gm == null || tiles == null) return "no tiles";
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
            var reward = gm.GetChestReward(PlayerTransform != null ? PlayerTransform.position : Vector3.Zero, false);
            var beacon = gm.GetChestReward(Vector3.Zero, true);
            return reward.rewardType + " " + reward.resourceType + "; beacon " + beacon.rewardType;
        });
        Say(page, "GetTileHasSpawnedByID " + MARKET_GATE, () => Text(GameManager.GetTileHasSpawnedByID(MARKET_GATE)));
        Say(page, "SetLevelIndex (current)", () =>
        {
            // The stage stays as it is; the store is written again.
            GameManager.SetLevelIndex(GameManager.GetStage() + 1);
            return "level " + Text(GameManager.GetStage() + 1);
        });
        Underfoot(page, "IsAdjacentTile (underfoot, random blank)", static here =>
        {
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
            var unlocked = tiles != null ? tiles.Where(t => t != null && t._pIsUnlocked).ToArray() : [];
            GameManager._pSaveData.SetSafeAreaTileData(unlocked);
            return Text(unlocked.Length) + " tiles";
        });
        Say(page, "TryGetSafeAreaTileData (underfoot)", () =>
        {
            var here = TileUnderfoot;
            if (here == null || here._pSaveKey is not { } key) return "no tile underfoot";
            return GameManager._pSaveData.TryGetSafeAreaTileData(key, out bool unlocked, out _) ? "unlocked " + Text(unlocked) : "not listed";
        });
        Say(page, "ClearSafeAreaTileData", () => { GameManager._pSaveData.ClearSafeAreaTileData(); return "done"; });
        Say(page, "ClearLevelTileData", () => { GameManager._pSaveData.ClearLevelTileData(); return "done"; });
    }

    static void Underfoot(KelvoDebugMenu page, string label, Func<Tile, string> run) => Say(page, label, () =>
    {
        var here = TileUnderfoot;
        return here != null ? run(here) : "no tile underfoot";
    });

    public const string MISSING_BEHAVIOUR = "TryStartBehaviour (a kind the player lacks)";

    static void AddPlayerButtons(KelvoDebugMenu page)
    {
        Say(page, MISSING_BEHAVIOUR, () =>
        {
            var p = ThePlayer;
            if (p == null) return "no player";
            bool started = p.TryStartBehaviour(BehaviourBase.EBehaviour.PREY_GRABBED_BY_EAGLE);
            return Text(started) + ", running " + p.GetBehaviour();
        });
        float weight = 1f;
        Say(page, "HandIK.UpdateTargetWeight", () =>
        {
            var p = ThePlayer;
            var ik = p != null ? p.GetComponentInChildren<HandIK>() : null;
            if (ik == null) return "no hand IK";
            weight = weight > 0f ? 0f : 1f;
            ik.UpdateTargetWeight(weight);
            return Text(weight);
        });
        Say(page, "Traverser path GetRandomPoint", () =>
        {
            var path = EngineObject.FindObjectOfType<SimplePath>();
            return path != null ? Text(path.GetRandomPoint()) : "no path";
        });
    }
}
