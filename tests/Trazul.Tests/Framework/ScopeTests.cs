/*
 * Checks that state the game keeps in statics lives no longer than it should, at two lifetimes: an
 * island, renewed by loading the game scene, and a run, renewed by a new HeadlessFixture. Both
 * tests follow the same path: start an island, spoil its counters, events and test mapping with
 * Dirty, replace the island or the runtime, then look for leftovers. The list given to Dirty ends
 * up captured by its event handlers, so an entry added after the replacement betrays a handler
 * that outlived its owner.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;
using Trazul.Tests.Core;

namespace Trazul.Tests.Framework;

/// <summary>The run and island lifetimes of the game's shared state, seen from outside through the authored island.</summary>
public class ScopeTests
{
    /// <summary>
    /// Needs a live host, since the load and start-up are driven by stepping it. The wait is
    /// bounded by 600, so a stuck start fails with a message instead of hanging, and the extra half
    /// second lets the island run a little before a test touches it.
    /// </summary>
    static GameManager StartIsland(HeadlessFixture host)
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.GAME);
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600), "the island did not start");
        host.StepSeconds(0.5f);
        return GameManager._pInstance!;
    }

    // Holds W for a second and answers how far the player walked.
    static float Walk(HeadlessFixture host)
    {
        var player = GameManager._pPlayer!;
        var from = player.transform.position;
        host.Keys.Press(KeyCode.W);
        host.StepSeconds(1f);
        host.Keys.Release(KeyCode.W);
        host.Step();
        return Vector3.Distance(from, player.transform.position);
    }

    // Leaves marks in the island's shared values that a fresh island (or run) must not show.
    static void Dirty(List<string> heard)
    {
        // The values set here all differ from the ones a fresh island shows (0, false, null), so a
        // missed reset cannot pass by coincidence.
        Tile._OnAnyTileUnlocked += t => heard.Add("unlock " + t._id);
        Player._OnTileChanged += () => heard.Add("tile");
        StockDisplay.ITEMS_BEING_GIVEN_COUNT = 2;
        StockDisplay.STACK_ITEMS_FALLING_COUNT = 3;
        StockRefill.ITEMS_BEING_GIVEN_COUNT = 4;
        Tile.COIN_IN_MOTION = true;
        GameManager.NTestMapping.tile_cost_by_lvl_multiplier = new[] { 9f, 9f, 9f };
    }

    /// <summary>
    /// Mirrors the four static counters and flags set by Dirty; a value added there needs its check
    /// here too. The tile multiplier is checked separately, in the new-runtime test.
    /// </summary>
    static void AssertCounters()
    {
        Assert.Equal(0, StockDisplay.ITEMS_BEING_GIVEN_COUNT);
        Assert.Equal(0, StockDisplay.STACK_ITEMS_FALLING_COUNT);
        Assert.Equal(0, StockRefill.ITEMS_BEING_GIVEN_COUNT);
        Assert.False(Tile.COIN_IN_MOTION);
    }

    [Fact]
    public void Loading_the_game_scene_again_starts_a_live_island_with_none_of_the_first_ones_state()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        var first = StartIsland(host);
        Assert.True(Walk(host) > 1f, "the first island's player did not walk");
        var heard = new List<string>();
        Dirty(heard);

        // Not through the stage switch: the scene is simply loaded once more.
        SceneManager.LoadScene(GameScenes.GAME);
        bool initialised = false;
        // Subscribing after LoadScene means the first island's start cannot set the flag; it has
        // to come from an initialisation that completes from here on.
        GameManager._OnInitialised += () => initialised = true;
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 600), "the second island never finished starting");
        host.StepSeconds(0.5f);

        AssertCounters();
        var second = GameManager._pInstance!;
        Assert.NotSame(first, second);
        Assert.True(initialised);
        Assert.Equal(GameManager.EGameState.RESUME_LEVEL, GameManager._pGameState);
        Assert.Equal(InitialisationState.FINISHED, second._pInitialisationState);
        Assert.True(logs.Has("Info", "[GameManager] SwitchGameState: NULL --> RESUME_LEVEL"));
        Assert.True(Walk(host) > 1f, "the second island's player did not walk");
        // Checked after the second walk, so the start of the new island and a second of movement
        // have both had the chance to reach a stale handler.
        Assert.Empty(heard);
    }

    [Fact]
    public void A_second_runtime_finds_nothing_of_the_first()
    {
        var heard = new List<string>();
        using (var host = new HeadlessFixture())
        {
            StartIsland(host);
            Dirty(heard);
            GameManager._OnGameStateChanged += s => heard.Add("state " + s);
            GameManager._OnInitialised += () => heard.Add("initialised");
            CurrencyManager._OnCoinValueChanged += _ => heard.Add("coins");
            GameManager.HoldMovement(heard);
            GameManager.SetLevelIndex(4);
            CurrencyManager.DeductCoins(-500);
            // Level index 4 gives stage 3. Asserting it before the runtime is disposed proves
            // there is a non-zero stage for the next run to lose.
            Assert.Equal(3, GameManager._pStage);
        }

        using var next = new HeadlessFixture();
        AssertCounters();
        Assert.False(Tile._pHasAnyTileUnlockedListeners);
        Assert.False(GameManager._pIsInitialised);
        Assert.Equal(GameManager.EGameState.NULL, GameManager._pGameState);
        Assert.Null(GameManager._pPlayer);
        Assert.Null(GameManager._pTiles);
        Assert.Equal(0, GameManager._pStage);
        Assert.Equal(0, GameManager._pMovementHoldCount);
        Assert.Equal(0, CurrencyManager._coins);
        Assert.Null(GameManager.NTestMapping.tile_cost_by_lvl_multiplier);
        Assert.False(RunScope.Current.Island.IsClaimed);

        // The handlers of the first run are gone: a whole island start in the new run reaches none of them.
        heard.Clear();
        // The list had to be emptied first, because the handlers were still live while the first
        // run changed its level and coins.
        StartIsland(next);
        CurrencyManager.DeductCoins(1);
        Assert.Empty(heard);
    }
}
