namespace KelvoEngine;

/// <summary>The shared random draws of the core helpers, in one place so they follow the engine's generator.</summary>
internal static class CoreRandom
{
    /// <summary>A uniform draw in [0, 1].</summary>
    public static float Value01() => Trazul.Engine.EngineRandom.value;

    /// <summary>A uniform integer in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Trazul.Engine.EngineRandom.Range(minInclusive, maxExclusive);
}
