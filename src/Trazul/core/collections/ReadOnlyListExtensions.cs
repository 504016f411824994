namespace KelvoEngine;

/// <summary>The walk and filter of <see cref="CollectionExtensions"/> on read-only lists.</summary>
public static class ReadOnlyListExtensions
{
    /// <summary>The action for each index while the index is below the current count; a null action does nothing.</summary>
    public static void ForEach<T>(this IReadOnlyList<T> thisList, Action<T>? elementAction)
    {
        if (elementAction == null) return;
        for (int i = 0; i < thisList.Count; i++) elementAction(thisList[i]);
    }

    /// <summary>A new list of the matching elements in order; a null predicate copies the whole list.</summary>
    public static List<T> FindAll<T>(this IReadOnlyList<T> thisList, Predicate<T>? elementMatch)
    {
        var result = new List<T>();
        for (int i = 0; i < thisList.Count; i++)
        {
            var e = thisList[i];
            if (elementMatch == null || elementMatch(e)) result.Add(e);
        }
        return result;
    }
}
