namespace Trazul.Engine.Animation;

/// <summary>
/// A layer of a controller: its own states, transitions from any state, a default state and a weight. Each layer plays
/// one state at a time (or blends two during a transition), independently of the other layers.
/// </summary>
public sealed class AnimatorControllerLayer
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorStateTransition> _anyState = new();
    AnimatorState? _defaultState;

    internal AnimatorControllerLayer(AnimatorController? controller, string name)
    {
        Controller = controller;
        this.name = name;
    }

    internal AnimatorController? Controller { get; }

    /// <summary>The layer's name (the first part of its states' full paths).</summary>
    public string name { get; }

    /// <summary>Weight the layer starts with (the base layer's is 1 unless set).</summary>
    public float defaultWeight = 1f;

    /// <summary>True (the default) to call <see cref="IAnimatorIKHandler.OnAnimatorIK"/> after this layer is evaluated.</summary>
    public bool iKPass = true;

    /// <summary>The states, in the order they were added.</summary>
    public AnimatorState[] states => _states.ToArray();
    internal List<AnimatorState> StateList => _states;

    /// <summary>Transitions tested from whatever state plays, before the state's own.</summary>
    public AnimatorStateTransition[] anyStateTransitions => _anyState.ToArray();
    internal List<AnimatorStateTransition> AnyStateList => _anyState;

    /// <summary>The state the layer starts in: the first one added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value is not null && value.layer != this) throw new ArgumentException("The default state must belong to this layer", nameof(value));
            _defaultState = value;
            Controller?.Touch();
        }
    }

    /// <summary>Adds a state of the given length in seconds; names are unique within a layer.</summary>
    public AnimatorState AddState(string stateName, float length = 1f, bool loop = false, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(stateName) is not null) throw new ArgumentException($"Layer '{name}' already has a state named '{stateName}'", nameof(stateName));
        var s = new AnimatorState(this, stateName, length, loop, speed);
        _states.Add(s);
        Controller?.Touch();
        return s;
    }

    /// <summary>Adds a transition from any state of this layer to <paramref name="destination"/>.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.layer != this) throw new ArgumentException("A transition must stay within its layer", nameof(destination));
        var t = new AnimatorStateTransition(destination, Controller);
        _anyState.Add(t);
        Controller?.Touch();
        return t;
    }

    /// <summary>The state with that short name, or null.</summary>
    public AnimatorState? FindState(string stateName)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].name == stateName) return _states[i];
        return null;
    }

    internal int IndexOf(AnimatorState s) => _states.IndexOf(s);
}
