namespace Trazul.Engine.Cameras;

/// <summary>How one camera blends into another: a curve style and a length in seconds.</summary>
[Serializable]
public struct BlendDefinition
{
    /// <summary>The curve.</summary>
    public BlendStyle Style;
    /// <summary>Length in seconds; ignored for <see cref="BlendStyle.Cut"/>.</summary>
    public float Time;

    public BlendDefinition(BlendStyle style, float time)
    {
        Style = style;
        Time = time;
    }

    /// <summary>The default: ease in-out over 2 seconds.</summary>
    public static BlendDefinition Default => new(BlendStyle.EaseInOut, 2f);

    /// <summary>The length that is used: 0 for a cut or a non-positive time.</summary>
    public readonly float BlendTime => Style == BlendStyle.Cut || !(Time > 0f) ? 0f : Time;

    /// <summary>The blend weight (0 = all the old camera, 1 = all the new one) at a fraction 0..1 of the blend.</summary>
    public readonly float Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        return Style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.EaseInOut => t * t * (3f - 2f * t),
            BlendStyle.EaseIn => t * t * (2f - t),
            BlendStyle.EaseOut => t + t * t - t * t * t,
            BlendStyle.HardIn => t * t * t,
            BlendStyle.HardOut => 1f - (1f - t) * (1f - t) * (1f - t),
            _ => t,
        };
    }
}
