/*
 * Checks what a tile scene leaves behind when it is unloaded, and what survives in the saved data.
 * Load registers a small island as a scene, loads it through SceneManager and starts its cells, so
 * a test can go through the same scene twice. Static state is the main concern: the unlock
 * listeners and the obstacle map sit on types, not on cells, and must be emptied with their scene.
 * The last test uses two runtimes on one data folder to prove that a save made on pause is enough
 * to restore progress.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Tests.World;

namespace Trazul.Tests.World.Tiles;

public class TileSceneLifetimeTests
{
    /// <summary>
    /// The four cells give one that opens at start (S), two with costs (A and B) and one that
    /// removes itself (PLOT). Tests that count obstacles rely on this mix: only A and B get one.
    /// </summary>
    static void SmallIsland(TileFixture f)
    {
        f.Add("S", 0, 0);
        f.Add("A", 16, 0, new[] { TileFixture.Coins(50) });
        f.Add("B", 32, 0, new[] { TileFixture.Coins(20) });
        // A spawn cell: no blueprint exists, so it is taken out of the world at start-up.
        f.Add("PLOT", 0, 16, configure: t =>
        {
            t._spawnedType = TileSpawner.SpawnType.Movement;
            t._tileSpawner = t.gameObject.AddComponent<TileSpawner>();
        });
    }

    /// <summary>
    /// The builder callback runs inside LoadScene, which is why built can be used on the next line.
    /// Calling Load again registers a new callback, so each call returns the cells of its own
    /// scene.
    /// </summary>
    static TileFixture Load(HeadlessFixture host)
    {
        TileFixture? built = null;
        TileFixture.RegisterScene(SmallIsland, f => built = f);
        SceneManager.LoadScene(TileFixture.SCENE);
        built!.Start();
        return built;
    }

    [Fact]
    public void Removing_one_cell_keeps_the_scene_listeners_and_unloading_the_scene_drops_them()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var f = Load(host);
        var heard = new List<string>();
        var survived = new List<string>();
        // Both listeners are added after the first scene has started, so neither hears S unlock in
        // that scene.
        Tile._OnAnyTileUnlocked += t => heard.Add(t._id);
        Tile._OnAnyTileUnlocked_SurvivesLevelLoad += (t, _) => survived.Add(t._id);

        host.Step(2);                                            // the spawn cell is gone at the end of the frame
        Assert.True(logs.Has("Info", "[TileSpawner]  SpawnTile, tileSpawned == NULL, Check Gamemanger blueprint lists."));
        Assert.False(EngineObject.IsAlive(f["PLOT"]));

        TileFixture.PayAll(f["A"]);
        // PLOT was destroyed just before this, and the ordinary listener still hears A. Removing
        // one cell must not clear the static event for the whole scene.
        Assert.Equal(new[] { "A" }, heard);

        SceneManager.LoadScene("Empty");
        Assert.False(Tile._pHasAnyTileUnlockedListeners);

        var again = Load(host);
        TileFixture.PayAll(again["A"]);
        Assert.Equal(new[] { "A" }, heard);                      // the first scene's listener is gone
        // The entries are A paid in the first scene, then S opening by itself as the second scene
        // starts, then A paid there.
        Assert.Equal(new[] { "A", "S", "A" }, survived);         // the lasting one still hears, start-up included
    }

    [Fact]
    public void A_removed_spawn_cell_leaves_no_obstacle_and_no_saved_entry()
    {
        using var host = new HeadlessFixture();
        var f = Load(host);
        var plot = f["PLOT"];
        Assert.True(plot._pIsRemoved);
        var point = new Vector2Int(0, 16);
        // Either outcome is accepted: no entry for the cell, or an entry whose obstacle is
        // disabled.
        Assert.False(TileWorldObstacleManager._pNavObstacles.TryGetValue(point, out var o) && o.enabled);
        host.Step(2);
        // The saved record is built from the manager's tile list, so the removed cell must add no
        // entry under its key T-0_16_.
        GameManager._pSaveData.SetLevelTileData(GameManager._pTiles);
        Assert.DoesNotContain(GameManager._pSaveData._data._levelTileSaveData, e => e!._saveKey == "T-0_16_");
    }

    [Fact]
    public void The_obstacle_map_and_manager_belong_to_their_scene()
    {
        using var host = new HeadlessFixture();
        var first = Load(host);
        var firstManager = TileWorldObstacleManager._pInstance;
        Assert.Same(first.Obstacles, firstManager);
        // The count is kept so that later requests for the same cell can be shown to reuse its
        // obstacle rather than add another.
        int made = TileWorldObstacleManager._pNavObstacles.Count;
        Assert.Equal(2, made);                                   // A and B

        // Unlocking switches the stored obstacle off; asking again makes no second one.
        TileFixture.PayAll(first["A"]);
        Assert.False(TileFixture.WorldObstacle(first["A"])!.enabled);
        TileWorldObstacleManager.UpdateTileWorldObstacle(first["A"], true);
        TileWorldObstacleManager.UpdateTileWorldObstacle(first["A"], false);
        Assert.Equal(made, TileWorldObstacleManager._pNavObstacles.Count);

        SceneManager.LoadScene("Empty");
        Assert.Null(TileWorldObstacleManager._pInstance);
        Assert.Empty(TileWorldObstacleManager._pNavObstacles);

        var second = Load(host);
        Assert.Same(second.Obstacles, TileWorldObstacleManager._pInstance);
        Assert.Equal(2, TileWorldObstacleManager._pNavObstacles.Count);
        // A was unlocked in the first scene and its obstacle was off. An enabled one here shows
        // that nothing was carried over through the static map.
        Assert.True(TileFixture.WorldObstacle(second["A"])!.enabled);   // a fresh obstacle in the new scene
        Assert.True(EngineObject.IsAlive(TileFixture.WorldObstacle(second["A"])));
    }

    [Fact]
    public void Without_a_manager_no_obstacle_is_made_and_nothing_fails()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        // The manager is destroyed before any cell is added, so both start-up and the unlock of A
        // have to cope without it.
        EngineObject.DestroyImmediate(f.Obstacles.gameObject);
        f.Add("S", 0, 0);
        f.Add("A", 16, 0, new[] { TileFixture.Coins(5) });
        f.Start();
        Assert.Empty(TileWorldObstacleManager._pNavObstacles);
        TileFixture.PayAll(f["A"]);
        Assert.True(f["A"]._isUnlocked);
    }

    [Fact]
    public void Unlocks_and_part_payments_reach_the_store_at_a_save_so_a_kill_after_a_pause_keeps_them()
    {
        using var data = new TestDataFolder();
        string dir = data.Path;
        // This runtime is not in a using statement because it must outlive the start of the second
        // one. Disposing it earlier could run close handling and hide a save that was missing
        // after the pause.
        var first = new HeadlessFixture(dataPath: dir);
        var fixture = new ManagerFixture().Register();
        SceneManager.LoadScene("Game");
        Assert.True(first.StepUntil(() => GameManager._pIsInitialised, 240));
        var tiles = GameManager._pTiles!;
        var t2 = tiles.First(t => t._id == "t2");                // (16, 0), 50 coins
        var t10 = tiles.First(t => t._id == "t10");              // (0, 16), 40 coins
        TileFixture.PayAll(t2);
        // Lowering the runtime amount stands for a part payment: 40 owed minus 25 paid leaves 15,
        // and the cell stays locked.
        t10._runtimeResourceRequirements[0]._amount = 15;        // 25 of 40 paid

        first.Runtime.SetPaused(true);                           // the application is paused: the store saves
        // Killed here: the first runtime is never shut down, so no close handler runs.

        var second = new HeadlessFixture(dataPath: dir);
        try
        {
            // The record is read straight from the store before the scene loads, so a failure here
            // points to saving and a failure further down to restoring.
            var record = new SaveData();
            Assert.True(record.TryGetLevelTileData("T-16_0_", out bool unlocked, out _));
            Assert.True(unlocked);
            // The entry exists although the cell is locked: the call returns true, the flag is
            // false, and the remaining costs come back with it.
            Assert.True(record.TryGetLevelTileData("T-0_16_", out bool locked10, out var remaining));
            Assert.False(locked10);
            Assert.Equal(15, remaining![0]!._amount);

            var again = new ManagerFixture().Register();
            SceneManager.LoadScene("Game");
            Assert.True(second.StepUntil(() => GameManager._pIsInitialised, 240));
            Assert.True(GameManager.GetTileById("t2")!._pIsUnlocked);
            Assert.Equal(15, GameManager.GetTileById("t10")!._runtimeResourceRequirements[0]._amount);
        }
        finally
        {
            second.Dispose();
            first.Dispose();
        }
    }
}
