namespace Trazul.Engine.Tweening;

/// <summary>
/// The easing equations: each maps progress 0..1 to an eased fraction that is exactly 0 at the start and exactly 1
/// at the end (back, elastic and some others leave 0..1 in between).
/// </summary>
public static class EaseFunctions
{
    /// <summary>The overshoot of the back eases (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The period of the elastic eases, as a fraction of the tween's duration.</summary>
    public const float DefaultPeriod = 0.3f;

    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased fraction at <paramref name="time"/> of <paramref name="duration"/> (progress = time / duration, clamped to 0..1;
    /// a duration of 0 or less counts as finished). <paramref name="overshoot"/> applies to the back eases,
    /// <paramref name="period"/> (a fraction of the duration) to the elastic ones; in-out elastic uses 1.5 times the period.
    /// <see cref="Ease.Unset"/> is out-quad; <see cref="Ease.INTERNAL_Custom"/> without a curve is linear.
    /// </summary>
    public static float Evaluate(Ease ease, float time, float duration = 1f, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        float t = duration > 0f ? time / duration : 1f;
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        return EvaluateInside(ease, t, overshoot, period);
    }

    /// <summary>Same as <see cref="Evaluate(Ease, float, float, float, float)"/> with a caller's curve used for <see cref="Ease.INTERNAL_Custom"/>; the curve's own values are returned unchanged.</summary>
    public static float Evaluate(Ease ease, Func<float, float>? curve, float t, float overshoot = DefaultOvershoot, float period = DefaultPeriod)
    {
        if (ease == Ease.INTERNAL_Custom && curve is not null) return curve(t);
        return Evaluate(ease, t, 1f, overshoot, period);
    }

    static float EvaluateInside(Ease ease, float t, float s, float p)
    {
        switch (ease)
        {
            case Ease.Linear:
            case Ease.INTERNAL_Custom: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: { if (t < 0.5f) return 2f * t * t; float u = 1f - t; return 1f - 2f * u * u; }

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = t - 1f; return 4f * u * u * u + 1f; }

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = t - 1f; return 16f * u * u * u * u * u + 1f; }

            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 0.5f * (2f - MathF.Pow(2f, -20f * t + 10f));

            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
            {
                if (t < 0.5f) return 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)));
                float u = 2f * t - 2f;
                return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f);
            }

            case Ease.InElastic: return ElasticIn(t, p);
            case Ease.OutElastic: return 1f - ElasticIn(1f - t, p);
            case Ease.InOutElastic:
            {
                float pio = p * 1.5f;
                return t < 0.5f ? 0.5f * ElasticIn(2f * t, pio) : 1f - 0.5f * ElasticIn(2f - 2f * t, pio);
            }

            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                float s2 = s * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (u * u * ((s2 + 1f) * u - s2)); }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((s2 + 1f) * v + s2) + 2f);
            }

            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;

            default: return t;
        }
    }

    // Amplitude 1: the oscillation starts from zero, with a quarter period of phase so that it ends at exactly 1.
    static float ElasticIn(float t, float period)
    {
        if (!(period > 0f)) period = DefaultPeriod;
        float s = period / 4f;
        float u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / period));
    }

    static float BounceOut(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }
}
