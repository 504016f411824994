/*
 * Collects authoring mistakes as ContentIssue entries in one list that the checks append to, so a
 * single run shows many problems at once. ValidateLayout needs only the table rows and builds id
 * and key lookups for its later passes. Validate runs it on the build's rows, then goes over the
 * built objects: scenes, tiles, game manager, sound, pools, combat, helpers, stalls and
 * production. Checks that lack the object they depend on add a finding or skip, and leave the
 * others to run. LogIssues turns the result into error logs and a count.
 */
using System.Globalization;
using System.Reflection;
using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Scenes;

namespace KelvoEngine;

/// <summary>
/// Checks the authored island before play: the table of tiles (keys, ids, gates, costs, nesting, the first
/// start's offer, reachability of every tile) and the built scene (scenes registered, tags, sound groups, the game
/// manager's references and tables, each tile's collider, place and obstacle point). Each finding names the
/// object. Runs in a test at build time and, in debug builds, when the game scene is built.
/// </summary>
public static class ContentValidator
{
    public const string LOG_TAG = "[ContentValidator] ";

    /// <summary>The tags the level document uses or keeps.</summary>
    public static readonly string[] DesignTags =
    [
        "Player", "Helper", "Customer", "StockItem", "StockMovement", "CustomerQueue", "StockRefill", "DoorLeft", "DoorRight", "Projectile",
        "Till", "Eagle", "PickupItem", "Rock", "ConveyorExtend",
    ];

    /// <summary>Logs every finding as an error naming its object; returns the number logged.</summary>
    public static int LogIssues(List<ContentIssue> issues)
    {
        foreach (var i in issues) Debug.LogError(LOG_TAG + "Validate: " + i);
        return issues.Count;
    }

    /// <summary>The whole check of a built game scene: its table, then the objects.</summary>
    public static List<ContentIssue> Validate(IslandBuild build)
    {
        // The list made by the table check is passed through all later steps, so findings come out
        // in the order of these calls.
        var issues = ValidateLayout(build.Rows, IslandLayout.PLAYER_START_COINS);
        ValidateScenes(issues);
        ValidateBuiltTiles(build, issues);
        ValidateGameManager(build, issues);
        ValidateSound(build, issues);
        ValidatePools(build, issues);
        ValidateCombat(build, issues);
        ValidateHelpers(build, issues);
        ValidateStalls(build, issues);
        ValidateProductionAndBadlands(build, issues);
        FloorChecks.Validate(build, issues);
        ShopChecks.Validate(build, issues);
        ProductionValidator.Validate(build, issues);
        // The name is compared exactly, and the stick must have at least one child, so a bare
        // object with the right name still fails.
        if (build.Joystick == null || build.Joystick.name != "Joystick" || build.Joystick.transform.childCount == 0)
            issues.Add(new("V18", "UI", "no \"Joystick\" with a first child"));
        return issues;
    }

    // ---- the table -------------------------------------------------------------------------------------------

