namespace Trazul.Engine.Animation;

/// <summary>
/// A parameter's name hash together with where the last animator it was used with keeps it, for callers that read or
/// write the same parameter every frame. Keep one per caller: the place is found again whenever the key meets another
/// animator, or its animator is bound again (another controller, a changed one, a rebind).
/// </summary>
public sealed class AnimatorParameterKey
{
    internal Animator? Owner;
    internal int Binding;
    internal AnimatorControllerParameterType Type;
    internal int Index = -1;

    /// <summary>A key for a parameter's name; the name is used in the animator's warnings.</summary>
    public AnimatorParameterKey(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
        hash = Animator.StringToHash(name);
    }

    /// <summary>A key for a parameter's name hash (see <see cref="Animator.StringToHash"/>).</summary>
    public AnimatorParameterKey(int hash) => this.hash = hash;

    /// <summary>The parameter's name hash.</summary>
    public int hash { get; }

    /// <summary>The parameter's name; null for a key made from a hash.</summary>
    public string? name { get; }
}
