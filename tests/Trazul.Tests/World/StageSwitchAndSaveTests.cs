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

    // A copy of the folder as a kill at this moment would leave it. The store may still be writing in the background:
    // a temporary file listed here can be renamed into place before it is copied, and then it is simply gone, as it
    // would be for a kill a moment later.
    static void CopyDir(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            try { File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true); }
            catch (FileNotFoundException) { }
        }
    }

    static void StartGame(HeadlessFixture host) => GameIsland.StartScene(host, "Game", settleSeconds: 0.3f);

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

    /// <summary>
    /// Each way the tile states are written: the store's own save (a plain save, as at a pause before a kill), the
    /// application going to the background (its close event and the store's save), and the close handler alone.
    /// A row per trigger, so that losing either write path fails a row.
    /// </summary>
    [Theory]
    [InlineData("a plain save", true)]
    [InlineData("a pause", true)]
    [InlineData("the close handler", false)]
    public void Every_save_trigger_writes_the_tile_states_and_those_that_reach_the_disk_survive_a_kill(string trigger, bool reachesDisk)
    {
        using var folder = new TestDataFolder();
        using var killedData = new TestDataFolder();
        string dir = folder.Path, killed = killedData.Path;
        string key = TileById2Key(16, 0);
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            var fixture = new ManagerFixture().Register();
            StartGame(host);
            TileById("t2").Unlock(false, false);
            GameManager._pSaveData._data._currentXP = 7;
            Assert.DoesNotContain(GameManager._pSaveData._data._levelTileSaveData, e => e!._saveKey == key && e._isUnlocked);
            using var logs = new LogCapture();
            switch (trigger)
            {
                case "a plain save": SaveDataFacade.Save(); break;                  // the close handler has not run
                case "a pause": host.Runtime.SetPaused(true); host.Step(); break;   // the app goes to the background
                case "the close handler": fixture.Manager.OnAppClose(); break;
            }
            // The record and its stored text hold the bought tile, whichever path wrote it.
            Assert.Contains(GameManager._pSaveData._data._levelTileSaveData, e => e!._saveKey == key && e._isUnlocked);
            Assert.Contains("\"_saveKey\":\"" + key + "\",\"_isUnlocked\":true", SaveDataFacade.GetString(SaveData.SAVE_KEY, ""));
            if (trigger == "the close handler")
            {
                Assert.True(logs.Has("Info", "OnAppClose"));
                Assert.Equal(0, SaveDataFacade.GetInt(GlobalDefines.SK_CURRENT_STAGE, -1));
            }
            CopyDir(dir, killed);            // the process dies here: only what reached the disk counts
        }
        if (!reachesDisk) return;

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
