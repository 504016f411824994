namespace Trazul.Engine;

/// <summary>
/// The engine's shared random generator (xorshift128). The same seed gives the same sequence on every machine;
/// <see cref="state"/> can be saved and restored to replay a sequence. Not thread-safe: use it from the main thread.
/// </summary>
public static class EngineRandom
{
    /// <summary>The complete generator state: a plain value, copyable and comparable.</summary>
    [Serializable]
    public struct State : IEquatable<State>
    {
        [SerializeField] internal uint s0;
        [SerializeField] internal uint s1;
        [SerializeField] internal uint s2;
        [SerializeField] internal uint s3;

        internal State(uint s0, uint s1, uint s2, uint s3)
        {
            this.s0 = s0; this.s1 = s1; this.s2 = s2; this.s3 = s3;
        }

        public readonly bool Equals(State other) => s0 == other.s0 && s1 == other.s1 && s2 == other.s2 && s3 == other.s3;
        public override readonly bool Equals(object? obj) => obj is State other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);
        public static bool operator ==(State a, State b) => a.Equals(b);
        public static bool operator !=(State a, State b) => !a.Equals(b);
    }

    static State _state = Seeded(Environment.TickCount ^ (int)(DateTime.UtcNow.Ticks >> 16));

    /// <summary>Restarts the sequence from a seed; the same seed always gives the same sequence.</summary>
    public static void InitState(int seed) => _state = Seeded(seed);

    /// <summary>The generator's state; assigning a state read earlier replays the sequence from that point. An all-zero state is replaced by the seed-0 state.</summary>
    public static State state
    {
        get => _state;
        set => _state = (value.s0 | value.s1 | value.s2 | value.s3) == 0 ? Seeded(0) : value;
    }

    static State Seeded(int seed)
    {
        // Spread the seed over four words with Knuth's multiplicative step; the words can never all be zero.
        uint s0 = (uint)seed;
        uint s1 = s0 * 1812433253u + 1u;
        uint s2 = s1 * 1812433253u + 1u;
        uint s3 = s2 * 1812433253u + 1u;
        return new State(s0, s1, s2, s3);
    }

    static uint NextUInt()
    {
        uint t = _state.s0 ^ (_state.s0 << 11);
        _state.s0 = _state.s1;
        _state.s1 = _state.s2;
        _state.s2 = _state.s3;
        _state.s3 = _state.s3 ^ (_state.s3 >> 19) ^ t ^ (t >> 8);
        return _state.s3;
    }

    /// <summary>A random float in [0, 1], both ends included.</summary>
    public static float value => (NextUInt() & 0x7FFFFFu) * (1f / 0x7FFFFF);

    /// <summary>A random float in [min, max], both ends included (the order of the bounds does not matter).</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    /// <summary>
    /// A random integer in [min, maxExclusive); min itself when the bounds are equal. With maxExclusive below min the
    /// result lies in (maxExclusive, min].
    /// </summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        if (minInclusive == maxExclusive) return minInclusive;
        if (maxExclusive > minInclusive)
        {
            ulong span = (ulong)((long)maxExclusive - minInclusive);
            return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
        }
        ulong back = (ulong)((long)minInclusive - maxExclusive);
        return (int)(minInclusive - (long)((NextUInt() * back) >> 32));
    }

    /// <summary>A uniformly random point inside or on the sphere of radius 1.</summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A uniformly random point on the sphere of radius 1.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = value * 2f - 1f;
            float angle = value * (MathF.PI * 2f);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A uniformly random point inside or on the circle of radius 1.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * (MathF.PI * 2f);
            float r = MathF.Sqrt(value);
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    /// <summary>A random rotation (fast; not exactly uniform over all rotations).</summary>
    public static Quaternion rotation
    {
        get
        {
            var q = new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            return Quaternions.Normalize(q);
        }
    }

    /// <summary>A random rotation drawn uniformly over all rotations.</summary>
    public static Quaternion rotationUniform
    {
        get
        {
            // Shoemake's method: three uniform numbers give a uniform point on the unit 4-sphere.
            float u1 = value, u2 = value * (MathF.PI * 2f), u3 = value * (MathF.PI * 2f);
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    /// <summary>A random opaque colour with any hue, saturation and value.</summary>
    public static Color ColorHSV() => ColorHSV(0f, 1f, 0f, 1f, 0f, 1f, 1f, 1f);

    /// <summary>A random opaque colour with hue in the given range.</summary>
    public static Color ColorHSV(float hueMin, float hueMax) => ColorHSV(hueMin, hueMax, 0f, 1f, 0f, 1f, 1f, 1f);

    /// <summary>A random opaque colour with hue and saturation in the given ranges.</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax)
        => ColorHSV(hueMin, hueMax, saturationMin, saturationMax, 0f, 1f, 1f, 1f);

    /// <summary>A random opaque colour with hue, saturation and value in the given ranges.</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin, float valueMax)
        => ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, 1f, 1f);

    /// <summary>A random colour with hue, saturation, value and alpha in the given ranges (each clamped to [0, 1]).</summary>
    public static Color ColorHSV(float hueMin, float hueMax, float saturationMin, float saturationMax, float valueMin, float valueMax, float alphaMin, float alphaMax)
    {
        float h = Mathf.Lerp(Mathf.Clamp01(hueMin), Mathf.Clamp01(hueMax), value);
        float s = Mathf.Lerp(Mathf.Clamp01(saturationMin), Mathf.Clamp01(saturationMax), value);
        float v = Mathf.Lerp(Mathf.Clamp01(valueMin), Mathf.Clamp01(valueMax), value);
        var c = Color.HSVToRGB(h, s, v, hdr: true);
        c.a = Mathf.Lerp(Mathf.Clamp01(alphaMin), Mathf.Clamp01(alphaMax), value);
        return c;
    }
}
