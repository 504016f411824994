using Trazul.Engine.Tweening;
namespace Trazul.Engine.Animation;

/// <summary>The playback of one clip inside an <see cref="Animation"/> player: its time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        Owner = owner;
        this.clip = clip;
        this.name = name;
    }

    internal Animation Owner { get; }
    internal Transform?[]? Targets;
    internal IAlphaTarget?[]? AlphaTargets;

    /// <summary>The clip played.</summary>
    public AnimationClip clip { get; }

    /// <summary>The name the clip was added under.</summary>
    public string name { get; }

    /// <summary>True while the state plays.</summary>
    public bool enabled;

    /// <summary>Seconds into the clip.</summary>
    public float time;

    /// <summary>Playback speed (1 normal, negative plays backwards).</summary>
    public float speed = 1f;

    /// <summary>Kept for compatibility: states do not blend, the last one applied wins.</summary>
    public float weight = 1f;

    /// <summary>What happens at the clip's end; <see cref="WrapMode.Default"/> takes the clip's, then the player's mode.</summary>
    public WrapMode wrapMode;

    /// <summary>The clip's length in seconds.</summary>
    public float length => clip.length;

    /// <summary>Time as a fraction of the length.</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    /// <summary>Playback speed as a fraction of the length per second.</summary>
    public float normalizedSpeed
    {
        get => length > 0f ? speed / length : 0f;
        set => speed = value * length;
    }
}
