/*
 * Builds the manager's debug menu pages and holds what their buttons do, along with the switch for
 * the frame-rate display. Awake calls AddDebugMenu, which fills one page after another and passes
 * each to AddDebugPage; that method records the page in _debugPages and registers it with the
 * menu. OnDestroy calls RemoveDebugPages, which uses the same list to take the pages out again.
 * Button actions look up their targets when pressed, not when the page is built, so a missing
 * target ends in a warning or in nothing happening.
 */
using Trazul.Engine;
using Trazul.Engine.UI;

namespace KelvoEngine;

// The game manager's pages of the debug menu and the frame-rate switch.
public partial class GameManager
{
    public const string DEBUG_COINS_PAGE = "Coins";
    public const string DEBUG_RESOURCES_PAGE = "Resources";
    public const string DEBUG_COLORS_PAGE = "Colors";
    public const string DEBUG_JOYSTICK_PAGE = "Joystick";
    public const string DEBUG_FPS_PAGE = "FPS";
    public const string DEBUG_CHEATS_PAGE = "Cheats";
    const int DEBUG_COIN_FLIGHTS = 50;
    /// <summary>
    /// The button labels spell out 50 as text, so a new amount here needs new labels too.
    /// </summary>
    const int DEBUG_RESOURCE_AMOUNT = 50;

    // The pages this manager registered; they leave the menu with it, so a reloaded game scene shows one set.
    [NonSerialized] readonly List<KelvoDebugMenu> _debugPages = new();

    /// <summary>The pages this game manager added to the debug menu.</summary>
    public IReadOnlyList<KelvoDebugMenu> _pDebugPages => _debugPages;

    /// <summary>Builds the game's root pages of the debug menu and registers them, in order; once per game manager.</summary>
    public void AddDebugMenu()
    {
        // A filled list marks the pages as built, so a second call adds nothing until
        // RemoveDebugPages has emptied it.
        if (_debugPages.Count > 0) return;

        var coins = new KelvoDebugMenu(DEBUG_COINS_PAGE);
        coins.AddButton(new KelvoDebugMenuButton(coins, "Add 50", static () =>
        {
            // Fifty separate flights of one coin each, as fifty pickups would be.
            for (int i = 0; i < DEBUG_COIN_FLIGHTS; i++) _ = CurrencyManager.AddCoin(Vector3.Zero, 1);
        }));
        AddDebugPage(coins);

        var resources = new KelvoDebugMenu(DEBUG_RESOURCES_PAGE);
        AddResourceButton(resources, "Add 50 Wood", GlobalDefines.EResourceType.WOOD);
        AddResourceButton(resources, "Add 50 Rope", GlobalDefines.EResourceType.ROPE);
        AddResourceButton(resources, "Add 50 Metal", GlobalDefines.EResourceType.SCRAP);
        AddDebugPage(resources);

        var colors = new KelvoDebugMenu(DEBUG_COLORS_PAGE);
        AddColorButton(colors, "Player", static m => m.ShowPlayerColorChanger());
        AddColorButton(colors, "Zombie", static m => m.ShowZombieColorChanger());
        AddColorButton(colors, "Helper", static m => m.ShowHelperColorChanger());
        AddDebugPage(colors);

        var joystick = new KelvoDebugMenu(DEBUG_JOYSTICK_PAGE);
        // The label is a function that reads the joystick's current state. With no joystick found
        // it gives "Hide Joystick", and pressing the button then changes nothing.
        joystick.AddButton(new KelvoDebugMenuButton(joystick,
            static () => FindOnScreenJoystick() is { } j && j.visualsDisabled ? "Show Joystick" : "Hide Joystick", ToggleJoystickVisuals));
        AddDebugPage(joystick);

        var fps = new KelvoDebugMenu(DEBUG_FPS_PAGE);
        fps.AddButton(new KelvoDebugMenuButton(fps, "Toggle FPS", ToggleFPSDisplay));
        AddDebugPage(fps);

        var cheats = new KelvoDebugMenu(DEBUG_CHEATS_PAGE);
        cheats.AddButton(new KelvoDebugMenuButton(cheats, "Give 1000 coins", static () => WithCheats(static c => c.GiveMoney(1000))));
        cheats.AddButton(new KelvoDebugMenuButton(cheats, "Clear coins", static () => WithCheats(static c => c.ClearCurrency(0))));
        cheats.AddButton(new KelvoDebugMenuButton(cheats, "Clear save data", () =>
        {
            WithCheats(static c => c.ClearSaveData());
            cheats._pInfoText = "Saved data cleared: the next start is a first start; nothing more is saved in this run.";
        }));
        AddDebugPage(cheats);

        // Passing AddDebugPage along means pages handed to it are recorded as well as registered,
        // so they leave with this manager's own.
        IslandDebugPages.Build(AddDebugPage);
    }

