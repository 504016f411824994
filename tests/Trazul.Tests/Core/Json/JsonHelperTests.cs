/*
 * Covers the JSON helpers in Extensions: loading text into JsonNode trees, strict and lenient
 * getters, a shared writer, and merging, copying and removing nodes. LoadJson gives null for input
 * it refuses, so `Load` is only for texts that must succeed. Writing goes through one slot that
 * BeginJson takes and EndJson frees, and SafeToJson uses the same slot, so the calls must be
 * paired. Many tests compare the written text, which checks structure, order and number format at
 * once.
 */
using System.Text.Json.Nodes;
using KelvoEngine;

namespace Trazul.Tests.Core.Json;

public class JsonHelperTests
{
    static JsonNode Load(string json) => Extensions.LoadJson(json)!;

    [Fact]
    public void Mapper_maps_kinds_and_turns_nulls_into_text_or_drops_them()
    {
        // 5000000000 is above int.MaxValue (2147483647), so it becomes a Long. The null member c
        // turns into the text "Null", while the null inside b is dropped, which leaves three
        // elements and moves 2 to index 2.
        var doc = Load("{\"a\":1,\"b\":[true,\"x\",null,2],\"c\":null,\"l\":5000000000,\"d\":1.5,\"e\":{}}");
        Assert.Equal(EJsonType.Int, doc["a"].GetJsonType());
        Assert.Equal(EJsonType.Long, doc["l"].GetJsonType());
        Assert.Equal(EJsonType.Double, doc["d"].GetJsonType());
        Assert.Equal("Null", doc.TryGetString("c"));
        var b = doc["b"]!.AsArray();
        Assert.Equal(3, b.Count);
        Assert.Equal(EJsonType.Boolean, b[0].GetJsonType());
        Assert.Equal(EJsonType.Int, b[2].GetJsonType());
        Assert.Equal(EJsonType.Object, doc["e"].GetJsonType());
    }

    /// <summary>
    /// The first two texts are valid JSON but hold no object member, so they give null like the
    /// malformed ones. 1e999 is well-formed too, but lies beyond the range of a double.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\" 1}")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1e999}")]
    public void Mapper_gives_nothing_for_empty_malformed_or_memberless_input(string json) => Assert.Null(Extensions.LoadJson(json));

    [Fact]
    public void Mapper_accepts_a_root_array_holding_a_member()
    {
        var doc = Load("[{\"k\":1}]");
        Assert.Equal(1, doc[0]!.TryGetInt("k"));
    }

    [Fact]
    public void Deep_input_is_refused_not_a_stack_overflow()
    {
        using var log = new LogCapture();
        // With 100,000 levels a recursive reader could exhaust the stack, which .NET cannot catch,
        // so depth has to be limited while reading. The 30 levels further down show that ordinary
        // nesting still passes.
        string deep = new string('[', 100000) + new string(']', 100000);
        Assert.Null(Extensions.LoadJson("{\"a\":" + deep + "}"));
        Assert.True(log.Has("Error", "LoadJson"));
        string ok = "{\"a\":" + new string('[', 30) + new string(']', 30) + "}";
        Assert.NotNull(Extensions.LoadJson(ok));
    }

    [Fact]
    public void Paths_and_keyed_getters()
    {
        var doc = Load("{\"a\":{\"b\":5,\"f\":5.0,\"s\":\"t\",\"ok\":true},\"n\":3}");
        Assert.Equal(5, doc.JsonAtPath("a.b")!.GetValue<int>());
        Assert.Equal(5, doc.JsonAtPath("a/b")!.GetValue<int>());
        Assert.Null(doc.JsonAtPath("a.c"));
        Assert.Null(doc.JsonAtPath("n.x"));
        // The keyed getters want the exact kind: 5.0 is a Double, so the int getter returns its
        // fallback 9, and the Int 5 read as a double gives 0.0.
        Assert.Equal(9, doc["a"].TryGetInt("f", 9));
        Assert.Equal(5.0, doc["a"].TryGetDouble("f"));
        Assert.Equal(0.0, doc["a"].TryGetDouble("b"));
        Assert.Equal("t", doc["a"].TryGetString("s"));
        Assert.Equal("dflt", doc["a"].TryGetString("b", "dflt"));
        Assert.True(doc["a"].TryGetBool("ok"));
        Assert.Null(doc.TryGet("a", EJsonType.Array));
    }

