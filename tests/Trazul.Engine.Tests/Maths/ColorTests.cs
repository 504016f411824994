/*
 * Checks colour conversions, arithmetic and text: RGB to HSV and back, floats to bytes, gamma to
 * linear, and printing under another culture. Known values come from a table or are written
 * inline, and a seeded random run covers colours the table leaves out. Computed floats go through
 * Approx, while values that must come out exactly use Assert.Equal.
 */
using System.Globalization;
using System.Numerics;

namespace Trazul.Engine.Tests.Maths;

public class ColorTests
{
    /// <summary>
    /// Hue is a fraction of a full turn, so 30 degrees is 30/360. For (0.5, 0.25, 0.5) the value is
    /// the largest channel, 0.5, the saturation (0.5 - 0.25) / 0.5 = 0.5 and the hue 300 degrees.
    /// Greys and black have no hue and report 0.
    /// </summary>
    public static TheoryData<Color, float, float, float> HsvTable => new()
    {
        { Color.red, 0f, 1f, 1f },
        { Color.green, 1f / 3f, 1f, 1f },
        { Color.blue, 2f / 3f, 1f, 1f },
        { new Color(1f, 0.5f, 0f), 30f / 360f, 1f, 1f },
        { new Color(0.5f, 0.25f, 0.5f), 300f / 360f, 0.5f, 0.5f },
        { Color.gray, 0f, 0f, 0.5f },
        { Color.black, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(HsvTable))]
    public void RGB_and_HSV_convert_both_ways(Color rgb, float h, float s, float v)
    {
        Color.RGBToHSV(rgb, out float H, out float S, out float V);
        Approx.Equal(h, H, 1e-5f);
        Approx.Equal(s, S, 1e-5f);
        Approx.Equal(v, V, 1e-5f);
        var back = Color.HSVToRGB(H, S, V);
        Approx.Equal((Vector4)rgb, (Vector4)back, 1e-5f);
    }

    [Fact]
    public void HSV_round_trip_holds_for_random_colours()
    {
        EngineRandom.InitState(7);
        for (int i = 0; i < 500; i++)
        {
            var c = new Color(EngineRandom.value, EngineRandom.value, EngineRandom.value);
            Color.RGBToHSV(c, out float h, out float s, out float v);
            // Hue must stay below 1, because 1 is the same red as 0 and would give one colour two
            // hues.
            Assert.InRange(h, 0f, 0.9999999f);
            Approx.Equal((Vector4)c, (Vector4)Color.HSVToRGB(h, s, v), 1e-5f);
        }
    }

    [Fact]
    public void HSVToRGB_wraps_hue_and_clamps_only_without_hdr()
    {
        Approx.Equal((Vector4)Color.red, (Vector4)Color.HSVToRGB(1f, 1f, 1f), 1e-5f);
        Approx.Equal((Vector4)Color.red, (Vector4)Color.HSVToRGB(-1f, 1f, 1f), 1e-5f);
        Assert.Equal(2f, Color.HSVToRGB(0f, 1f, 2f).r);
        Assert.Equal(1f, Color.HSVToRGB(0f, 1f, 2f, hdr: false).r);
    }

    [Fact]
    public void Arithmetic_and_derived_values()
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 1f);
        // Scaling includes alpha and does not clamp, so blue becomes 1.2 and alpha 2.
        Assert.Equal(new Color(0.4f, 0.8f, 1.2f, 2f), a * 2f);
        Assert.Equal(new Color(0.4f, 0.8f, 1.2f, 2f), 2f * a);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), a * new Color(0.5f, 0.5f, 0.5f, 0.5f));
        Approx.Equal((Vector4)new Color(0.6f, 0.7f, 0.8f, 1f), (Vector4)Color.Lerp(a, Color.white, 0.5f), 1e-6f);
        // The factor is clamped: 3 acts as 1 and gives the end colour exactly.
        Assert.Equal(Color.white, Color.Lerp(a, Color.white, 3f));
        Approx.Equal(0.299f, Color.red.grayscale, 1e-6f);
        Approx.Equal(0.2140411f, Color.gray.linear.r, 1e-5f);
        Approx.Equal(0.5f, Color.gray.linear.gamma.r, 1e-5f);
        Assert.Equal(0f, Color.clear.a);
        Assert.Equal(Color.gray, Color.grey);
    }

    [Fact]
    public void Color32_conversions_round_and_saturate()
    {
        Color32 c = new Color(1f, 0.5f, -0.2f, 2f);
        // 0.5 * 255 is 127.5 and rounds up to 128; -0.2 and 2 stop at 0 and 255 instead of
        // wrapping round.
        Assert.Equal(new Color32(255, 128, 0, 255), c);
        Color32 nan = new Color(float.NaN, 0, 0, 1);
        Assert.Equal(0, nan.r);
        Color back = new Color32(51, 102, 153, 255);
        Approx.Equal(0.2f, back.r, 1e-6f);
        Assert.Equal(new Color32(128, 0, 0, 255), Color32.Lerp(new Color32(0, 0, 0, 255), new Color32(255, 0, 0, 255), 0.5f));
    }

    [Fact]
    public void ToString_uses_the_invariant_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so text that followed the current culture would
            // differ from the expected strings.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("RGBA(1.000, 0.500, 0.000, 1.000)", new Color(1f, 0.5f, 0f).ToString());
            Assert.Equal("(x:1.50, y:2.00, width:3.00, height:4.00)", new Rect(1.5f, 2, 3, 4).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
