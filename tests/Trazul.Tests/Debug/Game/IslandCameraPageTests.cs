/*
 * Presses the Camera page's buttons on a started island and follows which camera is live. A view
 * shown for a moment must film for its set time and then give way to the last follow role picked.
 * The tests compare two sources that have to agree, the role and camera GameManager holds and the
 * camera CameraManager films through. They also cover roles without a camera, the look-at
 * operations and a flyover started during such a view.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Cameras;

namespace Trazul.Tests.Debug.Game;

/// <summary>The Camera page's switches on the started island: no view it shows keeps the player out of sight.</summary>
public class IslandCameraPageTests : IDisposable
{
    readonly HeadlessFixture _host = new();
    readonly KelvoDebugMenu _page;

    public IslandCameraPageTests()
    {
        GameIsland.Start(_host, settleSeconds: 0.25f);
        _page = IslandPage.Find(IslandDebugPages.CAMERA);
    }

    public void Dispose() => _host.Dispose();

    string Press(string label) => IslandPage.Press(_host, _page, label);

    static VirtualCamera Cam(GameManager.ECamera role) => GameManager.GetVirtualCamera(role)!;

    // The camera the brain films through, the one every other system reads.
    static VirtualCamera? Filming() => CameraManager.GetActiveVirtualCamera();

    /// <summary>
    /// Waits for the role to come back, at most one second longer than a view lasts; a view of 3 s
    /// would give 240 steps. The two further steps let the filming camera catch up with the role.
    /// Priority 1 marks the live camera.
    /// </summary>
    void AssertFollowingAgain(GameManager.ECamera role)
    {
        Assert.True(_host.StepUntil(() => GameManager._pCurrentCameraType == role, (int)((IslandDebugPages.PREVIEW_SECONDS + 1f) * 60f)),
            "the view stayed on " + GameManager._pCurrentCameraType);
        _host.Step(2);
        Assert.Same(Cam(role), GameManager.GetActiveCamera());
        Assert.Same(Cam(role), Filming());
        Assert.Equal(1, Cam(role).Priority);
    }

    [Theory]
    [InlineData(GameManager.ECamera.CUTSCENE_AIM_AT)]
    [InlineData(GameManager.ECamera.OPENING_CUT_SCENE_3)]
    [InlineData(GameManager.ECamera.FRONT)]
    [InlineData(GameManager.ECamera.STATION)]
    public void A_view_that_does_not_follow_the_player_is_shown_for_a_moment_and_the_follow_camera_takes_over_again(GameManager.ECamera role)
    {
        var follow = GameManager._pCurrentCameraType;
        // The rows rely on this starting role, since the button's answer names it as the way back.
        Assert.Equal(GameManager.ECamera.FOLLOW_AIM_AT, follow);
        Assert.EndsWith(", then FOLLOW_AIM_AT", Press("SwitchCamera " + role + " (for a moment)"));
        _host.Step(2);
        Assert.Same(Cam(role), Filming());
        // Stops about half a second short of the end, to show that the view lasts its time and is
        // not cut off early.
        _host.StepSeconds(IslandDebugPages.PREVIEW_SECONDS - 0.5f);
        Assert.Same(Cam(role), Filming());
        AssertFollowingAgain(follow);
        Assert.False(_host.Logged(LogType.Error, ""), _host.Log.ToString());
    }

    [Fact]
    public void Views_pressed_one_after_another_all_come_back_to_the_follow_camera_live_before_the_first()
    {
        // Picks a follow role other than the starting one, so falling back to a fixed default
        // would be noticed.
        Press("SwitchCamera FOLLOW");
        Press("SwitchCamera CUTSCENE_AIM_AT (for a moment)");
        _host.StepSeconds(1f);
        // The second view starts while the first is up: the cut-scene camera must not become the way back.
        Press("SwitchCamera OPENING_CUT_SCENE_3 (for a moment)");
        Press("SwitchToMapCam (for a moment)");
        // One second had passed before the second view, so this moment lies half a second beyond
        // the first view's own end. The follow camera must still be off: a later press extends the
        // wait, and the first view's end must not cut in.
        _host.StepSeconds(IslandDebugPages.PREVIEW_SECONDS - 0.5f);
        Assert.NotSame(Cam(GameManager.ECamera.FOLLOW), Filming());
        AssertFollowingAgain(GameManager.ECamera.FOLLOW);
        // The map camera is checked by its own priority, because the role checks above do not look
        // at it.
        Assert.Equal(0, CameraManager._instance!._mapCamera!.Priority);

        // A follow role picked while a view is up is where the view comes back to.
        Press("SwitchCamera FRONT (for a moment)");
        Press("SwitchCamera FOLLOW_AIM_AT");
        Press("SwitchCamera STATION (for a moment)");
        AssertFollowingAgain(GameManager.ECamera.FOLLOW_AIM_AT);
    }

    [Fact]
    public void A_role_no_camera_plays_says_so_and_leaves_the_view_alone()
    {
        var live = GameManager.GetActiveCamera();
        foreach (var role in new[] { GameManager.ECamera.OPENING_CUT_SCENE_1, GameManager.ECamera.RESCUE_CUT_SCENE_4 })
        {
            Assert.EndsWith("no camera plays " + role + " on this island", Press("SwitchCamera " + role + " (for a moment)"));
            // A few frames pass so that a switch made late would show as well.
            _host.Step(3);
            Assert.Same(live, GameManager.GetActiveCamera());
            Assert.Same(live, Filming());
            Assert.Equal(1, live!.Priority);
        }
    }

    [Fact]
    public void The_look_at_operations_answer_what_they_do_nothing_and_zero()
    {
        Assert.EndsWith("does nothing: look-at offsets are not eased", Press("ApplyOffsetToActiveVCAMLookAt (0, 1, 0)"));
        Assert.Equal("GetActiveVCAMLookAtPosition:\t(0, 0, 0)", Press("GetActiveVCAMLookAtPosition"));
        Assert.EndsWith("paused True (SaveOffsetsForState ends it)", Press("AllowOffsetsForState"));
        // Undoes the pause set by the press before it, so the order of these two matters.
        Assert.EndsWith("paused False", Press("SaveOffsetsForState"));
        Assert.Equal("GetCurrentTargetVCam:\t" + Cam(GameManager.ECamera.FOLLOW_AIM_AT).name, Press("GetCurrentTargetVCam"));
    }

    [Fact]
    public void A_flyover_replayed_during_a_moments_view_keeps_the_view_until_it_hands_it_back()
    {
        var cut = Cam(GameManager.ECamera.CUTSCENE_AIM_AT);
        var rig = cut.GetComponent<CamrigCreatives>()!;
        Press("SwitchCamera FRONT (for a moment)");
        // The rig is enabled before its reset, so that the replay can run.
        rig.enabled = true;
        Assert.EndsWith("replaying", Press("CamrigCreatives.Reset (replay)"));
        Assert.EndsWith("the flyover is playing", Press("SwitchCamera STATION (for a moment)"));
        // By now the FRONT view's time is over, and its end must not take the picture from the
        // flyover, which still plays through the cut-scene camera.
        _host.StepSeconds(IslandDebugPages.PREVIEW_SECONDS + 0.5f);
        Assert.True(rig._pIsPlaying);
        Assert.Same(cut, GameManager.GetActiveCamera());
        Assert.True(_host.StepUntil(() => rig._pIsOver, 3000), "the replay never ended");
        // The way back is the follow role from before the FRONT view, not FRONT itself, though
        // FRONT was showing when the replay began.
        AssertFollowingAgain(GameManager.ECamera.FOLLOW_AIM_AT);
    }
}
