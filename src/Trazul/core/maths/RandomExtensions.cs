namespace KelvoEngine;

/// <summary>
/// Shuffles with the caller's generator. System.Random has its own instance Shuffle for arrays, which extension
/// syntax on an array calls instead; call <c>RandomExtensions.Shuffle(rng, array)</c> for this order of draws.
/// </summary>
public static class RandomExtensions
{
    /// <summary>Fisher-Yates from the end: every order is equally likely.</summary>
    public static void Shuffle<T>(this Random generator, IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = generator.Next(n);
            n--;
            (list[n], list[k]) = (list[k], list[n]);
        }
    }

    /// <summary>Fisher-Yates from the end: every order is equally likely.</summary>
    public static void Shuffle<T>(this Random generator, T[] array)
    {
        int n = array.Length;
        while (n > 1)
        {
            int k = generator.Next(n);
            n--;
            (array[n], array[k]) = (array[k], array[n]);
        }
    }
}
