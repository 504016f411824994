namespace KelvoEngine;

/// <summary>Shuffles on lists with the engine's shared random generator.</summary>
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
}
