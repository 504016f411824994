/*
 * Checks which objects a raycast at a screen point reports, and in what order from front to back.
 * Each test builds overlapping images, updates the layout, and compares the names returned by
 * NamesAt with the expected stack. The order follows the canvases' sorting order first and the
 * hierarchy within a canvas second, while groups, masks, flags and inactive objects take images
 * out of the list.
 */
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class RaycastTests
{
    /// <summary>
    /// Casts through the event system with fresh pointer data that carries only a position, and
    /// keeps the order in which the hits are returned, so index 0 is the topmost object.
    /// </summary>
    static List<string> NamesAt(UiFixture f, Vector2 screen)
    {
        var hits = new List<RaycastResult>();
        f.Events.RaycastAll(new PointerEventData(f.Events) { position = screen }, hits);
        return hits.ConvertAll(h => h.gameObject!.name);
    }

    [Fact]
    public void Higher_sorting_order_wins_then_later_siblings_are_on_top()
    {
        using var f = new UiFixture();
        var top = f.NewCanvas("Top", 5);
        UiFixture.Image(f.Canvas.transform, "low-first", Vector2.Zero, new Vector2(100f, 100f));
        UiFixture.Image(f.Canvas.transform, "low-second", Vector2.Zero, new Vector2(100f, 100f));
        // Added after the low images, but it is the canvas order, 5 against 0, that puts it in
        // front of them; its child in turn lies over its parent.
        var parent = UiFixture.Image(top.transform, "high-parent", Vector2.Zero, new Vector2(100f, 100f));
        UiFixture.Image(parent.transform, "high-child", Vector2.Zero, new Vector2(50f, 50f));
        f.Ui.UpdateLayout();

        Assert.Equal(new[] { "high-child", "high-parent", "low-second", "low-first" }, NamesAt(f, UiFixture.Screen(Vector2.Zero)));
        // Outside the child only the larger images are hit.
        Assert.Equal(new[] { "high-parent", "low-second", "low-first" }, NamesAt(f, UiFixture.Screen(new Vector2(40f, 40f))));

        // Minus one is below the fixture canvas's 0, so the whole canvas drops behind. No layout
        // update follows: the new order must count at the next raycast.
        top.sortingOrder = -1;
        Assert.Equal("low-second", NamesAt(f, UiFixture.Screen(Vector2.Zero))[0]);
    }

    [Fact]
    public void Groups_raycast_targets_masks_and_inactive_objects_are_honoured()
    {
        using var f = new UiFixture();
        // The images after this one all lie over it at the centre, and each is passed over for a
        // different reason: a non-blocking group, a cleared raycastTarget and an inactive object.
        var under = UiFixture.Image(f.Canvas.transform, "under", Vector2.Zero, new Vector2(200f, 200f));
        var blocked = UiFixture.Image(f.Canvas.transform, "blocked", Vector2.Zero, new Vector2(100f, 100f));
        var group = blocked.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var deaf = UiFixture.Image(f.Canvas.transform, "deaf", Vector2.Zero, new Vector2(100f, 100f));
        deaf.raycastTarget = false;
        var hidden = UiFixture.Image(f.Canvas.transform, "hidden", Vector2.Zero, new Vector2(100f, 100f));
        hidden.gameObject.SetActive(false);
        // Centred 150 up with a height of 50, the window spans 125 to 175, clear of the image
        // below, which ends at 100. Only the masked image can be hit there.
        var window = UiFixture.Rect(f.Canvas.transform, "window", new Vector2(0f, 150f), new Vector2(50f, 50f));
        window.gameObject.AddComponent<RectMask2D>();
        UiFixture.Image(window, "masked", Vector2.Zero, new Vector2(200f, 50f));
        f.Ui.UpdateLayout();

        Assert.Equal(new[] { "under" }, NamesAt(f, UiFixture.Screen(Vector2.Zero)));
        // The masked image is wider than its mask: hit inside the mask only.
        Assert.Equal(new[] { "masked" }, NamesAt(f, UiFixture.Screen(new Vector2(0f, 150f))));
        // The image reaches 100 to the side but the mask ends at 25, so a point at 80 is on the
        // image and still misses.
        Assert.Empty(NamesAt(f, UiFixture.Screen(new Vector2(80f, 150f))));

        group.blocksRaycasts = true;
        // The blocked image now comes first, although the deaf and hidden ones are later siblings,
        // so those two are still skipped.
        Assert.Equal("blocked", NamesAt(f, UiFixture.Screen(Vector2.Zero))[0]);
        // A lower group that ignores its parents blocks again even under a non-blocking group.
        group.blocksRaycasts = false;
        var inner = UiFixture.Image(blocked.transform, "inner", Vector2.Zero, new Vector2(20f, 20f));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.ignoreParentGroups = true;
        Assert.Equal("inner", NamesAt(f, UiFixture.Screen(Vector2.Zero))[0]);
    }

    [Fact]
    public void Override_sorting_canvas_inside_another_sorts_on_its_own()
    {
        using var f = new UiFixture();
        var other = f.NewCanvas("Other", 3);
        UiFixture.Image(other.transform, "other", Vector2.Zero, new Vector2(100f, 100f));
        // The nested canvas has no image of its own, so only its child can show up among the hits.
        var nestedGo = UiFixture.Rect(f.Canvas.transform, "nested", Vector2.Zero, new Vector2(100f, 100f)).gameObject;
        var nested = nestedGo.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 10;
        UiFixture.Image(nestedGo.transform, "popup", Vector2.Zero, new Vector2(50f, 50f));
        f.Ui.UpdateLayout();
        Assert.Equal(new[] { "popup", "other" }, NamesAt(f, UiFixture.Screen(Vector2.Zero)));
        // Without the override its own order of 10 is ignored and it sorts with its parent at 0,
        // behind the other canvas at 3.
        nested.overrideSorting = false;
        Assert.Equal(new[] { "other", "popup" }, NamesAt(f, UiFixture.Screen(Vector2.Zero)));
    }

    [Fact]
    public void A_canvas_moved_under_another_takes_its_order_and_out_again_its_own()
    {
        using var f = new UiFixture();
        var middle = f.NewCanvas("Middle", 5);
        UiFixture.Image(middle.transform, "middle", Vector2.Zero, new Vector2(100f, 100f));
        var top = f.NewCanvas("Top", 10);
        UiFixture.Image(top.transform, "top", Vector2.Zero, new Vector2(100f, 100f));
        f.Ui.UpdateLayout();
        Assert.Equal(new[] { "top", "middle" }, NamesAt(f, UiFixture.Screen(Vector2.Zero)));

        // Under the order-0 canvas the top canvas no longer sorts on its own: it draws (and is hit) inside its parent.
        top.transform.SetParent(f.Canvas.transform);
        f.Ui.UpdateLayout();
        Assert.Equal(new[] { "middle", "top" }, NamesAt(f, UiFixture.Screen(Vector2.Zero)));

        // As a root again it sorts by its own order of 10, which must have survived the time under
        // the parent.
        top.transform.SetParent(null);
        f.Ui.UpdateLayout();
        Assert.Equal(new[] { "top", "middle" }, NamesAt(f, UiFixture.Screen(Vector2.Zero)));
    }
}
