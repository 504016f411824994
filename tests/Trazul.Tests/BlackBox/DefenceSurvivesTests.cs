using Trazul.Testing;
using static Trazul.Tests.BlackBox.DesktopProcess;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// The defence line from outside: a player carrying packs loads T1 at its intake and stands in T1's cash pile while
/// the first wave comes, and after a normal quit the store holds T1's bullets and coins earned from the pile; from a
/// save in which T1 holds a full load, the wave it fights is raised in the record.
/// </summary>
public class DefenceSurvivesTests : IDisposable
{
    const string T1_AMMO = "sk_turret0_ammo";

    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    string Data => Path.Combine(_data.Path, "data");

    string Script(string name, string text)
    {
        var path = Path.Combine(_data.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    static void AssertWaveRaisedAndPaid(string data, int coinsBefore)
    {
        var saved = new SavedState(data);
        Assert.True(saved.Member("_currentWave").GetInt32() >= 1);
        Assert.True(saved.Has(T1_AMMO));
        Assert.True(saved.Int("sk_c") > coinsBefore, "coins " + saved.Int("sk_c") + ": none came from the pile");
    }

    [Fact]
    public async Task Packs_carried_to_T1_are_fired_into_the_wave_and_saved_and_its_pile_pays_coins()
    {
        SavedGame.In(Data).Unlock("FTUE_ASSEMBLER").Coins(0).Packs(15).TutorialStage(3).Save();
        // Once the island stands: west onto the hub, north up to T1's yard, west to the intake facing north; later
        // back east into the pile.
        var script = Script("load.txt",
            "3.5 key down A\n4.45 key up A\n4.5 key down W\n7.4 key up W\n7.5 key down A\n8.07 key up A\n8.1 key down W\n8.2 key up W\n" +
            "12.5 key down D\n13.07 key up D\n13.1 key down S\n13.35 key up S\n");

        var (code, output, log) = await RunAsync(Data, 60 * 45, "--seed", "7", "--input", script);
        Assert.True(code == 0, output);
        Assert.Contains("[Turret] ReloadAmmo done", log);
        var saved = new SavedState(Data);
        // Half a minute of fire has not used the 120 bullets the intake loaded; the rest are in the store.
        Assert.InRange(saved.Int(T1_AMMO), 1, 119);
        Assert.True(saved.Int("sk_c") > 0, "no coin came from the pile");
    }

    [Fact]
    public async Task A_turret_loaded_in_the_save_fights_the_wave_after_a_restart()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, PREFS), PrefsText(
            Entry("SDGKLK", "string", T1_AMMO + ":INT"),
            Entry(T1_AMMO, "int", 320)));
        // The first start's fly-over holds the player for about ten seconds; then west onto the hub and north up the
        // yards to T1's pile, and stand there.
        var script = Script("defend.txt", "12 key down A\n12.9 key up A\n13 key down W\n15.6 key up W\n");

        var (code, output, log) = await RunAsync(Data, 60 * 150, "--seed", "7", "--input", script);
        Assert.True(code == 0, output);
        Assert.Contains("[WaveManager] Spawn Wave: 1 iteration: 0", log);
        AssertWaveRaisedAndPaid(Data, 50);
        Assert.InRange(new SavedState(Data).Int(T1_AMMO), 0, 319);
    }
}
