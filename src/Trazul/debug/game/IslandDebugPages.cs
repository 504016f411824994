/*
 * Assembles the debug pages and holds the helpers they share. Build creates each page and passes
 * it to the callback before making the next, so the callback sees them in a fixed order. Say ties
 * a label and a function to a button, and Text and Name turn results into the strings such
 * functions return. The player and tile properties look their object up at every read, because
 * either can be missing or replaced between two presses.
 */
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

    /// <summary>
    /// The function runs at the press, not when the page is built, and its answer replaces the
    /// page's previous one. If it throws, the assignment is not reached and the earlier text stays.
    /// </summary>
    static void Say(KelvoDebugMenu page, string label, Func<string> run)
        => page.AddButton(new KelvoDebugMenuButton(page, label, () => page._pInfoText = label + ":" + KelvoDebugMenu.TAB + run()));

    /// <summary>
    /// Formats with the invariant culture, so the decimal sign does not vary with the machine:
    /// 1.23456f gives "1.235" and 2f gives "2". Integers, doubles, enums and strings reach the last
    /// arm, which does no rounding of its own.
    /// </summary>
    static string Text(object? value) => value switch
    {
        null => "none",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        Vector3 v => string.Format(CultureInfo.InvariantCulture, "({0:0.##}, {1:0.##}, {2:0.##})", v.X, v.Y, v.Z),
        bool b => b ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// Null both when there is no player and when the game's player is of another type, so callers
    /// must check it.
    /// </summary>
    static Player? ThePlayer => GameManager._pPlayer as Player;

    static Transform? PlayerTransform
    {
        get
        {
            var p = ThePlayer;
            return p != null ? p.transform : null;
        }
    }

    /// <summary>
    /// Passes a missing object on as null, which Text then shows as "none".
    /// </summary>
    static string? Name(EngineObject? o) => o != null ? o.name : null;

    /// <summary>
    /// Each read is a new lookup at the player's present position; code that needs the tile twice
    /// should keep it in a local.
    /// </summary>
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
            // The first turret decides for all of them, so a mixed set becomes uniform: with the
            // first off and the second on, one press turns both on.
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

    /// <summary>
    /// The two skip buttons need a controller in the scene and look for one at each press; the
    /// others use static members and run without that check.
    /// </summary>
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
            // The field is set directly, but the answer is read through the property, so it shows
            // the stage type that readers of the property get.
            return Text(FtueController._pFtueStageType);
        });
        return page;
    }

    /// <summary>
    /// Does nothing when there is no menu manager, so operations can call it first without a check
    /// of their own.
    /// </summary>
    static void ExitMenu()
    {
        var menu = KelvoDebugMenuManager._pInstance;
        if (menu != null) menu.ExitAllMenus();
    }
}
