namespace Trazul.Engine.Animation;

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbouring keys (the outgoing tangent of the first and the
/// incoming tangent of the second). Outside the keys it clamps, loops or ping-pongs by <see cref="preWrapMode"/> and
/// <see cref="postWrapMode"/>. An empty curve evaluates to 0; a single key to its value.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    // Always exactly the keys, in time order, so a cloned or serialised copy reads the same.
    [SerializeField] Keyframe[] _keys = [];
    int KeyCount => _keys.Length;

    /// <summary>What the curve does before its first key (clamp unless loop or ping-pong).</summary>
    public WrapMode preWrapMode;

    /// <summary>What the curve does after its last key (clamp unless loop or ping-pong).</summary>
    public WrapMode postWrapMode;

    /// <summary>An empty curve.</summary>
    public AnimationCurve() { }

    /// <summary>A curve through the given keys (sorted by time).</summary>
    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    /// <summary>A copy of the keys, in time order; setting replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get
        {
                var copy = new Keyframe[KeyCount];
            Array.Copy(_keys, copy, KeyCount);
            return copy;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _keys = (Keyframe[])value.Clone();
            Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        }
    }

    /// <summary>Number of keys.</summary>
    public int length { get => KeyCount; }

    /// <summary>The key at an index.</summary>
    public Keyframe this[int index]
    {
        get
        {
                return (uint)index < (uint)KeyCount ? _keys[index] : throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve from (timeStart, valueStart) to (timeEnd, valueEnd) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    /// <summary>A flat curve of one value between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value, 0f, 0f), new Keyframe(timeEnd, value, 0f, 0f));

    /// <summary>
    /// Adds a key at a time with tangents following its neighbours (the slope between them); returns its index, or -1
    /// when a key already sits at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        if (i < 0) return i;
        float slope = 0f;
        if (i > 0 && i < KeyCount - 1) slope = (_keys[i + 1].value - _keys[i - 1].value) / (_keys[i + 1].time - _keys[i - 1].time);
        else if (i > 0) slope = (_keys[i].value - _keys[i - 1].value) / (_keys[i].time - _keys[i - 1].time);
        else if (i < KeyCount - 1) slope = (_keys[i + 1].value - _keys[i].value) / (_keys[i + 1].time - _keys[i].time);
        _keys[i].inTangent = _keys[i].outTangent = float.IsFinite(slope) ? slope : 0f;
        return i;
    }

    /// <summary>Adds a key as given; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time)) return -1;
        int i = 0;
        while (i < KeyCount && _keys[i].time < key.time) i++;
        if (i < KeyCount && _keys[i].time == key.time) return -1;
        var grown = new Keyframe[KeyCount + 1];
        Array.Copy(_keys, 0, grown, 0, i);
        grown[i] = key;
        Array.Copy(_keys, i, grown, i + 1, KeyCount - i);
        _keys = grown;
        return i;
    }

    /// <summary>Replaces the key at an index (it moves to keep time order); returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        int i = AddKey(key);
        return i;
    }

    /// <summary>Removes the key at an index.</summary>
    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)KeyCount) throw new ArgumentOutOfRangeException(nameof(index));
        var shrunk = new Keyframe[KeyCount - 1];
        Array.Copy(_keys, 0, shrunk, 0, index);
        Array.Copy(_keys, index + 1, shrunk, index, KeyCount - index - 1);
        _keys = shrunk;
    }

    /// <summary>The curve's value at a time.</summary>
    public float Evaluate(float time)
    {
        int n = KeyCount;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return _keys[0].value;
        float t0 = _keys[0].time, t1 = _keys[n - 1].time;
        float span = t1 - t0;
        if (time < t0) time = Wrap(time, t0, span, preWrapMode);
        else if (time > t1) time = Wrap(time, t0, span, postWrapMode);
        if (time <= t0) return _keys[0].value;
        if (time >= t1) return _keys[n - 1].value;
        // The segment whose start is the last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time) lo = mid; else hi = mid;
        }
        return Hermite(_keys[lo], _keys[hi], time);
    }

    static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        switch (mode)
        {
            case WrapMode.Loop: return start + Mathf.Repeat(time - start, span);
            case WrapMode.PingPong: return start + Mathf.PingPong(time - start, span);
            default: return time; // clamped by the caller
        }
    }

    static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float m0 = a.outTangent, m1 = b.inTangent;
        // An infinite tangent is a step: the segment holds its start value.
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * m0 + h01 * b.value + h11 * dt * m1;
    }
}