    /// <summary>Checks a table of rows (V3 keys and ids, V4 gates and costs, V5, V8, V9, displays and rooms).</summary>
    public static List<ContentIssue> ValidateLayout(IReadOnlyList<IslandTileRow> rows, int startCoins)
    {
        // Works in passes. The first fills byId and byKey, the second checks references between
        // rows and needs byId complete, since a row may name a master, display or path tile that
        // comes later in the table. The simulation comes last.
        var issues = new List<ContentIssue>();
        var byId = new Dictionary<string, IslandTileRow>(StringComparer.Ordinal);
        var byKey = new Dictionary<string, IslandTileRow>(StringComparer.Ordinal);

        foreach (var r in rows)
        {
            string who = Name(r);
            // On a repeated id TryAdd fails and the first row stays in the lookup, so later
            // references to that id resolve to the first tile. An empty id is reported and not
            // entered.
            if (string.IsNullOrWhiteSpace(r.Id)) issues.Add(new("V3", who, "tile id is empty"));
            else if (!byId.TryAdd(r.Id, r)) issues.Add(new("V3", who + " and " + Name(byId[r.Id]), "tile id " + r.Id + " is used twice"));

            // Cells are compared by save key, not by raw position, because a nested tile's key is
            // shifted by its display's anchor index. Two tiles with one key would share saved
            // state.
            string key = KeyOf(r);
            if (byKey.TryGetValue(key, out var other)) issues.Add(new("V3", who + " and " + Name(other), "two tiles on one cell: both have the key " + key));
            else byKey[key] = r;

            // Nested tiles and objects standing on land are free of the grid. The remainder is
            // compared with zero, so negative cells work too: with a cell of 16, -32 passes and
            // -24 leaves -8 and fails.
            if (!r.IsNested && !r.Has(IslandTileFlags.ObjectOnLand) && (r.X % IslandLayout.CELL != 0 || r.Z % IslandLayout.CELL != 0))
                issues.Add(new("V3", who, "cell (" + r.X + ", " + r.Z + ") is not on the 16-unit grid"));
            foreach (var c in r.Costs)
                if (c.Amount < 1) issues.Add(new("V4", who, "cost " + c + " is below 1"));
            if (r.Costs.Length > IslandTileBuilder.PANEL_ROWS) issues.Add(new("V4", who, r.Costs.Length + " costs but the panel has " + IslandTileBuilder.PANEL_ROWS + " rows"));
        }

        foreach (var r in rows)
        {
            string who = Name(r);
            if (r.IsStart)
            {
                if (r.Costs.Length > 0) issues.Add(new("V4", who, "start tile has costs"));
                if (r.IsSlave) issues.Add(new("V4", who, "start tile has a master"));
                if (r.Has(IslandTileFlags.Spawner)) issues.Add(new("V4", who, "start tile has a spawner"));
                if (r.Has(IslandTileFlags.PanOnUnlock)) issues.Add(new("V4", who, "start tile has a pan target"));
                if (r.IsNested) issues.Add(new("V4", who, "start tile is nested"));
            }
            if (r.IsSlave)
            {
                // Masters may be only one level deep: a master that has its own master is
                // reported, as is an id not in the table.
                if (!byId.TryGetValue(r.Master!, out var master)) issues.Add(new("V4", who, "master " + r.Master + " is not a tile"));
                else if (master.IsSlave) issues.Add(new("V4", who, "master " + Name(master) + " has a master itself (" + master.Master + ")"));
                if (r.Costs.Length > 0) issues.Add(new("V4", who, "slave has costs it can never be paid"));
                if (r.PathIds.Length > 0) issues.Add(new("V4", who, "slave has a path list"));
            }
            else if (!r.IsStart && r.Nesting == IslandNesting.TopLevel && r.Costs.Length == 0 && !r.Has(IslandTileFlags.Spawner))
                issues.Add(new("V4", who, "neither start tile, slave nor priced: it would unlock on its own at every first start"));

            if (r.IsNested)
            {
                // The lookup fills display, and the anchor index must be above 0. When all three
                // tests pass, the next branch can read display and refuse a second level of
                // nesting.
                if (r.AnchorOf is null || !byId.TryGetValue(r.AnchorOf, out var display) || IslandLayout.AnchorIndex(r.AnchorOf) <= 0)
                    issues.Add(new("V3", who, "nested under " + (r.AnchorOf ?? "nothing") + ", which is not a display with an anchor"));
                else if (display.IsNested) issues.Add(new("V3", who, "nested under " + Name(display) + ", itself nested"));
                // A stock room must be free and other nested tiles must be priced, so the two
                // tests below are opposites split by the kind of nesting.
                bool priced = r.Costs.Length > 0;
                if (r.Nesting == IslandNesting.StockRoom && priced) issues.Add(new("V4", who, "stock room has costs (it unlocks with its display)"));
                if (r.Nesting != IslandNesting.StockRoom && !priced) issues.Add(new("V4", who, "nested panel without costs"));
            }
            foreach (var p in r.PathIds)
                if (!byId.ContainsKey(p)) issues.Add(new("V8", who, "path entry " + p + " is not a tile"));
        }

        ValidateDisplays(rows, byId, issues);
        ValidateUnlockMotion(rows, issues);
        ValidateTutorialTiles(byId, issues);

        // Plays the unlocking through on the table alone. The result says what is offered first,
        // what gets unlocked and what cannot be paid for, and the remaining checks read only that.
        var sim = new IslandReachability(rows).Run();
        // V5: the first start offers the assembler alone, at no more than the start coins.
        foreach (var id in sim.FirstOffers)
        {
            var r = byId[id];
            if (id != "FTUE_ASSEMBLER") issues.Add(new("V5", Name(r), "offered at the first start beside FTUE_ASSEMBLER"));
            // Coin costs are added up before the comparison, so two coin rows of 30 and 25 count
            // as 55 against the start coins. A cost in another resource is a finding of its own
            // and is left out of the sum.
            int coins = 0;
            foreach (var c in r.Costs)
            {
                if (c.Type == GlobalDefines.EResourceType.COIN) coins += c.Amount;
                else issues.Add(new("V5", Name(r), "first offer costs " + c + ", which a first start does not hold"));
            }
            if (coins > startCoins) issues.Add(new("V5", Name(r), "first offer costs " + coins + " coins, more than the " + startCoins + " start coins"));
        }
        // The loop above only judges tiles that were offered; this catches the assembler not being
        // offered. A missing assembler row is left to the tutorial check, which reports it.
        if (!sim.FirstOffers.Contains("FTUE_ASSEMBLER") && byId.ContainsKey("FTUE_ASSEMBLER"))
            issues.Add(new("V5", Name(byId["FTUE_ASSEMBLER"]), "not offered at the first start"));

        // V9: every tile of the stage unlocks; V8: every path entry is one of them.
        foreach (var r in rows)
        {
            // Tiles taken away at the start are not expected to unlock, so they are passed over
            // before the reason is worked out.
            if (IslandReachability.IsRemovedAtStart(r) || sim.Unlocked.Contains(r.Id)) continue;
            // Two causes are told apart: a tile in Unaffordable was held back by its wood or rope,
            // and the text gives what is left as supply minus spent; otherwise its panel did not
            // show.
            string why = sim.Unaffordable.Contains(r.Id)
                ? "its wood or rope never fits the supply lying on the island (" + (sim.WoodSupply - sim.WoodSpent) + " wood, " + (sim.RopeSupply - sim.RopeSpent) + " rope left)"
                : "its panel never shows from the start tiles";
            issues.Add(new("V9", Name(r), "never unlocks: " + why));
        }
        foreach (var r in rows)
            foreach (var p in r.PathIds)
                if (byId.TryGetValue(p, out var target) && !sim.Unlocked.Contains(p))
                    issues.Add(new("V8", Name(r), "path entry " + Name(target) + " never unlocks"));
        return issues;
    }

