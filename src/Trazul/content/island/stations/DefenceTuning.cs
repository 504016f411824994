namespace KelvoEngine;

/// <summary>
/// The level document's tuning of the defence line that the island's tuning record does not carry: indicator
/// thresholds, pile sizes, the waves and the enemy template (fire delay and enemy speed come from
/// <see cref="IslandTuning"/>).
/// </summary>
public static class DefenceTuning
{
    /// <summary>Indicator thresholds (medium, high) by turret <c>ID</c>.</summary>
    public static readonly (int Medium, int High)[] IndicatorThresholds = [(80, 240), (64, 176), (40, 120), (40, 120)];

    public const int PILE_HEIGHT = 20;
    public const int PILE_WIDTH = 3;
    public const int PILE_DEPTH = 5;
    public const string PILE_NOTE_TEMPLATE = "PileNote";

    /// <summary>Where the wave manager stands; formations are placed around it.</summary>
    public static readonly Vector3 WaveManagerPosition = new(0f, 0f, 152f);
    public const float DELAY_BETWEEN_WAVES = 2f;
    /// <summary>Contacts the island may hold at once with a full wave, its rocks and four turrets' shots.</summary>
    public const int RESERVED_CONTACTS = 2048;
    /// <summary>Where shots, rocks and enemies move: the projectiles' play area north of the turrets, ground to muzzle height.</summary>
    public static readonly Vector3 BattlefieldMin = new(-128f, -4f, 0f), BattlefieldMax = new(128f, 8f, 256f);
    /// <summary>Colliders a ground cell of the field holds before it grows: a turret's shots meeting an enemy in a wave.</summary>
    public const int FIELD_CELL_CROWD = 8;

    public const string ENEMY_TEMPLATE = "Enemy";
    public const float ENEMY_AGENT_RADIUS = 1.2f;
    /// <summary>How near its stop an enemy counts as arrived.</summary>
    public const float ENEMY_STOPPING_DISTANCE = 0.5f;
    public const float ENEMY_CAPSULE_RADIUS = 2.2f;
    public const float ENEMY_CAPSULE_HEIGHT = 4f;
    public const float ENEMY_BULLET_DIAMETER = 0.8f;
    public const float ENEMY_PART_GRAVITY = 2f;

    public const int ENEMY_SHOTS_LAYER = 10;
    public const int ENEMIES_LAYER = 13;
}
