/*
 * Exercises the tile behaviour around buying: tool calls on bare cells, tilting under the player,
 * culling, sounds, shakes, spawn effects and blueprints. The set-up varies with what the behaviour
 * needs, from a lone Tile component, through cells from TileFixture, to the whole Game scene for
 * tilting, which needs a player. Many results depend on elapsed time, so the tests step the host
 * by chosen amounts that fall just before or just after a limit. Numbers such as 0.6 or 6.9
 * seconds therefore belong to the rule being tested and cannot be changed freely.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.Tweening;

namespace Trazul.Tests.World.Tiles;

public class TileToolsAndMotionTests
{
    /// <summary>Stands in for the player's walking activity, which the player's own issue builds.</summary>
    sealed class WalkingOnWorld : BehaviourBase
    {
        /// <summary>
        /// TryStartBehaviour is asked for this type, so the override is what lets the added
        /// behaviour be found and started.
        /// </summary>
        public override EBehaviour _pBehaviourType => EBehaviour.PLAYER_MOVE_ON_WORLD;
    }

    /// <summary>Each debug and tool operation on a bare, never initialised cell: no failure and a safe answer.</summary>
    public static IEnumerable<object[]> BareCellOperations() => new[]
    {
        new object[] { "random neighbour", (Func<Tile, object?>)(t => t.GetRandomUnlockedNeighbourTile(null)), null! },
        new object[] { "random neighbour, exclusions", (Func<Tile, object?>)(t => t.GetRandomUnlockedNeighbourTile(new Tile?[] { null })), null! },
        new object[] { "path to master", (Func<Tile, object?>)(t => t.HasValidPathToMasterTile()), false },
        new object[] { "locked visible", (Func<Tile, object?>)(t => t.GetLockedVisible()), false },
        new object[] { "level gate", (Func<Tile, object?>)(t => t.GetLevelUpTile()), null! },
        new object[] { "lock showing", (Func<Tile, object?>)(t => t.IsTileLockShowing()), false },
        new object[] { "level unlocked", (Func<Tile, object?>)(t => t.IsLevelUnlocked()), true },
        new object[] { "override costs with none", (Func<Tile, object?>)(t => { t.OverrideResourcesForFtue(null); return t._runtimeResourceRequirements.Length; }), 0 },
        new object[] { "shake without tilt", (Func<Tile, object?>)(t => { t.Shake(0.5f, 2f); return Tweens.IsTweening(t.transform); }), false },
        new object[] { "spawn effect without template", (Func<Tile, object?>)(t => { t.SpawnFX(); return t.transform.childCount; }), 0 },
        new object[] { "hide panel", (Func<Tile, object?>)(t => { t.HideLockedVisual(); t.UpdateRoundedEdges(); return t.GetLockedVisible(); }), false },
        new object[] { "offer rule before set-up", (Func<Tile, object?>)(t => { t.UpdateLockedVisual(true); return t._neighbours.Length; }), 4 },
        new object[] { "costs with nothing authored", (Func<Tile, object?>)(t => { t.ApplyRuntimeResourceCosts(7); return t._runtimeResourceRequirements.Length; }), 0 },
    };

    /// <summary>
    /// Each row supplies an operation and the answer expected from it. Operations that return
    /// nothing are wrapped to report something observable, such as the child count after SpawnFX,
    /// so that doing nothing can be asserted too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BareCellOperations))]
    public void Tool_operations_are_safe_on_a_bare_cell(string what, Func<Tile, object?> op, object? expected)
    {
        using var host = new HeadlessFixture();
        // The tile is never initialised and comes from no fixture, so it has no panel, costs or
        // neighbours to lean on.
        var go = new GameObject("bare " + what);
        var tile = go.AddComponent<Tile>();
        Assert.Equal(expected, op(tile));
    }

    [Fact]
    public void Level_gate_operations_are_safe_without_their_scene_bindings()
    {
        using var host = new HeadlessFixture();
        var gate = new GameObject("gate").AddComponent<TileLevelLocked>();
        // With no tile bound and nothing stored, the gate comes up open.
        gate.Initialise();
        Assert.True(gate.GetIsUnlocked());
        gate.SetLevelText("Lv 3");
        // The gate is closed and then shown, popped and opened again, so the final open state
        // comes from UnlockedByLevel and not just from the default.
        gate.LockedByLevel();
        gate.ShowLocked();
        gate.ToggleLockedVisual(true);
        gate.DoScalePopAnimation();
        gate.UnlockedByLevel();
        Assert.True(gate.GetIsUnlocked());
        Assert.False(gate.IsLockShowing());
        Assert.Null(gate.GetResourceTile());
    }

    [Fact]
    public void The_random_neighbour_is_an_unlocked_one_not_excluded()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var s = f.Add("S", 0, 0);
        var e = f.Add("E", 16, 0);
        var n = f.Add("N", 0, 16);
        // W has a cost and stays locked, which makes it the neighbour that must never be picked.
        f.Add("W", -16, 0, new[] { TileFixture.Coins(5) });
        f.Start();
        // The pick is random, so one draw proves little; twenty draws make a wrong candidate
        // likely to show up.
        for (int i = 0; i < 20; i++)
        {
            var pick = s.GetRandomUnlockedNeighbourTile(null);
            Assert.True(pick == e || pick == n);
        }
        // Excluding E leaves N as the only candidate, so the result is certain. With N excluded as
        // well the answer is null, not a locked neighbour.
        Assert.Same(n, s.GetRandomUnlockedNeighbourTile(new Tile?[] { e }));
        Assert.Null(s.GetRandomUnlockedNeighbourTile(new Tile?[] { e, n }));
    }

    [Fact]
    public void A_tilting_cell_leans_under_the_player_and_settles_back_when_it_leaves()
    {
        using var host = new HeadlessFixture();
        var fixture = new Trazul.Tests.World.ManagerFixture().Register();
        Trazul.Engine.Scenes.SceneManager.LoadScene("Game");
        // Initialisation takes several frames, so the test steps up to 240 times until both the
        // manager and the player are there.
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised && GameManager._pPlayer != null, 240));
        var cell = GameManager.GetTileById("t1")!;              // (0, 0)
        var still = GameManager.GetTileById("t2")!;             // (16, 0): tilt removed, as authored by default
        // Tilting is off by default and has to be allowed on this cell; the other cell keeps the
        // default and serves as the control.
        cell._removeTilt = false;
        cell._tiltMaxAngle = 1.5f;
        var player = GameManager._pPlayer!;
        // The player must be in its walking activity before the position is changed, since the
        // test is about a cell leaning under a walking player.
        player.AddBehaviour(new WalkingOnWorld());
        Assert.True(player.TryStartBehaviour(BehaviourBase.EBehaviour.PLAYER_MOVE_ON_WORLD));

        // The player's tile test (its own issue) tells it which cell it stands on.
        player.transform.position = new Vector3(6f, 0.5f, 0f);
        // Position alone is not enough: the cell under the player is read from this field, so the
        // test sets both by hand.
        player._tileUnderFoot = cell;
        host.StepSeconds(4f);
        float angle = Quaternions.Angle(Quaternion.Identity, cell.transform.rotation);
        // The lower bound proves a visible lean and the upper one the limit of 1.5 degrees, with a
        // small allowance for float error.
        Assert.InRange(angle, 0.5f, 1.5f + 1e-3f);
        Assert.Equal(Quaternion.Identity, still.transform.rotation);

        player.transform.position = new Vector3(16f, 0.5f, 0f);   // onto the other cell
        player._tileUnderFoot = still;
        host.StepSeconds(8f);
        Assert.True(Quaternions.Angle(Quaternion.Identity, cell.transform.rotation) < 0.05f);
        // The rotation is checked with a tolerance but the stored angle must be exactly 0, so the
        // settling ends on the value instead of creeping towards it.
        Assert.Equal(0f, cell._currentAngle);

        // Leaning again, then the player leaves every cell: the cell settles back all the same.
        player.transform.position = new Vector3(-6f, 0.5f, 3f);
        player._tileUnderFoot = cell;
        host.StepSeconds(4f);
        Assert.True(Quaternions.Angle(Quaternion.Identity, cell.transform.rotation) > 0.5f);
        // Null differs from standing on another cell, because no tile is current at all. The lean
        // must be undone in this case too.
        player._tileUnderFoot = null;
        host.StepSeconds(10f);
        Assert.Equal(Quaternion.Identity, cell.transform.rotation);      // settled exactly on its rest pose
    }

    [Fact]
    public void A_cell_registers_for_culling_when_created_leaves_when_destroyed_and_culls_only_with_contents()
    {
        using var host = new HeadlessFixture();
        // The count is taken as a baseline because other members may already be registered; only
        // the difference of one matters.
        int before = CullingGroupManager._pDynamicMemberCount;
        var f = new TileFixture();
        // The cube goes under _unlocked because culling acts on the renderers found among the
        // cell's contents.
        var a = f.Add("A", 0, 0, configure: t =>
        {
            var model = GameObject.CreatePrimitive(PrimitiveType.Cube);
            model.transform.SetParent(t._unlocked!.transform, false);
        });
        Assert.Equal(before + 1, CullingGroupManager._pDynamicMemberCount);
        var rend = a._unlocked!.GetComponentInChildren<MeshRenderer>()!;
        // Culling is triggered directly, without a camera. It switches the renderer and leaves the
        // object itself in place.
        a.OnInvisible();
        Assert.False(rend.enabled);
        a.OnVisible();
        Assert.True(rend.enabled);
        a.transform.position = new Vector3(32f, 0f, 48f);
        // The bounds must follow the transform after a move, or culling would judge the cell by
        // its old place.
        Assert.Equal(new Vector3(32f, 0f, 48f), a._pBounds.center);

        EngineObject.DestroyImmediate(a.gameObject);
        Assert.Equal(before, CullingGroupManager._pDynamicMemberCount);
    }

    [Fact]
    public void Cells_unlocking_in_the_same_second_play_one_unlock_sound()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        f.Add("S", 0, 0);
        var a = f.Add("A", 16, 0, new[] { TileFixture.Coins(1) });
        var b = f.Add("B", 0, 16, new[] { TileFixture.Coins(1) });
        var c = f.Add("C", -16, 0, new[] { TileFixture.Coins(1) });
        f.Start();
        // Moves the clock past 5 s, so the check below can tell a time recorded by this unlock
        // from one left by start-up.
        host.StepSeconds(6f);
        TileFixture.PayAll(a);
        float first = Tile._pLastUnlockSfxTime;
        Assert.True(first > 5f);
        // B opens 0.5 s after A and leaves the recorded time unchanged. C opens 1.1 s after A,
        // beyond the one-second gap, and records a new time.
        host.StepSeconds(0.5f);
        TileFixture.PayAll(b);
        Assert.Equal(first, Tile._pLastUnlockSfxTime);
        host.StepSeconds(0.6f);
        TileFixture.PayAll(c);
        Assert.True(Tile._pLastUnlockSfxTime > first + 1f);
    }

    [Fact]
    public void A_shake_plays_once_at_a_time_and_the_spawn_effect_goes_after_seven_seconds()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var fx = new GameObject("Sparkle");
        fx.SetActive(false);
        // Shake does nothing on a cell whose tilt is removed, so the flag has to be cleared before
        // the tween can start.
        var cell = f.Add("A", 0, 0, configure: t => { t._removeTilt = false; t._spawnedPfx = fx; });
        cell.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        cell.Shake(0.5f, 2f);
        Assert.True(Tweens.IsTweening(cell.transform));
        // A new shake first resets the scale from 1.2 to 1. The next call uses this: if it were
        // not ignored, the 1.1 set below would be reset as well.
        Assert.Equal(Vector3.One, cell.transform.localScale);
        cell.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
        cell.Shake(0.5f, 2f);                                   // already shaking: ignored, scale untouched
        Assert.Equal(new Vector3(1.1f, 1.1f, 1.1f), cell.transform.localScale);
        // Just past the 0.5 s shake, after which the cell must be back at its exact rest rotation.
        host.StepSeconds(0.6f);
        Assert.Equal(Quaternion.Identity, cell.transform.rotation);

        cell.SpawnFX();
        // The effect is a copy placed under the cell, so it is found as a child by the template's
        // name with the clone suffix.
        var spawned = cell.transform.Find("Sparkle(Clone)");
        Assert.NotNull(spawned);
        // 6.9 s is just short of the seven-second life and the further 0.2 s goes past it, which
        // pins the limit from both sides.
        host.StepSeconds(6.9f);
        Assert.True(EngineObject.IsAlive(spawned));
        host.StepSeconds(0.2f);
        Assert.False(EngineObject.IsAlive(spawned));
    }

    [Theory]
    [InlineData("Magnet", 0, false)]
    [InlineData("Magnet", 1, false)]
    [InlineData("Magnet", 2, true)]
    [InlineData("Wheel", 0, true)]
    public void Only_the_magnet_blueprint_waits_for_the_second_stage(string name, int stage, bool allowed)
    {
        using var host = new HeadlessFixture();
        // The rows count stages from 0 while the manager takes level numbers from 1, so stage 2,
        // the first that allows the magnet, is set as level 3.
        GameManager.SetLevelIndex(stage + 1);      // 1-based level number
        var spawner = new GameObject("Spawner").AddComponent<TileSpawner>();
        Assert.Equal(allowed, spawner.IsBluePrintAllowed(new Tile.BlueprintAttributes { _workbenchName = name }));
        // A null blueprint counts as allowed. The two lookups below find nothing here and answer
        // with null for a single blueprint and an empty list for several.
        Assert.True(spawner.IsBluePrintAllowed(null));
        Assert.Null(spawner.BlueprintFromSpawnType(TileSpawner.SpawnType.All));
        Assert.Empty(spawner.AllBlueprintsFromSpawnType(TileSpawner.SpawnType.Movement));
    }

    [Fact]
    public void A_cell_from_a_blueprint_owes_at_least_one_of_each_cost_and_takes_over_the_old_cells_address()
    {
        using var host = new HeadlessFixture();
        var f = new TileFixture();
        var old = f.Add("PLOT", 112, 16);
        // The old cell is initialised first so that it has a save key to hand over.
        old.Initialise(false, true);
        var fresh = f.Add("NEW", 0, 0, new[] { TileFixture.Coins(5) });
        fresh.SetSpawnedFromBluePrint(TileSpawner.SpawnType.Defence, new[] { TileFixture.Coins(0), TileFixture.Wood(3) }, true);
        fresh.SetupInherrited(old, TileSpawner.SpawnType.Defence, TileSpawner.TileType.Armory);
        // The coin cost of 0 is raised to 1 in the runtime costs only; the authored list below
        // keeps its 0. Wood at 3 is above the minimum and is the same in both.
        Assert.Equal(new[] { 1, 3 }, fresh._runtimeResourceRequirements.Select(r => r._amount));
        Assert.Equal(new[] { 0, 3 }, fresh._resourceRequirements.Select(r => r._amount));
        Assert.True(fresh._pDidSpawnFromBlueprint);
        // The new cell was added at (0, 0) as NEW, so the id PLOT and the key T-112_16_ can only
        // come from the old cell. Its tile and spawn types are the ones passed to SetupInherrited.
        Assert.Equal(("PLOT", "T-112_16_", TileSpawner.TileType.Armory, TileSpawner.SpawnType.Defence),
            (fresh._id, fresh._pSaveKey, fresh._pTileType, fresh._pSpawnType));
    }
}
