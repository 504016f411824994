/*
 * Checks the arithmetic of the horizontal, vertical and grid layout groups against positions and
 * sizes worked out by hand. Each test builds a container on a UiFixture, sets up its group, adds
 * children and runs the layout, mostly through LayoutRebuilder.ForceRebuildLayoutImmediate, so
 * that no frame has to pass. The vertical test steps frames instead, because it also covers the
 * fitter and a child that is activated later. Results are read from each rect and from
 * TopLeftInParent, which measures in the downward direction that padding and spacing are counted
 * in.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// The child must have a RectTransform as its parent, because the cast is unconditional.
    /// Corners are in world space, so the result matches layout units only while nothing above the
    /// child is scaled or turned.
    /// </summary>
    static Vector2 TopLeftInParent(RectTransform child)
    {
        // Offset of the child's top-left corner from the parent's top-left corner, y down.
        var p = (RectTransform)child.parent!;
        var pc = new Vector3[4]; var cc = new Vector3[4];
        p.GetWorldCorners(pc); child.GetWorldCorners(cc);
        // World y points up, so the parent's top minus the child's top gives a positive distance
        // downwards.
        return new Vector2(cc[1].X - pc[1].X, pc[1].Y - cc[1].Y);
    }

    /// <summary>
    /// The LayoutElement repeats the starting size as the preferred size, which is what a group
    /// that controls its children's size reads. Without it a bare rectangle would have no preferred
    /// size to offer.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, float w, float h)
    {
        var c = UiFixture.Rect(parent, name, Vector2.Zero, new Vector2(w, h));
        var le = c.gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = w;
        le.preferredHeight = h;
        return c;
    }

    [Fact]
    public void Horizontal_group_places_children_with_padding_spacing_and_alignment()
    {
        using var f = new UiFixture();
        var row = UiFixture.Rect(f.Canvas.transform, "row", Vector2.Zero, new Vector2(300f, 100f));
        var g = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 5, 5);
        g.spacing = 4f;
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        g.childAlignment = TextAnchor.MiddleCenter;
        var a = Child(row, "a", 50f, 20f);
        var b = Child(row, "b", 30f, 40f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        Approx.Equal(new Vector2(50f, 20f), a.rect.size);
        Approx.Equal(new Vector2(30f, 40f), b.rect.size);
        // Block width 50 + 4 + 30 = 84 centred in 280 of inner width: starts at 10 + 98.
        Approx.Equal(new Vector2(108f, 40f), TopLeftInParent(a));
        // Across the row each child is centred by itself in the inner height of 100 - 10 = 90: a
        // sits at 5 + (90 - 20) / 2 = 40 and b at 5 + (90 - 40) / 2 = 30. Along it, b starts at
        // 108 + 50 + 4 = 162.
        Approx.Equal(new Vector2(162f, 30f), TopLeftInParent(b));
        Approx.Equal(10f + 84f + 10f, g.preferredWidth);
        // The preferred height is the tallest child plus padding, 40 + 5 + 5, not a sum over the
        // children.
        Approx.Equal(50f, g.preferredHeight);

        g.childAlignment = TextAnchor.UpperLeft;
        // The spare width is 280 - 84 = 196, so each of the two children gains 98. b lands at x =
        // 162 as before by coincidence, so it is a's width and position that tell the two layouts
        // apart.
        g.childForceExpandWidth = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // Expanding shares the 196 px left over equally.
        Approx.Equal(50f + 98f, a.rect.width);
        Approx.Equal(new Vector2(10f, 5f), TopLeftInParent(a));
        Approx.Equal(new Vector2(10f + 148f + 4f, 5f), TopLeftInParent(b));
    }

    /// <summary>
    /// The two 500 high children make a mistake obvious: if either were counted, the height would
    /// be far from the expected 52.
    /// </summary>
    [Fact]
    public void Vertical_group_skips_inactive_and_ignored_children_and_fitter_sizes_to_content()
    {
        using var f = new UiFixture();
        var col = UiFixture.Rect(f.Canvas.transform, "col", Vector2.Zero, new Vector2(100f, 10f));
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 2f;
        g.childForceExpandHeight = false;
        var fitter = col.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Child(col, "a", 10f, 30f);
        var hidden = Child(col, "hidden", 10f, 500f);
        hidden.gameObject.SetActive(false);
        var ignored = Child(col, "ignored", 10f, 500f);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        var b = Child(col, "b", 10f, 20f);
        f.Step();

        // Spacing is added only between children that count: 30 + 2 + 20 = 52, with no gap left
        // for the hidden or the ignored one.
        Approx.Equal(52f, col.rect.height);
        Approx.Equal(100f, a.rect.width); // force-expanded across the column
        Approx.Equal(new Vector2(0f, 0f), TopLeftInParent(a));
        Approx.Equal(new Vector2(0f, 32f), TopLeftInParent(b));

        // Activating a child changes the layout on the next frame.
        hidden.gameObject.SetActive(true);
        f.Step();
        // The activated child brings its own gap as well: 30 + 2 + 500 + 2 + 20 = 554.
        Approx.Equal(554f, col.rect.height);
    }

    [Fact]
    public void Grid_fills_rows_from_the_width_or_a_fixed_column_count()
    {
        using var f = new UiFixture();
        var grid = UiFixture.Rect(f.Canvas.transform, "grid", Vector2.Zero, new Vector2(230f, 300f));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(50f, 40f);
        g.spacing = new Vector2(10f, 5f);
        g.padding = new RectOffset(5, 5, 5, 5);
        var cells = new List<RectTransform>();
        // The cells start at 1 x 1, so the 50 x 40 checked below can only come from cellSize.
        for (int i = 0; i < 7; i++) cells.Add(UiFixture.Rect(grid, "c" + i, Vector2.Zero, new Vector2(1f, 1f)));
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        // (230 - 10 + 10) / 60 = 3 columns.
        Approx.Equal(new Vector2(50f, 40f), cells[0].rect.size);
        Approx.Equal(new Vector2(5f, 5f), TopLeftInParent(cells[0]));
        Approx.Equal(new Vector2(125f, 5f), TopLeftInParent(cells[2]));
        Approx.Equal(new Vector2(5f, 50f), TopLeftInParent(cells[3]));
        // Cells advance by 60 across and 45 down, so index 6 opens the third row at 5 + 2 * 45 =
        // 95. Seven cells in three columns need three rows, which gives the preferred height of
        // 140.
        Approx.Equal(new Vector2(5f, 95f), TopLeftInParent(cells[6]));
        Approx.Equal(5f + 3 * 40f + 2 * 5f + 5f, g.preferredHeight);

        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // The width has room for three columns, so index 2 opening the second row shows that the
        // fixed count wins. Index 6 then opens the fourth row at 5 + 3 * 45 = 140.
        g.constraintCount = 2;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        Approx.Equal(new Vector2(5f, 50f), TopLeftInParent(cells[2]));
        Approx.Equal(new Vector2(5f, 140f), TopLeftInParent(cells[6]));
    }

    /// <summary>
    /// The inner row starts with no size at all, so its height of 70 has to come up from its
    /// tallest child. Its width comes down from the outer group instead, which stretches it to 400
    /// although it prefers only 40 + 40 = 80.
    /// </summary>
    [Fact]
    public void Nested_groups_take_their_childrens_preferred_sizes()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Rect(f.Canvas.transform, "outer", Vector2.Zero, new Vector2(400f, 400f));
        var og = outer.gameObject.AddComponent<VerticalLayoutGroup>();
        og.childForceExpandHeight = false;
        og.childControlWidth = true;
        var inner = UiFixture.Rect(outer, "inner", Vector2.Zero, Vector2.Zero);
        var ig = inner.gameObject.AddComponent<HorizontalLayoutGroup>();
        ig.childForceExpandWidth = false;
        ig.childForceExpandHeight = false; // else the row reports a flexible height and takes the spare space
        Child(inner, "x", 40f, 70f);
        Child(inner, "y", 40f, 10f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(outer);
        Approx.Equal(70f, inner.rect.height);
        Approx.Equal(400f, inner.rect.width);
        Approx.Equal(80f, ig.preferredWidth);
    }

    [Fact]
    public void Text_preferred_size_drives_layout_with_wrapping()
    {
        using var f = new UiFixture();
        var col = UiFixture.Rect(f.Canvas.transform, "col", Vector2.Zero, new Vector2(100f, 400f));
        var g = col.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        var label = UiFixture.Rect(col, "label", Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Text>();
        label.fontSize = 10;
        // 5 px per character: "aaaa bbbb cccc dddd eeee" (24 chars) wraps at 100 px into two lines.
        label.text = "aaaa bbbb cccc dddd eeee";
        LayoutRebuilder.ForceRebuildLayoutImmediate(col);
        // The preferred width is that of the unwrapped text, 24 * 5 = 120. The height depends on
        // the width actually given: 19 characters take 95 of the 100 px, "eeee" moves to a second
        // line, and that line adds 12 to the first one's 10.
        Approx.Equal(120f, label.preferredWidth);
        Approx.Equal(10f + 12f, label.rectTransform.rect.height);
    }
}
