namespace Trazul.Engine.Animation;

/// <summary>What a layer plays: the state's identity, its normalised time, length and speed. Default (all zero) when nothing plays.</summary>
public readonly struct AnimatorStateInfo
{
    readonly int _shortNameHash, _fullPathHash, _tagHash;
    readonly float _normalizedTime, _length, _speed, _speedMultiplier;
    readonly bool _loop;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float animatorSpeed)
    {
        _shortNameHash = state.nameHash;
        _fullPathHash = state.fullPathHash;
        _tagHash = state.TagHash;
        _normalizedTime = normalizedTime;
        _length = state.SafeLength;
        _speed = state.SafeSpeed;
        _speedMultiplier = animatorSpeed;
        _loop = state.loop;
    }

    /// <summary>True when the name is the state's short name or its "LayerName.StateName" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == _shortNameHash || h == _fullPathHash;
    }

    /// <summary>True when the state's tag is <paramref name="tag"/>.</summary>
    public bool IsTag(string tag) => Animator.StringToHash(tag) == _tagHash;

    /// <summary>Hash of the state's short name.</summary>
    public int shortNameHash => _shortNameHash;

    /// <summary>Hash of "LayerName.StateName".</summary>
    public int fullPathHash => _fullPathHash;

    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => _fullPathHash;

    /// <summary>Hash of the state's tag.</summary>
    public int tagHash => _tagHash;

    /// <summary>Plays completed: 1 at the end of the state; a looping state keeps counting (2.5 is half-way through the third play); a non-looping one holds at 1.</summary>
    public float normalizedTime => _normalizedTime;

    /// <summary>Length of one play in seconds at speed 1.</summary>
    public float length => _length;

    /// <summary>The state's speed.</summary>
    public float speed => _speed;

    /// <summary>The animator's speed that multiplies the state's.</summary>
    public float speedMultiplier => _speedMultiplier;

    /// <summary>True when the state loops.</summary>
    public bool loop => _loop;
}
