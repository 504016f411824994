using Trazul.Engine;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>
/// The garden toy's behaviour on its model: the grid that turns the ring by one place per click on its tap box, and
/// a tile per plate. The grid looks its plates' materials up by their state.
/// </summary>
public static class SlidePuzzleStation
{
    public const string LOG_TAG = "[SlidePuzzleStation] ";

    /// <summary>Adds the grid to the toy, a tile to each plate and the tap box's collider.</summary>
    public static void AddComponents(GameObject toy)
    {
        var grid = toy.AddComponent<ConveyorGrid>();
        grid._fixedInPlaceMat = TileContents.FixedPlateMat();
        grid._moveOnGridMat = TileContents.MovingPlateMat();
        for (int i = 0; i < TileContents.SlidePuzzleRing.Length; i++)
        {
            var plateObj = toy.transform.Find("ConveyorTile " + i);
            if (plateObj == null)
            {
                Debug.LogError(LOG_TAG + "AddComponents: the toy has no plate " + i);
                continue;
            }
            bool fixedPlate = TileContents.IsFixedPlate(i);
            var plate = plateObj.gameObject.AddComponent<ConveyorTile>();
            plate._tileRend = plateObj.GetComponent<MeshRenderer>();
            plate._parentGrid = grid;
            plate._state = fixedPlate ? ConveyorTile.eTileState.FIXED_IN_PLACE : ConveyorTile.eTileState.MOVE_ON_GRID;
            grid._perimeterGrid.Add(plate);
        }
        var tap = toy.transform.Find("TapCollider");
        if (tap == null)
        {
            Debug.LogError(LOG_TAG + "AddComponents: the toy has no tap box");
            return;
        }
        tap.gameObject.layer = TileContents.PICKABLE_LAYER;
        tap.gameObject.AddComponent<BoxCollider>().size = new Vector3(12f, 1f, 12f);
    }
}
