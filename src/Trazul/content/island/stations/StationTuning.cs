namespace KelvoEngine;

/// <summary>
/// The tuning of the stations, as the level document sets it: the truck's wait and bed, the producer's base times,
/// the upgrade station's prices and multipliers, where the intakes' slots are, and the market's customers.
/// </summary>
public static class StationTuning
{
    public const string LOG_TAG = "[StationTuning] ";

    /// <summary>Seconds the truck waits between visits once the tutorial has looped.</summary>
    public const float TRUCK_WAIT = 20f;
    /// <summary>Items on the truck's bed: two scrap boxes and six dynamite bundles (10 scrap, 30 dynamite a visit).</summary>
    public const int TRUCK_SCRAP_ITEMS = 2;
    public const int TRUCK_DYNAMITE_ITEMS = 6;
    /// <summary>The truck's wheels and how far their turn follows the ground.</summary>
    public const float WHEEL_RADIUS = 0.9f;
    public const float WHEEL_POWER = 1f;

    /// <summary>Base conveyor and belt time of the producer.</summary>
    public const float PRODUCTION_TIME = 3.25f;
    public const float EJECT_ANGLE_BIAS = 0f;

    /// <summary>Prices of the producer's levels (the last entry is the top level's placeholder).</summary>
    public static readonly int[] UpgradePrices = [180, 300, 630, 1130, 1];
    /// <summary>Production multiplier of each level.</summary>
    public static readonly float[] LevelMultipliers = [1.0f, 1.25f, 1.5f, 1.8f, 2.2f];

    /// <summary>The tiles of the conveyor's extensions, in order.</summary>
    public static readonly string[] ExtensionTiles = ["FTUE_AMMO", "CONVEYOR_EXT_2"];
    /// <summary>The turret the fully extended conveyor loads (by <c>ID</c>).</summary>
    public const int AUTO_LOAD_TURRET_ID = 1;
    public const string ASSEMBLER_TILE = "FTUE_ASSEMBLER";
    public const string UPGRADE_TILE = "ASSEMBLER_UPGRADE";

    /// <summary>Height and northward offset of an intake's slot (its hopper mouth) from the intake.</summary>
    public const float INTAKE_SLOT_Y = 2.2f;
    public const float INTAKE_SLOT_NORTH = 1f;

    /// <summary>Where leaving customers walk to (beside the tram stop).</summary>
    public const float GUEST_EXIT_Z = -132f;
    /// <summary>A customer's walking speed and body.</summary>
    public const float CUSTOMER_SPEED = 10f;
    public const float CUSTOMER_CAPSULE_RADIUS = 0.23f;
    public const float CUSTOMER_CAPSULE_HEIGHT = 3.4f;
    /// <summary>
    /// Where customers and helpers walk with their capsules and carried stacks: the island south of the enemy field,
    /// ground to above a stack's top.
    /// </summary>
    public static readonly Vector3 MarketWalkMin = new(-128f, -4f, -256f), MarketWalkMax = new(128f, 7.5f, 0f);
    /// <summary>
    /// Colliders a ground cell of the market holds before it grows: a queue of customers, helpers passing and a station's
    /// own volumes meet in one cell.
    /// </summary>
    public const int MARKET_CELL_CROWD = 8;
    /// <summary>The top of the ground band whose cells get that room (the figures' feet and bodies; stacks reach above).</summary>
    public const float CROWD_BAND_TOP = 2f;
}
