/*
 * Runs the authored island through GameIsland.Start and checks the state that the static
 * GameManager then reports. One test records tile unlock events during start-up and inspects the
 * tile array; the other reloads the level and follows it through the "Empty" scene to the next
 * stage.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World;

/// <summary>The authored island: its start-up, and a whole stage switch through the authored "Empty" scene.</summary>
public class IslandStartUpTests
{
    static readonly string[] StartTiles = { "TURRET1_YARD", "FTUE_AMMO_COLLECT", "WEST_YARD", "HUB_W" };

    [Fact]
    public void The_island_starts_with_its_tiles_in_ordinal_id_order_and_only_start_tiles_open()
    {
        using var host = new HeadlessFixture();
        var unlocks = new Dictionary<string, int>();
        bool anyDuringGameplay = false;
        // Subscribed before the island starts, since the unlocks to be counted happen during
        // start-up.
        Tile._OnAnyTileUnlocked_SurvivesLevelLoad += (tile, during) =>
        {
            unlocks[tile._id] = unlocks.GetValueOrDefault(tile._id) + 1;
            anyDuringGameplay |= during;
        };
        GameIsland.Start(host, settleSeconds: 0f);

        // Every open cell opened once, as at start-up.
        Assert.All(unlocks, u => Assert.Equal(1, u.Value));
        Assert.False(anyDuringGameplay);
        // An empty dictionary would pass the Assert.All above, so this also proves that the start
        // tiles raised their events.
        foreach (var id in StartTiles) Assert.True(unlocks.ContainsKey(id), id);

        var tiles = GameManager._pTiles!;
        Assert.True(tiles.Length > 40);
        // Neighbouring ids may be equal, hence <= 0 and not < 0.
        for (int i = 1; i < tiles.Length; i++)
            Assert.True(string.CompareOrdinal(tiles[i - 1]._id, tiles[i]._id) <= 0, tiles[i - 1]._id + " before " + tiles[i]._id);
        foreach (var id in StartTiles) Assert.True(GameManager.GetTileById(id)!._pIsUnlocked, id);
        Assert.False(GameManager.GetTileById("FTUE_ASSEMBLER")!._pIsUnlocked);
        Assert.IsType<Player>(GameManager._pPlayer);
        Assert.Equal(0, GameManager.GetStage());
    }

    [Fact]
    public void The_beacons_stage_switch_comes_back_to_a_fresh_island_one_stage_on()
    {
        using var host = new HeadlessFixture();
        using var logs = new LogCapture();
        GameIsland.Start(host, settleSeconds: 0.5f);
        // The start-up test finds this tile locked at stage 0; here it is opened by hand and must
        // be open after the switch.
        GameManager.GetTileById("FTUE_ASSEMBLER")!.Unlock(false, false);

        GameManager.ReloadCurrentLevel();
        // Waiting for "Empty" first keeps the old island's initialised manager from satisfying the
        // next wait.
        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().name == GameScenes.EMPTY, 120));
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 900), "the island did not come back");

        Assert.Equal(1, GameManager.GetStage());
        Assert.True(GameManager.GetTileById("FTUE_ASSEMBLER")!._pIsUnlocked);
        Assert.True(logs.Has("Info", "[GameManager] SwitchGameState: LOAD_NEXT_LEVEL --> RESUME_LEVEL"));
    }
}
