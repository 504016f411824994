/*
 * Checks KelvoDebugMenu and KelvoDebugMenuButton on pages that are mostly never opened, by calling
 * them directly. The constructor puts a manager in the scene and steps a frame, which matters once
 * a press navigates, since the opened page lands on that manager's stack. Labels may be fixed
 * texts or functions, and they change when a refresh, a press or a show evaluates them. Ids come
 * from a counter in the page that moves on with each button constructed for it.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Debug.Menu;

/// <summary>A debug page's buttons, ids, labels and information text, with a manager in the scene.</summary>
public class DebugMenuPageTests : IDisposable
{
    readonly HeadlessFixture _host = new();
    readonly KelvoDebugMenuManager _manager;

    public DebugMenuPageTests()
    {
        _manager = new GameObject("Menu").AddComponent<KelvoDebugMenuManager>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_new_page_holds_only_its_back_button_and_numbers_further_buttons_on()
    {
        var page = new KelvoDebugMenu("FPS");
        var back = Assert.Single(page._pButtons);
        // The label is made by a refresh, so the test asks for one before reading it.
        back.RefreshButtonText();
        Assert.Equal("...", back._buttonText);
        Assert.Equal("FPS_Button_0", back._buttonId);
        Assert.Equal("FPS_Button_1", new KelvoDebugMenuButton(page)._buttonId);
        // A button made but never added still used up its number.
        Assert.Equal("FPS_Button_2", new KelvoDebugMenuButton(page, "x", null)._buttonId);
        Assert.Equal("FPS_Button_0 [KelvoDebugMenuButton]", back.ToString());
    }

    [Theory]
    [InlineData("Close", "Close")]
    [InlineData("", "...")]
    [InlineData(null, "...")]
    public void The_back_label_follows_the_override_at_the_next_refresh(string? overrideText, string expected)
    {
        var page = new KelvoDebugMenu("Page") { _pOverrideBackButtonText = "Earlier" };
        var back = page._pButtons[0];
        back.RefreshButtonText();
        page._pOverrideBackButtonText = overrideText;
        // Setting the override leaves the current label alone; it is read at the next refresh,
        // where null and the empty string both fall back to "...".
        Assert.Equal("Earlier", back._buttonText);
        back.RefreshButtonText();
        Assert.Equal(expected, back._buttonText);
    }

    [Fact]
    public void Removing_every_button_leaves_a_fresh_back_button_with_the_next_number()
    {
        var page = new KelvoDebugMenu("P");
        for (int i = 0; i < 4; i++) page.AddButton(new KelvoDebugMenuButton(page, "b" + i, null));
        page.RemoveAllButtons();
        var back = Assert.Single(page._pButtons);
        // The first Back button took 0 and the four others 1 to 4, so the new one gets 5. The
        // counter isn't reset, which keeps ids from being used twice on a page.
        Assert.Equal("P_Button_5", back._buttonId);
        Assert.NotNull(back._onPress);
    }

    [Fact]
    public void A_button_is_added_once_and_removing_an_absent_one_changes_nothing()
    {
        var page = new KelvoDebugMenu("P");
        var b = new KelvoDebugMenuButton(page, "b", null);
        page.AddButton(b);
        page.AddButton(b);
        page.RemoveButton(new KelvoDebugMenuButton(page, "stranger", null));
        // Back and b: the second add and the removal of the stranger changed nothing.
        Assert.Equal(2, page._pButtons.Count);
        var target = new KelvoDebugMenu("T");
        var nav = new KelvoDebugMenuButton(page, target);
        page.AddButton(nav);
        Assert.Same(nav, page.FindButtonByNavigateTo(target));
        Assert.Equal("T", nav._buttonText);
    }

    [Fact]
    public void Written_info_text_stays_until_a_page_with_a_text_function_refreshes()
    {
        var plain = new KelvoDebugMenu("Plain");
        plain._pInfoText = "abc";
        plain.RefreshText();
        Assert.Equal("abc", plain._pDebugText);
        // Text is written through _pInfoText but shown through _pDebugText; reading _pInfoText
        // here gives null even though "abc" is on show.
        Assert.Null(plain._pInfoText);

        var page = new KelvoDebugMenu("Fn");
        page.AddInfoTextFunction(() => "from the function", false);
        page._pInfoText = "abc";
        Assert.Equal("abc", page._pDebugText);
        // With a function present, a refresh replaces the written text by the function's result.
        page.RefreshText();
        Assert.Equal("from the function", page._pDebugText);
    }

    [Fact]
    public void A_refresh_button_is_added_only_when_asked_for_and_reruns_the_text()
    {
        int calls = 0;
        var page = new KelvoDebugMenu("P");
        page.AddInfoTextFunction(() => "n" + ++calls, true);
        var refresh = page.FindButtonByText("Refresh Info");
        Assert.NotNull(refresh);
        refresh!.Press();
        // The text is "n1", so adding the function didn't call it; the press made the first call.
        Assert.Equal("n1", page._pDebugText);
        page.AddInfoTextFunction(() => "other", false);
        // Back and the one refresh button; the second function was added with false and brings
        // none.
        Assert.Equal(2, page._pButtons.Count);
    }

    [Fact]
    public void A_press_runs_the_action_alone_even_with_a_target_and_renews_the_label()
    {
        var page = new KelvoDebugMenu("P");
        var target = new KelvoDebugMenu("T");
        int pressed = 0;
        // Has both an action and a target, to show that the action wins and the stack stays empty.
        // The button further down has a target alone, so its press navigates.
        var b = new KelvoDebugMenuButton(page, () => "pressed " + pressed, () => pressed++) { _navigateToOnPress = target };
        Assert.Null(b._buttonText);
        b.Press();
        Assert.Equal(1, pressed);
        // The label is evaluated after the action has run; evaluated before, it would read
        // "pressed 0".
        Assert.Equal("pressed 1", b._buttonText);
        Assert.Empty(_manager._pNavigationStack);

        var nav = new KelvoDebugMenuButton(page, target);
        nav.Press();
        Assert.Same(target, _manager._pTopMenu);
    }

    [Fact]
    public void The_page_answers_the_dpad_as_a_blocking_vertical_screen_without_elements_of_its_own()
    {
        var page = new KelvoDebugMenu("P");
        Assert.Equal(0, page._pElementCount);
        // A page that isn't on the stack has depth -1.
        Assert.Equal(-1, page._pDepth);
        Assert.True(page._pIsBlocking);
        Assert.True(page._pIsScrollingVertical);
        Assert.False(page._pIsScrollingHorizontal);
        Assert.False(page.GetBlockingElementDepth(out int depth));
        Assert.Equal(-1, depth);
        var b = page._pButtons[0];
        Assert.Same(page, b._pScreen);
        Assert.Equal(0, b._pDepth);
        Assert.True(b._pIsVisible);
        var nested = new KelvoDebugMenuButton.DpadUINestedButton(b, "left");
        Assert.Equal("P_Button_0_left", nested._pButtonId);
        Assert.Same(page, nested._pMenu);
    }

    [Fact]
    public void Showing_renews_labels_and_sizes_and_hiding_resets_the_depth()
    {
        var page = new KelvoDebugMenu("P");
        string label = "first";
        var b = new KelvoDebugMenuButton(page, () => label, null);
        page.AddButton(b);
        var heard = new List<string>();
        page._onShown += p => heard.Add("shown " + p._pMenuDepth);
        page._onHidden += p => heard.Add("hidden " + p._pMenuDepth);
        page.Show(3);
        Assert.Equal("first", b._buttonText);
        label = "second";
        page.AddButton(new KelvoDebugMenuButton(page, () => label, null));
        // A button added while the page is showing gets its label at once, without another Show.
        Assert.Equal("second", page._pButtons[2]._buttonText);
        page.Hide();
        // Both events fire after the depth has changed: 3 is in place for shown, and hidden
        // already sees -1, so a listener can't learn from the page how deep it was.
        Assert.Equal(["shown 3", "hidden -1"], heard);
        Assert.False(page._pIsShowing);
    }
}
