using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class CanvasScalerChangeTests
{
    static CanvasScaler Scaler(Canvas c, float factor)
    {
        var s = c.gameObject.AddComponent<CanvasScaler>();
        s.uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        s.scaleFactor = factor;
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_canvas_is_fitted_by_its_first_live_scaler_as_its_scalers_come_and_go(bool immediate)
    {
        using var f = new UiFixture();
        var c = f.Canvas;
        // A scaler destroyed later goes at the frame's end: the frame after it is drawn without it.
        void Destroy(CanvasScaler s)
        {
            if (immediate) EngineObject.DestroyImmediate(s);
            else { EngineObject.Destroy(s); f.Step(); }
        }
        float Fitted() { f.Step(); return c.scaleFactor; }

        Assert.Equal(1f, Fitted());
        var first = Scaler(c, 2f);
        Assert.Equal(2f, Fitted());
        var second = Scaler(c, 3f);
        Assert.Equal(2f, Fitted()); // the first one listed fits it
        first.scaleFactor = 2.5f;
        Assert.Equal(2.5f, Fitted());
        first.enabled = false;
        first.scaleFactor = 4f;
        Assert.Equal(2.5f, Fitted()); // a disabled scaler leaves the canvas as it was
        first.enabled = true;
        Assert.Equal(4f, Fitted());
        Destroy(first);
        Assert.Equal(3f, Fitted());
        var third = Scaler(c, 5f);
        Assert.Equal(3f, Fitted());
        Destroy(second);
        Assert.Equal(5f, Fitted());
        Destroy(third);
        third.scaleFactor = 6f;
        Assert.Equal(5f, Fitted()); // none left: the last factor stays
    }
}
