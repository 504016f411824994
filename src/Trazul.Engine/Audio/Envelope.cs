namespace Trazul.Engine.Audio;

/// <summary>An attack-decay-sustain-release loudness shape; times in seconds, sustain a level 0..1 held until the release.</summary>
public readonly struct Envelope
{
    public readonly float Attack, Decay, Sustain, Release;

    public Envelope(float attack, float decay, float sustain, float release)
    {
        Attack = MathF.Max(0f, attack);
        Decay = MathF.Max(0f, decay);
        Sustain = Mathf.Clamp01(sustain);
        Release = MathF.Max(0f, release);
    }

    /// <summary>A quick strike that dies away: 5 ms attack, no sustain.</summary>
    public static Envelope Pluck(float decay) => new(0.005f, decay, 0f, 0.01f);

    /// <summary>The level at <paramref name="t"/> seconds into a sound of <paramref name="duration"/> seconds (the release ends at the duration).</summary>
    public float Evaluate(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        float releaseStart = duration - Release;
        if (t > releaseStart && Release > 0f) level *= (duration - t) / Release;
        return level;
    }
}
