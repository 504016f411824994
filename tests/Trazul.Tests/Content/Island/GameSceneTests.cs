using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Navigation;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;
using Trazul.Engine.UI;

namespace Trazul.Tests.Content.Island;

public class GameSceneTests : IDisposable
{
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_game_scene_builds_headless_passes_its_own_check_and_reaches_the_game_managers_initialised_event()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        bool initialised = false;
        GameManager._OnInitialised += () => initialised = true;
        SceneManager.LoadScene(GameScenes.GAME);
        host.StepUntil(() => initialised, 600);

        Assert.True(initialised, host.Log.ToString());
        var build = GameSceneBuilder._pLastBuild!;
        var issues = ContentValidator.Validate(build);
        Assert.True(issues.Count == 0, string.Join("\n", issues));
        Assert.DoesNotContain(host.Log.Errors, e => e.Contains(ContentValidator.LOG_TAG) || e.Contains(IslandComponents.LOG_TAG) || e.Contains(GameSceneBuilder.LOG_TAG));

        // The player stands at the start on the plaza, on the walkable ground.
        var player = GameManager._pPlayer!;
        Assert.Equal(IslandLayout.PlayerStart.X, player.transform.position.X, 2);
        Assert.Equal(IslandLayout.PlayerStart.Z, player.transform.position.Z, 2);
        Assert.True(player.CompareTag(GlobalDefines.TAG_PLAYER));
        Assert.Equal(12, player.gameObject.layer);
        Assert.IsType<Player>(player);
        Assert.NotNull(player.GetComponentInChildren<Trazul.Engine.Rigs.HumanoidRig>());
        // The reveal panel holds one model per goods kind, each drawn by a mesh renderer.
        var reveal = build.GameManager!._revealSeqUI!.GetComponent<LevelUpSequence>()!;
        Assert.Equal(13, reveal._3DCharacters.Length);
        Assert.All(reveal._3DCharacters, m => Assert.NotNull(m!.GetComponentInChildren<Trazul.Engine.Rendering.MeshRenderer>(true)));
        Assert.True(NavMesh.SamplePosition(IslandLayout.PlayerStart, out _, 1f, NavMesh.AllAreas));

