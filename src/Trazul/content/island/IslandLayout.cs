using static KelvoEngine.IslandTileFlags;
using C = KelvoEngine.IslandContents;

namespace KelvoEngine;

/// <summary>
/// The island as a table: one row per tile with its code on the map, id, cell, costs, gate, flags and contents.
/// Gates: <c>Master(id)</c> (a slave, unlocks with its master), <c>Path(ids)</c> (one of them must be unlocked
/// before the panel shows), <c>Adjacent</c> (the panel shows beside any unlocked tile). The builder and the
/// validator both read these rows; nothing else describes the map.
/// </summary>
public static class IslandLayout
{
    public const string LOG_TAG = "[IslandLayout] ";

    /// <summary>Side of a cell in world units.</summary>
    public const int CELL = 16;

    /// <summary>The world x of display k's anchor is k times this, negated.</summary>
    public const int ANCHOR_SPACING = 1000;

    /// <summary>The start coins: the first start may offer nothing dearer.</summary>
    public const int PLAYER_START_COINS = 50;

    /// <summary>Where the player appears (on START_PLAZA).</summary>
    public static readonly Vector3 PlayerStart = new(4f, 0f, -16f);

    // ---- the first island ------------------------------------------------------------------------------------

    static IslandTileRow[] BuildFirstIsland() =>
    [
        //  code    id                           x     z     cost                 gate                        flags                 contents         holds
        T("T3*",  "TURRET3",                   -48,   48, Free,                Master("POLICE_STATION_UNLOCK"), None,           C.Turret,        "turret T3"),
        T("T1*",  "FTUE_TURRET",               -16,   48, Free,                Master("TURRET1_YARD"),   None,                 C.Turret,        "turret T1"),
        T("T2*",  "FTUE_2ND_TURRET",            16,   48, Free,                Master("FTUE_UNLOCK_TURRET"), None,             C.Turret,        "turret T2, fed by the conveyor"),
        T("T4*",  "TURRET4",                    48,   48, Free,                Master("TURRET4_YARD"),   None,                 C.Turret,        "turret T4"),
        T("PSU",  "POLICE_STATION_UNLOCK",     -48,   32, Cost(Co(350), D(10)), Adjacent,                PanOnUnlock,          C.TurretYard,    "T3 intake and cash pile"),
        T("BW",   "BATTERY_W",                 -32,   32, Cost(S(15)),         Path("FTUE_ASSEMBLER"),   Tilts,                C.Battery,       "sandbags, training dummy"),
        T("Y1#",  "TURRET1_YARD",              -16,   32, Free,                Adjacent,                 Start,                C.TurretYard,    "T1 intake and cash pile"),
        T("CX2",  "CONVEYOR_EXT_2",              0,   32, Cost(Co(500)),       Path("FTUE_AMMO"),        PanOnUnlock,          C.ConveyorExtension, "belt z 24 -> 40.6, end bumper"),
        T("FUT",  "FTUE_UNLOCK_TURRET",         16,   32, Cost(Co(60)),        Path("FTUE_ASSEMBLER"),   None,                 C.TurretYard,    "T2 intake and cash pile"),
        T("BE",   "BATTERY_E",                  32,   32, Cost(S(20)),         Adjacent,                 Tilts,                C.Battery,       "sandbags"),
        T("Y4",   "TURRET4_YARD",               48,   32, Cost(Co(600), D(15)), Adjacent,                PanOnUnlock,          C.TurretYard,    "T4 intake and cash pile"),
        T("LW",   "LOOKOUT_W",                 -32,   16, Cost(Co(40), W(6)),  Path("FTUE_ASSEMBLER"),   Tilts,                C.Lookout,       "watchtower"),
        T("AC#",  "FTUE_AMMO_COLLECT",         -16,   16, Free,                Adjacent,                 Start,                C.Walk,          "walk beside the conveyor"),
        T("AM",   "FTUE_AMMO",                   0,   16, Cost(Co(250)),       Path("FTUE_ASSEMBLER"),   PanOnUnlock,          C.AmmoBelt,      "belt z 9.756 -> 26"),
        T("EL*",  "EAST_LANE",                  16,   16, Free,                Master("FTUE_ASSEMBLER"), None,                 C.Walk,          "walk"),
        T("GE",   "GARDEN_E",                   32,   16, Cost(Co(30), W(4)),  Path("FTUE_ASSEMBLER"),   Tilts,                C.Garden,        "6 grass tufts, bench, slide-puzzle toy"),
        T("LE",   "LOOKOUT_E",                  48,   16, Cost(Co(40), W(6)),  Adjacent,                 Tilts,                C.Lookout,       "watchtower"),
        T("NIU",  "NORTH_ISLAND_UNLOCK",        64,   16, Cost(Co(800), R(6)), Path("STAND_GOLF"),       PanOnUnlock,          C.Lighthouse,    "lighthouse, beacon button"),
        T("PO",   "POND",                      -48,    0, Cost(Co(100), R(4)), Adjacent,                 Tilts,                C.Pond,          "fish pond, crab cage, heron, perch post"),
        T("GW",   "GARDEN_W",                  -32,    0, Cost(Co(30), W(4)),  Path("FTUE_ASSEMBLER"),   Tilts,                C.Garden,        "6 grass tufts, bench"),
        T("WY#",  "WEST_YARD",                 -16,    0, Free,                Adjacent,                 Start,                C.WestYard,      "crates, kennel and dog, 4 logs", logs: 4),
        T("AS",   "FTUE_ASSEMBLER",              0,    0, Cost(Co(50)),        Adjacent,                 None,                 C.Assembler,     "assembler machine"),
        T("AU*",  "ASSEMBLER_UPGRADE",          16,    0, Free,                Master("FTUE_ASSEMBLER"), None,                 C.UpgradePad,    "upgrader pad"),
        T("TS",   "TOOL_SHED",                  32,    0, Cost(Co(100)),       Path("FTUE_ASSEMBLER"),   Tilts,                C.ToolShed,      "sheds, windmill, 6 logs, 4 rope coils; level gate", logs: 6, coils: 4),
        T("EX",   "EXCHANGE_STAND",            -48,  -16, Cost(Co(80)),        Adjacent,                 PanOnUnlock,          C.Exchange,      "exchange stand, 6 logs", logs: 6),
        T("RC",   "FTUE_RECYCLE",              -32,  -16, Cost(Co(40)),        Path("FTUE_ASSEMBLER"),   None,                 C.ScrapHeap,     "scrap heap 1 (2 waste piles)"),
        T("HW#",  "HUB_W",                     -16,  -16, Free,                Adjacent,                 Start,                C.Hub,           "bench, 4 logs", logs: 4),
        T("SP#",  "START_PLAZA",                 0,  -16, Free,                Adjacent,                 Start,                C.StartPlaza,    "player start, signpost, welcome confetti"),
        T("HE#",  "HUB_E",                      16,  -16, Free,                Adjacent,                 Start,                C.Hub,           "walk, 4 logs", logs: 4),
        T("TR#",  "FTUE_TRUCK",                 32,  -16, Free,                Adjacent,                 Start,                C.TruckBay,      "loading-bay deck, 4 rope coils", coils: 4),
        T("SH2",  "SCRAP_HEAP_2",              -48,  -32, Cost(Co(40), S(10)), Adjacent,                 Tilts,                C.ScrapHeap,     "2 waste piles, 4 rope coils", coils: 4),
        T("CT",   "HIRE_CASHIER_TOYS",         -16,  -32, Cost(Co(300)),       Path("STAND_OCTOPUS"),    NoUnlockPunch,        C.Cashier,       "toy cashier"),
        T("SIU",  "SOUTH_ISLAND_UNLOCK",         0,  -32, Cost(Co(300)),       Path("FTUE_ASSEMBLER"),   PanOnUnlock,          C.MarketGate,    "market gate arch, sign"),
        .. MarketWalks(),
        .. MarketSites(),
        T("CS",   "HIRE_CASHIER_SPORTS",       -16, -144, Cost(Co(400)),       Path("STAND_GOLF"),       NoUnlockPunch,        C.Cashier,       "sports cashier"),
        T("CC",   "HIRE_CASHIER_CLOTHES",      -16, -208, Cost(Co(500)),       Path("STAND_SHOES"),      NoUnlockPunch,        C.Cashier,       "clothes cashier"),
        .. Displays(),
    ];

