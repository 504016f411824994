using Trazul.Engine;

namespace KelvoEngine;

public static partial class Easing
{
    /// <summary>Colour interpolation by the eased fraction clamped to 0..1.</summary>
    public static Color Ease(EaseType easing, float time, float duration, Color start, Color end) =>
        Color.Lerp(start, end, CalculateTime(easing, time, duration));

    /// <summary>A colour that rises from start to max and falls back, with the clamped colour interpolation.</summary>
    public static Color Wave(EaseType easing, float time, float duration, Color start, Color max, int cycles, FadeType fade)
    {
        if (!WaveTransformTime(ref time, ref duration, cycles, fade)) return start;
        return Ease(easing, time, duration, start, max);
    }
}
