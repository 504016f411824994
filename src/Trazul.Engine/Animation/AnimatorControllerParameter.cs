namespace Trazul.Engine.Animation;

/// <summary>A parameter declared by a controller: its name, type and default value.</summary>
public sealed class AnimatorControllerParameter
{
    string _name = "";

    /// <summary>The parameter's name; its hash is <see cref="nameHash"/>.</summary>
    public string name
    {
        get => _name;
        set { _name = value ?? ""; nameHash = Animator.StringToHash(_name); }
    }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int nameHash { get; private set; } = Animator.StringToHash("");

    /// <summary>The parameter's type.</summary>
    public AnimatorControllerParameterType type;

    /// <summary>Starting value of a float parameter.</summary>
    public float defaultFloat;

    /// <summary>Starting value of an integer parameter.</summary>
    public int defaultInt;

    /// <summary>Starting value of a bool or trigger parameter.</summary>
    public bool defaultBool;

    public override string ToString() => $"{_name} ({type})";
}
