using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// From a save built with the assembler bought and coins in hand, a script walks onto the producer's upgrade pad; the
/// level it pays for is the one a restart loads, with the next level's price owed.
/// </summary>
public class ProducerUpgradeRunTests : IDisposable
{
    const string LEVEL_KEY = "T-16_-3_UntaggeditemProdupg";
    readonly RunFolder _run = new();

    public void Dispose() => _run.Dispose();

    string Data => _run.Data;
    string Log => _run.Log;

    string Script(string name, string text) => _run.Script(name, text);

    [Fact]
    public void Paying_the_upgrade_pad_raises_the_producers_level_and_a_restart_keeps_it_and_the_amount_owed()
    {
        SavedGame.In(Data).Unlock("FTUE_ASSEMBLER").Coins(500).Save();

        // Once the splash is gone, east along the plaza's row, then north onto the pad beside the assembler; stand there.
        var walk = Script("pad.txt", "2.5 axis 1 0\n3.2 axis 0 1\n4.0 axis 0 0\n");
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "630", "--data-dir", Data, "--input", walk], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        Assert.Contains("ProducerUpgrader Purchased", Log);
        var saved = new SavedState(Data);
        // 500 coins: 180 for level 1, 300 for level 2, the last 20 toward level 3's 630.
        Assert.Equal(2, saved.Int(LEVEL_KEY));
        Assert.Equal(610, saved.Int(LEVEL_KEY + "c"));
        Assert.Equal(0, saved.Int(KelvoEngine.GlobalDefines.SK_COINS));

        code = Program.Run(["--headless", "--frames", "120", "--data-dir", Data], new StringWriter(), stderr);
        Assert.True(code == 0, stderr.ToString());
        var second = Log;
        Assert.Contains("LOAD: NOTMAXUpgradePad _lvl2", second);
        Assert.Contains("SetResourceLoadingMultiplier:1.25[Producer]", second);
        Assert.DoesNotContain("ProducerUpgrader Purchased", second);
    }

    [Fact]
    public async Task A_kill_one_second_after_a_step_paid_into_the_pad_keeps_every_coin_paid_and_none_twice()
    {
        SavedGame.In(Data).Unlock("FTUE_ASSEMBLER").Coins(500).Save();
        var walk = Script("pad.txt", "2.5 axis 1 0\n3.2 axis 0 1\n4.0 axis 0 0\n");
        using (var p = DesktopProcess.Start(Data, "--input", walk))
        {
            Assert.True(p.WaitForLog("[SaveData] SaveNow: paid a step into UpgradePad", TimeSpan.FromSeconds(90)), "no step was paid");
            Thread.Sleep(1000);
            p.Signal("KILL");
            await p.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.DoesNotContain("Trazul exited", DesktopProcess.ReadShared(p.LogPath));
        }
        // Whatever the kill cut short, the coins in hand and the coins paid into the levels make the 500 again.
        var saved = new SavedState(Data);
        int[] prices = [180, 300, 630, 1130];
        int level = saved.Int(LEVEL_KEY), owed = saved.Int(LEVEL_KEY + "c");
        int paid = prices.Take(level).Sum() + prices[level] - owed;
        Assert.True(paid > 0, "nothing paid was saved");
        Assert.Equal(500, saved.Int(KelvoEngine.GlobalDefines.SK_COINS) + paid);
    }
}
