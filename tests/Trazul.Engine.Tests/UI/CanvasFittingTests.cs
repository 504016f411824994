using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>Which screen canvases are fitted to the screen as canvases above them come and go.</summary>
public class CanvasFittingTests
{
    static readonly Vector2 Authored = new(100f, 50f);
    static readonly Vector2 Screen = new(800f, 600f);

    [Fact]
    public void A_nested_canvas_is_fitted_to_the_screen_exactly_while_it_is_a_root()
    {
        using var f = new UiFixture();
        var holder = UiFixture.Rect(f.Canvas.transform, "Holder", Vector2.Zero, new Vector2(300f, 200f));
        var popup = UiFixture.Rect(holder, "Popup", Vector2.Zero, Authored).gameObject.AddComponent<Canvas>();
        var rt = (RectTransform)popup.transform;
        // Steps a frame after setting the authored size again: a root comes out screen-sized, a nested one as authored.
        Vector2 SizeAfterFrame()
        {
            rt.sizeDelta = Authored;
            f.Step();
            return rt.sizeDelta;
        }

        Assert.Equal(Authored, SizeAfterFrame());
        f.Canvas.enabled = false;
        Assert.Equal(Screen, SizeAfterFrame());
        f.Canvas.enabled = true;
        Assert.Equal(Authored, SizeAfterFrame());
        rt.SetParent(null, false);
        Assert.Equal(Screen, SizeAfterFrame());
        var above = holder.gameObject.AddComponent<Canvas>();
        rt.SetParent(holder, false);
        Assert.Equal(Authored, SizeAfterFrame());
        holder.SetParent(null, false); // the canvas above it is a root now: still nested
        Assert.Equal(Authored, SizeAfterFrame());
        EngineObject.DestroyImmediate(above);
        Assert.Equal(Screen, SizeAfterFrame());
        var wrapper = UiFixture.Rect(f.Canvas.transform, "Wrapper", Vector2.Zero, new Vector2(10f, 10f));
        holder.SetParent(wrapper, false); // a move of an ancestor puts it under the screen canvas again
        Assert.Equal(Authored, SizeAfterFrame());
        f.Canvas.gameObject.SetActive(false);
        f.Canvas.gameObject.SetActive(true);
        Assert.Equal(Authored, SizeAfterFrame());
        popup.renderMode = RenderMode.WorldSpace;
        holder.SetParent(null, false);
        Assert.Equal(Authored, SizeAfterFrame()); // a world root is not fitted
        popup.renderMode = RenderMode.ScreenSpaceOverlay;
        Assert.Equal(Screen, SizeAfterFrame());
    }
}
