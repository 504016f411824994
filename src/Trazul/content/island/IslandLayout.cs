/*
 * Holds the whole map as two hand-written tables of tile rows and hands out the rows that a given
 * stage needs. The short helpers below the tables turn prices, gates and nested shop tiles into
 * rows, and the type of the gate argument picks which overload of T builds the row. Each table is
 * built on first read and then kept, and ForStage copies the rows into a new list, giving the
 * lighthouse its extra pickups on the way. IslandComponents later resolves the master and path ids
 * to tiles, so an id must be spelled the same wherever a row names it.
 */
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
    /// <summary>
    /// The trailing space lets a message be appended directly, as IslandComponents does with its
    /// own tag.
    /// </summary>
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
        T("BW",   "BATTERY_W",                 -32,   32, Cost(S(15)),         Path("FTUE_ASSEMBLER"),   Tilts,                C.Battery,       "sandbags, training dummy") with { Piece = "TrainingDummy" },
        T("Y1#",  "TURRET1_YARD",              -16,   32, Free,                Adjacent,                 Start,                C.TurretYard,    "T1 intake and cash pile"),
        T("CX2",  "CONVEYOR_EXT_2",              0,   32, Cost(Co(500)),       Path("FTUE_AMMO"),        PanOnUnlock,          C.ConveyorExtension, "belt z 24 -> 40.6, end bumper"),
        T("FUT",  "FTUE_UNLOCK_TURRET",         16,   32, Cost(Co(60)),        Path("FTUE_ASSEMBLER"),   None,                 C.TurretYard,    "T2 intake and cash pile"),
        T("BE",   "BATTERY_E",                  32,   32, Cost(S(20)),         Adjacent,                 Tilts,                C.Battery,       "sandbags"),
        T("Y4",   "TURRET4_YARD",               48,   32, Cost(Co(600), D(15)), Adjacent,                PanOnUnlock,          C.TurretYard,    "T4 intake and cash pile"),
        T("LW",   "LOOKOUT_W",                 -32,   16, Cost(Co(40), W(6)),  Path("FTUE_ASSEMBLER"),   Tilts,                C.Lookout,       "watchtower"),
        T("AC#",  "FTUE_AMMO_COLLECT",         -16,   16, Free,                Adjacent,                 Start,                C.Walk,          "walk beside the conveyor"),
        T("AM",   "FTUE_AMMO",                   0,   16, Cost(Co(250)),       Path("FTUE_ASSEMBLER"),   PanOnUnlock,          C.AmmoBelt,      "belt z 9.756 -> 26"),
        T("EL*",  "EAST_LANE",                  16,   16, Free,                Master("FTUE_ASSEMBLER"), None,                 C.Walk,          "walk"),
        T("GE",   "GARDEN_E",                   32,   16, Cost(Co(30), W(4)),  Path("FTUE_ASSEMBLER"),   Tilts,                C.Garden,        "6 grass tufts, bench, slide-puzzle toy") with { Piece = "SlidePuzzle" },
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
        T("HW#",  "HUB_W",                     -16,  -16, Free,                Adjacent,                 Start,                C.Hub,           "bench, 4 logs", logs: 4) with { Piece = "Bench" },
        T("SP#",  "START_PLAZA",                 0,  -16, Free,                Adjacent,                 Start,                C.StartPlaza,    "player start, signpost, welcome confetti"),
        T("HE#",  "HUB_E",                      16,  -16, Free,                Adjacent,                 Start,                C.Hub,           "walk, 4 logs", logs: 4),
        T("TR#",  "FTUE_TRUCK",                 32,  -16, Free,                Adjacent,                 Start,                C.TruckBay,      "loading-bay deck, 4 rope coils", coils: 4),
        T("SH2",  "SCRAP_HEAP_2",              -48,  -32, Cost(Co(40), S(10)), Adjacent,                 Tilts,                C.ScrapHeap,     "2 waste piles, 4 rope coils", coils: 4),
        T("CT",   "HIRE_CASHIER_TOYS",         -16,  -32, Cost(Co(300)),       Path("STAND_OCTOPUS"),    NoUnlockPunch,        C.Cashier,       "toy cashier") with { Piece = "Cashier_Toys" },
        T("SIU",  "SOUTH_ISLAND_UNLOCK",         0,  -32, Cost(Co(300)),       Path("FTUE_ASSEMBLER"),   PanOnUnlock,          C.MarketGate,    "market gate arch, sign"),
        // The market: the walk south of the gate and the sites west of it, all slaves of the gate; W6 holds the tram stop.
        T("W1*", "MARKET_WALK_1",               0,  -48, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W2*", "MARKET_WALK_2",               0,  -64, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W3*", "MARKET_WALK_3",               0,  -80, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W4*", "MARKET_WALK_4",               0,  -96, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W5*", "MARKET_WALK_5",               0, -112, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W6*", "MARKET_WALK_6",               0, -128, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps, tram stop") with { Piece = "TramShelter" },
        T("W7*", "MARKET_WALK_7",               0, -144, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W8*", "MARKET_WALK_8",               0, -160, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W9*", "MARKET_WALK_9",               0, -176, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W10*", "MARKET_WALK_10",              0, -192, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("W11*", "MARKET_WALK_11",              0, -208, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketWalk,    "paved walk, lamps"),
        T("TY1*", "TOY_SITE_1",                -32,  -48, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("TY2*", "TOY_SITE_2",                -16,  -48, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "toy stall") with { Piece = "ToyStall" },
        T("TY3*", "TOY_SITE_3",                -32,  -64, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("TY4*", "TOY_SITE_4",                -16,  -64, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("PL1*", "MARKET_PLAZA_1",            -32,  -80, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "station 1") with { Piece = "ShopStation_1" },
        T("PL2*", "MARKET_PLAZA_2",            -16,  -80, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "plaza"),
        T("PL3*", "MARKET_PLAZA_3",            -32,  -96, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "station 2") with { Piece = "ShopStation_2" },
        T("PL4*", "MARKET_PLAZA_4",            -16,  -96, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "plaza"),
        T("SS1*", "SPORTS_SITE_1",             -32, -112, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("SS2*", "SPORTS_SITE_2",             -16, -112, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "sports stall") with { Piece = "SportsStall" },
        T("SS3*", "SPORTS_SITE_3",             -32, -128, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("SS4*", "SPORTS_SITE_4",             -16, -128, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("PL5*", "MARKET_PLAZA_5",            -32, -160, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "station 3") with { Piece = "ShopStation_3" },
        T("PL6*", "MARKET_PLAZA_6",            -16, -160, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "plaza"),
        T("CL1*", "CLOTHES_SITE_1",            -32, -176, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("CL2*", "CLOTHES_SITE_2",            -16, -176, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "clothes stall") with { Piece = "ClothesStall" },
        T("CL3*", "CLOTHES_SITE_3",            -32, -192, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("CL4*", "CLOTHES_SITE_4",            -16, -192, Free,                Master("SOUTH_ISLAND_UNLOCK"), None,            C.MarketSite,    "site floor"),
        T("CS",   "HIRE_CASHIER_SPORTS",       -16, -144, Cost(Co(400)),       Path("STAND_GOLF"),       NoUnlockPunch,        C.Cashier,       "sports cashier") with { Piece = "Cashier_Sports" },
        T("CC",   "HIRE_CASHIER_CLOTHES",      -16, -208, Cost(Co(500)),       Path("STAND_SHOES"),      NoUnlockPunch,        C.Cashier,       "clothes cashier") with { Piece = "Cashier_Clothes" },
        // The shop floors: displays by adjacency along each row (the first of a row by its gate); under each display's
        // anchor its stock room (no cost, unlocks with it) and its stocker tile (priced, shown when it unlocks).
        T("D9",  "STAND_BEAR",                 16,  -64, Cost(Co(150)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of bears") with { Kind = 9 },
        N("R9n", "ANIMAL_TOY_STOCK_9",         16,  -48, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_BEAR") with { Kind = 9 },
        N("S9n", "HIRE_STOCKER_BEAR",          16,  -80, Cost(Co(120)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_BEAR") with { Kind = 9 },
        N("D9Bn", "STAND_BEAR_2",               16,  -96, Cost(Co(250)),      IslandNesting.NestedDisplay, NoUnlockPunch,        C.Display,       "STAND_BEAR") with { Kind = 9 },
        T("D10", "STAND_GIRAFFE",              32,  -64, Cost(Co(220)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of giraffes") with { Kind = 10 },
        N("R10n", "ANIMAL_TOY_STOCK_10",        32,  -48, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_GIRAFFE") with { Kind = 10 },
        N("S10n", "HIRE_STOCKER_GIRAFFE",       32,  -80, Cost(Co(150)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_GIRAFFE") with { Kind = 10 },
        T("D11", "STAND_DINO",                 48,  -64, Cost(Co(300)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of dinos") with { Kind = 11 },
        N("R11n", "ANIMAL_TOY_STOCK_11",        48,  -48, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_DINO") with { Kind = 11 },
        N("S11n", "HIRE_STOCKER_DINO",          48,  -80, Cost(Co(180)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_DINO") with { Kind = 11 },
        T("D12", "STAND_OCTOPUS",              64,  -64, Cost(Co(400)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of octopuses") with { Kind = 12 },
        N("R12n", "ANIMAL_TOY_STOCK_12",        64,  -48, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_OCTOPUS") with { Kind = 12 },
        N("S12n", "HIRE_STOCKER_OCTOPUS",       64,  -80, Cost(Co(210)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_OCTOPUS") with { Kind = 12 },
        T("D5",  "STAND_TENNIS",               16, -128, Cost(Co(500)),      Path("STAND_OCTOPUS"),    NoUnlockPunch,        C.Display,       "display of tennis balls") with { Kind = 5 },
        N("R5n", "SPORTS_STOCK_5",             16, -112, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_TENNIS") with { Kind = 5 },
        N("S5n", "HIRE_STOCKER_TENNIS",        16, -144, Cost(Co(220)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_TENNIS") with { Kind = 5 },
        T("D6",  "STAND_RUGBY",                32, -128, Cost(Co(550)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of rugby balls") with { Kind = 6 },
        N("R6n", "SPORTS_STOCK_6",             32, -112, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_RUGBY") with { Kind = 6 },
        N("S6n", "HIRE_STOCKER_RUGBY",         32, -144, Cost(Co(240)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_RUGBY") with { Kind = 6 },
        T("D7",  "STAND_FOOTBALL",             48, -128, Cost(Co(600)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of footballs") with { Kind = 7 },
        N("R7n", "SPORTS_STOCK_7",             48, -112, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_FOOTBALL") with { Kind = 7 },
        N("S7n", "HIRE_STOCKER_FOOTBALL",      48, -144, Cost(Co(260)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_FOOTBALL") with { Kind = 7 },
        T("D8",  "STAND_GOLF",                 64, -128, Cost(Co(700)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of golf balls") with { Kind = 8 },
        N("R8n", "SPORTS_STOCK_8",             64, -112, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_GOLF") with { Kind = 8 },
        N("S8n", "HIRE_STOCKER_GOLF",          64, -144, Cost(Co(280)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_GOLF") with { Kind = 8 },
        T("D1",  "STAND_SHIRT",                16, -192, Cost(Co(650)),      Path("STAND_GOLF"),       NoUnlockPunch,        C.Display,       "display of shirts") with { Kind = 1 },
        N("R1n", "CLOTHES_STOCK_1",            16, -176, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_SHIRT") with { Kind = 1 },
        N("S1n", "HIRE_STOCKER_SHIRT",         16, -208, Cost(Co(300)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_SHIRT") with { Kind = 1 },
        T("D2",  "STAND_SHORTS",               32, -192, Cost(Co(700)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of shorts") with { Kind = 2 },
        N("R2n", "CLOTHES_STOCK_2",            32, -176, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_SHORTS") with { Kind = 2 },
        N("S2n", "HIRE_STOCKER_SHORTS",        32, -208, Cost(Co(320)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_SHORTS") with { Kind = 2 },
        T("D3",  "STAND_DRESS",                48, -192, Cost(Co(800)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of dresses") with { Kind = 3 },
        N("R3n", "CLOTHES_STOCK_3",            48, -176, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_DRESS") with { Kind = 3 },
        N("S3n", "HIRE_STOCKER_DRESS",         48, -208, Cost(Co(340)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_DRESS") with { Kind = 3 },
        T("D4",  "STAND_SHOES",                64, -192, Cost(Co(900)),      Adjacent,                 NoUnlockPunch,        C.Display,       "display of shoes") with { Kind = 4 },
        N("R4n", "CLOTHES_STOCK_4",            64, -176, Free,               IslandNesting.StockRoom,  None,                 C.StockRoom,     "STAND_SHOES") with { Kind = 4 },
        N("S4n", "HIRE_STOCKER_SHOES",         64, -208, Cost(Co(360)),      IslandNesting.Stocker,    NoUnlockPunch,        C.StockerTile,   "STAND_SHOES") with { Kind = 4 },
    ];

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
    /// <summary>
    /// ForStage adds this to the coils authored on NORTH_ISLAND_UNLOCK. That row authors none, so
    /// the lighthouse ends up with 0 + 6 = 6 coils from stage 1. The next tile along, ROPE_BRIDGE,
    /// is priced at 6 rope and touches only the lighthouse and the dock beyond it, so weigh that
    /// price when changing this number.
    /// </summary>
    public const int NORTH_ISLE_LIGHTHOUSE_COILS = 6;

    /// <summary>
    /// Null until FirstIsland is first read, then the one array that later reads share. Building on
    /// demand matters: static initialisers run in the order they are written, so a table built
    /// eagerly up here would pick up Free and Adjacent while they are still null, and code that
    /// reads a row's cost length would throw.
    /// </summary>
    static IslandTileRow[]? _sFirstIsland;
    /// <summary>
    /// Filled on the first read of NorthIsle, for the same reason of initialisation order. ForStage
    /// reads the count of this table at any stage, so these rows get built even when stage 0 leaves
    /// them out of the result.
    /// </summary>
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
        // Sized for both tables, 101 + 5 = 106 rows, so the list does not have to grow while it is
        // filled; at stage 0 five places stay spare. A new list is made per call, so a caller that
        // adds or removes entries does not disturb the cached tables.
        var rows = new List<IslandTileRow>(FirstIsland.Count + NorthIsle.Count);
        foreach (var row in FirstIsland)
        {
            // The lighthouse row is replaced by a changed copy at the same position, and the
            // cached row keeps its authored counts. Were the cached row changed instead, a second
            // call would add the extras again and give 12 logs in place of 6. The id is matched by
            // text, here and in IslandComponents.WireTiles, so renaming the tile in the table
            // alone would silently drop the extras.
            if (stage >= 1 && row.Id == "NORTH_ISLAND_UNLOCK")
                rows.Add(row with { Logs = row.Logs + NORTH_ISLE_LIGHTHOUSE_LOGS, Coils = row.Coils + NORTH_ISLE_LIGHTHOUSE_COILS });
            else rows.Add(row);
        }
        // This test alone decides whether the North Isle is added; the MinStage of a row is not
        // looked at here, so a row meant for stage 2 would need a test of its own. Zero and
        // negative stages give the first island only. The rows go in after the first island, and
        // their gates may name tiles from either table, because WireTiles creates the tile
        // components before it resolves ids.
        if (stage >= 1) rows.AddRange(NorthIsle);
        // Holds 101 rows at stage 0 and 106 from stage 1. Nested rows stand in the same flat list
        // as top-level ones and are told apart by their nesting value and the display id they
        // name, not by their place in the list.
        return rows;
    }

    /// <summary>
    /// The anchor index of a display (1 for STAND_BEAR ... 12 for STAND_SHOES), 0 for any other id.
    /// </summary>
    public static int AnchorIndex(string displayId)
    {
        // The result comes from the position in DisplayKinds, not from the goods kind: STAND_BEAR
        // is kind 9 but sits first and gives 1, while STAND_SHIRT is kind 1 but sits ninth and
        // gives 9. Reordering DisplayKinds therefore moves anchors: STAND_GIRAFFE gives 2, which
        // with ANCHOR_SPACING means world x -2000.
        for (int i = 0; i < DisplayKinds.Length; i++)
            if (displayId == "STAND_" + DisplayKinds[i].Kind) return i + 1;
        // The whole id has to match, so STAND_BEAR_2 ends here although it is a display: it is
        // nested under STAND_BEAR and has no anchor of its own. Test for 0 before turning the
        // result into a position, since 0 times ANCHOR_SPACING is a real place, x = 0.
        return 0;
    }

    // ---- table helpers ---------------------------------------------------------------------------------------

    static readonly IslandCost[] Free = [];
    /// <summary>
    /// An empty path list is how a row says that it opens by adjacency. Slave and nested rows carry
    /// an empty list too, so emptiness alone does not prove adjacency: the master must also be null
    /// and the row not nested.
    /// </summary>
    static readonly string[] Adjacent = [];

    /// <summary>
    /// Keeps the prices in the order written, and WireTiles copies them by index into the tile's
    /// requirements. Cost(Co(350), D(10)) becomes entry 0 with 350 coins and entry 1 with 10
    /// dynamite. Nothing is merged, so naming a resource twice would make two separate
    /// requirements.
    /// </summary>
    static IslandCost[] Cost(params IslandCost[] costs) => costs;
    /// <summary>
    /// Coins. FTUE_ASSEMBLER asks for 50, exactly PLAYER_START_COINS, and many Path gates wait for
    /// that tile, so raising its price above the start coins would break the rule stated there. The
    /// coin prices of the displays and stockers are repeated in DisplayKinds, for example 150 and
    /// 120 for BEAR, so change both places together.
    /// </summary>
    static IslandCost Co(int n) => new(GlobalDefines.EResourceType.COIN, n);
    /// <summary>
    /// Scrap. FTUE_RECYCLE, the first scrap heap, is priced in coins alone, while SCRAP_HEAP_2 asks
    /// for 10 scrap on top of its coins. Keep the first heap free of scrap, or opening it would
    /// demand what it is there to supply.
    /// </summary>
    static IslandCost S(int n) => new(GlobalDefines.EResourceType.SCRAP, n);
    /// <summary>
    /// Dynamite. It is asked for only beside coins, by the two outer turret yards: 10 at
    /// POLICE_STATION_UNLOCK and 15 at TURRET4_YARD. The turrets behind those yards are free
    /// slaves, so these prices cover yard and turret together.
    /// </summary>
    static IslandCost D(int n) => new(GlobalDefines.EResourceType.DYNAMITE, n);
    /// <summary>
    /// Wood, the resource that WirePickup assigns to the logs lying on tiles. The start tiles
    /// WEST_YARD, HUB_W and HUB_E hold 4 logs each, 12 together, before anything is bought, so
    /// check the early wood prices, such as 6 for LOOKOUT_W and 4 for GARDEN_W, against the log
    /// counts when either changes.
    /// </summary>
    static IslandCost W(int n) => new(GlobalDefines.EResourceType.WOOD, n);
    /// <summary>
    /// Rope, the resource that WirePickup assigns to a pickup whose name does not start with
    /// "WoodLog". Among the start tiles only FTUE_TRUCK holds coils, 4 of them; more lie on tiles
    /// that must be unlocked first. ROPE_BRIDGE is priced in rope alone, so coins do not help the
    /// player across.
    /// </summary>
    static IslandCost R(int n) => new(GlobalDefines.EResourceType.ROPE, n);
    /// <summary>
    /// Returns the ids unchecked: a misspelt one shows up only in WireTiles, which logs an error
    /// and leaves it off the tile's path list. Pass at least one id, because an empty call gives
    /// the same empty list as Adjacent and the tile would open by adjacency instead.
    /// </summary>
    static string[] Path(params string[] ids) => ids;

    // A master gate is written in the gate column; the row gets the master and an empty path list.
    static MasterGate Master(string id) => new(id);

    /// <summary>
    /// A type of its own so that the compiler can tell the two gates apart and choose the matching
    /// overload of T. Were Master to return a string array, the id would land in the path list, and
    /// the tile would show a panel of its own instead of unlocking with its master. The wrapper is
    /// not stored; T takes the id out of it.
    /// </summary>
    readonly record struct MasterGate(string Id);

    /// <summary>
    /// Builds a row with its own panel gate, so the master stays null and WireTiles skips the
    /// master lookup. The row's constructor takes the holds text before the contents, the reverse
    /// of the order here. Cells are given by world position in steps of CELL; the exception is
    /// NORTH_ISLE_STATUE at 100, 20, an object standing on the dock's cell at 96, 16. Piece, Kind
    /// and MinStage are added afterwards by the table's "with" clauses.
    /// </summary>
    static IslandTileRow T(string code, string id, int x, int z, IslandCost[] cost, string[] path, IslandTileFlags flags, IslandContents contents, string holds,
        int logs = 0, int coils = 0) =>
        new(code, id, x, z, cost, null, path, flags, holds, contents, Logs: logs, Coils: coils);

    // A nested row: its world cell, under the anchor of the display named in the last column.
    static IslandTileRow N(string code, string id, int x, int z, IslandCost[] cost, IslandNesting nesting, IslandTileFlags flags, IslandContents contents, string underDisplay) =>
        new(code, id, x, z, cost, null, [], flags, nesting switch
        {
            IslandNesting.StockRoom => "stock room (shed open to the south)",
            IslandNesting.Stocker => "stocker",
            _ => "display",
        } + " under " + underDisplay, contents, nesting, underDisplay);

    /// <summary>
    /// Builds a slave row: the master's id is set and the path list is empty, since the tile opens
    /// with its master and needs no gate of its own. The rows that use it are all Free. A master
    /// may stand later in the table, as POLICE_STATION_UNLOCK does for TURRET3, because WireTiles
    /// looks masters up only after the components of all tiles exist. EAST_LANE, for example, opens
    /// together with FTUE_ASSEMBLER and adds nothing to its price of 50 coins.
    /// </summary>
    static IslandTileRow T(string code, string id, int x, int z, IslandCost[] cost, MasterGate master, IslandTileFlags flags, IslandContents contents, string holds,
        int logs = 0, int coils = 0) =>
        new(code, id, x, z, cost, master.Id, [], flags, holds, contents, Logs: logs, Coils: coils);
}
