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

    /// <summary>The desktop program on the folder: the scripted walk buys the cell and the run quits normally.</summary>
    void BuyAndQuit()
    {
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "900", "--data-dir", Data, "--input", WalkScript()], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains(UNLOCK_LINE, Log);
        Assert.Contains("[Player] _hasStartedPurchasing A", Log);
    }

    // The desktop program has no pause of its own (headless it never loses focus, and the input script has no pause
    // or focus event), so the pause is the runtime's, as the platform reports it when the application goes to the
    // background; the kill is a runtime that is never shut down, so no close handler and no final save run.
    HeadlessFixture PayAndKillAfterPause(bool midPayment)
    {
        var host = new HeadlessFixture(dataPath: Data);
        var player = IslandPlay.Start(host);
        Assert.Equal(50, CurrencyManager._coins);
        var tile = IslandPlay.Tile(IslandPlay.ASSEMBLER);
        if (midPayment)
        {
            IslandPlay.Place(player, IslandPlay.BeforeAssembler, 0f);
            Assert.True(host.StepUntil(() => IslandPlay.Owed(tile) <= 44 && Tile.COIN_IN_MOTION, 300));   // a coin is in the air
        }
        else
        {
            host.Keys.Press(KeyCode.W);
            Assert.True(host.StepUntil(() => tile._pIsUnlocked, 900), "the walk never bought the cell");
            Assert.Equal(0, CurrencyManager._coins);
        }
        host.Runtime.SetPaused(true);
        return host;                                              // killed here: never disposed until the test ends
    }

    [Theory]
    [InlineData("a normal quit")]
    [InlineData("a kill after a pause")]
    [InlineData("a kill after a pause in the middle of the payment")]
    public void The_first_purchase_is_saved_paid_once_however_the_run_ends_and_a_restart_keeps_it_so(string ending)
    {
        bool midPayment = ending.EndsWith("payment", StringComparison.Ordinal);
        HeadlessFixture? killed = null;
        try
        {
            if (ending == "a normal quit") BuyAndQuit();
            else killed = PayAndKillAfterPause(midPayment);

            var saved = Saved();
            Assert.Equal(!midPayment, saved.unlocked);
            if (midPayment)
            {
                Assert.True(saved.owed < 50);
                Assert.Equal(50, saved.coins + (50 - saved.owed));  // every coin taken is owed no more, none twice
            }
            else Assert.Equal((0, 0), (saved.owed, saved.coins));   // 50 at the first start, all of it paid once

            // The next start loads the cell as it was saved; nothing is paid or given back.
            var stderr = new StringWriter();
            int code = Program.Run(["--headless", "--frames", "300", "--data-dir", Data], new StringWriter(), stderr);
            Assert.True(code == 0, stderr.ToString());
            var log = Log;
            Assert.Contains("Level Tile data loaded: " + ASSEMBLER_KEY + " " + (midPayment ? "False" : "True") + " FTUE_ASSEMBLER", log);
            Assert.DoesNotContain("Purchase COIN", log);
            Assert.DoesNotContain(UNLOCK_LINE, log);
            Assert.Equal(saved, Saved());
        }
        finally
        {
            killed?.Dispose();
        }
    }
}