    // Displays: a known kind of its class, one stock room of its own id under it, a stocker; rooms match their display.
    static void ValidateDisplays(IReadOnlyList<IslandTileRow> rows, Dictionary<string, IslandTileRow> byId, List<ContentIssue> issues)
    {
        foreach (var d in IslandLayout.DisplayKinds)
        {
            string id = "STAND_" + d.Kind;
            // The kind's text must parse to an enum member whose number equals the row's SubType,
            // which ties name and number together; UNKNOWN is refused even if the numbers agree.
            if (!Enum.TryParse<StockItem.EStockItemSubType>(d.Kind, out var sub) || (int)sub != d.SubType || sub == StockItem.EStockItemSubType.UNKNOWN)
                issues.Add(new("V10", id, "kind " + d.Kind + " " + d.SubType + " is not a pooled goods kind"));
            if (!Enum.TryParse<StockItem.EStockItemType>(d.Class, out var cls) || cls != ClassOf(d.SubType))
                issues.Add(new("V10", id, "class " + d.Class + " does not hold kind " + d.Kind));
            // A display kind need not be in the given table; its name and class are checked above
            // either way, but the stock-room count applies only to displays that are present.
            if (!byId.ContainsKey(id)) continue;
            // Class and number make the required id: class CLOTHES with kind 2 gives
            // CLOTHES_STOCK_2.
            string room = d.Class + "_STOCK_" + d.SubType;
            int rooms = 0;
            foreach (var r in rows)
            {
                if (r.Nesting != IslandNesting.StockRoom || r.AnchorOf != id) continue;
                rooms++;
                if (r.Id != room) issues.Add(new("V10", Name(r), "stock room under " + id + " must be " + room));
            }
            if (rooms != 1) issues.Add(new("V10", id, rooms + " stock rooms under the display (one needed)"));
        }
        foreach (var r in rows)
            if (r.Nesting == IslandNesting.StockRoom && (r.AnchorOf is null || !r.Id.EndsWith("_STOCK_" + SubTypeOf(r.AnchorOf), StringComparison.Ordinal)))
                issues.Add(new("V10", Name(r), "stock-room id does not name the kind of its display " + (r.AnchorOf ?? "(none)")));
        // The goods kind is a column of the table: a display, its room and its stocker carry their display's kind.
        foreach (var r in rows)
        {
            // These three contents carry a goods kind from 1 to 12; on other tiles the column has
            // to be 0.
            bool goods = r.Contents is IslandContents.Display or IslandContents.StockRoom or IslandContents.StockerTile;
            if (!goods)
            {
                if (r.Kind != 0) issues.Add(new("V10", Name(r), "goods kind " + r.Kind + " on a tile without goods"));
                continue;
            }
            if (r.Kind is < 1 or > 12) { issues.Add(new("V10", Name(r), "goods kind " + r.Kind + " is not one of 1 to 12")); continue; }
            // A nested tile is compared with the display it hangs under. If there is none, or the
            // anchor is unknown, the row is compared with itself and passes, because a broken
            // anchor is reported by the nesting check.
            var display = r.IsNested && r.AnchorOf is not null && byId.TryGetValue(r.AnchorOf, out var a) ? a : r;
            if (display.Kind != r.Kind) issues.Add(new("V10", Name(r), "goods kind " + r.Kind + " differs from its display's " + display.Kind));
        }
    }

    // V6: a tile holding a far anchor (a display) or a helper must not punch or tilt, or it would swing its cargo.
    static void ValidateUnlockMotion(IReadOnlyList<IslandTileRow> rows, List<ContentIssue> issues)
    {
        foreach (var r in rows)
        {
            bool carries = r.Contents is IslandContents.Display or IslandContents.Cashier or IslandContents.StockerTile;
            if (!carries) continue;
            if (!r.Has(IslandTileFlags.NoUnlockPunch)) issues.Add(new("V6", Name(r), "holds an anchor or a helper but plays the unlock punch"));
            if (r.Has(IslandTileFlags.Tilts)) issues.Add(new("V6", Name(r), "holds an anchor or a helper but tilts"));
        }
    }

    /// <summary>The tutorial's tile ids.</summary>
    public static readonly string[] TutorialIds =
        ["FTUE_TRUCK", "FTUE_ASSEMBLER", "FTUE_AMMO", "FTUE_AMMO_COLLECT", "FTUE_TURRET", "FTUE_2ND_TURRET", "FTUE_UNLOCK_TURRET"];

    // V7: each tutorial id once, the second turret's yard paid in coins first, T1 able to hold a whole delivery.
    static void ValidateTutorialTiles(Dictionary<string, IslandTileRow> byId, List<ContentIssue> issues)
    {
        foreach (var id in TutorialIds)
            if (!byId.ContainsKey(id)) issues.Add(new("V7", "Tile " + id, "the tutorial's tile is missing"));
        // Only the first cost is tested, so its position in the row matters: coins listed second
        // still give a finding. A missing tile is left to the loop above.
        if (byId.TryGetValue("FTUE_UNLOCK_TURRET", out var yard) && (yard.Costs.Length == 0 || yard.Costs[0].Type != GlobalDefines.EResourceType.COIN))
            issues.Add(new("V7", Name(yard), "the first cost must be coins"));
        // One delivery is 24 packs of 8, or 192 bullets. Only the turret with id 0 has to hold
        // that many; a cap of 184 would be reported.
        const int DELIVERY_BULLETS = 24 * 8;
        foreach (var t in TileContents.Turrets)
            if (t.Id == 0 && t.AmmoMax < DELIVERY_BULLETS) issues.Add(new("V7", "Turret_T1", "cap " + t.AmmoMax + " holds less than one delivery (" + DELIVERY_BULLETS + " bullets)"));
    }

