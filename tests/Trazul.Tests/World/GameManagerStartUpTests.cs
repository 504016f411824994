/*
 * Runs the start-up of the game scene on a headless host and checks what GameManager has set up by
 * the end. ManagerFixture.Register makes the "Game" scene loadable; loading builds its objects,
 * and stepping frames then runs start-up: the tiles initialise, _OnInitialised is raised, and
 * after a short wait the state switches to RESUME_LEVEL. Saved values and listeners therefore have
 * to be in place before frames are stepped. Much of the state is static, so each test opens a host
 * of its own.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World;

public class GameManagerStartUpTests
{
    /// <summary>
    /// Adds no settling time, so a test that needs later events, such as the state switch, steps on
    /// by itself.
    /// </summary>
    static void LoadAndStart(HeadlessFixture host, ManagerFixture fixture, string scene = "Game") =>
        GameIsland.StartScene(host, scene, settleSeconds: 0f);

    [Fact]
    public void A_first_start_runs_every_step_in_order_and_raises_the_state_event_after_the_aim_wait()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var fixture = new ManagerFixture().Register();
        var order = new List<string>();
        bool playerAtInit = false, initialisedAtInit = false;
        float initTime = -1, stateTime = -1;
        // Both handlers are hooked before the scene is loaded; they note the order, the time and
        // what can already be read at that moment.
        GameManager._OnInitialised += () =>
        {
            order.Add("initialised");
            initialisedAtInit = GameManager._pIsInitialised;
            playerAtInit = GameManager._pPlayer != null;
            initTime = Time.unscaledTime;
        };
        GameManager._OnGameStateChanged += state =>
        {
            order.Add("state " + state);
            stateTime = Time.unscaledTime;
        };

        SceneManager.LoadScene("Game");
        int startTileUnlocks = 0;
        // The tiles exist once LoadScene returns but initialise only as frames are stepped, so
        // they can still be listened to here.
        foreach (var tile in fixture.Tiles) { var t = tile; t._OnInitialised += () => order.Add("tile " + t._id); }
        bool unlockedDuringGameplay = false;
        fixture.Tiles.Single(t => t._id == "t1")._OnUnlock += during => { startTileUnlocks++; unlockedDuringGameplay |= during; };
        Assert.True(host.StepUntil(() => order.Contains("state RESUME_LEVEL"), 120));

        // Tiles go by text order, so t10 comes before t2.
        Assert.Equal(new[] { "tile t1", "tile t10", "tile t2", "initialised", "state RESUME_LEVEL" }, order);
        // The start cell opens exactly once on a first start, and only it.
        Assert.Equal(1, startTileUnlocks);
        Assert.False(unlockedDuringGameplay);
        Assert.Equal(1, GameManager.NumTilesUnlocked());
        Assert.True(initialisedAtInit && playerAtInit);
        // At least 0.125 s of unscaled time lies between the two events; 1e-4 allows for float
        // rounding.
        Assert.True(stateTime - initTime >= 0.125f - 1e-4f, "the state event came " + (stateTime - initTime) + " s after start-up");
        Assert.Equal(InitialisationState.FINISHED, fixture.Manager._pInitialisationState);

        Assert.Equal(0, GameManager.GetStage());
        Assert.Equal(1f, GameManager._pSaveData._data._wasteCleanupSpeed);
        int start = logs.Messages.ToList().FindIndex(m => m.Text == "[GameManager]  startInitialising");
        int switchLine = logs.Messages.ToList().FindIndex(m => m.Text == "[GameManager] SwitchGameState: NULL --> RESUME_LEVEL");
        // FindIndex gives -1 for a missing line, so testing start against 0 and switchLine against
        // start catches either one being absent.
        Assert.True(start >= 0 && switchLine > start, "start-up log lines missing or out of order");
        Assert.Equal(new[] { "t1", "t10", "t2" }, GameManager._pTiles!.Select(t => t._id));
    }

    [Fact]
    public void Switching_to_the_current_state_logs_nothing_and_raises_nothing()
    {
        using var host = new HeadlessFixture();
        var fixture = new ManagerFixture().Register();
        LoadAndStart(host, fixture);
        // Half a second outlasts the 0.125 s wait, so the start-up switch is over before events
        // are counted and the log is captured below.
        host.StepSeconds(0.5f);
        int events = 0;
        GameManager._OnGameStateChanged += _ => events++;
        using var logs = new LogCapture();
        GameManager.SwitchGameState(GameManager.EGameState.RESUME_LEVEL);
        host.StepSeconds(0.5f);
        Assert.Equal(0, events);
        Assert.DoesNotContain(logs.Messages, m => m.Text.Contains("SwitchGameState"));
    }

    [Fact]
    public void The_player_is_made_at_the_start_point_and_carries_a_picture_of_the_stored_counts()
    {
        using var host = new HeadlessFixture();
        // Start-up reads these, so they are stored before the scene loads. In the text below type
        // 4 is dynamite, with 12, and type 1 is scrap, with 6.
        PlayerPrefs.SetInt(GlobalDefines.SK_AMMO, 20);
        PlayerPrefs.SetString(GlobalDefines.SK_RESOURCES, "4-12|1-6");
        using var logs = new LogCapture();
        var fixture = new ManagerFixture().Register();
        LoadAndStart(host, fixture);

        var player = Assert.IsType<Player>(GameManager._pPlayer);
        Assert.Equal(new Vector3(4f, 0f, -16f), player.transform.position);
        Assert.Same(fixture.Manager._staticWorld!.transform, player.transform.parent);
        // Counts are rounded up, so a part-filled pack is an item too: 20 / 8 = 2.5 gives 3, 12 /
        // 5 = 2.4 gives 3, and 6 / 5 = 1.2 gives 2.
        Assert.Equal(3, player._carryItems.Count);   // 20 bullets in packs of 8
        Assert.Equal(3, player._carryLeftItems.Count);  // 12 dynamite in stacks of 5
        Assert.Equal(2, player._carryRightItems.Count); // 6 scrap
        Assert.All(player._carryItems, item => Assert.Equal("StockItem", item!.tag));
        Assert.All(player._carryItems, item => Assert.True(item!.GetComponent<TurretProjectile>()!._isAmmo));
        Assert.All(player._carryLeftItems, item => Assert.Same(player._carryLeftPoint, item!.transform.parent));
        // The stores stay the truth: rebuilding the picture takes nothing from them.
        Assert.Equal(20, CurrencyManager._ammo);
        Assert.Equal(6, ResourceManager.GetResource(GlobalDefines.EResourceType.SCRAP));
        Assert.True(logs.Has("Info", "InitStacksFromLoad AMMO : 20"));
    }

    [Fact]
    public void Empty_stores_give_a_player_with_empty_stacks_and_no_rebuild_lines()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var fixture = new ManagerFixture().Register();
        LoadAndStart(host, fixture);
        var player = Assert.IsType<Player>(GameManager._pPlayer);
        Assert.Empty(player._carryItems);
        Assert.Empty(player._carryLeftItems);
        Assert.Empty(player._carryRightItems);
        // A count of zero skips the rebuild, and with it the log line.
        Assert.DoesNotContain(logs.Messages, m => m.Text.Contains("InitStacksFromLoad"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_rate_display_follows_the_saved_switch(bool showFps)
    {
        using var host = new HeadlessFixture();
        GameManager._pSaveData._data._showFPS = showFps;
        var fixture = new ManagerFixture().Register();
        LoadAndStart(host, fixture);
        var display = GameManager._pDebugFPSObj;
        // The display is made in both cases; the saved switch only decides whether it is active.
        Assert.NotNull(display);
        Assert.Equal(showFps, display!.activeSelf);
    }

    [Fact]
    public void Without_a_game_scene_there_is_no_game_manager_and_none_is_made()
    {
        using var host = new HeadlessFixture();
        SceneRegistry.Register("FrontEndLike", _ => new GameObject("Menu"));
        SceneManager.LoadScene("FrontEndLike");
        // Reading the instance must not create one, so the lookup by name follows to show that no
        // object appeared.
        Assert.Null(GameManager._pInstance);
        Assert.Null(GameObject.Find("GameManager"));
        Assert.False(GameManager._pExists);
        Assert.Null(GameManager._pStaticWorld);
        // The pack size can be read without a manager and is then 8.
        Assert.Equal(8, GameManager._pBulletsPerStackedAmmo);
    }

    [Fact]
    public void Low_fidelity_works_out_the_reduced_resolution_once_per_run_and_a_desktop_keeps_its_window()
    {
        using var host = new HeadlessFixture();
        Screen.SetResolution(1080, 2400, false);
        var fixture = new ManagerFixture { LowFidelity = true }.Register();
        LoadAndStart(host, fixture);
        // Both sides shrink by the same factor: 1080 x 0.625 = 675 and 2400 x 0.625 = 1500.
        Assert.Equal(new Vector2Int(675, 1500), GameManager._pReducedResolution);
        // The desktop is not a phone: its window is neither shrunk nor switched to full screen.
        Assert.Equal((1080, 2400, false), (Screen.width, Screen.height, Screen.fullScreen));

        Screen.SetResolution(900, 2000, false);
        GameManager.ReloadCurrentLevel();
        // A reload passes through the scene named Empty; waiting for it keeps the next start from
        // overlapping with the old game scene.
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == "Empty", 60));
        LoadAndStart(host, fixture);
        Assert.Equal(new Vector2Int(675, 1500), GameManager._pReducedResolution);
    }

    /// <summary>
    /// Stage 2 is used as stored and must leave no warning; -3 becomes 0 and has to leave one.
    /// </summary>
    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(-3, 0, true)]
    public void The_stored_stage_is_read_and_a_negative_one_falls_back_to_the_first_island(int stored, int stage, bool warns)
    {
        using var host = new HeadlessFixture();
        SaveDataFacade.SetInt(GlobalDefines.SK_CURRENT_STAGE, stored);
        using var logs = new LogCapture();
        var fixture = new ManagerFixture().Register();
        LoadAndStart(host, fixture);
        Assert.Equal(stage, GameManager.GetStage());
        Assert.Equal(warns, logs.Has("Warning", "[GameManager] Load: stored stage"));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_leaves_the_on_screen_joystick_as_the_scene_authored_it(bool enabled)
    {
        using var host = new HeadlessFixture();
        var fixture = new ManagerFixture().Register();
        SceneManager.LoadScene("Game");
        var stick = new GameObject("Joystick").AddComponent<Trazul.Engine.UI.Joystick>();
        // No frame has been stepped, so start-up is still to come. The stick itself gets no value
        // here, so in the false row it is start-up that has to carry the manager's flag over to
        // it.
        fixture.Manager._joystickEnabled = enabled;
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120), "start-up did not complete");
        Assert.Equal(enabled, stick.enabled);
    }

    [Fact]
    public void A_start_up_listener_that_throws_is_logged_and_the_others_and_the_state_switch_still_run()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        new ManagerFixture().Register();
        var heard = new List<string>();
        GameManager._OnInitialised += () => heard.Add("first");
        // In a plain multicast call this exception would cut off the third listener and the code
        // after the event. Hearing "third" shows that the listeners are called one by one.
        GameManager._OnInitialised += () => throw new InvalidOperationException("broken listener");
        GameManager._OnInitialised += () => heard.Add("third");
        GameManager._OnGameStateChanged += state => heard.Add("state " + state);
        SceneManager.LoadScene("Game");
        // The state switch comes last, so once it is heard the whole list can be compared.
        Assert.True(host.StepUntil(() => heard.Contains("state RESUME_LEVEL"), 120), "the state switch stopped at the listener");
        Assert.Equal(new[] { "first", "third", "state RESUME_LEVEL" }, heard);
        Assert.True(logs.Has("Error", "_OnInitialised: a listener"));
    }
}
