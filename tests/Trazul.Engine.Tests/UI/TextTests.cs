/*
 * Checks how rich text markup is stripped and parsed into coloured runs, and how a text element
 * turns such runs into draw commands. The parser tests call it directly; the others put a text on
 * the fixture's canvas, step frames and read the draw list back. After changing a property they
 * step and collect again before checking what is drawn. Expected positions rest on 5 px a
 * character and 12 px lines at font size 10.
 */
using Trazul.Engine.Tests.Maths;
using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// A tag that does not parse stays as literal text, yet a closing colour tag goes even when its
    /// opening tag was kept, as in the "nonsense" case. The short form takes six or eight hex
    /// digits, so "&lt;#F00&gt;" stays although TryParseColour accepts three digits.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#FF0000>red</color> and <color=red>named</color>", "red and named")]
    [InlineData("<b>bold</b> <i>it</i> <size=20>big</size>", "bold it big")]
    [InlineData("<color=#00FF0080>half</color>", "half")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("<color=nonsense>x</color>", "<color=nonsense>x")]
    [InlineData("unclosed <color=red", "unclosed <color=red")]
    [InlineData("<#FF000080>hex</color> <#00FF00>six</color>", "hex six")]
    [InlineData("<#F00>x</color>", "<#F00>x")]
    [InlineData("<#GG0000>x</color>", "<#GG0000>x")]
    [InlineData("<#FF000 >x", "<#FF000 >x")]
    [InlineData("", "")]
    public void Strip_removes_known_tags_and_keeps_the_rest(string input, string expected)
        => Assert.Equal(expected, RichText.Strip(input));

    [Fact]
    public void Colour_runs_nest_and_restore()
    {
        var runs = new List<RichText.Run>();
        RichText.Parse("a<color=#0000FF>b<color=red>c</color>d</color>e", Color.white, runs, out bool unknown);
        Assert.False(unknown);
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, runs.ConvertAll(r => r.Text));
        Assert.Equal(Color.white, runs[0].Color);
        Assert.Equal(Color.blue, runs[1].Color);
        Assert.Equal(Color.red, runs[2].Color);
        Assert.Equal(Color.blue, runs[3].Color);
        Assert.Equal(Color.white, runs[4].Color);
        Assert.True(RichText.TryParseColour("#F80", out var c));
        // Each short digit is doubled: 8 becomes 0x88, and 136 / 255 = 8 / 15.
        Approx.Equal(new Vector4(1f, 8f / 15f, 0f, 1f), (Vector4)c);
        // With its trailing space this has the length of a six-digit colour, so only a check of
        // each character turns it down.
        Assert.False(RichText.TryParseColour("#12345 ", out _));

        // The short hex form nests with the named form and closes with the same tag.
        RichText.Parse("a<#3366CC80>b<color=red>c</color>d</color>e<#00FF00>f", Color.white, runs, out unknown);
        Assert.False(unknown);
        // The list still held the five runs of the first parse, so exactly six entries show that
        // Parse replaces the contents instead of adding to them.
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f" }, runs.ConvertAll(r => r.Text));
        Approx.Equal(new Vector4(0x33 / 255f, 0x66 / 255f, 0xCC / 255f, 0x80 / 255f), (Vector4)runs[1].Color);
        Assert.Equal(Color.red, runs[2].Color);
        Assert.Equal(runs[1].Color, runs[3].Color);
        Assert.Equal(Color.white, runs[4].Color);
        // A colour that is never closed still applies up to the end of the text.
        Assert.Equal(Color.green, runs[5].Color);

    }

    [Fact]
    public void Text_draws_coloured_runs_wraps_and_truncates()
    {
        using var f = new UiFixture();
        var text = UiFixture.Rect(f.Canvas.transform, "t", Vector2.Zero, new Vector2(50f, 20f)).gameObject.AddComponent<Text>();
        text.fontSize = 10;
        text.color = new Color(1f, 1f, 1f, 0.5f);
        // 5 px per character, 12 px lines: "one two three" wraps into "one two" / "three" at 50 px; 20 px fits one line.
        text.text = "one <color=red>two</color> three\r";
        f.Step();
        var cmds = Collect(f);
        Assert.Equal(new[] { "one", "two" }, cmds.ConvertAll(c => c.Text!.Trim()));
        // The tag gives opaque red and the text's own alpha of 0.5 is multiplied in, so fading a
        // text fades its coloured words too.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), cmds[1].Color);
        // "one " with its space is 4 characters, 4 × 5 = 20 px.
        Approx.Equal(20f, cmds[1].Rect.x - cmds[0].Rect.x);

        text.verticalOverflow = VerticalWrapMode.Overflow;
        f.Step();
        cmds = Collect(f);
        Assert.Equal(new[] { "one", "two", "three" }, cmds.ConvertAll(c => c.Text!.Trim()));
        // The second line has the larger y, so draw list rectangles count downwards from the top.
        Approx.Equal(12f, cmds[2].Rect.y - cmds[0].Rect.y);

        text.alignment = TextAnchor.UpperRight;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "ab\n\tc";
        f.Step();
        cmds = Collect(f);
        // Right-aligned in a 50 px box: "ab" is 10 px wide, the tab line "    c" 25 px.
        Approx.Equal(40f, cmds[0].Rect.x - 375f);
        Approx.Equal(25f, cmds[1].Rect.x - 375f);
        Assert.Equal("    c", cmds[1].Text);
        Approx.Equal(25f, text.preferredWidth);
        // Two lines measure one 12 px step plus the font size of 10, not 2 × 12.
        Approx.Equal(22f, text.preferredHeight);
    }

    [Fact]
    public void Unknown_markup_and_a_missing_font_warn_once_and_still_draw()
    {
        using var f = new UiFixture();
        var text = UiFixture.Rect(f.Canvas.transform, "t", Vector2.Zero, new Vector2(400f, 20f)).gameObject.AddComponent<Text>();
        var font = new Trazul.Engine.Rendering.Font("gone", Trazul.Engine.Rendering.FontFamily.SansSerif, null);
        text.font = font;
        // Destroyed after it was assigned, so the text holds a reference to a dead font when it is
        // drawn.
        EngineObject.DestroyImmediate(font);
        text.text = "<blink>hi</blink>";
        // Three frames, so a warning repeated per frame would be found more than once.
        f.Step(3);
        Assert.Single(f.Logs.FindAll(l => l.Type == LogType.Warning && l.Message.Contains("not understood")));
        Assert.Single(f.Logs.FindAll(l => l.Type == LogType.Warning && l.Message.Contains("missing font")));
        var cmds = Collect(f);
        Assert.Equal("<blink>hi</blink>", cmds[0].Text);
        Assert.Null(cmds[0].Asset);
    }

    /// <summary>
    /// Keeps draw list order, so an index in the result follows the order in which the pieces were
    /// recorded.
    /// </summary>
    static List<UIDrawCommand> Collect(UiFixture f)
    {
        var list = new List<UIDrawCommand>();
        for (int i = 0; i < f.Ui.DrawList.Count; i++)
            if (f.Ui.DrawList[i].Kind == UIDrawCommandKind.Text) list.Add(f.Ui.DrawList[i]);
        return list;
    }
}
