namespace Trazul.Engine.Animation;

/// <summary>
/// A call by method name at a point of a state: when the state's normalised time passes <see cref="time"/> (each cycle of
/// a looping state), the animator calls the method named <see cref="functionName"/> on the behaviours of its object.
/// The receiving method may take no parameter, a string, an int, a float (it gets the matching parameter below) or the event.
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Normalised time in the state, 0..1, at which the event fires.</summary>
    public float time
    {
        get => _time;
        set
        {
            if (_time == value) return;
            // Animators resting until this event is due are told.
            Owner?.layer.Controller?.TouchStates();
            _time = value;
        }
    }

    float _time;

    /// <summary>The state the event was added to (null for one made on its own).</summary>
    internal AnimatorState? Owner { get; set; }
    /// <summary>The name of the method called.</summary>
    public string functionName = "";
    /// <summary>Which argument the event is meant to carry (a method taking that type is preferred).</summary>
    public AnimationEventArgument argument;
    /// <summary>The argument for a method taking a string.</summary>
    public string stringParameter = "";
    /// <summary>The argument for a method taking an int.</summary>
    public int intParameter;
    /// <summary>The argument for a method taking a float.</summary>
    public float floatParameter;

    /// <summary>The state the event fired in (set just before the call).</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }

    // Argument arrays boxed once and reused for every call.
    object?[]? _stringArgs, _intArgs, _floatArgs, _selfArgs;

    internal object?[] ArgsFor(Type parameterType)
    {
        if (parameterType == typeof(string)) return _stringArgs ??= [stringParameter];
        if (parameterType == typeof(int)) return _intArgs ??= [intParameter];
        if (parameterType == typeof(float)) return _floatArgs ??= [floatParameter];
        return _selfArgs ??= [this];
    }

    /// <summary>Drops the boxed arguments after a parameter was changed.</summary>
    internal void Invalidate() => _stringArgs = _intArgs = _floatArgs = null;

    internal Type? PreferredType => argument switch
    {
        AnimationEventArgument.String => typeof(string),
        AnimationEventArgument.Int => typeof(int),
        AnimationEventArgument.Float => typeof(float),
        _ => null,
    };
}
