/*
 * Drives a KelvoDebugMenu_SystemObject page by pressing its buttons and reading its title, text
 * and labels. The constructor starts the host, adds the menu manager and the fixture component,
 * runs a frame, sets the target and only then opens the page. Each press on a field or element
 * goes one level down and "<--" goes one level up, which _pDepthCount reflects. xUnit builds a new
 * instance of the class for each test, so each starts at the component itself.
 */
using KelvoEngine;
using Trazul.Engine;

namespace Trazul.Tests.Debug.Menu;

/// <summary>The COMPONENT page browsing a fixture component with a list, a plain array and object fields.</summary>
public class ComponentPageTests : IDisposable
{
    public sealed class Crate
    {
        public string _label = "crate";
        public int _weight = 12;
        public override string ToString() => "Crate " + _label;
    }

    interface IShelf { }

    sealed class Shelf : IShelf
    {
#pragma warning disable CS0414
        /// <summary>
        /// Nothing reads this field in code; the page finds it by reflection, private as it is, and
        /// the compiler's warning about it is switched off.
        /// </summary>
        int _slots = 4;
#pragma warning restore CS0414
    }

    sealed class Loud
    {
        /// <summary>
        /// Throws on purpose, so that the page has to show a value whose text can't be made.
        /// </summary>
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    public sealed class Stockroom : Behaviour
    {
        public List<int> _counts = [3, 1, 4];
        public Crate[] _crates = [new Crate(), new Crate { _label = "second" }];
        public Crate? _main = new() { _label = "main" };
        public Crate? _missing;
        internal object _anything = new Shelf();
        internal object _loud = new Loud();
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up before the first
    /// GameObject is made.
    /// </summary>
    readonly HeadlessFixture _host = new();
    readonly KelvoDebugMenuManager _manager;
    readonly KelvoDebugMenu_SystemObject _page = new("COMPONENT");
    readonly Stockroom _room;

    public ComponentPageTests()
    {
        _manager = new GameObject("menu").AddComponent<KelvoDebugMenuManager>();
        _room = new GameObject("Room").AddComponent<Stockroom>();
        _host.Step();
        _page.SetTarget("/Room/Stockroom", typeof(Stockroom), _room);
        _manager.NavigateTo(_page);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Skips the Back button and "Refresh Info", which lead the list, leaving the buttons that
    /// depend on the current target.
    /// </summary>
    List<string?> Own() => _page._pButtons.Skip(2).Select(b => b._buttonText).ToList();

    /// <summary>
    /// Labels change with each level, so the button is looked up afresh. A label that isn't there
    /// makes the test fail on the null.
    /// </summary>
    void Open(string label) => _page.FindButtonByText(label)!.Press();

    [Fact]
    public void The_fields_of_the_component_are_its_buttons()
    {
        Assert.Equal("/Room/Stockroom (Stockroom)", _page._debugMenuName);
        Assert.Equal("Refresh Info", _page._pButtons[1]._buttonText);
        foreach (var field in new[] { "_counts", "_crates", "_main", "_missing", "_anything", "_loud" }) Assert.Contains(field, Own());
        Assert.Equal("Room (Stockroom)", _page._pDebugText);
    }

    [Fact]
    public void A_list_offers_its_elements_and_an_element_its_own_fields()
    {
        Open("_counts");
        // The title is the path followed by the type's reflection name, in which a generic type
        // with one parameter ends in `1.
        Assert.Equal("/Room/Stockroom._counts (List`1)", _page._debugMenuName);
        Assert.Equal(["<--", "Element 0", "Element 1", "Element 2"], Own());
        Open("Element 2");
        Assert.Equal("/Room/Stockroom._counts[2] (Int32)", _page._debugMenuName);
        Assert.Equal("4", _page._pDebugText);
        // An int offers no fields to open, so the way back is all that is left.
        Assert.Equal(["<--"], Own());
    }

    [Fact]
    public void A_plain_array_and_an_object_field_browse_down_and_back()
    {
        Open("_crates");
        Assert.Equal(["<--", "Element 0", "Element 1"], Own());
        Open("Element 1");
        Assert.Equal("Crate second", _page._pDebugText);
        Assert.Equal("/Room/Stockroom._crates[1] (Crate)", _page._debugMenuName);
        Assert.Equal(["<--", "_label", "_weight"], Own());
        Open("<--");
        Open("<--");
        Open("_main");
        Assert.Equal("Crate main", _page._pDebugText);
        // Two steps back return to the component at depth 1, and opening _main makes 2. Had "<--"
        // pushed a level instead of removing one, the count would be higher.
        Assert.Equal(2, _page._pDepthCount);
    }

    [Fact]
    public void A_field_without_a_value_shows_null_and_no_field_buttons()
    {
        Open("_missing");
        Assert.Equal("null", _page._pDebugText);
        Assert.Equal(["<--"], Own());
    }

    [Fact]
    public void Fields_declared_as_object_show_what_they_hold_and_a_failing_text_does_not_break_the_page()
    {
        Open("_anything");
        // The title shows the declared type, Object, while the buttons come from the Shelf
        // actually held, hence _slots.
        Assert.Equal("/Room/Stockroom._anything (Object)", _page._debugMenuName);
        Assert.Equal(["<--", "_slots"], Own());
        Open("<--");
        Open("_loud");
        Assert.StartsWith("(its text could not be made", _page._pDebugText);
    }

    [Fact]
    public void Setting_the_same_path_twice_does_not_deepen_the_stacks()
    {
        _page.SetTarget("/Room/Stockroom", typeof(Stockroom), _room);
        Assert.Equal(1, _page._pDepthCount);
        Assert.DoesNotContain("<--", Own());
    }

    [Fact]
    public void A_destroyed_component_is_not_held_and_shows_as_no_target()
    {
        Open("_main");
        Open("<--");
        EngineObject.DestroyImmediate(_room.gameObject);
        // Assert.Null looks at the reference itself, so the page must give a real null and not the
        // destroyed component.
        Assert.Null(_page._pCurrentTarget);
        _page.RefreshText();
        Assert.Equal("null", _page._pDebugText);
        // Refreshing with the target gone must not throw.
        Open("Refresh Info");
        _page.Reset();
        Assert.Equal("", _page._debugMenuName);
        Assert.Equal(0, _page._pDepthCount);
    }
}
