/*
 * Starts the game headless and checks that pieces of the island work together once it runs: the
 * garden's sliding ring, the framework and player rig, the blueprint plot, the stage switch and
 * the rope arrows. Most tests go through Start, which hands over to GameIsland. The two that care
 * about the loading itself register and load the scenes on their own. Time moves only when a test
 * steps the host, so each input or state change is followed by steps before its effect is checked.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Physics;
using Trazul.Engine.Rendering;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Content.Island;

/// <summary>The parts of the island that only show in the running game: each is built where the level puts it and answers there.</summary>
public class IslandWiringTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and no save carries over to the next.
    /// </summary>
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Stage 0 is passed on as null, meaning that no stage is asked for, not as an explicit 0.
    /// </summary>
    static void Start(HeadlessFixture host, int stage = 0) => GameIsland.Start(host, stage: stage > 0 ? stage : null);

    static Tile TileOf(string id) => GameIsland.Tile(id);

    [Fact]
    public void The_garden_toy_is_a_ring_of_plates_that_a_click_from_the_game_camera_turns()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        using var logs = new LogCapture();
        Start(host);
        var garden = TileOf("GARDEN_E");
        garden.Unlock(false, false);
        // The search includes inactive objects, so finding the grid proves little by itself; the
        // next line checks that the unlocked tile really shows it.
        var grid = Assert.Single(garden.GetComponentsInChildren<ConveyorGrid>(true));
        Assert.True(grid.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(32f, 0f, 16f), grid.transform.position);

        var ring = grid._perimeterGrid;
        Assert.Equal(8, ring.Count);
        for (int i = 0; i < ring.Count; i++)
        {
            // The ring must follow the order of SlidePuzzleRing, because the turn is checked by
            // index further down. Offsets are from the grid at (32, 16): the fixed plate at offset
            // (4, 0) stands at (36, 16).
            var (x, z) = TileContents.SlidePuzzleRing[i];
            var plate = ring[i]!;
            Assert.Equal(32f + x, plate.transform.position.X, 3);
            Assert.Equal(16f + z, plate.transform.position.Z, 3);
            bool isFixed = x == 4 && z == 0;
            Assert.Equal(isFixed ? ConveyorTile.eTileState.FIXED_IN_PLACE : ConveyorTile.eTileState.MOVE_ON_GRID, plate._state);
            Assert.Same(isFixed ? grid._fixedInPlaceMat : grid._moveOnGridMat, plate._tileRend!.sharedMaterial);
        }
        // If both materials were one object, the checks in the loop could not tell a fixed plate
        // from a moving one.
        Assert.NotSame(grid._fixedInPlaceMat, grid._moveOnGridMat);
        var tap = grid.GetComponentsInChildren<BoxCollider>(true).Single();
        Assert.Equal(14, tap.gameObject.layer);
        Assert.False(tap.isTrigger);
        Assert.Equal(new Vector3(12f, 1f, 12f), tap.size);
        // The picker looks at layer 14 alone, so the collider has to be on that layer for a click
        // to reach it.
        Assert.Equal(1 << 14, PhysicsPicker.Current.LayerMask);

        // A press and release on the toy where the game camera sees it: one tap, one turn of the ring.
        var player = Assert.IsType<Player>(GameManager._pPlayer);
        // Into the garden (open to walkers as a bought cell is), close enough for the follow camera to frame the toy.
        TileWorldObstacleManager.UpdateTileWorldObstacle(garden, false);
        player.WarpPlayerPos(new Vector3(32f, 0f, 10f));
        host.StepSeconds(1.5f);
        var cam = PhysicsPicker.GameCamera;
        Assert.NotNull(cam);
        // The point is 2 units off the toy's centre in x, within the 6 units that the tap collider
        // extends to each side.
        var s = cam!.WorldToScreenPoint(new Vector3(30f, 1f, 16f));
        // Z is the depth in front of the camera. It must be positive, as a point behind the camera
        // can still project to coordinates inside the screen.
        Assert.True(s.Z > 0f && s.X > 0f && s.Y > 0f && s.X < Screen.width && s.Y < Screen.height, "the toy is on screen at " + s);
        // ToArray takes the positions now; a lazy query would read them after the turn and compare
        // the plates with themselves.
        var before = ring.Select(p => p!.transform.position).ToArray();
        host.Keys.MousePosition = new Vector2(s.X, s.Y);
        // One frame with the pointer already in place before the button goes down.
        host.Step();
        host.Keys.Press(KeyCode.Mouse0);
        host.Step(2);
        host.Keys.Release(KeyCode.Mouse0);
        host.Step();
        Assert.True(logs.Has("Info", "[ConveyorGrid]  ConveyorGrid Tap 1"), string.Join("\n", logs.Messages.Where(m => m.Text.Contains("Conveyor")).Select(m => m.Text)));
        // The plates slide over several frames, so their positions mean something only once the
        // end of the motion is logged.
        Assert.True(host.StepUntil(() => logs.Messages.Any(m => m.Text == "[ConveyorGrid]  GridManager motion end"), 600));
        for (int i = 0; i < ring.Count; i++)
        {
            // Each plate takes the place of the next one, and the last wraps round: plate 7 must
            // end where plate 0 was.
            var to = before[(i + 1) % ring.Count];
            Assert.Equal(to.X, ring[i]!.transform.position.X, 2);
            Assert.Equal(to.Z, ring[i]!.transform.position.Z, 2);
        }
    }

    [Fact]
    public void The_framework_keeps_the_screen_awake_and_the_players_rig_events_have_a_receiver()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        // Opened before the start so that the receiver check at the end also covers messages
        // logged while the game loads.
        using var logs = new LogCapture();
        Start(host);
        var sleep = EngineObject.FindObjectOfType<SetScreenSleepTimeout>(true);
        Assert.NotNull(sleep);
        Assert.Equal("Framework", sleep!.gameObject.name);
        Assert.Null(sleep.transform.parent);
        Assert.Equal(SetScreenSleepTimeout.ESleepTimeout.NEVER_SLEEP, sleep._sleepTimeout);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);

        var player = Assert.IsType<Player>(GameManager._pPlayer);
        var visual = player.transform.Find("Visual")!;
        var events = visual.GetComponent<AnimationEvents>();
        Assert.NotNull(events);
        Assert.Same(visual, player._pVisualTransform);
        Assert.False(player._batInHand!.activeSelf);
        Assert.False(player._batInHandSpiked!.activeSelf);
        Assert.False(player._batInHandWire!.activeSelf);
        int steps = 0;
        // Subscribed before the key goes down, so the steps of the whole walk are counted.
        events!._OnFootStep += () => steps++;

        host.Keys.Press(KeyCode.D);
        host.StepSeconds(1.5f);
        host.Keys.Release(KeyCode.D);
        host.Step();
        Assert.True(steps > 0, "walking raised no footstep");
        Assert.DoesNotContain(logs.Messages, m => m.Text.Contains("has no receiver"));
    }

    [Fact]
    public void At_stage_one_the_blueprint_plot_is_a_movement_spawn_cell_that_leaves_the_world_at_start_up()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        // The stage is saved before the scene loads. Start is not used because the plot has to be
        // examined after one frame, before initialisation takes it out of the world.
        SaveDataFacade.SetInt(GlobalDefines.SK_CURRENT_STAGE, 1);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        host.Step();
        var plot = GameSceneBuilder._pLastBuild!.Find("BLUEPRINT_PLOT")!;
        var tile = plot.Component!;
        Assert.NotNull(tile._tileSpawner);
        Assert.Equal(TileSpawner.SpawnType.Movement, tile._spawnedType);
        Assert.NotNull(plot.Tile.GetComponentInChildren<TileSpawnerOption>(true));
        // Kept because the tile can no longer be looked up by id after its removal, while this
        // reference can still be asked whether it is alive.
        var plotObject = plot.Tile;

        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600), host.Log.ToString());
        host.Step();
        Assert.False(EngineObject.IsAlive(plotObject));
        Assert.True(tile._pIsRemoved);
        Assert.Null(GameManager.GetTileById("BLUEPRINT_PLOT"));
        // The dock is the counter-check: the lookup itself works, and the plot's absence is not
        // due to an empty island.
        Assert.NotNull(GameManager.GetTileById("NORTH_ISLE_DOCK"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_black_of_the_stage_switch_holds_movement_only_until_the_north_isle_shows()
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.FRONT_END);
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600));
        // Nothing holds movement on the live island under the splash, which only guards against a walk held from before.
        Assert.True(host.StepUntil(() => GameManager.inputMoveFrac == 1f, 300), "movement stayed held under the splash");
        var first = GameSceneBuilder._pLastBuild!;
        // Clicks the unlocked tile's button directly, which skips buying the tile and walking up
        // to it.
        first.Find("NORTH_ISLAND_UNLOCK")!.Unlocked.GetComponentInChildren<Trazul.Engine.UI.Button>(true)!.onClick.Invoke();
        Assert.True(GameManager.IsHoldingMovement(ScreenOverlayFadeToBlack._pInstance));
        // The first island has already set _pIsInitialised, so waiting for that alone could end
        // before the switch; the build must also be a different one.
        Assert.True(host.StepUntil(() => GameSceneBuilder._pLastBuild != first && GameManager._pIsInitialised, 1200));
        Assert.True(host.StepUntil(() => GameManager.inputMoveFrac == 1f, 300), "movement stayed held after the switch");
        Assert.False(ScreenOverlayFadeToBlack._pInstance!._pIsShowing);
    }

    [Theory]
    [InlineData(1, 0, true)]     // North Isle, no rope: the pickups point the way
    [InlineData(1, 6, false)]    // rope enough: the player walked off, nothing is needed
    [InlineData(0, 0, false)]    // the first island shows no such arrows
    public void A_payment_stopped_short_of_rope_calls_for_resources_and_the_north_isle_pickups_show_their_arrows(int stage, int rope, bool called)
    {
        using var host = new HeadlessFixture(1f / 60f, _dir);
        Start(host, stage);
        // The beacon that leads to the North Isle stands on the lighthouse cell, so it is bought by then.
        if (stage >= 1) TileOf("NORTH_ISLAND_UNLOCK").Unlock(false, false);
        host.Step();
        var lighthousePickups = EngineObject.FindObjectsOfType<ResourcePickup>(true)
            .Where(p => p._ftueStageType == FtueStageModifier.EFtueStageType.RESOURCE).ToList();
        // Stage 0 expects an empty list, over which Assert.All passes, so there the controller's
        // stage type is the only real evidence.
        Assert.Equal(stage >= 1 ? 12 : 0, lighthousePickups.Count);
        Assert.All(lighthousePickups, p => Assert.False(p._ftueArrow!.activeSelf));
        // Set after the island is up and before any payment. The case with 6 sits exactly on the
        // bridge's price, so having just enough must already count as enough.
        ResourceManager._resources[GlobalDefines.EResourceType.ROPE] = rope;

        // The bridge costs 6 rope at stage 1; at stage 0 the pond (100 coins and 4 rope) stands in.
        var tile = TileOf(stage >= 1 ? "ROPE_BRIDGE" : "POND");
        tile.StopPurchasing();                                   // no payment was running: nothing is asked
        Assert.Equal(FtueStageModifier.EFtueStageType.NONE, FtueController._ftueStageType);
        CurrencyManager.DeductCoins(CurrencyManager._coins);     // no coins: the payment takes nothing
        tile.Purchase();
        // The payment needs a frame to run before it is stopped; otherwise this would repeat the
        // case above where none was running.
        host.Step();
        tile.StopPurchasing();
        host.Step(2);
        Assert.Equal(called ? FtueStageModifier.EFtueStageType.RESOURCE : FtueStageModifier.EFtueStageType.NONE, FtueController._ftueStageType);
        Assert.All(lighthousePickups, p => Assert.Equal(called, p._ftueArrow!.activeSelf));
    }
}
