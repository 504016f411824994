using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Debug.Game;

/// <summary>The island's debug pages of a started game, and a press of every one of their buttons.</summary>
internal static class IslandPages
{
    public const string REPLAY_FLYOVER = "CamrigCreatives.Reset (replay)";
    public static readonly string[] NAMES = ["World", "Economy", "Characters", "Helpers", "Combat", "Screens", "Camera", "Tutorial"];

    /// <summary>The root page of that name; fails unless exactly one is registered.</summary>
    public static KelvoDebugMenu Page(string name) => KelvoDebugMenuManager._pRootMenus.Single(p => p._debugMenuName == name);

    /// <summary>
    /// Opens every island page from the main menu, presses each of its buttons (a frame apart; those that close the
    /// menu are left to their own tests) and checks each answered in the information area, then goes Back; finally
    /// two seconds pass and nothing may have thrown or logged an error.
    /// </summary>
    public static void PressEveryButton(HeadlessFixture host)
    {
        var menu = KelvoDebugMenuManager._pInstance!;
        menu.OnShow();
        var main = menu._pTopMenu!;
        foreach (var name in NAMES)
        {
            var page = Page(name);
            main.FindButtonByNavigateTo(page)!.Press();
            Assert.Same(page, menu._pTopMenu);
            foreach (var button in page._pButtons.Skip(1).ToArray())
            {
                button.RefreshButtonText();
                string label = button._buttonText ?? "";
                if (label is "ReloadCurrentLevel" or "ScreenDebugLists" or REPLAY_FLYOVER) continue;
                button.Press();
                host.Step();
                Assert.StartsWith(label + ":", page._pDebugText);
            }
            page._pButtons[0].Press();
            Assert.Same(main, menu._pTopMenu);
        }
        host.StepSeconds(2f);
        Assert.False(host.Logged(LogType.Exception, ""), "an operation threw: " + host.Log);
        Assert.False(host.Logged(LogType.Error, ""), "an operation failed: " + host.Log);
    }
}
