/*
 * Checks reading and writing of members by name through Extensions, and of nested members through
 * DataPath. A path is parsed into elements, with an index beside each numeric one, and is then
 * followed step by step from a root object or type. The nested classes are the targets: A and B
 * clash in member names, while Holder and Item offer lists, arrays and nested objects. Many cases
 * concern what happens when a step cannot be taken, where the answer may be null, a log entry, an
 * exception or no effect.
 */
using KelvoEngine;

namespace Trazul.Tests.Core.Values;

public class ReflectionAndDataPathTests
{
#pragma warning disable CS0414, CS0649, CS0169
    class A { private int v = 1; public int Shared = 10; public int Shared2 { get; set; } = 20; }
    /// <summary>
    /// Both v and Shared exist in A as well with other values, so the value read tells which class
    /// the lookup chose.
    /// </summary>
    class B : A { private int v = 2; public float f = 1.5f; public new int Shared => 99; }
    class Holder
    {
        public List<int> ints = new() { 9 };
        public int[] arr = [1];
        public int notList;
        public List<Item> items = new();
        public Item? a;
        public float[] values = [];
        public int ReadOnly => 3;
        public List<int>? nullList;
    }
    class Item { public string name = ""; public Item? b; public List<int> nums = new(); }
#pragma warning restore CS0414, CS0649, CS0169

    [Fact]
    public void Base_class_members_win_and_fields_before_properties()
    {
        var b = new B();
        // Reflection on B does not return the private field of A, so the lookup has to visit the
        // base class itself; it finds 1 there before the 2 in B.
        Assert.Equal(1, Extensions.GetFieldOrProperty(b, "v"));
        // The field in A gives 10; the property in B that hides it would give 99.
        Assert.Equal(10, Extensions.GetFieldOrProperty(b, "Shared"));
        Assert.Equal(20, Extensions.GetFieldOrProperty(b, "Shared2"));
        Assert.True(Extensions.HasFieldOrProperty(b, "f"));
        Assert.False(Extensions.HasFieldOrProperty(b, "f", typeof(int)));
        Assert.True(Extensions.HasFieldOrProperty(b, "f", typeof(float)));
        Assert.True(Extensions.HasFieldOrProperty(typeof(B), "Shared2", isMatchField: null, isMatchProperty: p => p.CanWrite));
        Assert.Equal(typeof(float), Extensions.GetFieldOrPropertyType(b, "f"));
    }

    [Fact]
    public void Missing_members_give_null_and_log_only_when_asked()
    {
        using var log = new LogCapture();
        // A missing member is silent by default; the extra true turns on the error.
        Assert.Null(Extensions.GetFieldOrProperty(new B(), "nope"));
        Assert.Empty(log.Messages);
        Assert.Null(Extensions.GetFieldOrProperty(new B(), "nope", true));
        Assert.True(log.Has("Error", "Property \"nope\" not found on"));
        Assert.Null(Extensions.GetFieldOrPropertyType(typeof(B), "nope", true));
        Assert.True(log.Has("Error", "not found on type"));
        Extensions.SetFieldOrProperty(new B(), "nope", 1, true);
        // Three calls asked for logging and each left one message; the first call left none.
        Assert.Equal(3, log.Messages.Count);
        // Item is the list's indexer and cannot be read without an index, so it is treated as
        // missing.
        Assert.Null(Extensions.GetFieldOrProperty(new List<int> { 1 }, "Item"));
    }

    [Fact]
    public void Arrays_and_lists_convert_into_the_member_kind()
    {
        var h = new Holder();
        // The reference is kept to show that an existing list is refilled in place, so others who
        // hold it see the new values.
        var listBefore = h.ints;
        Extensions.SetFieldOrProperty(h, "ints", new[] { 1, 2, 3 });
        Assert.Same(listBefore, h.ints);
        Assert.Equal(new[] { 1, 2, 3 }, h.ints);

        var source = new List<int> { 4, 5 };
        Extensions.SetFieldOrProperty(h, "arr", source);
        Assert.Equal(new[] { 4, 5 }, h.arr);
        // Growing the source afterwards shows that the array is a copy.
        source.Add(6);
        Assert.Equal(2, h.arr.Length);

        var input = new[] { 7 };
        // An array is copied even when it already has the member's type, so caller and target do
        // not share it.
        Extensions.SetFieldOrProperty(h, "arr", input);
        Assert.NotSame(input, h.arr);
        Assert.Equal(input, h.arr);

        // Source and target are the same list here; clearing it before reading would lose the
        // values.
        Extensions.SetFieldOrProperty(h, "ints", h.ints);
        Assert.Equal(new[] { 1, 2, 3 }, h.ints);

        // There is no list to refill, so a new one has to be created.
        Extensions.SetFieldOrProperty(h, "nullList", new[] { 8 });
        Assert.Equal(new[] { 8 }, h.nullList);

        using var log = new LogCapture();
        Extensions.SetFieldOrProperty(h, "notList", new[] { 1 }, true);
        // A refused assignment leaves the member as it was.
        Assert.Equal(0, h.notList);
        Assert.True(log.Has("Error", "Member is not array/list!, Field=notList, Target="));
        Extensions.SetFieldOrProperty(h, "ReadOnly", 5, true);
        Assert.True(log.Has("Error", "Member is read-only!"));
        Extensions.SetFieldOrProperty(h, "notList", 4);
        Assert.Equal(4, h.notList);
    }

