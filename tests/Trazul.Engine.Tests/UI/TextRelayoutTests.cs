using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// A text laid out again for a new size (a rectangle that grows, a world canvas whose scale pulses) with the same
/// words: the layout must stay right and must not build its strings again every frame.
/// </summary>
public class TextRelayoutTests
{
    [Fact]
    public void Laying_out_the_same_words_at_new_widths_keeps_the_pieces_and_allocates_nothing()
    {
        using var f = new UiFixture();
        var layout = new TextLayout();
        var m = f.Ui.TextMeasurer;
        const string text = "12 <color=red>coins</color> left";
        void Build(float width) => layout.Build(text, true, Text.BaseMarker, m, null, 10f, 1f, float.PositiveInfinity,
            float.PositiveInfinity, TextAnchor.MiddleCenter, width);

        Build(200f);
        var first = layout.Pieces.ConvertAll(p => p.Text);
        Assert.Equal(new[] { "12 ", "coins", " left" }, first);
        Build(201f);
        for (int i = 0; i < first.Count; i++) Assert.Same(first[i], layout.Pieces[i].Text);
        Assert.Equal(Color.red, layout.Pieces[1].Color);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int w = 0; w < 100; w++) Build(150f + w);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new[] { "12 ", "coins", " left" }, layout.Pieces.ConvertAll(p => p.Text));
    }

    [Fact]
    public void New_words_a_new_wrap_or_a_new_colour_are_laid_out_afresh()
    {
        using var f = new UiFixture();
        var text = UiFixture.Rect(f.Canvas.transform, "t", Vector2.Zero, new Vector2(400f, 40f)).gameObject.AddComponent<Text>();
        text.fontSize = 10;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.text = "one two three";
        f.Step();
        Assert.Equal(new[] { "one two three" }, Texts(text));

        // 5 px a character: at 50 px the words wrap, and back at 400 px they join again.
        ((RectTransform)text.transform).sizeDelta = new Vector2(50f, 40f);
        f.Step();
        Assert.Equal(new[] { "one two", "three" }, Texts(text));
        ((RectTransform)text.transform).sizeDelta = new Vector2(400f, 40f);
        f.Step();
        Assert.Equal(new[] { "one two three" }, Texts(text));

        // Same length, other characters: never the previous string.
        text.text = "one two thrEE";
        f.Step();
        Assert.Equal(new[] { "one two thrEE" }, Texts(text));

        text.text = "<color=red>hot</color>";
        f.Step();
        Assert.Equal(new[] { "hot" }, Texts(text));
        Assert.Equal(Color.red, text.Layout!.Pieces[0].Color);
        text.supportRichText = false;
        f.Step();
        Assert.Equal(new[] { "<color=red>hot</color>" }, Texts(text));
    }

    static List<string> Texts(Text t) => t.Layout!.Pieces.ConvertAll(p => p.Text);
}
