using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World;

public class StageSwitchAndSaveTests
{
    sealed class Ticker : Behaviour
    {
        public int Ticks;
        public void Tick(float dt) => Ticks++;
    }

    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
    }

    static void StartGame(HeadlessFixture host)
    {
        SceneManager.LoadScene("Game");
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120), "start-up did not complete");
        host.StepSeconds(0.3f);
    }

    static Tile TileById(string id) => GameManager.GetTileById(id) ?? throw new InvalidOperationException("no tile " + id);

    [Fact]
    public void The_stage_switch_saves_tile_states_and_the_stage_then_goes_through_Empty_and_back()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var fixture = new ManagerFixture().Register();
        StartGame(host);
        TileById("t2").Unlock(false, false);
        var states = new List<GameManager.EGameState>();
        GameManager._OnGameStateChanged += states.Add;

        GameManager.ReloadCurrentLevel();

        // Before "Empty" has loaded, the store already holds the stage and the bought tile.
        Assert.Equal(1, SaveDataFacade.GetInt(GlobalDefines.SK_CURRENT_STAGE, -1));
        Assert.Contains(GameManager._pSaveData._data._levelTileSaveData,
            e => e!._saveKey == TileById2Key(16, 0) && e._isUnlocked);
        Assert.Null(GameManager._pTiles);
        Assert.Null(GameManager._pPlayer);
        Assert.False(GameManager._pIsInitialised);
        Assert.Equal(new[] { GameManager.EGameState.LOAD_NEXT_LEVEL }, states);
        Assert.True(logs.Has("Info", "[GameManager] SwitchGameState: RESUME_LEVEL --> LOAD_NEXT_LEVEL"));

        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "Empty", 60));
        StartGame(host);
        Assert.Equal(2, fixture.Builds);
        Assert.Equal(1, GameManager.GetStage());
        Assert.True(TileById("t2")._pIsUnlocked);
        Assert.False(TileById("t10")._pIsUnlocked);
        Assert.True(logs.Has("Info", "[GameManager] SwitchGameState: LOAD_NEXT_LEVEL --> RESUME_LEVEL"));
        Assert.Equal(GameManager.EGameState.RESUME_LEVEL, states[^1]);
    }

    static string TileById2Key(int x, int z) => Tile.SaveKeyFor(x, z);

    [Fact]
    public void The_stage_switch_takes_only_the_game_scenes_callbacks_off_the_update_list()
    {
        using var host = new HeadlessFixture();
        new ManagerFixture().Register();
        StartGame(host);
        var survivorObj = new GameObject("Survivor");
        EngineObject.DontDestroyOnLoad(survivorObj);
        var survivor = survivorObj.AddComponent<Ticker>();
        var local = new GameObject("SceneTicker").AddComponent<Ticker>();
        UpdateManager.AddUpdate(survivor.Tick);
        UpdateManager.AddUpdate(local.Tick);
        int before = UpdateManager._pCount;

        GameManager.ReloadCurrentLevel();

        // The scene's own callbacks (this ticker and whatever the game scene registered) are gone, the survivor's stays.
        Assert.InRange(UpdateManager._pCount, 1, before - 1);
        int localTicks = local.Ticks;
        host.Step();
        Assert.Equal(localTicks, local != null ? local.Ticks : localTicks);

        // The survivor keeps its callback through "Empty" and into the next game scene.
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "Empty", 60));
        StartGame(host);
        int ticks = survivor.Ticks;
        host.Step(3);
        Assert.Equal(ticks + 3, survivor.Ticks);
        Assert.Equal(before - 1, UpdateManager._pCount);
    }

    [Fact]
    public void Every_save_of_the_store_carries_the_tile_states_so_a_kill_after_a_pause_keeps_them()
    {
        using var folder = new TestDataFolder();
        using var killedData = new TestDataFolder();
        string dir = folder.Path, killed = killedData.Path;
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            new ManagerFixture().Register();
            StartGame(host);
            TileById("t2").Unlock(false, false);
            GameManager._pSaveData._data._currentXP = 7;
            SaveDataFacade.Save();           // a pause: the close handler has not run
            CopyDir(dir, killed);            // the process dies here: only what reached the disk counts
        }

        using (var host = new HeadlessFixture(dataPath: killed))
        {
            new ManagerFixture().Register();
            StartGame(host);
            Assert.True(TileById("t2")._pIsUnlocked);
            Assert.True(TileById("t1")._pIsUnlocked);
            Assert.False(TileById("t10")._pIsUnlocked);
            Assert.Equal(7, GameManager._pSaveData._data._currentXP);
            Assert.Equal(0, GameManager.GetStage());
        }
    }

    [Fact]
    public void The_save_record_round_trips_across_a_runtime_restart_on_the_same_data_folder()
    {
        using var folder = new TestDataFolder();
        string dir = folder.Path;
        SaveData.Data saved;
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            new ManagerFixture().Register();
            StartGame(host);
            var data = GameManager._pSaveData._data;
            data._currentLvl = 2;
            data._currentXP = 9;
            data._playerCarryLimit = 15;
            data._showFPS = true;
            data._wasteCleanupSpeed = 1.5f;
            data._shops.Add(new SaveData.ShopData { _type = Shop.eShopType.PLUSHY_TOY, _lvl = 3 });
            GameManager.SetLevelIndex(3);
            SaveDataFacade.Save();
            saved = data;
        }

        using (var host = new HeadlessFixture(dataPath: dir))
        {
            new ManagerFixture().Register();
            StartGame(host);
            var loaded = GameManager._pSaveData._data;
            Assert.Equal(JsonUtility.ToJson(saved), JsonUtility.ToJson(loaded));
            Assert.Equal(2, GameManager.GetStage());
            Assert.True(GameManager._pDebugFPSObj!.activeSelf);
        }
    }

    [Fact]
    public void The_close_handler_writes_tiles_and_stage_into_the_store()
    {
        using var host = new HeadlessFixture();
        var fixture = new ManagerFixture().Register();
        StartGame(host);
        TileById("t10").Unlock(false, false);
        using var logs = new LogCapture();
        fixture.Manager.OnAppClose();
        Assert.True(logs.Has("Info", "OnAppClose"));
        Assert.Contains(GameManager._pSaveData._data._levelTileSaveData, e => e!._saveKey == Tile.SaveKeyFor(0, 16) && e._isUnlocked);
        Assert.Equal(0, SaveDataFacade.GetInt(GlobalDefines.SK_CURRENT_STAGE, -1));
    }

    [Fact]
    public void A_pause_reaches_the_disk_with_the_tiles_bought_before_it()
    {
        using var folder = new TestDataFolder();
        using var killedData = new TestDataFolder();
        string dir = folder.Path, killed = killedData.Path;
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            new ManagerFixture().Register();
            StartGame(host);
            TileById("t10").Unlock(false, false);
            host.Runtime.SetPaused(true);   // the app goes to the background: the close event, the store's save
            host.Step();
            CopyDir(dir, killed);           // and the system kills it there
        }
        using (var host = new HeadlessFixture(dataPath: killed))
        {
            new ManagerFixture().Register();
            StartGame(host);
            Assert.True(TileById("t10")._pIsUnlocked);
        }
    }
}

public class SaveAfterSceneLossTests
{
    [Fact]
    public void A_save_after_the_game_scene_is_gone_keeps_the_saved_tiles()
    {
        using var host = new HeadlessFixture();
        new ManagerFixture().Register();
        SceneRegistry.Register("Menu", _ => new GameObject("Menu"));
        SceneManager.LoadScene("Game");
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120));
        GameManager.GetTileById("t2")!.Unlock(false, false);
        SaveDataFacade.Save();

        SceneManager.LoadScene("Menu");   // left without a stage switch: the tiles die with the scene
        host.Step();
        SaveDataFacade.Save();

        Assert.Contains(GameManager._pSaveData._data._levelTileSaveData, e => e!._saveKey == Tile.SaveKeyFor(16, 0) && e._isUnlocked);
        Assert.Equal(3, GameManager._pSaveData._data._levelTileSaveData.Count);
    }
}
