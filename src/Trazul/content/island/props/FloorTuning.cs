namespace KelvoEngine;

/// <summary>The tuning values of the level document for the props, pickups and the player's gear, in one place.</summary>
public static class FloorTuning
{
    public const string LOG_TAG = "[FloorTuning] ";

    // Waste piles: every heap respawns 30 s after it is swept away (one sweep round per truck cycle).
    public const bool WASTE_SHOULD_RESPAWN = true;
    public const float WASTE_RESPAWN_DELAY = 30f;
    public const float WASTE_TRIGGER_RADIUS = 2.5f;

    // Pickups spin at 100 degrees a second as they land; piled ones stack 0.575 apart.
    public const float PICKUP_ROTATE_SPEED = 100f;
    public const float PILE_ITEM_HEIGHT = 0.575f;

    // The player's backpack: 5 cells a column, 3 columns, 2 layers of each kind.
    public const int BACKPACK_HEIGHT = 5;
    public const int BACKPACK_WIDTH = 3;
    public const int BACKPACK_DEPTH = 2;

    // The door sensor's relay names.
    public const string DOOR_ENTER = "OnSenseDoorWayEnter";
    public const string DOOR_EXIT = "OnSenseDoorWayExit";

    // The training dummy's hit reaction.
    public const float DUMMY_MOVEMENT_SCALE = 1f;
    public const string DUMMY_IMPACT_ANIM = "IsSitting";

    // The welcome confetti plays when the player starts within 12 of it.
    public const float CONFETTI_RANGE = 12f;
}
