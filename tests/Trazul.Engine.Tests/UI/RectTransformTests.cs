/*
 * Checks how anchors, pivot, offsets and sizes turn into world rectangles, and how canvas scaling
 * and component changes affect them. The tests set properties on a rectangle under the fixture's
 * 800 by 600 canvas and read back its world corners, which on this overlay canvas are screen
 * pixels with the origin at the lower left. Expected numbers can be worked out by hand from the
 * parent's size. Most reads follow the writes directly, without a layout update, so the values
 * must be current at once.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span times the parent's size plus sizeDelta, and the pivot sits at
    /// anchoredPosition from the anchor point. In the fourth row the anchors span the whole canvas,
    /// so the width is 800 - 20 = 780 and the centred pivot leaves 10 on each side. In the last row
    /// the pivot is on the top edge at 600, so a height of 80 starts at 520.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect (x, y, w, h) in an 800 x 600 canvas
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 350f, 275f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 690f, 530f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 780f, 560f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 520f, 800f, 80f)]
    public void Anchors_pivot_and_size_place_the_rectangle(float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py,
        float posX, float posY, float sdX, float sdY, float x, float y, float w, float h)
    {
        using var f = new UiFixture();
        var rt = new GameObject("r").AddComponent<RectTransform>();
        // False keeps the local values instead of preserving the world pose.
        rt.SetParent(f.Canvas.transform, false);
        rt.anchorMin = new Vector2(aMinX, aMinY);
        rt.anchorMax = new Vector2(aMaxX, aMaxY);
        rt.pivot = new Vector2(px, py);
        rt.sizeDelta = new Vector2(sdX, sdY);
        rt.anchoredPosition = new Vector2(posX, posY);
        // GetWorldCorners fills the array clockwise from the lower left: lower left, upper left,
        // upper right, lower right.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Approx.Equal(new Vector3(x, y, 0f), corners[0]);
        Approx.Equal(new Vector3(x, y + h, 0f), corners[1]);
        Approx.Equal(new Vector3(x + w, y + h, 0f), corners[2]);
        Approx.Equal(new Vector3(x + w, y, 0f), corners[3]);
        Approx.Equal(w, rt.rect.width);
        Approx.Equal(h, rt.rect.height);
        // The rect is measured from the pivot, so its left edge is minus the pivot's share of the
        // width: -50 for a width of 100 and a pivot of 0.5.
        Approx.Equal(-px * w, rt.rect.x);
    }

    [Fact]
    public void Offsets_move_edges_and_keep_the_other_edge()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect(f.Canvas.transform, "r", Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // Offsets run from each anchor to the matching corner, so with full stretch a negative
        // offsetMax is an inset from the upper right.
        rt.offsetMin = new Vector2(10f, 20f);
        rt.offsetMax = new Vector2(-30f, -40f);
        Approx.Equal(new Vector2(10f, 20f), rt.offsetMin);
        Approx.Equal(new Vector2(-30f, -40f), rt.offsetMax);
        // The size delta is offsetMax minus offsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Approx.Equal(new Vector2(-40f, -60f), rt.sizeDelta);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Approx.Equal(new Vector3(10f, 20f, 0f), corners[0]);
        Approx.Equal(new Vector3(770f, 560f, 0f), corners[2]);
        // Moving the lower-left edge leaves the upper-right edge in place.
        rt.offsetMin = new Vector2(0f, 0f);
        Approx.Equal(new Vector2(-30f, -40f), rt.offsetMax);
    }

    [Fact]
    public void Inset_from_edges_and_size_with_anchors()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect(f.Canvas.transform, "r", Vector2.Zero, new Vector2(50f, 50f));
        // Each call sets one axis only, so two are needed to place the rectangle: x runs from 15
        // to 15 + 120 = 135, and y from 600 - 5 = 595 down to 565.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 15f, 120f);
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 5f, 30f);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Approx.Equal(new Vector3(15f, 565f, 0f), corners[0]);
        Approx.Equal(new Vector3(135f, 595f, 0f), corners[2]);

        // The right edge lies at 800 - 10 = 790 and the left edge 100 before it, which replaces
        // the earlier left inset.
        rt.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Right, 10f, 100f);
        rt.GetWorldCorners(corners);
        Approx.Equal(690f, corners[0].X);
        Approx.Equal(790f, corners[2].X);

        var stretch = UiFixture.Rect(f.Canvas.transform, "s", Vector2.Zero, Vector2.Zero);
        stretch.anchorMin = new Vector2(0.25f, 0f);
        stretch.anchorMax = new Vector2(0.75f, 1f);
        // The anchors span half of 800, which is 400, so a width of 300 needs a size delta of
        // -100.
        stretch.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300f);
        Approx.Equal(300f, stretch.rect.width);
        Approx.Equal(-100f, stretch.sizeDelta.X);
    }

    [Fact]
    public void Children_keep_anchored_positions_when_the_parent_resizes()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Rect(f.Canvas.transform, "panel", Vector2.Zero, new Vector2(200f, 100f));
        var corner = UiFixture.Rect(panel, "corner", new Vector2(-5f, -5f), new Vector2(10f, 10f));
        corner.anchorMin = corner.anchorMax = Vector2.One;
        corner.anchoredPosition = new Vector2(-5f, -5f);
        // The panel's upper right moves from (500, 350) to (600, 450). The child is anchored
        // there, so it follows while its anchored position keeps its value.
        panel.sizeDelta = new Vector2(400f, 300f);
        Approx.Equal(new Vector2(-5f, -5f), corner.anchoredPosition);
        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        // Panel's top right is (600, 450); the corner's centre sits 5 px inside it.
        Approx.Equal(new Vector3(600f, 450f, 0f), corners[2]);
    }

    [Fact]
    public void Position_writes_move_the_anchored_position_and_3d_keeps_z()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect(f.Canvas.transform, "r", Vector2.Zero, new Vector2(10f, 10f));
        // The anchors are at the parent's centre, (400, 300), so the world position (500, 350)
        // reads back as (100, 50).
        rt.position = new Vector3(500f, 350f, 0f);
        Approx.Equal(new Vector2(100f, 50f), rt.anchoredPosition);
        rt.anchoredPosition3D = new Vector3(1f, 2f, 3f);
        Approx.Equal(new Vector3(1f, 2f, 3f), rt.anchoredPosition3D);
        Approx.Equal(3f, rt.localPosition.Z);
    }

    [Fact]
    public void Canvas_scaler_matches_width_or_height()
    {
        using var f = new UiFixture();
        var scaler = f.Canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(400f, 600f);
        // Zero matches the width alone: 800 / 400 = 2. The root then measures 800 / 2 by 600 / 2
        // in its own units.
        scaler.matchWidthOrHeight = 0f;
        f.Ui.UpdateLayout();
        Approx.Equal(2f, f.Canvas.scaleFactor);
        var root = (RectTransform)f.Canvas.transform;
        Approx.Equal(new Vector2(400f, 300f), root.rect.size);
        // A full-canvas child still covers the whole screen in pixels.
        var full = UiFixture.Rect(root, "full", Vector2.Zero, Vector2.Zero);
        full.anchorMin = Vector2.Zero; full.anchorMax = Vector2.One;
        var corners = new Vector3[4];
        full.GetWorldCorners(corners);
        Approx.Equal(new Vector3(800f, 600f, 0f), corners[2]);

        // One matches the height alone: 600 / 600 = 1.
        scaler.matchWidthOrHeight = 1f;
        f.Ui.UpdateLayout();
        Approx.Equal(1f, f.Canvas.scaleFactor);
        // A zero reference resolution would mean dividing by zero; the scaler answers with a
        // factor of 1 instead.
        scaler.referenceResolution = Vector2.Zero;
        Assert.Equal(1f, scaler.ComputeScaleFactor(new Vector2(800f, 600f)));
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_plain_transform_and_keeps_the_hierarchy()
    {
        using var f = new UiFixture();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        // The child is attached before the swap, so its parent link starts out pointing at the
        // plain transform and has to be carried over to the new one.
        child.transform.SetParent(parent.transform, false);
        var rt = parent.AddComponent<RectTransform>();
        Assert.Same(rt, parent.transform);
        Assert.Same(rt, child.transform.parent);
        Assert.Equal(1, rt.childCount);
    }

    [Fact]
    public void A_camera_canvas_without_a_camera_draws_as_an_overlay_with_one_warning()
    {
        using var f = new UiFixture();
        f.Canvas.renderMode = RenderMode.ScreenSpaceCamera;
        UiFixture.Image(f.Canvas.transform, "img", Vector2.Zero, new Vector2(10f, 10f));
        // Three frames, because the warning must come once and not once per frame.
        f.Step(3);
        Assert.Single(f.Logs, l => l.Type == LogType.Warning && l.Text.Contains("has none"));
        Assert.True(f.Ui.DrawList.Count > 0);
    }
}
