using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.Screens.Loading;

/// <summary>
/// The island goes live under the front end's splash and the player may walk there at once, but a walk key held
/// from before the island was live does not count until it has been let go of, or until the splash is gone.
/// </summary>
public class SplashWalkTests : IDisposable
{
    readonly HeadlessFixture _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<bool, bool, bool> Walks() => new()
    {
        // held from the start, let go of and pressed again under the splash, walks under the splash
        { false, false, true },
        { true, true, true },
        { true, false, false },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Under_the_splash_only_a_walk_pressed_while_the_island_is_live_moves_the_player(bool heldFromStart, bool pressedAgain, bool walksUnderSplash)
    {
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.FRONT_END);
        if (heldFromStart) _host.Keys.Press(KeyCode.W);
        Assert.True(_host.StepUntil(() => GameManager._pIsInitialised && GameManager._pPlayer != null, GameIsland.START_FRAMES), _host.Log.ToString());
        _host.StepSeconds(0.1f);
        var start = GameManager._pPlayer!.transform.position;

        if (pressedAgain)
        {
            _host.Keys.Release(KeyCode.W);
            _host.Step();
        }
        _host.Keys.Press(KeyCode.W);
        _host.StepSeconds(0.3f);
        Assert.True(ScreenLoading._pIsSplashShowing, "the splash ended before the walk was tried");
        float underSplash = Vector3.Distance(start, GameManager._pPlayer.transform.position);
        if (walksUnderSplash)
        {
            Assert.True(underSplash > 0.5f, "the player did not walk under the splash: " + underSplash);
            return;
        }
        Assert.Equal(0f, underSplash);

        // Once the splash is gone, the key still held walks.
        Assert.True(_host.StepUntil(() => !ScreenLoading._pIsSplashShowing, 300), "the splash never ended");
        var afterSplash = GameManager._pPlayer.transform.position;
        _host.StepSeconds(0.2f);
        Assert.True(Vector3.Distance(afterSplash, GameManager._pPlayer.transform.position) > 0.3f, "a walk held after the splash did not move the player");
    }
}
