/*
 * Exercises KelvoDebugMenuManager from its grid arithmetic up to keyboard control. Tests that need
 * a running manager get it from StartManager, which lets them set its fields before it wakes; the
 * fixture then steps frames and taps keys. Pages are opened through NavigateTo or F12, and the
 * stack, the depths and the focus are read back from the manager. The registry of root pages and
 * the current instance are static, so they are reached through the type and not through a
 * particular manager.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Debug.Menu;

/// <summary>The menu manager's layout from the screen, its navigation stack and its registry of root pages.</summary>
public class DebugMenuManagerTests : IDisposable
{
    readonly HeadlessFixture _host = new();

    public void Dispose() => _host.Dispose();

    KelvoDebugMenuManager StartManager(Action<KelvoDebugMenuManager>? author = null)
    {
        var go = new GameObject("Menu");
        // While the object is inactive the new component doesn't start, so the author callback can
        // set areas and font sizes before startup reads them. Activating first would lay the menu
        // out from the defaults.
        go.SetActive(false);
        var m = go.AddComponent<KelvoDebugMenuManager>();
        author?.Invoke(m);
        go.SetActive(true);
        _host.Step();
        return m;
    }

    [Theory]
    // area width, area height, single column, position, x, y, width, height
    [InlineData(600f, 300f, false, 7, 104.1667f, 78.75f, 94.1667f, 68.75f)]
    [InlineData(600f, 300f, false, 0, 5f, 5f, 94.1667f, 68.75f)]
    [InlineData(600f, 300f, false, 24, 5f, 300f, 94.1667f, 68.75f)]
    [InlineData(600f, 300f, true, 7, 5f, 521.25f, 590f, 68.75f)]
    public void Button_cells_follow_the_grid(float areaW, float areaH, bool single, int position, float x, float y, float w, float h)
    {
        // Six columns share 600 less seven gaps of 5: 565 / 6 = 94.1667. Four rows share 300 less
        // five gaps: 275 / 4 = 68.75. Position 7 is column 1, row 1, so x = 5 + 99.1667 and y = 5
        // + 73.75. The area's own origin, 10 and 20, doesn't enter the result. Position 24 falls
        // in a fifth row at y = 300, beyond the area, where scrolling reaches it.
        var cell = KelvoDebugMenuManager.ButtonCell(new Rect(10f, 20f, areaW, areaH), 5f, single ? 1 : 6, 4, position);
        Assert.Equal(x, cell.x, 3);
        Assert.Equal(y, cell.y, 3);
        Assert.Equal(w, cell.width, 3);
        Assert.Equal(h, cell.height, 3);
    }

    [Fact]
    public void The_button_content_spans_the_used_cells_less_the_scroll_bar()
    {
        var m = StartManager(m => m._buttonArea = new Rect(0f, 0.5f, 0.5f, 0.5f));
        var page = new KelvoDebugMenu("P");
        // The page already has its Back button, so 29 more make thirty, at positions 0 to 29.
        for (int i = 0; i < 29; i++) page.AddButton(new KelvoDebugMenuButton(page, "b" + i, null));
        // Thirty buttons fill five rows of six; the content starts at the first cell and ends at the last.
        var first = page.GetButtonCell(0);
        var last = page.GetButtonCell(29);
        Assert.Equal(first.x, page._pButtonRect.x, 3);
        Assert.Equal(last.yMax, page._pButtonRect.yMax, 3);
        // The width gives up the scroll bar and one gap of 5, so the bar doesn't lie over the last
        // column.
        Assert.Equal(last.xMax - first.x - (m._pScrollBarWidth + 5f), page._pButtonRect.width, 3);
        Assert.Equal(page.GetButtonCell(24).y, last.y);
    }

    [Fact]
    public void Sizes_scale_from_the_virtual_height_of_768()
    {
        Screen.SetResolution(1920, 1080, false);
        var m = StartManager(m =>
        {
            m._infoDisplayArea = new Rect(0f, 0.1f, 1f, 0.4f);
            m._titleTextStyle.fontSize = 20;
            m._infoTextStyle.fontSize = 16;
            m._buttonTextStyle.fontSize = 768;
        });
        Assert.Equal(1080, Screen.height);
        // 1080 / 768 = 1.40625. Font sizes come out whole: 20 gives 28.125 and becomes 28, while
        // 16 gives 22.5 and becomes 22.
        Assert.Equal(1.40625f, m._pVirtualSizeScale, 5);
        Assert.Equal(28f, m._pScrollBarWidth);
        Assert.Equal(28, m._titleTextStyle.fontSize);
        Assert.Equal(22, m._infoTextStyle.fontSize);
        Assert.Equal(1080, m._buttonTextStyle.fontSize);
        // The area is set in fractions of the screen: 0.1 and 0.4 of 1080 are 108 and 432. The
        // text area below lies 5 pixels inside it on each side.
        Assert.Equal(new Rect(0f, 108f, 1920f, 432f), m._menuInfoDisplayArea);
        Assert.Equal(new Rect(5f, 113f, 1910f, 422f), m._infoTextDisplayArea);
        Assert.Equal(28f, m._debugMenuSkin!.verticalScrollbar.fixedWidth);
        Assert.Equal(28f, m._debugMenuSkin.horizontalSliderThumb.fixedHeight);

        // A window resized while the menu is open is laid out again.
        m.OnShow();
        Screen.SetResolution(1024, 768, false);
        _host.Step();
        // Back at a scale of 1 the title is 20 again, not 28. Scaling must start from the sizes
        // first set and not from the last result, or each resize would add to the one before.
        Assert.Equal(20, m._titleTextStyle.fontSize);
        Assert.Equal(20f, m._pScrollBarWidth);
        Assert.Equal(new Rect(0f, 76.8f, 1024f, 307.2f), m._menuInfoDisplayArea);
    }

    sealed class Recorder
    {
        public readonly List<string> Heard = new();

        public KelvoDebugMenu Page(string name)
        {
            var p = new KelvoDebugMenu(name);
            // The depth is noted while the event runs, which shows that it is already set when
            // listeners are called.
            p._onShown += x => Heard.Add("show " + x._debugMenuName + " " + x._pMenuDepth);
            p._onHidden += x => Heard.Add("hide " + x._debugMenuName);
            return p;
        }
    }

    [Fact]
    public void Pages_stack_with_their_depths_and_a_page_below_is_shown_again_when_the_top_closes()
    {
        var m = StartManager();
        var r = new Recorder();
        KelvoDebugMenu x = r.Page("X"), y = r.Page("Y");
        m.NavigateTo(x);
        m.NavigateTo(y);
        // A covered page isn't hidden: X still counts as showing under Y, and the list below has
        // no "hide X". When Y closes, X merely gets a second show, so listeners must cope with
        // repeated shows.
        Assert.True(x._pIsShowing);
        Assert.Equal(0, x._pMenuDepth);
        Assert.Equal(1, y._pMenuDepth);
        m.NavigateToPrevious();
        Assert.Equal(-1, y._pMenuDepth);
        Assert.False(y._pIsShowing);
        Assert.Equal(["show X 0", "show Y 1", "hide Y", "show X 0"], r.Heard);
    }

    [Fact]
    public void Exiting_all_pages_hides_each_and_shows_the_one_below_in_turn()
    {
        var m = StartManager();
        var r = new Recorder();
        foreach (var name in new[] { "X", "Y", "Z" }) m.NavigateTo(r.Page(name));
        r.Heard.Clear();
        m.ExitAllMenus();
        // Pages close one at a time from the top, so Y and X are each shown again just before they
        // are hidden in turn.
        Assert.Equal(["hide Z", "show Y 1", "hide Y", "show X 0", "hide X"], r.Heard);
        Assert.False(m._pIsShowing);
        // With the stack empty the call does nothing, and the count stays at 5.
        m.ExitAllMenus();
        Assert.Equal(5, r.Heard.Count);
    }

    [Fact]
    public void A_page_pushed_twice_takes_the_depth_of_its_first_entry()
    {
        var m = StartManager();
        var x = new KelvoDebugMenu("X");
        m.NavigateTo(x);
        m.NavigateTo(new KelvoDebugMenu("Y"));
        m.NavigateTo(x);
        // The stack accepts the same page twice, here X, Y, X. A page holds one depth, and it is
        // the index of its lowest entry, so X reports 0 although it is also on top.
        Assert.Equal(3, m._pNavigationStack.Count);
        Assert.Equal(0, x._pMenuDepth);
        // Every Back button closes the page on top.
        KelvoDebugMenuManager.NavigateBack();
        Assert.Equal("Y", m._pTopMenu!._debugMenuName);
    }

    [Fact]
    public void The_registry_keeps_pages_by_object_and_finds_them_by_name()
    {
        var m = StartManager();
        Assert.True(KelvoDebugMenuManager.HasRootDebugMenu("BUILD INFO"));
        KelvoDebugMenuManager.UnregisterRootDebugMenu("BUILD INFO");
        Assert.False(KelvoDebugMenuManager.HasRootDebugMenu("BUILD INFO"));

        var a = new KelvoDebugMenu("Same");
        var b = new KelvoDebugMenu("Same");
        KelvoDebugMenuManager.RegisterRootDebugMenu(a);
        // Registering the same object again has no effect, while another page with an equal name
        // is a separate entry, so the count is 2.
        KelvoDebugMenuManager.RegisterRootDebugMenu(a);
        KelvoDebugMenuManager.RegisterRootDebugMenu(b);
        Assert.Equal(2, Count("Same"));
        // Removal by name takes out just the first page registered under it; b stays until it is
        // removed by reference.
        KelvoDebugMenuManager.UnregisterRootDebugMenu("Same");
        Assert.DoesNotContain(a, KelvoDebugMenuManager._pRootMenus);
        Assert.Contains(b, KelvoDebugMenuManager._pRootMenus);
        KelvoDebugMenuManager.UnregisterRootDebugMenu("nothing of that name");
        KelvoDebugMenuManager.UnregisterRootDebugMenu(b);
        Assert.Equal(0, Count("Same"));
    }

    static int Count(string name) => KelvoDebugMenuManager._pRootMenus.Count(p => p._debugMenuName == name);

    [Fact]
    public void Opening_lists_the_root_pages_as_registered_then_and_F12_toggles_the_menu()
    {
        var m = StartManager();
        var later = new KelvoDebugMenu("Later");
        // Registered after the manager started but before the menu opens. The main page builds its
        // list on opening, so "Later" still appears, behind the framework's own pages.
        KelvoDebugMenuManager.RegisterRootDebugMenu(later);
        _host.Keys.Tap(KeyCode.F12);
        _host.Step();
        var main = m._pTopMenu!;
        Assert.Equal("MAIN DEBUG MENU", main._debugMenuName);
        var labels = main._pButtons.Skip(1).Select(b => b._buttonText).ToList();
        Assert.Equal(["PROFILER [ ]", "SYSTEM INFO", "BUILD INFO", "SCENE HIERARCHY", "SCENE LOADER", "ASSET REPORT", "Later"], labels);
        // The profiler entry is a switch and not a page: a press flips it and renews the mark in
        // its label. The second press leaves it off.
        main._pButtons[1].Press();
        Assert.Equal("PROFILER [X]", main._pButtons[1]._buttonText);
        Assert.True(MainProfiler._pInstance._pIsEnabled);
        main._pButtons[1].Press();
        Assert.Equal("PROFILER [ ]", main._pButtons[1]._buttonText);
        _host.Step();
        _host.Keys.Tap(KeyCode.F12);
        _host.Step();
        Assert.False(m._pIsShowing);
        // Opening again rebuilds the buttons rather than adding a second set.
        m.OnShow();
        // One Back button and the seven entries above. The same main page object is used again, so
        // without clearing it the count would grow with each opening.
        Assert.Equal(8, main._pButtons.Count);
    }

    [Fact]
    public void A_second_manager_reports_itself_and_goes_while_the_first_stays_in_charge()
    {
        var first = StartManager();
        var pages = KelvoDebugMenuManager._pRootMenus.Count;
        var second = new GameObject("Menu 2").AddComponent<KelvoDebugMenuManager>();
        _host.Step();
        Assert.True(_host.Logged(LogType.Error, "[KelvoDebugMenuManager] Singleton instance already exists"));
        // The local still refers to the component; the engine's own equality makes a destroyed
        // object equal to null, which Assert.Null wouldn't see.
        Assert.True(second == null);
        Assert.Same(first, KelvoDebugMenuManager._pInstance);
        Assert.Equal(pages, KelvoDebugMenuManager._pRootMenus.Count);

        // Its framework pages leave with the manager that made them.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(KelvoDebugMenuManager._pInstance);
        Assert.False(KelvoDebugMenuManager.HasRootDebugMenu("SYSTEM INFO"));
        // Without a manager the static call must simply do nothing.
        KelvoDebugMenuManager.NavigateBack();
    }

    [Fact]
    public void The_asset_report_page_saves_snapshots_by_slot_and_diffs_only_against_a_saved_one()
    {
        var m = StartManager();
        var page = KelvoDebugMenuManager._pRootMenus.Single(p => p._debugMenuName == "ASSET REPORT");
        m.NavigateTo(page);
        page._pInfoText = "earlier text";
        // Slot 2 is still empty, so the diff clears the earlier text and reports nothing.
        page.FindButtonByText("Diff with snapshot 2")!.Press();
        Assert.Equal("", page._pDebugText);

        // The button is kept in a local because saving adds a line to its label, after which the
        // old text would no longer find it.
        var save = page.FindButtonByText("Save snapshot 2")!;
        save.Press();
        Assert.StartsWith("Save snapshot 2\n", save._buttonText);
        Assert.Equal("Save snapshot 1", page.FindButtonByText("Save snapshot 1")!._buttonText);
        page.FindButtonByText("Diff with snapshot 2")!.Press();
        Assert.NotEqual("", page._pDebugText);

        page.FindButtonByText("Save asset report to file")!.Press();
        Assert.StartsWith("File saved to \"" + Path.GetFullPath(_host.DataPath), page._pDebugText);
        Assert.Single(Directory.GetFiles(_host.DataPath, "asset_report_*.txt"));
    }

    [Fact]
    public void The_arrow_keys_move_the_focus_over_the_grid_and_Return_presses_the_focused_button()
    {
        var m = StartManager();
        var page = new KelvoDebugMenu("Grid");
        int pressed = -1;
        for (int i = 1; i < 12; i++)
        {
            // Each action needs its own copy. The loop variable is shared, so capturing i would
            // make every button report 12.
            int n = i;
            page.AddButton(new KelvoDebugMenuButton(page, "b" + n, () => pressed = n));
        }
        m.NavigateTo(page);
        _host.Step(2);
        Assert.Same(page._pButtons[0], m._pFocusedButton);
        // Twelve buttons fill two rows of six, so Down and Up move by 6: 2 to 8, then 7 to 1. The
        // last Up has no row above and leaves the focus at 1.
        foreach (var (key, expected) in new[] { (KeyCode.RightArrow, 1), (KeyCode.RightArrow, 2), (KeyCode.DownArrow, 8), (KeyCode.LeftArrow, 7), (KeyCode.UpArrow, 1), (KeyCode.UpArrow, 1) })
        {
            _host.Keys.Tap(key);
            _host.Step(2);
            Assert.Same(page._pButtons[expected], m._pFocusedButton);
        }
        _host.Keys.Tap(KeyCode.Return);
        _host.Step(2);
        Assert.Equal(1, pressed);
        // Back through the focus closes the page; the menu is gone and the focus with it.
        _host.Keys.Tap(KeyCode.LeftArrow);
        _host.Step(2);
        _host.Keys.Tap(KeyCode.Return);
        _host.Step(2);
        Assert.False(m._pIsShowing);
        Assert.Null(m._pFocusedButton);
    }
}
