namespace KelvoEngine;

/// <summary>The menu's first page: both columns empty; its buttons are made each time the menu opens.</summary>
public class KelvoDebugMenu_MainMenu : KelvoDebugMenu_TwoInfoColumns
{
    public KelvoDebugMenu_MainMenu(string name) : base(name)
    {
        AddInfoTextFunction(static () => "", static () => "", false);
    }
}
