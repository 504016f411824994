/*
 * Checks reading colours from hex text and writing them back. The first theory lists accepted
 * forms with their bytes, the second lists texts that must be refused, and the last test takes a
 * colour through both directions.
 */
namespace Trazul.Engine.Tests.Maths;

public class ColorUtilityTests
{
    /// <summary>
    /// The # is optional and letter case does not matter. In the short forms each digit is doubled,
    /// so 8 becomes 0x88, and alpha comes last or is 255 when left out.
    /// </summary>
    public static TheoryData<string, byte, byte, byte, byte> Parsed => new()
    {
        { "#FF8000", 255, 128, 0, 255 },
        { "ff8000", 255, 128, 0, 255 },
        { "#12345678", 0x12, 0x34, 0x56, 0x78 },
        { "abcdef80", 0xAB, 0xCD, 0xEF, 0x80 },
        { "#F80", 255, 0x88, 0, 255 },
        { "#F808", 255, 0x88, 0, 0x88 },
    };

    [Theory]
    [MemberData(nameof(Parsed))]
    public void Hex_text_parses_to_its_channels(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(new Color32(r, g, b, a), (Color32)color);
    }

    /// <summary>
    /// Failure is a false result and never an exception, even for null. "# FF000" has six
    /// characters after the #, so only a strict check of each digit refuses it, and "##FF0000"
    /// shows that just one # is taken off.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("# FF000")]
    [InlineData("##FF0000")]
    [InlineData("#FF0000FF00")]
    public void Malformed_text_fails_with_opaque_black(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out var color));
        Assert.Equal(Color.black, color);
    }

    [Fact]
    public void Colours_print_as_hex_and_parse_back()
    {
        var c = new Color32(0x0A, 0xB0, 0xFF, 0x40);
        Assert.Equal("0AB0FF", ColorUtility.ToHtmlStringRGB(c));
        Assert.Equal("0AB0FF40", ColorUtility.ToHtmlStringRGBA(c));
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(c), out var back));
        Assert.Equal(c, (Color32)back);
        // Out-of-range channels clamp rather than wrap.
        Assert.Equal("FF0000", ColorUtility.ToHtmlStringRGB(new Color(2f, -1f, float.NaN)));
    }
}
