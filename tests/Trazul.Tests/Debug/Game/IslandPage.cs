using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Debug.Game;

/// <summary>Presses the buttons of the island's debug pages as the menu would and reads the answers.</summary>
static class IslandPage
{
    public const string REPLAY_FLYOVER = "CamrigCreatives.Reset (replay)";
    public static readonly string[] NAMES = ["World", "Economy", "Characters", "Helpers", "Combat", "Screens", "Camera", "Tutorial"];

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

    /// <summary>
    /// Opens every island page from the main menu, presses each of its buttons a frame apart (those that close the
    /// menu are left to their own tests; a sub-page opens and its Back returns) and checks each answered in the
    /// information area, then goes Back. Once every view shown for a moment has been taken back, nothing may have
    /// thrown or logged an error but the localisation's own answer, the follow camera is live and the HUD shows.
    /// </summary>
    public static void PressEveryButton(HeadlessFixture host)
    {
        var menu = KelvoDebugMenuManager._pInstance!;
        menu.OnShow();
        var main = menu._pTopMenu!;
        foreach (var name in NAMES)
        {
            var page = Find(name);
            main.FindButtonByNavigateTo(page)!.Press();
            Assert.Same(page, menu._pTopMenu);
            foreach (var button in page._pButtons.Skip(1).ToArray())
            {
                button.RefreshButtonText();
                string label = button._buttonText ?? "";
                if (label is "ReloadCurrentLevel" or "ScreenDebugLists" or REPLAY_FLYOVER or IslandDebugPages.SPLASH_AGAIN) continue;
                button.Press();
                host.Step();
                if (button._navigateToOnPress is { } sub)
                {
                    Assert.Same(sub, menu._pTopMenu);
                    host.Step(3);
                    sub._pButtons[0].Press();
                    Assert.Same(page, menu._pTopMenu);
                    continue;
                }
                Assert.StartsWith(label + ":", page._pDebugText);
            }
            page._pButtons[0].Press();
            Assert.Same(main, menu._pTopMenu);
        }
        host.StepSeconds(IslandDebugPages.PREVIEW_SECONDS + 1f);
        Assert.False(host.Logged(LogType.Exception, ""), "an operation threw: " + host.Log);
        // The one error is the localisation's own answer: the game has none.
        var errors = host.Logs.Where(l => l.Type == LogType.Error).Select(l => l.Text).ToArray();
        Assert.True(errors.Length == 1 && errors[0] == "[ScreenBase] Localisation not supported!", "an operation failed: " + host.Log);
        Assert.Same(GameManager.GetVirtualCamera(GameManager.ECamera.FOLLOW_AIM_AT), GameManager.GetActiveCamera());
        Assert.True(ScreenGame._pInstance!._pIsShowing, "the HUD did not come back");
        Assert.Same(ScreenGame._pInstance, Facades<ScreenFacade>.Instance!._pMainScreenFlow!._pCurrentScreen);
    }
}
