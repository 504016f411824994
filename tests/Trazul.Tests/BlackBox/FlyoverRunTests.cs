using static Trazul.Tests.BlackBox.DesktopProcess;

namespace Trazul.Tests.BlackBox;

/// <summary>
/// The desktop program as a player starts it: the first start on a fresh data folder flies the camera over the island
/// and then hands the view to the player; the next start on the same folder goes straight to the player.
/// </summary>
[Collection(TestCollections.OwnProcess + nameof(FlyoverRunTests))]
public class FlyoverRunTests : IDisposable
{
    const string SETUP = "[CamrigCreatives] Setup CM_CutsceneAim";
    const string END = "[CamrigCreatives] ### Sequence End ###";
    const string FOLLOW = "[GameManager] SwitchCamera FOLLOW_AIM_AT camera:CM_FollowAim";

    readonly TestDataFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public async Task The_flyover_plays_on_the_first_start_only()
    {
        // 18 s: the splash (2 s), then the flyover's four shots (about 10 s).
        var (code, output, log) = await RunWithFlyoverAsync(_data.Path, 1080);
        Assert.True(code == 0, output);
        int setup = log.IndexOf(SETUP, StringComparison.Ordinal);
        Assert.True(setup >= 0, "no flyover on the first start:\n" + log);
        // From the front end: the flyover begins once the splash has let the island show.
        int splashEnd = log.IndexOf("EndGuard: VUNO_SplashBackground", StringComparison.Ordinal);
        Assert.True(splashEnd >= 0 && splashEnd < setup, "the flyover began under the splash");
        string[] visits = [" : FTUE_ASSEMBLER _nextCamTarget = TRUE : FTUE_TRUCK", " : FTUE_TURRET _nextCamTarget = TRUE : FTUE_ASSEMBLER",
            " : SOUTH_ISLAND_UNLOCK _nextCamTarget = TRUE : FTUE_TURRET", "_nextCamTarget == END", END];
        int at = setup;
        foreach (var line in visits)
        {
            int next = log.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(next > at, "\"" + line + "\" missing or out of order");
            at = next;
        }
        Assert.True(log.IndexOf(FOLLOW, at, StringComparison.Ordinal) > at, "the follow-aim camera did not take over after the flyover");
        Assert.Contains("SetCameraToCreativeMode: isCreatives: False disableControls: True inputMoveFrac: 1", log[at..]);

        (code, output, log) = await RunWithFlyoverAsync(_data.Path, 120);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("[CamrigCreatives]", log);
        Assert.Contains(FOLLOW, log);
        Assert.DoesNotContain("SwitchCamera CUTSCENE_AIM_AT", log);
    }

    [Fact]
    public async Task A_first_start_without_the_flyover_goes_straight_to_the_player()
    {
        var (code, output, log) = await RunAsync(_data.Path, 300);
        Assert.True(code == 0, output);
        Assert.DoesNotContain(SETUP, log);
        Assert.Contains(FOLLOW, log);
        Assert.DoesNotContain("SetCameraToCreativeMode: isCreatives: True", log);
    }
}
