namespace KelvoEngine;

/// <summary>Shuffles on lists with the engine's shared random generator, and a stable in-place sort.</summary>
public static class IListExtensions
{
    /// <summary>Shuffles the whole list in place; every order is equally likely.</summary>
    public static void PartialShuffle<T>(this IList<T> list)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            int k = CoreRandom.Range(i, list.Count);
            (list[i], list[k]) = (list[k], list[i]);
        }
    }

    /// <summary>
    /// Sorts the list in place by compare, keeping equal items in the order they had; an insertion sort, which
    /// allocates nothing and suits the short lists it is used on.
    /// </summary>
    public static void StableSort<T>(this IList<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var cur = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], cur) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = cur;
        }
    }
}
