/*
 * Checks the manager's static tile queries, from neighbours and position lookup to the random
 * picks and the cost factor. Start registers a ManagerFixture with a chosen layout and loads it as
 * the "Game" scene, after which T fetches tiles by id for the assertions. Two tests never call
 * Start: one covers the answers given before there are tiles, the other sorts loose tiles
 * directly.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using static KelvoEngine.GlobalDefines;

namespace Trazul.Tests.World;

public class GridQueryTests
{
    static readonly Tile.ResourceRequirement Coins = new(EResourceType.COIN, 10);

    // Two open cells (O, S) and priced ones around them, on cells chosen for the documented edge cases.
    static readonly FixtureTile[] Grid =
    {
        new("O", 0, 0),
        new("S", 32, 0),
        new("A", 16, 32, Coins),
        new("N", 16, 48, Coins),
        new("W", 0, 32, Coins),
        new("E", 16, -16, Coins),
        new("X", 64, 0, Coins),
        new("D", 16, 16, Coins),
    };

    /// <summary>
    /// The layout is set before the scene loads, because the fixture reads it while building its
    /// tiles.
    /// </summary>
    static void Start(HeadlessFixture host, FixtureTile[] layout)
    {
        new ManagerFixture { Layout = layout }.Register();
        GameIsland.StartScene(host, "Game", settleSeconds: 0f);
    }

    static Tile T(string id) => GameManager.GetTileById(id)!;

    [Fact]
    public void The_grid_queries_answer_from_the_tiles_positions_and_states()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        Start(host, Grid);

        // The order is +z, +x, -z, -x, one 16-unit cell away. From A at (16, 32) that gives N,
        // nothing at (32, 32), D and W; a missing neighbour keeps its slot as null.
        var neighbours = GameManager.GetTileNeighbours(T("A"));
        Assert.Equal(new[] { T("N"), null, T("D"), T("W") }, neighbours);

        var adjacency = new (string From, string To, bool Expected)[]
        {
            ("O", "X", true),   // same row, four cells apart
            ("O", "D", false),  // differs in both
            ("O", "O", false),  // the same cell
            ("A", "E", true),   // same column
        };
        foreach (var (from, to, expected) in adjacency)
            Assert.True(expected == GameManager.IsAdjacentTile(T(from), T(to)), from + " -> " + to);

        // Each axis is divided by 16 and rounded: 23.9 gives 1.49, so 1, and -8.1 gives -0.51, so
        // -1, hence (16, -16). -40 ends at (-32, 0), where the layout has no tile.
        var lookups = new (Vector3 Pos, string? Id)[]
        {
            (new Vector3(23.9f, 0f, -8.1f), "E"),  // nearest cell (16, -16)
            (new Vector3(8f, 0f, 8f), "O"),        // halves round to even: (0, 0)
            (new Vector3(24f, 0f, 0f), "S"),       // 1.5 rounds to 2: (32, 0)
            (new Vector3(-40f, 0f, 0f), null),     // off the island
        };
        foreach (var (pos, id) in lookups)
            Assert.Equal(id, GameManager.GetTileAtPos(pos)?._id);
        Assert.True(logs.Has("Info", "FindTile: (16, -16)"));

        Assert.True(GameManager.GetTilePosRange(out int xMin, out int zMin, out int xMax, out int zMax));
        Assert.Equal((0, -16, 64, 48), (xMin, zMin, xMax, zMax));
        // Rows count down from the largest z and columns up from the smallest x. E at (16, -16) is
        // row (48 + 16) / 16 = 4 and column 16 / 16 = 1.
        var rows = new (string Id, int Row, int Column)[] { ("N", 0, 1), ("E", 4, 1), ("O", 3, 0), ("X", 3, 4) };
        foreach (var (id, row, column) in rows)
        {
            Assert.True(GameManager.GetTileRowColumn(T(id), out int r, out int c));
            Assert.Equal((row, column), (r, c));
        }

        Assert.Equal(2, GameManager.NumTilesUnlocked());
        Assert.True(GameManager.GetTileHasSpawnedByID("S"));
        Assert.False(GameManager.GetTileHasSpawnedByID("A"));
        Assert.False(GameManager.GetTileHasSpawnedByID("nope"));
        Assert.Equal(new Vector3(16f, 0f, 0f), GameManager.GetTilesAverageCenter());
        // A, N and D lie closer to this point than S but are locked, so only O and S compete.
        Assert.Same(T("S"), GameManager.GetNearestUnlockedTile(new Vector3(30f, 0f, 40f)));
        for (int i = 0; i < 20; i++) Assert.Contains(GameManager.GetRandomBlankTile()!._id, new[] { "O", "S" });
    }

    /// <summary>
    /// Levels count from 1: level n reads entry n - 1 of the fixture's three factors, with the
    /// index held between 0 and 2. Level 0 therefore reads entry 0 and level 99 entry 2.
    /// </summary>
    [Theory]
    [InlineData(-5, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 1.1f)]
    [InlineData(3, 1.25f)]
    [InlineData(99, 1.25f)]
    public void The_tile_cost_factor_clamps_its_level_into_the_table(int level, float factor)
    {
        using var host = new HeadlessFixture();
        Assert.Equal(1f, GameManager.GetTileCostMultiplierForLvl(level)); // no table yet: neutral
        Start(host, Grid);
        Assert.Equal(factor, GameManager.GetTileCostMultiplierForLvl(level), 5);
    }

    [Fact]
    public void With_nothing_unlocked_the_average_centre_is_zero_and_no_blank_tile_is_offered()
    {
        using var host = new HeadlessFixture();
        // Both tiles have a price, so neither opens at start-up and the average has no tiles to
        // divide by.
        Start(host, new[] { new FixtureTile("A", 16, 32, Coins), new FixtureTile("B", 32, 32, Coins) });
        Assert.Equal(0, GameManager.NumTilesUnlocked());
        Assert.Equal(Vector3.Zero, GameManager.GetTilesAverageCenter());
        Assert.Null(GameManager.GetRandomBlankTile());
        Assert.Null(GameManager.GetNearestUnlockedTile(Vector3.Zero));
        Assert.Null(GameManager.GetFreeRandomStockDisplayTile());
    }

    [Fact]
    public void Before_the_tiles_exist_every_query_gives_its_empty_answer()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var loose = new GameObject("Loose").AddComponent<Tile>();
        Assert.Null(GameManager._pTiles);
        Assert.Empty(GameManager.GetTileNeighbours(loose));
        Assert.Null(GameManager.GetTileAtPos(Vector3.Zero));
        Assert.Null(GameManager.GetTileById("O"));
        Assert.Equal(0, GameManager.NumTilesUnlocked());
        Assert.Equal(Vector3.Zero, GameManager.GetTilesAverageCenter());
        Assert.False(GameManager.GetTilePosRange(out _, out _, out _, out _));
        Assert.False(GameManager.GetTileRowColumn(loose, out int row, out int column));
        Assert.Equal((0, 0), (row, column));
        // These four return nothing, so the test only requires that they do not throw without
        // tiles.
        GameManager.ToggleAllTileLockedVisuals(true);
        GameManager.UpdateAllTileLockedVisuals();
        GameManager.EnableAllTilesForPurchasing();
        GameManager.ShakeTiles();

        Assert.False(GameManager.IsAdjacentTile(null, loose));
        Assert.True(logs.Has("Error", "[GameManager]  IsAdjacentTile null fromTile:[] toTile:["));
    }

    /// <summary>
    /// The order is ordinal and stable: "B" sorts before "a", and the three tiles with id "a" stay
    /// in input order. The part after # is cut from the id but kept in the object's name, which
    /// lets the assertion tell equal ids apart.
    /// </summary>
    [Fact]
    public void Equal_ids_keep_the_order_they_were_found_in()
    {
        using var host = new HeadlessFixture();
        var tiles = new[] { "b", "a#1", "B", "a#2", "a" }
            .Select(id => { var t = new GameObject(id).AddComponent<Tile>(); t._id = id.Split('#')[0]; return t; })
            .ToArray();
        var sorted = GameManager.SortTilesById(tiles);
        Assert.Equal(new[] { "B", "a#1", "a#2", "a", "b" }, sorted.Select(t => t.name));
    }
}
