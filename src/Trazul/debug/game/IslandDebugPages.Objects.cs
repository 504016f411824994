using Trazul.Engine;

namespace KelvoEngine;

// The combat, screens and camera pages' buttons on the scene's single objects: the health bars, the screens and
// widgets and the flyover.
public static partial class IslandDebugPages
{
    static void AddHealthBarButtons(KelvoDebugMenu page)
    {
        Bars(page, "HealthBar Show", static b => b.Show(false));
        Bars(page, "HealthBar Show (locked)", static b => b.Show(true));
        Bars(page, "HealthBar React", static b => b.React());
        Bars(page, "HealthBar SetCaptureFrac 0.5", static b => b.SetCaptureFrac(0.5f));
        Bars(page, "HealthBar Flash", static b => b.StartCoroutine(b.Flash()));
        Bars(page, "HealthBar Hide", static b => b.Hide());
        Say(page, "HealthBar GetStatus", () => string.Join(", ", Array.ConvertAll(EngineObject.FindObjectsOfType<HealthBar>(), b => b.GetStatus() + " " + Text(b.GetAnimatedHealthFrac()))));
        bool hidden = false;
        Say(page, "HealthBar.HideAll", () => { hidden = !hidden; HealthBar.HideAll(hidden); return Text(hidden); });
    }

    static void Bars(KelvoDebugMenu page, string label, Action<HealthBar> run) => Say(page, label, () =>
    {
        var bars = EngineObject.FindObjectsOfType<HealthBar>();
        foreach (var b in bars) run(b);
        return Text(bars.Length) + " bars";
    });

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

    const float EDGE_BUFFER = 48f;

    static void AddScreenButtons(KelvoDebugMenu page)
    {
        Say(page, "FindActiveScreenOfType ScreenGame", () =>
        {
            var facade = Facades<ScreenFacade>.Instance;
            return facade != null ? Text(Name(facade.FindActiveScreenOfType<ScreenGame>())) : "no screen facade";
        });
        Say(page, "IsScreenOnTop ScreenGame", () =>
        {
            var facade = Facades<ScreenFacade>.Instance;
            return facade != null ? Text(facade.IsScreenOnTop(ScreenGame._pInstance)) : "no screen facade";
        });
        Say(page, "formatCamelCaseForDebug", static () => ScreenBase.formatCamelCaseForDebug("screenDebugListsTwo"));
        Say(page, "getColourFromArray 0.5", static () =>
        {
            var c = ScreenBase.getColourFromArray([Color.red, Color.blue], 0.5f);
            return Text(new Vector3(c.r, c.g, c.b));
        });
        // Both blocks are taken and given back in one press: left on, they would stop the menu's own input.
        Say(page, "BlockBackButton (on, off)", () =>
        {
            var handler = BackButtonHandler._pInstance;
            if (handler == null) return "no back button handler";
            BackButtonHandler.BlockBackButton(true, page);
            bool during = handler._pIsBackButtonDisabled;
            BackButtonHandler.BlockBackButton(false, page);
            return Text(during) + " -> " + Text(handler._pIsBackButtonDisabled);
        });
        Say(page, "RequestInputBlocked (on, off)", () =>
        {
            UGUIInputBlocker.RequestInputBlocked(true, page, 0);
            bool during = UGUIInputBlocker._pIsInputBlocked;
            UGUIInputBlocker.RequestInputBlocked(false, page, 0);
            return Text(during) + " -> " + Text(UGUIInputBlocker._pIsInputBlocked);
        });
        Say(page, "Edge marker toward the truck", () =>
        {
            var truck = EngineObject.FindObjectOfType<ItemDelivery>();
            var cam = Trazul.Engine.Rendering.Camera.main;
            if (truck == null || cam == null) return "no truck or camera";
            var s = ScreenGame.WorldToScreenPointProjected(cam, truck.transform.position);
            var at = ScreenGame.ScreenPointEdgeClamp(s, EDGE_BUFFER, out float angle, out bool onScreen);
            return Text(at) + ", " + Text(angle) + " deg, on screen " + Text(onScreen);
        });
    }

    static void AddWidgetButtons(KelvoDebugMenu page)
    {
        All<SlideInFromLeft>(page, "StartSlide", static w => w.StartSlide());
        All<ReactGrow>(page, "ReactGrow Grow", static w => w.Grow());
        All<ReactGrow>(page, "ReactGrow SetBaseScale (its own)", static w => w.SetBaseScale(w.transform.localScale));
        All<ColorChangingProgressBar>(page, "ColorChangingProgressBar SetProgress 0.5", static w => w.SetProgress(0.5f));
        Say(page, "ScalePopper.Pop (HUD)", () =>
        {
            var hud = ScreenGame._pInstance;
            if (hud == null) return "no HUD";
            var popper = ScalePopper.Pop(hud.gameObject, 1.1f, 0.15f, 0.15f, Easing.EaseType.EaseOut, Easing.EaseType.EaseIn, null);
            return popper != null ? "popping" : "no popper";
        });
        bool hidden = false;
        Say(page, "SpeechBubble.HideAll", () => { hidden = !hidden; SpeechBubble.HideAll(hidden); return Text(hidden); });
    }

    static void All<T>(KelvoDebugMenu page, string label, Action<T> run) where T : Behaviour => Say(page, label, () =>
    {
        var found = EngineObject.FindObjectsOfType<T>();
        foreach (var w in found) run(w);
        return Text(found.Length) + " " + typeof(T).Name;
    });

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
        Say(page, "WarpCameras 4 east", () => { GameManager.WarpCameras(new Vector3(4f, 0f, 0f)); return "done"; });
        Say(page, "_thirdPersonView", () =>
        {
            var gm = GameManager._pInstance;
            if (gm == null) return "no game manager";
            gm._thirdPersonView = !gm._thirdPersonView;
            return Text(gm._thirdPersonView) + (gm._thirdPersonView && gm._thirdPersonTransform == null ? " (no third-person view: the player stands still)" : "");
        });
    }
}