    /// <summary>
    /// Finds the number by building each display's id from its kind, and returns -1 when no display
    /// matches. Real kinds start at 1, so -1 cannot be mistaken for one.
    /// </summary>
    static int SubTypeOf(string displayId)
    {
        foreach (var d in IslandLayout.DisplayKinds) if ("STAND_" + d.Kind == displayId) return d.SubType;
        return -1;
    }

    /// <summary>The class of a goods kind (1-4 clothes, 5-8 sports, 9-12 toys).</summary>
    public static StockItem.EStockItemType ClassOf(int subType) => subType switch
    {
        >= 1 and <= 4 => StockItem.EStockItemType.CLOTHES,
        >= 5 and <= 8 => StockItem.EStockItemType.SPORTS,
        >= 9 and <= 12 => StockItem.EStockItemType.ANIMAL_TOY,
        _ => StockItem.EStockItemType.UNKNOWN,
    };

    /// <summary>The save key the tile will have: "T-{x}_{z}_" of its local cell (nested: 1000 k + x).</summary>
    public static string KeyOf(IslandTileRow r)
    {
        // A nested tile adds its display's anchor index times the anchor spacing to x, which
        // separates it from top-level cells; others add 0. A top-level tile at 16, -32 gets
        // "T-16_-32_". The invariant culture keeps the text the same on every machine.
        int x = r.X + (r.IsNested && r.AnchorOf is not null ? IslandLayout.ANCHOR_SPACING * IslandLayout.AnchorIndex(r.AnchorOf) : 0);
        return string.Format(CultureInfo.InvariantCulture, "T-{0}_{1}_", x, r.Z);
    }

    /// <summary>
    /// Gives id, code and cell together, so a finding can still be traced when the id is empty or
    /// used twice.
    /// </summary>
    static string Name(IslandTileRow r) => "Tile " + r.Id + " (" + r.Code + " at " + r.X + ", " + r.Z + ")";

    // ---- the scene -------------------------------------------------------------------------------------------

