using System.Globalization;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The island's debug pages beside the game manager's own: the world, economy, characters, combat, screens, camera
/// and tutorial operations that no player path reaches. Every button calls the game's own (guarded) operation and
/// shows what it answered in the information area; an operation without its object in the scene says so.
/// </summary>
public static partial class IslandDebugPages
{
    public const string LOG_TAG = "[IslandDebugPages] ";
    public const string WORLD = "World", ECONOMY = "Economy", CHARACTERS = "Characters", COMBAT = "Combat", SCREENS = "Screens", CAMERA = "Camera", TUTORIAL = "Tutorial";

    /// <summary>Builds the pages in their order and hands each to <paramref name="register"/>.</summary>
    public static void Build(Action<KelvoDebugMenu> register)
    {
        register(World());
        register(Economy());
        register(Characters());
        register(Helpers());
        register(Combat());
        register(Screens());
        register(Camera());
        register(Tutorial());
    }

    static void Say(KelvoDebugMenu page, string label, Func<string> run)
        => page.AddButton(new KelvoDebugMenuButton(page, label, () => page._pInfoText = label + ":" + KelvoDebugMenu.TAB + run()));

    static string Text(object? value) => value switch
    {
        null => "none",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        Vector3 v => string.Format(CultureInfo.InvariantCulture, "({0:0.##}, {1:0.##}, {2:0.##})", v.X, v.Y, v.Z),
        bool b => b ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    static Player? ThePlayer => GameManager._pPlayer as Player;

    static Transform? PlayerTransform
    {
        get
        {
            var p = ThePlayer;
            return p != null ? p.transform : null;
        }
    }

    static string? Name(EngineObject? o) => o != null ? o.name : null;

    static Tile? TileUnderfoot
    {
        get
        {
            var p = ThePlayer;
            return p != null ? GameManager.GetTileAtPos(p.transform.position) : null;
        }
    }

    static KelvoDebugMenu Combat()
    {
        var page = new KelvoDebugMenu(COMBAT);
        Say(page, "DropCash (tight)", () => DropCash(true));
        Say(page, "DropCash (loose)", () => DropCash(false));
        Say(page, "_infiniteAmmo", () =>
        {
            var turrets = EngineObject.FindObjectsOfType<Turret>();
            if (turrets.Length == 0) return "no turret";
            bool on = !turrets[0]._infiniteAmmo;
            foreach (var t in turrets) t._infiniteAmmo = on;
            return Text(on) + " on " + Text(turrets.Length) + " turrets";
        });
        AddHealthBarButtons(page);
        return page;
    }

    static string DropCash(bool tight)
    {
        var turret = EngineObject.FindObjectOfType<Turret>();
        if (turret == null) return "no active turret";
        turret.DropCash(1, tight);
        return turret.name;
    }

    static KelvoDebugMenu Screens()
    {
        var page = new KelvoDebugMenu(SCREENS);
        Say(page, "ScreenDebugLists", () =>
        {
            var screen = ScreenDebugLists._pInstance;
            var facade = Facades<ScreenFacade>.Instance;
            if (screen == null || facade == null) return "no debug lists screen";
            if (screen._pIsShowing) return "showing already";
            // The menu closes, so the arrow keys move the focus over the screen's buttons.
            ExitMenu();
            facade.ShowPopupOverlay(screen, null, null);
            return "shown";
        });
        Say(page, "ShowPreviousScreen", () =>
        {
            var facade = Facades<ScreenFacade>.Instance;
            var flow = facade != null ? facade._pMainScreenFlow : null;
            if (flow == null) return "no screen flow";
            flow.ShowPreviousScreen(null);
            return "done";
        });
        AddScreenButtons(page);
        AddWidgetButtons(page);
        return page;
    }

    static KelvoDebugMenu Camera()
    {
        var page = new KelvoDebugMenu(CAMERA);
        foreach (var role in new[] { GameManager.ECamera.FOLLOW_AIM_AT, GameManager.ECamera.FOLLOW, GameManager.ECamera.FRONT, GameManager.ECamera.STATION })
        {
            var r = role;
            Say(page, "SwitchCamera " + r, () => { GameManager.SwitchCamera(r); return "done"; });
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
        Say(page, "SwitchToMapCam", () => { CameraManager.SwitchToMapCam(PlayerTransform); return "done"; });
        Say(page, "SwitchToThirdPersonCam", () => { CameraManager.SwitchToThirdPersonCam(PlayerTransform, PlayerTransform); return "done"; });
        Say(page, "SwitchToZombieCam", () => { CameraManager.SwitchToZombieCam(); return "done"; });
        AddCameraButtons(page);
        AddFlyoverButton(page);
        return page;
    }

    static KelvoDebugMenu Tutorial()
    {
        var page = new KelvoDebugMenu(TUTORIAL);
        Say(page, "ClearStage", () => { FtueController.ClearStage(); return "done"; });
        Say(page, "SkipToLastStageOfFTUE", () =>
        {
            var ftue = EngineObject.FindObjectOfType<FtueController>();
            if (ftue == null) return "no tutorial";
            ftue.SkipToLastStageOfFTUE();
            return "done";
        });
        Say(page, "SkipToLastStageOfSafeAreaFTUE", () =>
        {
            var ftue = EngineObject.FindObjectOfType<FtueController>();
            if (ftue == null) return "no tutorial";
            ftue.SkipToLastStageOfSafeAreaFTUE();
            return "done";
        });
        Say(page, "FirstBlueprintPlaced", () => { FtueController.FirstBlueprintPlaced(); return "done"; });
        Say(page, "GetFirstBlueprintHasBeenPlaced", () => Text(FtueController.GetFirstBlueprintHasBeenPlaced()));
        Say(page, "OnJumpToStation", () => { FtueController.OnJumpToStation(); return Text(FtueController._pFtueStageType); });
        Say(page, "_ftueStageType TILES", () =>
        {
            FtueController._ftueStageType = FtueStageModifier.EFtueStageType.TILES;
            return Text(FtueController._pFtueStageType);
        });
        return page;
    }

    static void ExitMenu()
    {
        var menu = KelvoDebugMenuManager._pInstance;
        if (menu != null) menu.ExitAllMenus();
    }
}
