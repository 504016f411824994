namespace KelvoEngine;

/// <summary>
/// Helpers on lists and arrays. Where a receiver type has an instance method of the same name (List&lt;T&gt;.ForEach,
/// List&lt;T&gt;.FindAll, List&lt;T&gt;.IndexOf), C# calls the instance method: reach these through an IList&lt;T&gt;
/// or a static call when their behaviour is wanted.
/// </summary>
public static class CollectionExtensions
{
    /// <summary>Clears the list; a null or empty list is left alone.</summary>
    public static void SafeClear<T>(this IList<T>? list)
    {
        if (list == null || list.Count == 0) return;
        list.Clear();
    }

    /// <summary>Element 0, or default when the list is empty.</summary>
    public static T? First<T>(this IList<T> targ) => targ.Count > 0 ? targ[0] : default;

    /// <summary>The last element, or default when the list is empty.</summary>
    public static T? Last<T>(this IList<T> targ) => targ.Count > 0 ? targ[targ.Count - 1] : default;

    /// <summary>A new array: the old elements, then <paramref name="item"/>.</summary>
    public static T[] Push<T>(this T[] targ, T item)
    {
        var result = new T[targ.Length + 1];
        Array.Copy(targ, result, targ.Length);
        result[targ.Length] = item;
        return result;
    }

    /// <summary>A new array: targ's elements, then other's.</summary>
    public static T[] Concat<T>(this T[] targ, T[] other)
    {
        var result = new T[targ.Length + other.Length];
        Array.Copy(targ, result, targ.Length);
        Array.Copy(other, 0, result, targ.Length, other.Length);
        return result;
    }

    /// <summary>A new array: targ's elements, then others'.</summary>
    public static T[] Add<T>(this T[] targ, T[] others) => Concat(targ, others);

    /// <summary>
    /// The first index whose element's own equality test against item is true; −1 if none.
    /// A null element matches only a null item.
    /// </summary>
    public static int IndexOf<T>(this IReadOnlyList<T> targ, T item)
    {
        for (int i = 0; i < targ.Count; i++)
        {
            var e = targ[i];
            if (e == null ? item == null : e.Equals(item)) return i;
        }
        return -1;
    }

    /// <summary>Whether <see cref="IndexOf{T}(IReadOnlyList{T}, T)"/> finds the item.</summary>
    public static bool Contains<T>(this IReadOnlyList<T> targ, T item) => IndexOf(targ, item) != -1;

    /// <summary>For each of items in order, removes the first equal element of targ, if any.</summary>
    public static void Remove<T>(this IList<T> targ, IEnumerable<T> items)
    {
        foreach (var item in items) targ.Remove(item);
    }

    /// <summary>The element at a uniformly random index; default for an empty list.</summary>
    public static T? GetRandom<T>(this IList<T> list)
    {
        if (list.Count == 0) return default;
        return list[CoreRandom.Range(0, list.Count)];
    }

    /// <summary>A random element; with <paramref name="doRemove"/> it is also removed from the list.</summary>
    public static T? GetRandom<T>(this IList<T> list, bool doRemove)
    {
        if (list.Count == 0) return default;
        int i = CoreRandom.Range(0, list.Count);
        var item = list[i];
        if (doRemove) list.RemoveAt(i);
        return item;
    }

    /// <summary>
    /// A random element at a position other than the first occurrence of <paramref name="excluding"/>; default when
    /// the list is empty or holds only that element.
    /// </summary>
    public static T? GetRandom<T>(this IList<T> list, T excluding)
    {
        if (!list.Contains(excluding)) return GetRandom(list);
        if (list.Count == 0 || (list.Count == 1 && EqualityComparer<T>.Default.Equals(list[0], excluding))) return default;
        int i = list.IndexOf(excluding);
        int r = CoreRandom.Range(0, list.Count - 1);
        return list[(i + r + 1) % list.Count];
    }

    /// <summary>Makes toList equal to thisList element by element, reusing its slots; a null toList does nothing.</summary>
    public static void CloneTo<T>(this IList<T> thisList, IList<T>? toList)
    {
        if (toList == null) return;
        int common = Math.Min(thisList.Count, toList.Count);
        for (int i = 0; i < common; i++) toList[i] = thisList[i];
        for (int i = common; i < thisList.Count; i++) toList.Add(thisList[i]);
        while (toList.Count > thisList.Count) toList.RemoveAt(toList.Count - 1);
    }

