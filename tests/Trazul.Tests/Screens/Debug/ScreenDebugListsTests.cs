/*
 * Drives the debug screen in the front-end scene: its pooled tile and price lists, and the focus
 * that the keys move over its buttons. Open loads the scene and shows the screen as a popup, and
 * each test starts from that state with the focus on Refresh. Key input takes effect only as the
 * host steps, so presses are followed by steps before the focus is read. Texts turns the active
 * rows of a list into strings in data order.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.UI;

namespace Trazul.Tests.Screens.Debug;

public class ScreenDebugListsTests
{
    /// <summary>
    /// The scenes have to be registered before one is started. The screen exists but is hidden
    /// after loading; showing it as a popup and stepping two frames brings it up.
    /// </summary>
    static ScreenDebugLists Open(HeadlessFixture host)
    {
        GameScenes.Register();
        GameIsland.StartScene(host, GameScenes.FRONT_END);
        var screen = ScreenDebugLists._pInstance;
        Assert.NotNull(screen);
        Assert.False(screen!._pIsShowing);
        Facades<ScreenFacade>.Instance!.ShowPopupOverlay(screen, null, null);
        host.Step(2);
        Assert.True(screen._pIsShowing);
        return screen;
    }

    /// <summary>
    /// Sorts by data index because pooled rows may be visited in another order, so the first entry
    /// is the topmost active row and the last one the lowest.
    /// </summary>
    static List<string> Texts(ScrollingPooledListBase list)
    {
        var texts = new List<(int, string)>();
        list.ForEachActiveElement((go, idx) => texts.Add((idx, go.GetComponentInChildren<Text>(true)!.text)));
        return texts.OrderBy(t => t.Item1).Select(t => t.Item2).ToList();
    }

    [Fact]
    public void The_front_end_lists_the_debug_screen_and_it_shows_the_first_tiles_and_the_sell_prices()
    {
        using var host = new HeadlessFixture();
        var screen = Open(host);
        var tiles = GameManager._pTiles!;

        var rows = Texts(screen._tileList!);
        // The list is pooled: enough rows to fill the view, but fewer than there are tiles. Equal
        // counts would mean that a row was made for each tile.
        Assert.True(rows.Count >= 10 && rows.Count < tiles.Length, rows.Count + " rows for " + tiles.Length + " tiles");
        Assert.StartsWith(tiles[0]._pId + "   ", rows[0]);
        // Needs a locked tile with a cost above zero, since the description is checked for that
        // amount and resource; First throws if the island has none.
        var locked = tiles.First(t => !t._pIsUnlocked && t._pRuntimeResourceRequirements.Any(r => r._amount > 0));
        var owner = screen._tileList!.GetComponent<DebugTileListOwner>()!;
        var cost = locked._pRuntimeResourceRequirements.First(r => r._amount > 0);
        Assert.Contains(cost._amount + " " + cost._resourceType, owner.Describe(locked));
        Assert.EndsWith("UNLOCKED   -", owner.Describe(tiles.First(t => t._pIsUnlocked)));

        // The price list is wider than its first cells: the first shows SHIRT at 13 (the island's tuning table).
        var prices = Texts(screen._priceList!);
        Assert.True(prices.Count > 0 && prices.Count <= 12);
        Assert.Equal("SHIRT\n13", prices[0]);

        // Scrolling the tile list to its end shows the last tile.
        screen._tileList!._pScrollRect!.verticalNormalizedPosition = 0f;
        // 0 is the bottom of the scroll range. The steps let the pooled rows take over the new
        // indices before they are read.
        host.Step(2);
        Assert.StartsWith(tiles[^1]._pId + "   ", Texts(screen._tileList)[^1]);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void The_arrow_keys_move_the_focus_over_the_buttons_and_return_presses_the_focused_one()
    {
        using var host = new HeadlessFixture();
        var screen = Open(host);
        var dpad = screen._pDpad!;
        // Showing the screen focuses the first button and freezes the player, so the arrow keys
        // cannot also walk.
        Assert.Equal("Refresh", ((DpadButtonElement)dpad._pFocusElement!).name);
        Assert.Equal(0f, GameManager.inputMoveFrac);
        Assert.True(screen._elements[0]!._focusFrame!.activeSelf);

        // A tap: down for one frame.
        void Tap(KeyCode key)
        {
            // Press and release each get a step of their own, so the screen sees the key down in
            // one frame and up in the next.
            host.Keys.Press(key);
            host.Step();
            host.Keys.Release(key);
            host.Step();
        }

        // The buttons run Refresh, Close, Hold from top to bottom, so two taps reach Hold.
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.DownArrow);
        Assert.Equal("Hold", ((DpadButtonElement)dpad._pFocusElement!).name);
        Assert.False(screen._elements[0]!._focusFrame!.activeSelf);

        // Held Return presses the analog button; its bar fills to full in the half-second down time.
        host.Keys.Press(KeyCode.Return);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, screen._holdButton!._pValue, 3);
        // Moving the focus away while Return is still held lets the hold go: the key's release goes elsewhere.
        Tap(KeyCode.UpArrow);
        // The focus is now on Close with Return still down. Only the hold ends: Close is not
        // pressed by the old key press, as the focus check further down still finds it.
        Assert.False(screen._holdButton._pIsButtonDown);
        host.Keys.Release(KeyCode.Return);
        // The bar drains over time instead of dropping to 0, so it gets more than a second to
        // empty.
        host.StepSeconds(1.1f);
        Assert.Equal(0f, screen._holdButton._pValue, 3);

        Assert.Equal("Close", ((DpadButtonElement)dpad._pFocusElement!).name);
        Tap(KeyCode.Return);
        // Closing takes some frames. After them the focus must be gone and the screen's hold on
        // movement released, or the player would stay frozen.
        host.Step(5);
        Assert.False(screen._pIsShowing);
        Assert.Null(dpad._pFocusElement);
        Assert.False(GameManager.IsHoldingMovement(screen));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Each row holds a failure message, the keys tapped in order and the button that must end up
    /// focused, starting from Refresh. A third tap down stays on Hold, as the focus does not wrap
    /// round.
    /// </summary>
    public static TheoryData<string, KeyCode[], string> Taps => new()
    {
        { "one tap, one step", [KeyCode.DownArrow], "Close" },
        { "two taps, two steps", [KeyCode.DownArrow, KeyCode.DownArrow], "Hold" },
        { "the last button keeps the focus", [KeyCode.DownArrow, KeyCode.DownArrow, KeyCode.DownArrow], "Hold" },
        { "down and back up", [KeyCode.DownArrow, KeyCode.UpArrow], "Refresh" },
        { "the stick's keys too", [KeyCode.S], "Close" },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_key_down_for_a_single_frame_moves_the_focus_one_button(string what, KeyCode[] keys, string focused)
    {
        using var host = new HeadlessFixture();
        var screen = Open(host);
        foreach (var key in keys)
        {
            host.Keys.Tap(key);
            // Two steps per key, so that the tap is over before the next one begins and two taps
            // of the same key count as two.
            host.Step(2);
        }
        Assert.True(focused == ((DpadButtonElement)screen._pDpad!._pFocusElement!).name, what);
    }

    [Fact]
    public void A_key_held_down_moves_the_focus_once_and_the_debug_menu_over_the_screen_keeps_the_arrows()
    {
        using var host = new HeadlessFixture();
        var screen = Open(host);
        var dpad = screen._pDpad!;
        host.Keys.Press(KeyCode.DownArrow);
        // A full second held must move the focus by one button only. If the key repeated, the
        // focus would have gone on to Hold.
        host.StepSeconds(1f);
        host.Keys.Release(KeyCode.DownArrow);
        host.Step();
        Assert.Equal("Close", ((DpadButtonElement)dpad._pFocusElement!).name);

        var menu = KelvoDebugMenuManager._pInstance!;
        // With the debug menu open, a tap that would have moved the focus to Hold leaves it on
        // Close. Once the menus are closed, the same tap reaches the screen again.
        menu.OnShow();
        host.Keys.Tap(KeyCode.DownArrow);
        host.Step(2);
        Assert.Equal("Close", ((DpadButtonElement)dpad._pFocusElement!).name);
        menu.ExitAllMenus();
        host.Keys.Tap(KeyCode.DownArrow);
        host.Step(2);
        Assert.Equal("Hold", ((DpadButtonElement)dpad._pFocusElement!).name);
    }
}