    // W1-W11: the market walk south of the gate, each a slave of the gate; W6 holds the tram stop.
    static IEnumerable<IslandTileRow> MarketWalks()
    {
        for (int i = 1; i <= 11; i++)
            yield return T("W" + i + "*", "MARKET_WALK_" + i, 0, -32 - 16 * i, Free, Master("SOUTH_ISLAND_UNLOCK"), None, C.MarketWalk,
                i == 6 ? "paved walk, lamps, tram stop" : "paved walk, lamps");
    }

    // The market's west half: toy sites, plazas, sports sites, clothes sites, all slaves of the gate.
    static IEnumerable<IslandTileRow> MarketSites()
    {
        (string code, string id, int x, int z, string holds)[] sites =
        [
            ("TY1*", "TOY_SITE_1", -32, -48, "site floor"),      ("TY2*", "TOY_SITE_2", -16, -48, "toy stall"),
            ("TY3*", "TOY_SITE_3", -32, -64, "site floor"),      ("TY4*", "TOY_SITE_4", -16, -64, "site floor"),
            ("PL1*", "MARKET_PLAZA_1", -32, -80, "station 1"),   ("PL2*", "MARKET_PLAZA_2", -16, -80, "plaza"),
            ("PL3*", "MARKET_PLAZA_3", -32, -96, "station 2"),   ("PL4*", "MARKET_PLAZA_4", -16, -96, "plaza"),
            ("SS1*", "SPORTS_SITE_1", -32, -112, "site floor"),  ("SS2*", "SPORTS_SITE_2", -16, -112, "sports stall"),
            ("SS3*", "SPORTS_SITE_3", -32, -128, "site floor"),  ("SS4*", "SPORTS_SITE_4", -16, -128, "site floor"),
            ("PL5*", "MARKET_PLAZA_5", -32, -160, "station 3"),  ("PL6*", "MARKET_PLAZA_6", -16, -160, "plaza"),
            ("CL1*", "CLOTHES_SITE_1", -32, -176, "site floor"), ("CL2*", "CLOTHES_SITE_2", -16, -176, "clothes stall"),
            ("CL3*", "CLOTHES_SITE_3", -32, -192, "site floor"), ("CL4*", "CLOTHES_SITE_4", -16, -192, "site floor"),
        ];
        foreach (var s in sites)
            yield return T(s.code, s.id, s.x, s.z, Free, Master("SOUTH_ISLAND_UNLOCK"), None, C.MarketSite, s.holds);
    }