    static void WithCheats(Action<CheatCodes> run)
    {
        var cheats = CheatCodes.Find();
        if (cheats != null) run(cheats);
        else Debug.LogWarning(LOG_TAG + "AddDebugMenu: no cheat codes in this scene");
    }

    void AddDebugPage(KelvoDebugMenu page)
    {
        // A page registered without passing through here would be missed by RemoveDebugPages and
        // stay in the menu after the manager is destroyed.
        _debugPages.Add(page);
        KelvoDebugMenuManager.RegisterRootDebugMenu(page);
    }

    void RemoveDebugPages()
    {
        foreach (var page in _debugPages) KelvoDebugMenuManager.UnregisterRootDebugMenu(page);
        _debugPages.Clear();
    }

    /// <summary>
    /// The result of AddResource is discarded, so the button press does not wait for it.
    /// </summary>
    static void AddResourceButton(KelvoDebugMenu page, string label, GlobalDefines.EResourceType type)
        => page.AddButton(new KelvoDebugMenuButton(page, label, () => _ = ResourceManager.AddResource(type, DEBUG_RESOURCE_AMOUNT, Vector3.Zero, true)));

    static void AddColorButton(KelvoDebugMenu page, string label, Action<MaterialColorManager> show)
        => page.AddButton(new KelvoDebugMenuButton(page, label, () =>
        {
            var colours = MaterialColorManager._pExists ? MaterialColorManager._pInstance : null;
            if (colours != null) show(colours);
            else Debug.LogWarning(LOG_TAG + "AddDebugMenu: no colour changer in this scene");
            // Runs whether or not a colour changer was found, so a press that only logged the
            // warning closes the menus as well.
            var menu = KelvoDebugMenuManager._pInstance;
            if (menu != null) menu.ExitAllMenus();
        }));

    static Joystick? FindOnScreenJoystick()
    {
        // Looks in the named object's children, inactive ones included, whereas
        // SetOnScreenJoystickEnabled asks only the object itself.
        var go = GameObject.Find(JOYSTICK_NAME);
        return go != null ? go.GetComponentInChildren<Joystick>(true) : null;
    }

    static void ToggleJoystickVisuals()
    {
        var joystick = FindOnScreenJoystick();
        if (joystick == null) return;
        joystick.visualsDisabled = !joystick.visualsDisabled;
    }

    /// <summary>Flips the saved frame-rate display setting and shows or hides the display to match.</summary>
    public static void ToggleFPSDisplay()
    {
        Debug.Log("ToggleFPSDisplay");
        var data = _pSaveData._data;
        // The setting flips even when no display is found; ApplyFPSDisplay reads it at the next
        // start-up.
        data._showFPS = !data._showFPS;
        // Searches only while no display object is held. Inactive children must be included,
        // because a display that is switched off is inactive.
        if (_debugFPSObj == null)
        {
            var gm = _pInstance;
            var display = gm != null ? gm.GetComponentInChildren<DebugFPSDisplay>(true) : null;
            if (display != null) _debugFPSObj = display.gameObject;
        }
        var obj = _debugFPSObj;
        // The object follows the setting instead of flipping its own state, so the two agree after
        // each press: false becomes true above, and the display is then shown.
        if (obj != null) obj.SetActive(data._showFPS);
    }
}
