/*
 * Covers the interface helpers: screen rectangles, edge offsets, scrolling to an element, purchase
 * buttons and the frame counter. Layout tests build a small tree with Canvas and Box inside a
 * HeadlessFixture, and force a canvas update before they read positions that depend on layout.
 * Purchase tests reuse the same label and images from call to call, so leftovers of an earlier
 * cost would show.
 */
using System.Numerics;
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;
using Trazul.Engine.Rendering;
using Trazul.Engine.UI;

namespace Trazul.Tests.Core.UI;

public class InterfaceHelperTests
{
    /// <summary>
    /// The method has the same name as the engine type, so static calls on that type inside this
    /// class must spell out its namespace.
    /// </summary>
    static RectTransform Canvas(out Canvas canvas)
    {
        var go = new GameObject("Canvas");
        var rt = go.AddComponent<RectTransform>();
        canvas = go.AddComponent<Canvas>();
        Trazul.Engine.UI.Canvas.ForceUpdateCanvases();
        return rt;
    }

    /// <summary>
    /// Anchors and pivot all sit at the bottom left, so position is the distance from the parent's
    /// lower left corner to the box's own.
    /// </summary>
    static RectTransform Box(Transform parent, Vector2 position, Vector2 size, string name = "box")
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    [Fact]
    public void Screen_rect_of_an_overlay_element_in_pixels()
    {
        using var host = new HeadlessFixture();
        var root = Canvas(out _);
        var box = Box(root, new Vector2(100f, 50f), new Vector2(200f, 80f));
        // The box was added after the update inside Canvas, so the layout has to run again before
        // it is measured.
        Trazul.Engine.UI.Canvas.ForceUpdateCanvases();
        var r = box.GetScreenSpaceRect(true);
        Assert.Equal(new Rect(100f, 50f, 200f, 80f), r);
        var top = box.GetScreenSpaceRect(false);
        // With false, Y is measured from the top of the screen: the upper edge is at 50 + 80 = 130
        // from the bottom, hence height - 130.
        Assert.Equal(Screen.height - 130f, top.y, 3);
        Assert.Equal(200f, top.width, 3);
    }

    [Fact]
    public void Edges_set_offsets()
    {
        using var host = new HeadlessFixture();
        var root = Canvas(out _);
        var rt = Box(root, Vector2.Zero, Vector2.Zero);
        // With anchors stretched over the parent, the offsets are distances from its edges. Right
        // and top come out negative because a positive inset moves those edges inwards.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.SetLeft(10f);
        rt.SetRight(20f);
        rt.SetTop(30f);
        rt.SetBottom(40f);
        Assert.Equal(new Vector2(10f, 40f), rt.offsetMin);
        Assert.Equal(new Vector2(-20f, -30f), rt.offsetMax);
    }

    [Fact]
    public void Scroll_to_centre_moves_the_target_to_the_middle()
    {
        using var host = new HeadlessFixture();
        var root = Canvas(out _);
        var view = Box(root, Vector2.Zero, new Vector2(100f, 100f), "view");
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = Box(view, Vector2.Zero, new Vector2(100f, 1000f), "content");
        // The content hangs from the top of the view, as its pivot and anchors are at the upper
        // left. Of its 1000 units 100 are visible, which leaves 900 to scroll.
        content.pivot = new Vector2(0f, 1f);
        content.anchorMin = content.anchorMax = new Vector2(0f, 1f);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        scroll.viewport = view;
        scroll.horizontal = false;
        // The item covers 450 to 550, so its middle is that of the content and can be centred
        // without hitting either end.
        var item = Box(content, new Vector2(0f, 450f), new Vector2(100f, 100f), "item");
        Trazul.Engine.UI.Canvas.ForceUpdateCanvases();

        // Axis 1 is vertical: 90 / (1000 - 100) = 0.1.
        Assert.Equal(0.1f, scroll.NormalizeScrollDistance(1, 90f), 4);
        var b = item.TransformBoundsTo(view);
        Assert.Equal(100f, b.size.Y, 3);
        Assert.Equal(default, ((RectTransform?)null).TransformBoundsTo(view));

        // Starting at the top makes sure that the call really has to move the content.
        scroll.verticalNormalizedPosition = 1f;
        scroll.ScrollToCenterVertical(item);
        Trazul.Engine.UI.Canvas.ForceUpdateCanvases();
        var centred = item.TransformBoundsTo(view);
        Assert.Equal(view.rect.center.Y, centred.center.Y, 1);

        // Content that fits the view has nothing to scroll: no division by zero, the position stays.
        Assert.Equal(0f, scroll.NormalizeScrollDistance(0, 50f));
        float before = scroll.horizontalNormalizedPosition;
        scroll.ScrollToCenterHorizontal(item);
        Assert.Equal(before, scroll.horizontalNormalizedPosition);
    }

    [Fact]
    public void Purchase_button_is_dressed_for_its_cost()
    {
        using var host = new HeadlessFixture();
        var images = new List<Image> { new GameObject("i0").AddComponent<Image>(), new GameObject("i1").AddComponent<Image>() };
        var label = new GameObject("label").AddComponent<Text>();
        var coin = Sprite.Create(Utils.GetSolidTexture(Color.yellow)!);
        var sprites = new Dictionary<PurchaseCost.EType, Sprite?[]?> { [PurchaseCost.EType.SOFT_CURRENCY] = [coin] };
        // There is one sprite for two images, so the second image must be switched off.
        PurchaseCost.SetupPurchaseButtonHelper(images, sprites, label, new PurchaseCost { _type = PurchaseCost.EType.SOFT_CURRENCY, _hardSoftCurrencyAmount = 50 });
        Assert.Equal("50", label.text);
        Assert.Same(coin, images[0].sprite);
        Assert.True(images[0].enabled);
        Assert.False(images[1].enabled);

        // The label still reads 50 and the first image still shows the coin; a cost without text
        // or sprites must clear both.
        PurchaseCost.SetupPurchaseButtonHelper(images, null, label, new PurchaseCost { _type = PurchaseCost.EType.REWARD_VIDEO_AD });
        Assert.Equal("", label.text);
        Assert.False(images[0].enabled);
        PurchaseCost.SetupPurchaseButtonHelper(null, null, label, new PurchaseCost { _type = PurchaseCost.EType.REAL_CURRENCY });
        Assert.Equal("$2.99", label.text);
        using var log = new LogCapture();
        // The NULL cost is reported as an error, but the label is emptied all the same and does
        // not keep the last price.
        PurchaseCost.SetupPurchaseButtonHelper(images, sprites, label, PurchaseCost.NULL);
        Assert.Equal("", label.text);
        Assert.True(log.Has("Error", "[PurchaseCost] SetupPurchaseButtonHelper: Unexpected cost type: NULL"));
    }

    [Fact]
    public void Frame_counter_shows_frames_per_window()
    {
        using var host = new HeadlessFixture(1f / 30f);
        var label = new GameObject("fps").AddComponent<Text>();
        var go = new GameObject("counter");
        // The object is inactive while the counter is added, so the label is assigned before the
        // counter first becomes active.
        go.SetActive(false);
        go.AddComponent<FPSCounter>().text = label;
        go.SetActive(true);
        // At 30 frames a second, 95 steps last a little over three seconds. The range allows for
        // one extra frame at the edge of a window.
        host.Step(95);
        Assert.InRange(int.Parse(label.text, System.Globalization.CultureInfo.InvariantCulture), 30, 31);
    }
}
