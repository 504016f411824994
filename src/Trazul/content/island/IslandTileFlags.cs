namespace KelvoEngine;

/// <summary>The flags of a tile row in the island table.</summary>
[Flags]
public enum IslandTileFlags
{
    None = 0,
    /// <summary>Start tile: empty cost list, unlocks on the first start.</summary>
    Start = 1 << 0,
    /// <summary>Tilts under the player and shakes (no tilt removal, 1.5 degrees).</summary>
    Tilts = 1 << 1,
    /// <summary>No unlock punch (displays and helper tiles).</summary>
    NoUnlockPunch = 1 << 2,
    /// <summary>The camera pans to the tile when it unlocks during play.</summary>
    PanOnUnlock = 1 << 3,
    /// <summary>An object standing on unlocked land rather than a cell of ground.</summary>
    ObjectOnLand = 1 << 4,
    /// <summary>A bridge tile.</summary>
    Bridge = 1 << 5,
    /// <summary>Carries a tile spawner (removed at start-up: no blueprint exists).</summary>
    Spawner = 1 << 6,
}
