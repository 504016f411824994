/*
 * Checks how the SCENE HIERARCHY page lists, selects and switches objects. The constructor builds
 * a small scene, with Label under Panel under Canvas plus several roots that differ in flags and
 * activity, and then opens the page through a menu manager. The tests select objects by calling
 * SetCurrentObject or by pressing buttons, and read the result from the page's title and button
 * labels. The page rebuilds its buttons when the selection changes, so a button has to be looked
 * up again after each press.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace Trazul.Tests.Debug.Menu;

/// <summary>The SCENE HIERARCHY page over a small fixture scene.</summary>
public class SceneHierarchyPageTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// scene objects are created.
    /// </summary>
    readonly HeadlessFixture _host = new();
    readonly KelvoDebugMenuManager _manager;
    readonly KelvoDebugMenu_SceneHierarchy _page;
    readonly GameObject _canvas, _panel;

    public SceneHierarchyPageTests()
    {
        _manager = new GameObject("menu").AddComponent<KelvoDebugMenuManager>();
        _canvas = new GameObject("Canvas");
        _panel = new GameObject("Panel");
        _panel.transform.SetParent(_canvas.transform, false);
        new GameObject("Label").transform.SetParent(_panel.transform, false);
        new GameObject("apple");
        // These three differ in their flags alone: this one must be listed among the roots, the
        // next two must not.
        new GameObject("Only not editable and hidden") { hideFlags = HideFlags.NotEditable | HideFlags.HideInHierarchy };
        new GameObject("Not editable") { hideFlags = HideFlags.NotEditable };
        new GameObject("Hidden, never saved") { hideFlags = HideFlags.HideAndDontSave };
        var inactive = new GameObject("Zed (inactive)");
        inactive.SetActive(false);
        _host.Step();
        _page = new KelvoDebugMenu_SceneHierarchy("SCENE HIERARCHY");
        _manager.NavigateTo(_page);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaves out the page's first button, so label 0 here is _pButtons[1].
    /// </summary>
    List<string?> Labels() => _page._pButtons.Skip(1).Select(b => b._buttonText).ToList();

    [Fact]
    public void The_root_list_holds_loaded_roots_sorted_without_case_leaving_out_hidden_ones()
    {
        // An ordinal sort would put "apple" and "menu" after "Zed (inactive)". Panel and Label are
        // missing because they are not roots, while an inactive root is still listed.
        Assert.Equal(["apple", "Canvas", "menu", "Only not editable and hidden", "Zed (inactive)"], Labels());
    }

    [Fact]
    public void Selecting_an_object_lists_its_switch_parent_children_and_components()
    {
        _page.SetCurrentObject(_panel.transform);
        Assert.Equal("SCENE HIERARCHY: /Canvas/Panel", _page._debugMenuName);
        Assert.Equal(["[ON]", "^", "Label", "# Transform"], Labels());

        _page._pButtons[1].Press();
        Assert.False(_panel.activeSelf);
        // Read from the list again, since the press may have replaced the button object.
        Assert.Equal("[OFF]", _page._pButtons[1]._buttonText);

        _page.FindButtonByText("^")!.Press();
        Assert.Equal("SCENE HIERARCHY: /Canvas", _page._debugMenuName);
        // Canvas has no parent, so going up from it clears the selection and brings back the root
        // list.
        _page.FindButtonByText("^")!.Press();
        Assert.Equal("SCENE HIERARCHY", _page._debugMenuName);
        Assert.Contains("apple", Labels());
    }

    [Fact]
    public void A_destroyed_selection_counts_as_none()
    {
        _page.SetCurrentObject(_panel.transform);
        // Destroying the canvas takes its child Panel, the selected object, with it. The selection
        // then reads as null at once, but the buttons are rebuilt only by the call below.
        EngineObject.DestroyImmediate(_canvas);
        Assert.Null(_page._pCurrentObject);
        _page.OnCurrentObjectChanged();
        Assert.Equal("SCENE HIERARCHY", _page._debugMenuName);
        Assert.DoesNotContain("[ON]", Labels());
    }

    [Fact]
    public void A_component_button_opens_the_component_page_at_its_path()
    {
        _page.SetCurrentObject(_canvas.transform);
        _page.FindButtonByText("# Transform")!.Press();
        var component = Assert.IsType<KelvoDebugMenu_SystemObject>(_manager._pTopMenu);
        Assert.Equal("/Canvas/Transform (Transform)", component._debugMenuName);
        Assert.Same(_canvas.transform, component._pCurrentTarget);
    }

    [Fact]
    public void A_press_that_rebuilds_the_buttons_while_they_are_drawn_is_taken_once()
    {
        // The pointer clicks where "Canvas" is drawn; selecting it puts "[ON]" and "^" in the cells under the pointer,
        // which must not take the same click as well.
        _host.Step();
        var canvasButton = _page.FindButtonByText("Canvas")!;
        var rect = canvasButton._pRect;
        Assert.True(rect.width > 0f, "the button was never drawn");
        // Button rectangles are measured from the top of the screen and the mouse from the bottom,
        // so y is flipped: on a screen 720 high, a centre at 100 becomes 620.
        _host.Keys.MousePosition = new Vector2(rect.center.X, Screen.height - rect.center.Y);
        _host.Step();
        _host.Keys.Press(KeyCode.Mouse0);
        _host.Step();
        _host.Keys.Release(KeyCode.Mouse0);
        // The extra frames after the release give a wrongly repeated press time to show.
        _host.Step();
        _host.Step();
        Assert.Equal("SCENE HIERARCHY: /Canvas", _page._debugMenuName);
        // Still active means "[ON]" did not take the click, and the title above shows that "^" did
        // not take it either.
        Assert.True(_canvas.activeSelf);
        Assert.False(_host.Logged(LogType.Exception, ""));
    }
}
