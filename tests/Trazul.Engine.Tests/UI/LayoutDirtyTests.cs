/*
 * Checks when the interface runs a layout pass and what sizes come out of it. The tests build a
 * small tree on a UiFixture, step it until the layout has settled, change something and step once
 * more. They then read the resulting rectangles, and where the cost matters they compare
 * LayoutPassCount before and after. An unchanged count shows that no work was done, and a higher
 * one shows that the change was noticed. Column supplies the shared starting tree and Stretched
 * the elements that follow their parent's size.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class LayoutDirtyTests
{
    /// <summary>
    /// Builds a column whose height is the sum of its children's: the group leaves child heights
    /// alone, so a's 30 and the label's 12 give 42, which the fitter writes over the initial 10.
    /// The caller owns the returned fixture and has to dispose it.
    /// </summary>
    static (UiFixture f, RectTransform col, RectTransform a, Text label) Column()
    {
        var f = new UiFixture();
        var col = UiFixture.Rect(f.Canvas.transform, "col", Vector2.Zero, new Vector2(200f, 10f));
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        g.childControlHeight = false;
        col.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = UiFixture.Rect(col, "a", Vector2.Zero, new Vector2(10f, 30f));
        var label = UiFixture.Rect(col, "label", Vector2.Zero, new Vector2(10f, 12f)).gameObject.AddComponent<Text>();
        label.fontSize = 10;
        // Lets the layout settle, so that pass counts read by the tests start from a still tree.
        f.Step(2);
        return (f, col, a, label);
    }

    [Fact]
    public void A_still_layout_is_not_recomputed()
    {
        var (f, col, _, _) = Column();
        // The fixture arrives inside a tuple, so this second variable is what disposes it when the
        // test ends.
        using var _f = f;
        int passes = f.Ui.LayoutPassCount;
        f.Step(5);
        Assert.Equal(passes, f.Ui.LayoutPassCount);
        Assert.Equal(42f, col.rect.height);
    }

    /// <summary>
    /// Layout work must follow changes to a group's own children, not changes to the object tree as
    /// a whole.
    /// </summary>
    [Fact]
    public void A_groups_own_children_are_laid_out_while_the_tree_changes_elsewhere_every_frame()
    {
        var (f, col, a, _) = Column();
        using var _f = f;
        // Pooled objects coming and going elsewhere: the tree changes every frame, the column's children do not.
        var pooled = new GameObject("pooled");
        var item = new GameObject("item");
        int passes = f.Ui.LayoutPassCount;
        for (int i = 0; i < 4; i++)
        {
            // Even turns activate the pool object and put the item under it; odd turns deactivate
            // it and move the item back to the root. Activity and parentage therefore both change
            // in each frame.
            pooled.SetActive(i % 2 == 0);
            item.transform.SetParent(i % 2 == 0 ? pooled.transform : null);
            f.Step();
        }
        Assert.Equal(passes, f.Ui.LayoutPassCount);

        pooled.SetActive(false);
        // With a's 30 gone only the label's 12 remains, which shows that the column still reacts
        // after the unrelated changes.
        a.gameObject.SetActive(false);
        f.Step();
        Assert.Equal(12f, col.rect.height, 3);
    }

    /// <summary>
    /// No property of the row or its group is touched here. Their width changes only because it is
    /// inherited through two stretched levels, so the new size has to reach the group from above:
    /// 200 / 2 = 100 per cell first, then 400 / 2 = 200.
    /// </summary>
    [Fact]
    public void A_group_moved_with_its_panel_under_a_parent_of_another_size_is_laid_out_for_it()
    {
        using var f = new UiFixture();
        var narrow = UiFixture.Rect(f.Canvas.transform, "narrow", Vector2.Zero, new Vector2(200f, 50f));
        var wide = UiFixture.Rect(f.Canvas.transform, "wide", Vector2.Zero, new Vector2(400f, 50f));
        // Panel and row stretch over their parents; the row's group spreads its two cells over its width.
        var panel = Stretched(narrow, "panel");
        var row = Stretched(panel, "row");
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childControlWidth = true;
        g.childForceExpandWidth = true;
        var cell = UiFixture.Rect(row, "cell", Vector2.Zero, new Vector2(10f, 10f));
        UiFixture.Rect(row, "other", Vector2.Zero, new Vector2(10f, 10f));
        f.Step(2);
        Assert.Equal(100f, cell.rect.width, 3);

        // Passing false keeps the panel's local values, so its zero sizeDelta makes it fill the
        // new parent.
        panel.SetParent(wide, false);
        f.Step();
        Assert.Equal(200f, cell.rect.width, 3);
    }

    [Fact]
    public void A_canvas_is_fitted_to_the_screen_only_while_it_is_not_placed_in_the_world()
    {
        using var f = new UiFixture();
        // Placed in the world before it first draws.
        var go = new GameObject("switching");
        // The object stays inactive until the mode is set, so the canvas is never active as a
        // screen canvas before this first frame.
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        go.SetActive(true);
        var rt = (RectTransform)canvas.transform;
        rt.sizeDelta = new Vector2(4f, 3f);
        f.Step();
        Assert.Equal(new Vector2(4f, 3f), rt.rect.size);

        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        f.Step();
        Assert.Equal(new Vector2(800f, 600f), rt.rect.size);

        canvas.renderMode = RenderMode.WorldSpace;
        // The size is set again because the overlay frame replaced it with 800 x 600. The screen
        // changes in the same frame, so a canvas still being fitted would come out as 1024 x 768.
        rt.sizeDelta = new Vector2(4f, 3f);
        Trazul.Engine.Rendering.Screen.SetResolution(1024, 768, false);
        f.Step();
        Assert.Equal(new Vector2(4f, 3f), rt.rect.size);
    }

    /// <summary>
    /// With anchors on opposite corners of the parent, sizeDelta is added to the parent's size, so
    /// zero gives exactly that size: 200 + 0 = 200.
    /// </summary>
    static RectTransform Stretched(Transform parent, string name)
    {
        var rt = UiFixture.Rect(parent, name, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    [Fact]
    public void Marked_and_structural_changes_are_laid_out_by_the_next_frame()
    {
        var (f, col, a, label) = Column();
        using var _f = f;
        // The steps build on each other, so their order matters: 50 + 12 = 62, then 12, 62 again,
        // 62 + 8 = 70 with b, 12 + 8 = 20 while a is ignored, 70, and 62 once b is gone.
        var steps = new (string What, Action Change, float Height)[]
        {
            ("child resized", () => a.sizeDelta = new Vector2(10f, 50f), 62f),
            ("child deactivated", () => a.gameObject.SetActive(false), 12f),
            ("child activated", () => a.gameObject.SetActive(true), 62f),
            ("child added", () => UiFixture.Rect(col, "b", Vector2.Zero, new Vector2(10f, 8f)), 70f),
            ("child ignored", () => a.gameObject.AddComponent<LayoutElement>().ignoreLayout = true, 20f),
            ("child counted again", () => a.GetComponent<LayoutElement>()!.ignoreLayout = false, 70f),
            ("child destroyed", () => EngineObject.DestroyImmediate(col.Find("b")!.gameObject), 62f),
        };
        foreach (var (what, change, height) in steps)
        {
            // Read anew for each step, so a pass run for an earlier change cannot satisfy this
            // one.
            int passes = f.Ui.LayoutPassCount;
            change();
            f.Step();
            Assert.True(f.Ui.LayoutPassCount > passes, what + " ran no pass");
            Assert.True(MathF.Abs(col.rect.height - height) < 1e-3f, $"{what}: height {col.rect.height}, expected {height}");
        }
        // Child order: the label moves to the top.
        label.transform.SetAsFirstSibling();
        f.Step();
        var lc = new Vector3[4]; var cc = new Vector3[4];
        // Reordering leaves the total height at 62, so position is compared instead: corner 1 is
        // the top left, and the first child's top must meet the column's.
        label.rectTransform.GetWorldCorners(lc); col.GetWorldCorners(cc);
        Assert.Equal(cc[1].Y, lc[1].Y, 3);
        // Screen size.
        int before = f.Ui.LayoutPassCount;
        Trazul.Engine.Rendering.Screen.SetResolution(1024, 768, false);
        f.Step();
        Assert.True(f.Ui.LayoutPassCount > before);
    }
}
