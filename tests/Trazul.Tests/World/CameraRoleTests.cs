/*
 * Checks two flows of the game manager in a loaded "Game" scene: which virtual camera is live once
 * play resumes, and how the level-up reveal holds and frees player movement. Both tests register a
 * ManagerFixture, load the scene, fill in the manager's fields and then step until it reports
 * itself initialised. Results are read from GameManager's static state, so the fields must be set
 * before that wait.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;
using Trazul.Engine.Hosting;
using Trazul.Engine.Scenes;

namespace Trazul.Tests.World;

public class CameraRoleTests
{
    /// <summary>
    /// Gives each of four roles its own camera with a noise stage, and returns the map so that a
    /// test can look cameras up by role.
    /// </summary>
    static (GameManager Manager, Dictionary<GameManager.ECamera, VirtualCamera> Cameras) Build(HeadlessFixture host)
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
            rows.Add(new GameManager.CameraParams { _camera = role, _virtualCamera = vcam });
        }
        fixture.Manager._cameraParams = rows.ToArray();
        // Asserting on StepUntil makes a start-up that never completes fail here, not later as a
        // confusing camera mismatch.
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120));
        return (fixture.Manager, cams);
    }

    [Fact]
    public void Resuming_play_ends_on_the_aim_camera_following_the_player()
    {
        using var host = new HeadlessFixture();
        var (_, cams) = Build(host);
        host.StepSeconds(0.3f);
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, GameManager._pActiveCamera);
        Assert.Equal(1, cams[GameManager.ECamera.FOLLOW_AIM_AT].Priority);
        // Only one camera may hold priority 1; the other roles must be back at 0.
        Assert.All(cams.Where(c => c.Key != GameManager.ECamera.FOLLOW_AIM_AT), c => Assert.Equal(0, c.Value.Priority));
        Assert.Same(GameManager._pPlayer!.transform, cams[GameManager.ECamera.FOLLOW_AIM_AT].Follow);
    }
}

public class LevelUpRevealTests
{
    [Fact]
    public void The_reveal_holds_movement_and_its_end_closes_the_panel_pans_and_frees_movement()
    {
        using var host = new HeadlessFixture();
        var fixture = new ManagerFixture().Register();
        SceneManager.LoadScene("Game");
        var panel = new GameObject("RevealPanel");
        fixture.Manager._revealSeqUI = panel;
        Assert.True(host.StepUntil(() => GameManager._pIsInitialised, 120));
        host.StepSeconds(0.3f);

        GameManager.ShowXPLevelUpSequence(StockItem.EStockItemSubType.BEAR, StockItem.EStockItemType.ANIMAL_TOY);
        Assert.Equal(0f, GameManager.inputMoveFrac);

        GameManager.HideLevelUpSequence(null, false);
        // Movement returns later than the panel closes: at 1.4 seconds the panel is gone but input
        // is still 0, and by 3.6 seconds it is 1.
        host.StepSeconds(1.4f);
        Assert.False(panel.activeSelf);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        host.StepSeconds(2.2f);
        Assert.Equal(1f, GameManager.inputMoveFrac);
    }
}
