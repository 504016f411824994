using Trazul.Desktop;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// From a save built with the assembler bought and coins in hand, a script walks onto the producer's upgrade pad; the
/// level it pays for is the one a restart loads, with the next level's price owed.
/// </summary>
public class ProducerUpgradeRunTests : IDisposable
{
    const string LEVEL_KEY = "T-16_-3_UntaggeditemProdupg";
    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    string Data => Path.Combine(_data.Path, "data");
    string Log => File.ReadAllText(Path.Combine(Data, Program.LogFileName));

    string Script(string name, string text)
    {
        var path = Path.Combine(_data.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Paying_the_upgrade_pad_raises_the_producers_level_and_a_restart_keeps_it_and_the_amount_owed()
    {
        SavedGame.In(Data).Unlock("FTUE_ASSEMBLER").Coins(500).Save();

        // East along the plaza's row, then north onto the pad beside the assembler; stand there.
        var walk = Script("pad.txt", "0.0 axis 1 0\n0.7 axis 0 1\n1.5 axis 0 0\n");
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--frames", "480", "--data-dir", Data, "--input", walk], new StringWriter(), stderr);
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
}
