using System.Globalization;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The island's debug pages beside the game manager's own: the world, economy, characters, combat, screens, camera
/// and tutorial operations that no player path reaches. Every button calls the game's own (guarded) operation and
/// shows what it answered in the information area; an operation without its object in the scene says so.
/// </summary>
public static partial class IslandDebugPages
{
    public const string LOG_TAG = "[IslandDebugPages] ";
    public const string WORLD = "World", ECONOMY = "Economy", CHARACTERS = "Characters", COMBAT = "Combat", SCREENS = "Screens", CAMERA = "Camera", TUTORIAL = "Tutorial";
    const int DEBUG_AMMO = 24;
    public const string CUSTOMER_PAY = "Customer PayAtTill";

    /// <summary>Builds the pages in their order and hands each to <paramref name="register"/>.</summary>
    public static void Build(Action<KelvoDebugMenu> register)
    {
        register(World());
        register(Economy());
        register(Characters());
        register(Helpers());
        register(Combat());
        register(Screens());
        register(Camera());
        register(Tutorial());
    }

    static void Say(KelvoDebugMenu page, string label, Func<string> run)
        => page.AddButton(new KelvoDebugMenuButton(page, label, () => page._pInfoText = label + ":" + KelvoDebugMenu.TAB + run()));

    static string Text(object? value) => value switch
    {
        null => "none",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        Vector3 v => string.Format(CultureInfo.InvariantCulture, "({0:0.##}, {1:0.##}, {2:0.##})", v.X, v.Y, v.Z),
        bool b => b ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    static Player? ThePlayer => GameManager._pPlayer as Player;

    static Transform? PlayerTransform
    {
        get
        {
            var p = ThePlayer;
            return p != null ? p.transform : null;
        }
    }

    static string? Name(EngineObject? o) => o != null ? o.name : null;

    static Tile? TileUnderfoot
    {
        get
        {
            var p = ThePlayer;
            return p != null ? GameManager.GetTileAtPos(p.transform.position) : null;
        }
    }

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
        Say(page, "GetTilePosRange", () => GameManager.GetTilePosRange(out int x0, out int z0, out int x1, out int z1)
            ? string.Format(CultureInfo.InvariantCulture, "x {0}..{1}, z {2}..{3}", x0, x1, z0, z1) : "no tiles");
        Say(page, "GetRandomBlankTile", () => Text(Name(GameManager.GetRandomBlankTile())));
        Say(page, "GetTileAtPos (player)", () => Text(Name(TileUnderfoot)));
        Say(page, "GetTileRowColumn (player)", () => GameManager.GetTileRowColumn(TileUnderfoot, out int row, out int column)
            ? "row " + Text(row) + ", column " + Text(column) : "no tile underfoot");
        Say(page, "GetRandomUnlockedNeighbourTile", () => Text(Name(TileUnderfoot is { } here && here != null ? here.GetRandomUnlockedNeighbourTile(null) : null)));
        for (int lvl = 1; lvl <= 3; lvl++)
        {
            int level = lvl;
            Say(page, "GetTileCostMultiplierForLvl " + level, () => Text(GameManager.GetTileCostMultiplierForLvl(level)));
        }
        bool lockedShown = true;
        Say(page, "ToggleAllTileLockedVisuals", () =>
        {
            lockedShown = !lockedShown;
            GameManager.ToggleAllTileLockedVisuals(lockedShown);
            return lockedShown ? "shown" : "hidden";
        });
        Say(page, "DoubleToFormattedString", () => GlobalDefines.DoubleToFormattedString(1234567.0, null, true));
        Say(page, "ReloadCurrentLevel", () =>
        {
            ExitMenu();
            GameManager.ReloadCurrentLevel();
            return "reloading";
        });
        AddTileButtons(page);
        AddGateButtons(page);
        AddWorldManagerButtons(page);
        return page;
    }