        // Every row became a tile with its id; the first start shows exactly one panel: the assembler's.
        Assert.Equal(build.Rows.Count, EngineObject.FindObjectsOfType<Tile>(true).Length);
        var shown = build.Tiles.Where(t => t.Component != null && t.Component.GetLockedVisible()).Select(t => t.Row.Id).ToList();
        Assert.Equal(["FTUE_ASSEMBLER"], shown);
        Assert.True(build.Find("START_PLAZA")!.Component!._pIsUnlocked);
        Assert.True(build.Find("FTUE_TURRET")!.Component!._pIsUnlocked, "a slave of a start tile unlocks with it");
        Assert.False(build.Find("FTUE_ASSEMBLER")!.Component!._pIsUnlocked);
    }

    [Fact]
    public void Sea_cells_inside_the_island_are_not_walkable_and_locked_cells_are_blocked()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameIsland.Start(host, settleSeconds: 0f);
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, -16f), out _, 0.5f, NavMesh.AllAreas), "the start plaza is walkable");
        Assert.False(NavMesh.SamplePosition(new Vector3(-32f, 0f, 48f), out _, 0.5f, NavMesh.AllAreas), "the sea between the turrets is not");
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0f, 132f), out _, 0.5f, NavMesh.AllAreas), "the badlands have their own ground");

        // The assembler cell's far corners (past the machine in its middle): closed while it is locked, open once bought.
        var corners = new[] { new Vector3(-6f, 0f, 6f), new Vector3(6f, 0f, 6f) };
        var path = new NavMeshPath();
        foreach (var corner in corners)
        {
            NavMesh.CalculatePath(new Vector3(0f, 0f, -16f), corner, NavMesh.AllAreas, path);
            Assert.NotEqual(NavMeshPathStatus.PathComplete, path.status);
        }
        GameIsland.Tile("FTUE_ASSEMBLER").Unlock(true, false);
        host.Step(2);
        foreach (var corner in corners)
        {
            NavMesh.CalculatePath(new Vector3(0f, 0f, -16f), corner, NavMesh.AllAreas, path);
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_stage_read_before_building_decides_between_the_beacon_and_the_north_isle(int stage, bool northIsle)
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        SaveDataFacade.SetInt(GlobalDefines.SK_CURRENT_STAGE, stage);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        host.Step();
        var build = GameSceneBuilder._pLastBuild!;
        Assert.Equal(stage, build.Stage);
        Assert.Equal(northIsle, build.Find("ROPE_BRIDGE") != null);
        Assert.Equal(northIsle, build.Find("NORTH_ISLE_STATUE") != null);
        var beaconOrNot = build.Find("NORTH_ISLAND_UNLOCK")!;
        Assert.Equal(!northIsle, beaconOrNot.Unlocked.GetComponentInChildren<Button>(true) != null);
        Assert.Equal(northIsle ? 12 : 0, beaconOrNot.Pickups.Count);
    }

    [Fact]
    public void A_payments_price_rises_as_a_gold_plus_n_that_springs_in_faces_the_camera_and_goes_back_to_its_pool()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        host.StepUntil(() => GameManager._pIsInitialised, 600);
        host.Step(120);
        var payer = GameManager._pPlayer!.transform;

        Customer.ShowPrice(null, payer, "+37");
        host.Step(10);

        var shown = EngineObject.FindObjectsOfType<Text>().Where(t => t.text == "+37" && t.gameObject.activeInHierarchy).ToList();
        var label = Assert.Single(shown);
        Assert.Equal(IslandPalette.Gold, label.color);
        var root = label.GetComponentInParent<Canvas>()!;
        Assert.Equal(RenderMode.WorldSpace, root.renderMode);
        Assert.InRange(root.transform.position.Y, Customer.PRICE_TEXT_Y - Customer.PRICE_TEXT_SPREAD_Y, Customer.PRICE_TEXT_Y + Customer.PRICE_TEXT_SPREAD_Y);
        var shock = label.GetComponent<ReactShock>()!;
        Assert.True(shock.reactAnimTime > 0f, "the label springs in when it is shown");
        Assert.NotEqual(shock.baseScale, label.transform.localScale);
        var camera = Camera.main!.transform.forward;
        Assert.True(Vector3.Dot(root.transform.forward, camera) > 0.999f, "the label looks the way the camera looks");

        host.Step((int)(Customer.PRICE_TEXT_LIFE * 60f) + 30);
        Assert.False(label.gameObject.activeInHierarchy, "the label goes back to its pool once its time is up");
        Assert.Equal(shock.baseScale.X, label.transform.localScale.X, 0.01f);
    }

    [Fact]
    public void The_front_end_loads_the_game_and_the_empty_scene_loads_it_again()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        // Exactly the build order, in order: a scene added to one and not the other fails here.
        Assert.Equal(GameScenes.BuildOrder, SceneRegistry.Names);
        GameIsland.StartScene(host, GameScenes.FRONT_END, settleSeconds: 0f);
        Assert.Equal(GameScenes.GAME, SceneManager.GetActiveScene().name);

        var first = GameSceneBuilder._pLastBuild;
        SceneManager.LoadScene(GameScenes.EMPTY);
        host.Step();
        host.StepUntil(() => GameSceneBuilder._pLastBuild != first && SceneManager.GetActiveScene().name == GameScenes.GAME, 600);
        Assert.Equal(GameScenes.GAME, SceneManager.GetActiveScene().name);
        Assert.NotSame(first, GameSceneBuilder._pLastBuild);
    }

    [Theory]
    [InlineData(GameScenes.FRONT_END)]
    [InlineData(GameScenes.GAME)]
    public void The_game_keeps_its_own_sound_and_fidelity_facades_whichever_scene_it_starts_from(string start)
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        GameIsland.StartScene(host, start, settleSeconds: 0f);
        var build = GameSceneBuilder._pLastBuild!;

        // The facades the island configured, not bare ones made on demand: the sound groups and the cheap level a
        // weak device switches to.
        Assert.True(EngineObject.IsAlive(build.Sound), "the game's sound facade was destroyed with its object");
        Assert.Same(build.Sound, SoundFacade._pInstance);
        Assert.Equal(IslandSounds.Groups.Length, SoundFacade._pInstance!._soundEffectGroups!.Length);
        var fidelity = FidelityFacade._pInstance!;
        Assert.Equal("Low", fidelity._lowFidelityQuality);
        Assert.True(fidelity._pHasInitialised);
        Assert.Single(EngineObject.FindObjectsOfType<InitialisationFacade>());
    }

    [Fact]
    public void Broken_objects_of_the_built_scene_are_named_by_the_scene_check()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        host.Step();
        var build = GameSceneBuilder._pLastBuild!;
        build.Find("HIRE_STOCKER_DINO")!.Tile.transform.localPosition += new Vector3(16f, 0f, 0f);
        build.Find("WEST_YARD")!.Tile.layer = 0;
        build.Pool!._stockDinoPool = null;
        build.Turrets[0]._ammoMax = 321;
        build.GameManager!._itemSellPrice![3]._sellPrice = 0;
        build.Find("HIRE_CASHIER_SPORTS")!.Component!._itemType = StockItem.EStockItemType.UNKNOWN;
        build.Find("HIRE_STOCKER_GOLF")!.Unlocked.GetComponentInChildren<Helper>(true)!._helperType = Helper.eHelperType.CASHIER;
        build.Find("TOY_SITE_2")!.Unlocked.transform.Find("ToyStall/QueuePoint")!.position += new Vector3(30f, 0f, 0f);
        build.Truck!.transform.position += new Vector3(0f, 0f, 4f);
        var station = build.VirtualCameras.Single(v => v.Role == GameManager.ECamera.STATION).Camera;
        station.RemoveStage<Trazul.Engine.Cameras.PerlinNoise>();
        build.Find("POLICE_STATION_UNLOCK")!.PanelRows.RemoveRange(1, 2);  // two costs, one row left
        var issues = ContentValidator.Validate(build);
        Assert.Contains(issues, i => i.Rule == "V10" && i.Object == "STAND_DINO");
        Assert.Contains(issues, i => i.Rule == "V15" && i.Object.Contains("Turret_T") && i.Message.Contains("321"));
        Assert.Contains(issues, i => i.Rule == "V2" && i.Message.Contains("row 3"));
        Assert.Contains(issues, i => i.Rule == "V12" && i.Object == "Helper Cashier_Sports");
        Assert.Contains(issues, i => i.Rule == "V12" && i.Object == "Helper Stocker_GOLF" && i.Message.Contains("is a CASHIER"));
        Assert.Contains(issues, i => i.Rule == "V13" && i.Object == "ToyStall" && i.Message.Contains("queue point"));
        Assert.Contains(issues, i => i.Rule == "V14" && i.Object == "DeliveryTruck");
        Assert.DoesNotContain(issues, i => i.Rule == "V15" && i.Object == "BadlandsGround");
        Assert.Contains(issues, i => i.Rule == "V17" && i.Object == "CM_Station");
        Assert.Contains(issues, i => i.Rule == "V3" && i.Object.Contains("HIRE_STOCKER_DINO") && i.Message.Contains("obstacle point"));
        Assert.Contains(issues, i => i.Rule == "V3" && i.Object.Contains("WEST_YARD") && i.Message.Contains("layer"));
        Assert.Contains(issues, i => i.Rule == "V4" && i.Object.Contains("POLICE_STATION_UNLOCK") && i.Message.Contains("fewer rows than costs"));
    }

    [Theory]
    [InlineData("one target", "1 target(s)")]
    [InlineData("a shot without a transition", "shot 2 has no transition time")]
    [InlineData("fewer shots than targets", "3 shot(s) for 4 targets")]
    public void A_flyover_that_could_not_play_is_named_by_the_scene_check(string breakage, string message)
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        host.Step();
        var build = GameSceneBuilder._pLastBuild!;
        Assert.DoesNotContain(ContentValidator.Validate(build), i => i.Rule == "V17");
        var rig = build.VirtualCameras.Single(v => v.Role == GameManager.ECamera.CUTSCENE_AIM_AT).Camera.GetComponent<CamrigCreatives>()!;
        var shots = rig._cutsceneFile!._cameras;
        switch (breakage)
        {
            case "one target": rig._creativeSequence = rig._creativeSequence[..1]; break;
            case "a shot without a transition": shots[2].transitionTime = 0f; break;
            default: shots.RemoveAt(3); break;
        }
        Assert.Contains(ContentValidator.Validate(build), i => i.Rule == "V17" && i.Object == "CM_CutsceneAim" && i.Message.Contains(message));
    }

    [Fact]
    public void The_locked_panels_carry_their_cost_rows_and_the_lock_obstacle_on_the_cell()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        host.Step();
        var psu = GameSceneBuilder._pLastBuild!.Find("POLICE_STATION_UNLOCK")!;
        var locked = psu.Panel!.GetComponent<TileLocked>()!;
        Assert.Equal(3, locked._elements.Length);
        Assert.Equal("350", locked._elements[0]._amountText!.text);
        Assert.Equal("10", locked._elements[1]._amountText!.text);
        Assert.False(locked._elements[2]._panel!.activeSelf);
        Assert.Equal(new Vector3(16f, 1f, 16f), locked._lockObstacle!.size);
        Assert.Equal(new Vector3(-48f, 0f, 32f), locked._lockObstacle.transform.position);
        Assert.Equal(RenderMode.WorldSpace, locked._canvasGroup!.GetComponent<Canvas>()!.renderMode);
        var nested = GameSceneBuilder._pLastBuild!.Find("HIRE_STOCKER_BEAR")!.Panel!.GetComponent<TileLocked>()!;
        Assert.True(nested._isLockedNested);
    }

    [Fact]
    public void Lighting_the_beacon_passes_through_the_empty_scene_into_the_north_isle()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        GameIsland.StartScene(host, GameScenes.FRONT_END, settleSeconds: 0f);
        var first = GameSceneBuilder._pLastBuild!;
        Assert.Equal(0, first.Stage);
        var beacon = first.Find("NORTH_ISLAND_UNLOCK")!.Unlocked.GetComponentInChildren<Button>(true)!;
        beacon.onClick.Invoke();
        host.StepUntil(() => GameSceneBuilder._pLastBuild != first && GameManager._pIsInitialised, 1200);
        var second = GameSceneBuilder._pLastBuild!;
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Stage);
        Assert.Equal(1, SaveDataFacade.GetInt(GlobalDefines.SK_CURRENT_STAGE, 0));
        Assert.NotNull(second.Find("NORTH_ISLE_DOCK"));
        Assert.Null(second.FallbackScreenLoader);
    }

#if DEBUG
    [Fact]
    public void In_a_debug_build_the_game_scene_logs_each_content_fault_naming_the_object_when_it_is_built()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        // The same island with the recycling heap moved onto the west hub's cell.
        SceneRegistry.Register(GameScenes.GAME, _ => GameSceneBuilder.Build(stage =>
        {
            var rows = IslandLayout.ForStage(stage);
            int i = rows.FindIndex(r => r.Id == "FTUE_RECYCLE");
            rows[i] = rows[i] with { X = -16, Z = -16 };
            return rows;
        }));
        SceneManager.LoadScene(GameScenes.GAME);
        host.Step();
        Assert.Contains(host.Log.Errors, e => e.StartsWith(ContentValidator.LOG_TAG + "Validate: V3 ") && e.Contains("FTUE_RECYCLE") && e.Contains("HUB_W") && e.Contains("T--16_-16_"));
    }
#endif
}
