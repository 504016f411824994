/*
 * Checks the conversion of screen points into rectangles, first on an overlay canvas without a
 * camera and then on a free-standing rectangle seen by one. A second test checks that disabling a
 * nested canvas removes its content from both the draw list and the raycasts.
 */
using Trazul.Engine.Rendering;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class RectTransformUtilityTests
{
    [Fact]
    public void Screen_points_map_into_overlay_and_camera_rectangles()
    {
        using var f = new UiFixture();
        var rt = UiFixture.Rect(f.Canvas.transform, "r", new Vector2(100f, 0f), new Vector2(40f, 40f));
        // The rectangle's centre is at pixel (500, 300), so the point lies (10, 5) from its pivot.
        // An overlay canvas takes null for the camera.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(510f, 305f), null, out var local));
        Approx.Equal(new Vector2(10f, 5f), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(510f, 305f)));
        // Half the width is 20, so the rectangle ends at 520 and 530 is outside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(530f, 305f)));

        var cam = new GameObject("cam").AddComponent<Camera>();
        var world = new GameObject("plane").AddComponent<RectTransform>();
        world.sizeDelta = new Vector2(4f, 4f);
        world.position = new Vector3(0f, 0f, 10f);
        // The screen centre looks straight along the camera's axis and meets the rectangle's plane
        // 10 units ahead.
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(world, new Vector2(400f, 300f), cam, out var hit));
        Approx.Equal(new Vector3(0f, 0f, 10f), hit, 1e-3f);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(world, new Vector2(400f, 300f), cam));
        // The plane is now behind the camera, so the ray never reaches it and the conversion
        // reports failure.
        world.position = new Vector3(0f, 0f, -10f);
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(world, new Vector2(400f, 300f), cam, out _));
    }

    [Fact]
    public void A_disabled_nested_canvas_hides_and_deafens_its_subtree()
    {
        using var f = new UiFixture();
        var holder = UiFixture.Rect(f.Canvas.transform, "pooled", Vector2.Zero, new Vector2(50f, 50f));
        var nested = holder.gameObject.AddComponent<Canvas>();
        UiFixture.Image(holder, "row", Vector2.Zero, new Vector2(50f, 50f));
        f.Step();
        Assert.Equal(1, f.Ui.DrawList.Count);
        nested.enabled = false;
        // The draw list is read after a new frame, which leaves the disabled canvas out.
        f.Step();
        Assert.Equal(0, f.Ui.DrawList.Count);
        var hits = new List<RaycastResult>();
        f.Events.RaycastAll(new PointerEventData(f.Events) { position = UiFixture.Screen(Vector2.Zero) }, hits);
        Assert.Empty(hits);
    }
}
