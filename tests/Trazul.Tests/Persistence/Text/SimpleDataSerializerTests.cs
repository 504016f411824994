
/*
 * Checks the text form that SimpleDataSerializer writes and reads: key and value joined by an
 * equals sign, pairs parted by semicolons, records by a hash, and listed objects by a mark of
 * their own. Writing asks delegates for a key or value by index, and reading hands the parts to
 * callbacks, which the tests collect and compare. Item is the object under test for lists and
 * properties.
 */
namespace Trazul.Tests.Persistence.Text;

public class SimpleDataSerializerTests
{
    sealed class Item : SimpleDataSerializer.ISerializable
    {
        public string? A, B;
        /// <summary>
        /// Makes the setter of a fail before it assigns, so A stays null while b can still be read.
        /// </summary>
        public bool Throw;

        public IReadOnlyList<SimpleDataSerializer.SerializableProperty> GetKeySerializableProperties() => new[]
        {
            new SimpleDataSerializer.SerializableProperty("a", () => A, v => { if (Throw) throw new FormatException("bad"); A = v; }),
            new SimpleDataSerializer.SerializableProperty("b", () => B, v => B = v),
        };
    }

    static readonly string?[] Keys = { "a", null, "b", "c" };
    static readonly string?[] Values = { "1", "x", null, "3" };

    [Fact]
    public void Pairs_skip_missing_keys_and_values_unless_a_null_marker_stands_for_them()
    {
        // Index 1 has no key and index 2 no value, so both drop out. With a marker only the
        // missing key drops its pair, and index 2 is written as b=null.
        Assert.Equal("a=1;c=3", new SimpleDataSerializer().SerializePairs(4, i => Keys[i], i => Values[i]));
        var marked = new SimpleDataSerializer("null");
        var text = marked.SerializePairs(4, i => Keys[i], i => Values[i]);
        Assert.Equal("a=1;b=null;c=3", text);

        var read = new List<(string, string?)>();
        int count = -1;
        // The index counts the pieces in the text, 0 to 2, and not the four source slots.
        marked.DeserializePairs(text, n => count = n, (i, k, v) => { Assert.Equal(-1 + read.Count + 1, i); read.Add((k, v)); });
        Assert.Equal(3, count);
        Assert.Equal(new[] { ("a", (string?)"1"), ("b", null), ("c", "3") }, read);

        Assert.Equal("", new SimpleDataSerializer().SerializePairs(0, i => "k", i => "v"));
        Assert.Equal("", new SimpleDataSerializer().SerializePairs(2, null, i => "v"));
    }

    [Theory]
    [InlineData("a=1=2", "a", "1")]
    [InlineData("k=", "k", null)] // the empty null marker
    [InlineData("lonely", "lonely", null)]
    public void Reading_a_piece_takes_the_first_two_parts(string data, string key, string? value)
    {
        var s = new SimpleDataSerializer('&', '=', "");
        var read = new List<(string, string?)>();
        s.DeserializePairs(data, null, (_, k, v) => read.Add((k, v)));
        Assert.Equal(new[] { (key, value) }, read);
    }

    [Fact]
    public void Records_separate_even_empty_ones_and_values_with_separators_split()
    {
        var s = new SimpleDataSerializer();
        string?[][] records = { new[] { "a", "1" }, Array.Empty<string?>(), new[] { "c", "3" } };
        // The halved lengths give 1, 0 and 1 pairs, so the middle record writes nothing between
        // its two separators and is still counted on reading.
        Assert.Equal("a=1##c=3", s.SerializeRecords(3, r => records[r].Length / 2, (r, i) => records[r][0], (r, i) => records[r][1]));

        var seen = new List<string>();
        s.DeserializeRecords("a=1##c=3", n => seen.Add("records " + n), (r, n) => seen.Add($"r{r} pairs {n}"), (r, i, k, v) => seen.Add($"r{r} {k}={v}"));
        Assert.Equal(new[] { "records 3", "r0 pairs 1", "r0 a=1", "r1 pairs 0", "r2 pairs 1", "r2 c=3" }, seen);

        var pieces = new List<string>();
        s.DeserializePairs(s.SerializePairs(1, _ => "v", _ => "x;y"), null, (_, k, v) => pieces.Add(k + "|" + v));
        Assert.Equal(new[] { "v|x", "y|" }, pieces); // no escaping: the caller must keep separators out
    }

    [Fact]
    public void Lists_of_objects_round_trip_and_a_throwing_property_is_logged()
    {
        Assert.Empty(SimpleDataSerializer.DeserializeList<Item>(""));
        // B of the second item is null and is left out of the text, so nothing sets it on the new
        // Item.
        var text = SimpleDataSerializer.SerializeList(new[] { new Item { A = "1", B = "2" }, new Item { A = "3" } });
        Assert.Equal("a=1;b=2\u00ACa=3", text);
        var items = SimpleDataSerializer.DeserializeList<Item>(text);
        Assert.Equal(2, items.Length);
        Assert.Equal(("1", "2"), (items[0].A, items[0].B));
        Assert.Equal(("3", (string?)null), (items[1].A, items[1].B));

        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var item = new Item { Throw = true };
        // The exception stays inside the call: a fails and is logged, b after it is still set, and
        // extra, which matches no property, does not stop the reading.
        new SimpleDataSerializer().DeserializeProperties(item.GetKeySerializableProperties(), "a=1;b=2;extra=9");
        Assert.Equal("2", item.B);
        Assert.True(log.Has("Error", "[SimpleDataSerializer]  An exception was thrown in SerializableProperty._deserialize(): key = \"a\", serialized value = \"1\""));
        Assert.True(log.Has("Error", "[SimpleDataSerializer]  System.FormatException: bad"));
    }
}
