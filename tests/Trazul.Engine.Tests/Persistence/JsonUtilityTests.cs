/*
 * Pins down how JsonUtility turns records into JSON text and back. The nested types are sample
 * records whose fields cover the supported kinds, the kinds that are left out, inheritance and
 * recursion. The tests write a record and look at the text, read text and look at the fields, or
 * do both in turn; others feed in bad text or unsupported root types and expect an
 * ArgumentException. No state is shared between tests except the current culture, which one test
 * changes and restores.
 */
using System.Globalization;
using System.Numerics;
using Trazul.Engine.Persistence;

namespace Trazul.Engine.Tests.Persistence;

public class JsonUtilityTests
{
    /// <summary>
    /// Stormy is 6, since it follows Rainy = 5. The numbers differ from the positions 1 and 2, so a
    /// test can tell a stored value from a stored index.
    /// </summary>
    public enum Weather { Sunny, Rainy = 5, Stormy }

    [Serializable]
    public struct Stock
    {
        public string item;
        public int count;
    }

    /// <summary>
    /// The initial values are mostly non-zero so that a default kept by the reader can be told from
    /// a field that was merely zeroed. Beside the stored fields stand four that must stay out of
    /// the text: cache, fixedValue, hidden and Shared.
    /// </summary>
    public class Stall
    {
        public string name = "Fish stall";
        public int level = 1;
        public float price = 2.5f;
        public bool open = true;
        public Weather weather = Weather.Rainy;
        public Vector3 position;
        public Quaternion facing = Quaternion.Identity;
        public Color tint = Color.white;
        public int[] hours = { 8, 18 };
        public List<Stock> stock = new();
        public Owner? owner;
        public long earnings;
        public double rating;
        /// <summary>
        /// Private, yet stored because of the attribute; hidden below is the same kind of field
        /// without it.
        /// </summary>
        [SerializeField] int secret = 7;
        [NonSerialized] public int cache = 99;
        public readonly int fixedValue = 3;
        int hidden = 11;
        public static int Shared = 4;
        public int Secret => secret;
        public int Hidden => hidden;
        /// <summary>
        /// Gives both private fields values other than their initial 7 and 11, so that a round trip
        /// shows which of them was stored.
        /// </summary>
        public void SetPrivate(int s, int h) { secret = s; hidden = h; }
    }

    public class Owner
    {
        public string name = "";
        public Vector2Int home;
        public List<List<int>> ledger = new();
    }

    /// <summary>
    /// A record that refers to its own type, used to build chains of a chosen depth and a cycle.
    /// </summary>
    public class Node
    {
        public int value;
        public Node? next;
    }

    [Fact]
    public void A_record_round_trips_with_all_supported_field_kinds()
    {
        // The values are picked to be easy to lose: an escaped quote and a non-ASCII letter,
        // negative and very small numbers, an empty inner list, a double with 16 digits, and
        // long.MaxValue, which a detour through double would round to another number.
        var stall = new Stall
        {
            name = "Crab \"shack\" é",
            level = -3,
            price = 0.1f,
            open = false,
            weather = Weather.Stormy,
            position = new Vector3(1.5f, -2f, 1e-7f),
            facing = Quaternions.Euler(10, 20, 30),
            tint = new Color(0.25f, 0.5f, 0.75f, 1f),
            hours = new[] { 6, 12, 20 },
            stock = { new Stock { item = "crab", count = 4 }, new Stock { item = "kelp", count = 0 } },
            owner = new Owner { name = "Ines", home = new Vector2Int(3, -4), ledger = { new List<int> { 1, 2 }, new List<int>() } },
            earnings = long.MaxValue,
            rating = 4.123456789012345,
        };
        stall.SetPrivate(21, 22);
        string json = JsonUtility.ToJson(stall);
        var back = JsonUtility.FromJson<Stall>(json);

        Assert.Equal(stall.name, back.name);
        Assert.Equal(-3, back.level);
        Assert.Equal(0.1f, back.price);
        Assert.False(back.open);
        Assert.Equal(Weather.Stormy, back.weather);
        Assert.Equal(stall.position, back.position);
        Assert.Equal(stall.facing, back.facing);
        Assert.Equal(stall.tint, back.tint);
        Assert.Equal(new[] { 6, 12, 20 }, back.hours);
        // Stock is a struct without its own Equals, so the lists are compared element by element
        // on field values.
        Assert.Equal(stall.stock, back.stock);
        Assert.Equal("Ines", back.owner!.name);
        Assert.Equal(new Vector2Int(3, -4), back.owner.home);
        Assert.Equal(new[] { 1, 2 }, back.owner.ledger[0]);
        Assert.Empty(back.owner.ledger[1]);
        Assert.Equal(long.MaxValue, back.earnings);
        Assert.Equal(4.123456789012345, back.rating);
        // The attribute made secret travel: 21 was set before writing, and a new Stall would hold
        // 7.
        Assert.Equal(21, back.Secret);
        // Private fields without the attribute, [NonSerialized] and readonly fields are not stored.
        Assert.Equal(11, back.Hidden);
        Assert.DoesNotContain("hidden", json);
        Assert.DoesNotContain("cache", json);
        Assert.DoesNotContain("fixedValue", json);
        Assert.DoesNotContain("Shared", json);
    }

