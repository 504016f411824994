/*
 * Tests which locked cells are offered for purchase, where obstacles stand, how sand corners are
 * drawn, and how a level gate closes a cell to purchase. Most of the layouts are small grids with
 * 16 units between neighbours, built by TileFixture. Start brings the cells up together, and
 * PayAll then unlocks one so that the effect on the cells around it can be read. The gate tests
 * also go through SaveDataFacade, where the gate keeps its state under the cell's save key plus a
 * suffix.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.World.Tiles;

public class TileOfferTests
{
    /// <summary>
    ///   z 16:  P(path [A])   M(slave of A)
    ///   z  0:  S(start)      A            B
    ///   z -16: LONE (no neighbour at all)
    /// </summary>
    static TileFixture Island()
    {
        // S has no costs, so it is open from the start and makes its neighbours candidates. P
        // lists A in _linearTilePathUnlocks and so stays unoffered until A is open, although it
        // borders S. M has no costs of its own and follows A.
        var f = new TileFixture();
        f.Add("S", 0, 0, corners: true);
        var a = f.Add("A", 16, 0, new[] { TileFixture.Coins(50) }, corners: true);
        f.Add("B", 32, 0, new[] { TileFixture.Coins(10) });
        f.Add("P", 0, 16, new[] { TileFixture.Coins(30) }, configure: t => t._linearTilePathUnlocks.Add(a));
        f.AddSlave("M", 16, 16, a);
        f.Add("LONE", 64, -64, new[] { TileFixture.Coins(30) });
        return f;
    }

    /// <summary>
    /// Cells come out of a dictionary, so the ids are sorted ordinally to give the comparisons a
    /// fixed order.
    /// </summary>
    static string[] Offered(TileFixture f) => f.Tiles.Values.Where(t => t.GetLockedVisible()).Select(t => t._id).OrderBy(s => s, StringComparer.Ordinal).ToArray();
    /// <summary>
    /// A cell may have no world obstacle at all; the null-conditional test counts it as not
    /// blocked, the same as one whose obstacle is switched off.
    /// </summary>
    static string[] Blocked(TileFixture f) => f.Tiles.Values.Where(t => TileFixture.WorldObstacle(t)?.enabled == true).Select(t => t._id).OrderBy(s => s, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Panels_show_only_beside_unlocked_cells_with_an_open_path_and_obstacles_stand_on_locked_cells()
    {
        using var host = new HeadlessHost();
        var f = Island();
        f.Start();

        Assert.True(f["S"]._pIsUnlocked);
        // B, M and LONE are missing because none of them borders an open cell yet: B and M touch
        // A, which is still locked.
        Assert.Equal(new[] { "A" }, Offered(f));                   // P borders S but its path waits for A
        Assert.Equal(new[] { "A", "B", "LONE", "M", "P" }, Blocked(f));
        Assert.Null(TileFixture.WorldObstacle(f["S"]));
        // Index 0 is the northern neighbour (P at z 16) and index 1 the eastern one (A at x 16).
        // Sides without a cell hold null, so the array keeps its length of four.
        Assert.Equal(new Tile?[] { f["P"], f["A"], null, null }, f["S"]._neighbours);

        // Paying for A has three effects at once: its slave M opens, P's path is complete, and B
        // now borders open land. LONE still has no neighbour and stays unoffered.
        TileFixture.PayAll(f["A"]);
        Assert.True(f["M"]._pIsUnlocked);
        Assert.Equal(new[] { "B", "P" }, Offered(f));              // M is a slave: never its own panel
        Assert.Equal(new[] { "B", "LONE", "P" }, Blocked(f));
    }

    [Fact]
    public void The_sand_corners_round_off_where_neither_neighbour_is_open_land()
    {
        using var host = new HeadlessHost();
        var f = Island();
        f.Start();
        var g = f["S"]._groundManager!;
        // S: north P locked, east A locked, south and west empty: every corner rounded.
        Assert.True(g._northEastCorner!.activeSelf && g._southEastCorner!.activeSelf && g._southWestCorner!.activeSelf && g._northWestCorner!.activeSelf);
        Assert.False(g._northEastFull!.activeSelf || g._southEastFull!.activeSelf);

        // A corner is square as soon as one of its two sides is open land. The south-east one
        // shows this: nothing lies to the south, but A to the east is enough.
        TileFixture.PayAll(f["A"]);
        // A opened to the east: the two eastern corners go square, the western ones stay round.
        Assert.False(g._northEastCorner.activeSelf);
        Assert.True(g._northEastFull.activeSelf);
        Assert.False(g._southEastCorner.activeSelf);
        Assert.True(g._southEastFull.activeSelf);
        Assert.True(g._southWestCorner.activeSelf && g._northWestCorner.activeSelf);
        Assert.False(g._southWestFull!.activeSelf || g._northWestFull!.activeSelf);

        // A neighbour whose contents are hidden does not count as land; a short neighbour list rounds everything.
        f["A"]._unlocked!.SetActive(false);
        // Hiding A's contents does not by itself redraw S, so the corners are refreshed by hand.
        f["S"].UpdateRoundedEdges();
        Assert.True(g._northEastCorner.activeSelf);
        g.UpdatePerimeter(Array.Empty<Tile?>());
        g.UpdatePerimeter(null);
        Assert.True(g._southEastCorner.activeSelf && !g._southEastFull.activeSelf);
    }

    [Fact]
    public void A_cell_on_land_shows_its_panel_when_its_path_is_open_whatever_its_neighbours()
    {
        using var host = new HeadlessHost();
        var f = new TileFixture();
        f.Add("S", 0, 0);
        var dock = f.Add("DOCK", 96, 16, new[] { TileFixture.Coins(5) });
        // The statue stands off the grid at (100, 20) and borders no open cell. With
        // _isObjectOnLand set, only its path through the dock decides whether the panel shows.
        var statue = f.Add("STATUE", 100, 20, new[] { TileFixture.Wood(2) }, configure: t =>
        {
            t._isObjectOnLand = true;
            t._linearTilePathUnlocks.Add(dock);
        });
        f.Start();
        Assert.False(statue.GetLockedVisible());
        Assert.Null(TileFixture.WorldObstacle(statue));            // no world obstacle for an object on land
        TileFixture.PayAll(dock);
        Assert.True(statue.GetLockedVisible());
    }

    [Fact]
    public void Purchase_gate_follows_the_level_gate_read_at_initialisation()
    {
        using var host = new HeadlessHost();
        var f = new TileFixture();
        f.Add("S", 0, 0);
        // The gate is created inside the configure callback and captured here, so the test can
        // reach it after Add has returned.
        TileLevelLocked? gate = null;
        var shed = f.Add("TOOL_SHED", 16, 0, new[] { TileFixture.Coins(100) }, configure: t =>
        {
            var canvas = new GameObject("LockedCanvas");
            canvas.transform.SetParent(t.transform, false);
            canvas.SetActive(false);
            t._lockedCanvas = canvas;
            var g = new GameObject("LevelGate");
            g.transform.SetParent(t.transform, false);
            gate = g.AddComponent<TileLevelLocked>();
            gate._resourceTile = t;
            gate._isLevelUnlocked = false;                       // whatever the object starts with, the store decides
            t._levelUpTile = gate;
        });
        f.Start();

        Assert.True(gate!._isLevelUnlocked);                      // nothing stored: open
        Assert.False(shed._pIsPurchasingDisabled);
        Assert.True(shed._lockedCanvas!.activeSelf);
        Assert.False(shed.IsTileLockShowing());
        Assert.True(shed.IsLevelUnlocked());

        // Closing the gate disables purchase and writes the store, but does not show the lock.
        // IsLevelUnlocked and IsTileLockShowing therefore answer different questions.
        gate.LockedByLevel();
        Assert.True(shed._pIsPurchasingDisabled);
        Assert.False(shed.IsLevelUnlocked());                     // closed, though its panel is not showing
        Assert.False(shed.IsTileLockShowing());
        // The fallback is true, so only a stored false can satisfy this check. The later read
        // after UnlockedByLevel passes false for the same reason.
        Assert.False(SaveDataFacade.GetBool("T-16_0__ilvlul", true));
        shed.EnablePurchasing(true);
        Assert.True(shed._pIsPurchasingDisabled);                 // a closed gate keeps the cell closed to purchase

        gate.UnlockedByLevel();
        Assert.False(shed._pIsPurchasingDisabled);
        Assert.True(SaveDataFacade.GetBool("T-16_0__ilvlul", false));
    }

    [Fact]
    public void A_level_gate_closed_in_the_store_is_closed_when_its_cell_initialises()
    {
        using var host = new HeadlessHost();
        // The key is the cell's save key T-16_0_ followed by _ilvlul. It has to be stored before
        // Start, because the gate reads it when its cell initialises.
        SaveDataFacade.SetBool("T-16_0__ilvlul", false);
        var f = new TileFixture();
        f.Add("S", 0, 0);
        TileLevelLocked? gate = null;
        var shed = f.Add("TOOL_SHED", 16, 0, new[] { TileFixture.Coins(100) }, configure: t =>
        {
            gate = new GameObject("LevelGate").AddComponent<TileLevelLocked>();
            gate.transform.SetParent(t.transform, false);
            gate._resourceTile = t;
            t._levelUpTile = gate;
        });
        f.Start();
        Assert.False(gate!._isLevelUnlocked);
        Assert.True(shed._pIsPurchasingDisabled);
    }

    [Fact]
    public void Disabling_purchase_hides_the_locked_canvas_only_when_asked_to()
    {
        using var host = new HeadlessHost();
        var f = new TileFixture();
        var t = f.Add("A", 0, 0, new[] { TileFixture.Coins(5) }, configure: x =>
        {
            var canvas = new GameObject("LockedCanvas");
            canvas.transform.SetParent(x.transform, false);
            x._lockedCanvas = canvas;
        });
        // The argument controls only the canvas: purchase is disabled by both calls, but the
        // canvas stays active after the first.
        t.DisablePurchasing(false);
        Assert.True(t._pIsPurchasingDisabled && t._lockedCanvas!.activeSelf);
        t.DisablePurchasing(true);
        Assert.False(t._lockedCanvas.activeSelf);
        // Enabling with true restores both parts, the purchase flag and the canvas hidden a moment
        // ago.
        t.EnablePurchasing(true);
        Assert.False(t._pIsPurchasingDisabled);
        Assert.True(t._lockedCanvas.activeSelf);
    }
}
