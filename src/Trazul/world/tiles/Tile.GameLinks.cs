using Trazul.Engine;

namespace KelvoEngine;

// What the cell asks of the game manager, the save record and the player, in one place.
public partial class Tile
{
    static Tile?[] NeighboursOf(Tile tile) => GameManager.GetTileNeighbours(tile);

    static void RefreshAllLockedVisuals() => GameManager.UpdateAllTileLockedVisuals();

    static SaveData? SaveRecord => GameManager._pSaveData;

    /// <summary>The cell whose grid square holds the character (the cell keys are the cells' grid addresses).</summary>
    static Tile? TileUnderFoot(CharacterBase player)
    {
        var tiles = GameManager._pTiles;
        if (tiles == null) return null;
        var p = player._pPosition;
        int cx = RoundToInt(p.X / GlobalDefines.TILE_SIZE) * GlobalDefines.TILE_SIZE;
        int cz = RoundToInt(p.Z / GlobalDefines.TILE_SIZE) * GlobalDefines.TILE_SIZE;
        for (int i = 0; i < tiles.Length; i++)
        {
            var t = tiles[i];
            if (t == null || t._isObjectOnLand) continue;
            var g = TileWorldObstacleManager.GridPointOf(t);
            if (g.x == cx && g.y == cz) return t;
        }
        return null;
    }
}