    [Fact]
    public void Fields_are_written_by_name_in_declaration_order_with_enums_as_integers()
    {
        string json = JsonUtility.ToJson(new Owner { name = "Ada", home = new Vector2Int(1, 2) });
        // The whole text is compared, which also fixes that the compact form has no spaces and
        // that an empty list is written as [] and not dropped.
        Assert.Equal("{\"name\":\"Ada\",\"home\":{\"x\":1,\"y\":2},\"ledger\":[]}", json);
        string stall = JsonUtility.ToJson(new Stall());
        // Rainy is written as its value 5, not as its name or its position 1.
        Assert.Contains("\"weather\":5", stall);
        Assert.Contains("\"position\":{\"x\":0,\"y\":0,\"z\":0}", stall);
        Assert.Contains("\"facing\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1}", stall);
        Assert.Contains("\"tint\":{\"r\":1,\"g\":1,\"b\":1,\"a\":1}", stall);
        // A null reference is written out, not skipped, so reading the text back gives null even
        // where a constructor would have set something.
        Assert.Contains("\"owner\":null", stall);
        Assert.True(stall.IndexOf("\"name\"", StringComparison.Ordinal) < stall.IndexOf("\"level\"", StringComparison.Ordinal));
        // The private field is declared after rating and is written after it, so private fields
        // take part in the same order as public ones.
        Assert.True(stall.IndexOf("\"rating\"", StringComparison.Ordinal) < stall.IndexOf("\"secret\"", StringComparison.Ordinal));
    }

    public class Derived : Owner
    {
        public int extra = 1;
    }

    /// <summary>
    /// The inherited name opens the text and the derived class's own field closes it, so the base
    /// fields are written as a block before those of the derived type.
    /// </summary>
    [Fact]
    public void Base_class_fields_come_first()
    {
        string json = JsonUtility.ToJson(new Derived { name = "B", extra = 2 });
        Assert.StartsWith("{\"name\":\"B\"", json);
        Assert.EndsWith("\"extra\":2}", json);
        Assert.Equal(2, JsonUtility.FromJson<Derived>(json).extra);
    }

