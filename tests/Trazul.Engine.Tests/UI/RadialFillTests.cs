using Trazul.Engine.Rendering;
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class RadialFillTests
{
    [Theory]
    // method, origin, clockwise, fill, point (u, v) -> inside
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 0.2f, 0.4f, true)]   // bottom start, clockwise: the lower-left quarter first
    [InlineData(Image.FillMethod.Radial360, 0, true, 0.25f, 0.8f, 0.4f, false)]
    [InlineData(Image.FillMethod.Radial360, 0, false, 0.25f, 0.8f, 0.4f, true)]  // counter-clockwise: lower-right first
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.5f, 0.9f, 0.5f, true)]    // top start, clockwise: the right half
    [InlineData(Image.FillMethod.Radial360, 2, true, 0.5f, 0.1f, 0.5f, false)]
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 0.2f, 0.8f, true)]     // bottom-left corner, from the left edge
    [InlineData(Image.FillMethod.Radial90, 0, true, 0.5f, 0.8f, 0.2f, false)]
    [InlineData(Image.FillMethod.Radial90, 0, false, 0.5f, 0.8f, 0.2f, true)]    // from the bottom edge
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 0.2f, 0.3f, true)]    // bottom edge, from the left
    [InlineData(Image.FillMethod.Radial180, 0, true, 0.5f, 0.8f, 0.3f, false)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 1f, 0.8f, 0.4f, true)]
    [InlineData(Image.FillMethod.Radial360, 0, true, 0f, 0.2f, 0.4f, false)]
    public void Radial_sectors_start_at_their_origin_and_turn_the_chosen_way(Image.FillMethod method, int origin, bool clockwise, float fill, float u, float v, bool inside)
        => Assert.Equal(inside, RadialFill.Inside(u, v, method, origin, clockwise, fill));

    [Fact]
    public void A_radial_dial_draws_a_partly_transparent_copy_rewritten_only_when_the_fill_changes()
    {
        using var f = new UiFixture();
        var tex = new Texture2D(16, 16);
        tex.Fill(Color.red);
        var dial = UiFixture.RadialDial(f.Canvas.transform, tex, 0.5f);
        f.Step();
        var drawn = Assert.IsType<Texture2D>(f.Ui.DrawList[0].Asset);
        int version = drawn.version;
        // Bottom start, clockwise, half: the left half is filled.
        Assert.Equal(1f, drawn.GetPixel(2, 8).a);
        Assert.Equal(0f, drawn.GetPixel(13, 8).a);
        Assert.Equal(Color.red.r, drawn.GetPixel(2, 8).r);
        f.Step(3);
        Assert.Same(drawn, f.Ui.DrawList[0].Asset);
        Assert.Equal(version, drawn.version);
        dial.fillAmount = 0.75f;
        f.Step();
        Assert.Same(drawn, f.Ui.DrawList[0].Asset);
        Assert.True(drawn.version > version);
        Assert.Equal(1f, drawn.GetPixel(8, 13).a);
    }
}
