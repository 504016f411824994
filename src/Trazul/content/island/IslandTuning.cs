namespace KelvoEngine;

/// <summary>
/// The island's tuning table in one place: speeds, delays, rates and prices of the level design, each written once.
/// The scene builders read it when they author the templates, stations and the game manager, and the components'
/// defaults (the move speed, the fire delay, experience per level, customers per display, the carry limit) are
/// these values too, so each is written here only.
/// </summary>
public sealed record IslandTuning
{
    /// <summary>The design's values.</summary>
    public static readonly IslandTuning Design = new();

    // ---- characters -------------------------------------------------------------------------------------------
    public float PlayerSpeed { get; init; } = 17f;
    public float HelperSpeed { get; init; } = 12f;
    public float CustomerSpeed { get; init; } = 10f;
    public float EnemySpeed { get; init; } = 6f;
    /// <summary>Stacked packs the player carries without an upgrade (the save record's default).</summary>
    public int CarryLimit { get; init; } = 15;

    // ---- shop floor -------------------------------------------------------------------------------------------
    public float CustomersPerDisplay { get; init; } = 1.33f;
    public int CustomerPool { get; init; } = 9;
    /// <summary>Sell price by goods kind, row = kind - 1 (SHIRT, SHORTS, DRESS, SHOES, TENNIS, RUGBY, FOOTBALL, GOLF, BEAR, GIRAFFE, DINO, OCTOPUS).</summary>
    public IReadOnlyList<int> SellPrices { get; init; } = [13, 14, 16, 17, 10, 11, 12, 14, 6, 7, 8, 9];
    public int XPToLevel { get; init; } = 10;

    // ---- ammunition line ---------------------------------------------------------------------------------------
    public float TruckWait { get; init; } = 20f;
    public int TruckBedScrap { get; init; } = 2;
    public int TruckBedDynamite { get; init; } = 6;
    /// <summary>The producer's base rate (level 1 makes 20 packs a minute).</summary>
    public float ProductionRate { get; init; } = 3.25f;
    /// <summary>The producer's speed factor per level, and the price of each step up.</summary>
    public IReadOnlyList<float> ProductionLevels { get; init; } = [1f, 1.25f, 1.5f, 1.8f, 2.2f];
    public IReadOnlyList<int> ProductionLevelPrices { get; init; } = [180, 300, 630, 1130];
    public float TurretFireDelay { get; init; } = 0.4f;
    /// <summary>Bullet cap by turret id (T1 to T4).</summary>
    public IReadOnlyList<int> TurretAmmoCaps { get; init; } = [320, 240, 160, 160];

    // ---- exchange, waste, stations, pickups --------------------------------------------------------------------
    public int ExchangeScrap { get; init; } = 5;
    public int ExchangeCoins { get; init; } = 15;
    public float WasteRespawn { get; init; } = 30f;
    public IReadOnlyList<int> StationCoinPrices { get; init; } = [250, 500, 900];
    public IReadOnlyList<int> StationScrapPrices { get; init; } = [30, 60];
    public float CoinAutoCollect { get; init; } = 1.5f;
    public float TrashBagAutoCollect { get; init; } = 1.25f;
}