    /// <summary>
    /// Pairs a JSON text with the check to run on the Stall read from it. In the facing case, for
    /// example, the constructor leaves (0, 0, 0, 1); the text names only y and w, so x and z stay 0
    /// and the result is (0, 1, 0, 0).
    /// </summary>
    public static TheoryData<string, Action<Stall>> ReadCases => new()
    {
        // Missing fields keep the constructor's defaults.
        { "{}", s => { Assert.Equal("Fish stall", s.name); Assert.Equal(2.5f, s.price); Assert.Equal(new[] { 8, 18 }, s.hours); } },
        { "{\"level\":4}", s => { Assert.Equal(4, s.level); Assert.Equal("Fish stall", s.name); } },
        // Unknown fields are ignored.
        { "{\"colour\":\"red\",\"nested\":{\"a\":[1,2]},\"level\":2}", s => Assert.Equal(2, s.level) },
        // Integral numbers in other notations, enum names, non-finite floats.
        { "{\"level\":3.0,\"earnings\":1e3,\"weather\":\"Sunny\",\"price\":\"NaN\"}", s => { Assert.Equal(3, s.level); Assert.Equal(1000, s.earnings); Assert.Equal(Weather.Sunny, s.weather); Assert.True(float.IsNaN(s.price)); } },
        // Partial vectors keep the other components.
        { "{\"facing\":{\"y\":1,\"w\":0}}", s => Assert.Equal(new Quaternion(0, 1, 0, 0), s.facing) },
        { "{\"owner\":{\"name\":\"Kai\"}}", s => { Assert.Equal("Kai", s.owner!.name); Assert.Empty(s.owner.ledger); } },
        { "{\"name\":null,\"owner\":null,\"hours\":null}", s => { Assert.Null(s.name); Assert.Null(s.owner); Assert.Null(s.hours); } },
        // Comments and trailing commas from hand-edited files are tolerated.
        { "{ // tuned by hand\n \"level\": 9, }", s => Assert.Equal(9, s.level) },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Reading_keeps_defaults_and_ignores_unknown_names(string json, Action<Stall> check)
    {
        check(JsonUtility.FromJson<Stall>(json));
    }

    /// <summary>
    /// The cases are empty or cut-off text, a root that is not an object, and values of the wrong
    /// kind. 1.5 is refused for an int although 3.0 is accepted elsewhere, because only the latter
    /// is a whole number. 9999999999 is over the int limit of 2147483647. A null is refused for
    /// count, which is a value type, while reference fields accept it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"level\":}")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"level\":\"high\"}")]
    [InlineData("{\"level\":1.5}")]
    [InlineData("{\"level\":9999999999}")]
    [InlineData("{\"open\":1}")]
    [InlineData("{\"position\":[1,2,3]}")]
    [InlineData("{\"hours\":{\"a\":1}}")]
    [InlineData("{\"stock\":[{\"count\":null}]}")]
    public void Bad_text_is_refused_with_ArgumentException(string json)
    {
        // ThrowsAny also accepts types derived from ArgumentException, unlike Throws, which wants
        // the exact type.
        var e = Assert.ThrowsAny<ArgumentException>(() => JsonUtility.FromJson<Stall>(json));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_mismatch_names_the_field()
    {
        var e = Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Stall>("{\"stock\":[{\"item\":\"x\"},{\"count\":\"many\"}]}"));
        // The path starts at the root type's name and counts elements from zero: the first stock
        // entry is fine, and the second, at index 1, holds text where count needs a number.
        Assert.Contains("Stall.stock[1].count", e.Message);
    }

    /// <summary>
    /// Unlimited recursion would end in a stack overflow, which .NET code cannot catch and which
    /// would take the whole test run down. The depth limit turns it into an ordinary exception.
    /// </summary>
    [Fact]
    public void Deep_nesting_is_refused_not_overflowed()
    {
        string deep = string.Concat(Enumerable.Repeat("{\"next\":", 5000)) + "null" + new string('}', 5000);
        var e = Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<Node>(deep));
        // The message has to state the limit, so changing the limit means changing this text too.
        Assert.Contains("64", e.Message);

        // Sixty nested objects stay just under the limit and must still be read.
        string withinLimit = string.Concat(Enumerable.Repeat("{\"value\":1,\"next\":", 60)) + "null" + new string('}', 60);
        var chain = JsonUtility.FromJson<Node>(withinLimit);
        int length = 0;
        // Each of the 60 objects adds one step, and the null in the innermost one ends the walk.
        for (var n = chain; n != null; n = n.next) length++;
        Assert.Equal(60, length);

        // Writing a cycle stops at the limit too.
        var loop = new Node();
        loop.next = loop;
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(loop));
    }

    [Fact]
    public void Floats_are_invariant_and_exact_under_a_comma_decimal_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes 0.1 as 0,1, which would break the JSON if the writer or
            // reader used the current culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // float.Epsilon and -float.MaxValue are the extremes of the float range, and the
            // rating needs all 17 digits to be told from 0.3.
            var stall = new Stall { price = 1234.5678f, position = new Vector3(0.1f, float.Epsilon, -float.MaxValue), rating = 0.30000000000000004 };
            string json = JsonUtility.ToJson(stall);
            // The shortest text that reads back to the same float, with a point whatever the culture.
            Assert.Contains("\"price\":1234.5677,", json);
            var back = JsonUtility.FromJson<Stall>(json);
            // Comparing bits rules out a value that is merely close.
            Assert.Equal(BitConverter.SingleToInt32Bits(1234.5678f), BitConverter.SingleToInt32Bits(back.price));
            Assert.Equal(stall.position, back.position);
            Assert.Equal(0.30000000000000004, back.rating);
            Assert.Equal(12.5f, JsonUtility.FromJson<Stall>("{\"price\":12.5}").price);

            // JSON has no number for infinity, so this checks that the form ToJson gives it is one
            // FromJson understands.
            var infinite = JsonUtility.FromJson<Stall>(JsonUtility.ToJson(new Stall { price = float.NegativeInfinity }));
            Assert.Equal(float.NegativeInfinity, infinite.price);
        }
        finally
        {
            // Runs even when an assertion fails, so the German culture does not stay on for code
            // that runs later in this context.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void FromJsonOverwrite_updates_only_named_fields_including_nested_ones()
    {
        var stall = new Stall { level = 5, owner = new Owner { name = "Old", home = new Vector2Int(9, 9) } };
        // The nested owner is updated in place of being rebuilt: name changes, while home keeps
        // (9, 9) because the text does not mention it. The same goes for position, where only y
        // moves from 0 to 2.
        JsonUtility.FromJsonOverwrite("{\"price\":3,\"owner\":{\"name\":\"New\"},\"position\":{\"y\":2}}", stall);
        Assert.Equal(5, stall.level);
        Assert.Equal(3f, stall.price);
        Assert.Equal("New", stall.owner!.name);
        Assert.Equal(new Vector2Int(9, 9), stall.owner.home);
        Assert.Equal(new Vector3(0, 2, 0), stall.position);

        // The struct is boxed first so that the test and FromJsonOverwrite work on one object; the
        // new count is then visible when the box is cast back.
        object boxed = new Stock { item = "a", count = 1 };
        JsonUtility.FromJsonOverwrite("{\"count\":6}", boxed);
        Assert.Equal(new Stock { item = "a", count = 6 }, (Stock)boxed);
    }

    [Fact]
    public void Pretty_print_is_indented_and_reads_back_the_same()
    {
        var owner = new Owner { name = "Ada", home = new Vector2Int(1, 2) };
        string pretty = JsonUtility.ToJson(owner, prettyPrint: true);
        Assert.Contains("\n", pretty);
        // Both sides are written again in compact form, so the comparison looks at the data and
        // not at the indentation.
        Assert.Equal(JsonUtility.ToJson(owner), JsonUtility.ToJson(JsonUtility.FromJson<Owner>(pretty)));
    }

    /// <summary>
    /// The root must be a record with fields. Throws demands the exact type, so a wrong kind of
    /// root gives a plain ArgumentException and a null argument gives ArgumentNullException.
    /// </summary>
    [Fact]
    public void Non_records_are_refused()
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(42));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson("text"));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(new[] { 1 }));
        Assert.Throws<ArgumentNullException>(() => JsonUtility.ToJson(null!));
        // The text {} is fine for a record, so the refusal here comes from the type int alone.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJson<int>("{}"));
        Assert.Throws<ArgumentNullException>(() => JsonUtility.FromJson<Stall>(null!));
    }

    /// <summary>
    /// Places fields that cannot be stored between two that can. Because after comes last, the
    /// tests show that skipping a field does not stop the ones behind it.
    /// </summary>
    public class Spawn
    {
        public string label = "";
        public GameObject? template;
        public Dictionary<string, int> counts = new();
        public object? anything;
        public DateTime when;
        public List<object> boxes = new();
        public IComparable[]? comparables;
        public int after;
    }

    [Fact]
    public void Fields_of_unsupported_types_are_left_out_both_ways()
    {
        using var host = new HeadlessFixture();
        var spawn = new Spawn { label = "crab", template = new GameObject("crab"), anything = 3, after = 2 };
        spawn.counts["a"] = 1;
        string json = JsonUtility.ToJson(spawn);
        Assert.Equal("{\"label\":\"crab\",\"after\":2}", json);
        // The text does hold values for template and counts, and they are skipped without an
        // error: both keep what the constructor gave them, while after is still read.
        var back = JsonUtility.FromJson<Spawn>("{\"template\":{\"name\":\"x\"},\"counts\":{\"b\":2},\"after\":5}");
        Assert.Null(back.template);
        Assert.Empty(back.counts);
        Assert.Equal(5, back.after);
    }

    [Fact]
    public void Engine_value_types_are_stored_by_their_fields()
    {
        // The round trip checks Bounds without fixing its field names; the Rect and Vector3Int
        // lines below do fix theirs, so renaming those fields would break stored text.
        var bounds = new Bounds(new Vector3(1, 2, 3), new Vector3(2, 2, 2));
        var back = JsonUtility.FromJson<Bounds>(JsonUtility.ToJson(bounds));
        Assert.Equal(bounds, back);
        var rect = JsonUtility.FromJson<Rect>("{\"x\":1,\"y\":2,\"width\":3,\"height\":4}");
        Assert.Equal(new Rect(1, 2, 3, 4), rect);
        Assert.Equal("{\"x\":1,\"y\":2,\"z\":3}", JsonUtility.ToJson(new Vector3Int(1, 2, 3)));
        Assert.Equal(new Vector3(1, 2, 3), JsonUtility.FromJson<Vector3>("{\"x\":1,\"y\":2,\"z\":3}"));
    }
}