    /// <summary>The twelve display kinds in anchor order (anchor k = index + 1) with their goods kind number and costs.</summary>
    public static readonly (string Kind, int SubType, string Class, int DisplayX, int DisplayZ, int Cost, int StockerCost)[] DisplayKinds =
    [
        ("BEAR", 9, "ANIMAL_TOY", 16, -64, 150, 120),   ("GIRAFFE", 10, "ANIMAL_TOY", 32, -64, 220, 150),
        ("DINO", 11, "ANIMAL_TOY", 48, -64, 300, 180),  ("OCTOPUS", 12, "ANIMAL_TOY", 64, -64, 400, 210),
        ("TENNIS", 5, "SPORTS", 16, -128, 500, 220),    ("RUGBY", 6, "SPORTS", 32, -128, 550, 240),
        ("FOOTBALL", 7, "SPORTS", 48, -128, 600, 260),  ("GOLF", 8, "SPORTS", 64, -128, 700, 280),
        ("SHIRT", 1, "CLOTHES", 16, -192, 650, 300),    ("SHORTS", 2, "CLOTHES", 32, -192, 700, 320),
        ("DRESS", 3, "CLOTHES", 48, -192, 800, 340),    ("SHOES", 4, "CLOTHES", 64, -192, 900, 360),
    ];

    // Displays of the three shop floors with their nested rooms and stocker tiles. Within a row each display is
    // offered by adjacency to the previous one; the first of a row by its gate (W2 beside it, or a path).
    static IEnumerable<IslandTileRow> Displays()
    {
        for (int i = 0; i < DisplayKinds.Length; i++)
        {
            var d = DisplayKinds[i];
            int k = i + 1;
            string display = "STAND_" + d.Kind;
            string[] path = k switch { 5 => ["STAND_OCTOPUS"], 9 => ["STAND_GOLF"], _ => [] };
            yield return T("D" + d.SubType, display, d.DisplayX, d.DisplayZ, Cost(Co(d.Cost)), path, NoUnlockPunch, C.Display, "display of " + d.Kind);
            yield return T("R" + d.SubType + "n", d.Class + "_STOCK_" + d.SubType, d.DisplayX, d.DisplayZ + CELL, Free, Adjacent, None, C.StockRoom,
                "stock room of " + d.Kind) with { Nesting = IslandNesting.StockRoom, AnchorOf = display };
            yield return T("S" + d.SubType + "n", "HIRE_STOCKER_" + d.Kind, d.DisplayX, d.DisplayZ - CELL, Cost(Co(d.StockerCost)), Adjacent, NoUnlockPunch,
                C.StockerTile, "stocker of " + d.Kind) with { Nesting = IslandNesting.Stocker, AnchorOf = display };
            if (k == 1)
                yield return T("D9Bn", "STAND_BEAR_2", 16, -96, Cost(Co(250)), Adjacent, NoUnlockPunch, C.Display, "second bear display")
                    with { Nesting = IslandNesting.NestedDisplay, AnchorOf = display };
        }
    }

    // ---- the North Isle (stage 1 and later) ------------------------------------------------------------------

