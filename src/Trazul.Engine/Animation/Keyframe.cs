namespace Trazul.Engine.Animation;

/// <summary>A key of an <see cref="AnimationCurve"/>: a value at a time with incoming and outgoing slopes (Hermite tangents).</summary>
public struct Keyframe
{
    /// <summary>Time of the key.</summary>
    public float time;
    /// <summary>Value at the key.</summary>
    public float value;
    /// <summary>Slope arriving at the key (value per unit time); infinite makes the segment before it a step.</summary>
    public float inTangent;
    /// <summary>Slope leaving the key; infinite makes the segment after it a step (holds this value).</summary>
    public float outTangent;
    /// <summary>Kept for compatibility; weights are ignored (tangents are plain Hermite).</summary>
    public float inWeight;
    /// <summary>Kept for compatibility; weights are ignored.</summary>
    public float outWeight;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    /// <summary>A key with the given tangents.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        inWeight = outWeight = 1f / 3f;
    }

    /// <summary>A key with tangents and (ignored) weights.</summary>
    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
        : this(time, value, inTangent, outTangent)
    {
        this.inWeight = inWeight;
        this.outWeight = outWeight;
    }

    public override readonly string ToString() => $"({time}, {value})";
}
