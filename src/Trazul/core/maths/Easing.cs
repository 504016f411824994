namespace KelvoEngine;

/// <summary>
/// Easing curves: an eased fraction for a time within a duration (0 at time 0, 1 at time = duration), and
/// interpolation with it. Times outside 0..duration are not clamped; number and vector overloads overshoot
/// with curves that do, the colour and rotation overloads clamp the fraction.
/// </summary>
public static partial class Easing
{
    /// <summary>The curve kinds; any value outside 1..21 is linear.</summary>
    public enum EaseType
    {
        Linear = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3,
        EaseInSine = 4, EaseOutSine = 5, EaseInOutSine = 6,
        EaseInExpo = 7, EaseOutExpo = 8, EaseInOutExpo = 9,
        EaseInCircle = 10, EaseOutCircle = 11, EaseInOutCircle = 12,
        EaseInElastic = 13, EaseOutElastic = 14, EaseInOutElastic = 15,
        EaseInBack = 16, EaseOutBack = 17, EaseInOutBack = 18,
        EaseInBounce = 19, EaseOutBounce = 20, EaseInOutBounce = 21,
    }

    /// <summary>How a wave's folded time is scaled over its duration.</summary>
    public enum FadeType { None = 0, In = 1, Out = 2, InOut = 3 }

    const float HALF_PI = MathF.PI / 2f;
    const float PI = MathF.PI;
    const float TWO_PI = MathF.PI * 2f;
    const float BACK = 1.70158f;
    const float BACK_1 = 2.70158f;
    const float BACK_IO = 2.5949094f;
    const float BACK_IO_1 = 3.5949094f;