    [Fact]
    public void Array_and_list_access_by_index()
    {
        // Strings and dictionaries can be enumerated but do not count as lists, so their size is
        // 0.
        Assert.Equal(0, Extensions.GetArrayOrListSize("text"));
        Assert.Equal(0, Extensions.GetArrayOrListSize(5));
        Assert.Equal(0, Extensions.GetArrayOrListSize(new Dictionary<int, int> { [1] = 1 }));
        Assert.Equal(2, Extensions.GetArrayOrListSize(new[] { 1, 2 }));
        Assert.Equal(typeof(float), Extensions.GetArrayOrListElementType(typeof(List<float>)));
        // The fallback accepts either null or object for a list without a declared element type.
        Assert.Equal(typeof(object), Extensions.GetArrayOrListElementType(typeof(System.Collections.ArrayList)) ?? typeof(object));
        Assert.Null(Extensions.GetArrayOrListElementType(typeof(string)));
        // Arrays with more than one dimension are left out, as one index cannot address an
        // element.
        Assert.False(Extensions.IsArrayOrList(typeof(int[,])));
        var list = new List<string> { "a", "b" };
        Assert.Equal("b", Extensions.GetArrayOrListElement(list, 1));
        Extensions.SetArrayOrListElement(list, 0, "z");
        Assert.Equal("z", list[0]);
        Assert.Null(Extensions.GetArrayOrListElement(7, 0));
    }

    [Fact]
    public void Path_parsing_and_text()
    {
        var p = new DataPath("a . b [ 2 ]");
        Assert.Equal(new DataPath("a.b[2]")._pFullPath, p._pFullPath);
        Assert.Equal(new[] { "a", "b", "2" }, p._pElements);
        // The indices run parallel to the elements, with null where the element is a name.
        Assert.Equal(new int?[] { null, null, 2 }, p._pIndices);
        Assert.Equal("a[2][3]", new DataPath("a[2][3]")._pFullPath);
        // A number after a dot is an index too, and the full path writes it in brackets.
        Assert.Equal("a[2]", new DataPath("a.2")._pFullPath);
        var empty = new DataPath("");
        Assert.False(empty._pIsEmpty);
        Assert.Equal("", empty._pFullPath);
        Assert.True(new DataPath((string?)null)._pIsEmpty);
        var zero = new DataPath("x.02");
        // The element keeps the text as typed, while the full path is rebuilt from the parsed
        // number, so 02 becomes [2].
        Assert.Equal("02", zero._pElements[1]);
        Assert.Equal("x[2]", zero._pFullPath);
    }

    [Fact]
    public void Path_operators_copy_and_subpaths_rebuild_their_text()
    {
        var a = new DataPath("a");
        var p = a + "b" + 3;
        Assert.Equal("a.b[3]", p._pFullPath);
        Assert.Equal("a", a._pFullPath);
        var keep = p;
        // The decrement puts a new path into p, so keep, which held the same path, still has its
        // last element.
        p--;
        Assert.Equal("a.b", p._pFullPath);
        Assert.Equal("a.b[3]", keep._pFullPath);
        // RemoveLast changes the path itself, unlike the operators. On a path with nothing left it
        // does nothing, as the third call shows.
        p.RemoveLast();
        p.RemoveLast();
        Assert.Equal("", p._pFullPath);
        p.RemoveLast();
        var src = new DataPath("a.b[2]");
        Assert.Equal("b[2]", src.Subpath(1)._pFullPath);
        Assert.Equal(new[] { "b", "2" }, src.Subpath(1)._pElements);
        // Only one element is left from position 2, so the length of 5 is cut to fit.
        Assert.Equal("[2]", src.Subpath(2, 5)._pFullPath);
        Assert.Equal("a", src.Subpath(0, 1)._pFullPath);
    }

    [Fact]
    public void Values_and_types_along_paths()
    {
        var h = new Holder { items = { new Item { name = "zero" }, new Item { name = "one" }, new Item() } };
        Assert.Equal("one", new DataPath("items[1].name").GetValue(h));
        // An index past the end throws, whereas an unknown member gives null. Names are matched by
        // case, so count is unknown and Count is found.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DataPath("items[5]").GetValue(h));
        Assert.Null(new DataPath("items.count").GetValue(h));
        Assert.Equal(3, new DataPath("items.Count").GetValue(h));
        // A path without elements leads to the root itself.
        Assert.Same(h, new DataPath().GetValue(h));
        // The type comes from the declarations and needs no instance or element.
        Assert.Equal(typeof(float), new DataPath("values[0]").GetType(typeof(Holder)));
        Assert.Equal(typeof(string), new DataPath("items[0].name").GetType(typeof(Holder)));
        Assert.Null(new DataPath("notList[0]").GetType(typeof(Holder)));

        new DataPath("a.b").SetValue(h, new Item());
        // The member a is null, so b cannot be reached; the write is dropped and no Item is
        // created on the way.
        Assert.Null(h.a);
        new DataPath("items[2].name").SetValue(h, "two");
        Assert.Equal("two", h.items[2].name);
        new DataPath("items[0]").SetValue(h, new Item { name = "new" });
        Assert.Equal("new", h.items[0].name);
        // The last step converts between arrays and lists just as SetFieldOrProperty does.
        new DataPath("items[1].nums").SetValue(h, new[] { 1, 2 });
        Assert.Equal(new[] { 1, 2 }, h.items[1].nums);
        // Neither an unknown member nor a path without elements may throw on writing; reaching the
        // end is the check.
        new DataPath("missing.x").SetValue(h, 1);
        new DataPath().SetValue(h, 1);
    }
}
