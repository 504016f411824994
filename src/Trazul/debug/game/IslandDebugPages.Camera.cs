using Trazul.Engine;

namespace KelvoEngine;

// The Camera page: the game camera's roles and moves, the camera manager's static operations and the flyover replay.
public static partial class IslandDebugPages
{
    static KelvoDebugMenu Camera()
    {
        var page = new KelvoDebugMenu(CAMERA);
        var preview = new Preview();
        var back = new FollowMemory();
        foreach (var role in Enum.GetValues<GameManager.ECamera>())
        {
            var r = role;
            Say(page, IsFollowRole(r) ? "SwitchCamera " + r : "SwitchCamera " + r + " (for a moment)", () => SwitchRole(preview, back, r));
        }
        Say(page, "SetCameraFOV 60", () => { GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, 60f); return "done"; });
        Say(page, "SetCameraFOV default", () => { GameManager.SetCameraFOV(GameManager.ECamera.FOLLOW_AIM_AT, GameManager.DEFAULT_FOV); return "done"; });
        Say(page, "ShakeCamera", () => { GameManager.ShakeCamera(1f, 0.5f, 1f); return "done"; });
        Say(page, "PanFollowCameraToTarget", () =>
        {
            var tile = GameManager.GetRandomBlankTile();
            GameManager.PanFollowCameraToTarget(tile != null ? tile.transform : null, 1f);
            return Text(Name(tile));
        });
        Say(page, "ResetZoomToDefault", () => { CameraManager.ResetZoomToDefault(true); return "done"; });
        Say(page, "SetCameraPlayerTakeHit", () => { CameraManager.SetCameraPlayerTakeHit(); return "done"; });
        Say(page, "SetCameraGroupFightMode", () => { CameraManager.SetCameraGroupFightMode(); return "done"; });
        Say(page, "SetCameraCelebrateWinMode", () => { CameraManager.SetCameraCelebrateWinMode(); return "done"; });
        Say(page, "AdjustZoomByGroupSize 6", () => { CameraManager.AdjustZoomByGroupSize(6); return Text(CameraManager.GroupZoom(6)); });
        Say(page, "IncreaseScreenHorizontalBias 0.1", () => { CameraManager.IncreaseScreenHorizontalBias(0.1f, false); return "done"; });
        Say(page, "IsTransitioning", () => Text(CameraManager.IsTransitioning()));
        Say(page, "GetActiveVCAMFollowPosition", () => Text(CameraManager.GetActiveVCAMFollowPosition()));
        Say(page, "CameraManager.ShakeCamera", () => { CameraManager.ShakeCamera(1f, 0.4f, 1f); return "done"; });
        Say(page, "SwitchToMapCam (for a moment)", () => ManagerView(preview, back, () => CameraManager.SwitchToMapCam(PlayerTransform)));
        Say(page, "SwitchToThirdPersonCam (for a moment)", () => ManagerView(preview, back, () => CameraManager.SwitchToThirdPersonCam(PlayerTransform, PlayerTransform)));
        Say(page, "SwitchToZombieCam (for a moment)", () => ManagerView(preview, back, CameraManager.SwitchToZombieCam));
        AddCameraButtons(page);
        AddFlyoverButton(page);
        return page;
    }

    static bool IsFollowRole(GameManager.ECamera role) => role is GameManager.ECamera.FOLLOW or GameManager.ECamera.FOLLOW_AIM_AT;

    // A follow role is a plain switch. Any other view (the front, the station, the cut-scene cameras) is shown for a
    // moment and the follow camera live before it takes over again: the player walks on while those cameras stay
    // where they are, so left there the view would lose the player for good.
    static string SwitchRole(Preview preview, FollowMemory back, GameManager.ECamera role)
    {
        var cam = GameManager.GetVirtualCamera(role);
        if (cam == null) return "no camera plays " + role + " on this island";
        // The flyover drives its own camera and hands the view back itself.
        if (CamrigCreatives.IsSequencePlaying()) return "the flyover is playing";
        if (IsFollowRole(role))
        {
            // Picked during a moment's view, this is where the view comes back to.
            back._role = role;
            GameManager.SwitchCamera(role);
            return cam.name + " live";
        }
        back.Remember();
        if (!preview.Show(() => GameManager.SwitchCamera(role), back.SwitchBack)) return "no game manager";
        return cam.name + " live for " + Text(PREVIEW_SECONDS) + " s, then " + back._role;
    }

    // The camera manager's own cameras make themselves live over the game's; the way back puts them on standby again.
    static string ManagerView(Preview preview, FollowMemory back, Action show)
    {
        if (CameraManager._instance == null) return "no camera manager";
        if (CamrigCreatives.IsSequencePlaying()) return "the flyover is playing";
        back.Remember();
        if (!preview.Show(show, back.SwitchBack)) return "no game manager";
        return "live for " + Text(PREVIEW_SECONDS) + " s, then " + back._role;
    }

    // The follow role the view comes back to: the one live before a moment's view, or one picked during it.
    sealed class FollowMemory
    {
        public GameManager.ECamera _role = GameManager.ECamera.FOLLOW_AIM_AT;

        public void Remember()
        {
            var now = GameManager._pCurrentCameraType;
            if (IsFollowRole(now)) _role = now;
        }

        // A follow role the game switched to meanwhile (a door-way) stands; the camera manager's own cameras go back
        // on standby.
        public void SwitchBack()
        {
            var manager = CameraManager._instance;
            if (manager != null)
            {
                foreach (var standby in new[] { manager._mapCamera, manager._thirdPersonCamera, manager._thirdPersonIntroZombieCamera })
                    if (standby != null) standby.Priority = 0;
            }
            // A flyover replayed meanwhile has the view and hands it back to the player itself.
            if (CamrigCreatives.IsSequencePlaying()) return;
            var now = GameManager._pCurrentCameraType;
            GameManager.SwitchCamera(IsFollowRole(now) ? now : _role);
        }
    }

    static void AddCameraButtons(KelvoDebugMenu page)
    {
        Say(page, "SetCameraTarget (follow-aim on the player)", () =>
        {
            var p = PlayerTransform;
            if (p == null) return "no player";
            GameManager.SetCameraTarget(GameManager.ECamera.FOLLOW_AIM_AT, p, p);
            return "done";
        });
        bool creative = false;
        Say(page, "SetCameraToCreativeMode", () =>
        {
            creative = !creative;
            GameManager.SetCameraToCreativeMode(creative, creative);
            return Text(creative) + (creative ? " (press again to give the controls back)" : "");
        });
        Say(page, "CameraManager state", static () => "scene state " + Text(CameraManager.CAMERA_SCENE_STATE_ID) + ", invalid " + Text(CameraManager.CAMERA_STATE_INVALID)
            + ", paused " + Text(CameraManager.PAUSE_GAMESTATE_UPDATES) + ", next " + CameraManager.DESIRED_NEXT_GAMESTATE + ", shake " + Text(CameraManager._pShakeDuration));
        Say(page, "SetCameraTeamFoundMode", static () => { CameraManager.SetCameraTeamFoundMode(); return "done"; });
        Say(page, "SetCameraChunkSteeringMode", static () => { CameraManager.SetCameraChunkSteeringMode(); return "done"; });
        Say(page, "AdjustZoomByOverride 1", static () => { CameraManager.AdjustZoomByOverride(1); return "done"; });
        Say(page, "AdjustScreenHorizontalBias 0.5", static () => { CameraManager.AdjustScreenHorizontalBias(0.5f, true); return "done"; });
        Say(page, "AdjustScreenVerticalBias 0.5", static () => { CameraManager.AdjustScreenVerticalBias(0.5f, true); return "done"; });
        Say(page, "SetSecondaryCamTarget (start)", () =>
        {
            var gm = GameManager._pInstance;
            CameraManager.SetSecondaryCamTarget(gm != null && gm._playerStart != null ? gm._playerStart.transform : null);
            return "done";
        });
        Say(page, "SetDynamicOffset (0, 2, 0)", static () => { CameraManager.SetDynamicOffset(new Vector3(0f, 2f, 0f)); return "done"; });
        Say(page, "ResetDynamicOffset", static () => { CameraManager.ResetDynamicOffset(); return "done"; });
        Say(page, "OnChangeState (same)", static () => Text(CameraManager.OnChangeState(-1)));
        Say(page, "ApplyOffsetToActiveVCAMFollow (0, 1, 0)", static () => { CameraManager.ApplyOffsetToActiveVCAMFollow(new Vector3(0f, 1f, 0f)); return "done"; });
        Say(page, "GetFollowOffsetForStateIndex 0", static () => Text(CameraManager.GetFollowOffsetForStateIndex(0)));
        Say(page, "GetActiveVirtualCamera", static () => Text(Name(CameraManager.GetActiveVirtualCamera())));
        Say(page, "GetCurrentTargetVCam", static () => Text(Name(CameraManager.GetCurrentTargetVCam())));
        Say(page, "CameraManager._instance", static () => Text(Name(CameraManager._instance)));
        // Look-at offsets are not kept: the one answers nothing and the other zero whatever the camera does.
        Say(page, "ApplyOffsetToActiveVCAMLookAt (0, 1, 0)", static () =>
        {
            CameraManager.ApplyOffsetToActiveVCAMLookAt(new Vector3(0f, 1f, 0f));
            return "does nothing: look-at offsets are not eased";
        });
        Say(page, "GetActiveVCAMLookAtPosition", static () => Text(CameraManager.GetActiveVCAMLookAtPosition()));
        Say(page, "AllowOffsetsForState", static () =>
        {
            CameraManager.AllowOffsetsForState();
            return "state updates paused " + Text(CameraManager.PAUSE_GAMESTATE_UPDATES) + " (SaveOffsetsForState ends it)";
        });
        Say(page, "SaveOffsetsForState", static () =>
        {
            CameraManager.SaveOffsetsForState();
            return "state updates paused " + Text(CameraManager.PAUSE_GAMESTATE_UPDATES);
        });
        Say(page, "WarpCameras 4 east", () => { GameManager.WarpCameras(new Vector3(4f, 0f, 0f)); return "done"; });
        Say(page, "_thirdPersonView", () =>
        {
            var gm = GameManager._pInstance;
            if (gm == null) return "no game manager";
            gm._thirdPersonView = !gm._thirdPersonView;
            return Text(gm._thirdPersonView) + (gm._thirdPersonView && gm._thirdPersonTransform == null ? " (no third-person view: the player stands still)" : "");
        });
    }

    static void AddFlyoverButton(KelvoDebugMenu page) => Say(page, "CamrigCreatives.Reset (replay)", () =>
    {
        // A rig that is off (the flyover switched off for this run, or a game without the cut-scene) does not
        // restart, and switching to its camera would leave the view parked there.
        if (!GameManager._pShowCutsceneAtStart) return "the flyover is off in this game";
        var cam = GameManager.GetVirtualCamera(GameManager.ECamera.CUTSCENE_AIM_AT);
        var rig = cam != null ? cam.GetComponent<CamrigCreatives>() : null;
        if (rig == null) return "no flyover rig";
        if (!rig.enabled) return "the flyover is switched off in this run";
        ExitMenu();
        rig.Reset();
        GameManager.SwitchCamera(GameManager.ECamera.CUTSCENE_AIM_AT);
        return "replaying";
    });
}