    /// <summary>Untyped form of <see cref="CloneTo{T}(IList{T}, IList{T})"/>.</summary>
    public static void CloneTo(this System.Collections.IList thisList, System.Collections.IList? toList)
    {
        if (toList == null) return;
        int common = Math.Min(thisList.Count, toList.Count);
        for (int i = 0; i < common; i++) toList[i] = thisList[i];
        for (int i = common; i < thisList.Count; i++) toList.Add(thisList[i]);
        while (toList.Count > thisList.Count) toList.RemoveAt(toList.Count - 1);
    }

    /// <summary>
    /// The action for each index from 0 while the index is below the current count, so elements added during the
    /// walk are visited too. A null action does nothing.
    /// </summary>
    public static void ForEach<T>(this IList<T> thisList, Action<T>? elementAction)
    {
        if (elementAction == null) return;
        for (int i = 0; i < thisList.Count; i++) elementAction(thisList[i]);
    }

    /// <summary>Array form of <see cref="ForEach{T}(IList{T}, Action{T})"/>.</summary>
    public static void ForEach<T>(this T[] thisList, Action<T>? elementAction) => ForEach((IList<T>)thisList, elementAction);

    /// <summary>A new list of the elements for which the predicate is true, in order; a null predicate copies the whole list.</summary>
    public static List<T> FindAll<T>(this IList<T> thisList, Predicate<T>? elementMatch)
    {
        var result = new List<T>(elementMatch == null ? thisList.Count : 0);
        for (int i = 0; i < thisList.Count; i++)
        {
            var e = thisList[i];
            if (elementMatch == null || elementMatch(e)) result.Add(e);
        }
        return result;
    }

    /// <summary>Array form of <see cref="FindAll{T}(IList{T}, Predicate{T})"/>.</summary>
    public static List<T> FindAll<T>(this T[] thisList, Predicate<T>? elementMatch) => FindAll((IList<T>)thisList, elementMatch);

    /// <summary>
    /// Appends <paramref name="value"/> until the list has at least countAtLeast entries; onPreAdd hears the index
    /// the new entry will take, onAdded the index it took. Throws when the list is null.
    /// </summary>
    public static void SetCountAtLeast<T>(this IList<T> list, int countAtLeast, T? value = default, Action<int>? onPreAdd = null, Action<int>? onAdded = null)
    {
        if (list == null) throw new ArgumentNullException(nameof(list), "list is null");
        while (list.Count < countAtLeast)
        {
            onPreAdd?.Invoke(list.Count);
            list.Add(value!);
            onAdded?.Invoke(list.Count - 1);
        }
    }

    /// <summary>Removes entries from the end until at most countAtMost remain. Throws for a null list or a negative count.</summary>
    public static void SetCountAtMost<T>(this IList<T> list, int countAtMost, Action<int>? onPreRemove = null, Action<int>? onRemoved = null)
    {
        if (list == null) throw new ArgumentNullException(nameof(list), "list is null");
        if (countAtMost < 0) throw new ArgumentOutOfRangeException(nameof(countAtMost), countAtMost, "expected non-negative value");
        while (list.Count > countAtMost)
        {
            onPreRemove?.Invoke(list.Count - 1);
            list.RemoveAt(list.Count - 1);
            onRemoved?.Invoke(list.Count);
        }
    }

    /// <summary>Pads or trims the list to exactly <paramref name="count"/> entries. Throws for a null list or a negative count.</summary>
    public static void SetCount<T>(this IList<T> list, int count, T? defaultValue = default, Action<int>? onPreAdd = null, Action<int>? onAdded = null,
        Action<int>? onPreRemove = null, Action<int>? onRemoved = null)
    {
        if (list == null) throw new ArgumentNullException(nameof(list), "list is null");
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "expected non-negative value");
        SetCountAtLeast(list, count, defaultValue, onPreAdd, onAdded);
        SetCountAtMost(list, count, onPreRemove, onRemoved);
    }

    /// <summary>
    /// Resizes the array in the reference to <paramref name="length"/>, keeping the leading elements and filling new
    /// slots with <paramref name="value"/>. A null array is created when asked, else "array is null" is logged.
    /// </summary>
    public static void SetLength<T>(ref T[]? array, int length, T? value = default, bool instantiateIfNull = true)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "expected non-negative value");
        if (array == null)
        {
            if (!instantiateIfNull)
            {
                CoreLog.Error("array is null");
                return;
            }
            array = new T[length];
            Array.Fill(array, value!);
            return;
        }
        if (array.Length == length) return;
        var result = new T[length];
        int keep = Math.Min(array.Length, length);
        Array.Copy(array, result, keep);
        for (int i = keep; i < length; i++) result[i] = value!;
        array = result;
    }
}