    [Fact]
    public void Lenient_number_getters_check_ranges()
    {
        var doc = Load("{\"f\":5.9,\"big\":1e20,\"l\":5000000000,\"neg\":-1,\"s\":\" 42 \",\"b\":true,\"fs\":\"2.5\"}");
        // A double is cut towards zero, so 5.9 gives 5, unless allowDouble is false. Values
        // outside the target's range are refused, not clipped: 1e20 and 5000000000 both fail as
        // int.
        Assert.True(doc["f"].TryGetIntValue(out int i) && i == 5);
        Assert.False(doc["f"].TryGetIntValue(out _, allowDouble: false));
        Assert.False(doc["big"].TryGetIntValue(out _));
        Assert.False(doc["l"].TryGetIntValue(out _));
        Assert.True(doc["l"].TryGetLongValue(out long l) && l == 5000000000);
        // A negative integer is reinterpreted bit for bit, so -1 becomes 2^64 - 1. The double
        // -1.500000001 further down is refused instead.
        Assert.True(doc["neg"].TryGetULongValue(out ulong u) && u == 18446744073709551615UL);
        // This is 2^63, one more than long.MaxValue, but it is also what long.MaxValue becomes
        // when converted to double. It is therefore accepted and gives the maximum; the next line
        // does the same for ulong with 2^64.
        Assert.True(JsonValue.Create(9223372036854775808.0).TryGetLongValue(out l) && l == long.MaxValue);
        Assert.True(JsonValue.Create(18446744073709551616.0).TryGetULongValue(out u) && u == ulong.MaxValue);
        Assert.False(JsonValue.Create(-0.5 - 1e-9 - 1).TryGetULongValue(out _));
        Assert.False(doc["s"].TryGetIntValue(out _));
        Assert.True(doc["s"].TryGetIntValue(out i, allowString: true) && i == 42);
        Assert.True(doc["b"].TryGetIntValue(out i, allowBool: true) && i == 1);
        Assert.False(doc["b"].TryGetFloatValue(out _, true));
        // 1e300 is a valid double but far above float's limit of about 3.4e38, so it fails instead
        // of becoming infinity.
        Assert.False(JsonValue.Create(1e300).TryGetFloatValue(out _));
        Assert.True(doc.TryGetDoubleChildValue("f", out double d) && d == 5.9);
        Assert.False(doc.TryGetDoubleChildValue("missing", out _));
        Assert.False(((JsonNode?)null).TryGetIntValue(out _));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public void Number_texts_parse_with_the_invariant_culture(string culture)
    {
        // Both cultures use a decimal comma, so parsing with the current culture would misread
        // "2.5" and accept "2,5". The last assertion checks the same for writing.
        using var scope = new CultureScope(culture);
        var doc = Load("{\"fs\":\"2.5\",\"comma\":\"2,5\"}");
        Assert.True(doc["fs"].TryGetFloatValue(out float f, allowString: true));
        Assert.Equal(2.5f, f);
        Assert.False(doc["comma"].TryGetFloatValue(out _, allowString: true));
        Assert.True(doc["fs"].TryGetDoubleValue(out double d, allowString: true) && d == 2.5);
        Assert.Equal("{\"v\":1.5}", Write(w => w.WriteValue("v", (object)1.5)));
    }

    [Fact]
    public void Lenient_bool_and_string_getters()
    {
        var doc = Load("{\"one\":\"1\",\"T\":\"TRUE\",\"n\":2,\"o\":{\"k\":1}}");
        Assert.False(doc["one"].TryGetBoolValue(out _));
        // The text "1" is read as a number and then as a bool, so both options are passed here; a
        // word such as "TRUE" needs only allowString.
        Assert.True(doc["one"].TryGetBoolValue(out bool b, allowString: true, allowInt: true) && b);
        Assert.True(doc["T"].TryGetBoolValue(out b, allowString: true) && b);
        Assert.True(doc["n"].TryGetBoolValue(out b, allowInt: true) && b);
        Assert.False(doc["n"].TryGetStringValue(out _));
        Assert.True(doc["n"].TryGetStringValue(out var s, allowNonString: true) && s == "2");
        Assert.True(doc.TryGetStringChildValue("o", out s, true) && s!.Length > 0);
        Assert.True(doc.TryGetBoolChildValue("T", out b, true) && b);
    }

    /// <summary>
    /// Runs `body` between BeginJson and EndJson, so it writes members straight into the root
    /// object, which is already open. An empty body gives {}.
    /// </summary>
    static string Write(Action<System.Text.Json.Utf8JsonWriter> body)
    {
        var w = Extensions.BeginJson()!;
        body(w);
        return Extensions.EndJson()!;
    }

    [Fact]
    public void Shared_writer_must_alternate_and_frees_its_slot()
    {
        using var log = new LogCapture();
        Assert.Equal("{}", Write(_ => { }));
        var w = Extensions.BeginJson()!;
        // The slot is still taken by `w`, so the second call gets null and an error is logged,
        // while `w` stays usable.
        Assert.Null(Extensions.BeginJson());
        Assert.True(log.Has("Error", "BeginJson: need to EndJson() first!"));
        w.WriteValue("a", 1);
        w.WriteArray("i", new[] { 1, 2 });
        w.WriteArray("s", new[] { "x" });
        w.WriteList("b", new List<bool> { true });
        w.WriteValue("e", (object)DayOfWeek.Monday);
        // A boxed float comes out as quoted text, "1.5", while a boxed double is written as a
        // number and an enum value by its name.
        w.WriteValue("f", (object)1.5f);
        w.WriteValue("u", (object)ulong.MaxValue);
        Assert.Equal("{\"a\":1,\"i\":[1,2],\"s\":[\"x\"],\"b\":[true],\"e\":\"Monday\",\"f\":\"1.5\",\"u\":18446744073709551615}", Extensions.EndJson());
        Assert.Null(Extensions.EndJson());
        Assert.True(log.Has("Error", "EndJson: need to BeginJson() first!"));

        // A caller that leaves an array open must not block the writer for everyone after it.
        var broken = Extensions.BeginJson()!;
        broken.WritePropertyName("arr");
        broken.WriteStartArray();
        Assert.Null(Extensions.EndJson());
        Assert.NotNull(Extensions.BeginJson());
        Assert.Equal("{}", Extensions.EndJson());
    }

    [Fact]
    public void SafeToJson_reports_nulls_and_an_open_writer()
    {
        var messages = new List<string>();
        // A value made from a float is none of the kinds the writer accepts, so two messages
        // arrive, first for the value and then for the whole write, and the result is an empty
        // string.
        Assert.Equal("", JsonValue.Create(1.5f)!.SafeToJson(messages.Add));
        Assert.Equal(new[] { "Invalid JsonData", "Failed to write json" }, messages);
        messages.Clear();
        Assert.Equal("{\"a\":[1,\"x\"],\"b\":{\"c\":true}}", Load("{\"a\":[1,\"x\"],\"b\":{\"c\":true}}").SafeToJson());
        messages.Clear();
        // Holding the slot makes SafeToJson fail before it writes anything. The closing EndJson is
        // needed to free the slot again.
        Extensions.BeginJson();
        Assert.Equal("", new JsonObject().SafeToJson(messages.Add));
        Assert.Equal(new[] { "Cannot write json" }, messages);
        Extensions.EndJson();
    }

    [Fact]
    public void Json_nulls_in_members_and_elements_are_written()
    {
        var messages = new List<string>();
        // Built in code, this tree holds real nulls, which LoadJson would have replaced or
        // dropped; the writer must emit them as null in members and in arrays.
        var doc = new JsonObject { ["k"] = null, ["a"] = new JsonArray(1, null, 2), ["o"] = new JsonObject { ["n"] = null } };
        const string expected = "{\"k\":null,\"a\":[1,null,2],\"o\":{\"n\":null}}";
        Assert.Equal(expected, doc.SafeToJson(messages.Add));
        Assert.Empty(messages);
        Assert.Contains("null", doc.PrettyPrint());
    }

    [Fact]
    public void A_handler_that_goes_on_past_a_bad_value_still_gets_well_formed_text()
    {
        var doc = new JsonObject { ["bad"] = JsonValue.Create(1.5f), ["ok"] = 2, ["arr"] = new JsonArray(JsonValue.Create(2.5f), 3) };
        // The first argument false leaves the root for the caller to write, since `doc` brings its
        // own object; the second switches off the writer's validation.
        var w = Extensions.BeginJson(false, false)!;
        var heard = new List<string>();
        // Returning true tells the writer to go on. It then puts null in place of the bad value,
        // because the property name is already written and needs a value after it.
        Assert.True(w.WriteJsonData(doc, (_, m) => { heard.Add(m); return true; }));
        Assert.Equal("{\"bad\":null,\"ok\":2,\"arr\":[null,3]}", Extensions.EndJson());
        Assert.Equal(new[] { "Invalid JsonData", "Invalid JsonData" }, heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_writer_stopped_part_way_is_never_reported_as_text(bool validate)
    {
        using var log = new LogCapture();
        var w = Extensions.BeginJson(true, validate)!;
        w.WritePropertyName("a");
        w.WriteStartArray();
        w.WriteNumberValue(1);
        Assert.Null(Extensions.EndJson());

        // Without validation Utf8JsonWriter would let the property name stand with no value,
        // giving broken text with balanced braces. EndJson must notice this itself and return
        // null.
        w = Extensions.BeginJson(false, false)!;
        w.WriteStartObject();
        w.WritePropertyName("dangling");
        w.WriteEndObject();
        Assert.Null(Extensions.EndJson());
        Assert.True(log.Has("Error", "EndJson: Failed to close json"));

        // The slot is free again and a whole document still comes out.
        w = Extensions.BeginJson()!;
        w.WriteValue("x", 1);
        Assert.Equal("{\"x\":1}", Extensions.EndJson());
    }

    [Fact]
    public void Writing_a_document_built_too_deep_in_code_is_refused()
    {
        JsonNode node = new JsonArray();
        // Each pass wraps the previous array in a new one, which gives 5,001 levels that never
        // went through LoadJson's depth check. Writing and copying need a limit of their own.
        for (int i = 0; i < 5000; i++) node = new JsonArray(node);
        var messages = new List<string>();
        Assert.Equal("", node.SafeToJson(messages.Add));
        Assert.Contains("JsonData nested too deeply", messages);
        Assert.Null(node.DeepCopyJson());
    }

    [Fact]
    public void Merge_copies_and_lets_the_second_win()
    {
        var a = Load("{\"a\":{\"x\":1,\"y\":2},\"b\":[1]}");
        var b = Load("{\"a\":{\"y\":3},\"b\":[2,3],\"c\":true}");
        var aText = a.SafeToJson();
        var bText = b.SafeToJson();
        // Objects merge member by member, so x survives and y becomes 3, but arrays are not
        // joined: b is [2,3], not [1,2,3].
        Assert.Equal("{\"a\":{\"x\":1,\"y\":3},\"b\":[2,3],\"c\":true}", Extensions.MergeJsonObjects(a, b).SafeToJson());
        // A JsonNode can have only one parent, so the result has to hold copies; comparing the
        // texts shows neither input lost or changed a member.
        Assert.Equal(aText, a.SafeToJson());
        Assert.Equal(bText, b.SafeToJson());
        // An argument that is not an object adds nothing, so two arrays give {} and a null first
        // argument gives the second's content.
        Assert.Equal("{}", Extensions.MergeJsonObjects(new JsonArray(), new JsonArray()).SafeToJson());
        Assert.Equal(bText, Extensions.MergeJsonObjects(null, b).SafeToJson());
        Assert.False(Extensions.MergeJsonObjectChildren(new JsonArray(), b));
    }

    [Fact]
    public void Copy_remove_enumerate_and_debug()
    {
        var doc = Load("{\"a\":[1,2],\"b\":\"s\"}");
        var copy = doc.DeepCopyJson()!;
        copy["a"]!.AsArray().Add(3);
        Assert.Equal(2, doc["a"]!.AsArray().Count);
        var child = doc["a"]!.AsArray()[1];
        // The element is removed by its node reference, not by index or value, so `child` must
        // come from this same array.
        doc["a"].TryRemove(child);
        Assert.Equal("[1]", doc["a"].SafeToJson());
        doc.TryRemove("b");
        var names = new List<string>();
        doc.Enumerate((n, _) => names.Add(n));
        Assert.Equal(new[] { "a" }, names);
        var target = new JsonObject();
        target.AddChildren(copy);
        // Both texts must match, so AddChildren has to copy: if it moved the nodes, `copy` would
        // be left empty.
        Assert.Equal(copy.SafeToJson(), target.SafeToJson());
        // The dump lists kinds by nesting depth and leaves out member names and values, so neither
        // k nor 1 appears; the indentation is part of the expected text.
        Assert.Equal("T:\n        Object\n           Array\n               Int\n", Load("{\"k\":[1]}").ToDebug("T"));
        Assert.Contains("\n", copy.PrettyPrint());
    }
}