    static KelvoDebugMenu Economy()
    {
        var page = new KelvoDebugMenu(ECONOMY);
        Say(page, "AddAmmo " + DEBUG_AMMO, () => { CurrencyManager.AddAmmo(DEBUG_AMMO); return Text(CurrencyManager._ammo); });
        Say(page, "DeductAmmo " + DEBUG_AMMO, () => { CurrencyManager.DeductAmmo(DEBUG_AMMO); return Text(CurrencyManager._ammo); });
        Say(page, "AddCoinUI 10", () => { _ = CurrencyManager.AddCoinUI(Vector3.Zero, 10); return "one flight of 10"; });
        Say(page, "_skipItemPopupScreen", () =>
        {
            var gm = GameManager._pInstance;
            if (gm == null) return "no game manager";
            gm._skipItemPopupScreen = !gm._skipItemPopupScreen;
            return Text(gm._skipItemPopupScreen);
        });
        AddStationButtons(page);
        AddPoolButtons(page);
        AddParticleButtons(page);
        return page;
    }

    static KelvoDebugMenu Characters()
    {
        var page = new KelvoDebugMenu(CHARACTERS);
        Say(page, "WarpPlayerPos (start)", () =>
        {
            var p = ThePlayer;
            var gm = GameManager._pInstance;
            if (p == null || gm == null || gm._playerStart == null) return "no player";
            p.WarpPlayerPos(gm._playerStart.transform.position);
            return Text(p.transform.position);
        });
        bool bat = false;
        Say(page, "EquipBat", () =>
        {
            var p = ThePlayer;
            if (p == null) return "no player";
            bat = !bat;
            p.EquipBat(bat);
            return Text(bat);
        });
        Say(page, "ResetStackHeight", () =>
        {
            var p = ThePlayer;
            if (p == null) return "no player";
            p.ResetStackHeight();
            return "done";
        });
        Say(page, "_pLastCarryItem", () => Text(Name(ThePlayer is { } p && p != null ? p._pLastCarryItem : null)));
        // The yard dog: nothing in play sends it anywhere.
        Say(page, "Dog SetDestination (player)", () =>
        {
            var dog = EngineObject.FindObjectOfType<MovementAI>();
            var p = ThePlayer;
            if (dog == null || p == null) return "no dog";
            return Text(dog.SetDestination(p.transform.position));
        });
        Say(page, "Dog MoveToPosition (start)", () =>
        {
            var dog = EngineObject.FindObjectOfType<MovementAI>();
            var gm = GameManager._pInstance;
            if (dog == null || gm == null || gm._playerStart == null) return "no dog";
            dog.MoveToPosition(gm._playerStart.transform.position);
            return "done";
        });
        Say(page, "Dog Stop", () =>
        {
            var dog = EngineObject.FindObjectOfType<MovementAI>();
            if (dog == null) return "no dog";
            dog.Stop();
            return Text(dog.IsStopped());
        });
        bool cartoon = false;
        Say(page, "Dog UseCartoonMovement", () =>
        {
            var dog = EngineObject.FindObjectOfType<MovementAI>();
            if (dog == null) return "no dog";
            cartoon = !cartoon;
            dog.UseCartoonMovement(cartoon);
            return Text(cartoon);
        });
        Traverser(page, "Traverser Stop", static t => t.Stop());
        Traverser(page, "Traverser Play", static t => t.Play());
        Traverser(page, "Traverser WarpToStart", static t => t.WarpToStart());
        Traverser(page, "Traverser WarpToEnd", static t => t.WarpToEnd());
        AddFishButtons(page);
        AddCustomerAndEnemyButtons(page);
        AddPlayerButtons(page);
        AddMarkerButton(page);
        return page;
    }