    /// <summary>start + (end − start) × the eased fraction (unclamped).</summary>
    public static float Ease(EaseType easing, float time, float duration, float start, float end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    /// <summary>Per component, start + (end − start) × the eased fraction (unclamped).</summary>
    public static Vector2 Ease(EaseType easing, float time, float duration, Vector2 start, Vector2 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    /// <summary>Per component, start + (end − start) × the eased fraction (unclamped).</summary>
    public static Vector3 Ease(EaseType easing, float time, float duration, Vector3 start, Vector3 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    /// <summary>Per component, start + (end − start) × the eased fraction (unclamped).</summary>
    public static Vector4 Ease(EaseType easing, float time, float duration, Vector4 start, Vector4 end) =>
        start + (end - start) * CalculateTime(easing, time, duration);

    /// <summary>Spherical interpolation by the eased fraction clamped to 0..1.</summary>
    public static Quaternion Ease(EaseType easing, float time, float duration, Quaternion start, Quaternion end) =>
        Quaternion.Slerp(start, end, Math.Clamp(CalculateTime(easing, time, duration), 0f, 1f));

    /// <summary>A value that rises from start to max and falls back, <paramref name="cycles"/> times within duration.</summary>
    public static float Wave(EaseType easing, float time, float duration, float start, float max, int cycles, FadeType fade)
    {
        if (!WaveTransformTime(ref time, ref duration, cycles, fade)) return start;
        return Ease(easing, time, duration, start, max);
    }

    /// <summary>Per component, the wave from start to max and back.</summary>
    public static Vector2 Wave(EaseType easing, float time, float duration, Vector2 start, Vector2 max, int cycles, FadeType fade)
    {
        if (!WaveTransformTime(ref time, ref duration, cycles, fade)) return start;
        return Ease(easing, time, duration, start, max);
    }

    /// <summary>Per component, the wave from start to max and back.</summary>
    public static Vector3 Wave(EaseType easing, float time, float duration, Vector3 start, Vector3 max, int cycles, FadeType fade)
    {
        if (!WaveTransformTime(ref time, ref duration, cycles, fade)) return start;
        return Ease(easing, time, duration, start, max);
    }

    /// <summary>Per component, the wave from start to max and back.</summary>
    public static Vector4 Wave(EaseType easing, float time, float duration, Vector4 start, Vector4 max, int cycles, FadeType fade)
    {
        if (!WaveTransformTime(ref time, ref duration, cycles, fade)) return start;
        return Ease(easing, time, duration, start, max);
    }

    /// <summary>In: time/duration; Out: 1 − time/duration; InOut: up to 1 at half the duration and back; None: 1.</summary>
    public static float FadeMultiplier(FadeType fade, float time, float duration) => fade switch
    {
        FadeType.In => time / duration,
        FadeType.Out => 1f - time / duration,
        FadeType.InOut => 2f * time < duration ? 2f * time / duration : 2f - 2f * time / duration,
        _ => 1f,
    };

    // Folds the time into the rising or falling half of its cycle. False when the cycle length is not a positive
    // finite number (zero duration, no cycles), where folding could never end; the wave then stays at its start.
    static bool WaveTransformTime(ref float time, ref float duration, int cycles, FadeType fade)
    {
        float m = FadeMultiplier(fade, time, duration);
        float c = duration / cycles;
        if (!(c > 0f) || float.IsInfinity(c)) return false;
        float h = c / 2f;
        float t = time;
        // A remainder instead of repeated subtraction: exact, and it ends for times far beyond the cycle length.
        if (t >= c) t %= c;
        if (t > h) t = c - t;
        time = m * t;
        duration = h;
        return true;
    }

    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    static float CalculateTime(EaseType easing, float time, float duration)
    {
        float p = time / duration;
        float q = time / (duration / 2f);
        switch (easing)
        {
            case EaseType.EaseIn: return p * p;
            case EaseType.EaseOut: return -p * (p - 2f);
            case EaseType.EaseInOut:
                if (q < 1f) return q * q / 2f;
                q -= 1f;
                return -(q * (q - 2f) - 1f) / 2f;
            case EaseType.EaseInSine: return 1f - MathF.Cos(p * HALF_PI);
            case EaseType.EaseOutSine: return MathF.Sin(p * HALF_PI);
            case EaseType.EaseInOutSine: return -(MathF.Cos(p * PI) - 1f) / 2f;
            case EaseType.EaseInExpo:
                return Approximately(time, 0f) ? 0f : MathF.Pow(2f, 10f * (p - 1f));
            case EaseType.EaseOutExpo:
                return Approximately(time, duration) ? 1f : 1f - MathF.Pow(2f, -10f * p);
            case EaseType.EaseInOutExpo:
                if (Approximately(time, 0f)) return 0f;
                if (Approximately(time, duration)) return 1f;
                if (q < 1f) return MathF.Pow(2f, 10f * (q - 1f)) / 2f;
                return (2f - MathF.Pow(2f, -10f * (q - 1f))) / 2f;
            case EaseType.EaseInCircle: return -(MathF.Sqrt(1f - p * p) - 1f);
            case EaseType.EaseOutCircle: { float r = p - 1f; return MathF.Sqrt(1f - r * r); }
            case EaseType.EaseInOutCircle:
                if (q < 1f) return -(MathF.Sqrt(1f - q * q) - 1f) / 2f;
                { float r = q - 2f; return (MathF.Sqrt(1f - r * r) + 1f) / 2f; }
            case EaseType.EaseInElastic:
                {
                    if (Approximately(time, 0f)) return 0f;
                    if (Approximately(p, 1f)) return 1f;
                    float d = duration, period = 0.3f * d, shift = period / 4f;
                    return -(MathF.Pow(2f, 10f * (p - 1f)) * MathF.Sin(((p - 1f) * d - shift) * TWO_PI / period));
                }
            case EaseType.EaseOutElastic:
                {
                    if (Approximately(time, 0f)) return 0f;
                    if (Approximately(p, 1f)) return 1f;
                    float d = duration, period = 0.3f * d, shift = period / 4f;
                    return MathF.Pow(2f, -10f * p) * MathF.Sin((p * d - shift) * TWO_PI / period) + 1f;
                }
            case EaseType.EaseInOutElastic:
                {
                    if (Approximately(time, 0f)) return 0f;
                    if (Approximately(q, 2f)) return 1f;
                    float d = duration, period = 0.45f * d, shift = period / 4f;
                    float r = q - 1f;
                    if (r < 0f) return -(MathF.Pow(2f, 10f * r) * MathF.Sin((r * d - shift) * TWO_PI / period)) / 2f;
                    return MathF.Pow(2f, -10f * r) * MathF.Sin((r * d - shift) * TWO_PI / period) / 2f + 1f;
                }
            case EaseType.EaseInBack: return p * p * (BACK_1 * p - BACK);
            case EaseType.EaseOutBack: { float r = p - 1f; return r * r * (BACK_1 * r + BACK) + 1f; }
            case EaseType.EaseInOutBack:
                if (q < 1f) return q * q * (BACK_IO_1 * q - BACK_IO) / 2f;
                { float r = q - 2f; return (r * r * (BACK_IO_1 * r + BACK_IO) + 2f) / 2f; }
            case EaseType.EaseInBounce: return EaseInBounce(time, duration);
            case EaseType.EaseOutBounce: return EaseOutBounce(time, duration);
            case EaseType.EaseInOutBounce:
                if (time < duration / 2f) return (1f - EaseOutBounce(duration - 2f * time, duration)) / 2f;
                return EaseOutBounce(2f * time - duration, duration) / 2f + 0.5f;
            default: return p;
        }
    }

    static float EaseOutBounce(float time, float duration)
    {
        float b = time / duration;
        if (b < 4f / 11f) return 7.5625f * b * b;
        if (b < 8f / 11f) { b -= 6f / 11f; return 7.5625f * b * b + 0.75f; }
        if (b < 10f / 11f) { b -= 9f / 11f; return 7.5625f * b * b + 0.9375f; }
        b -= 21f / 22f;
        return 7.5625f * b * b + 0.984375f;
    }

    static float EaseInBounce(float time, float duration) => 1f - EaseOutBounce(duration - time, duration);
}
