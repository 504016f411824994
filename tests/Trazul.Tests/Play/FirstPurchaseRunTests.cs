using System.Text.Json;
using KelvoEngine;
using Trazul.Desktop;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Play;

/// <summary>
/// The first purchase of a newcomer, played from outside: from a fresh data folder the game starts at the front end,
/// a script walks the player north from the start plaza to the assembler cell (the first offer, 50 coins) and stands
/// facing it until it opens. What is saved must hold the cell open and the coins spent once, after a normal quit and
/// after a kill taken once the game was paused.
/// </summary>
public class FirstPurchaseRunTests : IDisposable
{
    const string UNLOCK_LINE = "[Tile] OnCoinLanded: FTUE_ASSEMBLER T-0_0_ paid and unlocked";
    const string ASSEMBLER_KEY = "T-0_0_";
    readonly TestDataFolder _data = new();

    string _dir => _data.Path;

    public void Dispose() => _data.Dispose();

    string Data => Path.Combine(_dir, "data");
    string Log => File.ReadAllText(Path.Combine(Data, Program.LogFileName));

    string WalkScript()
    {
        var path = Path.Combine(_dir, "walk-to-assembler.txt");
        File.WriteAllText(path, "# north from the start plaza until the assembler cell's lock stops the walk; keep facing it\n0.0 axis 0 1\n");
        return path;
    }

    /// <summary>The saved coins and the assembler cell's saved state, read from the preference file.</summary>
    (int coins, bool unlocked, int owed) Saved()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, Trazul.Engine.Persistence.PlayerPrefs.FileName)));
        int coins = int.MinValue;
        string? record = null;
        foreach (var entry in doc.RootElement.GetProperty("entries").EnumerateArray())
        {
            var key = entry.GetProperty("key").GetString();
            if (key == GlobalDefines.SK_COINS) coins = entry.GetProperty("value").GetInt32();
            else if (key == "trazul_sd") record = entry.GetProperty("value").GetString();
        }
        Assert.NotNull(record);
        using var save = JsonDocument.Parse(record!);
        foreach (var tile in save.RootElement.GetProperty("_levelTileSaveData").EnumerateArray())
        {
            if (tile.GetProperty("_saveKey").GetString() != ASSEMBLER_KEY) continue;
            int owed = 0;
            foreach (var r in tile.GetProperty("_resources").EnumerateArray()) owed += r.GetProperty("_amount").GetInt32();
            return (coins, tile.GetProperty("_isUnlocked").GetBoolean(), owed);
        }
        throw new Xunit.Sdk.XunitException("the assembler cell is not in the saved record");
    }

    [Fact]
    public void A_scripted_walk_unlocks_the_first_offer_headless_and_a_restart_after_a_normal_quit_keeps_it_paid_once()
    {
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "900", "--data-dir", Data, "--input", WalkScript()], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var first = Log;
        Assert.Contains(UNLOCK_LINE, first);
        Assert.Contains("[Player] _hasStartedPurchasing A", first);
        var (coins, unlocked, owed) = Saved();
        Assert.True(unlocked);
        Assert.Equal(0, owed);
        Assert.Equal(0, coins);                                   // 50 at the first start, all of it paid once

        code = Program.Run(["--headless", "--frames", "300", "--data-dir", Data], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var second = Log;
        Assert.Contains("Level Tile data loaded: " + ASSEMBLER_KEY + " True FTUE_ASSEMBLER", second);
        Assert.DoesNotContain("Purchase COIN", second);
        Assert.DoesNotContain(UNLOCK_LINE, second);
        (coins, unlocked, owed) = Saved();
        Assert.True(unlocked);
        Assert.Equal(0, coins);
    }

    // The desktop program has no pause of its own (headless it never loses focus, and the input script has no pause
    // or focus event), so the pause is the runtime's, as the platform reports it when the application goes to the
    // background; the kill is a runtime that is never shut down, so no close handler and no final save run.
    [Fact]
    public void A_kill_after_a_pause_keeps_the_unlocked_cell_and_the_coins_spent_once()
    {
        var first = new HeadlessFixture(dataPath: Data);
        HeadlessFixture? second = null;
        try
        {
            var player = IslandPlay.Start(first);
            Assert.Equal(50, CurrencyManager._coins);
            var tile = IslandPlay.Tile(IslandPlay.ASSEMBLER);
            first.Keys.Press(KeyCode.W);
            Assert.True(first.StepUntil(() => tile._pIsUnlocked, 900), "the walk never bought the cell");
            Assert.Equal(0, CurrencyManager._coins);
            first.Runtime.SetPaused(true);
            // Killed here.

            second = new HeadlessFixture(dataPath: Data);
            var (coins, unlocked, owed) = Saved();
            Assert.True(unlocked);
            Assert.Equal(0, owed);
            Assert.Equal(0, coins);
            IslandPlay.Start(second);
            Assert.True(IslandPlay.Tile(IslandPlay.ASSEMBLER)._pIsUnlocked);
            Assert.Equal(0, CurrencyManager._coins);
        }
        finally
        {
            second?.Dispose();
            first.Dispose();
        }
    }

    [Fact]
    public void A_kill_after_a_pause_in_the_middle_of_the_payment_keeps_what_was_paid_and_what_is_owed_in_step()
    {
        var first = new HeadlessFixture(dataPath: Data);
        HeadlessFixture? second = null;
        try
        {
            var player = IslandPlay.Start(first);
            var tile = IslandPlay.Tile(IslandPlay.ASSEMBLER);
            IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);
            Assert.True(first.StepUntil(() => IslandPlay.Owed(tile) <= 44 && Tile.COIN_IN_MOTION, 300));
            first.Runtime.SetPaused(true);                        // a coin is in the air as the game is paused
            // Killed here.

            second = new HeadlessFixture(dataPath: Data);
            var (coins, unlocked, owed) = Saved();
            Assert.False(unlocked);
            Assert.Equal(50, coins + (50 - owed));                // every coin taken is owed no more, none twice
            Assert.True(owed < 50);
        }
        finally
        {
            second?.Dispose();
            first.Dispose();
        }
    }
}