    // The customers' and enemies' operations that play never calls, on the first live one of each.
    static void AddCustomerAndEnemyButtons(KelvoDebugMenu page)
    {
        Customers(page, "Customer WalkFastSpeed", static c => { c.WalkFastSpeed(); return c.name; });
        Customers(page, "Customer WalkNormalSpeed", static c => { c.WalkNormalSpeed(); return c.name; });
        bool leaves = false;
        Customers(page, "Customer DropTrapLeaves", c => { leaves = !leaves; c.DropTrapLeaves(leaves); return c.name + " " + Text(leaves); });
        bool bat = false;
        Customers(page, "Customer ToggleBatActive", c => { bat = !bat; c.ToggleBatActive(bat); return c.name + " " + Text(bat); });
        Customers(page, "Customer IsShowingHelp", static c => Text(c.IsShowingHelp()));
        Customers(page, "Customer DropCoin", static c => { c.DropCoin(1); return c.name; });
        // Only a customer carrying goods pays: one with empty hands would be charged for nothing.
        Say(page, CUSTOMER_PAY, () =>
        {
            var buyer = EngineObject.FindObjectsOfType<Customer>().FirstOrDefault(c => c._pStockItemHold != null && !c._pHasPaid);
            if (buyer == null) return "no customer carrying goods";
            buyer.PayAtTill();
            return buyer.name + " paid";
        });
        Customers(page, "Customer OnReturnToGuestPool", static c => { c.OnReturnToGuestPool(); return c.name + " parked"; });
        Say(page, "Emoji ShowEmoji SAD", () =>
        {
            var emoji = EngineObject.FindObjectOfType<Emoji>();
            if (emoji == null) return "no emoji";
            emoji.ShowEmoji(Emoji.EEmoji.SAD);
            return emoji.name;
        });
        Say(page, "Emoji RemoveEmoji", () =>
        {
            var emoji = EngineObject.FindObjectOfType<Emoji>();
            if (emoji == null) return "no emoji";
            emoji.RemoveEmoji();
            return emoji.name;
        });
        Say(page, "GuestManager.GetCustomer 0", () => Text(Name(GuestManager.GetCustomer(0, false))));
        Say(page, "GuestManager.StartAI", () => { GuestManager.StartAI(); return "done"; });
        Say(page, "WarEnemy Kill", () =>
        {
            var enemy = EngineObject.FindObjectOfType<WarEnemy>();
            if (enemy == null) return "no enemy";
            enemy.Kill();
            return enemy.name;
        });
    }

    static void Customers(KelvoDebugMenu page, string label, Func<Customer, string> run) => Say(page, label, () =>
    {
        var customer = EngineObject.FindObjectOfType<Customer>();
        return customer != null ? run(customer) : "no customer about";
    });

    const string DEBUG_LURE = "DebugLure";

    // The pond's fish: their lure and hook operations have no caller in play. Only a bought pond has fish.
    static void AddFishButtons(KelvoDebugMenu page)
    {
        Fishy(page, "Fish SetLure (pond edge)", static (fish, area) =>
        {
            fish.SetLure(Lure(area));
            return "lured";
        });
        Fishy(page, "Fish Bite", static (fish, _) => { fish.Bite(); return "done"; });
        Fishy(page, "Fish SetHooked", static (fish, area) => { fish.SetHooked(area.transform.forward); return "done"; });
        Fishy(page, "Fish GetHookedVel", static (fish, _) => Text(fish.GetHookedVel()));
        Fishy(page, "Fish SetUnHooked", static (fish, _) => { fish.SetUnHooked(); return "done"; });
        Fishy(page, "Fish SetDead", static (fish, _) => { fish.SetDead(); return "done"; });
        Fishy(page, "Fish Shrink", static (fish, _) => { fish.Shrink(); return "done"; });
        Fishy(page, "Fish SendToShop", static (fish, _) => { fish.SendToShop(); return "gone"; });
        Pond(page, "FishArea Count", static area => Text(area.Count));
        Pond(page, "FishArea Count + 1", static area => { area.Count = area.Count + 1; return Text(area.Count); });
        Pond(page, "FishArea MixPositions", static area => { area.MixPositions(); return "done"; });
        Pond(page, "FishArea RemoveAllFish", static area =>
        {
            int fish = area.GetComponentsInChildren<Fish>(true).Length;
            area.RemoveAllFish();
            return Text(fish) + " fish removed at the frame's end";
        });
    }

