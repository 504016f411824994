/*
 * Checks the game manager's camera roles and its level-up reveal on the small scene of
 * ManagerFixture. Build loads that scene, gives the manager one virtual camera per tested role and
 * steps the host until the manager is initialised. The tests then let 0.3 seconds pass so that
 * play has resumed, call the static GameManager methods and read the results from the cameras or
 * from the movement factor.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World.Manager;

public class CameraRoleTests
{
    /// <summary>
    /// The scene has to be loaded first, because fixture.Manager is null until the fixture has
    /// built it. The camera rows are handed over before the host is stepped, so the manager finds
    /// them while it initialises. The noise stage on each camera is what the shake test reads.
    /// </summary>
    static (GameManager Manager, Dictionary<GameManager.ECamera, VirtualCamera> Cameras) Build(HeadlessHost host)
    {
        var fixture = new ManagerFixture().Register();
        var cams = new Dictionary<GameManager.ECamera, VirtualCamera>();
        SceneManager.LoadScene("Game");
        var roles = new[] { GameManager.ECamera.FOLLOW, GameManager.ECamera.FRONT, GameManager.ECamera.FOLLOW_AIM_AT, GameManager.ECamera.STATION };
        var rows = new List<GameManager.CameraParams>();
        foreach (var role in roles)
        {
            var vcam = new GameObject("CM_" + role).AddComponent<VirtualCamera>();
            vcam.AddStage<PerlinNoise>();
            cams[role] = vcam;
            rows.Add(new GameManager.CameraParams { _cameraType = role, _virtualCamera = vcam });
        }
        fixture.Manager._cameraParams = rows.ToArray();
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120));
        return (fixture.Manager, cams);
    }

    [Fact]
    public void Resuming_play_ends_on_the_aim_camera_following_the_player()
    {
        using var host = new HeadlessHost();
        var (_, cams) = Build(host);
        host.StepSeconds(0.3f);
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pActiveCamera);
        Assert.Equal(1, cams[GameManager.ECamera.FOLLOW_AIM_AT].Priority);
        Assert.All(cams.Where(c => c.Key != GameManager.ECamera.FOLLOW_AIM_AT), c => Assert.Equal(0, c.Value.Priority));
        Assert.Same(GameManager._pPlayer!.transform, cams[GameManager.ECamera.FOLLOW_AIM_AT].Follow);
    }

    [Fact]
    public void Pans_return_to_the_player_and_calls_without_a_target_are_ignored()
    {
        using var host = new HeadlessHost();
        var (_, cams) = Build(host);
        host.StepSeconds(0.3f);
        var player = GameManager._pPlayer!.transform;
        var sign = new GameObject("Sign").transform;

        // Both calls pass no target, and the camera must go on following the player.
        GameManager.PanFollowCameraToTarget(null, 2f);
        GameManager.SetCameraTarget(GameManager.ECamera.FOLLOW, null, null);
        Assert.Same(player, cams[GameManager.ECamera.FOLLOW].Follow);

        GameManager.PanFollowCameraToTarget(sign, 1f);
        Assert.Same(sign, cams[GameManager.ECamera.FOLLOW].Follow);
        // The pan was asked to last 1 second, so after 1.2 the camera must be back on the player.
        host.StepSeconds(1.2f);
        Assert.Same(player, cams[GameManager.ECamera.FOLLOW].Follow);
    }

    [Fact]
    public void A_shake_runs_once_at_a_time_and_gives_the_noise_back()
    {
        using var host = new HeadlessHost();
        var (_, cams) = Build(host);
        host.StepSeconds(0.3f);
        var noise = cams[GameManager.ECamera.FOLLOW_AIM_AT].GetStage<PerlinNoise>()!;
        noise.AmplitudeGain = 0f;
        GameManager.ShakeCamera(2f, 0.5f, 3f);
        // A call during a running shake is dropped: the amplitude stays 2 instead of 9, and the
        // shake still ends within 0.7 seconds although this call asks for 5.
        GameManager.ShakeCamera(9f, 5f, 9f);
        Assert.Equal(2f, noise.AmplitudeGain);
        host.StepSeconds(0.7f);
        Assert.Equal(0f, GameManager._pShakeDuration);
        Assert.Equal(0f, noise.AmplitudeGain);

        GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, GameManager.DEFAULT_FOV * 1.618f);
        // Written with 47 instead of the constant, so the test also fails if DEFAULT_FOV changes;
        // the expected angle is about 76.046.
        Assert.Equal(47f * 1.618f, cams[GameManager.ECamera.FOLLOW_AIM_AT].Lens.FieldOfView, 3);
    }
}

/// <summary>
/// The reveal sets the movement factor to 0, and hiding it does not restore the factor at once.
/// After 1.4 seconds the panel is closed but movement is still held; after 3.6 seconds in all it is
/// back to 1.
/// </summary>
public class LevelUpRevealTests
{
    [Fact]
    public void The_reveal_holds_movement_and_its_end_closes_the_panel_pans_and_frees_movement()
    {
        using var host = new HeadlessHost();
        var fixture = new ManagerFixture().Register();
        SceneManager.LoadScene("Game");
        var panel = new GameObject("RevealPanel");
        fixture.Manager._revealSeqUI = panel;
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120));
        host.StepSeconds(0.3f);

        GameManager.ShowXPLevelUpSequence(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        Assert.Equal(0f, GameManager.inputMoveFrac);

        GameManager.HideLevelUpSequence(null, false);
        host.StepSeconds(1.4f);
        Assert.False(panel.activeSelf);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        host.StepSeconds(2.2f);
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }
}