    static void ValidateScenes(List<ContentIssue> issues)
    {
        // Both the presence and the position of a scene are checked, since the place in BuildOrder
        // is its expected build index. A scene that is not found leaves -1.
        var names = SceneRegistry.Names;
        for (int i = 0; i < GameScenes.BuildOrder.Length; i++)
        {
            string n = GameScenes.BuildOrder[i];
            int at = -1;
            for (int j = 0; j < names.Count; j++) if (names[j] == n) at = j;
            if (at < 0) issues.Add(new("V1", "Scene " + n, "not registered"));
            else if (at != i) issues.Add(new("V1", "Scene " + n, "registered at build index " + at + ", expected " + i));
        }
        // Gathers the values of the public string constants whose names start with TAG_ by
        // reflection. Tags are then matched by value, with case, so a new design tag needs a
        // constant holding exactly that text.
        var defined = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(GlobalDefines).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.FieldType == typeof(string) && f.Name.StartsWith("TAG_", StringComparison.Ordinal)) defined.Add((string)f.GetRawConstantValue()!);
        foreach (var tag in DesignTags)
            if (!defined.Contains(tag)) issues.Add(new("V1", "GlobalDefines", "tag \"" + tag + "\" has no constant"));
    }

    static void ValidateSound(IslandBuild b, List<ContentIssue> issues)
    {
        if (b.Sound == null) { issues.Add(new("V1", "Framework", "no SoundFacade")); return; }
        var groups = b.Sound._soundEffectGroups ?? [];
        foreach (var name in IslandSounds.Groups)
        {
            bool found = false;
            // A group counts only if its first clip is set; a later clip does not make up for an
            // empty first slot. A missing group array is read as empty, so all names are then
            // reported.
            foreach (var g in groups)
                if (g is not null && g.soundGroupName == name && g.audioClips is { Length: > 0 } clips && clips[0] != null) found = true;
            if (!found) issues.Add(new("V1", "SoundFacade", "sound group " + name + " is missing or has no clip"));
        }
    }

    static void ValidateBuiltTiles(IslandBuild b, List<ContentIssue> issues)
    {
        // Without the tile world there is no parent to compare with, so the check ends after this
        // one finding.
        if (b.TileWorld == null) { issues.Add(new("V2", "TileWorld", "missing")); return; }
        var tileWorld = b.TileWorld.transform;
        foreach (var t in b.Tiles)
        {
            string who = "Tile " + t.Row.Id + " (" + PathOf(t.Tile.transform) + ")";
            // Looks at the tile's own object, not its children, so a collider further down does
            // not satisfy the rule.
            var first = t.Tile.GetComponent<BoxCollider>();
            if (first == null) issues.Add(new("V3", who, "no box collider of its own"));
            else if (!first.isTrigger) issues.Add(new("V3", who, "its box collider is not a trigger"));
            if (t.Tile.layer != IslandTileBuilder.TILES_LAYER) issues.Add(new("V3", who, "on layer " + t.Tile.layer + ", not " + IslandTileBuilder.TILES_LAYER));
            var pos = t.Tile.transform.position;
            if (!t.Row.IsNested)
            {
                if (t.Tile.transform.parent != tileWorld) issues.Add(new("V3", who, "top-level tile is not a direct child of TileWorld"));
                // The remainder keeps the sign of the position, hence the absolute value: -24
                // leaves -8 and must fail just as 24 does. Only a difference above 0.001 is
                // reported.
                if (!t.Row.Has(IslandTileFlags.ObjectOnLand) && (MathF.Abs(pos.X % 16f) > 1e-3f || MathF.Abs(pos.Z % 16f) > 1e-3f))
                    issues.Add(new("V3", who, "not on the 16-unit grid"));
            }
            else
            {
                // The obstacle point: rounded local x plus the whole part of the parent's world x must be the real cell.
                var parent = t.Tile.transform.parent;
                // The two parts are treated differently: the local position is rounded, but the
                // parent's is cut to its whole part. A local x of -4 under a parent at 48 gives
                // 44, while a parent at 47.9 counts as 47 and gives 43, which is then reported if
                // the row says 44.
                int local = (int)MathF.Round(t.Tile.transform.localPosition.X, MidpointRounding.ToEven);
                int px = parent != null ? (int)parent.position.X : 0;
                int lz = (int)MathF.Round(t.Tile.transform.localPosition.Z, MidpointRounding.ToEven);
                int pz = parent != null ? (int)parent.position.Z : 0;
                if (local + px != t.Row.X || lz + pz != t.Row.Z)
                    issues.Add(new("V3", who, "obstacle point (" + (local + px) + ", " + (lz + pz) + ") is not its cell (" + t.Row.X + ", " + t.Row.Z + ")"));
            }
            // The table and the built tile must agree both ways: a panel where the row asks for
            // one, and none elsewhere. The last two tests need a panel and are skipped without it.
            if (t.Row.HasPanel && t.Panel == null) issues.Add(new("V4", who, "has no panel"));
            if (!t.Row.HasPanel && t.Panel != null) issues.Add(new("V4", who, "carries a panel it must not have"));
            // More rows than costs are accepted; fewer would leave a cost with no row to show it.
            if (t.Panel != null && t.PanelRows.Count < t.Row.Costs.Length) issues.Add(new("V4", who, "panel has fewer rows than costs"));
            if (t.Panel != null && t.LockObstacle == null) issues.Add(new("V4", who, "panel has no lock obstacle"));
        }
    }

    static void ValidateGameManager(IslandBuild b, List<ContentIssue> issues)
    {
        if (b.StaticWorld == null) issues.Add(new("V2", "StaticWorld", "missing"));
        if (b.PlayerStart == null) issues.Add(new("V2", "PlayerStart", "missing"));
        // The static world and player start are checked before this return, so they are reported
        // even when the manager is missing.
        var gm = b.GameManager;
        if (gm == null) { issues.Add(new("V2", "GameManager", "the game scene has no game manager")); return; }
        const string who = "GameManager";
        if (gm._playerPrefab == null) issues.Add(new("V2", who, "_playerPrefab is not set"));
        else
        {
            if (gm._playerPrefab.GetComponent<Player>() == null) issues.Add(new("V2", who, "_playerPrefab " + gm._playerPrefab.name + " has no Player"));
            var col = gm._playerPrefab.GetComponent<Collider>();
            if (col == null || !gm._playerPrefab.CompareTag(GlobalDefines.TAG_PLAYER)) issues.Add(new("V2", who, "_playerPrefab " + gm._playerPrefab.name + " has no collider tagged \"Player\""));
            var player = gm._playerPrefab.GetComponent<Player>();
            // Tested only when a Player exists, since its absence is already reported above. The
            // carry point has to be the root transform itself, not a child.
            if (player != null && player._carryPoint != gm._playerPrefab.transform) issues.Add(new("V18", gm._playerPrefab.name, "_carryPoint must be the character's root"));
        }
        if (gm._playerStart == null) issues.Add(new("V2", who, "_playerStart is not set"));
        // V17: a virtual camera with a noise stage for each of the six roles.
        foreach (var role in CameraRoles)
        {
            Trazul.Engine.Cameras.VirtualCamera? cam = null;
            // Goes through the whole table, so if a role appears twice the last row decides, even
            // when that row's camera is empty.
            foreach (var row in gm._cameraParams ?? []) if (row != null && row._cameraType == role) cam = row._virtualCamera;
            if (cam == null) issues.Add(new("V17", who, "no virtual camera for the role " + role));
            else if (cam.GetStage<Trazul.Engine.Cameras.PerlinNoise>() == null) issues.Add(new("V17", cam.gameObject.name, "has no noise stage"));
            if (role == GameManager.ECamera.CUTSCENE_AIM_AT && cam != null) ValidateCutscene(cam, issues);
        }
        if (gm._staticWorld == null) issues.Add(new("V2", who, "_staticWorld is not set"));
        if (gm.GetComponentInChildren<DebugFPSDisplay>(true) == null) issues.Add(new("V2", who, "no child DebugFPSDisplay"));
        // The pattern fails for a null array as well as a short one, so no separate null test is
        // needed; the price table below works the same way.
        if (gm._tileCostMultiplierByLvl is not { Length: >= 3 }) issues.Add(new("V2", who, "_tileCostMultiplierByLvl has fewer than 3 entries"));
        if (gm._XPtoLvl < 1) issues.Add(new("V2", who, "_XPtoLvl is below 1"));
        // prices is usable only in the else branch, where the array is known to hold exactly 12
        // rows.
        if (gm._itemSellPrice is not { Length: 12 } prices) issues.Add(new("V2", who, "_itemSellPrice needs 12 rows"));
        else
            for (int i = 0; i < prices.Length; i++)
                if (prices[i] == null || prices[i]._sellPrice < 1) issues.Add(new("V2", who, "sell price of row " + i + " is below 1"));
        // The two stores are recognised by type, in any order, and one finding covers either or
        // both being absent.
        bool coins = false, resources = false;
        foreach (var d in gm._initDepends)
        {
            if (d is CurrencyManager) coins = true;
            if (d is ResourceManager) resources = true;
        }
        if (!coins || !resources) issues.Add(new("V2", who, "_initDepends must hold both stores"));
        // Every resource a tile asks for needs an icon on the panels.
        var used = new HashSet<GlobalDefines.EResourceType>();
        // Takes the resources from the rows' costs and not from a fixed list, so a new cost type
        // in the table demands an icon at once. The set keeps it to one finding per type.
        foreach (var r in b.Rows) foreach (var c in r.Costs) used.Add(c.Type);
        foreach (var type in used)
        {
            bool icon = false;
            foreach (var row in gm._resourceParams ?? []) if (row != null && row._resourceType == type && row._icon != null) icon = true;
            if (!icon) issues.Add(new("V2", who, "no icon for " + type + ", which tiles ask for"));
        }
    }

    // V2 tables, V10 pools of the goods kinds, V11 goods templates, V16 the game pool and the particle manager.
    static void ValidatePools(IslandBuild b, List<ContentIssue> issues)
    {
        // The checks below read fields of the pool object, so they end here without it; the
        // particle manager is then not looked at either.
        if (b.Pool == null) { issues.Add(new("V16", "ObjectPool", "the game scene has no game pool")); return; }
        var type = typeof(ObjectPool);
        foreach (var (field, template, _) in IslandTemplates.PoolRows)
        {
            // Pools are reached by field name through reflection. A name that matches no public
            // field, or a field of another type, becomes null and shows up as a missing pool
            // instead of throwing.
            var pool = type.GetField(field)?.GetValue(b.Pool) as PrefabPool;
            var prefab = pool?._prefabs is { Length: > 0 } p ? p[0]?._prefab : null;
            if (pool == null || prefab == null) issues.Add(new("V16", "ObjectPool." + field, "no pool with a template (" + template + ")"));
        }
        if (b.Pool._lowFidelityPickupPreFab == null) issues.Add(new("V16", "ObjectPool", "_lowFidelityPickupPreFab is not set"));
        if (b.Pool._lowFidelityZombieHitPreFab == null) issues.Add(new("V16", "ObjectPool", "_lowFidelityZombieHitPreFab is not set"));
        foreach (var d in IslandLayout.DisplayKinds)
        {
            // Builds the field name from the kind with one capital: BALL would become
            // _stockBallPool. Renaming such a pool field, or adding a display kind without one,
            // makes this report it.
            string field = "_stock" + char.ToUpperInvariant(d.Kind[0]) + d.Kind[1..].ToLowerInvariant() + "Pool";
            var pool = type.GetField(field)?.GetValue(b.Pool) as PrefabPool;
            if (pool == null) { issues.Add(new("V10", "STAND_" + d.Kind, "no stock pool " + field + " for its kind")); continue; }
            var prefab = pool._prefabs is { Length: > 0 } p ? p[0]?._prefab : null;
            // Without a first template there is nothing to inspect, so the template rules are left
            // out for this kind.
            if (prefab == null) continue;
            var item = prefab.GetComponent<StockItem>();
            if (item == null || prefab.GetComponent<ProducedItem>() == null) issues.Add(new("V11", prefab.name, "a goods template needs StockItem and ProducedItem"));
            else if ((int)item._stockVisualType != d.SubType) issues.Add(new("V11", prefab.name, "holds kind " + item._stockVisualType + ", its pool is for " + d.Kind));
            // The search covers inactive children too, so a disabled child's collider also counts.
            if (prefab.GetComponentInChildren<Collider>(true) != null) issues.Add(new("V11", prefab.name, "a goods template must have no collider"));
        }
        if (b.Particles == null) issues.Add(new("V16", "ParticleManager", "missing"));
        else
        {
            if (b.Particles._hits.Count < 1 || b.Particles._hits[0] == null) issues.Add(new("V16", "ParticleManager", "_hits has no entry"));
            if (b.Particles._grassPullFX == null) issues.Add(new("V16", "ParticleManager", "_grassPullFX is not set"));
        }
    }

    // V12: a stocker finds its display above and its room below its great-grandparent; a cashier's grandparent is
    // a tile of a stocked class; each is of its tile's type (a helper of another type never starts working).
    static void ValidateHelpers(IslandBuild b, List<ContentIssue> issues)
    {
        foreach (var t in b.Tiles)
        {
            // Includes inactive helpers. The rules applied depend on the contents of the tile they
            // stand on; the tag test at the end applies to all of them.
            foreach (var helper in t.Unlocked.GetComponentsInChildren<Helper>(true))
            {
                string who = "Helper " + helper.gameObject.name;
                // Climbs three parents, stopping at null when the chain is short. A missing level
                // therefore ends as a finding below and not as an exception.
                var up1 = helper.transform.parent;
                var up2 = up1 != null ? up1.parent : null;
                var up3 = up2 != null ? up2.parent : null;
                if (t.Row.Contents == IslandContents.StockerTile)
                {
                    // The display is expected one level above the great-grandparent, and the stock
                    // room among the great-grandparent's direct children. Moving a stocker up or
                    // down in the hierarchy breaks both lookups.
                    var display = up3 != null && up3.parent != null ? up3.parent.GetComponent<Tile>() : null;
                    bool room = false;
                    if (up3 != null)
                        for (int i = 0; i < up3.childCount; i++)
                            if (up3.GetChild(i).GetComponent<StockRefill>() != null) room = true;
                    if (display == null || display._itemSubType == StockItem.EStockItemSubType.UNKNOWN) issues.Add(new("V12", who, "finds no display above its great-grandparent"));
                    if (!room) issues.Add(new("V12", who, "finds no stock room below its great-grandparent"));
                    if (helper._helperType != Helper.eHelperType.STOCKER) issues.Add(new("V12", who, "stands on a stocker tile but is a " + helper._helperType));
                }
                else if (t.Row.Contents == IslandContents.Cashier)
                {
                    var tile = up2 != null ? up2.GetComponent<Tile>() : null;
                    if (tile == null || tile._itemType == StockItem.EStockItemType.UNKNOWN) issues.Add(new("V12", who, "its grandparent is not a tile of a stocked class"));
                    if (helper._helperType != Helper.eHelperType.CASHIER) issues.Add(new("V12", who, "stands on a cashier tile but is a " + helper._helperType));
                }
                if (!helper.CompareTag(GlobalDefines.TAG_HELPER)) issues.Add(new("V12", who, "is not tagged \"Helper\""));
            }
        }
    }

    /// <summary>
    /// Moves the centre into world space and multiplies the size by the world scale. The absolute
    /// value keeps the size positive under mirrored scales: 2 wide at scale -2 gives 4. Rotation is
    /// not taken in, so it suits boxes lined up with the world axes.
    /// </summary>
    static Bounds WorldBox(BoxCollider box)
    {
        var t = box.transform;
        var c = t.TransformPoint(box.center);
        var s = Vector3.Abs(Vector3.Multiply(box.size, t.lossyScale));
        return new Bounds(c, s);
    }

    /// <summary>
    /// Height is ignored and the borders count as inside.
    /// </summary>
    static bool InsideXZ(Bounds b, Vector3 p) => p.X >= b.min.X && p.X <= b.max.X && p.Z >= b.min.Z && p.Z <= b.max.Z;

    // V13: each stall's queue point stands in its till's trigger, its queue area keeps off the market walk, and the
    // three stations share one x.
    static void ValidateStalls(IslandBuild b, List<ContentIssue> issues)
    {
        // The range starts inverted, so the first market tile sets both ends and further ones
        // widen it by half a cell on each side. With no market tile it stays inverted, and the
        // overlap test below is skipped.
        float walkMinX = float.MaxValue, walkMaxX = float.MinValue;
        foreach (var t in b.Tiles)
            if (t.Row.Contents == IslandContents.MarketWalk)
            {
                walkMinX = MathF.Min(walkMinX, t.Row.X - IslandLayout.CELL * 0.5f);
                walkMaxX = MathF.Max(walkMaxX, t.Row.X + IslandLayout.CELL * 0.5f);
            }
        int stalls = 0;
        float? stationX = null;
        foreach (var t in b.Tiles)
        {
            foreach (string stallName in new[] { "ToyStall", "SportsStall", "ClothesStall" })
            {
                var stall = t.Unlocked.transform.Find(stallName);
                if (stall == null) continue;
                // Counted before its parts are checked, so an incomplete stall gives a finding
                // about its parts but does not also lower the total.
                stalls++;
                var till = stall.Find("TillPoint")?.GetComponent<BoxCollider>();
                var queue = stall.Find("QueuePoint");
                var area = stall.Find("QueueArea")?.GetComponent<BoxCollider>();
                if (till == null || queue == null || area == null) { issues.Add(new("V13", stallName, "needs a till trigger, a queue point and a queue area")); continue; }
                if (!InsideXZ(WorldBox(till), queue.position)) issues.Add(new("V13", stallName, "the queue point is outside the till's trigger"));
                var a = WorldBox(area);
                // Strict comparisons let the area touch the edge of the walk; only a real overlap
                // in x is reported. The z axis plays no part.
                if (walkMinX < walkMaxX && a.max.X > walkMinX && a.min.X < walkMaxX) issues.Add(new("V13", stallName, "the queue area reaches onto the market walk"));
                if (!area.CompareTag(GlobalDefines.TAG_QUEUE_AREA)) issues.Add(new("V13", stallName, "the queue area is not tagged \"CustomerQueue\""));
            }
            for (int i = 1; i <= 3; i++)
            {
                var station = t.Unlocked.transform.Find("ShopStation_" + i);
                if (station == null) continue;
                float x = station.position.X;
                // The first station found sets the x, and later ones on any tile are compared with
                // it. If the first is the misplaced one, the findings therefore name the others.
                if (stationX is { } sx && MathF.Abs(sx - x) > 1e-3f) issues.Add(new("V13", "ShopStation_" + i, "stands at x " + x + ", the other stations at " + sx));
                stationX ??= x;
            }
        }
        // The total covers the stalls on all tiles, so a missing stall and a doubled one both
        // change it; one of each would cancel out.
        if (stalls != 3) issues.Add(new("V13", "Market", stalls + " stalls built, 3 expected"));
    }

    // V14: the truck starts 28 east of its bay stop; every landing zone of the packs lies in the collection box.
    // V15: the badlands stay inside x [-128, 128), z [-256, 256) and apart from the island's ground.
    static void ValidateProductionAndBadlands(IslandBuild b, List<ContentIssue> issues)
    {
        if (b.Truck == null) issues.Add(new("V14", "DeliveryTruck", "missing"));
        else if (Vector3.Distance(b.Truck.transform.position, BayStop + new Vector3(28f, 0f, 0f)) > 1e-3f)
            issues.Add(new("V14", "DeliveryTruck", "starts at " + b.Truck.transform.position + ", not 28 east of the bay stop " + BayStop));
        var assembler = b.Find("FTUE_ASSEMBLER");
        // The path is searched from the assembler's unlocked part. A missing assembler, path or
        // collider all give null and the same finding.
        var detect = assembler?.Unlocked.transform.Find("Producer/AmmoDetection")?.GetComponent<BoxCollider>();
        if (detect == null) issues.Add(new("V14", "Producer", "no ammunition collection box"));
        else
        {
            var box = WorldBox(detect);
            // Two opposite corners per zone are enough: the box is aligned with the axes, so if
            // both lie inside, the rest of the rectangle between them does too.
            foreach (var (x, z) in LandingZoneCorners)
                if (!InsideXZ(box, new Vector3(x, 0f, z))) issues.Add(new("V14", "Producer", "the landing point (" + x + ", " + z + ") is outside the collection box"));
        }
        // The badlands are optional here: without them, or without their ground object, no finding
        // is added.
        if (b.Badlands != null)
        {
            var ground = b.Badlands.transform.Find("BadlandsGround");
            if (ground != null)
            {
                var r = ground.GetComponent<Trazul.Engine.Rendering.MeshRenderer>()!.bounds;
                if (r.min.X < -128f || r.max.X > 128f || r.min.Z < -256f || r.max.Z > 256f) issues.Add(new("V15", "BadlandsGround", "reaches outside x [-128, 128), z [-256, 256)"));
                // Finds the northern edge of the top-level tiles as the largest z plus half a
                // cell. The badlands must begin strictly beyond it; equal values count as
                // touching.
                float islandNorth = float.MinValue;
                foreach (var t in b.Tiles) if (!t.Row.IsNested) islandNorth = MathF.Max(islandNorth, t.Row.Z + IslandLayout.CELL * 0.5f);
                if (r.min.Z <= islandNorth) issues.Add(new("V15", "BadlandsGround", "touches the island's ground (no sea gap)"));
            }
        }
    }

    /// <summary>Where the truck stops at the loading bay.</summary>
    public static readonly Vector3 BayStop = new(48f, 0f, -16f);

    // The corners of the three landing zones of the packs (x +-6.4; z 15.9-21.6, 23.9-29.6, 31.9-37.6).
    static readonly (float X, float Z)[] LandingZoneCorners =
        [(-6.4f, 15.9f), (6.4f, 21.6f), (-6.4f, 23.9f), (6.4f, 29.6f), (-6.4f, 31.9f), (6.4f, 37.6f)];

    // V15: turret ids 0-3 once each, a fire delay, caps in whole packs of 8.
    static void ValidateCombat(IslandBuild b, List<ContentIssue> issues)
    {
        // Only ids from 0 to 3 get into the set, because the range tests come before Add. Four
        // entries at the end therefore mean that each id is present.
        var seen = new HashSet<int>();
        foreach (var t in b.Turrets)
        {
            string who = "Turret " + t.gameObject.name;
            if (t.ID < 0 || t.ID > 3 || !seen.Add(t.ID)) issues.Add(new("V15", who, "ID " + t.ID + " is outside 0-3 or used twice"));
            if (!(t._fireDelay > 0f)) issues.Add(new("V15", who, "_fireDelay must be above 0"));
            // Caps must be above 0 and divide by 8: 24 passes, while 20 leaves 4 and is reported.
            if (t._ammoMax <= 0 || t._ammoMax % 8 != 0) issues.Add(new("V15", who, "cap " + t._ammoMax + " is not a whole number of packs of 8"));
        }
        if (seen.Count != 4) issues.Add(new("V15", "Turrets", seen.Count + " turrets built, 4 expected"));
        // The rest of the defence line, its waves, enemies and turret parts, is checked by the
        // other class on the same list.
        CombatValidation.Validate(b, issues);
    }

    // V17: the flyover needs two targets or more, a shot for each, and every blend a time.
    static void ValidateCutscene(Trazul.Engine.Cameras.VirtualCamera cam, List<ContentIssue> issues)
    {
        string who = cam.gameObject.name;
        var rig = cam.GetComponent<CamrigCreatives>();
        if (rig == null) { issues.Add(new("V17", who, "has no CamrigCreatives")); return; }
        int targets = rig._creativeSequence.Length;
        if (targets < 2) issues.Add(new("V17", who, "the cut-scene has " + targets + " target(s); it needs two"));
        // A missing cut-scene file and a missing shot list both become null, which counts as 0
        // shots in the message.
        var shots = rig._cutsceneFile != null ? rig._cutsceneFile._cameras : null;
        // Spare shots are allowed, but each target needs one: 3 targets with 2 shots is reported.
        // The next loop still checks the time of all shots, spare ones included.
        if (shots == null || shots.Count < targets) issues.Add(new("V17", who, "the cut-scene has " + (shots == null ? 0 : shots.Count) + " shot(s) for " + targets + " targets"));
        if (shots != null)
            for (int i = 0; i < shots.Count; i++)
                if (shots[i] == null || !(shots[i].transitionTime > 0f)) issues.Add(new("V17", who, "shot " + i + " has no transition time"));
        for (int i = 0; i < targets; i++)
            if (rig._creativeSequence[i] == null || rig._creativeSequence[i].obj == null) issues.Add(new("V17", who, "target " + i + " is not set"));
    }

    /// <summary>The camera roles the game switches between.</summary>
    public static readonly GameManager.ECamera[] CameraRoles =
    [
        GameManager.ECamera.FOLLOW_AIM_AT, GameManager.ECamera.FOLLOW, GameManager.ECamera.FRONT,
        GameManager.ECamera.STATION, GameManager.ECamera.OPENING_CUT_SCENE_3, GameManager.ECamera.CUTSCENE_AIM_AT,
    ];

    static string PathOf(Transform t)
    {
        string path = t.gameObject.name;
        // Climbs to the root and puts each parent's name in front, giving a path such as
        // TileWorld/Parent/Child that leads to the object in the hierarchy.
        for (var p = t.parent; p != null; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
    }
}