    static IslandTileRow[] BuildNorthIsle() =>
    [
        T("RB²",  "ROPE_BRIDGE",                80,   16, Cost(R(6)),          Adjacent,                 Tilts | Bridge,       C.RopeBridge,    "plank bridge; 4 logs, 4 coils", logs: 4, coils: 4) with { MinStage = 1 },
        T("NID²", "NORTH_ISLE_DOCK",            96,   16, Cost(Co(500), W(8)), Adjacent,                 PanOnUnlock,          C.Dock,          "jetty with a moored boat; 6 logs, 2 coils", logs: 6, coils: 2) with { MinStage = 1 },
        T("NIG²", "NORTH_ISLE_GROVE",           96,   32, Cost(Co(300), W(6), R(4)), Adjacent,           Tilts,                C.Grove,         "trees, 6 grass tufts") with { MinStage = 1 },
        T("-",    "NORTH_ISLE_STATUE",         100,   20, Cost(W(2), R(2)),    Path("NORTH_ISLE_DOCK"),  ObjectOnLand,         C.Statue,        "founder's statue") with { MinStage = 1 },
        T("BP²",  "BLUEPRINT_PLOT",            112,   16, Free,                Adjacent,                 Spawner,              C.BlueprintPlot, "tile spawner: removed at start-up") with { MinStage = 1 },
    ];

    /// <summary>Logs and coils added to the lighthouse tile from stage 1 (the resource errand of the North Isle).</summary>
    public const int NORTH_ISLE_LIGHTHOUSE_LOGS = 6;
    public const int NORTH_ISLE_LIGHTHOUSE_COILS = 6;

    static IslandTileRow[]? _sFirstIsland;
    static IslandTileRow[]? _sNorthIsle;

    /// <summary>Every row of the first island, top-level and nested.</summary>
    public static IReadOnlyList<IslandTileRow> FirstIsland => _sFirstIsland ??= BuildFirstIsland();

    /// <summary>The rows the builder adds from stage 1 on.</summary>
    public static IReadOnlyList<IslandTileRow> NorthIsle => _sNorthIsle ??= BuildNorthIsle();

    /// <summary>
    /// The rows of one stage: the first island, and from stage 1 the North Isle with the lighthouse carrying its
    /// extra pickups.
    /// </summary>
    public static List<IslandTileRow> ForStage(int stage)
    {
        var rows = new List<IslandTileRow>(FirstIsland.Count + NorthIsle.Count);
        foreach (var row in FirstIsland)
        {
            if (stage >= 1 && row.Id == "NORTH_ISLAND_UNLOCK")
                rows.Add(row with { Logs = row.Logs + NORTH_ISLE_LIGHTHOUSE_LOGS, Coils = row.Coils + NORTH_ISLE_LIGHTHOUSE_COILS });
            else rows.Add(row);
        }
        if (stage >= 1) rows.AddRange(NorthIsle);
        return rows;
    }

    /// <summary>
    /// The anchor index of a display (1 for STAND_BEAR ... 12 for STAND_SHOES), 0 for any other id.
    /// </summary>
    public static int AnchorIndex(string displayId)
    {
        for (int i = 0; i < DisplayKinds.Length; i++)
            if (displayId == "STAND_" + DisplayKinds[i].Kind) return i + 1;
        return 0;
    }

    // ---- table helpers ---------------------------------------------------------------------------------------

    static readonly IslandCost[] Free = [];
    static readonly string[] Adjacent = [];

    static IslandCost[] Cost(params IslandCost[] costs) => costs;
    static IslandCost Co(int n) => new(GlobalDefines.EResourceType.COIN, n);
    static IslandCost S(int n) => new(GlobalDefines.EResourceType.SCRAP, n);
    static IslandCost D(int n) => new(GlobalDefines.EResourceType.DYNAMITE, n);
    static IslandCost W(int n) => new(GlobalDefines.EResourceType.WOOD, n);
    static IslandCost R(int n) => new(GlobalDefines.EResourceType.ROPE, n);
    static string[] Path(params string[] ids) => ids;

    // A master gate is written in the gate column; the row gets the master and an empty path list.
    static MasterGate Master(string id) => new(id);

    readonly record struct MasterGate(string Id);

    static IslandTileRow T(string code, string id, int x, int z, IslandCost[] cost, string[] path, IslandTileFlags flags, IslandContents contents, string holds,
        int logs = 0, int coils = 0) =>
        new(code, id, x, z, cost, null, path, flags, holds, contents, Logs: logs, Coils: coils);

    static IslandTileRow T(string code, string id, int x, int z, IslandCost[] cost, MasterGate master, IslandTileFlags flags, IslandContents contents, string holds,
        int logs = 0, int coils = 0) =>
        new(code, id, x, z, cost, master.Id, [], flags, holds, contents, Logs: logs, Coils: coils);
}
