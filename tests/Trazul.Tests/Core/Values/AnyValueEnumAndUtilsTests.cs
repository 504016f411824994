/*
 * Pins down the small value types and text helpers: AnyValue, enum parsing, the string set
 * attribute, size and name formatting, purchase cost text and data asset ids. Most of it is pure
 * input and output, so only the asset test starts a headless engine. Tests of parsing and number
 * formatting switch to a German culture to show that the result does not follow the machine's
 * settings. The enums and nested classes declared here are fixtures shaped for particular edge
 * cases.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Hosting;

namespace Trazul.Tests.Core.Values;

public class AnyValueEnumAndUtilsTests
{
    /// <summary>
    /// WOOD is zero, so it is also the value a failed parse leaves in the out parameter.
    /// </summary>
    public enum EResource { WOOD = 0, SCRAP = 1, ROPE = 2 }
    /// <summary>
    /// The byte base gives the parser a range to overflow.
    /// </summary>
    enum ESmall : byte { A = 0, B = 1 }
    [Flags] enum EFlags { NONE = 0, X = 1, Y = 2 }

    [Fact]
    public void Any_values_by_kind()
    {
        // A new value has the NULL kind. The Try methods answer false for it, while Count throws,
        // as it also does for a simple value.
        var v = new AnyValue();
        Assert.Equal(EAnyValueType.NULL, v._pType);
        Assert.False(v.TryGetSimpleValue(out _));
        Assert.False(v.TryGetArrayLength(out _));
        Assert.False(v.TryGetObjectField("a", out _));
        Assert.Throws<NotImplementedException>(() => v.Count);
        Assert.Throws<NotImplementedException>(() => AnyValue.NewSimple("s").Count);

        var arr = AnyValue.NewArray();
        arr.Add(AnyValue.NewSimple("a"));
        arr.Add(AnyValue.NewSimple("b"));
        Assert.Equal(2, arr.Count);
        Assert.True(arr.TryGetArrayLength(out int n) && n == 2);
        Assert.False(arr.TryGetArrayElement(2, out _));
        Assert.False(arr.TryGetArrayElement(-1, out _));
        Assert.True(arr.TryGetArrayElement(1, out var b) && b._pSimpleValue == "b");
        Assert.True(arr._pType.IsArray());
        // Using the wrong kind of access throws: a key on an array here, Add without a key on an
        // object below.
        Assert.Throws<InvalidOperationException>(() => arr["k"]);

        var obj = AnyValue.NewObject();
        obj["a"] = AnyValue.NewSimple("1");
        Assert.False(obj.TryGetObjectField("b", out var missing));
        Assert.Null(missing);
        Assert.True(obj.TryGetObjectField("a", out var a) && a.TryGetSimpleValue(out var text) && text == "1");
        int fields = obj.Count;
        Assert.Equal(1, fields);
        Assert.Throws<InvalidOperationException>(() => obj.Add(AnyValue.NewSimple("x")));
        int pairs = 0;
        // The cast selects the non-generic enumerator, which must yield one entry for each field.
        foreach (var _ in (System.Collections.IEnumerable)obj) pairs++;
        Assert.Equal(1, pairs);
        ((IDictionary<string, AnyValue>)obj).Clear();
        fields = obj.Count;
        Assert.Equal(0, fields);
    }

    /// <summary>
    /// Names must match in case, but an integer is accepted even when no member has that value, as
    /// with 7 and -1.
    /// </summary>
    [Theory]
    [InlineData("WOOD", true, EResource.WOOD)]
    [InlineData("wood", false, EResource.WOOD)]
    [InlineData("2", true, EResource.ROPE)]
    [InlineData("7", true, (EResource)7)]
    [InlineData("-1", true, (EResource)(-1))]
    [InlineData("PLANK", false, EResource.WOOD)]
    [InlineData("", false, EResource.WOOD)]
    public void ToEnum_parses_names_and_integers(string text, bool ok, EResource expected)
    {
        using var scope = new CultureScope("de-DE");
        Assert.Equal(ok, EnumUtils.ToEnum(text, out EResource value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void ToEnum_refuses_null_out_of_range_and_combines_flags()
    {
        Assert.False(EnumUtils.ToEnum<EResource>(null, out _));
        // 300 does not fit into a byte, so the parse fails; it must not wrap round to 44.
        Assert.False(EnumUtils.ToEnum("300", out ESmall small));
        Assert.Equal(ESmall.A, small);
        // A comma-separated list is combined bit by bit: 1 | 2 = 3.
        Assert.True(EnumUtils.ToEnum("X, Y", out EFlags f));
        Assert.Equal(EFlags.X | EFlags.Y, f);
        Assert.True(EnumUtils.ToEnum(1, out EResource r) && r == EResource.SCRAP);
        // Only exact member names count here, so "2" is refused although ToEnum would accept it.
        Assert.False(EnumUtils.EnumHasValue<EResource>("2"));
        Assert.True(EnumUtils.EnumHasValue<EResource>("ROPE"));
        Assert.False(EnumUtils.EnumHasValue<EResource>("rope"));
        // The array lists the values to leave out; the rest keep their order.
        Assert.Equal(new[] { EResource.WOOD, EResource.ROPE }, EnumUtils.CreateValueArray(new[] { EResource.SCRAP }));
        // The first argument turns off case matching and the second is what Lookup returns for an
        // unknown name. Without arguments the map is strict about case, as the last check shows.
        var map = new EnumUtils.FromStringMap<EResource>(false, EResource.ROPE);
        Assert.Equal(EResource.SCRAP, map.Lookup("scrap"));
        Assert.Equal(EResource.ROPE, map.Lookup("nothing"));
        Assert.False(new EnumUtils.FromStringMap<EResource>().TryLookup("scrap", out _));
    }

    /// <summary>
    /// Only Good fits what the attribute needs, a static method returning string[]. The others
    /// break one condition each.
    /// </summary>
    public class Sets
    {
        public static string[] Good() => ["a", "b"];
        public static int[] WrongType() => [];
        public string[] NotStatic() => [];
    }

    [Fact]
    public void String_set_attribute_checks_its_method()
    {
        Assert.Equal(new[] { "a", "b" }, new StringSetAttribute(typeof(Sets), nameof(Sets.Good))._pStringSet);
        foreach (var bad in new[] { "WrongType", "NotStatic", "Missing" })
        {
            var e = Assert.Throws<ArgumentException>(() => new StringSetAttribute(typeof(Sets), bad));
            Assert.StartsWith("[StringSetAttribute] Invalid getStringSetMethod '" + bad + "' in type '", e.Message);
        }
    }

    /// <summary>
    /// The size is divided by 1024 until it is below 1024 or the unit is TB, so 2048 TB stays as it
    /// is. The pad widens the unit to two characters, as in "B ". long.MinValue has no positive
    /// counterpart in a long, so negating it as a long would overflow; -2^63 / 2^40 gives -8388608.
    /// </summary>
    [Theory]
    [InlineData(1536L, 0, "1.5 KB")]
    [InlineData(1023L, 0, "1023.0 B")]
    [InlineData(-2048L, 0, "-2.0 KB")]
    [InlineData(0L, 0, "0.0 B")]
    [InlineData(10L, 2, "10.0 B ")]
    [InlineData(512L, 2, "512.0 B ")]
    [InlineData(2048L * 1024 * 1024 * 1024 * 1024, 0, "2048.0 TB")]
    [InlineData(long.MinValue, 0, "-8388608.0 TB")]
    public void Memory_sizes(long bytes, int pad, string expected)
    {
        using var scope = new CultureScope("de-DE");
        Assert.Equal(expected, Utils.MemSizeToString(bytes, "0.0", pad));
    }

    /// <summary>
    /// Leading underscores are dropped and the first letter is raised. A space goes before a
    /// capital that starts a new word, so ABC stays together; digits and inner underscores do not
    /// split.
    /// </summary>
    [Theory]
    [InlineData("_myFieldName", "My Field Name")]
    [InlineData("ABCValue", "ABC Value")]
    [InlineData("", "")]
    [InlineData("x", "X")]
    [InlineData("__", "")]
    [InlineData("level2Boss", "Level2 Boss")]
    [InlineData("snake_case", "Snake_case")]
    public void Field_names_as_words(string name, string expected) => Assert.Equal(expected, Utils.FormatLikeInspectorVariable(name));

    [Fact]
    public void Purchase_cost_text()
    {
        Assert.Equal("SOFT:50", new PurchaseCost { _type = PurchaseCost.EType.SOFT_CURRENCY, _hardSoftCurrencyAmount = 50 }.ToString());
        Assert.Equal("RVAD:p1", new PurchaseCost { _type = PurchaseCost.EType.REWARD_VIDEO_AD, _rewardAdPlacementId = "p1" }.ToString());
        Assert.Equal("NULL", PurchaseCost.NULL.ToString());
        // 9 is no defined cost type, and the text conversion throws for it instead of printing a
        // number.
        Assert.Throws<InvalidOperationException>(() => new PurchaseCost { _type = (PurchaseCost.EType)9 }.ToString());
        Assert.False(UwpUtils._pIsDeviceDesktop);
    }

    /// <summary>
    /// Opens up the inherited id and OnEnable, so that a test can replay an asset arriving with an
    /// id that is already taken.
    /// </summary>
    sealed class Card : ScriptableObjectWithId
    {
        public void SetId(string id) => _id = id;
        public void Enable() => OnEnable();
    }

    [Fact]
    public void Data_assets_get_unique_ids()
    {
        using var host = new HeadlessFixture();
        var a = DataAsset.CreateInstance<Card>();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a._pId);
        Assert.Same(a, ScriptableObjectWithId.GetObjectWithId(a._pId));

        // A copy that arrives with the first asset's id gets one of its own.
        var b = new Card();
        // The id has to be set before Enable, since that is where the clash is noticed. The asset
        // registered first keeps its id and its entry.
        b.SetId(a._pId);
        b.Enable();
        Assert.NotEqual(a._pId, b._pId);
        Assert.Same(a, ScriptableObjectWithId.GetObjectWithId(a._pId));

        // The id is kept aside because it is needed for the lookup after the asset is destroyed.
        string id = a._pId;
        using var log = new LogCapture();
        // Destroying removes the entry and logs a warning with the id; the entry of b must survive
        // this.
        EngineObject.DestroyImmediate(a);
        Assert.Null(ScriptableObjectWithId.GetObjectWithId(id));
        Assert.True(log.Has("Warning", "[ScriptableObjectWithId]  Unexpected object destroyed. " + id));
        Assert.Same(b, ScriptableObjectWithId.GetObjectWithId(b._pId));
    }
}
