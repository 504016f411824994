using KelvoEngine;

namespace Trazul.Tests.Debug.Game;

/// <summary>Presses the buttons of one of the island's debug pages as the menu would and reads the answer.</summary>
static class IslandPage
{
    public static KelvoDebugMenu Find(string name) => KelvoDebugMenuManager._pRootMenus.Single(p => p._debugMenuName == name);

    /// <summary>Presses the button with that label, runs a frame and returns the page's information text.</summary>
    public static string Press(HeadlessFixture host, KelvoDebugMenu page, string label)
    {
        var button = page.FindButtonByText(label);
        Assert.True(button != null, "no button " + label + " on " + page._debugMenuName);
        button!.Press();
        host.Step();
        return page._pDebugText;
    }
}
