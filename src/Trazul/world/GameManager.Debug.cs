using Trazul.Engine;

namespace KelvoEngine;

// The game manager's hook into the debug menu.
public partial class GameManager
{

    /// <summary>
    /// Registers the game's debug menus. The debug menu itself is not part of the game yet, so nothing is
    /// registered; the call says so once per run instead of offering pages that do nothing.
    /// </summary>
    public void AddDebugMenu()
    {
        if (Run._debugMenuNoticeLogged) return;
        Run._debugMenuNoticeLogged = true;
        Debug.Log(LOG_TAG + "AddDebugMenu: no debug menu in this build; nothing registered");
    }
}
