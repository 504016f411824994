using Trazul.Engine.UI;

namespace Trazul.Engine.Tests.UI;

/// <summary>
/// A text set from characters (a counter's digits) keeps a string of its own per length and rewrites it: it must read,
/// lay out and draw exactly as the same text set as a string, and never change a string it has handed out.
/// </summary>
public class TextCharactersTests
{
    static Text Label(UiFixture f, string name, Vector2 at)
    {
        var t = UiFixture.Rect(f.Canvas.transform, name, at, new Vector2(300f, 40f)).gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    static List<(string Text, Rect Rect, float Size)> Drawn(UiFixture f)
    {
        var texts = new List<(string, Rect, float)>();
        for (int i = 0; i < f.Ui.DrawList.Count; i++)
        {
            ref readonly var c = ref f.Ui.DrawList[i];
            if (c.Kind == UIDrawCommandKind.Text) texts.Add((c.Text!, c.Rect, c.Size));
        }
        return texts;
    }

    [Fact]
    public void A_counter_set_by_number_reads_lays_out_and_draws_as_the_same_text_set_as_a_string()
    {
        using var f = new UiFixture();
        var counter = Label(f, "counter", new Vector2(0f, 100f));
        var plain = Label(f, "plain", new Vector2(0f, 100f));
        // Longer, shorter, back to a length held before with other digits, the same digits after a change, and the
        // numbers that do not fit the usual digits.
        long[] numbers = [5, 42, 1234, 9, 5678, 56, 65, 56, -13, 0, long.MinValue, long.MaxValue];
        foreach (long n in numbers)
        {
            counter.SetNumber(n);
            plain.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            f.Step();
            Assert.Equal(plain.text, counter.text);
            Assert.Equal(plain.preferredWidth, counter.preferredWidth);
            var drawn = Drawn(f);
            Assert.Equal(2, drawn.Count);
            Assert.Equal(drawn[1], drawn[0]);
        }
    }

    [Fact]
    public void Strings_read_from_a_counter_keep_their_characters_when_it_counts_on_and_a_copy_of_it_is_its_own()
    {
        using var f = new UiFixture();
        var counter = Label(f, "counter", Vector2.Zero);
        counter.SetNumber(1234);
        f.Step();
        string read = counter.text;

        var copy = EngineObject.Instantiate(counter.gameObject, f.Canvas.transform).GetComponent<Text>()!;
        counter.SetNumber(5678);
        f.Step();

        Assert.Equal("1234", read);
        Assert.Equal("1234", copy.text);
        Assert.Equal("5678", counter.text);
        Assert.Contains(Drawn(f), d => d.Text == "5678");
        Assert.Contains(Drawn(f), d => d.Text == "1234");
        // Setting the string it shows changes nothing; setting another string shows it.
        counter.text = "5678";
        Assert.Equal("5678", counter.text);
        counter.text = "done";
        f.Step();
        Assert.Equal("done", counter.text);
        Assert.DoesNotContain(Drawn(f), d => d.Text == "5678");
    }

    [Fact]
    public void A_counter_counting_on_at_lengths_it_has_shown_allocates_nothing()
    {
        using var f = new UiFixture();
        var counter = Label(f, "counter", Vector2.Zero);
        for (int n = 1; n <= 100_000; n *= 10) { counter.SetNumber(n); f.Step(); }
        for (int i = 0; i < 20; i++) { counter.SetNumber(i); f.Step(); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 10_000; n < 10_200; n += 7)
        {
            counter.SetNumber(n);
            f.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("10196", Drawn(f)[0].Text);
        Assert.Equal("10196", counter.text);
    }
}
