using static Trazul.Tests.BlackBox.DesktopProcess;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// A walk held from the very first frame: the island goes live under the title card and the player is free to move
/// there, but the walk held from before does not count; it reaches the player only once the splash is gone.
/// </summary>
public class SplashHoldTests : IDisposable
{
    const string RELEASED = "[GameManager] EndGuard: VUNO_SplashBackground";

    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task A_walk_held_from_the_first_frame_starts_only_after_the_splash_and_then_pays_though_the_player_was_free_before()
    {
        Directory.CreateDirectory(_data.Path);
        var script = Path.Combine(_data.Path, "walk.txt");
        File.WriteAllText(script, "f0 axis 0 1\n");
        var data = Path.Combine(_data.Path, "data");
        var (code, output, log) = await RunAsync(data, 600, "--input", script);
        Assert.True(code == 0, output);

        int held = log.IndexOf("[GameManager] GuardHeldInput: VUNO_SplashBackground", StringComparison.Ordinal);
        int released = log.IndexOf(RELEASED, StringComparison.Ordinal);
        int started = log.IndexOf(STARTED, StringComparison.Ordinal);
        Assert.True(held >= 0 && held < started, "the splash did not guard against a held walk from the start");
        Assert.True(released > started, "the splash let go before the game started");
        // Nothing of the walk happened under the splash: no step towards a cell, no payment.
        string underSplash = log[..released];
        Assert.DoesNotContain("_hasStartedPurchasing", underSplash);
        Assert.DoesNotContain("Purchase COIN", underSplash);
        // Once it is gone the same held stick walks the player to the first offer, which is paid.
        Assert.Contains("Purchase COIN", log[released..]);
        // The game says once when the player first could move: on the live island, under the splash.
        const string FREE = KelvoEngine.Player.LOG_TAG + KelvoEngine.Player.FREE_TO_MOVE;
        int free = log.IndexOf(FREE, StringComparison.Ordinal);
        Assert.True(free > started && free < released, "the player was not free to move under the splash");
        Assert.Equal(-1, log.IndexOf(FREE, free + FREE.Length, StringComparison.Ordinal));
    }
}
