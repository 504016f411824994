namespace Trazul.Engine.Animation;

/// <summary>
/// A transition from a state (or from any state) to a destination: taken when every condition holds and, with
/// <see cref="hasExitTime"/>, once the source state's normalised time reaches <see cref="exitTime"/>. Transitions cannot
/// be interrupted: while one runs, no other is tested on its layer.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> _conditions = new();
    // Each condition's parameter hashed once: an animator tests its transitions every frame.
    readonly List<int> _parameterHashes = new();

    internal AnimatorStateTransition(AnimatorState destination, AnimatorController? owner)
    {
        destinationState = destination;
        _owner = owner;
    }

    // Told of every change to what decides whether the transition is taken, so animators resting on a test know.
    readonly AnimatorController? _owner;
    bool _hasExitTime, _canTransitionToSelf = true;
    float _exitTime = 1f;

    /// <summary>Changes whenever a condition is added or the conditions are cleared.</summary>
    internal int ConditionsVersion { get; private set; }

    /// <summary>Where the conditions' parameters sit in an animator bound to a controller at a version.</summary>
    internal struct ParameterIndexRecord
    {
        public AnimatorController? Controller;
        public int ControllerVersion;
        public int ConditionsVersion;
        public int[] Indices;
    }

    /// <summary>The last binding's parameter places, kept by the animators that test this transition.</summary>
    internal ParameterIndexRecord ParameterIndexCache = new() { ControllerVersion = -1, Indices = [] };

    /// <summary>The state the transition leads to.</summary>
    public AnimatorState destinationState { get; }

    /// <summary>The conditions, all of which must hold. A transition with none and no exit time is never taken.</summary>
    public AnimatorCondition[] conditions => _conditions.ToArray();

    internal List<AnimatorCondition> ConditionList => _conditions;

    /// <summary>The hash of each condition's parameter, in the order of <see cref="ConditionList"/>.</summary>
    internal List<int> ParameterHashes => _parameterHashes;

    /// <summary>True to wait for <see cref="exitTime"/> of the source state before the transition may be taken.</summary>
    public bool hasExitTime { get => _hasExitTime; set { _hasExitTime = value; _owner?.TouchTests(); } }

    /// <summary>
    /// Normalised time of the source state at which the transition may be taken. On a looping state a value below 1 is
    /// reached once per cycle; otherwise the transition may be taken at any time from then on.
    /// </summary>
    public float exitTime { get => _exitTime; set { _exitTime = value; _owner?.TouchTests(); } }

    /// <summary>Length of the blend in seconds; 0 switches at once.</summary>
    public float duration;

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset;

    /// <summary>For transitions from any state: false stops the transition from restarting the state it leads to.</summary>
    public bool canTransitionToSelf { get => _canTransitionToSelf; set { _canTransitionToSelf = value; _owner?.TouchTests(); } }

    /// <summary>Adds a condition on a parameter (for an integer the threshold is rounded; triggers use <see cref="AnimatorConditionMode.If"/>).</summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        _parameterHashes.Add(Animator.StringToHash(parameter));
        ConditionsVersion++;
        _owner?.TouchTests();
        return this;
    }

    /// <summary>Removes every condition.</summary>
    public void ClearConditions()
    {
        _conditions.Clear();
        _parameterHashes.Clear();
        ConditionsVersion++;
        _owner?.TouchTests();
    }

    internal bool IsUsable => hasExitTime || _conditions.Count > 0;
}
