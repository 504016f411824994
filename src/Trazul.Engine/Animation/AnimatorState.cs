namespace Trazul.Engine.Animation;

/// <summary>
/// One state of a layer: a motion of <see cref="length"/> seconds played at <see cref="speed"/>, looping or holding its
/// end, with events at set points, behaviours told of entry, update and exit, and outgoing transitions (tested in order).
/// </summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> _transitions = new();
    readonly List<AnimationEvent> _events = new();
    readonly List<AnimatorStateBehaviour> _behaviours = new();
    string _name = "";
    string _tag = "";

    internal AnimatorState(AnimatorControllerLayer layer, string name, float length = 1f, bool loop = false, float speed = 1f)
    {
        this.layer = layer;
        this.name = name;
        _length = length;
        _loop = loop;
        _speed = speed;
    }

    /// <summary>The layer the state belongs to.</summary>
    public AnimatorControllerLayer layer { get; }

    /// <summary>The state's short name; the full path is "LayerName.StateName".</summary>
    public string name
    {
        get => _name;
        set
        {
            _name = value ?? "";
            nameHash = Animator.StringToHash(_name);
            fullPathHash = Animator.StringToHash(layer.name + "." + _name);
        }
    }

    /// <summary>Hash of the short name.</summary>
    public int nameHash { get; private set; }

    /// <summary>Hash of "LayerName.StateName".</summary>
    public int fullPathHash { get; private set; }

    /// <summary>A tag for <see cref="AnimatorStateInfo.IsTag"/>.</summary>
    public string tag { get => _tag; set { _tag = value ?? ""; TagHash = Animator.StringToHash(_tag); } }

    internal int TagHash { get; private set; } = Animator.StringToHash("");

    /// <summary>Playback speed multiplier of the state (negative values read as 0).</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (_speed == value) return;
            layer.Controller?.TouchStates();
            _speed = value;
        }
    }

    /// <summary>Length of one play of the state in seconds (at speed 1); at least 0.0001.</summary>
    public float length
    {
        get => _length;
        set
        {
            if (_length == value) return;
            layer.Controller?.TouchStates();
            _length = value;
        }
    }

    /// <summary>True to repeat; false to hold the end once normalised time reaches 1.</summary>
    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            layer.Controller?.TouchStates();
            _loop = value;
        }
    }

    float _speed = 1f, _length = 1f;
    bool _loop;

    /// <summary>Name of the motion the renderer's rig poses for this state (empty: the state's name).</summary>
    public string motion = "";

    /// <summary>The motion to pose: <see cref="motion"/>, or the state's name when that is empty.</summary>
    public string motionName => motion.Length > 0 ? motion : _name;

    /// <summary>Outgoing transitions, in the order they are tested.</summary>
    public AnimatorStateTransition[] transitions => _transitions.ToArray();
    internal List<AnimatorStateTransition> TransitionList => _transitions;

    /// <summary>Events of the state, in the order they were added.</summary>
    public AnimationEvent[] events => _events.ToArray();
    internal List<AnimationEvent> EventList => _events;

    /// <summary>Behaviours attached to the state (shared by every animator that plays this controller).</summary>
    public AnimatorStateBehaviour[] behaviours => _behaviours.ToArray();
    internal List<AnimatorStateBehaviour> BehaviourList => _behaviours;

    internal float SafeLength => _length > 1e-4f && float.IsFinite(_length) ? _length : 1e-4f;
    internal float SafeSpeed => _speed > 0f && float.IsFinite(_speed) ? _speed : 0f;

    /// <summary>Adds a transition from this state to <paramref name="destination"/> (a state of the same layer).</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.layer != layer) throw new ArgumentException("A transition must stay within its layer", nameof(destination));
        var t = new AnimatorStateTransition(destination, layer.Controller);
        _transitions.Add(t);
        layer.Controller?.Touch();
        return t;
    }

    /// <summary>Adds an event at a normalised time (clamped to 0..1) calling a method by name with no argument.</summary>
    public AnimationEvent AddEvent(float normalizedTime, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var e = new AnimationEvent { time = Math.Clamp(normalizedTime, 0f, 1f), functionName = functionName, Owner = this };
        _events.Add(e);
        layer.Controller?.TouchStates();
        return e;
    }

    /// <summary>Adds an event whose receiver gets a string.</summary>
    public AnimationEvent AddEvent(float normalizedTime, string functionName, string argument)
    {
        var e = AddEvent(normalizedTime, functionName);
        e.argument = AnimationEventArgument.String;
        e.stringParameter = argument ?? "";
        return e;
    }

    /// <summary>Adds an event whose receiver gets an int.</summary>
    public AnimationEvent AddEvent(float normalizedTime, string functionName, int argument)
    {
        var e = AddEvent(normalizedTime, functionName);
        e.argument = AnimationEventArgument.Int;
        e.intParameter = argument;
        return e;
    }

    /// <summary>Adds an event whose receiver gets a float.</summary>
    public AnimationEvent AddEvent(float normalizedTime, string functionName, float argument)
    {
        var e = AddEvent(normalizedTime, functionName);
        e.argument = AnimationEventArgument.Float;
        e.floatParameter = argument;
        return e;
    }

    /// <summary>Attaches a new behaviour of type T to the state and returns it.</summary>
    public T AddStateBehaviour<T>() where T : AnimatorStateBehaviour, new()
    {
        var b = new T();
        _behaviours.Add(b);
        layer.Controller?.TouchStates();
        return b;
    }

    /// <summary>Attaches an existing behaviour to the state.</summary>
    public void AddStateBehaviour(AnimatorStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        layer.Controller?.TouchStates();
    }

    public override string ToString() => _name;
}
