/*
 * Checks how a tile turns its position into a save key, an obstacle cell and a place on the
 * 16-unit grid. The key tests build cells through TileFixture, call Initialise and only then read
 * _pSaveKey. The snapping tests put a Tile on a plain GameObject instead, because
 * SnapTileToGridAndSetColliderSize needs no earlier set-up. Each test creates its HeadlessHost
 * before any engine object and disposes it on return.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;

namespace Trazul.Tests.World.Tiles;

public class TileKeyAndGridTests
{
    /// <summary>
    /// Coordinates are rounded to whole numbers, not to grid cells: 31.6 gives 32 and -47.7 gives
    /// -48. The -0.4 row also pins that a negative value rounding to zero is written as 0, without
    /// a minus sign.
    /// </summary>
    [Theory]
    [InlineData(32f, -16f, "T-32_-16_")]
    [InlineData(-48f, 0f, "T--48_0_")]
    [InlineData(0f, 16f, "T-0_16_")]
    [InlineData(-16f, -32f, "T--16_-32_")]
    [InlineData(-0.4f, 0.4f, "T-0_0_")]
    [InlineData(8.5f, -8.5f, "T-8_-8_")]     // halves go to the even integer
    [InlineData(9.5f, -9.5f, "T-10_-10_")]
    [InlineData(31.6f, -47.7f, "T-32_-48_")]
    public void A_top_level_key_is_built_from_the_rounded_local_position(float x, float z, string key)
    {
        using var host = new HeadlessHost();
        var f = new TileFixture();
        var tile = f.Add("cell", 0, 0);
        // The move comes after Add, so the key has to follow the transform as it stands when
        // Initialise runs.
        tile.transform.localPosition = new Vector3(x, 0f, z);
        tile.Initialise(false, true);
        Assert.Equal(key, tile._pSaveKey);
    }

    /// <summary>
    /// Key and obstacle use different spaces. In the first row the local x of 1016 goes into the
    /// key, while the anchor at -1000 brings the cell to world x 16, where the obstacle must stand.
    /// </summary>
    [Theory]
    // anchor world x, nested local x, local z, key, world cell of its obstacle
    [InlineData(-1000f, 1016, -48, "T-1016_-48_", 16, -48)]
    [InlineData(-12000f, 12064, -208, "T-12064_-208_", 64, -208)]
    [InlineData(-2000f, 2032, -80, "T-2032_-80_", 32, -80)]
    public void A_nested_key_uses_local_coordinates_and_its_obstacle_lands_on_the_world_cell(
        float anchorX, int localX, int localZ, string key, int cellX, int cellZ)
    {
        using var host = new HeadlessHost();
        var f = new TileFixture();
        var display = f.Add("STAND", 16, -64, new[] { TileFixture.Coins(150) });
        var anchor = f.Anchor(display, "Anchor", anchorX);
        var nested = f.Add("ROOM", localX, localZ, parent: anchor, panel: false);
        nested.Initialise(false, true);

        Assert.Equal(key, nested._pSaveKey);
        Assert.Equal(new Vector2Int(cellX, cellZ), TileWorldObstacleManager.GridPointOf(nested));
        Assert.Equal(new Vector3(cellX, 0f, cellZ), nested.transform.position);

        TileWorldObstacleManager.UpdateTileWorldObstacle(nested, true);
        var obstacle = TileFixture.WorldObstacle(nested);
        Assert.NotNull(obstacle);
        Assert.Equal(new Vector3(cellX, 0f, cellZ), obstacle!.transform.position);
    }

    [Fact]
    public void Two_cells_authored_at_one_place_share_a_key_whatever_their_ids()
    {
        using var host = new HeadlessHost();
        var f = new TileFixture();
        var a = f.Add("A", 16, 16);
        var b = f.Add("B", 16, 16);
        a.Initialise(false, true);
        b.Initialise(false, true);
        Assert.Equal(a._pSaveKey, b._pSaveKey);
    }

    /// <summary>
    /// Position over 16 is rounded and multiplied back: 8.1 / 16 is about 0.51, which rounds to 1
    /// and gives 16. Height is dropped to 0 whatever it was.
    /// </summary>
    [Theory]
    [InlineData(7.9f, 2f, 8.1f, 0f, 0f, 16f)]
    [InlineData(24f, 5f, -24f, 32f, 0f, -32f)]     // 1.5 cells: to the even cell
    [InlineData(8f, 0f, -8f, 0f, 0f, 0f)]          // half a cell: to the even cell (0)
    [InlineData(-40f, 3f, 39f, -32f, 0f, 32f)]     // -2.5 -> -2, 2.4375 -> 2
    public void Snapping_moves_onto_the_grid_at_ground_height_and_sizes_the_trigger(float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bare");
        var tile = go.AddComponent<Tile>();
        go.transform.position = new Vector3(x, y, z);
        tile.SnapTileToGridAndSetColliderSize();
        Assert.Equal(new Vector3(ex, ey, ez), go.transform.position);
        var box = go.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        Assert.True(box!.isTrigger);
        Assert.Equal(new Vector3(15.2f, 3f, 15.2f), box.size);

        // TileSnapper is held to the same expected values as Tile, so the two snapping paths
        // cannot drift apart.
        var other = new GameObject("snapper");
        other.transform.position = new Vector3(x, y, z);
        other.AddComponent<TileSnapper>().SnapToGrid();
        Assert.Equal(new Vector3(ex, ey, ez), other.transform.position);
    }

    [Fact]
    public void A_cell_that_does_not_snap_keeps_its_place_but_still_gets_its_trigger()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("statue");
        var tile = go.AddComponent<Tile>();
        // Only the move depends on this flag; the collider is sized either way.
        tile._snapToGrid = false;
        go.transform.position = new Vector3(100f, 0f, 20f);
        tile.SnapTileToGridAndSetColliderSize();
        Assert.Equal(new Vector3(100f, 0f, 20f), go.transform.position);
        Assert.Equal(new Vector3(15.2f, 3f, 15.2f), go.GetComponent<BoxCollider>()!.size);
    }
}
