using static Trazul.Tests.BlackBox.DesktopProcess;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// From a save in which T1 holds bullets, the player walks to T1's cash pile and stands in it while the first wave
/// comes; after a normal quit the store holds the next wave in the record, T1's remaining bullets and coins earned
/// from the pile.
/// </summary>
public class DefenceSurvivesTests : IDisposable
{
    const string T1_AMMO = "sk_turret0_ammo";
    const int START_COINS = 50;

    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    string Data => Path.Combine(_data.Path, "data");

    [Fact]
    public async Task A_wave_fought_by_a_loaded_turret_raises_the_saved_wave_and_its_pile_pays_coins()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, PREFS), PrefsText(
            Entry("SDGKLK", "string", T1_AMMO + ":INT"),
            Entry(T1_AMMO, "int", 320)));
        // The first start's fly-over holds the player for about ten seconds; then west onto the hub and north up the
        // yards to T1's pile, and stand there.
        var script = Path.Combine(_data.Path, "defend.txt");
        File.WriteAllText(script, "12 key down A\n12.9 key up A\n13 key down W\n15.6 key up W\n");

        var (code, output, log) = await RunAsync(Data, 60 * 150, "--seed", "7", "--input", script);
        Assert.True(code == 0, output);
        Assert.Contains("[WaveManager] Spawn Wave: 1 iteration: 0", log);

        var saved = new SavedState(Data);
        Assert.True(saved.Member("_currentWave").GetInt32() >= 1);
        Assert.InRange(saved.Int(T1_AMMO), 0, 319); // fired, and written back
        Assert.True(saved.Int("sk_c") > START_COINS, "coins " + saved.Int("sk_c") + ": none came from the pile");
    }
}
