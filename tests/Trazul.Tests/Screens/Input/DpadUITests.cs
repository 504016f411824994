/*
 * Checks how DpadUI moves the focus between elements: which neighbour a direction picks, who is
 * told of a change, and which elements are targets at all. FakeScreen and FakeElement answer its
 * questions from plain fields that a test sets, and record what they are told. A screen comes on
 * with OnShowScreen and then OnShowScreenComplete, and leaves with OnExitScreen and then
 * OnExitScreenComplete. Blocking takes hold at the first of these calls, while a new screen's
 * elements can take the focus only after the second. Positions are pixels with y growing
 * downwards, so the direction (0, -1) means up.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Screens.Input;

public class DpadUITests
{
    sealed class FakeScreen : DpadUI.IScreen
    {
        public readonly List<DpadUI.IElement> _elements = new();
        /// <summary>
        /// Gains and losses share one list, so their order can be checked as well as their number.
        /// </summary>
        public readonly List<string> _heard = new();
        public DpadUI.IElement? _initial;
        public int _depth;
        public bool _blocking, _scrollH, _scrollV;
        /// <summary>
        /// Null means that the screen has no blocking element; 0 would be a real depth.
        /// </summary>
        public int? _blockingElementDepth;

        public int _pElementCount => _elements.Count;
        public DpadUI.IElement GetElement(int i) => _elements[i];
        public DpadUI.IElement? _pInitialFocusElement => _initial;
        public int _pDepth => _depth;
        public bool _pIsBlocking => _blocking;
        public bool _pIsScrollingHorizontal => _scrollH;
        public bool _pIsScrollingVertical => _scrollV;

        public bool GetBlockingElementDepth(out int depth)
        {
            // The depth is 0 when there is no blocking element, so only the returned flag tells
            // the two cases apart.
            depth = _blockingElementDepth ?? 0;
            return _blockingElementDepth.HasValue;
        }

        public void OnElementGainedFocus(DpadUI.IElement element) => _heard.Add("gained " + element);
        public void OnElementLostFocus(DpadUI.IElement element) => _heard.Add("lost " + element);

        /// <summary>
        /// The order of the Add calls matters: without an initial element the focus goes to the
        /// first one that can be a target, and equal gaps are settled the same way.
        /// </summary>
        public FakeElement Add(string name, float x, float y, float w = 100f, float h = 50f, int depth = 0)
        {
            var e = new FakeElement(name, this, new Rect(x, y, w, h), depth);
            _elements.Add(e);
            return e;
        }
    }

    /// <summary>
    /// The rectangle never changes; a refresh is only counted, which lets the tests see how often
    /// it was asked for.
    /// </summary>
    sealed class FakeElement(string name, DpadUI.IScreen screen, Rect rect, int depth) : DpadUI.IElement
    {
        public bool _visible = true;
        public int _refreshed;
        public bool _focused;

        public DpadUI.IScreen? _pScreen => screen;
        public Rect _pRect => rect;
        public int _pDepth => depth;
        public bool _pIsVisible => _visible;
        public void RefreshRect() => _refreshed++;
        public void OnGainedFocus() => _focused = true;
        public void OnLostFocus() => _focused = false;
        /// <summary>
        /// The name is what the event lists, the screens' records and the layout cases compare.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>
    /// Takes each screen through both steps before the next one starts, so a later screen finds the
    /// earlier ones complete and may take the focus from them.
    /// </summary>
    static DpadUI Show(params FakeScreen[] screens)
    {
        var dpad = new DpadUI("test");
        foreach (var s in screens)
        {
            dpad.OnShowScreen(s);
            dpad.OnShowScreenComplete(s);
        }
        return dpad;
    }

    // Layouts in y-down pixels around the focus "F" at (0, 0, 100, 50), with a direction.
    public static TheoryData<string, string, (string Name, float X, float Y, float W, float H)[], float, float> Layouts => new()
    {
        // A is close (gap 50 straight right); B is nearer (22.4) but 26.6° off: any close match wins.
        { "a close match beats a nearer allowed one", "A", [("A", 150, 0, 100, 50), ("B", 120, 60, 50, 50)], 1, 0 },
        { "an allowed match without a close one", "B", [("B", 120, 60, 50, 50)], 1, 0 },
        { "straight above is never right", "", [("U", 0, -100, 100, 50)], 1, 0 },
        { "straight above is up", "U", [("U", 0, -100, 100, 50), ("A", 150, 0, 100, 50)], 0, -1 },
        { "equal gaps: the first activated", "C1", [("C1", 150, 0, 100, 20), ("C2", 150, 30, 100, 20)], 1, 0 },
        { "the smaller gap among close ones", "N", [("FAR", 300, 0, 100, 50), ("N", 120, 0, 100, 50)], 1, 0 },
        // Overlapping rectangles have no gap: the centres give the way. 2 px on along the direction is close.
        { "an overlap just ahead", "O", [("A", 150, 0, 100, 50), ("O", 2, 0, 100, 50)], 1, 0 },
        // Its centre lies 76° off the direction (10 right, 40 down): not a match however far the centres are apart.
        { "an overlap mostly below is not right", "A", [("A", 150, 0, 100, 50), ("O", 10, 40, 100, 50)], 1, 0 },
        { "an overlap on the same centre points nowhere", "", [("O", 0, 0, 100, 50)], 1, 0 },
        { "beyond 60 degrees is never chosen", "", [("D", 110, 100, 50, 50)], 1, 0 },
        { "a zero direction chooses nothing", "", [("A", 150, 0, 100, 50)], 0, 0 },
    };

    /// <summary>
    /// Close matches are looked at first and the smallest gap among them wins; only without one do
    /// the wider matches count. Worked for D: from the focus's corner the gap is 10 across and 50
    /// down, about 79° off to the right, so it is refused. FAR and N are both straight ahead with
    /// gaps of 200 and 20, so N wins. An empty expected name means that the focus stays on F.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_best_target_is_picked_by_cone_then_gap(string why, string expected, (string Name, float X, float Y, float W, float H)[] others, float dx, float dy)
    {
        using var host = new HeadlessFixture();
        var screen = new FakeScreen();
        // Everything 300 down, so the cases above the focus are still on the window.
        var focus = screen.Add("F", 0, 300);
        foreach (var o in others) screen.Add(o.Name, o.X, o.Y + 300f, o.W, o.H);
        var dpad = Show(screen);
        Assert.Same(focus, dpad._pFocusElement);

        dpad.ChangeFocus(new Vector2(dx, dy));

        var now = dpad._pFocusElement!.ToString();
        Assert.True((expected == "" ? "F" : expected) == now, why + ": focus on " + now);
    }

    [Fact]
    public void Focus_changes_tell_the_elements_their_screens_and_the_listeners_once()
    {
        using var host = new HeadlessFixture();
        var screen = new FakeScreen();
        var a = screen.Add("A", 0, 0);
        var b = screen.Add("B", 150, 0);
        // B is second in the list, so the focus landing on it shows that the screen's own choice
        // goes before the order.
        screen._initial = b;
        var events = new List<string>();
        var dpad = new DpadUI("test");
        dpad._pOnFocusElementChanged += (o, n) => events.Add((o?.ToString() ?? "none") + ">" + (n?.ToString() ?? "none"));
        dpad.OnShowScreen(screen);
        Assert.Null(dpad._pFocusElement);
        dpad.OnShowScreenComplete(screen);
        Assert.Same(b, dpad._pFocusElement);
        Assert.Equal(1, a._refreshed);

        dpad.ChangeFocus(new Vector2(-1f, 0f));
        Assert.True(a._focused && !b._focused);
        // Setting the element that already has the focus is no change: the event list below holds
        // B>A only once.
        dpad._pFocusElement = a;
        dpad._pFocusElement = null;
        Assert.Equal(["none>B", "B>A", "A>none"], events);
        // The old element's loss is reported before the new one's gain, and clearing the focus
        // reports a loss alone.
        Assert.Equal(["gained B", "lost B", "gained A", "lost A"], screen._heard);

        // Without a focus there is no place to measure from, so the move is refused with a
        // warning.
        dpad.ChangeFocus(new Vector2(1f, 0f));
        Assert.True(host.Logged(LogType.Warning, "[DpadUI:test] ChangeFocus: Cannot change focus because no current focus"));
    }

    [Fact]
    public void A_blocking_screen_hides_the_one_below_until_it_has_gone()
    {
        using var host = new HeadlessFixture();
        var under = new FakeScreen { _depth = 1 };
        var u1 = under.Add("U1", 0, 0);
        var u2 = under.Add("U2", 150, 0);
        var over = new FakeScreen { _depth = 2, _blocking = true };
        var o1 = over.Add("O1", 0, 200);
        var dpad = Show(under);
        // Moved off the default U1, so that it shows below whether the old focus is remembered.
        dpad._pFocusElement = u2;

        // The focus on the screen below is no longer a target once the blocking screen shows: none until the
        // blocking screen's elements arrive.
        dpad.OnShowScreen(over);
        Assert.Null(dpad._pFocusElement);
        dpad.OnShowScreenComplete(over);
        Assert.Same(o1, dpad._pFocusElement);
        dpad.ChangeFocus(new Vector2(1f, 0f));
        Assert.Same(o1, dpad._pFocusElement);
        Assert.False(dpad.IsTargetable(u2));

        // Starting the exit already clears the focus; the screen below gets it back only when the
        // exit is complete. It then goes to U1, the first element, and not to U2, which had it
        // before.
        dpad.OnExitScreen(over);
        Assert.Null(dpad._pFocusElement);
        dpad.OnExitScreenComplete(over);
        Assert.Same(u1, dpad._pFocusElement);
        Assert.True(dpad.IsTargetable(u2));
        Assert.Equal(1, dpad._pActiveScreenCount);
        // Showing twice adds nothing twice.
        dpad.OnShowScreen(under);
        dpad.OnShowScreenComplete(under);
        Assert.Equal(1, dpad._pActiveScreenCount);
        Assert.Equal(2, dpad._pActiveElements.Count);
    }

    [Fact]
    public void A_blocking_element_blocks_its_screens_lower_elements_and_every_lower_screen()
    {
        using var host = new HeadlessFixture();
        var low = new FakeScreen { _depth = 1 };
        var l = low.Add("L", 0, 0);
        // The screen's depth of 3 and the blocking element depth of 5 are separate scales: the 5
        // is compared with this screen's elements, the 3 with other screens.
        var popup = new FakeScreen { _depth = 3, _blockingElementDepth = 5 };
        var below = popup.Add("P4", 0, 100, depth: 4);
        var atDepth = popup.Add("P5", 0, 200, depth: 5);
        var above = popup.Add("P6", 0, 300, depth: 6);
        var dpad = Show(low, popup);
        // Elements at the blocking depth or above it stay targets, so P5 and P6 remain and P4 is
        // out. The lower screen is out as a whole, although L had the focus before the popup came.
        Assert.False(dpad.IsTargetable(l));
        Assert.False(dpad.IsTargetable(below));
        Assert.True(dpad.IsTargetable(atDepth));
        Assert.True(dpad.IsTargetable(above));
        // P4 comes first in the list but is blocked, so the focus passes over it to the next one.
        Assert.Same(atDepth, dpad._pFocusElement);

        // A blocking screen above it takes over and clears the element depth.
        var top = new FakeScreen { _depth = 4, _blocking = true };
        var t = top.Add("T", 300, 0);
        dpad.OnShowScreen(top);
        dpad.OnShowScreenComplete(top);
        Assert.False(dpad.IsTargetable(atDepth));
        Assert.Same(t, dpad._pFocusElement);
    }

    [Fact]
    public void Elements_off_the_window_are_targets_only_on_a_screen_that_scrolls_that_way()
    {
        using var host = new HeadlessFixture();
        var still = new FakeScreen();
        // Spans -300 to -200 across, wholly left of the window; the element added after it lies
        // far below it.
        var left = still.Add("Left", -300, 0);
        var below = still.Add("Below", 0, 5000);
        var scrolling = new FakeScreen { _scrollH = true, _scrollV = true };
        var left2 = scrolling.Add("Left2", -300, 0);
        var below2 = scrolling.Add("Below2", 0, 5000);
        // Inside the window and on a scrolling screen, so its visibility flag is the one thing
        // that can rule it out.
        var hidden = scrolling.Add("Hidden", 0, 0);
        hidden._visible = false;
        var dpad = Show(still, scrolling);
        Assert.False(dpad.IsTargetable(left));
        Assert.False(dpad.IsTargetable(below));
        Assert.True(dpad.IsTargetable(left2));
        Assert.True(dpad.IsTargetable(below2));
        Assert.False(dpad.IsTargetable(hidden));
        // The first screen offers no target at all, so the focus waits for the second and takes
        // its first element, even though that one is off the window.
        Assert.Same(left2, dpad._pFocusElement);
    }

    [Fact]
    public void A_layout_change_with_new_elements_adds_them_and_without_a_list_takes_the_screen_afresh()
    {
        using var host = new HeadlessFixture();
        var screen = new FakeScreen();
        var a = screen.Add("A", 0, 0);
        var dpad = Show(screen);
        // Adding to the shown screen tells the dpad nothing; B becomes known only through the
        // layout call that follows.
        var b = screen.Add("B", 150, 0);
        dpad.OnScreenLayoutChanged(screen, true, [b]);
        Assert.Equal(2, dpad._pActiveElements.Count);
        Assert.Equal(2, a._refreshed);   // shown, then every element of the screen after the change

        screen._elements.Remove(a);
        // With no list the screen's elements are read again from the start: A, which is gone, is
        // dropped, B is not entered twice, and the focus moves from A to B.
        dpad.OnScreenLayoutChanged(screen, true, null);
        Assert.Equal([b], dpad._pActiveElements);
        Assert.Same(b, dpad._pFocusElement);
    }
}
