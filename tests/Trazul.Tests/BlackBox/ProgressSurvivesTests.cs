using static Trazul.Tests.BlackBox.DesktopProcess;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// From a fresh data folder the player walks to the first offer (the assembler cell, 50 coins, all the coins a first
/// start has) and buys it under a scripted input; the progress is then ended in each way a run can end, and the next
/// start finds the cell unlocked and the coins spent once. The runs that quit and the runs that are killed are two
/// classes, so the two groups run side by side.
/// </summary>
public abstract class ProgressRun : IDisposable
{
    protected const string ASSEMBLER = "T-0_0_";
    protected const string UNLOCKED = "[Tile] OnCoinLanded: FTUE_ASSEMBLER T-0_0_ paid and unlocked";

    readonly TestDataFolder _data = new();

    protected string _root => _data.Path;

    public void Dispose() => _data.Dispose();

    protected string Data => Path.Combine(_root, "data");

    // Once the splash is gone (about 2 s), up the start plaza until the player faces
    // the assembler's cell, then stand there (optional further lines).
    protected string Script(params string[] more)
    {
        Directory.CreateDirectory(_root);
        var path = Path.Combine(_root, "walk.txt");
        File.WriteAllText(path, "2.5 key down W\n3.5 key up W\n" + string.Concat(more.Select(l => l + "\n")));
        return path;
    }

    protected static void AssertBoughtOnce(SavedState s)
    {
        Assert.Equal((true, "3:0"), s.Tile(ASSEMBLER));
        Assert.Equal(0, s.Int("sk_c"));
    }

    // The next start on the same folder: the cell loads unlocked, no coin is paid or given back, and it stays so.
    protected async Task AssertRestartKeepsIt()
    {
        var (code, output, log) = await RunAsync(Data, 120);
        Assert.True(code == 0, output);
        Assert.Contains(STARTED, log);
        Assert.Contains("Level Tile data loaded: " + ASSEMBLER + " True FTUE_ASSEMBLER", log);
        Assert.DoesNotContain("Purchase COIN", log);
        Assert.DoesNotContain(UNLOCKED, log);
        AssertBoughtOnce(new SavedState(Data));
    }

    protected bool Saved(string costs = "3:0")
    {
        try
        {
            var s = new SavedState(Data);
            return s.Tile(ASSEMBLER).costs == costs && s.Int("sk_c") == 0;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or Xunit.Sdk.XunitException or KeyNotFoundException or InvalidOperationException)
        {
            return false;
        }
    }
}

/// <summary>Runs that end in a quit (a normal one, SIGTERM, one after a pause) save what was bought.</summary>
[Collection(TestCollections.OwnProcess + nameof(ProgressSurvivesQuitTests))]
public class ProgressSurvivesQuitTests : ProgressRun
{
    [Fact]
    public async Task A_tile_bought_before_a_normal_quit_is_still_bought_after_a_restart()
    {
        var (code, output, log) = await RunAsync(Data, 720, "--input", Script());
        Assert.True(code == 0, output);
        Assert.Contains(UNLOCKED, log);
        AssertBoughtOnce(new SavedState(Data));

        await AssertRestartKeepsIt();
    }

    [Fact]
    public async Task A_headless_run_ended_by_SIGTERM_saves_the_purchase()
    {
        using (var p = Start(Data, "--input", Script()))
        {
            Assert.True(p.WaitForLog(UNLOCKED, TimeSpan.FromSeconds(90)), "the cell was not bought");
            p.Signal("TERM");
            int code = await p.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(code == 0, await p.OutputAsync());
            Assert.Contains("Quit on SIGTERM", ReadShared(p.LogPath));
        }
        AssertBoughtOnce(new SavedState(Data));

        await AssertRestartKeepsIt();
    }

