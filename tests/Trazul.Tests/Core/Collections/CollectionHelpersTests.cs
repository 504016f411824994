/*
 * Pins down how the project's collection helpers behave and which method a call binds to when LINQ
 * or List offers the same name. The form of a call is therefore part of the test: an
 * interface-typed variable or a static call reaches the helper, while a List receiver with a
 * fitting instance method reaches that method instead. The alias settles the clash with the class
 * of the same name in System.Collections.Generic. Tests of random helpers either repeat the draw
 * many times or compare two generators with equal seeds.
 */
using KelvoEngine;
using CollectionExtensions = KelvoEngine.CollectionExtensions;

namespace Trazul.Tests.Core.Collections;

public class CollectionHelpersTests
{
    [Fact]
    public void Call_sites_bind_to_our_helpers_with_the_default_usings()
    {
        int[] arr = [1, 2, 3];
        IList<int> list = new List<int> { 4, 5 };
        // LINQ's First/Last throw on empty input; ours give the default.
        Assert.Equal(0, Array.Empty<int>().Last());
        Assert.Equal(0, new List<int>().First());
        Assert.Equal(3, arr.Last());
        Assert.Equal(5, list.Last());
        Assert.True(arr.Contains(2));
        Assert.Equal(1, arr.IndexOf(2));
        int sum = 0;
        arr.ForEach(v => sum += v);
        Assert.Equal(6, sum);
        Assert.Equal(new[] { 2, 3 }, arr.FindAll(v => v > 1));
        Assert.Equal(new[] { 1, 2, 3, 9 }, arr.Push(9));
        // The input still has its three elements here, so Push returned a new array.
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3 }, arr.Concat(arr));
        Assert.Contains(arr.GetRandom(), arr);
    }

    [Fact]
    public void ForEach_visits_elements_added_during_the_walk_where_List_ForEach_refuses()
    {
        var list = new List<int> { 1, 2 };
        var seen = new List<int>();
        // Through the interface (or a static call) our walk runs and reads the count at every step.
        ((IList<int>)list).ForEach(v => { seen.Add(v); if (v < 4) list.Add(v + 2); });
        // Visiting 1 adds 3, 2 adds 4 and 3 adds 5; 4 and 5 add nothing, which ends the walk.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, seen);

        // On a List<T> receiver the instance method wins and does not allow the change.
        var other = new List<int> { 1 };
        Assert.Throws<InvalidOperationException>(() => other.ForEach(v => other.Add(v)));

        // A null action is accepted and does nothing.
        CollectionExtensions.ForEach(list, null);
    }

    [Fact]
    public void FindAll_with_null_predicate_copies_where_List_FindAll_throws()
    {
        IList<string> source = new List<string> { "a", "b", "c" };
        // With no predicate each element is taken. The result is a list of its own, so adding "d"
        // to it leaves the source at 3.
        var copy = source.FindAll(null);
        Assert.Equal(source, copy);
        copy.Add("d");
        Assert.Equal(3, source.Count);
        Assert.Throws<ArgumentNullException>(() => new List<string>().FindAll(null!));
        IReadOnlyList<string> ro = new ReadOnlyListWrapper<string>(new[] { "x", "y" });
        Assert.Equal(new[] { "y" }, ReadOnlyListExtensions.FindAll(ro, s => s == "y"));
    }

    [Fact]
    public void IndexOf_tolerates_null_elements()
    {
        IReadOnlyList<string?> items = new[] { null, "b" };
        // The search has to pass the null at index 0 without calling a method on it, and null can
        // itself be searched for.
        Assert.Equal(1, CollectionExtensions.IndexOf(items, "b"));
        Assert.Equal(0, CollectionExtensions.IndexOf(items, null));
        Assert.False(CollectionExtensions.Contains(items, "c"));
    }

    [Fact]
    public void GetRandom_excluding_never_gives_the_excluded_position()
    {
        var xy = new List<string> { "X", "Y" };
        // If "X" could come up in a fair draw, 50 draws would all miss it with a chance of only 1
        // in 2^50.
        for (int i = 0; i < 50; i++) Assert.Equal("Y", xy.GetRandom("X"));
        // When nothing is left after the exclusion, or the list was empty to begin with, the
        // result is null.
        Assert.Null(new List<string> { "X" }.GetRandom("X"));
        Assert.Null(new List<string>().GetRandom("X"));
        var yz = new List<string> { "Y", "Z" };
        var seen = new HashSet<string?>();
        // "X" is not in this list, so nothing is excluded and both elements must turn up.
        for (int i = 0; i < 200; i++) seen.Add(yz.GetRandom("X"));
        Assert.Equal(new HashSet<string?> { "Y", "Z" }, seen);
    }

    [Fact]
    public void GetRandom_with_remove_takes_the_element_out()
    {
        var list = new List<int> { 7, 8, 9 };
        int v = list.GetRandom(true);
        // The three values differ, so the absence of the drawn one shows that its own position was
        // removed.
        Assert.DoesNotContain(v, list);
        Assert.Equal(2, list.Count);
    }

    /// <summary>
    /// The rows cover a target that is too long, one that is too short, and an empty source that
    /// must empty the target.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 7, 8, 9 })]
    [InlineData(new[] { 1, 2, 3 }, new[] { 9 })]
    [InlineData(new int[0], new[] { 4 })]
    public void CloneTo_makes_the_target_equal(int[] from, int[] to)
    {
        var target = new List<int>(to);
        CollectionExtensions.CloneTo<int>(from, target);
        Assert.Equal(from, target);
        // The untyped overload gets a fresh target, since the first one already equals the source.
        System.Collections.IList untyped = new List<int>(to);
        CollectionExtensions.CloneTo((System.Collections.IList)from, untyped);
        Assert.Equal(from, untyped.Cast<int>());
        CollectionExtensions.CloneTo<int>(from, null);
    }

    [Fact]
    public void SetCount_family_reports_indices_and_refuses_bad_arguments()
    {
        var list = new List<string> { "a", "b" };
        var pre = new List<int>(); var post = new List<int>();
        // Growing from 2 to 4 fills indices 2 and 3 with "x", and both callbacks get those indices
        // in rising order.
        list.SetCountAtLeast(4, "x", pre.Add, post.Add);
        Assert.Equal(new[] { "a", "b", "x", "x" }, list);
        Assert.Equal(new[] { 2, 3 }, pre);
        Assert.Equal(new[] { 2, 3 }, post);

        pre.Clear(); post.Clear();
        list.SetCountAtMost(2, pre.Add, post.Add);
        // Shrinking takes elements from the end, so the callbacks get 3 before 2.
        Assert.Equal(new[] { 3, 2 }, pre);
        Assert.Equal(new[] { 3, 2 }, post);

        // A minimum of -3 is already met, so the list stays at 2. An exact count or a maximum
        // below zero is refused instead.
        list.SetCountAtLeast<string>(-3);
        Assert.Equal(2, list.Count);
        Assert.Equal("count", Assert.Throws<ArgumentOutOfRangeException>(() => list.SetCount<string>(-1)).ParamName);
        Assert.Equal("countAtMost", Assert.Throws<ArgumentOutOfRangeException>(() => list.SetCountAtMost(-1)).ParamName);
        var ex = Assert.Throws<ArgumentNullException>(() => CollectionExtensions.SetCountAtLeast<int>(null!, 1));
        // Only the start is compared because .NET appends the parameter name to the message of
        // this exception.
        Assert.StartsWith("list is null", ex.Message);
        list.SetCount(3, "z");
        Assert.Equal(new[] { "a", "b", "z" }, list);
    }

    [Fact]
    public void SetLength_keeps_the_head_and_fills_the_tail()
    {
        string[]? arr = ["a", "b"];
        // An array cannot change its length, so it is passed by ref and the variable receives the
        // new one.
        CollectionExtensions.SetLength(ref arr, 4, "v");
        Assert.Equal(new[] { "a", "b", "v", "v" }, arr);
        CollectionExtensions.SetLength(ref arr, 1, "v");
        Assert.Equal(new[] { "a" }, arr);

        string[]? none = null;
        using (var log = new LogCapture())
        {
            // With instantiation turned off a null array stays null and an error is logged instead
            // of thrown. The default, used further down, creates the array and fills it.
            CollectionExtensions.SetLength(ref none, 2, "v", instantiateIfNull: false);
            Assert.Null(none);
            Assert.True(log.Has("Error", "array is null"));
        }
        CollectionExtensions.SetLength(ref none, 2, "v");
        Assert.Equal(new[] { "v", "v" }, none);
        Assert.Throws<ArgumentOutOfRangeException>(() => CollectionExtensions.SetLength<string>(ref none, -1));
    }

    [Fact]
    public void Remove_and_SafeClear()
    {
        IList<int> list = new List<int> { 1, 2, 2, 3 };
        // Each listed value takes out one occurrence: 2 removes one of the two 2s, 3 removes the
        // 3, and 9 is not there and is ignored.
        list.Remove(new[] { 2, 3, 9 });
        Assert.Equal(new[] { 1, 2 }, list);
        list.SafeClear();
        Assert.Empty(list);
        // A null list is accepted.
        CollectionExtensions.SafeClear<int>(null);
    }

    [Fact]
    public void Shuffles_keep_every_element_and_reach_every_order()
    {
        var orders = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            IList<int> list = new List<int> { 1, 2, 3 };
            list.PartialShuffle();
            orders.Add(string.Join(",", list));
        }
        // Three elements have 3 x 2 x 1 = 6 orders. With 400 fair shuffles the chance of missing
        // one is negligible, and a lost or doubled element would add a string beyond the six.
        Assert.Equal(6, orders.Count);
    }

    [Fact]
    public void RandomExtensions_Shuffle_draws_from_the_end()
    {
        // Same seed, same draws: the static call runs our order, not System.Random's own Shuffle.
        int[] ours = [1, 2, 3, 4, 5];
        RandomExtensions.Shuffle(new Random(42), ours);
        int[] expected = [1, 2, 3, 4, 5];
        var rng = new Random(42);
        // The reference order for five elements makes four draws, with n at 5, 4, 3 and 2. The
        // draw comes before the decrement, so k may be the last open slot itself and an element
        // can stay in place.
        for (int n = expected.Length; n > 1;)
        {
            int k = rng.Next(n);
            n--;
            (expected[n], expected[k]) = (expected[k], expected[n]);
        }
        Assert.Equal(expected, ours);
        var list = new List<int> { 1, 2, 3, 4, 5 };
        // A List does not fit the array and span overloads of Random.Shuffle, so this extension
        // call reaches the helper, which must make the same draws as for the array.
        new Random(42).Shuffle(list);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void ReadOnlyListWrapper_follows_its_callback_and_refuses_writes()
    {
        IList<int> current = new List<int> { 1 };
        // The view keeps the callback and not the list, so replacing the variable further down
        // changes what it shows.
        var view = new ReadOnlyListWrapper<int>(() => current);
        Assert.Single(view);
        current = new List<int> { 1, 2, 3 };
        Assert.Equal(3, view.Count);
        Assert.Equal(2, view[1]);
        // The writing members are called through IList, and each must throw with its own text.
        // Remove and RemoveAt share one.
        IList<int> asList = view;
        Assert.True(asList.IsReadOnly);
        Assert.Equal("Cannot add item in readonly list", Assert.Throws<NotImplementedException>(() => asList.Add(1)).Message);
        Assert.Equal("Cannot set item in readonly list", Assert.Throws<NotImplementedException>(() => asList[0] = 1).Message);
        Assert.Equal("Cannot clear items in readonly list", Assert.Throws<NotImplementedException>(() => asList.Clear()).Message);
        Assert.Equal("Cannot insert item in readonly list", Assert.Throws<NotImplementedException>(() => asList.Insert(0, 1)).Message);
        Assert.Equal("Cannot remove item in readonly list", Assert.Throws<NotImplementedException>(() => asList.Remove(1)).Message);
        Assert.Equal("Cannot remove item in readonly list", Assert.Throws<NotImplementedException>(() => asList.RemoveAt(0)).Message);
        // A callback that returns null makes the view read as empty.
        current = null!;
        Assert.Empty(view);
    }

    [Fact]
    public void NullableWeakRef_does_not_keep_its_target()
    {
        var holder = new NullableWeakRef<object>();
        Assert.Null(holder._pTarget);
        AssignAndDrop(holder);
        // The second collection also clears whatever the finalizers of the first one released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Null(holder._pTarget);
        var kept = new object();
        // The local is used again in the next assert, so the object stays strongly referenced and
        // the holder must still return it.
        holder._pTarget = kept;
        Assert.Same(kept, holder._pTarget);
    }

    /// <summary>
    /// The object is created in a method that is not inlined, so no local or temporary of the
    /// calling test can keep it alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void AssignAndDrop(NullableWeakRef<object> holder) => holder._pTarget = new object();
}
