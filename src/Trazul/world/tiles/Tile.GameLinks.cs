using Trazul.Engine;

namespace KelvoEngine;

// What the cell asks of the game manager, the save record and the player, in one place.
public partial class Tile
{
    static void RefreshAllLockedVisuals() => GameManager.UpdateAllTileLockedVisuals();

    static SaveData? SaveRecord => GameManager._pSaveData;

    /// <summary>The cell the character stands on, as the character's own tile test last found it.</summary>
    static Tile? TileUnderFoot(CharacterBase player) => player._tileUnderFoot != null ? player._tileUnderFoot : null;
}