    [Fact]
    public async Task A_pause_then_more_input_then_a_quit_leaves_the_store_equal_to_what_the_game_held()
    {
        // The application goes to the background as the player nears the cell and the walk goes on into it: in the
        // background no coin is taken, and the quit that follows saves what the game holds.
        string script = Path.Combine(_root, "pause.txt");
        Directory.CreateDirectory(_root);
        File.WriteAllText(script, "2.5 key down W\n3.0 app pause\n4.5 key up W\n5 axis 0.3 1\n6 axis 0 0\n");
        var (code, output, log) = await RunAsync(Data, 720, "--input", script);
        Assert.True(code == 0, output);
        int pause = log.IndexOf("[GameManager] OnAppClose", StringComparison.Ordinal);
        Assert.True(pause >= 0, "the pause did not reach the game");
        Assert.DoesNotContain("Purchase COIN", log[pause..]);

        // What the game held at the end: the last payment step it logged, or the untouched cell.
        var steps = System.Text.RegularExpressions.Regex.Matches(log, @"Purchase COIN deductAmount:\d+ deductTotal:(\d+) requirement\._amount:(\d+)");
        int paid = steps.Count == 0 ? 0 : int.Parse(steps[^1].Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var s = new SavedState(Data);
        Assert.Equal(50 - paid, s.Int("sk_c"));
        Assert.Equal((paid == 50, "3:" + (50 - paid)), s.Tile(ASSEMBLER));
    }
}

/// <summary>Runs that are killed keep what the game saved before: at the pause, at the unlock, at a part payment.</summary>
[Collection(TestCollections.OwnProcess + nameof(ProgressSurvivesKillTests))]
public class ProgressSurvivesKillTests : ProgressRun
{
    [Fact]
    public async Task A_kill_taken_after_the_game_was_paused_loses_nothing_bought_before_the_pause()
    {
        using (var p = Start(Data, "--input", Script("8 app pause")))
        {
            Assert.True(p.WaitForLog(UNLOCKED, TimeSpan.FromSeconds(90)), "the cell was not bought");
            Assert.True(p.WaitForLog("[GameManager] OnAppClose", TimeSpan.FromSeconds(60)), "the pause did not reach the game");
            // The pause's save is written to disk before the game goes on; give it until the file says so.
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && !Saved()) Thread.Sleep(50);
            p.Signal("KILL");
            await p.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.DoesNotContain("Trazul exited", ReadShared(p.LogPath));
        }
        AssertBoughtOnce(new SavedState(Data));

        await AssertRestartKeepsIt();
    }

    [Fact]
    public async Task A_part_payment_made_before_a_pause_survives_a_kill_and_is_neither_repaid_nor_refunded()
    {
        // A legal saved state: 20 coins, the assembler untouched (50 owed).
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, PREFS), PrefsText(Entry("sk_c", "int", 20)));
        using (var p = Start(Data, "--input", Script("8 app pause")))
        {
            Assert.True(p.WaitForLog("deductTotal:20 requirement._amount:30", TimeSpan.FromSeconds(90)), "the 20 coins were not paid in");
            Assert.True(p.WaitForLog("[GameManager] OnAppClose", TimeSpan.FromSeconds(60)), "the pause did not reach the game");
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until && !Saved("3:30")) Thread.Sleep(50);
            p.Signal("KILL");
            await p.WaitAsync(TimeSpan.FromSeconds(30));
        }
        var killed = new SavedState(Data);
        Assert.Equal((false, "3:30"), killed.Tile(ASSEMBLER));
        Assert.Equal(0, killed.Int("sk_c"));

        var (code, output, log) = await RunAsync(Data, 120);
        Assert.True(code == 0, output);
        Assert.Contains(STARTED, log);
        var after = new SavedState(Data);
        Assert.Equal((false, "3:30"), after.Tile(ASSEMBLER));
        Assert.Equal(0, after.Int("sk_c"));
    }

    [Fact]
    public async Task A_kill_one_second_after_an_unlock_keeps_the_unlock()
    {
        // No pause and no quit: only the save made when the cell unlocked can keep it.
        using (var p = Start(Data, "--input", Script()))
        {
            Assert.True(p.WaitForLog(UNLOCKED, TimeSpan.FromSeconds(90)), "the cell was not bought");
            Thread.Sleep(1000);
            p.Signal("KILL");
            await p.WaitAsync(TimeSpan.FromSeconds(30));
            var log = ReadShared(p.LogPath);
            Assert.DoesNotContain("Trazul exited", log);
            Assert.DoesNotContain("[GameManager] OnAppClose", log);
        }
        AssertBoughtOnce(new SavedState(Data));

        await AssertRestartKeepsIt();
    }
}