    static void Fishy(KelvoDebugMenu page, string label, Func<Fish, FishArea, string> run) => Say(page, label, () =>
    {
        var area = EngineObject.FindObjectOfType<FishArea>();
        var fish = area != null ? area.GetComponentInChildren<Fish>() : null;
        return area != null && fish != null ? run(fish, area) : "no fish (the pond is not bought)";
    });

    static void Pond(KelvoDebugMenu page, string label, Func<FishArea, string> run) => Say(page, label, () =>
    {
        var area = EngineObject.FindObjectOfType<FishArea>();
        return area != null ? run(area) : "no pond (it is not bought)";
    });

    // A lure object at the pond's edge, made once per pond.
    static Transform Lure(FishArea area)
    {
        var existing = area.transform.Find(DEBUG_LURE);
        if (existing != null) return existing;
        var lure = new GameObject(DEBUG_LURE).transform;
        lure.SetParent(area.transform, false);
        lure.localPosition = new Vector3(area._pMax.X, area._pMax.Y, area._pCenter.Z);
        return lure;
    }

    static void Traverser(KelvoDebugMenu page, string label, Action<SimpleTraverser> run) => Say(page, label, () =>
    {
        var traversers = EngineObject.FindObjectsOfType<SimpleTraverser>();
        foreach (var t in traversers) run(t);
        return Text(traversers.Length) + " traversers";
    });

    static KelvoDebugMenu Combat()
    {
        var page = new KelvoDebugMenu(COMBAT);
        Say(page, "DropCash (tight)", () => DropCash(true));
        Say(page, "DropCash (loose)", () => DropCash(false));
        Say(page, "_infiniteAmmo", () =>
        {
            var turrets = EngineObject.FindObjectsOfType<Turret>();
            if (turrets.Length == 0) return "no turret";
            bool on = !turrets[0]._infiniteAmmo;
            foreach (var t in turrets) t._infiniteAmmo = on;
            return Text(on) + " on " + Text(turrets.Length) + " turrets";
        });
        AddHealthBarButtons(page);
        return page;
    }

    static string DropCash(bool tight)
    {
        var turret = EngineObject.FindObjectOfType<Turret>();
        if (turret == null) return "no active turret";
        turret.DropCash(1, tight);
        return turret.name;
    }

    static KelvoDebugMenu Tutorial()
    {
        var page = new KelvoDebugMenu(TUTORIAL);
        Say(page, "ClearStage", () => { FtueController.ClearStage(); return "done"; });
        Say(page, "SkipToLastStageOfFTUE", () =>
        {
            var ftue = EngineObject.FindObjectOfType<FtueController>();
            if (ftue == null) return "no tutorial";
            ftue.SkipToLastStageOfFTUE();
            return "done";
        });
        Say(page, "SkipToLastStageOfSafeAreaFTUE", () =>
        {
            var ftue = EngineObject.FindObjectOfType<FtueController>();
            if (ftue == null) return "no tutorial";
            ftue.SkipToLastStageOfSafeAreaFTUE();
            return "done";
        });
        Say(page, "FirstBlueprintPlaced", () => { FtueController.FirstBlueprintPlaced(); return "done"; });
        Say(page, "GetFirstBlueprintHasBeenPlaced", () => Text(FtueController.GetFirstBlueprintHasBeenPlaced()));
        Say(page, "OnJumpToStation", () => { FtueController.OnJumpToStation(); return Text(FtueController._pFtueStageType); });
        Say(page, "_ftueStageType TILES", () =>
        {
            FtueController._ftueStageType = FtueStageModifier.EFtueStageType.TILES;
            return Text(FtueController._pFtueStageType);
        });
        return page;
    }

    static void ExitMenu()
    {
        var menu = KelvoDebugMenuManager._pInstance;
        if (menu != null) menu.ExitAllMenus();
    }
}
